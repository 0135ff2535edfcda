using System.Numerics;
using Drom.Enemy.Collectable;
using Drom.Mission;
using Drom.Scenes.Fixtures;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.Tweening;

namespace Drom.Main;

/// <summary>
/// The mission backgrounds, drawn in code: three 3D landscape sets (canyon outposts, industrial blocks with lit
/// windows, crystal spires) of ten rooms, a floor and two border pieces each, the still space backdrops "Space" to
/// "Space3" and the planet scenes "1Planet" to "2Planets3". Every look is seeded from its id.
/// </summary>
public static class BackgroundContent
{
    /// <summary>
    /// Depth of the landscape's ground (14 from the background camera): about where the planet's fog starts, so it
    /// lies under a light haze and the pieces rising from it towards the camera stay clear.
    /// </summary>
    public const float GroundZ = -6f;
    public const float RoomLength = 5.5f;
    public const float RoomWidth = 16f;
    public const float FloorLength = 24f;

    public static readonly string[] SpaceIds = ["Space", "Space1", "Space2", "Space3"];
    public static readonly string[] PlanetIds = ["1Planet", "1Planet1", "1Planet2", "1Planet3", "2Planets", "2Planets1", "2Planets2", "2Planets3"];

    public static void AddTo(AssetCatalogueContent content)
    {
        for (var set = 1; set <= 3; set++)
        {
            var n = set;
            for (var i = 1; i <= 10; i++)
            {
                var id = $"LS{n}_TS{i}";
                Add(content, content.RoomScrollableRefs, "bg/room/" + id, id, o => Room(o, id, n));
            }
            var floor = $"LS{n}_Floor";
            Add(content, content.FloorScrollableRefs, "bg/floor/" + floor, floor, o => Floor(o, floor, n));
            foreach (var (side, sign) in new[] { ("BL1", -1f), ("BR1", 1f) })
            {
                var border = $"LS{n}_{side}";
                Add(content, content.BorderScrollableRefs, "bg/border/" + border, border, o => Border(o, border, n, sign));
            }
        }
        foreach (var id in SpaceIds) Add(content, content.SpaceBackgroundRefs, "bg/space/" + id, id, o => SpaceScene(o, id, 0));
        foreach (var id in PlanetIds) Add(content, content.SpacePlanetBackgroundRefs, "bg/planet/" + id, id, o => SpaceScene(o, id, id.StartsWith('2') ? 2 : 1));
    }

    private static void Add(AssetCatalogueContent content, List<TemplateData> rows, string key, string id, Action<SceneObject> build)
    {
        rows.Add(new TemplateData { Id = id, TemplateRef = key });
        content.GeneratedTemplates[key] = new ObjectTemplate(id, build);
    }

    /// <summary>A seed that depends only on the id's characters (string hashes vary between runs).</summary>
    public static int StableSeed(string id)
    {
        unchecked
        {
            var h = 2166136261u;
            foreach (var c in id) h = (h ^ c) * 16777619u;
            return (int)(h & 0x7FFFFFFF);
        }
    }

    // ---- 3D landscape ---------------------------------------------------------------------------------------

    private sealed record SetLook(Material Ground, Material Rock, Material Hull, Material Accent, Material Glow, Material Floor);

    private static readonly Dictionary<int, SetLook> Looks = new();

