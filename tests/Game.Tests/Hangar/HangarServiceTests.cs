/*
 * Exercises the hangar's repair, sale, insurance and ammunition popups together with the repair
 * panel, by clicking their buttons and checking money, ship state and stock afterwards. ServiceBed
 * joins a HangarBed to a ShopManager whose environment works on the same player state, so a
 * purchase made in a popup shows up in the view models that the tests read. A typical test
 * prepares the viewed ship or the balance, runs a frame, opens a popup, clicks, and then hands the
 * popup's Pending task to Finish. Frames advance only when a test asks for them, so the place of
 * each Frames call decides what the UI has already seen. Pure price and time formatting rules are
 * checked without a scene.
 */
using Drom.Config;
using Drom.Inventory;
using Drom.Player;
using Drom.Weapons;
using Drom.SaveLoad;
using Drom.Shop;
using Drom.UI;
using Drom.UI.Inventory;
using Zephrane.Engine;
using Zephrane.Engine.UI;
using Zephrane.Game.Tests.Shop;

namespace Zephrane.Game.Tests.Hangar;

/// <summary>The hangar over the test profile with a shop in its scene that pays and grants for real.</summary>
internal sealed class ServiceBed : IDisposable
{
    /// <summary>
    /// Builds the hangar first, because the shop environment, the shop object and the popup
    /// templates hang on its state and scene. The names in extraShips go straight to HangarBed;
    /// with none given the bed has only what the test profile holds.
    /// </summary>
    public ServiceBed(params string[] extraShips)
    {
        Hangar = new HangarBed(extraShips);
        try
        {
            Environment = new FakeShopEnvironment(Hangar.State);
            Shop = Hangar.Display.Owner.Scene!.CreateObject("Shop").AddComponent<ShopManager>();
            Shop.Environment = Environment;
            // A delegate rather than a value, so the fleet is looked up when the shop asks for it
            // and not when the bed is built.
            Shop.InsuredFleet = () => Hangar.Fleet;
            Hangar.Display.RepairPopup = PopupTemplates.RepairPopup;
            Hangar.Display.InsurancePopup = PopupTemplates.InsurancePopup;
            // Special slots hold their own ammunition template, so it is set per slot and not once
            // on the display like the repair and insurance ones.
            foreach (var special in Hangar.Display.EditShipDisplay!.ShipDisplaySpecialSlots) special.AmmunitionPopup = PopupTemplates.AmmunitionPopup;
            Hangar.Frames(1);
        }
        catch
        {
            // A constructor that throws leaves the caller's using with nothing to dispose, so the
            // hangar is released here. The bare throw keeps the original stack trace.
            Hangar.Dispose();
            throw;
        }
    }

    public HangarBed Hangar { get; }
    public FakeShopEnvironment Environment { get; }
    public ShopManager Shop { get; }
    public FleetViewModel Fleet => Hangar.Fleet;
    public CurrencyViewModel Currency => Hangar.State.Currency;
    public ShipViewModel Viewed => Fleet.ViewedShip.Value;

    /// <summary>
    /// Searches inactive objects too, skips those whose owner is already dead, and takes the last
    /// match, or null when none is left. A popup that is still closing counts as open, so run
    /// frames before expecting null.
    /// </summary>
    public T? Open<T>() where T : Popup => Hangar.Manager.PopupHook!.GetComponentsInChildren<T>(true).LastOrDefault(p => p.Owner.IsAlive());

    /// <summary>Runs frames until the task is done, then a few more so closing popups leave.</summary>
    public void Finish(Task task)
    {
        // Pumps the host until the task completes, since the work behind a click may need several
        // frames.
        Hangar.State.Log.Host.RunUntilDone(task);
        Hangar.Frames(20);
    }

    /// <summary>
    /// Only the hangar is disposed; the shop object lives in its scene.
    /// </summary>
    public void Dispose() => Hangar.Dispose();
}

