using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Drom.Inventory;
using Drom.Main;
using Drom.SaveLoad;
using Vellmar.Pooling;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.UI;

namespace Drom.UI.Inventory;

/// <summary>
/// The card of one equipment item: name, icon, tier marks, and the screens that say why it cannot be picked. The
/// kinds (<see cref="EditShipShipMod"/>, <see cref="EditShipWeapon"/>, <see cref="EditShipWeaponMod"/>,
/// <see cref="EditShipSpecialWeapon"/>) add their attribute rows; this base draws a weapon's damage per second.
/// </summary>
public class EditShipEquipment : PooledBehaviour
{
    private Action<EditShipEquipment>? _onEquip;
    private Action<EditShipEquipment, int>? _onSell;

    public Image? Icon { get; set; }
    public Label? NameText { get; set; }
    public Label? DetailText { get; set; }
    public SceneObject[] ShipValueObjects { get; set; } = [];
    public Button? InfoButton { get; set; }
    public Button? EditShipEquipmentButton { get; set; }

    /// <summary>Shown when the item cannot be fitted here (a weapon module of another value).</summary>
    public SceneObject? BlockScreenIncompatible { get; set; }
    public SceneObject? BlockScreenAlreadyEquipped { get; set; }

    public IEquipment? Equipment { get; private set; }

    public int ContextValue { get; set; }

    /// <summary>The picker that owns the card; none outside it.</summary>
    public EditShipModulesDisplay? CurrentDisplay { get; private set; }

    public Action<EditShipEquipment>? OnEquip => _onEquip;

    public Action<EditShipEquipment, int>? OnSell => _onSell;

    /// <summary>The fleet whose ships <see cref="UnEquip"/> searches.</summary>
    public FleetViewModel? Fleet { get; set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        InfoButton?.OnClick.AddListener(OpenInfoPopup);
    }

    /// <summary>Keeps the item only when it is of the card's own kind.</summary>
    protected virtual bool Accepts(IEquipment item) => true;

    public virtual void Initialize(IEquipment? item, int contextValue, Action<EditShipEquipment>? onEquip, bool isIncompatible,
        EditShipModulesDisplay? display = null, Action<EditShipEquipment, int>? onSell = null, bool disableInteraction = false, bool disableInfoButton = false)
    {
        CurrentDisplay = display;
        Equipment = item is not null && Accepts(item) ? item : null;
        item = Equipment;
        ContextValue = contextValue;
        // A weapon module keeps its equip callback only when it fits the weapon's value.
        _onEquip = item is WeaponBonusModuleItem && item.Value != contextValue ? null : onEquip;
        _onSell = onSell;
        if (NameText is not null) NameText.Text = item is null ? UiText.Translate("hangar_incompatible_modules") : UiText.Translate(NameKey(item));
        if (DetailText is not null) DetailText.Text = item is WeaponItem weapon ? HangarFormat.Dps(Dps(weapon), UiText.Translate("weaponattribute_damagepersecond_name")) : string.Empty;
        for (var i = 0; i < ShipValueObjects.Length; i++) ShipValueObjects[i].SetActive(item is not null && i < item.Value);
        if (Icon is not null)
        {
            Icon.Owner.SetActive(item is not null);
            if (item is not null && AssetManager.Instance is { } assets)
            {
                var sprite = LookUpIcon(assets, item);
                if (sprite is not null) Icon.Sprite = sprite;
            }
        }
        InfoButton?.Owner.SetActive(item is not null && !disableInfoButton);
        if (EditShipEquipmentButton is not null) EditShipEquipmentButton.Enabled = true;
        if (item is null) return;
        DrawKind(item, disableInteraction, isIncompatible);
    }

    protected virtual Sprite? LookUpIcon(AssetManager assets, IEquipment item)
    {
        try
        {
            return item switch
            {
                WeaponItem => assets.GetWeaponIcon(item.BaseId),
                SpecialItem => assets.GetSpecialIcon(item.ItemTemplateID ?? string.Empty),
                _ => assets.GetModuleIcon(item.BaseId),
            };
        }
        catch (InvalidOperationException e)
        {
            Log.Error("Exception in EditShipEquipment: [" + item.BaseId + "] - \n" + e.Message, this);
            return null;
        }
    }

