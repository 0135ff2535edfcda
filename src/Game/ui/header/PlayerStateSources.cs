using R3;
using Zephrane.Engine;

namespace Drom.UI;

/// <summary>The player's credit and crystal balances as the header reads them; the currency view model implements it.</summary>
public interface ICurrencyBalances
{
    ReadOnlyReactiveProperty<int> Credits { get; }

    ReadOnlyReactiveProperty<int> Crystals { get; }
}

/// <summary>What the header shows of a ship; the ship view model implements it.</summary>
public interface IHeaderShip
{
    /// <summary>The ship configuration's id.</summary>
    string ConfigId { get; }

    Sprite? ShipIcon { get; }

    Sprite? ShipClassIconSmall { get; }

    int Tier { get; }

    ReadOnlyReactiveProperty<float> CurrentHealth { get; }

    /// <summary>Maximum health of the ship's current parameters.</summary>
    float MaxHealth { get; }
}

/// <summary>The selected ship of the fleet; the fleet view model implements it.</summary>
public interface ISelectedShipSource
{
    ReadOnlyReactiveProperty<IHeaderShip?> SelectedShip { get; }
}

/// <summary>The planet the player is at; the galaxy view model implements it.</summary>
public interface ICurrentPlanetSource
{
    /// <summary>The planet's configuration id.</summary>
    string? CurrentPlanetIdentifier { get; }

    event Action? OnCurrentPlanetChanged;
}

/// <summary>
/// Where the header and its labels find the player state. The view models set these once they are built; until then
/// the stand-ins below serve, so the header can be placed and shown.
/// </summary>
public static class PlayerStateSources
{
    public static ICurrencyBalances? Currency { get; set; }

    public static ISelectedShipSource? Fleet { get; set; }

    public static ICurrentPlanetSource? Galaxy { get; set; }

    public static void Reset()
    {
        Currency = null;
        Fleet = null;
        Galaxy = null;
    }
}

/// <summary>Balances held in memory; stands in for the currency view model.</summary>
public sealed class StandInCurrencyBalances : ICurrencyBalances
{
    private readonly ReactiveProperty<int> _credits;
    private readonly ReactiveProperty<int> _crystals;

    public StandInCurrencyBalances(int credits = 0, int crystals = 0)
    {
        _credits = new ReactiveProperty<int>(credits);
        _crystals = new ReactiveProperty<int>(crystals);
    }

    public ReadOnlyReactiveProperty<int> Credits => _credits;

    public ReadOnlyReactiveProperty<int> Crystals => _crystals;

    public void SetCredits(int value) => _credits.Value = value;

    public void SetCrystals(int value) => _crystals.Value = value;
}

/// <summary>A ship held in memory; stands in for the ship view model.</summary>
public sealed class StandInHeaderShip : IHeaderShip
{
    private readonly ReactiveProperty<float> _health;

    public StandInHeaderShip(string configId, int tier, float maxHealth, float health, Sprite? icon = null, Sprite? classIcon = null)
    {
        ConfigId = configId;
        Tier = tier;
        MaxHealth = maxHealth;
        ShipIcon = icon;
        ShipClassIconSmall = classIcon;
        _health = new ReactiveProperty<float>(health);
    }

    public string ConfigId { get; }
    public Sprite? ShipIcon { get; }
    public Sprite? ShipClassIconSmall { get; }
    public int Tier { get; }
    public float MaxHealth { get; }
    public ReadOnlyReactiveProperty<float> CurrentHealth => _health;

    public void SetHealth(float value) => _health.Value = value;
}

/// <summary>A selection held in memory; stands in for the fleet view model.</summary>
public sealed class StandInFleet : ISelectedShipSource
{
    private readonly ReactiveProperty<IHeaderShip?> _selected;

    public StandInFleet(IHeaderShip? selected = null) => _selected = new ReactiveProperty<IHeaderShip?>(selected);

    public ReadOnlyReactiveProperty<IHeaderShip?> SelectedShip => _selected;

    public void Select(IHeaderShip? ship) => _selected.Value = ship;
}
