using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using Drom.Services;
using Newtonsoft.Json;
using Vellmar.Structures;
using Zephrane.Engine;

namespace Drom.Backend;

/// <summary>
/// Client of the game's own backend: user ids, save transfer by code, server time and the exception log.
/// Transport failures come back as a false flag; a success reply that is not the expected record throws
/// <see cref="BackendReplyException"/> to the caller.
/// </summary>
public sealed class DromBackend : Singleton<DromBackend>
{
    /// <summary>Replaces a transfer code in logged addresses and replies.</summary>
    public const string CodeMask = "********";

    /// <summary>Stands in for save texts, which are never logged.</summary>
    public const string Withheld = "[withheld]";

    // One connection pool for the app; normal certificate validation (no custom callback).
    private static readonly HttpClient Http = HttpClients.Shared;

    private static readonly JsonSerializerSettings ReplySettings = new()
    {
        TypeNameHandling = TypeNameHandling.None,
        MetadataPropertyHandling = MetadataPropertyHandling.Ignore,
        DateParseHandling = DateParseHandling.None,
        MaxDepth = 32,
    };

    private readonly List<string> _pendingRemovals = new();
    private double _nextRemovalAttempt;
    private bool _removing;

    public DromBackend()
    {
        var settings = DeploymentSettings.Current.Backend;
        ProductionServer = settings.BaseUrl;
        TestServer = settings.EffectiveTestBaseUrl;
        LogURL = settings.ExceptionLogUrl;
        ForceTest = settings.ForceTest;
    }

    public override bool IsDontDestroyOnLoad => true;

    /// <summary>Production base address; every request path is appended to it.</summary>
    public string ProductionServer { get; set; }

    public string TestServer { get; set; }

    /// <summary>Full address of the exception log; does not follow the test switch.</summary>
    public string LogURL { get; set; }

    /// <summary>Longest exception text sent, in UTF-16 code units.</summary>
    public int MaxLogLength { get; set; } = 10000;

    /// <summary>Timeout of every request, in seconds.</summary>
    public int TimeOut { get; set; } = 5;

    /// <summary>Debug option: send everything but the exception log to the test base address.</summary>
    public bool ForceTest { get; set; }

    public string Server => ForceTest ? TestServer : ProductionServer;

    /// <summary>Seconds of real time between attempts to remove copies left on the server.</summary>
    public double CleanupRetrySeconds { get; set; } = 15;

    /// <summary>Codes of uploaded copies that should be gone from the server but could not be removed yet.</summary>
    public IReadOnlyCollection<string> PendingRemovals => _pendingRemovals;

    /// <summary>False while <see cref="Server"/> is empty or not an http or https address: no request can reach it.</summary>
    public bool HasServer => IsSendable(Server + "/");

    public async Task<(bool success, HTTPCreateUserIdResponse response)> CreateUserId()
    {
        var address = Server + "/user-ids";
        Log.Info("Starting POST: " + address);
        var (success, message) = await PostRequest(address, string.Empty);
        return success ? (true, ReadReply<HTTPCreateUserIdResponse>(message)) : (false, new HTTPCreateUserIdResponse());
    }

    public async Task<(bool success, HTTPStoreSavegameResponse response)> StoreSavegame(string serializedSavegame)
    {
        var address = Server + "/savegames";
        var body = WriteJson(writer =>
        {
            writer.WritePropertyName("data");
            writer.WriteStartObject();
            writer.WritePropertyName("save");
            writer.WriteValue(serializedSavegame);
            writer.WriteEndObject();
        });
        Log.Info("Starting POST: " + address + " data=" + Withheld);
        // The reply is the transfer code: a key to the save, so it stays out of the log.
        var (success, message) = await PostRequest(address, body, new LogRedaction(HideBody: true, HideReply: true));
        return success ? (true, ReadReply<HTTPStoreSavegameResponse>(message)) : (false, new HTTPStoreSavegameResponse { error = message });
    }

