using Newtonsoft.Json;

namespace Drom.SaveLoad;

public enum ShipState
{
    Active = 0,
    IsBeingRepaired = 1,

    /// <summary>Health reached 0 while insured.</summary>
    Destroyed = 2,

    /// <summary>Health reached 0 without insurance.</summary>
    PermaDestroyed = 3,
}

/// <summary>The owned ships, the selected one and how many may be repaired at once.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class FleetSaveData
{
    [JsonProperty("currShip")] private string? _currentShipId;
    [JsonProperty("currFleet")] private List<ShipSaveData> _currentFleet = new();

    // Constructed as 1, so 0 has to be written to survive a reload.
    [JsonProperty("repSlots", DefaultValueHandling = DefaultValueHandling.Include)] private int _totalRepairSlots = 1;

    public string? CurrentShipId { get => _currentShipId; set => _currentShipId = value; }

    public List<ShipSaveData> CurrentFleet { get => _currentFleet; set => _currentFleet = value; }

    public int TotalRepairSlots { get => _totalRepairSlots; set => _totalRepairSlots = value; }

    public void AddShip(ShipSaveData ship) => _currentFleet.Add(ship);

    /// <summary>Removes that very record, not an equal one.</summary>
    public void RemoveShip(ShipSaveData ship)
    {
        var index = _currentFleet.FindIndex(s => ReferenceEquals(s, ship));
        if (index >= 0) _currentFleet.RemoveAt(index);
    }
}

/// <summary>One owned ship: state, health, repair times, insurance and what sits in its slots.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class ShipSaveData
{
    public const string NotValid = "NOT VALID";
    public const string EmptySlot = "Empty";

    [JsonProperty("id")] private string _id = NotValid;
    [JsonProperty("template")] private string _shipTemplateId = NotValid;
    [JsonProperty("name")] private string? _shipName = NotValid;
    [JsonProperty("slots")] private Dictionary<string, string> _slotAssignments = new();
    [JsonProperty("shipstate")] private ShipState _shipState = ShipState.Active;
    [JsonProperty("hp")] private float _currentHealth;

    // Both constructed as -1 (never repaired), so a time of 0 has to be written to survive a reload.
    [JsonProperty("repairStartTime", DefaultValueHandling = DefaultValueHandling.Include)] private double _repairStartedTimestamp = -1;
    [JsonProperty("repairTime", DefaultValueHandling = DefaultValueHandling.Include)] private double _repairFinishTimestamp = -1;

    [JsonProperty("insuranceTokens")] private int _insuranceTokenCount;

    public ShipSaveData()
    {
    }

    public ShipSaveData(string id, string shipTemplateId, string? shipName, Dictionary<string, string> slotAssignments,
        float currentHealth, int insuranceTokenCount, ShipState shipState, double repairStartedTimestamp, double repairFinishTimestamp)
    {
        _id = id;
        _shipTemplateId = shipTemplateId;
        _shipName = shipName;
        _slotAssignments = slotAssignments;
        _currentHealth = currentHealth;
        _insuranceTokenCount = insuranceTokenCount;
        _shipState = shipState;
        _repairStartedTimestamp = repairStartedTimestamp;
        _repairFinishTimestamp = repairFinishTimestamp;
    }

    public string Id => _id;

    public string ShipTemplateId => _shipTemplateId;

    public string? ShipName => _shipName;

    public Dictionary<string, string> SlotAssignments => _slotAssignments;

    public float CurrentHealth { get => _currentHealth; set => _currentHealth = value; }

    public double RepairStartedTimestamp { get => _repairStartedTimestamp; set => _repairStartedTimestamp = value; }

    public double RepairFinishTimestamp { get => _repairFinishTimestamp; set => _repairFinishTimestamp = value; }

    public int InsuranceTokenCount { get => _insuranceTokenCount; set => _insuranceTokenCount = value; }

    public ShipState ShipState { get => _shipState; set => _shipState = value; }

    /// <summary>Drops the slots that hold the empty sentinel; the writer does not call it.</summary>
    public void OnSerializingMethod(System.Runtime.Serialization.StreamingContext context)
    {
        foreach (var key in _slotAssignments.Where(p => p.Value == EmptySlot).Select(p => p.Key).ToList())
            _slotAssignments.Remove(key);
    }
}
