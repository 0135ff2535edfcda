/*
 * Teaches insurance tokens after a ship has been lost, by leading the player to buy one with
 * gifted credits. OnStart checks ShouldStart, then RunAsync takes a turn at the menu-entry hook
 * and holds it while LessonAsync plays the steps. Beside the steps, WatchAsync polls for the
 * player leaving and cancels a linked token, which separates a lesson the player walked out of
 * from one whose owner is being destroyed. The popup and bought locals are shared between the
 * steps and that check, so the moment each is set matters.
 */
using Drom.Galaxy;
using Drom.Main;
using Drom.SaveLoad;
using Drom.Shop;
using Drom.UI;
using Zephrane.Engine;
using Zephrane.Engine.UI;
using ID = Drom.Config.ID;

namespace Drom.Tutorial;

/// <summary>
/// Once per profile, back in the menu after a mission that destroyed a ship with limited insurance: the hangar's insurance
/// panel, the popup and one token bought with credits the lesson gives. Runs inside a turn of the menu-entry hook.
/// </summary>
public sealed class InsuranceTokenTutorial : Behaviour
{
    /// <summary>Below the mission-swap animation's 100, so that runs first.</summary>
    public const int EntryPriority = 10;

    /// <summary>The saved flag; set in memory, reaches the file with the next save.</summary>
    public static bool HasSeenTutorial
    {
        // Without a loaded save this reads false, so the flag alone does not prove that a lesson
        // can run; ShouldStart also requires a selected ship.
        get => Tutorial?.HasSeenInsuranceTokenTutorial ?? false;
        set
        {
            // With no save loaded the value is dropped silently.
            if (Tutorial is { } data) data.HasSeenInsuranceTokenTutorial = value;
        }
    }

    /// <summary>
    /// Looked up on each access, so it follows a change of the current save.
    /// </summary>
    private static TutorialSaveData? Tutorial => SaveViewModelManager.CurrentSaveViewModel?.SaveData.TutorialSaveData;

    /// <summary>The running lesson, when one started.</summary>
    public Task? Lesson { get; private set; }

    /// <summary>
    /// Three conditions must hold: the flag is unset, the selected mission's result is Destroyed,
    /// and the selected ship's insurance is limited. A missing mission, save or ship gives false.
    /// </summary>
    public static bool ShouldStart()
    {
        if (HasSeenTutorial) return false;
        if (MissionsManager.Instance?.SelectedMission?.MissionResult is not MissionResult.Destroyed) return false;
        var ship = SaveViewModelManager.CurrentSaveViewModel?.FleetViewModel.SelectedShip.CurrentValue;
        return ship is not null && !ship.ShipConfig.HasInfiniteInsuranceTokes;
    }

    /// <summary>
    /// The task is kept in Lesson for others to observe and also let go with Forget, as OnStart
    /// cannot await it.
    /// </summary>
    protected override void OnStart()
    {
        if (!ShouldStart()) return;
        Lesson = RunAsync(DestroyToken);
        Lesson.Forget();
    }

    private async Task RunAsync(CancellationToken ct)
    {
        var entry = MenuEntryManager.Instance ?? throw new InvalidOperationException("No menu entry hook.");
        // Waits for this lesson's turn; the turn lasts until the token is disposed. The finally
        // block does that on failure and cancellation too, or later entries would stay blocked.
        var token = await entry.EntryInterceptionPoint.Intercept(EntryPriority, ct);
        try
        {
            await LessonAsync(ct);
        }
        finally
        {
            token.Dispose();
        }
    }

