/*
 * Drives bonus goal handlers, BonusGoalController and RewardController by hand: events and time
 * steps go in, and the tests read back levels, result entries and reward lists. Levels are
 * indexes, with 0 for bronze, 1 for silver and 2 for gold, and the controller stores them in
 * ResultDictionary under the stage index. The reward tests write such a result directly, allocate
 * for an outcome, and then compare the allocated or credited lists as text. Points, multipliers,
 * shooting state and crediting come through replaceable delegates; those on the handler classes
 * are static and so outlast a single test.
 */
using Drom.Config;
using Drom.Enemy;
using Drom.Main;
using Drom.Rewards;
using Drom.SaveLoad;
using Zephrane.Engine;
using static Zephrane.Game.Tests.MissionRun.LevelBed;

namespace Zephrane.Game.Tests.MissionRun;

public class BonusGoalAndRewardTests
{
    /// <summary>
    /// Builds a goal whose three levels carry empty reward lists, so only levels matter. Amounts
    /// are passed bronze first; timed goals therefore pass falling numbers such as 60, 45, 30.
    /// </summary>
    private static MissionBonusGoalViewModel Goal(MissionBonusGoalType type, int bronze, int silver, int gold, string? context = null) =>
        new(type, [bronze, silver, gold], [new([]), new([]), new([])]) { Context = context };

    /// <summary>The handler of a goal and the levels it reported as achieved, in order.</summary>
    private static (BonusGoalHandler Handler, List<int> Achieved, List<string> Events) Handler(MissionBonusGoalViewModel goal)
    {
        var handler = BonusGoalHandler.Create(goal);
        // Initialize runs before the listeners are attached, so anything raised while setting up
        // is not recorded.
        handler.Initialize(goal);
        var achieved = new List<int>();
        var events = new List<string>();
        // The level is read at the moment of the event, so a later climb or drop does not change
        // what was recorded.
        handler.OnGoalAchieved += () => achieved.Add(handler.CurrentBonusGoalLevel);
        handler.OnGoalFailed += () => events.Add("failed");
        handler.OnGoalLevelChanged += () => events.Add("level " + handler.CurrentBonusGoalLevel);
        return (handler, achieved, events);
    }

    /// <summary>
    /// An enemy with settable ids, since goals that look for a certain target compare these
    /// strings. The defaults "E" and "M" match no goal context used here.
    /// </summary>
    private sealed class Enemy : EnemyShipModel
    {
        public string Data { get; set; } = "E";

        public string Mesh { get; set; } = "M";

        public override string DataId => Data;

        public override string MeshId => Mesh;
    }

    /// <summary>
    /// Amounts are totals for the stage and do not add up: with 5, 10 and 20, kill 5 reports level
    /// 0, kill 10 level 1 and kill 20 level 2. Kill 21 reports level 2 again, so a listener must
    /// cope with repeated gold.
    /// </summary>
    [Theory]
    // kills -> levels recorded as achieved, in order
    [InlineData(4, new int[0])]
    [InlineData(5, new[] { 0 })]
    [InlineData(10, new[] { 0, 1 })]
    [InlineData(21, new[] { 0, 1, 2, 2 })]
    public void Hunt_climbs_at_each_amount_of_a_stage_total_and_repeats_gold(int kills, int[] achieved)
    {
        var (handler, recorded, _) = Handler(Goal(MissionBonusGoalType.HUNT, 5, 10, 20));
        // A null enemy is enough because a plain HUNT counts the kill without looking at the ship.
        for (var i = 0; i < kills; i++) handler.AddKill(null!);
        Assert.Equal(achieved, recorded);
    }

