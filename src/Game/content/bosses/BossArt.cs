/*
 * Turns a boss id into scene objects made of generated meshes, materials and particle systems.
 * BuildHull draws the body, BuildPart draws one weapon and returns where its shots start, and
 * BuildBreakOff prepares the smoke for a lost part; Slots supplies the positions and looks for the
 * weapons. Meshes are all attached through Part, and colours come mainly from PaletteOf.
 * PaletteOf, Slots and BuildHull each switch on the id and treat an unknown one as the first boss,
 * so a new boss needs a case in all three. The class holds no state, and each build call creates
 * new objects and materials.
 */
using System.Numerics;
using Zephrane.Engine;

namespace Drom.Content;

/// <summary>
/// The drawn look of the three bosses, built from extruded outlines, cylinders and particles. Bosses sit at the top of
/// the field facing down (nose towards −y); the slot table gives each weapon part's place on the hull.
/// </summary>
public static class BossArt
{
    /// <summary>
    /// One weapon's place on a hull. Negative y is towards the nose, and Scale 1 means the size at
    /// which BuildPart models the look. Places may coincide: Boss3Slot4 and Boss3Slot7 differ only
    /// in their id, so moving one alone pulls them apart.
    /// </summary>
    public readonly record struct SlotPlace(string SlotId, Vector2 Position, PartLook Look, float Scale = 1f);

    public enum PartLook
    {
        /// <summary>
        /// Has no case of its own in BuildPart and is drawn by the default branch, as a newly added
        /// look would be until it gets a case.
        /// </summary>
        Turret,
        TwinTurret,
        RocketPod,
        OrbEmitter,
        SpreadGun,
        FlameNozzle,
        LaserEmitter,
        MineLayer,
    }

    /// <summary>
    /// Hull and Plate are lit surface colours, while Glow is used as emission on cores and weapon
    /// lights and as a faint rim. Engine tints the exhaust flames only.
    /// </summary>
    public readonly record struct Palette(Color Hull, Color Plate, Color Accent, Color Glow, Color Engine);

    /// <summary>
    /// The match is exact and case-sensitive, and any other id gets the last palette instead of an
    /// error.
    /// </summary>
    public static Palette PaletteOf(string bossId) => bossId switch
    {
        "Boss2" => new(Color.FromHex("#6B5A4E"), Color.FromHex("#3C302A"), Color.FromHex("#E0752D"), Color.FromHex("#FFB347"), Color.FromHex("#FF6A1F")),
        "Boss3" => new(Color.FromHex("#D4D9E2"), Color.FromHex("#5A6275"), Color.FromHex("#9B5CFF"), Color.FromHex("#D9B8FF"), Color.FromHex("#8C5CFF")),
        _ => new(Color.FromHex("#7D8FA6"), Color.FromHex("#3A4658"), Color.FromHex("#D8423A"), Color.FromHex("#FF7A66"), Color.FromHex("#5FC8FF")),
    };

