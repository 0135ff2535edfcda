using Drom.Config;
using Drom.Inventory;
using Drom.SaveLoad;
using Drom.Weapons;
using R3;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.SaveGame.ViewModels;

public sealed class ShipSlotsTests : IDisposable
{
    private readonly PlayerStateBed _bed = new();
    private readonly ShipViewModel _ship;
    private readonly ShipSlotViewModel _gunSlot;
    private readonly ShipSlotViewModel _secondGunSlot;
    private readonly ShipSlotViewModel _barrelSlot;
    private readonly ShipSlotViewModel _secondBarrelSlot;
    private readonly ShipSlotViewModel _moduleSlot;
    private readonly List<string> _signals = new();

    public ShipSlotsTests()
    {
        _ship = _bed.NewShip("fighter");
        _gunSlot = _ship.SlotViewModels[0];
        _secondGunSlot = _ship.SlotViewModels[1];
        _barrelSlot = _ship.SlotViewModels[2];
        _secondBarrelSlot = _ship.SlotViewModels[3];
        _moduleSlot = _ship.SlotViewModels[6];
        _ship.OnShipSlotUpdated.Skip(1).Subscribe(_ => _signals.Add("ship"));
        _ship.OnWeaponSlotUpdated.Skip(1).Subscribe(_ => _signals.Add("weapon"));
        _ship.OnSpecialWeaponSlotUpdated.Skip(1).Subscribe(_ => _signals.Add("special"));
    }

    public void Dispose() => _bed.Dispose();

    private (WeaponBonusModuleItem, WeaponBonusModuleItem) FitBarrels()
    {
        var a = _bed.WeaponModule("barrel_1");
        var b = _bed.WeaponModule("barrel_1");
        _ship.AddItemToSlot(_barrelSlot, a);
        _ship.AddItemToSlot(_secondBarrelSlot, b);
        _signals.Clear();
        return (a, b);
    }

    [Fact]
    public void A_gun_of_another_tier_empties_the_connected_module_slots()
    {
        var (a, b) = FitBarrels();
        var oldGun = (IEquipment)_gunSlot.Equipment;

        _ship.AddItemToSlot(_gunSlot, _bed.Weapon("cannon_t2"));

        Assert.True(_barrelSlot.IsEmpty && _secondBarrelSlot.IsEmpty);
        Assert.False(a.IsEquipped || b.IsEquipped || oldGun.IsEquipped);
        Assert.False(_ship.ShipSaveData.SlotAssignments.ContainsKey("f_wm1"));
        Assert.False(_ship.ShipSaveData.SlotAssignments.ContainsKey("f_wm2"));
        Assert.Equal(["weapon", "weapon", "weapon"], _signals);
        Assert.Contains(oldGun, _bed.Save.PlayerInventory.OfType<IEquipment>());
    }

    [Fact]
    public void A_gun_of_the_same_tier_keeps_the_modules_and_an_empty_gun_slot_never_touches_them()
    {
        var (a, _) = FitBarrels();

        _ship.AddItemToSlot(_gunSlot, _bed.Weapon("blaster_2"));
        Assert.Same(a, _barrelSlot.Equipment);

        _ship.RemoveItemFromSlot(_gunSlot);
        Assert.True(_barrelSlot.IsEmpty);
        _signals.Clear();
        var b = _bed.WeaponModule("barrel_1");
        _ship.AddItemToSlot(_barrelSlot, b);
        _ship.AddItemToSlot(_gunSlot, _bed.Weapon("cannon_t2"));
        Assert.Same(b, _barrelSlot.Equipment);
        Assert.Equal(["weapon", "weapon"], _signals);
    }

    [Fact]
    public void Emptying_a_gun_slot_empties_its_modules_and_signals_for_each_slot()
    {
        FitBarrels();

        _ship.RemoveItemFromSlot(_gunSlot);

        Assert.Equal(["weapon", "weapon", "weapon"], _signals);
        Assert.DoesNotContain(_ship.ShipSaveData.SlotAssignments, p => p.Key.StartsWith("f_w", StringComparison.Ordinal) && p.Value != "Empty");
    }

