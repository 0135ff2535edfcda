/*
 * Keeps the screen's controls and its strip of pooled ship pictures in step with one fleet.
 * OnStart, and later each finished load, leads to Bind, which drops the previous fleet's
 * subscriptions and makes new ones that push ship changes into the header, health, stats and
 * editor views. Button clicks go the other way, changing the viewed ship, opening popups or
 * toggling the editor, while OnUpdate polls what may be clicked. The picture strip is driven by a
 * shared display index, and a switching flag keeps a step from adding its picture twice.
 */
using System.Globalization;
using Drom.Main;
using Drom.SaveLoad;
using Drom.Shop;
using R3;
using Vellmar.Pooling;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.Tweening;
using Zephrane.Engine.UI;

namespace Drom.UI.Inventory;

/// <summary>
/// The hangar screen: one ship of the fleet at a time, stepped through with buttons or swipes, selectable for
/// missions, and the door to the loadout editor. Everything shown lives in the fleet and ship view models.
/// </summary>
public sealed class FleetDisplay : Behaviour, IFleetDisplay
{
    /// <summary>
    /// These three names are animator bool parameters, so they have to match the parameters in the
    /// animator controllers.
    /// </summary>
    public const string ShowEditShipModulesDisplay = "SHOWEDITSHIPMODULES";
    public const string ShowEditShipDisplay = "SHOWEDITSHIP";
    public const string HideMenuFooter = "HIDEFOOTER";

    /// <summary>
    /// Holds the token watch of the viewed ship; assigning a new watch disposes the one for the
    /// ship viewed before.
    /// </summary>
    private readonly SerialDisposable _insuranceTokenSerialDisposable = new();
    private readonly CompositeDisposable _disposables = new();
    /// <summary>
    /// Owns everything one Bind call subscribes, so assigning the next set releases the old fleet's
    /// subscriptions and button listeners together.
    /// </summary>
    private readonly SerialDisposable _binding = new();
    private SaveLoadManager? _loader;
    private readonly List<HangarShipDisplay> _activeShipAnimations = new();
    /// <summary>
    /// Position on the picture strip, not an index into the fleet. It is not clamped or wrapped, so
    /// stepping back from 0 gives -1.
    /// </summary>
    private readonly ReactiveProperty<int> _displayIndex = new(0);
    private AnimationTask _stateFade = AnimationTask.Default;
    private Tween? _carouselFade;
    /// <summary>
    /// True while Step runs, which makes UpdateView leave the pictures to Step.
    /// </summary>
    private bool _isSwitchingShipWithAnimation;

    public ShipDisplayHeader? ShipDisplayHeader { get; set; }
    public ShipDisplayHealth? ShipDisplayHealth { get; set; }
    public ShipDisplayStats? ShipDisplayStats { get; set; }
    public EditShipDisplay? EditShipDisplay { get; set; }
    public EditShipModulesDisplay? EditShipModulesDisplay { get; set; }
    public Animator? FleetDisplayAnimator { get; set; }
    public Animator? MenuFooterAnimator { get; set; }
    public Button? PrevShipButton { get; set; }
    public Button? NextShipButton { get; set; }
    public Button? SelectShipButton { get; set; }
    public SceneObject? SelectedParent { get; set; }
    public SceneObject? NotSelectedParent { get; set; }
    public SceneObject? UnselectableParent { get; set; }
    public Button? RepairShipButton { get; set; }
    public Button? RepairShipWhenDestroyedButton { get; set; }
    public Button? BuyReplacementShipButton { get; set; }
    public Button? EditShipButton { get; set; }
    public Button? SaveChangesButton { get; set; }
    public RectTransform? HangarShipDisplayRoot { get; set; }
    public CanvasGroup? HealthDisplayCanvasGroup { get; set; }
    public CanvasGroup? HangarShipDisplayCanvasGroup { get; set; }
    public ObjectTemplate? HangarShipDisplayTemplate { get; set; }
    public Image? ShipGroundIcon { get; set; }
    public Label? DpsText { get; set; }
    public ShipRepairDisplay? ShipRepairDisplay { get; set; }

