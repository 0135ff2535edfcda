using Drom.UI;
using Drom.UI.Info;
using Drom.UI.Inventory;
using Zephrane.Engine;
using Zephrane.Engine.Text;
using Zephrane.Engine.UI;

namespace Drom.Scenes;

/// <summary>The hangar's help button and its three help overlays (fleet, fleet while repairing, loadout editor).</summary>
internal static class HangarHelp
{
    private static readonly Color Shade = new(0.01f, 0.02f, 0.06f, 0.82f);

    /// <summary>A page marker: a ring whose inner dot shows on the current page.</summary>
    public static readonly ObjectTemplate MarkerTemplate = new("InfoMarker", o =>
    {
        var theme = UiTheme.Default;
        var node = new UiNode(o).Size(16, 16).LayoutSize(16, 16).Circle(Color.Clear, 2f, theme.Accent.WithAlpha(0.8f));
        SceneObject inset = null!;
        node.Add("Inset", i => inset = i.Fill(3, 3, 3, 3).Circle(theme.Accent).Object);
        o.Add<FleetDisplayInfoMarker>(m => m.Inset = inset);
    });

    public static FleetDisplayInfoButton Build(UiNode canvasRoot, UiNode hangarPanel, FleetDisplay display)
    {
        RectTransform? Find(string path) => hangarPanel.Object.Find(path)?.GetComponent<RectTransform>();
        var fleet = Overlay(canvasRoot, Drom.Config.ID.Tutorial.InfoDisplayFleet,
            (Find("Fleet/Carousel"), "info_display_fleet_page1", TextOrientation.Bottom),
            (Find("Fleet/Selection"), "info_display_fleet_page2", TextOrientation.Bottom),
            (Find("Fleet/Health"), "info_display_fleet_page3", TextOrientation.Bottom),
            (Find("Fleet/Stats"), "info_display_fleet_page4", TextOrientation.Top),
            (Find("Fleet/Actions"), "info_display_fleet_page5", TextOrientation.Top));
        var repairing = Overlay(canvasRoot, "info_display_fleet_repairing",
            (Find("Fleet/Carousel"), "info_display_repairing_page1", TextOrientation.Bottom),
            // The repair panel stands where the health panel is while the ship is repaired; its button skips the wait.
            (Find("Fleet/RepairPanel"), "info_display_repairing_page2", TextOrientation.Bottom),
            (Find("Fleet/RepairPanel/Skip"), "info_display_repairing_page3", TextOrientation.Bottom));
        var loadout = Overlay(canvasRoot, "info_display_loadout",
            (Find("Editor/Modules"), "info_display_loadout_page1", TextOrientation.Bottom),
            (Find("Editor/Weapons"), "info_display_loadout_page2", TextOrientation.Bottom),
            (Find("Editor/Specials"), "info_display_loadout_page3", TextOrientation.Top),
            (Find("Editor/SaveChanges"), "info_display_loadout_page4", TextOrientation.Top));

        // All repair slots busy: the popup that leads to the VIP levels.
        display.RepairVIPPopup ??= VipPopupTemplate.Popup;

        var button = GalaxyPopupTemplates.InfoButton(hangarPanel, Drom.Config.ID.Tutorial.InfoDisplayButtonFleet, UiAnchor.TopRight, -40, -24);
        return button.Add<FleetDisplayInfoButton>(b =>
        {
            b.FleetDisplay = display;
            b.InfoOverlayFleet = fleet;
            b.InfoOverlayFleetRepairing = repairing;
            b.InfoOverlayLoadout = loadout;
        });
    }

