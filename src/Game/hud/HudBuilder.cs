/*
 * Builds the mission overlay in code as a tree of UI nodes under one canvas, then attaches the
 * components that drive it. BuildOverlay lays out a header, a footer and a column of special
 * buttons inside the safe area, with GaugeRow and SpecialButton making the repeated pieces. The
 * builder lambdas hand their images and labels out through captured locals, so a node has to be
 * built before the component that receives its parts. The returned HUD component links the bars,
 * overcharge, cargo and special button handler. Nothing is kept between calls.
 */
using System.Numerics;
using Drom.Main;
using Drom.Mission;
using Drom.UI.Hud;
using Drom.UI.Worldspace;
using Drom.Tutorial;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.Text;
using Zephrane.Engine.UI;

namespace Drom.UI.HUD;

/// <summary>Builds the mission scene's overlay: header and footer with the bars, score, goal, special buttons and pause button.</summary>
public static class HudBuilder
{
    /// <summary>
    /// Raising this also needs a new case in SpecialButton's key switch, whose last case gives
    /// Key.D3 to any higher slot, and a taller column in BuildOverlay.
    /// </summary>
    public const int SlotCount = 3;
    public const float HeaderHeight = 128f;
    public const float FooterHeight = 120f;
    // The pause button's side and its gap to the screen's top and right edges, in logical pixels.
    public const float PauseSize = 30f;
    public const float PauseInset = 2f;

    public static readonly Color HealthTop = Color.FromHex("#FF8A7A");
    public static readonly Color HealthBottom = Color.FromHex("#D9304A");
    public static readonly Color ShieldTop = Color.FromHex("#A1E2FE");
    public static readonly Color ShieldBottom = Color.FromHex("#2F8FD8");
    public static readonly Color OverchargeTop = Color.FromHex("#FFE27A");
    public static readonly Color OverchargeBottom = Color.FromHex("#F28C28");
    public static readonly Color TextBright = Color.FromHex("#E8F0FF");
    private static readonly Color ShieldBlockEmpty = Color.FromHex("#0F2033");

