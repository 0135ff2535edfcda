using System.Numerics;
using Drom.Main;
using Drom.Shop;
using Drom.UI;
using Drom.UI.Inventory;
using Vellmar.Pooling;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.Text;
using Zephrane.Engine.Tweening;
using Zephrane.Engine.UI;

namespace Drom.Scenes;

/// <summary>The hangar's layout: the viewed ship with its header, carousel, health and stats, and the loadout editor over it.</summary>
internal static class HangarScreen
{
    private static readonly Color Health = Color.FromHex("#FF7E8D");
    private static readonly Color Wreck = Color.FromHex("#FF4D5E");
    // Until the view sets a picture: fully transparent pixels, never a white block.
    private static readonly Sprite Blank = new(new PixelImage(1, 1, "Blank"), "Blank");

    /// <summary>
    /// The carousel's pooled ship picture: the shadow cast down and to the right, the ship in its shadow-light
    /// material, the destroyed overlay over both, and an idle hover.
    /// </summary>
    public static readonly ObjectTemplate HangarShipDisplayTemplate = new("HangarShipDisplay", o =>
    {
        var theme = UiTheme.Default;
        var node = new UiNode(o).At(UiAnchor.Center, 0, 6, 200, 170);
        UiNode shadow = null!, ship = null!;
        // The holder keeps the shadow's resting place; the shadow itself is moved per carousel step.
        node.Add("ShadowHolder", h => h.At(UiAnchor.Center, 14, -20, 128, 128)
            .Add("Shadow", s => shadow = s.At(UiAnchor.Center, 0, 0, 128, 128).Sprite(Blank, Color.White)));
        node.Add("Ship", s => ship = s.At(UiAnchor.Center, 0, 4, 128, 128).Sprite(Blank, Color.White));
        // Drawn larger than the rectangles the pivots are matched in, so the picture fills the carousel's height and
        // the wings, fins and plates that tell ships apart can be seen.
        ship.Rect.LocalScale = new Vector2(1.22f);
        o.Find("ShadowHolder")!.GetComponent<RectTransform>()!.LocalScale = new Vector2(1.22f);
        CanvasGroup destroyed = null!;
        node.Add("Destroyed", d => destroyed = d.Fill().Group(0f, blocksRaycasts: false).With(overlay =>
        {
            overlay.Add("Scorch", g => g.At(UiAnchor.Center, 0, 4, 150, 150).Sprite(HudSprites.SoftGlow, Wreck.WithAlpha(0.3f)));
            overlay.Add("Badge", b => b.At(UiAnchor.Center, 54, 46, 30, 30).Circle(Color.FromHex("#3A0E14"), 2f, Wreck)
                .Add("Mark", m => m.Fill().Text("!", 20, Color.FromHex("#FFD2D6"), bold: true, wrap: false)));
        }).Get<CanvasGroup>());
        foreach (var image in o.GetComponentsInChildren<Image>()) image.RaycastTarget = false;

        var shipImage = ship.Get<Image>();
        var material = new UiMaterial("HangarShipShadowLight");
        shipImage.Material = material;
        var shipRect = ship.Rect;
        var shadowRect = shadow.Rect;
        var rest = shipRect.AnchoredPosition;
        var graph = new AnimatorGraph("HangarShipIdle");
        // A slow hover: the ship rises a little and its shadow shrinks with it.
        graph.AddState("Hover", 3.2f, loop: true).Animate(Ease.Linear, (_, t) =>
        {
            var lift = MathF.Sin(t * MathF.Tau);
            shipRect.AnchoredPosition = rest + new Vector2(0f, 3f * lift);
            shadowRect.LocalScale = Vector2.One * (1f - 0.03f * lift);
        });
        graph.DefaultState = "Hover";
        var idle = o.Add<Animator>(a => { a.Graph = graph; a.Enabled = false; });
        var look = o.Add<GameOverUIShipMaterialControl>(m =>
        {
            m.Material = material;
            // A cold rim light on the dimmed look of a ship that cannot fly.
            m.Color = Color.FromHex("#7FA8D8");
            m.Intensity = 0.9f;
            m.Size = 2f;
            m.Precision = 0.8f;
        });
        o.Add<HangarShipDisplay>(h =>
        {
            h.ShipRectTransform = shipRect;
            h.ShadowRectTransform = shadowRect;
            h.ShipImage = shipImage;
            h.ShipShadowImage = shadow.Get<Image>();
            h.DestroyedCanvasGroup = destroyed;
            h.Animator = idle;
            h.GameOverUIShipMaterialControl = look;
            h.OffscreenOffset = new Vector2(420f, 0f);
            h.ShadowOffset = new Vector2(60f, 0f);
            h.AnimationDuration = 0.35f;
            h.AnimationEase = Ease.OutCubic;
        });
    });

