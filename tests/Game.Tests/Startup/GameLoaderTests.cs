using Drom.Main;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Startup;

public class GameLoaderTests
{
    /// <summary>A start-up step that runs for a number of frames and records the order of runs.</summary>
    private class StepBase : Behaviour, IGameLoadHandler
    {
        public List<string> Journal { get; set; } = new();
        public List<IGameLoadHandler?> Deps { get; } = new();
        public int Frames { get; set; } = 2;
        public Func<int, Exception?> Fail { get; set; } = _ => null;
        public int Runs { get; private set; }
        public bool IsFinished { get; private set; }
        public float Progress { get; private set; }
        public string? Message { get; private set; }
        public IReadOnlyList<IGameLoadHandler?>? Dependencies => Deps;

        public Task InitializeAsync() => RunAsync();

        public Task RetryInitializeAsync() => RunAsync();

        private async Task RunAsync()
        {
            Runs++;
            Journal.Add(GetType().Name + "#" + Runs);
            for (var i = 0; i < Frames; i++)
            {
                Message = GetType().Name + " " + i;
                Progress = (float)i / Frames;
                await Zephrane.Engine.Frames.NextFrame();
            }
            var error = Fail(Runs);
            if (error is not null) throw error;
            Progress = 1f;
            IsFinished = true;
        }
    }

    private sealed class Config : StepBase { }
    private sealed class Save : StepBase { }
    private sealed class Clock : StepBase { }

    [Fact]
    public void InitializeHandlerWaitsForTheDependenciesThenStartsTheStepWithoutAwaitingIt()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        Save save = null!;
        Clock clock = null!;
        GameLoader loader = null!;
        Behaviour runner = null!;
        host.LoadScene("Setup", scene =>
        {
            save = scene.CreateObject("Save").Add<Save>(s => s.Journal = journal);
            clock = scene.CreateObject("Clock").Add<Clock>(c => c.Journal = journal);
            clock.Deps.Add(save);
            clock.Deps.Add(null); // an absent service holds nothing up
            var idle = scene.CreateObject("Loader");
            idle.SetActive(false); // its own pipeline does not run
            loader = idle.AddComponent<GameLoader>();
            runner = scene.CreateObject("Runner").AddComponent<Config>();
        });

        runner.StartRoutine(loader.InitializeHandler(clock));
        host.RunFrames(5);
        Assert.Empty(journal);
        Assert.Contains("Initializing Clock (Clock) - Waiting for Dependencies", host.LogMessages());

