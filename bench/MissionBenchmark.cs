using System.Diagnostics;
using Drom.Config;
using Drom.SaveLoad;
using Zephrane.Engine;

namespace Zephrane.Bench;

/// <summary>
/// Regenerates 10,000 stored missions (preview and gameplay) from their seeds on the built-in configuration,
/// as loading a save does. Three rounds: the allocation per mission must not grow from one to the next.
/// </summary>
internal static class MissionBenchmark
{
    private const int Missions = 10_000;
    private const int Rounds = 3;

    public static int Run(string[] args)
    {
        Log.Enabled = false;
        var config = ConfigData.GetDefault();
        var galaxy = GalaxyViewModel.Create(new GalaxySaveData(), config.GalaxyConfigData, static () => null);
        var records = Records(galaxy);

        Generate(config, galaxy, records, 1_000);
        var perMission = new double[Rounds];
        double perSecond = 0;
        for (var round = 0; round < Rounds; round++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            var failed = Generate(config, galaxy, records, Missions);
            var seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            perMission[round] = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)Missions;
            perSecond = Missions / seconds;
            if (failed > 0)
            {
                Console.Error.WriteLine($"{failed} missions did not generate.");
                return 1;
            }
        }

        Console.WriteLine($"missions per second: {perSecond:F0}; alloc per mission: {perMission[^1]:F0}");
        if (perMission[^1] <= perMission[0] * 1.02) return 0;
        Console.Error.WriteLine($"Allocation per mission grew across rounds: {string.Join(" -> ", perMission.Select(b => b.ToString("F0")))} B.");
        return 1;
    }

    private static int Generate(ConfigData config, GalaxyViewModel galaxy, (MissionSaveData Record, int Planet)[] records, int count)
    {
        var failed = 0;
        for (var i = 0; i < count; i++)
        {
            var (record, planet) = records[i];
            var mission = MissionViewModel.Create(record, config, galaxy.Planets[planet]);
            if (!mission.IsPreviewDataSolved || !mission.SolveGameplayData(null)) failed++;
        }
        return failed;
    }

    // Every planet, type, difficulty and length, with seeds spread over the whole range.
    private static (MissionSaveData, int)[] Records(GalaxyViewModel galaxy)
    {
        MissionType[] types = [MissionType.HUNT, MissionType.COLLECT, MissionType.DELIVERY];
        MissionDifficulty[] difficulties = [MissionDifficulty.EASY, MissionDifficulty.MEDIUM, MissionDifficulty.HARD];
        MissionLength[] lengths = [MissionLength.SHORT, MissionLength.MEDIUM, MissionLength.LONG];
        var records = new (MissionSaveData, int)[Missions];
        for (var i = 0; i < Missions; i++)
        {
            var seed = unchecked(i * 2654435761u + 12345u);
            records[i] = (new MissionSaveData(types[i % 3], difficulties[i / 3 % 3], lengths[i / 9 % 3], unchecked((int)seed)), i % galaxy.Planets.Count);
        }
        return records;
    }
}
