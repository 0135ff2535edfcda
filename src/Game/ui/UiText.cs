using Drom.Localization;
using Newtonsoft.Json;

namespace Drom.UI;

/// <summary>
/// Shown texts go through the translation service. Until a translation set is loaded (a start-up error can
/// come before the download, or instead of it) the English texts shipped with the app stand in, and a key they
/// lack stands for itself.
/// </summary>
public static class UiText
{
    private static readonly Lazy<IReadOnlyDictionary<string, string>> ShippedEnglish = new(LoadShippedEnglish);

    public static string Translate(string key)
    {
        var localizer = Localizer.Instance;
        if (localizer is not null && localizer.TranslationData is not null) return localizer.Translate(key);
        if (string.IsNullOrEmpty(key)) return localizer?.Translate(key) ?? key;
        return ShippedEnglish.Value.TryGetValue(key.Trim(), out var text) ? text : key;
    }

    private static IReadOnlyDictionary<string, string> LoadShippedEnglish()
    {
        using var stream = typeof(UiText).Assembly.GetManifestResourceStream("Drom.translations.en.json");
        if (stream is null) return new Dictionary<string, string>();
        using var reader = new StreamReader(stream);
        return JsonConvert.DeserializeObject<Dictionary<string, string>>(reader.ReadToEnd()) ?? new Dictionary<string, string>();
    }
}
