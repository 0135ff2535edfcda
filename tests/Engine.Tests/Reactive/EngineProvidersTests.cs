using R3;

namespace Zephrane.Engine.Tests.Reactive;

public sealed class EngineProvidersTests : IDisposable
{
    private static readonly DateTimeOffset Start = new(2024, 5, 1, 12, 0, 0, TimeSpan.Zero);
    private readonly FrameProvider _previousFrames = ObservableSystem.DefaultFrameProvider;
    private readonly TimeProvider _previousTime = ObservableSystem.DefaultTimeProvider;
    private readonly Action<Exception> _previousHandler = ObservableSystem.GetUnhandledExceptionHandler();
    private readonly EngineFrameProvider _frames = new();
    private readonly EngineTimeProvider _time = new(Start);

    public EngineProvidersTests() => ReactiveSetup.Install(_frames, _time);

    public void Dispose()
    {
        ObservableSystem.DefaultFrameProvider = _previousFrames;
        ObservableSystem.DefaultTimeProvider = _previousTime;
        ObservableSystem.RegisterUnhandledExceptionHandler(_previousHandler);
    }

    [Fact]
    public void Every_update_runs_once_per_tick_with_the_frame_number_until_disposed()
    {
        var seen = new List<long>();
        var subscription = Observable.EveryUpdate().Subscribe(_ => seen.Add(_frames.GetFrameCount()));

        _frames.Tick();
        _frames.Tick();
        _frames.Tick();
        subscription.Dispose();
        _frames.Tick();

        Assert.Equal([1L, 2L, 3L], seen);
        Assert.Equal(4, _frames.GetFrameCount());
        Assert.Equal(0, _frames.RegisteredCount);
    }

    [Fact]
    public void Frame_operators_count_ticks_on_the_default_provider()
    {
        var source = new Subject<int>();
        var log = new List<string>();
        source.DelayFrame(2).Subscribe(v => log.Add($"delay {v}@{_frames.GetFrameCount()}"));
        source.ThrottleFirstFrame(2).Subscribe(v => log.Add($"throttle {v}@{_frames.GetFrameCount()}"));

        source.OnNext(1);
        _frames.Tick();
        source.OnNext(2);
        _frames.Tick();
        _frames.Tick();
        _frames.Tick();
        source.OnNext(3);

        Assert.Equal(["throttle 1@0", "delay 1@2", "delay 2@3", "throttle 3@4"], log);
    }

    [Fact]
    public void Items_registered_during_a_tick_start_on_the_next_one_and_failures_are_dropped()
    {
        var errors = new List<Exception>();
        ObservableSystem.RegisterUnhandledExceptionHandler(errors.Add);
        var log = new List<string>();
        var late = new WorkItem(f => { log.Add($"late@{f}"); return f < 3; });
        var first = new WorkItem(f => { log.Add($"first@{f}"); if (f == 1) _frames.Register(late); return true; });
        var failing = new WorkItem(f => throw new InvalidOperationException("boom"));
        _frames.Register(first);
        _frames.Register(failing);

        for (var i = 0; i < 4; i++) _frames.Tick();

        Assert.Equal(["first@1", "first@2", "late@2", "first@3", "late@3", "first@4"], log);
        Assert.Equal("boom", Assert.Single(errors).Message);
        Assert.Equal(1, _frames.RegisteredCount);
    }

    [Fact]
    public void Clock_starts_at_the_given_time_and_moves_only_on_advance()
    {
        var stamp = _time.GetTimestamp();
        Assert.Equal(Start, _time.GetUtcNow());

        _time.Advance(TimeSpan.FromMilliseconds(1500));

        Assert.Equal(Start.AddSeconds(1.5), _time.GetUtcNow());
        Assert.Equal(TimeSpan.FromSeconds(1.5), _time.GetElapsedTime(stamp));
        Assert.Throws<ArgumentOutOfRangeException>(() => _time.Advance(TimeSpan.FromTicks(-1)));
    }

    [Fact]
    public void R3_timers_fire_inside_advance_at_their_due_times()
    {
        var log = new List<string>();
        Observable.Timer(TimeSpan.FromSeconds(5)).Subscribe(_ => log.Add($"timer@{_time.Elapsed.TotalSeconds}"));
        Observable.Interval(TimeSpan.FromSeconds(2)).Take(3).Subscribe(
            _ => log.Add($"tick@{_time.Elapsed.TotalSeconds}"),
            _ => log.Add("ticks done"));

        _time.Advance(TimeSpan.FromSeconds(4.9));
        log.Add("--");
        _time.Advance(TimeSpan.FromSeconds(10));

        Assert.Equal(["tick@2", "tick@4", "--", "timer@5", "tick@6", "ticks done"], log);
        Assert.Equal(TimeSpan.FromSeconds(14.9), _time.Elapsed);
    }

    [Fact]
    public void Timers_honour_zero_due_period_change_and_dispose()
    {
        var fired = new List<string>();
        using var once = _time.CreateTimer(_ => fired.Add($"once@{_time.Elapsed.TotalSeconds}"), null, TimeSpan.Zero, Timeout.InfiniteTimeSpan);
        var periodic = _time.CreateTimer(s => fired.Add($"{s}@{_time.Elapsed.TotalSeconds}"), "p", TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));

        Assert.Empty(fired); // nothing fires outside Advance, not even a zero due time
        _time.Advance(TimeSpan.FromSeconds(2));
        Assert.True(periodic.Change(TimeSpan.FromSeconds(3), Timeout.InfiniteTimeSpan));
        _time.Advance(TimeSpan.FromSeconds(5));
        Assert.True(periodic.Change(TimeSpan.FromSeconds(1), TimeSpan.Zero));
        periodic.Dispose();
        _time.Advance(TimeSpan.FromSeconds(5));

        Assert.Equal(["once@0", "p@1", "p@2", "p@5"], fired);
        Assert.False(periodic.Change(TimeSpan.Zero, TimeSpan.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => once.Change(TimeSpan.FromSeconds(-2), TimeSpan.Zero));
    }

    [Fact]
    public void A_failing_callback_does_not_stop_the_others_and_is_rethrown_after_the_clock_moved()
    {
        var fired = new List<int>();
        using var bad = _time.CreateTimer(_ => throw new InvalidOperationException("bad"), null, TimeSpan.FromSeconds(1), Timeout.InfiniteTimeSpan);
        using var good = _time.CreateTimer(_ => fired.Add(1), null, TimeSpan.FromSeconds(2), Timeout.InfiniteTimeSpan);

        var error = Assert.Throws<InvalidOperationException>(() => _time.Advance(TimeSpan.FromSeconds(3)));

        Assert.Equal("bad", error.Message);
        Assert.Equal([1], fired);
        Assert.Equal(TimeSpan.FromSeconds(3), _time.Elapsed);
    }

    private sealed class WorkItem(Func<long, bool> step) : IFrameRunnerWorkItem
    {
        public bool MoveNext(long frameCount) => step(frameCount);
    }
}
