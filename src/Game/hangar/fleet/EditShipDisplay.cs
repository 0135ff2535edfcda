/*
 * Draws the slots of a ship in the loadout editor and opens the item picker when one is tapped.
 * EditShipDisplay.UpdateModules sorts the slots into modules, weapons and specials, writes the
 * headers and gives each widget its slot by index, or null when there are more widgets than slots.
 * The shared base widget chooses the locked, empty or filled look, and the subclasses supply the
 * icon lookup and adjust the result after calling it. Special slots also follow the ammunition
 * stock. Nothing here watches what a slot holds, so UpdateModules has to be called again after a
 * loadout change.
 */
using System.Globalization;
using Drom.Config;
using R3;
using Drom.Main;
using Drom.Inventory;
using Drom.SaveLoad;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.UI;

namespace Drom.UI.Inventory;

/// <summary>A slot widget of the loadout editor: the item's icon, the empty or locked look, and the tap that opens the picker.</summary>
public abstract class ShipDisplaySlotWidget : Behaviour
{
    /// <summary>
    /// Wire runs from both OnCreate and OnStart, so a button assigned between the two is still
    /// picked up. The flag keeps the listener from being added twice, which would open the picker
    /// twice per tap.
    /// </summary>
    private bool _wired;

    public Animator? FleetDisplayAnimator { get; set; }
    public Button? Button { get; set; }
    public SceneObject? Background { get; set; }
    public SceneObject? BackgroundLocked { get; set; }
    public Image? Icon { get; set; }
    public Image? IconEmpty { get; set; }

    /// <summary>Opens the picker for a slot; none until the picker is placed.</summary>
    public Action<ShipSlotViewModel>? OpenPicker { get; set; }

    public ShipSlotViewModel? Slot { get; private set; }

    protected abstract string ErrorText { get; }

    /// <summary>
    /// An InvalidOperationException thrown here is caught and logged by SetModuleSlot; any other
    /// exception reaches the caller.
    /// </summary>
    protected abstract Sprite? LookUpIcon(AssetManager assets, EquipmentIds item);

    protected override void OnCreate() => Wire();

    protected override void OnStart() => Wire();

    private void Wire()
    {
        if (_wired || Button is null) return;
        _wired = true;
        Button.OnClick.AddListener(OpenEditShipModulesDisplay);
    }

    /// <summary>
    /// Null means the ship has no slot for this widget and gives the locked look. Widgets are
    /// reused for other ships, so each branch sets both the parts it shows and the parts it hides.
    /// </summary>
    public virtual void SetModuleSlot(ShipSlotViewModel? slot)
    {
        if (slot is null)
        {
            Icon?.Owner.SetActive(false);
            IconEmpty?.Owner.SetActive(false);
            Background?.SetActive(false);
            BackgroundLocked?.SetActive(true);
            if (Button is not null) Button.Interactable = false;
            return;
        }
        Slot = slot;
        if (slot.IsEmpty)
        {
            IconEmpty?.Owner.SetActive(true);
            Icon?.Owner.SetActive(false);
            // The button's target graphic follows whichever image is visible, since the other one
            // is inactive.
            if (Button is not null) Button.TargetGraphic = IconEmpty;
        }
        else
        {
            IconEmpty?.Owner.SetActive(false);
            Icon?.Owner.SetActive(true);
            // Used only in the error text; the icon itself is looked up through EquipmentIds.
            var id = IdOf(slot);
            try
            {
                // A failed lookup leaves the previous sprite in place and is only logged, so the
                // slot still becomes usable and the remaining widgets are still updated.
                if (Icon is not null && AssetManager.Instance is { } assets) Icon.Sprite = LookUpIcon(assets, new EquipmentIds(slot.Equipment.BaseId, slot.Equipment.ItemTemplateID ?? string.Empty));
            }
            catch (InvalidOperationException e)
            {
                Log.Error(ErrorText + id + "\n+" + e.Message, this);
            }
            if (Button is not null) Button.TargetGraphic = Icon;
        }
        // Reached by empty and filled slots alike, and undoes the locked look a previous ship may
        // have left.
        Background?.SetActive(true);
        BackgroundLocked?.SetActive(false);
        if (Button is not null) Button.Interactable = true;
    }

