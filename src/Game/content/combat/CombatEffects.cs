/*
 * Builds one-shot particle effects as templates that other content adds to the catalogue under an
 * id. Muzzle, Impact and Explosion each list their layers as Burst calls; Effect wraps that list
 * in a template and adds the PlayOnceParticleEffect component carrying the id. Burst turns one
 * layer into a child object with its own particle system. The size curves and the cached colour
 * fades are shared static state, so they must not be altered after they are made.
 */
using System.Numerics;
using Drom.Enemy;
using Zephrane.Engine;

namespace Drom.Main;

/// <summary>
/// One-shot particle effects drawn in code (pooled <see cref="PlayOnceParticleEffect"/> templates): muzzle
/// flashes and impacts per damage type, and explosions.
/// </summary>
public static class CombatEffects
{
    /// <summary>
    /// Completed with the name of a damage type. PlayerCombatContent builds the same text when it
    /// registers an effect and when a projectile refers to it, so both sides must use the constant.
    /// </summary>
    public const string MuzzlePrefix = "PlayOnce_Muzzle_";
    public const string ImpactPrefix = "PlayOnce_Impact_";
    public const string ExplosionSmall = "PlayOnce_Explosion_Small";
    public const string ExplosionNuclear = "PlayOnce_Explosion_Nuclear";
    public const string PlayerExplosion = "PlayOnce_Explosion_Player";

    // Curves never change once made: the copies of an effect in its pool, and effects of one colour, share them.
    private static readonly LinearCurve Grow = new((0f, 0.5f), (0.3f, 1f), (1f, 1.2f));
    private static readonly LinearCurve Shrink = LinearCurve.Line(1f, 0.2f);
    /// <summary>
    /// The key includes the additive flag as well as the colour, because the same colour gets
    /// different alpha values in the two blend modes.
    /// </summary>
    private static readonly Dictionary<(Color, bool), ColorGradient> Fades = new();

    /// <summary>A quick flare where the shot leaves the gun.</summary>
    public static ObjectTemplate Muzzle(string id, Color color) => Effect(id, root =>
    {
        Burst(root, "Flare", color, count: 2, life: (0.06f, 0.09f), speed: (0f, 0.2f), size: (0.35f, 0.5f), shape: ParticleShape.Point);
        Burst(root, "Sparks", color, count: 5, life: (0.08f, 0.16f), speed: (2f, 4f), size: (0.05f, 0.09f), shape: ParticleShape.Cone, stretched: true);
    });

    /// <summary>Sparks and a brief glow where a shot hits.</summary>
    public static ObjectTemplate Impact(string id, Color color) => Effect(id, root =>
    {
        Burst(root, "Glow", color, count: 1, life: (0.1f, 0.16f), speed: (0f, 0f), size: (0.5f, 0.7f), shape: ParticleShape.Point);
        Burst(root, "Sparks", color, count: 9, life: (0.15f, 0.32f), speed: (1.5f, 4.5f), size: (0.04f, 0.08f), shape: ParticleShape.Sphere, stretched: true);
    });

    /// <summary>A fireball with flying debris; <paramref name="scale"/> 1 is a small ship.</summary>
    public static ObjectTemplate Explosion(string id, Color color, float scale) => Effect(id, root =>
    {
        Burst(root, "Flash", new Color(1f, 0.95f, 0.8f), count: 2, life: (0.12f, 0.2f), speed: (0f, 0f), size: (1.4f * scale, 1.9f * scale), shape: ParticleShape.Point);
        // Counts are scaled and then cut to whole numbers: at scale 0.7 the fire has 9 particles
        // (from 9.8), the debris 15 and the smoke 4.
        Burst(root, "Fire", color, count: (int)(14 * scale), life: (0.35f, 0.7f), speed: (0.6f * scale, 2.2f * scale), size: (0.35f * scale, 0.7f * scale), shape: ParticleShape.Sphere, grow: true);
        Burst(root, "Debris", new Color(1f, 0.8f, 0.45f), count: (int)(22 * scale), life: (0.4f, 0.9f), speed: (2f * scale, 6f * scale), size: (0.04f, 0.09f), shape: ParticleShape.Sphere, stretched: true);
        // The smoke is the one layer with alpha blending. Added light can only brighten what is
        // behind it, so dark smoke needs normal blending to cover anything.
        Burst(root, "Smoke", new Color(0.35f, 0.3f, 0.35f), count: (int)(6 * scale), life: (0.7f, 1.2f), speed: (0.2f, 0.8f * scale), size: (0.6f * scale, 1f * scale), shape: ParticleShape.Sphere, grow: true, additive: false);
    });

    private static ObjectTemplate Effect(string id, Action<SceneObject> parts) => new(id, root =>
    {
        // The layers come first, so the child particle systems already exist when the component
        // that goes with them is added.
        parts(root);
        root.Add<PlayOnceParticleEffect>(e =>
        {
            e.Id = id;
            e.WaitOffset = 0.1f;
            e.InitialPoolSize = 5;
        });
    });

    /// <summary>
    /// The gradient is computed from the key k and not from the parameters. The static lambda
    /// therefore captures nothing, and the cached value depends on its key alone.
    /// </summary>
    private static ColorGradient Fade(Color color, bool additive) => SharedCurves.Get(Fades, (color, additive), static k => new ColorGradient(
        (0f, Color.Lerp(k.Item1, Color.White, 0.6f).WithAlpha(k.Item2 ? 1f : 0.6f)),
        (0.35f, k.Item1.WithAlpha(k.Item2 ? 0.85f : 0.4f)),
        (1f, k.Item1.WithAlpha(0f))));

    private static void Burst(SceneObject root, string name, Color color, int count, (float Min, float Max) life, (float Min, float Max) speed,
        (float Min, float Max) size, ParticleShape shape, bool stretched = false, bool grow = false, bool additive = true)
    {
        var child = SceneObject.Create(name, root);
        child.Add<ParticleSystem>(p =>
        {
            p.Duration = MathF.Max(0.05f, life.Max);
            p.Looping = false;
            p.PlayOnAwake = false;
            p.Shape = shape;
            p.ShapeRadius = 0.05f;
            p.ShapeAngle = 25f;
            p.RateOverTime = 0f;
            // At least one particle, since a small scale can cut a count down to zero.
            p.Bursts = [new ParticleBurst(0f, Math.Max(1, count))];
            p.StartLifetime = new ValueRange(life.Min, life.Max);
            p.StartSpeed = new ValueRange(speed.Min, speed.Max);
            p.StartSize = new ValueRange(size.Min, size.Max);
            p.SizeOverLifetime = grow ? Grow : Shrink;
            p.ColorOverLifetime = Fade(color, additive);
            // World space lets particles already emitted stay where they are if the effect's
            // object moves.
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.Blend = additive ? BlendMode.Additive : BlendMode.Alpha;
            if (stretched)
            {
                p.RenderMode = ParticleRenderMode.Stretched;
                p.LengthScale = 0.05f;
            }
            // Twice the burst leaves headroom, with a floor of 4 for tiny bursts: a count of 1
            // gives 4, a count of 9 gives 18.
            p.MaxParticles = Math.Max(4, count * 2);
        });
        _ = Vector3.Zero;
    }
}
