using Vellmar.Structures;
using Zephrane.Engine;

namespace Vellmar.Pooling;

/// <summary>
/// Parent of every pool and the map from a pooled scene object to its pooled component. Scene-local: it
/// is created in the active scene on first use, and the scene transitions move it into a mission scene.
/// </summary>
public sealed class ObjectPoolManager : DynamicSingleton<ObjectPoolManager>
{
    public override bool IsDontDestroyOnLoad => false;

    // The map lives on the components: each knows the manager it is registered with, one per object (the latest).
    // A look-up reads the few components of an object it was about to touch anyway, not a table of thousands.
    public void Subscribe(PooledBehaviour pooled)
    {
        if (Get(pooled.Owner) is { } earlier) earlier.RegisteredWith = null;
        pooled.RegisteredWith = this;
    }

    /// <summary>Drops the object's entry, whichever of its components it names.</summary>
    public void Unsubscribe(PooledBehaviour pooled)
    {
        if (Get(pooled.Owner) is { } registered) registered.RegisteredWith = null;
    }

    /// <summary>The pooled component registered for the object, or nothing.</summary>
    public PooledBehaviour? Get(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is PooledBehaviour pooled && ReferenceEquals(pooled.RegisteredWith, this)) return pooled;
        }
        return null;
    }
}
