using Drom.Main;
using Drom.Settings;
using Drom.UI;
using Drom.UI.Settings;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.Text;
using Zephrane.Engine.UI;

namespace Drom.Scenes;

/// <summary>The settings screen's content: one card per group of device settings, the profile transfer and a web link.</summary>
internal static class SettingsScreen
{
    private const float CardLeft = 20;
    private const float RowHeight = 40;

    public static void Build(UiNode panel)
    {
        var theme = UiTheme.Default;

        var sound = Card(panel, "Sound", "settings_sound", 82, 80);
        Toggle music = null!, sfx = null!;
        Row(sound, 34, row =>
        {
            music = AddToggle(row, "Music", "settings_music");
            sfx = AddToggle(row, "SoundEffects", "settings_sfx");
        });
        sound.Object.Add<VolumeSetter>(v => { v.VolumeMusicToggle = music; v.VolumeSFXToggle = sfx; });

        var graphics = Card(panel, "Graphics", "settings_quality", 170, 122);
        Toggle low = null!, high = null!;
        Row(graphics, 34, row =>
        {
            low = AddToggle(row, "Low", "settings_quality_low");
            high = AddToggle(row, "High", "settings_quality_high");
        });
        var qualityGroup = new ToggleGroup();
        qualityGroup.Register(low);
        qualityGroup.Register(high);
        graphics.Object.Add<QualitySetter>(q => { q.LowQuality = low; q.HighQuality = high; });
        Toggle planets = null!, landscapes = null!;
        Row(graphics, 76, row =>
        {
            planets = AddToggle(row, "Planets", "settings_background_planets");
            landscapes = AddToggle(row, "Landscapes", "settings_background_3d");
        });
        graphics.Object.Add<Drom.Mission.BackgroundTypeSetter>(b => { b.AllowPlanetBackgroundToggle = planets; b.Allow3DBackgroundToggle = landscapes; });

        var control = Card(panel, "ShipControl", "settings_ship_control", 300, 128);
        Toggle direct = null!, relative = null!;
        Row(control, 34, row =>
        {
            direct = AddToggle(row, "Direct", "settings_control_direct");
            relative = AddToggle(row, "Relative", "settings_control_relative");
        });
        var controlGroup = new ToggleGroup();
        controlGroup.Register(direct);
        controlGroup.Register(relative);
        control.Object.Add<ShipControlSetter>(s => { s.DirectMovement = direct; s.RelativeMovement = relative; });
        control.Add("ModeLabel", l => l.Top(RowHeight, 14, 200, 80).Text(UiText.Translate("settings_control_mode"), 19, theme.TextDim, TextAlignment.Left));
        UiNode dropdownButton = null!;
        control.Add("Mode", m => dropdownButton = m.At(UiAnchor.TopRight, -14, -80, 180, RowHeight).Panel(theme.Inset, 10, theme.Accent.WithAlpha(0.55f)));

        var services = Card(panel, "Services", "settings_services", 436, 80);
        Toggle games = null!;
        Row(services, 34, row =>
        {
            games = AddToggle(row, "GamesService", "settings_games_service");
            PopupTemplates.AddButton(row, "RedeemCode", UiText.Translate("settings_redeem_code"), primary: false)
                .LayoutSize(preferredHeight: RowHeight, flexibleWidth: 1)
                .With(n => { n.Object.AddComponent<ButtonAudio>(); n.Object.AddComponent<Drom.Coupons.CouponsButton>(); });
        });
        services.Object.Add<ServiceSetter>(s => s.GooglePlayToggle = games);

        var transfer = Card(panel, "Transfer", "settings_transfer", 524, 96);
        Button export = null!, import = null!;
        transfer.Add("Buttons", b => b.Top(50, 14, 14, 36).Horizontal(14, default, UiAlignment.Center, controlWidth: true, controlHeight: true, expandWidth: true)
            .With(row =>
            {
                export = PopupTemplates.AddButton(row, "Export", UiText.Translate("settings_export"), primary: false).With(n => n.Object.AddComponent<ButtonAudio>()).Get<Button>();
                import = PopupTemplates.AddButton(row, "Import", UiText.Translate("settings_import"), primary: false).With(n => n.Object.AddComponent<ButtonAudio>()).Get<Button>();
            }));
        transfer.Object.Add<ImportExportSettings>(s => { s.ExportButton = export; s.ImportButton = import; });

        panel.Add("Website", w => w.Top(40, 120, 120, 632).Panel(Color.Clear, 10, theme.Accent.WithAlpha(0.35f))
            .Caption(UiText.Translate("settings_privacy"), 17, theme.Accent)
            .With(n =>
            {
                n.Object.Add<Button>(b => b.TargetGraphic = n.Get<Image>());
                n.Object.AddComponent<ButtonAudio>();
                n.Object.Add<OpenBrowserButton>(o => o.LocaKey = "settings_privacy_url");
            }));

        // Last, so the open list draws over the cards below it.
        BuildControlDropdown(panel, dropdownButton);
    }

