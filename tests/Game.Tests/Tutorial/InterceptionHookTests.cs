/*
 * Pins down how a pass hands turns to its registered consumers, on InterceptionPoint and on
 * AsyncEvent, whose passes carry a value. A consumer registers with Intercept or InterceptAsync
 * and holds a task; WaitForInterceptorsAsync starts a pass, completes the selected tasks one after
 * another, and completes itself once the tokens they carry have been disposed. Task states are
 * read straight after each call, with no awaits or frames between, so the tests also demand that
 * each hand-over takes effect synchronously. QueuedCount tells which registrations are still held.
 */
using Drom.Tutorial;

using Zephrane.Game.Tests.UI;

namespace Zephrane.Game.Tests.Tutorial;

public class InterceptionHookTests
{
    [Fact]
    public void A_pass_without_takers_completes_at_once_and_leaves_the_queue()
    {
        var point = new InterceptionPoint();
        Assert.True(point.WaitForInterceptorsAsync().IsCompletedSuccessfully);

        var hook = new AsyncEvent<int>();
        // The predicate wants 3 and the pass below carries 1, so the pass has nobody to serve: it
        // completes while the registration stays queued for a later one.
        var waiting = hook.InterceptAsync(v => v == 3, 0, CancellationToken.None);
        Assert.True(hook.WaitForInterceptorsAsync(1).IsCompletedSuccessfully);
        Assert.False(waiting.IsCompleted);
        Assert.Equal(1, hook.QueuedCount);
    }

    [Fact]
    public void Turns_go_by_descending_priority_keeping_registration_order_one_at_a_time()
    {
        var point = new InterceptionPoint();
        var low = point.Intercept(0, CancellationToken.None);
        var firstTen = point.Intercept(10, CancellationToken.None);
        // The overload with an explicit predicate must rank like the one without. Both of these
        // have priority 10, so registration order decides between them.
        var secondTen = point.Intercept(InterceptionPoint.AlwaysTrue, 10, CancellationToken.None);

        var pass = point.WaitForInterceptorsAsync();
        // The first turn is given inside the WaitForInterceptorsAsync call. Registered after low,
        // firstTen still goes first because 10 beats 0, and secondTen has to wait for its token to
        // be disposed.
        Assert.True(firstTen.IsCompletedSuccessfully);
        Assert.False(secondTen.IsCompleted);
        firstTen.Got().Dispose();
        Assert.True(secondTen.IsCompletedSuccessfully);
        Assert.False(low.IsCompleted);
        var token = secondTen.Got();
        token.Dispose();
        token.Dispose(); // a second dispose changes nothing
        Assert.True(low.IsCompletedSuccessfully);
        // Low holds its token now, so the pass must still be open. Had the second dispose counted
        // as another finished turn, the pass would already have ended here.
        Assert.False(pass.IsCompleted);
        low.Got().Dispose();
        Assert.True(pass.IsCompletedSuccessfully);
        Assert.Equal(0, point.QueuedCount);
    }

    [Fact]
    public void A_value_hook_serves_a_consumer_only_at_the_pass_it_accepts()
    {
        var hook = new AsyncEvent<(int Stage, int Wave)>();
        // Waves 0 and 1 are refused and their passes end at once with the registration kept; the
        // pass with wave 2 is accepted and stays open until the token is disposed.
        var waiting = hook.InterceptAsync(info => info.Wave == 2, 0, CancellationToken.None);
        Assert.True(hook.WaitForInterceptorsAsync((0, 0)).IsCompleted);
        Assert.True(hook.WaitForInterceptorsAsync((0, 1)).IsCompleted);
        var pass = hook.WaitForInterceptorsAsync((1, 2));
        Assert.Equal((1, 2), waiting.Got().Value);
        Assert.False(pass.IsCompleted);
        waiting.Got().Dispose();
        Assert.True(pass.IsCompletedSuccessfully);
        Assert.Equal(0, hook.QueuedCount);
        Assert.True(hook.WaitForInterceptorsAsync((1, 3)).IsCompleted);
    }

    [Fact]
    public void A_registration_during_a_pass_waits_for_the_next_pass()
    {
        var point = new InterceptionPoint();
        var first = point.Intercept(0, CancellationToken.None);
        var pass = point.WaitForInterceptorsAsync();
        // Priority 100 would outrank the running consumer, but a pass serves those it selected
        // when it started, so this one is left for the next pass.
        var late = point.Intercept(100, CancellationToken.None);
        first.Got().Dispose();
        Assert.True(pass.IsCompletedSuccessfully);
        Assert.False(late.IsCompleted);
        var next = point.WaitForInterceptorsAsync();
        Assert.True(late.IsCompletedSuccessfully);
        late.Got().Dispose();
        Assert.True(next.IsCompletedSuccessfully);
    }

    [Fact]
    public void Cancelling_before_the_turn_cancels_the_registration_and_the_next_pass_that_selects_it()
    {
        var point = new InterceptionPoint();
        using var cancel = new CancellationTokenSource();
        var cancelled = point.Intercept(10, cancel.Token);
        var after = point.Intercept(0, CancellationToken.None);
        cancel.Cancel();
        Assert.True(cancelled.IsCanceled);
        // Cancelling completes the consumer's task but does not take its record out of the queue;
        // the record stays until a pass selects it, so the count is still 2.
        Assert.Equal(2, point.QueuedCount);

        var pass = point.WaitForInterceptorsAsync();
        // The cancelled record has priority 10 and comes up first. It ends the whole pass as
        // cancelled, so the consumer at priority 0 gets no turn from it.
        Assert.True(pass.IsCanceled);
        Assert.False(after.IsCompleted);
        // The cancelled record has ended its pass and is gone: the next pass serves the one behind it.
        Assert.Equal(1, point.QueuedCount);
        var next = point.WaitForInterceptorsAsync();
        after.Got().Dispose();
        Assert.True(next.IsCompletedSuccessfully);
        Assert.Equal(0, point.QueuedCount);
    }

