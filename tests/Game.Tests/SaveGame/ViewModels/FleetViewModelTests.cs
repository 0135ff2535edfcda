using Drom.Config;
using Drom.Inventory;
using Drom.SaveLoad;
using Drom.UI;
using R3;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.SaveGame.ViewModels;

public sealed class FleetViewModelTests : IDisposable
{
    private readonly PlayerStateBed _bed = new();

    public void Dispose() => _bed.Dispose();

    // A ship under repair finishes well after the test's time, so it stays under repair.
    private static ShipSaveData Record(string id, string template, float health = 100f, int tokens = 0, ShipState state = ShipState.Active) =>
        state == ShipState.IsBeingRepaired
            ? new(id, template, id, new Dictionary<string, string>(), health, tokens, state, PlayerStateBed.Start, PlayerStateBed.Start + 5000)
            : new(id, template, id, new Dictionary<string, string>(), health, tokens, state, -1, -1);

    [Fact]
    public void A_new_profile_gets_the_starter_ship_fitted_with_the_starter_items()
    {
        var fleet = _bed.BuildFleet();
        var record = Assert.Single(_bed.Save.FleetSaveData.CurrentFleet);
        var weapon = (IEquipment)_bed.Save.PlayerInventory[0];
        var special = (IEquipment)_bed.Save.PlayerInventory[1];

        Assert.Equal(("default_ship", "default", "Sparrow"), (record.Id, record.ShipTemplateId, record.ShipName));
        Assert.Equal((80f, 0, ShipState.Active, -1d, -1d), (record.CurrentHealth, record.InsuranceTokenCount, record.ShipState, record.RepairStartedTimestamp, record.RepairFinishTimestamp));
        Assert.Equal(new Dictionary<string, string> { ["s_w1"] = weapon.Guid, ["s_s1"] = special.Guid }, record.SlotAssignments);
        Assert.True(weapon.IsEquipped && special.IsEquipped);
        Assert.Equal("default_ship", _bed.Save.FleetSaveData.CurrentShipId);
        var ship = Assert.Single(fleet.ShipViewModels);
        Assert.Same(ship, fleet.SelectedShip.Value);
        Assert.Same(weapon, ship.SlotViewModels[0].Equipment);
        Assert.Same(special, ship.SlotViewModels[1].Equipment);
        Assert.Equal(["icon default", "shadow default"], _bed.Pictures.Loaded);
    }

    [Fact]
    public void An_empty_fleet_without_a_starter_weapon_fails_to_build()
    {
        _bed.Inventory.RemoveItem(_bed.Save.PlayerInventory[0]);

        var build = FleetViewModel.CreateAsync(_bed.Save, _bed.Save.FleetSaveData, _bed.Currency, _bed.Vip, _bed.Faction, _bed.Inventory, _bed.Services);

        Assert.IsType<InvalidOperationException>(build.Exception!.InnerException);
    }

    [Fact]
    public void Negative_health_and_tokens_are_refilled_and_a_ship_at_zero_is_destroyed_at_once()
    {
        var fleet = _bed.Save.FleetSaveData;
        fleet.CurrentShipId = "nowhere";
        fleet.AddShip(Record("fighter", "fighter", health: -5, tokens: -1));
        fleet.AddShip(Record("insured", "fighter", health: 0, tokens: 1));
        fleet.AddShip(Record("bare", "fighter", health: 0, tokens: 0));
        fleet.AddShip(Record("phoenix", "phoenix", health: 0, tokens: 0));

        var model = _bed.BuildFleet();

        Assert.Equal((100f, 3), (fleet.CurrentFleet[0].CurrentHealth, fleet.CurrentFleet[0].InsuranceTokenCount));
        Assert.Equal(
            [ShipState.Active, ShipState.Destroyed, ShipState.PermaDestroyed, ShipState.Destroyed],
            fleet.CurrentFleet.Select(s => s.ShipState));
        Assert.Equal(0f, fleet.CurrentFleet[1].CurrentHealth);
        Assert.Equal(3, _bed.Log.Lines(LogType.Info).Count(l => l == "Ship State Change on 0 health"));
        Assert.Equal("fighter", fleet.CurrentShipId);
        Assert.Same(model.ShipViewModels[0], model.SelectedShip.Value);
    }