public class ShipRepairDisplayTests
{
    /// <summary>
    /// Fractions are cut, not rounded: 3.7 gives 3 seconds. 3909 is 1 × 3600 + 5 × 60 + 9, hence
    /// 01:05:09, and 90061 is 86400 + 3661, of which only the 3661 shows. Negative time is held at
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(3.7, "00:00:03")]
    [InlineData(3909, "01:05:09")]
    [InlineData(90061, "01:01:01")] // a whole day is not shown
    [InlineData(0, "00:00:00")]
    [InlineData(-5, "00:00:00")]
    public void Remaining_time_shows_hours_minutes_seconds_with_two_digits(double seconds, string expected) =>
        Assert.Equal(expected, ShipRepairDisplay.RemainingText(seconds));

    [Fact]
    public void The_panel_follows_the_viewed_ship_and_shows_only_while_it_is_under_repair()
    {
        using var bed = new ServiceBed("fighter");
        // Kept in a local because Viewed follows the fleet's current selection and would mean
        // another ship after ShowNextShip.
        var repaired = bed.Viewed;
        repaired.SetCurrentHealth(40f);
        repaired.StartShipRepair();
        bed.Hangar.Frames(1);
        var panel = bed.Hangar.Display.ShipRepairDisplay!;
        Assert.Equal(1f, panel.CanvasGroup!.Alpha);
        Assert.True(panel.CanvasGroup.BlocksRaycasts);
        // Time and price are remembered here, to prove further down that they come back unchanged
        // when the ship is viewed again.
        var shown = panel.RemainingDurationText!.Text;
        var price = panel.SkipRepairButton!.ValueText!.Text;
        Assert.Equal(ShipRepairDisplay.RemainingText(repaired.RemainingRepairDuration.CurrentValue), shown);
        Assert.Equal(ShopPrices.FormatCrystalValue(repaired.SkipRepairCrystalCosts.CurrentValue), price);

        // No frame runs between the switch and the checks, so the panel has to react to the
        // selection itself and not wait for its next update.
        bed.Hangar.Display.ShowNextShip();
        Assert.Equal(0f, panel.CanvasGroup.Alpha);
        Assert.False(panel.CanvasGroup.Interactable);

        bed.Hangar.Display.ShowPrevShip();
        Assert.Equal(1f, panel.CanvasGroup.Alpha);
        Assert.Equal(shown, panel.RemainingDurationText.Text);
        Assert.Equal(price, panel.SkipRepairButton.ValueText.Text);
    }

    [Fact]
    public void Skipping_without_enough_crystals_asks_for_crystals_and_keeps_the_repair_running()
    {
        using var bed = new ServiceBed("fighter");
        bed.Fleet.ViewedShip.Value = bed.Fleet.ShipViewModels[1];
        var ship = bed.Viewed;
        ship.SetCurrentHealth(10f);
        ship.StartShipRepair();
        bed.Hangar.Frames(1);
        // Guards the setup: if the profile could already afford the skip, the refusal below would
        // prove nothing.
        Assert.True(ship.SkipRepairCrystalCosts.CurrentValue > bed.Currency.Crystals.CurrentValue);

        bed.Hangar.Display.ShipRepairDisplay!.SkipRepairButton!.Button!.OnClick.Invoke();

        Assert.Equal(1, bed.Hangar.State.Shop.MissingCrystalPopups);
        Assert.Equal(ShipState.IsBeingRepaired, ship.CurrentShipState.Value);

        // Adding the whole cost is enough whatever the balance was, so the same button must now
        // succeed.
        bed.Currency.AddCrystals(ship.SkipRepairCrystalCosts.CurrentValue);
        bed.Hangar.Display.ShipRepairDisplay.SkipRepairButton.Button!.OnClick.Invoke();
        Assert.Equal(ShipState.Active, ship.CurrentShipState.Value);
        // The ship is active straight after the click, while the panel is given one frame to hide.
        bed.Hangar.Frames(1);
        Assert.Equal(0f, bed.Hangar.Display.ShipRepairDisplay.CanvasGroup!.Alpha);
    }
}

public class RepairPopupTests
{
    /// <summary>The starter ship repairs for nothing when the player has no credits; this one always has a price.</summary>
    private static ServiceBed Fighter()
    {
        var bed = new ServiceBed("fighter");
        bed.Fleet.ViewedShip.Value = bed.Fleet.ShipViewModels[1];
        return bed;
    }

