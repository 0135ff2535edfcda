using Drom.Config;
using Drom.Inventory;
using R3;
using Zephrane.Engine;

namespace Drom.SaveLoad;

/// <summary>
/// The one way items enter and leave the player inventory: a reactive list whose adds and removes are
/// mirrored into the saved list. A new profile gets its two starter items here.
/// </summary>
public sealed class InventoryViewModel : IDisposable
{
    public const string StarterWeaponId = "blaster_starting";
    public const string StarterSpecialId = "bomb_1";

    private readonly CompositeDisposable _disposables = new();

    private InventoryViewModel(Inventory.Inventory inventory)
    {
        Inventory = inventory;
        AllItems = new ReactiveCollection<Item>(inventory.Items);
        AllItems.ObserveAdd().Subscribe(e => Inventory.AddItem(e.Value)).AddTo(_disposables);
        AllItems.ObserveRemove().Subscribe(e => Inventory.RemoveItem(e.Value)).AddTo(_disposables);
    }

    public ReactiveCollection<Item> AllItems { get; }

    public Inventory.Inventory Inventory { get; }

    /// <summary>Gives a never-initialised inventory its starter items from <paramref name="items"/>, then builds the model.</summary>
    /// <exception cref="KeyNotFoundException">The catalogue lacks a starter template.</exception>
    public static InventoryViewModel Create(Inventory.Inventory inventory, ItemsConfigData items)
    {
        ArgumentNullException.ThrowIfNull(inventory);
        ArgumentNullException.ThrowIfNull(items);
        if (!inventory.IsInitialized)
        {
            var weapon = items.GetWeaponConfigByID(StarterWeaponId)
                ?? throw new KeyNotFoundException("The item catalogue has no weapon '" + StarterWeaponId + "'.");
            var special = items.GetSpecialConfigByID(StarterSpecialId)
                ?? throw new KeyNotFoundException("The item catalogue has no special weapon '" + StarterSpecialId + "'.");
            inventory.Items.Clear();
            inventory.AddItem(new WeaponItem(weapon));
            inventory.AddItem(new SpecialItem(special));
            inventory.IsInitialized = true;
        }
        return new InventoryViewModel(inventory);
    }

    /// <summary>Adds the item (capacity is not enforced); false only when the inventory refuses it.</summary>
    public bool AddItem(Item item)
    {
        if (!Inventory.CanAddItem(item)) return false;
        AllItems.Add(item);
        return true;
    }

    /// <summary>Removes that very item object.</summary>
    public void RemoveItem(Item item)
    {
        for (var i = 0; i < AllItems.Count; i++)
        {
            if (!ReferenceEquals(AllItems[i], item)) continue;
            AllItems.RemoveAt(i);
            return;
        }
    }

    /// <summary>Removes the first item with the guid; nothing when none has it.</summary>
    public void RemoveItem(string guid)
    {
        for (var i = 0; i < AllItems.Count; i++)
        {
            if (!string.Equals(AllItems[i].Guid, guid, StringComparison.Ordinal)) continue;
            AllItems.RemoveAt(i);
            return;
        }
    }

    public IEnumerable<IEquipment> GetAllEquipmentItems() => Inventory.Items.OfType<IEquipment>();

    public IEnumerable<IEquipment> GetAllEquipmentOfType(EquipmentType type) => GetAllEquipmentItems().Where(e => e.Type == type);

    public void Dispose()
    {
        _disposables.Dispose();
        AllItems.Dispose();
    }
}
