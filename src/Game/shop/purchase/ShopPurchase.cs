using Drom.Config;
using Drom.Inventory;
using Drom.SaveLoad;
using Zephrane.Engine;

namespace Drom.Shop;

public enum PurchaseResult
{
    Pending = 0,
    Error = 1,
    Cancelled = 2,
    Completed = 3,
}

public enum ShopPurchaseType
{
    NoValidShopItem = 0,
    ShipShopItem = 1,
    WeaponShopItem = 2,
    ModuleShopItem = 3,
    CurrencyPackShopItem = 4,
    BundleShopItem = 5,
    RepairConsumableShopItem = 6,
    BuffConsumableShopItem = 7,
    BuffAdConsumableShopItem = 8,
    MiscPackShopItem = 9,
}

/// <summary>What was bought and how it was paid.</summary>
public sealed class ShopPurchaseEventArgs
{
    public ShopPurchaseEventArgs(object payload, ShopPurchaseType type, PurchaseOptions purchaseOption)
    {
        Payload = payload;
        Type = type;
        PurchaseOption = purchaseOption;
    }

    public object Payload { get; }

    public ShopPurchaseType Type { get; }

    public PurchaseOptions PurchaseOption { get; }

    public static ShopPurchaseEventArgs FromItemAndPurchaseOption(IShopItem item, PurchaseOptions option) => new(item, GetPayloadType(item), option);

    public static ShopPurchaseType GetPayloadType(object? payload) => payload switch
    {
        ShipShopItem => ShopPurchaseType.ShipShopItem,
        WeaponShopItem => ShopPurchaseType.WeaponShopItem,
        ModuleShopItem => ShopPurchaseType.ModuleShopItem,
        CurrencyPackShopItem => ShopPurchaseType.CurrencyPackShopItem,
        BundleShopItem => ShopPurchaseType.BundleShopItem,
        MiscPackShopItem => ShopPurchaseType.MiscPackShopItem,
        BuffConsumableShopItem => ShopPurchaseType.BuffConsumableShopItem,
        BuffAdConsumableShopItem => ShopPurchaseType.BuffAdConsumableShopItem,
        _ => ShopPurchaseType.NoValidShopItem,
    };
}

/// <summary>Where a bought entry goes in the player state.</summary>
public interface IShopGrants
{
    /// <summary>Adds a new ship to the fleet; the ship, where the player state has one to give.</summary>
    Task<ShipViewModel?> AddShipAsync(PlayerShipConfig config);

    void AddItemToInventory(Item item);

    void IncreasePremiumTime(TimeSpan span, bool forever);

    void IncreaseFactionTime(TimeSpan span);

    /// <summary>Tells the player a pack bought for credits got scarcer.</summary>
    void ShowScarceResources();

    /// <summary>Shows the placeholder advertisement; true when it ran to its end.</summary>
    Task<bool> ShowDummyAdAsync();

    /// <summary>Records one watched ad of that type.</summary>
    void RecordAd(string adTypeId);
}

public sealed partial class ShopManager
{
    /// <summary>Where bought entries are granted; the loaded profile's unless a test sets its own.</summary>
    public IShopGrants? Grants { get; set; }

    public event Action<ShopPurchaseEventArgs>? OnPurchaseCompleted;

    /// <summary>Starts a purchase without waiting for it; a failure reaches the log.</summary>
    public void StartPurchase(IShopItem item, PurchaseOptions option) => _ = RunDetached(item, option);