    /// <summary>
    /// The frame before the click lets the screen take in health set just before; the one after
    /// lets the new popup fill itself. IsType also fails on null, so callers get a popup or a
    /// failed test.
    /// </summary>
    private static RepairPopup OpenRepair(ServiceBed bed)
    {
        bed.Hangar.Frames(1);
        bed.Hangar.Display.RepairShipButton!.OnClick.Invoke();
        bed.Hangar.Frames(1);
        return Assert.IsType<RepairPopup>(bed.Open<RepairPopup>());
    }

    /// <summary>
    /// Only the permanently destroyed state has a title of its own. Damaged and destroyed ships
    /// share one and differ in the description.
    /// </summary>
    public static TheoryData<ShipState, string, string> States => new()
    {
        // State, title key, description key.
        { ShipState.Active, "popup_repair_header_name", "popup_repair_damaged_desc" },
        { ShipState.Destroyed, "popup_repair_header_name", "popup_repair_destroyed_desc" },
        { ShipState.PermaDestroyed, "popup_repair_destroy_header_name", "popup_repair_permadestroyed_desc" },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Title_description_and_price_follow_the_ship_state(ShipState state, string title, string description)
    {
        using var bed = new ServiceBed("fighter");
        bed.Fleet.ViewedShip.Value = bed.Fleet.ShipViewModels[1];
        var ship = bed.Viewed;
        ship.SetCurrentHealth(state == ShipState.Active ? 30f : 0f);
        // Written after the health, so the state under test stands whatever setting the health did
        // to it.
        ship.CurrentShipState.Value = state;
        bed.Hangar.Frames(1);

        var popup = new RepairPopupProbe(bed).Open();

        // A permanently destroyed ship is priced as a replacement, the other two states as a
        // repair.
        var costs = state == ShipState.PermaDestroyed ? ship.CalculateCurrentCreditsReplacementCosts() : ship.CalculateCurrentCreditsRepairCosts();
        Assert.Equal(costs, popup.Costs);
        Assert.Equal(UiText.Translate(title), popup.TitleText!.Text);
        Assert.Equal(HangarServiceTexts.Format(description, HangarServiceTexts.CreditAmount(costs)), popup.DescriptionText!.Text);
        // The comparison above would also pass if both sides kept an unfilled placeholder, so that
        // is ruled out separately.
        Assert.DoesNotContain("{0}", popup.DescriptionText.Text);
    }

    /// <summary>Opens the popup directly for a state the fleet screen's button would not offer.</summary>
    private sealed class RepairPopupProbe(ServiceBed bed)
    {
        public RepairPopup Open()
        {
            var popup = bed.Hangar.Manager.CreatePopup<RepairPopup>(PopupTemplates.RepairPopup)!;
            // The fleet is handed over before the first frame, so the popup has a ship to describe
            // when that frame runs.
            popup.FleetViewModel = bed.Fleet;
            bed.Hangar.Frames(1);
            return popup;
        }
    }

    [Fact]
    public void Yes_pays_the_shown_price_starts_the_repair_and_closes_once_for_a_double_tap()
    {
        using var bed = Fighter();
        bed.Viewed.SetCurrentHealth(40f);
        var popup = OpenRepair(bed);
        // Read before paying, while the ship is still damaged and the repair has not started.
        var crystals = bed.Viewed.CalculateCurrentCrystalsRepairCosts();

        popup.YesButton!.OnClick.Invoke();
        // No frame runs between the two clicks, so the popup is still there for the second. The
        // single entry expected in Purchases shows that it was ignored.
        popup.YesButton.OnClick.Invoke();
        bed.Finish(popup.Pending);

        Assert.Equal([(popup.Costs, crystals)], bed.Hangar.State.Shop.Purchases);
        Assert.Equal(ShipState.IsBeingRepaired, bed.Viewed.CurrentShipState.Value);
        Assert.Null(bed.Open<RepairPopup>());
    }

    [Fact]
    public void A_refused_payment_starts_no_repair_and_still_closes()
    {
        using var bed = Fighter();
        bed.Viewed.SetCurrentHealth(40f);
        // Makes the fake shop turn the payment down; Pending must still complete and the popup
        // still close.
        bed.Hangar.State.Shop.Pays = false;
        var popup = OpenRepair(bed);

        popup.YesButton!.OnClick.Invoke();
        bed.Finish(popup.Pending);

        Assert.Equal(ShipState.Active, bed.Viewed.CurrentShipState.Value);
        Assert.Equal(40f, bed.Viewed.CurrentHealth.CurrentValue);
        Assert.Null(bed.Open<RepairPopup>());
    }

    [Fact]
    public void A_lost_ship_is_replaced_at_full_health_from_the_replace_button()
    {
        using var bed = new ServiceBed("fighter");
        bed.Fleet.ViewedShip.Value = bed.Fleet.ShipViewModels[1];
        var ship = bed.Viewed;
        ship.SetCurrentHealth(0f);
        // Zero health alone is not enough here: the replace button is checked for the permanently
        // destroyed state, and a frame is run before looking at it.
        ship.CurrentShipState.Value = ShipState.PermaDestroyed;
        bed.Hangar.Frames(1);
        var replace = bed.Hangar.Display.BuyReplacementShipButton!;
        Assert.True(replace.Owner.ActiveSelf);

        replace.OnClick.Invoke();
        bed.Hangar.Frames(1);
        var popup = bed.Open<RepairPopup>()!;
        popup.YesButton!.OnClick.Invoke();
        bed.Finish(popup.Pending);

        // The expected costs are worked out after the replacement, so this holds only if the
        // replacement price does not change with the ship's recovery.
        Assert.Equal([(ship.CalculateCurrentCreditsReplacementCosts(), ship.CalculateCurrentCrystalsReplacementCosts())], bed.Hangar.State.Shop.Purchases);
        Assert.Equal(ShipState.Active, ship.CurrentShipState.Value);
        Assert.Equal(ship.ShipParameterValues.MaxHealth, ship.CurrentHealth.CurrentValue);
        Assert.False(replace.Owner.ActiveSelf);
    }

    [Fact]
    public void No_and_close_take_the_popup_away_without_paying()
    {
        using var bed = new ServiceBed();
        bed.Viewed.SetCurrentHealth(40f);
        // Both ways out run in the same bed, so the second round also shows that the popup can be
        // opened again after being dismissed.
        foreach (var pick in new Func<RepairPopup, Button?>[] { p => p.NoButton, p => p.CloseButton })
        {
            var popup = OpenRepair(bed);
            pick(popup)!.OnClick.Invoke();
            // Dismissing is not followed through Pending, so frames are run directly to let the
            // popup leave.
            bed.Hangar.Frames(20);
            Assert.Null(bed.Open<RepairPopup>());
        }
        Assert.Empty(bed.Hangar.State.Shop.Purchases);
        Assert.Equal(ShipState.Active, bed.Viewed.CurrentShipState.Value);
    }
}

public class SellItemPopupTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_answer_is_returned_and_a_second_one_ignored(bool sell)
    {
        // A plain HangarBed is enough, because this popup only returns an answer and the test buys
        // nothing.
        using var bed = new HangarBed();
        var popup = bed.Manager.CreatePopup<SellItemPopup>(PopupTemplates.SellItemPopup)!;
        // Show returns a task that stays open until a button is clicked; its result is true for
        // selling and false for closing.
        var answer = popup.Show(2500);
        bed.Frames(1);
        Assert.False(answer.IsCompleted);
        Assert.Equal(string.Format(UiText.Translate("popup_sell_desc"), HangarServiceTexts.CreditAmount(2500)), popup.Text!.Text);

