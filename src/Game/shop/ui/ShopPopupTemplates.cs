/*
 * Builds the shop's popups in code and hands them out as templates. A property, or ShopPopup for
 * one MiscType, creates its ObjectTemplate on first read and keeps it in a static field, so later
 * reads get the same object. The template is given a builder that receives a SceneObject: it makes
 * the panel with BuildShell, adds texts, icons and buttons, then adds the popup's component and
 * passes it the parts it works with. Parts must therefore be built before the component that
 * refers to them. Labels whose text depends on the situation start empty.
 */
using System.Numerics;
using Drom.Config;
using Drom.Main;
using Drom.Shop;
using Drom.Tutorial;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.UI;

/// <summary>The shop's popups: shortage notices, the stock refresh and what a purchase brought.</summary>
public static partial class PopupTemplates
{
    /// <summary>
    /// Null until the matching property is first read. The property's ??= then stores the template,
    /// so the fields hold templates and not opened popups.
    /// </summary>
    private static ObjectTemplate? _missingResourcesPopup;
    private static ObjectTemplate? _missingCrystalsPopup;
    private static ObjectTemplate? _scarceResourcesPopup;
    private static ObjectTemplate? _refreshShopItemsPopup;

    public static ObjectTemplate MissingResourcesPopup => _missingResourcesPopup ??= new ObjectTemplate("MissingResourcesPopup", BuildMissingResourcesPopup);

    public static ObjectTemplate MissingCrystalsPopup => _missingCrystalsPopup ??= new ObjectTemplate("MissingCrystalsPopup", BuildMissingCrystalsPopup);

    public static ObjectTemplate ScarceResourcesPopup => _scarceResourcesPopup ??= new ObjectTemplate("ScarceResourcesPopup", BuildScarceResourcesPopup);

    public static ObjectTemplate RefreshShopItemsPopup => _refreshShopItemsPopup ??= new ObjectTemplate("RefreshShopItemsPopup", BuildRefreshShopItemsPopup);

    /// <summary>
    /// The side argument is the margin left and right of the row, and with it sets the width of a
    /// lone button, because expandWidth stretches the buttons over the row. In a 470 wide panel the
    /// default 90 leaves 290, and the 130 of the scarce resources popup leaves 210.
    /// </summary>
    private static UiNode ButtonRow(UiNode panel, float side = 90) =>
        panel.Add("Buttons").Bottom(64, side, side, 28).Horizontal(18, default, UiAlignment.Center, controlWidth: true, controlHeight: true, expandWidth: true);

    private static void BuildMissingResourcesPopup(SceneObject obj)
    {
        var theme = UiTheme.Default;
        var panel = BuildShell(obj, new Vector2(470, 380));
        AddHeadline(panel, UiText.Translate("popup_missingresources_title"));
        var close = AddCloseCross(panel);
        panel.Add("Description", d => d.Top(70, 34, 34, 84).Text(UiText.Translate("popup_missingresources_desc"), 20, theme.TextDim));
        // Assigned inside the callback below. Add runs its callback before it returns, so the
        // variable is set by the time the component at the end of the builder reads it. The null!
        // only quiets the compiler until then; the other builders use the same pattern.
        Label value = null!;
        panel.Add("Value", v => value = v.Top(56, 34, 34, 170).Text("", 40, theme.Text, bold: true, wrap: false).Get<Label>());
        var cont = AddButton(ButtonRow(panel), "Continue", UiText.Translate("popup_missingresources_continue"), primary: true);
        cont.Object.AddComponent<ButtonAudio>();
        obj.Add<MissingResourcesPopup>(p => { p.CloseButton = close; p.ContinueButton = cont.Get<Button>(); p.ValueText = value; });
    }

    private static void BuildMissingCrystalsPopup(SceneObject obj)
    {
        var theme = UiTheme.Default;
        var panel = BuildShell(obj, new Vector2(470, 340));
        AddHeadline(panel, UiText.Translate("popup_missingcrystals_title"));
        var close = AddCloseCross(panel);
        Label description = null!;
        panel.Add("Description", d => description = d.Fill(34, 84, 34, 110).Text("", 22, theme.Text).Get<Label>());
        var shop = AddButton(ButtonRow(panel), "ToShop", UiText.Translate("popup_missingcrystals_toshop"), primary: true);
        shop.Object.AddComponent<ButtonAudio>();
        obj.Add<MissingCrystalsPopup>(p => { p.CloseButton = close; p.ToShopButton = shop.Get<Button>(); p.DescriptionText = description; });
    }

