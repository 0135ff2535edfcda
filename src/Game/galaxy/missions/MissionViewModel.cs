using Drom.Config;
using Drom.Rewards;
using Drom.Util;
using Vellmar.Structures;
using Zephrane.Engine;

namespace Drom.SaveLoad;

/// <summary>
/// A mission at run time: its saved record, the configuration and planet it is generated against, and the
/// preview and gameplay content regenerated from the seed. The order of every draw below is what a stored
/// seed means: reorder nothing.
/// </summary>
public sealed partial class MissionViewModel
{
    /// <summary>The power-ups that waves may carry, in draw order.</summary>
    public static readonly IReadOnlyList<string> POWERUP_IDS = ["Collectable_MaxSpeed", "Collectable_Shield", "Collectable_Health"];

    private const string Creation = "<color=red>MISSION CREATION:</color> ";

    private IRandom? _random;

    /// <summary>The seeded source every generation run draws from; tests record the draws through it.</summary>
    internal static Func<int, IRandom> RandomFactory { get; set; } = static seed => new ReseedableRandom(seed);

    private MissionViewModel(MissionSaveData saveData, ConfigData configData, PlanetViewModel? planet)
    {
        SaveData = saveData;
        ConfigData = configData;
        Planet = planet;
        PreviewData = new MissionPreviewViewModel(saveData, configData, planet);
    }

    public ConfigData ConfigData { get; }

    /// <summary>Replaced by the tutorial's rewrite of its first travel mission.</summary>
    public MissionSaveData SaveData { get; set; }

    /// <summary>Absent when the saved planet id names no planet.</summary>
    public PlanetViewModel? Planet { get; }

    public MissionPreviewViewModel PreviewData { get; private set; }

    public MissionGameplayViewModel GameplayData { get; private set; } = new();

    public bool IsPreviewDataSolved { get; private set; }

    public bool IsGameplayDataSolved { get; private set; }

    /// <summary>Empty until the mission run stores the outcome.</summary>
    public MissionResult? MissionResult { get; set; }

    /// <summary>The source of the last generation run.</summary>
    internal IRandom? Random => _random;

    /// <summary>Builds the model and generates its preview; the model is returned even when the preview fails.</summary>
    public static MissionViewModel Create(MissionSaveData saveData, ConfigData configData, PlanetViewModel? planet)
    {
        var mission = new MissionViewModel(saveData, configData, planet);
        mission.SolvePreviewData();
        return mission;
    }

    /// <summary>Replaces the gameplay with scripted content (tutorial, developer missions).</summary>
    public void SetGameplayData(MissionGameplayViewModel gameplayData)
    {
        GameplayData = gameplayData;
        IsGameplayDataSolved = true;
    }

    /// <summary>The threat shown on mission cards: a base by difficulty plus the planet's enemy strength.</summary>
    public int GetThreatLevel()
    {
        var threat = SaveData.Difficulty switch
        {
            MissionDifficulty.TRAVEL => -5,
            MissionDifficulty.EASY => -5,
            MissionDifficulty.MEDIUM => -1,
            MissionDifficulty.HARD => 3,
            _ => -8,
        };
        var planet = Planet?.PlanetConfigData;
        if (planet is null) return threat;
        var v = (planet.HealthMultiplier + planet.EnemyWeaponParametersMultiplier.Damage) * 0.5f * planet.EnemyValue * 9f;
        return threat + Round(v);
    }

    /// <summary>
    /// A background the player's settings allow, drawn afresh from the saved seed (not the post-preview one);
    /// the stages are not changed.
    /// </summary>
    public (MissionBackgroundType Type, string? Id) ReevaluateBackground(bool allowPlanet, bool allow3D)
    {
        var random = new ReseedableRandom(SaveData.Seed);
        var type = MissionBackgroundType.Space;
        if (SaveData.Type != MissionType.TRAVEL)
        {
            var allowed = new List<MissionBackgroundType> { MissionBackgroundType.Space };
            if (allowPlanet) allowed.Add(MissionBackgroundType.Space_Planet);
            if (allow3D) allowed.Add(MissionBackgroundType.Planet);
            type = allowed.GetRandomValue(random);
        }
        var backgrounds = ConfigData.MissionsConfigData.MissionBackgrounds.GetValueOrDefault(type);
        return (type, backgrounds?.GetRandomValue(random)?.Id);
    }

    public bool SolvePreviewData() => SolvePreviewData(SaveData, ConfigData, Planet);

