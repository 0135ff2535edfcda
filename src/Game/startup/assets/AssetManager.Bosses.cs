using System.Numerics;
using Drom.Content;
using Drom.Enemy;
using Zephrane.Engine;

namespace Drom.Main;

public sealed partial class AssetManager
{
    /// <summary>An instance of the boss template <paramref name="id"/> under <paramref name="parent"/>, registered in the current context.</summary>
    public Task<BossShipModel> GetBossShipTemplateInstanceAsync(string id, SceneObject? parent)
    {
        BossTemplates.EnsureRegistered(_content.BossShipModelRefs, id);
        return GetContextTemplateInstanceAsync<BossShipModel>(_content.BossShipModelRefs, id, parent);
    }

    /// <summary>As the other overload, placed at a world position.</summary>
    public Task<BossShipModel> GetBossShipTemplateInstanceAsync(string id, SceneObject? parent, Vector3 position)
    {
        BossTemplates.EnsureRegistered(_content.BossShipModelRefs, id);
        return GetContextTemplateInstanceAsync<BossShipModel>(_content.BossShipModelRefs, id, parent, position);
    }

    /// <summary>The projectile template of a catalogue row (the pool key); nothing on a miss.</summary>
    public Drom.Weapons.Projectile? GetProjectileTemplate(string id) =>
        (GetProjectileAssetData(id) as Drom.Weapons.ProjectileTypeAssetData)?.Projectile;
}
