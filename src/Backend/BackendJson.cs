/*
 * Defines the JSON the backend sends and reads request bodies under a size limit. The records
 * describe replies; the source-generated context supplies their serialization metadata, and its
 * Wire instance adds the relaxed escaping. For input, ReadJsonAsync applies Limit before it
 * touches the body, then parses it or returns an error result. String then takes single text
 * members out of a parsed element without throwing on a wrong type.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.AspNetCore.Http.Features;

namespace Zephrane.Backend;

internal sealed record IdReply(string Id);

internal sealed record SaveData(string Save);

/// <summary>
/// Nests the text one level down, as {"data":{"save":"..."}}. SaveData needs no registration of its
/// own, because the generator follows the members of registered types.
/// </summary>
internal sealed record SaveReply(SaveData Data);

internal sealed record QrCodeReply(string Id, string Data);

internal sealed record TimeReply(long Timestamp);

internal sealed record VersionReply(string Version);

internal sealed record ExceptionEntry(string UserId, string Exception);

internal sealed record ExceptionsReply(int Total, int Limit, List<ExceptionEntry> Exceptions);

/// <summary>
/// The explicit name overrides the camel-case policy, which would otherwise write "timezoneType".
/// </summary>
internal sealed record TimeStamp(
    string Date,
    string Timezone,
    [property: JsonPropertyName("timezone_type")] string TimezoneType);

internal sealed record TranslationVersionEntry(
    string Id,
    string Version,
    bool Active,
    [property: JsonPropertyName("last_translation_modification")] TimeStamp LastTranslationModification);

internal sealed record ConfigVersionEntry(
    string Id,
    string Version,
    bool Active,
    [property: JsonPropertyName("last_config_modification")] TimeStamp LastConfigModification,
    [property: JsonPropertyName("last_config_modified_hash")] string LastConfigModifiedHash,
    [property: JsonPropertyName("major_version")] int MajorVersion,
    [property: JsonPropertyName("minor_version")] int MinorVersion,
    [property: JsonPropertyName("patch_version")] int PatchVersion);

/// <summary>
/// The naming policy covers properties, not dictionary keys, so both key levels go out exactly as
/// stored.
/// </summary>
internal sealed record TranslationsReply(Dictionary<string, Dictionary<string, string>> Content);

internal sealed record UploadReply(string Version);

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(IdReply))]
[JsonSerializable(typeof(SaveReply))]
[JsonSerializable(typeof(QrCodeReply))]
[JsonSerializable(typeof(TimeReply))]
[JsonSerializable(typeof(VersionReply))]
[JsonSerializable(typeof(ExceptionsReply))]
[JsonSerializable(typeof(List<TranslationVersionEntry>))]
[JsonSerializable(typeof(List<ConfigVersionEntry>))]
[JsonSerializable(typeof(TranslationsReply))]
[JsonSerializable(typeof(UploadReply))]
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(CouponReply))]
internal sealed partial class BackendJson : JsonSerializerContext
{
    /// <summary>Texts stay readable on the wire (no \uXXXX for quotes or non-ASCII); nothing here is embedded in HTML.</summary>
    public static BackendJson Wire { get; } = new(new JsonSerializerOptions
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    });
}

/// <summary>
/// Callers of ReadJsonAsync own the returned document and must dispose it; elements read from it
/// are invalid afterwards.
/// </summary>
internal static class RequestBody
{
    /// <summary>Reads a JSON body of at most <paramref name="limit"/> bytes; on failure gives the reply to send instead.</summary>
    public static async Task<(JsonDocument? Document, IResult? Error)> ReadJsonAsync(HttpContext context, long limit)
    {
        if (!Limit(context, limit))
            return (null, Results.StatusCode(StatusCodes.Status413PayloadTooLarge));
        try
        {
            // An empty body is not valid JSON and ends in the 400 below. Cancellation is not
            // caught here and reaches the caller.
            return (await JsonDocument.ParseAsync(context.Request.Body, default, context.RequestAborted), null);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            // Reached when a body without a declared length outgrows the limit while being read.
            return (null, Results.StatusCode(StatusCodes.Status413PayloadTooLarge));
        }
        catch (JsonException)
        {
            return (null, Results.BadRequest());
        }
    }

    /// <summary>Caps what the server reads of this request; false when the declared length is already too long.</summary>
    public static bool Limit(HttpContext context, long limit)
    {
        // A missing length compares as false and passes, leaving the cap below to stop the read.
        // With a limit of 1024, a declared 1024 passes and 1025 is refused.
        if (context.Request.ContentLength > limit)
            return false;
        // The feature turns read-only once reading has begun, and setting it then would throw, so
        // call this before the body is touched.
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } feature)
            feature.MaxRequestBodySize = limit;
        return true;
    }

    /// <summary>The member's text, or null when it is missing, not a string, or not valid text (a lone surrogate escape).</summary>
    public static string? String(JsonElement element, string name)
    {
        // The kind is checked first because TryGetProperty throws on anything but an object.
        if (element.ValueKind != JsonValueKind.Object
            || !element.TryGetProperty(name, out var value)
            || value.ValueKind != JsonValueKind.String)
            return null;
        try
        {
            return value.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
