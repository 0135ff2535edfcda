namespace Zephrane.Engine;

/// <summary>Phases at which engine subsystems (physics, input, animation, UI layout) run inside the frame.</summary>
public enum SystemPhase
{
    /// <summary>Before anything else in a frame: input snapshots.</summary>
    FrameStart,
    /// <summary>After the behaviours' fixed steps of one step: physics simulation and contact callbacks.</summary>
    FixedStep,
    EarlyUpdate,
    /// <summary>After the behaviours' updates and routines: animators, tweens, frame-driven streams.</summary>
    Update,
    /// <summary>After the behaviours' late updates: layout, cameras.</summary>
    LateUpdate,
    EndOfFrame,
}

/// <summary>An engine subsystem stepped by the frame loop.</summary>
public interface IEngineSystem
{
    void Run(SystemPhase phase);
}

/// <summary>
/// The frame loop. One engine runs at a time (<see cref="Current"/>); hosts create it, feed it frame
/// times and draw between its update and its end of frame. See docs/engine.md for the frame order.
/// </summary>
public sealed class GameEngine : IDisposable
{
    private static GameEngine? _current;

    private readonly List<Behaviour> _behaviours = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<IEngineSystem> _systems = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly SynchronizationContext? _previousContext;
    private bool _behavioursDirty;
    private bool _quitting;

    public GameEngine()
    {
        if (_current is not null) throw new InvalidOperationException("Another engine is running; dispose it first.");
        _current = this;
        Log.BindMainThread();
        Time = new EngineClock();
        Scenes = new SceneHost(this);
        Waiters = new FrameWaiters(this);
        Routines = new RoutineScheduler(this);
        Context = new FrameSynchronizationContext();
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        Layers.Reset();
        FrameProvider = new EngineFrameProvider();
        TimeProvider = new EngineTimeProvider();
        ReactiveSetup.Install(FrameProvider, TimeProvider);
        R3.ObservableSystem.RegisterUnhandledExceptionHandler(static e => Log.Exception(e));
    }

    /// <summary>Drives R3's frame-based operators: ticked once per frame at the update point.</summary>
    public EngineFrameProvider FrameProvider { get; }

    /// <summary>Drives R3's time-based operators with real (unscaled) time.</summary>
    public EngineTimeProvider TimeProvider { get; }

    public static GameEngine Current => _current ?? throw new InvalidOperationException("No engine is running.");

    public static GameEngine? CurrentOrNull => _current;

    public EngineClock Time { get; }

    /// <summary>The graphics quality levels; the device settings select one.</summary>
    public QualityLevels Quality { get; } = new("Low", "High");

    internal SceneHost Scenes { get; }

    internal FrameWaiters Waiters { get; }

    internal RoutineScheduler Routines { get; }

    public FrameSynchronizationContext Context { get; }

    public SceneRegistry SceneRegistry => Scenes.Registry;

    public bool IsPaused { get; private set; }

    public bool HasFocus { get; private set; } = true;

    public bool IsQuitting => _quitting;

    /// <summary>Set once <see cref="Quit"/> ran; hosts stop their loop.</summary>
    public bool HasQuit { get; private set; }

    /// <summary>Pending awaiters, routines and callbacks (diagnostics and tests).</summary>
    public int PendingWork => Waiters.Count + Routines.Count + Context.Pending;

    public void AddSystem(IEngineSystem system)
    {
        if (!_systems.Contains(system)) _systems.Add(system);
    }

