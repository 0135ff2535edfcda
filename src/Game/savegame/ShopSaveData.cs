using Drom.Config;
using Newtonsoft.Json;

namespace Drom.SaveLoad;

/// <summary>The shop's memory between runs: stock refresh, special offers, offers per planet, credit purchase counts.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class ShopSaveData
{
    [JsonProperty("lastRefresh")] private double _lastRefreshTimeStamp;
    [JsonProperty("specialOffers")] private List<SpecialOfferSaveData> _currentSpecialOffers = new();

    // Absent until the first one-off offer runs out.
    [JsonProperty("expiredOffers")] private List<string>? _expiredOffers;

    [JsonProperty("offeredItemsOnPlanet")] private Dictionary<string, OfferedItems> _offeredItemsOnPlanet = new();
    [JsonProperty("buyAmountCreditBuffs")] private Dictionary<BuffType, int> _buyAmountCreditBuffs = new();
    [JsonProperty("buyAmountCreditFaction")] private int _buyAmountCreditFaction;
    [JsonProperty("buyAmountCreditAmmunition")] private Dictionary<ActionModuleType, int> _buyAmountCreditAmmunition = new();

    public double LastRefreshTimeStamp { get => _lastRefreshTimeStamp; set => _lastRefreshTimeStamp = value; }

    public List<SpecialOfferSaveData> CurrentSpecialOffers { get => _currentSpecialOffers; set => _currentSpecialOffers = value; }

    public List<string>? ExpiredOffers { get => _expiredOffers; set => _expiredOffers = value; }

    public Dictionary<string, OfferedItems> OfferedItemsOnPlanet { get => _offeredItemsOnPlanet; set => _offeredItemsOnPlanet = value; }

    public Dictionary<BuffType, int> BuyAmountCreditBuffs { get => _buyAmountCreditBuffs; set => _buyAmountCreditBuffs = value; }

    public int BuyAmountCreditFaction { get => _buyAmountCreditFaction; set => _buyAmountCreditFaction = value; }

    public Dictionary<ActionModuleType, int> BuyAmountCreditAmmunition { get => _buyAmountCreditAmmunition; set => _buyAmountCreditAmmunition = value; }
}

/// <summary>One running timed offer.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class SpecialOfferSaveData
{
    [JsonProperty("id")] private string? _offerID;
    [JsonProperty("isRecurring")] private bool _isRecurring;
    [JsonProperty("duration")] private int _totalDuration;
    [JsonProperty("startTime")] private double _startTime;

    private SpecialOfferSaveData()
    {
    }

    public SpecialOfferSaveData(string offerID, bool isRecurring, int totalDuration, double startTime)
    {
        _offerID = offerID;
        _isRecurring = isRecurring;
        _totalDuration = totalDuration;
        _startTime = startTime;
    }

    public string? OfferID => _offerID;

    public bool IsRecurring => _isRecurring;

    /// <summary>Seconds.</summary>
    public int TotalDuration => _totalDuration;

    /// <summary>Global clock time, Unix seconds.</summary>
    public double StartTime => _startTime;
}

/// <summary>The periodic offers one planet showed last; the shop sets the lists right after creating it.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class OfferedItems
{
    [JsonProperty("ships")] private List<string>? _currentShipOffers;
    [JsonProperty("weapons")] private List<string>? _currentWeaponOffers;
    [JsonProperty("modules")] private List<string>? _currentModuleOffers;

    public List<string>? CurrentShipOffers { get => _currentShipOffers; set => _currentShipOffers = value; }

    public List<string>? CurrentWeaponOffers { get => _currentWeaponOffers; set => _currentWeaponOffers = value; }

    public List<string>? CurrentModuleOffers { get => _currentModuleOffers; set => _currentModuleOffers = value; }
}
