using Drom.UI;
using System.Collections;
using Zephrane.Engine;

namespace Drom.Main;

/// <summary>
/// Shows start-up errors and reports the player's answer. The popups replace the default, which only
/// logs and retries recoverable errors after a short pause.
/// </summary>
public interface IGameLoadErrorDisplay
{
    /// <summary>Completes once the player asked to retry and the display has closed.</summary>
    Task DisplayRetryAsync(RecoverableGameLoadException error);

    /// <summary>Shows a critical error; never completes.</summary>
    Task DisplayCriticalAsync(CriticalGameLoadException error);

    /// <summary>Shows the (translated) reason why no configuration can be used; never completes.</summary>
    Task DisplayNoValidConfigAsync(string message);
}

/// <summary>Brings the persistent services up: runs every start-up step once, in dependency order.</summary>
public class GameLoader : Behaviour
{
    private readonly List<IGameLoadHandler> _gameLoadHandlers = new();
    private float _loadingProgress;
    private IGameLoadHandler? _currentHandler;
    private string? _currentMessage = "Setting up...";
    private bool _isFinished;

    public event Action? OnLoadFinished;
    public event Action? OnCurrentMessageChanged;
    public event Action? OnCurrentHandlerChanged;

    private IGameLoadErrorDisplay? _errorDisplay;

    /// <summary>Shown for recoverable and critical errors; scene data.</summary>
    public GameLoadErrorPopup? GameLoadErrorPopup { get; set; }

    /// <summary>Shown when no configuration can be used; scene data.</summary>
    public NoValidConfigErrorPopup? NoValidConfigErrorPopup { get; set; }

    /// <summary>Where classified errors are shown: the two popups unless another display is set.</summary>
    public IGameLoadErrorDisplay ErrorDisplay
    {
        get => _errorDisplay ??= new PopupErrorDisplay(this);
        set => _errorDisplay = value;
    }

    public IReadOnlyList<IGameLoadHandler> Handlers => _gameLoadHandlers;

    public float Progress =>
        _loadingProgress + (_currentHandler is not null && _gameLoadHandlers.Count > 0 ? _currentHandler.Progress / _gameLoadHandlers.Count : 0f);

    public IGameLoadHandler? CurrentHandler
    {
        get => _currentHandler;
        private set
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
        private set
        {
            if (string.Equals(value, _currentMessage, StringComparison.Ordinal)) return;
            _currentMessage = value;
            OnCurrentMessageChanged?.Invoke();
        }
    }

    public bool IsFinished
    {
        get => _isFinished;
        private set
        {
            _isFinished = value;
            if (value) OnLoadFinished?.Invoke();
        }
    }

    protected override void OnStart() => RunAsync().Forget();

    protected override void OnLateUpdate()
    {
        if (_currentHandler is not null) CurrentMessage = _currentHandler.Message;
    }

    /// <summary>Orders the steps in place: each after its dependencies, ties in collection order.</summary>
    public static void SortHandlersByDependencies(List<IGameLoadHandler> handlers)
    {
        var sorted = TopologicalSorter.SortByDependencies(handlers, h => h.Dependencies);
        handlers.Clear();
        handlers.AddRange(sorted);
    }

    /// <summary>A routine nothing starts: waits for the step's dependencies, then starts it without awaiting it.</summary>
    public IEnumerator InitializeHandler(IGameLoadHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Log.Info(string.Format("Initializing {0} - Waiting for Dependencies", handler));
        // An absent dependency has nothing to wait for.
        yield return new WaitUntil(() => handler.Dependencies?.All(d => d is null || d.IsFinished) ?? true);
        Log.Info(string.Format("Initializing {0} - Start", handler));
        handler.InitializeAsync().Forget();
    }

