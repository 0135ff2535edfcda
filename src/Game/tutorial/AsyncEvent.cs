namespace Drom.Tutorial;

/// <summary>
/// An interceptable hook: the producer awaits <see cref="WaitForInterceptorsAsync"/> with a value, and every
/// registered interceptor whose predicate accepts it runs in turn, highest priority first.
/// </summary>
public sealed class AsyncEvent<T>
{
    private readonly List<Interceptor> _interceptors = new();
    private int _order;

    /// <summary>Registers an interceptor; disposing the result removes it.</summary>
    public IDisposable Intercept(Func<T, bool> predicate, int priority, Func<T, CancellationToken, Task> interceptor)
    {
        var entry = new Interceptor(predicate, priority, _order++, interceptor);
        _interceptors.Add(entry);
        return new Registration(() => _interceptors.Remove(entry));
    }

    /// <summary>Completes once every accepting interceptor has finished; at once when there is none.</summary>
    public async Task WaitForInterceptorsAsync(T value, CancellationToken token = default)
    {
        if (_interceptors.Count == 0) return;
        var ordered = _interceptors.OrderByDescending(i => i.Priority).ThenBy(i => i.Order).ToList();
        foreach (var interceptor in ordered)
        {
            if (!interceptor.Predicate(value)) continue;
            await interceptor.Run(value, token);
        }
    }

    private sealed record Interceptor(Func<T, bool> Predicate, int Priority, int Order, Func<T, CancellationToken, Task> Run);

    private sealed class Registration(Action remove) : IDisposable
    {
        private Action? _remove = remove;

        public void Dispose()
        {
            _remove?.Invoke();
            _remove = null;
        }
    }
}
