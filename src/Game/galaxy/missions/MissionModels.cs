using Drom.Config;
using Drom.Localization;
using Drom.Movement;
using Drom.Rewards;

namespace Drom.SaveLoad;

/// <summary>How a played mission ended; stored on the mission by the mission run.</summary>
public enum MissionResult
{
    Completed = 0,
    Destroyed = 1,
    Aborted = 2,
}

/// <summary>What a mission card shows before play; rebuilt from the seed, never saved.</summary>
public sealed class MissionPreviewViewModel
{
    public MissionPreviewViewModel(MissionSaveData? saveData, ConfigData? configData, PlanetViewModel? planet)
    {
        SaveData = saveData;
        ConfigData = configData;
        Planet = planet;
    }

    public ConfigData? ConfigData { get; }

    public MissionSaveData? SaveData { get; }

    public PlanetViewModel? Planet { get; }

    public string Name { get; set; } = string.Empty;

    public MissionRewardViewModel Rewards { get; set; } = new([]);

    /// <summary>-1 until generated.</summary>
    public int NumberOfStages { get; set; } = -1;

    public bool IsBossFight { get; set; }

    /// <summary>Read by the ending-wave roll; nothing sets it.</summary>
    public bool ForceFormation { get; set; }

    public MissionRewardViewModel BossRewards { get; set; } = new([]);

    /// <summary>One per stage, in stage order; the stages hold these very objects.</summary>
    public List<MissionBonusGoalViewModel> BonusGoals { get; } = new();

    public MissionRewardViewModel AdBonusRewards { get; set; } = new([]);

    /// <summary>The seed of the gameplay generation and of the mission scene's random sources.</summary>
    public int PostPreviewSeed { get; set; }
}

/// <summary>The playable content of a mission.</summary>
public sealed class MissionGameplayViewModel
{
    /// <summary>The enemy value that may be on screen at once.</summary>
    public float ScreenfillRange { get; set; }

    public List<StageGameplayViewModel> Stages { get; } = new();

    public MissionEnemyParameterModifiers MissionEnemyParameterModifiers { get; set; } = new();

    /// <summary>A developer measurement's mission: the player's ship takes no damage, so the crowd stays till the end.</summary>
    public bool InvinciblePlayer { get; set; }

    public int NumberOfStages => Stages.Count;

    /// <summary>Every ship entry in stage, wave and entry order that carries no power-up.</summary>
    public IEnumerable<EnemyShipGroupData> ShipsWithoutPowerup
    {
        get
        {
            foreach (var stage in Stages)
                foreach (var wave in stage.Waves)
                    foreach (var ship in wave.EnemyShipGroupData)
                        if (string.IsNullOrEmpty(ship.PowerUpID)) yield return ship;
        }
    }

    /// <summary>One stage of a mission.</summary>
    public sealed class StageGameplayViewModel
    {
        /// <summary>The wave count aimed at; goal waves can make it differ from <see cref="Waves"/>, which is what is played.</summary>
        public int NumberOfWaves { get; set; }

        /// <summary>Ships counted for the stage's HUNT goal.</summary>
        public int NumberOfShips { get; set; }

        public MissionBackgroundType BackgroundType { get; set; }

        public string BackgroundIdentifier { get; set; } = string.Empty;

        public List<GroupCreationData> Waves { get; } = new();

        public MissionBonusGoalViewModel? BonusGoal { get; set; }

        public BossCreationData? Boss { get; set; }
    }
}

/// <summary>The bonus goal of one stage: a type and, per level (bronze, silver, gold), a target and rewards.</summary>
public sealed class MissionBonusGoalViewModel
{
    public MissionBonusGoalViewModel(MissionBonusGoalType type, List<int> amount, List<MissionRewardViewModel> rewards)
    {
        Type = type;
        Amount = amount;
        Rewards = rewards;
    }

    public MissionBonusGoalType Type { get; set; }

    public List<int> Amount { get; set; }

    /// <summary>A mesh id for HUNT_SPECIFIC, ship id and mesh id joined by "_" for BOUNTY, otherwise none.</summary>
    public string? Context { get; set; }

    public List<MissionRewardViewModel> Rewards { get; set; }

    public string GetDefaultBonusGoalAmountText(int level) => Amount[level].ToString(System.Globalization.CultureInfo.InvariantCulture);

    public string GetBonusGoalAmountText(int level) => Type switch
    {
        MissionBonusGoalType.BOSSRUSH or MissionBonusGoalType.BOUNTY => string.Format("{0} {1}", Amount[level], Translate("postfix_seconds")),
        MissionBonusGoalType.CANT_TOUCH_THIS => string.Format("{0}%", 100 - Amount[level]),
        _ => GetDefaultBonusGoalAmountText(level),
    };

    public string GetShortFormGoalAmountText(int level) => Type switch
    {
        MissionBonusGoalType.BOSSRUSH or MissionBonusGoalType.BOUNTY => string.Format("{0}s", Amount[level]),
        MissionBonusGoalType.CANT_TOUCH_THIS => string.Format("{0}%", 100 - Amount[level]),
        _ => GetDefaultBonusGoalAmountText(level),
    };

    private static string Translate(string key) =>
        Zephrane.Engine.GameEngine.CurrentOrNull is not null && Localizer.Instance is { } localizer ? localizer.Translate(key) : key;
}

/// <summary>One bundle of rewards; entries may have amount 0 and are shared by reference with the allocated rewards.</summary>
public sealed class MissionRewardViewModel
{
    public MissionRewardViewModel(List<RewardArgs> rewards) => Rewards = rewards;

    public List<RewardArgs> Rewards { get; }

    public bool HasRewards => Rewards.Count > 0;

    public IEnumerable<RewardArgs> CreditsRewards => Rewards.Where(r => r.Type == RewardType.Credits);

    public IEnumerable<RewardArgs> CrystalsRewards => Rewards.Where(r => r.Type == RewardType.Crystals);

    public IEnumerable<RewardArgs> FactionRewards =>
        Rewards.Where(r => r.Type is RewardType.FactionMilitary or RewardType.FactionPirates or RewardType.FactionScientists);

    public IEnumerable<RewardArgs> AmmoRewards => Rewards.Where(r => r.Type is >= RewardType.AmmoSmartBomb and <= RewardType.AmmoMines);

    public bool HasCreditsRewards => CreditsRewards.Any();

    public bool HasCrystalsRewards => CrystalsRewards.Any();

    public bool HasFactionRewards => FactionRewards.Any();

    public bool HasAmmoRewards => AmmoRewards.Any();
}
