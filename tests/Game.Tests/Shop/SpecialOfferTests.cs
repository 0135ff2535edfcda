/*
 * Covers the life of special offers: drawing the recurring slots, unlocking one-off offers,
 * expiry, purchase and the button that sells them. The constructor sets the bed's clock to 15:00
 * on a known day, and tests load offers from the save data and then move time by setting the clock
 * and calling Tick. Recurring slots refill when they end, while one-off offers leave the list and
 * are noted as expired. The clock and the time passed to Tick have to agree, because a refill
 * happens inside the tick.
 */
using R3;
using Drom.Config;
using Drom.SaveLoad;
using Drom.Shop;
using Drom.Timing;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Zephrane.Game.Tests.Shop;

public sealed class SpecialOfferTests : IDisposable
{
    private const double Day = 86400;
    // A midnight of the bed's clock zone (UTC).
    private const double Midnight = 1_699_920_000;

    private readonly ShopBed _bed = new();

    /// <summary>
    /// At 15:00 a slot that began at midnight has nine hours of its first day left, the figure
    /// several tests expect.
    /// </summary>
    public SpecialOfferTests() => _bed.Bed.Clock.Set(Midnight + 15 * 3600);

    public void Dispose() => _bed.Dispose();

    private ShopManager Shop => _bed.Shop;
    private ShopSaveData Save => _bed.Bed.Save.ShopSaveData;

    private void Load() => Shop.TryLoadSpecialOffers();

    /// <summary>
    /// Adds an offer of the "offer1_crystals" pack for 5 crystals to the bed's config. Call it
    /// before loading or unlocking, since both look offers up there.
    /// </summary>
    private SpecialOfferConfig AddCrystalOffer(string id, string? requirement = null)
    {
        var offer = new SpecialOfferConfig(id, OfferTargetType.CurrencyPack, "offer1_crystals", 1f, 0f, new ShopConfig(5, null, requirement, null, PurchaseOptions.Crystals));
        _bed.Bed.Config.ShopConfigData.SpecialOffers.Add(offer);
        return offer;
    }

    [Fact]
    public void A_fresh_profile_gets_one_recurring_offer_per_duration_from_midnight_on()
    {
        Load();

        // The slots last 1, 3, 5 and 7 days, given in seconds.
        Assert.Equal([86400, 259200, 432000, 604800], Shop.SpecialOffers.Select(o => o.TotalDuration));
        Assert.All(Shop.SpecialOffers, o => Assert.Equal((Midnight, true), (o.StartTime, o.IsRecurring)));
        Assert.Equal(4, Shop.SpecialOffers.Select(o => o.ItemConfig.ItemId).Distinct().Count());
        var day = Shop.SpecialOffers[0];
        Assert.Equal("00:09:00:00", TimeFormatter.FormatWithSeparatorDHMS(TimeSpan.FromSeconds(day.RemainingTime.CurrentValue), ':', 2));
        // What is shown must also be in the save, in the same order, so that a reload finds the
        // same offers.
        Assert.Equal(Shop.SpecialOffers.Select(o => o.ItemConfig.ItemId), Save.CurrentSpecialOffers.Select(s => s.OfferID));
    }

    [Fact]
    public void A_slot_that_ran_out_while_the_game_was_closed_restarts_on_its_own_cycle_with_another_offer()
    {
        var first = Shop.GetValidSpecialOfferConfigs().First().ItemId;
        // The three-day slot began five days before midnight and so ended two days before it. The
        // next cycle starts from that end, not from the load, and runs until one day after
        // midnight, which is nine hours from 15:00.
        Save.CurrentSpecialOffers.Add(new SpecialOfferSaveData(first, true, 259200, Midnight - 5 * Day));

        Load();

        var renewed = Shop.SpecialOffers.Single(o => o.TotalDuration == 259200);
        Assert.NotEqual(first, renewed.ItemConfig.ItemId);
        Assert.Equal(Midnight - 2 * Day, renewed.StartTime);
        Assert.Equal(9 * 3600, renewed.RemainingTime.CurrentValue);
    }

