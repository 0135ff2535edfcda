/*
 * Keeps one ship model under the hook and moves it to the current planet. On start, a routine
 * subscribes to the fleet's selected ship, then waits for the galaxy view to be initialised before
 * it places the ship and listens for planet changes. Each selection runs InstantiateShip, which
 * cancels a load still in progress, clears the old model and awaits Loader. The cancellation
 * source field is shared by overlapping calls and tells them whether a load is running.
 */
using Drom.Main;
using Drom.Player;
using Drom.SaveLoad;
using R3;
using Zephrane.Engine;

namespace Drom.Galaxy;

/// <summary>The selected ship's model at the current planet; follows the selection and the current planet.</summary>
public class MenuGalaxyShipView : Behaviour
{
    private PlanetView? _currentPlanetView;
    private SceneObject? _currentShipInstance;
    /// <summary>
    /// Non-null only while a load runs; a newer InstantiateShip call waits for it to become null.
    /// </summary>
    private CancellationTokenSource? _currentShipInstanceCancellation;
    private IDisposable? _selection;
    private GalaxyViewModel? _galaxy;

    public GalaxyView? GalaxyView { get; set; }

    public SceneObject? ShipHook { get; set; }

    public SceneObject? CurrentShipInstance => _currentShipInstance;

    public PlanetView? CurrentPlanetView => _currentPlanetView;

    /// <summary>Loads a ship's menu model under the hook; the code-built model unless a test sets another loader.</summary>
    internal Func<string, SceneObject?, CancellationToken, Task<PlayerUIShipModel?>> Loader { get; set; } =
        static (id, parent, ct) => AssetManager.Instance?.GetPlayerShipUIPrefabInstanceAsync(id, parent, ct) ?? Task.FromResult<PlayerUIShipModel?>(null);

    protected override void OnStart() => StartRoutine(Run());

    private System.Collections.IEnumerator Run()
    {
        var fleet = SaveViewModelManager.CurrentSaveViewModel?.FleetViewModel;
        if (fleet is not null) _selection = fleet.SelectedShip.Subscribe(ship => InstantiateShip(ship).Forget());
        if (GalaxyView is null) yield break;
        while (!GalaxyView.IsInitialized) yield return null;
        AdjustPositionForCurrentPlanet();
        _galaxy = GalaxyView.GalaxyViewModel;
        if (_galaxy is not null) _galaxy.OnCurrentPlanetChanged += AdjustPositionForCurrentPlanet;
    }

    public void AdjustPositionForCurrentPlanet()
    {
        _currentPlanetView = GalaxyView?.GetPlanetView(GalaxyView.GalaxyViewModel?.CurrentPlanet);
        ShipHook?.SetActive(_currentPlanetView is not null);
        // Without a planet view the position stays as it was, and only the hook is hidden.
        if (_currentPlanetView is not null) Transform.Position = _currentPlanetView.Transform.Position;
    }

    public Task InstantiateShip(ShipViewModel? ship) => InstantiateShip(ship?.ShipConfig.Id);

    public async Task InstantiateShip(string? shipId)
    {
        // Cancel only requests a stop. The older call clears the field in its finally block, so
        // this call checks again each frame and starts its own load once the field is free.
        while (_currentShipInstanceCancellation is not null)
        {
            _currentShipInstanceCancellation.Cancel();
            await Frames.NextFrame(FramePoint.Update);
        }
        if (_currentShipInstance is not null)
        {
            ShipHook?.Transform.Clear();
            _currentShipInstance = null;
        }
        // The old model is already cleared here, so a null id leaves the hook empty.
        if (shipId is null || ShipHook is null) return;
        var source = new CancellationTokenSource();
        _currentShipInstanceCancellation = source;
        PlayerUIShipModel? model = null;
        var cancelled = false;
        try
        {
            model = await Loader(shipId, ShipHook, source.Token);
        }
        catch (OperationCanceledException)
        {
            cancelled = true;
        }
        finally
        {
            // Cleared on failure too; otherwise the next call would wait in its loop forever.
            _currentShipInstanceCancellation = null;
            source.Dispose();
        }
        // A loader may ignore the token and still return a model, so the source is checked as well
        // as the exception. IsCancellationRequested can still be read after Dispose.
        if (cancelled || source.IsCancellationRequested)
        {
            // A load that finished after its cancellation leaves nothing behind.
            if (model is not null && model.Owner.IsAlive()) model.Owner.Destroy();
            return;
        }
        _currentShipInstance = model?.Owner;
    }

    protected override void OnDestroy()
    {
        _selection?.Dispose();
        if (_galaxy is not null && SaveViewModelManager.Instance is not null) _galaxy.OnCurrentPlanetChanged -= AdjustPositionForCurrentPlanet;
    }
}
