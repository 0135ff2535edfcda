/*
 * Shows the viewed ship's slots as dropdowns and writes a choice back to that ship.
 * CurrentShipDisplay follows the fleet's viewed ship and, when it changes, replaces the dropdowns,
 * giving each new one its fleet and then its slot. ShipSlotDisplay asks the ship for fitting items
 * when clicked, hands the choice to the ship and then shows what the slot really holds;
 * ShipSlotDisplayElement draws one list entry. Both know the empty choice by reference to the
 * shared Equipment.EmptyEquipment. After a rebuild, a countdown in OnUpdate lets the grid place
 * the dropdowns before bars are drawn between them.
 */
using System.Globalization;
using System.Numerics;
using Drom.Inventory;
using Drom.Main;
using Drom.SaveLoad;
using Drom.Timing;
using R3;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.UI.Inventory;

/// <summary>
/// A dropdown for one slot of the viewed ship: the fitted item or the empty icon of the slot's kind; opened, it
/// lists "None" and every item that fits. Choosing an entry puts it into the slot; "None" empties it.
/// </summary>
public sealed class ShipSlotDisplay : Dropdown<ShipSlotDisplayElement, IEquipment>
{
    /// <summary>
    /// Refilled in place by OnClick, so the getter of Entries hands out the same list object
    /// throughout.
    /// </summary>
    private readonly List<IEquipment> _entries = new();

    public Image? IconImage { get; set; }
    public Image? IconEmptyWeapon { get; set; }
    public Image? IconEmptyWeaponBonusModule { get; set; }
    public Image? IconEmptyShipBonusModule { get; set; }
    public Image? IconEmptySpecial { get; set; }
    public Label? SelectionName { get; set; }

    /// <summary>The fleet whose viewed ship is changed; the loaded profile's when not set.</summary>
    public FleetViewModel? FleetViewModel { get; set; }

    /// <summary>
    /// Also null for the moment in which CurrentSelectionWithoutApplying runs; code reached from
    /// the selection setter must cope with that.
    /// </summary>
    public ShipSlotViewModel? ShipSlot { get; private set; }

    public override List<IEquipment> Entries
    {
        get => _entries;
        set => base.Entries = value;
    }

    /// <summary>
    /// The slot is assigned before the selection: onSelectionChanged then finds the choice equal to
    /// slot.Equipment and applies nothing. In the other order a reused dropdown would put the new
    /// slot's item into the slot it showed before.
    /// </summary>
    public void Initialize(ShipSlotViewModel shipSlot)
    {
        ShipSlot = shipSlot;
        CurrentSelection = shipSlot.Equipment;
        UpdateView();
    }

    /// <summary>
    /// The list is rebuilt on every click, because what fits can change between two openings. The
    /// entry instances are updated before the base handles the click. Without a slot or a viewed
    /// ship, "None" is the one entry.
    /// </summary>
    public override void OnClick()
    {
        _entries.Clear();
        _entries.Add(Equipment.EmptyEquipment);
        if (ShipSlot is not null && Fleet?.ViewedShip.Value is { } ship) _entries.AddRange(ship.AllViableEquipmentForSlot(ShipSlot));
        UpdateEntryInstances();
        base.OnClick();
    }

    /// <summary>
    /// Looks again on each use while no fleet is found, then keeps the first one it gets.
    /// </summary>
    private FleetViewModel? Fleet => FleetViewModel ??= SaveViewModelManager.Instance?.SaveViewModel?.FleetViewModel;

    /// <summary>
    /// Applies a choice to the ship and then trusts the slot, not the choice. Example: the slot
    /// holds A and B is chosen; if slot.Equipment is still A after AddItemToSlot, the selection
    /// goes back to A without being applied a second time.
    /// </summary>
    protected override void onSelectionChanged()
    {
        var slot = ShipSlot;
        var choice = CurrentSelection;
        // The last test ends the case where the selection merely repeats what is fitted, as it
        // does from Initialize.
        if (slot is not null && Fleet?.ViewedShip.Value is { } ship && choice is not null && !ReferenceEquals(choice, slot.Equipment))
        {
            // Fitting the shared placeholder would mark it equipped and save its id as an assignment: "None" empties the slot.
            if (ReferenceEquals(choice, Equipment.EmptyEquipment)) ship.RemoveItemFromSlot(slot);
            else ship.AddItemToSlot(slot, choice);
            // A refused choice (equipped elsewhere, immutable slot) must not be shown as fitted.
            if (!ReferenceEquals(slot.Equipment, choice) && !(slot.IsEmpty && ReferenceEquals(choice, Equipment.EmptyEquipment)))
                CurrentSelectionWithoutApplying(slot.Equipment);
        }
        // Must come after a reverted choice too: the nested redraw during the revert ran with no
        // slot and so hid all the empty icons.
        UpdateView();
    }

