using System.Globalization;
using Drom.Backend;
using Drom.Main;
using Drom.SaveLoad;
using R3;
using Vellmar.Structures;
using Zephrane.Engine;

namespace Drom.Timing;

/// <summary>
/// The game's wall clock in Unix seconds. Set from the game backend's time during start-up (plus the developer
/// offset "TIME_OFFSET") and then advanced every frame by the engine's real elapsed time, not the device clock.
/// Its values live in the loaded profile's <see cref="TimeSaveData"/>, so they are valid once the profile is loaded.
/// </summary>
public sealed class TimeManager : Singleton<TimeManager>, IGameLoadHandler
{
    public const string TimeOffsetKey = "TIME_OFFSET";
    public const int HOUR_DURATION = 3600;
    public const int DAY_DURATION = 86400;
    public const string SyncFailedMessage = "Could not synchronize time with server.";
    public const string NoServerMessage = "Could not synchronize time: the game backend address is not set.";

    private readonly ReactiveProperty<double> _globalTimeRx = new(0);
    private bool isSynced;
    private double _lastUpdateTime;
    private bool isRunning = false; // nothing sets it yet: the game-time counter keeps its saved values
    private double lastTime;
    private double lastGlobalTime;
    private IReadOnlyList<IGameLoadHandler?>? _dependencies;
    private TimeFormatter _formatter = new();

    public override bool IsDontDestroyOnLoad => true;

    /// <summary>The zone of <see cref="Now"/>, <see cref="Today"/> and <see cref="GlobalToday"/>; the device's by default.</summary>
    public TimeZoneInfo TimeZone
    {
        get => _formatter.Zone;
        set => _formatter = new TimeFormatter(value ?? throw new ArgumentNullException(nameof(value)));
    }

    public TimeFormatter Formatter => _formatter;

    public bool IsSynced => isSynced;

    // Start-up step.
    public bool IsFinished => isSynced;

    public float Progress => 0f;

    public string Message => "Synchronize time";

    public IReadOnlyList<IGameLoadHandler?> Dependencies => _dependencies ??= [SaveLoadManager.Instance];

    public Task InitializeAsync() => SyncAsync();

    public Task RetryInitializeAsync() => isSynced ? Task.CompletedTask : SyncAsync();

    /// <summary>Published copy of <see cref="GlobalTime"/>, updated once per frame after the advance.</summary>
    public ReadOnlyReactiveProperty<double> GlobalTimeRx => _globalTimeRx;

    public double GlobalTime
    {
        get => Save.GlobalTime;
        set => Save.GlobalTime = value;
    }

    /// <summary>The wall clock as a local date and time.</summary>
    public DateTime Now => _formatter.FromUnixTime(GlobalTime);

    /// <summary>The local date of <see cref="Now"/>, at midnight.</summary>
    public DateTime Today => Now.Date;

    /// <summary>Unix seconds of the local midnight that began the current day.</summary>
    public double GlobalToday => _formatter.ToUnixTime(Today);

    public DateTime ToDay(double timeStamp) => _formatter.FromUnixTime(timeStamp).Date;

    /// <summary>Whole seconds in that many days, rounded half to even.</summary>
    public static int DurationFromDays(float days) => (int)MathF.Round(days * DAY_DURATION);

    public static int DurationFromHours(float hours) => (int)MathF.Round(hours * HOUR_DURATION);

    /// <summary>Game-time counter in seconds.</summary>
    public double Time
    {
        get => Save.Time;
        set => Save.Time = value;
    }

    public double LastTimeDelta
    {
        get => Save.LastTimeDelta;
        set => Save.LastTimeDelta = value;
    }

    /// <summary>A further condition of the game-time counter.</summary>
    public Func<bool>? IsRunningHook { get; set; }

    public bool IsRunning => isRunning && (IsRunningHook is null || IsRunningHook());

    public double LastGlobalTime => lastGlobalTime;

    public double LastTime => lastTime;

    public double LastTimeDifference => lastGlobalTime - lastTime;

    public double CurrentTimeDifference => GlobalTime - Time;

    public double GlobalDifference => GlobalTime - lastGlobalTime;

    public double TimeDifference => Time - lastTime;

    /// <summary>Largest developer time offset, in seconds (ten years): more than any test of timers could need.</summary>
    public const float MaxTimeOffsetSeconds = 10f * 365.25f * 24f * 3600f;

