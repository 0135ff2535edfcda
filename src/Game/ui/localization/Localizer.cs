using Vellmar.Structures;

namespace Drom.Localization;

/// <summary>
/// The translation service. Until the translation sets are downloaded it answers every key with the key
/// itself; the localization change replaces this with the real service and start-up step.
/// </summary>
public sealed class Localizer : Singleton<Localizer>
{
    public override bool IsDontDestroyOnLoad => true;

    public event Action<string>? LanguageLoaded;

    public string Translate(string key) => key;

    public string Translate(string languageCode, string key) => key;

    public void ChangeLanguage(string languageCode) => LanguageLoaded?.Invoke(languageCode);
}
