namespace Zephrane.Engine.Tests;

public class RealTimeTests
{
    [Fact]
    public void RealTimeMovesInsideAFrameWhenAdvancedOrGivenASource()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Test", _ => { });
        host.RunFrame(0.5f);
        var start = GameTime.RealTimeSinceStartup;
        host.AdvanceRealTime(0.1);
        Assert.Equal(start + 0.1, GameTime.RealTimeSinceStartup, 9);

        host.Engine.Time.RealTimeSource = () => 42.0;
        Assert.Equal(42.0, GameTime.RealTimeSinceStartup);
    }
}