    /// <summary>The service popups, the catalogue's when not set; while one is missing its button stays non-interactable.</summary>
    public ObjectTemplate? InsurancePopup { get; set; }
    public ObjectTemplate? RepairPopup { get; set; }
    public ObjectTemplate? RepairVIPPopup { get; set; }

    /// <summary>The fleet to show; the loaded profile's when not set.</summary>
    public FleetViewModel? FleetViewModel { get; set; }

    public bool IsShowingEditShipDisplay { get; private set; }

    public bool IsActiveInHierarchy => Owner.ActiveInHierarchy;

    /// <summary>
    /// A live view of the list, which shrinks as pictures are freed; a caller that frees pictures
    /// while looping needs its own copy.
    /// </summary>
    public IReadOnlyList<HangarShipDisplay> ActiveShipAnimations => _activeShipAnimations;

    public int DisplayIndex => _displayIndex.Value;

    private ShipViewModel? CurrentlyViewedShip => FleetViewModel?.ViewedShip.Value;

    protected override void OnStart()
    {
        FleetViewModel ??= SaveViewModelManager.Instance?.SaveViewModel?.FleetViewModel;
        if (FleetViewModel is null)
        {
            Log.Warning("The fleet screen has no fleet to show.", this);
        }
        else
        {
            Bind(FleetViewModel);
        }
        // Runs even when no fleet was found above, so a load that finishes later can still bind
        // the screen.
        if (SaveLoadManager.Instance is { } loader)
        {
            // The instance is remembered so that OnDestroy unsubscribes from the very loader
            // subscribed to here.
            _loader = loader;
            loader.OnLoadFinished += SaveLoadManager_OnLoadFinished;
        }
    }

    // A loaded profile (an import) brings its own fleet: the screen follows it.
    private void SaveLoadManager_OnLoadFinished()
    {
        // The loaded profile's fleet replaces even one that was set by hand. If there is none, the
        // current fleet is bound again.
        if (SaveViewModelManager.Instance?.SaveViewModel?.FleetViewModel is { } fleet) FleetViewModel = fleet;
        if (FleetViewModel is { } current) Bind(current);
    }

    /// <summary>
    /// Ties a click listener to the lifetime of the given bindings. The same delegate instance is
    /// used to add and to remove, since removal has to match what was added; a missing button is
    /// skipped.
    /// </summary>
    private void Listen(Button? button, Action action, CompositeDisposable bindings)
    {
        if (button is null) return;
        button.OnClick.AddListener(action);
        Disposable.Create(() => button.OnClick.RemoveListener(action)).AddTo(bindings);
    }

