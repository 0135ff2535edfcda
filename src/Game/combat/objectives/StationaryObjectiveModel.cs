using Drom.Config;
using Drom.Movement;
using Zephrane.Engine;

namespace Drom.Enemy.StationaryObjective;

// Least versions with the members the objective group calls; the cargo issue completes them.

/// <summary>The configuration and drawn spawn position of one cargo objective.</summary>
public class StationaryObjectiveData : Behaviour
{
    public StationaryObjectiveConfigData? Config { get; private set; }

    public float SpawnPosition { get; private set; }

    public virtual void Initialize(StationaryObjectiveConfigData config, float spawnPosition)
    {
        Config = config;
        SpawnPosition = spawnPosition;
    }
}

/// <summary>A cargo objective drifting down the field.</summary>
public class StationaryObjectiveModel : Behaviour, IModel
{
    public EnemyShipMesh? Mesh { get; private set; }

    public SceneObject GetGameObject() => Owner;

    public virtual void Activate() { }

    public virtual void Initialize(EnemyShipMesh mesh) => Mesh = mesh;
}
