namespace Drom.Config;

public sealed partial class ShopConfigData
{
    private const int Day = 86400;

    /// <summary>The built-in shop: 3 layouts, 5 currency packs, 14 bundles, 27 misc packs and 17 special offers.</summary>
    public static ShopConfigData GetDefault() => new(
        refreshCost: 25,
        defaultCrystalsToCreditsRatio: 10f,
        secondsPerCreditRepairValue: 0.00741f,
        shipRepairCostMultiplier: 0.1f,
        ammunitionPerSpecialWeapon: 3,
        refreshOffsetFromMidnight: 0d,
        refreshInterval: 21600d,
        inventoryLayouts: DefaultLayouts(),
        currencyPackConfigs: DefaultCurrencyPacks(),
        bundleConfigs: DefaultBundles(),
        miscPackConfigs: DefaultMiscPacks(),
        ammunitionConfig: AmmunitionConfig.GetDefault(),
        specialOffers: DefaultSpecialOffers(),
        initialSpecialOfferDurations: new Dictionary<string, int>
        {
            ["offer_starter_pack_offer"] = Days(1),
            ["offer_starter_pack_big_offer"] = Days(1),
            ["special_pack_federation_offer"] = Days(1),
            ["special_pack_pirates_offer"] = Days(1),
            ["special_pack_technocrats_offer"] = Days(1),
        },
        recurringOfferDurations: [Days(1), Days(3), Days(5), Days(7)]);

    private static int Days(double days) => (int)Math.Round(days * Day);

    private static ShopConfig Cash() => new(null, null, null, null, PurchaseOptions.Cash);

    private static ShopInventorySlot Slot(ItemRestriction restriction, string? itemId = null) => new(restriction, 1, 5, false, itemId);

    private static IEnumerable<ShopInventorySlot> Slots(int count, ItemRestriction restriction) =>
        Enumerable.Range(0, count).Select(_ => Slot(restriction));

    private static List<ShopInventorySlot> ShipSlots() =>
        [Slot(ItemRestriction.ForCredits), Slot(ItemRestriction.ForCrystals), Slot(ItemRestriction.ForCash)];

    private static List<ShopInventorySlot> WeaponSlots() =>
    [
        .. Slots(5, ItemRestriction.ForCredits | ItemRestriction.Weapon),
        .. Slots(3, ItemRestriction.ForCrystals | ItemRestriction.Weapon),
        .. Slots(2, ItemRestriction.Special),
    ];

    private static List<ShopInventoryLayout> DefaultLayouts()
    {
        const ItemRestriction creditModules = ItemRestriction.ForCredits | ItemRestriction.WeaponModule | ItemRestriction.ShipModule;
        const ItemRestriction crystalModules = ItemRestriction.ForCrystals | ItemRestriction.WeaponModule | ItemRestriction.ShipModule;
        return
        [
            // Until the tutorial's second mission: the starter weapon and any five modules.
            new ShopInventoryLayout(null, ShipSlots(), [Slot(ItemRestriction.Weapon, "projectile_blaster_1")], [.. Slots(5, ItemRestriction.Any)]),
            new ShopInventoryLayout("tutorial >= 4000", ShipSlots(), WeaponSlots(), [.. Slots(6, creditModules), .. Slots(4, crystalModules)]),
            new ShopInventoryLayout("tutorial >= 4000; system <= 4", ShipSlots(), WeaponSlots(),
                [Slot(ItemRestriction.Any, "hull_1$2"), Slot(ItemRestriction.Any, "shield_1$2"), .. Slots(5, creditModules), .. Slots(4, crystalModules)]),
        ];
    }

