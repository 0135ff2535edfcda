using Drom.Config;
using Drom.Rewards;
using Drom.SaveLoad;
using Drom.Weapons;
using R3;
using Vellmar.Structures;

namespace Zephrane.Game.Tests.Galaxy;

public class GalaxyViewModelTests
{
    [Fact]
    public void ANewProfileStandsOnTheDefaultPlanetWithOneEntryPerPlanet()
    {
        var config = ConfigData.GetDefault();
        var save = new GalaxySaveData();
        var galaxy = MissionFixtures.Galaxy(config, save);
        var changes = 0;
        galaxy.OnMaxSystemVisitedChanged += _ => changes++;

        Assert.Equal(config.GalaxyConfigData.PlanetConfigDataList.Count, galaxy.Planets.Count);
        Assert.DoesNotContain(galaxy.Planets, p => p.Identifier == "Wormhole");
        Assert.Equal(galaxy.Planets.Count, save.PlanetSaveDatas.Count);
        Assert.Equal("Tiliv", save.CurrentPlanetId);
        Assert.Equal("Tiliv", galaxy.CurrentPlanet!.Identifier);
        Assert.Equal(0, galaxy.CurrentPlanetIndex);
        Assert.Equal(1, galaxy.VisitedPlanets.CurrentValue);
        Assert.Equal([true], save.PlanetSaveDatas.Where(p => p.IsVisited).Select(p => p.PlanetId == "Tiliv"));
        Assert.Equal(0, changes);
        // Links touching the hidden wormhole are left out without an error; every planet lists its own links.
        Assert.Equal(33, galaxy.PlanetConnections.Count);
        Assert.Equal(["Ubos"], MissionFixtures.Planet(galaxy, "Tiliv").AllConnectedPlanets.Select(p => p.Identifier));
        PlanetViewModel? published = null;
        galaxy.CurrentPlanetObservable.Subscribe(p => published = p);
        Assert.Same(galaxy.CurrentPlanet, published);
    }

    [Fact]
    public void MakingANewPlanetCurrentRaisesItsEffectsInOrder()
    {
        var config = ConfigData.GetDefault();
        var save = new GalaxySaveData();
        var galaxy = MissionFixtures.Galaxy(config, save);
        var ubos = MissionFixtures.Planet(galaxy, "Ubos");
        var order = new List<string>();
        galaxy.OnMaxSystemVisitedChanged += n => order.Add("max " + n + " saved " + ubos.PlanetSaveData.IsVisited);
        ubos.OnWasVisitedChanged += () => order.Add("visited");
        foreach (var link in ubos.MyPlanetConnections) link.OnAvailabiltyChanged += () => order.Add("link");
        galaxy.OnCurrentPlanetChanged += () => order.Add("current " + save.CurrentPlanetId);
        galaxy.CurrentPlanetObservable.Skip(1).Subscribe(p => order.Add("published " + p.Identifier));

        Assert.True(ubos.CanBeVisited);
        galaxy.SetCurrentPlanet(ubos);
        // The links subscribed when they were built, so they hear the visit before a later listener.
        Assert.Equal(["max 2 saved True", "link", "link", "link", "visited", "current Ubos", "published Ubos"], order);

        // Current again: no visit effects, both notifications again.
        order.Clear();
        galaxy.SetCurrentPlanet(ubos);
        Assert.Equal(["current Ubos", "published Ubos"], order);
    }

