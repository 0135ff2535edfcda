using System.Numerics;
using Drom.Galaxy;
using Drom.Main;
using Drom.Shop;
using Drom.UI;
using Drom.UI.Inventory;
using Zephrane.Engine.Animation;
using Zephrane.Engine.Tweening;
using Zephrane.Engine;
using Zephrane.Engine.Text;
using Zephrane.Engine.UI;

namespace Drom.Scenes;

/// <summary>
/// "Menu": the hub the player returns to. One screen at a time between the header (back button) and the footer
/// tab bar, popups above everything under the popup hook; screens whose content arrives later show a titled panel.
/// </summary>
internal static class MenuScene
{
    public const string Name = "Menu";

    public static void Build(Scene scene)
    {
        var theme = UiTheme.Default;
        var map = GalaxyMapWorld.Build(scene);
        var services = scene.CreateObject("MenuServices");
        var manager = services.AddComponent<MainMenuScreenManager>();
        manager.FleetViewModel = Drom.SaveLoad.SaveViewModelManager.Instance?.SaveViewModel?.FleetViewModel;
        manager.RatingViewModel = Drom.SaveLoad.SaveViewModelManager.Instance?.SaveViewModel?.RatingViewModel;
        services.AddComponent<MenuEntryManager>();
        services.Add<ShopPurchaseListener>(l => { l.AmmoIcon = ShopArt.Ammunition; l.InsuranceIcon = ShopArt.Insurance; });
        scene.CreateObject("RefreshMissions").AddComponent<RefreshMissionsOnStart>();
        scene.CreateObject("Coupons").AddComponent<Drom.Coupons.Coupons>();

        var ui = UiNode.ScreenCanvas(scene, "MenuCanvas");
        var safe = ui.Add("Safe").SafeArea();
        UiNode area = null!;
        // Below the currency header and the back row.
        safe.Add("Screens", a => area = a.Fill(0, 172, 0, 104));
        area.Add("TransitionBackground", t => manager.TransitionBackground = t.Fill(8, 0, 8, 0).Panel(new Color(0.02f, 0.03f, 0.08f, 0.92f), 18).Active(false).Object);

        var galaxy = AddScreen(area, ID.MenuScreen.Galaxy, "menu_screen_galaxy_title", null, g => GalaxyScreens.BuildPanels(g, map.View), bigTitle: true);
        // The map is the galaxy screen's content; its title would cover the planets.
        galaxy.Owner.Find("Title")?.SetActive(false);
        HangarWarnings.Build(new UiNode(galaxy.Owner), galaxy);
        (Drom.UI.Missions.MissionListDisplay List, ScrollRect Scroll) missionList = default;
        var missions = AddScreen(area, ID.MenuScreen.Mission, "menu_screen_missions_title", null, m => missionList = MissionScreen.Build(m, ui));
        UiNode hangarPanel = null!;
        var hangar = AddScreen(area, ID.MenuScreen.Hangar, "menu_screen_hangar_title", null, h => hangarPanel = h);
        TabDisplay shopTabs = null!, profileTabs = null!;
        ShopDisplay? shopDisplay = null;
        var trader = AddScreen(area, ID.MenuScreen.Trader, "menu_screen_trader_title", null, t => shopTabs = AddTabs(t,
            (i, panel) => ShopScreen.BuildTab(i, panel, shopDisplay ??= t.Object.Add<ShopDisplay>()),
            "menu_trader_tab_offers", "menu_trader_tab_ships", "menu_trader_tab_weapons", "menu_trader_tab_modules", "menu_trader_tab_crystals", "menu_trader_tab_packs"));
        var profile = AddScreen(area, ID.MenuScreen.Profile, "menu_screen_profile_title", null, p => profileTabs = AddTabs(p, (i, panel) => ProfileScreen.BuildTab(i, panel, Drom.SaveLoad.SaveViewModelManager.Instance?.SaveViewModel),
            "menu_profile_tab_factions", "menu_profile_tab_achievements", "menu_profile_tab_vip"));
        var settings = AddScreen(area, ID.MenuScreen.Settings, "menu_screen_settings_title", null, SettingsScreen.Build);

        manager.DefaultScreen = galaxy;
        manager.Screens = [galaxy, missions, hangar, trader, profile, settings];
        manager.ShopTabDisplay = shopTabs;
        manager.ProfileTabDisplay = profileTabs;
        // The list re-sorts whenever its tab shows; the tab panel exists only once the tabs are built.
        var achievements = profileTabs.Tabs[1].TabPanel!;
        foreach (var list in achievements.Owner.GetComponentsInChildren<Drom.UI.Screens.AchievementItemListDisplay>(true)) list.TabPanel = achievements;
        foreach (var screen in manager.Screens)
        {
            foreach (var panel in screen.Owner.GetComponentsInChildren<TabPanel>(true)) panel.MenuScreen = screen;
        }

        CurrencyHeader.Build(safe);
        safe.Add("Header", h => h.Top(60, 12, 12, 106).Panel()
            .Add("Back", b => b.At(UiAnchor.Left, 40, 0, 56, 46).With(n => n.Button("BackButton", "<", null, fontSize: 28).Fill()
                .With(x => { x.Object.AddComponent<BackMenuScreenOnClick>(); x.Object.AddComponent<ButtonAudio>(); })))
            .Add("Title", t => t.Fill(90, 4, 90, 4).Text("ZEPHRANE", 28, Color.FromHex("#EAF6FF"), bold: true, wrap: false)));

        UiNode footer = null!;
        safe.Add("Footer", f => (footer = f).Bottom(92, 8, 8, 8).Panel().Group(1f).Add("Row", r => r.Fill(8, 8, 8, 8).Horizontal(6, default, UiAlignment.Center, expandWidth: true)
            .With(row =>
            {
                AddFooterButton(row, "GalaxyTab", "<sprite=2>", "menu_footer_galaxy", ID.MenuScreen.Galaxy, ID.MenuScreen.Galaxy, ID.MenuScreen.Mission);
                AddFooterButton(row, "HangarTab", "<sprite=6>", "menu_footer_hangar", ID.MenuScreen.Hangar, ID.MenuScreen.Hangar);
                AddFooterButton(row, "TraderTab", "<sprite=0>", "menu_footer_trader", ID.MenuScreen.Trader, ID.MenuScreen.Trader);
                AddFooterButton(row, "ProfileTab", "<sprite=4>", "menu_footer_profile", ID.MenuScreen.Profile, ID.MenuScreen.Profile);
                AddFooterButton(row, "SettingsTab", "<sprite=5>", "menu_footer_settings", ID.MenuScreen.Settings, ID.MenuScreen.Settings);
            })));

        NotificationBadges.Add(new UiNode(footer.Object.Find("Row/TraderTab")!), 16f, NotificationBadges.Shop);
        NotificationBadges.Add(new UiNode(footer.Object.Find("Row/ProfileTab")!), 16f, NotificationBadges.Profile);
        // Ships, weapons and modules mark their own refresh seen; the achievements tab only refreshes (its check clears it).
        NotificationBadges.WireTabs(shopTabs, (1, [Drom.Config.ID.Notifications.SHOP_SHIPS], true), (2, [Drom.Config.ID.Notifications.SHOP_WEAPONS], true),
            (3, [Drom.Config.ID.Notifications.SHOP_MODULES], true));
        NotificationBadges.WireTabs(profileTabs, (0, [Drom.Config.ID.Notifications.FRACTION_LEVEL], true), (1, [Drom.Config.ID.Notifications.ACHIEVEMENT], false),
            (2, [Drom.Config.ID.Notifications.VIP_LEVEL], true));

        var footerAnimator = footer.Object.Add<Animator>(a => a.Graph = FooterGraph(footer));
        var fleetDisplay = HangarScreen.Build(new UiNode(hangar.Owner), hangarPanel, footerAnimator);
        manager.FleetDisplay = fleetDisplay;
        var fleetHelp = HangarHelp.Build(ui, hangarPanel, fleetDisplay);
        TutorialIdentifiers.PlaceMenu(footer.Object.Find("Row")!, shopTabs, fleetDisplay, fleetHelp);

        // Last child of the canvas: popups draw above the screens, the header and the footer.
        manager.PopupHook = ui.Add("PopupHook").Fill().Object;
        GalaxyScreens.BuildMissionStart(scene, services, map.View, missions, missionList.List!, missionList.Scroll!);
        if (Drom.Debugging.DeveloperOptions.Cheats) CheatPanel.BuildMenu(scene, map.View);
    }

