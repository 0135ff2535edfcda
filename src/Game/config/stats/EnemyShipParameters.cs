using Drom.Enemy;
using Drom.SaveLoad;
using Drom.Weapons;
using Newtonsoft.Json;

namespace Drom.Config;

/// <summary>One row of an enemy ship for one difficulty value (1 to 4).</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class EnemyShipParameters
{
    [JsonProperty("val")]
    private int _value;

    [JsonProperty("speed")]
    private float _speed;

    [JsonProperty("drops")]
    private int _numberOfDrops;

    [JsonProperty("value")]
    private float _valueModifier;

    [JsonProperty("hp")]
    private float _health;

    [JsonProperty("sp")]
    private float _shield;

    [JsonProperty("spReg")]
    private float _shieldReg;

    [JsonProperty("osp")]
    private int _oneHitShield;

    [JsonProperty("arm")]
    private ArmorModifier _armor = null!;

    [JsonProperty("weap")]
    private WeaponModifier _weaponBoni = null!;

    [JsonProperty("slots")]
    private List<EnemyWeaponSlotData> _enemyWeaponSlotDatas = null!;

    // The reader fills members one by one: "val" and "value" would otherwise both bind to the constructor's value.
    [JsonConstructor]
    private EnemyShipParameters()
    {
    }

    public EnemyShipParameters(
        int value,
        float speed,
        float health,
        float shield,
        float shieldReg,
        int oneHitShield,
        int numberOfDrops,
        float valueModifier,
        ArmorModifier armor,
        WeaponModifier weaponBoni,
        List<EnemyWeaponSlotData> enemyWeaponSlotDatas)
    {
        _value = value;
        _speed = speed;
        _health = health;
        _shield = shield;
        _shieldReg = shieldReg;
        _oneHitShield = oneHitShield;
        _numberOfDrops = numberOfDrops;
        _valueModifier = valueModifier;
        _armor = armor;
        _weaponBoni = weaponBoni;
        _enemyWeaponSlotDatas = enemyWeaponSlotDatas;
    }

    public int Value => _value;

    public float Speed => _speed;

    public float Health => _health;

    public float Shield => _shield;

    public float ShieldReg => _shieldReg;

    public int OneHitShield => _oneHitShield;

    public int NumberOfDrops => _numberOfDrops;

    public float ValueModifier => _valueModifier;

    public ArmorModifier Armor => _armor;

    public WeaponModifier WeaponBoni => _weaponBoni;

    public List<EnemyWeaponSlotData> EnemyWeaponSlotDatas => _enemyWeaponSlotDatas;

    /// <summary>
    /// The row a mission uses: health, shield and regeneration scaled (half as much for shielded ships), slot
    /// damage, drops (halves to even) and value scaled, armour multiplied. The configured row stays unchanged.
    /// </summary>
    public EnemyShipParameters AddMissionParameters(MissionEnemyParameterModifiers modifiers)
    {
        var healthFactor = modifiers.HealthMultiplier;
        if (_shield > 0f) healthFactor *= 0.5f;

        var slots = new List<EnemyWeaponSlotData>();
        if (_enemyWeaponSlotDatas is not null)
        {
            foreach (var slot in _enemyWeaponSlotDatas)
            {
                slots.Add(new EnemyWeaponSlotData(slot.SlotId, slot.WeaponTypeId, slot.ProjectileIdClear, slot.ShotDirectorId,
                    slot.ShotDirectorSpeed, slot.StartDelay, slot.RotateWeapon,
                    slot.WeaponParameters.WithDamageTimes(modifiers.DamageMultiplier)));
            }
        }

        float drops = modifiers.DropsMultiplier * _numberOfDrops;
        var numberOfDrops = (int)MathF.Round(drops, MidpointRounding.ToEven);

        return new EnemyShipParameters(
            _value,
            _speed,
            _health * healthFactor,
            _shield * healthFactor,
            _shieldReg * healthFactor,
            _oneHitShield,
            numberOfDrops,
            _valueModifier * modifiers.PointsMultiplier,
            _armor.Multiply(modifiers.ArmorMultiplier),
            _weaponBoni,
            slots);
    }
}
