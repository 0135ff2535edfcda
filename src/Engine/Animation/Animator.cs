using Zephrane.Engine.Tweening;

namespace Zephrane.Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Scaled game time: frozen at time scale 0.</summary>
    Normal,
    /// <summary>Unscaled time: runs while the game is paused (popups, menus).</summary>
    UnscaledTime,
}

/// <summary>
/// Runs an <see cref="AnimatorGraph"/> on its object. Parameters are addressed by name or by
/// <see cref="AnimatorParameter.Hash"/>. Each update step (in the frame's update phase, after the
/// behaviours' updates and routines) advances the current state and takes at most one transition.
/// Disabling stops it; when enabled again it starts over from the default state with default
/// parameters unless <see cref="KeepStateOnDisable"/>.
/// </summary>
public sealed class Animator : Behaviour
{
    // Parameter values by their place in the graph: one array the animator owns instead of a map's two, since the
    // ships' banking reads and writes them every frame. A place with no value reads 0 (a parameter added later).
    private ParameterValue[] _values = [];
    private readonly HashSet<int> _warned = new();
    private readonly List<Tween> _stateTweens = new();
    private AnimatorGraph? _graph;
    private AnimatorState? _current;
    private bool _initialised;

    public AnimatorGraph? Graph
    {
        get => _graph;
        set
        {
            if (ReferenceEquals(_graph, value)) return;
            LeaveState();
            _graph = value;
            _current = null;
            _initialised = false;
            if (IsActiveAndEnabled) Initialise();
        }
    }

    public AnimatorUpdateMode UpdateMode { get; set; }

    public float Speed { get; set; } = 1f;

    public bool KeepStateOnDisable { get; set; }

    public AnimatorState? CurrentState => _current;

    /// <summary>Name of the current state (the only layer is layer 0); empty before the graph runs.</summary>
    public string CurrentStateName => _current?.Name ?? string.Empty;

    public int CurrentStateHash => _current?.Hash ?? 0;

    /// <summary>Seconds spent in the current state (scaled by the speeds).</summary>
    public float StateTime { get; private set; }

    /// <summary>State time over its duration: 1 at the end of the first pass, above 1 afterwards (an instant state reads 1).</summary>
    public float NormalizedTime => _current is null ? 0f : _current.Duration > 0f ? StateTime / _current.Duration : 1f;

    /// <summary>Raised after a state is entered, with its name.</summary>
    public event Action<string>? StateEntered;

    /// <summary>
    /// Raised when what the parameters read may have changed: a value set to a different one, the values reset, the
    /// animator enabled or disabled. A reader of parameters can sleep until then.
    /// </summary>
    public event Action? ParametersChanged;

    public string GetCurrentStateName(int layer = 0) => layer == 0 ? CurrentStateName : string.Empty;

    public bool IsInState(string name) => _current is not null && _current.Name == name;

    public bool HasParameter(string name) => _graph?.FindParameter(AnimatorParameter.Hash(name)) is not null;

    public void SetBool(string name, bool value) => Set(AnimatorParameter.Hash(name), name, AnimatorParameterType.Bool, value ? 1f : 0f);
    public void SetBool(int id, bool value) => Set(id, null, AnimatorParameterType.Bool, value ? 1f : 0f);
    public bool GetBool(string name) => Get(AnimatorParameter.Hash(name)) != 0f;
    public bool GetBool(int id) => Get(id) != 0f;

    public void SetInteger(string name, int value) => Set(AnimatorParameter.Hash(name), name, AnimatorParameterType.Int, value);
    public void SetInteger(int id, int value) => Set(id, null, AnimatorParameterType.Int, value);
    public int GetInteger(string name) => (int)Get(AnimatorParameter.Hash(name));
    public int GetInteger(int id) => (int)Get(id);

    public void SetFloat(string name, float value) => Set(AnimatorParameter.Hash(name), name, AnimatorParameterType.Float, value);
    public void SetFloat(int id, float value) => Set(id, null, AnimatorParameterType.Float, value);
    public float GetFloat(string name) => Get(AnimatorParameter.Hash(name));
    public float GetFloat(int id) => Get(id);

    public void SetTrigger(string name) => Set(AnimatorParameter.Hash(name), name, AnimatorParameterType.Trigger, 1f);
    public void SetTrigger(int id) => Set(id, null, AnimatorParameterType.Trigger, 1f);
    public void ResetTrigger(string name) => Set(AnimatorParameter.Hash(name), name, AnimatorParameterType.Trigger, 0f);
    public void ResetTrigger(int id) => Set(id, null, AnimatorParameterType.Trigger, 0f);

