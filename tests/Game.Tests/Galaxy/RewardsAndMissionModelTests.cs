using Drom.Config;
using Drom.Rewards;
using Drom.SaveLoad;
using Drom.Weapons;

namespace Zephrane.Game.Tests.Galaxy;

public class RewardManagerTests
{
    public static TheoryData<RewardType, string> Credited => new()
    {
        { RewardType.Credits, "credits 5" },
        { RewardType.Crystals, "crystals 5" },
        { RewardType.FactionMilitary, "faction Military 5" },
        { RewardType.FactionPirates, "faction Pirates 5" },
        { RewardType.FactionScientists, "faction Scientists 5" },
        { RewardType.AmmoSmartBomb, "ammo Bomb 5" },
        { RewardType.AmmoSuperShield, "ammo Shield 5" },
        { RewardType.AmmoLaser, "ammo Laser 5" },
        { RewardType.AmmoSpaceSwords, "ammo Swords 5" },
        { RewardType.AmmoHomingMissiles, "ammo Missiles 5" },
        { RewardType.AmmoMines, "ammo Mines 5" },
        { RewardType.BuffHealth, "buff Health 5" },
        { RewardType.BuffShield, "buff Shield 5" },
        { RewardType.BuffDamage, "buff Damage 5" },
        { RewardType.BuffAttackspeed, "buff AtkSpeed 5" },
        { RewardType.Premium, "premium 00:05:00" },
    };

    [Theory]
    [MemberData(nameof(Credited))]
    public void EachRewardTypeIsCreditedToItsStock(RewardType type, string expected)
    {
        var sink = new Sink();
        RewardManager.Credit(new RewardArgs(type, 5), sink, sink);
        Assert.Equal([expected], sink.Calls);
    }

    [Fact]
    public void ItemLikeRewardsAreLoggedAndSkippedWhileTheListGoesOn()
    {
        var sink = new Sink();
        var errors = MissionFixtures.Errors(() =>
        {
            foreach (var reward in new List<RewardArgs> { new(RewardType.Credits, 10), new(RewardType.Weapon, "gun"), new(RewardType.Credits, 0), new(RewardType.Premium, 90) })
                RewardManager.Credit(reward, sink, sink);
        });
        Assert.Equal(["credits 10", "credits 0", "premium 01:30:00"], sink.Calls);
        Assert.Equal(["Can't handle unkown RewardType Weapon"], errors);
    }

    [Fact]
    public void RewardsReachThePlayersCurrencyViewModel()
    {
        using var currency = CurrencyViewModel.Create(new CurrencySaveData());
        var credits = currency.Credits.CurrentValue;
        RewardManager.Credit(new RewardArgs(RewardType.Credits, 120), currency, null);
        RewardManager.Credit(new RewardArgs(RewardType.AmmoHomingMissiles, 3), currency, null);
        RewardManager.Credit(new RewardArgs(RewardType.FactionScientists, 40), currency, null);
        Assert.Equal(credits + 120, currency.Credits.CurrentValue);
        Assert.Equal(3, currency.Ammunition[ActionModuleType.Missiles]);
        Assert.Equal(40, currency.FactionPoints[FactionType.Scientists]);
    }

    private sealed class Sink : ICurrencyRewards, IPremiumTimeRewards
    {
        public List<string> Calls { get; } = new();

        public void AddCredits(int amount) => Calls.Add("credits " + amount);

        public void AddCrystals(int amount) => Calls.Add("crystals " + amount);

        public void AddFactionPoints(FactionType faction, int amount) => Calls.Add("faction " + faction + " " + amount);

        public void AddAmmunition(ActionModuleType type, int amount) => Calls.Add("ammo " + type + " " + amount);

        public void AddBuffs(BuffType type, int amount) => Calls.Add("buff " + type + " " + amount);

        public void Increase(TimeSpan time) => Calls.Add("premium " + time);
    }
}

