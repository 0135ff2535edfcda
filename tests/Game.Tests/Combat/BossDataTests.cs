/*
 * Checks how boss and boss part data are derived from configuration, mission modifiers and a seed.
 * The helpers at the top build a small made-up boss, wrap it in a full configuration and start an
 * empty headless scene; each test then adds a data component, calls Initialize and reads the
 * results. Stage and weapon picks come from one seeded source, so the order in which a test asks
 * for them is part of what it checks.
 */
using Drom.Config;
using Drom.Enemy;
using Drom.SaveLoad;
using Drom.Util;
using Drom.Weapons;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Combat;

public class BossDataTests
{
    private static BossStateConfigData State(string id, params string[] next) =>
        new(id, 1f, [.. next], "", BossMovement.Still, BossRotation.None, 0f, [], 1f, [], false, 0, false);

    /// <summary>
    /// The states id is the stage id plus "States", so stage "A1" needs an entry "A1States" in the
    /// boss's states list. Each stage has the single part "PartA" in slot "S1".
    /// </summary>
    private static BossStageConfigData Stage(string id, params string[] weaponIds) =>
        new(id, "", 0f, false, "", "", [.. weaponIds], [new BossPartConfigData("S1", "PartA", "")], id + "States");

    /// <summary>
    /// Only the damage differs between guns, which lets a test tell by that number which gun was
    /// chosen.
    /// </summary>
    private static EnemyWeaponSlotData Gun(float damage) => new("", "Singleshot", "Projectile_Orb", "Director_Straight", 0f, 0f, false,
        new EnemyWeaponParameters(1f, 0f, 1, 1f, 0f, 0f, 0f, damage, 0f, 0, false, false, 0, 0f, 0f, WeaponTypes.Plasma));

    /// <summary>
    /// The guns are keyed by stage weapon id; a key given twice throws, as Dictionary.Add rejects
    /// duplicates.
    /// </summary>
    private static BossWeaponParameters PartRow(int value, int drops, float modifier, params (string Key, float Damage)[] guns)
    {
        var slots = new Dictionary<string, EnemyWeaponSlotData>();
        foreach (var (key, damage) in guns) slots.Add(key, Gun(damage));
        return new BossWeaponParameters(value, 100f, 0f, 0f, 0, drops, modifier, false, ArmorModifier.GetDefault, WeaponModifier.GetDefault, slots);
    }

    // Three stage slots of two alternatives each; the picked stage's weapon ids are drawn later.
    private static BossConfigData TestBoss(int drops = 2, float modifier = 1f) => new(
        "TestBoss", 0f, 6f, "", BossMovement.Still,
        [["A1", "A2"], ["B1", "B2"], ["C1", "C2"]],
        [new BossParameters(2, 500f, drops, modifier)],
        new BossNameConfigData("{0}", [["x"]]),
        [new BossShipWeaponConfigData("PartA", "Boom", "BOOM", [PartRow(2, 1, 1f, ("Weapon1", 10f), ("Weapon2", 20f))])],
        [Stage("A1", "Weapon1", "Weapon2"), Stage("A2", "Weapon2", "Weapon3"), Stage("B1", "Weapon1"), Stage("B2", "Weapon2"),
            Stage("C1", "Weapon1", "Weapon2", "Weapon3"), Stage("C2", "Weapon3")],
        [new BossStatesConfigData("A1States", [State("s")]), new BossStatesConfigData("A2States", [State("s")]),
            new BossStatesConfigData("B1States", [State("s")]), new BossStatesConfigData("B2States", [State("s")]),
            new BossStatesConfigData("C1States", [State("s")]), new BossStatesConfigData("C2States", [State("s")])],
        new WeaponTypeWeights(new Dictionary<WeaponTypes, float> { [WeaponTypes.Projectile] = 1f, [WeaponTypes.Laser] = 1f, [WeaponTypes.Plasma] = 1f }));

