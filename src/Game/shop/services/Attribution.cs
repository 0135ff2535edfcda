using System.Globalization;
using Drom.Main;
using Drom.SaveLoad;
using Drom.Shop;
using Drom.Tutorial;
using Tarvex.Backend;
using Vellmar.Structures;
using Zephrane.Engine;

namespace Drom.Attribution;

/// <summary>The milestones reported to the install-attribution service.</summary>
public enum TrackingEvent
{
    TutorialComplete,
    LevelAchieved,
}

/// <summary>The configuration handed to the attribution service when it starts.</summary>
public sealed record AttributionConfig(
    string AppToken,
    string Environment,
    string LogLevel,
    IReadOnlyList<long> AppSecret,
    Action<string> LogSink,
    Action<string> OnSessionSuccess,
    Action<string> OnSessionFailure,
    Action<string> OnEventSuccess,
    Action<string> OnEventFailure);

/// <summary>One event as the service tracks it: its token and its own callback parameters.</summary>
public sealed class AttributionEvent(string token)
{
    public string Token { get; } = token;

    public List<KeyValuePair<string, string>> CallbackParameters { get; } = new();

    public void AddCallbackParameter(string key, string value) => CallbackParameters.Add(new(key, value));
}

/// <summary>What the game calls on the attribution service.</summary>
public interface IAttributionPlatform
{
    string Name { get; }

    void AddGlobalCallbackParameter(string key, string value);

    void Start(AttributionConfig config);

    void TrackEvent(AttributionEvent trackingEvent);
}

/// <summary>
/// The desktop attribution service: no provider exists here, so each call is logged and recorded as the service
/// would receive it (the secret masked), and the result callbacks are answered locally.
/// </summary>
public sealed class DesktopAttribution : IAttributionPlatform
{
    public const string LogPrefix = "[Attribution] ";

    private readonly List<KeyValuePair<string, string>> _global = new();
    private AttributionConfig? _config;

    public string Name => "DesktopAttribution";

    /// <summary>Tests: tracked events fail instead of succeeding.</summary>
    public bool FailEvents { get; set; }

    public AttributionConfig? Config => _config;

    public IReadOnlyList<KeyValuePair<string, string>> GlobalParameters => _global;

    /// <summary>Each tracked event with the global parameters attached, as the service sends it.</summary>
    public List<(string Token, List<KeyValuePair<string, string>> Parameters)> Tracked { get; } = new();

    public void AddGlobalCallbackParameter(string key, string value)
    {
        Log.Info(LogPrefix + "AddGlobalCallbackParameter " + key + "=" + value);
        _global.Add(new(key, value));
    }

    public void Start(AttributionConfig config)
    {
        _config = config;
        // The secret is credentials: only its length is logged.
        Log.Info(LogPrefix + "Start appToken=" + config.AppToken + " environment=" + config.Environment + " logLevel=" + config.LogLevel
            + " secret=(" + config.AppSecret.Count + " numbers)");
        config.OnSessionSuccess("session tracked (desktop)");
    }

    public void TrackEvent(AttributionEvent trackingEvent)
    {
        var parameters = trackingEvent.CallbackParameters.Concat(_global).ToList();
        Log.Info(LogPrefix + "TrackEvent " + trackingEvent.Token + " " + string.Join("&", parameters.Select(p => p.Key + "=" + p.Value)));
        Tracked.Add((trackingEvent.Token, parameters));
        if (_config is null) return;
        if (FailEvents) _config.OnEventFailure("event " + trackingEvent.Token + " failed (desktop)");
        else _config.OnEventSuccess("event " + trackingEvent.Token + " tracked (desktop)");
    }
}

/// <summary>
/// The start-up step that configures the attribution service and reports the tutorial's completion and each new
/// number of visited systems, every event with the player's user id and the game id.
/// </summary>
public sealed class AttributionManager : Singleton<AttributionManager>, IGameLoadHandler
{
    public const string ParamUserID = "userID";
    public const string ParamPureGameID = "puregameID";
    public const string ParamLevelValue = "value";

