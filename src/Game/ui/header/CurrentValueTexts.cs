using System.Globalization;
using R3;
using Tarvex.Backend;
using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.UI;

/// <summary>The credit balance in plain digits.</summary>
public sealed class CurrentCreditsText : DependendBehaviour<Label>
{
    private IDisposable? _subscription;

    protected override void OnStart() =>
        _subscription = PlayerStateSources.Currency?.Credits.Subscribe(v => { if (Dependency is { } label) label.Text = v.ToString(CultureInfo.InvariantCulture); });

    protected override void OnDestroy() => _subscription?.Dispose();
}

/// <summary>The crystal balance in plain digits.</summary>
public sealed class CurrentCrystalsText : DependendBehaviour<Label>
{
    private IDisposable? _subscription;

    protected override void OnStart() =>
        _subscription = PlayerStateSources.Currency?.Crystals.Subscribe(v => { if (Dependency is { } label) label.Text = v.ToString(CultureInfo.InvariantCulture); });

    protected override void OnDestroy() => _subscription?.Dispose();
}

/// <summary>The selected ship's configuration id (not translated).</summary>
public sealed class CurrentShipText : DependendBehaviour<Label>
{
    private IDisposable? _subscription;

    protected override void OnStart() => _subscription = PlayerStateSources.Fleet?.SelectedShip.Subscribe(FleetViewModelOnSelectedShipChanged);

    protected override void OnDestroy() => _subscription?.Dispose();

    public void FleetViewModelOnSelectedShipChanged(IHeaderShip? ship)
    {
        if (Dependency is { } label) label.Text = ship?.ConfigId ?? string.Empty;
    }
}

/// <summary>The current planet's configuration id.</summary>
public sealed class CurrentPlanetText : DependendBehaviour<Label>
{
    private ICurrentPlanetSource? _galaxy;

    protected override void OnStart()
    {
        _galaxy = PlayerStateSources.Galaxy;
        UpdateText();
        if (_galaxy is not null) _galaxy.OnCurrentPlanetChanged += GalaxyViewModel_OnCurrentPlanetChanged;
    }

    protected override void OnDestroy()
    {
        if (_galaxy is not null && PlayerStateSources.Galaxy is not null) _galaxy.OnCurrentPlanetChanged -= GalaxyViewModel_OnCurrentPlanetChanged;
        _galaxy = null;
    }

    public void UpdateText()
    {
        if (Dependency is { } label) label.Text = _galaxy?.CurrentPlanetIdentifier ?? string.Empty;
    }

    public void GalaxyViewModel_OnCurrentPlanetChanged() => UpdateText();
}

/// <summary>The player's id and the app and configuration versions, written once when it starts.</summary>
public sealed class IdDisplay : Behaviour
{
    public Label? UserIDText { get; set; }
    public Label? GameVersionText { get; set; }
    public TarvexConfig? TarvexConfig { get; set; }

    protected override void OnStart()
    {
        UpdateUserIDText();
        UpdateGameVersionText();
    }

    public void UpdateUserIDText()
    {
        if (UserIDText is null) return;
        var id = TarvexConfig?.UserID ?? 0;
        UserIDText.Text = "ID: " + (id > 0 ? id.ToString(CultureInfo.InvariantCulture) : "-");
    }

    public void UpdateGameVersionText()
    {
        if (GameVersionText is not null) GameVersionText.Text = GameVersion.ShownVersionText();
    }
}
