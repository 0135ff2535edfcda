namespace Vellmar.Events;

public interface IGameEventListener
{
    void Initialize(Action callback);
    void Uninitialize();
    void OnEventRaised();
}

public interface IGameEventListener<T>
{
    void Initialize(Action<T> callback);
    void Uninitialize();
    void OnEventRaised(T payload);
}

/// <summary>An event asset: listeners register with it and are called in list order when it is raised.</summary>
public class GameEvent
{
    protected readonly List<IGameEventListener> listeners = new();

    public IReadOnlyList<IGameEventListener> Listeners => listeners;

    /// <summary>Works on a copy, so listeners may unregister while being called.</summary>
    public void Raise()
    {
        foreach (var listener in listeners.ToArray()) listener.OnEventRaised();
    }

    /// <summary>Appends; the same listener may be registered twice.</summary>
    public void RegisterListener(IGameEventListener listener) => listeners.Add(listener);

    public void UnregisterListener(IGameEventListener listener) => listeners.Remove(listener);
}

public class GameEvent<T>
{
    protected readonly List<IGameEventListener<T>> listeners = new();

    public IReadOnlyList<IGameEventListener<T>> Listeners => listeners;

    public void Raise(T payload)
    {
        foreach (var listener in listeners.ToArray()) listener.OnEventRaised(payload);
    }

    public void RegisterListener(IGameEventListener<T> listener) => listeners.Add(listener);

    public void UnregisterListener(IGameEventListener<T> listener) => listeners.Remove(listener);
}

public sealed class IntGameEvent : GameEvent<int>
{
}

public sealed class FloatGameEvent : GameEvent<float>
{
}

public class GameEventListener : IGameEventListener
{
    private Action? _callback;

    public GameEvent? myEvent { get; set; }

    public event Action? Response;

    public void Initialize(Action callback)
    {
        _callback = callback;
        Response += callback;
        myEvent?.RegisterListener(this);
    }

    public void Uninitialize()
    {
        if (_callback is not null) Response -= _callback;
        myEvent?.UnregisterListener(this);
    }

    public void OnEventRaised() => Response?.Invoke();
}

public class GameEventListener<TEvent, K> : IGameEventListener<K> where TEvent : GameEvent<K>
{
    private Action<K>? _callback;

    public TEvent? myEvent { get; set; }

    public event Action<K>? Response;

    public void Initialize(Action<K> callback)
    {
        _callback = callback;
        Response += callback;
        myEvent?.RegisterListener(this);
    }

    public void Uninitialize()
    {
        if (_callback is not null) Response -= _callback;
        myEvent?.UnregisterListener(this);
    }

    public void OnEventRaised(K payload) => Response?.Invoke(payload);
}

public sealed class IntGameEventListener : GameEventListener<IntGameEvent, int>
{
}

public sealed class FloatGameEventListener : GameEventListener<FloatGameEvent, float>
{
}
