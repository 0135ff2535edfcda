/*
 * Builds the shop's lists from configuration, player state and save, and keeps them current while
 * the game runs. InitializeAsync fills the lists, restores or draws the periodic stock, aims the
 * countdown and then subscribes to faction, planet and frame changes. Each refresh filters
 * configurations through the requirement validator, wraps them in entries with this manager as
 * their host, rebuilds the list and sorts it. The periodic stock is also written to the save by
 * planet, so returning to a planet shows the same goods until the next draw that clears it.
 * Configuration and profile must be loaded before a refresh runs.
 */
using Drom.Config;
using Drom.Inventory;
using Drom.Main;
using Drom.SaveLoad;
using Drom.Timing;
using Drom.UI;
using R3;
using Vellmar.Structures;
using Zephrane.Engine;

namespace Drom.Shop;

/// <summary>
/// The shop's model: which entries the trader offers now. Periodic lists are drawn on a time grid per planet and
/// kept in the save; conditional lists follow faction standing and planet; persistent lists hold the packs.
/// </summary>
public sealed partial class ShopManager : Singleton<ShopManager>, IGameLoadHandler, IShopService, IShopItemHost
{
    public const string LogPrefix = "<color=red>[ShopManager]</color>";

    /// <summary>
    /// These lists are made once and refilled in place, so a screen can follow the same collection
    /// through redraws and imports. Their entries are disposed by Rebuild when replaced and by
    /// OnDestroy at the end.
    /// </summary>
    private readonly ShopItemList<ShipShopItem> _ships = new();
    private readonly ShopItemList<ShipShopItem> _periodicShips = new();
    private readonly ShopItemList<WeaponShopItem> _weapons = new();
    private readonly ShopItemList<WeaponShopItem> _periodicWeapons = new();
    private readonly ShopItemList<ModuleShopItem> _modules = new();
    private readonly ShopItemList<ModuleShopItem> _periodicModules = new();
    private readonly ShopItemList<CurrencyPackShopItem> _currencyPacks = new();
    private readonly ShopItemList<MiscPackShopItem> _miscPacks = new();
    /// <summary>
    /// The subscriptions of one run of the load step, released before the next run and on
    /// destruction.
    /// </summary>
    private readonly List<IDisposable> _subscriptions = new();
    private IShopEnvironment? _environment;
    private IReadOnlyList<IGameLoadHandler?>? _dependencies;

    public override bool IsDontDestroyOnLoad => true;

    /// <summary>The services read; the loaded game's unless a test sets its own.</summary>
    public IShopEnvironment Environment
    {
        get => _environment ??= new LoadedShopEnvironment();
        set => _environment = value;
    }

    /// <summary>The uniform value between 0 and 1 the stock is shuffled by.</summary>
    public Func<float> RandomValue { get; set; } = static () => EngineRandom.Value;

    /// <summary>
    /// The lambda reads Environment at each evaluation, so an environment set later is used without
    /// making a new validator.
    /// </summary>
    public ShopItemRequirementValidator RequirementValidator => _validator ??= new ShopItemRequirementValidator(() => Environment);

    private ShopItemRequirementValidator? _validator;

    public IReadOnlyReactiveCollection<ShipShopItem> Ships => _ships;
    public IReadOnlyReactiveCollection<ShipShopItem> PeriodicShips => _periodicShips;
    public IReadOnlyReactiveCollection<WeaponShopItem> Weapons => _weapons;
    public IReadOnlyReactiveCollection<WeaponShopItem> PeriodicWeapons => _periodicWeapons;
    public IReadOnlyReactiveCollection<ModuleShopItem> Modules => _modules;
    public IReadOnlyReactiveCollection<ModuleShopItem> PeriodicModules => _periodicModules;
    public IReadOnlyReactiveCollection<CurrencyPackShopItem> CurrencyPacks => _currencyPacks;
    public IReadOnlyReactiveCollection<MiscPackShopItem> MiscPacks => _miscPacks;

    /// <summary>Raised after every periodic draw.</summary>
    public event Action? OnShopRefreshed;

    /// <summary>
    /// Set at the end of the load step and left true when an import runs the step again.
    /// </summary>
    public bool IsFinished { get; private set; }

