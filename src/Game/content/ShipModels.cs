using System.Numerics;
using Zephrane.Engine;

namespace Drom.Main;

/// <summary>Marks the root of a menu ship model (the hull alone: no mounts, no colliders).</summary>
public sealed class PlayerUIShipModel : Behaviour
{
    public string ShipId { get; set; } = string.Empty;
}

/// <summary>
/// Ship models built in code from the <see cref="ShipPictures"/> outline: the hull extruded with a bevel, a glass
/// cockpit and two engine glows, lying in the model's xz plane with the nose towards +z.
/// </summary>
public static class ShipModels
{
    private static readonly Dictionary<string, Mesh> Hulls = new();

    public static Mesh Hull(string shipId)
    {
        lock (Hulls)
        {
            if (Hulls.TryGetValue(shipId, out var mesh)) return mesh;
            return Hulls[shipId] = MeshFactory.Extrude(ShipPictures.Outline(shipId), 0.16f, 0.05f);
        }
    }

    /// <summary>The menu model of a ship under <paramref name="parent"/>.</summary>
    public static PlayerUIShipModel BuildMenuModel(string shipId, SceneObject? parent, float size = 1f)
    {
        var (main, accent) = ShipPictures.Colors(shipId);
        var root = parent is null ? new SceneObject("ShipModel " + shipId) : SceneObject.Create("ShipModel " + shipId, parent);
        root.Transform.LocalScale = new Vector3(size);
        var model = root.Add<PlayerUIShipModel>(m => m.ShipId = shipId);

        // The outline is drawn in xy with the nose at +y: turned to lie flat with the nose along +z.
        var body = SceneObject.Create("Hull", root);
        body.Transform.LocalRotation = Transform.EulerToQuaternion(new Vector3(90f, 0f, 0f));
        var hull = new Material("Menu Hull") { BaseColor = main };
        hull.SetFloat(ShaderProperty.Specular, 0.55f);
        hull.SetColor(ShaderProperty.RimColor, accent.WithAlpha(0.35f));
        body.Add<MeshRenderer>(r => { r.Mesh = Hull(shipId); r.Material = hull; });

        var cockpit = SceneObject.Create("Cockpit", body);
        cockpit.Transform.LocalPosition = new Vector3(0f, 0.3f, -0.08f);
        cockpit.Transform.LocalScale = new Vector3(0.16f, 0.36f, 0.14f);
        var glass = new Material("Menu Cockpit") { BaseColor = new Color(0.05f, 0.12f, 0.2f), EmissionColor = accent * 0.45f };
        glass.SetFloat(ShaderProperty.Specular, 1f);
        cockpit.Add<MeshRenderer>(r => { r.Mesh = MeshFactory.Sphere(1f, 20, 12); r.Material = glass; });

        var engineGlow = new Sprite(Drom.Content.GalaxyArt.Glow) { PixelsPerUnit = 96f };
        foreach (var x in new[] { -0.09f, 0.09f })
        {
            var flame = SceneObject.Create("Engine", root);
            flame.Transform.LocalPosition = new Vector3(x, 0.02f, -0.78f);
            flame.Add<SpriteRenderer>(s =>
            {
                s.Sprite = engineGlow;
                s.Facing = SpriteFacing.Billboard;
                s.Blend = BlendMode.Additive;
                s.Color = new Color(1f, 0.6f, 0.25f, 0.9f);
            });
        }
        return model;
    }

    /// <summary>The menu model of a ship, instantiated under the parent; the load is in code, so it completes at once unless cancelled.</summary>
    public static Task<PlayerUIShipModel?> GetPlayerShipUIPrefabInstanceAsync(this AssetManager? assets, string shipId, SceneObject? parent, CancellationToken ct = default)
    {
        if (ct.IsCancellationRequested) return Task.FromCanceled<PlayerUIShipModel?>(ct);
        return Task.FromResult<PlayerUIShipModel?>(BuildMenuModel(shipId, parent));
    }
}
