/*
 * Checks how a coupon package, a list of key and value texts, is turned into calls on the grants
 * interface. Redeem passes the pairs to a new CouponPackageRedeemer, runs frames until its task
 * ends and returns the recorded calls, which the tests compare in order. Values that can't be used
 * and unknown ids go to the log, which the tests read from the host. A save follows the grants,
 * and it waits for a pending ship grant.
 */
using Drom.Config;
using Drom.Coupons;
using Drom.Inventory;
using Drom.Rewards;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Shop;

/// <summary>Crediting a redeemed coupon package.</summary>
public sealed class CouponPackageTests : IDisposable
{
    /// <summary>
    /// Built once and shared by the tests, which only look things up in it.
    /// </summary>
    private static readonly ConfigData Config = Zephrane.Game.Tests.SaveGame.ViewModels.TestConfig.Build();

    /// <summary>
    /// Records calls as text and, unlike a plain recorder, answers ship and item lookups from the
    /// test configuration.
    /// </summary>
    private sealed class Grants : ICouponGrants
    {
        public List<string> Calls { get; } = new();

        /// <summary>
        /// Null lets ship grants finish at once; a test that sets it decides itself when the grant
        /// ends.
        /// </summary>
        public TaskCompletionSource? ShipGrant { get; set; }

        public void AddReward(RewardArgs reward) => Calls.Add(reward.Type + " " + reward.Amount);

        public void IncreaseFactionTime(TimeSpan span) => Calls.Add("faction " + span.TotalSeconds);

        public void IncreasePremiumTime(TimeSpan span) => Calls.Add("premium " + span.TotalSeconds);

        public void MakePremiumForever() => Calls.Add("forever");

        public void AddVIPPoints(int amount) => Calls.Add("vip " + amount);

        /// <summary>
        /// Logs the id as received, which shows the lower-casing, and knows the single id known,
        /// for which it returns the first configured ship.
        /// </summary>
        public PlayerShipConfig? FindShip(string id)
        {
            Calls.Add("find ship " + id);
            return id == "known" ? Config.ShipsConfigData.PlayerShipConfigList!.First() : null;
        }

        public Task AddShipAsync(PlayerShipConfig ship)
        {
            Calls.Add("add ship");
            return ShipGrant?.Task ?? Task.CompletedTask;
        }

        public ItemsConfigData? Items => Config.ItemsConfigData;

        public void AddItemToInventory(Item item) => Calls.Add("item " + item.GetType().Name);

        public void RequestSave() => Calls.Add("save");
    }

    private readonly HeadlessHost _host = new();
    private readonly Grants _grants = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Takes pairs instead of a dictionary, so the order of the package is kept and can be checked.
    /// </summary>
    private List<string> Redeem(params (string Key, string Value)[] package)
    {
        _host.RunUntilDone(new CouponPackageRedeemer(_grants).RedeemCouponPackage(package.Select(p => new KeyValuePair<string, string>(p.Key, p.Value)).ToList()));
        return _grants.Calls;
    }

    /// <summary>
    /// Keys match in any case and several names may lead to one reward, as Crystals and
    /// hardcurrency do. Numbers are read with a point and an exponent and lose their fraction: 12.9
    /// gives 12 and 1e3 gives 1000.
    /// </summary>
    [Theory]
    [InlineData("Crystals", "50", "Crystals 50")]
    [InlineData("hardcurrency", "7", "Crystals 7")]
    [InlineData("SoftCurrency", "12.9", "Credits 12")]
    [InlineData("credits", "1e3", "Credits 1000")]
    [InlineData("xp_pirates", "5", "FactionPirates 5")]
    [InlineData("ammo_mines", "2", "AmmoMines 2")]
    [InlineData("buff_attackspeed", "3", "BuffAttackspeed 3")]
    [InlineData("xp_booser", "600", "faction 600")]
    [InlineData("premium", "3600", "premium 3600")]
    [InlineData("premium_forever", "0", "forever")]
    [InlineData("vip", "1500", "vip 1500")]
    public void Each_key_credits_its_reward(string key, string value, string call) =>
        Assert.Equal([call, "save"], Redeem((key, value)));

    /// <summary>
    /// Some of these are no numbers in the expected notation, such as 1,5 with its comma. Others
    /// parse but are unusable: -1, NaN and 1e12. All six are dropped without a call of amount 0,
    /// and the next entry is still credited.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("1,5")]
    [InlineData("-1")]
    [InlineData("NaN")]
    [InlineData("1e12")]
    public void A_value_that_is_no_usable_number_is_skipped_with_the_warning_and_the_rest_still_counts(string value)
    {
        Assert.Equal(["Credits 10", "save"], Redeem(("crystals", value), ("credits", "10")));
        Assert.Contains("COUPONS - one of the values is not a number => assuming 0", _host.LogMessages(LogType.Warning));
    }

    [Fact]
    public void Experience_gives_each_faction_the_amount_in_order() =>
        Assert.Equal(["FactionMilitary 100", "FactionPirates 100", "FactionScientists 100", "save"], Redeem(("experience", "100")));

    /// <summary>
    /// ship_X is looked up as x and not found. The package goes on after each miss, and the save
    /// still comes at the end.
    /// </summary>
    [Fact]
    public void Ships_and_items_are_looked_up_in_lower_case_and_unknown_ones_are_logged()
    {
        var calls = Redeem(("ship_X", "1"), ("ship_known", "1"), ("item_nothing", "1"), ("unknown_key", "4"));
        Assert.Equal(["find ship x", "find ship known", "add ship", "save"], calls);
        Assert.Contains("COUPON: couldn't find ship with id: x", _host.LogMessages(LogType.Error));
        Assert.Contains("COUPON: couldn't find item with id: nothing", _host.LogMessages(LogType.Error));
    }

    [Fact]
    public void A_weapon_item_is_added_to_the_inventory()
    {
        // The lookup lowers the key, so the test needs a weapon whose id is already in lower case;
        // another one might not be found.
        var weapon = Config.ItemsConfigData.WeaponItems!.WeaponItems!.First(w => w.ItemTemplateId == w.ItemTemplateId.ToLowerInvariant()).ItemTemplateId;
        Assert.Equal(["item WeaponItem", "save"], Redeem(("item_" + weapon, "1")));
        Assert.Contains("COUPON: Adding Weapon with id: " + weapon, _host.LogMessages());
    }

    [Fact]
    public void The_save_waits_for_the_ship_grant_the_package_loop_does_not()
    {
        _grants.ShipGrant = new TaskCompletionSource();
        // Starts the task without waiting, as Redeem would run frames for a ship grant that nobody
        // completes.
        var redeeming = new CouponPackageRedeemer(_grants).RedeemCouponPackage([new("ship_known", "1"), new("credits", "5")]);
        // The credits arrive while the ship grant is still open, and the save is missing so far.
        Assert.Equal(["find ship known", "add ship", "Credits 5"], _grants.Calls);
        Assert.False(redeeming.IsCompleted);
        _grants.ShipGrant.SetResult();
        _host.RunUntilDone(redeeming);
        Assert.Equal("save", _grants.Calls[^1]);
    }
}
