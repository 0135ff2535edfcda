using Drom.Config;
using Drom.SaveLoad;
using Drom.Shop;
using Drom.UI;
using Zephrane.Engine;
using Zephrane.Engine.UI;
using ID = Drom.Config.ID;

namespace Drom.Tutorial;

// The mission-screen lesson (3200) and the closing steps (4000, 5000, OnComplete).
public sealed partial class TutorialManager
{
    public async Task MissionTutorialAsync(CancellationToken ct)
    {
        var overlay = Overlay;
        await overlay.UpdatePositioningAsync(TutorialOverlay.Positioning.Bottom, ct);
        var navigation = LessonWaits.RectOf(ID.Tutorial.NavButtonMission);
        await overlay.ShowDialogue(ct);
        await Task.WhenAll(overlay.DisplayDialogueText("tutorial_missions_1", false, ct), overlay.ShowOverlay(navigation, ct));
        // The highlighted galaxy tab stands for the map and the mission screen: its tap leads on to the missions.
        if (navigation?.Owner.GetComponent<Button>() is { } tab)
        {
            await LessonWaits.WaitForClick(tab, ct);
            MainMenuScreenManager.Instance?.TransitionToScreen(ID.MenuScreen.Mission);
        }
        await LessonWaits.WaitUntilPlayerNavigatesToMenuScreen(ID.MenuScreen.Mission, ct);

        var (startRect, start) = GetTutorialComponents<RectTransform, Button>(ID.Tutorial.MissionsStartMissionButton);
        overlay.UpdateOverlayMask(startRect, false);
        await Task.WhenAll(
            overlay.DisplayDialogueText("tutorial_missions_1_1", false, ct),
            LessonWaits.WaitForClick(start ?? throw new InvalidOperationException("No mission start button is registered."), ct));

        await Task.WhenAll(
            overlay.DisplayDialogueText("tutorial_missions_1_2", false, ct),
            overlay.ShowOverlay(LessonWaits.RectOf(ID.Tutorial.InfoDisplayButtonMissions), ct));
        var help = LessonWaits.Require<Drom.UI.Info.FleetDisplayInfoAnimationHandler>(ID.Tutorial.InfoDisplayMissions);
        await Frames.WaitUntil(() => help.IsShowing, ct);
        await Task.WhenAll(overlay.HideDialogue(ct), overlay.HideOverlay(ct), Frames.WaitUntil(() => !help.IsShowing, ct));

        overlay.UpdatePositioningImmediately(TutorialOverlay.Positioning.Center);
        await overlay.ShowDialogue(ct);
        await Task.WhenAll(overlay.DisplayDialogueText("tutorial_missions_2", true, ct), GiftBuffToPlayer(BuffType.Health, 1, ct));
        await overlay.DisplayDialogueText("tutorial_missions_3", true, ct);

        var (toggleRect, toggle) = GetTutorialComponents<RectTransform, Button>(ID.Tutorial.HealthBuffToggle);
        await Task.WhenAll(
            overlay.ShowOverlay(toggleRect, ct),
            LessonWaits.WaitForClick(toggle ?? throw new InvalidOperationException("No health buff toggle is registered."), ct),
            overlay.DisplayDialogueText("tutorial_missions_4", false, ct));
        overlay.UpdateOverlayMask(null, false);
        await overlay.DisplayDialogueText("tutorial_missions_4-1", true, ct);
        await overlay.DisplayDialogueText("tutorial_missions_5", true, ct);
        await Task.WhenAll(overlay.HideDialogue(ct), overlay.HideOverlay(ct));
    }

    /// <summary>New periodic offers and the checkpoint save; completes at once.</summary>
    public Task Mission2Async(CancellationToken ct)
    {
        _ = ct;
        ShopManager.Instance?.ForceItemRefresh();
        SaveLoadManager.Instance?.SaveWithoutTutorialCheck();
        return Task.CompletedTask;
    }

    public Task FactionTutorialAsync(CancellationToken ct)
    {
        _ = ct;
        return Task.CompletedTask;
    }

    /// <summary>The script of OnComplete: announces the end of the tutorial and opens the two starter packs.</summary>
    public Task CompleteTutorial(CancellationToken ct)
    {
        _ = ct;
        RaiseTutorialCompleted();
        UnlockStarterPacks();
        return Task.CompletedTask;
    }

    /// <summary>The two starter-pack offers open when the tutorial completes.</summary>
    internal static readonly string[] StarterPackOffers = ["offer_starter_pack_offer", "offer_starter_pack_big_offer"];

    private static void UnlockStarterPacks()
    {
        // The shop's special offers are not built yet; the offers open once they are.
    }
}
