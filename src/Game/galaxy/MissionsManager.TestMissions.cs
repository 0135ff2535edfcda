using Drom.Config;
using Drom.Movement;
using Drom.SaveLoad;
using Stage = Drom.SaveLoad.MissionGameplayViewModel.StageGameplayViewModel;

namespace Drom.Galaxy;

// Fixed missions for developers: each boss, and every background over three stages. Never stored in the offer.
public sealed partial class MissionsManager
{
    private static readonly string[] BackgroundTestGroups =
    [
        "CurveGroup_LeftAndRight", "CurveGroup_LeftDownUp", "CurveGroup_LeftToRightArc", "CurveGroup_LeftToRight", "CurveGroup_RightToLeft",
        "DirectionalGroup_Left45", "DirectionalGroup_Right45", "DirectionalGroup_Mid", "DirectionalGroup_LeftSide", "DirectionalGroup_RightSide",
        "DirectionalGroup_LeftMidSide", "DirectionalGroup_RightMidSide", "DirectionalGroup_LeftSideSingle", "DirectionalGroup_RightSideSingle",
        "PlayerFollower1",
    ];

    public MissionViewModel CreateBoss1Mission(string? backgroundId) => CreateBossMission("Boss1", "BossGroup_Mid", backgroundId);

    public MissionViewModel CreateBoss2Mission(string? backgroundId) => CreateBossMission("Boss2", "BossGroup_Boss2", backgroundId);

    public MissionViewModel CreateBoss3Mission(string? backgroundId) => CreateBossMission("Boss3", "BossGroup_Boss3", backgroundId);

    /// <summary>Three stages on the given background: every wave group once, then two follower stages; no boss.</summary>
    public MissionViewModel CreateTestBackgroundMission(string? backgroundId)
    {
        var mission = CreateTestMission();
        mission.PreviewData.IsBossFight = false;
        var gameplay = NewTestGameplay();

        var first = TestStage(MissionBonusGoalType.SUPERWEAPON, [1, 2, 3], backgroundId);
        first.NumberOfWaves = 15;
        foreach (var group in BackgroundTestGroups)
            first.Waves.Add(TestWave(group, ID.Enemy.NormalDirectionMedium, ID.EnemyMesh.Kamikaze1, ID.EnemyData.Easy1));
        gameplay.Stages.Add(first);

        for (var i = 0; i < 2; i++)
        {
            var stage = TestStage(MissionBonusGoalType.HUNT, [2, 3, 4], backgroundId);
            stage.NumberOfWaves = 1;
            stage.Waves.Add(TestWave(ID.Group.PlayerFollower, "P1", ID.EnemyMesh.Patrouille1, ID.EnemyData.Patrouille1));
            gameplay.Stages.Add(stage);
        }

        mission.SetGameplayData(gameplay);
        return mission;
    }

    /// <summary>
    /// One stage with a wave of every wave group id in configuration order (the follower last), its records made as the generator
    /// makes them (the group's kinds and count, tag-valid enemies, one damage type per wave), a power-up on
    /// the last record of every third wave.
    /// </summary>
    public MissionViewModel CreateTestWavesMission(string? backgroundId)
    {
        var config = ConfigManager.Instance!.ConfigData;
        var mission = CreateTestMission();
        mission.PreviewData.IsBossFight = false;
        var gameplay = NewTestGameplay();
        var stage = TestStage(MissionBonusGoalType.HUNT, [5, 10, 20], backgroundId);
        var groups = config.GroupsConfigData;
        var enemies = config.ShipsConfigData.EnemyConfigList;
        var weaponTypes = new[] { WeaponTypes.Projectile, WeaponTypes.Plasma, WeaponTypes.Laser, WeaponTypes.Nuclear };
        var index = 0;
        // The follower hovers until it is shot down and holds back later waves, so it comes last.
        var order = groups.EnemyGroupConfigDatas.Concat(groups.FormationGroupConfigDatas).Concat(groups.CargoGroupConfigDatas)
            .OrderBy(g => g.ID == ID.Group.PlayerFollower ? 1 : 0);
        foreach (var group in order)
        {
            var wave = TestWaveOf(group, enemies, weaponTypes[index % weaponTypes.Length], index % 3 == 2);
            if (wave is not null) stage.Waves.Add(wave);
            index++;
        }
        stage.NumberOfWaves = stage.Waves.Count;
        gameplay.Stages.Add(stage);
        mission.SetGameplayData(gameplay);
        return mission;
    }

