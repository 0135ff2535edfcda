using Drom.Backend;
using Drom.Config;
using Drom.Content;
using Drom.Debugging;
using Drom.Galaxy;
using Drom.Localization;
using Drom.Main;
using Drom.SaveLoad;
using Drom.Services;
using Drom.Timing;
using Drom.Tutorial;
using Drom.UI;
using Drom.UI.Loading;
using Tarvex.Backend;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.Audio;
using Zephrane.Engine.Text;
using Zephrane.Engine.Tweening;
using Zephrane.Engine.UI;

namespace Drom.Scenes;

/// <summary>
/// "Setup": the persistent services (they keep themselves across loads as they wake), the start-up loader
/// with its loading screen, and the step that leaves for the menu once loading is done.
/// </summary>
internal static class SetupScene
{
    public const string Name = "Setup";

    public static void Build(Scene scene)
    {
        // The game's sound events are audio data of the player; rendered off the main thread while loading runs.
        var audio = AudioEventPlayer.Current;
        if (!audio.IsRegistered(MusicManager.MenuMusic))
        {
            DefaultSoundBank.RegisterAll(audio);
            audio.PrepareAllAsync().Forget();
        }

        var services = scene.CreateObject("Services");
        services.AddComponent<DebugManager>();
        services.AddComponent<SceneTransitionManager>();
        services.AddComponent<MusicManager>();
        services.Add<AssetManager>(a => a.Content = DefaultAssetContent.Build());
        services.AddComponent<Vellmar.Serialization.JsonSerializer>();
        services.AddComponent<Vellmar.Serialization.Encrypt.RfcEncryption>();
        services.Add<ConfigManager>(c =>
        {
            c.loadMode = ConfigManager.LoadMode.LocalJSON;
            c.localConfigFile = PackagedConfigDocument.Name;
            c.tarvexConfig = DeploymentSettings.Current.Tarvex;
        });
        services.AddComponent<SaveDataRepository>();
        services.AddComponent<SaveLoadManager>();
        services.AddComponent<DromBackend>();
        services.AddComponent<TarvexBackend>();
        services.AddComponent<TarvexBackendAsync>();
        services.Add<Localizer>(l => l.fallbackLanguage = "en");
        services.AddComponent<TimeManager>();
        services.AddComponent<SaveViewModelManager>();
        services.AddComponent<WebGLSaveLoadManager>();
        services.AddComponent<Drom.Settings.SettingsManager>();
        services.AddComponent<AssetsGameLoader>();
        services.AddComponent<MissionsManager>();
        services.AddComponent<ConsumablesManager>();
        services.AddComponent<Drom.UI.NotificationManager>();
        services.AddComponent<Drom.Rewards.RewardManager>();
        TutorialOverlayBuilder.Create(scene);
        services.Add<TutorialManager>(t => t.DebugStep = DeveloperOptions.TutorialStep);
        var shopTimer = SceneObject.Create("ShopRefreshTimer", services).AddComponent<Drom.Timing.EventTimer>();
        services.Add<Drom.Shop.ShopManager>(m => m.RefreshEventTimer = shopTimer);
        services.Add<Drom.Ads.AdManager>(a => a.TarvexConfig = DeploymentSettings.Current.Tarvex);
        services.AddComponent<Drom.Social.SocialManager>();
        services.Add<Drom.Attribution.AttributionManager>(a => a.TarvexConfig = DeploymentSettings.Current.Tarvex);
        services.AddComponent<MobileStartup>();
        // Kept with the services, so a pause in any scene schedules the device's reminders.
        services.AddComponent<Notifications>();
        services.AddComponent<ReminderNotifications>();
        services.AddComponent<ShipRepairedNotifications>();
        services.AddComponent<ShopRefillNotification>();
        DeveloperOverlays.Build(scene, services);

        CollectAnimationPrefab.Create(scene);
        BuildConnectionGuard(scene);

        var loaderObject = scene.CreateObject("GameLoader");
        var loader = loaderObject.AddComponent<GameLoader>();
        loaderObject.Add<LoadSceneOnStart>(l =>
        {
            l.GameLoader = loader;
            l.DefaultParameters = new LoadSceneOnStartTemplate { IsWaiting = true, WaitTime = 0.5f, SceneName = MenuScene.Name };
        });

        BuildLoadingScreen(scene, loader);
        BuildErrorPopups(scene, loader);
    }

