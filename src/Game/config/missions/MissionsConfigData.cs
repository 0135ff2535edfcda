using Newtonsoft.Json;
using Vellmar.Structures;

namespace Drom.Config;

/// <summary>
/// Everything missions are offered and generated from. The values, the order of every list and dictionary
/// and whether a range has equal ends all decide what a stored mission seed yields.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class MissionsConfigData
{
    [JsonProperty("num")] private int _numberOfMissionsPerPlanetAndDifficulty;
    [JsonProperty("rrl")] private int _rerollMissionsCosts;
    [JsonProperty("dia")] private int _crystalAdRewardsPerStage;
    [JsonProperty("pre")] private List<string> _namePrefixes = null!;
    [JsonProperty("name")] private List<string> _names = null!;
    [JsonProperty("types")] private Dictionary<MissionType, MissionTypeConfigData> _types = null!;
    [JsonProperty("lengths")] private Dictionary<MissionLength, MissionLengthConfigData> _lengths = null!;
    [JsonProperty("diff")] private Dictionary<MissionDifficulty, MissionDifficultyConfigData> _difficulties = null!;
    [JsonProperty("bonus")] private Dictionary<MissionBonusGoalType, MissionBonusGoalConfigData> _missionBonusGoals = null!;
    [JsonProperty("back3d")] private List<BackgroundSet3DConfigData> _backgrounds3D = null!;
    [JsonProperty("backgrounds")] private Dictionary<MissionBackgroundType, List<MissionBackgroundConfig>> _missionBackgrounds = null!;

    private MissionsConfigData()
    {
    }

    public MissionsConfigData(
        int numberOfMissionsPerPlanetAndDifficulty,
        int rerollMissionsCosts,
        int crystalAdRewardsPerStage,
        List<string> namePrefixes,
        List<string> names,
        Dictionary<MissionDifficulty, MissionDifficultyConfigData> difficulties,
        Dictionary<MissionLength, MissionLengthConfigData> lengths,
        Dictionary<MissionBonusGoalType, MissionBonusGoalConfigData> missionBonusGoals,
        Dictionary<MissionType, MissionTypeConfigData> types,
        List<BackgroundSet3DConfigData> backgrounds3D,
        Dictionary<MissionBackgroundType, List<MissionBackgroundConfig>> missionBackgrounds)
    {
        _numberOfMissionsPerPlanetAndDifficulty = numberOfMissionsPerPlanetAndDifficulty;
        _rerollMissionsCosts = rerollMissionsCosts;
        _crystalAdRewardsPerStage = crystalAdRewardsPerStage;
        _namePrefixes = namePrefixes;
        _names = names;
        _difficulties = difficulties;
        _lengths = lengths;
        _missionBonusGoals = missionBonusGoals;
        _types = types;
        _backgrounds3D = backgrounds3D;
        _missionBackgrounds = missionBackgrounds;
    }

    public int NumberOfMissionsPerPlanetAndDifficulty => _numberOfMissionsPerPlanetAndDifficulty;

    /// <summary>Crystals; the buff offer charges the same.</summary>
    public int RerollMissionsCosts => _rerollMissionsCosts;

    public int CrystalAdRewardsPerStage => _crystalAdRewardsPerStage;

    public List<string> NamePrefixes => _namePrefixes;

    public List<string> Names => _names;

    public Dictionary<MissionType, MissionTypeConfigData> Types => _types;

    public Dictionary<MissionLength, MissionLengthConfigData> Lengths => _lengths;

    public Dictionary<MissionDifficulty, MissionDifficultyConfigData> Difficulties => _difficulties;

    public Dictionary<MissionBonusGoalType, MissionBonusGoalConfigData> MissionBonusGoals => _missionBonusGoals;

    public List<BackgroundSet3DConfigData> Backgrounds3D => _backgrounds3D;

    public Dictionary<MissionBackgroundType, List<MissionBackgroundConfig>> MissionBackgrounds => _missionBackgrounds;

    public static MissionsConfigData GetDefault()
    {
        var prefixes = new List<string>
        {
            "Bold", "Great", "Rich", "Angry", "Clumsy", "Fierce", "Witty", "Brave", "Clean", "Jolly", "Calm", "Zealous",
            "Blue", "Red", "Green", "Bad", "Robust", "Bronze", "Silver", "Silent", "Loud",
        };
        var names = new List<string>
        {
            "Vulture", "Eagle", "Hawk", "Tiger", "Bear", "Lion", "Hippo", "Otter", "Panda", "Monkey", "Chicken", "Wolf", "Jaguar",
            "Raven", "Day", "Night", "Joke", "Laugh", "Pause", "Fire", "Inferno", "Alert", "Egg", "Walk", "Run", "Sprint",
        };

        var difficulties = new Dictionary<MissionDifficulty, MissionDifficultyConfigData>
        {
            [MissionDifficulty.TRAVEL] = new(R(0.2f, 1f), 0.2f, 1f, 0f, R(1f, 1f), R(1f, 1f)),
            [MissionDifficulty.EASY] = new(R(0.4f, 0.4f), 0.2f, 0.4f, 0.1f, R(0.75f, 0.75f), R(1f, 1f)),
            [MissionDifficulty.MEDIUM] = new(R(0.75f, 1f), 0.5f, 1f, 0.2f, R(1f, 1f), R(1f, 1f)),
            [MissionDifficulty.HARD] = new(R(1.25f, 1.5f), 1.1f, 1.75f, 0.3f, R(1.25f, 1.25f), R(1f, 1f)),
        };

        var lengths = new Dictionary<MissionLength, MissionLengthConfigData>
        {
            [MissionLength.TRAVEL] = new(R(1f, 1f), R(6f, 20f), R(1f, 1f)),
            [MissionLength.SHORT] = new(R(1f, 1f), R(13f, 18f), R(1f, 1f)),
            [MissionLength.MEDIUM] = new(R(2f, 3f), R(14f, 19f), R(1f, 1f)),
            [MissionLength.LONG] = new(R(3f, 4f), R(15f, 20f), R(1f, 1f)),
        };

        var bonus = new Dictionary<MissionBonusGoalType, MissionBonusGoalConfigData>
        {
            [MissionBonusGoalType.HUNT] = Goal([5, 10, 20], [3, 6, 15], [8, 14, 26], 1f, 1f, 1f),
            [MissionBonusGoalType.HUNT_SPECIFIC] = Goal([1, 3, 5], [1, 2, 4], [3, 5, 10], 1f, 1f, 1f),
            [MissionBonusGoalType.CANT_TOUCH_THIS] = Goal([60, 80, 100], [45, 75, 85], [80, 90, 100], 1.5f, 1.5f, 1.5f),
            [MissionBonusGoalType.CARGO] = Goal([2, 4, 6], [2, 4, 6], [2, 4, 7], 2f, 2f, 2f),
            [MissionBonusGoalType.SUPERWEAPON] = Goal([1, 2, 3], [1, 2, 3], [1, 2, 3], 0.8f, 1f, 1.2f),
            [MissionBonusGoalType.BOSSRUSH] = Goal([150, 90, 60], [150, 90, 60], [150, 90, 60], 1.35f, 1.35f, 1.35f),
            [MissionBonusGoalType.BOUNTY] = Goal([16, 10, 5], [18, 11, 6], [14, 9, 4], 1.25f, 1.25f, 1.25f),
        };

        var types = new Dictionary<MissionType, MissionTypeConfigData>
        {
            [MissionType.TRAVEL] = new(R(1f, 1f), R(1f, 1f), new Dictionary<MissionBonusGoalType, float>(), false, MissionBonusGoalType.HUNT, 0f),
            [MissionType.HUNT] = new(R(1f, 1.2f), R(1f, 1.1f), new Dictionary<MissionBonusGoalType, float>
            {
                [MissionBonusGoalType.HUNT] = 0.4f,
                [MissionBonusGoalType.BOUNTY] = 0.4f,
                [MissionBonusGoalType.CANT_TOUCH_THIS] = 0.1f,
                [MissionBonusGoalType.SUPERWEAPON] = 0.1f,
                [MissionBonusGoalType.BOSSRUSH] = 3f,
            }, true, MissionBonusGoalType.HUNT, 0.32f),
            [MissionType.DELIVERY] = new(R(1f, 1.2f), R(1f, 1.1f), new Dictionary<MissionBonusGoalType, float>
            {
                [MissionBonusGoalType.CANT_TOUCH_THIS] = 0.5f,
                [MissionBonusGoalType.CARGO] = 0.25f,
                [MissionBonusGoalType.HUNT] = 0.05f,
                [MissionBonusGoalType.BOUNTY] = 0.05f,
                [MissionBonusGoalType.SUPERWEAPON] = 0.15f,
                [MissionBonusGoalType.BOSSRUSH] = 3f,
            }, true, MissionBonusGoalType.CANT_TOUCH_THIS, 0.23f),
            [MissionType.COLLECT] = new(R(1f, 1.2f), R(1f, 1.1f), new Dictionary<MissionBonusGoalType, float>
            {
                [MissionBonusGoalType.CARGO] = 0.7f,
                [MissionBonusGoalType.CANT_TOUCH_THIS] = 0.15f,
                [MissionBonusGoalType.SUPERWEAPON] = 0.15f,
                [MissionBonusGoalType.BOSSRUSH] = 3f,
            }, true, MissionBonusGoalType.CARGO, 0.2f),
        };

        var backgrounds3D = new List<BackgroundSet3DConfigData> { Set(2), Set(1), Set(3) };

        var backgrounds = new Dictionary<MissionBackgroundType, List<MissionBackgroundConfig>>
        {
            [MissionBackgroundType.Planet] = Ids("Background3D_1", "Background3D_2", "Background3D_3"),
            [MissionBackgroundType.Space_Planet] = Ids("1Planet", "1Planet1", "1Planet2", "1Planet3", "2Planets", "2Planets1", "2Planets2", "2Planets3"),
            [MissionBackgroundType.Space] = Ids("Space", "Space1", "Space2", "Space3"),
        };

        return new MissionsConfigData(1, 25, 1, prefixes, names, difficulties, lengths, bonus, types, backgrounds3D, backgrounds);

        static FloatRange R(float min, float max) => new(min, max);

        static MissionBonusGoalConfigData Goal(float[] amount, float[] min, float[] max, float mul0, float mul1, float mul2) =>
            new(amount, min, max, [R(mul0, mul0), R(mul1, mul1), R(mul2, mul2)]);

        static BackgroundSet3DConfigData Set(int n) => new(
            "Background3D_" + n,
            Enumerable.Range(1, 10).Select(i => $"LS{n}_TS{i}").ToList(),
            [$"LS{n}_Floor"],
            $"LS{n}_BL1",
            $"LS{n}_BR1",
            R(0.75f, 1.25f));

        static List<MissionBackgroundConfig> Ids(params string[] ids) => ids.Select(id => new MissionBackgroundConfig(id)).ToList();
    }
}

