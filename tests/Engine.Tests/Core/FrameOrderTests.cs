/*
 * Pins down the order in which the engine calls start, fixed step, update and late update hooks,
 * and what happens when behaviours are switched, added, put to sleep or woken in the middle of a
 * pass. Small behaviours write their name or id to a journal list shared within a test, and the
 * test compares that list after running frames on a headless host. Actions stored in the
 * behaviours run inside a hook, which is how a test makes a change during a pass. The order in
 * which objects are made matters throughout, since it sets their first place.
 */
using Zephrane.Engine;

namespace Zephrane.Engine.Tests.Core;

public class FrameOrderTests
{
    private class Starter : Behaviour
    {
        public List<string> Journal = null!;
        public string Id = "";
        /// <summary>
        /// Runs inside the start pass, so a test can switch other behaviours while the engine is
        /// still going through the queue.
        /// </summary>
        public Action? OnStarted;

        protected override void OnStart()
        {
            Journal.Add(Id);
            OnStarted?.Invoke();
        }
    }

    private class Updater : Behaviour
    {
        public List<string> Journal = null!;
        public string Id = "";

        protected internal override void OnUpdate() => Journal.Add(Id + ".update");
    }

    // Inherits its update from the base class without overriding it again.
    private sealed class DerivedUpdater : Updater;

    private sealed class LateOnly : Behaviour
    {
        public List<string> Journal = null!;
        public string Id = "";

        protected internal override void OnLateUpdate() => Journal.Add(Id + ".late");
    }

    /// <summary>
    /// The fields are filled after AddComponent has returned. That is early enough, because the
    /// hooks that use the journal do not run until the test runs a frame.
    /// </summary>
    private static T Make<T>(string id, List<string> journal) where T : Behaviour, new()
    {
        var behaviour = SceneObject.Create(id).AddComponent<T>();
        switch (behaviour)
        {
            case Starter s: s.Id = id; s.Journal = journal; break;
            // Matches DerivedUpdater as well, since it is an Updater.
            case Updater u: u.Id = id; u.Journal = journal; break;
            case LateOnly l: l.Id = id; l.Journal = journal; break;
        }
        return behaviour;
    }

    [Fact]
    public void A_behaviour_switched_off_and_on_before_its_start_keeps_its_first_place()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Main", _ => { });
        var journal = new List<string>();
        var a = Make<Starter>("a", journal);
        Make<Starter>("b", journal);
        // No frame runs between off and on, so "a" must not lose its place to "b".
        a.Enabled = false;
        a.Enabled = true;
        host.RunFrame();

        var late = Make<Starter>("late", journal);
        // A whole frame passes while this one is off. It was made before "c" and enabled after it,
        // yet it must start first: the place dates from its creation.
        late.Enabled = false;
        host.RunFrame();
        Make<Starter>("c", journal);
        late.Enabled = true;
        host.RunFrame();

