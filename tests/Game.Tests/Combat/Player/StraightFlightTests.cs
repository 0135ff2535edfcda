/*
 * Fires two equal shots, one on the plain ProjectileMover and one on SoloMover, disturbs both at
 * the same point of the update pass and compares their state after every frame. Hand runs the
 * disturbance inside the pass, Twin holds one side's template, origin and current shot, and Cases
 * pairs each Event with both positions of the Hand. The comparisons give no tolerance, so a change
 * in the order of float operations on one side can fail them. A second test pins down the pass in
 * which a new shot first moves.
 */
using System.Numerics;
using Drom.Config;
using Drom.Main;
using Drom.Weapons;
using Vellmar.Collision;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Combat.Player;

// Straight shots are stepped by a batch from dense state; a twin on a mover subclass flies on its own through the
// mover's update, as every shot did before. Whatever happens to them, the two must stay bit for bit alike.
public class StraightFlightTests : IDisposable
{
    private readonly PlayerBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Being a subclass is enough to keep a shot out of the batch: the comparison test asserts that
    /// FlightState.Batched is false here and true for the plain mover.
    /// </summary>
    private sealed class SoloMover : ProjectileMover;

    // Runs an action from inside the update pass, at this behaviour's place in it.
    private sealed class Hand : Behaviour
    {
        /// <summary>
        /// While null, the update does nothing. An action may clear it from inside its own call to
        /// run just once.
        /// </summary>
        public Action? Act;

        protected override void OnUpdate() => Act?.Invoke();
    }

    /// <summary>
    /// Each side has its own template and origin, so the two shots share no pool source or parent.
    /// </summary>
    private sealed class Twin
    {
        public required Projectile Template;
        public required SceneObject Origin;
        /// <summary>
        /// Null until Fire has run. Firing again may bring a different copy, so Mover and Visual
        /// look it up on each access instead of keeping a reference.
        /// </summary>
        public Projectile Shot = null!;
        public ProjectileMover Mover => Shot.GetComponent<ProjectileMover>()!;
        public Transform Visual => Mover.RotatingTransform!;

        public void Fire(Vector2 direction, float fallAfter = 0f, bool originParent = false)
        {
            Shot = Template.Get<Projectile>(true)!;
            // The speed of 3 is also what the last test works its expected step out from. With
            // originParent set, the shot hangs under its origin and is carried along by it.
            Shot.InitializeProjectile(Origin.Transform, 3f, 0f, 0f, fallAfter, false, direction, MissionLayers.EnemyProjectile, 0f, 1f,
                WeaponTypes.Projectile, 0, false, originParent, false, false);
        }
    }

