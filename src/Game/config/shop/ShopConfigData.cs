using Newtonsoft.Json;

namespace Drom.Config;

/// <summary>
/// The shop section: stock refresh timing and layouts, packs, bundles, special offers with their rotation,
/// ammunition prices and a few economy values. The shop applies them.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed partial class ShopConfigData
{
    [JsonProperty("refreshOffset")]
    private double _refreshOffsetFromMidnight;

    [JsonProperty("refreshInterval")]
    private double _refreshInterval;

    [JsonProperty("refreshCost")]
    private int _refreshCost;

    [JsonProperty("offerDurations")]
    private List<int> _recurringOfferDurations = null!;

    [JsonProperty("crystalsToCreditsRatio")]
    private float _defaultCrystalsToCreditsRatio;

    [JsonProperty("secondsPerCreditRepairValue")]
    private float _secondsPerCreditRepairValue;

    // Only documents fill it; nothing reads it.
    [JsonProperty("creditsPerTierRepairValue")]
    private Dictionary<int, int>? _creditsPerTierRepairValue = null;

    [JsonProperty("repairCostMult")]
    private float _shipRepairCostMultiplier;

    [JsonProperty("ammunitionPerSpecialWeapon")]
    private int _ammunitionPerSpecialWeapon;

    [JsonProperty("inventoryLayouts")]
    private List<ShopInventoryLayout> _inventoryLayouts = null!;

    [JsonProperty("currencyPackConfigs")]
    private List<CurrencyPack> _currencyPackConfigs = null!;

    [JsonProperty("bundleConfigs")]
    private List<BundleConfig> _bundleConfigs = null!;

    [JsonProperty("miscPackConfigs")]
    private List<MiscPack> _miscPackConfigs = null!;

    [JsonProperty("ammunitionConfig")]
    private AmmunitionConfig _ammunitionConfig = null!;

    [JsonProperty("initialSpecialOfferDurations")]
    private Dictionary<string, int> _initialSpecialOfferDurations = null!;

    [JsonProperty("specialOffers")]
    private List<SpecialOfferConfig> _specialOffers = null!;

    private ShopConfigData()
    {
    }

    public ShopConfigData(
        int refreshCost,
        float defaultCrystalsToCreditsRatio,
        float secondsPerCreditRepairValue,
        float shipRepairCostMultiplier,
        int ammunitionPerSpecialWeapon,
        double refreshOffsetFromMidnight,
        double refreshInterval,
        List<ShopInventoryLayout> inventoryLayouts,
        List<CurrencyPack> currencyPackConfigs,
        List<BundleConfig> bundleConfigs,
        List<MiscPack> miscPackConfigs,
        AmmunitionConfig ammunitionConfig,
        List<SpecialOfferConfig> specialOffers,
        Dictionary<string, int> initialSpecialOfferDurations,
        List<int> recurringOfferDurations)
    {
        _refreshCost = refreshCost;
        _defaultCrystalsToCreditsRatio = defaultCrystalsToCreditsRatio;
        _secondsPerCreditRepairValue = secondsPerCreditRepairValue;
        _shipRepairCostMultiplier = shipRepairCostMultiplier;
        _ammunitionPerSpecialWeapon = ammunitionPerSpecialWeapon;
        _refreshOffsetFromMidnight = refreshOffsetFromMidnight;
        _refreshInterval = refreshInterval;
        _inventoryLayouts = inventoryLayouts;
        _currencyPackConfigs = currencyPackConfigs;
        _bundleConfigs = bundleConfigs;
        _miscPackConfigs = miscPackConfigs;
        _ammunitionConfig = ammunitionConfig;
        _specialOffers = specialOffers;
        _initialSpecialOfferDurations = initialSpecialOfferDurations;
        _recurringOfferDurations = recurringOfferDurations;
    }

    /// <summary>Seconds after local midnight at which the day's refresh grid starts.</summary>
    public double RefreshOffsetFromMidnight => _refreshOffsetFromMidnight;

    public double RefreshInterval => _refreshInterval;

    /// <summary>Crystals for refreshing the stock at once.</summary>
    public int RefreshCost => _refreshCost;

    /// <summary>Seconds; one rotating special offer runs per entry.</summary>
    public List<int> RecurringOfferDurations => _recurringOfferDurations;

    public float DefaultCrystalsToCreditsRatio => _defaultCrystalsToCreditsRatio;

    /// <summary>Crystals per remaining repair second when a repair is finished at once.</summary>
    public float SecondsPerCreditRepairValue => _secondsPerCreditRepairValue;

    public float ShipRepairCostMultiplier => _shipRepairCostMultiplier;

    /// <summary>Absent in the built-in section; kept so documents that carry it round-trip.</summary>
    internal Dictionary<int, int>? CreditsPerTierRepairValue => _creditsPerTierRepairValue;

    public int AmmunitionPerSpecialWeapon => _ammunitionPerSpecialWeapon;

    /// <summary>In precedence order: the last layout whose requirement holds is used.</summary>
    public List<ShopInventoryLayout> InventoryLayouts => _inventoryLayouts;

    public List<CurrencyPack> CurrencyPackConfigs => _currencyPackConfigs;

    public List<BundleConfig> BundleConfigs => _bundleConfigs;

    public List<MiscPack> MiscPackConfigs => _miscPackConfigs;

    public AmmunitionConfig AmmunitionConfig => _ammunitionConfig;

    /// <summary>First-run seconds of offers unlocked outside the rotation, by offer id.</summary>
    public Dictionary<string, int> InitialSpecialOfferDurations => _initialSpecialOfferDurations;

    public List<SpecialOfferConfig> SpecialOffers => _specialOffers;

    /// <summary>
    /// Start of the refresh cell holding <paramref name="globalTime"/>: D + o + floor((T − D − o) / i) × i, with D
    /// the start of the local day. The offset is subtracted before dividing so that the cell always contains T
    /// (adding it, as an earlier form did, put a non-zero offset's cells off the grid).
    /// </summary>
    public double GetCurrentRefreshTime(double globalTime, double dayStart)
    {
        var origin = dayStart + _refreshOffsetFromMidnight;
        return origin + Math.Floor((globalTime - origin) / _refreshInterval) * _refreshInterval;
    }

    public double GetNextRefreshTime(double globalTime, double dayStart) => GetCurrentRefreshTime(globalTime, dayStart) + _refreshInterval;
}