    private async Task RunDetached(IShopItem item, PurchaseOptions option)
    {
        try
        {
            await PurchaseAsync(item, option);
        }
        catch (OperationCanceledException)
        {
            // The game is closing while the purchase waited for the player: nothing was taken.
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Pay, grant, take out of the stock, request the save, announce.</summary>
    public async Task<PurchaseResult> PurchaseAsync(IShopItem item, PurchaseOptions option)
    {
        // Paying for something that cannot be granted would take the price for nothing.
        if (!CanGrant(item))
        {
            Log.Error(LogPrefix + "Cannot grant " + item.Config.ItemId + "; nothing was taken.");
            return PurchaseResult.Error;
        }
        var paid = await TryPurchaseItem(item, option);
        if (paid.Result != PurchaseResult.Pending) return paid.Result;
        var progress = new GrantProgress { Paid = paid };
        try
        {
            await ReceiveShopItemAsync(item, progress);
        }
        catch (Exception e)
        {
            // Nothing was granted yet: give back what was taken, in the currency taken. After a part was granted
            // the price and the part stay.
            if (!progress.Started) Refund(paid);
            else Log.Error(LogPrefix + "Granting " + item.Config.ItemId + " stopped part of the way: " + e.Message);
            throw;
        }
        RemoveShopItemFromCollection(item);
        Environment.RequestSave();
        // An offer is announced as what it sells; that entry is made for the announcement and ends with it (its
        // configuration and name stay readable for listeners that finish later).
        if (item is SpecialOfferShopItem offer)
        {
            using var target = CreateOfferTarget(offer.ItemConfig) ?? throw new InvalidOperationException("The offer " + offer.ItemConfig.ItemId + " has no target.");
            OnPurchaseCompleted?.Invoke(ShopPurchaseEventArgs.FromItemAndPurchaseOption(target, option));
        }
        else
        {
            OnPurchaseCompleted?.Invoke(ShopPurchaseEventArgs.FromItemAndPurchaseOption(item, option));
        }
        return PurchaseResult.Completed;
    }

    /// <summary>The outcome of the payment step and what it took.</summary>
    public readonly record struct Payment(PurchaseResult Result, int Credits, int Crystals);

    private bool CanGrantOffer(SpecialOfferShopItem offer)
    {
        using var target = CreateOfferTarget(offer.ItemConfig);
        return target is not null && CanGrant(target);
    }

    public async Task<Payment> TryPurchaseItem(IShopItem item, PurchaseOptions option)
    {
        var currency = Environment.Currency ?? throw new InvalidOperationException("No profile is loaded.");
        var shop = item.Config.ShopConfig;
        switch (option)
        {
            case PurchaseOptions.None:
                return new Payment(PurchaseResult.Error, 0, 0);
            case PurchaseOptions.Credits when shop?.CreditPrice is { } credits:
            {
                var crystals = shop.CrystalPrice ?? throw new InvalidOperationException("The entry " + item.Config.ItemId + " has a credit price but no crystal price.");
                var before = (currency.Credits.CurrentValue, currency.Crystals.CurrentValue);
                if (!await TryBuyingWithCredits(credits, crystals)) return new Payment(PurchaseResult.Cancelled, 0, 0);
                return new Payment(PurchaseResult.Pending, before.Item1 - currency.Credits.CurrentValue, before.Item2 - currency.Crystals.CurrentValue);
            }
            case PurchaseOptions.Crystals when shop?.CrystalPrice is { } price:
                if (!currency.HasCrystals(price))
                {
                    Environment.TransitionToShopTab(4);
                    return new Payment(PurchaseResult.Error, 0, 0);
                }
                currency.RemoveCrystals(price);
                return new Payment(PurchaseResult.Pending, 0, price);
            default:
                Log.Exception(new System.ComponentModel.InvalidEnumArgumentException("PurchaseOptions must be a discrete flag, make sure only one flag is set."));
                return new Payment(PurchaseResult.Error, 0, 0);
        }
    }

    /// <summary>Crystals asked for the credits missing: a share of the crystal price, at least 1, halves to even.</summary>
    public static int MissingCrystals(int creditsPrice, int credits, int crystalPrice)
    {
        var share = (float)(creditsPrice - credits) / creditsPrice * crystalPrice;
        return (int)MathF.Round(MathF.Max(1f, share), MidpointRounding.ToEven);
    }

    public async Task<bool> TryBuyingWithCredits(int creditPrice, int crystalPrice)
    {
        var currency = Environment.Currency;
        if (currency is null) return false;
        if (currency.HasCredits(creditPrice))
        {
            currency.RemoveCredits(creditPrice);
            return true;
        }
        var shown = MissingCrystals(creditPrice, currency.Credits.CurrentValue, crystalPrice);
        while (true)
        {
            var popup = Environment.OpenMissingResourcesPopup(shown);
            if (popup is null)
            {
                Log.Warning(LogPrefix + "Not enough credits and no way to pay the rest in crystals.");
                return false;
            }
            while (popup.IsOpen) await Environment.NextFrame();
            if (!popup.UseCrystals) return false;
            // Another flow may have changed the balance in the meantime: the player agreed to the amount shown, so
            // that is what is taken; when it no longer covers the price the player is asked again.
            if (currency.HasCredits(creditPrice))
            {
                currency.RemoveCredits(creditPrice);
                return true;
            }
            var needed = MissingCrystals(creditPrice, currency.Credits.CurrentValue, crystalPrice);
            if (needed <= shown)
            {
                if (!currency.HasCrystals(shown)) return false;
                currency.RemoveCredits(currency.Credits.CurrentValue);
                currency.RemoveCrystals(shown);
                return true;
            }
            shown = needed;
        }
    }

    public void OpenMissingCrystalsPopup() => Environment.OpenMissingCrystalsPopup();

    internal void Refund(Payment paid)
    {
        GiveBack(paid);
        Log.Warning(LogPrefix + "Granting failed; refunded " + paid.Credits + " credits and " + paid.Crystals + " crystals.");
    }

    /// <summary>Returns the price taken, in the currency it was taken in.</summary>
    internal void GiveBack(Payment paid)
    {
        var currency = Environment.Currency;
        if (currency is null) return;
        if (paid.Credits > 0) currency.AddCredits(paid.Credits);
        if (paid.Crystals > 0) currency.AddCrystals(paid.Crystals);
    }

    /// <summary>Whether granting the entry resolves before anything is taken.</summary>
    /// <summary>Whether a purchase can be granted and, for a periodic entry, taken out of the planet's saved offers.</summary>
    public bool CanGrant(IShopItem item) => (!IsPeriodicStock(item) || HasOfferedRecord()) && item switch
    {
        ShipShopItem => Grants is not null,
        WeaponShopItem or ModuleShopItem => Grants is not null && ItemFromTemplate((ItemTemplate)item.Config) is not null,
        CurrencyPackShopItem => Environment.Currency is not null,
        MiscPackShopItem or BundleShopItem => CanGrantPack(item),
        SpecialOfferShopItem offer => CanGrantOffer(offer),
        BuffConsumableShopItem or BuffAdConsumableShopItem => CanGrantBuff(item),
        _ => CanGrantConsumable(item),
    };

    public async Task ReceiveShopItemAsync(IShopItem item, GrantProgress? progress = null)
    {
        progress ??= new GrantProgress();
        switch (item)
        {
            case ShipShopItem ship:
                await Grants!.AddShipAsync(ship.ItemConfig);
                break;
            case WeaponShopItem weapon:
                Grants!.AddItemToInventory(ItemFromTemplate(weapon.ItemConfig)!);
                progress.Started = true;
                GrantSpecialAmmunition(weapon);
                break;
            case ModuleShopItem:
                Grants!.AddItemToInventory(ItemFromTemplate((ItemTemplate)item.Config)!);
                break;
            case MiscPackShopItem or BundleShopItem:
                await GrantPackAsync(item, progress);
                break;
            case SpecialOfferShopItem offer:
                using (var target = CreateOfferTarget(offer.ItemConfig) ?? throw new InvalidOperationException("The offer " + offer.ItemConfig.ItemId + " has no target."))
                    await ReceiveShopItemAsync(target, progress);
                break;
            case CurrencyPackShopItem pack:
                var currency = Environment.Currency!;
                var amount = pack.ItemConfig.CurrencyAmount + pack.ItemConfig.CurrencyBonusAmount;
                switch (pack.ItemConfig.Type)
                {
                    case CurrencyType.Credits:
                        currency.AddCredits(amount);
                        break;
                    case CurrencyType.Crystals:
                        currency.AddCrystals(amount);
                        break;
                    default:
                        throw new ArgumentOutOfRangeException("ShopItem", "No purchasing logic implemented for this item type.");
                }
                if (pack.ItemConfig.VIPPoints > 0) currency.AddVIPPoints(pack.ItemConfig.VIPPoints);
                break;
            case BuffConsumableShopItem or BuffAdConsumableShopItem:
                await TryGrantBuffAsync(item, progress);
                break;
            default:
                if (TryGrantConsumable(item)) break;
                throw new ArgumentOutOfRangeException("ShopItem", "No purchasing logic implemented for this item type.");
        }
    }

    private static Item? ItemFromTemplate(ItemTemplate template) => template switch
    {
        WeaponItemTemplate weapon => new WeaponItem(weapon),
        WeaponBonusModuleItemTemplate module => new WeaponBonusModuleItem(module),
        ShipBonusModuleItemTemplate module => new ShipBonusModuleItem(module),
        SpecialItemTemplate special => new SpecialItem(special),
        _ => null,
    };

    private bool IsPeriodicStock(IShopItem item) => item switch
    {
        ShipShopItem ship => _periodicShips.Contains(ship),
        WeaponShopItem weapon => _periodicWeapons.Contains(weapon),
        ModuleShopItem module => _periodicModules.Contains(module),
        _ => false,
    };

    private bool HasOfferedRecord() =>
        Environment.CurrentPlanetId is { } planet && ShopSave.OfferedItemsOnPlanet.ContainsKey(planet);

    /// <summary>Takes a bought periodic entry out of the stock and out of the planet's saved offers.</summary>
    public void RemoveShopItemFromCollection(IShopItem item)
    {
        switch (item)
        {
            case ShipShopItem ship when _periodicShips.Contains(ship):
                Offered().CurrentShipOffers?.Remove(ship.ItemConfig.ItemId);
                _periodicShips.Remove(ship);
                break;
            case WeaponShopItem weapon when _periodicWeapons.Contains(weapon):
                Offered().CurrentWeaponOffers?.Remove(weapon.ItemConfig.ItemId);
                _periodicWeapons.Remove(weapon);
                break;
            case SpecialOfferShopItem offer when !offer.IsRecurring:
                _specialOffers.Remove(offer);
                // Also out of the save, or the next reload would offer it again.
                var record = ShopSave.CurrentSpecialOffers.FirstOrDefault(s => s.OfferID == offer.ItemConfig.ItemId && s.StartTime == offer.StartTime);
                if (record is not null) ShopSave.CurrentSpecialOffers.Remove(record);
                offer.Dispose();
                break;
            case ModuleShopItem module when _periodicModules.Contains(module):
                Offered().CurrentModuleOffers?.Remove(module.ItemConfig.ItemId);
                _periodicModules.Remove(module);
                break;
        }

        OfferedItems Offered()
        {
            var planet = Environment.CurrentPlanetId ?? throw new InvalidOperationException("No current planet.");
            return ShopSave.OfferedItemsOnPlanet.TryGetValue(planet, out var offered)
                ? offered
                : throw new KeyNotFoundException("No offered items are stored for planet '" + planet + "'.");
        }
    }
}
