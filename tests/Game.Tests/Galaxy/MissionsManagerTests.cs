using Drom.Config;
using Drom.Galaxy;
using Drom.SaveLoad;
using Drom.Tutorial;
using Drom.Util;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Galaxy;

public class MissionsManagerTests
{
    /// <summary>The persistent services the missions step needs, each step run in order.</summary>
    private sealed class Bed : IDisposable
    {
        public Bed(Action<SaveData>? prepare = null)
        {
            Host = new HeadlessHost();
            Host.Engine.SceneRegistry.Register("Boot", s =>
            {
                var services = s.CreateObject("Services");
                // The whole bundle is built: the packaged document holds the player ships and items it needs.
                Config = services.Add<ConfigManager>(c =>
                {
                    c.loadMode = ConfigManager.LoadMode.LocalJSON;
                    c.localConfigFile = PackagedConfigDocument.Name;
                });
                services.AddComponent<Vellmar.Serialization.JsonSerializer>();
                services.Add<Drom.Main.AssetManager>(a => a.Content = Drom.Main.DefaultAssetContent.Build());
                Save = services.AddComponent<SaveLoadManager>();
                services.AddComponent<Drom.Timing.TimeManager>();
                ViewModels = services.AddComponent<SaveViewModelManager>();
                Missions = services.AddComponent<MissionsManager>();
            });
            try
            {
                Host.LoadFirstScene("Boot");
                Host.RunUntilDone(Config.InitializeAsync());
                // A fresh profile in memory; the file is not needed here.
                Save.RawSaveData = new SaveData();
                prepare?.Invoke(Save.RawSaveData);
                // The ship pictures are drawn off the main thread.
                Host.RunUntilDone(ViewModels.InitializeAsync());
            }
            catch
            {
                // Otherwise the engine stays current and every later test fails with it.
                Host.Dispose();
                throw;
            }
        }

        public HeadlessHost Host { get; }

        public ConfigManager Config { get; private set; } = null!;

        public SaveLoadManager Save { get; private set; } = null!;

        public SaveViewModelManager ViewModels { get; private set; } = null!;

        public MissionsManager Missions { get; private set; } = null!;

        public GalaxyViewModel Galaxy => ViewModels.SaveViewModel!.GalaxyViewModel;

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void ABedThatFailsToBuildLeavesNoEngineRunning()
    {
        Assert.Throws<InvalidOperationException>(() => new Bed(_ => throw new InvalidOperationException("broken profile")));
        using var next = new HeadlessHost();
        Assert.Same(next.Engine, GameEngine.Current);
    }

    [Fact]
    public void TheStartUpStepFillsTheCurrentPlanetsOfferAndGeneratesIt()
    {
        using var bed = new Bed();
        var missions = bed.Missions;
        Assert.Equal("Prepare missions", missions.Message);
        Assert.Equal(new Drom.Main.IGameLoadHandler?[] { bed.ViewModels, bed.Save }, missions.Dependencies);
        var changed = 0;
        missions.OnCurrentMissionsChanged += () => changed++;

        bed.Host.RunUntilDone(missions.InitializeAsync());
        Assert.True(missions.IsFinished);
        Assert.Equal(1f, missions.Progress);
        Assert.Equal(1, changed);
        var offer = missions.GetMissionsForPlanet("Tiliv");
        Assert.Equal([MissionDifficulty.EASY, MissionDifficulty.MEDIUM, MissionDifficulty.HARD], offer.Select(m => m.SaveData.Difficulty));
        Assert.Equal(MissionLength.SHORT, offer[0].SaveData.Length);
        Assert.All(offer, m => Assert.True(m.IsGameplayDataSolved));
        Assert.Equal(3, bed.Save.RawSaveData!.MissionsSaveData.PlanetMissions["Tiliv"].Count);

        // Travelling on tops up the new planet.
        bed.Galaxy.SetCurrentPlanet(MissionFixtures.Planet(bed.Galaxy, "Ubos"));
        Assert.Equal(3, missions.GetMissionsForPlanet("Ubos").Count);
        Assert.Equal(2, changed);
    }

    [Fact]
    public void TopUpDrawsLengthTypeAndSeedPerMissingMissionAndIgnoresOtherEasyLengths()
    {
        using var bed = new Bed(save => save.MissionsSaveData.PlanetMissions["Tiliv"] =
        [
            new(MissionType.HUNT, MissionDifficulty.EASY, MissionLength.MEDIUM, 1),
            new(MissionType.COLLECT, MissionDifficulty.MEDIUM, MissionLength.LONG, 2),
        ]);
        var recording = new RecordingRandom(new ReseedableRandom(3));
        bed.Missions.SetRandom(recording);
        bed.Missions.CheckPlanet(bed.Galaxy.CurrentPlanet!);

        Assert.Equal(["Next(0,3)", "Next()", "Next(0,3)", "Next(0,3)", "Next()"], recording.Calls);
        var offer = bed.Missions.GetMissionsForPlanet("Tiliv");
        Assert.Equal([(MissionDifficulty.EASY, MissionLength.MEDIUM), (MissionDifficulty.MEDIUM, MissionLength.LONG), (MissionDifficulty.EASY, MissionLength.SHORT)],
            offer.Take(3).Select(m => (m.SaveData.Difficulty, m.SaveData.Length)));
        Assert.Equal(MissionDifficulty.HARD, offer[3].SaveData.Difficulty);
        Assert.All(offer, m => Assert.True(m.IsGameplayDataSolved));
        Assert.DoesNotContain(offer, m => m.SaveData.Type == MissionType.TRAVEL);
    }

