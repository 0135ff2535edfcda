/*
 * Decides which problem of the selected ship the hangar shows and makes room for it on screen.
 * Each warning type supplies a test and the stream that can change its result, and the base class
 * turns the two into the IsActive flag. WarningDisplay sorts its warnings by priority, listens to
 * their flags and shows the first active one. It then raises an event, which
 * LayoutGroupWarningAdjuster answers by changing the bottom padding. The lookups and the sorting
 * in OnCreate have to be done before OnStart subscribes.
 */
using Drom.Inventory;
using Drom.Localization;
using Drom.SaveLoad;
using R3;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.UI;

namespace Drom.UI.Warnings;

/// <summary>One condition that makes the selected ship unfit to fly; <see cref="IsActive"/> follows it.</summary>
public abstract class Warning : Behaviour
{
    private ReactiveProperty<bool>? _isActive;

    /// <summary>The text, or its translation key when <see cref="IsLocalized"/>.</summary>
    public string Text { get; set; } = "- ENTER KEY -";

    public bool IsLocalized { get; set; }

    /// <summary>A higher value wins.</summary>
    public int Priority { get; set; }

    /// <summary>The fleet watched; the loaded profile's when not set.</summary>
    public FleetViewModel? Fleet { get; set; }

    /// <summary>
    /// Created on first read, so a display can subscribe before this warning's OnCreate has run.
    /// InitializeProperty then writes into the same instance, and the subscriber still gets the
    /// real value.
    /// </summary>
    public ReadOnlyReactiveProperty<bool> IsActive => _isActive ??= new ReactiveProperty<bool>(false);

    protected FleetViewModel? FleetModel => Fleet ?? SaveViewModelManager.Instance?.SaveViewModel?.FleetViewModel;

    protected ShipViewModel? SelectedShip => FleetModel?.SelectedShip.Value;

    /// <summary>Subscriptions that live as long as the warning.</summary>
    protected CompositeDisposable Subscriptions { get; } = new();

    protected override void OnCreate() => InitializeProperty();

    /// <summary>
    /// Sets the flag before binding, so it is right even when there is no fleet to bind to. Each
    /// call binds again and adds to Subscriptions.
    /// </summary>
    public void InitializeProperty()
    {
        _isActive ??= new ReactiveProperty<bool>(false);
        _isActive.Value = ShouldDisplayWarning();
        BindReevaluation();
    }

    /// <summary>
    /// Subscribers hear of it only when the result differs from the last one, since a reactive
    /// property ignores an equal value.
    /// </summary>
    public void Reevaluate()
    {
        if (_isActive is not null) _isActive.Value = ShouldDisplayWarning();
    }

    /// <summary>
    /// Runs at the end of InitializeProperty. An override subscribes to whatever can change the
    /// result of ShouldDisplayWarning and ties that to Subscriptions.
    /// </summary>
    protected abstract void BindReevaluation();

    public abstract bool ShouldDisplayWarning();

    public virtual void WarningClickedAction()
    {
        if (SelectedShip is { } ship) MainMenuScreenManager.Instance?.TransitionToHangarShip(ship.ShipConfig.Id);
    }

    /// <summary>Re-evaluates on every selection and on each value of the selected ship's stream.</summary>
    protected void BindToSelectedShip<T>(Func<ShipViewModel, Observable<T>> stream)
    {
        var fleet = FleetModel;
        if (fleet is null) return;
        // Switch drops the previous ship's stream, so after a change from ship A to ship B only
        // B's values arrive. Prepend forces one evaluation per selection even if the stream stays
        // silent, and a null selection yields a single value so that the flag clears.
        fleet.SelectedShip.Select(ship => ship is null ? Observable.Return(Unit.Default) : stream(ship).Select(_ => Unit.Default).Prepend(Unit.Default))
            .Switch()
            .Subscribe(_ => Reevaluate())
            .AddTo(Subscriptions);
    }

    protected override void OnDestroy()
    {
        // Streams go first, so that no late value makes Reevaluate write to a disposed property.
        Subscriptions.Dispose();
        _isActive?.Dispose();
    }
}

/// <summary>No weapon in any weapon slot (also a ship without weapon slots).</summary>
public sealed class NoWeaponsWarning : Warning
{
    protected override void BindReevaluation() => BindToSelectedShip(s => s.OnWeaponSlotUpdated);

    /// <summary>
    /// All is true for an empty sequence, which is how a ship without weapon slots qualifies; one
    /// filled weapon slot turns the warning off.
    /// </summary>
    public override bool ShouldDisplayWarning() =>
        SelectedShip is { } ship && ship.SlotViewModels.Where(s => s.SlotConfigData.Type == ShipSlotType.Weapon).All(s => s.IsEmpty);
}

/// <summary>Health low but above zero (zero is the destroyed warning's).</summary>
public sealed class ShipHealthWarning : Warning
{
    /// <summary>
    /// Inclusive share of maximum health: with 0.75 and a maximum of 100, health 75 warns and 76
    /// does not.
    /// </summary>
    public float MinHealthPortion { get; set; } = 0.75f;

    protected override void BindReevaluation() => BindToSelectedShip(s => s.CurrentHealth);

    public override bool ShouldDisplayWarning()
    {
        if (SelectedShip is not { } ship) return false;
        var max = ship.ShipParameterValues.MaxHealth;
        if (max <= 0f) return false;
        var portion = ship.CurrentHealth.CurrentValue / max;
        return portion > 0f && portion <= MinHealthPortion;
    }
}

/// <summary>
/// Active in both destroyed states. Without a selected ship the null matches neither of them, so
/// the warning stays off.
/// </summary>
public sealed class ShipDestroyedWarning : Warning
{
    protected override void BindReevaluation() => BindToSelectedShip(s => s.CurrentShipState);