    private async Task RunAsync()
    {
        _gameLoadHandlers.Clear();
        SceneManager.FindAll(_gameLoadHandlers);
        SortHandlersByDependencies(_gameLoadHandlers);
        _loadingProgress = 0f;

        foreach (var handler in _gameLoadHandlers)
        {
            // After a quit no step may start: every service is going.
            if (IsShuttingDown) return;
            CurrentHandler = handler;
            Log.Info("Initializing IGameLoader: " + handler.GetType().Name);
            try
            {
                await handler.InitializeAsync();
            }
            catch (OperationCanceledException) when (IsShuttingDown)
            {
                return;
            }
            catch (RecoverableGameLoadException e)
            {
                await HandleRecoverableException(handler, e);
            }
            catch (CriticalGameLoadException e)
            {
                await HandleCriticalException(e);
            }
            catch (NoValidConfigException e)
            {
                await HandleNoValidConfigException(e);
            }
            catch (Exception e)
            {
                if (IsShuttingDown) return;
                Log.Exception(e, this);
            }
            _loadingProgress += 1f / _gameLoadHandlers.Count;
        }

        _loadingProgress = 1f;
        CurrentHandler = null;
        CurrentMessage = "Done";
        await Frames.Delay(0.3f, cancellation: DestroyToken);
        IsFinished = true;
    }

    /// <summary>The game quits or the loader went with its scene: what is still running is being cancelled, not failing.</summary>
    private bool IsShuttingDown => GameEngine.CurrentOrNull is not { IsQuitting: false } || !this.IsAlive();

    public async Task HandleRecoverableException(IGameLoadHandler handler, RecoverableGameLoadException error)
    {
        await ErrorDisplay.DisplayRetryAsync(error);
        try
        {
            await handler.RetryInitializeAsync();
        }
        catch (RecoverableGameLoadException again)
        {
            await HandleRecoverableException(handler, again);
        }
        catch (CriticalGameLoadException critical)
        {
            await HandleCriticalException(critical);
        }
    }

    public Task HandleCriticalException(CriticalGameLoadException error) => ErrorDisplay.DisplayCriticalAsync(error);

    public Task HandleNoValidConfigException(NoValidConfigException error) => ErrorDisplay.DisplayNoValidConfigAsync(error.Message);

    /// <summary>The error popups; a loader placed without them logs instead.</summary>
    private sealed class PopupErrorDisplay(GameLoader loader) : IGameLoadErrorDisplay
    {
        private readonly LoggingErrorDisplay _fallback = new();

        public Task DisplayRetryAsync(RecoverableGameLoadException error) =>
            loader.GameLoadErrorPopup.IsAlive() ? loader.GameLoadErrorPopup!.Display(error) : _fallback.DisplayRetryAsync(error);

        public Task DisplayCriticalAsync(CriticalGameLoadException error) =>
            loader.GameLoadErrorPopup.IsAlive() ? loader.GameLoadErrorPopup!.Display(error) : _fallback.DisplayCriticalAsync(error);

        public async Task DisplayNoValidConfigAsync(string message)
        {
            var popup = loader.NoValidConfigErrorPopup;
            if (!popup.IsAlive())
            {
                await _fallback.DisplayNoValidConfigAsync(message);
                return;
            }
            popup!.SetMessage(message);
            await popup.Open();
            await Frames.Never();
        }
    }

    /// <summary>Logs, and retries recoverable steps after a pause; for headless runs without popups.</summary>
    public sealed class LoggingErrorDisplay : IGameLoadErrorDisplay
    {
        public async Task DisplayRetryAsync(RecoverableGameLoadException error)
        {
            Log.Error(Drom.Services.DeploymentSettings.Current.DescribeStartupError(error.Message));
            await Frames.Delay(3f, ignoreTimeScale: true);
        }

        public Task DisplayCriticalAsync(CriticalGameLoadException error)
        {
            Log.Error(Drom.Services.DeploymentSettings.Current.DescribeStartupError(error.Message));
            return Frames.Never();
        }

        public Task DisplayNoValidConfigAsync(string message)
        {
            Log.Error(message);
            return Frames.Never();
        }
    }
}
