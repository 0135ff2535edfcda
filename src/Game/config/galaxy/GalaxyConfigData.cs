using Drom.Rewards;
using Drom.Weapons;
using Newtonsoft.Json;

namespace Drom.Config;

/// <summary>
/// The planet graph of the galaxy map. Every value and the order of every list take part in what a stored
/// mission seed yields. Unlike most sections, its accessors are settable.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed partial class GalaxyConfigData
{
    [JsonProperty("default")]
    private string _defaultPlanetId;

    [JsonProperty("planets")]
    private List<PlanetConfigData> _planetConfigDataListList;

    [JsonProperty("connections")]
    private List<PlanetConnectionConfigData> _planetConnectionConfigDataListList;

    [JsonProperty("wglBlist")]
    private List<string> _webglBlacklist;

    [JsonProperty("andBlist")]
    private List<string> _androidBlacklist;

    [JsonProperty("equivs")]
    private List<PlatformDependendentEquivalent> _planetEquivalents;

    public GalaxyConfigData(
        string defaultPlanetId,
        List<PlanetConfigData> planetConfigDataList,
        List<PlanetConnectionConfigData> planetConnectionConfigDataList,
        List<string> webGLBlacklist,
        List<string> androidBlacklist,
        List<PlatformDependendentEquivalent> planetEquivalents)
    {
        _defaultPlanetId = defaultPlanetId;
        _planetConfigDataListList = planetConfigDataList;
        _planetConnectionConfigDataListList = planetConnectionConfigDataList;
        _webglBlacklist = webGLBlacklist;
        _androidBlacklist = androidBlacklist;
        _planetEquivalents = planetEquivalents;
    }

    public string DefaultPlanetId
    {
        get => _defaultPlanetId;
        set => _defaultPlanetId = value;
    }

    public List<PlanetConfigData> PlanetConfigDataList
    {
        get => _planetConfigDataListList;
        set => _planetConfigDataListList = value;
    }

    public List<PlanetConnectionConfigData> PlanetConnectionConfigDataList
    {
        get => _planetConnectionConfigDataListList;
        set => _planetConnectionConfigDataListList = value;
    }

    public List<string> WebGLBlacklist
    {
        get => _webglBlacklist;
        set => _webglBlacklist = value;
    }

    public List<string> AndroidBlacklist
    {
        get => _androidBlacklist;
        set => _androidBlacklist = value;
    }

    public List<PlatformDependendentEquivalent> PlanetEquivalents
    {
        get => _planetEquivalents;
        set => _planetEquivalents = value;
    }
}

