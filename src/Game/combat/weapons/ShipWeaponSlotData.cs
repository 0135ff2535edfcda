using Zephrane.Engine;

namespace Drom.Weapons;

/// <summary>One weapon mount of a ship model: the slot it serves, where shots leave and the point that fixes their direction.</summary>
public sealed class ShipWeaponSlotData
{
    public ShipWeaponSlotData(string slotId, Transform origin, Transform target)
    {
        SlotId = slotId;
        Origin = origin;
        Target = target;
    }

    public string SlotId { get; }

    public Transform Origin { get; }

    public Transform Target { get; }
}
