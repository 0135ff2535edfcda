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
    private ShipViewModel? _ship;

    public CanvasGroup? CanvasGroup { get; set; }
    public Slider? RepairSlider { get; set; }
    public Button? SkipRepairButton { get; set; }
    public Label? SkipRepairPriceText { get; set; }
    public Label? RemainingDurationText { get; set; }

    public void Initialize(FleetViewModel fleet)
    {
        _disposables.Clear();
        var viewed = fleet.ViewedShip;
        viewed.Subscribe(s => _ship = s).AddTo(_disposables);
        viewed.Select(s => s.CurrentShipState.AsObservable()).Switch().Subscribe(ShowFor).AddTo(_disposables);
        viewed.Select(s => s.RemainingRepairDuration.AsObservable()).Switch()
            .Subscribe(r => { if (RemainingDurationText is not null) RemainingDurationText.Text = RemainingText(r); }).AddTo(_disposables);
        viewed.Select(s => s.RepairProgress.AsObservable()).Switch()
            .Subscribe(p => RepairSlider?.SetValueWithoutNotify(p)).AddTo(_disposables);
        viewed.Select(s => s.SkipRepairCrystalCosts.AsObservable()).Switch()
            .Subscribe(c => { if (SkipRepairPriceText is not null) SkipRepairPriceText.Text = ShopPrices.FormatCrystalValue(c); }).AddTo(_disposables);
        SkipRepairButton?.OnClick.RemoveListener(Skip);
        SkipRepairButton?.OnClick.AddListener(Skip);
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

    public void Skip()
    {
        if (_ship?.SkipRepairCommand is { } command && command.CanExecute()) command.Execute(Unit.Default);
    }

    protected override void OnDestroy() => _disposables.Dispose();
}
