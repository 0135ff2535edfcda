using System.Globalization;
using Drom.Config;
using Drom.UI;
using R3;
using Zephrane.Engine;

namespace Drom.SaveLoad;

/// <summary>
/// Every countable balance of the player, published reactively and written straight into the currency
/// record. Spending goes through the Remove operations, which refuse a short balance with a logged error.
/// Amounts are never negative and balances saturate at the largest int instead of wrapping.
/// </summary>
public sealed class CurrencyViewModel : IDisposable, ICurrencyBalances, Drom.Rewards.ICurrencyRewards
{
    private static readonly BuffType[] _currencyBuffs = [BuffType.Health, BuffType.Shield, BuffType.Damage, BuffType.AtkSpeed];

    private readonly ReactiveProperty<int> _crystals;
    private readonly ReactiveProperty<int> _credits;
    private readonly ReactiveProperty<int> _vipPoints;
    private readonly ReactiveDictionary<ActionModuleType, int> _ammunition;
    private readonly ReactiveDictionary<FactionType, int> _factionPoints;
    private readonly ReactiveDictionary<BuffType, int> _buffs;
    private readonly CompositeDisposable _disposables = new();

    private CurrencyViewModel(CurrencySaveData record)
    {
        CurrencySaveData = record;
        _crystals = new ReactiveProperty<int>(record.Crystals).AddTo(_disposables);
        _credits = new ReactiveProperty<int>(record.Credits).AddTo(_disposables);
        _vipPoints = new ReactiveProperty<int>(record.VIPPoints).AddTo(_disposables);
        _crystals.Subscribe(v => CurrencySaveData.Crystals = v).AddTo(_disposables);
        _credits.Subscribe(v => CurrencySaveData.Credits = v).AddTo(_disposables);
        _vipPoints.Subscribe(v => CurrencySaveData.VIPPoints = v).AddTo(_disposables);

        _ammunition = Mirror(record.Ammunition);
        _factionPoints = Mirror(record.FactionPoints);
        _buffs = Mirror(record.Buffs);
    }

    public CurrencySaveData CurrencySaveData { get; }

    /// <summary>The buffs bought in advance and kept in stock.</summary>
    public static IReadOnlyList<BuffType> CurrencyBuffs => _currencyBuffs;

    public ReadOnlyReactiveProperty<int> Crystals => _crystals;

    public ReadOnlyReactiveProperty<int> Credits => _credits;

    public ReadOnlyReactiveProperty<int> VIPPoints => _vipPoints;

    public IReadOnlyReactiveDictionary<ActionModuleType, int> Ammunition => _ammunition;

    public IReadOnlyReactiveDictionary<FactionType, int> FactionPoints => _factionPoints;

    public IReadOnlyReactiveDictionary<BuffType, int> Buffs => _buffs;

    /// <summary>Builds the model and gives the record every key the game reads, with 0.</summary>
    public static CurrencyViewModel Create(CurrencySaveData record)
    {
        ArgumentNullException.ThrowIfNull(record);
        // Straight into the record, before the views copy it: the additions raise no events.
        foreach (var type in Enum.GetValues<ActionModuleType>()) record.Ammunition.TryAdd(type, 0);
        foreach (var type in Enum.GetValues<FactionType>()) record.FactionPoints.TryAdd(type, 0);
        foreach (var type in _currencyBuffs) record.Buffs.TryAdd(type, 0);
        return new CurrencyViewModel(record);
    }

    public bool HasCrystals(int amount) => _crystals.Value >= amount;

    public bool HasCredits(int amount) => _credits.Value >= amount;

    public bool HasVIPPoints(int amount) => _vipPoints.Value >= amount;

    public void AddCrystals(int amount) => Add(_crystals, amount, "Crystals");

    public void AddCredits(int amount) => Add(_credits, amount, "Credits");

    public void AddVIPPoints(int amount) => Add(_vipPoints, amount, "VIPPoints");

    public void RemoveCrystals(int amount) => Remove(_crystals, amount, "Crystals", CurrencySaveData.Crystals);