    [Fact]
    public void RerollReplacesOnlyTheCurrentPlanetsOfferAndTellsInOrder()
    {
        using var bed = new Bed(save => save.MissionsSaveData.PlanetMissions["Ubos"] = [new(MissionType.HUNT, MissionDifficulty.EASY, MissionLength.SHORT, 9)]);
        var missions = bed.Missions;
        bed.Host.RunUntilDone(missions.InitializeAsync());
        var before = missions.GetMissionsForPlanet("Tiliv");
        var order = new List<string>();
        missions.OnBeforeMissionsRerolled += () => order.Add("before " + missions.GetMissionsForPlanet("Tiliv").Count);
        missions.OnCurrentMissionsChanged += () => order.Add("changed " + missions.GetMissionsForPlanet("Tiliv").Count);
        missions.OnAfterMissionsRerolled += () => order.Add("after");

        missions.RerollMissionsForCurrentPlanet();
        Assert.Equal(["before 3", "changed 3", "after"], order);
        Assert.Empty(missions.GetMissionsForPlanet("Tiliv").Intersect(before));
        Assert.Equal(9, missions.GetMissionsForPlanet("Ubos").Single().SaveData.Seed);
    }

    [Theory]
    [InlineData(TutorialStep.TravelMission1Menu, true)]
    [InlineData(TutorialStep.Completed, false)]
    public void TravelMissionsUseTheTutorialSeedOnlyAtItsStep(TutorialStep step, bool fixedSeed)
    {
        using var bed = new Bed();
        var missions = bed.Missions;
        bed.Host.RunUntilDone(missions.InitializeAsync());
        missions.ActiveTutorialStep = () => step;
        var hook = missions.OnTravelMissionViewModelCreation.InterceptAsync(_ => true, 0, CancellationToken.None);
        var ubos = MissionFixtures.Planet(bed.Galaxy, "Ubos");
        var travel = missions.StartTravelMissionAsync(ubos);
        var token = bed.Host.RunUntilDone(hook);
        var intercepted = token.Value;
        Assert.Null(missions.SelectedMission);
        token.Dispose();
        bed.Host.RunUntilDone(travel);

        var mission = missions.SelectedMission!;
        Assert.Same(mission, intercepted);
        Assert.Same(ubos, missions.TravelPlanet);
        Assert.Equal((MissionType.TRAVEL, MissionDifficulty.TRAVEL, MissionLength.TRAVEL), (mission.SaveData.Type, mission.SaveData.Difficulty, mission.SaveData.Length));
        Assert.Equal(fixedSeed, mission.SaveData.Seed == 12345);
        Assert.True(mission.IsGameplayDataSolved);
        Assert.DoesNotContain(mission, bed.ViewModels.SaveViewModel!.MissionsViewModel.Missions);
    }

    [Fact]
    public void ATravelConsumerCancelledBeforeItsTurnFailsOnlyTheNextTravelStart()
    {
        using var bed = new Bed();
        var missions = bed.Missions;
        bed.Host.RunUntilDone(missions.InitializeAsync());
        using (var gone = new CancellationTokenSource())
        {
            missions.OnTravelMissionViewModelCreation.InterceptAsync(_ => true, 0, gone.Token);
            gone.Cancel();
        }
        var ubos = MissionFixtures.Planet(bed.Galaxy, "Ubos");
        Assert.Throws<TaskCanceledException>(() => bed.Host.RunUntilDone(missions.StartTravelMissionAsync(ubos)));
        Assert.Null(missions.SelectedMission);

        bed.Host.RunUntilDone(missions.StartTravelMissionAsync(ubos));
        Assert.Equal(MissionType.TRAVEL, missions.SelectedMission!.SaveData.Type);
        bed.Host.RunUntilDone(missions.StartTravelMissionAsync(ubos));
        Assert.Equal(0, missions.OnTravelMissionViewModelCreation.QueuedCount);
    }

    [Fact]
    public void AfterACancelledTravelConsumerEndedItsStartALaterConsumerIsServed()
    {
        using var bed = new Bed();
        var missions = bed.Missions;
        bed.Host.RunUntilDone(missions.InitializeAsync());
        using (var gone = new CancellationTokenSource())
        {
            missions.OnTravelMissionViewModelCreation.InterceptAsync(_ => true, 0, gone.Token);
            gone.Cancel();
        }
        var ubos = MissionFixtures.Planet(bed.Galaxy, "Ubos");
        Assert.Throws<TaskCanceledException>(() => bed.Host.RunUntilDone(missions.StartTravelMissionAsync(ubos)));

        var served = missions.OnTravelMissionViewModelCreation.InterceptAsync(_ => true, 0, CancellationToken.None);
        var start = missions.StartTravelMissionAsync(ubos);
        // The consumer behind the cancelled one gets its turn and holds the start until it lets go.
        var token = bed.Host.RunUntilDone(served);
        Assert.False(start.IsCompleted);
        token.Dispose();
        bed.Host.RunUntilDone(start);
        Assert.Equal(MissionType.TRAVEL, missions.SelectedMission!.SaveData.Type);
    }

