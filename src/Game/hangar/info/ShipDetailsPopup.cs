/*
 * Fills a popup with a configured ship's name, class, tier, stats, slot pips and pictures, and
 * holds the shop-view button that opens it. ShipInfoButton picks a template, has the menu manager
 * create the popup and hands it a ship config or a shop entry. The shop overload of Initialize
 * runs the config overload first and then shows the price buttons, because the config overload
 * hides them. Pips are pooled instances kept in a list, so they can be given back before a refill
 * and on destroy.
 */
using System.Globalization;
using System.Numerics;
using Drom.Config;
using Drom.Inventory;
using Drom.Main;
using Drom.Shop;
using Drom.UI.Inventory;
using Vellmar.Pooling;
using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.UI.Info;

/// <summary>
/// A ship type as the configuration defines it (not an owned ship): header, base stats, one pip per configured
/// slot, its picture and health texts; opened from a shop offer it carries the offer's price buttons.
/// </summary>
public sealed class ShipDetailsPopup : Popup
{
    /// <summary>
    /// The three names are icon keys handed to GetStatsModuleIcon, so a changed value needs an icon
    /// under the new name.
    /// </summary>
    public const string ModuleNoMods = "ModuleNoMods";
    public const string ModuleOneMod = "ModuleOneMod";
    public const string ModuleTwoMods = "ModuleTwoMods";

    /// <summary>
    /// Pips now on show; an instance missing from this list would not be freed by the popup.
    /// </summary>
    private readonly List<StatsModule> _pips = new();
    /// <summary>
    /// Set by the first Wire call. Without it OnCreate, OnStart and Initialize would each subscribe
    /// Back, and one click would step back several times.
    /// </summary>
    private bool _wired;

    public Label? ShipNameText { get; set; }
    public Label? ShipClassText { get; set; }
    public Label? InsuranceTokenCountText { get; set; }
    public Image? InfinityIcon { get; set; }
    public Image? HeaderShipClassIcon { get; set; }
    /// <summary>
    /// Tier marks in order: with five objects and tier 3, indices 0 to 2 are on and 3 and 4 off; a
    /// tier above the length turns them all on.
    /// </summary>
    public SceneObject[] ShipValueObjects { get; set; } = [];
    public ShipDisplayStatsBar? SpeedBar { get; set; }
    public ShipDisplayStatsBar? NuclearBar { get; set; }
    public ShipDisplayStatsBar? LaserBar { get; set; }
    public ShipDisplayStatsBar? PlasmaBar { get; set; }
    public ShipDisplayStatsBar? ProjectileBar { get; set; }
    public Label? CargoText { get; set; }
    public RectTransform? ShipModulesTransform { get; set; }
    public RectTransform? WeaponModulesTransform { get; set; }
    public RectTransform? SpecialWeaponModulesTransform { get; set; }
    public Image? BigShipClassIcon { get; set; }
    public Image? ShipBeautyshotImage { get; set; }
    public Image? ShipBeautyshotShadowImage { get; set; }
    public Label? HealthText { get; set; }
    public Label? ShieldText { get; set; }
    public Label? ShieldRegText { get; set; }
    public Button? CloseButton { get; set; }
    public PurchaseButtons? PurchaseButtons { get; set; }

    /// <summary>The pip template; the asset catalogue's when not set.</summary>
    public ObjectTemplate? StatsModuleTemplate { get; set; }

    /// <summary>The picture load started by the last <see cref="Initialize(PlayerShipConfig)"/>.</summary>
    public Task PictureLoad { get; private set; } = Task.CompletedTask;

    public IReadOnlyList<StatsModule> Pips => _pips;

    protected override void OnCreate() => Wire();

    protected override void OnStart() => Wire();

