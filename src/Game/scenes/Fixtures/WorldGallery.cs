using System.Numerics;
using Zephrane.Engine;

namespace Drom.Scenes.Fixtures;

/// <summary>
/// Test fixture "WorldGallery": a lit fighter and two enemies over a fogged planet with an atmosphere
/// and a ring, a starfield, engine flames, a looping explosion, laser lines and a small star map with
/// glow sprites, under one perspective camera.
/// </summary>
public static class WorldGallery
{
    public const string SceneName = "WorldGallery";

    public static void Register(SceneRegistry registry) => registry.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        RenderSettings.AmbientLight = new Color(0.16f, 0.18f, 0.27f);
        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(0.05f, 0.06f, 0.15f);
        RenderSettings.FogStartDistance = 18f;
        RenderSettings.FogEndDistance = 70f;

        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(0f, 0f, -16f);
        cameraObject.Add<Camera>(c =>
        {
            c.FieldOfView = 55f;
            c.NearClip = 0.5f;
            c.FarClip = 200f;
            c.BackgroundColor = new Color(0.01f, 0.012f, 0.03f);
        });

        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(new Vector3(0.5f, -0.55f, 0.68f)), Vector3.UnitY);
        sun.Add<Light>(l =>
        {
            l.Color = new Color(1f, 0.95f, 0.88f);
            l.Intensity = 1.2f;
        });

        BuildStarfield(scene);
        var planet = BuildPlanet(scene);
        BuildStarMap(scene);
        var player = BuildPlayer(scene);
        var enemyA = BuildEnemy(scene, "Enemy A", new Vector3(-2.6f, 5.6f, 0f), new Color(0.72f, 0.18f, 0.22f));
        var enemyB = BuildEnemy(scene, "Enemy B", new Vector3(2.4f, 1.6f, 0f), new Color(0.45f, 0.2f, 0.62f));
        BuildExplosion(scene, new Vector3(1.5f, 2.5f, -0.4f));

        var motion = scene.CreateObject("Gallery Motion").Add<GalleryMotion>();
        motion.Player = player;
        motion.Planet = planet;
        motion.Enemies = [enemyA, enemyB];
    }

    private static void BuildStarfield(Scene scene)
    {
        var backdrop = scene.CreateObject("Starfield");
        backdrop.Transform.Position = new Vector3(0f, 0f, 90f);
        backdrop.Add<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Plane(72f, 128f);
            r.Material = new Material("Starfield")
            {
                Shading = ShadingMode.Unlit,
                MainTexture = GalleryTextures.Starfield(512, 910, 17),
                ReceivesFog = false,
            };
        });

        var drift = scene.CreateObject("Star Drift");
        drift.Transform.Position = new Vector3(0f, 4f, 30f);
        drift.Transform.Rotation = Transform.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        drift.Add<ParticleSystem>(p =>
        {
            p.Shape = ParticleShape.Box;
            p.ShapeBoxSize = new Vector3(40f, 30f, 50f);
            p.RateOverTime = 14f;
            p.StartLifetime = new ValueRange(12f, 18f);
            p.StartSpeed = new ValueRange(1.5f, 4.5f);
            p.StartSize = new ValueRange(0.08f, 0.28f);
            p.StartColor = new ColorRange(new Color(0.7f, 0.8f, 1f, 0.8f), new Color(1f, 0.95f, 0.85f, 1f));
            p.ColorOverLifetime = new ColorGradient((0f, Color.Clear), (0.08f, Color.White), (0.9f, Color.White), (1f, Color.Clear));
            p.MaxParticles = 400;
            p.AutoRandomSeed = false;
            p.Seed = 7;
            p.Blend = BlendMode.Additive;
            p.RenderMode = ParticleRenderMode.Stretched;
            p.LengthScale = 0.12f;
        });
    }

    private static SceneObject BuildPlanet(Scene scene)
    {
        var root = scene.CreateObject("Planet");
        root.Transform.Position = new Vector3(7f, 12.5f, 30f);
        root.Transform.Rotation = Transform.EulerToQuaternion(new Vector3(-18f, 0f, 22f));

        var body = SceneObject.Create("Surface", root);
        body.Add<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Sphere(6f, 64, 40);
            r.Material = new Material("Planet Surface")
            {
                MainTexture = GalleryTextures.Planet(512, 256, 3),
            };
            r.Material.SetFloat(ShaderProperty.Specular, 0.12f);
            r.Material.SetColor(ShaderProperty.RimColor, new Color(0.35f, 0.6f, 1f, 0.35f));
            r.Material.SetFloat(ShaderProperty.RimPower, 3f);
        });

        var atmosphere = SceneObject.Create("Atmosphere", root);
        atmosphere.Add<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Sphere(6.55f, 64, 40);
            r.Material = new Material("Atmosphere") { Shading = ShadingMode.Rim, Blend = BlendMode.Additive };
            r.Material.SetColor(ShaderProperty.RimColor, new Color(0.35f, 0.65f, 1f, 1f));
            r.Material.SetFloat(ShaderProperty.RimPower, 2.2f);
        });

        var ring = SceneObject.Create("Ring", root);
        ring.Transform.LocalRotation = Transform.EulerToQuaternion(new Vector3(72f, 0f, 0f));
        ring.Add<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Ring(8f, 12.5f, 96);
            r.Material = new Material("Planet Ring")
            {
                Blend = BlendMode.Alpha,
                DoubleSided = true,
                MainTexture = GalleryTextures.RingBands(4, 256, 5),
            };
            r.Material.SetFloat(ShaderProperty.Specular, 0f);
        });
        return root;
    }

    private static void BuildStarMap(Scene scene)
    {
        var glow = new Sprite(GalleryTextures.Glow(64)) { PixelsPerUnit = 32f };
        var selector = new Sprite(GalleryTextures.SelectorRing(128)) { PixelsPerUnit = 64f };
        Vector3[] positions = [new(-4.2f, -1.6f, 6f), new(-3.0f, 0.8f, 8f), new(-4.8f, 3.0f, 10f), new(-3.4f, 5.2f, 12f)];
        Color[] colors = [new(0.3f, 0.9f, 0.6f), new(1f, 0.6f, 0.25f), new(0.5f, 0.55f, 1f), new(0.95f, 0.35f, 0.6f)];
        for (var i = 0; i < positions.Length; i++)
        {
            var planet = scene.CreateObject("Map Planet " + i);
            planet.Transform.Position = positions[i];
            var color = colors[i];
            planet.Add<MeshRenderer>(r =>
            {
                r.Mesh = MeshFactory.Sphere(0.45f, 24, 16);
                r.Material = new Material("Map Planet") { BaseColor = color, EmissionColor = color * 0.15f };
                r.Material.SetColor(ShaderProperty.RimColor, color.WithAlpha(0.6f));
            });
            var halo = SceneObject.Create("Glow", planet);
            halo.Transform.LocalPosition = new Vector3(0f, 0f, 0.3f);
            halo.Add<SpriteRenderer>(s =>
            {
                s.Sprite = glow;
                s.Facing = SpriteFacing.Billboard;
                s.Blend = BlendMode.Additive;
                s.Color = color.WithAlpha(0.55f);
            });
            if (i == 1)
            {
                var ring = SceneObject.Create("Selector", planet);
                ring.Add<SpriteRenderer>(s =>
                {
                    s.Sprite = selector;
                    s.Color = new Color(0.6f, 1f, 0.95f, 0.9f);
                    s.Blend = BlendMode.Additive;
                });
            }
        }
        for (var i = 0; i + 1 < positions.Length; i++)
        {
            var link = scene.CreateObject("Map Link " + i);
            var a = positions[i];
            var b = positions[i + 1];
            var d = Vector3.Normalize(b - a);
            link.Add<LineRenderer>(l =>
            {
                l.SetPositions([a + d * 0.7f, b - d * 0.7f]);
                l.StartWidth = 0.07f;
                l.EndWidth = 0.07f;
                l.StartColor = new Color(0.5f, 0.9f, 1f, 0.85f);
                l.EndColor = new Color(0.5f, 0.9f, 1f, 0.35f);
            });
        }
    }

    private static SceneObject BuildPlayer(Scene scene)
    {
        var root = scene.CreateObject("Player Ship");
        root.Transform.Position = new Vector3(0f, -4.6f, 0f);
        var hullMaterial = new Material("Player Hull") { BaseColor = new Color(0.78f, 0.82f, 0.9f) };
        hullMaterial.SetFloat(ShaderProperty.Specular, 0.6f);
        hullMaterial.SetColor(ShaderProperty.RimColor, new Color(0.4f, 0.7f, 1f, 0.25f));
        var wingMaterial = new Material("Player Wings") { BaseColor = new Color(0.24f, 0.27f, 0.36f) };
        wingMaterial.SetFloat(ShaderProperty.Specular, 0.45f);
        var accentMaterial = new Material("Player Accent") { BaseColor = new Color(0.9f, 0.25f, 0.2f), EmissionColor = new Color(0.35f, 0.05f, 0.02f) };
        var glassMaterial = new Material("Cockpit") { BaseColor = new Color(0.05f, 0.12f, 0.2f), EmissionColor = new Color(0.05f, 0.35f, 0.5f) };
        glassMaterial.SetFloat(ShaderProperty.Specular, 1f);
        glassMaterial.SetColor(ShaderProperty.RimColor, new Color(0.5f, 0.9f, 1f, 0.8f));
        var engineMaterial = new Material("Engine") { BaseColor = new Color(0.2f, 0.2f, 0.24f), EmissionColor = new Color(1f, 0.45f, 0.1f) };

        Part(root, "Hull", ShipMeshes.FighterHull, hullMaterial, Vector3.Zero);
        Part(root, "Wings", ShipMeshes.FighterWings, wingMaterial, new Vector3(0f, 0f, 0.06f));
        Part(root, "Wing Stripes", ShipMeshes.FighterStripes, accentMaterial, new Vector3(0f, 0f, -0.06f));
        var cockpit = Part(root, "Cockpit", MeshFactory.Sphere(0.5f, 24, 16), glassMaterial, new Vector3(0f, 0.42f, -0.22f));
        cockpit.Transform.LocalScale = new Vector3(0.34f, 0.95f, 0.32f);
        foreach (var x in new[] { -0.36f, 0.36f })
        {
            var nozzle = Part(root, "Engine", MeshFactory.Cylinder(0.14f, 0.34f, 16), engineMaterial, new Vector3(x, -1.02f, 0.02f));
            var flame = SceneObject.Create("Flame", root);
            flame.Transform.LocalPosition = new Vector3(x, -1.2f, 0.02f);
            flame.Transform.LocalRotation = Transform.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
            flame.Add<ParticleSystem>(p =>
            {
                p.Shape = ParticleShape.Cone;
                p.ShapeRadius = 0.07f;
                p.ShapeAngle = 6f;
                p.RateOverTime = 90f;
                p.StartLifetime = new ValueRange(0.18f, 0.32f);
                p.StartSpeed = new ValueRange(4f, 6f);
                p.StartSize = new ValueRange(0.28f, 0.4f);
                p.SizeOverLifetime = LinearCurve.Line(1f, 0.2f);
                p.ColorOverLifetime = new ColorGradient(
                    (0f, new Color(0.75f, 0.9f, 1f, 1f)), (0.25f, new Color(1f, 0.75f, 0.3f, 0.9f)), (1f, new Color(1f, 0.2f, 0.05f, 0f)));
                p.SimulationSpace = ParticleSimulationSpace.World;
                p.AutoRandomSeed = false;
                p.Seed = x < 0 ? 11u : 12u;
                p.Blend = BlendMode.Additive;
            });
            _ = nozzle;
        }

        foreach (var x in new[] { -0.95f, 0.95f })
        {
            var laser = SceneObject.Create("Laser", root);
            laser.Add<LineRenderer>(l =>
            {
                l.UseWorldSpace = false;
                l.SetPositions([new Vector3(x, 0.1f, -0.1f), new Vector3(x, 3.5f, -0.1f), new Vector3(x, 7.5f, -0.1f)]);
                l.StartWidth = 0.14f;
                l.EndWidth = 0.04f;
                l.StartColor = new Color(0.6f, 1f, 1f, 1f);
                l.EndColor = new Color(0.1f, 0.4f, 1f, 0f);
                l.Blend = BlendMode.Additive;
            });
        }
        return root;
    }

    private static MeshRenderer BuildEnemy(Scene scene, string name, Vector3 position, Color color)
    {
        var root = scene.CreateObject(name);
        root.Transform.Position = position;
        root.Transform.Rotation = Transform.EulerToQuaternion(new Vector3(0f, 0f, 180f));
        var hull = new Material(name + " Hull") { BaseColor = color };
        hull.SetFloat(ShaderProperty.Specular, 0.5f);
        hull.SetFloat(ShaderProperty.Damage, 0f);
        var glow = new Material(name + " Glow") { BaseColor = Color.Black, EmissionColor = new Color(1f, 0.35f, 0.5f) };
        var body = Part(root, "Hull", ShipMeshes.RaiderHull, hull, Vector3.Zero);
        Part(root, "Eye", MeshFactory.Sphere(0.22f, 16, 12), glow, new Vector3(0f, 0.25f, -0.2f));
        return body.GetComponent<MeshRenderer>()!;
    }

    private static void BuildExplosion(Scene scene, Vector3 position)
    {
        var root = scene.CreateObject("Explosion");
        root.Transform.Position = position;
        var sparks = root.Add<ParticleSystem>(p =>
        {
            p.Duration = 0.9f;
            p.Shape = ParticleShape.Sphere;
            p.ShapeRadius = 0.15f;
            p.RateOverTime = 0f;
            p.Bursts = [new ParticleBurst(0f, 70)];
            p.StartLifetime = new ValueRange(0.6f, 1.3f);
            p.StartSpeed = new ValueRange(1.5f, 5.5f);
            p.StartSize = new ValueRange(0.1f, 0.22f);
            p.Gravity = new Vector3(0f, -1.5f, 0f);
            p.ColorOverLifetime = new ColorGradient(
                (0f, new Color(1f, 1f, 0.85f, 1f)), (0.3f, new Color(1f, 0.7f, 0.2f, 1f)), (1f, new Color(0.9f, 0.15f, 0.05f, 0f)));
            p.SizeOverLifetime = LinearCurve.Line(1f, 0.4f);
            p.RenderMode = ParticleRenderMode.Stretched;
            p.LengthScale = 0.09f;
            p.AutoRandomSeed = false;
            p.Seed = 21;
        });
        var flash = SceneObject.Create("Flash", root);
        flash.Add<ParticleSystem>(p =>
        {
            p.Duration = 0.9f;
            p.Shape = ParticleShape.Point;
            p.RateOverTime = 0f;
            p.Bursts = [new ParticleBurst(0f, 3, 2, 0.12f)];
            p.StartLifetime = new ValueRange(0.5f, 0.8f);
            p.StartSpeed = new ValueRange(0f, 0.4f);
            p.StartSize = new ValueRange(1.6f, 2.6f);
            p.SizeOverLifetime = new LinearCurve((0f, 0.4f), (0.3f, 1f), (1f, 1.3f));
            p.ColorOverLifetime = new ColorGradient(
                (0f, new Color(1f, 0.9f, 0.6f, 0.9f)), (0.4f, new Color(1f, 0.45f, 0.15f, 0.5f)), (1f, new Color(0.4f, 0.1f, 0.1f, 0f)));
            p.AutoRandomSeed = false;
            p.Seed = 22;
        });
        _ = sparks;
    }

    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 localPosition)
    {
        var part = SceneObject.Create(name, parent);
        part.Transform.LocalPosition = localPosition;
        part.Add<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = material;
        });
        return part;
    }

    /// <summary>Moves the gallery: the fighter banks and bobs, the planet turns, enemies flash as if hit.</summary>
    private sealed class GalleryMotion : Behaviour
    {
        private float _time;

        public SceneObject? Player;
        public SceneObject? Planet;
        public MeshRenderer[] Enemies = [];

        protected override void OnStart()
        {
            // Fill the sky at once instead of waiting for the drift to arrive.
            var drift = SceneManager.FindAll<ParticleSystem>().FirstOrDefault(p => p.Name == "Star Drift");
            drift?.Emit(160);
            Advance(0f);
        }

        protected override void OnUpdate() => Advance(GameEngine.Current.Time.DeltaTime);

        private void Advance(float dt)
        {
            _time += dt;
            var t = _time + 0.9f;
            if (Player is not null)
            {
                Player.Transform.Position = new Vector3(MathF.Sin(t * 0.7f) * 0.8f, -4.6f + MathF.Sin(t * 1.3f) * 0.15f, 0f);
                Player.Transform.Rotation = Transform.EulerToQuaternion(new Vector3(-14f, MathF.Cos(t * 0.7f) * 26f, 0f));
            }
            if (Planet is not null && Planet.ChildCount > 0)
            {
                Planet.GetChild(0).Transform.LocalRotation = Transform.EulerToQuaternion(new Vector3(0f, t * 6f, 0f));
            }
            for (var i = 0; i < Enemies.Length; i++)
            {
                var e = Enemies[i];
                if (e == null) continue;
                var phase = (t * 1.4f + i * 0.5f) % 1f;
                e.SetFloat(ShaderProperty.Damage, phase < 0.12f ? 1f - phase / 0.12f : 0f);
                e.Transform.Parent!.LocalRotation = Transform.EulerToQuaternion(new Vector3(18f, MathF.Sin(t + i) * 20f, 180f));
            }
        }
    }
}
