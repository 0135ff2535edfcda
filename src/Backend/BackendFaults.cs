namespace Zephrane.Backend;

public enum BackendFaultMode
{
    None,
    Http500,
    NonJson200,
    Empty200,
    Delay,

    /// <summary>The request is served (a delete deletes, an upload stores), then the connection drops before the reply.</summary>
    DropReply,
}

/// <summary>Switchable misbehaviour for client tests, optionally limited to requests under one path prefix.</summary>
public sealed class BackendFaults
{
    internal sealed record State(BackendFaultMode Mode, TimeSpan Delay, string? PathPrefix, string? Method = null);

    private volatile State _state = new(BackendFaultMode.None, TimeSpan.Zero, null);
    private int _holding;

    public BackendFaultMode Mode => _state.Mode;
    public TimeSpan Delay => _state.Delay;
    public string? PathPrefix => _state.PathPrefix;
    public string? Method => _state.Method;

    /// <summary>
    /// Requests a delay fault is holding now. A client test waits for its request to be held before letting its own
    /// deadline pass: a request that arrived only after the fault was cleared would be served after all.
    /// </summary>
    public int Holding => Volatile.Read(ref _holding);

    /// <summary>
    /// Sets the fault; <paramref name="pathPrefix"/> is a server path such as <see cref="BackendServer.PublisherPath"/>,
    /// <paramref name="method"/> limits it to one HTTP method ("DELETE").
    /// </summary>
    public void Set(BackendFaultMode mode, string? pathPrefix = null, TimeSpan delay = default, string? method = null)
    {
        if (mode == BackendFaultMode.Delay && delay <= TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(delay), "A delay fault needs a positive delay.");
        if (pathPrefix is { Length: > 0 } && pathPrefix[0] != '/')
            throw new ArgumentException("The prefix must start with '/'.", nameof(pathPrefix));
        _state = new State(mode, delay, string.IsNullOrEmpty(pathPrefix) ? null : pathPrefix, string.IsNullOrEmpty(method) ? null : method);
    }

    public void Clear() => Set(BackendFaultMode.None);

    internal State Current => _state;

    internal void Hold() => Interlocked.Increment(ref _holding);

    internal void Release() => Interlocked.Decrement(ref _holding);
}
