using System.Numerics;
using Drom.Config;
using Drom.Inventory;
using Drom.Main;
using Drom.SaveLoad;
using Drom.Shop;
using Drom.UI.Inventory;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.UI.Info;

/// <summary>A slot icon: its fill shows while the slot holds an item.</summary>
public sealed class SlotIconDisplay : Behaviour
{
    public SceneObject? Fill { get; set; }

    public void SetActive(bool value) => Fill?.SetActive(value);
}

/// <summary>
/// One piece of equipment large: its card, the current ship's matching slots and the items of its kind the ship carries,
/// with equip and sell (loadout), purchase buttons (shop) or nothing (view only).
/// </summary>
public sealed class ItemDetailsPopup : Popup
{
    private Action<EditShipEquipment>? _onEquip;
    private Action<EditShipEquipment, int>? _onSell;
    private EditShipEquipment? _myElement;
    private bool _currentlySelling;
    private bool _bound;

    public Button? CloseButton { get; set; }
    public ObjectTemplate? ModuleTemplate { get; set; }
    public ObjectTemplate? WeaponTemplate { get; set; }
    public ObjectTemplate? WeaponModuleTemplate { get; set; }
    public ObjectTemplate? SpecialTemplate { get; set; }
    public ObjectTemplate? ShipSlotIconTemplate { get; set; }
    public SceneObject? ItemDisplayHook { get; set; }
    public SceneObject? ShipSlotIconsHook { get; set; }
    public SceneObject? ShipSlotsAvailableObject { get; set; }
    public SceneObject? ShipSlotsUnavailableObject { get; set; }
    public SceneObject? ItemListHook { get; set; }
    public SceneObject? ListEmptyObject { get; set; }
    public List<SceneObject> WeaponSpecificObjects { get; set; } = new();
    public List<SceneObject> ModuleSpecificObjects { get; set; } = new();
    public List<SceneObject> WeaponModuleSpecificObjects { get; set; } = new();
    public List<SceneObject> SpecialSpecificObjects { get; set; } = new();
    public Image? SpecialPreviewImage { get; set; }
    public Button? EquipButton { get; set; }
    public Button? SellButton { get; set; }
    public PurchaseButtons? PurchaseButtons { get; set; }
    public SceneObject? EquipText { get; set; }
    public SceneObject? UnequipText { get; set; }

    /// <summary>The large card, made at initialisation.</summary>
    public EditShipEquipment? ItemDisplay { get; private set; }

    public ShipViewModel? CurrentShip { get; private set; }

    /// <summary>The fleet shown; the loaded profile's when not set.</summary>
    public FleetViewModel? Fleet { get; set; }

    /// <summary>The item catalogue the sale prices come from; the loaded configuration's when not set.</summary>
    public ItemsConfigData? Items { get; set; }

    public bool IsSelling => _currentlySelling;

    /// <summary>The last sale started, for whoever waits for it.</summary>
    public Task Sale { get; private set; } = Task.CompletedTask;

    private FleetViewModel? FleetModel => Fleet ?? SaveViewModelManager.Instance?.SaveViewModel?.FleetViewModel;

    protected override void OnCreate() => Bind();

    private void Bind()
    {
        if (_bound) return;
        _bound = true;
        CloseButton?.OnClick.AddListener(Back);
        if (PurchaseButtons is not null) PurchaseButtons.OnClick += Back;
        EquipButton?.OnClick.AddListener(Equip);
        SellButton?.OnClick.AddListener(SellClicked);
    }

    private static void Back() => MainMenuScreenManager.Instance?.Back().Forget();

    private void Equip()
    {
        Back();
        if (_myElement is not null) _onEquip?.Invoke(_myElement);
    }

    private void SellClicked()
    {
        if (_currentlySelling) return;
        Sale = SellAsync();
    }

