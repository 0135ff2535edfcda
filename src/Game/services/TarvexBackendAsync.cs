using Zephrane.Engine;

namespace Tarvex.Backend;

/// <summary>The result of a publisher request: the reply body, or the kind of failure.</summary>
public sealed class Response<T>
{
    public Response(bool success, T content, TarvexBackend.Error error)
    {
        Success = success;
        Content = content;
        Error = error;
    }

    public Response(T content) : this(true, content, TarvexBackend.Error.HTTPError) { }

    public Response(TarvexBackend.Error error) : this(false, default!, error) { }

    /// <summary>The request produced a reply body.</summary>
    public bool Success { get; }

    /// <summary>The reply body; the default value on failure.</summary>
    public T Content { get; }

    /// <summary>The failure kind; read only when <see cref="Success"/> is false.</summary>
    public TarvexBackend.Error Error { get; }

    public void Deconstruct(out bool success, out T content, out TarvexBackend.Error error)
    {
        success = Success;
        content = Content;
        error = Error;
    }
}

/// <summary>Awaitable wrappers over the sibling <see cref="TarvexBackend"/>; failures complete the task, never throw.</summary>
public sealed class TarvexBackendAsync : Behaviour
{
    private TarvexBackend? _backend;

    /// <summary>The sibling client; found on the same object unless set.</summary>
    public TarvexBackend backend
    {
        get => _backend ??= GetComponent<TarvexBackend>() ?? throw new InvalidOperationException("TarvexBackendAsync needs a TarvexBackend on the same object.");
        set => _backend = value;
    }

    public Task<Response<string>> GetVersionInfoListAsync(CancellationToken ct = default) =>
        RequestAsync((onResult, onError) => backend.GetVersionInfoList(onResult, onError), ct);

    /// <summary>Fails at once with the parse error when the entry's modification date cannot be read.</summary>
    public Task<Response<string>> GetConfigAsync(TarvexVersionInfo version)
    {
        try
        {
            return RequestAsync((onResult, onError) => backend.GetConfig(version, onResult, onError), CancellationToken.None);
        }
        catch (Exception e)
        {
            return Task.FromException<Response<string>>(e);
        }
    }

    public Task<Response<string>> GetTranslationVersionsAsync() =>
        RequestAsync((onResult, onError) => backend.GetTranslationVersions(onResult, onError), CancellationToken.None);

    public Task<Response<string>> GetTranslationAsync(string version, double lastModifiedSeconds) =>
        RequestAsync((onResult, onError) => backend.GetTranslation(version, lastModifiedSeconds, onResult, onError), CancellationToken.None);

    public Task<Response<string>> SetConfigAsync(string version, string configData) =>
        RequestAsync((onResult, onError) => backend.SetConfig(version, configData, onResult, onError), CancellationToken.None);

    /// <summary>True when the probe got a reply with a success status. Cancelling completes the task as cancelled at once.</summary>
    public Task<bool> CanReachBackend(CancellationToken ct = default)
    {
        var source = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        var registration = ct.Register(() => source.TrySetCanceled(ct));
        source.Task.ContinueWith(_ => registration.Dispose(), TaskScheduler.Default).Forget();
        backend.PingBackend(reachable => source.TrySetResult(reachable));
        return source.Task;
    }

    /// <summary>Runs one request and completes with its reply; a cancelled token completes the task as cancelled and drops the later reply.</summary>
    public static Task<Response<string>> RequestAsync(Action<Action<string>, Action<TarvexBackend.Error>> requestDelegate, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(requestDelegate);
        var source = new TaskCompletionSource<Response<string>>(TaskCreationOptions.RunContinuationsAsynchronously);
        var registration = ct.Register(() => source.TrySetCanceled(ct));
        source.Task.ContinueWith(_ => registration.Dispose(), TaskScheduler.Default).Forget();
        requestDelegate(text => source.TrySetResult(new Response<string>(text)), kind => source.TrySetResult(new Response<string>(kind)));
        return source.Task;
    }
}
