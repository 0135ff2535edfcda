/*
 * Flies an enemy in a fixed direction and reads three curves at the fraction of the way it has
 * covered. SetCurves fixes start, target and direction; UpdateDirection then measures the progress
 * in each physics step, before the base mover reads Speed, and OnLateUpdate applies depth and yaw
 * from the same value. Without SetCurves the ship flies at its plain agent speed, in the direction
 * from ChangeDirection, and keeps its depth and yaw.
 */
using System.Numerics;
using Drom.Enemy;
using Pellor;
using Zephrane.Engine;
using Zephrane.Engine.Animation;

namespace Drom.Movement;

/// <summary>Flies a straight line; speed, depth and yaw follow curves over the travelled fraction of the way.</summary>
public sealed class DirectionalMover : AgentMover
{
    private static readonly Curve DefaultSpeed = Curve.Constant(1f);
    private static readonly Curve DefaultZero = Curve.Constant(0f);

    private Vector2 _direction = new(0f, -1f);
    private bool _curvesInitialized;
    /// <summary>
    /// A fraction, not a length: 0 at the start, 1 at the target and above 1 beyond it, since
    /// nothing clamps it.
    /// </summary>
    private float _travelDistance;
    /// <summary>
    /// Planar length from start to target; at 1e-5 or less, progress, depth and yaw are left alone.
    /// </summary>
    private float _distance;
    private EnemyShipMesh? _myMesh;

    public Curve SpeedCurve { get; private set; } = DefaultSpeed;

    public Curve ZPosCurve { get; private set; } = DefaultZero;

    public Curve YRotCurve { get; private set; } = DefaultZero;

    public Vector3 StartPosition { get; private set; }

    public Vector3 TargetPosition { get; private set; }

    public bool CurvesInitialized => _curvesInitialized;

    public float TravelDistance => _travelDistance;

    public Vector2 CurrentDirection => _direction;

    public override float Speed => AgentSpeed * SpeedCurve.Evaluate(_travelDistance);

    public void Initialize(EnemyShipMesh? mesh) => _myMesh = mesh;

    public Vector2 ChangeDirection(float angle, bool align)
    {
        // Angle 0 points straight down and 90 points to +x.
        _direction = Math2D.NormalizedOrZero(Math2D.Rotate(new Vector2(0f, -1f), angle));
        if (align)
        {
            var e = Transform.EulerAngles;
            Transform.EulerAngles = new Vector3(e.X, e.Y, angle);
        }
        return _direction;
    }

    public void SetCurves(Curve? speedCurve, Curve? zPosCurve, Curve? yRotCurve, Vector3 startPosition, Vector3 targetPosition)
    {
        SpeedCurve = speedCurve ?? DefaultSpeed;
        // A missing depth curve means depth 0, not an unchanged depth: OnLateUpdate still writes
        // it.
        ZPosCurve = zPosCurve ?? DefaultZero;
        YRotCurve = yRotCurve ?? DefaultZero;
        StartPosition = startPosition;
        TargetPosition = targetPosition;
        _curvesInitialized = true;
        // Normalized with depth included, so the planar part can be shorter than 1: an offset of
        // (3, 0, 4) gives (0.6, 0) and 60 percent of the speed in the plane.
        var d = Math2D.NormalizedOrZero(targetPosition - startPosition);
        _direction = new Vector2(d.X, d.Y);
        _distance = Vector2.Distance(new Vector2(startPosition.X, startPosition.Y), new Vector2(targetPosition.X, targetPosition.Y));
    }

    public override Vector2 UpdateDirection()
    {
        if (MathF.Abs(_distance) > 1e-5f)
        {
            var p = Transform.Position;
            // From (0, 10) to (0, 0), a ship at (0, 4) has covered 6 of 10, thus 0.6.
            _travelDistance = Vector2.Distance(new Vector2(StartPosition.X, StartPosition.Y), new Vector2(p.X, p.Y)) / _distance;
        }
        return _direction;
    }

    protected override void OnLateUpdate()
    {
        if (MathF.Abs(_distance) <= 1e-5f) return;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, ZPosCurve.Evaluate(_travelDistance));
        if (_myMesh is not null && _myMesh.Owner.IsAlive())
        {
            var e = _myMesh.Transform.LocalEulerAngles;
            _myMesh.Transform.LocalEulerAngles = new Vector3(e.X, YRotCurve.Evaluate(_travelDistance), e.Z);
        }
    }
}