    /// <summary>
    /// The developer time offset added to the server time; 0 when not set. A stored offset beyond
    /// <see cref="MaxTimeOffsetSeconds"/> (or not a number) is ignored with a warning, and is never stored: it
    /// would reach the profile's global time for good.
    /// </summary>
    public static float TimeOffset
    {
        get
        {
            if (!Preferences.HasKey(TimeOffsetKey)) return 0f;
            var stored = Preferences.GetFloat(TimeOffsetKey);
            if (IsUsableOffset(stored)) return stored;
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "The stored {0} {1} is beyond {2} seconds; it is ignored.", TimeOffsetKey, stored, MaxTimeOffsetSeconds));
            return 0f;
        }
        set
        {
            if (!IsUsableOffset(value))
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "A {0} of {1} is beyond {2} seconds; it is not stored.", TimeOffsetKey, value, MaxTimeOffsetSeconds));
                return;
            }
            Preferences.SetFloat(TimeOffsetKey, value);
            Preferences.Save();
        }
    }

    private static bool IsUsableOffset(float offset) => Math.Abs(offset) <= MaxTimeOffsetSeconds;

    public void AddTimeOffset(float value)
    {
        if (!IsUsableOffset(TimeOffset + value))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "A {0} of {1} is beyond {2} seconds; it is not added.", TimeOffsetKey, TimeOffset + value, MaxTimeOffsetSeconds));
            return;
        }
        TimeOffset += value;
        GlobalTime += value;
    }

    public void ClearTimeOffset()
    {
        GlobalTime -= TimeOffset;
        TimeOffset = 0f;
    }

    public void AdvanceGlobalTime(double amount)
    {
        GlobalTime += amount;
        _globalTimeRx.Value = GlobalTime;
    }

    public void AdvanceTime(double amount)
    {
        LastTimeDelta = amount;
        Time += amount;
    }

    public void ResetTime()
    {
        LastTimeDelta = 0;
        Time = 1;
        SyncLastTime();
    }

    public void SyncLastTime()
    {
        lastTime = Time;
        Log.Info(string.Format("Setting lastGlobalTime to {0}", GlobalTime));
        lastGlobalTime = GlobalTime;
    }

    /// <summary>One synchronisation with the game backend; false when the time request failed.</summary>
    /// <exception cref="BackendReplyException">The backend answered with something that is not a time record.</exception>
    public async Task<bool> Sync()
    {
        Log.Info("Starting TimeSync");
        SyncLastTime();
        var backend = DromBackend.Instance ?? throw new InvalidOperationException("No DromBackend is loaded.");
        var (success, response) = await backend.GetTime();
        if (!success)
        {
            Log.Info("<color=#ff0000>TimeSync ERROR</color>");
            return false;
        }

        var t = response.timestamp + (double)TimeOffset;
        Log.Info(string.Format("Setting globalTime to {0}", t));
        GlobalTime = t;
        _lastUpdateTime = GameTime.RealTimeSinceStartup;
        isSynced = true;
        Log.Info("<color=#00ff00>TimeSync (Result)</color>: " + this);
        return true;
    }

    /// <summary>
    /// The start-up step: a failed request or an unreadable reply is a recoverable start-up error; a missing backend
    /// address is a critical one, as no retry can help.
    /// </summary>
    public async Task SyncAsync()
    {
        if (DromBackend.Instance is { HasServer: false }) throw new CriticalGameLoadException(NoServerMessage);
        bool synced;
        try
        {
            synced = await Sync();
        }
        catch (BackendReplyException e)
        {
            // Running on would leave the clock frozen at the saved time; the loader offers a retry instead.
            Log.Info("<color=#ff0000>TimeSync ERROR</color>");
            throw new RecoverableGameLoadException(SyncFailedMessage, e);
        }
        if (!synced) throw new RecoverableGameLoadException(SyncFailedMessage);
    }

    protected override void OnUpdate()
    {
        if (!isSynced) return;
        var now = GameTime.RealTimeSinceStartup;
        // The clock's times live in the profile: while a damaged one has been set aside and no new one has started
        // there is nothing to advance (the start-up error popup is showing).
        if (SaveLoadManager.Instance?.RawSaveData is null)
        {
            _lastUpdateTime = now;
            return;
        }
        var delta = now - _lastUpdateTime;
        _lastUpdateTime = now;
        AdvanceGlobalTime(delta);
        if (IsRunning) AdvanceTime(GameTime.DeltaTime);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _globalTimeRx.Dispose();
    }

    public override string ToString() => string.Join("\r\n                ",
        "Time Synced",
        string.Format("GlobalTime {0}", GlobalTime),
        string.Format("Time {0}", Time),
        string.Format("Current Time Difference {0}", GlobalTime - Time),
        string.Format("Last Global Time {0}", lastGlobalTime),
        string.Format("Last Time {0}", lastTime),
        string.Format("Last Time Difference {0}", lastGlobalTime - lastTime),
        string.Format("Global Difference {0}", GlobalTime - lastGlobalTime),
        string.Format("Time Difference {0}", Time - lastTime));

    private TimeSaveData Save =>
        SaveLoadManager.Instance?.RawSaveData?.TimeSaveData ?? throw new InvalidOperationException("The profile is not loaded yet.");
}
