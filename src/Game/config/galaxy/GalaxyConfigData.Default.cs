using Drom.Rewards;
using Drom.Weapons;
using Vellmar.Structures;

namespace Drom.Config;

public sealed partial class GalaxyConfigData
{
    private const RewardType Credits = RewardType.Credits;
    private const RewardType Crystals = RewardType.Crystals;
    private const RewardType Military = RewardType.FactionMilitary;
    private const RewardType Pirates = RewardType.FactionPirates;
    private const RewardType Scientists = RewardType.FactionScientists;

    /// <summary>Enemy blacklists built from the enemy registry; nothing in the game reads them.</summary>
    public static readonly List<List<string>> EnemyBlacklists = BuildEnemyBlacklists();

    /// <summary>Group blacklists built from the group registry; nothing in the game reads them.</summary>
    public static readonly List<List<string>> GroupBlacklists = BuildGroupBlacklists();

    /// <summary>The built-in galaxy: 31 planets (no index 11), 36 connections, "Wormhole" hidden on Android.</summary>
    public static GalaxyConfigData GetDefault()
    {
        var planets = new List<PlanetConfigData>
        {
            Planet(0, "Tiliv", 1, "#22B385", 0.5f, 0.5f, 0.5f, 0.8f, Weights(WeaponTypes.Projectile), Arm(), Req(),
                [R(Credits, 1, 9, 10)], [R(Credits, 1, 2, 3)], [R(Credits, 1, 6, 8), R(Crystals, 0.01f, 10, 10)]),
            Planet(1, "Ubos", 1, "#AEAB7D", 0.75f, 0.75f, 0.75f, 0.8f, Weights(WeaponTypes.Projectile), Arm(), Req(),
                [R(Credits, 1, 12, 14), R(Military, 0.25f, 5, 5)], [R(Credits, 1, 3, 4)], [R(Credits, 1, 9, 10), R(Crystals, 0.01f, 10, 10)]),
            Planet(2, "Maphus", 1, "#C08A5A", 1f, 1f, 1f, 0.8f, Weights(WeaponTypes.Projectile), Arm(), Req(),
                [R(Credits, 1, 16, 18), R(Military, 0.5f, 10, 10)], [R(Credits, 1, 4, 5)], [R(Credits, 1, 12, 14), R(Crystals, 0.01f, 10, 10)]),
            Planet(3, "Yauvis", 1, "#7BADBF", 2f, 2f, 2f, 1f, Weights(WeaponTypes.Projectile),
                Arm((WeaponTypes.Laser, 1.5f), (WeaponTypes.Nuclear, 1.5f), (WeaponTypes.Plasma, 0.25f), (WeaponTypes.Projectile, 1.5f)), Req(),
                [R(Credits, 1, 40, 50), R(Crystals, 0.25f, 6, 10), R(Military, 1, 40, 50)], [R(Credits, 1, 8, 9)], [R(Credits, 1, 36, 40), R(Crystals, 0.01f, 10, 10)]),
            Planet(4, "Nebos", 1, "#BF99AB", 1.25f, 1.25f, 1.25f, 0.8f, Weights(WeaponTypes.Projectile), Arm(), Req(),
                [R(Credits, 1, 24, 28), R(Military, 1, 20, 25)], [R(Credits, 1, 5, 6)], [R(Credits, 1, 16, 18), R(Crystals, 0.01f, 10, 10)]),
            Planet(5, "Alpha", 1, "#BF6D56", 1.5f, 1.5f, 1.5f, 1f, Weights(WeaponTypes.Projectile), Arm(), Req(FactionType.Military, 1),
                [R(Credits, 1, 30, 34), R(Military, 1, 20, 30)], [R(Credits, 1, 6, 7), R(Military, 1, 4, 5)], [R(Credits, 1, 24, 28), R(Crystals, 0.01f, 20, 20)]),
            Planet(6, "Bravo", 1, "#95A6A2", 1.75f, 1.75f, 1.75f, 1f, Weights(WeaponTypes.Projectile), Arm(), Req(FactionType.Military, 2),
                [R(Credits, 1, 36, 40), R(Military, 1, 40, 50)], [R(Credits, 1, 7, 8), R(Military, 1, 8, 10)], [R(Credits, 1, 30, 34), R(Crystals, 0.01f, 20, 20)]),
            Planet(7, "Charlie", 1, "#0E709C", 2f, 2f, 2f, 1f, Weights(WeaponTypes.Projectile), Arm(), Req(FactionType.Military, 3),
                [R(Credits, 1, 40, 50), R(Military, 1, 80, 100)], [R(Credits, 1, 8, 9), R(Military, 1, 16, 20)], [R(Credits, 1, 36, 40), R(Crystals, 0.01f, 20, 20)]),
            Planet(8, "Delta", 2, "#BF7666", 1.5f, 1.5f, 1.5f, 1.2f, Weights(WeaponTypes.Laser),
                Arm((WeaponTypes.Laser, 0.25f), (WeaponTypes.Nuclear, 2f), (WeaponTypes.Plasma, 2f), (WeaponTypes.Projectile, 2f)), Req(FactionType.Military, 4),
                [R(Credits, 1, 400, 500), R(Crystals, 0.25f, 12, 16), R(Military, 1, 320, 400)], [R(Credits, 1, 90, 100), R(Military, 1, 32, 40)], [R(Credits, 1, 300, 350), R(Crystals, 0.01f, 20, 20)]),
            Planet(9, "Echo", 2, "#B97DC0", 1f, 1f, 1f, 1.1f, Weights(WeaponTypes.Projectile), Arm(), Req(FactionType.Military, 4),
                [R(Credits, 1, 520, 600), R(Military, 1, 320, 400), R(Pirates, 0.25f, 5, 5)], [R(Credits, 1, 105, 120), R(Military, 1, 64, 80)], [R(Credits, 1, 400, 500), R(Crystals, 0.01f, 20, 20)]),
            Planet(10, "Foxtrot", 2, "#9C9C65", 1.25f, 1.25f, 1.25f, 1.1f, Weights(WeaponTypes.Projectile), Arm(), Req(FactionType.Military, 6),
                [R(Credits, 1, 680, 750), R(Military, 1, 640, 800), R(Pirates, 0.5f, 10, 10)], [R(Credits, 1, 125, 135), R(Military, 1, 128, 160)], [R(Credits, 1, 520, 600), R(Crystals, 0.01f, 20, 20)]),
            Planet(12, "Golf", 2, "#477842", 2f, 2f, 2f, 1.4f, Weights(WeaponTypes.Nuclear),
                Arm((WeaponTypes.Laser, 2f), (WeaponTypes.Nuclear, 0.25f), (WeaponTypes.Plasma, 2f), (WeaponTypes.Projectile, 2f)), Req(FactionType.Military, 7),
                [R(Credits, 1, 840, 900), R(Crystals, 0.25f, 24, 28), R(Military, 1, 1280, 1600), R(Pirates, 1, 40, 50)], [R(Credits, 1, 160, 180), R(Military, 1, 256, 320)], [R(Credits, 1, 950, 1050), R(Crystals, 0.01f, 20, 20)]),
            Planet(13, "Xehines", 2, "#C07414", 1.5f, 1.5f, 1.5f, 1.1f, Weights(WeaponTypes.Projectile), Arm(), Req(FactionType.Military, 8),
                [R(Credits, 1, 950, 1050), R(Military, 1, 2540, 3200), R(Pirates, 1, 20, 25)], [R(Credits, 1, 140, 150), R(Military, 1, 512, 640)], [R(Credits, 1, 680, 750), R(Crystals, 0.01f, 20, 20)]),
            Planet(14, "Chehiri", 2, "#823C43", 1.75f, 1.75f, 1.75f, 1.1f, Weights(WeaponTypes.Projectile), Arm(), Req(FactionType.Pirates, 1),
                [R(Credits, 1, 1100, 1200), R(Pirates, 1, 20, 30)], [R(Credits, 1, 150, 155), R(Pirates, 1, 4, 5)], [R(Credits, 1, 840, 900), R(Crystals, 0.01f, 40, 40)]),
            Planet(15, "Sondilia", 2, "#5A006A", 2f, 2f, 2f, 1.2f, Weights(WeaponTypes.Projectile), Arm(), Req(FactionType.Pirates, 2),
                [R(Credits, 1, 1250, 1350), R(Pirates, 1, 40, 50)], [R(Credits, 1, 160, 180), R(Pirates, 1, 8, 10)], [R(Credits, 1, 950, 1050), R(Crystals, 0.01f, 40, 40)]),
            Planet(16, "Treuyama", 3, "#3FABA7", 1f, 1f, 1f, 1.2f, Weights(WeaponTypes.Projectile), Arm(), Req(FactionType.Pirates, 3),
                [R(Credits, 1, 15000, 16000), R(Pirates, 1, 80, 100), R(Crystals, 0.25f, 32, 36)], [R(Credits, 1, 1500, 2000), R(Pirates, 1, 16, 20)], [R(Credits, 1, 11000, 12000), R(Crystals, 0.01f, 40, 40)]),
            Planet(17, "Remiutera", 3, "#A3A554", 1.75f, 1.75f, 1.75f, 1.5f, Weights(WeaponTypes.Projectile),
                Arm((WeaponTypes.Laser, 2f), (WeaponTypes.Projectile, 0.25f), (WeaponTypes.Plasma, 2f), (WeaponTypes.Nuclear, 2f)), Req(FactionType.Pirates, 4),
                [R(Credits, 1, 18000, 20000), R(Pirates, 1, 160, 200), R(Crystals, 0.25f, 32, 36)], [R(Credits, 1, 1900, 2200), R(Pirates, 1, 32, 40)], [R(Credits, 1, 14000, 15000), R(Crystals, 0.01f, 40, 40)]),
            Planet(18, "Remiuyama", 3, "#43AB59", 1.25f, 1.25f, 1.25f, 1.2f, Weights(WeaponTypes.Projectile), Arm(), Req(FactionType.Pirates, 5),
                [R(Credits, 1, 17500, 18500), R(Pirates, 1, 320, 400)], [R(Credits, 1, 1700, 2200), R(Pirates, 1, 64, 80)], [R(Credits, 1, 12000, 13000), R(Crystals, 0.01f, 40, 40)]),
            Planet(19, "Sagniri", 3, "#7B5267", 2.25f, 2.25f, 2.25f, 1.75f, Weights(WeaponTypes.Projectile), Arm(), Req(FactionType.Pirates, 6),
                [R(Credits, 1, 22000, 24000), R(Pirates, 1, 640, 800), R(Scientists, 0.5f, 10, 10), R(Crystals, 0.25f, 32, 36)], [R(Credits, 1, 2000, 2400), R(Pirates, 1, 128, 160)], [R(Credits, 1, 16000, 17000), R(Crystals, 0.01f, 40, 40)]),
            Planet(20, "Pelmiuphus", 3, "#258756", 1.5f, 1.5f, 1.5f, 1.2f, Weights(WeaponTypes.Projectile), Arm(), Req(FactionType.Pirates, 6),
                [R(Credits, 1, 16000, 17000), R(Pirates, 1, 640, 800), R(Scientists, 0.5f, 10, 10)], [R(Credits, 1, 1800, 2300), R(Pirates, 1, 128, 160)], [R(Credits, 1, 13000, 14000), R(Crystals, 0.01f, 40, 40)]),
            Planet(21, "Candovis", 3, "#8AB4BC", 1.75f, 1.75f, 1.75f, 1.3f, Weights(WeaponTypes.Projectile), Arm(), Req(FactionType.Pirates, 7),
                [R(Credits, 1, 18000, 20000), R(Pirates, 1, 1280, 1600), R(Scientists, 0.75f, 15, 15)], [R(Credits, 1, 1900, 2400), R(Pirates, 1, 256, 320)], [R(Credits, 1, 14000, 15000), R(Crystals, 0.01f, 40, 40)]),
            Planet(22, "Croth K", 3, "#6DBF81", 2f, 2f, 2f, 1.3f, Weights(WeaponTypes.Projectile), Arm(), Req(FactionType.Pirates, 8),
                [R(Credits, 1, 20000, 21000), R(Pirates, 1, 2540, 3200), R(Scientists, 1, 20, 25)], [R(Credits, 1, 2000, 2600), R(Pirates, 1, 512, 640)], [R(Credits, 1, 15000, 16000), R(Crystals, 0.01f, 40, 40)]),
            Planet(23, "Dilia G45", 3, "#BF5A39", 2.25f, 2.25f, 2.25f, 1.3f, Weights(WeaponTypes.Projectile), Arm(), Req(FactionType.Scientists, 1),
                [R(Credits, 1, 22000, 24000), R(Pirates, 1, 2100, 2700), R(Scientists, 1, 20, 30)], [R(Credits, 1, 2000, 2600), R(Scientists, 1, 4, 5)], [R(Credits, 1, 16000, 17000), R(Crystals, 0.01f, 60, 60)]),
            Planet(24, "Chich J18", 4, "#21C03D", 1f, 1f, 1f, 1.4f, Weights(WeaponTypes.Projectile),
                Arm((WeaponTypes.Projectile, 2f), (WeaponTypes.Laser, 0.25f), (WeaponTypes.Plasma, 2f), (WeaponTypes.Nuclear, 2f)), Req(FactionType.Scientists, 2),
                [R(Credits, 1, 300000, 320000), R(Scientists, 1, 40, 50), R(Crystals, 0.25f, 64, 72)], [R(Credits, 1, 22000, 28000), R(Scientists, 1, 8, 10)], [R(Credits, 1, 200000, 250000), R(Crystals, 0.01f, 60, 60)]),
            Planet(25, "Dravis H70", 4, "#BF6692", 1.5f, 1.5f, 1.5f, 1.75f, Weights(WeaponTypes.Plasma), Arm(), Req(FactionType.Scientists, 3),
                [R(Credits, 1, 320000, 340000), R(Scientists, 1, 80, 100), R(Crystals, 0.25f, 64, 72)], [R(Credits, 1, 24000, 30000), R(Scientists, 1, 16, 20)], [R(Credits, 1, 320000, 340000), R(Crystals, 0.01f, 60, 60)]),
            // The one planet whose drops multiplier differs from its health and points multipliers.
            Planet(26, "Linda I7M", 4, "#327684", 2.5f, 2.5f, 3f, 2f, Weights(WeaponTypes.Projectile),
                Arm((WeaponTypes.Projectile, 2f), (WeaponTypes.Nuclear, 0.25f), (WeaponTypes.Plasma, 2f), (WeaponTypes.Laser, 2f)), Req(FactionType.Scientists, 4),
                [R(Credits, 1, 400000, 600000), R(Scientists, 1, 160, 200), R(Crystals, 0.25f, 64, 72)], [R(Credits, 1, 28000, 34000), R(Scientists, 1, 32, 40)], [R(Credits, 1, 360000, 380000), R(Crystals, 0.01f, 60, 60)]),
            Planet(27, "Grarth 2C", 4, "#267600", 1.75f, 1.75f, 1.75f, 1.75f, Weights(WeaponTypes.Laser), Arm(), Req(FactionType.Scientists, 5),
                [R(Credits, 1, 380000, 400000), R(Scientists, 1, 320, 400), R(Crystals, 0.25f, 64, 72)], [R(Credits, 1, 25000, 31000), R(Scientists, 1, 64, 80)], [R(Credits, 1, 320000, 340000), R(Crystals, 0.01f, 60, 60)]),
            Planet(28, "Thilles Q5", 4, "#27262C", 1.25f, 1.25f, 1.25f, 1.4f, Weights(WeaponTypes.Projectile),
                Arm((WeaponTypes.Projectile, 2f), (WeaponTypes.Nuclear, 2f), (WeaponTypes.Plasma, 0.25f), (WeaponTypes.Laser, 2f)), Req(FactionType.Scientists, 6),
                [R(Credits, 1, 320000, 340000), R(Scientists, 1, 640, 800)], [R(Credits, 1, 23000, 29000), R(Scientists, 1, 128, 160)], [R(Credits, 1, 240000, 280000), R(Crystals, 0.01f, 60, 60)]),
            Planet(29, "Ginda 3D4", 4, "#BF2B3B", 1.5f, 1.5f, 1.5f, 1.4f, Weights(WeaponTypes.Projectile), Arm(), Req(FactionType.Scientists, 7),
                [R(Credits, 1, 360000, 390000), R(Scientists, 1, 1280, 1600)], [R(Credits, 1, 24000, 30000), R(Scientists, 1, 256, 320)], [R(Credits, 1, 300000, 320000), R(Crystals, 0.01f, 60, 60)]),
            Planet(30, "Sao 0L4G", 4, "#009A10", 1.75f, 1.75f, 1.75f, 1.5f, Weights(WeaponTypes.Projectile), Arm(), Req(FactionType.Scientists, 8),
                [R(Credits, 1, 380000, 400000), R(Scientists, 1, 2540, 3200)], [R(Credits, 1, 25000, 31000), R(Scientists, 1, 512, 640)], [R(Credits, 1, 320000, 340000), R(Crystals, 0.01f, 60, 60)]),
            Planet(31, "Iopra", 4, "#8B4E17", 2.5f, 2.5f, 2.5f, 2f, Weights(WeaponTypes.Projectile),
                Arm((WeaponTypes.Projectile, 8f), (WeaponTypes.Nuclear, 8f), (WeaponTypes.Plasma, 8f), (WeaponTypes.Laser, 8f)), Req(),
                [R(Credits, 1, 600000, 800000), R(Crystals, 1, 72, 84)], [R(Credits, 1, 30000, 35000)], [R(Credits, 1, 380000, 400000), R(Crystals, 0.01f, 80, 80)]),
        };

        // "Wormhole" is no planet of this table; it is blacklisted on this platform, so its links drop out first.
        var connections = new List<PlanetConnectionConfigData>();
        foreach (var (a, b) in new[]
        {
            ("Tiliv", "Ubos"), ("Ubos", "Maphus"), ("Ubos", "Yauvis"), ("Maphus", "Nebos"), ("Yauvis", "Nebos"),
            ("Nebos", "Alpha"), ("Alpha", "Bravo"), ("Bravo", "Charlie"), ("Charlie", "Delta"), ("Charlie", "Echo"),
            ("Echo", "Foxtrot"), ("Echo", "Wormhole"), ("Wormhole", "Golf"), ("Foxtrot", "Golf"), ("Wormhole", "Xehines"),
            ("Foxtrot", "Xehines"), ("Xehines", "Chehiri"), ("Golf", "Chehiri"), ("Chehiri", "Sondilia"), ("Sondilia", "Treuyama"),
            ("Treuyama", "Remiutera"), ("Treuyama", "Remiuyama"), ("Remiutera", "Sagniri"), ("Remiutera", "Pelmiuphus"),
            ("Remiuyama", "Pelmiuphus"), ("Pelmiuphus", "Candovis"), ("Candovis", "Croth K"), ("Croth K", "Dilia G45"),
            ("Dilia G45", "Chich J18"), ("Dilia G45", "Dravis H70"), ("Dilia G45", "Linda I7M"), ("Chich J18", "Grarth 2C"),
            ("Dravis H70", "Thilles Q5"), ("Thilles Q5", "Ginda 3D4"), ("Ginda 3D4", "Sao 0L4G"), ("Sao 0L4G", "Iopra"),
        })
        {
            connections.Add(new PlanetConnectionConfigData(a, b));
        }

        var webGLBlacklist = new List<string>
        {
            "Foxtrot", "Golf", "Xehines", "Chehiri", "Sondilia", "Treuyama", "Remiutera", "Remiuyama", "Sagniri", "Pelmiuphus",
            "Candovis", "Croth K", "Dilia G45", "Chich J18", "Dravis H70", "Linda I7M", "Grarth 2C", "Thilles Q5", "Ginda 3D4",
            "Sao 0L4G", "Iopra",
        };

        return new GalaxyConfigData(
            "Tiliv",
            planets,
            connections,
            webGLBlacklist,
            ["Wormhole"],
            [new PlatformDependendentEquivalent("Foxtrot", "Wormhole"), new PlatformDependendentEquivalent("Wormhole", "Foxtrot")]);
    }

