/*
 * Builds the effect objects below a player ship's root and hands each to the component that works
 * with it: the speed streaks and the four overcharge rings go to the collectable handler, the
 * bubble to the super shield, and the magnet's handler receives the ship data. Streaks and rings
 * start inactive, so they stay unseen until something activates them. Materials are created on
 * each call, so ships don't share them.
 */
using System.Numerics;
using Drom.Player;
using Drom.Weapons;
using Vellmar.Collision;
using Zephrane.Engine;

namespace Drom.Content;

/// <summary>
/// What the pick-ups and specials show on a player ship model: the speed streaks, the overcharge glows, the super
/// shield's bubble and the magnet's trigger circle (its radius is set from the ship's magnet range at start).
/// </summary>
public static class ShipPickupParts
{
    public static void AddTo(SceneObject root, PlayerShipData data, CollectableHandler collectables, SuperShield shield)
    {
        var speed = SceneObject.Create("Speed Effect", root);
        speed.Transform.LocalPosition = new Vector3(0f, -0.6f, 0.05f);
        // Turns the emitter's forward axis to the ship's local down, so the streaks leave from the
        // tail.
        speed.Transform.LocalRotation = Transform.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        speed.Add<ParticleSystem>(p =>
        {
            p.Shape = ParticleShape.Cone;
            p.ShapeRadius = 0.35f;
            p.ShapeAngle = 4f;
            p.RateOverTime = 60f;
            p.StartLifetime = new ValueRange(0.15f, 0.3f);
            p.StartSpeed = new ValueRange(8f, 12f);
            p.StartSize = new ValueRange(0.05f, 0.09f);
            p.RenderMode = ParticleRenderMode.Stretched;
            p.LengthScale = 0.12f;
            p.ColorOverLifetime = new ColorGradient((0f, new Color(0.7f, 0.95f, 1f, 0.9f)), (1f, new Color(0.3f, 0.6f, 1f, 0f)));
            // Emitted streaks stay in the world instead of moving along with the ship, which makes
            // them trail behind it.
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.Blend = BlendMode.Additive;
        });
        speed.SetActive(false);
        collectables.SpeedEffect = speed;

        var glows = new SceneObject[4];
        for (var i = 0; i < glows.Length; i++)
        {
            // Each ring is brighter and wider than the one before: strengths 0.35, 0.55, 0.75 and
            // 0.95, with outer radii from 0.62 to 0.74.
            var strength = 0.35f + 0.2f * i;
            var glow = SceneObject.Create("Overcharge " + (i + 1), root);
            // With additive blending a black base adds nothing, so only the emission shows.
            var material = new Material("Overcharge Glow " + (i + 1)) { BaseColor = Color.Black, EmissionColor = Color.FromHex("#FFC94A") * strength, Blend = BlendMode.Additive };
            material.SetFloat(ShaderProperty.Damage, 0f);
            BossArt.Part(glow, "Ring", MeshFactory.Ring(0.55f, 0.62f + 0.04f * i, 48), material, new Vector3(0f, 0f, -0.1f));
            glow.SetActive(false);
            glows[i] = glow;
        }
        // The order matters: index 0 holds the dimmest ring and index 3 the brightest.
        collectables.OverchargeEffects = glows;

        var bubble = SceneObject.Create("Super Shield", root);
        var bubbleMaterial = new Material("Super Shield") { Shading = ShadingMode.Rim, Blend = BlendMode.Additive };
        bubbleMaterial.SetColor(ShaderProperty.RimColor, Color.FromHex("#7FD8FF"));
        bubbleMaterial.SetFloat(ShaderProperty.RimPower, 1.8f);
        BossArt.Part(bubble, "Bubble", MeshFactory.Sphere(1.05f, 32, 20), bubbleMaterial, Vector3.Zero);
        shield.Bubble = bubble;

        var magnet = SceneObject.Create("Magnet", root);
        magnet.Layer = Layers.NameToLayer("Magnet");
        magnet.Add<CircleCollider2D>(c => c.IsTrigger = true);
        magnet.Add<ColliderListener2D>();
        magnet.Add<MagnetHandler>(m => m.PlayerShipData = data);
    }
}
