using System.Diagnostics;
using System.Globalization;

namespace Zephrane.Engine.Tests.PlatformTests;

public sealed class AppPathsTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly EnvironmentScope _env = new();

    public void Dispose()
    {
        _env.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void Override_variables_win_and_folders_are_created()
    {
        var data = Path.Combine(_folder.Path, "data", "deep");
        var config = Path.Combine(_folder.Path, "cfg");
        _env.Set(AppPaths.DataFolderVariable, data).Set(AppPaths.ConfigFolderVariable, config).Set("XDG_DATA_HOME", "/elsewhere");

        Assert.Equal(data, AppPaths.DataFolder);
        Assert.Equal(config, AppPaths.ConfigFolder);
        Assert.True(Directory.Exists(data));
        Assert.True(Directory.Exists(config));
    }

    [Fact]
    public void Xdg_folders_are_used_when_absolute_and_ignored_when_relative()
    {
        var home = Path.Combine(_folder.Path, "home");
        _env.Set(AppPaths.DataFolderVariable, null).Set(AppPaths.ConfigFolderVariable, null).Set("HOME", home)
            .Set("XDG_DATA_HOME", _folder.Path).Set("XDG_CONFIG_HOME", "relative/config");

        Assert.Equal(Path.Combine(_folder.Path, "zephrane"), AppPaths.DataFolder);
        Assert.Equal(Path.Combine(home, ".config", "zephrane"), AppPaths.ConfigFolder);
    }

    [Fact]
    public void Writability_probe_creates_a_missing_folder_leaves_nothing_behind_and_names_the_failure()
    {
        var missing = Path.Combine(_folder.Path, "new", "data");
        Assert.True(AppPaths.TryMakeWritable(missing, out var none));
        Assert.Null(none);
        Assert.Empty(Directory.EnumerateFileSystemEntries(missing));

        var blocker = _folder.File("a-file");
        File.WriteAllText(blocker, "");
        Assert.False(AppPaths.TryMakeWritable(Path.Combine(blocker, "data"), out var problem));
        Assert.False(string.IsNullOrEmpty(problem));

        _env.Set(AppPaths.DataFolderVariable, Path.Combine(blocker, "data"));
        Assert.Equal(Path.Combine(blocker, "data"), AppPaths.DataFolderPath);
        Assert.False(File.Exists(blocker) && Directory.Exists(Path.Combine(blocker, "data")));
    }
}

public class UrlOpenerTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("http://example.com/")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("example.com")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("market://details?id=1")]
    [InlineData("--help")]
    [InlineData("https://")]
    public void Anything_but_absolute_https_is_refused_without_starting_a_process(string? url)
    {
        var started = new List<ProcessStartInfo>();
        var opener = new XdgUrlOpener(info => { started.Add(info); return true; });
        var recording = new RecordingUrlOpener();

        Assert.False(opener.Open(url!));
        Assert.False(recording.Open(url!));
        Assert.Empty(started);
        Assert.Empty(recording.Opened);
    }

    [Fact]
    public void An_https_address_goes_to_xdg_open_as_one_argument_without_a_shell()
    {
        ProcessStartInfo? started = null;
        var opener = new XdgUrlOpener(info => { started = info; return false; });

        var result = opener.Open("https://example.com/rate?lang=en&x=a b;rm -rf ~");

        Assert.False(result); // the launcher's failure is passed on
        Assert.NotNull(started);
        Assert.Equal("xdg-open", started.FileName);
        Assert.False(started.UseShellExecute);
        Assert.Equal(string.Empty, started.Arguments);
        Assert.Equal(["https://example.com/rate?lang=en&x=a%20b;rm%20-rf%20~"], started.ArgumentList);
    }

    [Fact]
    public void Platform_services_can_be_swapped_and_reset()
    {
        try
        {
            var recording = new RecordingUrlOpener();
            Platform.UrlOpener = recording;
            Platform.Clipboard = new InMemoryClipboard();

            Assert.True(Platform.OpenUrl("https://example.com/"));
            Platform.CopyToClipboard("user\ntrace");

            Assert.Equal(["https://example.com/"], recording.Opened);
            Assert.Equal("user\ntrace", Platform.Clipboard.GetText());
        }
        finally
        {
            Platform.Reset();
        }

        Assert.IsType<XdgUrlOpener>(Platform.UrlOpener);
        Assert.Equal(string.Empty, Platform.Clipboard.GetText());
    }
}