    /// <summary>The kind's rows, icons and block screens.</summary>
    protected virtual void DrawKind(IEquipment item, bool disableInteraction, bool isIncompatible)
    {
        BlockScreenIncompatible?.SetActive(isIncompatible || (item is WeaponBonusModuleItem && item.Value != ContextValue));
        BlockScreenAlreadyEquipped?.SetActive(item.IsEquipped && (CurrentDisplay is null || !IsEquippedInThisShip(item)));
    }

    /// <summary>Fitted to another ship (seen from the picker): the already-equipped screen; the main button stays usable.</summary>
    protected void DrawCommonBlockScreens(IEquipment item)
    {
        BlockScreenAlreadyEquipped?.SetActive(item.IsEquipped && !IsEquippedInThisShip(item) && CurrentDisplay is not null);
        BlockScreenIncompatible?.SetActive(false);
        if (EditShipEquipmentButton is not null) EditShipEquipmentButton.Interactable = true;
    }

    /// <summary>True when a slot of the picker's viewed ship holds exactly this item; false outside the picker.</summary>
    public bool IsEquippedInThisShip(IEquipment item) =>
        CurrentDisplay?.Fleet?.ViewedShip.Value is { } ship && ship.SlotViewModels.Any(s => ReferenceEquals(s.Equipment, item));

    public void SetActionText(string key)
    {
        if (InfoButton?.Owner.GetComponentInChildren<Label>() is { } label) label.Text = UiText.Translate(key);
    }

    /// <summary>The translation key of an item's name.</summary>
    public static string NameKey(IEquipment item) => item switch
    {
        WeaponItem w => "weapon_" + WeaponBaseName(w) + "_name",
        ShipBonusModuleItem => "shipmodule_" + item.BaseId + "_name",
        WeaponBonusModuleItem => "weaponmodule_" + item.BaseId + "_name",
        _ => "superweapon_" + item.ItemTemplateID + "_name",
    };

    private static string WeaponBaseName(WeaponItem weapon)
    {
        var type = ((weapon.ItemTemplate as WeaponItemTemplate)?.WeaponParameters?.WeaponType ?? Drom.Config.WeaponTypes.Projectile).ToString().ToLowerInvariant();
        return weapon.BaseId.Replace(type + "_", string.Empty, StringComparison.Ordinal);
    }

    /// <summary>Shots per volley times damage over cooldown, halves to even.</summary>
    public static int Dps(WeaponItem weapon)
    {
        var template = weapon.ItemTemplate as WeaponItemTemplate;
        var parameters = template?.WeaponParameters;
        if (parameters is null || parameters.ShotCooldown <= 0f) return 0;
        var shots = template!.WeaponTypeId switch { ShipViewModel.Multishot3 => 3, ShipViewModel.Multishot2 => 2, _ => 1 };
        return (int)Math.Round(shots * parameters.Damage / parameters.ShotCooldown, MidpointRounding.ToEven);
    }

    /// <summary>Takes the item off whichever ship of the fleet holds it.</summary>
    public void UnEquip()
    {
        if (Equipment is null || Fleet is null) return;
        var ship = Fleet.ShipViewModels.FirstOrDefault(s => s.SlotViewModels.Any(slot => slot.Equipment?.Guid == Equipment.Guid));
        ship?.RemoveItemFromShip(Equipment);
        BlockScreenAlreadyEquipped?.SetActive(false);
    }

    /// <summary>The item details template; the asset catalogue's when not set.</summary>
    public ObjectTemplate? ItemDetailsPopup { get; set; }

    /// <summary>Opens the item details: with the equip and sell callbacks from the picker, view only elsewhere.</summary>
    public void OpenInfoPopup()
    {
        var item = Equipment;
        var template = ItemDetailsPopup ?? AssetManager.Instance?.GetItemDetailsPopupTemplate();
        if (item is null || template is null) return;
        var popup = MainMenuScreenManager.Instance?.CreatePopup<Drom.UI.Info.ItemDetailsPopup>(template);
        if (popup is null) return;
        if (_onEquip is not null || _onSell is not null) popup.InitializeFromLoadout(item, ContextValue, item.IsEquipped, _onEquip, _onSell, this);
        else popup.InitializeFromSpecialOffer(item, ContextValue);
    }
}

/// <summary>The equipment picker over the loadout editor: the item in one slot and every inventory item that fits it.</summary>
public sealed class EditShipModulesDisplay : Behaviour
{
    public const long FillBudgetMilliseconds = 41;

    /// <summary>The context of the modules a ship without module slots cannot fit: no module has this value.</summary>
    public const int IncompatibleContextValue = 9001;

