/*
 * Turns a completed shop purchase into something the player sees. ShopPurchaseListener subscribes
 * to the shop's completion event, chooses a branch by purchase type and payload, and either sends
 * icons flying from the screen centre or looks up pictures and fills a CollectedPopup. The popup
 * creates one CollectedPopupIcon per picture from a template, and each of its Initialize methods
 * clears the previous content before filling it again. Everything has already been granted when
 * the event arrives, so the listener only displays. ShopPopup works on its own: it lists misc
 * packs, notes the premium time at start and closes once that has grown or its forever flag has
 * changed.
 */
using System.Numerics;
using Drom.Config;
using Drom.Main;
using Drom.SaveLoad;
using Drom.UI;
using R3;
using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.Shop;

/// <summary>Shows the player what a completed purchase brought: flying icons, or the collected popup.</summary>
public sealed class ShopPurchaseListener : Behaviour
{
    public const int CollectDurationMs = 500;
    /// <summary>
    /// Buff packs start one flight per buff in a single loop, each lasting half as long as the
    /// other flights.
    /// </summary>
    public const int BuffCollectDurationMs = 250;

    /// <summary>
    /// The shop subscribed to in OnCreate. It is kept so that OnDestroy unsubscribes from that same
    /// shop, even if Shop or the loaded instance has changed since.
    /// </summary>
    private ShopManager? _shop;

    /// <summary>
    /// Flights for ammunition and insurance take these sprites, which are set from outside;
    /// currency and bundle flights look theirs up by reward type.
    /// </summary>
    public Sprite? AmmoIcon { get; set; }
    public Sprite? InsuranceIcon { get; set; }

    /// <summary>The shop followed; the loaded one unless set before the component is created.</summary>
    public ShopManager? Shop { get; set; }

    /// <summary>Where the popups are created; the scene's menu unless set.</summary>
    public MainMenuScreenManager? Menu { get; set; }

    /// <summary>The last collected popup opened, for whoever drives it.</summary>
    public CollectedPopup? LastPopup { get; private set; }

    protected override void OnCreate()
    {
        _shop = Shop ?? ShopManager.Instance;
        if (_shop is not null) _shop.OnPurchaseCompleted += OnPurchaseCompleted;
    }

    protected override void OnDestroy()
    {
        // The event holds a reference to this component, so without this step a shop that outlives
        // it would go on calling a destroyed listener. The field is null when no shop was found at
        // creation, hence the test.
        if (_shop.IsAlive()) _shop!.OnPurchaseCompleted -= OnPurchaseCompleted;
    }

    private static void Logged(string label, IShopItem item) => Log.Info("ShopPurchaseListener - Purchase completed [" + label + "]: " + item.Name);

    /// <summary>
    /// Runs synchronously inside PurchaseAsync, after the grant and the save request. An exception
    /// leaving this handler therefore surfaces from a purchase that has already been granted.
    /// </summary>
    public void OnPurchaseCompleted(ShopPurchaseEventArgs args)
    {
        // Type and payload class must agree for a branch to be taken. A ShipShopItem type carrying
        // a weapon payload, for example, falls through to the default branch, which finds no
        // consumable and logs an error.
        switch (args.Type)
        {
            case ShopPurchaseType.ShipShopItem when args.Payload is ShipShopItem ship:
                Logged("Ship", ship);
                // Not awaited, because the event handler is synchronous. ShowShip logs exceptions
                // from its picture loading itself, so dropping the task does not hide them.
                _ = ShowShip(ship);
                break;
            case ShopPurchaseType.WeaponShopItem when args.Payload is WeaponShopItem weapon:
                Logged("Weapon", weapon);
                ShowWeapon(weapon);
                break;
            case ShopPurchaseType.ModuleShopItem when args.Payload is ModuleShopItem module:
                Logged("Module", module);
                ShowModule(module);
                break;
            case ShopPurchaseType.CurrencyPackShopItem when args.Payload is CurrencyPackShopItem pack:
                Logged("Currency", pack);
                ShowCurrency(pack);
                break;
            case ShopPurchaseType.BundleShopItem when args.Payload is BundleShopItem bundle:
                Logged("SpecialOffer", bundle);
                ShowBundle(bundle);
                break;
            // Repair and buff consumables, like the ad variant below, are only logged: no flight
            // and no popup follows.
            case ShopPurchaseType.RepairConsumableShopItem or ShopPurchaseType.BuffConsumableShopItem when args.Payload is IShopItem buff:
                Logged("Buff", buff);
                break;
            case ShopPurchaseType.BuffAdConsumableShopItem when args.Payload is IShopItem buffAd:
                Logged("BuffAd", buffAd);
                break;
            case ShopPurchaseType.MiscPackShopItem when args.Payload is MiscPackShopItem misc:
                Logged("MiscPack", misc);
                ShowMisc(misc);
                break;
            // Insurance and ammunition have no case in GetPayloadType, so they arrive as
            // NoValidShopItem and are told apart here by payload class alone.
            default:
                ShowConsumable(args.Payload);
                break;
        }
    }

