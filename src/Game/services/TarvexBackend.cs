using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using Drom.Services;
using Zephrane.Engine;

namespace Tarvex.Backend;

/// <summary>
/// Callback-style client of the publisher's configuration and translation service. Every operation returns at
/// once; its outcome arrives later on the main thread through exactly one of its callbacks. Requests are owned by
/// the component: when it is destroyed, requests still running end without a callback.
/// </summary>
public sealed class TarvexBackend : Behaviour
{
    /// <summary>Replaces the API key in every logged address.</summary>
    public const string ApiKeyMask = "{apiKey}";

    private static readonly HttpClient Http = Drom.Backend.HttpClients.Shared;

    private static readonly DateTime StartOfEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public enum Error
    {
        HTTPError = 0,
        NetworkError = 1,
        MaintenanceError = 2,
    }

    public TarvexBackend()
    {
        var settings = DeploymentSettings.Current;
        webServerUrlDevelopment = settings.Publisher.DevelopmentUrl;
        webServerUrlProduction = settings.Publisher.ProductionUrl;
        pingUrl = settings.Publisher.PingUrl;
        tarvexConfig = settings.Tarvex;
    }

    public string webServerUrlDevelopment { get; set; }

    public string webServerUrlProduction { get; set; }

    public string pingUrl { get; set; }

    public string getConfigVersionsEndpoint { get; set; } = "/api/project/{0}/versions${1}";

    public string getConfigEndpoint { get; set; } = "/api/project/{0}/config/{1}${2}";

    public string setConfigEndpoint { get; set; } = "/api/project/config/import/json";

    public string getTranslationVersionsEndpoint { get; set; } = "/api/project/{0}/versions";

    public string getTranslationEndpoint { get; set; } = "/api/project/all/{0}/{1}${2}";

    public TarvexConfig tarvexConfig { get; set; }

    /// <summary>Per-request timeout in seconds.</summary>
    public int timeOut { get; set; } = 20;

    public bool logSuccessfulRequestResults { get; set; }

    /// <summary>The clock of the hour stamp (UTC now).</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The zone a modification date without a zone designator is read in.</summary>
    public TimeZoneInfo TimeZone { get; set; } = TimeZoneInfo.Local;

    public string WebServerURL => webServerUrlProduction;

    public string BuildURL(string endpoint) => WebServerURL + endpoint;

    private string ApiKey => tarvexConfig.ApiKey;

    public void GetVersionInfoList(Action<string> result, Action<Error> error) =>
        Get(BuildURL(string.Format(CultureInfo.InvariantCulture, getConfigVersionsEndpoint, ApiKey, HourStamp(Clock.GetUtcNow().UtcDateTime))), result, error);

    /// <summary>Throws the parse error at once, sending nothing, when the entry's modification date cannot be read.</summary>
    public void GetConfig(TarvexVersionInfo version, Action<string> result, Action<Error> error)
    {
        ArgumentNullException.ThrowIfNull(version);
        var seconds = ModificationSeconds(version.LastModification?.Date, TimeZone);
        Get(BuildURL(string.Format(CultureInfo.InvariantCulture, getConfigEndpoint, ApiKey, version.Version, seconds)), result, error);
    }

    public void GetTranslationVersions(Action<string> result, Action<Error> error) =>
        Get(BuildURL(string.Format(CultureInfo.InvariantCulture, getTranslationVersionsEndpoint, ApiKey)), result, error);

    /// <summary>The seconds are printed in the device culture's default form, as the service expects.</summary>
    public void GetTranslation(string version, double lastModifiedSeconds, Action<string> result, Action<Error> error) =>
        Get(BuildURL(string.Format(getTranslationEndpoint, ApiKey, version, lastModifiedSeconds)), result, error);

    public void SetConfig(string version, string data, Action<string> result, Action<Error> error) =>
        Run(PostAsync(BuildURL(setConfigEndpoint), version, data, result, error));

    public void PingBackend(Action<bool> pingResult) => Run(HeadAsync(pingUrl, pingResult));

    /// <summary>Asks the platform to open the store page; the platform may refuse addresses that are not https.</summary>
    public void OpenMarket() => Platform.OpenUrl(tarvexConfig.MarketUrl);

