using Drom.Config;
using Drom.Galaxy;
using Drom.Rewards;
using Drom.SaveLoad;
using Vellmar.Structures;
using Zephrane.Engine;

namespace Drom.Main;

/// <summary>
/// Works out what a mission earned when it ends (score credits, bonus-goal rewards, mission and boss rewards,
/// the double-reward offer's extras); the result screen has it credited.
/// </summary>
public sealed class RewardController : DependendBehaviour<LevelController, BonusGoalController>
{
    private bool _allocatedRewards;
    private bool _creditedRewards;
    private LevelController? _level;

    public List<RewardArgs> AllocatedScoreRewards { get; } = new();

    public List<RewardArgs> AllocatedMissionRewards { get; } = new();

    public List<RewardArgs> AllocatedGoalRewards { get; } = new();

    public List<RewardArgs> AllocatedAdBonusRewards { get; } = new();

    public bool IsAllocated => _allocatedRewards;

    public bool IsCredited => _creditedRewards;

    /// <summary>The mission whose rewards are allocated; the selected one unless a test sets another.</summary>
    internal MissionViewModel? MissionOverride { get; set; }

    internal Func<float> FactionMultiplierSource { get; set; } = () => SaveViewModelManager.CurrentSaveViewModel?.FactionViewModel.PointMultiplier ?? 1f;

    internal Func<float> CreditsPerPointSource { get; set; } = () => ConfigManager.Instance?.ConfigData.CurrencyConfigData.CreditsPerPointsValue ?? 0f;

    internal Func<int> PointsSource { get; set; } = () => PointsController.ExistingInstance?.Points ?? 0;

    /// <summary>Where allocated rewards are credited.</summary>
    internal Action<List<RewardArgs>> Credit { get; set; } = rewards => RewardManager.Instance?.AddRewards(rewards);

    private MissionViewModel? Mission => MissionOverride ?? MissionsManager.Instance?.SelectedMission;

    private SaveLoadManager? _save;

    protected override void OnCreate()
    {
        _level = Dependency;
        if (_level is not null) _level.OnMissionOver += AllocateRewards;
        // The save service's quit hook may run before this one: credit from its own pre-save event.
        _save = SaveLoadManager.Instance;
        if (_save is not null) _save.BeforeQuitSave += CreditOnQuit;
    }

    protected override void OnDestroy()
    {
        if (_level is not null) _level.OnMissionOver -= AllocateRewards;
        if (_save.IsAlive()) _save!.BeforeQuitSave -= CreditOnQuit;
    }

    public void AllocateRewards(GameOverState state)
    {
        if (_allocatedRewards) return;
        var mission = Mission;
        if (state == GameOverState.FAILED_ABORTED)
        {
            AllocatedScoreRewards.Add(new RewardArgs(RewardType.Credits, 0));
            _allocatedRewards = true;
            return;
        }
        var credits = (int)Math.Round(CreditsPerPointSource() * PointsSource(), MidpointRounding.ToEven);
        AllocatedScoreRewards.Add(new RewardArgs(RewardType.Credits, credits));

        var preview = mission?.PreviewData;
        var goals = Dependency2;
        if (preview is not null && goals is not null)
        {
            foreach (var (stage, level) in goals.ResultDictionary)
            {
                if (stage < 0 || stage >= preview.BonusGoals.Count) continue;
                // A stage may have no bonus goal (the first mission's first stage).
                if (preview.BonusGoals[stage] is not { } goal) continue;
                var bundles = goal.Rewards;
                if (level < 0 || level >= bundles.Count) continue;
                AllocatedGoalRewards.AddRange(WithFactionBonus(bundles[level].Rewards));
            }
        }

        if (state == GameOverState.SUCCESS && preview is not null && mission is not null)
        {
            AllocatedMissionRewards.AddRange(WithFactionBonus(preview.Rewards.Rewards));
            if (mission.SaveData.Type == MissionType.TRAVEL)
            {
                var missions = MissionsManager.Instance;
                if (missions?.TravelPlanet is { } planet) missions.GalaxyViewModel?.SetCurrentPlanet(planet);
            }
            if (preview.IsBossFight) AllocatedMissionRewards.AddRange(WithFactionBonus(preview.BossRewards.Rewards));
            AllocatedAdBonusRewards.AddRange(preview.AdBonusRewards.Rewards);
        }
        _allocatedRewards = true;
    }

    /// <summary>
    /// Faction rewards scaled by the running faction bonus, on copies: the mission's own records stay as
    /// generated, so a mission left on offer does not grow each time it is played.
    /// </summary>
    private IEnumerable<RewardArgs> WithFactionBonus(List<RewardArgs> rewards)
    {
        var multiplier = FactionMultiplierSource();
        foreach (var reward in rewards)
        {
            if (reward.Type is RewardType.FactionMilitary or RewardType.FactionPirates or RewardType.FactionScientists)
                yield return new RewardArgs(reward.Type, (int)Math.Ceiling(multiplier * reward.Amount));
            else
                yield return reward;
        }
    }

    public List<RewardArgs> CalculateGameoverAdWatchedBonusRewards(float multiplier)
    {
        var m = multiplier - 1f;
        var result = new List<RewardArgs>();
        foreach (var list in new[] { AllocatedScoreRewards, AllocatedMissionRewards, AllocatedGoalRewards })
            foreach (var reward in list)
                result.Add(new RewardArgs(reward.Type, (int)Math.Ceiling(m * reward.Amount)));
        result.AddRange(AllocatedAdBonusRewards);
        return result;
    }

    /// <summary>Credits goal, then mission, then score rewards, once.</summary>
    public void AddAllocatedRewards()
    {
        if (_creditedRewards) return;
        _creditedRewards = true;
        foreach (var list in new[] { AllocatedGoalRewards, AllocatedMissionRewards, AllocatedScoreRewards })
            foreach (var reward in list)
                Credit([reward]);
    }

    /// <summary>
    /// Quitting: a mission that never ended counts as aborted; rewards allocated on the result screen but not
    /// yet credited are credited here, before the quit save.
    /// </summary>
    protected override void OnApplicationQuit() => CreditOnQuit();

    private void CreditOnQuit()
    {
        if (!_allocatedRewards) AllocateRewards(GameOverState.FAILED_ABORTED);
        AddAllocatedRewards();
    }
}
