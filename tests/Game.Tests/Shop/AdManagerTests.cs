/*
 * Tests how the ad manager loads, shows and replaces rewarded ads, using a scripted provider in
 * place of a real one. ScriptedRewardedVideo holds the script and creates ScriptedAd objects,
 * which read that script when they answer a load or a showing and raise their events through the
 * provider's Raise. The main tests set the script, initialize the manager, check that an ad is
 * available, start a showing and run the host until the result arrives. Other tests cover the
 * desktop provider, the failure popup inside the menu and the command-line flags that choose the
 * desktop modes.
 */
using Drom.Ads;
using Drom.UI;
using Zephrane.App;
using Zephrane.Engine;
using Zephrane.Engine.UI;
using Zephrane.Game.Tests.UI;

namespace Zephrane.Game.Tests.Shop;

/// <summary>How a scripted ad ends its showing.</summary>
public enum ShowScript
{
    Rewarded,
    ShowFails,
    ClosedWithoutReward,
}

/// <summary>A provider that plays scripted outcomes and records the calls it receives.</summary>
internal sealed class ScriptedRewardedVideo : IRewardedVideoPlatform
{
    /// <summary>
    /// Ads are kept in order of creation, so index 0 is the one loaded at start-up and index 1 its
    /// replacement.
    /// </summary>
    public List<ScriptedAd> Ads { get; } = new();

    /// <summary>
    /// Null lets loads succeed. The value is read when the load is answered, so a held load follows
    /// the value set by then.
    /// </summary>
    public string? LoadError { get; set; }

    public ShowScript Show { get; set; }

    public string ShowError { get; set; } = "No fill.";

    /// <summary>Loads wait for <see cref="ScriptedAd.AnswerLoad"/> instead of answering at once.</summary>
    public bool HoldLoads { get; set; }

    /// <summary>Every callback is raised from a worker thread.</summary>
    public bool FromWorker { get; set; }

    public int Initializations { get; private set; }

    public void Initialize(Action onComplete)
    {
        Initializations++;
        Raise(onComplete);
    }

    public IRewardedVideoAd CreateRewardedAd(string adUnitId)
    {
        var ad = new ScriptedAd(this, adUnitId);
        Ads.Add(ad);
        return ad;
    }

    internal void Raise(Action? callback)
    {
        if (callback is null) return;
        // Waiting makes the callback finish before the script goes on, so Opening, RewardEarned
        // and Closed keep their order with worker threads too.
        if (FromWorker) Task.Run(callback).Wait();
        else callback();
    }
}

internal sealed class ScriptedAd(ScriptedRewardedVideo owner, string adUnitId) : IRewardedVideoAd
{
    public string AdUnitId { get; } = adUnitId;

    public int Loads { get; private set; }

    public int Shows { get; private set; }

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action<string>? FailedToShow;
    public event Action? Closed;
    public event Action? RewardEarned;

    /// <summary>
    /// An event field is null again once its last handler is removed, so this shows whether the
    /// manager has let go of an ad it has finished with.
    /// </summary>
    public bool HasListeners => Loaded is not null || FailedToLoad is not null || Opening is not null
        || FailedToShow is not null || Closed is not null || RewardEarned is not null;

    public void Load()
    {
        Loads++;
        // Unless loads are held, the answer comes before Load returns, so handlers must be
        // attached before the call.
        if (!owner.HoldLoads) AnswerLoad();
    }

    public void AnswerLoad()
    {
        if (owner.LoadError is { } error) owner.Raise(() => FailedToLoad?.Invoke(error));
        else owner.Raise(() => Loaded?.Invoke());
    }

    public void Show()
    {
        Shows++;
        switch (owner.Show)
        {
            case ShowScript.Rewarded:
                owner.Raise(() => Opening?.Invoke());
                owner.Raise(() => RewardEarned?.Invoke());
                owner.Raise(() => Closed?.Invoke());
                break;
            case ShowScript.ShowFails:
                // A failed showing raises neither Opening nor Closed, so the manager has to finish
                // on this one event.
                owner.Raise(() => FailedToShow?.Invoke(owner.ShowError));
                break;
            case ShowScript.ClosedWithoutReward:
                owner.Raise(() => Opening?.Invoke());
                owner.Raise(() => Closed?.Invoke());
                break;
        }
    }

    /// <summary>A reward reported after the close.</summary>
    public void LateReward() => owner.Raise(() => RewardEarned?.Invoke());
}

