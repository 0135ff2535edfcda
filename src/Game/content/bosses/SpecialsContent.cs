/*
 * Fills an AssetCatalogueContent with object templates, sprites and effects that are built from
 * numbers in code. AddTo is the entry point: it fills the single-template slots, appends effects
 * and boss shots, adds one module, button and preview per special kind, then passes the same
 * content on to BossTemplates and BossGroupTemplates. Each template wraps a callback that creates
 * child objects and wires their components by hand, so a component is created before another one
 * refers to it. The two picture methods share KindColor and the Box and Rotate helpers, and colour
 * each pixel from its distance to a shape.
 */
using System.Numerics;
using Drom.Config;
using Drom.Enemy;
using Drom.Enemy.Collectable;
using Drom.Enemy.StationaryObjective;
using Drom.Main;
using Drom.Weapons;
using Vellmar.Collision;
using Zephrane.Engine;

namespace Drom.Content;

/// <summary>
/// The catalogue content of pick-ups, cargo objectives, special weapons and boss shots, drawn in code: the collectable
/// and objective templates, the smart bomb, one module template and button picture per special kind, the player's
/// missile and mine, the boss projectiles and beams, the boss explosions and the cargo-collect sparkle.
/// </summary>
public static class SpecialsContent
{
    public const string CargoCollectEffect = "PlayOnce_CargoCollect";
    public const string Boss2EngineExplosion = "Boss2_Engine_Explosion";
    public const string Boss3LaserExplosion = "Boss3_Laser_Explosion";

    /// <summary>
    /// Each suffix goes between the shot's base name and "_Enemy" and brings its own underscore, so
    /// "_Blue" yields "Projectile_Sphere_Blue_Enemy" and "Projectile_Orb_Blue_Enemy". An entry
    /// added here therefore adds two boss shots.
    /// </summary>
    private static readonly (string Suffix, Color Color)[] EnemyColors =
    [
        ("_Yellow", Color.FromHex("#FFC94A")),
        ("_Blue", Color.FromHex("#4AB8FF")),
        ("_Red_Up", Color.FromHex("#FF4A6E")),
        ("_Green", Color.FromHex("#7CFF5A")),
        ("", Color.FromHex("#F0F0F0")),
    ];

    /// <summary>
    /// The three single slots keep a template that is already set, because ??= assigns on null
    /// alone. Effects, modules and icons are appended without an id check, so a second call on the
    /// same content would add them again.
    /// </summary>
    public static void AddTo(AssetCatalogueContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        content.CollectableModel ??= CollectableTemplate();
        content.StationaryObjectiveModel ??= ObjectiveTemplate();
        content.SmartBomb ??= SmartBombTemplate();
        content.PlayOnceParticleEffects.Add(CombatEffects.Explosion(Boss2EngineExplosion, Color.FromHex("#FF7A2F"), 2.4f));
        content.PlayOnceParticleEffects.Add(CombatEffects.Explosion(Boss3LaserExplosion, Color.FromHex("#B46CFF"), 2.6f));
        content.PlayOnceParticleEffects.Add(CombatEffects.Impact(CargoCollectEffect, Color.FromHex("#8CFFB4")));
        AddBossShots(content);
        foreach (var type in new[] { ActionModuleType.Bomb, ActionModuleType.Shield, ActionModuleType.Laser, ActionModuleType.Swords, ActionModuleType.Missiles, ActionModuleType.Mines })
        {
            content.SpecialAssetData.Add(new SpecialTypeAssetData(type, ModuleTemplate(type), ButtonPicture(type)));
            content.SpecialTypeIcons.Add(new SpecialTypeIcon { ActionModuleType = type, PreviewImage = PreviewPicture(type) });
        }
        BossTemplates.AddTo(content);
        BossGroupTemplates.AddTo(content);
    }