    /// <summary>
    /// Draws the current selection: the item's icon and id, or the one empty icon that matches the
    /// slot's kind.
    /// </summary>
    private void UpdateView()
    {
        // A null selection becomes the placeholder first. If setting it brings a nested call here,
        // that call sees a non-null selection and goes no deeper; this outer run then continues
        // with the slot restored and sets the right icons.
        if (CurrentSelection is null) CurrentSelectionWithoutApplying(Equipment.EmptyEquipment);
        var empty = CurrentSelection is null || ReferenceEquals(CurrentSelection, Equipment.EmptyEquipment);
        // Null without a slot, which makes each comparison below false and leaves every empty icon
        // hidden.
        var kind = ShipSlot?.SlotConfigData.Type;
        IconImage?.Owner.SetActive(!empty);
        IconEmptyWeapon?.Owner.SetActive(empty && kind == ShipSlotType.Weapon);
        IconEmptyShipBonusModule?.Owner.SetActive(empty && kind == ShipSlotType.ShipBonus);
        IconEmptyWeaponBonusModule?.Owner.SetActive(empty && kind == ShipSlotType.WeaponBonus);
        IconEmptySpecial?.Owner.SetActive(empty && kind == ShipSlotType.Special);
        if (empty)
        {
            if (SelectionName is not null) SelectionName.Text = string.Empty;
            return;
        }
        if (IconImage is not null && AssetManager.Instance is { } assets) IconImage.Sprite = assets.GetEquipmentIcon(CurrentSelection!);
        if (SelectionName is not null) SelectionName.Text = CurrentSelection!.ItemTemplateID ?? string.Empty;
    }

    // The base applies every selection it is given; the placeholder shown for nothing must not be applied.
    private void CurrentSelectionWithoutApplying(IEquipment value)
    {
        // With ShipSlot null, onSelectionChanged skips its applying branch and only redraws. The
        // finally block restores the slot even if the setter throws; otherwise later choices would
        // silently stop reaching the ship.
        var slot = ShipSlot;
        ShipSlot = null;
        try
        {
            CurrentSelection = value;
        }
        finally
        {
            ShipSlot = slot;
        }
    }
}

/// <summary>One entry of the slot dropdown: the item's icon and template id, or "None" for the empty choice.</summary>
public sealed class ShipSlotDisplayElement : DropdownElement<IEquipment>
{
    /// <summary>
    /// Starts as the placeholder, so Parameters is not null before the first assignment.
    /// </summary>
    private IEquipment _equipment = Equipment.EmptyEquipment;

    public Image? IconImage { get; set; }
    public Label? NameText { get; set; }

    /// <summary>
    /// Assigning also redraws the entry. The placeholder is told apart by reference, so an item
    /// with no template id gets an empty name, not "None".
    /// </summary>
    public override IEquipment Parameters
    {
        get => _equipment;
        set
        {
            _equipment = value;
            var none = ReferenceEquals(value, Equipment.EmptyEquipment);
            IconImage?.Owner.SetActive(!none);
            if (!none && IconImage is not null && AssetManager.Instance is { } assets) IconImage.Sprite = assets.GetEquipmentIcon(value);
            if (NameText is not null) NameText.Text = none ? "None" : value.ItemTemplateID ?? string.Empty;
        }
    }
}

/// <summary>
/// A developer panel over the fleet: the viewed ship's health, repair time, tokens and the repair slots, stepping,
/// select and repair, a free token and 5 damage, and one slot dropdown per slot. Only a fixture scene places it.
/// </summary>
public sealed class CurrentShipDisplay : Behaviour
{
    /// <summary>
    /// Holds what stays bound to the fleet found in OnStart, plus the load listener, until the
    /// panel is destroyed.
    /// </summary>
    private readonly CompositeDisposable _disposeOnDestroy = new();
    /// <summary>
    /// Holds the set made by the latest BindFleet; assigning a new set disposes the one before.
    /// </summary>
    private readonly SerialDisposable _fleetBinding = new();
    private readonly List<ShipSlotDisplay> _shipSlotDisplays = new();
    private readonly List<RectTransform> _slotConnections = new();
    private ShipViewModel? _viewed;
    /// <summary>
    /// Updates still to wait before the bars are drawn; -1 means nothing is due.
    /// </summary>
    private int _connectionsDue = -1;