    /// <summary>
    /// Start point of the flights. Without a UI system the size falls back to 540 x 960, which puts
    /// the start at (270, 480).
    /// </summary>
    private static Vector2 ScreenCentre => (UiSystem.CurrentOrNull?.ScreenSize ?? new Vector2(540f, 960f)) * 0.5f;

    private static void Fly(int amount, int duration, CollectEndPosition end, Sprite? sprite)
    {
        // An amount of zero or less starts no flight, so callers can pass configured amounts
        // without testing them first.
        if (amount <= 0) return;
        CollectAnimationManager.Instance?.PlayCollectAnimation(amount, duration, ScreenCentre, end, sprite, true);
    }

    /// <summary>
    /// Prefers the asset manager's template and falls back to the static one. The result is null
    /// when there is no menu or the created popup lacks the component; callers use a
    /// null-conditional call, so then nothing is shown. LastPopup is overwritten in that case too,
    /// with null.
    /// </summary>
    private CollectedPopup? CreatePopup()
    {
        var template = AssetManager.Instance?.GetCollectedPopupTemplate() ?? PopupTemplates.CollectedPopup;
        var menu = Menu ?? MainMenuScreenManager.Instance;
        var popup = menu?.CreatePopup<Popup>(template)?.Owner.GetComponent<CollectedPopup>();
        LastPopup = popup;
        return popup;
    }

    private static Sprite? RewardIcon(RewardType type) => PopupTemplates.RewardIcon(type);

    private async Task ShowShip(ShipShopItem ship)
    {
        var id = ship.ItemConfig.Id;
        try
        {
            var assets = AssetManager.Instance;
            var shipClass = assets?.GetShipClassIconGroundLayer(id);
            // From the first await that really waits, the event handler has returned. For a
            // special offer the payload may then already be disposed, so only its name and
            // configuration may be read from here on.
            var picture = assets is null ? null : await assets.GetShipIconAsync(id);
            var shadow = assets is null ? null : await assets.GetShipShadowIconAsync(id);
            // The popup needs all three pictures, so one missing picture means no popup. The
            // message lists each picture by name and leaves a blank for the one that was not
            // found.
            if (shipClass is null || picture is null || shadow is null)
            {
                Log.Error(string.Format("Couldn't find graphic when trying to find purchased ship [{0}/{1}]: [class] {2} [ship] {3} [shadow] {4}",
                    ship.Name, id, shipClass?.Name, picture?.Name, shadow?.Name), this);
                return;
            }
            CreatePopup()?.InitializeShip(ship.Name, id, picture, shadow, shipClass, true);
        }
        catch (Exception e)
        {
            Log.Error("Exception when trying to find purchased ship graphics [" + ship.Name + "/" + id + "]:\n" + e.Message, this);
        }
    }

    /// <summary>
    /// Tries the gun icons first and the special weapon icons second, and opens the popup only with
    /// an icon in hand. Both kinds are shown on the Weapon background.
    /// </summary>
    private void ShowWeapon(WeaponShopItem weapon)
    {
        var id = weapon.ItemConfig.BaseId;
        var assets = AssetManager.Instance;
        Sprite? icon = null;
        try
        {
            icon = assets?.GetWeaponIcon(id);
        }
        catch (InvalidOperationException)
        {
            // Not a gun: the special weapons keep their own icons.
        }
        // Reached with null either after the caught exception or when there is no asset manager.
        // In the second case the special lookup gives null as well and the method ends at the
        // error below.
        if (icon is null)
        {
            try
            {
                icon = assets?.GetSpecialIcon(id);
            }
            catch (Exception e)
            {
                Log.Error("Exception when trying to find purchased weapon graphics [" + weapon.Name + "/" + id + "]:\n" + e.Message, this);
                return;
            }
        }
        if (icon is null)
        {
            Log.Error("Couldn't find graphic when trying to find purchased weapon [" + weapon.Name + "/" + id + "]", this);
            return;
        }
        CreatePopup()?.InitializeSingleItem(weapon.Name, new CollectedPopup.IconData(CollectedPopupIcon.IconBackgroundType.Weapon, icon), true);
    }

