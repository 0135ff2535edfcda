using System.Numerics;
using System.Runtime.CompilerServices;
using Vellmar.Collision;
using Zephrane.Engine;

namespace Drom.Weapons;

/// <summary>
/// Flies a pooled shot: each frame a direction (its own, or a homing course), a step of direction × speed
/// (homing shots faster with their flight time) and a smoothed turn of the visual toward the flight.
/// </summary>
public partial class ProjectileMover : Behaviour
{
    public const float RotationSpeed = 180f;
    public const float FocusDistance = 2f;
    public const float MinTravelTime = 0.05f;
    public const float MaxTargetAngle = 60f;

    private static int _playerProjectileLayer = -1;
    private static int _playerAntiProjectileLayer = -1;
    private static int _enemyProjectileLayer = -1;

    protected Transform? _movingTransform;
    protected Transform? _rotatingTransform;
    protected Projectile? _projectile;
    protected float _homingMissileAcc;
    protected bool _homingMissleDistanceReached;
    protected float _rotationVelocity;
    protected float _travelTime;
    protected Vector3 _homingMissileLastDir;
    private bool _subscribed;
    private bool _started;
    // Where this mover flies in the straight-flight batch; -1 while it flies on its own.
    private StraightFlight? _flight;
    private int _member = -1;
    private Vector2 _direction;
    private Vector2 _velocity;

    public Transform? MovingTransform { get => _movingTransform; set { _movingTransform = value; Unsettle(); } }

    public Transform? RotatingTransform { get => _rotatingTransform; set { _rotatingTransform = value; Unsettle(); } }

    public Projectile? Projectile
    {
        get => _projectile;
        set
        {
            if (_member >= 0 && _projectile is { } old && ReferenceEquals(old.Flight, this)) old.Flight = null;
            _projectile = value;
            if (_member >= 0 && value is not null) value.Flight ??= this;
            Unsettle();
        }
    }

    public Vector2 Direction { get => _direction; set { _direction = value; Unsettle(); } }

    public Vector2 Velocity { get => _velocity; set { _velocity = value; Unsettle(); } }

    /// <summary>The homing target; a hit clears it.</summary>
    public Transform? Target { get; set; }

    public bool IsProjectileHoming => _projectile is { IsHoming: true };

    public float Speed => _projectile?.Speed ?? 0f;

    protected override void OnCreate()
    {
        _movingTransform ??= Transform;
        _projectile ??= GetComponent<Projectile>();
    }

    protected override void OnStart()
    {
        if (_playerProjectileLayer < 0) _playerProjectileLayer = Layers.NameToLayer("Player_Projectile");
        if (_playerAntiProjectileLayer < 0) _playerAntiProjectileLayer = Layers.NameToLayer("Player_AntiProjectile");
        if (_projectile is not null && !_subscribed)
        {
            _projectile.OnCollision += Projectile_OnCollision;
            _subscribed = true;
        }
        _started = true;
        JoinFlight();
    }

    protected override void OnEnable()
    {
        if (_rotatingTransform is not null) _rotatingTransform.LocalRotation = Quaternion.Identity;
        Target = null;
        _travelTime = 0f;
        _homingMissileAcc = 0f;
        _homingMissleDistanceReached = false;
        _homingMissileLastDir = Vector3.Zero;
        _rotationVelocity = 0f;
        _rotationSettled = false;
        _facingKnown = false;
        if (_started) JoinFlight();
    }

    protected override void OnDisable() => LeaveFlight();

    // Only the plain mover: a subclass may steer from state the batch does not follow.
    private void JoinFlight()
    {
        if (_member >= 0 || GetType() != typeof(ProjectileMover)) return;
        if (_projectile is { Flight: not null } p && !ReferenceEquals(p.Flight, this)) return;
        var flight = StraightFlight.Current;
        _flight = flight;
        _member = flight.Join(this);
        if (_projectile is not null) _projectile.Flight = this;
        JoinUpdateBatch(flight, _member);
    }

    private void LeaveFlight()
    {
        if (_member < 0) return;
        if (_projectile is { } p && ReferenceEquals(p.Flight, this)) p.Flight = null;
        // A batch of an engine that is gone is dropped whole.
        if (ReferenceEquals(_flight, StraightFlight.Current)) _flight!.Leave(_member);
        LeaveUpdateBatch();
        _flight = null;
        _member = -1;
    }

    /// <summary>Flown by the straight-flight batch, and whether its next step is the batch's own (tests).</summary>
    internal (bool Batched, bool Steady) FlightState => _member < 0 ? (false, false) : (true, _flight![_member].Steady);

