/*
 * Fills the trader screen and the cards in its lists. ShopDisplay binds each list container to one
 * collection of the shop when it starts, and a card's Initialize then writes one entry's texts and
 * pictures and hands the entry to its PurchaseButtons. Cards are reused from a pool, so Initialize
 * may run many times on one card and has to replace what the previous entry left. The small
 * helpers at the end supply pack icons and texts, a button that opens a trader tab, and the
 * ad-free countdown.
 */
using System.Globalization;
using System.Text;
using Drom.Config;
using Drom.Inventory;
using Drom.Main;
using Drom.SaveLoad;
using Drom.Timing;
using Drom.UI;
using Drom.UI.Inventory;
using R3;
using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.Audio;
using Zephrane.Engine.UI;

namespace Drom.Shop;

/// <summary>
/// Fixes the generic container to one entry type and the card that shows it; the list handling is
/// in the base class, as for the containers below.
/// </summary>
public sealed class ShipCollectionContainer : ReactiveCollectionContainer<ShipShopItem, ShipCollectionContainerItem>;

public sealed class WeaponCollectionContainer : ReactiveCollectionContainer<WeaponShopItem, WeaponCollectionContainerItem>;

public sealed class ModuleCollectionContainer : ReactiveCollectionContainer<ModuleShopItem, ModuleCollectionContainerItem>;

public sealed class CurrencyPackCollectionContainer : ReactiveCollectionContainer<CurrencyPackShopItem, CurrencyPackCollectionContainerItem>;

public sealed class MiscPackCollectionContainer : ReactiveCollectionContainer<MiscPackShopItem, MiscPackCollectionContainerItem>;

/// <summary>The trader screen: one list per shop collection and the countdown to the next stock.</summary>
public sealed class ShopDisplay : Behaviour
{
    /// <summary>
    /// Stays null when no shop was found at start, which is why OnDestroy tests for it.
    /// </summary>
    private IDisposable? _countdown;

    public SpecialOfferCollectionContainer? SpecialOfferCollectionContainer { get; set; }
    public ShipCollectionContainer? ShipCollectionContainer { get; set; }
    public ShipCollectionContainer? DailyShipCollectionContainer { get; set; }
    public WeaponCollectionContainer? WeaponCollectionContainer { get; set; }
    public WeaponCollectionContainer? DailyWeaponCollectionContainer { get; set; }
    public ModuleCollectionContainer? ModuleCollectionContainer { get; set; }
    public ModuleCollectionContainer? DailyModuleCollectionContainer { get; set; }
    public CurrencyPackCollectionContainer? CurrencyCollectionContainer { get; set; }
    public MiscPackCollectionContainer? MiscCollectionContainer { get; set; }

    /// <summary>Every label that shows the refresh countdown (one per daily list).</summary>
    public List<Label> TimeUntilRefreshTexts { get; set; } = new();

    /// <summary>The shop the lists follow; the loaded one unless set.</summary>
    public ShopManager? Shop { get; set; }

    protected override void OnStart()
    {
        var shop = Shop ??= ShopManager.Instance;
        // No shop means that no list is bound and no countdown runs; the lookup is not repeated
        // here.
        if (shop is null) return;
        SpecialOfferCollectionContainer?.Bind(shop.SpecialOffers);
        ShipCollectionContainer?.Bind(shop.Ships);
        DailyShipCollectionContainer?.Bind(shop.PeriodicShips);
        WeaponCollectionContainer?.Bind(shop.Weapons);
        DailyWeaponCollectionContainer?.Bind(shop.PeriodicWeapons);
        ModuleCollectionContainer?.Bind(shop.Modules);
        DailyModuleCollectionContainer?.Bind(shop.PeriodicModules);
        CurrencyCollectionContainer?.Bind(shop.CurrencyPacks);
        MiscCollectionContainer?.Bind(shop.MiscPacks);
        var timer = shop.RefreshEventTimer;
        // The present text is written at once, so the labels need not wait for the timer's next
        // change. With no text yet they keep what they show.
        if (timer.CurrentTimeUntilFinishedString is { } now) ShowCountdown(now);
        _countdown = timer.TimeUntilFinishedString.Subscribe(ShowCountdown);
    }