    private static List<CurrencyPack> DefaultCurrencyPacks() =>
    [
        new("offer1_crystals", 0, CurrencyType.Crystals, 800, 0, 800, Cash()),
        new("offer2_crystals", 1, CurrencyType.Crystals, 1600, 0, 1600, Cash()),
        new("offer3_crystals", 2, CurrencyType.Crystals, 3200, 640, 3840, Cash()),
        new("offer4_crystals", 3, CurrencyType.Crystals, 8000, 3200, 11200, Cash()),
        new("offer5_crystals", 4, CurrencyType.Crystals, 16000, 9600, 25600, Cash()),
    ];

    private static BundleExtraAmount X(BundleExtra extra, int amount) => new(extra, amount);

    // The four mission boosters every ship bundle carries, in their order.
    private static BundleExtraAmount[] Boosters(int amount) =>
    [
        X(BundleExtra.MissionBoosterDamage, amount), X(BundleExtra.MissionBoosterFireRate, amount),
        X(BundleExtra.MissionBoosterHealth, amount), X(BundleExtra.MissionBoosterShield, amount),
    ];

    private static BundleConfig Bundle(string id, List<BundleItem> items, List<BundleExtraAmount> extras) => new(id, items, extras, Cash());

    private static List<BundleConfig> DefaultBundles()
    {
        const int threeDays = 259200;
        const int sevenDays = 604800;
        return
        [
            Bundle("offer_starter_pack",
                [BundleItem.Ship("fighter_2"), BundleItem.Weapon("laser_blaster_2"), BundleItem.ShipModule("charger_2"), BundleItem.SuperWeapon("missilelauncher_1")],
                [X(BundleExtra.AmmoLaser, 10), X(BundleExtra.AmmoMines, 10), X(BundleExtra.AmmoBomb, 10), X(BundleExtra.AmmoSwords, 10), X(BundleExtra.AmmoShield, 10),
                    X(BundleExtra.AmmoMissiles, 10), X(BundleExtra.Crystals, 100), X(BundleExtra.Credits, 200), X(BundleExtra.VIPPoints, 800)]),
            Bundle("offer_starter_pack_big",
                [BundleItem.Ship("destroyer_2"), BundleItem.Weapon("plasmathrower_2"), BundleItem.ShipModule("cache_2")],
                [X(BundleExtra.Crystals, 2400), X(BundleExtra.Credits, 500), X(BundleExtra.AdFreeTime, threeDays), X(BundleExtra.VIPPoints, 3200)]),
            Bundle("special_pack_federation",
                [BundleItem.Ship("glasscannon_3"), BundleItem.Weapon("tacticalnuke_3"), BundleItem.Weapon("nuclear_rocketlauncher_3"), BundleItem.ShipModule("superarmor_1"),
                    BundleItem.ShipModule("magnet_thrusters_3"), BundleItem.SuperWeapon("shield_3")],
                [X(BundleExtra.AmmoShield, 10), X(BundleExtra.Crystals, 800), X(BundleExtra.Credits, 2000), X(BundleExtra.AdFreeTime, sevenDays), X(BundleExtra.VIPPoints, 4800)]),
            Bundle("special_pack_pirates",
                [BundleItem.Ship("destroyer_4"), BundleItem.Weapon("stinger_4"), BundleItem.Weapon("plasma_piercer_4"), BundleItem.WeaponModule("reinforced_round_4"),
                    BundleItem.ShipModule("defensematrix_2"), BundleItem.ShipModule("plasma_4"), BundleItem.SuperWeapon("missilelauncher_4")],
                [X(BundleExtra.AmmoMissiles, 10), X(BundleExtra.Crystals, 1200), X(BundleExtra.Credits, 50000), X(BundleExtra.AdFreeTime, sevenDays), X(BundleExtra.VIPPoints, 7600)]),
            Bundle("special_pack_technocrats",
                [BundleItem.Ship("alienship_4"), BundleItem.Weapon("minigun_4"), BundleItem.Weapon("laserminigun_4"), BundleItem.WeaponModule("phoenix_rounds_4"),
                    BundleItem.ShipModule("bionic_regerator_2"), BundleItem.ShipModule("hull_cache_4"), BundleItem.SuperWeapon("laser_4")],
                [X(BundleExtra.AmmoLaser, 10), X(BundleExtra.Crystals, 1200), X(BundleExtra.Credits, 1000000), X(BundleExtra.AdFreeTime, sevenDays), X(BundleExtra.VIPPoints, 7600)]),
            Bundle("ship_bundle_a_2",
                [BundleItem.Ship("destroyer_2"), BundleItem.Weapon("plasmathrower_2"), BundleItem.WeaponModule("repeater_2")],
                [X(BundleExtra.Crystals, 400), .. Boosters(4), X(BundleExtra.AdFreeTime, sevenDays), X(BundleExtra.VIPPoints, 1680)]),
            Bundle("ship_bundle_b_2",
                [BundleItem.Ship("glasscannon_2"), BundleItem.Weapon("gaussgun_2"), BundleItem.Weapon("plasma_stormgun_2"), BundleItem.ShipModule("projectiles_2"),
                    BundleItem.ShipModule("plasma_2"), BundleItem.WeaponModule("he_rounds_2")],
                [X(BundleExtra.Crystals, 700), .. Boosters(4), X(BundleExtra.AdFreeTime, sevenDays), X(BundleExtra.VIPPoints, 2100)]),
            Bundle("ship_bundle_a_3",
                [BundleItem.Ship("glasscannon_3"), BundleItem.Weapon("tacticalnuke_3"), BundleItem.WeaponModule("repeater_3")],
                [X(BundleExtra.Crystals, 700), .. Boosters(4), X(BundleExtra.AdFreeTime, sevenDays), X(BundleExtra.VIPPoints, 2500)]),
            Bundle("ship_bundle_b_3",
                [BundleItem.Ship("destroyer_3"), BundleItem.Weapon("laserminigun_3"), BundleItem.Weapon("plasma_rocketlauncher_3"), BundleItem.ShipModule("nuclear_3"),
                    BundleItem.ShipModule("plasma_3"), BundleItem.WeaponModule("hc_rounds_3")],
                [X(BundleExtra.Crystals, 1100), .. Boosters(4), X(BundleExtra.AdFreeTime, sevenDays), X(BundleExtra.VIPPoints, 3000)]),
            Bundle("ship_bundle_a_4",
                [BundleItem.Ship("fighter_4"), BundleItem.Weapon("laserminigun_4"), BundleItem.WeaponModule("hc_rounds_4")],
                [X(BundleExtra.Crystals, 700), .. Boosters(4), X(BundleExtra.AdFreeTime, sevenDays), X(BundleExtra.VIPPoints, 3600)]),
            Bundle("ship_bundle_b_4",
                [BundleItem.Ship("transporter_4"), BundleItem.Weapon("plasmathrower_4"), BundleItem.Weapon("laser_stormgun_4"), BundleItem.ShipModule("laser_4"),
                    BundleItem.ShipModule("projectiles_4"), BundleItem.WeaponModule("repeater_4")],
                [X(BundleExtra.Crystals, 1100), .. Boosters(4), X(BundleExtra.AdFreeTime, sevenDays), X(BundleExtra.VIPPoints, 4100)]),
            Bundle("equipment_bundle_a_2",
                [BundleItem.Weapon("gaussgun_2"), BundleItem.Weapon("plasmathrower_2"), BundleItem.Weapon("projectile_piercer_2"), BundleItem.Weapon("laser_fragmenter_2"),
                    BundleItem.Weapon("plasma_rocketlauncher_2"), BundleItem.Weapon("nuclear_blaster_2"), BundleItem.ShipModule("projectiles_2"), BundleItem.ShipModule("laser_2"),
                    BundleItem.ShipModule("plasma_2"), BundleItem.ShipModule("nuclear_2"), BundleItem.ShipModule("shielded_hull_2"), BundleItem.ShipModule("magnet_thrusters_2"),
                    BundleItem.WeaponModule("reinforced_round_2")],
                [X(BundleExtra.Crystals, 300), X(BundleExtra.Credits, 400), .. Boosters(2), X(BundleExtra.VIPPoints, 1000)]),
            Bundle("equipment_bundle_a_3",
                [BundleItem.Weapon("laserminigun_3"), BundleItem.Weapon("plasmathrower_3"), BundleItem.Weapon("nuclear_piercer_3"), BundleItem.Weapon("projectile_fragmenter_3"),
                    BundleItem.Weapon("laser_rocketlauncher_3"), BundleItem.Weapon("plasma_blaster_3"), BundleItem.ShipModule("projectiles_3"), BundleItem.ShipModule("laser_3"),
                    BundleItem.ShipModule("plasma_3"), BundleItem.ShipModule("nuclear_3"), BundleItem.ShipModule("shielded_hull_3"), BundleItem.ShipModule("magnet_thrusters_3"),
                    BundleItem.WeaponModule("split_rounds_3")],
                [X(BundleExtra.Crystals, 300), X(BundleExtra.Credits, 1200), .. Boosters(2), X(BundleExtra.VIPPoints, 1300)]),
            Bundle("equipment_bundle_a_4",
                [BundleItem.Weapon("tacticalnuke_4"), BundleItem.Weapon("gaussgun_4"), BundleItem.Weapon("plasma_piercer_4"), BundleItem.Weapon("nuclear_fragmenter_4"),
                    BundleItem.Weapon("projectile_rocketlauncher_4"), BundleItem.Weapon("laser_blaster_4"), BundleItem.ShipModule("projectiles_4"), BundleItem.ShipModule("laser_4"),
                    BundleItem.ShipModule("plasma_4"), BundleItem.ShipModule("nuclear_4"), BundleItem.ShipModule("shielded_hull_4"), BundleItem.ShipModule("magnet_thrusters_4"),
                    BundleItem.WeaponModule("he_rounds_4")],
                [X(BundleExtra.Crystals, 300), X(BundleExtra.Credits, 10000), .. Boosters(2), X(BundleExtra.VIPPoints, 1600)]),
        ];
    }

