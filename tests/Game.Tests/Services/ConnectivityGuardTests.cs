using Drom.Main;
using Drom.UI;
using Drom.UI.Loading;
using Zephrane.Engine;
using Zephrane.Engine.UI;
using static Drom.UI.InternetConnectionErrorPopup;
using static InternetConnectionManager;

namespace Zephrane.Game.Tests.Services;

/// <summary>The connectivity guard and the update overlay against the loopback services, switched off by dead addresses.</summary>
public sealed class ConnectivityGuardTests : IDisposable
{
    private readonly ServiceBed _bed = new();
    private readonly InternetConnectionManager _guard;
    private readonly string _server;
    private readonly string _ping;

    public ConnectivityGuardTests()
    {
        InternetConnectionManager guard = null!;
        _bed.Host.LoadScene("Guard", s => guard = UiNode.ScreenCanvas(s, "Canvas").Object.Add<InternetConnectionManager>(g => g.PopupHook = g.Owner));
        _bed.Host.RunFrame();
        _guard = guard;
        _server = _bed.Backend.ProductionServer;
        _ping = _bed.Publisher.pingUrl;
    }

    public void Dispose() => _bed.Dispose();

    private void GameBackendDown() => _bed.Backend.ProductionServer = ServiceBed.DeadAddress;

    private void GameBackendUp() => _bed.Backend.ProductionServer = _server;

    private void PublisherDown() => _bed.Publisher.pingUrl = "http://127.0.0.1:9/ping";

    private void PublisherUp() => _bed.Publisher.pingUrl = _ping;

    private InternetConnectionErrorPopup? Shown() => SceneManager.FindFirst<InternetConnectionErrorPopup>();

    private void RunUntil(Func<bool> condition)
    {
        if (!_bed.Host.RunUntilReal(condition)) throw new TimeoutException();
    }

