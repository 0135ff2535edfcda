/*
 * Builds the galaxy screen's planet panels, the mission list screen and the flash shown when a
 * mission starts. The static methods keep nothing between calls: they create nodes, then pass
 * references to components such as GalaxyMissionView, GalaxyUIManager and MissionListDisplay,
 * which work with them afterwards. BuildPanels calls BuildPanel once per faction look, and
 * BuildPanel gets its clickable buttons from PanelButton. MissionScreen.Build returns a list and a
 * scroll rect of the types BuildMissionStart takes, so it has to run first if its results are to
 * be passed on.
 */
using System.Numerics;
using Drom.Config;
using Drom.Galaxy;
using Drom.Main;
using Drom.Tutorial;
using Drom.UI;
using Drom.UI.Info;
using Drom.UI.Missions;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.Text;
using Zephrane.Engine.Tweening;
using Zephrane.Engine.UI;

namespace Drom.Scenes;

/// <summary>The galaxy screen's planet panels, one per faction look, sliding up from the bottom of the screen.</summary>
internal static class GalaxyScreens
{
    /// <summary>
    /// Creates the four panels up front under one hook and stores each in its own manager field,
    /// with FactionType.None supplying the neutral one. The view receives the manager only after
    /// those fields are filled. A new faction look needs both a BuildPanel call here and a field on
    /// the manager to hold it.
    /// </summary>
    public static GalaxyUIManager BuildPanels(UiNode screen, GalaxyView view)
    {
        var hook = screen.Add("PlanetPanels").Fill();
        var manager = hook.Object.AddComponent<GalaxyUIManager>();
        manager.MilitaryMissionView = BuildPanel(hook, FactionType.Military);
        manager.PirateMissionView = BuildPanel(hook, FactionType.Pirates);
        manager.ScientistMissionView = BuildPanel(hook, FactionType.Scientists);
        manager.NeutralMissionView = BuildPanel(hook, FactionType.None);
        view.GalaxyUIManager = manager;
        return manager;
    }

    /// <summary>The start handler with its white-out flash, the swap back from a mission and the planet reward display.</summary>
    public static void BuildMissionStart(Scene scene, SceneObject services, GalaxyView view, MainMenuScreen missionScreen, MissionListDisplay list, ScrollRect scroll)
    {
        var flashCanvas = UiNode.ScreenCanvas(scene, "StartFlash", 50);
        // The image starts at alpha 0, so the full-screen canvas shows nothing until the graph
        // raises it. The later callbacks change only the alpha and keep this pale blue tint.
        var flash = flashCanvas.Add("Flash").Fill().Image(new Color(0.85f, 0.95f, 1f, 0f), 0, false).Get<Image>();
        var graph = new AnimatorGraph("MissionStart").AddTrigger("Start");
        graph.AddState("Idle");
        graph.AddState("Flash", 1f).Animate(Ease.InCubic, (_, k) => flash.Color = flash.Color.WithAlpha(k));
        // White has no transition out, so once the Start trigger has fired this graph keeps the
        // screen covered and never returns to Idle.
        graph.AddState("White", 1f, loop: true).OnEnter(_ => flash.Color = flash.Color.WithAlpha(1f));
        graph.DefaultState = "Idle";
        graph.AddTransition("Idle", "Flash").WhenTriggered("Start");
        graph.AddTransition("Flash", "White").AfterExitTime();
        var animator = flashCanvas.Object.Add<Animator>(a => a.Graph = graph);
        // The handler gets the animator that owns the Start trigger, so the graph and animator
        // must be built before this line.
        services.Add<StartMissionHandler>(h => { h.GalaxyView = view; h.Animator = animator; });
        services.Add<MissionSwapAnimation>(m => { m.MainMenuScreen = missionScreen; m.MissionListDisplay = list; m.ScrollRect = scroll; });
        services.Add<Drom.UI.Screens.PlanetRewardDisplay>(p => p.PopupTemplate = GalaxyPopupTemplates.PlanetRewardPopup);
    }

