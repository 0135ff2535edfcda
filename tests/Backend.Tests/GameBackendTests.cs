using System.Net;
using System.Text.Json;

namespace Zephrane.Backend.Tests;

public class GameBackendTests
{
    [Fact]
    public async Task User_ids_are_unique_increasing_decimal_32_bit_numbers()
    {
        await using var t = await TestServer.StartAsync();
        var ids = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            // The game posts with the JSON content type and no body.
            var response = await t.Client.PostAsync(t.Game("/user-ids"), TestServer.Json(""));
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
            ids.Add(int.Parse(json.RootElement.GetProperty("id").GetString()!, System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.All(ids, id => Assert.True(id >= 0));
        Assert.Equal(ids.Order(), ids);
        Assert.Equal(ids.Count, ids.Distinct().Count());
    }

    [Fact]
    public async Task Concurrent_user_ids_do_not_collide()
    {
        await using var t = await TestServer.StartAsync();
        var replies = await Task.WhenAll(Enumerable.Range(0, 40).Select(_ => t.Client.PostAsync(t.Game("/user-ids"), null)));
        var ids = await Task.WhenAll(replies.Select(async r => JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement.GetProperty("id").GetString()));
        Assert.Equal(40, ids.Distinct().Count());
    }

    [Fact]
    public async Task Save_round_trip_is_single_use()
    {
        await using var t = await TestServer.StartAsync();
        const string save = "line \"quoted\" \\ back\nslash ü €";
        var code = await StoreAsync(t, save);

        Assert.Equal(TransferCode.Length, code.Length);
        Assert.All(code, c => Assert.Contains(c, TransferCode.Alphabet));

        var download = await t.Client.GetAsync(t.Game($"/savegames/{code}/data"));
        Assert.Equal(HttpStatusCode.OK, download.StatusCode);
        using (var json = JsonDocument.Parse(await download.Content.ReadAsStringAsync()))
            Assert.Equal(save, json.RootElement.GetProperty("data").GetProperty("save").GetString());

        var delete = await t.Client.DeleteAsync(t.Game($"/savegames/{code}"));
        Assert.Equal(HttpStatusCode.NoContent, delete.StatusCode);

        Assert.Equal(HttpStatusCode.NotFound, (await t.Client.GetAsync(t.Game($"/savegames/{code}/data"))).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await t.Client.DeleteAsync(t.Game($"/savegames/{code}"))).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await t.Client.GetAsync(t.Game($"/savegames/{code}/qrcode"))).StatusCode);
    }

