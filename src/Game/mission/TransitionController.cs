/*
 * Runs the break between two stages. PerformTransition drives it: it sends the ship out, covers
 * the play area and raises OnTransitionIsOpaqueAsync so that listeners can rebuild the scene
 * unseen, then waits for a tap before it uncovers the play area and brings the ship back. Each
 * event is awaited before the next step starts. OfferGoldenBullet runs beside the wait for the
 * tap, which cancels its token, and announces a watched offer through OnSpecialsRefilled.
 */
using Drom.PlatformSpecific;
using Drom.Inventory;
using Drom.SaveLoad;
using Drom.Tutorial;
using Drom.UI;
using Drom.Util;
using Vellmar.Structures;
using Zephrane.Engine;

namespace Drom.Main;

/// <summary>
/// The screen between two stages: the ship warps out, the objective display covers the play area while the
/// next stage is prepared, a refill of the special weapons may be offered, and a tap starts the next stage.
/// </summary>
public sealed class TransitionController : Singleton<TransitionController>
{
    public override bool IsDontDestroyOnLoad => false;

    public IMissionObjectiveDisplay? MissionObjectiveDisplay { get; set; }

    public GoldenBulletOffer? GoldenBulletOffer { get; set; }

    public OnPointerDownButton? TapToContinueButton { get; set; }

    public event EventHandlerAsync? OnTransitionStartAsync;

    public event EventHandlerAsync? OnTransitionIsOpaqueAsync;

    public event EventHandlerAsync? OnTransitionCompleteAsync;

    /// <summary>The tutorial's active step.</summary>
    internal Func<int> TutorialStepSource { get; set; } = () => (int?)TutorialManager.Instance?.ActiveStep ?? (int)TutorialStep.Completed;

    /// <summary>Whether the selected ship carries a special weapon.</summary>
    internal Func<bool> HasSpecialItemSource { get; set; } = SelectedShipHasSpecialItem;

    internal Func<CancellationToken, Task<bool>> AdConnectionProbe { get; set; } = token =>
        InternetConnectionManager.Instance?.CheckConnection(InternetConnectionManager.CheckType.Ad, token) ?? Task.FromResult(false);

    /// <summary>Called for a watched offer: every special-weapon module refills.</summary>
    public event Action? OnSpecialsRefilled;

    /// <summary>The last offer started, for tests.</summary>
    internal Task? OfferTask { get; private set; }

    protected override void OnStart() => TapToContinueButton?.HideImmediately();

    public async Task PerformTransition(IPlayerCutscenes? ship)
    {
        // The start handlers and the ship's departure run side by side, and the display covers the
        // play area only after both end; a null ship counts as already gone.
        await Task.WhenAll(OnTransitionStartAsync.InvokeAsync(this, EventArgs.Empty), ship?.Leave() ?? Task.CompletedTask);
        if (MissionObjectiveDisplay is not null) await MissionObjectiveDisplay.Show();
        await OnTransitionIsOpaqueAsync.InvokeAsync(this, EventArgs.Empty);
        using (var offer = new CancellationTokenSource())
        {
            // The offer is started but not awaited, so a slow connection check or an open offer
            // can't hold up the tap.
            OfferTask = OfferGoldenBullet(offer.Token);
            OfferTask.Forget();
            await ContinueTask();
            offer.Cancel();
        }
        await Task.WhenAll(MissionObjectiveDisplay?.Hide() ?? Task.CompletedTask, TapToContinueButton?.HideAsync(0.2f) ?? Task.CompletedTask);
        await Task.WhenAll(ship?.Arrive() ?? Task.CompletedTask, OnTransitionCompleteAsync.InvokeAsync(this, EventArgs.Empty));
        Log.Info("Transition ended", this);
    }

    private async Task ContinueTask()
    {
        await Frames.Delay(0.2f, false, DestroyToken);
        var button = TapToContinueButton;
        // Without a button there is nothing to wait for, so the transition goes on after the short
        // delay alone.
        if (button is null) return;
        await button.ShowAsync(0.3f);
        await button.WaitForClick(DestroyToken);
    }

    private async Task OfferGoldenBullet(CancellationToken token)
    {
        var inTutorial = TutorialStepSource() < (int)TutorialStep.Mission2;
        var noSpecial = !HasSpecialItemSource();
        var online = await AdConnectionProbe(token);
        // Any one of these four conditions is enough to end the method before an offer is shown.
        if (!online || inTutorial || noSpecial || GoldenBulletOffer is null) return;
        var result = await GoldenBulletOffer.DoAction(token);
        // The pattern also turns away a null result, so only an offer reported as watched leads to
        // a refill.
        if (result is { Watched: true }) OnSpecialsRefilled?.Invoke();
    }

    private static bool SelectedShipHasSpecialItem()
    {
        var ship = SaveViewModelManager.CurrentSaveViewModel?.FleetViewModel.SelectedShip.Value;
        if (ship is null) return false;
        // One filled special slot is enough; an empty slot of that type doesn't count.
        foreach (var slot in ship.SlotViewModels)
            if (slot.SlotConfigData.Type == ShipSlotType.Special && !slot.IsEmpty) return true;
        return false;
    }
}
