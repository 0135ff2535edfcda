/*
 * Builds the templates for enemies, drops and cargo: Template looks up a Family by mesh id, and
 * Build turns it into a scene object with hull, engine glow, collider and weapon slots. The family
 * supplies shape, size, mounts and colours; difficulty only changes tint and glow. Hull and glow
 * meshes are cached by id and shared across difficulties, while their materials are made anew in
 * each Build. CacheLock guards that cache and the single halo material. Family numbers are in hull
 * units, and Build applies Scale where they become world sizes.
 */
using System.Numerics;
using Drom.Enemy;
using Drom.Enemy.Collectable;
using Drom.Main;
using Drom.Weapons;
using Vellmar.Collision;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.Tweening;

namespace Drom.Content;

/// <summary>
/// The pooled mesh variants of enemies, drops and cargo, generated in code: the hull follows the mesh id's
/// family, the colour the difficulty. Ships face down (-y) toward the player; the camera looks along +z.
/// </summary>
public static class EnemyMeshes
{
    public static readonly int[] Difficulties = [1, 2, 3, 4];

    /// <summary>World units per hull unit: the hulls are drawn about one unit across.</summary>
    public const float Scale = 1.5f;

    /// <summary>
    /// Holds hulls under the mesh id and engine glows under the id plus "#glow". Read and written
    /// only under CacheLock.
    /// </summary>
    private static readonly Dictionary<string, Mesh> HullCache = new(StringComparer.Ordinal);
    private static readonly object CacheLock = new();

    /// <summary>The catalogue key of a variant, "{id}_{difficulty}".</summary>
    public static string Key(string id, int difficulty) => AssetManager.EnemyMeshKey(id, difficulty);

    public static ObjectTemplate Template(string id, int difficulty)
    {
        // Looked up once here, outside the lambda, so objects built from this template share one
        // Family. The hull itself is built later, on first use, except that pick-ups make their
        // shape during this lookup.
        var family = Family.Of(id);
        return new ObjectTemplate(Key(id, difficulty), root => Build(root, id, difficulty, family));
    }

    private static void Build(SceneObject root, string id, int difficulty, Family family)
    {
        // Rocks and points gems move on an "Idle" object between the root and the hull: the pool resets the root's
        // placement and the ship's bank hook turns the parent, so only a child keeps its own start turn.
        var idle = IdleKind(id);
        var hullParent = idle == Idle.None ? root : SceneObject.Create("Idle", root);
        var visual = SceneObject.Create("Visual", hullParent);
        visual.Transform.LocalScale = new Vector3(Scale);
        var halo = idle == Idle.Points ? PointsHalo(hullParent) : null;
        if (idle != Idle.None) AddIdleMotion(hullParent, visual.Transform, halo, idle);
        var renderer = visual.Add<MeshRenderer>(r =>
        {
            r.Mesh = Hull(id, family);
            r.Material = HullMaterial(family, difficulty);
        });
        // Glow spheres hang from the root, not from the idle object, so they would not follow an
        // idle turn; the listed rocks and the points gem have no engines.
        if (family.Engines.Length > 0)
        {
            var glow = SceneObject.Create("Engines", root);
            glow.Transform.LocalScale = new Vector3(Scale);
            glow.Add<MeshRenderer>(r =>
            {
                r.Mesh = EngineGlow(id, family);
                r.Material = GlowMaterial(family, difficulty);
            });
        }

        // Enemies are rammed (solid); pick-ups and cargo objectives are flown over (triggers the ship collects through).
        var flownOver = id.StartsWith("Collectable_", StringComparison.Ordinal) || id == "Cargo";
        // Sits on the root, so the circle ignores the tumble and pulse of the hull below. The
        // "dart" radius of 0.32 becomes 0.48 world units.
        var collider = root.Add<CircleCollider2D>(c =>
        {
            c.Radius = family.Radius * Scale;
            c.IsTrigger = flownOver;
        });
        var listener = root.Add<ColliderListener2D>();
        var relation = root.Add<ColliderRelation>();
        var turret = SceneObject.Create("Turret", root);
        var mesh = root.Add<EnemyShipMesh>();
        mesh.Configure(id, difficulty, renderer, collider, listener, relation, turret.Transform, family.FlipRotation);
        for (var i = 0; i < family.Mounts.Length; i++)
        {
            var (position, aim) = family.Mounts[i];
            var slot = SceneObject.Create("Slot_" + (i + 1), turret);
            slot.Transform.LocalPosition = new Vector3(position * Scale, -0.05f);
            var target = SceneObject.Create("Target", slot);
            // Not scaled, unlike the slot's position: the aim is a unit direction, so the target
            // lies one unit from the slot.
            target.Transform.LocalPosition = new Vector3(aim, 0f);
            // Slots are numbered from 1 in the order of the family's mounts, so reordering mounts
            // renames the slots.
            mesh.ShipWeaponSlotData.Add(new ShipWeaponSlotData("Slot_" + (i + 1), slot.Transform, target.Transform));
        }
        mesh.InitialPoolSize = family.PoolSize;
    }