    private void ShowCountdown(string text)
    {
        foreach (var label in TimeUntilRefreshTexts) label.Text = text;
    }

    protected override void OnDestroy() => _countdown?.Dispose();
}

/// <summary>An entry whose buttons may sell a special offer in place of the entry itself.</summary>
public interface IOfferTargetCard
{
    /// <summary>
    /// Read only while Initialize binds the buttons, so it has to be set before that call.
    /// Initialize does not reset it: a card that goes back to selling its own entry needs null here
    /// first.
    /// </summary>
    IShopItem? ShopItemOverride { get; set; }
}

/// <summary>
/// Chooses what a card's buttons sell. With an override, the price, lock and purchase commands come
/// from the offer, while the card's picture and texts still describe its own entry.
/// </summary>
internal static class EntryBinding
{
    public static void BindButtons<T>(PurchaseButtons? buttons, ShopItem<T> item, IShopItem? shopItemOverride) where T : IItemConfig
    {
        if (buttons is null) return;
        // Both overloads end in the same binding, since the generic one only casts the entry to
        // IShopItem.
        if (shopItemOverride is not null) buttons.Initialize(shopItemOverride);
        else buttons.Initialize(item);
    }
}

public sealed class ShipCollectionContainerItem : ReactiveCollectionContainerItem<ShipShopItem>, IOfferTargetCard
{
    public Label? NameText { get; set; }
    public Image? ShipImage { get; set; }
    public SceneObject[] TierMarks { get; set; } = [];
    public Label? StatsText { get; set; }
    public ShipConfigDisplayHealth? ShipDisplayHealth { get; set; }
    public ShipConfigDisplayStats? ShipConfigDisplayStats { get; set; }
    public PurchaseButtons? PurchaseButtons { get; set; }
    public ShipShopItem? CurrentShopItem { get; private set; }
    public IShopItem? ShopItemOverride { get; set; }

    public override void Initialize(ShipShopItem item)
    {
        // Must be set before LoadPicture starts, which compares it with its own entry once the
        // icon has arrived.
        CurrentShopItem = item;
        var config = item.ItemConfig;
        // Not awaited: the texts, stats and buttons are filled in while the icon loads, and until
        // then the image keeps its earlier sprite.
        _ = LoadPicture(item);
        if (NameText is not null) NameText.Text = item.Name;
        // Tier 3 lights the marks at index 0, 1 and 2 and switches the others off, which also
        // clears marks left by a higher tier.
        for (var i = 0; i < TierMarks.Length; i++) TierMarks[i].SetActive(i < config.Tier);
        if (StatsText is not null) StatsText.Text = ShipStatsLine(config);
        ShipDisplayHealth?.UpdateStats(config);
        ShipConfigDisplayStats?.UpdateStats(config);
        ShipConfigDisplayStats?.UpdateModules(config);
        EntryBinding.BindButtons(PurchaseButtons, item, ShopItemOverride);
    }

    /// <summary>
    /// Takes Health and Shield straight from the configuration, without module offsets, and the
    /// casts cut off the fraction: 149.9 is written as 149. A null slot list counts as 0 slots.
    /// </summary>
    public static string ShipStatsLine(PlayerShipConfig config) => string.Format(CultureInfo.InvariantCulture, "<sprite=3> {0}   <sprite=4> {1}   {2} {3}",
        (int)config.Health, (int)config.Shield, config.Slots?.Count ?? 0, UiText.Translate("shop_ship_slots"));

    private async Task LoadPicture(ShipShopItem item)
    {
        if (AssetManager.Instance is not { } assets || ShipImage is null) return;
        var sprite = await assets.GetShipIconAsync(item.ItemConfig.Id);
        // A card reused from its list's pool may show another ship by the time the picture comes.
        if (!ShipImage.IsAlive() || !ReferenceEquals(CurrentShopItem, item)) return;
        ShipImage.Sprite = sprite;
        // Applied after the sprite is set, with the same sprite, so that the pivot belongs to the
        // picture now shown.
        ShipPicturePivot.Apply(ShipImage, sprite);
    }

