using System.Globalization;
using Drom.Config;
using Drom.Inventory;
using Zephrane.Engine;

namespace Drom.SaveLoad;

/// <summary>One slot of a ship: its configuration and the item in it, or the shared empty sentinel.</summary>
public sealed class ShipSlotViewModel
{
    public ShipSlotViewModel(ShipSlotConfigData slotConfigData, IEquipment equipment)
    {
        SlotConfigData = slotConfigData;
        Equipment = equipment;
    }

    public ShipSlotConfigData SlotConfigData { get; set; }

    public IEquipment Equipment { get; set; }

    public bool IsEmpty => Equipment is null || Equipment.ItemTemplateID == Inventory.Equipment.EmptyEquipment.ItemTemplateID;

    /// <summary>Puts the item in when it is not fitted elsewhere and fits the slot type; the immutable flag is not consulted.</summary>
    public bool AddItem(IEquipment equipment)
    {
        if (!SlotConfigData.CanInsertItem(equipment))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Trying to insert item, {0} in slot of type {1}, not inserting anything instead.",
                equipment.ItemTemplateID, SlotConfigData.Type.ToString()));
            return false;
        }
        Equipment = equipment;
        return true;
    }

    /// <summary>Empties the slot; an immutable slot refuses. The removed item is none when the slot was empty.</summary>
    public (bool Ok, IEquipment? Removed) RemoveItem()
    {
        if (SlotConfigData.IsImmutable)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Trying to remove item, that cannot be removed (IsImmutable: {0}). [{1}||{2}]",
                "True", SlotConfigData.Id, SlotConfigData.Type.ToString()));
            return (false, null);
        }
        if (IsEmpty) return (true, null);
        var removed = Equipment;
        Equipment = Inventory.Equipment.EmptyEquipment;
        return (true, removed);
    }
}
