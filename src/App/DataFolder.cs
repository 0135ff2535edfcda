namespace Zephrane.App;

/// <summary>
/// Where the game keeps its files: $ZEPHRANE_DATA_DIR, else $XDG_DATA_HOME/zephrane, else
/// ~/.local/share/zephrane (the local application-data folder on Windows).
/// </summary>
// TODO: use AppPaths from src/Engine/Platform once it is on main; it owns this rule.
internal static class DataFolder
{
    public static string Resolve()
    {
        var explicitFolder = Environment.GetEnvironmentVariable("ZEPHRANE_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(explicitFolder)) return Path.GetFullPath(explicitFolder);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "zephrane");
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "zephrane");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "zephrane");
    }
}
