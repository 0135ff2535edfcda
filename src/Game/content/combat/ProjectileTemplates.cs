using System.Numerics;
using Drom.Weapons;
using Vellmar.Collision;
using Zephrane.Engine;

namespace Drom.Main;

/// <summary>How a shot looks; the colour comes from its damage type (player) or its colour suffix (enemies).</summary>
public enum ProjectileLook
{
    Shot,
    Sphere,
    SphereSmall,
    Rocket,
    Orb,
    Bullet,
    Bolt,
    Blob,
    Needle,
    Shard,
    Nuke,
}

/// <summary>
/// Projectile templates drawn in code: a glowing sprite on the game plane (a lit body with an exhaust for
/// rockets), a trigger circle with its contact relay, a kinematic body and the mover. Meshes, materials and
/// textures are shared by every copy of a look and colour, so thousands of shots cost no per-copy assets.
/// </summary>
public static class ProjectileTemplates
{
    private static readonly Dictionary<(ProjectileLook, int, bool), (Mesh Mesh, Material Material)> Visuals = new();
    private static readonly object Gate = new();
    // Curves never change once made: every exhaust and trail of a colour shares one set, which stays in cache for
    // all the missiles in flight instead of one copy per missile.
    private static readonly LinearCurve ExhaustSize = LinearCurve.Line(1f, 0.1f);
    private static readonly LinearCurve TrailSize = LinearCurve.Line(1f, 0f);
    private static readonly Dictionary<Color, ColorGradient> ExhaustColors = new();
    private static readonly Dictionary<Color, ColorGradient> TrailColors = new();

    public static ObjectTemplate Build(string id, ProjectileLook look, Color color, bool homing, bool enemy) =>
        Build(id, look, color, homing, enemy, ProjectileSettings.Default);

