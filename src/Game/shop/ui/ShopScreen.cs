/*
 * Lays out the trader screen's tabs and the card templates their lists use. AddDisplay puts a
 * ShopDisplay on the screen; BuildTab then fills one panel per call and stores the containers in
 * that display, so the display has to exist first. A tab is a scroll view with one list, or with a
 * permanent and a daily one, and a list's container component gets the template for its cards. The
 * templates build cards with empty texts and blank pictures and pass the parts to an item
 * component. Helpers such as Equipment, Prices and ShipConfigPanels are shared, so changing one
 * changes several cards.
 */
using Drom.Main;
using Drom.Shop;
using Drom.UI;
using Drom.UI.Inventory;
using Zephrane.Engine;
using Zephrane.Engine.Text;
using Zephrane.Engine.UI;

namespace Drom.Scenes;

/// <summary>The trader screen's tabs: offers, ships, weapons, modules, crystals and packs, each a scrolled list of cards.</summary>
internal static class ShopScreen
{
    /// <summary>
    /// The base width of a card. Positions on the cards are worked out against it, for example the
    /// gap between a ship's slots and its price group, so a smaller value needs those rechecked.
    /// Layouts may stretch a card beyond it.
    /// </summary>
    public const float CardWidth = 460;
    private static readonly Color Gold = Color.FromHex("#F1B758");
    /// <summary>
    /// A one pixel sprite that pictures and icons carry from the start, until an item's own sprite
    /// is set.
    /// </summary>
    private static readonly Sprite Blank = new(new PixelImage(1, 1, "Blank"), "Blank");

    /// <summary>The component the tab builders fill; it binds when the menu starts.</summary>
    public static ShopDisplay AddDisplay(MainMenuScreen screen) => screen.Owner.Add<ShopDisplay>();

    /// <summary>
    /// The index fixes both the tab's content and the display fields it fills: 0 offers, 1 ships, 2
    /// weapons, 3 modules, 4 crystals, 5 packs. Call it once per panel: a second call would add
    /// another scroll view, replace the stored containers and, for tabs 1 to 3, register another
    /// countdown label.
    /// </summary>
    public static void BuildTab(int index, UiNode panel, ShopDisplay display)
    {
        // These two children belong to the panel as it was handed in and are hidden before the tab
        // is filled. Find may return null, so a panel without them works too. The default case
        // shows them again, which leaves an unknown tab with just its placeholder.
        panel.Object.Find("Soon")?.SetActive(false);
        panel.Object.Find("Name")?.SetActive(false);
        switch (index)
        {
            case 0:
                display.SpecialOfferCollectionContainer = List<SpecialOfferCollectionContainer>(Scroll(panel, "SpecialOffers", 8), "Offers", SpecialOfferTemplate);
                break;
            case 1:
                // The declared types of the two out variables tell the compiler which T Lists
                // works with, so both must name the same container type. The results go through
                // locals and are then assigned to the display as a pair.
                Lists(panel, "Ships", ShipCardTemplate, out ShipCollectionContainer ships, out ShipCollectionContainer dailyShips, display);
                (display.ShipCollectionContainer, display.DailyShipCollectionContainer) = (ships, dailyShips);
                break;
            case 2:
                Lists(panel, "Weapons", WeaponCardTemplate, out WeaponCollectionContainer weapons, out WeaponCollectionContainer dailyWeapons, display);
                (display.WeaponCollectionContainer, display.DailyWeaponCollectionContainer) = (weapons, dailyWeapons);
                break;
            case 3:
                Lists(panel, "Modules", ModuleCardTemplate, out ModuleCollectionContainer modules, out ModuleCollectionContainer dailyModules, display);
                (display.ModuleCollectionContainer, display.DailyModuleCollectionContainer) = (modules, dailyModules);
                break;
            case 4:
                display.CurrencyCollectionContainer = List<CurrencyPackCollectionContainer>(Scroll(panel, "CurrencyPacks", 8), "Packs", CurrencyPackCardTemplate);
                break;
            case 5:
                // The ad-free row goes into the same scrolled content as the packs and is added
                // first, so it stands above them and scrolls away with them.
                var content = Scroll(panel, "MiscPacks", 8);
                content.Add("AdFree", a => AdFreeRow(a.LayoutSize(preferredHeight: 34, flexibleWidth: 1)));
                display.MiscCollectionContainer = List<MiscPackCollectionContainer>(content, "Packs", MiscPackCardTemplate);
                break;
            default:
                panel.Object.Find("Soon")?.SetActive(true);
                panel.Object.Find("Name")?.SetActive(true);
                break;
        }
    }

    /// <summary>
    /// Adds a scroll view that fills the panel and returns its content node, not the view itself,
    /// so callers add their lists straight into the scrolled area. The top argument is the gap
    /// above the view; the other sides keep 4.
    /// </summary>
    private static UiNode Scroll(UiNode panel, string name, float top)
    {
        UiNode content = null!;
        var scroll = panel.ScrollView(name, c => content = c, spacing: 8, padding: new RectOffset(6, 6, 6, 12));
        scroll.Fill(4, top, 4, 4);
        // The view brings its own background image; making it clear lets the panel behind show
        // through.
        scroll.Get<Image>().Color = Color.Clear;
        return content;
    }

