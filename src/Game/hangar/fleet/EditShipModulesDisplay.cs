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

/// <summary>The card of one equipment item: name, icon, tier marks and, for a weapon, its damage per second.</summary>
public sealed class EditShipEquipment : PooledBehaviour
{
    private Action<EditShipEquipment>? _onEquip;

    public Image? Icon { get; set; }
    public Label? NameText { get; set; }
    public Label? DetailText { get; set; }
    public SceneObject[] ShipValueObjects { get; set; } = [];
    public Button? InfoButton { get; set; }
    public SceneObject? BlockScreenIncompatible { get; set; }
    public SceneObject? BlockScreenAlreadyEquipped { get; set; }

    public IEquipment? Equipment { get; private set; }

    public int ContextValue { get; private set; }

    /// <summary>The fleet whose ships <see cref="UnEquip"/> searches.</summary>
    public FleetViewModel? Fleet { get; set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        InfoButton?.OnClick.AddListener(OpenInfoPopup);
    }

    public void Initialize(IEquipment? item, int contextValue, Action<EditShipEquipment>? onEquip, bool isIncompatible)
    {
        Equipment = item;
        ContextValue = contextValue;
        // A weapon module keeps its equip callback only when it fits the weapon's value.
        _onEquip = item is WeaponBonusModuleItem && item.Value != contextValue ? null : onEquip;
        if (NameText is not null) NameText.Text = item is null ? UiText.Translate("hangar_incompatible_modules") : UiText.Translate(NameKey(item));
        if (DetailText is not null) DetailText.Text = item is WeaponItem weapon ? HangarFormat.Dps(Dps(weapon), UiText.Translate("weaponattribute_damagepersecond_name")) : string.Empty;
        for (var i = 0; i < ShipValueObjects.Length; i++) ShipValueObjects[i].SetActive(item is not null && i < item.Value);
        if (Icon is not null)
        {
            Icon.Owner.SetActive(item is not null);
            if (item is not null && AssetManager.Instance is { } assets)
            {
                try
                {
                    Icon.Sprite = item switch
                    {
                        WeaponItem => assets.GetWeaponIcon(item.BaseId),
                        SpecialItem => assets.GetSpecialIcon(item.ItemTemplateID ?? string.Empty),
                        _ => assets.GetModuleIcon(item.BaseId),
                    };
                }
                catch (InvalidOperationException e)
                {
                    Log.Error("Exception in EditShipEquipment: [" + item.BaseId + "] - \n" + e.Message, this);
                }
            }
        }
        BlockScreenIncompatible?.SetActive(isIncompatible || (item is WeaponBonusModuleItem && item.Value != contextValue));
        BlockScreenAlreadyEquipped?.SetActive(item is { IsEquipped: true });
        InfoButton?.Owner.SetActive(item is not null);
    }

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

    /// <summary>
    /// The item details popup is where the player equips; until that popup exists here the info button equips
    /// directly, so the loadout can still be changed.
    /// </summary>
    public void OpenInfoPopup() => _onEquip?.Invoke(this);
}

/// <summary>The equipment picker over the loadout editor: the item in one slot and every inventory item that fits it.</summary>
public sealed class EditShipModulesDisplay : Behaviour
{
    public const long FillBudgetMilliseconds = 41;

    private readonly List<EditShipEquipment> _entryInstances = new();
    private ShipSlotViewModel? _shipSlot;
    private EditShipEquipment? _current;

    public Animator? FleetDisplayAnimator { get; set; }
    public Label? Headline { get; set; }
    public Label? Description { get; set; }
    public RectTransform? SlotTransform { get; set; }
    public RectTransform? ContentTransform { get; set; }

    /// <summary>Shown in the slot area while the slot holds nothing.</summary>
    public SceneObject? EmptySlot { get; set; }
    public Button? CloseButton { get; set; }
    public Button? ConfirmButton { get; set; }
    public ObjectTemplate? CardTemplate { get; set; }
    public FleetViewModel? Fleet { get; set; }

    public EditShipEquipment? CurrentSelectionInstance
    {
        get => _current;
        private set
        {
            _current?.SetActionText("hangar_equip");
            _current = value;
            _current?.SetActionText("hangar_unequip");
            EmptySlot?.SetActive(value is null);
        }
    }

