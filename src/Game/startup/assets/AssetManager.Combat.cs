using System.Numerics;
using Drom.Enemy;
using Drom.Player;
using Util;
using Zephrane.Engine;

namespace Drom.Main;

// The look-ups whose types live in combat: ship models and one-shot effects.
public sealed partial class AssetManager
{
    /// <summary>A player ship model under <paramref name="parent"/>; not registered, the caller releases it with <see cref="ReleaseInstance"/>.</summary>
    public Task<PlayerShipModel?> GetShipTemplateInstanceAsync(string id, SceneObject? parent)
    {
        EnsureShipModelRow(id);
        return ShipModelReference(id).InstantiateAsync(Loader, parent);
    }

    /// <summary>A player ship model placed at a world position (the mission's factory builds it far away).</summary>
    public Task<PlayerShipModel?> GetShipTemplateInstanceAsync(string id, SceneObject? parent, Vector3 position)
    {
        EnsureShipModelRow(id);
        return ShipModelReference(id).InstantiateAsync(Loader, parent, position);
    }

    private AssetReferencePlayerShipModel ShipModelReference(string id) =>
        new(TemplateRow(_content.PlayerShipModelRefs, id, "template").TemplateRef);

    // No ship has an authored model: a missing row gets the model built in code from the ship's outline.
    private void EnsureShipModelRow(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        foreach (var row in _content.PlayerShipModelRefs)
        {
            if (row is not null && string.Equals(row.Id, id, StringComparison.Ordinal)) return;
        }
        var key = PlayerShipModels.ModelPrefix + id;
        var loader = Loader;
        if (!loader.IsRegistered(key)) loader.RegisterTemplate(key, PlayerShipModels.Build(id));
        _content.PlayerShipModelRefs.Add(new TemplateData { Id = id, TemplateRef = key });
    }

    /// <summary>A menu ship model (galaxy map, hangar view); the caller releases it.</summary>
    public Task<PlayerUIShipModel?> GetPlayerShipUITemplateInstanceAsync(string id, SceneObject? parent)
    {
        EnsureUIShipModelRow(id);
        return GetTemplateInstanceAsync<PlayerUIShipModel>(_content.PlayerUIShipModelRefs, id, parent);
    }

    /// <summary>The menu model under <paramref name="parent"/>, given up when <paramref name="ct"/> is cancelled before it arrives (then nothing is left behind).</summary>
    public async Task<PlayerUIShipModel?> GetPlayerShipUIPrefabInstanceAsync(string id, SceneObject? parent, CancellationToken ct)
    {
        ct.ThrowIfCancellationRequested();
        var model = await GetPlayerShipUITemplateInstanceAsync(id, parent);
        if (!ct.IsCancellationRequested) return model;
        if (model is not null && model.Owner.IsAlive()) ReleaseInstance(model.Owner);
        throw new OperationCanceledException(ct);
    }

    // Menu models are built in code from the same parts as the mission models.
    private void EnsureUIShipModelRow(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        foreach (var row in _content.PlayerUIShipModelRefs)
        {
            if (row is not null && string.Equals(row.Id, id, StringComparison.Ordinal)) return;
        }
        var key = PlayerShipModels.MenuModelPrefix + id;
        var loader = Loader;
        if (!loader.IsRegistered(key)) loader.RegisterTemplate(key, PlayerShipModels.BuildMenu(id));
        _content.PlayerUIShipModelRefs.Add(new TemplateData { Id = id, TemplateRef = key });
    }

    /// <summary>The pooled one-shot effect template whose id matches; nothing on a miss.</summary>
    public PlayOnceParticleEffect? GetPlayOnceParticleEffectTemplate(string id) =>
        FindTemplate<PlayOnceParticleEffect>(_content.PlayOnceParticleEffects, e => e.Id, id);
}
