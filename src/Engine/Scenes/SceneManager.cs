namespace Zephrane.Engine;

public enum SceneLoadMode
{
    /// <summary>Unloads every loaded scene (but the keep-across-loads one) first.</summary>
    Single,
    Additive,
}

/// <summary>
/// Scenes are built by code: a builder registered under a name fills a new scene with objects.
/// Loads and unloads are queued and carried out at the start of the next frame, so they always take
/// at least one frame; await the returned task. Several requests queued in one frame all run in that frame, in order.
/// </summary>
public sealed class SceneRegistry
{
    private readonly List<(string Name, Action<Scene> Build)> _builders = new();

    public void Register(string name, Action<Scene> build)
    {
        var index = IndexOf(name);
        if (index >= 0) _builders[index] = (name, build);
        else _builders.Add((name, build));
    }

    public bool Contains(string name) => IndexOf(name) >= 0;

    public int IndexOf(string name) => _builders.FindIndex(b => b.Name == name);

    public int Count => _builders.Count;

    public string NameAt(int index) => _builders[index].Name;

    internal Action<Scene> BuilderAt(int index) => _builders[index].Build;
}

internal sealed class SceneOperation
{
    public required bool IsLoad;
    public required string Name;
    public Scene? Target;
    public SceneLoadMode Mode;
    public readonly TaskCompletionSource<Scene> Completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
}

/// <summary>The running engine's scenes.</summary>
public static class SceneManager
{
    private static SceneHost Host => GameEngine.Current.Scenes;

    public static SceneRegistry Registry => Host.Registry;

    public static Scene ActiveScene => Host.ActiveScene;

    public static int SceneCount => Host.Loaded.Count;

    public static Scene GetSceneAt(int index) => Host.Loaded[index];

    public static Scene? GetSceneByName(string name) => Host.Find(name);

    /// <summary>The scene holding objects kept across loads; searched after the loaded scenes.</summary>
    public static Scene KeepScene => Host.Keep;

    public static event Action<Scene, SceneLoadMode>? SceneLoaded
    {
        add => Host.SceneLoaded += value;
        remove => Host.SceneLoaded -= value;
    }

    public static event Action<Scene>? SceneUnloaded
    {
        add => Host.SceneUnloaded += value;
        remove => Host.SceneUnloaded -= value;
    }

    public static Task<Scene> LoadSceneAsync(string name, SceneLoadMode mode = SceneLoadMode.Additive) => Host.Load(name, mode);

    /// <summary>Single-mode load, carried out at the start of the next frame.</summary>
    public static void LoadScene(string name) => Host.Load(name, SceneLoadMode.Single);

    public static Task<Scene> UnloadSceneAsync(Scene scene) => Host.Unload(scene);

    public static Task<Scene> UnloadSceneAsync(string name)
    {
        var scene = Host.Find(name) ?? throw new ArgumentException("Scene '" + name + "' is not loaded.", nameof(name));
        return Host.Unload(scene);
    }

    public static bool SetActiveScene(Scene scene) => Host.SetActive(scene);

    public static void MoveObjectToScene(SceneObject root, Scene scene)
    {
        if (root.Parent is not null) throw new ArgumentException("Only root objects can move between scenes.", nameof(root));
        root.AttachAsRoot(scene);
    }

    /// <summary>First component of type T (or subclass/implementation) on an active object, scenes in load order, then kept objects; depth first.</summary>
    public static T? FindFirst<T>() where T : class => Host.FindFirst<T>();

    public static List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        Host.FindAll(list);
        return list;
    }

    public static void FindAll<T>(List<T> results) where T : class => Host.FindAll(results);
}

internal sealed class SceneHost
{
    private readonly List<SceneOperation> _pending = new();
    private readonly GameEngine _engine;
    private Scene? _active;

    public SceneHost(GameEngine engine)
    {
        _engine = engine;
        Keep = new Scene("KeepAcrossLoads", -1) { IsLoaded = true };
    }

    public SceneRegistry Registry { get; } = new();
    public List<Scene> Loaded { get; } = new();
    public Scene Keep { get; }
    public bool HasPending => _pending.Count > 0;

    public event Action<Scene, SceneLoadMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    public Scene ActiveScene => _active ?? throw new InvalidOperationException("No scene is loaded.");

    public Scene? Find(string name)
    {
        foreach (var scene in Loaded)
        {
            if (scene.Name == name) return scene;
        }
        return null;
    }