        save.InitializeAsync().Forget();
        host.RunUntil(() => save.IsFinished);
        host.RunFrame();
        Assert.Equal(new[] { "Save#1", "Clock#1" }, journal);
        Assert.Contains("Initializing Clock (Clock) - Start", host.LogMessages());
        host.RunUntil(() => clock.IsFinished);
        Assert.True(clock.IsFinished);
    }

    private static (HeadlessHost Host, GameLoader Loader, Config Config, Save Save, Clock Clock) Build(List<string> journal)
    {
        var host = new HeadlessHost();
        GameLoader loader = null!;
        Config config = null!;
        Save save = null!;
        Clock clock = null!;
        host.LoadScene("Setup", scene =>
        {
            // Collection order: clock, save, config; dependencies reorder them.
            clock = scene.CreateObject("Clock").Add<Clock>(c => c.Journal = journal);
            save = scene.CreateObject("Save").Add<Save>(s => s.Journal = journal);
            config = scene.CreateObject("Config").Add<Config>(c => c.Journal = journal);
            clock.Deps.Add(save);
            save.Deps.Add(config);
            loader = scene.CreateObject("Loader").AddComponent<GameLoader>();
        });
        return (host, loader, config, save, clock);
    }

    [Fact]
    public void Runs_steps_in_dependency_order_publishing_messages_and_finishing_once()
    {
        var journal = new List<string>();
        var (host, loader, _, _, _) = Build(journal);
        using var _host = host;
        var messages = new List<string?>();
        var finished = 0;
        loader.OnCurrentMessageChanged += () => messages.Add(loader.CurrentMessage);
        loader.OnLoadFinished += () => finished++;
        Assert.Equal("Setting up...", loader.CurrentMessage);

        host.RunUntil(() => loader.CurrentMessage == "Done", 100);
        Assert.Equal(new[] { "Config#1", "Save#1", "Clock#1" }, journal);
        Assert.Equal(1f, loader.Progress);
        Assert.Equal(new[]
        {
            "Initializing IGameLoader: Config",
            "Initializing IGameLoader: Save",
            "Initializing IGameLoader: Clock",
        }, host.LogMessages(LogType.Info).Where(m => m.StartsWith("Initializing")));
        Assert.Contains("Config 1", messages);
        Assert.Contains("Clock 0", messages);
        Assert.Equal("Done", messages[^1]);

        // Finishes 0.3 s of game time after "Done", and not while time stands still.
        GameTime.TimeScale = 0f;
        host.RunFrames(60);
        Assert.Equal(0, finished);
        GameTime.TimeScale = 1f;
        host.RunSeconds(0.25f);
        Assert.Equal(0, finished);
        host.RunSeconds(0.1f);
        Assert.Equal(1, finished);
        Assert.True(loader.IsFinished);
        host.RunFrames(30);
        Assert.Equal(1, finished);
        Assert.Equal("Done", loader.CurrentMessage);
    }

    [Fact]
    public void An_unclassified_failure_is_logged_and_the_next_step_runs()
    {
        var journal = new List<string>();
        var (host, loader, _, save, _) = Build(journal);
        using var _host = host;
        save.Fail = _ => new InvalidOperationException("disk on fire");
        Assert.True(host.RunUntil(() => loader.IsFinished, 200));
        Assert.Equal(new[] { "Config#1", "Save#1", "Clock#1" }, journal);
        Assert.Contains(host.LogEntries, e => e.Type == LogType.Exception && e.Message.Contains("disk on fire"));
    }

    private sealed class RecordingDisplay : IGameLoadErrorDisplay
    {
        public readonly List<string> Shown = new();

        public Task DisplayRetryAsync(RecoverableGameLoadException error)
        {
            Shown.Add("retry: " + error.Message);
            return Task.CompletedTask;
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
    public void A_recoverable_failure_is_retried_until_it_succeeds_and_counts_once()
    {
        var journal = new List<string>();
        var (host, loader, _, save, _) = Build(journal);
        using var _host = host;
        var display = new RecordingDisplay();
        loader.ErrorDisplay = display;
        save.Fail = run => run < 3 ? new RecoverableGameLoadException("Could not create new UserId.") : null;
        Assert.True(host.RunUntil(() => loader.IsFinished, 200));
        Assert.Equal(new[] { "Config#1", "Save#1", "Save#2", "Save#3", "Clock#1" }, journal);
        Assert.Equal(2, display.Shown.Count);
        Assert.Equal(1f, loader.Progress);
    }

    [Fact]
    public void A_critical_failure_holds_start_up_on_its_display()
    {
        var journal = new List<string>();
        var (host, loader, config, save, _) = Build(journal);
        using var _host = host;
        var display = new RecordingDisplay();
        loader.ErrorDisplay = display;
        config.Fail = run => run == 1 ? new RecoverableGameLoadException("Could not load config data. Error: 500") : new CriticalGameLoadException("Could not process config data.");
        host.RunFrames(200);
        Assert.False(loader.IsFinished);
        Assert.Equal(new[] { "retry: Could not load config data. Error: 500", "critical: Could not process config data." }, display.Shown);
        Assert.Equal(0, save.Runs);
        Assert.True(loader.Progress < 1f / 3f);
    }

    [Fact]
    public void No_steps_goes_straight_to_done()
    {
        using var host = new HeadlessHost();
        GameLoader loader = null!;
        host.LoadScene("Setup", s => loader = s.CreateObject("Loader").AddComponent<GameLoader>());
        host.RunFrame();
        Assert.Equal("Done", loader.CurrentMessage);
        Assert.Equal(1f, loader.Progress);
        Assert.True(host.RunUntil(() => loader.IsFinished, 25));
    }
}