    private static void AddBossShots(AssetCatalogueContent content)
    {
        // Keeps the first entry for an id: a shot already in the catalogue wins and the new one is
        // dropped. The template argument is evaluated before this check, so it is created even
        // when it is then discarded.
        void Add(string id, ObjectTemplate template)
        {
            if (content.ProjectileAssetDatas.Exists(r => r.Id == id)) return;
            content.ProjectileAssetDatas.Add(new ProjectileTypeAssetData(id, template));
        }
        foreach (var (suffix, color) in EnemyColors)
        {
            // Of the two flags before the optional settings, the second is true for the boss shots
            // built through ProjectileTemplates.Build and false for the player's rocket further
            // down.
            Add("Projectile_Sphere" + suffix + "_Enemy", ProjectileTemplates.Build("Projectile_Sphere" + suffix + "_Enemy", ProjectileLook.Sphere, color, false, true));
            Add("Projectile_Orb" + suffix + "_Enemy", ProjectileTemplates.Build("Projectile_Orb" + suffix + "_Enemy", ProjectileLook.Orb, color, false, true));
        }
        Add("Projectile_Boss2_Fireoutput", ProjectileTemplates.Build("Projectile_Boss2_Fireoutput", ProjectileLook.Blob, Color.FromHex("#FF8A3D"), false, true,
            new ProjectileSettings(IsCollidingMultipleTimes: true)));
        Add("Projectile_Two_Rocket_Blue", ProjectileTemplates.Build("Projectile_Two_Rocket_Blue", ProjectileLook.Rocket, Color.FromHex("#4AB8FF"), true, true));
        Add("Projectile_Mine", ProjectileTemplates.Build("Projectile_Mine", ProjectileLook.Nuke, Color.FromHex("#B46CFF"), false, true));
        // The two lasers go through ShotTemplates.BuildBeam instead of the projectile builder.
        // They share the 18 and differ in the first number, 0.6 against 0.35, and in colour.
        Add("Projectile_Boss3_Laser", new ObjectTemplate("Projectile_Boss3_Laser", o => ShotTemplates.BuildBeam(o, 0.6f, 18f, Color.FromHex("#C07CFF"))));
        Add("Projectile_Boss3_MiniLaser", new ObjectTemplate("Projectile_Boss3_MiniLaser", o => ShotTemplates.BuildBeam(o, 0.35f, 18f, Color.FromHex("#E0A0FF"))));
        // The player's specials: a homing missile and a rising mine that seeks what it detects.
        Add("Projectile_Rocket", ProjectileTemplates.Build("Projectile_Rocket", ProjectileLook.Rocket, Color.FromHex("#FFB347"), true, false,
            new ProjectileSettings(FlashOnImpactID: CombatEffects.ExplosionSmall, HomingMissile: true)));
        Add("Projectile_PlayerMine", MineTemplate());
    }

    private static ObjectTemplate MineTemplate() => new("Projectile_PlayerMine", BuildMine);

