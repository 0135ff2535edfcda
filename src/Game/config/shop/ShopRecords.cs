using Vellmar.Structures;
using Newtonsoft.Json;

namespace Drom.Config;

/// <summary>One stock layout: the slots of the ship, weapon and module stock, under a requirement.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class ShopInventoryLayout
{
    [JsonProperty("req")]
    private string? _shopRequirements;

    [JsonProperty("ssl")]
    private List<ShopInventorySlot> _shipInventorySlots = null!;

    [JsonProperty("wsl")]
    private List<ShopInventorySlot> _weaponInventorySlots = null!;

    [JsonProperty("msl")]
    private List<ShopInventorySlot> _moduleInventorySlots = null!;

    private ShopInventoryLayout()
    {
    }

    public ShopInventoryLayout(string? shopRequirements, List<ShopInventorySlot> shipInventorySlots, List<ShopInventorySlot> weaponInventorySlots, List<ShopInventorySlot> moduleInventorySlots)
    {
        _shopRequirements = shopRequirements;
        _shipInventorySlots = shipInventorySlots;
        _weaponInventorySlots = weaponInventorySlots;
        _moduleInventorySlots = moduleInventorySlots;
    }

    /// <summary>Null or empty: the layout always applies.</summary>
    public string? ShopRequirements => _shopRequirements;

    public List<ShopInventorySlot> ShipInventorySlots => _shipInventorySlots;

    public List<ShopInventorySlot> WeaponInventorySlots => _weaponInventorySlots;

    public List<ShopInventorySlot> ModuleInventorySlots => _moduleInventorySlots;
}

/// <summary>One place in a stock list and what it accepts.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class ShopInventorySlot
{
    [JsonProperty("itp")]
    private ItemRestriction _itemRestriction;

    [JsonProperty("rng")]
    private IntRange _valueRange = null!;

    [JsonProperty("prm")]
    private bool _forcePremium;

    [JsonProperty("iid")]
    private string? _itemID;

    private ShopInventorySlot()
    {
    }

    public ShopInventorySlot(ItemRestriction itemRestriction, int minValue, int maxValue, bool forcePremium, string? itemID)
    {
        _itemRestriction = itemRestriction;
        _valueRange = new IntRange(minValue, maxValue);
        _forcePremium = forcePremium;
        _itemID = itemID;
    }

    public ItemRestriction Restriction => _itemRestriction;

    /// <summary>Entry tiers accepted, both bounds included.</summary>
    public IntRange ValueRange => _valueRange;

    public bool ForcePremium => _forcePremium;

    /// <summary>When not empty, the one entry id the slot accepts.</summary>
    public string? ItemID => _itemID;

    public static ShopInventorySlot ForItemID(string itemID) => new(ItemRestriction.Any, 1, 5, false, itemID);

    /// <summary>
    /// Whether the entry fits, tested in order: exact id, tier range, <see cref="ItemRestriction.Any"/>, the kind
    /// bit of an item template (ships skip it), the payment bits.
    /// </summary>
    public bool Accepts(IItemConfig entry)
    {
        if (!string.IsNullOrEmpty(_itemID) && !string.Equals(entry.ItemId, _itemID, StringComparison.Ordinal)) return false;
        if (_valueRange is null || !_valueRange.IsInRange(entry.Tier)) return false;
        if (_itemRestriction == ItemRestriction.Any) return true;

        var kind = entry switch
        {
            Drom.Inventory.WeaponItemTemplate => ItemRestriction.Weapon,
            Drom.Inventory.SpecialItemTemplate => ItemRestriction.Special,
            Drom.Inventory.ShipBonusModuleItemTemplate => ItemRestriction.ShipModule,
            Drom.Inventory.WeaponBonusModuleItemTemplate => ItemRestriction.WeaponModule,
            _ => ItemRestriction.None,
        };
        if (kind != ItemRestriction.None && !_itemRestriction.Has(kind)) return false;

        var options = entry.ShopConfig?.PurchaseOptions ?? PurchaseOptions.None;
        if (_itemRestriction.Has(ItemRestriction.ForCredits) && !options.Has(PurchaseOptions.Credits)) return false;
        if (_itemRestriction.Has(ItemRestriction.ForCrystals) && !options.Has(PurchaseOptions.Crystals)) return false;
        if (_itemRestriction.Has(ItemRestriction.ForCash)) return options.Has(PurchaseOptions.Cash);
        return true;
    }
}

public enum CurrencyType
{
    Credits = 0,
    Crystals = 1,
}

