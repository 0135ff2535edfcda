using Drom.Config;
using Drom.Inventory;
using Drom.SaveLoad;
using R3;
using Zephrane.Engine;

namespace Drom.Shop;

/// <summary>A timed offer: its own price, one target it sells, a start and a length.</summary>
public sealed class SpecialOfferShopItem : ShopItem<SpecialOfferConfig>
{
    private readonly ReactiveProperty<double> _remaining;
    private readonly Subject<Unit> _expired = new();
    private readonly ShopManager? _shop;
    private bool _fired;

    public SpecialOfferShopItem(SpecialOfferConfig config, double startTime, int totalDuration, bool isRecurring, double now, IShopItemHost host) : base(config, host)
    {
        StartTime = startTime;
        TotalDuration = totalDuration;
        IsRecurring = isRecurring;
        _shop = host as ShopManager;
        _remaining = new ReactiveProperty<double>(Remaining(now));
        Disposables.Add(_remaining);
        Disposables.Add(_expired);
    }

    public double StartTime { get; }

    public int TotalDuration { get; }

    public bool IsRecurring { get; }

    public ReadOnlyReactiveProperty<double> RemainingTime => _remaining;

    /// <summary>Fires once, when the remaining time reaches 0.</summary>
    public Observable<Unit> OfferExpired => _expired;

    public override string Name => string.Empty;

    private double Remaining(double now) => Math.Max(0, StartTime + TotalDuration - now);

    /// <summary>Follows the clock; when the remaining time changes to 0 the shop takes the offer away.</summary>
    public void Tick(double now)
    {
        if (_fired) return;
        var remaining = Remaining(now);
        if (remaining == _remaining.Value) return;
        _remaining.Value = remaining;
        if (remaining > 0) return;
        _fired = true;
        _expired.OnNext(Unit.Default);
        _shop?.ExpireSpecialOffer(this);
    }

    /// <summary>A new entry for what the offer sells, when it is of the asked kind; the caller owns it.</summary>
    public TItem? GetTargetShopItem<TItem>() where TItem : class, IShopItem => _shop?.CreateOfferTarget(ItemConfig) as TItem;
}

public sealed partial class ShopManager
{
    public const int FallbackOfferDuration = 86400;

    private readonly ShopItemList<SpecialOfferShopItem> _specialOffers = new();

    public IReadOnlyReactiveCollection<SpecialOfferShopItem> SpecialOffers => _specialOffers;

    public IEnumerable<SpecialOfferConfig> GetValidSpecialOfferConfigs() =>
        AllSpecialOffers.Where(o => (o.ShopConfig?.PurchaseOptions ?? PurchaseOptions.None) != PurchaseOptions.None && IsValid(o));

    private SpecialOfferShopItem NewOffer(SpecialOfferConfig config, double start, int duration, bool recurring) =>
        new(config, start, duration, recurring, CurrentTime, this);

