using Drom.Util;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Foundation;

public class AsyncAdapterTests
{
    private event EventHandlerAsync? Raised;

    [Fact]
    public void EventWithoutSubscribersCompletesAtOnce()
    {
        Assert.True(Raised.InvokeAsync(this, EventArgs.Empty).IsCompletedSuccessfully);
        ActionAsync? plain = null;
        Assert.True(plain.InvokeAsync(EventArgs.Empty).IsCompletedSuccessfully);
    }

    [Fact]
    public void HandlersRunInOrderAndTheRaiseWaitsForTheSlowest()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Test", _ => { });
        var calls = new List<string>();
        var slow = new TaskCompletionSource();
        Raised += async (_, _) => { calls.Add("first"); await slow.Task; calls.Add("first done"); };
        Raised += (_, _) => { calls.Add("second"); return Task.CompletedTask; };
        Raised += async (_, _) => { calls.Add("third"); await Frames.NextFrame(); };

        var raise = Raised.InvokeAsync(this, EventArgs.Empty);
        Assert.Equal(new[] { "first", "second", "third" }, calls);
        host.RunFrames(3);
        Assert.False(raise.IsCompleted);
        slow.SetResult();
        host.RunUntilComplete(raise);
        Assert.Equal("first done", calls[^1]);
    }

    [Fact]
    public void ThrowingHandlerStopsTheWalkAndAFailedTaskFailsTheRaise()
    {
        var later = false;
        EventHandlerAsync<int>? handler = (_, _) => throw new InvalidOperationException("sync");
        handler += (_, _) => { later = true; return Task.CompletedTask; };
        Assert.Throws<InvalidOperationException>(() => { _ = handler.InvokeAsync(this, 1); });
        Assert.False(later);

        ActionAsync<int>? failing = _ => Task.FromException(new InvalidOperationException("async"));
        failing += _ => Task.CompletedTask;
        var raise = failing.InvokeAsync(1);
        Assert.True(raise.IsFaulted);
        Assert.Equal("async", raise.Exception!.InnerException!.Message);
    }

    [Fact]
    public async Task FirstSettlementWinsAndLaterCallsAreIgnored()
    {
        var (task, complete, fail) = new AsyncCallbackSource<int>();
        complete(1);
        complete(2);
        fail(new Exception("late"));
        Assert.Equal(1, await task);

        using var cts = new CancellationTokenSource();
        var source = new AsyncCallbackSource(cts.Token);
        var (plainTask, done) = source;
        cts.Cancel();
        done();
        Assert.True(plainTask.IsCanceled);

        using var after = new CancellationTokenSource();
        var (valueTask, set) = new AsyncCallbackSource<string>(after.Token);
        set("ok");
        after.Cancel();
        Assert.Equal("ok", await valueTask);
    }

    [Fact]
    public void ExceptionCallbackFailsTheTask()
    {
        var (task, _, fail) = new AsyncCallbackSource();
        fail(new TimeoutException());
        Assert.IsType<TimeoutException>(task.Exception!.InnerException);
    }
}