/// <summary>The ad manager in a mission-like scene against the scripted provider.</summary>
public sealed class AdManagerTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly ScriptedRewardedVideo _ads = new();
    private readonly AdManager _manager;
    private readonly SceneObject _hook;

    public AdManagerTests()
    {
        // The test framework does not call Dispose on an object whose constructor threw, so a
        // failed set-up must release the host itself.
        try
        {
            _host = new HeadlessHost();
            // The scene callback fills locals because readonly fields cannot be assigned inside a
            // lambda.
            AdManager manager = null!;
            SceneObject hook = null!;
            _host.LoadScene("GamePlay", s =>
            {
                hook = UiNode.ScreenCanvas(s, "Canvas").Add("PopupHook").Fill().Object;
                manager = s.CreateObject("Ads").Add<AdManager>(a => { a.Platform = _ads; a.PopupHook = hook; });
            });
            _host.RunFrame();
            _manager = manager;
            _hook = hook;
        }
        catch
        {
            _host?.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        // The time scale is static and would carry over into later tests.
        GameTime.TimeScale = 1f;
        _host.Dispose();
    }

    private IEnumerable<string> Errors => _host.LogMessages(LogType.Error);

    private void StartUp()
    {
        // Initializing also creates and loads the first ad, so the provider's script must be set
        // before this call.
        _host.RunUntilDone(_manager.InitializeAsync());
        Assert.True(_manager.IsFinished);
    }

    private void PressOk()
    {
        GenericPopup? popup = null;
        // The popup appears some time after the failure, so the host is run until one is
        // initialized and showing. The showing's task completes only after the button is pressed,
        // and until then the manager still counts an ad as open.
        Assert.True(_host.RunUntilReal(() => (popup = SceneManager.FindAll<GenericPopup>().LastOrDefault(p => p.IsInitialized && p.Popup!.IsShowing)) is not null));
        Assert.Same(_hook, popup!.Owner.Parent);
        Assert.True(_manager.HasAdOpen);
        popup.Buttons[0].OnClick();
    }

    /// <summary>
    /// The values are the script, the error text, whether callbacks use a worker, the expected
    /// result and whether a popup must be confirmed. A failure counts as NoAdsAvailable when its
    /// text contains "No fill" anywhere, with that exact case: "Request failed: No fill" matches,
    /// while "no fill" gives Failed.
    /// </summary>
    public static TheoryData<ShowScript, string, bool, AdResult, bool> Outcomes => new()
    {
        { ShowScript.Rewarded, "", false, AdResult.SuccessfullyCompleted, false },
        { ShowScript.Rewarded, "", true, AdResult.SuccessfullyCompleted, false },
        { ShowScript.ShowFails, "No fill.", false, AdResult.NoAdsAvailable, true },
        { ShowScript.ShowFails, "Request failed: No fill", true, AdResult.NoAdsAvailable, true },
        { ShowScript.ShowFails, "no fill", false, AdResult.Failed, true },
        { ShowScript.ShowFails, "Internal error", true, AdResult.Failed, true },
        { ShowScript.ClosedWithoutReward, "", false, AdResult.Cancelled, false },
        { ShowScript.ClosedWithoutReward, "", true, AdResult.Cancelled, false },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Every_way_a_showing_ends_gives_one_result_and_exactly_one_new_load(ShowScript script, string error, bool fromWorker, AdResult expected, bool popup)
    {
        _ads.FromWorker = fromWorker;
        _ads.Show = script;
        _ads.ShowError = error;
        StartUp();
        Assert.True(_manager.CheckIfRewardedAdAvailableAndLoadNext());
        // Start-up messages are removed so that the checks below see only the log of this showing.
        _host.ClearLog();

        var showing = _manager.ShowRewardedAdAsync();
        Assert.True(_manager.HasAdOpen);
        if (popup) PressOk();
        var result = _host.RunUntilDone(showing);

        Assert.Equal(expected, result);
        Assert.False(_manager.HasAdOpen);
        // One ad was shown and one replaces it. A second load after the same showing, for instance
        // on both failure and close, would make this count or the load count too high.
        Assert.Equal(2, _ads.Ads.Count);
        Assert.Equal(1, _ads.Ads[1].Loads);
        Assert.False(_ads.Ads[0].HasListeners);
        var log = _host.LogMessages().ToList();
        Assert.Equal("[AdManager] Show Ad START.", log.First(m => m.StartsWith("[AdManager] Show", StringComparison.Ordinal)));
        Assert.Contains("[AdManager] Show Ad END.", log);
        Assert.Equal(popup, log.Contains("[AdManager] Failed To Show advertisement " + error));
        Assert.Equal(expected == AdResult.Cancelled, log.Any(m => m.StartsWith("[AdManager] Canceled advertisement ", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(1f, 1.9f, AdResult.SuccessfullyCompleted)]
    [InlineData(1f, 2.1f, AdResult.Cancelled)]
    [InlineData(0.5f, 3.8f, AdResult.SuccessfullyCompleted)] // 1.9 s of scaled time
    public void A_reward_after_the_close_counts_for_two_seconds_of_scaled_time(float timeScale, float realSeconds, AdResult expected)
    {
        _ads.Show = ShowScript.ClosedWithoutReward;
        StartUp();
        Assert.True(_manager.CheckIfRewardedAdAvailableAndLoadNext());
        GameTime.TimeScale = timeScale;
        var shown = _ads.Ads[0];

        var showing = _manager.ShowRewardedAdAsync();
        // The loop runs 0.1 s frames, and the 0.01 margin stops rounding in the float sum from
        // adding one more: 1.9 gives 19 frames, 2.1 gives 21, and 3.8 gives 38, which is 1.9 s at
        // half speed.
        for (var elapsed = 0f; elapsed < realSeconds - 0.01f; elapsed += 0.1f) _host.RunFrame(0.1f);
        // Before the limit the showing is still waiting for a reward. After it the result is
        // already Cancelled, and the late reward must not change it.
        Assert.Equal(expected == AdResult.Cancelled, showing.IsCompleted);
        shown.LateReward();

        Assert.Equal(expected, _host.RunUntilDone(showing));
    }

    [Fact]
    public void A_failed_load_is_replaced_by_the_next_check_and_a_pending_one_is_never_doubled()
    {
        _ads.LoadError = "Network error";
        StartUp();
        Assert.Contains("[AdManager] Rewarded Ad LoadAsync FAILED - Network error", Errors);
        Assert.True(_manager.FailedToLoadAd);

        _ads.LoadError = null;
        // The replacement is left unanswered, so the manager has an ad that has neither loaded nor
        // failed.
        _ads.HoldLoads = true;
        Assert.False(_manager.CheckIfRewardedAdAvailableAndLoadNext());
        Assert.Contains("[AdManager] Ad failed to load. Loading new ad.", Errors);
        Assert.Equal(2, _ads.Ads.Count);

        _host.ClearLog();
        Assert.False(_manager.CheckIfRewardedAdAvailableAndLoadNext());
        // While a load is pending, the check only reports it and creates no third ad.
        Assert.Equal(["[AdManager] Ad is still being loaded."], Errors);
        _manager.CreateAndLoadNewAd();
        Assert.Contains("[AdManager] Already loading an Ad!", Errors);
        Assert.Equal(2, _ads.Ads.Count);

        _ads.Ads[1].AnswerLoad();
        // Repeating the check is harmless here because it starts a new load only after a failed
        // one, and this load has just succeeded.
        Assert.True(_host.RunUntilReal(() => _manager.CheckIfRewardedAdAvailableAndLoadNext()));
        Assert.False(_manager.FailedToLoadAd);
    }

    [Theory]
    [InlineData(DesktopAdMode.Ok, AdResult.SuccessfullyCompleted)]
    [InlineData(DesktopAdMode.NoFill, AdResult.NoAdsAvailable)]
    public void The_desktop_ad_loads_a_frame_after_the_request(DesktopAdMode mode, AdResult expected)
    {
        // The platform is replaced before start-up, since initializing is what makes the first
        // load request.
        _manager.Platform = new DesktopRewardedVideo(mode);
        StartUp();
        Assert.False(_manager.CheckIfRewardedAdAvailableAndLoadNext());
        _host.RunFrame();
        _host.RunFrame();
        Assert.True(_manager.CheckIfRewardedAdAvailableAndLoadNext());

        var showing = _manager.ShowRewardedAdAsync();
        // NoFill still loads an ad and fails only when it is shown, so this case goes through the
        // popup.
        if (expected == AdResult.NoAdsAvailable) PressOk();
        Assert.Equal(expected, _host.RunUntilDone(showing));
        Assert.Contains(_host.LogMessages(LogType.Info), m => m.StartsWith(DesktopRewardedVideo.LogPrefix + "Show", StringComparison.Ordinal));
    }

    /// <summary>
    /// Fail answers the load with an error, so a later check logs it and asks again. None gives no
    /// answer at all, so the ad stays pending and no failure is logged.
    /// </summary>
    [Theory]
    [InlineData(DesktopAdMode.Fail, true)]
    [InlineData(DesktopAdMode.None, false)]
    public void The_desktop_ad_without_fill_never_becomes_available(DesktopAdMode mode, bool failed)
    {
        _manager.Platform = new DesktopRewardedVideo(mode);
        StartUp();
        for (var i = 0; i < 5; i++)
        {
            _host.RunFrame();
            Assert.False(_manager.CheckIfRewardedAdAvailableAndLoadNext());
        }
        Assert.Equal(failed, Errors.Contains("[AdManager] Ad failed to load. Loading new ad."));
    }
}

public sealed class AdManagerMenuTests
{
    [Fact]
    public void The_failure_popup_in_the_menu_leaves_the_back_stack_as_it_was()
    {
        var ads = new ScriptedRewardedVideo { Show = ShowScript.ShowFails, ShowError = "No fill" };
        AdManager manager = null!;
        // No popup hook is set here, so the popup opens through the menu and takes an entry on its
        // back stack, unlike in the scene tests above.
        using var bed = new MenuBed(extra: (s, _) => manager = s.CreateObject("Ads").Add<AdManager>(a => a.Platform = ads));
        bed.Host.RunUntilDone(manager.InitializeAsync());
        bed.Manager.TransitionToScreen(ID.MenuScreen.Hangar);
        bed.Host.RunFrames(3);
        // The count is taken after the transition has had frames to run, so that the screen change
        // is not mistaken for the popup's entry.
        var before = bed.Manager.BackStackCount;
        Assert.True(manager.CheckIfRewardedAdAvailableAndLoadNext());

        var showing = manager.ShowRewardedAdAsync();
        GenericPopup? popup = null;
        Assert.True(bed.Host.RunUntilReal(() => (popup = bed.OpenGenericPopup()) is { Popup.IsShowing: true }));
        Assert.Equal(before + 1, bed.Manager.BackStackCount);
        popup!.Buttons[0].OnClick();

        Assert.Equal(AdResult.NoAdsAvailable, bed.Host.RunUntilDone(showing));
        // Closing continues after the result is delivered, so both the back stack and the popup's
        // removal are waited for.
        Assert.True(bed.Host.RunUntilReal(() => bed.Manager.BackStackCount == before && bed.OpenGenericPopup() is null));
    }
}

public sealed class AdFlagTests
{
    /// <summary>
    /// Without the flag the mode is Ok. Values are case-sensitive, so "NoFill" is refused, and so
    /// is a flag without a value. A refusal gives null options together with an error, which is why
    /// null stands for it here.
    /// </summary>
    [Theory]
    [InlineData(new string[0], DesktopAdMode.Ok)]
    [InlineData(new[] { "--ads", "ok" }, DesktopAdMode.Ok)]
    [InlineData(new[] { "--ads", "nofill" }, DesktopAdMode.NoFill)]
    [InlineData(new[] { "--ads", "fail" }, DesktopAdMode.Fail)]
    [InlineData(new[] { "--ads", "none" }, DesktopAdMode.None)]
    [InlineData(new[] { "--ads", "NoFill" }, null)]
    [InlineData(new[] { "--ads" }, null)]
    public void The_ads_flag_picks_the_desktop_mode(string[] args, DesktopAdMode? expected)
    {
        var options = AppOptions.Parse(args, out var error);
        Assert.Equal(expected, options?.Ads);
        Assert.Equal(expected is null, error is not null);
    }

    /// <summary>
    /// The rules match those of the ads flag, except that "none" is not an accepted value here.
    /// </summary>
    [Theory]
    [InlineData(new string[0], Drom.Social.DesktopGamesServiceMode.Ok)]
    [InlineData(new[] { "--games-service", "ok" }, Drom.Social.DesktopGamesServiceMode.Ok)]
    [InlineData(new[] { "--games-service", "fail" }, Drom.Social.DesktopGamesServiceMode.Fail)]
    [InlineData(new[] { "--games-service", "none" }, null)]
    [InlineData(new[] { "--games-service" }, null)]
    public void The_games_service_flag_picks_the_desktop_mode(string[] args, Drom.Social.DesktopGamesServiceMode? expected)
    {
        var options = AppOptions.Parse(args, out var error);
        Assert.Equal(expected, options?.GamesService);
        Assert.Equal(expected is null, error is not null);
    }
}