    private static void BuildScarceResourcesPopup(SceneObject obj)
    {
        var theme = UiTheme.Default;
        var panel = BuildShell(obj, new Vector2(470, 380));
        AddHeadline(panel, UiText.Translate("popup_scarceresources_title"));
        var close = AddCloseCross(panel);
        // Two icons share one spot. The text sprite is visible from the start and the ammunition
        // image is switched off below, so a popup that nobody adjusts shows the normal icon. The
        // component gets both objects to swap them.
        SceneObject normal = null!, ammunition = null!;
        panel.Add("NormalIcon", i => normal = i.At(UiAnchor.Top, 0, -84, 90, 90).Text("<sprite=0>", 64, Color.White, wrap: false).Object);
        panel.Add("AmmunitionIcon", i => ammunition = i.At(UiAnchor.Top, 0, -84, 90, 90).Image(Color.White, 0, false).Object);
        // RewardIcon may give null, for instance when there is no AssetManager; the image then
        // simply has no sprite and the popup is still built.
        ammunition.GetComponent<Image>()!.Sprite = RewardIcon(RewardType.AmmoHomingMissiles);
        ammunition.GetComponent<Image>()!.PreserveAspect = true;
        ammunition.SetActive(false);
        panel.Add("Description", d => d.Fill(34, 184, 34, 100).Text(UiText.Translate("popup_scarceresources_desc"), 19, theme.TextDim));
        var ok = AddButton(ButtonRow(panel, 130), "Ok", UiText.Translate("popup_scarceresources_ok"), primary: true);
        obj.Add<ScarceResourcesPopup>(p => { p.NormalIcon = normal; p.AmmunitionIcon = ammunition; p.CloseButton = ok.Get<Button>(); });
        // The component's CloseButton is the Ok button here, so the cross is not known to it and
        // needs its own listener. Without a screen manager the whole chain is skipped; otherwise
        // Forget drops the result of Back, which is not awaited.
        close.OnClick.AddListener(() => MainMenuScreenManager.Instance?.Back().Forget());
    }

