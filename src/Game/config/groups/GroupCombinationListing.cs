using System.Text;
using Zephrane.Engine;

namespace Drom.Config;

/// <summary>Developer diagnostics over the loaded configuration; nothing in the game calls them.</summary>
public static class GroupCombinationListing
{
    /// <summary>Every group followed by the enemy kinds its tag rules accept, one block per group.</summary>
    public static string Build(ConfigData config)
    {
        var text = new StringBuilder("All valid group and ship combinations: \n");
        foreach (var group in config.GroupsConfigData.AllGroupConfigDatas)
        {
            text.Append(group.ID).Append('\n');
            foreach (var enemy in config.ShipsConfigData.EnemyConfigList)
            {
                if (group.ValidateTags(enemy)) text.Append(" - ").Append(enemy.Id).Append('\n');
            }
            text.Append('\n');
        }
        return text.ToString();
    }

    public static void PrintAllGroupAndEnemyCombinations(this ConfigManager manager) => Log.Info(Build(manager.ConfigData));
}
