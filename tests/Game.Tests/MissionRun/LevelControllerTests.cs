/*
 * Tests how LevelController runs a mission from scene load to its end, and the rules it uses to
 * spawn waves and close stages. Some tests call Start and run frames, then compare the shared log,
 * which fixes the order of cut-scenes, events and group starts. Others skip Start, set
 * IsReadyToStart themselves and call CanSpawnNextWave or AreAllWavesDefeated directly on a state
 * they have built. Time is game time: it advances with the host's frames, or comes from a replaced
 * Clock.
 */
using Drom;
using Drom.Config;
using Drom.Enemy;
using Drom.Main;
using Drom.SaveLoad;
using Zephrane.Engine;
using static Zephrane.Game.Tests.MissionRun.LevelBed;

namespace Zephrane.Game.Tests.MissionRun;

public class LevelControllerTests
{
    /// <summary>
    /// Stage 0 holds waves A and B, which share mesh m2; stage 1 holds wave C and the boss. The
    /// shared mesh shows whether the preload list drops duplicates.
    /// </summary>
    private static MissionGameplayViewModel TwoStagesWithBoss()
    {
        var last = StageOf(Wave("C"));
        last.Boss = new Drom.Movement.BossCreationData { GroupID = "BossGroup", Bossname = "Gorr" };
        return Gameplay(10f, StageOf(Wave("A", meshes: ["m1", "m2"]), Wave("B", meshes: ["m2", "m3"])), last);
    }

    /// <summary>
    /// Runs the mission to the boss, checks that it stays open while the boss is registered, then
    /// removes the boss and compares the complete log. A changed order of steps in the level breaks
    /// this list.
    /// </summary>
    [Fact]
    public void A_boss_mission_runs_entrance_stages_transition_boss_end_and_exit_in_order()
    {
        using var bed = new LevelBed(TwoStagesWithBoss(), bossFight: true);
        bed.Start();
        // The group exists from loading on, but its Boss is set when it starts, so both conditions
        // are needed.
        Assert.True(bed.Host.RunUntil(() => bed.Content.Groups.TryGetValue("BossGroup", out var g) && g.Boss is not null, 5000));
        var boss = bed.Content.Groups["BossGroup"].Boss!;
        Assert.Same(boss, bed.Level.CurrentBoss);
        // A few frames with the boss still registered give a premature completion the chance to
        // show.
        bed.Host.RunFrames(5);
        Assert.DoesNotContain("OnMissionCompleted", bed.Log.Entries);
        // Unregistering the boss is what the level takes as the end of the fight; no kill is
        // simulated.
        bed.Level.UnsubscribeBossAgent(boss);
        Assert.True(bed.RunUntilMissionOver());

        // Scene load prepares stage 0 and the boss group; wave C is loaded in the middle of the
        // transition, between Leave and Arrive. m2 is listed once although A and B both use it.
        // The boss group starts after the last stage is over, and the mission over follows the
        // exit cut-scene.
        Assert.Equal(
        [
            "Meshes m1_0,m2_0,m3_0", "Load A", "Load B", "Load BossGroup",
            "PlayStart", "Ready", "OnMissionStart",
            "OnStageStart 0", "StartShooting", "Start A", "Start B", "OnStageOver 0",
            "OnPreStageTransition 1", "TransitionStart", "Unready", "Leave", "Load C", "Arrive", "Ready", "TransitionEnd",
            "OnStageStart 1", "StartShooting", "Start C", "OnStageOver 1",
            "Start BossGroup",
            "OnMissionCompleted", "PlayEnd", "DeactiveColliders", "DeleteSelectedMission", "OnMissionOver SUCCESS", "Show SUCCESS",
        ], bed.Log.Entries);
        Assert.Equal(MissionResult.Completed, bed.Mission.MissionResult);
        var logs = bed.Host.LogMessages().ToList();
        Assert.Contains("You are fighting: Gorr", logs);
        Assert.Equal(2, logs.Count(m => m == "<color=green>Level Controller:</color> Start Stage."));
        Assert.Contains("<color=green>Level Controller:</color> Mission Over.", logs);
        Assert.Contains("Transition ended", logs);
    }