    /// <summary>A reward type's icon, or none where the catalogue is not loaded.</summary>
    internal static Sprite? RewardIcon(RewardType type)
    {
        // Null has two sources: no AssetManager instance, or an InvalidOperationException from the
        // lookup. Other exceptions still reach the caller. Callers have to accept an image without
        // a sprite.
        try
        {
            return AssetManager.Instance?.GetRewardTypeIcon(type);
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static void BuildRefreshShopItemsPopup(SceneObject obj)
    {
        var theme = UiTheme.Default;
        var panel = BuildShell(obj, new Vector2(470, 340));
        AddHeadline(panel, UiText.Translate("popup_refreshshop_title"));
        var close = AddCloseCross(panel);
        panel.Add("Description", d => d.Fill(34, 84, 34, 110).Text(UiText.Translate("popup_refreshshop_desc"), 21, theme.Text));
        var buy = AddButton(ButtonRow(panel), "Purchase", "", primary: true);
        buy.Object.AddComponent<ButtonAudio>();
        // The button is made with an empty caption, and its label is fetched to serve as the price
        // text. This relies on AddButton creating a label even for an empty string; the component
        // writes into it through PurchaseText.
        var price = buy.Object.GetComponentInChildren<Label>()!;
        obj.Add<RefreshShopItemsPopup>(p => { p.PurchaseButton = buy.Get<Button>(); p.CloseButton = close; p.PurchaseText = price; });
    }
}

public static partial class PopupTemplates
{
    private static ObjectTemplate? _collectedPopup;
    private static ObjectTemplate? _collectedPopupIcon;

    public static ObjectTemplate CollectedPopup => _collectedPopup ??= new ObjectTemplate("CollectedPopup", BuildCollectedPopup);

    /// <summary>
    /// In an expression inside this class the bare name CollectedPopupIcon means this property, not
    /// the component type in Drom.Shop. That is why the colour table below spells out Drom.Shop in
    /// its keys, while the type argument of Add can use the short name.
    /// </summary>
    public static ObjectTemplate CollectedPopupIcon => _collectedPopupIcon ??= new ObjectTemplate("CollectedPopupIcon", BuildCollectedPopupIcon);

    /// <summary>Background tint per kind of bought item.</summary>
    public static readonly Dictionary<CollectedPopupIcon.IconBackgroundType, Color> CollectedIconColors = new()
    {
        [Drom.Shop.CollectedPopupIcon.IconBackgroundType.None] = Color.White,
        [Drom.Shop.CollectedPopupIcon.IconBackgroundType.Weapon] = Color.White,
        [Drom.Shop.CollectedPopupIcon.IconBackgroundType.Module] = Color.White,
        [Drom.Shop.CollectedPopupIcon.IconBackgroundType.Special] = Color.White,
    };

    private static void BuildCollectedPopupIcon(SceneObject obj)
    {
        var node = new UiNode(obj).Size(100, 100).LayoutSize(100, 100);
        // One colour makes the whole tile: the fill takes it at 35 percent opacity and the outline
        // at 90 percent. The three tiles are the same size and lie on top of each other.
        SceneObject Background(string name, string hex) =>
            node.Add(name).Fill().Panel(Color.FromHex(hex).WithAlpha(0.35f), 18, Color.FromHex(hex).WithAlpha(0.9f), 2.5f).Object;
        // Weapon and module icons carry their own tile in the tier's colour: a steel frame around them clashes with none.
        var weapon = Background("BackgroundWeapon", "#7F93AD");
        var module = Background("BackgroundModule", "#7F93AD");
        var special = Background("BackgroundSpecial", "#FFB14A");
        // The same picture area exists twice: inset by 14 on each side, which leaves 72 of the 100
        // units, and at full size. The component receives both images and the tile objects.
        Image inset = null!, full = null!;
        node.Add("InsetIcon", i => inset = i.Fill(14, 14, 14, 14).Image(Color.White, 0, false).Get<Image>());
        node.Add("FullIcon", i => full = i.Fill().Image(Color.White, 0, false).Get<Image>());
        inset.PreserveAspect = true;
        full.PreserveAspect = true;
        obj.Add<CollectedPopupIcon>(c =>
        {
            // Colors receives a new object made from the shared table, not the table itself.
            // SizableTransform is the root's rectangle, so a size change there applies to the
            // tiles and icons that fill it.
            c.InsetIcon = inset; c.FullIcon = full; c.SizableTransform = node.Rect; c.Colors = new(CollectedIconColors);
            c.BackgroundWeapon = weapon; c.BackgroundModule = module; c.BackgroundSpecial = special;
        });
    }

    private static void BuildCollectedPopup(SceneObject obj)
    {
        var theme = UiTheme.Default;
        var panel = BuildShell(obj, new Vector2(480, 580));
        var header = AddHeadline(panel, UiText.Translate("popup_collected_title"));
        Label sub = null!;
        panel.Add("SubHeader", s => sub = s.Top(32, 30, 30, 76).Text("", 21, theme.Accent, bold: true, wrap: false).Get<Label>());
        var close = AddCloseCross(panel);
        // Four alternative display areas follow, one for a ship and three for icons. They are
        // filled in by the callbacks below and switched off together further down.
        UiNode ship = null!, large = null!, multiple = null!, small = null!;
        Image shipImage = null!, shadow = null!, classIcon = null!;
        panel.Add("ShowShip", s =>
        {
            ship = s.At(UiAnchor.Center, 0, 0, 300, 240);
            // Added before the ship picture and shifted by (8, -14) from its centre, with the same
            // size, so that it reads as a drop shadow. Image and shadow need the same sprite for
            // that to work.
            s.Add("Shadow", i => shadow = i.At(UiAnchor.Center, 8, -14, 230, 230).Image(new Color(0f, 0f, 0f, 0.55f), 0, false).Get<Image>());
            s.Add("Ship", i => shipImage = i.At(UiAnchor.Center, 0, 0, 230, 230).Image(Color.White, 0, false).Get<Image>());
            s.Add("ShipClass", i => classIcon = i.At(UiAnchor.BottomLeft, 10, 6, 56, 56).Pivot(0, 0).Image(Color.White, 0, false).Get<Image>());
        });
        foreach (var image in new[] { shipImage, shadow, classIcon }) image.PreserveAspect = true;
        panel.Add("ShowLargeIcons", l => large = l.At(UiAnchor.Center, 0, 10, 440, 170).Horizontal(14, default, UiAlignment.Center, controlWidth: false, controlHeight: false));
        // Four cells of 96 with three gaps of 10 take 414 of the 440 units of width; a fifth
        // column would need 520. Two rows take 202 of the 250 units of height.
        panel.Add("ShowMultipleLargeIcons", m => multiple = m.At(UiAnchor.Center, 0, 10, 440, 250)
            .Grid(new Vector2(96, 96), new Vector2(10, 10), 4, default, UiAlignment.Center));
        panel.Add("ShowSmallIcons", s => small = s.At(UiAnchor.Bottom, 0, 112, 440, 70).Pivot(0.5f, 0).Horizontal(8, default, UiAlignment.Center, controlWidth: false, controlHeight: false));
        UiNode row = null!;
        panel.Add("Buttons", r => row = r.Bottom(64, 40, 40, 28).Horizontal(18, default, UiAlignment.Center, controlWidth: true, controlHeight: true, expandWidth: true));
        var ok = AddButton(row, "Ok", UiText.Translate("popup_collected_ok"), primary: false);
        var hangar = AddButton(row, "ToHangar", UiText.Translate("popup_collected_hangar"), primary: true);
        ok.Object.AddComponent<ButtonAudio>();
        hangar.Object.AddComponent<ButtonAudio>();
        obj.TutorialId(Drom.Config.ID.Tutorial.CollectedPopup);
        hangar.TutorialId(Drom.Config.ID.Tutorial.CollectedPopupHangarButton);
        // The areas overlap in the middle of the panel, so the popup starts with none of them
        // visible. Whoever shows it must switch on the ones that fit the purchase.
        foreach (var group in new[] { ship, large, multiple, small }) group.Object.SetActive(false);
        // CollectedPopup is accompanied by a separate Popup component, which the other builders
        // here do not add themselves.
        obj.AddComponent<Popup>();
        obj.Add<CollectedPopup>(c =>
        {
            c.Header = header; c.SubHeader = sub;
            c.ShowShipObject = ship.Object; c.ShowLargeIconsObject = large.Object; c.ShowMultipleLargeIconsObject = multiple.Object; c.ShowSmallIconsObject = small.Object;
            c.LargeIconsHook = large.Object; c.MultipleLargeIconsHook = multiple.Object; c.SmallIconsHook = small.Object;
            c.ShipImage = shipImage; c.ShipShadowImage = shadow; c.ShipClassIcon = classIcon;
            // The icon areas stay empty at build time. The component gets the icon template
            // together with a hook object and a scale for each area, and the hooks are the same
            // objects as the areas it shows. CloseButton is the Ok button, so the cross is wired
            // separately below.
            c.CloseButton = ok.Get<Button>(); c.ToHangarButton = hangar.Get<Button>(); c.IconTemplate = CollectedPopupIcon;
            c.LargeIconScale = 0.4f; c.MultipleIconScale = 0.24f; c.SmallIconScale = 0.36f;
        });
        close.OnClick.AddListener(() => MainMenuScreenManager.Instance?.Back().Forget());
    }
}

public static partial class PopupTemplates
{
    /// <summary>
    /// One template per MiscType, added when that type is first asked for and kept from then on.
    /// </summary>
    private static readonly Dictionary<MiscType, ObjectTemplate> ShopPopups = new();

    /// <summary>The misc packs of one kind in a popup (buffs before a mission, premium time in the ad offers).</summary>
    public static ObjectTemplate ShopPopup(MiscType type)
    {
        // The type is captured by the builder, so a template stays tied to the kind it was made
        // for. It is also part of the name: MiscType.Buff gives "ShopPopupBuff".
        if (!ShopPopups.TryGetValue(type, out var template)) ShopPopups[type] = template = new ObjectTemplate("ShopPopup" + type, o => BuildShopPopup(o, type));
        return template;
    }

    private static void BuildShopPopup(SceneObject obj, MiscType type)
    {
        var panel = BuildShell(obj, new Vector2(500, 700));
        // The last arm is the default, so a MiscType without an arm of its own gets the premium
        // time title.
        AddHeadline(panel, UiText.Translate(type switch
        {
            MiscType.Buff => "popup_shop_buffs_title",
            MiscType.FactionTime => "popup_shop_factiontime_title",
            _ => "popup_shop_premiumtime_title",
        }));
        var close = AddCloseCross(panel);
        UiNode content = null!;
        var scroll = panel.ScrollView("Packs", c => content = c, spacing: 8, padding: new RectOffset(6, 6, 6, 6));
        scroll.Fill(16, 84, 16, 20);
        scroll.Get<Image>().Color = Color.Clear;
        // The list takes the height its cards prefer while its width is left to the layout, so it
        // grows with the number of packs and the scroll view has something to scroll.
        var list = content.Add("List").LayoutSize(flexibleWidth: 1).Vertical(8, default, UiAlignment.Top).FitContent(FitMode.Unconstrained, FitMode.PreferredSize);
        // Uses the same card template as the shop screen's pack tab, so a change to that card
        // shows up here too. The container is returned by Add and handed to the popup along with
        // the type, which decides what it lists. DeferWhileHidden is not set here, unlike in the
        // screen's own lists.
        var container = list.Object.Add<MiscPackCollectionContainer>(c => { c.ContainerParent = list.Object; c.ContainerItemTemplate = Drom.Scenes.ShopScreen.MiscPackCardTemplate; });
        obj.Add<ShopPopup>(p => { p.CloseButton = close; p.MiscCollectionContainer = container; p.MiscType = type; });
    }
}
