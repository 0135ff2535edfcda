using Drom.Main;
using Drom.UI;
using Zephrane.Engine;
using Zephrane.Engine.Text;
using Zephrane.Engine.UI;

namespace Drom.Scenes;

/// <summary>
/// "ReloadImport" and "ReloadConfig": one reloader each, with a progress screen while the steps run and the start-up
/// error popups for the errors that stop a reload.
/// </summary>
internal static class ReloadScenes
{
    public const string Import = "ReloadImport";
    public const string Config = "ReloadConfig";

    public static void BuildImport(Scene scene) => Build<GameReloaderImport>(scene);

    public static void BuildConfig(Scene scene) => Build<GameReloaderConfig>(scene);

    private static void Build<T>(Scene scene) where T : GameReloader, new()
    {
        var theme = UiTheme.Default;
        var ui = UiNode.ScreenCanvas(scene, "ReloadCanvas", sortOrder: 900);
        Slider slider = null!;
        Label message = null!;
        ui.Add("Screen", s => s.Fill().Gradient(Color.FromHex("#03061A"), Color.FromHex("#1B1450"))
            .Add("Title", t => t.At(UiAnchor.Top, 0, -250, 500, 90).Text("ZEPHRANE", 64, Color.FromHex("#EAF6FF"), bold: true))
            .Add("Spinner", sp => sp.At(UiAnchor.Center, 0, 40, 96, 96).Circle(theme.Inset, 2f, theme.PanelOutline)
                .Add("Arc", a => a.Fill(8, 8, 8, 8).Circle(theme.Accent).Filled(FillMethod.Radial360, 0.28f, 2).Component<Spin>())
                .Add("Hole", h => h.Fill(16, 16, 16, 16).Circle(Color.FromHex("#0A1226"))))
            .Add("Progress", p => p.At(UiAnchor.Bottom, 0, 200, 440, 40).With(n =>
            {
                slider = n.Slider("Bar", 0f, 1f, 0f).Fill().Get<Slider>();
                slider.Interactable = false;
                slider.Owner.Find("HandleArea")!.SetActive(false);
            }))
            .Add("Message", t => { t.At(UiAnchor.Bottom, 0, 160, 460, 30).Text("", 18, theme.Text); message = t.Get<Label>(); }));

        var popups = UiNode.ScreenCanvas(scene, "ReloadErrorCanvas", sortOrder: 950);
        var loadError = PopupTemplates.GameLoadErrorPopup.Instantiate(popups.Object).GetComponent<GameLoadErrorPopup>();
        var noConfig = PopupTemplates.NoValidConfigErrorPopup.Instantiate(popups.Object).GetComponent<NoValidConfigErrorPopup>();

        var reloader = scene.CreateObject("GameReloader").Add<T>(r =>
        {
            r.GameLoadErrorPopup = loadError;
            r.NoValidConfigErrorPopup = noConfig;
        });
        scene.CreateObject("ReloadProgress").Add<ReloadProgressView>(v => { v.Reloader = reloader; v.Slider = slider; v.Text = message; });
    }
}

/// <summary>Shows a reloader's progress and message.</summary>
internal sealed class ReloadProgressView : Behaviour
{
    public GameReloader? Reloader { get; set; }
    public Slider? Slider { get; set; }
    public Label? Text { get; set; }

    protected override void OnLateUpdate()
    {
        if (Reloader is null) return;
        if (Slider is not null) Slider.Value = Reloader.Progress;
        if (Text is not null) Text.Text = Reloader.CurrentMessage ?? string.Empty;
    }
}