    /// <summary>
    /// Adds a vertical list that grows with its cards and puts a container of type T on the same
    /// object. That object is also the ContainerParent, so cards become direct children of the list
    /// and its layout stacks them.
    /// </summary>
    private static T List<T>(UiNode content, string name, ObjectTemplate template) where T : Behaviour, new()
    {
        var list = content.Add(name).LayoutSize(flexibleWidth: 1).Vertical(8, default, UiAlignment.Top).FitContent(FitMode.Unconstrained, FitMode.PreferredSize);
        return list.Object.Add<T>(c =>
        {
            // T is only known to be a Behaviour, which does not offer these members, so each
            // container type is matched by itself. A new container type needs its own case here:
            // without one it is still added, but gets neither a parent nor a template, and nothing
            // reports it.
            switch (c)
            {
                case SpecialOfferCollectionContainer o: o.ContainerParent = list.Object; o.ContainerItemTemplate = template; o.DeferWhileHidden = true; break;
                case ShipCollectionContainer s: s.ContainerParent = list.Object; s.ContainerItemTemplate = template; s.DeferWhileHidden = true; break;
                case WeaponCollectionContainer w: w.ContainerParent = list.Object; w.ContainerItemTemplate = template; w.DeferWhileHidden = true; break;
                case ModuleCollectionContainer m: m.ContainerParent = list.Object; m.ContainerItemTemplate = template; m.DeferWhileHidden = true; break;
                case CurrencyPackCollectionContainer p: p.ContainerParent = list.Object; p.ContainerItemTemplate = template; p.DeferWhileHidden = true; break;
                case MiscPackCollectionContainer p: p.ContainerParent = list.Object; p.ContainerItemTemplate = template; p.DeferWhileHidden = true; break;
            }
        });
    }

    /// <summary>The always-available list, then the daily list under its countdown.</summary>
    private static void Lists<T>(UiNode panel, string name, ObjectTemplate template, out T always, out T daily, ShopDisplay display) where T : Behaviour, new()
    {
        var theme = UiTheme.Default;
        var content = Scroll(panel, name, 8);
        // The content stacks its children in the order they are added, so the permanent list, the
        // daily header and the daily list must be created in this sequence to stand in this order
        // on screen.
        always = List<T>(content, "Always", template);
        Label countdown = null!;
        content.Add("DailyHeader", h =>
        {
            h.LayoutSize(preferredHeight: 40, flexibleWidth: 1).Panel(theme.Accent.WithAlpha(0.12f), 10, theme.Accent.WithAlpha(0.35f));
            // The right margin of 250 keeps the caption clear of the two controls. Measured from
            // the right edge, the refresh button covers 6 to 106 and the countdown 120 to 240.
            h.Add("Caption", c => c.Fill(14, 0, 250, 0).Text(UiText.Translate("shop_new_stock_in"), 17, theme.TextDim, TextAlignment.Left, bold: true, wrap: false));
            h.Add("Countdown", c => countdown = c.At(UiAnchor.Right, -120, 0, 120, 30).Pivot(1, 0.5f).Text("", 19, theme.Text, TextAlignment.Right, bold: true, wrap: false).Get<Label>());
            var refresh = h.Button("RefreshButton", UiText.Translate("shop_refresh_button"), null, ShopWidgetBuilders.CrystalTop, ShopWidgetBuilders.CrystalBottom, 15).At(UiAnchor.Right, -6, 0, 100, 30).Pivot(1, 0.5f);
            // The button only needs to know which popup to open. Reading the property here creates
            // the template if no one has asked for it before.
            refresh.Object.Add<RefreshShopItemsButton>(r => r.PopupTemplate = PopupTemplates.RefreshShopItemsPopup);
            refresh.Object.AddComponent<ButtonAudio>();
        });
        // The display keeps a collection of labels because the ship, weapon and module tabs each
        // have a countdown of their own. Once all three are built it holds three labels for the
        // same refresh.
        display.TimeUntilRefreshTexts.Add(countdown);
        daily = List<T>(content, "Daily", template);
    }

    /// <summary>
    /// One row with two alternative readings at its right edge: a timer text and an infinity sign
    /// for ad-free time that does not run out.
    /// </summary>
    private static void AdFreeRow(UiNode row)
    {
        var theme = UiTheme.Default;
        row.Panel(theme.Inset, 10, theme.PanelOutline);
        row.Add("Caption", c => c.Fill(14, 0, 160, 0).Text(UiText.Translate("shop_adfree_time"), 16, theme.TextDim, TextAlignment.Left, bold: true, wrap: false));
        Label timer = null!;
        SceneObject infinity = null!;
        row.Add("Timer", t => timer = t.At(UiAnchor.Right, -14, 0, 150, 28).Pivot(1, 0.5f).Text("", 17, theme.Text, TextAlignment.Right, bold: true, wrap: false).Get<Label>());
        row.Add("Infinity", t => infinity = t.At(UiAnchor.Right, -14, 0, 40, 28).Pivot(1, 0.5f).Text("\u221e", 24, theme.Text, TextAlignment.Right, bold: true, wrap: false).Object);
        // The timer and the sign occupy the same place, so the sign starts hidden. The display
        // component receives the sign as an object, to switch it on and off, but the timer as a
        // label, to write into it.
        infinity.SetActive(false);
        row.Object.Add<AdFreeTimerDisplay>(d => { d.AdFreeTimerText = timer; d.AdFreeInfinityObject = infinity; });
    }