public sealed class DeviceAndAppInfoTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly EnvironmentScope _env = new();
    private readonly CultureInfo _culture = CultureInfo.CurrentUICulture;

    public DeviceAndAppInfoTests()
    {
        _env.Set(AppPaths.DataFolderVariable, _folder.Path);
        DeviceInfo.Reset();
        AppInfo.Reset();
    }

    public void Dispose()
    {
        CultureInfo.CurrentUICulture = _culture;
        DeviceInfo.Reset();
        AppInfo.Reset();
        _env.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void Unique_identifier_is_stored_per_install_and_replaced_when_unreadable()
    {
        var id = DeviceInfo.UniqueIdentifier;
        DeviceInfo.Reset();

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, DeviceInfo.UniqueIdentifier);
        var file = Path.Combine(_folder.Path, DeviceInfo.IdentifierFileName);
        Assert.Equal(id, File.ReadAllText(file));

        File.WriteAllText(file, "garbage");
        DeviceInfo.Reset();
        var replaced = DeviceInfo.UniqueIdentifier;
        Assert.NotEqual(id, replaced);
        Assert.Equal(replaced, File.ReadAllText(file));
    }

    [Fact]
    public void Host_facts_default_to_a_headless_window_and_follow_the_host()
    {
        Assert.Equal(new ScreenResolution(540, 960), DeviceInfo.ScreenResolution);
        Assert.Equal(new ScreenRect(0, 0, 540, 960), DeviceInfo.SafeArea);
        Assert.Equal("Software", DeviceInfo.GraphicsDeviceName);

        DeviceInfo.SetScreenSize(1080, 1920);
        Assert.Equal(new ScreenRect(0, 0, 1080, 1920), DeviceInfo.SafeArea);
        DeviceInfo.SafeArea = new ScreenRect(0, 80, 1080, 1760);
        Assert.Equal(new ScreenRect(0, 80, 1080, 1760), DeviceInfo.SafeArea);

        Assert.False(string.IsNullOrWhiteSpace(DeviceInfo.OperatingSystem));
        Assert.False(string.IsNullOrWhiteSpace(DeviceInfo.ProcessorType));
        Assert.False(string.IsNullOrWhiteSpace(DeviceInfo.Model));
        Assert.True(DeviceInfo.SystemMemorySize > 0);
    }

    [Theory]
    [InlineData("pt-BR", "pt", "Portuguese")]
    [InlineData("he-IL", "he", "Hebrew")]
    [InlineData("zh-Hant-TW", "zh", "Chinese (Traditional)")]
    [InlineData("de", "de", "German")]
    [InlineData("", "", "Unknown")]
    public void System_language_comes_from_the_ui_culture(string culture, string code, string name)
    {
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);

        Assert.Equal(code, AppInfo.SystemLanguageCode);
        Assert.Equal(name, AppInfo.SystemLanguageName);
    }

    [Fact]
    public void Quit_is_requested_once_and_version_can_be_set()
    {
        var raised = 0;
        AppInfo.QuitRequested += () => raised++;

        AppInfo.Quit();
        AppInfo.Quit();
        AppInfo.Version = "2.3.4";

        Assert.True(AppInfo.IsQuitRequested);
        Assert.Equal(1, raised);
        Assert.Equal("2.3.4", AppInfo.Version);
        AppInfo.Reset();
        Assert.False(AppInfo.IsQuitRequested);
        Assert.DoesNotContain('+', AppInfo.Version);
        Assert.NotEmpty(AppInfo.Version);
    }
}

public class EngineRandomTests
{
    [Fact]
    public void Seeded_sequences_repeat()
    {
        static List<float> Draw()
        {
            EngineRandom.InitState(42);
            return [EngineRandom.Value, EngineRandom.Range(-3f, 3f), EngineRandom.Range(0, 100), EngineRandom.InsideUnitCircle.X];
        }

        Assert.Equal(Draw(), Draw());
    }

    [Fact]
    public void Results_stay_within_their_ranges()
    {
        EngineRandom.InitState(7);
        var ints = new HashSet<int>();
        var reversed = new HashSet<int>();
        for (var i = 0; i < 5000; i++)
        {
            ints.Add(EngineRandom.Range(2, 5));
            reversed.Add(EngineRandom.Range(5, 2));
            var f = EngineRandom.Range(1.5f, -1.5f);
            Assert.InRange(f, -1.5f, 1.5f);
            Assert.InRange(EngineRandom.Value, 0f, 1f);
            Assert.True(EngineRandom.InsideUnitCircle.Length() <= 1f);
        }

        Assert.Equal([2, 3, 4], ints.Order());
        Assert.Equal([3, 4, 5], reversed.Order());
        Assert.Equal(9, EngineRandom.Range(9, 9));
        Assert.Equal(2.5f, EngineRandom.Range(2.5f, 2.5f));
        Assert.Equal(int.MaxValue - 1, EngineRandom.Range(int.MaxValue - 1, int.MaxValue));
    }
}