    /// <summary>
    /// A lookup that throws and one that returns null are logged separately, and both end without a
    /// popup.
    /// </summary>
    private void ShowModule(ModuleShopItem module)
    {
        var id = module.ItemConfig.BaseId;
        Sprite? icon;
        try
        {
            icon = AssetManager.Instance?.GetModuleIcon(id);
        }
        catch (Exception e)
        {
            Log.Error("Exception when trying to find purchased module graphics: [" + module.Name + "/" + id + "]\n" + e.Message, this);
            return;
        }
        if (icon is null)
        {
            Log.Error("Couldn't find graphic when trying to find purchased module [" + module.Name + "/" + id + "]", this);
            return;
        }
        CreatePopup()?.InitializeSingleItem(module.Name, new CollectedPopup.IconData(CollectedPopupIcon.IconBackgroundType.Module, icon), true);
    }

    private void ShowCurrency(CurrencyPackShopItem pack)
    {
        try
        {
            // The same sum that ReceiveShopItemAsync adds to the balance: a pack of 1000 with a
            // bonus of 200 flies as 1200. VIP points that come with the pack are not shown.
            var amount = pack.ItemConfig.CurrencyAmount + pack.ItemConfig.CurrencyBonusAmount;
            // The currency decides the icon and the end position together. An unknown type throws,
            // and the catch below turns that into a log entry.
            var (type, end) = pack.ItemConfig.Type switch
            {
                CurrencyType.Crystals => (RewardType.Crystals, CollectEndPosition.Crystal),
                CurrencyType.Credits => (RewardType.Credits, CollectEndPosition.Credit),
                _ => throw new NotImplementedException(string.Format("Unimplemented Currencytype [{0}]: {1}", pack.Name, pack.ItemConfig.Type)),
            };
            Fly(amount, CollectDurationMs, end, RewardIcon(type));
        }
        catch (Exception e)
        {
            Log.Error("Exception when trying to show purchased currency [" + pack.Name + "]:\n" + e.Message, this);
        }
    }

    /// <summary>
    /// Packs that give time open a popup with a single picture, while buff packs send one flight
    /// per buff and open none.
    /// </summary>
    private void ShowMisc(MiscPackShopItem misc)
    {
        var pack = misc.ItemConfig;
        switch (pack.Type)
        {
            case MiscType.PremiumTime or MiscType.FactionTime:
                Sprite? icon;
                try
                {
                    icon = AssetManager.Instance?.GetShopItemIcon(pack.ItemId);
                }
                catch (Exception e)
                {
                    Log.Error((pack.Type == MiscType.PremiumTime
                        ? "Exception when trying to find purchased premium time graphics [" + misc.Name + "]:\n"
                        : "Exception when trying to find purchased premium time graphics: [" + misc.Name + "]\n") + e.Message, this);
                    return;
                }
                if (icon is null)
                {
                    Log.Error("Couldn't find graphic when trying to find purchased premium time graphics. [" + misc.Name + "]", this);
                    return;
                }
                // The None background makes the icon use its full image instead of the inset one,
                // and false hides the hangar button.
                CreatePopup()?.InitializeSingleItem(misc.Name, new CollectedPopup.IconData(CollectedPopupIcon.IconBackgroundType.None, icon), false);
                break;
            case MiscType.Buff:
                foreach (var (buff, amount) in pack.Buffs)
                {
                    Sprite? sprite = null;
                    // The catch sits inside the loop, so a buff without an icon is logged, still
                    // flies with a null sprite, and does not stop the buffs after it.
                    try
                    {
                        sprite = AssetManager.Instance?.GetBuffTypeOnIcon(buff);
                    }
                    catch (InvalidOperationException e)
                    {
                        Log.Error("No icon for buff " + buff + ": " + e.Message, this);
                    }
                    Fly(amount, BuffCollectDurationMs, CollectEndPosition.Ship, sprite);
                }
                break;
            default:
                Log.Error(string.Format("Miscpack of unexpected type: {0}", pack.Type), this);
                break;
        }
    }

