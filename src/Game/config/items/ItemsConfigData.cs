using Drom.Inventory;
using Newtonsoft.Json;

namespace Drom.Config;

/// <summary>
/// The item catalogue: weapon, module and special-weapon templates, and the share of a credit price that
/// selling returns. The built-in configuration has no catalogue; the templates come from documents.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class ItemsConfigData
{
    [JsonProperty("weapons")]
    private WeaponItemsConfig? _weaponItems;

    [JsonProperty("modules")]
    private ModuleItemsConfig? _moduleItems;

    [JsonProperty("special")]
    private SpecialItemsConfig? _specialItems;

    [JsonProperty("sellMult")]
    private float _sellMultiplier;

    private ItemsConfigData()
    {
    }

    public ItemsConfigData(WeaponItemsConfig? weaponItems, ModuleItemsConfig? moduleItems, SpecialItemsConfig? specialItems, float sellMultiplier)
    {
        _weaponItems = weaponItems;
        _moduleItems = moduleItems;
        _specialItems = specialItems;
        _sellMultiplier = sellMultiplier;
    }

    public WeaponItemsConfig? WeaponItems => _weaponItems;

    public ModuleItemsConfig? ModuleItems => _moduleItems;

    public SpecialItemsConfig? SpecialItems => _specialItems;

    /// <summary>The stored value clamped to 0..1; a document may hold any number.</summary>
    public float SellMultiplier => _sellMultiplier < 0f ? 0f : _sellMultiplier > 1f ? 1f : _sellMultiplier;

    public static ItemsConfigData GetDefault() =>
        new(WeaponItemsConfig.GetDefault(), ModuleItemsConfig.GetDefault(), SpecialItemsConfig.GetDefault(), 0.25f);

    // First match wins, exact and case-sensitive; an absent wrapper or list finds nothing.

    public WeaponItemTemplate? GetWeaponConfigByID(string id) => FindById(_weaponItems?.WeaponItems, id);

    public ShipBonusModuleItemTemplate? GetShipModuleConfigByID(string id) => FindById(_moduleItems?.ShipBonusModuleItems, id);

    public WeaponBonusModuleItemTemplate? GetWeaponModuleConfigByID(string id) => FindById(_moduleItems?.WeaponBonusModuleItems, id);

    public SpecialItemTemplate? GetSpecialConfigByID(string id) => FindById(_specialItems?.SpecialItems, id);

    private static T? FindById<T>(List<T>? templates, string id) where T : ItemTemplate
    {
        if (templates is null) return null;
        foreach (var template in templates)
        {
            if (template is not null && string.Equals(template.ItemTemplateId, id, StringComparison.Ordinal)) return template;
        }
        return null;
    }
}

[JsonObject(MemberSerialization.OptIn)]
public sealed class WeaponItemsConfig
{
    [JsonProperty("templates")]
    private List<WeaponItemTemplate>? _weaponItems;

    public WeaponItemsConfig(List<WeaponItemTemplate>? weaponItems)
    {
        _weaponItems = weaponItems;
    }

    public List<WeaponItemTemplate>? WeaponItems
    {
        get => _weaponItems;
        set => _weaponItems = value;
    }

    /// <summary>No list: the templates exist only in documents.</summary>
    public static WeaponItemsConfig GetDefault() => new(null);
}

[JsonObject(MemberSerialization.OptIn)]
public sealed class ModuleItemsConfig
{
    [JsonProperty("shipBonusTemplates")]
    private List<ShipBonusModuleItemTemplate>? _shipBonusModuleItems;

    [JsonProperty("weaponBonusTemplates")]
    private List<WeaponBonusModuleItemTemplate>? _weaponBonusModuleItems;

    public ModuleItemsConfig(List<ShipBonusModuleItemTemplate>? shipBonusModuleItems, List<WeaponBonusModuleItemTemplate>? weaponBonusModuleItems)
    {
        _shipBonusModuleItems = shipBonusModuleItems;
        _weaponBonusModuleItems = weaponBonusModuleItems;
    }

    public List<ShipBonusModuleItemTemplate>? ShipBonusModuleItems
    {
        get => _shipBonusModuleItems;
        set => _shipBonusModuleItems = value;
    }

    public List<WeaponBonusModuleItemTemplate>? WeaponBonusModuleItems
    {
        get => _weaponBonusModuleItems;
        set => _weaponBonusModuleItems = value;
    }

    public static ModuleItemsConfig GetDefault() => new(null, null);
}

[JsonObject(MemberSerialization.OptIn)]
public sealed class SpecialItemsConfig
{
    [JsonProperty("templates")]
    private List<SpecialItemTemplate>? _specialItems;

    public SpecialItemsConfig(List<SpecialItemTemplate>? specialItems)
    {
        _specialItems = specialItems;
    }

    public List<SpecialItemTemplate>? SpecialItems
    {
        get => _specialItems;
        set => _specialItems = value;
    }

    public static SpecialItemsConfig GetDefault() => new(null);
}
