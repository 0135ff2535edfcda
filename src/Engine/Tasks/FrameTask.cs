using System.Runtime.CompilerServices;
using System.Threading.Tasks.Sources;

namespace Zephrane.Engine;

/// <summary>
/// A wait on the frame loop (a frame point or a delay). Awaiting it allocates nothing: the engine pools what
/// stands behind it. Await it once; it converts to <see cref="Task"/> for anything else (combinators, storing).
/// </summary>
public readonly struct FrameTask
{
    private readonly FrameWaitSource? _source;
    private readonly short _token;

    internal FrameTask(FrameWaitSource source, short token)
    {
        _source = source;
        _token = token;
    }

    /// <summary>An already completed wait.</summary>
    public static FrameTask CompletedTask => default;

    public bool IsCompleted => _source is null || _source.GetStatus(_token) != ValueTaskSourceStatus.Pending;

    public bool IsCompletedSuccessfully => _source is null || _source.GetStatus(_token) == ValueTaskSourceStatus.Succeeded;

    public bool IsCanceled => _source is not null && _source.GetStatus(_token) == ValueTaskSourceStatus.Canceled;

    public bool IsFaulted => false;

    public ValueTask AsValueTask() => _source is null ? default : new ValueTask(_source, _token);

    public Task AsTask() => _source is null ? Task.CompletedTask : AsValueTask().AsTask();

    public ValueTaskAwaiter GetAwaiter() => AsValueTask().GetAwaiter();

    public ConfiguredValueTaskAwaitable ConfigureAwait(bool continueOnCapturedContext) =>
        AsValueTask().ConfigureAwait(continueOnCapturedContext);

    public static implicit operator Task(FrameTask task) => task.AsTask();

    public static implicit operator ValueTask(FrameTask task) => task.AsValueTask();
}

/// <summary>
/// Pooled completion behind a <see cref="FrameTask"/>. It goes back to its pool once both the waiter list has let
/// go of it and its awaiter has read the result. Continuations run where a task's would: inline when completed on
/// the context they captured, posted to it otherwise.
/// </summary>
internal sealed class FrameWaitSource : IValueTaskSource
{
    private const int Pending = 0, Succeeded = 1, Cancelled = 2;
    private static readonly Action<object?> CompletedSentinel = static _ => { };

    private readonly FrameWaitPool _pool;
    private Action<object?>? _continuation;
    private object? _continuationState;
    private SynchronizationContext? _context;
    private ExecutionContext? _executionContext;
    private CancellationToken _cancelledWith;
    private CancellationTokenRegistration _registration;
    private bool _registered;
    private int _status;
    private int _consumed;
    private int _holds;
    private short _version;

    public FrameWaitSource(FrameWaitPool pool) => _pool = pool;

    public short Version => _version;

    public bool IsDone => Volatile.Read(ref _status) != Pending;

    public void Start(CancellationToken cancellation)
    {
        _holds = 2; // the waiter list and the awaiter
        if (cancellation.IsCancellationRequested)
        {
            _cancelledWith = cancellation;
            _status = Cancelled;
        }
        else if (cancellation.CanBeCanceled)
        {
            _registered = true;
            _registration = cancellation.Register(static s => ((FrameWaitSource)s!).TrySetCanceled(), this);
        }
    }

    public bool TrySetResult() => TryComplete(Succeeded);

    public bool TrySetCanceled() => TryComplete(Cancelled);

    private bool TryComplete(int status)
    {
        if (Interlocked.CompareExchange(ref _status, status, Pending) != Pending) return false;
        var continuation = Volatile.Read(ref _continuation) ?? Interlocked.CompareExchange(ref _continuation, CompletedSentinel, null);
        if (continuation is not null) Invoke(continuation);
        return true;
    }

    /// <summary>The waiter list lets go: drops the token registration (a long-lived token would keep the wait alive).</summary>
    public void Detach()
    {
        if (_registered && !_registration.Unregister())
        {
            // The cancel callback ran or is running: leave this one to the collector rather than risk a late call on reuse.
            _registered = false;
            return;
        }
        _registered = false;
        _registration = default;
        Release();
    }

    public ValueTaskSourceStatus GetStatus(short token)
    {
        if (token != _version) return ValueTaskSourceStatus.Succeeded; // finished and read already
        return Volatile.Read(ref _status) switch
        {
            Pending => ValueTaskSourceStatus.Pending,
            Succeeded => ValueTaskSourceStatus.Succeeded,
            _ => ValueTaskSourceStatus.Canceled,
        };
    }

    public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags)
    {
        if (token != _version) throw new InvalidOperationException("This frame wait was awaited already.");
        // Refused before anything is stored: a second awaiter must not hand its state to the first one's continuation.
        var stored = Volatile.Read(ref _continuation);
        if (stored is not null && !ReferenceEquals(stored, CompletedSentinel)) throw new InvalidOperationException("A frame wait can be awaited once.");
        if ((flags & ValueTaskSourceOnCompletedFlags.FlowExecutionContext) != 0) _executionContext = ExecutionContext.Capture();
        if ((flags & ValueTaskSourceOnCompletedFlags.UseSchedulingContext) != 0)
        {
            var context = SynchronizationContext.Current;
            if (context is not null && context.GetType() != typeof(SynchronizationContext)) _context = context;
        }
        _continuationState = state;
        var previous = Interlocked.CompareExchange(ref _continuation, continuation, null);
        if (previous is null) return;
        if (!ReferenceEquals(previous, CompletedSentinel)) throw new InvalidOperationException("A frame wait can be awaited once.");
        _continuation = continuation;
        Invoke(continuation);
    }

    private void Invoke(Action<object?> continuation)
    {
        var state = _continuationState;
        var context = _context;
        if (context is not null && !ReferenceEquals(context, SynchronizationContext.Current))
        {
            context.Post(static s =>
            {
                var (c, st) = ((Action<object?>, object?))s!;
                c(st);
            }, (continuation, state));
            return;
        }
        var execution = _executionContext;
        if (execution is not null)
        {
            ExecutionContext.Run(execution, static s =>
            {
                var (c, st) = ((Action<object?>, object?))s!;
                c(st);
            }, (continuation, state));
            return;
        }
        continuation(state);
    }

    public void GetResult(short token)
    {
        if (token != _version) throw new InvalidOperationException("This frame wait was awaited already.");
        var status = Volatile.Read(ref _status);
        if (status == Pending) throw new InvalidOperationException("The frame wait has not finished.");
        var cancelledWith = _cancelledWith;
        if (Interlocked.Exchange(ref _consumed, 1) == 0) Release();
        if (status == Cancelled) throw new TaskCanceledException("A task was canceled.", null, cancelledWith);
    }

    private void Release()
    {
        if (Interlocked.Decrement(ref _holds) != 0) return;
        _version++;
        _continuation = null;
        _continuationState = null;
        _context = null;
        _executionContext = null;
        _cancelledWith = default;
        _status = Pending;
        _consumed = 0;
        _pool.Return(this);
    }
}

internal sealed class FrameWaitPool
{
    private const int MaxPooled = 16_384;
    private readonly Stack<FrameWaitSource> _free = new();
    private readonly Lock _lock = new();

    public FrameWaitSource Rent()
    {
        lock (_lock)
        {
            if (_free.TryPop(out var source)) return source;
        }
        return new FrameWaitSource(this);
    }

    public void Return(FrameWaitSource source)
    {
        lock (_lock)
        {
            if (_free.Count < MaxPooled) _free.Push(source);
        }
    }
}
