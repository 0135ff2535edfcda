/*
 * Flies a homing projectile frame by frame: a due fall is applied first, then the speed grows, the
 * direction is steered, and the transform is moved and fed to the physics. Enabling resets the
 * flight state, so a reused missile starts afresh. A missing or inactive target is replaced
 * through HomingTargets, while a contact drops the target and restarts the speed ramp.
 */
using System.Numerics;
using Vellmar.Collision;
using Zephrane.Engine;

namespace Drom.Weapons;

/// <summary>
/// The mover of the special weapon's homing missiles: starts at an eighth of the shot's speed, speeds up by
/// 1.2 per frame and turns toward a target picked by angle at 60 degrees per second.
/// </summary>
public partial class HomingMissileMover : Behaviour
{
    protected Transform? _movingTransform;
    protected Projectile? _projectile;
    protected float _currentSpeed;
    protected float _travelTime;
    /// <summary>
    /// Stays set until the next enable, even if the target moves away or is replaced, so the
    /// missile does not circle it.
    /// </summary>
    protected bool _homingMissleDistanceReached;
    private bool _subscribed;
    private Action<TriggerEventArgs2D, Projectile>? _collisionHandler;

    public Transform? MovingTransform { get => _movingTransform; set => _movingTransform = value; }

    public Projectile? Projectile { get => _projectile; set => _projectile = value; }

    /// <summary>The transform steered toward; may be set before the first frame.</summary>
    public Transform? Target { get; set; }

    public Vector2 Direction { get; set; }

    public float CurrentSpeed => _currentSpeed;

    protected override void OnCreate()
    {
        _movingTransform ??= Transform;
        _projectile ??= GetComponent<Projectile>();
    }

    protected override void OnEnable()
    {
        _travelTime = 0f;
        _currentSpeed = 0f;
        _homingMissleDistanceReached = false;
        (_movingTransform ?? Transform).LocalRotation = Quaternion.Identity;
        // Clears any target given earlier, so a caller must set one after enabling.
        Target = null;
        // Zero means not steered yet; the first steering step then takes the projectile's shot
        // direction.
        Direction = Vector2.Zero;
        // Kept in a field so that unsubscribing passes the same delegate and later enables
        // allocate none.
        _collisionHandler ??= Projectile_OnCollision;
        if (_projectile is not null && !_subscribed)
        {
            _projectile.OnCollision += _collisionHandler;
            _subscribed = true;
        }
    }

    protected override void OnDisable()
    {
        Target = null;
        if (_projectile is not null && _subscribed && _collisionHandler is not null) _projectile.OnCollision -= _collisionHandler;
        _subscribed = false;
    }

    protected override void OnUpdate()
    {
        if (_projectile is null) return;
        _projectile.StepFall();
        var speed = _projectile.Speed;
        if (AcceleratingApprox(_currentSpeed, 0f)) _currentSpeed = speed * 0.125f;
        // Growth counts frames, not seconds. At speed 8 the first frame sets 1 and moves at 1.2,
        // the next at 1.44, and the twelfth reaches the cap of 8.
        if (_currentSpeed < speed) _currentSpeed = MathF.Min(_currentSpeed * 1.2f, speed);
        Direction = UpdateDirectionHoming();
        var t = _movingTransform ?? Transform;
        var from = t.Position;
        var to = from + new Vector3(Direction, 0f);
        var delta = to - from;
        var max = _currentSpeed * GameTime.DeltaTime;
        var length = delta.Length();
        // The step never exceeds the length of Direction. With a unit direction, speed 30 and a
        // 1/60 s frame it is 0.5 units. The zero-length test avoids dividing by zero.
        var next = length <= max || length == 0f ? to : from + delta / length * max;
        t.Position = new Vector3(next.X, next.Y, 0f);
        Physics2D.Feed(t);
    }

    public const float TurnRate = 60f;
    public const float ReachDistance = 0.5f;

    /// <summary>Steers toward the target at 60 degrees per second after 0.1 s; within 0.5 units it flies straight on for good.</summary>
    public virtual Vector2 UpdateDirectionHoming()
    {
        var direction = Direction;
        if (direction.LengthSquared() < 1e-10f) direction = _projectile!.ShotDirection;
        var dt = GameTime.DeltaTime;
        _travelTime += dt;
        if (_travelTime < 0.1f) return direction;
        // Only a missing or inactive target triggers a search; if none is found the missile keeps
        // its course.
        if (Target is null || !Target.Owner.ActiveInHierarchy) Target = FindTarget(direction);
        if (Target is null || !Target.Owner.ActiveInHierarchy) return direction;
        var moving = _movingTransform ?? Transform;
        var position = moving.Position;
        var target = Target.Position;
        if (Vector3.Distance(position, target) < ReachDistance) _homingMissleDistanceReached = true;
        if (_homingMissleDistanceReached) return direction;
        // The largest turn this frame in degrees: 1 at 1/60 s, so a target 30 degrees off takes
        // about 30 frames to face. Clamping to both signs allows turns either way.
        var limit = MathF.Abs(dt * TurnRate);
        var a = Math.Clamp(ProjectileMover.SignedAngle(direction, new Vector2(target.X - position.X, target.Y - position.Y)), -limit, limit);
        var turned = WeaponShooter.Rotate(direction, a);
        // Turned by the same angle as the direction, so the picture follows the flight.
        moving.LocalRotationZ += a;
        return turned;
    }

    /// <summary>
    /// Negative until the layer has been looked up.
    /// </summary>
    private static int _playerProjectileLayer = -1;
    private static int _playerAntiProjectileLayer = -1;

    private Transform? FindTarget(Vector2 direction)
    {
        // Looked up once for all missiles: the search runs every frame while a missile has no target.
        if (_playerProjectileLayer < 0) _playerProjectileLayer = Layers.NameToLayer(WeaponShooter.PlayerProjectileLayer);
        if (_playerAntiProjectileLayer < 0) _playerAntiProjectileLayer = Layers.NameToLayer(WeaponShooter.PlayerAntiProjectileLayer);
        var layer = Owner.Layer;
        // Missiles on other layers never search; they steer only toward a target handed to them.
        if (layer != _playerProjectileLayer && layer != _playerAntiProjectileLayer) return null;
        // The limit of 180 degrees lets spawns behind the missile qualify, short of exactly
        // opposite. Boss parts are chosen by angle alone, without the distance limit.
        return HomingTargets.Choose(direction, (_movingTransform ?? Transform).Position, 180f, ReachDistance);
    }

    private void Projectile_OnCollision(TriggerEventArgs2D args, Projectile projectile)
    {
        // Matters for a missile that survives the hit, such as a piercing one: it speeds up again
        // from an eighth and looks for a new target.
        Target = null;
        _currentSpeed = 0f;
    }

    private static bool AcceleratingApprox(float a, float b) => Drom.Movement.AcceleratingMover.Approximately(a, b);
}