    /// <summary>
    /// The shared random source makes a mission repeatable: the groups must hold the level's own
    /// instance, not equal copies, because draws by one group advance the sequence for the next.
    /// </summary>
    [Fact]
    public void Every_group_draws_from_the_one_mission_source_seeded_with_the_post_preview_seed()
    {
        using var bed = new LevelBed(TwoStagesWithBoss(), bossFight: true);
        bed.Start();
        var expected = new Drom.Util.ReseedableRandom(bed.Mission.PreviewData.PostPreviewSeed);
        Assert.Equal(expected.Seed, ((Drom.Util.ReseedableRandom)bed.Level.Random).Seed);
        // Wave C is left out because its group does not exist until the transition has loaded it.
        Assert.All(new[] { "A", "B", "BossGroup" }, id => Assert.Same(bed.Level.Random, bed.Content.Groups[id].Random));
        Assert.Equal(Drom.Config.GroupTag.None, bed.Content.Groups["BossGroup"].GroupTag);
    }

    /// <summary>
    /// With a single stage, the log must contain neither the pre-transition event nor the Unready
    /// step that belongs to a transition.
    /// </summary>
    [Fact]
    public void A_one_stage_mission_has_no_transition()
    {
        using var bed = new LevelBed(Gameplay(10f, StageOf(Wave("A"))));
        bed.Start();
        Assert.True(bed.RunUntilMissionOver());
        Assert.DoesNotContain(bed.Log.Entries, e => e.StartsWith("OnPreStageTransition", StringComparison.Ordinal) || e == "Unready");
        Assert.Equal(["OnMissionOver SUCCESS", "Show SUCCESS"], bed.Log.Entries.TakeLast(2));
    }

    /// <summary>
    /// At steps 1000 and 1100 the ship gets neither the Ready cut-scene nor its guns; from the 1200
    /// row on it gets both. In all four rows the mission must still reach its result.
    /// </summary>
    [Theory]
    // tutorial step, ready after the entrance, shooting started at stage start
    [InlineData(1000, false, false)]
    [InlineData(1100, false, false)]
    [InlineData(1200, true, true)]
    [InlineData(2100, true, true)]
    public void The_tutorial_holds_the_ready_and_the_guns_at_its_first_steps(int step, bool ready, bool shooting)
    {
        using var bed = new LevelBed(Gameplay(10f, StageOf(Wave("A"))), tutorialStep: step);
        bed.Start();
        Assert.True(bed.RunUntilMissionOver());
        Assert.Equal(ready, bed.Log.Entries.Contains("Ready"));
        Assert.Equal(shooting, bed.Log.Entries.Contains("StartShooting"));
    }

