using System.Globalization;
using Drom.Main;
using Newtonsoft.Json;
using Tarvex.Backend;
using Tarvex.Languages;
using Vellmar.Structures;
using Zephrane.Engine;

namespace Drom.Localization;

/// <summary>
/// The translation service and its start-up step: downloads the newest translation set of all languages from the
/// publisher, picks the device's language (else <see cref="fallbackLanguage"/>) and answers <see cref="Translate(string)"/>.
/// Before a set is loaded every key is answered with itself, so steps that run earlier never fail on a text.
/// </summary>
public sealed class Localizer : Singleton<Localizer>, IGameLoadHandler
{
    public const string KeyNullOrEmpty = "KEY_NULL_OR_EMPTY";

    private static readonly DateTime StartOfEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    // Replies are plain data: no type names, no references.
    private static readonly JsonSerializerSettings ReplySettings = new()
    {
        TypeNameHandling = TypeNameHandling.None,
        MetadataPropertyHandling = MetadataPropertyHandling.Ignore,
        DateParseHandling = DateParseHandling.None,
        MaxDepth = 16,
    };

    private TarvexBackendAsync? _backend;
    private TranslationData? _translationData;
    private string _currentLanguageCode = string.Empty;
    private List<IGameLoadHandler?>? _dependencies;

    public override bool IsDontDestroyOnLoad => true;

    /// <summary>The publisher client; the one on the same object, else the first in the loaded scenes.</summary>
    public TarvexBackendAsync backend
    {
        get => (_backend.IsAlive() ? _backend : _backend = GetComponent<TarvexBackendAsync>() ?? SceneManager.FindFirst<TarvexBackendAsync>())
            ?? throw new InvalidOperationException("The Localizer needs a TarvexBackendAsync.");
        set => _backend = value;
    }

    /// <summary>Used when the set has no table for the chosen language; scene data.</summary>
    public string fallbackLanguage { get; set; } = "en";

    /// <summary>Raised with the (lower-case) code whenever a language is chosen.</summary>
    public event Action<string>? LanguageLoaded;

    public string CurrentLanguageCode => _currentLanguageCode;

    public TranslationData? TranslationData => _translationData;

    public bool IsFinished { get; private set; }

    public float Progress { get; private set; }

    public string? Message { get; private set; }

    public IReadOnlyList<IGameLoadHandler?> Dependencies => _dependencies ??= new List<IGameLoadHandler?>();

    public string Translate(string key) => Translate(_currentLanguageCode, key);

    /// <summary>
    /// The stored text of the trimmed key in the language; "KEY_NULL_OR_EMPTY" for an empty key, "language_not_found"
    /// or "key_not_found" (with an error line) when missing, the trimmed key itself while no set is loaded. Never throws.
    /// </summary>
    public string Translate(string languageCode, string key)
    {
        if (string.IsNullOrEmpty(key)) return KeyNullOrEmpty;
        key = key.Trim();
        var data = _translationData;
        if (data is null) return key;
        var table = data[languageCode];
        if (table is null)
        {
            Log.Error("Language Not Found: " + languageCode, this);
            return TranslationData.LanguageNotFound;
        }
        if (!table.TryGetValue(key, out var text))
        {
            Log.Error("Key Not Found: " + key, this);
            return TranslationData.KeyNotFound;
        }
        return text ?? string.Empty;
    }

    /// <summary>Selects the language (the fallback when the set lacks it) and raises <see cref="LanguageLoaded"/>.</summary>
    public void ChangeLanguage(string languageCode)
    {
        var code = languageCode is not null && _translationData?[languageCode] is not null ? languageCode : fallbackLanguage;
        _currentLanguageCode = (code ?? string.Empty).Trim().ToLowerInvariant();
        LanguageLoaded?.Invoke(_currentLanguageCode);
    }

    public void ChangeToSystemLanguage() => ChangeLanguage(LanguageHelper.GetLanguageCode(SystemLanguages.Current).ToLowerInvariant());

    public async Task InitializeAsync()
    {
        Message = "Fetch current translation version";
        var version = await GetCurrentVersionAsync();
        Message = "Load current translation";
        var data = await GetTranslationDataAsync(version);
        _translationData = data;
        ChangeToSystemLanguage();
        IsFinished = true;
    }

