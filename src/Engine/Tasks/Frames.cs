namespace Zephrane.Engine;

/// <summary>Points of the frame loop at which awaiting code can resume.</summary>
public enum FramePoint
{
    FixedStep,
    EarlyUpdate,
    Update,
    LateUpdate,
    EndOfFrame,
}

/// <summary>
/// Awaitables on the frame loop. Every continuation resumes on the main loop. Delays, waits and yields
/// are checked at their frame point; a cancelled token ends the wait with <see cref="OperationCanceledException"/>.
/// </summary>
public static class Frames
{
    private static FrameWaiters Waiters => GameEngine.Current.Waiters;

    /// <summary>Resumes the next time <paramref name="point"/> runs (in this frame if it has not passed yet).</summary>
    public static FrameTask Yield(FramePoint point = FramePoint.Update, CancellationToken cancellation = default) =>
        Waiters.AtPoint(point, 0, cancellation);

    /// <summary>Resumes at <paramref name="point"/> of a later frame.</summary>
    public static FrameTask NextFrame(FramePoint point = FramePoint.Update, CancellationToken cancellation = default) =>
        Waiters.AtPoint(point, GameEngine.Current.Time.FrameCount + 1, cancellation);

    /// <summary>Resumes at <paramref name="point"/> after <paramref name="frames"/> more frames.</summary>
    public static FrameTask DelayFrames(int frames, FramePoint point = FramePoint.Update, CancellationToken cancellation = default) =>
        Waiters.AtPoint(point, GameEngine.Current.Time.FrameCount + Math.Max(1, frames), cancellation);

    /// <summary>Waits scaled game time (frozen at time scale 0) or, with <paramref name="ignoreTimeScale"/>, unscaled time.</summary>
    public static FrameTask Delay(float seconds, bool ignoreTimeScale = false, CancellationToken cancellation = default) =>
        Waiters.Delay(seconds, ignoreTimeScale, cancellation);

    public static FrameTask Delay(TimeSpan time, bool ignoreTimeScale = false, CancellationToken cancellation = default) =>
        Waiters.Delay((float)time.TotalSeconds, ignoreTimeScale, cancellation);

    /// <summary>Completes once the condition holds, tested once per frame at the update point.</summary>
    public static Task WaitUntil(Func<bool> condition, CancellationToken cancellation = default) =>
        Waiters.Condition(condition, true, cancellation);

    /// <summary>Completes once the condition stops holding, tested once per frame at the update point.</summary>
    public static Task WaitWhile(Func<bool> condition, CancellationToken cancellation = default) =>
        Waiters.Condition(condition, false, cancellation);

    /// <summary>A task that never completes unless the token is cancelled.</summary>
    public static Task Never(CancellationToken cancellation = default)
    {
        var source = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (cancellation.CanBeCanceled) cancellation.Register(static s => ((TaskCompletionSource)s!).TrySetCanceled(), source);
        return source.Task;
    }

