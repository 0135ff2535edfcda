/*
 * Drives the two ad offers a mission makes, the continue countdown and the refill between stages,
 * and then the platform-dependent components and the placeholder ad beneath them. An offer is
 * built by a helper, given a frame to start, and opened with DoAction; its task ends with an
 * answer that says whether the reward is due. Tests run frames by hand, so times are counted in
 * frames at 60 a second. The beds record charges, ad shows and errors, which tells a paid answer
 * from a refused one.
 */
using Drom.Ads;
using Drom.Config;
using Drom.Main;
using Drom.PlatformSpecific;
using Drom.Shop.UI;
using Drom.UI;
using Zephrane.App;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Zephrane.Game.Tests.Shop;

/// <summary>The continue countdown and the stage-transition refill as the mission builds them.</summary>
public sealed class InMissionAdOfferTests
{
    /// <summary>
    /// Sets the view models before the frame runs, so the component finds them when it starts. The
    /// random value is pinned to make the offer's draw repeatable.
    /// </summary>
    private static ContinueInGameBehaviour Continue(AdOfferBed bed)
    {
        var offer = AdOfferTemplates.BuildContinuePanel(bed.Parent.Scene!);
        offer.AdsViewModel = bed.Ads;
        offer.VIPViewModel = bed.Vip;
        offer.RandomValue = () => 0.5f;
        bed.Host.RunFrame();
        return offer;
    }

    [Fact]
    public void An_idle_countdown_shows_five_to_zero_after_the_lead_in_and_answers_not_watched()
    {
        using var bed = new AdOfferBed();
        var offer = Continue(bed);
        var labels = new List<string>();
        var task = offer.DoAction(CancellationToken.None);
        var frames = 0;
        // The frame limit keeps a countdown that never ends from hanging the test.
        while (!task.IsCompleted && frames++ < 1000)
        {
            bed.Host.RunFrame();
            var text = offer.ContinueText!.Text;
            // Notes a label only while the countdown runs and when it differs from the last, so
            // the lead-in leaves no entry and 60 equal frames leave one.
            if (offer.IsRunning && (labels.Count == 0 || labels[^1] != text)) labels.Add(text);
        }
        // The task is already complete; the call is a way to read its result.
        Assert.False(bed.Host.RunUntilComplete(task, 1).Watched);
        Assert.Equal(["5", "4", "3", "2", "1", "0"], labels);
        // 1.5 s lead-in and 5 s of countdown at 60 frames a second.
        Assert.InRange(frames, 385, 400);
        // An unanswered offer costs no charge and shows no ad.
        Assert.Empty(bed.Save.AdSaveDatas);
        Assert.Equal(0, bed.Provider.Ads[0].Shows);
    }

    [Fact]
    public void Three_reduce_presses_end_a_five_second_countdown_about_two_seconds_later()
    {
        using var bed = new AdOfferBed();
        var offer = Continue(bed);
        var task = offer.DoAction(CancellationToken.None);
        Assert.True(bed.Host.RunUntil(() => offer.IsRunning, 200));
        // Before the countdown runs the button does nothing.
        for (var i = 0; i < 3; i++) offer.ReduceTimeButton!.OnClick.Invoke();
        var frames = 0;
        while (!task.IsCompleted && frames++ < 400) bed.Host.RunFrame();
        // Three presses take about three of the five seconds away, and the two left are 120
        // frames.
        Assert.InRange(frames, 115, 125);
        Assert.False(bed.Host.RunUntilComplete(task, 1).Watched);
    }

    [Fact]
    public void Reduce_presses_before_the_countdown_runs_are_ignored()
    {
        using var bed = new AdOfferBed();
        var offer = Continue(bed);
        var task = offer.DoAction(CancellationToken.None);
        // Pressed during the lead-in, where neither the reduce nor the watch button may count: the
        // countdown still starts at five seconds and ends unwatched.
        offer.ReduceTimeButton!.OnClick.Invoke();
        offer.WatchAdButton!.OnClick.Invoke();
        Assert.True(bed.Host.RunUntil(() => offer.IsRunning, 200));
        Assert.Equal(5f, offer.CurrentWaitTime, 0.05f);
        Assert.False(bed.Host.RunUntilComplete(task, 600).Watched);
    }