    public Task RetryInitializeAsync() => IsFinished ? Task.CompletedTask : InitializeAsync();

    /// <summary>Puts a set in place without the service (tests); the language is chosen again.</summary>
    internal void UseTranslationData(TranslationData data, string languageCode)
    {
        _translationData = data;
        ChangeLanguage(languageCode);
    }

    /// <summary>The entry of the highest listed version (numerically per part; "active" plays no part).</summary>
    public async Task<TranslationVersion> GetCurrentVersionAsync()
    {
        var (success, content, error) = await backend.GetTranslationVersionsAsync();
        if (!success) throw new RecoverableGameLoadException(string.Format("Could not load translation version list. Error: {0}", error));
        List<TranslationVersion>? versions;
        try
        {
            versions = JsonConvert.DeserializeObject<List<TranslationVersion>>(content, ReplySettings);
        }
        catch (Exception e)
        {
            throw new CriticalGameLoadException("Could not process translation version list.", e);
        }
        if (versions is null) throw new CriticalGameLoadException("Could not process translation version list.");
        return ChooseHighestVersion(versions);
    }

    /// <summary>
    /// The first entry carrying the highest version. An empty list or a version that is not three numbers is a
    /// recoverable error: the publisher may fix its list, and start-up must not go on without texts unnoticed.
    /// </summary>
    public static TranslationVersion ChooseHighestVersion(IReadOnlyList<TranslationVersion?> versions)
    {
        ArgumentNullException.ThrowIfNull(versions);
        var parsed = new List<(TranslationVersion Entry, GameVersion Version)>();
        foreach (var entry in versions)
        {
            if (entry is null) throw new RecoverableGameLoadException("Could not read translation version: (none)");
            parsed.Add((entry, ParseVersion(entry.Version)));
        }
        if (parsed.Count == 0) throw new RecoverableGameLoadException("The translation version list is empty.");
        var highest = parsed.Select(p => p.Version).OrderByDescending(v => v, GameVersion.DefaultComparer).First();
        return parsed.First(p => p.Version.Equals(highest)).Entry;
    }

    /// <summary>Downloads all texts of the version; the modification date goes along as seconds since 1970.</summary>
    public async Task<TranslationData> GetTranslationDataAsync(TranslationVersion version)
    {
        ArgumentNullException.ThrowIfNull(version);
        // Invariant culture: the device's culture must not be able to stop start-up over the service's date text.
        if (!DateTime.TryParse(version.TimeStamp?.Date, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out var date))
        {
            throw new CriticalGameLoadException("Could not parse translation version time stamp.");
        }
        var versionText = ParseVersion(version.Version).ToString();
        var seconds = LocalToUnixSeconds(date, TimeZoneInfo.Local);

        var (success, content, error) = await backend.GetTranslationAsync(versionText, seconds);
        if (!success) throw new RecoverableGameLoadException(string.Format("Could not load translation data. Error: {0}", error));
        TranslationData? data;
        try
        {
            data = JsonConvert.DeserializeObject<TranslationData>(content, ReplySettings);
        }
        catch (JsonException e)
        {
            throw new CriticalGameLoadException("Could not process translation data.", e);
        }
        return data ?? throw new CriticalGameLoadException("Could not process translation data.");
    }

    /// <summary>Seconds since 1970 (fractions kept) of a date read as the zone's local time; a skipped hour counts with the standard offset.</summary>
    public static double LocalToUnixSeconds(DateTime date, TimeZoneInfo zone)
    {
        var unspecified = DateTime.SpecifyKind(date, DateTimeKind.Unspecified);
        var utc = new DateTimeOffset(unspecified, zone.GetUtcOffset(unspecified)).UtcDateTime;
        return (utc - StartOfEpoch).TotalSeconds;
    }

    private static GameVersion ParseVersion(string? text)
    {
        if (text is null) throw new RecoverableGameLoadException("Could not read translation version: (none)");
        try
        {
            return GameVersion.FromString(text);
        }
        catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException)
        {
            throw new RecoverableGameLoadException("Could not read translation version: " + (text ?? "(none)"), e);
        }
    }
}