    /// <summary>A menu screen: a titled panel filling the screen area, fading in and out with the bool "In".</summary>
    internal static MainMenuScreen AddScreen(UiNode area, string id, string titleKey, string? bodyKey, Action<UiNode>? content = null, bool bigTitle = false)
    {
        var theme = UiTheme.Default;
        var node = area.Add(id).Fill().Group(0f);
        var group = node.Get<CanvasGroup>();
        UiNode body;
        if (bigTitle)
        {
            node.Add("Title", t => t.At(UiAnchor.Top, 0, -30, 500, 70).Text(UiText.Translate(titleKey), 52, Color.FromHex("#EAF6FF"), bold: true, wrap: false));
            body = node;
        }
        else
        {
            UiNode panel = null!;
            node.Add("Panel", p => panel = p.Fill(8, 0, 8, 0).Panel());
            panel.Add("Title", t => t.Top(48, 24, 24, 18).Text(UiText.Translate(titleKey), 30, Color.FromHex("#EAF6FF"), TextAlignment.Left, bold: true, wrap: false));
            panel.Add("Rule", r => r.Top(2, 24, 24, 70).Image(theme.Accent.WithAlpha(0.45f), 1, false));
            body = panel;
            if (bodyKey is not null)
            {
                panel.Add("Body", b => b.At(UiAnchor.Center, 0, 40, 420, 120).Text(UiText.Translate(bodyKey), 20, theme.TextDim));
            }
        }
        content?.Invoke(body);

        var graph = new AnimatorGraph("MenuScreen").AddBool("In");
        var rect = node.Rect;
        // A screen on its way out (or not yet hidden at start) lets taps through to the one coming in.
        graph.AddState("Hidden").OnEnter(_ => { group.Alpha = 0f; group.BlocksRaycasts = false; });
        graph.AddState("FadeIn", 0.25f).OnEnter(_ => group.BlocksRaycasts = true).AnimateAlpha(0f, 1f, (_, a) => group.Alpha = a, Ease.OutQuad)
            .Animate(Ease.OutCubic, (_, k) => rect.AnchoredPosition = new Vector2(0f, -18f * (1f - k)));
        graph.AddState("Shown", 1f, loop: true).OnEnter(_ => { group.Alpha = 1f; rect.AnchoredPosition = Vector2.Zero; });
        graph.AddState("FadeOut", 0.25f).OnEnter(_ => group.BlocksRaycasts = false).AnimateAlpha(1f, 0f, (_, a) => group.Alpha = a, Ease.InQuad);
        graph.DefaultState = "Hidden";
        graph.AddTransition("Hidden", "FadeIn").WhenTrue("In");
        graph.AddTransition("FadeIn", "Shown").AfterExitTime();
        graph.AddTransition("FadeIn", "FadeOut").WhenFalse("In");
        graph.AddTransition("Shown", "FadeOut").WhenFalse("In");
        graph.AddTransition("FadeOut", "Hidden").AfterExitTime();
        graph.AddTransition("FadeOut", "FadeIn").WhenTrue("In");
        node.Object.Add<Animator>(a => a.Graph = graph);
        return node.Object.Add<MainMenuScreen>(s => s.Id = id);
    }

