using System.Globalization;
using Drom.Config;
using Drom.Inventory;
using Drom.Main;
using Drom.Rewards;
using Drom.SaveLoad;
using Drom.UI;
using Drom.Util;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.Shop;

/// <summary>Texts shared by the hangar's service popups.</summary>
public static class HangarServiceTexts
{
    /// <summary>The credit colour, the amount with "." between thousands and the credit sprite.</summary>
    public static string CreditAmount(int amount) => TextExtensions.GetRewardAmountString(string.Empty, new RewardArgs(RewardType.Credits, amount));

    public static string Format(string key, string amount) => string.Format(CultureInfo.InvariantCulture, UiText.Translate(key), amount);

    public static void Back() => MainMenuScreenManager.Instance?.Back().Forget();
}

/// <summary>Asks whether to sell an item for a price; answers once.</summary>
public sealed class SellItemPopup : Popup
{
    private bool _wired;
    private bool? _returnValue;

    public Label? Text { get; set; }
    public Button? SellButton { get; set; }
    public Button? CloseButton { get; set; }

    public bool? ReturnValue => _returnValue;

    protected override void OnCreate() => Wire();

    protected override void OnStart() => Wire();

    private void Wire()
    {
        if (_wired || SellButton is null || CloseButton is null) return;
        _wired = true;
        SellButton.OnClick.AddListener(() => Answer(true));
        CloseButton.OnClick.AddListener(() => Answer(false));
    }

    /// <summary>True when the player sells, false on close; a popup taken away by the back key without an answer counts as close.</summary>
    public async Task<bool> Show(int credits)
    {
        Wire();
        if (Text is not null) Text.Text = HangarServiceTexts.Format("popup_sell_desc", HangarServiceTexts.CreditAmount(credits));
        // The back key destroys the popup without an answer; waiting on would never end.
        while (_returnValue is null && Owner.IsAlive()) await Frames.NextFrame();
        return _returnValue ?? false;
    }

    public void Answer(bool sell)
    {
        if (_returnValue is not null) return;
        HangarServiceTexts.Back();
        _returnValue = sell;
    }
}

/// <summary>Repairs the viewed ship (damaged or destroyed) or replaces a lost one, for credits with a crystal top-up.</summary>
public sealed class RepairPopup : Popup
{
    private bool _started;
    private bool _answered;
    private ShipViewModel? _ship;
    private int _costs;

    public Button? YesButton { get; set; }
    public Button? NoButton { get; set; }
    public Button? CloseButton { get; set; }
    public Label? TitleText { get; set; }
    public Label? DescriptionText { get; set; }

    /// <summary>The fleet whose viewed ship is offered; the loaded profile's when not set.</summary>
    public FleetViewModel? FleetViewModel { get; set; }

    public int Costs => _costs;

    /// <summary>The running repair or replacement, for whoever wants to wait for it.</summary>
    public Task Pending { get; private set; } = Task.CompletedTask;

    protected override void OnStart() => Setup();

    public void Setup()
    {
        if (_started) return;
        FleetViewModel ??= SaveViewModelManager.Instance?.SaveViewModel?.FleetViewModel;
        if (FleetViewModel is null)
        {
            Log.Warning("The repair popup has no fleet.", this);
            return;
        }
        _started = true;
        YesButton?.OnClick.AddListener(OnYes);
        NoButton?.OnClick.AddListener(HangarServiceTexts.Back);
        CloseButton?.OnClick.AddListener(HangarServiceTexts.Back);
        var ship = _ship = FleetViewModel.ViewedShip.Value;
        _costs = ship.CalculateCurrentCreditsRepairCosts();
        string? key;
        switch (ship.CurrentShipState.Value)
        {
            case ShipState.PermaDestroyed:
                SetTitle("popup_repair_destroy_header_name");
                _costs = ship.CalculateCurrentCreditsReplacementCosts();
                key = "popup_repair_permadestroyed_desc";
                break;
            case ShipState.Destroyed:
                SetTitle("popup_repair_header_name");
                key = ship.ShipConfig.HasInfiniteInsuranceTokes ? "popup_repair_destroyed_infinite_desc" : "popup_repair_destroyed_desc";
                break;
            case ShipState.Active:
                SetTitle("popup_repair_header_name");
                key = "popup_repair_damaged_desc";
                break;
            default:
                return;
        }
        if (DescriptionText is not null) DescriptionText.Text = HangarServiceTexts.Format(key, HangarServiceTexts.CreditAmount(_costs));
    }

    private void SetTitle(string key)
    {
        if (TitleText is not null) TitleText.Text = UiText.Translate(key);
    }

    public void OnYes()
    {
        // A second tap before the popup is gone would pay twice.
        if (_answered || _ship is null || FleetViewModel is null) return;
        _answered = true;
        Pending = _ship.CurrentShipState.Value == ShipState.PermaDestroyed ? Replace(_ship) : Repair(_ship);
        Pending.Forget();
    }

    private async Task Repair(ShipViewModel ship)
    {
        var crystals = ship.CalculateCurrentCrystalsRepairCosts();
        if (_costs <= 0 || await FleetViewModel!.Services.Shop.TryBuyingWithCredits(_costs, crystals)) ship.StartShipRepair();
        HangarServiceTexts.Back();
    }

