using Zephrane.Engine;

namespace Vellmar.Structures;

internal static class SiblingLookup
{
    /// <summary>The stored component when it is alive, else the first one of its type on the same object (stored).</summary>
    public static T? Resolve<T>(Component owner, ref T? field, bool warn) where T : Component
    {
        if (field.IsAlive()) return field;
        field = owner.GetComponent<T>();
        if (field is null && warn)
        {
            Log.Warning("No dependency of type " + typeof(T).Name + " found on " + owner.Owner.Name, owner);
        }
        return field;
    }
}

/// <summary>A component that works on a sibling component of its own object, fetched on first use.</summary>
public abstract class DependendBehaviour<T> : Behaviour where T : Component
{
    private T? _dependency;

    /// <summary>The sibling; a missing one is looked up (and warned about) again at every access.</summary>
    public T? Dependency
    {
        get => SiblingLookup.Resolve(this, ref _dependency, warn: true);
        set => _dependency = value;
    }
}

public abstract class DependendBehaviour<T, K> : Behaviour where T : Component where K : Component
{
    private T? _dependency;
    private K? _dependency2;

    public T? Dependency
    {
        get => SiblingLookup.Resolve(this, ref _dependency, warn: true);
        set => _dependency = value;
    }

    public K? Dependency2
    {
        get => SiblingLookup.Resolve(this, ref _dependency2, warn: true);
        set => _dependency2 = value;
    }
}

public abstract class DependendBehaviour<T, K, U> : Behaviour where T : Component where K : Component where U : Component
{
    private T? _dependency;
    private K? _dependency2;
    private U? _dependency3;

    public T? Dependency
    {
        get => SiblingLookup.Resolve(this, ref _dependency, warn: true);
        set => _dependency = value;
    }

    public K? Dependency2
    {
        get => SiblingLookup.Resolve(this, ref _dependency2, warn: true);
        set => _dependency2 = value;
    }

    public U? Dependency3
    {
        get => SiblingLookup.Resolve(this, ref _dependency3, warn: true);
        set => _dependency3 = value;
    }
}

public abstract class DependendBehaviour<T, K, U, V> : Behaviour
    where T : Component where K : Component where U : Component where V : Component
{
    private T? _dependency;
    private K? _dependency2;
    private U? _dependency3;
    private V? _dependency4;

    public T? Dependency
    {
        get => SiblingLookup.Resolve(this, ref _dependency, warn: true);
        set => _dependency = value;
    }

    public K? Dependency2
    {
        get => SiblingLookup.Resolve(this, ref _dependency2, warn: true);
        set => _dependency2 = value;
    }

    public U? Dependency3
    {
        get => SiblingLookup.Resolve(this, ref _dependency3, warn: true);
        set => _dependency3 = value;
    }

    public V? Dependency4
    {
        get => SiblingLookup.Resolve(this, ref _dependency4, warn: true);
        set => _dependency4 = value;
    }
}