    [Fact]
    public void PlanetsThatCannotBeVisitedAreRefusedWithoutAnyEffect()
    {
        var config = ConfigData.GetDefault();
        var galaxy = MissionFixtures.Galaxy(config);
        var raised = 0;
        galaxy.OnCurrentPlanetChanged += () => raised++;
        var maphus = MissionFixtures.Planet(galaxy, "Maphus"); // no visited neighbour yet
        Assert.False(maphus.CanBeVisited);
        Assert.True(maphus.CanView); // Ubos next to it can be visited
        galaxy.SetCurrentPlanet(maphus);
        galaxy.SetCurrentPlanet(null);
        Assert.Equal(0, raised);
        Assert.Equal("Tiliv", galaxy.CurrentPlanet!.Identifier);
        Assert.False(MissionFixtures.Planet(galaxy, "Nebos").CanView);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void FactionRequirementsGateAPlanetNextToAVisitedOne(int militaryLevel, bool canVisit)
    {
        var config = ConfigData.GetDefault();
        var save = new GalaxySaveData();
        save.PlanetSaveDatas.Add(new PlanetSaveData("Nebos", true));
        var galaxy = MissionFixtures.Galaxy(config, save, new Levels(militaryLevel));
        var alpha = MissionFixtures.Planet(galaxy, "Alpha"); // Military 1, next to Nebos
        Assert.Equal(canVisit, alpha.VisitationRequirementsFullfilled);
        Assert.Equal(canVisit, alpha.CanBeVisited);
        Assert.True(alpha.CanView);
    }

    [Fact]
    public void ASavedCurrentPlanetOnTheBlacklistOrMissingFallsBackWithAnError()
    {
        var config = ConfigData.GetDefault();
        var wormhole = new GalaxySaveData { CurrentPlanetId = "Wormhole" };
        var galaxy = MissionFixtures.Galaxy(config, wormhole);
        Assert.Equal("Foxtrot", galaxy.CurrentPlanet!.Identifier);
        Assert.Equal("Foxtrot", wormhole.CurrentPlanetId);
        Assert.True(galaxy.CurrentPlanet.WasVisited);

        var gone = new GalaxySaveData { CurrentPlanetId = "Removed Planet" };
        var errors = MissionFixtures.Errors(() => galaxy = MissionFixtures.Galaxy(config, gone));
        Assert.Equal("Tiliv", galaxy.CurrentPlanet!.Identifier);
        Assert.Single(errors);
    }

    [Fact]
    public void ALinkToAnUnknownPlanetIsLeftOutWithAnError()
    {
        var config = ConfigData.GetDefault();
        config.GalaxyConfigData.PlanetConnectionConfigDataList.Add(new PlanetConnectionConfigData("Tiliv", "Nowhere"));
        var errors = MissionFixtures.Errors(() => MissionFixtures.Galaxy(config));
        Assert.Equal(["Found inpropper connection with id. Either Tiliv OR Nowhere is not defined in config."], errors);
    }

    [Fact]
    public void VisitedFlagWritesThroughAndIgnoresTheSameValue()
    {
        var config = ConfigData.GetDefault();
        var galaxy = MissionFixtures.Galaxy(config);
        var ubos = MissionFixtures.Planet(galaxy, "Ubos");
        var raised = 0;
        ubos.OnWasVisitedChanged += () => raised++;
        ubos.WasVisited = false;
        Assert.Equal(0, raised);
        ubos.WasVisited = true;
        Assert.True(ubos.PlanetSaveData.IsVisited);
        Assert.Equal(1, raised);
        Assert.Equal(2, galaxy.VisitedPlanets.CurrentValue);
        Assert.Equal(1, galaxy.GetMaxPlanetIndex());
    }

    [Theory]
    [InlineData("", FactionType.None)]
    [InlineData("P2", FactionType.Pirates)]
    [InlineData("M3 M5 P2", FactionType.Pirates)]
    [InlineData("M1 P1", FactionType.None)]
    [InlineData("M1 P1 S1 S2", FactionType.Pirates)]
    [InlineData("S1 S4", FactionType.Scientists)]
    public void FactionLookFollowsTheRarestRequirement(string requirements, FactionType expected)
    {
        var list = requirements.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(r => new FactionLevelsData(r[0] switch { 'M' => FactionType.Military, 'P' => FactionType.Pirates, _ => FactionType.Scientists }, r[1] - '0'))
            .ToList();
        var planet = PlanetViewModel.Create(new PlanetSaveData("X", false), PlanetConfig("X", "#FFFFFF", list));
        Assert.Equal(expected, planet.GetFactionType());
    }

    [Fact]
    public void AnUnreadableColourIsBlackWithAnError()
    {
        PlanetViewModel planet = null!;
        var errors = MissionFixtures.Errors(() => planet = PlanetViewModel.Create(new PlanetSaveData("X", false), PlanetConfig("X", "teal", [])));
        Assert.Equal(Zephrane.Engine.Color.Black, planet.PlanetColor);
        Assert.Equal(["Cant parse Color \"teal\" from planet with id X"], errors);
    }

    internal static PlanetConfigData PlanetConfig(string id, string color, List<FactionLevelsData> requirements) =>
        new(0, id, 1, false, false, color, new PlanetRewardsConfigData([], [], []),
            new WeaponParameters(1f, 1f, 1f, 1f, 1, false, false, false, false, WeaponTypes.Projectile),
            new WeaponTypeWeights(new Dictionary<WeaponTypes, float> { [WeaponTypes.Projectile] = 1f }),
            1f, 1f, 1f, new ArmorModificationValues([]), 1f, requirements, [], [], new RewardArgs(RewardType.Credits, 0));

    private sealed class Levels(int military) : IFactionLevels
    {
        public int CurrentLevel(FactionType type) => type == FactionType.Military ? military : 0;
    }
}

public class MissionsViewModelTests
{
    [Fact]
    public void SavedMissionsLoadPlanetByPlanetAndRegenerateTheSamePreviews()
    {
        var config = ConfigData.GetDefault();
        var galaxy = MissionFixtures.Galaxy(config);
        var save = new MissionsSaveData();
        save.PlanetMissions["Ubos"] = [new(MissionType.HUNT, MissionDifficulty.EASY, MissionLength.SHORT, 11), new(MissionType.COLLECT, MissionDifficulty.HARD, MissionLength.LONG, 12)];
        save.PlanetMissions["Tiliv"] = [new(MissionType.DELIVERY, MissionDifficulty.MEDIUM, MissionLength.MEDIUM, 13)];
        save.PlanetMissions["Gone"] = [new(MissionType.HUNT, MissionDifficulty.EASY, MissionLength.SHORT, 14)];

        var missions = MissionsViewModel.Create(save, galaxy, () => config);
        Assert.Equal([11, 12, 13, 14], missions.Missions.Select(m => m.SaveData.Seed));
        Assert.Same(save.PlanetMissions["Ubos"][1], missions.Missions[1].SaveData);
        Assert.Same(MissionFixtures.Planet(galaxy, "Ubos"), missions.Missions[0].Planet);
        Assert.Null(missions.Missions[3].Planet);
        Assert.False(missions.Missions[3].IsPreviewDataSolved);

        var again = MissionsViewModel.Create(save, MissionFixtures.Galaxy(config), () => config);
        Assert.Equal(missions.Missions.Select(m => m.PreviewData.Name + m.PreviewData.PostPreviewSeed), again.Missions.Select(m => m.PreviewData.Name + m.PreviewData.PostPreviewSeed));
    }