    [Fact]
    public void A_saved_ship_of_an_unknown_configuration_fails_the_build()
    {
        _bed.Save.FleetSaveData.AddShip(Record("ghost", "no_such_ship"));

        var build = FleetViewModel.CreateAsync(_bed.Save, _bed.Save.FleetSaveData, _bed.Currency, _bed.Vip, _bed.Faction, _bed.Inventory, _bed.Services);

        Assert.IsType<KeyNotFoundException>(build.Exception!.InnerException);
    }

    [Fact]
    public void Navigation_wraps_around_and_a_ship_outside_the_fleet_leads_to_the_ends()
    {
        foreach (var id in new[] { "a", "b", "c" }) _bed.Save.FleetSaveData.AddShip(Record(id, "fighter"));
        var fleet = _bed.BuildFleet();
        var (a, b, c) = (fleet.ShipViewModels[0], fleet.ShipViewModels[1], fleet.ShipViewModels[2]);
        var stranger = _bed.NewShip("fighter");

        Assert.Same(a, fleet.GetNextShip(c));
        Assert.Same(c, fleet.GetPrevShip(a));
        Assert.Same(b, fleet.GetNextShip(a));
        Assert.Same(a, fleet.GetNextShip(stranger));
        Assert.Same(c, fleet.GetPrevShip(stranger));
    }

    [Fact]
    public void Viewing_by_configuration_id_takes_the_last_such_ship_and_an_unknown_id_keeps_the_view()
    {
        _bed.Save.FleetSaveData.AddShip(Record("first", "fighter"));
        _bed.Save.FleetSaveData.AddShip(Record("second", "fighter"));
        var fleet = _bed.BuildFleet();

        fleet.SetViewedShip("fighter");
        Assert.Same(fleet.ShipViewModels[1], fleet.ViewedShip.Value);

        fleet.SetViewedShip("nothing");
        Assert.Same(fleet.ShipViewModels[1], fleet.ViewedShip.Value);
        var error = Assert.Single(_bed.Log.Lines(LogType.Error));
        Assert.StartsWith("Exceptionen when setting viewedShip\n", error);
    }

    [Fact]
    public void Selecting_is_possible_only_for_another_active_ship_and_writes_the_current_id()
    {
        _bed.Save.FleetSaveData.AddShip(Record("first", "fighter"));
        _bed.Save.FleetSaveData.AddShip(Record("second", "phoenix"));
        var fleet = _bed.BuildFleet();
        var second = fleet.ShipViewModels[1];
        Assert.False(fleet.SelectShipCommand.CanExecute());

        fleet.ViewedShip.Value = second;
        Assert.True(fleet.SelectShipCommand.CanExecute());
        second.CurrentShipState.Value = ShipState.Destroyed;
        Assert.False(fleet.SelectShipCommand.CanExecute());
        second.CurrentShipState.Value = ShipState.Active;

        fleet.SelectShipCommand.Execute(Unit.Default);
        Assert.Same(second, fleet.SelectedShip.Value);
        Assert.Equal("second", _bed.Save.FleetSaveData.CurrentShipId);
        Assert.False(fleet.SelectShipCommand.CanExecute());
    }

    [Fact]
    public void The_repair_command_is_enabled_for_damaged_active_and_destroyed_ships_whatever_the_free_slots()
    {
        _bed.Save.FleetSaveData.AddShip(Record("first", "fighter", health: 100f, tokens: 1));
        _bed.Save.FleetSaveData.AddShip(Record("busy", "fighter", health: 10f, state: ShipState.IsBeingRepaired));
        _bed.Save.FleetSaveData.AddShip(Record("busy2", "fighter", health: 10f, state: ShipState.IsBeingRepaired));
        var fleet = _bed.BuildFleet();
        var ship = fleet.ShipViewModels[0];
        Assert.True(fleet.AreAllRepairSlotsOccupied);
        Assert.False(fleet.RepairShipCommand.CanExecute());

        ship.SetCurrentHealth(60f);
        Assert.True(fleet.RepairShipCommand.CanExecute());
        ship.SetCurrentHealth(0f);
        Assert.Equal(ShipState.Destroyed, ship.CurrentShipState.Value);
        Assert.True(fleet.RepairShipCommand.CanExecute());

        ship.StartShipRepair();
        Assert.False(fleet.RepairShipCommand.CanExecute());
        ship.CurrentShipState.Value = ShipState.PermaDestroyed;
        Assert.False(fleet.RepairShipCommand.CanExecute());
    }

