/*
 * Checks how a boss fight runs: which state comes next, the pause after a lost part, the change of
 * stage, and the ending with its drops. The state tests call the picking functions on plain lists,
 * while the others build a whole boss with StageBed from a configuration written by its Config
 * helper. Such a test activates the boss, runs two frames to reach the first state, then kills
 * parts and watches the stage handler. StageBed fixes the exit draw at 0, so the first usable
 * state in the stage's list is entered and the order of the states in a test matters.
 */
using System.Numerics;
using Drom;
using Drom.Config;
using Drom.Enemy;
using Drom.Weapons;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Combat;

public class BossStateTests
{
    /// <summary>
    /// Fills in what the picking tests do not vary: one second, standing still, no guns. The use
    /// limit counts only when check is true.
    /// </summary>
    private static BossState State(string id, float chance, string[]? next = null, string[]? required = null, bool check = false, int uses = 0) =>
        new(new BossStateConfigData(id, 1f, [.. next ?? []], "", BossMovement.Still, BossRotation.None, 0f, [], chance, [.. required ?? []], check, uses, false));

    /// <summary>
    /// Chances are added up in list order, giving 0.5 after "a" and 1.5 after "b". A draw of 0.6
    /// passes the first sum and is reached by the second; 1.5 equals the whole total and still
    /// finds "b".
    /// </summary>
    [Theory]
    [InlineData(0.4f, "a")]
    [InlineData(0.5f, "a")] // the running sum reaches r exactly
    [InlineData(0.6f, "b")]
    [InlineData(1.5f, "b")]
    [InlineData(0f, "a")]
    public void TheFirstCandidateWhoseRunningSumReachesTheDrawIsEntered(float r, string expected)
    {
        var candidates = new List<BossState> { State("a", 0.5f), State("b", 1f) };
        Assert.Equal(expected, BossState.Pick(candidates, r)!.Id);
    }

    [Fact]
    public void CandidatesAreTheConnectedUsableStatesInOrderAndAllZeroChancesGiveTheFirst()
    {
        // "x" is usable but not in the connection list below, so it drops out for that reason
        // alone.
        var states = new List<BossState> { State("x", 0f), State("a", 0f, required: ["S2"]), State("b", 0f), State("c", 0f, check: true, uses: 0), State("d", 0f, check: true, uses: 2) };
        // The connections are listed in reverse so that the result shows which of the two orders
        // is kept.
        var current = State("cur", 1f, next: ["d", "c", "b", "a"]);
        // With no slots in the list no part is alive, so any state that requires one is unusable.
        var parts = new List<BossWeaponSlotData>();
        var candidates = new List<BossState>();
        // Fills the list passed in and returns the sum of the chances, the upper end for a draw.
        var total = BossState.CollectCandidates(current, states, parts, candidates);
        // "a" needs a live S2, "c" has its entry check with no uses; the order is the stage's, not the connection list's.
        Assert.Equal(["b", "d"], candidates.Select(c => c.Id));
        Assert.Equal(0f, total);
        // With every chance 0 the running sum is 0 at the first candidate, which already reaches a
        // draw of 0.
        Assert.Equal("b", BossState.Pick(candidates, 0f)!.Id);
        // Without candidates the answer is null, so a caller has to handle having no next state.
        Assert.Null(BossState.Pick([], 0f));
    }

    [Fact]
    public void TheInterruptionStandsStillForThreeSecondsWithTheInterruptedStatesLinksAndGuns()
    {
        // Each value that the pause must reset differs here from its reset value, such as 9
        // seconds against 3 and immune against not, so a field copied by mistake would show up.
        var interrupted = new BossState(new BossStateConfigData("s", 9f, ["t", "u"], "Idle1", BossMovement.Idle, BossRotation.Circle, 4f,
            ["S1", "S2"], 2f, ["S1"], true, 3, true));
        var pause = BossState.Interruption(interrupted);
        Assert.Equal(("InterruptionState", 3f, BossMovement.Still, BossRotation.None, 0f, 0f, false, 0, false, ""),
            (pause.Id, pause.Duration, pause.MovementType, pause.RotationType, pause.MovementSpeed, pause.Chance, pause.CheckNumberOfEntries,
                pause.NumberOfUses, pause.IsImmune, pause.MovementId));
        // The links are kept because the pause ends by choosing among them; the gun ids keep the
        // remaining parts firing meanwhile.
        Assert.Equal(interrupted.ConnectedStates, pause.ConnectedStates);
        Assert.Equal(interrupted.WeaponIds, pause.WeaponIds);
        Assert.Equal(interrupted.RequieredWeaponIds, pause.RequieredWeaponIds);
    }
}

