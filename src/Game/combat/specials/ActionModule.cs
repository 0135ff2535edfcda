using Drom.Config;
using Drom.SaveLoad;
using R3;
using Zephrane.Engine;

namespace Drom.Weapons;

/// <summary>
/// One special weapon of the ship for this mission: its uses left, spent one per activation together with one unit
/// of the player's stored ammunition of the kind. The activator beside it carries out the effect.
/// </summary>
public sealed class ActionModule : Behaviour
{
    private readonly ReactiveProperty<int> _uses = new(0);
    private ReactiveCommand? _useModule;
    private IDisposable? _useSubscription;

    /// <summary>Raised after each spent use with the uses left.</summary>
    public event Action<int>? OnActivate;

    public event Action? OnInit;

    public SpecialParameters SpecialParameters { get; private set; } = null!;

    public HealthHandler HealthHandler { get; private set; } = null!;

    public bool IsInitialized { get; private set; }

    public ReadOnlyReactiveProperty<int> Uses => _uses;

    /// <summary>Runs <see cref="Activate"/>; may run while uses are left. Null until initialised.</summary>
    public ReactiveCommand UseModule => _useModule ??= BuildCommand();

    /// <summary>The stock the uses are taken from; the player's by default.</summary>
    public CurrencyViewModel? Currency { get; set; }

    public ActionModuleType Type => SpecialParameters?.ActionModuleType ?? ActionModuleType.None;

    private CurrencyViewModel? Stock => Currency ?? SaveViewModelManager.CurrentSaveViewModel?.CurrencyViewModel;

    public void Initialize(SpecialParameters specialParameters, HealthHandler healthHandler, int storedAmmunition)
    {
        SpecialParameters = specialParameters;
        HealthHandler = healthHandler;
        _uses.Value = Math.Min(storedAmmunition, specialParameters.NumberOfUses);
        _useModule ??= BuildCommand();
        OnInit?.Invoke();
        IsInitialized = true;
    }

    public void Activate()
    {
        if (_uses.Value <= 0) return;
        var stock = Stock;
        if (stock is null || !stock.HasAmmunition(Type, 1))
            Log.Error("Ammunition uses, even though currencyVM is empty. Exception in tutorial.", this);
        _uses.Value--;
        // The view model refuses (and logs) taking from an empty stock, so the stock stays at 0.
        stock?.RemoveAmmunition(Type, 1);
        OnActivate?.Invoke(_uses.Value);
    }

    /// <summary>Refills the uses to the module's number of uses and moves the difference through the stock.</summary>
    public void FullyReloadUsesAndAmmunition()
    {
        var d = SpecialParameters.NumberOfUses - _uses.Value;
        _uses.Value = SpecialParameters.NumberOfUses;
        var stock = Stock;
        if (stock is null || d == 0) return;
        // The stock refuses negative amounts, so an excess of uses is taken off explicitly.
        if (d > 0) stock.AddAmmunition(Type, d);
        else stock.RemoveAmmunition(Type, -d);
    }

    public void AddUsesAndAmmunition(int uses)
    {
        _uses.Value += uses;
        Stock?.AddAmmunition(Type, uses);
    }

    private ReactiveCommand BuildCommand()
    {
        var command = new ReactiveCommand(_uses.Select(u => u > 0), _uses.Value > 0);
        _useSubscription = command.Subscribe(_ => Activate());
        return command;
    }

    protected override void OnDestroy()
    {
        _useSubscription?.Dispose();
        _useModule?.Dispose();
        _uses.Dispose();
    }
}

public static class ActionModuleTypeExtensions
{
    public static string GetSoundID(this ActionModuleType type) => type switch
    {
        ActionModuleType.Bomb => "ACTIONMODULE_SMARTBOMB",
        ActionModuleType.Shield => "ACTIONMODULE_SUPERSHIELD",
        ActionModuleType.Laser => "ACTIONMODULE_LASER",
        ActionModuleType.Swords => "ACTIONMODULE_SPACESWORDS",
        _ => string.Empty,
    };
}
