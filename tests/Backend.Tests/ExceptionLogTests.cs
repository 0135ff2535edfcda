using System.Net;
using System.Text.Json;

namespace Zephrane.Backend.Tests;

public class ExceptionLogTests
{
    [Fact]
    public async Task Reading_the_log_is_off_by_default_but_posting_works()
    {
        await using var t = await TestServer.StartAsync();
        var log = t.Server.ExceptionLogAddress.ToString();
        Assert.Equal(HttpStatusCode.NoContent, (await Post(t, "42", "boom")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await t.Client.GetAsync(log)).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await t.Client.GetAsync(log + "?userId=42&limit=100")).StatusCode);
    }

    [Fact]
    public async Task Reports_come_back_newest_first_filtered_by_user_and_limit()
    {
        await using var t = await TestServer.StartAsync(o => o.EnableExceptionLogRead = true);
        await Post(t, "42", "first");
        await Post(t, "7", "other");
        await Post(t, "42", "second");
        await Post(t, "42", "third");

        var all = await Get(t, "");
        Assert.Equal(4, all.GetProperty("total").GetInt32());
        Assert.Equal(["third", "second", "other", "first"], Texts(all));

        var user = await Get(t, "?userId=42&limit=2");
        Assert.Equal(3, user.GetProperty("total").GetInt32());
        Assert.Equal(2, user.GetProperty("limit").GetInt32());
        Assert.Equal(["third", "second"], Texts(user));
        Assert.All(user.GetProperty("exceptions").EnumerateArray(), e => Assert.Equal("42", e.GetProperty("userId").GetString()));

        Assert.Equal(["third", "second", "other"], Texts(await Get(t, "?limit=3")));
        Assert.Equal(["other"], Texts(await Get(t, "?userId=7")));
    }

    [Fact]
    public async Task The_largest_client_report_is_stored_unchanged()
    {
        await using var t = await TestServer.StartAsync(o => o.EnableExceptionLogRead = true);
        // The client cuts to 10000 code units and then writes each line feed as "__NEWLINE__".
        var text = string.Concat(Enumerable.Repeat("__NEWLINE__", 10_000));
        Assert.Equal(HttpStatusCode.NoContent, (await Post(t, "1", text)).StatusCode);
        Assert.Equal([text], Texts(await Get(t, "?userId=1")));
    }

    [Fact]
    public async Task Oversize_and_malformed_reports_are_rejected()
    {
        await using var t = await TestServer.StartAsync(o => { o.EnableExceptionLogRead = true; o.MaxExceptionBytes = 1024; });
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await Post(t, "1", new string('x', 2000))).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await t.PostJsonAsync(t.Server.ExceptionLogAddress.ToString(), "{\"exception\":\"x\",\"userId\":5}")).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await t.PostJsonAsync(t.Server.ExceptionLogAddress.ToString(), "{\"exception\":\"x\"}")).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await t.PostJsonAsync(t.Server.ExceptionLogAddress.ToString(), "{\"exception\":\"\\udc00\",\"userId\":\"1\"}")).StatusCode);
        Assert.Equal(0, (await Get(t, "")).GetProperty("total").GetInt32());
    }

    [Fact]
    public async Task Only_the_newest_reports_are_kept()
    {
        await using var t = await TestServer.StartAsync(o => { o.EnableExceptionLogRead = true; o.MaxStoredExceptions = 3; });
        for (var i = 1; i <= 5; i++)
            await Post(t, "1", "e" + i);
        var all = await Get(t, "");
        Assert.Equal(3, all.GetProperty("total").GetInt32());
        Assert.Equal(["e5", "e4", "e3"], Texts(all));
    }

    private static Task<HttpResponseMessage> Post(TestServer t, string userId, string exception) =>
        t.PostJsonAsync(t.Server.ExceptionLogAddress.ToString(), JsonSerializer.Serialize(new { exception, userId }));

    private static async Task<JsonElement> Get(TestServer t, string query)
    {
        var reply = await t.Client.GetAsync(t.Server.ExceptionLogAddress + query);
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        return JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    private static string[] Texts(JsonElement reply) =>
        reply.GetProperty("exceptions").EnumerateArray().Select(e => e.GetProperty("exception").GetString()!).ToArray();
}
