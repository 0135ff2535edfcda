/*
 * Turns a gun's fire signals into armed projectiles. On start the shooter hooks itself to its
 * Weapon's events; the gun's initialisation copies the effective record and picks the shot layer,
 * and an overcharge change copies the record again. When the gun fires, the handler passes
 * template, origin and direction to the abstract Shoot, where a subclass decides how many shots
 * leave and at which angles. Those that fire go through ShootProjectile, which reads only the
 * copied record and layer, so both must be set before the first shot.
 */
using System.Numerics;
using Drom.Config;
using Zephrane.Engine;

namespace Drom.Weapons;

/// <summary>
/// Beside a gun: turns each fire signal into pooled projectiles armed from a snapshot of the gun's effective
/// record (taken at the gun's initialisation and after every overcharge change, so a shot reads no new record).
/// </summary>
public abstract class WeaponShooter : Behaviour
{
    public const string PlayerProjectileLayer = "Player_Projectile";
    public const string PlayerAntiProjectileLayer = "Player_AntiProjectile";

    protected Weapon? _weapon;
    protected WeaponParameters _weaponParameters = WeaponParameters.EmptyOffset;
    /// <summary>
    /// Holds the number Layers.NameToLayer returned, with a negative result replaced by 0; it is
    /// not combined into a bit mask here.
    /// </summary>
    protected int _projectileLayerMask;
    private bool _subscribed;
    private bool _overchargeSubscribed;

    /// <summary>
    /// Assign before OnStart, which subscribes to the gun held at that moment; OnCreate looks for
    /// one only if none is set.
    /// </summary>
    public Weapon? Weapon { get => _weapon; set => _weapon = value; }

    public int ProjectileLayer => _projectileLayerMask;

    public float Damage => _weaponParameters.Damage;
    public float ProjectileSpeed => _weaponParameters.ProjectileSpeed;
    public WeaponTypes WeaponType => _weaponParameters.WeaponType;
    public bool IsAntiProjectile => _weaponParameters.IsAntiProjectile;
    public bool IsPiercing => _weaponParameters.IsPiercing;
    public bool IsHoming => _weaponParameters.IsHoming;
    public bool IsOriginParent => _weaponParameters.IsOriginParent;
    public int NumberOfSplitShots => _weaponParameters.NumberOfSplitShots;
    public float ExplosionRadius => _weaponParameters.ExplosionRadius;

    protected override void OnCreate()
    {
        _weapon ??= GetComponent<Weapon>();
    }

    protected override void OnStart()
    {
        if (_weapon is null || _subscribed) return;
        // A gun initialised before this start has already raised OnInit, so its record is taken
        // directly; later initialisations arrive through the event.
        if (_weapon.IsInitialized) Initialize();
        _weapon.OnInit += Initialize;
        _weapon.OnShoot += Weapon_OnShoot;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        // Removing a handler that was never attached does nothing, so this also holds when OnStart
        // or Initialize never ran.
        if (_weapon is null) return;
        _weapon.OnInit -= Initialize;
        _weapon.OnShoot -= Weapon_OnShoot;
        _weapon.OnOverchargeAdjust -= Weapon_OnOverchargeAdjust;
        _subscribed = false;
        _overchargeSubscribed = false;
    }

    public void Initialize()
    {
        if (_weapon is null) return;
        _weaponParameters = _weapon.WeaponParameters;
        // Initialize runs again each time the gun is initialised; the flag keeps the overcharge
        // handler from being attached twice.
        if (!_overchargeSubscribed)
        {
            _weapon.OnOverchargeAdjust += Weapon_OnOverchargeAdjust;
            _overchargeSubscribed = true;
        }
        _projectileLayerMask = Layers.NameToLayer(_weaponParameters.IsAntiProjectile ? PlayerAntiProjectileLayer : PlayerProjectileLayer);
        if (_projectileLayerMask < 0) _projectileLayerMask = 0;
    }

    private void Weapon_OnOverchargeAdjust()
    {
        // Only the record is renewed; the layer stays as Initialize chose it.
        if (_weapon is not null) _weaponParameters = _weapon.WeaponParameters;
    }

    private void Weapon_OnShoot(Projectile template, Transform origin, Vector2 direction) => Shoot(template, origin, direction);

    public abstract void Shoot(Projectile projectilePrefab, Transform origin, Vector2 direction);

    public virtual void ShootProjectile(Projectile projectilePrefab, Transform origin, Vector2 direction, bool isOriginal, bool playSound)
    {
        var shot = projectilePrefab.Get<Projectile>(true);
        // If the pool yields null, this shot is skipped and the caller carries on.
        shot?.InitializeProjectile(origin, _weaponParameters.ProjectileSpeed, 0f, 0f, 0f, _weaponParameters.IsHoming, direction, _projectileLayerMask,
            _weaponParameters.ExplosionRadius, _weaponParameters.Damage, _weaponParameters.WeaponType, _weaponParameters.NumberOfSplitShots,
            _weaponParameters.IsPiercing, _weaponParameters.IsOriginParent, isOriginal, playSound);
    }

    /// <summary>The direction turned about the view axis by <paramref name="degrees"/> (counter-clockwise positive).</summary>
    public static Vector2 Rotate(Vector2 direction, float degrees)
    {
        // The length is kept. For example, (0, 1) turned by 90 degrees gives s = 1 and c = 0,
        // hence (-1, 0).
        var r = degrees * (MathF.PI / 180f);
        var (s, c) = MathF.SinCos(r);
        return new Vector2(direction.X * c - direction.Y * s, direction.X * s + direction.Y * c);
    }
}

/// <summary>One shot along the gun's direction.</summary>
public sealed class WeaponShooterSingleProjectile : WeaponShooter
{
    public override void Shoot(Projectile projectilePrefab, Transform origin, Vector2 direction) =>
        ShootProjectile(projectilePrefab, origin, direction, true, true);
}

/// <summary>A fan of n = max(count, 2) shots from −30 to +30 degrees; only the first plays its sound.</summary>
public sealed class WeaponShooterMultiProjectile : WeaponShooter
{
    public const float AngleCone = 60f;

    public int NumberOfProjectiles { get; set; } = 3;

    public override void Shoot(Projectile projectilePrefab, Transform origin, Vector2 direction)
    {
        // At least 2, so the division by n - 1 below never divides by zero.
        var n = Math.Max(NumberOfProjectiles, 2);
        var angle = -AngleCone / 2f;
        for (var i = 0; i < n; i++)
        {
            ShootProjectile(projectilePrefab, origin, Rotate(direction, angle), true, i == 0);
            // Both edges of the cone get a shot: n = 3 steps by 30 for -30, 0, 30; n = 4 steps by
            // 20 for -30, -10, 10, 30.
            angle += AngleCone / (n - 1);
        }
    }
}

/// <summary>Fires nothing: a gun that only carries its projectile for others.</summary>
public sealed class WeaponShooterStaticProjectile : WeaponShooter
{
    /// <summary>
    /// The empty body satisfies the abstract method; the base class still subscribes and keeps its
    /// copy of the record current.
    /// </summary>
    public override void Shoot(Projectile projectilePrefab, Transform origin, Vector2 direction)
    {
    }
}
