using Drom.Weapons;
using Newtonsoft.Json;

namespace Drom.Player;

/// <summary>
/// Stats of a player ship: a ship's base record or a module's offset. The two switches are run-time state of
/// the speed and armour power-ups, never stored.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class PlayerShipParameters
{
    private const float _maxSpeed = 10f;

    [JsonProperty("spd")]
    private float _speed;

    [JsonProperty("acc")]
    private float _acceleration;

    [JsonProperty("dec")]
    private float _deceleration;

    [JsonProperty("hp")]
    private float _maxHealth;

    [JsonProperty("sp")]
    private float _shield;

    [JsonProperty("spReg")]
    private float _shieldReg;

    [JsonProperty("osp")]
    private int _oneHitShield;

    [JsonProperty("mag")]
    private float _magnetRange;

    [JsonProperty("car")]
    private int _cargoSpace;

    [JsonProperty("arm")]
    private ArmorModifier _armor = null!;

    [JsonProperty("wpn")]
    private WeaponModifier _weapon = null!;

    [JsonProperty("rep")]
    private float _repairDuration;

    // For the reader: filled member by member, so a stored speed is not clamped until it passes through Add.
    private PlayerShipParameters()
    {
    }

    public PlayerShipParameters(
        float speed,
        float acceleration,
        float deceleration,
        float maxHealth,
        float shield,
        float shieldReg,
        int oneHitShield,
        float magnetRange,
        int cargoSpace,
        float repairDuration,
        ArmorModifier armor,
        WeaponModifier weapon)
    {
        _speed = Math.Clamp(speed, 0f, _maxSpeed);
        _acceleration = acceleration;
        _deceleration = deceleration;
        _maxHealth = maxHealth;
        _shield = shield;
        _shieldReg = shieldReg;
        _oneHitShield = oneHitShield;
        _magnetRange = magnetRange;
        _cargoSpace = cargoSpace;
        _repairDuration = repairDuration;
        _armor = armor;
        _weapon = weapon;
    }

    public static float MaxSpeed => _maxSpeed;

    public bool MaxSpeedSwitch { get; set; }

    public bool MaxArmorSwitch { get; set; }

    public float Speed => MaxSpeedSwitch ? _maxSpeed : _speed;

    public ArmorModifier Armor => MaxArmorSwitch ? ArmorModifier.GetMax : _armor;

    public float Acceleration => _acceleration;

    public float Deceleration => _deceleration;

    public float MaxHealth => _maxHealth;

    public float Shield => _shield;

    public float ShieldReg => _shieldReg;

    public int OneHitShield => _oneHitShield;

    public float MagnetRange => _magnetRange;

    public int CargoSpace => _cargoSpace;

    public WeaponModifier Weapon => _weapon;

    /// <summary>The one settable stat: the hangar tutorial shortens it for a while.</summary>
    public float RepairDuration
    {
        get => _repairDuration;
        set => _repairDuration = value;
    }

    public static PlayerShipParameters EmptyOffset =>
        new(0f, 0f, 0f, 0f, 0f, 0f, 0, 0f, 0, 0f, ArmorModifier.EmptyOffSet, WeaponModifier.EmptyOffSet);

    public static PlayerShipParameters EmptyMultiplier =>
        new(1f, 1f, 1f, 1f, 1f, 1f, 1, 1f, 1, 1f, ArmorModifier.EmptyMultiplier, WeaponModifier.EmptyMultiplier);

    /// <summary>A record through the constructor; absent modifiers become the neutral offsets.</summary>
    public static PlayerShipParameters WithValues(
        float speed = 0f,
        float acceleration = 0f,
        float deceleration = 0f,
        float maxHealth = 0f,
        float shield = 0f,
        float shieldReg = 0f,
        int oneHitShield = 0,
        float magnetRange = 0f,
        int cargoSpace = 0,
        float repairDuration = 0f,
        ArmorModifier? armor = null,
        WeaponModifier? weapon = null) =>
        new(speed, acceleration, deceleration, maxHealth, shield, shieldReg, oneHitShield, magnetRange, cargoSpace,
            repairDuration, armor ?? ArmorModifier.EmptyOffSet, weapon ?? WeaponModifier.EmptyOffSet);

    /// <summary>
    /// Sums both records. Speed clamps to 0..10 and shield to at least 0 (health does not); armour clamps per
    /// type. Only the right-hand switches count, so a power-up offset contributes its maximum.
    /// </summary>
    public PlayerShipParameters Add(PlayerShipParameters other)
    {
        var speed = Math.Clamp(_speed + (other.MaxSpeedSwitch ? _maxSpeed : other._speed), 0f, _maxSpeed);
        var shield = MathF.Max(0f, _shield + other._shield);
        var armor = _armor.Add(other.MaxArmorSwitch ? ArmorModifier.GetMax : other._armor);
        return new PlayerShipParameters(
            speed,
            _acceleration + other._acceleration,
            _deceleration + other._deceleration,
            _maxHealth + other._maxHealth,
            shield,
            _shieldReg + other._shieldReg,
            _oneHitShield + other._oneHitShield,
            _magnetRange + other._magnetRange,
            _cargoSpace + other._cargoSpace,
            _repairDuration + other._repairDuration,
            armor,
            _weapon.Add(other._weapon));
    }
}