    public Label? HeadlineText { get; set; }
    public Label? HealthText { get; set; }
    public Label? RemainingRepairDurationText { get; set; }
    public Label? InsuranceTokenCountText { get; set; }
    public Label? RepairSlotInfoText { get; set; }
    public Button? PrevShipButton { get; set; }
    public Button? NextShipButton { get; set; }
    public Button? SelectShipButton { get; set; }
    public Button? RepairShipButton { get; set; }
    public Button? AddInsuranceToken { get; set; }
    public Button? DamageShipButton { get; set; }
    public Image? SelectedBadge { get; set; }
    public RectTransform? ShipSlotDisplayHook { get; set; }
    public RectTransform? ShipSlotConnectionsHook { get; set; }
    /// <summary>
    /// Enabled from a rebuild until the dropdowns are placed, and disabled after that.
    /// </summary>
    public GridLayoutGroup? GridLayoutGroup { get; set; }
    public ObjectTemplate? ShipSlotDisplayTemplate { get; set; }
    public ObjectTemplate? ConnectionTemplate { get; set; }

    /// <summary>The fleet shown; the loaded profile's when not set.</summary>
    public FleetViewModel? FleetViewModel { get; set; }

    public IReadOnlyList<ShipSlotDisplay> ShipSlotDisplays => _shipSlotDisplays;

    public IReadOnlyList<RectTransform> SlotConnections => _slotConnections;

    /// <summary>
    /// Looks for the fleet once; if there is none, nothing is bound and the panel stays as it is.
    /// FleetViewModel has to be set before the viewed ship is subscribed to, since that
    /// subscription delivers the current ship at once and InitializeSlots passes the fleet on.
    /// </summary>
    protected override void OnStart()
    {
        FleetViewModel ??= SaveViewModelManager.Instance?.SaveViewModel?.FleetViewModel;
        var fleet = FleetViewModel;
        if (fleet is null)
        {
            Log.Warning("The current ship panel has no fleet.", this);
            return;
        }
        BindFleet(fleet);
        var viewed = fleet.ViewedShip;
        // Switch drops the previous ship's stream when another is viewed, so a ship no longer
        // shown cannot overwrite these texts.
        viewed.Select(s => Observable.CombineLatest(s.ShipParameters, s.CurrentHealth, (p, h) => (p.MaxHealth, Health: h))).Switch()
            .Subscribe(v => SetText(HealthText, string.Format(CultureInfo.InvariantCulture, "{0} / {1}", v.Health, v.MaxHealth))).AddTo(_disposeOnDestroy);
        viewed.Select(s => s.RemainingRepairDuration.AsObservable()).Switch()
            .Subscribe(r => SetText(RemainingRepairDurationText, r > 0 ? TimeFormatter.FormatWithSeparatorHMS(TimeSpan.FromSeconds(r), ':', 2) : string.Empty))
            .AddTo(_disposeOnDestroy);
        // A ship with infinite tokens shows three signs whatever its count; otherwise a count of 2
        // shows as 2 and one sign.
        viewed.Select(s => s.InsuranceTokenCount.Select(c => s.ShipConfig.HasInfiniteInsuranceTokes ? "\u20ac\u20ac\u20ac" : c.ToString(CultureInfo.InvariantCulture) + "\u20ac")).Switch()
            .Subscribe(t => SetText(InsuranceTokenCountText, t)).AddTo(_disposeOnDestroy);
        viewed.Subscribe(s =>
        {
            _viewed = s;
            SetText(HeadlineText, s is null ? "404" : s.ShipSaveData.ShipName ?? string.Empty);
            InitializeSlots();
        }).AddTo(_disposeOnDestroy);

        // The ship is read at click time, not captured. Writing ViewedShip is enough to refresh
        // the panel, through the subscriptions above.
        PrevShipButton?.OnClick.AddListener(() => fleet.ViewedShip.Value = fleet.GetPrevShip(fleet.ViewedShip.Value));
        NextShipButton?.OnClick.AddListener(() => fleet.ViewedShip.Value = fleet.GetNextShip(fleet.ViewedShip.Value));
        AddInsuranceToken?.OnClick.AddListener(() => fleet.ViewedShip.Value.InsuranceTokenCount.Value++);
        DamageShipButton?.OnClick.AddListener(() => fleet.ViewedShip.Value.SetCurrentHealth(fleet.ViewedShip.Value.CurrentHealth.CurrentValue - 5f));
        var loader = SaveLoadManager.Instance;
        if (loader is not null)
        {
            // Renews the command and repair slot bindings after a load. The listener is removed on
            // destroy, or the loader would go on calling a destroyed panel.
            void Rebind() { if (FleetViewModel is { } f) BindFleet(f); }
            loader.OnLoadFinished += Rebind;
            Disposable.Create(() => loader.OnLoadFinished -= Rebind).AddTo(_disposeOnDestroy);
        }
    }

