/*
 * Presents special offers in the shop: a countdown, a card for the thing on offer, and a button
 * with the price and the reduction. SpecialOfferCollectionContainerItem starts it all: its
 * Initialize wires countdown and button, then picks the card by the offer's target type and gives
 * it the offer through ShopItemOverride before initializing it with the target. A bundle's card
 * can open BundlePopup, which lists the contents with a display per ship or item and uses a
 * SpecialPurchaseButton for the same offer. The entry owns its subscriptions and its target card,
 * so Dispose has to run before it is initialized for another offer.
 */
using System.Globalization;
using Drom.Config;
using Drom.Inventory;
using Drom.Main;
using Drom.Timing;
using Drom.UI;
using Drom.UI.Inventory;
using R3;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.Shop;

public sealed class SpecialOfferCollectionContainer : ReactiveCollectionContainer<SpecialOfferShopItem, SpecialOfferCollectionContainerItem>;

/// <summary>The single button of a special offer: its price, the target's normal price and the reduction.</summary>
public sealed class SpecialPurchaseButton : Behaviour
{
    public Label? ReductionText { get; set; }
    public Label? OriginalPriceText { get; set; }
    public Label? PriceText { get; set; }
    public Button? PurchaseButton { get; set; }

    /// <summary>Shown with the reduction only: the badge behind it and the line through the normal price.</summary>
    public SceneObject? ReductionBadge { get; set; }
    public SceneObject? Strike { get; set; }

    /// <summary>
    /// Raised on a click after StartPurchase has been called, and also when there is no ShopManager
    /// to call. BundlePopup uses it to close itself.
    /// </summary>
    public event Action? OnClick;

    /// <summary>
    /// Fills the labels by payment option, then derives the badge and the strike from the result
    /// and wires the click. Only a crystal offer can show a reduction; the other options leave the
    /// three texts empty.
    /// </summary>
    public void Initialize(SpecialOfferShopItem offer, PurchaseOptions option)
    {
        if (option == PurchaseOptions.Crystals)
        {
            var price = offer.ItemConfig.ShopConfig?.CrystalPrice ?? 0;
            // The comparison price comes from the target's own shop entry, not from the offer.
            // With a target at 200 and an offer at 150, the labels read -25% and 200, beside the
            // offer's own price.
            var normal = NormalCrystalPrice(offer.ItemConfig);
            // Reduction divides by this value, so zero must not get past here.
            if (normal > 0)
            {
                Set(ReductionText, "-" + Reduction(normal, price).ToString(CultureInfo.InvariantCulture) + "%");
                Set(OriginalPriceText, normal.ToString(CultureInfo.InvariantCulture));
            }
            else
            {
                // Without a normal crystal price there is nothing to compare with: the offer shows its own price only.
                Log.Warning("The offer " + offer.ItemConfig.ItemId + " has no target with a crystal price.", this);
                Set(ReductionText, string.Empty);
                Set(OriginalPriceText, string.Empty);
            }
            Set(PriceText, ShopManager.GetCrystalValueString(offer));
        }
        else
        {
            Set(ReductionText, string.Empty);
            Set(OriginalPriceText, string.Empty);
            Set(PriceText, string.Empty);
            if (option == PurchaseOptions.Cash)
            {
                // The desktop has no store: a cash offer has nothing to tap, and its row goes so the card closes up.
                Log.Warning("PurchaseOption not handled.", this);
                if (PurchaseButton is not null) PurchaseButton.Interactable = false;
                // Hides the object this component sits on; the return then skips the badge and the
                // click listener, so a cash offer never starts a purchase from here.
                Owner.SetActive(false);
                return;
            }
            Log.Error("PurchaseOption not handled.", this);
        }
        // Read back from the label, so that badge and strike follow what is really displayed.
        // Without a ReductionText label both stay hidden, even for a reduced offer.
        var reduced = !string.IsNullOrEmpty(ReductionText?.Text);
        ReductionBadge?.SetActive(reduced);
        Strike?.SetActive(reduced);
        PurchaseButton?.OnClick.AddListener(() =>
        {
            (ShopManager.Instance)?.StartPurchase(offer, option);
            OnClick?.Invoke();
        });
    }