/// <summary>One planet: enemy strength, reward tables, colour, visit requirements and unlock reward.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class PlanetConfigData
{
    [JsonProperty("ind")]
    private int _index;

    [JsonProperty("id")]
    private string _id = null!;

    [JsonProperty("str")]
    private bool _isStartingPlanet;

    [JsonProperty("wrm")]
    private bool _isWormhole;

    [JsonProperty("color")]
    private string _hexColor = null!;

    [JsonProperty("rewards")]
    private PlanetRewardsConfigData _rewards = null!;

    [JsonProperty("wpnMul")]
    private WeaponParameters _enemyWeaponParametersMultiplier = null!;

    [JsonProperty("wpnTyp")]
    private WeaponTypeWeights _weaponTypeWeights = null!;

    [JsonProperty("hltMul")]
    private float _healthMultiplier;

    [JsonProperty("pts")]
    private float _pointsMultiplier;

    [JsonProperty("drp")]
    private float _dropsMultiplier;

    [JsonProperty("arm")]
    private ArmorModificationValues _armorMult = null!;

    [JsonProperty("gls")]
    private float _bonusGoalMultiplier;

    [JsonProperty("req")]
    private List<FactionLevelsData> _requiredLevels = null!;

    [JsonProperty("val")]
    private int _enemyValue;

    [JsonProperty("grp")]
    private List<string> _groupBlacklist = null!;

    [JsonProperty("enm")]
    private List<string> _enemyBlacklist = null!;

    [JsonProperty("rwrds")]
    private RewardArgs _unlockReward = null!;

    private PlanetConfigData()
    {
    }

    public PlanetConfigData(
        int index,
        string id,
        int enemyValue,
        bool isStartingPlanet,
        bool isWormhole,
        string hexColor,
        PlanetRewardsConfigData rewards,
        WeaponParameters enemyWeaponParametersMultiplier,
        WeaponTypeWeights weaponTypeWeights,
        float healthMultiplier,
        float pointsMultiplier,
        float dropsMultiplier,
        ArmorModificationValues armorMult,
        float bonusGoalMultiplier,
        List<FactionLevelsData> requiredLevels,
        List<string> groupBlacklist,
        List<string> enemyBlacklist,
        RewardArgs unlockReward)
    {
        _index = index;
        _id = id;
        _enemyValue = enemyValue;
        _isStartingPlanet = isStartingPlanet;
        _isWormhole = isWormhole;
        _hexColor = hexColor;
        _rewards = rewards;
        _enemyWeaponParametersMultiplier = enemyWeaponParametersMultiplier;
        _weaponTypeWeights = weaponTypeWeights;
        _healthMultiplier = healthMultiplier;
        _pointsMultiplier = pointsMultiplier;
        _dropsMultiplier = dropsMultiplier;
        _armorMult = armorMult;
        _bonusGoalMultiplier = bonusGoalMultiplier;
        _requiredLevels = requiredLevels;
        _groupBlacklist = groupBlacklist;
        _enemyBlacklist = enemyBlacklist;
        _unlockReward = unlockReward;
    }

    public int Index => _index;

    public string ID => _id;

    public bool IsStartingPlanet => _isStartingPlanet;

    public bool IsWormhole => _isWormhole;

    /// <summary>"#RRGGBB" as configured.</summary>
    public string HexColor => _hexColor;

    public PlanetRewardsConfigData Rewards => _rewards;

    /// <summary>Only its damage is read: the mission's enemy damage factor starts from it.</summary>
    public WeaponParameters EnemyWeaponParametersMultiplier => _enemyWeaponParametersMultiplier;

    public WeaponTypeWeights WeaponTypeWeights => _weaponTypeWeights;

    public float HealthMultiplier => _healthMultiplier;

    public float PointsMultiplier => _pointsMultiplier;

    public float DropsMultiplier => _dropsMultiplier;

    public ArmorModificationValues ArmorMultiplier => _armorMult;

    public float BonusGoalMultiplier => _bonusGoalMultiplier;

    public List<FactionLevelsData> RequiredLevels => _requiredLevels;

    public int EnemyValue => _enemyValue;

    public List<string> GroupBlacklist => _groupBlacklist;

    public List<string> EnemyBlacklist => _enemyBlacklist;

    public RewardArgs UnlockReward => _unlockReward;

    /// <summary>The planet colour; a text that is not an HTML colour gives black and logs the planet.</summary>
    public Zephrane.Engine.Color GetColor()
    {
        if (_hexColor is not null && _hexColor.StartsWith('#') && Zephrane.Engine.Color.TryParseHex(_hexColor, out var color)) return color;
        Zephrane.Engine.Log.Error("Cant parse Color \"" + _hexColor + "\" from planet with id " + _id);
        return Zephrane.Engine.Color.Black;
    }
}

/// <summary>A planet's reward tables.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class PlanetRewardsConfigData
{
    [JsonProperty("mission")]
    private List<RewardData> _baseRewards = null!;

    [JsonProperty("goal")]
    private List<RewardData> _baseGoalRewards = null!;

    [JsonProperty("boss")]
    private List<RewardData> _baseBossRewards = null!;

    private PlanetRewardsConfigData()
    {
    }

    public PlanetRewardsConfigData(List<RewardData> baseRewards, List<RewardData> baseGoalRewards, List<RewardData> baseBossRewards)
    {
        _baseRewards = baseRewards;
        _baseGoalRewards = baseGoalRewards;
        _baseBossRewards = baseBossRewards;
    }

    public List<RewardData> BaseRewards => _baseRewards;

    public List<RewardData> BaseGoalRewards => _baseGoalRewards;

    public List<RewardData> BaseBossRewards => _baseBossRewards;
}

/// <summary>One reward entry: pays when a draw is at most the chance, then a value from the range.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class RewardData
{
    [JsonProperty("typ")]
    private RewardType _type;

    [JsonProperty("chn")]
    private float _chanceForReward;

    [JsonProperty("rng")]
    private Vellmar.Structures.FloatRange _rewardRange;

    public RewardData(RewardType type, float chance, Vellmar.Structures.FloatRange range)
    {
        _type = type;
        _chanceForReward = chance;
        _rewardRange = range;
    }

    public RewardType Type => _type;

    public float ChanceForReward => _chanceForReward;

    public Vellmar.Structures.FloatRange RewardRange => _rewardRange;
}

/// <summary>An undirected link between two planets.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class PlanetConnectionConfigData
{
    [JsonProperty("pl1")]
    private string _planet1Id = null!;

    [JsonProperty("pl2")]
    private string _planet2Id = null!;

    private PlanetConnectionConfigData()
    {
    }

    public PlanetConnectionConfigData(string planet1Id, string planet2Id)
    {
        _planet1Id = planet1Id;
        _planet2Id = planet2Id;
    }

    public string Planet1Id => _planet1Id;

    public string Planet2Id => _planet2Id;
}
