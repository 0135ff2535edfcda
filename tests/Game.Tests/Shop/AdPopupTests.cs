/*
 * Exercises the ad offers headlessly: the skip button, the popup that multiplies mission rewards,
 * and the menu popup that switches buffs on. The first class builds its objects on an AdOfferBed
 * and assigns their view models by hand. The second opens its popup through the menu manager, so
 * closing, the back stack and screen changes take part too. Tests drive frames through the host
 * and move premium time with a scripted clock, and each test disposes its own bed when it ends.
 */
using Drom.Config;
using Drom.Main;
using Drom.PlatformSpecific;
using Drom.Rewards;
using Drom.SaveLoad;
using Drom.Shop.UI;
using Drom.UI;
using Zephrane.Engine;
using Zephrane.Engine.UI;
using Zephrane.Game.Tests.SaveGame.ViewModels;
using Zephrane.Game.Tests.UI;

namespace Zephrane.Game.Tests.Shop;

/// <summary>The buff offer, the doubled rewards and the skip button.</summary>
public sealed class AdPopupTests
{
    /// <summary>
    /// With zero seconds and forever false the model stays as created from empty save data, which
    /// is the state without premium. It keeps running on the clock passed in, so a test can let the
    /// time expire by advancing that same clock.
    /// </summary>
    private static PremiumTimeViewModel Premium(ScriptedClock clock, double seconds = 0, bool forever = false)
    {
        var premium = PremiumTimeViewModel.Create(new PremiumTimeSaveData(), clock);
        if (seconds > 0) premium.Increase(TimeSpan.FromSeconds(seconds));
        if (forever) premium.MakeForever();
        return premium;
    }

    /// <summary>
    /// State 0 is no premium, 1 is time running and 2 is forever. The timed case is 3909 s = 3600 +
    /// 300 + 9, so 1 hour, 5 minutes and 9 seconds, shown after a leading pair that stays 00.
    /// Without a countdown the text is empty.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0, "")]
    [InlineData(3909, false, 1, "00:01:05:09")]
    [InlineData(0, true, 2, "")]
    public void The_skip_button_follows_premium_time_every_frame(double seconds, bool forever, int state, string time)
    {
        using var bed = new AdOfferBed();
        SkipAdButton skip = null!;
        var canvas = new UiNode(bed.Parent);
        skip = AdOfferTemplates.BuildSkipAdButton(canvas);
        skip.PremiumTime = Premium(bed.Clock, seconds, forever);
        var collected = 0;
        var shops = 0;
        skip.OnCollect += () => collected++;
        skip.OnShop += () => shops++;
        // The animator and the text are read after a frame because the button refreshes them
        // there, not when PremiumTime is assigned.
        bed.Host.RunFrame();
        Assert.Equal(state, skip.Animator!.GetInteger("HasPremium"));
        Assert.Equal(time, skip.TimeText!.Text);
        skip.OnClick();
        // Both counters are compared as a pair, so a click that raises the two events together, or
        // one of them twice, fails as well.
        Assert.Equal(state > 0 ? (1, 0) : (0, 1), (collected, shops));
    }

    [Fact]
    public void Premium_time_that_runs_out_turns_the_skip_button_back_into_the_way_to_the_shop()
    {
        using var bed = new AdOfferBed();
        var skip = AdOfferTemplates.BuildSkipAdButton(new UiNode(bed.Parent));
        skip.PremiumTime = Premium(bed.Clock, 10);
        bed.Host.RunFrame();
        Assert.Equal(1, skip.Animator!.GetInteger("HasPremium"));
        // 11 s passes the 10 s that were granted. Moving the clock does not touch the button; the
        // frame after it does.
        bed.Clock.Advance(11);
        bed.Host.RunFrame();
        Assert.Equal(0, skip.Animator.GetInteger("HasPremium"));
    }

