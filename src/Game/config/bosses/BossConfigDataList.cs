using Drom.Enemy;
using Drom.Weapons;

namespace Drom.Config;

/// <summary>The built-in bosses of a configuration made from code: "Boss1", "Boss2" and "Boss3".</summary>
public static class BossConfigDataList
{
    private const string Explosion = "Enemyship_Explosion";
    private const string ExplosionSound = "EXPLOSION";

    private static readonly float[] Damage150 = [150, 600, 2400, 9600];
    private static readonly float[] Damage180 = [180, 720, 2960, 10040];
    private static readonly float[] Damage120 = [120, 480, 1920, 7600];
    private static readonly float[] Damage80 = [80, 320, 1280, 5120];
    private static readonly float[] Damage48 = [48, 192, 768, 3072];
    private static readonly float[] Damage250 = [250, 1000, 4000, 16000];

    private static readonly float[] Modifier15 = [1.5f, 1.6f, 1.7f, 1.8f];
    private static readonly float[] Modifier17 = [1.7f, 1.8f, 1.9f, 2f];
    private static readonly float[] Scale10 = [1f, 1.1f, 1.2f, 1.3f];

    private static readonly float[] Health500 = [500, 2000, 8000, 24000];
    private static readonly float[] Health450 = [450, 1800, 7200, 21600];
    private static readonly float[] Health550 = [550, 2200, 8800, 26000];

    /// <summary>A new list on every call; no record is shared between calls or between rows.</summary>
    public static List<BossConfigData> Create() => [CreateBoss1(), CreateBoss2(), CreateBoss3()];