    [Fact]
    public void SelectingAMissionHandsThePostPreviewSeedAndPlanetColourToTheShaders()
    {
        using var bed = new Bed();
        bed.Host.RunUntilDone(bed.Missions.InitializeAsync());
        var mission = bed.Missions.GetMissionsForPlanet("Tiliv")[1];
        bed.Missions.SelectMission(mission, null);
        Assert.Same(mission, bed.Missions.SelectedMission);
        Assert.NotEqual(mission.SaveData.Seed, mission.PreviewData.PostPreviewSeed);
        Assert.Equal(mission.PreviewData.PostPreviewSeed, ShaderGlobals.GetInt("RandomSeed"));
        Assert.Equal(Color.FromHex("#22B385"), ShaderGlobals.GetColor("PrimaryColor"));

        bed.Missions.DeleteSelectedMission();
        Assert.Equal(2, bed.Missions.GetMissionsForPlanet("Tiliv").Count);
    }

    [Fact]
    public void StartingAMissionSelectsItAndRunsTheMenusStartSequence()
    {
        using var bed = new Bed();
        var handler = bed.Missions.Owner.AddComponent<StartHandler>();
        var mission = bed.Missions.CreateBoss2Mission(null);
        bed.Missions.StartMission(mission, null, true);
        Assert.Same(mission, bed.Missions.SelectedMission);
        Assert.Equal([true], handler.Starts);
    }

    private sealed class StartHandler : Behaviour, IMissionStartHandler
    {
        public List<bool> Starts { get; } = new();

        public void StartMission(bool resetPlanetVCamFirst) => Starts.Add(resetPlanetVCamFirst);
    }

    [Fact]
    public void BossTestMissionsKeepTheSeedZeroPreviewButDrawNewBossSeeds()
    {
        using var bed = new Bed();
        var first = bed.Missions.CreateBoss1Mission("Space1");
        var second = bed.Missions.CreateBoss1Mission("Space1");
        Assert.Equal(first.PreviewData.Name, second.PreviewData.Name);
        Assert.True(first.PreviewData.IsBossFight);
        var stage = first.GameplayData.Stages.Single();
        Assert.Equal(("Boss1", "BossGroup_Mid", "TestBoss"), (stage.Boss!.BossConfig.Id, stage.Boss.GroupID, stage.Boss.Bossname));
        Assert.NotEqual(stage.Boss.Bossseed, second.GameplayData.Stages[0].Boss!.Bossseed);
        Assert.Equal((MissionBonusGoalType.BOSSRUSH, 60, 30), (stage.BonusGoal!.Type, stage.BonusGoal.Amount[0], stage.BonusGoal.Amount[2]));
        Assert.Equal((MissionBackgroundType.Space, "Space1", 0), (stage.BackgroundType, stage.BackgroundIdentifier, stage.NumberOfWaves));
        Assert.Equal("Boss3", bed.Missions.CreateBoss3Mission("Background3D_2").GameplayData.Stages[0].Boss!.BossConfig.Id);
        Assert.Equal(MissionBackgroundType.Planet, bed.Missions.CreateBoss2Mission("Background3D_2").GameplayData.Stages[0].BackgroundType);
    }

    [Fact]
    public void TheBackgroundTestMissionFliesEveryGroupOnTheChosenBackground()
    {
        using var bed = new Bed();
        var mission = bed.Missions.CreateTestBackgroundMission("Not A Background");
        Assert.False(mission.PreviewData.IsBossFight);
        Assert.True(mission.IsGameplayDataSolved);
        var stages = mission.GameplayData.Stages;
        Assert.Equal(3, stages.Count);
        Assert.All(stages, s => Assert.Equal((MissionBackgroundType.Space, "Not A Background"), (s.BackgroundType, s.BackgroundIdentifier)));
        Assert.Equal(15, stages[0].Waves.Count);
        Assert.Equal("CurveGroup_LeftAndRight", stages[0].Waves[0].GroupID);
        Assert.Equal("PlayerFollower1", stages[0].Waves[14].GroupID);
        Assert.Equal(("P1", "Patrouille-1-Mesh", "Patrouille-1-ShipData"),
            (stages[2].Waves[0].EnemyShipGroupData[0].EnemyID, stages[2].Waves[0].EnemyShipGroupData[0].EnemyMeshID, stages[2].Waves[0].EnemyShipGroupData[0].EnemyShipID));
        Assert.Equal(MissionBackgroundType.Space_Planet, bed.Missions.FindBackgroundTypeForId("2Planets"));
        Assert.Equal(MissionBackgroundType.Space, bed.Missions.FindBackgroundTypeForId(""));
    }
}
