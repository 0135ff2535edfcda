/*
 * Tests the screen shown after a mission, from its animator stages through reward display to
 * crediting and the return to the menu. The fixture builds the screen on a level object that
 * carries the goal and reward controllers, and replaces the outer effects: credited rewards go to
 * a list, leaving is counted and the connection probe answers false. A test fills the allocated
 * rewards first, then calls Show, waits with RunUntilState and presses the buttons by their
 * handlers. Separate tests cover the ship result and the material values behind its drawing.
 */
using Drom.Config;
using Drom.Main;
using Drom.Rewards;
using Drom.UI.HUD;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.UI;

namespace Zephrane.Game.Tests.Hud;

public sealed class ResultScreenTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<RewardArgs> _credited = new();
    private Scene _scene = null!;
    private GameOverUI _screen = null!;
    private RewardController _rewards = null!;
    private PointsController _points = null!;
    private int _menus;

    public ResultScreenTests()
    {
        try
        {
            _host.LoadScene("Result", s =>
            {
                _scene = s;
                _points = s.CreateObject("Points").Add<PointsController>();
                // The goal and reward controllers are added to the level before the screen is
                // built, because BuildResultScreen is handed that object.
                var level = s.CreateObject("Level");
                level.Add<BonusGoalController>();
                // AddRange keeps the order of the calls and of the rewards within each call, which
                // the crediting test compares.
                _rewards = level.Add<RewardController>(r => r.Credit = list => _credited.AddRange(list));
                _screen = ScreensBuilder.BuildResultScreen(s, level);
                _screen.LeaveToMenu = () => _menus++;
                // Answers at once that there is no connection, so the outcome does not depend on
                // the machine's network.
                _screen.ConnectionProbe = _ => Task.FromResult(false);
            });
            _host.RunFrames(2);
        }
        catch
        {
            _host.Dispose();
            throw;
        }
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// This is the screen's own stage controller; its Animator property is the engine's state
    /// machine, hence the doubled name in the tests.
    /// </summary>
    private GameOverUIAnimator Animator => _screen.Animator!;

    /// <summary>
    /// Waits until the state machine is really in the state, which can be later than the request
    /// for it. After 600 frames without reaching it the assert fails instead of hanging.
    /// </summary>
    private void RunUntilState(int state) =>
        Assert.True(_host.RunUntil(() => Animator.Animator!.CurrentStateName == GameOverUIAnimator.AnimatorParameters.States[state], 600));

    [Fact]
    public async Task Every_stage_of_the_result_state_machine_is_reached_in_order_and_stages_only_move_forward()
    {
        var show = Animator.Show(true);
        _host.RunUntilDone(show);
        Assert.True(await show);
        Assert.True(Animator.Animator!.GetBool(GameOverUIAnimator.AnimatorParameters.BoolSuccess));
        Assert.True(_screen.IsShowing);

        // A second Show is refused: its task is already complete, returns false and leaves the
        // success flag of the first call as it was.
        var again = Animator.Show(false);
        Assert.True(again.IsCompleted);
        Assert.False(await again);
        Assert.True(Animator.Animator.GetBool(GameOverUIAnimator.AnimatorParameters.BoolSuccess));

        foreach (var stage in new[] { 2, 3, 4 })
        {
            var step = Animator.ShowStage(stage);
            _host.RunUntilDone(step);
            Assert.True(await step);
            Assert.Equal(GameOverUIAnimator.AnimatorParameters.States[stage], Animator.Animator.CurrentStateName);
        }
        Assert.True(_screen.IsAnimationDone);
        // Stage 3 lies behind the current stage 4, so the call returns false at once and the state
        // stays 4.
        var late = Animator.ShowStage(3);
        Assert.True(late.IsCompleted);
        Assert.False(await late);
        Assert.Equal(4, Animator.CurrentState);

        // The bonus is a fifth state after the regular end, reached through its own method and not
        // through ShowStage.
        _host.RunUntilDone(Animator.AdBonus());
        Assert.Equal((5, GameOverUIAnimator.AnimatorParameters.States[5]), (Animator.CurrentState, Animator.Animator.CurrentStateName));
    }

    [Fact]
    public void Skip_during_stage_two_jumps_to_the_final_state_without_writing_the_stage()
    {
        _host.RunUntilDone(Animator.Show(true));
        _host.RunUntilDone(Animator.ShowStage(2));
        var skip = Animator.Skip();
        // The flag is checked before any frame runs, so Skip must set it immediately and not when
        // the final state is reached.
        Assert.True(_screen.IsAnimationDone);
        _host.RunUntilDone(skip);
        // The integer parameter stays at 2 while the machine stands in the fourth state, which
        // shows that the skip takes a path of its own instead of stepping through the stages.
        Assert.Equal(2, Animator.Animator!.GetInteger(GameOverUIAnimator.AnimatorParameters.IntState));
        Assert.Equal(GameOverUIAnimator.AnimatorParameters.States[4], Animator.Animator.CurrentStateName);
    }

    [Fact]
    public void An_aborted_mission_shows_plus_zero_credits_and_continue_goes_to_the_menu_crediting_nothing()
    {
        // A reward of amount zero is still allocated, and that gives the credits row something to
        // show.
        _rewards.AllocatedScoreRewards.Add(new RewardArgs(RewardType.Credits, 0));
        _screen.Show(GameOverState.FAILED_ABORTED, null);
        RunUntilState(4);
        _host.RunFrames(30);
        var credits = _screen.RewardObjects.Single(r => r.Type == RewardType.Credits);
        Assert.True(credits.RowObject!.ActiveSelf);
        // Zero is written with a space after the plus sign, unlike positive amounts such as +42.
        Assert.Equal("+ 0", credits.Text!.Text);
        Assert.All(_screen.RewardObjects.Where(r => r.Type != RewardType.Credits), r => Assert.False(r.RowObject!.ActiveSelf));
        Assert.Equal(Drom.UI.UiText.Translate("ingame_gameover_failed_name"), _screen.PrimaryObjectiveText!.Text);
        Assert.Equal(Drom.UI.UiText.Translate("ingame_gameover_missionfailed_aborted_desc"), _screen.HeadlineDescriptionTexts[0].Text);
        Assert.Contains("Stage5 reached", _host.LogMessages(LogType.Info));

        // The second press must have no effect. With nothing to credit, the menu is reached within
        // the click, so no frames are run before the count is checked.
        _screen.ContinueButton_OnClick();
        _screen.ContinueButton_OnClick();
        Assert.Equal(1, _menus);
        Assert.Empty(_credited);
    }

    [Fact]
    public void Skip_during_the_score_count_up_shows_every_final_value_and_ends_the_sequence()
    {
        _points.UpdatePoints(1234);
        _rewards.AllocatedScoreRewards.Add(new RewardArgs(RewardType.Credits, 2));
        _rewards.AllocatedMissionRewards.Add(new RewardArgs(RewardType.Credits, 40));
        _rewards.AllocatedMissionRewards.Add(new RewardArgs(RewardType.Crystals, 3));
        _screen.Show(GameOverState.SUCCESS, null);
        // Five frames into the first state the score is still counting, so the skip has to replace
        // unfinished values with the final ones.
        RunUntilState(1);
        _host.RunFrames(5);
        _screen.SkipButton_OnClick();
        _host.RunFrames(60);

        Assert.Equal(Drom.Util.TextExtensions.FormatNumberString(1234), _screen.ScoreText!.Text);
        Assert.Equal(Drom.UI.UiText.Translate("ingame_gameover_success_name"), _screen.PrimaryObjectiveText!.Text);
        // Credits come from two sources, 2 for the score and 40 for the mission, and share one
        // row.
        Assert.Equal("+42", _screen.RewardObjects.Single(r => r.Type == RewardType.Credits).Text!.Text);
        Assert.Equal("+3", _screen.RewardObjects.Single(r => r.Type == RewardType.Crystals).Text!.Text);
        Assert.Equal(42, _screen.CurrentRewardDisplay[RewardType.Credits]);
        var log = _host.LogMessages(LogType.Info).ToList();
        Assert.Contains("Animation Canceled.", log);
        // The skipped sequence is cancelled, not played faster: stage 2 is never logged although
        // the machine ends in the final state.
        Assert.DoesNotContain("Stage2 reached", log);
        Assert.Equal(GameOverUIAnimator.AnimatorParameters.States[4], Animator.Animator!.CurrentStateName);
    }

    [Fact]
    public void Rewards_count_up_across_the_stages_and_crediting_goes_goal_mission_score_then_menu_once_even_for_a_type_without_row()
    {
        _rewards.AllocatedScoreRewards.Add(new RewardArgs(RewardType.Credits, 5));
        _rewards.AllocatedMissionRewards.Add(new RewardArgs(RewardType.Credits, 10));
        // No row of the screen shows this type. That is logged as an error but must not stop the
        // sequence or lose the reward, which is credited below.
        _rewards.AllocatedMissionRewards.Add(new RewardArgs(RewardType.AmmoLaser, 1));
        _rewards.AllocatedGoalRewards.Add(new RewardArgs(RewardType.Crystals, 2));
        _screen.Show(GameOverState.SUCCESS, null);
        RunUntilState(4);
        _host.RunFrames(60);
        Assert.Equal("+15", _screen.RewardObjects.Single(r => r.Type == RewardType.Credits).Text!.Text);
        Assert.Contains("No view for reward with type AmmoLaser", _host.LogMessages(LogType.Error));

        _screen.ContinueButton_OnClick();
        _screen.ContinueButton_OnClick();
        Assert.True(_host.RunUntil(() => _menus > 0, 60 * 10));
        // Runs on after the first return to the menu so that a delayed second one from the
        // repeated press would be counted.
        _host.RunFrames(120);
        Assert.Equal(1, _menus);
        // Goal rewards come first, then the two mission rewards in their order, then the score.
        // The two credit entries stay separate and are not summed to 15.
        Assert.Equal(new[] { (RewardType.Crystals, 2), (RewardType.Credits, 10), (RewardType.AmmoLaser, 1), (RewardType.Credits, 5) },
            _credited.Select(r => (r.Type, r.Amount)));
    }

    /// <summary>A kill once the result screen has credited (nothing paused, nothing quit) keeps the rewards in the file.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_credited_result_is_saved_at_once_unless_the_tutorial_blocks_automatic_saves(bool tutorialDone)
    {
        var folder = Directory.CreateTempSubdirectory("zephrane-result-").FullName;
        try
        {
            Drom.SaveLoad.SaveLoadManager saves = null!;
            Drom.SaveLoad.SaveDataRepository repository = null!;
            _host.LoadScene("Saves", s =>
            {
                var obj = s.CreateObject("Saves");
                // The serializer and the encryption are put on the object before the repository
                // that works with them.
                obj.AddComponent<Vellmar.Serialization.JsonSerializer>();
                obj.AddComponent<Vellmar.Serialization.Encrypt.RfcEncryption>();
                repository = obj.Add<Drom.SaveLoad.SaveDataRepository>(r => r.Folder = folder);
                saves = obj.AddComponent<Drom.SaveLoad.SaveLoadManager>();
            });
            saves.RawSaveData = new Drom.SaveLoad.SaveData { UserId = 3 };
            // Automatic saves depend on the tutorial step, which is supplied here in place of real
            // progress: Completed allows them, Mission2 blocks them.
            saves.TutorialStepSource = () => tutorialDone ? Drom.Tutorial.TutorialStep.Completed : Drom.Tutorial.TutorialStep.Mission2;
            saves.ViewModelCreatedSource = () => true;
            // Writes a first file with zero credits, bypassing the tutorial check. The blocked
            // case then has a file to read, and its 0 is the old state and not a missing save.
            saves.SaveWithoutTutorialCheck();
            // Replaces the fixture's collector, so crediting changes the save data in memory;
            // whether this also reaches the file is what the test decides.
            _rewards.Credit = list =>
            {
                foreach (var reward in list) if (reward.Type == RewardType.Credits) saves.RawSaveData!.CurrencySaveData.Credits += reward.Amount;
            };
            _rewards.AllocatedMissionRewards.Add(new RewardArgs(RewardType.Credits, 40));
            _screen.Show(GameOverState.SUCCESS, null);
            RunUntilState(4);

            _screen.ContinueButton_OnClick();
            Assert.True(_host.RunUntil(() => _menus > 0, 60 * 10));
            // Killed here: what the file holds is what the next start finds.
            var onDisk = repository.Deserialize(File.ReadAllText(repository.FilePath()))[0];
            // In the blocked case the 40 credits exist in memory only, so the file still holds 0.
            Assert.Equal(tutorialDone ? 40 : 0, onDisk.CurrencySaveData.Credits);
        }
        finally
        {
            // A folder that cannot be deleted is left behind, because an exception thrown in the
            // finally block would hide the real test result.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Without_bonus_goals_stage_three_types_the_empty_goal_line_and_no_medal_is_shown()
    {
        // No bonus goal was registered, yet the sequence must still pass through its goal stage
        // and reach state 4.
        _screen.Show(GameOverState.SUCCESS, null);
        RunUntilState(4);
        _host.RunFrames(60);
        Assert.Equal(GameOverUI.GetSecondaryObjectiveString(), _screen.SecondaryObjectiveText!.Text);
        // The first assert compares the screen with its own method, so this one fixes which text
        // that method has to return.
        Assert.Equal(Drom.UI.UiText.Translate("ingame_gameover_secondary_empty_name"), _screen.SecondaryObjectiveText.Text);
        Assert.All(_screen.MedalIcons, m => Assert.False(m.Owner.ActiveSelf));
    }

    /// <summary>
    /// Amounts are summed per type before the check: score 3 and goal -3 are both credits and
    /// cancel to 0. The mission amount is in crystals, so it is judged separately, and 5 alone is
    /// enough.
    /// </summary>
    [Theory]
    // score, goal, mission -> something to credit
    [InlineData(0, 0, 0, false)]
    [InlineData(0, 0, 5, true)]
    [InlineData(3, -3, 0, false)]
    [InlineData(0, 1, 0, true)]
    public void Continue_offers_crediting_only_when_a_type_sums_to_a_positive_amount(int score, int goal, int mission, bool expected)
    {
        _rewards.AllocatedScoreRewards.Add(new RewardArgs(RewardType.Credits, score));
        _rewards.AllocatedGoalRewards.Add(new RewardArgs(RewardType.Credits, goal));
        _rewards.AllocatedMissionRewards.Add(new RewardArgs(RewardType.Crystals, mission));
        Assert.Equal(expected, GameOverUI.CheckRewards(_rewards));
    }

    [Fact]
    public void The_ship_result_plays_its_trigger_and_waits_its_time()
    {
        // This one has no animator, so Play has nothing to wait for and must return a completed
        // task.
        var bare = _scene.CreateObject("Bare").Add<GameOverShipUI>();
        bare.Initialize(GameOverShipUI.ShipResult.Intact, 2, false);
        Assert.True(bare.Play().IsCompleted);

        var ship = _screen.GameOverShipUI!;
        ship.Initialize(GameOverShipUI.ShipResult.Destroyed, 0, false);
        var destroyed = ship.Play();
        // Half a second in, the task must still be open, since the screen waits on it before it
        // moves on.
        _host.RunFrames(30);
        Assert.False(destroyed.IsCompleted);
        _host.RunUntilDone(destroyed);
        _host.RunFrames(60);
        Assert.Equal("DestroyedDone", ship.Animator!.CurrentStateName);
        // Skipping after the animation has ended must not restart it or change its state.
        ship.Skip();
        _host.RunFrames(2);
        Assert.Equal("DestroyedDone", ship.Animator.CurrentStateName);
    }

    [Fact]
    public void The_ship_material_control_writes_its_values_only_while_enabled_and_active_and_the_renderer_reads_them()
    {
        var material = new UiMaterial();
        var holder = _scene.CreateObject("Look");
        var look = holder.Add<GameOverUIShipMaterialControl>(m =>
        {
            m.Material = material;
            m.Precision = 2f;
            m.Size = 3f;
            m.Color = new Color(1f, 0.5f, 0f);
            m.Intensity = 2f;
            m.NoSprite = 0.35f;
        });
        // The default of -1 is not a value used here, so it would reveal a property that was never
        // written.
        float NoSprite() => material.GetFloat(GameOverUIShipMaterialControl.KeyNoSprite, -1f);
        // Setting the fields does not touch the material. Before the first frame it holds no
        // values, and the reader reports that by returning false.
        Assert.False(UiShadowLight.TryGet(material, out _, out _));
        _host.RunFrames(1);
        Assert.Equal([2f, 3f, 2f, 0.35f], [material.GetFloat(GameOverUIShipMaterialControl.KeyPrecision), material.GetFloat(GameOverUIShipMaterialControl.KeySize),
            material.GetFloat(GameOverUIShipMaterialControl.KeyIntensity), NoSprite()]);
        Assert.Equal(new Color(1f, 0.5f, 0f), material.GetColor(GameOverUIShipMaterialControl.KeyColor));

        // The new value is held back twice, first by an inactive object and then by a disabled
        // component on an active one. It reaches the material in the first frame in which both are
        // on.
        look.NoSprite = 0.6f;
        holder.SetActive(false);
        _host.RunFrames(1);
        Assert.Equal(0.35f, NoSprite());
        holder.SetActive(true);
        look.Enabled = false;
        _host.RunFrames(1);
        Assert.Equal(0.35f, NoSprite());
        look.Enabled = true;
        _host.RunFrames(1);
        Assert.Equal(0.6f, NoSprite());

        // The drawn light is the colour times the intensity, the sprite keeps its 0.6 share.
        Assert.True(UiShadowLight.TryGet(material, out var light, out var shape));
        // Colour (1, 0.5, 0) times intensity 2 gives (2, 1, 0), so a channel may exceed 1; the
        // fourth component stays 1.
        Assert.Equal(new System.Numerics.Vector4(2f, 1f, 0f, 1f), light);
        // The components are the sprite share 0.6, the size 3 and the precision 2, in that order,
        // with the last one zero.
        Assert.Equal(new System.Numerics.Vector4(0.6f, 3f, 2f, 0f), shape);
    }
}
