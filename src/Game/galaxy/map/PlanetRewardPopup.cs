/*
 * Shows the current planet's unlock reward when the menu starts and records on that planet's save
 * data that it was taken. PlanetRewardDisplay decides whether anything is due, instantiates the
 * popup under the menu's popup hook, calls Initialize and then Open. Initialize chooses the route
 * by reward type: items become zero-price shop entries whose purchase closes the popup, special
 * offers are unlocked on the spot, and premium or plain amounts wait for Collect.
 * SetRewardToCollected writes the flag that PlanetRewardDisplay checks on the next menu start. The
 * popup owns the free shop entry and its subscriptions until OnDestroy.
 */
using System.Globalization;
using System.Numerics;
using Drom.Config;
using Drom.Galaxy;
using Drom.Main;
using Drom.Rewards;
using Drom.SaveLoad;
using Drom.Inventory;
using Drom.Player;
using Drom.Shop;
using Drom.Util;
using Drom.Weapons;
using R3;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.UI.Screens;

/// <summary>
/// The current planet's one-time unlock reward. Currency-like rewards and premium time are collected with a button; a
/// weapon or module is a free shop card taken through its own purchase button; a special offer starts at once and is
/// shown with a link to the shop.
/// </summary>
public class PlanetRewardPopup : Popup
{
    public Button? CollectButton { get; set; }
    public Button? GoToShopButton { get; set; }
    public Button? CloseButton { get; set; }
    public Label? DescriptionText { get; set; }
    public Label? RewardText { get; set; }
    public SceneObject? ItemRectTransform { get; set; }
    public SceneObject? SpecialItemRectTransform { get; set; }
    public Button? ShopLinkButton { get; set; }
    public ObjectTemplate? WeaponContainerPrefab { get; set; }
    public ObjectTemplate? ModuleContainerPrefab { get; set; }
    /// <summary>Not used by the popup.</summary>
    public ObjectTemplate? BundleCollectionContainerPrefab { get; set; }
    public ObjectTemplate? SpecialOfferCollectionContainerItem { get; set; }

    /// <summary>
    /// Null until Initialize runs; Collect does nothing before that.
    /// </summary>
    public RewardArgs? Reward { get; private set; }

    /// <summary>The free entry behind a weapon or module card, while the popup lives.</summary>
    public IShopItem? FreeItem { get; private set; }

    /// <summary>
    /// Holds the free entry together with the subscriptions to its purchase, so that OnDestroy ends
    /// them in one step.
    /// </summary>
    private readonly CompositeDisposable _disposables = new();

    protected override void OnStart()
    {
        base.OnStart();
        CollectButton?.OnClick.AddListener(Collect);
        GoToShopButton?.OnClick.AddListener(GoToShop);
        CloseButton?.OnClick.AddListener(CloseButton_OnClick);
        ShopLinkButton?.OnClick.AddListener(NavigateToTarget);
    }

    /// <summary>
    /// Only switches on the buttons its route needs and never hides the others, so the template
    /// must start with the collect, link and close buttons inactive.
    /// </summary>
    public void Initialize(RewardArgs reward)
    {
        Reward = reward;
        string key;
        switch (reward.Type)
        {
            // No collect button here: the player takes the item through the card, and Bind reacts
            // to that purchase.
            case RewardType.Weapon or RewardType.WeaponModule or RewardType.ShipModule:
                key = "popup_planetreward_description_weapon";
                RewardText?.Owner.SetActive(false);
                ItemCard(reward);
                break;
            case RewardType.SpecialOffer:
                key = "popup_planetreward_description_specialoffer";
                RewardText?.Owner.SetActive(false);
                // Without an ID or an unlocked offer no card is made, yet the buttons and the flag
                // below are set either way. The card goes first among the children of its parent.
                if (reward.ID is { } offerId && ShopManager.Instance?.UnlockExtraSpecialOffer(offerId) is { } offer)
                    Card<SpecialOfferCollectionContainerItem, SpecialOfferShopItem>(SpecialOfferCollectionContainerItem, SpecialItemRectTransform, offer)?.Owner.SetAsFirstSibling();
                ShopLinkButton?.Owner.SetActive(true);
                CloseButton?.Owner.SetActive(true);
                // Marked at once because the offer is already unlocked; otherwise the next menu
                // start would open this popup and unlock it again.
                SetRewardToCollected();
                break;
            case RewardType.Premium:
                key = "popup_planetreward_description";
                if (RewardText is not null)
                {
                    // The amount is divided by 60 and shown as whole hours, with halves going to
                    // the even number: 90 gives 1.5 and shows 2, while 150 gives 2.5 and also
                    // shows 2.
                    var hours = (int)MathF.Round(reward.Amount / 60f, MidpointRounding.ToEven);
                    RewardText.Text = "<color=#FFAE28>" + string.Format(CultureInfo.InvariantCulture, UiText.Translate("popup_planetreward_premium"), hours) + "</color>";
                }
                CollectButton?.Owner.SetActive(true);
                break;
            default:
                key = "popup_planetreward_description";
                if (RewardText is not null) RewardText.Text = TextExtensions.GetRewardAmountString(string.Empty, reward);
                CollectButton?.Owner.SetActive(true);
                break;
        }
        if (DescriptionText is not null) DescriptionText.Text = UiText.Translate(key);
    }