    private readonly List<EditShipEquipment> _entryInstances = new();
    private ShipSlotViewModel? _shipSlot;
    private EditShipEquipment? _current;
    // Each opening and each close starts a new one: a fill of an earlier opening stops instead of filling this list.
    private int _fillGeneration;

    public Animator? FleetDisplayAnimator { get; set; }
    public Label? Headline { get; set; }
    public Label? Description { get; set; }
    public RectTransform? SlotTransform { get; set; }
    public RectTransform? ContentTransform { get; set; }

    // The slot area's placeholder per slot type; which one shows depends only on the type.
    public SceneObject? EmptySlotShipMod { get; set; }
    public SceneObject? EmptySlotWeaponMod { get; set; }
    public SceneObject? EmptySlotWeapon { get; set; }
    public SceneObject? EmptySlotSpecialWeapon { get; set; }

    public Button? CloseButton { get; set; }
    public Button? ConfirmButton { get; set; }

    // The card templates; the asset catalogue's when not set.
    public ObjectTemplate? ShipModTemplate { get; set; }
    public ObjectTemplate? WeaponTemplate { get; set; }
    public ObjectTemplate? WeaponModTemplate { get; set; }
    public ObjectTemplate? SpecialWeaponTemplate { get; set; }
    public ObjectTemplate? NoWeaponModSlotHeaderTemplate { get; set; }

    public FleetViewModel? Fleet { get; set; }

    /// <summary>The inventory a sale takes the item from; the loaded profile's when not set.</summary>
    public InventoryViewModel? Inventory { get; set; }

    public EditShipEquipment? CurrentSelectionInstance
    {
        get => _current;
        private set => _current = value;
    }

    public IReadOnlyList<EditShipEquipment> EntryInstances => _entryInstances;

    public bool IsShowing { get; private set; }

    /// <summary>Milliseconds of card placing per frame before the fill waits for the next one.</summary>
    public long FillBudget { get; set; } = FillBudgetMilliseconds;

    /// <summary>The running fill; done once every card is placed or the picker closed.</summary>
    public Task Fill { get; private set; } = Task.CompletedTask;

    private long _buildTicks;
    private double _buildCpu;

    /// <summary>Time spent taking and setting up cards since the picker last opened (what the fill's budget meters).</summary>
    public double BuildMilliseconds => _buildTicks * 1000.0 / Stopwatch.Frequency;

    /// <summary>This thread's CPU time in the same card building; -1 where the platform cannot tell.</summary>
    public double BuildCpuMilliseconds => ThreadClock.IsAvailable ? _buildCpu : -1;

    private ShipViewModel? Ship => Fleet?.ViewedShip.Value;

    protected override void OnCreate()
    {
        CloseButton?.OnClick.AddListener(CloseButton_OnClick);
        ConfirmButton?.OnClick.AddListener(ConfirmButton_OnClick);
    }

    public void Initialize(ShipSlotViewModel slot)
    {
        _buildTicks = 0;
        _buildCpu = 0;
        Fleet ??= SaveViewModelManager.Instance?.SaveViewModel?.FleetViewModel;
        _shipSlot = slot;
        IsShowing = true;
        MainMenuScreenManager.Instance?.AddBackAction(Owner, CloseButton_OnClick);
        UpdateEntries();
    }

    public void UpdateEntries()
    {
        var generation = ++_fillGeneration;
        CurrentSelectionInstance?.RequestFree();
        CurrentSelectionInstance = null;
        foreach (var card in _entryInstances) card.RequestFree();
        _entryInstances.Clear();
        var ship = Ship;
        var slot = _shipSlot;
        if (ship is null || slot is null) return;
        var type = slot.SlotConfigData.Type;
        EmptySlotWeapon?.SetActive(type == ShipSlotType.Weapon);
        EmptySlotShipMod?.SetActive(type == ShipSlotType.ShipBonus);
        EmptySlotWeaponMod?.SetActive(type == ShipSlotType.WeaponBonus);
        EmptySlotSpecialWeapon?.SetActive(type == ShipSlotType.Special);
        var assigned = ship.ShipSaveData.SlotAssignments.Values.ToHashSet();
        var items = ship.AllViableEquipmentForSlot(slot).Where(e => !assigned.Contains(e.Guid)).ToList();
        var (title, context) = type switch
        {
            ShipSlotType.ShipBonus => ("shipmodule", -1),
            ShipSlotType.WeaponBonus => ("weaponmodule", WeaponModuleContext(ship, slot)),
            ShipSlotType.Weapon => ("weapon", -1),
            _ => ("specialweapon", -1),
        };
        if (Headline is not null) Headline.Text = UiText.Translate("mainmenu_hangar_edit_header_" + title + "_name");
        if (Description is not null) Description.Text = UiText.Translate("mainmenu_hangar_edit_header_" + title + "_desc");
        var ordered = Order(items, type, context);
        Fill = type == ShipSlotType.Weapon ? UpdateWeaponEquipmentList(ordered, generation) : UpdateEquipmentList(TemplateFor(type), ordered, context, false, generation);
    }

