using Drom.Backend;
using Drom.Config;
using Drom.Localization;
using Drom.Main;
using Drom.SaveLoad;
using Drom.Timing;
using Drom.Tutorial;
using Vellmar.Serialization.Encrypt;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.SaveGame;

/// <summary>The view-model step and the web save hook over a save manager with a real file and scripted ids.</summary>
public sealed class SaveViewModelManagerTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("zephrane-bundle-").FullName;
    private readonly HeadlessHost _host = new();
    private readonly SaveLoadManager _saves;
    private readonly SaveViewModelManager _viewModels;
    private readonly WebGLSaveLoadManager _web;
    private int _nextId = 70;

    public SaveViewModelManagerTests()
    {
        SaveLoadManager saves = null!;
        SaveViewModelManager viewModels = null!;
        WebGLSaveLoadManager web = null!;
        _host.LoadScene("Services", scene =>
        {
            var services = scene.CreateObject("Services");
            services.AddComponent<Vellmar.Serialization.JsonSerializer>();
            services.AddComponent<RfcEncryption>();
            services.Add<ConfigManager>(c => c.loadMode = ConfigManager.LoadMode.FromCode);
            services.Add<Localizer>(l => l.fallbackLanguage = "en");
            services.Add<SaveDataRepository>(r => r.Folder = _folder);
            saves = services.AddComponent<SaveLoadManager>();
            services.AddComponent<TimeManager>();
            viewModels = services.AddComponent<SaveViewModelManager>();
            web = services.AddComponent<WebGLSaveLoadManager>();
        });
        (_saves, _viewModels, _web) = (saves, viewModels, web);
        _saves.UserIdRequest = () => Task.FromResult((true, new HTTPCreateUserIdResponse { id = (_nextId++).ToString() }));
        _host.RunUntilComplete(ConfigManager.Instance!.InitializeAsync());
    }

    public void Dispose()
    {
        _host.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private string SavePath => Path.Combine(_folder, "slot7.sav");

    private SaveData OnDisk() => Assert.Single(_saves.Repository.Deserialize(File.ReadAllText(SavePath)));

    [Fact]
    public void TheStepsCarryTheirMessagesAndDependenciesInOrder()
    {
        var config = ConfigManager.Instance!;
        var clock = TimeManager.Instance!;
        var steps = new (IGameLoadHandler Step, string Message, IGameLoadHandler?[] Dependencies)[]
        {
            (_saves, "Load save data", [config, Localizer.Instance]),
            (clock, "Synchronize time", [_saves]),
            (_viewModels, "Prepare gameplay", [_saves, config, clock]),
            (_web, "Initialize save management", [_viewModels]),
        };
        foreach (var (step, message, dependencies) in steps)
        {
            Assert.Equal(message, step.Message);
            Assert.Equal(dependencies, step.Dependencies!);
            Assert.False(step.IsFinished);
            Assert.Equal(0f, step.Progress);
        }

        var order = new List<IGameLoadHandler> { _web, _viewModels, clock, _saves, Localizer.Instance!, config };
        GameLoader.SortHandlersByDependencies(order);
        Assert.Equal(new IGameLoadHandler[] { Localizer.Instance!, config, _saves, clock, _viewModels, _web }, order);
    }

    [Fact]
    public void WithoutAProfileTheBuildFailsAndNoLiveSaveFollows()
    {
        var error = Assert.Throws<InvalidOperationException>(() => _host.RunUntilComplete(_viewModels.InitializeAsync()));
        Assert.Contains("profile", error.Message);
        Assert.False(_viewModels.IsViewModelCreated);
        Assert.Null(_viewModels.SaveViewModel);
    }

    [Fact]
    public void TheBundleWrapsTheLoadedProfileAndARebuildReplacesIt()
    {
        _host.RunUntilComplete(_saves.InitializeAsync());
        _host.RunUntilComplete(_viewModels.InitializeAsync());
        Assert.True(_viewModels.IsFinished);
        Assert.Equal(1f, _viewModels.Progress);
        var first = _viewModels.SaveViewModel!;
        Assert.Same(_saves.RawSaveData, first.SaveData);
        Assert.Same(_saves.RawSaveData!.NotificationsData, first.NotificationsViewModel.Data);

        // After an import the profile is a new instance; the rebuild wraps it.
        _saves.ArmImport(new SaveData { UserId = 5 });
        _host.RunUntilComplete(_saves.ImportSave());
        _host.RunUntilComplete(_viewModels.InitializeAsync());
        Assert.NotSame(first, _viewModels.SaveViewModel);
        Assert.Same(_saves.RawSaveData, _viewModels.SaveViewModel!.SaveData);
        Assert.Equal(5, _viewModels.SaveViewModel.SaveData.UserId);
        Assert.True(_viewModels.IsViewModelCreated);

        // Once built, the live profile may be saved.
        _saves.TutorialStepSource = () => TutorialStep.Completed;
        _saves.RawSaveData.CurrencySaveData.Credits = 3;
        _saves.SaveAfterTutorialCheck();
        Assert.Equal(3, OnDisk().CurrencySaveData.Credits);
    }

    [Fact]
    public void TheWebHookSavesLikeOtherAutomaticSaves()
    {
        _host.RunUntilComplete(_saves.InitializeAsync());
        _host.RunUntilComplete(_viewModels.InitializeAsync());
        _host.RunUntilComplete(_web.InitializeAsync());
        Assert.True(_web.IsFinished);
        var before = File.ReadAllText(SavePath);

        _saves.TutorialStepSource = () => TutorialStep.Mission2;
        _host.ClearLog();
        _web.TriggerSave();
        Assert.Equal(new[] { "Trigger Save", "SaveLoad | Automatic Save blocked by Tutorial" },
            _host.LogMessages(LogType.Info).Where(m => m is "Trigger Save" || m.StartsWith("SaveLoad | ", StringComparison.Ordinal)));
        Assert.Equal(before, File.ReadAllText(SavePath));

        // After an export the fresh profile is written, tutorial or not; the developer key does the same.
        _host.RunUntilComplete(_saves.PrepareForExport());
        Input.State.QueueKeyDown(WebGLSaveLoadManager.DeveloperKey);
        _host.RunFrame();
        Assert.Equal(_saves.NextImportSaveData!.UserId, OnDisk().UserId);
        Assert.NotEqual(_saves.RawSaveData!.UserId, OnDisk().UserId);
    }
}