    internal static GroupCreationData? TestWaveOf(EnemyGroupConfigData group, List<EnemyConfigData> enemies, WeaponTypes weaponType, bool powerUp)
    {
        var viable = enemies.Where(group.ValidateTags).ToList();
        if (viable.Count == 0) return null;
        var wave = new GroupCreationData { GroupID = group.ID, TimeForNextGroup = group.MinTimeUntilNextWave, GroupTag = group.GroupTagsAllIncluded };
        var kinds = Math.Clamp(group.NumberOfDifferentShips.MaxValue, 1, viable.Count);
        var picks = new List<EnemyConfigData>();
        if (group.HasBoss)
        {
            picks.Add(viable.FirstOrDefault(v => !v.Tags.Has(Drom.Config.Tag.Single)) ?? viable[0]);
            if (kinds > 1 && viable.FirstOrDefault(v => v.Tags.Has(Drom.Config.Tag.Single)) is { } single) picks.Add(single);
        }
        else
        {
            for (var k = 0; k < kinds; k++) picks.Add(viable[k * viable.Count / kinds]);
        }
        var count = (group.NumberOfShips.MinValue + group.NumberOfShips.MaxValue) / 2;
        for (var k = 0; k < count; k++)
        {
            var enemy = picks[k % picks.Count];
            wave.EnemyShipGroupData.Add(new EnemyShipGroupData
            {
                EnemyID = enemy.Id,
                EnemyMeshID = enemy.MeshId,
                EnemyShipID = enemy.ShipId,
                WeaponType = weaponType,
                PowerUpID = powerUp && k == count - 1 ? "Collectable_Overcharge" : null,
            });
        }
        wave.NumberOfShips = count;
        return wave;
    }

    /// <summary>The boss wave of a test mission; its seed comes from the manager's unseeded source.</summary>
    public BossCreationData BossTestData(string bossId, string groupId)
    {
        var config = ConfigManager.Instance!.ConfigData.ShipsConfigData.BossConfigList.First(b => b.Id == bossId);
        var boss = new BossCreationData { BossConfig = config, GroupID = groupId, Bossname = "TestBoss" };
        boss.EnemyShipGroupData.Add(new EnemyShipGroupData { EnemyID = config.Id, EnemyMeshID = config.Id, EnemyShipID = config.Id, WeaponType = WeaponTypes.Projectile });
        boss.Bossseed = _random.Next();
        return boss;
    }

    /// <summary>The first background type (Planet, Space_Planet, Space) whose list holds the id; Space otherwise.</summary>
    public MissionBackgroundType FindBackgroundTypeForId(string? backgroundId)
    {
        if (string.IsNullOrEmpty(backgroundId)) return MissionBackgroundType.Space;
        var backgrounds = ConfigManager.Instance!.ConfigData.MissionsConfigData.MissionBackgrounds;
        foreach (var type in new[] { MissionBackgroundType.Planet, MissionBackgroundType.Space_Planet, MissionBackgroundType.Space })
        {
            if (backgrounds.TryGetValue(type, out var list) && list.Exists(b => b.Id == backgroundId)) return type;
        }
        return MissionBackgroundType.Space;
    }

    private MissionViewModel CreateBossMission(string bossId, string groupId, string? backgroundId)
    {
        var mission = CreateTestMission();
        mission.PreviewData.IsBossFight = true;
        var gameplay = NewTestGameplay();
        var stage = TestStage(MissionBonusGoalType.BOSSRUSH, [60, 45, 30], backgroundId);
        stage.NumberOfWaves = 0;
        stage.Boss = BossTestData(bossId, groupId);
        gameplay.Stages.Add(stage);
        mission.SetGameplayData(gameplay);
        return mission;
    }

    // The preview is that of seed 0 on the current planet.
    private MissionViewModel CreateTestMission() =>
        MissionViewModel.Create(new MissionSaveData(MissionType.HUNT, MissionDifficulty.EASY, MissionLength.SHORT, 0),
            ConfigManager.Instance!.ConfigData, GalaxyViewModel?.CurrentPlanet);

