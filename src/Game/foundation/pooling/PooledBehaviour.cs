using System.Numerics;
using Zephrane.Engine;

namespace Vellmar.Pooling;

/// <summary>
/// Base of every pooled template and of each of its copies. Call <c>Get</c> on the template's component
/// (for example <c>template.Get&lt;Bullet&gt;()!.GetInstance(true)</c>) to take a copy from the template's
/// pool; <see cref="Free"/> returns it. Subclasses override <see cref="Init"/> and <see cref="Free"/> to
/// reset their own parts and call the base versions; overrides of the creation and destruction hooks
/// call the base hooks too (they register the object with the manager).
/// </summary>
public abstract class PooledBehaviour : Behaviour
{
    /// <summary>Copies created when the template's pool is made.</summary>
    public int InitialPoolSize { get; set; } = 5;

    /// <summary>Copies added when the pool is empty at a request; must be at least 1.</summary>
    public int IncrementPoolSize { get; set; } = 1;

    /// <summary>Raised with the object when it is freed; its pool takes it back.</summary>
    public event Action<PooledBehaviour>? OnFreeEvent;

    public bool IsFree { get; private set; }

    /// <summary><see cref="Free"/> does nothing while false; subclasses may clear it to keep an object that is not ready to go.</summary>
    public bool CanBeFree { get; protected set; }

    /// <summary>True while the object sits in its pool's queue.</summary>
    public bool IsEnqueued { get; internal set; }

    /// <summary>The manager that maps this object to this component, if any.</summary>
    internal ObjectPoolManager? RegisteredWith { get; set; }

    /// <summary>Takes a copy from this template's pool; activates it when asked, then initialises it.</summary>
    public T? Get<T>(bool enable) where T : PooledBehaviour
    {
        var copy = ObjectPool.GetPool(this).Get<T>();
        if (copy is null) return null;
        if (enable) copy.Owner.SetActive(true);
        copy.Init();
        return copy;
    }

    /// <summary>A copy initialised while inactive, moved under <paramref name="parent"/> (keeping its world placement), then activated.</summary>
    public T? Get<T>(Transform parent, bool resetTransform) where T : PooledBehaviour
    {
        var copy = Get<T>(false);
        if (copy is null) return null;
        copy.Owner.SetParent(parent.Owner, true);
        copy.Owner.SetActive(true);
        if (resetTransform)
        {
            var t = copy.Transform;
            t.LocalPosition = Vector3.Zero;
            t.LocalRotation = Quaternion.Identity;
            t.LocalScale = Vector3.One;
        }
        return copy;
    }

    /// <summary>A copy initialised while inactive, moved under <paramref name="parent"/>, activated and placed locally.</summary>
    public T? Get<T>(Transform parent, Vector3 localPosition, Quaternion localRotation) where T : PooledBehaviour
    {
        var copy = Get<T>(false);
        if (copy is null) return null;
        copy.Owner.SetParent(parent.Owner, true);
        copy.Owner.SetActive(true);
        copy.Transform.LocalPosition = localPosition;
        copy.Transform.LocalRotation = localRotation;
        return copy;
    }

    /// <summary>Creates this template's pool when none exists, so the first requests pay no creation.</summary>
    public void EnsurePoolIsInitialized()
    {
        if (!ObjectPool.HasPoolFor(this)) ObjectPool.Init(this);
    }

    public virtual void Init()
    {
        IsFree = false;
        CanBeFree = true;
    }

    /// <summary>Deactivates the object and hands it back to its pool; ignored while <see cref="CanBeFree"/> is false.</summary>
    public virtual void Free()
    {
        if (!CanBeFree) return;
        Owner.SetActive(false);
        OnFreeEvent?.Invoke(this);
        IsFree = true;
    }

    /// <summary>Frees the object only while it is itself active.</summary>
    public virtual void RequestFree()
    {
        if (Owner.ActiveSelf) Free();
    }

    protected override void OnCreate()
    {
        ObjectPoolManager.Instance?.Subscribe(this);
    }

    protected override void OnDestroy()
    {
        // Never create a manager while a scene is being torn down.
        ObjectPoolManager.ExistingInstance?.Unsubscribe(this);
        ObjectPool.Remove(this);
    }
}

public static class PooledBehaviourExtensions
{
    /// <summary>Exactly <see cref="PooledBehaviour.Get{T}(bool)"/>.</summary>
    public static T? GetInstance<T>(this T template, bool enable) where T : PooledBehaviour => template.Get<T>(enable);

    /// <summary>Like <see cref="PooledBehaviour.Get{T}(Transform, bool)"/>, but a reset keeps the copy's local scale.</summary>
    public static T? GetInstance<T>(this T template, Transform parent, bool resetTransform) where T : PooledBehaviour
    {
        var copy = template.Get<T>(false);
        if (copy is null) return null;
        copy.Owner.SetParent(parent.Owner, true);
        copy.Owner.SetActive(true);
        if (resetTransform)
        {
            copy.Transform.LocalPosition = Vector3.Zero;
            copy.Transform.LocalRotation = Quaternion.Identity;
        }
        return copy;
    }

    /// <summary>Activates and initialises the copy under its pool first, then moves it under <paramref name="parent"/> and places it.</summary>
    public static T? GetInstance<T>(this T template, Transform parent, Vector3 localPosition, Quaternion localRotation) where T : PooledBehaviour
    {
        var copy = template.Get<T>(true);
        if (copy is null) return null;
        copy.Owner.SetParent(parent.Owner, true);
        copy.Transform.LocalPosition = localPosition;
        copy.Transform.LocalRotation = localRotation;
        return copy;
    }
}
