using System.Diagnostics;
using Drom.Backend;
using Drom.Debugging;
using Drom.Scenes;
using Drom.Services;
using Drom.Util;
using Vellmar.DebugStuff;
using Zephrane.Backend;
using Zephrane.Engine;
using Zephrane.Engine.Audio;
using Zephrane.Engine.UI;

namespace Zephrane.Game.Tests.Startup;

/// <summary>The real start-up path with the developer flags on: the FPS overlay, a forced exception, its overlay and its one report.</summary>
public sealed class DeveloperOverlayFlowTests : IDisposable
{
    private readonly BackendServer _server;
    private readonly string _folder = Directory.CreateTempSubdirectory("zephrane-devflags-").FullName;

    public DeveloperOverlayFlowTests()
    {
        // Tasks that earlier tests left faulted and unobserved are reported when finalised; get that done before
        // the debug settings route such reports to the log (and the error overlay stops game time for them).
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Preferences.Use(new PreferenceStore(Path.Combine(_folder, "preferences.json")));
        _server = Task.Run(() => BackendServer.StartAsync(new BackendOptions { EnableExceptionLogRead = true, ApiKey = "overlay-publisher-key" })).GetAwaiter().GetResult();
        var settings = DeploymentSettings.Parse("""{"tarvex":{"apiKey":"overlay-publisher-key"}}""");
        settings.UseEmbeddedBackend(_server.BaseAddress, _server.ExceptionLogAddress, _server.PublisherAddress, _server.PingAddress);
        DeploymentSettings.Current = settings;
        DeveloperOptions.ShowFps = true;
        DeveloperOptions.ThrowAfterFrames = int.MaxValue;
        // The forced exception is raised in the menu, where a new profile's tutorial would not go.
        DeveloperOptions.TutorialStep = Drom.Tutorial.TutorialStep.Completed;
    }

    public void Dispose()
    {
        DeveloperOptions.ShowFps = false;
        DeveloperOptions.ThrowAfterFrames = 0;
        DeveloperOptions.TutorialStep = null;
        Task.Run(() => _server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        DeploymentSettings.Current = DeploymentSettings.Parse("{}");
        Preferences.Reset();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private static void RunUntil(HeadlessHost host, Func<bool> condition)
    {
        if (host.RunUntilReal(condition)) return;
        throw new TimeoutException("The app did not get there in time. Time scale " + GameTime.TimeScale + ", scenes "
            + string.Join(", ", Enumerable.Range(0, SceneManager.SceneCount).Select(i => SceneManager.GetSceneAt(i).Name)) + ", last entries:\n"
            + string.Join("\n", host.LogEntries.TakeLast(25).Select(e => e.Type + " " + e.Message)));
    }


    [Fact]
    public void AForcedExceptionInTheMenuShowsTheOverlayAndPostsOneReport()
    {
        using var host = new HeadlessHost(GameScenes.Register);
        AudioEventPlayer.Current.UseBackend(new NullAudioBackend());
        host.LoadFirstScene(GameScenes.First);
        RunUntil(host, () => SceneManager.GetSceneByName("Menu") is not null && SceneManager.GetSceneByName("MenuLoadingScene") is null);

        // The app-lifetime diagnostics outlived "Setup".
        Assert.NotNull(FrameTimeSentinel.Instance);
        var display = SceneManager.FindFirst<ErrorDisplay>()!;
        Assert.False(display.IsShowing);
        var fps = SceneManager.FindFirst<FPSDisplay>()!;
        AssertCoversNoMenuControl(fps);
        var logger = SceneManager.FindFirst<BackendExceptionLogger>()!;
        Assert.Equal(0, logger.PostedCount);

        var thrower = SceneManager.FindFirst<ThrowAfterFrames>()!;
        thrower.Frames = GameTime.FrameCount + 2;
        host.RunFrames(4);
        Assert.True(thrower.HasThrown);
        Assert.True(display.IsShowing);
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.Equal(1, logger.PostedCount);

        var backend = DromBackend.Instance!;
        var deadline = DateTime.UtcNow + HeadlessHost.RealWorkTimeout;
        while (Stored(host, backend).Count == 0 && DateTime.UtcNow < deadline) Thread.Sleep(10);
        host.RunFrames(30); // a repeat would have arrived by now
        var report = Assert.Single(Stored(host, backend));
        Assert.StartsWith("GV." + GameVersion.FromApplication() + " CV.", report.exception);
        Assert.Contains("Forced exception after", report.exception);

        display.ConfirmButton!.OnClick.Invoke();
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.False(display.IsShowing);
    }

    /// <summary>The FPS panel lies over none of the menu's buttons (header, footer, every screen's) nor the header's balances.</summary>
    private static void AssertCoversNoMenuControl(FPSDisplay fps)
    {
        var panel = ScreenBox(fps.Owner.GetComponentsInChildren<RectTransform>().First(r => r.Owner.Name == "Panel"));
        var roots = SceneManager.GetSceneByName("Menu")!.RootObjects;
        var buttons = roots.SelectMany(o => o.GetComponentsInChildren<Button>()).Select(b => b.Owner).ToList();
        var header = roots.SelectMany(o => o.GetComponentsInChildren<Drom.UI.HeaderController>()).Single();
        var balances = new[] { header.CreditsText!.Owner, header.CrystalsText!.Owner };
        Assert.NotEmpty(buttons);
        foreach (var covered in buttons.Concat(balances))
        {
            var box = ScreenBox(covered.GetComponent<RectTransform>()!);
            var overlaps = box.X < panel.X + panel.Width && panel.X < box.X + box.Width && box.Y < panel.Y + panel.Height && panel.Y < box.Y + box.Height;
            Assert.False(overlaps, "The FPS panel " + panel + " covers " + covered.Name + " " + box);
        }
    }

    private static UiRect ScreenBox(RectTransform rect)
    {
        var c = rect.GetWorldCorners();
        return UiRect.FromMinMax(
            new System.Numerics.Vector2(c.Min(v => v.X), c.Min(v => v.Y)),
            new System.Numerics.Vector2(c.Max(v => v.X), c.Max(v => v.Y)));
    }

    private static List<ExceptionObject> Stored(HeadlessHost host, DromBackend backend)
    {
        // Reports carry the profile's user id once the view models exist.
        var userId = Drom.SaveLoad.SaveLoadManager.Instance!.RawSaveData!.UserId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var fetch = backend.RetrieveExceptions(userId, 100);
        RunUntil(host, () => fetch.IsCompleted);
        return fetch.GetAwaiter().GetResult().response.exceptions ?? new List<ExceptionObject>();
    }
}
