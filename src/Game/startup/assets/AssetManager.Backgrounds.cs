using Drom.Mission;
using Zephrane.Engine;
using Zephrane.Engine.Assets;

namespace Drom.Main;

// The background pieces: rooms, floors and borders are scrollable pieces owned by the current context.
public sealed partial class AssetManager
{
    public Task<ScrollableObject> GetRoomScrollableTemplateInstanceAsync(string id, SceneObject? parent) =>
        ScrollableAsync(_content.RoomScrollableRefs, id, parent);

    public Task<ScrollableObject> GetFloorScrollableTemplateInstanceAsync(string id, SceneObject? parent) =>
        ScrollableAsync(_content.FloorScrollableRefs, id, parent);

    public Task<ScrollableObject> GetBorderScrollableTemplateInstanceAsync(string id, SceneObject? parent) =>
        ScrollableAsync(_content.BorderScrollableRefs, id, parent);

    private Task<ScrollableObject> ScrollableAsync(IReadOnlyList<TemplateData> list, string id, SceneObject? parent)
    {
        RegisterGeneratedTemplates();
        return GetContextTemplateInstanceAsync<ScrollableObject>(list, id, parent);
    }

    /// <summary>Hands the content's code-built templates to the loader under their references, once each.</summary>
    internal void RegisterGeneratedTemplates()
    {
        var loader = AssetLoader.Current;
        foreach (var (key, template) in _content.GeneratedTemplates)
        {
            if (!loader.IsRegistered(new AssetReference(key))) loader.RegisterTemplate(key, template);
        }
    }
}
