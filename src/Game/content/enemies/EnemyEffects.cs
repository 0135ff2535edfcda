/*
 * Builds the template for a one-shot explosion from three particle systems: the core on the root,
 * sparks and smoke on children. Explosion picks the numbers and sets each system's extra curve or
 * stretch, while Configure applies the settings the three share. The size index feeds one scale
 * for sizes and some speeds, and a separate step for particle counts.
 */
using Drom.Enemy;
using Zephrane.Engine;

namespace Drom.Content;

/// <summary>The one-shot explosions of enemy ships: a flash, a fireball of sparks and a smoke puff; bigger with the index.</summary>
public static class EnemyEffects
{
    public static ObjectTemplate Explosion(string id, int size) => new(id, root =>
    {
        // Sizes 0, 1 and 2 scale to 1, 1.45 and 1.9; the core's burst grows alongside from 18 to
        // 26 to 34 particles.
        var scale = 1f + 0.45f * size;
        root.Add<PlayOnceParticleEffect>(e =>
        {
            e.Id = id;
            e.InitialPoolSize = 6;
            e.WaitOffset = 0.2f;
        });
        var core = root.Add<ParticleSystem>(p => Configure(p, 0.45f, 0.5f * scale, 0.9f * scale, new Color(1f, 0.95f, 0.7f, 1f), new Color(1f, 0.6f, 0.2f, 1f),
            (0f, 18 + 8 * size), BlendMode.Additive, new ValueRange(0.5f, 1.6f * scale), ParticleRenderMode.Billboard));
        core.SizeOverLifetime = new LinearCurve((0f, 0.6f), (0.3f, 1f), (1f, 0.1f));
        var sparks = SceneObject.Create("Sparks", root).Add<ParticleSystem>(p => Configure(p, 0.6f, 0.05f * scale, 0.12f * scale,
            new Color(1f, 0.9f, 0.5f, 1f), new Color(1f, 0.45f, 0.15f, 1f), (0f, 24 + 12 * size), BlendMode.Additive, new ValueRange(3f, 7f * scale),
            ParticleRenderMode.Stretched));
        sparks.LengthScale = 0.06f;
        // Smoke bursts 0.05 after the rest and lives up to 1.1, so it ends last, at about 1.15
        // seconds.
        var smoke = SceneObject.Create("Smoke", root).Add<ParticleSystem>(p => Configure(p, 1.1f, 0.35f * scale, 0.8f * scale,
            new Color(0.35f, 0.3f, 0.3f, 0.6f), new Color(0.2f, 0.2f, 0.22f, 0.5f), (0.05f, 6 + 3 * size), BlendMode.Alpha, new ValueRange(0.2f, 0.8f),
            ParticleRenderMode.Billboard));
        smoke.SizeOverLifetime = new LinearCurve((0f, 0.5f), (1f, 1.6f));
    });

    private static void Configure(ParticleSystem p, float lifetime, float minSize, float maxSize, Color a, Color b, (float Time, int Count) burst,
        BlendMode blend, ValueRange speed, ParticleRenderMode mode)
    {
        p.Looping = false;
        p.PlayOnAwake = false;
        p.Duration = lifetime;
        p.StartLifetime = new ValueRange(lifetime * 0.6f, lifetime);
        p.StartSpeed = speed;
        p.StartSize = new ValueRange(minSize, maxSize);
        p.StartColor = new ColorRange(a, b);
        p.ColorOverLifetime = new ColorGradient((0f, Color.White), (0.6f, new Color(1f, 1f, 1f, 0.7f)), (1f, Color.Clear));
        // With no steady rate, the single burst is the only source of particles.
        p.RateOverTime = 0f;
        p.Bursts = [new ParticleBurst(burst.Time, burst.Count)];
        p.Shape = ParticleShape.Sphere;
        p.ShapeRadius = 0.15f;
        p.SimulationSpace = ParticleSimulationSpace.World;
        // Sparks need the most: 48 at size 2 and 60 at size 3, but size 4 would ask for 72.
        p.MaxParticles = 64;
        p.Blend = blend;
        p.RenderMode = mode;
    }
}
