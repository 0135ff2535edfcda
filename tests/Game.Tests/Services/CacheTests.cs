using System.Net;
using System.Net.Sockets;
using System.Text;
using Newtonsoft.Json.Linq;
using Tarvex.Cache;
using Tarvex.Util;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Services;

public sealed class CacheTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("zephrane-cache-").FullName;
    private readonly HeadlessHost _host;

    public CacheTests()
    {
        try
        {
            _host = new HeadlessHost();
            _host.LoadScene("Cache", _ => { });
        }
        catch
        {
            // One failing set-up must not leave its engine current for every later test.
            _host?.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        _host.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private TextureCache NewCache(bool showLogs = false)
    {
        var cache = SceneObject.Create("Cache").Add<TextureCache>(c => { c.PersistentDataPath = _folder; c.ShowLogs = showLogs; });
        cache.LoadCache("Test");
        return cache;
    }

    private static TextureImage Texture(TextureFormat format, int width = 4, int height = 3)
    {
        var texture = new TextureImage(width, height, format);
        texture.Image.Paint((u, v) => new Color(u, v, 0.5f));
        return texture;
    }

    private void RunUntil(Func<bool> condition)
    {
        if (!_host.RunUntilReal(condition)) throw new TimeoutException();
    }

    private static bool IsJpeg(byte[] bytes) => bytes.Length > 2 && bytes[0] == 0xFF && bytes[1] == 0xD8;

    [Fact]
    public void AddingTheSameUrlTwiceStoresOnceAndWarns()
    {
        var cache = NewCache(showLogs: true);
        cache.AddToCache("http://host/a.png", Encoding.ASCII.GetBytes("first"), "");
        cache.AddToCache("http://host/a.png", Encoding.ASCII.GetBytes("second"), "");

        var entry = Assert.Single(cache.CacheWrapperClass.CachedFiles);
        Assert.Equal("first", File.ReadAllText(cache.PathToCache + cache.GetUrlHash("http://host/a.png")));
        Assert.Equal(cache.HashData(Encoding.ASCII.GetBytes("first")), entry.Obj.Hash);
        Assert.Contains("[Cache] - File already cached! Not caching again!", _host.LogMessages(LogType.Warning));

        var index = JObject.Parse(File.ReadAllText(cache.PathToCacheConfig));
        var stored = (JObject)index["CachedFiles"]![0]!;
        Assert.Equal("http://host/a.png", (string?)stored["Key"]);
        Assert.Equal(new[] { "ExpireDate", "Hash", "PathToFile", "Url" }, ((JObject)stored["Obj"]!).Properties().Select(p => p.Name));
        Assert.Equal(_folder + "/Cache/Textures/Test/cache.json", cache.PathToCacheConfig);
    }

    [Theory]
    [InlineData("a.jpg", TextureFormat.RGB24, true)]
    [InlineData("http://host/pic.jpg", TextureFormat.ARGB32, true)]
    [InlineData("http://host/pic.jpg", TextureFormat.RGBA32, false)]
    [InlineData("http://host/pic.JPG", TextureFormat.RGB24, false)]
    [InlineData("http://host/pic.jpeg", TextureFormat.RGB24, false)]
    [InlineData("jpg", TextureFormat.RGB24, false)] // too short to carry an extension
    public void JpegOnlyForJpgUrlsOfOpaqueTextures(string url, TextureFormat format, bool jpeg)
    {
        var cache = NewCache();
        cache.AddToCache(url, Texture(format), "");
        Assert.Equal(jpeg, IsJpeg(File.ReadAllBytes(cache.PathToCache + cache.GetUrlHash(url))));
        Assert.True(cache.TryGetCachedEntity(url, out var back));
        Assert.Equal((4, 3), (back!.Width, back.Height));
    }

    [Fact]
    public void HashChecksAndClearingLeaveTheIndexInMemory()
    {
        var cache = NewCache();
        var bytes = Texture(TextureFormat.RGBA32).EncodeToPNG();
        cache.AddToCache("u", bytes, "");
        var hash = cache.HashData(bytes);
        Assert.Equal(64, hash.Length);
        Assert.Equal(hash.ToLowerInvariant(), hash);
        Assert.True(cache.HasCached("u", hash));
        Assert.False(cache.HasCached("u", cache.HashData("other")));
        Assert.False(cache.HasCached("U")); // case-sensitive

        File.WriteAllBytes(cache.PathToCache + cache.GetUrlHash("u"), [1, 2, 3]); // changed on disk
        Assert.False(cache.HasCached("u", hash));

        cache.ClearCache();
        Assert.False(cache.HasCached("u"));
        Assert.False(cache.TryGetCachedEntity("u", out _));
        Assert.Single(cache.CacheWrapperClass.CachedFiles);
        Assert.False(File.Exists(cache.PathToCacheConfig));
    }

    [Fact]
    public void CleanUpRemovesExpiredEntriesOnly()
    {
        var cache = NewCache(showLogs: true);
        cache.AddToCache("old", [1], DateTime.Now.AddDays(-1).ToString("o"));
        cache.AddToCache("new", [2], DateTime.Now.AddDays(1).ToString("o"));
        cache.AddToCache("forever", [3], "");

        cache.CleanUpCache();

        Assert.Equal(new[] { "new", "forever" }, cache.CacheWrapperClass.CachedFiles.Select(e => e.Key));
        Assert.False(File.Exists(cache.PathToCache + cache.GetUrlHash("old")));
        Assert.Contains("[Cache] - Deleting file old because file was expired!", _host.LogMessages());

        cache.CacheWrapperClass.CachedFiles[0].Obj.ExpireDate = "not a date";
        Assert.Throws<FormatException>(() => cache.CleanUpCache());
    }

    [Fact]
    public void TheIndexIsReadBackAndItsStoredPathsAreNotTrusted()
    {
        var cache = NewCache();
        cache.AddToCache("u", [7, 7], "");
        var elsewhere = Path.Combine(_folder, "secret.bin");
        File.WriteAllBytes(elsewhere, [9]);
        cache.CacheWrapperClass.CachedFiles[0].Obj.PathToFile = elsewhere;
        cache.SaveCache();

        var again = NewCache();
        var entry = Assert.Single(again.CacheWrapperClass.CachedFiles);
        Assert.Equal(elsewhere, entry.Obj.PathToFile);
        Assert.True(again.HasCached("u"));
        File.Delete(again.PathToCache + again.GetUrlHash("u"));
        Assert.False(again.HasCached("u")); // the stored path to another file does not count
    }

    [Fact]
    public void UrlHashesAreStableWideAndDistinct()
    {
        var cache = NewCache();
        var a = cache.GetUrlHash("http://host/a.png");
        Assert.Equal(a, NewCache().GetUrlHash("http://host/a.png"));
        Assert.Matches("^[0-9A-F]{64}$", a);
        Assert.NotEqual(a, cache.GetUrlHash("http://host/b.png"));
    }

    [Fact]
    public void DownloadAndCacheStoresTheImageAndRaisesTheEvent()
    {
        var png = Texture(TextureFormat.RGBA32, 5, 2).EncodeToPNG();
        using var server = new LoopbackHttp(path => path == "/img.png" ? (200, png) : (404, Array.Empty<byte>()));
        var cache = NewCache();
        var downloaded = new List<(string Url, TextureImage Texture)>();
        cache.EventFileDownloaded += (url, texture) => downloaded.Add((url, texture));

        var ok = server.Url("/img.png");
        var routine = cache.DownloadToCache(ok, "");
        RunUntil(() => routine.IsFinished);
        Assert.Single(downloaded);
        Assert.Equal((5, 2), (downloaded[0].Texture.Width, downloaded[0].Texture.Height));
        Assert.True(cache.HasCached(ok));

        var missing = server.Url("/missing.png");
        var failing = cache.DownloadToCache(missing, "");
        RunUntil(() => failing.IsFinished);
        Assert.Single(downloaded);
        Assert.False(cache.HasCached(missing));
        Assert.Contains(_host.LogMessages(LogType.Error), l => l.Contains("404"));
    }

    [Fact]
    public void HeadersAndStores()
    {
        Assert.Equal("Basic " + Convert.ToBase64String(Encoding.ASCII.GetBytes("user:")), WWWHeaders.CreateAuthorization("user", ""));
        var headers = new Dictionary<string, string>();
        Assert.Same(headers, headers.AddAuthorizationHeader("a", "b").AddCookieHeader("c=1").AddHeaderField("X-Test", "1"));
        Assert.Equal("Basic YTpi", headers["Authorization"]);
        Assert.Equal("c=1", headers["Cookie"]);
        Assert.Throws<ArgumentException>(() => headers.AddCookieHeader("again"));

        Assert.Same(OsAndStoreHelper.AmazonStore, OsAndStoreHelper.AppStoreFor("Amazon KFTT"));
        Assert.Same(OsAndStoreHelper.GoogleStore, OsAndStoreHelper.AppStoreFor("Pixel 7"));
        Assert.Equal("market://", OsAndStoreHelper.GoogleStore.Scheme);
        Assert.Equal(OperatingSystem.IsWindows() ? "windows" : "android", OsAndStoreHelper.OS);
    }

    /// <summary>A tiny HTTP server on 127.0.0.1 at a free port.</summary>
    private sealed class LoopbackHttp : IDisposable
    {
        private readonly HttpListener _listener = new();
        private readonly Func<string, (int Status, byte[] Body)> _answer;
        private readonly int _port;

        public LoopbackHttp(Func<string, (int, byte[])> answer)
        {
            _answer = answer;
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            _port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            _listener.Prefixes.Add("http://127.0.0.1:" + _port + "/");
            _listener.Start();
            _ = Task.Run(ServeAsync);
        }

        public string Url(string path) => "http://127.0.0.1:" + _port + path;

        private async Task ServeAsync()
        {
            while (_listener.IsListening)
            {
                HttpListenerContext context;
                try { context = await _listener.GetContextAsync(); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
                try
                {
                    var (status, body) = _answer(context.Request.Url!.AbsolutePath);
                    context.Response.StatusCode = status;
                    await context.Response.OutputStream.WriteAsync(body);
                    context.Response.Close();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException or InvalidOperationException)
                {
                    // The client went away; the next request is served anyway.
                }
            }
        }

        public void Dispose() => _listener.Close();
    }
}
