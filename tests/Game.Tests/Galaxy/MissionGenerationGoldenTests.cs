using System.Runtime.CompilerServices;
using System.Text;
using Drom.Config;
using Drom.SaveLoad;
using Drom.Util;

namespace Zephrane.Game.Tests.Galaxy;

/// <summary>
/// Stored seeds must keep meaning the same missions: a grid of generated missions on the built-in
/// configuration is pinned, and every draw of one small mission is listed in order.
/// </summary>
public class MissionGenerationGoldenTests
{
    private const string UpdateVariable = "ZEPHRANE_UPDATE_GOLDEN";

    [Fact]
    public void BuiltInGridRegeneratesThePinnedMissions()
    {
        var config = ConfigData.GetDefault();
        var galaxy = MissionFixtures.Galaxy(config);
        var text = new StringBuilder();
        foreach (var (planet, type, difficulty, length, seed) in Grid())
        {
            var mission = MissionFixtures.Mission(config, MissionFixtures.Planet(galaxy, planet), type, difficulty, length, seed);
            Assert.True(mission.IsPreviewDataSolved);
            Assert.True(mission.SolveGameplayData(null), $"{planet} {type} {difficulty} {length} {seed}");
            text.Append(MissionFixtures.Dump(mission));
        }

        var path = GoldenPath();
        var actual = text.ToString().ReplaceLineEndings("\n");
        if (Environment.GetEnvironmentVariable(UpdateVariable) == "1") File.WriteAllText(path, actual);
        var expected = File.ReadAllText(path).ReplaceLineEndings("\n");
        var expectedLines = expected.Split('\n');
        var actualLines = actual.Split('\n');
        for (var i = 0; i < Math.Min(expectedLines.Length, actualLines.Length); i++)
            Assert.True(expectedLines[i] == actualLines[i], $"line {i + 1}:\nexpected {expectedLines[i]}\nactual   {actualLines[i]}");
        Assert.Equal(expectedLines.Length, actualLines.Length);
    }

    [Fact]
    public void RegeneratingFromTheSameRecordGivesTheSameMission()
    {
        var config = ConfigData.GetDefault();
        var galaxy = MissionFixtures.Galaxy(config);
        var planet = MissionFixtures.Planet(galaxy, "Delta");
        var first = MissionFixtures.Mission(config, planet, MissionType.DELIVERY, MissionDifficulty.HARD, MissionLength.LONG, 424242);
        first.SolveGameplayData(null);
        var dump = MissionFixtures.Dump(first);

        // Regenerate in place and from a fresh model over a fresh configuration.
        first.SolvePreviewData();
        first.SolveGameplayData(null);
        Assert.Equal(dump, MissionFixtures.Dump(first));
        var fresh = ConfigData.GetDefault();
        var again = MissionFixtures.Mission(fresh, MissionFixtures.Planet(MissionFixtures.Galaxy(fresh), "Delta"),
            MissionType.DELIVERY, MissionDifficulty.HARD, MissionLength.LONG, 424242);
        again.SolveGameplayData(null);
        Assert.Equal(dump, MissionFixtures.Dump(again));
    }

    [Fact]
    public void ThePackagedConfigurationGeneratesTheSameMissionsAsTheBuiltInOne()
    {
        // The game loads the packaged document: its order of every list and map must survive the JSON trip.
        var packaged = ConfigManager.ReadDocument(File.ReadAllText(ConfigManager.PackagedPath(PackagedConfigDocument.Name)));
        var builtIn = ConfigData.GetDefault();
        var packagedGalaxy = MissionFixtures.Galaxy(packaged);
        var builtInGalaxy = MissionFixtures.Galaxy(builtIn);
        foreach (var (planet, type, difficulty, length, seed) in Grid().Where((_, i) => i % 5 == 0))
        {
            var a = MissionFixtures.Mission(packaged, MissionFixtures.Planet(packagedGalaxy, planet), type, difficulty, length, seed);
            var b = MissionFixtures.Mission(builtIn, MissionFixtures.Planet(builtInGalaxy, planet), type, difficulty, length, seed);
            a.SolveGameplayData(null);
            b.SolveGameplayData(null);
            Assert.Equal(MissionFixtures.Dump(b), MissionFixtures.Dump(a));
        }
    }