    private static void BuildControlDropdown(UiNode panel, UiNode button)
    {
        var theme = UiTheme.Default;
        Label caption = null!;
        button.Add("Text", t => t.Fill(12, 0, 34, 0).Text("", 19, theme.Text, TextAlignment.Left, wrap: false).With(n => caption = n.Get<Label>()));
        button.Add("Arrow", a => a.At(UiAnchor.Right, -10, 0, 20, 20).Text("\u25BC", 13, theme.Accent, wrap: false));
        button.Object.Add<Button>(b => b.TargetGraphic = button.Get<Image>());
        button.Object.AddComponent<ButtonAudio>();

        UiNode list = null!;
        panel.Add("ModeList", l => list = l.At(UiAnchor.TopRight, -34, -(300 + 80 + RowHeight + 4), 180, 3 * 44 + 12)
            .Panel(PopupTemplates.PanelColor, 12, theme.Accent.WithAlpha(0.6f), 1.5f).Active(false));
        UiNode content = null!;
        list.Add("Content", c => content = c.Fill(6, 6, 6, 6).Vertical(4, default, UiAlignment.TopLeft, controlWidth: true, controlHeight: true, expandWidth: true));

        var entry = new ObjectTemplate("ShipControlEntry", obj =>
        {
            var node = new UiNode(obj).LayoutSize(preferredHeight: 40).Panel(theme.Inset, 8);
            Label text = null!;
            node.Add("Text", t => t.Fill(12, 0, 12, 0).Text("", 18, theme.Text, TextAlignment.Left, wrap: false).With(n => text = n.Get<Label>()));
            obj.Add<Button>(b => b.TargetGraphic = node.Get<Image>());
            obj.AddComponent<ButtonAudio>();
            obj.Add<ShipControlDisplayElement>(e => e.Text = text);
        });

        var listObject = list.Object;
        var graph = new AnimatorGraph("Dropdown").AddBool(ShipControlDisplay.AnimatorParameters.IsShowing);
        graph.AddState("Hidden").OnEnter(_ => listObject.SetActive(false));
        graph.AddState("Shown").OnEnter(_ => listObject.SetActive(true));
        graph.DefaultState = "Hidden";
        graph.AddTransition("Hidden", "Shown").WhenTrue(ShipControlDisplay.AnimatorParameters.IsShowing);
        graph.AddTransition("Shown", "Hidden").WhenFalse(ShipControlDisplay.AnimatorParameters.IsShowing);
        var animator = button.Object.Add<Animator>(a => { a.Graph = graph; a.UpdateMode = AnimatorUpdateMode.UnscaledTime; });
        button.Object.Add<ShipControlDisplay>(d =>
        {
            d.Text = caption;
            d.Content = content.Object;
            d.EntryTemplate = entry;
            d.Animator = animator;
        });
    }

    /// <summary>A rounded inset card with a small heading, <paramref name="offset"/> below the panel's top.</summary>
    private static UiNode Card(UiNode panel, string name, string titleKey, float offset, float height)
    {
        var theme = UiTheme.Default;
        var card = panel.Add(name).Top(height, CardLeft, CardLeft, offset).Panel(theme.Inset, 12, theme.PanelOutline, 1f);
        card.Add("Heading", h => h.Top(22, 14, 14, 8).Text(UiText.Translate(titleKey), 14, theme.Accent, TextAlignment.Left, bold: true, wrap: false));
        return card;
    }

    private static void Row(UiNode card, float offset, Action<UiNode> content) =>
        card.Add("Row", r => r.Top(RowHeight, 14, 14, offset).Horizontal(12, default, UiAlignment.Left, controlWidth: true, controlHeight: true, expandWidth: true)
            .With(content));

    private static Toggle AddToggle(UiNode row, string name, string key) =>
        row.Toggle(name, UiText.Translate(key)).LayoutSize(preferredHeight: RowHeight, flexibleWidth: 1).Get<Toggle>();
}
