using Drom.Config;
using Drom.Player;
using Drom.SaveLoad;
using Drom.Weapons;
using R3;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.SaveGame.ViewModels;

public sealed class ShipViewModelTests : IDisposable
{
    private readonly PlayerStateBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void A_new_ship_starts_from_its_configuration_with_one_slot_entry_per_slot()
    {
        var ship = _bed.NewShip("fighter");
        var record = ship.ShipSaveData;

        Assert.Equal(("fighter", "fighter", "fighter beauty"), (record.Id, record.ShipTemplateId, record.ShipName));
        Assert.Equal((100f, 3, ShipState.Active, -1d, -1d), (record.CurrentHealth, record.InsuranceTokenCount, record.ShipState, record.RepairStartedTimestamp, record.RepairFinishTimestamp));
        Assert.Equal(["f_w1", "f_w2", "f_wm1", "f_wm2", "f_s1", "f_s2", "f_m1"], record.SlotAssignments.Keys);
        // The preinstalled gun joins the inventory, fitted; a slot whose template is unknown starts empty.
        var gun = _bed.Save.PlayerInventory[^1];
        Assert.Equal(gun.Guid, record.SlotAssignments["f_w1"]);
        Assert.True(((Drom.Inventory.IEquipment)gun).IsEquipped);
        Assert.Equal("Empty", record.SlotAssignments["f_s2"]);
        Assert.Equal(3, _bed.Save.PlayerInventory.Count);
        Assert.Equal("T:ship_fighter_name", ship.Name);
    }

    [Fact]
    public void Rebuilding_an_owned_ship_drops_entries_whose_item_left_the_inventory()
    {
        var first = _bed.NewShip("fighter");
        var record = first.ShipSaveData;
        record.SlotAssignments["not_a_slot"] = "whatever";

        var rebuilt = _bed.OwnedShip(record);

        Assert.Same(_bed.Save.PlayerInventory[^1], rebuilt.SlotViewModels[0].Equipment);
        Assert.Equal(["f_w1", "not_a_slot"], record.SlotAssignments.Keys.Order());
        Assert.Contains("Can't find equipment with id Empty in inventory -> the slot is empty now.", _bed.Log.Lines(LogType.Warning));
        Assert.All(rebuilt.SlotViewModels.Skip(1), s => Assert.True(s.IsEmpty));
    }

    [Fact]
    public void A_repair_runs_for_the_missing_share_of_its_duration_and_completes_on_the_clock()
    {
        var ship = _bed.NewShip("fighter");
        ship.SetCurrentHealth(25f);
        ship.CurrentShipState.Value = ShipState.Destroyed;
        ship.InsuranceTokenCount.Value = 1;

        ship.StartShipRepair();

        Assert.Equal(PlayerStateBed.Start, ship.ShipSaveData.RepairStartedTimestamp);
        Assert.Equal(PlayerStateBed.Start + 750, ship.ShipSaveData.RepairFinishTimestamp);
        Assert.Equal(0, ship.InsuranceTokenCount.Value);
        Assert.Equal(0, ship.ShipSaveData.InsuranceTokenCount);
        Assert.Equal(ShipState.IsBeingRepaired, ship.ShipSaveData.ShipState);
        Assert.Equal(750, ship.RemainingRepairDuration.CurrentValue);
        Assert.Equal(0f, ship.RepairProgress.CurrentValue);

        _bed.Clock.Advance(375);
        Assert.Equal(0.5f, ship.RepairProgress.CurrentValue);
        Assert.Equal(ShipState.IsBeingRepaired, ship.CurrentShipState.Value);

        _bed.Clock.Advance(374.5);
        Assert.Equal(ShipState.IsBeingRepaired, ship.CurrentShipState.Value);
        _bed.Clock.Advance(0.5);
        Assert.Equal(ShipState.Active, ship.CurrentShipState.Value);
        Assert.Equal(100f, ship.ShipSaveData.CurrentHealth);
        Assert.Equal(1f, ship.RepairProgress.CurrentValue);
        // The repair times stay in the record.
        Assert.Equal(PlayerStateBed.Start + 750, ship.ShipSaveData.RepairFinishTimestamp);
    }