    private bool IsCurrentFill(int generation) => IsShowing && generation == _fillGeneration;

    private ObjectTemplate? TemplateFor(ShipSlotType type)
    {
        var assets = AssetManager.Instance;
        return type switch
        {
            ShipSlotType.ShipBonus => ShipModTemplate ?? assets?.GetEditShipShipModTemplate(),
            ShipSlotType.WeaponBonus => WeaponModTemplate ?? assets?.GetEditShipWeaponModTemplate(),
            ShipSlotType.Weapon => WeaponTemplate ?? assets?.GetEditShipWeaponTemplate(),
            _ => SpecialWeaponTemplate ?? assets?.GetEditShipSpecialWeaponTemplate(),
        };
    }

    /// <summary>The items in the picker's order for a slot type; stable, ids in ordinal order.</summary>
    public static List<IEquipment> Order(IEnumerable<IEquipment> items, ShipSlotType type, int context) => type switch
    {
        ShipSlotType.WeaponBonus => items.OrderBy(e => e.Value == context ? 0 : 1).ThenByDescending(e => e.Value)
            .ThenBy(e => e.ItemTemplateID, StringComparer.Ordinal).ToList(),
        ShipSlotType.Weapon => items.OrderByDescending(e => e.Value).ThenBy(DamageType)
            .ThenBy(e => e.ItemTemplateID, StringComparer.Ordinal).ToList(),
        _ => items.OrderByDescending(e => e.Value).ThenBy(e => e.ItemTemplateID, StringComparer.Ordinal).ToList(),
    };

    private static int DamageType(IEquipment e) => (int)(((e as WeaponItem)?.ItemTemplate as WeaponItemTemplate)?.WeaponParameters?.WeaponType ?? Drom.Config.WeaponTypes.Projectile);

    private static int WeaponModuleContext(ShipViewModel ship, ShipSlotViewModel slot)
    {
        var weapon = ship.SlotViewModels.FirstOrDefault(s => !string.IsNullOrEmpty(slot.SlotConfigData.ConnectedId) && s.SlotConfigData.Id == slot.SlotConfigData.ConnectedId);
        return weapon is { IsEmpty: false } ? weapon.Equipment.Value : ship.ShipConfig.Tier;
    }

    private async Task UpdateWeaponEquipmentList(List<IEquipment> weapons, int generation)
    {
        await UpdateEquipmentList(TemplateFor(ShipSlotType.Weapon), weapons, -1, false, generation);
        var ship = Ship;
        var fleet = Fleet;
        if (!IsCurrentFill(generation) || ship is null || fleet is null || ContentTransform is null) return;
        if (ship.SlotViewModels.Any(s => s.SlotConfigData.Type == ShipSlotType.WeaponBonus)) return;
        var fitted = fleet.ShipViewModels.SelectMany(s => s.ShipSaveData.SlotAssignments.Values).ToHashSet();
        var modules = ship.AllViableEquipmentForValueAndType(ship.ShipConfig.Tier, EquipmentType.WeaponBonusModule)
            .Where(m => !fitted.Contains(m.Guid))
            .OrderByDescending(m => m.Value).ThenBy(m => m.ItemTemplateID, StringComparer.Ordinal).ToList();
        if (modules.Count == 0) return;
        var header = (NoWeaponModSlotHeaderTemplate ?? AssetManager.Instance?.GetEditShipNoWeaponModSlotHeaderTemplate())?.Get<EditShipEquipment>()?.GetInstance(ContentTransform.Transform, false);
        if (header is not null)
        {
            header.Transform.LocalScale = Vector3.One;
            header.Initialize(null, 0, null, false, this);
            _entryInstances.Add(header);
        }
        await UpdateEquipmentList(TemplateFor(ShipSlotType.WeaponBonus), modules, IncompatibleContextValue, true, generation);
    }