    /// <summary>Percent saved, to the nearest integer: 75 on 100 is 25, 2 on 3 is 33.</summary>
    public static int Reduction(int normal, int offer) => (int)MathF.Round((float)((decimal)(normal - offer) / normal * 100m));

    /// <summary>
    /// Finds the shop item whose id is the offer's TargetID and takes its crystal price. Zero
    /// stands for every kind of failure: no ShopManager, no such item, or an item without a shop
    /// config.
    /// </summary>
    private static int NormalCrystalPrice(SpecialOfferConfig offer)
    {
        var shop = ShopManager.Instance;
        if (shop is null) return 0;
        return shop.AllShopItems.FirstOrDefault(c => c.ItemId == offer.TargetID)?.ShopConfig?.CrystalPrice ?? 0;
    }

    private static void Set(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}

/// <summary>One special offer: its countdown, its target's card selling the offer, and the offer button.</summary>
public sealed class SpecialOfferCollectionContainerItem : ReactiveCollectionContainerItem<SpecialOfferShopItem>
{
    /// <summary>
    /// Holds the countdown subscription, the target card and the target item of the current offer.
    /// Initialize makes a new one each time, so a second call without Dispose in between would lose
    /// hold of the earlier ones.
    /// </summary>
    private CompositeDisposable? _disposable;

    public Label? OfferDurationText { get; set; }
    public SpecialPurchaseButton? SpecialPurchaseButton { get; set; }
    public SceneObject? TargetItemContainer { get; set; }
    public ObjectTemplate? BundleTemplate { get; set; }
    public ObjectTemplate? ShipTemplate { get; set; }
    public ObjectTemplate? WeaponTemplate { get; set; }
    public ObjectTemplate? ModuleTemplate { get; set; }
    public ObjectTemplate? MiscPackTemplate { get; set; }
    public ObjectTemplate? CurrencyPackTemplate { get; set; }

    public SpecialOfferShopItem? SpecialOfferShopItem { get; private set; }

    /// <summary>
    /// The card built for the current offer; null after Dispose, or when target or template was
    /// missing.
    /// </summary>
    public SceneObject? TargetCard { get; private set; }

    public override void Initialize(SpecialOfferShopItem item)
    {
        _disposable = new CompositeDisposable();
        SpecialOfferShopItem = item;
        // Negative times count as 0 and fractions of a second are cut off. Repeated values are
        // dropped, so the label is rewritten only when the whole second changes.
        item.RemainingTime.Select(v => (long)Math.Max(0, v)).DistinctUntilChanged().Subscribe(seconds =>
        {
            if (OfferDurationText is not null) OfferDurationText.Text = TimeFormatter.FormatWithSeparatorDHMS(TimeSpan.FromSeconds(seconds), ':', 2);
        }).AddTo(_disposable);
        // An offer without a shop config is passed on as None, which the button logs as an
        // unhandled option.
        SpecialPurchaseButton?.Initialize(item, item.ItemConfig.ShopConfig?.PurchaseOptions ?? PurchaseOptions.None);
        // The target type decides both the card component and the shop item type it shows. Weapons
        // and super weapons share one template, as do both kinds of module; a new target type
        // needs a case here, or the entry throws.
        switch (item.ItemConfig.TargetType)
        {
            case OfferTargetType.Bundle: Card<BundleCollectionContainerItem, BundleShopItem>(BundleTemplate, item); break;
            case OfferTargetType.Ship: Card<ShipCollectionContainerItem, ShipShopItem>(ShipTemplate, item); break;
            case OfferTargetType.Weapon or OfferTargetType.SuperWeapon: Card<WeaponCollectionContainerItem, WeaponShopItem>(WeaponTemplate, item); break;
            case OfferTargetType.WeaponModule or OfferTargetType.ShipModule: Card<ModuleCollectionContainerItem, ModuleShopItem>(ModuleTemplate, item); break;
            case OfferTargetType.CurrencyPack: Card<CurrencyPackCollectionContainerItem, CurrencyPackShopItem>(CurrencyPackTemplate, item); break;
            case OfferTargetType.MiscPack: Card<MiscPackCollectionContainerItem, MiscPackShopItem>(MiscPackTemplate, item); break;
            default: throw new ArgumentOutOfRangeException(nameof(item), item.ItemConfig.TargetType, "Unknown offer target.");
        }
    }