    /// <summary>
    /// Each handler is fed its own event mixed with foreign ones or with several of its own, and
    /// Amount shows what was counted.
    /// </summary>
    [Fact]
    public void The_counting_goals_count_only_their_own_events()
    {
        var specific = Handler(Goal(MissionBonusGoalType.HUNT_SPECIFIC, 1, 2, 3, "Drone")).Handler;
        using var host = new HeadlessHost();
        host.LoadScene("Mission", _ => { });
        var holder = SceneManager.ActiveScene.CreateObject("Enemies");
        // Both enemies keep the data id "E", so only the mesh id can tell them apart. "Drone"
        // equals the goal context and counts; "Other" and the cargo do not, which leaves 1.
        specific.AddKill(holder.Add<Enemy>(e => e.Mesh = "Drone"));
        specific.AddKill(holder.Add<Enemy>(e => e.Mesh = "Other"));
        specific.AddCargo();
        Assert.Equal(1, ((CountingBonusGoalHandler)specific).Amount);

        var cargo = (CountingBonusGoalHandler)Handler(Goal(MissionBonusGoalType.CARGO, 1, 2, 3)).Handler;
        cargo.AddKill(null!);
        cargo.AddCargo();
        var weapons = (CountingBonusGoalHandler)Handler(Goal(MissionBonusGoalType.SUPERWEAPON, 1, 2, 3)).Handler;
        weapons.AddSuperweaponUse();
        weapons.AddSuperweaponUse();
        Assert.Equal((1, 2), (cargo.Amount, weapons.Amount));
        // Before the first kill the text shows progress 0 against the bronze amount 5, not against
        // silver or gold.
        Assert.Equal("transitionscreen_bonusgoal_hunt_desc 0/<color=#C58266>5</color>", Handler(Goal(MissionBonusGoalType.HUNT, 5, 10, 20)).Handler.CurrentText);
    }

    /// <summary>
    /// The amounts act as the percentage of health that must remain, and the goal starts at gold.
    /// One hit of 0.4 leaves 60, below both 90 and 70, yet drops only to level 1; 60 misses silver,
    /// so nothing is recorded. A further 0.01 drops to level 0, and 59 meets bronze. Landing
    /// exactly on a limit holds it: 90 keeps gold and 50 keeps bronze. Three hits that leave 38 end
    /// in failure.
    /// </summary>
    [Theory]
    // damage shares of maximum health per hit, then whether the stage ends -> level, achieved levels, failed
    [InlineData(new[] { 0.4f }, 1, new int[0], false)]
    [InlineData(new[] { 0.1f }, 2, new[] { 2 }, false)]
    [InlineData(new[] { 0.4f, 0.01f }, 0, new[] { 0 }, false)]
    [InlineData(new[] { 0.3f, 0.2f }, 0, new[] { 0 }, false)]
    [InlineData(new[] { 0.25f }, 1, new[] { 1 }, false)]
    [InlineData(new[] { 0.6f, 0.01f, 0.01f }, 0, new int[0], true)]
    public void Cant_touch_this_drops_one_level_per_hit_over_its_limit_and_records_at_stage_end(float[] hits, int level, int[] achieved, bool failed)
    {
        var (handler, recorded, events) = Handler(Goal(MissionBonusGoalType.CANT_TOUCH_THIS, 50, 70, 90));
        foreach (var hit in hits) handler.AddDamage(hit);
        // The stage end is what checks the remaining health against the current level, so it has
        // to follow the hits.
        handler.OnStageOver();
        Assert.Equal(level, handler.CurrentBonusGoalLevel);
        Assert.Equal(achieved, recorded);
        Assert.Equal(failed, events.Contains("failed"));
    }

