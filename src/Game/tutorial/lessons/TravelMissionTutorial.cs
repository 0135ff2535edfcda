using System.Numerics;
using Drom.Config;
using Drom.Galaxy;
using Drom.Main;
using Drom.Movement;
using Drom.UI;
using ID = Drom.Config.ID;
using Drom.SaveLoad;
using Drom.Weapons;
using Zephrane.Engine;
using Zephrane.Engine.UI;
using Stage = Drom.SaveLoad.MissionGameplayViewModel.StageGameplayViewModel;

namespace Drom.Tutorial;

// The first travel: taught on the galaxy map (step 2000), then one held wave inside the rewritten travel mission (2100).
public sealed partial class TutorialManager
{
    public async Task TravelMission1MenuAsync(CancellationToken ct)
    {
        SaveLoadManager.Instance?.SaveWithoutTutorialCheck();
        await Frames.WaitUntil(() => SceneManager.FindFirst<GalaxyView>() is not null, ct);
        var galaxy = SceneManager.FindFirst<GalaxyView>()!;
        if (galaxy.Planets.Count < 2) throw new InvalidOperationException("The galaxy view has fewer than two planets.");
        var planet = galaxy.Planets[1];
        foreach (var view in galaxy.Planets)
        {
            var collider = ClickCollider(view);
            if (collider is not null) collider.Enabled = false;
        }

        var overlay = Overlay;
        overlay.UpdatePositioningImmediately(TutorialOverlay.Positioning.Center);
        await overlay.ShowDialogue(ct);
        HealSelectedShip();
        await overlay.DisplayDialogueText("tutorial_travelmission1menu_1", true, ct);
        await overlay.DisplayDialogueText("tutorial_travelmission1menu_2", true, ct);

        var chosenCollider = ClickCollider(planet);
        if (chosenCollider is not null) chosenCollider.Enabled = true;
        // Above the map rather than at the bottom: the planet panel that opens next keeps its TRAVEL button low on the screen.
        await overlay.UpdatePositioningAsync(TutorialOverlay.Positioning.Top, ct);
        await Task.WhenAll(
            overlay.ShowOverlay(planet.Owner, ColliderCentre(planet, chosenCollider) - planet.Transform.Position, MaskSize.Ship, ct),
            overlay.DisplayDialogueText("tutorial_travelmission1menu_3", false, ct),
            Frames.WaitUntil(() => planet.IsClicked, ct));
        await Frames.NextFrame(FramePoint.Update, ct);

        // The panel's fade starts at alpha 0 on the frame its animator enters it: give it a few frames to show.
        GalaxyMissionView? panel = null;
        for (var frame = 0; frame < PanelShowFrames && (panel = VisiblePlanetPanel()) is null; frame++) await Frames.NextFrame(FramePoint.Update, ct);
        if (panel is null) throw new InvalidOperationException("No planet panel is showing after the planet click.");
        var travelRect = panel.TravelToButtonRect ?? throw new InvalidOperationException("The planet panel has no travel button.");
        overlay.UpdateOverlayMask(travelRect, true);
        await Task.WhenAll(
            overlay.DisplayDialogueText("tutorial_travelmission1menu_4", false, ct),
            AdjustMissionAsync(travelRect, ct));
    }

    private const int PanelShowFrames = 30;

    private static GalaxyMissionView? VisiblePlanetPanel() =>
        SceneManager.FindAll<GalaxyMissionView>().FirstOrDefault(v => v.GetComponent<CanvasGroup>() is { Alpha: > 0f });

    private async Task DelayedButtonActivation(RectTransform travelRect, CancellationToken ct)
    {
        await Frames.Delay(0.2f, false, ct);
        Overlay.UpdateOverlayMask(travelRect, false);
    }

    private async Task AdjustMissionAsync(RectTransform travelRect, CancellationToken ct)
    {
        var button = travelRect.Owner.GetComponentInChildren<Button>() ?? throw new InvalidOperationException("The travel rectangle holds no button.");
        await DelayedButtonActivation(travelRect, ct);
        await LessonWaits.WaitForClick(button, ct);
        Log.Info("Mission ADJUSTING!");
        var missions = MissionsManager.Instance ?? throw new InvalidOperationException("No missions manager.");
        var token = await missions.OnTravelMissionViewModelCreation.InterceptAsync(static _ => true, 0, ct);
        try
        {
            AdjustTravelMission(token.Value);
        }
        finally
        {
            token.Dispose();
        }
        Log.Info("Mission ADJUSTED!");
        var overlay = Overlay;
        await Task.WhenAll(overlay.HideOverlay(ct), overlay.HideDialogue(ct));
    }

