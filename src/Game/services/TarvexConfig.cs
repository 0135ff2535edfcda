using Drom.SaveLoad;
using Newtonsoft.Json;
using Zephrane.Engine;

namespace Tarvex.Backend;

/// <summary>
/// Settings of the publisher integration. Deployment data: read from the shipped deployment settings
/// (see <see cref="Drom.Services.DeploymentSettings"/>), never built into the code.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class TarvexConfig
{
    [JsonProperty("packageAndroid")] private string _packageAndroid = string.Empty;
    [JsonProperty("gameId")] private int _gameId = 0;
    [JsonProperty("apiKey")] private string _apiKey = string.Empty;
    [JsonProperty("ratingUrl")] private string _ratingUrl = string.Empty;
    [JsonProperty("storeUrl")] private string _storeUrl = string.Empty;
    [JsonProperty("couponSalt")] private string _couponSalt = string.Empty;
    [JsonProperty("couponUrl")] private string _couponUrl = string.Empty;
    [JsonProperty("supportUrl")] private string _supportUrl = string.Empty;
    [JsonProperty("supportHashSecret")] private string _supportHashSecret = string.Empty;
    [JsonProperty("rewardedAdUnitId")] private string _rewardedAdUnitId = string.Empty;
    [JsonProperty("attributionAppToken")] private string _attributionAppToken = string.Empty;
    [JsonProperty("attributionAppSecret")] private long[] _attributionAppSecret = new long[5];

    public string PackageAndroid => _packageAndroid;

    public int GameId => _gameId;

    public string ApiKey => _apiKey;

    /// <summary>Format text: {0} the system language's lower-case code, {1} the game id.</summary>
    public string RatingUrl => _ratingUrl;

    public string CouponSalt => _couponSalt;

    /// <summary>Base address of the coupon service; the compare page is appended. Empty: the embedded backend's, when it runs.</summary>
    public string CouponUrl => _couponUrl;

    /// <summary>The https support page the support ticket opens; empty opens nothing.</summary>
    public string SupportUrl => _supportUrl;

    /// <summary>The 6-character text the support page signs tickets with.</summary>
    public string SupportHashSecret => _supportHashSecret;

    /// <summary>Points an unset coupon service at the embedded backend.</summary>
    public void UseCouponServiceWhenUnset(string baseAddress)
    {
        if (_couponUrl.Length == 0) _couponUrl = baseAddress;
    }

    public string RewardedAdUnitId => _rewardedAdUnitId;

    public string AttributionAppToken => _attributionAppToken;

    /// <summary>The secret's id and its four parts, in this order.</summary>
    public IReadOnlyList<long> AttributionAppSecret => _attributionAppSecret;

    /// <summary>The loaded profile's user id; 0 while no profile is loaded.</summary>
    public int UserID => SaveLoadManager.Instance?.RawSaveData?.UserId ?? 0;

    public string MarketUrl => "market://details?id=" + _packageAndroid;

    /// <summary>The https store page the rating prompt opens: format text, {0} the package name; empty opens nothing.</summary>
    public string StoreUrl => _storeUrl.Length == 0 ? string.Empty : string.Format(_storeUrl, _packageAndroid);

    public string FeedBackUrl =>
        string.Format(_ratingUrl, Tarvex.Languages.LanguageHelper.GetLanguageCode(SystemLanguages.Current).ToLowerInvariant(), _gameId.ToString(System.Globalization.CultureInfo.InvariantCulture));

    // Keeps the secrets out of any accidental dump of the settings.
    public override string ToString() => $"TarvexConfig(package {_packageAndroid}, game {_gameId})";
}
