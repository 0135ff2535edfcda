using Drom.Config;
using Vellmar.Pooling;
using Zephrane.Engine;

namespace Drom.Enemy.Collectable;

// Least versions with the members the enemy ship's drops call; the pick-ups issue completes them.

/// <summary>The kind's configured values of a drop.</summary>
public class CollectableData : Behaviour
{
    public string Id { get; protected set; } = string.Empty;

    public int Points { get; protected set; }

    public float Speed { get; protected set; } = 2f;

    public float FloatDuration { get; protected set; } = 1f;

    public virtual void Initialize(string id, int points)
    {
        Id = id;
        Points = points;
        var config = ConfigManager.Instance?.ConfigData?.CollectablesConfigData;
        var kind = config?.CollectableConfigDatas.Find(c => c.Id == id);
        if (kind is null) return;
        Speed = kind.Speed;
        FloatDuration = kind.FloatDuration;
    }
}

/// <summary>A drop: a pooled logic object carrying the pick-up mesh of its id.</summary>
public class CollectableModel : PooledBehaviour
{
    private CollectableData? _data;

    public CollectableData? CollectableData => _data ??= Owner.GetOrAddComponent<CollectableData>();

    public Rigidbody2D? Rigidbody2D => Owner.GetComponent<Rigidbody2D>();

    public EnemyShipMesh? Mesh { get; protected set; }

    public virtual void Initialize(string id, int points) => CollectableData?.Initialize(id, points);
}
