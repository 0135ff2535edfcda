using System.Numerics;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.Tweening;

namespace Zephrane.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Scene _scene;

    public AnimatorTests()
    {
        try
        {
            _host.SetFrameTimes(0.1f);
            _scene = _host.LoadScene("anim", _ => { });
        }
        catch
        {
            // One failing set-up must not leave its engine current for every later test.
            _host.Dispose();
            throw;
        }
    }

    public void Dispose() => _host.Dispose();

    private static AnimatorGraph LoadingScreenGraph()
    {
        var g = new AnimatorGraph("LoadingScreen").AddBool("IsShowing").AddBool("QuickShow");
        g.AddState("LoadingScreen_Hidden");
        g.AddState("LoadingScreen_Show", 0.3f);
        g.AddState("LoadingScreen_ISIN", 1f, loop: true);
        g.AddState("LoadingScreen_Hide", 0.3f);
        g.AddState("LoadingScreen_ISOUT");
        g.AddTransition("LoadingScreen_Hidden", "LoadingScreen_Show").WhenTrue("IsShowing");
        g.AddTransition("LoadingScreen_ISOUT", "LoadingScreen_Show").WhenTrue("IsShowing");
        g.AddTransition("LoadingScreen_Show", "LoadingScreen_ISIN").AfterExitTime(1f);
        g.AddTransition("LoadingScreen_ISIN", "LoadingScreen_Hide").WhenFalse("IsShowing");
        g.AddTransition("LoadingScreen_Hide", "LoadingScreen_ISOUT").AfterExitTime(1f);
        return g;
    }

    private Animator Make(AnimatorGraph graph)
    {
        var obj = _scene.CreateObject(graph.Name);
        return obj.Add<Animator>(a => a.Graph = graph);
    }

    [Fact]
    public void Parameter_changes_lead_through_named_states_and_the_wait_completes_there()
    {
        var graph = LoadingScreenGraph();
        graph.EnsureReachable("LoadingScreen_ISIN", "LoadingScreen_ISOUT");
        var animator = Make(graph);
        Assert.Equal("LoadingScreen_Hidden", animator.CurrentStateName);

        animator.SetBool(AnimatorParameter.Hash("IsShowing"), true);
        var shown = animator.WaitForStateAsync("LoadingScreen_ISIN");
        _host.RunFrame();
        Assert.Equal("LoadingScreen_Show", animator.GetCurrentStateName(0));
        _host.RunUntilComplete(shown, 10);
        Assert.True(animator.IsInState("LoadingScreen_ISIN"));
        Assert.Equal(5, GameTime.FrameCount); // entered after the 0.3 s show, seen at the next update

        animator.SetBool("IsShowing", false);
        _host.RunUntilComplete(animator.WaitForStateAsync("LoadingScreen_ISOUT"), 10);
        Assert.True(animator.GetBool("IsShowing") == false);
    }

    private static AnimatorGraph ResultGraph()
    {
        var g = new AnimatorGraph("GameOverUI").AddBool("Success").AddInt("State").AddTrigger("Skip").AddTrigger("AdBonus");
        g.AddState("GameOverUI_Hidden");
        for (var i = 1; i <= 3; i++) g.AddState("GameOverUI_Stage" + i, 0.5f);
        g.AddState("GameOverUI_Skip");
        g.AddState("GameOverUI_Stage5", 0.5f);
        g.AddTransition("GameOverUI_Hidden", "GameOverUI_Stage1").WhenEquals("State", 1);
        g.AddTransition("GameOverUI_Stage1", "GameOverUI_Stage2").WhenEquals("State", 2);
        g.AddTransition("GameOverUI_Stage2", "GameOverUI_Stage3").WhenEquals("State", 3);
        g.AddTransition("GameOverUI_Stage3", "GameOverUI_Skip").WhenEquals("State", 4);
        g.AddAnyStateTransition("GameOverUI_Skip").WhenTriggered("Skip");
        g.AddTransition("GameOverUI_Skip", "GameOverUI_Stage5").WhenTriggered("AdBonus");
        return g;
    }

    [Fact]
    public void Triggers_are_consumed_once_by_the_transition_that_takes_them()
    {
        var skips = 0;
        var graph = ResultGraph();
        graph.FindState("GameOverUI_Skip")!.OnEnter(_ => skips++);
        graph.EnsureReachable("GameOverUI_Stage1", "GameOverUI_Stage2", "GameOverUI_Stage3", "GameOverUI_Skip", "GameOverUI_Stage5");
        var animator = Make(graph);

        animator.SetInteger("State", 1);
        _host.RunFrame();
        Assert.Equal("GameOverUI_Stage1", animator.CurrentStateName);

        animator.SetTrigger("Skip");
        animator.SetTrigger("Skip"); // setting twice is still one trigger
        Assert.True(animator.IsTriggerSet("Skip"));
        _host.RunFrame();
        Assert.Equal("GameOverUI_Skip", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet("Skip"));
        _host.RunFrames(5);
        Assert.Equal(1, skips); // the any-state transition does not re-enter its own target

        // A trigger waits, set, until a transition can take it.
        animator.Play("GameOverUI_Stage2");
        animator.SetTrigger("AdBonus");
        _host.RunFrames(3);
        Assert.Equal("GameOverUI_Stage2", animator.CurrentStateName);
        Assert.True(animator.IsTriggerSet("AdBonus"));
        animator.SetTrigger("Skip");
        _host.RunFrame();
        Assert.Equal("GameOverUI_Skip", animator.CurrentStateName);
        _host.RunFrame();
        Assert.Equal("GameOverUI_Stage5", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet("AdBonus"));

        animator.SetTrigger("AdBonus");
        animator.ResetTrigger("AdBonus");
        Assert.False(animator.IsTriggerSet("AdBonus"));
    }

    [Fact]
    public void Exit_times_wait_for_the_state_to_play_through()
    {
        var g = new AnimatorGraph("Ship");
        g.AddState("PlayerShipCutscene_ABOVE", 0.5f);
        g.AddState("PlayerShipCutscene_PLAYFIELD");
        g.AddTransition("PlayerShipCutscene_ABOVE", "PlayerShipCutscene_PLAYFIELD").AfterExitTime(1f);
        var animator = Make(g);
        _host.RunFrames(4);
        Assert.Equal("PlayerShipCutscene_ABOVE", animator.CurrentStateName);
        Assert.Equal(0.8f, animator.NormalizedTime, 4);
        _host.RunFrame();
        Assert.Equal("PlayerShipCutscene_PLAYFIELD", animator.CurrentStateName);
    }

    [Fact]
    public void Conditions_and_exit_time_together_need_both()
    {
        var g = new AnimatorGraph("Popup").AddBool("IsShowing");
        g.AddState("Closed");
        g.AddState("Opening", 0.25f);
        g.AddState("Open");
        g.AddTransition("Closed", "Opening").WhenTrue("IsShowing");
        g.AddTransition("Opening", "Open").AfterExitTime(1f).WhenTrue("IsShowing");
        g.AddTransition("Opening", "Closed").WhenFalse("IsShowing");
        var animator = Make(g);
        animator.SetBool("IsShowing", true);
        _host.RunFrames(2);
        Assert.Equal("Opening", animator.CurrentStateName);
        _host.RunFrames(3);
        Assert.Equal("Open", animator.CurrentStateName);
    }

    [Fact]
    public void States_drive_curves_tweens_and_events_and_leaving_kills_their_tweens()
    {
        var g = new AnimatorGraph("Mark").AddBool("IsCompleted");
        var events = new List<string>();
        g.AddState("Idle", 0.4f, loop: true).Event(0.2f, _ => events.Add("pulse"));
        g.AddState("Done", 1f)
            .AnimateScale(Vector3.One, new Vector3(2f), Ease.Linear)
            .Tween(a => a.Transform.LocalMoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear))
            .Event(0f, _ => events.Add("done entered"))
            .Event(0.5f, _ => events.Add("done half"));
        g.AddState("Gone");
        g.AddTransition("Idle", "Done").WhenTrue("IsCompleted");
        g.AddTransition("Done", "Gone").WhenFalse("IsCompleted");
        var animator = Make(g);

        _host.RunFrames(10); // 1.0 s of a 0.4 s loop: passes at 0.2 and 0.6 and 1.0
        Assert.Equal(new[] { "pulse", "pulse", "pulse" }, events);
        events.Clear();

        animator.SetBool("IsCompleted", true);
        _host.RunFrame();
        Assert.Equal(new[] { "done entered" }, events);
        _host.RunFrames(5);
        Assert.Equal(new[] { "done entered", "done half" }, events);
        Assert.Equal(1.5f, animator.Transform.LocalScale.X, 4);
        var x = animator.Transform.LocalPosition.X;
        Assert.InRange(x, 3.5f, 5.5f);

        animator.SetBool("IsCompleted", false);
        _host.RunFrames(3);
        Assert.Equal("Gone", animator.CurrentStateName);
        Assert.InRange(animator.Transform.LocalPosition.X, x, x + 1.01f); // stopped where it stood
        var stopped = animator.Transform.LocalPosition.X;
        _host.RunFrames(3);
        Assert.Equal(stopped, animator.Transform.LocalPosition.X);
    }

    [Fact]
    public void Unreachable_and_missing_states_are_reported()
    {
        var g = new AnimatorGraph("Broken").AddBool("Go");
        g.AddState("A");
        g.AddState("B");
        g.AddState("Orphan");
        g.AddTransition("A", "B").WhenTrue("Go");
        Assert.True(g.IsReachable("B"));
        Assert.Equal(new[] { "Orphan" }, g.UnreachableStates());
        Assert.Throws<InvalidOperationException>(() => g.EnsureReachable("Orphan"));
        Assert.Throws<InvalidOperationException>(() => g.EnsureReachable("Nowhere"));
        Assert.Throws<ArgumentException>(() => g.AddTransition("A", "Nowhere"));
    }

    [Fact]
    public void Unknown_or_mistyped_parameters_warn_once_and_change_nothing()
    {
        var animator = Make(LoadingScreenGraph());
        animator.SetBool("IsShowingg", true);
        animator.SetBool("IsShowingg", true);
        animator.SetInteger("IsShowing", 1);
        _host.RunFrame();
        Assert.Equal(2, _host.LogMessages(LogType.Warning).Count());
        Assert.Equal("LoadingScreen_Hidden", animator.CurrentStateName);
    }

    [Fact]
    public void Parameter_values_follow_their_names_through_a_late_parameter_a_new_graph_and_a_restart()
    {
        var first = new AnimatorGraph("First").AddFloat("A", 0.5f).AddInt("I", 2).AddFloat("B", -1f);
        first.AddState("Idle");
        var animator = Make(first);
        Assert.Equal((0.5f, 2, -1f), (animator.GetFloat("A"), animator.GetInteger("I"), animator.GetFloat("B")));
        animator.SetFloat("B", 4f);
        animator.SetInteger("I", 7);

        // Added after the animator took its values: nothing until it is set; the others keep theirs.
        first.AddFloat("Late", 3f);
        Assert.Equal(0f, animator.GetFloat("Late"));
        animator.SetFloat("Late", 9f);
        Assert.Equal((0.5f, 7, 4f, 9f), (animator.GetFloat("A"), animator.GetInteger("I"), animator.GetFloat("B"), animator.GetFloat("Late")));

        // Another graph with the names in another order: its own defaults, and a name it lacks reads 0.
        var second = new AnimatorGraph("Second").AddFloat("B", 6f).AddFloat("C", 1.5f);
        second.AddState("Idle");
        animator.Graph = second;
        Assert.Equal((6f, 1.5f, 0f), (animator.GetFloat("B"), animator.GetFloat("C"), animator.GetFloat("A")));
        animator.SetFloat("C", 2.5f);

        animator.Graph = first;
        animator.Enabled = false;
        animator.Enabled = true;
        Assert.Equal((0.5f, 2, -1f, 3f), (animator.GetFloat("A"), animator.GetInteger("I"), animator.GetFloat("B"), animator.GetFloat("Late")));
    }

    [Fact]
    public void Disabling_stops_it_and_enabling_starts_over_unless_told_to_keep_its_state()
    {
        var animator = Make(LoadingScreenGraph());
        animator.SetBool("IsShowing", true);
        _host.RunFrames(6);
        Assert.Equal("LoadingScreen_ISIN", animator.CurrentStateName);

        animator.Owner.SetActive(false);
        _host.RunFrames(2);
        animator.Owner.SetActive(true);
        Assert.Equal("LoadingScreen_Hidden", animator.CurrentStateName);
        Assert.False(animator.GetBool("IsShowing"));

        animator.KeepStateOnDisable = true;
        animator.SetBool("IsShowing", true);
        _host.RunFrames(2);
        animator.Enabled = false;
        var state = animator.CurrentStateName;
        var time = animator.StateTime;
        _host.RunFrames(5);
        Assert.Equal(time, animator.StateTime);
        animator.Enabled = true;
        Assert.Equal(state, animator.CurrentStateName);
        Assert.True(animator.GetBool("IsShowing"));
    }

    [Fact]
    public void An_unscaled_animator_runs_while_the_game_is_paused()
    {
        var paused = Make(LoadingScreenGraph());
        var scaled = Make(LoadingScreenGraph());
        paused.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        GameTime.TimeScale = 0f;
        paused.SetBool("IsShowing", true);
        scaled.SetBool("IsShowing", true);
        _host.RunFrames(6);
        Assert.Equal("LoadingScreen_ISIN", paused.CurrentStateName);
        Assert.Equal("LoadingScreen_Show", scaled.CurrentStateName);
        Assert.Equal(0f, scaled.StateTime);
    }

    [Fact]
    public void Parameter_hash_is_stable_and_distinguishes_names()
    {
        Assert.Equal(AnimatorParameter.Hash("IsShowing"), AnimatorParameter.Hash("IsShowing"));
        Assert.NotEqual(AnimatorParameter.Hash("IsShowing"), AnimatorParameter.Hash("IsShown"));
        Assert.NotEqual(AnimatorParameter.Hash("XDir"), AnimatorParameter.Hash("YDir"));
    }

    [Fact]
    public void A_wait_for_a_state_ends_cancelled_when_the_animator_is_destroyed()
    {
        var animator = Make(LoadingScreenGraph());
        var wait = animator.WaitForStateAsync("LoadingScreen_ISIN");
        _host.RunFrames(2);
        animator.Owner.Destroy();
        _host.RunFrames(2);
        Assert.True(wait.IsCanceled);
    }

    [Fact]
    public void Parameters_changed_is_raised_for_new_values_resets_graph_changes_and_switching_but_not_for_the_same_value_again()
    {
        var graph = new AnimatorGraph("Bank").AddFloat("X").AddTrigger("Go");
        graph.AddState("Fly", 1f, loop: true);
        var animator = _scene.CreateObject("Ship").Add<Animator>(a => a.Graph = graph);
        var raised = 0;
        animator.ParametersChanged += () => raised++;
        (Action Act, bool Raised)[] cases =
        [
            (() => animator.SetFloat("X", 0.5f), true),
            (() => animator.SetFloat("X", 0.5f), false),
            (() => animator.SetFloat("X", -0.5f), true),
            (() => animator.SetTrigger("Go"), true),
            (() => animator.SetTrigger("Go"), false),
            (() => _host.RunFrame(), false),
            (() => animator.Enabled = false, true),
            (() => animator.Enabled = true, true),
            (() => animator.SetFloat("X", 0f), false),
            (() => animator.SetFloat("X", 0.25f), true),
            // Without a graph every value reads 0 again.
            (() => animator.Graph = null, true),
            (() => animator.Graph = graph, true),
        ];
        for (var i = 0; i < cases.Length; i++)
        {
            raised = 0;
            cases[i].Act();
            Assert.True(cases[i].Raised == raised > 0, "case " + i);
        }
    }
}

