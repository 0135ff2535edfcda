using System.Text;
using Zephrane.Engine;

namespace Tarvex.Util;

public sealed class AppStoreObject
{
    public string Name { get; set; } = string.Empty;
    public string Url { get; set; } = string.Empty;
    public string Scheme { get; set; } = string.Empty;
}

/// <summary>Names the device's operating system and app store.</summary>
public static class OsAndStoreHelper
{
    public const string Android = "android";
    public const string IOS = "ios";
    public const string Windows = "windows";

    public static readonly AppStoreObject AmazonStore = new() { Name = "amazon", Url = "https://www.amazon.com/appstore", Scheme = "amzn://" };
    public static readonly AppStoreObject AppleStore = new() { Name = "apple", Url = "https://apps.apple.com", Scheme = "itms-apps://" };
    public static readonly AppStoreObject GoogleStore = new() { Name = "google", Url = "https://play.google.com/store", Scheme = "market://" };

    public static string OS => OperatingSystem.IsWindows() ? Windows : OperatingSystem.IsIOS() ? IOS : Android;

    public static AppStoreObject AppStore => AppStoreFor(DeviceInfo.Model);

    internal static AppStoreObject AppStoreFor(string deviceModel) =>
        deviceModel.Contains("Amazon", StringComparison.Ordinal) ? AmazonStore : GoogleStore;
}

/// <summary>Adds fields to a table of request headers; a name already present fails with the table's duplicate-key error.</summary>
public static class WWWHeaders
{
    public static string CreateAuthorization(string user, string password) =>
        "Basic " + Convert.ToBase64String(Encoding.ASCII.GetBytes(user + ":" + password));

    public static IDictionary<string, string> AddAuthorizationHeader(this IDictionary<string, string> headers, string user, string password)
    {
        headers.Add("Authorization", CreateAuthorization(user, password));
        return headers;
    }

    public static IDictionary<string, string> AddCookieHeader(this IDictionary<string, string> headers, string cookie)
    {
        headers.Add("Cookie", cookie);
        return headers;
    }

    public static IDictionary<string, string> AddHeaderField(this IDictionary<string, string> headers, string name, string value)
    {
        headers.Add(name, value);
        return headers;
    }
}