    /// <summary>Where each configured slot sits on its boss, in local units of the boss root.</summary>
    public static IReadOnlyList<SlotPlace> Slots(string bossId) => bossId switch
    {
        "Boss2" =>
        [
            new("Boss2Slot1", new(-1.55f, 1.55f), PartLook.FlameNozzle, 1.1f),
            new("Boss2Slot2", new(1.55f, 1.55f), PartLook.FlameNozzle, 1.1f),
            new("Boss2Slot3", new(0f, -0.6f), PartLook.OrbEmitter, 1.2f),
            new("Boss2Slot4", new(-2.35f, 0.1f), PartLook.OrbEmitter),
            new("Boss2Slot5", new(2.35f, 0.1f), PartLook.OrbEmitter),
            new("Boss2Slot6", new(0f, 0.7f), PartLook.RocketPod),
            new("Boss2Slot7", new(-1.3f, -1.3f), PartLook.OrbEmitter),
            new("Boss2Slot8", new(1.3f, -1.3f), PartLook.OrbEmitter),
            new("Boss2Slot9", new(0f, -1.95f), PartLook.RocketPod),
            new("Boss2Slot10", new(0f, 0.1f), PartLook.TwinTurret, 1.35f),
        ],
        "Boss3" =>
        [
            new("Boss3Slot1", new(-2.1f, -0.2f), PartLook.SpreadGun),
            new("Boss3Slot2", new(2.1f, -0.2f), PartLook.SpreadGun),
            new("Boss3Slot3", new(0f, -1.45f), PartLook.RocketPod),
            new("Boss3Slot4", new(0f, -0.6f), PartLook.LaserEmitter, 1.2f),
            new("Boss3Slot5", new(-1.35f, 0.75f), PartLook.RocketPod),
            new("Boss3Slot6", new(1.35f, 0.75f), PartLook.RocketPod),
            new("Boss3Slot7", new(0f, -0.6f), PartLook.LaserEmitter, 1.2f),
            new("Boss3Slot8", new(0f, 0.2f), PartLook.LaserEmitter, 1.5f),
        ],
        _ =>
        [
            new("Boss1Slot1", new(1.95f, 0.35f), PartLook.Turret),
            new("Boss1Slot2", new(-1.95f, 0.35f), PartLook.Turret),
            new("Boss1Slot3", new(0f, -1.25f), PartLook.RocketPod, 1.1f),
            new("Boss1Slot4", new(1.1f, -0.55f), PartLook.OrbEmitter),
            new("Boss1Slot5", new(-1.1f, -0.55f), PartLook.OrbEmitter),
            new("Boss1Slot6", new(2.55f, -0.35f), PartLook.SpreadGun, 0.9f),
            new("Boss1Slot7", new(-2.55f, -0.35f), PartLook.SpreadGun, 0.9f),
            new("Boss1Slot8", new(0f, -1.8f), PartLook.RocketPod, 0.9f),
        ],
    };

