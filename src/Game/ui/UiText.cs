using System.Collections.Concurrent;
using Drom.Localization;
using Newtonsoft.Json;
using Zephrane.Engine;

namespace Drom.UI;

/// <summary>
/// Shown texts go through the translation service. Until a translation set is loaded (the intro and the start-up
/// screen come before the download, and a start-up error can come instead of it) the texts shipped with the app
/// stand in: the device language's set, else English, and a key they lack stands for itself.
/// </summary>
public static class UiText
{
    private static readonly ConcurrentDictionary<string, IReadOnlyDictionary<string, string>> Shipped = new();

    public static string Translate(string key)
    {
        var localizer = Localizer.Instance;
        if (localizer is not null && localizer.TranslationData is not null) return localizer.Translate(key);
        if (string.IsNullOrEmpty(key)) return localizer?.Translate(key) ?? key;
        var trimmed = key.Trim();
        var language = Tarvex.Languages.LanguageHelper.GetLanguageCode(SystemLanguages.Current).ToLowerInvariant();
        if (ShippedSet(language).TryGetValue(trimmed, out var text)) return text;
        return ShippedSet("en").TryGetValue(trimmed, out text) ? text : key;
    }

    private static IReadOnlyDictionary<string, string> ShippedSet(string language) => Shipped.GetOrAdd(language, static code =>
    {
        using var stream = typeof(UiText).Assembly.GetManifestResourceStream("Drom.translations." + code + ".json");
        if (stream is null) return new Dictionary<string, string>();
        using var reader = new StreamReader(stream);
        return JsonConvert.DeserializeObject<Dictionary<string, string>>(reader.ReadToEnd()) ?? new Dictionary<string, string>();
    });
}