    private static SetLook Look(int set)
    {
        lock (Looks)
        {
            if (Looks.TryGetValue(set, out var look)) return look;
            look = set switch
            {
                1 => new SetLook(
                    Lit("Canyon Ground", Color.FromHex("#8A5A3C"), LandscapeTextures.Rock(128, 11, Color.FromHex("#B07850"), Color.FromHex("#5A3422"))),
                    Lit("Canyon Rock", Color.FromHex("#A0664A"), LandscapeTextures.Rock(128, 12, Color.FromHex("#C48A62"), Color.FromHex("#6B3C28"))),
                    Lit("Outpost Hull", Color.FromHex("#C9CED6"), LandscapeTextures.Panels(128, 13, Color.FromHex("#D8DDE4"), Color.FromHex("#8E96A3"), Color.FromHex("#FFB347"))),
                    Lit("Outpost Accent", Color.FromHex("#E4572E"), null),
                    Glow("Outpost Light", Color.FromHex("#FFC15E")),
                    Lit("Canyon Floor", Color.FromHex("#7A4A32"), LandscapeTextures.Dunes(256, 14, Color.FromHex("#9A6444"), Color.FromHex("#4C2A1C")))),
                2 => new SetLook(
                    Lit("Plating", Color.FromHex("#4B5563"), LandscapeTextures.Panels(128, 21, Color.FromHex("#5E6875"), Color.FromHex("#333A45"), Color.FromHex("#3A4250"))),
                    Lit("Concrete", Color.FromHex("#A3ABB8"), LandscapeTextures.Panels(128, 22, Color.FromHex("#B8C0CC"), Color.FromHex("#6B7280"), Color.FromHex("#FFB347"))),
                    Lit("Block Windows", Color.White, LandscapeTextures.Windows(128, 23, Color.FromHex("#2B313B"), Color.FromHex("#FFD98A"), Color.FromHex("#7FD4FF")), emission: new Color(0.18f, 0.16f, 0.12f)),
                    Lit("Pipes", Color.FromHex("#A36A2C"), null),
                    Glow("Beacon", Color.FromHex("#FF4D5E")),
                    Lit("Industrial Floor", Color.FromHex("#3B414B"), LandscapeTextures.Grid(256, 24, Color.FromHex("#424955"), Color.FromHex("#262B33"), Color.FromHex("#5DE0FF")))),
                _ => new SetLook(
                    Lit("Frost Ground", Color.FromHex("#5C6F8F"), LandscapeTextures.Rock(128, 31, Color.FromHex("#7C91B3"), Color.FromHex("#34415A"))),
                    Lit("Dark Rock", Color.FromHex("#5A6884"), LandscapeTextures.Rock(128, 32, Color.FromHex("#7A88A6"), Color.FromHex("#333C52"))),
                    Crystal("Crystal", Color.FromHex("#8EE8FF"), new Color(0.1f, 0.35f, 0.5f)),
                    Crystal("Violet Crystal", Color.FromHex("#C79BFF"), new Color(0.3f, 0.12f, 0.5f)),
                    Glow("Crystal Core", Color.FromHex("#B8F6FF")),
                    Lit("Frost Floor", Color.FromHex("#4C5C7A"), LandscapeTextures.Dunes(256, 34, Color.FromHex("#6A7FA3"), Color.FromHex("#2A3450")))),
            };
            Looks[set] = look;
            return look;
        }
    }

    private static Material Lit(string name, Color color, PixelImage? texture, Color? emission = null)
    {
        var m = new Material(name) { BaseColor = color, MainTexture = texture, EmissionColor = emission ?? Color.Black };
        m.SetFloat(ShaderProperty.Specular, 0.15f);
        return m;
    }

    private static Material Glow(string name, Color color) =>
        new(name) { BaseColor = color, EmissionColor = color, Shading = ShadingMode.Unlit };

    private static Material Crystal(string name, Color color, Color emission)
    {
        var m = new Material(name) { BaseColor = color, EmissionColor = emission };
        m.SetFloat(ShaderProperty.Specular, 0.9f);
        m.SetColor(ShaderProperty.RimColor, color.WithAlpha(0.8f));
        m.SetFloat(ShaderProperty.RimPower, 2.5f);
        return m;
    }

    /// <summary>One room: its origin is its bottom edge; it spans <see cref="RoomLength"/> upwards.</summary>
    public static void Room(SceneObject root, string id, int set)
    {
        root.Add<ScrollableObject>(s => { s.Id = id; s.YSize = RoomLength; s.YOutOfFieldOffset = RoomLength; });
        foreach (var (material, mesh) in Pieces(id, () => RoomParts(id, set)))
        {
            SceneObject.Create(material.Name, root).Add<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
        }
    }

    // Every copy of a piece shares its meshes: they depend only on the piece's id.
    private static readonly Dictionary<string, List<(Material, Mesh)>> PieceMeshes = new(StringComparer.Ordinal);