    /// <summary>
    /// The card itself holds nothing to release. Its button subscriptions belong to
    /// PurchaseButtons, which drops them on the next Initialize and when it is destroyed.
    /// </summary>
    public override void Dispose() { }
}

public sealed class WeaponCollectionContainerItem : ReactiveCollectionContainerItem<WeaponShopItem>, IOfferTargetCard
{
    public EditShipEquipment? EditShipWeapon { get; set; }
    public EditShipEquipment? EditShipSpecialWeapon { get; set; }
    public PurchaseButtons? PurchaseButtons { get; set; }
    public WeaponShopItem? Item { get; private set; }
    public IEquipment? Equipment { get; private set; }
    public IShopItem? ShopItemOverride { get; set; }

    public override void Initialize(WeaponShopItem item)
    {
        Item = item;
        // The card carries a display for both kinds and shows the one that fits, so a reused card
        // can change from a weapon to a special weapon.
        EditShipWeapon?.Owner.SetActive(item.Type == WeaponShopItem.WeaponType.Weapon);
        EditShipSpecialWeapon?.Owner.SetActive(item.Type == WeaponShopItem.WeaponType.Special);
        switch (item.Type)
        {
            case WeaponShopItem.WeaponType.Weapon:
                // The display works on equipment, not on templates, so an item is created from the
                // template just for this card. If the template does not match the entry's kind,
                // Equipment is null and the value passed on is 0.
                Equipment = item.ItemConfig is WeaponItemTemplate weapon ? new WeaponItem(weapon) : null;
                EditShipWeapon?.Initialize(Equipment, Equipment?.Value ?? 0, null, false);
                break;
            case WeaponShopItem.WeaponType.Special:
                Equipment = item.ItemConfig is SpecialItemTemplate special ? new SpecialItem(special) : null;
                EditShipSpecialWeapon?.Initialize(Equipment, Equipment?.Value ?? 0, null, false);
                break;
            default:
                EditShipWeapon?.Owner.SetActive(false);
                EditShipSpecialWeapon?.Owner.SetActive(false);
                // Thrown before the buttons are bound, so an entry of an unknown kind never gets a
                // purchase command on this card.
                throw new ArgumentOutOfRangeException(nameof(item), item.Type, "Unknown weapon kind.");
        }
        EntryBinding.BindButtons(PurchaseButtons, item, ShopItemOverride);
    }

    public override void Dispose() { }
}

public sealed class ModuleCollectionContainerItem : ReactiveCollectionContainerItem<ModuleShopItem>, IOfferTargetCard
{
    public EditShipEquipment? ShipModDisplay { get; set; }
    public EditShipEquipment? WeaponModDisplay { get; set; }
    public PurchaseButtons? PurchaseButtons { get; set; }
    public ModuleShopItem? Item { get; private set; }
    public IEquipment? Equipment { get; private set; }
    public IShopItem? ShopItemOverride { get; set; }

    public override void Initialize(ModuleShopItem item)
    {
        Item = item;
        // The configuration's class decides which display is used, as the entry is not asked for a
        // kind here; the weapon card switches on item.Type instead.
        switch (item.ItemConfig)
        {
            case ShipBonusModuleItemTemplate ship:
                ShipModDisplay?.Owner.SetActive(true);
                WeaponModDisplay?.Owner.SetActive(false);
                Equipment = new ShipBonusModuleItem(ship);
                ShipModDisplay?.Initialize(Equipment, Equipment.Value, null, false);
                break;
            case WeaponBonusModuleItemTemplate weapon:
                ShipModDisplay?.Owner.SetActive(false);
                WeaponModDisplay?.Owner.SetActive(true);
                Equipment = new WeaponBonusModuleItem(weapon);
                WeaponModDisplay?.Initialize(Equipment, Equipment.Value, null, false);
                break;
            default:
                // Unlike the weapon card this only logs: Equipment and both displays keep their
                // previous state, and the buttons are still bound to the new entry.
                Log.Error("No Display for module type " + item.ItemConfig.GetType().FullName + ".", this);
                break;
        }
        EntryBinding.BindButtons(PurchaseButtons, item, ShopItemOverride);
    }

