using Drom.Main;
using Zephrane.Engine;

namespace Drom.Weapons;

/// <summary>
/// The health handler a collider stands for: on its own object, else on the object its relation names, else on the
/// object of the body it belongs to (the player ship's and the boss core's hit boxes are children of the body).
/// </summary>
public static class CombatTargets
{
    public static HealthHandler? HealthOf(Collider2D collider)
    {
        var own = collider.Owner.GetComponent<HealthHandler>();
        if (own is not null) return own;
        if (ColliderRelation.Relations.TryGetValue(collider, out var owner) && owner.GetComponent<HealthHandler>() is { } related) return related;
        var body = collider.AttachedRigidbody;
        return body is null || ReferenceEquals(body.Owner, collider.Owner) ? null : body.Owner.GetComponent<HealthHandler>();
    }

    /// <summary>A spawned mesh stands for the ship model it hangs under.</summary>
    public static HealthHandler? HealthOfObject(SceneObject target) => target.GetComponent<HealthHandler>() ?? target.GetComponentInParent<HealthHandler>();
}
