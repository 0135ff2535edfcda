using Drom.Config;
using Drom.Inventory;
using Drom.Main;
using Drom.Rewards;
using Drom.Timing;
using R3;
using Zephrane.Engine;

namespace Drom.SaveLoad;

/// <summary>The server-synchronised clock as the view models read it.</summary>
public interface IGameClock
{
    /// <summary>Unix seconds.</summary>
    double GlobalTime { get; }

    /// <summary>Published once per frame after the clock moved.</summary>
    ReadOnlyReactiveProperty<double> GlobalTimeRx { get; }

    /// <summary>The clock as a local date and time.</summary>
    DateTime Now { get; }

    TimeFormatter Formatter { get; }
}

/// <summary>The clock of the loaded <see cref="TimeManager"/>.</summary>
public sealed class TimeManagerClock : IGameClock
{
    public static readonly TimeManagerClock Shared = new();

    private static TimeManager Manager => TimeManager.Instance ?? throw new InvalidOperationException("No TimeManager is loaded.");

    public double GlobalTime => Manager.GlobalTime;

    public ReadOnlyReactiveProperty<double> GlobalTimeRx => Manager.GlobalTimeRx;

    public DateTime Now => Manager.Now;

    public TimeFormatter Formatter => Manager.Formatter;
}

/// <summary>
/// What a view model needs of the bundle of view models. The view-model manager implements it; a view model
/// reaches another one only through it, and only once <see cref="IsViewModelCreated"/> holds.
/// </summary>
public interface ISaveViewModels
{
    /// <summary>Turns true once, when the whole bundle has been built.</summary>
    ReadOnlyReactiveProperty<bool> IsViewModelCreated { get; }

    FleetViewModel? FleetViewModel { get; }

    CurrencyViewModel? CurrencyViewModel { get; }

    /// <summary>Adds an item to the player inventory.</summary>
    void AddItemToInventory(Item item);
}

/// <summary>What the ship models ask of the shop.</summary>
public interface IShopService
{
    /// <summary>The item template preinstalled in a slot; none when the slot names none of its kind.</summary>
    ItemTemplate? GetItemTemplate(ShipSlotConfigData slot);

    /// <summary>Pays with credits, or with crystals for what is missing when the player agrees; true when paid.</summary>
    Task<bool> TryBuyingWithCredits(int creditPrice, int crystalPrice);

    /// <summary>Tells the player that crystals are missing.</summary>
    void OpenMissingCrystalsPopup();
}

/// <summary>
/// The shop of the running game, found when asked: ship models are built before the shop's load step runs, and
/// the preinstalled templates need only the configuration.
/// </summary>
public sealed class LoadedShopService : IShopService
{
    private readonly Func<ItemsConfigData?> _items;

    public LoadedShopService(Func<ItemsConfigData?> items) => _items = items;

    private static Drom.Shop.ShopManager Shop => Drom.Shop.ShopManager.Instance ?? throw new InvalidOperationException("No shop is loaded.");

    public ItemTemplate? GetItemTemplate(ShipSlotConfigData slot) => Drom.Shop.ShopManager.FindSlotTemplate(_items(), slot);

    public Task<bool> TryBuyingWithCredits(int creditPrice, int crystalPrice) => Shop.TryBuyingWithCredits(creditPrice, crystalPrice);

    public void OpenMissingCrystalsPopup() => Shop.OpenMissingCrystalsPopup();
}

/// <summary>What the ad bookkeeping asks of the rewarded-ad service.</summary>
public interface IRewardedAdService
{
    /// <summary>True when an ad is loaded and ready; otherwise starts loading the next one.</summary>
    bool CheckIfRewardedAdAvailableAndLoadNext();
}

/// <summary>Asks the running ad manager at call time; no ad is ready while none exists.</summary>
public sealed class LoadedRewardedAdService : IRewardedAdService
{
    public bool CheckIfRewardedAdAvailableAndLoadNext() => Drom.Ads.AdManager.Instance?.CheckIfRewardedAdAvailableAndLoadNext() ?? false;
}

/// <summary>Credits rewards to the player state.</summary>
public interface IRewardReceiver
{
    void AddRewards(IReadOnlyList<RewardArgs> rewards);
}

/// <summary>
/// Stands in for the reward manager: credits currencies, faction points, ammunition, stock buffs and
/// premium minutes; item-like rewards need the shop and are only logged.
/// </summary>
public sealed class RewardReceiverStandIn : IRewardReceiver
{
    private readonly Func<CurrencyViewModel?> _currency;
    private readonly Func<PremiumTimeViewModel?> _premium;

    public RewardReceiverStandIn(Func<CurrencyViewModel?> currency, Func<PremiumTimeViewModel?> premium)
    {
        _currency = currency;
        _premium = premium;
    }