    /// <summary>
    /// Safe to repeat for a new fleet, because the old bindings and pictures go first. The lambdas
    /// capture the fleet passed in, so assigning FleetViewModel alone does not move these
    /// subscriptions.
    /// </summary>
    private void Bind(FleetViewModel fleet)
    {
        var bindings = new CompositeDisposable();
        _binding.Disposable = bindings;
        // Loops over a copy because OnFreeHangarDisplay removes pictures from the list as they are
        // freed.
        foreach (var old in _activeShipAnimations.ToList()) old.Free();
        _activeShipAnimations.Clear();
        var assets = AssetManager.Instance;
        RepairPopup ??= assets?.GetRepairPopupTemplate();
        InsurancePopup ??= assets?.GetInsurancePopupTemplate();
        // Currency is overwritten on each bind since it belongs to the fleet, while a popup
        // template that is already set is kept.
        foreach (var special in EditShipDisplay?.ShipDisplaySpecialSlots ?? [])
        {
            special.Currency = fleet.CurrencyViewModel;
            special.AmmunitionPopup ??= assets?.GetAmmunitionPopupTemplate();
        }
        ShipRepairDisplay?.Initialize(fleet);
        if (EditShipModulesDisplay is not null) EditShipModulesDisplay.Fleet = fleet;
        Listen(SelectShipButton, () => { if (fleet.SelectShipCommand.CanExecute()) fleet.SelectShipCommand.Execute(Unit.Default); }, bindings);
        Listen(PrevShipButton, ShowPrevShip, bindings);
        Listen(NextShipButton, ShowNextShip, bindings);

        // Leaves exactly one of the three parents on: a viewed ship that is active and selected
        // shows SelectedParent, an active one that is not selected shows NotSelectedParent, and
        // any other state shows UnselectableParent whether selected or not.
        Observable.CombineLatest(fleet.SelectedShip, fleet.ViewedShip, fleet.ViewedShip.Select(s => s.CurrentShipState.AsObservable()).Switch(),
                (selected, viewed, state) => (IsSelected: ReferenceEquals(selected, viewed), IsActive: state == ShipState.Active))
            .DistinctUntilChanged()
            .Subscribe(pair =>
            {
                SelectedParent?.SetActive(pair.IsActive && pair.IsSelected);
                NotSelectedParent?.SetActive(pair.IsActive && !pair.IsSelected);
                UnselectableParent?.SetActive(!pair.IsActive);
            }).AddTo(bindings);

        // Must come before the subscriptions below. They deliver current values at once and reach
        // UpdateShipGraphic, which would find no picture of the ship and advance the strip by one.
        AddPicture(0, fleet.ViewedShip.Value, resetTransform: false);

        var viewed = fleet.ViewedShip;
        // Switch follows the viewed ship and lets go of the last one, so changes to ships that are
        // not on view do not redraw the screen.
        viewed.Select(s => Observable.Merge(s.ShipParameters.Select(_ => Unit.Default), s.CurrentHealth.Select(_ => Unit.Default),
                s.OnWeaponSlotUpdated, s.OnSpecialWeaponSlotUpdated)).Switch()
            .Subscribe(_ => UpdateView()).AddTo(bindings);
        viewed.Select(s => s.TotalDPS.AsObservable()).Switch().Subscribe(UpdateDPS).AddTo(bindings);
        viewed.Select(s => s.InsuranceTokenCount.AsObservable()).Switch().Subscribe(InsuranceTokensChanged).AddTo(bindings);
        viewed.Subscribe(WatchInsuranceTokenLoss).AddTo(bindings);
        // The distinct check sits after Switch, so stepping between two ships in the same state
        // does not restart the health fade.
        viewed.Select(s => s.CurrentShipState.AsObservable()).Switch().DistinctUntilChanged().Subscribe(OnShipStateChanged).AddTo(bindings);
        viewed.Subscribe(s => { OnNewCurrentShip(s); UpdateView(); }).AddTo(bindings);

        Listen(RepairShipButton, RepairShipButton_OnClick, bindings);
        Listen(BuyReplacementShipButton, RepairShipButton_OnClick, bindings);
        Listen(RepairShipWhenDestroyedButton, RepairWhenDestroyedShipButton_OnClick, bindings);
        Listen(ShipDisplayHeader?.AddInsuranceTokenButton, AddInsuranceTokenButton_OnClick, bindings);
        Listen(EditShipButton, EditShipButton_OnClick, bindings);
        Listen(SaveChangesButton, SaveChangesButton_OnClick, bindings);
    }

    protected override void OnUpdate()
    {
        var fleet = FleetViewModel;
        if (fleet is null) return;
        // Re-read every frame: ships join and leave the fleet while the screen is open.
        var many = fleet.ShipViewModels.Count > 1;
        if (PrevShipButton is not null) PrevShipButton.Interactable = many;
        if (NextShipButton is not null) NextShipButton.Interactable = many;
        if (SelectShipButton is not null) SelectShipButton.Interactable = fleet.SelectShipCommand.CanExecute();
        if (RepairShipButton is not null) RepairShipButton.Interactable = RepairPopup is not null && fleet.RepairShipCommand.CanExecute();
        // Interactable whatever the ship's state; the click handler checks the state itself.
        if (RepairShipWhenDestroyedButton is not null) RepairShipWhenDestroyedButton.Interactable = RepairPopup is not null;
        if (BuyReplacementShipButton is not null) BuyReplacementShipButton.Interactable = RepairPopup is not null;
        if (CurrentlyViewedShip is { } ship) UpdateInsuranceButton(ship);
    }