    public float Progress => IsFinished ? 1f : 0f;

    public string Message => "Initialize Shop";

    /// <summary>
    /// Collected at the first read and then kept, so instances created later are not picked up.
    /// </summary>
    public IReadOnlyList<IGameLoadHandler?> Dependencies => _dependencies ??=
    [
        SaveLoadManager.Instance, SaveViewModelManager.Instance, ConfigManager.Instance, TimeManager.Instance,
        Drom.Tutorial.TutorialManager.Instance,
    ];

    /// <summary>
    /// Throws instead of giving null, so a refresh that comes too early stops at once and does not
    /// show an empty shop. Lookups that may come earlier read Environment.Config themselves.
    /// </summary>
    private ConfigData Config => Environment.Config ?? throw new InvalidOperationException("No configuration is loaded.");

    private ShopConfigData ShopConfig => Config.ShopConfigData;

    private ShopSaveData ShopSave => Environment.ShopSave ?? throw new InvalidOperationException("No profile is loaded.");

    // ---- configuration views ----

    public IReadOnlyList<PlayerShipConfig> AllShipConfigs => (IReadOnlyList<PlayerShipConfig>?)Config.ShipsConfigData.PlayerShipConfigList ?? [];
    /// <summary>
    /// A missing section of the configuration counts as an empty list.
    /// </summary>
    public IReadOnlyList<WeaponItemTemplate> AllWeaponConfigs => (IReadOnlyList<WeaponItemTemplate>?)Config.ItemsConfigData.WeaponItems?.WeaponItems ?? [];
    public IReadOnlyList<SpecialItemTemplate> AllSpecialItemConfigs => (IReadOnlyList<SpecialItemTemplate>?)Config.ItemsConfigData.SpecialItems?.SpecialItems ?? [];
    public IReadOnlyList<ShipBonusModuleItemTemplate> AllShipModuleConfigs => (IReadOnlyList<ShipBonusModuleItemTemplate>?)Config.ItemsConfigData.ModuleItems?.ShipBonusModuleItems ?? [];
    public IReadOnlyList<WeaponBonusModuleItemTemplate> AllWeaponModuleConfigs => (IReadOnlyList<WeaponBonusModuleItemTemplate>?)Config.ItemsConfigData.ModuleItems?.WeaponBonusModuleItems ?? [];
    public IReadOnlyList<CurrencyPack> AllCurrencyPacks => ShopConfig.CurrencyPackConfigs;
    public IReadOnlyList<MiscPack> AllMiscPacks => ShopConfig.MiscPackConfigs;
    public IReadOnlyList<BundleConfig> AllBundles => ShopConfig.BundleConfigs;
    public IReadOnlyList<SpecialOfferConfig> AllSpecialOffers => ShopConfig.SpecialOffers;
    /// <summary>
    /// Weapons come before special weapons. This order reaches the lists and the draw, where it
    /// settles equal sort keys.
    /// </summary>
    public IEnumerable<ItemTemplate> AllWeaponAndSpecialConfigs => AllWeaponConfigs.Cast<ItemTemplate>().Concat(AllSpecialItemConfigs);
    public IEnumerable<ItemTemplate> AllModuleConfigs => AllShipModuleConfigs.Cast<ItemTemplate>().Concat(AllWeaponModuleConfigs);

    // ---- refresh clock ----

    public double CurrentTime => Environment.GlobalTime;

    public double RefreshInterval => ShopConfig.RefreshInterval;

    public double CurrentRefreshTime => ShopConfig.GetCurrentRefreshTime(CurrentTime, Environment.GlobalToday);

    public double NextRefreshTime => ShopConfig.GetNextRefreshTime(CurrentTime, Environment.GlobalToday);

    /// <summary>
    /// Holds the time of the draw itself, not its grid point. With a grid point at 3600 and a draw
    /// at 3700, IsRefreshDue tests 3600 &gt; 3700 and stays false until a grid point after 3700 has
    /// been reached.
    /// </summary>
    public double LastRefreshTime => ShopSave.LastRefreshTimeStamp;

    /// <summary>A draw is due once a grid point has passed since the last draw.</summary>
    public bool IsRefreshDue => CurrentRefreshTime > LastRefreshTime && CurrentRefreshTime <= CurrentTime;

