using Drom.Config;
using Drom.Movement;
using Drom.SaveLoad;
using Drom.Util;
using static Zephrane.Game.Tests.Galaxy.MissionFixtures;

namespace Zephrane.Game.Tests.Galaxy;

public class MissionGenerationTests
{
    private static readonly EnemyConfigData CargoEnemy = new("Cargo", "Cargo", "Rescue_1", Tag.Cargo);

    [Fact]
    public void PreviewOfAnEasyMissionNeverRollsForABossWhileAHardOneAlwaysDoes()
    {
        var config = ConfigData.GetDefault();
        var planet = Planet(MissionFixtures.Galaxy(config), "Tiliv");
        // Same seed: the preview of EASY and MEDIUM differs from HARD only by the boss roll's shift.
        var easy = Mission(config, planet, MissionType.HUNT, MissionDifficulty.EASY, MissionLength.SHORT, 5);
        var medium = Mission(config, planet, MissionType.HUNT, MissionDifficulty.MEDIUM, MissionLength.SHORT, 5);
        Assert.False(easy.PreviewData.IsBossFight);
        Assert.False(medium.PreviewData.IsBossFight);
        Assert.Equal(easy.PreviewData.PostPreviewSeed, medium.PreviewData.PostPreviewSeed);

        var recorded = Record(() => Mission(config, planet, MissionType.TRAVEL, MissionDifficulty.HARD, MissionLength.SHORT, 5));
        var easyRecorded = Record(() => Mission(config, planet, MissionType.TRAVEL, MissionDifficulty.EASY, MissionLength.SHORT, 5));
        // TRAVEL's boss chance is 0, yet a HARD mission draws the roll: one NextFloat more, right after the name.
        Assert.Equal(easyRecorded[0].Calls.Count + 1, recorded[0].Calls.Count);
        Assert.Equal("NextFloat", recorded[0].Calls[easyRecorded[0].Calls.IndexOf("Next(0,26)") + 1]);
    }

    [Fact]
    public void StageCountDrivesGoalsRewardsAndTheAdBonus()
    {
        var config = ConfigData.GetDefault();
        var planet = Planet(MissionFixtures.Galaxy(config), "Tiliv");
        var shortOne = Mission(config, planet, MissionType.HUNT, MissionDifficulty.MEDIUM, MissionLength.SHORT, 77);
        var longOne = Mission(config, planet, MissionType.HUNT, MissionDifficulty.MEDIUM, MissionLength.LONG, 77);
        Assert.Equal(1, shortOne.PreviewData.NumberOfStages);
        Assert.InRange(longOne.PreviewData.NumberOfStages, 3, 4);
        Assert.Equal(longOne.PreviewData.NumberOfStages, longOne.PreviewData.BonusGoals.Count);
        Assert.Equal(longOne.PreviewData.NumberOfStages, longOne.PreviewData.AdBonusRewards.Rewards.Single().Amount);
        Assert.NotEqual(shortOne.PreviewData.PostPreviewSeed, longOne.PreviewData.PostPreviewSeed);

        // No stages: no goals, rewards scaled by 0 and no ad bonus.
        var none = TinyMission(TinyConfig(stages: 0));
        Assert.True(none.IsPreviewDataSolved);
        Assert.Empty(none.PreviewData.BonusGoals);
        Assert.All(none.PreviewData.Rewards.Rewards, r => Assert.Equal(0, r.Amount));
        Assert.False(none.PreviewData.AdBonusRewards.HasRewards);
    }

    [Fact]
    public void AFailedRewardChanceKeepsItsTypeAtZeroEverywhere()
    {
        var config = ConfigData.GetDefault();
        var planet = Planet(MissionFixtures.Galaxy(config), "Ubos"); // Military at chance 0.25
        var failed = Enumerable.Range(0, 40).Select(seed => Mission(config, planet, MissionType.HUNT, MissionDifficulty.MEDIUM, MissionLength.MEDIUM, seed))
            .First(m => m.PreviewData.Rewards.Rewards.Any(r => r.Type == Drom.Config.RewardType.FactionMilitary && r.Amount == 0));
        Assert.Equal([Drom.Config.RewardType.Credits, Drom.Config.RewardType.FactionMilitary], failed.PreviewData.Rewards.Rewards.Select(r => r.Type));
        foreach (var goal in failed.PreviewData.BonusGoals)
            foreach (var bundle in goal.Rewards)
                Assert.Equal(0, bundle.Rewards.Single(r => r.Type == Drom.Config.RewardType.FactionMilitary).Amount);
    }

