/*
 * Moves an enemy along a sampled curve. In a physics step UpdateDirection advances the cursor by
 * speed times elapsed time and returns its tangent, which the base mover turns into the body's
 * velocity. AfterMovement follows in the late update, copying depth and yaw from the cursor and
 * checking whether an end of the curve is reached. Initialize has to supply the cursor first;
 * without one the ship gets a zero direction.
 */
using System.Numerics;
using Drom.Enemy;
using Pellor;
using Zephrane.Engine;

namespace Drom.Movement;

/// <summary>Follows a sampled curve through its own cursor; optionally back and forth, optionally facing its way.</summary>
public sealed class CurveMover : AgentMover, IRotate
{
    private EnemyShipMesh? _myMesh;
    private bool _isForward = true;
    private bool _reachedLastPoint;
    private bool _rotationBound;

    public bool DrawLine = true;
    public bool DrawPoints;
    public bool Loop;
    public bool FollowPath;

    public Curve2DSamplerManger? SamplerManger { get; private set; }

    public bool ReachedLastPoint => _reachedLastPoint;

    public bool IsForward => _isForward;

    /// <summary>
    /// Feeds both the cursor's step and the body's velocity, so a slow stretch of the curve holds
    /// back both and they stay together.
    /// </summary>
    public override float Speed => AgentSpeed * (SamplerManger?.CurrentSpeedMultiplier ?? 1f);

    protected override void OnStart()
    {
        BindRotation();
    }

    private void BindRotation()
    {
        if (_rotationBound) return;
        _rotationBound = true;
        var manager = Owner.GetOrAddComponent<RotationManager>();
        manager.SetFaceAngleToEnemy();
        manager.Subscribe(this, RotationAxis.Z);
    }

    /// <summary>
    /// Resets the flags but does not rewind the cursor, which is taken at whatever distance it
    /// stands.
    /// </summary>
    public void Initialize(Curve2DSamplerManger samplerManger, bool loop, bool followPath)
    {
        SamplerManger = samplerManger;
        Loop = loop;
        FollowPath = followPath;
        _reachedLastPoint = false;
        _isForward = true;
        _myMesh = Owner.GetComponentInChildren<EnemyShipMesh>(true);
    }

    public override Vector2 UpdateDirection() => Step(GameTime.DeltaTime);

    internal Vector2 Step(float deltaTime)
    {
        var cursor = SamplerManger;
        if (cursor is null) return Vector2.Zero;
        var step = Speed * deltaTime;
        if (_isForward) cursor.SampleForward(step);
        else cursor.SampleBackward(step);
        return cursor.Tangent;
    }

    protected override void OnLateUpdate() => AfterMovement();

    internal void AfterMovement()
    {
        var cursor = SamplerManger;
        if (cursor is null) return;
        // A cursor without depth or yaw curves (a boss path) leaves depth and rotation alone.
        if (cursor.ZPosCurve is not null)
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X, p.Y, cursor.CurrZPos);
        }
        if (cursor.YRotCurve is not null && _myMesh is not null && _myMesh.Owner.IsAlive())
        {
            var e = _myMesh.Transform.LocalEulerAngles;
            _myMesh.Transform.LocalEulerAngles = new Vector3(e.X, cursor.CurrYRot, e.Z);
        }
        if (cursor.Distance >= cursor.CurveLength)
        {
            // A looping ship turns round here and goes forward again at distance 0. On a curve of
            // zero length both checks hold, and the later one leaves it going forward.
            if (Loop) _isForward = false;
            else _reachedLastPoint = true;
        }
        if (cursor.Distance <= 0f) _isForward = true;
    }

    /// <summary>
    /// Without FollowPath the incoming angle passes through unchanged; otherwise the last physics
    /// step's direction replaces it.
    /// </summary>
    public float EditRotation(float angle) => FollowPath ? Math2D.VectorToDegree(Direction) : angle;
}