    private static List<(Material, Mesh)> Pieces(string id, Func<Dictionary<Material, List<(Mesh, Matrix4x4)>>> build)
    {
        lock (PieceMeshes)
        {
            if (PieceMeshes.TryGetValue(id, out var built)) return built;
            built = new List<(Material, Mesh)>();
            foreach (var (material, list) in build()) built.Add((material, Mesh.Combine(id + " " + material.Name, list.ToArray())));
            PieceMeshes[id] = built;
            return built;
        }
    }

    private static Dictionary<Material, List<(Mesh, Matrix4x4)>> RoomParts(string id, int set)
    {
        var look = Look(set);
        var random = new Random(StableSeed(id));
        var parts = new Dictionary<Material, List<(Mesh, Matrix4x4)>>();
        void Add(Material m, Mesh mesh, Matrix4x4 placement) => (parts.TryGetValue(m, out var l) ? l : parts[m] = new()).Add((mesh, placement));
        void Put(Material m, Mesh mesh, Vector3 at, Vector3 scale, float turn = 0f) =>
            Add(m, mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationZ(turn) * Matrix4x4.CreateTranslation(at));
        float R(float a, float b) => a + (float)random.NextDouble() * (b - a);
        Mesh Shaded(Mesh mesh, float shade) => Tinted(mesh, new Color(shade, shade, shade, 1f));
        var rocks = 0;
        Mesh Boulder() => Unit.Boulder(id + "#" + rocks++);

        // The room's ground: tiles a little longer than the room, so neighbours overlap without seams.
        Add(look.Ground, Tiles(RoomWidth, RoomLength + 0.05f, 2f, random, 0.12f), Matrix4x4.CreateTranslation(0f, RoomLength * 0.5f, GroundZ));
        switch (set)
        {
            case 1:
                // Canyon walls of piled boulders on both sides, scorched patches and loose rocks, an outpost in the open middle.
                foreach (var side in new[] { -1f, 1f })
                {
                    for (var k = 0; k < 4; k++)
                    {
                        var h = R(2.4f, 6.4f);
                        Put(look.Rock, Boulder(), new Vector3(side * R(2.7f, 4.6f), R(0.3f, 5.2f), GroundZ), new Vector3(R(1.6f, 2.8f), R(1.6f, 2.8f), h), R(-0.6f, 0.6f));
                    }
                }
                for (var k = 0; k < random.Next(3, 7); k++)
                {
                    var r = R(0.12f, 0.32f);
                    Put(look.Rock, Boulder(), new Vector3(R(-2.6f, 2.6f), R(0.2f, 5.3f), GroundZ - r * 0.2f), new Vector3(r * 2f, r * 2f, r * 1.4f), R(0f, 6f));
                }
                for (var k = 0; k < random.Next(1, 3); k++)
                {
                    var r = R(0.35f, 0.8f);
                    Put(look.Ground, Shaded(MeshFactory.Cylinder(0.5f, 1f, 16), 0.55f), new Vector3(R(-2.2f, 2.2f), R(0.6f, 4.9f), GroundZ - 0.01f), new Vector3(r * 2f, r * 2f * R(0.7f, 1f), 0.02f));
                }
                var domes = random.Next(1, 4);
                var previous = (Vector3?)null;
                for (var k = 0; k < domes; k++)
                {
                    var r = R(0.3f, 0.6f);
                    var at = new Vector3(R(-1.8f, 1.8f), R(0.8f, 4.7f), GroundZ);
                    Put(look.Hull, Unit.Sphere, at, new Vector3(r * 2f, r * 2f, r * 1.4f));
                    Put(look.Accent, Unit.Cylinder, at + new Vector3(0f, 0f, -0.04f), new Vector3(r * 2.15f, r * 2.15f, 0.16f));
                    Put(look.Glow, Unit.Box, at + new Vector3(0f, 0f, -r * 0.72f), new Vector3(0.18f, 0.18f, 0.1f));
                    if (previous is { } from)
                    {
                        // A walkway between neighbouring domes.
                        var d = new Vector2(at.X - from.X, at.Y - from.Y);
                        var mid = (at + from) * 0.5f + new Vector3(0f, 0f, -0.08f);
                        Put(look.Hull, Unit.Box, mid, new Vector3(d.Length(), 0.16f, 0.16f), MathF.Atan2(d.Y, d.X));
                    }
                    previous = at;
                }
                if (random.NextDouble() < 0.7)
                {
                    var at = new Vector3(R(-1.8f, 1.8f), R(1f, 4.5f), GroundZ);
                    Put(look.Hull, Unit.Cylinder, at + new Vector3(0f, 0f, -1.2f), new Vector3(0.16f, 0.16f, 2.4f));
                    Put(look.Accent, Unit.Box, at + new Vector3(0f, 0f, -1.9f), new Vector3(0.7f, 0.08f, 0.08f));
                    Put(look.Glow, Unit.Sphere, at + new Vector3(0f, 0f, -2.5f), new Vector3(0.22f));
                }
                var pad = new Vector3(R(-1.8f, 1.8f), R(1f, 4.5f), GroundZ - 0.08f);
                Put(look.Accent, Unit.Cylinder, pad, new Vector3(0.9f, 0.9f, 0.12f));
                Put(look.Hull, Unit.Cylinder, pad + new Vector3(0f, 0f, -0.07f), new Vector3(0.6f, 0.6f, 0.04f));
                for (var k = 0; k < 4; k++)
                {
                    var a = k * MathF.PI * 0.5f + 0.4f;
                    Put(look.Glow, Unit.Box, pad + new Vector3(MathF.Cos(a) * 0.4f, MathF.Sin(a) * 0.4f, -0.08f), new Vector3(0.08f, 0.08f, 0.05f));
                }
                break;
            case 2:
                // Blocks in two rows with lit windows, roof plant and pipes between them, beacons on the tallest roofs,
                // lane lights along the ground.
                for (var row = 0; row < 2; row++)
                {
                    var x = -RoomWidth * 0.5f + R(0.2f, 0.8f);
                    while (x < RoomWidth * 0.5f - 1f)
                    {
                        var w = R(1.2f, 2.8f);
                        var h = R(1f, 4.8f) * (MathF.Abs(x) < 2.5f ? 0.45f : 1f);
                        var y = row == 0 ? R(0.6f, 1.8f) : R(3.4f, 4.8f);
                        var depth = R(1.2f, 2f);
                        var cx = x + w * 0.5f;
                        Put(look.Hull, Unit.Box, new Vector3(cx, y, GroundZ - h * 0.5f), new Vector3(w, depth, h));
                        Put(look.Rock, Unit.Box, new Vector3(cx, y, GroundZ - h - 0.06f), new Vector3(w + 0.1f, depth + 0.1f, 0.12f));
                        for (var k = 0; k < random.Next(1, 4); k++)
                        {
                            var unit = new Vector3(R(0.2f, 0.5f), R(0.2f, 0.5f), R(0.12f, 0.3f));
                            var at = new Vector3(cx + R(-0.5f, 0.5f) * (w - unit.X), y + R(-0.5f, 0.5f) * (depth - unit.Y), GroundZ - h - 0.12f - unit.Z * 0.5f);
                            Put(look.Rock, Shaded(MeshFactory.Box(1f), R(0.6f, 0.85f)), at, unit);
                        }
                        if (h > 3.5f) Put(look.Glow, Unit.Sphere, new Vector3(cx, y, GroundZ - h - 0.2f), new Vector3(0.2f));
                        x += w + R(0.3f, 1.2f);
                    }
                }
                for (var k = 0; k < 2; k++)
                {
                    Put(look.Accent, Unit.Box, new Vector3(0f, R(0.5f, 5f), GroundZ - R(0.3f, 1f)), new Vector3(RoomWidth, 0.22f, 0.22f));
                }
                for (var k = 0; k < 6; k++)
                {
                    foreach (var side in new[] { -1f, 1f })
                        Put(look.Glow, Unit.Box, new Vector3(side * 0.9f, (k + 0.5f) * RoomLength / 6f, GroundZ - 0.02f), new Vector3(0.1f, 0.28f, 0.04f));
                }
                break;
            default:
                // Crystal spires in clusters on lumpy dark rock, loose shards between them.
                var clusters = random.Next(3, 6);
                for (var c = 0; c < clusters; c++)
                {
                    var centre = new Vector2(R(-4.2f, 4.2f), R(0.5f, 5f));
                    Put(look.Rock, Boulder(), new Vector3(centre, GroundZ), new Vector3(R(1.6f, 2.6f), R(1.4f, 2.2f), 1.4f), R(0f, 6f));
                    var spires = random.Next(3, 7);
                    for (var s = 0; s < spires; s++)
                    {
                        var h = R(0.8f, MathF.Abs(centre.X) > 2.4f ? 3.8f : 1.8f);
                        var at = new Vector3(centre + new Vector2(R(-0.8f, 0.8f), R(-0.6f, 0.6f)), GroundZ - h * 0.5f);
                        var tilt = Matrix4x4.CreateRotationX(R(-0.35f, 0.35f)) * Matrix4x4.CreateRotationY(R(-0.35f, 0.35f));
                        var crystal = s % 3 == 0 ? look.Accent : look.Hull;
                        Add(crystal, Unit.Spire, Matrix4x4.CreateScale(R(0.25f, 0.5f), R(0.25f, 0.5f), h) * tilt * Matrix4x4.CreateTranslation(at));
                    }
                    Put(look.Glow, Unit.Sphere, new Vector3(centre, GroundZ - 0.5f), new Vector3(0.3f));
                }
                for (var k = 0; k < random.Next(4, 9); k++)
                {
                    var h = R(0.2f, 0.5f);
                    var at = new Vector3(R(-3f, 3f), R(0.2f, 5.3f), GroundZ - h * 0.4f);
                    var tilt = Matrix4x4.CreateRotationX(R(-0.7f, 0.7f)) * Matrix4x4.CreateRotationY(R(-0.7f, 0.7f));
                    Add(k % 2 == 0 ? look.Accent : look.Hull, Unit.Spire, Matrix4x4.CreateScale(h * 0.4f, h * 0.4f, h) * tilt * Matrix4x4.CreateTranslation(at));
                }
                break;
        }
        return parts;
    }

