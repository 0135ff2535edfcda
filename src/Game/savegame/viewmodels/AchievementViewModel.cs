using Drom.Config;
using R3;
using Zephrane.Engine;

namespace Drom.SaveLoad;

/// <summary>
/// The counters of the five achievements without another source, level questions against the achievement
/// table, and which level's reward was collected.
/// </summary>
public sealed class AchievementViewModel : IDisposable
{
    public const int PointAchievementCheatValue = 10000000;

    private readonly ReactiveProperty<int> _defeatedEnemies;
    private readonly ReactiveProperty<int> _defeatedBosses;
    private readonly ReactiveProperty<int> _collectedGoldMedals;
    private readonly ReactiveProperty<int> _missionsWoDamage;
    private readonly ReactiveProperty<int> _finishedMissions;
    private readonly ReactiveDictionary<Achievement, int> _collectedRewards;
    private readonly IRewardReceiver _rewards;
    private readonly CompositeDisposable _disposables = new();

    private AchievementViewModel(AchievementSaveData record, AchievementsConfigData config, IRewardReceiver rewards)
    {
        AchievementSaveData = record;
        AchievementsConfigData = config;
        _rewards = rewards;
        _defeatedEnemies = Counter(record.DefeatedEnemies, v => AchievementSaveData.DefeatedEnemies = v);
        _defeatedBosses = Counter(record.DefeatedBosses, v => AchievementSaveData.DefeatedBosses = v);
        _collectedGoldMedals = Counter(record.CollectedGoldMedals, v => AchievementSaveData.CollectedGoldMedals = v);
        _missionsWoDamage = Counter(record.MissionsWoDamage, v => AchievementSaveData.MissionsWoDamage = v);
        _finishedMissions = Counter(record.FinishedMissions, v => AchievementSaveData.FinishedMissions = v);
        _collectedRewards = new ReactiveDictionary<Achievement, int>(record.CollectedRewards).AddTo(_disposables);
        _collectedRewards.ObserveAdd().Subscribe(e => AchievementSaveData.CollectedRewards[e.Key] = e.Value).AddTo(_disposables);
        _collectedRewards.ObserveReplace().Subscribe(e => AchievementSaveData.CollectedRewards[e.Key] = e.NewValue).AddTo(_disposables);
    }

    public AchievementSaveData AchievementSaveData { get; }

    public AchievementsConfigData AchievementsConfigData { get; }

    public ReadOnlyReactiveProperty<int> DefeatedEnemies => _defeatedEnemies;

    public ReadOnlyReactiveProperty<int> DefeatedBosses => _defeatedBosses;

    public ReadOnlyReactiveProperty<int> CollectedGoldMedals => _collectedGoldMedals;

    public ReadOnlyReactiveProperty<int> MissionsWoDamage => _missionsWoDamage;

    public ReadOnlyReactiveProperty<int> FinishedMissions => _finishedMissions;

    /// <summary>Per achievement the index of the last collected level; -1 none.</summary>
    public IReadOnlyReactiveDictionary<Achievement, int> CollectedRewards => _collectedRewards;

    public static AchievementViewModel Create(AchievementSaveData record, AchievementsConfigData config, IRewardReceiver rewards)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(rewards);
        return new AchievementViewModel(record, config, rewards);
    }

    public void AddDefeatedEnemy() => _defeatedEnemies.Value++;

    public void AddDefeatedBosses() => _defeatedBosses.Value++;

    public void AddGoldmedalsCollected() => _collectedGoldMedals.Value++;

    public void AddMissionWoDamage() => _missionsWoDamage.Value++;

    public void AddFinishedMission() => _finishedMissions.Value++;

    /// <summary>Developer cheat.</summary>
    public void UnlockAllPointAchievements()
    {
        _defeatedEnemies.Value = PointAchievementCheatValue;
        _defeatedBosses.Value = PointAchievementCheatValue;
        _collectedGoldMedals.Value = PointAchievementCheatValue;
        _missionsWoDamage.Value = PointAchievementCheatValue;
        _finishedMissions.Value = PointAchievementCheatValue;
    }

    public AchievementLevelData GetAchievementLevel(Achievement achievement, int levelIndex) => Levels(achievement)[levelIndex];

    /// <summary>The first level not yet reached; the last once all are; -1 without levels.</summary>
    public int CurrentLevel(Achievement achievement, long value) => Config(achievement).GetCurrentLevelIndex(value);

    public (int Lower, int Upper) CurrentLevelBreakpoints(Achievement achievement, long value)
    {
        var level = CurrentLevel(achievement, value);
        var levels = Levels(achievement);
        return level == 0 ? (0, levels[0].Threshold) : (levels[level - 1].Threshold, levels[level].Threshold);
    }

    public int GetCurrentUnlockedLevel(Achievement achievement, long value) => Config(achievement).GetReachedLevels(value);

    public int GetNextSaveDataUnlockedLevel(Achievement achievement) => _collectedRewards[achievement] + 1;

    public bool IsAchievementDone(Achievement achievement) => _collectedRewards[achievement] == 2;

    /// <summary>
    /// Collects the next level's rewards. The value is not consulted: the button is offered only once the
    /// next threshold is reached. Beyond the last level it fails and changes nothing.
    /// </summary>
    public void CollectReward(Achievement achievement, long value)
    {
        _ = value;
        var index = _collectedRewards[achievement] + 1;
        var level = GetAchievementLevel(achievement, index);
        _collectedRewards[achievement] = index;
        _rewards.AddRewards(level.RewardsList);
    }

    public void Dispose() => _disposables.Dispose();

    private AchievementConfigData Config(Achievement achievement) =>
        AchievementsConfigData.GetAchievementConfig(achievement)
        ?? throw new KeyNotFoundException("The achievement " + achievement + " is not configured.");

    private List<AchievementLevelData> Levels(Achievement achievement) => Config(achievement).LevelList;

    private ReactiveProperty<int> Counter(int start, Action<int> write)
    {
        var counter = new ReactiveProperty<int>(start).AddTo(_disposables);
        counter.Subscribe(write).AddTo(_disposables);
        return counter;
    }
}
