using System.Globalization;
using System.Numerics;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.Text;
using Zephrane.Engine.Tweening;
using Zephrane.Engine.UI;

namespace Drom.Scenes.Fixtures;

/// <summary>
/// Fixture scene showing every UI widget: header with currency chips, buttons, toggles, slider, bars and a
/// radial timer, rich text with inline icons, a masked scroll list, an icon grid, an input field, a
/// tutorial-style cut-out highlight and a world-space health bar that stays level over a rolling ship.
/// Everything moves by tweens; the hangar button's "NEW" badge runs an animator.
/// </summary>
internal static class UiGalleryScene
{
    public const string Name = "UiGallery";

    /// <summary>Animator states and trigger of the hangar button's badge.</summary>
    public const string BadgeIdle = "Idle";
    public const string BadgeHighlight = "Highlight";
    public const string BadgeTrigger = "Press";

    private static readonly Color Gold = Color.FromHex("#FFD24A");
    private static readonly Color Ice = Color.FromHex("#6FE8FF");

    public static void Build(Scene scene)
    {
        var theme = UiTheme.Default;

        // The backdrop is a screen sprite, below the world-space bar's ship and the canvases.
        var backdrop = scene.CreateObject("Backdrop");
        backdrop.Transform.LocalPosition = new Vector3(270f, 480f, 0f);
        backdrop.Add<ScreenSprite>(s => { s.Sprite = new Sprite(PaintSky(270, 480)); s.Size = new Vector2(540f, 960f); s.SortOrder = -100; });

        var ui = UiNode.ScreenCanvas(scene, "GalleryCanvas");
        var status = default(Label);
        var badge = default(Animator);
        // Every message is typed into the status line; a new one cuts the previous short.
        void Say(string text)
        {
            Tween.KillAll(status!);
            status!.TypeText(text, 0.35f).SetEase(Ease.Linear);
        }

        var safe = ui.Add("Safe").SafeArea();

        // Header: title left, currencies right.
        safe.Add("Header", h => h.Top(76, 12, 12, 12).Panel()
            .Add("Title", t => t.Fill(18, 8, 200, 8).Text("UI GALLERY", 28, theme.Text, TextAlignment.Left, bold: true))
            .Add("Chips", c => c.At(UiAnchor.Right, -14, 0, 190, 44).Horizontal(8, align: UiAlignment.Right, expandWidth: true)
                .Add("Credits", k => k.Panel(theme.Inset, 22, Gold.WithAlpha(0.5f)).Caption("<sprite=0> 12.450", 18, Gold, bold: true))
                .Add("Crystals", k => k.Panel(theme.Inset, 22, Ice.WithAlpha(0.5f)).Caption("<sprite=1> 320", 18, Ice, bold: true))));

        // Buttons.
        safe.Add("Buttons", s => s.Top(74, 12, 12, 98).Panel()
            .Add("Row", r => r.Fill(12, 10, 12, 10).Horizontal(10, expandWidth: true)
                .With(row =>
                {
                    row.Button("Play", "PLAY", () => Say("<color=#6FE8FF>PLAY</color> pressed"), theme.Accent with { A = 0.95f }, Color.FromHex("#1466A8"));
                    row.Button("Hangar", "HANGAR", () =>
                    {
                        Say("<color=#FFD24A>HANGAR</color> pressed");
                        badge!.SetTrigger(BadgeTrigger);
                    }).With(b => badge = AddBadge(b));
                    row.Button("Locked", "LOCKED").Get<Button>().Interactable = false;
                })));

        // Toggles and slider.
        var volume = default(Label);
        safe.Add("Settings", s => s.Top(120, 12, 12, 182).Panel()
            .Add("Toggles", t => t.Top(40, 16, 16, 10).Horizontal(12, expandWidth: true)
                .With(row =>
                {
                    row.Toggle("Music", "Music", true, on => Say("Music " + (on ? "<color=#4CE07A>on</color>" : "<color=#FF5060>off</color>")));
                    row.Toggle("Sfx", "Sound FX", false, on => Say("Sound FX " + (on ? "<color=#4CE07A>on</color>" : "<color=#FF5060>off</color>")));
                }))
            .Add("VolumeLabel", l => l.Top(30, 16, 16, 52).Text("Volume", 18, theme.TextDim, TextAlignment.Left))
            .Add("VolumeValue", l => l.Top(30, 16, 16, 52).Text("70%", 18, theme.Text, TextAlignment.Right, bold: true).With(n => volume = n.Get<Label>()))
            .With(p =>
            {
                var slider = p.Slider("Volume", 0, 100, 70, v => volume!.Text = (int)v + "%", wholeNumbers: true);
                slider.Top(40, 8, 8, 74);
            }));

        // Bars and the radial timer.
        Image health = null!, shield = null!, ring = null!;
        SceneObject bolt = null!;
        safe.Add("Bars", s => s.Top(104, 12, 12, 312).Panel()
            .Add("HealthLabel", l => l.At(UiAnchor.TopLeft, 16, -8, 160, 24).Text("<sprite=3> Hull", 18, theme.Text, TextAlignment.Left))
            .With(p => health = p.Bar("Health", 0.8f, theme.Good).At(UiAnchor.TopLeft, 16, -34, 330, 18).Object.Find("Fill")!.GetComponent<Image>()!)
            .Add("ShieldLabel", l => l.At(UiAnchor.TopLeft, 16, -54, 160, 24).Text("<sprite=4> Shield", 18, theme.Text, TextAlignment.Left))
            .With(p => shield = p.Bar("Shield", 0.5f, Ice).At(UiAnchor.TopLeft, 16, -80, 330, 18).Object.Find("Fill")!.GetComponent<Image>()!)
            .Add("Timer", t => t.At(UiAnchor.Right, -20, 0, 86, 86).Circle(theme.Inset, 2f, theme.PanelOutline)
                .Add("Ring", r => r.Fill(6, 6, 6, 6).Circle(theme.AccentWarm).Filled(FillMethod.Radial360, 0.65f, 2)
                    .With(n => ring = n.Get<Image>()))
                .Add("Hole", r => r.Fill(16, 16, 16, 16).Circle(Color.FromHex("#0A1226")))
                .Add("Icon", r => r.Fill(26, 26, 26, 26).Sprite(UiIcons.Sheet.Sprites[UiIcons.Bolt]).With(n => bolt = n.Object))));

        // Rich text.
        safe.Add("Rich", s => s.Top(84, 12, 12, 426).Panel()
            .Add("Text", t => t.Fill(16, 10, 16, 10).Text(
                "<b>Rich text</b>: collect <sprite=0> <color=#FFD24A>credits</color> and <sprite=1> <color=#6FE8FF>crystals</color>, " +
                "earn <sprite=2><sprite=2><sprite=2>, <size=26><color=#FF5060>avoid</color></size> <color=#FFFFFF80>half-transparent</color> " +
                "and <color=#4CE07A>left-open colour to the end…", 18, theme.Text, TextAlignment.TopLeft)));

        // Scroll list and icon grid.
        var missions = default(ScrollRect);
        safe.Add("Lists", s => s.Top(190, 12, 12, 600)
            .Add("Missions", m => m.Anchor(UiAnchor.LeftStretch).Pivot(0, 0.5f).Size(250, 0).Position(0, 0)
                .ScrollView("Scroll", c =>
                {
                    string[] names = { "Kepler Drift", "Ion Reef", "Vantor Gate", "Silent Halo", "Crimson Veil", "Nadir Belt", "Echo Spire", "Last Light" };
                    for (var i = 0; i < names.Length; i++)
                    {
                        var index = i;
                        c.Add("Mission" + i, item => item.LayoutSize(preferredHeight: 54).Panel(Color.FromHex("#14233F").WithAlpha(0.95f), 10, theme.PanelOutline, 1f)
                            .Add("Icon", ic => ic.At(UiAnchor.Left, 10, 0, 34, 34).Sprite(UiIcons.Sheet.Sprites[index % 2 == 0 ? UiIcons.Ship : UiIcons.Warning]))
                            .Add("Name", n => n.Fill(52, 4, 8, 22).Text(names[index], 17, theme.Text, TextAlignment.Left, bold: true, wrap: false, overflow: TextOverflow.Ellipsis))
                            .Add("Reward", n => n.Fill(52, 26, 8, 2).Text("<sprite=0> " + (index + 1) * 250 + "  <sprite=2> x" + (index % 3 + 1), 14, theme.TextDim, TextAlignment.Left))
                            .Component<Button>(b => b.OnClick.AddListener(() => Say("Mission <b>" + names[index] + "</b>"))));
                    }
                }, spacing: 6, padding: new RectOffset(6, 6, 6, 6)).Fill().With(n => missions = n.Get<ScrollRect>()))
            .Add("Grid", g => g.Fill(262, 0, 0, 0).Panel(theme.Inset, theme.Radius, theme.PanelOutline, 1f)
                .Add("Cells", cells => cells.Fill(8, 8, 8, 8).Grid(new Vector2(58, 58), new Vector2(6, 6), columns: 4, align: UiAlignment.Center)
                    .With(grid =>
                    {
                        for (var i = 0; i < 12; i++)
                        {
                            var icon = i % 8;
                            grid.Add("Cell" + i, cell => cell.Panel(Color.FromHex("#172A4A"), 10, theme.PanelOutline, 1f)
                                .Add("Icon", ic => ic.Fill(10, 10, 10, 10).Sprite(UiIcons.Sheet.Sprites[icon])));
                        }
                    }))));

        // Input field and status line.
        safe.Add("Entry", s => s.Top(56, 12, 12, 800)
            .With(row =>
            {
                var field = row.InputField("Code", "Enter code", 8, code => Say("Code <b>" + code + "</b>")).Fill(0, 0, 200, 0);
                field.Get<InputField>().ContentType = InputContentType.Alphanumeric;
                field.Get<InputField>().UpperCase = true;
                row.Add("Status", st => st.Fill(352, 0, 0, 0).Panel(theme.Inset, 10, theme.PanelOutline, 1f)
                    .Add("Text", tx => tx.Fill(10, 0, 10, 0).Text(string.Empty, 15, theme.TextDim, wrap: true)
                        .With(n => status = n.Get<Label>())));
            }));

        // Tutorial-style highlight: a dim layer over a strip of icons with one hole that lets taps through.
        var cutout = default(CutoutImage);
        safe.Add("Tutorial", s => s.Top(66, 12, 12, 866).Panel(Color.FromHex("#101B33"), theme.Radius, theme.PanelOutline, 1f)
            .Add("Icons", row => row.Fill(12, 8, 150, 8).Horizontal(12, expandWidth: true)
                .With(r =>
                {
                    for (var i = 0; i < 4; i++)
                    {
                        var n = i;
                        r.Add("Slot" + i, slot => slot.Panel(Color.FromHex("#1C3358"), 10, theme.PanelOutline, 1f)
                            .Add("Icon", ic => ic.Fill(8, 8, 8, 8).Sprite(UiIcons.Sheet.Sprites[new[] { UiIcons.Heart, UiIcons.Shield, UiIcons.Bolt, UiIcons.Star }[n]]))
                            .Component<Button>(b => b.OnClick.AddListener(() => Say("Slot " + (n + 1) + " tapped"))));
                    }
                }))
            .With(p =>
            {
                var hole = p.Object.Find("Icons/Slot2")!.GetComponent<RectTransform>()!;
                p.Add("Dim", d => d.Fill().Component<CutoutImage>(c =>
                {
                    cutout = c;
                    c.Color = new Color(0f, 0f, 0.02f, 0.72f);
                    c.Cutout = hole;
                    c.CornerRadius = 10;
                    c.OutlineWidth = 2.5f;
                    c.OutlineColor = theme.AccentWarm;
                }));
                p.Add("Hint", h => h.Fill(400, 8, 10, 8).Text("<color=#FFB347>Tap the\nhighlight</color>", 16, bold: true));
            }));

        BuildWorldBar(scene);

        // Bars breathe, the shield shimmers, the highlighted slot pulses with a glowing outline.
        FillTo(health, 0.45f, 4.4f).From(0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        FillTo(shield, 0.8f, 2.4f).From(0.2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        Tween.To(() => shield.Color, c => { shield.Color = c; shield.GradientBottom = c * new Color(0.6f, 0.6f, 0.6f, 1f); }, Color.FromHex("#C4F6FF"), 1.6f)
            .From(Ice).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(shield);
        var slot = cutout!.Cutout!.Transform;
        slot.BlendableScaleBy(new Vector3(0.08f, 0.08f, 0f), 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        Tween.To(() => cutout.OutlineColor, c => cutout.OutlineColor = c, Gold, 0.6f)
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(cutout);

        // The radial timer runs down, reddening, and the bolt jolts each time it refills (one shake, replayed,
        // so the steady gallery frame allocates nothing).
        var jolt = bolt.Transform.ShakeRotation(0.45f, new Vector3(0f, 0f, 22f), 16).SetAutoKill(false);
        jolt.Complete();
        Tween.Sequence()
            .Append(FillTo(ring, 0f, 4f).From(1f).SetEase(Ease.Linear))
            .Join(ring.ColorTo(theme.Bad, 4f).From(theme.AccentWarm).SetEase(Ease.InQuad))
            .AppendCallback(() => jolt.Restart())
            .SetLoops(-1).SetTarget(ring);

        // Intro, once laid out: the list scrolls part-way (so the mask visibly cuts items), credits count up,
        // the crystal chip pops, then the status line types its hint unless a tap got there first.
        var header = ui.Object.Find("Safe/Header/Chips")!;
        var credits = header.Find("Credits/Label")!.GetComponent<Label>()!;
        var crystals = header.Find("Crystals")!.Transform;
        Tween.Sequence()
            .AppendInterval(0.1f)
            .Append(Tween.To(() => missions!.VerticalNormalizedPosition, v => missions!.VerticalNormalizedPosition = v, 0.62f, 0.9f)
                .SetEase(Ease.OutCubic).SetTarget(missions))
            .Join(Tween.Int(12000, 12450, 0.9f, n => credits.Text = "<sprite=0> " + n / 1000 + "." + (n % 1000).ToString("000", CultureInfo.InvariantCulture))
                .SetTarget(credits))
            .Append(crystals.BlendableScaleBy(new Vector3(0.12f, 0.12f, 0f), 0.15f).SetLoops(2, LoopType.Yoyo))
            .AppendCallback(() => { if (status!.Text.Length == 0) Say("Tap anything"); })
            .SetTarget(ui.Object);
    }

    private static Tweener<float> FillTo(Image image, float amount, float duration) =>
        Tween.To(() => image.FillAmount, v => image.FillAmount = v, amount, duration).SetTarget(image);

    /// <summary>
    /// A "NEW" pill on the button's top-right corner. Its animator rests dimmed in the idle state; the
    /// trigger pops it up bright and gold for a moment, then it settles back.
    /// </summary>
    private static Animator AddBadge(UiNode button)
    {
        var theme = button.Theme;
        var node = button.Add("Badge").At(UiAnchor.TopRight, -24, -1, 46, 20).Pivot(0.5f, 0.5f)
            .Panel(theme.AccentWarm, 10, Color.White.WithAlpha(0.7f), 1.5f)
            .Group(0.85f)
            .Caption("NEW", 12, Color.White, bold: true);
        var image = node.Get<Image>();
        image.RaycastTarget = false;
        var group = node.Get<CanvasGroup>();
        var caption = node.Object.Find("Label")!.GetComponent<Label>()!;
        var ink = Color.FromHex("#3A2000");
        var t = node.Object.Transform;

        var graph = new AnimatorGraph("GalleryBadge").AddTrigger(BadgeTrigger);
        graph.AddState(BadgeIdle, 1f, loop: true)
            .Tween(_ => group.FadeTo(0.85f, 0.3f))
            .Tween(_ => t.ScaleTo(1f, 0.3f))
            .Tween(_ => image.ColorTo(theme.AccentWarm, 0.3f))
            .Tween(_ => caption.ColorTo(Color.White, 0.3f));
        graph.AddState(BadgeHighlight, 0.9f)
            .Tween(_ => group.FadeTo(1f, 0.15f))
            .Tween(_ => t.ScaleTo(1.3f, 0.35f).SetEase(Ease.OutBack))
            .Tween(_ => image.ColorTo(Gold, 0.2f))
            .Tween(_ => caption.ColorTo(ink, 0.2f));
        graph.AddTransition(BadgeIdle, BadgeHighlight).WhenTriggered(BadgeTrigger);
        graph.AddTransition(BadgeHighlight, BadgeIdle).AfterExitTime();
        return node.Object.Add<Animator>(a => a.Graph = graph);
    }

    /// <summary>Deep-space gradient with a scatter of stars, painted once.</summary>
    private static PixelImage PaintSky(int width, int height)
    {
        var image = new PixelImage(width, height, "GallerySky");
        var top = Color.FromHex("#070B1C");
        var bottom = Color.FromHex("#1B0F2E");
        image.Paint((u, v) => Color.Lerp(top, bottom, v));
        var random = new Random(7);
        for (var i = 0; i < 140; i++)
        {
            var x = random.Next(width);
            var y = random.Next(height);
            var bright = 0.35f + random.NextSingle() * 0.65f;
            image.SetPixel(x, y, Color.Lerp(image.GetPixel(x, y), new Color(0.85f, 0.92f, 1f), bright));
        }
        image.MarkChanged();
        return image;
    }

    private static void BuildWorldBar(Scene scene)
    {
        // The ship is a screen sprite; its anchor in the world carries a world-space bar at 0.01 scale.
        var camera = new GalleryCamera();
        var anchor = scene.CreateObject("ShipAnchor");
        var bar = UiNode.WorldCanvas(anchor, "ShipBar", new Vector2(120, 16), camera, 0.01f);
        bar.Rect.AnchoredPosition = Vector2.Zero;
        bar.Object.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
        var fill = default(Image);
        bar.Panel(Color.FromHex("#0A1226").WithAlpha(0.85f), 8, Color.White.WithAlpha(0.35f), 1f)
            .Add("Fill", f => f.Fill(3, 3, 3, 3).Gradient(Color.FromHex("#FF6A6A"), Color.FromHex("#B0202E"))
                .With(n => { n.Get<Image>().CornerRadius = 5; fill = n.Get<Image>(); })
                .Filled(FillMethod.Horizontal, 0.7f));

        var sprite = scene.CreateObject("ShipSprite");
        sprite.Add<ScreenSprite>(s => { s.Sprite = UiIcons.Sheet.Sprites[UiIcons.Ship]; s.Size = new Vector2(56, 56); s.SortOrder = 10; });

        FillTo(fill!, 0.4f, 4.5f).From(0.85f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        // The ship drifts across the gap between the lists and the entry row and rolls; the bar above it stays level.
        // Screen x and the roll are tweened apart; each step places the anchor (world, y up) and the sprite (screen, y down).
        const float y = 960f - 566f;
        var x = 110f;
        var roll = 0f;
        void Place()
        {
            anchor.Transform.LocalPosition = new Vector3(x / GalleryCamera.PixelsPerUnit, y / GalleryCamera.PixelsPerUnit, 0f);
            anchor.Transform.LocalRotationZ = roll;
            sprite.Transform.LocalPosition = new Vector3(x, 960f - y, 0f);
            sprite.Transform.LocalRotationZ = -roll;
        }
        Tween.Float(110f, 430f, 5.2f, v => { x = v; Place(); }).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(anchor);
        Tween.Float(-25f, 25f, 1.8f, v => { roll = v; Place(); }).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(sprite);
    }
}

/// <summary>100 screen points per world unit, the world origin at the screen's lower left (y up).</summary>
internal sealed class GalleryCamera : IUiCamera
{
    public const float PixelsPerUnit = 100f;

    public Vector2? WorldToScreenPoint(Vector3 world) => new Vector2(world.X * PixelsPerUnit, world.Y * PixelsPerUnit);
}