    public static TheoryData<string, bool> UnusualSaveTexts()
    {
        var controls = string.Concat(Enumerable.Range(0, 32).Select(c => (char)c)) + "\u007f\u0085\u2028\ufeff😀";
        var long600 = new string('a', 600) + "\0" + new string('b', 600);
        var longControls = string.Concat(Enumerable.Repeat(controls + "save ü", 200));
        var data = new TheoryData<string, bool>();
        foreach (var file in new[] { false, true })
        {
            data.Add("", file);
            data.Add("a\0b", file);
            data.Add(long600, file);
            data.Add("\0" + new string('z', 2000), file);
            data.Add(longControls, file);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(UnusualSaveTexts))]
    public async Task Save_texts_come_back_identical_whatever_characters_they_hold(string save, bool fileStorage)
    {
        var folder = Path.Combine(Path.GetTempPath(), "zephrane-backend-" + Guid.NewGuid().ToString("N"));
        try
        {
            await using var t = await TestServer.StartAsync(o =>
            {
                if (fileStorage) o.StoragePath = Path.Combine(folder, "backend.db");
            });
            var code = await StoreAsync(t, save);
            var download = await t.Client.GetAsync(t.Game($"/savegames/{code}/data"));
            Assert.Equal(HttpStatusCode.OK, download.StatusCode);
            using var json = JsonDocument.Parse(await download.Content.ReadAsStringAsync());
            var back = json.RootElement.GetProperty("data").GetProperty("save").GetString();
            Assert.Equal(save.Length, back!.Length);
            Assert.Equal(save, back);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Saves_stored_as_text_by_earlier_versions_still_read()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zephrane-backend-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(folder, "backend.db");
        try
        {
            using (var store = new BackendStore(path))
            {
                using var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + path);
                connection.Open();
                using var command = connection.CreateCommand();
                command.CommandText = "INSERT INTO savegames (code, save, created_ms) VALUES ('OLDTEXT2', 'old save', 0)";
                command.ExecuteNonQuery();
                Assert.Equal("old save", store.GetSave("OLDTEXT2"));
                Assert.True(store.DeleteSave("OLDTEXT2"));
                Assert.Null(store.GetSave("OLDTEXT2"));
            }
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_used_code_is_never_handed_out_again()
    {
        using var store = new BackendStore(BackendOptions.InMemoryStorage);
        Assert.True(store.TryStoreSave("AAAAAAAA", "a"));
        Assert.False(store.TryStoreSave("AAAAAAAA", "b"));
        Assert.True(store.DeleteSave("AAAAAAAA"));
        Assert.False(store.TryStoreSave("AAAAAAAA", "c"));
        Assert.Null(store.GetSave("AAAAAAAA"));
    }

    [Fact]
    public async Task Codes_are_random_over_the_whole_alphabet()
    {
        await using var t = await TestServer.StartAsync();
        var codes = new List<string>();
        for (var i = 0; i < 50; i++)
            codes.Add(await StoreAsync(t, "s"));
        Assert.Equal(codes.Count, codes.Distinct().Count());

        var generated = Enumerable.Range(0, 2000).SelectMany(_ => TransferCode.New()).ToHashSet();
        Assert.Equal(TransferCode.Alphabet.ToHashSet(), generated);
        Assert.DoesNotContain(generated, c => "0O1IL".Contains(c));
    }

    [Fact]
    public async Task Codes_are_found_in_either_case()
    {
        await using var t = await TestServer.StartAsync();
        var code = await StoreAsync(t, "save");
        Assert.Equal(HttpStatusCode.OK, (await t.Client.GetAsync(t.Game($"/savegames/{code.ToLowerInvariant()}/data"))).StatusCode);
    }

    [Theory]
    [InlineData("ABCDEFG")]       // 7 characters
    [InlineData("ABCDEFGHJ")]     // 9 characters
    [InlineData("ABCDEFG0")]      // outside the alphabet
    [InlineData("ABCD%2FEFG")]    // "/" stays inside one segment
    public async Task Malformed_codes_are_not_found(string code)
    {
        await using var t = await TestServer.StartAsync();
        await StoreAsync(t, "save");
        Assert.Equal(HttpStatusCode.NotFound, (await t.Client.GetAsync(t.Game($"/savegames/{code}/data"))).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await t.Client.DeleteAsync(t.Game($"/savegames/{code}"))).StatusCode);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("{\"save\":\"x\"}")]
    [InlineData("{\"data\":{\"save\":42}}")]
    [InlineData("{\"data\":\"x\"}")]
    [InlineData("{\"data\":{\"save\":\"half a pair \\ud800\"}}")] // no text can hold a lone surrogate
    public async Task Malformed_save_uploads_are_rejected(string body)
    {
        await using var t = await TestServer.StartAsync();
        Assert.Equal(HttpStatusCode.BadRequest, (await t.PostJsonAsync(t.Game("/savegames"), body)).StatusCode);
    }

    [Fact]
    public async Task Save_uploads_are_bounded()
    {
        await using var t = await TestServer.StartAsync(o => o.MaxSaveBytes = 64 * 1024);
        var fits = new string('A', 60 * 1024);
        Assert.Equal(HttpStatusCode.OK, (await t.PostJsonAsync(t.Game("/savegames"), SaveBody(fits))).StatusCode);

        var tooLong = SaveBody(new string('A', 64 * 1024));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await t.PostJsonAsync(t.Game("/savegames"), tooLong)).StatusCode);