    [Fact]
    public void Skipping_with_premium_time_grants_the_continue_with_a_charge_and_no_ad()
    {
        using var bed = new AdOfferBed();
        var offer = Continue(bed);
        var task = offer.DoAction(CancellationToken.None);
        Assert.True(bed.Host.RunUntil(() => offer.IsRunning, 200));
        // Calls the handler directly instead of going through a button.
        offer.SkipAdButton_OnCollect();
        var result = bed.Host.RunUntilComplete(task, 10);
        Assert.True(result.Watched);
        Assert.Equal(0, offer.NumberOfChargesForThisInstance);
        // The continue is granted without an ad, but it still uses up the charge and is saved like
        // a watched one.
        Assert.Equal(1, bed.Entries(AdConfigData.AdContinue));
        Assert.Equal(0, bed.Provider.Ads[0].Shows);
    }

    [Fact]
    public void Watching_runs_the_ad_and_grants_the_continue()
    {
        using var bed = new AdOfferBed();
        var offer = Continue(bed);
        var task = offer.DoAction(CancellationToken.None);
        Assert.True(bed.Host.RunUntil(() => offer.IsRunning, 200));
        offer.WatchAdButton!.OnClick.Invoke();
        Assert.True(bed.Host.RunUntilDone(task).Watched);
        Assert.Equal(1, bed.Provider.Ads[0].Shows);
        Assert.Equal(1, bed.Entries(AdConfigData.AdContinue));
        // The panel's animator flag is off again once the ad has been granted.
        Assert.False(offer.CountdownAnimator!.GetBool(ContinueInGameBehaviour.IsShowingProp));
    }

    [Fact]
    public void The_shop_pauses_the_countdown_and_restarts_it_full_when_it_closes()
    {
        using var bed = new AdOfferBed();
        var offer = Continue(bed);
        // A bare popup takes the place of the shop, as only its opening and closing matter to the
        // countdown.
        offer.ShopPopupTemplate = new ObjectTemplate("ShopStandIn", o =>
        {
            PopupTemplates.BuildShell(o, new System.Numerics.Vector2(100, 100));
            o.AddComponent<Popup>();
        });
        var task = offer.DoAction(CancellationToken.None);
        Assert.True(bed.Host.RunUntil(() => offer.IsRunning, 200));
        // Leaves about three seconds on the countdown before the shop opens.
        bed.Host.RunSeconds(2f);
        offer.SkipAdButton_OnShop();
        Assert.False(offer.IsRunning);
        Popup? shop = null;
        // Compares the start of the name, which leaves room for a suffix added to an instance, and
        // waits until the popup is showing.
        Assert.True(bed.Host.RunUntil(() => (shop = SceneManager.FindAll<Popup>().FirstOrDefault(p => p.Owner.Name.StartsWith("ShopStandIn", StringComparison.Ordinal) && p.IsShowing)) is not null, 60));
        var paused = offer.CurrentWaitTime;
        // Longer than the three seconds left, so a countdown that was not paused would have ended
        // the task by now.
        bed.Host.RunSeconds(4f);
        Assert.Equal(paused, offer.CurrentWaitTime);
        Assert.False(task.IsCompleted);
        // The close is not awaited; the frames run on the next line carry it to its end.
        shop!.Close(true).Forget();
        Assert.True(bed.Host.RunUntil(() => offer.IsRunning, 60));
        // Starts again near five seconds and not at the three it was paused with.
        Assert.InRange(offer.CurrentWaitTime, 4.9f, 5f);
        Assert.False(bed.Host.RunUntilComplete(task, 400).Watched);
    }

