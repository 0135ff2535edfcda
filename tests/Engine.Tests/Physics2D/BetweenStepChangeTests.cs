/*
 * Checks that changes made between physics steps take effect at the next one: in which pairs
 * touch, who hears stays, which bodies move and where a circle sits. The tests share a pattern:
 * build objects in a fresh PhysicsWorldFixture, run some steps so that the world already holds
 * state for them, change something, step again and compare. Trigger events are caught by recorder
 * components, and positions are compared with values worked out from a step of 0.02 s. The last
 * test sets the contact list against the events sent while many shots move and switch on and off.
 */
using System.Numerics;
using Zephrane.Engine;

namespace Zephrane.Engine.Tests.Physics;

/// <summary>What the step keeps per collider and body between steps follows every change made between them.</summary>
public class BetweenStepChangeTests
{
    /// <summary>
    /// Each key selects a setup and a case in the test's switch; the array is everything but stays
    /// that the zone hears over the whole run. Rows that go on to an exit therefore begin with the
    /// enter from the steps before the change.
    /// </summary>
    public static TheoryData<string, string[]> PairChanges => new()
    {
        // A static shot inside a static zone makes no pair; a kinematic one does.
        { "body added", ["TriggerEnter:Shot"] },
        { "body destroyed", ["TriggerEnter:Shot", "TriggerExit:Shot"] },
        { "body made static", ["TriggerEnter:Shot", "TriggerExit:Shot"] },
        { "body made kinematic again", ["TriggerEnter:Shot", "TriggerExit:Shot", "TriggerEnter:Shot"] },
        { "moved under a body", ["TriggerEnter:Shot"] },
        { "moved off its body", ["TriggerEnter:Shot", "TriggerExit:Shot"] },
        { "parent body switched on", ["TriggerEnter:Shot"] },
        { "zone layer changed", ["TriggerEnter:Shot", "TriggerExit:Shot"] },
        { "zone layer changed back", ["TriggerEnter:Shot", "TriggerExit:Shot", "TriggerEnter:Shot"] },
        { "matrix changed", ["TriggerEnter:Shot", "TriggerExit:Shot"] },
        { "matrix cleared", ["TriggerEnter:Shot", "TriggerExit:Shot"] },
        { "matrix cleared, then reset", ["TriggerEnter:Shot", "TriggerExit:Shot", "TriggerEnter:Shot"] },
        { "circle offset moved out", ["TriggerEnter:Shot", "TriggerExit:Shot"] },
        // A query reads the shot's new body for its own use before the step does.
        { "body made static, shot resized, then queried", ["TriggerEnter:Shot", "TriggerExit:Shot"] },
        // The shot takes the slot of a collider on a layer the zone ignores.
        { "collider before it left", ["TriggerEnter:Shot"] },
    };