    [Fact]
    public void A_repair_that_ended_while_the_app_was_closed_completes_when_the_ship_is_built()
    {
        var record = new ShipSaveData("fighter", "fighter", "x", new Dictionary<string, string>(), 10f, 0, ShipState.IsBeingRepaired,
            PlayerStateBed.Start - 2000, PlayerStateBed.Start - 1);

        var ship = _bed.OwnedShip(record);

        Assert.Equal((ShipState.Active, 100f), (record.ShipState, record.CurrentHealth));
        Assert.Equal(0, ship.SkipRepairCrystalCosts.CurrentValue);
    }

    [Fact]
    public void A_ship_never_repaired_shows_no_progress()
    {
        var ship = _bed.NewShip("fighter");

        Assert.Equal(0d, ship.RemainingRepairDuration.CurrentValue);
        Assert.Equal(0f, ship.RepairProgress.CurrentValue);
    }

    [Theory]
    [InlineData(3600, 27)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(7200, 54)]
    public void Skipping_costs_the_ceiling_of_the_configured_crystals_per_remaining_second(double seconds, int price)
    {
        var ship = _bed.NewShip("phoenix");
        ship.RepairFinishTimestamp.Value = PlayerStateBed.Start + seconds;

        Assert.Equal(price, ship.SkipRepairCrystalCosts.CurrentValue);
        Assert.Contains(_bed.Log.Lines(LogType.Info), l => l.StartsWith("Adjusting SkiprepairCosts: T:ship_phoenix_name - Sec", StringComparison.Ordinal));
    }

    [Fact]
    public void Skipping_takes_the_crystals_and_finishes_or_opens_the_missing_crystals_popup()
    {
        var ship = _bed.NewShip("phoenix");
        ship.SetCurrentHealth(100f);
        ship.StartShipRepair();
        Assert.Equal(3600, ship.RemainingRepairDuration.CurrentValue);
        _bed.Currency.AddCrystals(10);

        ship.SkipRepairCommand.Execute(Unit.Default);
        Assert.Equal(1, _bed.Shop.MissingCrystalPopups);
        Assert.Equal(ShipState.IsBeingRepaired, ship.CurrentShipState.Value);
        Assert.Equal(10, _bed.Currency.Crystals.CurrentValue);

        _bed.Currency.AddCrystals(17);
        ship.SkipRepairCommand.Execute(Unit.Default);
        Assert.Equal(0, _bed.Currency.Crystals.CurrentValue);
        Assert.Equal((ShipState.Active, 200f), (ship.CurrentShipState.Value, ship.CurrentHealth.CurrentValue));
    }

    [Fact]
    public void Skipping_does_nothing_while_no_repair_runs()
    {
        var ship = _bed.NewShip("fighter");
        ship.SetCurrentHealth(0f);
        ship.CurrentShipState.Value = ShipState.PermaDestroyed;

        Assert.True(ship.SkipRepairCommand.CanExecute());
        ship.SkipRepairCommand.Execute(Unit.Default);

        Assert.Equal((ShipState.PermaDestroyed, 0f), (ship.CurrentShipState.Value, ship.CurrentHealth.CurrentValue));
        Assert.Equal(0, _bed.Shop.MissingCrystalPopups);
    }

