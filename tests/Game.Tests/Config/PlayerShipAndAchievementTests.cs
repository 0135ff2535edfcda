using Drom.Config;
using Drom.Inventory;
using Drom.Player;
using Drom.Rewards;
using Drom.Weapons;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Config;

public class PlayerShipAndAchievementTests
{
    private static readonly Vellmar.Serialization.JsonSerializer Serializer = new();

    private sealed class OddEquipment : IEquipment
    {
        public string Guid => "odd";
        public string? ItemTemplateID => "odd";
        public string BaseId => "odd";
        public EquipmentType Type => (EquipmentType)9;
        public int Value => 1;
        public bool IsEquipped { get; set; }
    }

    private static readonly WeaponItemTemplate Weapon = new("blaster", "Singleshot", "Projectile_Shot", 1, false, WeaponParameters.EmptyOffset, null);

    public static TheoryData<Func<IEquipment>, ShipSlotType, bool> Fits => new()
    {
        { () => Equipment.EmptyEquipment, ShipSlotType.ShipBonus, true },
        { () => Equipment.EmptyEquipment, ShipSlotType.Special, true },
        { () => new WeaponItem(Weapon), ShipSlotType.Weapon, true },
        { () => new WeaponItem(Weapon), ShipSlotType.WeaponBonus, false },
        { () => new WeaponItem(Weapon), ShipSlotType.Special, false },
        { () => new ShipBonusModuleItem(new ShipBonusModuleItemTemplate("hull", 1, PlayerShipParameters.EmptyOffset, null)), ShipSlotType.ShipBonus, true },
        { () => new ShipBonusModuleItem(new ShipBonusModuleItemTemplate("hull", 1, PlayerShipParameters.EmptyOffset, null)), ShipSlotType.WeaponBonus, false },
        { () => new WeaponBonusModuleItem(new WeaponBonusModuleItemTemplate("rate", 1, WeaponParameters.EmptyOffset, null)), ShipSlotType.WeaponBonus, true },
        { () => new SpecialItem(new SpecialItemTemplate("bomb", 1, new SpecialParameters(ActionModuleType.Bomb, 1, 1f, 1f, "p", 1f, 1), null)), ShipSlotType.Special, true },
        { () => new SpecialItem(new SpecialItemTemplate("bomb", 1, new SpecialParameters(ActionModuleType.Bomb, 1, 1f, 1f, "p", 1f, 1), null)), ShipSlotType.Weapon, false },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void Equipment_fits_the_slot_of_its_own_kind(Func<IEquipment> equipment, ShipSlotType type, bool expected)
    {
        var slot = new ShipSlotConfigData("s", type, false, 1, null);
        var item = equipment();
        Assert.Equal(expected, slot.IsValidForThisSlot(item));
        Assert.Equal(expected, slot.CanInsertItem(item));
    }

    [Fact]
    public void Equipped_items_cannot_be_inserted_and_unknown_kinds_fit_nowhere()
    {
        var slot = new ShipSlotConfigData("s_w1", ShipSlotType.Weapon, true, 0, "blaster");
        var weapon = new WeaponItem(Weapon) { IsEquipped = true };
        Assert.True(slot.IsValidForThisSlot(weapon));
        Assert.False(slot.CanInsertItem(weapon));
        Assert.False(slot.CanRemoveItem());
        Assert.True(new ShipSlotConfigData("s_w2", ShipSlotType.Weapon, false, 0, null).CanRemoveItem());

        using var host = new HeadlessHost();
        Assert.False(slot.IsValidForThisSlot(new OddEquipment()));
        Assert.Contains("Unkown Item type: 9", host.LogMessages(LogType.Error));
    }

    [Fact]
    public void Slot_constructors_fill_slot_number_or_connected_id()
    {
        var connected = new ShipSlotConfigData("s_wb1", ShipSlotType.WeaponBonus, false, "s_w1", null);
        Assert.Equal((0, "s_w1"), (connected.SlotNumber, connected.ConnectedId));
        var numbered = new ShipSlotConfigData("s_s1", ShipSlotType.Special, false, 2, "bomb_1");
        Assert.Equal((2, string.Empty, "bomb_1"), (numbered.SlotNumber, numbered.ConnectedId, numbered.ItemTemplateID));
    }

    private static PlayerShipConfig Ship() => new(
        "default", 1, "Starter", ShipClass.Raider,
        new PlayerShipParameters(4f, 2f, 3f, 100f, 20f, 1f, 1, 2f, 3, 600f, new ArmorModifier(1f, 1f, 1f, 1f), new WeaponModifier(1f)),
        [new ShipSlotConfigData("s_w1", ShipSlotType.Weapon, true, 0, "blaster_starting"), new ShipSlotConfigData("s_s1", ShipSlotType.Special, false, 1, "bomb_1")],
        2, false, new ShopConfig(10, 1000, null, null, PurchaseOptions.Credits | PurchaseOptions.Crystals));

    [Fact]
    public void Ship_accessors_read_through_the_parameters()
    {
        var ship = Ship();
        Assert.Equal(("default", "default", "default", 1, "Starter"), (ship.Id, ship.ItemId, ship.ShopItemId, ship.Tier, ship.BeautyName));
        Assert.Equal((4f, 2f, 3f, 100f, 20f, 1f, 2f, 1), (ship.Speed, ship.Acceleration, ship.Deceleration, ship.Health, ship.Shield, ship.ShieldRegeneration, ship.MagnetRange, ship.OneHitShield));
        ship.Parameters.MaxSpeedSwitch = true;
        Assert.Equal(10f, ship.Speed);
        ship.RepairDuration = 5f;
        Assert.Equal(5f, ship.Parameters.RepairDuration);
    }

    [Fact]
    public void A_ship_read_from_a_document_has_no_display_name_and_code_has_no_ship_list()
    {
        var read = Serializer.Deserialize<PlayerShipConfig>(Serializer.Serialize(Ship()));
        Assert.Null(read.BeautyName);
        Assert.Equal(("default", 600f, 2), (read.Id, read.RepairDuration, read.Slots.Count));
        Assert.Equal((string.Empty, 1), (read.Slots[1].ConnectedId, read.Slots[1].SlotNumber));
        Assert.Null(PlayerShipConfigDataList.Create());
        Assert.Null(PlayerShipConfigDataList.FindById(PlayerShipConfigDataList.Create(), "default"));
        var first = Ship();
        Assert.Same(first, PlayerShipConfigDataList.FindById([first, Ship()], "default"));
        Assert.Null(PlayerShipConfigDataList.FindById([first], "Default"));
    }

    [Fact]
    public void Built_in_achievements()
    {
        var list = AchievementsConfigData.GetDefault().AchievementConfigList;
        Assert.Equal(12, list.Count);
        Assert.Equal(
            [Achievement.BossesDefeated, Achievement.EnemiesDefeated, .. Enum.GetValues<Achievement>().Where(a => (int)a >= 2)],
            list.Select(a => a.Achievement));
        Assert.All(list, a => Assert.Equal(3, a.LevelList.Count));
        Assert.All(list.SelectMany(a => a.LevelList), l => Assert.Equal([(RewardType.Credits, 500), (RewardType.Crystals, 50)], l.RewardsList.Select(r => (r.Type, r.Amount))));
        Assert.Equal([1000, 100000, 10000000], list[1].LevelList.Select(l => l.Threshold));
        Assert.Equal([3, 6, 9], list[^1].LevelList.Select(l => l.Threshold));
    }

    [Theory]
    [InlineData(Achievement.EnemiesDefeated, 99999, 1, 1)]
    [InlineData(Achievement.EnemiesDefeated, 100000, 2, 2)]
    [InlineData(Achievement.SystemsVisited, 24, 3, 2)]
    [InlineData(Achievement.SystemsVisited, 0, 0, 0)]
    [InlineData(Achievement.BossesDefeated, 0, 0, 0)]
    public void Reached_and_current_levels(Achievement achievement, int value, int reached, int current)
    {
        var entry = AchievementsConfigData.GetDefault().GetAchievementConfig(achievement)!;
        Assert.Equal((reached, current), (entry.GetReachedLevels(value), entry.GetCurrentLevelIndex(value)));
    }
}
