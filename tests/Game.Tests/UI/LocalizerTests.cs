/*
 * Checks how the localizer picks a version, downloads its translations, chooses a language and
 * answers lookups, and how labels follow it. Tests of the download path use a service bed with a
 * local backend whose content and faults they set; lookup and label tests hand translation data
 * straight to a localizer on a bare headless host. Start-up fetches the version list first and the
 * translation data second, and failures at either step surface as recoverable or critical load
 * exceptions.
 */
using System.Globalization;
using Drom.Localization;
using Drom.Main;
using Tarvex.Backend;
using Zephrane.Backend;
using Zephrane.Engine;
using Zephrane.Engine.UI;
using Zephrane.Game.Tests.Services;

namespace Zephrane.Game.Tests.UI;

public class LocalizerTests
{
    /// <summary>
    /// The fallback language is set as the component is added, before any test starts
    /// initialization; the fallback test relies on it being "en".
    /// </summary>
    private static Localizer AddLocalizer(ServiceBed bed) =>
        bed.PublisherAsync.Owner.Add<Localizer>(l => l.fallbackLanguage = "en");

    /// <summary>
    /// The version text fills the first two arguments, so rows with equal versions differ only as
    /// object references.
    /// </summary>
    private static TranslationVersion Entry(string version, bool active = true, string date = "2026-01-12 15:04:05.000000") =>
        new(version, version, active, new TimeStamp(date, "UTC", "3"));

    [Fact]
    public void Start_up_downloads_the_set_and_picks_the_system_language()
    {
        using var bed = new ServiceBed();
        // Only German is written here, and it must be in place before initialization. The English
        // text expected below comes with the bed.
        bed.WriteContent("translations/de.json", """{"hello":"Hallo","bye":"Tschüss"}""");
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("de-DE");
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        var localizer = AddLocalizer(bed);
        var loaded = new List<string>();
        localizer.LanguageLoaded += loaded.Add;
        // Before any data is loaded a lookup returns the trimmed key itself, not an error marker.
        Assert.Equal("hello", localizer.Translate(" hello "));

        var task = localizer.InitializeAsync();
        // Read before the task is awaited, so the message is set in the synchronous part of the
        // call.
        Assert.Equal("Fetch current translation version", localizer.Message);
        bed.Await(task);

        Assert.True(localizer.IsFinished);
        // Progress still reads 0 after success; completion shows only in IsFinished.
        Assert.Equal(0f, localizer.Progress);
        Assert.Empty(localizer.Dependencies);
        Assert.Equal("Load current translation", localizer.Message);
        Assert.Equal(new[] { "de" }, loaded);
        Assert.Equal("Hallo", localizer.Translate("hello"));
        // Naming a language reads that language's entry without switching the current one, which
        // stays German.
        Assert.Equal("Bye", localizer.Translate("en", "bye"));
        // The logged request path must carry the mask in the position of the API key.
        Assert.Contains(bed.Lines(), l => l.Contains("/api/project/all/" + TarvexBackend.ApiKeyMask + "/1.0.0$", StringComparison.Ordinal));
        Assert.DoesNotContain(bed.Host.LogEntries, e => e.Type is LogType.Error or LogType.Exception);
        // Once loaded, a retry hands back the shared completed task and starts no new work.
        Assert.Same(Task.CompletedTask, localizer.RetryInitializeAsync());
    }

    [Fact]
    public void A_language_the_set_lacks_falls_back()
    {
        using var bed = new ServiceBed();
        // The set has no Portuguese, so the localizer ends on the fallback given in AddLocalizer.
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("pt-BR");
        var localizer = AddLocalizer(bed);

        bed.Await(localizer.InitializeAsync());

        Assert.Equal("en", localizer.CurrentLanguageCode);
        Assert.Equal("Hello", localizer.Translate("hello"));
    }

    [Fact]
    public void Lookups_trim_the_key_and_answer_missing_entries_with_markers()
    {
        using var host = new HeadlessHost();
        var localizer = host.LoadScene("S", _ => { }).CreateObject("L").AddComponent<Localizer>();
        var data = new TranslationData(new() { ["pt"] = new() { ["load_config_name"] = "Verificando..." } });
        localizer.UseTranslationData(data, "pt");
        // Clearing here leaves only what the lookups below log.
        host.ClearLog();

        Assert.Equal("pt", localizer.CurrentLanguageCode);
        Assert.Equal("Verificando...", localizer.Translate("  load_config_name\t"));
        // An empty or null key gets its own marker and logs nothing, unlike a missing key or
        // language, which logs one error each.
        Assert.Equal("KEY_NULL_OR_EMPTY", localizer.Translate(""));
        Assert.Equal("KEY_NULL_OR_EMPTY", localizer.Translate(null!));
        Assert.Empty(host.LogEntries);

        Assert.Equal("key_not_found", localizer.Translate(" nope "));
        Assert.Equal("language_not_found", localizer.Translate("xx", "load_config_name"));
        // The logged key is the trimmed one: " nope " is reported as "nope".
        Assert.Equal(new[] { "Key Not Found: nope", "Language Not Found: xx" }, host.LogMessages(LogType.Error));

        // The current language is now "en", but the new set is empty, so the language is reported
        // missing before the key matters.
        localizer.UseTranslationData(new TranslationData(), "en");
        Assert.Equal("language_not_found", localizer.Translate("load_config_name"));
    }

