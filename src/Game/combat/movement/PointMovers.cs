using System.Numerics;
using Drom.Enemy;
using Pellor;
using Zephrane.Engine;
using Zephrane.Engine.Animation;

namespace Drom.Movement;

/// <summary>Drifts around an idle point: after each arrival it waits 1 to 3 s and flies to a fresh point of the ring.</summary>
public sealed class IdleMover : AgentMover
{
    public const float MinWaitTime = 1f;
    public const float MaxWaitTime = 3f;

    private float _minRadius = 0.2f;
    private float _maxRadius = 0.5f;
    private Vector3 _idlePosition;
    private Vector3 _nextPosition;
    private bool _waiting;
    private float _nextTimeToMove;
    private bool _isInitialized;

    public Vector3 NextPosition => _nextPosition;

    public bool IsWaiting => _waiting;

    public void Initialize(Vector3 idlePosition, float minRadius, float maxRadius)
    {
        if (_isInitialized && _idlePosition == idlePosition && _minRadius == minRadius && _maxRadius == maxRadius) return;
        _waiting = false;
        _nextTimeToMove = 0f;
        _idlePosition = _nextPosition = idlePosition;
        _minRadius = minRadius;
        _maxRadius = maxRadius;
        _isInitialized = true;
    }

    public override Vector2 UpdateDirection()
    {
        if (_waiting)
        {
            if (GameTime.Time < _nextTimeToMove) return Vector2.Zero;
            _waiting = false;
        }
        var v = _nextPosition - Transform.Position;
        if (v.Length() <= 0.1f)
        {
            _waiting = true;
            _nextTimeToMove = GameTime.Time + EngineRandom.Range(MinWaitTime, MaxWaitTime);
            var ring = Math2D.NormalizedOrZero(EngineRandom.InsideUnitCircle) * EngineRandom.Range(_minRadius, _maxRadius);
            _nextPosition = new Vector3(_idlePosition.X + ring.X, _idlePosition.Y + ring.Y, _idlePosition.Z);
        }
        return Math2D.NormalizedOrZero(new Vector2(v.X, v.Y));
    }
}

/// <summary>Flees to the other half of the field whenever the player comes within 0.5 of its x mirror.</summary>
public sealed class PlayerEvasionMover : AgentMover
{
    public const float MinWaitTime = 1f;
    public const float MaxWaitTime = 3f;
    public const float EvasionDistance = 0.5f;

    private Vector3 _nextPosition;
    private bool _waiting;
    private float _nextTimeToMove;
    private Transform? _playerShipModel;
    private bool _isinitialized;

    public Vector3 NextPosition => _nextPosition;

    public bool IsWaiting => _waiting;

    internal Transform? Player { get => _playerShipModel; set => _playerShipModel = value; }

    public void Initialize(Vector3 startPosition, bool setToStartPosition)
    {
        _playerShipModel ??= PlayerTarget.Find();
        _nextTimeToMove = 0f;
        _nextPosition = startPosition;
        _waiting = !setToStartPosition;
        _isinitialized = true;
    }

    public override Vector2 UpdateDirection()
    {
        if (!_isinitialized) return Vector2.Zero;
        var position = Transform.Position;
        if (_waiting)
        {
            if (GameTime.Time < _nextTimeToMove || _playerShipModel is null) return Vector2.Zero;
            var player = _playerShipModel.Position;
            if (MathF.Abs(MathF.Abs(player.X) - MathF.Abs(position.X)) >= EvasionDistance) return Vector2.Zero;
            var field = CombatField.Playfield;
            var x = player.X <= 0f
                ? EngineRandom.Range(0.3f * field.Max.X, field.Max.X)
                : EngineRandom.Range(field.Min.X, 0.3f * field.Min.X);
            _nextPosition = new Vector3(x, position.Y, position.Z);
            _waiting = false;
        }
        var v = _nextPosition - position;
        if (v.Length() <= 0.1f)
        {
            _waiting = true;
            _nextTimeToMove = GameTime.Time + EngineRandom.Range(MinWaitTime, MaxWaitTime);
        }
        return Math2D.NormalizedOrZero(new Vector2(v.X, v.Y));
    }
}

/// <summary>
/// Hops sideways to the player's x, staying at least 1.5 above the player, easing in and out along its speed
/// curve and banking toward its travel.
/// </summary>
public sealed class PlayerFollowerMover : AgentMover
{
    private const float _minWaitTime = 0.33f;
    private const float _maxWaitTime = 0.66f;
    private const float acceleration = 0.1f;
    private const float deceleration = 0.1f;
    private const float yMoveVariance = 1f;