    public void ShowPrevShip()
    {
        // With one ship or none this does nothing, so callers other than the button need no check
        // of their own.
        if (FleetViewModel is { ShipViewModels.Count: > 1 } fleet) Step(fleet.GetPrevShip(fleet.ViewedShip.Value), -1);
    }

    public void ShowNextShip()
    {
        if (FleetViewModel is { ShipViewModels.Count: > 1 } fleet) Step(fleet.GetNextShip(fleet.ViewedShip.Value), +1);
    }

    /// <summary>
    /// Setting ViewedShip runs the subscribers at once, inside this call. The flag stops UpdateView
    /// from sliding the strip by +1 meanwhile, which would be wrong for a step back, and the
    /// finally clears it even if a subscriber throws.
    /// </summary>
    private void Step(ShipViewModel target, int direction)
    {
        _isSwitchingShipWithAnimation = true;
        try
        {
            FleetViewModel!.ViewedShip.Value = target;
            AnimateShipSwitch(target, direction);
        }
        finally
        {
            _isSwitchingShipWithAnimation = false;
        }
    }

    /// <summary>
    /// Gives outside callers the same closing steps as the button and the back action.
    /// </summary>
    public void CloseEditShipDisplay() => SaveChangesButton_OnClick();

    private void UpdateView()
    {
        var ship = CurrentlyViewedShip;
        if (ship is null) return;
        var current = ship.ShipParameterValues;
        ShipDisplayHealth?.UpdateHealth(ship.CurrentHealth.CurrentValue, current.MaxHealth);
        ShipDisplayHealth?.UpdateShield(current.Shield, current.ShieldReg);
        ShipDisplayStats?.UpdateStats(ship.ShipConfig.Parameters, current);
        ShipDisplayStats?.UpdateModules(ship.SlotViewModels);
        EditShipDisplay?.UpdateModules(ship.SlotViewModels);
        if (!_isSwitchingShipWithAnimation) UpdateShipGraphic();
    }

    /// <summary>
    /// The class name is lowercased without regard to the device culture, so the translation key is
    /// the same everywhere. A null ship gives "ship_class_404_name", name "404" and value 0, and
    /// leaves the icons as they were.
    /// </summary>
    private void OnNewCurrentShip(ShipViewModel? ship)
    {
        var header = ShipDisplayHeader;
        if (header is null) return;
        var classKey = ship is null ? "404" : ship.ShipConfig.ShipClass.ToString().ToLowerInvariant();
        header.UpdateShipClassText(UiText.Translate("ship_class_" + classKey + "_name"));
        header.UpdateShipNameText(ship?.Name ?? "404");
        header.UpdateShipValue(ship?.ShipConfig.Tier ?? 0);
        if (ship is null) return;
        var assets = AssetManager.Instance;
        header.UpdateShipClassIcon(assets?.GetShipClassIconGolden(ship.ShipConfig.Id));
        if (ShipGroundIcon is not null) ShipGroundIcon.Sprite = assets?.GetShipClassIconGroundLayer(ship.ShipConfig.Id);
    }

    private void UpdateDPS(int dps)
    {
        if (DpsText is not null) DpsText.Text = HangarFormat.Dps(dps, UiText.Translate("weaponattribute_damagepersecond_name"));
    }

    /// <summary>
    /// The count comes from the viewed ship's stream; a ship with infinite tokens shows "-" in
    /// place of the number.
    /// </summary>
    private void InsuranceTokensChanged(int count)
    {
        var ship = CurrentlyViewedShip;
        if (ship is null || ShipDisplayHeader is null) return;
        ShipDisplayHeader.UpdateInsuranceTokensCountText(ship.ShipConfig.HasInfiniteInsuranceTokes ? "-" : count.ToString(CultureInfo.InvariantCulture));
        UpdateInsuranceButton(ship);
    }

    private void UpdateInsuranceButton(ShipViewModel ship)
    {
        if (ShipDisplayHeader?.AddInsuranceTokenButton is not { } button) return;
        button.Interactable = InsurancePopup is not null && !ship.ShipConfig.HasInfiniteInsuranceTokes
            && ship.CurrentShipState.Value != ShipState.PermaDestroyed;
    }

