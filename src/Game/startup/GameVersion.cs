using System.Globalization;
using Drom.Config;
using Newtonsoft.Json;
using Zephrane.Engine;

/// <summary>The three-number version of the app, of a configuration and of a translation set.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class GameVersion : IComparable<GameVersion>
{
    public static readonly int IsSmaller = -1;
    public static readonly int IsBigger = 1;
    public static readonly int IsEqual = 0;

    private static Comparer? _defaultComparer;

    [JsonProperty("major")]
    private readonly int _major;
    [JsonProperty("minor")]
    private readonly int _minor;
    [JsonProperty("patch")]
    private readonly int _patch;

    [JsonConstructor]
    public GameVersion(int major, int minor, int patch)
    {
        _major = major;
        _minor = minor;
        _patch = patch;
    }

    public int Major => _major;
    public int Minor => _minor;
    public int Patch => _patch;

    public static Comparer DefaultComparer => _defaultComparer ??= new Comparer();

    /// <summary>Parses the first three "."-separated integers; fails on fewer parts or a non-integer part.</summary>
    public static GameVersion FromString(string text)
    {
        var parts = text.Split('.');
        return new GameVersion(
            int.Parse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture),
            int.Parse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture),
            int.Parse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture));
    }

    public static GameVersion FromApplication() => FromString(AppInfo.Version);

    /// <summary>"GV.{app}.CV.{configuration}" as the start-up and header screens show it; "?.?.?" until a configuration is loaded.</summary>
    public static string ShownVersionText()
    {
        var config = ConfigManager.Instance;
        var configVersion = config is not null && config.IsConfigInitialized ? config.ConfigData.GameVersion.ToString() : "?.?.?";
        return string.Format(CultureInfo.InvariantCulture, "GV.{0}.CV.{1}", FromApplication(), configVersion);
    }

    public int CompareTo(GameVersion? other)
    {
        if (other is null) return IsBigger;
        if (_major != other._major) return _major < other._major ? IsSmaller : IsBigger;
        if (_minor != other._minor) return _minor < other._minor ? IsSmaller : IsBigger;
        if (_patch != other._patch) return _patch < other._patch ? IsSmaller : IsBigger;
        return IsEqual;
    }

    public override bool Equals(object? obj) => obj is GameVersion other && CompareTo(other) == IsEqual;

    public override int GetHashCode() => unchecked(_patch - _major * 2087829359 - _minor * 1521134295 - 488937554);

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}.{1}.{2}", _major, _minor, _patch);

    public sealed class Comparer : IComparer<GameVersion>
    {
        public int Compare(GameVersion? x, GameVersion? y) => x is null ? (y is null ? IsEqual : IsSmaller) : x.CompareTo(y);
    }
}
