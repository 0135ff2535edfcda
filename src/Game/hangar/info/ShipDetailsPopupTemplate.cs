/*
 * Builds the object tree of the ship details popup in code and connects its parts to a
 * ShipDetailsPopup component. Template creates one shared ObjectTemplate on first use, with Build
 * as its build callback. Build places the sections on a shell panel with fixed offsets, and the
 * callbacks store the created labels, images and rows in locals. The component is added last, when
 * those locals are filled, and it later writes the ship's data into them.
 */
using System.Numerics;
using Drom.Scenes;
using Drom.Shop;
using Drom.UI.Inventory;
using Zephrane.Engine;
using Zephrane.Engine.Text;
using Zephrane.Engine.UI;

namespace Drom.UI.Info;

/// <summary>The ship details popup's layout: header, picture over its class emblem, health texts, stat bars, pips, prices.</summary>
public static class ShipDetailsPopupTemplate
{
    private static readonly Color Health = Color.FromHex("#FF7E8D");
    /// <summary>
    /// One-pixel stand-by picture, shared by the image nodes until the popup assigns the ship's
    /// sprites.
    /// </summary>
    private static readonly Sprite Blank = new(new PixelImage(1, 1, "Blank"), "Blank");
    private static ObjectTemplate? _template;

    public static ObjectTemplate Template => _template ??= new ObjectTemplate("ShipDetailsPopup", Build);