    /// <summary>
    /// Ground of square tiles in the camera's plane, centred on the origin: each tile a quarter-turned copy of the
    /// texture in its own shade, so a wide surface is neither stretched nor an obvious repeat.
    /// </summary>
    private static Mesh Tiles(float width, float length, float tile, Random random, float shadeSpread)
    {
        int columns = (int)MathF.Ceiling(width / tile), rows = (int)MathF.Ceiling(length / tile);
        float sx = width / columns, sy = length / rows;
        var parts = new (Mesh, Matrix4x4)[columns * rows];
        for (var y = 0; y < rows; y++)
        {
            for (var x = 0; x < columns; x++)
            {
                var shade = 1f - shadeSpread * (float)random.NextDouble();
                var placement = Matrix4x4.CreateRotationZ(random.Next(4) * MathF.PI * 0.5f) * Matrix4x4.CreateScale(sx, sy, 1f)
                    * Matrix4x4.CreateTranslation((x + 0.5f) * sx - width * 0.5f, (y + 0.5f) * sy - length * 0.5f, 0f);
                parts[y * columns + x] = (Tinted(MeshFactory.Plane(), new Color(shade, shade, shade, 1f)), placement);
            }
        }
        return Mesh.Combine("Tiles", parts);
    }

    private static Mesh Tinted(Mesh mesh, Color color)
    {
        mesh.SetColor(color);
        return mesh;
    }