    protected virtual string IdOf(ShipSlotViewModel slot) => slot.Equipment.BaseId;

    public void OpenEditShipModulesDisplay()
    {
        // Without a picker the animator is left alone too, so the module display is not opened
        // with nothing to fill it. The picker receives its slot before the display is switched on.
        if (Slot is null || OpenPicker is null) return;
        OpenPicker(Slot);
        FleetDisplayAnimator?.SetBool(FleetDisplay.ShowEditShipModulesDisplay, true);
    }
}

/// <summary>The two ids an icon is looked up by.</summary>
public readonly record struct EquipmentIds(string BaseId, string TemplateId);

public sealed class ShipDisplayModuleSlot : ShipDisplaySlotWidget
{
    protected override string ErrorText => "Exception when getting module icon with id ";

    protected override Sprite? LookUpIcon(AssetManager assets, EquipmentIds item) => assets.GetModuleIcon(item.BaseId);
}

public sealed class ShipDisplayWeaponSlot : ShipDisplaySlotWidget
{
    public SceneObject? BackgroundFilled { get; set; }
    public ShipDisplayWeaponSlotAttachment? ShipDisplayWeaponSlotAttachmentOne { get; set; }
    public ShipDisplayWeaponSlotAttachment? ShipDisplayWeaponSlotAttachmentTwo { get; set; }

    protected override string ErrorText => "Exception when getting weapon icon with id ";

    protected override Sprite? LookUpIcon(AssetManager assets, EquipmentIds item) => assets.GetWeaponIcon(item.BaseId);

    public override void SetModuleSlot(ShipSlotViewModel? slot)
    {
        base.SetModuleSlot(slot);
        if (slot is null)
        {
            BackgroundFilled?.SetActive(false);
            return;
        }
        // The base call has just switched Background on for any slot, so this must follow it: an
        // empty slot keeps Background, a filled one shows BackgroundFilled instead.
        Background?.SetActive(slot.IsEmpty);
        BackgroundFilled?.SetActive(!slot.IsEmpty);
    }
}

public sealed class ShipDisplayWeaponSlotAttachment : ShipDisplaySlotWidget
{
    public SceneObject? AttachmentEmpty { get; set; }
    public SceneObject? AttachmentFilled { get; set; }

    protected override string ErrorText => "Exception when getting weaponmodule icon with id ";

    protected override string IdOf(ShipSlotViewModel slot) => slot.Equipment.ItemTemplateID ?? string.Empty;

    protected override Sprite? LookUpIcon(AssetManager assets, EquipmentIds item) => assets.GetModuleIcon(item.BaseId);

    public override void SetModuleSlot(ShipSlotViewModel? slot)
    {
        // Null is ignored rather than shown as locked. UpdateModules hides the attachment's owner
        // when the weapon has no slot for it.
        if (slot is null) return;
        // Read before the base call, which sets Interactable to true for any slot; a button that
        // was non-interactable would otherwise become tappable. The fallback covers a missing
        // button, where nothing is restored.
        var interactable = Button?.Interactable ?? true;
        base.SetModuleSlot(slot);
        // An attachment keeps its backgrounds and interactability; only the filled mark changes.
        if (Button is not null) Button.Interactable = interactable;
        AttachmentEmpty?.SetActive(slot.IsEmpty);
        AttachmentFilled?.SetActive(!slot.IsEmpty);
    }
}

public sealed class ShipDisplaySpecialSlot : ShipDisplaySlotWidget
{
    /// <summary>
    /// At most one subscription is held. It belongs to the currency view model, which can outlive
    /// this widget.
    /// </summary>
    private IDisposable? _ammunitionWatch;
    private CurrencyViewModel? _currency;
    /// <summary>
    /// The ammunition kind on display, or None when the slot has none. The stock subscription
    /// filters by it and the popup is opened for it.
    /// </summary>
    private ActionModuleType _currentType = ActionModuleType.None;
    private bool _ammunitionWired;
    private ObjectTemplate? _ammunitionPopup;

    public Label? SummedAmmo { get; set; }
    public Button? AddAmmunitionButton { get; set; }
    public SceneObject? AmmoObject { get; set; }
    public CollectAnimationEnd? CollectAnimationEnd { get; set; }

