using Microsoft.Extensions.Logging;

namespace Zephrane.Backend;

/// <summary>Settings of one <see cref="BackendServer"/>. Standalone, they are read from the "Backend" configuration section.</summary>
public sealed class BackendOptions
{
    /// <summary>Storage path that keeps everything in memory for the life of the server.</summary>
    public const string InMemoryStorage = ":memory:";

    /// <summary>File name of the database in the data folder, shared with the game's embedded backend.</summary>
    public const string StorageFileName = "backend.db";

    /// <summary>
    /// Where a standalone server keeps its database unless configured: "backend.db" in the game's data folder, found
    /// by the game's rule ($ZEPHRANE_DATA_DIR, else $XDG_DATA_HOME/zephrane when absolute, else ~/.local/share/zephrane).
    /// </summary>
    public static string StandaloneStoragePath(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string folder;
        var explicitFolder = environment("ZEPHRANE_DATA_DIR");
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(explicitFolder))
        {
            folder = Path.GetFullPath(explicitFolder);
        }
        else if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            folder = Path.Combine(xdg, "zephrane");
        }
        else
        {
            var home = environment("HOME");
            if (string.IsNullOrEmpty(home))
                home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
            folder = Path.Combine(home, ".local", "share", "zephrane");
        }
        return Path.Combine(folder, StorageFileName);
    }

    /// <summary>SQLite file, or <see cref="InMemoryStorage"/>.</summary>
    public string StoragePath { get; set; } = InMemoryStorage;

    /// <summary>Publisher API key accepted in paths and by the configuration upload. When empty a random key is made per start.</summary>
    public string? ApiKey { get; set; }

    /// <summary>The exception-log GET is a developer tool and answers 404 unless enabled.</summary>
    public bool EnableExceptionLogRead { get; set; }

    /// <summary>Folder with "translations/{language}.json" and "config/{major.minor.patch}.json".</summary>
    public string ContentPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Version under which the translation files are offered.</summary>
    public string TranslationVersion { get; set; } = "1.0.0";

    /// <summary>Port on 127.0.0.1; 0 picks a free one. Ignored standalone when "--urls" is given.</summary>
    public int Port { get; set; }

    public long MaxSaveBytes { get; set; } = 1024 * 1024;

    // A client report is at most 10000 code units, each line feed growing to 11 characters.
    public long MaxExceptionBytes { get; set; } = 128 * 1024;

    public long MaxConfigBytes { get; set; } = 4 * 1024 * 1024;

    /// <summary>Oldest exception entries beyond this count are dropped.</summary>
    public int MaxStoredExceptions { get; set; } = 10_000;

    /// <summary>The game id the coupon check accepts. Standalone without one: the game's deployment settings (else 0).</summary>
    public int? GameId { get; set; }

    /// <summary>The coupon salt shared with the game. Standalone without one: the game's deployment settings (else empty).</summary>
    public string? CouponSalt { get; set; }

    /// <summary>JSON file of redeemable codes (code → package); none means no code is known.</summary>
    public string? CouponsFile { get; set; }

    /// <summary>Embedded servers log nowhere unless this adds providers.</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; set; }
}