    private static void Build(SceneObject obj)
    {
        var theme = UiTheme.Default;
        var panel = PopupTemplates.BuildShell(obj, new Vector2(500, 820));
        // These start as null and are filled inside the Add callbacks. The code relies on a
        // callback having run when its Add returns; the row renaming further down would otherwise
        // hit null.
        Label name = null!, shipClass = null!, tokens = null!, health = null!, shield = null!, reg = null!, cargo = null!;
        Image classIcon = null!, infinity = null!, ground = null!, picture = null!, shadow = null!;
        // The length sets the highest tier that can be told apart, as the popup turns on the first
        // Tier entries.
        var pips = new SceneObject[5];

        // The icon covers x 30 to 82, and the texts beside it start at 92, leaving a gap of 10; a
        // wider icon means moving the name, class and tier row.
        panel.Add("ClassIcon", i => classIcon = i.At(UiAnchor.TopLeft, 30, -30, 52, 52).Pivot(0, 1).Sprite(Blank).Get<Image>());
        panel.Add("Name", n => name = n.At(UiAnchor.TopLeft, 92, -26, 300, 34).Pivot(0, 1).Text("", 26, theme.Text, TextAlignment.Left, bold: true, wrap: false).Get<Label>());
        panel.Add("Class", n => shipClass = n.At(UiAnchor.TopLeft, 92, -60, 250, 22).Pivot(0, 1).Text("", 16, theme.TextDim, TextAlignment.Left, wrap: false).Get<Label>());
        // Five marks of 18 with four gaps of 4 take 106 of the 110 units, so a sixth would not
        // fit.
        panel.Add("Value", v => v.At(UiAnchor.TopLeft, 92, -86, 110, 18).Pivot(0, 1).Horizontal(4, default, UiAlignment.Left).With(row =>
        {
            for (var i = 0; i < pips.Length; i++) pips[i] = row.Add("Pip" + i).LayoutSize(18, 18).Text("<sprite=2>", 16, Color.FromHex("#F1B758"), wrap: false).Object;
        }));
        var close = panel.Add("CloseButton").At(UiAnchor.TopRight, -26, -26, 44, 44).Circle(Color.FromHex("#1B2A4A"), 2f, theme.Accent.WithAlpha(0.6f))
            .Caption("X", 22, theme.Text, bold: true);
        var closeButton = close.Object.Add<Button>(b => b.TargetGraphic = close.Get<Image>());
        panel.Add("Tokens", t => t.At(UiAnchor.TopRight, -26, -84, 190, 26).Pivot(1, 1).With(row =>
        {
            row.Add("Caption", c => c.Fill(0, 0, 44, 0).Text(UiText.Translate("hangar_insurance_tokens"), 14, theme.TextDim, TextAlignment.Right, wrap: false));
            row.Add("Count", c => tokens = c.At(UiAnchor.Right, 0, 0, 36, 26).Text("", 18, theme.Text, bold: true, wrap: false).Get<Label>());
            // Sits on the same 36 by 26 spot as the count. The clear image gives the popup one
            // object to switch, and the sign goes with it.
            row.Add("Infinity", c => infinity = c.At(UiAnchor.Right, 0, 0, 36, 26).Image(Color.Clear, 0, false).Caption("\u221e", 22, theme.Text, bold: true).Get<Image>());
        }));

        // Sections are stacked by hand, measured from the panel top: picture 116 to 366, health
        // row 372 to 412, stats 420 to 650. Making one taller means shifting those below it.
        panel.Add("Picture", p => p.Top(250, 20, 20, 116).With(area =>
        {
            // Added in the order emblem, shadow, ship, so that the ship lies over the other two.
            area.Add("Ground", g => ground = g.At(UiAnchor.Center, 0, -70, 240, 90).Sprite(Blank, Color.White.WithAlpha(0.6f)).Get<Image>());
            area.Add("Shadow", s => shadow = s.At(UiAnchor.Center, 10, -16, 210, 210).Sprite(Blank, new Color(0f, 0f, 0f, 0.45f)).Get<Image>());
            area.Add("Ship", s => picture = s.At(UiAnchor.Center, 0, 0, 210, 210).Sprite(Blank).Get<Image>());
        }));

        panel.Add("Health", h => h.Top(40, 24, 24, 372).Panel(theme.Inset, 10).With(row =>
        {
            row.Add("HealthText", t => health = t.At(UiAnchor.Left, 14, 0, 150, 26).Pivot(0, 0.5f).Text("", 17, theme.Text, TextAlignment.Left, wrap: false).Get<Label>());
            row.Add("ShieldText", t => shield = t.At(UiAnchor.Left, 170, 0, 140, 26).Pivot(0, 0.5f).Text("", 17, theme.Text, TextAlignment.Left, wrap: false).Get<Label>());
            row.Add("ShieldReg", t => reg = t.At(UiAnchor.Left, 316, 0, 140, 26).Pivot(0, 0.5f).Text("", 15, theme.TextDim, TextAlignment.Left, wrap: false).Get<Label>());
        }));

        UiNode stats = null!;
        panel.Add("Stats", s => stats = s.Top(230, 24, 24, 420).Panel(theme.Inset, 12));
        var bars = new ShipDisplayStatsBar[5];
        // The order must match the bars[0] to bars[4] assignments at the end, and the count must
        // not exceed the length of bars; a swapped key would label the wrong bar.
        string[] keys = ["shipattribute_speed_name", "shipattribute_armor_nuclear_name", "shipattribute_armor_laser_name", "shipattribute_armor_plasma_name", "shipattribute_armor_projectile_name"];
        for (var i = 0; i < keys.Length; i++)
        {
            // Rows are 26 apart going down: row 0 starts at -14, row 4 at -118.
            var y = -14 - i * 26;
            // A for loop has one variable for all its rounds, so the callbacks capture this copy,
            // which keeps its value.
            var index = i;
            stats.Add("Label" + i, l => l.At(UiAnchor.TopLeft, 14, y, 140, 20).Pivot(0, 1).Text(UiText.Translate(keys[index]), 14, theme.TextDim, TextAlignment.Left, wrap: false));
            stats.Add("Bar" + i, b =>
            {
                // A bar of height 10 starts 5 below the top of its 20-high label, which centres it
                // on the text.
                b.At(UiAnchor.TopLeft, 160, y - 5, 170, 10).Pivot(0, 1).Image(theme.Track, 5, false);
                RectTransform total = null!;
                // The fill starts with width 0 and must exist before the component below takes it
                // as TotalBar.
                b.Add("Total", t => total = t.At(UiAnchor.Left, 0, 0, 0, 10).Pivot(0, 0.5f).Image(theme.Accent, 5, false).Rect);
                bars[index] = b.Object.Add<ShipDisplayStatsBar>(s => { s.Container = b.Rect; s.TotalBar = total; });
            });
        }
        stats.Add("CargoLabel", l => l.At(UiAnchor.TopRight, -14, -14, 100, 20).Pivot(1, 1).Text(UiText.Translate("hangar_cargo"), 14, theme.TextDim, TextAlignment.Right, wrap: false));
        stats.Add("Cargo", l => cargo = l.At(UiAnchor.TopRight, -14, -36, 100, 28).Pivot(1, 1).Text("", 22, theme.Text, TextAlignment.Right, bold: true, wrap: false).Get<Label>());
        RectTransform shipRow = null!, weaponRow = null!, specialRow = null!;
        (string Key, Action<RectTransform> Set)[] rows =
        [
            ("shipattribute_shipmodules_name", r => shipRow = r),
            ("shipattribute_weapons_name", r => weaponRow = r),
            ("shipattribute_specialweapons_name", r => specialRow = r),
        ];
        for (var i = 0; i < rows.Length; i++)
        {
            // Columns are 144 wide with 4 between them, giving x 14, 162 and 310.
            var x = 14 + i * 148;
            var row = rows[i];
            stats.Add("RowLabel" + i, l => l.At(UiAnchor.BottomLeft, x, 36, 144, 18).Pivot(0, 0).Text(UiText.Translate(row.Key), 13, theme.TextDim, TextAlignment.Left, wrap: false));
            stats.Add("Row" + i, r => row.Set(r.At(UiAnchor.BottomLeft, x, 8, 144, 26).Pivot(0, 0).Horizontal(3, default, UiAlignment.Left, false, false).Rect));
        }
        // Replaces the names "Row0" to "Row2"; the popup builds the pip names from these.
        shipRow.Owner.Name = "ShipModules";
        weaponRow.Owner.Name = "Weapons";
        specialRow.Owner.Name = "Specials";

        UiNode prices = null!;
        panel.Add("PurchaseButtons", p => prices = p.Bottom(58, 40, 40, 40));
        var purchase = ShopWidgetBuilders.AddPurchaseButtons(prices);

        // Added after the whole tree, because the callback copies the finished references; a part
        // created later would reach the popup as null.
        obj.Add<ShipDetailsPopup>(p =>
        {
            p.ShipNameText = name; p.ShipClassText = shipClass; p.InsuranceTokenCountText = tokens; p.InfinityIcon = infinity;
            p.HeaderShipClassIcon = classIcon; p.ShipValueObjects = pips;
            p.SpeedBar = bars[0]; p.NuclearBar = bars[1]; p.LaserBar = bars[2]; p.PlasmaBar = bars[3]; p.ProjectileBar = bars[4];
            p.CargoText = cargo; p.ShipModulesTransform = shipRow; p.WeaponModulesTransform = weaponRow; p.SpecialWeaponModulesTransform = specialRow;
            p.BigShipClassIcon = ground; p.ShipBeautyshotImage = picture; p.ShipBeautyshotShadowImage = shadow;
            p.HealthText = health; p.ShieldText = shield; p.ShieldRegText = reg; p.CloseButton = closeButton; p.PurchaseButtons = purchase;
            // Setting it here means the popup does not ask the asset catalogue for a pip template.
            p.StatsModuleTemplate = HangarScreen.StatsModuleTemplate;
        });
    }
}
