/*
 * Turns the entries of a redeemed coupon package into grants on the player's profile.
 * CouponPackageRedeemer parses each value, then matches the key against a reward table, a few
 * fixed keys and finally the ship_ and item_ prefixes, and calls ICouponGrants with the result.
 * LoadedCouponGrants forwards those calls to the loaded profile, the reward manager and the
 * configuration. Ship grants are started during the loop and awaited together after it, and only
 * then is the save requested.
 */
using System.Globalization;
using Drom.Config;
using Drom.Inventory;
using Drom.Rewards;
using Drom.SaveLoad;
using Drom.Shop;
using Zephrane.Engine;

namespace Drom.Coupons;

/// <summary>Where a redeemed package goes; the loaded profile's unless a test sets its own.</summary>
public interface ICouponGrants
{
    void AddReward(RewardArgs reward);

    void IncreaseFactionTime(TimeSpan span);

    void IncreasePremiumTime(TimeSpan span);

    void MakePremiumForever();

    void AddVIPPoints(int amount);

    /// <summary>
    /// Null means the id is unknown; the redeemer then logs an error and goes on with the rest of
    /// the package.
    /// </summary>
    PlayerShipConfig? FindShip(string id);

    /// <summary>
    /// The task must not complete before the ship is granted, because the redeemer waits for it
    /// before requesting the save.
    /// </summary>
    Task AddShipAsync(PlayerShipConfig ship);

    /// <summary>
    /// Null when no configuration is loaded, in which case GrantItem reports the item as not found.
    /// </summary>
    ItemsConfigData? Items { get; }

    void AddItemToInventory(Item item);

    /// <summary>The automatic save after a redeemed package, as after a purchase.</summary>
    void RequestSave();
}

/// <summary>The running game's profile, reward manager and configuration.</summary>
public sealed class LoadedCouponGrants : ICouponGrants
{
    private readonly LoadedShopGrants _shop = new();

    /// <summary>
    /// Looked up on each access, so a replaced profile is picked up without rebuilding this object.
    /// </summary>
    private static SaveViewModel Save => SaveViewModelManager.Instance?.SaveViewModel ?? throw new InvalidOperationException("No profile is loaded.");

    public void AddReward(RewardArgs reward) => RewardManager.Instance?.AddRewards(reward);

    public void IncreaseFactionTime(TimeSpan span) => _shop.IncreaseFactionTime(span);

    public void IncreasePremiumTime(TimeSpan span) => _shop.IncreasePremiumTime(span, false);

    public void MakePremiumForever() => Save.PremiumTimeViewModel.MakeForever();

    public void AddVIPPoints(int amount) => Save.CurrencyViewModel.AddVIPPoints(amount);

    /// <summary>
    /// The comparison is case-sensitive and the redeemer passes a lower-cased id, so a ship is
    /// found only if its configured id is lower case too. A missing manager, configuration or list
    /// gives null.
    /// </summary>
    public PlayerShipConfig? FindShip(string id) =>
        ConfigManager.Instance?.ConfigData?.ShipsConfigData.PlayerShipConfigList?.FirstOrDefault(s => string.Equals(s.Id, id, StringComparison.Ordinal));

    public Task AddShipAsync(PlayerShipConfig ship) => _shop.AddShipAsync(ship);

    public ItemsConfigData? Items => ConfigManager.Instance?.ConfigData?.ItemsConfigData;

    public void AddItemToInventory(Item item) => _shop.AddItemToInventory(item);

    public void RequestSave() => SaveLoadManager.Instance?.SaveAfterTutorialCheck();
}

/// <summary>Turns a redeemed coupon package into rewards, entry by entry in the package's order.</summary>
public sealed class CouponPackageRedeemer(ICouponGrants grants)
{
    /// <summary>
    /// Keys must be lower case, since the lookup is ordinal and the incoming key is lowered first.
    /// Each listed type receives the full amount: "experience" with 100 gives 100 to each of the
    /// three factions, not a share of it.
    /// </summary>
    private static readonly Dictionary<string, RewardType[]> RewardRows = new(StringComparer.Ordinal)
    {
        ["credits"] = [RewardType.Credits],
        ["softcurrency"] = [RewardType.Credits],
        ["crystals"] = [RewardType.Crystals],
        ["hardcurrency"] = [RewardType.Crystals],
        ["xp_military"] = [RewardType.FactionMilitary],
        ["xp_pirates"] = [RewardType.FactionPirates],
        ["xp_scientists"] = [RewardType.FactionScientists],
        ["experience"] = [RewardType.FactionMilitary, RewardType.FactionPirates, RewardType.FactionScientists],
        ["ammo_bomb"] = [RewardType.AmmoSmartBomb],
        ["ammo_shield"] = [RewardType.AmmoSuperShield],
        ["ammo_laser"] = [RewardType.AmmoLaser],
        ["ammo_sword"] = [RewardType.AmmoSpaceSwords],
        ["ammo_missile"] = [RewardType.AmmoHomingMissiles],
        ["ammo_mines"] = [RewardType.AmmoMines],
        ["buff_health"] = [RewardType.BuffHealth],
        ["buff_shield"] = [RewardType.BuffShield],
        ["buff_damage"] = [RewardType.BuffDamage],
        ["buff_attackspeed"] = [RewardType.BuffAttackspeed],
    };

