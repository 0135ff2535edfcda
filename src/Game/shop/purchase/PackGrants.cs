/*
 * Hands over what bundles and misc packs contain, and the first ammunition of a special weapon.
 * CanGrantPack tests beforehand that the receivers exist and, for a bundle, that BundleResolves
 * finds a place for its items; GrantPackAsync then passes the item to GrantBundleAsync or
 * GrantMiscPack, which use those receivers without a null test. Both mark the shared GrantProgress
 * once something is handed over. Bundle entries are order-dependent: a ship takes the items listed
 * after it, until the next ship.
 */
using Drom.Config;
using Drom.Inventory;
using Drom.SaveLoad;
using Zephrane.Engine;

namespace Drom.Shop;

/// <summary>How far a grant got: once something was handed over, a later failure keeps the price.</summary>
public sealed class GrantProgress
{
    /// <summary>
    /// Raised by the grant methods right after a handover and not lowered by them, so an exception
    /// before the first handover leaves it false.
    /// </summary>
    public bool Started { get; set; }

    /// <summary>What the purchase took, for a grant that gives it back (an aborted advertisement).</summary>
    public ShopManager.Payment Paid { get; set; }
}

// Bundles, misc packs and the ammunition of a special weapon bought on its own.
public sealed partial class ShopManager
{
    /// <summary>
    /// The grant methods dereference Currency and Grants unchecked, so this has to hold before they
    /// run. A misc type added to GrantMiscPack must be listed here too, or its packs stay refused.
    /// </summary>
    private bool CanGrantPack(IShopItem item) => item switch
    {
        MiscPackShopItem pack => Environment.Currency is not null && Grants is not null && pack.ItemConfig.Type is MiscType.PremiumTime or MiscType.Buff or MiscType.FactionTime,
        BundleShopItem bundle => Environment.Currency is not null && Grants is not null && BundleResolves(bundle.ItemConfig),
        _ => false,
    };

    /// <summary>Every item and ship of the bundle exists, and every ship has an empty slot for each item that follows it.</summary>
    public bool BundleResolves(BundleConfig bundle)
    {
        // Empty slots left on the latest ship, by type. Null until a ship appears, so items listed
        // before the first ship only have to exist.
        Dictionary<ShipSlotType, int>? free = null;
        foreach (var entry in bundle.BundleItems)
        {
            if (entry.BundleItemType == BundleItemType.Ship)
            {
                var ship = AllShipConfigs.FirstOrDefault(s => s.ItemId == entry.ItemID);
                if (ship is null) return false;
                // Only slots without a preinstalled item count, and each ship starts a new tally.
                // A ship with two empty Weapon slots and one filled gives Weapon = 2: two
                // following weapons bring it to 0 and a third makes the bundle fail.
                free = ship.Slots.Where(s => string.IsNullOrEmpty(s.ItemTemplateID)).GroupBy(s => s.Type).ToDictionary(g => g.Key, g => g.Count());
                continue;
            }
            var template = BundleTemplate(entry);
            if (template is null) return false;
            if (free is null) continue;
            var slot = SlotTypeOf(entry.BundleItemType);
            // A type with no empty slot has no key in the tally and reads as 0, so it fails here
            // as well.
            if (free.GetValueOrDefault(slot) <= 0) return false;
            free[slot]--;
        }
        return true;
    }

    /// <summary>
    /// BundleResolves counts slots by this mapping and GrantBundleAsync picks slots by it, so the
    /// check and the grant agree. Ships have no slot type and must be handled before the call.
    /// </summary>
    private static ShipSlotType SlotTypeOf(BundleItemType type) => type switch
    {
        BundleItemType.Weapon => ShipSlotType.Weapon,
        BundleItemType.ShipModule => ShipSlotType.ShipBonus,
        BundleItemType.WeaponModule => ShipSlotType.WeaponBonus,
        BundleItemType.SuperWeapon => ShipSlotType.Special,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Not an item of a bundle."),
    };

