/*
 * Checks the switch that turns a stocked buff on or off and leads to the shop when there is none.
 * The bed joins a menu, a currency model holding the stock and a buff model holding the switch
 * states, and Add builds a bare button wired to all three. Tests change the models and read the
 * button's labels and objects, or click the button and read the models and the current screen.
 * What is set before Add tests the first display; what changes after it tests the subscriptions.
 */
using Drom.Config;
using Drom.SaveLoad;
using Drom.UI;
using Zephrane.Engine;
using Zephrane.Engine.UI;
using Zephrane.Game.Tests.UI;

namespace Zephrane.Game.Tests.Shop;

/// <summary>The stocked-buff switch of the mission details: stock badge, on/off look, and the way to the shop.</summary>
public sealed class BuffButtonTests
{
    private sealed class Bed : IDisposable
    {
        public Bed()
        {
            // A half-built bed never reaches the using statement, so the menu is disposed here if
            // a view model fails to build.
            try
            {
                Menu = new MenuBed();
                Currency = CurrencyViewModel.Create(new CurrencySaveData());
                // Built on the same currency model the button receives, so stock and switch state
                // belong to one player.
                Buffs = BuffViewModel.Create(Currency, BuffConfigData.GetDefault());
            }
            catch
            {
                Menu?.Dispose();
                throw;
            }
        }

        public MenuBed Menu { get; }

        public CurrencyViewModel Currency { get; }

        public BuffViewModel Buffs { get; }

        /// <summary>A bare switch under the menu's canvas, started.</summary>
        public BuffButton Add(BuffType type, SceneObject? parent = null)
        {
            // Without a parent the switch hangs under the menu's popup hook. Passing a popup's
            // object puts it inside that popup, which matters to the test that clicks without
            // stock.
            var node = new UiNode(parent ?? Menu.Manager.PopupHook!).Add("Buff" + type).At(UiAnchor.Center, 0, 0, 100, 60).Panel();
            var button = node.Object.Add<Button>(b => b.TargetGraphic = node.Get<Image>());
            // Everything is assigned in this callback so that it is in place when the button
            // starts in the frame below. The returned button therefore already shows the current
            // stock and state.
            var buff = node.Object.Add<BuffButton>(b =>
            {
                b.BuffType = type;
                b.Button = button;
                b.AmountText = node.Add("Amount").Fill().Text("").Get<Label>();
                b.DescriptionText = node.Add("Description").Fill().Text("").Get<Label>();
                b.AmountOn = node.Add("AmountOn").Object;
                b.AmountOff = node.Add("AmountOff").Object;
                b.DescriptionOn = node.Add("DescriptionOn").Object;
                b.DescriptionOff = node.Add("DescriptionOff").Object;
                b.TextColorOn = Color.FromHex("#00FF00");
                b.TextColorOff = Color.FromHex("#808080");
                b.CurrencyViewModel = Currency;
                b.BuffViewModel = Buffs;
                b.Menu = Menu.Manager;
            });
            Menu.Host.RunFrame();
            return buff;
        }

        public void Dispose() => Menu.Dispose();
    }

    [Theory]
    [InlineData(0, "+")]
    [InlineData(1, "1")]
    [InlineData(12, "12")]
    public void The_badge_shows_the_stock_or_a_plus_when_there_is_none(int stock, string shown)
    {
        using var bed = new Bed();
        // The stock is added before the button exists, so its start has to read the present amount
        // and not wait for a change. Adding 0 leaves the badge at the plus.
        bed.Currency.AddBuffs(BuffType.Shield, stock);
        var button = bed.Add(BuffType.Shield);
        Assert.Equal(shown, button.AmountText!.Text);
        // A negative amount counts as none, so the badge never shows a minus number.
        button.UpdateAmount(-3);
        Assert.Equal("+", button.AmountText.Text);
    }

    [Fact]
    public void Stock_changes_after_the_start_reach_only_the_badge_of_their_own_type()
    {
        using var bed = new Bed();
        var health = bed.Add(BuffType.Health);
        var shield = bed.Add(BuffType.Shield);
        // No frame runs before the badges are read: the change itself updates the label. The
        // shield badge keeps its plus, which shows that the button filters by type.
        bed.Currency.AddBuffs(BuffType.Health, 2);
        Assert.Equal(("2", "+"), (health.AmountText!.Text, shield.AmountText!.Text));
        bed.Currency.RemoveBuffs(BuffType.Health, 2);
        Assert.Equal("+", health.AmountText.Text);
    }