    // ---- load step ----

    public Task InitializeAsync()
    {
        // An import runs the step again: drop the old profile's subscriptions before following the new one.
        ReleaseSubscriptions();
        // Fills in the default only when nothing is set, so grants assigned earlier survive a
        // second run.
        Grants ??= new LoadedShopGrants();
        var due = IsRefreshDue;
        RefreshPersistentShopItems();
        RefreshConditionalItems();
        TryLoadSpecialOffers();
        // A passed grid point discards every planet's stock and draws anew. Otherwise the planet's
        // saved stock is restored, and a planet without one gets its own draw while the others
        // keep theirs.
        if (due) RefreshPeriodicShopItems(true);
        else if (!TryLoadPeriodicShopItems()) RefreshPeriodicShopItems(false);
        InitRefreshEventTimer();
        Subscribe();
        // Set last, so an exception in a step above leaves it false and RetryInitializeAsync runs
        // the whole step again.
        IsFinished = true;
        return Task.CompletedTask;
    }

    public Task RetryInitializeAsync() => IsFinished ? Task.CompletedTask : InitializeAsync();

    /// <summary>The countdown to the next periodic draw; the scene's, else one made on the manager's object.</summary>
    public EventTimer RefreshEventTimer
    {
        get => _refreshEventTimer ??= Owner.GetComponent<EventTimer>() ?? Owner.AddComponent<EventTimer>();
        set => _refreshEventTimer = value;
    }

    private EventTimer? _refreshEventTimer;
    /// <summary>
    /// InitRefreshEventTimer runs again after each timed draw; without this flag the handler would
    /// be attached each time and one countdown would cause several draws.
    /// </summary>
    private bool _refreshTimerSubscribed;

    /// <summary>
    /// A reactive property hands its current value to each new subscriber, and an entry's
    /// constructor relies on that to get its first purchase condition.
    /// </summary>
    private readonly ReactiveProperty<Unit> _purchaseConditionsUpdated = new(Unit.Default);

    /// <summary>Entries work their purchase condition out on each value; the shop never raises it again, so lists are rebuilt instead.</summary>
    public ReadOnlyReactiveProperty<Unit> PurchaseConditionsUpdated => _purchaseConditionsUpdated;

    /// <summary>
    /// The public property has a different return type and so does not implement the interface
    /// member. Without this line entries would silently use the interface's default, which gives
    /// one value and completes.
    /// </summary>
    Observable<Unit> IShopItemHost.PurchaseConditionsUpdated => _purchaseConditionsUpdated;

    /// <summary>Every sellable configuration: ships, weapons and special weapons, modules (ship then weapon), currency packs, misc packs, bundles, special offers.</summary>
    public IEnumerable<IItemConfig> AllShopItems =>
        AllShipConfigs.Cast<IItemConfig>().Concat(AllWeaponAndSpecialConfigs).Concat(AllModuleConfigs).Concat(AllCurrencyPacks)
            .Concat(AllMiscPacks).Concat(AllBundles).Concat(AllSpecialOffers);

    /// <summary>Aims the countdown at the next grid point.</summary>
    private void InitRefreshEventTimer()
    {
        var timer = RefreshEventTimer;
        if (!_refreshTimerSubscribed)
        {
            timer.OnEventOver += RefreshTimerOver;
            _refreshTimerSubscribed = true;
        }
        // The clock can be absent; the handler is attached by then, but no countdown is started.
        if (Environment.GlobalTimeRx is { } clock) timer.Init(NextRefreshTime, clock);
        else Log.Warning(LogPrefix + "No clock; the periodic stock is not renewed on its own.");
    }