    [Fact]
    public void BossRushIsOnlyEverChosenForAOneStageBossFight()
    {
        // The tiny type offers BOSSRUSH alone (chance 1): stages before the last fall back to HUNT.
        var one = TinyMission(TinyConfig(stages: 1, goal: MissionBonusGoalType.BOSSRUSH));
        Assert.Equal(MissionBonusGoalType.BOSSRUSH, one.PreviewData.BonusGoals.Single().Type);
        var three = TinyMission(TinyConfig(stages: 3, goal: MissionBonusGoalType.BOSSRUSH));
        Assert.All(three.PreviewData.BonusGoals, g => Assert.Equal(MissionBonusGoalType.HUNT, g.Type));
    }

    [Fact]
    public void CargoWavesLandBetweenTheRegularWavesAndNeverLast()
    {
        var config = TinyConfig(waves: 6, goal: MissionBonusGoalType.CARGO, goalAmount: 3, extraEnemies: [CargoEnemy]);
        var sources = new List<RecordingRandom>();
        var mission = WithRecording(sources, () =>
        {
            var m = TinyMission(config);
            Assert.True(m.SolveGameplayData(null));
            return m;
        });

        var stage = mission.GameplayData.Stages.Single();
        Assert.Equal(9, stage.NumberOfWaves);
        Assert.Equal([1, 4, 7], stage.Waves.Select((w, i) => (w, i)).Where(x => x.w.GroupID == "C1").Select(x => x.i));
        Assert.Equal(12, stage.NumberOfShips);
        var cargo = stage.Waves[1];
        Assert.Equal(("Cargo", "Cargo", "Rescue_1", 0), (cargo.EnemyShipGroupData.Single().EnemyID, cargo.EnemyShipGroupData[0].EnemyMeshID, cargo.EnemyShipGroupData[0].EnemyShipID, cargo.NumberOfShips));
        // Each batch: group pick, enemy pick, one batch-size sample.
        var calls = sources[1].Calls;
        var start = calls.IndexOf("Next(1,1)") - 2;
        Assert.Equal(Enumerable.Repeat(new[] { "Next(0,1)", "Next(0,1)", "Next(1,1)" }, 3).SelectMany(x => x), calls.Skip(start).Take(9));

        // Few regular waves: batches of up to three, the last wave stays a regular one.
        var few = TinyMission(TinyConfig(waves: 2, goal: MissionBonusGoalType.CARGO, goalAmount: 4, extraEnemies: [CargoEnemy]));
        Assert.True(few.SolveGameplayData(null));
        var fewStage = few.GameplayData.Stages.Single();
        Assert.Equal(6, fewStage.NumberOfWaves);
        Assert.InRange(fewStage.Waves.Count(w => w.GroupID == "C1"), 4, 12);
        Assert.NotEqual("C1", fewStage.Waves[^1].GroupID);
    }

    [Fact]
    public void CargoWithoutCargoGroupsBecomesCantTouchThis()
    {
        var config = TinyConfig(goal: MissionBonusGoalType.CARGO, goalAmount: 2, extraEnemies: [CargoEnemy], groupBlacklist: ["C1"]);
        var mission = TinyMission(config);
        var errors = Errors(() => Assert.True(mission.SolveGameplayData(null)));
        Assert.Equal(MissionBonusGoalType.CANT_TOUCH_THIS, mission.PreviewData.BonusGoals[0].Type);
        Assert.Same(mission.PreviewData.BonusGoals[0], mission.GameplayData.Stages[0].BonusGoal);
        Assert.DoesNotContain(mission.GameplayData.Stages[0].Waves, w => w.GroupID == "C1");
        Assert.Contains("<color=red>MISSION CREATION:</color> Can't select target to FARM CARGO on Planet Tiny. No viable cargo -> setting Mission to CANTTOUCHTHIS.", errors);
    }

