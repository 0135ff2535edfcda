using System.Runtime.ExceptionServices;

namespace Zephrane.Engine;

/// <summary>
/// A clock that only moves when the engine loop calls <see cref="Advance"/> (once per frame, with real unscaled time).
/// Timers made by <see cref="CreateTimer"/> fire inside <see cref="Advance"/> on the caller's thread, so R3 time-based
/// operators stay deterministic and headless.
/// </summary>
/// <remarks>
/// Timers due at or before the new time fire in due-time order (ties in scheduling order); while a callback runs,
/// the clock reads that timer's due time. A zero due time fires on the next <see cref="Advance"/>, not at creation.
/// As with <see cref="System.Threading.Timer"/>, a period of zero or <see cref="Timeout.InfiniteTimeSpan"/> means
/// one-shot. An exception from a callback does not stop the others; it is rethrown once the clock has reached the
/// new time. The local time zone is the system's.
/// </remarks>
public sealed class EngineTimeProvider : TimeProvider
{
    private static readonly long MaxTimerTicks = TimeSpan.FromMilliseconds(uint.MaxValue - 1.0).Ticks;

    private readonly Lock _gate = new();
    private readonly List<EngineTimer> _scheduled = new();
    private readonly DateTimeOffset _start;
    private long _elapsedTicks;
    private long _sequence;

    public EngineTimeProvider()
        : this(DateTimeOffset.UtcNow)
    {
    }

    public EngineTimeProvider(DateTimeOffset start)
    {
        _start = start.ToUniversalTime();
    }

    /// <summary>Total time advanced since creation.</summary>
    public TimeSpan Elapsed => TimeSpan.FromTicks(Volatile.Read(ref _elapsedTicks));

    public override DateTimeOffset GetUtcNow() => _start + Elapsed;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => Volatile.Read(ref _elapsedTicks);

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var timer = new EngineTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>Moves the clock forward and fires every timer that falls due, in order.</summary>
    public void Advance(TimeSpan elapsed)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(elapsed, TimeSpan.Zero);

        long target;
        lock (_gate) target = _elapsedTicks + elapsed.Ticks;

        List<Exception>? errors = null;
        while (true)
        {
            EngineTimer? next;
            lock (_gate)
            {
                next = EarliestDue(target);
                if (next is null)
                {
                    Volatile.Write(ref _elapsedTicks, target);
                    break;
                }

                if (next.DueAt > _elapsedTicks) Volatile.Write(ref _elapsedTicks, next.DueAt);
                if (next.PeriodTicks > 0)
                {
                    next.DueAt += next.PeriodTicks;
                    next.Sequence = ++_sequence;
                }
                else
                {
                    Unschedule(next);
                }
            }

            try
            {
                next.Callback(next.State);
            }
            catch (Exception ex)
            {
                (errors ??= new List<Exception>()).Add(ex);
            }
        }

        if (errors is null) return;
        if (errors.Count == 1) ExceptionDispatchInfo.Capture(errors[0]).Throw();
        throw new AggregateException("Timer callbacks failed during Advance.", errors);
    }

    private EngineTimer? EarliestDue(long target)
    {
        EngineTimer? best = null;
        foreach (var timer in _scheduled)
        {
            if (timer.DueAt > target) continue;
            if (best is null || timer.DueAt < best.DueAt || (timer.DueAt == best.DueAt && timer.Sequence < best.Sequence))
                best = timer;
        }

        return best;
    }

    private void Unschedule(EngineTimer timer)
    {
        if (!timer.IsScheduled) return;
        timer.IsScheduled = false;
        _scheduled.Remove(timer);
    }

    private static long ValidateTimerSpan(TimeSpan value, string name)
    {
        if (value == Timeout.InfiniteTimeSpan) return -1;
        if (value < TimeSpan.Zero || value.Ticks > MaxTimerTicks) throw new ArgumentOutOfRangeException(name, value, "Timer time spans must be non-negative (or infinite) and below 2^32-1 ms.");
        return value.Ticks;
    }

    private sealed class EngineTimer(EngineTimeProvider owner, TimerCallback callback, object? state) : ITimer
    {
        public readonly TimerCallback Callback = callback;
        public readonly object? State = state;
        public long DueAt;
        public long PeriodTicks;
        public long Sequence;
        public bool IsScheduled;
        private bool _disposed;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            var due = ValidateTimerSpan(dueTime, nameof(dueTime));
            var every = ValidateTimerSpan(period, nameof(period));
            lock (owner._gate)
            {
                if (_disposed) return false;
                if (due < 0)
                {
                    owner.Unschedule(this);
                    return true;
                }

                DueAt = owner._elapsedTicks + due;
                PeriodTicks = every > 0 ? every : 0;
                Sequence = ++owner._sequence;
                if (!IsScheduled)
                {
                    IsScheduled = true;
                    owner._scheduled.Add(this);
                }

                return true;
            }
        }

        public void Dispose()
        {
            lock (owner._gate)
            {
                _disposed = true;
                owner.Unschedule(this);
            }
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
