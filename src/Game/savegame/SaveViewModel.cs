using Drom.Config;
using Drom.Inventory;
using Drom.Services;
using Drom.UI;
using R3;

namespace Drom.SaveLoad;

/// <summary>
/// Every view model of the player state over one profile. They are built in a fixed order, each from the
/// earlier ones it needs, and the corrections they make while being built are all that brings an older or
/// incomplete profile up to date (the file has no version). They write every change straight into the profile.
/// </summary>
public sealed class SaveViewModel
{
    private readonly BundleLinks? _links;

    public SaveViewModel(SaveData saveData, FleetViewModel fleetViewModel, InventoryViewModel inventoryViewModel,
        ConsumablesViewModel consumablesViewModel, CurrencyViewModel currencyViewModel, GalaxyViewModel galaxyViewModel,
        MissionsViewModel missionsViewModel, FactionViewModel factionViewModel, AdsSaveViewModel adsSaveViewModel, NotificationsViewModel notificationsViewModel, VIPViewModel vipViewModel,
        BuffViewModel buffViewModel, PremiumTimeViewModel premiumTimeViewModel, AchievementViewModel achievementViewModel,
        RatingViewModel ratingViewModel)
    {
        SaveData = saveData ?? throw new ArgumentNullException(nameof(saveData));
        FleetViewModel = fleetViewModel;
        InventoryViewModel = inventoryViewModel;
        ConsumablesViewModel = consumablesViewModel;
        CurrencyViewModel = currencyViewModel;
        GalaxyViewModel = galaxyViewModel;
        MissionsViewModel = missionsViewModel;
        FactionViewModel = factionViewModel;
        AdsSaveViewModel = adsSaveViewModel;
        NotificationsViewModel = notificationsViewModel;
        VIPViewModel = vipViewModel;
        BuffViewModel = buffViewModel;
        PremiumTimeViewModel = premiumTimeViewModel;
        AchievementViewModel = achievementViewModel;
        RatingViewModel = ratingViewModel;
    }

    private SaveViewModel(SaveData saveData, BundleLinks links)
        : this(saveData, links.Fleet!, links.Inventory!, links.Consumables!, links.Currency!, links.Galaxy!, links.Missions!, links.Faction!, links.Ads!,
            links.Notifications!, links.Vip!, links.Buff!, links.Premium!, links.Achievement!, links.Rating!)
    {
        _links = links;
    }

    public SaveData SaveData { get; }

    public FleetViewModel FleetViewModel { get; }

    public InventoryViewModel InventoryViewModel { get; }

    public ConsumablesViewModel ConsumablesViewModel { get; }

    public CurrencyViewModel CurrencyViewModel { get; }

    public GalaxyViewModel GalaxyViewModel { get; }

    public MissionsViewModel MissionsViewModel { get; }

    public FactionViewModel FactionViewModel { get; }

    public AdsSaveViewModel AdsSaveViewModel { get; }

    public NotificationsViewModel NotificationsViewModel { get; }

    public VIPViewModel VIPViewModel { get; }

    public BuffViewModel BuffViewModel { get; }

    public PremiumTimeViewModel PremiumTimeViewModel { get; }

    public AchievementViewModel AchievementViewModel { get; }

    public RatingViewModel RatingViewModel { get; }

    /// <summary>What the view models of this bundle reach each other through; its created flag turns on when the bundle is complete.</summary>
    public ISaveViewModels Links => _links ?? throw new InvalidOperationException("This bundle was not built by CreateAsync.");

    /// <summary>Builds the view models over the profile in their fixed order, with the loaded configuration and clock.</summary>
    public static Task<SaveViewModel> CreateAsync(SaveData profile) =>
        CreateAsync(profile, ConfigManager.Instance?.ConfigData ?? throw new InvalidOperationException("The view models need the loaded configuration."),
            TimeManagerClock.Shared);