    /// <summary>A floor: a long ground plane under the rooms, seen through the gaps and fading into the haze.</summary>
    public static void Floor(SceneObject root, string id, int set)
    {
        var look = Look(set);
        root.Add<ScrollableObject>(s =>
        {
            s.Id = id;
            s.YSize = FloorLength;
            // Centred on its position, so it is gone once its top edge has passed well below the deepest view.
            s.YOutOfFieldOffset = FloorLength * 0.5f + 8f;
        });
        foreach (var (material, mesh) in Pieces(id, () => new()
        {
            [look.Floor] = [(Tiles(RoomWidth * 3f, FloorLength + 0.1f, 4f, new Random(StableSeed(id)), 0.3f), Matrix4x4.CreateTranslation(0f, 0f, GroundZ + 1.6f))],
        }))
        {
            SceneObject.Create("Ground", root).Add<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
        }
    }

    /// <summary>A side wall beside the play area on wide screens.</summary>
    public static void Border(SceneObject root, string id, int set, float side)
    {
        var look = Look(set);
        root.Add<ScrollableObject>(s => { s.Id = id; s.YSize = RoomLength; s.YOutOfFieldOffset = RoomLength; });
        foreach (var (material, mesh) in Pieces(id, () =>
        {
            var random = new Random(StableSeed(id));
            var parts = new List<(Mesh, Matrix4x4)>();
            for (var k = 0; k < 3; k++)
            {
                var h = 2f + (float)random.NextDouble() * 3f;
                var at = new Vector3(side * 9.5f, (k + 0.5f) * RoomLength / 3f, GroundZ);
                // Industrial walls stay blocks; the rocky sets pile boulders.
                parts.Add(set == 2
                    ? (Unit.Box, Matrix4x4.CreateScale(2.4f, RoomLength / 3f + 0.05f, h) * Matrix4x4.CreateTranslation(at - new Vector3(0f, 0f, h * 0.5f)))
                    : (Unit.Boulder(id + "#" + k), Matrix4x4.CreateScale(3f, RoomLength / 3f + 0.8f, h * 2f) * Matrix4x4.CreateTranslation(at)));
            }
            return new() { [look.Rock] = parts };
        }))
        {
            SceneObject.Create("Wall", root).Add<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
        }
    }

