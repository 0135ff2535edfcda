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
    private bool _subscribed;

    /// <summary>The fleet followed; the current save's unless set.</summary>
    public FleetViewModel? FleetViewModel { get; set; }

    protected override void OnStart() => Subscribe();

    // The menu is built before the save is loaded: the fleet is picked up once it exists.
    protected override void OnUpdate()
    {
        if (!_subscribed) Subscribe();
    }

    private void Subscribe()
    {
        var fleet = FleetViewModel ?? SaveViewModelManager.CurrentSaveViewModel?.FleetViewModel;
        if (fleet is null) return;
        _subscribed = true;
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