    /// <summary>
    /// Assign the buttons before the first call: the flag is set even when they are null, so a
    /// button assigned later gets no listener.
    /// </summary>
    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        CloseButton?.OnClick.AddListener(Back);
        if (PurchaseButtons is not null) PurchaseButtons.OnClick += Back;
    }

    /// <summary>
    /// Static and parameterless, so it fits both the close listener and the purchase event, and the
    /// same method can be unsubscribed in OnDestroy. Does nothing without a menu manager.
    /// </summary>
    private static void Back() => MainMenuScreenManager.Instance?.Back().Forget();

    /// <summary>
    /// May be called again for another ship: texts and pips are replaced, and the price buttons go
    /// back to hidden.
    /// </summary>
    public void Initialize(PlayerShipConfig shipConfig)
    {
        Wire();
        PurchaseButtons?.Owner.SetActive(false);
        var assets = AssetManager.Instance;

        if (ShipNameText is not null) ShipNameText.Text = UiText.Translate("ship_" + shipConfig.Id + "_name");
        // The enum name is lowered with the invariant culture, so the translation key is the same
        // under every system language.
        if (ShipClassText is not null) ShipClassText.Text = UiText.Translate("ship_class_" + shipConfig.ShipClass.ToString().ToLowerInvariant() + "_name");
        // An infinite ship shows the icon and an empty count; the layout puts both in the same
        // place, so they must not appear together.
        var infinite = shipConfig.HasInfiniteInsuranceTokes;
        InfinityIcon?.Owner.SetActive(infinite);
        if (InsuranceTokenCountText is not null)
            InsuranceTokenCountText.Text = infinite ? string.Empty : shipConfig.InsuranceTokenCount.ToString(CultureInfo.InvariantCulture);
        if (HeaderShipClassIcon is not null && assets is not null) HeaderShipClassIcon.Sprite = assets.GetShipClassIconGolden(shipConfig.Id);
        for (var i = 0; i < ShipValueObjects.Length; i++) ShipValueObjects[i].SetActive(i < shipConfig.Tier);

        var parameters = shipConfig.Parameters;
        // The base values alone: against themselves every bonus is 0.
        ShipStatsPanel.SetBars(SpeedBar, NuclearBar, LaserBar, PlasmaBar, ProjectileBar, parameters, parameters);
        if (CargoText is not null) CargoText.Text = parameters.CargoSpace.ToString(CultureInfo.InvariantCulture);

        ShowPips(shipConfig.Slots, assets);
        // Not awaited, so the texts below are set without waiting for the images; a caller that
        // needs the pictures awaits PictureLoad.
        PictureLoad = LoadPictures(shipConfig.Id, assets);

        if (HealthText is not null)
            HealthText.Text = string.Format(CultureInfo.InvariantCulture, "{0} <color=#FF7E8D>{1}</color>", Whole(parameters.MaxHealth), UiText.Translate("shipattribute_health_name"));
        if (ShieldText is not null)
            ShieldText.Text = string.Format(CultureInfo.InvariantCulture, "{0} <color=#A1E2FE>{1}</color>", Whole(parameters.Shield), UiText.Translate("shipattribute_shield_name"));
        if (ShieldRegText is not null)
            ShieldRegText.Text = string.Format(CultureInfo.InvariantCulture, "+{0} {1}", Whole(parameters.ShieldReg), UiText.Translate("shipattribute_shieldreg_name"));
    }

    /// <summary>
    /// Shows a shop entry's ship with price buttons: those of the special offer selling it when one is given, else
    /// the entry's own.
    /// </summary>
    public void Initialize(ShipShopItem shopItem, SpecialOfferShopItem? shopItemOverride = null)
    {
        // Must come first, since it hides the buttons that are shown again below.
        Initialize(shopItem.ItemConfig);
        if (PurchaseButtons is null) return;
        PurchaseButtons.Owner.SetActive(true);
        if (shopItemOverride is not null) PurchaseButtons.Initialize(shopItemOverride);
        else PurchaseButtons.Initialize(shopItem);
    }

    /// <summary>
    /// Rounds to the nearest integer, halves to the even one: 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    private static int Whole(float value) => (int)Math.Round(value, MidpointRounding.ToEven);

    /// <summary>Weapon slots by their number of module slots, most first; equal counts keep the list order.</summary>
    public static List<(ShipSlotConfigData Slot, int Modules)> OrderWeaponSlots(IReadOnlyList<ShipSlotConfigData> slots) =>
        slots.Where(s => s.Type == ShipSlotType.Weapon)
            .Select(w => (Slot: w, Modules: slots.Count(m => m.Type == ShipSlotType.WeaponBonus && m.ConnectedId == w.Id)))
            .OrderByDescending(p => p.Modules)
            .ToList();

    /// <summary>
    /// Two or more modules share one picture, so a weapon with 3 looks like one with 2.
    /// </summary>
    public static string PipPicture(int modules) => modules switch
    {
        0 => ModuleNoMods,
        1 => ModuleOneMod,
        _ => ModuleTwoMods,
    };

    /// <summary>
    /// Rebuilds the three rows from nothing. Without assets the pips are still placed if the popup
    /// has its own template, but they get a null icon.
    /// </summary>
    private void ShowPips(IReadOnlyList<ShipSlotConfigData> slots, AssetManager? assets)
    {
        // Free the instances before clearing, or the references needed to give them back are lost.
        foreach (var pip in _pips) pip.RequestFree();
        _pips.Clear();
        // Ship and special slots use this one picture; weapon pips alone vary with their module
        // count.
        var noMods = assets?.GetStatsModuleIcon(ModuleNoMods);
        foreach (var _ in slots.Where(s => s.Type == ShipSlotType.ShipBonus)) Take(ShipModulesTransform)?.Initialize(noMods, false, false, false);
        foreach (var _ in slots.Where(s => s.Type == ShipSlotType.Special)) Take(SpecialWeaponModulesTransform)?.Initialize(noMods, false, false, false);
        // Weapons A, B and C with 0, 2 and 1 connected module slots appear as B, C, A.
        foreach (var (_, modules) in OrderWeaponSlots(slots))
        {
            Take(WeaponModulesTransform)?.Initialize(assets?.GetStatsModuleIcon(PipPicture(modules)), false, false, false);
        }
    }

    /// <summary>
    /// Gives a pip under the parent and records it for release; null when the template, the parent
    /// or the instance is missing, which the callers skip with "?.".
    /// </summary>
    private StatsModule? Take(RectTransform? parent)
    {
        var template = (StatsModuleTemplate ?? AssetManager.Instance?.GetStatsModuleTemplate())?.Get<StatsModule>();
        if (template is null || parent is null) return null;
        var pip = template.GetInstance(parent.Transform, false);
        if (pip is null) return null;
        pip.Transform.LocalScale = Vector3.One;
        // The name comes from the row object, so a row called "Weapons" holds pips called
        // "WeaponsPip".
        pip.Owner.Name = parent.Owner.Name + "Pip";
        _pips.Add(pip);
        return pip;
    }

    /// <summary>
    /// The class emblem is set at once; the ship and then its shadow follow one after the other, so
    /// the shadow request starts once the ship icon has arrived.
    /// </summary>
    private async Task LoadPictures(string id, AssetManager? assets)
    {
        if (assets is null) return;
        if (BigShipClassIcon is not null) BigShipClassIcon.Sprite = assets.GetShipClassIconGroundLayer(id);
        var icon = await assets.GetShipIconAsync(id);
        // The popup can be closed during the wait, so the image is checked again before it is
        // touched.
        if (ShipBeautyshotImage is not null && ShipBeautyshotImage.IsAlive()) ShipBeautyshotImage.Sprite = icon;
        var shadow = await assets.GetShipShadowIconAsync(id);
        if (ShipBeautyshotShadowImage is not null && ShipBeautyshotShadowImage.IsAlive()) ShipBeautyshotShadowImage.Sprite = shadow;
    }

    protected override void OnDestroy()
    {
        if (PurchaseButtons is not null) PurchaseButtons.OnClick -= Back;
        foreach (var pip in _pips) pip.RequestFree();
        _pips.Clear();
    }
}