    /// <summary>Rebuilds the running offers from the save and the configuration.</summary>
    public bool TryLoadSpecialOffers()
    {
        var saved = ShopSave.CurrentSpecialOffers;
        var now = CurrentTime;
        Log.Info("SaveData Offers:" + string.Concat(saved.Select(s => " " + s.OfferID)));
        var gathered = new List<SpecialOfferShopItem>();
        var durations = ShopConfig.RecurringOfferDurations;
        foreach (var s in saved.ToList())
        {
            var config = AllSpecialOffers.FirstOrDefault(o => o.ItemId == s.OfferID);
            if (config is null)
            {
                Log.Warning(LogPrefix + "Dropped the saved special offer " + s.OfferID + ": no offer has that id.");
                continue;
            }
            if (now < s.StartTime + s.TotalDuration)
            {
                Log.Info("Running SpecialOffer from SaveData: " + s.OfferID);
                gathered.Add(NewOffer(config, s.StartTime, s.TotalDuration, s.IsRecurring));
            }
            else if (s.IsRecurring && durations.Contains(s.TotalDuration))
            {
                var start = now - (now - s.StartTime) % s.TotalDuration;
                if (PickOffer(saved, gathered) is not { } next) continue;
                Log.Info("New recurring SpecialOffer from SaveData: " + s.OfferID);
                gathered.Add(NewOffer(next, start, s.TotalDuration, true));
            }
        }
        foreach (var d in durations)
        {
            if (gathered.Any(g => g.IsRecurring && g.TotalDuration == d)) continue;
            if (PickOffer(saved, gathered) is not { } next) continue;
            Log.Info("New recurring SpecialOffer from Config: " + next.ItemId);
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "TryLoadSpecialOffers: GlobalTimeRX {0} , GlobalToday {1}, Duration {2}", now, Environment.GlobalToday, d));
            gathered.Add(NewOffer(next, SlotStart(now, Environment.GlobalToday, d), d, true));
        }
        ShopSave.CurrentSpecialOffers = gathered.Select(g => new SpecialOfferSaveData(g.ItemConfig.ItemId, g.IsRecurring, g.TotalDuration, g.StartTime)).ToList();
        UpdateSpecialOfferItemCollection(gathered);
        return true;
    }

    /// <summary>
    /// A new slot starts at local midnight; when that start has already run out (a day longer than the slot, as when
    /// the clocks go back) it starts at the latest moment of the midnight-anchored cycle instead.
    /// </summary>
    private static double SlotStart(double now, double today, int duration) =>
        duration <= 0 || today + duration > now ? today : now - (now - today) % duration;

    /// <summary>
    /// A random valid offer that is neither saved nor gathered; with none left, any valid one not running now (the
    /// one that just ended allowed); else none, and the slot stays empty until the next reload.
    /// </summary>
    private SpecialOfferConfig? PickOffer(List<SpecialOfferSaveData> saved, List<SpecialOfferShopItem> gathered)
    {
        var valid = GetValidSpecialOfferConfigs().ToList();
        var running = gathered.Select(g => g.ItemConfig.ItemId).ToHashSet(StringComparer.Ordinal);
        var fresh = valid.Where(o => !running.Contains(o.ItemId) && !saved.Any(s => s.OfferID == o.ItemId)).ToList();
        if (fresh.Count == 0)
        {
            fresh = valid.Where(o => !running.Contains(o.ItemId)).ToList();
            if (fresh.Count > 0) Log.Warning(LogPrefix + "No fresh special offer left; one that ran before comes again.");
        }
        if (fresh.Count == 0)
        {
            Log.Warning(LogPrefix + "No special offer left for a recurring slot; it stays empty until the next reload.");
            return null;
        }
        return fresh.Select(o => (o, key: RandomValue())).OrderBy(p => p.key).First().o;
    }

    public void UpdateSpecialOfferItemCollection(IEnumerable<SpecialOfferShopItem> offers)
    {
        _specialOffers.Rebuild(offers);
        SortShopItems<SpecialOfferShopItem, SpecialOfferConfig>(_specialOffers);
    }

    public void ExpireSpecialOffer(SpecialOfferShopItem offer)
    {
        offer.Dispose();
        _specialOffers.Remove(offer);
        var saved = ShopSave.CurrentSpecialOffers;
        var record = saved.FirstOrDefault(s => s.OfferID == offer.ItemConfig.ItemId);
        if (record is null) Log.Info("Current SpecialOffer not found");
        else saved.Remove(record);
        if (!offer.IsRecurring) (ShopSave.ExpiredOffers ??= new List<string>()).Add(offer.ItemConfig.ItemId);
        TryLoadSpecialOffers();
    }

    /// <summary>Starts a one-off offer now; its entry, or none when no offer has that id.</summary>
    public SpecialOfferShopItem? UnlockExtraSpecialOffer(string offerId)
    {
        if (!AllSpecialOffers.Any(o => o.ItemId == offerId))
        {
            Log.Warning(LogPrefix + "No special offer \"" + offerId + "\" to unlock.");
            return null;
        }
        if (!ShopConfig.InitialSpecialOfferDurations.TryGetValue(offerId, out var duration))
        {
            Log.Error("No initial special offer duration found for \"" + offerId + "\". Falling back to 24h duration.");
            duration = FallbackOfferDuration;
        }
        ShopSave.CurrentSpecialOffers.Add(new SpecialOfferSaveData(offerId, false, duration, CurrentTime));
        TryLoadSpecialOffers();
        return _specialOffers.FirstOrDefault(o => o.ItemConfig.ItemId == offerId);
    }

    private void TickSpecialOffers()
    {
        if (_specialOffers.Count == 0) return;
        var now = CurrentTime;
        // An expiry rebuilds the list: later entries of this pass are disposed then and skipped.
        foreach (var offer in _specialOffers.ToArray())
        {
            if (!offer.IsDisposed) offer.Tick(now);
        }
    }

    /// <summary>A new entry for an offer's target; none when no configuration has the target id.</summary>
    public IShopItem? CreateOfferTarget(SpecialOfferConfig offer)
    {
        var id = offer.TargetID;
        return offer.TargetType switch
        {
            OfferTargetType.Bundle => AllBundles.FirstOrDefault(c => c.ItemId == id) is { } b ? GetItemInstance(b) : null,
            OfferTargetType.Ship => AllShipConfigs.FirstOrDefault(c => c.ItemId == id) is { } s ? GetItemInstance(s) : null,
            OfferTargetType.Weapon => AllWeaponConfigs.FirstOrDefault(c => c.ItemId == id) is { } w ? GetWeaponShopItemInstance(w) : null,
            OfferTargetType.WeaponModule => AllWeaponModuleConfigs.FirstOrDefault(c => c.ItemId == id) is { } wm ? GetModuleShopItemInstance(wm) : null,
            OfferTargetType.ShipModule => AllShipModuleConfigs.FirstOrDefault(c => c.ItemId == id) is { } sm ? GetModuleShopItemInstance(sm) : null,
            OfferTargetType.SuperWeapon => AllSpecialItemConfigs.FirstOrDefault(c => c.ItemId == id) is { } sw ? GetWeaponShopItemInstance(sw) : null,
            OfferTargetType.CurrencyPack => AllCurrencyPacks.FirstOrDefault(c => c.ItemId == id) is { } cp ? GetItemInstance(cp) : null,
            OfferTargetType.MiscPack => AllMiscPacks.FirstOrDefault(c => c.ItemId == id) is { } mp ? GetItemInstance(mp) : null,
            _ => throw new ArgumentOutOfRangeException(nameof(offer), offer.TargetType, "Unknown offer target."),
        };
    }
}