    /// <summary>From a loadout card: the viewed ship, with equip or unequip and sell when their handlers are given.</summary>
    public void InitializeFromLoadout(IEquipment item, int contextValue, bool isEquipped, Action<EditShipEquipment>? onEquip,
        Action<EditShipEquipment, int>? onSell, EditShipEquipment? element)
    {
        Bind();
        CurrentShip = FleetModel?.ViewedShip.Value;
        _myElement = element;
        if (onEquip is not null && element is not null)
        {
            _onEquip = onEquip;
            EquipButton?.Owner.SetActive(true);
            EquipText?.SetActive(!isEquipped);
            UnequipText?.SetActive(isEquipped);
        }
        else EquipButton?.Owner.SetActive(false);
        if (onSell is not null && element is not null)
        {
            _onSell = onSell;
            SellButton?.Owner.SetActive(true);
        }
        else SellButton?.Owner.SetActive(false);
        PurchaseButtons?.Owner.SetActive(false);
        Initialize_Inner(item);
    }

    /// <summary>From the shop: the selected ship, with the purchase buttons of the offer (or of the shop item).</summary>
    public void InitializeFromShopitem(IShopItem shopItem, IEquipment item, int contextValue, IShopItem? specialOffer = null)
    {
        Bind();
        CurrentShip = FleetModel?.SelectedShip.Value;
        Initialize_Inner(item);
        EquipButton?.Owner.SetActive(false);
        SellButton?.Owner.SetActive(false);
        if (PurchaseButtons is null) return;
        PurchaseButtons.Owner.SetActive(true);
        PurchaseButtons.Initialize(specialOffer ?? shopItem);
    }

    /// <summary>View only: the selected ship, no buttons.</summary>
    public void InitializeFromSpecialOffer(IEquipment item, int contextValue)
    {
        Bind();
        CurrentShip = FleetModel?.SelectedShip.Value;
        EquipButton?.Owner.SetActive(false);
        SellButton?.Owner.SetActive(false);
        PurchaseButtons?.Owner.SetActive(false);
        Initialize_Inner(item);
    }

    /// <summary>Slot kind of an equipment kind: the type minus one; anything else counts as a weapon.</summary>
    public static ShipSlotType SlotTypeOf(EquipmentType type) => type switch
    {
        EquipmentType.ShipBonusModule => ShipSlotType.ShipBonus,
        EquipmentType.WeaponBonusModule => ShipSlotType.WeaponBonus,
        EquipmentType.Weapon => ShipSlotType.Weapon,
        EquipmentType.Special => ShipSlotType.Special,
        _ => ShipSlotType.Weapon,
    };

    private ObjectTemplate? TemplateFor(EquipmentType type) => type switch
    {
        EquipmentType.ShipBonusModule => ModuleTemplate,
        EquipmentType.WeaponBonusModule => WeaponModuleTemplate,
        EquipmentType.Weapon => WeaponTemplate,
        EquipmentType.Special => SpecialTemplate,
        _ => null,
    };

