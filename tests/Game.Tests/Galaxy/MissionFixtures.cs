using System.Globalization;
using System.Text;
using Drom.Config;
using Drom.Movement;
using Drom.Rewards;
using Drom.SaveLoad;
using Drom.Util;
using Drom.Weapons;
using Vellmar.Structures;

namespace Zephrane.Game.Tests.Galaxy;

/// <summary>Galaxies and missions over the built-in or a hand-made configuration, without an engine.</summary>
internal static class MissionFixtures
{
    public static GalaxyViewModel Galaxy(ConfigData config, GalaxySaveData? save = null, IFactionLevels? factions = null) =>
        GalaxyViewModel.Create(save ?? new GalaxySaveData(), config.GalaxyConfigData, () => factions);

    public static PlanetViewModel Planet(GalaxyViewModel galaxy, string id) => galaxy.Planets.Single(p => p.Identifier == id);

    public static MissionViewModel Mission(ConfigData config, PlanetViewModel? planet, MissionType type, MissionDifficulty difficulty, MissionLength length, int seed) =>
        MissionViewModel.Create(new MissionSaveData(type, difficulty, length, seed), config, planet);

    /// <summary>Every generated value of a mission, one line per item, for pinning.</summary>
    public static string Dump(MissionViewModel mission)
    {
        var sb = new StringBuilder();
        var p = mission.PreviewData;
        var s = mission.SaveData;
        sb.Append("mission ").Append(s.Type).Append(' ').Append(s.Difficulty).Append(' ').Append(s.Length).Append(' ').Append(s.Seed)
            .Append(" @").Append(mission.Planet?.Identifier).AppendLine();
        sb.Append("  name ").AppendLine(p.Name);
        sb.Append("  stages ").Append(p.NumberOfStages).Append(" boss ").Append(p.IsBossFight).Append(" seed ").Append(p.PostPreviewSeed).AppendLine();
        sb.Append("  rewards ").AppendLine(Rewards(p.Rewards));
        sb.Append("  bossRewards ").AppendLine(Rewards(p.BossRewards));
        sb.Append("  adRewards ").AppendLine(Rewards(p.AdBonusRewards));
        foreach (var goal in p.BonusGoals)
            sb.Append("  goal ").Append(goal.Type).Append(' ').Append(string.Join('|', goal.Amount)).Append(" ctx ").Append(goal.Context)
                .Append(" rw ").AppendLine(string.Join(" / ", goal.Rewards.Select(Rewards)));
        if (!mission.IsGameplayDataSolved)
        {
            sb.AppendLine("  gameplay unsolved");
            return sb.ToString();
        }
        var g = mission.GameplayData;
        sb.Append("  fill ").Append(F(g.ScreenfillRange));
        var m = g.MissionEnemyParameterModifiers;
        sb.Append(" mods ").Append(F(m.DamageMultiplier)).Append(' ').Append(F(m.HealthMultiplier)).Append(' ').Append(F(m.PointsMultiplier))
            .Append(' ').Append(F(m.DropsMultiplier)).Append(" armor ")
            .AppendLine(string.Join(' ', m.ArmorMultiplier.Values.Select(kv => kv.Key + "=" + F(kv.Value))));
        foreach (var stage in g.Stages)
        {
            sb.Append("  stage ").Append(stage.BackgroundType).Append(' ').Append(stage.BackgroundIdentifier).Append(" waves ").Append(stage.NumberOfWaves)
                .Append('/').Append(stage.Waves.Count).Append(" ships ").Append(stage.NumberOfShips).Append(" goal ").Append(stage.BonusGoal?.Type).AppendLine();
            foreach (var wave in stage.Waves)
            {
                sb.Append("    ").Append(wave.GroupID).Append(' ').Append(F(wave.TimeForNextGroup)).Append(' ').Append((int)wave.GroupTag)
                    .Append(" n").Append(wave.NumberOfShips).Append(':');
                foreach (var ship in wave.EnemyShipGroupData) sb.Append(' ').Append(Ship(ship));
                sb.AppendLine();
            }
            if (stage.Boss is { } boss)
                sb.Append("    boss ").Append(boss.GroupID).Append(' ').Append(boss.BossConfig.Id).Append(" \"").Append(boss.Bossname).Append("\" ")
                    .Append(boss.Bossseed).Append(' ').AppendLine(string.Join(' ', boss.EnemyShipGroupData.Select(Ship)));
        }
        return sb.ToString();
    }

