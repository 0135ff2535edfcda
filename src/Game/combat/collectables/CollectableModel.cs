using Drom.Config;
using Drom.Main;
using Drom.Movement;
using Vellmar.Pooling;
using Zephrane.Engine;

namespace Drom.Enemy.Collectable;

/// <summary>A drop: a pooled object carrying its <see cref="CollectableData"/> and a pooled pick-up mesh as its visual and hit box.</summary>
public sealed class CollectableModel : PooledBehaviour, IModel
{
    public const string CollectEffectId = "PlayOnce_CargoCollect";

    private CollectableData? _collectableData;
    private Rigidbody2D? _rigidBody;
    private EnemyShipMesh? _enemyShipMesh;
    private Action<PooledBehaviour>? _onMeshFree;

    public CollectableData CollectableData => _collectableData ??= GetComponent<CollectableData>() ?? Owner.AddComponent<CollectableData>();

    public Rigidbody2D? RigidBody => _rigidBody ??= GetComponent<Rigidbody2D>();

    public EnemyShipMesh? EnemyShipMesh => _enemyShipMesh;

    public EnemyShipMesh? Mesh => _enemyShipMesh;

    public Rigidbody2D? Rigidbody2D => RigidBody;

    public SceneObject GetGameObject() => Owner;

    public void Activate()
    {
    }

    public void Initialize(string id, int points)
    {
        var meshTemplate = AssetManager.Instance?.GetCollectableMeshTemplate(id);
        if (meshTemplate is not null)
        {
            _enemyShipMesh = meshTemplate.GetInstance(Transform, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        }
        CollectableData.Initialize(id, points);
        if (_enemyShipMesh is null) return;
        // Kills allocate nothing: the handler is made once per copy and the relation is the mesh's own.
        _enemyShipMesh.OnFreeEvent += _onMeshFree ??= Mesh_OnFreeEvent;
        _enemyShipMesh.ColliderRelation?.SetGameObject(Owner);
        // Drops spin at their own speed; added once per pooled mesh.
        if (_enemyShipMesh.GetComponent<CollectableRotator>() is null) _enemyShipMesh.Owner.AddComponent<CollectableRotator>();
        _enemyShipMesh.Owner.Layer = Owner.Layer;
    }

    private void Mesh_OnFreeEvent(PooledBehaviour mesh)
    {
        mesh.OnFreeEvent -= _onMeshFree;
        _enemyShipMesh = null;
        if (CollectableData.BaseData is { PowerUpType: not PowerUpTypes.None })
            Drom.Enemy.PlayOnceParticleEffect.PlayAt(CollectEffectId, Transform.Position);
        // Copies taken from a pool (initialised by it) go back to it; instantiated ones (boss and part drops) are destroyed.
        if (CanBeFree && !IsFree) Free();
        else Owner.Destroy();
    }
}
