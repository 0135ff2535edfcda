using Drom.Backend;
using Drom.Main;
using Drom.UI;
using Tarvex.Backend;
using Vellmar.Structures;
using Zephrane.Engine;
using static Drom.UI.InternetConnectionErrorPopup;

/// <summary>
/// Answers whether a server can be reached (<see cref="CheckConnection"/>) and waits behind the connection popup,
/// with a mission paused, until one can (<see cref="AssureInternetConnection"/>). Overlapping waits share the one
/// popup and pause token: the popup hides and the pause lifts only when the last waiter has succeeded.
/// </summary>
public sealed class InternetConnectionManager : Singleton<InternetConnectionManager>
{
    public enum CheckType
    {
        Tarvex = 0,
        Ad = 1,
        Vellmar = 2,
    }

    private sealed class Waiter(CheckType checkType, CancellationToken token)
    {
        public CheckType CheckType { get; } = checkType;
        public CancellationToken Token { get; } = token;
        public bool Success { get; set; }
    }

    private TarvexBackendAsync? _tarvexBackendAsync;
    private InternetConnectionErrorPopup? _popup;
    private int _waiting;
    private Task _popupShown = Task.CompletedTask;

    public override bool IsDontDestroyOnLoad => true;

    /// <summary>The connection popup's template; scene data.</summary>
    public Zephrane.Engine.ObjectTemplate? PopupTemplate { get; set; }

    /// <summary>Where the popup is created; scene data.</summary>
    public SceneObject? PopupHook { get; set; }

    /// <summary>Developer switch: set at run time, the next frame tests the guard once.</summary>
    public bool ForceTest { get; set; }

    public DromBackend? DromBackend => DromBackend.Instance;

    public TarvexBackendAsync? TarvexBackendAsync => _tarvexBackendAsync.IsAlive() ? _tarvexBackendAsync : _tarvexBackendAsync = SceneManager.FindFirst<TarvexBackendAsync>();

    /// <summary>The one popup, created on first use and kept.</summary>
    public InternetConnectionErrorPopup Popup
    {
        get
        {
            if (_popup.IsAlive()) return _popup!;
            var template = PopupTemplate ?? PopupTemplates.InternetConnectionErrorPopup;
            var copy = template.Instantiate(PopupHook.IsAlive() ? PopupHook : Owner);
            _popup = copy.GetComponent<InternetConnectionErrorPopup>()
                ?? throw new InvalidOperationException("The popup template " + template.Name + " has no InternetConnectionErrorPopup.");
            return _popup;
        }
    }

    /// <summary>How many calls are waiting behind the popup.</summary>
    public int WaitingCount => _waiting;

    protected override void OnUpdate()
    {
        if (!ForceTest) return;
        ForceTest = false;
        AssureInternetConnection(CheckType.Vellmar).Forget();
    }

    public Task<bool> CheckConnection(CheckType checkType, CancellationToken cancellationToken = default) => checkType switch
    {
        CheckType.Tarvex => CheckConnectionTarvex(cancellationToken),
        CheckType.Ad => CheckConnectionAd(cancellationToken),
        CheckType.Vellmar => CheckConnectionVellmar(cancellationToken),
        _ => throw new ArgumentOutOfRangeException(nameof(checkType)),
    };

    public async Task AssureInternetConnection(CheckType checkType, CancellationToken cancellationToken = default)
    {
        var waiter = new Waiter(checkType, cancellationToken);
        waiter.Success = await CheckConnection(checkType, cancellationToken);
        if (waiter.Success) return;

        var popup = Popup;
        void OnRetry() => RetryAsync(waiter).Forget();
        popup.OnRetry += OnRetry;
        _waiting++;
        try
        {
            // The first waiter shows the popup; later ones wait for the same show.
            if (_waiting == 1) _popupShown = popup.ShowPopup(ConnectionCheckState.IDLE);
            await _popupShown;
            PauseController.Instance?.PauseGame(Owner);
            await Frames.WaitUntil(() => waiter.Success);
        }
        finally
        {
            popup.OnRetry -= OnRetry;
            _waiting--;
        }

        if (_waiting > 0)
        {
            // Others still wait: the popup stays up for them, ready for their next retry.
            if (popup.IsAlive()) popup.State = ConnectionCheckState.IDLE;
            return;
        }
        PauseController.Instance?.UnpauseGame(Owner);
        if (popup.IsAlive()) await popup.HidePopup();
    }

    private async Task RetryAsync(Waiter waiter)
    {
        var popup = Popup;
        popup.State = ConnectionCheckState.CHECKING;
        bool success;
        try
        {
            success = await CheckConnection(waiter.CheckType, waiter.Token);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("Connection check failed: " + e.Message, this);
            success = false;
        }
        waiter.Success = success;
        if (popup.IsAlive()) popup.State = success ? ConnectionCheckState.DONE : ConnectionCheckState.IDLE;
    }

    private async Task<bool> CheckConnectionVellmar(CancellationToken cancellationToken)
    {
        var backend = DromBackend ?? throw new InvalidOperationException("The game backend client is missing.");
        var (success, _) = await backend.GetTime(cancellationToken);
        return success;
    }

    private Task<bool> CheckConnectionAd(CancellationToken cancellationToken) => CheckConnectionVellmar(cancellationToken);

    private Task<bool> CheckConnectionTarvex(CancellationToken cancellationToken)
    {
        var backend = TarvexBackendAsync ?? throw new InvalidOperationException("The publisher service client is missing.");
        return backend.CanReachBackend(cancellationToken);
    }
}
