using System.Numerics;
using Drom.Movement;
using Zephrane.Engine;

namespace Drom.Weapons;

/// <summary>Turns a turret toward its director's aim, within ±60 degrees of straight down.</summary>
public sealed class EnemyWeaponRotator : Behaviour
{
    private const float _minAngle = -60f;
    private const float _maxAngle = 60f;
    private EnemyWeapon? _weapon;
    private bool _isInitialized;
    // What the weapon was initialised with (it changes only there, and says so): read here each step, not there.
    private Transform? _turret;
    private EnemyWeaponDirector? _director;
    private bool _flip;
    // The director's aim as it last set it: the directors of held aims sleep, and asking them each step is a miss each.
    private Vector2 _directorAim;
    private Action<Vector2>? _takeAim;

    protected override void OnStart()
    {
        _weapon ??= Owner.GetComponent<EnemyWeapon>();
        if (_weapon is null) return;
        if (_weapon.IsInitialized) Weapon_OnInit();
        _weapon.OnInit += Weapon_OnInit;
    }

    protected override void OnDestroy()
    {
        if (_weapon is not null) _weapon.OnInit -= Weapon_OnInit;
        if (_director is not null && _takeAim is not null) _director.Aimed -= _takeAim;
    }

    private void Weapon_OnInit()
    {
        _isInitialized = true;
        var weapon = _weapon!;
        _turret = weapon.RotateWeapon ? weapon.WeaponTransform : null;
        _takeAim ??= aim => _directorAim = aim;
        if (_director is not null) _director.Aimed -= _takeAim;
        _director = weapon.ShotDirector;
        _directorAim = _director?.Direction ?? new Vector2(0f, -1f);
        if (_director is not null) _director.Aimed += _takeAim;
        _flip = weapon.FlipWeaponRotation;
        WakeFixedStep();
    }

    protected override void OnFixedStep()
    {
        if (!_isInitialized || _turret is not { } turret)
        {
            // Nothing to turn until the weapon is initialised (again).
            SleepFixedStep();
            return;
        }
        var aim = _directorAim;
        var flip = _flip;
        // Most turrets hold their aim: the same aim gives the same rotation, and writing it again would only dirty the turret.
        if (_aimed && aim == _aim && flip == _aimFlip && turret.LocalRotation == _aimRotation) return;
        var angle = Math.Clamp((flip ? 1f : -1f) * SignedAngleFromDown(aim), _minAngle, _maxAngle);
        var rotation = Transform.EulerToQuaternion(new Vector3(0f, angle, 0f));
        _aimed = true;
        _aim = aim;
        _aimFlip = flip;
        // What the turret holds after the write (the setter normalises).
        _aimRotation = Quaternion.Normalize(rotation);
        if (turret.LocalRotation == _aimRotation) return;
        turret.LocalRotation = rotation;
    }

    private bool _aimed;
    private Vector2 _aim;
    private bool _aimFlip;
    private Quaternion _aimRotation;

    /// <summary>Signed angle from (0, -1, 0) to (x, y, 0) about (0, 0, -1), in degrees.</summary>
    internal static float SignedAngleFromDown(Vector2 direction)
    {
        if (direction.LengthSquared() < 1e-12f) return 0f;
        var d = Vector2.Normalize(direction);
        var angle = MathF.Acos(Math.Clamp(-d.Y, -1f, 1f)) * (180f / MathF.PI);
        // The sign is that of (0, 0, -1) · ((0, -1, 0) × d), i.e. of -x; a zero x counts as positive.
        return d.X <= 0f ? angle : -angle;
    }
}

/// <summary>Keeps a transform looking at the player ship.</summary>
public sealed class EnemyWeaponToPlayerRotator : Behaviour
{
    public Transform? _weaponTransform;
    private Transform? _playerTransform;

    protected override void OnStart()
    {
        _playerTransform = PlayerTarget.Find();
    }

    protected override void OnFixedStep()
    {
        if (_weaponTransform is null || _playerTransform is null) return;
        var look = _playerTransform.Position - _weaponTransform.Position;
        if (look.LengthSquared() < 1e-12f) return;
        _weaponTransform.Rotation = Transform.LookRotation(Vector3.Normalize(look), _weaponTransform.Up);
    }
}
