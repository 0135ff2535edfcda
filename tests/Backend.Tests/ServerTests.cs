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