    /// <summary>A row of tab buttons over their panels; each panel shows its tab's name until its content arrives.</summary>
    internal static TabDisplay AddTabs(UiNode body, Action<int, UiNode>? content, params string[] tabKeys)
    {
        var theme = UiTheme.Default;
        var tabs = new TabConfig[tabKeys.Length];
        UiNode row = null!, panels = null!;
        body.Add("TabRow", r => row = r.Top(44, 16, 16, 84).Horizontal(4, default, UiAlignment.Center, expandWidth: true));
        body.Add("TabPanels", p => panels = p.Fill(16, 140, 16, 16).Mask());
        for (var i = 0; i < tabKeys.Length; i++)
        {
            var button = row.Add("Tab" + i).LayoutSize(preferredHeight: 44, flexibleWidth: 1).Panel(theme.Inset, 10, theme.Accent.WithAlpha(0.35f))
                .Caption(UiText.Translate(tabKeys[i]), tabKeys.Length > 4 ? 13 : 17, theme.TextDim, bold: true);
            var image = button.Get<Image>();
            var label = button.Object.GetComponentInChildren<Label>(true)!;
            button.Object.Add<Button>(b => b.TargetGraphic = image);
            var animator = button.Object.Add<Animator>(a => a.Graph = SelectedGraph(image, label, theme.Inset, theme.Accent.WithAlpha(0.28f)));
            var tabButton = button.Object.Add<TabButton>(t => t.Animator = animator);

            var panel = panels.Add("Panel" + i).Fill().Group(0f).Panel(theme.Inset.WithAlpha(0.5f), 14);
            panel.Add("Name", n => n.Top(40, 20, 20, 20).Text(UiText.Translate(tabKeys[i]), 24, theme.Text, bold: true, wrap: false));
            panel.Add("Soon", n => n.At(UiAnchor.Center, 0, 0, 380, 60).Text(UiText.Translate("menu_tab_empty"), 18, theme.TextDim));
            content?.Invoke(i, panel);
            var tabPanel = panel.Object.Add<TabPanel>(t => t.SlideOffset = new Vector2(90f, 0f));
            tabs[i] = new TabConfig { TabButton = tabButton, TabPanel = tabPanel };
        }
        return body.Object.Add<TabDisplay>(d => d.Tabs = tabs);
    }