    /// <summary>
    /// Plays the loss animation when the count drops on the same ship. The pair starts as the
    /// current count twice, so with 3 tokens the first value gives (3, 3) and nothing plays, while
    /// a drop to 2 gives (3, 2) and does. Starting afresh for each ship keeps a switch from a ship
    /// with 3 tokens to one with 1 from looking like a loss.
    /// </summary>
    private void WatchInsuranceTokenLoss(ShipViewModel ship)
    {
        var seed = ship.InsuranceTokenCount.Value;
        _insuranceTokenSerialDisposable.Disposable = ship.InsuranceTokenCount
            .Scan((Previous: seed, Current: seed), (pair, value) => (pair.Current, value))
            .Subscribe(pair => { if (pair.Current < pair.Previous) ShipDisplayHeader?.PlayMinusinsuranceTokenAnimation(); });
    }

    /// <summary>
    /// The replacement button stays hidden while the editor is open; closing the editor works out
    /// its visibility again. The health panel fades to 0 during a repair and to 1 in other states,
    /// after the running fade is dropped so the two do not compete.
    /// </summary>
    private void OnShipStateChanged(ShipState state)
    {
        _stateFade.Dispose();
        BuyReplacementShipButton?.Owner.SetActive(state == ShipState.PermaDestroyed && !IsShowingEditShipDisplay);
        if (CurrentlyViewedShip is { } ship) UpdateInsuranceButton(ship);
        var group = HealthDisplayCanvasGroup;
        if (group is null) return;
        var target = state == ShipState.IsBeingRepaired ? 0f : 1f;
        _stateFade = new AnimationTask(ct => Tween.Sequence().Append(group.FadeTo(target, 0.2f)).AsTask(ct));
    }

    /// <summary>
    /// Covers a viewed ship that was changed by something other than Step. UpdateView calls this on
    /// every stat or health change too, so the check for an existing picture keeps those from
    /// adding more.
    /// </summary>
    private void UpdateShipGraphic()
    {
        var ship = CurrentlyViewedShip;
        if (ship is null) return;
        if (_activeShipAnimations.Any(p => ReferenceEquals(p.ShipViewModel, ship))) return;
        AnimateShipSwitch(ship, +1);
    }

    /// <summary>
    /// From position 2 a step back targets 1; a picture still living there is reused, otherwise one
    /// is added. Adding comes before the index moves, so the new picture is already initialised
    /// with the shared index when it changes.
    /// </summary>
    private void AnimateShipSwitch(ShipViewModel target, int direction)
    {
        var index = _displayIndex.Value + direction;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Active ship animations: {0}", _activeShipAnimations.Count), this);
        if (!_activeShipAnimations.Any(p => p.DisplayIndex == index)) AddPicture(index, target, resetTransform: true);
        _displayIndex.Value += direction;
    }

    /// <summary>
    /// Without a template or a root no picture is made, and the rest of the screen carries on. The
    /// fleet is assigned before Initialize, and the shared index is handed over rather than its
    /// value, so the picture can follow later steps.
    /// </summary>
    private void AddPicture(int index, ShipViewModel ship, bool resetTransform)
    {
        var template = HangarShipDisplayTemplate?.Get<HangarShipDisplay>();
        if (template is null || HangarShipDisplayRoot is null) return;
        var picture = template.GetInstance(HangarShipDisplayRoot.Transform, resetTransform);
        if (picture is null) return;
        picture.FleetViewModel = FleetViewModel;
        picture.Initialize(index, _displayIndex, ship);
        picture.OnFreeEvent += OnFreeHangarDisplay;
        _activeShipAnimations.Add(picture);
    }

    /// <summary>
    /// Unsubscribes because the instance goes back to a pool: AddPicture subscribes again on reuse,
    /// and a leftover handler would then run twice.
    /// </summary>
    private void OnFreeHangarDisplay(PooledBehaviour freed)
    {
        freed.OnFreeEvent -= OnFreeHangarDisplay;
        if (freed is HangarShipDisplay picture) _activeShipAnimations.Remove(picture);
    }

