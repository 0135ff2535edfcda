/*
 * Tests the popups that appear when the player lacks crystals or credits, or wants to refresh the
 * shop's items. The popups are created through the menu manager and given a currency model that
 * starts empty, then clicked or closed. Host time is run between steps so that opening, closing
 * and screen changes can finish. The screen shown at the end tells whether the player was sent to
 * the trader.
 */
using Drom.SaveLoad;
using Drom.Shop;
using Drom.UI;
using Zephrane.Engine;
using Zephrane.Game.Tests.UI;

namespace Zephrane.Game.Tests.Shop;

public sealed class ShortagePopupTests : IDisposable
{
    private readonly MenuBed _menu = new();
    private readonly CurrencyViewModel _currency = CurrencyViewModel.Create(new CurrencySaveData());

    public void Dispose()
    {
        _currency.Dispose();
        _menu.Dispose();
    }

    /// <summary>
    /// Adds to the balance rather than setting it, so a second call in one test keeps the crystals
    /// of the first. Currency is set before Initialize, and the 0.3 seconds let the popup open
    /// before it is used.
    /// </summary>
    private MissingResourcesPopup Open(int missing, int crystals)
    {
        _currency.AddCrystals(crystals);
        var popup = _menu.Manager.CreatePopup<MissingResourcesPopup>(PopupTemplates.MissingResourcesPopup)!;
        popup.Currency = _currency;
        popup.Initialize(missing);
        _menu.Host.RunSeconds(0.3f);
        return popup;
    }

    /// <summary>
    /// The comparison is strict: 100 crystals against 100 missing lead to the trader, and 101 are
    /// needed to pay.
    /// </summary>
    [Theory]
    [InlineData(100, false)]
    [InlineData(101, true)]
    public void Continue_pays_only_with_more_crystals_than_missing_else_opens_the_crystal_tab(int crystals, bool pays)
    {
        var popup = Open(100, crystals);
        Assert.True(popup.IsOpen);
        Assert.Equal("100<sprite name=\"crystals\">", popup.ValueText!.Text);

        popup.ContinueButton!.OnClick.Invoke();
        // The popup may already be destroyed when it has closed, so being alive is tested before
        // IsOpen is read.
        _menu.Host.RunUntilReal(() => !popup.IsAlive() || !popup.IsOpen);
        _menu.Host.RunSeconds(0.2f);

        Assert.False(popup.IsOpen);
        Assert.Equal(pays, popup.UseCrystals);
        Assert.Equal(pays ? ID.MenuScreen.Galaxy : ID.MenuScreen.Trader, _menu.Manager.CurrentScreenId);
    }

    [Fact]
    public void Closing_without_an_answer_by_the_cross_or_the_back_key_fails_the_purchase()
    {
        // With 50 crystals against 5 missing the player could pay, so UseCrystals stays false
        // because of the closing and not for lack of crystals. The second popup adds none and
        // still sees 50.
        var crossed = Open(5, 50);
        crossed.CloseButton!.OnClick.Invoke();
        Assert.False(crossed.IsOpen);
        Assert.False(crossed.UseCrystals);

        var backed = Open(5, 0);
        _menu.PressBack();
        _menu.Host.RunSeconds(0.4f);
        Assert.False(backed.IsOpen);
        Assert.False(backed.UseCrystals);
    }

    /// <summary>
    /// Here an exact balance is enough: 25 - 25 leaves 0 and the player stays on the galaxy screen.
    /// With 24 nothing is taken and the trader opens.
    /// </summary>
    [Theory]
    [InlineData(25, 0, true)]
    [InlineData(24, 24, false)]
    public void A_refresh_is_bought_with_the_full_cost_or_sends_the_player_to_the_crystals(int crystals, int left, bool refreshed)
    {
        _currency.AddCrystals(crystals);
        var popup = _menu.Manager.CreatePopup<RefreshShopItemsPopup>(PopupTemplates.RefreshShopItemsPopup)!;
        popup.Currency = _currency;
        _menu.Host.RunSeconds(0.3f);
        Assert.Equal(25, popup.Price);
        Assert.StartsWith("25 ", popup.PurchaseText!.Text);

        popup.PurchaseButton!.OnClick.Invoke();
        _menu.Host.RunSeconds(0.4f);

        Assert.Equal(left, _currency.Crystals.CurrentValue);
        Assert.Equal(refreshed ? ID.MenuScreen.Galaxy : ID.MenuScreen.Trader, _menu.Manager.CurrentScreenId);
    }

    [Fact]
    public void The_missing_crystals_text_shows_the_crystal_icon()
    {
        var popup = _menu.Manager.CreatePopup<MissingCrystalsPopup>(PopupTemplates.MissingCrystalsPopup)!;
        _menu.Host.RunSeconds(0.3f);
        Assert.Contains("<sprite name=\"crystals\">", popup.DescriptionText!.Text);
        Assert.DoesNotContain("{0}", popup.DescriptionText.Text);
    }
}