    /// <summary>The popup that sells ammunition; the button stays non-interactable without it.</summary>
    public ObjectTemplate? AmmunitionPopup
    {
        get => _ammunitionPopup;
        set
        {
            _ammunitionPopup = value;
            // Worked out here as well as in SetModuleSlot, because the popup template may be
            // assigned before or after the slot.
            if (AddAmmunitionButton is not null) AddAmmunitionButton.Interactable = _currentType != ActionModuleType.None && value is not null;
        }
    }

    /// <summary>The ammunition stock; the loaded profile's when not set.</summary>
    public CurrencyViewModel? Currency
    {
        get => _currency;
        set
        {
            // Assigning the same object again keeps the running subscription. Any other value,
            // null included, ends the old one first, so stock changes of a previous profile no
            // longer reach the label.
            if (ReferenceEquals(_currency, value)) return;
            _currency = value;
            _ammunitionWatch?.Dispose();
            _ammunitionWatch = value?.Ammunition.ObserveReplace().Subscribe(e =>
            {
                // _currentType is read when the event arrives, so showing another special item
                // needs no new subscription. Changes of other kinds are ignored.
                if (e.Key == _currentType && SummedAmmo is not null) SummedAmmo.Text = e.NewValue.ToString(CultureInfo.InvariantCulture);
            });
        }
    }

    public ActionModuleType CurrentType => _currentType;

    protected override string ErrorText => "Exception when getting special icon with id ";

    protected override string IdOf(ShipSlotViewModel slot) => slot.Equipment.ItemTemplateID ?? string.Empty;

    protected override Sprite? LookUpIcon(AssetManager assets, EquipmentIds item) => assets.GetSpecialIcon(item.TemplateId);

    protected override void OnStart()
    {
        base.OnStart();
        // Fills in only a missing value, so a stock handed in beforehand is kept.
        Currency ??= SaveViewModelManager.Instance?.SaveViewModel?.CurrencyViewModel;
        // Guards against a second listener, which would open two popups per tap.
        if (_ammunitionWired || AddAmmunitionButton is null) return;
        _ammunitionWired = true;
        AddAmmunitionButton.OnClick.AddListener(AddAmmunitionButton_OnClick);
    }

    public void AddAmmunitionButton_OnClick()
    {
        // The pattern rejects both a null slot and an empty one.
        if (Slot is not { IsEmpty: false } || _currentType == ActionModuleType.None || AmmunitionPopup is null) return;
        var popup = MainMenuScreenManager.Instance?.CreatePopup<Drom.Shop.AmmunitionPopup>(AmmunitionPopup);
        // No popup exists when there is no screen manager, and the call is then skipped. Without a
        // CollectAnimationEnd the fixed hangar position is used.
        popup?.Initialize(_currentType, CollectAnimationEnd?.CollectEndPosition ?? CollectEndPosition.Hangar_AM_1);
    }

    public override void SetModuleSlot(ShipSlotViewModel? slot)
    {
        base.SetModuleSlot(slot);
        // Repeated from OnStart because a slot can be set before the widget has started, and the
        // stock is needed just below.
        Currency ??= SaveViewModelManager.Instance?.SaveViewModel?.CurrencyViewModel;
        var special = slot is { IsEmpty: false } ? slot.Equipment as SpecialItem : null;
        // Any missing link gives null: no slot, an empty slot, equipment that is not a
        // SpecialItem, or a template without special parameters. All of them end in the branch
        // that hides the ammunition and writes a dash.
        var type = (special?.ItemTemplate as SpecialItemTemplate)?.SpecialParameters?.ActionModuleType;
        if (AddAmmunitionButton is not null) AddAmmunitionButton.Interactable = type is not null && AmmunitionPopup is not null;
        if (type is { } kind)
        {
            _currentType = kind;
            AmmoObject?.SetActive(true);
            // A kind without a stock entry, or no currency at all, counts as 0. The label then
            // reads "0", which differs from the "-" of a slot without ammunition.
            var stock = Currency is not null && Currency.Ammunition.TryGetValue(kind, out var n) ? n : 0;
            if (SummedAmmo is not null) SummedAmmo.Text = stock.ToString(CultureInfo.InvariantCulture);
            return;
        }
        _currentType = ActionModuleType.None;
        AmmoObject?.SetActive(false);
        if (SummedAmmo is not null) SummedAmmo.Text = "-";
    }