    private static BossConfigData CreateBoss1() => new(
        "Boss1",
        0f,
        6f,
        "Boss1_Idle2",
        BossMovement.Idle,
        Positions("Boss1Stage1", "Boss1Stage2", "Boss1Stage3"),
        Core(450, 1800, 7200, 21600),
        Name(),
        [
            Part("Boss1Weapon1_1", Explosion, Health500, 8, Modifier15, false, Uniform(Scale10), Scale10,
                Gun("Weapon1", "Singleshot", "Projectile_Sphere", "Director_BetweenTwoPoints_BossRight", 0.5f, 0f, true, 0.4f, 2f, [10], [1], radius: 1f, type: WeaponTypes.Plasma, damage: Damage150),
                Gun("Weapon2", "Singleshot", "Projectile_Sphere", "Director_BetweenTwoPoints_BossRight", 0.5f, 0f, true, 0.5f, 1.3f, [6], [1], radius: 1f, type: WeaponTypes.Plasma, damage: Damage150),
                Gun("Weapon3", "Singleshot", "Projectile_Shot", "Director_BetweenTwoPoints_BossRight", 0.2f, 0f, true, 1.5f, 3f, [12], [1], radius: 1f, type: WeaponTypes.Plasma, damage: Damage150)),
            Part("Boss1Weapon1_2", Explosion, Health500, 8, Modifier15, false, Uniform(Scale10), Scale10,
                Gun("Weapon1", "Singleshot", "Projectile_Sphere", "Director_BetweenTwoPoints_BossLeft", 0.5f, 0f, true, 0.4f, 2f, [10], [1], radius: 1f, type: WeaponTypes.Plasma, damage: Damage150),
                Gun("Weapon2", "Singleshot", "Projectile_Sphere", "Director_BetweenTwoPoints_BossLeft", 0.5f, 0f, true, 0.5f, 1.3f, [6], [1], radius: 1f, type: WeaponTypes.Plasma, damage: Damage150),
                Gun("Weapon3", "Singleshot", "Projectile_Shot", "Director_BetweenTwoPoints_BossLeft", 0.2f, 0f, true, 1.5f, 3f, [12], [1], radius: 1f, type: WeaponTypes.Plasma, damage: Damage150)),
            Part("Boss1Weapon2", Explosion, Health450, 8, Modifier15, false, Uniform(Scale10), Scale10,
                Gun("Weapon1", "Singleshot", "Projectile_Rocket", "Director_Straight", 0f, 0f, false, 1.5f, 0f, [0], [3], radius: 1f, type: WeaponTypes.Projectile, damage: Damage180),
                Gun("Weapon2", "Singleshot", "Projectile_Shot", "Director_Straight", 0f, 0f, false, 0.5f, 2f, [3], [2], radius: 1f, type: WeaponTypes.Projectile, damage: Damage180),
                Gun("Weapon3", "Singleshot", "Projectile_Rocket", "Director_Straight", 0f, 0f, false, 5f, 0f, [0], [6], radius: 1f, type: WeaponTypes.Projectile, damage: Damage180)),
            Part("Boss1Weapon3_1", Explosion, [420, 1600, 6720, 20160], 8, Modifier17, false, Uniform(Scale10), Scale10,
                Gun("Weapon1", "Singleshot", "Projectile_Orb", "Director_Circle_Boss", -200f, 0f, false, 0.1f, 0f, [0], [1], 12, 360f, 0f, radius: 1f, type: WeaponTypes.Plasma, damage: Damage120),
                Gun("Weapon2", "Multishot", "Projectile_Orb", "Director_Circle_Boss", -300f, 0f, false, 1f, 2f, [5], [1], 12, 360f, 0f, radius: 1f, type: WeaponTypes.Plasma, damage: Damage120),
                Gun("Weapon3", "Singleshot", "Projectile_Orb", "Director_BetweenTwoPoints_BossLeft_W3", 1f, 0f, false, 0.4f, 1f, [40, 15, 15, 15], [1], 12, 360f, 0f, radius: 1f, type: WeaponTypes.Plasma, damage: Damage80)),
            Part("Boss1Weapon3_2", Explosion, [420, 1680, 6720, 20160], 8, Modifier17, false, Uniform(Scale10), Scale10,
                Gun("Weapon1", "Singleshot", "Projectile_Orb", "Director_Circle_Boss", 200f, 0f, false, 0.1f, 0f, [0], [1], 12, 360f, 0f, radius: 1f, type: WeaponTypes.Plasma, damage: Damage150),
                Gun("Weapon2", "Multishot", "Projectile_Orb", "Director_Circle_Boss", 300f, 0f, false, 1f, 2f, [5], [1], 12, 360f, 0f, radius: 1f, type: WeaponTypes.Plasma, damage: Damage150),
                Gun("Weapon3", "Singleshot", "Projectile_Orb", "Director_BetweenTwoPoints_BossRight_W3", 1f, 0f, false, 0.4f, 1f, [15], [1], 12, 360f, 0f, radius: 1f, type: WeaponTypes.Plasma, damage: Damage150)),
            Part("Boss1Weapon4", Explosion, Health450, 8, Modifier15, false, Uniform(Scale10), Scale10,
                Gun("Weapon1", "Singleshot", "Projectile_Shot", "Director_Straight_BossSpread", 0f, 0f, false, 0.2f, 0f, [0], [5], radius: 1f, type: WeaponTypes.Projectile, damage: Damage180),
                Gun("Weapon2", "Singleshot", "Projectile_Shot", "Director_Straight_BossSpread", 0f, 0f, false, 0.5f, 0f, [0], [8], radius: 1f, type: WeaponTypes.Projectile, damage: Damage180),
                Gun("Weapon3", "Singleshot", "Projectile_Shot", "Director_Straight_BossSpread", 0f, 0f, false, 0.3f, 0f, [0], [8], radius: 1f, type: WeaponTypes.Projectile, damage: Damage180)),
            Part("Boss1Weapon5", Explosion, Health500, 8, Modifier17, false, Uniform(Scale10), Scale10,
                Gun("Weapon1", "Singleshot", "Projectile_Rocket", "Director_ToPlayer", 0f, 0f, true, 2f, 0f, [0], [2], radius: 1f, type: WeaponTypes.Projectile, damage: Damage150),
                Gun("Weapon2", "Singleshot", "Projectile_Rocket", "Director_ToPlayer", 0f, 0f, true, 2f, 0f, [0], [2], radius: 1f, type: WeaponTypes.Projectile, damage: Damage150),
                Gun("Weapon3", "Singleshot", "Projectile_Rocket", "Director_ToPlayer", 0f, 0f, true, 1.5f, 0f, [0], [2], radius: 1f, type: WeaponTypes.Projectile, damage: Damage150)),
        ],
        [
            Stage("Boss1Stage1", "", 4f, true, "", "", ["Weapon1", "Weapon2", "Weapon3"],
                ("Boss1Slot1", "Boss1Weapon1_1"), ("Boss1Slot2", "Boss1Weapon1_2"), ("Boss1Slot3", "Boss1Weapon2")),
            Stage("Boss1Stage2", "phase2", 2f, true, "", "", ["Weapon1", "Weapon2", "Weapon3"],
                ("Boss1Slot4", "Boss1Weapon3_1"), ("Boss1Slot5", "Boss1Weapon3_2")),
            Stage("Boss1Stage3", "phase3", 3.25f, true, "", "", ["Weapon1", "Weapon2", "Weapon3"],
                ("Boss1Slot6", "Boss1Weapon4"), ("Boss1Slot7", "Boss1Weapon4"), ("Boss1Slot8", "Boss1Weapon5")),
        ],
        [
            States("Boss1Stage1",
                State("Boss1State1", 10f, ["Boss1State1"], BossMovement.Idle, "IdleMid", 0.5f, BossRotation.None, ["Boss1Slot1", "Boss1Slot2", "Boss1Slot3"], 0.5f, [], false)),
            States("Boss1Stage2",
                State("Boss1State1", 10f, ["Boss1State1"], BossMovement.Still, "", 2f, BossRotation.None, ["Boss1Slot4", "Boss1Slot5"], 1f, [], false)),
            States("Boss1Stage3",
                State("Boss1State1", 3f, ["Boss1State2", "Boss1State3"], BossMovement.FollowPlayer, "PlayerFollower1", 3f, BossRotation.None, ["Boss1Slot8"], 999999f, ["Boss1Slot8"], false),
                State("Boss1State2", 3f, ["Boss1State1", "Boss1State3"], BossMovement.Still, "", 0f, BossRotation.None, ["Boss1Slot6", "Boss1Slot7", "Boss1Slot8"], 999999f, ["Boss1Slot8"], false),
                State("Boss1State3", 10f, ["Boss1State3"], BossMovement.Idle, "IdleMid", 2f, BossRotation.None, ["Boss1Slot6", "Boss1Slot7"], 1f, [], false)),
        ],
        Weights());

