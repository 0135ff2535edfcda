/*
 * Measures what it costs to rebuild missions from saved records, and hashes the results. Run
 * builds one fixed array of records, warms up on part of it, then times and counts allocations
 * over several identical passes through Generate. A failed mission ends the run early with exit
 * code 1; otherwise Fingerprint regenerates the same records once more, keeping them all in memory
 * to weigh and hash them. The allocation checks come last and decide the exit code, while speed,
 * retained size and hash are only printed.
 */
using System.Diagnostics;
using System.Globalization;
using Drom.Config;
using Drom.Movement;
using Drom.SaveLoad;
using Zephrane.Engine;

namespace Zephrane.Bench;

/// <summary>
/// Regenerates 10,000 stored missions (preview and gameplay) from their seeds on the built-in configuration,
/// as loading a save does. Three rounds: a mission must allocate at most 20 KB, and no more from one round to the next.
/// A fingerprint of everything generated (outside the measured rounds) shows the seeds still mean what they meant.
/// </summary>
internal static class MissionBenchmark
{
    private const int Missions = 10_000;
    private const int Rounds = 3;
    private const double AllocLimit = 20 * 1024;

    public static int Run(string[] args)
    {
        Log.Enabled = false;
        var config = ConfigData.GetDefault();
        var galaxy = GalaxyViewModel.Create(new GalaxySaveData(), config.GalaxyConfigData, static () => null);
        var records = Records(galaxy);

        // Warm-up on the first 1,000 records, with the result ignored. One-time allocations would
        // otherwise fall into round 0, raise the baseline of the growth check and hide real
        // growth.
        Generate(config, galaxy, records, 1_000);
        var perMission = new double[Rounds];
        double perSecond = 0;
        // "--alloc-types" samples what the measured rounds allocate (about one sample per 100 KB).
        using (var sampler = args.Contains("--alloc-types") ? new AllocationSampler() : null)
        {
            for (var round = 0; round < Rounds; round++)
            {
                // Garbage from the previous round is cleared before the clock starts, so that each
                // round begins from a similar heap.
                GC.Collect();
                GC.WaitForPendingFinalizers();
                // This counter covers the current thread only and is not lowered by collections,
                // so the difference is everything allocated, including what has already been
                // freed. For example, 150,000,000 bytes over 10,000 missions gives 15,000 B each.
                var allocated = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                var failed = Generate(config, galaxy, records, Missions);
                var seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
                perMission[round] = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)Missions;
                // Overwritten each round, so the printed speed is that of the last one.
                perSecond = Missions / seconds;
                if (failed > 0)
                {
                    Console.Error.WriteLine($"{failed} missions did not generate.");
                    return 1;
                }
            }
            sampler?.Print("missions");
        }