    /// <summary>The connectivity guard and the configuration update overlay, on a canvas that outlives scene loads.</summary>
    private static void BuildConnectionGuard(Scene scene)
    {
        var theme = UiTheme.Default;
        var canvas = UiNode.ScreenCanvas(scene, "ConnectionCanvas", sortOrder: 960);
        canvas.Object.Add<InternetConnectionManager>(m => m.PopupHook = canvas.Object);

        UiNode overlay = null!;
        Label loadText = null!, versions = null!;
        canvas.Add("ConfigLoading", o => overlay = o.Fill().Gradient(Color.FromHex("#03061A").WithAlpha(0.94f), Color.FromHex("#1B1450").WithAlpha(0.94f)).Group(0f, true, false)
            .Add("Spinner", sp => sp.At(UiAnchor.Center, 0, 40, 96, 96).Circle(theme.Inset, 2f, theme.PanelOutline)
                .Add("Arc", a => a.Fill(8, 8, 8, 8).Circle(theme.Accent).Filled(FillMethod.Radial360, 0.28f, 2).Component<Spin>())
                .Add("Hole", h => h.Fill(16, 16, 16, 16).Circle(Color.FromHex("#0A1226"))))
            .Add("Text", t => { t.At(UiAnchor.Center, 0, -50, 460, 36).Text("", 22, theme.Text); loadText = t.Get<Label>(); })
            .Add("Version", t => { t.At(UiAnchor.BottomRight, -110, 30, 200, 24).Text("", 14, theme.TextDim, TextAlignment.Right); versions = t.Get<Label>(); }));
        var popupHook = canvas.Add("PopupHook").Fill().Object;
        canvas.Object.Add<ConfigLoadingScreen>(c =>
        {
            c.PopupHook = popupHook;
            c.ShowCanvasGroup = overlay.Get<CanvasGroup>();
            c.LoadConfigText = loadText;
            c.GameVersionText = versions;
        });
    }

    private static void BuildErrorPopups(Scene scene, GameLoader loader)
    {
        var canvas = UiNode.ScreenCanvas(scene, "StartupErrorCanvas", sortOrder: 950);
        loader.GameLoadErrorPopup = PopupTemplates.GameLoadErrorPopup.Instantiate(canvas.Object).GetComponent<GameLoadErrorPopup>();
        loader.NoValidConfigErrorPopup = PopupTemplates.NoValidConfigErrorPopup.Instantiate(canvas.Object).GetComponent<NoValidConfigErrorPopup>();
    }

    private static void BuildLoadingScreen(Scene scene, GameLoader loader)
    {
        var theme = UiTheme.Default;
        var ui = UiNode.ScreenCanvas(scene, "StartupCanvas", sortOrder: 900);
        UiNode screen = null!;
        ui.Add("Screen", s => screen = s.Fill().Gradient(Color.FromHex("#03061A"), Color.FromHex("#1B1450")).Group(1f));
        var group = screen.Get<CanvasGroup>();

        Slider slider = null!;
        Label message = null!, userId = null!, version = null!;
        screen.Add("Title", t => t.At(UiAnchor.Top, 0, -250, 500, 90).Text("ZEPHRANE", 64, Color.FromHex("#EAF6FF"), bold: true))
            .Add("Subtitle", t => t.At(UiAnchor.Top, 0, -320, 500, 36).Text(UiText.Translate("game_tagline"), 20, theme.TextDim))
            .Add("Progress", p => p.At(UiAnchor.Bottom, 0, 200, 440, 40).With(n =>
            {
                slider = n.Slider("Bar", 0f, 1f, 0f).Fill().Get<Slider>();
                slider.Interactable = false;
                slider.Owner.Find("HandleArea")!.SetActive(false);
            }))
            .Add("Message", t => { t.At(UiAnchor.Bottom, 0, 160, 460, 30).Text("", 18, theme.Text); message = t.Get<Label>(); })
            .Add("UserId", t => { t.At(UiAnchor.BottomLeft, 110, 30, 200, 24).Text("ID: -", 14, theme.TextDim, TextAlignment.Left); userId = t.Get<Label>(); })
            .Add("Version", t => { t.At(UiAnchor.BottomRight, -110, 30, 200, 24).Text("", 14, theme.TextDim, TextAlignment.Right); version = t.Get<Label>(); });

        var graph = new AnimatorGraph("StartupLoadingScreen").AddBool("IsShowing", true);
        graph.AddState("Shown", 1f, loop: true);
        graph.AddState("Hiding", 0.4f).AnimateAlpha(1f, 0f, (_, a) => group.Alpha = a, Ease.InQuad);
        graph.AddState("Hidden").OnEnter(_ => screen.Object.SetActive(false));
        graph.DefaultState = "Shown";
        graph.AddTransition("Shown", "Hiding").WhenFalse("IsShowing");
        graph.AddTransition("Hiding", "Hidden").AfterExitTime();

        var controller = scene.CreateObject("LoadingScreen");
        var animator = controller.Add<Animator>(a => a.Graph = graph);
        controller.Add<InitialLoadingScreenController>(c => { c.Animator = animator; c.GameLoader = loader; });
        controller.Add<GameLoadingScreen>(g =>
        {
            g.GameLoader = loader;
            g.Slider = slider;
            g.Text = message;
            g.UserIdText = userId;
            g.GameVersionText = version;
            g.TarvexConfig = DeploymentSettings.Current.Tarvex;
        });
    }
}
