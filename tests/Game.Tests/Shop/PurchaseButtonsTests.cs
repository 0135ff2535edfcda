/*
 * Tests the purchase buttons of a shop card: which are shown, what they read and what a click sets
 * off. The group tests build a PurchaseButtons through Group, bind it to an entry from Entry or to
 * a weapon item, and click by invoking OnClick directly. The later tests bind a single button to
 * reactive commands and check that rebinding drops the old source. Clicks and started purchases go
 * into one shared list, which is how their order can be compared.
 */
using Drom.Config;
using Drom.Shop;
using Drom.UI;
using R3;
using Zephrane.Engine;
using Zephrane.Engine.UI;
using Zephrane.Game.Tests.SaveGame.ViewModels;
using Zephrane.Game.Tests.UI;

namespace Zephrane.Game.Tests.Shop;

internal sealed record FakeItemConfig(string ItemId, int Tier, ShopConfig? ShopConfig) : IItemConfig;

/// <summary>
/// The smallest concrete ShopItem: it adds only a name, so the price and lock behaviour under test
/// comes from the base class and the host.
/// </summary>
internal sealed class FakeShopEntry(FakeItemConfig config, IShopItemHost host) : ShopItem<FakeItemConfig>(config, host)
{
    public override string Name => ItemConfig.ItemId;
}

/// <summary>A shop host that answers a fixed condition and records the purchases started.</summary>
internal sealed class RecordingItemHost(List<string> log) : IShopItemHost
{
    public PurchaseCondition Condition { get; set; } = PurchaseCondition.None;

    /// <summary>
    /// The config is ignored, so a test sets Condition to decide the answer for whatever item is
    /// asked about.
    /// </summary>
    public PurchaseCondition ValidatePurchaseCondition(IItemConfig config) => Condition;

    /// <summary>
    /// Nothing is bought or granted; a click on the crystal button of the entry "entry" just leaves
    /// "purchase entry Crystals" in the list.
    /// </summary>
    public void StartPurchase(IShopItem item, PurchaseOptions option) => log.Add("purchase " + item.Config.ItemId + " " + option);

    public string Translate(string key) => key;
}

public sealed class PurchaseButtonsTests : IDisposable
{
    /// <summary>
    /// The two conditions differ only in the first argument: false replaces the price buttons with
    /// the lock, true leaves them shown.
    /// </summary>
    private static readonly PurchaseCondition MilitaryTwoMissing = new(false, PurchaseConditionType.FactionLevelMilitary, 2);
    private static readonly PurchaseCondition MilitaryTwoReached = new(true, PurchaseConditionType.FactionLevelMilitary, 2);

    private readonly List<string> _log = new();
    private readonly RecordingItemHost _host;
    private readonly MenuBed _menu;
    /// <summary>
    /// Filled by the callback given to MenuBed. Tests add nodes to it straight away, so that
    /// callback has to run while MenuBed is being constructed.
    /// </summary>
    private UiNode _canvas = null!;

    public PurchaseButtonsTests()
    {
        _host = new RecordingItemHost(_log);
        _menu = new MenuBed(extra: (_, canvas) => _canvas = canvas);
    }

    public void Dispose() => _menu.Dispose();

    private PurchaseButtons Group()
    {
        var node = _canvas.Add("Card").Size(300, 60);
        var group = ShopWidgetBuilders.AddPurchaseButtons(node);
        // A frame runs between building the widgets and binding an entry; the single-button tests
        // keep the same order.
        _menu.Host.RunFrame();
        return group;
    }

    private FakeShopEntry Entry(PurchaseOptions options, PurchaseCondition condition, int crystals = 2400, int credits = 60000)
    {
        // The condition lives on the shared host and not on the entry, so a second call would
        // change the answer for an earlier entry as well.
        _host.Condition = condition;
        return new FakeShopEntry(new FakeItemConfig("entry", 1, new ShopConfig(crystals, credits, null, null, options)), _host);
    }

