using Drom.Localization;
using Drom.Settings;
using Zephrane.Engine;
using Zephrane.Engine.UI;
using Zephrane.Game.Tests.Services;

namespace Zephrane.Game.Tests.UI;

/// <summary>The web link's address comes from the downloaded translations, so only https addresses leave the app.</summary>
public class OpenBrowserButtonTests
{
    [Theory]
    [InlineData("https://zephrane.invalid/privacy", "https://zephrane.invalid/privacy")]
    [InlineData("http://zephrane.invalid/privacy", null)]
    [InlineData("file:///home/player/.ssh/id_rsa", null)]
    [InlineData("market://details?id=x", null)]
    public void The_translated_address_wins_over_the_set_one_and_must_be_https(string translated, string? opened)
    {
        using var bed = new ServiceBed();
        bed.WriteContent("translations/en.json", "{\"web_url\":\"" + translated + "\"}");
        var localizer = bed.PublisherAsync.Owner.Add<Localizer>(l => l.fallbackLanguage = "en");
        bed.Await(localizer.InitializeAsync());
        var opener = new RecordingUrlOpener();
        Platform.UrlOpener = opener;
        try
        {
            OpenBrowserButton button = null!;
            bed.Host.LoadScene("Screen", s => button = UiNode.ScreenCanvas(s, "Canvas").Button("Web", "Web").Object
                .Add<OpenBrowserButton>(b => { b.LocaKey = "web_url"; b.Url = "https://fallback.invalid/"; }));
            bed.Host.RunFrame();
            button.Button!.OnClick.Invoke();
            Assert.Equal(opened is null ? Array.Empty<string>() : new[] { opened }, opener.Opened);
        }
        finally
        {
            Platform.Reset();
        }
    }

    private sealed class NoBrowser : IUrlOpener
    {
        public bool Open(string url) => false;
    }

    [Fact]
    public void A_link_no_program_can_open_is_reported_not_dropped()
    {
        using var host = new HeadlessHost();
        Platform.UrlOpener = new NoBrowser();
        try
        {
            OpenBrowserButton button = null!;
            host.LoadScene("Screen", s => button = UiNode.ScreenCanvas(s, "Canvas").Button("Web", "Web").Object
                .Add<OpenBrowserButton>(b => b.Url = "https://zephrane.invalid/help"));
            host.RunFrame();
            button.Button!.OnClick.Invoke();
            Assert.Contains(host.LogMessages(LogType.Warning), m => m.StartsWith("Could not open the web page https://zephrane.invalid/help", StringComparison.Ordinal));
        }
        finally
        {
            Platform.Reset();
        }
    }
}