/// <summary>A boss built in code over a test configuration: stages of parts with plain guns, inside the play field.</summary>
internal sealed class StageBed : IDisposable
{
    public readonly BossFightBed Fight;
    public readonly BossShipModel Boss;
    /// <summary>
    /// Keyed by slot id, with one part for each distinct slot even if several stages name it.
    /// </summary>
    public readonly Dictionary<string, BossShipWeaponModel> Parts = new();
    public readonly List<string> Entered = new();

    /// <summary>
    /// Builds the boss by hand in the order the parts depend on each other: configuration, root
    /// components, core, one child per slot, the optional laser, and last Initialize. Pass laser as
    /// true when a stage in the configuration names one.
    /// </summary>
    public StageBed(BossConfigData config, bool laser = false)
    {
        Fight = new BossFightBed();
        // If the building fails the caller never receives an object to dispose, so the fight bed
        // is released here before the exception goes on.
        try
        {
            // Initialize below receives only the id, so the configuration has to be in the list by
            // then.
            Fight.Bed.Data.ShipsConfigData.BossConfigList.Add(config);
            var root = Fight.Bed.Scene.CreateObject("TestBoss");
            root.Add<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Kinematic);
            root.Add<BossShipData>();
            var stages = root.Add<BossStageHandler>();
            // Ignores the total and draws 0, which takes the chance out of leaving a state: the
            // first candidate is entered.
            stages.DrawExit = total => 0f;
            Boss = root.Add<BossShipModel>();
            root.Add<HealthHandler>();
            var core = SceneObject.Create("Core", root);
            core.Add<CircleCollider2D>(c => c.IsTrigger = true);
            Boss.ColliderTransform = core;
            foreach (var slot in config.BossStageConfigDatas.SelectMany(s => s.BossPartConfigDatas).Select(p => p.SlotId).Distinct())
            {
                var obj = SceneObject.Create(slot, root);
                obj.Add<HealthHandler>();
                var collider = obj.Add<CircleCollider2D>(c => c.IsTrigger = true);
                var part = obj.Add<BossShipWeaponModel>(p => p.Collider2D = collider);
                Parts[slot] = part;
                root.GetComponent<BossShipData>()!.WeaponSlots.Add(new BossWeaponSlotData(slot, part));
            }
            if (laser)
            {
                var beams = root.Add<EnemyWeaponBossLaser>();
                beams.SetBeams([SceneObject.Create("Beam", root).AddComponent<LaserProjectile>()]);
                stages.EnemyWeaponBossLaser = beams;
            }
            // Twenty frames make a second. The tests count on it: two frames are 0.1 seconds and
            // 1.1 seconds are 22 frames.
            Fight.Host.SetFrameTimes(0.05f);
            Boss.Initialize(config.Id, 1, 5, 1f);
        }
        catch
        {
            Fight.Dispose();
            throw;
        }
    }

    public BossStageHandler Stages => Boss.BossStageHandler;

    public HeadlessHost Host => Fight.Host;

    /// <summary>
    /// Null as long as no state has been entered.
    /// </summary>
    public string? Current => Stages.CurrentState?.Id;

    /// <summary>
    /// Destroys the part with a single huge hit and runs two frames for the stage handler to react.
    /// These 0.1 seconds count in any time a test measures around the call.
    /// </summary>
    public void Kill(string slot)
    {
        Parts[slot].HealthHandler.DealDamage(1e9f, WeaponTypes.Raw, true);
        Host.RunFrames(2);
    }

    public void Dispose() => Fight.Dispose();

    /// <summary>
    /// Builds a state without an entry check, so it can be entered any number of times as long as
    /// its required parts live.
    /// </summary>
    public static BossStateConfigData State(string id, float duration, string[] next, string[] guns, float chance = 1f, string[]? required = null,
        BossMovement movement = BossMovement.Still) =>
        new(id, duration, [.. next], "", movement, BossRotation.None, 0f, [.. guns], chance, [.. required ?? []], false, 0, false);

    /// <summary>
    /// Writes each stage into three lists under the same id: the stage order, the stage itself and
    /// its states. The destroyed value is the time between the last stage and the core becoming
    /// vulnerable, and die is the time the core then stays so after its death, both in seconds.
    /// </summary>
    public static BossConfigData Config(float destroyed, float die, int drops, (string Id, bool Interruptible, string Laser, string[] Slots, BossStateConfigData[] States)[] stages,
        int partDrops = 3)
    {
        // All parts carry this one gun. The key "Weapon1" under which the row stores it must match
        // the weapon name in the stages below.
        var gun = new EnemyWeaponSlotData("", "NoWeapon", "Projectile_Orb", "Director_Straight", 0f, 0f, false,
            new EnemyWeaponParameters(1f, 0f, 1, 1f, 0f, 0f, 0f, 1f, 0f, 0, false, false, 0, 0f, 0f, WeaponTypes.Plasma));
        var row = new BossWeaponParameters(1, 100f, 0f, 0f, 0, partDrops, 1f, false, ArmorModifier.GetDefault, WeaponModifier.GetDefault,
            new Dictionary<string, EnemyWeaponSlotData> { ["Weapon1"] = gun });
        return new BossConfigData("TestBoss", destroyed, die, "", BossMovement.Still, [.. stages.Select(s => new List<string> { s.Id })],
            [new BossParameters(1, 200f, drops, 1f)], new BossNameConfigData("{0}", [["x"]]),
            [new BossShipWeaponConfigData("TestPart", "", "", [row])],
            [.. stages.Select(s => new BossStageConfigData(s.Id, "", 0f, s.Interruptible, "", s.Laser, ["Weapon1"],
                [.. s.Slots.Select(slot => new BossPartConfigData(slot, "TestPart", ""))], s.Id))],
            [.. stages.Select(s => new BossStatesConfigData(s.Id, [.. s.States]))],
            new WeaponTypeWeights(new Dictionary<WeaponTypes, float> { [WeaponTypes.Plasma] = 1f }));
    }
}