    [Fact]
    public void BountyWithoutMiniBossesGetsAFollowerWaveInTheMiddle()
    {
        var mini = new EnemyConfigData("Mini", "MiniMesh", "MiniShip", Tag.Ship | Tag.Single | Tag.MiniBoss);
        var follower = Group("PlayerFollower1", GroupTag.Screen, all: Tag.Ship | Tag.Single, ships: 1, maxKinds: 1);
        var config = TinyConfig(waves: 5, goal: MissionBonusGoalType.BOUNTY, extraEnemies: [mini],
            groups: [Group("G1", GroupTag.LeftTop, none: Tag.Single), Group("G2", GroupTag.RightTop, none: Tag.Single)],
            extraGroups: [follower], groupBlacklist: ["PlayerFollower1"]);
        var mission = TinyMission(config);
        Assert.True(mission.SolveGameplayData(null));

        var stage = mission.GameplayData.Stages[0];
        Assert.Equal("PlayerFollower1", stage.Waves[2].GroupID);
        Assert.Equal(1, stage.Waves[2].NumberOfShips);
        Assert.Equal(7, stage.NumberOfWaves);
        Assert.Equal(10, stage.NumberOfShips);
        Assert.Equal("MiniShip_MiniMesh", stage.BonusGoal!.Context);
    }

    [Fact]
    public void HuntSpecificTargetsTheRarestKindThatOccursOftenEnough()
    {
        static MissionGameplayViewModel.StageGameplayViewModel Stage(params (string Mesh, int Count)[] kinds)
        {
            var stage = new MissionGameplayViewModel.StageGameplayViewModel();
            foreach (var (mesh, count) in kinds)
            {
                var wave = new GroupCreationData { GroupID = "G" };
                for (var i = 0; i < count; i++) wave.EnemyShipGroupData.Add(new EnemyShipGroupData { EnemyID = "E", EnemyMeshID = mesh, EnemyShipID = "S" });
                stage.Waves.Add(wave);
            }
            return stage;
        }

        var goal = new MissionBonusGoalViewModel(MissionBonusGoalType.HUNT_SPECIFIC, [1, 3, 5], [new([]), new([]), new([])]);
        MissionViewModel.SelectHuntSpecificTarget(Stage(("A", 4), ("B", 6), ("C", 9), ("D", 6)), goal);
        Assert.Equal((MissionBonusGoalType.HUNT_SPECIFIC, "B"), (goal.Type, goal.Context));

        var tooRare = new MissionBonusGoalViewModel(MissionBonusGoalType.HUNT_SPECIFIC, [1, 3, 5], [new([]), new([]), new([])]);
        var errors = Errors(() => MissionViewModel.SelectHuntSpecificTarget(Stage(("A", 4), ("B", 2)), tooRare));
        Assert.Equal(MissionBonusGoalType.HUNT, tooRare.Type);
        Assert.Null(tooRare.Context);
        Assert.Equal(["<color=red>MISSION CREATION:</color> Can't select target to HUNT_SPECIFIC, no enemy occurs more often than 5 -> setting type to HUNT."], errors);
    }

    [Fact]
    public void WavesAvoidASingleLeftColumnGroupsCellsForFourWaves()
    {
        var config = ConfigData.GetDefault();
        var galaxy = MissionFixtures.Galaxy(config);
        foreach (var planet in galaxy.Planets.Take(5))
            for (var seed = 0; seed < 8; seed++)
            {
                var mission = Mission(config, planet, MissionType.HUNT, MissionDifficulty.MEDIUM, MissionLength.LONG, seed);
                Assert.True(mission.SolveGameplayData(null));
                foreach (var stage in mission.GameplayData.Stages)
                {
                    // Goal waves are inserted afterwards; only stages of the regular waves alone are read.
                    if (stage.BonusGoal?.Type is MissionBonusGoalType.BOUNTY or MissionBonusGoalType.CARGO) continue;
                    // The ending wave of the last stage is drawn without the cooldowns.
                    var last = ReferenceEquals(stage, mission.GameplayData.Stages[^1]);
                    var waves = stage.Waves.Take(stage.Waves.Count - (last ? 1 : 0)).ToList();
                    for (var i = 0; i < waves.Count; i++)
                    {
                        var tags = waves[i].GroupTag;
                        if (i > 0 && waves[i - 1].GroupID == waves[i].GroupID) Assert.True(tags.Has(GroupTag.Screen), "a group followed itself");
                        if (!(tags.Has(GroupTag.Single) && (tags.Has(GroupTag.LeftC) || tags.Has(GroupTag.RightC)))) continue;
                        // The cells still avoided 1, 2, 3 and 4 waves later.
                        const GroupTag second = GroupTag.LeftMidCTop | GroupTag.RightTop;
                        const GroupTag third = second | GroupTag.LeftTop | GroupTag.LeftMidR | GroupTag.RightMidR;
                        GroupTag[] avoided = [tags, tags & ~second, tags & ~third, tags & ~(third | GroupTag.Single)];
                        for (var k = 1; k <= 4 && i + k < waves.Count; k++)
                        {
                            var later = waves[i + k].GroupTag;
                            if (later.Has(GroupTag.Single) && (later.Has(GroupTag.LeftC) || later.Has(GroupTag.RightC))) break;
                            // On the last pass the overlap roll may bring whole-screen groups back unfiltered.
                            if (k == 4 && later.Has(GroupTag.Screen)) continue;
                            Assert.False(later.HasAny(avoided[k - 1]), $"{waves[i + k].GroupID} {k} waves after {waves[i].GroupID}");
                        }
                    }
                }
            }
    }

