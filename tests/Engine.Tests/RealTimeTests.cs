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

    /// <summary>A wall clock that only moves when slept on or told to.</summary>
    private sealed class FakeWall
    {
        public double Now;
        private readonly List<double> _sleeps = new();

        public IEnumerable<double> Sleeps => _sleeps.Select(s => Math.Round(s, 9));

        public RealTimePacer Pacer() => new(0.25, () => Now, s => { _sleeps.Add(s); Now += s; });
    }

    [Fact]
    public void PacedFramesKeepToTheirSlotsAndALateLoopDoesNotRush()
    {
        var wall = new FakeWall();
        var pacer = wall.Pacer();

        pacer.WaitForNextFrame(); // the first frame starts at once
        pacer.WaitForNextFrame();
        wall.Now += 0.1; // a frame that took some work waits only for the rest of its slot
        pacer.WaitForNextFrame();
        Assert.Equal(new[] { 0.25, 0.15 }, wall.Sleeps);
        Assert.Equal(0.5, wall.Now, 9);

        wall.Now += 0.3; // a little late: the next slot comes sooner, the rate holds
        pacer.WaitForNextFrame();
        pacer.WaitForNextFrame();
        Assert.Equal(new[] { 0.25, 0.15, 0.2 }, wall.Sleeps);
        Assert.Equal(1.0, wall.Now, 9);

        wall.Now += 10; // far behind: no burst of frames without waiting
        pacer.WaitForNextFrame();
        pacer.WaitForNextFrame();
        Assert.Equal(0.25, wall.Sleeps.Last());
        Assert.Equal(11.25, wall.Now, 9);
    }

    [Fact]
    public void AHostIsUnpacedUnlessGivenAPacer()
    {
        var wall = new FakeWall();
        using var host = new HeadlessHost();
        host.LoadScene("Test", _ => { });
        Assert.Null(host.Pacer);
        host.RunFrames(10);
        Assert.Empty(wall.Sleeps);

        host.Pacer = wall.Pacer();
        host.RunFrames(4);
        Assert.Equal(new[] { 0.25, 0.25, 0.25 }, wall.Sleeps);
        Assert.Equal(0.75, wall.Now, 9);
    }
}
