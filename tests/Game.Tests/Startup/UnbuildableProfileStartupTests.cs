using Drom.Config;
using Drom.Main;
using Drom.SaveLoad;
using Drom.Scenes;
using Drom.Services;
using Drom.UI;
using Vellmar.Serialization.Encrypt;
using Zephrane.Backend;
using Zephrane.Engine;
using Zephrane.Engine.Audio;
using Zephrane.Engine.UI;

namespace Zephrane.Game.Tests.Startup;

/// <summary>The real start-up over a profile no view model can be built over, and quit while it runs.</summary>
public sealed class UnbuildableProfileStartupTests : IDisposable
{
    private readonly BackendServer _server;
    private readonly string _folder = Directory.CreateTempSubdirectory("zephrane-unbuildable-").FullName;
    private readonly string? _dataFolder = Environment.GetEnvironmentVariable(AppPaths.DataFolderVariable);

    public UnbuildableProfileStartupTests()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Environment.SetEnvironmentVariable(AppPaths.DataFolderVariable, Path.Combine(_folder, "data"));
        Preferences.Use(new PreferenceStore(Path.Combine(_folder, "preferences.json")));
        _server = Task.Run(() => BackendServer.StartAsync(new BackendOptions { ApiKey = "unbuildable-publisher-key" })).GetAwaiter().GetResult();
        var settings = DeploymentSettings.Parse("""{"tarvex":{"apiKey":"unbuildable-publisher-key"}}""");
        settings.UseEmbeddedBackend(_server.BaseAddress, _server.ExceptionLogAddress, _server.PublisherAddress, _server.PingAddress);
        DeploymentSettings.Current = settings;
        Drom.Debugging.DeveloperOptions.TutorialStep = Drom.Tutorial.TutorialStep.Completed;
    }

    public void Dispose()
    {
        Task.Run(() => _server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        Environment.SetEnvironmentVariable(AppPaths.DataFolderVariable, _dataFolder);
        DeploymentSettings.Current = DeploymentSettings.Parse("{}");
        Drom.Debugging.DeveloperOptions.TutorialStep = null;
        Preferences.Reset();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private string DataFolder => Path.Combine(_folder, "data");

    /// <summary>Writes the profile (file and backup) through the game's own repository.</summary>
    private void WriteProfile(SaveData profile)
    {
        Directory.CreateDirectory(DataFolder);
        using var host = new HeadlessHost();
        SaveDataRepository repository = null!;
        host.LoadScene("Writer", scene =>
        {
            var obj = scene.CreateObject("Writer");
            obj.AddComponent<Vellmar.Serialization.JsonSerializer>();
            obj.AddComponent<RfcEncryption>();
            repository = obj.Add<SaveDataRepository>(r => r.Folder = DataFolder);
        });
        repository.Add(profile);
        repository.Save();
        repository.Save();
    }

    private static SaveData UnbuildableProfile()
    {
        var profile = new SaveData { UserId = 4242 };
        profile.MissionsSaveData.PlanetMissions["Tiliv"] = [new MissionSaveData((MissionType)99, MissionDifficulty.EASY, MissionLength.SHORT, 5)];
        return profile;
    }

    [Fact]
    public void A_profile_no_view_model_can_be_built_over_gets_the_start_new_profile_popup_and_nothing_throws()
    {
        WriteProfile(UnbuildableProfile());
        var original = File.ReadAllBytes(Path.Combine(DataFolder, "slot7.sav"));
        using var host = new HeadlessHost(GameScenes.Register);
        AudioEventPlayer.Current.UseBackend(new NullAudioBackend());
        host.LoadFirstScene(SetupScene.Name);
        var loader = SceneManager.FindFirst<GameLoader>()!;
        var popup = loader.GameLoadErrorPopup!;

        Assert.True(host.RunUntilReal(() => popup.Popup!.IsShowing, TimeSpan.FromSeconds(60)), "no error popup");
        host.RunFrames(120);
        Assert.DoesNotContain(host.LogEntries, e => e.Type is LogType.Exception);
        Assert.Equal("START NEW PROFILE", popup.RetryButton!.Owner.GetComponentInChildren<Label>(true)!.Text);
        Assert.Contains(Directory.GetFiles(DataFolder, "slot7.sav.damaged-*"), copy => File.ReadAllBytes(copy).SequenceEqual(original));

        popup.RetryButton.OnClick.Invoke();
        Assert.True(host.RunUntilReal(() => loader.IsFinished || !loader.IsAlive(), TimeSpan.FromSeconds(60)), "start-up did not finish");
        Assert.DoesNotContain(host.LogEntries, e => e.Type is LogType.Exception);
        Assert.NotEqual(4242, SaveViewModelManager.Instance!.SaveViewModel!.SaveData.UserId);
        // The new profile runs on the synchronised clock, not on a time of its own.
        Assert.InRange(Drom.Timing.TimeManager.Instance!.GlobalTime, DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 3600, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 3600);
    }

    /// <summary>Quit while start-up runs (real time, so the steps are at different points): nothing is logged as an exception.</summary>
    [Theory]
    [InlineData(0.05)]
    [InlineData(0.3)]
    [InlineData(1.0)]
    public void Quitting_during_start_up_logs_no_exception_and_starts_no_later_step(double seconds)
    {
        using var host = new HeadlessHost(GameScenes.Register);
        AudioEventPlayer.Current.UseBackend(new NullAudioBackend());
        host.LoadFirstScene(SetupScene.Name);
        var until = DateTime.UtcNow.AddSeconds(seconds);
        host.RunUntilReal(() => DateTime.UtcNow >= until);
        host.Engine.Quit();
        var started = host.LogMessages(LogType.Info).Count(m => m.StartsWith("Initializing IGameLoader: ", StringComparison.Ordinal));
        host.Engine.Pump();
        Assert.DoesNotContain(host.LogEntries, e => e.Type is LogType.Exception);
        Assert.Equal(started, host.LogMessages(LogType.Info).Count(m => m.StartsWith("Initializing IGameLoader: ", StringComparison.Ordinal)));
    }
}