    /// <summary>
    /// Before IsReadyToStart, the three subscribe calls leave no trace and raise no event, while
    /// ReportEnemyKilled still raises OnEnemyKilled. The events list collects both phases, so its
    /// final content is one kill followed by one spawn.
    /// </summary>
    [Fact]
    public void Registrations_before_the_scene_is_ready_are_dropped_but_kills_are_reported()
    {
        using var bed = new LevelBed(Gameplay(10f, StageOf(Wave("A"))));
        var enemy = bed.Level.Owner.Add<TestEnemy>();
        var boss = bed.Level.Owner.Add<BossShipModel>();
        var mesh = bed.Level.Owner.Add<EnemyShipMesh>();
        var events = new List<string>();
        bed.Level.OnEnemySpawned += _ => events.Add("spawned");
        bed.Level.OnEnemyKilled += _ => events.Add("killed");
        bed.Level.OnBossSpawned += _ => events.Add("boss");
        bed.Level.SubscribeModel(enemy);
        bed.Level.SubscribeAgent(mesh);
        bed.Level.SubscribeBossAgent(boss);
        bed.Level.ReportEnemyKilled(enemy);
        Assert.Empty(bed.Level.CurrentEnemies);
        Assert.Empty(bed.Level.CurrentSpawns);
        Assert.Null(bed.Level.CurrentBoss);
        Assert.Equal(["killed"], events);

        bed.Level.IsReadyToStart = true;
        bed.Level.SubscribeModel(enemy);
        bed.Level.SubscribeAgent(mesh);
        bed.Level.UnsubscribeAgent(mesh);
        // The second removal of the same mesh must be harmless.
        bed.Level.UnsubscribeAgent(mesh);
        Assert.Equal(["killed", "spawned"], events);
        Assert.Single(bed.Level.CurrentEnemies);
        Assert.Empty(bed.Level.CurrentSpawns);
    }

    /// <summary>
    /// After the last stage the level waits for the remaining spawns to leave. The mesh registered
    /// here is not removed, so the limit has to end the wait.
    /// </summary>
    [Fact]
    public void The_end_wait_gives_up_after_five_seconds_of_game_time_on_spawns_that_never_leave()
    {
        using var bed = new LevelBed(Gameplay(10f, StageOf(Wave("A"))), withTransition: false);
        bed.Start();
        Assert.True(bed.Host.RunUntil(() => bed.Log.Entries.Contains("OnStageOver 0"), 600));
        bed.Level.SubscribeAgent(bed.Level.Owner.Add<EnemyShipMesh>());
        var start = GameTime.Time;
        Assert.True(bed.Host.RunUntil(() => bed.Log.Entries.Contains("OnMissionCompleted"), 1000));
        // The range allows for whole frames around the five seconds.
        Assert.InRange(GameTime.Time - start, 4.95f, 5.2f);
    }

    /// <summary>
    /// Fill must be strictly below the limit: 5 of 5 and 0 of 0 both refuse. A wave time of 11 at
    /// time 10 refuses, and so does a wave still spawning. LeftC is refused while LeftTop is alive
    /// until the max wait passes, so 20 refuses and 9 allows at time 10. The last wave of a normal
    /// mission is refused while ships live. In a boss mission it may join them if the region is
    /// free, but a passed max wait does not lift the region check.
    /// </summary>
    [Theory]
    // live value, screenfill, now, next wave at, spawning, wave tag, live tag, max wait at, wave index of 2, boss mission, live ships -> can spawn
    [InlineData(0f, 5f, 10f, 0f, false, GroupTag.LeftTop, GroupTag.None, 0f, 1, false, false, true)]
    [InlineData(5f, 5f, 10f, 0f, false, GroupTag.None, GroupTag.None, 0f, 0, false, true, false)]
    [InlineData(0f, 0f, 10f, 0f, false, GroupTag.None, GroupTag.None, 0f, 0, false, false, false)]
    [InlineData(1f, 5f, 10f, 11f, false, GroupTag.None, GroupTag.None, 0f, 0, false, true, false)]
    [InlineData(1f, 5f, 10f, 0f, true, GroupTag.None, GroupTag.None, 0f, 0, false, true, false)]
    [InlineData(1f, 5f, 10f, 0f, false, GroupTag.None, GroupTag.LeftTop, 20f, 0, false, true, true)]
    [InlineData(1f, 5f, 10f, 0f, false, GroupTag.LeftC, GroupTag.LeftTop, 20f, 0, false, true, false)]
    [InlineData(1f, 5f, 10f, 0f, false, GroupTag.LeftC, GroupTag.LeftTop, 9f, 0, false, true, true)]
    [InlineData(1f, 5f, 10f, 0f, false, GroupTag.LeftC, GroupTag.LeftTop, 9f, 1, false, true, false)]
    [InlineData(1f, 5f, 10f, 0f, false, GroupTag.LeftC, GroupTag.LeftTop, 9f, 1, true, true, false)]
    [InlineData(1f, 5f, 10f, 0f, false, GroupTag.LeftC, GroupTag.RightTop, 20f, 1, true, true, true)]
    public void The_spawn_rule_checks_fill_time_spawning_region_and_the_last_wave_in_order(
        float liveValue, float screenfill, float now, float nextWave, bool spawning, GroupTag waveTag, GroupTag liveTag, float maxWait,
        int waveIndex, bool boss, bool liveShips, bool expected)
    {
        // Both waves carry the same tag, so the rows can switch between the first and the last
        // wave without changing the region.
        var gameplay = Gameplay(screenfill, StageOf(Wave("A", waveTag), Wave("B", waveTag)));
        using var bed = new LevelBed(gameplay, bossFight: boss);
        bed.Level.IsReadyToStart = true;
        // A fixed clock makes the time comparisons exact, and no frames need to run.
        bed.Level.Clock = () => now;
        if (liveShips) bed.Level.SubscribeModel(bed.Level.Owner.Add<TestEnemy>(e => { e.Value = liveValue; e.Region = liveTag; }));
        if (spawning) bed.Level.CurrentlySpawningWaves.Add(bed.Level.Owner.Add<EnemyGroupModel>());
        bed.Level.SetWaveState(0, waveIndex, nextWave, maxWait);
        Assert.Equal(expected, bed.Level.CanSpawnNextWave());
    }

