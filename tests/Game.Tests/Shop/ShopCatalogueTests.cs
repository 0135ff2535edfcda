/*
 * Checks how the shop decides what it offers, when it draws new stock, and how its items are
 * named, priced and sorted. ShopRequirementTests sets levels and counters on the fake environment
 * and asks the validator about requirement strings. ShopStockTests moves the profile's clock
 * across the six-hour grid and compares the shop's lists with what the save stores, and also
 * covers slot filling and sorting. ShopItemTextTests builds single items and reads their names,
 * price texts and commands. The test classes each hold a ShopBed of their own, which Dispose
 * releases, so state does not carry over between tests.
 */
using Drom.Config;
using Drom.Inventory;
using Drom.Main;
using Drom.Shop;
using Zephrane.Engine;
using View = Drom.Shop.ShopItemRequirementValidator.View;

namespace Zephrane.Game.Tests.Shop;

public sealed class ShopRequirementTests : IDisposable
{
    private readonly ShopBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private ShopItemRequirementValidator Validator => _bed.Shop.RequirementValidator;

    /// <summary>
    /// The three flags are the expected results for the views None, Daily and NotDaily. "hidden"
    /// fails in any letter case, while "hiddenForDaily" needs its exact case to pass NotDaily.
    /// "vip&gt;=2" lacks the spaces and 99999999999 does not fit an int, so neither can be parsed
    /// and both count as passed.
    /// </summary>
    [Theory]
    [InlineData(null, true, true, false)]
    [InlineData("", true, true, false)]
    [InlineData("hidden", false, false, false)]
    [InlineData("HIDDEN", false, false, false)]
    [InlineData("tutorial >= 4000; hiddenForDaily", true, false, true)]
    [InlineData(" hiddenForDaily ", true, false, true)]
    [InlineData("hiddenfordaily", true, false, false)]
    [InlineData("system <= 12;", true, true, false)]
    [InlineData("system < 12", false, false, false)]
    [InlineData(" VIP >= 2 ", true, true, false)]
    [InlineData("vip>=2", true, true, false)]
    [InlineData("vip  >= 2", true, true, false)]
    [InlineData("vip >= 3", false, false, false)]
    [InlineData("military level >= 2; hiddenForDaily", true, false, true)]
    [InlineData("pirates level >= 1", false, false, false)]
    [InlineData("maxShipValue == 3", true, true, false)]
    [InlineData("system >= 99999999999", true, true, false)]
    [InlineData("shield amount == 0", true, true, false)]
    [InlineData("health amount >= 10; health amount < 20", false, false, false)]
    [InlineData("buyamountfac < 1", false, false, false)]
    [InlineData("tutorial == 2147483647", true, true, false)]
    public void Requirements_pass_per_view_against_the_live_state(string? requirement, bool none, bool daily, bool notDaily)
    {
        // These values decide the rows: planet index 12 passes "system <= 12" but fails "system <
        // 12", and 25 health packs pass ">= 10" but fail "< 20", which sinks the whole
        // requirement. Shield has no entry and so counts as 0. The tutorial step keeps its default
        // of 2147483647.
        var env = _bed.Environment;
        env.CurrentPlanetIndex = 12;
        env.VipLevelIndex = 2;
        env.Levels[FactionType.Military] = 2;
        env.MaxShipTier = 3;
        _bed.Bed.Save.ShopSaveData.BuyAmountCreditBuffs[BuffType.Health] = 25;
        _bed.Bed.Save.ShopSaveData.BuyAmountCreditFaction = 1;

        Assert.Equal((none, daily, notDaily), (Validator.Validate(requirement, View.None), Validator.Validate(requirement, View.Daily), Validator.Validate(requirement, View.NotDaily)));
    }

    [Fact]
    public void Unparsed_entries_warn_and_count_as_passed_and_the_first_failing_entry_ends_the_test()
    {
        _bed.Bed.Log.Clear();
        // The planet index and VIP index are both 0 here, so the first and third entries would
        // fail if they were understood. The result is true only because entries that cannot be
        // parsed are skipped with a warning.
        Assert.True(Validator.Validate("vip>=2;system  < 1;system >= 99999999999", View.None));
        Assert.Equal(
            ["ShopRequirement might not have been able to be parsed: vip>=2", "ShopRequirement might not have been able to be parsed: system  < 1",
             "ShopRequirement might not have been able to be parsed: system >= 99999999999"],
            _bed.Bed.Log.Lines(LogType.Warning));
        _bed.Bed.Log.Clear();

        // With 5 packs bought the first entry fails and checking stops there. "nonsense" is never
        // reached, which the empty warning list proves.
        _bed.Bed.Save.ShopSaveData.BuyAmountCreditBuffs[BuffType.Health] = 5;
        Assert.False(Validator.Validate("health amount >= 10; nonsense", View.None));
        Assert.Empty(_bed.Bed.Log.Lines(LogType.Warning));
    }

