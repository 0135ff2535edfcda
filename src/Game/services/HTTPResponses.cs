using Newtonsoft.Json;

namespace Drom.Backend;

/// <summary>Base of the game backend's reply records.</summary>
public abstract class HTTPResponse
{
    public abstract string Print();
}

public sealed class HTTPCreateUserIdResponse : HTTPResponse
{
    [JsonProperty("id")] public string? id;

    public override string Print() => "CreateUserIdResponse: [id]" + id;
}

public sealed class HTTPStoreSavegameResponse : HTTPResponse
{
    /// <summary>The 8-character transfer code the save was stored under.</summary>
    [JsonProperty("id")] public string? id;

    /// <summary>Why the upload failed; none on success.</summary>
    [JsonIgnore] public string? error;

    public override string Print() => "StoreSaveResponse: [id]" + id;
}

public sealed class HTTPRetrieveSavegameResponse : HTTPResponse
{
    [JsonProperty("data")] public Data? data;

    /// <summary>Why the request failed ("HTTP/1.1 404 Not Found", "Request timeout"); none on success.</summary>
    [JsonIgnore] public string? error;

    public override string Print() => "RetrieveSaveResponse: [data]" + data?.save;

    public sealed class Data
    {
        [JsonProperty("save")] public string? save;
    }
}

public sealed class HTTPDeleteResponse : HTTPResponse
{
    [JsonIgnore] public string? message;

    public override string Print() => "DeleteResponse: [message]" + message;
}

public sealed class HTTPGetTimeResponse : HTTPResponse
{
    /// <summary>Milliseconds since 1970 on the wire; whole seconds once the client has converted it.</summary>
    [JsonProperty("timestamp")] public long timestamp;

    public override string Print() => string.Format("TimeResponse: [timestamp]{0}", timestamp);
}

public sealed class HTTPGetVersionResponse : HTTPResponse
{
    [JsonProperty("version")] public string? version;

    public override string Print() => "VersionResponse: [version]" + version;
}

public sealed class HTTPQRCodeResponse : HTTPResponse
{
    [JsonIgnore] public string? message;

    public override string Print() => "QR Code Response: [message]" + message;
}

public sealed class HTTPGetExceptionsResponse : HTTPResponse
{
    [JsonProperty("total")] public int total;
    [JsonProperty("limit")] public int limit;
    [JsonProperty("exceptions")] public List<ExceptionObject>? exceptions;

    public override string Print() => string.Format("HTTPGetExceptionsResponse: [total]{0} [limit]{1}", total, limit);
}

/// <summary>One reported exception as the log holds it, line breaks sent as "__NEWLINE__".</summary>
public sealed class ExceptionObject
{
    [JsonProperty("userId")] public string? userId;
    [JsonProperty("exception")] public string? exception;
}

/// <summary>A success reply of the backend that is not the expected record.</summary>
public sealed class BackendReplyException : Exception
{
    public BackendReplyException(Type expected, Exception? inner)
        : base($"The backend's reply could not be read as {expected.Name}.", inner)
    {
        Expected = expected;
    }

    public Type Expected { get; }
}
