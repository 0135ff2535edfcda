/*
 * Checks the way point bookkeeping of ProjectilePathMover and the speed and timed move of
 * PlayerAutoMover. PathMover and AutoMover build the objects in a scene that is new for each test
 * case, and the tests then run frames on the host. The path tests put the shot on its points by
 * hand, while the auto move travels by itself as frames pass.
 */
using System.Numerics;
using Drom.Config;
using Drom.Movement;
using Drom.Player;
using Drom.Weapons;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Combat.Player;

public sealed class AutoAndPathMoverTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Scene _scene;

    public AutoAndPathMoverTests()
    {
        try
        {
            _scene = _host.LoadScene("Movers", _ => { });
        }
        catch
        {
            _host.Dispose();
            throw;
        }
    }

    public void Dispose() => _host.Dispose();

    private ProjectilePathMover PathMover(params Vector2[] points)
    {
        var shot = _scene.CreateObject("Shot");
        // The shot stays inactive until its way points are set, so the mover first becomes active
        // with its whole path in place. With no arguments the path is an empty list, not null.
        shot.SetActive(false);
        var mover = shot.AddComponent<ProjectilePathMover>();
        mover.Waypoints = points.Select(p => new WayPoint(p)).ToList();
        shot.SetActive(true);
        return mover;
    }

    private static readonly Vector2 A = new(0f, 0f), B = new(1f, 2f), C = new(-3f, 4f);

    [Fact]
    public void Reaching_each_way_point_advances_the_path_and_wraps_around()
    {
        var mover = PathMover(A, B, C);
        Assert.Equal((0, A, B), (mover.CurrentWaypointIndex, mover.CurrentWaypoint!.Position, mover.NextWaypoint!.Position));

        // Expected current and next after the shot stands on each point in turn.
        (Vector2 at, int current, Vector2 next)[] steps = [(A, 1, C), (B, 2, A), (C, 0, B), (A, 1, C)];
        foreach (var (at, current, next) in steps)
        {
            mover.Transform.Position = new Vector3(at, 0f);
            _host.RunFrame();
            Assert.Equal((current, next), (mover.CurrentWaypointIndex, mover.NextWaypoint!.Position));
        }
    }

    [Theory]
    [InlineData(0.00005f, true)]
    [InlineData(0.0005f, false)]
    public void Only_a_shot_within_a_ten_thousandth_of_its_way_point_is_snapped_onto_it(float off, bool reached)
    {
        var mover = PathMover(B, C);
        var start = new Vector3(B.X + off, B.Y, 0f);
        mover.Transform.Position = start;
        _host.RunFrame();

        Assert.Equal(reached ? 1 : 0, mover.CurrentWaypointIndex);
        // A shot that is too far off keeps its exact position, so the mover does not pull it
        // towards the point.
        Assert.Equal(reached ? new Vector3(B, 0f) : start, mover.Transform.Position);
    }

    [Fact]
    public void A_one_point_path_stays_on_its_point_and_an_empty_one_stays_idle()
    {
        var single = PathMover(B);
        single.Transform.Position = new Vector3(B, 0f);
        _host.RunFrames(2);
        // With one point the index wraps to itself, (0 + 1) % 1 = 0, so current and next are the
        // same point.
        Assert.Equal((0, B, B), (single.CurrentWaypointIndex, single.CurrentWaypoint!.Position, single.NextWaypoint!.Position));

        var empty = PathMover();
        _host.RunFrames(2);
        Assert.Null(empty.CurrentWaypoint);
        Assert.Equal(Vector3.Zero, empty.Transform.Position);
    }

    private Drom.Movement.PlayerAutoMover AutoMover(float speed, bool maxSpeedSwitch, float multiplier = 0.5f)
    {
        var ship = _scene.CreateObject("Ship");
        var data = ship.AddComponent<PlayerShipData>();
        data.Parameters = PlayerShipParameters.WithValues(speed: speed);
        data.SetMaxSpeedSwitch(maxSpeedSwitch);
        return ship.Add<Drom.Movement.PlayerAutoMover>(m =>
        {
            m.PlayerShipData = data;
            m.SpeedMultiplier = multiplier;
        });
    }

    /// <summary>
    /// The switch replaces the ship's speed with 10 before the multiplier applies: 10 * 0.5 = 5,
    /// and a ship of speed 3 also gets 10. Without it, 8 * 0.5 = 4.
    /// </summary>
    [Theory]
    [InlineData(8f, false, 0.5f, 4f)]
    [InlineData(8f, true, 0.5f, 5f)]
    [InlineData(3f, true, 1f, 10f)]
    [InlineData(8f, false, 1f, 8f)]
    public void The_auto_speed_is_the_ships_speed_or_the_switch_speed_times_the_multiplier(float speed, bool maxSpeedSwitch, float multiplier, float expected) =>
        Assert.Equal(expected, AutoMover(speed, maxSpeedSwitch, multiplier).Speed, 4);

    [Fact]
    public void An_auto_move_takes_distance_times_speed_over_sixty_seconds_and_completes_on_arrival()
    {
        var mover = AutoMover(8f, false); // speed 4: 6 units take 0.4 s
        var target = new Vector3(6f, 0f, 0f);
        // The task is kept and not awaited, because the frames that complete it are run by this
        // test. The duration is 6 * 4 / 60 = 0.4 s, so a higher speed value makes the move longer.
        var move = mover.MoveTo(target);

        _host.RunSeconds(0.3f);
        Assert.True(mover.IsMoving);
        Assert.False(move.IsCompleted);
        // The wide range proves only that the ship is under way at 0.3 s and assumes no particular
        // easing.
        Assert.InRange(mover.Transform.Position.X, 0.5f, 5.9f);

        _host.RunSeconds(0.15f);
        Assert.True(move.IsCompletedSuccessfully);
        Assert.False(mover.IsMoving);
        Assert.Equal(target, mover.Transform.Position);
    }
}
