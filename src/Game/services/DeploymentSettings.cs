using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tarvex.Backend;

namespace Drom.Services;

/// <summary>Where the game backend lives. Empty addresses are served by the embedded backend.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class BackendSettings
{
    /// <summary>Production base address; request paths are appended to it.</summary>
    [JsonProperty("baseUrl")] public string BaseUrl { get; set; } = string.Empty;

    /// <summary>Base address used while <see cref="ForceTest"/> is set; empty means the production one.</summary>
    [JsonProperty("testBaseUrl")] public string TestBaseUrl { get; set; } = string.Empty;

    [JsonProperty("forceTest")] public bool ForceTest { get; set; }

    /// <summary>Full address of the exception log; it does not follow the base address.</summary>
    [JsonProperty("exceptionLogUrl")] public string ExceptionLogUrl { get; set; } = string.Empty;

    public string EffectiveTestBaseUrl => TestBaseUrl.Length > 0 ? TestBaseUrl : BaseUrl;
}

/// <summary>Where the publisher's configuration and translation service lives.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class PublisherSettings
{
    [JsonProperty("productionUrl")] public string ProductionUrl { get; set; } = string.Empty;

    [JsonProperty("developmentUrl")] public string DevelopmentUrl { get; set; } = string.Empty;

    /// <summary>Full address of the reachability probe.</summary>
    [JsonProperty("pingUrl")] public string PingUrl { get; set; } = string.Empty;
}

