/*
 * Walks the player through repairing a ship in the hangar, then buying a weapon in the shop and
 * fitting it. Each step points the shared overlay at a registered control, shows a line of
 * dialogue and waits for a tap, a click or a change of screen state before the next. The hangar
 * lesson ends on the trader screen with its dialogue and highlight still up, and the shop lesson
 * carries on from there. Controls are looked up when their step is reached, so the order of the
 * steps matters. Missing essentials throw, and the cancellation token is passed to the waits.
 */
using Drom.Config;
using Drom.SaveLoad;
using Drom.Shop;
using Drom.UI;
using Zephrane.Engine;
using Zephrane.Engine.UI;
using ID = Drom.Config.ID;

namespace Drom.Tutorial;

// The hangar lesson (3000) and the shop lesson (3100).
public sealed partial class TutorialManager
{
    /// <summary>What the shop lesson gives a player who cannot afford the first weapon on offer.</summary>
    public const int ShopCreditGift = 200;

    /// <summary>The hangar lesson's repair time on a damaged ship, seconds.</summary>
    public const float TutorialRepairDuration = 5f;

    /// <summary>
    /// Has two routes: a damaged ship is really repaired, with the clicks that takes, while an
    /// undamaged one only gets the repair button explained. Both meet again at the fleet help, and
    /// the method returns once the player has opened the trader screen.
    /// </summary>
    public async Task HangarTutorialAsync(CancellationToken ct)
    {
        // The index is -1 when there is no save or current planet, so this save is skipped then.
        if (MissionsManagerPlanetIndex() == 1) SaveLoadManager.Instance?.SaveWithoutTutorialCheck();
        // Has to come before the Instance access below, which assumes that the menu exists.
        await Frames.WaitUntil(() => MainMenuScreenManager.IsInitialized, ct);
        await MainMenuScreenManager.Instance!.TransitionToScreenIfNotViewing(ID.MenuScreen.Hangar, ct);

        var overlay = Overlay;
        overlay.UpdatePositioningImmediately(TutorialOverlay.Positioning.Center);
        await overlay.ShowDialogue(ct);
        await overlay.DisplayDialogueText("tutorial_hangar_1", true, ct);
        await overlay.DisplayDialogueText("tutorial_hangar_2", true, ct);

        var (repairRect, repairButton) = GetTutorialComponents<RectTransform, Button>(ID.Tutorial.HangarRepairButton);
        var ship = SaveViewModelManager.CurrentSaveViewModel?.FleetViewModel.SelectedShip.CurrentValue
            ?? throw new InvalidOperationException("No ship is selected.");
        // Picks the route by health: 80 of 100 takes the repair, 100 of 100 goes to the else
        // branch, where no repair could be started.
        if (ship.CurrentHealth.CurrentValue < ship.ShipParameterValues.MaxHealth)
        {
            // The duration is changed on the ship's configuration, not on the ship, so it applies
            // to whatever reads that configuration until the finally block puts the old value
            // back.
            var config = ship.ShipConfig;
            var duration = config.RepairDuration;
            config.RepairDuration = TutorialRepairDuration;
            try
            {
                // Checked inside the try, so that this failure restores the duration as well.
                if (repairButton is null) throw new InvalidOperationException("No repair button is registered.");
                // The click is awaited together with the animations, so a player who presses
                // before the text has finished is not missed.
                await Task.WhenAll(
                    overlay.ShowOverlay(repairRect, ct),
                    overlay.DisplayDialogueText("tutorial_hangar_3", false, ct),
                    LessonWaits.WaitForClick(repairButton, ct));
                await overlay.UpdatePositioningAsync(TutorialOverlay.Positioning.Bottom, ct);
                await overlay.ShowOverlay(LessonWaits.RectOf(ID.Tutorial.HangarRepairPopupButton), ct);
                bool Repaired() => ship.CurrentHealth.CurrentValue >= ship.ShipParameterValues.MaxHealth;
                // Full health is accepted as well as the repairing state: a repair that ends
                // between two checks would otherwise never be seen and the lesson would wait on.
                await Frames.WaitUntil(() => ship.CurrentShipState.Value == ShipState.IsBeingRepaired || Repaired(), ct);
                await overlay.HideOverlay(ct);
                // Ends when the ship leaves the repairing state or reaches full health, whichever
                // shows first.
                await Frames.WaitUntil(() => ship.CurrentShipState.Value != ShipState.IsBeingRepaired || Repaired(), ct);
                await overlay.UpdatePositioningAsync(TutorialOverlay.Positioning.Center, ct);
                await overlay.DisplayDialogueText("tutorial_hangar_4", true, ct);
            }
            finally
            {
                // Also when the lesson is cancelled or fails: the shortened repair must not outlive it.
                config.RepairDuration = duration;
            }
        }
        else
        {
            // Nothing to repair, so the text waits for a tap instead of a button click.
            await Task.WhenAll(overlay.ShowOverlay(repairRect, ct), overlay.DisplayDialogueText("tutorial_hangar_3", true, ct));
            await overlay.HideOverlay(ct);
        }

        await Task.WhenAll(
            overlay.ShowOverlay(LessonWaits.RectOf(ID.Tutorial.InfoDisplayButtonFleet), ct),
            overlay.DisplayDialogueText("tutorial_hangar_info_1", false, ct));
        // The lesson follows the help display's own state: first it must open, then close. Overlay
        // and dialogue are hidden while it is open, so they do not cover what the player is
        // reading.
        var help = LessonWaits.Require<Drom.UI.Info.FleetDisplayInfoAnimationHandler>(ID.Tutorial.InfoDisplayFleet);
        await Frames.WaitUntil(() => help.IsShowing, ct);
        await Task.WhenAll(overlay.HideOverlay(ct), overlay.HideDialogue(ct), Frames.WaitUntil(() => !help.IsShowing, ct));
        await overlay.ShowDialogue(ct);
        await overlay.DisplayDialogueText("tutorial_hangar_5", true, ct);
        await Task.WhenAll(
            overlay.DisplayDialogueText("tutorial_hangar_6", false, ct),
            overlay.ShowOverlay(LessonWaits.RectOf(ID.Tutorial.NavButtonTrader), ct));
        // The dialogue and the highlight stay up; the shop lesson takes them over.
        await LessonWaits.WaitUntilPlayerNavigatesToMenuScreen(ID.MenuScreen.Trader, ct);
    }

