using Vellmar.Structures;
using Zephrane.Engine;

namespace Vellmar.Pooling;

/// <summary>
/// Parent of every pool and the map from a pooled scene object to its pooled component. Scene-local: it
/// is created in the active scene on first use, and the scene transitions move it into a mission scene.
/// </summary>
public sealed class ObjectPoolManager : DynamicSingleton<ObjectPoolManager>
{
    private readonly Dictionary<SceneObject, PooledBehaviour> _pooledObjects = new();

    public override bool IsDontDestroyOnLoad => false;

    public void Subscribe(PooledBehaviour pooled) => _pooledObjects[pooled.Owner] = pooled;

    public void Unsubscribe(PooledBehaviour pooled) => _pooledObjects.Remove(pooled.Owner);

    /// <summary>The pooled component registered for the object, or nothing.</summary>
    public PooledBehaviour? Get(SceneObject obj) => _pooledObjects.TryGetValue(obj, out var pooled) ? pooled : null;
}