    [Theory]
    [MemberData(nameof(PairChanges))]
    public void A_change_to_what_decides_a_pair_is_seen_at_the_next_step(string change, string[] expected)
    {
        using var f = new PhysicsWorldFixture();
        // Layers 0 and 5 ignore each other from the start, so moving the zone to layer 5 later is
        // enough to end its pair with the shot on layer 0.
        Physics2DSettings.SetLayerCollision(0, 5, false);
        var zone = PhysicsWorldFixture.Object("Zone", Vector2.Zero);
        zone.Add<BoxCollider2D>(b => { b.Size = new Vector2(4, 4); b.IsTrigger = true; });
        var log = zone.Add<QuietRecorder>();

        // The carrier has no collider and so makes no pair itself; it only lends its body to a
        // shot parented under it.
        var carrier = PhysicsWorldFixture.Object("Carrier", new Vector2(0.5f, 0));
        var carrierBody = carrier.Add<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Kinematic);
        // Created before the shot so that its collider comes first. It lies at x = 9, far outside
        // the zone, whose edge is at 2.
        var gone = change == "collider before it left" ? PhysicsWorldFixture.Object("Gone", new Vector2(9, 0), layer: 5) : null;
        gone?.Add<CircleCollider2D>(c => c.Radius = 0.25f);
        var shotOnBody = change is "moved off its body" or "parent body switched on";
        var shot = PhysicsWorldFixture.Object("Shot", new Vector2(0.5f, 0));
        if (shotOnBody) shot.SetParent(carrier);
        shot.Add<CircleCollider2D>(c => c.Radius = 0.25f);
        // In these four cases the shot starts without a body of its own, so whether it pairs with
        // the zone depends on a body added later or on the carrier's.
        Rigidbody2D? body = change is "body added" or "moved under a body" or "moved off its body" or "parent body switched on"
            ? null
            : shot.Add<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Kinematic);
        if (change == "parent body switched on")
        {
            // The shot stays live under a carrier whose body comes and goes.
            carrierBody.DestroyImmediate();
        }
        // Lets the world settle on the starting state, so that the change meets data already kept
        // from earlier steps rather than a first look at the objects.
        f.Steps(2);

        switch (change)
        {
            case "body added": shot.Add<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Kinematic); break;
            case "body destroyed": body!.DestroyImmediate(); break;
            case "body made static": body!.BodyType = RigidbodyType2D.Static; break;
            case "body made kinematic again":
                body!.BodyType = RigidbodyType2D.Static;
                // The steps in between let the exit be sent. Without them the body would be
                // kinematic again before any step looked, and the expected exit and second enter
                // would be missing.
                f.Steps(2);
                body.BodyType = RigidbodyType2D.Kinematic;
                break;
            case "moved under a body": shot.SetParent(carrier); break;
            case "moved off its body": shot.SetParent(null); break;
            case "parent body switched on": carrier.Add<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Kinematic); break;
            case "zone layer changed": zone.Layer = 5; break;
            case "zone layer changed back":
                zone.Layer = 5;
                f.Steps(2);
                zone.Layer = 0;
                break;
            case "matrix changed": Physics2DSettings.SetLayerCollision(0, 0, false); break;
            case "matrix cleared": Physics2DSettings.ClearLayerCollisions(); break;
            case "matrix cleared, then reset":
                Physics2DSettings.ClearLayerCollisions();
                // As above, a step has to see the cleared matrix before it is reset, or no exit
                // would come between the two enters.
                f.Steps(2);
                Physics2DSettings.ResetLayerCollisions();
                break;
            // The circle's centre moves to x = 5.5, well past the zone's edge at 2, though the
            // object itself stays put.
            case "circle offset moved out": shot.GetComponent<CircleCollider2D>()!.Offset = new Vector2(5, 0); break;
            case "collider before it left": gone!.DestroyImmediate(); break;
            case "body made static, shot resized, then queried":
                // Both changes are made before the query, so the query and not the step is the
                // first to read them. The step must still notice that the body turned static and
                // send the exit.
                body!.BodyType = RigidbodyType2D.Static;
                shot.GetComponent<CircleCollider2D>()!.Radius = 0.3f;
                Assert.NotNull(Physics2D.OverlapPoint(new Vector2(0.5f, 0)));
                break;
        }
        // The first step should send the event; the second shows that it is not sent twice.
        f.Steps(2);

        Assert.Equal(expected, log.Events.Where(e => !e.StartsWith("TriggerStay", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stays_follow_a_handler_that_wants_them_added_or_removed_between_steps(bool removeAgain)
    {
        using var f = new PhysicsWorldFixture();
        var zone = PhysicsWorldFixture.Object("Zone", Vector2.Zero);
        zone.Add<BoxCollider2D>(b => { b.Size = new Vector2(4, 4); b.IsTrigger = true; });
        zone.Add<QuietRecorder>();
        var shot = PhysicsWorldFixture.Mover("Shot", new Vector2(0.5f, 0), Vector2.Zero);
        shot.Add<CircleCollider2D>(c => c.Radius = 0.25f);
        var shotQuiet = shot.Add<QuietRecorder>();
        // The enter is sent here, before the listener exists, which is why the listener later
        // hears only stays.
        f.Steps(2);

        // Added while the pair is already touching: two steps then give it exactly two stays.
        var listener = zone.Add<ContactRecorder>();
        f.Steps(2);
        Assert.Equal(["TriggerStay:Shot", "TriggerStay:Shot"], listener.Events);
        // The wish is the object's: the zone's quiet handler hears them too, the shot's does not.
        Assert.Equal(["TriggerEnter:Zone"], shotQuiet.Events);

        if (!removeAgain) return;
        // With the only handler that wanted them gone, a stale wish would send stays to the quiet one.
        var quiet = zone.GetComponent<QuietRecorder>()!;
        // The quiet handler has already heard stays on the listener's account, so the check
        // compares with this count instead of with zero.
        var heard = quiet.Events.Count;
        listener.DestroyImmediate();
        f.Steps(2);
        Assert.Equal(2, listener.Events.Count);
        Assert.Equal(heard, quiet.Events.Count);
    }

    [Theory]
    [InlineData("none")]
    [InlineData("Mover")]
    [InlineData("Rest")]
    [InlineData("Turner")]
    [InlineData("Last")]
    public void Only_bodies_with_a_velocity_move_whichever_body_leaves_the_world(string leaver)
    {
        using var f = new PhysicsWorldFixture();
        var mover = PhysicsWorldFixture.Mover("Mover", Vector2.Zero, new Vector2(1, 0));
        var rest = PhysicsWorldFixture.Mover("Rest", new Vector2(0, 5), Vector2.Zero);
        var turner = PhysicsWorldFixture.Mover("Turner", new Vector2(0, 10), Vector2.Zero);
        // 90 degrees per second over a 0.02 s step is 1.8 degrees a step, the factor used in the
        // checks below.
        turner.GetComponent<Rigidbody2D>()!.AngularVelocity = 90f;
        var last = PhysicsWorldFixture.Mover("Last", new Vector2(0, 15), new Vector2(0, -1));
        var all = new[] { mover, rest, turner, last };
        // Every body moves once before one leaves. The leaver therefore shows one step of motion
        // and the others five.
        f.Steps(1);

        // A body leaving the world hands its slot to the last one, which must keep its own motion.
        var gone = all.FirstOrDefault(o => o.Name == leaver);
        gone?.SetActive(false);
        f.Steps(4);

        void Expect(SceneObject obj, Vector2 position, float rotation)
        {
            Assert.Equal(position.X, obj.Transform.Position.X, 4);
            Assert.Equal(position.Y, obj.Transform.Position.Y, 4);
            Assert.Equal(rotation, obj.Transform.RotationZ, 3);
        }
        // Five steps at speed 1 give 0.1, while a mover that left after the first stays at 0.02.
        Expect(mover, new Vector2((ReferenceEquals(gone, mover) ? 1 : 5) * 0.02f, 0), 0f);
        Expect(rest, new Vector2(0, 5), 0f);
        Expect(turner, new Vector2(0, 10), (ReferenceEquals(gone, turner) ? 1 : 5) * 1.8f);
        Expect(last, new Vector2(0, 15 - (ReferenceEquals(gone, last) ? 1 : 5) * 0.02f), 0f);

        // Stopped, started again, and back in the world with the velocity it left with.
        var restBody = rest.GetComponent<Rigidbody2D>()!;
        var moverBody = mover.GetComponent<Rigidbody2D>()!;
        // Two steps at speed 2 make 0.08. Out of the world the body keeps its place, though its
        // velocity can still be set.
        restBody.Velocity = new Vector2(0, 2);
        f.Steps(2);
        Expect(rest, new Vector2(0, 5 + (ReferenceEquals(gone, rest) ? 0 : 0.08f)), 0f);
        restBody.Velocity = Vector2.Zero;
        f.Steps(2);
        Expect(rest, new Vector2(0, 5 + (ReferenceEquals(gone, rest) ? 0 : 0.08f)), 0f);
        var moverAt = mover.Transform.Position.X;
        moverBody.Velocity = Vector2.Zero;
        f.Steps(1);
        // If the mover is the one that left, this is the velocity it returns with further down;
        // otherwise it moves back by 0.02 at once.
        moverBody.Velocity = new Vector2(-1, 0);
        f.Steps(1);
        Assert.Equal(moverAt - (ReferenceEquals(gone, mover) ? 0 : 0.02f), mover.Transform.Position.X, 4);
        if (gone is null) return;
        var position = gone.Transform.Position;
        var rotation = gone.Transform.RotationZ;
        gone.SetActive(true);
        f.Steps(1);
        var moved = gone.Transform.Position != position || gone.Transform.RotationZ != rotation;
        // Only Rest comes back with zero velocity. Mover and Last return with a speed and Turner
        // with a spin, so one step must change their position or rotation.
        Assert.Equal(!ReferenceEquals(gone, rest), moved);
    }

    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(90f, 2f, 1f)]
    [InlineData(30f, 0.5f, 3f)]
    public void A_circle_under_a_turned_and_scaled_parent_sits_where_its_offset_puts_it(float angle, float scaleX, float scaleY)
    {
        using var f = new PhysicsWorldFixture();
        var parent = PhysicsWorldFixture.Object("Parent", new Vector2(1, 2));
        parent.Transform.LocalRotationZ = angle;
        parent.Transform.LocalScale = new Vector3(scaleX, scaleY, 1f);
        var child = SceneObject.Create("Child", parent);
        child.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        var circle = child.Add<CircleCollider2D>(c => { c.Radius = 0.25f; c.Offset = new Vector2(0, 1); });
        f.Steps(1);

        // The expected centre comes from the transform, not from the collider, so the two are
        // worked out separately. In the first row it is (1 + 0.5, 2 + 1) = (1.5, 3).
        var centre = child.Transform.TransformPoint(new Vector3(0, 1, 0));
        // A circle stays a circle under uneven scale and takes the larger factor: 0.25 times 3
        // gives 0.75 in the last row.
        var radius = 0.25f * MathF.Max(scaleX, scaleY);
        var bounds = circle.Bounds;
        Assert.Equal(centre.X - radius, bounds.Min.X, 4);
        Assert.Equal(centre.Y - radius, bounds.Min.Y, 4);
        Assert.Equal(centre.X + radius, bounds.Max.X, 4);
        Assert.Equal(centre.Y + radius, bounds.Max.Y, 4);
        // Probing at 0.9 and 1.1 of the radius pins the edge from both sides, so queries must
        // agree with the bounds checked above.
        Assert.Same(circle, Physics2D.OverlapPoint(new Vector2(centre.X, centre.Y) + new Vector2(radius * 0.9f, 0)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(centre.X, centre.Y) + new Vector2(radius * 1.1f, 0)));
        Assert.Equal(new Vector2(centre.X + radius, centre.Y).X, circle.ClosestPoint(new Vector2(centre.X + 10, centre.Y)).X, 4);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Under_churn_each_step_sends_exactly_the_enters_stays_and_exits_of_its_change_in_contacts(int seed)
    {
        using var f = new PhysicsWorldFixture();
        // The seed fixes start places, speeds, sizes and switching, so a failing run can be
        // repeated.
        var rng = new Random(seed);
        var journal = new List<(string Self, string Kind, string Other)>();
        // A zone round everything (one pair per shot, the kind that keeps its order step after step) and shots
        // crossing each other, switched off and on, so pairs come, go and change places.
        var zone = PhysicsWorldFixture.Object("Zone", Vector2.Zero);
        zone.Add<BoxCollider2D>(b => { b.Size = new Vector2(40, 40); b.IsTrigger = true; });
        zone.Add<Journal>(j => j.Log = journal);
        var shots = new List<SceneObject>();
        for (var i = 0; i < 60; i++)
        {
            var velocity = new Vector2(rng.NextSingle() * 8 - 4, rng.NextSingle() * 8 - 4);
            var shot = PhysicsWorldFixture.Mover("S" + i, new Vector2(rng.NextSingle() * 8 - 4, rng.NextSingle() * 8 - 4), velocity);
            shot.Add<CircleCollider2D>(c => { c.Radius = 0.2f + rng.NextSingle() * 0.4f; c.IsTrigger = true; });
            shot.Add<Journal>(j => j.Log = journal);
            shots.Add(shot);
        }
        var contacts = new List<ContactPair2D>();
        var before = new HashSet<(string, string)>();
        for (var step = 0; step < 120; step++)
        {
            foreach (var shot in shots)
            {
                var body = shot.GetComponent<Rigidbody2D>()!;
                var at = shot.Transform.Position;
                // Shots turn round once they are more than 5 out on either axis. That keeps them
                // crossing each other and well inside the zone, whose edges lie at 20.
                if (MathF.Abs(at.X) > 5 || MathF.Abs(at.Y) > 5) body.Velocity = -body.Velocity;
                // Each shot has a 1 in 40 chance per step of being switched, so with 60 shots one
                // or two change in an average step.
                if (rng.Next(40) == 0) shot.SetActive(!shot.ActiveSelf);
            }
            // Cleared after the switching and just before the step, so what is compared below is
            // what this step sent.
            journal.Clear();
            f.Steps(1);
            Physics2D.World.GetContacts(contacts);
            // Names are unique, so a pair of names stands for one contact. Comparing with the step
            // before relies on a lasting contact keeping the same A and B.
            var now = contacts.Select(c => (c.A.Name, c.B.Name)).ToHashSet();
            var live = shots.Where(s => s.ActiveInHierarchy).Select(s => s.Name).Append("Zone").ToHashSet();
            var expected = new List<(string, string, string)>();
            foreach (var (a, b) in now)
            {
                // A contact also present after the previous step is a stay, a fresh one an enter,
                // and both sides hear it.
                var kind = before.Contains((a, b)) ? "stay" : "enter";
                expected.Add((a, kind, b));
                expected.Add((b, kind, a));
            }
            foreach (var (a, b) in before.Except(now))
            {
                // A contact ends when the shots part or when one is switched off. A switched-off
                // shot hears nothing, but its partner still gets the exit.
                if (live.Contains(a)) expected.Add((a, "exit", b));
                if (live.Contains(b)) expected.Add((b, "exit", a));
            }
            // Both lists are sorted, so this checks which events came and how many times, not
            // their order. A missing or doubled event fails it.
            Assert.Equal(expected.Order(), journal.Order());
            // Exits first, then enters and stays.
            var firstOther = journal.FindIndex(e => e.Kind != "exit");
            Assert.True(firstOther < 0 || journal.Skip(firstOther).All(e => e.Kind != "exit"), "an exit came after an enter or stay at step " + step);
            before = now;
        }
    }

    /// <summary>
    /// All the objects write to one shared list, handed over as the component is added, before any
    /// event can reach it. It leaves the stay wish at the interface's default, and the test expects
    /// stays to arrive.
    /// </summary>
    private sealed class Journal : Component, ITriggerHandler2D
    {
        public List<(string Self, string Kind, string Other)> Log = null!;
        public void OnTriggerEnter2D(Collider2D other) => Log.Add((Name, "enter", other.Name));
        public void OnTriggerStay2D(Collider2D other) => Log.Add((Name, "stay", other.Name));
        public void OnTriggerExit2D(Collider2D other) => Log.Add((Name, "exit", other.Name));
    }

    /// <summary>Records like <see cref="ContactRecorder"/> but wants no stays.</summary>
    private sealed class QuietRecorder : Component, ITriggerHandler2D
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// Declines stays for this handler alone. The method below still records them, because they
        /// do arrive when another handler on the same object wants them, and the tests check for
        /// that.
        /// </summary>
        public bool WantsTriggerStay => false;
        public void OnTriggerEnter2D(Collider2D other) => Events.Add("TriggerEnter:" + other.Name);
        public void OnTriggerStay2D(Collider2D other) => Events.Add("TriggerStay:" + other.Name);
        public void OnTriggerExit2D(Collider2D other) => Events.Add("TriggerExit:" + other.Name);
    }
}