    /// <summary>
    /// Gives the root of a card its fixed height, base width and frame. The size is set twice on
    /// purpose: on the rectangle itself and as the preferred size a surrounding list reads. The
    /// flexible width lets the list stretch the card.
    /// </summary>
    private static UiNode Card(SceneObject o, float height)
    {
        var theme = UiTheme.Default;
        return new UiNode(o).Size(CardWidth, height).LayoutSize(CardWidth, height, flexibleWidth: 1).Panel(theme.Inset, 12, theme.Accent.WithAlpha(0.35f));
    }

    /// <summary>The price group at the card's lower right, the faction label above it.</summary>
    private static PurchaseButtons Prices(UiNode card, float width = 230)
    {
        // The pivot is the group's lower right corner, so a different width moves only its left
        // edge. On a 460 wide card the right edge lies at 450; the default width of 230 starts at
        // 220, 200 starts at 250 and 130 starts at 320.
        var node = card.Add("PurchaseButtons").At(UiAnchor.BottomRight, -10, 10, width, 40).Pivot(1, 0);
        return ShopWidgetBuilders.AddPurchaseButtons(node, 17);
    }

    /// <summary>The "?" under the item's name: the item's details with its purchase buttons.</summary>
    private static ShopItemInfoButton InfoButton(UiNode card) =>
        GalaxyPopupTemplates.InfoButton(card, "InfoButton", UiAnchor.BottomLeft, 82, 12).Add<ShopItemInfoButton>();

    /// <summary>The "?" at the ship picture's lower right corner, its top left at (<paramref name="x"/>, <paramref name="y"/>) of the card: the ship's details.</summary>
    private static Drom.UI.Info.ShipInfoButton ShipInfoButton(UiNode card, float x, float y) =>
        GalaxyPopupTemplates.InfoButton(card, "ShipInfoButton", UiAnchor.TopLeft, x, y).Add<Drom.UI.Info.ShipInfoButton>();

    /// <summary>An equipment card (the hangar's look) in the card's upper part.</summary>
    private static EditShipEquipment Equipment(UiNode card, string name)
    {
        // The block is always CardWidth wide and 70 high at the card's top left. A caller with a
        // narrower card has to shrink it afterwards, as the bundle's equipment card does.
        var theme = UiTheme.Default;
        var node = card.Add(name).At(UiAnchor.TopLeft, 0, 0, CardWidth, 70).Pivot(0, 1);
        Image icon = null!;
        Label label = null!, detail = null!;
        // All five tier marks are created up front, so the component only has to show or hide
        // them. The array's length sets how many there are; the loop below follows it.
        var marks = new SceneObject[5];
        node.Add("Icon", i => icon = i.At(UiAnchor.Left, 12, -6, 60, 60).Sprite(Blank).Get<Image>());
        node.Add("Name", n => label = n.At(UiAnchor.TopLeft, 82, -10, 360, 28).Text("", 19, theme.Text, TextAlignment.Left, bold: true, wrap: false).Get<Label>());
        node.Add("Detail", n => detail = n.At(UiAnchor.TopLeft, 82, -38, 200, 24).Text("", 15, theme.TextDim, TextAlignment.Left, wrap: false).Get<Label>());
        // Anchored and aligned to the right, so the marks stay at the right edge when the block is
        // resized, while icon and texts keep their distance from the left.
        node.Add("Marks", m => m.At(UiAnchor.TopRight, -12, -12, 90, 16).Pivot(1, 1).Horizontal(2, default, UiAlignment.Right).With(row =>
        {
            for (var i = 0; i < marks.Length; i++) marks[i] = row.Add("Mark" + i).LayoutSize(16, 16).Text("<sprite=2>", 13, Gold, wrap: false).Object;
        }));
        return node.Object.Add<EditShipEquipment>(c => { c.Icon = icon; c.NameText = label; c.DetailText = detail; c.ShipValueObjects = marks; });
    }

    /// <summary>
    /// The builders below mention templates that are declared further down. That works because such
    /// a name is read when the builder runs and not while the static fields are being initialised;
    /// read directly in an initialiser, a later field would still be null.
    /// </summary>
    public static readonly ObjectTemplate WeaponCardTemplate = new("WeaponCollectionContainerItem", o =>
    {
        var card = Card(o, 124);
        // Both blocks are placed at the same spot, one for normal and one for special weapons, so
        // the item component must leave just one of them visible. The module card does the same
        // with ship and weapon modules.
        var weapon = Equipment(card, "EditShipWeapon");
        var special = Equipment(card, "EditShipSpecialWeapon");
        var prices = Prices(card);
        var info = InfoButton(card);
        o.Add<WeaponCollectionContainerItem>(w =>
        {
            w.EditShipWeapon = weapon; w.EditShipSpecialWeapon = special; w.PurchaseButtons = prices;
            // The card has no item yet when it is built, so the button gets a function instead of
            // values. It reads the component's current item at each click, and a card that is
            // later given another item opens the right details. While Item or Equipment is null
            // the click opens nothing; a null ShopItemOverride is allowed.
            info.Source = () => (w.Item, w.Equipment, w.ShopItemOverride);
        });
    });

