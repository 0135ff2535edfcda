/*
 * Wraps a TaskCompletionSource so that callback code can be awaited, in one class without a result
 * and one that carries a value. A caller passes OnComplete and OnException to the callback side,
 * taking them by deconstruction if it likes, and awaits Task.
 */
namespace Drom.Util;

/// <summary>
/// Turns a callback-style call into an awaitable task. The first of completion, failure and cancellation
/// decides the outcome; later calls are ignored. Awaiting code resumes where the source was settled.
/// </summary>
public sealed class AsyncCallbackSource
{
    private readonly TaskCompletionSource _completionSource = new();
    private readonly CancellationToken _cancellationToken;

    public AsyncCallbackSource(CancellationToken cancellationToken = default)
    {
        _cancellationToken = cancellationToken;
        // Must come after the assignment: if the token is already cancelled, Register calls
        // OnCancelled at once, inside the constructor. A default token can't be cancelled, so it
        // never triggers the callback.
        cancellationToken.Register(OnCancelled);
    }

    public Task Task => _completionSource.Task;

    /// <summary>
    /// Awaiting code can run inside this call, before it returns, so don't call it while holding a
    /// lock that code needs.
    /// </summary>
    public void OnComplete() => _completionSource.TrySetResult();

    public void OnException(Exception exception) => _completionSource.TrySetException(exception);

    public void OnCancelled() => _completionSource.TrySetCanceled(_cancellationToken);

    public void Deconstruct(out Task task, out Action onComplete)
    {
        task = Task;
        onComplete = OnComplete;
    }

    public void Deconstruct(out Task task, out Action onComplete, out Action<Exception> onException)
    {
        task = Task;
        onComplete = OnComplete;
        onException = OnException;
    }
}

/// <summary>An <see cref="AsyncCallbackSource"/> whose task carries the value the callback reports.</summary>
public sealed class AsyncCallbackSource<T>
{
    private readonly TaskCompletionSource<T> _completionSource = new();
    private readonly CancellationToken _cancellationToken;

    public AsyncCallbackSource(CancellationToken cancellationToken = default)
    {
        _cancellationToken = cancellationToken;
        // As in the class without a value, this may settle the task before the constructor
        // returns, so the field must be set first.
        cancellationToken.Register(OnCancelled);
    }

    public Task<T> Task => _completionSource.Task;

    public void OnComplete(T value) => _completionSource.TrySetResult(value);

    public void OnException(Exception exception) => _completionSource.TrySetException(exception);

    public void OnCancelled() => _completionSource.TrySetCanceled(_cancellationToken);

    public void Deconstruct(out Task<T> task, out Action<T> onComplete)
    {
        task = Task;
        onComplete = OnComplete;
    }

    public void Deconstruct(out Task<T> task, out Action<T> onComplete, out Action<Exception> onException)
    {
        task = Task;
        onComplete = OnComplete;
        onException = OnException;
    }
}