    /// <summary>The overlay; returns its HUD root.</summary>
    public static HUD BuildOverlay(Scene scene, PauseMenu pauseMenu)
    {
        var theme = UiTheme.Default;
        var canvas = UiNode.ScreenCanvas(scene, "HudCanvas", sortOrder: 20);
        // This group is the one MainHudDisplay receives at the end, and it covers header, footer
        // and special buttons alike.
        var root = canvas.Add("Hud").Fill().Group(0f);
        var safe = root.Add("Safe").SafeArea();

        // ---- header: bars on the left, score and goal in the middle, pause on the right.
        var header = safe.Add("Header").Top(HeaderHeight);
        // Darkens the top edge behind the readouts and fades to nothing downwards. Like the other
        // decorations it ignores raycasts, so touches pass through it.
        header.Add("Shade", s => s.Fill().Gradient(new Color(0.01f, 0.02f, 0.06f, 0.78f), new Color(0.01f, 0.02f, 0.06f, 0f)).With(n => n.Get<Image>().RaycastTarget = false));

        // Assigned inside the lambdas below while the Add call runs; the component setup after it
        // relies on them being filled.
        Image healthFill = null!, shieldFill = null!;
        Label healthText = null!, shieldText = null!;
        SceneObject shieldRow = null!, blocksRow = null!;
        // Offsets run down from the top of a 96 high box: health takes 0 to 26, shield 30 to 56
        // and the blocks 62 to 80. Add with a lambda returns the node it was called on, which lets
        // siblings be chained and is why the finished nodes are fetched with Find afterwards.
        header.Add("Bars", bars => bars.At(UiAnchor.TopLeft, 14, -12, 196, 96)
            .Add("Health", row => GaugeRow(row.At(UiAnchor.TopLeft, 0, 0, 196, 26), "<sprite=3>", HealthTop, HealthBottom, out healthFill, out healthText))
            .Add("ShieldHolder", holder => holder.At(UiAnchor.TopLeft, 0, -30, 196, 26)
                .Add("Shield", row => GaugeRow(row.Fill(), "<sprite=4>", ShieldTop, ShieldBottom, out shieldFill, out shieldText).With(n => shieldRow = n.Object)))
            .Add("Blocks", row => row.At(UiAnchor.TopLeft, 28, -62, 168, 18).Horizontal(4, align: UiAlignment.Left).With(n => blocksRow = n.Object)));
        // The shield gauge sits inside the row so hiding it never disables its own bar component.
        var shieldNode = shieldRow.Parent!.Find("Shield")!;
        // The component goes on ShieldHolder, while ShieldObject is the Shield node inside it.
        shieldNode.Parent!.Add<RegenShieldBarPlayer>(b => { b.ShieldBar = shieldFill; b.PercentageText = shieldText; b.ShieldObject = shieldNode; });
        header.Object.Find("Bars")!.Find("Health")!.TutorialId(Drom.Config.ID.Tutorial.HealthUI);
        var healthBar = header.Object.Find("Bars")!.Find("Health")!.Add<HealthBarPlayer>(b => { b.HealthBar = healthFill; b.PercentageText = healthText; });
        var blockTemplate = new ObjectTemplate("ShieldBlock", o =>
        {
            // A framed glass cell: an empty one shows its frame and gloss over a dark fill, a charged one fills bright.
            var node = new UiNode(o).LayoutSize(22, 14);
            node.Panel(ShieldBlockEmpty, 4, ShieldTop.WithAlpha(0.55f), 1.5f);
            node.Get<Image>().RaycastTarget = false;
            node.Add("Gloss", g => g.Top(4, 3, 3, 2).Image(Color.White.WithAlpha(0.16f), 2, false));
            // InActive repeats the panel's starting fill, so a new cell and a discharged one look
            // the same.
            o.Add<ShieldBlock>(b => { b.Image = node.Get<Image>(); b.InActive = ShieldBlockEmpty; });
        });
        // Sits on the very row it fills. The layout group it looks up comes from the Horizontal
        // call above and would be null without it.
        var shieldBar = blocksRow.Add<ShieldBarPlayer>(b =>
        {
            b.ShieldBar = blocksRow;
            b.HorizontalLayoutGroup = blocksRow.GetComponent<HorizontalLayoutGroup>();
            b.ShieldBlockTemplate = blockTemplate;
        });

        Label score = null!;
        // Shares the right offset of 82 with the stage goal, so their right edges line up. Both
        // stay clear of the pause button, which reaches 32 in from the edge (inset 2 plus size
        // 30).
        header.Add("Score", s => s.At(UiAnchor.TopRight, -82, -16, 230, 40)
            .Text(string.Empty, 30, TextBright, TextAlignment.Right, bold: true, wrap: false).With(n => { score = n.Get<Label>(); score.RaycastTarget = false; }));
        header.Object.Find("Score")!.Add<PointCounter>(p => p.PointCounterText = score);

        Label goalText = null!;
        Image goalIcon = null!;
        // The variable holds the header, not the new node, hence the Find calls below. The text
        // stops 40 short of the right edge, which leaves a gap of 6 beside the 34 wide medal.
        var goal = header.Add("StageGoal", g => g.At(UiAnchor.TopRight, -82, -60, 290, 40).Group(0f)
            .Add("Medal", m => m.At(UiAnchor.Right, 0, 0, 34, 34).Sprite(HudSprites.Medals[0]).With(n => { goalIcon = n.Get<Image>(); goalIcon.RaycastTarget = false; }))
            .Add("Text", t => t.Fill(0, 0, 40, 0).Text(string.Empty, 16, TextBright, TextAlignment.Right).With(n => { goalText = n.Get<Label>(); goalText.RaycastTarget = false; })));
        goal.Object.Find("StageGoal")!.TutorialId(Drom.Config.ID.Tutorial.SideMissionUI);
        goal.Object.Find("StageGoal")!.Add<StageGoalDisplay>(d =>
        {
            // Comes from the Group call above; dropping that call would leave the display without
            // a group.
            d.CanvasGroup = d.Owner.GetComponent<CanvasGroup>();
            d.Text = goalText;
            d.Icon = goalIcon;
            d.Medals = HudSprites.Medals.ToList();
            d.NoMedal = HudSprites.NoMedal;
        });

        // Tucked into the corner the ship's nose and wing leave free when it flies against the top and right walls.
        header.Add("Pause", p => p.At(UiAnchor.TopRight, -PauseInset, -PauseInset, PauseSize, PauseSize).Circle(new Color(0.06f, 0.1f, 0.2f, 0.85f), 2f, theme.Accent.WithAlpha(0.6f))
            .Add("Glyph", g => g.Fill(6, 6, 6, 6).Sprite(HudSprites.Pause).With(n => n.Get<Image>().RaycastTarget = false)));
        var pauseNode = header.Object.Find("Pause")!;
        // The circle is the touch target. The glyph on top ignores raycasts, so a tap on it still
        // reaches the button.
        pauseNode.Add<Button>(b => b.TargetGraphic = pauseNode.GetComponent<Image>());
        pauseNode.Add<PauseButton>(b => b.PauseMenu = pauseMenu);
        pauseNode.AddComponent<ButtonAudio>();

        // ---- footer: overcharge across the middle, cargo on the left, special buttons on the right.
        var footer = safe.Add("Footer").Bottom(FooterHeight);
        footer.Add("Shade", s => s.Fill().Gradient(new Color(0.01f, 0.02f, 0.06f, 0f), new Color(0.01f, 0.02f, 0.06f, 0.7f)).With(n => n.Get<Image>().RaycastTarget = false));
        RectTransform mask = null!;
        // The bar runs in the strip below the playfield's bottom wall, its label beside it, so the ship never covers them.
        footer.Add("Overcharge", o => o.At(UiAnchor.BottomRight, -12, 4, 392, 16).Image(new Color(0.05f, 0.07f, 0.12f, 0.85f), 6, false)
            .Add("Mask", m => m.At(UiAnchor.Left, 6, 0, 0, 8).Mask().With(n => { mask = n.Rect; mask.Pivot = new Vector2(0f, 0.5f); })
                .Add("Fill", f => f.At(UiAnchor.Left, 0, 0, 380, 8).Gradient(OverchargeTop, OverchargeBottom).With(n =>
                {
                    n.Rect.Pivot = new Vector2(0f, 0.5f);
                    n.Get<Image>().CornerRadius = 3;
                    n.Get<Image>().RaycastTarget = false;
                })))
            .Add("Segments", s => s.At(UiAnchor.Left, 6, 0, 380, 8).With(n =>
            {
                // Three notches cut the 380 wide bar into four parts of 95. Taking off 1.5 centres
                // each 3 wide notch on its boundary, which puts their left edges at 93.5, 188.5
                // and 283.5.
                for (var i = 1; i < 4; i++)
                {
                    n.Add("Notch" + i, k => k.At(UiAnchor.Left, i * 95f - 1.5f, 0, 3, 8).Image(new Color(0.02f, 0.03f, 0.07f, 0.9f), 0, false));
                }
            }))
            .Add("Label", l => l.At(UiAnchor.Left, -8, 0, 118, 16).Pivot(1f, 0.5f).Text(UiText.Translate("hud_overcharge"), 12, OverchargeTop, TextAlignment.Right, bold: true, wrap: false).With(n => n.Get<Label>().RaycastTarget = false)));
        footer.Object.Find("Overcharge")!.TutorialId(Drom.Config.ID.Tutorial.OverchargeUI);
        // MaxWidth has to equal the width of the fill above, or a full mask would stop short of
        // its end or run past it.
        var overcharge = footer.Object.Find("Overcharge")!.Add<OverchargeUI>(u => { u.MaskRectTransform = mask; u.MaxWidth = 380f; });

        Label cargoText = null!;
        // The icon ends at 30 and the text starts at 34. The "0/0" is only what the label holds
        // until it is first written.
        footer.Add("Cargo", c => c.At(UiAnchor.BottomLeft, 16, 56, 110, 34).Panel(new Color(0.05f, 0.08f, 0.15f, 0.8f), 10, theme.PanelOutline).Group(0f)
            .Add("Icon", i => i.At(UiAnchor.Left, 8, 0, 22, 22).Text("<sprite=6>", 18, TextBright, wrap: false).With(n => n.Get<Label>().RaycastTarget = false))
            .Add("Text", t => t.Fill(34, 0, 8, 0).Text("0/0", 18, TextBright, TextAlignment.Left, bold: true, wrap: false).With(n => { cargoText = n.Get<Label>(); cargoText.RaycastTarget = false; })));
        var cargoNode = footer.Object.Find("Cargo")!;
        // Icon and text already ignore raycasts; with the panel doing so too, touches pass through
        // the whole box.
        cargoNode.GetComponent<Image>()!.RaycastTarget = false;
        var cargo = cargoNode.Add<CargoUI>(u => { u.CanvasGroup = cargoNode.GetComponent<CanvasGroup>(); u.CargoText = cargoText; });

        // The array index is the slot number, and the action module handler below receives the
        // buttons in this order.
        var buttons = new ActionModuleButton[SlotCount];
        // Starts 150 above the bottom, clear of the 120 high footer. Three buttons need 272 of its
        // 300: two steps of 96 plus one button of 80.
        var column = safe.Add("Specials", s => s.At(UiAnchor.BottomRight, -12, 150, 84, 300));
        for (var i = 0; i < SlotCount; i++)
        {
            // Add returned the safe area here, so the column itself is looked up by name; the
            // buttons would otherwise be anchored to the whole safe area.
            buttons[i] = SpecialButton(column.Object.Find("Specials") is { } o ? new UiNode(o) : column, i);
        }

        // The tutorial's box keeps to the left of the special buttons while the mission shows, and a highlight that
        // follows a ship past the header draws no frame over the hull and shield bars.
        var bars = header.Object.Find("Bars")!.GetComponent<RectTransform>()!;
        canvas.Object.Add<Drom.Tutorial.TutorialBoxLayoutScope>(s =>
        {
            s.Layout = Drom.Tutorial.TutorialOverlayBuilder.MissionLayout;
            s.KeepFrameClearOf = [bars];
        });

        var hud = canvas.Object.Add<HUD>(h =>
        {
            h.OverchargeUI = overcharge;
            h.CargoUI = cargo;
            h.HealthBar = healthBar;
            h.ShieldBar = shieldBar;
            // Read back from the holder, where it was added, not from the gauge node.
            h.RegenShieldBar = shieldNode.Parent!.GetComponent<RegenShieldBarPlayer>();
        });
        // Set after the HUD exists because the handler is created only here, on the same canvas
        // object.
        hud.ActionModuleHandler = canvas.Object.Add<Drom.Player.ActionModuleHandler>(a => a.ActionModuleButtons = buttons);
        // Header and footer are passed separately from the group, and the offset of 180 exceeds
        // both their heights (128 and 120). The special buttons belong to neither strip, so moving
        // the strips leaves them in place; only the group reaches them.
        canvas.Object.Add<MainHudDisplay>(d =>
        {
            d.CanvasGroup = root.Get<CanvasGroup>();
            d.HeaderTransform = header.Rect;
            d.FooterTransform = footer.Rect;
            d.YOffset = 180f;
            d.FadeDuration = 0.45f;
        });
        return hud;
    }