    private static async Task LessonAsync(CancellationToken ct)
    {
        var menu = MainMenuScreenManager.Instance ?? throw new InvalidOperationException("No menu.");
        await menu.TransitionToScreenIfNotViewing(ID.MenuScreen.Hangar, ct);
        // Set after the hangar is reached but before the first text: a lesson abandoned halfway
        // counts as seen, while one cancelled during the screen change may start again.
        HasSeenTutorial = true;
        var overlay = TutorialOverlay.Instance ?? throw new InvalidOperationException("The tutorial overlay is missing.");

        // Backing out of the hangar, or closing the popup before the purchase, ends the lesson instead of leaving the dim layer.
        using var left = CancellationTokenSource.CreateLinkedTokenSource(ct);
        // The steps use this token, which is cancelled when the player leaves or the owner goes.
        // The hiding in the catch block uses ct, because this one is already cancelled there.
        var lct = left.Token;
        InsurancePopup? popup = null;
        var bought = false;
        // The popup part takes effect only between the assignment of popup and the purchase click.
        // Before that popup is null, and afterwards bought is true, so the popup closing after the
        // purchase does not end the lesson.
        bool HasLeft() => menu.IsDestroyed || menu.CurrentScreenId != ID.MenuScreen.Hangar || (popup is not null && !bought && (!popup.IsAlive() || !popup.IsShowing));
        // Must start after the move to the hangar, since any other current screen counts as having
        // left.
        WatchAsync(HasLeft, left).Forget();
        try
        {
            await overlay.UpdatePositioningAsync(TutorialOverlay.Positioning.Center, lct);
            await overlay.ShowDialogue(lct);
            await overlay.DisplayDialogueText("tutorial_insurance_1", true, lct);
            await overlay.DisplayDialogueText("tutorial_insurance_2", true, lct);
            await overlay.DisplayDialogueText("tutorial_insurance_3", true, lct);

            var panel = LessonWaits.RectOf(ID.Tutorial.HangarInsurancePanel);
            var insurance = LessonWaits.Require<Button>(ID.Tutorial.HangarInsuranceButton);
            await overlay.ShowOverlay(panel, true, lct);
            await overlay.DisplayDialogueText("tutorial_insurance_4", true, lct);

            // The highlight moves straight from the panel to its button without being hidden in
            // between.
            overlay.UpdateOverlayMask(insurance.Owner.GetComponent<RectTransform>(), false);
            await Task.WhenAll(
                overlay.DisplayDialogueText("tutorial_insurance_5", false, lct),
                LessonWaits.WaitForClick(insurance, lct));
            await Task.WhenAll(overlay.UpdatePositioningAsync(TutorialOverlay.Positioning.Bottom, lct), overlay.HideOverlay(lct));

            var (purchaseRect, purchase) = TutorialManager.GetTutorialComponents<RectTransform, Button>(ID.Tutorial.HangarInsuranceDialoguePurchaseButton);
            if (purchase is null) throw new InvalidOperationException("No insurance purchase button is registered.");
            // Goes on when both the text and the two-second pause are done, whichever takes
            // longer.
            await Task.WhenAll(overlay.DisplayDialogueText("tutorial_insurance_6", false, lct), Frames.Delay(2f, false, lct).AsTask());

            var open = SceneManager.FindFirst<InsurancePopup>() ?? throw new InvalidOperationException("No insurance popup is open.");
            if (open.InsuranceShopItem is null)
            {
                // No token is sold for credits on this ship: nothing to gift or to click. Another ship may teach it later.
                Log.Warning("The insurance lesson ends: the ship has no single token for credits.");
                // Takes back the flag set at the start. The return still passes through the
                // finally block, which stops the watcher.
                HasSeenTutorial = false;
                await Task.WhenAll(overlay.HideDialogue(lct), overlay.HideOverlay(lct));
                return;
            }
            // From this assignment on, closing the popup without buying ends the lesson, so it
            // comes after the check for a sellable token.
            popup = open;
            // The full price is given whatever the player owns: with 30 credits and a price of 50
            // they go to 80 and keep their 30 after buying.
            var gift = GiftAmount(popup);
            await overlay.DisplayDialogueText("tutorial_insurance_7", true, lct);
            await (TutorialManager.Instance ?? throw new InvalidOperationException("No tutorial manager.")).GiftCreditsToPlayer(gift, lct);

            await Task.WhenAll(
                overlay.ShowOverlay(purchaseRect, lct),
                overlay.DisplayDialogueText("tutorial_insurance_8", false, lct),
                ClickThenMark(purchase, lct));
            await overlay.HideOverlay(lct);
            await overlay.DisplayDialogueText("tutorial_insurance_9", true, lct);
            await overlay.HideDialogue(lct);
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            // Reached when the player left, not when the owner was cancelled: the filter lets that
            // second case through to the caller without hiding anything.
            await Task.WhenAll(overlay.HideDialogue(ct), overlay.HideOverlay(ct));
        }
        finally
        {
            // Releases WatchAsync on normal endings too; otherwise it would go on polling after
            // the lesson.
            left.Cancel();
        }

        // Sets bought as soon as the click arrives, without waiting for the overlay and text
        // beside it, so the popup closing meanwhile is not taken for leaving.
        async Task ClickThenMark(Button button, CancellationToken token)
        {
            await LessonWaits.WaitForClick(button, token);
            bought = true;
        }
    }

    /// <summary>The popup's single-token credit price; 0 without one.</summary>
    public static int GiftAmount(InsurancePopup popup) => popup.InsuranceShopItem?.Config.ShopConfig?.CreditPrice ?? 0;

    /// <summary>
    /// Cancels the source once hasLeft turns true. If the source is cancelled first, the wait
    /// throws and the exception is swallowed, as there is nothing left to watch.
    /// </summary>
    private static async Task WatchAsync(Func<bool> hasLeft, CancellationTokenSource left)
    {
        try
        {
            await Frames.WaitUntil(hasLeft, left.Token);
            left.Cancel();
        }
        catch (OperationCanceledException)
        {
            // The lesson ended first.
        }
    }
}