    /// <summary>The free shop card of a weapon or module reward under the item rectangle.</summary>
    private void ItemCard(RewardArgs reward)
    {
        switch (reward.Type)
        {
            case RewardType.Weapon:
                if (CreateWeaponShopItem(reward.ID) is { } weapon) Card<WeaponCollectionContainerItem, WeaponShopItem>(WeaponContainerPrefab, ItemRectTransform, weapon);
                break;
            case RewardType.WeaponModule:
                if (CreateWeaponModuleShopItem(reward.ID) is { } weaponModule) Card<ModuleCollectionContainerItem, ModuleShopItem>(ModuleContainerPrefab, ItemRectTransform, weaponModule);
                break;
            // Initialize sends only three item types here, so this branch is the ship module.
            default:
                if (CreateShipModuleShopItem(reward.ID) is { } shipModule) Card<ModuleCollectionContainerItem, ModuleShopItem>(ModuleContainerPrefab, ItemRectTransform, shipModule);
                break;
        }
    }

    /// <summary>
    /// Looks the weapon up by ID, with null searched as an empty string, and rebuilds its template
    /// with the record's own stats but a free price. If the record or the shop is missing, it logs
    /// and returns null, and ItemCard then adds no card.
    /// </summary>
    public WeaponShopItem? CreateWeaponShopItem(string? itemId)
    {
        if (Items()?.GetWeaponConfigByID(itemId ?? string.Empty) is not { } record || ShopManager.Instance is not { } shop)
        {
            Missing(itemId);
            return null;
        }
        var template = new WeaponItemTemplate(record.ItemTemplateId, record.WeaponTypeId ?? string.Empty, record.ProjectileId ?? string.Empty,
            record.Tier, record.TypeInName, record.WeaponParameters!, FreeShopConfig());
        return Bind(shop.GetWeaponShopItemInstance(template));
    }

    public ModuleShopItem? CreateWeaponModuleShopItem(string? itemId)
    {
        if (Items()?.GetWeaponModuleConfigByID(itemId ?? string.Empty) is not { } record || ShopManager.Instance is not { } shop)
        {
            Missing(itemId);
            return null;
        }
        // Weapon modules carry WeaponOffsets and ship modules PlayerShipOffsets, but the shop
        // turns both templates into a ModuleShopItem, so they share one card type.
        var template = new WeaponBonusModuleItemTemplate(record.ItemTemplateId, record.Tier, record.WeaponOffsets!, FreeShopConfig());
        return Bind(shop.GetModuleShopItemInstance(template));
    }

    public ModuleShopItem? CreateShipModuleShopItem(string? itemId)
    {
        if (Items()?.GetShipModuleConfigByID(itemId ?? string.Empty) is not { } record || ShopManager.Instance is not { } shop)
        {
            Missing(itemId);
            return null;
        }
        var template = new ShipBonusModuleItemTemplate(record.ItemTemplateId, record.Tier, record.PlayerShipOffsets!, FreeShopConfig());
        return Bind(shop.GetModuleShopItemInstance(template));
    }

    private static ItemsConfigData? Items() => ConfigManager.Instance?.ConfigData?.ItemsConfigData;

    /// <summary>
    /// Priced at zero and offered for credits, which matches Bind listening to PurchaseWithCredits.
    /// </summary>
    private static ShopConfig FreeShopConfig() => new(0, 0, null, null, PurchaseOptions.Credits);

    private void Missing(string? itemId) =>
        Log.Error("Planet reward item \"" + itemId + "\" is not in the items configuration or the shop is missing.", this);

    /// <summary>Buying the free entry closes the popup and marks the reward collected; both end with the popup.</summary>
    private T Bind<T>(T item) where T : IShopItem
    {
        // The purchase stands in for RewardManager.AddRewards, which only Collect calls; adding
        // the reward here too would grant it twice.
        FreeItem = item;
        _disposables.Add(item);
        if (item.PurchaseWithCredits is { } purchase)
        {
            purchase.Subscribe(_ => ClosePopup()).AddTo(_disposables);
            purchase.Subscribe(_ => SetRewardToCollected()).AddTo(_disposables);
        }
        return item;
    }

