using Newtonsoft.Json;

namespace Drom.Config;

/// <summary>Faction levels from faction points and the per-level boni of the three factions.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class FactionsConfigData
{
    [JsonProperty("multiplier")]
    private float _pointMultiplier;

    // The member name is "type", not a word for level: documents already use it.
    [JsonProperty("type")]
    private int _maxLevel;

    [JsonProperty("levels")]
    private List<int> _levelBreakpoints;

    [JsonProperty("levelCont")]
    private int _levelBreakpointContinuation;

    [JsonProperty("fedlifeboni")]
    private float _federationLifeBoni;

    [JsonProperty("pirateatkboni")]
    private float _pirateDamageBoni;

    [JsonProperty("scishieldboni")]
    private float _scientistShieldBoni;

    public FactionsConfigData(
        float pointMultiplier,
        int maxLevel,
        List<int> levelBreakpoints,
        int levelBreakpointContinuation,
        float federationLifeBoni,
        float pirateDamageBoni,
        float scientistShieldBoni)
    {
        _pointMultiplier = pointMultiplier;
        _maxLevel = maxLevel;
        _levelBreakpoints = levelBreakpoints;
        _levelBreakpointContinuation = levelBreakpointContinuation;
        _federationLifeBoni = federationLifeBoni;
        _pirateDamageBoni = pirateDamageBoni;
        _scientistShieldBoni = scientistShieldBoni;
    }

    public float PointMultiplier
    {
        get => _pointMultiplier;
        set => _pointMultiplier = value;
    }

    public int MaxLevel
    {
        get => _maxLevel;
        set => _maxLevel = value;
    }

    public List<int> LevelBreakpoints
    {
        get => _levelBreakpoints;
        set => _levelBreakpoints = value;
    }

    public int LevelBreakpointContinuation
    {
        get => _levelBreakpointContinuation;
        set => _levelBreakpointContinuation = value;
    }

    public float FederationLifeBoni
    {
        get => _federationLifeBoni;
        set => _federationLifeBoni = value;
    }

    public float PirateDamageBoni
    {
        get => _pirateDamageBoni;
        set => _pirateDamageBoni = value;
    }

    public float ScientistShieldBoni
    {
        get => _scientistShieldBoni;
        set => _scientistShieldBoni = value;
    }

    public static FactionsConfigData GetDefault() =>
        new(2f, 20, [200, 400, 800, 1600, 3200, 5400, 8000, 13000, 20000], 20000, 5f, 2f, 5f);
}

/// <summary>One faction requirement: the faction and the level needed.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class FactionLevelsData
{
    [JsonProperty("typ")]
    private FactionType _type;

    [JsonProperty("lvl")]
    private int _level;

    public FactionLevelsData(FactionType type, int level)
    {
        _type = type;
        _level = level;
    }

    public FactionType Type => _type;

    public int Level => _level;
}