    /// <summary>
    /// Faction and planet changes rebuild the conditional lists, debounced so that several changes
    /// in quick succession cost one rebuild. Planet changes also swap the periodic stock directly,
    /// without the debounce, and special offers are ticked on each frame.
    /// </summary>
    private void Subscribe()
    {
        var frames = Environment.Frames;
        var planet = Environment.CurrentPlanetChanges;
        // Without a currency source this side is empty, but the value prepended below still lets
        // CombineLatest answer planet changes.
        var faction = Environment.Currency?.FactionPoints.ObserveReplace().Select(_ => Unit.Default) ?? Observable.Empty<Unit>();
        // The faction side starts with its current value so that planet changes count from the start.
        _subscriptions.Add(faction.Prepend(Unit.Default).CombineLatest(planet, static (_, _) => Unit.Default)
            .DebounceFrame(1, frames).DelayFrame(1, frames)
            .Subscribe(_ => RefreshConditionalItems()));
        _subscriptions.Add(planet.Subscribe(_ => OnCurrentPlanetChanged()));
        _subscriptions.Add(Observable.EveryUpdate(frames).Subscribe(_ => TickSpecialOffers()));
    }

    /// <summary>
    /// The list is emptied as well, so the next run starts with its own subscriptions only.
    /// </summary>
    private void ReleaseSubscriptions()
    {
        foreach (var subscription in _subscriptions) subscription.Dispose();
        _subscriptions.Clear();
    }

    public void RefreshTimerOver()
    {
        // Passing true drops the stock of the other planets too, so each is drawn afresh on the
        // next visit.
        RefreshPeriodicShopItems(true);
        // NextRefreshTime is worked out from the current time, so the countdown has to be aimed
        // again once a grid point is reached.
        InitRefreshEventTimer();
    }

    /// <summary>
    /// A planet with stored stock shows it again; one without gets a draw that leaves the other
    /// planets' stock alone.
    /// </summary>
    public void OnCurrentPlanetChanged()
    {
        if (!TryLoadPeriodicShopItems()) RefreshPeriodicShopItems(false);
    }

    /// <summary>A new stock now, forgetting every planet's; it lasts until the next grid point.</summary>
    public void ForceItemRefresh()
    {
        // The target comes from the clock and not from the last draw, so a forced draw does not
        // shift the grid.
        InitRefreshEventTimer();
        RefreshPeriodicShopItems(true);
    }

    /// <summary>
    /// The periodic stock that came with the imported save is discarded and drawn again for the
    /// current planet, while special offers are loaded as in the load step.
    /// </summary>
    public void ForceRefreshAfterImport()
    {
        ForceItemRefresh();
        TryLoadSpecialOffers();
    }

    protected override void OnDestroy()
    {
        // Goes first, so that no planet, faction or frame change can rebuild a list while its
        // entries are being disposed.
        ReleaseSubscriptions();
        // Reads the field and not the property, whose getter would look up or even add a timer
        // component during teardown.
        if (_refreshTimerSubscribed && _refreshEventTimer.IsAlive()) _refreshEventTimer!.OnEventOver -= RefreshTimerOver;
        _purchaseConditionsUpdated.Dispose();
        // Disposes the entries but leaves them in their lists, so no Reset is raised to the
        // screens.
        foreach (var list in new IDisposableList[] { new(_ships), new(_periodicShips), new(_weapons), new(_periodicWeapons), new(_modules), new(_periodicModules), new(_currencyPacks), new(_miscPacks) })
            list.DisposeAll();
        base.OnDestroy();
    }

    /// <summary>
    /// Gives lists of different entry types one form: IEnumerable is covariant, so each list
    /// converts without being copied.
    /// </summary>
    private readonly record struct IDisposableList(IEnumerable<IDisposable> Items)
    {
        public void DisposeAll()
        {
            foreach (var item in Items) item.Dispose();
        }
    }

    // ---- lists ----

    /// <summary>Puts a list in its shown order by moves only; entries with equal keys keep their order.</summary>
    public static void SortShopItems<TItem, TConfig>(ShopItemList<TItem> list) where TItem : ShopItem<TConfig> where TConfig : IItemConfig
    {
        // The list's closed type picks the order; ships and modules fall to the default. TConfig
        // appears only in a constraint, which type inference does not consider, so callers must
        // name both type arguments.
        switch (list)
        {
            case ShopItemList<SpecialOfferShopItem> offers: offers.SortByMoves(ShopItemOrder.SpecialOffers); break;
            case ShopItemList<MiscPackShopItem> packs: packs.SortByMoves(ShopItemOrder.MiscPacks); break;
            case ShopItemList<WeaponShopItem> weapons: weapons.SortByMoves(ShopItemOrder.Weapons); break;
            case ShopItemList<CurrencyPackShopItem> packs: packs.SortByMoves(ShopItemOrder.CurrencyPacks); break;
            default: list.SortByMoves(ShopItemOrder.Default); break;
        }
    }

