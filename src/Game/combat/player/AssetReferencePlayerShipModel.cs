using System.Numerics;
using Drom.Player;
using Zephrane.Engine;
using Zephrane.Engine.Assets;

namespace Util;

/// <summary>A template reference whose instances carry a <see cref="PlayerShipModel"/> on their root.</summary>
public readonly record struct AssetReferencePlayerShipModel(AssetReference Reference)
{
    public bool IsValid => Reference.IsValid;

    /// <summary>An instance at a world position; one without a ship model on its root is released and gives null.</summary>
    public async Task<PlayerShipModel?> InstantiateAsync(AssetLoader loader, SceneObject? parent, Vector3 position)
    {
        var instance = await loader.InstantiateAsync(Reference, position, parent);
        var model = instance.GetComponent<PlayerShipModel>();
        if (model is null) loader.ReleaseInstance(instance);
        return model;
    }

    public async Task<PlayerShipModel?> InstantiateAsync(AssetLoader loader, SceneObject? parent)
    {
        var instance = await loader.InstantiateAsync(Reference, parent);
        var model = instance.GetComponent<PlayerShipModel>();
        if (model is null) loader.ReleaseInstance(instance);
        return model;
    }
}