/// <summary>
/// Opens the ship details of a shop view: the bundle's ship without prices, a collection entry's ship with the
/// prices it sells it for (a special offer's when it shows one), or a ship display's ship without prices,
/// whichever the layout set, checked in that order.
/// </summary>
public sealed class ShipInfoButton : ButtonBehaviour
{
    /// <summary>The details template; the asset catalogue's when not set.</summary>
    public ObjectTemplate? ShipDetailsPopup { get; set; }

    public ShipCollectionContainerItem? ShipCollectionItem { get; set; }

    public BundlePopup? BundlePopup { get; set; }

    public ShipShopItemDisplay? ShipShopItemDisplay { get; set; }

    public override void OnClick() => Open();

    /// <summary>The opened popup; null without a template or a menu to open it in.</summary>
    public ShipDetailsPopup? Open()
    {
        var template = ShipDetailsPopup ?? AssetManager.Instance?.GetShipDetailsPopupTemplate();
        if (template is null)
        {
            Log.Warning("No ship details template to open.", this);
            return null;
        }
        var popup = MainMenuScreenManager.Instance?.CreatePopup<ShipDetailsPopup>(template);
        if (popup is null) return null;
        // The first property that is set decides, even if it has no ship: a bundle without a ship
        // config does not fall through to the collection entry.
        if (BundlePopup is not null)
        {
            if (BundlePopup.ShipConfig is { } bundle) popup.Initialize(bundle);
        }
        else if (ShipCollectionItem is not null)
        {
            // An override of another type turns into null here, and the entry's own prices are
            // shown.
            if (ShipCollectionItem.CurrentShopItem is { } item) popup.Initialize(item, ShipCollectionItem.ShopItemOverride as SpecialOfferShopItem);
        }
        else if (ShipShopItemDisplay?.ShipConfig is { } ship)
        {
            popup.Initialize(ship);
        }
        return popup;
    }
}