    /// <summary>
    /// Items are matched by ItemTemplateId, while ships are matched by ItemId in the callers. Null
    /// stands for an unknown id as well as for an entry type that is not an item.
    /// </summary>
    private ItemTemplate? BundleTemplate(BundleItem entry) => entry.BundleItemType switch
    {
        BundleItemType.Weapon => AllWeaponConfigs.FirstOrDefault(w => w.ItemTemplateId == entry.ItemID),
        BundleItemType.ShipModule => AllShipModuleConfigs.FirstOrDefault(m => m.ItemTemplateId == entry.ItemID),
        BundleItemType.WeaponModule => AllWeaponModuleConfigs.FirstOrDefault(m => m.ItemTemplateId == entry.ItemID),
        BundleItemType.SuperWeapon => AllSpecialItemConfigs.FirstOrDefault(s => s.ItemTemplateId == entry.ItemID),
        _ => null,
    };

    private async Task GrantPackAsync(IShopItem item, GrantProgress progress)
    {
        switch (item)
        {
            case BundleShopItem bundle:
                await GrantBundleAsync(bundle.ItemConfig, progress);
                break;
            case MiscPackShopItem misc:
                GrantMiscPack(misc.ItemConfig, progress);
                break;
            default:
                throw new ArgumentOutOfRangeException("ShopItem", "No purchasing logic implemented for this item type.");
        }
    }

    /// <summary>
    /// Works through the entries in order, then the extras. Nothing is rolled back: an exception
    /// midway leaves the earlier parts with the player, which is why progress is marked after each
    /// handover instead of at the end.
    /// </summary>
    private async Task GrantBundleAsync(BundleConfig bundle, GrantProgress progress)
    {
        var currency = Environment.Currency!;
        ShipViewModel? current = null;
        foreach (var entry in bundle.BundleItems)
        {
            if (entry.BundleItemType == BundleItemType.Ship)
            {
                var config = AllShipConfigs.First(s => s.ItemId == entry.ItemID);
                current = await Grants!.AddShipAsync(config);
                progress.Started = true;
                continue;
            }
            // This range test depends on the numeric order of BundleItemType; entries outside
            // Weapon to SuperWeapon are skipped.
            if (entry.BundleItemType is < BundleItemType.Weapon or > BundleItemType.SuperWeapon) continue;
            var item = ItemFromTemplate(BundleTemplate(entry) ?? throw new InvalidOperationException("No configuration for bundle item " + entry.ItemID + "."))!;
            Grants!.AddItemToInventory(item);
            progress.Started = true;
            if (current is null) continue;
            var type = SlotTypeOf(entry.BundleItemType);
            // The item is already in the inventory here. It takes the first empty slot of its type
            // on the latest ship; items granted before any ship stay in the inventory only.
            var slot = current.SlotViewModels.FirstOrDefault(s => s.IsEmpty && s.SlotConfigData.Type == type)
                ?? throw new InvalidOperationException("The ship " + current.ShipConfig.Id + " has no empty " + type + " slot for " + entry.ItemID + ".");
            current.AddItemToSlot(slot, (IEquipment)item);
        }
        foreach (var (extra, amount) in bundle.BundleExtras)
        {
            switch (extra)
            {
                case BundleExtra.Crystals: currency.AddCrystals(amount); break;
                case BundleExtra.Credits: currency.AddCredits(amount); break;
                case BundleExtra.AmmoBomb: currency.AddAmmunition(ActionModuleType.Bomb, amount); break;
                case BundleExtra.AmmoShield: currency.AddAmmunition(ActionModuleType.Shield, amount); break;
                case BundleExtra.AmmoLaser: currency.AddAmmunition(ActionModuleType.Laser, amount); break;
                case BundleExtra.AmmoSwords: currency.AddAmmunition(ActionModuleType.Swords, amount); break;
                case BundleExtra.AmmoMissiles: currency.AddAmmunition(ActionModuleType.Missiles, amount); break;
                case BundleExtra.AmmoMines: currency.AddAmmunition(ActionModuleType.Mines, amount); break;
                // The amount is in seconds, so 3600 adds one hour; false marks the time as
                // limited, where a misc pack passes its IsForever.
                case BundleExtra.AdFreeTime: Grants!.IncreasePremiumTime(TimeSpan.FromSeconds(amount), false); break;
                case BundleExtra.VIPPoints: currency.AddVIPPoints(amount); break;
                case BundleExtra.MissionBoosterDamage: currency.AddBuffs(BuffType.Damage, amount); break;
                case BundleExtra.MissionBoosterFireRate: currency.AddBuffs(BuffType.AtkSpeed, amount); break;
                case BundleExtra.MissionBoosterShield: currency.AddBuffs(BuffType.Shield, amount); break;
                case BundleExtra.MissionBoosterHealth: currency.AddBuffs(BuffType.Health, amount); break;
                default: throw new ArgumentOutOfRangeException(nameof(bundle), extra, "Unknown bundle extra.");
            }
            progress.Started = true;
        }
    }