    // ---- still space scenes -----------------------------------------------------------------------------------

    private static readonly Dictionary<string, PixelImage> Backdrops = new(StringComparer.Ordinal);

    /// <summary>A nebula-and-stars backdrop with zero, one or two lit planets before it.</summary>
    public static void SpaceScene(SceneObject root, string id, int planets)
    {
        var seed = StableSeed(id);
        PixelImage backdrop;
        lock (Backdrops)
        {
            if (!Backdrops.TryGetValue(id, out backdrop!)) Backdrops[id] = backdrop = SpaceTextures.Nebula(384, 683, seed);
        }
        SceneObject.Create("Backdrop", root).With(o =>
        {
            o.Transform.LocalPosition = new Vector3(0f, 0f, 60f);
            o.Add<MeshRenderer>(r =>
            {
                r.Mesh = Unit.Plane;
                r.Material = new Material(id + " Sky") { Shading = ShadingMode.Unlit, MainTexture = backdrop, ReceivesFog = false };
            });
            o.Transform.LocalScale = new Vector3(72f, 128f, 1f);
        });
        var random = new Random(seed);
        for (var i = 0; i < planets; i++)
        {
            var big = i == 0;
            var radius = big ? 5f + (float)random.NextDouble() * 3f : 1.6f + (float)random.NextDouble() * 1.4f;
            var x = (random.NextDouble() < 0.5 ? -1f : 1f) * (big ? 6f + (float)random.NextDouble() * 3f : 3f + (float)random.NextDouble() * 4f);
            var y = big ? -6f + (float)random.NextDouble() * 18f : 8f + (float)random.NextDouble() * 10f;
            SpacePlanet(root, id + "_" + i, new Vector3(x, y, big ? 40f : 48f), radius, seed + i * 31, random.NextDouble() < 0.45);
        }
    }

    /// <summary>Seconds of one full turn of a planet's surface at speed 1.</summary>
    public const float PlanetTurnSeconds = 150f;

