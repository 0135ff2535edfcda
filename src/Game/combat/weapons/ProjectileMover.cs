using System.Numerics;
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

    protected Transform? _movingTransform;
    protected Transform? _rotatingTransform;
    protected Projectile? _projectile;
    protected float _homingMissileAcc;
    protected bool _homingMissleDistanceReached;
    protected float _rotationVelocity;
    protected float _travelTime;
    protected Vector3 _homingMissileLastDir;
    private bool _subscribed;

    public Transform? MovingTransform { get => _movingTransform; set => _movingTransform = value; }

    public Transform? RotatingTransform { get => _rotatingTransform; set => _rotatingTransform = value; }

    public Projectile? Projectile { get => _projectile; set => _projectile = value; }

    public Vector2 Direction { get; set; }

    public Vector2 Velocity { get; set; }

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
    }

    protected override void OnDestroy()
    {
        if (_projectile is not null && _subscribed) _projectile.OnCollision -= Projectile_OnCollision;
        _subscribed = false;
    }

    protected override void OnUpdate()
    {
        if (_projectile is null) return;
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
        var t = _movingTransform ?? Transform;
        var p = t.Position;
        t.Position = new Vector3(p.X + step.X, p.Y + step.Y, p.Z);
    }

    public virtual void UpdateRotation()
    {
    }

    public virtual Vector2 UpdateDirectionHoming() => _projectile!.ShotDirection;

    private void Projectile_OnCollision(TriggerEventArgs2D args, Projectile projectile) => Target = null;
}
