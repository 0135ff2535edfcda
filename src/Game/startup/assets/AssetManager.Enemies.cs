using Drom.Enemy;
using Zephrane.Engine;
using Zephrane.Engine.Assets;

namespace Drom.Main;

// The enemy side's look-ups: group templates, collectable meshes and the generated mesh variants.
public sealed partial class AssetManager
{
    /// <summary>The wave group template whose <see cref="EnemyGroupModel"/> has the id; nothing on a miss.</summary>
    public EnemyGroupModel? GetEnemyGroupTemplate(string id) => FindTemplate<EnemyGroupModel>(_content.EnemyGroupModels, g => g.Id, id);

    /// <summary>The pick-up mesh template whose <see cref="EnemyShipMesh.ID"/> is the id; nothing on a miss.</summary>
    public EnemyShipMesh? GetCollectableMeshTemplate(string id) => FindTemplate<EnemyShipMesh>(_content.CollectableMeshes, m => m.ID, id);

    /// <summary>The enemy mesh template of "{id}_{difficulty}", from the preload cache when there.</summary>
    public Task<EnemyShipMesh> GetEnemyMeshTemplateAsync(string id, int shipDifficulty) => GetEnemyMeshTemplateAsync<EnemyShipMesh>(id, shipDifficulty);

    /// <summary>Generated templates are given to the loader the first time a row asks for them.</summary>
    private void EnsureGeneratedRegistered(AssetReference reference)
    {
        if (!reference.IsValid || !_content.GeneratedTemplates.TryGetValue(reference.Id, out var template)) return;
        var loader = AssetLoader.Current;
        if (!loader.IsRegistered(reference)) loader.RegisterTemplate(reference.Id, template);
    }
}
