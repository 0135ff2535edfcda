namespace Zephrane.Engine;

/// <summary>
/// Anything attached to a scene object. Plain components hold data; <see cref="Behaviour"/> adds the
/// lifecycle hooks and per-frame callbacks.
/// </summary>
public abstract class Component : EngineObject
{
    private CancellationTokenSource? _destroyCts;

    private SceneObject _owner = null!;
    // An object's transform never changes: kept here, hot per-frame code reaches it without a hop through the owner.
    private Transform _transform = null!;

    public SceneObject Owner
    {
        get => _owner;
        internal set
        {
            _owner = value;
            _transform = value.Transform;
        }
    }

    public Transform Transform => _transform;

    public override string Name { get => Owner.Name; set => Owner.Name = value; }

    public string Tag => Owner.Tag;

    /// <summary>Cancelled when this component is destroyed; pass it to work that must end with its owner.</summary>
    public CancellationToken DestroyToken
    {
        get
        {
            if (IsDestroyed) return new CancellationToken(true);
            _destroyCts ??= new CancellationTokenSource();
            return _destroyCts.Token;
        }
    }

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => Owner.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => Owner.GetComponentInParent<T>(includeInactive);

    /// <summary>Removes this component at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        var engine = GameEngine.CurrentOrNull;
        if (engine is null || Owner.Scene is null) DestroyImmediate();
        else engine.QueueDestroy(this);
    }

    public void DestroyImmediate()
    {
        if (IsDestroyed) return;
        DestroyFromOwner();
        Owner.RemoveComponent(this);
    }

    /// <summary>The component was put on its object's list (before it wakes, if it does).</summary>
    internal virtual void Attached() { }

    internal virtual void Wake() { }

    internal virtual void RefreshEnabled() { }

    internal virtual void DestroyFromOwner()
    {
        IsDestroyed = true;
        Owner?.NoteLifeChange();
        CancelDestroyToken();
    }

    private protected void CancelDestroyToken()
    {
        if (_destroyCts is null) return;
        try { _destroyCts.Cancel(); }
        catch (Exception e) { Log.Exception(e, this); }
    }
}