    /// <summary>Rewrites a built travel mission into the fixed one-stage tutorial trip.</summary>
    public static void AdjustTravelMission(MissionViewModel mission)
    {
        var config = ConfigManager.Instance?.ConfigData ?? throw new InvalidOperationException("No configuration is loaded.");
        mission.SaveData = new MissionSaveData(MissionType.TRAVEL, MissionDifficulty.EASY, MissionLength.SHORT, 0);
        mission.PreviewData.NumberOfStages = 1;
        mission.PreviewData.BonusGoals.Clear();

        var gameplay = new MissionGameplayViewModel
        {
            ScreenfillRange = 0.3f,
            MissionEnemyParameterModifiers = new MissionEnemyParameterModifiers(0.65f, 1.35f, 1.5f, 1.5f,
                new ArmorModificationValues(new Dictionary<WeaponTypes, float> { [WeaponTypes.Projectile] = 0.8f })),
        };
        var stage = new Stage
        {
            NumberOfWaves = 9,
            BackgroundIdentifier = "1Planet2",
            BackgroundType = MissionBackgroundType.Space_Planet,
            BonusGoal = null,
            Boss = null,
        };
        var enemies = config.ShipsConfigData.EnemyConfigList;
        GroupCreationData GetGroupData(string groupId, string shipId, int count, float timeForNextGroup, string? collectableId, WeaponTypes weaponType)
        {
            var group = new GroupCreationData { GroupID = groupId, TimeForNextGroup = timeForNextGroup };
            group.EnemyShipGroupData.AddRange(GetShipGroupData(shipId, count, collectableId, weaponType));
            return group;
        }
        List<EnemyShipGroupData> GetShipGroupData(string enemyId, int number, string? finalPowerUpId, WeaponTypes weaponType)
        {
            var enemy = enemies.FirstOrDefault(e => e.Id == enemyId) ?? throw new KeyNotFoundException("No enemy configuration " + enemyId + ".");
            var ships = new List<EnemyShipGroupData>(number);
            for (var i = 0; i < number; i++)
            {
                ships.Add(new EnemyShipGroupData
                {
                    EnemyID = enemy.Id,
                    EnemyMeshID = enemy.MeshId,
                    EnemyShipID = enemy.ShipId,
                    WeaponType = weaponType,
                    PowerUpID = i == number - 1 ? finalPowerUpId : null,
                });
            }
            return ships;
        }

        var p = WeaponTypes.Projectile;
        stage.Waves.Add(GetGroupData(ID.Group.DirectionalMid, ID.Enemy.NormalDirectionEasy, 5, 1f, null, p));
        stage.Waves.Add(GetGroupData(ID.Group.DirectionalLeftMidSide, ID.Enemy.ShootFlyDirectionEasy, 5, 2f, ID.Collectable.Overcharge, p));
        stage.Waves.Add(GetGroupData(ID.Group.DirectionalRightMidSide, ID.Enemy.ShootFlyDirectionEasy, 5, 2f, ID.Collectable.Health, p));
        stage.Waves.Add(GetGroupData(ID.Group.DirectionalLeftSide, ID.Enemy.NormalDirectionEasy, 5, 3.5f, null, p));
        stage.Waves.Add(GetGroupData(ID.Group.DirectionalRightSide, ID.Enemy.NormalDirectionEasy, 3, 2.5f, null, p));
        stage.Waves.Add(GetGroupData(ID.Group.CurveLeftToRight, ID.Enemy.ShootFlyDirectionEasy2, 6, 4.5f, ID.Collectable.Overcharge, p));
        stage.Waves.Add(GetGroupData(ID.Group.CurveRightToLeft, ID.Enemy.ShootFlyDirectionEasy2, 6, 4.5f, null, p));
        stage.Waves.Add(GetGroupData(ID.Group.PlayerFollower, ID.Enemy.Patrouille1, 1, 2f, ID.Collectable.Overcharge, p));
        stage.Waves.Add(GetGroupData(ID.Group.FormationWave1, ID.Enemy.NormalDirectionEasy, 2, 0f, null, p));
        gameplay.Stages.Add(stage);
        mission.SetGameplayData(gameplay);
    }

    public async Task TravelMission1Async(CancellationToken ct)
    {
        await Frames.WaitUntil(() => LevelController.IsInitialized && LevelController.Instance is { IsReadyToStart: true }, ct);
        var level = LevelController.Instance!;
        var last = level.LastWaveInfo;
        var token = await level.WavePreparingAsync.InterceptAsync(info => info == last, 0, ct);
        try
        {
            var bomb = SceneManager.FindAll<ActionModule>().FirstOrDefault(m => m.SpecialParameters?.ActionModuleType == ActionModuleType.Bomb)
                ?? throw new InvalidOperationException("The mission has no bomb module.");
            if (bomb.Uses.CurrentValue >= 1)
            {
                var overlay = Overlay;
                await overlay.ShowDialogue(ct);
                await overlay.DisplayDialogueText("tutorial_travelmission1_1", true, ct);
                await overlay.HideDialogue(ct);
            }
        }
        finally
        {
            token.Dispose();
        }
        await Frames.WaitUntil(() => MainMenuScreenManager.IsInitialized, ct);
    }

    private static void HealSelectedShip()
    {
        var ship = SaveViewModelManager.CurrentSaveViewModel?.FleetViewModel.SelectedShip.CurrentValue;
        if (ship is null) return;
        ship.SetCurrentHealth(ship.ShipConfig.Health);
    }

    private static Collider3D? ClickCollider(PlanetView planet) => planet.Owner.GetComponentInChildren<Collider3D>(true);

    /// <summary>The world centre of the planet's click collider (its position without one).</summary>
    private static Vector3 ColliderCentre(PlanetView planet, Collider3D? collider)
    {
        var centre = collider switch
        {
            SphereCollider3D sphere => sphere.Center,
            BoxCollider3D box => box.Center,
            _ => Vector3.Zero,
        };
        return (collider?.Owner ?? planet.Owner).Transform.TransformPoint(centre);
    }
}