public class BossStageTests
{
    /// <summary>
    /// Packs a stage into the tuple Config expects, with the states as trailing arguments.
    /// </summary>
    private static (string, bool, string, string[], BossStateConfigData[]) Stage(string id, bool interruptible, string laser, string[] slots, params BossStateConfigData[] states) =>
        (id, interruptible, laser, slots, states);

    [Fact]
    public void PartsMountAfterTheAnimationAndTheFirstStateFiresItsGuns()
    {
        // Two parts are mounted but the state lists only the gun of S1, which separates being
        // mounted from firing. The state links to itself, so there is a next one when it ends.
        using var bed = new StageBed(StageBed.Config(0f, 1f, 1,
            [Stage("A", false, "", ["S1", "S2"], StageBed.State("st1", 5f, ["st1"], ["S1"]))]));
        bed.Boss.Activate();
        bed.Host.RunFrames(2);
        Assert.Equal("st1", bed.Current);
        Assert.True(bed.Parts["S1"].IsFiring);
        Assert.False(bed.Parts["S2"].IsFiring);
        Assert.Equal(2, bed.Stages.CurrentStageWeapons.Count);
        Assert.All(bed.Parts.Values, p => Assert.True(p.Owner.ActiveSelf));
    }

    [Fact]
    public void AStateWhoseRequiredPartIsGoneIsNeverChosenAgain()
    {
        // The first state offers "needsS2" ahead of "free", so with draws of 0 "free" can be
        // entered only once the other is unusable.
        using var bed = new StageBed(StageBed.Config(0f, 1f, 1,
        [
            Stage("A", false, "", ["S1", "S2"],
                StageBed.State("st1", 1f, ["needsS2", "free"], ["S1", "S2"]),
                StageBed.State("needsS2", 1f, ["st1"], ["S2"], required: ["S2"]),
                StageBed.State("free", 1f, ["st1"], ["S1"])),
        ]));
        bed.Boss.Activate();
        bed.Host.RunFrames(2);
        // Just past the one second that the first state lasts.
        bed.Host.RunSeconds(1.1f);
        // Draws of 0 take the first candidate: the state that needs S2 while it lives.
        Assert.Equal("needsS2", bed.Current);
        bed.Kill("S2");
        // The running state plays out; no later entry picks it.
        Assert.True(bed.Host.RunUntil(() => bed.Current != "needsS2", 60));
        var seen = new HashSet<string>();
        // Eighty frames are 4 seconds, enough for several one-second states and so for more than
        // one choice after the loss of S2.
        for (var i = 0; i < 80; i++)
        {
            bed.Host.RunFrames(1);
            seen.Add(bed.Current!);
        }
        Assert.DoesNotContain("needsS2", seen);
        Assert.Contains("free", seen);
    }

