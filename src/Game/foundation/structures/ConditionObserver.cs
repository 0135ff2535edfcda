using Zephrane.Engine;

namespace Vellmar.Structures;

/// <summary>A source of a condition value that announces each change.</summary>
public abstract class ConditionObserver<T> : Behaviour
{
    public abstract T Condition { get; }

    /// <summary>Concrete observers provide the subscription; the base has none.</summary>
    public virtual event Action<T>? OnConditionUpdate
    {
        add => throw new NotImplementedException();
        remove => throw new NotImplementedException();
    }
}

/// <summary>Hears the current condition once at start, then every change, from a sibling observer.</summary>
public abstract class ConditionListener<T> : DependendBehaviour<ConditionObserver<T>>
{
    private Action<T>? _forwarder;

    public ConditionObserver<T>? Observer => Dependency;

    protected override void OnStart()
    {
        var observer = Observer;
        if (observer is null) return;
        OnConditionUpdate(observer.Condition);
        _forwarder = OnConditionUpdate;
        observer.OnConditionUpdate += _forwarder;
    }

    protected override void OnDestroy()
    {
        var observer = Observer;
        if (observer is null || _forwarder is null) return;
        observer.OnConditionUpdate -= _forwarder;
        _forwarder = null;
    }

    protected abstract void OnConditionUpdate(T condition);
}