    private static PlanetConfigData Planet(
        int index, string id, int enemyValue, string color, float health, float points, float drops, float goals,
        WeaponTypeWeights weights, ArmorModificationValues armor, List<FactionLevelsData> required,
        List<RewardData> mission, List<RewardData> goal, List<RewardData> boss) =>
        new(index, id, enemyValue, id == "Tiliv", false, color, new PlanetRewardsConfigData(mission, goal, boss),
            // Only the damage of this record is read; it follows the health multiplier.
            new WeaponParameters(1f, 1f, health, 1f, 1, false, false, false, false, WeaponTypes.Projectile),
            weights, health, points, drops, armor, goals, required, [], [], new RewardArgs(RewardType.Credits, 0));

    private static RewardData R(RewardType type, float chance, float min, float max) => new(type, chance, new FloatRange(min, max));

    private static WeaponTypeWeights Weights(WeaponTypes type) => new(new Dictionary<WeaponTypes, float> { [type] = 1f });

    private static ArmorModificationValues Arm(params (WeaponTypes Type, float Value)[] entries)
    {
        var table = new Dictionary<WeaponTypes, float>();
        foreach (var (type, value) in entries) table.Add(type, value);
        return new ArmorModificationValues(table);
    }

    private static List<FactionLevelsData> Req() => [];

