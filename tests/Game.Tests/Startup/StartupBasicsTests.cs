using System.Globalization;
using Drom.Main;
using Tarvex.Languages;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Startup;

public class StartupBasicsTests
{
    private sealed class Step(string name)
    {
        public string Name { get; } = name;
        public List<Step?>? Deps { get; set; }
        public override string ToString() => Name;
    }

    [Theory]
    [InlineData("", "A,B,C")]
    [InlineData("C>A", "A,B,C")]
    [InlineData("A>C", "B,C,A")]
    [InlineData("A>B,A>C", "B,C,A")]
    [InlineData("B>C,A>B", "C,B,A")]
    public void Sorter_puts_dependencies_first_and_keeps_collection_order_for_ties(string edges, string expected)
    {
        var steps = new[] { new Step("A"), new Step("B"), new Step("C") };
        foreach (var edge in edges.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var from = steps.Single(s => s.Name == edge[..1]);
            (from.Deps ??= new List<Step?>()).Add(steps.Single(s => s.Name == edge[2..]));
        }
        var sorted = TopologicalSorter.SortByDependencies(steps, s => s.Deps);
        Assert.Equal(expected, string.Join(",", sorted));
    }

    [Fact]
    public void Sorter_reports_cycles_and_handles_zero_steps()
    {
        var a = new Step("A");
        var b = new Step("B") { Deps = new List<Step?> { a } };
        a.Deps = new List<Step?> { b };
        var error = Assert.Throws<Exception>(() => TopologicalSorter.SortByDependencies(new[] { a, b }, s => s.Deps));
        Assert.Equal("Graph has cycles", error.Message);

        var self = new Step("S");
        self.Deps = new List<Step?> { self };
        Assert.Throws<Exception>(() => TopologicalSorter.SortByDependencies(new[] { self }, s => s.Deps));
        Assert.Empty(new TopologicalSorter(0).Sort());
    }

    [Theory]
    [InlineData("1.4.12", 1, 4, 12, "1.4.12")]
    [InlineData("1.4.12.7", 1, 4, 12, "1.4.12")]
    [InlineData("01.004.0012", 1, 4, 12, "1.4.12")]
    [InlineData(" 2 .0. 3", 2, 0, 3, "2.0.3")]
    public void Game_version_parses_and_prints(string text, int major, int minor, int patch, string printed)
    {
        var v = GameVersion.FromString(text);
        Assert.Equal((major, minor, patch), (v.Major, v.Minor, v.Patch));
        Assert.Equal(printed, v.ToString());
    }

    [Theory]
    [InlineData("1.4")]
    [InlineData("1.a.3")]
    public void Game_version_rejects_malformed_text(string text) =>
        Assert.ThrowsAny<Exception>(() => GameVersion.FromString(text));

    [Theory]
    [InlineData("1.10.0", "1.9.9", 1)]
    [InlineData("2.0.0", "1.99.99", 1)]
    [InlineData("1.2.3", "1.2.4", -1)]
    [InlineData("1.2.3", "1.2.3", 0)]
    public void Game_version_compares_numerically(string a, string b, int expected)
    {
        var x = GameVersion.FromString(a);
        var y = GameVersion.FromString(b);
        Assert.Equal(expected, x.CompareTo(y));
        Assert.Equal(expected, GameVersion.DefaultComparer.Compare(x, y));
        if (expected == 0)
        {
            Assert.True(x.Equals(y));
            Assert.Equal(x.GetHashCode(), y.GetHashCode());
        }
        Assert.False(x.Equals("1.2.3"));
    }

    [Theory]
    [InlineData(SystemLanguage.Hebrew, "IW", "IW")]
    [InlineData(SystemLanguage.Chinese, "ZH", "ZH")]
    [InlineData(SystemLanguage.ChineseSimplified, "ZH", "ZH")]
    [InlineData(SystemLanguage.ChineseTraditional, "ZH", "ZH")]
    [InlineData(SystemLanguage.Unknown, "EN", "EN")]
    [InlineData((SystemLanguage)77, "EN", "EN")]
    [InlineData(SystemLanguage.Portuguese, "PT", "BR")]
    [InlineData(SystemLanguage.Belarusian, "BY", "BY")]
    [InlineData(SystemLanguage.Czech, "CS", "CZ")]
    public void Language_codes(SystemLanguage language, string code, string publisherCode)
    {
        Assert.Equal(code, LanguageHelper.GetLanguageCode(language));
        Assert.Equal(publisherCode, TarvexLanguageHelper.GetLanguageCode(language));
    }

    [Theory]
    [InlineData("he-IL", SystemLanguage.Hebrew)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("nb-NO", SystemLanguage.Norwegian)]
    [InlineData("sr-Latn-RS", SystemLanguage.SerboCroatian)]
    [InlineData("de-DE", SystemLanguage.German)]
    public void System_language_comes_from_the_culture(string culture, SystemLanguage expected) =>
        Assert.Equal(expected, SystemLanguages.FromCulture(CultureInfo.GetCultureInfo(culture)));

    [Fact]
    public void Language_table_lists_every_code_in_order_with_duplicates()
    {
        var codes = LanguageHelper.GetAvailableLanguageCodes();
        Assert.Equal(43, codes.Count);
        Assert.Equal("EN", codes[39]);
        Assert.Equal("VI", codes[40]);
    }
}