    /// <summary>
    /// Receives every payload the typed branches did not accept, so the error in its default branch
    /// also reports a type that does not match its payload.
    /// </summary>
    private void ShowConsumable(object? payload)
    {
        switch (payload)
        {
            case InsuranceShopItem insurance:
                Fly(insurance.Amount, CollectDurationMs, CollectEndPosition.Hangar_Insurance, InsuranceIcon);
                break;
            case AmmunitionConsumableShopItem ammunition:
                // Ammunition brings its own end position, whereas insurance has a fixed one.
                Fly(ammunition.Amount, CollectDurationMs, ammunition.CollectEndPosition, AmmoIcon);
                break;
            default:
                Log.Error("ShopPurchaseListener - No Valid ShopItem for purchase. Did you forget to add a ShopItem-Derivative to Args?", this);
                break;
        }
    }

    /// <summary>The icons of the extras a bundle brings, in their fixed order: first extra of each kind with an amount.</summary>
    public static List<(int Amount, RewardType Icon, CollectEndPosition End)> BundleFlights(BundleConfig bundle)
    {
        var flights = new List<(int, RewardType, CollectEndPosition)>();
        // Appends at most one flight per call, so the order of the calls below sets the order of
        // the result. Extras listed as Credits 0, Credits 500, Crystals 20 give Crystals 20 first
        // and then Credits 500: the zero entry is passed over and the listing order between kinds
        // does not matter.
        void Add(Func<BundleExtra, bool> kind, RewardType icon, CollectEndPosition end)
        {
            var extra = bundle.BundleExtras.FirstOrDefault(e => kind(e.Extra) && e.Amount >= 1);
            if (extra is not null) flights.Add((extra.Amount, icon, end));
        }
        Add(e => e == BundleExtra.Crystals, RewardType.Crystals, CollectEndPosition.Crystal);
        Add(e => e == BundleExtra.Credits, RewardType.Credits, CollectEndPosition.Credit);
        // Depends on the numeric order of BundleExtra: every value from AmmoBomb to AmmoMines
        // counts as ammunition. They share one flight and one icon, so with 10 bombs listed before
        // 5 mines only the 10 fly.
        Add(e => e is >= BundleExtra.AmmoBomb and <= BundleExtra.AmmoMines, RewardType.AmmoHomingMissiles, CollectEndPosition.Ship);
        Add(e => e == BundleExtra.MissionBoosterHealth, RewardType.BuffHealth, CollectEndPosition.Ship);
        Add(e => e == BundleExtra.MissionBoosterShield, RewardType.BuffShield, CollectEndPosition.Ship);
        Add(e => e == BundleExtra.MissionBoosterDamage, RewardType.BuffDamage, CollectEndPosition.Ship);
        Add(e => e == BundleExtra.MissionBoosterFireRate, RewardType.BuffAttackspeed, CollectEndPosition.Ship);
        return flights;
    }

    private void ShowBundle(BundleShopItem bundle)
    {
        foreach (var (amount, icon, end) in BundleFlights(bundle.ItemConfig)) Fly(amount, CollectDurationMs, end, RewardIcon(icon));
        // The flights above start at once in either case. One ship among the items is enough to
        // choose the ship layout, whose pictures load asynchronously.
        if (bundle.ItemConfig.BundleItems.Any(i => i.BundleItemType == BundleItemType.Ship)) _ = ShowShipBundle(bundle);
        else ShowItemBundle(bundle);
    }

