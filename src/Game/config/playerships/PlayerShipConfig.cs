using Drom.Player;
using Newtonsoft.Json;

namespace Drom.Config;

public enum ShipClass
{
    Raider = 0,
    Fighter = 1,
    Freighter = 2,
    Destroyer = 3,
    Interceptor = 4,
    ElderShip = 5,
}

/// <summary>
/// One ship the player can own: class, value (also its shop tier), base stats, slots, insurance tokens and
/// shop price. The display name has no JSON member, so a ship read from a document has none.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class PlayerShipConfig : IItemConfig
{
    [JsonProperty("id")]
    private string _id = null!;

    [JsonProperty("cls")]
    private ShipClass _shipClass;

    [JsonProperty("val")]
    private int _value;

    [JsonProperty("prm")]
    private PlayerShipParameters _parameters = null!;

    [JsonProperty("slt")]
    private List<ShipSlotConfigData> _slots = null!;

    [JsonProperty("tkn")]
    private int _insuranceTokenCount;

    [JsonProperty("inf")]
    private bool _hasInfiniteInsuranceTokes;

    [JsonProperty("shop")]
    private ShopConfig _shopConfig = null!;

    private string? _beautyName;

    private PlayerShipConfig()
    {
    }

    public PlayerShipConfig(
        string id,
        int value,
        string? beautyName,
        ShipClass shipClass,
        PlayerShipParameters parameters,
        List<ShipSlotConfigData> slots,
        int insuranceTokenCount,
        bool hasInfiniteInsuranceTokes,
        ShopConfig shopConfig)
    {
        _id = id;
        _value = value;
        _beautyName = beautyName;
        _shipClass = shipClass;
        _parameters = parameters;
        _slots = slots;
        _insuranceTokenCount = insuranceTokenCount;
        _hasInfiniteInsuranceTokes = hasInfiniteInsuranceTokes;
        _shopConfig = shopConfig;
    }

    public string Id => _id;

    public string ItemId => _id;

    public string ShopItemId => _id;

    public string? BeautyName => _beautyName;

    public ShipClass ShipClass => _shipClass;

    public int Tier => _value;

    public PlayerShipParameters Parameters => _parameters;

    public List<ShipSlotConfigData> Slots => _slots;

    public int InsuranceTokenCount => _insuranceTokenCount;

    public bool HasInfiniteInsuranceTokes => _hasInfiniteInsuranceTokes;

    public ShopConfig ShopConfig => _shopConfig;

    public float Speed => _parameters.MaxSpeedSwitch ? PlayerShipParameters.MaxSpeed : _parameters.Speed;

    public float Acceleration => _parameters.Acceleration;

    public float Deceleration => _parameters.Deceleration;

    public float Health => _parameters.MaxHealth;

    public int OneHitShield => _parameters.OneHitShield;

    public float Shield => _parameters.Shield;

    public float ShieldRegeneration => _parameters.ShieldReg;

    public float MagnetRange => _parameters.MagnetRange;

    /// <summary>Seconds; the setter writes into the shared parameter record (the hangar tutorial shortens it).</summary>
    public float RepairDuration
    {
        get => _parameters.RepairDuration;
        set => _parameters.RepairDuration = value;
    }
}

/// <summary>
/// The player ship list of the ships section. Built from code there is none (null, not empty): the ships
/// come from configuration documents.
/// </summary>
public static class PlayerShipConfigDataList
{
    public static List<PlayerShipConfig>? Create() => null;

    /// <summary>The first ship with the id (exact, case-sensitive); none when the list is absent.</summary>
    public static PlayerShipConfig? FindById(List<PlayerShipConfig>? ships, string id)
    {
        if (ships is null) return null;
        foreach (var ship in ships)
        {
            if (ship is not null && string.Equals(ship.Id, id, StringComparison.Ordinal)) return ship;
        }
        return null;
    }
}