    /// <summary>
    /// The connection check reads bed.Online when it is called, so a test can go offline after the
    /// offer was built.
    /// </summary>
    private static GoldenBulletOffer Refill(AdOfferBed bed)
    {
        var canvas = new UiNode(bed.Parent);
        var offer = AdOfferTemplates.BuildRefillPanel(canvas);
        offer.AdsViewModel = bed.Ads;
        offer.VIPViewModel = bed.Vip;
        offer.RandomValue = () => 0f;
        offer.CheckConnection = _ => Task.FromResult(bed.Online);
        bed.Host.RunFrame();
        return offer;
    }

    [Fact]
    public void Tapping_on_before_choosing_cancels_the_refill_without_a_charge_and_fades_the_panel_out()
    {
        using var bed = new AdOfferBed();
        var offer = Refill(bed);
        // Stands for the stage transition, whose end withdraws the offer.
        using var transition = new CancellationTokenSource();
        var task = offer.DoAction(transition.Token);
        // Waits for the fade-in to finish, so that the cancellation meets a fully visible panel.
        Assert.True(bed.Host.RunUntil(() => offer.CanvasGroup!.Alpha >= 1f, 60));
        Assert.True(offer.CanvasGroup!.Interactable && offer.CanvasGroup.BlocksRaycasts);
        transition.Cancel();
        Assert.False(bed.Host.RunUntilComplete(task, 10).Watched);
        // Input is cut off as soon as the task has ended, while the alpha takes up to 30 more
        // frames to reach zero. A tap during the fade must not hit the panel.
        Assert.False(offer.CanvasGroup.Interactable || offer.CanvasGroup.BlocksRaycasts);
        Assert.True(bed.Host.RunUntil(() => offer.CanvasGroup.Alpha <= 0f, 30));
        Assert.Empty(bed.Save.AdSaveDatas);
        // A choice after the cancellation changes nothing.
        offer.OnCollect();
        Assert.Empty(bed.Save.AdSaveDatas);
    }

    /// <summary>
    /// Either choice costs one charge and grants the refill; they differ in whether an ad is shown.
    /// </summary>
    [Theory]
    [InlineData(GoldenBulletOffer.Result.CollectDirectly, 0)]
    [InlineData(GoldenBulletOffer.Result.WatchAd, 1)]
    public void A_refill_choice_grants_it_with_one_charge(GoldenBulletOffer.Result choice, int shows)
    {
        using var bed = new AdOfferBed();
        var offer = Refill(bed);
        var task = offer.DoAction(CancellationToken.None);
        // A choice counts once the offer is waiting for one, so the test does not answer earlier.
        Assert.True(bed.Host.RunUntil(() => offer.IsChoosing, 10));
        if (choice == GoldenBulletOffer.Result.WatchAd) offer.OnWatchAd();
        else offer.OnCollect();
        Assert.True(bed.Host.RunUntilDone(task).Watched);
        Assert.Equal(1, bed.Entries(AdConfigData.AdTransition));
        Assert.Equal(shows, bed.Provider.Ads[0].Shows);
    }

    [Fact]
    public void Without_a_connection_the_refill_gives_up_silently()
    {
        using var bed = new AdOfferBed();
        var offer = Refill(bed);
        // Set after the panel was built, which works because the check reads it late.
        bed.Online = false;
        Assert.False(bed.Host.RunUntilDone(offer.DoAction(CancellationToken.None)).Watched);
        Assert.Equal(0f, offer.CanvasGroup!.Alpha);
        // Giving up leaves the panel invisible and raises no notice to the player.
        Assert.Equal(0, bed.Assured);
    }

    [Fact]
    public void An_inactive_in_mission_offer_answers_not_watched()
    {
        using var bed = new AdOfferBed();
        var offer = Refill(bed);
        // With no charges left the offer is inactive, and its default answer must come without the
        // error line checked below.
        offer.NumberOfChargesForThisInstance = 0;
        Assert.False(bed.Host.RunUntilDone(offer.DoAction(CancellationToken.None)).Watched);
        Assert.DoesNotContain("THIS PROBABLY SHOULDN'T BE REACHED.", bed.Errors);
    }