    private IReadOnlyList<IGameLoadHandler?>? _dependencies;
    private GalaxyViewModel? _galaxy;
    private TutorialManager? _tutorial;

    public override bool IsDontDestroyOnLoad => true;

    public TarvexConfig? TarvexConfig { get; set; }

    /// <summary>The service's log level; a component setting.</summary>
    public string LogLevel { get; set; } = "Info";

    public IAttributionPlatform Platform { get; set; } = new DesktopAttribution();

    public bool IsFinished { get; private set; }

    public float Progress => 1f;

    public string Message => "Initialize " + Platform.Name;

    public IReadOnlyList<IGameLoadHandler?> Dependencies => _dependencies ??= [SaveViewModelManager.Instance, TutorialManager.Instance, ShopManager.Instance];

    public static string GetEventToken(TrackingEvent trackingEvent) => trackingEvent switch
    {
        TrackingEvent.TutorialComplete => "k2rrvo",
        TrackingEvent.LevelAchieved => "3hzz8f",
        _ => throw new ArgumentException("Unknown tracking event " + trackingEvent + ".", nameof(trackingEvent)),
    };

    public static AttributionEvent BuildEvent(TrackingEvent trackingEvent) => new(GetEventToken(trackingEvent));

    public Task InitializeAsync()
    {
        var settings = TarvexConfig;
        var name = Platform.Name;
        void Info(string pair, string message) => Log.Info(name + " " + pair + ": " + message + " [CUSTOM LOG]", this);
        void Error(string pair, string message) => Log.Error(name + " " + pair + ": " + message + " [CUSTOM LOG]", this);
        var config = new AttributionConfig(settings?.AttributionAppToken ?? string.Empty, "production", LogLevel,
            settings?.AttributionAppSecret ?? [], m => Log.Info(m, this),
            m => Info("Session Success", m), m => Error("Session Failure", m), m => Info("Event Success", m), m => Error("Event Failure", m));
        // Read once: a user id assigned later in this run is not sent.
        Platform.AddGlobalCallbackParameter(ParamUserID, (settings?.UserID ?? 0).ToString(CultureInfo.InvariantCulture));
        Platform.AddGlobalCallbackParameter(ParamPureGameID, (settings?.GameId ?? 0).ToString(CultureInfo.InvariantCulture));
        Platform.Start(config);
        Bind();
        IsFinished = true;
        return Task.CompletedTask;
    }

    /// <summary>Follows the current profile and tutorial, releasing the previous ones.</summary>
    public void Bind()
    {
        Unsubscribe();
        if (SaveViewModelManager.CurrentSaveViewModel?.GalaxyViewModel is { } galaxy)
        {
            galaxy.OnMaxSystemVisitedChanged += OnMaxSystemVisitedChanged;
            _galaxy = galaxy;
        }
        _tutorial = TutorialManager.Instance;
        if (_tutorial is not null) _tutorial.OnTutorialCompleted += OnTutorialCompleted;
    }

    public Task RetryInitializeAsync() => IsFinished ? Task.CompletedTask : InitializeAsync();

    private void OnTutorialCompleted()
    {
        Log.Info("Tracking.TutorialComplete", this);
        Platform.TrackEvent(BuildEvent(TrackingEvent.TutorialComplete));
    }

    private void OnMaxSystemVisitedChanged(int visited)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Tracking.LevelAchieved({0})", visited), this);
        var trackingEvent = BuildEvent(TrackingEvent.LevelAchieved);
        trackingEvent.AddCallbackParameter(ParamLevelValue, visited.ToString(CultureInfo.InvariantCulture));
        Platform.TrackEvent(trackingEvent);
    }

    private void Unsubscribe()
    {
        if (_galaxy is not null && SaveViewModelManager.IsAccessible) _galaxy.OnMaxSystemVisitedChanged -= OnMaxSystemVisitedChanged;
        _galaxy = null;
        if (_tutorial is not null && TutorialManager.IsAccessible) _tutorial.OnTutorialCompleted -= OnTutorialCompleted;
        _tutorial = null;
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

}