    private static Dictionary<BuffType, int> NoBuffs() => new();

    private static MiscPack CreditBuff(string id, BuffType type, int credits, string requirement) =>
        // The crystal price is stored but only credits are offered.
        new(id, 0, MiscType.Buff, new Dictionary<BuffType, int> { [type] = 1 }, 0, false, 0, ShopConfig.FromCreditPrice(30, credits, requirement));

    private static MiscPack CrystalBuff(string id, Dictionary<BuffType, int> buffs, int crystals) =>
        new(id, 0, MiscType.Buff, buffs, 0, false, 0, ShopConfig.FromCrystalPrice(crystals));

    private static List<MiscPack> DefaultMiscPacks()
    {
        var packs = new List<MiscPack>
        {
            new("offer1_premiumtime", 0, MiscType.PremiumTime, NoBuffs(), 604800, false, 360, Cash()),
            new("offer2_premiumtime", 0, MiscType.PremiumTime, NoBuffs(), 2592000, false, 1080, Cash()),
            new("offer3_premiumtime", 0, MiscType.PremiumTime, NoBuffs(), 0, true, 3840, Cash()),
        };

        // Four price steps per buff, offered in windows of earlier credit purchases that do not overlap.
        var buffs = new (string Id, BuffType Type, string Key)[]
        {
            ("offer_credits_buffhealth", BuffType.Health, "health"),
            ("offer_credits_buffshield", BuffType.Shield, "shield"),
            ("offer_credits_buffdamage", BuffType.Damage, "damage"),
            ("offer_credits_buffatkspeed", BuffType.AtkSpeed, "atkspeed"),
        };
        var steps = new (int Credits, int? From, int? Below)[] { (100, null, 10), (1750, 10, 20), (60000, 20, 30), (1080000, 30, null) };
        foreach (var (credits, from, below) in steps)
        {
            foreach (var (id, type, key) in buffs)
            {
                var conditions = new List<string>();
                if (from is not null) conditions.Add(key + " amount >= " + from);
                if (below is not null) conditions.Add(key + " amount < " + below);
                packs.Add(CreditBuff(id, type, credits, string.Join("; ", conditions)));
            }
        }

        packs.Add(CrystalBuff("offer_buffhealth", new Dictionary<BuffType, int> { [BuffType.Health] = 5 }, 100));
        packs.Add(CrystalBuff("offer_buffshield", new Dictionary<BuffType, int> { [BuffType.Shield] = 5 }, 100));
        packs.Add(CrystalBuff("offer_buffdamage", new Dictionary<BuffType, int> { [BuffType.Damage] = 5 }, 100));
        packs.Add(CrystalBuff("offer_buffatkspeed", new Dictionary<BuffType, int> { [BuffType.AtkSpeed] = 5 }, 100));
        packs.Add(CrystalBuff("offer_allbuffs_small",
            new Dictionary<BuffType, int> { [BuffType.AtkSpeed] = 5, [BuffType.Health] = 5, [BuffType.Shield] = 5, [BuffType.Damage] = 5 }, 300));

        packs.Add(new MiscPack("offer1_factiontime", 0, MiscType.FactionTime, NoBuffs(), 86400, false, 0, ShopConfig.FromCrystalPrice(160)));
        packs.Add(new MiscPack("offer2_factiontime", 0, MiscType.FactionTime, NoBuffs(), 604800, false, 0, ShopConfig.FromCrystalPrice(800)));
        packs.Add(new MiscPack("offer3_factiontime", 0, MiscType.FactionTime, NoBuffs(), 2592000, false, 0, ShopConfig.FromCrystalPrice(2400)));
        return packs;
    }

