/*
 * Checks what the shop's cards and the ship panel show, mostly by building real interface objects
 * in a headless scene. ShopDisplayTests instantiates a card template on a canvas, initialises it
 * with one shop item and reads the texts and active states; clicks reach a RecordingItemHost,
 * which writes to a shared log. ShopArtTests needs no scene and looks up pictures for the default
 * shop content. ShipConfigPanelTests feeds a ship configuration to the stats panel and checks the
 * order and fill of its slot markers.
 */
using Drom.Config;
using Drom.Inventory;
using Drom.Scenes;
using Drom.Shop;
using Drom.UI;
using Zephrane.Engine;
using Zephrane.Engine.UI;
using Zephrane.Game.Tests.SaveGame.ViewModels;

namespace Zephrane.Game.Tests.Shop;

public sealed class ShopDisplayTests : IDisposable
{
    private readonly List<string> _log = new();
    private readonly HeadlessHost _host = new();
    private UiNode _canvas = null!;

    /// <summary>
    /// xUnit does not call Dispose on a test class whose constructor threw, so a failed scene load
    /// has to release the host here.
    /// </summary>
    public ShopDisplayTests()
    {
        try
        {
            _host.LoadScene("Shop", s => _canvas = UiNode.ScreenCanvas(s, "Canvas"));
            _host.RunFrame();
        }
        catch
        {
            _host.Dispose();
            throw;
        }
    }

    public void Dispose() => _host.Dispose();

    private static MiscPack Misc(MiscType type, int seconds = 0, bool forever = false, Dictionary<BuffType, int>? buffs = null, int vip = 0) =>
        new("pack", 0, type, buffs ?? new(), seconds, forever, vip, ShopConfig.FromCrystalPrice(100));

    /// <summary>
    /// Builds the expected text from the live translation, so rewording a text does not break the
    /// tests, while a wrong key or number still does.
    /// </summary>
    private static string T(string key, object value) => string.Format(System.Globalization.CultureInfo.InvariantCulture, UiText.Translate(key), value);

    /// <summary>
    /// The expected texts are functions, so they are translated when the test runs and not when the
    /// rows are collected. Whole days use the day text: 2592000 / 86400 = 30. Shorter spans use the
    /// minutes text: 1800 / 60 = 30.
    /// </summary>
    public static TheoryData<MiscPack, Func<string>> Descriptions => new()
    {
        { Misc(MiscType.FactionTime, 86400), () => T("miscpack_factiontime_desc", 1) },
        { Misc(MiscType.FactionTime, 2592000), () => T("miscpack_factiontime_desc", 30) },
        { Misc(MiscType.FactionTime, 1800), () => T("miscpack_factiontime_minutes_desc", 30) },
        // A full hour is 60 minutes, not the minutes part of the duration.
        { Misc(MiscType.FactionTime, 3600), () => T("miscpack_factiontime_minutes_desc", 60) },
        { Misc(MiscType.PremiumTime, 604800), () => T("miscpack_premiumtime_desc", 7) },
        { Misc(MiscType.PremiumTime, 0, forever: true), () => UiText.Translate("miscpack_premiumtime_forever_desc") },
        {
            Misc(MiscType.Buff, buffs: new() { [BuffType.Health] = 1, [BuffType.Shield] = 1 }),
            () => "<line-height=85%>" + T("miscpack_buff_main_desc", "<b>" + T("miscpack_buff_health_desc", 1) + "</b><br><b>" + T("miscpack_buff_shield_desc", 1) + "</b>") + "</line-height>"
        },
    };

    [Theory]
    [MemberData(nameof(Descriptions))]
    public void A_misc_pack_describes_itself_by_its_kind(MiscPack pack, Func<string> expected) => Assert.Equal(expected(), ShopTexts.MiscDescription(pack));

    /// <summary>
    /// Runs a frame after instantiating, so the card has been through the engine once before a test
    /// initialises it.
    /// </summary>
    private T Card<T>(ObjectTemplate template) where T : Component
    {
        var card = template.Instantiate(_canvas.Object).GetComponent<T>()!;
        _host.RunFrame();
        return card;
    }

