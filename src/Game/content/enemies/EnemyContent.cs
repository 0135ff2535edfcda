/*
 * Fills the asset catalogue with templates for enemy ships, meshes, weapons, directors, shots and
 * explosions, and holds the behaviour that banks a ship's mesh. AddTo is the entry point: it walks
 * the id arrays, and an id both names its catalogue entry and picks the branch that builds it, so
 * ids and switch cases have to change together. The templates wrap lambdas that assemble a scene
 * object from its root. MeshBank sits on the ship's mesh hook, shares the Animator with the ship
 * model and turns parameter changes into a roll of the hook.
 */
using System.Numerics;
using Drom.Config;
using Drom.Enemy;
using Drom.Main;
using Drom.Movement;
using Drom.Weapons;
using Zephrane.Engine;
using Zephrane.Engine.Animation;

namespace Drom.Content;

/// <summary>
/// The enemy side of the asset catalogue: the ship template, every mesh variant, weapons, directors, enemy
/// shots, explosions, the formation and grid handlers and the wave group templates.
/// </summary>
public static class EnemyContent
{
    /// <summary>
    /// Joined with the mesh key both where a template is stored and where it is referenced; the two
    /// strings have to match for a reference to find its template.
    /// </summary>
    public const string MeshReferencePrefix = "enemy_mesh/";

    public static readonly string[] WeaponIds = ["Singleshot", "SingleshotOnParent", "Multishot", "Spawn"];

    /// <summary>
    /// DirectorTemplate reads these ids as more than names: whatever has no case of its own becomes
    /// a sweep between two points, with "Right" and the ending "_W3" in the id deciding its side
    /// and width.
    /// </summary>
    public static readonly string[] DirectorIds =
    [
        "Director_Down", "Director_Straight", "Director_ToPlayer", "Director_Straight_BossSpread", "Director_Circle_Boss",
        "Director_BetweenTwoPoints_BossLeft", "Director_BetweenTwoPoints_BossRight",
        "Director_BetweenTwoPoints_BossLeft_W3", "Director_BetweenTwoPoints_BossRight_W3",
    ];

    /// <summary>
    /// The position in this array is the explosion's size, so reordering the ids changes how large
    /// each one looks.
    /// </summary>
    public static readonly string[] ExplosionIds = ["Enemyship_Explosion", "Enemyship_Explosion_2", "Enemyship_Explosion_3"];