/// <summary>A pack of one currency: base plus bonus amount and VIP points.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class CurrencyPack : IItemConfig
{
    [JsonProperty("id")]
    private string _id = null!;

    [JsonProperty("tier")]
    private int _tier;

    [JsonProperty("cur")]
    private CurrencyType _currencyType;

    [JsonProperty("amt")]
    private int _currencyAmount;

    [JsonProperty("bonAmt")]
    private int _currencyBonusAmount;

    [JsonProperty("vip")]
    private int _vipPoints;

    [JsonProperty("shop")]
    private ShopConfig _shopConfig = null!;

    private CurrencyPack()
    {
    }

    public CurrencyPack(string id, int tier, CurrencyType currencyType, int currencyAmount, int currencyBonusAmount, int vipPoints, ShopConfig shopConfig)
    {
        _id = id;
        _tier = tier;
        _currencyType = currencyType;
        _currencyAmount = currencyAmount;
        _currencyBonusAmount = currencyBonusAmount;
        _vipPoints = vipPoints;
        _shopConfig = shopConfig;
    }

    public string ItemId => _id;

    public int Tier => _tier;

    public CurrencyType Type => _currencyType;

    public int CurrencyAmount => _currencyAmount;

    public int CurrencyBonusAmount => _currencyBonusAmount;

    public int VIPPoints => _vipPoints;

    public ShopConfig ShopConfig => _shopConfig;
}

public enum MiscType
{
    PremiumTime = 0,
    Buff = 1,
    FactionTime = 2,
}

/// <summary>A pack of premium time, buffs or faction time. Several packs may share one id.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class MiscPack : IItemConfig
{
    [JsonProperty("id")]
    private string _id = null!;

    [JsonProperty("msc")]
    private MiscType _miscType;

    [JsonProperty("bff")]
    private Dictionary<BuffType, int> _buffs = null!;

    [JsonProperty("tma")]
    private int _timeAmount;

    [JsonProperty("fvr")]
    private bool _isForever;

    [JsonProperty("vip")]
    private int _vipPoints;

    [JsonProperty("shop")]
    private ShopConfig _shopConfig = null!;

    private MiscPack()
    {
    }

    /// <summary>The value is not kept: a misc pack's tier is always 0.</summary>
    public MiscPack(string id, int value, MiscType miscType, Dictionary<BuffType, int> buffs, int timeAmount, bool isForever, int vipPoints, ShopConfig shopConfig)
    {
        _id = id;
        _miscType = miscType;
        _buffs = buffs;
        _timeAmount = timeAmount;
        _isForever = isForever;
        _vipPoints = vipPoints;
        _shopConfig = shopConfig;
    }

    public MiscType Type => _miscType;

    public Dictionary<BuffType, int> Buffs => _buffs;

    /// <summary>Seconds of premium time or faction bonus time.</summary>
    public int TimeAmount => _timeAmount;

    public bool IsForever => _isForever;

    public string ItemId => _id;

    public int Tier => 0;

    public int? CreditValue => null;

    public int VIPPoints => _vipPoints;

    public ShopConfig ShopConfig => _shopConfig;
}

public enum BundleItemType
{
    Ship = 0,
    Weapon = 1,
    ShipModule = 2,
    WeaponModule = 3,
    SuperWeapon = 4,
}

public enum BundleExtra
{
    Crystals = 1,
    Credits = 2,
    AmmoBomb = 3,
    AmmoShield = 4,
    AmmoLaser = 5,
    AmmoSwords = 6,
    AmmoMissiles = 7,
    AmmoMines = 8,
    AdFreeTime = 9,
    VIPPoints = 10,
    MissionBoosterDamage = 11,
    MissionBoosterFireRate = 12,
    MissionBoosterShield = 13,
    MissionBoosterHealth = 14,
}

/// <summary>One item of a bundle: a player ship or an item template of the given kind.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class BundleItem
{
    [JsonProperty("type")]
    private BundleItemType bundleItemType;

    [JsonProperty("id")]
    private string itemID = null!;

    private BundleItem()
    {
    }

    public BundleItem(BundleItemType bundleItemType, string itemID)
    {
        this.bundleItemType = bundleItemType;
        this.itemID = itemID;
    }

    public BundleItemType BundleItemType => bundleItemType;

    public string ItemID => itemID;

    public static BundleItem Ship(string itemID) => new(BundleItemType.Ship, itemID);

    public static BundleItem Weapon(string itemID) => new(BundleItemType.Weapon, itemID);

    public static BundleItem ShipModule(string itemID) => new(BundleItemType.ShipModule, itemID);

    public static BundleItem WeaponModule(string itemID) => new(BundleItemType.WeaponModule, itemID);

    public static BundleItem SuperWeapon(string itemID) => new(BundleItemType.SuperWeapon, itemID);
}

