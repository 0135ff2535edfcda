using Drom.Enemy;
using Drom.SaveLoad;
using Drom.Weapons;
using Newtonsoft.Json;

namespace Drom.Config;

/// <summary>A boss weapon part at one level: health, armour, weapon bonus, drops, score factor and its gun per stage weapon id.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class BossWeaponParameters
{
    [JsonProperty("val")]
    private int _value;

    [JsonProperty("drp")]
    private int _numberOfDrops;

    [JsonProperty("mod")]
    private float _valueModifier;

    [JsonProperty("hp")]
    private float _health;

    [JsonProperty("sp")]
    private float _shield;

    [JsonProperty("spReg")]
    private float _shieldReg;

    [JsonProperty("osp")]
    private int _oneHitShield;

    [JsonProperty("spcproj")]
    private bool _isSpecialProjectile;

    [JsonProperty("arm")]
    private ArmorModifier _armor = null!;

    [JsonProperty("wpn")]
    private WeaponModifier _weaponBoni = null!;

    [JsonProperty("wpns")]
    private Dictionary<string, EnemyWeaponSlotData> _idEnemyWeaponSlotDataDictionary = null!;

    public BossWeaponParameters(
        int value,
        float health,
        float shield,
        float shieldReg,
        int oneHitShield,
        int numberOfDrops,
        float valueModifier,
        bool isSpecialProjectile,
        ArmorModifier armor,
        WeaponModifier weaponBoni,
        Dictionary<string, EnemyWeaponSlotData> idEnemyWeaponSlotDataDictionary)
    {
        _value = value;
        _health = health;
        _shield = shield;
        _shieldReg = shieldReg;
        _oneHitShield = oneHitShield;
        _numberOfDrops = numberOfDrops;
        _valueModifier = valueModifier;
        _isSpecialProjectile = isSpecialProjectile;
        _armor = armor;
        _weaponBoni = weaponBoni;
        _idEnemyWeaponSlotDataDictionary = idEnemyWeaponSlotDataDictionary;
    }

    [JsonConstructor]
    private BossWeaponParameters()
    {
    }

    /// <summary>The level key as a float, compared with the planet's enemy value.</summary>
    public float Value => _value;

    public float Health => _health;

    public float Shield => _shield;

    public float ShieldReg => _shieldReg;

    public int OneHitShield => _oneHitShield;

    public int NumberOfDrops => _numberOfDrops;

    public float ValueModifier => _valueModifier;

    /// <summary>The gun fires its slot's projectile unchanged instead of taking the stage's damage type.</summary>
    public bool IsSpecialProjectile => _isSpecialProjectile;

    public ArmorModifier Armor => _armor;

    public WeaponModifier WeaponBoni => _weaponBoni;

    /// <summary>The part's gun per stage weapon id; a missing id falls back to "Weapon1".</summary>
    public Dictionary<string, EnemyWeaponSlotData> IdEnemyWeaponSlotDataDictionary => _idEnemyWeaponSlotDataDictionary;

    /// <summary>
    /// A new row scaled for one mission. A shielded part takes half the health factor on health, shield and
    /// regeneration alike; the guns are new with scaled damage; the weapon bonus stays the shared instance.
    /// </summary>
    public BossWeaponParameters AddMissionParameters(MissionEnemyParameterModifiers modifiers)
    {
        var healthFactor = modifiers.HealthMultiplier;
        if (_shield > 0f) healthFactor *= 0.5f;

        var slots = new Dictionary<string, EnemyWeaponSlotData>(_idEnemyWeaponSlotDataDictionary.Count);
        foreach (var (key, slot) in _idEnemyWeaponSlotDataDictionary)
            slots.Add(key, ScaleSlot(slot, modifiers.DamageMultiplier));

        return new BossWeaponParameters(
            _value,
            _health * healthFactor,
            _shield * healthFactor,
            _shieldReg * healthFactor,
            _oneHitShield,
            BossParameters.ScaleDrops(_numberOfDrops, modifiers.DropsMultiplier),
            _valueModifier * modifiers.PointsMultiplier,
            _isSpecialProjectile,
            _armor.Multiply(modifiers.ArmorMultiplier),
            _weaponBoni,
            slots);
    }

    private static EnemyWeaponSlotData ScaleSlot(EnemyWeaponSlotData slot, float damageMultiplier)
    {
        var p = slot.WeaponParameters;
        var parameters = new EnemyWeaponParameters(
            p.ShotCooldown,
            p.ShotPause,
            p.NumberOfShots,
            p.ProjectileSpeed,
            p.ProjectileLifeTime,
            p.ProjectileWaitTime,
            p.FallingAfterSeconds,
            p.Damage * damageMultiplier,
            p.ExplosionRadius,
            p.NumberOfSplitShots,
            p.IsHoming,
            p.IsOriginParent,
            p.MsNumberOfProjectiles,
            p.MsAngleCone,
            p.MsStartOffset,
            p.WeaponType);
        return new EnemyWeaponSlotData(
            slot.SlotId,
            slot.WeaponTypeId,
            slot.ProjectileIdClear,
            slot.ShotDirectorId,
            slot.ShotDirectorSpeed,
            slot.StartDelay,
            slot.RotateWeapon,
            parameters);
    }
}
