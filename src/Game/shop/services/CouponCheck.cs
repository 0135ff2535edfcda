using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json.Linq;
using Zephrane.Engine;

namespace Drom.Coupons;

/// <summary>The request as the coupon service understood it; not used by the game.</summary>
public sealed record CouponValues(string OS, string Code, string Hash, string Lang, int ID);

/// <summary>The coupon service's reply: only these members are read, whatever else it holds.</summary>
public sealed class Coupon
{
    /// <summary>Replies beyond this are not decoded.</summary>
    public const int MaxBodyLength = 64 * 1024;

    public string State { get; init; } = string.Empty;

    public string Message { get; init; } = string.Empty;

    public List<KeyValuePair<string, string>> Package { get; init; } = new();

    public CouponValues? Values { get; init; }

    /// <summary>Member names without regard to letter case; absent members keep their defaults; null when the body is no JSON object.</summary>
    public static Coupon? Decode(string body)
    {
        if (body.Length > MaxBodyLength) return null;
        JObject root;
        try
        {
            root = JObject.Parse(body);
        }
        catch (Newtonsoft.Json.JsonException)
        {
            return null;
        }
        string Text(JObject o, string name) => o.GetValue(name, StringComparison.OrdinalIgnoreCase) is JValue { Value: not null } v ? Convert.ToString(v.Value, System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty : string.Empty;
        var package = new List<KeyValuePair<string, string>>();
        if (root.GetValue("Package", StringComparison.OrdinalIgnoreCase) is JObject p)
            foreach (var property in p.Properties())
                if (property.Value is JValue value) package.Add(new(property.Name, Convert.ToString(value.Value, System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty));
        CouponValues? values = null;
        if (root.GetValue("Values", StringComparison.OrdinalIgnoreCase) is JObject v)
            values = new CouponValues(Text(v, "OS"), Text(v, "Code"), Text(v, "Hash"), Text(v, "Lang"),
                int.TryParse(Text(v, "ID"), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var id) ? id : 0);
        return new Coupon { State = Text(root, "State"), Message = Text(root, "Message"), Package = package, Values = values };
    }
}

/// <summary>The compare page's address and hash.</summary>
public static class CouponRequest
{
    public const string ComparePath = "/coupon-system/src/compare.php";

    /// <summary>This build counts as the "windows" platform on every desktop system.</summary>
    public const string DesktopOs = "windows";

    public static string GetMd5Hash(string input)
    {
        var digest = MD5.HashData(Encoding.UTF8.GetBytes(input));
        return Convert.ToHexString(digest).ToLowerInvariant();
    }

    /// <summary>Only an https base, or http on a loopback address (the embedded backend), is used.</summary>
    public static bool IsAllowedBase(string baseAddress) =>
        Uri.TryCreate(baseAddress, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback));

    /// <summary>id, os, code (as typed) and hash, in that order, each percent-encoded.</summary>
    public static string BuildCheckAddress(string baseAddress, int gameId, string os, string code, string salt)
    {
        var hash = GetMd5Hash(code + "_" + salt);
        return baseAddress.TrimEnd('/') + ComparePath
            + "?id=" + Uri.EscapeDataString(gameId.ToString(System.Globalization.CultureInfo.InvariantCulture))
            + "&os=" + Uri.EscapeDataString(os)
            + "&code=" + Uri.EscapeDataString(code)
            + "&hash=" + Uri.EscapeDataString(hash);
    }

    /// <summary>The address for the log: code and hash masked, as transfer codes are.</summary>
    public static string Masked(string address)
    {
        var query = address.IndexOf('?');
        if (query < 0) return address;
        var parts = address[(query + 1)..].Split('&').Select(p =>
            p.StartsWith("code=", StringComparison.Ordinal) ? "code=***" : p.StartsWith("hash=", StringComparison.Ordinal) ? "hash=***" : p);
        return address[..(query + 1)] + string.Join("&", parts);
    }
}