    private async Task UpdateEquipmentList(ObjectTemplate? template, List<IEquipment> items, int contextValue, bool weaponModBonusList, int generation)
    {
        var ship = Ship;
        if (ship is null || _shipSlot is null) return;
        if (contextValue < 0) contextValue = ship.ShipConfig.Tier;
        if (!_shipSlot.IsEmpty && !weaponModBonusList && SlotTransform is not null)
        {
            CurrentSelectionInstance = Take(template, SlotTransform, _shipSlot.Equipment, contextValue);
            if (CurrentSelectionInstance?.GetComponent<RectTransform>() is { } rect) Centre(rect);
        }
        var watch = Stopwatch.StartNew();
        foreach (var item in items)
        {
            if (!IsCurrentFill(generation) || ContentTransform is null) return;
            if (Take(template, ContentTransform, item, contextValue) is { } card) _entryInstances.Add(card);
            if (watch.ElapsedMilliseconds >= FillBudget)
            {
                await Frames.Yield();
                watch.Restart();
            }
        }
        if (IsCurrentFill(generation) && !weaponModBonusList) SortEntries();
    }

    private static void Centre(RectTransform rect)
    {
        rect.AnchorMin = new Vector2(0.5f, 0.5f);
        rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
    }

    private EditShipEquipment? Take(ObjectTemplate? template, RectTransform parent, IEquipment item, int contextValue)
    {
        var start = Stopwatch.GetTimestamp();
        var cpuStart = ThreadClock.CpuMilliseconds();
        try
        {
            var card = template?.Get<EditShipEquipment>()?.GetInstance(parent.Transform, false);
            if (card is null) return null;
            card.Transform.LocalScale = Vector3.One;
            card.Fleet = Fleet;
            var incompatible = item.Type == EquipmentType.WeaponBonusModule && _shipSlot?.SlotConfigData.Type == ShipSlotType.Weapon;
            card.Initialize(item, contextValue, OnChangeEquipItem, incompatible, this, OnSellItem);
            return card;
        }
        finally
        {
            _buildTicks += Stopwatch.GetTimestamp() - start;
            _buildCpu += ThreadClock.CpuMilliseconds() - cpuStart;
        }
    }

    /// <summary>Orders the list cards by the slot's keys and applies the order to the layout.</summary>
    public void SortEntries()
    {
        if (_entryInstances.Count == 0 || Ship is not { } ship) return;
        var context = ship.ShipConfig.Tier;
        var first = _entryInstances[0].Equipment;
        var mixed = _entryInstances.Any(c => c.Equipment is null or WeaponBonusModuleItem);
        List<EditShipEquipment> ordered;
        if (first is WeaponItem)
        {
            var keyed = mixed ? _entryInstances.Where(c => c.Equipment is WeaponItem).ToList() : _entryInstances.ToList();
            ordered = keyed.OrderBy(c => c.Equipment is WeaponBonusModuleItem m && m.Value != context ? 1 : 0)
                .ThenByDescending(c => c.Equipment!.Value).ThenBy(c => DamageType(c.Equipment!))
                .ThenBy(c => c.Equipment!.ItemTemplateID, StringComparer.Ordinal).ToList();
            if (mixed) ordered.AddRange(_entryInstances.Where(c => c.Equipment is not WeaponItem));
        }
        else if (first is WeaponBonusModuleItem)
        {
            if (_shipSlot is { } slot && !string.IsNullOrEmpty(slot.SlotConfigData.ConnectedId)
                && ship.SlotViewModels.FirstOrDefault(s => s.SlotConfigData.Id == slot.SlotConfigData.ConnectedId) is { IsEmpty: false } weapon)
                context = weapon.Equipment.Value;
            ordered = _entryInstances.OrderBy(c => c.Equipment?.Value == context ? 0 : 1).ThenByDescending(c => c.Equipment?.Value ?? 0)
                .ThenBy(c => c.Equipment?.ItemTemplateID, StringComparer.Ordinal).ToList();
        }
        else if (_entryInstances.Any(c => c.Equipment is null) && _entryInstances.Any(c => c.Equipment is WeaponBonusModuleItem))
        {
            ordered = _entryInstances.Where(c => c.Equipment is WeaponItem).OrderByDescending(c => c.Equipment!.Value)
                .ThenBy(c => c.Equipment!.ItemTemplateID, StringComparer.Ordinal).ToList();
            ordered.AddRange(_entryInstances.Where(c => c.Equipment is not WeaponItem));
        }
        else
        {
            ordered = _entryInstances.OrderByDescending(c => c.Equipment?.Value ?? 0).ThenBy(c => c.Equipment?.ItemTemplateID, StringComparer.Ordinal).ToList();
        }
        _entryInstances.Clear();
        _entryInstances.AddRange(ordered);
        for (var i = 0; i < _entryInstances.Count; i++) _entryInstances[i].Owner.SetSiblingIndex(i);
    }

