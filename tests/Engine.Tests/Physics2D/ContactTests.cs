/*
 * Checks the contact callbacks that objects receive as colliders start, keep and stop overlapping.
 * Each test builds a small scene, runs a number of fixed steps and compares what handlers on the
 * objects logged, mostly as the kind of event and the other object's name. A pair that lasts gives
 * one enter in its first step and a stay in each later one, then an exit, so the expected counts
 * follow from the number of steps. A handler has to sit on the collider's own object to hear
 * anything. The small components at the end serve the tests on handler order, exceptions and
 * unwanted stays.
 */
using System.Numerics;
using Zephrane.Engine;

namespace Zephrane.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void Scripted_crossing_raises_enter_once_stay_each_step_and_exit_once_on_both_sides()
    {
        // The zone alone is a trigger, which is enough to make the pair raise trigger events on
        // both objects.
        using var f = new PhysicsWorldFixture();
        var zone = PhysicsWorldFixture.Object("Zone", new Vector2(0, 0));
        zone.Add<BoxCollider2D>(b => { b.Size = new Vector2(2, 2); b.IsTrigger = true; });
        var zoneLog = zone.Add<ContactRecorder>();

        // Radius 0.5 from x = -3 at 5 units/s (0.1 per step): overlaps while -1.5 <= x <= 1.5.
        var shot = PhysicsWorldFixture.Mover("Shot", new Vector2(-3, 0), new Vector2(5, 0));
        shot.Add<CircleCollider2D>(c => c.Radius = 0.5f);
        var shotLog = shot.Add<ContactRecorder>();

        // 60 steps of 0.1 carry the shot from x = -3 to 3, well past the last overlap at 1.5.
        f.Steps(60);

        foreach (var (log, other) in new[] { (zoneLog, "Shot"), (shotLog, "Zone") })
        {
            Assert.Equal("TriggerEnter:" + other, log.Events[0]);
            Assert.Equal("TriggerExit:" + other, log.Events[^1]);
            Assert.Equal(1, log.Count("TriggerEnter"));
            Assert.Equal(1, log.Count("TriggerExit"));
            // Only stays may lie between the first and last event, which rules out a flicker of
            // exit and enter on the way. The count below may fall one short of 30 because the
            // shapes just touch at x = -1.5 and 1.5, where rounding decides.
            Assert.All(log.Events.Skip(1).SkipLast(1), e => Assert.Equal("TriggerStay:" + other, e));
            // x = -1.5 .. 1.5 in steps of 0.1: 31 overlapping steps, the first being the enter.
            Assert.InRange(log.Count("TriggerStay"), 29, 30);
            Assert.Equal(0, log.Count("Collision"));
        }
    }

    [Fact]
    public void Time_scale_zero_runs_no_steps_and_so_no_contacts()
    {
        using var f = new PhysicsWorldFixture();
        var a = PhysicsWorldFixture.Mover("A", Vector2.Zero, Vector2.Zero);
        a.Add<CircleCollider2D>(c => c.IsTrigger = true);
        var log = a.Add<ContactRecorder>();
        PhysicsWorldFixture.Object("B", new Vector2(0.2f, 0)).Add<CircleCollider2D>();

        // The pair overlaps from the start, so the empty log shows that no step ran, not that
        // there was nothing to report.
        GameTime.TimeScale = 0f;
        f.Steps(20);
        Assert.Empty(log.Events);

        GameTime.TimeScale = 1f;
        // The first step that does run reports the overlap as a new contact: an enter and no stay.
        f.Steps(1);
        Assert.Equal(new[] { "TriggerEnter:B" }, log.Events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Object_created_moved_and_switched_off_within_one_frame_makes_no_contact(bool disableColliderOnly)
    {
        using var f = new PhysicsWorldFixture();
        var zone = PhysicsWorldFixture.Object("Zone", Vector2.Zero);
        zone.Add<BoxCollider2D>(b => { b.Size = new Vector2(4, 4); b.IsTrigger = true; });
        var zoneLog = zone.Add<ContactRecorder>();
        // Lets the world step with the zone in place first, so the shot joins a simulation that is
        // already running.
        f.Steps(2);

        var shot = PhysicsWorldFixture.Mover("Shot", new Vector2(10, 10), Vector2.Zero);
        var collider = shot.Add<CircleCollider2D>();
        var shotLog = shot.Add<ContactRecorder>();
        // The shot starts at (10, 10), clear of the zone, and is moved to (0.5, 0.5), inside its
        // ±2 extent. Only the switch-off that follows, before any step, keeps the two from
        // meeting.
        shot.Transform.Position = new Vector3(0.5f, 0.5f, 0f);
        // Both ways out must work: switching off the collider leaves the object active with its
        // recorder, while SetActive stops the whole object.
        if (disableColliderOnly) collider.Enabled = false;
        else shot.SetActive(false);
        f.Steps(5);

        Assert.Empty(zoneLog.Events);
        Assert.Empty(shotLog.Events);
    }

    [Theory]
    [InlineData(8, 9, true, true)]
    [InlineData(8, 9, false, false)]
    [InlineData(8, 8, false, false)]
    [InlineData(21, 8, true, true)]
    public void Layer_matrix_filters_pairs(int layerA, int layerB, bool collide, bool expectContact)
    {
        using var f = new PhysicsWorldFixture();
        Physics2DSettings.SetLayerCollision(layerA, layerB, collide);
        // Reads the entry with the layers swapped, since a pair has no first or second layer and
        // the matrix must answer the same both ways.
        Assert.Equal(collide, Physics2DSettings.GetLayerCollision(layerB, layerA));
        var a = PhysicsWorldFixture.Mover("A", Vector2.Zero, Vector2.Zero, layer: layerA);
        a.Add<CircleCollider2D>(c => c.IsTrigger = true);
        var log = a.Add<ContactRecorder>();
        PhysicsWorldFixture.Object("B", new Vector2(0.5f, 0), layerB).Add<CircleCollider2D>();

        f.Steps(3);

        // Three steps with the shapes overlapping give one enter and two stays; a filtered pair
        // gives neither.
        Assert.Equal(expectContact ? 1 : 0, log.Count("TriggerEnter"));
        Assert.Equal(expectContact ? 2 : 0, log.Count("TriggerStay"));
    }

    [Fact]
    public void Moving_an_object_to_a_layer_that_does_not_collide_ends_its_contacts_with_exit()
    {
        using var f = new PhysicsWorldFixture();
        Layers.Define(8, "Player");
        Layers.Define(9, "Collectable");
        Layers.Define(21, "PlayerCutscene");
        // Only the pair 21-9 is switched off, so the ship on layer 8 can still meet the coin on
        // layer 9.
        Physics2DSettings.SetLayerCollision("PlayerCutscene", "Collectable", false);

        var ship = PhysicsWorldFixture.Mover("Ship", Vector2.Zero, Vector2.Zero, RigidbodyType2D.Dynamic, layer: 8);
        ship.Add<CircleCollider2D>(c => c.IsTrigger = true);
        var log = ship.Add<ContactRecorder>();
        PhysicsWorldFixture.Object("Coin", new Vector2(0.3f, 0), 9).Add<CircleCollider2D>(c => c.IsTrigger = true);
        f.Steps(2);
        // Nothing moves, so the layer alone ends the contact. Of the two steps that follow, the
        // first raises the exit and the second is silent.
        ship.Layer = 21;
        f.Steps(2);
        // Back on a layer that collides, the same pair counts as new and raises an enter, not a
        // stay.
        ship.Layer = 8;
        f.Steps(1);

        Assert.Equal(new[] { "TriggerEnter:Coin", "TriggerStay:Coin", "TriggerExit:Coin", "TriggerEnter:Coin" }, log.Events);
    }

    [Fact]
    public void A_radius_grown_between_steps_enters_new_contacts()
    {
        using var f = new PhysicsWorldFixture();
        var bomb = PhysicsWorldFixture.Mover("Bomb", Vector2.Zero, Vector2.Zero);
        var circle = bomb.Add<CircleCollider2D>(c => { c.Radius = 0.5f; c.IsTrigger = true; });
        var log = bomb.Add<ContactRecorder>();
        // Near is touched from a bomb radius of 1.75 (distance 2 less 0.25) and Far from 3.5
        // (distance 4 less half the box). So 0.5 reaches neither, 1.8 only Near, 3.6 both and 0.1
        // neither again.
        PhysicsWorldFixture.Object("Near", new Vector2(2, 0)).Add<CircleCollider2D>(c => c.Radius = 0.25f);
        PhysicsWorldFixture.Object("Far", new Vector2(0, -4)).Add<BoxCollider2D>(b => b.Size = new Vector2(1, 1));

        f.Steps(1);
        Assert.Empty(log.Events);

        circle.Radius = 1.8f;
        f.Steps(1);
        Assert.Equal(new[] { "TriggerEnter:Near" }, log.Events);

        log.Events.Clear();
        circle.Radius = 3.6f;
        f.Steps(1);
        // Sorting in descending order puts the stay before the enter, so the test does not depend
        // on which pair is reported first.
        Assert.Equal(new[] { "TriggerStay:Near", "TriggerEnter:Far" }, log.Events.OrderByDescending(e => e).ToArray());

        log.Events.Clear();
        circle.Radius = 0.1f;
        f.Steps(1);
        Assert.Equal(2, log.Count("TriggerExit"));
    }

    [Fact]
    public void Trigger_flag_and_enabled_flag_changes_apply_at_the_next_step()
    {
        using var f = new PhysicsWorldFixture();
        var ship = PhysicsWorldFixture.Mover("Ship", Vector2.Zero, Vector2.Zero, RigidbodyType2D.Dynamic);
        var hull = ship.Add<CircleCollider2D>();
        var log = ship.Add<ContactRecorder>();
        PhysicsWorldFixture.Mover("Enemy", new Vector2(0.5f, 0), Vector2.Zero).Add<CircleCollider2D>();

        f.Steps(2);
        // A contact cannot change its kind in place: the next step ends the collision with an exit
        // and opens a trigger contact with an enter, both in that one step.
        hull.IsTrigger = true;
        f.Steps(1);

        Assert.Equal(new[] { "CollisionEnter:Enemy", "CollisionStay:Enemy", "CollisionExit:Enemy", "TriggerEnter:Enemy" }, log.Events);
    }

    [Fact]
    public void Kinematic_pairs_without_a_trigger_and_static_pairs_make_no_contacts()
    {
        using var f = new PhysicsWorldFixture();
        var a = PhysicsWorldFixture.Mover("A", Vector2.Zero, Vector2.Zero);
        a.Add<CircleCollider2D>();
        var logA = a.Add<ContactRecorder>();
        PhysicsWorldFixture.Mover("B", new Vector2(0.9f, 0), Vector2.Zero).Add<CircleCollider2D>();
        // Wall is a static trigger overlapping the static solid Wall2. Its log must name only A,
        // because a trigger still needs one side that is not static.
        var wall = PhysicsWorldFixture.Object("Wall", new Vector2(-0.3f, 0));
        wall.Add<BoxCollider2D>(b => b.IsTrigger = true);
        var logWall = wall.Add<ContactRecorder>();
        PhysicsWorldFixture.Object("Wall2", new Vector2(-0.4f, 0)).Add<BoxCollider2D>();

        f.Steps(2);

        // A kinematic body does meet a static trigger; two kinematic solids and two statics do not meet.
        Assert.Equal(new[] { "TriggerEnter:Wall", "TriggerStay:Wall" }, logA.Events);
        Assert.Equal(new[] { "TriggerEnter:A", "TriggerStay:A" }, logWall.Events);
    }

    [Fact]
    public void Colliders_on_one_body_do_not_meet_and_contacts_go_to_the_collider_object()
    {
        using var f = new PhysicsWorldFixture();
        var ship = PhysicsWorldFixture.Mover("Ship", Vector2.Zero, Vector2.Zero, RigidbodyType2D.Dynamic);
        var hitBox = SceneObject.Create("ShipCollider", ship);
        hitBox.Add<CircleCollider2D>(c => c.IsTrigger = true);
        var childLog = hitBox.Add<ContactRecorder>();
        // Both child triggers share the ship's centre and its body. Were colliders of one body
        // allowed to meet, the hit box would log the magnet as well.
        var magnet = SceneObject.Create("Magnet", ship);
        magnet.Add<CircleCollider2D>(c => { c.IsTrigger = true; c.Radius = 3f; });
        var rootLog = ship.Add<ContactRecorder>();
        PhysicsWorldFixture.Object("Coin", new Vector2(0.4f, 0)).Add<CircleCollider2D>(c => c.IsTrigger = true);

        f.Steps(1);

        Assert.Equal(new[] { "TriggerEnter:Coin" }, childLog.Events);
        // The ship's body owns both triggers that the coin touches, yet its own object hears
        // nothing, because events go to the object holding the collider.
        Assert.Empty(rootLog.Events);
        Assert.Same(ship.GetComponent<Rigidbody2D>(), hitBox.GetComponent<CircleCollider2D>()!.AttachedRigidbody);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_others_still_hear()
    {
        using var f = new PhysicsWorldFixture();
        var a = PhysicsWorldFixture.Mover("A", Vector2.Zero, Vector2.Zero);
        a.Add<CircleCollider2D>(c => c.IsTrigger = true);
        // Added before the recorder, so it is called first and its exception comes before the
        // recorder's turn.
        a.Add<ThrowingHandler>();
        var log = a.Add<ContactRecorder>();
        PhysicsWorldFixture.Object("B", Vector2.Zero).Add<CircleCollider2D>();

        f.Steps(1);

        Assert.Equal(new[] { "TriggerEnter:B" }, log.Events);
        Assert.Contains(f.Host.LogEntries, e => e.Type == LogType.Exception);
    }

    [Theory]
    [InlineData("add")]
    [InlineData("remove")]
    public void Handlers_added_or_removed_by_a_handler_are_heard_as_the_component_list_now_stands(string change)
    {
        // [changer, plain component, first, second]: the changer adds "late" at the end, or removes "first" at once.
        using var f = new PhysicsWorldFixture();
        var a = PhysicsWorldFixture.Mover("A", Vector2.Zero, Vector2.Zero);
        a.Add<CircleCollider2D>(c => c.IsTrigger = true);
        // All handlers write to this one list, so it shows the order of calls across components
        // and not just what each heard.
        var journal = new List<string>();
        a.Add<NamedHandler>(h => { h.Id = "changer"; h.Journal = journal; });
        // A component that handles no contacts sits between the handlers, so positions in the
        // component list differ from positions among the handlers.
        a.Add<PlainComponent>();
        a.Add<NamedHandler>(h => { h.Id = "first"; h.Journal = journal; });
        a.Add<NamedHandler>(h => { h.Id = "second"; h.Journal = journal; });
        // GetComponent returns the first NamedHandler, the changer. In the remove case index 1 is
        // "first", whose turn has not yet come when the changer runs.
        a.GetComponent<NamedHandler>()!.OnEnter = () =>
        {
            if (change == "add") a.Add<NamedHandler>(h => { h.Id = "late"; h.Journal = journal; });
            else a.GetComponents<NamedHandler>()[1].DestroyImmediate();
        };
        PhysicsWorldFixture.Object("B", Vector2.Zero).Add<CircleCollider2D>();

        f.Steps(2);

        // The late handler hears the very enter during which it was added, as it stands at the end
        // of the list. The removed one hears nothing, and "second" is not skipped when the list
        // closes up.
        var expected = change == "add"
            ? new[] { "changer.enter", "first.enter", "second.enter", "late.enter", "changer.stay", "first.stay", "second.stay", "late.stay" }
            : new[] { "changer.enter", "second.enter", "changer.stay", "second.stay" };
        Assert.Equal(expected, journal);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, false)]
    public void Stays_reach_only_objects_whose_handlers_want_them_and_enter_and_exit_still_come(bool zoneWants, bool shotWants)
    {
        using var f = new PhysicsWorldFixture();
        var zone = PhysicsWorldFixture.Object("Zone", Vector2.Zero);
        zone.Add<BoxCollider2D>(b => { b.Size = new Vector2(2, 2); b.IsTrigger = true; });
        var zoneLog = zone.Add<StayChooser>(h => h.Wants = zoneWants);
        // At x = -1.4 the shot already overlaps the zone, whose reach is -1.5, so the first step
        // raises the enter and the next four are stays.
        var shot = PhysicsWorldFixture.Mover("Shot", new Vector2(-1.4f, 0), new Vector2(5, 0));
        shot.Add<CircleCollider2D>(c => c.Radius = 0.5f);
        var shotLog = shot.Add<StayChooser>(h => h.Wants = shotWants);

        f.Steps(5);
        foreach (var (log, wants) in new[] { (zoneLog, zoneWants), (shotLog, shotWants) })
        {
            Assert.Equal("enter", log.Events[0]);
            Assert.Equal(wants ? 4 : 0, log.Events.Count(e => e == "stay"));
        }

        // A changed wish counts once the object says so; the pair itself was kept all along.
        shotLog.Wants = !shotWants;
        // Without a refresh the earlier answer still holds: a shot that wanted stays gets its
        // fifth, and one that did not still has none.
        f.Steps(1);
        Assert.Equal(shotWants ? 5 : 0, shotLog.Events.Count(e => e == "stay"));
        shot.RefreshContactHandlers();
        f.Steps(1);
        // The refresh makes the new wish count: the count stops at 5 for a shot that gave stays up
        // and reaches 1 for one that now asks for them.
        Assert.Equal(shotWants ? 5 : 1, shotLog.Events.Count(e => e == "stay"));

        // After 47 steps in all the shot is at x = 3.3, outside the zone. A single enter in each
        // log shows that the refresh did not restart the contact.
        f.Steps(40);
        foreach (var log in new[] { zoneLog, shotLog })
        {
            Assert.Equal(1, log.Events.Count(e => e == "enter"));
            Assert.Equal("exit", log.Events[^1]);
            Assert.Equal(1, log.Events.Count(e => e == "exit"));
        }
    }

    /// <summary>
    /// Logs bare event names and lets a test change its wish for stays while a contact lasts.
    /// Setting Wants is not enough by itself; the object must also call RefreshContactHandlers.
    /// </summary>
    private sealed class StayChooser : Component, ITriggerHandler2D
    {
        public readonly List<string> Events = new();
        public bool Wants;

        /// <summary>
        /// NamedHandler does not declare this property and still hears stays, so the interface's
        /// default is to want them.
        /// </summary>
        public bool WantsTriggerStay => Wants;
        public void OnTriggerEnter2D(Collider2D other) => Events.Add("enter");
        public void OnTriggerStay2D(Collider2D other) => Events.Add("stay");
        public void OnTriggerExit2D(Collider2D other) => Events.Add("exit");
    }

    private sealed class PlainComponent : Component;

    private sealed class NamedHandler : Component, ITriggerHandler2D
    {
        public string Id = "";
        /// <summary>
        /// Has no usable default, so it must be set in the callback passed to Add, before a contact
        /// can reach the handler.
        /// </summary>
        public List<string> Journal = null!;
        public Action? OnEnter;

        public void OnTriggerEnter2D(Collider2D other)
        {
            Journal.Add(Id + ".enter");
            // Takes the action and clears the field before running it, so the change happens once
            // even if another enter arrives. The journal entry comes first, which keeps the
            // changer ahead of any handler it adds.
            var enter = OnEnter;
            OnEnter = null;
            enter?.Invoke();
        }

        public void OnTriggerStay2D(Collider2D other) => Journal.Add(Id + ".stay");
        public void OnTriggerExit2D(Collider2D other) { }
    }

    private sealed class ThrowingHandler : Component, ITriggerHandler2D
    {
        /// <summary>
        /// Only the enter throws, so one step with a new contact is enough to trigger it.
        /// </summary>
        public void OnTriggerEnter2D(Collider2D other) => throw new InvalidOperationException("boom");
        public void OnTriggerStay2D(Collider2D other) { }
        public void OnTriggerExit2D(Collider2D other) { }
    }
}