    public override void Dispose() { }
}

public sealed class CurrencyPackCollectionContainerItem : ReactiveCollectionContainerItem<CurrencyPackShopItem>, IOfferTargetCard
{
    public Label? NameText { get; set; }
    public Image? Icon { get; set; }
    public Label? CurrencyText { get; set; }
    public Label? CurrencyBonusText { get; set; }
    public Label? VipPointsText { get; set; }
    public PurchaseButtons? PurchaseButtons { get; set; }
    public IShopItem? ShopItemOverride { get; set; }

    public override void Initialize(CurrencyPackShopItem item)
    {
        var pack = item.ItemConfig;
        if (NameText is not null) NameText.Text = item.Name;
        if (CurrencyText is not null) CurrencyText.Text = pack.CurrencyAmount.ToString(CultureInfo.InvariantCulture);
        ShopIcons.Apply(Icon, pack.ItemId, this);
        // Written even without a bonus, because a reused card could otherwise keep the last pack's
        // bonus. An amount of 50 gives +50, and 0 gives an empty text.
        if (CurrencyBonusText is not null) CurrencyBonusText.Text = pack.CurrencyBonusAmount > 0 ? "+" + pack.CurrencyBonusAmount.ToString(CultureInfo.InvariantCulture) : string.Empty;
        if (VipPointsText is not null) VipPointsText.Text = ShopTexts.VipPoints(pack.VIPPoints);
        EntryBinding.BindButtons(PurchaseButtons, item, ShopItemOverride);
    }

    public override void Dispose() { }
}

public sealed class MiscPackCollectionContainerItem : ReactiveCollectionContainerItem<MiscPackShopItem>, IOfferTargetCard
{
    public Label? NameText { get; set; }
    public Image? Icon { get; set; }
    public Label? CurrencyText { get; set; }
    public Label? VipPointsText { get; set; }
    public PurchaseButtons? PurchaseButtons { get; set; }
    public IShopItem? ShopItemOverride { get; set; }

    public override void Initialize(MiscPackShopItem item)
    {
        var pack = item.ItemConfig;
        if (NameText is not null) NameText.Text = item.Name;
        Log.Info("SHOP - Misc Items: " + pack.ItemId);
        ShopIcons.Apply(Icon, pack.ItemId, this);
        // For a kind without a description the label keeps the text it already has.
        if (CurrencyText is not null && ShopTexts.MiscDescription(pack) is { } text) CurrencyText.Text = text;
        // Zero points leave the label empty here, whereas the currency card writes the zero.
        if (VipPointsText is not null) VipPointsText.Text = pack.VIPPoints > 0 ? ShopTexts.VipPoints(pack.VIPPoints) : string.Empty;
        EntryBinding.BindButtons(PurchaseButtons, item, ShopItemOverride);
    }

    public override void Dispose() { }
}

/// <summary>The shop icon of a pack, or the old picture with the error logged.</summary>
internal static class ShopIcons
{
    /// <summary>
    /// Exceptions are caught here so that the calling card can go on to its remaining texts and its
    /// buttons.
    /// </summary>
    public static void Apply(Image? icon, string id, Component context)
    {
        if (icon is null || AssetManager.Instance is not { } assets) return;
        try
        {
            // A null result keeps the current sprite and logs nothing.
            icon.Sprite = assets.GetShopItemIcon(id) ?? icon.Sprite;
        }
        catch (Exception e)
        {
            Log.Error("Exception when trying to find purchased premium time graphics [" + id + "]:\n" + e.Message, context);
        }
    }
}

/// <summary>Texts the pack cards write.</summary>
public static class ShopTexts
{
    public static string VipPoints(int points) =>
        string.Format(CultureInfo.InvariantCulture, "{0} {1}", points, UiText.Translate("mainmenu_trader_vippoints_name"));

