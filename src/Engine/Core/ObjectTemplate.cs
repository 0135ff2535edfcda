using System.Numerics;

namespace Zephrane.Engine;

/// <summary>
/// An authored object that can be copied. A template remembers the builder that authors it: every
/// copy is built fresh by running the builder on a new detached object, so copies never share
/// component state. <see cref="Prototype"/> is one detached copy kept for reading authored values
/// (it never runs lifecycle hooks). Copies remember their template in <see cref="SceneObject.Origin"/>,
/// so a live copy can be copied again.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Action<SceneObject> _build;
    private SceneObject? _prototype;

    public ObjectTemplate(string name, Action<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public SceneObject Prototype => _prototype ??= Build();

    /// <summary>First component of type T on the prototype's root.</summary>
    public T? Get<T>() where T : class => Prototype.GetComponent<T>();

    /// <summary>A copy under <paramref name="parent"/> in the authored local placement (or a root of the active scene).</summary>
    public SceneObject Instantiate(SceneObject? parent = null)
    {
        var copy = Build();
        Attach(copy, parent);
        return copy;
    }

    /// <summary>A copy placed at a world position and rotation.</summary>
    public SceneObject Instantiate(Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var copy = Build();
        if (parent is not null)
        {
            // Place before attaching so creation hooks see the final placement.
            Matrix4x4.Invert(parent.Transform.WorldMatrix, out var inverse);
            copy.Transform.SetLocalPositionAndRotation(Vector3.Transform(position, inverse), Quaternion.Inverse(parent.Transform.Rotation) * rotation);
        }
        else
        {
            copy.Transform.SetLocalPositionAndRotation(position, rotation);
        }
        Attach(copy, parent);
        return copy;
    }

    /// <summary>A copy attached to a specific scene as a root.</summary>
    public SceneObject InstantiateIn(Scene scene)
    {
        var copy = Build();
        scene.AddRoot(copy);
        return copy;
    }

    /// <summary>Builds a detached copy; nothing runs until it is attached to a live scene.</summary>
    public SceneObject Build()
    {
        var obj = new SceneObject(Name);
        _build(obj);
        obj.Origin = this;
        return obj;
    }

    private static void Attach(SceneObject copy, SceneObject? parent)
    {
        if (parent is not null) copy.SetParent(parent, false);
        else SceneManager.ActiveScene.AddRoot(copy);
    }

    public override string ToString() => Name;
}

public static class Templates
{
    /// <summary>Copies a live object that was made from a template.</summary>
    public static SceneObject Instantiate(SceneObject original, SceneObject? parent = null)
    {
        var template = original.Origin ?? throw new InvalidOperationException("'" + original.Name + "' was not made from a template and cannot be copied.");
        return template.Instantiate(parent);
    }
}