    // The surface turns about the planet's tilted axis; copies of one background do not turn in step.
    private static void AddPlanetSpin(SceneObject planet, Transform surface)
    {
        var offset = AnimatorParameter.Hash(IdleAnimatorBase.AnimatorParameterOffset);
        var speed = AnimatorParameter.Hash(IdleAnimatorBase.AnimatorParameterSpeed);
        var graph = new AnimatorGraph("PlanetIdle")
            .AddFloat(IdleAnimatorBase.AnimatorParameterOffset)
            .AddFloat(IdleAnimatorBase.AnimatorParameterSpeed, 1f);
        graph.AddState("Idle", PlanetTurnSeconds, loop: true).Animate(Ease.Linear, (a, _) =>
        {
            var phase = a.StateTime / PlanetTurnSeconds * a.GetFloat(speed) + a.GetFloat(offset);
            phase -= MathF.Floor(phase);
            surface.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, phase * 2f * MathF.PI);
        });
        graph.DefaultState = "Idle";
        planet.Add<Animator>(a => a.Graph = graph);
        planet.Add<PlanetRotatorAnimator>();
    }

    private static void SpacePlanet(SceneObject root, string name, Vector3 position, float radius, int seed, bool ring)
    {
        var palette = SpaceTextures.PlanetPalette(seed);
        var planet = SceneObject.Create(name, root);
        planet.Transform.LocalPosition = position;
        planet.Transform.LocalRotation = Transform.EulerToQuaternion(new Vector3(-20f + seed % 40, 0f, -25f + seed % 50));
        var surface = SceneObject.Create("Surface", planet);
        AddPlanetSpin(planet, surface.Transform);
        surface.Add<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Sphere(radius, 48, 32);
            r.Material = new Material(name + " Surface") { MainTexture = SpaceTextures.PlanetSurface(256, 128, seed, palette), ReceivesFog = false };
            r.Material.SetFloat(ShaderProperty.Specular, 0.1f);
            r.Material.SetColor(ShaderProperty.RimColor, palette.Rim.WithAlpha(0.4f));
            r.Material.SetFloat(ShaderProperty.RimPower, 3f);
        });
        SceneObject.Create("Atmosphere", planet).Add<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Sphere(radius * 1.08f, 48, 32);
            r.Material = new Material(name + " Atmosphere") { Shading = ShadingMode.Rim, Blend = BlendMode.Additive, ReceivesFog = false };
            r.Material.SetColor(ShaderProperty.RimColor, palette.Rim);
            r.Material.SetFloat(ShaderProperty.RimPower, 2.4f);
        });
        if (!ring) return;
        SceneObject.Create("Ring", planet).With(o =>
        {
            o.Transform.LocalRotation = Transform.EulerToQuaternion(new Vector3(70f, 0f, 0f));
            o.Add<MeshRenderer>(r =>
            {
                r.Mesh = MeshFactory.Ring(radius * 1.35f, radius * 2.1f, 96);
                r.Material = new Material(name + " Ring") { Blend = BlendMode.Alpha, DoubleSided = true, MainTexture = GalleryTextures.RingBands(4, 256, seed), ReceivesFog = false };
                r.Material.SetFloat(ShaderProperty.Specular, 0f);
            });
        });
    }

    private static SceneObject With(this SceneObject obj, Action<SceneObject> build)
    {
        build(obj);
        return obj;
    }

    /// <summary>Unit meshes shared by every piece (combined into each piece's own mesh).</summary>
    private static class Unit
    {
        public static readonly Mesh Box = MeshFactory.Box(1f);
        public static readonly Mesh Sphere = MeshFactory.Sphere(0.5f, 14, 10);
        public static readonly Mesh Cylinder = Rotated(MeshFactory.Cylinder(0.5f, 1f, 12));
        public static readonly Mesh Spire = Spike();
        public static readonly Mesh Plane = FacingCamera(MeshFactory.Plane(1f, 1f, 8, 8));

        /// <summary>A lumpy rock of unit size, its shape stable per key.</summary>
        public static Mesh Boulder(string key) => Drom.Content.Shapes.Rock(0.5f, key);

        // The factory's cylinder stands along y; the landscape's "up" is -z.
        private static Mesh Rotated(Mesh mesh) => Mesh.Combine(mesh.Name, (mesh, Matrix4x4.CreateRotationX(MathF.PI * 0.5f)));

        private static Mesh FacingCamera(Mesh mesh) => mesh;

        // A six-sided crystal: a prism with a pointed top towards the camera, unit size along z.
        private static Mesh Spike()
        {
            var outline = new List<Vector2>();
            for (var i = 0; i < 6; i++)
            {
                var a = i * MathF.PI / 3f;
                outline.Add(new Vector2(MathF.Cos(a) * 0.5f, MathF.Sin(a) * 0.5f));
            }
            var prism = MeshFactory.Extrude(outline, 0.8f);
            var tip = MeshFactory.Sphere(0.5f, 6, 4);
            return Mesh.Combine("Spire", (prism, Matrix4x4.CreateTranslation(0f, 0f, 0.1f)), (tip, Matrix4x4.CreateScale(0.95f, 0.95f, 0.6f) * Matrix4x4.CreateTranslation(0f, 0f, -0.3f)));
        }
    }
}
