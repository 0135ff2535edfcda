using System.Diagnostics;
using Drom.Backend;
using Drom.Main;
using Drom.Scenes;
using Drom.Services;
using Drom.Timing;
using Zephrane.Backend;
using Zephrane.Engine;
using Zephrane.Engine.Audio;

namespace Zephrane.Game.Tests.Startup;

/// <summary>First runs where the data folder cannot be written, so the embedded backend never started either.</summary>
public sealed class UnusableDataFolderTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("zephrane-unusable-").FullName;
    private readonly string? _dataFolder = Environment.GetEnvironmentVariable(AppPaths.DataFolderVariable);

    public UnusableDataFolderTests()
    {
        Preferences.Use(new PreferenceStore(Path.Combine(_folder, "preferences.json")));
        // No backend address: the embedded backend could not start.
        DeploymentSettings.Current = DeploymentSettings.Parse("{}");
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(AppPaths.DataFolderVariable, _dataFolder);
        DeploymentSettings.Current = DeploymentSettings.Parse("{}");
        Preferences.Reset();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private sealed class RecordingDisplay : IGameLoadErrorDisplay
    {
        public readonly List<string> Shown = new();

        public Task DisplayRetryAsync(RecoverableGameLoadException error)
        {
            Shown.Add("retry: " + error.Message);
            return Frames.Delay(1f, ignoreTimeScale: true);
        }

        public Task DisplayCriticalAsync(CriticalGameLoadException error)
        {
            Shown.Add("critical: " + error.Message);
            return Frames.Never();
        }

        public Task DisplayNoValidConfigAsync(string message)
        {
            Shown.Add("config: " + message);
            return Frames.Never();
        }
    }

    [Fact]
    public void Start_up_stops_on_a_critical_error_naming_the_folder_and_sends_nothing()
    {
        // A file where a folder of the path should be: no one, not even root, can create the data folder.
        var blocker = Path.Combine(_folder, "blocker");
        File.WriteAllText(blocker, "");
        var dataFolder = Path.Combine(blocker, "zephrane");
        Environment.SetEnvironmentVariable(AppPaths.DataFolderVariable, dataFolder);

        // The profile step waits for the translations, so they come from a standalone backend.
        var server = StartServer();
        try
        {
            var settings = DeploymentSettings.Parse("""{"tarvex":{"apiKey":"unusable-publisher-key"}}""");
            settings.UseEmbeddedBackend(server.BaseAddress, server.ExceptionLogAddress, server.PublisherAddress, server.PingAddress);
            DeploymentSettings.Current = settings;

            using var host = new HeadlessHost(GameScenes.Register);
            AudioEventPlayer.Current.UseBackend(new NullAudioBackend());
            host.LoadFirstScene(SetupScene.Name);
            var loader = SceneManager.FindFirst<GameLoader>()!;
            var display = new RecordingDisplay();
            loader.ErrorDisplay = display;

            host.RunUntilReal(() => display.Shown.Count > 0);
            host.RunFrames(120);

            var shown = Assert.Single(display.Shown);
            Assert.StartsWith("critical: The data folder '" + dataFolder + "' cannot be written: ", shown);
            Assert.False(loader.IsFinished);
            Assert.False(TimeManager.Instance!.IsSynced);
            Assert.DoesNotContain(host.LogMessages(), m => m.Contains("/user-ids", StringComparison.Ordinal) || m.Contains("/time", StringComparison.Ordinal));
        }
        finally
        {
            StopServer(server);
        }
    }

    // Started and stopped off the test thread, so the engine's frame context does not capture them.
    private static BackendServer StartServer() =>
        Task.Run(() => BackendServer.StartAsync(new BackendOptions { ApiKey = "unusable-publisher-key" })).GetAwaiter().GetResult();

    private static void StopServer(BackendServer server) => Task.Run(() => server.DisposeAsync().AsTask()).GetAwaiter().GetResult();

    [Fact]
    public async Task Without_a_backend_address_no_request_is_sent_and_the_clock_step_is_critical()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Services", scene =>
        {
            var services = scene.CreateObject("Services");
            services.AddComponent<Drom.SaveLoad.SaveLoadManager>().RawSaveData = new Drom.SaveLoad.SaveData();
            services.AddComponent<DromBackend>();
            services.AddComponent<TimeManager>();
        });
        var backend = DromBackend.Instance!;
        Assert.False(backend.HasServer);

        var (success, response) = await backend.GetTime();
        Assert.False(success);
        Assert.Equal(0, response.timestamp);
        var error = Assert.Single(host.LogMessages(LogType.Error));
        Assert.Contains("backend address is not set", error);
        Assert.DoesNotContain(host.LogMessages(), m => m.StartsWith("GET to URL: ", StringComparison.Ordinal));

        var critical = await Assert.ThrowsAsync<CriticalGameLoadException>(() => TimeManager.Instance!.SyncAsync());
        Assert.Equal(TimeManager.NoServerMessage, critical.Message);

        backend.ProductionServer = "http://127.0.0.1:9/api";
        Assert.True(backend.HasServer);
    }
}
