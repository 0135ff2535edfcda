using Vellmar.Structures;
using Zephrane.Engine;

namespace Vellmar.Collision;

/// <summary>
/// A trigger report: <see cref="Other"/> is the other party's collider. A listener reuses one report for all
/// its events, so a handler reads it during the call and keeps the collider, not the report.
/// </summary>
public sealed class TriggerEventArgs2D : EventArgs
{
    public TriggerEventArgs2D(Collider2D other) => Other = other;

    public Collider2D Other { get; internal set; }
}

/// <summary>A contact report: <see cref="Other"/> is the engine's contact record, seen from the listened collider; reused like the trigger report.</summary>
public sealed class CollisionEventArgs2D : EventArgs
{
    public CollisionEventArgs2D(Collision2D other) => Other = other;

    public Collision2D Other { get; internal set; }
}

/// <summary>
/// The single path by which physics contacts reach game code: sits on the collider's object and relays
/// each report as an event with the listener as sender. Nothing is built for an event nobody listens to.
/// </summary>
public sealed class ColliderListener2D : DependendBehaviour<Collider2D>, ITriggerHandler2D, ICollisionHandler2D
{
    public event EventHandler<TriggerEventArgs2D>? OnColliderTriggerEnter;

    /// <summary>Stays reach the object only while someone listens here (the physics skips the rest).</summary>
    public event EventHandler<TriggerEventArgs2D>? OnColliderTriggerStay
    {
        add
        {
            var had = _triggerStay is not null;
            _triggerStay += value;
            if (had != _triggerStay is not null) Owner.RefreshContactHandlers();
        }
        remove
        {
            var had = _triggerStay is not null;
            _triggerStay -= value;
            if (had != _triggerStay is not null) Owner.RefreshContactHandlers();
        }
    }

    private EventHandler<TriggerEventArgs2D>? _triggerStay;

    public event EventHandler<TriggerEventArgs2D>? OnColliderTriggerExit;

    public event EventHandler<CollisionEventArgs2D>? OnColliderCollisionEnter;

    public event EventHandler<CollisionEventArgs2D>? OnColliderCollisionStay;

    public event EventHandler<CollisionEventArgs2D>? OnColliderCollisionExit;

    /// <summary>The listened collider on this object.</summary>
    public Collider2D? Collider2D => Dependency;

    void ITriggerHandler2D.OnTriggerEnter2D(Collider2D other) => Raise(OnColliderTriggerEnter, other);

    void ITriggerHandler2D.OnTriggerStay2D(Collider2D other) => Raise(_triggerStay, other);

    bool ITriggerHandler2D.WantsTriggerStay => _triggerStay is not null;

    void ITriggerHandler2D.OnTriggerExit2D(Collider2D other) => Raise(OnColliderTriggerExit, other);

    void ICollisionHandler2D.OnCollisionEnter2D(Collision2D collision) => Raise(OnColliderCollisionEnter, collision);

    void ICollisionHandler2D.OnCollisionStay2D(Collision2D collision) => Raise(OnColliderCollisionStay, collision);

    void ICollisionHandler2D.OnCollisionExit2D(Collision2D collision) => Raise(OnColliderCollisionExit, collision);

    // Reports are reused (contacts arrive thousands of times a second); a nested raise gets a fresh one.
    private TriggerEventArgs2D? _triggerArgs;
    private CollisionEventArgs2D? _collisionArgs;
    private bool _raisingTrigger;
    private bool _raisingCollision;

    private void Raise(EventHandler<TriggerEventArgs2D>? handler, Collider2D other)
    {
        if (handler is null) return;
        if (_raisingTrigger)
        {
            handler(this, new TriggerEventArgs2D(other));
            return;
        }
        var args = _triggerArgs ??= new TriggerEventArgs2D(other);
        args.Other = other;
        _raisingTrigger = true;
        try { handler(this, args); }
        finally { _raisingTrigger = false; }
    }

    private void Raise(EventHandler<CollisionEventArgs2D>? handler, in Collision2D collision)
    {
        if (handler is null) return;
        if (_raisingCollision)
        {
            handler(this, new CollisionEventArgs2D(collision));
            return;
        }
        var args = _collisionArgs ??= new CollisionEventArgs2D(collision);
        args.Other = collision;
        _raisingCollision = true;
        try { handler(this, args); }
        finally { _raisingCollision = false; }
    }
}
