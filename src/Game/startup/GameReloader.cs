using Drom.SaveLoad;
using Drom.Settings;
using Drom.UI;
using Zephrane.Engine;

namespace Drom.Main;

/// <summary>
/// Runs start-up steps of the persistent services again without restarting, then opens "Menu". Recoverable errors
/// are logged and the next step runs; a critical error or a missing configuration shows the start-up error popup
/// and the reload goes no further, since the services would be left half set up. Any other error ends the reload.
/// </summary>
public abstract class GameReloader : Behaviour
{
    private readonly List<IGameLoadHandler> _gameLoadHandlers = new();
    private float _loadingProgress;
    private IGameLoadHandler? _currentHandler;
    private string? _currentMessage = "Setting up...";

    public event Action? OnCurrentMessageChanged;

    public event Action? OnCurrentHandlerChanged;

    /// <summary>Shows critical errors; scene data. Without it they are only logged and the reload stops.</summary>
    public GameLoadErrorPopup? GameLoadErrorPopup { get; set; }

    /// <summary>Shows why no configuration can be used; scene data.</summary>
    public NoValidConfigErrorPopup? NoValidConfigErrorPopup { get; set; }

    public IReadOnlyList<IGameLoadHandler> Handlers => _gameLoadHandlers;

    /// <summary>The running reload; tests await it.</summary>
    public Task? Running { get; private set; }

    // The last step stays current after it finished; its share is already counted then.
    public float Progress => Math.Min(1f,
        _loadingProgress + (_currentHandler is not null && _gameLoadHandlers.Count > 0 ? _currentHandler.Progress / _gameLoadHandlers.Count : 0f));

    public IGameLoadHandler? CurrentHandler
    {
        get => _currentHandler;
        protected set
        {
            if (ReferenceEquals(value, _currentHandler)) return;
            if (_currentHandler is not null) CurrentMessage = _currentHandler.Message;
            _currentHandler = value;
            OnCurrentHandlerChanged?.Invoke();
        }
    }

    public string? CurrentMessage
    {
        get => _currentMessage;
        protected set
        {
            if (string.Equals(value, _currentMessage, StringComparison.Ordinal)) return;
            _currentMessage = value;
            OnCurrentMessageChanged?.Invoke();
        }
    }

    /// <summary>Whether the per-frame message line is logged also while it is empty.</summary>
    protected abstract bool LogsEmptyMessage { get; }

    protected override void OnStart()
    {
        Running = RunAsync();
        Running.Forget();
    }

    protected override void OnUpdate()
    {
        CurrentMessage = _currentHandler?.Message;
        if (LogsEmptyMessage || !string.IsNullOrEmpty(_currentMessage)) Log.Info("CurrentMessage: " + _currentMessage, this);
    }

    protected abstract Task RunAsync();

    protected static Task WaitForTransitionAsync(CancellationToken token) =>
        Frames.WaitWhile(() => SceneTransitionManager.Instance is { IsLoadingTaskPending: true }, token);

    public void FindHandlers()
    {
        _gameLoadHandlers.Clear();
        SceneManager.FindAll(_gameLoadHandlers);
        _gameLoadHandlers.RemoveAll(h => !Keeps(h));
    }

    protected virtual bool Keeps(IGameLoadHandler handler) => true;

    /// <summary>Orders the collected steps, dependencies first.</summary>
    public void SortHandlersByDependencies() => SortHandlersByDependencies(_gameLoadHandlers, OnlyListedDependencies);

    protected virtual bool OnlyListedDependencies => false;

    /// <summary>Dependencies first; with <paramref name="onlyListed"/> dependencies outside the list impose no order.</summary>
    public static void SortHandlersByDependencies(List<IGameLoadHandler> handlers, bool onlyListed)
    {
        var listed = new HashSet<IGameLoadHandler>(handlers, ReferenceEqualityComparer.Instance);
        var sorted = TopologicalSorter.SortByDependencies(handlers, h =>
            onlyListed ? h.Dependencies?.Where(d => d is not null && listed.Contains(d)) : h.Dependencies);
        handlers.Clear();
        handlers.AddRange(sorted);
    }