    /// <summary>The hull of a boss under <paramref name="model"/>: plates, accents, a glowing core and burning engines.</summary>
    public static void BuildHull(string bossId, SceneObject model, SceneObject damageModel)
    {
        var palette = PaletteOf(bossId);
        // The rim is the glow colour at low alpha, a faint outline on the hull. The plate passes
        // default, whose alpha of 0 makes Lit leave the rim unset.
        var hull = Lit(bossId + " Hull", palette.Hull, 0.55f, palette.Glow.WithAlpha(0.18f));
        var plate = Lit(bossId + " Plate", palette.Plate, 0.35f, default);
        // Accent and core do not go through Lit: they carry emission, so they stay visible without
        // light. The core's black base leaves its colour to emission and rim.
        var accent = new Material(bossId + " Accent") { BaseColor = palette.Accent, EmissionColor = palette.Accent * 0.35f };
        var glow = new Material(bossId + " Core") { BaseColor = Color.Black, EmissionColor = palette.Glow };
        glow.SetColor(ShaderProperty.RimColor, palette.Glow.WithAlpha(0.9f));
        // Structural pieces go under damageModel, while the glowing core and the engines go under
        // model, which keeps them out of whatever is done to the damage group.
        switch (bossId)
        {
            case "Boss2":
                // A broad, armoured carrier: a wedge with side pontoons and two rear engine blocks.
                Part(damageModel, "Hull", MeshFactory.Extrude(Mirror([new(0f, 2.2f), new(1.2f, 2.15f), new(2.0f, 1.6f), new(2.35f, 0.7f), new(2.9f, 0.4f),
                    new(2.9f, -0.6f), new(2.2f, -1.0f), new(1.6f, -1.9f), new(0.7f, -2.5f), new(0f, -2.6f)]), 0.7f, 0.2f), hull, Vector3.Zero);
                // The deck's outline is smaller than the hull's and it is thinner, 0.3 against
                // 0.7, so at z 0 it would be buried. The negative z lifts it clear, and stripes
                // and cores are offset for the same reason.
                Part(damageModel, "Deck", MeshFactory.Extrude(Mirror([new(0f, 1.6f), new(0.9f, 1.4f), new(1.4f, 0.3f), new(1.0f, -1.4f), new(0f, -1.9f)]), 0.3f, 0.1f),
                    plate, new Vector3(0f, 0f, -0.42f));
                foreach (var x in new[] { -2.35f, 2.35f })
                    Part(damageModel, "Pontoon Stripe", MeshFactory.Box(new Vector3(0.25f, 1.3f, 0.1f)), accent, new Vector3(x, -0.2f, -0.4f));
                // Part returns the new object, so the sphere can be flattened in the same
                // statement: radius 0.55 becomes half-extents of 0.66, 0.385 and 0.275.
                Part(model, "Bridge", MeshFactory.Sphere(0.55f, 24, 16), glow, new Vector3(0f, 1.05f, -0.5f)).Transform.LocalScale = new Vector3(1.2f, 0.7f, 0.5f);
                // The hull's outline ends at y 2.2, so engines at 2.3 straddle the tail and their
                // flames start clear of the body.
                Engines(model, palette, [new(-0.8f, 2.3f), new(0.8f, 2.3f)], 0.32f);
                break;
            case "Boss3":
                // A tall crystalline dreadnought: a long diamond with swept blades and a violet heart.
                Part(damageModel, "Hull", MeshFactory.Extrude(Mirror([new(0f, 2.6f), new(0.7f, 2.2f), new(1.1f, 1.2f), new(2.7f, 0.6f), new(2.9f, -0.2f),
                    new(1.3f, -0.5f), new(0.9f, -1.6f), new(0.35f, -2.7f), new(0f, -3.0f)]), 0.6f, 0.18f), hull, Vector3.Zero);
                Part(damageModel, "Spine", MeshFactory.Extrude(Mirror([new(0f, 2.1f), new(0.35f, 1.7f), new(0.45f, -0.8f), new(0.2f, -2.4f), new(0f, -2.6f)]), 0.3f, 0.1f),
                    plate, new Vector3(0f, 0f, -0.4f));
                // The side factor negates x alone, so one set of points serves both blades. This
                // also reverses the direction in which the outline is listed on the left.
                foreach (var side in new[] { -1f, 1f })
                    Part(damageModel, "Blade Edge", MeshFactory.Extrude([new(1.3f * side, 0.55f), new(2.75f * side, 0.1f), new(2.8f * side, -0.15f), new(1.3f * side, -0.35f)], 0.12f, 0.03f),
                        accent, new Vector3(0f, 0f, -0.34f));
                // Shares its x and y with Boss3Slot8, the large laser emitter, so the two should
                // be moved together.
                Part(model, "Heart", MeshFactory.Sphere(0.5f, 24, 16), glow, new Vector3(0f, 0.2f, -0.45f));
                // The middle engine sits 0.2 further back, following the pointed tail that ends at
                // y 2.6.
                Engines(model, palette, [new(-0.45f, 2.5f), new(0f, 2.7f), new(0.45f, 2.5f)], 0.22f);
                break;
            // Catches the first boss and any id not listed above, in step with the fallbacks in
            // PaletteOf and Slots.
            default:
                // A heavy gunship: a swept arrow with broad wings carrying the turrets.
                Part(damageModel, "Hull", MeshFactory.Extrude(Mirror([new(0f, 1.9f), new(0.8f, 1.8f), new(1.3f, 1.2f), new(2.9f, 0.8f), new(3.0f, -0.1f),
                    new(2.0f, -0.6f), new(1.1f, -1.1f), new(0.6f, -2.0f), new(0f, -2.3f)]), 0.6f, 0.18f), hull, Vector3.Zero);
                Part(damageModel, "Armour", MeshFactory.Extrude(Mirror([new(0f, 1.4f), new(0.7f, 1.2f), new(0.95f, 0f), new(0.55f, -1.5f), new(0f, -1.8f)]), 0.28f, 0.08f),
                    plate, new Vector3(0f, 0f, -0.4f));
                // Same mirroring by sign of x as on the other hulls; the stripes lie at z -0.34,
                // just off the wing surface.
                foreach (var side in new[] { -1f, 1f })
                    Part(damageModel, "Wing Stripe", MeshFactory.Extrude([new(1.45f * side, 0.95f), new(2.75f * side, 0.62f), new(2.8f * side, 0.42f), new(1.45f * side, 0.7f)], 0.1f, 0.02f),
                        accent, new Vector3(0f, 0f, -0.34f));
                // Stretched along the hull here: radius 0.45 becomes 0.36 across, 0.54 along and
                // 0.27 deep.
                Part(model, "Bridge", MeshFactory.Sphere(0.45f, 24, 16), glow, new Vector3(0f, 0.55f, -0.45f)).Transform.LocalScale = new Vector3(0.8f, 1.2f, 0.6f);
                Engines(model, palette, [new(-0.55f, 1.95f), new(0.55f, 1.95f)], 0.28f);
                break;
        }
    }

