using R3;
using Vellmar.Async;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Foundation;

public class JobHelperTests
{
    private sealed class MarkerContext : SynchronizationContext
    {
    }

    private static void WithMarker(Action<SynchronizationContext> body)
    {
        var saved = SynchronizationContext.Current;
        var marker = new MarkerContext();
        SynchronizationContext.SetSynchronizationContext(marker);
        try
        {
            body(marker);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(saved);
        }
    }

    [Fact]
    public void ATaskRunsToItsResultWithContinuationsOnTheCallingThread()
    {
        WithMarker(marker =>
        {
            var thread = Environment.CurrentManagedThreadId;
            var threads = new List<int>();
            var result = JobHelper.RunAsync(async () =>
            {
                for (var i = 0; i < 3; i++)
                {
                    await Task.Delay(5);
                    threads.Add(Environment.CurrentManagedThreadId);
                }
                return 42;
            });
            Assert.Equal(42, result);
            Assert.All(threads, t => Assert.Equal(thread, t));
            Assert.Same(marker, SynchronizationContext.Current);
        });
    }

    [Fact]
    public void AFaultedTaskIsReRaisedAfterDrainingAndTheContextIsRestored()
    {
        WithMarker(marker =>
        {
            var ran = false;
            var error = Assert.Throws<InvalidOperationException>(() => JobHelper.RunAsync(async () =>
            {
                await Task.Yield();
                ran = true;
                throw new InvalidOperationException("inner");
            }));
            Assert.Equal("inner", error.Message);
            Assert.True(ran);
            Assert.Same(marker, SynchronizationContext.Current);
        });
    }

    [Fact]
    public void MissingWorkFails()
    {
        WithMarker(marker =>
        {
            var noTask = Assert.Throws<InvalidOperationException>(() => JobHelper.RunAsync(() => (Task)null!));
            Assert.Equal("No task provided.", noTask.Message);
            Assert.Same(marker, SynchronizationContext.Current);
            Assert.Equal("asyncMethod", Assert.Throws<ArgumentNullException>(() => JobHelper.RunAsync((Action)null!)).ParamName);
            Assert.Equal("asyncMethod", Assert.Throws<ArgumentNullException>(() => JobHelper.RunAsync((Func<Task<int>>)null!)).ParamName);
        });
    }

    [Fact]
    public void AnAsyncVoidMethodIsPumpedUntilItsLastOperationEnds()
    {
        WithMarker(marker =>
        {
            var steps = new List<int>();
            async void Work()
            {
                await Task.Delay(5);
                steps.Add(1);
                await Task.Delay(5);
                steps.Add(2);
            }
            JobHelper.RunAsync(Work);
            Assert.Equal(new[] { 1, 2 }, steps);
            Assert.Same(marker, SynchronizationContext.Current);

            async void Fails()
            {
                await Task.Yield();
                throw new FormatException("void");
            }
            Assert.Throws<FormatException>(() => JobHelper.RunAsync(Fails));
            Assert.Same(marker, SynchronizationContext.Current);
        });
    }

    [Fact]
    public void SendIsNotSupportedAndPostsFromOtherThreadsRunOnThePump()
    {
        var context = new JobHelper.CallbackQueueContext(trackOperations: true);
        var error = Assert.Throws<NotSupportedException>(() => context.Send(_ => { }, null));
        Assert.Equal("Synchronously sending is not supported.", error.Message);

        var ran = new List<int>();
        context.OperationStarted();
        var poster = Task.Run(() =>
        {
            context.Post(s => ran.Add((int)s!), 1);
            context.Post(s => ran.Add((int)s!), 2);
            context.OperationCompleted();
        });
        context.RunOnCurrentThread();
        Finish(poster);
        Assert.Equal(new[] { 1, 2 }, ran);
    }

    private static void Finish(Task task) => task.GetAwaiter().GetResult();

    [Fact]
    public void AJobHandleCanBeAwaited()
    {
        var done = false;
        var handle = JobHandle.Schedule(() => { Thread.Sleep(20); done = true; });
        JobHelper.RunAsync(async () => await handle);
        Assert.True(done);
        Assert.True(handle.IsCompleted);
        Assert.True(default(JobHandle).GetAwaiter().IsCompleted);
    }

    [Fact]
    public void ChainContinuesWithTheStreamOfTheLastValue()
    {
        var seen = new List<int>();
        Result? end = null;
        Observable.Range(1, 2).Chain(v => Observable.Return(10 * v)).Subscribe(seen.Add, r => end = r);
        Assert.Equal(new[] { 1, 2, 20 }, seen);
        Assert.True(end!.Value.IsSuccess);

        Result? empty = null;
        Observable.Empty<int>().Chain(v => Observable.Return(v)).Subscribe(_ => { }, r => empty = r);
        Assert.True(empty!.Value.IsFailure);
        Assert.Equal("no previous value emitted", empty.Value.Exception!.Message);

        Result? thrown = null;
        Observable.Return(1).Chain<int>(_ => throw new FormatException("selector")).Subscribe(_ => { }, r => thrown = r);
        Assert.IsType<FormatException>(thrown!.Value.Exception);

        Result? failed = null;
        var selected = false;
        Observable.Throw<int>(new TimeoutException()).Chain(v => { selected = true; return Observable.Return(v); }).Subscribe(_ => { }, r => failed = r);
        Assert.IsType<TimeoutException>(failed!.Value.Exception);
        Assert.False(selected);
    }

    [Fact]
    public void DisposingAChainEndsWhicheverStreamIsCurrent()
    {
        var first = new Subject<int>();
        var second = new Subject<int>();
        var seen = new List<int>();
        var subscription = first.Chain(_ => second).Subscribe(seen.Add);
        first.OnNext(1);
        first.OnCompleted();
        second.OnNext(2);
        subscription.Dispose();
        second.OnNext(3);
        Assert.Equal(new[] { 1, 2 }, seen);
    }

    [Fact]
    public void WhereLatestPassesValuesWhileTheOtherStreamsLatestValueHolds()
    {
        var source = new Subject<int>();
        var gate = new Subject<bool>();
        var seen = new List<int>();
        source.WhereLatest(gate, open => open).Subscribe(seen.Add);

        source.OnNext(0); // the gate has no value yet
        gate.OnNext(false);
        source.OnNext(1);
        gate.OnNext(true);
        source.OnNext(2);
        Assert.Equal(new[] { 2 }, seen);
    }
}
