/*
 * Starts the tutorial by assembling a fixed two-stage travel mission and sending the player into
 * it. StartAsync calls BuildFirstMission, selects the result and then loads the gameplay scene.
 * BuildFirstMission creates an easy, short mission on the galaxy's first planet, overwrites its
 * preview and attaches hand-written stages, whose waves come from two nested local functions. The
 * configuration and the galaxy must be loaded beforehand; otherwise the build throws, and neither
 * the selection nor the scene change happens.
 */
using Drom.Config;
using Drom.Galaxy;
using Drom.Main;
using Drom.Movement;
using Drom.Rewards;
using Drom.SaveLoad;
using Drom.Weapons;
using Zephrane.Engine;
using Stage = Drom.SaveLoad.MissionGameplayViewModel.StageGameplayViewModel;

namespace Drom.Tutorial;

public sealed partial class TutorialManager
{
    /// <summary>The first planet's colour while the first mission is flown.</summary>
    public const string FirstMissionPlanetColor = "#24BF8E";

    /// <summary>The step <c>Start</c>: builds the first mission by hand, selects it and loads the mission scene.</summary>
    private async Task StartAsync(CancellationToken ct)
    {
        Log.Info("StartAsync started!");
        var mission = BuildFirstMission();
        // Selected before the transition, so the mission is already the selected one when the
        // gameplay scene starts.
        MissionsManager.Instance!.SelectMission(mission, null);
        Log.Info("Starting scene transition to gameplay");
        await SceneTransitionManager.Instance!.TransitionToSceneAsync("GamePlay", ct);
    }