    private enum Idle { None, Rock, Points }

    /// <summary>
    /// Decides by id rather than by family: "Asteroid-" with its hyphen tumbles, only the points
    /// pick-up pulses, and other pick-ups stay still.
    /// </summary>
    private static Idle IdleKind(string id) =>
        id.StartsWith("Asteroid-", StringComparison.Ordinal) ? Idle.Rock : id == "Collectable_Points" ? Idle.Points : Idle.None;

    /// <summary>Seconds of one idle cycle at speed 1: a rock's full tumble, a gem's pulse.</summary>
    public const float RockTumbleSeconds = 14f;
    public const float PointsPulseSeconds = 1.2f;

    // The gem turns a third of a round per pulse (its six facets repeat every sixth), leaning towards the camera.
    private static readonly Quaternion GemLean = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.35f);
    /// <summary>
    /// In hull units: times Scale the halo rests at 0.93, and the pulse moves it between about 0.73
    /// and 1.13.
    /// </summary>
    private const float HaloSize = 0.62f;

    private static void AddIdleMotion(SceneObject holder, Transform hull, Transform? halo, Idle idle)
    {
        // Hashed once here so the per-frame callback can look the parameters up without hashing
        // names. Speed defaults to 1 below: at 0 the cycle would stand still at its offset.
        var offset = AnimatorParameter.Hash(IdleAnimatorBase.AnimatorParameterOffset);
        var speed = AnimatorParameter.Hash(IdleAnimatorBase.AnimatorParameterSpeed);
        var seconds = idle == Idle.Rock ? RockTumbleSeconds : PointsPulseSeconds;
        // The graph is built per object because its animation captures this object's hull and
        // halo; a shared one would move another copy's parts.
        var graph = new AnimatorGraph(idle == Idle.Rock ? "AsteroidIdle" : "PointsIdle")
            .AddFloat(IdleAnimatorBase.AnimatorParameterOffset)
            .AddFloat(IdleAnimatorBase.AnimatorParameterSpeed, 1f);
        var state = graph.AddState("Idle", seconds, loop: true);
        graph.DefaultState = "Idle";
        var tumbleAxis = Vector3.Normalize(new Vector3(0.3f, 1f, 0.2f));
        var scale = new Vector3(Scale);
        // The cycle's phase: own time scaled by the copy's speed, shifted by its offset.
        state.Animate(Ease.Linear, (a, _) =>
        {
            // For a rock, 7 seconds at speed 1 with offset 0.25 give 7 / 14 + 0.25 = 0.75, a turn
            // of 270 degrees about the tilted axis.
            var phase = a.StateTime / seconds * a.GetFloat(speed) + a.GetFloat(offset);
            // Keeps only the fraction, from 0 up to 1, also for a negative phase: -0.25 becomes
            // 0.75.
            phase -= MathF.Floor(phase);
            if (idle == Idle.Rock)
                hull.LocalRotation = Quaternion.CreateFromAxisAngle(tumbleAxis, phase * 2f * MathF.PI);
            else
            {
                // A quarter into the cycle the sine is 1, so the gem stands at 1.1 times Scale,
                // 1.65, and the halo at its largest.
                var pulse = MathF.Sin(phase * 2f * MathF.PI);
                hull.LocalScale = scale * (1f + 0.1f * pulse);
                // Concatenate applies the turn about y first and the lean second, so the gem spins
                // about its own tilted axis. The turn covers 120 degrees per cycle; the jump back
                // to 0 does not show, as the shape repeats every 60.
                hull.LocalRotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, phase * MathF.PI * 2f / 3f), GemLean);
                if (halo is not null) halo.LocalScale = new Vector3(HaloSize * Scale * (1f + 0.22f * pulse));
            }
        });
        holder.Add<Animator>(a => a.Graph = graph);
        if (idle == Idle.Rock) holder.Add<AsteroidsIdleAnimator>();
        else holder.Add<PointsIdleAnimator>();
    }

    private static Material? _haloMaterial;
    private static readonly Mesh HaloQuad = MeshFactory.Plane(1f, 1f);

    /// <summary>A soft additive glow behind a points gem; it does not turn with the stone, so it never shows edge-on.</summary>
    private static Transform PointsHalo(SceneObject holder)
    {
        lock (CacheLock)
        {
            _haloMaterial ??= new Material("Points halo")
            {
                Shading = ShadingMode.Unlit,
                Blend = BlendMode.Additive,
                BaseColor = Color.FromHex("#FFC83D"),
                MainTexture = HaloImage(),
                ReceivesFog = false,
            };
        }
        var halo = SceneObject.Create("Halo", holder);
        // Positive z is farther from the camera, which keeps the glow behind the gem.
        halo.Transform.LocalPosition = new Vector3(0f, 0f, 0.12f);
        halo.Transform.LocalScale = new Vector3(HaloSize * Scale);
        var material = _haloMaterial;
        halo.Add<MeshRenderer>(r =>
        {
            r.Mesh = HaloQuad;
            r.Material = material;
        });
        return halo.Transform;
    }

    private static PixelImage HaloImage() =>
        new PixelImage(64, 64, "Points halo").Paint((u, v) =>
        {
            // Distance from the centre, 0 there and 1 at the edge, capped so that 1 - d does not
            // go below zero; a negative base with a fractional power would give NaN.
            var d = MathF.Min(1f, Vector2.Distance(new Vector2(u, v), new Vector2(0.5f)) * 2f);
            // A bright core falling off smoothly, with four faint rays.
            var core = MathF.Pow(1f - d, 2.6f);
            // Bright within 1/14 of either centre line, fading to the rim. Halfway along a ray d
            // is 0.5: core 0.165 plus ray 0.225 gives about 0.39.
            var ray = MathF.Pow(MathF.Max(0f, 1f - MathF.Min(MathF.Abs(u - 0.5f), MathF.Abs(v - 0.5f)) * 14f), 2f) * (1f - d) * 0.45f;
            var a = Math.Clamp(core + ray, 0f, 1f);
            return new Color(a, a, a, a);
        });

    private static Mesh Hull(string id, Family family)
    {
        lock (CacheLock)
        {
            if (HullCache.TryGetValue(id, out var cached)) return cached;
            var mesh = family.Build(id);
            HullCache[id] = mesh;
            return mesh;
        }
    }

    private static Mesh EngineGlow(string id, Family family)
    {
        lock (CacheLock)
        {
            var key = id + "#glow";
            if (HullCache.TryGetValue(key, out var cached)) return cached;
            var parts = new List<(Mesh, Matrix4x4)>();
            // An engine's x and y are its place and its z the flame's size. The matrices apply
            // left to right, stretch first and then move: for (0, 0.28, 0.07) the centre lands at
            // y 0.28 + 0.042 = 0.322, and at z -0.14 on the camera's side.
            foreach (var engine in family.Engines)
                parts.Add((MeshFactory.Sphere(engine.Z, 10, 6), Matrix4x4.CreateScale(1.1f, 1.8f, 0.6f) * Matrix4x4.CreateTranslation(engine.X, engine.Y + engine.Z * 0.6f, -0.14f)));
            var mesh = Mesh.Combine(key, parts.ToArray());
            HullCache[key] = mesh;
            return mesh;
        }
    }

    // Difficulty tints: steel, cobalt, violet, crimson; the family keeps its own accent.
    private static readonly Color[] DifficultyTint =
    [
        Color.FromHex("#8FA3A0"), Color.FromHex("#3F7BE0"), Color.FromHex("#9B4FE0"), Color.FromHex("#D93A3A"),
    ];

    private static readonly Color[] DifficultyGlow =
    [
        Color.FromHex("#FFB347"), Color.FromHex("#5CE1FF"), Color.FromHex("#FF6BF0"), Color.FromHex("#FF4320"),
    ];

    /// <summary>
    /// Out-of-range difficulties are clamped: 0 reads the first tint, 7 the fourth.
    /// </summary>
    public static Color Tint(int difficulty) => DifficultyTint[Math.Clamp(difficulty, 1, 4) - 1];

    private static Material HullMaterial(Family family, int difficulty)
    {
        // Neutral families keep their main colour at any difficulty; for others the weight is the
        // share of the difficulty tint, 0.8 by default, 0.55 for cruisers and 0.18 for rocks.
        var tint = family.Neutral ? family.Main : Color.Lerp(family.Main, Tint(difficulty), family.TintWeight);
        var material = new Material("Enemy " + family.Name + " " + difficulty) { BaseColor = tint * 0.8f };
        material.SetFloat(ShaderProperty.Specular, family.Specular);
        material.SetColor(ShaderProperty.RimColor, new Color(tint.R, tint.G, tint.B, 0.45f));
        material.SetFloat(ShaderProperty.RimPower, 2.5f);
        material.SetColor(ShaderProperty.DamageColor, Color.White);
        material.SetFloat(ShaderProperty.Damage, 0f);
        if (family.SelfGlow > 0f) material.EmissionColor = tint * family.SelfGlow;
        return material;
    }

    private static Material GlowMaterial(Family family, int difficulty)
    {
        var glow = family.Neutral ? family.Accent : DifficultyGlow[Math.Clamp(difficulty, 1, 4) - 1];
        // Dimmed: at full strength the added engine light saturates to white discs that read as shots.
        var engine = glow * 0.45f;
        return new Material("Enemy glow " + family.Name + " " + difficulty)
        {
            Shading = ShadingMode.Unlit,
            Blend = BlendMode.Additive,
            BaseColor = new Color(engine.R, engine.G, engine.B, 1f),
            EmissionColor = engine,
            ReceivesFog = false,
        };
    }

    /// <summary>A hull family: outline, size, mounts and look.</summary>
    private sealed record Family(
        string Name,
        Func<string, Mesh> Build,
        float Radius,
        (Vector2 Position, Vector2 Aim)[] Mounts,
        Vector3[] Engines,
        Color Main,
        Color Accent,
        float TintWeight = 0.8f,
        float Specular = 0.35f,
        float SelfGlow = 0f,
        bool Neutral = false,
        bool FlipRotation = false,
        int PoolSize = 5)
    {
        private static readonly Vector2 Down = new(0f, -1f);

        /// <summary>
        /// Takes x, y pairs in one flat list and aims each mount down: (-0.3, -0.2, 0.3, -0.2)
        /// makes two. Halving rounds down, so a number without a partner is dropped.
        /// </summary>
        private static (Vector2, Vector2)[] Guns(params float[] xy)
        {
            var mounts = new (Vector2, Vector2)[xy.Length / 2];
            for (var i = 0; i < mounts.Length; i++) mounts[i] = (new Vector2(xy[2 * i], xy[2 * i + 1]), Down);
            return mounts;
        }

        /// <summary>
        /// An id not listed falls to the grey generic arrow, so a mistyped id still builds. Build
        /// and IdleKind also test some of these ids by prefix or name, so renaming one can affect
        /// its trigger and idle motion as well.
        /// </summary>
        public static Family Of(string id) => id switch
        {
            "Easy-1-Mesh" => new("dart", _ => Shapes.Dart(0.42f, 0.5f, 0.3f), 0.32f, Guns(0f, -0.4f), [new(0f, 0.28f, 0.07f)],
                Color.FromHex("#B8C4CF"), Color.FromHex("#FFB347")),
            "Easy-2-Mesh" => new("needle", _ => Shapes.Dart(0.34f, 0.62f, 0.55f), 0.32f, Guns(0f, -0.5f), [new(-0.08f, 0.3f, 0.06f), new(0.08f, 0.3f, 0.06f)],
                Color.FromHex("#C9D3C0"), Color.FromHex("#FFB347")),
            "Normal-Mesh" => new("arrow", _ => Shapes.Arrow(0.55f, 0.62f), 0.4f, Guns(-0.3f, -0.2f, 0.3f, -0.2f), [new(0f, 0.42f, 0.1f)],
                Color.FromHex("#A9B6C6"), Color.FromHex("#FF9A3C")),
            "Formation-1-Mesh" => new("beetle", _ => Shapes.Beetle(0.34f, 0.4f), 0.3f, Guns(0f, -0.45f), [new(-0.15f, 0.38f, 0.07f), new(0.15f, 0.38f, 0.07f)],
                Color.FromHex("#8FC7A0"), Color.FromHex("#FFD166"), PoolSize: 8),
            "Formation-2-Mesh" => new("moth", _ => Shapes.Moth(0.36f, 0.34f), 0.3f, Guns(0f, -0.4f), [new(0f, 0.32f, 0.09f)],
                Color.FromHex("#C7A5E0"), Color.FromHex("#FFD166"), PoolSize: 8),
            "SideShooter-Left-Mesh" => new("side-left", _ => Shapes.SideShooter(0.62f, 0.72f, false), 0.5f,
                [(new Vector2(0.5f, 0.05f), new Vector2(1f, 0f))], [new(-0.2f, 0.55f, 0.11f)], Color.FromHex("#B3A58F"), Color.FromHex("#FF7F3F")),
            "SideShooter-Right-Mesh" => new("side-right", _ => Shapes.SideShooter(0.62f, 0.72f, true), 0.5f,
                [(new Vector2(-0.5f, 0.05f), new Vector2(-1f, 0f))], [new(0.2f, 0.55f, 0.11f)], Color.FromHex("#B3A58F"), Color.FromHex("#FF7F3F"),
                FlipRotation: true),
            "Patrol-Mesh" => new("gunship", _ => Shapes.Gunship(0.75f, 0.85f), 0.6f, Guns(0f, -0.8f, -0.5f, -0.3f, 0.5f, -0.3f),
                [new(-0.28f, 0.72f, 0.12f), new(0.28f, 0.72f, 0.12f)], Color.FromHex("#9BA3AE"), Color.FromHex("#FF8C42")),
            "MiniLong-Mesh" => new("bomber", _ => Shapes.Bomber(0.36f, 0.85f), 0.4f, Guns(0f, -0.8f), [new(-0.12f, 0.78f, 0.08f), new(0.12f, 0.78f, 0.08f)],
                Color.FromHex("#B7B08F"), Color.FromHex("#FFB347")),
            "Interceptor-1-Mesh" => new("swept", _ => Shapes.Swept(0.62f, 0.58f, 0.45f), 0.42f, Guns(-0.2f, -0.35f, 0.2f, -0.35f), [new(0f, 0.45f, 0.1f)],
                Color.FromHex("#A7B9D6"), Color.FromHex("#6CE0FF")),
            "Interceptor-2-Mesh" => new("forward-swept", _ => Shapes.Swept(0.66f, 0.56f, -0.3f), 0.42f, Guns(0f, -0.5f), [new(-0.1f, 0.44f, 0.08f), new(0.1f, 0.44f, 0.08f)],
                Color.FromHex("#B4C8C8"), Color.FromHex("#6CE0FF")),
            "Patrouille-1-Mesh" => Cruiser("cruiser-1", 0.8f, 1.0f, 0, Color.FromHex("#8E99A6")),
            "Patrouille-2-Mesh" => Cruiser("cruiser-2", 0.88f, 0.92f, 1, Color.FromHex("#96A08C")),
            "Patrouille-3-Mesh" => Cruiser("cruiser-3", 0.8f, 1.04f, 2, Color.FromHex("#A0929C")),
            "Patrouille-4-Mesh" => Cruiser("cruiser-4", 0.92f, 0.96f, 3, Color.FromHex("#9C9888")),
            "Kamikaze-1-Mesh" => new("spike", _ => Shapes.Star(0.33f, 0.16f, 5), 0.28f, Guns(0f, -0.35f), [new(0f, 0f, 0.1f)],
                Color.FromHex("#C7AFA0"), Color.FromHex("#FF5A36"), PoolSize: 8),
            "Kamikaze-2-Mesh" => new("urchin", _ => Shapes.Star(0.55f, 0.3f, 8), 0.45f, Guns(0f, 0f), [new(0f, 0f, 0.14f)],
                Color.FromHex("#B99AAE"), Color.FromHex("#FF5A36")),
            "Asteroid-3-Mesh" => Rock("rock-3", 0.42f),
            "Asteroid-4-Mesh" => Rock("rock-4", 0.55f),
            "Asteroid-7-Mesh" => Rock("rock-7", 0.7f),
            "Asteroid-9-Mesh" => Rock("rock-9", 0.85f),
            "Cargo" => new("cargo", _ => Shapes.Cargo(0.55f), 0.55f, [], [new(-0.3f, 0f, 0.06f), new(0.3f, 0f, 0.06f)],
                Color.FromHex("#D9B25B"), Color.FromHex("#7CFFB2"), Neutral: true, Specular: 0.5f),
            "Collectable_Points" => Pickup("points", Shapes.Gem(0.12f), Color.FromHex("#FFC93A"), 0.2f, 24, selfGlow: 0.3f),
            "Collectable_MaxSpeed" => Pickup("speed", Shapes.Chevrons(0.26f), Color.FromHex("#5CE1FF"), 0.3f, 5),
            "Collectable_Shield" => Pickup("shield", Shapes.Hexagon(0.26f), Color.FromHex("#6FA8FF"), 0.3f, 5),
            "Collectable_Overcharge" => Pickup("overcharge", Shapes.Bolt(0.3f), Color.FromHex("#FF9F1C"), 0.3f, 5),
            "Collectable_Health" => Pickup("health", Shapes.Cross(0.26f), Color.FromHex("#FF4D6D"), 0.3f, 5),
            _ => new("generic", _ => Shapes.Arrow(0.5f, 0.55f), 0.4f, Guns(0f, -0.5f), [new(0f, 0.4f, 0.1f)], Color.FromHex("#AAAAAA"), Color.FromHex("#FFB347")),
        };

        /// <summary>
        /// Five guns and three engines are placed from the half sizes. "cruiser-1", 0.8 by 1.0,
        /// gets radius 0.68, a nose gun at (0, -1), a pair at x 0.44 to either side and an outer
        /// pair at 0.68.
        /// </summary>
        private static Family Cruiser(string name, float halfWidth, float halfLength, int variant, Color main) => new(
            name,
            _ => Shapes.Cruiser(halfWidth, halfLength, variant),
            halfWidth * 0.85f,
            Guns(0f, -halfLength, -0.55f * halfWidth, -0.4f * halfLength, 0.55f * halfWidth, -0.4f * halfLength, -0.85f * halfWidth, 0.1f, 0.85f * halfWidth, 0.1f),
            [new(-0.35f * halfWidth, halfLength * 0.92f, 0.16f), new(0f, halfLength * 0.95f, 0.18f), new(0.35f * halfWidth, halfLength * 0.92f, 0.16f)],
            main,
            Color.FromHex("#FF7A2F"),
            TintWeight: 0.55f,
            PoolSize: 2);

        /// <summary>
        /// The one family that passes the mesh id on to its shape. Without engines the accent
        /// colour is not read, and without mounts a rock has no weapon slots. The collider is a
        /// tenth smaller than the nominal radius: 0.85 gives 0.765 hull units.
        /// </summary>
        private static Family Rock(string name, float radius) => new(
            name, id => Shapes.Rock(radius, id), radius * 0.9f, [], [], Color.FromHex("#7D6E62"), Color.FromHex("#000000"),
            TintWeight: 0.18f, Specular: 0.05f);

        /// <summary>
        /// The shape is already built when it arrives, so the build function just returns it.
        /// Neutral plus a self glow makes the pick-up shine in its own colour at any difficulty.
        /// Its collider radius is given apart from the shape: the points gem is made with 0.12 but
        /// collected within 0.2.
        /// </summary>
        private static Family Pickup(string name, Mesh shape, Color color, float radius, int pool, float selfGlow = 0.55f) => new(
            name, _ => shape, radius, [], [], color, color, Neutral: true, Specular: 0.8f, SelfGlow: selfGlow, PoolSize: pool);
    }
}
