using System.Globalization;
using Drom.Config;
using Vellmar.Structures;
using Zephrane.Engine;

namespace Drom.Main;

/// <summary>
/// The persistent catalogue of presentation assets: icons, colours, templates and asset data by string id
/// or by a shared enumeration. Icon and enumeration look-ups fail with <see cref="InvalidOperationException"/>
/// on a miss (the content must hold every key the game asks for); template and asset-data look-ups give
/// nothing. Loading through the asset loader and the per-scene context live in the other part of the class.
/// </summary>
public sealed partial class AssetManager : Singleton<AssetManager>
{
    private AssetCatalogueContent _content = new();

    public override bool IsDontDestroyOnLoad => true;

    /// <summary>The authored content; set once by the scene that places the catalogue.</summary>
    public AssetCatalogueContent Content
    {
        get => _content;
        set => _content = value ?? throw new ArgumentNullException(nameof(value));
    }

    public void OnBeforeSerialize() => _content.OnBeforeSerialize();

    public void OnAfterDeserialize() => _content.OnAfterDeserialize();

    // Icons by string id.

    public Sprite? GetWeaponIcon(string id) => ById(_content.WeaponIcons, id, "weapon icons");

    public Sprite? GetModuleIcon(string id) => ById(_content.ModuleIcons, id, "module icons");

    public Sprite? GetSpecialIcon(string id) => ById(_content.SpecialIcons, id, "special-weapon icons");

    public Sprite? GetShopItemIcon(string id) => ById(_content.ShopIcons, id, "shop icons");

    public Sprite? GetStatsModuleIcon(string id) => ById(_content.StatsModuleIcons, id, "stats module icons");

    public Sprite? GetAttributeIcon(string id)
    {
        var wanted = id?.ToLower(CultureInfo.CurrentCulture);
        return First(_content.WeaponAttributeIcons, i => i.Id?.ToLower(CultureInfo.CurrentCulture) == wanted, "weapon attribute icons", id).Sprite;
    }

    // A ship id such as "fighter_2" finds the first class icon whose id ("fighter") it contains.

    public Sprite? GetShipClassIconSmall(string id) => ByShipClass(_content.PlayerShipClassIconsSmall, id, "small ship-class icons");

    public Sprite? GetShipClassIconGolden(string id) => ByShipClass(_content.PlayerShipClassIconsGolden, id, "golden ship-class icons");

    public Sprite? GetShipClassIconBig(string id) => ByShipClass(_content.PlayerShipClassIconsBig, id, "big ship-class icons");

    public Sprite? GetShipClassIconGroundLayer(string id) => ByShipClass(_content.PlayerShipClassIconsGroundLayer, id, "ground-layer ship-class icons");

    // Asset data by id: nothing on a miss.

    public IAssetDataRow? GetWeaponAssetData(string id) => RowById(_content.WeaponAssetDatas, id);

    public IAssetDataRow? GetEnemyWeaponAssetData(string id) => RowById(_content.EnemyWeaponAssetDatas, id);

    public IAssetDataRow? GetEnemyDirectorWeaponAssetData(string id) => RowById(_content.EnemyWeaponDirectorAssetDatas, id);

    public IAssetDataRow? GetProjectileAssetData(string id) => RowById(_content.ProjectileAssetDatas, id);

    public bool HasProjectileAssetData(string id) => RowById(_content.ProjectileAssetDatas, id) is not null;

    public ISpecialTypeAssetData? GetSpecialTypeAssetData(ActionModuleType type)
    {
        foreach (var row in _content.SpecialAssetData)
        {
            if (row is not null && row.Type == type) return row;
        }
        return null;
    }

    // Look-ups by the shared enumerations.

    public Sprite? GetSpecialTypePreviewImage(ActionModuleType type) =>
        First(_content.SpecialTypeIcons, i => i.ActionModuleType == type, "special-weapon kind previews", type).PreviewImage;

    public Sprite? GetWeaponTypeIcon(WeaponTypes weaponType) => WeaponType(weaponType).Sprite;

    public Color GetWeaponTypeColor(WeaponTypes weaponType) => WeaponType(weaponType).Color;

    public Color GetWeaponTypeAccentColor(WeaponTypes weaponType) => WeaponType(weaponType).AccentColor;

    public Color GetWeaponTypeInfoColor(WeaponTypes weaponType) => WeaponType(weaponType).InfoColor;

    public Sprite? GetFactionTypeIcon(FactionType type) => Faction(type).Icon;

    /// <summary>The translation key of the faction's name, not the text.</summary>
    public string GetFactionName(FactionType type) => Faction(type).FactionNameId;

    /// <summary>The translation key of the faction's description.</summary>
    public string GetFactionDescription(FactionType type) => Faction(type).FactionDescriptionId;

    public Sprite? GetFactionStandingHeader(FactionType type) => Faction(type).FactionStandingHeader;

    public Sprite? GetFactionStandingBackground(FactionType type) => Faction(type).FactionStandingBackground;

    public Sprite? GetFactionMissionBackground(FactionType type) => Faction(type).FactionMissionBackground;

    public Sprite? GetFactionMissionClass(FactionType type) => Faction(type).FactionMissionClass;

    public Color GetFactionTypePrimaryColor(FactionType type) => Faction(type).PrimaryColor;

    public Color GetFactionTypeSecondaryColor(FactionType type) => Faction(type).SecondaryColor;

    public Sprite? GetRewardTypeIcon(RewardType type) =>
        First(_content.RewardTypeIcons, i => i.RewardType == type, "reward type icons", type).Sprite;

