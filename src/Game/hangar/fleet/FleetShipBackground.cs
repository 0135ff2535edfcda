using Drom.SaveLoad;
using R3;
using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.Animation;

namespace Drom.UI.Screens;

/// <summary>A background whose animator marks whether the viewed ship is the selected one.</summary>
public class FleetShipBackground : DependendBehaviour<Animator>
{
    public const string PlayTransition = "PlayTransition";
    public const string Active = "Active";

    private readonly CompositeDisposable _disposables = new();

    /// <summary>The fleet followed; the current save's unless set.</summary>
    public FleetViewModel? FleetViewModel { get; set; }

    protected override void OnStart()
    {
        var fleet = FleetViewModel ?? SaveViewModelManager.CurrentSaveViewModel?.FleetViewModel;
        if (fleet is null) return;
        fleet.SelectedShip.Subscribe(_ =>
        {
            var same = ReferenceEquals(fleet.ViewedShip.Value, fleet.SelectedShip.Value);
            Dependency?.SetBool(PlayTransition, same);
            Dependency?.SetBool(Active, same);
        }).AddTo(_disposables);
        fleet.ViewedShip.Subscribe(_ =>
        {
            Dependency?.SetBool(PlayTransition, false);
            Dependency?.SetBool(Active, ReferenceEquals(fleet.ViewedShip.Value, fleet.SelectedShip.Value));
        }).AddTo(_disposables);
    }

    protected override void OnDestroy() => _disposables.Dispose();
}
