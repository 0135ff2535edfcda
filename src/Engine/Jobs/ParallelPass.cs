using System.Runtime.ExceptionServices;

namespace Zephrane.Engine;

/// <summary>One share of a <see cref="ParallelPass"/>'s work; chunks must not depend on each other.</summary>
public interface IChunkedWork
{
    /// <summary>
    /// Runs chunk <paramref name="chunk"/> (0 to the pass's count, each exactly once), on the thread that started the
    /// pass or on a pool thread. There is no current engine off the frame's thread: read nothing through it.
    /// </summary>
    void RunChunk(int chunk);
}

/// <summary>
/// Splits one piece of frame work into chunks that the calling thread and a few pool threads take in turn, without
/// allocating. The caller always works too and never waits for a helper to start: on a busy machine it simply does
/// every chunk itself, and a helper that comes late finds nothing left. One pass object serves one caller at a time.
/// </summary>
public sealed class ParallelPass : IThreadPoolWorkItem
{
    /// <summary>Pool threads asked to join a pass besides the caller (none on a machine with a core or two).</summary>
    public static readonly int Helpers = Math.Clamp(Environment.ProcessorCount - 1, 0, 3);

    private IChunkedWork? _work;
    // The running pass's chunk count (high half) and the chunks claimed of it (low half), in one word: a helper left
    // over from an earlier pass claims against the count it claimed with, never a newer pass's.
    private long _claims;
    private int _finished;
    // Pool requests not yet started: a starved pool gets no more than Helpers at a time from this pass.
    private int _queued;
    private ExceptionDispatchInfo? _failure;

    /// <summary>Runs every chunk of <paramref name="work"/> and returns once all are done; a chunk's exception is rethrown here.</summary>
    public void Run(IChunkedWork work, int chunks)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (chunks <= 0) return;
        if (chunks == 1 || Helpers == 0)
        {
            for (var i = 0; i < chunks; i++) work.RunChunk(i);
            return;
        }
        _failure = null;
        _work = work;
        _finished = 0;
        // Published last, with the work and the count written before it.
        Interlocked.Exchange(ref _claims, (long)chunks << 32);
        var ask = Math.Min(Helpers, chunks - 1);
        for (var i = 0; i < ask; i++)
        {
            if (Volatile.Read(ref _queued) >= Helpers) break;
            Interlocked.Increment(ref _queued);
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }
        Take();
        // The last chunks may still run on helpers.
        var spin = new SpinWait();
        while (Volatile.Read(ref _finished) < chunks) spin.SpinOnce(sleep1Threshold: -1);
        _work = null;
        _failure?.Throw();
    }

    void IThreadPoolWorkItem.Execute()
    {
        Interlocked.Decrement(ref _queued);
        Take();
    }

    private void Take()
    {
        while (true)
        {
            var claims = Interlocked.Increment(ref _claims);
            var chunk = (int)(claims & 0xFFFF_FFFF) - 1;
            // A claim below its count belongs to the running pass, whose work stays until every such chunk has finished.
            if (chunk >= (int)(claims >> 32)) return;
            var work = _work!;
            try
            {
                work.RunChunk(chunk);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref _failure, ExceptionDispatchInfo.Capture(e), null);
            }
            Interlocked.Increment(ref _finished);
        }
    }
}