    [Fact]
    public void AGroupFilteredOutByTheSingleCooldownComesBackOnALaterRetryPass()
    {
        // After the left column only the LeftTop group could follow, and the cooldown keeps it out for two more
        // passes; the other two groups have no viable enemies (as a blacklist can leave them), so those passes retry.
        var config = TinyConfig(waves: 8, groups:
        [
            Group("Column", GroupTag.Single | GroupTag.LeftC),
            Group("Corner", GroupTag.LeftTop),
            Group("Empty1", GroupTag.RightBottom, all: Tag.Large),
            Group("Empty2", GroupTag.RightMidCBottom, all: Tag.Large),
        ]);
        for (var seed = 0; seed < 20; seed++)
        {
            var mission = TinyMission(config, seed);
            Assert.True(mission.SolveGameplayData(null), "seed " + seed);
            var stage = mission.GameplayData.Stages[0];
            var regular = stage.Waves.Take(8).Select(w => w.GroupID).ToList();
            Assert.Equal(8, regular.Count);
            Assert.All(regular, id => Assert.Contains(id, new[] { "Column", "Corner" }));
        }
    }

    [Fact]
    public void TheSingleRuleNeedsTheSingleFlagNotJustTheRightColumn()
    {
        // RightSide (8720) is all of RightC without Single: it must not start the cooldown, so the very
        // next wave may use its cells again.
        var right = Group("DirectionalGroup_RightSide", GroupTag.RightC);
        var other = Group("G2", GroupTag.LeftTop);
        var config = TinyConfig(waves: 12, groups: [right, other]);
        var mission = TinyMission(config);
        Assert.True(mission.SolveGameplayData(null));
        var ids = mission.GameplayData.Stages[0].Waves.Select(w => w.GroupID).ToList();
        Assert.Equal(Enumerable.Range(0, ids.Count).Select(i => i % 2 == 0 ? ids[0] : ids[1]), ids);
    }

    [Fact]
    public void TravelMissionsFlySpaceWithoutABackgroundDraw()
    {
        var config = ConfigData.GetDefault();
        var planet = Planet(MissionFixtures.Galaxy(config), "Ubos");
        var mission = Mission(config, planet, MissionType.TRAVEL, MissionDifficulty.TRAVEL, MissionLength.TRAVEL, 3);
        var sources = new List<RecordingRandom>();
        WithRecording(sources, () => Assert.True(mission.SolveGameplayData(null)));
        Assert.All(mission.GameplayData.Stages, s => Assert.Equal(MissionBackgroundType.Space, s.BackgroundType));
        Assert.DoesNotContain("Next(0,3)", sources[0].Calls.Take(3));
        Assert.Equal(["NextDouble", "Next(0,4)"], sources[0].Calls.Take(2));
    }