    private static string Ship(EnemyShipGroupData ship) =>
        ship.EnemyID + "/" + ship.EnemyMeshID + "/" + ship.EnemyShipID + "/" + (int)ship.WeaponType + (string.IsNullOrEmpty(ship.PowerUpID) ? "" : "+" + ship.PowerUpID);

    private static string Rewards(MissionRewardViewModel bundle) => string.Join(',', bundle.Rewards.Select(r => r.Type + "=" + r.Amount));

    private static string F(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// A configuration small enough to list each draw by hand: one planet, two single-cell groups of two
    /// ships, two enemy kinds, one boss, one reward row, one HARD stage of two waves; the options bend it
    /// into the configurations the generation must survive.
    /// </summary>
    public static ConfigData TinyConfig(
        int waves = 2,
        int stages = 1,
        MissionBonusGoalType goal = MissionBonusGoalType.HUNT,
        float goalAmount = float.NaN,
        float bossChance = 1f,
        List<EnemyConfigData>? extraEnemies = null,
        List<EnemyGroupConfigData>? groups = null,
        List<EnemyGroupConfigData>? extraGroups = null,
        bool withBoss = true,
        bool emptyBackgrounds = false,
        bool emptyBossName = false,
        List<string>? groupBlacklist = null)
    {
        var d = ConfigData.GetDefault();
        static FloatRange R(float a, float b) => new(a, b);
        var amounts = float.IsNaN(goalAmount)
            ? new MissionBonusGoalConfigData([1, 2, 3], [1, 2, 3], [2, 3, 4], [R(1f, 1f), R(1f, 2f), R(2f, 2f)])
            : new MissionBonusGoalConfigData([1, 2, 3], [goalAmount, goalAmount, goalAmount], [goalAmount, goalAmount, goalAmount], [R(1f, 1f), R(1f, 1f), R(1f, 1f)]);
        var missions = new MissionsConfigData(1, 25, 1, ["A", "B"], ["X"],
            new Dictionary<MissionDifficulty, MissionDifficultyConfigData>
            {
                [MissionDifficulty.HARD] = new(R(1f, 2f), 0.5f, 1f, 0.5f, R(1f, 2f), R(1f, 1f)),
            },
            new Dictionary<MissionLength, MissionLengthConfigData> { [MissionLength.SHORT] = new(R(stages, stages), R(waves, waves), R(1f, 1f)) },
            new Dictionary<MissionBonusGoalType, MissionBonusGoalConfigData>
            {
                [MissionBonusGoalType.HUNT] = new([1, 2, 3], [1, 2, 3], [2, 3, 4], [R(1f, 1f), R(1f, 2f), R(2f, 2f)]),
                [goal] = amounts,
            },
            new Dictionary<MissionType, MissionTypeConfigData>
            {
                [MissionType.HUNT] = new(R(1f, 1f), R(1f, 1f), new Dictionary<MissionBonusGoalType, float> { [goal] = 1f }, false, goal, bossChance),
            },
            [],
            new Dictionary<MissionBackgroundType, List<MissionBackgroundConfig>>
            {
                [MissionBackgroundType.Planet] = emptyBackgrounds ? [] : [new("p1"), new("p2")],
                [MissionBackgroundType.Space_Planet] = emptyBackgrounds ? [] : [new("sp1"), new("sp2")],
                [MissionBackgroundType.Space] = emptyBackgrounds ? [] : [new("s1"), new("s2")],
            });
        var enemyGroups = groups ?? [Group("G1", GroupTag.LeftTop), Group("G2", GroupTag.RightTop)];
        if (extraGroups is not null) enemyGroups = [.. enemyGroups, .. extraGroups];
        var groupsConfig = new GroupsConfigData(
            enemyGroups,
            [Group("F1", GroupTag.MidR)],
            [Group("C1", GroupTag.None)],
            [new EnemyGroupConfigData("B1", 10f, new IntRange(1, 1), new IntRange(1, 1), 0f, 2f, Tag.Boss, Tag.None, Tag.None, GroupTag.None, false)]);
        var enemies = new List<EnemyConfigData> { new("E1", "M1", "S1", Tag.Ship), new("E2", "M2", "S2", Tag.Ship) };
        if (withBoss) enemies.Add(new EnemyConfigData("Boss1", "", "Boss1", Tag.Boss));
        if (extraEnemies is not null) enemies.AddRange(extraEnemies);
        var boss = d.ShipsConfigData.BossConfigList.First(b => b.Id == "Boss1");
        if (emptyBossName)
        {
            boss = new BossConfigData(boss.Id, boss.WeaponsDestroyedAnimationDuration, boss.DieAnimationDuration, boss.EndMovementId, boss.EndMovementType,
                boss.BossStageConfigIds, boss.Parameters, new BossNameConfigData("{0} {1}", [["a"], []]), boss.BossShipWeaponConfigDatas,
                boss.BossStageConfigDatas, boss.BossStatesConfigDatas, boss.WeaponTypeWeights);
        }
        var ships = new ShipsConfigData(3f, 0.25f, 20f, 1f, 0.9f, 0.1f, null, enemies, [], [], [], [boss]);
        var collectables = new CollectablesConfigData(1, 1f, d.CollectablesConfigData.OverChargeWeaponParametersMultiplier, d.CollectablesConfigData.CollectableConfigDatas);
        var planet = new PlanetConfigData(0, "Tiny", 1, true, false, "#112233",
            new PlanetRewardsConfigData([new RewardData(RewardType.Credits, 1f, R(10f, 20f))], [], [new RewardData(RewardType.Crystals, 1f, R(5f, 5f))]),
            new WeaponParameters(1f, 1f, 1f, 1f, 1, false, false, false, false, WeaponTypes.Projectile),
            new WeaponTypeWeights(new Dictionary<WeaponTypes, float> { [WeaponTypes.Projectile] = 1f }),
            1f, 1f, 1f, new ArmorModificationValues(new Dictionary<WeaponTypes, float>()), 1f, [], groupBlacklist ?? [], [], new RewardArgs(RewardType.Credits, 0));
        var galaxy = new GalaxyConfigData("Tiny", [planet], [], [], [], []);
        return new ConfigData(d.GameVersion, ships, groupsConfig, d.ItemsConfigData, collectables, missions, galaxy, d.CurrencyConfigData,
            d.FactionsConfigData, d.AdConfigData, d.ShopConfigData, d.VIPConfigData, d.BuffConfigData, d.AchievementsConfigData, d.RatingConfigData);
    }

    /// <summary>A group of two ships of one or two Ship kinds in the given cells, always carrying a power-up.</summary>
    public static EnemyGroupConfigData Group(string id, GroupTag tag, Tag all = Tag.Ship, Tag none = Tag.None, int ships = 2, int minKinds = 1, int maxKinds = 2, bool hasBoss = false) =>
        new(id, 1f, new IntRange(ships, ships), new IntRange(minKinds, maxKinds), 1f, 0.5f, all, Tag.None, none, tag, hasBoss);

    /// <summary>A HARD HUNT SHORT mission of the tiny configuration's one planet.</summary>
    public static MissionViewModel TinyMission(ConfigData config, int seed = 99) =>
        Mission(config, Galaxy(config).Planets[0], MissionType.HUNT, MissionDifficulty.HARD, MissionLength.SHORT, seed);

    /// <summary>Collects the error lines logged while the action runs.</summary>
    public static List<string> Errors(Action action)
    {
        var errors = new List<string>();
        void OnLog(string message, string trace, Zephrane.Engine.LogType type)
        {
            if (type == Zephrane.Engine.LogType.Error) errors.Add(message);
        }
        Zephrane.Engine.Log.MessageLogged += OnLog;
        try
        {
            action();
        }
        finally
        {
            Zephrane.Engine.Log.MessageLogged -= OnLog;
        }
        return errors;
    }
}

/// <summary>Passes every draw to a seeded source and writes down its form, arguments and result.</summary>
internal sealed class RecordingRandom(IRandom inner) : IRandom
{
    public List<string> Calls { get; } = new();

    public int Next() => Note("Next()", inner.Next());

    public int Next(int maxValue) => Note($"Next({maxValue})", inner.Next(maxValue));

    public int Next(int minValue, int maxValue) => Note($"Next({minValue},{maxValue})", inner.Next(minValue, maxValue));

    public double NextDouble()
    {
        Calls.Add("NextDouble");
        return inner.NextDouble();
    }

    public float NextFloat()
    {
        Calls.Add("NextFloat");
        return inner.NextFloat();
    }

    public void NextBytes(byte[] buffer)
    {
        Calls.Add("NextBytes");
        inner.NextBytes(buffer);
    }

    private int Note(string call, int result)
    {
        Calls.Add(call);
        return result;
    }
}