    /// <summary>Something the next frame's flight depends on has changed: that step goes through this mover.</summary>
    internal void Unsettle()
    {
        if (_member >= 0) _flight!.Unsettle(_member);
    }

    /// <summary>A batched step that the batch cannot take alone: the whole frame's flight, then what it left.</summary>
    internal void FlyInBatch(int member)
    {
        OnUpdate();
        Capture(member);
    }

    /// <summary>A batched step whose visual was turned from outside: the mover's turn, then what it left.</summary>
    internal void TurnInBatch(int member)
    {
        UpdateRotation();
        Capture(member);
    }

    private void Capture(int member)
    {
        // The flight may have ended inside the step (the shot freed by what it ran).
        if (_member != member) return;
        ref var e = ref _flight![member];
        e.Root = _movingTransform ?? Transform;
        e.Visual = _rotatingTransform;
        e.Velocity = _velocity;
        e.FallAt = _projectile?.FallAt ?? -1f;
        var turner = _rotatingTransform?.Parent;
        e.VisualVersion = _rotatingTransform?.Version ?? 0;
        e.Turner = turner;
        e.TurnerVersion = turner?.Version ?? 0;
        e.Above = _leftAbove;
        e.Steady = _projectile is { IsHoming: false } && (_rotatingTransform is null || (_rotationSettled && _direction == _settledDirection));
    }

    protected override void OnDestroy()
    {
        if (_projectile is not null && _subscribed) _projectile.OnCollision -= Projectile_OnCollision;
        _subscribed = false;
    }

    protected override void OnUpdate()
    {
        if (_projectile is null) return;
        _projectile.StepFall();
        Direction = UpdateDirection();
        UpdateVelocity();
        UpdateMovement();
        UpdateRotation();
    }

    public virtual Vector2 UpdateDirection() => IsProjectileHoming ? UpdateDirectionHoming() : _projectile!.ShotDirection;

    public virtual void UpdateVelocity() => Velocity = Direction * Speed;

    public virtual void UpdateMovement()
    {
        var dt = GameTime.DeltaTime;
        var step = Velocity * dt;
        if (IsProjectileHoming)
        {
            _homingMissileAcc += dt;
            step *= _homingMissileAcc;
        }
        Advance(_movingTransform ?? Transform, step);
    }

    /// <summary>
    /// Moves a shot by a world step (the straight-shot batch moves its shots with the same numbers) and hands the
    /// physics its new place while the transform is at hand.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void Advance(Transform t, Vector2 step)
    {
        // Pooled shots mostly sit under an unmoved container: there world and local position are the same numbers,
        // and the step skips a world refresh and a matrix inverse per shot and frame.
        var parent = t.Parent;
        if (parent is null || parent.WorldMatrix.IsIdentity)
        {
            var local = t.LocalPosition;
            t.LocalPosition = new Vector3(local.X + step.X, local.Y + step.Y, local.Z);
        }
        else
        {
            var p = t.Position;
            t.Position = new Vector3(p.X + step.X, p.Y + step.Y, p.Z);
        }
        Physics2D.Feed(t);
    }

    /// <summary>What the settled check compares: the visual's own turn, its shot's, and that of what the shot hangs under.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void ReadTurns(Transform rotating, out Quaternion local, out Quaternion parentLocal, out Quaternion above)
    {
        var parent = rotating.Parent;
        local = rotating.LocalRotation;
        parentLocal = parent?.LocalRotation ?? Quaternion.Identity;
        above = parent is null ? Quaternion.Identity : TurnAbove(parent);
    }

    /// <summary>The world turn of what the visual's parent hangs under, as the settled check reads it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Quaternion TurnAbove(Transform parent) => parent.Parent?.Rotation ?? Quaternion.Identity;

