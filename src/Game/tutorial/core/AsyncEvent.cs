namespace Drom.Tutorial;

/// <summary>
/// A hook that hands a value to its consumers: like <see cref="InterceptionPoint"/>, with predicates on the
/// value and tokens that carry it.
/// </summary>
public sealed class AsyncEvent<T>
{
    private readonly List<Interceptor> _queuedInterceptors = new();

    public int QueuedCount => _queuedInterceptors.Count;

    /// <summary>Queued before this returns; completes with the pass's value when the consumer's turn begins.</summary>
    public Task<InterceptToken<T>> InterceptAsync(Func<T, bool> interceptPredicate, int priority, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(interceptPredicate);
        var interceptor = new Interceptor(interceptPredicate, priority, new TaskCompletionSource<T>(), new TaskCompletionSource());
        if (ct.CanBeCanceled) InterceptorRegistration.ReleaseWhenEnded(interceptor.InterceptionCompletedTask, ct.Register(interceptor.Cancel));
        _queuedInterceptors.Add(interceptor);
        return Started(interceptor);
    }

    private static async Task<InterceptToken<T>> Started(Interceptor interceptor)
    {
        var value = await interceptor.InterceptionStarted.Task;
        return new InterceptToken<T>(interceptor.CompletionSource, value);
    }

    public Task WaitForInterceptorsAsync(T value)
    {
        List<Interceptor> selected;
        try
        {
            selected = _queuedInterceptors.Where(i => i.Predicate(value)).OrderByDescending(i => i.Priority).ToList();
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
        return selected.Count == 0 ? Task.CompletedTask : Serve(selected, value);
    }

    private async Task Serve(List<Interceptor> selected, T value)
    {
        foreach (var interceptor in selected)
        {
            interceptor.InterceptionStarted.TrySetResult(value);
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

    public readonly struct Interceptor : IEquatable<Interceptor>
    {
        private readonly TaskCompletionSource _interceptionCompleted;

        public Interceptor(Func<T, bool> predicate, int priority, TaskCompletionSource<T> interceptionStarted, TaskCompletionSource interceptionCompleted)
        {
            Predicate = predicate;
            Priority = priority;
            InterceptionStarted = interceptionStarted;
            _interceptionCompleted = interceptionCompleted;
        }

        public Func<T, bool> Predicate { get; }

        public int Priority { get; }

        public TaskCompletionSource<T> InterceptionStarted { get; }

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

/// <summary>Handed to a consumer of an <see cref="AsyncEvent{T}"/> with the pass's value; disposing releases the producer.</summary>
public readonly struct InterceptToken<T> : IDisposable
{
    private readonly TaskCompletionSource? _source;

    internal InterceptToken(TaskCompletionSource source, T value)
    {
        _source = source;
        Value = value;
    }

    public T Value { get; }

    public void Dispose() => _source?.TrySetResult();
}
