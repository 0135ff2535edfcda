using System.Numerics;
using Drom.Enemy;
using Drom.Player;
using Zephrane.Engine;

namespace Drom.Main;

// The look-ups whose types live in combat: ship models and one-shot effects.
public sealed partial class AssetManager
{
    /// <summary>A player ship model under <paramref name="parent"/>; not registered, the caller releases it with <see cref="ReleaseInstance"/>.</summary>
    public Task<PlayerShipModel?> GetShipTemplateInstanceAsync(string id, SceneObject? parent) =>
        GetTemplateInstanceAsync<PlayerShipModel>(_content.PlayerShipModelRefs, id, parent);

    /// <summary>A player ship model placed at a world position (the mission's factory builds it far away).</summary>
    public Task<PlayerShipModel?> GetShipTemplateInstanceAsync(string id, SceneObject? parent, Vector3 position) =>
        GetTemplateInstanceAsync<PlayerShipModel>(_content.PlayerShipModelRefs, id, parent, position);

    /// <summary>A menu ship model (galaxy map, hangar view); the caller releases it.</summary>
    public Task<PlayerUIShipModel?> GetPlayerShipUITemplateInstanceAsync(string id, SceneObject? parent) =>
        GetTemplateInstanceAsync<PlayerUIShipModel>(_content.PlayerUIShipModelRefs, id, parent);

    /// <summary>The pooled one-shot effect template whose id matches; nothing on a miss.</summary>
    public PlayOnceParticleEffect? GetPlayOnceParticleEffectTemplate(string id) =>
        FindTemplate<PlayOnceParticleEffect>(_content.PlayOnceParticleEffects, e => e.Id, id);
}
