using System.Numerics;
using Drom.Main;
using Drom.Player;
using Drom.SaveLoad;
using R3;
using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.UI;

namespace Drom.UI.Ship3DView;

public enum DisplayState
{
    DISPLAY_SELECTED = 0,
    DISPLAY_VIEWED = 1,
}

/// <summary>The menu model of the selected or the viewed ship, turned by <see cref="RotateShipViewDrag"/>.</summary>
public class RotateShip3DView : Behaviour
{
    private IDisposable? _shipViewModelChangedDisposable;
    private SceneObject? _currentInstantiatedShip;
    private int _loadGeneration;

    public Transform? RotationHook { get; set; }

    public SceneObject? ShipHook { get; set; }

    public DisplayState DisplayState { get; set; } = DisplayState.DISPLAY_SELECTED;

    /// <summary>The fleet followed; the current save's unless set.</summary>
    public FleetViewModel? FleetViewModel { get; set; }

    public SceneObject? CurrentInstantiatedShip => _currentInstantiatedShip;

    /// <summary>Creates a ship's menu model under the hook; the catalogue's unless a test sets another.</summary>
    internal Func<string, SceneObject?, Task<PlayerUIShipModel?>> Loader { get; set; } =
        static (id, parent) => AssetManager.Instance?.GetPlayerShipUITemplateInstanceAsync(id, parent) ?? Task.FromResult<PlayerUIShipModel?>(null);

    /// <summary>Gives a model back; the catalogue's release unless a test sets another.</summary>
    internal Action<SceneObject> Release { get; set; } = static o =>
    {
        if (AssetManager.Instance is { } assets) assets.ReleaseInstance(o);
        else if (o.IsAlive()) o.Destroy();
    };

    public void Show() => Owner.SetActive(true);

    public void Hide() => Owner.SetActive(false);

    protected override void OnEnable()
    {
        Subscribe();
        if (RotationHook is not null) RotationHook.LocalRotation = Quaternion.Identity;
    }

    // The menu is built before the save is loaded: the fleet is picked up once it exists.
    protected override void OnUpdate()
    {
        if (_shipViewModelChangedDisposable is null) Subscribe();
    }

    private void Subscribe()
    {
        var fleet = FleetViewModel ?? SaveViewModelManager.CurrentSaveViewModel?.FleetViewModel;
        if (fleet is null) return;
        var ships = DisplayState == DisplayState.DISPLAY_VIEWED ? fleet.ViewedShip : fleet.SelectedShip;
        _shipViewModelChangedDisposable = ships.Subscribe(ship => Load(ship).Forget());
    }

    protected override void OnDisable()
    {
        _shipViewModelChangedDisposable?.Dispose();
        _shipViewModelChangedDisposable = null;
    }

    private async Task Load(ShipViewModel? ship)
    {
        if (ship is null || ShipHook is null) return;
        var generation = ++_loadGeneration;
        var model = await Loader(ship.ShipConfig.Id, ShipHook);
        if (model is null) return;
        if (generation != _loadGeneration || !Owner.IsAlive())
        {
            // Only the newest ship's model is shown; a late one for an earlier ship goes back.
            Release(model.Owner);
            return;
        }
        if (_currentInstantiatedShip is not null && _currentInstantiatedShip.IsAlive()) Release(_currentInstantiatedShip);
        _currentInstantiatedShip = model.Owner;
    }

    /// <summary>Turns about the world up axis by −x degrees, then about the world x axis by y degrees.</summary>
    public void Rotate(float x, float y)
    {
        if (RotationHook is null) return;
        var up = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -x * MathF.PI / 180f);
        var right = Quaternion.CreateFromAxisAngle(Vector3.UnitX, y * MathF.PI / 180f);
        RotationHook.Rotation = Quaternion.Normalize(right * up * RotationHook.Rotation);
    }
}

/// <summary>The drag area over the 3D view: shows the view while enabled and turns it by the drag.</summary>
public class RotateShipViewDrag : Behaviour, IDragHandler
{
    public RotateShip3DView? RotateShipView { get; set; }

    /// <summary>Degrees per pixel of drag.</summary>
    public float Speed { get; set; } = 1f;

    protected override void OnEnable() => RotateShipView?.Show();

    protected override void OnDisable()
    {
        if (RotateShipView.IsAlive()) RotateShipView!.Hide();
    }

    public void OnDrag(PointerEventData e) => RotateShipView?.Rotate(Speed * e.Delta.X, Speed * -e.Delta.Y); // screen y grows downwards; dragging up tilts positively
}