    [Theory]
    [InlineData(2, 2, true)]
    [InlineData(3, 2, true)]
    [InlineData(1, 2, false)]
    [InlineData(0, 2, false)]
    public void All_repair_slots_count_as_occupied_once_at_least_as_many_ships_are_under_repair(int repairing, int slots, bool occupied)
    {
        for (var i = 0; i < 3; i++)
            _bed.Save.FleetSaveData.AddShip(Record("s" + i, "fighter", health: 10f, state: i < repairing ? ShipState.IsBeingRepaired : ShipState.Active));
        var fleet = _bed.BuildFleet(markCreated: false);
        fleet.UpdateTotalRepairSlots(slots);

        Assert.Equal(repairing, fleet.OccupiedRepairSlots.Value);
        Assert.Equal(occupied, fleet.AreAllRepairSlotsOccupied);
        Assert.Equal(slots, _bed.Save.FleetSaveData.TotalRepairSlots);
    }

    [Fact]
    public void An_added_ship_is_counted_and_watched_but_changes_no_selection()
    {
        _bed.Save.FleetSaveData.AddShip(Record("busy", "fighter", health: 10f, state: ShipState.IsBeingRepaired));
        var fleet = _bed.BuildFleet();
        var selected = fleet.SelectedShip.Value;

        var added = _bed.NewShip("fighter");
        fleet.AddShip(added);
        Assert.Equal(1, fleet.OccupiedRepairSlots.Value);
        Assert.Same(added.ShipSaveData, _bed.Save.FleetSaveData.CurrentFleet[^1]);
        Assert.Same(selected, fleet.SelectedShip.Value);

        added.SetCurrentHealth(50f);
        added.StartShipRepair();
        Assert.Equal(2, fleet.OccupiedRepairSlots.Value);

        added.CompleteShipRepair();
        added.SetCurrentHealth(0f);
        Assert.Equal(ShipState.Destroyed, added.CurrentShipState.Value);
    }

    [Fact]
    public void Removing_the_selected_ship_selects_and_views_the_first_and_disposes_the_ship()
    {
        _bed.Save.FleetSaveData.AddShip(Record("first", "fighter"));
        _bed.Save.FleetSaveData.AddShip(Record("second", "fighter", health: 10f, state: ShipState.IsBeingRepaired));
        _bed.Save.FleetSaveData.CurrentShipId = "second";
        var fleet = _bed.BuildFleet();
        var second = fleet.ShipViewModels[1];
        Assert.Equal(1, fleet.OccupiedRepairSlots.Value);

        fleet.RemoveShip(second);

        Assert.Same(fleet.ShipViewModels[0], fleet.SelectedShip.Value);
        Assert.Same(fleet.ShipViewModels[0], fleet.ViewedShip.Value);
        Assert.Equal("first", _bed.Save.FleetSaveData.CurrentShipId);
        Assert.Single(_bed.Save.FleetSaveData.CurrentFleet);
        Assert.Equal(0, fleet.OccupiedRepairSlots.Value);
        Assert.Equal(2, _bed.Pictures.Released.Count);
    }