    /// <summary>
    /// Zero is treated differently in the two texts: a bonus of 0 gives an empty string, while 0
    /// VIP points are still written out as "0".
    /// </summary>
    [Theory]
    [InlineData(0, 0, "", "0")]
    [InlineData(250, 3840, "+250", "3840")]
    public void A_currency_pack_always_names_its_vip_points_and_shows_a_bonus_only_above_zero(int bonus, int vip, string bonusText, string vipNumber)
    {
        var entry = Card<CurrencyPackCollectionContainerItem>(ShopScreen.CurrencyPackCardTemplate);
        var pack = new CurrencyPack("offer1_crystals", 0, CurrencyType.Crystals, 800, bonus, vip, new ShopConfig(null, null, null, null, PurchaseOptions.Cash));
        using var item = new CurrencyPackShopItem(pack, new RecordingItemHost(_log));

        entry.Initialize(item);

        Assert.Equal(("800", bonusText, vipNumber + " " + UiText.Translate("mainmenu_trader_vippoints_name")),
            (entry.CurrencyText!.Text, entry.CurrencyBonusText!.Text, entry.VipPointsText!.Text));
        // A cash pack cannot be bought here: no price button at all.
        Assert.False(entry.PurchaseButtons!.CreditsButton!.Owner.ActiveSelf || entry.PurchaseButtons.CrystalsButton!.Owner.ActiveSelf);
    }

    [Fact]
    public void A_misc_pack_without_vip_points_leaves_the_vip_text_empty()
    {
        var entry = Card<MiscPackCollectionContainerItem>(ShopScreen.MiscPackCardTemplate);
        using var item = new MiscPackShopItem(Misc(MiscType.FactionTime, 86400), new RecordingItemHost(_log));
        entry.Initialize(item);
        // Unlike a currency pack, which writes "0", a misc pack with 0 VIP points shows nothing.
        Assert.Equal(string.Empty, entry.VipPointsText!.Text);
    }

    [Fact]
    public void A_ship_shows_one_tier_mark_per_tier()
    {
        var entry = Card<ShipCollectionContainerItem>(ShopScreen.ShipCardTemplate);
        var config = PackagedStockTests.Packaged().ShipsConfigData.PlayerShipConfigList!.First(s => s.Tier == 3);
        using var item = new ShipShopItem(config, new RecordingItemHost(_log));

        entry.Initialize(item);

        // The card has five marks, and a ship of tier 3 lights the first three from the left.
        Assert.Equal([true, true, true, false, false], entry.TierMarks.Select(m => m.ActiveSelf));
        Assert.Same(item, entry.CurrentShopItem);
    }

    [Fact]
    public void A_card_sells_the_offer_set_as_its_override_instead_of_its_own_item()
    {
        var entry = Card<WeaponCollectionContainerItem>(ShopScreen.WeaponCardTemplate);
        var host = new RecordingItemHost(_log);
        var template = TestConfig.Build().ItemsConfigData.GetWeaponConfigByID("blaster_2")!;
        using var weapon = new WeaponShopItem(template, WeaponShopItem.WeaponType.Weapon, host);
        using var offer = new FakeShopEntry(new FakeItemConfig("offer", 0, ShopConfig.FromCrystalPrice(3)), host);

        // The override is set before Initialize, which then binds the price buttons to the offer
        // while the rest of the card describes the weapon.
        entry.ShopItemOverride = offer;
        entry.Initialize(weapon);
        entry.PurchaseButtons!.CrystalsButton!.Button!.OnClick.Invoke();

        Assert.Equal("3<sprite name=\"crystals\">", entry.PurchaseButtons.CrystalsButton.ValueText!.Text);
        // The offer has only a crystal price, so the credits button is hidden. The log then holds
        // a single purchase, made for the offer and not for the weapon.
        Assert.False(entry.PurchaseButtons.CreditsButton!.Owner.ActiveSelf);
        Assert.Equal(["purchase offer Crystals"], _log);
        // The edit buttons follow the kind of the card's own weapon, so the override does not
        // affect them.
        Assert.True(entry.EditShipWeapon!.Owner.ActiveSelf);
        Assert.False(entry.EditShipSpecialWeapon!.Owner.ActiveSelf);
    }
}