    public void RemoveCredits(int amount) => Remove(_credits, amount, "Credits", CurrencySaveData.Credits);

    public void RemoveVIPPoints(int amount) => Remove(_vipPoints, amount, "VIPPoints", CurrencySaveData.VIPPoints);

    public bool HasAmmunition(ActionModuleType type, int amount) => _ammunition[type] >= amount;

    public bool HasFactionPoints(FactionType type, int amount) => _factionPoints[type] >= amount;

    public void AddAmmunition(ActionModuleType type, int amount) => Add(_ammunition, type, amount, "Ammunition");

    public void AddFactionPoints(FactionType type, int amount) => Add(_factionPoints, type, amount, "FactionPoints");

    public void RemoveAmmunition(ActionModuleType type, int amount) =>
        Remove(_ammunition, CurrencySaveData.Ammunition, type, amount, "Ammunition");

    public void RemoveFactionPoints(FactionType type, int amount) =>
        Remove(_factionPoints, CurrencySaveData.FactionPoints, type, amount, "FactionPoints");

    /// <summary>Whether the buff is one of the four kept in stock; the count does not matter.</summary>
    public bool HasBuff(BuffType type) => Array.IndexOf(_currencyBuffs, type) >= 0;

    public bool HasBuffs(BuffType type, int amount) => _buffs[type] >= amount;

    public void AddBuffs(BuffType type, int amount) => Add(_buffs, type, amount, "Buffs");

    public void RemoveBuffs(BuffType type, int amount) =>
        Remove(_buffs, CurrencySaveData.Buffs, type, amount, "Buffs");

    /// <summary>Re-assigns every faction's points to itself, so observers get one replace event per faction.</summary>
    public void RefreshFactionPointsDictionary()
    {
        foreach (var faction in _factionPoints.Keys.ToList()) _factionPoints[faction] = _factionPoints[faction];
    }

    public void Dispose() => _disposables.Dispose();

    private ReactiveDictionary<TKey, int> Mirror<TKey>(Dictionary<TKey, int> record) where TKey : notnull
    {
        var view = new ReactiveDictionary<TKey, int>(record).AddTo(_disposables);
        // Subscribed first, so the record holds a change before any other observer hears of it.
        view.ObserveAdd().Subscribe(e => record[e.Key] = e.Value).AddTo(_disposables);
        view.ObserveReplace().Subscribe(e => record[e.Key] = e.NewValue).AddTo(_disposables);
        return view;
    }

    private static bool RefuseNegative(int amount, string what, string operation)
    {
        if (amount >= 0) return false;
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Trying to {0} a negative amount of {1}: {2}", operation, what, amount));
        return true;
    }

    private static int Saturated(int balance, int amount) => (int)Math.Min((long)balance + amount, int.MaxValue);

    private static void Add(ReactiveProperty<int> balance, int amount, string what)
    {
        if (RefuseNegative(amount, what, "add")) return;
        balance.Value = Saturated(balance.Value, amount);
    }

    private static void Add<TKey>(ReactiveDictionary<TKey, int> stock, TKey key, int amount, string what) where TKey : notnull
    {
        if (RefuseNegative(amount, what, "add")) return;
        stock[key] = Saturated(stock[key], amount);
    }

    private static void Remove(ReactiveProperty<int> balance, int amount, string what, int recorded)
    {
        if (RefuseNegative(amount, what, "take")) return;
        if (balance.Value < amount)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Trying to take {0} " + what + " from {1} " + what, amount, recorded));
            return;
        }
        balance.Value -= amount;
    }

    private static void Remove<TKey>(ReactiveDictionary<TKey, int> stock, Dictionary<TKey, int> record, TKey key, int amount, string what)
        where TKey : struct, Enum
    {
        if (RefuseNegative(amount, what, "take")) return;
        var current = stock[key];
        if (current < amount)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Trying to take {0} " + what + " of type {1} from {2} " + what, amount, key.ToString(), record[key]));
            return;
        }
        stock[key] = current - amount;
    }
}