    /// <summary>One slot pip of the stats rows.</summary>
    public static readonly ObjectTemplate StatsModuleTemplate = new("StatsModule", o =>
    {
        var node = new UiNode(o).Size(26, 26).LayoutSize(26, 26);
        node.Image(Color.White, 0, false);
        var picture = node.Get<Image>();
        picture.PreserveAspect = true;
        SceneObject main = null!, left = null!, right = null!;
        node.Add("MainFill", f => main = f.At(UiAnchor.Center, 0, 0, 10, 10).Circle(UiTheme.Default.Accent).Object);
        node.Add("LeftFill", f => left = f.At(UiAnchor.Center, -8, 0, 6, 6).Circle(UiTheme.Default.AccentWarm).Object);
        node.Add("RightFill", f => right = f.At(UiAnchor.Center, 8, 0, 6, 6).Circle(UiTheme.Default.AccentWarm).Object);
        o.Add<StatsModule>(m => { m.MainSlot = picture; m.MainSlotFill = main; m.LeftModFill = left; m.RightModFill = right; });
    });

    private static readonly Sprite PadGlow = new(new PixelImage(128, 48, "HangarPadGlow").Paint((u, v) =>
    {
        var d = new Vector2((u - 0.5f) * 2f, (v - 0.5f) * 2f).Length();
        var a = Math.Clamp(1f - d, 0f, 1f);
        return new Color(1f, 1f, 1f, a * a * (3f - 2f * a));
    }), "HangarPadGlow");

    /// <summary>
    /// The pad glow under the carousel's ship: dim for a ship that is not the selected one, lit for the selected one,
    /// with a flare when the viewed ship is selected.
    /// </summary>
    private static void ShipBackground(UiNode carousel)
    {
        var theme = UiTheme.Default;
        var pad = carousel.Add("ShipBackground").At(UiAnchor.Center, 0, -44, 320, 96).Sprite(PadGlow, theme.Accent.WithAlpha(0.12f));
        var image = pad.Get<Image>();
        image.RaycastTarget = false;
        var rect = pad.Rect;
        Color Dim(float a) => theme.TextDim.WithAlpha(0.2f * a);
        var lit = theme.Good.WithAlpha(0.55f);
        var graph = new AnimatorGraph("FleetShipBackground").AddBool(Drom.UI.Screens.FleetShipBackground.PlayTransition).AddBool(Drom.UI.Screens.FleetShipBackground.Active);
        graph.AddState("Inactive").OnEnter(_ => { image.Color = Dim(1f); rect.LocalScale = Vector2.One; });
        graph.AddState("Activate", 0.5f).Animate(Ease.OutCubic, (_, t) =>
        {
            // A flare that settles into the lit look.
            image.Color = Color.Lerp(theme.Good.WithAlpha(0.95f), lit, t);
            rect.LocalScale = Vector2.One * (1.25f - 0.25f * t);
        });
        graph.AddState("Active").OnEnter(_ => { image.Color = lit; rect.LocalScale = Vector2.One; });
        graph.DefaultState = "Inactive";
        const string active = Drom.UI.Screens.FleetShipBackground.Active, play = Drom.UI.Screens.FleetShipBackground.PlayTransition;
        graph.AddTransition("Inactive", "Activate").WhenTrue(active).WhenTrue(play);
        graph.AddTransition("Inactive", "Active").WhenTrue(active).WhenFalse(play);
        graph.AddTransition("Activate", "Inactive").WhenFalse(active);
        graph.AddTransition("Activate", "Active").AfterExitTime();
        graph.AddTransition("Active", "Activate").WhenTrue(play);
        graph.AddTransition("Active", "Inactive").WhenFalse(active);
        // The bools are set on changes only, so the state must outlive the tab being hidden.
        pad.Object.Add<Animator>(a => { a.Graph = graph; a.KeepStateOnDisable = true; });
        pad.Object.AddComponent<Drom.UI.Screens.FleetShipBackground>();
    }

