using System.Diagnostics;
using Drom.Config;
using Drom.SaveLoad;
using Newtonsoft.Json.Linq;
using Vellmar.Serialization.Encrypt;
using Zephrane.Backend;
using Zephrane.Engine;
using Zephrane.Game.Tests.Services;

namespace Zephrane.Game.Tests.Config;

/// <summary>The check for a newer configuration when the app comes back, against the local publisher service.</summary>
public sealed class ConfigUpdateCheckTests : IDisposable
{
    private readonly ServiceBed _bed = new();
    private readonly string _saves = Directory.CreateTempSubdirectory("zephrane-update-").FullName;
    private readonly RecordingOverlay _overlay = new();
    private readonly ConfigManager _manager;
    private int _reloads;

    public ConfigUpdateCheckTests()
    {
        AppInfo.Version = "1.0.3";
        Publish("1.0.3", 3);
        var owner = _bed.PublisherAsync.Owner;
        owner.AddComponent<Vellmar.Serialization.JsonSerializer>();
        owner.AddComponent<RfcEncryption>();
        owner.Add<SaveDataRepository>(r => r.Folder = _saves);
        _manager = owner.Add<ConfigManager>(m => m.loadMode = ConfigManager.LoadMode.RemoteJSON);
        _manager.ConfigLoadingScreen = _overlay;
        _manager.ReloadRequest = () => _reloads++;
        _bed.Await(_manager.InitializeAsync());
    }

    public void Dispose()
    {
        AppInfo.Version = string.Empty;
        _bed.Dispose();
        try { Directory.Delete(_saves, recursive: true); } catch (IOException) { }
    }

    private void Publish(string version, int documentPatch)
    {
        var document = JObject.Parse(File.ReadAllText(ConfigManager.PackagedPath(PackagedConfigDocument.Name)));
        document["gameVersion"]!["patch"] = documentPatch;
        _bed.WriteContent("config/" + version + ".json", document.ToString());
    }

    private void LoadProfile() => _bed.Await(_bed.Saves.InitializeAsync());

    /// <summary>Pauses at the given global time and resumes the given seconds later, then lets the check run.</summary>
    private void AwayFor(double seconds)
    {
        var checks = Checks;
        var ends = _overlay.Calls.Count(c => c == "end");
        _bed.Clock.GlobalTime = 100_000;
        _bed.Host.Engine.SetPaused(true);
        _bed.Clock.GlobalTime += seconds;
        _bed.Host.Engine.SetPaused(false);
        // The check starts five frames after the resume or not at all; once started it ends with the service's
        // reply, which is waited for on the wall clock rather than for a fixed time.
        _bed.Host.RunFrames(10);
        // A check held at the connection wait ends when the test lets it go.
        if (Checks > checks && _overlay.Connected is not { Task.IsCompleted: false })
            Assert.True(_bed.Host.RunUntilReal(() => _overlay.Calls.Count(c => c == "end") > ends), "the check did not end");
    }

    private void RunUntil(Func<bool> condition, double seconds) => _bed.Host.RunUntilReal(condition, TimeSpan.FromSeconds(seconds));

    private int Checks => _bed.Lines().Count(l => l == "Check for Update");

    [Theory]
    [InlineData(299, false)]
    [InlineData(300, false)]
    [InlineData(301, true)]
    public void OnlyAnAbsenceLongerThanTheThresholdChecks(double seconds, bool checks)
    {
        LoadProfile();
        AwayFor(seconds);
        Assert.Equal(checks ? 1 : 0, Checks);
        Assert.Equal(checks ? new[] { "start", "end" } : [], _overlay.Calls);
        Assert.Equal(0, _reloads);
        Assert.Contains("Cancelled", _bed.Lines());
    }

    [Fact]
    public void BeforeTheProfileIsLoadedEveryResumeCountsAsLongAway()
    {
        Assert.False(_bed.Saves.IsRepositoryLoadFinsihed);
        _bed.Host.Engine.SetPaused(true);
        _bed.Host.Engine.SetPaused(false);
        RunUntil(() => _overlay.Calls.Count == 2, 10);
        Assert.Equal(1, Checks);
        Assert.Equal(0.0, _manager.pauseTimeStamp);
    }

