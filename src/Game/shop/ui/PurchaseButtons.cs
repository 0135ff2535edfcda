using System.Globalization;
using Drom.Main;
using Drom.UI;
using R3;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.Shop;

/// <summary>One price button: shows a price and runs a purchase command.</summary>
public class PurchaseButton : Behaviour
{
    private readonly CompositeDisposable _disposables = new();
    private IDisposable? _commandDisposable;
    private ReactiveCommand<Unit>? _command;
    private Button? _hooked;

    public Label? ValueText { get; set; }

    public Button? Button { get; set; }

    /// <summary>Raised on every click, before the command runs.</summary>
    public event Action? OnClick;

    public ReactiveCommand<Unit>? Command => _command;

    protected override void OnCreate() => Hook();

    /// <summary>A fixed price text; without a command the button is hidden and nothing is bound.</summary>
    public void Initialize(ReactiveCommand<Unit>? command, Observable<PurchaseCondition> condition, string priceText)
    {
        // A card taken back from its list's pool binds anew: what it showed before lets go first.
        _disposables.Clear();
        if (command is null)
        {
            Owner.SetActive(false);
            return;
        }
        condition.Subscribe(c => Owner.SetActive(c.CanPurchase)).AddTo(_disposables);
        Bind(command).AddTo(_disposables);
        SetText(priceText);
    }

    /// <summary>The price text follows <paramref name="priceText"/>.</summary>
    public void Initialize(ReactiveCommand<Unit>? command, Observable<PurchaseCondition> condition, Observable<string> priceText)
    {
        _disposables.Clear();
        if (command is null)
        {
            Owner.SetActive(false);
            return;
        }
        Bind(command).AddTo(_disposables);
        condition.Subscribe(c => Owner.SetActive(c.CanPurchase)).AddTo(_disposables);
        priceText.Subscribe(SetText).AddTo(_disposables);
    }

    /// <summary>Rebinds to every command delivered; visibility is the owner's.</summary>
    public void Initialize(Observable<ReactiveCommand<Unit>?> command, Observable<string> priceText)
    {
        _disposables.Clear();
        command.Subscribe(c =>
        {
            _commandDisposable?.Dispose();
            _commandDisposable = c is null ? null : Bind(c);
            if (c is null) SetInteractable(false);
        }).AddTo(_disposables);
        Disposable.Create(() => _commandDisposable?.Dispose()).AddTo(_disposables);
        priceText.Subscribe(SetText).AddTo(_disposables);
    }

    private void SetText(string text)
    {
        if (ValueText is not null) ValueText.Text = text;
    }

    private void Hook()
    {
        if (_hooked is not null || Button is null) return;
        _hooked = Button;
        _hooked.OnClick.AddListener(Clicked);
    }

    // One listener for both, so OnClick always comes before the command whenever the binding was made.
    private void Clicked()
    {
        OnClick?.Invoke();
        var command = _command;
        if (command is not null && command.CanExecute()) command.Execute(Unit.Default);
    }

    private IDisposable Bind(ReactiveCommand<Unit> command)
    {
        Hook();
        _command = command;
        void Sync(object? sender, EventArgs e) => SetInteractable(command.CanExecute());
        command.CanExecuteChanged += Sync;
        SetInteractable(command.CanExecute());
        return Disposable.Create(() =>
        {
            command.CanExecuteChanged -= Sync;
            if (ReferenceEquals(_command, command)) _command = null;
        });
    }

    private void SetInteractable(bool value)
    {
        if (Button is not null) Button.Interactable = value;
    }

    protected override void OnDestroy()
    {
        if (_hooked is not null) _hooked.OnClick.RemoveListener(Clicked);
        _disposables.Dispose();
    }
}

/// <summary>The price-button group of a shop card: a credit and a crystal button, or the locked button and its label.</summary>
public class PurchaseButtons : Behaviour
{
    private readonly CompositeDisposable _disposables = new();
    private bool _hooked;

    public LockedPurchaseLabel? LockedPurchaseLabel { get; set; }

    public Button? LockedButton { get; set; }

    public PurchaseButton? CreditsButton { get; set; }

    public PurchaseButton? CrystalsButton { get; set; }

    /// <summary>Raised when either price button is clicked, before its purchase starts.</summary>
    public event Action? OnClick;

    /// <summary>The bound entry.</summary>
    public IShopItem? Item { get; private set; }

    protected override void OnCreate() => Hook();

    public void Initialize<T>(ShopItem<T> item) where T : Drom.Config.IItemConfig => Initialize((IShopItem)item);

