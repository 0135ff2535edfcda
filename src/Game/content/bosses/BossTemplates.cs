/*
 * Generates the three boss object trees in code and feeds them to the asset system. A catalogue
 * row stores a prefixed key, EnsureRegistered ties that key to Get in the loader, and Get keeps
 * one template per id whose callback runs Build. Build creates the root's components first and
 * hands them on as references to the animators, weapon slots and mounts made after them. Movers
 * and the circle rotator work on the root's rigidbody, while the animators only pose the "Model"
 * child, so the two kinds of motion add up instead of overwriting each other.
 */
using System.Numerics;
using Drom.Enemy;
using Drom.Main;
using Drom.Movement;
using Drom.UI.Worldspace;
using Drom.Weapons;
using Vellmar.Collision;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.Tweening;
using Zephrane.Engine.Assets;

namespace Drom.Content;

/// <summary>
/// The boss templates "Boss1", "Boss2" and "Boss3", generated in code: a core hull with one detachable weapon part per
/// configured slot, the core's collider and health, the stage and interruption animators, the movers and the circle
/// rotator, and per boss the second boss's mine mount and the third boss's laser beams and bounce arena.
/// </summary>
public static class BossTemplates
{
    /// <summary>
    /// AddTo and EnsureRegistered generate rows only for these ids. The same strings are compared
    /// literally in Build, AddDrift and BossMounts, so renaming one means changing it there too.
    /// </summary>
    public static readonly string[] BossIds = ["Boss1", "Boss2", "Boss3"];
    /// <summary>
    /// Marks a row as generated by this class: "bossship:" + "Boss2" is stored in the row, and the
    /// prefix is cut off again to get the id back.
    /// </summary>
    private const string KeyPrefix = "bossship:";
    /// <summary>
    /// One template per id for the life of the process; it holds the recipe, not a boss instance.
    /// </summary>
    private static readonly Dictionary<string, ObjectTemplate> Built = new(StringComparer.Ordinal);

    public static ObjectTemplate Get(string id)
    {
        if (!Built.TryGetValue(id, out var template))
        {
            template = new ObjectTemplate(id, o => Build(o, id));
            Built[id] = template;
        }
        return template;
    }

    /// <summary>Adds the rows of the generated bosses to the catalogue content.</summary>
    public static void AddTo(AssetCatalogueContent content)
    {
        foreach (var id in BossIds)
        {
            // A row already present under the id wins, so calling this twice adds no duplicates.
            if (content.BossShipModelRefs.Exists(r => r.Id == id)) continue;
            content.BossShipModelRefs.Add(new TemplateData { Id = id, TemplateRef = KeyPrefix + id });
        }
    }

    /// <summary>Makes sure the loader can build the row's template (the engine's loader starts empty).</summary>
    public static void EnsureRegistered(List<TemplateData> rows, string id)
    {
        // An existing row is used as it stands; a missing one is created only for an id in
        // BossIds, so an unknown id leaves row null and ends at the check below.
        var row = rows.Find(r => r.Id == id);
        if (row is null && Array.IndexOf(BossIds, id) >= 0)
        {
            row = new TemplateData { Id = id, TemplateRef = KeyPrefix + id };
            rows.Add(row);
        }
        // Rows whose key lacks the prefix point at some other template and must not be bound to
        // Get.
        if (row is null || !row.TemplateRef.Id.StartsWith(KeyPrefix, StringComparison.Ordinal)) return;
        var loader = AssetLoader.Current;
        // The slice drops the nine characters of the prefix, so "bossship:Boss3" builds "Boss3".
        // The check keeps repeated calls from registering the key again.
        if (!loader.IsRegistered(row.TemplateRef)) loader.Register(row.TemplateRef.Id, () => Get(row.TemplateRef.Id[KeyPrefix.Length..]));
    }

    private static void Build(SceneObject root, string id)
    {
        root.Layer = Layers.NameToLayer("Enemy");
        // Kinematic, so forces and contacts don't push the boss; the movers below all receive this
        // one body.
        var body = root.Add<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Kinematic);
        var data = root.Add<BossShipData>(d => d.Id = id);
        var stages = root.Add<BossStageHandler>();
        var model = root.Add<BossShipModel>();
        root.Add<HealthHandler>();
        stages.RigidBody2D = body;
        stages.IdleMover = Mover<IdleMover>(root, body);
        stages.PatrolMover = Mover<PatrolMover>(root, body);
        stages.PlayerEvasionMover = Mover<PlayerEvasionMover>(root, body);
        stages.PlayerFollowerMover = Mover<PlayerFollowerMover>(root, body);
        stages.CurveMover = Mover<CurveMover>(root, body);
        stages.BounceMover = Mover<BounceMover>(root, body);
        stages.CircleRotator = root.Add<CircleRotator>(r => r.Rigidbody2D = body);