    public void RefreshPersistentShopItems()
    {
        // ToList builds all the new entries before Rebuild disposes the old ones, so an exception
        // while building leaves the shown list as it was. Sorting follows because the order reads
        // the purchase conditions that the entries work out when constructed.
        _currencyPacks.Rebuild(GetValidCurrencyPackConfigs().Select(GetItemInstance).ToList());
        SortShopItems<CurrencyPackShopItem, CurrencyPack>(_currencyPacks);
        _miscPacks.Rebuild(GetValidMiscPackConfigs().Select(GetItemInstance).ToList());
        SortShopItems<MiscPackShopItem, MiscPack>(_miscPacks);
    }

    public void RefreshConditionalItems()
    {
        // The NotDaily filter admits only configurations marked hiddenForDaily, and the Daily
        // filter refuses those, so one configuration cannot pass for both this list and the draw.
        _ships.Rebuild(GetValidShipConfigs().Select(GetItemInstance).ToList());
        SortShopItems<ShipShopItem, PlayerShipConfig>(_ships);
        _weapons.Rebuild(GetValidWeaponConfigs().Select(GetWeaponShopItemInstance).ToList());
        SortShopItems<WeaponShopItem, ItemTemplate>(_weapons);
        _modules.Rebuild(GetValidModuleConfigs().Select(GetModuleShopItemInstance).ToList());
        SortShopItems<ModuleShopItem, ItemTemplate>(_modules);
    }

    public void RefreshPeriodicShopItems(bool clearAllItems)
    {
        // The last layout that applies wins, so later ones override earlier ones. With layouts for
        // "system >= 0", "system >= 2" and "system >= 5" at planet index 3, the second is used.
        var layout = ShopConfig.InventoryLayouts.LastOrDefault(l => RequirementValidator.Validate(l.ShopRequirements, ShopItemRequirementValidator.View.None));
        if (layout is null) Log.Warning(LogPrefix + "No stock layout applies; the periodic lists stay empty.");
        _periodicShips.Rebuild(GetConfigsForSlots(layout?.ShipInventorySlots ?? [], GetValidDailyShipConfigs()).Select(GetItemInstance).ToList());
        SortShopItems<ShipShopItem, PlayerShipConfig>(_periodicShips);
        _periodicWeapons.Rebuild(GetConfigsForSlots(layout?.WeaponInventorySlots ?? [], GetValidDailyWeaponConfigs()).Select(GetWeaponShopItemInstance).ToList());
        SortShopItems<WeaponShopItem, ItemTemplate>(_periodicWeapons);
        _periodicModules.Rebuild(GetConfigsForSlots(layout?.ModuleInventorySlots ?? [], GetValidDailyModuleConfigs()).Select(GetModuleShopItemInstance).ToList());
        SortShopItems<ModuleShopItem, ItemTemplate>(_periodicModules);

        var save = ShopSave;
        // Must come before the new stock is stored, or the fresh draw would be wiped along with
        // the old ones.
        if (clearAllItems) save.OfferedItemsOnPlanet.Clear();
        // Without a current planet the draw is shown but not stored.
        if (Environment.CurrentPlanetId is { } planet)
        {
            if (!save.OfferedItemsOnPlanet.TryGetValue(planet, out var offered))
                save.OfferedItemsOnPlanet[planet] = offered = new OfferedItems();
            // Only ids are saved; TryLoadPeriodicShopItems finds the configurations again by them
            // and sorts, so the order of the ids does not matter.
            offered.CurrentShipOffers = _periodicShips.Select(i => i.ItemConfig.ItemId).ToList();
            offered.CurrentWeaponOffers = _periodicWeapons.Select(i => i.ItemConfig.ItemId).ToList();
            offered.CurrentModuleOffers = _periodicModules.Select(i => i.ItemConfig.ItemId).ToList();
        }
        save.LastRefreshTimeStamp = CurrentTime;
        // Raised last, so that a listener finds the lists, the saved stock and the time stamp all
        // from the same draw.
        OnShopRefreshed?.Invoke();
    }

