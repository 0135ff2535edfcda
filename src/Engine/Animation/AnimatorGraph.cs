using System.Numerics;
using Zephrane.Engine.Tweening;

namespace Zephrane.Engine.Animation;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    /// <summary>A bool that stays set until a transition that tests it is taken (or it is reset).</summary>
    Trigger,
}

/// <summary>Parameter ids: a stable hash of the name, so code can keep the id of a name in a static field.</summary>
public static class AnimatorParameter
{
    /// <summary>32-bit FNV-1a of the name's UTF-16 code units; the same name always gives the same id.</summary>
    public static int Hash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        unchecked
        {
            var h = 2166136261u;
            foreach (var c in name)
            {
                h = (h ^ (byte)c) * 16777619u;
                h = (h ^ (byte)(c >> 8)) * 16777619u;
            }
            return (int)h;
        }
    }
}

public enum ConditionMode
{
    /// <summary>Bool true, or trigger set.</summary>
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f)
{
    public int Hash { get; } = AnimatorParameter.Hash(Parameter);
}

public sealed record AnimatorParameterDefinition(string Name, AnimatorParameterType Type, float DefaultValue)
{
    public int Hash { get; } = AnimatorParameter.Hash(Name);
}

/// <summary>
/// The authored state machine of an <see cref="Animator"/>, built in code: parameters, states (the first
/// added is the default) and transitions. One graph can serve many animators.
/// </summary>
public sealed class AnimatorGraph
{
    private readonly List<AnimatorParameterDefinition> _parameters = new();
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyState = new();
    private string? _defaultState;

    public AnimatorGraph(string name = "Animator") => Name = name;

    public string Name { get; }

    public IReadOnlyList<AnimatorParameterDefinition> Parameters => _parameters;

    internal List<AnimatorParameterDefinition> ParameterList => _parameters;

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    // The concrete list: the animator walks it every step without boxing an enumerator.
    internal List<AnimatorTransition> AnyStateList => _anyState;

    public string? DefaultState
    {
        get => _defaultState;
        set
        {
            if (value is not null && FindState(value) is null) throw new ArgumentException("No state named '" + value + "'.", nameof(value));
            _defaultState = value;
        }
    }

    public AnimatorGraph AddBool(string name, bool value = false) => AddParameter(name, AnimatorParameterType.Bool, value ? 1f : 0f);

    public AnimatorGraph AddInt(string name, int value = 0) => AddParameter(name, AnimatorParameterType.Int, value);

    public AnimatorGraph AddFloat(string name, float value = 0f) => AddParameter(name, AnimatorParameterType.Float, value);