    /// <summary>
    /// Builds the mine from two trigger circles: a small one on the root, whose listener the
    /// Projectile uses, and a wide one on the child "Scanner" with a listener of its own. The
    /// references run both ways, since the scanner knows the mover and the mover knows the scanner
    /// object, so the last link is set at the very end.
    /// </summary>
    private static void BuildMine(SceneObject root)
    {
        root.Layer = Layers.NameToLayer("Player_Projectile");
        root.Add<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Kinematic);
        root.Add<CircleCollider2D>(c =>
        {
            // Slightly larger than the drawn body sphere of 0.28, so the trigger reaches just past
            // the visible surface.
            c.Radius = 0.3f;
            c.IsTrigger = true;
        });
        var listener = root.Add<ColliderListener2D>();
        var projectile = root.Add<Projectile>(p => p.FlashOnImpactID = CombatEffects.ExplosionSmall);
        projectile.ColliderListener = listener;
        var mover = root.Add<MineMover>();
        mover.Projectile = projectile;
        var body = new Material("Mine") { BaseColor = new Color(0.25f, 0.3f, 0.25f), EmissionColor = new Color(0.1f, 0.4f, 0.1f) };
        BossArt.Part(root, "Body", MeshFactory.Sphere(0.28f, 16, 12), body, Vector3.Zero);
        var light = new Material("Mine Light") { BaseColor = Color.Black, EmissionColor = Color.FromHex("#7CFF5A") };
        // The light sits mostly inside the body. Its far side is at z -0.35 while the body ends at
        // -0.28, so a cap 0.07 deep stands out on the negative z side.
        BossArt.Part(root, "Light", MeshFactory.Sphere(0.1f, 10, 8), light, new Vector3(0f, 0f, -0.25f));
        var scanner = SceneObject.Create("Scanner", root);
        // The child takes the root's layer explicitly, so both circles collide under the same
        // layer rules.
        scanner.Layer = root.Layer;
        scanner.Add<CircleCollider2D>(c =>
        {
            // Has to equal the 2.2 used for the ring's points below, otherwise the drawn circle
            // would no longer show the real detection range.
            c.Radius = 2.2f;
            c.IsTrigger = true;
        });
        scanner.Add<ColliderListener2D>();
        var scan = scanner.Add<MineScanner>();
        scan.Projectile = projectile;
        scan.MineMover = mover;
        scanner.Add<LineRenderer>(l =>
        {
            // Local space keeps the ring centred on the mine as it moves, because the points are
            // offsets from the scanner's own position.
            l.UseWorldSpace = false;
            // 32 segments need 33 points: the last one has an angle of a full turn and lands on
            // the first, which closes the circle. Point 8, for example, has a quarter turn and
            // lies at (0, 2.2).
            var points = new Vector3[33];
            for (var i = 0; i < points.Length; i++)
            {
                var a = i / 32f * MathF.PI * 2f;
                points[i] = new Vector3(MathF.Cos(a) * 2.2f, MathF.Sin(a) * 2.2f, 0f);
            }
            l.SetPositions(points);
            l.StartWidth = 0.04f;
            l.EndWidth = 0.04f;
            l.StartColor = Color.FromHex("#7CFF5A").WithAlpha(0.35f);
            l.EndColor = Color.FromHex("#7CFF5A").WithAlpha(0.35f);
            l.Blend = BlendMode.Additive;
        });
        // Set here because the scanner object did not exist yet when the mover was added.
        mover.DetectionCircle = scanner;
    }

    /// <summary>
    /// Holds just the components common to every pick-up. No collider, mesh or picture is added
    /// here, and the kinematic body means physics forces do not move it.
    /// </summary>
    private static ObjectTemplate CollectableTemplate() => new("Collectable", root =>
    {
        root.Layer = Layers.NameToLayer("Collectable");
        root.Add<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Kinematic);
        root.Add<CollectableData>();
        root.Add<CollectableModel>(m => m.InitialPoolSize = 20);
    });

    private static ObjectTemplate ObjectiveTemplate() => new("StationaryObjective", root =>
    {
        root.Layer = Layers.NameToLayer("StationaryObjective");
        root.Add<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Kinematic);
        root.Add<StationaryObjectiveData>();
        root.Add<StationaryObjectiveModel>();
    });

    /// <summary>
    /// Joins an additive ring, a spark system and the SmartBomb component, which is added last
    /// because it needs the ring's transform. The trigger circle gets no radius here.
    /// </summary>
    private static ObjectTemplate SmartBombTemplate() => new("SmartBomb", root =>
    {
        root.Layer = Layers.NameToLayer("Player_Projectile");
        root.Add<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Kinematic);
        root.Add<CircleCollider2D>(c => c.IsTrigger = true);
        root.Add<ColliderListener2D>();
        var ring = SceneObject.Create("Ring", root);
        var material = new Material("Smart Bomb Ring") { BaseColor = Color.Black, EmissionColor = Color.FromHex("#FFE08A"), Blend = BlendMode.Additive };
        ring.Add<MeshRenderer>(m =>
        {
            // With an outer radius of exactly 1, the scale of the ring's transform equals its
            // radius in local units: scale 3 draws a band from 2.76 to 3.
            m.Mesh = MeshFactory.Ring(0.92f, 1f, 96);
            m.Material = material;
        });
        var sparks = SceneObject.Create("Sparks", root);
        sparks.Add<ParticleSystem>(p =>
        {
            p.Duration = 1.5f;
            p.Looping = false;
            // Nothing is emitted until the system is played. The rate is zero as well, so the
            // whole effect is the single burst of 90 at time 0, and the duration equals the
            // longest particle life of 1.5.
            p.PlayOnAwake = false;
            p.Shape = ParticleShape.Sphere;
            p.ShapeRadius = 0.3f;
            p.RateOverTime = 0f;
            p.Bursts = [new ParticleBurst(0f, 90)];
            p.StartLifetime = new ValueRange(0.8f, 1.5f);
            p.StartSpeed = new ValueRange(6f, 12f);
            p.StartSize = new ValueRange(0.12f, 0.3f);
            // The last key has alpha 0, so the sparks fade out instead of vanishing at full
            // brightness.
            p.ColorOverLifetime = new ColorGradient((0f, new Color(1f, 1f, 0.9f, 1f)), (0.4f, Color.FromHex("#FFB347")), (1f, new Color(1f, 0.3f, 0.1f, 0f)));
            p.RenderMode = ParticleRenderMode.Stretched;
            p.LengthScale = 0.08f;
            p.Blend = BlendMode.Additive;
        });
        root.Add<SmartBomb>(b =>
        {
            b.ExpansionSpeed = 4.5f;
            b.Ring = ring.Transform;
            b.InitialPoolSize = 2;
        });
    });

    /// <summary>The module of one special kind: the module, its activator and what the effect needs (beam, blades).</summary>
    public static ObjectTemplate ModuleTemplate(ActionModuleType type) => new("ActionModule_" + type, root =>
    {
        root.Add<ActionModule>();
        // The kind selects the activator that is put beside the ActionModule. A kind without a
        // case would get a module with no activator, so a new special needs a case here, an entry
        // in AddTo's list and, if the fallbacks do not suit it, its own colour and shapes.
        switch (type)
        {
            case ActionModuleType.Bomb:
                root.Add<ActionModuleActivatorSmartbomb>();
                break;
            case ActionModuleType.Shield:
                root.Add<ActionModuleActivatorSupershield>();
                break;
            case ActionModuleType.Laser:
                // The beam is a child with its own collider, body and listener, so that the
                // activator can be handed the collider, the listener and the visual separately.
                var beam = SceneObject.Create("Beam", root);
                beam.Layer = Layers.NameToLayer("Player_Projectile");
                var box = beam.Add<BoxCollider2D>(c =>
                {
                    c.Size = new Vector2(0.7f, 18f);
                    // The box is 18 high and centred at 9.6, so it spans y 0.6 to 18.6. Those are
                    // the end points BeamLines draws, and the two have to change together.
                    c.Offset = new Vector2(0f, 9.6f);
                    c.IsTrigger = true;
                });
                beam.Add<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Kinematic);
                var listener = beam.Add<ColliderListener2D>();
                var visual = SceneObject.Create("Beam Visual", beam);
                BeamLines(visual, Color.FromHex("#FF4A6E"));
                // Added after the children, because its three references must point at objects
                // that exist.
                root.Add<ActionModuleActivatorLaser>(a =>
                {
                    a.BeamCollider = box;
                    a.ColliderListener = listener;
                    a.BeamEffect = visual;
                });
                break;
            case ActionModuleType.Swords:
                var swords = new List<SpaceSword>();
                foreach (var side in new[] { -1f, 1f })
                {
                    var pivot = SceneObject.Create("Blade Pivot", root);
                    // A quarter turn one way for -1 and the other way for 1, so two identically
                    // built blades point to opposite sides. The turn is on the pivot, which leaves
                    // the blade's own local rotation free.
                    pivot.Transform.LocalRotation = Transform.EulerToQuaternion(new Vector3(0f, 0f, side * 90f));
                    var blade = SceneObject.Create("Blade", pivot);
                    blade.Layer = Layers.NameToLayer("Player_Projectile");
                    blade.Add<BoxCollider2D>(c =>
                    {
                        c.Size = new Vector2(0.35f, 2.6f);
                        // Centre 1.6 with height 2.6 covers y 0.3 to 2.9. The drawn outline starts
                        // at the same 0.3 but narrows to a tip at 3.1, so the last 0.2 of the tip
                        // lies outside the trigger.
                        c.Offset = new Vector2(0f, 1.6f);
                        c.IsTrigger = true;
                    });
                    blade.Add<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Kinematic);
                    blade.Add<ColliderListener2D>();
                    var edge = new Material("Blade") { BaseColor = Color.Black, EmissionColor = Color.FromHex("#8CE8FF"), Blend = BlendMode.Additive };
                    BossArt.Part(blade, "Edge", MeshFactory.Extrude([new(-0.12f, 0.3f), new(0.12f, 0.3f), new(0.05f, 2.9f), new(0f, 3.1f), new(-0.05f, 2.9f)], 0.05f), edge, Vector3.Zero);
                    // The swords are gathered while the loop runs, because the activator needs
                    // both at once.
                    swords.Add(blade.Add<SpaceSword>(s => s.MovementSpeed = 5f));
                }
                root.Add<ActionModuleActivatorSpaceSword>(a => a.Swords = [.. swords]);
                break;
            case ActionModuleType.Missiles:
                root.Add<ActionModuleActivatorHomingMissiles>();
                break;
            case ActionModuleType.Mines:
                // An empty child left at its default position under the module; the activator
                // receives its transform as the origin.
                var origin = SceneObject.Create("Mine Origin", root);
                root.Add<ActionModuleActivatorMines>(a => a.Origin = origin.Transform);
                break;
        }
    });

    /// <summary>
    /// Draws the beam as three lines on top of each other, from a wide faint one to a narrow white
    /// one. With additive blending their light sums up, so the centre is the brightest and the edge
    /// falls off softly.
    /// </summary>
    private static void BeamLines(SceneObject visual, Color color)
    {
        foreach (var (width, start, end) in new[] { (1.4f, color.WithAlpha(0.3f), color.WithAlpha(0.02f)), (0.6f, color, color.WithAlpha(0.5f)), (0.2f, new Color(1f, 1f, 1f, 1f), new Color(1f, 1f, 1f, 0.6f)) })
        {
            var line = SceneObject.Create("Beam Line", visual);
            line.Add<LineRenderer>(l =>
            {
                l.UseWorldSpace = false;
                l.SetPositions([new Vector3(0f, 0.6f, -0.2f), new Vector3(0f, 9f, -0.2f), new Vector3(0f, 18.6f, -0.2f)]);
                l.StartWidth = width;
                // The far end is a fifth narrower than the near one: the widest line goes from 1.4
                // to 1.12.
                l.EndWidth = width * 0.8f;
                l.StartColor = start;
                l.EndColor = end;
                l.Blend = BlendMode.Additive;
            });
        }
    }

    /// <summary>The HUD button picture of a special kind: a glyph on a round plate.</summary>
    public static Sprite ButtonPicture(ActionModuleType type)
    {
        const int size = 96;
        var color = KindColor(type);
        // Each function returns a signed distance: negative inside the glyph, zero on its edge,
        // positive outside. Min joins two shapes, and Abs(d) - w turns an outline into a band
        // reaching w to either side. The coordinates run from -1 to 1 with y up. Mines and any
        // kind without an entry get the last shape, a disc crossed by two bars.
        Func<Vector2, float> shape = type switch
        {
            ActionModuleType.Bomb => p => MathF.Min(p.Length() - 0.42f, Box(p - new Vector2(0.28f, 0.42f), new Vector2(0.09f, 0.14f))),
            ActionModuleType.Shield => p => MathF.Abs(new Vector2(p.X, p.Y * 0.85f + 0.1f).Length() - 0.5f) - 0.1f,
            ActionModuleType.Laser => p => MathF.Min(Box(p, new Vector2(0.1f, 0.62f)), MathF.Abs(p.Length() - 0.3f) - 0.05f),
            ActionModuleType.Swords => p => MathF.Min(Box(Rotate(p, 35f), new Vector2(0.07f, 0.6f)), Box(Rotate(p, -35f), new Vector2(0.07f, 0.6f))),
            ActionModuleType.Missiles => p => MathF.Min(Box(p - new Vector2(-0.2f, -0.05f), new Vector2(0.09f, 0.4f)), Box(p - new Vector2(0.2f, 0.05f), new Vector2(0.09f, 0.4f))),
            _ => p => MathF.Min(p.Length() - 0.3f, MathF.Min(Box(p, new Vector2(0.55f, 0.06f)), Box(p, new Vector2(0.06f, 0.55f)))),
        };
        var image = new PixelImage(size, size, "special_" + type);
        // The width of one pixel in the -1 to 1 coordinates, about 0.021 at size 96. Dividing a
        // distance by it gives pixels, which keeps edges equally soft at any picture size.
        var edge = 2f / size;
        image.Paint((u, v) =>
        {
            // Moves the middle of the picture to (0, 0) and flips the vertical axis, so v = 0
            // becomes y = 1 and the shapes can be written with y up.
            var p = new Vector2(u * 2f - 1f, 1f - v * 2f);
            var plate = p.Length() - 0.92f;
            // A band 0.08 wide along the inside of the plate's edge. It is negative for radii
            // between 0.84 and 0.92.
            var rim = MathF.Abs(plate + 0.04f) - 0.04f;
            var d = shape(p);
            // Turns distance into coverage: 0.5 exactly on the edge, 1 from half a pixel inside
            // and 0 from half a pixel outside. This is what smooths the outlines.
            var glyph = Math.Clamp(0.5f - d / edge, 0f, 1f);
            var inside = Math.Clamp(0.5f - plate / edge, 0f, 1f);
            var ring = Math.Clamp(0.5f - rim / edge, 0f, 1f);
            var baseColor = new Color(0.07f, 0.09f, 0.14f, 0.92f * inside);
            // The order of the blends is the order of the layers: the glyph covers the plate, then
            // the rim covers both at 80 percent.
            var c = Color.Lerp(baseColor, color, glyph);
            c = Color.Lerp(c, color * 0.8f, ring * 0.8f);
            // Alpha is set once more because the blends above mix it along with the colour. The
            // plate ends at 0.92 and a fully covered glyph pixel at 1.
            return c.WithAlpha(MathF.Max(inside * 0.92f, glyph));
        });
        return new Sprite(image, "special_" + type);
    }

    /// <summary>
    /// Used by the button and the preview alike, so both show a kind in the same colour. Mines take
    /// the fallback.
    /// </summary>
    private static Color KindColor(ActionModuleType type) => type switch
    {
        ActionModuleType.Bomb => Color.FromHex("#FFC94A"),
        ActionModuleType.Shield => Color.FromHex("#4AB8FF"),
        ActionModuleType.Laser => Color.FromHex("#FF4A6E"),
        ActionModuleType.Swords => Color.FromHex("#8CE8FF"),
        ActionModuleType.Missiles => Color.FromHex("#FF8A3D"),
        _ => Color.FromHex("#7CFF5A"),
    };

    /// <summary>
    /// The item details' picture of a special kind at work: a small ship at the foot of a patch of space and the
    /// weapon's effect above it in the kind's colour (beam, blast ring, bubble, blades, missile trails, mines).
    /// </summary>
    public static Sprite PreviewPicture(ActionModuleType type)
    {
        const int size = 128;
        var color = KindColor(type);
        // Shared by the ship's drawing and the shield's bubble, so moving the ship moves the
        // bubble too. The other effects have fixed positions.
        var ship = new Vector2(0f, -0.58f);
        // Signed distances as in ButtonPicture, but set around the small ship. The laser's half
        // width grows with height, from 0.06 at its foot (y -0.5) to about 0.09 at its top (y
        // 0.94). The fallback draws three mines and a thin detection ring around one of them.
        Func<Vector2, float> effect = type switch
        {
            ActionModuleType.Bomb => p => MathF.Min(MathF.Abs((p - new Vector2(0f, 0.15f)).Length() - 0.48f) - 0.035f, (p - new Vector2(0f, 0.15f)).Length() - 0.12f),
            ActionModuleType.Shield => p => MathF.Abs((p - ship).Length() - 0.3f) - 0.03f,
            ActionModuleType.Laser => p => Box(p - new Vector2(0f, 0.22f), new Vector2(0.05f + 0.02f * (p.Y + 1f), 0.72f)),
            ActionModuleType.Swords => p => MathF.Min(Box(Rotate(p - new Vector2(-0.3f, -0.28f), -40f), new Vector2(0.035f, 0.34f)),
                Box(Rotate(p - new Vector2(0.3f, -0.28f), 40f), new Vector2(0.035f, 0.34f))),
            ActionModuleType.Missiles => p => MathF.Min(Trail(p, -1f), Trail(p, 1f)),
            _ => p => MathF.Min(MathF.Min((p - new Vector2(-0.42f, 0.1f)).Length() - 0.09f, (p - new Vector2(0.38f, 0.3f)).Length() - 0.09f),
                MathF.Min((p - new Vector2(0f, 0.52f)).Length() - 0.09f, MathF.Abs((p - new Vector2(0.38f, 0.3f)).Length() - 0.3f) - 0.012f)),
        };
        var image = new PixelImage(size, size, "special_preview_" + type);
        var edge = 2f / size;
        var hull = Color.FromHex("#D8E2F0");
        image.Paint((u, v) =>
        {
            var p = new Vector2(u * 2f - 1f, 1f - v * 2f);
            // A square of half size 0.8 grown by 0.16, which makes a tile reaching 0.96 with
            // corners rounded at radius 0.16.
            var frame = Box(p, new Vector2(0.8f, 0.8f)) - 0.16f;
            var inside = Math.Clamp(0.5f - frame / edge, 0f, 1f);
            var rim = Math.Clamp(0.5f - (MathF.Abs(frame + 0.03f) - 0.03f) / edge, 0f, 1f);
            // A deep-blue patch of space with a few fixed stars.
            var c = Color.Lerp(new Color(0.03f, 0.04f, 0.09f), new Color(0.08f, 0.1f, 0.2f), (p.Y + 1f) * 0.5f);
            // Flooring puts the pixels of one cell of a 40 by 40 grid on the same value, so a star
            // is a small block, and its place is the same in each picture. Values above 0.975
            // pass, roughly one cell in forty, and the blend to white stays at or below 0.75.
            var star = Hash(MathF.Floor(u * 40f), MathF.Floor(v * 40f));
            if (star > 0.975f) c = Color.Lerp(c, Color.White, (star - 0.975f) * 30f);
            var d = effect(p);
            // Inside the shape the distance is clamped to 0 and the glow holds at 0.55. Outside it
            // decays quickly: at distance 0.1 it is about 0.22.
            var glow = MathF.Exp(-MathF.Max(d, 0f) * 9f) * 0.55f;
            c = Color.Lerp(c, color, glow);
            c = Color.Lerp(c, Color.Lerp(color, Color.White, 0.45f), Math.Clamp(0.5f - d / edge, 0f, 1f));
            var q = p - ship;
            // A triangle made of two limits: the slanted sides meet 0.14 above the ship's centre
            // and the flat base lies 0.12 below it, where the half width is 0.26 / 1.6, about
            // 0.16. It is painted after the effect, so the hull stays visible on top of it.
            var body = MathF.Max(MathF.Abs(q.X) * 1.6f + q.Y - 0.14f, -q.Y - 0.12f);
            c = Color.Lerp(c, hull, Math.Clamp(0.5f - body / edge, 0f, 1f));
            c = Color.Lerp(c, color * 0.85f, rim * 0.9f);
            // Replaces whatever alpha the blends produced, so the picture is opaque within the
            // tile and clear outside its rounded corners.
            return c.WithAlpha(inside);
        });
        return new Sprite(image, "special_preview_" + type);
    }

    // A missile's path: out to its side of the ship, then curving in to the target at the top.
    private static float Trail(Vector2 p, float side)
    {
        // Approximates the curve by 13 discs and keeps the distance to the nearest. They grow from
        // radius 0.015 at y -0.5 to 0.05 at y 0.65. Halfway, at t 0.5, the path is 0.44 to its
        // side at y 0.075; at t 1 the sine is zero, so the left and right trails meet.
        var best = float.MaxValue;
        for (var i = 0; i <= 12; i++)
        {
            var t = i / 12f;
            var point = new Vector2(side * 0.55f * MathF.Sin(t * MathF.PI) * (1f - 0.4f * t), -0.5f + 1.15f * t);
            best = MathF.Min(best, (p - point).Length() - (0.015f + 0.035f * t));
        }
        return best;
    }

    /// <summary>
    /// Gives a repeatable value from 0 to 1 for a pair of numbers. It has no state, so equal input
    /// gives the same result each time the picture is painted.
    /// </summary>
    private static float Hash(float x, float y)
    {
        var h = MathF.Sin(x * 127.1f + y * 311.7f) * 43758.547f;
        // Subtracting the floor, and not the truncated part, keeps negative values in range as
        // well: -2.3 becomes 0.7.
        return h - MathF.Floor(h);
    }

    /// <summary>
    /// Signed distance to a box centred on the origin. With half size (0.1, 0.62), the point (0.4,
    /// 0) gives 0.3 through the first term, and the centre gives -0.1 through the second, which is
    /// the distance to the nearest side.
    /// </summary>
    private static float Box(Vector2 p, Vector2 half)
    {
        var d = Vector2.Abs(p) - half;
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f);
    }

    /// <summary>
    /// Turns the sampled point, not the shape, so the shape appears turned the opposite way: a box
    /// sampled at +35 degrees is drawn at -35.
    /// </summary>
    private static Vector2 Rotate(Vector2 p, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        return new Vector2(p.X * MathF.Cos(a) - p.Y * MathF.Sin(a), p.X * MathF.Sin(a) + p.Y * MathF.Cos(a));
    }
}
