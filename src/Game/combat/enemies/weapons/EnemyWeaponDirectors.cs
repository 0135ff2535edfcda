/*
 * Supplies the direction in which enemy guns fire, with one director class for each way of aiming.
 * An EnemyWeapon calls StartDirecting when its shooting begins and StopDirecting when it ends, and
 * reads Direction for a shot that it does not aim at its own target; EnemyWeaponRotator follows
 * the same aim through Aimed. Initialize has to come before StartDirecting, because the directors
 * that track a directing flag clear it there. Those directors work out new aims in OnUpdate only
 * while the flag is set, and stopping leaves the last aim in place.
 */
using System.Numerics;
using Drom.Main;
using Drom.Movement;
using Pellor;
using Zephrane.Engine;

namespace Drom.Weapons;

/// <summary>The aiming half of an enemy gun: keeps a 2D aim up to date while its weapon shoots.</summary>
public abstract class EnemyWeaponDirector : Behaviour
{
    /// <summary>
    /// Points down from the start, so a gun that fires before its director has set an aim shoots
    /// straight down.
    /// </summary>
    private Vector2 _direction = new(0f, -1f);

    /// <summary>The aim; every setting is told to <see cref="Aimed"/>.</summary>
    public Vector2 Direction
    {
        get => _direction;
        set
        {
            // Stored before the event is raised, so a handler that reads Direction already sees
            // the new aim.
            _direction = value;
            Aimed?.Invoke(value);
        }
    }

    /// <summary>Raised with the aim each time it is set (the turret's rotator keeps it rather than asking every step).</summary>
    public event Action<Vector2>? Aimed;

    /// <summary>
    /// The meaning of speed is up to the subclass: sweeps per second between two points, degrees
    /// per second for the circle, and unused by the others.
    /// </summary>
    public abstract void Initialize(float speed, Transform weaponTransform, Transform shotOrigin);

    public abstract void StartDirecting();

    public abstract void StopDirecting();

    /// <summary>
    /// Normalises in three dimensions and then drops z, so the result is shorter than 1 when the
    /// input has depth: (3, 0, 4) becomes (0.6, 0).
    /// </summary>
    protected static Vector2 Flat(Vector3 v)
    {
        var n = Math2D.NormalizedOrZero(v);
        return new Vector2(n.X, n.Y);
    }

    /// <summary>
    /// Only x and y turn; z passes through, so Flat still takes the depth into account.
    /// </summary>
    protected static Vector3 RotateZ(Vector3 v, float degrees)
    {
        var r = Math2D.Rotate(new Vector2(v.X, v.Y), degrees);
        return new Vector3(r.X, r.Y, v.Z);
    }
}

/// <summary>Straight down, always.</summary>
public sealed class EnemyWeaponDirectorDown : EnemyWeaponDirector
{
    public override void Initialize(float speed, Transform weaponTransform, Transform shotOrigin) => Direction = new Vector2(0f, -1f);

    public override void StartDirecting() { }

    public override void StopDirecting() { }
}

/// <summary>Along the template's origin-to-target line, taken when shooting starts, with an optional random spread.</summary>
public sealed class EnemyWeaponDirectorStraight : EnemyWeaponDirector
{
    private const float _minSpread = -30f;
    private const float _maxSpread = 30f;

    public Transform? _origin;
    public Transform? _target;
    public float _updateTime = 0.5f;
    private bool _spread;

    /// <summary>Spread on: the aim changes every update time while directing (a change wakes the update).</summary>
    public bool _spreadShot
    {
        get => _spread;
        set
        {
            _spread = value;
            // OnUpdate puts itself to sleep while spread is off, so without this call switching it
            // on during shooting would have no effect.
            WakeUpdate();
        }
    }

    private bool _isDirecting;
    /// <summary>
    /// The game time at which the next spread is due, not an elapsed time.
    /// </summary>
    private float _currentUpdateTime;
    private float _currentRotationZ;

    public float CurrentRotationZ => _currentRotationZ;

    public override void Initialize(float speed, Transform weaponTransform, Transform shotOrigin)
    {
        _isDirecting = false;
        _currentRotationZ = 0f;
    }

    /// <summary>
    /// The first aim carries no spread even with spread on; the first random angle comes one update
    /// time later.
    /// </summary>
    public override void StartDirecting()
    {
        _isDirecting = true;
        _currentRotationZ = 0f;
        _currentUpdateTime = GameTime.Time + _updateTime;
        Direction = Flat(Line());
        WakeUpdate();
    }

    public override void StopDirecting() => _isDirecting = false;

    protected override void OnUpdate()
    {
        if (!_isDirecting || !_spread)
        {
            // Nothing to do until it directs again with spread on.
            SleepUpdate();
            return;
        }
        if (GameTime.Time < _currentUpdateTime) return;
        // Counted from now rather than from the missed deadline, so a long frame leads to one new
        // draw and not to several in a row.
        _currentUpdateTime = GameTime.Time + _updateTime;
        _currentRotationZ = EngineRandom.Range(_minSpread, _maxSpread);
        // Turns the fresh line and not the previous aim, so spreads do not add up: 20 degrees
        // followed by -10 ends 10 degrees off the line, not 10 on the other side of it.
        Direction = Flat(RotateZ(Line(), _currentRotationZ));
    }

    private Vector3 Line() => _origin is not null && _target is not null ? _target.Position - _origin.Position : new Vector3(0f, -1f, 0f);
}