    [Fact]
    public void Saved_offers_that_ended_or_are_unknown_are_dropped_and_unlocking_twice_shows_two()
    {
        // This one-day offer began two days before midnight and is over. The entry after it is
        // still within its time but has an id that the config doesn't know.
        Save.CurrentSpecialOffers.Add(new SpecialOfferSaveData("offer_starter_pack_offer", false, 86400, Midnight - 2 * Day));
        Save.CurrentSpecialOffers.Add(new SpecialOfferSaveData("no_such_offer", false, 86400, Midnight));
        Load();
        Assert.DoesNotContain(Save.CurrentSpecialOffers, s => s.OfferID is "offer_starter_pack_offer" or "no_such_offer");
        // An offer found to be over while loading is dropped without being listed as expired,
        // unlike one that runs out during play.
        Assert.Null(Save.ExpiredOffers);

        Assert.NotNull(Shop.UnlockExtraSpecialOffer("offer_starter_pack_offer"));
        Shop.UnlockExtraSpecialOffer("offer_starter_pack_offer");
        Assert.Equal(2, Shop.SpecialOffers.Count(o => o.ItemConfig.ItemId == "offer_starter_pack_offer"));
        Assert.Null(Shop.UnlockExtraSpecialOffer("no_such_offer"));
    }

    [Fact]
    public void Completing_the_tutorial_opens_both_starter_packs_with_their_configured_length()
    {
        Load();
        Drom.Tutorial.TutorialManager.UnlockStarterPacks(Shop);
        var packs = Shop.SpecialOffers.Where(o => o.ItemConfig.ItemId is "offer_starter_pack_offer" or "offer_starter_pack_big_offer").ToList();
        Assert.Equal(["offer_starter_pack_offer", "offer_starter_pack_big_offer"], packs.Select(o => o.ItemConfig.ItemId));
        Assert.All(packs, o => Assert.Equal((86400, false), (o.TotalDuration, o.IsRecurring)));
    }