    /// <summary>
    /// Builds the target's card under TargetItemContainer, or under the entry itself when no
    /// container is set. TCard and TItem must belong together, since the target found as TItem is
    /// what the card is initialized with.
    /// </summary>
    private void Card<TCard, TItem>(ObjectTemplate? template, SpecialOfferShopItem offer)
        where TCard : ReactiveCollectionContainerItem<TItem>, IOfferTargetCard where TItem : class, IShopItem
    {
        var target = offer.GetTargetShopItem<TItem>();
        if (target is null || template is null)
        {
            // An offer without a target shows its countdown and button only.
            Log.Warning("The special offer " + offer.ItemConfig.ItemId + " has no target " + offer.ItemConfig.TargetID + " to show.", this);
            return;
        }
        var copy = template.Instantiate(TargetItemContainer ?? Owner);
        TargetCard = copy;
        // The template has to carry a TCard component; without one the next statement fails on
        // null.
        var card = copy.GetComponent<TCard>()!;
        // Must come before Initialize: a card such as the bundle's reads the override while
        // binding its buttons, and would otherwise bind them without the offer.
        card.ShopItemOverride = offer;
        card.Initialize(target);
        // Card and target are released together with the countdown when the entry is disposed.
        // Initialize has created the collection before any card is built, hence no null check.
        _disposable!.Add(card);
        _disposable.Add(target);
    }

    /// <summary>
    /// Ends the subscriptions and disposes the card while its object still exists, and only then
    /// destroys that object. It does no harm on an entry that was never initialized or has no card.
    /// </summary>
    public override void Dispose()
    {
        _disposable?.Dispose();
        // The entry may be taken back from its list's pool for another offer, which builds its own target card.
        if (TargetCard.IsAlive()) TargetCard!.Destroy();
        TargetCard = null;
    }
}

/// <summary>A bundle as an offer's target: name, description, picture and the button that opens its contents.</summary>
public sealed class BundleCollectionContainerItem : ReactiveCollectionContainerItem<BundleShopItem>, IOfferTargetCard
{
    private BundlePopup? _openPopup;
    /// <summary>
    /// Initialize can run again for another bundle. Texts and price buttons are bound anew each
    /// time, but the open button needs its listener only once, as OpenPopup reads the current
    /// BundleShopItem when clicked.
    /// </summary>
    private bool _hooked;

    public ObjectTemplate? BundlePopupTemplate { get; set; }
    public Label? NameText { get; set; }
    public Label? DescriptionText { get; set; }
    public Button? OpenPopupButton { get; set; }
    public Image? Icon { get; set; }
    public PurchaseButtons? PurchaseButtons { get; set; }

    public BundleShopItem? BundleShopItem { get; private set; }
    public IShopItem? ShopItemOverride { get; set; }

    public override void Initialize(BundleShopItem item)
    {
        BundleShopItem = item;
        BundlePopup.Header(item, NameText, DescriptionText, Icon, this);
        if (PurchaseButtons is not null) EntryBinding.BindButtons(PurchaseButtons, item, ShopItemOverride);
        if (_hooked) return;
        _hooked = true;
        OpenPopupButton?.OnClick.AddListener(OpenPopup);
    }

