using Drom.SaveLoad;
using Drom.Shop;
using Drom.Timing;
using R3;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.UI.Inventory;

/// <summary>
/// Shown while the viewed ship is under repair: progress, the time left and the crystal price of finishing now.
/// It follows the newest viewed ship and changes nothing itself; the skip runs the ship's own command.
/// </summary>
public sealed class ShipRepairDisplay : Behaviour
{
    private readonly CompositeDisposable _disposables = new();

    public CanvasGroup? CanvasGroup { get; set; }
    public Slider? RepairSlider { get; set; }
    public PurchaseButton? SkipRepairButton { get; set; }
    public Label? RemainingDurationText { get; set; }

    public void Initialize(FleetViewModel fleet)
    {
        _disposables.Clear();
        var viewed = fleet.ViewedShip;
        viewed.Select(s => s.CurrentShipState.AsObservable()).Switch().Subscribe(ShowFor).AddTo(_disposables);
        viewed.Select(s => s.RemainingRepairDuration.AsObservable()).Switch()
            .Subscribe(r => { if (RemainingDurationText is not null) RemainingDurationText.Text = RemainingText(r); }).AddTo(_disposables);
        viewed.Select(s => s.RepairProgress.AsObservable()).Switch()
            .Subscribe(p => RepairSlider?.SetValueWithoutNotify(p)).AddTo(_disposables);
        // R3 observables are not covariant: the ship's command is handed on as the button's type.
        SkipRepairButton?.Initialize(viewed.Select(s => (ReactiveCommand<Unit>?)s.SkipRepairCommand),
            viewed.Select(s => s.SkipRepairCrystalCosts.AsObservable()).Switch().Select(ShopManager.FormatCrystalValue));
    }

    /// <summary>Hours, minutes and seconds with two digits each; days and fractions are dropped.</summary>
    public static string RemainingText(double seconds) =>
        TimeFormatter.FormatWithSeparatorHMS(TimeSpan.FromSeconds(Math.Floor(Math.Max(0, seconds))), ':', 2);

    private void ShowFor(ShipState state)
    {
        var repairing = state == ShipState.IsBeingRepaired;
        if (CanvasGroup is null) return;
        CanvasGroup.Alpha = repairing ? 1f : 0f;
        CanvasGroup.Interactable = repairing;
        CanvasGroup.BlocksRaycasts = repairing;
    }

    protected override void OnDestroy() => _disposables.Dispose();
}