    public AnimatorGraph AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f);

    private AnimatorGraph AddParameter(string name, AnimatorParameterType type, float value)
    {
        if (FindParameter(AnimatorParameter.Hash(name)) is not null) throw new ArgumentException("Parameter '" + name + "' exists already.", nameof(name));
        _parameters.Add(new AnimatorParameterDefinition(name, type, value));
        return this;
    }

    /// <summary>Adds a state; <paramref name="duration"/> is the length of one pass in seconds (0 = instant).</summary>
    public AnimatorState AddState(string name, float duration = 0f, bool loop = false)
    {
        if (FindState(name) is not null) throw new ArgumentException("State '" + name + "' exists already.", nameof(name));
        var state = new AnimatorState(name, duration, loop);
        _states.Add(state);
        _defaultState ??= name;
        return state;
    }

    /// <summary>A transition from <paramref name="from"/> to <paramref name="to"/>; give it conditions and/or an exit time.</summary>
    public AnimatorTransition AddTransition(string from, string to)
    {
        var source = FindState(from) ?? throw new ArgumentException("No state named '" + from + "'.", nameof(from));
        var transition = new AnimatorTransition(from, RequireState(to).Name);
        source.TransitionList.Add(transition);
        return transition;
    }

    /// <summary>A transition taken from whatever state is current (tested before the current state's own).</summary>
    public AnimatorTransition AddAnyStateTransition(string to)
    {
        var transition = new AnimatorTransition(null, RequireState(to).Name);
        _anyState.Add(transition);
        return transition;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states)
        {
            if (s.Name == name) return s;
        }
        return null;
    }

    public AnimatorParameterDefinition? FindParameter(int hash)
    {
        var i = IndexOfParameter(hash);
        return i < 0 ? null : _parameters[i];
    }

    /// <summary>The parameter's place in <see cref="Parameters"/> (parameters are only ever added), or -1.</summary>
    internal int IndexOfParameter(int hash)
    {
        for (var i = 0; i < _parameters.Count; i++)
        {
            if (_parameters[i].Hash == hash) return i;
        }
        return -1;
    }

    private AnimatorState RequireState(string name) => FindState(name) ?? throw new ArgumentException("No state named '" + name + "'.", nameof(name));

    /// <summary>Whether some path of transitions leads from the default state to the state.</summary>
    public bool IsReachable(string state) => ReachableStates().Contains(state);

    public IReadOnlyList<string> UnreachableStates()
    {
        var reachable = ReachableStates();
        return _states.Where(s => !reachable.Contains(s.Name)).Select(s => s.Name).ToList();
    }

    /// <summary>Throws when a named state is missing or cannot be reached; for checking authored graphs.</summary>
    public void EnsureReachable(params string[] states)
    {
        var reachable = ReachableStates();
        foreach (var name in states)
        {
            if (FindState(name) is null) throw new InvalidOperationException("Animator graph '" + Name + "' has no state '" + name + "'.");
            if (!reachable.Contains(name)) throw new InvalidOperationException("State '" + name + "' of animator graph '" + Name + "' cannot be reached.");
        }
    }

    private HashSet<string> ReachableStates()
    {
        var seen = new HashSet<string>();
        if (_defaultState is null) return seen;
        var queue = new Queue<string>();
        seen.Add(_defaultState);
        queue.Enqueue(_defaultState);
        foreach (var t in _anyState)
        {
            if (seen.Add(t.To)) queue.Enqueue(t.To);
        }
        while (queue.Count > 0)
        {
            var state = FindState(queue.Dequeue());
            if (state is null) continue;
            foreach (var t in state.TransitionList)
            {
                if (seen.Add(t.To)) queue.Enqueue(t.To);
            }
        }
        return seen;
    }
}