    [Fact]
    public void ALostPartInAnInterruptibleStagePausesTheBossThreeSecondsAndKeepsTheOthersFiring()
    {
        // Both states last 30 seconds, so a change within this short test can come only from the
        // lost part.
        using var bed = new StageBed(StageBed.Config(0f, 1f, 1,
        [
            Stage("A", true, "", ["S1", "S2"],
                StageBed.State("st1", 30f, ["st2"], ["S1", "S2"], movement: BossMovement.Idle),
                StageBed.State("st2", 30f, ["st1"], ["S1"])),
        ]));
        bed.Boss.Activate();
        bed.Host.RunFrames(2);
        bed.Kill("S2");
        Assert.Equal("InterruptionState", bed.Current);
        Assert.Equal(BossMovement.Still, bed.Stages.CurrentMovement);
        Assert.True(bed.Parts["S1"].IsFiring);
        // With the 0.1 seconds that Kill ran this makes 2.9 seconds, just short of the pause's
        // three; the 0.4 below bring it to 3.3.
        bed.Host.RunSeconds(2.8f);
        Assert.Equal("InterruptionState", bed.Current);
        bed.Host.RunSeconds(0.4f);
        // The exit chooses among the states the interrupted state connects to.
        Assert.Equal("st2", bed.Current);
    }

    [Theory]
    [InlineData(true, 0.1f)]  // with a laser the stage ends on the next frame
    [InlineData(false, 4f)]   // without one when the running state's time is up
    public void TheLastPartOfAStageEndsItAtOnceOnlyWithALaser(bool laser, float expectedWithin)
    {
        // Stage B gives the fight somewhere to go, so the end of stage A shows as index 1.
        using var bed = new StageBed(StageBed.Config(0f, 1f, 1,
        [
            Stage("A", false, laser ? "TestPart" : "", ["S1"], StageBed.State("st1", 4f, ["st1"], ["S1"])),
            Stage("B", false, "", ["S2"], StageBed.State("st1", 4f, ["st1"], ["S2"])),
        ]), laser);
        bed.Boss.Activate();
        bed.Host.RunFrames(2);
        // Read before Kill, so the two frames run there are part of the measured time: about 0.1
        // seconds with a laser, against nearly the whole 4 seconds without.
        var start = GameTime.Time;
        bed.Kill("S1");
        var moved = bed.Host.RunUntil(() => bed.Stages.CurrentStageIndex == 1, 200);
        Assert.True(moved);
        var took = GameTime.Time - start;
        Assert.InRange(took, 0f, expectedWithin + 0.05f);
        // Shows that the stage without a laser really waited for its state to end and did not
        // merely stay under the upper limit.
        if (!laser) Assert.True(took > 3f);
    }

    [Fact]
    public void AllStagesFinishOnceAfterTheLastStageAndTheEndMovementIsAppliedOnce()
    {
        using var bed = new StageBed(StageBed.Config(0f, 1f, 1,
        [
            Stage("A", false, "TestPart", ["S1"], StageBed.State("st1", 4f, ["st1"], ["S1"])),
            Stage("B", false, "TestPart", ["S2"], StageBed.State("st1", 4f, ["st1"], ["S2"])),
        ]), laser: true);
        var finished = 0;
        // Subscribed before the boss is activated so that no call can be missed.
        bed.Stages.OnAllStagesFinished += () => finished++;
        bed.Boss.Activate();
        bed.Host.RunFrames(2);
        bed.Kill("S1");
        bed.Host.RunFrames(3);
        // The end of the first stage must only move on to the second; the event belongs to the
        // last one.
        Assert.Equal(0, finished);
        Assert.Equal(1, bed.Stages.CurrentStageIndex);
        bed.Kill("S2");
        bed.Host.RunFrames(3);
        // Counted after the finish. Another 2 seconds, or 40 frames, must add neither a movement
        // change nor a second call of the event.
        var changes = bed.Stages.MovementChanges;
        bed.Host.RunSeconds(2f);
        Assert.Equal(1, finished);
        Assert.Equal(changes, bed.Stages.MovementChanges);
    }

