/*
 * Shows the pop-ups for a shortage of credits, crystals or scarce goods, and the paid refresh of
 * the shop's stock. Closing goes through MainMenuScreenManager.Back, and a player who lacks
 * crystals is led on to a shop tab. MissingResourcesPopup also carries an answer back to a waiting
 * purchase: Initialize marks it open, IsOpen drops once it is settled, and UseCrystals then tells
 * the outcome. RefreshShopItemsPopup needs no such exchange, because it takes the crystals and
 * asks the ShopManager for new stock itself.
 */
using System.Globalization;
using Drom.Main;
using Drom.SaveLoad;
using Drom.UI;
using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.Shop;

/// <summary>Credits are short: offers to pay the rest in crystals, or sends the player to buy crystals.</summary>
public sealed class MissingResourcesPopup : Popup, IMissingResourcesPopup
{
    private int _missingCrystals;
    /// <summary>
    /// Initialize and OnStart both call Hook, in whichever order they come; the flag keeps the
    /// listeners from being added twice.
    /// </summary>
    private bool _hooked;

    public Button? CloseButton { get; set; }
    public Button? ContinueButton { get; set; }
    public Label? ValueText { get; set; }

    /// <summary>The balance asked; the loaded profile's unless set.</summary>
    public CurrencyViewModel? Currency { get; set; }

    public bool IsOpen { get; private set; }

    /// <summary>
    /// Set only where OnContinue finds enough crystals. It records consent and nothing more: this
    /// popup removes no crystals from the balance.
    /// </summary>
    public bool UseCrystals { get; private set; }

    public int MissingCrystals => _missingCrystals;

    public void Initialize(int missingCrystals)
    {
        _missingCrystals = missingCrystals;
        if (ValueText is not null) ValueText.Text = ShopManager.FormatCrystalValue(missingCrystals);
        IsOpen = true;
        Hook();
    }

    protected override void OnStart() => Hook();

    private void Hook()
    {
        if (_hooked) return;
        _hooked = true;
        CloseButton?.OnClick.AddListener(OnCloseClicked);
        ContinueButton?.OnClick.AddListener(() => _ = OnContinue());
        // Closed by the back key or any other way without an answer: the waiting purchase fails.
        OnClose += () => IsOpen = false;
    }

    private void OnCloseClicked()
    {
        MainMenuScreenManager.Instance?.Back().Forget();
        IsOpen = false;
    }

    public async Task OnContinue()
    {
        // With neither a set Currency nor a loaded profile there is no balance to ask, and the
        // player goes the way of one who is short.
        var currency = Currency ?? SaveViewModelManager.Instance?.SaveViewModel?.CurrencyViewModel;
        var manager = MainMenuScreenManager.Instance;
        if (currency is not null && currency.Crystals.CurrentValue > _missingCrystals)
        {
            // The answer is stored before Back, because closing raises OnClose, which already
            // drops IsOpen; whoever waits on IsOpen must find the answer in place by then.
            UseCrystals = true;
            if (manager is not null) await manager.Back();
            IsOpen = false;
            return;
        }
        if (manager is not null) await manager.Back();
        IsOpen = false;
        // The purchase is released first; the tab change then waits for the end of the frame and
        // until the menu no longer blocks going back.
        await Frames.Yield(FramePoint.EndOfFrame);
        if (manager is null) return;
        // A menu destroyed meanwhile ends the wait as well, so its life is checked again before
        // the tab is opened.
        await Frames.WaitUntil(() => !manager.IsAlive() || !manager.BlockBackBehaviour);
        if (manager.IsAlive()) manager.TransitionToShopTab(4);
    }

    protected override void OnDestroy()
    {
        // A popup torn down with its scene must not leave a purchase waiting for ever.
        IsOpen = false;
        base.OnDestroy();
    }
}

