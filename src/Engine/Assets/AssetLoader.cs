using System.Numerics;
using System.Text;

namespace Zephrane.Engine.Assets;

/// <summary>A key of a loadable asset (procedural mesh, sprite, template...).</summary>
public readonly record struct AssetReference(string Id)
{
    public bool IsValid => !string.IsNullOrEmpty(Id);

    public static implicit operator AssetReference(string id) => new(id);

    public override string ToString() => Id ?? string.Empty;
}

/// <summary>A load or instantiation the loader could not carry out.</summary>
public sealed class AssetLoadException : Exception
{
    public AssetLoadException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>One row of the loader's debug listing.</summary>
public readonly record struct AssetDebugEntry(string Id, string Type, bool IsLoaded, int ReferenceCount, int LiveInstances);

/// <summary>
/// Loads assets by reference from registered factories, counting references. Every load or instantiation
/// adds one reference to the asset and takes at least one frame; <see cref="Release"/> and
/// <see cref="ReleaseInstance"/> take one away. An asset nothing references stays cached until
/// <see cref="UnloadUnusedAssetsAsync"/> frees it (instances destroyed by other means stop counting then).
/// One per engine (<see cref="Of"/>).
/// </summary>
public sealed class AssetLoader : IEngineSystem
{
    private sealed class Entry
    {
        public required string Id;
        public required Func<object> Factory;
        public required Type DeclaredType;
        public object? Asset;
        public int References;
        public readonly HashSet<SceneObject> Instances = new();
    }

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly Dictionary<SceneObject, Entry> _instances = new();
    private Task? _initialising;

    private AssetLoader() { }

    public static AssetLoader Of(GameEngine engine)
    {
        var loader = engine.GetSystem<AssetLoader>();
        if (loader is null)
        {
            loader = new AssetLoader();
            engine.AddSystem(loader);
        }
        return loader;
    }

    public static AssetLoader Current => Of(GameEngine.Current);

    public bool IsInitialized { get; private set; }

    /// <summary>Registers (or replaces) the factory of an asset; it runs on the first load.</summary>
    public void Register<T>(string id, Func<T> factory) where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        ArgumentNullException.ThrowIfNull(factory);
        if (_entries.TryGetValue(id, out var old) && old.Asset is not null)
            throw new InvalidOperationException("Asset '" + id + "' is loaded; release and sweep it before registering it again.");
        _entries[id] = new Entry { Id = id, Factory = factory, DeclaredType = typeof(T) };
    }

    public void RegisterTemplate(ObjectTemplate template) => Register(template.Name, () => template);

    public void RegisterTemplate(string id, ObjectTemplate template) => Register(id, () => template);

    public bool IsRegistered(AssetReference reference) => reference.IsValid && _entries.ContainsKey(reference.Id);

    /// <summary>Gets the loader ready; completes a frame later. Running it again starts it again.</summary>
    public Task InitializeAsync(CancellationToken cancellation = default)
    {
        var task = InitializeCore(cancellation);
        _initialising = task;
        return task;
    }

    private async Task InitializeCore(CancellationToken cancellation)
    {
        await Frames.NextFrame(FramePoint.Update, cancellation);
        IsInitialized = true;
    }

    private Task EnsureInitialised(CancellationToken cancellation)
    {
        if (IsInitialized) return Task.CompletedTask;
        return _initialising is { IsCompleted: false } ? _initialising : InitializeAsync(cancellation);
    }

    /// <summary>Loads an asset (one more reference). Fails for an unknown id or an asset of another type.</summary>
    public async Task<T> LoadAsync<T>(AssetReference reference, CancellationToken cancellation = default) where T : class
    {
        await EnsureInitialised(cancellation);
        var entry = Find(reference);
        var asset = Acquire(entry);
        try
        {
            await Frames.NextFrame(FramePoint.Update, cancellation);
        }
        catch
        {
            entry.References--;
            throw;
        }
        if (asset is T typed) return typed;
        entry.References--;
        throw new AssetLoadException("Asset '" + reference.Id + "' is a " + asset.GetType().Name + ", not a " + typeof(T).Name + ".");
    }

    /// <summary>A copy of a referenced template under <paramref name="parent"/> in its authored local placement (or a root of the active scene).</summary>
    public Task<SceneObject> InstantiateAsync(AssetReference reference, SceneObject? parent = null, CancellationToken cancellation = default) =>
        Instantiate(reference, t => t.Instantiate(parent), cancellation);

    /// <summary>A copy of a referenced template at a world position with no rotation, under <paramref name="parent"/>.</summary>
    public Task<SceneObject> InstantiateAsync(AssetReference reference, Vector3 position, SceneObject? parent = null, CancellationToken cancellation = default) =>
        Instantiate(reference, t => t.Instantiate(position, Quaternion.Identity, parent), cancellation);