    public static FleetDisplay Build(UiNode screen, UiNode panel, Animator footerAnimator)
    {
        var theme = UiTheme.Default;
        var display = screen.Object.Add<FleetDisplay>(f => { f.MenuFooterAnimator = footerAnimator; f.HangarShipDisplayTemplate = HangarShipDisplayTemplate; });
        UiNode fleet = null!, editor = null!;
        panel.Add("Backdrop", b => b.Fill(2, 74, 2, 2).Image(new Color(0.02f, 0.03f, 0.07f, 0.9f), 16, false));
        panel.Add("Fleet", f => fleet = f.Fill(0, 76, 0, 0).Group(1f));
        panel.Add("Editor", e => editor = e.Fill(0, 76, 0, 0).Group(0f, blocksRaycasts: false));

        // Header: name, class, value pips, insurance tokens.
        var header = fleet.Add("Header").Top(64, 20, 20, 0);
        Label name = null!, shipClass = null!, tokens = null!;
        Image classIcon = null!, infinity = null!;
        Button addToken = null!;
        var pips = new SceneObject[5];
        CanvasGroup minus = null!;
        header.Add("ClassIcon", i => classIcon = i.At(UiAnchor.Left, 24, 0, 48, 48).Sprite(Blank).Get<Image>());
        header.Add("Name", n => name = n.At(UiAnchor.TopLeft, 60, -2, 250, 34).Pivot(0, 1).Text("", 26, theme.Text, TextAlignment.Left, bold: true, wrap: false).Get<Label>());
        header.Add("Class", n => shipClass = n.At(UiAnchor.BottomLeft, 60, 4, 250, 24).Pivot(0, 0).Text("", 16, theme.TextDim, TextAlignment.Left, wrap: false).Get<Label>());
        header.Add("Value", v => v.At(UiAnchor.TopRight, -4, -6, 110, 18).Pivot(1, 1).Horizontal(4, default, UiAlignment.Right).With(row =>
        {
            for (var i = 0; i < pips.Length; i++) pips[i] = row.Add("Pip" + i).LayoutSize(18, 18).Text("<sprite=2>", 16, Color.FromHex("#F1B758"), wrap: false).Object;
        }));
        header.Add("Tokens", t => t.At(UiAnchor.BottomRight, -4, 2, 150, 30).Pivot(1, 0).With(row =>
        {
            row.Add("Caption", c => c.Fill(0, 0, 74, 0).Text(UiText.Translate("hangar_insurance_tokens"), 14, theme.TextDim, TextAlignment.Right, wrap: false));
            row.Add("Count", c => tokens = c.At(UiAnchor.Right, -38, 0, 30, 28).Text("", 18, theme.Text, bold: true, wrap: false).Get<Label>());
            row.Add("Infinity", c => infinity = c.At(UiAnchor.Right, -38, 0, 30, 28).Image(Color.Clear, 0, false).Caption("\u221e", 22, theme.Text, bold: true).Get<Image>());
            addToken = row.Button("AddToken", "+", null, fontSize: 20).At(UiAnchor.Right, 0, 0, 32, 28).Get<Button>();
            row.Add("Minus", m => minus = m.At(UiAnchor.Right, -40, 0, 40, 24).Group(0f, blocksRaycasts: false).Text("-1", 18, Health, bold: true, wrap: false).Get<CanvasGroup>());
        }));
        var headerView = header.Object.Add<ShipDisplayHeader>(h =>
        {
            h.ShipNameText = name; h.ShipClassText = shipClass; h.InsuranceTokenCountText = tokens; h.InfinityIcon = infinity;
            h.ShipClassIcon = classIcon; h.ShipValueObjects = pips; h.AddInsuranceTokenButton = addToken; h.MinusInsuranceTokenCanvasGroup = minus;
        });

        // Carousel with its swipe area, the ground emblem and the step buttons.
        UiNode carousel = null!;
        fleet.Add("Carousel", c => carousel = c.Top(150, 0, 0, 68).Group(1f).Image(Color.Clear, 0, true).Mask());
        ShipBackground(carousel);
        Image ground = null!;
        carousel.Add("Ground", g => ground = g.At(UiAnchor.Center, 0, -40, 160, 60).Sprite(Blank, Color.White.WithAlpha(0.6f)).Get<Image>());
        UiNode root = null!;
        carousel.Add("Ships", r => root = r.Fill());
        root.Get<RectTransform>();
        carousel.Object.AddComponent<SwipeHandler>();
        carousel.Object.Add<ChangeShipSwipeListener>(l => l.FleetDisplay = display);
        Button prev = null!, next = null!;
        prev = carousel.Button("PrevShip", "<", null, fontSize: 26).At(UiAnchor.Left, 24, 0, 48, 64).Get<Button>();
        next = carousel.Button("NextShip", ">", null, fontSize: 26).At(UiAnchor.Right, -24, 0, 48, 64).Get<Button>();

        // Selection marker: one of three groups.
        SceneObject selected = null!, notSelected = null!, unselectable = null!;
        Button select = null!;
        fleet.Add("Selection", s => s.Top(34, 130, 130, 222).With(row =>
        {
            selected = row.Add("Selected").Fill().Panel(theme.Good.WithAlpha(0.18f), 10, theme.Good.WithAlpha(0.6f))
                .Caption(UiText.Translate("hangar_ship_selected"), 17, theme.Good, bold: true).Object;
            notSelected = row.Add("NotSelected").Fill().With(n => select = n.Button("SelectShip", UiText.Translate("hangar_select_ship"), null, fontSize: 17).Fill().Get<Button>()).Object;
            unselectable = row.Add("Unselectable").Fill().Panel(theme.Bad.WithAlpha(0.15f), 10, theme.Bad.WithAlpha(0.5f))
                .Caption(UiText.Translate("hangar_ship_unavailable"), 17, theme.Bad, bold: true).Object;
        }));

        // Health and shield.
        UiNode health = null!;
        fleet.Add("Health", h => health = h.Top(62, 20, 20, 262).Panel(theme.Inset, 12).Group(1f));
        Label percent = null!, healthText = null!, shieldText = null!, regText = null!;
        Image fill = null!;
        health.Add("Percent", p => percent = p.At(UiAnchor.Left, 10, 0, 92, 40).Text("", 28, Health, bold: true, wrap: false).Get<Label>());
        health.Add("HealthText", p => healthText = p.At(UiAnchor.TopLeft, 112, -8, 150, 24).Pivot(0, 1).Text("", 16, theme.Text, TextAlignment.Left, wrap: false).Get<Label>());
        health.Add("ShieldText", p => shieldText = p.At(UiAnchor.TopLeft, 262, -8, 120, 24).Pivot(0, 1).Text("", 16, theme.Text, TextAlignment.Left, wrap: false).Get<Label>());
        health.Add("ShieldReg", p => regText = p.At(UiAnchor.TopLeft, 382, -8, 110, 24).Pivot(0, 1).Text("", 14, theme.TextDim, TextAlignment.Left, wrap: false).Get<Label>());
        health.Add("Bar", b => fill = b.Bottom(12, 112, 16, 12).Image(theme.Track, 6, false).Add("Fill", f => f.Fill().Image(Health, 6, false).Filled(FillMethod.Horizontal, 1f)).Object.Find("Fill")!.GetComponent<Image>()!);
        var healthView = health.Object.Add<ShipDisplayHealth>(h => { h.HealthPercentageText = percent; h.HealthText = healthText; h.HealthFillImage = fill; h.ShieldText = shieldText; h.ShieldRegText = regText; });

        // Repair progress, over the health panel while it is faded out.
        UiNode repairPanel = null!;
        fleet.Add("RepairPanel", r => repairPanel = r.Top(62, 20, 20, 262).Panel(theme.Inset, 12, theme.AccentWarm.WithAlpha(0.5f)).Group(0f, false, false));
        Label remaining = null!;
        Slider repairSlider = null!;
        repairPanel.Add("Caption", c => c.At(UiAnchor.TopLeft, 14, -6, 200, 20).Pivot(0, 1).Text(UiText.Translate("hangar_repair_time_left"), 14, theme.TextDim, TextAlignment.Left, wrap: false));
        repairPanel.Add("Remaining", c => remaining = c.At(UiAnchor.TopLeft, 214, -4, 110, 24).Pivot(0, 1).Text("", 18, theme.Text, TextAlignment.Left, bold: true, wrap: false).Get<Label>());
        repairPanel.Add("Progress", b =>
        {
            b.Bottom(12, 14, 180, 12).Image(theme.Track, 6, false);
            RectTransform fillRect = null!;
            b.Add("Fill", f => fillRect = f.Fill().Image(theme.AccentWarm, 6, false).Rect);
            repairSlider = b.Object.Add<Slider>(sl => { sl.FillRect = fillRect; sl.Interactable = false; });
        });
        repairPanel.Add("SkipCaption", l => l.At(UiAnchor.TopRight, -10, -2, 156, 16).Pivot(1, 1).Text(UiText.Translate("hangar_repair_skip"), 12, theme.TextDim, wrap: false));
        var skip = ShopWidgetBuilders.AddPurchaseButton(repairPanel, "Skip", crystals: true, fontSize: 18);
        new UiNode(skip.Owner).At(UiAnchor.BottomRight, -10, 6, 156, 34).Pivot(1, 0);
        var repairView = repairPanel.Object.Add<ShipRepairDisplay>(r =>
        {
            r.CanvasGroup = repairPanel.Get<CanvasGroup>(); r.RepairSlider = repairSlider; r.SkipRepairButton = skip; r.RemainingDurationText = remaining;
        });

        // Stats: bars, cargo, DPS and the slot pips.
        UiNode stats = null!;
        fleet.Add("Stats", s => stats = s.Top(206, 20, 20, 330).Panel(theme.Inset, 12));
        var bars = new ShipDisplayStatsBar[5];
        string[] keys = ["shipattribute_speed_name", "shipattribute_armor_nuclear_name", "shipattribute_armor_laser_name", "shipattribute_armor_plasma_name", "shipattribute_armor_projectile_name"];
        for (var i = 0; i < keys.Length; i++)
        {
            var y = -12 - i * 24;
            var index = i;
            stats.Add("Label" + i, l => l.At(UiAnchor.TopLeft, 14, y, 130, 20).Pivot(0, 1).Text(UiText.Translate(keys[index]), 14, theme.TextDim, TextAlignment.Left, wrap: false));
            stats.Add("Bar" + i, b =>
            {
                b.At(UiAnchor.TopLeft, 150, y - 5, 180, 10).Pivot(0, 1).Image(theme.Track, 5, false);
                RectTransform total = null!, bonus = null!;
                b.Add("Total", t => total = t.At(UiAnchor.Left, 0, 0, 0, 10).Pivot(0, 0.5f).Image(theme.Accent, 5, false).Rect);
                b.Add("Bonus", t => bonus = t.At(UiAnchor.Left, 0, 0, 0, 4).Pivot(0, 0.5f).Image(theme.Good, 2, false).Rect);
                bars[index] = b.Object.Add<ShipDisplayStatsBar>(s => { s.Container = b.Rect; s.TotalBar = total; s.BonusBar = bonus; });
            });
        }
        Label cargo = null!, dps = null!;
        stats.Add("CargoLabel", l => l.At(UiAnchor.TopRight, -14, -12, 130, 20).Pivot(1, 1).Text(UiText.Translate("hangar_cargo"), 14, theme.TextDim, TextAlignment.Right, wrap: false));
        stats.Add("Cargo", l => cargo = l.At(UiAnchor.TopRight, -14, -34, 130, 26).Pivot(1, 1).Text("", 22, theme.Text, TextAlignment.Right, bold: true, wrap: false).Get<Label>());
        stats.Add("Dps", l => dps = l.At(UiAnchor.TopRight, -14, -74, 150, 26).Pivot(1, 1).Text("", 18, theme.Text, TextAlignment.Right, bold: true, wrap: false).Get<Label>());
        RectTransform shipRow = null!, weaponRow = null!, specialRow = null!;
        (string Key, Action<RectTransform> Set)[] rows =
        [
            ("shipattribute_shipmodules_name", r => shipRow = r),
            ("shipattribute_weapons_name", r => weaponRow = r),
            ("shipattribute_specialweapons_name", r => specialRow = r),
        ];
        for (var i = 0; i < rows.Length; i++)
        {
            var x = 14 + i * 165;
            var row = rows[i];
            stats.Add("RowLabel" + i, l => l.At(UiAnchor.BottomLeft, x, 34, 160, 18).Pivot(0, 0).Text(UiText.Translate(row.Key), 13, theme.TextDim, TextAlignment.Left, wrap: false));
            stats.Add("Row" + i, r => row.Set(r.At(UiAnchor.BottomLeft, x, 6, 160, 26).Pivot(0, 0).Horizontal(3, default, UiAlignment.Left, false, false).Rect));
        }
        var statsView = stats.Object.Add<ShipDisplayStats>(s =>
        {
            s.SpeedBar = bars[0]; s.NuclearBar = bars[1]; s.LaserBar = bars[2]; s.PlasmaBar = bars[3]; s.ProjectileBar = bars[4];
            s.CargoText = cargo; s.ShipModulesTransform = shipRow; s.WeaponModulesTransform = weaponRow; s.SpecialWeaponModulesTransform = specialRow;
            s.StatsModuleTemplate = StatsModuleTemplate;
        });

        // Actions.
        Button edit = null!, repair = null!, replace = null!;
        fleet.Add("Actions", a => a.Bottom(54, 20, 20, 8).Horizontal(12, default, UiAlignment.Center, expandWidth: true).With(row =>
        {
            edit = row.Button("Loadout", UiText.Translate("hangar_loadout"), null, fontSize: 18).LayoutSize(flexibleWidth: 1).Get<Button>();
            repair = row.Button("Repair", UiText.Translate("hangar_repair"), null, fontSize: 18).LayoutSize(flexibleWidth: 1).Get<Button>();
            replace = row.Button("Replace", UiText.Translate("hangar_repair_replace"), null, theme.AccentWarm, Color.FromHex("#A5522A"), 18).LayoutSize(flexibleWidth: 1).Active(false).Get<Button>();
        }));

        var editView = BuildEditor(editor, out var save);

        var graph = new AnimatorGraph("FleetDisplay").AddBool(FleetDisplay.ShowEditShipDisplay).AddBool(FleetDisplay.ShowEditShipModulesDisplay);
        var fleetGroup = fleet.Get<CanvasGroup>();
        var editorGroup = editor.Get<CanvasGroup>();
        graph.AddState("Fleet").OnEnter(_ => { fleetGroup.Alpha = 1f; fleetGroup.BlocksRaycasts = true; editorGroup.Alpha = 0f; editorGroup.BlocksRaycasts = false; });
        graph.AddState("ToEditor", 0.2f).OnEnter(_ => { fleetGroup.BlocksRaycasts = false; editorGroup.BlocksRaycasts = true; })
            .AnimateAlpha(0f, 1f, (_, a) => { editorGroup.Alpha = a; fleetGroup.Alpha = 1f - a; });
        graph.AddState("Editor", 1f, loop: true).OnEnter(_ => { fleetGroup.Alpha = 0f; editorGroup.Alpha = 1f; });
        graph.AddState("ToFleet", 0.2f).OnEnter(_ => { editorGroup.BlocksRaycasts = false; fleetGroup.BlocksRaycasts = true; })
            .AnimateAlpha(1f, 0f, (_, a) => { editorGroup.Alpha = a; fleetGroup.Alpha = 1f - a; });
        graph.DefaultState = "Fleet";
        graph.AddTransition("Fleet", "ToEditor").WhenTrue(FleetDisplay.ShowEditShipDisplay);
        graph.AddTransition("ToEditor", "Editor").AfterExitTime();
        graph.AddTransition("Editor", "ToFleet").WhenFalse(FleetDisplay.ShowEditShipDisplay);
        graph.AddTransition("ToFleet", "Fleet").AfterExitTime();
        var animator = panel.Object.Add<Animator>(a => a.Graph = graph);

        display.ShipDisplayHeader = headerView;
        display.ShipDisplayHealth = healthView;
        display.ShipDisplayStats = statsView;
        display.EditShipDisplay = editView;
        display.FleetDisplayAnimator = animator;
        display.PrevShipButton = prev;
        display.NextShipButton = next;
        display.SelectShipButton = select;
        display.SelectedParent = selected;
        display.NotSelectedParent = notSelected;
        display.UnselectableParent = unselectable;
        display.RepairShipButton = repair;
        display.BuyReplacementShipButton = replace;
        display.ShipRepairDisplay = repairView;
        display.EditShipButton = edit;
        display.SaveChangesButton = save;
        display.HangarShipDisplayRoot = root.Rect;
        display.HealthDisplayCanvasGroup = health.Get<CanvasGroup>();
        display.HangarShipDisplayCanvasGroup = carousel.Get<CanvasGroup>();
        display.ShipGroundIcon = ground;
        display.DpsText = dps;
        var picker = BuildPicker(panel, animator);
        foreach (var widget in editor.Object.GetComponentsInChildren<ShipDisplaySlotWidget>(true))
        {
            widget.FleetDisplayAnimator = animator;
            widget.OpenPicker = picker.Initialize;
        }
        display.EditShipModulesDisplay = picker;
        return display;
    }

