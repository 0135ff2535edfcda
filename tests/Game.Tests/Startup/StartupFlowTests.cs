using System.Diagnostics;
using Drom.Main;
using Drom.Scenes;
using Drom.Services;
using Zephrane.Backend;
using Zephrane.Engine;
using Zephrane.Engine.Audio;

namespace Zephrane.Game.Tests.Startup;

/// <summary>The real start-up path, headless: Splash, Setup with its loader and services, then the menu through its loading scene.</summary>
public sealed class StartupFlowTests : IDisposable
{
    private readonly BackendServer _server;
    private readonly string _folder = Directory.CreateTempSubdirectory("zephrane-startup-").FullName;

    public StartupFlowTests()
    {
        // Tasks that earlier tests left faulted and unobserved are reported when finalised; get that done before
        // the debug settings route such reports to the log (and the error overlay stops game time for them).
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Preferences.Use(new PreferenceStore(Path.Combine(_folder, "preferences.json")));
        // Started off the test thread so the engine's frame context does not capture the server's start-up.
        _server = Task.Run(() => BackendServer.StartAsync(new BackendOptions { ApiKey = "startup-publisher-key" })).GetAwaiter().GetResult();
        var settings = DeploymentSettings.Parse("""{"tarvex":{"apiKey":"startup-publisher-key"}}""");
        settings.UseEmbeddedBackend(_server.BaseAddress, _server.ExceptionLogAddress, _server.PublisherAddress, _server.PingAddress);
        DeploymentSettings.Current = settings;
        // A new profile would start in the tutorial's first mission; this flow is the one to the menu.
        Drom.Debugging.DeveloperOptions.TutorialStep = Drom.Tutorial.TutorialStep.Completed;
    }

    public void Dispose()
    {
        Task.Run(() => _server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        DeploymentSettings.Current = DeploymentSettings.Parse("{}");
        Drom.Debugging.DeveloperOptions.TutorialStep = null;
        Preferences.Reset();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>Runs frames on real time (the clock step talks to the local service) until the condition holds.</summary>
    private static void RunUntil(HeadlessHost host, Func<bool> condition)
    {
        if (!host.RunUntilReal(condition)) throw new TimeoutException("Start-up did not get there in time.");
    }

    [Fact]
    public void Splash_leads_through_the_loader_to_the_menu()
    {
        using var host = new HeadlessHost(GameScenes.Register);
        var audio = new NullAudioBackend();
        AudioEventPlayer.Current.UseBackend(audio);
        var scenes = new List<string>();
        SceneManager.SceneLoaded += (s, _) => scenes.Add("+" + s.Name);
        SceneManager.SceneUnloaded += s => scenes.Add("-" + s.Name);
        var completed = new List<string>();

        host.LoadFirstScene(GameScenes.First);
        // The intro plays for a few seconds; tapping would skip it.
        RunUntil(host, () => SceneManager.GetSceneByName("Setup") is not null);
        Assert.Null(SceneManager.GetSceneByName("Splash"));

        var transitions = SceneTransitionManager.Instance!;
        transitions.OnSceneTransitionCompleted += completed.Add;
        var loader = SceneManager.FindFirst<GameLoader>()!;
        RunUntil(host, () => completed.Count > 0);

        Assert.Equal(new[] { "Menu" }, completed);
        Assert.True(loader == null, "the loader lives and dies with Setup");
        Assert.Equal("Menu", SceneManager.ActiveScene.Name);
        Assert.Equal(new[] { "Menu" }, Enumerable.Range(0, SceneManager.SceneCount).Select(i => SceneManager.GetSceneAt(i).Name));
        Assert.Equal(new[] { "+Splash", "-Splash", "+Setup", "+MenuLoadingScene", "-Setup", "+Menu", "-MenuLoadingScene" }, scenes);

        var steps = host.LogMessages(LogType.Info).Where(m => m.StartsWith("Initializing IGameLoader: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[]
        {
            "Initializing IGameLoader: ConfigManager",
            "Initializing IGameLoader: Localizer",
            "Initializing IGameLoader: SaveLoadManager",
            "Initializing IGameLoader: TimeManager",
            "Initializing IGameLoader: SaveViewModelManager",
            "Initializing IGameLoader: WebGLSaveLoadManager",
            "Initializing IGameLoader: SettingsManager",
            "Initializing IGameLoader: AssetsGameLoader",
            "Initializing IGameLoader: MissionsManager",
            "Initializing IGameLoader: NotificationManager",
            "Initializing IGameLoader: TutorialManager",
            "Initializing IGameLoader: ShopManager",
            "Initializing IGameLoader: AdManager",
            "Initializing IGameLoader: SocialManager",
            "Initializing IGameLoader: AttributionManager",
        }, steps);
        Assert.DoesNotContain(host.LogEntries, e => e.Type is LogType.Error or LogType.Exception);

        // The services survived the unload of Setup, the clock is synchronised and the menu music plays.
        Assert.NotNull(Drom.Timing.TimeManager.Instance);
        Assert.Equal(MusicManager.MenuMusic, MusicManager.Instance!.CurrentAudioEmitter!.EventId);
        Assert.False(transitions.IsLoadingTaskPending);
    }
}
