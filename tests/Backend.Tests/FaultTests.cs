using System.Net;

namespace Zephrane.Backend.Tests;

public class FaultTests
{
    [Theory]
    [InlineData(BackendFaultMode.Http500, HttpStatusCode.InternalServerError, null)]
    [InlineData(BackendFaultMode.NonJson200, HttpStatusCode.OK, "<html>")]
    [InlineData(BackendFaultMode.Empty200, HttpStatusCode.OK, "")]
    public async Task Each_fault_breaks_every_route_until_cleared(BackendFaultMode mode, HttpStatusCode status, string? bodyStart)
    {
        await using var t = await TestServer.StartAsync();
        t.Server.Faults.Set(mode);
        foreach (var address in new[] { t.Game("/time"), t.Server.ExceptionLogAddress.ToString(), t.Publisher("/api/project/test-key/versions") })
        {
            var reply = await t.Client.GetAsync(address);
            Assert.Equal(status, reply.StatusCode);
            if (bodyStart is not null)
                Assert.StartsWith(bodyStart, await reply.Content.ReadAsStringAsync());
        }
        Assert.Equal(status, (await t.Client.SendAsync(new HttpRequestMessage(HttpMethod.Head, t.Server.PingAddress))).StatusCode);

        t.Server.Faults.Clear();
        Assert.Contains("timestamp", await t.Client.GetStringAsync(t.Game("/time")));
    }

    [Fact]
    public async Task A_fault_can_be_limited_to_one_service()
    {
        await using var t = await TestServer.StartAsync();
        t.Server.Faults.Set(BackendFaultMode.Http500, BackendServer.PublisherPath);
        Assert.Equal(HttpStatusCode.InternalServerError, (await t.Client.GetAsync(t.Publisher("/api/project/test-key/versions"))).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await t.Client.GetAsync(t.Game("/time"))).StatusCode);

        t.Server.Faults.Set(BackendFaultMode.Empty200, BackendServer.GameBackendPath);
        Assert.Equal(HttpStatusCode.OK, (await t.Client.GetAsync(t.Publisher("/api/project/test-key/versions"))).StatusCode);
        Assert.Equal("", await t.Client.GetStringAsync(t.Game("/time")));
        // A fault is scoped by whole path segments.
        Assert.Equal(HttpStatusCode.NoContent, (await t.PostJsonAsync(t.Server.ExceptionLogAddress.ToString(), """{"exception":"x","userId":"1"}""")).StatusCode);
    }

    [Fact]
    public async Task A_delay_outlasts_the_client_timeout_and_then_answers_normally()
    {
        await using var t = await TestServer.StartAsync();
        t.Server.Faults.Set(BackendFaultMode.Delay, BackendServer.GameBackendPath, TimeSpan.FromSeconds(30));
        using var impatient = new HttpClient { Timeout = TimeSpan.FromMilliseconds(300) };
        await Assert.ThrowsAsync<TaskCanceledException>(() => impatient.GetAsync(t.Game("/time")));

        t.Server.Faults.Set(BackendFaultMode.Delay, BackendServer.GameBackendPath, TimeSpan.FromMilliseconds(200));
        var started = DateTime.UtcNow;
        Assert.Contains("timestamp", await t.Client.GetStringAsync(t.Game("/time")));
        Assert.True(DateTime.UtcNow - started >= TimeSpan.FromMilliseconds(150));
    }

    [Fact]
    public async Task A_dropped_reply_serves_the_request_of_its_method_and_loses_only_the_answer()
    {
        await using var t = await TestServer.StartAsync();
        var stored = await t.PostJsonAsync(t.Game("/savegames"), """{"data":{"save":"text"}}""");
        var code = System.Text.Json.JsonDocument.Parse(await stored.Content.ReadAsStringAsync()).RootElement.GetProperty("id").GetString()!;
        t.Server.Faults.Set(BackendFaultMode.DropReply, BackendServer.GameBackendPath + "/savegames", method: "DELETE");

        // Other methods pass untouched; the delete is done, but its answer never arrives.
        Assert.Equal(HttpStatusCode.OK, (await t.Client.GetAsync(t.Game("/savegames/" + code + "/data"))).StatusCode);
        await Assert.ThrowsAsync<HttpRequestException>(() => t.Client.DeleteAsync(t.Game("/savegames/" + code)));
        t.Server.Faults.Clear();
        Assert.Equal(HttpStatusCode.NotFound, (await t.Client.GetAsync(t.Game("/savegames/" + code + "/data"))).StatusCode);
    }

    [Fact]
    public void A_delay_fault_needs_a_delay()
    {
        var faults = new BackendFaults();
        Assert.Throws<ArgumentOutOfRangeException>(() => faults.Set(BackendFaultMode.Delay));
        Assert.Throws<ArgumentException>(() => faults.Set(BackendFaultMode.Http500, "api"));
        Assert.Equal(BackendFaultMode.None, faults.Mode);
    }
}
