using Drom.Config;
using Newtonsoft.Json;

namespace Drom.Weapons;

/// <summary>
/// Armour factor per damage type: a hit that is not Raw is divided by the factor of its type. Sums and
/// products clamp each factor to <see cref="MinArmor"/>..<see cref="MaxArmor"/>; the constructor does not.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class ArmorModifier
{
    public const float MinArmor = 0.5f;
    public const float MaxArmor = 4.0f;
    public const float MinDisplay = 1.0f;
    public const float MaxDisplay = 10.0f;

    [JsonProperty("val")]
    private Dictionary<WeaponTypes, float> _valueDictionary;

    public ArmorModifier(float projectile, float plasma, float laser, float nuclear)
    {
        _valueDictionary = StatTables.FourTypes(projectile, plasma, laser, nuclear);
    }

    public IReadOnlyDictionary<WeaponTypes, float> Values => _valueDictionary;

    public static ArmorModifier EmptyOffSet => new(0f, 0f, 0f, 0f);

    public static ArmorModifier EmptyMultiplier => new(1f, 1f, 1f, 1f);

    public static ArmorModifier GetDefault => new(1f, 1f, 1f, 1f);

    /// <summary>(4, 4, 4, 4): the armour while the max-armour power-up runs, and the full length of armour bars.</summary>
    public static ArmorModifier GetMax => new(MaxArmor, MaxArmor, MaxArmor, MaxArmor);

    public float GetValueOfType(WeaponTypes type) => StatTables.Get(_valueDictionary, type, nameof(ArmorModifier));

    public ArmorModifier Add(ArmorModifier other) => new(
        Clamp(GetValueOfType(WeaponTypes.Projectile) + other.GetValueOfType(WeaponTypes.Projectile)),
        Clamp(GetValueOfType(WeaponTypes.Plasma) + other.GetValueOfType(WeaponTypes.Plasma)),
        Clamp(GetValueOfType(WeaponTypes.Laser) + other.GetValueOfType(WeaponTypes.Laser)),
        Clamp(GetValueOfType(WeaponTypes.Nuclear) + other.GetValueOfType(WeaponTypes.Nuclear)));

    public ArmorModifier Multiply(ArmorModificationValues values) => new(
        Clamp(GetValueOfType(WeaponTypes.Projectile) * values.GetValue(WeaponTypes.Projectile)),
        Clamp(GetValueOfType(WeaponTypes.Plasma) * values.GetValue(WeaponTypes.Plasma)),
        Clamp(GetValueOfType(WeaponTypes.Laser) * values.GetValue(WeaponTypes.Laser)),
        Clamp(GetValueOfType(WeaponTypes.Nuclear) * values.GetValue(WeaponTypes.Nuclear)));

    /// <summary>Maps a display value (1..10) onto the armour scale, unclamped.</summary>
    public static float DisplayToArmor(float value) =>
        (value - MinDisplay) / (MaxDisplay - MinDisplay) * (MaxArmor - MinArmor) + MinArmor;

    /// <summary>Note the argument order: laser before plasma.</summary>
    public static ArmorModifier CreateFromDisplayValue(float projectile, float laser, float plasma, float nuclear) =>
        new(DisplayToArmor(projectile), DisplayToArmor(plasma), DisplayToArmor(laser), DisplayToArmor(nuclear));

    private static float Clamp(float value) => value < MinArmor ? MinArmor : value > MaxArmor ? MaxArmor : value;
}

/// <summary>A sparse table of armour multipliers by damage type; a type without entry reads 1.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class ArmorModificationValues
{
    [JsonProperty("mods")]
    private Dictionary<WeaponTypes, float> _valueDictionary;

    public ArmorModificationValues(Dictionary<WeaponTypes, float> valueDictionary)
    {
        _valueDictionary = valueDictionary;
    }

    public IReadOnlyDictionary<WeaponTypes, float> Values => _valueDictionary;

    public static ArmorModificationValues EmptyMultiplier => new(new Dictionary<WeaponTypes, float>());

    public float GetValue(WeaponTypes type) =>
        _valueDictionary is not null && _valueDictionary.TryGetValue(type, out var value) ? value : 1f;
}
