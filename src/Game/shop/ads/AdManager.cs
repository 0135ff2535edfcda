using Drom.Main;
using Tarvex.Backend;
using Drom.UI;
using Drom.Util;
using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.Ads;

public enum AdLoadingState
{
    Pending = 0,
    Failed = 1,
    Completed = 2,
}

public enum AdResult
{
    SuccessfullyCompleted = 0,
    Failed = 1,
    Cancelled = 2,
    NoAdsAvailable = 3,
}

public class AdvertisementException(string message) : Exception(message);

public class FailedToLoadAdvertisementException(string message) : AdvertisementException(message);

public class FailedToShowAdvertisementException(string message) : AdvertisementException(message);

/// <summary>One rewarded ad of the provider as two awaitable operations. Loaded and shown at most once.</summary>
public sealed class RewardedAdAsync
{
    public const float RewardEarnedTimeout = 2.0f;

    private readonly IRewardedVideoAd _ad;

    public RewardedAdAsync(IRewardedVideoPlatform platform, string adUnitId) => _ad = platform.CreateRewardedAd(adUnitId);

    public AdLoadingState LoadingState { get; set; }

    /// <summary>Completes also when loading fails; the failure is kept in <see cref="LoadingState"/>.</summary>
    public async Task LoadAsync()
    {
        Log.Info("[AdManager] Rewarded Ad - LoadAsync START");
        var source = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        void OnLoaded() => source.TrySetResult();
        void OnFailed(string message) => source.TrySetException(new FailedToLoadAdvertisementException(message));
        _ad.Loaded += OnLoaded;
        _ad.FailedToLoad += OnFailed;
        try
        {
            _ad.Load();
            LoadingState = AdLoadingState.Pending;
            await source.Task;
            LoadingState = AdLoadingState.Completed;
        }
        catch (FailedToLoadAdvertisementException e)
        {
            LoadingState = AdLoadingState.Failed;
            Log.Error("[AdManager] Rewarded Ad LoadAsync FAILED - " + e.Message);
        }
        finally
        {
            Log.Info("[AdManager] Rewarded Ad - LoadAsync END");
            _ad.Loaded -= OnLoaded;
            _ad.FailedToLoad -= OnFailed;
        }
    }

    /// <summary>
    /// Completes once the ad was shown, closed and the reward earned; fails with <see cref="FailedToShowAdvertisementException"/>
    /// when it cannot be shown and with <see cref="OperationCanceledException"/> when no reward follows the close in time.
    /// </summary>
    public async Task ShowAsync()
    {
        var showing = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var closed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var reward = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        void OnOpening() => showing.TrySetResult();
        void OnFailed(string message) => showing.TrySetException(new FailedToShowAdvertisementException(message));
        void OnClosed() => closed.TrySetResult();
        void OnReward() => reward.TrySetResult();
        _ad.Opening += OnOpening;
        _ad.FailedToShow += OnFailed;
        _ad.Closed += OnClosed;
        _ad.RewardEarned += OnReward;
        try
        {
            _ad.Show();
            await showing.Task;
            await Frames.SwitchToMainThread();
            await closed.Task;
            await Frames.SwitchToMainThread();
            if (!reward.Task.IsCompleted)
            {
                // Scaled time: the provider may report the reward a little after the close.
                using var timeout = new CancellationTokenSource();
                var delay = Frames.Delay(RewardEarnedTimeout, false, timeout.Token).AsTask();
                var winner = await Task.WhenAny(reward.Task, delay);
                timeout.Cancel();
                await Frames.SwitchToMainThread();
                if (winner != reward.Task) throw new OperationCanceledException("No reward was earned within " + RewardEarnedTimeout + " s after the ad closed.");
            }
        }
        finally
        {
            _ad.Opening -= OnOpening;
            _ad.FailedToShow -= OnFailed;
            _ad.Closed -= OnClosed;
            _ad.RewardEarned -= OnReward;
        }
    }
}

/// <summary>
/// The game's only door to the rewarded-video provider: keeps one ad loaded or loading, answers whether one is
/// ready, shows it and turns every way a showing ends into one <see cref="AdResult"/>.
/// </summary>
public sealed class AdManager : Singleton<AdManager>, IGameLoadHandler, Drom.SaveLoad.IRewardedAdService
{
    private RewardedAdAsync? _rewardedAd;

    public override bool IsDontDestroyOnLoad => true;

    /// <summary>The provider; the desktop one in the mode of the developer flag unless set before start-up.</summary>
    public IRewardedVideoPlatform? Platform { get; set; }

    /// <summary>Deployment settings holding the ad unit id.</summary>
    public TarvexConfig? TarvexConfig { get; set; }

    /// <summary>Parent of the failure popup outside the menu scene.</summary>
    public SceneObject? PopupHook { get; set; }

    public string RewardedAdID => TarvexConfig?.RewardedAdUnitId ?? string.Empty;

    public bool HasAdOpen { get; private set; }

    public bool FailedToLoadAd => _rewardedAd?.LoadingState == AdLoadingState.Failed;

    public bool IsFinished { get; private set; }

    public float Progress => 0f;

    public string Message => "Initialize Ads";

    public IReadOnlyList<IGameLoadHandler?> Dependencies { get; } = [];

    private IRewardedVideoPlatform Provider => Platform ??= new DesktopRewardedVideo(DesktopRewardedVideo.CurrentMode) { Placeholder = ShowPlaceholderAdAsync };

    /// <summary>The placeholder ad's template; the generated one unless set.</summary>
    public ObjectTemplate? DummyAdPopupTemplate { get; set; }

    private SceneObject? _adCanvas;

