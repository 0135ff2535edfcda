using Drom.Config;
using Drom.Inventory;
using Drom.Player;
using Drom.Weapons;
using Newtonsoft.Json;

namespace Zephrane.Game.Tests.Config;

public class ShopAndItemConfigTests
{
    private static readonly Vellmar.Serialization.JsonSerializer Serializer = new();

    [Theory]
    [InlineData(PurchaseOptions.Credits | PurchaseOptions.Crystals, PurchaseOptions.Crystals, true)]
    [InlineData(PurchaseOptions.Crystals, PurchaseOptions.Credits | PurchaseOptions.Crystals, false)]
    [InlineData(PurchaseOptions.None, PurchaseOptions.None, true)]
    [InlineData(PurchaseOptions.Cash, PurchaseOptions.None, true)]
    [InlineData(PurchaseOptions.None, PurchaseOptions.Cash, false)]
    public void Purchase_options_have_every_bit_of_the_other(PurchaseOptions options, PurchaseOptions other, bool expected) =>
        Assert.Equal(expected, options.Has(other));

    [Theory]
    [InlineData(35, ItemRestriction.ForCrystals, true)]
    [InlineData(35, ItemRestriction.ShipModule, true)]
    [InlineData(35, ItemRestriction.Weapon, false)]
    [InlineData(65535, ItemRestriction.ForCash, true)]
    [InlineData(20, ItemRestriction.ForCredits | ItemRestriction.Weapon, true)]
    [InlineData(0, ItemRestriction.None, true)]
    public void Restrictions_have_every_bit_of_the_other(int restriction, ItemRestriction other, bool expected) =>
        Assert.Equal(expected, ((ItemRestriction)restriction).Has(other));

