using Newtonsoft.Json;

namespace Tarvex.Backend;

/// <summary>One entry of the publisher's configuration version list.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class TarvexVersionInfo
{
    [JsonProperty("id")] private string? _id;
    [JsonProperty("version")] private string? _version;
    [JsonProperty("active")] private bool _isActive;
    [JsonProperty("last_config_modification")] private LastModification? _lastModification;
    [JsonProperty("last_config_modified_hash")] private string? _lastModHash;
    [JsonProperty("major_version")] private int _majorVersion;
    [JsonProperty("minor_version")] private int _minorVersion;
    [JsonProperty("patch_version")] private int _patchVersion;

    public TarvexVersionInfo() { }

    public TarvexVersionInfo(string id, string version, bool isActive, LastModification? lastModification, string? lastModHash,
        int majorVersion, int minorVersion, int patchVersion)
    {
        _id = id;
        _version = version;
        _isActive = isActive;
        _lastModification = lastModification;
        _lastModHash = lastModHash;
        _majorVersion = majorVersion;
        _minorVersion = minorVersion;
        _patchVersion = patchVersion;
    }

    public string? ID => _id;

    /// <summary>The text that goes into the configuration request.</summary>
    public string? Version => _version;

    public bool IsActive => _isActive;

    public LastModification? LastModification => _lastModification;

    public string? LastModHash => _lastModHash;

    public int MajorVersion => _majorVersion;

    public int MinorVersion => _minorVersion;

    public int PatchVersion => _patchVersion;

    public override string ToString() =>
        "Version \nID " + _id + " \nVersion " + _version + "\n"
        + string.Format("IsActive {0}\n", _isActive)
        + string.Format("LastMod {0}\n", _lastModification?.Date)
        + string.Format("Major {0}\n", _majorVersion)
        + string.Format("Minor {0}\n", _minorVersion)
        + string.Format("Patch {0}", _patchVersion);
}

/// <summary>When a configuration version last changed; only <see cref="Date"/> is read.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class LastModification
{
    [JsonProperty("date")] private string? _date;
    [JsonProperty("timezone")] private string? _timezone;
    [JsonProperty("timezone_type")] private string? _timezoneType;

    public LastModification() { }

    public LastModification(string date, string? timezone = null, string? timezoneType = null)
    {
        _date = date;
        _timezone = timezone;
        _timezoneType = timezoneType;
    }

    public string? Date => _date;
}

/// <summary>Orders version entries by major, then minor, then patch number.</summary>
public sealed class TarvexVersionInfoComparer : IComparer<TarvexVersionInfo>
{
    public const int IsSmaller = -1;
    public const int IsBigger = 1;
    public const int IsEqual = 0;

    private static TarvexVersionInfoComparer? _default;

    public static TarvexVersionInfoComparer Default => _default ??= new TarvexVersionInfoComparer();

    public int Compare(TarvexVersionInfo? x, TarvexVersionInfo? y)
    {
        ArgumentNullException.ThrowIfNull(x);
        ArgumentNullException.ThrowIfNull(y);
        if (x.MajorVersion == y.MajorVersion && x.MinorVersion == y.MinorVersion && x.PatchVersion == y.PatchVersion) return IsEqual;
        if (x.MajorVersion != y.MajorVersion) return x.MajorVersion > y.MajorVersion ? IsBigger : IsSmaller;
        if (x.MinorVersion != y.MinorVersion) return x.MinorVersion > y.MinorVersion ? IsBigger : IsSmaller;
        return x.PatchVersion > y.PatchVersion ? IsBigger : IsSmaller;
    }
}