    public static readonly ObjectTemplate ModuleCardTemplate = new("ModuleCollectionContainerItem", o =>
    {
        var card = Card(o, 124);
        var ship = Equipment(card, "ShipModDisplay");
        var weapon = Equipment(card, "WeaponModDisplay");
        var prices = Prices(card);
        var info = InfoButton(card);
        o.Add<ModuleCollectionContainerItem>(m =>
        {
            m.ShipModDisplay = ship; m.WeaponModDisplay = weapon; m.PurchaseButtons = prices;
            info.Source = () => (m.Item, m.Equipment, m.ShopItemOverride);
        });
    });

    public static readonly ObjectTemplate ShipCardTemplate = new("ShipCollectionContainerItem", o =>
    {
        var theme = UiTheme.Default;
        // Three areas share the 252 units of height: picture with name and tier marks at the top,
        // the attribute lines to the right of the picture, and slots and prices along the bottom
        // edge.
        var card = Card(o, 252);
        Image picture = null!;
        Label name = null!;
        var marks = new SceneObject[5];
        // Placed by its centre: the loaded picture moves the pivot to its own (the frame arithmetic of ShipPicturePivot).
        card.Add("Picture", p => picture = p.At(UiAnchor.TopLeft, 82, -82, 140, 140).Pivot(0.5f, 0.5f).Sprite(Blank).Get<Image>());
        picture.PreserveAspect = true;
        card.Add("Name", n => name = n.At(UiAnchor.TopLeft, 164, -12, 280, 30).Text("", 21, theme.Text, TextAlignment.Left, bold: true, wrap: false).Get<Label>());
        card.Add("Marks", m => m.At(UiAnchor.TopLeft, 164, -44, 100, 16).Pivot(0, 1).Horizontal(2, default, UiAlignment.Left).With(row =>
        {
            for (var i = 0; i < marks.Length; i++) marks[i] = row.Add("Mark" + i).LayoutSize(16, 16).Text("<sprite=2>", 13, Gold, wrap: false).Object;
        }));
        // The starting point (164, -64) lies right of the picture, which ends at 152, and below
        // the tier marks, which end at -60.
        var (healthPanel, statsPanel) = ShipConfigPanels(card, 164, -64);
        // Narrower than the default to leave room for the slots on the same line. The slots cover
        // 12 to 242 and this group starts at 250; the default 230 would start at 220 and run into
        // them.
        var prices = Prices(card, 200);
        // The picture is 140 wide and centred at (82, -82), so its lower right corner is at (152,
        // -152). A button whose top left is at (116, -131) overlaps that corner.
        var info = ShipInfoButton(card, 116, -131);
        o.Add<ShipCollectionContainerItem>(s =>
        {
            s.ShipImage = picture; s.NameText = name; s.TierMarks = marks; s.ShipDisplayHealth = healthPanel; s.ShipConfigDisplayStats = statsPanel; s.PurchaseButtons = prices;
            // The ship button holds the item component itself, not a function as on the weapon and
            // module cards. It still finds the current ship, since it goes through the component.
            info.ShipCollectionItem = s;
        });
    });