    public static ObjectTemplate Build(string id, ProjectileLook look, Color color, bool homing, bool enemy, ProjectileSettings settings)
    {
        ArgumentNullException.ThrowIfNull(id);
        var shape = Shape.Of(look, enemy);
        var (mesh, material) = Visual(look, color, shape, enemy);
        var body = look == ProjectileLook.Rocket ? RocketParts(color) : default;
        return new ObjectTemplate(id, root =>
        {
            root.Add<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Kinematic);
            root.Add<CircleCollider2D>(c =>
            {
                c.Radius = shape.Radius;
                c.IsTrigger = true;
            });
            var listener = root.Add<ColliderListener2D>();
            var projectile = root.Add<Projectile>(p =>
            {
                p.FlashOnShootID = settings.FlashOnShootID;
                p.FlashOnImpactID = settings.FlashOnImpactID;
                p.SoundOnShootID = settings.SoundOnShootID;
                p.SoundOnImpactID = settings.SoundOnImpactID;
                p.IsCollidingMultipleTimes = settings.IsCollidingMultipleTimes;
            });
            projectile.ColliderListener = listener;
            // The sprite sits on the turning visual itself (its shift ahead is in the mesh): one object fewer per shot
            // for every move to mark and every draw to place.
            var visual = SceneObject.Create("Visual", root);
            visual.Add<MeshRenderer>(r =>
            {
                r.Mesh = mesh;
                r.Material = material;
            });
            if (body.Hull is not null)
            {
                var hull = SceneObject.Create("Body", visual);
                hull.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
                hull.Add<MeshRenderer>(r =>
                {
                    r.Mesh = body.Hull;
                    r.Material = body.HullMaterial;
                });
                var flame = SceneObject.Create("Exhaust", visual);
                flame.Transform.LocalPosition = new Vector3(0f, -0.2f, 0f);
                flame.Add<ParticleSystem>(p => Exhaust(p, color));
            }
            if (homing && look != ProjectileLook.Rocket)
            {
                var trail = SceneObject.Create("Trail", visual);
                trail.Transform.LocalPosition = new Vector3(0f, -shape.Length * 0.3f, 0f);
                trail.Add<ParticleSystem>(p => Trail(p, color, shape.Width));
            }
            if (homing && settings.HomingMissile)
            {
                root.Add<HomingMissileMover>();
            }
            else
            {
                var mover = root.Add<ProjectileMover>();
                mover.RotatingTransform = visual.Transform;
            }
        });
    }

    /// <summary>The textures of the shot looks built so far (every one of the content once it has loaded).</summary>
    public static List<PixelImage> Textures()
    {
        lock (Gate)
        {
            var textures = new List<PixelImage>(Visuals.Count);
            foreach (var (_, material) in Visuals.Values)
            {
                if (material.MainTexture is { } texture) textures.Add(texture);
            }
            return textures;
        }
    }

    /// <summary>The sprite of a look, shared across templates of the same colour and side.</summary>
    private static (Mesh, Material) Visual(ProjectileLook look, Color color, Shape shape, bool enemy)
    {
        var key = (look, color.GetHashCode(), enemy);
        lock (Gate)
        {
            if (Visuals.TryGetValue(key, out var found)) return found;
            var mesh = MeshFactory.Plane(shape.Width * 3.4f, shape.Length * 1.7f);
            // Ahead of the collider by the look's shift, and a little toward the camera.
            var shift = new Vector3(0f, shape.Forward, -0.05f);
            var vertices = mesh.Vertices;
            for (var i = 0; i < vertices.Length; i++) vertices[i] += shift;
            mesh.MarkChanged();
            // Enemy shots are blended over the scene with a dark rim, so they stay readable over bright ground and
            // never wash out into it as added light does; the player's own fire glows.
            var material = new Material("Shot " + look + " " + color + (enemy ? " enemy" : ""))
            {
                Shading = ShadingMode.Unlit,
                Blend = enemy ? BlendMode.Alpha : BlendMode.Additive,
                MainTexture = enemy ? RimmedTexture(look, color) : GlowTexture(look, color),
                ReceivesFog = false,
                DoubleSided = true,
            };
            var made = (mesh, material);
            Visuals[key] = made;
            return made;
        }
    }

    private static (Mesh? Hull, Material? HullMaterial) RocketParts(Color color)
    {
        var nose = new[]
        {
            new Vector2(0f, 0.26f), new Vector2(0.05f, 0.16f), new Vector2(0.055f, -0.12f), new Vector2(0.1f, -0.2f),
            new Vector2(0.1f, -0.24f), new Vector2(-0.1f, -0.24f), new Vector2(-0.1f, -0.2f), new Vector2(-0.055f, -0.12f), new Vector2(-0.05f, 0.16f),
        };
        var hull = MeshFactory.Extrude(nose, 0.09f, 0.025f);
        var material = new Material("Rocket " + color) { BaseColor = new Color(0.72f, 0.74f, 0.8f), EmissionColor = color * 0.25f };
        material.SetFloat(ShaderProperty.Specular, 0.7f);
        material.SetColor(ShaderProperty.RimColor, color.WithAlpha(0.6f));
        return (hull, material);
    }

    private static void Exhaust(ParticleSystem p, Color color)
    {
        p.Shape = ParticleShape.Point;
        p.RateOverTime = 70f;
        p.StartLifetime = new ValueRange(0.12f, 0.22f);
        p.StartSpeed = new ValueRange(0.2f, 0.6f);
        p.StartSize = new ValueRange(0.14f, 0.22f);
        p.SizeOverLifetime = ExhaustSize;
        p.ColorOverLifetime = SharedCurves.Get(ExhaustColors, color,
            static c => new ColorGradient((0f, new Color(1f, 0.95f, 0.8f, 1f)), (0.35f, c.WithAlpha(0.8f)), (1f, c.WithAlpha(0f))));
        p.SimulationSpace = ParticleSimulationSpace.World;
        p.Blend = BlendMode.Additive;
        p.MaxParticles = 40;
    }

    private static void Trail(ParticleSystem p, Color color, float width)
    {
        p.Shape = ParticleShape.Point;
        p.RateOverTime = 45f;
        p.StartLifetime = new ValueRange(0.15f, 0.25f);
        p.StartSpeed = 0f;
        p.StartSize = new ValueRange(width * 1.2f, width * 1.8f);
        p.SizeOverLifetime = TrailSize;
        p.ColorOverLifetime = SharedCurves.Get(TrailColors, color, static c => new ColorGradient((0f, c.WithAlpha(0.7f)), (1f, c.WithAlpha(0f))));
        p.SimulationSpace = ParticleSimulationSpace.World;
        p.Blend = BlendMode.Additive;
        p.MaxParticles = 24;
    }

    // A white-hot core inside a coloured halo; the alpha is the glow's falloff.
    private static PixelImage GlowTexture(ProjectileLook look, Color color)
    {
        var (w, h) = look is ProjectileLook.Sphere or ProjectileLook.SphereSmall or ProjectileLook.Orb or ProjectileLook.Blob or ProjectileLook.Nuke ? (48, 48) : (24, 64);
        var image = new PixelImage(w, h, "shot_" + look);
        image.Paint((u, v) =>
        {
            var p = new Vector2(u * 2f - 1f, 1f - v * 2f);
            var d = Distance(look, p);
            var core = Math.Clamp(1f - MathF.Max(d, 0f) / 0.08f, 0f, 1f);
            var halo = MathF.Exp(-MathF.Max(d, 0f) * 4f) * (d < 0f ? 1f : 0.9f);
            if (look == ProjectileLook.Orb) halo *= 0.75f + 0.25f * MathF.Cos(MathF.Atan2(p.Y, p.X) * 6f);
            // Faded out toward the sprite's border, so the quad's edge never shows.
            var border = Math.Clamp(MathF.Min(1f - MathF.Abs(p.X), 1f - MathF.Abs(p.Y)) * 4f, 0f, 1f);
            var alpha = Math.Clamp(MathF.Max(core, halo), 0f, 1f) * border;
            // A thin white-hot centre; the rest of the body and the halo carry the colour at full strength.
            var inner = d < 0f ? Math.Clamp(-d * 4f - 0.3f, 0f, 0.85f) : 0f;
            var shade = Color.Lerp(color * 1.15f, Color.White, MathF.Max(inner, core * 0.25f));
            return new Color(shade.R, shade.G, shade.B, alpha);
        });
        return image;
    }

    // The enemy sprite: the same white-hot core and coloured body inside a dark rim, then a faint coloured haze.
    private static PixelImage RimmedTexture(ProjectileLook look, Color color)
    {
        const float rim = 0.09f;
        var (w, h) = look is ProjectileLook.Sphere or ProjectileLook.SphereSmall or ProjectileLook.Orb or ProjectileLook.Blob or ProjectileLook.Nuke ? (48, 48) : (24, 64);
        var image = new PixelImage(w, h, "enemy_shot_" + look);
        var dark = new Color(color.R * 0.12f, color.G * 0.12f, color.B * 0.12f);
        image.Paint((u, v) =>
        {
            var p = new Vector2(u * 2f - 1f, 1f - v * 2f);
            var d = Distance(look, p);
            var border = Math.Clamp(MathF.Min(1f - MathF.Abs(p.X), 1f - MathF.Abs(p.Y)) * 4f, 0f, 1f);
            if (d < 0f)
            {
                var inner = Math.Clamp(-d * 4f - 0.2f, 0f, 0.9f);
                var body = Color.Lerp(color * 1.1f, Color.White, inner);
                // Antialiased into the rim over the body's last pixels.
                var edge = Math.Clamp(-d / 0.03f, 0f, 1f);
                var shade = Color.Lerp(dark, body, edge);
                return new Color(shade.R, shade.G, shade.B, border);
            }
            if (d < rim)
            {
                var fade = Math.Clamp((rim - d) / 0.03f, 0f, 1f);
                var a = MathF.Max(0.88f * fade, 0.4f * MathF.Exp(-(d - rim) * 5f));
                var shade = Color.Lerp(color, dark, fade);
                return new Color(shade.R, shade.G, shade.B, a * border);
            }
            var haze = 0.4f * MathF.Exp(-(d - rim) * 5f) * border;
            return new Color(color.R, color.G, color.B, haze);
        });
        return image;
    }

    // Signed distance of each look in sprite space (-1..1, nose up): negative inside the solid core.
    private static float Distance(ProjectileLook look, Vector2 p) => look switch
    {
        ProjectileLook.Bolt => Capsule(p, 0.62f, 0.2f),
        ProjectileLook.Needle => Capsule(p, 0.78f, 0.1f),
        ProjectileLook.Bullet => Capsule(p, 0.38f, 0.26f),
        ProjectileLook.Shot => Capsule(p, 0.5f, 0.22f),
        ProjectileLook.Shard => (MathF.Abs(p.X) / 0.32f + MathF.Abs(p.Y) / 0.7f - 1f) * 0.3f,
        ProjectileLook.Rocket => Capsule(p, 0.3f, 0.12f) + 0.15f,
        ProjectileLook.Blob => p.Length() - 0.36f + 0.05f * MathF.Sin(MathF.Atan2(p.Y, p.X) * 5f),
        ProjectileLook.Nuke => MathF.Min(p.Length() - 0.32f, MathF.Abs(p.Length() - 0.55f) - 0.04f),
        ProjectileLook.Orb => p.Length() - 0.3f,
        ProjectileLook.SphereSmall => p.Length() - 0.3f,
        _ => p.Length() - 0.36f,
    };

    private static float Capsule(Vector2 p, float halfLength, float radius)
    {
        var y = Math.Clamp(p.Y, -halfLength, halfLength);
        return (p - new Vector2(0f, y)).Length() - radius;
    }

    /// <summary>Sprite size, collider radius and the sprite's shift ahead of the collider per look.</summary>
    private readonly record struct Shape(float Width, float Length, float Radius, float Forward)
    {
        public static Shape Of(ProjectileLook look, bool enemy)
        {
            var shape = look switch
            {
                ProjectileLook.Bolt => new Shape(0.13f, 0.5f, 0.1f, 0.06f),
                ProjectileLook.Needle => new Shape(0.09f, 0.62f, 0.08f, 0.1f),
                ProjectileLook.Bullet => new Shape(0.1f, 0.3f, 0.08f, 0.03f),
                ProjectileLook.Shot => new Shape(0.14f, 0.4f, 0.1f, 0.04f),
                ProjectileLook.Shard => new Shape(0.2f, 0.42f, 0.12f, 0.04f),
                ProjectileLook.Rocket => new Shape(0.22f, 0.5f, 0.14f, -0.05f),
                ProjectileLook.Blob => new Shape(0.28f, 0.46f, 0.18f, 0f),
                ProjectileLook.Nuke => new Shape(0.3f, 0.5f, 0.2f, 0f),
                ProjectileLook.Orb => new Shape(0.3f, 0.5f, 0.17f, 0f),
                ProjectileLook.SphereSmall => new Shape(0.15f, 0.25f, 0.1f, 0f),
                _ => new Shape(0.24f, 0.4f, 0.14f, 0f),
            };
            // Enemy shots read larger and rounder so they stand out against the player's own fire.
            return enemy ? shape with { Width = shape.Width * 1.25f, Length = shape.Length * 1.1f } : shape;
        }
    }
}

/// <summary>The template settings of a projectile: effect and sound ids, repeat hits, missile mover.</summary>
public sealed record ProjectileSettings(
    string FlashOnShootID = "",
    string FlashOnImpactID = "",
    string SoundOnShootID = "",
    string SoundOnImpactID = "",
    bool IsCollidingMultipleTimes = false,
    bool HomingMissile = false)
{
    public static readonly ProjectileSettings Default = new();
}