    /// <summary>
    /// The mover's type is the only thing solo changes. Any other difference between the two would
    /// make a mismatch say nothing about the batch.
    /// </summary>
    private static ObjectTemplate Template(string id, bool solo) => new(id, root =>
    {
        root.Add<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Kinematic);
        root.Add<CircleCollider2D>(c =>
        {
            c.Radius = 0.1f;
            c.IsTrigger = true;
        });
        var listener = root.Add<ColliderListener2D>();
        root.Add<Projectile>().ColliderListener = listener;
        var visual = SceneObject.Create("Visual", root);
        var mover = solo ? root.Add<SoloMover>() : root.Add<ProjectileMover>();
        mover.RotatingTransform = visual.Transform;
    });

    public enum Event
    {
        None,
        NewCourse,
        NewSpeed,
        Homing,
        Falls,
        FallsWhileItsShotIsDisabled,
        OnAMovingTurningOrigin,
        VisualTurned,
        RootTurned,
        VisualHungUnderATurnedMount,
        FreedAndFiredAgain,
        MoverDisabledAndEnabled,
        PathMoverSnapsIt,
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_batched_shot_flies_exactly_like_one_on_its_own_mover(Event what, bool ahead)
    {
        // Update order follows the order of enabling, so this has to come before the shots are
        // fired for the disturbance to run ahead of their movers. The other case creates its Hand
        // after firing and acts behind them.
        Hand? before = ahead ? _bed.Scene.CreateObject("Before").Add<Hand>() : null;
        var batched = new Twin { Template = Template("Batched", false).Get<Projectile>()!, Origin = _bed.Scene.CreateObject("Origin A") };
        var solo = new Twin { Template = Template("Solo", true).Get<Projectile>()!, Origin = _bed.Scene.CreateObject("Origin B") };
        var twins = new[] { batched, solo };
        var direction = WeaponShooter.Rotate(Vector2.UnitY, 37f);
        // A delay of 0.5 s ends around frame 30. In the disabled case the shot is off from frame
        // 20 to 50, so the delay runs out in between.
        foreach (var t in twins) t.Fire(direction, what is Event.Falls or Event.FallsWhileItsShotIsDisabled ? 0.5f : 0f, what == Event.OnAMovingTurningOrigin);
        var hand = before ?? _bed.Scene.CreateObject("After").Add<Hand>();
        var frame = 0;
        hand.Act = () =>
        {
            frame++;
            // Both twins are disturbed in one call with the same frame number, so neither gets a
            // change a frame before the other.
            foreach (var t in twins) Disturb(t, what, frame);
        };
        // The one-time changes come at frames 20 to 50, which leaves at least 40 frames for a
        // drift to show.
        for (var i = 0; i < 90; i++)
        {
            _bed.Frames(1);
            Assert.Equal(solo.Shot.Owner.ActiveSelf, batched.Shot.Owner.ActiveSelf);
            Assert.Equal(solo.Shot.Transform.Position, batched.Shot.Transform.Position);
            Assert.Equal(solo.Shot.Transform.LocalPosition, batched.Shot.Transform.LocalPosition);
            Assert.Equal(solo.Visual.Rotation, batched.Visual.Rotation);
            // Equal rotations could hide that one side writes the visual more often; the version
            // shows it.
            Assert.Equal(solo.Visual.Version, batched.Visual.Version);
            Assert.Equal(solo.Mover.Direction, batched.Mover.Direction);
            Assert.Equal(solo.Mover.Velocity, batched.Mover.Velocity);
        }
        // If neither shot had left its origin, the comparisons above would hold and prove nothing.
        Assert.NotEqual(solo.Origin.Transform.Position, solo.Shot.Transform.Position);
        if (what == Event.PathMoverSnapsIt)
        {
            // Index 1 means that the first way point was reached, so the snap did take place on
            // both sides.
            Assert.Equal(1, batched.Shot.GetComponent<ProjectilePathMover>()!.CurrentWaypointIndex);
            Assert.Equal(1, solo.Shot.GetComponent<ProjectilePathMover>()!.CurrentWaypointIndex);
        }
        Assert.False(solo.Mover.FlightState.Batched);
        // Homing, or turning with what it hangs under, a shot's every step goes through its mover.
        var steady = what is not (Event.Homing or Event.OnAMovingTurningOrigin);
        // Such a shot still counts as batched; only the second value turns false.
        Assert.Equal((true, steady), batched.Mover.FlightState);
    }

    /// <summary>
    /// Reads the enum, so a new Event is run in both orders at once: 13 events give 26 cases.
    /// Without a branch in Disturb or a condition at the firing, a new one would fly just like
    /// None.
    /// </summary>
    public static TheoryData<Event, bool> Cases()
    {
        var data = new TheoryData<Event, bool>();
        foreach (var what in Enum.GetValues<Event>())
        {
            data.Add(what, true);
            data.Add(what, false);
        }
        return data;
    }

    private static void Disturb(Twin t, Event what, int frame)
    {
        // Falls has no branch here, because the delay passed to Fire brings about the change.
        switch (what)
        {
            case Event.NewCourse when frame == 30:
                t.Shot.ShotDirection = -Vector2.UnitX;
                break;
            case Event.NewSpeed when frame == 30:
                t.Shot.Speed = 1.25f;
                break;
            case Event.Homing when frame == 30:
                t.Shot.IsHoming = true;
                break;
            case Event.FallsWhileItsShotIsDisabled when frame == 20:
                t.Shot.Enabled = false;
                break;
            case Event.FallsWhileItsShotIsDisabled when frame == 50:
                t.Shot.Enabled = true;
                break;
            // With no frame condition, this runs on each of the 90 frames and keeps the parent
            // moving and turning throughout.
            case Event.OnAMovingTurningOrigin:
                t.Origin.Transform.Position += new Vector3(0.01f, 0.02f, 0f);
                t.Origin.Transform.LocalRotationZ += 0.5f;
                break;
            case Event.VisualTurned when frame == 30:
                t.Visual.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f);
                break;
            case Event.RootTurned when frame == 30:
                t.Shot.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.4f);
                break;
            case Event.VisualHungUnderATurnedMount when frame == 30:
                // Its own turn is kept: only what it hangs under is new.
                var mount = SceneObject.Create("Mount", t.Shot.Owner);
                mount.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.6f);
                t.Visual.Owner.SetParent(mount, false);
                break;
            case Event.FreedAndFiredAgain when frame == 30:
                // Freed and re-armed in the pass: the copy starts over from the origin and first moves in the next pass.
                t.Shot.Free();
                // Moved before firing, since arming reads the origin. Both twins restart from the
                // same point.
                t.Origin.Transform.Position = new Vector3(1f, -2f, 0f);
                t.Fire(Vector2.UnitX);
                break;
            case Event.MoverDisabledAndEnabled when frame == 30:
                t.Mover.Enabled = false;
                break;
            case Event.MoverDisabledAndEnabled when frame == 40:
                t.Mover.Enabled = true;
                break;
            case Event.PathMoverSnapsIt when frame == 30:
                // Stopped next to a way point, the shot is snapped onto it by a path mover updating behind its mover.
                t.Shot.Speed = 0f;
                var at = t.Shot.Transform.Position;
                // The first point is only 5e-5 away, near enough to count as reached. The second
                // is far off, so the index stays at 1.
                t.Shot.Owner.Add<ProjectilePathMover>(p => p.Waypoints = [new WayPoint(new Vector2(at.X + 5e-5f, at.Y)), new WayPoint(new Vector2(9f, 9f))]);
                break;
        }
    }

    // Fired inside the update pass, a shot's mover is enabled behind everything else there: it first moves in the next
    // pass. Fired before the pass (here between frames), it moves in the first.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_shot_fired_inside_the_update_pass_first_moves_in_the_next(bool inThePass)
    {
        var twin = new Twin { Template = Template("Batched", false).Get<Projectile>()!, Origin = _bed.Scene.CreateObject("Origin") };
        var hand = _bed.Scene.CreateObject("Shooter").Add<Hand>();
        if (inThePass)
        {
            hand.Act = () =>
            {
                // Cleared first, so later passes do not fire another shot.
                hand.Act = null;
                twin.Fire(Vector2.UnitY);
            };
        }
        else
        {
            twin.Fire(Vector2.UnitY);
        }
        // One frame of travel at the speed set in Twin.Fire: 3 / 60 = 0.05.
        var step = 3f * (1f / 60f);
        _bed.Frames(1);
        Assert.Equal(inThePass ? 0f : step, twin.Shot.Transform.Position.Y);
        _bed.Frames(2);
        Assert.True(twin.Mover.FlightState.Batched);
        // Three frames have run, so the shot has made two steps (0.1) or three (0.15). The steps
        // are added one by one, as in flight, because 3 * step could round differently and the
        // comparison is exact.
        Assert.Equal(inThePass ? step + step : step + step + step, twin.Shot.Transform.Position.Y);
    }
}
