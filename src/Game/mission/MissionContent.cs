using Drom.Enemy;
using Vellmar.Pooling;
using Zephrane.Engine;

namespace Drom.Main;

/// <summary>Where the mission run takes its group templates, enemy meshes and one-shot effects.</summary>
public interface IMissionContent
{
    /// <summary>A new copy of the group template with the id under the parent, or none when there is no such template.</summary>
    EnemyGroupModel? InstantiateGroup(string groupId, SceneObject parent);

    Task PreloadEnemyMeshesAsync(IReadOnlyList<string> idsWithDifficulty);

    void EnsureParticleEffectPool(string effectId);
}

/// <summary>The asset catalogue's templates.</summary>
public sealed class AssetMissionContent : IMissionContent
{
    public EnemyGroupModel? InstantiateGroup(string groupId, SceneObject parent)
    {
        var assets = AssetManager.Instance;
        if (assets is null) return null;
        foreach (var template in assets.Content.EnemyGroupModels)
        {
            var model = template.Get<EnemyGroupModel>();
            if (model is null || !string.Equals(model.Id, groupId, StringComparison.Ordinal)) continue;
            return template.Instantiate(parent).GetComponent<EnemyGroupModel>();
        }
        return null;
    }

    public Task PreloadEnemyMeshesAsync(IReadOnlyList<string> idsWithDifficulty) =>
        AssetManager.Instance?.PreloadEnemyMeshTemplatesAsync<EnemyShipMesh>(idsWithDifficulty) ?? Task.CompletedTask;

    public void EnsureParticleEffectPool(string effectId)
    {
        var assets = AssetManager.Instance;
        if (assets is null) return;
        foreach (var template in assets.Content.PlayOnceParticleEffects)
        {
            if (!string.Equals(template.Name, effectId, StringComparison.Ordinal)) continue;
            template.Get<PooledBehaviour>()?.EnsurePoolIsInitialized();
            return;
        }
    }
}
