/*
 * Tests the pooled frame waits: that a finished wait's parts can be used again without carrying
 * over a token, a result or a second listener. The tests make waits through Frames, run frames on
 * a headless host to complete them, and look at the task state or at a log. Waits are consumed by
 * awaiting, by reading the result or by turning them into a Task, and a wait can be consumed once.
 * The last test yields waits from a routine instead of awaiting them.
 */
using System.Collections;
using Zephrane.Engine;

namespace Zephrane.Engine.Tests;

/// <summary>Frame waits are pooled: a finished wait's parts serve later waits, which must not inherit its state.</summary>
public class FrameTaskTests
{
    [Fact]
    public void A_frame_run_inside_a_finished_wait_leaves_the_outer_pass_over_the_waits_intact()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Main", _ => { });
        var open = false;
        var first = Frames.WaitUntil(() => open, CancellationToken.None);
        var second = Frames.WaitUntil(() => open, CancellationToken.None);
        // Never completes. It shows that the nested frame neither finishes nor loses a wait that
        // the outer pass has yet to reach.
        var third = Frames.WaitUntil(() => false, CancellationToken.None);
        // A test that waits for work from inside a callback runs frames there; the nested pass drops finished waits.
        first.ContinueWith(_ => host.RunFrame(), TaskContinuationOptions.ExecuteSynchronously);
        // Both open waits finish in the same pass. The first one's continuation runs a whole frame
        // before the outer pass gets to the second.
        open = true;
        host.RunFrame();
        Assert.True(first.IsCompletedSuccessfully && second.IsCompletedSuccessfully);
        Assert.False(third.IsCompleted);
    }

    [Fact]
    public void A_reused_wait_is_not_cancelled_by_the_token_of_the_wait_it_replaced()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Main", _ => { });
        using var old = new CancellationTokenSource();
        var log = new List<string>();

        async Task First()
        {
            await Frames.NextFrame(cancellation: old.Token);
            log.Add("first");
        }

        async Task Later()
        {
            for (var i = 0; i < 3; i++)
            {
                await Frames.NextFrame();
                log.Add("later " + i);
            }
        }

        var first = First();
        // Lets the first wait finish and go back to the pool, so that the waits in Later can take
        // over its parts.
        host.RunFrames(2);
        Assert.True(first.IsCompletedSuccessfully);
        var later = Later();
        old.Cancel(); // its registration went with the finished wait
        // Ten frames are the limit; three single-frame waits fit well within it. A wait cancelled
        // through the old token would make this throw.
        host.RunUntilComplete(later, 10);
        Assert.Equal(new[] { "first", "later 0", "later 1", "later 2" }, log);
    }

    [Fact]
    public void Cancelled_and_finished_waits_report_as_tasks_did_and_reuse_starts_clean()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Main", _ => { });
        using var cts = new CancellationTokenSource();

        var cancelled = Frames.Delay(5f, cancellation: cts.Token);
        // The same wait turned into a Task, so cancellation is checked in both forms.
        Task asTask = Frames.Delay(5f, cancellation: cts.Token);
        cts.Cancel();
        host.RunFrame();
        Assert.True(cancelled.IsCanceled);
        Assert.True(asTask.IsCanceled);
        // The awaiter itself is under test here, so it is read synchronously on purpose.
#pragma warning disable xUnit1031
        Assert.ThrowsAsync<TaskCanceledException>(async () => await cancelled).GetAwaiter().GetResult();

        // A finished wait, once read, goes back to the pool; reading the same value again is refused.
        var done = Frames.Yield(FramePoint.LateUpdate);
        host.RunFrame();
        Assert.True(done.IsCompletedSuccessfully);
        // This read uses the value up and gives its parts back, which is why the next read must
        // throw.
        done.GetAwaiter().GetResult();
        Assert.Throws<InvalidOperationException>(() => done.GetAwaiter().GetResult());
#pragma warning restore xUnit1031

        // Fresh waits after the cancelled ones complete normally.
        var fresh = Enumerable.Range(0, 4).Select(_ => Frames.Yield(FramePoint.LateUpdate).AsTask()).ToArray();
        host.RunFrame();
        Assert.All(fresh, t => Assert.True(t.IsCompletedSuccessfully));
        // Neither the cancelled nor the finished waits may leave anything registered with the
        // engine.
        Assert.Equal(0, host.Engine.PendingWork);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_second_awaiter_is_refused_and_the_first_still_resumes(bool firstAsTask)
    {
        using var host = new HeadlessHost();
        host.LoadScene("Main", _ => { });
        var wait = Frames.NextFrame();
        var resumed = false;

        async Task First()
        {
            await wait;
            resumed = true;
        }

        // Both forms attach the one allowed continuation: AsTask through the Task, First through
        // its await.
        var first = firstAsTask ? wait.AsTask().ContinueWith(_ => resumed = true, TaskContinuationOptions.ExecuteSynchronously) : First();
        // The refusal must leave the continuation registered earlier in place, which the frames
        // below prove.
        Assert.Throws<InvalidOperationException>(() => wait.GetAwaiter().OnCompleted(() => { }));
        host.RunFrames(2);
        Assert.True(first.IsCompletedSuccessfully);
        Assert.True(resumed);
    }

    private sealed class RoutineHost : Behaviour
    {
        /// <summary>
        /// Stays at -1 until the routine goes on after its wait.
        /// </summary>
        public int ResumedFrame = -1;

        /// <summary>
        /// Takes a function, not a wait: an iterator's body does not run before its first step, so
        /// the wait is made inside the running routine.
        /// </summary>
        public IEnumerator WaitOn(Func<FrameTask> wait)
        {
            yield return wait();
            ResumedFrame = GameTime.FrameCount;
        }
    }

    public static TheoryData<string, int> RoutineWaits => new()
    {
        { "delay", 30 }, // 0.5 s at 60 frames per second
        { "frames", 5 },
    };

    [Theory]
    [MemberData(nameof(RoutineWaits))]
    public void A_routine_yielding_a_frame_wait_resumes_when_the_wait_ends(string kind, int frames)
    {
        using var host = new HeadlessHost();
        host.LoadScene("Main", _ => { });
        var routine = SceneManager.ActiveScene.CreateObject("R").AddComponent<RoutineHost>();
        var start = GameTime.FrameCount;
        routine.StartRoutine(routine.WaitOn(() => kind == "delay" ? Frames.Delay(0.5f) : Frames.DelayFrames(frames)));
        // One frame short of the wait, so the routine must not have gone on: 29 of 30 frames for
        // the delay, 4 of 5 for the frame count.
        host.RunFrames(frames - 1);
        Assert.Equal(-1, routine.ResumedFrame);
        host.RunFrames(3);
        // Accepts the due frame or the one after it, for example 30 or 31 frames after the start
        // for the half-second delay.
        Assert.InRange(routine.ResumedFrame, start + frames, start + frames + 1);
    }
}