    [Fact]
    public void A_ship_module_recomputes_the_stats_silently_when_fitted_and_with_a_signal_when_removed()
    {
        var before = _ship.ShipParameterValues;
        var module = _bed.ShipModule("hull_20");

        _ship.AddItemToSlot(_moduleSlot, module);
        Assert.NotSame(before, _ship.ShipParameterValues);
        Assert.Equal((120f, 45f), (_ship.ShipParameterValues.MaxHealth, _ship.ShipParameterValues.Shield));
        Assert.Empty(_signals);

        _ship.RemoveItemFromSlot(_moduleSlot);
        Assert.Equal(100f, _ship.ShipParameterValues.MaxHealth);
        Assert.Equal(["ship"], _signals);
    }

    [Fact]
    public void A_fitted_item_cannot_go_into_a_second_slot_nor_an_item_into_a_slot_of_another_kind()
    {
        var gun = (IEquipment)_gunSlot.Equipment;
        var other = _bed.NewShip("fighter");
        var before = new Dictionary<string, string>(other.ShipSaveData.SlotAssignments);

        other.AddItemToSlot(other.SlotViewModels[1], gun);
        other.AddItemToSlot(other.SlotViewModels[6], _bed.Weapon("blaster_2"));

        Assert.True(other.SlotViewModels[1].IsEmpty && other.SlotViewModels[6].IsEmpty);
        Assert.Equal(before, other.ShipSaveData.SlotAssignments);
        Assert.Equal(
            ["Trying to insert item, blaster_starting in slot of type Weapon, not inserting anything instead.",
             "Trying to insert item, blaster_2 in slot of type ShipBonus, not inserting anything instead."],
            _bed.Log.Lines(LogType.Error));
    }

    [Fact]
    public void A_replaced_item_is_unfitted_and_can_go_elsewhere()
    {
        var old = (IEquipment)_gunSlot.Equipment;
        _ship.AddItemToSlot(_gunSlot, _bed.Weapon("blaster_2"));

        _ship.AddItemToSlot(_secondGunSlot, old);

        Assert.Same(old, _secondGunSlot.Equipment);
        Assert.True(old.IsEquipped);
    }

    [Fact]
    public void Viable_equipment_for_a_slot_lists_every_fitting_item_of_the_inventory_fitted_or_not()
    {
        var other = _bed.NewShip("fighter");
        var spare = _bed.Weapon("blaster_2");

        var forGun = _ship.AllViableEquipmentForSlot(_secondGunSlot).ToList();

        Assert.Equal(4, forGun.Count);
        Assert.All(forGun, e => Assert.Equal(EquipmentType.Weapon, e.Type));
        Assert.Contains(other.SlotViewModels[0].Equipment, forGun);
        // Only the starter gun (no starter ship here) and the spare are fitted nowhere.
        Assert.Equal([_bed.Save.PlayerInventory[0].Guid, spare.Guid], _ship.AllViableEquipment().Where(e => e.Type == EquipmentType.Weapon).Select(e => e.Guid));
        Assert.Single(_ship.AllViableEquipmentForValueAndType(1, EquipmentType.Special));
        Assert.Equal(5, _ship.AllViableEquipmentForSlotType().Count());
    }

    [Fact]
    public void Fitted_queries_follow_the_slots_in_order()
    {
        var (a, b) = FitBarrels();
        var spread = _bed.Weapon("spread_2");
        _ship.AddItemToSlot(_secondGunSlot, spread);

        Assert.Equal(["f_w1", "f_w2"], _ship.GetCurrentWeaponItemsAndSlot().Select(p => p.Slot.SlotConfigData.Id));
        Assert.Equal([a, b], _ship.GetCurrentWeaponBonusModuleItemsById("f_w1"));
        Assert.Empty(_ship.GetCurrentWeaponBonusModuleItemsById("f_w2"));
        Assert.Empty(_ship.GetCurrentSpecialItems());
        // (10 + 5 + 5) / 0.5 for the gun with two barrels, 2 x 10 / 0.5 for the double gun.
        Assert.Equal(40 + 40, _ship.CalculateTotalDPS());
    }

    [Theory]
    [InlineData("blaster_starting", 20)]
    [InlineData("spread_2", 40)]
    [InlineData("spread_3", 60)]
    public void The_damage_per_second_counts_multishot_barrels(string gun, int dps)
    {
        _ship.RemoveItemFromSlot(_gunSlot);
        _ship.AddItemToSlot(_gunSlot, _bed.Weapon(gun));

        Assert.Equal(dps, _ship.CalculateTotalDPS());
    }