    [Fact]
    public void The_purchase_condition_comes_from_the_first_entry_only()
    {
        // Puts the text in the fourth argument, the condition for buying, and leaves the third,
        // the requirement for being shown, empty.
        static ShopConfig Pur(string? pur) => new(10, null, null, pur, PurchaseOptions.Crystals);
        var item = (string? pur) => new ItemTemplate("x", 1, Pur(pur));

        Assert.Equal(PurchaseCondition.None, Validator.ValidatePurchaseCondition(item(null)));
        Assert.Equal(new PurchaseCondition(false, PurchaseConditionType.FactionLevelMilitary, 3), Validator.ValidatePurchaseCondition(item("military level >= 3; vip >= 1")));
        // The condition is now met although "vip >= 1" would fail at VIP index 0, so the second
        // entry has no say.
        _bed.Environment.Levels[FactionType.Military] = 3;
        Assert.Equal(new PurchaseCondition(true, PurchaseConditionType.FactionLevelMilitary, 3), Validator.ValidatePurchaseCondition(item("military level >= 3; vip >= 1")));
        // The military entry would pass at level 3, but it stands second. The leading VIP entry
        // fails and has no condition kind of its own, so the result is None with value 0.
        Assert.Equal(new PurchaseCondition(false, PurchaseConditionType.None, 0), Validator.ValidatePurchaseCondition(item("vip >= 1; military level >= 1")));
        // The kind is read with the letter case kept; passing is tested on the lowered text.
        Assert.Equal(new PurchaseCondition(true, PurchaseConditionType.FactionLevelScientists, 0), Validator.ValidatePurchaseCondition(item(" scientists level >= 0 ")));
        Assert.Equal(new PurchaseCondition(true, PurchaseConditionType.None, 0), Validator.ValidatePurchaseCondition(item("Scientists level >= 0")));
    }

    [Fact]
    public void A_configuration_without_purchase_options_is_never_offered()
    {
        // Both items have the same prices and no requirement. Only the purchase options differ, so
        // they alone decide the result.
        Assert.False(Validator.ValidateShopRequirement(new ItemTemplate("x", 1, new ShopConfig(1, 1, null, null, PurchaseOptions.None)), View.None));
        Assert.True(Validator.ValidateShopRequirement(new ItemTemplate("x", 1, new ShopConfig(1, 1, null, null, PurchaseOptions.Cash)), View.None));
    }
}

public sealed class ShopStockTests : IDisposable
{
    private const double Midnight = 1_699_920_000; // a UTC midnight shortly before the bed's start
    private readonly ShopBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private ShopManager Shop => _bed.Shop;

    /// <summary>
    /// The offsets are seconds after midnight. One second before 06:00 still belongs to the period
    /// from 00:00, while 06:00 itself already starts the next. At 23:59 the period began at 18:00
    /// and the next point is 24:00, the following midnight.
    /// </summary>
    [Theory]
    [InlineData(6 * 3600 - 1, 0, 6 * 3600)]
    [InlineData(6 * 3600, 6 * 3600, 12 * 3600)]
    [InlineData(23 * 3600 + 59 * 60, 18 * 3600, 24 * 3600)]
    public void The_refresh_grid_moves_on_at_each_six_hour_point(double sinceMidnight, double current, double next)
    {
        _bed.Bed.Clock.Set(Midnight + sinceMidnight);
        Assert.Equal((Midnight + current, Midnight + next), (Shop.CurrentRefreshTime, Shop.NextRefreshTime));
    }

