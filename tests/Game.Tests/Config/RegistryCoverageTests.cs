using System.Reflection;
using Drom.Config;

namespace Zephrane.Game.Tests.Config;

public class RegistryCoverageTests
{
    private static HashSet<string> Values(Type registry) =>
        [.. registry.GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => (string)f.GetValue(null)!)];

    [Fact]
    public void TheBuiltInTablesAndTheIdRegistriesSpellIdsAlike()
    {
        var config = ConfigData.GetDefault();
        var ships = config.ShipsConfigData;

        var dataIds = ships.EnemyShipConfigList.Select(s => s.Id).Concat(ships.BossConfigList.Select(b => b.Id))
            .Concat(ships.StationaryObjectiveConfigList.Select(o => o.Id)).ToHashSet();
        Assert.Subset(dataIds, Values(typeof(ID.EnemyData)));
        Assert.Subset(ships.EnemyMeshConfigList.Select(m => m.Id).ToHashSet(), Values(typeof(ID.EnemyMesh)));
        Assert.Subset(Values(typeof(ID.Enemy)), ships.EnemyConfigList.Select(k => k.Id).ToHashSet());
        Assert.Subset(Values(typeof(ID.Group)), config.GroupsConfigData.AllGroupConfigDatas.Select(g => g.ID).ToHashSet());

        // The registry's plain max-armour id has no record; only the permanent kind does.
        var collectables = config.CollectablesConfigData.CollectableConfigDatas.Select(c => c.Id).ToHashSet();
        Assert.Equal(new[] { "Collectable_MaxArmor" }, Values(typeof(ID.Collectable)).Except(collectables));
    }
}