    [Fact]
    public void A_shop_name_key_the_set_lacks_reads_key_not_found_with_one_error_line()
    {
        using var host = new HeadlessHost();
        var localizer = host.LoadScene("S", _ => { }).CreateObject("L").AddComponent<Localizer>();
        localizer.UseTranslationData(new TranslationData(new() { ["en"] = new() { ["ship_default_name"] = "Sparrow" } }), "en");
        host.ClearLog();
        // The shop environment is given no localizer, yet it answers from the one set up above,
        // markers and error line included.
        var shop = new Drom.Shop.LoadedShopEnvironment();

        Assert.Equal("Sparrow", shop.Translate("ship_default_name"));
        Assert.Equal("key_not_found", shop.Translate("ship_nope_name"));
        Assert.Equal(["Key Not Found: ship_nope_name"], host.LogMessages(LogType.Error));
    }

    /// <summary>
    /// Each row holds the versions, their active flags and the index expected to win. Parts compare
    /// as numbers, so 1.10.0 beats 1.9.3, which a text comparison would reverse, and 1.02.3 counts
    /// as 1.2.3 and beats 1.2.2. Of two equal 2.0.0 entries the first wins, and an inactive 1.0.1
    /// still beats an active 1.0.0.
    /// </summary>
    public static TheoryData<string[], bool[], int> Versions => new()
    {
        { new[] { "1.9.3", "1.10.0" }, new[] { true, true }, 1 },
        { new[] { "2.0.0", "1.0.0", "2.0.0" }, new[] { true, true, true }, 0 },
        { new[] { "1.0.0", "1.0.1" }, new[] { true, false }, 1 },
        { new[] { "1.02.3", "1.2.2" }, new[] { true, true }, 0 },
    };

    [Theory]
    [MemberData(nameof(Versions))]
    public void The_highest_version_wins_first_in_list_order(string[] versions, bool[] active, int expected)
    {
        var entries = versions.Select((v, i) => Entry(v, active[i])).ToList();
        // Compares references, so picking the later of two equal versions would fail.
        Assert.Same(entries[expected], Localizer.ChooseHighestVersion(entries));
    }

    /// <summary>
    /// The empty string becomes an empty list. One two-part version spoils a list that also holds a
    /// valid entry, and the last row exceeds the range of a 32-bit integer.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1.0.0|1.2")]
    [InlineData("one.0.0")]
    [InlineData("99999999999.0.0")]
    public void An_unusable_version_list_is_recoverable(string versions)
    {
        var entries = versions.Split('|', StringSplitOptions.RemoveEmptyEntries).Select(v => Entry(v)).ToList();
        Assert.Throws<RecoverableGameLoadException>(() => Localizer.ChooseHighestVersion(entries));
    }

    [Fact]
    public void Service_failures_are_classified()
    {
        using var bed = new ServiceBed();
        var localizer = AddLocalizer(bed);

        // The broad path already hits the first request, for the version list. An HTTP error is
        // recoverable, while an answer that arrives but cannot be read as JSON is critical.
        bed.Server.Faults.Set(BackendFaultMode.Http500, BackendServer.PublisherPath);
        var recoverable = Assert.Throws<RecoverableGameLoadException>(() => bed.Await(localizer.InitializeAsync()));
        Assert.Equal("Could not load translation version list. Error: HTTPError", recoverable.Message);
        Assert.False(localizer.IsFinished);

        bed.Server.Faults.Set(BackendFaultMode.NonJson200, BackendServer.PublisherPath);
        var critical = Assert.Throws<CriticalGameLoadException>(() => bed.Await(localizer.InitializeAsync()));
        Assert.Equal("Could not process translation version list.", critical.Message);
        Assert.NotNull(critical.InnerException);

        // The narrower path lets the version list through, so the second request, for the
        // translation data, is the one that fails.
        bed.Server.Faults.Set(BackendFaultMode.NonJson200, BackendServer.PublisherPath + "/api/project/all");
        critical = Assert.Throws<CriticalGameLoadException>(() => bed.Await(localizer.InitializeAsync()));
        Assert.Equal("Could not process translation data.", critical.Message);

        bed.Server.Faults.Set(BackendFaultMode.Http500, BackendServer.PublisherPath + "/api/project/all");
        recoverable = Assert.Throws<RecoverableGameLoadException>(() => bed.Await(localizer.RetryInitializeAsync()));
        Assert.Equal("Could not load translation data. Error: HTTPError", recoverable.Message);

        // A retry starts again from the list.
        bed.Server.Faults.Clear();
        bed.Await(localizer.RetryInitializeAsync());
        Assert.True(localizer.IsFinished);
        Assert.Equal("Hello", localizer.Translate("hello"));
    }

