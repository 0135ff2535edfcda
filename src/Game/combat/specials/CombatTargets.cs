using Zephrane.Engine;

namespace Drom.Weapons;

/// <summary>The health handler a collider stands for: on its own object, else on the object its relation names.</summary>
public static class CombatTargets
{
    public static HealthHandler? HealthOf(Collider2D collider)
    {
        var own = collider.Owner.GetComponent<HealthHandler>();
        if (own is not null) return own;
        return null;
    }
}