    public override bool ShouldDisplayWarning() => SelectedShip?.CurrentShipState.Value is ShipState.Destroyed or ShipState.PermaDestroyed;
}

/// <summary>No insurance token left, for a ship whose tokens can run out.</summary>
public sealed class NoInsuranceWarning : Warning
{
    protected override void BindReevaluation() => BindToSelectedShip(s => s.InsuranceTokenCount);

    public override bool ShouldDisplayWarning() =>
        SelectedShip is { } ship && ship.InsuranceTokenCount.Value <= 0 && !ship.ShipConfig.HasInfiniteInsuranceTokes;
}

public sealed class ShipRepairingWarning : Warning
{
    protected override void BindReevaluation() => BindToSelectedShip(s => s.CurrentShipState);

    public override bool ShouldDisplayWarning() => SelectedShip?.CurrentShipState.Value == ShipState.IsBeingRepaired;
}

/// <summary>Shows the most important active warning; a tap opens the hangar on the selected ship.</summary>
public sealed class WarningDisplay : Behaviour
{
    private readonly CompositeDisposable _subscriptions = new();
    private bool _listening;

    public MainMenuScreen? MainMenuScreen { get; set; }

    public Animator? Animator { get; set; }

    public Button? Button { get; set; }

    public Label? Text { get; set; }

    public CanvasGroup? CanvasGroup { get; set; }

    public List<Warning> Warnings { get; set; } = new();

    public Warning? CurrentWarning { get; private set; }

    public bool IsShowing { get; private set; }

    /// <summary>
    /// Raised at the end of each Reevaluate, even when the visibility has not changed, so handlers
    /// must tolerate repeats.
    /// </summary>
    public event Action<bool>? OnWarningDisplayAdjusted;

    protected override void OnCreate()
    {
        Button ??= Owner.GetComponentInChildren<Button>(true);
        if (Warnings.Count == 0) Warnings = Owner.GetComponents<Warning>().ToList();
        CanvasGroup ??= GetComponent<CanvasGroup>();
        // OrderByDescending is stable: equal priorities keep their list order.
        Warnings = Warnings.OrderByDescending(w => w.Priority).ToList();
    }

    protected override void OnStart()
    {
        Button?.OnClick.AddListener(Button_OnClick);
        // Settles the display even with an empty list. Each subscription below also delivers its
        // current value at once, so three warnings mean four evaluations here.
        Reevaluate();
        foreach (var warning in Warnings) warning.IsActive.Subscribe(_ => Reevaluate()).AddTo(_subscriptions);
        if (MainMenuScreen is not null)
        {
            MainMenuScreen.OnBeforeOpen += ScreenOpening;
            _listening = true;
        }
    }

    private void ScreenOpening() => Animator?.SetTrigger("Show");

    public void Reevaluate()
    {
        // The list is sorted, so the first hit has the highest priority; when it clears, the next
        // active one takes over. IsAlive comes first so that a destroyed warning's disposed flag
        // is not read.
        CurrentWarning = Warnings.FirstOrDefault(w => w.IsAlive() && w.IsActive.CurrentValue);
        IsShowing = CurrentWarning is not null;
        if (CanvasGroup is not null)
        {
            // Hidden means transparent, not disabled. The other two switches keep the invisible
            // strip from catching taps.
            CanvasGroup.Alpha = IsShowing ? 1f : 0f;
            CanvasGroup.Interactable = IsShowing;
            CanvasGroup.BlocksRaycasts = IsShowing;
        }
        if (CurrentWarning is { } warning && Text is not null)
        {
            // Falls back to the raw key when there is no localizer or it returns null.
            Text.Text = warning.IsLocalized ? Localizer.Instance?.Translate(warning.Text) ?? warning.Text : warning.Text;
        }
        OnWarningDisplayAdjusted?.Invoke(IsShowing);
    }

    public void Button_OnClick() => CurrentWarning?.WarningClickedAction();

    protected override void OnDestroy()
    {
        Button?.OnClick.RemoveListener(Button_OnClick);
        _subscriptions.Dispose();
        if (_listening && MainMenuScreen is not null) MainMenuScreen.OnBeforeOpen -= ScreenOpening;
    }
}

/// <summary>Gives a layout group more bottom padding while the warning strip shows.</summary>
public sealed class LayoutGroupWarningAdjuster : Behaviour
{
    public HorizontalOrVerticalLayoutGroup? LayoutGroup { get; set; }

    public WarningDisplay? WarningDisplay { get; set; }

    public int BottomPaddingWhenShowingWarning { get; set; }

    public int BottomPaddingNormal { get; set; }

    protected override void OnStart()
    {
        if (LayoutGroup is null || WarningDisplay is null) return;
        // Taken before the first Adjust, which may already raise the padding; it replaces any
        // value set earlier. The cast drops fractions, so 12.5 becomes 12.
        BottomPaddingNormal = (int)LayoutGroup.Padding.Bottom;
        // Picks up a state the display settled before this handler was attached.
        Adjust(WarningDisplay.IsShowing);
        WarningDisplay.OnWarningDisplayAdjusted += Adjust;
    }

    public void Adjust(bool showing)
    {
        if (LayoutGroup is null) return;
        // Only the bottom changes; the other three sides keep their values.
        LayoutGroup.Padding = LayoutGroup.Padding with { Bottom = showing ? BottomPaddingWhenShowingWarning : BottomPaddingNormal };
        LayoutRebuilder.ForceRebuildLayoutImmediate(LayoutGroup.RectTransform);
    }

    protected override void OnDestroy()
    {
        if (WarningDisplay.IsAlive()) WarningDisplay!.OnWarningDisplayAdjusted -= Adjust;
    }
}
