/*
 * Checks how TutorialManager.AdjustTravelMission turns a travel mission into a fixed trip of one
 * stage and nine waves. The first test builds a mission from a seed, solves it, lets the rewrite
 * change it in place and compares the result with the Waves table, whose rows must stay in the
 * order in which the waves fly. The second takes one enemy out of the configuration and expects
 * the rewrite to fail. Both work on the configuration and profile of a CheatBed, which is disposed
 * after the test.
 */
using Drom.Config;
using Drom.SaveLoad;
using Drom.Tutorial;
using Drom.Movement;

namespace Zephrane.Game.Tests.Tutorial;

public sealed class TravelMissionRewriteTests : IDisposable
{
    private readonly CheatBed _bed = new();

    public void Dispose() => _bed.Dispose();

    // group, enemy, ships, time for the next group, drop of the last ship
    private static readonly (string Group, string Enemy, int Ships, float Next, string? Drop)[] Waves =
    [
        ("DirectionalGroup_Mid", "Normal_DirectionEasy", 5, 1f, null),
        ("DirectionalGroup_LeftMidSide", "ShootFly_DirectionEasy", 5, 2f, "Collectable_Overcharge"),
        ("DirectionalGroup_RightMidSide", "ShootFly_DirectionEasy", 5, 2f, "Collectable_Health"),
        ("DirectionalGroup_LeftSide", "Normal_DirectionEasy", 5, 3.5f, null),
        ("DirectionalGroup_RightSide", "Normal_DirectionEasy", 3, 2.5f, null),
        ("CurveGroup_LeftToRight", "ShootFly_DirectionEasy_2", 6, 4.5f, "Collectable_Overcharge"),
        ("CurveGroup_RightToLeft", "ShootFly_DirectionEasy_2", 6, 4.5f, null),
        ("PlayerFollower1", "Patrol_Patroullie1", 1, 2f, "Collectable_Overcharge"),
        ("FirstFormationWave", "Normal_DirectionEasy", 2, 0f, null),
    ];

    [Theory]
    [InlineData(12345)]
    [InlineData(0)]
    [InlineData(-77)]
    public void Whatever_the_seed_the_travel_mission_becomes_the_fixed_one_stage_trip(int seed)
    {
        var config = _bed.Config.ConfigData;
        var destination = _bed.Profile.GalaxyViewModel.Planets[1];
        // The mission starts with TRAVEL as difficulty and length, so the EASY and SHORT asserted
        // below can come only from the rewrite.
        var mission = MissionViewModel.Create(new MissionSaveData(MissionType.TRAVEL, MissionDifficulty.TRAVEL, MissionLength.TRAVEL, seed), config, destination);
        // Solving first fills the gameplay data from the seed, which proves that the rewrite
        // replaces data that is already there.
        mission.SolveGameplayData();
        // Read before the rewrite, because the same mission object is changed and the old name
        // could not be compared afterwards.
        var name = mission.PreviewData.Name;

        TutorialManager.AdjustTravelMission(mission);

        // The seed ends at 0 whatever it was, so 12345 and -77 give the same saved mission.
        Assert.Equal((MissionType.TRAVEL, MissionDifficulty.EASY, MissionLength.SHORT, 0),
            (mission.SaveData.Type, mission.SaveData.Difficulty, mission.SaveData.Length, mission.SaveData.Seed));
        Assert.Equal(1, mission.PreviewData.NumberOfStages);
        Assert.Empty(mission.PreviewData.BonusGoals);
        Assert.Equal(name, mission.PreviewData.Name);
        Assert.Same(destination, mission.Planet);
        var gameplay = mission.GameplayData;
        Assert.True(mission.IsGameplayDataSolved);
        Assert.Equal(0.3f, gameplay.ScreenfillRange);
        var modifiers = gameplay.MissionEnemyParameterModifiers;
        Assert.Equal((0.65f, 1.35f, 1.5f, 1.5f), (modifiers.DamageMultiplier, modifiers.HealthMultiplier, modifiers.PointsMultiplier, modifiers.DropsMultiplier));
        Assert.Equal(new Dictionary<WeaponTypes, float> { [WeaponTypes.Projectile] = 0.8f }, modifiers.ArmorMultiplier.Values);

        var stage = Assert.Single(gameplay.Stages);
        // The stage and its waves report 0 as NumberOfShips although the table adds up to 38
        // ships; the ships are counted through EnemyShipGroupData instead.
        Assert.Equal((9, 0, "1Planet2", MissionBackgroundType.Space_Planet), (stage.NumberOfWaves, stage.NumberOfShips, stage.BackgroundIdentifier, stage.BackgroundType));
        Assert.Null(stage.BonusGoal);
        Assert.Null(stage.Boss);
        Assert.Equal(Waves.Length, stage.Waves.Count);
        for (var i = 0; i < Waves.Length; i++)
        {
            var (group, enemyId, ships, next, drop) = Waves[i];
            var wave = stage.Waves[i];
            // The expected mesh and ship ids are looked up in the configuration, so a change of
            // those ids there does not break the test, while a missing enemy id makes First throw.
            var enemy = config.ShipsConfigData.EnemyConfigList.First(e => e.Id == enemyId);
            Assert.Equal((group, next, Drom.Config.GroupTag.None, 0), (wave.GroupID, wave.TimeForNextGroup, wave.GroupTag, wave.NumberOfShips));
            Assert.Equal(ships, wave.EnemyShipGroupData.Count);
            for (var k = 0; k < ships; k++)
            {
                var ship = wave.EnemyShipGroupData[k];
                Assert.Equal((enemy.Id, enemy.MeshId, enemy.ShipId, WeaponTypes.Projectile), (ship.EnemyID, ship.EnemyMeshID, ship.EnemyShipID, ship.WeaponType));
                // Only the last ship of a group carries its drop.
                Assert.Equal(k == ships - 1 ? drop : null, string.IsNullOrEmpty(ship.PowerUpID) ? null : ship.PowerUpID);
            }
        }
    }

    [Fact]
    public void An_enemy_missing_from_the_configuration_fails_the_rewrite_with_its_id()
    {
        var config = _bed.Config.ConfigData;
        var mission = MissionViewModel.Create(new MissionSaveData(MissionType.TRAVEL, MissionDifficulty.TRAVEL, MissionLength.TRAVEL, 1), config,
            _bed.Profile.GalaxyViewModel.Planets[1]);
        // Removed after the mission was created, so the failure comes from the rewrite. This enemy
        // appears in the eighth wave alone; the enemies of the other waves stay available.
        config.ShipsConfigData.EnemyConfigList.RemoveAll(e => e.Id == "Patrol_Patroullie1");

        var error = Assert.Throws<KeyNotFoundException>(() => TutorialManager.AdjustTravelMission(mission));
        Assert.Contains("Patrol_Patroullie1", error.Message);
    }
}