        // Hull visuals live under their own child. The core collider and the weapon slots hang
        // from the root instead, so the animators' shudder and swell leave hit areas and guns in
        // place.
        var visual = SceneObject.Create("Model", root);
        var damage = SceneObject.Create("Damage Model", visual);
        BossArt.BuildHull(id, visual, damage);
        model.BossModel = visual;
        model.BossDamageModel = damage;

        // Must exist before the stage graph is built, because the events of the Die state capture
        // it; for the other bosses it stays null and no events are added.
        var explosions = id == "Boss1" ? root.Add<Boss1ExplosionPlayer>() : null;
        var stageAnimator = visual.Add<Animator>(a => a.Graph = StageGraph(id, visual, explosions));
        // The animator sits on a child but its graph turns the whole model. It writes only
        // rotation, while the stage graph writes only position and scale, so both can play at
        // once.
        var interruption = SceneObject.Create("Interruption", visual).Add<Animator>(a => a.Graph = InterruptionGraph(visual));
        model.StageChangeAnimator = stageAnimator;
        stages.StageChangeAnimator = stageAnimator;
        stages.InterruptionAnimator = interruption;

        var core = SceneObject.Create("Core Collider", root);
        core.Layer = root.Layer;
        core.Add<CircleCollider2D>(c =>
        {
            c.Radius = 1.4f;
            c.IsTrigger = true;
        });
        core.Add<ColliderListener2D>();
        model.ColliderTransform = core;

        // Without an asset manager or a canvas template this is null, and BarOn then returns null
        // for the core and for each slot.
        var canvasTemplate = AssetManager.Instance?.GetShipWorldCanvasTemplate()?.Get<ShipWorldCanvas>();
        model.ShipWorldCanvas = BarOn(canvasTemplate, root, new Vector3(0f, 2.6f, -1f));

