using System.Net;
using System.Security.Cryptography;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Zephrane.Backend;

/// <summary>
/// The game backend, its exception log and the publisher's configuration and translation service, served from one
/// local HTTP server. Embedded in the app, in tests, or standalone through Program.
/// </summary>
public sealed class BackendServer : IAsyncDisposable
{
    /// <summary>Server path of the game backend; <see cref="BaseAddress"/> points here.</summary>
    public const string GameBackendPath = "/api";

    /// <summary>Server path of the exception log; <see cref="ExceptionLogAddress"/> points here.</summary>
    public const string ExceptionLogPath = "/dev/game-exceptions";

    /// <summary>Server path of the publisher service; <see cref="PublisherAddress"/> points here.</summary>
    public const string PublisherPath = "/publisher";

    private readonly WebApplication _app;
    private readonly BackendStore _store;

    private BackendServer(WebApplication app, BackendStore store, string apiKey, BackendFaults faults)
    {
        _app = app;
        _store = store;
        ApiKey = apiKey;
        Faults = faults;
        var root = app.Urls.First().TrimEnd('/');
        RootAddress = new Uri(root);
        BaseAddress = new Uri(root + GameBackendPath);
        ExceptionLogAddress = new Uri(root + ExceptionLogPath);
        PublisherAddress = new Uri(root + PublisherPath);
        PingAddress = new Uri(root + PublisherPath + "/webservice/time");
    }

    public Uri RootAddress { get; }

    /// <summary>Game backend base address; request paths such as "/user-ids" are appended to it.</summary>
    public Uri BaseAddress { get; }

    /// <summary>Full address of the exception log (POST reports, GET when enabled).</summary>
    public Uri ExceptionLogAddress { get; }

    /// <summary>Publisher service base address; paths such as "/api/project/{key}/versions" are appended to it.</summary>
    public Uri PublisherAddress { get; }

    /// <summary>Reachability probe of the publisher service (HEAD).</summary>
    public Uri PingAddress { get; }

    /// <summary>The publisher API key this server accepts.</summary>
    public string ApiKey { get; }

    public BackendFaults Faults { get; }

    /// <summary>Base address of the coupon service: the compare page is "/coupon-system/src/compare.php" below it.</summary>
    public Uri CouponBaseAddress => PublisherAddress;