    private static EditShipModulesDisplay BuildPicker(UiNode panel, Animator animator)
    {
        var theme = UiTheme.Default;
        var node = panel.Add("Picker").Fill(0, 76, 0, 0).Group(0f, blocksRaycasts: false).Image(new Color(0.02f, 0.03f, 0.07f, 1f), 16, true);
        Label headline = null!, description = null!;
        node.Add("Headline", h => headline = h.Top(30, 24, 24, 6).Text("", 20, theme.Text, TextAlignment.Left, bold: true, wrap: false).Get<Label>());
        node.Add("Description", h => description = h.Top(40, 24, 24, 36).Text("", 14, theme.TextDim, TextAlignment.Left).Get<Label>());
        RectTransform slot = null!;
        node.Add("Slot", s => slot = s.Top(112, 20, 20, 80).Panel(theme.Accent.WithAlpha(0.08f), 14, theme.Accent.WithAlpha(0.5f)).Rect);
        // One placeholder per slot type under the card, so an empty slot still says what belongs there.
        var slotNode = new UiNode(slot.Owner);
        SceneObject Placeholder(string name, string key) => slotNode.Add(name).Fill().With(p =>
        {
            p.Add("Glyph", g => g.At(UiAnchor.Left, 20, 0, 56, 56).Pivot(0, 0.5f).Circle(Color.Clear, 2, theme.TextDim.WithAlpha(0.6f)).Caption("+", 24, theme.TextDim));
            p.Add("Text", t => t.Fill(90, 0, 10, 0).Text(UiText.Translate(key), 15, theme.TextDim, TextAlignment.Left));
        }).Object;
        var emptyWeapon = Placeholder("EmptyWeapon", "hangar_slot_empty_weapon");
        var emptyShipMod = Placeholder("EmptyShipModule", "hangar_slot_empty_shipmodule");
        var emptyWeaponMod = Placeholder("EmptyWeaponModule", "hangar_slot_empty_weaponmodule");
        var emptySpecial = Placeholder("EmptySpecialWeapon", "hangar_slot_empty_specialweapon");
        RectTransform content = null!;
        node.Add("List", l => l.Fill(20, 204, 20, 70).ScrollView("Scroll", c => content = c.Rect, spacing: 8).Fill());
        var close = node.Button("Close", UiText.Translate("hangar_close"), null, fontSize: 17).Bottom(50, 40, 290, 10).Get<Button>();
        var confirm = node.Button("Confirm", UiText.Translate("hangar_confirm"), null, fontSize: 17).Bottom(50, 290, 40, 10).Get<Button>();
        node.Object.Add<AnimatorBoolFade>(f => { f.Source = animator; f.Parameter = FleetDisplay.ShowEditShipModulesDisplay; f.Group = node.Get<CanvasGroup>(); });
        return node.Object.Add<EditShipModulesDisplay>(p =>
        {
            p.FleetDisplayAnimator = animator; p.Headline = headline; p.Description = description; p.SlotTransform = slot;
            p.ContentTransform = content; p.CloseButton = close; p.ConfirmButton = confirm;
            p.EmptySlotWeapon = emptyWeapon; p.EmptySlotShipMod = emptyShipMod; p.EmptySlotWeaponMod = emptyWeaponMod; p.EmptySlotSpecialWeapon = emptySpecial;
            p.ShipModTemplate = HangarCardTemplates.ShipMod; p.WeaponTemplate = HangarCardTemplates.Weapon; p.WeaponModTemplate = HangarCardTemplates.WeaponMod;
            p.SpecialWeaponTemplate = HangarCardTemplates.SpecialWeapon; p.NoWeaponModSlotHeaderTemplate = HangarCardTemplates.NoWeaponModSlotHeader;
        });
    }