    [Fact]
    public void A_fresh_profile_draws_a_restart_within_the_period_reloads_it_and_the_next_grid_point_draws_anew()
    {
        var save = _bed.Bed.Save.ShopSaveData;
        _bed.Bed.Clock.Set(Midnight + 3600);
        // Nothing has been drawn on this profile yet, so a refresh is due although no grid point
        // has just passed.
        Assert.True(Shop.IsRefreshDue);
        var refreshed = 0;
        Shop.OnShopRefreshed += () => refreshed++;
        _bed.Bed.Log.Host.RunUntilDone(Shop.InitializeAsync());

        Assert.Equal(1, refreshed);
        // The save keeps the moment of the draw, 01:00, and not the grid point at which the period
        // began.
        Assert.Equal(Midnight + 3600, save.LastRefreshTimeStamp);
        var stored = save.OfferedItemsOnPlanet["planet_a"];
        Assert.Equal(stored.CurrentWeaponOffers, Shop.PeriodicWeapons.Select(w => w.ItemConfig.ItemId));
        Assert.NotEmpty(Shop.PeriodicWeapons);
        var first = Ids();

        // 05:00 lies in the same 00:00 to 06:00 period as the draw, so a second initialisation
        // must bring back the stored stock and leave the counter at 1.
        _bed.Bed.Clock.Set(Midnight + 5 * 3600);
        Assert.False(Shop.IsRefreshDue);
        _bed.Bed.Log.Host.RunUntilDone(Shop.InitializeAsync());
        Assert.Equal((1, first), (refreshed, Ids()));

        // A planet without stored stock gets its own draw within the same period. Going back to
        // the first planet reloads its stock, so the counter stays at 2.
        _bed.Environment.MovePlanet("planet_b", 1);
        Assert.Equal(2, refreshed);
        Assert.Equal(["planet_a", "planet_b"], save.OfferedItemsOnPlanet.Keys.Order());
        _bed.Environment.MovePlanet("planet_a", 0);
        Assert.Equal((2, first), (refreshed, Ids()));

        // A new period clears the stock of all planets before drawing, which is why planet_b is
        // gone from the save and only the current planet is left.
        _bed.Bed.Clock.Set(Midnight + 6 * 3600);
        Assert.True(Shop.IsRefreshDue);
        _bed.Bed.Log.Host.RunUntilDone(Shop.InitializeAsync());
        Assert.Equal(3, refreshed);
        Assert.Equal(["planet_a"], save.OfferedItemsOnPlanet.Keys);

        // A reload lists the stored ids in configuration order, so ties may sort differently from the draw.
        string Ids() => string.Join(",", Shop.PeriodicShips.Concat<IShopItem>(Shop.PeriodicWeapons).Concat(Shop.PeriodicModules).Select(i => i.Config.ItemId).Order());
    }

    [Fact]
    public void The_countdown_draws_a_new_stock_once_its_grid_point_has_passed_and_aims_at_the_next()
    {
        _bed.Bed.Clock.Set(Midnight + 3600);
        var offersAtDraw = new List<int>();
        // Records how many special offers exist at the moment of each draw, so one list shows both
        // how often the shop drew and what was ready by then.
        Shop.OnShopRefreshed += () => offersAtDraw.Add(Shop.SpecialOffers.Count);
        _bed.Bed.Log.Host.RunUntilDone(Shop.InitializeAsync());
        // The special offers are there before the first draw.
        Assert.Single(offersAtDraw);
        Assert.True(offersAtDraw[0] > 0);
        var timer = Shop.RefreshEventTimer;
        Assert.Equal(Midnight + 6 * 3600, timer.CompletionTime);

        // 3 hours, 59 minutes and 59.6 seconds remain, and the text rounds that to four hours.
        _bed.Bed.Clock.Set(Midnight + 2 * 3600 + 0.4);
        Assert.Equal("04:00:00", timer.CurrentTimeUntilFinishedString);
        // The grid point itself is not past yet.
        _bed.Bed.Clock.Set(Midnight + 6 * 3600);
        Assert.Single(offersAtDraw);
        // One second past the point triggers the draw. The timer then aims at 12:00, while the
        // stored time is the moment of the draw, 06:00:01.
        _bed.Bed.Clock.Set(Midnight + 6 * 3600 + 1);
        Assert.Equal(2, offersAtDraw.Count);
        Assert.Equal(Midnight + 12 * 3600, timer.CompletionTime);
        Assert.Equal(Midnight + 6 * 3600 + 1, _bed.Bed.Save.ShopSaveData.LastRefreshTimeStamp);
    }