        // Without a declared length the limit holds while reading.
        var chunked = new HttpRequestMessage(HttpMethod.Post, t.Game("/savegames")) { Content = new ChunkedJson(tooLong) };
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await t.Client.SendAsync(chunked)).StatusCode);
    }

    [Fact]
    public async Task Parallel_requests_on_file_storage_all_succeed()
    {
        var path = Path.Combine(Path.GetTempPath(), "zephrane-backend-" + Guid.NewGuid().ToString("N"), "backend.db");
        try
        {
            await using var t = await TestServer.StartAsync(o => o.StoragePath = path);
            var save = SaveBody(new string('x', 50_000));
            var statuses = await Task.WhenAll(Enumerable.Range(0, 100).Select(async _ =>
            {
                var stored = await t.PostJsonAsync(t.Game("/savegames"), save);
                Assert.Equal(HttpStatusCode.OK, stored.StatusCode);
                using var json = JsonDocument.Parse(await stored.Content.ReadAsStringAsync());
                var code = json.RootElement.GetProperty("id").GetString();
                var replies = await Task.WhenAll(
                    t.Client.GetAsync(t.Game($"/savegames/{code}/data")),
                    t.Client.DeleteAsync(t.Game($"/savegames/{code}")),
                    t.Client.DeleteAsync(t.Game($"/savegames/{code}")),
                    t.Client.PostAsync(t.Game("/user-ids"), null),
                    t.PostJsonAsync(t.Server.ExceptionLogAddress.ToString(), """{"exception":"x","userId":"1"}"""));
                // Exactly one of two racing deletes wins.
                Assert.Single(replies[1..3], r => r.StatusCode == HttpStatusCode.NoContent);
                return replies.Select(r => r.StatusCode).ToArray();
            }));
            Assert.DoesNotContain(statuses.SelectMany(s => s), s => (int)s >= 500);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }

    [Fact]
    public async Task Qrcode_names_the_download_of_a_stored_save()
    {
        await using var t = await TestServer.StartAsync();
        var code = await StoreAsync(t, "save");
        var reply = await t.Client.GetAsync(t.Game($"/savegames/{code}/qrcode"));
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        using var json = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        Assert.Equal(t.Game($"/savegames/{code}/data"), json.RootElement.GetProperty("data").GetString());
    }

    [Fact]
    public async Task Time_is_now_in_milliseconds_and_version_is_given()
    {
        await using var t = await TestServer.StartAsync();
        using var time = JsonDocument.Parse(await t.Client.GetStringAsync(t.Game("/time")));
        var timestamp = time.RootElement.GetProperty("timestamp").GetInt64();
        Assert.InRange(timestamp, DateTimeOffset.UtcNow.AddSeconds(-5).ToUnixTimeMilliseconds(), DateTimeOffset.UtcNow.AddSeconds(5).ToUnixTimeMilliseconds());

        using var version = JsonDocument.Parse(await t.Client.GetStringAsync(t.Game("/version")));
        Assert.False(string.IsNullOrEmpty(version.RootElement.GetProperty("version").GetString()));
    }

    [Fact]
    public async Task File_storage_survives_a_restart()
    {
        var path = Path.Combine(Path.GetTempPath(), "zephrane-backend-" + Guid.NewGuid().ToString("N"), "backend.db");
        try
        {
            string code;
            string firstId;
            await using (var t = await TestServer.StartAsync(o => o.StoragePath = path))
            {
                code = await StoreAsync(t, "kept");
                firstId = await (await t.Client.PostAsync(t.Game("/user-ids"), null)).Content.ReadAsStringAsync();
            }
            await using (var t = await TestServer.StartAsync(o => o.StoragePath = path))
            {
                Assert.Contains("kept", await t.Client.GetStringAsync(t.Game($"/savegames/{code}/data")));
                var secondId = await (await t.Client.PostAsync(t.Game("/user-ids"), null)).Content.ReadAsStringAsync();
                Assert.NotEqual(firstId, secondId);
            }
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }

    internal static string SaveBody(string save) => JsonSerializer.Serialize(new { data = new { save } });

    internal static async Task<string> StoreAsync(TestServer t, string save)
    {
        var response = await t.PostJsonAsync(t.Game("/savegames"), SaveBody(save));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return json.RootElement.GetProperty("id").GetString()!;
    }

    /// <summary>Sends without Content-Length.</summary>
    private sealed class ChunkedJson(string text) : HttpContent
    {
        protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
            stream.WriteAsync(System.Text.Encoding.UTF8.GetBytes(text)).AsTask();

        protected override bool TryComputeLength(out long length)
        {
            length = 0;
            return false;
        }
    }
}