        (sell ? popup.SellButton : popup.CloseButton)!.OnClick.Invoke();
        (sell ? popup.CloseButton : popup.SellButton)!.OnClick.Invoke();

        // The task has to carry the first click's answer even though the opposite button was
        // clicked right after it.
        Assert.Equal(sell, bed.State.Log.Host.RunUntilDone(answer));
        bed.Frames(20);
        Assert.False(popup.Owner.IsAlive());
    }

    [Fact]
    public void Taken_away_by_the_back_key_it_answers_no_instead_of_waiting_forever()
    {
        using var bed = new HangarBed();
        var popup = bed.Manager.CreatePopup<SellItemPopup>(PopupTemplates.SellItemPopup)!;
        var answer = popup.Show(10);
        bed.Frames(1);
        // Back removes the popup without touching its buttons, so the pending answer must be
        // settled by the removal itself. Otherwise the caller of Show would never continue.
        bed.State.Log.Host.RunUntilDone(bed.Manager.Back());
        Assert.False(bed.State.Log.Host.RunUntilDone(answer));
    }
}

public class ConsumablePopupTests
{
    /// <summary>
    /// The first argument counts purchases already made, so 4 prices the fifth purchase at 100 and
    /// 5 prices the sixth at 1750. From 19 on the top price stays, however large the count.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(4, 100)]
    [InlineData(5, 1750)]
    [InlineData(14, 60000)]
    [InlineData(19, 1080000)]
    [InlineData(20, 1080000)]
    [InlineData(500, 1080000)]
    public void Credit_price_of_ammunition_rises_by_tiers_of_earlier_purchases(int bought, int price) =>
        Assert.Equal(price, AmmunitionPopup.CreditPrice(AmmunitionConfig.GetDefault(), bought));

