/*
 * Exercises a purchase from the price check to the grant, the save request and the completion
 * event. Tests put currency into a shared ShopBed, start PurchaseAsync through Buy, and read back
 * the balances, the recorded grants, the save requests and the events. A scripted popup stands for
 * the player's answer when credits fall short and crystals could cover the rest. Refusals must
 * leave the balances as they were, and a grant that throws after payment must give the price back.
 * xUnit creates a new instance for each test case, so the bed and the event list start fresh.
 */
using Drom.Config;
using Drom.Inventory;
using Drom.SaveLoad;
using Drom.Shop;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Shop;

public sealed class ShopPurchaseTests : IDisposable
{
    private readonly ShopBed _bed = new();
    private readonly List<ShopPurchaseEventArgs> _events = new();

    public ShopPurchaseTests()
    {
        // Records completed purchases, so an empty list means that nothing was announced.
        _bed.Shop.OnPurchaseCompleted += _events.Add;
    }

    public void Dispose() => _bed.Dispose();

    private ShopManager Shop => _bed.Shop;
    private CurrencyViewModel Currency => _bed.Currency;

    /// <summary>
    /// Drives the host until the purchase task ends, popup frames included. An exception from the
    /// purchase reaches the caller, which the failing grant tests rely on.
    /// </summary>
    private PurchaseResult Buy(IShopItem item, PurchaseOptions option) => _bed.Bed.Log.Host.RunUntilDone(Shop.PurchaseAsync(item, option));

    /// <summary>
    /// The caller owns the returned entry and disposes it. The default weapon costs 200 credits or
    /// 8 crystals, and the amounts in the tests below are built on those two prices.
    /// </summary>
    private WeaponShopItem Weapon(string id = "blaster_2") => Shop.GetWeaponShopItemInstance(_bed.Bed.Config.ItemsConfigData.GetWeaponConfigByID(id)!);

    /// <summary>
    /// The result is missing credits / price * crystal price, rounded. With 100 of 400 credits, 300
    /// / 400 * 10 = 7.5 gives 8, while 300 of 400 gives 2.5 and rounds down to the even 2. One
    /// missing credit is worth 0.025 crystals and is raised to 1, so a shortfall is never free.
    /// </summary>
    [Theory]
    [InlineData(400, 100, 10, 8)]
    [InlineData(400, 300, 10, 2)]
    [InlineData(400, 399, 10, 1)]
    [InlineData(1000, 0, 25, 25)]
    public void A_credit_shortfall_costs_a_share_of_the_crystal_price_at_least_one_halves_to_even(int price, int credits, int crystalPrice, int expected) =>
        Assert.Equal(expected, ShopManager.MissingCrystals(price, credits, crystalPrice));

    [Fact]
    public void Buying_with_exactly_enough_crystals_pays_grants_saves_and_announces_in_that_order()
    {
        Currency.AddCrystals(8);
        using var weapon = Weapon();

        Assert.Equal(PurchaseResult.Completed, Buy(weapon, PurchaseOptions.Crystals));

        Assert.Equal(0, Currency.Crystals.CurrentValue);
        Assert.Equal(["blaster_2"], _bed.Grants.Items.Select(i => i.ItemTemplateID));
        Assert.Equal(1, _bed.Environment.SaveRequests);
        var e = Assert.Single(_events);
        // The event carries the very entry that was bought, so a listener can tell what was sold
        // from the payload.
        Assert.Equal((ShopPurchaseType.WeaponShopItem, PurchaseOptions.Crystals, (object)weapon), (e.Type, e.PurchaseOption, e.Payload));
    }

    /// <summary>
    /// With 7 crystals against a price of 8 the shop asks for tab 4 and ends in Error, not in
    /// Cancelled, which is kept for a popup purchase that is not carried through.
    /// </summary>
    [Fact]
    public void One_crystal_short_sends_the_player_to_the_crystals_tab_and_takes_nothing()
    {
        Currency.AddCrystals(7);
        using var weapon = Weapon();

        Assert.Equal(PurchaseResult.Error, Buy(weapon, PurchaseOptions.Crystals));

        Assert.Equal([4], _bed.Environment.Tabs);
        Assert.Equal(7, Currency.Crystals.CurrentValue);
        Assert.Empty(_bed.Grants.Items);
        Assert.Equal(0, _bed.Environment.SaveRequests);
        Assert.Empty(_events);
    }

    [Fact]
    public void Credits_exactly_equal_to_the_price_pay_without_a_popup()
    {
        Currency.AddCredits(200);
        using var weapon = Weapon();
        Assert.Equal(PurchaseResult.Completed, Buy(weapon, PurchaseOptions.Credits));
        Assert.Equal(0, Currency.Credits.CurrentValue);
        // The popup is for a real shortfall, so a balance equal to the price must not ask.
        Assert.Empty(_bed.Environment.PopupsAsked);
    }