/// <summary>An extra of a bundle and how much of it; in documents {"extra", "amount"}.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class BundleExtraAmount
{
    [JsonProperty("extra")]
    private BundleExtra _extra;

    [JsonProperty("amount")]
    private int _amount;

    private BundleExtraAmount()
    {
    }

    public BundleExtraAmount(BundleExtra extra, int amount)
    {
        _extra = extra;
        _amount = amount;
    }

    public BundleExtra Extra => _extra;

    public int Amount => _amount;

    public void Deconstruct(out BundleExtra extra, out int amount)
    {
        extra = _extra;
        amount = _amount;
    }
}

/// <summary>Items and extras sold as one entry.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class BundleConfig : IItemConfig
{
    [JsonProperty("id")]
    private string _id = null!;

    [JsonProperty("items")]
    private List<BundleItem> _bundleItems = null!;

    [JsonProperty("extras")]
    private List<BundleExtraAmount> _bundleExtras = null!;

    [JsonProperty("shop")]
    private ShopConfig _shopConfig = null!;

    private BundleConfig()
    {
    }

    public BundleConfig(string id, List<BundleItem> bundleItems, List<BundleExtraAmount> bundleExtras, ShopConfig shopConfig)
    {
        _id = id;
        _bundleItems = bundleItems;
        _bundleExtras = bundleExtras;
        _shopConfig = shopConfig;
    }

    public string ItemId => _id;

    public int Tier => 0;

    public IReadOnlyList<BundleItem> BundleItems => _bundleItems;

    public IReadOnlyList<BundleExtraAmount> BundleExtras => _bundleExtras;

    public ShopConfig ShopConfig => _shopConfig;
}

public enum OfferTargetType
{
    Bundle = 0,
    Ship = 1,
    Weapon = 2,
    WeaponModule = 3,
    ShipModule = 4,
    SuperWeapon = 5,
    CurrencyPack = 6,
    MiscPack = 7,
}

/// <summary>A timed offer of another entry.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class SpecialOfferConfig : IItemConfig
{
    [JsonProperty("id")]
    private string _id = null!;

    [JsonProperty("targetType")]
    private OfferTargetType _targetType;

    [JsonProperty("targetId")]
    private string _targetID = null!;

    [JsonProperty("selectionWeight")]
    private float _selectionWeight;

    [JsonProperty("reductionPercent")]
    private float _priceReductionPercent;

    [JsonProperty("itemConfig")]
    private ShopConfig _shopItemConfig = null!;

    private SpecialOfferConfig()
    {
    }

    public SpecialOfferConfig(string id, OfferTargetType targetType, string targetID, float selectionWeight, float priceReductionPercent, ShopConfig shopItemConfig)
    {
        _id = id;
        _targetType = targetType;
        _targetID = targetID;
        _selectionWeight = selectionWeight;
        _priceReductionPercent = priceReductionPercent;
        _shopItemConfig = shopItemConfig;
    }

    public string ItemId => _id;

    /// <summary>No member sets it.</summary>
    public int Tier { get; }

    public OfferTargetType TargetType => _targetType;

    public string TargetID => _targetID;

    public float SelectionWeight => _selectionWeight;

    public float PriceReductionPercent => _priceReductionPercent;

    public ShopConfig ShopConfig => _shopItemConfig;

    /// <summary>
    /// An offer for crystals at the reduced target price, halves to even (130 × 0.75 = 97.5 gives 98). A target
    /// without a crystal price is a configuration error.
    /// </summary>
    public static SpecialOfferConfig ForCrystalItem(OfferTargetType targetType, string targetID, float weight, float priceReductionPercent, ShopConfig targetShopConfig)
    {
        var basePrice = targetShopConfig.CrystalPrice
            ?? throw new ArgumentException("The offer target " + targetID + " has no crystal price.", nameof(targetShopConfig));
        var price = (int)MathF.Round((1f - priceReductionPercent) * basePrice, MidpointRounding.ToEven);
        var shop = new ShopConfig(price, null, targetShopConfig.ShopRequirement, null, PurchaseOptions.Crystals);
        return new SpecialOfferConfig(targetID + "_offer", targetType, targetID, weight, priceReductionPercent, shop);
    }
}

/// <summary>A first-run duration of one special offer; the section keeps these in a map instead.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class InitialSpecialOfferDuration
{
    [JsonProperty("specialOfferID")]
    private string _specialOfferID;

    [JsonProperty("duration")]
    private int _duration;

    public InitialSpecialOfferDuration(string specialOfferID, int duration)
    {
        _specialOfferID = specialOfferID;
        _duration = duration;
    }

    public string SpecialOfferID => _specialOfferID;

    public int Duration => _duration;
}
