using Newtonsoft.Json;

namespace Drom.Localization;

/// <summary>One entry of the publisher's translation version list.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class TranslationVersion
{
    [JsonProperty("id")]
    private string? _id;

    [JsonProperty("version")]
    private string? _version;

    [JsonProperty("active")]
    private bool _isActive;

    [JsonProperty("last_translation_modification")]
    private TimeStamp? _timeStamp;

    public TranslationVersion() { }

    public TranslationVersion(string? id, string? version, bool isActive, TimeStamp? timeStamp)
    {
        _id = id;
        _version = version;
        _isActive = isActive;
        _timeStamp = timeStamp;
    }

    public string? ID => _id;

    /// <summary>Major, minor and patch joined by ".".</summary>
    public string? Version => _version;

    public bool IsActive => _isActive;

    public TimeStamp? TimeStamp => _timeStamp;
}

/// <summary>When a translation set was last changed, as the service writes it.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class TimeStamp
{
    [JsonProperty("date")]
    private string? _date;

    [JsonProperty("timezone")]
    private string? _timezone;

    [JsonProperty("timezone_type")]
    private string? _type;

    public TimeStamp() { }

    public TimeStamp(string? date, string? timezone, string? type)
    {
        _date = date;
        _timezone = timezone;
        _type = type;
    }

    public string? Date => _date;

    public string? Timezone => _timezone;

    public string? Type => _type;
}

/// <summary>All texts of one translation version: language code to (key to text).</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class TranslationData
{
    public const string LanguageNotFound = "language_not_found";
    public const string KeyNotFound = "key_not_found";

    [JsonProperty("content")]
    private Dictionary<string, Dictionary<string, string>> _translations = new();

    public TranslationData() { }

    public TranslationData(Dictionary<string, Dictionary<string, string>> translations) => _translations = translations;

    /// <summary>The table of a language (exact code), or nothing.</summary>
    public IReadOnlyDictionary<string, string>? this[string languageCode] =>
        languageCode is not null && _translations is not null && _translations.TryGetValue(languageCode, out var table) && table is not null ? table : null;

    /// <summary>The text of a key (exact), or one of the marker texts.</summary>
    public string this[string languageCode, string key]
    {
        get
        {
            var table = this[languageCode];
            if (table is null) return LanguageNotFound;
            return key is not null && table.TryGetValue(key, out var text) ? text ?? string.Empty : KeyNotFound;
        }
    }

    public IEnumerable<string> Languages => _translations?.Keys ?? Enumerable.Empty<string>();
}

/// <summary>A source of translations by key.</summary>
public interface ILocalizationProvider
{
    bool TryGetTranslation(string key, out string translation);
}

/// <summary>A fixed English table of the ship names; for tools and tests, not the running game.</summary>
public sealed class MockLocalizationProvider : ILocalizationProvider
{
    private static readonly Dictionary<string, string> Texts = new()
    {
        ["ship_default_name"] = "Sparrow",
        ["ship_fighter_1_name"] = "Hungry Hawk",
        ["ship_fighter_2_name"] = "Hateful Hawk",
        ["ship_fighter_3_name"] = "Hurtful Hawk",
        ["ship_fighter_4_name"] = "Heroic Hawk",
        ["ship_transporter_1_name"] = "Plushy Pelican",
        ["ship_transporter_2_name"] = "Perky Pelican",
        ["ship_transporter_3_name"] = "Prolific Pelican",
        ["ship_transporter_4_name"] = "Powerful Pelican",
        ["ship_destroyer_1_name"] = "Efficient Eagle",
        ["ship_destroyer_2_name"] = "Edgy Eagle",
        ["ship_destroyer_3_name"] = "Elusive Eagle",
        ["ship_destroyer_4_name"] = "Eerie Eagle",
        ["ship_glasscannon_1_name"] = "Fresh Falcon",
        ["ship_glasscannon_2_name"] = "Flashy Falcon",
        ["ship_glasscannon_3_name"] = "Fated Falcon",
        ["ship_glasscannon_4_name"] = "Freedom Falcon",
        ["ship_alienship_1_name"] = "Sly Shrike",
        ["ship_alienship_2_name"] = "Spiffy Shrike",
        ["ship_alienship_3_name"] = "Stoic Shrike",
        ["ship_alienship_4_name"] = "Stunning Shrike",
    };

    public bool TryGetTranslation(string key, out string translation)
    {
        if (key is not null && Texts.TryGetValue(key, out var text))
        {
            translation = text;
            return true;
        }
        translation = string.Empty;
        return false;
    }
}