    private static BossConfigData CreateBoss2() => new(
        "Boss2",
        1.5f,
        13f,
        "",
        BossMovement.Still,
        Positions("Boss2Stage1", "Boss2Stage2", "Boss2Stage3", "Boss2Stage4"),
        Core(750, 3000, 12000, 36000),
        Name(),
        [
            Part("Boss2Weapon1", "Boss2_Engine_Explosion", Health550, 8, Modifier15, true,
                [(1.2f, 1f, 1f, 1f), (1.3f, 1.1f, 1.1f, 1.1f), (1.4f, 1.2f, 1.2f, 1.2f), (1.5f, 1.3f, 1.3f, 1.3f)], Scale10,
                Gun("Weapon1", "Singleshot", "Projectile_Boss2_Fireoutput", "Director_Straight", 0f, 0f, false, 0f, float.PositiveInfinity, [1], [0], radius: 0f, parented: true, type: WeaponTypes.Nuclear, damage: Damage48)),
            Part("Boss2Weapon2", Explosion, Health550, 8, Modifier15, false, Uniform(Scale10), Scale10,
                Gun("Weapon1", "Multishot", "Projectile_Orb", "Director_Circle_Boss", -700f, 0f, false, 1f, 5f, [3], [1], 8, 360f, 0f, falling: 1.5f, radius: 0f, parented: true, type: WeaponTypes.Plasma, damage: Damage180),
                Gun("Weapon2", "Multishot", "Projectile_Orb", "Director_Circle_Boss", -700f, 0f, false, 1.25f, 5f, [4], [1], 8, 360f, 0f, falling: 1.5f, radius: 0f, parented: true, type: WeaponTypes.Plasma, damage: Damage180),
                Gun("Weapon3", "Singleshot", "Projectile_Orb", "Director_BetweenTwoPoints_BossLeft_W3", 1f, 0f, false, 0.4f, 1f, [15], [1], 12, 360f, 0f, radius: 1f, parented: true, type: WeaponTypes.Plasma, damage: Damage180)),
            Part("Boss2Weapon3", Explosion, Health550, 8, Modifier15, false, Uniform(Scale10), Scale10,
                Gun("Weapon1", "Multishot", "Projectile_Orb", "Director_Straight", 0f, 0f, false, 0.5f, 1.25f, [3], [2], 15, 360f, 0f, radius: 0f, parented: true, type: WeaponTypes.Plasma, damage: Damage150),
                Gun("Weapon2", "Multishot", "Projectile_Orb", "Director_Straight", 0f, 0f, false, 0.5f, 3f, [3], [2], 15, 360f, 0f, radius: 0f, parented: true, type: WeaponTypes.Plasma, damage: Damage150)),
            Part("Boss2Weapon4", Explosion, Health500, 8, Modifier15, false, Uniform(Scale10), Scale10,
                Gun("Weapon1", "Singleshot", "Projectile_Rocket", "Director_ToPlayer", 0f, 0f, true, 2f, 0f, [0], [5], radius: 1f, type: WeaponTypes.Projectile, damage: Damage180),
                Gun("Weapon2", "Singleshot", "Projectile_Rocket", "Director_ToPlayer", 0f, 0f, true, 1.5f, 0f, [0], [6], radius: 1f, type: WeaponTypes.Projectile, damage: Damage180)),
            Part("Boss2Weapon5", Explosion, Health550, 8, Modifier15, true, Uniform(Scale10), Scale10,
                Gun("Weapon1", "Singleshot", "Projectile_Two_Rocket_Blue", "Director_ToPlayer", 0f, 0f, true, 1.5f, 0f, [0], [9], radius: 1f, type: WeaponTypes.Projectile, damage: Damage250)),
            Part("Boss2Weapon6", Explosion, [0, 0, 0, 0], 0, Modifier15, true, Uniform([1f, 1f, 1f, 1f]), Scale10,
                Gun("Weapon1", "Spawn", "Projectile_Mine", "Director_Straight", 0f, 0f, false, 2f, 0f, [0], [1], radius: 1f, type: WeaponTypes.Nuclear, damage: Damage180)),
        ],
        [
            Stage("Boss2Stage1", "", 5f, false, "", "", ["Weapon1", "Weapon2", "Weapon3"],
                ("Boss2Slot1", "Boss2Weapon1"), ("Boss2Slot2", "Boss2Weapon1"), ("Boss2Slot3", "Boss2Weapon2")),
            Stage("Boss2Stage2", "phase2", 2f, false, "", "", ["Weapon1", "Weapon2"],
                ("Boss2Slot4", "Boss2Weapon3"), ("Boss2Slot5", "Boss2Weapon3"), ("Boss2Slot6", "Boss2Weapon4")),
            Stage("Boss2Stage3", "phase3", 2f, false, "", "", ["Weapon1", "Weapon2"],
                ("Boss2Slot7", "Boss2Weapon3"), ("Boss2Slot8", "Boss2Weapon3"), ("Boss2Slot9", "Boss2Weapon4")),
            Stage("Boss2Stage4", "phase4", 2f, false, "Boss2Weapon6", "", ["Weapon1"],
                ("Boss2Slot10", "Boss2Weapon5")),
        ],
        [
            States("Boss2Stage1",
                State("Boss2State1", 10f, ["Boss2State1"], BossMovement.Idle, "Boss2_Idle1", 0.5f, BossRotation.None, ["Boss2Slot1", "Boss2Slot2", "Boss2Slot3"], 0.5f, [], false)),
            States("Boss2Stage2",
                State("Boss2State1", 10f, ["Boss2State1"], BossMovement.Still, "", 2f, BossRotation.None, ["Boss2Slot4", "Boss2Slot5", "Boss2Slot6"], 1f, [], false)),
            States("Boss2Stage3",
                State("Boss2State1", 10f, ["Boss2State1"], BossMovement.Still, "", 2f, BossRotation.None, ["Boss2Slot7", "Boss2Slot8", "Boss2Slot9"], 1f, [], false)),
            States("Boss2Stage4",
                State("Boss2State1", 10f, ["Boss2State1"], BossMovement.Still, "", 2f, BossRotation.None, ["Boss2Slot10"], 1f, [], false)),
        ],
        Weights());

