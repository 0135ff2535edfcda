using Drom.Config;
using Drom.Main;
using Zephrane.Game.Tests.Galaxy;

namespace Zephrane.Game.Tests.MissionRun;

public class StageMeshPreloadTests
{
    /// <summary>
    /// The generator can draw kinds without a mesh of their own (the bosses) into groups that take any kind; the
    /// groups leave such ships out, so the stage preload must not ask for a mesh "_{tier}" that cannot exist.
    /// </summary>
    [Fact]
    public void Ships_without_a_mesh_of_their_own_are_not_preloaded()
    {
        var config = ConfigData.GetDefault();
        var galaxy = MissionFixtures.Galaxy(config);
        var withoutMesh = 0;
        foreach (var planet in galaxy.Planets)
        {
            foreach (var seed in new[] { 1, 7, 42, 99, 1234 })
            {
                var mission = MissionFixtures.Mission(config, planet, MissionType.HUNT, MissionDifficulty.HARD, MissionLength.LONG, seed);
                if (!mission.SolveGameplayData(null)) continue;
                withoutMesh += mission.GameplayData.Stages[0].Waves.SelectMany(w => w.EnemyShipGroupData).Count(s => string.IsNullOrEmpty(s.EnemyMeshID));
                var ids = LevelController.StageMeshIds(mission, 0);
                Assert.All(ids, id => Assert.False(id.StartsWith('_'), planet.Identifier + " seed " + seed + ": " + id));
            }
        }
        Assert.True(withoutMesh > 0, "no generated first stage drew a ship without a mesh; the case is not exercised");
    }
}
