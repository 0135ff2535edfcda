using Drom.Config;
using Drom.Movement;
using Drom.SaveLoad;
using Drom.Tutorial;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Tutorial;

public sealed class FirstMissionTests
{
    [Fact]
    public void The_first_mission_holds_the_waves_the_lessons_rely_on()
    {
        using var bed = new TutorialBed();
        var mission = TutorialManager.BuildFirstMission();
        var stages = mission.GameplayData!.Stages;
        Assert.True(mission.IsGameplayDataSolved);
        Assert.Equal(2, mission.PreviewData.NumberOfStages);
        Assert.False(mission.PreviewData.IsBossFight);
        Assert.Equal((MissionType.TRAVEL, MissionDifficulty.EASY, MissionLength.SHORT, 0),
            (mission.SaveData.Type, mission.SaveData.Difficulty, mission.SaveData.Length, mission.SaveData.Seed));

        string Wave(GroupCreationData w) =>
            w.GroupID + " " + w.EnemyShipGroupData[0].EnemyID + " x" + w.EnemyShipGroupData.Count + " " + w.TimeForNextGroup + " " + (w.EnemyShipGroupData[^1].PowerUpID ?? "-");
        Assert.Equal(
        [
            "CurveGroup_RightToLeft ShootFly_DirectionEasy x5 1 -",
            "CurveGroup_LeftToRight ShootFly_DirectionEasy x5 1 -",
            "PlayerFollower1 Patrol_Patrol x1 0 Collectable_Health",
            "DirectionalGroup_LeftSide ShootFly_DirectionMedium x1 2.5 -",
            "DirectionalGroup_RightSide ShootFly_DirectionMedium x1 0 -",
            "PlayerFollower1 Patrol_Patrol x1 0 Collectable_Overcharge",
        ], stages[0].Waves.Select(Wave));
        Assert.Equal(
        [
            "Cargo_1 Cargo x1 0 -",
            "DirectionalGroup_Mid Normal_DirectionEasy x3 2 Collectable_Overcharge",
            "DirectionalGroup_LeftMidSide Normal_DirectionEasy x3 2 -",
            "DirectionalGroup_RightMidSide Normal_DirectionEasy x3 3 -",
            "Cargo_1 Cargo x1 0 -",
            "PlayerFollower1 Patrol_Patrol x1 0.5 -",
            "DirectionalGroup_LeftMidSide Normal_DirectionMedium x2 1 Collectable_Health",
            "DirectionalGroup_RightMidSide Normal_DirectionMedium x2 1 Collectable_MaxSpeed",
            "Cargo_1 Cargo x1 0 -",
            "FirstFormationWave Normal_DirectionEasy x2 1 -",
        ], stages[1].Waves.Select(Wave));
        Assert.Equal((6, MissionBackgroundType.Space_Planet, "2Planets2"), (stages[0].NumberOfWaves, stages[0].BackgroundType, stages[0].BackgroundIdentifier));
        Assert.Equal((10, MissionBackgroundType.Planet, "Background3D_1"), (stages[1].NumberOfWaves, stages[1].BackgroundType, stages[1].BackgroundIdentifier));

        // Only the last ship of a wave drops; every ship fires projectiles and comes from its configured enemy record.
        var enemies = bed.Config.ConfigData!.ShipsConfigData.EnemyConfigList;
        foreach (var ship in stages.SelectMany(s => s.Waves).SelectMany(w => w.EnemyShipGroupData.SkipLast(1)))
            Assert.Null(ship.PowerUpID);
        foreach (var ship in stages.SelectMany(s => s.Waves).SelectMany(w => w.EnemyShipGroupData))
        {
            var record = enemies.First(e => e.Id == ship.EnemyID);
            Assert.Equal((record.ShipId, record.MeshId, WeaponTypes.Projectile), (ship.EnemyShipID, ship.EnemyMeshID, ship.WeaponType));
        }

        var modifiers = mission.GameplayData.MissionEnemyParameterModifiers;
        Assert.Equal(0.8f, modifiers.DamageMultiplier);
        Assert.Equal(1f, modifiers.HealthMultiplier);
        var goals = mission.PreviewData.BonusGoals;
        Assert.Null(goals[0]);
        Assert.Same(stages[1].BonusGoal, goals[1]);
        Assert.Equal(MissionBonusGoalType.CARGO, goals[1].Type);
        Assert.Equal([1, 2, 3], goals[1].Amount);
        Assert.All(goals[1].Rewards, r => Assert.Equal((RewardType.Credits, 20), (r.Rewards.Single().Type, r.Rewards.Single().Amount)));
    }