    private static BossConfigData CreateBoss3() => new(
        "Boss3",
        1.5f,
        12.5f,
        "Boss3_Idle2",
        BossMovement.Idle,
        Positions("Boss3Stage1", "Boss3Stage2", "Boss3Stage3", "Boss3Stage4"),
        Core(1000, 4000, 16000, 48000),
        Name(),
        [
            Part("Boss3Weapon1", Explosion, Health550, 8, Modifier15, false, Uniform(Scale10), Scale10,
                Gun("Weapon1", "Multishot", "Projectile_Sphere", "Director_Straight", 0.5f, 0f, false, 0.4f, 2f, [5], [2, 1, 1, 1], 6, 90f, -45f, radius: 1f, type: WeaponTypes.Plasma, damage: Damage150),
                Gun("Weapon2", "Multishot", "Projectile_Sphere", "Director_Straight", 0.5f, 0f, false, 0.5f, 1.3f, [6], [2, 1, 1, 1], 6, 90f, -45f, radius: 1f, type: WeaponTypes.Plasma, damage: Damage150),
                Gun("Weapon3", "Multishot", "Projectile_Shot", "Director_Straight", 0.2f, 0f, false, 1.5f, 3f, [12], [2], 6, 90f, -45f, radius: 1f, type: WeaponTypes.Projectile, damage: Damage150)),
            Part("Boss3Weapon2", Explosion, Health500, 8, Modifier15, false, Uniform(Scale10), Scale10,
                Gun("Weapon1", "Singleshot", "Projectile_Rocket", "Director_ToPlayer", 0f, 0f, true, 1.5f, 0f, [0], [3], radius: 1f, type: WeaponTypes.Projectile, damage: Damage180),
                Gun("Weapon2", "Singleshot", "Projectile_Shot", "Director_ToPlayer", 0f, 0f, true, 0.5f, 2f, [3], [2], radius: 1f, type: WeaponTypes.Projectile, damage: Damage180),
                Gun("Weapon3", "Singleshot", "Projectile_Rocket", "Director_ToPlayer", 0f, 0f, true, 1f, 0f, [0], [6], radius: 1f, type: WeaponTypes.Projectile, damage: Damage180)),
            Part("Boss3Weapon3", Explosion, [600, 2400, 9600, 28200], 8, Modifier15, true, Uniform(Scale10), Scale10,
                Gun("Weapon1", "Singleshot", "Projectile_Boss3_Laser", "Director_ToPlayer", 0f, 0f, true, 1f, 11f, [1], [0], lifeTime: 11f, wait: 4f, radius: 0f, parented: true, type: WeaponTypes.Laser, damage: Damage150)),
            Part("Boss3Weapon4_1", Explosion, Health550, 8, Modifier15, false, Uniform(Scale10), Scale10,
                Gun("Weapon1", "Singleshot", "Projectile_Rocket", "Director_ToPlayer", 0f, 0f, true, 2f, 0f, [1], [8], radius: 0f, type: WeaponTypes.Projectile, damage: Damage180)),
            Part("Boss3Weapon4_2", Explosion, [550, 2200, 8800, 27800], 8, Modifier15, false, Uniform(Scale10), Scale10,
                Gun("Weapon1", "Singleshot", "Projectile_Rocket", "Director_ToPlayer", 0f, 1f, true, 2f, 0f, [1], [8], radius: 0f, type: WeaponTypes.Projectile, damage: Damage180)),
            Part("Boss3Weapon5", "Boss3_Laser_Explosion", [1100, 4400, 17600, 52800], 8, Modifier15, true, Uniform(Scale10), Scale10,
                Gun("Weapon1", "Singleshot", "Projectile_Boss3_MiniLaser", "Director_Straight", 0f, 0f, false, 0f, 0f, [0], [0], wait: 2f, radius: 0f, type: WeaponTypes.Laser, damage: Damage250)),
        ],
        [
            Stage("Boss3Stage1", "", 5f, false, "", "", ["Weapon1", "Weapon2", "Weapon3"],
                ("Boss3Slot1", "Boss3Weapon1"), ("Boss3Slot2", "Boss3Weapon1"), ("Boss3Slot3", "Boss3Weapon2")),
            Stage("Boss3Stage2", "Phase2", 2.5f, false, "", "", ["Weapon1"],
                ("Boss3Slot4", "Boss3Weapon3")),
            Stage("Boss3Stage3", "Phase3", 2.5f, false, "", "", ["Weapon1"],
                ("Boss3Slot5", "Boss3Weapon4_1"), ("Boss3Slot6", "Boss3Weapon4_2"), ("Boss3Slot7", "Boss3Weapon3")),
            Stage("Boss3Stage4", "Phase4", 2.5f, false, "", "Boss3Weapon5", ["Weapon1"],
                ("Boss3Slot8", "Boss3Weapon5")),
        ],
        [
            States("Boss3Stage1",
                State("Boss3State1", 5f, ["Boss3State1"], BossMovement.Idle, "Boss3_Idle1", 5f, BossRotation.None, ["Boss3Slot1", "Boss3Slot2", "Boss3Slot3"], 0.5f, [], false)),
            States("Boss3Stage2",
                State("Boss3State1", 4.5f, ["Boss3State2"], BossMovement.Idle, "Boss3_Idle1", 0.5f, BossRotation.None, ["Boss3Slot4"], 0.5f, [], false),
                State("Boss3State2", 7.5f, ["Boss3State1"], BossMovement.Idle, "Boss3_Idle1", 0.5f, BossRotation.None, [], 0.5f, [], false)),
            States("Boss3Stage3",
                State("Boss3State1", 4.5f, ["Boss3State1", "Boss3State2"], BossMovement.Idle, "Boss3_Idle1", 0.5f, BossRotation.None, ["Boss3Slot5", "Boss3Slot6", "Boss3Slot7"], 0f, [], false),
                State("Boss3State2", 7.5f, ["Boss3State1"], BossMovement.Idle, "Boss3_Idle1", 0.5f, BossRotation.None, ["Boss3Slot5", "Boss3Slot6"], 1f, ["Boss3Slot7"], false)),
            States("Boss3Stage4",
                State("Boss3State1", 2f, ["Boss3State2"], BossMovement.Idle, "Boss3_Idle2", 5f, BossRotation.None, [], 0.5f, [], true),
                State("Boss3State2", 10f, ["Boss3State2"], BossMovement.Bounce, "Bounce_Boss3", 1f, BossRotation.Circle, [], 0.5f, [], false)),
        ],
        Weights());

