/*
 * Tests how a mission ends: by success, by abort, or by a death whose continue offer is declined.
 * HandleMissionOverAsync is called directly to check the stored result and the order of its steps.
 * The other tests let the level run, stop it at a delicate point with a held task or a living
 * ship, and bring in the death or abort there. They then run many more frames, because the danger
 * is a mission loop that carries on after the outcome is decided and starts another stage or shows
 * a second result.
 */
using Drom.Config;
using Drom.Main;
using Drom.SaveLoad;
using Zephrane.Engine;
using static Zephrane.Game.Tests.MissionRun.LevelBed;

namespace Zephrane.Game.Tests.MissionRun;

public class MissionOverTests
{
    [Theory]
    [InlineData(GameOverState.SUCCESS, MissionResult.Completed)]
    [InlineData(GameOverState.FAILED_ABORTED, MissionResult.Aborted)]
    [InlineData(GameOverState.FAILED_DESTROYED, MissionResult.Destroyed)]
    public void The_states_map_to_the_stored_results(GameOverState state, MissionResult result)
    {
        Assert.Equal(result, LevelController.ToMissionResult(state));
    }

    /// <summary>
    /// A win or a loss removes a normal mission from the offer. A boss mission stays on offer when
    /// it is aborted or lost, and a TRAVEL mission stays even when it is won.
    /// </summary>
    [Theory]
    // won, aborted, boss mission, type -> stays on offer, state
    [InlineData(true, false, false, MissionType.HUNT, false, GameOverState.SUCCESS)]
    [InlineData(true, false, true, MissionType.HUNT, false, GameOverState.SUCCESS)]
    [InlineData(false, true, false, MissionType.HUNT, false, GameOverState.FAILED_ABORTED)]
    [InlineData(false, true, true, MissionType.HUNT, true, GameOverState.FAILED_ABORTED)]
    [InlineData(false, false, true, MissionType.HUNT, true, GameOverState.FAILED_DESTROYED)]
    [InlineData(false, false, false, MissionType.HUNT, false, GameOverState.FAILED_DESTROYED)]
    [InlineData(true, false, false, MissionType.TRAVEL, true, GameOverState.SUCCESS)]
    public void The_mission_over_stores_the_outcome_and_leaves_the_offer_unless_a_lost_boss_or_a_travel(
        bool won, bool aborted, bool boss, MissionType type, bool staysOnOffer, GameOverState state)
    {
        using var bed = new LevelBed(Gameplay(10f, StageOf(Wave("A"))), bossFight: boss, type: type);
        var intercepted = new List<(bool, bool)>();
        // The predicate records the outcome it is asked about and returns false, so it observes
        // the mission over without holding it.
        bed.Level.MissionOverInterception.InterceptAsync(v => { intercepted.Add(v); return false; }, 0, CancellationToken.None);
        bed.Host.RunUntilComplete(bed.Level.HandleMissionOverAsync(won, aborted));
        Assert.Equal(!staysOnOffer, bed.Log.Entries.Contains("DeleteSelectedMission"));
        Assert.Equal(LevelController.ToMissionResult(state), bed.Mission.MissionResult);
        Assert.Equal([(won, aborted)], intercepted);
        // The log has to match exactly, so a deletion that should not happen fails here too.
        Assert.Equal(["DeactiveColliders", .. staysOnOffer ? Array.Empty<string>() : ["DeleteSelectedMission"], "OnMissionOver " + state, "Show " + state], bed.Log.Entries);
        Assert.False(bed.Level.IsRunning);
    }

    /// <summary>
    /// The steps come in sequence: slow motion winds down, the colliders go off, and the
    /// interceptor must let go before the result appears.
    /// </summary>
    [Fact]
    public void The_mission_over_waits_for_its_interceptors_and_for_slow_motion_to_wind_down()
    {
        using var bed = new LevelBed(Gameplay(10f, StageOf(Wave("A"))), withSlowMotion: true);
        bed.Pause.PauseGame(bed.Pause.Owner);
        // The long pause gives slow motion the time to set in; the bed reports a touch by default.
        bed.Host.RunFrames(120);
        Assert.True(bed.SlowMotion!.IsInSlowMotion);
        // Returning true claims the mission over. The task completes once the level reaches the
        // interception, and the token it yields holds the level until it is disposed.
        var hook = bed.Level.MissionOverInterception.InterceptAsync(_ => true, 0, CancellationToken.None);
        var over = bed.Level.HandleMissionOverAsync(false, true);
        bed.Host.RunFrames(60);
        // Slow motion is still active because the pause is held, so the mission over must not have
        // reached its first logged step.
        Assert.DoesNotContain("DeactiveColliders", bed.Log.Entries);

        bed.Pause.UnpauseGame(bed.Pause.Owner);
        var token = bed.Host.RunUntilComplete(hook, 600);
        Assert.False(bed.SlowMotion.IsInSlowMotion);
        Assert.Contains("DeactiveColliders", bed.Log.Entries);
        Assert.Empty(bed.Result.Shown);
        // Releasing the token lets the mission over go on to the result screen.
        token.Dispose();
        bed.Host.RunUntilComplete(over);
        Assert.Equal([GameOverState.FAILED_ABORTED], bed.Result.Shown);
    }