    /// <summary>"{year}{month}{day}-{hour}" of a UTC time, no leading zeros: changes the address every hour.</summary>
    public static string HourStamp(DateTime utc) =>
        string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}-{3}", utc.Year, utc.Month, utc.Day, utc.Hour);

    /// <summary>Whole seconds since 1970 of a modification date; a date without zone designator counts as the given zone's time.</summary>
    public static int ModificationSeconds(string? date, TimeZoneInfo zone)
    {
        ArgumentNullException.ThrowIfNull(date);
        var parsed = DateTime.Parse(date, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
        var utc = parsed.Kind switch
        {
            DateTimeKind.Utc => parsed,
            DateTimeKind.Local => DateTimeOffset.Parse(date, CultureInfo.InvariantCulture).UtcDateTime,
            _ => new DateTime(parsed.Ticks - zone.GetUtcOffset(parsed).Ticks, DateTimeKind.Utc),
        };
        return checked((int)(utc - StartOfEpoch).TotalSeconds);
    }

    internal string MaskKey(string address)
    {
        var key = ApiKey;
        return string.IsNullOrEmpty(key) ? address : address.Replace(key, ApiKeyMask, StringComparison.Ordinal);
    }

    private void Get(string address, Action<string> result, Action<Error> error) => Run(GetAsync(address, result, error));

    private void Run(Task request) => request.Forget();

    private async Task GetAsync(string address, Action<string> result, Action<Error> error)
    {
        var sent = GameTime.UnscaledTime;
        var outcome = await SendAsync(HttpMethod.Get, address, null);
        if (outcome is null) return;
        Log.Info(string.Format("[{0} / {1}] => {2}", "GET", GameTime.UnscaledTime - sent, MaskKey(address)));
        Handle(outcome.Value, result, error);
    }

    private async Task PostAsync(string address, string version, string data, Action<string> result, Action<Error> error)
    {
        var form = new MultipartFormDataContent
        {
            { new StringContent("Config", Encoding.UTF8), "configName" },
            { new ByteArrayContent(Encoding.UTF8.GetBytes(data ?? string.Empty)), "data" },
            { new StringContent(version ?? string.Empty, Encoding.UTF8), "versionNumber" },
        };
        Log.Info("[POST] => " + MaskKey(address));
        var outcome = await SendAsync(HttpMethod.Post, address, form);
        if (outcome is null) return;
        Handle(outcome.Value, result, error);
    }

    private async Task HeadAsync(string address, Action<bool> pingResult)
    {
        Log.Info("[HEAD] => " + MaskKey(address));
        var outcome = await SendAsync(HttpMethod.Head, address, null);
        if (outcome is null) return;
        pingResult(outcome.Value.Failure is null);
    }

    private void Handle(Outcome outcome, Action<string> result, Action<Error> error)
    {
        if (outcome.Failure is { } kind)
        {
            Log.Error("request.isHttpError " + outcome.Text);
            error(kind);
            return;
        }
        if (logSuccessfulRequestResults) Log.Info("request.isDone " + outcome.Text);
        result(outcome.Text);
    }

    /// <summary>The reply, or nothing when the component went away while the request ran.</summary>
    private async Task<Outcome?> SendAsync(HttpMethod method, string address, HttpContent? content)
    {
        var owner = DestroyToken;
        Outcome outcome;
        using (var deadline = CancellationTokenSource.CreateLinkedTokenSource(owner))
        {
            try
            {
                using var request = new HttpRequestMessage(method, address);
                if (content is not null)
                {
                    request.Content = content;
                    request.Headers.TransferEncodingChunked = false;
                    request.Headers.ExpectContinue = false;
                    request.Headers.Add("apikey", ApiKey);
                }
                deadline.CancelAfter(TimeSpan.FromSeconds(timeOut));
                using var response = await Http.SendAsync(request, HttpCompletionOption.ResponseContentRead, deadline.Token);
                var status = (int)response.StatusCode;
                outcome = status >= 400
                    ? new Outcome(Error.HTTPError, $"HTTP/{response.Version.ToString(2)} {status} {response.ReasonPhrase}".TrimEnd())
                    : new Outcome(null, method == HttpMethod.Head ? string.Empty : await response.Content.ReadAsStringAsync(deadline.Token));
            }
            catch (OperationCanceledException) when (owner.IsCancellationRequested)
            {
                return null;
            }
            catch (OperationCanceledException) when (deadline.IsCancellationRequested)
            {
                outcome = new Outcome(Error.NetworkError, "Request timeout");
            }
            // Anything else that stops the request (an address the client cannot send to, a header it refuses)
            // must still end in the error callback, or the caller's task would never complete.
            catch (Exception e) when (e is not OperationCanceledException)
            {
                outcome = new Outcome(Error.NetworkError, e.InnerException is { } inner ? e.Message + " " + inner.Message : e.Message);
            }
        }
        return owner.IsCancellationRequested ? null : outcome;
    }

    private readonly record struct Outcome(Error? Failure, string Text);
}