    /// <summary>
    /// The flag keeps OnShipStateChanged from bringing the replacement button back over the editor.
    /// The back action is registered under Owner, the token SaveChangesButton_OnClick uses to
    /// release it.
    /// </summary>
    private void EditShipButton_OnClick()
    {
        IsShowingEditShipDisplay = true;
        BuyReplacementShipButton?.Owner.SetActive(false);
        FleetDisplayAnimator?.SetBool(ShowEditShipDisplay, true);
        MenuFooterAnimator?.SetBool(HideMenuFooter, true);
        FadeCarousel(0f);
        MainMenuScreenManager.Instance?.AddBackAction(Owner, SaveChangesButton_OnClick);
    }

    /// <summary>
    /// Closes the editor and contains no save call of its own. An open module picker is closed
    /// first, then the flag, animators, replacement button and carousel return to the browsing
    /// state.
    /// </summary>
    private void SaveChangesButton_OnClick()
    {
        if (EditShipModulesDisplay is { IsShowing: true } picker) picker.CloseButton_OnClick();
        IsShowingEditShipDisplay = false;
        FleetDisplayAnimator?.SetBool(ShowEditShipDisplay, false);
        FleetDisplayAnimator?.SetBool(ShowEditShipModulesDisplay, false);
        MenuFooterAnimator?.SetBool(HideMenuFooter, false);
        BuyReplacementShipButton?.Owner.SetActive(CurrentlyViewedShip?.CurrentShipState.Value == ShipState.PermaDestroyed);
        FadeCarousel(1f);
        MainMenuScreenManager.Instance?.FreeAllOverridingBackActionsForToken(Owner);
    }

    /// <summary>
    /// Kills the running fade first, so opening and closing the editor quickly does not leave two
    /// tweens driving the same alpha.
    /// </summary>
    private void FadeCarousel(float alpha)
    {
        _carouselFade?.Kill();
        if (HangarShipDisplayCanvasGroup is { } group) _carouselFade = group.FadeTo(alpha, 0.2f);
    }

    /// <summary>
    /// Serves both the repair and the replacement button. When all repair slots are taken it opens
    /// the VIP template instead, and a missing template is logged and opens nothing. The fleet is
    /// passed on if the popup created is a RepairPopup.
    /// </summary>
    private void RepairShipButton_OnClick()
    {
        var fleet = FleetViewModel;
        var manager = MainMenuScreenManager.Instance;
        if (fleet is null || manager is null) return;
        var template = fleet.AreAllRepairSlotsOccupied ? RepairVIPPopup : RepairPopup;
        if (template is null)
        {
            Log.Warning(fleet.AreAllRepairSlotsOccupied ? "Every repair slot is busy and there is no VIP offer to show." : "There is no repair popup to show.", this);
            return;
        }
        if (manager.CreatePopup<Popup>(template) is RepairPopup popup) popup.FleetViewModel = fleet;
    }

    /// <summary>
    /// Ignores clicks unless the ship is Destroyed or PermaDestroyed; with no viewed ship the state
    /// is null and the click is ignored as well.
    /// </summary>
    private void RepairWhenDestroyedShipButton_OnClick()
    {
        var state = CurrentlyViewedShip?.CurrentShipState.Value;
        if (state is ShipState.Destroyed or ShipState.PermaDestroyed) RepairShipButton_OnClick();
    }

    private void AddInsuranceTokenButton_OnClick()
    {
        if (InsurancePopup is { } template && MainMenuScreenManager.Instance?.CreatePopup<Popup>(template) is InsurancePopup popup)
            popup.FleetViewModel = FleetViewModel;
    }

    protected override void OnDestroy()
    {
        // The loader may be destroyed before this screen, so it is checked for being alive before
        // the handler is removed.
        if (_loader.IsAlive()) _loader!.OnLoadFinished -= SaveLoadManager_OnLoadFinished;
        _insuranceTokenSerialDisposable.Dispose();
        _binding.Dispose();
        _disposables.Dispose();
        _stateFade.Dispose();
        _carouselFade?.Kill();
        _displayIndex.Dispose();
    }
}
