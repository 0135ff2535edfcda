using Drom.Config;
using Drom.Inventory;
using Zephrane.Engine;

namespace Drom.Main;

public sealed partial class AssetManager
{
    public Sprite? GetMissionTypeIcon(MissionType type) =>
        First(_content.MissionTypeIcons, i => i.MissionType == type, "mission type icons", type).Sprite;

    public Sprite? GetBuffTypeOffIcon(BuffType type) => Buff(type).OffSprite;

    public Sprite? GetBuffTypeOnIcon(BuffType type) => Buff(type).OnSprite;

    /// <summary>The sprite of a 0-based achievement level; an index outside the entry's sprites is out of range.</summary>
    public Sprite? GetAchievementIcon(Achievement type, int index)
    {
        var entry = First(_content.AchievementIcons, i => i.Achievement == type, "achievement icons", type);
        if (index < 0 || index >= entry.Sprites.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, "The achievement " + type + " has " + entry.Sprites.Count + " level icons.");
        return entry.Sprites[index];
    }

    public Sprite? GetEquipmentIcon(IEquipment equipment) => GetEquipmentIcon(equipment.ItemTemplateID, equipment.Type);

    /// <summary>The template's own icon, else the default row of its kind; a miss in both is a content error.</summary>
    public Sprite? GetEquipmentIcon(string? id, EquipmentType type)
    {
        foreach (var row in _content.EquipmentAssetDatas)
        {
            if (row is not null && string.Equals(row.Id, id, StringComparison.Ordinal)) return row.Icon;
        }
        var kind = type.ToString();
        return First(_content.EquipmentDefaultDatas, r => string.Equals(r.Id, kind, StringComparison.Ordinal), "equipment default icons", kind).Icon;
    }

    private BuffTypeIcon Buff(BuffType type) => First(_content.BuffTypeIcons, i => i.BuffType == type, "buff type icons", type);
}
