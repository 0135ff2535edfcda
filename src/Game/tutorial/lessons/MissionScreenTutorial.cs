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
        // Started on its own (a developer start at this step), the menu may still be loading.
        await Frames.WaitUntil(() => MainMenuScreenManager.IsInitialized, ct);
        // The mission screen opens from the current planet's panel: the lesson brings the map up with that panel open,
        // as the hangar lesson brings up the hangar, and the player taps its Missions button. The panel sits low on the
        // screen, so the box waits above the map until the mission screen, whose top card it would cover there.
        await overlay.UpdatePositioningAsync(TutorialOverlay.Positioning.Top, ct);
        var panel = await OpenCurrentPlanetPanelAsync(ct);
        var navigation = NavigationButtonIn(panel);
        await overlay.ShowDialogue(ct);
        await Task.WhenAll(overlay.DisplayDialogueText("tutorial_missions_1", false, ct), overlay.ShowOverlay(navigation, ct));
        await LessonWaits.WaitUntilPlayerNavigatesToMenuScreen(ID.MenuScreen.Mission, ct);
        await overlay.UpdatePositioningAsync(TutorialOverlay.Positioning.Bottom, ct);

        // Every mission card carries the key; the lesson points at the top card's.
        var startObject = FirstCardStartButton() ?? GetTutorialObject(ID.Tutorial.MissionsStartMissionButton);
        var startRect = startObject?.GetComponent<RectTransform>();
        var start = startObject?.GetComponent<Button>();
        overlay.UpdateOverlayMask(startRect, false);
        var clicked = LessonWaits.WaitForClick(start ?? throw new InvalidOperationException("No mission start button is registered."), ct);
        // The list may replace its cards under the highlight (a new card in the old one's place): a START tapped
        // there opens the details popup without clicking the button taken above.
        var opened = Frames.WaitUntil(() => SceneManager.FindFirst<Drom.UI.Missions.MissionItemDetailsPopup>() is { IsShowing: true }, ct);
        await Task.WhenAll(overlay.DisplayDialogueText("tutorial_missions_1_1", false, ct), Task.WhenAny(clicked, opened).Unwrap());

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

        var (toggleRect, toggle) = LessonWaits.RequireButton(ID.Tutorial.HealthBuffToggle);
        Log.Info("Tutorial: waiting for a click on the health buff toggle");
        await Task.WhenAll(
            overlay.ShowOverlay(toggleRect, ct),
            LessonWaits.WaitForClick(toggle, ct),
            overlay.DisplayDialogueText("tutorial_missions_4", false, ct));
        overlay.UpdateOverlayMask(null, false);
        await overlay.DisplayDialogueText("tutorial_missions_4-1", true, ct);
        await overlay.DisplayDialogueText("tutorial_missions_5", true, ct);
        await Task.WhenAll(overlay.HideDialogue(ct), overlay.HideOverlay(ct));
    }

    private async Task<Drom.Galaxy.GalaxyMissionView> OpenCurrentPlanetPanelAsync(CancellationToken ct)
    {
        await MainMenuScreenManager.Instance!.TransitionToScreenIfNotViewing(ID.MenuScreen.Galaxy, ct);
        var galaxy = SceneManager.FindFirst<Drom.Galaxy.GalaxyView>() ?? throw new InvalidOperationException("No galaxy view.");
        var planet = galaxy.GetPlanetView(galaxy.GalaxyViewModel?.CurrentPlanet) ?? throw new InvalidOperationException("The current planet has no view.");
        galaxy.Planet_OnClick(planet);
        Drom.Galaxy.GalaxyMissionView? panel = null;
        for (var frame = 0; frame < PanelShowFrames && (panel = VisiblePlanetPanel()) is null; frame++) await Frames.NextFrame(FramePoint.Update, ct);
        return panel ?? throw new InvalidOperationException("No planet panel is showing for the current planet.");
    }

    /// <summary>The rectangle under "nav_button_mission" inside the shown panel: every faction's panel carries the key.</summary>
    private static RectTransform? NavigationButtonIn(Drom.Galaxy.GalaxyMissionView panel)
    {
        if (TutorialObjectDictionary.TryGetValue(ID.Tutorial.NavButtonMission, out var buttons))
        {
            foreach (var button in buttons)
            {
                if (!button.IsAlive() || !button.ActiveInHierarchy) continue;
                for (var node = button.Parent; node is not null; node = node.Parent)
                    if (ReferenceEquals(node, panel.Owner)) return button.GetComponent<RectTransform>();
            }
        }
        return LessonWaits.RectOf(ID.Tutorial.NavButtonMission);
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
        UnlockStarterPacks(Drom.Shop.ShopManager.Instance);
        return Task.CompletedTask;
    }

    /// <summary>The two starter-pack offers open when the tutorial completes.</summary>
    internal static readonly string[] StarterPackOffers = ["offer_starter_pack_offer", "offer_starter_pack_big_offer"];

    internal static void UnlockStarterPacks(Drom.Shop.ShopManager? shop)
    {
        if (shop is null) return;
        foreach (var offer in StarterPackOffers) shop.UnlockExtraSpecialOffer(offer);
    }

    /// <summary>
    /// The START of the list's top card on screen. The key is on every card, also on those the list has replaced (they
    /// stay in the hierarchy until the frame ends), so the one placed highest wins.
    /// </summary>
    private static SceneObject? FirstCardStartButton()
    {
        var hook = SceneManager.FindFirst<Drom.UI.Missions.MissionListDisplay>()?.Hook;
        if (hook is null || !TutorialObjectDictionary.TryGetValue(ID.Tutorial.MissionsStartMissionButton, out var starts)) return null;
        SceneObject? best = null;
        var bestTop = float.NegativeInfinity;
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        foreach (var start in starts)
        {
            if (!start.IsAlive() || !start.ActiveInHierarchy || start.GetComponent<RectTransform>() is not { } rect) continue;
            var card = start;
            while (card is not null && card.Parent != hook) card = card.Parent;
            if (card is null || !card.IsAlive()) continue;
            rect.GetWorldCorners(corners);
            if (corners[1].Y <= bestTop) continue;
            best = start;
            bestTop = corners[1].Y;
        }
        return best;
    }
}
