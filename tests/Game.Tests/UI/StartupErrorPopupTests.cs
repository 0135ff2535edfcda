using Drom.Main;
using Drom.UI;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Zephrane.Game.Tests.UI;

public class StartupErrorPopupTests
{
    /// <summary>A step that fails according to its script, one entry per run.</summary>
    private sealed class FlakyStep : Behaviour, IGameLoadHandler
    {
        public Queue<Exception?> Script { get; set; } = new();
        public int Runs { get; private set; }
        public bool IsFinished { get; private set; }
        public float Progress => IsFinished ? 1f : 0f;
        public string? Message => "Flaky";
        public IReadOnlyList<IGameLoadHandler?>? Dependencies => [];
        public Task InitializeAsync() => Run();
        public Task RetryInitializeAsync() => Run();

        /// <summary>Waits for good (until cancelled) instead of finishing.</summary>
        public bool Hold { get; set; }

        private async Task Run()
        {
            Runs++;
            await Frames.NextFrame();
            if (Hold) await Frames.Delay(3600f, ignoreTimeScale: true);
            if (Script.Count > 0 && Script.Dequeue() is { } error) throw error;
            IsFinished = true;
        }
    }

    private sealed class LaterStep : Behaviour, IGameLoadHandler
    {
        public int Runs { get; private set; }
        public bool IsFinished => Runs > 0;
        public float Progress => IsFinished ? 1f : 0f;
        public string? Message => "Later";
        public IReadOnlyList<IGameLoadHandler?>? Dependencies { get; set; }
        public Task InitializeAsync() { Runs++; return Task.CompletedTask; }
        public Task RetryInitializeAsync() => InitializeAsync();
    }

    private static (HeadlessHost, GameLoader, FlakyStep, LaterStep, GameLoadErrorPopup, NoValidConfigErrorPopup) Build(params Exception?[] script)
    {
        var host = new HeadlessHost();
        GameLoader loader = null!;
        FlakyStep flaky = null!;
        LaterStep later = null!;
        host.LoadScene("Setup", s =>
        {
            flaky = s.CreateObject("Flaky").Add<FlakyStep>(f => f.Script = new Queue<Exception?>(script));
            later = s.CreateObject("Later").Add<LaterStep>(l => l.Dependencies = [flaky]);
            loader = s.CreateObject("Loader").AddComponent<GameLoader>();
            var canvas = UiNode.ScreenCanvas(s, "Errors");
            loader.GameLoadErrorPopup = PopupTemplates.GameLoadErrorPopup.Instantiate(canvas.Object).GetComponent<GameLoadErrorPopup>();
            loader.NoValidConfigErrorPopup = PopupTemplates.NoValidConfigErrorPopup.Instantiate(canvas.Object).GetComponent<NoValidConfigErrorPopup>();
        });
        return (host, loader, flaky, later, loader.GameLoadErrorPopup!, loader.NoValidConfigErrorPopup!);
    }

    [Fact]
    public void A_step_failing_recoverably_twice_shows_the_retry_popup_twice_then_goes_on_with_one_share()
    {
        var (host, loader, flaky, later, popup, _) = Build(new RecoverableGameLoadException("first"), new RecoverableGameLoadException("second"));
        using var _ = host;
        var shown = 0;
        popup.Popup!.OnOpen += () => shown++;

        Assert.True(host.RunUntil(() => popup.Popup.IsShowing, 120));
        Assert.Equal("first", popup.ErrorMessageText!.Text);
        // Placed before the translations load, the popup shows the shipped English texts.
        Assert.Equal("RETRY", popup.RetryButton!.Owner.GetComponentInChildren<Label>(true)!.Text);
        Assert.True(popup.InfoRecoverable!.ActiveSelf);
        Assert.False(popup.InfoCritical!.ActiveSelf);
        Assert.True(popup.RetryButton!.Owner.ActiveSelf);
        var progress = loader.Progress;
        host.RunFrames(30);
        Assert.Equal(progress, loader.Progress);
        Assert.Equal(1, flaky.Runs);

        popup.RetryButton.OnClick.Invoke();
        Assert.True(host.RunUntil(() => flaky.Runs == 2 && popup.Popup.IsShowing, 120));
        Assert.Equal("second", popup.ErrorMessageText.Text);
        popup.RetryButton.OnClick.Invoke();
        Assert.True(host.RunUntil(() => loader.IsFinished, 300));
        Assert.Equal(2, shown);
        Assert.Equal(3, flaky.Runs);
        Assert.Equal(1, later.Runs);
        Assert.False(popup.Popup.IsShowing);
        Assert.True(popup.IsAlive());
    }

    [Fact]
    public void An_unreadable_save_offers_a_new_profile_on_the_retry_button()
    {
        var damaged = new Drom.SaveLoad.DamagedSaveException("/data/slot7.sav.damaged", new InvalidDataException("cut"));
        var (host, _, _, _, popup, _) = Build(damaged);
        using var _ = host;

        Assert.True(host.RunUntil(() => popup.Popup!.IsShowing, 120));
        Assert.Equal("START NEW PROFILE", popup.RetryButton!.Owner.GetComponentInChildren<Label>(true)!.Text);
        Assert.Equal(damaged.Message, popup.ErrorMessageText!.Text);
    }

