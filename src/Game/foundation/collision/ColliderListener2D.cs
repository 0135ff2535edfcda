using Vellmar.Structures;
using Zephrane.Engine;

namespace Vellmar.Collision;

/// <summary>A trigger report: <see cref="Other"/> is the other party's collider.</summary>
public sealed class TriggerEventArgs2D : EventArgs
{
    public TriggerEventArgs2D(Collider2D other) => Other = other;

    public Collider2D Other { get; }
}

/// <summary>A contact report: <see cref="Other"/> is the engine's contact record, seen from the listened collider.</summary>
public sealed class CollisionEventArgs2D : EventArgs
{
    public CollisionEventArgs2D(Collision2D other) => Other = other;

    public Collision2D Other { get; }
}

/// <summary>
/// The single path by which physics contacts reach game code: sits on the collider's object and relays
/// each report as an event with the listener as sender. Nothing is built for an event nobody listens to.
/// </summary>
public sealed class ColliderListener2D : DependendBehaviour<Collider2D>, ITriggerHandler2D, ICollisionHandler2D
{
    public event EventHandler<TriggerEventArgs2D>? OnColliderTriggerEnter;

    public event EventHandler<TriggerEventArgs2D>? OnColliderTriggerStay;

    public event EventHandler<TriggerEventArgs2D>? OnColliderTriggerExit;

    public event EventHandler<CollisionEventArgs2D>? OnColliderCollisionEnter;

    public event EventHandler<CollisionEventArgs2D>? OnColliderCollisionStay;

    public event EventHandler<CollisionEventArgs2D>? OnColliderCollisionExit;

    /// <summary>The listened collider on this object.</summary>
    public Collider2D? Collider2D => Dependency;

    void ITriggerHandler2D.OnTriggerEnter2D(Collider2D other) => Raise(OnColliderTriggerEnter, other);

    void ITriggerHandler2D.OnTriggerStay2D(Collider2D other) => Raise(OnColliderTriggerStay, other);

    void ITriggerHandler2D.OnTriggerExit2D(Collider2D other) => Raise(OnColliderTriggerExit, other);

    void ICollisionHandler2D.OnCollisionEnter2D(Collision2D collision) => Raise(OnColliderCollisionEnter, collision);

    void ICollisionHandler2D.OnCollisionStay2D(Collision2D collision) => Raise(OnColliderCollisionStay, collision);

    void ICollisionHandler2D.OnCollisionExit2D(Collision2D collision) => Raise(OnColliderCollisionExit, collision);

    private void Raise(EventHandler<TriggerEventArgs2D>? handler, Collider2D other)
    {
        if (handler is not null) handler(this, new TriggerEventArgs2D(other));
    }

    private void Raise(EventHandler<CollisionEventArgs2D>? handler, in Collision2D collision)
    {
        if (handler is not null) handler(this, new CollisionEventArgs2D(collision));
    }
}
