using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;

namespace Zephrane.Backend.Tests;

public class PublisherTests
{
    private static readonly string HourStamp = $"{DateTime.UtcNow.Year}{DateTime.UtcNow.Month}{DateTime.UtcNow.Day}-{DateTime.UtcNow.Hour}";

    [Fact]
    public async Task Translations_are_listed_and_served_per_language()
    {
        await using var t = await TestServer.StartAsync(o => o.TranslationVersion = "1.2.3");
        t.WriteContent("translations/en.json", """{"game_needs_update": "Update \"now\"", "hello": "Hello"}""");
        t.WriteContent("translations/DE.json", """{"hello": "Hallo Grüße"}""");

        var list = await GetJson(t, "/api/project/test-key/versions");
        var entry = Assert.Single(list.EnumerateArray());
        Assert.Equal("1.2.3", entry.GetProperty("version").GetString());
        Assert.True(entry.GetProperty("active").GetBoolean());
        var date = entry.GetProperty("last_translation_modification").GetProperty("date").GetString()!;
        var parsed = DateTime.ParseExact(date, "yyyy-MM-dd HH:mm:ss.ffffff", CultureInfo.InvariantCulture);
        Assert.InRange(parsed, DateTime.UtcNow.AddMinutes(-5), DateTime.UtcNow.AddMinutes(5));

        var seconds = new DateTimeOffset(parsed, TimeSpan.Zero).ToUnixTimeSeconds();
        foreach (var suffix in new[] { "$" + seconds, "$" + seconds + ",25", "%24" + seconds })
        {
            var content = (await GetJson(t, $"/api/project/all/test-key/1.2.3{suffix}")).GetProperty("content");
            Assert.Equal("Update \"now\"", content.GetProperty("en").GetProperty("game_needs_update").GetString());
            Assert.Equal("Hallo Grüße", content.GetProperty("de").GetProperty("hello").GetString());
        }

        // The client normalises its version text, so equal numbers match.
        Assert.Equal(HttpStatusCode.OK, (await t.Client.GetAsync(t.Publisher("/api/project/all/test-key/1.02.3$0"))).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await t.Client.GetAsync(t.Publisher("/api/project/all/test-key/1.2.4$0"))).StatusCode);
    }

    [Fact]
    public async Task The_shipped_english_texts_are_served_by_default()
    {
        await using var server = await BackendServer.StartAsync(new BackendOptions());
        using var client = new HttpClient();
        var key = server.ApiKey;
        var list = JsonDocument.Parse(await client.GetStringAsync($"{server.PublisherAddress}/api/project/{key}/versions")).RootElement;
        var version = list[0].GetProperty("version").GetString();
        var set = JsonDocument.Parse(await client.GetStringAsync($"{server.PublisherAddress}/api/project/all/{key}/{version}$0")).RootElement;
        Assert.False(string.IsNullOrEmpty(set.GetProperty("content").GetProperty("en").GetProperty("game_needs_update").GetString()));
    }

    [Fact]
    public async Task Without_configuration_or_translations_the_lists_are_empty()
    {
        await using var t = await TestServer.StartAsync();
        Assert.Equal(0, (await GetJson(t, $"/api/project/test-key/versions${HourStamp}")).GetArrayLength());
        Assert.Equal(0, (await GetJson(t, "/api/project/test-key/versions")).GetArrayLength());
        Assert.Equal(HttpStatusCode.NotFound, (await t.Client.GetAsync(t.Publisher("/api/project/test-key/config/1.0.0$0"))).StatusCode);
    }

    [Fact]
    public async Task Shipped_configurations_are_listed_in_version_order_and_served_wrapped()
    {
        await using var t = await TestServer.StartAsync();
        t.WriteContent("config/1.10.0.json", """{"ships": [1]}""");
        t.WriteContent("config/1.9.3.json", """{"ships": [2]}""");
        t.WriteContent("config/notes.json", "{}");

        var list = (await GetJson(t, $"/api/project/test-key/versions${HourStamp}")).EnumerateArray().ToArray();
        Assert.Equal(["1.9.3", "1.10.0"], list.Select(e => e.GetProperty("version").GetString()));
        var newest = list[1];
        Assert.Equal((1, 10, 0), (newest.GetProperty("major_version").GetInt32(), newest.GetProperty("minor_version").GetInt32(), newest.GetProperty("patch_version").GetInt32()));
        Assert.True(newest.GetProperty("active").GetBoolean());
        Assert.NotEqual(list[0].GetProperty("last_config_modified_hash").GetString(), newest.GetProperty("last_config_modified_hash").GetString());
        Assert.Equal("UTC", newest.GetProperty("last_config_modification").GetProperty("timezone").GetString());

        var document = await GetJson(t, "/api/project/test-key/config/1.10.0$1700000000");
        Assert.Equal("1.10.0", document.GetProperty("configVersion").GetString());
        Assert.Equal(1, document.GetProperty("Config").GetProperty("ships")[0].GetInt32());
    }

    [Theory]
    [InlineData("/api/project/wrong-key/versions")]
    [InlineData("/api/project/wrong-key/versions$2024101-5")]
    [InlineData("/api/project/wrong-key/config/1.0.0$0")]
    [InlineData("/api/project/all/wrong-key/1.0.0$0")]
    public async Task A_wrong_key_in_the_path_finds_nothing(string path)
    {
        await using var t = await TestServer.StartAsync(o => o.TranslationVersion = "1.0.0");
        t.WriteContent("translations/en.json", "{}");
        t.WriteContent("config/1.0.0.json", "{}");
        Assert.Equal(HttpStatusCode.NotFound, (await t.Client.GetAsync(t.Publisher(path))).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await t.Client.GetAsync(t.Publisher(path.Replace("wrong-key", "test-key")))).StatusCode);
    }

    [Fact]
    public async Task Ping_answers_head()
    {
        await using var t = await TestServer.StartAsync();
        var reply = await t.Client.SendAsync(new HttpRequestMessage(HttpMethod.Head, t.Server.PingAddress));
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
    }

    [Fact]
    public async Task Upload_needs_the_api_key()
    {
        await using var t = await TestServer.StartAsync();
        Assert.Equal(HttpStatusCode.Unauthorized, (await Upload(t, null, "1.0.0", "{}")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Upload(t, "wrong-key", "1.0.0", "{}")).StatusCode);
        Assert.Equal(0, (await GetJson(t, "/api/project/test-key/versions$0")).GetArrayLength());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task An_uploaded_configuration_is_offered_and_replaces_the_shipped_one(bool asFilePart)
    {
        await using var t = await TestServer.StartAsync();
        t.WriteContent("config/1.0.0.json", """{"ships": "shipped"}""");

        var reply = await Upload(t, "test-key", "1.0.0", """{"ships": "uploaded"}""", asFilePart);
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal("uploaded", (await GetJson(t, "/api/project/test-key/config/1.0.0$0")).GetProperty("Config").GetProperty("ships").GetString());

        Assert.Equal(HttpStatusCode.OK, (await Upload(t, "test-key", "1.1.0", """{"ships": "new"}""", asFilePart)).StatusCode);
        var versions = (await GetJson(t, "/api/project/test-key/versions$0")).EnumerateArray().Select(e => e.GetProperty("version").GetString());
        Assert.Equal(["1.0.0", "1.1.0"], versions);
    }

    [Theory]
    [InlineData("Config", "1.0", "{}")]
    [InlineData("Config", "1.0.0.0", "{}")]
    [InlineData("Config", "1.0.x", "{}")]
    [InlineData("Config", "1.0.0", "not json")]
    [InlineData("Config", "1.0.0", "[1]")]
    [InlineData("Other", "1.0.0", "{}")]
    public async Task Malformed_uploads_are_rejected(string configName, string version, string data)
    {
        await using var t = await TestServer.StartAsync();
        var form = new FormUrlEncodedContent([new("configName", configName), new("data", data), new("versionNumber", version)]);
        var request = new HttpRequestMessage(HttpMethod.Post, t.Publisher("/api/project/config/import/json")) { Content = form };
        request.Headers.Add("apikey", "test-key");
        Assert.Equal(HttpStatusCode.BadRequest, (await t.Client.SendAsync(request)).StatusCode);
    }

    [Fact]
    public async Task Uploads_are_bounded()
    {
        await using var t = await TestServer.StartAsync(o => o.MaxConfigBytes = 4096);
        var big = "{\"x\":\"" + new string('a', 8192) + "\"}";
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await Upload(t, "test-key", "1.0.0", big)).StatusCode);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await Upload(t, "test-key", "1.0.0", big, asFilePart: true)).StatusCode);
    }

    [Fact]
    public async Task Without_a_configured_key_each_server_makes_its_own()
    {
        await using var a = await BackendServer.StartAsync(new BackendOptions());
        await using var b = await BackendServer.StartAsync(new BackendOptions());
        Assert.True(a.ApiKey.Length >= 32);
        Assert.NotEqual(a.ApiKey, b.ApiKey);
    }

    private static async Task<JsonElement> GetJson(TestServer t, string path)
    {
        var reply = await t.Client.GetAsync(t.Publisher(path));
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        return JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    private static Task<HttpResponseMessage> Upload(TestServer t, string? key, string version, string data, bool asFilePart = false)
    {
        HttpContent form;
        if (asFilePart)
        {
            var multipart = new MultipartFormDataContent
            {
                { new StringContent("Config"), "configName" },
                { new ByteArrayContent(Encoding.UTF8.GetBytes(data)), "data", "data" },
                { new StringContent(version), "versionNumber" },
            };
            form = multipart;
        }
        else
        {
            form = new FormUrlEncodedContent([new("configName", "Config"), new("data", data), new("versionNumber", version)]);
        }
        var request = new HttpRequestMessage(HttpMethod.Post, t.Publisher("/api/project/config/import/json")) { Content = form };
        if (key is not null)
            request.Headers.Add("apikey", key);
        return t.Client.SendAsync(request);
    }
}