    [Fact]
    public void Without_price_borders_ammunition_cannot_be_paid_in_credits()
    {
        var config = Newtonsoft.Json.JsonConvert.DeserializeObject<AmmunitionConfig>("{\"creditsPrices\":[],\"creditsBorder\":[],\"crystalPrices\":{}}")!;
        // With no tiers to pick from the price becomes the largest int instead of zero, so an
        // empty configuration does not give ammunition away.
        Assert.Equal(int.MaxValue, AmmunitionPopup.CreditPrice(config, 0));
    }

    [Fact]
    public void Three_insurance_tokens_cost_twice_the_crystal_multiplier_times_the_tier()
    {
        var ship = new PlayerShipConfig("tier3", 3, "tier3 beauty", ShipClass.Fighter,
            new PlayerShipParameters(5f, 20f, 20f, 100f, 40f, 4f, 0, 1.5f, 4, 60f, ArmorModifier.GetDefault, WeaponModifier.GetDefault),
            [], 0, false, new ShopConfig(40, 1002, null, null, PurchaseOptions.Credits));
        // With multipliers 0.25 for credits and 5 for crystals, a ship of tier 3 priced at 1002
        // gives 0.25 × 1002 = 250.5 credits and 5 × 3 = 15 crystals. The pack of three is 2 × 15 =
        // 30.
        var ships = new ShipsConfigData(0, 0.25f, 5f, 0, 0, 0, null, [], [], [], [], []);
        var (credits, crystals, pack) = InsurancePopup.Prices(ships, ship);
        Assert.Equal(30, pack);
        Assert.Equal(15, crystals);
        Assert.Equal(250, credits); // 250.5 rounds to even
    }

    /// <summary>
    /// Opens the popup through the header button, as a player would. Callers run a frame on a new
    /// bed first, so the header is up to date before the click.
    /// </summary>
    private static InsurancePopup OpenInsurance(ServiceBed bed)
    {
        bed.Hangar.Display.ShipDisplayHeader!.AddInsuranceTokenButton!.OnClick.Invoke();
        bed.Hangar.Frames(1);
        return bed.Open<InsurancePopup>()!;
    }

    [Fact]
    public void Insurance_bought_for_credits_adds_one_token_and_for_crystals_three()
    {
        using var bed = new ServiceBed();
        bed.Hangar.Frames(1);
        Assert.True(bed.Hangar.Display.ShipDisplayHeader!.AddInsuranceTokenButton!.Interactable);
        var tokens = bed.Viewed.InsuranceTokenCount.Value;

        var popup = OpenInsurance(bed);
        var price = popup.InsuranceShopItem!.ItemConfig.ShopConfig!.CreditPrice!.Value;
        // Adding exactly the price makes one purchase affordable whatever the profile holds. The
        // balance is read after that, so the later difference is the price alone.
        bed.Currency.AddCredits(price);
        var credits = bed.Currency.Credits.CurrentValue;
        Assert.Equal(ShopPrices.GetCreditValueString(price, UiText.Translate), popup.PurchaseValueText!.Text);
        popup.PurchaseButton!.OnClick.Invoke();
        // A second tap before any frame runs must not buy a second token.
        popup.PurchaseButton.OnClick.Invoke();
        bed.Finish(popup.Pending);
        Assert.Equal(tokens + 1, bed.Viewed.InsuranceTokenCount.Value);
        Assert.Equal(credits - price, bed.Currency.Credits.CurrentValue);
        Assert.Null(bed.Open<InsurancePopup>());

        // The first purchase closed its popup, so a new one is needed for the pack.
        popup = OpenInsurance(bed);
        var pack = popup.MultipleInsuranceShopItem!.ItemConfig.ShopConfig!.CrystalPrice!.Value;
        bed.Currency.AddCrystals(pack);
        popup.PurchaseMultipleButton!.OnClick.Invoke();
        bed.Finish(popup.Pending);
        Assert.Equal(tokens + 1 + InsurancePopup.MultipleAmount, bed.Viewed.InsuranceTokenCount.Value);
    }