    /// <summary>Rebuilds the periodic lists from the current planet's stored stock; false when it has none.</summary>
    public bool TryLoadPeriodicShopItems()
    {
        // A false result leaves the lists untouched; the callers here then make a draw.
        if (Environment.CurrentPlanetId is not { } planet || !ShopSave.OfferedItemsOnPlanet.TryGetValue(planet, out var offered)) return false;
        // Three empty lists count as no stock, so a planet stored while no layout applied is drawn
        // again on the next load or visit.
        if (IsNullOrEmpty(offered.CurrentShipOffers) && IsNullOrEmpty(offered.CurrentWeaponOffers) && IsNullOrEmpty(offered.CurrentModuleOffers)) return false;
        // Walks the configurations and not the saved ids, so an id that is no longer configured
        // drops out. Requirements are not tested again: goods once drawn stay on offer even if the
        // player's standing changes.
        _periodicShips.Rebuild(AllShipConfigs.Where(c => Contains(offered.CurrentShipOffers, c.ItemId)).Select(GetItemInstance).ToList());
        SortShopItems<ShipShopItem, PlayerShipConfig>(_periodicShips);
        _periodicWeapons.Rebuild(AllWeaponAndSpecialConfigs.Where(c => Contains(offered.CurrentWeaponOffers, c.ItemId)).Select(GetWeaponShopItemInstance).ToList());
        SortShopItems<WeaponShopItem, ItemTemplate>(_periodicWeapons);
        _periodicModules.Rebuild(AllModuleConfigs.Where(c => Contains(offered.CurrentModuleOffers, c.ItemId)).Select(GetModuleShopItemInstance).ToList());
        SortShopItems<ModuleShopItem, ItemTemplate>(_periodicModules);
        return true;

        static bool IsNullOrEmpty(List<string>? ids) => ids is null || ids.Count == 0;
        static bool Contains(List<string>? ids, string id) => ids is not null && ids.Contains(id, StringComparer.Ordinal);
    }

    /// <summary>One entry per slot from the shuffled candidates, never the same one twice.</summary>
    public List<T> GetConfigsForSlots<T>(IReadOnlyList<ShopInventorySlot> slots, IEnumerable<T> candidates) where T : IItemConfig
    {
        // One random key per candidate in candidate order, then a stable sort by key: the draw of every stock redraw.
        var shuffled = SlotDraw<T>.Buffer;
        // Cleared here as well as at the end, because an exception during a draw would leave its
        // candidates behind.
        shuffled.Clear();
        // Count is read before the add, so it is the candidate's position: 0, 1, 2 and so on.
        foreach (var candidate in candidates) shuffled.Add((candidate, RandomValue(), shuffled.Count));
        shuffled.Sort(SlotDraw<T>.ByKey);
        var result = new List<T>(slots.Count);
        // Slots choose in list order and a choice is final, so an earlier slot has first pick
        // among the candidates.
        for (var s = 0; s < slots.Count; s++)
        {
            var slot = slots[s];
            var index = -1;
            for (var i = 0; i < shuffled.Count; i++)
            {
                if (!MatchesSlot(shuffled[i].Config, slot)) continue;
                index = i;
                break;
            }
            if (index < 0)
            {
                // An unfilled slot is skipped, so the result can be shorter than the list of
                // slots.
                Log.Error(string.Format(LogPrefix + "Could not find item for shop slot. {0}, {1}", slot.ItemID, slot.ValueRange));
                continue;
            }
            result.Add(shuffled[index].Config);
            // Taking the choice out is what prevents a repeat; the rest keep their shuffled order.
            shuffled.RemoveAt(index);
        }
        // Lets go of the configurations between draws while the buffer keeps its capacity.
        shuffled.Clear();
        return result;
    }

    // The candidates of one draw, kept between redraws (the shop redraws on the main thread only).
    private static class SlotDraw<T>
    {
        /// <summary>
        /// A static field of a generic class exists once per type argument. Weapons and modules are
        /// both drawn as ItemTemplate and share a buffer, which works because each draw finishes
        /// and returns its own list before the next starts.
        /// </summary>
        public static readonly List<(T Config, float Key, int Order)> Buffer = new();

