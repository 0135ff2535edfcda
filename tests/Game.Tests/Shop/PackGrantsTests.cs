/*
 * Tests what a shop purchase hands over: ammunition, buffs, time, VIP points, bundle contents and
 * ad rewards. A test funds the currencies, builds a shop item, runs it through Buy and then
 * compares balances with what the bed's Grants recorded (Items, Ships, BuiltShips and the strings
 * in Calls). Only the time packs skip payment and go straight to ReceiveShopItemAsync. The tests
 * share state through one ShopBed, so balances must be read before the purchase whenever the
 * expectation is relative.
 */
using Drom.Config;
using Drom.Inventory;
using Drom.SaveLoad;
using Drom.Shop;

namespace Zephrane.Game.Tests.Shop;

public sealed class PackGrantsTests : IDisposable
{
    private readonly ShopBed _bed = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so balances and recorded grants start
    /// afresh. ShipsFrom is set here, before a test can buy anything.
    /// </summary>
    public PackGrantsTests() => _bed.Grants.ShipsFrom = _bed.Bed;

    public void Dispose() => _bed.Dispose();

    private ShopManager Shop => _bed.Shop;
    private CurrencyViewModel Currency => _bed.Currency;

    /// <summary>
    /// Blocks until the asynchronous purchase has finished, so the assertions that follow see its
    /// final state.
    /// </summary>
    private PurchaseResult Buy(IShopItem item, PurchaseOptions option) => _bed.Bed.Log.Host.RunUntilDone(Shop.PurchaseAsync(item, option));

    /// <summary>
    /// Takes the first pack with this id that also meets the optional condition; First throws when
    /// none does, so a renamed pack fails here and not in an assertion.
    /// </summary>
    private MiscPackShopItem Misc(string id, Func<MiscPack, bool>? which = null) =>
        Shop.GetItemInstance(Shop.AllMiscPacks.First(p => p.ItemId == id && (which?.Invoke(p) ?? true)));