    /// <summary>
    /// At tutorial step 2100 a death costs nothing: the level stops running, blocks slow motion,
    /// and after half a second revives the ship and undoes both. The continue offer is not used.
    /// </summary>
    [Fact]
    public void A_tutorial_death_respawns_after_half_a_second_of_game_time_without_an_offer()
    {
        using var bed = new LevelBed(Gameplay(10f, StageOf(Wave("A"), Wave("B"))), tutorialStep: 2100, withSlowMotion: true);
        bed.Start();
        Assert.True(bed.Host.RunUntil(() => bed.Log.Entries.Contains("Start A"), 600));
        var died = GameTime.Time;
        bed.Player.Die();
        Assert.True(bed.SlowMotion!.IsSlowMoBlocked);
        Assert.False(bed.Level.IsRunning);
        Assert.True(bed.Host.RunUntil(() => bed.Log.Entries.Contains("Respawn"), 600));
        // The range is the half second plus room for whole frames.
        Assert.InRange(GameTime.Time - died, 0.49f, 0.55f);
        Assert.Equal(0, bed.Continue.Offers);
        Assert.True(bed.Level.IsRunning);
        Assert.False(bed.SlowMotion.IsSlowMoBlocked);
    }

    /// <summary>
    /// The death comes while wave A is held at its gate. The group must be aborted at once, and
    /// wave B must not start until the offer has been answered.
    /// </summary>
    [Fact]
    public void A_watched_continue_aborts_the_spawning_wave_holds_a_pause_and_respawns()
    {
        using var bed = new LevelBed(Gameplay(10f, StageOf(Wave("A"), Wave("B"))), withSlowMotion: true);
        bed.Start();
        Assert.True(bed.Host.RunUntil(() => bed.Content.Groups.ContainsKey("A"), 100));
        var gate = new TaskCompletionSource();
        bed.Content.Groups["A"].StartGate = gate;
        Assert.True(bed.Host.RunUntil(() => bed.Log.Entries.Contains("Start A"), 600));

        bed.Player.Die();
        // No frame has run since the death, so the abort and the pause must both happen inside the
        // death handling.
        Assert.True(bed.Content.Groups["A"].IsAborted);
        Assert.True(bed.Pause.IsPaused.CurrentValue);
        // The block wins over the pause: the game keeps running at full speed behind the offer.
        bed.Host.RunFrames(30);
        Assert.Equal(1f, GameTime.TimeScale);

        gate.SetResult();
        bed.Host.RunFrames(10);
        // Releasing the aborted wave must not let the loop move on to B while the offer is open.
        Assert.DoesNotContain("Start B", bed.Log.Entries);
        bed.Continue.Answer!.SetResult(new AdResultParameters(true));
        bed.Host.RunFrame();
        Assert.False(bed.Pause.IsPaused.CurrentValue);
        Assert.Contains("Respawn", bed.Log.Entries);
        Assert.True(bed.Host.RunUntil(() => bed.Log.Entries.Contains("Start B"), 600));
        Assert.True(bed.RunUntilMissionOver());
        Assert.Equal([GameOverState.SUCCESS], bed.Result.Shown);
    }