    [Fact]
    public void AddAndDeleteKeepRecordsAndModelsInStep()
    {
        var config = ConfigData.GetDefault();
        var galaxy = MissionFixtures.Galaxy(config);
        var save = new MissionsSaveData();
        var missions = MissionsViewModel.Create(save, galaxy, () => config);

        var a = missions.AddNewMission("Tiliv", MissionType.HUNT, MissionDifficulty.EASY, MissionLength.SHORT, 5);
        var b = missions.AddNewMission("Tiliv", MissionType.HUNT, MissionDifficulty.EASY, MissionLength.SHORT, 5);
        missions.AddNewMission("Ubos", MissionType.HUNT, MissionDifficulty.EASY, MissionLength.SHORT, 6);
        Assert.True(a.IsPreviewDataSolved);
        Assert.Equal(2, save.PlanetMissions["Tiliv"].Count);

        // Equal values, but only b's own record goes.
        missions.DeleteMission(b);
        Assert.Same(a.SaveData, save.PlanetMissions["Tiliv"].Single());
        Assert.DoesNotContain(b, missions.Missions);

        missions.DeleteMissionsForPlanet(MissionFixtures.Planet(galaxy, "Tiliv"));
        Assert.Empty(save.PlanetMissions["Tiliv"]);
        Assert.Equal(["Ubos"], missions.Missions.Select(m => m.Planet!.Identifier));

        // A planet that never had a list: nothing to do.
        missions.DeleteMissionsForPlanet(MissionFixtures.Planet(galaxy, "Maphus"));
        Assert.False(save.PlanetMissions.ContainsKey("Maphus"));
    }
}
