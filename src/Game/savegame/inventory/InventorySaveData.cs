using Drom.Inventory;
using Newtonsoft.Json;

namespace Drom.SaveLoad;

/// <summary>The player's equipment; a new one holds 100 nominal places and gets its starter items later.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class PlayerInventorySaveData : Inventory.Inventory
{
    public PlayerInventorySaveData()
        : base(100)
    {
    }
}

/// <summary>The consumables inventory: the same container with 1000 nominal places.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class ConsumablesSaveData : Inventory.Inventory
{
    public ConsumablesSaveData()
        : base(1000, new List<Item>(1000))
    {
    }
}