    /// <summary>
    /// The config gives no length for this offer, so the shop falls back to 86400 seconds and logs
    /// an error. The requirement text does not stop an offer from being unlocked by its id.
    /// </summary>
    [Fact]
    public void An_offer_without_a_configured_length_runs_one_day()
    {
        AddCrystalOffer("crystal_offer", "hidden");
        var offer = Shop.UnlockExtraSpecialOffer("crystal_offer")!;
        Assert.Equal(86400, offer.TotalDuration);
        Assert.Contains(_bed.Bed.Log.Host.LogMessages(LogType.Error), m => m.Contains("No initial special offer duration found for \"crystal_offer\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_one_off_offer_that_runs_out_is_listed_as_expired_and_a_recurring_slot_refills_at_once()
    {
        Load();
        var unlocked = Shop.UnlockExtraSpecialOffer("offer_starter_pack_offer")!;

        void TickAt(double time)
        {
            _bed.Bed.Clock.Set(time);
            // Ticking can remove and replace offers, so the loop runs over a copy. An entry in
            // that copy may have been disposed by an earlier tick and is then skipped.
            foreach (var offer in Shop.SpecialOffers.ToArray()) if (!offer.IsDisposed) offer.Tick(time);
        }

        // At midnight the recurring one-day slot ends, but the one-off offer is still running. The
        // expired list stays null because a recurring slot is not entered there.
        TickAt(Midnight + Day);
        Assert.Null(Save.ExpiredOffers);
        TickAt(unlocked.StartTime + unlocked.TotalDuration);

        Assert.Equal(["offer_starter_pack_offer"], Save.ExpiredOffers);
        Assert.DoesNotContain(Shop.SpecialOffers, o => o.ItemConfig.ItemId == "offer_starter_pack_offer");
        // The one-day slot ended at the same midnight and starts again from it.
        var day = Shop.SpecialOffers.Single(o => o.TotalDuration == 86400);
        Assert.Equal(Midnight + Day, day.StartTime);
        Assert.Equal(4, Shop.SpecialOffers.Count(o => o.IsRecurring));
    }

    // UTC in winter, one hour ahead from 26 March 02:00 to 29 October 03:00.
    private static readonly TimeZoneInfo SummerTimeZone = TimeZoneInfo.CreateCustomTimeZone("Test/Summer", TimeSpan.Zero, "Test", "Winter", "Summer",
    [
        TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(new DateTime(2000, 1, 1), new DateTime(2099, 12, 31), TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 26),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 29)),
    ]);

    /// <summary>
    /// A slot lasts 24 hours, but these days have 25 or 23. In October the slot from midnight ended
    /// after 24 hours, half an hour before the load at 24.5, so the next one starts there, ahead of
    /// local midnight. In March the next midnight comes after 23 hours, half an hour before the
    /// load at 23.5. In both cases the expected start is half an hour ago.
    /// </summary>
    [Theory]
    [InlineData(10, 29, 25, 24.5)] // the clocks go back: the one-day slot from midnight ran out half an hour ago
    [InlineData(3, 26, 23, 23.5)]  // the clocks go forward: half an hour into the next day
    public void A_day_of_clock_change_starts_the_one_day_slot_on_the_midnight_schedule_and_keeps_it(int month, int day, int dayHours, double hoursAfterMidnight)
    {
        _bed.Environment.Zone = SummerTimeZone;
        // Reads the date as local time in the test zone and returns seconds since the Unix epoch,
        // the unit of the game clock.
        double Utc(DateTime local) => (TimeZoneInfo.ConvertTimeToUtc(local, SummerTimeZone) - DateTime.UnixEpoch).TotalSeconds;
        var midnight = Utc(new DateTime(2023, month, day));
        // Confirms that the test zone really yields a day of 25 or 23 hours before anything is
        // built on it.
        Assert.Equal(dayHours * 3600, Utc(new DateTime(2023, month, day).AddDays(1)) - midnight);
        var now = midnight + hoursAfterMidnight * 3600;
        _bed.Bed.Clock.Set(now);
        _bed.Bed.Log.Clear();

        Load();
        var slot = Shop.SpecialOffers.Single(o => o.TotalDuration == 86400);
        // Ten short frames would reveal a slot that expires and is redrawn again and again. The
        // same instance must survive, and the four log lines counted below are one for each slot.
        for (var frame = 1; frame <= 10; frame++)
        {
            _bed.Bed.Clock.Set(now + frame * 0.02);
            foreach (var offer in Shop.SpecialOffers.ToArray()) if (!offer.IsDisposed) offer.Tick(now + frame * 0.02);
        }

        Assert.Equal(now - 0.5 * 3600, slot.StartTime);
        Assert.False(slot.IsDisposed);
        Assert.Same(slot, Shop.SpecialOffers.Single(o => o.TotalDuration == 86400));
        Assert.Equal(4, _bed.Bed.Log.Lines().Count(l => l.StartsWith("New recurring SpecialOffer from Config", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_entry_made_after_its_end_never_fires_its_expiry()
    {
        Load();
        var list = Shop.SpecialOffers.ToList();
        var now = _bed.Bed.Clock.GlobalTime;
        // This entry's end lies a day in the past when it is created. Ticking it must not raise
        // the expiry event, since that could make the shop refill a slot that is already running.
        using var late = new SpecialOfferShopItem(Shop.GetValidSpecialOfferConfigs().First(), now - 2 * Day, 86400, true, now, Shop);
        var fired = 0;
        using var subscription = late.OfferExpired.Subscribe(_ => fired++);
        late.Tick(now);
        late.Tick(now + 1);
        Assert.Equal(0, fired);
        Assert.Equal(list, Shop.SpecialOffers);
    }

    [Fact]
    public void An_offer_whose_requirement_fails_is_never_drawn_for_a_slot()
    {
        AddCrystalOffer("locked_offer", "system >= 30");
        // A single draw could miss the locked offer by chance, so it is repeated 20 times.
        // Clearing the saved offers makes each load draw again instead of restoring the last
        // result.
        for (var i = 0; i < 20; i++)
        {
            Save.CurrentSpecialOffers.Clear();
            Load();
            Assert.DoesNotContain(Shop.SpecialOffers, o => o.ItemConfig.ItemId == "locked_offer");
        }
    }

    [Fact]
    public void Buying_a_one_off_offer_grants_its_target_and_keeps_it_gone_after_a_reload()
    {
        AddCrystalOffer("crystal_offer", "hidden");
        var offer = Shop.UnlockExtraSpecialOffer("crystal_offer")!;
        _bed.Currency.AddCrystals(5);
        var events = new List<ShopPurchaseEventArgs>();
        Shop.OnPurchaseCompleted += events.Add;

        Assert.Equal(PurchaseResult.Completed, _bed.Bed.Log.Host.RunUntilDone(Shop.PurchaseAsync(offer, PurchaseOptions.Crystals)));

        // The 5 crystals are spent first, so the balance of 800 is what the pack granted.
        Assert.Equal(800, _bed.Currency.Crystals.CurrentValue);
        var e = Assert.Single(events);
        // The event names the type of the pack that was granted, not the special offer that led to
        // it.
        Assert.Equal(ShopPurchaseType.CurrencyPackShopItem, e.Type);
        // Loads again from the save data, so an offer removed from the list but left in the save
        // would come back here.
        Load();
        Assert.DoesNotContain(Shop.SpecialOffers, o => o.ItemConfig.ItemId == "crystal_offer");
    }

    /// <summary>
    /// Buying an offer creates an entry for its target, which is passed to the listeners and
    /// disposed afterwards. A listener may use it during the event but must not count on it later.
    /// </summary>
    [Fact]
    public void The_target_entry_announced_for_a_bought_offer_is_released_after_the_announcement()
    {
        AddCrystalOffer("crystal_offer", "hidden");
        var offer = Shop.UnlockExtraSpecialOffer("crystal_offer")!;
        _bed.Currency.AddCrystals(5);
        // Starts as true so that the test also fails when the event is never raised.
        var disposedDuringEvent = true;
        CurrencyPackShopItem? announced = null;
        Shop.OnPurchaseCompleted += e =>
        {
            announced = (CurrencyPackShopItem)e.Payload;
            disposedDuringEvent = announced.IsDisposed;
        };

        Assert.Equal(PurchaseResult.Completed, _bed.Bed.Log.Host.RunUntilDone(Shop.PurchaseAsync(offer, PurchaseOptions.Crystals)));

        Assert.False(disposedDuringEvent);
        Assert.True(announced!.IsDisposed);
        Assert.Equal("offer1_crystals", announced.ItemConfig.ItemId);
        // A purchase command of the released entry buys nothing.
        var crystals = _bed.Currency.Crystals.CurrentValue;
        announced.PurchaseWithCrystals?.Execute(R3.Unit.Default);
        // Gives a purchase started by the command a few frames to show up in the balance.
        _bed.Bed.Log.Host.RunFrames(3);
        Assert.Equal(crystals, _bed.Currency.Crystals.CurrentValue);
    }

    [Fact]
    public void A_cash_offer_cannot_be_bought_here_and_takes_nothing()
    {
        Load();
        // Takes an offer sold for cash alone. The 1000 crystals added next show that the refusal
        // doesn't fall back to another currency.
        var cash = Shop.SpecialOffers.First(o => o.ItemConfig.ShopConfig.PurchaseOptions == PurchaseOptions.Cash);
        _bed.Currency.AddCrystals(1000);

        Assert.Equal(PurchaseResult.Error, _bed.Bed.Log.Host.RunUntilDone(Shop.PurchaseAsync(cash, PurchaseOptions.Cash)));

        Assert.Contains(_bed.Bed.Log.Host.LogMessages(LogType.Exception), m => m.Contains("PurchaseOptions must be a discrete flag, make sure only one flag is set.", StringComparison.Ordinal));
        Assert.Equal(1000, _bed.Currency.Crystals.CurrentValue);
        Assert.Empty(_bed.Grants.Items);
        // A refused purchase must leave the offer in its slot, so the four recurring ones remain.
        Assert.Equal(4, Shop.SpecialOffers.Count);
    }

    /// <summary>
    /// Options other than crystals clear the three texts. Cash is a known case, so it logs nothing,
    /// hides the button and disables it. The others log one error and leave the button active.
    /// </summary>
    [Theory]
    [InlineData(PurchaseOptions.Cash)]
    [InlineData(PurchaseOptions.Credits)]
    [InlineData(PurchaseOptions.None)]
    [InlineData(PurchaseOptions.Credits | PurchaseOptions.Crystals)]
    public void An_offer_button_not_sold_for_crystals_shows_no_texts_and_a_cash_one_leaves_nothing_to_tap(PurchaseOptions option)
    {
        Load();
        var offer = Shop.SpecialOffers[0];
        var canvas = UiNode.ScreenCanvas(SceneManager.ActiveScene, "Canvas");
        var button = Drom.Scenes.ShopScreen.SpecialButton(canvas.Add("Offer").At(UiAnchor.Top, 0, 0, 400, 48));

        button.Initialize(offer, option);

        Assert.All([button.ReductionText!, button.OriginalPriceText!, button.PriceText!], l => Assert.Equal(string.Empty, l.Text));
        var errors = _bed.Bed.Log.Host.LogMessages(LogType.Error).Count(m => m == "PurchaseOption not handled.");
        var cash = option == PurchaseOptions.Cash;
        Assert.Equal(cash ? 0 : 1, errors);
        Assert.Equal(!cash, button.Owner.ActiveSelf);
        Assert.Equal(!cash, button.PurchaseButton!.Interactable);
        if (!cash) return;
        // Even a click that reached it starts no purchase and raises nothing.
        button.PurchaseButton.OnClick.Invoke();
        _bed.Bed.Log.Host.RunFrames(2);
        Assert.Empty(_bed.Bed.Log.Host.LogMessages(LogType.Exception));
    }

    /// <summary>
    /// The share is (normal - offer) / normal in percent. 1 / 3 is 33.3 and gives 33, and 32 / 130
    /// is 24.6 and gives 25, so the value is rounded and not cut off.
    /// </summary>
    [Theory]
    [InlineData(100, 75, 25)]
    [InlineData(3, 2, 33)]
    [InlineData(130, 98, 25)]
    public void The_reduction_is_the_share_saved_to_the_nearest_percent(int normal, int offer, int expected) =>
        Assert.Equal(expected, SpecialPurchaseButton.Reduction(normal, offer));
}
