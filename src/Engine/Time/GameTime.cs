namespace Zephrane.Engine;

/// <summary>
/// The engine's clock. Scaled time follows <see cref="TimeScale"/> (0 freezes it); unscaled time follows
/// the frame deltas; real time is the host's wall clock (the scripted deltas when headless).
/// A frame's delta is capped at <see cref="MaximumDeltaTime"/> before it feeds game time and the fixed-step accumulator.
/// </summary>
public sealed class EngineClock
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;

    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public double TimeAsDouble { get; internal set; }
    public double UnscaledTimeAsDouble { get; internal set; }
    private double _realTime;

    /// <summary>
    /// Real seconds since start-up. With a <see cref="RealTimeSource"/> (the window host's wall clock) it moves
    /// inside a frame, so code can measure how long the frame has run; headless it moves by the scripted frame
    /// times and <see cref="HeadlessHost.AdvanceRealTime"/>.
    /// </summary>
    public double RealTimeSinceStartup
    {
        get => RealTimeSource?.Invoke() ?? _realTime;
        internal set => _realTime = value;
    }

    /// <summary>Live wall clock in seconds since start-up, given by hosts that run on real time.</summary>
    public Func<double>? RealTimeSource { get; set; }
    public int FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }
    public double FixedTimeAsDouble { get; internal set; }

    /// <summary>Scaled delta of the frame, kept while fixed steps report the fixed delta.</summary>
    internal float FrameDeltaTime { get; set; }

    internal double Accumulator { get; set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? throw new ArgumentOutOfRangeException(nameof(value)) : value;
    }

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = value <= 0f ? throw new ArgumentOutOfRangeException(nameof(value)) : value;
    }

    /// <summary>Largest frame delta that game time and fixed steps take in (the rest is dropped).</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>The frame rate the window host aims for; -1 means the display's rate.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Whether the screen may dim while the game runs (seconds; negative = never sleep). Kept for the host.</summary>
    public int SleepTimeout { get; set; } = -1;
}

/// <summary>Static access to the running engine's clock.</summary>
public static class GameTime
{
    private static EngineClock Clock => GameEngine.Current.Time;

    /// <summary>Scaled seconds of this frame; inside a fixed step it is the fixed step.</summary>
    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float Time => (float)Clock.TimeAsDouble;
    public static double TimeAsDouble => Clock.TimeAsDouble;
    public static float UnscaledTime => (float)Clock.UnscaledTimeAsDouble;
    public static double UnscaledTimeAsDouble => Clock.UnscaledTimeAsDouble;
    public static double RealTimeSinceStartup => Clock.RealTimeSinceStartup;
    public static int FrameCount => Clock.FrameCount;
    public static bool InFixedStep => Clock.InFixedStep;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value;
    }

    public static int TargetFrameRate
    {
        get => Clock.TargetFrameRate;
        set => Clock.TargetFrameRate = value;
    }
}
