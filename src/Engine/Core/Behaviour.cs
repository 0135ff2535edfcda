using System.Collections;

namespace Zephrane.Engine;

/// <summary>
/// Base of every script component. Lifecycle, in order:
/// <list type="number">
/// <item><see cref="OnCreate"/>: once, as soon as the component is on a live object (at once when added to one,
/// also inside a look-up that creates it; otherwise when its object first becomes active in a loaded scene).</item>
/// <item><see cref="OnEnable"/>: whenever it becomes enabled on a live object.</item>
/// <item><see cref="OnStart"/>: once, before its first fixed step or update.</item>
/// <item>Each frame: <see cref="OnFixedStep"/> (zero or more times), <see cref="OnEarlyUpdate"/>,
/// <see cref="OnUpdate"/>, <see cref="OnLateUpdate"/> (after every regular update).</item>
/// <item><see cref="OnDisable"/>: whenever it stops being enabled on a live object (also before destruction); its routines end.</item>
/// <item><see cref="OnDestroy"/>: once, when the component or its object is destroyed (deferred to the end of the frame).</item>
/// </list>
/// Application events: <see cref="OnApplicationPause"/>, <see cref="OnApplicationFocus"/> and
/// <see cref="OnApplicationQuit"/> (quit runs before everything is destroyed).
/// A hook that throws is logged as an exception; the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    private bool _destroying;
    internal bool Woken;
    internal bool Started;
    internal bool IsActiveAndEnabledFlag;
    internal int LoopIndex = -1;
    internal bool InStartQueue;
    /// <summary>When the engine first queued this behaviour's start (0: never).</summary>
    internal long FirstQueued;
    private int _fixedSlot = -1, _earlySlot = -1, _updateSlot = -1, _lateSlot = -1;
    private BehaviourPhases _phases = BehaviourPhases.Unknown;
    internal List<Routine>? Routines;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Owner?.TouchLayout();
            RefreshEnabled();
        }
    }

    /// <summary>Enabled and on an object that is active in a loaded scene.</summary>
    public bool IsActiveAndEnabled => IsActiveAndEnabledFlag;

    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnStart() { }
    protected internal virtual void OnFixedStep() { }
    protected internal virtual void OnEarlyUpdate() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>
    /// Stops calling <see cref="OnUpdate"/> until <see cref="WakeUpdate"/>, keeping this behaviour's place in the update
    /// order; for an update that would do nothing until then. Enabling the behaviour again wakes it.
    /// </summary>
    protected void SleepUpdate() => GameEngine.CurrentOrNull?.SetUpdateAsleep(this, true);

    /// <summary>
    /// As <see cref="SleepUpdate"/>, and wakes by itself at its place in the first update pass whose game time
    /// (<see cref="GameTime.TimeAsDouble"/>) has reached <paramref name="gameTime"/>; for an update that waits for a moment.
    /// </summary>
    protected void SleepUpdateUntil(double gameTime) => GameEngine.CurrentOrNull?.SetUpdateAsleep(this, true, gameTime);

    /// <summary>Calls <see cref="OnUpdate"/> again from its place (in this pass too, if its turn has not come yet).</summary>
    protected void WakeUpdate() => GameEngine.CurrentOrNull?.SetUpdateAsleep(this, false);

    /// <summary>
    /// From now on this behaviour's update slot calls <paramref name="batch"/>'s step for <paramref name="member"/>
    /// instead of <see cref="OnUpdate"/>, in the same place of the update order, until <see cref="LeaveUpdateBatch"/>
    /// or until the behaviour stops being enabled (enabled again, it is called on its own). Only a started behaviour
    /// that is enabled may join: the dispatch checks neither for a member. A sleeping member is not stepped.
    /// </summary>
    protected void JoinUpdateBatch(UpdateBatch batch, int member)
    {
        ArgumentNullException.ThrowIfNull(batch);
        if (!Started) throw new InvalidOperationException("Only a started behaviour joins an update batch.");
        if (IsActiveAndEnabledFlag) GameEngine.CurrentOrNull?.SetUpdateBatch(this, batch, member);
    }

    /// <summary>Calls <see cref="OnUpdate"/> again from this behaviour's place (in this pass too, if its turn is ahead).</summary>
    protected void LeaveUpdateBatch() => GameEngine.CurrentOrNull?.SetUpdateBatch(this, null, 0);

    /// <summary>As <see cref="SleepUpdate"/>, for <see cref="OnLateUpdate"/>.</summary>
    protected void SleepLateUpdate() => GameEngine.CurrentOrNull?.SetLateUpdateAsleep(this, true);

    /// <summary>As <see cref="WakeUpdate"/>, for <see cref="OnLateUpdate"/>.</summary>
    protected void WakeLateUpdate() => GameEngine.CurrentOrNull?.SetLateUpdateAsleep(this, false);

    /// <summary>As <see cref="SleepUpdate"/>, for <see cref="OnFixedStep"/>.</summary>
    protected void SleepFixedStep() => GameEngine.CurrentOrNull?.SetFixedStepAsleep(this, true);

    /// <summary>As <see cref="WakeUpdate"/>, for <see cref="OnFixedStep"/>.</summary>
    protected void WakeFixedStep() => GameEngine.CurrentOrNull?.SetFixedStepAsleep(this, false);

    /// <summary>Starts a frame routine hosted here; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var engine = GameEngine.Current;
        var handle = new Routine(this, routine);
        if (!IsActiveAndEnabledFlag)
        {
            Log.Error("Routine '" + routine.GetType().Name + "' cannot be started: the object '" + Name + "' is inactive.", this);
            handle.Finish();
            return handle;
        }
        (Routines ??= new List<Routine>()).Add(handle);
        engine.Routines.Start(handle);
        return handle;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null || !ReferenceEquals(routine.Host, this)) return;
        routine.Finish();
    }

    public void StopAllRoutines()
    {
        if (Routines is null) return;
        for (var i = Routines.Count - 1; i >= 0; i--) Routines[i].Finish();
        Routines.Clear();
    }

    internal override void Wake()
    {
        if (Woken || IsDestroyed) return;
        Woken = true;
        Safe(static b => b.OnCreate());
    }

    internal override void RefreshEnabled()
    {
        if (IsDestroyed) return;
        var should = _enabled && Owner.IsLiveFlag && Woken;
        if (should == IsActiveAndEnabledFlag) return;
        IsActiveAndEnabledFlag = should;
        var engine = GameEngine.CurrentOrNull;
        // The hooks are called here, not through Safe: every pooled spawn and free runs them, and a delegate call hides the virtual one.
        if (should)
        {
            engine?.Register(this);
            try { OnEnable(); }
            catch (Exception e) { Log.Exception(e, this); }
        }
        else
        {
            engine?.Unregister(this);
            StopAllRoutines();
            try { OnDisable(); }
            catch (Exception e) { Log.Exception(e, this); }
        }
    }

    internal override void DestroyFromOwner()
    {
        if (IsDestroyed || _destroying) return;
        _destroying = true;
        if (IsActiveAndEnabledFlag)
        {
            IsActiveAndEnabledFlag = false;
            GameEngine.CurrentOrNull?.Unregister(this);
            StopAllRoutines();
            Safe(static b => b.OnDisable());
        }
        if (Woken) Safe(static b => b.OnDestroy());
        IsDestroyed = true;
        Owner?.NoteLifeChange();
        CancelDestroyToken();
    }

    internal void RunStart()
    {
        if (Started) return;
        Started = true;
        Safe(static b => b.OnStart());
    }

    /// <summary>The frame hooks this behaviour's type overrides; the engine calls only those.</summary>
    internal BehaviourPhases Phases
    {
        get
        {
            if (_phases == BehaviourPhases.Unknown) _phases = PhaseCache.Of(GetType());
            return _phases;
        }
    }

    internal int PhaseSlot(BehaviourPhases phase) => phase switch
    {
        BehaviourPhases.FixedStep => _fixedSlot,
        BehaviourPhases.EarlyUpdate => _earlySlot,
        BehaviourPhases.Update => _updateSlot,
        _ => _lateSlot,
    };

    internal void SetPhaseSlot(BehaviourPhases phase, int slot)
    {
        switch (phase)
        {
            case BehaviourPhases.FixedStep: _fixedSlot = slot; break;
            case BehaviourPhases.EarlyUpdate: _earlySlot = slot; break;
            case BehaviourPhases.Update: _updateSlot = slot; break;
            default: _lateSlot = slot; break;
        }
    }

    internal void Safe(Action<Behaviour> hook)
    {
        try { hook(this); }
        catch (Exception e) { Log.Exception(e, this); }
    }
}

/// <summary>The per-frame hooks of <see cref="Behaviour"/>, as flags.</summary>
[Flags]
internal enum BehaviourPhases : byte
{
    None = 0,
    FixedStep = 1,
    EarlyUpdate = 2,
    Update = 4,
    LateUpdate = 8,
    Unknown = 0x80,
}

/// <summary>Which frame hooks each behaviour type overrides, found once per type.</summary>
internal static class PhaseCache
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, BehaviourPhases> Types = new();

    public static BehaviourPhases Of(Type type) => Types.GetOrAdd(type, static t =>
    {
        var phases = BehaviourPhases.None;
        if (Overrides(t, nameof(Behaviour.OnFixedStep))) phases |= BehaviourPhases.FixedStep;
        if (Overrides(t, nameof(Behaviour.OnEarlyUpdate))) phases |= BehaviourPhases.EarlyUpdate;
        if (Overrides(t, nameof(Behaviour.OnUpdate))) phases |= BehaviourPhases.Update;
        if (Overrides(t, nameof(Behaviour.OnLateUpdate))) phases |= BehaviourPhases.LateUpdate;
        return phases;
    });

    private static bool Overrides(Type type, string name)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
            | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, flags, Type.EmptyTypes);
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }
}
