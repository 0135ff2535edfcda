using Drom.Config;
using Drom.Player;
using Drom.UI;
using Drom.Weapons;
using Newtonsoft.Json;

namespace Drom.Inventory;

/// <summary>The configuration of one kind of item: id, tier and shop rules.</summary>
[JsonObject(MemberSerialization.OptIn)]
public class ItemTemplate : IItemConfig
{
    [JsonProperty("id")] private string _itemTemplateId;
    [JsonProperty("val")] private int _value;
    [JsonProperty("shop")] private ShopConfig? _shopConfig;

    protected ItemTemplate()
    {
        _itemTemplateId = "NOT_VALID";
    }

    public ItemTemplate(string id, int value, ShopConfig? shopConfig)
    {
        _itemTemplateId = id;
        _value = value;
        _shopConfig = shopConfig;
    }

    public string ItemTemplateId => _itemTemplateId;

    public string ID => _itemTemplateId;

    public virtual string ItemId => _itemTemplateId;

    public virtual int Tier => _value;

    public virtual ShopConfig? ShopConfig => _shopConfig;

    public string BaseId => GetBaseId();

    /// <summary>The id up to its first "$"; variants of one item share it.</summary>
    public string GetBaseId()
    {
        var index = _itemTemplateId.IndexOf('$', StringComparison.Ordinal);
        return index <= 0 ? _itemTemplateId : _itemTemplateId[..index];
    }
}

[JsonObject(MemberSerialization.OptIn)]
public sealed class WeaponItemTemplate : ItemTemplate
{
    [JsonProperty("typeinname")] private bool _typeInName;
    [JsonProperty("prm")] private WeaponParameters? _weaponParameters;
    [JsonProperty("wid")] private string? _weaponTypeId;
    [JsonProperty("pro")] private string? _projectileId;

    private WeaponItemTemplate()
    {
    }

    public WeaponItemTemplate(string id, string weaponTypeId, string projectileId, int value, bool typeInName,
        WeaponParameters weaponParameters, ShopConfig? shopConfig)
        : base(id, value, shopConfig)
    {
        _weaponTypeId = weaponTypeId;
        _projectileId = projectileId;
        _typeInName = typeInName;
        _weaponParameters = weaponParameters;
    }

    public bool TypeInName => _typeInName;

    public WeaponParameters? WeaponParameters => _weaponParameters;

    public string? WeaponTypeId => _weaponTypeId;

    public string? ProjectileId => _projectileId;
}

[JsonObject(MemberSerialization.OptIn)]
public sealed class SpecialItemTemplate : ItemTemplate
{
    [JsonProperty("params")] private SpecialParameters? _specialParameters;

    private SpecialItemTemplate()
    {
    }

    public SpecialItemTemplate(string id, int value, SpecialParameters specialParameters, ShopConfig? shopConfig)
        : base(id, value, shopConfig)
    {
        _specialParameters = specialParameters;
    }

    public SpecialParameters? SpecialParameters => _specialParameters;
}

[JsonObject(MemberSerialization.OptIn)]
public sealed class ShipBonusModuleItemTemplate : ItemTemplate
{
    [JsonProperty("shipOffsets")] private PlayerShipParameters? _playerShipOffsets;

    private ShipBonusModuleItemTemplate()
    {
    }

    public ShipBonusModuleItemTemplate(string id, int value, PlayerShipParameters playerShipOffsets, ShopConfig? shopConfig)
        : base(id, value, shopConfig)
    {
        _playerShipOffsets = playerShipOffsets;
    }

    public PlayerShipParameters? PlayerShipOffsets => _playerShipOffsets;
}

[JsonObject(MemberSerialization.OptIn)]
public sealed class WeaponBonusModuleItemTemplate : ItemTemplate
{
    [JsonProperty("weaponOffsets")] private WeaponParameters? _weaponOffsets;

    private WeaponBonusModuleItemTemplate()
    {
    }

    public WeaponBonusModuleItemTemplate(string id, int value, WeaponParameters weaponOffsets, ShopConfig? shopConfig)
        : base(id, value, shopConfig)
    {
        _weaponOffsets = weaponOffsets;
    }

    public WeaponParameters? WeaponOffsets => _weaponOffsets;
}

/// <summary>A consumable's configuration; its value is always 1.</summary>
[JsonObject(MemberSerialization.OptIn)]
public class ConsumableTemplate : ItemTemplate
{
    [JsonProperty("instantUse")] private bool _instantUse;

    protected ConsumableTemplate()
    {
    }

    public ConsumableTemplate(string id, bool instantUse, ShopConfig? shopConfig)
        : base(id, 1, shopConfig)
    {
        _instantUse = instantUse;
    }

    public bool InstantUse => _instantUse;
}

[JsonObject(MemberSerialization.OptIn)]
public sealed class BuffConsumableTemplate : ConsumableTemplate
{
    [JsonProperty("bufftype")] private BuffType _buffType;
    [JsonProperty("buffamount")] private int _buffAmount;

    private BuffConsumableTemplate()
    {
    }

    public BuffConsumableTemplate(string id, bool instantUse, BuffType buffType, int buffAmount, ShopConfig? shopConfig)
        : base(id, instantUse, shopConfig)
    {
        _buffType = buffType;
        _buffAmount = buffAmount;
    }

    public BuffType BuffType => _buffType;

    public int BuffAmount => _buffAmount;
}

[JsonObject(MemberSerialization.OptIn)]
public sealed class BuffAdConsumableTemplate : ConsumableTemplate
{
    [JsonProperty("bufftype")] private BuffType _buffType;
    [JsonProperty("buffamount")] private int _buffAmount;
    [JsonProperty("adtypeid")] private string? _adTypeId;

    private BuffAdConsumableTemplate()
    {
    }

    public BuffAdConsumableTemplate(string id, bool instantUse, BuffType buffType, int buffAmount, string adTypeId, ShopConfig? shopConfig)
        : base(id, instantUse, shopConfig)
    {
        _buffType = buffType;
        _buffAmount = buffAmount;
        _adTypeId = adTypeId;
    }

    public BuffType BuffType => _buffType;

    public int BuffAmount => _buffAmount;

    public string? AdTypeId => _adTypeId;
}

/// <summary>Ammunition for one special-weapon kind; collecting it flies its icon to the given place.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class AmmunitionConsumableTemplate : ConsumableTemplate
{
    [JsonProperty("amtype")] private ActionModuleType _actionModuleType;
    [JsonProperty("amount")] private int _amount;
    [JsonProperty("endposition")] private CollectEndPosition _collectEndPosition;

    private AmmunitionConsumableTemplate()
    {
    }

    public AmmunitionConsumableTemplate(string id, bool instantUse, CollectEndPosition collectEndPosition, ActionModuleType actionModuleType,
        int amount, ShopConfig? shopConfig)
        : base(id, instantUse, shopConfig)
    {
        _collectEndPosition = collectEndPosition;
        _actionModuleType = actionModuleType;
        _amount = amount;
    }

    public ActionModuleType ActionModuleType => _actionModuleType;

    public int Amount => _amount;

    public CollectEndPosition CollectEndPosition => _collectEndPosition;
}

[JsonObject(MemberSerialization.OptIn)]
public sealed class RepairConsumableTemplate : ConsumableTemplate
{
    [JsonProperty("time")] private float _time;

    private RepairConsumableTemplate()
    {
    }

    public RepairConsumableTemplate(string id, bool instantUse, float time, ShopConfig? shopConfig)
        : base(id, instantUse, shopConfig)
    {
        _time = time;
    }

    public float Time => _time;
}