    private static void AddFooterButton(UiNode row, string name, string icon, string textKey, string screen, params string[] activeIds)
    {
        var theme = UiTheme.Default;
        var node = row.Add(name).LayoutSize(preferredHeight: 76, flexibleWidth: 1).Panel(Color.Clear, 12, Color.Clear, 0f);
        node.Add("Icon", i => i.Top(34, 0, 0, 6).Text(icon, 26, theme.Text, wrap: false));
        node.Add("Label", l => l.Bottom(24, 0, 0, 8).Text(UiText.Translate(textKey), 14, theme.TextDim, bold: true, wrap: false));
        var image = node.Get<Image>();
        var label = node.Object.Find("Label")!.GetComponent<Label>()!;
        node.Object.Add<Button>(b => b.TargetGraphic = image);
        var animator = node.Object.Add<Animator>(a => a.Graph = SelectedGraph(image, label, Color.Clear, theme.Accent.WithAlpha(0.22f)));
        node.Object.Add<FooterButton>(f => { f.ScreenToOpen = screen; f.ActiveIds = activeIds.ToList(); f.Animator = animator; });
        node.Object.AddComponent<ButtonAudio>();
    }

    /// <summary>Slides the footer down and out while the bool "HIDEFOOTER" is true (the loadout editor needs the room).</summary>
    private static AnimatorGraph FooterGraph(UiNode footer)
    {
        var group = footer.Get<CanvasGroup>();
        var rect = footer.Rect;
        var home = rect.AnchoredPosition;
        var graph = new AnimatorGraph("MenuFooter").AddBool(FleetDisplay.HideMenuFooter);
        graph.AddState("Shown").OnEnter(_ => { group.Alpha = 1f; group.BlocksRaycasts = true; rect.AnchoredPosition = home; });
        graph.AddState("Hiding", 0.2f).OnEnter(_ => group.BlocksRaycasts = false)
            .Animate(Ease.InQuad, (_, k) => { group.Alpha = 1f - k; rect.AnchoredPosition = home - new Vector2(0f, 100f * k); });
        graph.AddState("Hidden", 1f, loop: true).OnEnter(_ => { group.Alpha = 0f; rect.AnchoredPosition = home - new Vector2(0f, 100f); });
        graph.AddState("Showing", 0.2f).OnEnter(_ => group.BlocksRaycasts = true)
            .Animate(Ease.OutQuad, (_, k) => { group.Alpha = k; rect.AnchoredPosition = home - new Vector2(0f, 100f * (1f - k)); });
        graph.DefaultState = "Shown";
        graph.AddTransition("Shown", "Hiding").WhenTrue(FleetDisplay.HideMenuFooter);
        graph.AddTransition("Hiding", "Hidden").AfterExitTime();
        graph.AddTransition("Hidden", "Showing").WhenFalse(FleetDisplay.HideMenuFooter);
        graph.AddTransition("Showing", "Shown").AfterExitTime();
        return graph;
    }

    /// <summary>Highlights a tab or footer button while the bool "IsSelected" is true.</summary>
    private static AnimatorGraph SelectedGraph(Image image, Label label, Color normal, Color selected)
    {
        var theme = UiTheme.Default;
        var graph = new AnimatorGraph("Selectable").AddBool("IsSelected");
        graph.AddState("Normal").OnEnter(_ => { image.Color = normal; image.OutlineColor = Color.Clear; label.Color = theme.TextDim; });
        graph.AddState("Selected").OnEnter(_ => { image.Color = selected; image.OutlineColor = theme.Accent.WithAlpha(0.7f); image.OutlineWidth = 1.5f; label.Color = theme.Accent; });
        graph.DefaultState = "Normal";
        graph.AddTransition("Normal", "Selected").WhenTrue("IsSelected");
        graph.AddTransition("Selected", "Normal").WhenFalse("IsSelected");
        return graph;
    }

    /// <summary>The splash's night sky and drifting stars behind the menu canvas.</summary>
    internal static void AddSpaceBackdrop(Scene scene)
    {
        var sky = scene.CreateObject("Sky");
        sky.Transform.LocalPosition = new Vector3(270f, 480f, 0f);
        sky.Add<ScreenSprite>(s => { s.Sprite = new Sprite(SplashScene.PaintSky(270, 480)); s.Size = new Vector2(540f, 960f); s.SortOrder = -100; });
        var glow = new Sprite(SplashScene.PaintGlow(64, 64));
        scene.CreateObject("Stars").Add<SplashStarfield>(f => f.Glow = glow);
    }
}