    /// <summary>
    /// Uses one offer twice. Closing takes no charge, so the second round can still be granted, and
    /// the single entry at the end belongs to the skip.
    /// </summary>
    [Fact]
    public void The_panel_variant_closed_answers_not_watched_and_skipped_grants()
    {
        using var bed = new AdOfferBed();
        var offer = bed.Add<GoldenBulletInGameBehaviour>(AdConfigData.AdTransition, o => o.RandomValue = () => 0f);
        var closed = offer.DoAction(CancellationToken.None);
        Assert.True(bed.Host.RunUntil(() => offer.IsRunning, 10));
        offer.OnClose();
        Assert.False(bed.Host.RunUntilComplete(closed, 10).Watched);
        var skipped = offer.DoAction(CancellationToken.None);
        Assert.True(bed.Host.RunUntil(() => offer.IsRunning, 10));
        offer.OnSkip();
        Assert.True(bed.Host.RunUntilComplete(skipped, 10).Watched);
        Assert.Equal(1, bed.Entries(AdConfigData.AdTransition));
    }
}

/// <summary>The base start, the platform switch and the markers.</summary>
public sealed class PlatformExcludedBehaviourTests
{
    /// <summary>
    /// Answers with a different text for each path, so a test can see which one DoAction took.
    /// </summary>
    private sealed class Feature : WebGLExcludedBehaviour<string>
    {
        public bool Active { get; set; }

        public override bool IsActive => Active;

        public override Task<string> Action(CancellationToken cancellationToken) => Task.FromResult("action");

        public override Task<string> DefaultAction() => Task.FromResult("default");
    }

    /// <summary>
    /// Remembers whether it was started; a component that is disabled in time never is.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public bool Started { get; private set; }

        protected override void OnStart() => Started = true;
    }

    /// <summary>
    /// The object is hidden when it is inactive and asked to hide; an inactive feature without that
    /// request stays visible and answers with its default.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    public void An_inactive_feature_hides_its_object_at_start_only_when_asked(bool active, bool disable, bool visible)
    {
        using var host = new HeadlessHost();
        Feature feature = null!;
        host.LoadScene("Test", s => feature = s.CreateObject("Feature").Add<Feature>(f => { f.Active = active; f.DisableIfNotActive = disable; }));
        host.RunFrame();
        Assert.Equal(visible, feature.Owner.ActiveSelf);
        Assert.Equal(active ? "action" : "default", host.RunUntilComplete(feature.DoAction(CancellationToken.None)));
        // A hidden feature that becomes active runs its action.
        feature.Active = true;
        Assert.Equal("action", host.RunUntilComplete(feature.DoAction(CancellationToken.None)));
    }

    [Fact]
    public void The_switch_applies_the_non_web_value_before_the_components_start()
    {
        using var host = new HeadlessHost();
        Counter off = null!, on = null!;
        SceneObject webOnly = null!, notOnWeb = null!;
        host.LoadScene("Test", s =>
        {
            // Both counters sit on the same object and are added before the switch, yet its values
            // must be in force before either of them starts.
            var obj = s.CreateObject("Switched");
            off = obj.Add<Counter>();
            on = obj.Add<Counter>();
            obj.Add<WebGLBahaviourSwitch>(w =>
            {
                // Outside the web player the ActiveOtherwise value applies, so this counter is
                // turned off and the next one stays on.
                w.Behaviours.Add(new SwitchBehaviour(off, ActiveInWebGL: true, ActiveOtherwise: false));
                w.Behaviours.Add(new SwitchBehaviour(on, ActiveInWebGL: false, ActiveOtherwise: true));
            });
            webOnly = s.CreateObject("WebOnly");
            webOnly.Add<NonWebGLExcludedObject>();
            notOnWeb = s.CreateObject("NotOnWeb");
            notOnWeb.Add<WebGLExcludedObject>();
        });
        host.RunFrame();
        Assert.False(off.Enabled);
        Assert.False(off.Started);
        Assert.True(on.Started);
        // An object excluded everywhere but on the web is hidden here, while one excluded only on
        // the web stays.
        Assert.False(webOnly.ActiveSelf);
        Assert.True(notOnWeb.ActiveSelf);
    }
}

