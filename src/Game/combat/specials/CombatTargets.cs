using Drom.Main;
using Zephrane.Engine;

namespace Drom.Weapons;

/// <summary>The health handler a collider stands for: on its own object, else on the object its relation names.</summary>
public static class CombatTargets
{
    public static HealthHandler? HealthOf(Collider2D collider)
    {
        var own = collider.Owner.GetComponent<HealthHandler>();
        if (own is not null) return own;
        return ColliderRelation.Relations.TryGetValue(collider, out var owner) ? owner.GetComponent<HealthHandler>() : null;
    }

    /// <summary>A spawned mesh stands for the ship model it hangs under.</summary>
    public static HealthHandler? HealthOfObject(SceneObject target) => target.GetComponent<HealthHandler>() ?? target.GetComponentInParent<HealthHandler>();
}