        Assert.Equal(new[] { "a", "b", "late", "c" }, journal);
    }

    [Fact]
    public void Behaviours_enabled_by_a_start_start_in_the_same_frame_at_their_first_place_if_still_ahead()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Main", _ => { });
        var journal = new List<string>();
        var behind = Make<Starter>("behind", journal);
        behind.Enabled = false;
        var enabler = Make<Starter>("enabler", journal);
        var ahead = Make<Starter>("ahead", journal);
        ahead.Enabled = false;
        Make<Starter>("last", journal);
        // Both are switched on from within the pass: "behind" lies before the enabler in the
        // queue, "ahead" after it.
        enabler.OnStarted = () =>
        {
            behind.Enabled = true;
            ahead.Enabled = true;
        };

        host.RunFrame();

        // "behind" was passed while off, so it goes to the end of this pass; "ahead" is started where it was queued.
        Assert.Equal(new[] { "enabler", "ahead", "last", "behind" }, journal);
    }

    [Fact]
    public void Frame_hooks_reach_inherited_overrides_in_enable_order()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Main", _ => { });
        var journal = new List<string>();
        var derived = Make<DerivedUpdater>("derived", journal);
        Make<LateOnly>("late", journal);
        Make<Updater>("plain", journal);
        host.RunFrame();
        // "late" was made before "plain" but comes last, because all updates run before the first
        // late update.
        Assert.Equal(new[] { "derived.update", "plain.update", "late.late" }, journal);

        journal.Clear();
        derived.Enabled = false;
        derived.Enabled = true;
        host.RunFrame();
        // Enabled again: it runs after those that stayed enabled.
        Assert.Equal(new[] { "plain.update", "derived.update", "late.late" }, journal);
    }

    /// <summary>
    /// Acts in the one hook named by Hook and ignores the other two, so the same test can run
    /// against each kind of pass.
    /// </summary>
    private sealed class Hooked : Behaviour
    {
        public List<string> Journal = null!;
        public string Hook = "";
        public Action? Once;
        public bool Throws;

        protected internal override void OnFixedStep() => Run("fixed");
        protected internal override void OnUpdate() => Run("update");
        protected internal override void OnLateUpdate() => Run("late");

        private void Run(string hook)
        {
            if (hook != Hook) return;
            Journal.Add(Name);
            // Cleared before the call, so the action runs once even if it throws or leads back
            // here.
            var once = Once;
            Once = null;
            once?.Invoke();
            // Thrown after the journal entry, so a failing behaviour still shows that it was
            // called.
            if (Throws) throw new InvalidOperationException("boom " + Name);
        }
    }

    [Theory]
    [InlineData("fixed")]
    [InlineData("update")]
    [InlineData("late")]
    public void Changes_made_during_a_hook_pass_follow_the_pass_rules(string hook)
    {
        using var host = new HeadlessHost();
        host.LoadScene("Main", _ => { });
        var journal = new List<string>();
        // Configures through the callback of Add and hides the generic Make of the class inside
        // this test.
        Hooked Make(string name) => SceneObject.Create(name).Add<Hooked>(h => { h.Journal = journal; h.Hook = hook; });
        var a = Make("A");
        var b = Make("B");
        var c = Make("C");
        var d = Make("D");
        c.Throws = true;
        // A switches B off and on (B moves behind the pass), switches D off, and adds E (which waits for the next pass).
        a.Once = () =>
        {
            b.Enabled = false;
            b.Enabled = true;
            d.Enabled = false;
            Make("E");
        };
        // A frame of exactly one fixed step, so the "fixed" case gets one pass per frame, as the
        // other two do.
        var step = host.Engine.Time.FixedDeltaTime;
        host.RunFrame(step);
        // Four were queued, but B moved behind the pass, D was off before its turn and E has to
        // wait, which leaves A and C.
        Assert.Equal(new[] { "A", "C" }, journal);
        Assert.Single(host.LogEntries, e => e.Type == LogType.Exception && e.Message.Contains("boom C"));

        journal.Clear();
        host.RunFrame(step);
        // B was enabled again before E was made, so it comes first. Both run after C, which throws
        // again: an exception does not end the pass.
        Assert.Equal(new[] { "A", "C", "B", "E" }, journal);
    }

    /// <summary>
    /// Journals its calls and can put its own hook to sleep at the end of one. A sleeping hook is
    /// not called, so waking has to come from another behaviour or from the test.
    /// </summary>
    private sealed class Sleeper : Behaviour
    {
        public List<string> Journal = null!;
        /// <summary>
        /// Good for one call: the next step clears it and then sleeps.
        /// </summary>
        public bool SleepsNext;
        // Game time to sleep the update until, at its next call.
        public double? SleepsUntil;
        public Action? Once;
        // The hook it journals and sleeps in.
        public string Hook = "update";

        public void WakeNow()
        {
            if (Hook == "late") WakeLateUpdate();
            else if (Hook == "fixed") WakeFixedStep();
            else WakeUpdate();
        }

        /// <summary>
        /// Puts the update hook to sleep whatever Hook says, so it suits sleepers left on "update".
        /// </summary>
        public void SleepNow() => SleepUpdate();

        protected internal override void OnFixedStep()
        {
            if (Hook == "fixed") Step();
        }

        protected internal override void OnUpdate()
        {
            if (Hook == "update") Step();
        }

        protected internal override void OnLateUpdate()
        {
            if (Hook == "late") Step();
        }

        /// <summary>
        /// The order is fixed: journal, one-time action, timed sleep, plain sleep. A call that
        /// falls asleep is therefore still in the journal, and the first one missing is in the next
        /// pass.
        /// </summary>
        private void Step()
        {
            Journal.Add(Name);
            var once = Once;
            Once = null;
            once?.Invoke();
            if (SleepsUntil is { } until)
            {
                SleepsUntil = null;
                // Sleeps the update hook whatever Hook says; the timed test leaves Hook at
                // "update".
                SleepUpdateUntil(until);
            }
            if (!SleepsNext) return;
            SleepsNext = false;
            if (Hook == "late") SleepLateUpdate();
            else if (Hook == "fixed") SleepFixedStep();
            else SleepUpdate();
        }
    }

    [Theory]
    [InlineData("update")]
    [InlineData("late")]
    [InlineData("fixed")]
    public void A_sleeping_update_keeps_its_place_and_wakes_in_the_same_pass_only_if_its_turn_is_ahead(string hook)
    {
        using var host = new HeadlessHost();
        host.LoadScene("Main", _ => { });
        var journal = new List<string>();
        Sleeper Make(string name) => SceneObject.Create(name).Add<Sleeper>(s => { s.Journal = journal; s.Hook = hook; });
        var a = Make("A");
        var b = Make("B");
        Make("C");
        var d = Make("D");
        string Frame()
        {
            journal.Clear();
            // One fixed step per frame.
            host.RunFrame(host.Engine.Time.FixedDeltaTime);
            return string.Join(",", journal);
        }

        b.SleepsNext = true;
        // B falls asleep at the end of its own call, so it is still listed here and first missing
        // in the next frame.
        Assert.Equal("A,B,C,D", Frame());
        Assert.Equal("A,C,D", Frame());
        // Woken by A, ahead of its turn: called in this pass, in its place.
        a.Once = b.WakeNow;
        // B is asleep now; the flag is used up once A has woken it, so it is called in this pass
        // and sleeps again right after.
        b.SleepsNext = true;
        Assert.Equal("A,B,C,D", Frame());
        // Woken by D, after its turn: called from the next pass on.
        d.Once = b.WakeNow;
        // D wakes B too late for this pass, so B is missing here and is awake afterwards.
        Assert.Equal("A,C,D", Frame());
        // Sends B back to sleep after one more call, so that switching it off and on below is
        // tried on a sleeper.
        b.SleepsNext = true;
        Assert.Equal("A,B,C,D", Frame());
        // Enabled again: awake, and behind those that stayed enabled.
        b.Enabled = false;
        b.Enabled = true;
        Assert.Equal("A,C,D,B", Frame());
    }

    [Fact]
    public void Closing_up_the_update_list_keeps_the_order_and_who_sleeps()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Main", _ => { });
        var journal = new List<string>();
        var all = Enumerable.Range(0, 200).Select(i => SceneObject.Create("S" + i).Add<Sleeper>(s => s.Journal = journal)).ToList();
        // Kept asleep while the list is closed up, to check that the sleeping mark moves along
        // with its entry.
        all[150].SleepsNext = true;
        host.RunFrame();
        // Far more leavers than stayers: the list is closed up at the end of this frame.
        for (var i = 0; i < 140; i++) all[i].Enabled = false;
        host.RunFrame();
        // Drops what the closing frame wrote, so the journal holds just the first pass over the
        // shortened list.
        journal.Clear();
        host.RunFrame();
        // S140 to S199 stay, 60 in all, and the sleeping S150 is left out, which makes 59.
        var expected = Enumerable.Range(140, 60).Where(i => i != 150).Select(i => "S" + i).ToList();
        Assert.Equal(expected, journal);

        journal.Clear();
        all[150].WakeNow();
        // Waking and switching off after the move must still hit the right entries: S150 returns
        // between S149 and S151, and S141 drops out.
        all[141].Enabled = false;
        host.RunFrame();
        expected = Enumerable.Range(140, 60).Where(i => i != 141).Select(i => "S" + i).ToList();
        Assert.Equal(expected, journal);
    }

    [Fact]
    public void A_timed_sleep_ends_in_its_place_in_the_first_pass_that_reaches_its_time()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Main", _ => { });
        var journal = new List<string>();
        Sleeper Make(string name) => SceneObject.Create(name).Add<Sleeper>(s => s.Journal = journal);
        var a = Make("A");
        var b = Make("B");
        Make("C");
        // Quarter seconds add up exactly, so the frames land on the wake times.
        const float step = 0.25f;
        host.RunFrame(step);
        // The zero point for the wake times below: the nth call of Frame runs at start + n * 0.25
        // s while the time scale is 1.
        var start = host.Engine.Time.TimeAsDouble;
        string Frame()
        {
            journal.Clear();
            host.RunFrame(step);
            return string.Join(",", journal);
        }

        // Set before frame 1, taken up during it: B sleeps through frame 2 and is called in frame
        // 3, at exactly its time.
        b.SleepsUntil = start + 3 * step;
        Assert.Equal("A,B,C", Frame());
        Assert.Equal("A,C", Frame());
        // The pass at exactly the wake time calls it, in its place.
        Assert.Equal("A,B,C", Frame());
        // A time between two passes: the first pass after it.
        b.SleepsUntil = start + 5.5 * step;
        Assert.Equal("A,B,C", Frame());
        // Frame 5 comes half a step too early for 5.5, so B is called in frame 6.
        Assert.Equal("A,C", Frame());
        Assert.Equal("A,B,C", Frame());
        // Woken before the time: called at once, and awake from then on.
        b.SleepsUntil = start + 100;
        Assert.Equal("A,B,C", Frame());
        a.Once = b.WakeNow;
        Assert.Equal("A,B,C", Frame());
        // The earlier wake cancelled the timed sleep altogether, so B does not doze off again.
        Assert.Equal("A,B,C", Frame());
        // A plain sleep over a timed one does not end at the time.
        b.SleepsUntil = start + 11 * step;
        Assert.Equal("A,B,C", Frame());
        // Runs in frame 11, the very frame in which the timed sleep would end. A's turn comes
        // first, so the plain sleep wins and B stays out.
        a.Once = b.SleepNow;
        Assert.Equal("A,C", Frame());
        Assert.Equal("A,C", Frame());
        Assert.Equal("A,C", Frame());
        // Frozen time never reaches it; enabling again wakes it.
        b.WakeNow();
        // Counted from the current time: one step passes in the next frame, the second not until
        // the time scale is back at 1.
        b.SleepsUntil = host.Engine.Time.TimeAsDouble + 2 * step;
        Assert.Equal("A,B,C", Frame());
        host.Engine.Time.TimeScale = 0f;
        // Frames still run and A and C are still called, but the clock stays one step short of B's
        // time.
        Assert.Equal("A,C", Frame());
        Assert.Equal("A,C", Frame());
        host.Engine.Time.TimeScale = 1f;
        Assert.Equal("A,B,C", Frame());
        b.SleepsUntil = start + 1000;
        Assert.Equal("A,B,C", Frame());
        b.Enabled = false;
        b.Enabled = true;
        // Enabling ends the sleep long before its time and puts B at the end, as for any behaviour
        // switched back on.
        Assert.Equal("A,C,B", Frame());
    }
}