/// <summary>Crystals are short: offers the crystal tab.</summary>
public sealed class MissingCrystalsPopup : Popup
{
    public Button? CloseButton { get; set; }
    public Button? ToShopButton { get; set; }
    public Label? DescriptionText { get; set; }

    protected override void OnStart()
    {
        CloseButton?.OnClick.AddListener(() => MainMenuScreenManager.Instance?.Back().Forget());
        ToShopButton?.OnClick.AddListener(() => _ = ToShop());
        if (DescriptionText is not null)
            DescriptionText.Text = string.Format(CultureInfo.InvariantCulture, UiText.Translate("popup_missingcrystalshangar_desc"), "<sprite name=\"crystals\">");
    }

    private static async Task ToShop()
    {
        if (MainMenuScreenManager.Instance is not { } manager) return;
        // Awaited, so that the tab changes only after the step back has finished.
        await manager.Back();
        manager.TransitionToShopTab(4);
    }
}

/// <summary>Something bought for credits got scarcer; one of two icons says what.</summary>
public sealed class ScarceResourcesPopup : Popup
{
    public SceneObject? NormalIcon { get; set; }
    public SceneObject? AmmunitionIcon { get; set; }
    public Button? CloseButton { get; set; }

    protected override void OnStart() => CloseButton?.OnClick.AddListener(() => MainMenuScreenManager.Instance?.Back().Forget());

    public void SetNormalIcon()
    {
        NormalIcon?.SetActive(true);
        AmmunitionIcon?.SetActive(false);
    }

    /// <summary>
    /// Like SetNormalIcon, this sets both icons, so the last call wins whatever was shown before.
    /// </summary>
    public void SetAmuunitionIcon()
    {
        NormalIcon?.SetActive(false);
        AmmunitionIcon?.SetActive(true);
    }
}

/// <summary>Pays crystals for a new periodic stock now.</summary>
public sealed class RefreshShopItemsPopup : Popup
{
    public Button? PurchaseButton { get; set; }
    public Button? CloseButton { get; set; }
    public Label? PurchaseText { get; set; }

    public CurrencyViewModel? Currency { get; set; }
    public ShopManager? Shop { get; set; }

    private CurrencyViewModel? CurrencyViewModel => Currency ?? SaveViewModelManager.Instance?.SaveViewModel?.CurrencyViewModel;

    /// <summary>
    /// Looked up at each access; while no config is loaded, the default config's cost applies.
    /// </summary>
    public int Price => Drom.Config.ConfigManager.Instance?.ConfigData?.ShopConfigData.RefreshCost ?? Drom.Config.ShopConfigData.GetDefault().RefreshCost;

    /// <summary>
    /// False when there is no balance to ask, so OnPurchase may use the balance without a null
    /// check once this is true.
    /// </summary>
    public bool CanBuy => CurrencyViewModel?.HasCrystals(Price) ?? false;

    protected override void OnStart()
    {
        PurchaseButton?.OnClick.AddListener(OnPurchase);
        CloseButton?.OnClick.AddListener(() => MainMenuScreenManager.Instance?.Back().Forget());
        if (PurchaseText is not null) PurchaseText.Text = string.Format(CultureInfo.InvariantCulture, "{0} <size=36><sprite=1></size>", Price);
    }

    public void OnPurchase()
    {
        var manager = MainMenuScreenManager.Instance;
        if (CanBuy)
        {
            CurrencyViewModel!.RemoveCrystals(Price);
            (Shop ?? ShopManager.Instance)?.ForceItemRefresh();
            manager?.Back().Forget();
            return;
        }
        manager?.Back().Forget();
        manager?.TransitionToShopTab(4);
    }
}

/// <summary>Opens the refresh offer.</summary>
public sealed class RefreshShopItemsButton : ButtonBehaviour
{
    public ObjectTemplate? PopupTemplate { get; set; }

    public override void OnClick()
    {
        if (PopupTemplate is not null) MainMenuScreenManager.Instance?.CreatePopup<RefreshShopItemsPopup>(PopupTemplate);
    }
}
