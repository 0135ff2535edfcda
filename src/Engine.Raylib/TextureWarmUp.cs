/*
 * Queues scenes as they load and, on the next Run, walks their object trees to upload and pin the
 * images their components refer to. Run records the pins of each scene, so that SceneUnloaded can
 * release exactly those. Textures of meshes go to the world layer instead and are not recorded
 * here.
 */
using Zephrane.Engine.UI;

namespace Zephrane.Engine.Raylib;

/// <summary>
/// Uploads the images a newly loaded scene holds, on its objects whether shown yet or not (a result panel, a pooled
/// shot), before the scene's first frame is drawn, so that later frames find them on the GPU. They stay there until
/// the scene unloads.
/// </summary>
internal sealed class TextureWarmUp
{
    private readonly TextureCache _textures;
    private readonly WorldLayer _world;
    private readonly List<Scene> _pending = new();
    /// <summary>
    /// One entry per successful pin, so an image used twice in a scene is listed twice and unpinned
    /// twice, which keeps the cache's pin count balanced.
    /// </summary>
    private readonly Dictionary<Scene, List<PixelImage>> _pinned = new(ReferenceEqualityComparer.Instance);
    private readonly List<Component> _components = new();

    public TextureWarmUp(TextureCache textures, WorldLayer world)
    {
        _textures = textures;
        _world = world;
    }

    public void SceneLoaded(Scene scene, SceneLoadMode mode) => _pending.Add(scene);

    public void SceneUnloaded(Scene scene)
    {
        // A scene unloaded before Run must leave the queue, or it would be walked and pinned with
        // no later unload to release it.
        _pending.Remove(scene);
        if (!_pinned.Remove(scene, out var images)) return;
        foreach (var image in images) _textures.Unpin(image);
    }

    /// <summary>Called with the GL context current, before the frame draws.</summary>
    public void Run()
    {
        if (_pending.Count == 0) return;
        foreach (var scene in _pending)
        {
            // A scene queued twice adds to its existing list, so its earlier pins are not lost.
            if (!_pinned.TryGetValue(scene, out var images))
            {
                images = new List<PixelImage>();
                _pinned.Add(scene, images);
            }
            var roots = scene.RootObjects;
            for (var i = 0; i < roots.Count; i++) Walk(roots[i], images);
        }
        _pending.Clear();
    }

    /// <summary>
    /// Visits the object, then its children depth first, without testing whether they are active.
    /// </summary>
    private void Walk(SceneObject obj, List<PixelImage> pinned)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Image { Sprite: { } sprite }:
                    Warm(sprite.Image, pinned);
                    break;
                case SpriteRenderer { Sprite: { } sprite }:
                    Warm(sprite.Image, pinned);
                    break;
                case LineRenderer { Texture: { } texture }:
                    Warm(texture, pinned);
                    break;
                case ParticleSystem { Texture: { } texture }:
                    Warm(texture, pinned);
                    break;
                case MeshRenderer { Material.MainTexture: { } texture }:
                    _world.WarmMeshTexture(texture);
                    break;
                case PreloadedImages preloaded:
                    foreach (var image in preloaded.Images) Warm(image, pinned);
                    foreach (var texture in preloaded.MeshTextures) _world.WarmMeshTexture(texture);
                    break;
            }
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i], pinned);
    }

    private void Warm(PixelImage image, List<PixelImage> pinned)
    {
        // A camera's render target has no ordinary texture entry to upload or pin.
        if (_textures.IsRenderTarget(image)) return;
        // Get has to come first: it creates the cache entry, and Pin returns false for an image
        // without one.
        _textures.Get(image);
        if (_textures.Pin(image)) pinned.Add(image);
    }
}
