using Drom.Inventory;

namespace Drom.Main;

public sealed partial class AssetCatalogueContent
{
    // Tables keyed by the mission, buff and achievement enumerations.
    public List<MissionTypeIcon> MissionTypeIcons = new();
    public List<BuffTypeIcon> BuffTypeIcons = new();
    public List<AchievementIcon> AchievementIcons = new();

    /// <summary>Fallback icon per equipment kind; a row's id is the name of an <see cref="EquipmentType"/> value.</summary>
    public List<EquipmentAssetData> EquipmentDefaultDatas = new();

    /// <summary>Icon per item template id.</summary>
    public List<EquipmentAssetData> EquipmentAssetDatas = new();
}
