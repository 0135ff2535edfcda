using System.Text.RegularExpressions;
using Newtonsoft.Json;

namespace Zephrane.Game.Tests.Content;

/// <summary>The shipped translation sets, as the publisher stand-in serves them.</summary>
public class TranslationsTests
{
    private static readonly Regex Placeholder = new(@"\{(\d+)\}", RegexOptions.Compiled);

    private static Dictionary<string, string> Load(string language) =>
        JsonConvert.DeserializeObject<Dictionary<string, string>>(
            File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "translations", language + ".json")))!;

    [Fact]
    public void German_has_every_English_key_with_the_same_placeholders()
    {
        var en = Load("en");
        var de = Load("de");

        Assert.Equal(en.Keys.Order(StringComparer.Ordinal), de.Keys.Order(StringComparer.Ordinal));
        foreach (var (key, english) in en)
        {
            var german = de[key];
            Assert.False(string.IsNullOrWhiteSpace(english), key);
            Assert.False(string.IsNullOrWhiteSpace(german), key);
            Assert.True(Indexes(english).SetEquals(Indexes(german)), key + ": " + english + " / " + german);
            // Callers format with as many arguments as the text names; a stray brace would throw there.
            var args = Enumerable.Range(0, Indexes(english).DefaultIfEmpty(-1).Max() + 1).Select(i => (object)i).ToArray();
            _ = string.Format(english, args);
            _ = string.Format(german, args);
        }
    }

    [Theory]
    [InlineData("game_needs_update")]
    [InlineData("load_config_name")]
    [InlineData("popup_closegame_title")]
    [InlineData("ui_ok_name")]
    [InlineData("shop_free_collect")]
    [InlineData("popup_planetreward_description")]
    [InlineData("mainmenu_mission_type_hunt_name")]
    [InlineData("tutorial_mission1stage1_1")]
    public void Keys_the_screens_show_are_translated(string key)
    {
        Assert.Contains(key, Load("en").Keys);
        Assert.Contains(key, Load("de").Keys);
    }

    private static HashSet<int> Indexes(string text) =>
        Placeholder.Matches(text).Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).ToHashSet();
}
