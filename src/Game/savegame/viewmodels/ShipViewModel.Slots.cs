using Drom.Config;
using Drom.Inventory;
using Drom.Player;
using Drom.Weapons;
using R3;
using Zephrane.Engine;

namespace Drom.SaveLoad;

// Slots, fitting and the stat computations of a ship.
public sealed partial class ShipViewModel
{
    public const string Multishot2 = "Multishot-2";
    public const string Multishot3 = "Multishot-3";

    // Faction boni are configured in percent per level.
    private const float Percent = 100f;

    /// <summary>Fits an item; a weapon of another tier empties the weapon-bonus slots connected to its slot.</summary>
    public void AddItemToSlot(ShipSlotViewModel slot, IEquipment equipment)
    {
        var wasEmpty = slot.IsEmpty;
        var previous = slot.Equipment;
        if (!slot.AddItem(equipment)) return;

        ShipSaveData.SlotAssignments[slot.SlotConfigData.Id] = equipment.Guid;
        equipment.IsEquipped = true;
        if (!wasEmpty) previous.IsEquipped = false;

        switch (slot.SlotConfigData.Type)
        {
            case ShipSlotType.ShipBonus:
                UpdateShipParameters();
                break;
            case ShipSlotType.WeaponBonus:
                _onWeaponSlotUpdated.OnNext(Unit.Default);
                break;
            case ShipSlotType.Weapon:
                _onWeaponSlotUpdated.OnNext(Unit.Default);
                if (!wasEmpty && previous.Value != equipment.Value) EmptyConnectedSlots(slot);
                break;
            case ShipSlotType.Special:
                _onSpecialWeaponSlotUpdated.OnNext(Unit.Default);
                break;
        }
    }

    /// <summary>Empties a slot (an immutable one refuses); a weapon slot takes its connected weapon-bonus slots with it.</summary>
    public void RemoveItemFromSlot(ShipSlotViewModel slot)
    {
        if (slot.IsEmpty) return;
        var (ok, removed) = slot.RemoveItem();
        if (!ok) return;
        if (!ShipSaveData.SlotAssignments.Remove(slot.SlotConfigData.Id)) return;
        if (removed is not null) removed.IsEquipped = false;

        switch (slot.SlotConfigData.Type)
        {
            case ShipSlotType.ShipBonus:
                UpdateShipParameters();
                _onShipSlotUpdated.OnNext(Unit.Default);
                break;
            case ShipSlotType.WeaponBonus:
                _onWeaponSlotUpdated.OnNext(Unit.Default);
                break;
            case ShipSlotType.Weapon:
                _onWeaponSlotUpdated.OnNext(Unit.Default);
                EmptyConnectedSlots(slot);
                break;
            case ShipSlotType.Special:
                _onSpecialWeaponSlotUpdated.OnNext(Unit.Default);
                break;
        }
    }

    /// <summary>Empties every slot that holds that very item.</summary>
    public void RemoveItemFromShip(IEquipment equipment)
    {
        foreach (var slot in SlotViewModels.Where(s => ReferenceEquals(s.Equipment, equipment)).ToList()) RemoveItemFromSlot(slot);
    }

    public void RemoveItemsFromShip()
    {
        foreach (var slot in SlotViewModels.ToList()) RemoveItemFromSlot(slot);
    }

    /// <summary>Every equipment item of the inventory, fitted or not.</summary>
    public IEnumerable<IEquipment> AllViableEquipmentForSlotType() => _saveData.PlayerInventory.OfType<IEquipment>();

    /// <summary>The inventory's items the slot accepts by type, fitted ones included.</summary>
    public IEnumerable<IEquipment> AllViableEquipmentForSlot(ShipSlotViewModel slot) =>
        AllViableEquipmentForSlotType().Where(slot.SlotConfigData.IsValidForThisSlot);

    /// <summary>The inventory's equipment that is fitted nowhere.</summary>
    public IEnumerable<IEquipment> AllViableEquipment() => AllViableEquipmentForSlotType().Where(e => !e.IsEquipped);

    public IEnumerable<IEquipment> AllViableEquipmentForValueAndType(int value, EquipmentType type) =>
        AllViableEquipmentForSlotType().Where(e => e.Value == value && e.Type == type);

    public IEnumerable<(WeaponItem Item, ShipSlotViewModel Slot)> GetCurrentWeaponItemsAndSlot() => Fitted<WeaponItem>();