    /// <summary>
    /// Collects the icons of everything in the bundle except ships. Null means that a lookup failed
    /// and was logged, and a single failure discards the whole list; an empty list is a valid
    /// result.
    /// </summary>
    private List<CollectedPopup.IconData>? BundleIcons(BundleShopItem bundle)
    {
        var icons = new List<CollectedPopup.IconData>();
        // Declared outside the try so that the catch can name the item being looked up when it
        // failed.
        var current = string.Empty;
        try
        {
            var assets = AssetManager.Instance;
            foreach (var item in bundle.ItemConfig.BundleItems)
            {
                current = item.ItemID;
                switch (item.BundleItemType)
                {
                    case BundleItemType.Ship:
                        // Continues the foreach, not the switch. A ship gets no small icon because
                        // ShowShipBundle shows it as the main picture; that method takes the first
                        // ship only.
                        continue;
                    case BundleItemType.Weapon:
                        icons.Add(new(CollectedPopupIcon.IconBackgroundType.Weapon, assets?.GetWeaponIcon(item.ItemID)));
                        break;
                    case BundleItemType.ShipModule or BundleItemType.WeaponModule:
                        icons.Add(new(CollectedPopupIcon.IconBackgroundType.Module, assets?.GetModuleIcon(item.ItemID)));
                        break;
                    case BundleItemType.SuperWeapon:
                        icons.Add(new(CollectedPopupIcon.IconBackgroundType.Special, assets?.GetSpecialIcon(item.ItemID)));
                        break;
                    default:
                        throw new NotImplementedException(string.Format("Unimplemented bundleitem type: {0}", item.BundleItemType));
                }
            }
            return icons;
        }
        catch (Exception e)
        {
            Log.Error("Exception when trying to find purchased ship graphics [" + bundle.Name + "/" + current + "]:\n" + e.Message, this);
            return null;
        }
    }

    private void ShowItemBundle(BundleShopItem bundle)
    {
        // An empty list still opens the popup, with just the bundle's name; null opens none.
        if (BundleIcons(bundle) is { } icons) CreatePopup()?.InitializeMultipleItems(bundle.Name, icons, true);
    }

    private async Task ShowShipBundle(BundleShopItem bundle)
    {
        // First throws when nothing matches, and this line stands before the try. ShowBundle calls
        // the method only after finding a ship among the items.
        var shipId = bundle.ItemConfig.BundleItems.First(i => i.BundleItemType == BundleItemType.Ship).ItemID;
        try
        {
            // The bundle names its ship by ItemId, while the pictures and the hangar navigation
            // use the configuration's Id. Without a matching configuration the bundle's own id is
            // used for both.
            var config = ConfigManager.Instance?.ConfigData?.ShipsConfigData.PlayerShipConfigList?.FirstOrDefault(s => s.ItemId == shipId);
            var id = config?.Id ?? shipId;
            var assets = AssetManager.Instance;
            var shipClass = assets?.GetShipClassIconGroundLayer(id);
            var picture = assets is null ? null : await assets.GetShipIconAsync(id);
            var shadow = assets is null ? null : await assets.GetShipShadowIconAsync(id);
            // Returns without a message because BundleIcons has already logged the failure.
            if (BundleIcons(bundle) is not { } icons) return;
            if (shipClass is null || picture is null || shadow is null)
            {
                Log.Error(string.Format("Couldn't find graphic when trying to find purchased ship [{0}]: [class] {1} [ship] {2} [shadow] {3}",
                    bundle.Name, shipClass?.Name, picture?.Name, shadow?.Name), this);
                return;
            }
            CreatePopup()?.InitializeShipAndMultipleItems(bundle.Name, id, picture, shadow, shipClass, icons, true);
        }
        catch (Exception e)
        {
            Log.Error("Exception when trying to find purchased ship graphics [" + bundle.Name + "/" + shipId + "]:\n" + e.Message, this);
        }
    }
}

/// <summary>What a purchase brought: a ship, one large icon, several, or a ship with small icons.</summary>
public sealed class CollectedPopup : DependendBehaviour<Popup>
{
    public sealed record IconData(CollectedPopupIcon.IconBackgroundType Background, Sprite? Sprite);

    /// <summary>
    /// Lets Hook add the button listeners only once; a second Close listener would ask the menu to
    /// go back twice for one click.
    /// </summary>
    private bool _hooked;