    /// <summary>
    /// Limits are seconds of shooting time, and a shorter time is better. 40 counted seconds exceed
    /// gold's 30 but stay within silver's 45, giving level 1.
    /// </summary>
    [Fact]
    public void Boss_rush_counts_only_while_a_part_shoots_and_records_the_level_at_defeat()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Mission", _ => { });
        var boss = SceneManager.ActiveScene.CreateObject("Boss").Add<BossShipModel>();
        var shooting = false;
        // The delegate captures the local variable, so setting it to true later switches the boss
        // to shooting without replacing the delegate.
        BossrushBonusGoalHandler.IsShooting = _ => shooting;
        var announced = new List<string>();
        BonusGoalHandler.Announce = announced.Add;
        try
        {
            var (handler, recorded, _) = Handler(Goal(MissionBonusGoalType.BOSSRUSH, 60, 45, 30));
            handler.BossSpawned(boss);
            Assert.Equal(["transitionscreen_bonusgoal_bossrush"], announced);
            for (var i = 0; i < 100; i++) handler.OnUpdate(1f);
            // A hundred seconds without shooting must leave the clock at zero; if they counted,
            // even the bronze limit of 60 would be gone.
            Assert.Equal(0f, ((TimedBonusGoalHandler)handler).TimeElapsed);
            shooting = true;
            for (var i = 0; i < 40; i++) handler.OnUpdate(1f);
            Assert.Equal(1, handler.CurrentBonusGoalLevel);
            handler.BossDefeated(boss);
            Assert.Equal([1], recorded);
        }
        finally
        {
            // Both delegates are static, so they are put back even when an assertion fails;
            // otherwise later tests would see this test's shooting flag and list.
            BonusGoalHandler.Announce = _ => { };
            BossrushBonusGoalHandler.IsShooting = b => b.IsAnyPartShooting;
        }
    }

    /// <summary>
    /// With limits 20, 15 and 10, a kill after 12 seconds misses gold but makes silver, and one
    /// after 5 seconds makes gold. In the last row the target never appears, and killing the other
    /// enemy records nothing.
    /// </summary>
    [Theory]
    // seconds until the bounty dies, whether it spawns -> achieved levels
    [InlineData(12f, true, new[] { 1 })]
    [InlineData(5f, true, new[] { 2 })]
    [InlineData(5f, false, new int[0])]
    public void Bounty_times_its_target_from_spawn_to_kill(float seconds, bool spawns, int[] achieved)
    {
        using var host = new HeadlessHost();
        host.LoadScene("Mission", _ => { });
        var holder = SceneManager.ActiveScene.CreateObject("Enemies");
        var target = holder.Add<Enemy>(e => { e.Data = "Patrouille-4-ShipData"; e.Mesh = "Patrouille-4-Mesh"; });
        var other = holder.Add<Enemy>();
        BonusGoalHandler.Announce = _ => { };
        // The context joins the target's data id and mesh id with an underscore, so both must
        // match for an enemy to be the bounty.
        var (handler, recorded, _) = Handler(Goal(MissionBonusGoalType.BOUNTY, 20, 15, 10, "Patrouille-4-ShipData_Patrouille-4-Mesh"));
        handler.EnemySpawned(other);
        if (spawns) handler.EnemySpawned(target);
        // Steps of 0.5 are exact in floating point, so 12 seconds are precisely 24 updates with no
        // drift near a limit.
        for (var t = 0f; t < seconds; t += 0.5f) handler.OnUpdate(0.5f);
        handler.AddKill(other);
        if (spawns) handler.AddKill(target);
        Assert.Equal(achieved, recorded);
    }

    /// <summary>
    /// Stages 0 and 2 have goals and stage 1 has none, which covers moving from a goal to no goal
    /// and back.
    /// </summary>
    [Fact]
    public void The_controller_sets_up_each_stage_goal_and_records_per_stage()
    {
        var gameplay = Gameplay(10f, StageOf(Wave("A")), StageOf(Wave("B")), StageOf(Wave("C")));
        gameplay.Stages[0].BonusGoal = Goal(MissionBonusGoalType.HUNT, 1, 2, 3);
        gameplay.Stages[2].BonusGoal = Goal(MissionBonusGoalType.CARGO, 1, 5, 9);
        using var bed = new LevelBed(gameplay, extra: s => { });
        var goals = bed.Level.Owner.Add<BonusGoalController>();
        var resets = 0;
        goals.OnBonusGoalReseted += () => resets++;
        bed.Level.IsReadyToStart = true;
        goals.StageStart();
        // The kill is reported to the level, not the controller, so this also checks that the
        // controller listens to the level. One kill meets the bronze amount 1.
        bed.Level.ReportEnemyKilled(bed.Level.Owner.Add<Enemy>());
        // The stage index must change before StageStart, because the controller picks the goal of
        // the level's current stage.
        bed.Level.SetWaveState(1, 0, 0f, 0f);
        goals.StageStart();
        // A stage without a goal must clear the previous handler, text and level rather than keep
        // showing the hunt.
        Assert.Null(goals.BonusGoalHandler);
        Assert.Equal((string.Empty, 0), (goals.BonusGoalText, goals.BonusGoalLevel));
        bed.Level.SetWaveState(2, 0, 0f, 0f);
        goals.StageStart();
        goals.AddCargo();
        // Keys are stage indexes and values are levels. Stage 1 leaves no entry at all, so a
        // missing key means nothing was achieved.
        Assert.Equal([(0, 0), (2, 0)], goals.ResultDictionary.Select(p => (p.Key, p.Value)));
        // Every StageStart raises the reset, including the one for the stage without a goal.
        Assert.Equal(3, resets);
    }

    /// <summary>
    /// Builds a one-stage mission in which each reward source has its own type or amount, so a list
    /// entry can be traced to its origin. The caller owns the returned bed and must dispose it.
    /// </summary>
    private static (RewardController Rewards, LevelBed Bed, BonusGoalController Goals) RewardBed(MissionBonusGoalViewModel? goal = null, bool boss = false)
    {
        var gameplay = Gameplay(10f, StageOf(Wave("A")));
        var bed = new LevelBed(gameplay, bossFight: boss);
        var preview = bed.Mission.PreviewData;
        preview.Rewards = new MissionRewardViewModel([new RewardArgs(RewardType.Credits, 100), new RewardArgs(RewardType.FactionPirates, 5)]);
        preview.BossRewards = new MissionRewardViewModel([new RewardArgs(RewardType.Crystals, 3)]);
        preview.AdBonusRewards = new MissionRewardViewModel([new RewardArgs(RewardType.AmmoLaser, 2)]);
        // The bed's own goals are removed so that the goal added next sits at index 0, matching
        // stage 0 in ResultDictionary.
        preview.BonusGoals.Clear();
        preview.BonusGoals.Add(goal ?? new MissionBonusGoalViewModel(MissionBonusGoalType.HUNT, [1, 2, 3],
            [new([new RewardArgs(RewardType.Credits, 10)]), new([new RewardArgs(RewardType.Credits, 20)]), new([new RewardArgs(RewardType.FactionMilitary, 3)])]));
        var goals = bed.Level.Owner.Add<BonusGoalController>();
        var rewards = bed.Level.Owner.Add<RewardController>(r =>
        {
            r.MissionOverride = bed.Mission;
            // At this rate 1000 points are worth 2.5 credits, a tie that makes the rounding rule
            // visible.
            r.CreditsPerPointSource = () => 0.0025f;
            r.FactionMultiplierSource = () => 1.5f;
        });
        return (rewards, bed, goals);
    }

    /// <summary>
    /// Ties go to the even number: 1000 points give 2.5 and become 2, while 1400 give 3.5 and
    /// become 4. Zero points still produce one entry, with amount 0.
    /// </summary>
    [Theory]
    [InlineData(1000, 2)]
    [InlineData(1400, 4)]
    [InlineData(0, 0)]
    public void Points_turn_into_credits_rounded_to_even(int points, int credits)
    {
        var (rewards, bed, _) = RewardBed();
        using var _ = bed;
        rewards.PointsSource = () => points;
        rewards.AllocateRewards(GameOverState.FAILED_DESTROYED);
        Assert.Equal(credits, Assert.Single(rewards.AllocatedScoreRewards).Amount);
    }

    /// <summary>
    /// Aborting voids the score and the recorded gold goal, while being destroyed keeps both.
    /// Mission and ad-bonus rewards need success, and boss rewards are appended to the mission
    /// list. Only faction rewards take the 1.5 multiplier: 5 becomes 7.5 and then 8, and 3 becomes
    /// 4.5 and then 5, where the score's rounding to even would give 4.
    /// </summary>
    [Theory]
    // state, boss -> score, goal, mission, ad-bonus rewards as "type amount"
    [InlineData(GameOverState.FAILED_ABORTED, false, "Credits 0", "", "", "")]
    [InlineData(GameOverState.FAILED_DESTROYED, false, "Credits 2", "FactionMilitary 5", "", "")]
    [InlineData(GameOverState.SUCCESS, false, "Credits 2", "FactionMilitary 5", "Credits 100,FactionPirates 8", "AmmoLaser 2")]
    [InlineData(GameOverState.SUCCESS, true, "Credits 2", "FactionMilitary 5", "Credits 100,FactionPirates 8,Crystals 3", "AmmoLaser 2")]
    public void The_allocation_follows_the_outcome(GameOverState state, bool boss, string score, string goal, string mission, string ad)
    {
        var (rewards, bed, goals) = RewardBed(boss: boss);
        using var _ = bed;
        rewards.PointsSource = () => 1000;
        // Gold is written straight into the results for stage 0, so no goal has to be played.
        goals.ResultDictionary[0] = 2;
        bed.Level.IsReadyToStart = true;
        // Ending the mission through the level checks that the reward controller reacts to it.
        // Destroyed is the case where both flags are false.
        bed.Host.RunUntilComplete(bed.Level.HandleMissionOverAsync(state == GameOverState.SUCCESS, state == GameOverState.FAILED_ABORTED));
        static string Text(List<RewardArgs> list) => string.Join(",", list.Select(r => r.Type + " " + r.Amount));
        Assert.Equal((score, goal, mission, ad), (Text(rewards.AllocatedScoreRewards), Text(rewards.AllocatedGoalRewards), Text(rewards.AllocatedMissionRewards), Text(rewards.AllocatedAdBonusRewards)));
        // The faction bonus works on copies: the mission's own records keep their amounts for the next play.
        Assert.Equal(5, bed.Mission.PreviewData.Rewards.Rewards[1].Amount);
        Assert.Equal(3, bed.Mission.PreviewData.BonusGoals[0].Rewards[2].Rewards[0].Amount);
    }

    /// <summary>
    /// A factor of 1.5 pays the extra half of what was allocated, after multipliers and rounding:
    /// score 2 gives 1, credits 100 give 50, pirates 8 give 4 and the bronze goal's 10 give 5. The
    /// ad bonus of 2 is appended whole.
    /// </summary>
    [Fact]
    public void The_double_reward_list_repeats_score_mission_and_goal_rewards_rounded_up_then_the_ad_bonus()
    {
        var (rewards, bed, goals) = RewardBed();
        using var _ = bed;
        rewards.PointsSource = () => 1000;
        goals.ResultDictionary[0] = 0;
        rewards.AllocateRewards(GameOverState.SUCCESS);
        var extra = rewards.CalculateGameoverAdWatchedBonusRewards(1.5f);
        Assert.Equal(["Credits 1", "Credits 50", "FactionPirates 4", "Credits 5", "AmmoLaser 2"], extra.Select(r => r.Type + " " + r.Amount));
    }

    [Fact]
    public void Crediting_goes_goal_then_mission_then_score_once_and_quitting_credits_what_was_left()
    {
        var (rewards, bed, goals) = RewardBed();
        // The block form disposes this bed before the loop below builds further ones.
        using (bed)
        {
            var credited = new List<string>();
            rewards.Credit = list => credited.AddRange(list.Select(r => r.Type + " " + r.Amount));
            rewards.PointsSource = () => 1000;
            goals.ResultDictionary[0] = 0;
            rewards.AllocateRewards(GameOverState.SUCCESS);
            rewards.AddAllocatedRewards();
            // The second call must add nothing, or the player would be paid twice.
            rewards.AddAllocatedRewards();
            Assert.Equal(["Credits 10", "Credits 100", "FactionPirates 8", "Credits 2"], credited);
        }

        // Quitting on the result screen before continuing credits the allocation once; quitting mid-mission the 0 credits only.
        foreach (var (allocated, expected) in new[] { (true, "Credits 4"), (false, "Credits 0") })
        {
            var (onQuit, quitBed, _) = RewardBed();
            using (quitBed)
            {
                var quit = new List<string>();
                onQuit.Credit = list => quit.AddRange(list.Select(r => r.Type + " " + r.Amount));
                onQuit.PointsSource = () => 1400;
                // Without this call nothing is allocated before the quit, and the result equals an
                // abort: the 1400 points are worth 0 credits.
                if (allocated) onQuit.AllocateRewards(GameOverState.FAILED_DESTROYED);
                quitBed.Host.Engine.Quit();
                Assert.Equal([expected], quit);
            }
        }
    }

    /// <summary>
    /// Rewards credited after the quit save would be missing from the saved data, so the order of
    /// the two quit steps matters.
    /// </summary>
    [Fact]
    public void On_quit_the_allocated_rewards_are_credited_before_the_save_services_quit_save()
    {
        using var host = new HeadlessHost();
        var order = new List<string>();
        // The save manager is created in an earlier scene than the reward controller, so the
        // credit has to come first even though the save service is the older object.
        host.LoadScene("Setup", s => s.CreateObject("Services").Add<SaveLoadManager>());
        var save = SaveLoadManager.Instance!;
        var bed = new Scene[1];
        host.LoadScene("Mission", s =>
        {
            var level = s.CreateObject("Level");
            level.Add<LevelController>(l => l.Content = new FakeContent(new EventLog()));
            level.Add<BonusGoalController>();
            level.Add<RewardController>(r =>
            {
                // With no mission set, a destroyed run still allocates the score reward, which is
                // all this test needs.
                r.MissionOverride = null;
                r.PointsSource = () => 1000;
                r.CreditsPerPointSource = () => 0.0025f;
                r.Credit = list => order.AddRange(list.Select(x => "credit " + x.Type + " " + x.Amount));
            });
        });
        var rewards = SceneManager.FindFirst<RewardController>()!;
        rewards.AllocateRewards(GameOverState.FAILED_DESTROYED);
        save.BeforeQuitSave += () => order.Add("save");
        host.Engine.Quit();
        Assert.Equal(["credit Credits 2", "save"], order);
    }
}