    [Fact]
    public void Selecting_it_recolours_the_first_planet_and_keeps_it_out_of_the_offer_and_the_save()
    {
        using var bed = new TutorialBed();
        var planet = bed.Missions.GalaxyViewModel!.Planets[0];
        var offered = bed.Missions.GetMissionsForPlanet(planet.Identifier).Count;
        var saved = bed.Save.RawSaveData!.MissionsSaveData.PlanetMissions.Values.Sum(l => l.Count);
        var mission = TutorialManager.BuildFirstMission();
        bed.Missions.SelectMission(mission, null);

        var colour = Color.FromHex(TutorialManager.FirstMissionPlanetColor);
        Assert.Equal(colour, planet.PlanetColor);
        Assert.Equal(colour, ShaderGlobals.GetColor("PrimaryColor"));
        Assert.Null(bed.Missions.TravelPlanet);
        Assert.Equal(offered, bed.Missions.GetMissionsForPlanet(planet.Identifier).Count);
        Assert.DoesNotContain(mission, bed.Missions.GetMissionsForPlanet(planet.Identifier));
        Assert.Equal(saved, bed.Save.RawSaveData!.MissionsSaveData.PlanetMissions.Values.Sum(l => l.Count));
    }
}

public sealed class TutorialBlockerTests
{
    private sealed class Recorder : TutorialBlockerBase
    {
        public List<bool> States { get; } = new();

        public override void SetBlockState(bool isEnabled) => States.Add(isEnabled);
    }

    private static TutorialBed Bed(TutorialStep step)
    {
        var bed = new TutorialBed(save => save.TutorialSaveData.ActiveTutorialStep = (int)step);
        try
        {
            bed.Start((_, ct) => Frames.Never(ct));
            return bed;
        }
        catch
        {
            bed.Dispose();
            throw;
        }
    }

    private static Recorder Blocker(TutorialStep until) =>
        SceneManager.ActiveScene.CreateObject("Blocked").Add<Recorder>(r => r.blockedUntil = until);

    private static void MoveTo(TutorialBed bed, TutorialStep step)
    {
        bed.Saved.ActiveTutorialStep = (int)step;
        bed.Manager.ForceRefreshAfterImport();
    }

    [Fact]
    public void A_blocker_is_set_at_once_and_switches_when_the_step_reaches_its_mark()
    {
        using var bed = Bed(TutorialStep.MenuTutorialHangar);
        var shop = Blocker(TutorialStep.MenuTutorialShop);
        var none = Blocker(TutorialStep.None);
        Assert.Equal([false], shop.States);
        Assert.Equal([true], none.States);
        MoveTo(bed, TutorialStep.MenuTutorialShop);
        Assert.Equal([false, true], shop.States);
        Assert.Equal([true], none.States);
    }

    [Fact]
    public void Past_its_mark_a_blocker_is_switched_on_at_once_and_later_steps_call_it_no_more()
    {
        using var bed = Bed(TutorialStep.MenuTutorialShop);
        var shop = Blocker(TutorialStep.MenuTutorialShop);
        MoveTo(bed, TutorialStep.MenuTutorialMission);
        Assert.Equal([true], shop.States);
    }

    [Fact]
    public void The_button_blocker_switches_the_button_it_sits_on()
    {
        using var bed = Bed(TutorialStep.MenuTutorialHangar);
        var obj = SceneManager.ActiveScene.CreateObject("Tab");
        var button = obj.AddComponent<Zephrane.Engine.UI.Button>();
        obj.Add<global::Tutorial.TutorialDisableButton>(b => b.blockedUntil = TutorialStep.MenuTutorialMission);
        Assert.False(button.Interactable);
        MoveTo(bed, TutorialStep.Mission2);
        Assert.True(button.Interactable);
    }
}

public sealed class DestructionWarningTests
{
    [Fact]
    public void The_warning_is_shown_once_per_profile_and_counts_only_once_both_lines_were_tapped()
    {
        using var bed = new TutorialBed(save => save.TutorialSaveData.ActiveTutorialStep = (int)TutorialStep.Mission1Stage2);
        bed.Start((_, ct) => Frames.Never(ct));
        var tap = bed.Overlay.TapHandler!;

        using (var quit = new CancellationTokenSource())
        {
            var interrupted = bed.Manager.WarnOfShipDestruction(quit.Token);
            bed.Host.RunFrames(120);
            tap.SimulateTap();
            bed.Host.RunFrames(5);
            quit.Cancel();
            bed.Host.RunFrames(2);
            Assert.True(interrupted.IsCanceled);
            Assert.False(bed.Saved.HasWarnedOfShipDestruction);
        }

        var warning = bed.Manager.WarnOfShipDestruction();
        for (var i = 0; i < 2; i++)
        {
            bed.Host.RunUntil(() => bed.Overlay.IsHintPlaying, 600);
            Assert.False(bed.Saved.HasWarnedOfShipDestruction);
            tap.SimulateTap();
        }
        bed.Host.RunUntil(() => warning.IsCompleted, 600);
        Assert.True(warning.IsCompletedSuccessfully);
        Assert.True(bed.Saved.HasWarnedOfShipDestruction);
        Assert.False(bed.Overlay.IsShowingDialogue);

        Assert.True(bed.Manager.WarnOfShipDestruction().IsCompletedSuccessfully, "a second destruction skips the dialogue");
    }
}
