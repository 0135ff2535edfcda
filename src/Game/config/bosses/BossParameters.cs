using Drom.SaveLoad;
using Newtonsoft.Json;

namespace Drom.Config;

/// <summary>The boss core at one level: the planet enemy value it serves, health, drops and score factor.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class BossParameters
{
    [JsonProperty("val")]
    private int _value;

    [JsonProperty("drp")]
    private int _numberOfDrops;

    [JsonProperty("mod")]
    private float _valueModifier;

    [JsonProperty("hp")]
    private float _health;

    public BossParameters(int value, float health, int numberOfDrops, float valueModifier)
    {
        _value = value;
        _health = health;
        _numberOfDrops = numberOfDrops;
        _valueModifier = valueModifier;
    }

    [JsonConstructor]
    private BossParameters()
    {
    }

    /// <summary>The level key as a float, compared with the planet's enemy value.</summary>
    public float Value => _value;

    public float Health => _health;

    public int NumberOfDrops => _numberOfDrops;

    public float ValueModifier => _valueModifier;

    /// <summary>A new row scaled for one mission; this row stays as configured.</summary>
    public BossParameters AddMissionParameters(MissionEnemyParameterModifiers modifiers) => new(
        _value,
        _health * modifiers.HealthMultiplier,
        ScaleDrops(_numberOfDrops, modifiers.DropsMultiplier),
        _valueModifier * modifiers.PointsMultiplier);

    /// <summary>The product in single precision, halves to the even neighbour: stored missions rely on these counts.</summary>
    internal static int ScaleDrops(int drops, float multiplier)
    {
        var product = multiplier * drops;
        return (int)MathF.Round(product, MidpointRounding.ToEven);
    }
}