[JsonObject(MemberSerialization.OptIn)]
public sealed class MissionTypeConfigData
{
    [JsonProperty("scr")] private FloatRange _screenFillRangeMultiplier = null!;
    [JsonProperty("wav")] private FloatRange _numberOfWavesMultiplier = null!;
    [JsonProperty("bonChn")] private Dictionary<MissionBonusGoalType, float> _bonusGoalChances = null!;
    [JsonProperty("isForc")] private bool _hasForcedMissionType;
    [JsonProperty("forc")] private MissionBonusGoalType _forcedMissionType;
    [JsonProperty("bosChn")] private float _bossfightChance;

    private MissionTypeConfigData()
    {
    }

    public MissionTypeConfigData(FloatRange screenFillRangeMultiplier, FloatRange numberOfWavesMultiplier,
        Dictionary<MissionBonusGoalType, float> bonusGoalChances, bool hasForcedMissionType, MissionBonusGoalType forcedMissionType,
        float bossfightChance)
    {
        _screenFillRangeMultiplier = screenFillRangeMultiplier;
        _numberOfWavesMultiplier = numberOfWavesMultiplier;
        _bonusGoalChances = bonusGoalChances;
        _hasForcedMissionType = hasForcedMissionType;
        _forcedMissionType = forcedMissionType;
        _bossfightChance = bossfightChance;
    }

