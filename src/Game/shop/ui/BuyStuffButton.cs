using Drom.Config;
using Drom.Rewards;
using Drom.SaveLoad;
using Drom.UI;
using Drom.Util;
using Vellmar.Structures;
using Zephrane.Engine;

namespace Drom.Shop.UI;

/// <summary>A button that buys something for crystals after a confirmation, or leads to the shop when the player cannot pay.</summary>
public abstract class BuyStuffButton : ButtonBehaviour
{
    private CurrencyViewModel? _currency;

    /// <summary>The player's currencies; the loaded profile's unless set.</summary>
    public CurrencyViewModel? CurrencyViewModel
    {
        get => _currency ?? SaveViewModelManager.Instance?.SaveViewModel?.CurrencyViewModel;
        set => _currency = value;
    }

    public abstract bool CanBuy();

    public virtual void GoToShop() => Log.Info("[BuyStuffButton] GoToShop", this);

    public abstract void UpdateView(bool canBuy);

    public abstract void Buy();

    protected override void OnStart()
    {
        base.OnStart();
        UpdateView(CanBuy());
    }

    public override void OnClick()
    {
        if (CanBuy()) Buy();
        else GoToShop();
    }
}

/// <summary>
/// Offers a 15-minute buff for the mission-reroll price. The player state holds no timed buff, so "Yes" takes
/// no crystals and grants nothing (logged) until such a buff exists; no screen places this button.
/// </summary>
public sealed class WatchAdForBuffButton : BuyStuffButton
{
    private int? _costs;

    /// <summary>Crystals: the mission-reroll price of the configuration unless set.</summary>
    public int Costs
    {
        get => _costs ?? ConfigManager.Instance?.ConfigData?.MissionsConfigData.RerollMissionsCosts ?? 0;
        set => _costs = value;
    }

    /// <summary>The popup host; the menu's unless set.</summary>
    public MainMenuScreenManager? ScreenManager { get; set; }

    public override bool CanBuy() => CurrencyViewModel is { } currency && currency.Crystals.CurrentValue >= Costs;

    public override void UpdateView(bool canBuy)
    {
    }

    public override void Buy()
    {
        var manager = ScreenManager ?? MainMenuScreenManager.Instance;
        if (manager is null)
        {
            Log.Warning("[WatchAdForBuffButton] No menu to ask in.", this);
            return;
        }
        var price = TextExtensions.GetRewardAmountString(string.Empty, new RewardArgs(RewardType.Crystals, Costs));
        manager.CreatePopupGenericPopup(
            new GenericPopupData(UiText.Translate("popup_get_buff_title"), string.Format(UiText.Translate("popup_get_buff_message"), price), true),
            [
                new GenericPopupButtonData(UiText.Translate("popup_get_buff_yes"), Confirmed),
                new GenericPopupButtonData(UiText.Translate("popup_get_buff_no")),
            ]);
    }

    private void Confirmed() =>
        Log.Warning("[WatchAdForBuffButton] No timed buff exists to grant; no crystals taken.", this);
}