    /// <summary>The description line of a misc pack by its kind; none for a kind without one.</summary>
    public static string? MiscDescription(MiscPack pack)
    {
        var duration = TimeSpan.FromSeconds(pack.TimeAmount);
        switch (pack.Type)
        {
            // Up to 3600 seconds the text counts whole minutes, so 1800 gives 30 and 90 gives 1.
            // Above that it counts whole days, so 259200 gives 3.
            case MiscType.FactionTime:
                // A full hour is written as 60 minutes, not as the minutes part (0).
                return pack.TimeAmount <= 3600
                    ? Format("miscpack_factiontime_minutes_desc", (int)duration.TotalMinutes)
                    : Format("miscpack_factiontime_desc", duration.Days);
            case MiscType.Buff:
                var lines = new StringBuilder();
                // Key of the final buff, used to leave out the line break after it; this relies on
                // a buff occurring only once in the pack. For an empty pack the default is never
                // compared, since the loop does not run.
                var last = pack.Buffs.Count > 0 ? pack.Buffs.Last().Key : default;
                foreach (var (buff, amount) in pack.Buffs)
                {
                    lines.Append("<b>").Append(Format("miscpack_buff_" + buff.ToString().ToLowerInvariant() + "_desc", amount)).Append("</b>");
                    if (buff != last) lines.Append("<br>");
                }
                // The joined lines become the argument of the main text. Two buffs A and B arrive
                // there as two bold parts with one break between them.
                return "<line-height=85%>" + Format("miscpack_buff_main_desc", lines.ToString()) + "</line-height>";
            case MiscType.PremiumTime:
                // A pack that lasts forever ignores its time amount; otherwise only whole days are
                // shown, so 604800 seconds gives 7.
                return pack.IsForever ? UiText.Translate("miscpack_premiumtime_forever_desc") : Format("miscpack_premiumtime_desc", duration.Days);
            default:
                return null;
        }
    }

    /// <summary>
    /// The translated text is the format string, so each key used here needs a text whose
    /// placeholders go no further than {0}.
    /// </summary>
    private static string Format(string key, object value) => string.Format(CultureInfo.InvariantCulture, UiText.Translate(key), value);
}

/// <summary>Opens the trader on one tab.</summary>
public sealed class OpenShopTabButton : ButtonBehaviour
{
    /// <summary>
    /// Counted as in BuffButton.BuffShopTab, since both values go to TransitionToShopTab.
    /// </summary>
    public int TabIndex { get; set; }

    public override void OnClick()
    {
        // Without a menu there is no move to the trader, but the click sound still plays.
        MainMenuScreenManager.Instance?.TransitionToShopTab(TabIndex);
        AudioEventPlayer.Current.Play("MENU_ONCLICK", null, 99, alwaysPlay: true);
    }
}

/// <summary>The countdown of the player's ad-free time, or its unlimited mark.</summary>
public sealed class AdFreeTimerDisplay : Behaviour
{
    public SceneObject? AdFreeInfinityObject { get; set; }
    public Label? AdFreeTimerText { get; set; }
    public PremiumTimeViewModel? PremiumTime { get; set; }

    /// <summary>
    /// Polls the premium time on each update instead of subscribing, so a profile loaded later, or
    /// a change between limited and unlimited time, shows up without any binding.
    /// </summary>
    protected override void OnUpdate()
    {
        var premium = PremiumTime ?? SaveViewModelManager.Instance?.SaveViewModel?.PremiumTimeViewModel;
        if (premium is null) return;
        var forever = premium.IsForever;
        // SetActive is called only when the state differs, which spares a repeated call on each
        // update.
        if (AdFreeInfinityObject is not null && AdFreeInfinityObject.ActiveSelf != forever) AdFreeInfinityObject.SetActive(forever);
        if (AdFreeTimerText is null) return;
        // The timer must be active exactly when the time is limited, so equal values mean that it
        // is in the wrong state: active while forever is true, or hidden while it is false.
        if (AdFreeTimerText.Owner.ActiveSelf == forever) AdFreeTimerText.Owner.SetActive(!forever);
        if (!forever)
            AdFreeTimerText.Text = TimeFormatter.FormatWithSeparatorDaysHoursMinutesSeconds(TimeSpan.FromSeconds(premium.RemainingDuration), ':', 2);
    }
}