    private static SpecialOfferConfig Offer(OfferTargetType type, string targetId, string? requirement) =>
        new(targetId + "_offer", type, targetId, 1f, 0f, new ShopConfig(null, null, requirement, null, PurchaseOptions.Cash));

    private static List<SpecialOfferConfig> DefaultSpecialOffers() =>
    [
        // "hidden" keeps the starter packs out of the rotation; the tutorial's end starts them.
        Offer(OfferTargetType.Bundle, "offer_starter_pack", "hidden"),
        Offer(OfferTargetType.Bundle, "offer_starter_pack_big", "hidden"),
        Offer(OfferTargetType.Bundle, "special_pack_federation", "system >= 11;"),
        Offer(OfferTargetType.Bundle, "special_pack_pirates", "system >= 20;"),
        Offer(OfferTargetType.Bundle, "special_pack_technocrats", "system >= 24;"),
        Offer(OfferTargetType.Bundle, "ship_bundle_a_2", "system <= 12;"),
        Offer(OfferTargetType.Bundle, "ship_bundle_b_2", "system <= 12;"),
        Offer(OfferTargetType.Bundle, "ship_bundle_a_3", "system >= 10; system <= 21;"),
        Offer(OfferTargetType.Bundle, "ship_bundle_b_3", "system >= 10; system <= 21;"),
        Offer(OfferTargetType.Bundle, "ship_bundle_a_4", "system >= 19;"),
        Offer(OfferTargetType.Bundle, "ship_bundle_b_4", "system >= 19;"),
        Offer(OfferTargetType.Bundle, "equipment_bundle_a_2", "system <= 12;"),
        Offer(OfferTargetType.Bundle, "equipment_bundle_a_3", "system >= 10; system <= 21;"),
        Offer(OfferTargetType.Bundle, "equipment_bundle_a_4", "system >= 19;"),
        Offer(OfferTargetType.MiscPack, "offer1_premiumtime", null),
        Offer(OfferTargetType.MiscPack, "offer2_premiumtime", null),
        Offer(OfferTargetType.MiscPack, "offer3_premiumtime", null),
    ];
}