    [Fact]
    public void The_switch_state_shows_the_on_or_off_objects_and_colour_and_follows_later_switches()
    {
        using var bed = new Bed();
        bed.Buffs.BuffSwitch(BuffType.Damage);
        var damage = bed.Add(BuffType.Damage);
        var health = bed.Add(BuffType.Health);
        // Order of the tuple: the two objects for on, the two for off, then the text colour.
        // Exactly one pair may be active, and the colour must match it.
        static (bool, bool, bool, bool, Color) Look(BuffButton b) =>
            (b.AmountOn!.ActiveSelf, b.DescriptionOn!.ActiveSelf, b.AmountOff!.ActiveSelf, b.DescriptionOff!.ActiveSelf, b.DescriptionText!.Color);
        Assert.Equal((true, true, false, false, Color.FromHex("#00FF00")), Look(damage));
        Assert.Equal((false, false, true, true, Color.FromHex("#808080")), Look(health));
        // The same call switches back off. Damage now looks like Health, which must not have
        // moved.
        bed.Buffs.BuffSwitch(BuffType.Damage);
        Assert.Equal((false, false, true, true, Color.FromHex("#808080")), Look(damage));
        Assert.Equal((false, false, true, true, Color.FromHex("#808080")), Look(health));
    }

    /// <summary>
    /// The numbers come from BuffConfigData.GetDefault, so changing those defaults means changing
    /// these texts as well.
    /// </summary>
    [Theory]
    [InlineData(BuffType.Health, "+20% hull")]
    [InlineData(BuffType.Damage, "+10% damage")]
    [InlineData(BuffType.AtkSpeed, "+10% fire rate")]
    public void The_description_shows_the_configured_value_in_percent(BuffType type, string text)
    {
        using var bed = new Bed();
        Assert.Equal(text, bed.Add(type).DescriptionText!.Text);
    }

    [Fact]
    public void A_click_with_stock_toggles_the_switch_and_keeps_the_stock_and_the_screen()
    {
        using var bed = new Bed();
        bed.Currency.AddBuffs(BuffType.Health, 1);
        var button = bed.Add(BuffType.Health);
        var screen = bed.Menu.Manager.CurrentScreenId;
        button.Button!.OnClick.Invoke();
        Assert.True(bed.Buffs.GetBuffState(BuffType.Health));
        Assert.True(button.AmountOn!.ActiveSelf);
        button.Button.OnClick.Invoke();
        Assert.False(bed.Buffs.GetBuffState(BuffType.Health));
        // Gives a wrongly started screen change time to show before the screen is compared.
        bed.Menu.Host.RunFrames(30);
        // The stock is still 1 after switching on and off, so a click chooses the buff without
        // spending it.
        Assert.Equal((1, screen), (bed.Currency.Buffs[BuffType.Health], bed.Menu.Manager.CurrentScreenId));
    }

    /// <summary>
    /// The button can sit inside a popup or directly on the menu. Both must end at the Trader
    /// screen with no popup left; in the first case the popup has to be closed on the way.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_click_without_stock_backs_out_of_the_popup_and_opens_the_shop(bool inPopup)
    {
        using var bed = new Bed();
        Popup? popup = null;
        if (inPopup)
        {
            popup = bed.Menu.Manager.CreatePopup<Popup>(new ObjectTemplate("Details", o =>
            {
                PopupTemplates.BuildShell(o, new System.Numerics.Vector2(300, 300));
                o.AddComponent<Popup>();
            }))!;
            Assert.True(bed.Menu.Host.RunUntil(() => popup.IsShowing, 60));
        }
        // With no popup this passes null, and Add falls back to the menu's hook.
        var button = bed.Add(BuffType.Shield, popup?.Owner);
        // ClickAsync is called directly because it returns a task to wait for, unlike the button's
        // OnClick. No stock was added, so the buff must stay off.
        bed.Menu.Host.RunUntilComplete(button.ClickAsync(), 300);
        Assert.False(bed.Buffs.GetBuffState(BuffType.Shield));
        Assert.True(bed.Menu.Host.RunUntil(() => bed.Menu.Manager.CurrentScreenId == Drom.Config.ID.MenuScreen.Trader, 300));
        if (popup is not null) Assert.True(bed.Menu.Host.RunUntil(() => !popup.Owner.IsAlive(), 60));
        Assert.False(bed.Menu.Manager.HasPopups);
    }
}
