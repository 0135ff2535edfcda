using Drom.Config;
using Drom.Util;
using Newtonsoft.Json;
using Zephrane.Engine;

namespace Drom.Weapons;

/// <summary>Weights by damage type, in insertion order: waves and boss weapons draw their type from them.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class WeaponTypeWeights
{
    private static readonly WeaponTypes[] FourTypes = [WeaponTypes.Projectile, WeaponTypes.Plasma, WeaponTypes.Laser, WeaponTypes.Nuclear];

    [JsonProperty("typ")]
    private Dictionary<WeaponTypes, float> _weights;

    public WeaponTypeWeights(Dictionary<WeaponTypes, float> weights)
    {
        _weights = weights;
    }

    public IReadOnlyDictionary<WeaponTypes, float> Weights => _weights;

    public bool HasOnlyOneType => _weights.Count == 1;

    public int WeightCount => _weights.Count;

    /// <summary>
    /// One type drawn by weight with exactly one random number: the seeded source's NextFloat when given, else
    /// the engine's global value. Mission seeds depend on that single draw and on the table order.
    /// </summary>
    public WeaponTypes GetWeightedType(IRandom? random = null)
    {
        var total = 0f;
        foreach (var weight in _weights.Values) total += weight;
        var r = random is not null ? random.NextFloat() : EngineRandom.Value;
        r *= total;
        foreach (var (type, weight) in _weights)
        {
            r -= weight;
            if (r <= 0f) return type;
        }
        return WeaponTypes.Projectile;
    }

    public List<WeaponTypes> GetWeightedTypes()
    {
        var result = new List<WeaponTypes>();
        foreach (var (type, weight) in _weights)
        {
            if (weight > 0f) result.Add(type);
        }
        return result;
    }

    /// <summary>Projectile, Plasma, Laser and Nuclear that have no weight above 0; Raw is never listed.</summary>
    public List<WeaponTypes> GetUnWeightedTypes()
    {
        var weighted = GetWeightedTypes();
        var result = new List<WeaponTypes>();
        foreach (var type in FourTypes)
        {
            if (!weighted.Contains(type)) result.Add(type);
        }
        return result;
    }
}