    /// <summary>
    /// Builds one complete panel and returns its view with the references filled in. The four calls
    /// use the same size and position, so the panels lie on top of each other and the animator at
    /// the end decides which can be seen and clicked.
    /// </summary>
    private static GalaxyMissionView BuildPanel(UiNode hook, FactionType type)
    {
        var theme = UiTheme.Default;
        var name = "PlanetPanel" + type;
        // The node is assigned inside the Add callback, so the code relies on that callback
        // running before Add returns: the next statement already reads panel. The same pattern is
        // used below for weaponBlock, tooLow, buttons and locked.
        UiNode panel = null!;
        hook.Add(name, p => panel = p.At(UiAnchor.Bottom, 0, 10, 510, 270).Group(0f, true, false));
        var group = panel.Get<CanvasGroup>();
        var view = panel.Object.AddComponent<GalaxyMissionView>();
        view.Type = type;

        panel.Add("Background", b => b.Fill().Panel(new Color(0.03f, 0.06f, 0.13f, 0.95f), 20, theme.Accent.WithAlpha(0.5f), 2f));
        // The faction tint brings its own (opaque) alpha: the art and header are faint through their groups instead.
        var background = panel.Add("ArtGroup").Fill(2, 2, 2, 2).Group(0.22f, false, false)
            .Add("Art").Fill().Image(Color.White, 18, false).Get<Image>();
        var header = panel.Add("HeaderGroup").Top(58, 2, 2, 2).Group(0.35f, false, false)
            .Add("Header").Fill().Image(Color.White, 18, false).Get<Image>();
        var iconBack = panel.Add("IconBack").At(UiAnchor.TopLeft, 14, -6, 52, 52).Circle(new Color(0.02f, 0.04f, 0.1f, 0.9f), 2f, Color.White).Get<Image>();
        var icon = panel.Add("Icon").At(UiAnchor.TopLeft, 23, -15, 34, 34).Image(Color.White, 0, false).Get<Image>();
        icon.PreserveAspect = true;
        var planetName = panel.Add("PlanetName").Top(30, 76, 130, 8).Text("", 24, Color.FromHex("#F2F8FF"), TextAlignment.Left, bold: true, wrap: false).Get<Label>();
        var factionName = panel.Add("FactionName").Top(20, 76, 130, 36).Text("", 15, Color.White, TextAlignment.Left, bold: true, wrap: false).Get<Label>();

        var badge = panel.Add("LevelBadge").At(UiAnchor.TopRight, -14, -10, 104, 44);
        var classBadge = badge.Add("Class").Fill().Image(Color.White, 12, false).Get<Image>();
        badge.Add("LevelCaption", t => t.Top(16, 0, 0, 3).Text(UiText.Translate("mainmenu_galaxy_panel_level"), 12, new Color(0.02f, 0.04f, 0.1f), bold: true, wrap: false));
        var level = badge.Add("LevelText").Top(24, 0, 0, 17).Text("", 20, new Color(0.02f, 0.04f, 0.1f), bold: true, wrap: false).Get<Label>();

        var description = panel.Add("Description").Top(36, 20, 20, 64).Text("", 14, theme.TextDim, TextAlignment.Left).Get<Label>();

        panel.Add("ThreatCaption", t => t.At(UiAnchor.TopLeft, 20, -106, 150, 18).Text(UiText.Translate("mainmenu_galaxy_panel_threat"), 13, theme.TextDim, TextAlignment.Left, wrap: false));
        var pips = new SceneObject[5];
        for (var i = 0; i < pips.Length; i++)
        {
            // Pips are 16 wide at a step of 22, leaving gaps of 6: x runs 20, 42, 64, 86, 108.
            var x = 20f + i * 22f;
            panel.Add("PipBack" + i, p => p.At(UiAnchor.TopLeft, x, -128, 16, 16).Circle(new Color(1f, 1f, 1f, 0.12f)));
            // Only the coloured circles go into the array given to the view. The faint backs stay
            // outside it, so an unlit pip still shows its empty place.
            pips[i] = panel.Add("Pip" + i).At(UiAnchor.TopLeft, x, -128, 16, 16).Circle(Color.FromHex("#FF6B5A")).Object;
        }

        panel.Add("ArmorCaption", t => t.At(UiAnchor.TopLeft, 260, -106, 230, 18).Text(UiText.Translate("mainmenu_galaxy_panel_armor"), 13, theme.TextDim, TextAlignment.Left, wrap: false));
        var rows = new GalaxyMissionViewBoostElement[4];
        for (var i = 0; i < rows.Length; i++)
        {
            // Rows are 18 high and stacked without gaps: y is -126, -144, -162 and -180, so the
            // last one ends at -198. More rows would run down into the button strip along the
            // bottom.
            var y = -126f - i * 18f;
            var row = panel.Add("Boost" + i).At(UiAnchor.TopLeft, 260, y, 230, 18);
            var pct = row.Add("Percent").At(UiAnchor.Left, 0, 0, 52, 18).Text("", 14, Color.FromHex("#FFD24A"), TextAlignment.Left, bold: true, wrap: false).Get<Label>();
            var label = row.Add("Type").Fill(56, 0, 0, 0).Text("", 14, theme.Text, TextAlignment.Left, wrap: false).Get<Label>();
            rows[i] = row.Object.Add<GalaxyMissionViewBoostElement>(b => { b.BoostPercentageText = pct; b.BoostText = label; });
        }
        // Takes the same spot as the first boost row, so the two would overlap if shown together.
        var noBoosts = panel.Add("NoBoosts").At(UiAnchor.TopLeft, 260, -126, 230, 18).Text(UiText.Translate("mainmenu_galaxy_panel_noboosts"), 14, theme.TextDim, TextAlignment.Left, wrap: false).Get<Label>();

        UiNode weaponBlock = null!;
        panel.Add("WeaponHint", w => weaponBlock = w.At(UiAnchor.TopLeft, 20, -152, 230, 40));
        var weaponText = weaponBlock.Add("Text").Fill().Text("", 14, Color.FromHex("#9FE6FF"), TextAlignment.Left).Get<Label>();

        UiNode tooLow = null!;
        // Covers the band from 62 to 100 below the panel's top, which is where the description
        // sits (64 to 100).
        panel.Add("FactionLevelTooLow", t => tooLow = t.Top(38, 16, 16, 62).Panel(new Color(0.35f, 0.05f, 0.08f, 0.6f), 10, new Color(1f, 0.4f, 0.4f, 0.6f), 1f));
        // This text and the next fill the same box, so just one of them should be active at a
        // time.
        var noLevel = tooLow.Add("NoVisitLevel").Fill(12, 2, 12, 2).Text(UiText.Translate("mainmenu_galaxy_nolevel_desc"), 14, Color.FromHex("#FFB3B3"), TextAlignment.Left).Object;
        var noAdjacent = tooLow.Add("NoVisitAdjacent").Fill(12, 2, 12, 2).Text(UiText.Translate("mainmenu_galaxy_noadjacent_desc"), 14, Color.FromHex("#FFB3B3"), TextAlignment.Left).Object;

        UiNode buttons = null!;
        panel.Add("Buttons", b => buttons = b.Bottom(52, 20, 20, 14));
        // The buttons and the locked plate each fill the whole strip, so they are alternatives,
        // not neighbours. This one carries its own click action, which does nothing when there is
        // no MainMenuScreenManager instance; travel and repair are created without one and are
        // only handed to the view.
        var missions = PanelButton(buttons, "MissionsButton", UiText.Translate("mainmenu_galaxy_panel_missions"), theme.Accent, () => MainMenuScreenManager.Instance?.TransitionToScreen(Drom.UI.ID.MenuScreen.Mission));
        var travel = PanelButton(buttons, "TravelToButton", UiText.Translate("mainmenu_galaxy_panel_travel"), Color.FromHex("#5CE07A"), null);
        var repair = PanelButton(buttons, "LockedRepairButton", "<sprite=7> " + UiText.Translate("mainmenu_galaxy_panel_repairlocked"), Color.FromHex("#FFB347"), null);
        UiNode locked = null!;
        // A plain panel with a caption and no Button component, so it has no click of its own.
        buttons.Add("LockedButton", l => locked = l.Fill().Panel(new Color(0.12f, 0.13f, 0.18f, 0.95f), 14, new Color(1f, 1f, 1f, 0.15f), 1.5f)
            .Caption(UiText.Translate("mainmenu_galaxy_panel_locked"), 20, theme.TextDim, bold: true));

        // Each panel needs its own graph because the callbacks capture this panel's group and
        // rect. The view's bool drives it: true leads through In to Shown, false through Out to
        // Hidden.
        var graph = new AnimatorGraph("PlanetPanel").AddBool(GalaxyMissionView.InBoolProp);
        var rect = panel.Rect;
        // Raycasts are switched off along with the alpha, since an invisible panel that still
        // blocked them would take clicks meant for the one shown in the same place.
        graph.AddState("Hidden").OnEnter(_ => { group.Alpha = 0f; group.BlocksRaycasts = false; });
        // The slide starts 40 below the resting place: y is -30 at k = 0, -10 at k = 0.5 and 10 at
        // k = 1. That end value must match the offset in the panel's At call and in Shown.
        graph.AddState("In", 0.22f).OnEnter(_ => group.BlocksRaycasts = true).AnimateAlpha(0f, 1f, (_, a) => group.Alpha = a, Ease.OutQuad)
            .Animate(Ease.OutCubic, (_, k) => rect.AnchoredPosition = new Vector2(0f, 10f - 40f * (1f - k)));
        graph.AddState("Shown", 1f, loop: true).OnEnter(_ => { group.Alpha = 1f; rect.AnchoredPosition = new Vector2(0f, 10f); });
        // Clicks stop as soon as the fade begins. Only the alpha changes here; the position is
        // left for the next In to reset.
        graph.AddState("Out", 0.18f).OnEnter(_ => group.BlocksRaycasts = false).AnimateAlpha(1f, 0f, (_, a) => group.Alpha = a, Ease.InQuad);
        graph.DefaultState = "Hidden";
        graph.AddTransition("Hidden", "In").WhenTrue(GalaxyMissionView.InBoolProp);
        graph.AddTransition("In", "Shown").AfterExitTime();
        graph.AddTransition("In", "Out").WhenFalse(GalaxyMissionView.InBoolProp);
        graph.AddTransition("Shown", "Out").WhenFalse(GalaxyMissionView.InBoolProp);
        graph.AddTransition("Out", "Hidden").AfterExitTime();
        // Lets a panel that is wanted again during its fade go straight back to In without passing
        // through Hidden.
        graph.AddTransition("Out", "In").WhenTrue(GalaxyMissionView.InBoolProp);
        var animator = panel.Object.Add<Animator>(a => a.Graph = graph);

        view.LevelText = level;
        view.DescriptionText = description;
        view.FactionName = factionName;
        view.PlanetName = planetName;
        view.NoBoostsText = noBoosts;
        view.ValueGameObjects = pips;
        view.BoostElements = rows;
        view.FactionLevelTooLow = tooLow.Object;
        view.NoVisitTextFactionLevel = noLevel;
        view.NoVisitTextAdjacentPlanet = noAdjacent;
        view.LockedButton = locked.Object;
        view.WeaponBoostObject = weaponBlock.Object;
        view.WeaponBoostText = weaponText;
        view.MissionsButton = missions;
        // The mission lesson points at the shown panel's button: it opens the mission screen.
        missions.Owner.TutorialId(Drom.Config.ID.Tutorial.NavButtonMission);
        view.TravelToButton = travel;
        // BuildPanel runs once per faction, so this id, like the one above, ends up on a button in
        // each of the four panels.
        travel.Owner.TutorialId(Drom.Config.ID.Tutorial.GalaxyTravelButton);
        view.LockedButtonIsBeingRepaired = repair;
        view.Animator = animator;
        view.Background = background;
        view.Header = header;
        view.Icon = icon;
        view.Class = classBadge;
        view.LevelBadge = badge.Object;
        // These two lists group the graphics by faction colour. The icon is in neither, so it
        // keeps its own colours.
        view.PrimaryColorGraphics = [header, factionName, classBadge];
        view.SecondaryColorGraphics = [background, iconBack];
        return view;
    }

