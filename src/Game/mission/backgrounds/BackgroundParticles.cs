/*
 * Builds the particle systems and the warp backdrop used around a stage's background. Space,
 * PlanetHaze and Warp each create a scene object under the given parent, turn it to face down the
 * y axis and set up a box emitter that draws with the shared Soft texture. SetLayer moves a
 * finished object tree to one layer, which ScrollController uses for the pieces it builds.
 */
using System.Numerics;
using Drom.Scenes.Fixtures;
using Zephrane.Engine;

namespace Drom.Mission;

/// <summary>The particles of the backgrounds: drifting stars in space, dust and haze over landscapes, and the warp streaks with their backdrop.</summary>
public static class BackgroundParticles
{
    private static readonly Lazy<PixelImage> Soft = new(() => GalleryTextures.Glow(32));

    public static ParticleSystem Space(SceneObject parent)
    {
        var o = SceneObject.Create("SpaceParticles", parent);
        o.Transform.Position = new Vector3(0f, 12f, 6f);
        // Forward points down the y axis, the way the landscape scrolls. The up vector is z
        // because it can't be parallel to forward.
        o.Transform.Rotation = Transform.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        return o.Add<ParticleSystem>(p =>
        {
            p.Shape = ParticleShape.Box;
            p.ShapeBoxSize = new Vector3(16f, 1f, 24f);
            p.RateOverTime = 22f;
            p.StartLifetime = new ValueRange(3.5f, 6f);
            p.StartSpeed = new ValueRange(4f, 9f);
            p.StartSize = new ValueRange(0.04f, 0.12f);
            p.StartColor = new ColorRange(new Color(0.7f, 0.8f, 1f, 0.7f), new Color(1f, 0.95f, 0.85f, 1f));
            p.ColorOverLifetime = new ColorGradient((0f, Color.Clear), (0.1f, Color.White), (0.85f, Color.White), (1f, Color.Clear));
            // A rate of 22 and a longest life of 6 give about 132 live particles, so the cap of
            // 200 leaves room; check it again when raising either value.
            p.MaxParticles = 200;
            p.Texture = Soft.Value;
            p.Blend = BlendMode.Additive;
            p.RenderMode = ParticleRenderMode.Stretched;
            p.LengthScale = 0.05f;
        });
    }

    public static ParticleSystem PlanetHaze(SceneObject parent)
    {
        var o = SceneObject.Create("PlanetParticles", parent);
        o.Transform.Position = new Vector3(0f, 11f, -4f);
        o.Transform.Rotation = Transform.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        return o.Add<ParticleSystem>(p =>
        {
            p.Shape = ParticleShape.Box;
            p.ShapeBoxSize = new Vector3(12f, 1f, 6f);
            p.RateOverTime = 10f;
            p.StartLifetime = new ValueRange(3f, 5f);
            p.StartSpeed = new ValueRange(3f, 6f);
            p.StartSize = new ValueRange(0.08f, 0.6f);
            p.StartColor = new ColorRange(new Color(1f, 1f, 1f, 0.1f), new Color(1f, 0.95f, 0.9f, 0.3f));
            p.ColorOverLifetime = new ColorGradient((0f, Color.Clear), (0.2f, Color.White), (0.8f, Color.White), (1f, Color.Clear));
            p.MaxParticles = 120;
            p.Texture = Soft.Value;
            p.Blend = BlendMode.Additive;
        });
    }

    /// <summary>The warp streaks (stopped) and the "_Opacity" backdrop in front of the landscape, transparent at first.</summary>
    public static ParticleSystem Warp(SceneObject parent, out MeshRenderer backdrop)
    {
        var sky = SceneObject.Create("WarpBackdrop", parent);
        sky.Transform.Position = new Vector3(0f, 0f, -8.5f);
        sky.Transform.LocalScale = new Vector3(8f, 13f, 1f);
        backdrop = sky.Add<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Plane(1f, 1f);
            // Unlit and free of fog, the backdrop keeps its own colours whatever fog the stage has
            // set.
            r.Material = new Material("Warp") { Shading = ShadingMode.Unlit, Blend = BlendMode.Alpha, MainTexture = WarpTexture.Value, ReceivesFog = false, RenderOrder = 10 };
        });
        var o = SceneObject.Create("WarpStreaks", parent);
        o.Transform.Position = new Vector3(0f, 9f, -9f);
        o.Transform.Rotation = Transform.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        return o.Add<ParticleSystem>(p =>
        {
            // The system doesn't start by itself, so the caller decides when the streaks appear.
            p.PlayOnAwake = false;
            p.Shape = ParticleShape.Box;
            p.ShapeBoxSize = new Vector3(9f, 1f, 2f);
            p.RateOverTime = 90f;
            p.StartLifetime = new ValueRange(0.5f, 0.9f);
            p.StartSpeed = new ValueRange(26f, 40f);
            p.StartSize = new ValueRange(0.02f, 0.06f);
            p.StartColor = new ColorRange(new Color(0.6f, 0.85f, 1f, 0.9f), new Color(1f, 1f, 1f, 1f));
            p.ColorOverLifetime = new ColorGradient((0f, Color.Clear), (0.15f, Color.White), (1f, Color.Clear));
            p.MaxParticles = 200;
            p.Texture = Soft.Value;
            p.Blend = BlendMode.Additive;
            p.RenderMode = ParticleRenderMode.Stretched;
            p.LengthScale = 0.06f;
        });
    }

    private static readonly Lazy<PixelImage> WarpTexture = new(() => new PixelImage(64, 128, "Warp").Paint((u, v) =>
    {
        // 0 in the middle column and 1 at both sides. At u = 0.75 edge is 0.5, so the blend below
        // goes 1 - 0.25 = 0.75 of the way to the second colour, which fills the middle.
        var edge = MathF.Abs(u - 0.5f) * 2f;
        var c = Color.Lerp(Color.FromHex("#0B1A3A"), Color.FromHex("#1E4C8A"), 1f - edge * edge);
        // u is scaled far more than v, so the noise changes quickly across the image and slowly
        // along it, which draws it out into streaks.
        var streak = Noise.Fbm(new Vector3(u * 24f, v * 1.5f, 0.2f), 71, 3);
        // Noise up to 0.4375 adds nothing. At 0.75 the clamp gives 0.5, the square 0.25 and the
        // final weight 0.15, so only the peaks stand out.
        c += Color.FromHex("#6FB8FF") * MathF.Pow(Math.Clamp(streak * 1.6f - 0.7f, 0f, 1f), 2f) * 0.6f;
        return c with { A = 1f };
    }));

    /// <summary>Puts the object and everything under it on the layer.</summary>
    public static void SetLayer(SceneObject root, int layer)
    {
        root.Layer = layer;
        foreach (var child in root.Children) SetLayer(child, layer);
    }
}