        var (fingerprint, ships, retained) = Fingerprint(config, galaxy, records);
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"missions fingerprint of {Missions} missions: {fingerprint:x16}; {ships / (double)Missions:F0} ships per mission; generated content kept per mission: {retained / (double)Missions:F0} B"));
        Console.WriteLine(string.Create(c, $"missions per second: {perSecond:F0}; alloc per mission: {perMission[^1]:F0}"));
        var ok = true;
        // The last round is compared with the first, with 2% tolerance: from 15,000 B, up to
        // 15,300 B passes. The middle round appears only in the message.
        if (perMission[^1] > perMission[0] * 1.02)
        {
            Console.Error.WriteLine($"Allocation per mission grew across rounds: {string.Join(" -> ", perMission.Select(b => b.ToString("F0", c)))} B.");
            ok = false;
        }
        if (perMission[^1] > AllocLimit)
        {
            Console.Error.WriteLine(string.Create(c, $"A mission allocates more than {AllocLimit:F0} B."));
            ok = false;
        }
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Returns how many of the first count records failed; count must not exceed the array's
    /// length. No mission is kept, so each becomes garbage after its turn.
    /// </summary>
    private static int Generate(ConfigData config, GalaxyViewModel galaxy, (MissionSaveData Record, int Planet)[] records, int count)
    {
        var failed = 0;
        for (var i = 0; i < count; i++)
        {
            var (record, planet) = records[i];
            var mission = MissionViewModel.Create(record, config, galaxy.Planets[planet]);
            // The || stops early: a mission whose preview is unsolved counts as one failure and
            // its gameplay is not attempted.
            if (!mission.IsPreviewDataSolved || !mission.SolveGameplayData(null)) failed++;
        }
        return failed;
    }

    /// <summary>
    /// A hash over every generated value of every mission (FNV-1a over the values as invariant text), the ships
    /// generated, and what the generated missions keep alive.
    /// </summary>
    private static (ulong Hash, long Ships, long Retained) Fingerprint(ConfigData config, GalaxyViewModel galaxy, (MissionSaveData Record, int Planet)[] records)
    {
        var hash = 14695981039346656037UL;
        var ships = 0L;
        // Feeds one value into the running hash, which depends on order: moving, adding or
        // dropping an Add call changes the fingerprint even when the missions are the same.
        void Add(object? value)
        {
            var text = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "null";
            foreach (var ch in text)
            {
                hash ^= ch;
                hash *= 1099511628211UL;
            }
            // A separator closes each value, so that "1" then "23" does not hash like "12" then
            // "3".
            hash ^= 0x1f;
            hash *= 1099511628211UL;
        }
        void AddRewards(MissionRewardViewModel rewards)
        {
            // The count goes in first, so an item moving from one list to the next changes the
            // hash.
            Add(rewards.Rewards.Count);
            foreach (var r in rewards.Rewards) { Add(r.Type); Add(r.Amount); Add(r.ID); }
        }
        void AddShips(List<EnemyShipGroupData> list)
        {
            Add(list.Count);
            ships += list.Count;
            foreach (var s in list) { Add(s.EnemyID); Add(s.EnemyShipID); Add(s.EnemyMeshID); Add(s.PowerUpID); Add(s.WeaponType); }
        }

        GC.Collect();
        // Read before the array is allocated, so the retained figure includes the array's own
        // references as well as the missions.
        var before = GC.GetTotalMemory(true);
        var kept = new MissionViewModel[records.Length];
        for (var i = 0; i < records.Length; i++)
        {
            var (record, planet) = records[i];
            var mission = MissionViewModel.Create(record, config, galaxy.Planets[planet]);
            mission.SolveGameplayData(null);
            kept[i] = mission;
        }
        // Taken before hashing starts, while kept still holds every mission; passing true collects
        // temporary garbage first.
        var retained = GC.GetTotalMemory(true) - before;
        foreach (var mission in kept)
        {
            var preview = mission.PreviewData;
            Add(preview.Name); Add(preview.NumberOfStages); Add(preview.IsBossFight); Add(preview.PostPreviewSeed);
            AddRewards(preview.Rewards); AddRewards(preview.BossRewards); AddRewards(preview.AdBonusRewards);
            var gameplay = mission.GameplayData;
            // "R" writes a float so that it parses back to the same value, so even a last-digit
            // change shows.
            Add(gameplay.ScreenfillRange.ToString("R", CultureInfo.InvariantCulture));
            foreach (var stage in gameplay.Stages)
            {
                Add(stage.NumberOfWaves); Add(stage.NumberOfShips); Add(stage.BackgroundType); Add(stage.BackgroundIdentifier);
                if (stage.BonusGoal is { } goal)
                {
                    Add(goal.Type); Add(goal.Context); Add(string.Join(",", goal.Amount));
                    foreach (var r in goal.Rewards) AddRewards(r);
                }
                if (stage.Boss is { } boss) { Add(boss.GroupID); Add(boss.Bossname); Add(boss.Bossseed); Add(boss.BossConfig.Id); AddShips(boss.EnemyShipGroupData); }
                foreach (var wave in stage.Waves)
                {
                    Add(wave.GroupID); Add(wave.TimeForNextGroup.ToString("R", CultureInfo.InvariantCulture)); Add(wave.GroupTag); Add(wave.NumberOfShips);
                    AddShips(wave.EnemyShipGroupData);
                }
            }
            var modifiers = gameplay.MissionEnemyParameterModifiers;
            foreach (var v in new[] { modifiers.DamageMultiplier, modifiers.HealthMultiplier, modifiers.PointsMultiplier, modifiers.DropsMultiplier })
                Add(v.ToString("R", CultureInfo.InvariantCulture));
            // Entries are hashed in enumeration order, so that order is part of the fingerprint.
            foreach (var (type, value) in modifiers.ArmorMultiplier.Values) { Add(type); Add(value.ToString("R", CultureInfo.InvariantCulture)); }
        }
        GC.KeepAlive(kept);
        return (hash, ships, retained);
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
            // The multiplier is odd, so the low 32 bits differ for every i. Index 0 gives 12345;
            // index 1 gives 2654448106, which the cast below wraps to -1640519190.
            var seed = unchecked(i * 2654435761u + 12345u);
            // The indices count like base-3 digits, so all 27 combinations recur every 27 records.
            // Record 14 gets types[2], difficulties[1] and lengths[1]: DELIVERY, MEDIUM, MEDIUM.
            records[i] = (new MissionSaveData(types[i % 3], difficulties[i / 3 % 3], lengths[i / 9 % 3], unchecked((int)seed)), i % galaxy.Planets.Count);
        }
        return records;
    }
}
