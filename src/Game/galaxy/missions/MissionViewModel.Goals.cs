using Drom.Config;
using Drom.Movement;
using Drom.Util;
using Stage = Drom.SaveLoad.MissionGameplayViewModel.StageGameplayViewModel;

namespace Drom.SaveLoad;

public sealed partial class MissionViewModel
{
    // Completes a CARGO, HUNT_SPECIFIC or BOUNTY goal with its waves or target; false when the generation cannot go on.
    private bool FixUpStageGoal(Stage stage, List<EnemyConfigData> planetEnemies, IRandom r)
    {
        var goal = stage.BonusGoal;
        if (goal is null) return true;
        return goal.Type switch
        {
            MissionBonusGoalType.CARGO => AddCargoWaves(stage, goal, r),
            MissionBonusGoalType.HUNT_SPECIFIC => SelectHuntSpecificTarget(stage, goal),
            MissionBonusGoalType.BOUNTY => SelectBountyTarget(stage, goal, planetEnemies, r),
            _ => true,
        };
    }

    private bool AddCargoWaves(Stage stage, MissionBonusGoalViewModel goal, IRandom r)
    {
        var planet = Planet!.PlanetConfigData;
        var cargoConfigs = ConfigData.GroupsConfigData.CargoGroupConfigDatas;
        var buffers = Buffers;
        var cargoGroupIds = buffers.CargoGroupIds;
        cargoGroupIds.Clear();
        foreach (var c in cargoConfigs)
            if (!planet.GroupBlacklist.Contains(c.ID)) cargoGroupIds.Add(c.ID);
        var cargoEnemies = buffers.CargoEnemies;
        cargoEnemies.Clear();
        foreach (var e in ConfigData.ShipsConfigData.EnemyConfigList)
            if (e.Tags.Has(Tag.Cargo) && !planet.EnemyBlacklist.Contains(e.Id)) cargoEnemies.Add(e);

        if (cargoGroupIds.Count == 0)
        {
            Zephrane.Engine.Log.Error(Creation + "Can't select target to FARM CARGO on Planet " + planet.ID + ". No viable cargo -> setting Mission to CANTTOUCHTHIS.");
            goal.Type = MissionBonusGoalType.CANT_TOUCH_THIS;
            return true;
        }

        var w = stage.Waves.Count;
        var g = goal.Amount[2];
        stage.NumberOfWaves = w + g;
        if (g < 1) return true;
        if (cargoEnemies.Count == 0)
            return Fail(Creation + "Can't create cargo waves on Planet " + planet.ID + "! No cargo enemies.");

        var m0 = (int)MathF.Floor((float)(w + g) / g);
        var largest = w > g ? 1 : w == 0 ? 2 : g / w + 2;
        var m = m0;
        for (var k = 0; k < g; k++)
        {
            var cargoGroup = cargoGroupIds.GetRandomValue(r)!;
            var enemy = cargoEnemies.GetRandomValue(r)!;
            var o = Math.Max(1, Round(m * 0.5f));
            var n = r.Next(1, largest);
            var position = (k + 1) * m - o;
            var time = FirstWithId(cargoConfigs, cargoGroup).MinTimeUntilNextWave;
            for (var s = 0; s < n; s++)
            {
                var wave = new GroupCreationData { GroupID = cargoGroup, TimeForNextGroup = time };
                wave.EnemyShipGroupData.Add(NewShip(enemy.Id, enemy.MeshId, enemy.ShipId, WeaponTypes.Projectile));
                // An empty stage would redraw a position in an empty list for ever: the batch goes first.
                if (stage.Waves.Count == 0) position = 0;
                else
                    while (position >= stage.Waves.Count) position = r.Next(0, stage.Waves.Count);
                stage.Waves.Insert(Math.Max(0, Math.Min(position, stage.Waves.Count - 1)), wave);
            }
            m = n == 1 ? m0 : Round((float)w * n / g) + n;
        }
        return true;
    }