    public static void AddTo(AssetCatalogueContent content, ShipsConfigData ships)
    {
        content.EnemyShipModel = ShipTemplate();
        foreach (var mesh in ships.EnemyMeshConfigList)
        {
            foreach (var difficulty in EnemyMeshes.Difficulties)
            {
                var key = EnemyMeshes.Key(mesh.Id, difficulty);
                var template = EnemyMeshes.Template(mesh.Id, difficulty);
                content.GeneratedTemplates[MeshReferencePrefix + key] = template;
                content.EnemyShipMeshRefs.Add(new TemplateData { Id = key, TemplateRef = MeshReferencePrefix + key });
                // Listed once, from difficulty 1: the pick-up families in EnemyMeshes are Neutral
                // and ignore the difficulty's colour, so the other three variants would look the
                // same.
                if (difficulty == 1 && mesh.Id.StartsWith("Collectable_", StringComparison.Ordinal)) content.CollectableMeshes.Add(template);
            }
        }
        foreach (var id in WeaponIds) content.EnemyWeaponAssetDatas.Add(new EnemyWeaponTypeAssetData(id, WeaponTemplate(id)));
        foreach (var id in DirectorIds) content.EnemyWeaponDirectorAssetDatas.Add(new EnemyWeaponDirectorTypeAssetData(id, DirectorTemplate(id)));
        foreach (var (id, template) in EnemyProjectiles()) content.ProjectileAssetDatas.Add(new ProjectileTypeAssetData(id, template));
        for (var i = 0; i < ExplosionIds.Length; i++) content.PlayOnceParticleEffects.Add(EnemyEffects.Explosion(ExplosionIds[i], i));
        content.FormationHandler = new ObjectTemplate("FormationHandler", o => o.Add<FormationHandler>());
        content.GridHandler = new ObjectTemplate("GridHandler", o => o.Add<GridHandler>(g =>
            {
            g._formationMovementValues = [0f, 1.2f, 1f, 0.85f, 0.7f, 0.55f, 0.45f];
        }));
        GroupTemplates.AddTo(content);
        // Stand-ins until the pick-ups issue authors its own; theirs replace these.
        content.CollectableModel ??= new ObjectTemplate("Collectable", o =>
        {
            // A negative layer number is raised to 0, so an unknown layer name puts the object on
            // layer 0 instead of passing on an invalid index.
            o.Layer = Math.Max(0, Layers.NameToLayer("Collectable"));
            o.Add<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Kinematic);
            o.Add<Drom.Enemy.Collectable.CollectableData>();
            o.Add<Drom.Enemy.Collectable.CollectableModel>(c => c.InitialPoolSize = 24);
        });
        content.StationaryObjectiveModel ??= new ObjectTemplate("StationaryObjective", o =>
        {
            o.Layer = Math.Max(0, Layers.NameToLayer("StationaryObjective"));
            o.Add<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Kinematic);
            o.Add<Drom.Enemy.StationaryObjective.StationaryObjectiveData>();
            o.Add<Drom.Enemy.StationaryObjective.StationaryObjectiveModel>();
        });
    }

    public static readonly string[] ProjectileIds = ["Projectile_Shot", "Projectile_Shot_HomingMissile", "Projectile_Sphere_Small", "Projectile_Rocket"];

    /// <summary>The colour suffixes of the damage types (Raw has none); enemy shots wear their wave's colour.</summary>
    public static readonly (string Suffix, WeaponTypes Type, string Color)[] Colours =
    [
        ("_Yellow", WeaponTypes.Projectile, "#FFC94A"), ("_Blue", WeaponTypes.Plasma, "#4AA8FF"), ("_Red_Up", WeaponTypes.Laser, "#FF4A6E"),
        ("_Green", WeaponTypes.Nuclear, "#7CFF6A"), ("", WeaponTypes.Raw, "#E8E8FF"),
    ];

    /// <summary>
    /// Builds the templates lazily as the caller enumerates, one for each pairing of four
    /// projectile ids and five colours, twenty in total. Enumerating again builds new templates.
    /// </summary>
    public static IEnumerable<(string Id, ObjectTemplate Template)> EnemyProjectiles()
    {
        foreach (var projectile in ProjectileIds)
        {
            foreach (var (suffix, type, color) in Colours)
            {
                var id = projectile + suffix + "_Enemy";
                var homing = projectile == "Projectile_Shot_HomingMissile";
                var look = projectile switch
                {
                    "Projectile_Sphere_Small" => ProjectileLook.SphereSmall,
                    "Projectile_Rocket" or "Projectile_Shot_HomingMissile" => ProjectileLook.Rocket,
                    _ => ProjectileLook.Shot,
                };
                // Raw borrows the muzzle, impact and sound ids of Projectile, while its shots keep
                // their own colour.
                var impactType = type == WeaponTypes.Raw ? WeaponTypes.Projectile : type;
                // The look chooses launch sound and impact flash, so a homing missile shares both
                // with the rocket: the "ROCKETLAUNCHER" sound and the small explosion, whatever
                // its damage type.
                var settings = new ProjectileSettings(
                    FlashOnShootID: CombatEffects.MuzzlePrefix + impactType,
                    FlashOnImpactID: look == ProjectileLook.Rocket ? CombatEffects.ExplosionSmall : CombatEffects.ImpactPrefix + impactType,
                    SoundOnShootID: CombatSounds.ShotPrefix + (look == ProjectileLook.Rocket ? "ROCKETLAUNCHER" : "BLASTER"),
                    SoundOnImpactID: CombatSounds.ImpactPrefix + impactType.ToString().ToUpperInvariant(),
                    HomingMissile: homing);
                yield return (id, ProjectileTemplates.Build(id, look, Color.FromHex(color), homing, true, settings));
            }
        }
    }

    /// <summary>The logic object of every spawned enemy: data, model, body, a weapons parent and a banking mesh hook.</summary>
    public static ObjectTemplate ShipTemplate() => new("EnemyShip", root =>
    {
        root.Layer = Math.Max(0, Layers.NameToLayer("Enemy"));
        root.Add<EnemyShipData>();
        root.Add<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Kinematic);
        var weapons = SceneObject.Create("Weapons", root);
        var hook = SceneObject.Create("MeshHook", root);
        var animator = root.Add<Animator>(a => a.Graph = BankingGraph);
        root.Add<EnemyShipModel>(m => m.Configure(weapons, hook, animator));
        hook.Add<MeshBank>(b => b.Animator = animator);
    });

    /// <summary>
    /// One graph serves every ship: it holds only parameters and a looping state, nothing tied to a
    /// single copy.
    /// </summary>
    private static readonly AnimatorGraph BankingGraph = BuildBankingGraph();

    private static AnimatorGraph BuildBankingGraph()
    {
        // The name "XDirection" has to stay equal to the one MeshBank hashes, or the bank would
        // read a parameter this graph does not have.
        var graph = new AnimatorGraph("EnemyBanking").AddFloat("XDirection").AddFloat("XDir").AddFloat("YDir");
        graph.AddState("Fly", 1f, loop: true);
        return graph;
    }

    private static ObjectTemplate WeaponTemplate(string id) => new("EnemyWeapon " + id, root =>
    {
        root.Add<EnemyWeapon>();
        switch (id)
        {
            case "Multishot":
                root.Add<EnemyWeaponShooterMultiProjectile>();
                break;
            case "Spawn":
                root.Add<EnemyWeaponShooterSpawnProjectile>();
                break;
            default:
                // Shots that ride their parent are no originals: no launch flash of their own.
                root.Add<EnemyWeaponShooterSingleProjectile>(s => s._onParent = id != "SingleshotOnParent");
                break;
        }
        root.Add<EnemyWeaponRotator>();
    });

    private static ObjectTemplate DirectorTemplate(string id) => new(id, root =>
    {
        switch (id)
        {
            case "Director_Down":
                root.Add<EnemyWeaponDirectorDown>();
                break;
            case "Director_Straight":
            case "Director_Straight_BossSpread":
            {
                var (origin, target) = Line(root, new Vector3(0f, -1f, 0f));
                root.Add<EnemyWeaponDirectorStraight>(d =>
                {
                    d._origin = origin;
                    d._target = target;
                    d._spreadShot = id == "Director_Straight_BossSpread";
                    d._updateTime = 0.35f;
                });
                break;
            }
            case "Director_Circle_Boss":
            {
                var target = SceneObject.Create("Target", root);
                target.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
                root.Add<EnemyWeaponDirectorCircle>(d => d._target = target.Transform);
                break;
            }
            case "Director_ToPlayer":
                root.Add<EnemyWeaponDirectorToPlayer>();
                break;
            default:
            {
                // The boss sweeps: the left ones start from their left point, the right ones from their right; "_W3" sweeps wider.
                var wide = id.EndsWith("_W3", StringComparison.Ordinal);
                // Spread 1.2 puts a left sweep's points at x -1.2 and 0.42; the wide 2.2 gives
                // -2.2 and 0.77. The factor 0.35 lets the sweep pass a little beyond the middle.
                var spread = wide ? 2.2f : 1.2f;
                var origin = SceneObject.Create("Origin", root);
                var first = SceneObject.Create("First", root);
                first.Transform.LocalPosition = new Vector3(-spread, -2.5f, 0f);
                var second = SceneObject.Create("Second", root);
                second.Transform.LocalPosition = new Vector3(spread * 0.35f, -2.5f, 0f);
                var right = id.Contains("Right", StringComparison.Ordinal);
                // Right sweeps mirror the left: at spread 1.2 the points become -0.42 and 1.2, so
                // first stays the left one and second the right one in both cases.
                if (right)
                {
                    first.Transform.LocalPosition = new Vector3(-spread * 0.35f, -2.5f, 0f);
                    second.Transform.LocalPosition = new Vector3(spread, -2.5f, 0f);
                }
                root.Add<EnemyWeaponDirectorBetweenTwoPoints>(d =>
                {
                    d._origin = origin.Transform;
                    d._firstTarget = first.Transform;
                    d._secondTarget = second.Transform;
                    // A right sweep starts with 1 and direction -1, a left one with 0 and 1, so
                    // each sets out from its own outer point towards the inner one.
                    d._startTargetDir = right ? 1f : 0f;
                    d._startDirection = right ? -1 : 1;
                });
                break;
            }
        }
    });

    private static (Transform Origin, Transform Target) Line(SceneObject root, Vector3 direction)
    {
        var origin = SceneObject.Create("Origin", root);
        var target = SceneObject.Create("Target", root);
        target.Transform.LocalPosition = direction;
        return (origin.Transform, target.Transform);
    }
}

