using Drom.Galaxy;
using Drom.Main;
using Drom.Shop;
using Drom.Tutorial;
using Drom.UI.HUD;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Tutorial;

/// <summary>
/// The subsystems that switch tutorial-only behaviour read the real manager's step; one row per step, one column per
/// reader: level controller and stage transition steps, the completed flag of the pause menu, the back key, the result
/// screen and the galaxy's travel button, the travel seed, the shop's "tutorial >= 4000" and the automatic save.
/// </summary>
public sealed class TutorialReadersTests
{
    [Theory]
    // step, readers see it as, completed, travel seed fixed, "tutorial >= 4000" met, automatic save written
    [InlineData(TutorialStep.None, false, false, false, false)]
    [InlineData(TutorialStep.Start, false, false, false, false)]
    [InlineData(TutorialStep.Mission1Stage2, false, false, false, false)]
    [InlineData(TutorialStep.TravelMission1Menu, false, true, false, false)]
    [InlineData(TutorialStep.TravelMission1, false, false, false, false)]
    [InlineData(TutorialStep.MenuTutorialMission, false, false, false, false)]
    [InlineData(TutorialStep.Mission2, false, false, true, false)]
    [InlineData(TutorialStep.OnComplete, false, false, true, false)]
    [InlineData(TutorialStep.Completed, true, false, true, true)]
    public void Every_reader_sees_the_managers_step(TutorialStep step, bool completed, bool fixedTravelSeed, bool shopUnlocked, bool autoSave)
    {
        using var bed = new TutorialBed(save => save.TutorialSaveData.ActiveTutorialStep = (int)step);
        bed.Start((_, ct) => Frames.Never(ct));
        Assert.Equal(step, bed.Manager.ActiveStep);

        // Built on an inactive object: only their step and completion sources are read.
        var holder = SceneManager.ActiveScene.CreateObject("Readers");
        holder.SetActive(false);
        var level = holder.AddComponent<LevelController>();
        var transition = holder.AddComponent<TransitionController>();
        var back = holder.AddComponent<GamePlayBackBehaviour>();
        var pause = holder.AddComponent<PauseMenu>();
        Assert.Equal((int)step, level.TutorialStepSource());
        Assert.Equal((int)step, transition.TutorialStepSource());
        Assert.Equal(completed, level.TutorialCompletedSource());
        Assert.Equal(completed, back.TutorialCompletedSource());
        Assert.Equal(completed, pause.IsTutorialCompleted());
        Assert.Equal(completed, MissionStartGates.TutorialCompleted());
        Assert.Equal(fixedTravelSeed, bed.Missions.ActiveTutorialStep() == TutorialStep.TravelMission1Menu);

        var shop = new ShopItemRequirementValidator(() => new LoadedShopEnvironment());
        Assert.Equal(shopUnlocked, shop.Validate("tutorial >= 4000", ShopItemRequirementValidator.View.None));

        bed.Host.ClearLog();
        bed.Save.SaveAfterTutorialCheck();
        Assert.Equal(!autoSave, bed.Host.LogMessages(LogType.Info).Contains("SaveLoad | Automatic Save blocked by Tutorial"));
        Assert.Equal(autoSave, bed.Host.LogMessages(LogType.Info).Contains("SaveLoad | Save finished."));
    }
}