    /// <summary>
    /// Collects the new bindings first and assigns them last, which releases the former set.
    /// Calling it again, even with the same fleet, therefore leaves no doubled click listeners.
    /// </summary>
    private void BindFleet(FleetViewModel fleet)
    {
        var bindings = new CompositeDisposable();
        Observable.CombineLatest(fleet.OccupiedRepairSlots, fleet.TotalRepairSlots, (o, t) => string.Format(CultureInfo.InvariantCulture, "{0} / {1}", o, t))
            .Subscribe(t => SetText(RepairSlotInfoText, t)).AddTo(bindings);
        Bind(RepairShipButton, fleet.RepairShipCommand).AddTo(bindings);
        Bind(SelectShipButton, fleet.SelectShipCommand).AddTo(bindings);
        Observable.CombineLatest(fleet.SelectedShip, fleet.ViewedShip, ReferenceEquals).DistinctUntilChanged()
            .Subscribe(same => SelectedBadge?.Owner.SetActive(same)).AddTo(bindings);
        _fleetBinding.Disposable = bindings;
    }

    /// <summary>
    /// Ties a button to a command until the result is disposed. The state is set once by hand
    /// because CanExecuteChanged reports only later changes, and Click asks again in case the
    /// button's state is behind. A null button gives an empty disposable, so callers need no check.
    /// </summary>
    private static IDisposable Bind(Button? button, ReactiveCommand command)
    {
        if (button is null) return Disposable.Empty;
        void Click() { if (command.CanExecute()) command.Execute(Unit.Default); }
        void Sync(object? sender, EventArgs e) => button.Interactable = command.CanExecute();
        button.OnClick.AddListener(Click);
        command.CanExecuteChanged += Sync;
        button.Interactable = command.CanExecute();
        return Disposable.Create(() =>
        {
            button.OnClick.RemoveListener(Click);
            command.CanExecuteChanged -= Sync;
        });
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }

    /// <summary>
    /// Writing SelectedShip also updates the badge through BindFleet's subscription. Going back is
    /// started but not awaited.
    /// </summary>
    public void SelectShipButton_OnClick()
    {
        if (FleetViewModel is not { } fleet) return;
        fleet.SelectedShip.Value = fleet.ViewedShip.Value;
        MainMenuScreenManager.Instance?.Back().Forget();
    }

    public void RepairShipButton_OnClick() => FleetViewModel?.ViewedShip.Value.StartShipRepair();

    /// <summary>
    /// Replaces all dropdowns by those of _viewed, which must be set beforehand. The grid is
    /// switched on again because OnUpdate froze it after the last build. With no ship, template or
    /// hook, the old dropdowns still go and no bars become due.
    /// </summary>
    private void InitializeSlots()
    {
        if (GridLayoutGroup is not null) GridLayoutGroup.Enabled = true;
        foreach (var display in _shipSlotDisplays)
        {
            display.OnShow -= OnSlotShown;
            if (!display.Owner.IsAlive()) continue;
            // Destroyed at the end of the frame: inactive now, so the grid does not lay the new ones out behind it.
            display.Owner.SetActive(false);
            display.Owner.Destroy();
        }
        _shipSlotDisplays.Clear();
        var ship = _viewed;
        if (ship is null || ShipSlotDisplayTemplate is null || ShipSlotDisplayHook is null) return;
        foreach (var slot in ship.SlotViewModels)
        {
            var display = ShipSlotDisplayTemplate.Instantiate(ShipSlotDisplayHook.Owner).GetComponent<ShipSlotDisplay>();
            if (display is null) continue;
            // Set before Initialize, which may already look up the fleet; the dropdown then works
            // on this panel's fleet and not the loaded profile's.
            display.FleetViewModel = FleetViewModel;
            display.Initialize(slot);
            display.OnShow += OnSlotShown;
            _shipSlotDisplays.Add(display);
        }
        // A further rebuild before the bars are drawn starts the wait afresh.
        _connectionsDue = 1;
    }