    /// <summary>
    /// The parts from here on are assigned from outside and tested for null where they are used, so
    /// a template that lacks one still works without it.
    /// </summary>
    public Label? Header { get; set; }
    public Label? SubHeader { get; set; }
    public SceneObject? ShowShipObject { get; set; }
    public SceneObject? ShowSmallIconsObject { get; set; }
    public SceneObject? ShowLargeIconsObject { get; set; }
    public SceneObject? ShowMultipleLargeIconsObject { get; set; }
    public SceneObject? SmallIconsHook { get; set; }
    public SceneObject? LargeIconsHook { get; set; }
    public SceneObject? MultipleLargeIconsHook { get; set; }
    public Image? ShipImage { get; set; }
    public Image? ShipShadowImage { get; set; }
    public Image? ShipClassIcon { get; set; }
    public Button? CloseButton { get; set; }
    public Button? ToHangarButton { get; set; }
    public ObjectTemplate? IconTemplate { get; set; }

    /// <summary>
    /// Null unless the popup shows a ship. Clear resets it and Ship sets it, and ToHangar uses it
    /// to choose its destination.
    /// </summary>
    public string? ShipIdToNavigateTo { get; private set; }

    /// <summary>On-screen share of the icon sizes per parent (the popup is smaller than the sizes the icons name).</summary>
    public float LargeIconScale { get; set; } = 1f;
    public float MultipleIconScale { get; set; } = 1f;
    public float SmallIconScale { get; set; } = 1f;

    protected override void OnCreate()
    {
        base.OnCreate();
        Hook();
    }

    private void Hook()
    {
        if (_hooked) return;
        _hooked = true;
        CloseButton?.OnClick.AddListener(Close);
        ToHangarButton?.OnClick.AddListener(ToHangar);
    }

    protected override void OnDestroy()
    {
        // Removes all listeners of the button, including any that other code has added to it.
        CloseButton?.OnClick.RemoveAllListeners();
        ToHangarButton?.OnClick.RemoveAllListeners();
        base.OnDestroy();
    }

    /// <summary>
    /// Resetting the ship id matters when a popup is filled again: otherwise an item shown after a
    /// ship would still send the player to that ship.
    /// </summary>
    public void Clear()
    {
        ShipIdToNavigateTo = null;
        foreach (var hook in new[] { SmallIconsHook, LargeIconsHook, MultipleLargeIconsHook })
        {
            if (hook is null) continue;
            // Works on a copy, since detaching a child changes the collection being walked.
            foreach (var child in hook.Children.ToArray())
            {
                // Detached at once, so a layout in the same frame sees only the new icons.
                child.SetParent(null);
                child.Destroy();
            }
        }
    }

    private void Groups(bool ship, bool large, bool small, bool multiple)
    {
        ShowShipObject?.SetActive(ship);
        ShowLargeIconsObject?.SetActive(large);
        ShowSmallIconsObject?.SetActive(small);
        ShowMultipleLargeIconsObject?.SetActive(multiple);
    }

    /// <summary>
    /// Fills the ship part. The y value is 0 for a ship alone and 30 when small icons accompany it;
    /// the horizontal position is kept.
    /// </summary>
    private void Ship(string shipId, Sprite ship, Sprite shadow, Sprite shipClass, float y)
    {
        ShipIdToNavigateTo = shipId;
        if (ShowShipObject?.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y);
        if (ShipImage is not null) ShipImage.Sprite = ship;
        if (ShipShadowImage is not null) ShipShadowImage.Sprite = shadow;
        if (ShipClassIcon is not null) ShipClassIcon.Sprite = shipClass;
    }

    private void SetName(string name)
    {
        if (SubHeader is not null) SubHeader.Text = name;
    }

    private void Icon(SceneObject? parent, IconData data, CollectedPopupIcon.Size size)
    {
        if (parent is null || IconTemplate is null) return;
        if (IconTemplate.Instantiate(parent).GetComponent<CollectedPopupIcon>() is not { } icon) return;
        // The parent decides the scale, with LargeIconScale for any parent that is neither the
        // small nor the multiple hook. It must be set before Initialize, which multiplies the
        // icon's size by it.
        icon.Scale = parent == SmallIconsHook ? SmallIconScale : parent == MultipleLargeIconsHook ? MultipleIconScale : LargeIconScale;
        icon.Initialize(data.Sprite, size, data.Background);
    }

    public void InitializeShip(string name, string shipId, Sprite ship, Sprite shadow, Sprite shipClass, bool showHangar)
    {
        Clear();
        SetName(name);
        // Hands the multiple group its own present state, so this layout leaves that group as it
        // was; a missing group counts as false.
        Groups(ship: true, large: false, small: false, multiple: ShowMultipleLargeIconsObject?.ActiveSelf ?? false);
        Ship(shipId, ship, shadow, shipClass, 0f);
        ToHangarButton?.Owner.SetActive(showHangar);
    }