    public IReadOnlyList<EditShipEquipment> EntryInstances => _entryInstances;

    public bool IsShowing { get; private set; }

    /// <summary>The running fill; done once every card is placed or the picker closed.</summary>
    public Task Fill { get; private set; } = Task.CompletedTask;

    private ShipViewModel? Ship => Fleet?.ViewedShip.Value;

    protected override void OnCreate()
    {
        CloseButton?.OnClick.AddListener(CloseButton_OnClick);
        ConfirmButton?.OnClick.AddListener(ConfirmButton_OnClick);
    }

    public void Initialize(ShipSlotViewModel slot)
    {
        Fleet ??= SaveViewModelManager.Instance?.SaveViewModel?.FleetViewModel;
        _shipSlot = slot;
        IsShowing = true;
        MainMenuScreenManager.Instance?.AddBackAction(Owner, CloseButton_OnClick);
        UpdateEntries();
    }

    public void UpdateEntries()
    {
        CurrentSelectionInstance?.RequestFree();
        CurrentSelectionInstance = null;
        foreach (var card in _entryInstances) card.RequestFree();
        _entryInstances.Clear();
        var ship = Ship;
        var slot = _shipSlot;
        if (ship is null || slot is null) return;
        var assigned = ship.ShipSaveData.SlotAssignments.Values.ToHashSet();
        var items = ship.AllViableEquipmentForSlot(slot).Where(e => !assigned.Contains(e.Guid)).ToList();
        var (title, context) = slot.SlotConfigData.Type switch
        {
            ShipSlotType.ShipBonus => ("shipmodule", -1),
            ShipSlotType.WeaponBonus => ("weaponmodule", WeaponModuleContext(ship, slot)),
            ShipSlotType.Weapon => ("weapon", -1),
            _ => ("specialweapon", -1),
        };
        if (Headline is not null) Headline.Text = UiText.Translate("mainmenu_hangar_edit_header_" + title + "_name");
        if (Description is not null) Description.Text = UiText.Translate("mainmenu_hangar_edit_header_" + title + "_desc");
        Fill = UpdateEquipmentList(Order(items, slot.SlotConfigData.Type, context), context);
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

    private async Task UpdateEquipmentList(List<IEquipment> items, int contextValue)
    {
        var ship = Ship;
        if (ship is null || _shipSlot is null) return;
        if (contextValue < 0) contextValue = ship.ShipConfig.Tier;
        if (!_shipSlot.IsEmpty && SlotTransform is not null)
        {
            CurrentSelectionInstance = Take(SlotTransform, _shipSlot.Equipment, contextValue);
            if (CurrentSelectionInstance?.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = Vector2.Zero;
        }
        var watch = Stopwatch.StartNew();
        foreach (var item in items)
        {
            if (!IsShowing || ContentTransform is null) return;
            if (Take(ContentTransform, item, contextValue) is { } card) _entryInstances.Add(card);
            if (watch.ElapsedMilliseconds >= FillBudgetMilliseconds)
            {
                await Frames.Yield();
                watch.Restart();
            }
        }
    }

    private EditShipEquipment? Take(RectTransform parent, IEquipment item, int contextValue)
    {
        var template = (CardTemplate ?? AssetManager.Instance?.GetEditShipWeaponTemplate())?.Get<EditShipEquipment>();
        var card = template?.GetInstance(parent.Transform, false);
        if (card is null) return null;
        card.Transform.LocalScale = Vector3.One;
        card.Fleet = Fleet;
        var incompatible = item.Type == EquipmentType.WeaponBonusModule && _shipSlot?.SlotConfigData.Type == ShipSlotType.Weapon;
        card.Initialize(item, contextValue, OnChangeEquipItem, incompatible);
        return card;
    }

    public void OnChangeEquipItem(EditShipEquipment card)
    {
        if (ReferenceEquals(card, CurrentSelectionInstance))
        {
            card.UnEquip();
            MoveTo(card, ContentTransform);
            CurrentSelectionInstance = null;
            _entryInstances.Add(card);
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
        if (card.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = Vector2.Zero;
        CurrentSelectionInstance = card;
        _entryInstances.Remove(card);
        ConfirmButton_OnClick();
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