    /// <summary>
    /// Copies the default ad configuration and swaps in the multiplier, so a test can pick a factor
    /// that lands on a rounding edge. The arguments are positional with the multiplier third, so a
    /// new constructor parameter must be added here in the right place.
    /// </summary>
    private static DoubleRewardPopup DoublePopup(AdOfferBed bed, float multiplier)
    {
        var d = AdConfigData.GetDefault();
        var ads = AdsSaveViewModel.Create(new AdsSaveData(), new AdConfigData(d.TimeUntilChargeIsRegained, d.AdsPerDay, multiplier, d.AmmunitionAmount,
            d.ChargesPerDay, d.ChargesPerInstance, d.ChanceToShow), bed.Clock, bed.Manager);
        var popup = AdMenuTemplates.DoubleRewardPopup.Instantiate(bed.Parent).GetComponent<DoubleRewardPopup>()!;
        popup.AdsViewModel = ads;
        return popup;
    }

    private static RewardArgs R(RewardType type, int amount) => new(type, amount);

    /// <summary>
    /// Returns null for a hidden row, which keeps it apart from a visible row with empty text.
    /// First throws when the popup has no row for the type, so ask for types that have one.
    /// </summary>
    private static string? Row(DoubleRewardPopup popup, RewardType type)
    {
        var row = popup.RewardRows.First(r => r.Type == type);
        return row.RowObject!.ActiveSelf ? row.Text!.Text : null;
    }

    [Fact]
    public void The_double_reward_rows_show_the_multiplied_sums_with_crystals_plain_and_empty_types_hidden()
    {
        using var bed = new AdOfferBed();
        var popup = DoublePopup(bed, 2.5f);
        // Amounts of a type are summed over the four lists before multiplying: Credits 101 + 0 =
        // 101, FactionPirates 1 + 2 = 3, Crystals 3 + 2 = 5. Rounding each list by itself would
        // give Pirates 2 + 5 = 7 instead of 8.
        popup.SetRewards(
            [R(RewardType.Credits, 101), R(RewardType.Crystals, 3)],
            [R(RewardType.Credits, 0), R(RewardType.FactionPirates, 1)],
            [R(RewardType.FactionMilitary, 0)],
            [R(RewardType.Crystals, 2), R(RewardType.FactionPirates, 2)]);
        // 2.5 x 101 = 252.5 and 2.5 x 3 = 7.5 round half to even.
        Assert.Equal("+252", Row(popup, RewardType.Credits));
        // Crystals show their bare sum of 5; multiplied, they would read 12.
        Assert.Equal("+5", Row(popup, RewardType.Crystals));
        Assert.Equal("+8", Row(popup, RewardType.FactionPirates));
        // Military is listed with amount 0 and Scientists is not listed at all. Both end up with a
        // hidden row, and neither may log an error.
        Assert.Null(Row(popup, RewardType.FactionMilitary));
        Assert.Null(Row(popup, RewardType.FactionScientists));
        Assert.Empty(bed.Errors);
    }

