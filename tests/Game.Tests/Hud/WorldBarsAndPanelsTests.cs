/*
 * Checks the health canvases that hang on ships, the objective canvas, the stage map and goal
 * panel, quest icons and the pause menu in a headless scene. Handler and Canvas build a ship with
 * its bar, Panel and MissionOf feed the objective panel, and PauseBed pairs a pause menu with its
 * controller. Inputs reach the screens through replaceable delegates such as View,
 * IsTutorialCompleted and IsAdOpen, so a test can change what they return and then call the screen
 * again. Some checks read state directly after a change and others only after frames have run, and
 * that difference is part of what is tested.
 */
using Drom;
using Drom.Config;
using Drom.Main;
using Drom.SaveLoad;
using Drom.Tutorial;
using Drom.UI.HUD;
using Drom.UI.Worldspace;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Zephrane.Game.Tests.Hud;

public sealed class WorldBarsAndPanelsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private Scene _scene = null!;

    public WorldBarsAndPanelsTests()
    {
        try
        {
            _host.LoadScene("Hud", s => _scene = s);
        }
        catch
        {
            _host.Dispose();
            throw;
        }
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The helper takes current health first and then the maximum, but HealthHandler.Initialize
    /// takes the maximum first, so the two are swapped in the call. A direct Initialize(50f, 40f,
    /// ...) therefore means 40 of 50.
    /// </summary>
    private HealthHandler Handler(float health, float maxHealth, float shield = 0f, int oneHit = 0)
    {
        var handler = _scene.CreateObject("Ship").Add<HealthHandler>();
        handler.Initialize(maxHealth, health, shield, 0f, oneHit, null);
        return handler;
    }

    /// <summary>
    /// Takes a canvas from the shared template and parents it to the owner's transform, so it would
    /// turn with the ship unless it levelled itself. Initialize is left to the caller, because one
    /// test needs a canvas that has no handler yet.
    /// </summary>
    private ShipWorldCanvas Canvas(SceneObject owner)
    {
        var template = HudContent.ShipWorldCanvasTemplate.Get<ShipWorldCanvas>()!;
        var canvas = template.Get<ShipWorldCanvas>(owner.Transform, true)!;
        return canvas;
    }

    [Fact]
    public void An_enemy_canvas_hides_while_undamaged_shows_after_a_hit_keeps_level_and_never_looks_emptier_than_ten_percent()
    {
        var handler = Handler(100f, 100f, shield: 10f, oneHit: 1);
        handler.Owner.Transform.Rotation = Transform.EulerToQuaternion(new System.Numerics.Vector3(0f, 0f, 40f));
        var canvas = Canvas(handler.Owner);
        canvas.Initialize(handler);
        _host.RunFrames(1);
        Assert.Equal(0f, canvas.CanvasGroup!.Alpha);

        // 5 of 100 is 0.05, but the bar is held at 0.1 while the ship still has health. At zero
        // health the canvas hides instead of showing that minimum.
        handler.Health = 5f;
        _host.RunFrames(1);
        Assert.Equal(1f, canvas.CanvasGroup.Alpha);
        Assert.Equal(0.1f, canvas.HealthBar!.Bar!.Value, 3);
        // The ship is turned by 40 degrees; a dot product near 1 means that the canvas's world
        // rotation is still the identity.
        Assert.True(System.Numerics.Quaternion.Dot(System.Numerics.Quaternion.Identity, canvas.Transform.Rotation) > 0.99999f);

        handler.Health = 0f;
        _host.RunFrames(1);
        Assert.Equal(0f, canvas.CanvasGroup.Alpha);
    }

    // Every change of what "undamaged" reads shows at once, also those that raise no health or shield event of their own.
    [Fact]
    public void An_enemy_canvas_follows_every_change_of_its_owners_state_and_only_its_current_owners()
    {
        var handler = Handler(100f, 100f, shield: 10f, oneHit: 1);
        var canvas = Canvas(handler.Owner);
        canvas.Initialize(handler);
        // A second, undamaged ship that the canvas takes over at step 9, counting from 0. Step 10
        // then changes the old owner and must have no effect, while step 11 damages the new one
        // and must show. Steps 12 to 14 cover an inactive canvas: its alpha stays at 1 although
        // the new owner is healed, and drops to 0 on reactivation.
        var other = Handler(100f, 100f);
        (Action Change, float Alpha)[] steps =
        [
            (() => { }, 0f),
            (() => handler.OneHitShield = 0, 1f),
            (() => handler.AddOneHitShields(1), 0f),
            (() => handler.Shield = 4f, 1f),
            (() => handler.RestoreShields(), 0f),
            (() => handler.AdjustHealthOnParameterChange(0f, 120f), 1f),
            (() => handler.RestoreHealth(20f), 0f),
            (() => handler.Initialize(50f, 40f, 0f, 0f, 0, null), 1f),
            (() => handler.Health = 0f, 0f),
            (() => canvas.Initialize(other), 0f),
            (() => handler.Health = 10f, 0f),
            (() => other.Health = 60f, 1f),
            (() => canvas.Owner.SetActive(false), 1f),
            (() => other.Health = 100f, 1f),
            (() => canvas.Owner.SetActive(true), 0f),
        ];
        // The steps build on the state left by the ones before, so they cannot be reordered
        // freely. For example, step 5 raises the maximum to 120 with health still at 100, which
        // counts as damaged, and step 6 adds the missing 20.
        for (var i = 0; i < steps.Length; i++)
        {
            steps[i].Change();
            // Alpha is read right after the change to catch a late update, and again after a frame
            // to catch a value that the frame undoes.
            Assert.True(steps[i].Alpha == canvas.CanvasGroup!.Alpha, "step " + i);
            _host.RunFrames(1);
            Assert.True(steps[i].Alpha == canvas.CanvasGroup.Alpha, "step " + i + " after a frame");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_enemy_canvas_stays_level_as_its_ship_turns_before_and_after_it_has_a_health_to_show(bool initialized)
    {
        var handler = Handler(100f, 100f);
        var canvas = Canvas(handler.Owner);
        if (initialized) canvas.Initialize(handler);
        // The second angle turns the ship by only a tenth of a degree and the third repeats it, so
        // a tiny turn and no turn at all are covered as well as the large ones to -90 and back to
        // 0.
        foreach (var degrees in new[] { 40f, 40.1f, 40.1f, -90f, 0f })
        {
            handler.Owner.Transform.Rotation = Transform.EulerToQuaternion(new System.Numerics.Vector3(0f, 0f, degrees));
            _host.RunFrames(1);
            // Level to float precision: a tenth of a degree off would tip the up axis by 0.0017.
            Assert.InRange(canvas.Transform.Up.X, -1e-5f, 1e-5f);
        }
    }

    [Fact]
    public void A_pooled_canvas_matches_its_blocks_to_each_new_owner_and_hides_a_shield_bar_without_capacity()
    {
        var first = Handler(100f, 100f, oneHit: 3);
        // The capacity stays at three and two are left, so the canvas keeps three blocks and the
        // spent one shows as inactive.
        first.OneHitShield = 2;
        var canvas = Canvas(first.Owner);
        canvas.Initialize(first);
        Assert.Equal(new[] { true, true, false }, canvas.ShieldBar!.Blocks.Select(b => b.IsShieldActive));

        var second = Handler(100f, 100f, shield: 0f, oneHit: 1);
        // The same canvas is bound again with nothing in between, so Initialize itself has to cut
        // three blocks down to one and stop listening to the first handler.
        canvas.Initialize(second);
        Assert.Single(canvas.ShieldBar.Blocks);
        Assert.True(canvas.ShieldBar.Blocks[0].IsShieldActive);
        Assert.False(canvas.RegenshieldBar!.ShieldObject!.ActiveSelf);

        // The first owner is no longer heard.
        first.OneHitShield = 0;
        Assert.True(canvas.ShieldBar.Blocks[0].IsShieldActive);
    }

    /// <summary>
    /// The same 150 of 200 reads 75% without the buff and 90% with it. At full health the text
    /// still says 100%; only its holder is hidden.
    /// </summary>
    [Theory]
    // health, maximum, buff, shield -> label shown, text
    [InlineData(200f, 200f, false, 0f, false, "100%")]
    [InlineData(150f, 200f, false, 0f, true, "75%")]
    [InlineData(150f, 200f, true, 0f, true, "90%")]
    public void The_player_health_label_shows_only_below_full_health(float health, float maximum, bool buff, float shield, bool shown, string text)
    {
        var handler = Handler(maximum, maximum, shield);
        var label = _scene.CreateObject("Label").Add<Label>();
        var holder = _scene.CreateObject("Holder");
        var bar = _scene.CreateObject("Bar").Add<HealthBarPlayerWorld>(b => { b.HealthText = label; b.HealthObject = holder; });
        bar.Initialize(handler, buff);
        // Health is set after Initialize, so in the two damaged rows the label has to react to the
        // change and cannot rely on a value read once.
        handler.Health = health;
        Assert.Equal((shown, text), (holder.ActiveSelf, label.Text));
    }

    [Fact]
    public void An_objective_canvas_resets_hidden_and_blinks_twice_in_half_a_second_on_a_full_hold()
    {
        var canvas = HudContent.ObjectiveCanvasTemplate.Instantiate(_scene.CreateObject("Objective")).GetComponent<StationaryObjectiveWorldCanvas>()!;
        canvas.ResetCanvas();
        Assert.Equal((0f, 0f, canvas.RescueBar!.ConnectColor), (canvas.CanvasGroup!.Alpha, canvas.RescueBar.Bar!.Value, canvas.RescueBar.Fill!.Color));

        canvas.Show(true);
        canvas.CheckConnection(false);
        canvas.UpdateBar(0.4f);
        Assert.Equal((1f, 0.4f, canvas.RescueBar.DisconnectColor), (canvas.CanvasGroup.Alpha, canvas.RescueBar.Bar.Value, canvas.RescueBar.Fill.Color));

        canvas.PlayError();
        var seen = new List<float>();
        for (var i = 0; i < 36; i++)
        {
            _host.RunFrames(1);
            // Alpha is recorded only when it differs from the last entry, and the count is tested
            // first because seen[^1] would throw on an empty list. Thirty-six frames, 0.6 s, cover
            // the half second, and 1, 0, 1, 0 means two blinks that end hidden.
            if (seen.Count == 0 || seen[^1] != canvas.CanvasGroup.Alpha) seen.Add(canvas.CanvasGroup.Alpha);
        }
        Assert.Equal(new[] { 1f, 0f, 1f, 0f }, seen);
        // The error overrides both earlier settings: the bar goes from 0.4 to full, and the
        // disconnect colour gives way to the error colour.
        Assert.Equal((1f, canvas.RescueBar.ErrorColor), (canvas.RescueBar.Bar.Value, canvas.RescueBar.Fill.Color));
    }

    /// <summary>
    /// Puts a fixed view behind the View delegate; a test assigns a new delegate later to show the
    /// same panel another state.
    /// </summary>
    private MissionObjectiveDisplay Panel(ObjectiveView view)
    {
        var display = ScreensBuilder.BuildObjectiveDisplay(_scene);
        display.View = () => view;
        return display;
    }

    [Fact]
    public void The_stage_map_shows_the_missions_stages_and_centres_the_coming_one()
    {
        var view = new ObjectiveView(3, 1, false, null);
        var display = Panel(view);
        display.LayOutStageMap(3);
        // The panel holds five icons and four edges. A mission of n stages uses n icons and n - 1
        // edges, here 3 and 2, and the rest are switched off.
        Assert.Equal(new[] { true, true, true, false, false }, display.StageIcons.Select(i => i.Owner.ActiveSelf));
        Assert.Equal(new[] { true, true, false, false }, display.StageEdges.Select(e => e.Owner.ActiveSelf));
        Assert.Equal(2, display.ActiveStageEdges.Count);

        display.AdjustStageMapView();
        Assert.Equal(new[] { MissionStageIcon.State.Completed, MissionStageIcon.State.Active, MissionStageIcon.State.Upcoming },
            display.StageIcons.Take(3).Select(i => i.Current));
        Assert.Equal(new[] { 0.5f, 1f, 0.5f }, display.StageIcons.Take(3).Select(i => i.CanvasGroup!.Alpha));
        // An edge is solid only when the stages at both its ends are completed. With stage 1
        // active the first edge still leads to an unfinished stage, so both edges are at 0.5; with
        // stage 2 active it joins two completed stages and goes to 1.
        Assert.Equal(new[] { 0.5f, 0.5f }, display.StageEdges.Take(2).Select(e => e.Color.A));
        // Shifting the container by the negative of the active icon's x cancels that icon's own
        // offset, which puts it in the middle of the map.
        Assert.Equal(-display.StageIcons[1].RectTransform.AnchoredPosition.X, display.StageIconContainer!.AnchoredPosition.X);
        Assert.Contains(_host.LogMessages(LogType.Info), m => m.StartsWith("TargetOffset: ", StringComparison.Ordinal));

        display.View = () => view with { StageIndex = 2 };
        display.AdjustStageMapView();
        Assert.Equal(new[] { 1f, 0.5f }, display.StageEdges.Take(2).Select(e => e.Color.A));
    }

    // A mission whose preview was drawn for fewer stages than it plays, as the developer missions are made.
    private static MissionViewModel MissionOf(int playedStages)
    {
        var mission = MissionViewModel.Create(new MissionSaveData(MissionType.HUNT, MissionDifficulty.EASY, MissionLength.SHORT, 0), ConfigData.GetDefault(), null);
        // The preview count differs from the gameplay count on purpose: a panel that read the
        // preview would show one marker instead of three or five.
        mission.PreviewData.NumberOfStages = 1;
        var gameplay = new MissionGameplayViewModel();
        for (var i = 0; i < playedStages; i++) gameplay.Stages.Add(new MissionGameplayViewModel.StageGameplayViewModel());
        mission.SetGameplayData(gameplay);
        return mission;
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(3, 2)]
    [InlineData(5, 4)]
    public void Entering_a_stage_draws_its_marker_active_in_the_middle_of_the_map_after_the_earlier_ones(int stages, int entered)
    {
        var mission = MissionOf(stages);
        var index = 0;
        var display = Panel(default);
        // The lambda captures the variable index, not its value, so the panel sees each new loop
        // value the next time it reads its view.
        display.View = () => ObjectiveView.Of(mission, index, false);
        _host.RunFrames(3);
        // Each transition adjusts the hidden panel, then fades it in and out.
        for (index = 1; index <= entered; index++)
        {
            display.Adjust();
            display.Show();
            _host.RunFrames(30);
            // The last stage entered is left shown, because the checks after the loop expect the
            // panel at full alpha.
            if (index < entered)
            {
                display.Hide();
                _host.RunFrames(30);
            }
        }
        // The loop ends with index at entered + 1 and View still reads that variable, so it is set
        // back before the checks.
        index = entered;

        Assert.Equal(Enumerable.Range(0, display.StageIcons.Count).Select(i => i < stages), display.StageIcons.Select(i => i.Owner.ActiveSelf));
        var map = display.StageIconContainer!.ParentRect!.GetWorldCorners();
        var marker = display.StageIcons[entered].RectTransform.GetWorldCorners();
        // Corners 0 and 2 lie diagonally opposite, so their mean is the centre of the rectangle.
        // The last argument is a tolerance of one unit, not a number of decimals.
        Assert.Equal(((map[0] + map[2]) / 2f).X, ((marker[0] + marker[2]) / 2f).X, 1f);
        var expected = Enumerable.Range(0, stages).Select(i => i < entered ? MissionStageIcon.State.Completed : i == entered ? MissionStageIcon.State.Active : MissionStageIcon.State.Upcoming);
        Assert.Equal(expected, display.StageIcons.Take(stages).Select(i => i.Current));
        Assert.Equal(1f, display.StageIcons[entered].CanvasGroup!.Alpha);
        Assert.Equal(1f, display.CanvasGroup!.Alpha);
    }

    [Fact]
    public void A_mission_not_yet_made_counts_the_stages_of_its_preview()
    {
        var mission = MissionViewModel.Create(new MissionSaveData(MissionType.HUNT, MissionDifficulty.EASY, MissionLength.SHORT, 0), ConfigData.GetDefault(), null);
        mission.PreviewData.NumberOfStages = 2;
        // With no gameplay data set, Of takes the stage count from the preview, and a null mission
        // gives zero stages instead of an exception.
        Assert.Equal(new ObjectiveView(2, 0, false, null), ObjectiveView.Of(mission, 0, false));
        Assert.Equal(new ObjectiveView(0, 0, false, null), ObjectiveView.Of(null, 0, false));
    }

    [Fact]
    public void The_goal_part_shows_the_boss_or_clear_objective_and_the_goal_filled_with_its_context()
    {
        // The three amounts belong to bronze, silver and gold in that order, which is how the
        // indices 0 to 2 are matched to the texts below.
        var goal = new MissionBonusGoalViewModel(MissionBonusGoalType.HUNT_SPECIFIC, [3, 5, 8], []) { Context = "Raiders" };
        var display = Panel(new ObjectiveView(2, 0, true, goal));
        display.AdjustGoalView();
        Assert.Equal(Drom.UI.UiText.Translate("mission_objective_defeat_boss"), display.MainObjectiveText!.Text);
        Assert.True(display.BonusGoalContainer!.ActiveSelf);
        Assert.Equal(MissionObjectiveDisplay.GoalDescription(goal), display.BonusObjectiveText!.Text);
        Assert.Equal("Destroy Raiders", MissionObjectiveDisplay.FillDescription("Destroy {0}", goal.Context));
        // A null context is filled in as nothing, which leaves the space before the placeholder in
        // place. A text without a placeholder comes back unchanged, whatever the context is.
        Assert.Equal("Destroy ", MissionObjectiveDisplay.FillDescription("Destroy {0}", null));
        Assert.Equal("Collect cargo", MissionObjectiveDisplay.FillDescription("Collect cargo", "ignored"));
        Assert.Equal(new[] { goal.GetBonusGoalAmountText(0), goal.GetBonusGoalAmountText(1), goal.GetBonusGoalAmountText(2) },
            new[] { display.BronzeQuestText!.Text, display.SilverQuestText!.Text, display.GoldQuestText!.Text });

        // The panel was already filled from the view above, so a null goal has to hide the
        // container again and not merely skip filling it.
        display.View = () => new ObjectiveView(2, 1, false, null);
        display.AdjustGoalView();
        Assert.Equal(Drom.UI.UiText.Translate("mission_objective_clear_stage"), display.MainObjectiveText.Text);
        Assert.False(display.BonusGoalContainer.ActiveSelf);
    }

    [Fact]
    public void A_quest_icon_set_to_its_own_value_neither_animates_nor_raises()
    {
        var graph = new Zephrane.Engine.Animation.AnimatorGraph().AddBool(QuestIconUI.BoolIsCompleted);
        graph.AddState("Idle");
        var icon = _scene.CreateObject("Icon").Add<QuestIconUI>(q => q.Animator = q.Owner.Add<Zephrane.Engine.Animation.Animator>(a => a.Graph = graph));
        var raised = 0;
        icon.OnIsCompletedChanged += () => raised++;
        // A new icon already counts as not completed, so writing false is no change. Of the two
        // writes of true only the first is one, which makes a single event in total.
        icon.IsCompleted = false;
        Assert.Equal(0, raised);
        icon.IsCompleted = true;
        icon.IsCompleted = true;
        Assert.Equal(1, raised);
        Assert.True(icon.Animator!.GetBool(QuestIconUI.BoolIsCompleted));
        // A value outside the declared states must be refused with an exception and not drawn as
        // some default marker.
        Assert.Throws<InvalidOperationException>(() => _scene.CreateObject("Marker").Add<MissionStageIcon>().SetState((MissionStageIcon.State)7));
    }

    /// <summary>
    /// Creates the controller before the menu and runs two frames, so that both have had time to
    /// start before a test uses them. Only TutorialStep.Completed counts as a finished tutorial;
    /// the cast value 1000 stands for a step other than that one.
    /// </summary>
    private (PauseMenu Menu, PauseController Pause) PauseBed(TutorialStep step)
    {
        var pause = _scene.CreateObject("Pause").Add<PauseController>();
        var menu = ScreensBuilder.BuildPauseMenu(_scene);
        menu.IsTutorialCompleted = () => step == TutorialStep.Completed;
        _host.RunFrames(2);
        return (menu, pause);
    }

    [Theory]
    [InlineData(TutorialStep.Completed, true)]
    [InlineData((TutorialStep)1000, false)]
    public void Opening_pauses_with_the_menus_own_token_and_shows_abort_only_after_the_tutorial(TutorialStep step, bool abortShown)
    {
        var (menu, pause) = PauseBed(step);
        menu.OpenPause();
        menu.OpenPause();
        Assert.True(menu.IsPaused);
        Assert.True(pause.IsPaused.CurrentValue);
        // The count is 2 after two OpenPause calls, yet the single ClosePause below must end the
        // pause, so closes need not match opens in number.
        Assert.Equal(2, pause.TokenCount);
        Assert.True(menu.PauseScreenAnimator!.GetBool(PauseMenu.IsInPausedFrameName));
        Assert.Equal(abortShown, menu.AbortButton!.Owner.ActiveSelf);

        menu.ClosePause();
        Assert.False(pause.IsPaused.CurrentValue);
        Assert.False(menu.PauseScreenAnimator.GetBool(PauseMenu.IsInPausedFrameName));
    }

    [Fact]
    public void The_frames_animate_on_real_time_while_the_game_is_frozen_and_the_abort_closes_both()
    {
        var (menu, pause) = PauseBed(TutorialStep.Completed);
        // Game time stops before the menu opens, so an animator that followed it could not reach
        // PausedFrame in the thirty frames below.
        GameTime.TimeScale = 0f;
        menu.OpenPause();
        _host.RunFrames(30);
        Assert.Equal("PausedFrame", menu.PauseScreenAnimator!.CurrentStateName);
        menu.OpenAbort();
        _host.RunFrames(30);
        Assert.Equal("AbortFrame", menu.PauseScreenAnimator.CurrentStateName);
        Assert.True(menu.IsAbortPopupShowing);

        // The order is raised by hand so that the final check for 0 shows a reset during the abort
        // and not just an untouched default.
        menu.Canvas!.SortOrder = 60;
        menu.AbortMission();
        _host.RunFrames(30);
        Assert.Equal((false, false, false), (menu.IsPaused, menu.IsAbortPopupShowing, pause.IsPaused.CurrentValue));
        Assert.Equal("Closed", menu.PauseScreenAnimator.CurrentStateName);
        Assert.Equal(0, menu.Canvas.SortOrder);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void Losing_focus_opens_the_pause_unless_an_ad_is_open_or_the_mission_is_over(bool adOpen, bool gameOver, bool opens)
    {
        var (menu, _) = PauseBed(TutorialStep.Completed);
        // IsAdOpen is static and outlives this test, so the old delegate is kept and put back in
        // finally, even when an assertion fails.
        var previous = PauseMenu.IsAdOpen;
        PauseMenu.IsAdOpen = () => adOpen;
        try
        {
            if (gameOver) menu.SetGameOver(GameOverState.SUCCESS);
            _host.Engine.SetFocus(false);
            _host.RunFrames(1);
            Assert.Equal(opens, menu.IsPaused);
            _host.Engine.SetFocus(true);
        }
        finally
        {
            PauseMenu.IsAdOpen = previous;
        }
    }
}
