/*
 * Runs the publisher backend client against a local test server and checks what callers get back
 * and what reaches the log. The request tests build their own ServiceBed, start a call on
 * PublisherAsync and wait through bed.Await, whose Response splits into success flag, content and
 * error. Fields on bed.Publisher and faults on bed.Server have to be set before the call they
 * should affect. The log lines show which address was asked. The date, version and settings tests
 * near the end need no server and call the code directly.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tarvex.Backend;
using Zephrane.Backend;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Services;

public class TarvexBackendTests
{
    /// <summary>
    /// The list has to be fetched first, because its entry supplies both the version in the
    /// configuration address and the date behind that address's $ suffix.
    /// </summary>
    [Fact]
    public void VersionListAndConfigurationAreFetchedWithSuffixesAndAMaskedKey()
    {
        using var bed = new ServiceBed();
        var (listed, list, _) = bed.Await(bed.PublisherAsync.GetVersionInfoListAsync());
        Assert.True(listed);
        var versions = JsonConvert.DeserializeObject<List<TarvexVersionInfo>>(list)!;
        var entry = Assert.Single(versions);
        Assert.Equal("1.0.0", entry.Version);
        Assert.True(entry.IsActive);
        Assert.Equal((1, 0, 0), (entry.MajorVersion, entry.MinorVersion, entry.PatchVersion));
        Assert.Matches("^[0-9a-f]{64}$", entry.LastModHash);

        var (fetched, config, _) = bed.Await(bed.PublisherAsync.GetConfigAsync(entry));
        Assert.True(fetched);
        Assert.Equal("1.0.0", (string?)JObject.Parse(config)["configVersion"]);

        var publisher = bed.Server.PublisherAddress.ToString();
        // The list address ends in the current UTC hour, the configuration address in the entry's
        // modification date read in the machine's zone. So the first suffix changes with the clock
        // and the second with the data.
        var stamp = TarvexBackend.HourStamp(DateTime.UtcNow);
        var seconds = TarvexBackend.ModificationSeconds(entry.LastModification!.Date, TimeZoneInfo.Local);
        var lines = bed.Lines();
        // The text between the method and the closing bracket is left open, so the line is matched
        // by its two ends.
        Assert.Contains(lines, l => l.StartsWith("[GET / ", StringComparison.Ordinal)
            && l.EndsWith("] => " + publisher + "/api/project/" + TarvexBackend.ApiKeyMask + "/versions$" + stamp, StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith("] => " + publisher + "/api/project/" + TarvexBackend.ApiKeyMask + "/config/1.0.0$" + seconds, StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains(ServiceBed.ApiKey));
    }

    [Fact]
    public void TranslationsAreListedAndFetched()
    {
        using var bed = new ServiceBed();
        var (listed, list, _) = bed.Await(bed.PublisherAsync.GetTranslationVersionsAsync());
        Assert.True(listed);
        var version = (string?)JArray.Parse(list)[0]["version"];

        // The version comes from the list just read, while the seconds are passed in by the caller
        // and end up behind the $ in the address.
        var (fetched, content, _) = bed.Await(bed.PublisherAsync.GetTranslationAsync(version!, 1768230245.5));

        Assert.True(fetched);
        Assert.Equal("Hello", (string?)JObject.Parse(content)["content"]!["en"]!["hello"]);
        // The seconds keep the culture's own form (pinned to en-US here).
        Assert.Contains(bed.Lines(), l => l.EndsWith("/api/project/all/" + TarvexBackend.ApiKeyMask + "/" + version + "$1768230245.5", StringComparison.Ordinal));
    }

    /// <summary>
    /// Goes the whole way round: upload, find the new version in the list, fetch it by that entry.
    /// The non-ASCII letter in the note shows that the text encoding survives both directions.
    /// </summary>
    [Fact]
    public void AnUploadedConfigurationIsServedAfterwards()
    {
        using var bed = new ServiceBed();
        // This switch has to be on before the upload for the request.isDone line to be expected
        // below.
        bed.Publisher.logSuccessfulRequestResults = true;

        var (ok, reply, _) = bed.Await(bed.PublisherAsync.SetConfigAsync("1.0.1", "{\"gameVersion\":\"1.0.1\",\"note\":\"\u00e9\"}"));

        Assert.True(ok);
        Assert.Equal("1.0.1", (string?)JObject.Parse(reply)["version"]);
        Assert.Contains("[POST] => " + bed.Server.PublisherAddress + "/api/project/config/import/json", bed.Lines());
        Assert.Contains(bed.Lines(), l => l.StartsWith("request.isDone ", StringComparison.Ordinal));
        var (_, list, _) = bed.Await(bed.PublisherAsync.GetVersionInfoListAsync());
        // Single also fails on a duplicate, so the upload must add exactly one entry for 1.0.1.
        var entry = JsonConvert.DeserializeObject<List<TarvexVersionInfo>>(list)!.Single(v => v.Version == "1.0.1");
        var (_, config, _) = bed.Await(bed.PublisherAsync.GetConfigAsync(entry));
        // The uploaded JSON comes back nested under Config, not at the top level of the reply.
        Assert.Equal("\u00e9", (string?)JObject.Parse(config)["Config"]!["note"]);
    }

    [Fact]
    public void AWrongKeyIsAnHttpError()
    {
        using var bed = new ServiceBed();
        bed.Publisher.tarvexConfig = DeploymentSettingsFor("wrong-key");

        var (ok, content, error) = bed.Await(bed.PublisherAsync.SetConfigAsync("1.0.1", "{}"));

        Assert.False(ok);
        Assert.Null(content);
        Assert.Equal(TarvexBackend.Error.HTTPError, error);
        Assert.Contains("request.isHttpError HTTP/1.1 401 Unauthorized", bed.Lines(LogType.Error));
    }

    /// <summary>
    /// One bed passes through three states, so the order counts: the second fault replaces the
    /// first, and the faults are cleared before the address is changed, leaving the connection as
    /// the sole cause of the last failure.
    /// </summary>
    [Fact]
    public void FailuresAreClassifiedAndAnEmptySuccessIsASuccess()
    {
        using var bed = new ServiceBed();
        bed.Server.Faults.Set(BackendFaultMode.Http500, BackendServer.PublisherPath);
        Assert.Equal((false, TarvexBackend.Error.HTTPError), Kind(bed.Await(bed.PublisherAsync.GetTranslationVersionsAsync())));
        Assert.Contains("request.isHttpError HTTP/1.1 500 Internal Server Error", bed.Lines(LogType.Error));

        bed.Server.Faults.Set(BackendFaultMode.Empty200, BackendServer.PublisherPath);
        // The status decides success, not the body: an empty 200 gives an empty string, whereas a
        // failed request gives null content.
        var (ok, content, _) = bed.Await(bed.PublisherAsync.GetTranslationVersionsAsync());
        Assert.True(ok);
        Assert.Equal(string.Empty, content);

        bed.Server.Faults.Clear();
        // Nothing is expected to listen on this port, so no HTTP status ever arrives and the error
        // is NetworkError instead of HTTPError.
        bed.Publisher.webServerUrlProduction = "http://127.0.0.1:9/publisher";
        Assert.Equal((false, TarvexBackend.Error.NetworkError), Kind(bed.Await(bed.PublisherAsync.GetVersionInfoListAsync())));

        // Keeps the two fields under test, so that a response can be compared with a plain tuple.
        static (bool, TarvexBackend.Error) Kind(Response<string> r) => (r.Success, r.Error);
    }

    [Fact]
    public void ARequestPastTheTimeoutIsANetworkError()
    {
        using var bed = new ServiceBed();
        bed.Publisher.timeOut = 1;
        // A reply an hour late never wins against the timeout, however busy the machine.
        bed.Server.Faults.Set(BackendFaultMode.Delay, BackendServer.PublisherPath, TimeSpan.FromHours(1));

        var (ok, _, error) = bed.Await(bed.PublisherAsync.GetTranslationVersionsAsync());

        Assert.False(ok);
        Assert.Equal(TarvexBackend.Error.NetworkError, error);
        // A timeout is logged with the same request.isHttpError prefix as a bad status although
        // its error value is NetworkError, so code that must tell them apart has to use the error
        // value.
        Assert.Contains("request.isHttpError Request timeout", bed.Lines(LogType.Error));
    }

    [Fact]
    public void CancellingCompletesAsCancelledAtOnceAndDropsTheLateReply()
    {
        using var bed = new ServiceBed();
        bed.Server.Faults.Set(BackendFaultMode.Delay, BackendServer.PublisherPath, TimeSpan.FromMilliseconds(500));
        using var cancel = new CancellationTokenSource();

        // Both calls are left without Await, so they are still pending when the token is
        // cancelled.
        var list = bed.PublisherAsync.GetVersionInfoListAsync(cancel.Token);
        var ping = bed.PublisherAsync.CanReachBackend(cancel.Token);
        cancel.Cancel();

        // No frame runs between Cancel and these checks, so the tasks must complete inside the
        // Cancel call itself.
        Assert.True(list.IsCanceled);
        Assert.True(ping.IsCanceled);
        // Waits 1000 ms, past the 500 ms delay of the reply, so that the late answer falls due
        // while the bed is still alive.
        bed.Await(Task.Delay(1000));
        Assert.True(list.IsCanceled);
    }

    [Fact]
    public void ThePingIsTrueOnlyForASuccessStatus()
    {
        using var bed = new ServiceBed();
        Assert.True(bed.Await(bed.PublisherAsync.CanReachBackend()));
        Assert.Contains("[HEAD] => " + bed.Server.PingAddress, bed.Lines());

        // The server answers here, but without a success status, which must count as unreachable.
        bed.Publisher.pingUrl = bed.Server.PublisherAddress + "/webservice/missing";
        Assert.False(bed.Await(bed.PublisherAsync.CanReachBackend()));

        // Here no answer comes at all; the ping has to report false and not throw.
        bed.Publisher.pingUrl = "http://127.0.0.1:9/webservice/time";
        Assert.False(bed.Await(bed.PublisherAsync.CanReachBackend()));
    }

    /// <summary>
    /// The ftp scheme makes sending itself fail, before any connection exists. The short limit of 5
    /// turns a task that never completes into a quick test failure.
    /// </summary>
    [Fact]
    public void ARequestThatCannotBeSentStillCompletesAsANetworkError()
    {
        using var bed = new ServiceBed();
        bed.Publisher.webServerUrlProduction = "ftp://127.0.0.1/publisher";
        bed.Publisher.pingUrl = "ftp://127.0.0.1/webservice/time";

        var (ok, content, error) = bed.Await(bed.PublisherAsync.GetTranslationVersionsAsync(), seconds: 5);
        Assert.False(bed.Await(bed.PublisherAsync.CanReachBackend(), seconds: 5));

        Assert.False(ok);
        Assert.Null(content);
        Assert.Equal(TarvexBackend.Error.NetworkError, error);
        // The failure is handed to the caller as a result, so it must not be logged as an
        // exception as well.
        Assert.DoesNotContain(bed.Host.LogEntries, e => e.Type == LogType.Exception);
    }

    /// <summary>
    /// The date is needed to build the address, so it is parsed before anything is sent. Unlike a
    /// failed request, this faults the task with a FormatException and returns no Response, and the
    /// task is already faulted when the call returns.
    /// </summary>
    [Fact]
    public void AnUnreadableModificationDateFailsAtOnceWithoutARequest()
    {
        using var bed = new ServiceBed();
        var entry = new TarvexVersionInfo("1.0.0", "1.0.0", true, new LastModification("not a date"), null, 1, 0, 0);

        var task = bed.PublisherAsync.GetConfigAsync(entry);

        Assert.True(task.IsFaulted);
        Assert.IsType<FormatException>(task.Exception!.InnerException);
        Assert.DoesNotContain(bed.Lines(), l => l.StartsWith("[GET", StringComparison.Ordinal));
    }

    /// <summary>
    /// Year, month, day and hour are joined without padding and the minute is dropped: 4 March
    /// 2026, 05:10 gives 2026, 3, 4, a hyphen and 5, so 202634-5.
    /// </summary>
    [Theory]
    [InlineData(2026, 3, 4, 5, 10, "202634-5")]
    [InlineData(2026, 12, 31, 23, 59, "20261231-23")]
    [InlineData(2027, 1, 1, 0, 0, "202711-0")]
    public void TheHourStampHasNoLeadingZeros(int year, int month, int day, int hour, int minute, string stamp)
    {
        Assert.Equal(stamp, TarvexBackend.HourStamp(new DateTime(year, month, day, hour, minute, 0, DateTimeKind.Utc)));
    }

    /// <summary>
    /// A zone written in the text wins over the local one: 03:00+01:00 is 02:00 UTC, so 7200 even
    /// with a local zone of +5. Without one, midnight at +2 is 22:00 UTC the day before, so -7200.
    /// Fractions are cut off, not rounded: 05.9 seconds counts as 05.
    /// </summary>
    [Theory]
    [InlineData("1970-01-01 00:00:00", 0, 0)]
    [InlineData("1970-01-01 00:00:00.000000", 2, -7200)]
    [InlineData("1970-01-01T00:00:00Z", 2, 0)]
    [InlineData("1970-01-01T03:00:00+01:00", 5, 7200)]
    [InlineData("2026-01-12 15:04:05.900000", 0, 1768230245)]
    public void ModificationSecondsReadADateWithoutZoneInTheLocalZone(string date, int zoneHours, int seconds)
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone("bed", TimeSpan.FromHours(zoneHours), "bed", "bed");
        Assert.Equal(seconds, TarvexBackend.ModificationSeconds(date, zone));
    }

    /// <summary>
    /// The first differing number decides, so 2.0.0 beats 1.9.9. The version strings x and y differ
    /// even in the row expecting 0, which shows that they play no part.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3, 1, 2, 3, 0)]
    [InlineData(2, 0, 0, 1, 9, 9, 1)]
    [InlineData(1, 2, 3, 1, 3, 0, -1)]
    [InlineData(1, 2, 4, 1, 2, 3, 1)]
    public void VersionsCompareByMajorMinorPatch(int a1, int a2, int a3, int b1, int b2, int b3, int expected)
    {
        var x = new TarvexVersionInfo("x", "x", true, null, null, a1, a2, a3);
        var y = new TarvexVersionInfo("y", "y", true, null, null, b1, b2, b3);
        Assert.Equal(expected, TarvexVersionInfoComparer.Default.Compare(x, y));
    }

    [Fact]
    public void ConfigDerivedValues()
    {
        var settings = Drom.Services.DeploymentSettings.Parse("""
            {"tarvex":{"packageAndroid":"com.example.game","gameId":42,"ratingUrl":"https://rate.example/{0}/{1}"}}
            """);
        var config = settings.Tarvex;
        Assert.Equal("market://details?id=com.example.game", config.MarketUrl);
        var culture = System.Globalization.CultureInfo.CurrentUICulture;
        try
        {
            // The settings are parsed before the culture changes, yet the address uses de: {0}
            // takes the two-letter language when the property is read and {1} takes the game id.
            System.Globalization.CultureInfo.CurrentUICulture = System.Globalization.CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("https://rate.example/de/42", config.FeedBackUrl);
        }
        finally
        {
            // The culture outlives the test on this thread, so it is put back even when the
            // assertion fails.
            System.Globalization.CultureInfo.CurrentUICulture = culture;
        }
        using var host = new HeadlessHost();
        Assert.Equal(0, config.UserID);
    }

    /// <summary>
    /// Builds settings that hold nothing but the key and returns their tarvex part. The key is
    /// pasted into the JSON unescaped, so it must not contain quotes or backslashes.
    /// </summary>
    private static TarvexConfig DeploymentSettingsFor(string apiKey) =>
        Drom.Services.DeploymentSettings.Parse("{\"tarvex\":{\"apiKey\":\"" + apiKey + "\"}}").Tarvex;
}
