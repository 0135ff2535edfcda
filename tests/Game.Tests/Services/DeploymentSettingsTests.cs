using Drom.Services;

namespace Zephrane.Game.Tests.Services;

public class DeploymentSettingsTests
{
    [Fact]
    public void TheShippedFileLeavesTheAddressesToTheEmbeddedBackend()
    {
        var settings = DeploymentSettings.Load(environment: _ => null);

        Assert.True(settings.NeedsEmbeddedBackend);
        Assert.Equal(string.Empty, settings.Backend.BaseUrl);
        Assert.Equal(string.Empty, settings.Backend.ExceptionLogUrl);
        Assert.False(settings.Backend.ForceTest);
        Assert.NotEmpty(settings.Tarvex.ApiKey);
        Assert.Equal(5, settings.Tarvex.AttributionAppSecret.Count);
    }

    [Fact]
    public void EnvironmentVariablesOverrideTheFile()
    {
        var environment = new Dictionary<string, string>
        {
            ["ZEPHRANE_BACKEND_URL"] = "https://backend.example/api",
            ["ZEPHRANE_BACKEND_FORCE_TEST"] = "true",
            ["ZEPHRANE_EXCEPTION_LOG_URL"] = "https://log.example/dev/game-exceptions",
            ["ZEPHRANE_PUBLISHER_API_KEY"] = "from-env",
            ["ZEPHRANE_GAME_ID"] = "17",
            ["ZEPHRANE_ATTRIBUTION_APP_SECRET"] = "1, 2,3,4,5",
            ["ZEPHRANE_COUPON_URL"] = "https://coupons.example",
            ["ZEPHRANE_SUPPORT_URL"] = "https://support.example/ticket",
            ["ZEPHRANE_SUPPORT_HASH_SECRET"] = "s3cr3t",
        };

        var settings = DeploymentSettings.Load(environment: environment.GetValueOrDefault);

        Assert.Equal("https://backend.example/api", settings.Backend.BaseUrl);
        Assert.Equal("https://backend.example/api", settings.Backend.EffectiveTestBaseUrl);
        Assert.True(settings.Backend.ForceTest);
        Assert.Equal("https://log.example/dev/game-exceptions", settings.Backend.ExceptionLogUrl);
        Assert.Equal("from-env", settings.Tarvex.ApiKey);
        Assert.Equal(17, settings.Tarvex.GameId);
        Assert.Equal(new long[] { 1, 2, 3, 4, 5 }, settings.Tarvex.AttributionAppSecret);
        Assert.DoesNotContain("from-env", settings.Tarvex.ToString());
        Assert.Equal("https://coupons.example", settings.Tarvex.CouponUrl);
        Assert.Equal("https://support.example/ticket", settings.Tarvex.SupportUrl);
        Assert.Equal("s3cr3t", settings.Tarvex.SupportHashSecret);
        Assert.DoesNotContain("s3cr3t", settings.Tarvex.ToString());
    }

    [Fact]
    public void TheEmbeddedBackendFillsOnlyTheMissingAddresses()
    {
        var settings = DeploymentSettings.Parse("""{"backend":{"baseUrl":"https://backend.example/api"}}""");
        Assert.True(settings.NeedsEmbeddedBackend);

        settings.UseEmbeddedBackend(new Uri("http://127.0.0.1:1234/api"), new Uri("http://127.0.0.1:1234/dev/game-exceptions"),
            new Uri("http://127.0.0.1:1234/publisher"), new Uri("http://127.0.0.1:1234/publisher/webservice/time"));

        Assert.Equal("https://backend.example/api", settings.Backend.BaseUrl);
        Assert.Equal("http://127.0.0.1:1234/dev/game-exceptions", settings.Backend.ExceptionLogUrl);
        Assert.Equal("http://127.0.0.1:1234/publisher", settings.Publisher.ProductionUrl);
        Assert.Equal("http://127.0.0.1:1234/publisher", settings.Tarvex.CouponUrl);
        Assert.False(settings.NeedsEmbeddedBackend);

        var own = DeploymentSettings.Parse("""{"tarvex":{"couponUrl":"https://coupons.example"}}""");
        own.UseEmbeddedBackend(new Uri("http://127.0.0.1:1234/api"), new Uri("http://127.0.0.1:1234/dev/game-exceptions"),
            new Uri("http://127.0.0.1:1234/publisher"), new Uri("http://127.0.0.1:1234/publisher/webservice/time"));
        Assert.Equal("https://coupons.example", own.Tarvex.CouponUrl);
    }

    [Theory]
    [InlineData("""{"backend":{"baseUrl":"ftp://x/api"}}""")]
    [InlineData("""{"backend":{"baseUrl":"not an address"}}""")]
    [InlineData("""{"tarvex":{"attributionAppSecret":[1,2]}}""")]
    [InlineData("""{"tarvex":{"gameId":"many"}}""")]
    [InlineData("[1]")]
    [InlineData("""{"tarvex":{"supportUrl":"javascript:alert(1)"}}""")]
    public void BrokenSettingsAreRejected(string json)
    {
        Assert.Throws<InvalidDataException>(() => DeploymentSettings.Parse(json));
    }

    [Fact]
    public void ABrokenOverrideIsRejected()
    {
        Assert.Throws<InvalidDataException>(() => DeploymentSettings.Parse("{}", name => name == "ZEPHRANE_GAME_ID" ? "x" : null));
    }
}