    private void Initialize_Inner(IEquipment item)
    {
        var template = TemplateFor(item.Type);
        if (template is null)
        {
            Log.Error("No template for item type " + item.Type + " exists.", this);
            return;
        }
        if (ItemDisplayHook is not null)
        {
            ItemDisplay = Card(template, ItemDisplayHook, item);
            if (ItemDisplay?.Owner.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = Vector2.Zero;
        }

        var slots = CurrentShip?.SlotViewModels ?? [];
        var equipped = slots.Where(s => s.Equipment is { } e && !s.IsEmpty && e.Type == item.Type).ToList();
        ListEmptyObject?.SetActive(equipped.Count == 0);
        if (ItemListHook is not null)
        {
            foreach (var slot in equipped) Card(template, ItemListHook, slot.Equipment);
        }

        var slotType = SlotTypeOf(item.Type);
        var matching = slots.Where(s => s.SlotConfigData.Type == slotType).ToList();
        ShipSlotsAvailableObject?.SetActive(matching.Count > 0);
        ShipSlotsUnavailableObject?.SetActive(matching.Count == 0);
        if (ShipSlotIconTemplate is not null && ShipSlotIconsHook is not null)
        {
            foreach (var slot in matching)
            {
                var icon = ShipSlotIconTemplate.Instantiate(ShipSlotIconsHook);
                var occupied = !slot.IsEmpty;
                icon.GetComponent<SlotIconDisplay>()?.SetActive(occupied);
                // Occupied slots gather at the second place, the last one handled first among them.
                if (occupied) icon.SetSiblingIndex(1);
            }
        }

        foreach (var list in new[] { WeaponSpecificObjects, ModuleSpecificObjects, WeaponModuleSpecificObjects, SpecialSpecificObjects })
        {
            foreach (var o in list) o.SetActive(false);
        }
        var shown = item.Type switch
        {
            EquipmentType.Weapon => WeaponSpecificObjects,
            EquipmentType.ShipBonusModule => ModuleSpecificObjects,
            EquipmentType.WeaponBonusModule => WeaponModuleSpecificObjects,
            EquipmentType.Special => SpecialSpecificObjects,
            _ => [],
        };
        foreach (var o in shown) o.SetActive(true);
        if (item.Type == EquipmentType.Special && SpecialPreviewImage is not null
            && ((item as Item)?.ItemTemplate as SpecialItemTemplate)?.SpecialParameters is { } special)
        {
            // A kind without a picture leaves the preview blank: the rest of the details still show.
            try
            {
                SpecialPreviewImage.Sprite = AssetManager.Instance?.GetSpecialTypePreviewImage(special.ActionModuleType);
            }
            catch (InvalidOperationException e)
            {
                Log.Error(e.Message, this);
            }
        }
    }

    /// <summary>A card with no handlers, no interaction and no info button, showing the item at its own value.</summary>
    private static EditShipEquipment? Card(ObjectTemplate template, SceneObject parent, IEquipment item)
    {
        var card = template.Instantiate(parent).GetComponent<EditShipEquipment>();
        if (card is null) return null;
        card.Initialize(item, item.Value, null, false);
        card.InfoButton?.Owner.SetActive(false);
        if (card.Owner.GetComponent<Button>() is { } button) button.Interactable = false;
        return card;
    }

    /// <summary>Credit price times the multiplier (clamped to 0..1) in single precision, a half going to the even neighbour.</summary>
    public static int SellPrice(int creditPrice, float sellMultiplier)
    {
        var multiplier = Math.Clamp(sellMultiplier, 0f, 1f);
        return (int)MathF.Round(creditPrice * multiplier, MidpointRounding.ToEven);
    }

    /// <summary>The configured credit price of the item's template among those of its kind; null when there is none.</summary>
    public static int? CreditPriceOf(ItemsConfigData items, IEquipment item)
    {
        var id = item.ItemTemplateID;
        if (id is null) return null;
        ItemTemplate? template = item.Type switch
        {
            EquipmentType.ShipBonusModule => items.GetShipModuleConfigByID(id),
            EquipmentType.WeaponBonusModule => items.GetWeaponModuleConfigByID(id),
            EquipmentType.Weapon => items.GetWeaponConfigByID(id),
            EquipmentType.Special => items.GetSpecialConfigByID(id),
            _ => null,
        };
        return template?.ShopConfig?.CreditPrice;
    }

    public async Task SellAsync()
    {
        if (_currentlySelling) return;
        _currentlySelling = true;
        // Cleared on every way out: a failed sale must not leave the sell button dead.
        try
        {
            var element = _myElement;
            var item = element?.Equipment;
            var items = Items ?? ConfigManager.Instance?.ConfigData?.ItemsConfigData;
            if (element is null || item is null || items is null)
            {
                Log.Error("Nothing to sell: the item or the item catalogue is missing.", this);
                return;
            }
            if (CreditPriceOf(items, item) is not { } credits)
            {
                Log.Error("Cannot sell " + item.ItemTemplateID + " (" + item.Type + "): no configured credit price.", this);
                return;
            }
            var price = SellPrice(credits, items.SellMultiplier);
            var manager = MainMenuScreenManager.Instance;
            var template = AssetManager.Instance?.GetSellItemPopupTemplate();
            var popup = template is null ? null : manager?.CreatePopup<SellItemPopup>(template);
            if (popup is null)
            {
                Log.Error("The sell confirmation could not be opened.", this);
                return;
            }
            if (!await popup.Show(price)) return;
            Back();
            _onSell?.Invoke(element, price);
        }
        finally
        {
            _currentlySelling = false;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (PurchaseButtons is not null) PurchaseButtons.OnClick -= Back;
    }
}