    // Each stage position has exactly one alternative.
    private static List<List<string>> Positions(params string[] stageIds)
    {
        var positions = new List<List<string>>(stageIds.Length);
        foreach (var id in stageIds) positions.Add([id]);
        return positions;
    }

    private static List<BossParameters> Core(float health1, float health2, float health3, float health4) =>
    [
        new BossParameters(1, health1, 50, 1.5f),
        new BossParameters(2, health2, 50, 1.5f),
        new BossParameters(3, health3, 50, 1.5f),
        new BossParameters(4, health4, 50, 1.5f),
    ];

    private static BossNameConfigData Name() => new(
        "{0} {1} {2}",
        [
            ["Lieutenant", "General", "Admiral", "Colonel"],
            ["Yoozka", "Brom", "Golbard", "Leopold", "Roberto", "Leifson", "Kragh", "Rolfan", "Bermond", "Larka", "Karlia", "Zerlana", "Trumflan"],
            ["the Second", "the Third", "Spacelord", "of Goldarum", "of Bratina", "of Kormsland", "Piratehunter", "Bugstalker", "Painbringer", "Voidseeker"],
        ]);

    private static WeaponTypeWeights Weights() => new(new Dictionary<WeaponTypes, float>
    {
        [WeaponTypes.Projectile] = 1f,
        [WeaponTypes.Laser] = 1f,
        [WeaponTypes.Plasma] = 1f,
        [WeaponTypes.Nuclear] = 1f,
    });