    /// <summary>
    /// A ship configuration's hull, shield and regeneration line, cargo, five attribute bars and slot diagram, from
    /// (<paramref name="left"/>, <paramref name="top"/>) of the card; the slot diagram sits at the card's lower left.
    /// </summary>
    private static (ShipConfigDisplayHealth Health, ShipConfigDisplayStats Stats) ShipConfigPanels(UiNode card, float left, float top)
    {
        var theme = UiTheme.Default;
        Label health = null!, shield = null!, regen = null!, cargo = null!;
        card.Add("HealthIcon", l => l.At(UiAnchor.TopLeft, left, top, 20, 20).Pivot(0, 1).Text("<sprite=3>", 15, Color.White, wrap: false));
        card.Add("Health", l => health = l.At(UiAnchor.TopLeft, left + 22, top, 60, 20).Pivot(0, 1).Text("", 15, theme.Text, TextAlignment.Left, bold: true, wrap: false).Get<Label>());
        card.Add("ShieldIcon", l => l.At(UiAnchor.TopLeft, left + 86, top, 20, 20).Pivot(0, 1).Text("<sprite=4>", 15, Color.White, wrap: false));
        card.Add("Shield", l => shield = l.At(UiAnchor.TopLeft, left + 108, top, 50, 20).Pivot(0, 1).Text("", 15, theme.Text, TextAlignment.Left, bold: true, wrap: false).Get<Label>());
        card.Add("Regen", l => regen = l.At(UiAnchor.TopLeft, left + 158, top, 50, 20).Pivot(0, 1).Text("", 15, theme.Good, TextAlignment.Left, bold: true, wrap: false).Get<Label>());
        // The two cargo texts hang from the right edge and ignore the left argument, so only top
        // moves them.
        card.Add("CargoLabel", l => l.At(UiAnchor.TopRight, -12, top, 80, 20).Pivot(1, 1).Text(UiText.Translate("hangar_cargo"), 12, theme.TextDim, TextAlignment.Right, wrap: false));
        card.Add("Cargo", l => cargo = l.At(UiAnchor.TopRight, -12, top - 18, 80, 22).Pivot(1, 1).Text("", 18, theme.Text, TextAlignment.Right, bold: true, wrap: false).Get<Label>());
        var bars = new ShipDisplayStatsBar[5];
        // The order is a contract with the assignments to the stats component below: position 0 is
        // the speed bar, then nuclear, laser, plasma and projectile. Reordering the keys alone
        // would put a label beside the wrong bar. The loop runs over the keys, so their number
        // must not exceed the five places in bars.
        string[] keys = ["shipattribute_speed_name", "shipattribute_armor_nuclear_name", "shipattribute_armor_laser_name", "shipattribute_armor_plasma_name", "shipattribute_armor_projectile_name"];
        for (var i = 0; i < keys.Length; i++)
        {
            // The first line sits 26 below top and the others follow 16 apart. With top at -64
            // they start at -90, -106, -122, -138 and -154. The bar is 8 high against the label's
            // 14, so it is lowered by 3 to sit in the middle.
            var y = top - 26 - i * 16;
            // A for loop has one variable that its closures share, so each callback gets its own
            // copy of the position.
            var index = i;
            card.Add("BarLabel" + i, l => l.At(UiAnchor.TopLeft, left, y, 110, 14).Pivot(0, 1).Text(UiText.Translate(keys[index]), 11, theme.TextDim, TextAlignment.Left, wrap: false));
            card.Add("Bar" + i, b =>
            {
                // This is the track, 90 wide. The two bars on it start with width 0 and grow from
                // its left edge; the component receives the track's rectangle along with them as
                // the measure for a full bar.
                b.At(UiAnchor.TopLeft, left + 112, y - 3, 90, 8).Pivot(0, 1).Image(theme.Track, 4, false);
                RectTransform total = null!, bonus = null!;
                b.Add("Total", t => total = t.At(UiAnchor.Left, 0, 0, 0, 8).Pivot(0, 0.5f).Image(theme.Accent, 4, false).Rect);
                // Thinner than the total bar, 3 against 8, so both remain visible where they
                // overlap.
                b.Add("Bonus", t => bonus = t.At(UiAnchor.Left, 0, 0, 0, 3).Pivot(0, 0.5f).Image(theme.Good, 2, false).Rect);
                bars[index] = b.Object.Add<ShipDisplayStatsBar>(s => { s.Container = b.Rect; s.TotalBar = total; s.BonusBar = bonus; });
            });
        }
        RectTransform shipRow = null!, weaponRow = null!, specialRow = null!;
        // The slots are placed from the card's bottom and not from top, so they stay at the lower
        // edge whatever the card's height: 252 in the shop list, 214 in the bundle popup.
        card.Add("Slots", r => r.At(UiAnchor.BottomLeft, 12, 14, 230, 26).Pivot(0, 0).Horizontal(10, default, UiAlignment.Left, controlWidth: false, controlHeight: false).With(row =>
        {
            // The three groups start empty with width 0 and widen with their content, so an empty
            // group takes up no slot width, though the row's spacing of 10 still applies. Height
            // stays at 26, since only the width is fitted.
            shipRow = row.Add("ShipModules").Horizontal(2, default, UiAlignment.Left, controlWidth: false, controlHeight: false).FitContent(FitMode.PreferredSize, FitMode.Unconstrained).Size(0, 26).Rect;
            weaponRow = row.Add("WeaponModules").Horizontal(2, default, UiAlignment.Left, controlWidth: false, controlHeight: false).FitContent(FitMode.PreferredSize, FitMode.Unconstrained).Size(0, 26).Rect;
            specialRow = row.Add("SpecialModules").Horizontal(2, default, UiAlignment.Left, controlWidth: false, controlHeight: false).FitContent(FitMode.PreferredSize, FitMode.Unconstrained).Size(0, 26).Rect;
        }));
        // Both components are added to the card's own object, next to the item component that gets
        // them from the returned pair. Their parts must exist by now, so this comes last.
        var healthPanel = card.Object.Add<ShipConfigDisplayHealth>(h => { h.HealthText = health; h.ShieldText = shield; h.ShieldRegenText = regen; });
        var statsPanel = card.Object.Add<ShipConfigDisplayStats>(s =>
        {
            s.SpeedBar = bars[0]; s.NuclearBar = bars[1]; s.LaserBar = bars[2]; s.PlasmaBar = bars[3]; s.ProjectileBar = bars[4]; s.CargoText = cargo;
            s.ShipModulesTransform = shipRow; s.WeaponModulesTransform = weaponRow; s.SpecialWeaponModulesTransform = specialRow;
            s.StatsModuleTemplate = HangarScreen.StatsModuleTemplate;
        });
        return (healthPanel, statsPanel);
    }

    /// <summary>
    /// The layout common to crystal packs and misc packs. It adds no item component; each template
    /// does that with the parts it gets back.
    /// </summary>
    private static void PackCard(SceneObject o, out Label name, out Image icon, out Label amount, out Label vip, out PurchaseButtons prices)
    {
        var theme = UiTheme.Default;
        var card = Card(o, 112);
        // A lambda may not capture an out parameter, so the callbacks fill these locals and the
        // last line copies them out. The prices come straight from a method call and need no
        // local.
        Label n = null!, a = null!, v = null!;
        Image i = null!;
        card.Add("Icon", x => i = x.At(UiAnchor.Left, 12, 0, 84, 84).Sprite(Blank).Get<Image>());
        i.PreserveAspect = true;
        card.Add("Name", x => n = x.At(UiAnchor.TopLeft, 108, -10, 340, 28).Text("", 19, theme.Text, TextAlignment.Left, bold: true, wrap: false).Get<Label>());
        card.Add("Amount", x => a = x.At(UiAnchor.TopLeft, 108, -38, 210, 44).Text("", 16, theme.Text, TextAlignment.Left).Get<Label>());
        card.Add("Vip", x => v = x.At(UiAnchor.BottomLeft, 108, 8, 110, 20).Text("", 13, Gold, TextAlignment.Left, wrap: false).Get<Label>());
        // At 130 wide the group starts at 320 on a card of base width. That leaves the points
        // label at the lower left, which is 110 wide, well clear of it.
        prices = Prices(card, 130);
        (name, icon, amount, vip) = (n, i, a, v);
    }