    private Animator? _meshAnimator;
    private Vector3 _nextPosition;
    private float _startDistance;
    private bool _waiting;
    private float _nextTimeToMove;
    private Transform? _playerShipModel;
    private Curve _speedCurve = Curve.Constant(1f);
    private float _normalSpeed;
    private bool _isinitialized;
    private float _lastXDir;
    private float _maxY;
    // Never set: followers may sink to y 0. A follower whose first departure lies below 0 has its bounds
    // crossed (_maxY < _minY) and is lifted to 0.
    private const float _minY = 0f;

    public bool IsMoving => !_waiting;

    public Vector3 NextPosition => _nextPosition;

    public float LastXDir => _lastXDir;

    internal Transform? Player { get => _playerShipModel; set => _playerShipModel = value; }

    public void Initialize(Vector3 startPosition, Curve? speedCurve)
    {
        var model = Owner.GetComponent<EnemyShipModel>();
        if (model is null) Log.Error("Enemy has no EnemyShipModel.. " + Owner.Name, this);
        _meshAnimator = model?.Animator;
        if (!_isinitialized)
        {
            _playerShipModel ??= PlayerTarget.Find();
            _speedCurve = speedCurve ?? Curve.Constant(1f);
            _waiting = false;
            _nextTimeToMove = 0f;
            _nextPosition = startPosition;
            _startDistance = 0f;
            _normalSpeed = AgentSpeed;
            _isinitialized = true;
            return;
        }
        _waiting = false;
        var p = Transform.Position;
        _nextPosition = new Vector3(_playerShipModel?.Position.X ?? p.X, p.Y, p.Z);
        _startDistance = Vector3.Distance(p, _nextPosition);
    }

    public override Vector2 UpdateDirection()
    {
        if (!_isinitialized) return Vector2.Zero;
        var position = Transform.Position;
        if (_waiting)
        {
            AdjustXDir(0f);
            if (GameTime.Time < _nextTimeToMove) return Vector2.Zero;
            var player = _playerShipModel?.Position ?? position;
            if (MathF.Abs(player.X - position.X) <= 0.25f)
            {
                _nextTimeToMove = GameTime.Time + _minWaitTime + (_maxWaitTime - _minWaitTime) * EngineRandom.Value;
                return Vector2.Zero;
            }
            if (MathF.Abs(_maxY) < 1e-5f) _maxY = position.Y;
            Log.Info("CALC NEW POSITION", this);
            _waiting = false;
            var y = MathF.Max(player.Y + 1.5f, Clamp(position.Y + (EngineRandom.Value - 0.5f) * yMoveVariance, _minY, _maxY));
            _nextPosition = new Vector3(player.X, y, position.Z);
            _startDistance = Vector3.Distance(position, _nextPosition);
        }
        var v = _nextPosition - position;
        var length = v.Length();
        if (length <= 0.1f)
        {
            _waiting = true;
            _nextTimeToMove = GameTime.Time + _minWaitTime + (_maxWaitTime - _minWaitTime) * EngineRandom.Value;
        }
        else if (_startDistance > 0f)
        {
            var m = MathF.Min(2f * length, _speedCurve.Evaluate(1f - length / _startDistance) * _normalSpeed);
            AgentSpeed = AgentSpeed < m
                ? MathF.Min(AgentSpeed + acceleration * _normalSpeed, m)
                : MathF.Max(AgentSpeed - deceleration * _normalSpeed, m);
            var tilt = _normalSpeed > 0f ? AgentSpeed / _normalSpeed : 0f;
            var playerX = _playerShipModel?.Position.X ?? position.X;
            AdjustXDir(playerX < position.X ? -tilt : tilt);
        }
        else
        {
            AgentSpeed = _normalSpeed;
            AdjustXDir(0f);
        }
        return Math2D.NormalizedOrZero(new Vector2(v.X, v.Y));
    }

    private void AdjustXDir(float target)
    {
        if (_meshAnimator is not { IsActiveAndEnabled: true }) return;
        _lastXDir = _lastXDir < target ? MathF.Min(_lastXDir + acceleration, target) : MathF.Max(_lastXDir - deceleration, target);
        _meshAnimator.SetFloat(EnemyShipModel.XDirectionProp, _lastXDir);
    }
}

/// <summary>A boss's bounce between the walls of its arena.</summary>
public sealed class BounceMover : AgentMover
{
    private const float _waitTime = 0f;
    private const float _minSpeed = 0.8f;
    private const float _maxSpeed = 1.2f;
    public const string BoundsLayer = "BossBouncingBounds";
    // Fresh directions tried in one step when a ray finds no wall, before trying again on the next step.
    private const int RetriesPerStep = 8;
    private const float ArrivalDistance = 0.1f;
    // How far before a hit the ray must still be in open space.
    private const float OpenSpaceProbe = 0.01f;

