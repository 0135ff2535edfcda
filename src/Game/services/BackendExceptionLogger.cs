using Drom.Config;
using Drom.Util;
using Zephrane.Engine;

namespace Drom.Backend;

/// <summary>
/// Reports every exception entry of the log to the backend's exception log with the app and configuration
/// versions, the user id and, when asked, the device. Errors and lower entries are never reported, and a
/// failed post only logs an error, so reporting cannot feed itself. The same exception repeated (one raised
/// every frame) is posted once per <see cref="DuplicateWindowSeconds"/>, and at most
/// <see cref="MaxReportsPerWindow"/> reports leave per window in all.
/// </summary>
public sealed class BackendExceptionLogger : Behaviour
{
    private readonly Dictionary<string, double> _lastPosted = new(StringComparer.Ordinal);
    private readonly Queue<double> _recentPosts = new();

    public DromBackend? Backend { get; set; }

    /// <summary>Reports even while the component is disabled.</summary>
    public bool ForceLogExceptions { get; set; }

    /// <summary>Adds the device model and operating system (never a device id) as the report's second line.</summary>
    public bool LogDeviceData { get; set; }

    /// <summary>Real seconds in which a repeat of the same report is dropped and the report budget is counted.</summary>
    public double DuplicateWindowSeconds { get; set; } = 60;

    public int MaxReportsPerWindow { get; set; } = 10;

    /// <summary>
    /// The profile's user id once the save view models exist; absent (reported as "0") before. Set by whoever
    /// owns the view models.
    /// </summary>
    public Func<int?>? UserIdSource { get; set; }

    public bool IsLogging => ForceLogExceptions || Enabled;

    /// <summary>Reports that left, for diagnostics and tests.</summary>
    public int PostedCount { get; private set; }

    /// <summary>Reports held back as repeats or over the budget.</summary>
    public int SuppressedCount { get; private set; }

    protected override void OnEnable() => Log.MessageLogged += LogMessageReceivedHandler;

    protected override void OnDisable() => Log.MessageLogged -= LogMessageReceivedHandler;

    public void LogMessageReceivedHandler(string condition, string stackTrace, LogType type)
    {
        if (type != LogType.Exception || !IsLogging) return;
        var systemInfo = MinimalSystemInfo.Collect();
        var versionLine = VersionLine();
        var userId = UserIdText();
        if (!ShouldPost(condition, stackTrace)) return;
        ShowErrorMessage(userId, condition, stackTrace, systemInfo, versionLine);
    }

    /// <summary>Composes the four-line report and posts it without waiting.</summary>
    public void ShowErrorMessage(string userId, string condition, string stackTrace, MinimalSystemInfo systemInfo, string versionLine)
    {
        var text = ComposeReport(versionLine, LogDeviceData ? systemInfo.DeviceModel + systemInfo.OperatingSystem : string.Empty, condition, stackTrace);
        var backend = Backend ?? DromBackend.Instance;
        if (backend is null)
        {
            Log.Error("No backend to report the exception to.", this);
            return;
        }
        PostedCount++;
        backend.LogException(userId, text);
    }

    public static string ComposeReport(string versionLine, string deviceLine, string condition, string stackTrace) =>
        versionLine + "\n" + deviceLine + "\n" + condition + "\n" + stackTrace;

    /// <summary>"GV." + the app version, then " CV." + the loaded configuration's version, or " CV.???" before it is loaded.</summary>
    public static string VersionLine()
    {
        string app;
        try
        {
            app = GameVersion.FromApplication().ToString();
        }
        catch (Exception e) when (e is FormatException or IndexOutOfRangeException or OverflowException)
        {
            app = AppInfo.Version;
        }
        var config = ConfigManager.Instance;
        return config is { IsConfigInitialized: true }
            ? "GV." + app + " CV." + config.ConfigData.GameVersion
            : "GV." + app + " CV.???";
    }

    private string UserIdText()
    {
        int? id = null;
        try
        {
            id = UserIdSource?.Invoke();
        }
        catch (Exception e)
        {
            // Not an exception entry: a failing look-up must not report itself.
            Log.Error("The user id for the exception report could not be read: " + e.Message, this);
        }
        return id is { } value ? value.ToString(System.Globalization.CultureInfo.InvariantCulture) : "0";
    }

    private bool ShouldPost(string condition, string stackTrace)
    {
        var now = GameTime.RealTimeSinceStartup;
        while (_recentPosts.Count > 0 && now - _recentPosts.Peek() >= DuplicateWindowSeconds) _recentPosts.Dequeue();
        var key = condition + "\n" + stackTrace;
        if (_lastPosted.TryGetValue(key, out var last) && now - last < DuplicateWindowSeconds)
        {
            SuppressedCount++;
            return false;
        }
        if (_recentPosts.Count >= MaxReportsPerWindow)
        {
            SuppressedCount++;
            return false;
        }
        if (_lastPosted.Count > 256) _lastPosted.Clear();
        _lastPosted[key] = now;
        _recentPosts.Enqueue(now);
        return true;
    }
}
