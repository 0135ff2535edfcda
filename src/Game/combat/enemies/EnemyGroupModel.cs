/*
 * Links a wave group's id to its configuration record: OnCreate looks the record up, and
 * ConfigData searches again on access while none has been found.
 */
using Drom.Config;
using Drom.Movement;
using Zephrane.Engine;

namespace Drom.Enemy;

/// <summary>The id of a wave-group template and its configuration record, beside the group component.</summary>
public sealed class EnemyGroupModel : Behaviour
{
    public string _id = string.Empty;
    /// <summary>
    /// Kept once found, so changing _id afterwards does not switch the record.
    /// </summary>
    private EnemyGroupConfigData? _baseData;

    public string Id => _id;

    public Group? Group => Owner.GetComponent<Group>();

    public EnemyGroupConfigData? ConfigData => _baseData ??= Find(_id);

    protected override void OnCreate()
    {
        _baseData = Find(_id);
    }

    private static EnemyGroupConfigData? Find(string id)
    {
        var groups = ConfigManager.Instance?.ConfigData?.GroupsConfigData;
        if (groups is null) return null;
        foreach (var group in groups.AllGroupConfigDatas)
        {
            if (group.ID == id) return group;
        }
        return null;
    }
}