public sealed class TimelinePlayerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public TimelinePlayerTests()
    {
        _host.SetFrameTimes(0.1f);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Plays_on_start_runs_clips_and_markers_and_stops_at_its_end()
    {
        TimelinePlayer? player = null;
        var fade = 0f;
        var marks = new List<string>();
        _host.LoadScene("Splash", s => player = s.CreateObject("intro").Add<TimelinePlayer>(p =>
            p.AddClip(0f, 1f, k => fade = k).AddMarker(0.5f, () => marks.Add("logo")).AddMarker(2f, () => marks.Add("end"))));
        _host.RunFrame();
        Assert.True(player!.IsPlaying);
        Assert.Equal(0.1, player.Time, 4); // the first frame already plays
        _host.RunFrames(4);
        Assert.Equal(0.5f, fade, 4);
        Assert.Equal(new[] { "logo" }, marks);
        Assert.True(_host.RunUntil(() => !player.IsPlaying, 30));
        Assert.Equal(2.0, player.Time, 4);
        Assert.Equal(new[] { "logo", "end" }, marks);
        Assert.Equal(1f, fade);
    }

    [Fact]
    public void Setting_the_time_to_the_duration_ends_it_at_once()
    {
        TimelinePlayer? player = null;
        var fade = 0f;
        var stopped = 0;
        _host.LoadScene("Splash", s => player = s.CreateObject("intro").Add<TimelinePlayer>(p => p.AddClip(0f, 3f, k => fade = k)));
        player!.Stopped += _ => stopped++;
        _host.RunFrames(3);
        player.Time = player.Duration;
        Assert.False(player.IsPlaying);
        Assert.Equal(1f, fade);
        Assert.Equal(1, stopped);
    }
}