    /// <summary>
    /// Builds icon, track and value side by side: the icon spans 0 to 22, the track 26 to 142, and
    /// the value starts at 146. It starts full, with the matching text "100%", and returns the row
    /// so that the caller can go on chaining.
    /// </summary>
    private static UiNode GaugeRow(UiNode row, string icon, Color top, Color bottom, out Image fill, out Label text)
    {
        // A lambda cannot capture an out parameter, so the parts land in these locals first and
        // are copied out at the end.
        Image f = null!;
        Label t = null!;
        row.Add("Icon", i => i.At(UiAnchor.Left, 0, 0, 22, 22).Text(icon, 18, top, wrap: false).With(n => n.Get<Label>().RaycastTarget = false))
            .Add("Track", tr => tr.At(UiAnchor.Left, 26, 0, 116, 16).Image(new Color(0.05f, 0.07f, 0.12f, 0.9f), 6, false)
                .Add("Fill", fi => fi.Fill(2, 2, 2, 2).Gradient(top, bottom).With(n =>
                {
                    f = n.Get<Image>();
                    f.CornerRadius = 5;
                    f.RaycastTarget = false;
                }).Filled(FillMethod.Horizontal, 1f))
                .Add("Gloss", g => g.Top(6, 3, 3, 2).Image(Color.White.WithAlpha(0.18f), 3, false)))
            .Add("Value", v => v.At(UiAnchor.Left, 146, 0, 52, 22).Text("100%", 15, TextBright, TextAlignment.Left, bold: true, wrap: false).With(n => { t = n.Get<Label>(); t.RaycastTarget = false; }));
        fill = f;
        text = t;
        return row;
    }

