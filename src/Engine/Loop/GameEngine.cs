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
    // One list per frame hook, holding only the behaviours whose type overrides it, in registration order.
    private readonly PhaseList _fixedStep = new(BehaviourPhases.FixedStep);
    private readonly PhaseList _earlyUpdate = new(BehaviourPhases.EarlyUpdate);
    private readonly PhaseList _update = new(BehaviourPhases.Update);
    private readonly PhaseList _lateUpdate = new(BehaviourPhases.LateUpdate);
    private readonly List<StartEntry> _startQueue = new();
    private long _startClock;
    private long _startCursorTime = long.MinValue;
    private readonly List<IEngineSystem> _systems = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly SynchronizationContext? _previousContext;
    private int _behaviourHoles;
    private bool _quitting;

    public GameEngine()
    {
        if (_current is not null) throw new InvalidOperationException("Another engine is running; dispose it first.");
        _current = this;
        Log.BindMainThread();
        Transform.ClaimClock();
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
        if (SealedType<T>.Is)
        {
            // Asked on every pooled effect's enable and every layout note: a type compare per system, not a cast.
            var type = typeof(T);
            foreach (var s in _systems)
            {
                if (s.GetType() == type) return System.Runtime.CompilerServices.Unsafe.As<T>(s);
            }
            return null;
        }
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
        CallAll<EarlyUpdateHook>(_earlyUpdate, t.TimeAsDouble);
        RunSystems(SystemPhase.EarlyUpdate);
        Pump();

        StartPending();
        CallAll<UpdateHook>(_update, t.TimeAsDouble);
        Routines.Step(RoutineWait.NextFrame);
        Waiters.Run(FramePoint.Update);
        FrameProvider.Tick();
        RunSystems(SystemPhase.Update);
        Pump();

        CallAll<LateUpdateHook>(_lateUpdate, t.TimeAsDouble);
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
            CallAll<FixedStepHook>(_fixedStep, t.TimeAsDouble);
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

    // One specialised loop per hook: the hook is a direct virtual call, not a delegate call per behaviour.
    private interface IHook { void Call(Behaviour b); }
    private struct FixedStepHook : IHook { public readonly void Call(Behaviour b) => b.OnFixedStep(); }
    private struct EarlyUpdateHook : IHook { public readonly void Call(Behaviour b) => b.OnEarlyUpdate(); }
    private struct UpdateHook : IHook { public readonly void Call(Behaviour b) => b.OnUpdate(); }
    private struct LateUpdateHook : IHook { public readonly void Call(Behaviour b) => b.OnLateUpdate(); }

    /// <param name="now">Game time of the pass: a sleep with a wake time ends at its place once the pass reaches it.</param>
    private static void CallAll<THook>(PhaseList phase, double now) where THook : struct, IHook
    {
        var items = phase.Items;
        // Behaviours registered during the pass wait for the next one.
        var count = phase.Count;
        for (var i = 0; i < count; i++)
        {
            // Each call starts with a miss on its behaviour: fetching one a few slots ahead overlaps them.
            var ahead = i + MemoryHints.Ahead;
            if (ahead < count && !phase.Asleep[ahead] && phase.Batches[ahead] is null) MemoryHints.Prefetch(items[ahead], 2);
            // Read from the list, not a copy: a behaviour woken during the pass is called when its turn comes.
            if (phase.Asleep[i])
            {
                if (!(phase.WakeAt[i] <= now)) continue;
                phase.Asleep[i] = false;
            }
            // A batched slot is registered, so its behaviour is started and enabled: the batch steps it from its own state.
            var batch = phase.Batches[i];
            if (batch is not null)
            {
                try { batch.Step(phase.Members[i]); }
                catch (Exception e) { Log.Exception(e, items[i]); }
                continue;
            }
            var b = items[i];
            if (b is null || !b.Started || !b.IsActiveAndEnabledFlag) continue;
            try { default(THook).Call(b); }
            catch (Exception e) { Log.Exception(e, b); }
        }
    }

    /// <summary>
    /// Starts the queued behaviours in the order they were first queued. A behaviour disabled before its start
    /// leaves the queue and, when enabled again, goes back to its first place when that is still ahead of this
    /// pass (else to the end), as if it had waited in the queue all along.
    /// </summary>
    private void StartPending()
    {
        if (_startQueue.Count == 0) return;
        // Starting can enable more behaviours; they start in this pass too.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var entry = _startQueue[i];
            _startCursorTime = entry.Time;
            var b = entry.Behaviour;
            if (b.Started || b.IsDestroyed) continue;
            if (b.IsActiveAndEnabledFlag) b.RunStart();
            else b.InStartQueue = false;
        }
        // Every entry was passed: started, destroyed, or off the queue until enabled again.
        _startQueue.Clear();
        _startCursorTime = long.MinValue;
    }

    private void QueueStart(Behaviour b)
    {
        if (b.InStartQueue) return;
        b.InStartQueue = true;
        if (b.FirstQueued == 0 || b.FirstQueued <= _startCursorTime)
        {
            var time = ++_startClock;
            if (b.FirstQueued == 0) b.FirstQueued = time;
            _startQueue.Add(new StartEntry(b, time));
            return;
        }
        // Its first place is still ahead: the queue is ordered by time, so search for it.
        int lo = 0, hi = _startQueue.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (_startQueue[mid].Time < b.FirstQueued) lo = mid + 1;
            else hi = mid;
        }
        _startQueue.Insert(lo, new StartEntry(b, b.FirstQueued));
    }

    internal void Register(Behaviour b)
    {
        b.LoopIndex = _behaviours.Count;
        _behaviours.Add(b);
        var phases = b.Phases;
        if (phases != 0)
        {
            if ((phases & BehaviourPhases.FixedStep) != 0) _fixedStep.Add(b);
            if ((phases & BehaviourPhases.EarlyUpdate) != 0) _earlyUpdate.Add(b);
            if ((phases & BehaviourPhases.Update) != 0) _update.Add(b);
            if ((phases & BehaviourPhases.LateUpdate) != 0) _lateUpdate.Add(b);
        }
        if (!b.Started) QueueStart(b);
    }

    internal void Unregister(Behaviour b)
    {
        var i = b.LoopIndex;
        if (i >= 0 && i < _behaviours.Count && ReferenceEquals(_behaviours[i], b))
        {
            _behaviours[i] = null!;
            _behaviourHoles++;
        }
        b.LoopIndex = -1;
        var phases = b.Phases;
        if (phases != 0)
        {
            if ((phases & BehaviourPhases.FixedStep) != 0) _fixedStep.Remove(b);
            if ((phases & BehaviourPhases.EarlyUpdate) != 0) _earlyUpdate.Remove(b);
            if ((phases & BehaviourPhases.Update) != 0) _update.Remove(b);
            if ((phases & BehaviourPhases.LateUpdate) != 0) _lateUpdate.Remove(b);
        }
    }

    private void CompactBehaviours()
    {
        _fixedStep.Compact();
        _earlyUpdate.Compact();
        _update.Compact();
        _lateUpdate.Compact();
        // The loops skip cleared slots; closing them up moves every later entry, so that waits until they are many.
        if (!ManyHoles(_behaviourHoles, _behaviours.Count)) return;
        _behaviourHoles = 0;
        var write = 0;
        // Through a span: a list store of a non-sealed type checks the element type each time.
        var all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_behaviours);
        for (var read = 0; read < all.Length; read++)
        {
            var b = all[read];
            if (b is null) continue;
            b.LoopIndex = write;
            all[write++] = b;
        }
        _behaviours.RemoveRange(write, _behaviours.Count - write);
    }

    private static bool ManyHoles(int holes, int count) => holes > 64 && holes * 2 > count;

    private readonly record struct StartEntry(Behaviour Behaviour, long Time);

    /// <summary>Skips or calls again a behaviour's update, keeping its place (see <see cref="Behaviour.SleepUpdate"/>).</summary>
    internal void SetUpdateAsleep(Behaviour b, bool asleep, double wakeAt = double.PositiveInfinity) => _update.SetAsleep(b, asleep, wakeAt);

    /// <summary>Hands a behaviour's update slot to a batch, or back to the behaviour (see <see cref="Behaviour.JoinUpdateBatch"/>).</summary>
    internal void SetUpdateBatch(Behaviour b, UpdateBatch? batch, int member) => _update.SetBatch(b, batch, member);

    /// <summary>As <see cref="SetUpdateAsleep"/>, for the late update.</summary>
    internal void SetLateUpdateAsleep(Behaviour b, bool asleep) => _lateUpdate.SetAsleep(b, asleep);

    /// <summary>As <see cref="SetUpdateAsleep"/>, for the fixed step.</summary>
    internal void SetFixedStepAsleep(Behaviour b, bool asleep) => _fixedStep.SetAsleep(b, asleep);

    /// <summary>The behaviours of one frame hook; a leaver's slot is cleared and closed up at the end of the frame.</summary>
    private sealed class PhaseList(BehaviourPhases phase)
    {
        public Behaviour[] Items = new Behaviour[64];
        // Asleep behaviours keep their slot but are not called; the pass reads this without touching them.
        public bool[] Asleep = new bool[64];
        // The game time at which a sleeper wakes by itself (infinity: only when woken).
        public double[] WakeAt = new double[64];
        // Batched slots: the pass steps the member from the batch's dense state and never touches the behaviour.
        public UpdateBatch?[] Batches = new UpdateBatch?[64];
        public int[] Members = new int[64];
        public int Count;
        private int _holes;

        public void Add(Behaviour b)
        {
            if (Count == Items.Length)
            {
                Array.Resize(ref Items, Count * 2);
                Array.Resize(ref Asleep, Count * 2);
                Array.Resize(ref WakeAt, Count * 2);
                Array.Resize(ref Batches, Count * 2);
                Array.Resize(ref Members, Count * 2);
            }
            b.SetPhaseSlot(phase, Count);
            Asleep[Count] = false;
            Batches[Count] = null;
            Items[Count++] = b;
        }

        public void Remove(Behaviour b)
        {
            var i = b.PhaseSlot(phase);
            if (i >= 0 && i < Count && ReferenceEquals(Items[i], b))
            {
                Items[i] = null!;
                Asleep[i] = false;
                Batches[i] = null;
                _holes++;
            }
            b.SetPhaseSlot(phase, -1);
        }

        public void SetAsleep(Behaviour b, bool asleep, double wakeAt = double.PositiveInfinity)
        {
            var i = b.PhaseSlot(phase);
            if (i < 0 || i >= Count || !ReferenceEquals(Items[i], b)) return;
            Asleep[i] = asleep;
            WakeAt[i] = wakeAt;
        }

        public void SetBatch(Behaviour b, UpdateBatch? batch, int member)
        {
            var i = b.PhaseSlot(phase);
            if (i < 0 || i >= Count || !ReferenceEquals(Items[i], b)) return;
            Batches[i] = batch;
            Members[i] = member;
        }

        public void Compact()
        {
            if (!ManyHoles(_holes, Count)) return;
            _holes = 0;
            var write = 0;
            var items = Items.AsSpan(0, Count);
            for (var read = 0; read < items.Length; read++)
            {
                var b = items[read];
                if (b is null) continue;
                b.SetPhaseSlot(phase, write);
                Asleep[write] = Asleep[read];
                WakeAt[write] = WakeAt[read];
                Batches[write] = Batches[read];
                Members[write] = Members[read];
                items[write++] = b;
            }
            Array.Clear(Items, write, Count - write);
            Array.Clear(Asleep, write, Count - write);
            Array.Clear(Batches, write, Count - write);
            Count = write;
        }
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
        Transform.ReleaseClock();
        _current = null;
    }
}
