using Drom.Config;
using Drom.Inventory;
using R3;
using Zephrane.Engine;

namespace Drom.SaveLoad;

/// <summary>
/// One switch per buff for the next mission, never saved. The mission consumes each switched-on buff once;
/// a stock buff takes one from the currency model's stock, and without stock it has no effect.
/// </summary>
public sealed class BuffViewModel : IDisposable, IBuffSwitches
{
    private static readonly BuffType[] _order =
    [
        BuffType.CargoCollectSpeed, BuffType.MagnetRange, BuffType.OverchargeFill, BuffType.PowerUpDropChance,
        BuffType.Health, BuffType.Shield, BuffType.AtkSpeed, BuffType.Damage,
    ];

    private readonly ReactiveDictionary<BuffType, bool> _activeBuffs = new();
    private readonly CurrencyViewModel _currencyViewModel;
    private readonly BuffConfigData _buffConfigData;
    private readonly CompositeDisposable disposables = new();

    private BuffViewModel(CurrencyViewModel currency, BuffConfigData config)
    {
        _currencyViewModel = currency;
        _buffConfigData = config;
        foreach (var type in _order) _activeBuffs.Add(type, false);
        _activeBuffs.AddTo(disposables);
    }

    public IReadOnlyReactiveDictionary<BuffType, bool> ActiveBuffs => _activeBuffs;

    public static BuffViewModel Create(CurrencyViewModel currency, BuffConfigData config)
    {
        ArgumentNullException.ThrowIfNull(currency);
        ArgumentNullException.ThrowIfNull(config);
        return new BuffViewModel(currency, config);
    }

    public bool GetBuffState(BuffType type) => _activeBuffs[type];

    public void ActivateBuff(BuffType type) => _activeBuffs[type] = true;

    /// <summary>Toggles the switch; returns the new state.</summary>
    public bool BuffSwitch(BuffType type)
    {
        var state = !_activeBuffs[type];
        _activeBuffs[type] = state;
        return state;
    }

    /// <summary>
    /// Consumes a switched-on buff and returns its configured value; 0 when the switch was off, and 0 for a
    /// stock buff whose stock is empty (the refusal is logged, nothing is granted).
    /// </summary>
    public float UseBuff(BuffType type)
    {
        if (!_activeBuffs[type]) return 0f;
        _activeBuffs[type] = false;
        if (_currencyViewModel.HasBuff(type))
        {
            if (!_currencyViewModel.HasBuffs(type, 1))
            {
                _currencyViewModel.RemoveBuffs(type, 1); // logs the refusal
                return 0f;
            }
            _currencyViewModel.RemoveBuffs(type, 1);
        }
        return GetBuffValue(type);
    }

    /// <exception cref="KeyNotFoundException">The buff is not configured.</exception>
    public float GetBuffValue(BuffType type) => _buffConfigData.BuffItems[type].BuffValue;

    public int BuffCrystalValue => _buffConfigData.CrystalValue;

    public int BuffCrystalAdValue => _buffConfigData.CrystalAdValue;

    public int BuffPurchaseAmount => _buffConfigData.BuffAmount;

    public void Dispose() => disposables.Dispose();
}

/// <summary>The consumables inventory; keeps no state of its own.</summary>
public sealed class ConsumablesViewModel
{
    private ConsumablesViewModel(Inventory.Inventory inventory)
    {
        Inventory = inventory;
    }

    public Inventory.Inventory Inventory { get; }

    public static ConsumablesViewModel Create(Inventory.Inventory inventory)
    {
        ArgumentNullException.ThrowIfNull(inventory);
        return new ConsumablesViewModel(inventory);
    }

    public bool AddItem(Item item)
    {
        if (!Inventory.CanAddItem(item)) return false;
        Inventory.AddItem(item);
        return true;
    }

    public void RemoveItem(Item item) => Inventory.RemoveItem(item);

    public bool HasItem(Item item) => Inventory.HasItem(item);

    public IEnumerable<IConsumable> FindAllConsumableItems() => Inventory.Items.OfType<IConsumable>();

    public IEnumerable<IConsumable> FindAllConsumableOfType(ConsumableType type) => FindAllConsumableItems().Where(c => c.Type == type);

    public IEnumerable<IConsumable> FindAllConsumableOfId(string templateId) =>
        FindAllConsumableItems().Where(c => string.Equals(c.ItemTemplateId, templateId, StringComparison.Ordinal));
}