    /// <summary>
    /// The button fills its parent, so its size is set by the node passed in. A null onClick leaves
    /// the click to be wired by whoever receives the returned Button.
    /// </summary>
    private static Button PanelButton(UiNode parent, string name, string text, Color color, Action? onClick)
    {
        var node = parent.Button(name, text, onClick, color.WithAlpha(0.95f), color * 0.55f, 22).Fill();
        node.Object.AddComponent<ButtonAudio>();
        return node.Get<Button>();
    }
}

/// <summary>The mission screen: the current planet's faction and name, the reroll button and the list of mission cards.</summary>
internal static class MissionScreen
{
    /// <param name="overlayRoot">The canvas root the help overlay covers (the whole screen, as the hangar's does).</param>
    public static (MissionListDisplay List, ScrollRect Scroll) Build(UiNode screen, UiNode overlayRoot)
    {
        var theme = UiTheme.Default;
        var header = screen.Add("PlanetHeader").Top(56, 20, 20, 80);
        var icon = header.Add("FactionIcon").At(UiAnchor.Left, 4, 0, 44, 44).Image(Color.White, 0, false).Get<Image>();
        icon.PreserveAspect = true;
        // The right inset of 230 keeps the name clear of the reroll button (176 wide, 4 from the
        // edge) and the info button placed at -188.
        var planet = header.Add("PlanetName").Fill(58, 0, 230, 0).Text("", 24, Color.FromHex("#F2F8FF"), TextAlignment.Left, bold: true, wrap: false).Get<Label>();
        var reroll = header.Add("RerollButton").At(UiAnchor.Right, -4, 0, 176, 44);
        reroll.Gradient(Color.FromHex("#7FE3FF").WithAlpha(0.9f), Color.FromHex("#1466A8")).Get<Image>().CornerRadius = 14;
        reroll.Caption("<sprite=1> " + UiText.Translate("mainmenu_mission_reroll"), 17, theme.Text, bold: true);
        // Uses the image made by the Gradient call above, so that call has to come first.
        reroll.Object.Add<Button>(b => b.TargetGraphic = reroll.Get<Image>());
        reroll.Object.AddComponent<Drom.UI.Buttons.RerollMissionsButton>();
        reroll.Object.AddComponent<ButtonAudio>();

        UiNode content = null!;
        var scroll = screen.ScrollView("MissionList", c => content = c, spacing: 10, padding: new RectOffset(4, 4, 4, 4));
        // The header spans 80 to 136 from the top, so a list starting at 146 leaves a gap of 10.
        // Change both together.
        scroll.Fill(16, 146, 16, 16);
        scroll.Get<Image>().Color = theme.Inset.WithAlpha(0.35f);
        var list = scroll.Object.Add<MissionListDisplay>(l =>
        {
            l.FactionIcon = icon;
            l.PlanetName = planet;
            // Mission cards go under the scroll view's content node, captured by the ScrollView
            // callback above, and not under the scroll node itself.
            l.Hook = content.Object;
            l.MissionDisplayPrefab = GalaxyPopupTemplates.MissionCard;
        });
        scroll.Object.AddComponent<MissionRerollAnimation>().Dependency = list;
        // Each page ties a rect to a text key and a text side. The overlay is built after these
        // three nodes exist and before the info button that receives it.
        var help = HangarHelp.Overlay(overlayRoot, Drom.Config.ID.Tutorial.InfoDisplayMissions,
            (header.Rect, "info_display_missions_page1", TextOrientation.Bottom),
            (scroll.Rect, "info_display_missions_page2", TextOrientation.Top),
            (reroll.Rect, "info_display_missions_page3", TextOrientation.Bottom));
        // The tutorial's help keys are on the mission details popup's help: its START opens that popup over this one.
        GalaxyPopupTemplates.InfoButton(header, Drom.Config.ID.Tutorial.InfoDisplayButtonMissions, UiAnchor.Right, -188, 0)
            .Add<Drom.UI.Info.MissionListDisplayInfoButton>(b => { b.MissionListDisplay = list; b.InfoOverlay = help; });
        return (list, scroll.Get<ScrollRect>());
    }
}