    public static readonly ObjectTemplate CurrencyPackCardTemplate = new("CurrencyPackCollectionContainerItem", o =>
    {
        // Starts from the common pack layout and then moves its amount label. The steps below
        // depend on PackCard having finished, since they overwrite the place, size and style it
        // set.
        PackCard(o, out var name, out var icon, out var amount, out var vip, out var prices);
        // The amount is what the pack sells: large on the right, above where price buttons sit when the pack has
        // any (the packaged crystal packs have none); the bonus takes the amount's place under the name.
        var bonus = new UiNode(o).Add("Bonus").At(UiAnchor.TopLeft, 108, -40, 210, 24).Text("", 17, UiTheme.Default.Good, TextAlignment.Left, bold: true, wrap: false).Get<Label>();
        // The label is moved to the card's upper right corner: anchor and pivot are both (1, 1),
        // so its top right corner ends up 18 from the right edge and 12 from the top. At base
        // width its 170 units cover 272 to 442.
        var place = amount.Owner.GetComponent<RectTransform>()!;
        place.AnchorMin = place.AnchorMax = new System.Numerics.Vector2(1f, 1f);
        place.Pivot = new System.Numerics.Vector2(1f, 1f);
        place.AnchoredPosition = new System.Numerics.Vector2(-18f, -12f);
        place.SizeDelta = new System.Numerics.Vector2(170, 40);
        amount.FontSize = 30;
        amount.Bold = true;
        amount.Alignment = TextAlignment.Right;
        // A pack's amount is wrapped text by default; at this size it has to stay on one line.
        amount.Wrap = false;
        amount.Color = Color.FromHex("#C9A8FF");
        o.Add<CurrencyPackCollectionContainerItem>(c =>
        {
            c.NameText = name; c.Icon = icon; c.CurrencyText = amount; c.CurrencyBonusText = bonus; c.VipPointsText = vip; c.PurchaseButtons = prices;
        });
    });

    public static readonly ObjectTemplate MiscPackCardTemplate = new("MiscPackCollectionContainerItem", o =>
    {
        PackCard(o, out var name, out var icon, out var amount, out var vip, out var prices);
        // Uses the common layout unchanged. The component's CurrencyText is therefore the small
        // label under the name, and there is no bonus label.
        o.Add<MiscPackCollectionContainerItem>(c => { c.NameText = name; c.Icon = icon; c.CurrencyText = amount; c.VipPointsText = vip; c.PurchaseButtons = prices; });
    });

    private static readonly Color OfferGlow = Color.FromHex("#FFB14A");

    /// <summary>One special offer: countdown on top, the target's card, then the offer's button.</summary>
    public static readonly ObjectTemplate SpecialOfferTemplate = new("SpecialOfferCollectionContainerItem", o =>
    {
        var theme = UiTheme.Default;
        // The node gets a width but no height: the fit takes the preferred height of header,
        // target and button row together. The offer's frame thus adapts to whichever card ends up
        // in the target, from a pack of 112 to a ship of 252.
        var node = new UiNode(o).LayoutSize(CardWidth, flexibleWidth: 1).Vertical(6, new RectOffset(6, 6, 6, 8), UiAlignment.Top).FitContent(FitMode.Unconstrained, FitMode.PreferredSize)
            .Panel(OfferGlow.WithAlpha(0.08f), 14, OfferGlow.WithAlpha(0.6f), 2f);
        Label countdown = null!;
        node.Add("Header", h =>
        {
            h.LayoutSize(preferredHeight: 30, flexibleWidth: 1);
            // The right margin of 170 is exactly where the countdown begins: 10 from the edge plus
            // its width of 160.
            h.Add("Caption", c => c.Fill(10, 0, 170, 0).Text(UiText.Translate("shop_offer_ends_in"), 16, OfferGlow, TextAlignment.Left, bold: true, wrap: false));
            h.Add("Countdown", c => countdown = c.At(UiAnchor.Right, -10, 0, 160, 28).Pivot(1, 0.5f).Text("", 18, theme.Text, TextAlignment.Right, bold: true, wrap: false).Get<Label>());
        });
        UiNode target = null!;
        // Empty at build time. The component gets this object as the parent for the offer's card,
        // and because it is fitted to its content, the card's height carries through to the outer
        // frame.
        node.Add("Target", t => target = t.LayoutSize(flexibleWidth: 1).Vertical(0, default, UiAlignment.Top).FitContent(FitMode.Unconstrained, FitMode.PreferredSize));
        SpecialPurchaseButton special = null!;
        node.Add("Offer", r =>
        {
            r.LayoutSize(preferredHeight: 48, flexibleWidth: 1);
            special = SpecialButton(r);
        });
        o.Add<SpecialOfferCollectionContainerItem>(e =>
        {
            e.OfferDurationText = countdown; e.SpecialPurchaseButton = special; e.TargetItemContainer = target.Object;
            // An offer can sell any of these kinds, so the component gets a template for each and
            // needs no knowledge of how the cards are built. A further kind needs its own template
            // field here as well as a case in the component.
            e.BundleTemplate = BundleCardTemplate; e.ShipTemplate = ShipCardTemplate; e.WeaponTemplate = WeaponCardTemplate; e.ModuleTemplate = ModuleCardTemplate;
            e.MiscPackTemplate = MiscPackCardTemplate; e.CurrencyPackTemplate = CurrencyPackCardTemplate;
        });
    });