    /// <summary>Whether a trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name) => Get(AnimatorParameter.Hash(name)) != 0f;

    /// <summary>Switches to a state at once, at a normalised time.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var state = _graph?.FindState(stateName);
        if (state is null)
        {
            Log.Warning("Animator '" + Name + "': no state named '" + stateName + "'.", this);
            return;
        }
        EnsureValues();
        EnterState(state, normalizedTime * state.Duration);
    }

    /// <summary>Completes on the first frame update in which the current state is <paramref name="stateName"/>; cancelled with the animator.</summary>
    public async Task WaitForStateAsync(string stateName, CancellationToken cancellation = default)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellation, DestroyToken);
        await Frames.WaitUntil(() => IsInState(stateName), linked.Token);
    }

    protected override void OnEnable()
    {
        AnimatorSystem.Of(GameEngine.Current).Add(this);
        if (!_initialised || _current is null) Initialise();
        RaiseParametersChanged();
    }

    protected override void OnDisable()
    {
        GameEngine.CurrentOrNull?.GetSystem<AnimatorSystem>()?.Remove(this);
        RaiseParametersChanged();
        if (KeepStateOnDisable) return;
        LeaveState();
        _current = null;
        _initialised = false;
    }

    protected override void OnDestroy() => LeaveState();

    private void Initialise()
    {
        _initialised = true;
        Array.Clear(_values);
        if (_graph is null)
        {
            // Every value reads 0 now.
            RaiseParametersChanged();
            return;
        }
        var parameters = _graph.ParameterList;
        if (_values.Length < parameters.Count) _values = new ParameterValue[parameters.Count];
        for (var i = 0; i < parameters.Count; i++) _values[i] = new ParameterValue(parameters[i].DefaultValue, true);
        RaiseParametersChanged();
        var start = _graph.DefaultState is null ? null : _graph.FindState(_graph.DefaultState);
        if (start is not null) EnterState(start, 0f);
    }

    private void EnsureValues()
    {
        if (!_initialised) Initialise();
    }

    private void Set(int id, string? name, AnimatorParameterType type, float value)
    {
        EnsureValues();
        var index = _graph?.IndexOfParameter(id) ?? -1;
        var definition = index < 0 ? null : _graph!.ParameterList[index];
        if (definition is null || (definition.Type != type && !(type == AnimatorParameterType.Bool && definition.Type == AnimatorParameterType.Trigger)))
        {
            if (_warned.Add(id))
            {
                var label = name ?? definition?.Name ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture);
                Log.Warning(definition is null
                    ? "Animator '" + Name + "': parameter '" + label + "' does not exist."
                    : "Animator '" + Name + "': parameter '" + label + "' is a " + definition.Type + ", not a " + type + ".", this);
            }
            return;
        }
        Store(index, definition.Type == AnimatorParameterType.Int ? MathF.Round(value) : value);
    }

    private void Store(int index, float value)
    {
        if (index >= _values.Length) Array.Resize(ref _values, _graph!.ParameterList.Count);
        var old = _values[index];
        _values[index] = new ParameterValue(value, true);
        // Movers set the same banking value every step: only a different one is news.
        if (!old.Has || old.Value != value) RaiseParametersChanged();
    }

    private void RaiseParametersChanged()
    {
        try { ParametersChanged?.Invoke(); }
        catch (Exception e) { Log.Exception(e, this); }
    }

    private float Get(int id)
    {
        EnsureValues();
        return Value(_graph?.IndexOfParameter(id) ?? -1);
    }

    private float Value(int index) => index >= 0 && index < _values.Length && _values[index].Has ? _values[index].Value : 0f;

    private readonly record struct ParameterValue(float Value, bool Has);

    /// <summary>One update step; <paramref name="dt"/> is the frame's scaled or unscaled delta.</summary>
    internal void Step(float dt)
    {
        if (_graph is null) return;
        EnsureValues();
        if (_current is null) return;
        var state = _current;
        var previous = StateTime;
        StateTime += dt * Speed * state.Speed;
        FireEvents(state, previous, StateTime);
        if (!ReferenceEquals(state, _current)) return;
        Sample(state);
        if (!ReferenceEquals(state, _current)) return;
        var transition = FindTransition(state);
        if (transition is null) return;
        ConsumeTriggers(transition);
        EnterState(_graph.FindState(transition.To)!, 0f);
    }

    private AnimatorTransition? FindTransition(AnimatorState state)
    {
        foreach (var t in _graph!.AnyStateList)
        {
            if (!t.CanTransitionToSelf && t.To == state.Name) continue;
            if (Passes(t)) return t;
        }
        foreach (var t in state.TransitionList)
        {
            if (Passes(t)) return t;
        }
        return null;
    }

    private bool Passes(AnimatorTransition t)
    {
        if (t.HasExitTime && NormalizedTime < t.ExitTime - 1e-6f) return false;
        var conditions = t.ConditionList;
        if (!t.HasExitTime && conditions.Count == 0) return false;
        foreach (var c in conditions)
        {
            var v = Value(_graph!.IndexOfParameter(c.Hash));
            var ok = c.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => v == c.Threshold,
                ConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void ConsumeTriggers(AnimatorTransition t)
    {
        foreach (var c in t.ConditionList)
        {
            var index = _graph!.IndexOfParameter(c.Hash);
            if (index >= 0 && _graph.ParameterList[index].Type == AnimatorParameterType.Trigger) Store(index, 0f);
        }
    }

    private void EnterState(AnimatorState state, float time)
    {
        LeaveState();
        _current = state;
        StateTime = time;
        foreach (var action in state.EnterActions) Safe(action);
        if (!ReferenceEquals(_current, state)) return;
        foreach (var build in state.TweenBuilders)
        {
            try
            {
                var tween = build(this);
                tween.Target ??= Owner;
                if (UpdateMode == AnimatorUpdateMode.UnscaledTime) tween.IgnoreTimeScale = true;
                _stateTweens.Add(tween);
            }
            catch (Exception e) { Log.Exception(e, this); }
        }
        FireEvents(state, -1f, time);
        if (!ReferenceEquals(_current, state)) return;
        Sample(state);
        try { StateEntered?.Invoke(state.Name); }
        catch (Exception e) { Log.Exception(e, this); }
    }

    private void LeaveState()
    {
        var state = _current;
        foreach (var tween in _stateTweens) tween.Kill();
        _stateTweens.Clear();
        if (state is null) return;
        foreach (var action in state.ExitActions) Safe(action);
    }

    private void FireEvents(AnimatorState state, float from, float to)
    {
        if (state.Events.Count == 0 || to <= from) return;
        var d = state.Duration;
        foreach (var (time, action) in state.Events)
        {
            if (state.Loop && d > 0f)
            {
                var first = Math.Max(0, (int)MathF.Floor((from - time) / d));
                for (var k = first; k * d + time <= to; k++)
                {
                    var at = k * d + time;
                    if (at > from) Safe(action);
                    if (!ReferenceEquals(_current, state)) return;
                }
            }
            else if (time > from && time <= to)
            {
                Safe(action);
                if (!ReferenceEquals(_current, state)) return;
            }
        }
    }

    private void Sample(AnimatorState state)
    {
        if (state.Samplers.Count == 0) return;
        var n = NormalizedTime;
        var t = state.Loop && n > 1f ? n - MathF.Floor(n) : Math.Min(n, 1f);
        foreach (var sampler in state.Samplers)
        {
            try { sampler(this, t); }
            catch (Exception e) { Log.Exception(e, this); }
        }
    }

    private void Safe(Action<Animator> action)
    {
        try { action(this); }
        catch (Exception e) { Log.Exception(e, this); }
    }
}

/// <summary>Steps every enabled animator in the update phase, in the order they were enabled.</summary>
public sealed class AnimatorSystem : IEngineSystem
{
    private readonly GameEngine _engine;
    private readonly List<Animator> _animators = new();
    private readonly List<Animator> _stepping = new();

    private AnimatorSystem(GameEngine engine) => _engine = engine;

    public static AnimatorSystem Of(GameEngine engine)
    {
        var system = engine.GetSystem<AnimatorSystem>();
        if (system is null)
        {
            system = new AnimatorSystem(engine);
            engine.AddSystem(system);
        }
        return system;
    }

    public int Count => _animators.Count;

    internal void Add(Animator animator)
    {
        if (!_animators.Contains(animator)) _animators.Add(animator);
    }

    internal void Remove(Animator animator) => _animators.Remove(animator);

    public void Run(SystemPhase phase)
    {
        if (phase != SystemPhase.Update || _animators.Count == 0) return;
        var clock = _engine.Time;
        _stepping.Clear();
        _stepping.AddRange(_animators);
        var count = _stepping.Count;
        for (var i = 0; i < count; i++)
        {
            // Many ships' animators, scattered: fetching one a few ahead overlaps their misses.
            if (i + MemoryHints.Ahead < count) MemoryHints.Prefetch(_stepping[i + MemoryHints.Ahead], 2);
            var animator = _stepping[i];
            if (!animator.IsActiveAndEnabled) continue;
            try { animator.Step(animator.UpdateMode == AnimatorUpdateMode.UnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime); }
            catch (Exception e) { Log.Exception(e, animator); }
        }
    }
}