    /// <summary>
    /// One credit short of 200 costs the minimum of one crystal. Agreeing takes the 199 credits and
    /// that crystal together, and declining leaves both balances alone.
    /// </summary>
    [Theory]
    [InlineData(true, PurchaseResult.Completed, 0, 0)]
    [InlineData(false, PurchaseResult.Cancelled, 199, 1)]
    public void A_credit_shortfall_is_paid_in_crystals_only_when_the_player_agrees(bool answer, PurchaseResult result, int creditsLeft, int crystalsLeft)
    {
        Currency.AddCredits(199);
        Currency.AddCrystals(1);
        _bed.Environment.Popup = new ScriptedPopup { FramesOpen = 3, Answer = answer };
        using var weapon = Weapon();

        Assert.Equal(result, Buy(weapon, PurchaseOptions.Credits));

        Assert.Equal([1], _bed.Environment.PopupsAsked);
        Assert.Equal((creditsLeft, crystalsLeft), (Currency.Credits.CurrentValue, Currency.Crystals.CurrentValue));
        Assert.Equal(answer ? 1 : 0, _events.Count);
    }

    /// <summary>
    /// At 100 of 200 credits the popup offers 4 crystals, exactly what the player holds. The
    /// balance must therefore be checked again after the answer, or the purchase would take
    /// crystals that are gone.
    /// </summary>
    [Fact]
    public void Crystals_spent_while_the_popup_was_open_cancel_the_purchase_with_nothing_taken()
    {
        Currency.AddCredits(100);
        Currency.AddCrystals(4);
        // Another purchase takes the crystals while this one waits for the answer.
        _bed.Environment.Popup = new ScriptedPopup { FramesOpen = 2, Answer = true, WhileOpen = () => { if (Currency.Crystals.CurrentValue > 0) Currency.RemoveCrystals(4); } };
        using var weapon = Weapon();

        Assert.Equal(PurchaseResult.Cancelled, Buy(weapon, PurchaseOptions.Credits));

        Assert.Equal((100, 0), (Currency.Credits.CurrentValue, Currency.Crystals.CurrentValue));
        Assert.Empty(_bed.Grants.Items);
    }

    /// <summary>
    /// The first offer is 4 crystals for 100 missing credits. Losing 50 credits raises the
    /// shortfall to 150, or 6 crystals, so the player is asked again and 50 - 6 = 44 remain.
    /// Gaining 20 lowers it to 80, or 3.2 rounded to 3, yet the agreed 4 are taken and 46 remain.
    /// </summary>
    [Theory]
    [InlineData(-50, new[] { 4, 6 }, 44)] // the 4 shown no longer cover the price: asked again, 6 shown and taken
    [InlineData(20, new[] { 4 }, 46)]     // 3 would do now, but the 4 shown are what was agreed to
    public void Credits_changed_while_the_popup_was_open_take_only_crystals_the_player_was_shown(int change, int[] asked, int crystalsLeft)
    {
        Currency.AddCredits(100);
        Currency.AddCrystals(50);
        var changed = false;
        _bed.Environment.Popup = new ScriptedPopup
        {
            FramesOpen = 2, Answer = true, WhileOpen = () =>
            {
                // The callback can run more than once while popups are open, so the flag keeps the
                // change to a single one, also when the player is asked a second time.
                if (changed) return;
                changed = true;
                if (change < 0) Currency.RemoveCredits(-change);
                else Currency.AddCredits(change);
            },
        };
        using var weapon = Weapon();

        Assert.Equal(PurchaseResult.Completed, Buy(weapon, PurchaseOptions.Credits));

        Assert.Equal(asked, _bed.Environment.PopupsAsked);
        Assert.Equal((0, crystalsLeft), (Currency.Credits.CurrentValue, Currency.Crystals.CurrentValue));
    }

    /// <summary>
    /// No scripted popup is set here, so nobody can agree to pay in crystals. The result is
    /// Cancelled and the 10 credits stay.
    /// </summary>
    [Fact]
    public void Without_a_popup_to_offer_the_shortfall_the_purchase_is_cancelled()
    {
        Currency.AddCredits(10);
        using var weapon = Weapon();
        Assert.Equal(PurchaseResult.Cancelled, Buy(weapon, PurchaseOptions.Credits));
        Assert.Equal(10, Currency.Credits.CurrentValue);
    }