    private Vector3 _nextPosition;
    private float _startDistance;
    private bool _waiting;
    private float _nextTimeToMove;
    private Curve _speedCurve = Curve.Constant(1f);
    private float _normalSpeed;
    private float _currentSpeed;
    private Vector2 _nextDirection;
    private bool _isinitialized;

    public bool IsMoving => !_waiting;

    public Vector3 NextPosition => _nextPosition;

    public float CurrentSpeed => _currentSpeed;

    public override float Speed => _startDistance > 0f
        ? _currentSpeed * _speedCurve.Evaluate(1f - (new Vector2(_nextPosition.X, _nextPosition.Y) - new Vector2(Transform.Position.X, Transform.Position.Y)).Length() / _startDistance)
        : _currentSpeed;

    public void Initialize(Vector3 startPosition, Curve? speedCurve)
    {
        if (_isinitialized) return;
        _waiting = false;
        _nextTimeToMove = 0f;
        _normalSpeed = _currentSpeed = AgentSpeed;
        _speedCurve = speedCurve ?? Curve.Constant(1f);
        _startDistance = 0f;
        var local = Math2D.NormalizedOrZero(EngineRandom.InsideUnitCircle);
        var world = Transform.TransformDirection(new Vector3(local, 0f));
        // Without a wall to fly to, the boss stays where it is and looks again on the next step.
        _nextPosition = Transform.Position;
        if (!CastTo(Transform.Position, new Vector2(world.X, world.Y))) _waiting = true;
        _isinitialized = true;
    }

    public override Vector2 UpdateDirection()
    {
        if (!_isinitialized) return Vector2.Zero;
        var position = Transform.Position;
        if (_waiting)
        {
            if (GameTime.Time < _nextTimeToMove) return Vector2.Zero;
            if (!CastTo(position, _nextDirection)) return Vector2.Zero;
            _currentSpeed = _normalSpeed * EngineRandom.Range(_minSpeed, _maxSpeed);
            _startDistance = Vector3.Distance(position, _nextPosition);
            _waiting = false;
        }
        var v = _nextPosition - position;
        if (v.Length() <= ArrivalDistance)
        {
            _waiting = true;
            _nextTimeToMove = GameTime.Time + _waitTime;
        }
        return Math2D.NormalizedOrZero(new Vector2(v.X, v.Y));
    }

    /// <summary>
    /// The wall ahead becomes the target and the reflected direction the next one. A zero direction or a ray that
    /// finds no wall tries directions spread evenly around a random one; false when none of them found a wall either. The
    /// arrival step can carry a fast boss a little into the wall it reached, or leave it in a corner beside the
    /// other wall: a wall it starts in, or one within arrival distance, is where it already is and is looked past,
    /// but a face the ray reaches only through a wall is not taken.
    /// </summary>
    private bool CastTo(Vector3 from, Vector2 direction)
    {
        var origin = new Vector2(from.X, from.Y);
        var mask = Layers.GetMask(BoundsLayer);
        var fan = Vector2.Zero;
        var fanned = 0;
        for (var attempt = 0; attempt <= RetriesPerStep; attempt++)
        {
            if (attempt > 0 || direction.LengthSquared() < 1e-12f)
            {
                // The retries fan out evenly from one random direction: in a corner, where most directions find only
                // the walls it stands at, independent draws could all miss the open side and hold the boss a step.
                if (fan == Vector2.Zero)
                {
                    fan = Math2D.NormalizedOrZero(EngineRandom.InsideUnitCircle);
                    if (fan == Vector2.Zero) fan = Vector2.UnitX;
                }
                var angle = MathF.Tau * fanned++ / (RetriesPerStep + 1);
                var (sin, cos) = MathF.SinCos(angle);
                direction = new Vector2(fan.X * cos - fan.Y * sin, fan.X * sin + fan.Y * cos);
            }
            Physics2D.RaycastAll(origin, direction, _hits, float.PositiveInfinity, mask);
            foreach (var hit in _hits)
            {
                if (hit.Distance <= ArrivalDistance) continue;
                // Walls overlap at the corners: a ray looked past a near wall runs on inside it and meets the other
                // wall's face beyond the open area. Only a face reached through open space is a target.
                if (Physics2D.OverlapPoint(hit.Point - direction * OpenSpaceProbe, mask) is not null) continue;
                _nextPosition = new Vector3(hit.Point, 0f);
                _nextDirection = Vector2.Reflect(direction, hit.Normal);
                return true;
            }
        }
        _nextDirection = Vector2.Zero;
        return false;
    }

    private readonly List<RaycastHit2D> _hits = new();
}