    private async Task<SceneObject> Instantiate(AssetReference reference, Func<ObjectTemplate, SceneObject> make, CancellationToken cancellation)
    {
        var template = await LoadAsync<ObjectTemplate>(reference, cancellation);
        var entry = _entries[reference.Id];
        SceneObject instance;
        try
        {
            instance = make(template);
        }
        catch (Exception e)
        {
            entry.References--;
            throw new AssetLoadException("Instantiating '" + reference.Id + "' failed: " + e.Message, e);
        }
        entry.Instances.Add(instance);
        _instances[instance] = entry;
        return instance;
    }

    /// <summary>Gives back one reference of a loaded asset. An asset the loader doesn't know is ignored with a warning.</summary>
    public void Release(object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        foreach (var entry in _entries.Values)
        {
            if (!ReferenceEquals(entry.Asset, asset)) continue;
            if (entry.References <= 0)
            {
                Log.Warning("Asset '" + entry.Id + "' was released more often than it was loaded.");
                return;
            }
            entry.References--;
            return;
        }
        Log.Warning("Release of an asset the loader did not load: " + asset + ".");
    }

    /// <summary>Destroys an instance made by this loader and gives back its reference; false (and nothing done) for any other object.</summary>
    public bool ReleaseInstance(SceneObject instance)
    {
        if (instance is null || !_instances.Remove(instance, out var entry)) return false;
        entry.Instances.Remove(instance);
        entry.References = Math.Max(0, entry.References - 1);
        if (instance.IsAlive()) instance.Destroy();
        return true;
    }

    /// <summary>Frees every loaded asset nothing references; returns how many were freed. Takes a frame.</summary>
    public async Task<int> UnloadUnusedAssetsAsync(CancellationToken cancellation = default)
    {
        await Frames.NextFrame(FramePoint.Update, cancellation);
        return Sweep();
    }

    internal int Sweep()
    {
        // Instances destroyed without being released no longer hold their asset.
        foreach (var (instance, entry) in _instances.ToArray())
        {
            if (!instance.IsDestroyed) continue;
            _instances.Remove(instance);
            entry.Instances.Remove(instance);
            entry.References = Math.Max(0, entry.References - 1);
        }
        var freed = 0;
        foreach (var entry in _entries.Values)
        {
            if (entry.Asset is null || entry.References > 0) continue;
            if (entry.Asset is IDisposable disposable)
            {
                try { disposable.Dispose(); }
                catch (Exception e) { Log.Exception(e); }
            }
            entry.Asset = null;
            freed++;
        }
        return freed;
    }

    public int ReferenceCount(AssetReference reference) => reference.IsValid && _entries.TryGetValue(reference.Id, out var e) ? e.References : 0;

    public bool IsLoaded(AssetReference reference) => reference.IsValid && _entries.TryGetValue(reference.Id, out var e) && e.Asset is not null;

    public bool IsInstance(SceneObject obj) => _instances.ContainsKey(obj);

    public IReadOnlyList<AssetDebugEntry> DebugEntries() =>
        _entries.Values
            .OrderBy(e => e.Id, StringComparer.Ordinal)
            .Select(e => new AssetDebugEntry(e.Id, (e.Asset?.GetType() ?? e.DeclaredType).Name, e.Asset is not null, e.References, e.Instances.Count(i => !i.IsDestroyed)))
            .ToList();

    /// <summary>Loaded assets, one a line: id, type, references and live instances.</summary>
    public string DebugListing()
    {
        var sb = new StringBuilder();
        foreach (var e in DebugEntries())
        {
            if (!e.IsLoaded) continue;
            sb.Append(e.Id).Append(" (").Append(e.Type).Append("): ").Append(e.ReferenceCount).Append(" refs, ")
                .Append(e.LiveInstances).Append(" instances").AppendLine();
        }
        return sb.ToString();
    }

    private Entry Find(AssetReference reference)
    {
        if (!reference.IsValid) throw new AssetLoadException("An empty asset reference cannot be loaded.");
        return _entries.TryGetValue(reference.Id, out var entry)
            ? entry
            : throw new AssetLoadException("No asset is registered under '" + reference.Id + "'.");
    }

    private static object Acquire(Entry entry)
    {
        if (entry.Asset is null)
        {
            try
            {
                entry.Asset = entry.Factory() ?? throw new AssetLoadException("The factory of '" + entry.Id + "' made nothing.");
            }
            catch (AssetLoadException) { throw; }
            catch (Exception e)
            {
                throw new AssetLoadException("Loading '" + entry.Id + "' failed: " + e.Message, e);
            }
        }
        entry.References++;
        return entry.Asset;
    }

    public void Run(SystemPhase phase) { }
}