    /// <summary>The build with the services given; <paramref name="shipServices"/> replaces the running game's (tests).</summary>
    internal static async Task<SaveViewModel> CreateAsync(SaveData profile, ConfigData config, IGameClock clock,
        Func<ISaveViewModels, ShipServices>? shipServices = null, IRewardedAdService? ads = null)
    {
        ArgumentNullException.ThrowIfNull(profile);
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(clock);
        var links = new BundleLinks();

        // 1 currency: the missing ammunition, faction and stock-buff keys are added with 0.
        links.Currency = CurrencyViewModel.Create(profile.CurrencySaveData);
        // 2 player inventory: a never initialised one gets the starter weapon and special.
        links.Inventory = InventoryViewModel.Create(profile.Inventory, config.ItemsConfigData);
        // 3 VIP, 4 faction.
        links.Vip = VIPViewModel.Create(links.Currency, config.VIPConfigData, links);
        links.Faction = FactionViewModel.Create(links.Currency, profile.FactionTimeSaveData, config.FactionsConfigData, clock);
        // 5 fleet: the only step that waits; its ships are built together.
        var ships = shipServices?.Invoke(links) ?? ShipServices.ForLoadedGame(config, links);
        links.Fleet = await FleetViewModel.CreateAsync(profile, profile.FleetSaveData, links.Currency, links.Vip, links.Faction, links.Inventory, ships);
        // 6 consumables.
        links.Consumables = ConsumablesViewModel.Create(profile.ConsumablesSaveData);
        // 7 galaxy: a save entry for every shown planet; the visit rules read this bundle's faction levels.
        var faction = links.Faction;
        links.Galaxy = GalaxyViewModel.Create(profile.GalaxySaveData, config.GalaxyConfigData, () => faction);
        // 8 missions: every saved mission regenerated from its seed.
        links.Missions = MissionsViewModel.Create(profile.MissionsSaveData, links.Galaxy, () => config);
        // 9 ads: logs the stored uses.
        links.Ads = AdsSaveViewModel.Create(profile.AdsSaveData, config.AdConfigData, clock, ads ?? new LoadedRewardedAdService());
        // 10 buff, 11 premium time, 12 achievement, 13 notifications, 14 rating.
        links.Buff = BuffViewModel.Create(links.Currency, config.BuffConfigData);
        links.Premium = PremiumTimeViewModel.Create(profile.PremiumTimeSaveData, clock);
        var premium = links.Premium;
        var currency = links.Currency;
        links.Achievement = AchievementViewModel.Create(profile.achievementSaveData, config.AchievementsConfigData,
            new BundleRewards(currency, premium));
        links.Notifications = NotificationsViewModel.Create(profile.NotificationsData);
        var tarvex = ConfigManager.Instance?.TarvexConfig ?? DeploymentSettings.Current.Tarvex;
        links.Rating = RatingViewModel.Create(profile.RatingSaveData, config.RatingConfigData, () => tarvex.StoreUrl, () => tarvex.FeedBackUrl);

        // 15 the bundle; only now may its view models use each other.
        var bundle = new SaveViewModel(profile, links);
        links.MarkCreated();
        return bundle;
    }

    /// <summary>Adds the item to the player inventory.</summary>
    public void AddItemToInventory(Item item) => InventoryViewModel.AddItem(item);

    /// <summary>Removes the item from the player inventory and then from every ship slot that holds it.</summary>
    public void RemoveItemFromInventory(Item item)
    {
        InventoryViewModel.RemoveItem(item);
        FleetViewModel.RemoveItemFromAllShips(item);
    }

    /// <summary>Disposes the view models that hold subscriptions.</summary>
    internal void Dispose()
    {
        FleetViewModel.Dispose();
        CurrencyViewModel.Dispose();
        VIPViewModel.Dispose();
        BuffViewModel.Dispose();
        PremiumTimeViewModel.Dispose();
        AchievementViewModel.Dispose();
        InventoryViewModel.Dispose();
        FactionViewModel.Dispose();
        _links?.Dispose();
    }

    /// <summary>Achievement rewards credited into this bundle's currencies and premium time.</summary>
    private sealed class BundleRewards(CurrencyViewModel currency, PremiumTimeViewModel premium) : IRewardReceiver
    {
        public void AddRewards(IReadOnlyList<Rewards.RewardArgs> rewards)
        {
            foreach (var reward in rewards) Rewards.RewardManager.Credit(reward, currency, premium);
        }
    }

    /// <summary>
    /// One bundle's view of itself for its view models. Each bundle has its own, so a view model of a replaced
    /// bundle never reaches into the view models of a new profile.
    /// </summary>
    private sealed class BundleLinks : ISaveViewModels, IDisposable
    {
        private readonly ReactiveProperty<bool> _created = new(false);

        public CurrencyViewModel? Currency;
        public InventoryViewModel? Inventory;
        public VIPViewModel? Vip;
        public FactionViewModel? Faction;
        public FleetViewModel? Fleet;
        public GalaxyViewModel? Galaxy;
        public MissionsViewModel? Missions;
        public ConsumablesViewModel? Consumables;
        public AdsSaveViewModel? Ads;
        public BuffViewModel? Buff;
        public PremiumTimeViewModel? Premium;
        public AchievementViewModel? Achievement;
        public NotificationsViewModel? Notifications;
        public RatingViewModel? Rating;

        public ReadOnlyReactiveProperty<bool> IsViewModelCreated => _created;

        public FleetViewModel? FleetViewModel => Fleet;

        public CurrencyViewModel? CurrencyViewModel => Currency;

        public void AddItemToInventory(Item item)
        {
            if (Inventory is null) throw new InvalidOperationException("The inventory is not built yet.");
            Inventory.AddItem(item);
        }

        public void MarkCreated() => _created.Value = true;

        public void Dispose() => _created.Dispose();
    }
}