    /// <summary>The offer button filling <paramref name="row"/>: reduction, struck normal price, offer price.</summary>
    internal static SpecialPurchaseButton SpecialButton(UiNode row)
    {
        var theme = UiTheme.Default;
        Label reduction = null!, original = null!, price = null!;
        SceneObject badge = null!, strike = null!;
        row.Add("Reduction", r =>
        {
            // The badge's caption is created empty and its label is fetched on the next line.
            // Panel and label are passed on separately, so that the text can be set and the whole
            // badge can be switched off when there is nothing to announce.
            badge = r.At(UiAnchor.Left, 8, 0, 86, 40).Pivot(0, 0.5f).Panel(theme.Bad.WithAlpha(0.85f), 10).Caption("", 20, Color.White, bold: true).Object;
            reduction = badge.GetComponentInChildren<Label>()!;
        });
        row.Add("Original", r => original = r.At(UiAnchor.Left, 106, 0, 110, 40).Pivot(0, 0.5f).Text("", 18, theme.TextDim, TextAlignment.Left, wrap: false).Get<Label>());
        // The line through the normal price is an object of its own, 2 high and at the same
        // vertical centre as the text. It starts 2 units before the price and is 70 long whatever
        // the text, so it has to be hidden or resized separately from the label.
        row.Add("Strike", r => strike = r.At(UiAnchor.Left, 104, 0, 70, 2).Pivot(0, 0.5f).Image(theme.TextDim, 0, false).Object);
        var buy = row.Button("OfferButton", "", null, ShopWidgetBuilders.CrystalTop, ShopWidgetBuilders.CrystalBottom, 20).At(UiAnchor.Right, -8, 0, 200, 42).Pivot(1, 0.5f);
        // The button is made without a caption and its label becomes the offer price. The
        // component needs the label for the text and the button for the click.
        price = buy.Object.GetComponentInChildren<Label>()!;
        buy.Object.AddComponent<ButtonAudio>();
        return row.Object.Add<SpecialPurchaseButton>(b =>
        {
            b.ReductionText = reduction; b.OriginalPriceText = original; b.PriceText = price; b.PurchaseButton = buy.Get<Button>();
            b.ReductionBadge = badge; b.Strike = strike;
        });
    }

    /// <summary>
    /// Shows a bundle inside an offer without listing what it holds; the contents open in a popup
    /// through the button at the lower left. The card has no price group, since the surrounding
    /// offer already carries the purchase button.
    /// </summary>
    public static readonly ObjectTemplate BundleCardTemplate = new("BundleCollectionContainerItem", o =>
    {
        var theme = UiTheme.Default;
        var card = Card(o, 150);
        Image icon = null!;
        Label name = null!, description = null!;
        card.Add("Icon", x => icon = x.At(UiAnchor.TopLeft, 12, -12, 96, 96).Pivot(0, 1).Sprite(Blank).Get<Image>());
        icon.PreserveAspect = true;
        card.Add("Name", x => name = x.At(UiAnchor.TopLeft, 120, -10, 330, 28).Text("", 19, theme.Text, TextAlignment.Left, bold: true, wrap: false).Get<Label>());
        card.Add("Description", x => description = x.At(UiAnchor.TopLeft, 120, -40, 330, 44).Text("", 14, theme.TextDim, TextAlignment.Left).Get<Label>());
        var open = card.Button("OpenPopup", UiText.Translate("shop_bundle_contents"), null, fontSize: 15).At(UiAnchor.BottomLeft, 12, 10, 150, 36).Pivot(0, 0);
        open.Object.AddComponent<ButtonAudio>();
        o.Add<BundleCollectionContainerItem>(b =>
        {
            // BundlePopupTemplate is declared further down, which is fine because this runs when a
            // card is built.
            b.BundlePopupTemplate = BundlePopupTemplate; b.NameText = name; b.DescriptionText = description; b.Icon = icon; b.OpenPopupButton = open.Get<Button>();
        });
    });