    public void OpenPopup()
    {
        Log.Info("Opening SpecialOfferPopup");
        if (BundlePopupTemplate is null || BundleShopItem is null || MainMenuScreenManager.Instance is not { } menu) return;
        _openPopup = menu.CreatePopup<BundlePopup>(BundlePopupTemplate);
        // If the override is missing or is not a special offer, the popup gets null and shows the
        // contents without setting up its purchase button.
        _openPopup?.Initialize(BundleShopItem, ShopItemOverride as SpecialOfferShopItem);
    }

    public BundlePopup? OpenedPopup => _openPopup;

    public override void Dispose()
    {
        // The menu is sent back only while this card's popup is alive and showing; otherwise
        // disposing the card would trigger a step back that has nothing to do with it.
        if (_openPopup.IsAlive() && _openPopup!.IsShowing) MainMenuScreenManager.Instance?.Back().Forget();
    }
}

/// <summary>What a bundle holds, one card per ship or item, and the offer's button.</summary>
public sealed class BundlePopup : Popup
{
    public Label? NameText { get; set; }
    public Label? DescriptionText { get; set; }
    public Image? Icon { get; set; }
    public Button? CloseButton { get; set; }
    public SpecialPurchaseButton? SpecialPurchaseButton { get; set; }
    public SceneObject? ModuleDisplayParent { get; set; }
    public ObjectTemplate? ShipDisplayTemplate { get; set; }
    public ObjectTemplate? EquipmentCardTemplate { get; set; }

    public bool IsInitialized { get; private set; }

    /// <summary>The bundle's ship (its first when it holds several); none for a bundle of items only.</summary>
    public PlayerShipConfig? ShipConfig { get; private set; }

    /// <summary>
    /// Shared by the bundle's card and its popup so that both show the same texts and picture. Any
    /// of the targets may be null and is then left out; the context only marks the source of a
    /// logged error.
    /// </summary>
    internal static void Header(BundleShopItem item, Label? name, Label? description, Image? icon, Component context)
    {
        if (name is not null) name.Text = item.Name;
        if (description is not null) description.Text = item.Description;
        if (icon is null || AssetManager.Instance is not { } assets) return;
        try
        {
            // When no icon is found the image keeps the sprite it has. A lookup that throws is
            // logged below and does not stop the rest of the setup.
            icon.Sprite = assets.GetShopItemIcon(item.ItemConfig.ItemId) ?? icon.Sprite;
        }
        catch (Exception e)
        {
            Log.Error("Exception when trying to find purchased special offer graphics [" + item.ItemConfig.ItemId + "]:\n" + e.Message, context);
        }
    }

