/*
 * Checks how time and asynchronous work follow the frame loop: fixed steps, time scale, routines,
 * awaits on frame points, work from other threads, cancellation and R3 streams. Tests start the
 * work outside or inside a frame, step the HeadlessHost and compare the frame numbers at which the
 * work resumed. A number that appears twice or comes late reveals a wait that ran in the wrong
 * pass. Time settings are made before the frames they should affect.
 */
using R3;
using System.Collections;
using System.Runtime.CompilerServices;
using Zephrane.Engine;

namespace Zephrane.Engine.Tests.Core;

public class TimeAndTaskTests
{
    private sealed class FixedCounter : Behaviour
    {
        public int Steps;
        public float SeenDelta;

        protected internal override void OnFixedStep()
        {
            Steps++;
            // Noted inside the step because DeltaTime has two meanings: during a fixed step it is
            // the step length, and after the frame it is the scaled frame time.
            SeenDelta = GameTime.DeltaTime;
        }
    }

    /// <summary>
    /// The scaled frame time is added up and spent in whole steps. 0.05 s gives two steps of 0.02
    /// with 0.01 left over, and 0.04 s at half speed gives one. A frame of 2 s is first cut to a
    /// third of a second, which holds 16 steps.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 0.02f, 1f, 1)]
    [InlineData(0.05f, 0.02f, 1f, 2)]
    [InlineData(0.04f, 0.02f, 1f, 2)]
    [InlineData(0.01f, 0.02f, 1f, 0)]
    [InlineData(0.04f, 0.02f, 0.5f, 1)]
    [InlineData(0.04f, 0.02f, 0f, 0)]
    [InlineData(2.0f, 0.02f, 1f, 16)]
    public void Fixed_steps_come_from_the_scaled_accumulator(float frame, float step, float scale, int expected)
    {
        using var host = new HeadlessHost();
        host.LoadScene("Main", _ => { });
        var counter = SceneManager.ActiveScene.CreateObject("C").AddComponent<FixedCounter>();
        host.Engine.Time.FixedDeltaTime = step;
        host.Engine.Time.TimeScale = scale;
        host.RunFrame(frame);
        Assert.Equal(expected, counter.Steps);
        if (expected > 0) Assert.Equal(step, counter.SeenDelta);
        // The cut applies before scaling, so the limit on the scaled delta is a third of a second
        // times the time scale.
        Assert.Equal(frame > 1f / 3f ? 1f / 3f * scale : frame * scale, GameTime.DeltaTime, 5);
    }