    /// <summary>
    /// Expects the dialogue to be visible already, as the hangar lesson leaves it. Runs through
    /// purchase, collected popup, loadout editor and item picker, and ends with the overlay and
    /// dialogue hidden after the save click.
    /// </summary>
    public async Task ShopTutorialAsync(CancellationToken ct)
    {
        var overlay = Overlay;
        await Frames.Delay(0.5f, false, ct);
        await Task.WhenAll(
            overlay.UpdatePositioningAsync(TutorialOverlay.Positioning.Bottom, ct),
            overlay.ShowOverlay(LessonWaits.RectOf(ID.Tutorial.ShopTabWeapons), ct));
        await overlay.DisplayDialogueText("tutorial_shop_1", false, ct);
        await WaitUntilPlayerNavigatesToShopTab(ID.ShopTabIndex.Weapons, ct);
        await overlay.HideOverlay(ct);

        var shop = ShopManager.Instance ?? throw new InvalidOperationException("No shop.");
        if (shop.PeriodicWeapons.Count == 0) throw new InvalidOperationException("The shop offers no periodic weapon.");
        // The price of the first periodic weapon decides on the gift; the same weapon is
        // highlighted further down, so the two must stay in step.
        var price = shop.PeriodicWeapons[0].Config.ShopConfig?.CreditPrice ?? throw new InvalidOperationException("The first weapon on offer has no credit price.");
        // The gift is a fixed amount, not the shortfall: with 50 credits and a price of 180, the
        // player goes to 250. A player who can already pay skips both the text and the gift.
        if (!CurrencyViewModel.HasCredits(price))
        {
            await overlay.DisplayDialogueText("tutorial_shop_2", true, ct);
            await GiftCreditsToPlayer(ShopCreditGift, ct);
        }

        // The entry of the weapon whose price the gift covers: the tab lists the always-offered weapons above the daily
        // ones, and the first of those may cost far more than the player has, which would hold the lesson for ever.
        var first = shop.PeriodicWeapons[0];
        // Matched by reference, so an entry counts only if it shows this very item. Without a
        // match the first entry found is used, whose price the gift may not cover.
        var entry = SceneManager.FindAll<WeaponCollectionContainerItem>().FirstOrDefault(e => ReferenceEquals(e.Item, first))
            ?? SceneManager.FindFirst<WeaponCollectionContainerItem>() ?? throw new InvalidOperationException("The shop shows no weapon entry.");
        var purchase = FirstActivePurchaseButton(entry) ?? throw new InvalidOperationException("The first weapon entry has no active purchase button.");
        // The daily list lies below the always-offered one, out of sight, and at the list's end, where the box at
        // Bottom would cover it: the list is scrolled to it and the box goes to Top.
        if (entry.Owner.GetComponent<RectTransform>() is { } entryRect) LessonWaits.ScrollIntoView(entryRect);
        await Task.WhenAll(
            overlay.UpdatePositioningAsync(TutorialOverlay.Positioning.Top, ct),
            overlay.ShowOverlay(purchase.Owner.GetComponent<RectTransform>(), ct),
            overlay.DisplayDialogueText("tutorial_shop_3", false, ct));
        // Waits for the collected popup, not for the click, so a press that buys nothing does not
        // move the lesson on.
        await WaitUntilShopPopupHasOpened(ct);
        await overlay.HideOverlay(ct);

        // Looked up after the popup has opened, because the popup's controls belong to something
        // that registers only once it exists.
        var hangarButton = LessonWaits.RectOf(ID.Tutorial.CollectedPopupHangarButton);
        await overlay.UpdatePositioningAsync(TutorialOverlay.Positioning.Top, ct);
        await overlay.DisplayDialogueText("tutorial_shop_4", false, ct);
        await overlay.ShowOverlay(hangarButton, ct);
        // Any way of closing the popup counts, not just the highlighted button.
        await WaitUntilShopPopupIsClosed(ct);
        await overlay.HideOverlay(ct);
        await overlay.UpdatePositioningAsync(TutorialOverlay.Positioning.Top, ct);

        await Task.WhenAll(
            overlay.ShowOverlay(LessonWaits.RectOf(ID.Tutorial.HangarLoadoutButton), ct),
            overlay.DisplayDialogueText("tutorial_shop_5", false, ct));
        var editor = LessonWaits.Require<CanvasGroup>(ID.Tutorial.HangarEditorDisplay);
        // Full opacity marks the end of the editor's fade-in; the weapon slot inside it is
        // highlighted after that.
        await Frames.WaitUntil(() => editor.Alpha >= 1f, ct);
        await overlay.HideOverlay(ct);

        await Task.WhenAll(
            overlay.ShowOverlay(LessonWaits.RectOf(ID.Tutorial.HangarWeaponSlot), ct),
            overlay.DisplayDialogueText("tutorial_shop_6", false, ct));
        var picker = GetTutorialObject(ID.Tutorial.HangarEditModuleDisplay) ?? throw new InvalidOperationException("No item picker is registered.");
        var pickerGroup = picker.GetComponent<CanvasGroup>() ?? throw new InvalidOperationException("The item picker has no canvas group.");
        await Frames.WaitUntil(() => pickerGroup.Alpha >= 1f, ct);
        // From here on there is no dialogue: the remaining steps are led by the highlight alone.
        await Task.WhenAll(overlay.HideOverlay(ct), overlay.HideDialogue(ct));

        // The first card of a weapon not yet equipped: the first card of all is the weapon in the slot, and its button takes it out.
        var card = picker.GetComponentsInChildren<Drom.UI.Inventory.EditShipEquipment>().FirstOrDefault(c => c.Equipment is { IsEquipped: false })
            ?? picker.GetComponentInChildren<Drom.UI.Inventory.EditShipEquipment>()
            ?? throw new InvalidOperationException("The item picker shows no weapon card.");
        // The highlight frames the whole card, but only a click on its info button moves the
        // lesson on.
        var info = card.InfoButton ?? throw new InvalidOperationException("The weapon card has no info button.");
        await overlay.ShowOverlay(card.Owner.GetComponent<RectTransform>(), ct);
        await LessonWaits.WaitForClick(info, ct);
        await overlay.HideOverlay(ct);

        // Fetched after the info click, which leads to the item details this button belongs to.
        var (equipRect, equip) = LessonWaits.RequireButton(ID.Tutorial.HangarItemDetailsEquip);
        await overlay.ShowOverlay(equipRect, ct);
        await LessonWaits.WaitForClick(equip, ct);
        await overlay.HideOverlay(ct);

        var (saveRect, save) = GetTutorialComponents<RectTransform, Button>(ID.Tutorial.HangarSaveChangesButton);
        await overlay.ShowOverlay(saveRect, ct);
        await LessonWaits.WaitForClick(save ?? throw new InvalidOperationException("No loadout save button is registered."), ct);
        await overlay.HideOverlay(ct);
        await overlay.HideDialogue(ct);
    }

