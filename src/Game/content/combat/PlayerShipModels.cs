/*
 * Builds two templates per ship id: Build makes the flyable mission model and BuildMenu a display
 * model without physics. Both read the ship's outline from ShipPictures and let Parts.Of turn it
 * into meshes, materials and positions before the template is created; the callback then only
 * assembles objects from them. In flight, ShipBanking tilts the visual subtree from the mover's
 * direction, while collider and weapon mounts sit outside that subtree and stay level. Outlines
 * are in picture units until Scale is applied, so each length taken from the look must be
 * multiplied by it.
 */
using System.Numerics;
using Drom;
using Drom.Movement;
using Drom.Player;
using Drom.Weapons;
using Vellmar.Collision;
using Drom.Tutorial;
using Zephrane.Engine;
using Zephrane.Engine.Animation;

namespace Drom.Main;

/// <summary>
/// The mission models of the player's ships, built in code from the outline the ship's picture draws: an
/// extruded, bevelled fuselage and swept wing in the ship's colours, a glass cockpit, engines with exhaust,
/// a weapon mount per weapon slot, the hit collider "ShipCollider", the explosion and the invulnerability bubble.
/// </summary>
public static class PlayerShipModels
{
    public const string ModelPrefix = "player_ship/";
    public const string VisualName = "Visual";
    public const string MountPrefix = "Mount_";

    /// <summary>Picture space to world units: a ship is about 1.3 units long in a play field 9 wide.</summary>
    public const float Scale = 0.78f;

    /// <summary>The weapon slot ids of the configuration, "s_w1" to "s_w4"; every model carries all of them.</summary>
    public static readonly string[] WeaponSlotIds = ["s_w1", "s_w2", "s_w3", "s_w4"];