        /// <summary>
        /// List.Sort is not stable, so the position settles equal keys: A 0.7, B 0.2 and C 0.2 come
        /// out as B, C, A.
        /// </summary>
        public static readonly Comparison<(T Config, float Key, int Order)> ByKey = static (a, b) =>
            a.Key.CompareTo(b.Key) is var c && c != 0 ? c : a.Order.CompareTo(b.Order);
    }

    public static bool MatchesSlot(IItemConfig config, ShopInventorySlot slot) => slot.Accepts(config);

    // ---- validity filters ----

    public bool IsValid(IItemConfig config) => RequirementValidator.ValidateShopRequirement(config, ShopItemRequirementValidator.View.None);
    public bool IsValidForDaily(IItemConfig config) => RequirementValidator.ValidateShopRequirement(config, ShopItemRequirementValidator.View.Daily);
    public bool IsValidForNotDaily(IItemConfig config) => RequirementValidator.ValidateShopRequirement(config, ShopItemRequirementValidator.View.NotDaily);

    /// <summary>
    /// These filters are deferred queries: requirements are tested against the live player state
    /// when the result is enumerated, and again on each further enumeration.
    /// </summary>
    public IEnumerable<PlayerShipConfig> GetValidShipConfigs() => AllShipConfigs.Where(IsValidForNotDaily);
    public IEnumerable<ItemTemplate> GetValidWeaponConfigs() => AllWeaponAndSpecialConfigs.Where(IsValidForNotDaily);
    public IEnumerable<ItemTemplate> GetValidModuleConfigs() => AllModuleConfigs.Where(IsValidForNotDaily);
    public IEnumerable<PlayerShipConfig> GetValidDailyShipConfigs() => AllShipConfigs.Where(IsValidForDaily);
    public IEnumerable<ItemTemplate> GetValidDailyWeaponConfigs() => AllWeaponAndSpecialConfigs.Where(IsValidForDaily);
    public IEnumerable<ItemTemplate> GetValidDailyModuleConfigs() => AllModuleConfigs.Where(IsValidForDaily);
    public IEnumerable<CurrencyPack> GetValidCurrencyPackConfigs() => AllCurrencyPacks.Where(IsValid);
    public IEnumerable<MiscPack> GetValidMiscPackConfigs() => AllMiscPacks.Where(IsValid);
    /// <summary>
    /// A bundle must pass its requirement and must not be among the profile's expired offers; a
    /// missing list of those means that none has expired.
    /// </summary>
    public IEnumerable<BundleConfig> GetValidBundleConfigs() =>
        AllBundles.Where(b => IsValid(b) && !(ShopSave.ExpiredOffers?.Contains(b.ItemId, StringComparer.Ordinal) ?? false));

    /// <summary>A new list of the misc packs of that kind as they are now; it does not follow later rebuilds.</summary>
    public List<MiscPackShopItem> FilteredMiscItems(MiscType type) => _miscPacks.Where(p => p.ItemConfig.Type == type).ToList();

    // ---- counters ----

    public int GetBuyAmountCreditForBuff(BuffType buff) => ShopSave.BuyAmountCreditBuffs.GetValueOrDefault(buff);

    public int GetBuyAmountCreditForFaction() => ShopSave.BuyAmountCreditFaction;

    /// <summary>
    /// A type with no recorded purchase gives 0.
    /// </summary>
    public int GetBuyAmountCreditForAmmunition(ActionModuleType type) => ShopSave.BuyAmountCreditAmmunition.GetValueOrDefault(type);

    // ---- lookups ----

    /// <summary>Needs only the configuration, so ship models may ask before the step has run.</summary>
    public ItemTemplate? GetItemTemplate(ShipSlotConfigData slot) => FindSlotTemplate(Environment.Config?.ItemsConfigData, slot);

    /// <summary>
    /// Gives null without a configuration, for an empty slot and for a slot type not listed. The
    /// slot type picks the table in which the id is looked up.
    /// </summary>
    public static ItemTemplate? FindSlotTemplate(ItemsConfigData? items, ShipSlotConfigData slot)
    {
        if (items is null || slot.ItemTemplateID is not { } id) return null;
        return slot.Type switch
        {
            ShipSlotType.ShipBonus => items.GetShipModuleConfigByID(id),
            ShipSlotType.WeaponBonus => items.GetWeaponModuleConfigByID(id),
            ShipSlotType.Weapon => items.GetWeaponConfigByID(id),
            ShipSlotType.Special => items.GetSpecialConfigByID(id),
            _ => null,
        };
    }