    /// <summary>Taps as the frame loop would: the retry's continuations come back to the frames, not to a pool thread racing the test.</summary>
    private void Tap(Button button)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_bed.Host.Engine.Context);
        try { button.OnClick.Invoke(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    private PauseController AddPause()
    {
        PauseController pause = null!;
        _bed.Host.LoadScene("Mission", s => pause = s.CreateObject("Pause").AddComponent<PauseController>());
        return pause;
    }

    [Theory]
    [InlineData(CheckType.Tarvex)]
    [InlineData(CheckType.Ad)]
    [InlineData(CheckType.Vellmar)]
    public void Each_probe_answers_whether_its_server_is_reachable(CheckType type)
    {
        Assert.True(_bed.Await(_guard.CheckConnection(type)));
        GameBackendDown();
        PublisherDown();
        Assert.False(_bed.Await(_guard.CheckConnection(type)));
    }

    [Fact]
    public void The_ad_probe_is_the_game_backend_time_request()
    {
        _bed.Host.ClearLog();
        Assert.True(_bed.Await(_guard.CheckConnection(CheckType.Ad)));
        Assert.Contains(_bed.Lines(), l => l.Contains(_server + "/time", StringComparison.Ordinal));
    }

    [Fact]
    public async Task An_unknown_check_type_fails_before_any_popup()
    {
        var error = await Assert.ThrowsAsync<ArgumentOutOfRangeException>(() => _guard.AssureInternetConnection((CheckType)7));
        Assert.Equal("checkType", error.ParamName);
        Assert.Null(Shown());
    }

    [Fact]
    public void A_reachable_server_shows_nothing_and_pauses_nothing()
    {
        var pause = AddPause();
        _bed.Await(_guard.AssureInternetConnection(CheckType.Vellmar));
        Assert.Null(Shown());
        Assert.Equal(0, pause.TokenCount);
    }

    [Fact]
    public void Without_a_connection_the_popup_holds_the_call_until_a_retry_succeeds_with_the_mission_paused()
    {
        var pause = AddPause();
        GameBackendDown();
        var call = _guard.AssureInternetConnection(CheckType.Vellmar);
        RunUntil(() => pause.IsPaused.CurrentValue);
        var popup = Shown()!;
        Assert.Equal(ConnectionCheckState.IDLE, popup.State);
        Assert.True(popup.RetryButton!.Interactable);

        Tap(popup.RetryButton!);
        Assert.Equal(ConnectionCheckState.CHECKING, popup.State);
        Assert.False(popup.RetryButton.Interactable);
        RunUntil(() => popup.State != ConnectionCheckState.CHECKING);
        Assert.Equal(ConnectionCheckState.IDLE, popup.State);
        Assert.False(call.IsCompleted);

        GameBackendUp();
        Tap(popup.RetryButton!);
        RunUntil(() => popup.State == ConnectionCheckState.DONE);
        _bed.Await(call);
        Assert.False(pause.IsPaused.CurrentValue);

        // The popup is kept for the next failure.
        GameBackendDown();
        var again = _guard.AssureInternetConnection(CheckType.Vellmar);
        RunUntil(() => pause.IsPaused.CurrentValue);
        Assert.Same(popup, Shown());
        Assert.Single(SceneManager.FindAll<InternetConnectionErrorPopup>());
        GameBackendUp();
        Tap(popup.RetryButton!);
        _bed.Await(again);
    }

    [Fact]
    public void In_the_menu_the_popup_shows_but_nothing_is_paused()
    {
        GameBackendDown();
        var call = _guard.AssureInternetConnection(CheckType.Ad);
        RunUntil(() => Shown() is not null && _guard.WaitingCount == 1);
        GameBackendUp();
        Tap(Shown()!.RetryButton!);
        _bed.Await(call);
        Assert.Null(PauseController.Instance);
    }

    [Fact]
    public void Overlapping_waits_lift_the_pause_only_when_the_last_one_succeeded()
    {
        var pause = AddPause();
        GameBackendDown();
        PublisherDown();
        var backendWait = _guard.AssureInternetConnection(CheckType.Vellmar);
        var publisherWait = _guard.AssureInternetConnection(CheckType.Tarvex);
        RunUntil(() => _guard.WaitingCount == 2 && pause.TokenCount == 2);
        var popup = Shown()!;

        PublisherUp();
        Tap(popup.RetryButton!);
        _bed.Await(publisherWait);
        Assert.False(backendWait.IsCompleted);
        Assert.True(pause.IsPaused.CurrentValue);
        Assert.Equal(1, _guard.WaitingCount);
        RunUntil(() => popup.State == ConnectionCheckState.IDLE);

        GameBackendUp();
        Tap(popup.RetryButton!);
        _bed.Await(backendWait);
        Assert.False(pause.IsPaused.CurrentValue);
        Assert.Equal(0, _guard.WaitingCount);
    }

    [Fact]
    public void The_update_overlay_shows_no_popup_with_a_connection_and_holds_until_a_retry_without_one()
    {
        ConfigLoadingScreen overlay = null!;
        Label text = null!;
        _bed.Host.LoadScene("Overlay", s =>
        {
            var canvas = UiNode.ScreenCanvas(s, "Canvas");
            var cover = canvas.Add("Cover").Fill().Group(1f);
            text = cover.Add("Text").Text("from the scene").Get<Label>();
            overlay = canvas.Object.Add<ConfigLoadingScreen>(o =>
            {
                o.PopupHook = canvas.Object;
                o.ShowCanvasGroup = cover.Get<CanvasGroup>();
                o.LoadConfigText = text;
                o.GameVersionText = cover.Add("Version").Text("").Get<Label>();
            });
        });
        _bed.Host.RunFrame();
        var group = overlay.ShowCanvasGroup!;
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.BlocksRaycasts);

        overlay.OnStartCheckForUpdate();
        Assert.True(group.BlocksRaycasts);
        // No translations loaded: the scene's text stays.
        Assert.Equal("from the scene", text.Text);
        Assert.EndsWith(".CV.?.?.?", overlay.GameVersionText!.Text, StringComparison.Ordinal);
        _bed.Host.RunSeconds(0.6f);
        Assert.Equal(1f, group.Alpha);

        _bed.Await(overlay.AwaitAssureInternetConnectionPopup(CancellationToken.None));
        Assert.Null(Shown());

        PublisherDown();
        var wait = overlay.AwaitAssureInternetConnectionPopup(CancellationToken.None);
        RunUntil(() => Shown() is not null);
        var popup = Shown()!;
        Assert.Equal(ConnectionCheckState.IDLE, popup.State);
        PublisherUp();
        Tap(popup.RetryButton!);
        _bed.Await(wait);
        Assert.Equal(ConnectionCheckState.DONE, popup.State);

        overlay.OnEndCheckForUpdate();
        Assert.False(group.BlocksRaycasts);
        _bed.Host.RunSeconds(0.6f);
        Assert.Equal(0f, group.Alpha);

        // A cancelled check ends the wait with a cancellation.
        PublisherDown();
        using var cancel = new CancellationTokenSource();
        var cancelled = overlay.AwaitAssureInternetConnectionPopup(cancel.Token);
        RunUntil(() => popup.State == ConnectionCheckState.IDLE && !cancelled.IsCompleted);
        cancel.Cancel();
        RunUntil(() => cancelled.IsCompleted);
        Assert.True(cancelled.IsCanceled);
        Assert.Single(SceneManager.FindAll<InternetConnectionErrorPopup>());
    }
}