    [Fact]
    public void ANewerPatchOrNoUsableVersionReloadsTheConfiguration()
    {
        LoadProfile();
        Publish("1.0.4", 4);
        AwayFor(301);
        RunUntil(() => _reloads > 0, 10);
        Assert.Equal(1, _reloads);

        // The bed's own 1.0.0 document goes too: nothing is left for 1.0.
        _bed.DeleteContent("config/1.0.0.json");
        _bed.DeleteContent("config/1.0.3.json");
        _bed.DeleteContent("config/1.0.4.json");
        Publish("1.1.0", 0);
        AwayFor(301);
        RunUntil(() => _reloads > 1, 10);
        Assert.Equal(2, _reloads);
        Assert.Equal(new[] { "start", "end", "start", "end" }, _overlay.Calls);
    }

    [Theory]
    [InlineData(ConfigManager.LoadMode.FromCode)]
    [InlineData(ConfigManager.LoadMode.LocalJSON)]
    public void ABuiltInOrPackagedTreeIsCheckedAgainstTheServiceToo(ConfigManager.LoadMode mode)
    {
        var local = _bed.PublisherAsync.Owner.Add<ConfigManager>(m =>
        {
            m.loadMode = mode;
            m.localConfigFile = PackagedConfigDocument.Name;
        });
        var overlay = new RecordingOverlay();
        local.ConfigLoadingScreen = overlay;
        local.ReloadRequest = () => _reloads++;
        _bed.Await(local.InitializeAsync());
        var patch = local.ConfigData.GameVersion.Patch;

        // Nothing newer than the tree's patch on offer (1.0.0 is left): no reload, yet the service was asked.
        _bed.DeleteContent("config/1.0.3.json");
        _bed.Await(local.CheckForUpdate(CancellationToken.None));
        Assert.Equal(new[] { "start", "end" }, overlay.Calls);
        Assert.Equal(0, _reloads);

        // A newer patch on the service: the same built-in or packaged tree is loaded again.
        Publish("1.0." + (patch + 1), patch + 1);
        _bed.Await(local.CheckForUpdate(CancellationToken.None));
        Assert.Equal(2, Checks);
        Assert.Equal(1, _reloads);
    }

    [Fact]
    public void PausingDuringTheConnectionWaitHidesTheOverlayAndEndsTheCheck()
    {
        LoadProfile();
        _overlay.Connected = new TaskCompletionSource();
        Publish("1.0.9", 9);
        AwayFor(301);
        RunUntil(() => _overlay.Calls.Count == 1, 10);
        Assert.Equal(new[] { "start" }, _overlay.Calls);

        _bed.Host.Engine.SetPaused(true);
        Assert.Equal(new[] { "start", "end" }, _overlay.Calls);
        _overlay.Connected.SetResult();
        RunUntil(() => false, 0.5);
        Assert.Equal(0, _reloads);
        Assert.DoesNotContain(_bed.Host.LogEntries, e => e.Type == LogType.Exception);
    }

    [Fact]
    public void AFailedVersionQueryStillHidesTheOverlayAndReloadsNothing()
    {
        LoadProfile();
        _bed.Server.Faults.Set(BackendFaultMode.Http500, BackendServer.PublisherPath);
        AwayFor(301);
        RunUntil(() => _overlay.Calls.Count == 2, 10);
        Assert.Equal(new[] { "start", "end" }, _overlay.Calls);
        RunUntil(() => false, 0.2);
        Assert.Equal(0, _reloads);
        Assert.Contains(_bed.Host.LogEntries, e => e.Type == LogType.Exception && e.Message.Contains("Could not load config version list", StringComparison.Ordinal));
    }

    private sealed class RecordingOverlay : IConfigUpdateOverlay
    {
        public List<string> Calls { get; } = new();

        public TaskCompletionSource? Connected { get; set; }

        public void OnStartCheckForUpdate() => Calls.Add("start");

        public void OnEndCheckForUpdate() => Calls.Add("end");

        public Task AwaitAssureInternetConnectionPopup(CancellationToken token) =>
            Connected is null ? Task.CompletedTask : Connected.Task.WaitAsync(token);
    }
}