    /// <summary>
    /// Both balances are high enough for the weapon, so the refusal comes from the option alone.
    /// None ends quietly, while Cash and the combined flags also write the log line about discrete
    /// flags.
    /// </summary>
    [Theory]
    [InlineData(PurchaseOptions.None, false)]
    [InlineData(PurchaseOptions.Cash, true)]
    [InlineData(PurchaseOptions.Credits | PurchaseOptions.Crystals, true)]
    public void Options_that_are_not_one_priced_currency_end_in_error_and_take_nothing(PurchaseOptions option, bool logged)
    {
        Currency.AddCredits(1000);
        Currency.AddCrystals(1000);
        using var weapon = Weapon();

        Assert.Equal(PurchaseResult.Error, Buy(weapon, option));

        Assert.Equal((1000, 1000), (Currency.Credits.CurrentValue, Currency.Crystals.CurrentValue));
        Assert.Empty(_bed.Grants.Items);
        Assert.Equal(logged, _bed.Bed.Log.Lines().Any(l => l.Contains("PurchaseOptions must be a discrete flag, make sure only one flag is set.", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The entry has a crystal price of 5 and no credit price. The 1000 credits rule out a
    /// shortfall as the cause of the error.
    /// </summary>
    [Fact]
    public void A_crystal_only_entry_bought_for_credits_is_refused_as_an_invalid_option()
    {
        Currency.AddCredits(1000);
        using var item = Shop.GetWeaponShopItemInstance(new WeaponItemTemplate("w", "t", "t", 1, false,
            new Drom.Weapons.WeaponParameters(1f, 1f, 1f, 0f, 0, false, false, false, false, WeaponTypes.Laser), ShopConfig.FromCrystalPrice(5)));
        Assert.Equal(PurchaseResult.Error, Buy(item, PurchaseOptions.Credits));
        Assert.Equal(1000, Currency.Credits.CurrentValue);
    }

    [Fact]
    public void An_entry_that_cannot_be_granted_is_refused_before_anything_is_paid()
    {
        Currency.AddCrystals(100);
        // Without a grants service the weapon can't be handed over. This has to be noticed before
        // payment, which is why the 100 crystals remain.
        Shop.Grants = null;
        using var weapon = Weapon();
        Assert.Equal(PurchaseResult.Error, Buy(weapon, PurchaseOptions.Crystals));
        Assert.Equal(100, Currency.Crystals.CurrentValue);
        Assert.Empty(_events);
    }

    /// <summary>
    /// The price is 200 credits, so 150 credits and 2 crystals are paid (50 / 200 * 8 = 2). The
    /// refund must return both parts, not the full price in one currency. The exception still
    /// reaches the caller after the refund.
    /// </summary>
    [Fact]
    public void A_grant_that_fails_after_payment_refunds_in_the_currency_paid_without_save_or_event()
    {
        Currency.AddCredits(150);
        Currency.AddCrystals(10);
        _bed.Environment.Popup = new ScriptedPopup { FramesOpen = 1, Answer = true };
        Shop.Grants = new FailingGrants();
        using var weapon = Weapon();

        Assert.ThrowsAny<Exception>(() => Buy(weapon, PurchaseOptions.Credits));

        Assert.Equal((150, 10), (Currency.Credits.CurrentValue, Currency.Crystals.CurrentValue));
        Assert.Equal(0, _bed.Environment.SaveRequests);
        Assert.Empty(_events);
    }

    [Fact]
    public void A_bought_periodic_entry_leaves_its_list_and_the_planets_offers_but_a_permanent_one_stays()
    {
        // The periodic lists and the planet's stored offers are read below, so the shop has to be
        // initialised first.
        _bed.Bed.Log.Host.RunUntilDone(Shop.InitializeAsync());
        Currency.AddCrystals(10_000);
        var periodic = Shop.PeriodicWeapons[0];
        var id = periodic.ItemConfig.ItemId;

        Assert.Equal(PurchaseResult.Completed, Buy(periodic, PurchaseOptions.Crystals));

        Assert.DoesNotContain(periodic, Shop.PeriodicWeapons);
        // The bought entry must leave the saved record as well as the list in memory, or a later
        // load could offer it again.
        Assert.DoesNotContain(id, _bed.Bed.Save.ShopSaveData.OfferedItemsOnPlanet["planet_a"].CurrentWeaponOffers!);
        var before = Shop.PeriodicWeapons.Count;
        // This entry is built from the same template as a periodic one still on sale. Buying it
        // must not remove that periodic entry, so removal can't go by the item's template alone.
        using var permanent = Shop.GetWeaponShopItemInstance((ItemTemplate)Shop.PeriodicWeapons[0].Config);
        Assert.Equal(PurchaseResult.Completed, Buy(permanent, PurchaseOptions.Crystals));
        Assert.Equal(before, Shop.PeriodicWeapons.Count);
    }

    /// <summary>
    /// A bought periodic entry is struck off the current planet's record. When that record can't be
    /// found the purchase is refused up front, because paying first would leave the entry on sale
    /// after it was granted.
    /// </summary>
    [Theory]
    [InlineData(false)] // the planet's saved offers are gone
    [InlineData(true)]  // the current planet has none stored
    public void A_periodic_entry_without_its_planets_record_is_refused_before_anything_is_taken(bool otherPlanet)
    {
        _bed.Bed.Log.Host.RunUntilDone(Shop.InitializeAsync());
        Currency.AddCrystals(10_000);
        var periodic = Shop.PeriodicWeapons[0];
        if (otherPlanet) _bed.Environment.CurrentPlanetId = "planet_without_offers";
        else _bed.Bed.Save.ShopSaveData.OfferedItemsOnPlanet.Remove("planet_a");

        Assert.Equal(PurchaseResult.Error, Buy(periodic, PurchaseOptions.Crystals));

        Assert.Equal(10_000, Currency.Crystals.CurrentValue);
        Assert.Empty(_bed.Grants.Items);
        Assert.Empty(_events);
        Assert.Contains(periodic, Shop.PeriodicWeapons);
    }

    /// <summary>
    /// The pack holds 100 crystals, a bonus of 20 and 7 VIP points. The bonus joins the main
    /// amount, 100 + 20 = 120, while the points go to their own balance.
    /// </summary>
    [Fact]
    public void A_currency_pack_adds_its_amount_bonus_and_vip_points()
    {
        Currency.AddCredits(500);
        using var pack = Shop.GetItemInstance(new CurrencyPack("p", 1, CurrencyType.Crystals, 100, 20, 7, ShopConfig.FromCreditPrice(10, 500, null)));
        Assert.Equal(PurchaseResult.Completed, Buy(pack, PurchaseOptions.Credits));
        Assert.Equal((0, 120, 7), (Currency.Credits.CurrentValue, Currency.Crystals.CurrentValue, Currency.VIPPoints.CurrentValue));
        Assert.Equal(ShopPurchaseType.CurrencyPackShopItem, Assert.Single(_events).Type);
    }

    /// <summary>
    /// The cast makes a currency value that the pack's grant does not accept. The exception comes
    /// after the 500 credits were paid, so this also covers the refund path, and neither crystals
    /// nor VIP points may be left behind.
    /// </summary>
    [Fact]
    public void A_currency_pack_of_another_currency_is_an_error_that_grants_nothing_and_gives_the_price_back()
    {
        Currency.AddCredits(500);
        using var pack = Shop.GetItemInstance(new CurrencyPack("p", 1, (CurrencyType)7, 100, 20, 7, ShopConfig.FromCreditPrice(10, 500, null)));
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => Buy(pack, PurchaseOptions.Credits));
        Assert.Equal("ShopItem", error.ParamName);
        Assert.Equal((500, 0, 0), (Currency.Credits.CurrentValue, Currency.Crystals.CurrentValue, Currency.VIPPoints.CurrentValue));
        Assert.Empty(_events);
    }

    [Fact]
    public void A_purchase_command_starts_the_purchase()
    {
        Currency.AddCrystals(8);
        // Not a using declaration, because the test disposes the entry itself halfway through to
        // check the command afterwards.
        var weapon = Weapon();
        weapon.PurchaseWithCrystals!.Execute(R3.Unit.Default);
        // Executing the command returns no task to wait for, so the completion event signals the
        // end of the purchase.
        _bed.Bed.Log.Host.RunUntilReal(() => _events.Count == 1);
        weapon.Dispose();
        Assert.Throws<ObjectDisposedException>(() => weapon.PurchaseWithCrystals.Execute(R3.Unit.Default));
        Assert.Single(_events);
    }

    /// <summary>
    /// The methods that hand something over or show an ad throw at once, before a task is returned.
    /// The remaining two do nothing, so they can't be the cause of a failure.
    /// </summary>
    private sealed class FailingGrants : IShopGrants
    {
        public Task<Drom.SaveLoad.ShipViewModel?> AddShipAsync(PlayerShipConfig config) => throw new InvalidOperationException("no ship");

        public void AddItemToInventory(Item item) => throw new InvalidOperationException("inventory full");

        public void IncreasePremiumTime(TimeSpan span, bool forever) => throw new InvalidOperationException("no premium time");

        public void IncreaseFactionTime(TimeSpan span) => throw new InvalidOperationException("no faction time");

        public void ShowScarceResources() { }

        public Task<bool> ShowDummyAdAsync() => throw new InvalidOperationException("no ad");

        public void RecordAd(string adTypeId) { }
    }
}