    private async Task Replace(ShipViewModel ship)
    {
        var crystals = ship.CalculateCurrentCrystalsReplacementCosts();
        if (_costs <= 0 || await FleetViewModel!.Services.Shop.TryBuyingWithCredits(_costs, crystals))
        {
            ship.CurrentShipState.Value = ShipState.Active;
            ship.SetCurrentHealth(ship.ShipParameterValues.MaxHealth);
        }
        HangarServiceTexts.Back();
    }
}

/// <summary>Base of the two popups that sell consumables through the shop's purchase: one for credits, a pack for crystals.</summary>
public abstract class ConsumablePurchasePopup : Popup
{
    private bool _wired;
    private bool _bought;

    public Button? PurchaseButton { get; set; }
    public Button? PurchaseMultipleButton { get; set; }
    public Button? CloseButton { get; set; }
    public Label? PurchaseValueText { get; set; }
    public Label? PurchaseMultipleValueText { get; set; }

    /// <summary>The fleet the purchase is for; the loaded profile's when not set.</summary>
    public FleetViewModel? FleetViewModel { get; set; }

    /// <summary>The shop that pays and grants; the loaded one when not set.</summary>
    public ShopManager? Shop { get; set; }

    /// <summary>The running purchase, for whoever wants to wait for it.</summary>
    public Task Pending { get; private set; } = Task.CompletedTask;

    protected void Wire()
    {
        if (_wired) return;
        _wired = true;
        FleetViewModel ??= SaveViewModelManager.Instance?.SaveViewModel?.FleetViewModel;
        Shop ??= ShopManager.Instance;
        PurchaseButton?.OnClick.AddListener(() => Start(PurchaseSingle));
        PurchaseMultipleButton?.OnClick.AddListener(() => Start(PurchaseMultiple));
        CloseButton?.OnClick.AddListener(HangarServiceTexts.Back);
    }

    private void Start(Func<Task> purchase)
    {
        // The popup closes on the first tap; a second one in the same frame would buy twice.
        if (_bought || Shop is null) return;
        _bought = true;
        Pending = purchase();
        Pending.Forget();
    }

    protected abstract Task PurchaseSingle();

    protected abstract Task PurchaseMultiple();

    protected async Task<PurchaseResult> Buy(IShopItem? item, PurchaseOptions option)
    {
        await MainMenuScreenManager.Instance.BackOrCompleted();
        if (item is null || Shop is null) return PurchaseResult.Error;
        return await Shop.PurchaseAsync(item, option);
    }

    protected void ShowPrices(IItemConfig? single, IItemConfig? multiple)
    {
        if (PurchaseValueText is not null && single is not null) PurchaseValueText.Text = ShopPrices.GetCreditValueString(single, UiText.Translate);
        if (PurchaseMultipleValueText is not null && multiple is not null) PurchaseMultipleValueText.Text = ShopPrices.GetCrystalValueString(multiple, UiText.Translate);
    }
}

/// <summary>Insurance tokens for the viewed ship: one for credits, three for crystals.</summary>
public sealed class InsurancePopup : ConsumablePurchasePopup
{
    public const int MultipleAmount = 3;

    private InsuranceShopItem? _insuranceShopItem;
    private InsuranceShopItem? _multipleInsuranceShopItem;

    /// <summary>The single token's entry; the insurance tutorial reads its credit price.</summary>
    public InsuranceShopItem? InsuranceShopItem => _insuranceShopItem;

    public InsuranceShopItem? MultipleInsuranceShopItem => _multipleInsuranceShopItem;

    protected override void OnStart() => Setup();

    private bool _setUp;

    public void Setup()
    {
        if (_setUp) return;
        Wire();
        if (FleetViewModel is not { } fleet || Shop is null)
        {
            Log.Warning("The insurance popup has no fleet or shop.", this);
            return;
        }
        _setUp = true;
        var ship = fleet.ViewedShip.Value;
        var (credits, crystals, pack) = Prices(fleet.Services.Config.ShipsConfigData, ship.ShipConfig);
        // Without a credit price there is no single token to sell: it would be free.
        if (credits > 0) _insuranceShopItem = new InsuranceShopItem(Template(crystals, credits, PurchaseOptions.Credits), Shop);
        else if (PurchaseButton is not null) PurchaseButton.Interactable = false;
        _multipleInsuranceShopItem = new InsuranceShopItem(Template(pack, 0, PurchaseOptions.Crystals), Shop) { Amount = MultipleAmount };
        ShowPrices(_insuranceShopItem?.Config, _multipleInsuranceShopItem.Config);
    }

    /// <summary>One token's credit and crystal price and the crystal price of three; nearest integers, halves to even.</summary>
    public static (int Credits, int Crystals, int PackCrystals) Prices(ShipsConfigData ships, PlayerShipConfig ship)
    {
        var credits = (int)Math.Round((double)ships.InsurancePriceMultiplierCredits * (ship.ShopConfig.CreditPrice ?? 0));
        var crystals = (int)Math.Round((double)ships.InsurancePriceMultiplierCrystals * ship.Tier);
        var pack = (int)Math.Round((double)ships.InsurancePriceMultiplierCrystals * 2 * ship.Tier);
        return (credits, crystals, pack);
    }