public sealed class ShopArtTests
{
    [Fact]
    public void Every_pack_and_bundle_of_the_built_in_shop_and_every_shop_reward_has_its_own_picture()
    {
        var content = Drom.Main.DefaultAssetContent.Build();
        var shop = ShopConfigData.GetDefault();
        // Ids shared by several entries count once, because the last check compares this count
        // with the number of different sprite names.
        var ids = shop.CurrencyPackConfigs.Select(p => p.ItemId).Concat(shop.MiscPackConfigs.Select(p => p.ItemId)).Concat(shop.BundleConfigs.Select(b => b.ItemId)).Distinct().ToList();

        var missing = ids.Where(id => content.ShopIcons.FirstOrDefault(i => i.Id == id)?.Sprite is null).ToList();
        Assert.Empty(missing);
        // Single also fails when a reward type is listed twice, so each of these types needs
        // exactly one icon.
        foreach (var type in new[] { RewardType.AmmoHomingMissiles, RewardType.BuffHealth, RewardType.BuffShield, RewardType.BuffDamage, RewardType.BuffAttackspeed })
            Assert.NotNull(content.RewardTypeIcons.Single(i => i.RewardType == type).Sprite);
        // Distinct pictures, not one stand-in for all.
        Assert.Equal(ids.Count, ids.Select(id => content.ShopIcons.First(i => i.Id == id).Sprite!.Name).Distinct().Count());
    }
}

public sealed class ShipConfigPanelTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private UiNode _canvas = null!;

    public ShipConfigPanelTests()
    {
        try
        {
            _host.LoadScene("Panels", s => _canvas = UiNode.ScreenCanvas(s, "Canvas"));
            _host.RunFrame();
        }
        catch
        {
            _host.Dispose();
            throw;
        }
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A slot without an item is an empty slot, which the panel shows as a marker that is not
    /// filled.
    /// </summary>
    private static ShipSlotConfigData Weapon(string id, string? item = null) => new(id, ShipSlotType.Weapon, false, 0, item);

    /// <summary>
    /// The weapon argument is the id of the weapon slot this module belongs to, so "a1" hangs on
    /// "A". The panel groups modules by it.
    /// </summary>
    private static ShipSlotConfigData Mod(string id, string weapon, string? item = null) => new(id, ShipSlotType.WeaponBonus, false, weapon, item);

    [Fact]
    public void Weapons_with_two_modules_lead_and_a_one_module_weapon_follows_right_behind()
    {
        var config = new PlayerShipConfig("test", 1, null, ShipClass.Fighter,
            new Drom.Player.PlayerShipParameters(5f, 20f, 20f, 100f, 40f, 4f, 0, 1.5f, 4, 100f, Drom.Weapons.ArmorModifier.GetDefault, Drom.Weapons.WeaponModifier.GetDefault),
            [Weapon("A", "gun"), Mod("a1", "A"), Weapon("B"), Mod("b1", "B", "barrel"), Mod("b2", "B", "barrel"), Weapon("C"), Mod("c1", "C"),
                new ShipSlotConfigData("m", ShipSlotType.ShipBonus, false, 0, null), new ShipSlotConfigData("s", ShipSlotType.Special, false, 0, "bomb")],
            1, false, ShopConfig.FromCrystalPrice(1));
        var stats = _canvas.Add("Stats").Object.Add<ShipConfigDisplayStats>();
        // The rows are told apart by position alone, so the names here and the assignment below
        // must keep the same order.
        var rows = new[] { "Ship", "Weapon", "Special" }.Select(n => _canvas.Add(n).Rect).ToArray();
        (stats.ShipModulesTransform, stats.WeaponModulesTransform, stats.SpecialWeaponModulesTransform) = (rows[0], rows[1], rows[2]);
        stats.StatsModuleTemplate = Drom.Scenes.HangarScreen.StatsModuleTemplate;

        stats.UpdateModules(config);
        // Twice: markers go back to their pool and the diagram comes out the same.
        stats.UpdateModules(config);

        // Markers from the first update may still sit in the row as inactive children, so only
        // active ones count. Their order in the row is the order shown on screen.
        var order = rows[1].Owner.Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<Drom.UI.Inventory.StatsModule>()!).ToList();
        Assert.Equal(3, order.Count);
        // B (two modules, both filled), then C (one, empty), then A (one, empty; its weapon filled).
        Assert.Equal([(false, true, true), (false, false, false), (true, false, false)],
            order.Select(m => (m.MainSlotFill!.ActiveSelf, m.RightModFill!.ActiveSelf, m.LeftModFill!.ActiveSelf)));
        // A single marker after two updates shows that the second replaced the first one's markers
        // instead of adding to them.
        Assert.Single(stats.ShipModules);
        Assert.True(Assert.Single(stats.SpecialWeaponModules).MainSlotFill!.ActiveSelf);
    }
}
