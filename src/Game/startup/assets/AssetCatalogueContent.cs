using Zephrane.Engine;

namespace Drom.Main;

/// <summary>
/// The authored content of the asset catalogue: the scene that places <see cref="AssetManager"/> fills it.
/// Single templates are held as <see cref="ObjectTemplate"/>s whose root carries the component the field
/// names; template lists are found by the key of that component; reference lists are loaded on demand.
/// The class is partial so that a subsystem can add its own tables in its own file.
/// </summary>
public sealed partial class AssetCatalogueContent
{
    // World canvases and hangar rows and cards.
    public ObjectTemplate? ShipWorldCanvasTemplate;
    public ObjectTemplate? SoWorldCanvasTemplate;
    public ObjectTemplate? StatsModuleTemplate;
    public List<Icon> StatsModuleIcons = new();
    public ObjectTemplate? EditShipShipModTemplate;
    public ObjectTemplate? EditShipWeaponTemplate;
    public ObjectTemplate? EditShipWeaponModTemplate;
    public ObjectTemplate? EditShipSpecialWeaponTemplate;
    public ObjectTemplate? EditShipNoWeaponModSlotHeaderTemplate;

    // Tables keyed by the shared enumerations.
    public List<SpecialTypeIcon> SpecialTypeIcons = new();
    public List<WeaponTypeIcon> WeaponTypeIcons = new();
    public List<FactionTypeData> FactionTypeIcons = new();
    public List<RewardTypeIcon> RewardTypeIcons = new();

    // Icons by string id.
    public List<Icon> WeaponAttributeIcons = new();
    public List<Icon> PlayerShipClassIconsSmall = new();
    public List<Icon> PlayerShipClassIconsGolden = new();
    public List<Icon> PlayerShipClassIconsBig = new();
    public List<Icon> PlayerShipClassIconsGroundLayer = new();

    // Mission objects.
    public List<ObjectTemplate> CollectableMeshes = new();
    public ObjectTemplate? EnemyShipModel;
    public ObjectTemplate? StationaryObjectiveModel;
    public ObjectTemplate? CollectableModel;
    public List<ObjectTemplate> PlayOnceParticleEffects = new();
    public ObjectTemplate? FormationHandler;
    public ObjectTemplate? GridHandler;
    public List<ObjectTemplate> EnemyGroupModels = new();

    // Item and shop icons.
    public List<Icon> ShopIcons = new();
    public List<Icon> WeaponIcons = new();
    public List<Icon> ModuleIcons = new();
    public List<Icon> SpecialIcons = new();

    // Asset data of weapons, projectiles and special weapons.
    public List<IAssetDataRow> WeaponAssetDatas = new();
    public List<IAssetDataRow> EnemyWeaponAssetDatas = new();
    public List<IAssetDataRow> EnemyWeaponDirectorAssetDatas = new();
    public List<ISpecialTypeAssetData> SpecialAssetData = new();

    /// <summary>Kept in ordinal order of the ids (see <see cref="OnBeforeSerialize"/>).</summary>
    public List<IAssetDataRow> ProjectileAssetDatas = new();

    public ObjectTemplate? SmartBomb;

    // Popups.
    public ObjectTemplate? GenericPopupTemplate;
    public ObjectTemplate? ExportSavePopup;
    public ObjectTemplate? ImportSavePopup;
    public ObjectTemplate? WormholePopup;
    public ObjectTemplate? RerollMissionPopup;
    public ObjectTemplate? RatePopup;
    public ObjectTemplate? ItemDetailsPopup;
    public ObjectTemplate? SellItemPopup;
    public ObjectTemplate? RepairPopup;
    public ObjectTemplate? InsurancePopup;
    public ObjectTemplate? AmmunitionPopup;
    public ObjectTemplate? ShipDetailsPopup;
    public ObjectTemplate? AdAgreementPopup;
    public ObjectTemplate? CouponWindow;
    public ObjectTemplate? MissingResourcesPopup;
    public ObjectTemplate? MissingCrystalsPopup;
    public ObjectTemplate? CollectedPopup;
    public ObjectTemplate? ScarceResourcesPopup;

    // Loaded on demand through the asset loader.
    public List<SpriteData> PlayerShipIconRefs = new();
    public List<SpriteData> PlayerShipShadowIconRefs = new();
    public List<TemplateData> PlayerShipModelRefs = new();
    public List<TemplateData> PlayerUIShipModelRefs = new();

    /// <summary>Ids are the mesh id and the ship difficulty joined by "_".</summary>
    public List<TemplateData> EnemyShipMeshRefs = new();

    public List<TemplateData> BossShipModelRefs = new();
    public List<TemplateData> FloorScrollableRefs = new();
    public List<TemplateData> RoomScrollableRefs = new();
    public List<TemplateData> BorderScrollableRefs = new();
    public List<TemplateData> SpaceBackgroundRefs = new();
    public List<TemplateData> SpacePlanetBackgroundRefs = new();

    /// <summary>Keeps the projectile rows sorted and the reference ids trimmed before the content is written.</summary>
    public void OnBeforeSerialize()
    {
        // Ordinal: the order must not depend on the culture of the machine that writes the content.
        ProjectileAssetDatas.Sort((a, b) => string.CompareOrdinal(a?.Id, b?.Id));
        foreach (var row in PlayerShipIconRefs) row.OnBeforeSerialize();
        foreach (var row in PlayerShipShadowIconRefs) row.OnBeforeSerialize();
        foreach (var list in TemplateRefLists())
        {
            foreach (var row in list) row.OnBeforeSerialize();
        }
    }

    public void OnAfterDeserialize() { }

    private IEnumerable<List<TemplateData>> TemplateRefLists()
    {
        yield return PlayerShipModelRefs;
        yield return PlayerUIShipModelRefs;
        yield return EnemyShipMeshRefs;
        yield return BossShipModelRefs;
        yield return FloorScrollableRefs;
        yield return RoomScrollableRefs;
        yield return BorderScrollableRefs;
        yield return SpaceBackgroundRefs;
        yield return SpacePlanetBackgroundRefs;
    }
}
