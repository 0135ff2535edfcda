namespace Zephrane.Engine;

/// <summary>
/// Per-user folders of the app, following the XDG base-directory layout. Each is created when first asked for.
/// The environment is read on every call, so tests can point the folders at a temporary place.
/// </summary>
public static class AppPaths
{
    public const string DataFolderVariable = "ZEPHRANE_DATA_DIR";
    public const string ConfigFolderVariable = "ZEPHRANE_CONFIG_DIR";
    private const string AppFolderName = "zephrane";

    /// <summary>Persistent data (save file, caches, device id): $ZEPHRANE_DATA_DIR, else $XDG_DATA_HOME/zephrane, else ~/.local/share/zephrane.</summary>
    public static string DataFolder => Ensure(DataFolderPath);

    /// <summary>Where <see cref="DataFolder"/> is, without creating it.</summary>
    public static string DataFolderPath => Resolve(DataFolderVariable, "XDG_DATA_HOME", Path.Combine(".local", "share"));

    /// <summary>
    /// Creates the folder when missing and writes and removes a probe file in it; false with the reason when that fails
    /// (a read-only or missing parent, a file in the way, no permission).
    /// </summary>
    public static bool TryMakeWritable(string folder, out string? problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, ".write-test-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>Configuration (preferences): $ZEPHRANE_CONFIG_DIR, else $XDG_CONFIG_HOME/zephrane, else ~/.config/zephrane.</summary>
    public static string ConfigFolder => Ensure(Resolve(ConfigFolderVariable, "XDG_CONFIG_HOME", ".config"));

    private static string Resolve(string overrideVariable, string xdgVariable, string homeRelative)
    {
        var explicitFolder = Environment.GetEnvironmentVariable(overrideVariable);
        if (!string.IsNullOrEmpty(explicitFolder)) return Path.GetFullPath(explicitFolder);

        // The XDG rules say relative values are to be ignored.
        var xdg = Environment.GetEnvironmentVariable(xdgVariable);
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, homeRelative, AppFolderName);
    }

    private static string Ensure(string folder)
    {
        Directory.CreateDirectory(folder);
        return folder;
    }
}
