using Zephrane.Engine;

namespace Drom.Ads;

/// <summary>What the game calls on a rewarded-video provider. Callbacks may arrive on any thread.</summary>
public interface IRewardedVideoPlatform
{
    /// <summary>Starts the provider; <paramref name="onComplete"/> runs once it is ready (its status is not read).</summary>
    void Initialize(Action onComplete);

    IRewardedVideoAd CreateRewardedAd(string adUnitId);
}

/// <summary>One rewarded ad of the provider: loaded once, shown once.</summary>
public interface IRewardedVideoAd
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opening;
    event Action<string>? FailedToShow;
    event Action? Closed;
    event Action? RewardEarned;

    void Load();
    void Show();
}

/// <summary>How the desktop provider answers, chosen with the developer flag.</summary>
public enum DesktopAdMode
{
    /// <summary>Loads a frame after the request; a showing earns the reward, then closes.</summary>
    Ok,
    /// <summary>Loads, but every showing fails with "No fill".</summary>
    NoFill,
    /// <summary>Every load fails.</summary>
    Fail,
    /// <summary>No load is ever answered.</summary>
    None,
}

/// <summary>
/// The desktop provider: no ad network exists here, so every call is logged as a provider would receive it
/// and answered locally on the frame loop.
/// </summary>
public sealed class DesktopRewardedVideo : IRewardedVideoPlatform
{
    public const string LogPrefix = "[RewardedVideo] ";

    /// <summary>The mode of the running app, set from the developer flag before start-up.</summary>
    public static DesktopAdMode CurrentMode { get; set; } = DesktopAdMode.Ok;

    public DesktopRewardedVideo(DesktopAdMode mode) => Mode = mode;

    public DesktopAdMode Mode { get; }

    /// <summary>Shows the placeholder ad; true when it ran out. Without one a showing rewards at once.</summary>
    public Func<Task<bool>>? Placeholder { get; set; }

    public void Initialize(Action onComplete)
    {
        Log.Info(LogPrefix + "Initialize");
        onComplete();
    }

    public IRewardedVideoAd CreateRewardedAd(string adUnitId)
    {
        Log.Info(LogPrefix + "CreateRewardedAd adUnitId=" + adUnitId);
        return new Ad(this, adUnitId);
    }

    private sealed class Ad(DesktopRewardedVideo owner, string adUnitId) : IRewardedVideoAd
    {
        private bool _loaded;

        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public event Action? Opening;
        public event Action<string>? FailedToShow;
        public event Action? Closed;
        public event Action? RewardEarned;

        public void Load()
        {
            Log.Info(LogPrefix + "Load adUnitId=" + adUnitId + " request=default");
            if (owner.Mode == DesktopAdMode.None) return;
            AnswerLoadAsync().Forget();
        }

        private async Task AnswerLoadAsync()
        {
            await Frames.NextFrame();
            if (owner.Mode == DesktopAdMode.Fail)
            {
                FailedToLoad?.Invoke("Internal error (desktop)");
                return;
            }
            _loaded = true;
            Loaded?.Invoke();
        }

        public void Show()
        {
            Log.Info(LogPrefix + "Show adUnitId=" + adUnitId);
            if (!_loaded)
            {
                FailedToShow?.Invoke("The ad is not loaded.");
                return;
            }
            if (owner.Mode == DesktopAdMode.NoFill)
            {
                FailedToShow?.Invoke("No fill.");
                return;
            }
            Opening?.Invoke();
            if (owner.Placeholder is { } placeholder)
            {
                PlayPlaceholderAsync(placeholder).Forget();
                return;
            }
            RewardEarned?.Invoke();
            Closed?.Invoke();
        }

        private async Task PlayPlaceholderAsync(Func<Task<bool>> placeholder)
        {
            var watched = await placeholder();
            Log.Info(LogPrefix + (watched ? "Reward earned adUnitId=" : "Closed early adUnitId=") + adUnitId);
            if (watched) RewardEarned?.Invoke();
            Closed?.Invoke();
        }
    }
}