    public void RemoveSystem(IEngineSystem system) => _systems.Remove(system);

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in _systems)
        {
            if (s is T t) return t;
        }
        return null;
    }

    /// <summary>Loads the first scene at once, before the first frame.</summary>
    public Scene LoadFirstScene(string name) => Scenes.LoadNow(name, SceneLoadMode.Single);

    /// <summary>Runs every phase of one frame up to and including the late update; then render, then <see cref="EndFrame"/>.</summary>
    public void BeginFrame(float deltaSeconds)
    {
        var t = Time;
        t.FrameCount++;
        var unscaled = Math.Min(Math.Max(deltaSeconds, 0f), t.MaximumDeltaTime);
        t.RealTimeSinceStartup += Math.Max(deltaSeconds, 0f);
        t.UnscaledDeltaTime = unscaled;
        t.UnscaledTimeAsDouble += unscaled;
        var scaled = unscaled * t.TimeScale;
        t.FrameDeltaTime = scaled;
        t.DeltaTime = scaled;
        t.TimeAsDouble += scaled;
        t.Accumulator += scaled;

        TimeProvider.Advance(TimeSpan.FromSeconds(Math.Max(deltaSeconds, 0f)));
        RunSystems(SystemPhase.FrameStart);
        Scenes.ProcessPending();
        Pump();

        StartPending();
        RunFixedSteps();

        Waiters.Run(FramePoint.EarlyUpdate);
        CallAll(static b => b.OnEarlyUpdate());
        RunSystems(SystemPhase.EarlyUpdate);
        Pump();

        StartPending();
        CallAll(static b => b.OnUpdate());
        Routines.Step(RoutineWait.NextFrame);
        Waiters.Run(FramePoint.Update);
        FrameProvider.Tick();
        RunSystems(SystemPhase.Update);
        Pump();

        CallAll(static b => b.OnLateUpdate());
        Waiters.Run(FramePoint.LateUpdate);
        RunSystems(SystemPhase.LateUpdate);
        Pump();
    }

    /// <summary>End of frame, after rendering: end-of-frame waits, then deferred destroys.</summary>
    public void EndFrame()
    {
        Routines.Step(RoutineWait.EndOfFrame);
        Waiters.Run(FramePoint.EndOfFrame);
        RunSystems(SystemPhase.EndOfFrame);
        Pump();
        FlushDestroys();
        CompactBehaviours();
        if (AppInfo.IsQuitRequested) Quit();
    }

    public void RunFrame(float deltaSeconds, Action? render = null)
    {
        BeginFrame(deltaSeconds);
        render?.Invoke();
        EndFrame();
    }

    private void RunFixedSteps()
    {
        var t = Time;
        var step = t.FixedDeltaTime;
        if (t.TimeScale <= 0f)
        {
            t.Accumulator = 0;
            return;
        }
        t.InFixedStep = true;
        t.DeltaTime = step;
        // Tolerance so that a frame of exactly n steps (0.04 s at 0.02 s) does not lose one to rounding.
        while (t.Accumulator >= step - 1e-7)
        {
            t.Accumulator -= step;
            t.FixedTimeAsDouble += step;
            CallAll(static b => b.OnFixedStep());
            RunSystems(SystemPhase.FixedStep);
            Routines.Step(RoutineWait.FixedStep);
            Waiters.Run(FramePoint.FixedStep);
            Pump();
            StartPending();
        }
        if (t.Accumulator < 0) t.Accumulator = 0;
        t.InFixedStep = false;
        t.DeltaTime = t.FrameDeltaTime;
    }

    public void Pump()
    {
        Context.Pump();
        Log.Pump();
    }

    private void RunSystems(SystemPhase phase)
    {
        for (var i = 0; i < _systems.Count; i++)
        {
            try { _systems[i].Run(phase); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    private void CallAll(Action<Behaviour> call)
    {
        var list = _behaviours;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (b is null || !b.Started || !b.IsActiveAndEnabledFlag) continue;
            try { call(b); }
            catch (Exception e) { Log.Exception(e, b); }
        }
    }

    private void StartPending()
    {
        // Starting can enable more behaviours; they start in this pass too.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            if (b.IsActiveAndEnabledFlag && !b.Started) b.RunStart();
        }
        _startQueue.RemoveAll(static b => b.Started || b.IsDestroyed);
    }

    internal void Register(Behaviour b)
    {
        b.LoopIndex = _behaviours.Count;
        _behaviours.Add(b);
        if (!b.Started) _startQueue.Add(b);
    }

    internal void Unregister(Behaviour b)
    {
        var i = b.LoopIndex;
        if (i >= 0 && i < _behaviours.Count && ReferenceEquals(_behaviours[i], b))
        {
            _behaviours[i] = null!;
            _behavioursDirty = true;
        }
        b.LoopIndex = -1;
    }

    private void CompactBehaviours()
    {
        if (!_behavioursDirty) return;
        _behavioursDirty = false;
        var write = 0;
        for (var read = 0; read < _behaviours.Count; read++)
        {
            var b = _behaviours[read];
            if (b is null) continue;
            b.LoopIndex = write;
            _behaviours[write++] = b;
        }
        _behaviours.RemoveRange(write, _behaviours.Count - write);
    }

    internal void QueueDestroy(EngineObject obj) => _destroyQueue.Add(obj);

    private void FlushDestroys()
    {
        // Destroys requested by destroy hooks run in this same flush.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case SceneObject o:
                    o.DestroyImmediate();
                    break;
                case Component c:
                    c.DestroyImmediate();
                    break;
            }
        }
        _destroyQueue.Clear();
    }

    /// <summary>Application pause or resume: every live behaviour hears it.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Broadcast(paused, static (b, p) => b.OnApplicationPause(p));
    }

    public void SetFocus(bool focused)
    {
        if (HasFocus == focused) return;
        HasFocus = focused;
        Broadcast(focused, static (b, f) => b.OnApplicationFocus(f));
    }

    /// <summary>Quit hooks run on every live behaviour, then every scene and kept object is destroyed.</summary>
    public void Quit()
    {
        if (_quitting) return;
        _quitting = true;
        Broadcast(static b => b.OnApplicationQuit());
        Pump();
        try { Preferences.SaveIfUsed(); }
        catch (Exception e) { Log.Exception(e); }
        Scenes.DestroyAll();
        _destroyQueue.Clear();
        Waiters.CancelAll();
        Pump();
        HasQuit = true;
    }

    private void Broadcast(Action<Behaviour> call) => Broadcast(call, static (b, c) => c(b));

    // State instead of a closure: hosts call SetPaused/SetFocus every frame and most calls return early.
    private void Broadcast<TState>(TState state, Action<Behaviour, TState> call)
    {
        var snapshot = _behaviours.ToArray();
        foreach (var b in snapshot)
        {
            if (b is null || !b.IsActiveAndEnabledFlag) continue;
            try { call(b, state); }
            catch (Exception e) { Log.Exception(e, b); }
        }
    }

    public void Dispose()
    {
        if (!ReferenceEquals(_current, this)) return;
        if (!_quitting) Quit();
        SynchronizationContext.SetSynchronizationContext(_previousContext);
        AppInfo.Reset();
        _current = null;
    }
}