/// <summary>The placeholder ad and the desktop provider that shows it.</summary>
public sealed class DummyAdPopupTests
{
    /// <summary>
    /// Hands the running host to the caller, who must dispose it. If the set-up throws, nobody else
    /// holds the host, so it is disposed here.
    /// </summary>
    private static (HeadlessHost Host, DummyAdPopup Popup) Open()
    {
        var host = new HeadlessHost();
        try
        {
            DummyAdPopup popup = null!;
            host.LoadScene("Test", s => popup = AdPopupTemplates.DummyAdPopup.Instantiate(UiNode.ScreenCanvas(s, "Canvas").Object).GetComponent<DummyAdPopup>()!);
            host.RunFrame();
            return (host, popup);
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    /// <summary>
    /// A scale of 0 stops game time, so the ad must count in unscaled time or it would never end in
    /// a paused game.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Letting_it_run_out_counts_as_watched_whatever_the_time_scale(float timeScale)
    {
        var (host, popup) = Open();
        using (host)
        {
            GameTime.TimeScale = timeScale;
            try
            {
                var task = popup.ShowAd();
                // Still open after 2.9 seconds and done within 30 more frames, so the ad lasts
                // about three seconds.
                host.RunSeconds(2.9f);
                Assert.False(task.IsCompleted);
                Assert.True(host.RunUntilComplete(task, 30));
            }
            finally
            {
                // The time scale is static and would slow or stop later tests if it were left
                // changed, even after a failed assertion.
                GameTime.TimeScale = 1f;
            }
        }
    }

    /// <summary>
    /// The second case aborts just before the end, to show that nearly watching is not enough.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(2.9f)]
    public void Aborting_before_the_end_counts_as_not_watched(float after)
    {
        var (host, popup) = Open();
        using (host)
        {
            var task = popup.ShowAd();
            host.RunSeconds(after);
            popup.AbortButton!.OnClick.Invoke();
            Assert.False(host.RunUntilComplete(task, 30));
            // The answer comes first; the popup may take some frames more to disappear.
            Assert.True(host.RunUntil(() => !popup.Popup!.IsShowing, 60));
        }
    }

    [Theory]
    [InlineData(false, AdResult.SuccessfullyCompleted)]
    [InlineData(true, AdResult.Cancelled)]
    public void The_desktop_ad_shows_the_placeholder_on_the_managers_own_canvas(bool abort, AdResult expected)
    {
        using var host = new HeadlessHost();
        AdManager manager = null!;
        host.LoadScene("GamePlay", s => manager = s.CreateObject("Ads").Add<AdManager>(a => a.Platform = null));
        host.RunFrame();
        host.RunUntilDone(manager.InitializeAsync());
        // The first call may only start loading an ad, so it is repeated for a few frames until
        // one is available.
        Assert.True(host.RunUntil(() => manager.CheckIfRewardedAdAvailableAndLoadNext(), 10));
        var task = manager.ShowRewardedAdAsync();
        DummyAdPopup? popup = null;
        // The popup is created some frames after the request, so it is searched for until it turns
        // up.
        Assert.True(host.RunUntil(() => (popup = SceneManager.FindAll<DummyAdPopup>().FirstOrDefault()) is not null, 30));
        Assert.Same(manager.AdCanvas, popup!.Owner.Parent);
        // The manager's canvas has a sort order of 1000, which draws the ad above canvases with a
        // lower one.
        Assert.Equal(1000, manager.AdCanvas.GetComponent<Canvas>()!.SortOrder);
        if (abort) popup.Abort();
        var result = host.RunUntilComplete(task, 600);
        Assert.Equal(expected, result);
        // The placeholder is destroyed by the time the result is there, so a later ad does not
        // find it in the scene.
        Assert.False(popup.Owner.IsAlive());
        Assert.Contains(host.LogMessages(), m => m.StartsWith(DesktopRewardedVideo.LogPrefix + "Show adUnitId=", StringComparison.Ordinal));
    }
}