    /// <summary>Binds any entry, e.g. a special offer shown on its target's card.</summary>
    public void Initialize(IShopItem item)
    {
        Hook();
        _disposables.Clear();
        Item = item;
        if (LockedButton is { } locked)
            item.PurchaseCondition.Subscribe(c => locked.Owner.SetActive(!c.CanPurchase)).AddTo(_disposables);
        LockedPurchaseLabel?.Initialize(item.PurchaseCondition);
        CreditsButton?.Initialize(item.PurchaseWithCredits, item.PurchaseCondition, ShopManager.GetCreditValueString(item));
        CrystalsButton?.Initialize(item.PurchaseWithCrystals, item.PurchaseCondition, ShopManager.GetCrystalValueString(item));
    }

    private void Hook()
    {
        if (_hooked) return;
        _hooked = true;
        if (CreditsButton is not null) CreditsButton.OnClick += AnyButton_OnClick;
        if (CrystalsButton is not null) CrystalsButton.OnClick += AnyButton_OnClick;
        LockedButton?.OnClick.AddListener(LockedButton_OnClick);
    }

    private void AnyButton_OnClick() => OnClick?.Invoke();

    /// <summary>Explains a faction lock and offers the ways to earn the level.</summary>
    public void LockedButton_OnClick()
    {
        if (Item is not (ShipShopItem or WeaponShopItem or ModuleShopItem)) return;
        var condition = Item.PurchaseCondition.CurrentValue;
        if (condition.Type == PurchaseConditionType.None) return;
        var sprite = condition.Type switch
        {
            PurchaseConditionType.FactionLevelPirates => "<sprite=4>",
            PurchaseConditionType.FactionLevelMilitary => "<sprite=3>",
            PurchaseConditionType.FactionLevelScientists => "<sprite=5>",
            _ => string.Empty,
        };
        var manager = MainMenuScreenManager.Instance;
        if (manager is null) return;
        manager.CreatePopupGenericPopup(
            new GenericPopupData(UiText.Translate("popup_factionitem_title"),
                string.Format(CultureInfo.InvariantCulture, UiText.Translate("popup_factionitem_message"), sprite), true),
            [
                new GenericPopupButtonData(UiText.Translate("mainmenu_footer_trader_name"), () => manager.TransitionToShopTab(5)),
                new GenericPopupButtonData(UiText.Translate("mainmenu_footer_profile_name"), () => manager.TransitionToProfileTab(0)),
            ]);
    }

    protected override void OnDestroy()
    {
        if (CreditsButton is not null) CreditsButton.OnClick -= AnyButton_OnClick;
        if (CrystalsButton is not null) CrystalsButton.OnClick -= AnyButton_OnClick;
        LockedButton?.OnClick.RemoveListener(LockedButton_OnClick);
        _disposables.Dispose();
    }
}

/// <summary>How the locked label looks for one kind of requirement.</summary>
public sealed record LockedButtonConfig(PurchaseConditionType ForType, Sprite? IconSprite, Color BackgroundTintColor, string TextTemplateKey);

/// <summary>Names the faction level an entry needs, whether or not it is reached.</summary>
public class LockedPurchaseLabel : Behaviour
{
    private readonly CompositeDisposable _disposables = new();

    public Image? LabelIcon { get; set; }

    public Image? LabelBackground { get; set; }

    public Label? LabelText { get; set; }

    public List<LockedButtonConfig> Configs { get; set; } = new();

    public void Initialize(ReadOnlyReactiveProperty<PurchaseCondition> condition)
    {
        _disposables.Clear();
        condition.Subscribe(UpdateCondition).AddTo(_disposables);
    }

    public void UpdateCondition(PurchaseCondition condition)
    {
        Owner.SetActive(condition.Type != PurchaseConditionType.None);
        if (condition.Type == PurchaseConditionType.None) return;
        // Without a look for this kind the label stays as it was built: still shown, so the lock is not hidden.
        var config = Configs.FirstOrDefault(c => c.ForType == condition.Type);
        if (config is null) return;
        if (LabelIcon is not null) LabelIcon.Sprite = config.IconSprite;
        if (LabelBackground is not null) LabelBackground.Color = config.BackgroundTintColor;
        if (LabelText is not null)
            LabelText.Text = string.Format(CultureInfo.InvariantCulture, UiText.Translate(config.TextTemplateKey), condition.Value);
    }

    protected override void OnDestroy() => _disposables.Dispose();
}
