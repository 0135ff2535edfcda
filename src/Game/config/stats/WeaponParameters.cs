using Drom.Config;
using Drom.Util;
using Newtonsoft.Json;

namespace Drom.Weapons;

/// <summary>
/// Stats of one player gun. The same record is a gun's base, an offset added on top (modules, buffs,
/// overcharge) or a factor; every combinator but <see cref="AdjustDamage"/> returns a new record.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class WeaponParameters
{
    [JsonProperty("cd")]
    private float _shotCooldown;

    [JsonProperty("speed")]
    private float _projectileSpeed;

    [JsonProperty("dmg")]
    private float _damage;

    [JsonProperty("explRad")]
    private float _explosionRadius;

    [JsonProperty("anti")]
    private bool _isAntiProjectile;

    [JsonProperty("pierce")]
    private bool _isPiercing;

    [JsonProperty("homing")]
    private bool _isHoming;

    [JsonProperty("split")]
    private int _numberOfSplitShots;

    [JsonProperty("parented")]
    private bool _isOriginParent;

    [JsonProperty("type")]
    private WeaponTypes _weaponType;

    public WeaponParameters(
        float shotCooldown,
        float projectileSpeed,
        float damage,
        float explosionRadius,
        int numberOfSplitShots,
        bool isAntiProjectile,
        bool isPiercing,
        bool isHoming,
        bool isOriginParent,
        WeaponTypes weaponType)
    {
        _shotCooldown = shotCooldown;
        _projectileSpeed = projectileSpeed;
        _damage = damage;
        _explosionRadius = explosionRadius;
        _numberOfSplitShots = numberOfSplitShots;
        _isAntiProjectile = isAntiProjectile;
        _isPiercing = isPiercing;
        _isHoming = isHoming;
        _isOriginParent = isOriginParent;
        _weaponType = weaponType;
    }

    public float ShotCooldown => _shotCooldown;

    public float ProjectileSpeed => _projectileSpeed;

    public float Damage => _damage;

    public float ExplosionRadius => _explosionRadius;

    public bool IsAntiProjectile => _isAntiProjectile;

    public bool IsPiercing => _isPiercing;

    public bool IsHoming => _isHoming;

    public bool IsOriginParent => _isOriginParent;

    public int NumberOfSplitShots => _numberOfSplitShots;

    public WeaponTypes WeaponType => _weaponType;

    /// <summary>All numbers 0, flags off, Projectile; a new record on every read.</summary>
    public static WeaponParameters EmptyOffset => new(0f, 0f, 0f, 0f, 0, false, false, false, false, WeaponTypes.Projectile);

    /// <summary>The four floats and split shots 1, flags off, Projectile; a new record on every read.</summary>
    public static WeaponParameters EmptyMultiplier => new(1f, 1f, 1f, 1f, 1, false, false, false, false, WeaponTypes.Projectile);

    public static WeaponParameters CreateCopy(WeaponParameters source) => new(
        source._shotCooldown, source._projectileSpeed, source._damage, source._explosionRadius, source._numberOfSplitShots,
        source._isAntiProjectile, source._isPiercing, source._isHoming, source._isOriginParent, source._weaponType);

    /// <summary>
    /// Sums both records, except that the right cooldown is a fire-rate bonus (1 halves the cooldown). The
    /// formula keeps its exact single-precision form: saved stats and balance were tuned against it.
    /// </summary>
    public WeaponParameters Add(WeaponParameters other)
    {
        var cooldown = 1f / ((1f / _shotCooldown) * (other._shotCooldown + 1f));
        return new WeaponParameters(
            cooldown,
            _projectileSpeed + other._projectileSpeed,
            _damage + other._damage,
            _explosionRadius + other._explosionRadius,
            _numberOfSplitShots + other._numberOfSplitShots,
            _isAntiProjectile || other._isAntiProjectile,
            _isPiercing || other._isPiercing,
            _isHoming || other._isHoming,
            _isOriginParent || other._isOriginParent,
            _weaponType);
    }

    /// <summary>A copy whose weapon type is drawn from the weights with the engine's global generator.</summary>
    public WeaponParameters Add(WeaponTypeWeights typeOverride)
    {
        var copy = CreateCopy(this);
        copy._weaponType = typeOverride.GetWeightedType();
        return copy;
    }

    public WeaponParameters Multiply(WeaponParameters other) => new(
        _shotCooldown * other._shotCooldown,
        _projectileSpeed * other._projectileSpeed,
        _damage * other._damage,
        _explosionRadius * other._explosionRadius,
        _numberOfSplitShots * other._numberOfSplitShots,
        _isAntiProjectile || other._isAntiProjectile,
        _isPiercing || other._isPiercing,
        _isHoming || other._isHoming,
        _isOriginParent || other._isOriginParent,
        _weaponType);

    public WeaponParameters MultiplyPercentage(float percentage) => new(
        _shotCooldown * percentage,
        _projectileSpeed * percentage,
        _damage * percentage,
        _explosionRadius * percentage,
        _numberOfSplitShots,
        _isAntiProjectile,
        _isPiercing,
        _isHoming,
        _isOriginParent,
        _weaponType);

    /// <summary>Changes this record: damage times the modifier of its type. Raw damage bypasses modifiers.</summary>
    public void AdjustDamage(WeaponModifier modifier)
    {
        if (_weaponType == WeaponTypes.Raw) return;
        _damage *= modifier.GetValueOfType(_weaponType);
    }
}