    [Fact]
    public void Removing_an_item_from_all_ships_empties_its_slots_but_not_an_immutable_one()
    {
        var fleet = _bed.BuildFleet();
        var phoenix = _bed.NewShip("phoenix");
        fleet.AddShip(phoenix);
        var starterWeapon = (WeaponItem)_bed.Save.PlayerInventory[0];
        var locked = phoenix.SlotViewModels[1].Equipment;

        fleet.RemoveItemFromAllShips(starterWeapon);
        fleet.RemoveItemFromAllShips((Item)locked);

        Assert.True(fleet.ShipViewModels[0].SlotViewModels[0].IsEmpty);
        Assert.False(starterWeapon.IsEquipped);
        Assert.Same(locked, phoenix.SlotViewModels[1].Equipment);
        Assert.Contains(_bed.Log.Lines(LogType.Error), l => l.StartsWith("Trying to remove item, that cannot be removed (IsImmutable: True). [p_lock||Special]", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_paid_repair_goes_through_the_shop_and_a_refusal_starts_nothing()
    {
        _bed.Save.FleetSaveData.AddShip(Record("first", "fighter", health: 50f));
        var fleet = _bed.BuildFleet();
        var ship = fleet.ViewedShip.Value;

        _bed.Shop.Pays = false;
        await fleet.TryStartRepairShip();
        Assert.Equal(ShipState.Active, ship.CurrentShipState.Value);

        _bed.Shop.Pays = true;
        await fleet.TryStartRepairShip();
        Assert.Equal(ShipState.IsBeingRepaired, ship.CurrentShipState.Value);
        Assert.Equal([(50, 2), (50, 2)], _bed.Shop.Purchases);
    }

    [Fact]
    public async Task The_starter_ship_of_a_broke_player_is_repaired_for_nothing_without_the_shop()
    {
        var fleet = _bed.BuildFleet();
        var ship = fleet.ViewedShip.Value;

        await fleet.TryStartRepairShip();

        Assert.Equal(ShipState.IsBeingRepaired, ship.CurrentShipState.Value);
        Assert.Empty(_bed.Shop.Purchases);
    }

    [Fact]
    public void The_fleet_and_ships_serve_the_menu_header()
    {
        var fleet = _bed.BuildFleet();
        ISelectedShipSource source = fleet;
        var header = source.SelectedShip.CurrentValue!;

        Assert.Equal(("default", 80f, 100f), (header.ConfigId, header.CurrentHealth.CurrentValue, header.MaxHealth));
        Assert.NotNull(header.ShipIcon);
        ICurrencyBalances balances = _bed.Currency;
        _bed.Currency.AddCredits(1234);
        Assert.Equal(1234, balances.Credits.CurrentValue);
    }
}

/// <summary>The player state of a new profile over the configuration document the game ships.</summary>
public sealed class ShippedConfigurationPlayerStateTests
{
    [Fact]
    public void A_new_profile_builds_over_the_shipped_document_and_round_trips_through_the_save_file()
    {
        var document = Drom.Config.ConfigManager.ReadDocument(File.ReadAllText(Drom.Config.ConfigManager.PackagedPath(Drom.Config.PackagedConfigDocument.Name)));
        using var bed = new PlayerStateBed(config: document);
        var fleet = bed.BuildFleet();
        var ship = fleet.SelectedShip.Value;
        bed.Tick();

        Assert.Equal(("default_ship", 80f, 2), (ship.ShipSaveData.Id, ship.CurrentHealth.CurrentValue, fleet.TotalRepairSlots.Value));
        Assert.True(ship.TotalDPS.CurrentValue > 0);
        Assert.Equal(1, ship.CalculateSpecialParametersForActionModule(ActionModuleType.Bomb).NumberOfUses);

        var serializer = new Vellmar.Serialization.JsonSerializer();
        var text = serializer.Serialize(new List<SaveData> { bed.Save });
        var read = Assert.Single(serializer.Deserialize<List<SaveData>>(text));
        var record = Assert.Single(read.FleetSaveData.CurrentFleet);
        Assert.Equal(ship.ShipSaveData.SlotAssignments, record.SlotAssignments);
        Assert.Equal(2, read.FleetSaveData.TotalRepairSlots);
        Assert.Equal(["blaster_starting", "bomb_1"], read.PlayerInventory.Select(i => i.ItemTemplateID));
        Assert.All(read.PlayerInventory.OfType<IEquipment>(), e => Assert.True(e.IsEquipped));
        Assert.Equal(7, read.CurrencySaveData.Ammunition.Count);
    }
}
