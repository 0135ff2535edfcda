using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;

namespace Zephrane.Backend.Tests;

public class ServerTests
{
    [Fact]
    public async Task Logs_carry_no_transfer_code_api_key_or_save_text()
    {
        var lines = new ConcurrentQueue<string>();
        var key = "key-" + Guid.NewGuid().ToString("N");
        await using var t = await TestServer.StartAsync(o =>
        {
            o.ApiKey = key;
            o.ConfigureLogging = logging => logging.AddProvider(new CapturingLogger(lines));
        });
        var code = await GameBackendTests.StoreAsync(t, "private save text");
        await t.Client.GetAsync(t.Game($"/savegames/{code.ToLowerInvariant()}/data"));
        await t.Client.GetAsync(t.Game($"/savegames/{code}/qrcode"));
        await t.Client.DeleteAsync(t.Game($"/savegames/{code}"));
        await t.Client.GetAsync(t.Publisher($"/api/project/{key}/versions"));
        await t.Client.GetAsync(t.Publisher($"/api/project/{key}/config/1.0.0$0"));

        Assert.NotEmpty(lines);
        Assert.DoesNotContain(lines, l => l.Contains(code, StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(lines, l => l.Contains(key, StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("private save text", StringComparison.Ordinal));
    }

    private sealed class CapturingLogger(ConcurrentQueue<string> lines) : ILoggerProvider, ILogger
    {
        public ILogger CreateLogger(string categoryName) => this;
        public void Dispose() { }
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue(formatter(state, exception) + " " + exception);
    }
}

[CollectionDefinition(nameof(AmbientSettings), DisableParallelization = true)]
public sealed class AmbientSettings;

/// <summary>Changes process environment variables, so it runs alone.</summary>
[Collection(nameof(AmbientSettings))]
public class AmbientSettingsTests
{
    [Fact]
    public async Task An_embedded_server_ignores_ambient_endpoint_and_environment_settings()
    {
        int port;
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        var variables = new Dictionary<string, string>
        {
            ["Kestrel__Endpoints__Stray__Url"] = $"http://0.0.0.0:{port}",
            ["ASPNETCORE_ENVIRONMENT"] = "Development",
            ["DOTNET_ENVIRONMENT"] = "Development",
        };
        var previous = variables.Keys.ToDictionary(k => k, Environment.GetEnvironmentVariable);
        try
        {
            foreach (var (name, value) in variables)
                Environment.SetEnvironmentVariable(name, value);
            await using var t = await TestServer.StartAsync();

            using (var stray = new TcpClient())
                await Assert.ThrowsAsync<SocketException>(() => stray.ConnectAsync(IPAddress.Loopback, port));

            // A broken content file fails the request; the reply must not describe the failure.
            t.WriteContent("translations/en.json", "[not an object]");
            var reply = await t.Client.GetAsync(t.Publisher("/api/project/all/test-key/1.0.0$0"));
            Assert.Equal(HttpStatusCode.InternalServerError, reply.StatusCode);
            Assert.Equal("", await reply.Content.ReadAsStringAsync());
        }
        finally
        {
            foreach (var (name, value) in previous)
                Environment.SetEnvironmentVariable(name, value);
        }
    }
}

public class StandaloneStorageTests
{
    [Theory]
    [InlineData("/data/dir", "/xdg", "/home/u", "/data/dir/backend.db")]
    [InlineData(null, "/xdg", "/home/u", "/xdg/zephrane/backend.db")]
    [InlineData("", "relative/xdg", "/home/u", "/home/u/.local/share/zephrane/backend.db")] // relative XDG values are ignored
    [InlineData(null, null, "/home/u", "/home/u/.local/share/zephrane/backend.db")]
    public void The_database_follows_the_game_data_folder_rule(string? dataDir, string? xdg, string? home, string expected)
    {
        var environment = new Dictionary<string, string?> { ["ZEPHRANE_DATA_DIR"] = dataDir, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, BackendOptions.StandaloneStoragePath(name => environment.GetValueOrDefault(name)));
    }
}

public class GamePublisherKeyTests
{
    [Theory]
    [InlineData("""{"tarvex":{"apiKey":"from-file"}}""", null, "from-file")]
    [InlineData("""{"tarvex":{"apiKey":"from-file"}}""", "from-env", "from-env")]
    [InlineData("""{"tarvex":{"apiKey":""}}""", null, null)]
    [InlineData("""{"tarvex":{"apiKey":7}}""", null, null)]
    [InlineData("""[1]""", null, null)]
    [InlineData("not json", null, null)]
    [InlineData(null, null, null)] // no settings file
    public void A_standalone_server_takes_the_game_key(string? settings, string? variable, string? expected)
    {
        var content = Directory.CreateTempSubdirectory("zephrane-backend-key-").FullName;
        try
        {
            if (settings is not null)
            {
                Directory.CreateDirectory(Path.Combine(content, "settings"));
                File.WriteAllText(Path.Combine(content, "settings", "deployment.json"), settings);
            }
            Assert.Equal(expected, BackendServer.GamePublisherKey(content, name => name == BackendServer.GameKeyVariable ? variable : null));
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    [Fact]
    public void The_shipped_game_settings_travel_with_the_server()
    {
        var key = BackendServer.GamePublisherKey(Path.Combine(AppContext.BaseDirectory, "content"), _ => null);
        Assert.False(string.IsNullOrEmpty(key));
    }
}