/// <summary>
/// One state: a length, whether it loops, and what it does while current: enter and exit callbacks,
/// tweens started on entry (killed on exit), curves sampled over its normalised time, and events at times.
/// </summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorTransition> TransitionList = new();
    internal readonly List<Action<Animator>> EnterActions = new();
    internal readonly List<Action<Animator>> ExitActions = new();
    internal readonly List<Func<Animator, Tween>> TweenBuilders = new();
    internal readonly List<Action<Animator, float>> Samplers = new();
    internal readonly List<(float Time, Action<Animator> Action)> Events = new();

    internal AnimatorState(string name, float duration, bool loop)
    {
        Name = name;
        Hash = AnimatorParameter.Hash(name);
        Duration = Math.Max(0f, duration);
        Loop = loop;
    }

    public string Name { get; }

    public int Hash { get; }

    public float Duration { get; }

    public bool Loop { get; }

    /// <summary>Multiplies how fast the state's time runs.</summary>
    public float Speed { get; set; } = 1f;

    public IReadOnlyList<AnimatorTransition> Transitions => TransitionList;

    public AnimatorState OnEnter(Action<Animator> action)
    {
        EnterActions.Add(action);
        return this;
    }

    public AnimatorState OnExit(Action<Animator> action)
    {
        ExitActions.Add(action);
        return this;
    }

    /// <summary>Starts a tween each time the state is entered; it is killed where it stands when the state is left.</summary>
    public AnimatorState Tween(Func<Animator, Tween> build)
    {
        TweenBuilders.Add(build);
        return this;
    }

    /// <summary>Calls <paramref name="apply"/> every step with the curve's value at the state's normalised time (0..1 per pass).</summary>
    public AnimatorState Animate(Curve curve, Action<Animator, float> apply)
    {
        ArgumentNullException.ThrowIfNull(curve);
        ArgumentNullException.ThrowIfNull(apply);
        Samplers.Add((a, t) => apply(a, curve.Evaluate(t)));
        return this;
    }

    /// <summary>Calls <paramref name="apply"/> every step with the eased normalised time (0..1 per pass).</summary>
    public AnimatorState Animate(Ease ease, Action<Animator, float> apply)
    {
        ArgumentNullException.ThrowIfNull(apply);
        Samplers.Add((a, t) => apply(a, Easing.Evaluate(ease, t)));
        return this;
    }

    public AnimatorState AnimateLocalPosition(Vector3 from, Vector3 to, Ease ease = Ease.Linear) =>
        Animate(ease, (a, k) => a.Transform.LocalPosition = Vector3.Lerp(from, to, k));

    public AnimatorState AnimateScale(Vector3 from, Vector3 to, Ease ease = Ease.Linear) =>
        Animate(ease, (a, k) => a.Transform.LocalScale = Vector3.Lerp(from, to, k));

    public AnimatorState AnimateRotationZ(float from, float to, Ease ease = Ease.Linear) =>
        Animate(ease, (a, k) => a.Transform.LocalRotationZ = from + (to - from) * k);

    /// <summary>An alpha (0..1) written through <paramref name="apply"/>, e.g. to a canvas group.</summary>
    public AnimatorState AnimateAlpha(float from, float to, Action<Animator, float> apply, Ease ease = Ease.Linear) =>
        Animate(ease, (a, k) => apply(a, from + (to - from) * k));

    public AnimatorState AnimateColor(Color from, Color to, Action<Animator, Color> apply, Ease ease = Ease.Linear) =>
        Animate(ease, (a, k) => apply(a, Color.LerpUnclamped(from, to, k)));

    /// <summary>A callback when the state's time passes <paramref name="seconds"/> (every pass when it loops).</summary>
    public AnimatorState Event(float seconds, Action<Animator> action)
    {
        Events.Add((Math.Max(0f, seconds), action));
        return this;
    }

    public override string ToString() => Name;
}

/// <summary>A transition taken when all its conditions hold and, with an exit time, once the state's normalised time has reached it.</summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorTransition(string? from, string to)
    {
        From = from;
        To = to;
    }

    /// <summary>The source state; null for an any-state transition.</summary>
    public string? From { get; }

    public string To { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    internal List<AnimatorCondition> ConditionList => _conditions;

    public bool HasExitTime { get; private set; }

    /// <summary>Normalised time of the source state (1 = the end of its first pass).</summary>
    public float ExitTime { get; private set; }

    /// <summary>Any-state transitions only: whether the transition may re-enter the current state (off by default).</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorTransition WhenTrue(string parameter) => When(parameter, ConditionMode.If);

    public AnimatorTransition WhenFalse(string parameter) => When(parameter, ConditionMode.IfNot);

    public AnimatorTransition WhenTriggered(string trigger) => When(trigger, ConditionMode.If);

    public AnimatorTransition WhenEquals(string parameter, int value) => When(parameter, ConditionMode.Equals, value);

    public AnimatorTransition WhenGreater(string parameter, float value) => When(parameter, ConditionMode.Greater, value);

    public AnimatorTransition WhenLess(string parameter, float value) => When(parameter, ConditionMode.Less, value);

    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        HasExitTime = true;
        ExitTime = Math.Max(0f, normalizedTime);
        return this;
    }

    public override string ToString() => (From ?? "Any") + " -> " + To;
}
