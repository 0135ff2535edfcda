using Drom.Config;
using Newtonsoft.Json;

namespace Drom.Inventory;

/// <summary>
/// One owned item: a guid and the id of its template. The template is looked up on first use, so a new
/// configuration changes the stats of items already owned. Concrete class names are part of the save file.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public abstract class Item
{
    [JsonProperty("guid")] private string _guid;
    [JsonProperty("templateId")] private string? _templateID;
    private ItemTemplate? _itemTemplate;

    protected Item(string guid, ItemTemplate? template)
    {
        _guid = guid;
        _templateID = template?.ItemTemplateId;
    }

    public virtual string Guid => _guid;

    public virtual string? ItemTemplateID => _templateID;

    /// <summary>The resolved template; looked up again while it cannot be found.</summary>
    public ItemTemplate? ItemTemplate => _itemTemplate ??= _templateID is null ? null : FetchTemplateLazy(_templateID);

    public string NameKey => _guid + "_name";

    public string DescriptionKey => _guid + "_desc";

    public abstract ItemTemplate? FetchTemplateLazy(string templateId);

    /// <summary>A random version-4 guid in its 36-character form.</summary>
    public static string NewGuid() => System.Guid.NewGuid().ToString("D");

    internal static ItemTemplate Placeholder(int value = 0) => new(PlaceholderId, value, null);

    internal const string PlaceholderId = "NOT_VALID";
}

public interface IEquipment
{
    string Guid { get; }

    string? ItemTemplateID { get; }

    string BaseId { get; }

    EquipmentType Type { get; }

    int Value { get; }

    bool IsEquipped { get; set; }
}

/// <summary>An equippable item; its value always comes from the template.</summary>
[JsonObject(MemberSerialization.OptIn)]
public abstract class EquipmentItem<T> : Item, IEquipment where T : ItemTemplate
{
    [JsonProperty("eqi")] private bool _isEquipped;

    protected EquipmentItem()
        : base(NewGuid(), Placeholder(-1))
    {
    }

    protected EquipmentItem(ItemTemplate? template, int value)
        : base(NewGuid(), template)
    {
        _ = value;
    }

    protected EquipmentItem(string guid, ItemTemplate? template, int value)
        : base(guid, template)
    {
        _ = value;
    }

    public abstract EquipmentType Type { get; }

    public virtual int Value => ItemTemplate?.Tier ?? 0;

    public virtual bool IsEquipped
    {
        get => _isEquipped;
        set => _isEquipped = value;
    }

    public string BaseId => ItemTemplate?.BaseId ?? ItemTemplateID ?? string.Empty;

    /// <summary>The resolved template when it is of this item's template class.</summary>
    protected T? TypedTemplate => ItemTemplate as T;

    public override ItemTemplate? FetchTemplateLazy(string templateId) => ItemTemplateLookup.Find(Type, templateId);
}

[JsonObject(MemberSerialization.OptIn)]
public sealed class ShipBonusModuleItem : EquipmentItem<ShipBonusModuleItemTemplate>
{
    public ShipBonusModuleItem()
    {
    }

    public ShipBonusModuleItem(ShipBonusModuleItemTemplate template)
        : base(template, template.Tier)
    {
    }

    public override EquipmentType Type => EquipmentType.ShipBonusModule;

    public ShipBonusModuleItemTemplate? ModuleItemTemplate => TypedTemplate;
}

[JsonObject(MemberSerialization.OptIn)]
public sealed class WeaponBonusModuleItem : EquipmentItem<WeaponBonusModuleItemTemplate>
{
    public WeaponBonusModuleItem()
    {
    }

    public WeaponBonusModuleItem(WeaponBonusModuleItemTemplate template)
        : base(template, template.Tier)
    {
    }

    public override EquipmentType Type => EquipmentType.WeaponBonusModule;

    public WeaponBonusModuleItemTemplate? ModuleItemTemplate => TypedTemplate;
}

[JsonObject(MemberSerialization.OptIn)]
public sealed class WeaponItem : EquipmentItem<WeaponItemTemplate>
{
    public WeaponItem()
    {
    }

    public WeaponItem(WeaponItemTemplate template)
        : base(template, template.Tier)
    {
    }

    public WeaponItem(string guid, WeaponItemTemplate template)
        : base(guid, template, template.Tier)
    {
    }

    public override EquipmentType Type => EquipmentType.Weapon;

    public WeaponItemTemplate? WeaponItemTemplate => TypedTemplate;
}

[JsonObject(MemberSerialization.OptIn)]
public sealed class SpecialItem : EquipmentItem<SpecialItemTemplate>
{
    public SpecialItem()
    {
    }

