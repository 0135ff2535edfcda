namespace Zephrane.Engine;

/// <summary>A loaded (or loading) scene: a named, ordered list of root objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> RootList = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Position of the scene's builder in the registry; -1 for the keep-across-loads scene.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<SceneObject> RootObjects => RootList;

    public int RootCount => RootList.Count;

    /// <summary>Creates a root object in this scene.</summary>
    public SceneObject CreateObject(string name)
    {
        var obj = new SceneObject(name);
        AddRoot(obj);
        return obj;
    }

    /// <summary>Attaches a detached or foreign root object to this scene.</summary>
    public void AddRoot(SceneObject obj) => obj.AttachAsRoot(this);

    public override string ToString() => Name;
}