    /// <summary>
    /// One weapon part's look under <paramref name="weapon"/> (its meshes also go into <paramref name="damage"/>, which flashes
    /// on hits); gives the shot origin's local position.
    /// </summary>
    public static Vector3 BuildPart(string bossId, PartLook look, SceneObject weapon, float scale)
    {
        var palette = PaletteOf(bossId);
        // The plate colour is brightened by 1.3 so that weapons stand out from the darker armour
        // they are mounted on.
        var metal = Lit(bossId + " Part", palette.Plate * 1.3f, 0.6f, palette.Glow.WithAlpha(0.2f));
        var dark = Lit(bossId + " Barrel", new Color(0.16f, 0.17f, 0.2f), 0.7f, default);
        var hot = new Material(bossId + " Part Glow") { BaseColor = Color.Black, EmissionColor = palette.Glow };
        // Scales the whole weapon, replacing any scale it had. The returned shot origin is not
        // multiplied: at scale 1.35 the twin turret's -1.2 lies 1.62 from the weapon's centre once
        // it is placed under the weapon.
        weapon.Transform.LocalScale = new Vector3(scale);
        var down = new Quaternion(0f, 0f, 0f, 1f);
        switch (look)
        {
            case PartLook.TwinTurret:
                // Cylinders stand along y, which suits barrels. A quarter turn about x points this
                // one along z, so the base shows as a round disc.
                Part(weapon, "Base", MeshFactory.Cylinder(0.55f, 0.3f, 24), metal, Vector3.Zero, Rotated(90f, 0f));
                foreach (var x in new[] { -0.22f, 0.22f }) Part(weapon, "Barrel", MeshFactory.Cylinder(0.1f, 1.1f, 12), dark, new Vector3(x, -0.6f, -0.2f));
                Part(weapon, "Eye", MeshFactory.Sphere(0.18f, 16, 12), hot, new Vector3(0f, 0f, -0.3f));
                // The barrels are 1.1 long and centred at y -0.6, so they end at -1.15 and shots
                // appear just beyond the muzzles.
                return new Vector3(0f, -1.2f, 0f);
            case PartLook.RocketPod:
                Part(weapon, "Pod", MeshFactory.Box(new Vector3(0.9f, 0.7f, 0.4f)), metal, Vector3.Zero);
                // Tubes sit at x -0.28, 0 and 0.28 and reach y -0.55, a little short of the single
                // shot origin at -0.6 that they share.
                for (var i = 0; i < 3; i++) Part(weapon, "Tube", MeshFactory.Cylinder(0.1f, 0.3f, 10), dark, new Vector3(-0.28f + 0.28f * i, -0.4f, -0.1f));
                Part(weapon, "Light", MeshFactory.Box(new Vector3(0.6f, 0.08f, 0.05f)), hot, new Vector3(0f, 0.22f, -0.22f));
                return new Vector3(0f, -0.6f, 0f);
            case PartLook.OrbEmitter:
                Part(weapon, "Ring", MeshFactory.Ring(0.32f, 0.5f, 32), metal, new Vector3(0f, 0f, -0.2f));
                // The radius of 0.3 fits inside the ring's inner radius of 0.32, leaving a thin
                // gap.
                Part(weapon, "Orb", MeshFactory.Sphere(0.3f, 20, 14), hot, new Vector3(0f, 0f, -0.25f));
                Part(weapon, "Mount", MeshFactory.Cylinder(0.42f, 0.2f, 20), dark, Vector3.Zero, Rotated(90f, 0f));
                // This look has no barrel, so its shots start at the centre, inside the orb.
                return new Vector3(0f, 0f, 0f);
            case PartLook.SpreadGun:
                Part(weapon, "Body", MeshFactory.Extrude([new(-0.4f, 0.35f), new(0.4f, 0.35f), new(0.5f, -0.2f), new(0f, -0.55f), new(-0.5f, -0.2f)], 0.35f, 0.08f), metal, Vector3.Zero);
                // One angle in degrees sets both the sideways offset and the tilt, so the three
                // barrels form a fan: at 20 degrees the offset is 0.137. The sine needs radians,
                // while Rotated takes degrees.
                foreach (var a in new[] { -20f, 0f, 20f })
                    Part(weapon, "Barrel", MeshFactory.Cylinder(0.07f, 0.6f, 10), dark, new Vector3(MathF.Sin(a * MathF.PI / 180f) * 0.4f, -0.6f, -0.15f), Rotated(0f, a));
                return new Vector3(0f, -0.85f, 0f);
            case PartLook.FlameNozzle:
                Part(weapon, "Nozzle", MeshFactory.Cylinder(0.42f, 0.7f, 20), dark, Vector3.Zero);
                // The nozzle is 0.7 long and ends at y -0.35, so this thin disc at -0.36 just
                // closes its mouth and shows as fire inside.
                Part(weapon, "Inner Fire", MeshFactory.Cylinder(0.3f, 0.05f, 20), hot, new Vector3(0f, -0.36f, 0f));
                return new Vector3(0f, -0.4f, 0f);
            case PartLook.LaserEmitter:
                Part(weapon, "Prism", MeshFactory.Extrude([new(0f, 0.55f), new(0.45f, 0f), new(0f, -0.6f), new(-0.45f, 0f)], 0.4f, 0.1f), metal, Vector3.Zero);
                Part(weapon, "Lens", MeshFactory.Sphere(0.22f, 18, 12), hot, new Vector3(0f, -0.2f, -0.3f));
                // Matches the prism's lower tip at y -0.6, so a beam drawn from here touches the
                // point.
                return new Vector3(0f, -0.6f, 0f);
            case PartLook.MineLayer:
                Part(weapon, "Hatch", MeshFactory.Box(new Vector3(0.8f, 0.5f, 0.3f)), metal, Vector3.Zero);
                // The hatch ends at y -0.25, so mines appear slightly ahead of it.
                return new Vector3(0f, -0.4f, 0f);
            default:
                Part(weapon, "Base", MeshFactory.Cylinder(0.42f, 0.28f, 20), metal, Vector3.Zero, Rotated(90f, 0f));
                // The barrel is 0.9 long around y -0.5 and ends at -0.95, just short of the shot
                // origin at -1.
                Part(weapon, "Barrel", MeshFactory.Cylinder(0.11f, 0.9f, 12), dark, new Vector3(0f, -0.5f, -0.2f));
                Part(weapon, "Eye", MeshFactory.Sphere(0.14f, 14, 10), hot, new Vector3(0f, 0.05f, -0.28f));
                _ = down;
                return new Vector3(0f, -1f, 0f);
        }
    }