    [Fact]
    public void A_reward_type_without_a_row_is_logged_and_the_others_are_still_filled()
    {
        using var bed = new AdOfferBed();
        var popup = DoublePopup(bed, 2f);
        // The type without a row comes first, so Credits is filled only if the loop carries on
        // after logging. The three null lists count as having no rewards.
        popup.SetRewards([R(RewardType.AmmoLaser, 4), R(RewardType.Credits, 10)], null, null, null);
        Assert.Contains("No view for reward with type AmmoLaser", bed.Errors);
        Assert.Equal("+20", Row(popup, RewardType.Credits));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Watching_the_double_reward_ad_doubles_and_closing_does_not(bool watch)
    {
        using var bed = new AdOfferBed();
        var popup = DoublePopup(bed, 2f);
        var offer = (DoubleRewardAdBehaviour)popup.AdOffer!;
        // The offer gets its own view models and connection delegates before the first frame. The
        // delegates answer at once, so the watch path does not depend on a network.
        offer.AdsViewModel = bed.Ads;
        offer.VIPViewModel = bed.Vip;
        offer.CheckConnection = _ => Task.FromResult(true);
        offer.AssureConnection = () => Task.CompletedTask;
        var closes = 0;
        popup.OnClose += () => closes++;
        bed.Host.RunFrame();
        bed.Host.RunUntilDone(popup.Open());
        // The multiplier is already 2 before anything is watched. Whether the player earned it is
        // told by DoubleRewards alone, so callers must check that flag.
        Assert.Equal(2f, popup.RewardMultiplier);
        if (watch) bed.Host.RunUntilDone(popup.WatchAdAsync());
        else popup.CloseButton!.OnClick.Invoke();
        // Both ways out must raise OnClose exactly once; a second raise before the check would
        // miss the count of 1.
        Assert.True(bed.Host.RunUntil(() => closes == 1, 60));
        Assert.Equal(watch, popup.DoubleRewards);
        // Closing leaves the popup object alive, so its result can still be read after OnClose.
        Assert.True(popup.Owner.IsAlive());
        // Only a watched ad uses up an entry under AdRewards; closing leaves the count at 0.
        Assert.Equal(watch ? 1 : 0, bed.Entries(AdConfigData.AdRewards));
    }
}

/// <summary>The buff offer in the menu: collecting, leaving for the shop and the ad path.</summary>
public sealed class BuffPopupTests
{
    /// <summary>
    /// A menu with what the collect animation needs: the animation manager and a Ship counter for
    /// the icons to fly to. Arrivals are recorded in Reached, so tests can count them.
    /// </summary>
    private sealed class Bed : IDisposable
    {
        public Bed()
        {
            // When the constructor throws, the using statement never receives the object and
            // Dispose is not called. The menu is therefore released here before the exception goes
            // on.
            try
            {
                Menu = new MenuBed(extra: (scene, _) =>
                {
                    Collect = CollectAnimationPrefab.Create(scene);
                    Collect.AnimationReachedTarget += p => Reached.Add(p);
                    UiNode.ScreenCanvas(scene, "Counters").Add("Ship", n => n.At(UiAnchor.BottomLeft, 60, 900, 40, 40).Image(Color.White)
                        .With(t => t.Object.Add<CollectAnimationEnd>(e => e.CollectEndPosition = CollectEndPosition.Ship)));
                });
                Clock = new ScriptedClock(AdOfferBed.Start);
                Buffs = BuffViewModel.Create(CurrencyViewModel.Create(new CurrencySaveData()), BuffConfigData.GetDefault());
                Premium = PremiumTimeViewModel.Create(new PremiumTimeSaveData(), Clock);
            }
            catch
            {
                Menu?.Dispose();
                throw;
            }
        }

        public MenuBed Menu { get; }

        /// <summary>
        /// Needs a setter because it is assigned inside the scene callback; a get-only property
        /// cannot be set from a lambda, even in the constructor.
        /// </summary>
        public CollectAnimationManager Collect { get; private set; } = null!;

        public List<CollectEndPosition> Reached { get; } = new();

        public ScriptedClock Clock { get; }

        public BuffViewModel Buffs { get; }

        public PremiumTimeViewModel Premium { get; }

        /// <summary>
        /// Returns once the popup is showing, so a test can use its buttons at once. Premium time
        /// that should affect the opening look must be granted before this call.
        /// </summary>
        public BuffPopup Open()
        {
            var popup = Menu.Manager.CreatePopup<BuffPopup>(AdMenuTemplates.BuffPopup)!;
            // Before its start, which keeps view models set from outside.
            popup.BuffViewModel = Buffs;
            popup.PremiumTimeViewModel = Premium;
            Assert.True(Menu.Host.RunUntil(() => popup.IsShowing, 60));
            return popup;
        }

        public void Dispose() => Menu.Dispose();
    }

    [Fact]
    public void Collecting_switches_the_four_ad_buffs_on_and_closes_through_the_back_stack()
    {
        using var bed = new Bed();
        var before = bed.Menu.Manager.BackStackCount;
        var popup = bed.Open();
        // The task is kept but not awaited yet. The checks down to Damage run before another
        // frame, so the buttons must be locked and the buffs switched on before the animation gets
        // going, which rules out a second collect by a quick click.
        var collect = popup.CollectBuffs();
        Assert.False(popup.CloseButton!.Interactable);
        Assert.False(popup.WatchAdButton!.Interactable);
        Assert.False(popup.SkipAdButton!.CanvasGroup!.Interactable);
        foreach (var type in BuffPopup.AdBuffs) Assert.True(bed.Buffs.GetBuffState(type));
        Assert.False(bed.Buffs.GetBuffState(BuffType.Damage));
        bed.Menu.Host.RunUntilComplete(collect, 600);
        // One arrival at the Ship counter for each of the four buffs.
        Assert.Equal(Enumerable.Repeat(CollectEndPosition.Ship, 4), bed.Reached);
        Assert.True(bed.Menu.Host.RunUntil(() => !popup.Owner.IsAlive(), 120));
        Assert.Equal(before, bed.Menu.Manager.BackStackCount);
        Assert.False(popup.MissionstartAborted);
    }

