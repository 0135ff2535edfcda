using Drom.Config;
using Newtonsoft.Json;

namespace Drom.Weapons;

/// <summary>
/// The numbers of one enemy or boss gun. Unlike the player's guns, <see cref="Add"/> sums every number,
/// the cooldown included.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class EnemyWeaponParameters
{
    [JsonProperty("scd")]
    private float _shotCooldown;

    [JsonProperty("pau")]
    private float _shotPause;

    [JsonProperty("nsh")]
    private int _numberOfShots;

    [JsonProperty("spd")]
    private float _projectileSpeed;

    [JsonProperty("lit")]
    private float _projectileLifeTime;

    [JsonProperty("wat")]
    private float _projectileWaitTime;

    [JsonProperty("fal")]
    private float _fallingAfterSeconds;

    [JsonProperty("dmg")]
    private float _damage;

    [JsonProperty("exp")]
    private float _explosionRadius;

    [JsonProperty("hom")]
    private bool _isHoming;

    [JsonProperty("spl")]
    private int _numberOfSplitShots;

    [JsonProperty("par")]
    private bool _isOriginParent;

    [JsonProperty("npr")]
    private int _msNumberOfProjectiles;

    [JsonProperty("msc")]
    private float _msAngleCone;

    [JsonProperty("mso")]
    private float _msStartOffset;

    [JsonProperty("typ")]
    private WeaponTypes _weaponType;

    private EnemyWeaponParameters()
    {
    }

    public EnemyWeaponParameters(
        float shotCooldown,
        float shotPause,
        int numberOfShots,
        float projectileSpeed,
        float projectileLifeTime,
        float projectileWaitTime,
        float fallingAfterSeconds,
        float damage,
        float explosionRadius,
        int numberOfSplitShots,
        bool isHoming,
        bool isOriginParent,
        int msNumberOfProjectiles,
        float msAngleCone,
        float msStartOffset,
        WeaponTypes weaponType)
    {
        _shotCooldown = shotCooldown;
        _shotPause = shotPause;
        _numberOfShots = numberOfShots;
        _projectileSpeed = projectileSpeed;
        _projectileLifeTime = projectileLifeTime;
        _projectileWaitTime = projectileWaitTime;
        _fallingAfterSeconds = fallingAfterSeconds;
        _damage = damage;
        _explosionRadius = explosionRadius;
        _numberOfSplitShots = numberOfSplitShots;
        _isHoming = isHoming;
        _isOriginParent = isOriginParent;
        _msNumberOfProjectiles = msNumberOfProjectiles;
        _msAngleCone = msAngleCone;
        _msStartOffset = msStartOffset;
        _weaponType = weaponType;
    }

    public float ShotCooldown => _shotCooldown;

    public float ShotPause => _shotPause;

    public int NumberOfShots => _numberOfShots;

    public float ProjectileSpeed => _projectileSpeed;

    public float ProjectileLifeTime => _projectileLifeTime;

    public float ProjectileWaitTime => _projectileWaitTime;

    public float FallingAfterSeconds => _fallingAfterSeconds;

    public float Damage => _damage;

    public float ExplosionRadius => _explosionRadius;

    public bool IsHoming => _isHoming;

    public bool IsOriginParent => _isOriginParent;

    public int NumberOfSplitShots => _numberOfSplitShots;

    public int MsNumberOfProjectiles => _msNumberOfProjectiles;

    public float MsAngleCone => _msAngleCone;

    public float MsStartOffset => _msStartOffset;

    public WeaponTypes WeaponType => _weaponType;

    public static EnemyWeaponParameters EmptyOffset => new(0f, 0f, 0, 0f, 0f, 0f, 0f, 0f, 0f, 0, false, false, 0, 0f, 0f, WeaponTypes.Projectile);

    public static EnemyWeaponParameters EmptyMultiplier => new(1f, 1f, 1, 1f, 1f, 1f, 1f, 1f, 1f, 1, false, false, 1, 1f, 1f, WeaponTypes.Projectile);

    public EnemyWeaponParameters Add(EnemyWeaponParameters other) => new(
        _shotCooldown + other._shotCooldown,
        _shotPause + other._shotPause,
        _numberOfShots + other._numberOfShots,
        _projectileSpeed + other._projectileSpeed,
        _projectileLifeTime + other._projectileLifeTime,
        _projectileWaitTime + other._projectileWaitTime,
        _fallingAfterSeconds + other._fallingAfterSeconds,
        _damage + other._damage,
        _explosionRadius + other._explosionRadius,
        _numberOfSplitShots + other._numberOfSplitShots,
        _isHoming || other._isHoming,
        _isOriginParent || other._isOriginParent,
        _msNumberOfProjectiles + other._msNumberOfProjectiles,
        _msAngleCone + other._msAngleCone,
        _msStartOffset + other._msStartOffset,
        _weaponType);

    public EnemyWeaponParameters Multiply(EnemyWeaponParameters other) => new(
        _shotCooldown * other._shotCooldown,
        _shotPause * other._shotPause,
        _numberOfShots * other._numberOfShots,
        _projectileSpeed * other._projectileSpeed,
        _projectileLifeTime * other._projectileLifeTime,
        _projectileWaitTime * other._projectileWaitTime,
        _fallingAfterSeconds * other._fallingAfterSeconds,
        _damage * other._damage,
        _explosionRadius * other._explosionRadius,
        _numberOfSplitShots * other._numberOfSplitShots,
        _isHoming || other._isHoming,
        _isOriginParent || other._isOriginParent,
        _msNumberOfProjectiles * other._msNumberOfProjectiles,
        _msAngleCone * other._msAngleCone,
        _msStartOffset * other._msStartOffset,
        _weaponType);

    /// <summary>Changes this record: damage times the modifier of its type; Raw stays as it is.</summary>
    public void AdjustDamage(WeaponModifier modifier)
    {
        if (_weaponType == WeaponTypes.Raw) return;
        _damage *= modifier.GetValueOfType(_weaponType);
    }

    /// <summary>Changes this record's damage type (the wave's type replaces the configured one).</summary>
    public void AdjustWeaponType(WeaponTypes weaponType) => _weaponType = weaponType;

    /// <summary>A copy with the damage scaled; every other field kept.</summary>
    internal EnemyWeaponParameters WithDamageTimes(float factor)
    {
        var copy = Add(EmptyOffset);
        copy._damage = _damage * factor;
        return copy;
    }
}