    public void AddRewards(IReadOnlyList<RewardArgs> rewards)
    {
        foreach (var reward in rewards)
        {
            var currency = _currency();
            var amount = reward.Amount;
            switch (reward.Type)
            {
                case RewardType.Credits: currency?.AddCredits(amount); break;
                case RewardType.Crystals: currency?.AddCrystals(amount); break;
                case RewardType.FactionMilitary: currency?.AddFactionPoints(FactionType.Military, amount); break;
                case RewardType.FactionPirates: currency?.AddFactionPoints(FactionType.Pirates, amount); break;
                case RewardType.FactionScientists: currency?.AddFactionPoints(FactionType.Scientists, amount); break;
                case >= RewardType.AmmoSmartBomb and <= RewardType.AmmoMines:
                    currency?.AddAmmunition(ActionModuleType.Bomb + (reward.Type - RewardType.AmmoSmartBomb), amount);
                    break;
                case RewardType.BuffHealth: currency?.AddBuffs(BuffType.Health, amount); break;
                case RewardType.BuffShield: currency?.AddBuffs(BuffType.Shield, amount); break;
                case RewardType.BuffDamage: currency?.AddBuffs(BuffType.Damage, amount); break;
                case RewardType.BuffAttackspeed: currency?.AddBuffs(BuffType.AtkSpeed, amount); break;
                case RewardType.Premium: _premium()?.Increase(TimeSpan.FromMinutes(amount)); break;
                default: Log.Error(string.Format("Can't handle unkown RewardType {0}", reward.Type)); break;
            }
        }
    }
}

/// <summary>The ship pictures of the asset catalogue.</summary>
public interface IShipPictures
{
    Task<Sprite> GetShipIconAsync(string shipId);

    Task<Sprite> GetShipShadowIconAsync(string shipId);

    Sprite? GetShipClassIconSmall(string shipId);

    Sprite? GetShipClassIconBig(string shipId);

    void Release(Sprite sprite);
}

/// <summary>The pictures of the loaded <see cref="AssetManager"/>.</summary>
public sealed class AssetManagerShipPictures : IShipPictures
{
    public static readonly AssetManagerShipPictures Shared = new();

    private static AssetManager Assets => AssetManager.Instance ?? throw new InvalidOperationException("No AssetManager is loaded.");

    public Task<Sprite> GetShipIconAsync(string shipId) => Assets.GetShipIconAsync(shipId);

    public Task<Sprite> GetShipShadowIconAsync(string shipId) => Assets.GetShipShadowIconAsync(shipId);

    public Sprite? GetShipClassIconSmall(string shipId) => ClassIcon(shipId, static (assets, id) => assets.GetShipClassIconSmall(id));

    public Sprite? GetShipClassIconBig(string shipId) => ClassIcon(shipId, static (assets, id) => assets.GetShipClassIconBig(id));

    public void Release(Sprite sprite) => AssetManager.Instance?.Release(sprite);

    // The catalogue fails on a class it has no icon for; a ship shown without its class badge is the lesser harm.
    private static Sprite? ClassIcon(string shipId, Func<AssetManager, string, Sprite?> lookUp)
    {
        if (AssetManager.Instance is not { } assets) return null;
        try
        {
            return lookUp(assets, shipId);
        }
        catch (InvalidOperationException e)
        {
            Log.Warning(e.Message);
            return null;
        }
    }
}

/// <summary>Everything a ship model needs besides the other view models.</summary>
public sealed class ShipServices
{
    public ShipServices(
        ConfigData config,
        IGameClock clock,
        IShopService shop,
        IShipPictures pictures,
        ISaveViewModels viewModels,
        Func<string, string>? translate = null,
        FrameProvider? frames = null)
    {
        Config = config;
        Clock = clock;
        Shop = shop;
        Pictures = pictures;
        ViewModels = viewModels;
        Translate = translate ?? (key => Drom.Localization.Localizer.Instance?.Translate(key) ?? key);
        Frames = frames ?? ObservableSystem.DefaultFrameProvider;
    }

    public ConfigData Config { get; }

    public IGameClock Clock { get; }

    public IShopService Shop { get; }

    public IShipPictures Pictures { get; }

    public ISaveViewModels ViewModels { get; }

    public Func<string, string> Translate { get; }

    /// <summary>Drives the one-frame settling of the damage-per-second value.</summary>
    public FrameProvider Frames { get; }

    /// <summary>
    /// The services of the running game: the loaded clock, asset catalogue and shop.
    /// </summary>
    public static ShipServices ForLoadedGame(ConfigData config, ISaveViewModels viewModels) =>
        new(config, TimeManagerClock.Shared, new LoadedShopService(() => config.ItemsConfigData),
            AssetManagerShipPictures.Shared, viewModels);

    /// <summary>The first player ship configuration with the id; fails when there is none.</summary>
    public PlayerShipConfig FindShipConfig(string templateId) =>
        PlayerShipConfigDataList.FindById(Config.ShipsConfigData.PlayerShipConfigList, templateId)
        ?? throw new KeyNotFoundException("No player ship configuration has the id '" + templateId + "'.");
}