    private static List<FactionLevelsData> Req(FactionType type, int level) => [new FactionLevelsData(type, level)];

    private static List<List<string>> BuildEnemyBlacklists()
    {
        List<string> first = [ID.Enemy.Boss2, ID.Enemy.Boss3, ID.Enemy.LongBomb, ID.Enemy.ShootFlyDirectionMedium, ID.Enemy.NormalDirection,
            ID.Enemy.Patrouille2, ID.Enemy.Patrouille3, ID.Enemy.Patrouille4];
        List<string> third = [ID.Enemy.Boss2, ID.Enemy.Boss3, ID.Enemy.LongBomb, ID.Enemy.ShootFlyDirectionMedium,
            ID.Enemy.Patrouille2, ID.Enemy.Patrouille3, ID.Enemy.Patrouille4];
        List<string> seventh = [ID.Enemy.Boss3, ID.Enemy.LongBomb, ID.Enemy.Patrouille2, ID.Enemy.Patrouille4];
        return
        [
            first,
            [.. first],
            third,
            [.. third],
            [ID.Enemy.Boss2, ID.Enemy.Boss3, ID.Enemy.LongBomb, ID.Enemy.ShootFlyDirectionMedium, ID.Enemy.Patrouille2, ID.Enemy.Patrouille4],
            [ID.Enemy.Boss2, ID.Enemy.Boss3, ID.Enemy.LongBomb, ID.Enemy.Patrouille2, ID.Enemy.Patrouille4],
            seventh,
            [.. seventh],
            [ID.Enemy.Boss3, ID.Enemy.Patrouille2, ID.Enemy.Patrouille4],
            [ID.Enemy.Boss3, ID.Enemy.Patrouille4],
            [ID.Enemy.Patrouille4],
            [ID.Enemy.Patrouille4],
        ];
    }

    private static List<List<string>> BuildGroupBlacklists()
    {
        var result = new List<List<string>>();
        for (var i = 0; i < 5; i++)
        {
            result.Add([ID.Group.MiniFormationWave1, ID.Group.MiniFormationWave2, ID.Group.MiniFormationWave3, ID.Group.MiniFormationWave4,
                ID.Group.MiniFormationWave5, ID.Group.MiniFormationWave6, ID.Group.CurveLeftToRightArc]);
        }
        for (var i = 0; i < 3; i++) result.Add([ID.Group.CurveLeftToRightArc]);
        return result;
    }
}