    /// <summary>
    /// Without this the currency view model would keep calling back into a destroyed widget and its
    /// label.
    /// </summary>
    protected override void OnDestroy() => _ammunitionWatch?.Dispose();
}

/// <summary>The loadout editor: every slot of the viewed ship in three groups with filled counts.</summary>
public sealed class EditShipDisplay : Behaviour
{
    public Label? ModulesHeader { get; set; }
    public Label? WeaponsHeader { get; set; }
    public Label? SpecialWeaponsHeader { get; set; }
    public List<ShipDisplayModuleSlot> ShipDisplayModuleSlots { get; set; } = new();
    public List<ShipDisplayWeaponSlot> ShipDisplayWeaponSlots { get; set; } = new();
    public List<ShipDisplaySpecialSlot> ShipDisplaySpecialSlots { get; set; } = new();

    /// <summary>
    /// Counts filled slots against all slots of the group: four slots with one empty give "name
    /// (3/4)", and an empty group gives "name (0/0)".
    /// </summary>
    public static string Header(string name, IReadOnlyCollection<ShipSlotViewModel> slots) =>
        string.Format(CultureInfo.InvariantCulture, "{0} ({1}/{2})", name, slots.Count(s => !s.IsEmpty), slots.Count);

    /// <summary>
    /// Needs the full slot list of the ship, because the weapons' attachment slots are found in it
    /// as well.
    /// </summary>
    public void UpdateModules(IReadOnlyList<ShipSlotViewModel> slots)
    {
        var modules = slots.Where(s => s.SlotConfigData.Type == ShipSlotType.ShipBonus).ToList();
        var specials = slots.Where(s => s.SlotConfigData.Type == ShipSlotType.Special).ToList();
        // The order returned here decides which weapon lands in which widget.
        var weapons = HangarFormat.OrderWeaponSlots(slots);
        if (ModulesHeader is not null) ModulesHeader.Text = Header(UiText.Translate("shipattribute_shipmodules_name"), modules);
        if (WeaponsHeader is not null) WeaponsHeader.Text = Header(UiText.Translate("shipattribute_weapons_name"), weapons);
        if (SpecialWeaponsHeader is not null) SpecialWeaponsHeader.Text = Header(UiText.Translate("shipattribute_specialweapons_name"), specials);
        // With six widgets and four modules, widgets 0 to 3 get a slot and 4 and 5 are locked.
        // Slots beyond the number of widgets are not drawn, though the header still counts them.
        for (var i = 0; i < ShipDisplayModuleSlots.Count; i++) ShipDisplayModuleSlots[i].SetModuleSlot(i < modules.Count ? modules[i] : null);
        for (var i = 0; i < ShipDisplaySpecialSlots.Count; i++) ShipDisplaySpecialSlots[i].SetModuleSlot(i < specials.Count ? specials[i] : null);
        for (var i = 0; i < ShipDisplayWeaponSlots.Count; i++)
        {
            var widget = ShipDisplayWeaponSlots[i];
            var one = widget.ShipDisplayWeaponSlotAttachmentOne;
            var two = widget.ShipDisplayWeaponSlotAttachmentTwo;
            // Both attachments are hidden first and shown again only when a slot is found for
            // them. Otherwise a reused widget would keep those of the previous weapon, as an
            // attachment ignores a null slot.
            one?.Owner.SetActive(false);
            two?.Owner.SetActive(false);
            if (i >= weapons.Count)
            {
                widget.SetModuleSlot(null);
                continue;
            }
            widget.SetModuleSlot(weapons[i]);
            // An attachment slot names its weapon through ConnectedId. The matches keep the order
            // of the incoming list, so the first goes to attachment one and the second to
            // attachment two; a weapon with a single match leaves the second hidden.
            var mods = slots.Where(s => s.SlotConfigData.ConnectedId == weapons[i].SlotConfigData.Id).ToList();
            if (mods.Count >= 1 && one is not null) { one.Owner.SetActive(true); one.SetModuleSlot(mods[0]); }
            if (mods.Count >= 2 && two is not null) { two.Owner.SetActive(true); two.SetModuleSlot(mods[1]); }
        }
    }
}