    private static EditShipDisplay BuildEditor(UiNode editor, out Button save)
    {
        var theme = UiTheme.Default;
        Label modulesHeader = null!, weaponsHeader = null!, specialsHeader = null!;
        var modules = new List<ShipDisplayModuleSlot>();
        var weapons = new List<ShipDisplayWeaponSlot>();
        var specials = new List<ShipDisplaySpecialSlot>();
        editor.Add("ModulesHeader", h => modulesHeader = h.Top(26, 24, 24, 6).Text("", 17, theme.Text, TextAlignment.Left, bold: true, wrap: false).Get<Label>());
        editor.Add("Modules", r => r.Top(72, 24, 24, 36).Horizontal(10, default, UiAlignment.Left, false, false).With(row =>
        {
            // As many widgets per group as the packaged ships have slots of that kind at most.
            for (var i = 0; i < 5; i++) modules.Add(SlotWidget<ShipDisplayModuleSlot>(row, "Module" + i, 72));
        }));
        editor.Add("WeaponsHeader", h => weaponsHeader = h.Top(26, 24, 24, 122).Text("", 17, theme.Text, TextAlignment.Left, bold: true, wrap: false).Get<Label>());
        editor.Add("Weapons", r => r.Top(150, 24, 24, 152).Horizontal(10, default, UiAlignment.Left, false, false).With(row =>
        {
            for (var i = 0; i < 4; i++)
            {
                // Sized itself: the row does not size its children, and the module slots sit under the weapon.
                var column = row.Add("WeaponColumn" + i).Size(100, 150).LayoutSize(100, 150);
                var weapon = SlotWidget<ShipDisplayWeaponSlot>(column, "Weapon", 96);
                weapon.Owner.GetComponent<RectTransform>()!.SetAnchoredRect(new Vector2(0.5f, 1f), new Vector2(0, -48), new Vector2(96, 96));
                // Its own object: an empty slot shows the free frame and hides the filled one.
                SceneObject filled = null!;
                new UiNode(weapon.Owner).Add("BackgroundFilled", b => filled = b.Fill().Panel(theme.Accent.WithAlpha(0.1f), 10, theme.Accent.WithAlpha(0.85f)).Object);
                filled.SetSiblingIndex(weapon.Background!.SiblingIndex + 1);
                weapon.BackgroundFilled = filled;
                var one = SlotWidget<ShipDisplayWeaponSlotAttachment>(column, "ModOne", 44);
                one.Owner.GetComponent<RectTransform>()!.SetAnchoredRect(new Vector2(0.5f, 0f), new Vector2(-24, 24), new Vector2(44, 44));
                var two = SlotWidget<ShipDisplayWeaponSlotAttachment>(column, "ModTwo", 44);
                two.Owner.GetComponent<RectTransform>()!.SetAnchoredRect(new Vector2(0.5f, 0f), new Vector2(24, 24), new Vector2(44, 44));
                weapon.ShipDisplayWeaponSlotAttachmentOne = one;
                weapon.ShipDisplayWeaponSlotAttachmentTwo = two;
                weapons.Add(weapon);
            }
        }));
        editor.Add("SpecialsHeader", h => specialsHeader = h.Top(26, 24, 24, 316).Text("", 17, theme.Text, TextAlignment.Left, bold: true, wrap: false).Get<Label>());
        editor.Add("Specials", r => r.Top(96, 24, 24, 346).Horizontal(10, default, UiAlignment.Left, false, false).With(row =>
        {
            for (var i = 0; i < 3; i++)
            {
                var special = SlotWidget<ShipDisplaySpecialSlot>(row, "Special" + i, 80);
                var node = new UiNode(special.Owner);
                Label ammo = null!;
                SceneObject ammoObject = null!;
                Button add = null!;
                var target = (CollectEndPosition)((int)CollectEndPosition.Hangar_AM_1 + Math.Min(i, 3));
                node.Add("Ammo", a =>
                {
                    ammoObject = a.At(UiAnchor.Bottom, -10, -10, 56, 20).Panel(theme.Inset, 8).Object;
                    ammo = a.Caption("-", 13, theme.Text).Object.GetComponentInChildren<Label>()!;
                    add = a.Button("AddAmmunition", "+", null, fontSize: 15).At(UiAnchor.Right, 24, 0, 22, 22).Get<Button>();
                });
                special.SummedAmmo = ammo;
                special.AmmoObject = ammoObject;
                special.AddAmmunitionButton = add;
                special.CollectAnimationEnd = ammoObject.Add<CollectAnimationEnd>(c => c.CollectEndPosition = target);
                specials.Add(special);
            }
        }));
        BuildShipView(editor);
        Button saveButton = null!;
        saveButton = editor.Button("SaveChanges", UiText.Translate("hangar_save_changes"), null, fontSize: 18).Bottom(54, 120, 120, 8).Get<Button>();
        save = saveButton;
        return editor.Object.Add<EditShipDisplay>(e =>
        {
            e.ModulesHeader = modulesHeader; e.WeaponsHeader = weaponsHeader; e.SpecialWeaponsHeader = specialsHeader;
            e.ShipDisplayModuleSlots = modules; e.ShipDisplayWeaponSlots = weapons; e.ShipDisplaySpecialSlots = specials;
        });
    }