    /// <summary>
    /// A spawn held for 60 frames separates the moment the wave starts from the moment it finishes
    /// spawning. Times counted from the start would come out too early and miss the ranges below.
    /// </summary>
    [Fact]
    public void Wave_times_count_from_the_end_of_spawning_and_carry_into_the_next_stage()
    {
        var gameplay = Gameplay(10f, StageOf(Wave("A", timeForNext: 2f)), StageOf(Wave("B")));
        using var bed = new LevelBed(gameplay, withTransition: false);
        bed.Start();
        Assert.True(bed.Host.RunUntil(() => bed.Content.Groups.ContainsKey("A"), 100));
        var gate = new TaskCompletionSource();
        // The group was created during loading but has not started, so the gate is still in time
        // to hold it.
        bed.Content.Groups["A"].StartGate = gate;
        Assert.True(bed.Host.RunUntil(() => bed.Log.Entries.Contains("Start A"), 600));
        bed.Host.RunFrames(60);
        var released = GameTime.Time;
        gate.SetResult();
        bed.Host.RunFrame();
        var (next, maxWait) = bed.Level.WaveTimestamps;
        // With timeForNext at 2, the next wave is due 2 seconds after the release, and the max
        // wait ends one second later, at 3.
        Assert.InRange(next - released, 1.99f, 2.05f);
        Assert.InRange(maxWait - released, 2.99f, 3.05f);

        Assert.True(bed.Host.RunUntil(() => bed.Log.Entries.Contains("Start B"), 1000));
        // B belongs to the next stage, yet it must still respect the time set by wave A.
        Assert.True(GameTime.Time >= next);
    }

