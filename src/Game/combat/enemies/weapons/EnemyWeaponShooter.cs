/*
 * Turns the trigger of an enemy weapon into pooled projectiles. OnStart subscribes to the sibling
 * weapon, whose OnInit leads to InitializeShooter, which caches the parameters, the projectile
 * layer and a seeded random. A trigger then passes through Weapon_OnShoot to the subclass's Shoot,
 * which decides number, place and angle and hands over to ShootProjectile; that takes a shot from
 * the pool, sets it up and raises OnShoot. Until the parameters are cached, the properties that
 * read them return neutral defaults such as zero damage and zero speed.
 */
using System.Numerics;
using Drom.Config;
using Drom.Galaxy;
using Drom.Movement;
using Drom.Util;
using Pellor;
using Vellmar.Pooling;
using Zephrane.Engine;

namespace Drom.Weapons;

/// <summary>What one trigger of the sibling <see cref="EnemyWeapon"/> fires; shots are pooled and fly on "Enemy_Projectile".</summary>
public abstract class EnemyWeaponShooter : Behaviour
{
    public const string ProjectileLayerName = "Enemy_Projectile";

    protected EnemyWeapon? _weapon;
    protected EnemyWeaponParameters? _weaponParameters;
    protected ReseedableRandom? _random;
    protected int _projectileLayerMask;
    /// <summary>
    /// Keeps subscribing and unsubscribing paired: a second OnStart adds no second handler, which
    /// would fire two shots per trigger.
    /// </summary>
    private bool _subscribed;

    /// <summary>Raised with every shot once it is set up.</summary>
    public event Action<Projectile>? OnShoot;

    public EnemyWeapon? Weapon => _weapon;

    public float Damage => _weaponParameters?.Damage ?? 0f;

    public float ProjectileSpeed => _weaponParameters?.ProjectileSpeed ?? 0f;

    public float ProjectileLifeTime => _weaponParameters?.ProjectileLifeTime ?? 0f;

    public float ProjectileWaitTime => _weaponParameters?.ProjectileWaitTime ?? 0f;

    public float FallingAfterSeoncs => _weaponParameters?.FallingAfterSeconds ?? 0f;

    public WeaponTypes WeaponType => _weaponParameters?.WeaponType ?? WeaponTypes.Projectile;

    public bool IsHoming => _weaponParameters?.IsHoming ?? false;

    public bool IsOriginParent => _weaponParameters?.IsOriginParent ?? false;

    public int NumberOfSplitShots => _weaponParameters?.NumberOfSplitShots ?? 0;

    public float ExplosionRadius => _weaponParameters?.ExplosionRadius ?? 0f;

    public int MsNumberOfProjectiles => _weaponParameters?.MsNumberOfProjectiles ?? 0;

    public float MsAngleCone => _weaponParameters?.MsAngleCone ?? 0f;

    public float MsStartOffset => _weaponParameters?.MsStartOffset ?? 0f;

    protected override void OnCreate()
    {
        // A weapon assigned before creation is kept; the lookup runs just when the field is still
        // null.
        _weapon ??= Owner.GetComponent<EnemyWeapon>();
    }

    protected override void OnStart()
    {
        if (_weapon is null || _subscribed) return;
        // The weapon may have initialized before this component started, and its OnInit is then
        // already past. The direct call catches up on that; the subscription below covers later
        // initializations.
        if (_weapon.IsInitialized) InitializeShooter();
        _weapon.OnInit += InitializeShooter;
        _weapon.OnShoot += Weapon_OnShoot;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_weapon is null || !_subscribed) return;
        _weapon.OnInit -= InitializeShooter;
        _weapon.OnShoot -= Weapon_OnShoot;
        _subscribed = false;
    }

    /// <summary>
    /// Runs again at every OnInit of the weapon, so it must stay repeatable: it replaces the cached
    /// parameters and restarts the random sequence from its seed.
    /// </summary>
    private void InitializeShooter()
    {
        if (_weapon is null) return;
        _weaponParameters = _weapon.WeaponParameters;
        _projectileLayerMask = Layers.NameToLayer(ProjectileLayerName);
        // Seeding from the selected mission makes the draws repeat for the same mission; without a
        // mission the seed is 0.
        _random = new ReseedableRandom(MissionsManager.Instance?.SelectedMission?.PreviewData.PostPreviewSeed ?? 0);
        if (_weapon.Projectile is { } template)
        {
            // Warm the pool so the first shot of a mission does not create it.
            var warm = template.GetInstance(true);
            warm?.Free();
        }
    }

    private void Weapon_OnShoot(Projectile? template, Transform origin, Vector2 direction)
    {
        if (template is not null) Shoot(template, origin, direction);
    }

    public abstract void Shoot(Projectile template, Transform origin, Vector2 direction);

    public virtual void ShootProjectile(Projectile template, Transform origin, Vector2 direction, bool isOriginal, bool playSound)
    {
        var shot = template.GetInstance(true);
        // When the pool yields no instance the shot is dropped silently and OnShoot is not raised,
        // so listeners need not expect null.
        if (shot is null) return;
        shot.InitializeProjectile(origin, ProjectileSpeed, ProjectileLifeTime, ProjectileWaitTime, FallingAfterSeoncs, IsHoming, direction,
            _projectileLayerMask, ExplosionRadius, Damage, WeaponType, NumberOfSplitShots, false, IsOriginParent, isOriginal, playSound);
        OnShoot?.Invoke(shot);
    }
}

/// <summary>One shot per trigger; off its parent, shots are not originals (no launch flash, no split).</summary>
public sealed class EnemyWeaponShooterSingleProjectile : EnemyWeaponShooter
{
    public bool _onParent;

    public override void Shoot(Projectile template, Transform origin, Vector2 direction) =>
        ShootProjectile(template, origin, direction, _onParent, true);
}

/// <summary>A fan of at least two shots; the step is the cone over the number of shots; only the first plays its sound.</summary>
public sealed class EnemyWeaponShooterMultiProjectile : EnemyWeaponShooter
{
    public override void Shoot(Projectile template, Transform origin, Vector2 direction)
    {
        // A count of 0 or 1, including the 0 that stands in for missing parameters, still gives
        // two shots.
        var n = Math.Max(MsNumberOfProjectiles, 2);
        for (var i = 0; i < n; i++)
        {
            // Angles are in degrees relative to the aimed direction. With an offset of -30, a cone
            // of 90 and three shots they are -30, 0 and 30: dividing by n leaves the far edge at
            // 60 without a shot.
            var angle = MsStartOffset + i * MsAngleCone / n;
            ShootProjectile(template, origin, Math2D.Rotate(direction, angle), true, i == 0);
        }
    }
}

/// <summary>Drops the shot in from above the field at a seeded x.</summary>
public sealed class EnemyWeaponShooterSpawnProjectile : EnemyWeaponShooter
{
    public override void Shoot(Projectile template, Transform origin, Vector2 direction)
    {
        var field = CombatField.Playfield;
        // Without an initialized random the shot enters at the middle of the field.
        var r = _random?.NextFloat() ?? 0.5f;
        var position = origin.Position;
        // The origin itself is moved, and before ShootProjectile, because the shot is set up from
        // it. On a field from x -5 to 5 a draw of 0.25 gives x -2.5, two units above the top edge;
        // the depth is kept.
        origin.Position = new Vector3(Math2D.Lerp(field.Min.X, field.Max.X, r), field.Max.Y + 2f, position.Z);
        ShootProjectile(template, origin, direction, true, true);
    }
}