    private static ItemsConfigData Items(float sell, List<WeaponItemTemplate>? weapons = null) =>
        new(new WeaponItemsConfig(weapons), new ModuleItemsConfig(null, null), new SpecialItemsConfig(null), sell);

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(3f, 1f)]
    public void Sell_multiplier_reads_clamped(float stored, float expected) => Assert.Equal(expected, Items(stored).SellMultiplier);

    private static WeaponItemTemplate Weapon(string id, int tier = 1, PurchaseOptions options = PurchaseOptions.Credits) =>
        new(id, "Singleshot", "Projectile_Shot", tier, false, WeaponParameters.EmptyOffset, new ShopConfig(10, 100, null, null, options));

    [Fact]
    public void Template_look_ups_take_the_first_exact_match_and_absent_lists_find_nothing()
    {
        var first = Weapon("laser_1");
        var items = Items(0.25f, [Weapon("other"), first, Weapon("laser_1")]);
        Assert.Same(first, items.GetWeaponConfigByID("laser_1"));
        Assert.Null(items.GetWeaponConfigByID("Laser_1"));
        Assert.Null(items.GetShipModuleConfigByID("laser_1"));

        var builtIn = ItemsConfigData.GetDefault();
        Assert.Equal(0.25f, builtIn.SellMultiplier);
        Assert.Null(builtIn.WeaponItems!.WeaponItems);
        Assert.Null(builtIn.ModuleItems!.ShipBonusModuleItems);
        Assert.Null(builtIn.SpecialItems!.SpecialItems);
        Assert.Null(builtIn.GetWeaponConfigByID("blaster_starting"));
        Assert.Null(builtIn.GetSpecialConfigByID("bomb_1"));
        Assert.Null(builtIn.GetWeaponModuleConfigByID("x"));

        var noModules = Serializer.Deserialize<ItemsConfigData>("{\"sellMult\": 0.5}");
        Assert.Null(noModules.ModuleItems);
        Assert.Null(noModules.GetShipModuleConfigByID("hull_1"));
    }

    [Fact]
    public void Shop_config_builders()
    {
        var crystals = ShopConfig.FromCrystalPrice(40);
        Assert.Equal((40, (int?)null, PurchaseOptions.Crystals), (crystals.CrystalPrice, crystals.CreditPrice, crystals.PurchaseOptions));
        var credits = ShopConfig.FromCreditPrice(30, 1750, "health amount < 10");
        Assert.Equal((30, 1750, "health amount < 10", (string?)null, PurchaseOptions.Credits),
            (credits.CrystalPrice, credits.CreditPrice, credits.ShopRequirement, credits.PurchaseRequirement, credits.PurchaseOptions));
    }

    [Theory]
    [InlineData(130, 0.25f, 98)]
    [InlineData(90, 0.25f, 68)]
    [InlineData(100, 0.25f, 75)]
    [InlineData(100, 0f, 100)]
    public void Crystal_offers_round_the_reduced_price_halves_to_even(int price, float reduction, int expected)
    {
        var target = new ShopConfig(price, 5000, "system >= 3", "faction pirates >= 2", PurchaseOptions.Crystals | PurchaseOptions.Credits);
        var offer = SpecialOfferConfig.ForCrystalItem(OfferTargetType.Weapon, "gaussgun_2", 2f, reduction, target);
        Assert.Equal(("gaussgun_2_offer", "gaussgun_2", OfferTargetType.Weapon, 0), (offer.ItemId, offer.TargetID, offer.TargetType, offer.Tier));
        Assert.Equal(expected, offer.ShopConfig.CrystalPrice);
        Assert.Equal(((int?)null, "system >= 3", (string?)null, PurchaseOptions.Crystals),
            (offer.ShopConfig.CreditPrice, offer.ShopConfig.ShopRequirement, offer.ShopConfig.PurchaseRequirement, offer.ShopConfig.PurchaseOptions));
        // A target without a crystal price cannot be offered for crystals.
        Assert.Throws<ArgumentException>(() => SpecialOfferConfig.ForCrystalItem(OfferTargetType.Weapon, "x", 1f, 0f, new ShopConfig(null, 1, null, null, PurchaseOptions.Credits)));
    }

    private static PlayerShipConfig Ship(string id, int tier, PurchaseOptions options) =>
        new(id, tier, "Ship", ShipClass.Fighter, PlayerShipParameters.EmptyOffset, [], 1, false, new ShopConfig(null, 100, null, null, options));

    private static SpecialItemTemplate Special(int tier = 1) =>
        new("bomb_2", tier, new SpecialParameters(ActionModuleType.Bomb, 1, 1f, 1f, "p", 1f, 1), new ShopConfig(null, 100, null, null, PurchaseOptions.Credits));

    public static TheoryData<ShopInventorySlot, IItemConfig, bool> Slots => new()
    {
        { ShopInventorySlot.ForItemID("hull_1$2"), new ShipBonusModuleItemTemplate("hull_1$2", 3, PlayerShipParameters.EmptyOffset, null), true },
        { ShopInventorySlot.ForItemID("hull_1$2"), new ShipBonusModuleItemTemplate("hull_1$2", 6, PlayerShipParameters.EmptyOffset, null), false },
        { ShopInventorySlot.ForItemID("hull_1$2"), new ShipBonusModuleItemTemplate("hull_1", 3, PlayerShipParameters.EmptyOffset, null), false },
        { new ShopInventorySlot((ItemRestriction)20, 1, 5, false, null), Weapon("w", options: PurchaseOptions.Credits), true },
        { new ShopInventorySlot((ItemRestriction)20, 1, 5, false, null), Weapon("w", options: PurchaseOptions.Crystals), false },
        { new ShopInventorySlot((ItemRestriction)20, 1, 5, false, null), Special(), false },
        { new ShopInventorySlot(ItemRestriction.ForCash, 1, 5, false, null), Ship("fighter_2", 2, PurchaseOptions.Cash), true },
        { new ShopInventorySlot(ItemRestriction.ForCash, 1, 5, false, null), Ship("fighter_2", 2, PurchaseOptions.Credits), false },
        { new ShopInventorySlot(ItemRestriction.ForCredits, 1, 5, false, null), Ship("fighter_2", 2, PurchaseOptions.Credits), true },
        { new ShopInventorySlot(ItemRestriction.Special, 3, 3, false, null), Special(3), true },
        { new ShopInventorySlot(ItemRestriction.Special, 3, 3, false, null), Special(4), false },
        { new ShopInventorySlot(ItemRestriction.Any, 1, 5, false, null), Special(0), false },
        { new ShopInventorySlot(ItemRestriction.Weapon, 1, 5, false, "projectile_blaster_1"), Weapon("projectile_blaster_1"), true },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void Slot_acceptance_rules(ShopInventorySlot slot, IItemConfig entry, bool expected) => Assert.Equal(expected, slot.Accepts(entry));

    [Theory]
    [InlineData(13.5, 12, 18)]
    [InlineData(0, 0, 6)]
    [InlineData(23.99, 18, 24)]
    [InlineData(6, 6, 12)]
    public void Refresh_grid_of_the_built_in_shop(double hour, double current, double next)
    {
        var shop = ShopConfigData.GetDefault();
        const double midnight = 1_700_000_000;
        Assert.Equal(midnight + current * 3600, shop.GetCurrentRefreshTime(midnight + hour * 3600, midnight), 6);
        Assert.Equal(midnight + next * 3600, shop.GetNextRefreshTime(midnight + hour * 3600, midnight), 6);
    }

    [Fact]
    public void Refresh_grid_with_an_offset_holds_the_current_time()
    {
        var text = "{\"refreshOffset\": 3600, \"refreshInterval\": 21600}";
        var shop = Serializer.Deserialize<ShopConfigData>(text);
        // At 02:00 with the grid starting at 01:00 the cell is 01:00..07:00.
        Assert.Equal(3600, shop.GetCurrentRefreshTime(7200, 0));
        Assert.Equal(25200, shop.GetNextRefreshTime(7200, 0));
        // Before the day's first refresh the cell began the evening before.
        Assert.Equal(3600 - 21600, shop.GetCurrentRefreshTime(1800, 0));
    }

    [Fact]
    public void Built_in_shop_scalars_and_layouts()
    {
        var shop = ShopConfigData.GetDefault();
        Assert.Equal((0d, 21600d, 25, 10f, 0.00741f, 0.1f, 3),
            (shop.RefreshOffsetFromMidnight, shop.RefreshInterval, shop.RefreshCost, shop.DefaultCrystalsToCreditsRatio, shop.SecondsPerCreditRepairValue, shop.ShipRepairCostMultiplier, shop.AmmunitionPerSpecialWeapon));
        Assert.Equal([86400, 259200, 432000, 604800], shop.RecurringOfferDurations);
        Assert.Null(shop.CreditsPerTierRepairValue);
        Assert.Equal(27, (int)Math.Ceiling(3600 * shop.SecondsPerCreditRepairValue));
        Assert.Equal(1, (int)Math.Ceiling(1 * shop.SecondsPerCreditRepairValue));

        var layouts = shop.InventoryLayouts;
        Assert.Equal([9, 23, 24], layouts.Select(l => l.ShipInventorySlots.Count + l.WeaponInventorySlots.Count + l.ModuleInventorySlots.Count));
        Assert.Equal([null, "tutorial >= 4000", "tutorial >= 4000; system <= 4"], layouts.Select(l => l.ShopRequirements));
        Assert.All(layouts, l => Assert.Equal([16, 32, 64], l.ShipInventorySlots.Select(s => (int)s.Restriction)));
        Assert.All(layouts.SelectMany(l => l.ShipInventorySlots.Concat(l.WeaponInventorySlots).Concat(l.ModuleInventorySlots)),
            s => Assert.Equal((1, 5, false), (s.ValueRange.MinValue, s.ValueRange.MaxValue, s.ForcePremium)));
        var starter = Assert.Single(layouts[0].WeaponInventorySlots);
        Assert.Equal((ItemRestriction.Weapon, "projectile_blaster_1"), (starter.Restriction, starter.ItemID));
        Assert.All(layouts[0].ModuleInventorySlots, s => Assert.Equal(ItemRestriction.Any, s.Restriction));
        Assert.Equal([20, 20, 20, 20, 20, 36, 36, 36, 8, 8], layouts[1].WeaponInventorySlots.Select(s => (int)s.Restriction));
        Assert.Equal([19, 19, 19, 19, 19, 19, 35, 35, 35, 35], layouts[1].ModuleInventorySlots.Select(s => (int)s.Restriction));
        Assert.Equal([65535, 65535, 19, 19, 19, 19, 19, 35, 35, 35, 35], layouts[2].ModuleInventorySlots.Select(s => (int)s.Restriction));
        Assert.Equal(["hull_1$2", "shield_1$2"], layouts[2].ModuleInventorySlots.Take(2).Select(s => s.ItemID));
        Assert.Equal(AmmunitionConfig.GetDefault().CreditPrices, shop.AmmunitionConfig.CreditPrices);
    }

    [Fact]
    public void Built_in_packs_bundles_and_offers()
    {
        var shop = ShopConfigData.GetDefault();
        var packs = shop.CurrencyPackConfigs;
        Assert.Equal(["offer1_crystals", "offer2_crystals", "offer3_crystals", "offer4_crystals", "offer5_crystals"], packs.Select(p => p.ItemId));
        Assert.Equal([0, 1, 2, 3, 4], packs.Select(p => p.Tier));
        Assert.Equal((16000, 9600, 25600), (packs[^1].CurrencyAmount, packs[^1].CurrencyBonusAmount, packs[^1].VIPPoints));
        Assert.All(packs, p => Assert.Equal((CurrencyType.Crystals, PurchaseOptions.Cash, (int?)null, (int?)null),
            (p.Type, p.ShopConfig.PurchaseOptions, p.ShopConfig.CrystalPrice, p.ShopConfig.CreditPrice)));

        var bundles = shop.BundleConfigs;
        Assert.Equal(14, bundles.Count);
        Assert.Equal(("offer_starter_pack", "equipment_bundle_a_4"), (bundles[0].ItemId, bundles[^1].ItemId));
        Assert.Equal([BundleItemType.Ship, BundleItemType.Weapon, BundleItemType.ShipModule, BundleItemType.SuperWeapon], bundles[0].BundleItems.Select(i => i.BundleItemType));
        Assert.Equal(["fighter_2", "laser_blaster_2", "charger_2", "missilelauncher_1"], bundles[0].BundleItems.Select(i => i.ItemID));
        Assert.Equal(9, bundles[0].BundleExtras.Count);
        Assert.Equal((BundleExtra.VIPPoints, 800), (bundles[0].BundleExtras[^1].Extra, bundles[0].BundleExtras[^1].Amount));
        Assert.Equal((BundleExtra.AdFreeTime, 259200), (bundles[1].BundleExtras[2].Extra, bundles[1].BundleExtras[2].Amount));
        Assert.Equal([BundleExtra.Crystals, BundleExtra.MissionBoosterDamage, BundleExtra.MissionBoosterFireRate, BundleExtra.MissionBoosterHealth, BundleExtra.MissionBoosterShield, BundleExtra.AdFreeTime, BundleExtra.VIPPoints],
            bundles[5].BundleExtras.Select(e => e.Extra));
        Assert.Equal(13, bundles[^1].BundleItems.Count);
        Assert.Equal(("he_rounds_4", 1600), (bundles[^1].BundleItems[^1].ItemID, bundles[^1].BundleExtras[^1].Amount));
        Assert.All(bundles, b => Assert.Equal((0, PurchaseOptions.Cash), (b.Tier, b.ShopConfig.PurchaseOptions)));

        var misc = shop.MiscPackConfigs;
        Assert.Equal(27, misc.Count);
        Assert.Equal(("offer1_premiumtime", "offer3_factiontime"), (misc[0].ItemId, misc[^1].ItemId));
        Assert.Equal((0, true, 3840, MiscType.PremiumTime), (misc[2].TimeAmount, misc[2].IsForever, misc[2].VIPPoints, misc[2].Type));
        Assert.Equal((MiscType.FactionTime, 2592000, 2400), (misc[^1].Type, misc[^1].TimeAmount, misc[^1].ShopConfig.CrystalPrice));
        Assert.Equal([BuffType.AtkSpeed, BuffType.Health, BuffType.Shield, BuffType.Damage], misc[23].Buffs.Keys);
        Assert.All(misc, m => Assert.Equal((0, (int?)null), (m.Tier, m.CreditValue)));

        var offers = shop.SpecialOffers;
        Assert.Equal(17, offers.Count);
        Assert.Equal(("offer_starter_pack_offer", "hidden"), (offers[0].ItemId, offers[0].ShopConfig.ShopRequirement));
        Assert.Equal(("offer3_premiumtime_offer", OfferTargetType.MiscPack, (string?)null), (offers[^1].ItemId, offers[^1].TargetType, offers[^1].ShopConfig.ShopRequirement));
        Assert.Equal("system >= 10; system <= 21;", offers[7].ShopConfig.ShopRequirement);
        Assert.All(offers, o => Assert.Equal((o.TargetID + "_offer", 1f, 0f, PurchaseOptions.Cash), (o.ItemId, o.SelectionWeight, o.PriceReductionPercent, o.ShopConfig.PurchaseOptions)));
        Assert.All(offers.Take(14), o => Assert.Contains(bundles, b => b.ItemId == o.TargetID));

        Assert.Equal(["offer_starter_pack_offer", "offer_starter_pack_big_offer", "special_pack_federation_offer", "special_pack_pirates_offer", "special_pack_technocrats_offer"],
            shop.InitialSpecialOfferDurations.Keys);
        Assert.All(shop.InitialSpecialOfferDurations.Values, d => Assert.Equal(86400, d));
    }

    [Theory]
    [InlineData("offer_credits_buffhealth", "health")]
    [InlineData("offer_credits_buffatkspeed", "atkspeed")]
    public void Credit_buff_packs_sharing_an_id_have_windows_that_do_not_overlap(string id, string key)
    {
        var packs = ShopConfigData.GetDefault().MiscPackConfigs.Where(p => p.ItemId == id).ToList();
        Assert.Equal(4, packs.Count);
        Assert.Equal(4, packs.Distinct().Count());
        Assert.Equal([100, 1750, 60000, 1080000], packs.Select(p => p.ShopConfig.CreditPrice!.Value));
        Assert.All(packs, p => Assert.Equal((30, PurchaseOptions.Credits, 1), (p.ShopConfig.CrystalPrice!.Value, p.ShopConfig.PurchaseOptions, p.Buffs.Values.Single())));
        Assert.Equal(
            [key + " amount < 10", key + " amount >= 10; " + key + " amount < 20", key + " amount >= 20; " + key + " amount < 30", key + " amount >= 30"],
            packs.Select(p => p.ShopConfig.ShopRequirement));

        // Evaluate the windows for every purchase count: exactly one pack is on offer.
        static bool Holds(string requirement, int count) => requirement.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).All(c =>
        {
            var parts = c.Split(' ');
            var bound = int.Parse(parts[3], System.Globalization.CultureInfo.InvariantCulture);
            return parts[2] == "<" ? count < bound : count >= bound;
        });
        for (var count = 0; count < 45; count++) Assert.Single(packs, p => Holds(p.ShopConfig.ShopRequirement!, count));
    }

    [Fact]
    public void A_misc_pack_built_with_a_value_reports_tier_zero()
    {
        var pack = new MiscPack("p", 7, MiscType.Buff, new Dictionary<BuffType, int>(), 0, false, 0, ShopConfig.FromCrystalPrice(1));
        Assert.Equal(0, pack.Tier);
    }

    [Fact]
    public void Bundle_extras_read_back_from_their_document_form()
    {
        var text = "{\"id\":\"b\",\"items\":[{\"type\":4,\"id\":\"laser_4\"}],\"extras\":[{\"extra\":9,\"amount\":604800},{\"extra\":1,\"amount\":5}],\"shop\":{\"opt\":4}}";
        var bundle = Serializer.Deserialize<BundleConfig>(text);
        Assert.Equal([(BundleExtra.AdFreeTime, 604800), (BundleExtra.Crystals, 5)], bundle.BundleExtras.Select(e => (e.Extra, e.Amount)));
        Assert.Equal((BundleItemType.SuperWeapon, "laser_4"), (bundle.BundleItems[0].BundleItemType, bundle.BundleItems[0].ItemID));
        Assert.Equal(PurchaseOptions.Cash, bundle.ShopConfig.PurchaseOptions);
    }
}