    public IEnumerable<(WeaponBonusModuleItem Item, ShipSlotViewModel Slot)> GetCurrentWeaponBonusModuleItemsAndSlot() => Fitted<WeaponBonusModuleItem>();

    public IEnumerable<(ShipBonusModuleItem Item, ShipSlotViewModel Slot)> GetCurrentShipBonusModuleItemsAndSlot() => Fitted<ShipBonusModuleItem>();

    public IEnumerable<(SpecialItem Item, ShipSlotViewModel Slot)> GetCurrentSpecialItemsAndSlot() => Fitted<SpecialItem>();

    public IEnumerable<WeaponItem> GetCurrentWeaponItems() => Fitted<WeaponItem>().Select(p => p.Item);

    public IEnumerable<WeaponBonusModuleItem> GetCurrentWeaponBonusModuleItems() => Fitted<WeaponBonusModuleItem>().Select(p => p.Item);

    public IEnumerable<ShipBonusModuleItem> GetCurrentShipBonusModuleItems() => Fitted<ShipBonusModuleItem>().Select(p => p.Item);

    public IEnumerable<SpecialItem> GetCurrentSpecialItems() => Fitted<SpecialItem>().Select(p => p.Item);

    public IEnumerable<WeaponBonusModuleItem> GetCurrentWeaponBonusModuleItemsById(string id) =>
        Fitted<WeaponBonusModuleItem>().Where(p => p.Slot.SlotConfigData.ConnectedId == id).Select(p => p.Item);

    /// <summary>Base stats, plus ship-bonus modules in slot order, plus the faction boni, plus the VIP level's boni.</summary>
    public PlayerShipParameters CalculateShipParameters()
    {
        var p = ShipConfig.Parameters;
        foreach (var module in GetCurrentShipBonusModuleItems())
        {
            if (module.ModuleItemTemplate?.PlayerShipOffsets is { } offsets) p = p.Add(offsets);
        }

        var health = p.MaxHealth;
        var shield = p.Shield;
        p = p.Add(PlayerShipParameters.WithValues(
            maxHealth: health * (_factionViewModel.LifeBoniPercentage / Percent),
            shield: shield * (_factionViewModel.ShieldBoniPercentage / Percent),
            armor: ArmorModifier.EmptyOffSet,
            weapon: new WeaponModifier(_factionViewModel.DamageBoniPercentage / Percent)));

        var vip = _vipViewModel.CurrentLevel;
        return p.Add(PlayerShipParameters.WithValues(armor: vip.ArmorBoni, weapon: vip.WeaponBoni));
    }

    public void UpdateShipParameters() => _shipParameters.Value = CalculateShipParameters();

    public void OnFactionPointsChange(DictionaryReplaceEvent<FactionType, int> change) => UpdateShipParameters();

    /// <summary>
    /// One gun's parameters: its template, plus the weapon-bonus modules of the slots connected to it, damage
    /// scaled by the modifier, then the attack-speed buff as a fire-rate bonus and the damage buff on top.
    /// </summary>
    public WeaponParameters CalculateWeaponParametersForWeapon(WeaponItem weapon, WeaponModifier modifier, string slotId, float attackSpeedBuff, float damageBuff)
    {
        var template = weapon.WeaponItemTemplate?.WeaponParameters
            ?? throw new InvalidOperationException("The weapon '" + weapon.ItemTemplateID + "' has no template.");
        var w = WeaponParameters.CreateCopy(template);
        foreach (var module in GetCurrentWeaponBonusModuleItemsById(slotId))
        {
            if (module.ModuleItemTemplate?.WeaponOffsets is { } offsets) w = w.Add(offsets);
        }
        w.AdjustDamage(modifier);
        var buff = new WeaponParameters(attackSpeedBuff, 0f, w.Damage * damageBuff, 0f, 0, false, false, false, false, WeaponTypes.Projectile);
        return w.Add(buff);
    }