    /// <summary>Smoke and sparks left on the hull where a part broke off; off until the part is destroyed.</summary>
    public static SceneObject BuildBreakOff(SceneObject parent, Color glow, uint seed)
    {
        var effect = SceneObject.Create("Break-off", parent);
        effect.Transform.LocalPosition = new Vector3(0f, 0f, -0.35f);
        // About 20 particles are alive at once: 22 per second with a mean life of 0.9 s. They grow
        // from 0.6 to 1.6 times their size while fading, which reads as spreading smoke.
        effect.Add<ParticleSystem>(p =>
        {
            p.Shape = ParticleShape.Sphere;
            p.ShapeRadius = 0.2f;
            p.RateOverTime = 22f;
            p.StartLifetime = new ValueRange(0.6f, 1.2f);
            p.StartSpeed = new ValueRange(0.3f, 0.9f);
            p.StartSize = new ValueRange(0.25f, 0.5f);
            p.SizeOverLifetime = LinearCurve.Line(0.6f, 1.6f);
            // Points towards +y, the tail, so the smoke drifts back over the hull.
            p.Gravity = new Vector3(0f, 1.2f, 0f);
            // Starts in the boss's glow colour, turns to grey smoke a quarter of the way through
            // its life and fades to nothing at the end.
            p.ColorOverLifetime = new ColorGradient((0f, glow.WithAlpha(0.9f)), (0.25f, new Color(0.35f, 0.3f, 0.3f, 0.6f)), (1f, new Color(0.1f, 0.1f, 0.1f, 0f)));
            // World space leaves particles where they were emitted, so smoke trails behind a
            // moving boss.
            p.SimulationSpace = ParticleSimulationSpace.World;
            // The given seed takes effect only with automatic seeding off; different seeds keep
            // several break-offs from looking alike.
            p.AutoRandomSeed = false;
            p.Seed = seed;
        });
        // Returned inactive, so the caller has to activate it when the part is destroyed.
        effect.SetActive(false);
        return effect;
    }