    /// <summary>
    /// The look and the parts are worked out before the callback, so objects built from one
    /// template use the same meshes and materials. The components are all added first and linked
    /// afterwards, because several refer to each other.
    /// </summary>
    public static ObjectTemplate Build(string shipId)
    {
        ArgumentNullException.ThrowIfNull(shipId);
        var look = ShipPictures.LookOf(shipId);
        var parts = Parts.Of(shipId, look);
        return new ObjectTemplate(ModelPrefix + shipId, root =>
        {
            root.Layer = Player.Player.ColliderLayerOn;
            var body = root.Add<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Dynamic);
            var health = root.Add<HealthHandler>();
            var cargo = root.Add<CargoHandler>();
            var data = root.Add<PlayerShipData>();
            var collectables = root.Add<CollectableHandler>();
            var mover = root.Add<PlayerMover>();
            root.TutorialId(Drom.Config.ID.Tutorial.InGamePlayerShip);
            var model = root.Add<PlayerShipModel>();
            var banking = root.Add<Animator>(a => a.Graph = BankingGraph);
            // These links are set by hand, so a component added above stays unconnected until it
            // is assigned here.
            mover.Rigidbody2D = body;
            mover.Animator = banking;
            mover.PlayerShipData = data;
            model.PlayerMover = mover;
            model.PlayerShipData = data;
            model.RigidBody = body;
            model.HealthHandler = health;
            model.CargoHandler = cargo;
            model.CollectableHandler = collectables;
            data.HealthHandler = health;
            data.CargoHandler = cargo;

            // The collider has a child object of its own, named by the constant in
            // PlayerShipModel, so code that looks for that name and this builder cannot drift
            // apart. It carries the same layer as the root.
            var hit = SceneObject.Create(PlayerShipModel.ShipColliderName, root);
            hit.Layer = Player.Player.ColliderLayerOn;
            var collider = hit.Add<PolygonCollider2D>();
            collider.SetPoints(parts.HitOutline);
            // The listener has to sit on the object that holds the polygon; the model gets a
            // reference to it.
            model.ColliderListener = hit.Add<ColliderListener2D>();
            mover.ShipCollider = collider;

            var visual = SceneObject.Create(VisualName, root);
            // ShipBanking overwrites the rotation of this object each frame. The extra level keeps
            // that away from "Visual", whose own rotation other code may set without losing it.
            var tilt = SceneObject.Create("Tilt", visual);
            tilt.Add<ShipBanking>(b => b.Mover = mover);
            Part(tilt, "Fuselage", parts.Fuselage, parts.Hull, Vector3.Zero);
            Part(tilt, "Wing", parts.Wing, parts.WingMaterial, new Vector3(0f, 0f, 0.05f));
            foreach (var (mesh, at) in parts.Accents) Part(tilt, "Accent", mesh, parts.Accent, at);
            foreach (var (mesh, at) in parts.HullExtras) Part(tilt, "Hull Detail", mesh, parts.Hull, at);
            var cockpit = Part(tilt, "Cockpit", parts.Canopy, parts.Glass, new Vector3(0f, look.Length * 0.45f * Scale, -0.16f));
            // The canopy mesh is a sphere of radius 0.5, so its diameter is 1 and the scale gives
            // the size directly: 0.16 wide, 0.34 long and 0.14 high.
            cockpit.Transform.LocalScale = new Vector3(0.16f, 0.34f, 0.14f);
            foreach (var x in parts.EngineXs)
            {
                Part(tilt, "Engine", parts.Nozzle, parts.EngineMaterial, new Vector3(x, parts.TailY - 0.04f, 0.02f));
                var flame = SceneObject.Create("Exhaust", tilt);
                flame.Transform.LocalPosition = new Vector3(x, parts.TailY - 0.16f, 0.02f);
                // Points the emitter's forward axis along negative y, towards the tail, so the
                // flame leaves the ship backwards.
                flame.Transform.LocalRotation = Transform.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
                flame.Add<ParticleSystem>(p => Exhaust(p, look.Accent));
            }

            // Mounts hang under the root and not under the tilt, so banking does not swing the
            // guns. Slot ids and positions are paired by index, so both arrays need the same
            // length and order.
            var mounts = SceneObject.Create("Mounts", root);
            for (var i = 0; i < WeaponSlotIds.Length; i++)
            {
                var mount = SceneObject.Create(MountPrefix + WeaponSlotIds[i], mounts);
                mount.Transform.LocalPosition = parts.MountPositions[i];
                var target = SceneObject.Create("Target", mount);
                // One unit ahead of the mount along its y axis, so mount and target together give
                // the firing direction.
                target.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
                data.ShipWeaponSlotData.Add(new ShipWeaponSlotData(WeaponSlotIds[i], mount.Transform, target.Transform));
            }

            var modules = SceneObject.Create("ActionModules", root);
            data.ActionModulesParent = modules;

            var explosion = SceneObject.Create("Explosion", root);
            // Shifted along negative z, the same side on which the cockpit stands out from the
            // hull.
            explosion.Transform.LocalPosition = new Vector3(0f, 0f, -0.3f);
            DeathExplosion(explosion, look);
            // Inactive from the start; the model keeps the reference so that the object can be
            // switched on later.
            explosion.SetActive(false);
            model.ExplosionObject = explosion;

            var shield = SceneObject.Create("Invulnerability", root);
            var bubble = Part(shield, "Bubble", parts.Bubble, parts.BubbleMaterial, Vector3.Zero);
            // The pulse goes on the inner bubble and not on the object that is switched on and
            // off, so the two do not interfere.
            bubble.Add<BubblePulse>();
            shield.SetActive(false);
            data.InvulnerabilityEffect = shield;
            model.SuperShield = root.Add<SuperShield>();
            // Comes last because it takes the ship data, the collectable handler and the shield,
            // which must all exist by now.
            Drom.Content.ShipPickupParts.AddTo(root, data, collectables, model.SuperShield);
        });
    }

    /// <summary>
    /// A prefix of its own keeps the menu template of a ship apart from its mission template, since
    /// both end in the same ship id.
    /// </summary>
    public const string MenuModelPrefix = "player_ship_ui/";

    /// <summary>The menu model of a ship (galaxy map, hangar view): the mission model's hull, wing, cockpit and engines, without mounts, colliders or effects.</summary>
    public static ObjectTemplate BuildMenu(string shipId)
    {
        ArgumentNullException.ThrowIfNull(shipId);
        var look = ShipPictures.LookOf(shipId);
        var parts = Parts.Of(shipId, look);
        // There is no tilt level here, so nothing banks. Accents are placed but HullExtras are
        // not: a glass cannon's barrel, kept among the accents, shows in the menu, while a
        // destroyer's pods show on the mission model alone.
        return new ObjectTemplate(MenuModelPrefix + shipId, root =>
        {
            // Stores the bare ship id, without the prefix that the template's own name carries.
            root.Add<PlayerUIShipModel>(m => m.Id = shipId);
            var visual = SceneObject.Create(VisualName, root);
            Part(visual, "Fuselage", parts.Fuselage, parts.Hull, Vector3.Zero);
            Part(visual, "Wing", parts.Wing, parts.WingMaterial, new Vector3(0f, 0f, 0.05f));
            foreach (var (mesh, at) in parts.Accents) Part(visual, "Wing Tip", mesh, parts.Accent, at);
            var cockpit = Part(visual, "Cockpit", parts.Canopy, parts.Glass, new Vector3(0f, look.Length * 0.45f * Scale, -0.16f));
            cockpit.Transform.LocalScale = new Vector3(0.16f, 0.34f, 0.14f);
            foreach (var x in parts.EngineXs)
            {
                Part(visual, "Engine", parts.Nozzle, parts.EngineMaterial, new Vector3(x, parts.TailY - 0.04f, 0.02f));
                var flame = SceneObject.Create("Exhaust", visual);
                flame.Transform.LocalPosition = new Vector3(x, parts.TailY - 0.16f, 0.02f);
                flame.Transform.LocalRotation = Transform.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
                flame.Add<ParticleSystem>(p => Exhaust(p, look.Accent));
            }
        });
    }

    /// <summary>The banking floats the mover eases ("XDir", "YDir"); the tilt reads them back.</summary>
    public static readonly AnimatorGraph BankingGraph = BuildBankingGraph();

    /// <summary>
    /// The graph exists to carry two float parameters. Its single looping state moves nothing by
    /// itself, but gives the animator a default state to be in.
    /// </summary>
    private static AnimatorGraph BuildBankingGraph()
    {
        var graph = new AnimatorGraph("Ship Banking").AddFloat("XDir").AddFloat("YDir");
        graph.AddState("Fly", 1f, loop: true);
        graph.DefaultState = "Fly";
        return graph;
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

    /// <summary>
    /// At 80 particles a second living at most 0.22, about 18 are alive at once, well under the cap
    /// of 40. Raising rate or lifetime means checking that cap. World space makes the flame trail
    /// behind a moving ship.
    /// </summary>
    private static void Exhaust(ParticleSystem p, Color accent)
    {
        p.Shape = ParticleShape.Cone;
        p.ShapeRadius = 0.04f;
        p.ShapeAngle = 5f;
        p.RateOverTime = 80f;
        p.StartLifetime = new ValueRange(0.12f, 0.22f);
        p.StartSpeed = new ValueRange(3f, 4.5f);
        p.StartSize = new ValueRange(0.16f, 0.24f);
        p.SizeOverLifetime = LinearCurve.Line(1f, 0.15f);
        p.ColorOverLifetime = new ColorGradient(
            (0f, new Color(0.85f, 0.95f, 1f, 1f)), (0.3f, Color.Lerp(accent, new Color(1f, 0.6f, 0.2f), 0.5f).WithAlpha(0.85f)), (1f, new Color(1f, 0.2f, 0.05f, 0f)));
        p.SimulationSpace = ParticleSimulationSpace.World;
        p.Blend = BlendMode.Additive;
        p.MaxParticles = 40;
    }

    // Bursts spread over two seconds: the hull breaks up in several blasts before it vanishes.
    private static void DeathExplosion(SceneObject root, ShipPictures.Look look)
    {
        for (var i = 0; i < 5; i++)
        {
            // The blasts start at 0.025, 0.425, 0.825, 1.225 and 1.625, so each begins while the
            // one before may still be glowing.
            var at = i * 0.4f + 0.025f;
            var blast = SceneObject.Create("Blast " + i, root);
            // Alternates sides and moves outward and back with each blast: the first is at (0,
            // 0.2), the fourth at (0.45, -0.1) and the last at (-0.6, -0.2).
            blast.Transform.LocalPosition = new Vector3((i % 2 == 0 ? -1f : 1f) * 0.15f * i, 0.1f * (2 - i), 0f);
            blast.Add<ParticleSystem>(p =>
            {
                // Has to reach past the latest burst time, 1.625, or the last blast would not be
                // emitted in a system that does not loop.
                p.Duration = 4f;
                p.Looping = false;
                p.Shape = ParticleShape.Sphere;
                p.ShapeRadius = 0.2f;
                p.RateOverTime = 0f;
                // The fifth blast is the big one, with more, faster and larger particles than the
                // four before it.
                p.Bursts = [new ParticleBurst(at, i == 4 ? 40 : 18)];
                p.StartLifetime = new ValueRange(0.4f, 0.9f);
                p.StartSpeed = new ValueRange(0.8f, i == 4 ? 5f : 2.5f);
                p.StartSize = new ValueRange(0.3f, i == 4 ? 1.1f : 0.6f);
                p.SizeOverLifetime = new LinearCurve((0f, 0.5f), (0.3f, 1f), (1f, 1.3f));
                p.ColorOverLifetime = new ColorGradient(
                    (0f, new Color(1f, 0.95f, 0.8f, 1f)), (0.3f, new Color(1f, 0.55f, 0.15f, 0.9f)), (1f, new Color(0.5f, 0.1f, 0.05f, 0f)));
                p.SimulationSpace = ParticleSimulationSpace.World;
                p.Blend = BlendMode.Additive;
                p.MaxParticles = 60;
            });
        }
        var debris = SceneObject.Create("Debris", root);
        debris.Add<ParticleSystem>(p =>
        {
            p.Duration = 4f;
            p.Looping = false;
            p.Shape = ParticleShape.Sphere;
            p.ShapeRadius = 0.3f;
            p.RateOverTime = 0f;
            // The same moment as the last blast, so the debris flies out of it. If the blast
            // spacing changes, this number has to follow.
            p.Bursts = [new ParticleBurst(1.625f, 50)];
            p.StartLifetime = new ValueRange(0.6f, 1.4f);
            p.StartSpeed = new ValueRange(2f, 7f);
            p.StartSize = new ValueRange(0.05f, 0.12f);
            p.ColorOverLifetime = new ColorGradient((0f, look.Accent), (1f, look.Main.WithAlpha(0f)));
            p.RenderMode = ParticleRenderMode.Stretched;
            p.LengthScale = 0.06f;
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.Blend = BlendMode.Additive;
            p.MaxParticles = 60;
        });
    }

    /// <summary>Meshes, materials and placements of one ship id, built once and shared by its copies.</summary>
    private sealed class Parts
    {
        public required Mesh Fuselage, Wing, Canopy, Nozzle, Bubble;
        public required Material Hull, WingMaterial, Accent, Glass, EngineMaterial, BubbleMaterial;
        public required List<(Mesh Mesh, Vector3 At)> Accents;
        public required List<(Mesh Mesh, Vector3 At)> HullExtras;
        public required float[] EngineXs;
        public required float TailY;
        /// <summary>
        /// Indexed like WeaponSlotIds: entry 0 belongs to "s_w1".
        /// </summary>
        public required Vector3[] MountPositions;
        public required Vector2[] HitOutline;

        public static Parts Of(string shipId, ShipPictures.Look look)
        {
            // Corners are cut before scaling, so the 0.04 is in picture units and becomes about
            // 0.031 in the world. The rounded outlines are kept in variables because the hit box
            // is made from them too.
            var fuselage = Scaled(Rounded(look.BodyOutline(), 0.04f));
            var wing = Scaled(Rounded(look.WingOutline(), 0.05f));
            var tailY = -look.Length * Scale;
            var (leadRoot, leadTip) = look.LeadingEdge();
            var wingY = leadTip.Y * Scale;
            var span = look.Span * Scale;

            var hull = Lit(shipId + " Hull", Color.Lerp(look.Main, Color.White, 0.25f), 0.6f);
            hull.SetColor(ShaderProperty.RimColor, look.Accent.WithAlpha(0.3f));
            // Darkens the main colour; setting alpha to 1 afterwards keeps the wing opaque
            // whatever the multiplication did to it.
            var wingMaterial = Lit(shipId + " Wing", (look.Main * 0.62f).WithAlpha(1f), 0.45f);
            var accent = Lit(shipId + " Accent", look.Accent, 0.3f);
            accent.EmissionColor = look.Accent * 0.45f;
            var glass = Lit(shipId + " Cockpit", new Color(0.04f, 0.1f, 0.18f), 1f);
            glass.EmissionColor = Color.Lerp(look.Accent, new Color(0.2f, 0.7f, 1f), 0.5f) * 0.45f;
            glass.SetColor(ShaderProperty.RimColor, new Color(0.6f, 0.9f, 1f, 0.8f));
            var engine = Lit(shipId + " Engine", new Color(0.22f, 0.22f, 0.26f), 0.5f);
            engine.EmissionColor = new Color(1f, 0.5f, 0.15f) * 0.6f;
            // Rim shading with additive blending lights the outline of the sphere, so the ship
            // inside stays visible.
            var bubble = new Material(shipId + " Shield") { Shading = ShadingMode.Rim, Blend = BlendMode.Additive, ReceivesFog = false };
            bubble.SetColor(ShaderProperty.RimColor, new Color(0.45f, 0.85f, 1f, 0.9f));
            bubble.SetFloat(ShaderProperty.RimPower, 2.2f);

            // The accent colour runs along the inner leading edge of each wing half.
            var accents = new List<(Mesh, Vector3)>();
            foreach (var side in new[] { -1f, 1f })
            {
                var root = leadRoot * Scale;
                // Mirrors the wing tip for the left side; the root point is common to both halves.
                var tip = new Vector2(side * leadTip.X, leadTip.Y) * Scale;
                var along = tip - root;
                // The perpendicular of the edge, which needs opposite signs on the two sides. For
                // a right edge running along (1, -1) the raw perpendicular is (1, 1), pointing off
                // the wing, so it is negated to (-1, -1). The left edge already gets (1, -1),
                // which points inwards.
                var inward = Vector2.Normalize(new Vector2(-along.Y, along.X)) * (side > 0 ? -1f : 1f);
                var a = root + along * 0.35f;
                var b = root + along * 0.88f;
                // The stripe covers 35 to 88 percent of the edge and tapers from 0.07 near the
                // root to 0.05 near the tip.
                Vector2[] stripe = [a, b, b + inward * 0.05f, a + inward * 0.07f];
                accents.Add((MeshFactory.Extrude(stripe, 0.13f, 0.015f), new Vector3(0f, 0f, 0.03f)));
            }
            // Each class has its own silhouette detail: pods, a barrel, a cargo spine or a halo.
            var kind = shipId.Split('_')[0];
            // Two lists, since hull details and accent details are drawn with different materials.
            var extraHull = new List<(Mesh, Vector3)>();
            var extraAccent = new List<(Mesh, Vector3)>();
            // The kind is the id up to its first underscore. A kind without a case simply gets no
            // extra detail.
            switch (kind)
            {
                case "destroyer":
                    Vector2[] pod = [new(0f, 0.3f), new(-0.07f, 0.2f), new(-0.08f, -0.25f), new(0f, -0.32f), new(0.08f, -0.25f), new(0.07f, 0.2f)];
                    // One pod mesh serves both sides; the outline is symmetric, so no mirrored
                    // copy is needed.
                    var podMesh = MeshFactory.Extrude(pod, 0.2f, 0.06f);
                    extraHull.Add((podMesh, new Vector3(-span * 0.55f, wingY * 0.45f, -0.02f)));
                    extraHull.Add((podMesh, new Vector3(span * 0.55f, wingY * 0.45f, -0.02f)));
                    break;
                case "glasscannon":
                    Vector2[] barrel = [new(-0.035f, 0f), new(0.035f, 0f), new(0.025f, 0.42f), new(-0.025f, 0.42f)];
                    extraAccent.Add((MeshFactory.Extrude(barrel, 0.07f, 0.015f), new Vector3(0f, look.Length * Scale * 0.7f, -0.08f)));
                    break;
                case "transporter":
                    Vector2[] spine = [new(-0.15f, 0.25f), new(0.15f, 0.25f), new(0.17f, -0.45f), new(-0.17f, -0.45f)];
                    extraHull.Add((MeshFactory.Extrude(spine, 0.26f, 0.07f), new Vector3(0f, -0.05f, -0.06f)));
                    break;
                case "alienship":
                    extraAccent.Add((MeshFactory.Ring(span * 0.55f, span * 0.62f, 40), new Vector3(0f, wingY * 0.3f, -0.04f)));
                    break;
            }
            // From here on the class details in accent colour are treated like the wing stripes,
            // so both model builders draw them without extra code.
            accents.AddRange(extraAccent);
            // Each ship of a family differs: tip fins and canards in the hull colour, armour plates raised over the wing.
            foreach (var fin in look.Fins())
                extraHull.Add((MeshFactory.Extrude(fin.Select(q => q * Scale).ToArray(), 0.08f, 0.015f), new Vector3(0f, 0f, 0.02f)));
            // Plate points come in picture units and are scaled here, while the thickness and
            // bevel are already in world units.
            foreach (var plate in look.Plates())
                extraHull.Add((MeshFactory.Extrude(plate.Select(q => q * Scale).ToArray(), 0.05f, 0.012f), new Vector3(0f, 0f, -0.02f)));

            var engines = look.EngineXs().Select(x => x * Scale).ToArray();
            // Spreads n positions evenly from -0.7 to 0.7 of the span. A single one goes to the
            // centre, which also avoids dividing by n - 1 = 0.
            float Across(int i, int n) => n == 1 ? 0f : (i / (float)(n - 1) * 2f - 1f) * span * 0.7f;
            // Sized by the slot ids but filled entry by entry below, so a further slot id also
            // needs a position here, or its mount stays at the origin.
            var mounts = new Vector3[WeaponSlotIds.Length];
            // s_w1 sits on the nose; further guns go out along the wing in pairs.
            mounts[0] = new Vector3(0f, look.Length * Scale * 0.9f, -0.05f);
            mounts[1] = new Vector3(-span * 0.45f, wingY * 0.35f + 0.1f, 0f);
            mounts[2] = new Vector3(span * 0.45f, wingY * 0.35f + 0.1f, 0f);
            // The fourth slot is not part of a pair: Across(0, 1) is 0, so it sits on the centre
            // line at half the ship's length, behind the nose gun.
            mounts[3] = new Vector3(Across(0, 1), look.Length * Scale * 0.5f, -0.05f);
            // The bubble's radius is 1.25 times the larger of length and span, so it follows
            // whichever dimension dominates. The hit outline uses fuselage and wing alone, without
            // pods, fins or plates.
            return new Parts
            {
                Fuselage = MeshFactory.Extrude(fuselage, 0.34f, 0.1f),
                Wing = MeshFactory.Extrude(wing, 0.1f, 0.03f),
                Canopy = MeshFactory.Sphere(0.5f, 20, 14),
                Nozzle = MeshFactory.Cylinder(0.07f, 0.16f, 14),
                Bubble = MeshFactory.Sphere(Math.Max(look.Length, look.Span) * Scale * 1.25f, 28, 18),
                Hull = hull,
                WingMaterial = wingMaterial,
                Accent = accent,
                Glass = glass,
                EngineMaterial = engine,
                BubbleMaterial = bubble,
                Accents = accents,
                HullExtras = extraHull,
                EngineXs = engines,
                TailY = tailY,
                MountPositions = mounts,
                HitOutline = HitBox(fuselage, wing),
            };
        }

        /// <summary>
        /// Damage starts at 0 while its tint is already set, so a fresh ship shows its plain
        /// colours.
        /// </summary>
        private static Material Lit(string name, Color color, float specular)
        {
            var m = new Material(name) { BaseColor = color };
            m.SetFloat(ShaderProperty.Specular, specular);
            m.SetFloat(ShaderProperty.Damage, 0f);
            m.SetColor(ShaderProperty.DamageColor, new Color(1f, 0.35f, 0.3f, 0.9f));
            return m;
        }

        // A convex hit box a little inside the silhouette, so grazing shots pass.
        // The hull and wings as drawn, as one convex outline: the walls hold this collider, so the whole ship stays in view.
        private static Vector2[] HitBox(List<Vector2> fuselage, List<Vector2> wing)
        {
            // The chain below depends on this order, by x and then by y, and on there being no
            // duplicates. The points are not shrunk, so the polygon touches the outermost points
            // of the rounded outlines.
            var points = fuselage.Concat(wing).Distinct().OrderBy(p => p.X).ThenBy(p => p.Y).ToList();
            // Fewer than three points cannot form an area and are returned as they are; an empty
            // input gives an empty array.
            if (points.Count < 3) return points.ToArray();
            // Positive when o, a, b turn left: (0, 0), (1, 0), (1, 1) gives 1. Zero means they lie
            // on one line.
            static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
            var hull = new List<Vector2>();
            // Monotone chain: the lower half left to right, then the upper half back, counter-clockwise.
            foreach (var pass in new[] { points, Enumerable.Reverse(points).ToList() })
            {
                // The second pass must not remove points of the first, so the loop pops back to
                // this mark at the furthest. It drops the last point while the turn is to the
                // right or straight, which also removes points in the middle of a straight edge.
                var start = hull.Count;
                foreach (var p in pass)
                {
                    while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], p) <= 0f) hull.RemoveAt(hull.Count - 1);
                    hull.Add(p);
                }
                // The end of each pass is the start of the other, so it is dropped to avoid
                // doubles. For a unit square the first pass leaves (0, 0) and (1, 0), the second
                // adds (1, 1) and (0, 1).
                hull.RemoveAt(hull.Count - 1);
            }
            return hull.ToArray();
        }

        /// <summary>
        /// Changes the given list in place and returns that same list. This suits the caller, which
        /// passes the fresh list made by Rounded.
        /// </summary>
        private static List<Vector2> Scaled(List<Vector2> points)
        {
            for (var i = 0; i < points.Count; i++) points[i] *= Scale;
            return points;
        }

        // Cuts each corner of a triangle, so the bevelled hull has no needle points.
        private static List<Vector2> Rounded(Vector2[] corners, float cut)
        {
            var result = new List<Vector2>();
            for (var i = 0; i < corners.Length; i++)
            {
                // The modulo wraps around the outline: the first corner has the last one as its
                // predecessor. Adding the length first avoids a negative index.
                var prev = corners[(i + corners.Length - 1) % corners.Length];
                var c = corners[i];
                var next = corners[(i + 1) % corners.Length];
                // Each corner is replaced by two points, one on either edge, so n corners give 2n
                // points. Corner (1, 0) between (0, 0) and (1, 1) with cut 0.05 becomes (0.95, 0)
                // and (1, 0.05). Neighbouring corners must differ, since a zero vector has no
                // direction, and edges must be longer than twice the cut.
                result.Add(c + Vector2.Normalize(prev - c) * cut);
                result.Add(c + Vector2.Normalize(next - c) * cut);
            }
            return result;
        }
    }
}

