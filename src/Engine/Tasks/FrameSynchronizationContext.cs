using System.Collections.Concurrent;

namespace Zephrane.Engine;

/// <summary>
/// Single-threaded context of the frame loop: every continuation posted to it (from any thread) runs
/// on the main loop at the next pump point. Exceptions escaping a posted callback (async void) are
/// logged as exceptions and do not stop the loop.
/// </summary>
public sealed class FrameSynchronizationContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly int _mainThreadId;

    public FrameSynchronizationContext() => _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Upper bound of callbacks run by one pump, so a continuation that re-posts itself cannot hang the frame.</summary>
    public int MaxCallbacksPerPump { get; set; } = 100_000;

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { error = e; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (error is not null) throw new AggregateException(error);
    }

    public override SynchronizationContext CreateCopy() => this;

    public int Pending => _queue.Count;

    /// <summary>Runs queued callbacks, including those they post, until the queue is empty.</summary>
    public void Pump()
    {
        var previous = Current;
        if (!ReferenceEquals(previous, this)) SetSynchronizationContext(this);
        try
        {
            var budget = MaxCallbacksPerPump;
            while (budget-- > 0 && _queue.TryDequeue(out var item))
            {
                try { item.Callback(item.State); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        finally
        {
            if (!ReferenceEquals(previous, this)) SetSynchronizationContext(previous);
        }
    }
}