        var palette = BossArt.PaletteOf(id);
        var slots = SceneObject.Create("Slots", root);
        // Counts up per slot, so each break-off effect gets its own seed: 300 for the first slot,
        // 301 for the second.
        var seed = 300u;
        foreach (var place in BossArt.Slots(id))
        {
            var part = BuildPart(id, place, slots, palette, seed++, canvasTemplate);
            data.WeaponSlots.Add(new BossWeaponSlotData(place.SlotId, part));
        }
        if (id == "Boss3")
        {
            var laser = root.Add<EnemyWeaponBossLaser>();
            laser.SetBeams(BuildBeams(root));
            stages.EnemyWeaponBossLaser = laser;
        }
        BossMounts.Add(root, id, stages);
    }

    /// <summary>
    /// Added switched off, because several movers share one body and would compete for it if they
    /// all ran; one has to be enabled before it drives the boss.
    /// </summary>
    private static T Mover<T>(SceneObject root, Rigidbody2D body) where T : AgentMover, new() => root.Add<T>(m =>
    {
        m.Rigidbody2D = body;
        m.Enabled = false;
    });

    /// <summary>
    /// The part object carries the health, the hit circle and the bar; its "Weapon" child carries
    /// the look and the shot points. The drift moves only that child, so shots leave from where the
    /// gun is seen while the hit circle stays still.
    /// </summary>
    private static BossShipWeaponModel BuildPart(string bossId, BossArt.SlotPlace place, SceneObject slots, BossArt.Palette palette, uint seed, ShipWorldCanvas? canvasTemplate)
    {
        var partObject = SceneObject.Create(place.SlotId, slots);
        partObject.Layer = Layers.NameToLayer("Enemy");
        partObject.Transform.LocalPosition = new Vector3(place.Position.X, place.Position.Y, -0.1f);
        partObject.Add<BossSlotData>(s => s.SlotId = place.SlotId);
        partObject.Add<BossShipWeaponData>();
        partObject.Add<HealthHandler>();
        var collider = partObject.Add<CircleCollider2D>(c =>
        {
            c.Radius = 0.6f * place.Scale;
            c.IsTrigger = true;
        });
        var listener = partObject.Add<ColliderListener2D>();
        var part = partObject.Add<BossShipWeaponModel>();
        var weapon = SceneObject.Create("Weapon", partObject);
        var origin = BossArt.BuildPart(bossId, place.Look, weapon, place.Scale);
        var shotOrigin = SceneObject.Create("Shot Origin", weapon);
        shotOrigin.Transform.LocalPosition = origin;
        var shotTarget = SceneObject.Create("Shot Target", weapon);
        // One unit straight below the origin whatever the part's scale, so origin and target
        // together give a downward firing direction.
        shotTarget.Transform.LocalPosition = origin + new Vector3(0f, -1f, 0f);
        part.WeaponGameobject = weapon;
        part.WeaponDamageMeshGameobject = weapon;
        part.ShotOrigin = shotOrigin.Transform;
        part.ShotTarget = shotTarget.Transform;
        part.WeaponsParent = partObject.Transform;
        part.Collider2D = collider;
        part.ColliderListener2D = listener;
        // Scales with the part and stays above the hit circle: at scale 1 the bar is at 0.9 and
        // the circle ends at 0.6.
        part.ShipWorldCanvas = BarOn(canvasTemplate, partObject, new Vector3(0f, 0.9f * place.Scale, -1f));
        AddDrift(bossId, weapon, part);
        var effect = partObject.Add<BossShipWeaponModelEffect>();
        effect.Model = part;
        // Parented to the slots object rather than the part, so the effect doesn't vanish with the
        // part when that is hidden or removed. Its position therefore has to be copied from the
        // part, which shares the same parent.
        effect.Effect = BossArt.BuildBreakOff(slots, palette.Glow, seed);
        effect.Effect.Transform.LocalPosition = partObject.Transform.LocalPosition + new Vector3(0f, 0f, -0.3f);
        return part;
    }

    // The visible gun drifts a little around its mount (the hit box stays): sideways, and in depth so it seems to breathe.
    private static readonly Curve DriftSpeedCurve = Curve.Polyline((0f, 0.4f), (0.5f, 1f), (1f, 0.4f));

    /// <summary>
    /// The second component of the bounds is depth, not height: "Boss1" drifts 0.22 to either side
    /// and 0.15 in depth. The default arm serves "Boss3".
    /// </summary>
    private static void AddDrift(string bossId, SceneObject weapon, BossShipWeaponModel part)
    {
        var (halfWidth, halfDepth, speed) = bossId switch
        {
            "Boss1" => (0.22f, 0.15f, 0.35f),
            "Boss2" => (0.32f, 0.2f, 0.45f),
            _ => (0.28f, 0.2f, 0.55f),
        };
        weapon.Add<EnemyWeaponMover>(m =>
        {
            m.WeaponModel = part;
            m.Speed = speed;
            m.SpeedCurve = DriftSpeedCurve;
            m.SetBounds(new Vector2(-halfWidth, -halfDepth), new Vector2(halfWidth, halfDepth));
        });
    }

    private static ShipWorldCanvas? BarOn(ShipWorldCanvas? template, SceneObject owner, Vector3 localPosition)
    {
        if (template?.Owner.Origin is not { } origin) return null;
        var bar = origin.Instantiate(owner).GetComponent<ShipWorldCanvas>();
        if (bar is null) return null;
        bar.Transform.LocalPosition = localPosition;
        // Shrinks canvas units to world units: 100 on the canvas become 1 under an unscaled owner.
        bar.Transform.LocalScale = new Vector3(0.01f);
        return bar;
    }

    /// <summary>
    /// Each pivot carries the angle and its beam runs down the pivot's local −y. At 28 degrees an
    /// 18-unit beam ends about 8.5 units to the side and 15.9 below its pivot. The two inner beams
    /// leave a 24 degree gap straight ahead.
    /// </summary>
    private static LaserProjectile[] BuildBeams(SceneObject root)
    {
        var beams = new List<LaserProjectile>();
        var angles = new[] { -28f, -12f, 12f, 28f };
        for (var i = 0; i < angles.Length; i++)
        {
            var pivot = SceneObject.Create("Laser Pivot " + i, root);
            pivot.Transform.LocalPosition = new Vector3(0f, -0.8f, -0.3f);
            pivot.Transform.LocalRotation = Transform.EulerToQuaternion(new Vector3(0f, 0f, angles[i]));
            var beam = ShotTemplates.BuildBeam(SceneObject.Create("Projectile_Boss3_Laser", pivot), 0.55f, 18f, new Color(0.75f, 0.4f, 1f, 1f));
            beams.Add(beam);
        }
        return [.. beams];
    }

    private static AnimatorGraph StageGraph(string id, SceneObject visual, Boss1ExplosionPlayer? explosions)
    {
        var graph = new AnimatorGraph(id + " Stages");
        // Both spellings of each phase flag are declared because the transitions below test both;
        // setting either one starts the phase.
        foreach (var p in new[] { "phase2", "phase3", "phase4", "Phase2", "Phase3", "Phase4", BossShipModel.WeaponsDestroyed, BossShipModel.Die }) graph.AddBool(p);
        graph.AddFloat(BossStageHandler.XDirParameter);
        graph.AddState("Idle", 1f, loop: true);
        graph.DefaultState = "Idle";
        // Stages only move forward: each phase plays once and then holds until the next one is asked for.
        for (var n = 2; n <= 4; n++)
        {
            AddPhase(graph, "Phase" + n, visual, 0.8f);
            graph.AddState("Phase" + n + " Held", 1f, loop: true);
        }
        graph.AddState("WeaponsDestroyed", 1.2f).AnimateLocalPosition(Vector3.Zero, new Vector3(0f, 0.25f, 0f), Ease.OutQuad);
        graph.AddState("Exposed", 1f, loop: true);
        var held = "Idle";
        for (var n = 2; n <= 4; n++)
        {
            // First pass: Idle leads to Phase2 and then to "Phase2 Held", which becomes the start
            // of the next pass. Only the resting state has an exit to the next phase, so a phase4
            // flag set during Idle waits until phases 2 and 3 have played. WeaponsDestroyed
            // likewise waits for a running phase to finish.
            var phase = "Phase" + n;
            graph.AddTransition(held, phase).When("phase" + n, ConditionMode.If);
            graph.AddTransition(held, phase).When("Phase" + n, ConditionMode.If);
            graph.AddTransition(phase, phase + " Held").AfterExitTime(1f);
            graph.AddTransition(held, "WeaponsDestroyed").When(BossShipModel.WeaponsDestroyed, ConditionMode.If);
            held = phase + " Held";
        }
        // Here held is "Phase4 Held", which the loop never used as a starting point and so still
        // lacks this exit.
        graph.AddTransition(held, "WeaponsDestroyed").When(BossShipModel.WeaponsDestroyed, ConditionMode.If);
        graph.AddTransition("WeaponsDestroyed", "Exposed").AfterExitTime(1f);
        // Starts at height 0.25, where WeaponsDestroyed leaves the model, and ends at 0.85 with
        // scale 0.7. The factor 1 − t fades the shake to nothing.
        graph.AddState("Die", 4f).Animate(Ease.Linear, (a, t) =>
        {
            // The wreck shakes, drifts up and shrinks while the explosions play.
            var shake = MathF.Sin(t * 90f) * 0.1f * (1f - t);
            visual.Transform.LocalPosition = new Vector3(shake, 0.25f + t * 0.6f, 0f);
            visual.Transform.LocalScale = new Vector3(1f - 0.3f * t);
        });
        if (explosions is not null)
        {
            // The first boss's death is timed to its explosions.
            var die = graph.FindState("Die")!;
            // Times count within the state's length of 4, so the last explosion at 3.4 still falls
            // before its end.
            die.Event(0.1f, _ => explosions.PlayExplosion1());
            die.Event(1.1f, _ => explosions.PlayExplosion2());
            die.Event(2.2f, _ => explosions.PlayExplosion3());
            die.Event(3.4f, _ => explosions.PlayExplosion4());
        }
        // Death can cut into a running phase. Die has no exit, so the graph stays there.
        graph.AddAnyStateTransition("Die").When(BossShipModel.Die, ConditionMode.If);
        return graph;
    }

    /// <summary>
    /// The swell peaks at 1.06 halfway. At t = 1 both sine terms have died out, so the model ends
    /// at scale 1 and position zero, ready for the held state, which animates nothing itself.
    /// </summary>
    private static void AddPhase(AnimatorGraph graph, string name, SceneObject visual, float duration) =>
        graph.AddState(name, duration).Animate(Ease.InOutQuad, (a, t) =>
        {
            // A shudder and a brief swell while the hull reconfigures for the next stage.
            var s = 1f + MathF.Sin(t * MathF.PI) * 0.06f;
            visual.Transform.LocalScale = new Vector3(s);
            visual.Transform.LocalPosition = new Vector3(MathF.Sin(t * 60f) * 0.05f * (1f - t), 0f, 0f);
        });

    private static AnimatorGraph InterruptionGraph(SceneObject visual)
    {
        var graph = new AnimatorGraph("Interruption");
        graph.AddTrigger(BossStageHandler.InterruptedTrigger);
        graph.AddState("Idle", 1f, loop: true);
        graph.DefaultState = "Idle";
        graph.AddState("Interrupted", 0.6f).Animate(Ease.OutQuad, (a, t) =>
        {
            // The swing is at most 6 degrees and fades with 1 − t, so the model is upright again
            // when the state returns to Idle.
            var angle = MathF.Sin(t * 40f) * 6f * (1f - t);
            visual.Transform.LocalRotation = Transform.EulerToQuaternion(new Vector3(0f, 0f, angle));
        });
        graph.AddAnyStateTransition("Interrupted").When(BossStageHandler.InterruptedTrigger, ConditionMode.If);
        graph.AddTransition("Interrupted", "Idle").AfterExitTime(1f);
        return graph;
    }
}