    [Fact]
    public void The_trader_screens_countdown_shows_the_timers_rounded_text_on_every_label()
    {
        _bed.Bed.Clock.Set(Midnight + 3600);
        _bed.Bed.Log.Host.RunUntilDone(Shop.InitializeAsync());
        var canvas = Zephrane.Engine.UI.UiNode.ScreenCanvas(SceneManager.ActiveScene, "Canvas");
        var labels = new[] { canvas.Add("A").Text("-").Get<Zephrane.Engine.UI.Label>(), canvas.Add("B").Text("-").Get<Zephrane.Engine.UI.Label>() };
        // The display gets its shop and labels in the callback, and a frame runs before the clock
        // moves, so it is already following the timer when the first text is checked.
        var display = SceneManager.ActiveScene.CreateObject("Trader").Add<ShopDisplay>(d => { d.Shop = Shop; d.TimeUntilRefreshTexts = labels.ToList(); });
        _bed.Bed.Log.Host.RunFrame();

        // 59 minutes 59.6 seconds left: rounded to the hour (flooring would read 00:59:59).
        _bed.Bed.Clock.Set(Midnight + 6 * 3600 - 3599.6);
        Assert.Equal(["01:00:00", "01:00:00"], labels.Select(l => l.Text));
        // With 0.3 seconds left the text rounds down to zero although the grid point has not been
        // reached.
        _bed.Bed.Clock.Set(Midnight + 6 * 3600 - 0.3);
        Assert.Equal(["00:00:00", "00:00:00"], labels.Select(l => l.Text));

        // A destroyed screen no longer writes.
        display.Owner.DestroyImmediate();
        // Resetting the text makes a late write visible, and the clock then passes the grid point,
        // where the countdown would otherwise change.
        labels[0].Text = "-";
        _bed.Bed.Clock.Set(Midnight + 6 * 3600 + 1);
        Assert.Equal("-", labels[0].Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bundles_description_names_its_first_ship_and_one_without_a_ship_looks_no_ship_name_up(bool withShip)
    {
        var ship = Shop.AllShipConfigs[0].ItemId;
        // The weapon comes first and a second ship follows, so the name must come from the first
        // entry of the ship kind and not from the first entry of the bundle.
        var items = new List<BundleItem> { new(BundleItemType.Weapon, "blaster_2") };
        if (withShip) items.AddRange([new BundleItem(BundleItemType.Ship, ship), new BundleItem(BundleItemType.Ship, "other")]);
        var bundle = new BundleConfig("pack", items, [], ShopConfig.FromCrystalPrice(5));
        // Building the bed may already have translated texts, and the comparison below needs only
        // the keys of this one item.
        _bed.Environment.TranslatedKeys.Clear();

        using var item = Shop.GetItemInstance(bundle);

        Assert.Equal("T:specialpack_pack_desc", item.Description);
        // The fake translation has no place for a ship name, so the description reads the same in
        // both cases. Only the looked-up keys, with the ship's name first, tell them apart.
        Assert.Equal(withShip ? ["ship_" + ship + "_name", "specialpack_pack_desc"] : ["specialpack_pack_desc"], _bed.Environment.TranslatedKeys);
    }

    [Fact]
    public void All_shop_items_run_ships_weapons_specials_modules_packs_bundles_offers_and_conditions_hold_a_value_from_the_start()
    {
        var config = _bed.Bed.Config;
        // The comparison covers order as well as content, so a kind added to AllShopItems or moved
        // within it must be changed here too.
        var expected = Shop.AllShipConfigs.Cast<IItemConfig>().Concat(Shop.AllWeaponConfigs).Concat(Shop.AllSpecialItemConfigs)
            .Concat(Shop.AllShipModuleConfigs).Concat(Shop.AllWeaponModuleConfigs).Concat(config.ShopConfigData.CurrencyPackConfigs)
            .Concat(config.ShopConfigData.MiscPackConfigs).Concat(config.ShopConfigData.BundleConfigs).Concat(config.ShopConfigData.SpecialOffers);
        Assert.Equal(expected, Shop.AllShopItems);
        // The property holds a value before any purchase, so a new subscriber gets one call at
        // once instead of waiting for a change.
        Assert.Equal(R3.Unit.Default, Shop.PurchaseConditionsUpdated.CurrentValue);
    }

    [Fact]
    public void A_stored_stock_with_three_empty_lists_counts_as_absent()
    {
        _bed.Bed.Clock.Set(Midnight + 3600);
        // 00:30 lies in the same period as the current 01:00, so time alone calls for no refresh.
        // The draw that follows must come from the stored stock being treated as absent.
        _bed.Bed.Save.ShopSaveData.LastRefreshTimeStamp = Midnight + 1800;
        _bed.Bed.Save.ShopSaveData.OfferedItemsOnPlanet["planet_a"] = new Drom.SaveLoad.OfferedItems { CurrentShipOffers = [], CurrentWeaponOffers = [] };
        Assert.False(Shop.TryLoadPeriodicShopItems());
        _bed.Bed.Log.Host.RunUntilDone(Shop.InitializeAsync());
        Assert.NotEmpty(_bed.Bed.Save.ShopSaveData.OfferedItemsOnPlanet["planet_a"].CurrentWeaponOffers!);
    }

    [Fact]
    public void Slots_never_get_the_same_item_twice_and_an_unfillable_slot_is_logged_and_left_out()
    {
        var candidates = Enumerable.Range(1, 3).Select(i => new ItemTemplate("c" + i, i, ShopConfig.FromCrystalPrice(1))).ToList();
        var any = new ShopInventorySlot(ItemRestriction.Any, 1, 5, false, null);
        var forCash = new ShopInventorySlot(ItemRestriction.ForCash, 1, 5, false, null);
        // One key per candidate, in the order c1, c2, c3. A further draw would throw on the empty
        // queue, so the test also limits how often the shop asks for a random value.
        var keys = new Queue<float>([0.5f, 0.1f, 0.5f]);
        Shop.RandomValue = () => keys.Dequeue();

        // The first two slots take c2 and c1. The cash slot finds nothing, as the candidates sell
        // for crystals, and c3 stays free for the fourth slot. The last slot then has no candidate
        // left, so two errors are logged in that order.
        var picked = Shop.GetConfigsForSlots([any, any, forCash, any, any], candidates);

        // c2 draws the smallest key; c1 and c3 tie and keep their order.
        Assert.Equal(["c2", "c1", "c3"], picked.Select(c => c.ItemId));
        Assert.Equal(
            ["<color=red>[ShopManager]</color>Could not find item for shop slot. , " + forCash.ValueRange,
             "<color=red>[ShopManager]</color>Could not find item for shop slot. , " + any.ValueRange],
            _bed.Bed.Log.Lines(LogType.Error).Take(2));
    }

    [Fact]
    public void Sorting_a_reversed_list_reports_only_moves_and_ends_sorted()
    {
        var list = new ShopItemList<CurrencyPackShopItem>();
        var packs = Enumerable.Range(1, 5).Reverse()
            .Select(t => Shop.GetItemInstance(new CurrencyPack("p" + t, t, CurrencyType.Crystals, 10, 0, 0, ShopConfig.FromCrystalPrice(1)))).ToList();
        // The list is filled before the handlers are attached, so the recorded events come from
        // sorting alone.
        list.Rebuild(packs);
        var events = new List<string>();
        list.Added += (_, _) => events.Add("add");
        list.Removed += (_, _) => events.Add("remove");
        list.Reset += () => events.Add("reset");
        list.Moved += (_, _) => events.Add("move");

        ShopManager.SortShopItems<CurrencyPackShopItem, CurrencyPack>(list);

        Assert.Equal(["p1", "p2", "p3", "p4", "p5"], list.Select(p => p.ItemConfig.ItemId));
        // Needed because Assert.All passes on an empty list, which would hide a sort that reports
        // nothing.
        Assert.NotEmpty(events);
        Assert.All(events, e => Assert.Equal("move", e));
    }

    [Fact]
    public void Ships_with_equal_keys_are_ordered_by_name_and_lower_condition_values_come_first()
    {
        var ships = _bed.Bed.Config.ShipsConfigData.PlayerShipConfigList!;
        var list = new ShopItemList<ShipShopItem>();
        // Given in an order that matches neither the options nor the names, so a sort that leaves
        // the list alone fails. Fighter leads on its options, then the name settles the tie
        // between default and phoenix.
        list.Rebuild(new[] { "phoenix", "fighter", "default" }.Select(id => Shop.GetItemInstance(ships.First(s => s.Id == id))));
        ShopManager.SortShopItems<ShipShopItem, PlayerShipConfig>(list);
        // fighter sells for credits only (options 1), the others for both (3).
        Assert.Equal(["fighter", "default", "phoenix"], list.Select(s => s.ItemConfig.Id));
    }
}

public sealed class ShopItemTextTests : IDisposable
{
    private readonly ShopBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Credits have a space before the sprite and crystals have none. A price of zero is replaced
    /// by the translated text for free items.
    /// </summary>
    [Theory]
    [InlineData(60000, 2400, "60.000 <sprite name=\"credits\">", "2.400<sprite name=\"crystals\">")]
    [InlineData(1750, 5, "1.750 <sprite name=\"credits\">", "5<sprite name=\"crystals\">")]
    [InlineData(0, 0, "T:shop_free_collect", "T:shop_free_collect")]
    public void Price_texts_group_thousands_with_a_dot(int credits, int crystals, string creditText, string crystalText)
    {
        // ShopConfig takes the crystal price first and the credit price second, the reverse of
        // this test's parameters.
        var config = new ItemTemplate("x", 1, new ShopConfig(crystals, credits, null, null, PurchaseOptions.Credits | PurchaseOptions.Crystals));
        Assert.Equal((creditText, crystalText), (ShopPrices.GetCreditValueString(config, _bed.Environment.Translate), ShopPrices.GetCrystalValueString(config, _bed.Environment.Translate)));
        // An item priced in crystals only also reads as free when asked for its credit text, so
        // callers must check the purchase options before showing it.
        Assert.Equal("T:shop_free_collect", ShopPrices.GetCreditValueString(new ItemTemplate("y", 1, ShopConfig.FromCrystalPrice(3)), _bed.Environment.Translate));
    }

    [Fact]
    public void A_special_item_entry_is_named_by_its_template_and_a_repair_kit_by_its_id_and_neither_can_be_granted()
    {
        var special = _bed.Bed.Config.ItemsConfigData.GetSpecialConfigByID("bomb_1")!;
        using var item = new SpecialItemShopItem(special, _bed.Shop);
        using var repair = new RepairConsumableShopItem(new RepairConsumableTemplate("repair_kit", true, 60f, ShopConfig.FromCrystalPrice(5)), _bed.Shop);
        Assert.Equal(("T:specialitem_bomb_1_name", "repair_kit"), (item.Name, repair.Name));

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => _bed.Bed.Log.Host.RunUntilDone(_bed.Shop.ReceiveShopItemAsync(repair)));
        Assert.Equal("ShopItem", error.ParamName);
        // Only the start is compared, because ArgumentOutOfRangeException adds the parameter name
        // to its message.
        Assert.StartsWith("No purchasing logic implemented for this item type.", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Name_keys_cut_the_variant_and_every_damage_type_prefix_and_specials_keep_their_full_id()
    {
        // The name key drops everything from "$" and then both "projectile_" parts, so this id
        // shrinks to "blaster_1" and gives "weapon_blaster_1_name".
        var weapon = new WeaponItemTemplate("projectile_blaster_projectile_1$b", "t", "t", 1, false,
            new Drom.Weapons.WeaponParameters(1f, 1f, 1f, 0f, 0, false, false, false, false, WeaponTypes.Projectile), ShopConfig.FromCrystalPrice(1));
        var special = _bed.Bed.Config.ItemsConfigData.GetSpecialConfigByID("bomb_1")!;
        var module = _bed.Bed.Config.ItemsConfigData.GetWeaponModuleConfigByID("barrel_1")!;

        using var w = _bed.Shop.GetWeaponShopItemInstance(weapon);
        // The same factory method accepts a special and marks it as such, which changes the key's
        // prefix to "superweapon" and keeps "bomb_1" whole.
        using var s = _bed.Shop.GetWeaponShopItemInstance(special);
        using var m = _bed.Shop.GetModuleShopItemInstance(module);
        Assert.Equal(("T:weapon_blaster_1_name", "T:superweapon_bomb_1_name", "T:weaponmodule_barrel_1_name"), (w.Name, s.Name, m.Name));
        Assert.Equal(WeaponShopItem.WeaponType.Special, s.Type);
        // Each factory rejects the other's kind, but with a different exception type, which
        // matters to code that catches them.
        Assert.Throws<ArgumentOutOfRangeException>(() => _bed.Shop.GetWeaponShopItemInstance(module));
        Assert.Throws<InvalidOperationException>(() => _bed.Shop.GetModuleShopItemInstance(weapon));
    }

    [Fact]
    public void Commands_exist_only_for_the_configured_currencies()
    {
        using var crystalsOnly = _bed.Shop.GetWeaponShopItemInstance(new WeaponItemTemplate("w", "t", "t", 1, false,
            new Drom.Weapons.WeaponParameters(1f, 1f, 1f, 0f, 0, false, false, false, false, WeaponTypes.Laser), ShopConfig.FromCrystalPrice(1)));
        // A missing currency is a null command and not a disabled one, so users of an item must
        // test for null before binding or executing it.
        Assert.Null(crystalsOnly.PurchaseWithCredits);
        Assert.NotNull(crystalsOnly.PurchaseWithCrystals);
    }
}
