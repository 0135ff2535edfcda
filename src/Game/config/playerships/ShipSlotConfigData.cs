using Drom.Inventory;
using Newtonsoft.Json;
using Zephrane.Engine;

namespace Drom.Config;

/// <summary>One equipment slot of a player ship: what fits, whether it can be emptied, what a new ship carries.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class ShipSlotConfigData
{
    [JsonProperty("id")]
    private string _id = null!;

    [JsonProperty("imm")]
    private bool _isImmutable;

    [JsonProperty("typ")]
    private ShipSlotType _type;

    [JsonProperty("slot")]
    private int _slotNumber;

    [JsonProperty("tempID")]
    private string? _itemTemplateID;

    [JsonProperty("connID")]
    private string? _connectedId;

    private ShipSlotConfigData()
    {
    }

    /// <summary>A slot tied to another slot (a weapon-bonus slot to its weapon slot); slot number 0.</summary>
    public ShipSlotConfigData(string id, ShipSlotType type, bool isImmutable, string connectedId, string? itemTemplateID)
    {
        _id = id;
        _type = type;
        _isImmutable = isImmutable;
        _connectedId = connectedId;
        _itemTemplateID = itemTemplateID;
    }

    /// <summary>A slot with a HUD button number (special weapons); connected id the empty text.</summary>
    public ShipSlotConfigData(string id, ShipSlotType type, bool isImmutable, int slotNumber, string? itemTemplateID)
    {
        _id = id;
        _type = type;
        _isImmutable = isImmutable;
        _slotNumber = slotNumber;
        _connectedId = string.Empty;
        _itemTemplateID = itemTemplateID;
    }

    public string Id => _id;

    public bool IsImmutable => _isImmutable;

    public ShipSlotType Type => _type;

    public int SlotNumber => _slotNumber;

    public string? ItemTemplateID => _itemTemplateID;

    public string? ConnectedId => _connectedId;

    /// <summary>The empty equipment fits every slot; any other kind only the slot of its name.</summary>
    public bool IsValidForThisSlot(IEquipment equipment)
    {
        switch (equipment.Type)
        {
            case EquipmentType.None:
                return true;
            case EquipmentType.ShipBonusModule:
                return _type == ShipSlotType.ShipBonus;
            case EquipmentType.WeaponBonusModule:
                return _type == ShipSlotType.WeaponBonus;
            case EquipmentType.Weapon:
                return _type == ShipSlotType.Weapon;
            case EquipmentType.Special:
                return _type == ShipSlotType.Special;
            default:
                Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Unkown Item type: {0}", equipment.Type));
                return false;
        }
    }

    /// <summary>An item fitted elsewhere cannot go in.</summary>
    public bool CanInsertItem(IEquipment equipment) => !equipment.IsEquipped && IsValidForThisSlot(equipment);

    public bool CanRemoveItem() => !_isImmutable;
}
