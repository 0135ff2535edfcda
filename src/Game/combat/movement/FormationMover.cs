/*
 * Brings a formation ship along its entry curve to its place and then steers it to a position set
 * from outside. While MoveOnPath holds, UpdateDirection advances the cursor and returns its
 * tangent, and OnLateUpdate watches for the end of the curve, where it snaps the ship to
 * EndPosition and goes to sleep. From then on UpdateDirection aims at NextPosition. Initialize has
 * to run before each entry flight, as it creates the cursor and wakes the late update. Both phases
 * feed AdjustXDir, which eases the animator's banking value.
 */
using System.Numerics;
using Drom.Enemy;
using Pellor;
using Zephrane.Engine;
using Zephrane.Engine.Animation;

namespace Drom.Movement;

/// <summary>Flies a formation ship along its entry curve into its place, then holds the position its handler sets.</summary>
public sealed class FormationMover : AgentMover, IRotate
{
    private const float acceleration = 0.05f;
    private const float deceleration = 0.05f;

    private Animator? _meshAnimator;
    private float _lastXDir;
    private Vector2 _nextPosition;
    private bool _isForward = true;
    private bool _rotationBound;

    public Vector2 EndPosition { get; private set; }

    public float MovementOffset { get; private set; }

    public float OtherMovementOffset { get; private set; }

    public bool MoveOnPath { get; private set; }

    public bool FollowPath;

    public Curve2DSamplerManger? SamplerManger { get; private set; }

    public Vector2 NextPosition
    {
        get => _nextPosition;
        set => _nextPosition = value;
    }

    public float LastXDir => _lastXDir;

    public bool IsForward => _isForward;

    public void Initialize(Vector3 startPosition, Vector3 endPosition, float movementOffset, float otherMovementOffset, Curve2DSampler sampler)
    {
        var model = Owner.GetComponent<EnemyShipModel>();
        // A missing model is logged but does not stop the flight; the animator stays null and
        // AdjustXDir then does nothing.
        if (model is null) Log.Error("Enemy has no EnemyShipModel.. " + Owner.Name, this);
        _meshAnimator = model?.Animator;
        if (_meshAnimator is not null) _meshAnimator.Enabled = true;
        Transform.Position = startPosition;
        // Both targets start equal, so after landing the ship holds its place until NextPosition
        // is set.
        EndPosition = _nextPosition = new Vector2(endPosition.X, endPosition.Y);
        MovementOffset = movementOffset;
        OtherMovementOffset = otherMovementOffset;
        MoveOnPath = true;
        _isForward = true;
        SamplerManger = new Curve2DSamplerManger(sampler);
        // An earlier landing put the late update to sleep; unless it is woken, the end of the new
        // path would go unnoticed.
        WakeLateUpdate();
    }

    public void AdjustMovementOffset(float value) => MovementOffset = value;

    public void AdjustOtherMovementOffset(float value) => OtherMovementOffset = value;

    /// <summary>
    /// Moves the landing point for the snap at the curve's end; NextPosition stays as it was.
    /// </summary>
    public void AdjustEndPosition(Vector3 position) => EndPosition = new Vector2(position.X, position.Y);

    protected override void OnStart()
    {
        if (_rotationBound) return;
        _rotationBound = true;
        var manager = Owner.GetOrAddComponent<RotationManager>();
        manager.SetFaceAngleToEnemy();
        manager.Subscribe(this, RotationAxis.Z);
    }

    public override Vector2 UpdateDirection()
    {
        var p = Transform.Position;
        if (MoveOnPath)
        {
            if (SamplerManger is null) return Vector2.Zero;
            SamplerManger.SampleForward(Speed * GameTime.DeltaTime);
            AdjustXDir(-SamplerManger.Tangent.X);
            return SamplerManger.Tangent;
        }
        var toTarget = _nextPosition - new Vector2(p.X, p.Y);
        AdjustXDir((_nextPosition.X - p.X) * Speed);
        // Left unnormalized on purpose of the velocity formula: 0.5 units away at speed 4 gives
        // velocity 2, which shrinks as the ship closes in.
        return toTarget;
    }

    protected override void OnLateUpdate()
    {
        if (SamplerManger is null) MoveOnPath = false;
        else if (MoveOnPath && SamplerManger.Distance >= SamplerManger.CurveLength)
        {
            MoveOnPath = false;
            // Removes the gap between the body, which is driven by velocity, and the intended
            // place, and sets the depth to 0.
            Transform.Position = new Vector3(EndPosition, 0f);
        }
        // Off its path the check has nothing to do until Initialize puts it on one again.
        if (!MoveOnPath) SleepLateUpdate();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // A ship disabled in mid-flight gives up its path and does not resume it when enabled
        // again; that takes another Initialize.
        MoveOnPath = false;
    }

    private void AdjustXDir(float target)
    {
        // The pattern also rejects a null animator.
        if (_meshAnimator is not { IsActiveAndEnabled: true }) return;
        // Moves by at most 0.05 per call and stops at the target: from 0 toward 0.12 it goes 0.05,
        // 0.10, 0.12.
        _lastXDir = target > _lastXDir ? MathF.Min(_lastXDir + acceleration, target) : MathF.Max(_lastXDir - deceleration, target);
        _meshAnimator.SetFloat(EnemyShipModel.XDirectionProp, _lastXDir);
    }

    public float EditRotation(float angle) => FollowPath && MoveOnPath ? Math2D.VectorToDegree(Direction) : angle;
}
