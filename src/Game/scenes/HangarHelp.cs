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
            (Find("Fleet/Health"), "info_display_repairing_page2", TextOrientation.Bottom),
            (Find("Fleet/Actions"), "info_display_repairing_page3", TextOrientation.Top));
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

        Label top = null!, bottom = null!;
        root.Add("TopText", t => top = t.Top(150, 30, 30, 150).Text("", 21, theme.Text, TextAlignment.Bottom).Get<Label>());
        root.Add("BottomText", t => bottom = t.Bottom(150, 30, 30, 130).Text("", 21, theme.Text, TextAlignment.Top).Get<Label>());
        var markers = root.Add("Markers").Bottom(16, 100, 100, 112).Horizontal(10, default, UiAlignment.Center, false, false);
        var next = PopupTemplates.AddButton(root, "ContinueButton", UiText.Translate("info_display_continue"), true).Bottom(56, 150, 150, 40);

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
}
