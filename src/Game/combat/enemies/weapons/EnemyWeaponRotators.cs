using System.Numerics;
using Drom.Movement;
using Zephrane.Engine;

namespace Drom.Weapons;

/// <summary>Turns a turret toward its director's aim, within ±60 degrees of straight down.</summary>
public sealed class EnemyWeaponRotator : Behaviour
{
    private const float _minAngle = -60f;
    private const float _maxAngle = 60f;
    // All a step reads while the aim holds, next to the behaviour's own fields so that it comes in with them: the turret
    // (null until the weapon is initialised to turn one) and the rotation it holds after the last turn. A NaN rotation
    // equals nothing, so the next step works the turn out again.
    private Transform? _turret;
    private Quaternion _aimRotation;
    private Links? _links;

    // What the weapon was initialised with (it changes only there, and says so) and the director's aim as it last set
    // it: the directors of held aims sleep, and asking them each step is a miss each.
    private sealed class Links
    {
        public EnemyWeapon? Weapon;
        public EnemyWeaponDirector? Director;
        public Action<Vector2>? TakeAim;
        public Vector2 DirectorAim;
        public bool Flip;
    }

    private static readonly Quaternion Unknown = new(float.NaN, float.NaN, float.NaN, float.NaN);

    protected override void OnStart()
    {
        var links = _links ??= new Links();
        links.Weapon ??= Owner.GetComponent<EnemyWeapon>();
        if (links.Weapon is null) return;
        if (links.Weapon.IsInitialized) Weapon_OnInit();
        links.Weapon.OnInit += Weapon_OnInit;
    }

    protected override void OnDestroy()
    {
        if (_links is not { } links) return;
        if (links.Weapon is not null) links.Weapon.OnInit -= Weapon_OnInit;
        if (links.Director is not null && links.TakeAim is not null) links.Director.Aimed -= links.TakeAim;
    }

    private void Weapon_OnInit()
    {
        var links = _links!;
        var weapon = links.Weapon!;
        links.TakeAim ??= aim =>
        {
            links.DirectorAim = aim;
            _aimRotation = Unknown;
        };
        if (links.Director is not null) links.Director.Aimed -= links.TakeAim;
        links.Director = weapon.ShotDirector;
        links.DirectorAim = links.Director?.Direction ?? new Vector2(0f, -1f);
        if (links.Director is not null) links.Director.Aimed += links.TakeAim;
        links.Flip = weapon.FlipWeaponRotation;
        _turret = weapon.RotateWeapon ? weapon.WeaponTransform : null;
        _aimRotation = Unknown;
        WakeFixedStep();
    }

    protected override void OnFixedStep()
    {
        if (_turret is not { } turret)
        {
            // Nothing to turn until the weapon is initialised (again) to turn it.
            SleepFixedStep();
            return;
        }
        // Most turrets hold their aim: the same aim gives the same rotation, and writing it again would only dirty the turret.
        if (turret.LocalRotation == _aimRotation) return;
        var links = _links!;
        var angle = Math.Clamp((links.Flip ? 1f : -1f) * SignedAngleFromDown(links.DirectorAim), _minAngle, _maxAngle);
        var rotation = Transform.EulerToQuaternion(new Vector3(0f, angle, 0f));
        // What the turret holds after the write (the setter normalises).
        _aimRotation = Quaternion.Normalize(rotation);
        if (turret.LocalRotation == _aimRotation) return;
        turret.LocalRotation = rotation;
    }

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
        _weaponTransform.Rotation = Transform.LookRotation(Vector3.Normalize(look), Vector3.UnitY);
    }
}
