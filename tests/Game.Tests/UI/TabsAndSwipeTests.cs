using System.Numerics;
using Drom.UI;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Zephrane.Game.Tests.UI;

public class TabsAndSwipeTests
{
    private static (HeadlessHost Host, TabDisplay Display, TabPanel[] Panels, TabButton[] Buttons) Tabs(int initial = 0)
    {
        var host = new HeadlessHost();
        TabDisplay display = null!;
        var panels = new TabPanel[3];
        var buttons = new TabButton[3];
        host.LoadScene("Tabs", s =>
        {
            var canvas = UiNode.ScreenCanvas(s, "Canvas");
            var configs = new TabConfig[3];
            for (var i = 0; i < 3; i++)
            {
                var button = canvas.Button("Tab" + i, "Tab " + i);
                var graph = new Zephrane.Engine.Animation.AnimatorGraph("T").AddBool("IsSelected");
                graph.AddState("Idle");
                graph.DefaultState = "Idle";
                var animator = button.Object.Add<Zephrane.Engine.Animation.Animator>(a => a.Graph = graph);
                buttons[i] = button.Object.Add<TabButton>(b => b.Animator = animator);
                panels[i] = canvas.Add("Panel" + i).Fill().Group(0f).Object.Add<TabPanel>(p => { p.TransitionDuration = 0.2f; p.SlideOffset = new Vector2(100, 0); });
                configs[i] = new TabConfig { TabButton = buttons[i], TabPanel = panels[i] };
            }
            display = canvas.Object.Add<TabDisplay>(d => { d.Tabs = configs; d.InitialTab = initial; });
        });
        host.RunFrame();
        return (host, display, panels, buttons);
    }

    [Fact]
    public void Start_shows_the_initial_tab_and_marks_its_button()
    {
        var (host, display, panels, buttons) = Tabs(initial: 2);
        using var _ = host;
        host.RunSeconds(0.3f);
        Assert.Equal(2, display.CurrentTabIndex.CurrentValue);
        Assert.Equal(new[] { false, false, true }, panels.Select(p => p.Owner.ActiveSelf));
        Assert.Equal(1f, panels[2].CanvasGroup!.Alpha, 3);
        Assert.Equal(new[] { false, false, true }, buttons.Select(b => b.Animator!.GetBool("IsSelected")));
    }

    [Fact]
    public void Switching_slides_the_old_panel_out_to_minus_offset_and_the_new_one_in_from_plus_offset()
    {
        var (host, display, panels, _) = Tabs();
        using var _ = host;
        host.RunSeconds(0.3f);
        var hides = 0;
        var shows = 0;
        panels[0].OnHide += () => hides++;
        panels[1].OnShow += () => shows++;
        display.SwitchTab(1);
        Assert.Equal(new Vector2(100, 0), panels[1].Rect!.AnchoredPosition);
        host.RunSeconds(0.3f);
        Assert.Equal((1, 1), (hides, shows));
        Assert.False(panels[0].Owner.ActiveSelf);
        Assert.Equal(new Vector2(-100, 0), panels[0].Rect!.AnchoredPosition);
        Assert.Equal(Vector2.Zero, panels[1].Rect!.AnchoredPosition);

        // Back to a lower index: the new panel comes from the left.
        display.SwitchTab(0);
        Assert.Equal(new Vector2(-100, 0), panels[0].Rect!.AnchoredPosition);
    }

    [Fact]
    public void Clicking_the_current_tab_changes_nothing_and_a_quick_second_switch_is_not_deactivated()
    {
        var (host, display, panels, buttons) = Tabs();
        using var _ = host;
        host.RunSeconds(0.3f);
        var hides = 0;
        panels[0].OnHide += () => hides++;
        buttons[0].Button!.OnClick.Invoke();
        Assert.Equal(0, hides);

        display.SwitchTab(1);
        host.RunSeconds(0.05f);
        var midway = panels[0].CanvasGroup!.Alpha;
        Assert.InRange(midway, 0.01f, 0.99f);
        display.SwitchTab(0);
        host.RunSeconds(0.3f);
        Assert.True(panels[0].Owner.ActiveSelf);
        Assert.Equal(1f, panels[0].CanvasGroup!.Alpha, 3);
        Assert.False(panels[1].Owner.ActiveSelf);
    }

