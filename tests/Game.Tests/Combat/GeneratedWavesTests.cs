/*
 * Generates one mission per planet of the test galaxy and puts each of its waves through loading
 * and activation in a shared EnemyBed. All groups of a stage load first, drawing from the
 * mission's single random source and filling its single preload record. They then start one after
 * another, and ships and shots are cleared away before the next stage. The run passes only if more
 * than 100 waves started and the host logged no error or exception.
 */
using Drom.Config;
using Drom.Main;
using Drom.Movement;
using Drom.SaveLoad;
using Drom.Util;
using Zephrane.Engine;
using Zephrane.Game.Tests.Galaxy;

namespace Zephrane.Game.Tests.Combat;

public class GeneratedWavesTests : IDisposable
{
    private readonly EnemyBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private bool Single(string groupId) => _bed.Assets.GetEnemyGroupTemplate(groupId)?.Group is SingleShipGroup;

    private bool Formation(string groupId) => _bed.Assets.GetEnemyGroupTemplate(groupId)?.Group is FormationGroup;

    [Fact]
    public void Every_wave_of_missions_from_a_grid_of_seeds_on_every_planet_loads_and_starts()
    {
        var config = _bed.Data;
        var galaxy = MissionFixtures.Galaxy(config);
        var waves = 0;
        // Speeds up game time for the waits inside the groups. The setting is static, so it is put
        // back to 1 after the loop.
        GameTime.TimeScale = 20f;
        // Planet index picks the cell: index 4 gives 4 % 3 = 1, a MEDIUM mission with seed 17.
        var grid = new[] { (MissionDifficulty.EASY, 3), (MissionDifficulty.MEDIUM, 17), (MissionDifficulty.HARD, 101) };
        // Caps the number of planets for a shorter run. Unset or not a number means no cap; a cap
        // that leaves 100 waves or fewer fails the count at the end.
        var limit = int.TryParse(Environment.GetEnvironmentVariable("ZEPHRANE_WAVES_PLANETS"), out var n) ? n : int.MaxValue;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        foreach (var (planet, index) in galaxy.Planets.Take(limit).Select((p, i) => (p, i)))
        {
            // One cell of the grid per planet, the cells taken in turn.
            foreach (var (difficulty, seed) in new[] { grid[index % grid.Length] })
            {
                var mission = MissionFixtures.Mission(config, planet, MissionType.HUNT, difficulty, MissionLength.SHORT, seed);
                if (!mission.SolveGameplayData(null)) continue;
                // Shared by all stages of the mission, so what a group draws depends on the groups
                // loaded before it. Loading in another order changes the later waves.
                var random = new ReseedableRandom(mission.PreviewData.PostPreviewSeed);
                var preload = new StagePreloadData();
                foreach (var stage in mission.GameplayData.Stages)
                {
                    var groups = new List<Group>();
                    foreach (var wave in stage.Waves)
                    {
                        var group = _bed.NewGroup(wave, random, planet.PlanetConfigData.EnemyValue);
                        _bed.Host.RunUntilDone(group.LoadGroupAsync(preload));
                        // Kinds without a mesh of their own (bosses drawn into any-kind groups) are left out.
                        var expected = wave.GroupID.StartsWith("Cargo", StringComparison.Ordinal) || Single(wave.GroupID)
                            ? Math.Min(1, wave.EnemyShipGroupData.Count)
                            : wave.EnemyShipGroupData.Count(s => s.EnemyMeshID.Length > 0);
                        // A formation makes its ships from its places, not one per record, so the
                        // record count says nothing about how many to expect.
                        if (!Formation(wave.GroupID)) Assert.Equal(expected, group.LoadedModels.Count);
                        else Assert.NotEmpty(group.LoadedModels);
                        groups.Add(group);
                    }
                    foreach (var group in groups)
                    {
                        var ships = group.LoadedModels.ToList();
                        // Entry pacing has its own tests; here the ships only have to come into play.
                        if (group is DirectionalGroup directional) directional.TimeBetween = 0f;
                        if (group is CurveGroup curve) curve.TimeBetween = 0f;
                        if (group is FormationGroup formation) formation.TimeBetween = 0f;
                        _bed.Host.RunUntilDone(group.StartGroupAsync());
                        Assert.All(ships, s => Assert.True(s.GetGameObject().ActiveSelf));
                        foreach (var ship in ships) ship.GetGameObject().Destroy();
                        waves++;
                    }
                    // No kill box here: shots still flying are put back, so they do not pile up over the run.
                    foreach (var shot in SceneManager.FindAll<Drom.Weapons.Projectile>()) shot.Free();
                    _bed.Host.RunFrame();
                }
                // Filled over all stages of the mission, so a single stage may add no projectile.
                Assert.NotEmpty(preload.ProjectilePrefabs);
            }
        }
        GameTime.TimeScale = 1f;
        Console.WriteLine("generated waves: " + waves + " on " + galaxy.Planets.Count + " planets in " + watch.ElapsedMilliseconds + " ms");
        Assert.True(waves > 100, "waves: " + waves);
        Assert.DoesNotContain(_bed.Host.LogEntries, e => e.Type is LogType.Exception or LogType.Error);
    }
}