    public bool SolvePreviewData(MissionSaveData? saveData, ConfigData? configData, PlanetViewModel? planet)
    {
        if (saveData is null || configData is null || planet is null)
        {
            Log.Error(string.Format(Creation + "Can't solve preview data for mission, previewdata not solved. {0} | {1} | {2}", saveData, configData, planet));
            return false;
        }

        var config = configData.MissionsConfigData;
        var planetConfig = planet.PlanetConfigData;
        var type = config.Types[saveData.Type];
        var difficulty = config.Difficulties[saveData.Difficulty];

        var r = RandomFactory(saveData.Seed);
        _random = r;

        var baseRewards = new OrderedDictionary<RewardType, float>();
        RollRewards(planetConfig.Rewards.BaseRewards, baseRewards, r);

        var preview = new MissionPreviewViewModel(saveData, configData, planet);
        PreviewData = preview;

        var prefix = config.NamePrefixes.GetRandomValue(r) ?? string.Empty;
        var name = config.Names.GetRandomValue(r) ?? string.Empty;
        preview.Name = "Operation " + prefix + " " + name;

        if (saveData.Difficulty == MissionDifficulty.HARD)
        {
            var x = r.NextFloat();
            preview.IsBossFight = x < type.BossFightChance;
        }

        if (preview.IsBossFight)
        {
            var bossRewards = new OrderedDictionary<RewardType, float>();
            RollRewards(planetConfig.Rewards.BaseBossRewards, bossRewards, r);
            var list = new List<RewardArgs>(bossRewards.Count);
            foreach (var (rewardType, value) in bossRewards) list.Add(new RewardArgs(rewardType, Round(value)));
            preview.BossRewards = new MissionRewardViewModel(list);
        }

        preview.NumberOfStages = Round(config.Lengths[saveData.Length].NumberOfStages.GetRandomValue(r));

        var chances = type.BonusGoalChances;
        if (chances.Count == 0)
        {
            Log.Info(string.Format(Creation + "No Bonus Goals for Missiontype {0}", saveData.Type));
        }
        else
        {
            // Every chance until a stage leaves BOSSRUSH out; from then on the list without it.
            var withoutBossRush = false;
            var filtered = Buffers.GoalCandidates;
            filtered.Clear();
            for (var i = 0; i < preview.NumberOfStages; i++)
            {
                var c = r.NextFloat();
                var m = planetConfig.BonusGoalMultiplier;
                difficulty.BonusGoalAmountMultiplier.GetRandomValue(r);

                // BOSSRUSH stays possible only on the last stage of a one-stage boss fight.
                if (!(preview.IsBossFight && i == preview.NumberOfStages - 1) && !withoutBossRush)
                {
                    withoutBossRush = true;
                    foreach (var entry in chances)
                        if (entry.Key != MissionBonusGoalType.BOSSRUSH) filtered.Add(entry);
                }

                var goalType = MissionBonusGoalType.HUNT;
                if (i == 0 && type.HasForcedMissionType)
                {
                    goalType = type.ForcedMissionType;
                }
                else
                {
                    var f = 1f;
                    if (withoutBossRush)
                    {
                        foreach (var (candidate, chance) in filtered)
                        {
                            f -= chance;
                            if (c >= f)
                            {
                                goalType = candidate;
                                break;
                            }
                        }
                    }
                    else
                    {
                        foreach (var (candidate, chance) in chances)
                        {
                            f -= chance;
                            if (c >= f)
                            {
                                goalType = candidate;
                                break;
                            }
                        }
                    }
                }

                var goalConfig = config.MissionBonusGoals[goalType];
                if (goalType == MissionBonusGoalType.CARGO) m = planetConfig.EnemyValue;
                var factor = goalType switch
                {
                    MissionBonusGoalType.BOSSRUSH or MissionBonusGoalType.BOUNTY => 1f / m,
                    MissionBonusGoalType.CANT_TOUCH_THIS => 1f,
                    _ => m,
                };

                var amounts = new List<int>(3);
                var bundles = new List<MissionRewardViewModel>(3);
                for (var k = 0; k < 3; k++)
                {
                    var low = MathF.Min(goalConfig.MinAmount[k], goalConfig.MaxAmount[k]);
                    var high = MathF.Max(goalConfig.MinAmount[k], goalConfig.MaxAmount[k]);
                    amounts.Add(Round(factor * FloatRange.Draw(low, high, r)));
                    var y = goalConfig.RewardMultiplier[k].GetRandomValue(r);
                    var list = new List<RewardArgs>(baseRewards.Count);
                    foreach (var (rewardType, value) in baseRewards) list.Add(new RewardArgs(rewardType, Round(y * value)));
                    bundles.Add(new MissionRewardViewModel(list));
                }

                preview.BonusGoals.Add(new MissionBonusGoalViewModel(goalType, amounts, bundles));
                if (Log.Enabled)
                {
                    Log.Info(string.Format(Creation + "Bonus-Goal for stage[{0}]: {1} - {2}|{3}|{4} ", i, goalType, amounts[0], amounts[1], amounts[2]));
                    if (goalType == MissionBonusGoalType.BOUNTY) Log.Info(string.Format("BOUNTY: in Mission {0} | Stage {1}", preview.Name, i + 1));
                }
            }
        }

        var rewards = new List<RewardArgs>(baseRewards.Count);
        foreach (var (rewardType, value) in baseRewards)
        {
            var y = difficulty.RewardMultiplier.GetRandomValue(r);
            rewards.Add(new RewardArgs(rewardType, Round(value * preview.NumberOfStages * y)));
        }
        preview.Rewards = new MissionRewardViewModel(rewards);

        var adCrystals = preview.NumberOfStages * config.CrystalAdRewardsPerStage;
        preview.AdBonusRewards = new MissionRewardViewModel(adCrystals >= 1 ? [new RewardArgs(RewardType.Crystals, adCrystals)] : []);

        preview.PostPreviewSeed = r.Next();
        IsPreviewDataSolved = true;
        return true;
    }

    // A row pays when its chance roll passes; a failed roll still keeps the type, at 0.
    private static void RollRewards(List<RewardData> rows, OrderedDictionary<RewardType, float> into, IRandom r)
    {
        foreach (var row in rows)
        {
            var x = r.NextFloat();
            into[row.Type] = x <= row.ChanceForReward ? row.RewardRange.GetRandomValue(r) : 0f;
        }
    }

    internal static int Round(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);
}