    /// <summary>
    /// Works in two passes: it creates the cards without a parent in the order of BundleItems, then
    /// attaches them in that same order. An entry whose config or template is missing is skipped
    /// and the others still appear, while an unknown entry type throws.
    /// </summary>
    public void Initialize(BundleShopItem bundle, SpecialOfferShopItem? offer)
    {
        Header(bundle, NameText, DescriptionText, Icon, this);
        ShipConfig = null;
        var cards = new List<SceneObject>();
        foreach (var entry in bundle.ItemConfig.BundleItems)
        {
            switch (entry.BundleItemType)
            {
                case BundleItemType.Ship:
                    var ship = Drom.Config.ConfigManager.Instance?.ConfigData?.ShipsConfigData.PlayerShipConfigList?.FirstOrDefault(s => s.ItemId == entry.ItemID);
                    if (ship is null) break;
                    // Keeps the first ship found, and does so before the template check, so
                    // ShipConfig is known even when no ship display can be built.
                    ShipConfig ??= ship;
                    if (ShipDisplayTemplate is null) break;
                    var display = ShipDisplayTemplate.Instantiate(null);
                    display.GetComponent<ShipShopItemDisplay>()?.Initialize(ship);
                    cards.Add(display);
                    break;
                case BundleItemType.Weapon or BundleItemType.ShipModule or BundleItemType.WeaponModule or BundleItemType.SuperWeapon:
                    // The card needs an equipment object, so one is made from the entry's template
                    // just for display. A missing ShopManager, an unknown id and an unlisted
                    // template type all end as null and are logged below.
                    IEquipment? equipment = ShopManager.Instance?.GetItemTemplate(entry) switch
                    {
                        WeaponItemTemplate w => new WeaponItem(w),
                        WeaponBonusModuleItemTemplate wm => new WeaponBonusModuleItem(wm),
                        ShipBonusModuleItemTemplate sm => new ShipBonusModuleItem(sm),
                        SpecialItemTemplate s => new SpecialItem(s),
                        _ => null,
                    };
                    if (equipment is null || EquipmentCardTemplate is null)
                    {
                        Log.Error("No item config found for ID: " + entry.ItemID, this);
                        break;
                    }
                    var card = EquipmentCardTemplate.Instantiate(null);
                    // Shown, not fitted: no equip or sell action and interaction off; the info button stays.
                    card.GetComponentInChildren<EditShipEquipment>()?.Initialize(equipment, equipment.Value, null, false, null, null, disableInteraction: true, disableInfoButton: false);
                    cards.Add(card);
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(bundle), entry.BundleItemType, "Unknown bundle item.");
            }
        }
        foreach (var card in cards)
        {
            card.SetParent(ModuleDisplayParent, false);
            // Set after attaching, so the card has a scale of one relative to its new parent.
            if (card.GetComponent<RectTransform>() is { } rect) rect.LocalScale = System.Numerics.Vector2.One;
        }
        CloseButton?.OnClick.AddListener(() => MainMenuScreenManager.Instance?.Back().Forget());
        // Without an offer the popup is a plain list of contents, and its purchase button is left
        // as the template has it.
        if (offer is not null && SpecialPurchaseButton is not null)
        {
            SpecialPurchaseButton.Initialize(offer, offer.ItemConfig.ShopConfig?.PurchaseOptions ?? PurchaseOptions.None);
            // Popups that start a purchase close first.
            SpecialPurchaseButton.OnClick += () => MainMenuScreenManager.Instance?.Back().Forget();
        }
        IsInitialized = true;
    }
}

/// <summary>A ship of a bundle: picture, name, tier marks and its main values.</summary>
public sealed class ShipShopItemDisplay : Behaviour
{
    public Label? NameText { get; set; }
    public Image? ShipImage { get; set; }
    public SceneObject[] TierMarks { get; set; } = [];
    public ShipConfigDisplayHealth? ShipDisplayHealth { get; set; }
    public ShipConfigDisplayStats? ShipConfigDisplayStats { get; set; }

    /// <summary>The ship shown.</summary>
    public PlayerShipConfig? ShipConfig { get; private set; }

    /// <summary>
    /// Texts, tier marks and values are filled at once; the picture is loaded separately and
    /// appears when it is ready.
    /// </summary>
    public void Initialize(PlayerShipConfig config)
    {
        ShipConfig = config;
        if (NameText is not null) NameText.Text = UiText.Translate("ship_" + config.Id + "_name");
        // Lights as many marks as the tier, from the first on: at tier 2 with three marks, 0 and 1
        // are on and 2 is off. A tier above the number of marks lights them all.
        for (var i = 0; i < TierMarks.Length; i++) TierMarks[i].SetActive(i < config.Tier);
        ShipDisplayHealth?.UpdateStats(config);
        ShipConfigDisplayStats?.UpdateStats(config);
        ShipConfigDisplayStats?.UpdateModules(config);
        _ = Load(config.Id);
    }

    private async Task Load(string id)
    {
        if (AssetManager.Instance is not { } assets || ShipImage is null) return;
        var sprite = await assets.GetShipIconAsync(id);
        // The popup can be closed while the icon loads, so the image is checked again before it is
        // touched.
        if (!ShipImage.IsAlive()) return;
        ShipImage.Sprite = sprite;
        ShipPicturePivot.Apply(ShipImage, sprite);
    }
}