    /// <summary>
    /// Adds the boss to a default configuration and rebuilds it with every section kept except the
    /// currency one, so a test can choose how many points one unit of ship value is worth.
    /// </summary>
    private static ConfigData Config(BossConfigData boss, float pointsPerShipValue = 451f)
    {
        var d = ConfigData.GetDefault();
        d.ShipsConfigData.BossConfigList.Add(boss);
        return new ConfigData(d.GameVersion, d.ShipsConfigData, d.GroupsConfigData, d.ItemsConfigData, d.CollectablesConfigData,
            d.MissionsConfigData, d.GalaxyConfigData, new CurrencyConfigData(pointsPerShipValue, 0.0025f, 0.1f), d.FactionsConfigData,
            d.AdConfigData, d.ShopConfigData, d.VIPConfigData, d.BuffConfigData, d.AchievementsConfigData, d.RatingConfigData);
    }

    /// <summary>
    /// The caller owns the host and has to dispose it; the tests do so with a discard-named using
    /// variable.
    /// </summary>
    private static (HeadlessHost Host, Scene Scene) Start()
    {
        var host = new HeadlessHost();
        return (host, host.LoadScene("Test", _ => { }));
    }

    /// <summary>
    /// Sets up one boss and asks for each stage's weapon id in stage order, noting the weapon type
    /// right after each. Two runs are comparable only if they make these calls in the same order,
    /// because the draws continue one seeded sequence.
    /// </summary>
    private static (List<string> Stages, List<string> WeaponIds, List<WeaponTypes> Types) Fight(Scene scene, ConfigData config, int seed)
    {
        var data = scene.CreateObject("Boss").AddComponent<BossShipData>();
        data.Initialize(config, new MissionEnemyParameterModifiers(), "TestBoss", 2, seed, 1f);
        var weaponIds = new List<string>();
        var types = new List<WeaponTypes>();
        for (var i = 0; i < data.BossStageConfigDatas.Count; i++)
        {
            weaponIds.Add(data.GetStageWeaponId(i));
            types.Add(data.WeightedWeaponType);
        }
        return ([.. data.BossStageConfigDatas.Select(s => s.Id)], weaponIds, types);
    }

    [Fact]
    public void OneSeedPicksTheSameStagesWeaponIdsAndTypesWithOneDrawPerStageSlot()
    {
        var (host, scene) = Start();
        using var _ = host;
        var config = Config(TestBoss());

        var first = Fight(scene, config, 1234);
        var second = Fight(scene, config, 1234);
        Assert.Equal(first.Stages, second.Stages);
        Assert.Equal(first.WeaponIds, second.WeaponIds);
        Assert.Equal(first.Types, second.Types);
        Assert.Equal(3, first.Stages.Count);

        // Set-up takes exactly three draws: the fourth value of the seed's source is the first stage weapon draw.
        var data = scene.CreateObject("Boss").AddComponent<BossShipData>();
        data.Initialize(config, new MissionEnemyParameterModifiers(), "TestBoss", 2, 99, 1f);
        var reference = new ReseedableRandom(99);
        var expected = new List<string>();
        // Replays the set-up on a second source with the same seed: one draw per slot, in slot
        // order, with the number of alternatives as the bound.
        foreach (var slot in TestBoss().BossStageConfigIds) expected.Add(slot[reference.Next(slot.Count)]);
        Assert.Equal(expected, data.BossStageConfigDatas.Select(s => s.Id));
        var weaponIds = data.BossStageConfigDatas[0].WeaponIds;
        // The reference has now made three draws, so this is its fourth. Had Initialize drawn more
        // or fewer times, the two sources would be out of step here.
        Assert.Equal(weaponIds[reference.Next(weaponIds.Count)], data.GetStageWeaponId(0));
        Assert.Contains("You are fighting: ", host.LogMessages());
    }

    [Fact]
    public void DifferentSeedsCanPickDifferentStages()
    {
        var (host, scene) = Start();
        using var _ = host;
        var config = Config(TestBoss());
        // Three slots of two alternatives allow 2 x 2 x 2 = 8 combinations; twenty seeds need to
        // hit at least two of them.
        var picks = Enumerable.Range(0, 20).Select(seed => string.Join(",", Fight(scene, config, seed).Stages)).Distinct().Count();
        Assert.True(picks > 1);
    }