    // Each change comes after the level already found the enemies alive (the list is not read again until something changed).
    [Theory]
    [InlineData("nothing", false)]
    [InlineData("ship deactivated", true)]
    [InlineData("ship's parent deactivated", true)]
    [InlineData("ship deactivated and back", false)]
    [InlineData("model destroyed", true)]
    [InlineData("ship destroyed at the end of the frame", true)]
    [InlineData("health object deactivated", true)]
    [InlineData("health handler moved to an inactive object", true)]
    [InlineData("unrelated object deactivated", false)]
    public void The_stage_ends_once_the_last_enemy_is_gone_whatever_changed_since_the_last_check(string change, bool defeated)
    {
        using var bed = new LevelBed(Gameplay(10f, StageOf(Wave("A"))));
        bed.Level.IsReadyToStart = true;
        var scene = bed.Level.Owner.Scene!;
        // The ship sits below a holder so that it can vanish through its parent while its own
        // active flag stays set.
        var holder = scene.CreateObject("Holder");
        var ship = SceneObject.Create("Enemy", holder);
        var enemy = ship.Add<TestEnemy>();
        var healthObject = scene.CreateObject("Mesh");
        var inactive = scene.CreateObject("Inactive");
        inactive.SetActive(false);
        var other = scene.CreateObject("Other");
        // Only the health rows give the enemy a separate health object. In the others
        // HealthHandler is null, and liveness depends on the ship itself.
        if (change.StartsWith("health", StringComparison.Ordinal)) enemy.Health = healthObject.Add<HealthHandler>();
        bed.Level.SubscribeModel(enemy);
        Assert.False(bed.Level.AreAllWavesDefeated());
        Assert.False(bed.Level.AreAllWavesDefeated());
        switch (change)
        {
            case "ship deactivated": ship.SetActive(false); break;
            case "ship's parent deactivated": holder.SetActive(false); break;
            // Both changes happen between two checks, so the enemy must count as alive and stay in
            // the list.
            case "ship deactivated and back": ship.SetActive(false); ship.SetActive(true); break;
            case "model destroyed": enemy.DestroyImmediate(); break;
            case "ship destroyed at the end of the frame":
                // Destroy takes effect at the end of the frame, so the enemy still counts until a
                // frame has run. DestroyImmediate in the row above needs no frame.
                ship.Destroy();
                Assert.False(bed.Level.AreAllWavesDefeated());
                bed.Host.RunFrame();
                break;
            case "health object deactivated": healthObject.SetActive(false); break;
            case "health handler moved to an inactive object":
                // Assigning Health is a plain property write that announces nothing, so the level
                // has to be told through NoteEnemyChanged before it looks again.
                enemy.Health = inactive.Add<HealthHandler>();
                bed.Level.NoteEnemyChanged();
                break;
            case "unrelated object deactivated": other.SetActive(false); break;
        }
        Assert.Equal(defeated, bed.Level.AreAllWavesDefeated());
        // The check also prunes the list: one enemy remains when the stage is open, none when it
        // is cleared.
        Assert.Equal(defeated, bed.Level.CurrentEnemies.Count == 0);
    }

    /// <summary>
    /// Three things keep a stage open in turn: an active drop, a live enemy and a group that is
    /// still spawning.
    /// </summary>
    [Fact]
    public void Drops_still_floating_and_groups_still_spawning_keep_the_stage_open()
    {
        using var bed = new LevelBed(Gameplay(10f, StageOf(Wave("A"))));
        bed.Level.IsReadyToStart = true;
        // An active child of CollectableParent is enough to hold the stage, with no enemy
        // registered. Deactivating it releases the stage without destroying it.
        var drop = SceneObject.Create("Drop", bed.Level.CollectableParent);
        Assert.False(bed.Level.AreAllWavesDefeated());
        drop.SetActive(false);
        var enemy = bed.Level.Owner.Scene!.CreateObject("Enemy").Add<TestEnemy>();
        bed.Level.SubscribeModel(enemy);
        Assert.False(bed.Level.AreAllWavesDefeated());
        // Hidden with its parent: pruned by the test itself, the region union keeps its bits.
        enemy.Owner.SetActive(false);
        Assert.True(bed.Level.AreAllWavesDefeated());
        Assert.Empty(bed.Level.CurrentEnemies);
        // With no enemies and no active drops left, the spawning group alone must hold the stage.
        bed.Level.CurrentlySpawningWaves.Add(bed.Level.Owner.Add<EnemyGroupModel>());
        Assert.False(bed.Level.AreAllWavesDefeated());
    }
}
