using Newtonsoft.Json;

namespace Drom.Config;

/// <summary>A destructible part of a stage: its mount slot, weapon part record and power-up drop.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class BossPartConfigData
{
    [JsonProperty("slot")]
    private string _slotId = null!;

    [JsonProperty("data")]
    private string _shipDataId = null!;

    [JsonProperty("powr")]
    private string _powerupId = null!;

    public BossPartConfigData(string slotId, string shipDataId, string powerupId)
    {
        _slotId = slotId;
        _shipDataId = shipDataId;
        _powerupId = powerupId;
    }

    [JsonConstructor]
    private BossPartConfigData()
    {
    }

    public string SlotId => _slotId;

    public string ShipDataId => _shipDataId;

    /// <summary>Empty for none.</summary>
    public string PowerupId => _powerupId;
}