    [Theory]
    [InlineData(100f, 1, 1)]
    [InlineData(99f, 1, 1)]
    [InlineData(50f, 50, 2)]
    [InlineData(0f, 100, 3)]
    public void Repair_prices_scale_with_the_missing_health_and_never_drop_below_one(float health, int credits, int crystals)
    {
        var ship = _bed.NewShip("fighter");
        ship.SetCurrentHealth(health);

        Assert.Equal(credits, ship.CalculateCurrentCreditsRepairCosts());
        Assert.Equal(crystals, ship.CalculateCurrentCrystalsRepairCosts());
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 5)]
    [InlineData(1000, 20)]
    public void The_starter_ship_costs_at_most_the_credit_balance_and_never_crystals(int balance, int price)
    {
        var ship = _bed.BuildFleet().ShipViewModels[0];
        _bed.Currency.AddCredits(balance);

        Assert.Equal(price, ship.CalculateCurrentCreditsRepairCosts());
        Assert.Equal(0, ship.CalculateCurrentCrystalsRepairCosts());
    }

    [Fact]
    public void Replacement_prices_follow_the_shop_prices_and_payment_options()
    {
        var creditsOnly = _bed.NewShip("fighter");
        var both = _bed.NewShip("phoenix");

        Assert.Equal((500, 2), (creditsOnly.CalculateCurrentCreditsReplacementCosts(), creditsOnly.CalculateCurrentCrystalsReplacementCosts()));
        Assert.Equal((2000, 5), (both.CalculateCurrentCreditsReplacementCosts(), both.CalculateCurrentCrystalsReplacementCosts()));
    }

    [Fact]
    public void A_ship_without_a_crystal_price_cannot_price_a_crystal_repair()
    {
        _bed.Config.ShipsConfigData.PlayerShipConfigList!.Add(new PlayerShipConfig("cheap", 1, null, ShipClass.Raider,
            PlayerShipParameters.WithValues(maxHealth: 10f, armor: ArmorModifier.GetDefault, weapon: WeaponModifier.GetDefault), [], 0, false,
            new ShopConfig(null, 100, null, null, PurchaseOptions.Credits)));
        var ship = _bed.NewShip("cheap");

        Assert.Throws<InvalidOperationException>(() => ship.CalculateCurrentCrystalsRepairCosts());
        Assert.Equal(1, ship.CalculateCurrentCreditsRepairCosts());
    }

    [Theory]
    [InlineData(5f, 5f)]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 1f)]
    public void The_insurance_check_keeps_a_ship_alive_while_a_token_is_left(float health, float after)
    {
        var ship = _bed.NewShip("fighter");
        ship.InsuranceTokenCount.Value = health == 0f ? 0 : 1;

        Assert.Equal(after, ship.CheckInsurance(health));
        Assert.Equal(health > 0f ? 1 : health == 0f ? -1 : 0, ship.InsuranceTokenCount.Value);
        Assert.Equal(1f, _bed.NewShip("phoenix").CheckInsurance(0f));
    }

    [Fact]
    public void Health_is_clamped_and_observers_hear_an_unchanged_value()
    {
        var ship = _bed.NewShip("fighter");
        var heard = new List<float>();
        ship.CurrentHealth.Subscribe(heard.Add);

        ship.SetCurrentHealth(500f);
        ship.SetCurrentHealth(100f);
        ship.SetCurrentHealth(-3f);

        Assert.Equal([100f, 100f, 100f, 0f], heard);
        Assert.Equal(0f, ship.ShipSaveData.CurrentHealth);
    }

    [Fact]
    public void Health_follows_the_maximum_health_of_fitted_modules_but_not_below_one_nor_from_zero()
    {
        var ship = _bed.NewShip("fighter");
        var slot = ship.SlotViewModels[6];
        var module = _bed.ShipModule("hull_20");

        ship.SetCurrentHealth(60f);
        ship.AddItemToSlot(slot, module);
        Assert.Equal(120f, ship.ShipParameterValues.MaxHealth);
        Assert.Equal(80f, ship.CurrentHealth.CurrentValue);
        ship.RemoveItemFromSlot(slot);
        Assert.Equal(60f, ship.CurrentHealth.CurrentValue);

        ship.SetCurrentHealth(10f);
        ship.AddItemToSlot(slot, module);
        ship.SetCurrentHealth(10f);
        ship.RemoveItemFromSlot(slot);
        Assert.Equal(1f, ship.CurrentHealth.CurrentValue);

        ship.SetCurrentHealth(0f);
        ship.AddItemToSlot(slot, module);
        Assert.Equal(0f, ship.CurrentHealth.CurrentValue);
    }

    [Fact]
    public void The_damage_per_second_settles_one_frame_after_the_last_slot_change()
    {
        var ship = _bed.NewShip("fighter");
        Assert.Equal(0, ship.TotalDPS.CurrentValue);

        _bed.Tick();
        Assert.Equal(20, ship.TotalDPS.CurrentValue);

        ship.AddItemToSlot(ship.SlotViewModels[1], _bed.Weapon("spread_3"));
        ship.AddItemToSlot(ship.SlotViewModels[2], _bed.WeaponModule("barrel_1"));
        Assert.Equal(20, ship.TotalDPS.CurrentValue);
        _bed.Tick();
        // 15 / 0.5 for the gun with its barrel, 3 x 10 / 0.5 for the spread gun.
        Assert.Equal(90, ship.TotalDPS.CurrentValue);
    }

    [Fact]
    public void Disposing_releases_both_pictures()
    {
        var ship = _bed.NewShip("fighter");
        var (icon, shadow) = (ship.ShipIcon, ship.ShipShadowIcon);

        ship.Dispose();

        Assert.Equal([icon!, shadow!], _bed.Pictures.Released);
        Assert.Equal(["icon fighter", "shadow fighter"], _bed.Pictures.Loaded);
    }
}