    public Task<Scene> Load(string name, SceneLoadMode mode)
    {
        if (!Registry.Contains(name)) throw new ArgumentException("No scene is registered as '" + name + "'.", nameof(name));
        var op = new SceneOperation { IsLoad = true, Name = name, Mode = mode };
        _pending.Add(op);
        return op.Completion.Task;
    }

    /// <summary>Every handler runs; one that fails is logged and does not undo the load or unload.</summary>
    private static void Raise<T>(T? handlers, Action<T> invoke) where T : Delegate
    {
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { invoke((T)handler); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    public Task<Scene> Unload(Scene scene)
    {
        if (ReferenceEquals(scene, Keep)) throw new ArgumentException("The keep-across-loads scene is never unloaded.", nameof(scene));
        var op = new SceneOperation { IsLoad = false, Name = scene.Name, Target = scene };
        _pending.Add(op);
        return op.Completion.Task;
    }

    public bool SetActive(Scene scene)
    {
        if (!scene.IsLoaded || ReferenceEquals(scene, Keep)) return false;
        _active = scene;
        return true;
    }

    /// <summary>Carries out every queued operation. Called at the start of a frame.</summary>
    public void ProcessPending()
    {
        if (_pending.Count == 0) return;
        var batch = _pending.ToArray();
        _pending.Clear();
        foreach (var op in batch)
        {
            try
            {
                var scene = op.IsLoad ? LoadNow(op.Name, op.Mode) : UnloadNow(op.Target!);
                op.Completion.TrySetResult(scene);
            }
            catch (Exception e)
            {
                Log.Exception(e);
                op.Completion.TrySetException(e);
            }
        }
    }

    /// <summary>Loads a scene at once (the host's first scene).</summary>
    public Scene LoadNow(string name, SceneLoadMode mode)
    {
        var index = Registry.IndexOf(name);
        if (index < 0) throw new ArgumentException("No scene is registered as '" + name + "'.", nameof(name));
        if (mode == SceneLoadMode.Single)
        {
            for (var i = Loaded.Count - 1; i >= 0; i--) UnloadNow(Loaded[i]);
        }
        var scene = new Scene(name, index);
        try
        {
            Registry.BuilderAt(index)(scene);
        }
        catch
        {
            // A builder that fails leaves no half-built scene behind.
            foreach (var root in scene.RootList.ToArray()) root.DestroyImmediate();
            throw;
        }
        Loaded.Add(scene);
        scene.IsLoaded = true;
        _active ??= scene;
        if (mode == SceneLoadMode.Single) _active = scene;
        // Wake everything now that the scene is complete: creation hooks in hierarchy order.
        var roots = scene.RootList.ToArray();
        foreach (var root in roots) root.RefreshActive();
        Raise(SceneLoaded, h => h(scene, mode));
        return scene;
    }

    public Scene UnloadNow(Scene scene)
    {
        if (!scene.IsLoaded) return scene;
        // Destroy hooks may spawn into this scene as it goes (debris left by an OnDestroy): those go too.
        for (var pass = 0; pass < 100 && scene.RootList.Count > 0; pass++)
        {
            var roots = scene.RootList.ToArray();
            foreach (var root in roots)
            {
                if (ReferenceEquals(root.Scene, scene)) root.DestroyImmediate();
            }
        }
        scene.IsLoaded = false;
        // Whatever still spawns endlessly stops running with the scene.
        foreach (var root in scene.RootList.ToArray()) root.RefreshActive();
        Loaded.Remove(scene);
        if (ReferenceEquals(_active, scene)) _active = Loaded.Count > 0 ? Loaded[0] : null;
        Raise(SceneUnloaded, h => h(scene));
        return scene;
    }

    public T? FindFirst<T>() where T : class
    {
        foreach (var scene in Loaded)
        {
            var found = FindIn<T>(scene);
            if (found is not null) return found;
        }
        return FindIn<T>(Keep);
    }

    private static T? FindIn<T>(Scene scene) where T : class
    {
        var roots = scene.RootList;
        for (var i = 0; i < roots.Count; i++)
        {
            var found = roots[i].GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public void FindAll<T>(List<T> results) where T : class
    {
        foreach (var scene in Loaded)
        {
            foreach (var root in scene.RootList) root.GetComponentsInChildren(results);
        }
        foreach (var root in Keep.RootList) root.GetComponentsInChildren(results);
    }

    /// <summary>Quits: every scene and kept object is destroyed.</summary>
    public void DestroyAll()
    {
        for (var i = Loaded.Count - 1; i >= 0; i--) UnloadNow(Loaded[i]);
        foreach (var root in Keep.RootList.ToArray()) root.DestroyImmediate();
    }
}
