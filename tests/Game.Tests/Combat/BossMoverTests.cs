/*
 * Puts the bounce mover, the circle rotator and the player evasion mover into a headless scene and
 * checks the path each takes frame by frame. A test creates its object through Body, which gives
 * it a kinematic rigid body, then initialises or starts it and steps the host of the shared bed.
 * The bounce tests also need Walls, whose inner faces are the faces of Box that OnAWall checks
 * against. Frame time matters to the results: the constructor sets one fixed step a frame, and the
 * rotator tests raise it to cover long swings in fewer frames.
 */
using System.Numerics;
using Drom.Content;
using Drom.Movement;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Combat;

/// <summary>The movers only bosses use (bounce, circle rotation) and the player evasion, over the mission's play areas.</summary>
public class BossMoverTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no scene, mover or wall
    /// carries over from one case to the next.
    /// </summary>
    private readonly EnemyBed _bed = new();

    public BossMoverTests()
    {
        // One fixed step a frame: a leg's end and the next leg's start are one step apart.
        _bed.Host.SetFrameTimes(GameTime.FixedDeltaTime);
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Six wide and four high around the origin. OnAWall reads this box directly, so a test that
    /// uses it must build its walls from the same one.
    /// </summary>
    private static readonly Bounds2D Box = new(new Vector2(-3f, -2f), new Vector2(3f, 2f));

    /// <summary>
    /// Encloses the area with four colliders one unit thick, centred half a unit outside it, so
    /// that the inner faces lie exactly on its edges. For Box the top wall is centred at (0, 2.5)
    /// and spans y from 2 to 3. The extra 2 in length makes neighbouring walls overlap at the
    /// corners, which leaves no gap for a ray to slip through.
    /// </summary>
    private void Walls(Bounds2D inside)
    {
        var walls = _bed.Scene.CreateObject("Walls");
        // The layer name is taken from the mover itself, so the walls stay on the layer it names
        // for its bounds.
        walls.Layer = Layers.NameToLayer(BounceMover.BoundsLayer);
        var size = inside.Max - inside.Min;
        var c = inside.Center;
        void Wall(Vector2 at, Vector2 s) => walls.Add<BoxCollider2D>(b => { b.Size = s; b.Offset = at; });
        Wall(new Vector2(c.X, inside.Max.Y + 0.5f), new Vector2(size.X + 2f, 1f));
        Wall(new Vector2(c.X, inside.Min.Y - 0.5f), new Vector2(size.X + 2f, 1f));
        Wall(new Vector2(inside.Min.X - 0.5f, c.Y), new Vector2(1f, size.Y + 2f));
        Wall(new Vector2(inside.Max.X + 0.5f, c.Y), new Vector2(1f, size.Y + 2f));
    }

    /// <summary>
    /// The rigid body is added first because the callback of the second Add hands it to the
    /// component. The caller's configure runs last, after that wiring, and so may still replace it.
    /// </summary>
    private T Body<T>(Vector2 at, Action<T>? configure = null) where T : Behaviour, new()
    {
        var obj = _bed.Scene.CreateObject(typeof(T).Name);
        obj.Transform.Position = new Vector3(at, 0f);
        var body = obj.Add<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Kinematic);
        return obj.Add<T>(c =>
        {
            // T is only known to be a Behaviour, and movers and rotators have the body in
            // properties of their own, hence one type check for each.
            if (c is AgentMover mover) mover.Rigidbody2D = body;
            if (c is Rotator rotator) rotator.Rigidbody2D = body;
            configure?.Invoke(c);
        });
    }

    private static Vector2 Flat(Component c) => new(c.Transform.Position.X, c.Transform.Position.Y);

    /// <summary>
    /// Measures the distance to the four face lines only, not the place along them: (3, 9) passes
    /// as well. A test that needs the point to be on the box itself adds range checks, as the
    /// corner test does.
    /// </summary>
    private static bool OnAWall(Vector3 point) =>
        MathF.Abs(point.X - Box.Min.X) < 1e-3f || MathF.Abs(point.X - Box.Max.X) < 1e-3f
        || MathF.Abs(point.Y - Box.Min.Y) < 1e-3f || MathF.Abs(point.Y - Box.Max.Y) < 1e-3f;

    [Fact]
    public void A_bounce_mover_flies_wall_to_wall_without_pausing_each_leg_at_a_fresh_speed()
    {
        Walls(Box);
        var mover = Body<BounceMover>(new Vector2(0.5f, -0.3f), m => m.AgentSpeed = 4f);
        mover.Initialize(Vector3.Zero, null);
        // No frame has run yet, so the first target must have been found by Initialize.
        Assert.True(OnAWall(mover.NextPosition));
        var targets = new List<Vector3> { mover.NextPosition };
        var speeds = new List<float> { mover.CurrentSpeed };
        var stoppedSteps = 0;
        for (var frame = 0; frame < 1500; frame++)
        {
            _bed.Host.RunFrame();
            // A single step at rest is allowed between two legs. The counter rises inside the
            // assertion, so a second such frame in a row fails.
            if (mover.IsMoving) stoppedSteps = 0;
            else Assert.True(++stoppedSteps <= 1, "the mover paused at " + Flat(mover));
            // A changed target marks a new leg. Its speed is read in the same frame, so both lists
            // keep one entry per leg at the same index.
            if (mover.NextPosition != targets[^1])
            {
                targets.Add(mover.NextPosition);
                speeds.Add(mover.CurrentSpeed);
            }
            // An arrival step can carry it a step's length (up to 0.1 here) past the wall it reached.
            var p = Flat(mover);
            Assert.InRange(p.X, Box.Min.X - 0.5f, Box.Max.X + 0.5f);
            Assert.InRange(p.Y, Box.Min.Y - 0.5f, Box.Max.Y + 0.5f);
        }
        Assert.True(targets.Count >= 6, "legs: " + targets.Count);
        Assert.All(targets, t => Assert.True(OnAWall(t), "target " + t));
        // The first leg flies at the mover's own speed, each later one at 0.8 to 1.2 times it.
        Assert.Equal(4f, speeds[0]);
        Assert.All(speeds.Skip(1), s => Assert.InRange(s, 0.8f * 4f, 1.2f * 4f));
        // One repeated value inside the range would pass the check above, so at least two
        // different speeds are asked for.
        Assert.True(speeds.Skip(1).Distinct().Count() > 1);
    }

    [Fact]
    public void A_bounce_mover_in_a_corner_leaves_it_at_once_whichever_way_it_first_looks()
    {
        Walls(Box);
        // A hundredth from two walls: many directions find only those within arrival distance, so the open side
        // must be found on the first step, not by luck.
        const float inset = 0.01f;
        var corners = new[]
        {
            new Vector2(Box.Min.X + inset, Box.Min.Y + inset), new Vector2(Box.Max.X - inset, Box.Min.Y + inset),
            new Vector2(Box.Min.X + inset, Box.Max.Y - inset), new Vector2(Box.Max.X - inset, Box.Max.Y - inset),
        };
        foreach (var corner in corners)
        {
            // The first direction varies, so each corner gets 25 fresh movers. No frame is run in
            // these loops: the checks see only what Initialize chose.
            for (var i = 0; i < 25; i++)
            {
                var mover = Body<BounceMover>(corner, m => m.AgentSpeed = 4f);
                mover.Initialize(Vector3.Zero, null);
                Assert.True(mover.IsMoving, "stuck in the corner at " + corner);
                // The walls overlap beyond the corner: a face met through them is no target.
                var target = mover.NextPosition;
                Assert.True(OnAWall(target), "target " + target);
                Assert.InRange(target.X, Box.Min.X - 1e-3f, Box.Max.X + 1e-3f);
                Assert.InRange(target.Y, Box.Min.Y - 1e-3f, Box.Max.Y + 1e-3f);
                // The two near faces are 0.01 away; a target more than 0.1 off is a real leg
                // across the box.
                Assert.True(Vector2.Distance(corner, new Vector2(target.X, target.Y)) > 0.1f);
            }
        }
    }

    [Fact]
    public void A_bounce_mover_without_a_wall_ahead_stays_put_and_bounces_once_there_are_walls()
    {
        var start = new Vector2(1f, 1.5f);
        var mover = Body<BounceMover>(start, m => m.AgentSpeed = 4f);
        mover.Initialize(Vector3.Zero, null);
        _bed.Host.RunSeconds(1f);
        // No ray found a wall: it neither flew off toward the origin nor counts as moving.
        Assert.Equal(start, Flat(mover));
        Assert.False(mover.IsMoving);

        // Initialize is not called again, so the mover has to keep looking for a wall by itself to
        // notice these.
        Walls(Box);
        Assert.True(_bed.Host.RunUntil(() => mover.IsMoving, 10));
        Assert.True(OnAWall(mover.NextPosition));
        _bed.Host.RunSeconds(3f);
        Assert.NotEqual(start, Flat(mover));
    }

    private CircleRotator Rotator() => Body<CircleRotator>(Vector2.Zero, r => r._easeCurve = BossTemplates.SwingCurve);

    [Fact]
    public void A_running_circle_rotator_swings_back_and_forth_by_270_to_360_degrees()
    {
        var rotator = Rotator();
        var body = rotator.Rigidbody2D!;
        rotator.StartRotating();
        // Longer frames let the loop below cover up to 250 seconds in its 2500 frames.
        _bed.Host.SetFrameTimes(0.1f);
        // The turning points: where the direction of travel reverses.
        var turns = new List<float> { 0f };
        var last = body.Rotation;
        var direction = 0;
        for (var frame = 0; frame < 2500 && turns.Count < 5; frame++)
        {
            _bed.Host.RunFrame();
            var now = body.Rotation;
            // Frames without a change give 0 and leave the direction as it was, so a rest at the
            // end of a swing is not taken for a reversal. The turning point recorded is the last
            // rotation seen before the reversal.
            var d = Math.Sign(now - last);
            if (d != 0 && direction != 0 && d != direction) turns.Add(last);
            if (d != 0) direction = d;
            last = now;
        }
        Assert.True(turns.Count >= 4, "turning points: " + string.Join(", ", turns));
        for (var i = 1; i < turns.Count; i++)
        {
            // With turning points 0, -300 and 20 the swings are -300 and 320: odd indexes are
            // negative, even ones positive.
            var swing = turns[i] - turns[i - 1];
            // The first swing goes the negative way, then they alternate.
            Assert.Equal(i % 2 == 1 ? -1 : 1, Math.Sign(swing));
            Assert.InRange(MathF.Abs(swing), 270f - 1f, 360f + 1f);
        }
    }

    [Fact]
    public void A_stopped_circle_rotator_turns_back_upright_and_rests()
    {
        var rotator = Rotator();
        var body = rotator.Rigidbody2D!;
        rotator.StartRotating();
        _bed.Host.RunSeconds(20f);
        // The return to upright proves something only if the body is clearly tilted when it is
        // stopped.
        Assert.True(MathF.Abs(body.Rotation) > 10f, "rotation " + body.Rotation);
        rotator.StopRotating();
        _bed.Host.SetFrameTimes(0.1f);
        // Whole turns count as upright, and the remainder keeps the sign of the rotation: -360.5
        // gives -0.5, which passes.
        Assert.True(_bed.Host.RunUntil(() => MathF.Abs(body.Rotation % 360f) < 1f, 3000), "rotation " + body.Rotation);
        // Taken at the first frame within a degree of upright and compared exactly below, so the
        // body must not creep any further after it.
        var rest = body.Rotation;
        _bed.Host.RunSeconds(5f);
        Assert.Equal(rest, body.Rotation);
        Assert.Equal(0f, rotator.Speed);
    }

    /// <summary>
    /// What decides is the difference between the absolute x values: -2 and 2.2 are 0.2 apart, so
    /// that mover departs, while -2 and -3 are 1 apart and it stays. The last value is used only in
    /// rows that depart.
    /// </summary>
    public static TheoryData<float, float, bool, bool> Evasions => new()
    {
        // Mover x, player x -> departs, to the right half
        { 2f, -2f, true, true },    // the same absolute x: flees to the right, away from the player
        { -2f, 2.2f, true, false },
        { 2f, 1.7f, true, false },
        { 2f, -0.5f, false, false }, // 1.5 apart in absolute x: stays
        { -2f, -3f, false, false },
    };

    [Theory]
    [MemberData(nameof(Evasions))]
    public void A_player_evasion_mover_flees_to_the_half_away_from_the_player_when_the_player_comes_within_half_of_its_mirror(
        float moverX, float playerX, bool departs, bool right)
    {
        var player = _bed.Scene.CreateObject("Player");
        // The player is 8 units below the mover, so the rows that depart also show that height
        // does not count towards the distance.
        player.Transform.Position = new Vector3(playerX, -5f, 0f);
        var start = new Vector2(moverX, 3f);
        var mover = Body<PlayerEvasionMover>(start, m =>
        {
            m.AgentSpeed = 3f;
            m.Player = player.Transform;
        });
        // The first target is the mover's own position, so any travel comes from the evasion.
        mover.Initialize(new Vector3(start, 0f), false);
        _bed.Host.RunSeconds(0.5f);
        var field = _bed.Playfield;
        if (!departs)
        {
            Assert.True(mover.IsWaiting);
            Assert.Equal(start, Flat(mover));
            return;
        }
        var target = mover.NextPosition;
        Assert.Equal(3f, target.Y);
        // The target lies in the outer 70 percent of its half. On the left Min.X is negative,
        // which makes 0.3 times it the upper bound of the range.
        if (right) Assert.InRange(target.X, 0.3f * field.Max.X, field.Max.X);
        else Assert.InRange(target.X, field.Min.X, 0.3f * field.Min.X);
        Assert.True(_bed.Host.RunUntil(() => mover.IsWaiting, 600));
        // The mover counts as arrived within 0.1 of the target, so its position need not equal the
        // target.
        Assert.True(Vector2.Distance(new Vector2(target.X, target.Y), Flat(mover)) <= 0.1f + 1e-3f);
    }
}