    public void InitializeSingleItem(string name, IconData icon, bool showHangar)
    {
        Clear();
        SetName(name);
        Groups(ship: false, large: true, small: false, multiple: ShowMultipleLargeIconsObject?.ActiveSelf ?? false);
        Icon(LargeIconsHook, icon, CollectedPopupIcon.Size.Large);
        ToHangarButton?.Owner.SetActive(showHangar);
    }

    public void InitializeMultipleItems(string name, IReadOnlyList<IconData> icons, bool showHangar)
    {
        Clear();
        // Up to three icons go into the large hook; from four on they go into the multiple hook.
        var parent = icons.Count <= 3 ? LargeIconsHook : MultipleLargeIconsHook;
        SetName(name);
        // Both large groups are switched on whatever the count. Clear has emptied the hook that
        // was not chosen, so no old icons show there.
        Groups(ship: false, large: true, small: false, multiple: true);
        foreach (var icon in icons) Icon(parent, icon, CollectedPopupIcon.Size.Large);
        ToHangarButton?.Owner.SetActive(showHangar);
    }

    public void InitializeShipAndMultipleItems(string name, string shipId, Sprite ship, Sprite shadow, Sprite shipClass, IReadOnlyList<IconData> icons, bool showHangar)
    {
        Clear();
        SetName(name);
        Groups(ship: true, large: false, small: true, multiple: ShowMultipleLargeIconsObject?.ActiveSelf ?? false);
        Ship(shipId, ship, shadow, shipClass, 30f);
        foreach (var icon in icons) Icon(SmallIconsHook, icon, CollectedPopupIcon.Size.Small);
        ToHangarButton?.Owner.SetActive(showHangar);
    }

    /// <summary>
    /// Closes by asking the menu to go back instead of destroying itself, and does not wait for
    /// that to finish.
    /// </summary>
    public void Close() => MainMenuScreenManager.Instance?.Back().Forget();

    public void ToHangar()
    {
        // Read before closing, so the destination does not depend on the state of this popup
        // afterwards.
        var ship = ShipIdToNavigateTo;
        Close();
        var menu = MainMenuScreenManager.Instance;
        if (menu is null) return;
        if (ship is null) menu.TransitionToScreen(Drom.UI.ID.MenuScreen.Hangar);
        else menu.TransitionToHangarShip(ship);
    }
}

/// <summary>One picture of the collected popup, on the background of its kind.</summary>
public sealed class CollectedPopupIcon : Behaviour
{
    public enum IconBackgroundType
    {
        None = 0,
        Weapon = 1,
        Module = 2,
        Special = 3,
    }

    public enum Size
    {
        Small = 0,
        Large = 1,
    }

    /// <summary>
    /// Layout sizes before Scale is applied.
    /// </summary>
    public static readonly Vector2 SMALL_SIZE = new(160, 160);
    public static readonly Vector2 LARGE_SIZE = new(400, 400);

    public Image? InsetIcon { get; set; }
    public Image? FullIcon { get; set; }
    public Dictionary<IconBackgroundType, Color> Colors { get; set; } = new();
    public RectTransform? SizableTransform { get; set; }

    /// <summary>How much of the layout size the icon takes on screen (the popup is smaller than the sizes above).</summary>
    public float Scale { get; set; } = 1f;

    public SceneObject? BackgroundWeapon { get; set; }
    public SceneObject? BackgroundModule { get; set; }
    public SceneObject? BackgroundSpecial { get; set; }

    /// <summary>
    /// Null until Initialize has run.
    /// </summary>
    public Size? CurrentSize { get; private set; }

