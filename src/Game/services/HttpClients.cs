namespace Drom.Backend;

/// <summary>
/// The one source of the game's HTTP clients: long-lived, with pooled connections renewed every few minutes so a moved
/// server is found again, and no redirects followed (every address the game speaks to is configured, never handed out).
/// </summary>
internal static class HttpClients
{
    /// <summary>For callers that bound each request with their own cancellation.</summary>
    public static readonly HttpClient Shared = Create(Timeout.InfiniteTimeSpan);

    public static HttpClient Create(TimeSpan timeout, long? maxResponseBytes = null)
    {
        var client = new HttpClient(new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AllowAutoRedirect = false,
        })
        {
            Timeout = timeout,
        };
        if (maxResponseBytes is { } max) client.MaxResponseContentBufferSize = max;
        return client;
    }
}