    private void GrantMiscPack(MiscPack pack, GrantProgress progress)
    {
        var currency = Environment.Currency!;
        // A pack without a ShopConfig, or with a credit price of 0, counts as not bought for
        // credits and leaves the purchase counters alone.
        var boughtForCredits = (pack.ShopConfig?.CreditPrice ?? 0) > 0;
        switch (pack.Type)
        {
            case MiscType.PremiumTime:
                Grants!.IncreasePremiumTime(TimeSpan.FromSeconds(pack.TimeAmount), pack.IsForever);
                progress.Started = true;
                if (pack.VIPPoints > 0) currency.AddVIPPoints(pack.VIPPoints);
                break;
            case MiscType.Buff:
                foreach (var (buff, amount) in pack.Buffs) currency.AddBuffs(buff, amount);
                progress.Started = true;
                if (pack.VIPPoints > 0) currency.AddVIPPoints(pack.VIPPoints);
                if (!boughtForCredits) break;
                // Purchases are counted, not amounts: the price steps follow how often a pack was bought.
                foreach (var buff in pack.Buffs.Keys) ShopSave.BuyAmountCreditBuffs[buff] = ShopSave.BuyAmountCreditBuffs.GetValueOrDefault(buff) + 1;
                AfterCreditPack(pack);
                break;
            case MiscType.FactionTime:
                Grants!.IncreaseFactionTime(TimeSpan.FromSeconds(pack.TimeAmount));
                progress.Started = true;
                if (pack.VIPPoints > 0) currency.AddVIPPoints(pack.VIPPoints);
                if (!boughtForCredits) break;
                // One counter serves all faction packs, raised by 1 per purchase whatever the
                // TimeAmount, unlike the buff counters, which are kept per buff type.
                ShopSave.BuyAmountCreditFaction++;
                AfterCreditPack(pack);
                break;
            default:
                throw new ArgumentOutOfRangeException("ShopItem", "No purchasing logic implemented for this item type.");
        }
    }

    /// <summary>
    /// Called after the purchase counter is raised, so the validity test and the refresh both work
    /// on a save that includes this purchase. The scarce resources notice appears only if the pack
    /// is no longer valid.
    /// </summary>
    private void AfterCreditPack(MiscPack pack)
    {
        if (!IsValid(pack)) Grants!.ShowScarceResources();
        RefreshPersistentShopItems();
    }

    /// <summary>A special weapon bought on its own brings its first ammunition.</summary>
    private void GrantSpecialAmmunition(WeaponShopItem weapon)
    {
        // Ordinary weapons, and special ones without parameters, get nothing. The amount comes
        // from the shop configuration and is the same for every special weapon; only the
        // ammunition type differs.
        if (weapon.ItemConfig is not SpecialItemTemplate special || special.SpecialParameters is not { } parameters) return;
        Environment.Currency?.AddAmmunition(parameters.ActionModuleType, ShopConfig.AmmunitionPerSpecialWeapon);
    }
}