    /// <summary>A full-screen overlay: a shade with a hole over the highlight, a text field above and below, markers and CONTINUE.</summary>
    internal static FleetDisplayInfoOverlay Overlay(UiNode canvasRoot, string name, params (RectTransform? Reference, string Key, TextOrientation Orientation)[] pages)
    {
        var theme = UiTheme.Default;
        var root = canvasRoot.Add(name).Fill().Group(0f, blocksRaycasts: false);
        var canvas = root.Object.Add<Canvas>(c => { c.OverrideSorting = true; c.SortOrder = 40; });
        // Takes every tap the shade's hole would let through.
        root.Add("Blocker").Fill().Image(Color.Clear, 0, true);
        var mask = root.Add("Highlight").At(UiAnchor.Center, 0, 0, FleetDisplayInfoAnimationHandler.StartSize, FleetDisplayInfoAnimationHandler.StartSize);
        mask.Image(Color.Clear, 14, false).Get<Image>().OutlineWidth = 2.5f;
        mask.Get<Image>().OutlineColor = theme.Accent;
        var shade = root.Add("Shade").Fill();
        var cutout = shade.Object.Add<CutoutImage>(c => { c.Color = Shade; c.Cutout = mask.Rect; c.RaycastTarget = false; });
        _ = cutout;
        mask.Object.SetSiblingIndex(root.Object.ChildCount - 1);

        var top = TextField(root, "TopText", above: true);
        var bottom = TextField(root, "BottomText", above: false);
        // Page dots and CONTINUE sit over the footer, below the screens' own bottom buttons.
        var markers = root.Add("Markers").Bottom(16, 100, 100, 82).Horizontal(10, default, UiAlignment.Center, false, false);
        var next = PopupTemplates.AddButton(root, "ContinueButton", UiText.Translate("info_display_continue"), true).Bottom(52, 150, 150, 22);

        var animator = root.Object.Add<FleetDisplayInfoAnimationHandler>(a => { a.Canvas = canvas; a.CanvasGroup = root.Get<CanvasGroup>(); a.Mask = mask.Rect; });
        var pageHandler = root.Object.Add<FleetDisplayPageHandler>(p =>
        {
            p.PageDatas = pages.Where(page => page.Reference is not null).Select(page => new FleetDisplayPageData(page.Reference!, page.Key, page.Orientation)).ToList();
            p.MarkerTemplate = MarkerTemplate;
            p.MarkerParent = markers.Object;
        });
        var text = root.Object.Add<FleetDisplayTextHandler>(t => t.TextComponents =
        [
            new FleetDisplayTextHandler.TextComponent(TextOrientation.Top, top),
            new FleetDisplayTextHandler.TextComponent(TextOrientation.Bottom, bottom),
        ]);
        return root.Object.Add<FleetDisplayInfoOverlay>(o =>
        {
            o.Animator = animator;
            o.PageHandler = pageHandler;
            o.TextHandler = text;
            o.ContinueButton = next.Get<Button>();
        });
    }

    /// <summary>
    /// A page text on its own panel, which grows with the text away from the highlight (up from the field's lower
    /// edge above, down from its upper edge below) so the shaded screen never shows through the words.
    /// </summary>
    private static Label TextField(UiNode root, string name, bool above)
    {
        var theme = UiTheme.Default;
        var field = above ? root.Add(name).Top(170, 20, 20, 130) : root.Add(name).Bottom(170, 20, 20, 110);
        Label label = null!;
        var backing = field.Add("Backing");
        (above ? backing.Bottom(0) : backing.Top(0))
            .Panel(new Color(0.03f, 0.06f, 0.15f, 0.97f), 14, theme.Accent.WithAlpha(0.6f))
            .Vertical(0, new RectOffset(18, 18, 12, 14), controlHeight: true, expandWidth: true).FitContent(FitMode.Unconstrained, FitMode.PreferredSize)
            .Add("Text", t => label = t.Text("", 20, theme.Text).Get<Label>());
        var panel = backing.Get<Image>();
        panel.RaycastTarget = false;
        backing.Object.Add<HelpTextBacking>(b => { b.Text = label; b.Panel = panel; });
        return label;
    }
}

/// <summary>Shows a help text's panel only while the text has words.</summary>
internal sealed class HelpTextBacking : Behaviour
{
    public Label? Text { get; set; }

    public Image? Panel { get; set; }

    protected override void OnLateUpdate()
    {
        if (Panel is not null) Panel.Enabled = !string.IsNullOrEmpty(Text?.Text);
    }
}