    /// <summary>
    /// Instantiates the template under the parent and hands the item to its card component. Returns
    /// null if the template, the parent or the component is missing, so callers must allow for no
    /// card.
    /// </summary>
    private TCard? Card<TCard, TItem>(ObjectTemplate? template, SceneObject? parent, TItem item) where TCard : ReactiveCollectionContainerItem<TItem>
    {
        if (template is null || parent is null) return null;
        var card = template.Instantiate(parent).GetComponent<TCard>();
        card?.Initialize(item);
        return card;
    }

    protected override void OnDestroy()
    {
        _disposables.Dispose();
        base.OnDestroy();
    }

    /// <summary>
    /// Grants the reward, plays the flight animation, sets the flag and starts closing, in that
    /// order.
    /// </summary>
    public void Collect()
    {
        if (Reward is null) return;
        RewardManager.Instance?.AddRewards(Reward);
        // Premium time has no currency counter to fly to, so it skips the animation. Crystals fly
        // to the crystal position and other types to the credit position.
        if (Reward.Type != RewardType.Premium)
        {
            var start = RewardText is null ? Vector2.Zero : RectCentre(RewardText.Owner);
            CollectAnimationManager.Instance?.PlayCollectAnimation(Reward.Amount, 500, start,
                Reward.Type == RewardType.Crystals ? CollectEndPosition.Crystal : CollectEndPosition.Credit,
                AssetManager.Instance?.GetRewardTypeIcon(Reward.Type), true);
        }
        // Set before the close, which is not awaited, so the record does not depend on the popup
        // finishing its closing.
        SetRewardToCollected();
        ClosePopupAsync().Forget();
    }

    private static Vector2 RectCentre(SceneObject obj) =>
        obj.GetComponent<RectTransform>() is { } rect ? Centre(rect.GetWorldCorners()) : Vector2.Zero;

    /// <summary>
    /// Averages two opposite corners: (10, 20) and (110, 60) give the centre (60, 40). Depth is
    /// dropped.
    /// </summary>
    private static Vector2 Centre(Vector3[] corners) => new((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f);

    /// <summary>
    /// The close is started but not awaited, so the shop transition begins while the popup is still
    /// closing.
    /// </summary>
    public void GoToShop()
    {
        ClosePopupAsync().Forget();
        MainMenuScreenManager.Instance?.TransitionToShopTab(0);
    }

    public void NavigateToTarget()
    {
        // Hidden first so the link cannot be pressed again while the popup closes.
        ShopLinkButton?.Owner.SetActive(false);
        GoToShop();
    }

    public void CloseButton_OnClick() => ClosePopupAsync().Forget();

    public void ClosePopup() => ClosePopupAsync().Forget();

    /// <summary>
    /// Writes to whichever planet is current at the time of the call. The popup keeps no planet of
    /// its own, so the current planet must not change while it is open.
    /// </summary>
    public static void SetRewardToCollected()
    {
        var planet = GalaxyMap.Galaxy?.CurrentPlanet;
        if (planet is not null) planet.PlanetSaveData.IsRewardCollected = true;
    }

    public async Task ClosePopupAsync()
    {
        await Close(false);
        // The owner may have been destroyed during the await, for example by a second close call,
        // hence the check.
        if (Owner.IsAlive()) Owner.Destroy();
    }
}

/// <summary>Opens the current planet's unlock reward when the menu comes up, unless it was collected or there is none.</summary>
public class PlanetRewardDisplay : Behaviour
{
    public ObjectTemplate? PopupTemplate { get; set; }

    /// <summary>
    /// Stays null when no reward was due or the popup could not be created.
    /// </summary>
    public PlanetRewardPopup? Opened { get; private set; }

    protected override void OnStart()
    {
        var planet = GalaxyMap.Galaxy?.CurrentPlanet;
        var reward = planet?.PlanetConfigData.UnlockReward;
        if (planet is null || reward is null || planet.PlanetSaveData.IsRewardCollected) return;
        // A reward needs an amount or an ID: amount 0 with an item ID passes, amount 50 without an
        // ID passes, and amount 0 without an ID is skipped.
        if (reward.Amount <= 0 && string.IsNullOrEmpty(reward.ID)) return;
        var hook = MainMenuScreenManager.Instance?.PopupHook;
        if (PopupTemplate is null || hook is null) return;
        Opened = PopupTemplate.Instantiate(hook).GetComponent<PlanetRewardPopup>();
        if (Opened is null) return;
        // Must come before Open so that the text, card and buttons are in place when the popup
        // appears.
        Opened.Initialize(reward);
        Opened.Open().Forget();
    }
}
