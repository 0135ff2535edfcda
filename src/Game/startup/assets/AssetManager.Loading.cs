using System.Globalization;
using System.Numerics;
using Zephrane.Engine;
using Zephrane.Engine.Assets;

namespace Drom.Main;

// Loading through the asset loader. What a scene's objects load for the scene (bosses, background pieces,
// enemy meshes) is registered in the current context and released together at the next scene change;
// ship icons and ship instances are released by whoever asked for them.
public sealed partial class AssetManager
{
    private List<SceneObject> _currentContextInstances = new();
    private List<ObjectTemplate> _currentContextTemplates = new();
    private Dictionary<string, object> _loadedEnemyShipMeshes = new(StringComparer.Ordinal);

    private static AssetLoader Loader => AssetLoader.Current;

    internal IReadOnlyList<SceneObject> CurrentContextInstances => _currentContextInstances;

    internal IReadOnlyList<ObjectTemplate> CurrentContextTemplates => _currentContextTemplates;

    internal IReadOnlyDictionary<string, object> LoadedEnemyShipMeshes => _loadedEnemyShipMeshes;

    /// <summary>
    /// A ship icon; not registered, the caller gives it back with <see cref="Release{T}"/>. A ship without an
    /// authored row gets a picture drawn from its id.
    /// </summary>
    public async Task<Sprite> GetShipIconAsync(string id)
    {
        var row = ShipPictureRow(_content.PlayerShipIconRefs, id, ShipPictures.IconPrefix, ShipPictures.Icon);
        return await Loader.LoadAsync<Sprite>(row.SpriteReference);
    }

    /// <summary>A ship's shadow icon, as <see cref="GetShipIconAsync"/>.</summary>
    public async Task<Sprite> GetShipShadowIconAsync(string id)
    {
        var row = ShipPictureRow(_content.PlayerShipShadowIconRefs, id, ShipPictures.ShadowPrefix, ShipPictures.Shadow);
        return await Loader.LoadAsync<Sprite>(row.SpriteReference);
    }

    /// <summary>A static space background under <paramref name="parent"/>, owned by the current context.</summary>
    public Task<SceneObject> GetStaticSpaceObjectTemplateInstanceAsync(string id, SceneObject? parent) =>
        ContextInstanceAsync(_content.SpaceBackgroundRefs, id, parent, "space background");

    /// <summary>A static space background with a planet under <paramref name="parent"/>, owned by the current context.</summary>
    public Task<SceneObject> GetStaticSpacePlanetTemplateInstanceAsync(string id, SceneObject? parent) =>
        ContextInstanceAsync(_content.SpacePlanetBackgroundRefs, id, parent, "space planet background");

    /// <summary>
    /// The enemy mesh template of a joined key ("{0}_{1}" of mesh id and ship difficulty), loaded again and
    /// registered as a context template on every call; the preload cache is not consulted.
    /// </summary>
    public async Task<TMesh> GetEnemyMeshTemplateAsync<TMesh>(string idWithDifficulty) where TMesh : class
    {
        var (mesh, template) = await LoadTemplateAsync<TMesh>(_content.EnemyShipMeshRefs, idWithDifficulty, "enemy mesh");
        if (mesh is null)
            throw new InvalidOperationException("The enemy mesh template '" + idWithDifficulty + "' has no " + typeof(TMesh).Name + ".");
        RegisterTemplateToContext(template);
        return mesh;
    }

    /// <summary>A preloaded enemy mesh template at once, else a fresh load (registered, not cached).</summary>
    public Task<TMesh> GetEnemyMeshTemplateAsync<TMesh>(string id, int shipDifficulty) where TMesh : class
    {
        var key = EnemyMeshKey(id, shipDifficulty);
        return _loadedEnemyShipMeshes.TryGetValue(key, out var cached) && cached is TMesh mesh
            ? Task.FromResult(mesh)
            : GetEnemyMeshTemplateAsync<TMesh>(key);
    }

    /// <summary>Loads the enemy mesh templates of a stage into the cache, one after the other; keys already cached are skipped.</summary>
    public async Task PreloadEnemyMeshTemplatesAsync<TMesh>(IEnumerable<string> idsWithDifficulty) where TMesh : class
    {
        ArgumentNullException.ThrowIfNull(idsWithDifficulty);
        Log.Info("Started preloading enemyMeshes", this);
        foreach (var key in idsWithDifficulty)
        {
            if (_loadedEnemyShipMeshes.ContainsKey(key)) continue;
            _loadedEnemyShipMeshes[key] = await GetEnemyMeshTemplateAsync<TMesh>(key);
        }
        Log.Info("Finished preloading enemyMeshes", this);
    }