    /// <summary>
    /// Credits the package; completes once every grant has finished, the ship grants included, and then asks for
    /// the automatic save (the service has spent the code).
    /// </summary>
    public async Task RedeemCouponPackage(IReadOnlyList<KeyValuePair<string, string>> package)
    {
        var pending = new List<Task>();
        foreach (var (rawKey, rawValue) in package)
        {
            // The invariant culture: the service writes "12.9", which a device culture could read as 129.
            if (!double.TryParse(rawValue, NumberStyles.Float, CultureInfo.InvariantCulture, out var number)
                || !double.IsFinite(number) || number < 0 || number > int.MaxValue)
            {
                // Skips the entry whatever its key, so ship_, item_ and premium_forever entries
                // also need a number from 0 to 2147483647 although they don't use the amount.
                // "yes", "-1" and "NaN" all end here.
                Log.Warning("COUPONS - one of the values is not a number => assuming 0");
                continue;
            }
            // The range check above keeps this cast from overflowing. Fractions are dropped:
            // "12.9" becomes 12, and "0.5" becomes 0 but is still granted as 0.
            var amount = (int)Math.Truncate(number);
            // Invariant lowering keeps matching independent of the device: under a Turkish culture
            // "CREDITS" would get a dotless i and miss the table.
            var key = rawKey.ToLowerInvariant();
            if (RewardRows.TryGetValue(key, out var types))
            {
                foreach (var type in types)
                {
                    grants.AddReward(new RewardArgs(type, amount));
                    Log.Info("COUPON: credited " + type + " x " + amount.ToString(CultureInfo.InvariantCulture));
                }
                continue;
            }
            switch (key)
            {
                case "xp_booser":
                    // The amount counts seconds here and for premium, so 3600 adds one hour.
                    grants.IncreaseFactionTime(TimeSpan.FromSeconds(amount));
                    Log.Info("COUPON: faction time + " + amount.ToString(CultureInfo.InvariantCulture) + " s");
                    continue;
                case "premium":
                    grants.IncreasePremiumTime(TimeSpan.FromSeconds(amount));
                    Log.Info("COUPON: premium time + " + amount.ToString(CultureInfo.InvariantCulture) + " s");
                    continue;
                case "premium_forever":
                    grants.MakePremiumForever();
                    Log.Info("COUPON: premium time forever");
                    continue;
                case "vip":
                    grants.AddVIPPoints(amount);
                    Log.Info("COUPON: VIP points + " + amount.ToString(CultureInfo.InvariantCulture));
                    continue;
            }
            // The ship task is collected, not awaited, so later entries don't wait for it.
            // "ship_falcon" passes "falcon" on; a key with neither prefix grants nothing.
            if (key.StartsWith("ship_", StringComparison.Ordinal)) pending.Add(GrantShip(key["ship_".Length..]));
            else if (key.StartsWith("item_", StringComparison.Ordinal)) GrantItem(key["item_".Length..]);
        }
        try
        {
            // Waits for all ship grants even if one fails, and completes at once when there are
            // none.
            await Task.WhenAll(pending);
        }
        finally
        {
            // In the finally block so that the other grants are still saved when a ship grant
            // throws; the exception then goes on to the caller.
            grants.RequestSave();
        }
    }

    /// <summary>
    /// Grants one ship whatever the entry's value was. An unknown id completes normally, so it
    /// doesn't fail the combined wait.
    /// </summary>
    private async Task GrantShip(string id)
    {
        Log.Info("COUPON: trying to add Ship with id: " + id);
        if (grants.FindShip(id) is not { } ship)
        {
            Log.Error("COUPON: couldn't find ship with id: " + id);
            return;
        }
        await grants.AddShipAsync(ship);
    }

    /// <summary>
    /// The lookup order decides the kind: weapon, ship module, weapon module, then special. An id
    /// present in several tables yields only the first match, and one item is added whatever the
    /// entry's value.
    /// </summary>
    private void GrantItem(string id)
    {
        Log.Info("COUPON: trying to add Item with id: " + id);
        var items = grants.Items;
        if (items?.GetWeaponConfigByID(id) is { } weapon)
        {
            Log.Info("COUPON: Adding Weapon with id: " + id);
            grants.AddItemToInventory(new WeaponItem(weapon));
        }
        else if (items?.GetShipModuleConfigByID(id) is { } shipModule)
        {
            Log.Info("COUPON: Adding Module with id: " + id);
            grants.AddItemToInventory(new ShipBonusModuleItem(shipModule));
        }
        else if (items?.GetWeaponModuleConfigByID(id) is { } weaponModule)
        {
            Log.Info("COUPON: Adding WeaponModule with id: " + id);
            grants.AddItemToInventory(new WeaponBonusModuleItem(weaponModule));
        }
        else if (items?.GetSpecialConfigByID(id) is { } special)
        {
            Log.Info("COUPON: Adding Special with id: " + id);
            grants.AddItemToInventory(new SpecialItem(special));
        }
        else
        {
            Log.Error("COUPON: couldn't find item with id: " + id);
        }
    }
}