    /// <summary>
    /// The ship card for the bundle popup: a smaller picture, 400 wide and 214 high, and no price
    /// group. It reuses ShipConfigPanels, so the attribute lines and slots stay the same as in the
    /// shop list.
    /// </summary>
    public static readonly ObjectTemplate ShipShopItemDisplayTemplate = new("ShipShopItemDisplay", o =>
    {
        var theme = UiTheme.Default;
        var node = new UiNode(o).Size(400, 214).LayoutSize(400, 214, flexibleWidth: 1).Panel(theme.Inset, 12, theme.Accent.WithAlpha(0.35f));
        Image picture = null!;
        Label name = null!;
        var marks = new SceneObject[5];
        // Placed by its centre as on the shop's ship card: 104 wide around (62, -64), it covers 10
        // to 114 across and -12 to -116 down.
        node.Add("Picture", p => picture = p.At(UiAnchor.TopLeft, 62, -64, 104, 104).Pivot(0.5f, 0.5f).Sprite(Blank).Get<Image>());
        picture.PreserveAspect = true;
        node.Add("Name", n => name = n.At(UiAnchor.TopLeft, 124, -10, 270, 28).Text("", 19, theme.Text, TextAlignment.Left, bold: true, wrap: false).Get<Label>());
        node.Add("Marks", m => m.At(UiAnchor.TopLeft, 124, -40, 100, 16).Pivot(0, 1).Horizontal(2, default, UiAlignment.Left).With(row =>
        {
            for (var i = 0; i < marks.Length; i++) marks[i] = row.Add("Mark" + i).LayoutSize(16, 16).Text("<sprite=2>", 13, Gold, wrap: false).Object;
        }));
        var (health, stats) = ShipConfigPanels(node, 124, -60);
        // The corner of the picture is at (114, -116), so the button's top left at (82, -96) makes
        // it overlap that corner, as on the larger card.
        var info = ShipInfoButton(node, 82, -96);
        o.Add<ShipShopItemDisplay>(d =>
        {
            d.NameText = name; d.ShipImage = picture; d.TierMarks = marks; d.ShipDisplayHealth = health; d.ShipConfigDisplayStats = stats;
            // This card is driven by another component than the shop's ship card, so the button is
            // linked through its ShipShopItemDisplay and not through ShipCollectionItem.
            info.ShipShopItemDisplay = d;
        });
    });

    public static readonly ObjectTemplate BundlePopupTemplate = new("BundlePopup", o =>
    {
        var theme = UiTheme.Default;
        var panel = PopupTemplates.BuildShell(o, new System.Numerics.Vector2(500, 760));
        Image icon = null!;
        Label name = null!, description = null!;
        panel.Add("Icon", x => icon = x.At(UiAnchor.TopLeft, 26, -26, 84, 84).Pivot(0, 1).Sprite(Blank).Get<Image>());
        icon.PreserveAspect = true;
        panel.Add("Name", x => name = x.At(UiAnchor.TopLeft, 124, -30, 300, 32).Text("", 24, PopupTemplates.Headline, TextAlignment.Left, bold: true, wrap: false).Get<Label>());
        panel.Add("Description", x => description = x.At(UiAnchor.TopLeft, 124, -66, 340, 48).Text("", 15, theme.TextDim, TextAlignment.Left).Get<Label>());
        UiNode content = null!;
        var scroll = panel.ScrollView("Contents", c => content = c, spacing: 8, padding: new RectOffset(6, 6, 6, 6));
        // The bottom margin of 100 leaves room for the offer row, which is 56 high and starts 26
        // above the edge, so it reaches 82. The top margin of 130 clears the icon, which ends at
        // 110.
        scroll.Fill(20, 130, 20, 100);
        SpecialPurchaseButton special = null!;
        // The same button as on the offer in the list, so reduction, struck price and offer price
        // look alike in both places.
        panel.Add("Offer", r => special = SpecialButton(r.Bottom(56, 20, 20, 26)));
        UiNode close = null!;
        panel.Add("CloseButton", c => close = c.At(UiAnchor.TopRight, -26, -26, 44, 44).Circle(Color.FromHex("#1B2A4A"), 2f, theme.Accent.WithAlpha(0.6f)).Caption("X", 22, theme.Text, bold: true));
        // The cross is assembled here by hand. Circle provides the image, and TargetGraphic ties
        // it to the button, so that the button knows which graphic stands for it.
        var closeButton = close.Object.Add<Button>(b => b.TargetGraphic = close.Get<Image>());
        o.Add<BundlePopup>(p =>
        {
            p.NameText = name; p.DescriptionText = description; p.Icon = icon; p.CloseButton = closeButton; p.SpecialPurchaseButton = special;
            // The popup opens with an empty content node. The component gets that node as the
            // parent, one template for ships and one for equipment, and creates a card per bundled
            // item.
            p.ModuleDisplayParent = content.Object; p.ShipDisplayTemplate = ShipShopItemDisplayTemplate; p.EquipmentCardTemplate = BundleEquipmentCardTemplate;
        });
    });

    /// <summary>An equipment card of the bundle popup: the shop's card look without price buttons.</summary>
    public static readonly ObjectTemplate BundleEquipmentCardTemplate = new("BundleEquipmentCard", o =>
    {
        var card = new UiNode(o).Size(400, 72).LayoutSize(400, 72, flexibleWidth: 1).Panel(UiTheme.Default.Inset, 12, UiTheme.Default.Accent.WithAlpha(0.35f));
        var equipment = Equipment(card, "Card");
        // Equipment makes its block CardWidth wide, which is 460, while this card is 400.
        // Shrinking the block pulls the right-aligned tier marks back inside; without it they
        // would sit 60 units further right, outside the frame.
        equipment.Owner.GetComponent<RectTransform>()!.SizeDelta = new System.Numerics.Vector2(400, 70);
        // The card's only control: the item's details, which the card opens itself, without purchase buttons.
        equipment.InfoButton = GalaxyPopupTemplates.InfoButton(card, "InfoButton", UiAnchor.BottomRight, -12, 8).GetComponent<Button>();
    });
}
