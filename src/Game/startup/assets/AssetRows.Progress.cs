using Drom.Config;
using Zephrane.Engine;

namespace Drom.Main
{
    public sealed class MissionTypeIcon
    {
        public MissionType MissionType;
        public Sprite? Sprite;
    }

    /// <summary>A buff's icon while it is switched off and while it is on.</summary>
    public sealed class BuffTypeIcon
    {
        public BuffType BuffType;
        public Sprite? OffSprite;
        public Sprite? OnSprite;
    }

    /// <summary>One sprite per achievement level, index 0 first.</summary>
    public sealed class AchievementIcon
    {
        public Achievement Achievement;
        public List<Sprite?> Sprites = new();
    }
}

namespace Drom.Inventory
{
    /// <summary>An equipment icon row: a template id, or for a fallback row the name of an equipment kind.</summary>
    public sealed class EquipmentAssetData
    {
        private readonly string _id;
        private readonly Sprite? _icon;

        public EquipmentAssetData(string id, Sprite? icon)
        {
            _id = id;
            _icon = icon;
        }

        public string Id => _id;

        public Sprite? Icon => _icon;
    }
}