    public FloatRange ScreenFillRangeMultiplier => _screenFillRangeMultiplier;

    public FloatRange NumberOfWavesMultiplier => _numberOfWavesMultiplier;

    /// <summary>Read in entry order; empty when the type has no bonus goals.</summary>
    public Dictionary<MissionBonusGoalType, float> BonusGoalChances => _bonusGoalChances;

    public bool HasForcedMissionType => _hasForcedMissionType;

    public MissionBonusGoalType ForcedMissionType => _forcedMissionType;

    public float BossFightChance => _bossfightChance;
}

[JsonObject(MemberSerialization.OptIn)]
public sealed class MissionLengthConfigData
{
    [JsonProperty("stages")] private FloatRange _numberOfStages = null!;
    [JsonProperty("waves")] private FloatRange _numberOfWaves = null!;
    [JsonProperty("rewardMult")] private FloatRange _rewardMultiplier = null!;

    private MissionLengthConfigData()
    {
    }

    public MissionLengthConfigData(FloatRange numberOfStages, FloatRange numberOfWaves, FloatRange rewardMultiplier)
    {
        _numberOfStages = numberOfStages;
        _numberOfWaves = numberOfWaves;
        _rewardMultiplier = rewardMultiplier;
    }

    public FloatRange NumberOfStages => _numberOfStages;

