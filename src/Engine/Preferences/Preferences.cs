namespace Zephrane.Engine;

/// <summary>
/// The engine's preference store. Unless <see cref="Use"/> picked another, the store is created on first use at
/// <see cref="AppPaths.ConfigFolder"/>/preferences.json. See <see cref="PreferenceStore"/> for the typing rules.
/// </summary>
public static class Preferences
{
    public const string DefaultFileName = "preferences.json";

    private static PreferenceStore? _current;

    public static PreferenceStore Current
    {
        get
        {
            var store = Volatile.Read(ref _current);
            if (store is not null) return store;
            Interlocked.CompareExchange(ref _current, new PreferenceStore(Path.Combine(AppPaths.ConfigFolder, DefaultFileName)), null);
            return _current!;
        }
    }

    public static void Use(PreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        Volatile.Write(ref _current, store);
    }

    /// <summary>Saves the store if one is in use; nothing is created just to be saved.</summary>
    public static void SaveIfUsed() => Volatile.Read(ref _current)?.Save();

    /// <summary>Drops the current store without saving; the next use creates the default one again.</summary>
    public static void Reset() => Volatile.Write(ref _current, null);

    public static bool HasKey(string key) => Current.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) => Current.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Current.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => Current.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => Current.SetFloat(key, value);

    public static string GetString(string key, string defaultValue = "") => Current.GetString(key, defaultValue);

    public static void SetString(string key, string value) => Current.SetString(key, value);

    public static void DeleteKey(string key) => Current.DeleteKey(key);

    public static void DeleteAll() => Current.DeleteAll();

    public static void Save() => Current.Save();
}