    public void OnChangeEquipItem(EditShipEquipment card)
    {
        if (ReferenceEquals(card, CurrentSelectionInstance))
        {
            card.UnEquip();
            MoveTo(card, ContentTransform);
            CurrentSelectionInstance = null;
            _entryInstances.Add(card);
            SortEntries();
            return;
        }
        if (card.Equipment is { IsEquipped: true })
        {
            // Fitted to another ship: it comes off there and is not put in here.
            card.UnEquip();
            return;
        }
        if (CurrentSelectionInstance is { } current)
        {
            current.UnEquip();
            MoveTo(current, ContentTransform);
            _entryInstances.Add(current);
        }
        MoveTo(card, SlotTransform);
        if (card.GetComponent<RectTransform>() is { } rect) Centre(rect);
        CurrentSelectionInstance = card;
        _entryInstances.Remove(card);
        ConfirmButton_OnClick();
    }

    /// <summary>Sells the card's item for the price the details popup confirmed; the card leaves its pool for good.</summary>
    public void OnSellItem(EditShipEquipment card, int sellPrice)
    {
        var item = card.Equipment;
        // A fitted item would stay in its slot (and in the save's assignments) after it left the inventory.
        if (item is { IsEquipped: true }) card.UnEquip();
        Fleet?.CurrencyViewModel.AddCredits(sellPrice);
        var assets = AssetManager.Instance;
        CollectAnimationManager.Instance?.PlayCollectAnimation(sellPrice, 500, new Vector2(Camera.ScreenWidth / 2f, Camera.ScreenHeight / 2f),
            CollectEndPosition.Credit, assets?.GetRewardTypeIcon(Drom.Config.RewardType.Credits), true);
        if (item is not null) (Inventory ?? SaveViewModelManager.Instance?.SaveViewModel?.InventoryViewModel)?.RemoveItem(item.Guid);
        if (ReferenceEquals(card, CurrentSelectionInstance)) CurrentSelectionInstance = null;
        else _entryInstances.Remove(card);
        card.Owner.Destroy();
    }

    private static void MoveTo(EditShipEquipment card, RectTransform? parent)
    {
        if (parent is not null) card.Owner.SetParent(parent.Owner, false);
    }

    public void ConfirmButton_OnClick()
    {
        var ship = Ship;
        if (ship is not null && _shipSlot is not null)
        {
            if (CurrentSelectionInstance?.Equipment is { } item)
            {
                // An item already in the slot is refused by the ship, so an unchanged confirm changes nothing.
                if (!ReferenceEquals(_shipSlot.Equipment, item)) ship.AddItemToSlot(_shipSlot, item);
            }
            else
            {
                ship.RemoveItemFromSlot(_shipSlot);
            }
        }
        CloseButton_OnClick();
    }

    public void CloseButton_OnClick()
    {
        IsShowing = false;
        _fillGeneration++;
        FleetDisplayAnimator?.SetBool(FleetDisplay.ShowEditShipModulesDisplay, false);
        MainMenuScreenManager.Instance?.FreeAllOverridingBackActionsForToken(Owner);
    }
}

/// <summary>Fades a panel in while a bool of another animator is true; the picker shows this way over the editor.</summary>
public sealed class AnimatorBoolFade : Behaviour
{
    public Animator? Source { get; set; }
    public string Parameter { get; set; } = string.Empty;
    public CanvasGroup? Group { get; set; }
    public float Duration { get; set; } = 0.2f;

    protected override void OnUpdate()
    {
        if (Source is null || Group is null) return;
        var on = Source.GetBool(Parameter);
        var step = Duration <= 0f ? 1f : GameTime.UnscaledDeltaTime / Duration;
        Group.Alpha = Math.Clamp(Group.Alpha + (on ? step : -step), 0f, 1f);
        Group.BlocksRaycasts = on;
        Group.Interactable = on;
    }
}
