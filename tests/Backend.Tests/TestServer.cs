using System.Net.Http.Headers;
using System.Text;

namespace Zephrane.Backend.Tests;

/// <summary>A real server on 127.0.0.1 with a free port, its own content folder and client.</summary>
internal sealed class TestServer : IAsyncDisposable
{
    private TestServer(BackendServer server, string contentPath)
    {
        Server = server;
        ContentPath = contentPath;
        // Far above any delay a busy machine adds to a loopback reply; the timeout test uses a client of its own.
        Client = new HttpClient { Timeout = TimeSpan.FromMinutes(5) };
    }

    public BackendServer Server { get; }
    public string ContentPath { get; }
    public HttpClient Client { get; }

    public static async Task<TestServer> StartAsync(Action<BackendOptions>? configure = null)
    {
        var content = Directory.CreateTempSubdirectory("zephrane-backend-content-").FullName;
        var options = new BackendOptions { ContentPath = content, ApiKey = "test-key" };
        try
        {
            configure?.Invoke(options);
            return new TestServer(await BackendServer.StartAsync(options), content);
        }
        catch
        {
            Directory.Delete(content, recursive: true);
            throw;
        }
    }

    public string Game(string path) => Server.BaseAddress + path;

    public string Publisher(string path) => Server.PublisherAddress + path;

    public static StringContent Json(string json) => new(json, Encoding.UTF8, new MediaTypeHeaderValue("application/json"));

    public Task<HttpResponseMessage> PostJsonAsync(string address, string json) => Client.PostAsync(address, Json(json));

    public void WriteContent(string relativePath, string text)
    {
        var path = Path.Combine(ContentPath, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await Server.DisposeAsync();
        Directory.Delete(ContentPath, recursive: true);
    }
}
