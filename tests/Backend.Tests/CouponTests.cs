using System.Text.Json;

namespace Zephrane.Backend.Tests;

public class CouponTests
{
    private const string Salt = "pepper";
    private const int GameId = 42;

    private static Task<TestServer> Start(Action<BackendOptions>? configure = null) => TestServer.StartAsync(o =>
    {
        o.GameId = GameId;
        o.CouponSalt = Salt;
        configure?.Invoke(o);
    });

    private static string Address(TestServer t, string code, string? hash = null, int id = GameId, string os = "windows") =>
        t.Server.CouponBaseAddress + "/coupon-system/src/compare.php?id=" + id + "&os=" + Uri.EscapeDataString(os)
        + "&code=" + Uri.EscapeDataString(code) + "&hash=" + (hash ?? CouponRoutes.Md5Hex(code + "_" + Salt));

    private static async Task<JsonElement> Check(TestServer t, string address)
    {
        var reply = await t.Client.GetAsync(address);
        Assert.Equal(System.Net.HttpStatusCode.OK, reply.StatusCode);
        return JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement;
    }

    [Fact]
    public async Task A_valid_code_answers_its_package_once_then_warns()
    {
        await using var t = await Start();
        t.Server.AddCoupon("AB12-CD34-EF56", new Dictionary<string, string> { ["crystals"] = "50", ["premium"] = "3600" });

        var first = await Check(t, Address(t, "AB12-CD34-EF56"));
        Assert.Equal("success", first.GetProperty("State").GetString());
        Assert.Equal(["crystals", "premium"], first.GetProperty("Package").EnumerateObject().Select(p => p.Name));
        Assert.Equal("50", first.GetProperty("Package").GetProperty("crystals").GetString());
        Assert.Equal("AB12-CD34-EF56", first.GetProperty("Values").GetProperty("Code").GetString());
        Assert.Equal(GameId, first.GetProperty("Values").GetProperty("ID").GetInt32());

        var again = await Check(t, Address(t, "AB12-CD34-EF56"));
        Assert.Equal("warning", again.GetProperty("State").GetString());
        Assert.Empty(again.GetProperty("Package").EnumerateObject());

        // The code is the same in either case; the hash is over the code as sent.
        Assert.Equal("warning", (await Check(t, Address(t, "ab12-cd34-ef56"))).GetProperty("State").GetString());
    }

    public static TheoryData<string, string?, int, string> Rejected => new()
    {
        { "wrong hash", CouponRoutes.Md5Hex("AB12-CD34-EF56_other"), GameId, "windows" },
        { "hash of another case", CouponRoutes.Md5Hex("ab12-cd34-ef56_" + Salt), GameId, "windows" },
        { "empty hash", "", GameId, "windows" },
        { "other game", null, GameId + 1, "windows" },
        { "unknown platform", null, GameId, "linux" },
        { "platform in another case", null, GameId, "Windows" },
    };

    [Theory]
    [MemberData(nameof(Rejected))]
    public async Task A_request_that_does_not_check_out_is_an_error_and_spends_nothing(string reason, string? hash, int id, string os)
    {
        await using var t = await Start();
        t.Server.AddCoupon("AB12-CD34-EF56", new Dictionary<string, string> { ["crystals"] = "50" });

        var reply = await Check(t, Address(t, "AB12-CD34-EF56", hash, id, os));
        Assert.True(reply.GetProperty("State").GetString() == "error", reason);
        Assert.Empty(reply.GetProperty("Package").EnumerateObject());

        Assert.Equal("success", (await Check(t, Address(t, "AB12-CD34-EF56"))).GetProperty("State").GetString());
    }

    [Fact]
    public async Task Unknown_codes_and_missing_parameters_are_errors()
    {
        await using var t = await Start();
        Assert.Equal("error", (await Check(t, Address(t, "ZZ99-ZZ99-ZZ99"))).GetProperty("State").GetString());
        Assert.Equal("error", (await Check(t, t.Server.CouponBaseAddress + "/coupon-system/src/compare.php")).GetProperty("State").GetString());
        // Repeated parameters are not guessed at.
        Assert.Equal("error", (await Check(t, Address(t, "ZZ99-ZZ99-ZZ99") + "&code=AB12-CD34-EF56")).GetProperty("State").GetString());
    }

    [Fact]
    public async Task Parallel_checks_of_one_code_succeed_once()
    {
        await using var t = await Start();
        t.Server.AddCoupon("AB12-CD34-EF56", new Dictionary<string, string> { ["crystals"] = "50" });
        var replies = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Check(t, Address(t, "AB12-CD34-EF56"))));
        Assert.Single(replies, r => r.GetProperty("State").GetString() == "success");
        Assert.All(replies.Where(r => r.GetProperty("State").GetString() != "success"), r => Assert.Equal("warning", r.GetProperty("State").GetString()));
    }

    [Fact]
    public async Task Codes_come_from_the_coupons_file_and_stay_spent_across_restarts()
    {
        var folder = Directory.CreateTempSubdirectory("zephrane-coupons-").FullName;
        try
        {
            var file = Path.Combine(folder, "coupons.json");
            File.WriteAllText(file, """{"AB12-CD34-EF56": {"Crystals": 50, "ship_x": "1"}}""");
            var database = Path.Combine(folder, "backend.db");
            await using (var t = await Start(o => { o.CouponsFile = file; o.StoragePath = database; }))
            {
                var reply = await Check(t, Address(t, "AB12-CD34-EF56"));
                Assert.Equal("success", reply.GetProperty("State").GetString());
                Assert.Equal("50", reply.GetProperty("Package").GetProperty("Crystals").GetString());
            }
            await using (var t = await Start(o => { o.CouponsFile = file; o.StoragePath = database; }))
                Assert.Equal("warning", (await Check(t, Address(t, "AB12-CD34-EF56"))).GetProperty("State").GetString());
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("[1]")]
    [InlineData("""{"AB12-CD34-EF56": 5}""")]
    [InlineData("""{"AB12-CD34-EF56": {"crystals": [5]}}""")]
    [InlineData("not json")]
    public async Task A_malformed_coupons_file_stops_the_start_with_its_name(string text)
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, text);
            var e = await Assert.ThrowsAsync<InvalidDataException>(() => Start(o => o.CouponsFile = file));
            Assert.Contains(file, e.Message);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Theory]
    [InlineData("""{"tarvex":{"couponSalt":"s1","gameId":7}}""", null, "s1")]
    [InlineData("""{"tarvex":{"couponSalt":"s1"}}""", "", "")]
    [InlineData("""{"tarvex":{}}""", null, null)]
    public void A_standalone_server_takes_the_game_salt(string settings, string? variable, string? expected)
    {
        var content = Directory.CreateTempSubdirectory("zephrane-backend-salt-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(content, "settings"));
            File.WriteAllText(Path.Combine(content, "settings", "deployment.json"), settings);
            Assert.Equal(expected, BackendServer.GameSetting(content, "ZEPHRANE_COUPON_SALT", "couponSalt", name => name == "ZEPHRANE_COUPON_SALT" ? variable : null));
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }
}
