using Drom.Localization;

namespace Drom.UI;

/// <summary>Shown texts go through the translation service; before it exists the key stands in.</summary>
public static class UiText
{
    public static string Translate(string key) => Localizer.Instance?.Translate(key) ?? key;
}
