/*
 * Tests the drift of a gun mounted on a boss part: it rests until the part is initialised, then
 * heads for one point after another inside a rectangle. The constructor builds a stage with the
 * single part A and hangs the gun under it, but leaves the part uninitialised. InitializePart is
 * therefore the switch that sets the mover going, and the tests call it at the moment they need.
 */
using System.Numerics;
using Drom;
using Drom.Config;
using Drom.Enemy;
using Drom.Weapons;
using Zephrane.Engine;
using Zephrane.Engine.Animation;

namespace Zephrane.Game.Tests.Combat;

public class EnemyWeaponMoverTests : IDisposable
{
    /// <summary>
    /// Corners in the part's local space. The vector's Y stands for local Z, as Inside shows; local
    /// Y has to stay exactly 0.
    /// </summary>
    private static readonly Vector2 Min = new(-0.4f, -0.2f);
    private static readonly Vector2 Max = new(0.3f, 0.25f);
    private readonly StageBed _bed;
    private readonly BossShipWeaponModel _part;
    private readonly EnemyWeaponMover _mover;

    public EnemyWeaponMoverTests()
    {
        _bed = new StageBed(StageBed.Config(1f, 1f, 0, [("S1", false, "", ["A"], [StageBed.State("s", 1000f, [], ["A"])])]));
        try
        {
            _part = _bed.Parts["A"];
            var gun = SceneObject.Create("Gun", _part.Owner);
            _mover = gun.Add<EnemyWeaponMover>(m =>
            {
                m.WeaponModel = _part;
                m.Speed = 2f;
                m.SpeedCurve = Curve.Polyline((0f, 0.3f), (0.5f, 1f), (1f, 0.3f));
                m.SetBounds(Min, Max);
            });
        }
        catch
        {
            // xUnit does not call Dispose on an instance whose constructor threw, so the stage is
            // released here.
            _bed.Dispose();
            throw;
        }
    }

    public void Dispose() => _bed.Dispose();

    private void InitializePart() => _part.Initialize("TestPart", 1, "", 1f, "", WeaponTypes.Plasma);

    private static bool Inside(Vector3 p) => p.X >= Min.X && p.X <= Max.X && p.Y == 0f && p.Z >= Min.Y && p.Z <= Max.Y;

    [Fact]
    public void It_waits_for_the_part_then_drifts_to_points_inside_its_rectangle_and_never_in_y()
    {
        _bed.Host.RunFrames(20);
        Assert.False(_mover.IsInitialized);
        Assert.Equal(Vector3.Zero, _mover.Transform.LocalPosition);

        InitializePart();
        Assert.True(_mover.IsInitialized);
        // Starts with the point chosen at initialisation, which could be replaced before the first
        // frame's sample is taken.
        var targets = new HashSet<Vector3> { _mover.NextPosition };
        for (var frame = 0; frame < 1200; frame++)
        {
            _bed.Host.RunFrame();
            targets.Add(_mover.NextPosition);
            Assert.Equal(0f, _mover.Transform.LocalPosition.Y);
        }
        // Distinct points only, so a mover stuck at its first target fails here even though its
        // position is in range.
        Assert.True(targets.Count >= 5, $"only {targets.Count} targets in 60 s");
        Assert.All(targets, t => Assert.True(Inside(t), $"target {t} outside the rectangle"));
        var p = _mover.Transform.LocalPosition;
        // It stays near its rectangle: an arrival is within 0.1, and a step never overshoots by more than that.
        Assert.InRange(p.X, Min.X - 0.2f, Max.X + 0.2f);
        Assert.InRange(p.Z, Min.Y - 0.2f, Max.Y + 0.2f);
    }

    [Fact]
    public void A_point_within_reach_is_replaced_in_the_same_frame_and_disabling_resets_the_drift()
    {
        InitializePart();
        var reached = _mover.NextPosition;
        // Placed 0.05 from the target, within the arrival distance of 0.1, and on its +X side, so
        // the way to the target is exactly -X.
        _mover.Transform.LocalPosition = reached + new Vector3(0.05f, 0f, 0f);
        // Called directly with no frame run, so the new target must have been picked inside this
        // one call.
        _mover.UpdateVelocity();
        Assert.NotEqual(reached, _mover.NextPosition);
        Assert.True(Inside(_mover.NextPosition));
        // The direction of this frame is the one toward the point just reached.
        Assert.Equal(-1f, _mover.Direction.X, 4);

        _mover.Owner.SetActive(false);
        Assert.False(_mover.IsInitialized);
        // Switching the gun back on does not resume the drift: it stays put for 30 frames until
        // the part is initialised again.
        _mover.Owner.SetActive(true);
        var at = _mover.Transform.LocalPosition;
        _bed.Host.RunFrames(30);
        Assert.Equal(at, _mover.Transform.LocalPosition);
        InitializePart();
        _bed.Host.RunFrames(30);
        Assert.NotEqual(at, _mover.Transform.LocalPosition);
    }
}