    private static (float Projectile, float Plasma, float Laser, float Nuclear)[] Uniform(float[] perLevel) =>
        [.. perLevel.Select(v => (v, v, v, v))];

    private static BossShipWeaponConfigData Part(
        string id,
        string explosionId,
        float[] health,
        int drops,
        float[] valueModifier,
        bool isSpecialProjectile,
        (float Projectile, float Plasma, float Laser, float Nuclear)[] armor,
        float[] weaponBoni,
        params GunRow[] guns)
    {
        var rows = new List<BossWeaponParameters>(4);
        for (var level = 1; level <= 4; level++)
        {
            var i = level - 1;
            var slots = new Dictionary<string, EnemyWeaponSlotData>(guns.Length);
            foreach (var gun in guns) slots.Add(gun.Key, gun.Build(level));
            var a = armor[i];
            rows.Add(new BossWeaponParameters(
                level,
                health[i],
                0f,
                0f,
                0,
                drops,
                valueModifier[i],
                isSpecialProjectile,
                new ArmorModifier(a.Projectile, a.Plasma, a.Laser, a.Nuclear),
                new WeaponModifier(weaponBoni[i]),
                slots));
        }
        return new BossShipWeaponConfigData(id, explosionId, ExplosionSound, rows);
    }

    private static GunRow Gun(
        string key,
        string weaponTypeId,
        string projectileId,
        string directorId,
        float directorSpeed,
        float startDelay,
        bool rotate,
        float cooldown,
        float pause,
        int[] shots,
        float[] speed,
        int msProjectiles = 0,
        float msCone = 0f,
        float msOffset = 0f,
        float lifeTime = 0f,
        float wait = 0f,
        float falling = 0f,
        float radius = 0f,
        bool parented = false,
        WeaponTypes type = WeaponTypes.Projectile,
        float[]? damage = null) =>
        new(key, weaponTypeId, projectileId, directorId, directorSpeed, startDelay, rotate, cooldown, pause, shots, speed,
            msProjectiles, msCone, msOffset, lifeTime, wait, falling, radius, parented, type, damage!);