/// <summary>
/// The deployment's settings: shipped as content/settings/deployment.json beside the binary, each value
/// overridable by an environment variable (<see cref="EnvironmentOverrides"/>).
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class DeploymentSettings
{
    public const string RelativePath = "content/settings/deployment.json";

    /// <summary>Environment variable → setting path in the file.</summary>
    public static readonly IReadOnlyDictionary<string, string> EnvironmentOverrides = new Dictionary<string, string>
    {
        ["ZEPHRANE_BACKEND_URL"] = "backend.baseUrl",
        ["ZEPHRANE_BACKEND_TEST_URL"] = "backend.testBaseUrl",
        ["ZEPHRANE_BACKEND_FORCE_TEST"] = "backend.forceTest",
        ["ZEPHRANE_EXCEPTION_LOG_URL"] = "backend.exceptionLogUrl",
        ["ZEPHRANE_PUBLISHER_URL"] = "publisher.productionUrl",
        ["ZEPHRANE_PUBLISHER_DEV_URL"] = "publisher.developmentUrl",
        ["ZEPHRANE_PUBLISHER_PING_URL"] = "publisher.pingUrl",
        ["ZEPHRANE_PUBLISHER_API_KEY"] = "tarvex.apiKey",
        ["ZEPHRANE_PACKAGE_NAME"] = "tarvex.packageAndroid",
        ["ZEPHRANE_GAME_ID"] = "tarvex.gameId",
        ["ZEPHRANE_RATING_URL"] = "tarvex.ratingUrl",
        ["ZEPHRANE_STORE_URL"] = "tarvex.storeUrl",
        ["ZEPHRANE_COUPON_SALT"] = "tarvex.couponSalt",
        ["ZEPHRANE_COUPON_URL"] = "tarvex.couponUrl",
        ["ZEPHRANE_SUPPORT_URL"] = "tarvex.supportUrl",
        ["ZEPHRANE_SUPPORT_HASH_SECRET"] = "tarvex.supportHashSecret",
        ["ZEPHRANE_REWARDED_AD_UNIT_ID"] = "tarvex.rewardedAdUnitId",
        ["ZEPHRANE_ATTRIBUTION_APP_TOKEN"] = "tarvex.attributionAppToken",
        ["ZEPHRANE_ATTRIBUTION_APP_SECRET"] = "tarvex.attributionAppSecret",
    };

    private static DeploymentSettings? _current;

    [JsonProperty("backend")] public BackendSettings Backend { get; private set; } = new();

    [JsonProperty("publisher")] public PublisherSettings Publisher { get; private set; } = new();

    [JsonProperty("tarvex")] public TarvexConfig Tarvex { get; private set; } = new();

    /// <summary>The app's settings, loaded from the shipped file and the environment on first use.</summary>
    public static DeploymentSettings Current
    {
        get => _current ??= Load();
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>True when an address is missing that the embedded backend has to serve.</summary>
    public bool NeedsEmbeddedBackend =>
        Backend.BaseUrl.Length == 0 || Backend.ExceptionLogUrl.Length == 0
        || Publisher.ProductionUrl.Length == 0 || Publisher.PingUrl.Length == 0;

    /// <summary>Why the embedded backend could not start, when it could not; start-up errors show it as their cause.</summary>
    [JsonIgnore] public string? EmbeddedBackendProblem { get; set; }

    /// <summary>A start-up error's text, with the embedded backend's failure when there was one (its requests fail for that reason).</summary>
    public string DescribeStartupError(string message) =>
        EmbeddedBackendProblem is { Length: > 0 } problem ? message + "\n" + problem : message;

    /// <summary>Points every address left empty at the embedded backend.</summary>
    public void UseEmbeddedBackend(Uri baseAddress, Uri exceptionLogAddress, Uri publisherAddress, Uri pingAddress)
    {
        if (Backend.BaseUrl.Length == 0) Backend.BaseUrl = baseAddress.ToString();
        if (Backend.ExceptionLogUrl.Length == 0) Backend.ExceptionLogUrl = exceptionLogAddress.ToString();
        if (Publisher.ProductionUrl.Length == 0) Publisher.ProductionUrl = publisherAddress.ToString();
        if (Publisher.PingUrl.Length == 0) Publisher.PingUrl = pingAddress.ToString();
        // The embedded backend serves the coupon check under the publisher address.
        Tarvex.UseCouponServiceWhenUnset(publisherAddress.ToString());
    }

    /// <summary>Reads the settings file (default: the shipped one) and applies the environment's overrides.</summary>
    public static DeploymentSettings Load(string? path = null, Func<string, string?>? environment = null)
    {
        path ??= Path.Combine(AppContext.BaseDirectory, RelativePath);
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"The deployment settings '{path}' cannot be read: {e.Message}", e);
        }
        return Parse(json, environment ?? Environment.GetEnvironmentVariable);
    }

    public static DeploymentSettings Parse(string json, Func<string, string?>? environment = null)
    {
        JObject root;
        try
        {
            root = JObject.Parse(json);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("The deployment settings are not a JSON object: " + e.Message, e);
        }

        if (environment is not null)
        {
            foreach (var (variable, settingPath) in EnvironmentOverrides)
            {
                var value = environment(variable);
                if (value is not null) Override(root, settingPath, value, variable);
            }
        }

        DeploymentSettings settings;
        try
        {
            settings = root.ToObject<DeploymentSettings>(JsonSerializer.Create(new JsonSerializerSettings
            {
                TypeNameHandling = TypeNameHandling.None,
                MissingMemberHandling = MissingMemberHandling.Ignore,
            })) ?? new DeploymentSettings();
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("The deployment settings have a value of the wrong type: " + e.Message, e);
        }
        settings.Backend ??= new BackendSettings();
        settings.Publisher ??= new PublisherSettings();
        settings.Tarvex ??= new TarvexConfig();
        settings.Validate();
        return settings;
    }

    private static void Override(JObject root, string settingPath, string value, string variable)
    {
        var dot = settingPath.IndexOf('.');
        var sectionName = settingPath[..dot];
        var key = settingPath[(dot + 1)..];
        if (root[sectionName] is not JObject section)
        {
            section = new JObject();
            root[sectionName] = section;
        }

        section[key] = key switch
        {
            "forceTest" => value.Trim() is "1" || bool.TryParse(value.Trim(), out var on) && on,
            "gameId" => int.TryParse(value.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var id)
                ? id
                : throw new InvalidDataException(variable + " is not a whole number."),
            "attributionAppSecret" => new JArray(value.Split(',').Select(part =>
                long.TryParse(part.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n)
                    ? n
                    : throw new InvalidDataException(variable + " must be five comma-separated whole numbers."))),
            _ => value.Trim(),
        };
    }

    private void Validate()
    {
        CheckAddress("backend.baseUrl", Backend.BaseUrl);
        CheckAddress("backend.testBaseUrl", Backend.TestBaseUrl);
        CheckAddress("backend.exceptionLogUrl", Backend.ExceptionLogUrl);
        CheckAddress("publisher.productionUrl", Publisher.ProductionUrl);
        CheckAddress("publisher.developmentUrl", Publisher.DevelopmentUrl);
        CheckAddress("publisher.pingUrl", Publisher.PingUrl);
        CheckAddress("tarvex.couponUrl", Tarvex.CouponUrl);
        CheckAddress("tarvex.supportUrl", Tarvex.SupportUrl);
        if (Tarvex.AttributionAppSecret.Count != 5)
            throw new InvalidDataException("tarvex.attributionAppSecret must hold five numbers.");
    }

    private static void CheckAddress(string name, string value)
    {
        if (value.Length == 0) return;
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            throw new InvalidDataException($"The deployment setting {name} is not an http or https address.");
    }
}
