namespace Zephrane.Engine;

/// <summary>
/// Runs the engine without a window on scripted frame times (1/60 s by default, or a list that repeats
/// its last entry). Used by tests and by the app's --headless mode. Captures the log while alive. Frames run
/// as fast as they can unless a <see cref="Pacer"/> holds them to the wall clock.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly List<LogEntry> _log = new();
    private readonly Action<LogEntry> _onEntry;
    private IReadOnlyList<float> _frameTimes = new[] { 1f / 60f };
    private int _frameIndex;

    public HeadlessHost(Action<SceneRegistry>? registerScenes = null)
    {
        Engine = new GameEngine();
        _onEntry = e => { lock (_log) _log.Add(e); };
        Log.EntryLogged += _onEntry;
        try
        {
            registerScenes?.Invoke(Engine.SceneRegistry);
        }
        catch
        {
            // Otherwise the engine stays current and no later host could start.
            Dispose();
            throw;
        }
    }

    public GameEngine Engine { get; }

    /// <summary>When set, each frame waits for its slot on the wall clock first; none by default, so tests stay scripted.</summary>
    public RealTimePacer? Pacer { get; set; }

    public IReadOnlyList<LogEntry> LogEntries
    {
        get { lock (_log) return _log.ToArray(); }
    }

    public IEnumerable<string> LogMessages(LogType? type = null) =>
        LogEntries.Where(e => type is null || e.Type == type).Select(e => e.Message);

    public void ClearLog()
    {
        lock (_log) _log.Clear();
    }

    /// <summary>Frame times to play, in seconds; the last one repeats.</summary>
    public void SetFrameTimes(params float[] seconds)
    {
        if (seconds.Length == 0) throw new ArgumentException("At least one frame time is needed.", nameof(seconds));
        _frameTimes = seconds;
        _frameIndex = 0;
    }

    public Scene LoadFirstScene(string name) => Engine.LoadFirstScene(name);

    /// <summary>A scene built in place for tests; registered under its name and loaded at once.</summary>
    public Scene LoadScene(string name, Action<Scene> build)
    {
        Engine.SceneRegistry.Register(name, build);
        return SceneManager.GetSceneByName(name) is null && SceneManager.SceneCount == 0
            ? Engine.LoadFirstScene(name)
            : GameEngine.Current.Scenes.LoadNow(name, SceneLoadMode.Additive);
    }

    public void RunFrame() => RunFrame(NextFrameTime());

    public void RunFrame(float deltaSeconds)
    {
        Pacer?.WaitForNextFrame();
        Engine.RunFrame(deltaSeconds);
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++) RunFrame();
    }

    /// <summary>Runs frames until the condition holds; false when <paramref name="maxFrames"/> ran out first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame();
        }
        return condition();
    }

    /// <summary>Runs frames until the task completes and returns it (rethrowing its failure).</summary>
    public void RunUntilComplete(Task task, int maxFrames = 10_000)
    {
        Engine.Pump();
        if (!RunUntil(() => task.IsCompleted, maxFrames)) throw new TimeoutException("The task did not complete within " + maxFrames + " frames.");
        task.GetAwaiter().GetResult();
    }

    public T RunUntilComplete<T>(Task<T> task, int maxFrames = 10_000)
    {
        RunUntilComplete((Task)task, maxFrames);
        return task.Result;
    }

    /// <summary>Default wall-clock deadline for real work (thread pool, files, network); generous for loaded machines.</summary>
    public static readonly TimeSpan RealWorkTimeout = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Runs frames until the condition holds or the wall-clock deadline passes. Use this, not a frame count, when
    /// the condition waits for real work: a cold or busy machine can run out of frames long before the work ends.
    /// </summary>
    public bool RunUntilReal(Func<bool> condition, TimeSpan? timeout = null)
    {
        var deadline = DateTime.UtcNow + (timeout ?? RealWorkTimeout);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) return condition();
            RunFrame();
            // Leave the pool threads some room instead of spinning frames flat out.
            if (!condition()) Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Runs frames until a task that does real work completes (wall-clock deadline), rethrowing its failure.</summary>
    public void RunUntilDone(Task task, TimeSpan? timeout = null)
    {
        Engine.Pump();
        var limit = timeout ?? RealWorkTimeout;
        if (!RunUntilReal(() => task.IsCompleted, limit))
            throw new TimeoutException("The task did not complete within " + limit.TotalSeconds + " s.");
        task.GetAwaiter().GetResult();
    }

    public T RunUntilDone<T>(Task<T> task, TimeSpan? timeout = null)
    {
        RunUntilDone((Task)task, timeout);
        return task.Result;
    }

    /// <summary>Lets real time pass inside the current frame, as if work had taken that long.</summary>
    public void AdvanceRealTime(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        Engine.Time.RealTimeSinceStartup += seconds;
    }

    /// <summary>Runs seconds of frame time.</summary>
    public void RunSeconds(float seconds)
    {
        var elapsed = 0.0;
        while (elapsed < seconds - 1e-6)
        {
            var dt = NextFrameTime();
            RunFrame(dt);
            elapsed += dt;
        }
    }

    private float NextFrameTime()
    {
        var dt = _frameTimes[Math.Min(_frameIndex, _frameTimes.Count - 1)];
        _frameIndex++;
        return dt;
    }

    public void Dispose()
    {
        Engine.Dispose();
        Log.EntryLogged -= _onEntry;
    }
}
