using Drom.Config;
using Zephrane.Engine;

namespace Drom.Enemy;

// Least version for the mission run's registry and bonus goals; the enemies issue completes it.
public class EnemyShipModel : Behaviour
{
    public virtual float ShipValue { get; set; }

    public virtual GroupTag GroupTag { get; set; }

    public virtual HealthHandler? HealthHandler { get; set; }

    /// <summary>The enemy-ship configuration id (the bonus goals read it).</summary>
    public virtual string DataId => string.Empty;

    /// <summary>The mesh id without difficulty (the bonus goals read it).</summary>
    public virtual string MeshId => string.Empty;
}