    /// <summary>A step still waiting when the game quits: the loader stops quietly and starts no later step.</summary>
    [Fact]
    public void Quitting_while_a_step_runs_stops_the_loader_quietly()
    {
        var (host, loader, flaky, later, _, _) = Build();
        using var _ = host;
        flaky.Hold = true;
        host.RunFrames(5);
        Assert.Equal(1, flaky.Runs);
        host.Engine.Quit();
        host.Engine.Pump();
        Assert.Equal(0, later.Runs);
        Assert.False(loader.IsFinished);
        Assert.DoesNotContain(host.LogEntries, e => e.Type is LogType.Exception or LogType.Error);
    }

    [Fact]
    public void When_the_embedded_backend_could_not_start_the_popup_names_that_cause()
    {
        var settings = Drom.Services.DeploymentSettings.Parse("{}");
        settings.EmbeddedBackendProblem = "The embedded backend could not start: SQLite Error 10: 'disk I/O error'.";
        Drom.Services.DeploymentSettings.Current = settings;
        var (host, _, _, _, popup, _) = Build(new RecoverableGameLoadException("An invalid request URI was provided."));
        using var _ = host;
        try
        {
            Assert.True(host.RunUntil(() => popup.Popup!.IsShowing, 120));
            Assert.Equal("An invalid request URI was provided.\n" + settings.EmbeddedBackendProblem, popup.ErrorMessageText!.Text);
        }
        finally
        {
            Drom.Services.DeploymentSettings.Current = Drom.Services.DeploymentSettings.Parse("{}");
        }
    }

    [Fact]
    public void A_retry_click_during_the_show_animation_does_not_count()
    {
        var (host, _, flaky, _, popup, _) = Build(new RecoverableGameLoadException("once"));
        using var __ = host;
        Assert.True(host.RunUntil(() => popup.Animator()!.GetBool("IsShowing"), 120));
        popup.RetryButton!.OnClick.Invoke();
        host.RunSeconds(0.5f);
        Assert.Equal(1, flaky.Runs);
        Assert.True(popup.Popup!.IsShowing);
    }

    [Fact]
    public void A_retry_failing_critically_shows_the_popup_without_retry_and_start_up_stops()
    {
        var (host, loader, flaky, later, popup, _) = Build(new RecoverableGameLoadException("first"), new CriticalGameLoadException("broken"));
        using var _ = host;
        Assert.True(host.RunUntil(() => popup.Popup!.IsShowing, 120));
        popup.RetryButton!.OnClick.Invoke();
        Assert.True(host.RunUntil(() => flaky.Runs == 2 && popup.Popup!.IsShowing && popup.ErrorMessageText!.Text == "broken", 200));
        Assert.False(popup.RetryButton.Owner.ActiveSelf);
        Assert.True(popup.InfoCritical!.ActiveSelf);
        host.RunSeconds(2f);
        Assert.False(loader.IsFinished);
        Assert.Equal(0, later.Runs);
    }

    [Fact]
    public void No_valid_configuration_shows_its_message_and_holds_start_up()
    {
        var (host, loader, _, later, _, noConfig) = Build(new NoValidConfigException("Please update"));
        using var _ = host;
        Assert.True(host.RunUntil(() => noConfig.IsShowing, 120));
        Assert.Equal("Please update", noConfig.MessageText!.Text);
        host.RunSeconds(1f);
        Assert.False(loader.IsFinished);
        Assert.Equal(0, later.Runs);
    }

    [Theory]
    [InlineData(InternetConnectionErrorPopup.ConnectionCheckState.IDLE, true, 0f)]
    [InlineData(InternetConnectionErrorPopup.ConnectionCheckState.CHECKING, false, 1f)]
    [InlineData(InternetConnectionErrorPopup.ConnectionCheckState.DONE, false, 0f)]
    public void Connection_popup_retry_works_only_when_idle_and_the_busy_indicator_shows_while_checking(
        InternetConnectionErrorPopup.ConnectionCheckState state, bool retry, float busy)
    {
        using var host = new HeadlessHost();
        InternetConnectionErrorPopup popup = null!;
        host.LoadScene("Menu", s => popup = PopupTemplates.InternetConnectionErrorPopup.Instantiate(UiNode.ScreenCanvas(s, "C").Object).GetComponent<InternetConnectionErrorPopup>()!);
        var retries = 0;
        popup.OnRetry += () => retries++;
        var shown = popup.ShowPopup(state);
        Assert.Equal(busy, popup.LoadieCanvasGroup!.Alpha);
        Assert.Equal(retry, popup.RetryButton!.Interactable);
        host.RunSeconds(0.3f);
        Assert.True(shown.IsCompletedSuccessfully);
        popup.RetryButton.OnClick.Invoke();
        Assert.Equal(1, retries);
        var hidden = popup.HidePopup();
        host.RunSeconds(0.3f);
        Assert.True(hidden.IsCompletedSuccessfully);
        Assert.True(popup.Owner.ActiveSelf);
    }
}

internal static class ErrorPopupExtensions
{
    public static Zephrane.Engine.Animation.Animator? Animator(this GameLoadErrorPopup popup) => popup.Popup?.Animator?.Dependency;
}