    [Fact]
    public void The_time_stamp_is_read_whatever_the_device_culture()
    {
        using var bed = new ServiceBed();
        var localizer = AddLocalizer(bed);
        // The default calendar of this culture is not Gregorian, so parsing the date by the
        // current culture would misread or reject the year 2026.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("ar-SA");

        var data = bed.Await(localizer.GetTranslationDataAsync(Entry("1.00.0", date: "2026-01-12 15:04:05.000000")));
        Assert.Equal("Hello", data["en", "hello"]);

        // An unreadable date and, below, a missing time stamp both end in a critical exception.
        var error = Assert.Throws<CriticalGameLoadException>(() => bed.Await(localizer.GetTranslationDataAsync(Entry("1.0.0", date: "yesterday"))));
        Assert.Equal("Could not parse translation version time stamp.", error.Message);
        Assert.Throws<CriticalGameLoadException>(() => bed.Await(localizer.GetTranslationDataAsync(new TranslationVersion("1", "1.0.0", true, null))));
    }

    [Fact]
    public void Dates_count_as_local_time_of_the_zone()
    {
        var date = new DateTime(2026, 1, 12, 15, 4, 5, 500);
        // 15:04:05.5 on this day in UTC is 1768230245.5 seconds after the Unix epoch. A zone one
        // hour ahead shows the same clock time 3600 seconds earlier, hence the subtraction below.
        Assert.Equal(1768230245.5, Localizer.LocalToUnixSeconds(date, TimeZoneInfo.Utc), 3);
        var plusOne = TimeZoneInfo.CreateCustomTimeZone("plus-one", TimeSpan.FromHours(1), "plus-one", "plus-one");
        Assert.Equal(1768230245.5 - 3600, Localizer.LocalToUnixSeconds(date, plusOne), 3);
    }

    [Fact]
    public void Labels_follow_the_language_until_set_by_hand()
    {
        using var host = new HeadlessHost();
        var scene = host.LoadScene("S", _ => { });
        var localizer = scene.CreateObject("L").AddComponent<Localizer>();
        // "broken" ends in an unmatched brace and asks for a second argument, so formatting it
        // fails; the label must then show the raw text.
        localizer.UseTranslationData(new TranslationData(new()
        {
            ["en"] = new() { ["level"] = "Level {0}", ["broken"] = "Level {1} {", ["plain"] = "Plain" },
            ["de"] = new() { ["level"] = "Stufe {0}", ["broken"] = "Stufe {1} {", ["plain"] = "Schlicht" },
        }), "en");

        // The object stays inactive until key and placeholder are set, so the label finds both
        // when it becomes active.
        LocalizedText Make(string key, string placeholder = "")
        {
            var obj = scene.CreateObject(key);
            obj.SetActive(false);
            obj.AddComponent<Label>();
            obj.Add<LocalizedText>(t => { t.LocalizationKey = key; t.Placeholder = placeholder; });
            obj.SetActive(true);
            return obj.GetComponent<LocalizedText>()!;
        }

        var level = Make("level", "5");
        // Without a placeholder the text is not formatted and {0} stays visible.
        var literal = Make("level");
        var broken = Make("broken", "5");
        var manual = Make("plain");
        Assert.Equal(("Level 5", "Level {0}", "Level {1} {", "Plain"), (level.GetText(), literal.GetText(), broken.GetText(), manual.GetText()));

        // Text set by hand detaches the label from its key, so the switch to German leaves it
        // alone. SetLocalizedText ties it to a key again and shows the current language at once.
        manual.SetText("12.450");
        localizer.ChangeLanguage("de");
        Assert.Equal(("Stufe 5", "Stufe {0}", "12.450"), (level.GetText(), literal.GetText(), manual.GetText()));

        manual.SetLocalizedText("plain");
        Assert.Equal("Schlicht", manual.GetText());
        // Destroying a label before the next switch checks that the change still reaches the
        // remaining ones.
        manual.Owner.DestroyImmediate();
        localizer.ChangeLanguage("en");
        Assert.Equal("Level 5", level.GetText());
    }
}