    [Fact]
    public void The_fades_run_row_by_row_then_box_and_glow_together()
    {
        using var bed = new Bed();
        var popup = bed.Open();
        // The order matters for the index checks below: 0 to 3 are the buff rows, 4 is the box and
        // 5 is the glow.
        var groups = popup.BuffCanvasGroups.Append(popup.BoxCanvasGroup!).Append(popup.GlowCanvasGroup!).ToList();
        var gone = new int?[groups.Count];
        popup.CollectBuffs().Forget();
        // Notes the first frame at which each group is fully transparent. The whole run takes
        // about 4 x 12 + 30 = 78 frames, so 200 leaves room and still ends the loop if a fade
        // hangs.
        for (var frame = 0; frame < 200 && gone.Any(g => g is null); frame++)
        {
            bed.Menu.Host.RunFrame();
            for (var i = 0; i < groups.Count; i++)
                if (gone[i] is null && groups[i].Alpha <= 0f) gone[i] = frame;
        }
        // Comes before the differences, because reading Value of an entry that is still null would
        // throw instead of failing clearly.
        Assert.All(gone, g => Assert.NotNull(g));
        // 0.2 s a row at 60 frames a second, then 0.5 s for box and glow at once.
        for (var i = 1; i < 4; i++) Assert.InRange(gone[i]!.Value - gone[i - 1]!.Value, 11, 13);
        // 0.5 s x 60 = 30 frames and 0.2 s x 60 = 12 frames, each with one frame of tolerance
        // either way. The box fade therefore has to start when the last row is gone, not along
        // with it.
        Assert.InRange(gone[4]!.Value - gone[3]!.Value, 29, 31);
        Assert.Equal(gone[4], gone[5]);
    }

    [Fact]
    public void Leaving_for_the_shop_aborts_the_start_closes_the_popups_and_opens_tab_five()
    {
        using var bed = new Bed();
        var before = bed.Menu.Manager.BackStackCount;
        // A plain popup is opened underneath, so the test can tell closing every popup from
        // closing just the buff offer.
        var details = bed.Menu.Manager.CreatePopup<Popup>(new ObjectTemplate("Details", o =>
        {
            Drom.UI.PopupTemplates.BuildShell(o, new System.Numerics.Vector2(100, 100));
            o.AddComponent<Popup>();
        }))!;
        Assert.True(bed.Menu.Host.RunUntil(() => details.IsShowing, 60));
        var popup = bed.Open();
        popup.SkipAdButton!.OnClick();
        Assert.True(popup.MissionstartAborted);
        Assert.True(bed.Menu.Host.RunUntil(() => bed.Menu.Manager.CurrentScreenId == Drom.Config.ID.MenuScreen.Trader, 300));
        // The count was taken before either popup opened. One more than that means both popups
        // have left the stack and one entry was added on the way to the shop.
        Assert.Equal(before + 1, bed.Menu.Manager.BackStackCount);
        Assert.True(bed.Menu.Host.RunUntil(() => !details.Owner.IsAlive() && !popup.Owner.IsAlive(), 60));
        Assert.False(bed.Buffs.GetBuffState(BuffType.CargoCollectSpeed));
    }

    [Fact]
    public void With_premium_time_the_watch_button_is_hidden_and_the_skip_button_collects()
    {
        using var bed = new Bed();
        // Premium is granted before opening because the watch button is checked right after it.
        bed.Premium.Increase(TimeSpan.FromHours(1));
        var popup = bed.Open();
        Assert.False(popup.WatchAdButton!.Owner.ActiveSelf);
        // The skip button has to see the premium time in a frame first; the state it holds decides
        // whether the click collects or leads to the shop.
        bed.Menu.Host.RunFrame();
        popup.SkipAdButton!.OnClick();
        Assert.True(bed.Buffs.GetBuffState(BuffType.CargoCollectSpeed));
        Assert.False(popup.MissionstartAborted);
    }
}
