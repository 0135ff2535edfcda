using R3;

namespace Zephrane.Engine;

/// <summary>
/// R3 frame provider stepped by the engine loop: <see cref="Tick"/> is called once per frame at the update point.
/// Frame-based operators (EveryUpdate, DelayFrame, ThrottleFirstFrame, ObserveOn a frame provider) run inside it.
/// </summary>
/// <remarks>
/// <see cref="Register"/> may be called from any thread; <see cref="Tick"/> only from the loop thread.
/// A work item registered during a tick first runs on the next tick. The frame count is incremented before the
/// items run, so items see the number of the frame being updated (the first tick is frame 1).
/// </remarks>
public sealed class EngineFrameProvider : FrameProvider
{
    private readonly Lock _gate = new();
    private IFrameRunnerWorkItem[] _pending = new IFrameRunnerWorkItem[16];
    private int _pendingCount;
    private IFrameRunnerWorkItem[] _active = new IFrameRunnerWorkItem[16];
    private int _activeCount;
    private long _frameCount;
    private bool _ticking;

    public override long GetFrameCount() => Volatile.Read(ref _frameCount);

    /// <summary>Work items currently held, including those waiting for the next tick.</summary>
    public int RegisteredCount
    {
        get
        {
            lock (_gate) return _activeCount + _pendingCount;
        }
    }

    public override void Register(IFrameRunnerWorkItem callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (_gate)
        {
            if (_pendingCount == _pending.Length) Array.Resize(ref _pending, _pending.Length * 2);
            _pending[_pendingCount++] = callback;
        }
    }

    /// <summary>Advances one frame and runs every registered work item once; items returning false are dropped.</summary>
    public void Tick()
    {
        if (_ticking) throw new InvalidOperationException("EngineFrameProvider.Tick is not re-entrant.");
        _ticking = true;
        try
        {
            var frame = Interlocked.Increment(ref _frameCount);
            TakePending();

            // Compact in place: survivors keep their registration order.
            var kept = 0;
            for (var i = 0; i < _activeCount; i++)
            {
                var item = _active[i];
                bool keep;
                try
                {
                    keep = item.MoveNext(frame);
                }
                catch (Exception ex)
                {
                    keep = false;
                    ReportUnhandled(ex);
                }

                if (keep) _active[kept++] = item;
            }

            Array.Clear(_active, kept, _activeCount - kept);
            _activeCount = kept;
        }
        finally
        {
            _ticking = false;
        }
    }

    private void TakePending()
    {
        lock (_gate)
        {
            if (_pendingCount == 0) return;
            var needed = _activeCount + _pendingCount;
            if (needed > _active.Length)
            {
                var size = _active.Length;
                while (size < needed) size *= 2;
                Array.Resize(ref _active, size);
            }

            Array.Copy(_pending, 0, _active, _activeCount, _pendingCount);
            Array.Clear(_pending, 0, _pendingCount);
            _activeCount = needed;
            _pendingCount = 0;
        }
    }

    private static void ReportUnhandled(Exception ex)
    {
        try
        {
            ObservableSystem.GetUnhandledExceptionHandler().Invoke(ex);
        }
        catch
        {
            // A failing handler must not stop the other work items of this frame.
        }
    }
}