    [Fact]
    public void Reopening_the_screen_raises_on_show_of_the_shown_panel()
    {
        var (host, display, panels, _) = Tabs();
        using var _ = host;
        var screen = panels[0].Owner.Parent!.AddComponent<MainMenuScreen>();
        host.RunSeconds(0.3f);
        foreach (var p in panels) p.MenuScreen = screen;
        // Subscriptions are made by Initialize; bind a fresh display on the same panels.
        foreach (var (p, i) in panels.Select((p, i) => (p, i))) p.Initialize(display, i);
        host.RunSeconds(0.3f);
        var shows = new int[3];
        for (var i = 0; i < 3; i++)
        {
            var index = i;
            panels[i].OnShow += () => shows[index]++;
        }
        screen.Show();
        host.RunSeconds(0.3f);
        Assert.Equal(new[] { 1, 0, 0 }, shows);
    }

    [Theory]
    [InlineData(200f, 100f, 0.02f, "right")]
    [InlineData(100f, 200f, 0.02f, "left")]
    [InlineData(100f, 110f, 10f, "none")] // exactly the minimum is no swipe
    [InlineData(100f, 100f, 0.02f, "none")] // purely vertical
    public void A_swipe_counts_only_the_horizontal_movement_beyond_the_minimum(float startX, float endX, float min, string expected)
    {
        using var host = new HeadlessHost();
        SwipeHandler handler = null!;
        host.LoadScene("Swipe", s => handler = s.CreateObject("Swipe").Add<SwipeHandler>(h => h.MinSwipeDistance = min));
        var seen = "none";
        handler.OnSwipeLeft += () => seen = "left";
        handler.OnSwipeRight += () => seen = "right";
        handler.Evaluate(new Vector2(startX, 100), new Vector2(endX, 400));
        Assert.Equal(expected, seen);
        Assert.Contains($"SWIPE START: ({startX},100) ", host.LogMessages(LogType.Info));
    }

    private sealed class Fleet : IFleetDisplay
    {
        public List<string> Calls { get; } = new();
        public bool IsActiveInHierarchy => true;
        public void ShowPrevShip() => Calls.Add("prev");
        public void ShowNextShip() => Calls.Add("next");
        public void CloseEditShipDisplay() => Calls.Add("close");
    }

    [Fact]
    public void A_finger_moving_left_brings_the_next_ship()
    {
        using var host = new HeadlessHost();
        SwipeHandler handler = null!;
        var fleet = new Fleet();
        host.LoadScene("Swipe", s =>
        {
            var o = s.CreateObject("Swipe");
            handler = o.AddComponent<SwipeHandler>();
            o.Add<ChangeShipSwipeListener>(l => l.FleetDisplay = fleet);
        });
        host.RunFrame();
        handler.Evaluate(new Vector2(300, 0), new Vector2(100, 0));
        handler.Evaluate(new Vector2(100, 0), new Vector2(300, 0));
        Assert.Equal(new[] { "next", "prev" }, fleet.Calls);
    }

    [Fact]
    public void Disposing_an_animation_task_cancels_a_running_one_and_only_releases_a_finished_one()
    {
        CancellationToken seen = default;
        var running = new AnimationTask(ct => { seen = ct; return Task.Delay(Timeout.Infinite, ct); });
        Assert.False(running.IsComplete);
        running.Dispose();
        Assert.True(seen.IsCancellationRequested);

        var done = new AnimationTask(_ => Task.CompletedTask);
        Assert.True(done.IsComplete);
        done.Dispose();
        AnimationTask.Default.Dispose();
        Assert.True(AnimationTask.Default.IsComplete);
    }
}