    /// <summary>
    /// Unlike the slot lookup this throws when no configuration is loaded. Kinds without an item
    /// template, such as a ship, give null, so callers have to handle that.
    /// </summary>
    public ItemTemplate? GetItemTemplate(BundleItem item)
    {
        var items = Config.ItemsConfigData;
        return item.BundleItemType switch
        {
            BundleItemType.Weapon => items.GetWeaponConfigByID(item.ItemID),
            BundleItemType.ShipModule => items.GetShipModuleConfigByID(item.ItemID),
            BundleItemType.WeaponModule => items.GetWeaponModuleConfigByID(item.ItemID),
            BundleItemType.SuperWeapon => items.GetSpecialConfigByID(item.ItemID),
            _ => null,
        };
    }

    // ---- factories ----

    public ShipShopItem GetItemInstance(PlayerShipConfig config) => new(config, this);

    /// <summary>
    /// The template's runtime type decides the kind, which in turn selects the "weapon_" or
    /// "superweapon_" name key. Other templates throw, so a wrongly listed one shows up as soon as
    /// its entry is built.
    /// </summary>
    public WeaponShopItem GetWeaponShopItemInstance(ItemTemplate item) => item switch
    {
        WeaponItemTemplate => new WeaponShopItem(item, WeaponShopItem.WeaponType.Weapon, this),
        SpecialItemTemplate => new WeaponShopItem(item, WeaponShopItem.WeaponType.Special, this),
        _ => throw new ArgumentOutOfRangeException(nameof(item), string.Format("Cannot create WeaponShopItem from template type {0}.", item.GetType().Name)),
    };

    public WeaponShopItem GetItemInstance(SpecialItemTemplate item) => new(item, WeaponShopItem.WeaponType.Special, this);

    public ModuleShopItem GetModuleShopItemInstance(ItemTemplate item) => item switch
    {
        ShipBonusModuleItemTemplate or WeaponBonusModuleItemTemplate => new ModuleShopItem(item, this),
        _ => throw new InvalidOperationException("Unexpected module type (Custom Exception)."),
    };

    /// <summary>
    /// A new entry subscribes to this manager in its constructor, so whoever receives it must
    /// dispose it; ShopItemList.Rebuild does so for the entries it replaces.
    /// </summary>
    public CurrencyPackShopItem GetItemInstance(CurrencyPack pack) => new(pack, this);

    public BundleShopItem GetItemInstance(BundleConfig bundle) => new(bundle, this);

    public MiscPackShopItem GetItemInstance(MiscPack pack) => new(pack, this);

    // ---- entry host ----

    /// <summary>The rich-text sprite tag of a currency sprite.</summary>
    public static string CurrencySprite(string name) => ShopPrices.CurrencySprite(name);

    /// <summary>The plain number directly followed by the crystals sprite, e.g. a repair skip's cost.</summary>
    public static string FormatCrystalValue(int crystals) => ShopPrices.FormatCrystalValue(crystals);

    /// <summary>
    /// Static and so without access to Environment; it translates through UiText, unlike the
    /// entries' names.
    /// </summary>
    public static string GetCreditValueString(IShopItem item) => ShopPrices.GetCreditValueString(item.Config, UiText.Translate);

    public static string GetCrystalValueString(IShopItem item) => ShopPrices.GetCrystalValueString(item.Config, UiText.Translate);

    /// <summary>
    /// Runs while an entry is still being constructed, through its first subscription value, so the
    /// player state must be readable before a list is rebuilt.
    /// </summary>
    public PurchaseCondition ValidatePurchaseCondition(IItemConfig config) => RequirementValidator.ValidatePurchaseCondition(config);

    /// <summary>
    /// Entries keep the name they get from here, so a changed translation shows only once the entry
    /// is built again.
    /// </summary>
    public string Translate(string key) => Environment.Translate(key);
}