    [Fact]
    public void Gun_parameters_add_the_connected_modules_the_modifier_and_both_buffs()
    {
        FitBarrels();
        var gun = (WeaponItem)_gunSlot.Equipment;

        var plain = _ship.CalculateWeaponParametersForWeapon(gun, WeaponModifier.EmptyMultiplier, "f_w2", 0f, 0f);
        Assert.Equal((10f, 0.5f), (plain.Damage, plain.ShotCooldown));

        var buffed = _ship.CalculateWeaponParametersForWeapon(gun, new WeaponModifier(0.5f), "f_w1", 0.25f, 0.2f);
        // (10 + 5 + 5) x 0.5 = 10, plus the 20 % damage buff; 0.5 s at 1.25 times the fire rate.
        Assert.Equal(12f, buffed.Damage, 4);
        Assert.Equal(0.4f, buffed.ShotCooldown, 4);
        Assert.Equal(10f, gun.WeaponItemTemplate!.WeaponParameters!.Damage);
    }

    [Fact]
    public void Special_parameters_sum_the_fitted_items_of_one_kind()
    {
        _ship.AddItemToSlot(_ship.SlotViewModels[4], _bed.Special("bomb_1"));
        _ship.AddItemToSlot(_ship.SlotViewModels[5], _bed.Special("bomb_2"));

        var bombs = _ship.CalculateSpecialParametersForActionModule(ActionModuleType.Bomb);
        var mines = _ship.CalculateSpecialParametersForActionModule(ActionModuleType.Mines);

        Assert.Equal((3, 200f, 1.5f, "bomb_big", 1f, 3), (bombs.NumberOfUses, bombs.Damage, bombs.Duration, bombs.ProjectileId, bombs.ProjectileSpeed, bombs.NumberOfShots));
        Assert.Equal((ActionModuleType.Mines, 0, 0f, string.Empty, 0), (mines.ActionModuleType, mines.NumberOfUses, mines.Damage, mines.ProjectileId, mines.NumberOfShots));
        Assert.Equal(["special", "special"], _signals);
        Assert.Single(_ship.CalculateSpecialParameters());
        Assert.Single(_ship.CalculateWeaponParameters());
    }

    [Fact]
    public void Military_level_one_adds_five_percent_health_and_scientists_shield_follow_their_level()
    {
        _bed.Currency.AddFactionPoints(FactionType.Military, 200);
        Assert.Equal(105f, _ship.ShipParameterValues.MaxHealth, 3);

        _bed.Currency.AddFactionPoints(FactionType.Scientists, 400);
        _bed.Currency.AddFactionPoints(FactionType.Pirates, 200);
        var stats = _ship.ShipParameterValues;
        Assert.Equal(44f, stats.Shield, 3);
        Assert.Equal(1.02f, stats.Weapon.GetValueOfType(WeaponTypes.Laser), 4);
        // Health followed the maximum: full before, full after.
        Assert.Equal(105f, _ship.CurrentHealth.CurrentValue, 3);
    }

    [Fact]
    public void Without_faction_or_VIP_boni_the_stats_are_the_base_plus_the_modules_and_VIP_boni_add_later()
    {
        _ship.AddItemToSlot(_moduleSlot, _bed.ShipModule("hull_20"));
        var stats = _ship.ShipParameterValues;
        Assert.Equal((120f, 45f, 1f), (stats.MaxHealth, stats.Shield, stats.Weapon.GetValueOfType(WeaponTypes.Projectile)));

        // A VIP level change alone recomputes nothing; the next recomputation picks it up.
        _bed.Currency.AddVIPPoints(150000);
        Assert.Equal(1f, _ship.ShipParameterValues.Armor.GetValueOfType(WeaponTypes.Plasma));
        _ship.UpdateShipParameters();
        Assert.Equal(1.05f, _ship.ShipParameterValues.Armor.GetValueOfType(WeaponTypes.Plasma), 4);
        Assert.Equal(1.05f, _ship.ShipParameterValues.Weapon.GetValueOfType(WeaponTypes.Nuclear), 4);
    }

    [Fact]
    public void An_immutable_slot_keeps_its_item()
    {
        var phoenix = _bed.NewShip("phoenix");
        var locked = phoenix.SlotViewModels[1];
        var mines = locked.Equipment;

        phoenix.RemoveItemsFromShip();

        Assert.Same(mines, locked.Equipment);
        Assert.True(mines.IsEquipped);
        Assert.Equal(mines.Guid, phoenix.ShipSaveData.SlotAssignments["p_lock"]);
    }
}
