using Drom.Config;
using Drom.SaveLoad;
using R3;
using Zephrane.Engine;

namespace Drom.Player;

public sealed partial class PlayerShipData
{
    private HealthHandler? _healthHandler;
    private IDisposable? _parameterSubscription;
    private PlayerShipParameters? _previousParameters;

    public HealthHandler? HealthHandler { get => _healthHandler ??= GetComponent<HealthHandler>(); set => _healthHandler = value; }

    /// <summary>The buffs of the mission; the scene's save view model unless a test hands in its own.</summary>
    public BuffViewModel? Buffs { get; set; }

    private partial void Bind()
    {
        var ship = _currentShip!;
        var buffs = Buffs ?? SaveViewModelManager.CurrentSaveViewModel?.BuffViewModel;
        HasHealthBuff = buffs?.GetBuffState(BuffType.Health) ?? false;
        HasShieldBuff = buffs?.GetBuffState(BuffType.Shield) ?? false;
        var hb = buffs?.UseBuff(BuffType.Health) ?? 0f;
        var sb = buffs?.UseBuff(BuffType.Shield) ?? 0f;
        var p = _parameters!;
        var m = p.MaxHealth;
        var s = p.Shield;
        if (HealthHandler is { } health)
        {
            health.Initialize(m + m * hb, m * hb + ship.CurrentHealth.CurrentValue, s + s * sb, p.ShieldReg, p.OneHitShield, Armor);
            Log.Info("HealthHandler bound.", this);
        }
        BindCargo();
        _parameterSubscription?.Dispose();
        _previousParameters = null;
        _parameterSubscription = ship.ShipParameters.Subscribe(OnShipParameters);
        // The quit save runs before the scene's objects hear the quit: the health must be written by then.
        _saveService = SaveLoadManager.Instance;
        if (_saveService is not null) _saveService.BeforeQuitSave += WriteBackHealth;
    }

    private SaveLoadManager? _saveService;

    partial void BindCargo();

    // Pairs each record with the one before; the first pair is the current record with itself, so it changes nothing.
    private void OnShipParameters(PlayerShipParameters current)
    {
        var previous = _previousParameters ?? current;
        _previousParameters = current;
        _parameters = current;
        var delta = current.MaxHealth - previous.MaxHealth;
        var health = _currentShip?.CurrentHealth.CurrentValue ?? 0f;
        if (health >= 1f && delta != 0f) AdjustHealthForParameterChange(delta, health);
    }

    public void AdjustHealthForParameterChange(float delta, float currentHealth)
    {
        if (HealthHandler is not { } handler || handler.Health <= 0f || _currentShip is null) return;
        handler.AdjustHealthOnParameterChange(delta, _currentShip.ShipParameterValues.MaxHealth);
    }

    protected override void OnDestroy()
    {
        _parameterSubscription?.Dispose();
        _parameterSubscription = null;
        if (_saveService is not null && _saveService.IsAlive()) _saveService.BeforeQuitSave -= WriteBackHealth;
        _saveService = null;
        WriteBackHealth();
    }

    protected override void OnApplicationQuit() => WriteBackHealth();

    // The mission's damage stays on the saved ship.
    private void WriteBackHealth()
    {
        if (_currentShip is null || _healthHandler is null || !_healthHandler.IsInitialized) return;
        _currentShip.SetCurrentHealth(_healthHandler.Health);
    }
}