/// <summary>Sweeps the aim back and forth between two points, 1 / speed seconds per sweep.</summary>
public sealed class EnemyWeaponDirectorBetweenTwoPoints : EnemyWeaponDirector
{
    public Transform? _origin;
    public Transform? _firstTarget;
    public Transform? _secondTarget;
    public float _startTargetDir;
    public int _startDirection = 1;
    private float _currentTargetDir;
    /// <summary>
    /// 1 moves toward the second target, -1 back toward the first.
    /// </summary>
    private int _direction = 1;
    private float _speed;
    private bool _isDirecting;

    public float CurrentTargetDir => _currentTargetDir;

    public override void Initialize(float speed, Transform weaponTransform, Transform shotOrigin)
    {
        _speed = speed;
        _isDirecting = false;
        _currentTargetDir = _startTargetDir;
        _direction = _startDirection;
    }

    public override void StartDirecting()
    {
        _isDirecting = true;
        _currentTargetDir = _startTargetDir;
        _direction = _startDirection;
    }

    public override void StopDirecting() => _isDirecting = false;

    protected override void OnUpdate() => Advance(GameTime.DeltaTime);

    internal void Advance(float deltaTime)
    {
        if (!_isDirecting || _origin is null || _firstTarget is null || _secondTarget is null) return;
        // With speed 0.5 a frame of 0.1 s moves the fraction by 0.05, so a full sweep takes 2 s.
        // The clamp lands exactly on 0 or 1, which the equality tests below need in order to turn
        // the sweep round.
        _currentTargetDir = Math.Clamp(_currentTargetDir + deltaTime * _speed * _direction, 0f, 1f);
        if (_currentTargetDir == 1f) _direction = -1;
        else if (_currentTargetDir == 0f) _direction = 1;
        var aim = Vector3.Lerp(_firstTarget.Position, _secondTarget.Position, _currentTargetDir);
        Direction = Flat(aim - _origin.Position);
    }
}

/// <summary>Turns the aim counter-clockwise at a steady rate, starting from its target at each start.</summary>
public sealed class EnemyWeaponDirectorCircle : EnemyWeaponDirector
{
    public Transform? _target;
    private float _speed;
    private float _currentRotationZ;
    private bool _isDirecting;

    public override void Initialize(float speed, Transform weaponTransform, Transform shotOrigin)
    {
        _speed = speed;
        _isDirecting = false;
        _currentRotationZ = 0f;
    }

    public override void StartDirecting()
    {
        _isDirecting = true;
        _currentRotationZ = 0f;
    }

    public override void StopDirecting() => _isDirecting = false;

    protected override void OnUpdate() => Advance(GameTime.DeltaTime);

    internal void Advance(float deltaTime)
    {
        if (!_isDirecting) return;
        // At speed 90, half a second adds 45 degrees.
        _currentRotationZ += deltaTime * _speed;
        // Read again each frame, so the turning angle is added to wherever the target now lies
        // from this object.
        var toTarget = _target is not null ? _target.Position - Transform.Position : new Vector3(0f, -1f, 0f);
        Direction = Flat(RotateZ(toTarget, _currentRotationZ));
    }
}

/// <summary>
/// At the player, corrected for the camera's perspective: aims at the point of the camera-to-player line that
/// lies at about the shot origin's depth, and never upward.
/// </summary>
public sealed class EnemyWeaponDirectorToPlayer : EnemyWeaponDirector
{
    private Transform? _playerTransform;
    private Transform? _shotOrigin;
    private Transform? _weaponTransform;
    private Vector3 _rotationOrigin;
    private bool _isDirecting;
    private Camera? _cam;

    public override void Initialize(float speed, Transform weaponTransform, Transform shotOrigin)
    {
        _isDirecting = false;
        // Looked up only here: if no player is found, OnUpdate leaves the aim alone until the next
        // Initialize.
        _playerTransform = PlayerTarget.Find();
        _shotOrigin = shotOrigin;
        _weaponTransform = weaponTransform;
    }

    public override void StartDirecting() => _isDirecting = true;

    public override void StopDirecting() => _isDirecting = false;

    protected override void OnUpdate()
    {
        if (!_isDirecting || _playerTransform is null) return;
        // Looked up again each frame until a camera is found, then kept; until then a point at z =
        // -10 stands in for it.
        _cam ??= Camera.Main;
        var camera = _cam?.Transform.Position ?? new Vector3(0f, 0f, -10f);
        Direction = Aim(camera, _playerTransform.Position);
    }

    internal Vector2 Aim(Vector3 camera, Vector3 player)
    {
        var aim = player;
        if (_weaponTransform is not null && _shotOrigin is not null)
        {
            var w = _weaponTransform.Position;
            // The gun's pivot in x and y, moved to the depth of the shot origin.
            _rotationOrigin = new Vector3(w.X, w.Y, _shotOrigin.Position.Z);
            var o = _rotationOrigin;
            var flat = new Vector2(player.X, player.Y).Length();
            var distance = Vector3.Distance(camera, player);
            // The share of the camera-to-player distance that covers the origin's depth. Camera
            // (0, 0, -10), player (0, -5, 0) and origin depth 2 give k = 0.2 and f = 1.2, so the
            // aim point is (0, -6, 2), at the origin's depth. Where a division by zero threatens,
            // k is 0 and the aim point is the player.
            var k = distance > 0f && camera.Z != 0f ? MathF.Abs(o.Z / MathF.Cos(MathF.Atan(flat / camera.Z)) / distance) : 0f;
            var f = o.Z >= player.Z ? 1f + k : 1f - k;
            aim = camera + f * (player - camera);
        }
        var n = Math2D.NormalizedOrZero(aim - _rotationOrigin);
        // A player above the gun is mirrored below it: (0.6, 0.8) becomes (0.6, -0.8).
        return new Vector2(n.X, -MathF.Abs(n.Y));
    }
}