    [Theory]
    [InlineData(true)]  // the ship has no credit price
    [InlineData(false)] // multiplier times price rounds to 0
    public void A_ship_whose_token_would_cost_no_credits_offers_no_single_token(bool noPrice)
    {
        using var bed = new ServiceBed();
        bed.Hangar.Frames(1);
        // PopulateObject overwrites only the named key in the live configuration object and leaves
        // the rest alone. It has to happen before the popup opens, so that the popup is built from
        // the changed prices.
        if (noPrice) Newtonsoft.Json.JsonConvert.PopulateObject("{\"cre\":null}", bed.Viewed.ShipConfig.ShopConfig);
        else Newtonsoft.Json.JsonConvert.PopulateObject("{\"insurancepricemulcred\":0.0001}", bed.Fleet.Services.Config.ShipsConfigData);
        // Confirms that both routes, a missing price and one rounded away, end in the same zero.
        Assert.Equal(0, InsurancePopup.Prices(bed.Fleet.Services.Config.ShipsConfigData, bed.Viewed.ShipConfig).Credits);
        var tokens = bed.Viewed.InsuranceTokenCount.Value;
        var credits = bed.Currency.Credits.CurrentValue;

        var popup = OpenInsurance(bed);
        Assert.Null(popup.InsuranceShopItem);
        Assert.False(popup.PurchaseButton!.IsInteractable());
        // The label must not advertise the token as costing 0 credits.
        Assert.NotEqual(ShopPrices.GetCreditValueString(0, UiText.Translate), popup.PurchaseValueText!.Text);
        // Goes through the button's pointer handling instead of raising OnClick directly, so its
        // disabled state takes part in the test.
        popup.PurchaseButton.OnPointerClick(new PointerEventData());
        bed.Finish(popup.Pending);
        Assert.Equal(tokens, bed.Viewed.InsuranceTokenCount.Value);
        Assert.Equal(credits, bed.Currency.Credits.CurrentValue);
        // Nothing was bought, so the popup stays open, unlike after a successful purchase.
        Assert.NotNull(bed.Open<InsurancePopup>());
    }

    [Fact]
    public void Insurance_without_enough_crystals_changes_nothing_and_sends_to_the_crystals_tab()
    {
        using var bed = new ServiceBed();
        bed.Hangar.Frames(1);
        var tokens = bed.Viewed.InsuranceTokenCount.Value;
        var popup = OpenInsurance(bed);
        popup.PurchaseMultipleButton!.OnClick.Invoke();
        bed.Finish(popup.Pending);
        Assert.Equal(tokens, bed.Viewed.InsuranceTokenCount.Value);
        // Exactly one tab request is expected, so the shop is neither left closed nor opened
        // twice.
        Assert.Equal([4], bed.Environment.Tabs);
    }

    /// <summary>
    /// Needs the edit view to be open already. The popup exists as soon as the click returns, which
    /// lets the scarce template be set before its first frame.
    /// </summary>
    private static AmmunitionPopup OpenAmmunition(ServiceBed bed, ObjectTemplate scarce)
    {
        var slot = bed.Hangar.Display.EditShipDisplay!.ShipDisplaySpecialSlots[0];
        slot.AddAmmunitionButton!.OnClick.Invoke();
        var popup = bed.Open<AmmunitionPopup>()!;
        popup.ScarceResourcesPopupTemplate = scarce;
        bed.Hangar.Frames(1);
        return popup;
    }