    // Whether a ship of the wave is a mini boss: the first planet enemy with the ship's id decides.
    private static bool HasMiniBoss(GroupCreationData wave, List<EnemyConfigData> planetEnemies)
    {
        foreach (var ship in wave.EnemyShipGroupData)
        {
            foreach (var e in planetEnemies)
            {
                if (e.Id != ship.EnemyID) continue;
                if (e.Tags.Has(Tag.MiniBoss)) return true;
                break;
            }
        }
        return false;
    }

    private static bool Carries(GroupCreationData wave, string enemyId)
    {
        foreach (var ship in wave.EnemyShipGroupData)
            if (ship.EnemyID == enemyId) return true;
        return false;
    }

    private static EnemyGroupConfigData FirstWithId(List<EnemyGroupConfigData> groups, string id)
    {
        foreach (var g in groups)
            if (g.ID == id) return g;
        throw new InvalidOperationException("No group " + id + ".");
    }

    internal static bool SelectHuntSpecificTarget(Stage stage, MissionBonusGoalViewModel goal)
    {
        var g = goal.Amount[2];
        var counts = new OrderedDictionary<string, int>();
        foreach (var wave in stage.Waves)
            foreach (var ship in wave.EnemyShipGroupData)
            {
                var mesh = ship.EnemyMeshID ?? string.Empty;
                counts[mesh] = counts.GetValueOrDefault(mesh) + 1;
            }

        string? target = null;
        var fewest = int.MaxValue;
        foreach (var (mesh, count) in counts)
        {
            if (count < g || count >= fewest) continue;
            target = mesh;
            fewest = count;
        }

        if (target is not null)
        {
            goal.Context = target;
            return true;
        }
        Zephrane.Engine.Log.Error(string.Format(Creation + "Can't select target to HUNT_SPECIFIC, no enemy occurs more often than {0} " + "-> setting type to HUNT.", g));
        goal.Type = MissionBonusGoalType.HUNT;
        return true;
    }

    private bool SelectBountyTarget(Stage stage, MissionBonusGoalViewModel goal, List<EnemyConfigData> planetEnemies, IRandom r)
    {
        var buffers = Buffers;
        var candidates = buffers.BountyCandidates;
        candidates.Clear();
        foreach (var w in stage.Waves)
            if (HasMiniBoss(w, planetEnemies)) candidates.Add(w);
        GroupCreationData? target = null;
        if (candidates.Count > 0)
        {
            var smallest = float.MaxValue;
            foreach (var wave in candidates)
            {
                var key = r.NextFloat();
                if (key < smallest)
                {
                    smallest = key;
                    target = wave;
                }
            }
        }
        else
        {
            var followers = buffers.Followers;
            followers.Clear();
            foreach (var g in ConfigData.GroupsConfigData.EnemyGroupConfigDatas)
                if (g.ID == ID.Group.PlayerFollower) followers.Add(g);
            var miniBosses = buffers.MiniBosses;
            miniBosses.Clear();
            foreach (var e in planetEnemies)
                if (e.Tags.Has(Tag.MiniBoss)) miniBosses.Add(e);
            if (followers.Count > 0)
            {
                var index = stage.Waves.Count;
                var (_, wave, _, count) = CreateWave(ref index, followers, miniBosses);
                if (_generationFault) return false;
                if (wave is not null)
                {
                    wave.NumberOfShips = count;
                    stage.Waves.Insert(Round(stage.Waves.Count * 0.5f), wave);
                    stage.NumberOfWaves = stage.Waves.Count + 1;
                    target = wave;
                }
            }
            if (target is null)
                return Fail(Creation + "Can't select target for BOUNTY on Planet " + Planet!.Identifier + "! No follower wave with a mini boss.");
        }

        candidates.Clear();
        EnemyConfigData? enemy = null;
        foreach (var e in planetEnemies)
        {
            if (!e.Tags.Has(Tag.MiniBoss) || !Carries(target!, e.Id)) continue;
            enemy = e;
            break;
        }
        if (enemy is null)
            return Fail(Creation + "Can't select target for BOUNTY on Planet " + Planet!.Identifier + "! No mini boss in the target wave.");
        goal.Context = enemy.ShipId + "_" + enemy.MeshId;
        Zephrane.Engine.Log.Info("Bounty-Mission: Mission: " + PreviewData.Name + " | Target: " + goal.Context);
        return true;
    }
}