/// <summary>Rolls the ship's visual with its eased sideways banking and pitches it a little with the vertical one.</summary>
public sealed class ShipBanking : Behaviour
{
    /// <summary>
    /// Set by PlayerShipModels.Build. While it is null the rotation is left untouched.
    /// </summary>
    public Mover? Mover { get; set; }

    /// <summary>
    /// Runs in the late update, after the ordinary updates of the frame, so it follows the
    /// direction the mover holds by then.
    /// </summary>
    protected override void OnLateUpdate()
    {
        if (Mover is null) return;
        var bank = Mover.AnimationDirection;
        // The angles are in radians: a full sideways value of 1 rolls by 0.6, about 34 degrees,
        // and a full vertical one pitches by 0.18, about 10 degrees. In this product the pitch is
        // applied first and the roll after it.
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, bank.X * 0.6f)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -bank.Y * 0.18f);
    }
}

/// <summary>The invulnerability bubble breathes while it is shown.</summary>
public sealed class BubblePulse : Behaviour
{
    /// <summary>
    /// Writes an absolute scale between 0.95 and 1.05, so a scale set on this object elsewhere is
    /// lost; the bubble's size has to come from its mesh. One breath takes 2π / 9, about 0.7 of the
    /// game's time unit.
    /// </summary>
    protected override void OnUpdate()
    {
        var s = 1f + 0.05f * MathF.Sin(GameTime.Time * 9f);
        Transform.LocalScale = new Vector3(s, s, s);
    }
}
