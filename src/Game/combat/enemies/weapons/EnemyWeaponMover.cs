/*
 * Moves a weapon part from one random point to the next inside its bounds. OnEnable draws the
 * first point and subscribes to the weapon model, whose OnInitialize event opens the gate that
 * OnUpdate checks. Each update then runs UpdateVelocity before UpdateMovement, which only applies
 * the Velocity it finds. OnDisable closes the gate, so after enabling again Initialize must be
 * called anew before the part moves.
 */
using System.Numerics;
using Drom.Enemy;
using Zephrane.Engine;
using Zephrane.Engine.Animation;

namespace Drom.Weapons;

/// <summary>
/// Drifts a boss weapon part around a small rectangle of its local x and z: a point is drawn, approached along the
/// speed curve, and a new one drawn once the part is within reach of it. Moves only after the part was initialised.
/// </summary>
public sealed class EnemyWeaponMover : Behaviour
{
    private const float ArrivalDistance = 0.1f;

    private Transform? _movingTransform;
    private BossShipWeaponModel? _weaponModel;
    private float _speed = 2.5f;
    private Curve _speedCurve = Curve.Constant(1f);
    private Vector2 _min = new(-0.5f, -0.5f);
    private Vector2 _max = new(0.5f, 0.5f);
    private Vector3 _startPosition;
    private Vector3 _nextPosition;
    private bool _isInitialized;
    private bool _subscribed;
    private Action? _initialize;

    public Vector3 Direction { get; set; }

    public Vector3 Velocity { get; set; }

    public Transform MovingTransform
    {
        get => _movingTransform ?? Transform;
        set => _movingTransform = value;
    }

    public BossShipWeaponModel? WeaponModel
    {
        get => _weaponModel;
        set => _weaponModel = value;
    }

    public float Speed
    {
        get => _speed;
        set => _speed = value;
    }

    public Curve SpeedCurve
    {
        get => _speedCurve;
        set => _speedCurve = value;
    }

    /// <summary>The rectangle of local positions: x along local x, y along local z.</summary>
    public void SetBounds(Vector2 min, Vector2 max)
    {
        // A point already drawn is kept; the new bounds count from the next draw.
        _min = min;
        _max = max;
    }

    public Vector2 Min => _min;

    public Vector2 Max => _max;

    public Vector3 NextPosition => _nextPosition;

    public bool IsInitialized => _isInitialized;

    protected override void OnEnable()
    {
        DrawNextPosition();
        // The model must be set before enabling to be subscribed to; otherwise only a direct call
        // of Initialize starts the movement.
        if (_weaponModel is not null && !_subscribed)
        {
            _weaponModel.OnInitialize += _initialize ??= Initialize;
            _subscribed = true;
        }
    }

    protected override void OnDisable()
    {
        _isInitialized = false;
        if (_subscribed && _weaponModel is not null && _weaponModel.IsAlive()) _weaponModel.OnInitialize -= _initialize;
        _subscribed = false;
    }

    public void Initialize() => _isInitialized = true;

    protected override void OnUpdate()
    {
        if (!_isInitialized) return;
        UpdateVelocity();
        UpdateMovement(GameTime.DeltaTime);
    }

    public void UpdateVelocity()
    {
        // Taken before a possible redraw, so on the frame of arrival the part still heads for the
        // old point and turns to the new one at the next update.
        var d = _nextPosition - MovingTransform.LocalPosition;
        if (d.Length() <= ArrivalDistance) DrawNextPosition();
        Direction = d.LengthSquared() > 0f ? Vector3.Normalize(d) : Vector3.Zero;
        var span = _nextPosition - _startPosition;
        var lengthSquared = span.LengthSquared();
        // The share of the leg covered, by projection: on a leg from x = 0 to x = 2, a part at 0.5
        // gives 1 / 4 = 0.25. A leg of zero length gives 0 instead of dividing by zero.
        var t = lengthSquared > 0f ? Math.Clamp(Vector3.Dot(span, Transform.LocalPosition - _startPosition) / lengthSquared, 0f, 1f) : 0f;
        Velocity = Direction * (_speedCurve.Evaluate(t) * _speed);
    }

    public void UpdateMovement(float deltaTime)
    {
        var moving = MovingTransform;
        var velocity = Velocity;
        // The y step is zero, so the part keeps its local height.
        moving.LocalPosition += new Vector3(velocity.X * deltaTime, 0f, velocity.Z * deltaTime);
    }

    private void DrawNextPosition()
    {
        _nextPosition = new Vector3(EngineRandom.Range(_min.X, _max.X), 0f, EngineRandom.Range(_min.Y, _max.Y));
        // The new leg starts where the part is now, which puts the speed curve back to its
        // beginning.
        _startPosition = Transform.LocalPosition;
    }
}