    /// <summary>
    /// The ship spawned by wave A is alive at the death, so the removal of the enemies can be
    /// checked through their parent.
    /// </summary>
    [Fact]
    public void A_declined_continue_removes_every_enemy_and_ends_the_mission_as_destroyed_once()
    {
        using var bed = new LevelBed(Gameplay(10f, StageOf(Wave("A"), Wave("B"))));
        bed.Content.ShipsOf["A"] = [(1f, GroupTag.None)];
        bed.Start();
        Assert.True(bed.Host.RunUntil(() => bed.Log.Entries.Contains("Start A"), 600));
        bed.Player.Die();
        // A null answer is a declined offer.
        bed.Continue.Answer!.SetResult(null!);
        Assert.True(bed.RunUntilMissionOver());
        Assert.False(bed.Level.EnemyParent!.ActiveSelf);
        Assert.False(bed.Level.CollectableParent!.ActiveSelf);
        // The extra frames give a second mission over the time to appear; the list below must
        // still hold one entry.
        bed.Host.RunFrames(400);
        Assert.Equal([GameOverState.FAILED_DESTROYED], bed.Result.Shown);
        Assert.DoesNotContain("OnMissionCompleted", bed.Log.Entries);
        Assert.DoesNotContain("Start B", bed.Log.Entries);
    }

    /// <summary>
    /// The ship of wave A is not destroyed, so the stage is stuck in its wait when the mission
    /// ends. The mission over takes the enemies away, which must not be read as a cleared stage: no
    /// stage end, no boss and no further wave may follow.
    /// </summary>
    [Theory]
    // boss mission (the death is in its last stage), abort (else a declined continue)
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_mission_over_while_the_stage_waits_for_its_enemies_parks_the_run(bool boss, bool abort)
    {
        var stages = new List<MissionGameplayViewModel.StageGameplayViewModel> { StageOf(Wave("A")) };
        if (boss) stages[0].Boss = new Drom.Movement.BossCreationData { GroupID = "BossGroup", Bossname = "Gorr" };
        else stages.Add(StageOf(Wave("B")));
        using var bed = new LevelBed(Gameplay(10f, [.. stages]), bossFight: boss);
        bed.Content.ShipsOf["A"] = [(1f, GroupTag.None)];
        bed.Start();
        // The log message marks the moment the loop enters the wait; ending the mission earlier
        // would test a different path.
        Assert.True(bed.Host.RunUntil(() => bed.Host.LogMessages().Any(m => m.EndsWith("Waiting for all enemies to be defeated.", StringComparison.Ordinal)), 600));
        if (abort)
        {
            bed.Level.AbortMission();
        }
        else
        {
            bed.Player.Die();
            bed.Continue.Answer!.SetResult(null!);
        }
        Assert.True(bed.RunUntilMissionOver());
        bed.Host.RunFrames(600);

        var state = abort ? GameOverState.FAILED_ABORTED : GameOverState.FAILED_DESTROYED;
        var over = bed.Log.IndexOf("OnMissionOver " + state);
        // Nothing but the result may follow the event. If the event were missing, IndexOf would
        // give -1, Skip(0) would return the whole log, and the comparison would fail.
        Assert.Equal(["Show " + state], bed.Log.Entries.Skip(over + 1));
        Assert.DoesNotContain("OnStageOver 0", bed.Log.Entries);
        // This line announces the boss, so its absence shows that the boss phase was not entered.
        Assert.DoesNotContain(bed.Host.LogMessages(), m => m.StartsWith("You are fighting", StringComparison.Ordinal));
    }

    /// <summary>
    /// Holding Unready stops the transition halfway, so the mission is already lost when the
    /// transition resumes.
    /// </summary>
    [Fact]
    public void A_death_declined_during_the_stage_transition_starts_no_next_stage()
    {
        using var bed = new LevelBed(Gameplay(10f, StageOf(Wave("A")), StageOf(Wave("B"))));
        var unready = new TaskCompletionSource();
        bed.Cutscenes.Held["Unready"] = unready;
        bed.Start();
        Assert.True(bed.Host.RunUntil(() => bed.Log.Entries.Contains("Unready"), 600));
        bed.Player.Die();
        bed.Continue.Answer!.SetResult(null!);
        Assert.True(bed.RunUntilMissionOver());
        unready.SetResult();
        bed.Host.RunFrames(600);
        // The transition itself still runs to its end; the stop comes before the next stage
        // starts.
        Assert.Contains("TransitionEnd", bed.Log.Entries);
        Assert.DoesNotContain("OnStageStart 1", bed.Log.Entries);
        Assert.DoesNotContain("Start B", bed.Log.Entries);
        // The single entry belongs to stage 0.
        Assert.Equal(1, bed.Log.Entries.Count(e => e == "StartShooting"));
    }