    /// <summary>The manager's own canvas, kept across loads, above menu, mission and popups.</summary>
    public SceneObject AdCanvas
    {
        get
        {
            if (_adCanvas.IsAlive()) return _adCanvas!;
            var scene = Owner.Scene ?? SceneManager.ActiveScene;
            _adCanvas = UiNode.ScreenCanvas(scene, "AdCanvas", sortOrder: 1000).Object;
            _adCanvas.KeepAcrossLoads();
            return _adCanvas;
        }
    }

    /// <summary>Shows the placeholder ad on the manager's canvas; true when it ran out, false when aborted.</summary>
    public async Task<bool> ShowPlaceholderAdAsync()
    {
        var template = DummyAdPopupTemplate ?? AdPopupTemplates.DummyAdPopup;
        var copy = template.Instantiate(AdCanvas);
        try
        {
            return copy.GetComponent<DummyAdPopup>() is { } popup && await popup.ShowAd();
        }
        finally
        {
            if (copy.IsAlive()) copy.Destroy();
        }
    }

    public async Task InitializeAsync()
    {
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Provider.Initialize(() => ready.TrySetResult());
        await ready.Task;
        await Frames.SwitchToMainThread();
        CreateAndLoadNewAd();
        IsFinished = true;
    }

    public Task RetryInitializeAsync() => IsFinished ? Task.CompletedTask : InitializeAsync();

    /// <summary>True when the current ad is loaded; never waits. A failed ad is replaced by a new load.</summary>
    public bool CheckIfRewardedAdAvailableAndLoadNext()
    {
        switch (_rewardedAd?.LoadingState ?? AdLoadingState.Pending)
        {
            case AdLoadingState.Completed:
                return true;
            case AdLoadingState.Failed:
                Log.Error("[AdManager] Ad failed to load. Loading new ad.", this);
                CreateAndLoadNewAd();
                return false;
            default:
                Log.Error("[AdManager] Ad is still being loaded.", this);
                return false;
        }
    }

    /// <summary>Fire-and-forget; does nothing while the current ad is still loading.</summary>
    /// <summary>A diagnostic of the provider's start-up status; nothing calls it.</summary>
    public static void PrintInitializationStatusInformation(IReadOnlyDictionary<string, bool> adapterStates)
    {
        foreach (var (name, ready) in adapterStates)
            Log.Info(ready ? "Adapter: " + name + " is initialized." : "Adapter: " + name + " not ready.");
    }

    public void CreateAndLoadNewAd()
    {
        if (_rewardedAd is { LoadingState: AdLoadingState.Pending })
        {
            Log.Error("[AdManager] Already loading an Ad!", this);
            return;
        }
        var ad = new RewardedAdAsync(Provider, RewardedAdID);
        _rewardedAd = ad;
        ad.LoadAsync().Forget();
    }

    /// <summary>Call only right after <see cref="CheckIfRewardedAdAvailableAndLoadNext"/> answered true.</summary>
    public async Task<AdResult> ShowRewardedAdAsync()
    {
        Log.Info("[AdManager] Show Ad START.", this);
        AdResult result;
        try
        {
            HasAdOpen = true;
            if (_rewardedAd is null) throw new FailedToShowAdvertisementException("No ad was loaded.");
            await _rewardedAd.ShowAsync();
            await PerformanceUtility.WaitForSmoothFrameTimesAsync();
            result = AdResult.SuccessfullyCompleted;
        }
        catch (OperationCanceledException e)
        {
            Log.Error("[AdManager] Canceled advertisement " + e.Message, this);
            result = AdResult.Cancelled;
        }
        catch (Exception e)
        {
            Log.Error("[AdManager] Failed To Show advertisement " + e.Message, this);
            await ShowFailedToShowMessage();
            result = e.Message.Contains("No fill", StringComparison.Ordinal) ? AdResult.NoAdsAvailable : AdResult.Failed;
        }
        finally
        {
            Log.Info("[AdManager] Show Ad END.", this);
            HasAdOpen = false;
            CreateAndLoadNewAd();
        }
        return result;
    }

    /// <summary>Tells the player that no ad was available and that the reward is granted anyway.</summary>
    public async Task ShowFailedToShowMessage()
    {
        var data = new GenericPopupData(UiText.Translate("popup_no_ads_available_but_grant_name"),
            UiText.Translate("popup_no_ads_available_but_grant_desc"), true);
        GenericPopupButtonData[] buttons = [new GenericPopupButtonData(UiText.Translate("ui_ok_name"))];
        if (string.Equals(SceneManager.ActiveScene.Name, "menu", StringComparison.OrdinalIgnoreCase)
            && MainMenuScreenManager.Instance is { } menu)
        {
            var shown = menu.CreatePopupGenericPopup(data, buttons);
            if (shown?.Popup is not { } menuPopup) return;
            await menuPopup.WaitUntilClosed();
            // The generic popup closes in place and keeps its back entry; this step removes it.
            menu.Back().Forget();
            return;
        }
        var template = AssetManager.Instance?.GetGenericPopupTemplate() ?? PopupTemplates.GenericPopup;
        var copy = template.Instantiate(PopupHook ?? Owner);
        if (copy.GetComponent<GenericPopup>() is not { } generic || generic.Popup is not { } popup)
        {
            Log.Error("The generic popup template " + template.Name + " has no GenericPopup.", this);
            copy.Destroy();
            return;
        }
        generic.Initialize(data, buttons);
        await popup.Open();
        await popup.WaitUntilClosed();
        // It closes in place; nothing opens it again.
        if (copy.IsAlive()) copy.Destroy();
    }
}
