using Drom.Services;
using Zephrane.Backend;
using Zephrane.Engine;

namespace Zephrane.App;

/// <summary>
/// Serves the addresses the deployment settings leave empty from an in-process backend on 127.0.0.1 (a free
/// port), stored under the data folder, accepting the publisher key the game ships.
/// </summary>
internal sealed class EmbeddedBackend : IDisposable
{
    public const string StorageFileName = "backend.db";

    private readonly BackendServer _server;

    private EmbeddedBackend(BackendServer server) => _server = server;

    /// <summary>Starts the backend when an address is missing and points the settings at it; nothing when all are set or it cannot start.</summary>
    public static EmbeddedBackend? StartIfNeeded(DeploymentSettings settings)
    {
        if (!settings.NeedsEmbeddedBackend) return null;
        // SQLite would only say "unable to open database file"; the save step stops start-up with the same reason.
        var folder = AppPaths.DataFolderPath;
        if (!AppPaths.TryMakeWritable(folder, out var problem))
        {
            settings.EmbeddedBackendProblem = "The embedded backend could not start: the data folder '" + folder + "' cannot be written: " + problem;
            Log.Error(settings.EmbeddedBackendProblem);
            return null;
        }
        try
        {
            // Off the caller's thread: nothing of the server's start-up may wait on a frame loop.
            var server = Task.Run(() => BackendServer.StartAsync(new BackendOptions
            {
                StoragePath = Path.Combine(folder, StorageFileName),
                ApiKey = settings.Tarvex.ApiKey,
                GameId = settings.Tarvex.GameId,
                CouponSalt = settings.Tarvex.CouponSalt,
                CouponsFile = CouponsFile(),
            })).GetAwaiter().GetResult();
            settings.UseEmbeddedBackend(server.BaseAddress, server.ExceptionLogAddress, server.PublisherAddress, server.PingAddress);
            Log.Info("Embedded backend at " + server.RootAddress);
            return new EmbeddedBackend(server);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException
                                      or Microsoft.Data.Sqlite.SqliteException or System.Net.Sockets.SocketException)
        {
            settings.EmbeddedBackendProblem = "The embedded backend could not start: " + e.Message;
            Log.Error(settings.EmbeddedBackendProblem);
            return null;
        }
    }

    /// <summary>Environment variable naming a JSON file of codes the embedded backend redeems (developer runs, CI); none by default.</summary>
    public const string CouponsFileVariable = "ZEPHRANE_COUPONS_FILE";

    private static string? CouponsFile() =>
        Environment.GetEnvironmentVariable(CouponsFileVariable) is { Length: > 0 } path ? Path.GetFullPath(path) : null;

    public void Dispose() => Task.Run(() => _server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
}