    public SpecialItem(SpecialItemTemplate template)
        : base(template, template.Tier)
    {
    }

    public SpecialItem(string guid, SpecialItemTemplate template)
        : base(guid, template, template.Tier)
    {
    }

    public override EquipmentType Type => EquipmentType.Special;

    public SpecialItemTemplate? SpecialItemTemplate => TypedTemplate;
}

/// <summary>Equipment of no kind; the shared empty-slot sentinel is one.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class Equipment : EquipmentItem<ItemTemplate>
{
    public const string EmptyId = "Empty";

    /// <summary>What an empty ship slot holds; tested by its template id.</summary>
    public static readonly IEquipment EmptyEquipment = new Equipment(EmptyId, new ItemTemplate(EmptyId, 1, null), 1);

    public Equipment()
    {
    }

    public Equipment(ItemTemplate template, int value)
        : base(template, value)
    {
    }

    public Equipment(string guid, ItemTemplate template, int value)
        : base(guid, template, value)
    {
    }

    public override EquipmentType Type => EquipmentType.None;
}

public interface IConsumable
{
    string Id { get; }

    string? ItemTemplateId { get; }

    ConsumableType Type { get; }
}

/// <summary>A consumption item; it never resolves its template.</summary>
[JsonObject(MemberSerialization.OptIn)]
public abstract class ConsumptionItem<T> : Item, IConsumable where T : ConsumableTemplate
{
    protected ConsumptionItem()
        : base(NewGuid(), Placeholder())
    {
    }

    protected ConsumptionItem(T template)
        : base(NewGuid(), template)
    {
    }

    protected ConsumptionItem(string guid, T template)
        : base(guid, template)
    {
    }

    public virtual string Id => Guid;

    public virtual string? ItemTemplateId => ItemTemplateID;

    public virtual ConsumableType Type => ConsumableType.None;

    public override ItemTemplate? FetchTemplateLazy(string templateId) =>
        throw new NotImplementedException("Consumption items do not resolve their templates.");
}

[JsonObject(MemberSerialization.OptIn)]
public sealed class Consumable : ConsumptionItem<ConsumableTemplate>
{
    public static readonly IConsumable EmptyConsumable =
        new Consumable(Equipment.EmptyId, new ConsumableTemplate(Equipment.EmptyId, false, null));

    public Consumable()
    {
    }

    public Consumable(ConsumableTemplate template)
        : base(template)
    {
    }

    public Consumable(string guid, ConsumableTemplate template)
        : base(guid, template)
    {
    }
}

[JsonObject(MemberSerialization.OptIn)]
public sealed class RepairConsumable : ConsumptionItem<RepairConsumableTemplate>
{
    public RepairConsumable()
    {
    }

    public RepairConsumable(RepairConsumableTemplate template)
        : base(template)
    {
    }

    public RepairConsumable(string guid, RepairConsumableTemplate template)
        : base(guid, template)
    {
    }

    public override ConsumableType Type => ConsumableType.Repair;

    public RepairConsumableTemplate? RepairConsumableTemplate => ItemTemplate as RepairConsumableTemplate;
}

/// <summary>Finds an equipment item's template in the loaded configuration's item catalogue.</summary>
internal static class ItemTemplateLookup
{
    /// <summary>Replaces the look-up in the loaded configuration when set.</summary>
    internal static Func<EquipmentType, string, ItemTemplate?>? Catalogue { get; set; }

    public static ItemTemplate? Find(EquipmentType type, string templateId) => type switch
    {
        EquipmentType.ShipBonusModule or EquipmentType.WeaponBonusModule or EquipmentType.Weapon or EquipmentType.Special =>
            Catalogue is not null ? Catalogue(type, templateId) : FromLoadedConfiguration(type, templateId),
        _ => throw new ArgumentOutOfRangeException("Type", type, "Equipment of this type has no template catalogue."),
    };

    // Until a configuration is loaded nothing resolves; the item asks again on its next access.
    private static ItemTemplate? FromLoadedConfiguration(EquipmentType type, string templateId)
    {
        if (Zephrane.Engine.GameEngine.CurrentOrNull is null) return null;
        var manager = ConfigManager.Instance;
        if (manager is null || !manager.IsConfigInitialized) return null;
        var items = manager.ConfigData.ItemsConfigData;
        if (items is null) return null;
        return type switch
        {
            EquipmentType.ShipBonusModule => items.GetShipModuleConfigByID(templateId),
            EquipmentType.WeaponBonusModule => items.GetWeaponModuleConfigByID(templateId),
            EquipmentType.Weapon => items.GetWeaponConfigByID(templateId),
            _ => items.GetSpecialConfigByID(templateId),
        };
    }
}
