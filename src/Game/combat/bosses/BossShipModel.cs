using Zephrane.Engine;

namespace Drom.Enemy;

// Least version for the mission run's boss registry and the boss-rush goal; the bosses issue completes it.
public class BossShipModel : Behaviour
{
    /// <summary>The boss configuration id.</summary>
    public virtual string DataId => string.Empty;

    /// <summary>Whether a weapon part of the boss's current stage is firing (the boss-rush clock runs only then).</summary>
    public virtual bool IsAnyPartShooting => false;
}