    [Theory]
    [InlineData(1, 1000f, 3, 333)] // at least three drops
    [InlineData(2, 1000f, 3, 333)]
    [InlineData(4, 10f, 4, 2)]     // 2.5 rounds to the even 2
    [InlineData(4, 14f, 4, 4)]     // 3.5 rounds to the even 4
    [InlineData(5, 1000f, 5, 200)]
    public void DropsAreAtLeastThreeAndShareThePointsRoundedHalfToEven(int drops, float points, int expectedDrops, int perDrop)
    {
        var (host, scene) = Start();
        using var _ = host;
        // Value modifier 1, formation value 1: the boss is worth the points per ship value.
        var data = scene.CreateObject("Boss").AddComponent<BossShipData>();
        data.Initialize(Config(TestBoss(drops), points), new MissionEnemyParameterModifiers(), "TestBoss", 2, 1, 1f);
        // For 2 configured drops and 1000 points the count is raised to 3 and each drop gets 1000
        // / 3 = 333.3, rounded to 333. The total below stays 1000, so rounding touches only the
        // share per drop.
        Assert.Equal(expectedDrops, data.NumberofDrops);
        Assert.Equal(perDrop, data.PointsPerDrop);
        Assert.Equal(points, data.NumberOfPoints);
    }

    [Fact]
    public void MissionModifiersScaleTheCoreAndItsValue()
    {
        var (host, scene) = Start();
        using var _ = host;
        var data = scene.CreateObject("Boss").AddComponent<BossShipData>();
        data.Initialize(Config(TestBoss(10, 2f), 100f), new MissionEnemyParameterModifiers(healthMultiplier: 3f, pointsMultiplier: 1.5f, dropsMultiplier: 0.5f),
            "TestBoss", 2, 1, 2f);
        // Health is 500 x 3 = 1500 and drops are 10 x 0.5 = 5. The value is the row's modifier 2
        // times the formation value 2 times the points multiplier 1.5, which is 6, and at 100
        // points per unit that makes 600.
        Assert.Equal(1500f, data.Health);
        Assert.Equal(5, data.NumberofDrops);
        Assert.Equal(6f, data.ShipValue);
        Assert.Equal(600f, data.NumberOfPoints);
    }

    [Fact]
    public void AMissingBossOrValueRowLeavesAnEmptyFightAndSaysSo()
    {
        var (host, scene) = Start();
        using var _ = host;
        var config = Config(TestBoss());
        var data = scene.CreateObject("Boss").AddComponent<BossShipData>();
        data.Initialize(config, new MissionEnemyParameterModifiers(), "NoSuchBoss", 2, 1, 1f);
        Assert.Empty(data.BossStageConfigDatas);
        // The boss exists this time, but its only parameter row is for value 2, so nothing matches
        // 7: health falls to zero while the minimum of three drops still holds.
        data.Initialize(config, new MissionEnemyParameterModifiers(), "TestBoss", 7, 1, 1f);
        Assert.Equal(0f, data.Health);
        Assert.Equal(3, data.NumberofDrops);
        // Counts the errors of both set-ups together, since they log to the same host.
        Assert.Equal(2, host.LogMessages(LogType.Error).Count());
    }

    [Theory]
    [InlineData("Weapon2", 20f)]
    [InlineData("Weapon1", 10f)]
    [InlineData("Weapon3", 10f)] // no gun for the stage weapon id: "Weapon1"
    public void AWeaponPartUsesTheGunOfTheStageWeaponIdOrWeapon1(string stageWeaponId, float damage)
    {
        var (host, scene) = Start();
        using var _ = host;
        var part = scene.CreateObject("Part").AddComponent<BossShipWeaponData>();
        // PartA has guns for "Weapon1" (damage 10) and "Weapon2" (damage 20) only, so a stage that
        // asks for "Weapon3" has to end up with damage 10.
        part.Initialize(Config(TestBoss()), new MissionEnemyParameterModifiers(), "PartA", 2, stageWeaponId, 1f);
        Assert.Equal(damage, part.GetEnemyWeaponSlotData()!.WeaponParameters.Damage);
        // The row configures one drop; parts are raised to the same minimum of three as the boss.
        Assert.Equal(3, part.NumberofDrops);
        Assert.Equal("Boom", part.ExplosionId);
    }
}
