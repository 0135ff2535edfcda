using Newtonsoft.Json;

namespace Drom.Config;

/// <summary>A configuration entry the shop can offer.</summary>
public interface IItemConfig
{
    string ItemId { get; }

    /// <summary>Shop slots select entries by it.</summary>
    int Tier { get; }

    /// <summary>Price and rules; the empty placeholders of the item model have none.</summary>
    ShopConfig? ShopConfig { get; }
}

/// <summary>The ways an entry can be paid.</summary>
[Flags]
public enum PurchaseOptions
{
    None = 0,
    Credits = 1,
    Crystals = 2,
    Cash = 4,
}

/// <summary>What a shop stock slot accepts: entry kinds and payment ways.</summary>
[Flags]
public enum ItemRestriction
{
    None = 0,
    ShipModule = 1,
    WeaponModule = 2,
    Weapon = 4,
    Special = 8,
    ForCredits = 16,
    ForCrystals = 32,
    ForCash = 64,
    Any = 65535,
}

public static class PurchaseOptionsExtensions
{
    /// <summary>Every bit of <paramref name="other"/> is set; testing for None is always true.</summary>
    public static bool Has(this PurchaseOptions options, PurchaseOptions other) => (other & ~options) == 0;
}

public static class ItemRestrictionExtensions
{
    /// <summary>Every bit of <paramref name="other"/> is set; testing for None is always true.</summary>
    public static bool Has(this ItemRestriction restriction, ItemRestriction other) => (other & ~restriction) == 0;
}

/// <summary>
/// Price and rules of a shop entry. Requirement expressions are ";"-separated conditions, stored and handed
/// on as configured; the shop evaluates them.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class ShopConfig
{
    [JsonProperty("cry")]
    private int? _crystalPrice;

    [JsonProperty("cre")]
    private int? _creditPrice;

    [JsonProperty("req")]
    private string? _shopRequirement;

    [JsonProperty("pur")]
    private string? _purchaseRequirement;

    [JsonProperty("opt")]
    private PurchaseOptions _purchaseOptions;

    private ShopConfig()
    {
    }

    public ShopConfig(int? crystalPrice, int? creditPrice, string? shopRequirement, string? purchaseRequirement, PurchaseOptions purchaseOptions)
    {
        _crystalPrice = crystalPrice;
        _creditPrice = creditPrice;
        _shopRequirement = shopRequirement;
        _purchaseRequirement = purchaseRequirement;
        _purchaseOptions = purchaseOptions;
    }

    public int? CrystalPrice => _crystalPrice;

    public int? CreditPrice => _creditPrice;

    /// <summary>Whether the entry is offered; null or empty means always.</summary>
    public string? ShopRequirement => _shopRequirement;

    /// <summary>Whether the offered entry may be bought; null or empty means no condition.</summary>
    public string? PurchaseRequirement => _purchaseRequirement;

    public PurchaseOptions PurchaseOptions => _purchaseOptions;

    public static ShopConfig FromCrystalPrice(int crystalPrice) => new(crystalPrice, null, null, null, PurchaseOptions.Crystals);

    /// <summary>Both prices stored, but only credits offered.</summary>
    public static ShopConfig FromCreditPrice(int crystalPrice, int creditPrice, string? shopRequirement) =>
        new(crystalPrice, creditPrice, shopRequirement, null, PurchaseOptions.Credits);
}
