using Drom.Config;
using Newtonsoft.Json;

namespace Drom.Weapons;

/// <summary>One number per damage type: a damage multiplier, or an additive offset while boni are summed.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class WeaponModifier
{
    [JsonProperty("val")]
    private Dictionary<WeaponTypes, float> _valueDictionary;

    [JsonConstructor]
    public WeaponModifier(float projectile, float plasma, float laser, float nuclear)
    {
        _valueDictionary = StatTables.FourTypes(projectile, plasma, laser, nuclear);
    }

    public WeaponModifier(float value)
        : this(value, value, value, value)
    {
    }

    public IReadOnlyDictionary<WeaponTypes, float> Values => _valueDictionary;

    /// <summary>(0, 0, 0, 0), the neutral summand; a new record on every read.</summary>
    public static WeaponModifier EmptyOffSet => new(0f);

    /// <summary>(1, 1, 1, 1), the neutral factor; a new record on every read.</summary>
    public static WeaponModifier EmptyMultiplier => new(1f);

    public static WeaponModifier GetDefault => new(1f);

    /// <summary>The stored value; a type the table lacks (Raw, or a document without it) is a configuration error.</summary>
    public float GetValueOfType(WeaponTypes type) => StatTables.Get(_valueDictionary, type, nameof(WeaponModifier));

    public WeaponModifier Add(WeaponModifier other) => Combine(other, (a, b) => a + b);

    public WeaponModifier Multiply(WeaponModifier other) => Combine(other, (a, b) => a * b);

    private WeaponModifier Combine(WeaponModifier other, Func<float, float, float> op) => new(
        op(GetValueOfType(WeaponTypes.Projectile), other.GetValueOfType(WeaponTypes.Projectile)),
        op(GetValueOfType(WeaponTypes.Plasma), other.GetValueOfType(WeaponTypes.Plasma)),
        op(GetValueOfType(WeaponTypes.Laser), other.GetValueOfType(WeaponTypes.Laser)),
        op(GetValueOfType(WeaponTypes.Nuclear), other.GetValueOfType(WeaponTypes.Nuclear)));
}

internal static class StatTables
{
    public static Dictionary<WeaponTypes, float> FourTypes(float projectile, float plasma, float laser, float nuclear) => new()
    {
        [WeaponTypes.Projectile] = projectile,
        [WeaponTypes.Plasma] = plasma,
        [WeaponTypes.Laser] = laser,
        [WeaponTypes.Nuclear] = nuclear,
    };

    public static float Get(Dictionary<WeaponTypes, float>? table, WeaponTypes type, string record)
    {
        if (table is not null && table.TryGetValue(type, out var value)) return value;
        throw new KeyNotFoundException(record + " has no value for the damage type " + type + ".");
    }
}
