using Zephrane.Engine;

namespace Vellmar.Pooling;

/// <summary>
/// The free and handed-out copies of one template, on an object "Pool: &lt;template name&gt;" under the
/// <see cref="ObjectPoolManager"/>. Free copies are handed out oldest first.
/// </summary>
public sealed class ObjectPool : Behaviour
{
    private static readonly Dictionary<PooledBehaviour, ObjectPool> Pools = new();

    // Copies held in a struct: storing a copy into a collection of a non-sealed class checks its type every time.
    private readonly record struct Held(PooledBehaviour Copy);

    private readonly Queue<Held> _objects = new();
    // Every copy made, out or waiting: the pool lets go of them all when it goes, so nothing tracks which are out.
    private readonly List<PooledBehaviour> _copies = new();
    private int _instanceCount;
    private PooledBehaviour _template = null!;

    public PooledBehaviour Template => _template;

    /// <summary>Free copies waiting in the queue.</summary>
    public int FreeCount => _objects.Count;

    /// <summary>Copies this pool has created so far.</summary>
    public int InstanceCount => _instanceCount;

    public static ObjectPool GetPool(PooledBehaviour template)
    {
        if (!Pools.TryGetValue(template, out var pool)) pool = Init(template);
        return pool;
    }

    public static bool HasPoolFor(PooledBehaviour template) => Pools.ContainsKey(template);

    public static ObjectPool Init(PooledBehaviour template)
    {
        var obj = new SceneObject("Pool: " + template.Name);
        var pool = obj.AddComponent<ObjectPool>();
        var manager = ObjectPoolManager.Instance;
        if (manager is not null) obj.SetParent(manager.Owner, true);
        pool._template = template;
        pool.GrowPool(template.InitialPoolSize);
        Pools[template] = pool;
        return pool;
    }

    /// <summary>Drops the pool keyed by this object, if any.</summary>
    public static void Remove(PooledBehaviour template) => Pools.Remove(template);

    public T? Get<T>() where T : PooledBehaviour
    {
        if (!TryDequeue(out var copy))
        {
            GrowPool(_template.IncrementPoolSize);
            if (!TryDequeue(out copy)) return null;
        }
        copy.IsEnqueued = false;
        return copy as T;
    }

    // A copy destroyed while it waited (with an object it was parented to, or by hand) cannot be handed out.
    private bool TryDequeue(out PooledBehaviour copy)
    {
        while (_objects.TryDequeue(out var held))
        {
            copy = held.Copy;
            // The oldest copy has long left the cache: the next one starts coming in now, while this one is set up.
            if (_objects.TryPeek(out var next)) MemoryHints.Prefetch(next.Copy);
            if (copy.IsAlive()) return true;
        }
        copy = null!;
        return false;
    }

    public void GrowPool(int count)
    {
        var template = _template.Owner;
        var origin = template.Origin ?? throw new InvalidOperationException("'" + template.Name + "' was not made from a template and cannot be pooled.");
        for (var i = 0; i < count; i++)
        {
            _instanceCount++;
            var obj = origin.Instantiate(Owner);
            obj.Name += string.Format("[Pool Instance {0}]", _instanceCount);
            obj.SetActive(false);
            var copy = FindCopyComponent(obj);
            copy.OnFreeEvent += PooledObject_OnFreeEvent;
            _copies.Add(copy);
            _objects.Enqueue(new Held(copy));
            copy.IsEnqueued = true;
        }
    }

    private PooledBehaviour FindCopyComponent(SceneObject obj)
    {
        var type = _template.GetType();
        foreach (var component in obj.Components)
        {
            if (component.GetType() == type) return (PooledBehaviour)component;
        }
        throw new InvalidOperationException("The copy '" + obj.Name + "' has no " + type.Name + ".");
    }

    private void PooledObject_OnFreeEvent(PooledBehaviour pooled) => AddObjectToAvailable(pooled);

    public void AddObjectToAvailable(PooledBehaviour pooled)
    {
        if (pooled.IsEnqueued) return;
        pooled.Owner.SetParent(Owner, true);
        _objects.Enqueue(new Held(pooled));
        pooled.IsEnqueued = true;
    }

    protected override void OnDestroy()
    {
        if (_template is not null && Pools.TryGetValue(_template, out var pool) && ReferenceEquals(pool, this)) Pools.Remove(_template);
        foreach (var copy in _copies) copy.OnFreeEvent -= PooledObject_OnFreeEvent;
    }
}