    /// <summary>
    /// Checks the current tab rather than a change of tab, so a player who is already on it passes.
    /// </summary>
    private static Task WaitUntilPlayerNavigatesToShopTab(int tabIndex, CancellationToken ct)
    {
        var tabs = LessonWaits.Require<TabDisplay>(ID.Tutorial.ShopTabDisplay);
        return Frames.WaitUntil(() => tabs.CurrentTabIndex.CurrentValue == tabIndex, ct);
    }

    // The popup registers only once it exists: it is looked up once it has registered, so the player's time before the
    // purchase logs no not-found errors.
    internal static Task WaitUntilShopPopupHasOpened(CancellationToken ct) =>
        Frames.WaitUntil(() => IsTutorialObjectRegistered(ID.Tutorial.CollectedPopup)
            && GetTutorialComponent<Popup>(ID.Tutorial.CollectedPopup) is { IsShowing: true }, ct);

    /// <summary>
    /// The popup is looked up once and then watched. One that has been destroyed counts as closed,
    /// and that test comes first so IsShowing is not read from a dead object.
    /// </summary>
    private static Task WaitUntilShopPopupIsClosed(CancellationToken ct)
    {
        var popup = LessonWaits.Require<Popup>(ID.Tutorial.CollectedPopup);
        return Frames.WaitUntil(() => !popup.IsAlive() || !popup.IsShowing, ct);
    }

    /// <summary>
    /// Null when the entry has no such button; the shop lesson turns that into an exception.
    /// </summary>
    internal static PurchaseButton? FirstActivePurchaseButton(WeaponCollectionContainerItem entry) =>
        entry.Owner.GetComponentsInChildren<PurchaseButton>().FirstOrDefault();

    /// <summary>
    /// Gives -1 when any link in the chain is missing, so a comparison with a real index simply
    /// fails.
    /// </summary>
    private static int MissionsManagerPlanetIndex() =>
        SaveViewModelManager.CurrentSaveViewModel?.GalaxyViewModel.CurrentPlanet?.PlanetConfigData.Index ?? -1;
}