    private static void Engines(SceneObject model, Palette palette, Vector2[] places, float radius)
    {
        var nozzle = Lit("Boss Nozzle", new Color(0.18f, 0.18f, 0.22f), 0.5f, default);
        var i = 0u;
        foreach (var place in places)
        {
            // The nozzle is 0.5 long and centred on the given place, so its rear end is 0.25
            // further back, exactly where the flame is put.
            Part(model, "Engine", MeshFactory.Cylinder(radius, 0.5f, 18), nozzle, new Vector3(place.X, place.Y, 0f));
            var flame = SceneObject.Create("Flame", model);
            flame.Transform.LocalPosition = new Vector3(place.X, place.Y + 0.25f, 0f);
            // Turns the emitter's forward axis to +y, away from the nose. The up vector must not
            // be parallel to it, hence Z.
            flame.Transform.LocalRotation = Transform.LookRotation(Vector3.UnitY, Vector3.UnitZ);
            // Gives the flames seeds 70, 71, 72 and so on, so that neighbouring engines do not
            // flicker in step. The local is declared inside the loop, so each lambda captures its
            // own value and not the shared counter.
            var seed = 70u + i++;
            flame.Add<ParticleSystem>(p =>
            {
                p.Shape = ParticleShape.Cone;
                p.ShapeRadius = radius * 0.6f;
                p.ShapeAngle = 8f;
                p.RateOverTime = 70f;
                p.StartLifetime = new ValueRange(0.2f, 0.35f);
                p.StartSpeed = new ValueRange(3f, 5f);
                // Spawn area and particle size follow the nozzle radius, so a larger engine gets a
                // wider flame; speed and lifetime do not, and bound its length to about 1.75
                // units.
                p.StartSize = new ValueRange(radius * 1.6f, radius * 2.2f);
                p.SizeOverLifetime = LinearCurve.Line(1f, 0.2f);
                // White at the nozzle, then the engine colour, then the same colour at alpha 0, so
                // the tip fades without changing hue.
                p.ColorOverLifetime = new ColorGradient((0f, new Color(1f, 1f, 1f, 1f)), (0.3f, palette.Engine.WithAlpha(0.9f)), (1f, palette.Engine.WithAlpha(0f)));
                p.SimulationSpace = ParticleSimulationSpace.World;
                p.AutoRandomSeed = false;
                p.Seed = seed;
                p.Blend = BlendMode.Additive;
            });
        }
    }

    /// <summary>
    /// Angles are in degrees about x and z; y is fixed at 0, since no part here turns about the
    /// hull's long axis.
    /// </summary>
    private static Quaternion Rotated(float x, float z) => Transform.EulerToQuaternion(new Vector3(x, 0f, z));

    private static Material Lit(string name, Color color, float specular, Color rim)
    {
        var material = new Material(name) { BaseColor = color };
        material.SetFloat(ShaderProperty.Specular, specular);
        // Starts the surface undamaged. The value is set explicitly so that the property exists on
        // the material from the beginning.
        material.SetFloat(ShaderProperty.Damage, 0f);
        // Alpha 0 means no rim is wanted, which lets callers pass default; the property is then
        // not written at all.
        if (rim.A > 0f) material.SetColor(ShaderProperty.RimColor, rim);
        return material;
    }

    internal static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Quaternion? rotation = null)
    {
        var part = SceneObject.Create(name, parent);
        part.Transform.LocalPosition = position;
        // Without a rotation the object keeps the one it was created with, so upright meshes need
        // no argument.
        if (rotation is { } r) part.Transform.LocalRotation = r;
        part.Add<MeshRenderer>(m =>
        {
            m.Mesh = mesh;
            m.Material = material;
        });
        return part;
    }

    /// <summary>The right half from the nose at +y round to −y, closed with its mirror image.</summary>
    private static List<Vector2> Mirror(Vector2[] rightHalf)
    {
        var outline = new List<Vector2>(rightHalf);
        // Walks back up the list with x negated, so the outline continues round the left side
        // without crossing itself. The first and last points are skipped because they lie on the
        // centre line at x 0 and would be doubled: ten points give 18, not 20.
        for (var i = rightHalf.Length - 2; i >= 1; i--) outline.Add(new Vector2(-rightHalf[i].X, rightHalf[i].Y));
        return outline;
    }
}
