using Drom.Rewards;
using Newtonsoft.Json;

namespace Drom.Config;

/// <summary>Each achievement's three levels: the threshold and the rewards of collecting the level.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class AchievementsConfigData
{
    [JsonProperty("achievements")]
    private List<AchievementConfigData> _achievementConfigList = null!;

    private AchievementsConfigData()
    {
    }

    public AchievementsConfigData(List<AchievementConfigData> achievementConfigList)
    {
        _achievementConfigList = achievementConfigList;
    }

    public List<AchievementConfigData> AchievementConfigList
    {
        get => _achievementConfigList;
        set => _achievementConfigList = value;
    }

    /// <summary>The first entry of the achievement, or none.</summary>
    public AchievementConfigData? GetAchievementConfig(Achievement achievement)
    {
        if (_achievementConfigList is null) return null;
        foreach (var entry in _achievementConfigList)
        {
            if (entry is not null && entry.Achievement == achievement) return entry;
        }
        return null;
    }

    /// <summary>Twelve achievements, bosses before enemies; every level pays 500 credits and 50 crystals.</summary>
    public static AchievementsConfigData GetDefault() => new(
    [
        Entry(Achievement.BossesDefeated, 5, 50, 1000),
        Entry(Achievement.EnemiesDefeated, 1000, 100000, 10000000),
        Entry(Achievement.GoldmedalsCollected, 20, 500, 10000),
        Entry(Achievement.MissionsWoDamage, 10, 100, 1000),
        Entry(Achievement.Missions, 10, 200, 5000),
        Entry(Achievement.ShipsOwned, 5, 15, 48),
        Entry(Achievement.SystemsVisited, 3, 10, 24),
        Entry(Achievement.WeaponsOwned, 15, 50, 200),
        Entry(Achievement.ModulesOwned, 25, 100, 500),
        Entry(Achievement.FederationLevel, 3, 6, 9),
        Entry(Achievement.PirateLevel, 3, 6, 9),
        Entry(Achievement.ScienceLevel, 3, 6, 9),
    ]);

    private static AchievementConfigData Entry(Achievement achievement, params int[] thresholds)
    {
        var levels = new List<AchievementLevelData>();
        foreach (var threshold in thresholds)
        {
            levels.Add(new AchievementLevelData(threshold, [new RewardArgs(RewardType.Credits, 500), new RewardArgs(RewardType.Crystals, 50)]));
        }
        return new AchievementConfigData(achievement, levels);
    }
}

/// <summary>One achievement and its levels, lowest first.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class AchievementConfigData
{
    [JsonProperty("ach")]
    private Achievement _achievement;

    [JsonProperty("lvl")]
    private List<AchievementLevelData> _levelList = null!;

    private AchievementConfigData()
    {
    }

    public AchievementConfigData(Achievement achievement, List<AchievementLevelData> levelList)
    {
        _achievement = achievement;
        _levelList = levelList;
    }

    public Achievement Achievement => _achievement;

    public List<AchievementLevelData> LevelList => _levelList;

    /// <summary>How many levels a measured value has reached: thresholds at most the value.</summary>
    public int GetReachedLevels(long value)
    {
        var reached = 0;
        foreach (var level in _levelList)
        {
            if (level.Threshold <= value) reached++;
        }
        return reached;
    }

    /// <summary>The index of the first level not yet reached, or the last index once all are.</summary>
    public int GetCurrentLevelIndex(long value)
    {
        for (var i = 0; i < _levelList.Count; i++)
        {
            if (_levelList[i].Threshold > value) return i;
        }
        return _levelList.Count - 1;
    }
}

/// <summary>One achievement level: reached at the threshold, pays its rewards when collected.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class AchievementLevelData
{
    [JsonProperty("val")]
    private int _value;

    [JsonProperty("rew")]
    private List<RewardArgs> _rewardsList = null!;

    private AchievementLevelData()
    {
    }

    public AchievementLevelData(int value, List<RewardArgs> rewards)
    {
        _value = value;
        _rewardsList = rewards;
    }

    public int Threshold => _value;

    public List<RewardArgs> RewardsList => _rewardsList;
}
