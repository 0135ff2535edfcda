namespace Drom.Tutorial;

/// <summary>
/// A hook without a value inside another flow. Consumers register with <see cref="Intercept(int, CancellationToken)"/>
/// and get their turn, highest priority first, when the producer calls <see cref="WaitForInterceptorsAsync"/>;
/// the producer waits until each one disposes its token.
/// </summary>
public sealed class InterceptionPoint
{
    private readonly List<Interceptor> _queuedInterceptors = new();

    public static bool AlwaysTrue() => true;

    /// <summary>Registered interceptors not yet served, in registration order.</summary>
    public int QueuedCount => _queuedInterceptors.Count;

    public Task<InterceptionToken> Intercept(int priority, CancellationToken ct) => Intercept(AlwaysTrue, priority, ct);

    /// <summary>Queued before this returns; completes with the token when the consumer's turn begins.</summary>
    public Task<InterceptionToken> Intercept(Func<bool> interceptPredicate, int priority, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(interceptPredicate);
        var interceptor = new Interceptor(interceptPredicate, priority, new TaskCompletionSource(), new TaskCompletionSource());
        if (ct.CanBeCanceled) InterceptorRegistration.ReleaseWhenEnded(interceptor.InterceptionCompletedTask, ct.Register(interceptor.Cancel));
        _queuedInterceptors.Add(interceptor);
        return Started(interceptor);
    }

    private static async Task<InterceptionToken> Started(Interceptor interceptor)
    {
        await interceptor.InterceptionStarted.Task;
        return new InterceptionToken(interceptor.CompletionSource);
    }

    /// <summary>One pass: serves the interceptors whose predicate accepts it; already complete when none does.</summary>
    public Task WaitForInterceptorsAsync()
    {
        List<Interceptor> selected;
        try
        {
            // Predicates are asked once per pass, before anyone runs; OrderByDescending is stable.
            selected = _queuedInterceptors.Where(i => i.Predicate()).OrderByDescending(i => i.Priority).ToList();
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
        return selected.Count == 0 ? Task.CompletedTask : Serve(selected);
    }

    private async Task Serve(List<Interceptor> selected)
    {
        foreach (var interceptor in selected)
        {
            interceptor.InterceptionStarted.TrySetResult();
            try
            {
                await interceptor.InterceptionCompletedTask;
            }
            finally
            {
                // Also a record cancelled before or during its turn: once it has ended a pass it is gone, and the
                // next pass serves the consumers behind it.
                _queuedInterceptors.Remove(interceptor);
            }
        }
    }

    /// <summary>One registration; both signals are new per registration, so equality singles it out.</summary>
    public readonly struct Interceptor : IEquatable<Interceptor>
    {
        private readonly TaskCompletionSource _interceptionCompleted;

        public Interceptor(Func<bool> predicate, int priority, TaskCompletionSource interceptionStarted, TaskCompletionSource interceptionCompleted)
        {
            Predicate = predicate;
            Priority = priority;
            InterceptionStarted = interceptionStarted;
            _interceptionCompleted = interceptionCompleted;
        }

        public Func<bool> Predicate { get; }

        public int Priority { get; }

        public TaskCompletionSource InterceptionStarted { get; }

        public Task InterceptionCompletedTask => _interceptionCompleted.Task;

        internal TaskCompletionSource CompletionSource => _interceptionCompleted;

        public void Cancel()
        {
            InterceptionStarted.TrySetCanceled();
            _interceptionCompleted.TrySetCanceled();
        }

        public bool Equals(Interceptor other) =>
            Predicate == other.Predicate && Priority == other.Priority
            && ReferenceEquals(InterceptionStarted, other.InterceptionStarted) && ReferenceEquals(_interceptionCompleted, other._interceptionCompleted);

        public override bool Equals(object? obj) => obj is Interceptor other && Equals(other);

        public override int GetHashCode() => HashCode.Combine(Predicate, Priority, InterceptionStarted, _interceptionCompleted);
    }
}

/// <summary>Handed to a consumer of an <see cref="InterceptionPoint"/>; disposing any copy releases the producer.</summary>
public readonly struct InterceptionToken : IDisposable
{
    private readonly TaskCompletionSource? _source;

    internal InterceptionToken(TaskCompletionSource source) => _source = source;

    public void Dispose() => _source?.TrySetResult();
}

internal static class InterceptorRegistration
{
    /// <summary>
    /// Drops the cancellation callback once the registration has ended (released or cancelled): a long-lived token
    /// would otherwise keep one callback, and the value it was handed, per registration.
    /// </summary>
    public static void ReleaseWhenEnded(Task completed, CancellationTokenRegistration registration)
    {
        if (completed.IsCompleted)
        {
            registration.Dispose();
            return;
        }
        completed.ContinueWith(static (_, state) => ((CancellationTokenRegistration)state!).Dispose(), registration,
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