    /// <summary>The first mission: two stages of fixed waves whose indexes, ships and drops the first lessons rely on.</summary>
    internal static MissionViewModel BuildFirstMission()
    {
        var config = ConfigManager.Instance?.ConfigData ?? throw new InvalidOperationException("The configuration is not loaded.");
        var planets = MissionsManager.Instance?.GalaxyViewModel?.Planets;
        if (planets is null || planets.Count == 0) throw new InvalidOperationException("The galaxy has no planet for the first mission.");
        var planet = planets[0];
        var mission = MissionViewModel.Create(new MissionSaveData(MissionType.TRAVEL, MissionDifficulty.EASY, MissionLength.SHORT, 0), config, planet);

        // The values 1, 2, 3 and the three 20-credit rewards are parallel lists of equal length.
        // The second stage has three cargo waves of one ship each, so removing one of them would
        // put the third level out of reach.
        var cargoGoal = new MissionBonusGoalViewModel(MissionBonusGoalType.CARGO, [1, 2, 3],
            [new([new RewardArgs(RewardType.Credits, 20)]), new([new RewardArgs(RewardType.Credits, 20)]), new([new RewardArgs(RewardType.Credits, 20)])]);
        // The preview repeats by hand what the gameplay data below contains: two stages, with the
        // cargo goal on the second. Change both together.
        var preview = mission.PreviewData;
        preview.IsBossFight = false;
        preview.NumberOfStages = 2;
        preview.BonusGoals.Clear();
        // The list is positional, one entry per stage: null holds the place of the first stage,
        // which has no bonus goal, so the cargo goal lands at index 1.
        preview.BonusGoals.Add(null!);
        preview.BonusGoals.Add(cargoGoal);
        // Written to the galaxy's planet, not to the mission, so it also shows wherever else that
        // planet's colour is read.
        planet.PlanetColor = Color.FromHex(FirstMissionPlanetColor);

        var gameplay = new MissionGameplayViewModel
        {
            ScreenfillRange = 1f,
            MissionEnemyParameterModifiers = new MissionEnemyParameterModifiers(0.8f, 1f, 1f, 1f,
                new ArmorModificationValues(new Dictionary<WeaponTypes, float> { [WeaponTypes.Projectile] = 0.8f })),
        };

        var p = WeaponTypes.Projectile;
        // NumberOfWaves is typed in, not counted, and has to equal the number of Add calls that
        // follow, six here. The order of those calls fixes each wave's index: the health drop is
        // in wave 2 and the overcharge drop in wave 5, counted from 0.
        var first = new Stage { NumberOfWaves = 6, BackgroundType = MissionBackgroundType.Space_Planet, BackgroundIdentifier = "2Planets2" };
        first.Waves.Add(GetGroupData(ID.Group.CurveRightToLeft, ID.Enemy.ShootFlyDirectionEasy, 5, 1f, null, p));
        first.Waves.Add(GetGroupData(ID.Group.CurveLeftToRight, ID.Enemy.ShootFlyDirectionEasy, 5, 1f, null, p));
        first.Waves.Add(GetGroupData(ID.Group.PlayerFollower, ID.Enemy.Patrol, 1, 0f, ID.Collectable.Health, p));
        first.Waves.Add(GetGroupData(ID.Group.DirectionalLeftSide, ID.Enemy.ShootFlyDirectionMedium, 1, 2.5f, null, p));
        first.Waves.Add(GetGroupData(ID.Group.DirectionalRightSide, ID.Enemy.ShootFlyDirectionMedium, 1, 0f, null, p));
        first.Waves.Add(GetGroupData(ID.Group.PlayerFollower, ID.Enemy.Patrol, 1, 0f, ID.Collectable.Overcharge, p));
        gameplay.Stages.Add(first);

        // Ten waves, again matching the calls below, with cargo ships at indexes 0, 4 and 8.
        // BonusGoal is the same object as in the preview.
        var second = new Stage { NumberOfWaves = 10, BackgroundType = MissionBackgroundType.Planet, BackgroundIdentifier = "Background3D_1", BonusGoal = cargoGoal };
        second.Waves.Add(GetGroupData(ID.Group.Cargo, ID.Enemy.Cargo, 1, 0f, null, p));
        second.Waves.Add(GetGroupData(ID.Group.DirectionalMid, ID.Enemy.NormalDirectionEasy, 3, 2f, ID.Collectable.Overcharge, p));
        second.Waves.Add(GetGroupData(ID.Group.DirectionalLeftMidSide, ID.Enemy.NormalDirectionEasy, 3, 2f, null, p));
        second.Waves.Add(GetGroupData(ID.Group.DirectionalRightMidSide, ID.Enemy.NormalDirectionEasy, 3, 3f, null, p));
        second.Waves.Add(GetGroupData(ID.Group.Cargo, ID.Enemy.Cargo, 1, 0f, null, p));
        second.Waves.Add(GetGroupData(ID.Group.PlayerFollower, ID.Enemy.Patrol, 1, 0.5f, null, p));
        second.Waves.Add(GetGroupData(ID.Group.DirectionalLeftMidSide, ID.Enemy.NormalDirectionMedium, 2, 1f, ID.Collectable.Health, p));
        second.Waves.Add(GetGroupData(ID.Group.DirectionalRightMidSide, ID.Enemy.NormalDirectionMedium, 2, 1f, ID.Collectable.MaxSpeed, p));
        second.Waves.Add(GetGroupData(ID.Group.Cargo, ID.Enemy.Cargo, 1, 0f, null, p));
        second.Waves.Add(GetGroupData(ID.Group.FormationWave1, ID.Enemy.NormalDirectionEasy, 2, 1f, null, p));
        gameplay.Stages.Add(second);

        mission.SetGameplayData(gameplay);
        return mission;

        // Makes the ships of one wave, all of the same enemy and weapon type. An enemy id missing
        // from the configuration throws, so a misspelt id stops the mission from being built
        // instead of leaving a gap in a wave.
        List<EnemyShipGroupData> GetShipGroupData(string enemyID, int number, string? finalPowerUpID, WeaponTypes weaponType)
        {
            var enemy = config.ShipsConfigData.EnemyConfigList.Find(e => e.Id == enemyID)
                ?? throw new InvalidOperationException("The configuration has no enemy '" + enemyID + "'.");
            var ships = new List<EnemyShipGroupData>(number);
            for (var i = 0; i < number; i++)
                ships.Add(new EnemyShipGroupData { EnemyID = enemy.Id, EnemyShipID = enemy.ShipId, EnemyMeshID = enemy.MeshId, WeaponType = weaponType });
            // The drop goes to the last ship in the list: with a count of 3, ships 0 and 1 carry
            // none. The count must be at least 1, since an empty list has no last element.
            ships[^1].PowerUpID = finalPowerUpID;
            return ships;
        }

        // Wraps the ships in a group with its formation id and the time before the next group; a
        // null collectableID gives a wave without a drop.
        GroupCreationData GetGroupData(string groupID, string shipID, int count, float timeFortNextGroup, string? collectableID, WeaponTypes weaponType)
        {
            var wave = new GroupCreationData { GroupID = groupID, TimeForNextGroup = timeFortNextGroup };
            wave.EnemyShipGroupData.AddRange(GetShipGroupData(shipID, count, collectableID, weaponType));
            return wave;
        }
    }
}