    public static string EnemyMeshKey(string id, int shipDifficulty) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}", id, shipDifficulty);

    public void RegisterInstanceToContext(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        _currentContextInstances.Add(sceneObject);
    }

    public void RegisterTemplateToContext(ObjectTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        _currentContextTemplates.Add(template);
    }

    /// <summary>Gives an instance back to the loader, which destroys it (player and menu ships).</summary>
    public void ReleaseInstance(SceneObject sceneObject) => Loader.ReleaseInstance(sceneObject);

    /// <summary>Gives a loaded asset back to the loader (ship icons).</summary>
    public void Release<T>(T asset) where T : class => Loader.Release(asset);

    /// <summary>
    /// Releases everything the current context holds: instances first, templates a frame later, then the
    /// enemy mesh cache. What is registered once the release has begun belongs to the next context.
    /// </summary>
    public async Task UnloadCurrentContextAsync()
    {
        var instances = _currentContextInstances;
        var templates = _currentContextTemplates;
        _currentContextInstances = new List<SceneObject>();
        _currentContextTemplates = new List<ObjectTemplate>();
        // Cleared now, so no later request is answered from a template whose reference is being given back.
        _loadedEnemyShipMeshes = new Dictionary<string, object>(StringComparer.Ordinal);

        var loader = Loader;
        foreach (var instance in instances)
        {
            if (!loader.ReleaseInstance(instance) && instance.IsAlive()) instance.Destroy();
        }
        await Frames.NextFrame(FramePoint.Update);
        foreach (var template in templates) loader.Release(template);
        Log.Info("Current context unloaded.", this);
    }

    /// <summary>Lets the loader free every asset nothing references any more.</summary>
    public async Task UnloadUnusedAssetsAsync() => await Loader.UnloadUnusedAssetsAsync();

    /// <summary>
    /// Loads the template of the row <paramref name="id"/> and gives the component <typeparamref name="T"/>
    /// on its root; a template without one is released again and gives nothing. Registers nothing.
    /// </summary>
    internal async Task<T?> GetTemplateAsync<T>(IReadOnlyList<TemplateData> list, string id) where T : class =>
        (await LoadTemplateAsync<T>(list, id, "template")).Component;

    /// <summary>
    /// An instance of the row's template under <paramref name="parent"/> in its local placement, tracked by the
    /// loader; an instance without <typeparamref name="T"/> is released again and gives nothing. Registers nothing.
    /// </summary>
    internal async Task<T?> GetTemplateInstanceAsync<T>(IReadOnlyList<TemplateData> list, string id, SceneObject? parent) where T : class
    {
        var row = TemplateRow(list, id, "template");
        return Checked<T>(await Loader.InstantiateAsync(row.TemplateRef, parent));
    }

    /// <summary>As the other overload, but placed at a world position with no rotation.</summary>
    internal async Task<T?> GetTemplateInstanceAsync<T>(IReadOnlyList<TemplateData> list, string id, SceneObject? parent, Vector3 position) where T : class
    {
        var row = TemplateRow(list, id, "template");
        return Checked<T>(await Loader.InstantiateAsync(row.TemplateRef, position, parent));
    }

    /// <summary>
    /// An instance whose root must carry <typeparamref name="T"/>, registered in the current context; fails
    /// when it lacks one (the instance is released, nothing registered). Bosses and scrollable pieces use it.
    /// </summary>
    internal async Task<T> GetContextTemplateInstanceAsync<T>(IReadOnlyList<TemplateData> list, string id, SceneObject? parent, Vector3? position = null)
        where T : Component
    {
        var component = position is { } at
            ? await GetTemplateInstanceAsync<T>(list, id, parent, at)
            : await GetTemplateInstanceAsync<T>(list, id, parent);
        if (component is null) throw new InvalidOperationException("The template '" + id + "' has no " + typeof(T).Name + ".");
        RegisterInstanceToContext(component.Owner);
        return component;
    }

    private async Task<SceneObject> ContextInstanceAsync(IReadOnlyList<TemplateData> list, string id, SceneObject? parent, string what)
    {
        RegisterGeneratedTemplates();
        var row = TemplateRow(list, id, what);
        var instance = await Loader.InstantiateAsync(row.TemplateRef, parent);
        RegisterInstanceToContext(instance);
        return instance;
    }

    private async Task<(T? Component, ObjectTemplate Template)> LoadTemplateAsync<T>(IReadOnlyList<TemplateData> list, string id, string what)
        where T : class
    {
        var row = TemplateRow(list, id, what);
        EnsureGeneratedRegistered(row.TemplateRef);
        var loader = Loader;
        var template = await loader.LoadAsync<ObjectTemplate>(row.TemplateRef);
        var component = template.Get<T>();
        if (component is null) loader.Release(template);
        return (component, template);
    }

    private static T? Checked<T>(SceneObject instance) where T : class
    {
        var component = instance.GetComponent<T>();
        if (component is null) Loader.ReleaseInstance(instance);
        return component;
    }

    // No ship has authored art: a missing row is added with a drawn picture, so a fleet never fails on one.
    private static SpriteData ShipPictureRow(List<SpriteData> rows, string id, string prefix, Func<string, Sprite> draw)
    {
        ArgumentNullException.ThrowIfNull(id);
        foreach (var row in rows)
        {
            if (row is not null && string.Equals(row.Id, id, StringComparison.Ordinal)) return row;
        }
        var key = prefix + id;
        var loader = Loader;
        if (!loader.IsRegistered(key)) loader.Register(key, () => draw(id));
        var added = new SpriteData { Id = id, SpriteReference = key };
        rows.Add(added);
        return added;
    }

    private static TemplateData TemplateRow(IReadOnlyList<TemplateData> rows, string id, string what)
    {
        foreach (var row in rows)
        {
            if (row is not null && string.Equals(row.Id, id, StringComparison.Ordinal)) return row;
        }
        throw new KeyNotFoundException("No " + what + " reference has the id '" + id + "'.");
    }
}