    private static ConsumableTemplate Template(int crystals, int credits, PurchaseOptions option) =>
        new(string.Empty, false, new ShopConfig(crystals, credits, null, null, option));

    protected override Task PurchaseSingle() => Buy(_insuranceShopItem, PurchaseOptions.Credits);

    protected override Task PurchaseMultiple() => Buy(_multipleInsuranceShopItem, PurchaseOptions.Crystals);

    protected override void OnDestroy()
    {
        _insuranceShopItem?.Dispose();
        _multipleInsuranceShopItem?.Dispose();
    }
}

/// <summary>Ammunition of one special-weapon kind: one unit for credits (dearer with every tier of purchases), five for crystals.</summary>
public sealed class AmmunitionPopup : ConsumablePurchasePopup
{
    public const int MultipleAmount = 5;

    private ActionModuleType _type;
    private CollectEndPosition _collectEndPosition;
    private AmmunitionConsumableShopItem? _ammoShopItem;
    private AmmunitionConsumableShopItem? _multipleAmmoShopItem;

    public ActionModuleType Type => _type;

    public CollectEndPosition CollectEndPosition => _collectEndPosition;

    public AmmunitionConsumableShopItem? AmmoShopItem => _ammoShopItem;

    public AmmunitionConsumableShopItem? MultipleAmmoShopItem => _multipleAmmoShopItem;

    protected override void OnStart() => Wire();

    public void Initialize(ActionModuleType type, CollectEndPosition collectEndPosition)
    {
        Wire();
        _type = type;
        _collectEndPosition = collectEndPosition;
        if (Shop is null)
        {
            Log.Warning("The ammunition popup has no shop.", this);
            return;
        }
        var config = Shop.Environment.Config?.ShopConfigData.AmmunitionConfig ?? AmmunitionConfig.GetDefault();
        var crystals = config.CrystalPrices.GetValueOrDefault(type);
        var credits = CreditPrice(config, Shop.GetBuyAmountCreditForAmmunition(type));
        _ammoShopItem?.Dispose();
        _multipleAmmoShopItem?.Dispose();
        _ammoShopItem = new AmmunitionConsumableShopItem(AmmunitionConsumableShopItem.Template(type, collectEndPosition, crystals, credits, PurchaseOptions.Credits), Shop);
        _multipleAmmoShopItem = new AmmunitionConsumableShopItem(
            AmmunitionConsumableShopItem.Template(type, collectEndPosition, 4 * crystals, 0, PurchaseOptions.Crystals), Shop) { Amount = MultipleAmount };
        ShowPrices(_ammoShopItem.Config, _multipleAmmoShopItem.Config);
    }

    /// <summary>The price of the tier the earlier credit purchases reach; the last tier past every border.</summary>
    public static int CreditPrice(AmmunitionConfig config, int bought)
    {
        var borders = config.CreditBorder;
        if (borders.Count == 0) return int.MaxValue;
        for (var i = 0; i < borders.Count; i++)
        {
            if (bought < borders[i]) return config.CreditPrices[i];
        }
        return config.CreditPrices[borders.Count - 1];
    }

    protected override async Task PurchaseSingle()
    {
        if (await Buy(_ammoShopItem, PurchaseOptions.Credits) != PurchaseResult.Completed) return;
        var save = Shop!.Environment.ShopSave;
        if (save is null) return;
        var count = save.BuyAmountCreditAmmunition[_type] = save.BuyAmountCreditAmmunition.GetValueOrDefault(_type) + 1;
        var borders = Shop.Environment.Config?.ShopConfigData.AmmunitionConfig.CreditBorder ?? [];
        if (borders.Contains(count)) OpenScarceResourcesPopup();
    }

    protected override Task PurchaseMultiple() => Buy(_multipleAmmoShopItem, PurchaseOptions.Crystals);

    /// <summary>The shortage popup shown when the price rose; the catalogue's when not set.</summary>
    public ObjectTemplate? ScarceResourcesPopupTemplate { get; set; }

    private void OpenScarceResourcesPopup()
    {
        var template = ScarceResourcesPopupTemplate ?? AssetManager.Instance?.ScarceResourcesPopup();
        if (template is null)
        {
            Log.Warning("No shortage popup to tell that the ammunition price rose.", this);
            return;
        }
        // The next unit costs more: the shortage popup says so with the ammunition picture.
        (MainMenuScreenManager.Instance?.CreatePopup<Popup>(template) as ScarceResourcesPopup)?.SetAmuunitionIcon();
    }

    protected override void OnDestroy()
    {
        _ammoShopItem?.Dispose();
        _multipleAmmoShopItem?.Dispose();
    }
}

internal static class BackExtensions
{
    /// <summary>One back step of the menu, or nothing where no menu is loaded.</summary>
    public static Task BackOrCompleted(this MainMenuScreenManager? manager) => manager?.Back() ?? Task.CompletedTask;
}