    [Fact]
    public void DrawsOfOneSmallMissionFollowTheGenerationStepsInOrder()
    {
        var config = MissionFixtures.TinyConfig();
        var galaxy = MissionFixtures.Galaxy(config);
        var sources = new List<RecordingRandom>();
        var previous = MissionViewModel.RandomFactory;
        MissionViewModel.RandomFactory = seed =>
        {
            var source = new RecordingRandom(new ReseedableRandom(seed));
            sources.Add(source);
            return source;
        };
        MissionViewModel mission;
        try
        {
            mission = MissionFixtures.Mission(config, galaxy.Planets[0], MissionType.HUNT, MissionDifficulty.HARD, MissionLength.SHORT, 99);
            Assert.True(mission.SolveGameplayData(null));
        }
        finally
        {
            MissionViewModel.RandomFactory = previous;
        }

        Assert.Equal(2, sources.Count);
        string[] preview =
        [
            "NextFloat", "NextDouble",          // the reward row's chance roll passes, then its range
            "Next(0,2)", "Next(0,1)",           // name prefix, name
            "NextFloat",                        // boss-fight roll of a HARD mission
            "NextFloat",                        // boss reward row: chance only, its range has equal ends
            // the stage count range has equal ends
            "NextFloat",                        // stage 0: goal roll; the amount multiplier has equal ends
            "NextDouble",                       // bronze amount; its reward multiplier has equal ends
            "NextDouble", "NextDouble",         // silver amount and reward multiplier
            "NextDouble",                       // gold amount
            "NextDouble",                       // mission reward multiplier of the one reward entry
            "Next()",                           // the post-preview seed
        ];
        Assert.Equal(preview, sources[0].Calls);

        var boss = config.ShipsConfigData.BossConfigList[0];
        var gameplay = new List<string>
        {
            "NextDouble",                                       // screen fill
            "Next(0,3)", "Next(0,2)",                           // background type and id; the wave count has equal ends
            "Next(0,2)", "NextFloat", "Next(1,2)", "Next(0,2)", // wave 0: group, weapon type, kinds, enemy pick
            "NextDouble", "Next(2)", "Next(0,3)",               // its power-up roll passes: ship, power-up
            "NextFloat",                                        // wave 1: overlap roll
            "Next(0,1)", "NextFloat", "Next(1,2)", "Next(0,2)", // group (only the other one), weapon type, kinds, enemy pick
            "NextDouble", "Next(2)", "Next(0,3)",
            "Next()", "Next()",                                 // overcharge sort keys of the two ships without power-up
            "Next(0,1)", "Next(0,1)",                           // boss group, boss
        };
        gameplay.AddRange(boss.BossNameConfigData.NameOptions.Select(o => $"Next(0,{o.Count})"));
        gameplay.Add("Next()");                                 // boss seed
        gameplay.AddRange(Enumerable.Repeat("NextFloat", 8));   // armour: two per damage type
        gameplay.Add("NextDouble");                             // enemy reward multiplier
        Assert.Equal(gameplay, sources[1].Calls);

        var stage = mission.GameplayData.Stages.Single();
        Assert.Equal(["G1", "G2"], stage.Waves.Select(w => w.GroupID).Order());
        Assert.Equal([2, 3, 4], stage.BonusGoal!.Amount);
        Assert.Equal("Boss1", stage.Boss!.BossConfig.Id);
        Assert.Single(mission.GameplayData.ShipsWithoutPowerup);
    }

    private static IEnumerable<(string Planet, MissionType Type, MissionDifficulty Difficulty, MissionLength Length, int Seed)> Grid()
    {
        MissionType[] types = [MissionType.HUNT, MissionType.COLLECT, MissionType.DELIVERY];
        MissionDifficulty[] difficulties = [MissionDifficulty.EASY, MissionDifficulty.MEDIUM, MissionDifficulty.HARD];
        MissionLength[] lengths = [MissionLength.SHORT, MissionLength.MEDIUM, MissionLength.LONG];
        foreach (var type in types)
            foreach (var difficulty in difficulties)
                foreach (var length in lengths)
                    foreach (var seed in new[] { 1, 987654321 })
                        yield return ("Tiliv", type, difficulty, length, seed);
        yield return ("Ubos", MissionType.TRAVEL, MissionDifficulty.TRAVEL, MissionLength.TRAVEL, 0);
        yield return ("Ubos", MissionType.TRAVEL, MissionDifficulty.TRAVEL, MissionLength.TRAVEL, 12345);
        foreach (var seed in new[] { -5, 2147483647 })
        {
            yield return ("Delta", MissionType.HUNT, MissionDifficulty.HARD, MissionLength.LONG, seed);
            yield return ("Linda I7M", MissionType.COLLECT, MissionDifficulty.HARD, MissionLength.MEDIUM, seed);
            yield return ("Iopra", MissionType.DELIVERY, MissionDifficulty.MEDIUM, MissionLength.SHORT, seed);
        }
    }

    private static string GoldenPath([CallerFilePath] string source = "") => Path.Combine(Path.GetDirectoryName(source)!, "missions.golden.txt");
}