    /// <summary>
    /// Runs the branches with a shared token, returns the index of the first to complete and cancels the others.
    /// A failed or cancelled winner rethrows.
    /// </summary>
    public static async Task<int> WhenAny(CancellationToken cancellation, params Func<CancellationToken, Task>[] branches)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        var tasks = new Task[branches.Length];
        for (var i = 0; i < branches.Length; i++) tasks[i] = branches[i](linked.Token);
        var winner = await Task.WhenAny(tasks);
        linked.Cancel();
        foreach (var task in tasks)
        {
            if (!ReferenceEquals(task, winner)) ObserveQuietly(task);
        }
        await winner;
        return Array.IndexOf(tasks, winner);
    }

    /// <summary>Resumes on the main loop; from the main thread it continues at the next pump.</summary>
    public static Task SwitchToMainThread()
    {
        var source = new TaskCompletionSource();
        GameEngine.Current.Context.Post(static s => ((TaskCompletionSource)s!).TrySetResult(), source);
        return source.Task;
    }

    /// <summary>
    /// Detaches a task. A failure is logged as an exception entry as soon as the task faults (on the main loop:
    /// within the same frame). Cancellation is not an error.
    /// </summary>
    public static void Forget(this Task task)
    {
        if (task.IsCompleted)
        {
            Report(task);
            return;
        }
        task.ContinueWith(static t => Report(t), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public static void Forget(this FrameTask task)
    {
        if (task.IsCompleted) return; // a frame wait only ever succeeds or is cancelled
        task.AsTask().Forget();
    }

    public static void Forget(this ValueTask task)
    {
        if (task.IsCompletedSuccessfully) return;
        task.AsTask().Forget();
    }

    private static void Report(Task task)
    {
        if (!task.IsFaulted) return;
        var error = task.Exception!.InnerExceptions.Count == 1 ? task.Exception.InnerException! : task.Exception;
        if (error is OperationCanceledException) return;
        Log.Exception(error);
    }

    private static void ObserveQuietly(Task task) =>
        task.ContinueWith(static t => _ = t.Exception, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
}

internal sealed class FrameWaiters
{
    private interface IPooledWaiter
    {
        FrameWaitSource Source { get; }
    }

    private struct PointWaiter : IPooledWaiter
    {
        public FrameWaitSource Source { get; init; }
        public int MinFrame;
    }

    private struct TimeWaiter : IPooledWaiter
    {
        public FrameWaitSource Source { get; init; }
        public double At;
        public bool Unscaled;
    }

    private sealed class ConditionWaiter
    {
        public required TaskCompletionSource Source;
        public CancellationTokenRegistration Registration;
        public required Func<bool> Condition;
        public bool Expected;
    }

    private readonly GameEngine _engine;
    private readonly FrameWaitPool _pool = new();
    private readonly List<PointWaiter>[] _points = new List<PointWaiter>[5];
    private readonly List<TimeWaiter> _delays = new();
    private readonly List<ConditionWaiter> _conditions = new();

    public FrameWaiters(GameEngine engine)
    {
        _engine = engine;
        for (var i = 0; i < _points.Length; i++) _points[i] = new List<PointWaiter>();
    }

    public int Count
    {
        get
        {
            var n = _delays.Count + _conditions.Count;
            foreach (var list in _points) n += list.Count;
            return n;
        }
    }

    public FrameTask AtPoint(FramePoint point, int minFrame, CancellationToken cancellation)
    {
        var source = Rent(cancellation);
        _points[(int)point].Add(new PointWaiter { Source = source, MinFrame = minFrame });
        return new FrameTask(source, source.Version);
    }

    public FrameTask Delay(float seconds, bool unscaled, CancellationToken cancellation)
    {
        var source = Rent(cancellation);
        var time = _engine.Time;
        var now = unscaled ? time.UnscaledTimeAsDouble : time.TimeAsDouble;
        _delays.Add(new TimeWaiter { Source = source, At = now + Math.Max(0f, seconds), Unscaled = unscaled });
        return new FrameTask(source, source.Version);
    }

    private FrameWaitSource Rent(CancellationToken cancellation)
    {
        var source = _pool.Rent();
        source.Start(cancellation);
        return source;
    }

    public Task Condition(Func<bool> condition, bool expected, CancellationToken cancellation)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var source = new TaskCompletionSource();
        CancellationTokenRegistration registration = default;
        if (cancellation.IsCancellationRequested) source.TrySetCanceled(cancellation);
        else if (cancellation.CanBeCanceled) registration = cancellation.Register(static s => ((TaskCompletionSource)s!).TrySetCanceled(), source);
        _conditions.Add(new ConditionWaiter { Source = source, Registration = registration, Condition = condition, Expected = expected });
        return source.Task;
    }

    // A finished wait drops its registration: a long-lived token (a component's DestroyToken) would
    // otherwise hold every wait ever made with it.
    private static bool Finished(ConditionWaiter w)
    {
        if (!w.Source.Task.IsCompleted) return false;
        w.Registration.Unregister();
        return true;
    }

    public void Run(FramePoint point)
    {
        var frame = _engine.Time.FrameCount;
        var list = _points[(int)point];
        if (list.Count > 0)
        {
            var count = list.Count;
            // Bounded by the live count too: a continuation may run a nested frame that drops finished waits.
            for (var i = 0; i < count && i < list.Count; i++)
            {
                var w = list[i];
                if (w.MinFrame <= frame) w.Source.TrySetResult();
            }
            DropFinished(list);
        }

        if (point != FramePoint.Update) return;

        if (_delays.Count > 0)
        {
            var time = _engine.Time;
            var count = _delays.Count;
            for (var i = 0; i < count && i < _delays.Count; i++)
            {
                var d = _delays[i];
                var now = d.Unscaled ? time.UnscaledTimeAsDouble : time.TimeAsDouble;
                if (now >= d.At) d.Source.TrySetResult();
            }
            DropFinished(_delays);
        }

        if (_conditions.Count > 0)
        {
            var count = _conditions.Count;
            for (var i = 0; i < count && i < _conditions.Count; i++)
            {
                var c = _conditions[i];
                if (c.Source.Task.IsCompleted) continue;
                try
                {
                    if (c.Condition() == c.Expected) c.Source.TrySetResult();
                }
                catch (Exception e)
                {
                    c.Source.TrySetException(e);
                }
            }
            _conditions.RemoveAll(static c => Finished(c));
        }
    }

    /// <summary>Removes the finished waits, in place and in order, and lets go of their sources.</summary>
    private static void DropFinished<T>(List<T> list) where T : struct, IPooledWaiter
    {
        var kept = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var w = list[i];
            if (w.Source.IsDone) w.Source.Detach();
            else list[kept++] = w;
        }
        list.RemoveRange(kept, list.Count - kept);
    }

    private static void CancelPooled<T>(List<T> list) where T : struct, IPooledWaiter
    {
        // Copy first: cancelled continuations run inline and may add waits of their own.
        var waiting = list.ToArray();
        list.Clear();
        foreach (var w in waiting) { w.Source.TrySetCanceled(); w.Source.Detach(); }
    }

    public void CancelAll()
    {
        foreach (var list in _points) CancelPooled(list);
        CancelPooled(_delays);
        foreach (var c in _conditions) { c.Source.TrySetCanceled(); c.Registration.Unregister(); }
        _conditions.Clear();
    }
}