    protected void LogOrder()
    {
        Log.Info("Gameload sorted:", this);
        foreach (var handler in _gameLoadHandlers)
        {
            Log.Info("HANDLER: " + handler.GetType().Name, this);
            if (handler.Dependencies is null) continue;
            foreach (var dependency in handler.Dependencies) Log.Info("    Dependency: " + (dependency?.GetType().Name ?? "null"), this);
        }
    }

    /// <returns>False when a critical error or a missing configuration stopped the reload.</returns>
    protected async Task<bool> RunHandlersAsync()
    {
        _loadingProgress = 0f;
        foreach (var handler in _gameLoadHandlers)
        {
            CurrentHandler = handler;
            try
            {
                await handler.InitializeAsync();
            }
            catch (RecoverableGameLoadException e)
            {
                Log.Exception(e, this);
            }
            catch (CriticalGameLoadException e)
            {
                Log.Exception(e, this);
                await ShowCriticalAsync(e);
                return false;
            }
            catch (NoValidConfigException e)
            {
                Log.Exception(e, this);
                await ShowNoValidConfigAsync(e);
                return false;
            }
            _loadingProgress += 1f / _gameLoadHandlers.Count;
        }
        return true;
    }

    protected void Complete()
    {
        _loadingProgress = 1f;
        CurrentMessage = "Loading completed.";
        SceneTransitionManager.Instance?.TransitionToScene("Menu");
    }

    // Both popups never complete: the player stays on the error, as at start-up.
    private async Task ShowCriticalAsync(CriticalGameLoadException error)
    {
        if (GameLoadErrorPopup.IsAlive()) await GameLoadErrorPopup!.Display(error);
    }

    private async Task ShowNoValidConfigAsync(NoValidConfigException error)
    {
        var popup = NoValidConfigErrorPopup;
        if (!popup.IsAlive()) return;
        popup!.SetMessage(error.Message);
        await popup.Open();
        await Frames.Never(DestroyToken);
    }
}

/// <summary>"ReloadConfig": after a newer configuration arrived, every start-up step runs again.</summary>
public sealed class GameReloaderConfig : GameReloader
{
    protected override bool LogsEmptyMessage => true;

    protected override async Task RunAsync()
    {
        GameTime.TimeScale = 1f;
        await WaitForTransitionAsync(DestroyToken);
        FindHandlers();
        SortHandlersByDependencies();
        LogOrder();
        if (!await RunHandlersAsync()) return;
        Complete();
    }
}

/// <summary>
/// "ReloadImport": puts the pending profile in place, then runs again the steps that depend directly on the save
/// service. The control mode is read again from the new profile, since its step is not among them.
/// </summary>
public sealed class GameReloaderImport : GameReloader
{
    protected override bool LogsEmptyMessage => false;

    protected override bool OnlyListedDependencies => true;

    protected override bool Keeps(IGameLoadHandler handler)
    {
        var saves = SaveLoadManager.Instance;
        return saves is not null && handler.Dependencies is { } dependencies && dependencies.Any(d => ReferenceEquals(d, saves));
    }

    protected override async Task RunAsync()
    {
        await WaitForTransitionAsync(DestroyToken);
        await SaveServices.Transfer.ImportSave();
        FindHandlers();
        SortHandlersByDependencies();
        LogOrder();
        if (!await RunHandlersAsync()) return;
        Drom.Shop.ShopManager.Instance?.ForceRefreshAfterImport();
        Drom.Tutorial.TutorialManager.Instance?.ForceRefreshAfterImport();
        SettingsManager.Instance?.RestoreShipMovementFromSave();
        RebindToImportedProfile();
        Complete();
    }

    /// <summary>
    /// The services whose steps reach the save service only through the view models are not run again; they would
    /// keep watching the old profile's view models, so they bind to the new ones.
    /// </summary>
    public static void RebindToImportedProfile()
    {
        if (Drom.UI.NotificationManager.Instance is { IsFinished: true } notifications) notifications.Bind();
        if (Drom.Social.SocialManager.Instance is { IsFinished: true } social) social.Bind();
        if (Drom.Attribution.AttributionManager.Instance is { IsFinished: true } attribution) attribution.Bind();
    }
}
