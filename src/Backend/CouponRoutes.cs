using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zephrane.Backend;

internal sealed record CouponValuesReply(
    [property: JsonPropertyName("OS")] string OS,
    [property: JsonPropertyName("Code")] string Code,
    [property: JsonPropertyName("Hash")] string Hash,
    [property: JsonPropertyName("Lang")] string Lang,
    [property: JsonPropertyName("ID")] int ID);

internal sealed record CouponReply(
    [property: JsonPropertyName("State")] string State,
    [property: JsonPropertyName("Message")] string Message,
    [property: JsonPropertyName("Package")] Dictionary<string, string> Package,
    [property: JsonPropertyName("Values")] CouponValuesReply Values);

/// <summary>
/// The publisher's coupon check. The hash proves only that the caller knows the salt; validity and single use are
/// decided here: "success" spends the code, "warning" answers a spent one, "error" everything else.
/// </summary>
internal static class CouponRoutes
{
    public const string ComparePath = "/coupon-system/src/compare.php";

    private static readonly HashSet<string> KnownSystems = new(StringComparer.Ordinal) { "android", "ios", "windows" };

    public static void Map(IEndpointRouteBuilder routes, BackendStore store, int gameId, string salt)
    {
        var saltBytes = salt;
        routes.MapGet(BackendServer.PublisherPath + ComparePath, (HttpContext context) =>
        {
            var query = context.Request.Query;
            string Param(string name) => query.TryGetValue(name, out var values) && values.Count == 1 ? values[0] ?? string.Empty : string.Empty;
            var idText = Param("id");
            var os = Param("os");
            var code = Param("code");
            var hash = Param("hash");
            var lang = Param("lang");
            var hasId = int.TryParse(idText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id);
            var values = new CouponValuesReply(os, code, hash, lang, hasId ? id : 0);

            IResult Reply(string state, string message, Dictionary<string, string>? package = null) =>
                Results.Json(new CouponReply(state, message, package ?? new Dictionary<string, string>(), values), BackendJson.Wire.CouponReply);

            if (!hasId || id != gameId) return Reply("error", "Unknown game.");
            if (!KnownSystems.Contains(os)) return Reply("error", "Unknown platform.");
            if (code.Length == 0 || code.Length > 64) return Reply("error", "No code.");
            var expected = Encoding.ASCII.GetBytes(Md5Hex(code + "_" + saltBytes));
            if (!CryptographicOperations.FixedTimeEquals(expected, Encoding.ASCII.GetBytes(hash.ToLowerInvariant())))
                return Reply("error", "Invalid hash.");
            return store.SpendCoupon(code, out var packageText) switch
            {
                CouponUse.Spent => Reply("success", "Code redeemed.", JsonSerializer.Deserialize(packageText!, BackendJson.Wire.DictionaryStringString)),
                CouponUse.AlreadySpent => Reply("warning", "Code already used."),
                _ => Reply("error", "Unknown code."),
            };
        });
    }

    public static string Md5Hex(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>
    /// Reads a coupons file: one JSON object, code → package object whose values are texts or numbers.
    /// A file that cannot be read or has another shape stops the server with the reason.
    /// </summary>
    public static List<(string Code, Dictionary<string, string> Package)> ReadFile(string path)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            throw new InvalidDataException("The coupons file '" + path + "' cannot be read: " + e.Message, e);
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("The coupons file '" + path + "' must hold one object: code → package.");
            var coupons = new List<(string, Dictionary<string, string>)>();
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.Object)
                    throw new InvalidDataException("The coupon '" + entry.Name + "' in '" + path + "' is not a package object.");
                coupons.Add((entry.Name, Package(entry.Value, entry.Name, path)));
            }
            return coupons;
        }
    }

    private static Dictionary<string, string> Package(JsonElement element, string code, string path)
    {
        var package = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var item in element.EnumerateObject())
        {
            package[item.Name] = item.Value.ValueKind switch
            {
                JsonValueKind.String => item.Value.GetString()!,
                JsonValueKind.Number => item.Value.GetRawText(),
                _ => throw new InvalidDataException("The coupon '" + code + "' in '" + path + "' has a value that is neither text nor number: " + item.Name),
            };
        }
        return package;
    }
}
