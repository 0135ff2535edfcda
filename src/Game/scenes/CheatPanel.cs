using Drom.Cheats;
using Drom.Mission;
using Drom.UI;
using Drom.UI.Buttons;
using Drom.UI.DebugHelper;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.Text;
using Zephrane.Engine.UI;

namespace Drom.Scenes;

/// <summary>
/// The developer cheat panel and the mission's destroy-all button, placed only with --cheats: the panel grants anything
/// and writes the save, so a player build never holds it. A developer tool, so its captions are plain English.
/// </summary>
internal static class CheatPanel
{
    public const int CanvasOrder = 4800;

    private const float RowHeight = 44f;

    /// <summary>The menu's "CHEATS" toggle and the panel it opens.</summary>
    public static CheatDisplay BuildMenu(Scene scene, Drom.Galaxy.GalaxyView? galaxy)
    {
        var theme = UiTheme.Default;
        var ui = UiNode.ScreenCanvas(scene, "CheatCanvas", sortOrder: CanvasOrder);
        var safe = ui.Add("Safe").SafeArea();
        UiNode panel = null!;
        safe.Add("CheatPanel", p => panel = p.Fill(16, 180, 16, 112).Panel(new Color(0.05f, 0.04f, 0.1f, 0.97f), 14, Color.FromHex("#FFB347"), 1.5f).Active(false));
        safe.Add("CheatToggle", t => t.At(UiAnchor.TopRight, -16, -120, 92, 34).Panel(new Color(0.3f, 0.18f, 0.02f, 0.85f), 10, Color.FromHex("#FFB347"), 1f)
            .Caption("CHEATS", 13, Color.FromHex("#FFD9A0"), bold: true)
            .With(n => n.Object.Add<Button>(b =>
            {
                b.TargetGraphic = n.Get<Image>();
                b.OnClick.AddListener(() => panel.Object.SetActive(!panel.Object.ActiveSelf));
            })));

        Label result = null!;
        panel.Add("Result", r => r.Bottom(36, 16, 16, 10).Text("", 17, Color.FromHex("#8CFFB4"), TextAlignment.Center, bold: true, wrap: false)
            .With(n => result = n.Get<Label>()));
        var display = panel.Object.AddComponent<CheatDisplay>();
        display.SuccessText = result;
        UiNode dropdownButton = null!;
        panel.ScrollView("Rows", content =>
        {
            Section(content, "Unlocks");
            Row(content, r =>
            {
                display.UnlockNextSystemsButton = Button(r, "Next system");
                display.UnlockAllShipsButton = Button(r, "All ships");
                display.UnlockAllItemsButton = Button(r, "All items");
            });
            Row(content, r =>
            {
                display.RefreshShopButton = Button(r, "Refresh shop");
                var planets = Button(r, "All planets");
                planets.Owner.Add<UnlockAllPlanetsCheat>(c => c.GalaxyView = galaxy);
            });
            Row(content, r =>
            {
                display.QuickTravelInput = r.InputField("QuickTravelInput", "Planet index", 4).LayoutSize(preferredHeight: RowHeight, flexibleWidth: 2).Get<InputField>();
                display.QuickTravelButton = Button(r, "Quick travel");
            });
            Section(content, "XP");
            Row(content, r =>
            {
                display.GetFederationPointsButton = Button(r, "Federation");
                display.GetPiratesPointsButton = Button(r, "Pirates");
                display.GetTechnocratsPointsButton = Button(r, "Technocrats");
            });
            Section(content, "Levels");
            Row(content, r => dropdownButton = r.Add("Background").LayoutSize(preferredHeight: RowHeight, flexibleWidth: 1).Panel(theme.Inset, 10, theme.Accent.WithAlpha(0.5f)));
            Row(content, r =>
            {
                display.StartTestMissionButton = Button(r, "Test");
                display.StartBoss1MissionButton = Button(r, "Boss 1");
                display.StartBoss2MissionButton = Button(r, "Boss 2");
                display.StartBoss3MissionButton = Button(r, "Boss 3");
            });
            Section(content, "Currency");
            Row(content, r =>
            {
                display.CreditsButton = Button(r, "Credits");
                display.CrystalsButton = Button(r, "Crystals");
            });
            Section(content, "VIP");
            Row(content, r =>
            {
                for (var i = 0; i < display.VipButtons.Length; i++) display.VipButtons[i] = Button(r, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            });
            Section(content, "Coupon");
            Row(content, r =>
            {
                display.CouponIdInputField = r.InputField("CouponId", "Key", 24).LayoutSize(preferredHeight: RowHeight, flexibleWidth: 2).Get<InputField>();
                display.CouponAmounInputField = r.InputField("CouponAmount", "Amount", 8).LayoutSize(preferredHeight: RowHeight, flexibleWidth: 1).Get<InputField>();
                display.CouponTestButton = Button(r, "Redeem");
            });
            Section(content, "Ads, save, achievements");
            Row(content, r =>
            {
                display.ResetAdsCounter = Button(r, "Reset ads");
                display.SaveButton = Button(r, "Save");
                display.AchievementUnlockButton = Button(r, "Achievements");
            });
        }, spacing: 6, padding: new RectOffset(10, 10, 10, 10)).Fill(10, 10, 10, 56);
        display.Dropdown = BuildBackgroundDropdown(panel, dropdownButton);
        return display;
    }

    /// <summary>The mission's destroy-all button, under the pause button.</summary>
    public static DebugHandler BuildMission(Scene scene)
    {
        var ui = UiNode.ScreenCanvas(scene, "CheatCanvas", sortOrder: CanvasOrder);
        Button button = null!;
        ui.Add("Safe").SafeArea().Add("DestroyAllShips", d => d.At(UiAnchor.TopRight, -16, -150, 92, 34).Panel(new Color(0.3f, 0.18f, 0.02f, 0.85f), 10, Color.FromHex("#FFB347"), 1f)
            .Caption("KILL ALL", 13, Color.FromHex("#FFD9A0"), bold: true)
            .With(n => button = n.Object.Add<Button>(b => b.TargetGraphic = n.Get<Image>())));
        return ui.Object.Add<DebugHandler>(h => h.DestroyAllShipsButton = button);
    }

    private static void Section(UiNode content, string title) =>
        content.Add(title, s => s.LayoutSize(preferredHeight: 24).Text(title, 15, Color.FromHex("#FFB347"), TextAlignment.Left, bold: true, wrap: false));

    private static void Row(UiNode content, Action<UiNode> build) =>
        content.Add("Row", r => r.LayoutSize(preferredHeight: RowHeight)
            .Horizontal(6, default, UiAlignment.Left, controlWidth: true, controlHeight: true, expandWidth: true).With(build));

    private static Button Button(UiNode row, string caption) =>
        row.Button(caption, caption, fontSize: 14).LayoutSize(preferredHeight: RowHeight, flexibleWidth: 1).Get<Button>();

    private static TestBackgroundDropdown BuildBackgroundDropdown(UiNode panel, UiNode button)
    {
        var theme = UiTheme.Default;
        Label caption = null!;
        button.Add("Text", t => t.Fill(12, 0, 34, 0).Text("", 16, theme.Text, TextAlignment.Left, wrap: false).With(n => caption = n.Get<Label>()));
        button.Add("Arrow", a => a.At(UiAnchor.Right, -10, 0, 20, 20).Text("\u25BC", 13, theme.Accent, wrap: false));
        button.Object.Add<Button>(b => b.TargetGraphic = button.Get<Image>());

        UiNode content = null!;
        var list = panel.ScrollView("BackgroundList", c => content = c, spacing: 4, padding: new RectOffset(6, 6, 6, 6)).Fill(40, 120, 40, 200);
        list.Get<Image>().Color = new Color(0.05f, 0.06f, 0.14f, 1f);
        list.Object.SetActive(false);
        var entry = new ObjectTemplate("BackgroundEntry", obj =>
        {
            var node = new UiNode(obj).LayoutSize(preferredHeight: 36).Panel(theme.Inset, 8);
            Label text = null!;
            node.Add("Text", t => t.Fill(12, 0, 12, 0).Text("", 15, theme.Text, TextAlignment.Left, wrap: false).With(n => text = n.Get<Label>()));
            obj.Add<Button>(b => b.TargetGraphic = node.Get<Image>());
            obj.Add<TextDropdownElement>(e => e.Text = text);
        });

        var listObject = list.Object;
        var graph = new AnimatorGraph("Dropdown").AddBool(TestBackgroundDropdown.AnimatorParameters.IsShowing);
        graph.AddState("Hidden").OnEnter(_ => listObject.SetActive(false));
        graph.AddState("Shown").OnEnter(_ => listObject.SetActive(true));
        graph.DefaultState = "Hidden";
        graph.AddTransition("Hidden", "Shown").WhenTrue(TestBackgroundDropdown.AnimatorParameters.IsShowing);
        graph.AddTransition("Shown", "Hidden").WhenFalse(TestBackgroundDropdown.AnimatorParameters.IsShowing);
        var animator = button.Object.Add<Animator>(a => { a.Graph = graph; a.UpdateMode = AnimatorUpdateMode.UnscaledTime; });
        return button.Object.Add<TestBackgroundDropdown>(d =>
        {
            d.SelectionText = caption;
            d.Content = content.Object;
            d.EntryTemplate = entry;
            d.Animator = animator;
        });
    }
}