    [Fact]
    public void TheEndingExposesTheCoreThenReleasesTheDropsAndRemovesTheBoss()
    {
        // No wait before the core is exposed, 6 seconds of dying, and two drops.
        using var bed = new StageBed(StageBed.Config(0f, 6f, 2,
            [Stage("A", false, "TestPart", ["S1"], StageBed.State("st1", 4f, ["st1"], ["S1"]))]), laser: true);
        bed.Boss.Activate();
        bed.Host.RunFrames(2);
        Assert.False(bed.Boss.IsVulnerable);
        // Two drops configured: at least three are prepared, parked and off, a third of the points each.
        Assert.Equal(3, bed.Boss.Collectables.Count);
        Assert.All(bed.Boss.Collectables, c => Assert.False(c.Owner.ActiveSelf));
        Assert.All(bed.Boss.Collectables, c => Assert.Equal(bed.Boss.BossShipData.PointsPerDrop, c.CollectableData.Points));
        bed.Kill("S1");
        // Weapons-destroyed duration 0: vulnerable one frame after the last stage ended.
        bed.Host.RunFrames(2);
        Assert.True(bed.Boss.IsVulnerable);
        // The core starts its vulnerable time at full health.
        Assert.Equal(bed.Boss.BossShipData.Health, bed.Boss.HealthHandler.Health);
        bed.Boss.Transform.Position = new Vector3(1f, 2f, 0f);
        bed.Boss.HealthHandler.DealDamage(1e9f, WeaponTypes.Raw, true);
        // IsDead turns true with the killing hit, while IsAlive() below stays true until the boss
        // is removed, so the two are not opposites.
        Assert.True(bed.Boss.IsDead);
        // No frame has run since the hit, so the drops are released within the damage call itself.
        Assert.All(bed.Boss.Collectables, c => Assert.True(c.Owner.ActiveInHierarchy));
        // Time since the death: 5.9 seconds is still inside the 6 of dying and 6.1 is past them.
        // The boss is still there at 8.9 and gone at 9.1, about three seconds after it stopped
        // being vulnerable.
        bed.Host.RunSeconds(5.9f);
        Assert.True(bed.Boss.IsVulnerable);
        bed.Host.RunSeconds(0.2f);
        Assert.False(bed.Boss.IsVulnerable);
        bed.Host.RunSeconds(2.8f);
        Assert.True(bed.Boss.IsAlive());
        bed.Host.RunSeconds(0.2f);
        Assert.False(bed.Boss.IsAlive());
    }

    [Theory]
    [InlineData(4, 90)]
    [InlineData(7, 51)] // whole-number division: the last drop lies 357° from the start
    public void APartsDropsFanOutEvenlyFromARandomStartAngle(int drops, int step)
    {
        using var bed = new StageBed(StageBed.Config(0f, 1f, 1,
            [Stage("A", false, "", ["S1", "S2"], StageBed.State("st1", 30f, ["st1"], ["S1"]))], partDrops: drops));
        bed.Boss.Activate();
        bed.Host.RunFrames(2);
        var parent = bed.Fight.Level.CollectableParent!;
        // Children already under the parent are skipped below, so only the drops of this part are
        // measured.
        var before = parent.ChildCount;
        // The damage is dealt directly and not through Kill, so the drops are read before any
        // frame runs.
        bed.Parts["S1"].HealthHandler.DealDamage(1e9f, WeaponTypes.Raw, true);
        var angles = parent.Children.Skip(before).Select(c => c.GetComponent<Drom.Movement.FloatingMover>()!.StartDirection)
            .Select(d => MathF.Atan2(d.Y, d.X) * 180f / MathF.PI).ToList();
        Assert.Equal(drops, angles.Count);
        for (var i = 1; i < angles.Count; i++)
        {
            // Atan2 answers between -180 and 180, so a neighbour may lie across the jump. From 170
            // to -100 the difference is -270, which becomes 90 once brought into the range from 0
            // to 360.
            var delta = ((angles[i] - angles[i - 1]) % 360f + 360f) % 360f;
            Assert.Equal(step, delta, 0.01f);
        }
    }
}
