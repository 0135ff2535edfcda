using Vellmar.Pooling;

namespace Drom.Enemy;

// Least version for the mission run's registry; the enemies issue completes it.
public class EnemyShipMesh : PooledBehaviour
{
}
