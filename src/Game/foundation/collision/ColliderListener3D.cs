using Vellmar.Structures;
using Zephrane.Engine;

namespace Vellmar.Collision;

/// <summary>A 3D trigger report: <see cref="Other"/> is the other party's collider.</summary>
public sealed class TriggerEventArgs3D : EventArgs
{
    public TriggerEventArgs3D(Collider3D other) => Other = other;

    public Collider3D Other { get; }
}

/// <summary>A 3D contact report: <see cref="Other"/> is the engine's contact record.</summary>
public sealed class CollisionEventArgs3D : EventArgs
{
    public CollisionEventArgs3D(Collision3D other) => Other = other;

    public Collision3D Other { get; }
}

/// <summary>The 3D twin of <see cref="ColliderListener2D"/>: relays the collider's reports as events, building nothing nobody hears.</summary>
public sealed class ColliderListener3D : DependendBehaviour<Collider3D>, ITriggerHandler3D, ICollisionHandler3D
{
    public event EventHandler<TriggerEventArgs3D>? OnColliderTriggerEnter;

    public event EventHandler<TriggerEventArgs3D>? OnColliderTriggerStay;

    public event EventHandler<TriggerEventArgs3D>? OnColliderTriggerExit;

    public event EventHandler<CollisionEventArgs3D>? OnColliderCollisionEnter;

    public event EventHandler<CollisionEventArgs3D>? OnColliderCollisionStay;

    public event EventHandler<CollisionEventArgs3D>? OnColliderCollisionExit;

    /// <summary>How many argument records were built; nothing is built for an event without subscribers.</summary>
    internal int RecordsBuilt { get; private set; }

    void ITriggerHandler3D.OnTriggerEnter(Collider3D other) => Raise(OnColliderTriggerEnter, other);

    void ITriggerHandler3D.OnTriggerStay(Collider3D other) => Raise(OnColliderTriggerStay, other);

    void ITriggerHandler3D.OnTriggerExit(Collider3D other) => Raise(OnColliderTriggerExit, other);

    void ICollisionHandler3D.OnCollisionEnter(Collision3D collision) => Raise(OnColliderCollisionEnter, collision);

    void ICollisionHandler3D.OnCollisionStay(Collision3D collision) => Raise(OnColliderCollisionStay, collision);

    void ICollisionHandler3D.OnCollisionExit(Collision3D collision) => Raise(OnColliderCollisionExit, collision);

    private void Raise(EventHandler<TriggerEventArgs3D>? handler, Collider3D other)
    {
        if (handler is null) return;
        RecordsBuilt++;
        handler(this, new TriggerEventArgs3D(other));
    }

    private void Raise(EventHandler<CollisionEventArgs3D>? handler, in Collision3D collision)
    {
        if (handler is null) return;
        RecordsBuilt++;
        handler(this, new CollisionEventArgs3D(collision));
    }
}

/// <summary>Finds, or adds next to the 3D collider, the listener for a component that sits above the collider.</summary>
public sealed class CollisionObserver3D : Behaviour
{
    private ColliderListener3D? _colliderListener;

    public ColliderListener3D? ColliderListener
    {
        get
        {
            if (_colliderListener.IsAlive()) return _colliderListener;
            _colliderListener = GetComponentInChildren<ColliderListener3D>();
            if (_colliderListener is not null) return _colliderListener;
            var collider = GetComponentInChildren<Collider3D>();
            if (collider is null)
            {
                Log.Error("Couldn't find or add ColliderListener3D nor Collider in " + Owner.Name, this);
                return null;
            }
            _colliderListener = collider.Owner.AddComponent<ColliderListener3D>();
            return _colliderListener;
        }
        set => _colliderListener = value;
    }
}