    [Fact]
    public void HuntTargetsFollowTheShipCountAndTheArmourTableFollowsThePlanet()
    {
        var config = TinyConfig();
        var mission = TinyMission(config);
        Assert.True(mission.SolveGameplayData(null));
        var goal = mission.GameplayData.Stages[0].BonusGoal!;
        Assert.Equal([2, 3, 4], goal.Amount);
        // The tiny planet's armour is neutral: the table is 1 plus the redistributed shares.
        Assert.Equal([WeaponTypes.Laser, WeaponTypes.Nuclear, WeaponTypes.Plasma, WeaponTypes.Projectile],
            mission.GameplayData.MissionEnemyParameterModifiers.ArmorMultiplier.Values.Keys);
    }

    public static TheoryData<string> BrokenConfigurations => new()
    {
        "no group can make a wave", "boss group without its single kind", "more kinds than enemies", "power-up on an empty wave",
        "empty background list", "no boss", "empty boss name list", "no stages", "bounty without follower", "cargo without cargo enemies",
    };

    [Theory]
    [MemberData(nameof(BrokenConfigurations))]
    public void BrokenConfigurationsEndInALoggedFailureInsteadOfHangingOrCrashing(string broken)
    {
        var config = broken switch
        {
            "no group can make a wave" => TinyConfig(groups: [Group("G1", GroupTag.LeftTop, all: Tag.Large), Group("G2", GroupTag.RightTop, all: Tag.Large)]),
            "boss group without its single kind" => TinyConfig(groups: [Group("G1", GroupTag.LeftTop, minKinds: 2, hasBoss: true), Group("G2", GroupTag.RightTop, minKinds: 2, hasBoss: true)]),
            "more kinds than enemies" => TinyConfig(groups: [Group("G1", GroupTag.LeftTop, minKinds: 3, maxKinds: 3), Group("G2", GroupTag.RightTop, minKinds: 3, maxKinds: 3)]),
            "power-up on an empty wave" => TinyConfig(groups: [Group("G1", GroupTag.LeftTop, ships: 0), Group("G2", GroupTag.RightTop, ships: 0)]),
            "empty background list" => TinyConfig(emptyBackgrounds: true),
            "no boss" => TinyConfig(withBoss: false),
            "empty boss name list" => TinyConfig(emptyBossName: true),
            "no stages" => TinyConfig(stages: 0),
            "bounty without follower" => TinyConfig(goal: MissionBonusGoalType.BOUNTY),
            "cargo without cargo enemies" => TinyConfig(goal: MissionBonusGoalType.CARGO, goalAmount: 2),
            _ => throw new ArgumentOutOfRangeException(nameof(broken)),
        };
        var mission = TinyMission(config);
        var solved = true;
        var errors = Errors(() => solved = mission.SolveGameplayData(null));
        Assert.False(solved);
        Assert.False(mission.IsGameplayDataSolved);
        Assert.Contains(errors, e => e.StartsWith("<color=red>MISSION CREATION:</color> ", StringComparison.Ordinal));
    }

    [Fact]
    public void CargoOnAStageWithoutRegularWavesStillPlacesItsWaves()
    {
        var mission = TinyMission(TinyConfig(waves: 0, goal: MissionBonusGoalType.CARGO, goalAmount: 2, extraEnemies: [CargoEnemy]));
        Assert.True(mission.SolveGameplayData(null));
        var stage = mission.GameplayData.Stages[0];
        Assert.Equal(2, stage.NumberOfWaves);
        Assert.True(stage.Waves.Count >= 2);
        Assert.All(stage.Waves.Take(stage.Waves.Count - (stage.Waves[^1].GroupID == "C1" ? 0 : 1)), w => Assert.Equal("C1", w.GroupID));
    }

    [Fact]
    public void AnEmptyEndingWaveListFailsOnlyTheSeedsThatRollForIt()
    {
        // No group is Single over the top row nor carries formation ships: the 0.1 < x <= 0.4 ending has nothing to pick.
        var config = TinyConfig(bossChance: 0f);
        var results = Enumerable.Range(0, 40).Select(seed => TinyMission(config, seed).SolveGameplayData(null)).ToList();
        Assert.Contains(true, results);
        Assert.Contains(false, results);
    }