    /// <summary>
    /// With frames of 0.015 s the sum goes 0.015, 0.030, 0.025, 0.020, each time less the 0.02
    /// already spent. That makes 0, 1, 1 and 1 steps, three in all, where dropping the remainder
    /// would give none.
    /// </summary>
    [Fact]
    public void Accumulator_carries_the_remainder_between_frames()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Main", _ => { });
        var counter = SceneManager.ActiveScene.CreateObject("C").AddComponent<FixedCounter>();
        host.Engine.Time.FixedDeltaTime = 0.02f;
        host.SetFrameTimes(0.015f);
        host.RunFrames(4); // 0.06 s
        Assert.Equal(3, counter.Steps);
    }

    /// <summary>
    /// Both delays ask for half a second, and one real second passes at scale zero. Only the
    /// unscaled one may finish, and the scaled one must not have counted that second.
    /// </summary>
    [Fact]
    public void Scaled_delays_freeze_at_time_scale_zero_while_unscaled_ones_run()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Main", _ => { });
        GameTime.TimeScale = 0f;
        var scaled = Frames.Delay(0.5f);
        var unscaled = Frames.Delay(0.5f, ignoreTimeScale: true);
        host.RunSeconds(1f);
        Assert.True(unscaled.IsCompleted);
        Assert.False(scaled.IsCompleted);
        Assert.Equal(0f, GameTime.Time);

        GameTime.TimeScale = 1f;
        // After 0.45 s the wait is just short and after 0.55 s it is past its end. Neither check
        // sits on the exact half second, where rounding would decide.
        host.RunSeconds(0.45f);
        Assert.False(scaled.IsCompleted);
        host.RunSeconds(0.1f);
        Assert.True(scaled.IsCompleted);
    }

    private sealed class Waiter : Behaviour
    {
        public readonly List<string> Log = new();

        public IEnumerator Wait(float seconds)
        {
            yield return new WaitSeconds(seconds);
            Log.Add("done " + GameTime.FrameCount);
        }
    }

    /// <summary>
    /// Thirty frames at scale zero add no scaled time, so the routine's wait of 0.1 s does not
    /// begin to run down until the scale is back at one.
    /// </summary>
    [Fact]
    public void Routine_seconds_are_scaled_seconds()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Main", _ => { });
        var w = SceneManager.ActiveScene.CreateObject("W").AddComponent<Waiter>();
        GameTime.TimeScale = 0f;
        w.StartRoutine(w.Wait(0.1f));
        host.RunFrames(30);
        Assert.Empty(w.Log);
        GameTime.TimeScale = 1f;
        host.RunFrames(6);
        Assert.Single(w.Log);
    }

    /// <summary>Starts a routine from one of its hooks in the first frame and notes each frame the routine runs in.</summary>
    private sealed class HookStarter : Behaviour
    {
        /// <summary>
        /// Names the hook that starts the routine; a value that matches none of the four would
        /// never start it.
        /// </summary>
        public string Hook { get; set; } = "start";
        public object? Yielded { get; set; }
        public readonly List<int> Frames = new();
        private bool _started;

        protected override void OnStart() => StartFrom("start");
        protected internal override void OnFixedStep() => StartFrom("fixed");
        protected internal override void OnEarlyUpdate() => StartFrom("early");
        protected internal override void OnUpdate() => StartFrom("update");

        private void StartFrom(string hook)
        {
            // The fixed, early and update hooks come round again in later frames. Without the flag
            // each round would start another loop and add duplicate frame numbers.
            if (hook != Hook || _started) return;
            _started = true;
            StartRoutine(Loop());
        }

        private IEnumerator Loop()
        {
            while (true)
            {
                // Runs for the first time inside StartRoutine, so the first number is the frame of
                // the hook itself.
                Frames.Add(GameTime.FrameCount);
                yield return Yielded;
            }
        }
    }

    /// <summary>
    /// A routine started early in a frame must not be resumed later in that same frame. If it were,
    /// 1 would appear twice in the list.
    /// </summary>
    [Theory]
    [InlineData("start")]
    [InlineData("fixed")]
    [InlineData("early")]
    [InlineData("update")]
    public void A_routine_yielding_null_resumes_in_the_next_frame_wherever_it_was_started(string hook)
    {
        using var host = new HeadlessHost();
        host.LoadScene("Main", _ => { });
        host.Engine.Time.FixedDeltaTime = 1f / 60f;
        var starter = SceneManager.ActiveScene.CreateObject("S").Add<HookStarter>(s => s.Hook = hook);
        // Yields an object that the scheduler has no special wait for; it has to behave like null
        // and resume one frame later.
        var other = SceneManager.ActiveScene.CreateObject("T").Add<HookStarter>(s => { s.Hook = hook; s.Yielded = "not a wait"; });
        host.RunFrames(3);
        Assert.Equal(new[] { 1, 2, 3 }, starter.Frames);
        Assert.Equal(new[] { 1, 2, 3 }, other.Frames);
    }

    /// <summary>
    /// Walks one async method through several points of a frame. Early, late and end of frame are
    /// reached within frame 1, because each awaited point still lies ahead when the wait is made.
    /// </summary>
    [Fact]
    public void Awaits_resume_on_the_main_loop_at_their_frame_points()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Main", _ => { });
        var points = new List<string>();
        var mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();

        async Task Flow()
        {
            await Frames.NextFrame(FramePoint.EarlyUpdate);
            points.Add("early " + GameTime.FrameCount);
            await Frames.Yield(FramePoint.LateUpdate);
            points.Add("late " + GameTime.FrameCount);
            await Frames.Yield(FramePoint.EndOfFrame);
            points.Add("end " + GameTime.FrameCount);
            // The task finishes on the thread pool, but the continuation belongs to the loop's
            // context. The thread id noted next must therefore be that of the main thread.
            await Task.Run(() => { });
            threads.Add(Environment.CurrentManagedThreadId);
            await Frames.WaitUntil(() => GameTime.FrameCount >= 5);
            points.Add("until " + GameTime.FrameCount);
        }

        var flow = Flow();
        host.RunFrame();
        Assert.Equal(new[] { "early 1", "late 1", "end 1" }, points);
        // The thread-pool hop comes back through the context at a later pump.
        Thread.Sleep(50);
        host.RunUntilComplete(flow);
        Assert.Equal("until 5", points[^1]);
        Assert.Equal(mainThread, threads.Single());
    }

    /// <summary>
    /// Kept in a method of its own that is not inlined, so that no local or register of the calling
    /// test still holds a task when the collector runs. Only weak references leave it. The list
    /// mixes waits that complete normally with one whose condition throws.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference[] StartWaits(CancellationToken token) => new[]
    {
        new WeakReference(Frames.Yield(FramePoint.Update, token)),
        new WeakReference(Frames.Yield(FramePoint.EndOfFrame, token)),
        new WeakReference(Frames.NextFrame(FramePoint.FixedStep, token)),
        new WeakReference(Frames.Delay(0.01f, cancellation: token)),
        new WeakReference(Frames.WaitUntil(static () => true, token)),
        new WeakReference(Frames.WaitWhile(static () => throw new InvalidOperationException("condition"), token)),
    };

    /// <summary>
    /// A finished or failed wait must remove its registration from the cancellation token, or a
    /// token that lives as long as the game would gather dead waits.
    /// </summary>
    [Fact]
    public void Finished_waits_let_go_of_a_long_lived_token()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Main", _ => { });
        using var lifetime = new CancellationTokenSource();
        var waits = StartWaits(lifetime.Token);
        host.RunFrames(3);
        Assert.Equal(0, host.Engine.PendingWork);

        // The first collection queues objects that have finalizers, the wait lets these run, and
        // the second collection reclaims what they still held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // A registration left on the token would keep every finished wait alive as long as the token lives.
        Assert.All(waits, w => Assert.False(w.IsAlive));
        // Keeps the token source reachable until after the check. If it could be collected
        // earlier, the waits could vanish along with it and the test would prove nothing.
        GC.KeepAlive(lifetime);
    }

    /// <summary>
    /// The loop adds its next wait while the waits of that point are being run. If the running pass
    /// also took new waits, all four rounds would finish in frame 1.
    /// </summary>
    [Theory]
    [InlineData(FramePoint.Update)]
    [InlineData(FramePoint.FixedStep)]
    [InlineData(FramePoint.EndOfFrame)]
    public void A_wait_added_while_its_point_runs_resumes_at_the_next_run_of_that_point(FramePoint point)
    {
        using var host = new HeadlessHost();
        host.LoadScene("Main", _ => { });
        host.Engine.Time.FixedDeltaTime = 0.01f; // two fixed steps per frame
        var seen = new List<int>();

        async Task Loop()
        {
            for (var i = 0; i < 4; i++)
            {
                await Frames.Yield(point);
                seen.Add(GameTime.FrameCount);
            }
        }

        var loop = Loop();
        host.SetFrameTimes(0.02f);
        host.RunFrames(2);
        // A fixed step is a run of its own, so with two per frame the loop advances twice in each;
        // the other points come once per frame.
        var expected = point == FramePoint.FixedStep ? new[] { 1, 1, 2, 2 } : new[] { 1, 2 };
        Assert.Equal(expected, seen);
        // After two frames the Update and EndOfFrame cases are still halfway through their four
        // rounds, so the loop is run to its end here.
        host.RunUntilComplete(loop);
    }

    /// <summary>
    /// Posting only queues: callbacks, log entries and failures of forgotten tasks wait until the
    /// main loop pumps them.
    /// </summary>
    [Fact]
    public void Work_and_log_entries_from_other_threads_arrive_on_the_main_loop_at_the_next_pump()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Main", _ => { });
        var mainThread = Environment.CurrentManagedThreadId;
        var ranOn = new List<int>();
        var context = host.Engine.Context;

        var workers = Enumerable.Range(0, 8).Select(i => new Thread(() =>
        {
            // The list has no lock. That works because the callbacks run on the main thread one
            // after another, although eight threads post them.
            for (var n = 0; n < 100; n++) context.Post(_ => ranOn.Add(Environment.CurrentManagedThreadId), null);
            Log.Warning("from worker " + i);
            Task.FromException(new InvalidOperationException("worker failure " + i)).Forget();
        })).ToList();
        workers.ForEach(t => t.Start());
        workers.ForEach(t => t.Join());
        // The workers have been joined, so everything is queued by now. Empty lists show that
        // nothing ran on a worker thread.
        Assert.Empty(ranOn);
        Assert.Empty(host.LogEntries);

        host.RunFrame();
        // Eight threads with 100 posts each make 800, so neither a lost nor a doubled post would
        // pass.
        Assert.Equal(800, ranOn.Count);
        Assert.All(ranOn, id => Assert.Equal(mainThread, id));
        Assert.Equal(8, host.LogMessages(LogType.Warning).Count());
        Assert.Equal(8, host.LogMessages(LogType.Exception).Count(m => m.Contains("worker failure")));
    }

    /// <summary>
    /// The first branch ends after 0.1 s and the second would take 10 s. The result is the index of
    /// the winner, 0, and the loser is told to stop through the token it was given.
    /// </summary>
    [Fact]
    public void WhenAny_returns_the_winner_and_cancels_the_loser()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Main", _ => { });
        var loserCancelled = false;

        async Task Loser(CancellationToken ct)
        {
            try { await Frames.Delay(10f, cancellation: ct); }
            catch (OperationCanceledException) { loserCancelled = true; throw; }
        }

        // The outer token can never be cancelled, so a cancellation seen by the loser must come
        // from the race itself.
        var race = Frames.WhenAny(CancellationToken.None, ct => Frames.Delay(0.1f, cancellation: ct), Loser);
        var winner = host.RunUntilComplete(race, 20);
        Assert.Equal(0, winner);
        host.RunFrame();
        Assert.True(loserCancelled);
    }

    /// <summary>
    /// The failure has to be logged while the frame is still open. For this reason the check stands
    /// between BeginFrame and EndFrame, with no later frame to help it.
    /// </summary>
    [Fact]
    public void A_forgotten_failing_task_is_logged_as_an_exception_in_the_frame_it_fails()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Main", _ => { });

        async Task Fails()
        {
            await Frames.NextFrame();
            throw new InvalidOperationException("detached failure");
        }

        Fails().Forget();
        host.Engine.BeginFrame(1f / 60f);
        Assert.Contains(host.LogEntries, e => e.Type == LogType.Exception && e.Message.Contains("detached failure"));
        host.Engine.EndFrame();
    }

    /// <summary>
    /// Separates real failures from cancellations. The exception of the async void method is
    /// logged, while the forgotten delay that ends with its owner leaves no entry.
    /// </summary>
    [Fact]
    public void Async_void_failures_and_cancellations_are_handled()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Main", _ => { });

        async void Handler()
        {
            // Gives control back first, so the exception is raised from the loop and not inside
            // the call to Handler.
            await Frames.Yield();
            throw new InvalidOperationException("async void");
        }

        Handler();
        var obj = SceneManager.ActiveScene.CreateObject("Owner");
        var owner = obj.AddComponent<Waiter>();
        var never = Frames.Never(owner.DestroyToken);
        Frames.Delay(5f, cancellation: owner.DestroyToken).Forget();
        // Only queued here; the frame below destroys the object, which cancels the owner's
        // DestroyToken and with it both waits.
        obj.Destroy();
        host.RunFrame();

        Assert.True(never.IsCanceled);
        // Exactly one exception entry: a second would mean that the cancelled delay had been
        // reported as an error.
        Assert.Single(host.LogEntries, e => e.Type == LogType.Exception);
        Assert.Contains("async void", host.LogEntries.Single(e => e.Type == LogType.Exception).Message);
    }

    /// <summary>
    /// R3 sources without an explicit provider must run on the engine's frames and clock, and a
    /// request to quit is carried out by the loop.
    /// </summary>
    [Fact]
    public void Frame_based_streams_and_quit_requests_follow_the_loop()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Main", _ => { });
        var frames = new List<int>();
        // Take(3) ends the stream after three values, so frames 4 and 5 add nothing to the list.
        using var sub = Observable.EveryUpdate().Take(3).Subscribe(_ => frames.Add(GameTime.FrameCount));
        var delayed = false;
        using var timer = Observable.Timer(TimeSpan.FromSeconds(0.5)).Subscribe(_ => delayed = true);
        host.RunFrames(5);
        Assert.Equal(new[] { 1, 2, 3 }, frames);
        Assert.False(delayed);
        // The five frames before this are shorter than the timer's half second; adding another 0.5
        // s takes it past its end.
        host.RunSeconds(0.5f);
        Assert.True(delayed);

        AppInfo.Quit();
        host.RunFrame();
        Assert.True(host.Engine.HasQuit);
    }
}