    public virtual void UpdateRotation()
    {
        var rotating = _rotatingTransform;
        if (rotating is null) return;
        var direction = Direction;
        // The facing is kept here rather than read back from the world rotation each frame: that round trip is
        // never exact, so a straight shot would never settle. Anything that turns the visual from outside (its own
        // rotation, its shot's, what the shot hangs under) makes it read the facing again.
        ReadTurns(rotating, out var local, out var parentLocal, out var above);
        if (local != _leftLocal || parentLocal != _leftParentLocal || above != _leftAbove)
        {
            _facingKnown = false;
            _rotationSettled = false;
        }
        else if (_rotationSettled && direction == _settledDirection) return;
        var target = SignedAngle(Vector2.UnitY, direction);
        float current;
        if (_facingKnown)
        {
            current = _facing;
        }
        else
        {
            var up = Vector3.Transform(Vector3.UnitY, rotating.Rotation);
            current = SignedAngle(Vector2.UnitY, new Vector2(up.X, up.Y));
        }
        _settledDirection = direction;
        _leftParentLocal = parentLocal;
        _leftAbove = above;
        if (MathF.Abs(DeltaAngle(current, target)) <= SettleTolerance && MathF.Abs(_rotationVelocity) * 0.1f <= SettleTolerance)
        {
            // Facing its flight already (a fresh straight shot always is): nothing to write.
            _rotationVelocity = 0f;
            _facing = current;
            _facingKnown = true;
            _rotationSettled = true;
            _leftLocal = local;
            return;
        }
        var angle = SmoothDampAngle(current, target, ref _rotationVelocity, 0.1f, GameTime.DeltaTime, out var reached);
        if (!reached && MathF.Abs(DeltaAngle(angle, target)) <= SettleTolerance && MathF.Abs(_rotationVelocity) * 0.1f <= SettleTolerance)
        {
            angle = target;
            _rotationVelocity = 0f;
            reached = true;
        }
        rotating.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * (MathF.PI / 180f));
        _facing = angle;
        _facingKnown = true;
        _rotationSettled = reached;
        _leftLocal = rotating.LocalRotation;
    }

    /// <summary>Degrees within which the visual counts as facing its flight; far below a pixel at any shot size.</summary>
    public const float SettleTolerance = 1e-3f;

    private float _facing;
    private bool _facingKnown;
    private bool _rotationSettled;
    private Vector2 _settledDirection;
    private Quaternion _leftLocal;
    private Quaternion _leftParentLocal;
    private Quaternion _leftAbove;

    private static float DeltaAngle(float from, float to)
    {
        var delta = to - from;
        return delta - MathF.Floor((delta + 180f) / 360f) * 360f;
    }

    /// <summary>The homing course: straight at first, then turning at most 180 degrees per second toward the target.</summary>
    public virtual Vector2 UpdateDirectionHoming()
    {
        var projectile = _projectile!;
        var dt = GameTime.DeltaTime;
        _travelTime += dt;
        if (_travelTime < MinTravelTime) return projectile.ShotDirection;
        if (Target is null || !Target.Owner.IsAlive()) Target = FindHomingTarget();
        if (Target is null || !Target.Owner.ActiveInHierarchy)
            return _homingMissileLastDir != Vector3.Zero ? new Vector2(_homingMissileLastDir.X, _homingMissileLastDir.Y) : projectile.ShotDirection;
        var direction = Direction;
        if (direction.LengthSquared() < 1e-10f) return projectile.ShotDirection;
        var position = (_movingTransform ?? Transform).Position;
        var targetPosition = Target.Position;
        if (_homingMissleDistanceReached || Vector3.Distance(position, targetPosition) < FocusDistance)
        {
            _homingMissleDistanceReached = true;
            return direction;
        }
        var toTarget = new Vector2(targetPosition.X - position.X, targetPosition.Y - position.Y);
        var limit = MathF.Abs(dt * RotationSpeed);
        var a = Math.Clamp(SignedAngle(direction, toTarget), -limit, limit);
        var turned = WeaponShooter.Rotate(direction, a);
        _homingMissileLastDir = new Vector3(turned, 0f);
        return turned;
    }

    /// <summary>Who a homing shot chases depends on its layer: player shots the enemies (or the boss's parts), enemy shots the player.</summary>
    public Transform? FindHomingTarget()
    {
        var layer = Owner.Layer;
        if (layer == _playerProjectileLayer || layer == _playerAntiProjectileLayer) return HomingTargets.ForPlayerShot(this);
        if (_enemyProjectileLayer < 0) _enemyProjectileLayer = Layers.NameToLayer("Enemy_Projectile");
        if (layer == _enemyProjectileLayer) return HomingTargets.PlayerShip();
        return null;
    }

    /// <summary>Degrees from <paramref name="from"/> to <paramref name="to"/>, counter-clockwise positive, in [-180, 180].</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        var cross = from.X * to.Y - from.Y * to.X;
        var dot = Vector2.Dot(from, to);
        return MathF.Atan2(cross, dot) * (180f / MathF.PI);
    }

    private static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime, float deltaTime, out bool reached)
    {
        reached = false;
        var delta = target - current;
        delta -= MathF.Floor((delta + 180f) / 360f) * 360f;
        target = current + delta;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = deltaTime > 0f ? (result - target) / deltaTime : 0f;
            reached = true;
        }
        return result;
    }

    private void Projectile_OnCollision(TriggerEventArgs2D args, Projectile projectile) => Target = null;
}