    protected override void OnUpdate()
    {
        // From 1, the first update lowers the count to 0 and returns; the second lowers it to -1
        // and goes on to draw. Later updates stop at the first test until the next rebuild.
        if (_connectionsDue < 0 || _connectionsDue-- > 0) return;
        // One frame later the grid has placed the dropdowns; freeze it and draw the bars between the placed ones.
        if (GridLayoutGroup is not null) GridLayoutGroup.Enabled = false;
        InitializeConnections();
    }

    /// <summary>
    /// Moves the opened dropdown behind its siblings in order, so that it is drawn over them, and
    /// closes any other that is open.
    /// </summary>
    private void OnSlotShown(SceneObject shown)
    {
        shown.SetAsLastSibling();
        foreach (var display in _shipSlotDisplays)
        {
            if (!ReferenceEquals(display.Owner, shown) && display.IsShowing) display.Hide();
        }
    }

    /// <summary>
    /// Redraws one bar for each weapon module whose weapon is also shown. It reads the dropdowns'
    /// positions, so it must run after the grid has placed them.
    /// </summary>
    public void InitializeConnections()
    {
        foreach (var bar in _slotConnections)
        {
            if (bar.Owner.IsAlive()) bar.Owner.Destroy();
        }
        _slotConnections.Clear();
        if (ConnectionTemplate is null || ShipSlotConnectionsHook is null) return;
        foreach (var module in _shipSlotDisplays.Where(d => d.ShipSlot?.SlotConfigData.Type == ShipSlotType.WeaponBonus))
        {
            // The module's slot cannot be null here, as the filter has matched its type. A module
            // without a matching weapon gets no bar.
            var weapon = _shipSlotDisplays.FirstOrDefault(d => d.ShipSlot?.SlotConfigData.Id == module.ShipSlot!.SlotConfigData.ConnectedId);
            if (weapon is null) continue;
            var from = module.Owner.GetComponent<RectTransform>()!;
            var to = weapon.Owner.GetComponent<RectTransform>()!;
            var distance = Vector2.Distance(from.AnchoredPosition, to.AnchoredPosition);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Connection Distance: {0}", distance), this);
            var bar = ConnectionTemplate.Instantiate(ShipSlotConnectionsHook.Owner).GetComponent<RectTransform>()!;
            var hook = ShipSlotConnectionsHook;
            // Both centres are brought into the hook's own space, where the bar lives; a point
            // that cannot be converted counts as the hook's origin.
            var a = hook.ScreenToLocal(Centre(from)) ?? Vector2.Zero;
            var b = hook.ScreenToLocal(Centre(to)) ?? Vector2.Zero;
            // Local points are measured from the hook's pivot, hence the anchor there. The bar
            // sits on the midpoint and its own pivot is centred, so turning and resizing it act
            // evenly towards both ends.
            bar.SetAnchoredRect(hook.Pivot, (a + b) / 2f, bar.SizeDelta);
            bar.Pivot = new Vector2(0.5f, 0.5f);
            // Example: a = (0, 0) and b = (300, 0) give Atan2(300, 0) = 90 degrees, so the bar is
            // turned by -90 and its up axis points right. With b = (0, 300) the angle is 0 and the
            // bar stays upright.
            var direction = b - a;
            // The bar's length runs along its height: turn its up axis onto the line between the two dropdowns.
            bar.Rotation = direction == Vector2.Zero ? 0f : -MathF.Atan2(direction.X, direction.Y) * 180f / MathF.PI;
            // Keeps the template's width. A distance of 300 gives a length of 200, which around
            // the centred pivot is 50 less at either end.
            bar.SizeDelta = new Vector2(bar.SizeDelta.X, distance - 100f);
            if (bar.Owner.GetComponent<Image>() is { } image) image.Color = Color.Red;
            _slotConnections.Add(bar);
        }
    }

    /// <summary>
    /// Averages two diagonally opposite corners, which gives the middle wherever the rectangle's
    /// pivot lies.
    /// </summary>
    private static Vector2 Centre(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector2(corners[0].X + corners[2].X, corners[0].Y + corners[2].Y) / 2f;
    }

    /// <summary>
    /// The fleet and the loader can outlive the panel, so both sets of subscriptions must be
    /// released here.
    /// </summary>
    protected override void OnDestroy()
    {
        _fleetBinding.Dispose();
        _disposeOnDestroy.Dispose();
    }
}