    // Single templates, handed out unchanged.

    public ObjectTemplate? GetShipWorldCanvasTemplate() => _content.ShipWorldCanvasTemplate;

    public ObjectTemplate? GetStationaryObjectiveWorldCanvasTemplate() => _content.SoWorldCanvasTemplate;

    public ObjectTemplate? GetStatsModuleTemplate() => _content.StatsModuleTemplate;

    public ObjectTemplate? GetEditShipShipModTemplate() => _content.EditShipShipModTemplate;

    public ObjectTemplate? GetEditShipWeaponTemplate() => _content.EditShipWeaponTemplate;

    public ObjectTemplate? GetEditShipWeaponModTemplate() => _content.EditShipWeaponModTemplate;

    public ObjectTemplate? GetEditShipSpecialWeaponTemplate() => _content.EditShipSpecialWeaponTemplate;

    public ObjectTemplate? GetEditShipNoWeaponModSlotHeaderTemplate() => _content.EditShipNoWeaponModSlotHeaderTemplate;

    public ObjectTemplate? GetEnemyShipTemplate => _content.EnemyShipModel;

    public ObjectTemplate? GetStationaryObjectiveTemplate => _content.StationaryObjectiveModel;

    public ObjectTemplate? GetCollectableTemplate => _content.CollectableModel;

    public ObjectTemplate? GetFormationHandlerTemplate => _content.FormationHandler;

    public ObjectTemplate? GetGridHandlerTemplate => _content.GridHandler;

    public ObjectTemplate? GetSmartBombTemplate => _content.SmartBomb;

    public IReadOnlyList<ObjectTemplate> GetAllCollectableMeshTemplates() => _content.CollectableMeshes.AsReadOnly();

    public ObjectTemplate? GetGenericPopupTemplate() => _content.GenericPopupTemplate;

    public ObjectTemplate? GetRerollMissionsPopupTemplate() => _content.RerollMissionPopup;

    public ObjectTemplate? GetWormholePopupTemplate() => _content.WormholePopup;

    public ObjectTemplate? GetCollectedPopupTemplate() => _content.CollectedPopup;

    public ObjectTemplate? GetExportSavePopupTemplate() => _content.ExportSavePopup;

    public ObjectTemplate? GetImportSavePopupTemplate() => _content.ImportSavePopup;

    public ObjectTemplate? GetRatePopupTemplate() => _content.RatePopup;

    public ObjectTemplate? GetItemDetailsPopupTemplate() => _content.ItemDetailsPopup;

    public ObjectTemplate? GetSellItemPopupTemplate() => _content.SellItemPopup;

    public ObjectTemplate? GetRepairPopupTemplate() => _content.RepairPopup;

    public ObjectTemplate? GetInsurancePopupTemplate() => _content.InsurancePopup;

    public ObjectTemplate? GetAmmunitionPopupTemplate() => _content.AmmunitionPopup;

    public ObjectTemplate? GetShipDetailsPopupTemplate() => _content.ShipDetailsPopup;

    public ObjectTemplate? GetAdAgreementPopupTemplate() => _content.AdAgreementPopup;

    public ObjectTemplate? GetCouponWindowTemplate() => _content.CouponWindow;

    public ObjectTemplate? GetMissingCrystalsPopupTemplate() => _content.MissingCrystalsPopup;

    public ObjectTemplate? GetMissingResourcesPopupTemplate() => _content.MissingResourcesPopup;

    public ObjectTemplate? ScarceResourcesPopup() => _content.ScarceResourcesPopup;

    /// <summary>
    /// The component <typeparamref name="T"/> on the root of the first template of <paramref name="templates"/>
    /// whose key equals <paramref name="id"/>, read from the template's prototype; nothing on a miss. The typed
    /// look-ups of the template lists (collectable meshes, one-shot effects, enemy groups) are built on it.
    /// </summary>
    internal static T? FindTemplate<T>(IEnumerable<ObjectTemplate> templates, Func<T, string?> key, string id) where T : class
    {
        foreach (var template in templates)
        {
            var component = template?.Get<T>();
            if (component is not null && string.Equals(key(component), id, StringComparison.Ordinal)) return component;
        }
        return null;
    }

    private WeaponTypeIcon WeaponType(WeaponTypes weaponType) =>
        First(_content.WeaponTypeIcons, i => i.WeaponType == weaponType, "weapon type icons", weaponType);

    private FactionTypeData Faction(FactionType type) =>
        First(_content.FactionTypeIcons, i => i.FactionType == type, "faction data", type);

    private static Sprite? ById(List<Icon> icons, string id, string table) =>
        First(icons, i => string.Equals(i.Id, id, StringComparison.Ordinal), table, id).Sprite;

    private static Sprite? ByShipClass(List<Icon> icons, string id, string table)
    {
        ArgumentNullException.ThrowIfNull(id);
        return First(icons, i => i.Id is not null && id.Contains(i.Id, StringComparison.Ordinal), table, id).Sprite;
    }

    private static IAssetDataRow? RowById(List<IAssetDataRow> rows, string id)
    {
        foreach (var row in rows)
        {
            if (row is not null && string.Equals(row.Id, id, StringComparison.Ordinal)) return row;
        }
        return null;
    }

    // Front to back, first match wins; a miss is a content error.
    private static TRow First<TRow>(List<TRow> rows, Func<TRow, bool> match, string table, object? key) where TRow : class
    {
        foreach (var row in rows)
        {
            if (row is not null && match(row)) return row;
        }
        throw new InvalidOperationException("The " + table + " have no entry for '" + key + "'.");
    }
}