    [Fact]
    public void An_abort_during_the_end_wait_is_the_only_mission_over()
    {
        using var bed = new LevelBed(Gameplay(10f, StageOf(Wave("A"))), withTransition: false);
        bed.Start();
        Assert.True(bed.Host.RunUntil(() => bed.Log.Entries.Contains("OnStageOver 0"), 600));
        // The registered mesh keeps the end wait open, which leaves time for the abort.
        bed.Level.SubscribeAgent(bed.Level.Owner.Add<Drom.Enemy.EnemyShipMesh>());
        bed.Host.RunFrames(10);
        bed.Level.AbortMission();
        // The enemies vanish with the abort; the end wait then ends, and the loop must not start a second mission over.
        bed.Level.UnsubscribeAgent(bed.Level.CurrentSpawns[0]);
        bed.Host.RunFrames(400);
        Assert.Equal([GameOverState.FAILED_ABORTED], bed.Result.Shown);
        Assert.DoesNotContain("OnMissionCompleted", bed.Log.Entries);
        // The abort also deactivates the ship's object.
        Assert.False(bed.Player.Owner.ActiveSelf);
    }

    /// <summary>
    /// A death in the end wait opens an offer, and the loop must wait for its answer before it
    /// picks an outcome. A watched offer then leads to the normal exit and a success.
    /// </summary>
    [Fact]
    public void A_death_during_the_end_wait_is_decided_before_the_loop_goes_on()
    {
        using var bed = new LevelBed(Gameplay(10f, StageOf(Wave("A"))), withTransition: false);
        bed.Start();
        Assert.True(bed.Host.RunUntil(() => bed.Log.Entries.Contains("OnStageOver 0"), 600));
        bed.Level.SubscribeAgent(bed.Level.Owner.Add<Drom.Enemy.EnemyShipMesh>());
        bed.Player.Die();
        bed.Host.RunFrames(400);
        // The end wait is over, but the offer is still open: nothing is decided yet.
        Assert.DoesNotContain("OnMissionCompleted", bed.Log.Entries);
        Assert.Empty(bed.Result.Shown);
        bed.Continue.Answer!.SetResult(new AdResultParameters(true));
        Assert.True(bed.RunUntilMissionOver());
        Assert.Equal([GameOverState.SUCCESS], bed.Result.Shown);
        Assert.Contains("PlayEnd", bed.Log.Entries);
    }

    [Fact]
    public void A_dead_ship_at_the_end_of_the_loop_skips_the_exit_and_loses()
    {
        using var bed = new LevelBed(Gameplay(10f, StageOf(Wave("A"))));
        // Health is set without Die, so OnDeath is not raised and no offer opens. The loss has to
        // be found by the health check at the end of the loop, and OnMissionCompleted is still
        // raised before it.
        bed.Player.HealthHandler!.Health = 0f;
        bed.Start();
        Assert.True(bed.RunUntilMissionOver());
        Assert.DoesNotContain("PlayEnd", bed.Log.Entries);
        Assert.Contains("OnMissionCompleted", bed.Log.Entries);
        Assert.Equal([GameOverState.FAILED_DESTROYED], bed.Result.Shown);
    }

    /// <summary>
    /// The same missing group is met at two moments. In the first stage it faults the task of
    /// InitializeAsync. In the second stage it comes up during the transition, where the level logs
    /// an error and stops running without completing the mission.
    /// </summary>
    [Fact]
    public void A_missing_group_template_fails_the_scene_load_and_in_a_transition_leaves_the_mission()
    {
        using (var bed = new LevelBed(Gameplay(10f, StageOf(Wave("missing")))))
        {
            var load = bed.Level.InitializeAsync();
            Assert.True(bed.Host.RunUntil(() => load.IsCompleted, 10));
            // Task.Exception wraps the cause in an AggregateException, so the type is checked on
            // InnerException.
            Assert.IsType<InvalidOperationException>(load.Exception!.InnerException);
        }

        using var second = new LevelBed(Gameplay(10f, StageOf(Wave("A")), StageOf(Wave("missing"))));
        second.Start();
        Assert.True(second.Host.RunUntil(() => second.Host.LogMessages(LogType.Error).Any(m => m.StartsWith("The stage could not be prepared", StringComparison.Ordinal)), 2000));
        second.Host.RunFrames(60);
        Assert.DoesNotContain("OnMissionCompleted", second.Log.Entries);
        Assert.False(second.Level.IsRunning);
    }
}