    private static BossStageConfigData Stage(
        string id,
        string animationParameter,
        float animationDuration,
        bool canBeInterrupted,
        string mineWeaponId,
        string laserWeaponId,
        List<string> weaponIds,
        params (string Slot, string Data)[] parts)
    {
        var partList = new List<BossPartConfigData>(parts.Length);
        foreach (var (slot, data) in parts) partList.Add(new BossPartConfigData(slot, data, ""));
        return new BossStageConfigData(id, animationParameter, animationDuration, canBeInterrupted, mineWeaponId, laserWeaponId,
            weaponIds, partList, id);
    }

    private static BossStatesConfigData States(string id, params BossStateConfigData[] states) => new(id, [.. states]);

    private static BossStateConfigData State(
        string id,
        float duration,
        List<string> next,
        BossMovement movement,
        string movementId,
        float movementSpeed,
        BossRotation rotation,
        List<string> firingSlots,
        float chance,
        List<string> requiredSlots,
        bool isImmune) =>
        new(id, duration, next, movementId, movement, rotation, movementSpeed, firingSlots, chance, requiredSlots, false, 0, isImmune);

    /// <summary>One gun of a weapon part; per-level arrays hold one value for all levels or four.</summary>
    private sealed record GunRow(
        string Key,
        string WeaponTypeId,
        string ProjectileId,
        string DirectorId,
        float DirectorSpeed,
        float StartDelay,
        bool Rotate,
        float Cooldown,
        float Pause,
        int[] Shots,
        float[] Speed,
        int MsProjectiles,
        float MsCone,
        float MsOffset,
        float LifeTime,
        float Wait,
        float Falling,
        float Radius,
        bool Parented,
        WeaponTypes Type,
        float[] Damage)
    {
        public EnemyWeaponSlotData Build(int level)
        {
            var parameters = new EnemyWeaponParameters(
                Cooldown,
                Pause,
                PerLevel(Shots, level),
                PerLevel(Speed, level),
                LifeTime,
                Wait,
                Falling,
                Damage[level - 1],
                Radius,
                0,
                false,
                Parented,
                MsProjectiles,
                MsCone,
                MsOffset,
                Type);
            return new EnemyWeaponSlotData("", WeaponTypeId, ProjectileId, DirectorId, DirectorSpeed, StartDelay, Rotate, parameters);
        }

        private static T PerLevel<T>(T[] values, int level) => values.Length == 1 ? values[0] : values[level - 1];
    }
}