/// <summary>
/// Rolls the mesh hook with the ship's "XDirection", so ships bank into their turns. Only this writes the hook's
/// rotation, so between changes of the animator's parameters the update sleeps (ships holding their places bank alike).
/// </summary>
public sealed class MeshBank : Behaviour
{
    private static readonly int XDirection = AnimatorParameter.Hash("XDirection");
    private Animator? _animator;
    private Action? _wake;
    /// <summary>
    /// True while _wake is attached to the current _animator; it keeps Listen from attaching twice
    /// or detaching what was not attached.
    /// </summary>
    private bool _listening;

    public Animator? Animator
    {
        get => _animator;
        set
        {
            if (ReferenceEquals(_animator, value)) return;
            // The old animator is released before the field changes, because Listen works on the
            // field; in the other order the handler would stay on the old animator and keep waking
            // this object.
            Listen(false);
            _animator = value;
            if (IsActiveAndEnabled) Listen(true);
            // An update that went to sleep for want of an animator has to run again for the new
            // one.
            WakeUpdate();
        }
    }

    protected override void OnEnable() => Listen(true);

    protected override void OnDisable() => Listen(false);

    private void Listen(bool on)
    {
        // Without an animator this does nothing, so OnEnable may run before the animator is set;
        // the setter then attaches.
        if (_animator is null || on == _listening) return;
        _wake ??= WakeUpdate;
        if (on) _animator.ParametersChanged += _wake;
        else _animator.ParametersChanged -= _wake;
        _listening = on;
    }

    protected override void OnUpdate()
    {
        if (_animator is null)
        {
            SleepUpdate();
            return;
        }
        var bank = _animator.IsActiveAndEnabled ? _animator.GetFloat(XDirection) : 0f;
        // A NaN never equals the last bank: it is written again every frame, as it always was.
        if (!float.IsNaN(bank)) SleepUpdate();
        // The same bank again would only dirty the mesh's transforms.
        var t = Transform;
        // Sleep was already requested above, so returning here still ends the updates until a
        // parameter changes.
        if (bank == _lastBank && t.LocalRotation == _lastRotation) return;
        // The bank turns the hook about y, 35 per unit: a value of 0.5 gives 17.5, a value of -1
        // gives -35.
        t.LocalRotation = Transform.EulerToQuaternion(new Vector3(0f, bank * 35f, 0f));
        _lastBank = bank;
        _lastRotation = t.LocalRotation;
    }

    /// <summary>
    /// NaN equals nothing, so the first update that has an animator writes a rotation whatever the
    /// bank is.
    /// </summary>
    private float _lastBank = float.NaN;
    private Quaternion _lastRotation;
}