public class MissionModelTests
{
    [Theory]
    [InlineData(MissionDifficulty.MEDIUM, 1, 8)]
    [InlineData(MissionDifficulty.MEDIUM, 0, -1)]
    [InlineData(MissionDifficulty.EASY, 2, 13)]
    [InlineData(MissionDifficulty.HARD, 1, 12)]
    public void ThreatLevelAddsThePlanetsStrengthToTheDifficultyBase(MissionDifficulty difficulty, int enemyValue, int expected)
    {
        var config = ConfigData.GetDefault();
        var planetConfig = new PlanetConfigData(0, "X", enemyValue, true, false, "#000000", new PlanetRewardsConfigData([], [], []),
            new WeaponParameters(1f, 1f, 1f, 1f, 1, false, false, false, false, WeaponTypes.Projectile),
            new WeaponTypeWeights(new Dictionary<WeaponTypes, float> { [WeaponTypes.Projectile] = 1f }),
            1f, 1f, 1f, new ArmorModificationValues([]), 1f, [], [], [], new RewardArgs(RewardType.Credits, 0));
        var planet = PlanetViewModel.Create(new PlanetSaveData("X", true), planetConfig);
        var mission = MissionFixtures.Mission(config, planet, MissionType.HUNT, difficulty, MissionLength.SHORT, 1);
        Assert.Equal(expected, mission.GetThreatLevel());
    }

    [Theory]
    [InlineData(MissionBonusGoalType.CANT_TOUCH_THIS, 30, "70%", "70%")]
    [InlineData(MissionBonusGoalType.BOSSRUSH, 45, "45 postfix_seconds", "45s")]
    [InlineData(MissionBonusGoalType.BOUNTY, 12, "12 postfix_seconds", "12s")]
    [InlineData(MissionBonusGoalType.CARGO, 4, "4", "4")]
    public void GoalAmountTextsDependOnTheGoalType(MissionBonusGoalType type, int amount, string text, string shortText)
    {
        var goal = new MissionBonusGoalViewModel(type, [amount, amount, amount], [new([]), new([]), new([])]);
        Assert.Equal(text, goal.GetBonusGoalAmountText(1));
        Assert.Equal(shortText, goal.GetShortFormGoalAmountText(2));
        Assert.Equal(amount.ToString(), goal.GetDefaultBonusGoalAmountText(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => goal.GetDefaultBonusGoalAmountText(3));
    }

    [Fact]
    public void ReevaluatedBackgroundsFollowTheSettingsAndTheSavedSeed()
    {
        var config = ConfigData.GetDefault();
        var planet = MissionFixtures.Planet(MissionFixtures.Galaxy(config), "Tiliv");
        var travel = MissionFixtures.Mission(config, planet, MissionType.TRAVEL, MissionDifficulty.TRAVEL, MissionLength.TRAVEL, 4);
        Assert.Equal(MissionBackgroundType.Space, travel.ReevaluateBackground(true, true).Type);

        var ids = new HashSet<string?>();
        for (var seed = 0; seed < 20; seed++)
        {
            var mission = MissionFixtures.Mission(config, planet, MissionType.HUNT, MissionDifficulty.EASY, MissionLength.SHORT, seed);
            var (type, id) = mission.ReevaluateBackground(false, false);
            Assert.Equal(MissionBackgroundType.Space, type);
            Assert.Equal((type, id), mission.ReevaluateBackground(false, false));
            ids.Add(id);
            Assert.NotEqual(MissionBackgroundType.Planet, mission.ReevaluateBackground(true, false).Type);
        }
        Assert.True(ids.Count > 1);
    }

    [Fact]
    public void RewardBundlesFilterByKindAndShipsWithoutPowerUpCountEmptyIds()
    {
        var bundle = new MissionRewardViewModel([new(RewardType.Credits, 1), new(RewardType.FactionPirates, 0), new(RewardType.AmmoMines, 2), new(RewardType.Premium, 3)]);
        Assert.True(bundle.HasCreditsRewards);
        Assert.False(bundle.HasCrystalsRewards);
        Assert.Equal([RewardType.FactionPirates], bundle.FactionRewards.Select(r => r.Type));
        Assert.Equal([RewardType.AmmoMines], bundle.AmmoRewards.Select(r => r.Type));

        var gameplay = new MissionGameplayViewModel();
        var stage = new MissionGameplayViewModel.StageGameplayViewModel();
        var wave = new Drom.Movement.GroupCreationData { GroupID = "G" };
        wave.EnemyShipGroupData.Add(new() { EnemyID = "a", PowerUpID = "" });
        wave.EnemyShipGroupData.Add(new() { EnemyID = "b", PowerUpID = "Collectable_Shield" });
        wave.EnemyShipGroupData.Add(new() { EnemyID = "c" });
        stage.Waves.Add(wave);
        gameplay.Stages.Add(stage);
        Assert.Equal(["a", "c"], gameplay.ShipsWithoutPowerup.Select(s => s.EnemyID));
    }
}