    /// <summary>Damage per second of the fitted guns, multishot guns counted per barrel.</summary>
    public int CalculateTotalDPS()
    {
        var sum = 0;
        foreach (var (item, slot) in GetCurrentWeaponItemsAndSlot())
        {
            if (item.WeaponItemTemplate?.WeaponParameters is null) continue;
            var gun = CalculateWeaponParametersForWeapon(item, WeaponModifier.EmptyMultiplier, slot.SlotConfigData.Id, 0f, 0f);
            var barrels = item.WeaponItemTemplate.WeaponTypeId switch
            {
                Multishot2 => 2f,
                Multishot3 => 3f,
                _ => 1f,
            };
            sum += (int)MathF.Round(barrels * (gun.Damage / gun.ShotCooldown));
        }
        return sum;
    }

    /// <summary>The summed parameters of the fitted special weapons of one kind; the all-zero record without any.</summary>
    public SpecialParameters CalculateSpecialParametersForActionModule(ActionModuleType type)
    {
        var sum = new SpecialParameters(type, 0, 0f, 0f, string.Empty, 0f, 0);
        foreach (var special in GetCurrentSpecialItems())
        {
            if (special.SpecialItemTemplate?.SpecialParameters is { } parameters && parameters.ActionModuleType == type)
                sum = sum.Add(parameters);
        }
        return sum;
    }

    /// <summary>The template parameters of the fitted weapons, in slot order.</summary>
    public List<WeaponParameters> CalculateWeaponParameters() =>
        GetCurrentWeaponItems().Select(w => w.WeaponItemTemplate?.WeaponParameters).OfType<WeaponParameters>().ToList();

    /// <summary>The summed parameters per kind of the fitted special weapons, in order of first appearance.</summary>
    public List<SpecialParameters> CalculateSpecialParameters() =>
        GetCurrentSpecialItems()
            .Select(s => s.SpecialItemTemplate?.SpecialParameters?.ActionModuleType)
            .OfType<ActionModuleType>()
            .Distinct()
            .Select(CalculateSpecialParametersForActionModule)
            .ToList();

    private void EmptyConnectedSlots(ShipSlotViewModel slot)
    {
        var id = slot.SlotConfigData.Id;
        foreach (var connected in SlotViewModels.Where(s => s.SlotConfigData.ConnectedId == id).ToList()) RemoveItemFromSlot(connected);
    }

    private IEnumerable<(T Item, ShipSlotViewModel Slot)> Fitted<T>() where T : class, IEquipment
    {
        foreach (var slot in SlotViewModels)
        {
            if (!slot.IsEmpty && slot.Equipment is T item) yield return (item, slot);
        }
    }

    private static List<ShipSlotViewModel> NewShipSlots(PlayerShipConfig config, ShipServices services)
    {
        var slots = new List<ShipSlotViewModel>();
        foreach (var slotConfig in config.Slots)
        {
            IEquipment? item = services.Shop.GetItemTemplate(slotConfig) switch
            {
                WeaponItemTemplate weapon => new WeaponItem(weapon),
                WeaponBonusModuleItemTemplate module => new WeaponBonusModuleItem(module),
                ShipBonusModuleItemTemplate module => new ShipBonusModuleItem(module),
                SpecialItemTemplate special => new SpecialItem(special),
                _ => null,
            };
            if (item is null)
            {
                slots.Add(new ShipSlotViewModel(slotConfig, Equipment.EmptyEquipment));
                continue;
            }
            services.ViewModels.AddItemToInventory((Item)item);
            item.IsEquipped = true;
            slots.Add(new ShipSlotViewModel(slotConfig, item));
        }
        return slots;
    }

    private static List<ShipSlotViewModel> OwnedShipSlots(PlayerShipConfig config, ShipSaveData record, SaveData saveData)
    {
        var slots = new List<ShipSlotViewModel>();
        foreach (var slotConfig in config.Slots)
        {
            if (!record.SlotAssignments.TryGetValue(slotConfig.Id, out var guid))
            {
                slots.Add(new ShipSlotViewModel(slotConfig, Equipment.EmptyEquipment));
                continue;
            }
            var item = saveData.PlayerInventory.OfType<IEquipment>().FirstOrDefault(e => string.Equals(e.Guid, guid, StringComparison.Ordinal));
            if (item is null)
            {
                Log.Warning("Can't find equipment with id " + guid + " in inventory -> the slot is empty now.");
                record.SlotAssignments.Remove(slotConfig.Id);
                slots.Add(new ShipSlotViewModel(slotConfig, Equipment.EmptyEquipment));
                continue;
            }
            slots.Add(new ShipSlotViewModel(slotConfig, item));
        }
        return slots;
    }
}