    public async Task<(bool success, HTTPRetrieveSavegameResponse response)> RetrieveSavegame(string id)
    {
        var address = Server + "/savegames/" + Segment(id) + "/data";
        var (success, message) = await GetRequest(address, CancellationToken.None, new LogRedaction(id, HideReply: true));
        return success ? (true, ReadReply<HTTPRetrieveSavegameResponse>(message)) : (false, new HTTPRetrieveSavegameResponse { error = message });
    }

    /// <summary>The HTTP status of a failed request's error text, or none when no reply came (timeout, dropped connection).</summary>
    public static int? FailureStatus(string? error)
    {
        if (error is null || !error.StartsWith("HTTP/", StringComparison.Ordinal)) return null;
        var parts = error.Split(' ', 3);
        return parts.Length > 1 && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var status) ? status : null;
    }

    public async Task<(bool success, HTTPDeleteResponse response)> DeleteSavegame(string id)
    {
        var address = Server + "/savegames/" + Segment(id);
        var (success, message) = await DeleteRequest(address, new LogRedaction(id));
        return (success, new HTTPDeleteResponse { message = message });
    }

    /// <summary>
    /// Removes an uploaded copy nobody may use (its code was never shown); when that fails the code is kept and the
    /// removal retried on real time until the backend answers. A copy already gone counts as removed.
    /// </summary>
    public async Task<bool> RemoveSavegameEventually(string id)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        if (await TryRemove(id)) return true;
        if (!_pendingRemovals.Contains(id)) _pendingRemovals.Add(id);
        _nextRemovalAttempt = GameTime.RealTimeSinceStartup + CleanupRetrySeconds;
        Log.Error("Export: an uploaded copy could not be removed from the server; " + _pendingRemovals.Count + " left, retried once the backend answers.");
        return false;
    }

    protected override void OnUpdate()
    {
        if (_pendingRemovals.Count == 0 || _removing || GameTime.RealTimeSinceStartup < _nextRemovalAttempt) return;
        RetryRemovals().Forget();
    }

    protected override void OnDestroy()
    {
        if (_pendingRemovals.Count > 0)
            Log.Warning("Export: " + _pendingRemovals.Count + " uploaded copies are left on the server under codes nobody was shown.");
        base.OnDestroy();
    }

    private async Task RetryRemovals()
    {
        _removing = true;
        try
        {
            foreach (var id in _pendingRemovals.ToList())
            {
                if (!await TryRemove(id)) break;
                _pendingRemovals.Remove(id);
                Log.Info("Export: a copy left on the server was removed; " + _pendingRemovals.Count + " left.");
            }
        }
        finally
        {
            _removing = false;
            _nextRemovalAttempt = GameTime.RealTimeSinceStartup + CleanupRetrySeconds;
        }
    }

    private async Task<bool> TryRemove(string id)
    {
        var (deleted, reply) = await DeleteSavegame(id);
        return deleted || FailureStatus(reply.message) == 404;
    }

    public async Task<(bool success, HTTPGetTimeResponse response)> GetTime(CancellationToken cancellationToken = default)
    {
        var (success, message) = await GetRequest(Server + "/time", cancellationToken);
        if (!success) return (false, new HTTPGetTimeResponse());
        return (true, ToWholeSeconds(ReadReply<HTTPGetTimeResponse>(message)));
    }

    public async Task<(bool success, HTTPGetVersionResponse response)> GetVersion()
    {
        var (success, message) = await GetRequest(Server + "/version", CancellationToken.None);
        return success ? (true, ReadReply<HTTPGetVersionResponse>(message)) : (false, new HTTPGetVersionResponse());
    }

    public async Task<(bool success, HTTPQRCodeResponse response)> GetQRCode(string id)
    {
        var redaction = new LogRedaction(id);
        var (success, message) = await GetRequest(Server + "/savegames/" + Segment(id) + "/qrcode", CancellationToken.None, redaction);
        Log.Info("QR-CODE Retrieved: " + redaction.Mask(message));
        return (success, new HTTPQRCodeResponse { message = message });
    }

    public Task<(bool success, HTTPGetExceptionsResponse response)> RetrieveExceptions(string userId) => RetrieveExceptions(userId, 0);

    public Task<(bool success, HTTPGetExceptionsResponse response)> RetrieveExceptions(int limit) => RetrieveExceptions(string.Empty, limit);

    public async Task<(bool success, HTTPGetExceptionsResponse response)> RetrieveExceptions(string userId, int limit)
    {
        var (success, message) = await GetRequest(LogURL + ExceptionQuery(userId, limit), CancellationToken.None);
        return success ? (true, ReadReply<HTTPGetExceptionsResponse>(message)) : (false, new HTTPGetExceptionsResponse());
    }

    /// <summary>Posts an exception report without waiting; a failure only logs an error line.</summary>
    public void LogException(string userId, string exception)
    {
        var body = WriteJson(writer =>
        {
            writer.WritePropertyName("exception");
            writer.WriteValue(PrepareExceptionText(exception, MaxLogLength));
            writer.WritePropertyName("userId");
            writer.WriteValue(userId);
        });
        PostRequest(LogURL, body).Forget();
    }

    /// <summary>Cut to the limit first, then each line feed becomes "__NEWLINE__" (so the result may be longer).</summary>
    public static string PrepareExceptionText(string exception, int maxLength)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (exception.Length > maxLength)
        {
            // Never cut a surrogate pair in half: a lone surrogate makes the whole report unreadable to the server.
            var cut = maxLength > 0 && char.IsHighSurrogate(exception[maxLength - 1]) ? maxLength - 1 : maxLength;
            exception = exception[..cut];
        }
        return exception.Replace("\n", "__NEWLINE__", StringComparison.Ordinal);
    }

    public static string ExceptionQuery(string? userId, int limit)
    {
        var query = new StringBuilder();
        if (!string.IsNullOrEmpty(userId)) query.Append("?userId=").Append(Uri.EscapeDataString(userId));
        if (limit > 0) query.Append(query.Length == 0 ? '?' : '&').Append("limit=").Append(limit.ToString(CultureInfo.InvariantCulture));
        return query.ToString();
    }

    public Task<(bool success, string message)> GetRequest(string address, CancellationToken cancellationToken) =>
        GetRequest(address, cancellationToken, default);

    public Task<(bool success, string message)> PostRequest(string address, string json) => PostRequest(address, json, default);

    public Task<(bool success, string message)> DeleteRequest(string address) => DeleteRequest(address, default);

    private Task<(bool, string)> GetRequest(string address, CancellationToken cancellationToken, LogRedaction redaction)
    {
        if (!IsSendable(address)) return NotSent(address, redaction);
        Log.Info("GET to URL: " + redaction.Mask(address));
        return SendAsync(HttpMethod.Get, address, null, " - Received:\n", redaction, cancellationToken);
    }

    private Task<(bool, string)> PostRequest(string address, string json, LogRedaction redaction)
    {
        if (!IsSendable(address)) return NotSent(address, redaction);
        var line = "POST to URL: " + redaction.Mask(address);
        if (!string.IsNullOrEmpty(json)) line += " BODY: " + (redaction.HideBody ? Withheld : json);
        Log.Info(line);
        return SendAsync(HttpMethod.Post, address, json ?? string.Empty, " - Recieved:\n", redaction, CancellationToken.None);
    }

    private Task<(bool, string)> DeleteRequest(string address, LogRedaction redaction)
    {
        if (!IsSendable(address)) return NotSent(address, redaction);
        Log.Info("DELETE to URL: " + redaction.Mask(address));
        return SendAsync(HttpMethod.Delete, address, null, " - Recieved:\n", redaction, CancellationToken.None);
    }

    private async Task<(bool, string)> SendAsync(HttpMethod method, string address, string? json, string receivedSeparator,
        LogRedaction redaction, CancellationToken cancellationToken)
    {
        var logged = redaction.Mask(address);
        var timeout = TimeSpan.FromSeconds(TimeOut);
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        try
        {
            using var request = new HttpRequestMessage(method, address);
            if (json is not null)
            {
                // The content type goes out even when there is no body.
                request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(json));
                request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            }
            deadline.CancelAfter(timeout);
            var completion = method == HttpMethod.Delete ? HttpCompletionOption.ResponseHeadersRead : HttpCompletionOption.ResponseContentRead;
            using var response = await Http.SendAsync(request, completion, deadline.Token);
            var status = (int)response.StatusCode;
            if (status >= 400)
            {
                var error = $"HTTP/{response.Version.ToString(2)} {status} {response.ReasonPhrase}".TrimEnd();
                Log.Error(logged + " - Error:\n" + error);
                return (false, error);
            }

            var reply = method == HttpMethod.Delete
                ? status.ToString(CultureInfo.InvariantCulture)
                : await response.Content.ReadAsStringAsync(deadline.Token);
            Log.Info(logged + receivedSeparator + (redaction.HideReply ? Withheld : redaction.Mask(reply)));
            return (true, reply);
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            var error = cancellationToken.IsCancellationRequested ? "Request aborted" : "Request timeout";
            Log.Error(logged + " - Error:\n" + error);
            return (false, error);
        }
        catch (HttpRequestException e)
        {
            var error = NetworkErrorText(e);
            Log.Error(logged + " - Error:\n" + error);
            return (false, error);
        }
        catch (Exception e)
        {
            Log.Error(logged + " - Exception:\n" + e.Message);
            return (false, e.Message);
        }
    }

    // An empty base address leaves only the path ("/time"), which Unix reads as a file address.
    private static bool IsSendable(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    private static Task<(bool, string)> NotSent(string address, LogRedaction redaction)
    {
        var error = "No request sent: '" + redaction.Mask(address) + "' is not an http or https address; the backend address is not set.";
        Log.Error(error);
        return Task.FromResult((false, error));
    }

    private static string NetworkErrorText(HttpRequestException e) =>
        e.InnerException is { Message.Length: > 0 } inner && !e.Message.Contains(inner.Message, StringComparison.Ordinal)
            ? e.Message + " " + inner.Message
            : e.Message;

    internal static T ReadReply<T>(string text) where T : class
    {
        T? record;
        try
        {
            record = JsonConvert.DeserializeObject<T>(text, ReplySettings);
        }
        catch (JsonException e)
        {
            throw new BackendReplyException(typeof(T), e);
        }
        return record ?? throw new BackendReplyException(typeof(T), null);
    }

    /// <summary>Milliseconds to whole seconds, truncated toward zero (-999 gives 0).</summary>
    internal static HTTPGetTimeResponse ToWholeSeconds(HTTPGetTimeResponse response)
    {
        response.timestamp /= 1000;
        return response;
    }

    private static string WriteJson(Action<JsonTextWriter> members)
    {
        using var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(text) { Formatting = Formatting.None })
        {
            writer.WriteStartObject();
            members(writer);
            writer.WriteEndObject();
        }
        return text.ToString();
    }

    private static string Segment(string id) => Uri.EscapeDataString(id ?? string.Empty);

    /// <summary>What a request must keep out of the log: a transfer code, the body, the reply.</summary>
    private readonly record struct LogRedaction(string? Secret = null, bool HideBody = false, bool HideReply = false)
    {
        public string Mask(string text)
        {
            if (string.IsNullOrEmpty(Secret) || string.IsNullOrEmpty(text)) return text;
            var escaped = Uri.EscapeDataString(Secret);
            text = text.Replace(escaped, CodeMask, StringComparison.OrdinalIgnoreCase);
            return escaped == Secret ? text : text.Replace(Secret, CodeMask, StringComparison.OrdinalIgnoreCase);
        }
    }
}
