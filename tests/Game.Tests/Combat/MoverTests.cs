/*
 * Runs the ship movers and the plain scene drift inside a headless host and checks where they
 * stand or aim after simulated time. Each test builds its object in the shared scene, mostly
 * through Ship, then initialises the mover and steps the host, which moves it; the FloatingMover
 * tests pass time to Float by hand instead. xUnit makes a new instance of the class for each test
 * case, so host and scene are not carried from one case to the next.
 */
using System.Numerics;
using Drom.Movement;
using Zephrane.Engine;
using Zephrane.Engine.Animation;

namespace Zephrane.Game.Tests.Combat;

public class MoverTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private Scene _scene = null!;

    public MoverTests()
    {
        // xUnit cannot call Dispose on an instance whose constructor threw, so a failed scene load
        // has to release the host here.
        try
        {
            _host.LoadScene("Movers", s => _scene = s);
        }
        catch
        {
            _host.Dispose();
            throw;
        }
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The kinematic body is added first because the mover's setup refers to it. The optional
    /// configure step runs last, after body and speed are set, so it can override either of them.
    /// </summary>
    private T Ship<T>(Vector2 at, float speed, Action<T>? configure = null) where T : AgentMover, new()
    {
        var ship = _scene.CreateObject(typeof(T).Name);
        ship.Transform.Position = new Vector3(at, 0f);
        var body = ship.Add<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Kinematic);
        var mover = ship.Add<T>(m =>
        {
            m.Rigidbody2D = body;
            m.AgentSpeed = speed;
        });
        configure?.Invoke(mover);
        return mover;
    }

    /// <summary>
    /// Drops the depth, so comparisons made through this helper say nothing about Z.
    /// </summary>
    private static Vector2 Flat(Component c) => new(c.Transform.Position.X, c.Transform.Position.Y);

    [Fact]
    public void A_scene_drift_moves_by_its_vector_per_second_of_scaled_time()
    {
        var obj = _scene.CreateObject("Drift");
        obj.Transform.Position = new Vector3(1f, 2f, 3f);
        obj.Add<global::Movement>(m => m.movementVector = new Vector3(2f, -1f, 0.5f));
        // Ten frames of 0.1 s make one second, which adds the whole vector: (1, 2, 3) becomes (3,
        // 1, 3.5). At half time scale the next ten frames add only half of it, (1, -0.5, 0.25).
        _host.SetFrameTimes(0.1f);
        _host.RunFrames(10);
        AssertClose(new Vector3(3f, 1f, 3.5f), obj.Transform.Position);
        GameTime.TimeScale = 0.5f;
        try
        {
            _host.RunFrames(10);
        }
        finally
        {
            // The time scale is set through a static member rather than on this test's host, so it
            // is put back even when a frame throws.
            GameTime.TimeScale = 1f;
        }
        AssertClose(new Vector3(4f, 0.5f, 3.75f), obj.Transform.Position);

        static void AssertClose(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{actual} is not {expected}");
    }

    [Fact]
    public void A_patrol_of_four_points_visits_them_in_order_then_shuttles_between_the_last_two()
    {
        WayPoints[] points =
        [
            new(new Vector2(0f, 0f), 0f), new(new Vector2(1f, 0f), 0.1f), new(new Vector2(1f, 1f), 0.1f), new(new Vector2(0f, 1f), 0.1f),
        ];
        var mover = Ship<PatrolMover>(new Vector2(5f, 5f), 4f);
        mover.Initialize(points, true);
        // No frame has run yet, so it is Initialize itself that moves the ship from (5, 5) to the
        // first point.
        Assert.Equal(Vector2.Zero, Flat(mover));
        Assert.Equal(2, mover.IgnorePointFormLooping);
        var visited = new List<int>();
        var last = mover.PointIndex;
        // PointIndex is sampled after each frame and the index just left is recorded, so the list
        // starts with 1, the target set by Initialize. The limit of 600 frames ends the loop if
        // the patrol stalls; the list is then too short and the assertion fails.
        for (var frame = 0; frame < 600 && visited.Count < 7; frame++)
        {
            _host.RunFrame();
            if (mover.PointIndex != last)
            {
                visited.Add(last);
                last = mover.PointIndex;
            }
        }
        Assert.Equal([1, 2, 3, 2, 3, 2, 3], visited);
    }

    [Fact]
    public void An_idle_mover_with_radii_zero_flies_to_its_point_once_and_then_stands_still()
    {
        var mover = Ship<IdleMover>(new Vector2(0f, 0f), 3f);
        mover.Initialize(new Vector3(1f, 1f, 0f), 0f, 0f);
        _host.RunSeconds(4f);
        // It arrives within 0.1 and never leaves that circle again (the arrival step may still nudge it).
        for (var frame = 0; frame < 300; frame++)
        {
            _host.RunFrame();
            Assert.True(Vector2.Distance(Flat(mover), new Vector2(1f, 1f)) <= 0.1f + 1e-3f);
        }
        Assert.Equal(new Vector3(1f, 1f, 0f), mover.NextPosition);
    }

    [Fact]
    public void Initialising_an_idle_mover_again_with_the_same_values_changes_nothing()
    {
        var mover = Ship<IdleMover>(new Vector2(0f, 0f), 3f);
        mover.Initialize(new Vector3(1f, 0f, 0f), 0.2f, 0.5f);
        _host.RunSeconds(2f);
        // No frame runs between this reading and the comparison, so a difference could only come
        // from the repeated Initialize. The later call with another centre shows that new values
        // do take effect at once.
        var next = mover.NextPosition;
        mover.Initialize(new Vector3(1f, 0f, 0f), 0.2f, 0.5f);
        Assert.Equal(next, mover.NextPosition);
        mover.Initialize(new Vector3(-1f, 0f, 0f), 0.2f, 0.5f);
        Assert.Equal(new Vector3(-1f, 0f, 0f), mover.NextPosition);
    }

    /// <summary>
    /// The three lower limits are 4, -2.5 and 2.9. The first lies above the follower's start height
    /// of 3 and forces it up, the second leaves wide room, and the third leaves only 2.9 to 3.
    /// </summary>
    public static TheoryData<float, float> FollowerTargets => new()
    {
        // Player x, player y: the follower at (0, 3) never aims below player y + 1.5.
        { 2f, 2.5f },
        { -2f, -4f },
        { 1f, 1.4f },
    };

    [Theory]
    [MemberData(nameof(FollowerTargets))]
    public void A_follower_hops_to_the_players_x_and_keeps_at_least_1_5_above_the_player(float playerX, float playerY)
    {
        var player = _scene.CreateObject("Player");
        player.Transform.Position = new Vector3(playerX, playerY, 0f);
        var mover = Ship<PlayerFollowerMover>(new Vector2(0f, 3f), 3f, m => m.Player = player.Transform);
        mover.Initialize(new Vector3(0f, 3f, 0f), Curve.Constant(1f));
        // Waits for the first new target, for at most 300 frames. If none is chosen,
        // NextPosition.X is still 0 and the next assertion fails, as no row has a player x of 0.
        for (var i = 0; i < 300 && Vector3.Distance(mover.NextPosition, new Vector3(0f, 3f, 0f)) < 1e-3f; i++) _host.RunFrame();
        Assert.Equal(playerX, mover.NextPosition.X, 4);
        Assert.True(mover.NextPosition.Y >= playerY + 1.5f - 1e-4f);
        // The target may not rise above the start height unless the player's limit demands it. For
        // player y 2.5 this and the line before pin the height to 4.
        Assert.True(mover.NextPosition.Y <= 3f + 1e-4f || mover.NextPosition.Y <= playerY + 1.5f + 1e-4f);
    }

    /// <summary>
    /// The expected height is the greater of 0 and player y + 1.5: -8 gives -6.5 and so 0, while -1
    /// gives 0.5.
    /// </summary>
    [Theory]
    // Start y below 0 (the height bounds cross), player y -> the y it departs for
    [InlineData(-2f, -8f, 0f)]
    [InlineData(-2f, -1f, 0.5f)]
    // The departure draws within ±0.5 of its own y: from -0.6 every draw stays below 0.
    [InlineData(-0.6f, -8f, 0f)]
    public void A_follower_departing_below_0_is_lifted_to_0_or_above_the_player_and_moves(float startY, float playerY, float expectedY)
    {
        var player = _scene.CreateObject("Player");
        player.Transform.Position = new Vector3(2f, playerY, 0f);
        var mover = Ship<PlayerFollowerMover>(new Vector2(0f, startY), 3f, m => m.Player = player.Transform);
        mover.Initialize(new Vector3(0f, startY, 0f), Curve.Constant(1f));
        _host.RunSeconds(1f);
        // An exception that is only logged would not stop the run, so the log is checked before
        // the position.
        Assert.Empty(_host.LogMessages(LogType.Exception));
        Assert.Equal(new Vector3(2f, expectedY, 0f), mover.NextPosition);
        Assert.NotEqual(new Vector2(0f, startY), Flat(mover));
    }

    [Fact]
    public void A_follower_within_a_quarter_of_the_players_x_does_not_move()
    {
        var player = _scene.CreateObject("Player");
        player.Transform.Position = new Vector3(0.2f, -3f, 0f);
        var mover = Ship<PlayerFollowerMover>(new Vector2(0f, 3f), 3f, m => m.Player = player.Transform);
        mover.Initialize(new Vector3(0f, 3f, 0f), Curve.Constant(1f));
        _host.RunSeconds(3f);
        Assert.False(mover.IsMoving);
        Assert.True(Vector2.Distance(new Vector2(0f, 3f), Flat(mover)) < 1e-3f);
        // Looks for the log text of a new target as well, since a ship that stood still could
        // still have picked one.
        Assert.DoesNotContain(_host.LogMessages(), m => m.Contains("CALC NEW POSITION"));
    }

    [Fact]
    public void A_floating_drop_turns_back_once_at_the_field_edge_and_ends_on_its_end_direction()
    {
        var mover = Ship<FloatingMover>(new Vector2(0f, 0f), 0f);
        // 90: launched toward +x.
        mover.Initialize(90f, 2f, 1f, 1f);
        Assert.Equal(1f, mover.StartDirection.X, 4);
        mover.Transform.Position = new Vector3(100f, 0f, 0f);
        // The drop is not put back inside between the calls, so the second Float would flip the
        // direction again if the turn were not limited to one. The three steps add up to 1.2 s,
        // past the float time of 1 s.
        mover.Float(0.1f);
        Assert.Equal(-1f, mover.StartDirection.X, 4);
        mover.Float(0.1f);
        Assert.Equal(-1f, mover.StartDirection.X, 4);
        mover.Float(1f);
        Assert.False(mover.IsFloating);
        Assert.Equal(new Vector2(0f, -1f), mover.CurrentDirection);
        Assert.Equal(1f, mover.AgentSpeed);
        mover.ChangeDirection(new Vector2(1f, 0f));
        Assert.Equal(new Vector2(1f, 0f), mover.CurrentDirection);
    }

    [Fact]
    public void A_floating_drop_with_no_float_time_drifts_along_its_end_direction_at_once()
    {
        var mover = Ship<FloatingMover>(new Vector2(0f, 0f), 0f);
        mover.Initialize(45f, 3f, 0f, 1.5f);
        mover.Float(0.016f);
        Assert.False(mover.IsFloating);
        Assert.Equal(1.5f, mover.AgentSpeed);
        Assert.Equal(new Vector2(0f, -1f), mover.CurrentDirection);
    }

    [Fact]
    public void A_directional_mover_flies_its_line_and_follows_its_depth_curve()
    {
        var mover = Ship<DirectionalMover>(new Vector2(0f, 4f), 4f);
        // The line is 8 units long. One second at speed 4 covers half of it, so y is near 0,
        // TravelDistance, a fraction of the line, is near 0.5, and the depth curve from 0 to -2
        // gives about -1.
        mover.SetCurves(Curve.Constant(1f), Curve.Linear(0f, 0f, 1f, -2f), Curve.Constant(0f), new Vector3(0f, 4f, 0f), new Vector3(0f, -4f, 0f));
        Assert.Equal(new Vector2(0f, -1f), mover.CurrentDirection);
        _host.RunSeconds(1f);
        var p = mover.Transform.Position;
        Assert.InRange(p.Y, -0.3f, 0.3f);
        Assert.InRange(mover.TravelDistance, 0.45f, 0.55f);
        Assert.InRange(p.Z, -1.1f, -0.9f);
    }

    [Fact]
    public void ChangeDirection_turns_down_by_the_angle_and_aligns_the_ship()
    {
        var mover = Ship<DirectionalMover>(new Vector2(0f, 0f), 1f);
        // Angle 0 is straight down, and positive angles turn counterclockwise: (0, -1) turned by
        // 90 degrees is (1, 0).
        var d = mover.ChangeDirection(90f, true);
        Assert.Equal(1f, d.X, 4);
        Assert.Equal(0f, d.Y, 4);
        Assert.Equal(90f, mover.Transform.EulerAngles.Z, 2);
    }

    [Fact]
    public void A_looping_curve_mover_turns_back_at_the_end_and_forward_again_at_the_start()
    {
        var sampler = new Pellor.Curve2DSampler(new Pellor.Curve2D([new Vector2(0f, 0f), new Vector2(0f, -2f)]), 8);
        var mover = Ship<CurveMover>(new Vector2(0f, 0f), 4f);
        mover.Initialize(new Pellor.Curve2DSamplerManger(sampler), loop: true, followPath: false);
        var turnedBack = false;
        var forwardAgain = false;
        for (var i = 0; i < 200; i++)
        {
            _host.RunFrame();
            // The mover starts out forward, so being forward counts as a return only after a
            // backward frame has been seen.
            if (!mover.IsForward) turnedBack = true;
            if (turnedBack && mover.IsForward) forwardAgain = true;
        }
        Assert.True(turnedBack);
        Assert.True(forwardAgain);
        Assert.False(mover.ReachedLastPoint);
    }

    [Fact]
    public void A_non_looping_curve_mover_raises_its_end_flag_and_flies_on()
    {
        var sampler = new Pellor.Curve2DSampler(new Pellor.Curve2D([new Vector2(0f, 0f), new Vector2(0f, -1f)]), 8);
        var mover = Ship<CurveMover>(new Vector2(0f, 0f), 4f);
        mover.Initialize(new Pellor.Curve2DSamplerManger(sampler), loop: false, followPath: true);
        _host.RunSeconds(1f);
        Assert.True(mover.ReachedLastPoint);
        // The curve ends at y = -1, so a position below -2 can only be reached by flying on past
        // its end.
        Assert.True(mover.Transform.Position.Y < -2f);
    }
}
