/*
 * Tests a button that offers a buff for 30 crystals, placed on a menu canvas with its own currency
 * model. A click with too few crystals leads to the shop; with enough it opens a Yes/No popup.
 * Tests add crystals, click, run frames so the popup can open or close, and then read the balance,
 * the popup and the log.
 */
using Drom.SaveLoad;
using Drom.Shop.UI;
using Zephrane.Engine;
using Zephrane.Game.Tests.UI;

namespace Zephrane.Game.Tests.Shop;

/// <summary>The buy-for-crystals button: pay when the player can, else the shop; the buff offer grants nothing yet.</summary>
public sealed class BuyStuffButtonTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the model is ready when the callback
    /// there assigns it.
    /// </summary>
    private readonly CurrencyViewModel _currency = CurrencyViewModel.Create(new CurrencySaveData());
    private readonly MenuBed _bed;
    private WatchAdForBuffButton _button = null!;

    public BuyStuffButtonTests()
    {
        _bed = new MenuBed(extra: (_, canvas) => _button = canvas.Button("Buff", "Buff").Object
            .Add<WatchAdForBuffButton>(b => { b.Costs = 30; b.CurrencyViewModel = _currency; }));
    }

    public void Dispose()
    {
        // The bed goes first, because the button inside it still holds the currency model.
        _bed.Dispose();
        _currency.Dispose();
    }

    /// <summary>
    /// The price itself is enough: 29 is one short, 30 is the first amount that can pay.
    /// </summary>
    [Theory]
    [InlineData(29, false)]
    [InlineData(30, true)]
    [InlineData(31, true)]
    public void It_can_buy_from_the_price_on(int crystals, bool canBuy)
    {
        _currency.AddCrystals(crystals);
        Assert.Equal(canBuy, _button.CanBuy());
    }

    [Fact]
    public void Without_a_profile_it_cannot_buy()
    {
        _button.CurrencyViewModel = null;
        Assert.False(_button.CanBuy());
    }

    [Fact]
    public void Short_of_crystals_a_click_only_leads_to_the_shop()
    {
        _currency.AddCrystals(29);
        _button.Button!.OnClick.Invoke();
        _bed.Host.RunFrame();
        // No popup means the player was not asked to confirm something they cannot pay for.
        Assert.Null(_bed.OpenGenericPopup());
        Assert.Contains("[BuyStuffButton] GoToShop", _bed.Info);
    }

    /// <summary>
    /// The answer is an index into the popup's buttons: 0 is Yes and 1 is No.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void With_enough_crystals_it_asks_and_neither_answer_takes_crystals_while_no_timed_buff_exists(int answer)
    {
        _currency.AddCrystals(40);
        _button.Button!.OnClick.Invoke();
        _bed.Host.RunFrames(30);
        var popup = _bed.OpenGenericPopup()!;
        Assert.Equal("Get Buff", popup.HeadlineText!.Text);
        Assert.StartsWith("Do you want to get a 15 Minute-Buff for ", popup.MessageText!.Text);
        // The price sits inside a colour tag; matching from its closing bracket checks the number
        // without fixing the colour.
        Assert.Contains(">30</color>", popup.MessageText.Text);
        Assert.Equal(["Yes", "No"], popup.Buttons.Select(b => b.Text!.Text));

        popup.Buttons[answer].OnClick();
        _bed.Host.RunFrames(30);
        Assert.Equal(40, _currency.Crystals.CurrentValue);
        // The balance is 40 after either answer, so the warning is what tells them apart: Yes logs
        // it and No does not.
        Assert.Equal(answer == 0, _bed.Host.LogMessages(LogType.Warning).Contains("[WatchAdForBuffButton] No timed buff exists to grant; no crystals taken."));
        Assert.False(popup.Popup!.IsShowing);
    }
}