    public void Initialize(Sprite? sprite, Size size, IconBackgroundType background)
    {
        // Exactly one of the two images is meant to show: the full one for None, the inset one for
        // every other kind. Both still receive the sprite and the colour below.
        InsetIcon?.Owner.SetActive(background != IconBackgroundType.None);
        FullIcon?.Owner.SetActive(background == IconBackgroundType.None);
        // A kind without an entry in Colors is drawn in white.
        var color = Colors.TryGetValue(background, out var c) ? c : Color.White;
        foreach (var image in new[] { InsetIcon, FullIcon })
        {
            if (image is null) continue;
            image.Sprite = sprite;
            image.Color = color;
        }
        switch (size)
        {
            case Size.Small:
                Resize(SMALL_SIZE);
                break;
            case Size.Large:
                Resize(LARGE_SIZE);
                break;
            default:
                Log.Error(string.Format("Unknown size {0}", size), this);
                break;
        }
        BackgroundWeapon?.SetActive(background == IconBackgroundType.Weapon);
        BackgroundModule?.SetActive(background == IconBackgroundType.Module);
        BackgroundSpecial?.SetActive(background == IconBackgroundType.Special);
        CurrentSize = size;
    }

    /// <summary>
    /// Sets the drawn size and the preferred layout size to the same value, so a layout group
    /// reserves the space the icon takes. A large icon with Scale 0.5 gets 200 x 200 in both.
    /// </summary>
    private void Resize(Vector2 size)
    {
        var scaled = size * Scale;
        if (SizableTransform is not null) SizableTransform.SizeDelta = scaled;
        if (Owner.GetComponent<LayoutElement>() is { } layout)
        {
            layout.PreferredWidth = scaled.X;
            layout.PreferredHeight = scaled.Y;
        }
    }
}

/// <summary>The misc packs of one kind in a popup; it closes itself once the player's premium time has grown.</summary>
public sealed class ShopPopup : Popup
{
    private int _startDuration;
    private bool _startForever;
    /// <summary>
    /// Keeps OnUpdate from closing again in the frames while the first close is still under way.
    /// </summary>
    private bool _done;
    /// <summary>
    /// OnUpdate waits for this because the starting values are noted in OnStart. Compared with the
    /// default of 0, a player who already has premium time would see the popup close at once.
    /// </summary>
    private bool _started;
    private ReactiveCollection<MiscPackShopItem>? _items;

    public Button? CloseButton { get; set; }
    public MiscPackCollectionContainer? MiscCollectionContainer { get; set; }
    public MiscType MiscType { get; set; }

    /// <summary>The premium time watched; the loaded profile's unless set.</summary>
    public PremiumTimeViewModel? PremiumTimeOverride { get; set; }

    /// <summary>
    /// Looked up anew on each read, so it follows the profile that is loaded at that moment.
    /// </summary>
    public PremiumTimeViewModel? PremiumTime => PremiumTimeOverride ?? SaveViewModelManager.Instance?.SaveViewModel?.PremiumTimeViewModel;

    public bool IsDone => _done;

    protected override void OnStart()
    {
        if (_started) return;
        _started = true;
        if (ShopManager.Instance is { } shop && MiscCollectionContainer is not null)
        {
            // The packs are selected once, so MiscType has to be set before OnStart. This
            // component owns the collection and disposes it in OnDestroy.
            _items = new ReactiveCollection<MiscPackShopItem>(shop.FilteredMiscItems(MiscType));
            MiscCollectionContainer.Bind(_items);
        }
        if (PremiumTime is { } premium)
        {
            // A negative remainder counts as 0: starting from -50, the popup closes only when the
            // remaining time rises above 0, not when it merely becomes less negative.
            _startDuration = Math.Max(0, premium.RemainingDuration);
            _startForever = premium.IsForever;
        }
        CloseButton?.OnClick.AddListener(ClosePopup);
    }

    protected override void OnUpdate()
    {
        if (_done || !_started || PremiumTime is not { } premium) return;
        // Only a value above the starting one counts as growth, so time running down keeps the
        // popup open: 600 at the start and 4200 later closes it, 590 does not. The forever flag is
        // compared separately and closes on any change.
        if (premium.RemainingDuration > _startDuration || premium.IsForever != _startForever) ClosePopup();
    }

    public void ClosePopup()
    {
        _done = true;
        // Inside a level the popup closes itself; elsewhere the menu goes back one step.
        // IsAccessible is asked before Instance is read.
        if (Singleton<LevelController>.IsAccessible && LevelController.Instance is not null) Close(true).Forget();
        else MainMenuScreenManager.Instance?.Back().Forget();
    }

    protected override void OnDestroy()
    {
        _items?.Dispose();
        base.OnDestroy();
    }
}