    public FloatRange NumberOfWaves => _numberOfWaves;

    public FloatRange RewardMultiplier => _rewardMultiplier;
}

[JsonObject(MemberSerialization.OptIn)]
public sealed class MissionDifficultyConfigData
{
    [JsonProperty("screen")] private FloatRange _screenFillRange = null!;
    [JsonProperty("waveoverlap")] private float _waveOverlapAllowance;
    [JsonProperty("enemyMult")] private float _enemyBonusMultiplier;
    [JsonProperty("armorRedistributionPercent")] private float _enemyArmorRedistributionPercent;
    [JsonProperty("rewardMult")] private FloatRange _rewardMultiplier = null!;
    [JsonProperty("goalAmountMult")] private FloatRange _bonusGoalAmountMultiplier = null!;

    private MissionDifficultyConfigData()
    {
    }

    public MissionDifficultyConfigData(FloatRange screenFillRange, float waveOverlapAllowance, float enemyBonusMultiplier,
        float enemyArmorRedistributionPercent, FloatRange rewardMultiplier, FloatRange bonusGoalAmountMultiplier)
    {
        _screenFillRange = screenFillRange;
        _waveOverlapAllowance = waveOverlapAllowance;
        _enemyBonusMultiplier = enemyBonusMultiplier;
        _enemyArmorRedistributionPercent = enemyArmorRedistributionPercent;
        _rewardMultiplier = rewardMultiplier;
        _bonusGoalAmountMultiplier = bonusGoalAmountMultiplier;
    }

    public FloatRange ScreenFillRange => _screenFillRange;

    public float WaveOverlapAllowance => _waveOverlapAllowance;

    public float EnemyBonusMultiplier => _enemyBonusMultiplier;

    public float EnemyArmorRedistributionPercent => _enemyArmorRedistributionPercent;

    public FloatRange RewardMultiplier => _rewardMultiplier;

    public FloatRange BonusGoalAmountMultiplier => _bonusGoalAmountMultiplier;
}

/// <summary>Three levels per goal type; the two bounds of a level may come in either order.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class MissionBonusGoalConfigData
{
    [JsonProperty("amt")] private float[] _amount = null!;
    [JsonProperty("min")] private float[] _minAmount = null!;
    [JsonProperty("max")] private float[] _maxAmount = null!;
    [JsonProperty("mul")] private FloatRange[] _rewardMultiplier = null!;

    private MissionBonusGoalConfigData()
    {
    }

    public MissionBonusGoalConfigData(float[] amount, float[] minAmount, float[] maxAmount, FloatRange[] rewardMultiplier)
    {
        _amount = amount;
        _minAmount = minAmount;
        _maxAmount = maxAmount;
        _rewardMultiplier = rewardMultiplier;
    }

    public float[] Amount => _amount;

    public float[] MinAmount => _minAmount;

    public float[] MaxAmount => _maxAmount;

    public FloatRange[] RewardMultiplier => _rewardMultiplier;
}

/// <summary>One 3D background set; the piece ids are asset ids.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class BackgroundSet3DConfigData
{
    [JsonProperty("id")] private string _id;
    [JsonProperty("rms")] private List<string> _roomIds;
    [JsonProperty("fls")] private List<string> _floorIds;
    [JsonProperty("lef")] private string _leftBorderId;
    [JsonProperty("rig")] private string _rightBorderId;
    [JsonProperty("spd")] private FloatRange _speedRange;

    [JsonConstructor]
    public BackgroundSet3DConfigData(string id, List<string> roomIds, List<string> floorIds, string leftBorderId, string rightBorderId,
        FloatRange speedRange)
    {
        _id = id;
        _roomIds = roomIds;
        _floorIds = floorIds;
        _leftBorderId = leftBorderId;
        _rightBorderId = rightBorderId;
        _speedRange = speedRange;
    }

    public string Id => _id;

    public List<string> RoomIds => _roomIds;

    public List<string> FloorIds => _floorIds;

    public FloatRange SpeedRange => _speedRange;

    public string LeftBorderId => _leftBorderId;

    public string RightBorderId => _rightBorderId;
}

/// <summary>A background id: a 3D set for Planet, a static space picture otherwise.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class MissionBackgroundConfig
{
    [JsonProperty("id")] private string _id;

    [JsonConstructor]
    public MissionBackgroundConfig(string id)
    {
        _id = id;
    }

    public string Id => _id;
}
