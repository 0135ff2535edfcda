using System.Numerics;

namespace Zephrane.Engine;

/// <summary>Trigger contacts, delivered to components on a collider's object at fixed steps.</summary>
public interface ITriggerHandler2D
{
    /// <summary>Once, at the first step at which the two colliders overlap.</summary>
    void OnTriggerEnter2D(Collider2D other);

    /// <summary>Once per step after the enter while the overlap lasts.</summary>
    void OnTriggerStay2D(Collider2D other);

    /// <summary>Once, at the first step at which they no longer overlap (or the pair stopped taking part).</summary>
    void OnTriggerExit2D(Collider2D other);

    /// <summary>
    /// False when this handler does nothing with stays. Stays go to an object only while one of its trigger handlers
    /// wants them. Read when the physics gathers the object's handlers (after a change of its components or a
    /// <see cref="SceneObject.RefreshContactHandlers"/>), so a step's stays follow the wishes of its start.
    /// </summary>
    bool WantsTriggerStay => true;
}

/// <summary>Contacts between two solid colliders of which at least one has a dynamic body.</summary>
public interface ICollisionHandler2D
{
    void OnCollisionEnter2D(Collision2D collision);

    void OnCollisionStay2D(Collision2D collision);

    void OnCollisionExit2D(Collision2D collision);
}

/// <summary>
/// A contact between two solid colliders as seen from one of them. <see cref="Normal"/> points from the
/// other collider towards this one; <see cref="RelativeVelocity"/> is this body's velocity minus the other's.
/// For an exit, point and normal are those of the last step at which the two touched.
/// </summary>
public readonly record struct Collision2D(Collider2D Collider, Collider2D OtherCollider, Vector2 Point, Vector2 Normal, Vector2 RelativeVelocity)
{
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;

    public Rigidbody2D? OtherRigidbody => OtherCollider.AttachedRigidbody;

    public SceneObject OtherObject => OtherCollider.Owner;
}

/// <summary>Result of a 2D ray cast; <see cref="Collider"/> is null when nothing was hit.</summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, Vector2 Normal, float Distance)
{
    public bool Hit => Collider is not null;

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider is not null;
}