    private static MissionGameplayViewModel NewTestGameplay() => new()
    {
        ScreenfillRange = 1f,
        MissionEnemyParameterModifiers = new MissionEnemyParameterModifiers(1f, 1f, 1f, 1f, Weapons.ArmorModificationValues.EmptyMultiplier),
    };

    private Stage TestStage(MissionBonusGoalType goalType, List<int> amounts, string? backgroundId) => new()
    {
        BonusGoal = new MissionBonusGoalViewModel(goalType, amounts, [new([]), new([]), new([])]),
        BackgroundIdentifier = backgroundId ?? string.Empty,
        BackgroundType = FindBackgroundTypeForId(backgroundId),
    };

    private static GroupCreationData TestWave(string groupId, string enemyId, string meshId, string shipId)
    {
        var wave = new GroupCreationData { GroupID = groupId, TimeForNextGroup = 0.2f };
        wave.EnemyShipGroupData.Add(new EnemyShipGroupData { EnemyID = enemyId, EnemyMeshID = meshId, EnemyShipID = shipId, WeaponType = WeaponTypes.Projectile });
        return wave;
    }

    // The formations hold their places in the upper field until shot down, so they build the crowd; slow ships that
    // spray 15 shots all round every 2.5 s fill them and fly the curves and random lines across the whole field, and
    // the level's followers hover above the ship and take its fire.
    private static readonly string[] CrowdFormations =
    [
        "FirstFormationWave", "SecondFormationWave", "MiniFormationWave_1", "MiniFormationWave_2", "MiniFormationWave_3",
        "MiniFormationWave_4", "MiniFormationWave_5",
    ];

    private const int CrowdFollowers = 30;
    private const int CrowdFormationRepeats = 6;
    private const int CrowdSprayRepeats = 4;

    /// <summary>
    /// The heavy fight: one stage of the background test mission carrying crowd waves, with no screen-fill limit (a
    /// few hundred ships and thousands of shots at once), the player's ship invincible; <paramref name="scale"/> times
    /// the followers and the formation rounds (the spraying ones among them too).
    /// </summary>
    public MissionViewModel CreateTestCrowdMission(string? backgroundId, int scale = 1)
    {
        var mission = CreateTestBackgroundMission(backgroundId);
        var stage = mission.GameplayData.Stages[0];
        var follower = mission.GameplayData.Stages[1].Waves[0];
        stage.Waves.Clear();
        for (var i = 0; i < CrowdFollowers * scale; i++) stage.Waves.Add(CrowdWave(follower.GroupID, 0, follower.EnemyShipGroupData));
        for (var r = 0; r < CrowdFormationRepeats * scale; r++)
            foreach (var formation in CrowdFormations) stage.Waves.Add(CrowdWave(formation, 2, sprayers: r < CrowdSprayRepeats * scale));
        stage.NumberOfWaves = stage.Waves.Count;
        var gameplay = new MissionGameplayViewModel
        {
            ScreenfillRange = 1e9f,
            MissionEnemyParameterModifiers = mission.GameplayData.MissionEnemyParameterModifiers,
            InvinciblePlayer = true,
        };
        gameplay.Stages.Add(stage);
        mission.SetGameplayData(gameplay);
        return mission;
    }

    private static GroupCreationData CrowdWave(string group, int ships, List<EnemyShipGroupData>? records = null, bool sprayers = true)
    {
        var wave = new GroupCreationData { GroupID = group, GroupTag = GroupTag.None, TimeForNextGroup = 0.1f };
        if (records is not null) wave.EnemyShipGroupData = records;
        for (var i = 0; i < ships; i++)
            wave.EnemyShipGroupData.Add(new EnemyShipGroupData
            {
                EnemyID = sprayers ? "ShootFly_DirectionMedium" : "Formation_1_Formation",
                EnemyMeshID = sprayers ? ID.EnemyMesh.Kamikaze2 : ID.EnemyMesh.Formation1,
                EnemyShipID = sprayers ? ID.EnemyData.Kamikaze2 : ID.EnemyData.Formation1,
                WeaponType = WeaponTypes.Projectile,
            });
        wave.NumberOfShips = wave.EnemyShipGroupData.Count;
        return wave;
    }
}