    [Fact]
    public void The_sixth_credit_purchase_costs_more_and_the_fifth_announces_it()
    {
        using var bed = new ServiceBed();
        bed.Hangar.Display.EditShipButton!.OnClick.Invoke();
        bed.Hangar.Frames(2);
        var slot = bed.Hangar.Display.EditShipDisplay!.ShipDisplaySpecialSlots[0];
        Assert.True(slot.AddAmmunitionButton!.Interactable);
        var type = slot.CurrentType;
        // A bare popup under a recognisable name. It is found later by the start of its name, so
        // anything appended to an instance's name does no harm.
        var scarce = new ObjectTemplate("Scarce", o => o.AddComponent<Popup>());
        // Covers the six purchases exactly, five at 100 and one at 1750, on top of what the
        // profile has.
        bed.Currency.AddCredits(100 * 5 + 1750);
        var stock = bed.Currency.Ammunition[type];
        var paid = new List<int>();
        var scarceAfter = new List<int>();
        for (var i = 1; i <= 6; i++)
        {
            var popup = OpenAmmunition(bed, scarce);
            Assert.Equal((type, CollectEndPosition.Hangar_AM_1), (popup.Type, popup.CollectEndPosition));
            var before = bed.Currency.Credits.CurrentValue;
            // Counted before each purchase, because a notice from an earlier round may still be
            // open and must not be credited to this one.
            var openBefore = bed.Hangar.Manager.PopupHook!.Children.Count(c => c.Name.StartsWith("Scarce", StringComparison.Ordinal));
            popup.PurchaseButton!.OnClick.Invoke();
            bed.Finish(popup.Pending);
            paid.Add(before - bed.Currency.Credits.CurrentValue);
            if (bed.Hangar.Manager.PopupHook.Children.Count(c => c.Name.StartsWith("Scarce", StringComparison.Ordinal)) > openBefore) scarceAfter.Add(i);
        }
        // The price depends on earlier purchases, so the sixth is the first to see a count of 5.
        // The notice belongs to the fifth, the last one at the old price.
        Assert.Equal([100, 100, 100, 100, 100, 1750], paid);
        Assert.Equal([5], scarceAfter);
        Assert.Equal(stock + 6, bed.Currency.Ammunition[type]);
        Assert.Equal(6, bed.Environment.ShopSave!.BuyAmountCreditAmmunition[type]);
    }

    [Fact]
    public void Five_units_for_crystals_cost_four_times_the_unit_and_leave_the_credit_count_alone()
    {
        using var bed = new ServiceBed();
        bed.Hangar.Display.EditShipButton!.OnClick.Invoke();
        bed.Hangar.Frames(2);
        var type = bed.Hangar.Display.EditShipDisplay!.ShipDisplaySpecialSlots[0].CurrentType;
        bed.Currency.AddCrystals(100);
        var stock = bed.Currency.Ammunition[type];
        var popup = OpenAmmunition(bed, new ObjectTemplate("Scarce", o => o.AddComponent<Popup>()));
        // The pack of five is charged as four units, so 100 crystals means 25 for one.
        Assert.Equal(100, popup.MultipleAmmoShopItem!.ItemConfig.ShopConfig!.CrystalPrice);

        popup.PurchaseMultipleButton!.OnClick.Invoke();
        bed.Finish(popup.Pending);

        // Exactly 100 crystals were added and spent, so a balance of 0 also relies on the profile
        // starting with none.
        Assert.Equal(0, bed.Currency.Crystals.CurrentValue);
        Assert.Equal(stock + AmmunitionPopup.MultipleAmount, bed.Currency.Ammunition[type]);
        // Checks for a missing entry, not a zero one: a crystal purchase must not touch the count
        // that raises the credit price.
        Assert.False(bed.Environment.ShopSave!.BuyAmountCreditAmmunition.ContainsKey(type));
    }

    [Fact]
    public void An_empty_special_slot_offers_no_ammunition()
    {
        using var bed = new ServiceBed();
        var ship = bed.Viewed;
        var special = ship.SlotViewModels.First(s => s.SlotConfigData.Type == ShipSlotType.Special);
        ship.RemoveItemFromSlot(special);
        bed.Hangar.Frames(2);
        var widget = bed.Hangar.Display.EditShipDisplay!.ShipDisplaySpecialSlots[0];
        Assert.False(widget.AddAmmunitionButton!.Interactable);
        // Calls the handler directly, past the disabled button, so the handler itself has to
        // refuse when the slot is empty.
        widget.AddAmmunitionButton_OnClick();
        Assert.Null(bed.Open<AmmunitionPopup>());
    }
}