    /// <summary>
    /// The viewed ship's 3D model, far from the menu's world, drawn by its own camera and lit by its own key and
    /// rim light into an image that fills the editor's free corner beside the special weapons; dragging the image
    /// turns the model.
    /// </summary>
    private static void BuildShipView(UiNode editor)
    {
        var target = new PixelImage(ShipViewSize * 2, ShipViewSize * 2, "Ship3DView") { Smooth = true };
        var root = editor.Object.Scene is { } scene ? scene.CreateObject("Ship3DView") : SceneObject.Create("Ship3DView");
        root.Transform.Position = ShipViewPosition;
        var rotation = SceneObject.Create("Rotation", root);
        var hook = SceneObject.Create("ShipHook", rotation);
        var cameraObject = SceneObject.Create("Camera", root);
        cameraObject.Transform.LocalPosition = new Vector3(0f, -0.3f, -4.3f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.TargetImage = target;
        camera.FieldOfView = 30f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.05f, 0.08f, 0.16f, 0.6f);
        camera.Fog = false;
        // Key light from the upper left in front, a cool rim on the far edges; the galaxy map's sun stays the scene's.
        var light = SceneObject.Create("StudioLight", root);
        light.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(new Vector3(0.45f, -0.5f, 0.75f)), Vector3.UnitY);
        light.Add<Light>(l =>
        {
            l.TargetCamera = camera;
            l.Color = new Color(1f, 0.96f, 0.9f);
            l.Intensity = 1.2f;
            l.RimColor = new Color(0.45f, 0.72f, 1f, 0.7f);
        });
        var view = root.AddComponent<Drom.UI.Ship3DView.RotateShip3DView>();
        view.RotationHook = rotation.Transform;
        view.ShipHook = hook;
        view.DisplayState = Drom.UI.Ship3DView.DisplayState.DISPLAY_VIEWED;
        editor.Add("ShipView", v =>
        {
            v.Fill(296, 340, 24, 70).Panel(Color.Clear, 12, UiTheme.Default.Accent.WithAlpha(0.35f));
            v.Add("Model", m => m.Fill(2, 2, 2, 2).Object.Add<Image>(i => { i.Sprite = new Sprite(target); i.PreserveAspect = true; i.RaycastTarget = false; }));
            v.Object.Add<Drom.UI.Ship3DView.RotateShipViewDrag>(d => d.RotateShipView = view);
        });
    }

    // The image's side in logical pixels (drawn at twice that); the corner it fills is about this square.
    private const int ShipViewSize = 200;

    // Far below the galaxy map, so the menu's cameras never see the model and its camera sees nothing else.
    private static readonly Vector3 ShipViewPosition = new(0f, -5000f, 0f);

    private static T SlotWidget<T>(UiNode parent, string name, float size) where T : ShipDisplaySlotWidget, new()
    {
        var theme = UiTheme.Default;
        var node = parent.Add(name).Size(size, size).LayoutSize(size, size);
        node.Image(Color.Clear, 10, true);
        SceneObject background = null!, locked = null!;
        Image icon = null!, empty = null!;
        node.Add("Background", b => background = b.Fill().Panel(theme.Inset, 10, theme.Accent.WithAlpha(0.5f)).Object);
        node.Add("Locked", b => locked = b.Fill().Panel(theme.Track.WithAlpha(0.35f), 10, theme.TextDim.WithAlpha(0.2f))
            .Add("Bar", l => l.At(UiAnchor.Center, 0, 0, size * 0.36f, 4).Image(theme.TextDim.WithAlpha(0.35f), 2, false)).Object);
        node.Add("Empty", e => empty = e.Fill(size * 0.3f, size * 0.3f, size * 0.3f, size * 0.3f).Circle(Color.Clear, 2, theme.TextDim.WithAlpha(0.6f)).Get<Image>());
        node.Add("Icon", i => icon = i.Fill(6, 6, 6, 6).Sprite(Blank).Get<Image>());
        var button = node.Object.Add<Button>(b => b.TargetGraphic = node.Get<Image>());
        return node.Object.Add<T>(w => { w.Button = button; w.Background = background; w.BackgroundLocked = locked; w.Icon = icon; w.IconEmpty = empty; });
    }
}