    /// <summary>Makes a code redeemable (tests, tools); a code already spent stays spent, its package is replaced.</summary>
    public void AddCoupon(string code, IReadOnlyDictionary<string, string> package)
    {
        ArgumentException.ThrowIfNullOrEmpty(code);
        _store.PutCoupon(code, System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string>(package), BackendJson.Wire.DictionaryStringString));
    }

    /// <summary>Starts an embedded server on 127.0.0.1 (a free port unless <see cref="BackendOptions.Port"/> is set).</summary>
    public static Task<BackendServer> StartAsync(BackendOptions options, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        return StartCoreAsync(options, [], standalone: false, ct);
    }

    /// <summary>Standalone: options from the "Backend" configuration section, addresses from "--urls" when given.</summary>
    internal static Task<BackendServer> StartStandaloneAsync(string[] args, CancellationToken ct = default) =>
        StartCoreAsync(new BackendOptions { StoragePath = BackendOptions.StandaloneStoragePath(), Port = 5080 }, args, standalone: true, ct);

    internal Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        try
        {
            await _app.StopAsync();
        }
        finally
        {
            await _app.DisposeAsync();
            _store.Dispose();
        }
    }

    private static async Task<BackendServer> StartCoreAsync(BackendOptions options, string[] args, bool standalone, CancellationToken ct)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = args,
            ApplicationName = typeof(BackendServer).Assembly.GetName().Name,
            ContentRootPath = standalone ? null : AppContext.BaseDirectory,
            EnvironmentName = standalone ? null : Environments.Production,
        });

        if (standalone)
        {
            builder.Configuration.GetSection("Backend").Bind(options);
            // Without a key of its own it accepts the one the game uses, so the game works with it out of the box.
            if (string.IsNullOrEmpty(options.ApiKey)) options.ApiKey = GamePublisherKey(options.ContentPath);
            options.CouponSalt ??= GameSetting(options.ContentPath, "ZEPHRANE_COUPON_SALT", "couponSalt");
            options.GameId ??= int.TryParse(GameSetting(options.ContentPath, "ZEPHRANE_GAME_ID", "gameId"),
                System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var gameId) ? gameId : null;
        }
        else
        {
            // A library inside the game: no console output and no hold on Ctrl+C. Its options alone configure it;
            // settings in the game's environment or folder (endpoints, "Development") must not widen it.
            builder.Configuration.Sources.Clear();
            builder.Logging.ClearProviders();
            builder.Services.AddSingleton<IHostLifetime, NoHostLifetime>();
            builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = TimeSpan.FromSeconds(2));
        }
        // Request lines carry the API key and transfer codes in their paths.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.Warning);
        options.ConfigureLogging?.Invoke(builder.Logging);

        var generatedKey = string.IsNullOrEmpty(options.ApiKey);
        var apiKey = generatedKey ? Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)) : options.ApiKey!;

        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = Math.Max(options.MaxSaveBytes, Math.Max(options.MaxExceptionBytes, options.MaxConfigBytes));
            if (!standalone || string.IsNullOrEmpty(builder.Configuration["urls"]))
                kestrel.Listen(IPAddress.Loopback, options.Port);
        });

        var coupons = string.IsNullOrEmpty(options.CouponsFile) ? [] : CouponRoutes.ReadFile(options.CouponsFile);
        var faults = new BackendFaults();
        var store = new BackendStore(options.StoragePath);
        WebApplication? app = null;
        try
        {
            foreach (var (code, package) in coupons)
                store.PutCoupon(code, System.Text.Json.JsonSerializer.Serialize(package, BackendJson.Wire.DictionaryStringString));
            app = builder.Build();
            app.Use(async (context, next) =>
            {
                if (!await ApplyFaultAsync(faults, context, next))
                    await next(context);
            });
            GameBackendRoutes.Map(app, store, options);
            ExceptionLogRoutes.Map(app, store, options);
            PublisherRoutes.Map(app, store, options, apiKey);
            CouponRoutes.Map(app, store, options.GameId ?? 0, options.CouponSalt ?? string.Empty);

            await app.StartAsync(ct);
            var server = new BackendServer(app, store, apiKey, faults);
            if (standalone)
            {
                app.Logger.LogInformation("Game backend {Base}, exception log {Log}, publisher {Publisher}",
                    server.BaseAddress, server.ExceptionLogAddress, server.PublisherAddress);
                if (generatedKey)
                    app.Logger.LogWarning("No Backend:ApiKey configured and no game deployment settings found; the publisher routes accept a random key for this run only.");
            }
            return server;
        }
        catch
        {
            if (app is not null)
                await app.DisposeAsync();
            store.Dispose();
            throw;
        }
    }

    /// <summary>Environment variable with which the game overrides its publisher key.</summary>
    internal const string GameKeyVariable = "ZEPHRANE_PUBLISHER_API_KEY";

    /// <summary>
    /// The publisher key of the game: <see cref="GameKeyVariable"/> when set, else "tarvex.apiKey" of the game's
    /// deployment settings ("settings/deployment.json" in the content folder); null when neither gives one.
    /// </summary>
    internal static string? GamePublisherKey(string contentPath, Func<string, string?>? environment = null)
    {
        var fromEnvironment = (environment ?? Environment.GetEnvironmentVariable)(GameKeyVariable)?.Trim();
        if (!string.IsNullOrEmpty(fromEnvironment)) return fromEnvironment;
        return TarvexSetting(contentPath, "apiKey") is { ValueKind: System.Text.Json.JsonValueKind.String } key && key.GetString() is { Length: > 0 } text
            ? text
            : null;
    }

    /// <summary>
    /// A "tarvex" setting as the game reads it: its environment variable when set (even empty), else the value in the
    /// deployment settings (text, or a number as written); null when neither has one.
    /// </summary>
    internal static string? GameSetting(string contentPath, string variable, string name, Func<string, string?>? environment = null)
    {
        var fromEnvironment = (environment ?? Environment.GetEnvironmentVariable)(variable);
        if (fromEnvironment is not null) return fromEnvironment.Trim();
        return TarvexSetting(contentPath, name) switch
        {
            { ValueKind: System.Text.Json.JsonValueKind.String } text => text.GetString(),
            { ValueKind: System.Text.Json.JsonValueKind.Number } number => number.GetRawText(),
            _ => null,
        };
    }

    private static System.Text.Json.JsonElement? TarvexSetting(string contentPath, string name)
    {
        try
        {
            using var settings = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(contentPath, "settings", "deployment.json")));
            return settings.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object
                   && settings.RootElement.TryGetProperty("tarvex", out var tarvex)
                   && tarvex.ValueKind == System.Text.Json.JsonValueKind.Object
                   && tarvex.TryGetProperty(name, out var value)
                ? value.Clone()
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            return null;
        }
    }

    /// <summary>True when the fault answered the request itself.</summary>
    private static async Task<bool> ApplyFaultAsync(BackendFaults faults, HttpContext context, RequestDelegate next)
    {
        var fault = faults.Current;
        if (fault.Mode == BackendFaultMode.None
            || (fault.PathPrefix is not null && !context.Request.Path.StartsWithSegments(fault.PathPrefix))
            || (fault.Method is not null && !string.Equals(fault.Method, context.Request.Method, StringComparison.OrdinalIgnoreCase)))
            return false;

        var response = context.Response;
        switch (fault.Mode)
        {
            case BackendFaultMode.Http500:
                response.StatusCode = StatusCodes.Status500InternalServerError;
                return true;
            case BackendFaultMode.NonJson200:
                response.StatusCode = StatusCodes.Status200OK;
                response.ContentType = "text/html; charset=utf-8";
                if (!HttpMethods.IsHead(context.Request.Method))
                    await response.WriteAsync("<html><body>Service temporarily unavailable</body></html>", context.RequestAborted);
                return true;
            case BackendFaultMode.Empty200:
                response.StatusCode = StatusCodes.Status200OK;
                response.ContentLength = 0;
                return true;
            case BackendFaultMode.DropReply:
                // The reply is written where nobody reads it, then the connection goes.
                response.Body = new MemoryStream();
                await next(context);
                context.Abort();
                return true;
            case BackendFaultMode.Delay:
                faults.Hold();
                try
                {
                    await Task.Delay(fault.Delay, context.RequestAborted);
                }
                catch (OperationCanceledException)
                {
                    return true;
                }
                finally
                {
                    faults.Release();
                }
                return false;
            default:
                return false;
        }
    }

    private sealed class NoHostLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
