using Drom.Config;
using Drom.Inventory;
using Drom.SaveLoad;
using Newtonsoft.Json.Linq;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.SaveGame.ViewModels;

public sealed class InventoryAndBuffTests : IDisposable
{
    private readonly PlayerStateBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void A_new_inventory_gets_the_starter_weapon_then_the_starter_special_and_is_marked_initialised()
    {
        var items = _bed.Save.PlayerInventory;

        Assert.Equal(2, items.Count);
        var weapon = Assert.IsType<WeaponItem>(items[0]);
        var special = Assert.IsType<SpecialItem>(items[1]);
        Assert.Equal(("blaster_starting", "bomb_1"), (weapon.ItemTemplateID, special.ItemTemplateID));
        Assert.NotEqual(weapon.Guid, special.Guid);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[0-9a-f]{4}-[0-9a-f]{12}$", weapon.Guid);
        Assert.True(_bed.Save.Inventory.IsInitialized);
        // Owned items resolve their templates in the loaded catalogue.
        Assert.Same(_bed.Config.ItemsConfigData.GetWeaponConfigByID("blaster_starting"), weapon.WeaponItemTemplate);
        Assert.Equal([weapon], _bed.Inventory.GetAllEquipmentOfType(EquipmentType.Weapon));
        Assert.Equal<IEquipment>([weapon, special], _bed.Inventory.GetAllEquipmentItems());
    }

    [Fact]
    public void An_initialised_inventory_is_never_refilled_even_when_empty()
    {
        var inventory = new PlayerInventorySaveData { IsInitialized = true };
        using var model = InventoryViewModel.Create(inventory, _bed.Config.ItemsConfigData);

        Assert.Empty(model.AllItems);
        Assert.Empty(inventory.Items);
    }

    [Fact]
    public void Adds_and_removes_reach_the_saved_list_and_capacity_is_not_enforced()
    {
        for (var i = 0; i < 99; i++) _bed.Weapon("blaster_2");
        Assert.Equal(101, _bed.Save.PlayerInventory.Count);
        Assert.Equal(100, _bed.Save.Inventory.Size);

        var victim = _bed.Save.PlayerInventory[50];
        _bed.Inventory.RemoveItem("no-such-guid");
        Assert.Equal(101, _bed.Inventory.AllItems.Count);
        _bed.Inventory.RemoveItem(victim.Guid);
        Assert.Equal(100, _bed.Save.PlayerInventory.Count);
        Assert.DoesNotContain(victim, _bed.Save.PlayerInventory);
        Assert.DoesNotContain(victim, _bed.Inventory.AllItems);
    }

    [Fact]
    public void An_item_whose_template_left_the_catalogue_resolves_to_nothing()
    {
        var gone = new WeaponItem(new WeaponItemTemplate("gone", "x", "x", 1, false, new Drom.Weapons.WeaponParameters(1, 1, 1, 1, 0, false, false, false, false, WeaponTypes.Projectile), null));
        _bed.AddItem(gone);

        Assert.Null(gone.WeaponItemTemplate);
        Assert.Equal(0, gone.Value);
    }

    [Fact]
    public void A_buff_serves_one_mission_start_and_a_stock_buff_takes_one_from_the_stock()
    {
        using var buffs = BuffViewModel.Create(_bed.Currency, _bed.Config.BuffConfigData);
        _bed.Currency.AddBuffs(BuffType.Damage, 2);

        Assert.True(buffs.BuffSwitch(BuffType.Damage));
        Assert.False(buffs.BuffSwitch(BuffType.Damage));
        buffs.BuffSwitch(BuffType.Damage);

        Assert.Equal(0.1f, buffs.UseBuff(BuffType.Damage));
        Assert.Equal(0f, buffs.UseBuff(BuffType.Damage));
        Assert.Equal(1, _bed.Currency.Buffs[BuffType.Damage]);
        Assert.False(buffs.GetBuffState(BuffType.Damage));
    }

    [Fact]
    public void A_buff_without_stock_switches_on_the_offer_buffs_freely()
    {
        using var buffs = BuffViewModel.Create(_bed.Currency, _bed.Config.BuffConfigData);
        buffs.ActivateBuff(BuffType.MagnetRange);

        Assert.Equal(1.1f, buffs.UseBuff(BuffType.MagnetRange));
        Assert.All(_bed.Currency.Buffs.Values, v => Assert.Equal(0, v));
        Assert.Empty(_bed.Log.Lines(LogType.Error));
    }

    [Fact]
    public void A_stock_buff_with_an_empty_stock_grants_nothing_and_logs_the_refusal()
    {
        using var buffs = BuffViewModel.Create(_bed.Currency, _bed.Config.BuffConfigData);
        buffs.ActivateBuff(BuffType.Health);

        Assert.Equal(0f, buffs.UseBuff(BuffType.Health));
        Assert.Equal(["Trying to take 1 Buffs of type Health from 0 Buffs"], _bed.Log.Lines(LogType.Error));
        Assert.False(buffs.GetBuffState(BuffType.Health));
    }

    [Fact]
    public void All_switches_start_off_in_the_configured_order()
    {
        using var buffs = BuffViewModel.Create(_bed.Currency, _bed.Config.BuffConfigData);

        Assert.Equal(
            [BuffType.CargoCollectSpeed, BuffType.MagnetRange, BuffType.OverchargeFill, BuffType.PowerUpDropChance, BuffType.Health, BuffType.Shield, BuffType.AtkSpeed, BuffType.Damage],
            buffs.ActiveBuffs.Keys);
        Assert.All(buffs.ActiveBuffs.Values, Assert.False);
        Assert.Equal((20, 5, 3), (buffs.BuffCrystalValue, buffs.BuffCrystalAdValue, buffs.BuffPurchaseAmount));
    }

    [Fact]
    public void The_consumables_inventory_finds_items_by_kind_and_template()
    {
        var consumables = ConsumablesViewModel.Create(_bed.Save.ConsumablesSaveData);
        var repair = new RepairConsumable(new RepairConsumableTemplate("repair_1h", false, 3600f, null));
        var plain = new Consumable(new ConsumableTemplate("plain", false, null));
        var other = new Consumable(new ConsumableTemplate("plain", true, null));
        Assert.True(consumables.AddItem(repair));
        consumables.AddItem(plain);
        consumables.AddItem(other);
        consumables.RemoveItem(other);

        Assert.Equal<IConsumable>([repair], consumables.FindAllConsumableOfType(ConsumableType.Repair));
        Assert.Equal<IConsumable>([plain], consumables.FindAllConsumableOfType(ConsumableType.None));
        Assert.Equal<IConsumable>([plain], consumables.FindAllConsumableOfId("plain"));
        Assert.True(consumables.HasItem(plain));
        Assert.False(consumables.HasItem(other));
    }

    [Fact]
    public void A_new_profile_writes_an_empty_consumables_section_of_size_1000()
    {
        var json = JObject.Parse(Newtonsoft.Json.JsonConvert.SerializeObject(_bed.Save.ConsumablesSaveData));

        Assert.Equal(1000, (int)json["size"]!);
        Assert.Empty((JArray)json["items"]!);
    }
}
