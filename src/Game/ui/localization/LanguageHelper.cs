using System.Globalization;
using Zephrane.Engine;

namespace Tarvex.Languages;

/// <summary>Two-letter language codes derived from the device language; the game never asks the player.</summary>
public static class LanguageHelper
{
    private static readonly (SystemLanguage Language, string Code)[] Languages =
    {
        (SystemLanguage.Afrikaans, "AF"),
        (SystemLanguage.Arabic, "AR"),
        (SystemLanguage.Basque, "EU"),
        (SystemLanguage.Belarusian, "BY"),
        (SystemLanguage.Bulgarian, "BG"),
        (SystemLanguage.Catalan, "CA"),
        (SystemLanguage.Chinese, "ZH"),
        (SystemLanguage.Czech, "CS"),
        (SystemLanguage.Danish, "DA"),
        (SystemLanguage.Dutch, "NL"),
        (SystemLanguage.English, "EN"),
        (SystemLanguage.Estonian, "ET"),
        (SystemLanguage.Faroese, "FO"),
        (SystemLanguage.Finnish, "FI"),
        (SystemLanguage.French, "FR"),
        (SystemLanguage.German, "DE"),
        (SystemLanguage.Greek, "EL"),
        (SystemLanguage.Hebrew, "IW"),
        (SystemLanguage.Hungarian, "HU"),
        (SystemLanguage.Icelandic, "IS"),
        (SystemLanguage.Indonesian, "IN"),
        (SystemLanguage.Italian, "IT"),
        (SystemLanguage.Japanese, "JA"),
        (SystemLanguage.Korean, "KO"),
        (SystemLanguage.Latvian, "LV"),
        (SystemLanguage.Lithuanian, "LT"),
        (SystemLanguage.Norwegian, "NO"),
        (SystemLanguage.Polish, "PL"),
        (SystemLanguage.Portuguese, "PT"),
        (SystemLanguage.Romanian, "RO"),
        (SystemLanguage.Russian, "RU"),
        (SystemLanguage.SerboCroatian, "HR"),
        (SystemLanguage.Slovak, "SK"),
        (SystemLanguage.Slovenian, "SL"),
        (SystemLanguage.Spanish, "ES"),
        (SystemLanguage.Swedish, "SV"),
        (SystemLanguage.Thai, "TH"),
        (SystemLanguage.Turkish, "TR"),
        (SystemLanguage.Ukrainian, "UK"),
        (SystemLanguage.Unknown, "EN"),
        (SystemLanguage.Vietnamese, "VI"),
        (SystemLanguage.ChineseSimplified, "ZH"),
        (SystemLanguage.ChineseTraditional, "ZH"),
    };

    /// <summary>The upper-case code of a language; "EN" for one the table does not hold.</summary>
    public static string GetLanguageCode(SystemLanguage language)
    {
        foreach (var (lang, code) in Languages)
        {
            if (lang == language) return code;
        }
        return "EN";
    }

    public static IReadOnlyList<SystemLanguage> GetAvailableLanguages() => Languages.Select(l => l.Language).ToArray();

    public static IReadOnlyList<string> GetAvailableLanguageCodes() => Languages.Select(l => l.Code).ToArray();

    /// <summary>The first specific culture whose English name contains the language's name.</summary>
    public static CultureInfo? GetDefaultCultureInfo(SystemLanguage language)
    {
        var name = language.ToString();
        return CultureInfo.GetCultures(CultureTypes.SpecificCultures)
            .FirstOrDefault(c => c.EnglishName.Contains(name, StringComparison.Ordinal));
    }
}

/// <summary>The publisher's variant of the codes.</summary>
public static class TarvexLanguageHelper
{
    public static string GetLanguageCode(SystemLanguage language) => language switch
    {
        SystemLanguage.Czech => "CZ",
        SystemLanguage.Danish => "DK",
        SystemLanguage.Greek => "GR",
        SystemLanguage.Portuguese => "BR",
        SystemLanguage.Swedish => "SE",
        SystemLanguage.Vietnamese => "VN",
        _ => LanguageHelper.GetLanguageCode(language),
    };
}