    [Fact]
    public void After_several_registrations_cancelled_before_their_turn_a_live_consumer_is_served_on_both_kinds()
    {
        using var cancel = new CancellationTokenSource();
        var point = new InterceptionPoint();
        var hook = new AsyncEvent<int>();
        // Priority 10 puts three cancelled records ahead of the live consumer at 0 on both kinds
        // of hook, so three passes are used up before the fourth reaches it.
        for (var i = 0; i < 3; i++)
        {
            point.Intercept(10, cancel.Token);
            hook.InterceptAsync(_ => true, 10, cancel.Token);
        }
        cancel.Cancel();
        var livePoint = point.Intercept(0, CancellationToken.None);
        var liveHook = hook.InterceptAsync(_ => true, 0, CancellationToken.None);

        // Each cancelled record ends one pass cancelled, as before, and then leaves the queue.
        for (var i = 0; i < 3; i++)
        {
            Assert.True(point.WaitForInterceptorsAsync().IsCanceled);
            Assert.True(hook.WaitForInterceptorsAsync(i).IsCanceled);
        }
        Assert.Equal((1, 1), (point.QueuedCount, hook.QueuedCount));

        var pointPass = point.WaitForInterceptorsAsync();
        // The value differs from the 0, 1 and 2 of the cancelled passes, so the token must carry
        // the value of the pass that serves it and not one left from before.
        var hookPass = hook.WaitForInterceptorsAsync(7);
        livePoint.Got().Dispose();
        var token = liveHook.Got();
        Assert.Equal(7, token.Value);
        token.Dispose();
        Assert.True(pointPass.IsCompletedSuccessfully && hookPass.IsCompletedSuccessfully);
        Assert.Equal((0, 0), (point.QueuedCount, hook.QueuedCount));
    }

    [Fact]
    public void A_consumer_cancelled_during_its_turn_is_removed_with_the_cancelled_pass()
    {
        var hook = new AsyncEvent<int>();
        using var cancel = new CancellationTokenSource();
        var turn = hook.InterceptAsync(_ => true, 10, cancel.Token);
        var behind = hook.InterceptAsync(_ => true, 0, CancellationToken.None);
        var pass = hook.WaitForInterceptorsAsync(1);
        Assert.True(turn.IsCompletedSuccessfully);
        // The turn has already been given, so its task stays completed successfully; the
        // cancellation acts on the pass that is waiting for the token to be disposed.
        cancel.Cancel();
        Assert.True(pass.IsCanceled);
        Assert.False(behind.IsCompleted);
        Assert.Equal(1, hook.QueuedCount);

        var next = hook.WaitForInterceptorsAsync(2);
        behind.Got().Dispose();
        Assert.True(next.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_long_lived_token_keeps_nothing_of_a_registration_that_has_ended()
    {
        using var appLifetime = new CancellationTokenSource();
        var hook = new AsyncEvent<object>();
        // The value is made in a separate method so that no local of this one keeps it alive. The
        // token source is disposed at the end of this method and so outlives the collections:
        // anything its token still held of the ended registration would keep the value reachable.
        var handedOut = ServeOnce(hook, appLifetime.Token);
        // The second collection picks up objects that the first could only hand to their
        // finalizers.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(handedOut.IsAlive);
    }

    /// <summary>
    /// Inlining would move the value, the turn and the pass into the caller's frame, where they
    /// could stay reachable during the collection and fail the test for no real leak.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference ServeOnce(AsyncEvent<object> hook, CancellationToken token)
    {
        var value = new object();
        var turn = hook.InterceptAsync(_ => true, 0, token);
        var pass = hook.WaitForInterceptorsAsync(value);
        turn.Got().Dispose();
        Assert.True(pass.IsCompletedSuccessfully);
        return new WeakReference(value);
    }

    [Fact]
    public void Cancelling_during_the_turn_ends_the_pass_cancelled_and_an_already_cancelled_token_cancels_at_once()
    {
        var point = new InterceptionPoint();
        using var cancel = new CancellationTokenSource();
        var turn = point.Intercept(0, cancel.Token);
        var pass = point.WaitForInterceptorsAsync();
        Assert.True(turn.IsCompletedSuccessfully);
        cancel.Cancel();
        Assert.True(pass.IsCanceled);
        turn.Got().Dispose(); // after the cancellation: no effect

        // No pass is needed here: a token that is cancelled on arrival cancels the registration's
        // task inside Intercept.
        var early = new InterceptionPoint().Intercept(0, new CancellationToken(true));
        Assert.True(early.IsCanceled);
    }

    [Fact]
    public void A_throwing_predicate_fails_the_pass_before_anyone_starts()
    {
        var point = new InterceptionPoint();
        var other = point.Intercept(10, CancellationToken.None);
        // The faulty predicate sits behind a consumer of higher priority. That the consumer still
        // gets no turn shows that the predicates are evaluated before the first hand-over, and
        // both records stay queued after the failure.
        point.Intercept(() => throw new InvalidOperationException("bad"), 0, CancellationToken.None);
        var pass = point.WaitForInterceptorsAsync();
        Assert.True(pass.IsFaulted);
        Assert.IsType<InvalidOperationException>(pass.Exception!.InnerException);
        Assert.False(other.IsCompleted);
        Assert.Equal(2, point.QueuedCount);
    }
}