    [Fact]
    public void UnsolvedPreviewIsSolvedFirstAndAMissingPlanetFailsBoth()
    {
        var config = ConfigData.GetDefault();
        var orphan = Mission(config, null, MissionType.HUNT, MissionDifficulty.EASY, MissionLength.SHORT, 1);
        Assert.False(orphan.IsPreviewDataSolved);
        var errors = Errors(() => Assert.False(orphan.SolveGameplayData(null)));
        Assert.Equal("<color=red>MISSION CREATION:</color> Can't solve gameplay data for mission, previewdata not solved.", errors[0]);
        Assert.StartsWith("<color=red>MISSION CREATION:</color> Can't solve preview data for mission, previewdata not solved.", errors[1]);
    }

    [Fact]
    public void ThePowerUpDropBuffIsSpentByTheGenerationThatReadsIt()
    {
        var buffs = new BuffStub { On = true, Value = 100f };
        var mission = TinyMission(TinyConfig(groups: [Group("G1", GroupTag.LeftTop), Group("G2", GroupTag.RightTop)]));
        Assert.True(mission.SolveGameplayData(buffs));
        Assert.Equal(1, buffs.Used);
        Assert.False(buffs.On);
        Assert.True(mission.SolveGameplayData(buffs));
        Assert.Equal(1, buffs.Used);

        // A buff that yields nothing (no stock) leaves the drop chance as it was.
        var plain = Dump(mission);
        Assert.True(mission.SolveGameplayData(new BuffStub { On = true, Value = 0f }));
        Assert.Equal(plain, Dump(mission));
    }

    [Fact]
    public void AGeneratedMissionKeepsItsShipsWhileOtherMissionsAreGeneratedAfterIt()
    {
        var config = ConfigData.GetDefault();
        var galaxy = MissionFixtures.Galaxy(config);
        var kept = Mission(config, Planet(galaxy, "Tiliv"), MissionType.HUNT, MissionDifficulty.HARD, MissionLength.LONG, 41);
        Assert.True(kept.SolveGameplayData(null));
        // Fails at the boss, after its waves are drawn: what it holds must not change either.
        var broken = TinyMission(TinyConfig(emptyBossName: true));
        Errors(() => Assert.False(broken.SolveGameplayData(null)));
        static string Ships(MissionViewModel m) => string.Join(' ', m.GameplayData.Stages.SelectMany(s => s.Waves).SelectMany(w => w.EnemyShipGroupData)
            .Select(s => $"{s.EnemyID}/{s.EnemyMeshID}/{s.EnemyShipID}/{s.WeaponType}/{s.PowerUpID}"));
        Assert.NotEmpty(Ships(broken));
        var before = (Dump(kept), Ships(broken));

        foreach (var planet in galaxy.Planets)
            Assert.True(Mission(config, planet, MissionType.DELIVERY, MissionDifficulty.MEDIUM, MissionLength.LONG, 7).SolveGameplayData(null));
        Assert.Equal(before, (Dump(kept), Ships(broken)));

        // Equal ships are one record.
        var ships = kept.GameplayData.Stages.SelectMany(s => s.Waves).SelectMany(w => w.EnemyShipGroupData).ToList();
        Assert.Equal(ships.Distinct().Count(), ships.Select(s => (s.EnemyID, s.EnemyMeshID, s.EnemyShipID, s.PowerUpID, s.WeaponType)).Distinct().Count());
    }

    private static List<RecordingRandom> Record(Action action)
    {
        var sources = new List<RecordingRandom>();
        WithRecording(sources, () =>
        {
            action();
            return 0;
        });
        return sources;
    }

    private static void WithRecording(List<RecordingRandom> sources, Action action) => WithRecording(sources, () =>
    {
        action();
        return 0;
    });

    private static T WithRecording<T>(List<RecordingRandom> sources, Func<T> action)
    {
        var previous = MissionViewModel.RandomFactory;
        MissionViewModel.RandomFactory = seed =>
        {
            var source = new RecordingRandom(new ReseedableRandom(seed));
            sources.Add(source);
            return source;
        };
        try
        {
            return action();
        }
        finally
        {
            MissionViewModel.RandomFactory = previous;
        }
    }

    private sealed class BuffStub : IBuffSwitches
    {
        public bool On { get; set; }

        public float Value { get; set; }

        public int Used { get; private set; }

        public bool GetBuffState(BuffType type) => type == BuffType.PowerUpDropChance && On;

        public float UseBuff(BuffType type)
        {
            if (!On) return 0f;
            On = false;
            Used++;
            return Value;
        }
    }
}