    [Fact]
    public void A_special_weapon_bought_alone_brings_its_ammunition_but_not_inside_a_bundle()
    {
        // Both purchases draw on these 11 crystals: the bundle costs 1, which leaves 10 for the
        // special weapon.
        Currency.AddCrystals(11);
        var before = Currency.Ammunition[ActionModuleType.Bomb];
        using var special = Shop.GetItemInstance(_bed.Bed.Config.ItemsConfigData.GetSpecialConfigByID("bomb_1")!);
        Assert.Equal(PurchaseResult.Completed, Buy(special, PurchaseOptions.Crystals));
        Assert.Equal(before + _bed.Bed.Config.ShopConfigData.AmmunitionPerSpecialWeapon, Currency.Ammunition[ActionModuleType.Bomb]);

        using var bundle = Shop.GetItemInstance(new BundleConfig("b", [BundleItem.SuperWeapon("bomb_1")], [], ShopConfig.FromCrystalPrice(1)));
        Assert.Equal(PurchaseResult.Completed, Buy(bundle, PurchaseOptions.Crystals));
        // Since the amount after the first purchase was before + AmmunitionPerSpecialWeapon, this
        // holds only if that setting is 3 and the bundle added nothing.
        Assert.Equal(before + 3, Currency.Ammunition[ActionModuleType.Bomb]);
        // The weapon itself arrives both times, once per purchase; only the ammunition differs.
        Assert.Equal(2, _bed.Grants.Items.Count(i => i.ItemTemplateID == "bomb_1"));
    }

    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(9, 10, true)]
    public void A_credit_buff_pack_counts_one_purchase_and_says_so_when_its_price_step_ends(int boughtBefore, int boughtAfter, bool scarce)
    {
        // Seeding the counter stands in for earlier purchases: from 9 the next one makes 10 and
        // "scarce" is recorded, while from 0 it makes 1 and nothing is.
        _bed.Bed.Save.ShopSaveData.BuyAmountCreditBuffs[BuffType.Health] = boughtBefore;
        Currency.AddCredits(100);
        var buffs = Currency.Buffs[BuffType.Health];
        // The id alone does not settle which pack is meant, so the price condition selects the one
        // that the 100 credits pay for exactly.
        using var pack = Misc("offer_credits_buffhealth", p => p.ShopConfig.CreditPrice == 100);

        Assert.Equal(PurchaseResult.Completed, Buy(pack, PurchaseOptions.Credits));

        Assert.Equal(buffs + 1, Currency.Buffs[BuffType.Health]);
        Assert.Equal(boughtAfter, _bed.Bed.Save.ShopSaveData.BuyAmountCreditBuffs[BuffType.Health]);
        Assert.Equal(scarce, _bed.Grants.Calls.Contains("scarce"));
    }

    [Fact]
    public void A_crystal_buff_pack_leaves_the_credit_counters_alone()
    {
        Currency.AddCrystals(300);
        using var pack = Misc("offer_allbuffs_small");
        var before = CurrencyViewModel.CurrencyBuffs.ToDictionary(b => b, b => Currency.Buffs[b]);

        Assert.Equal(PurchaseResult.Completed, Buy(pack, PurchaseOptions.Crystals));

        Assert.All(CurrencyViewModel.CurrencyBuffs, b => Assert.Equal(before[b] + 5, Currency.Buffs[b]));
        // Empty is stricter than zero: a crystal purchase may not even create an entry for a buff
        // type.
        Assert.Empty(_bed.Bed.Save.ShopSaveData.BuyAmountCreditBuffs);
        Assert.DoesNotContain("scarce", _bed.Grants.Calls);
    }

    [Theory]
    [InlineData("offer2_premiumtime", "premium 2592000", 1080)]
    [InlineData("offer3_premiumtime", "premium 0 forever", 3840)]
    [InlineData("offer1_factiontime", "faction 86400", 0)]
    public void Time_packs_extend_their_time_and_add_their_vip_points(string id, string call, int vip)
    {
        using var pack = Misc(id);
        // Receiving the item directly needs no funds, so the VIP points asserted below come from
        // the grant and not from a payment.
        _bed.Bed.Log.Host.RunUntilDone(Shop.ReceiveShopItemAsync(pack));
        Assert.Equal([call], _bed.Grants.Calls);
        Assert.Equal(vip, Currency.VIPPoints.CurrentValue);
    }

    [Fact]
    public void A_bundle_equips_what_follows_its_ship_and_grants_its_extras_in_order()
    {
        Currency.AddCrystals(1);
        // Order matters here: blaster_2 stands before the ship and must stay unequipped, while the
        // three items after it must land in the ship's slots.
        var config = new BundleConfig("pack",
            [BundleItem.Weapon("blaster_2"), BundleItem.Ship("fighter"), BundleItem.Weapon("cannon_t2"), BundleItem.SuperWeapon("mines_1"), BundleItem.ShipModule("hull_20")],
            [new BundleExtraAmount(BundleExtra.Crystals, 5), new BundleExtraAmount(BundleExtra.AdFreeTime, 3600), new BundleExtraAmount(BundleExtra.MissionBoosterHealth, 2)],
            ShopConfig.FromCrystalPrice(1));
        using var bundle = Shop.GetItemInstance(config);
        var health = Currency.Buffs[BuffType.Health];

        Assert.Equal(PurchaseResult.Completed, Buy(bundle, PurchaseOptions.Crystals));

        // The ship is missing from this list because it is checked through BuiltShips; the other
        // items must appear in bundle order.
        Assert.Equal(["blaster_2", "cannon_t2", "mines_1", "hull_20"], _bed.Grants.Items.Select(i => i.ItemTemplateID));
        var ship = Assert.Single(_bed.Grants.BuiltShips);
        var equipped = ship.SlotViewModels.Where(s => !s.IsEmpty).Select(s => s.SlotConfigData.Id + "=" + s.Equipment.ItemTemplateID).ToList();
        Assert.Contains("f_w2=cannon_t2", equipped);
        Assert.Contains("f_s1=mines_1", equipped);
        Assert.Contains("f_m1=hull_20", equipped);
        Assert.DoesNotContain(equipped, e => e.EndsWith("=blaster_2", StringComparison.Ordinal));
        // 1 crystal added, 1 paid and 5 granted as an extra leave 5.
        Assert.Equal(5, Currency.Crystals.CurrentValue);
        Assert.Equal(health + 2, Currency.Buffs[BuffType.Health]);
        // Of the three extras only the ad-free time shows up in Calls; crystals and boosters are
        // visible in the balances above.
        Assert.Equal(["premium 3600"], _bed.Grants.Calls);
    }

    public static TheoryData<string, BundleItem[]> Unresolved => new()
    {
        // The starter ship has no empty weapon slot for the weapon that follows it.
        { "no empty slot", [BundleItem.Ship("default"), BundleItem.Weapon("blaster_2")] },
        { "unknown weapon", [BundleItem.Weapon("no_such_gun")] },
        { "unknown ship", [BundleItem.Ship("no_such_ship")] },
    };

    [Theory]
    [MemberData(nameof(Unresolved))]
    public void A_bundle_that_cannot_be_granted_whole_takes_nothing(string because, BundleItem[] items)
    {
        Currency.AddCrystals(1);
        // The 50 credits are there to expose a partial grant: were the extras paid out despite the
        // unresolvable item, the credit balance would no longer be 0.
        using var bundle = Shop.GetItemInstance(new BundleConfig("pack", [.. items], [new BundleExtraAmount(BundleExtra.Credits, 50)], ShopConfig.FromCrystalPrice(1)));

        // Assert.True is used because it accepts a message, so a failure names the case.
        Assert.True(PurchaseResult.Error == Buy(bundle, PurchaseOptions.Crystals), because);

        Assert.Equal((1, 0), (Currency.Crystals.CurrentValue, Currency.Credits.CurrentValue));
        Assert.Empty(_bed.Grants.Items);
        Assert.Empty(_bed.Grants.Ships);
    }

    [Theory]
    [InlineData(true, PurchaseOptions.Crystals, 0, 0, 2)]
    [InlineData(false, PurchaseOptions.Crystals, 0, 5, 0)]
    // An aborted ad gives back what was paid, in the currency paid: credits here, not crystals.
    [InlineData(false, PurchaseOptions.Credits, 100, 0, 0)]
    public void A_buff_by_ad_grants_once_watched_and_refunds_the_price_paid_when_aborted(bool watched, PurchaseOptions option, int credits, int crystals, int buffs)
    {
        // Only the paying currency is funded, with exactly the price. After an aborted credit
        // purchase the balances must read 100 credits and 0 crystals, so a refund in the wrong
        // currency cannot pass.
        Currency.AddCrystals(option == PurchaseOptions.Crystals ? 5 : 0);
        Currency.AddCredits(option == PurchaseOptions.Credits ? 100 : 0);
        _bed.Grants.AdWatched = watched;
        var before = Currency.Buffs[BuffType.Health];
        using var entry = new BuffAdConsumableShopItem(
            new BuffAdConsumableTemplate("ad_health", false, BuffType.Health, 2, "buff_ad", new ShopConfig(5, 100, null, null, PurchaseOptions.Credits | PurchaseOptions.Crystals)), Shop);

        // Completed is expected for the aborted ad too, so the result does not tell the two
        // outcomes apart; the balances and Calls do.
        Assert.Equal(PurchaseResult.Completed, Buy(entry, option));

        Assert.Equal((credits, crystals, before + buffs), (Currency.Credits.CurrentValue, Currency.Crystals.CurrentValue, Currency.Buffs[BuffType.Health]));
        Assert.Equal(watched ? ["ad", "recorded buff_ad"] : ["ad"], _bed.Grants.Calls);
        // An aborted ad is the player's choice, not a failed grant.
        Assert.DoesNotContain(_bed.Bed.Log.Host.LogMessages(), m => m.Contains("Granting failed", StringComparison.Ordinal));
    }
}