    internal static ActionModuleButton SpecialButtonForTests(UiNode column, int slot) => SpecialButton(column, slot);

    /// <summary>
    /// Slots count from 0 and stack upwards: slot 0 sits at the bottom, slot 1 at 96 and slot 2 at
    /// 192, with 16 between the 80 high circles. Node names and key labels count from 1, so slot 0
    /// is "Special1" and shows "1".
    /// </summary>
    private static ActionModuleButton SpecialButton(UiNode column, int slot)
    {
        var theme = UiTheme.Default;
        Image background = null!, icon = null!;
        Label uses = null!, key = null!;
        SceneObject numberFrame = null!, keyFrame = null!;
        var node = column.Add("Special" + (slot + 1), b => b.At(UiAnchor.Bottom, 0, slot * 96f, 80, 80)
            .Circle(new Color(0.1f, 0.22f, 0.4f, 1f), 2.5f, theme.Accent.WithAlpha(0.8f)).With(n => background = n.Get<Image>())
            // The socket stays drawn while the button idles faded for an empty slot (no icon, no count), so an empty
            // slot reads as a framed, unfilled bay; a filled slot's icon sits on it.
            .Add("Socket", sk => sk.Fill(9, 9, 9, 9).Circle(new Color(0.02f, 0.05f, 0.11f, 0.9f), 1.5f, theme.Accent.WithAlpha(0.35f)).With(n =>
            {
                n.Get<Image>().RaycastTarget = false;
                for (var k = 0; k < 4; k++)
                {
                    // Ticks sit 25 from the centre, in the order top, right, bottom, left. The
                    // upright ones are 3 by 8 and the sideways ones 8 by 3, so that each points at
                    // the middle.
                    var (x, y, w, h) = k switch { 0 => (0f, 25f, 3f, 8f), 1 => (25f, 0f, 8f, 3f), 2 => (0f, -25f, 3f, 8f), _ => (-25f, 0f, 8f, 3f) };
                    n.Add("Tick" + k, t => t.At(UiAnchor.Center, x, y, w, h).Image(theme.Accent.WithAlpha(0.55f), 1.5f, false));
                }
            }))
            .Add("Icon", i => i.Fill(14, 14, 14, 14).Sprite(UiIcons.Sheet.Sprites[UiIcons.Bolt]).With(n => { icon = n.Get<Image>(); icon.RaycastTarget = false; }))
            .Add("Uses", u => u.At(UiAnchor.TopRight, 6, 6, 30, 24).Panel(new Color(0.04f, 0.06f, 0.12f, 0.95f), 10, theme.Accent.WithAlpha(0.7f)).With(n => { numberFrame = n.Object; n.Get<Image>().RaycastTarget = false; })
                .Add("Text", t => t.Fill().Text("0", 15, Color.White, bold: true, wrap: false).With(n => { uses = n.Get<Label>(); uses.RaycastTarget = false; })))
            .Add("Key", k => k.At(UiAnchor.BottomLeft, -4, -4, 22, 22).Panel(new Color(0.04f, 0.06f, 0.12f, 0.95f), 6, theme.TextDim).With(n => { keyFrame = n.Object; n.Get<Image>().RaycastTarget = false; })
                .Add("Text", t => t.Fill().Text((slot + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 13, theme.TextDim, wrap: false).With(n => { key = n.Get<Label>(); key.RaycastTarget = false; }))));
        // The chain above returned the column, so the button is found by the name it was given;
        // the two expressions must stay the same.
        var obj = node.Object.Find("Special" + (slot + 1))!;
        // The first button is the one the bomb lesson points at.
        if (slot == 0) obj.TutorialId(Drom.Config.ID.Tutorial.SpecialWeaponUI);
        // The background takes the touches for the whole button; socket, icon, count and key label
        // ignore raycasts.
        var button = obj.Add<Button>(b => b.TargetGraphic = background);
        obj.AddComponent<ButtonAudio>();
        return obj.Add<ActionModuleButton>(a =>
        {
            a.Button = button;
            a.ButtonImage = background;
            a.IconImage = icon;
            a.RemainingUsesText = uses;
            a.KeyBoardText = key;
            a.NumberFrame = numberFrame;
            a.KeyboardFrame = keyFrame;
            a.Slot = slot;
            // Must agree with the digit drawn in the key label, which is slot + 1.
            a.ActionKey = slot switch { 0 => Key.D1, 1 => Key.D2, _ => Key.D3 };
            a.NumberUsesColor = Color.White;
        });
    }
}