    /// <summary>
    /// The label does not simply follow the lock: once the level is reached the prices return and
    /// the lock goes, but the label stays.
    /// </summary>
    public static TheoryData<PurchaseOptions, PurchaseCondition, bool, bool, bool, string?> Cases => new()
    {
        // options, condition, credits shown, crystals shown, locked shown, label text (null: hidden)
        { PurchaseOptions.Crystals, PurchaseCondition.None, false, true, false, null },
        { PurchaseOptions.Credits | PurchaseOptions.Crystals, PurchaseCondition.None, true, true, false, null },
        { PurchaseOptions.Credits | PurchaseOptions.Crystals, MilitaryTwoMissing, false, false, true, "Military level 2" },
        { PurchaseOptions.Credits | PurchaseOptions.Crystals, MilitaryTwoReached, true, true, false, "Military level 2" },
        // A cash entry has no command in either currency: no price button at all.
        { PurchaseOptions.Cash, PurchaseCondition.None, false, false, false, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_group_shows_one_button_per_currency_or_the_lock(PurchaseOptions options, PurchaseCondition condition,
        bool credits, bool crystals, bool locked, string? label)
    {
        var group = Group();
        using var entry = Entry(options, condition);
        group.Initialize(entry);

        Assert.Equal((credits, crystals, locked), (group.CreditsButton!.Owner.ActiveSelf, group.CrystalsButton!.Owner.ActiveSelf, group.LockedButton!.Owner.ActiveSelf));
        Assert.Equal(label is not null, group.LockedPurchaseLabel!.Owner.ActiveSelf);
        if (label is not null) Assert.Equal(label, group.LockedPurchaseLabel.LabelText!.Text);
        // The two currencies are formatted differently: 2400 crystals have no space before the
        // sprite, 60000 credits do. Both group thousands with a dot.
        if (crystals) Assert.Equal("2.400<sprite name=\"crystals\">", group.CrystalsButton.ValueText!.Text);
        if (credits) Assert.Equal("60.000 <sprite name=\"credits\">", group.CreditsButton.ValueText!.Text);
    }

    [Fact]
    public void A_zero_price_reads_as_free_to_collect()
    {
        var group = Group();
        using var entry = Entry(PurchaseOptions.Crystals, PurchaseCondition.None, crystals: 0);
        group.Initialize(entry);
        Assert.Equal(UiText.Translate("shop_free_collect"), group.CrystalsButton!.ValueText!.Text);
    }

    [Fact]
    public void A_click_closes_the_owner_before_the_purchase_starts()
    {
        var group = Group();
        using var entry = Entry(PurchaseOptions.Credits | PurchaseOptions.Crystals, PurchaseCondition.None);
        group.Initialize(entry);
        // The handler writes to the same list as the host, so the assertion fixes the order:
        // OnClick fires first, then the purchase starts.
        group.OnClick += () => _log.Add("group click");

        group.CrystalsButton!.Button!.OnClick.Invoke();

        Assert.Equal(["group click", "purchase entry Crystals"], _log);
    }

    [Fact]
    public void A_locked_weapon_explains_the_faction_level_and_offers_trader_and_profile()
    {
        var group = Group();
        var template = TestConfig.Build().ItemsConfigData.GetWeaponConfigByID("blaster_2")!;
        _host.Condition = MilitaryTwoMissing;
        // A real weapon item is needed, because the popup depends on the kind of item: the fake
        // entry in the next test has the same unmet condition and opens none.
        using var weapon = new WeaponShopItem(template, WeaponShopItem.WeaponType.Weapon, _host);
        group.Initialize(weapon);

        group.LockedButton!.OnClick.Invoke();

        var popup = _menu.OpenGenericPopup();
        Assert.NotNull(popup);
        Assert.Equal(UiText.Translate("popup_factionitem_title"), popup.HeadlineText!.Text);
        Assert.Contains("<sprite=3>", popup.MessageText!.Text);
        Assert.Equal([UiText.Translate("mainmenu_footer_trader_name"), UiText.Translate("mainmenu_footer_profile_name")], popup.Buttons.Select(b => b.Text!.Text));
    }

    [Fact]
    public void A_locked_pack_opens_no_popup()
    {
        var group = Group();
        using var entry = Entry(PurchaseOptions.Credits, MilitaryTwoMissing);
        group.Initialize(entry);

        group.LockedButton!.OnClick.Invoke();

        Assert.Null(_menu.OpenGenericPopup());
    }

    [Fact]
    public void The_rebinding_form_runs_only_the_latest_command_and_follows_its_text()
    {
        var button = ShopWidgetBuilders.AddPurchaseButton(_canvas, "Skip", true);
        _menu.Host.RunFrame();
        using var first = new ReactiveCommand<Unit>();
        using var second = new ReactiveCommand<Unit>();
        first.Subscribe(_ => _log.Add("first"));
        second.Subscribe(_ => _log.Add("second"));
        // This form takes the command wrapped in a property, so assigning a new one rebinds the
        // button without a second Initialize.
        using var command = new ReactiveProperty<ReactiveCommand<Unit>?>(first);
        using var cost = new ReactiveProperty<int>(12);
        button.Initialize(command, cost.Select(ShopManager.FormatCrystalValue));

        command.Value = second;
        cost.Value = 1500;
        button.Button!.OnClick.Invoke();

        // Had the first subscription survived the swap, "first" would be in the list too.
        Assert.Equal(["second"], _log);
        // FormatCrystalValue writes 1500 without a dot, unlike the 2.400 shown by the group.
        Assert.Equal("1500<sprite name=\"crystals\">", button.ValueText!.Text);
    }

    [Fact]
    public void A_button_bound_anew_no_longer_follows_its_former_entry()
    {
        // A card taken back from its list's pool binds its buttons to another entry.
        var button = ShopWidgetBuilders.AddPurchaseButton(_canvas, "Buy", true);
        _menu.Host.RunFrame();
        using var former = new ReactiveCommand<Unit>();
        using var current = new ReactiveCommand<Unit>();
        former.Subscribe(_ => _log.Add("former"));
        current.Subscribe(_ => _log.Add("current"));
        using var formerCondition = new ReactiveProperty<PurchaseCondition>(PurchaseCondition.None);
        using var currentCondition = new ReactiveProperty<PurchaseCondition>(PurchaseCondition.None);
        button.Initialize(former, formerCondition, "1");
        // The second Initialize must release both the command and the condition of the first.
        button.Initialize(current, currentCondition, "2");

        // If the button still listened to its former entry, this unmet condition would hide it and
        // the next assertion would fail.
        formerCondition.Value = MilitaryTwoMissing;
        Assert.True(button.Owner.ActiveSelf);
        button.Button!.OnClick.Invoke();
        Assert.Equal(["current"], _log);
        // Proves that the new condition is really connected, which the checks on the former one
        // alone would not show.
        currentCondition.Value = MilitaryTwoMissing;
        Assert.False(button.Owner.ActiveSelf);
    }

    [Fact]
    public void A_button_follows_whether_its_command_can_run()
    {
        var button = ShopWidgetBuilders.AddPurchaseButton(_canvas, "Skip", true);
        _menu.Host.RunFrame();
        using var canRun = new ReactiveProperty<bool>(false);
        // The command starts out unable to run and then follows canRun.
        using var command = new ReactiveCommand<Unit>(canRun, false);
        using var holder = new ReactiveProperty<ReactiveCommand<Unit>?>(command);
        button.Initialize(holder, Observable.Return("x"));

        // A command that cannot run makes the button non-interactable, whereas an unmet purchase
        // condition in the test above deactivates its node.
        Assert.False(button.Button!.Interactable);
        canRun.Value = true;
        Assert.True(button.Button.Interactable);
    }
}
