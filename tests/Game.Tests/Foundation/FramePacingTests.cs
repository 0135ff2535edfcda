using Drom.Util;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Foundation;

public class FramePacingTests
{
    private static (HeadlessHost Host, FrameTimeSentinel Sentinel) StartSentinel()
    {
        var host = new HeadlessHost();
        FrameTimeSentinel sentinel = null!;
        host.LoadScene("Setup", scene => sentinel = scene.CreateObject("Sentinel").Add<FrameTimeSentinel>());
        host.RunFrame();
        return (host, sentinel);
    }

    [Fact]
    public void FifthCheckOfALongFrameDefersToTheNextFrame()
    {
        var (host, sentinel) = StartSentinel();
        using var _ = host;
        host.AdvanceRealTime(0.1);

        for (var i = 0; i < 4; i++) Assert.True(sentinel.EnsureSmoothFrameTime(FramePoint.Update).IsCompleted);
        var fifth = sentinel.EnsureSmoothFrameTime(FramePoint.Update);
        Assert.False(fifth.IsCompleted);
        var line = Assert.Single(host.LogMessages(LogType.Info), m => m.Contains("skipping frame"));
        Assert.Equal("<color=#05b3a4>FrameTimeSentinel</color> skipping frame with 100 ms and 5 checks.", line);

        // The count is not reset by a deferral, only by the next frame's start.
        Assert.False(sentinel.EnsureSmoothFrameTime(FramePoint.Update).IsCompleted);
        host.RunFrame();
        Assert.True(fifth.IsCompleted);
        for (var i = 0; i < 10; i++) Assert.True(sentinel.EnsureSmoothFrameTime(FramePoint.Update).IsCompleted);
    }

    [Theory]
    [InlineData(0.02, 10)]
    [InlineData(0.05, 10)]   // the limit itself does not defer: the comparison is strict
    public void ShortFramesNeverDefer(double elapsed, int checks)
    {
        var (host, sentinel) = StartSentinel();
        using var _ = host;
        host.AdvanceRealTime(elapsed);
        for (var i = 0; i < checks; i++) Assert.True(sentinel.EnsureSmoothFrameTime(FramePoint.Update).IsCompleted);
    }

    [Fact]
    public void SentinelIsKeptAcrossSceneLoads()
    {
        var (host, sentinel) = StartSentinel();
        using var _ = host;
        Assert.Same(SceneManager.KeepScene, sentinel.Owner.Scene);
        Assert.Same(sentinel, FrameTimeSentinel.Instance);
    }

    [Theory]
    [InlineData(new[] { 16, 17, 16, 17, 16 }, false, 5)]
    [InlineData(new[] { 10, 30 }, true, 30)]
    [InlineData(new[] { 16, 16, 50, 16 }, false, 8)]
    public void SmoothFrameWaitEndsWhenTheLastFiveAgree(int[] frameMs, bool cycle, int expectedFrames)
    {
        using var host = new HeadlessHost();
        host.LoadScene("Test", _ => { });
        // The wait samples from the first scripted frame on; the last time repeats unless the pattern cycles.
        host.SetFrameTimes(Enumerable.Range(0, 40)
            .Select(i => frameMs[cycle ? i % frameMs.Length : Math.Min(i, frameMs.Length - 1)] / 1000f).ToArray());
        host.RunFrame();

        var startFrame = GameTime.FrameCount;
        host.RunUntilComplete(PerformanceUtility.WaitForSmoothFrameTimesAsync());
        Assert.Equal(expectedFrames, GameTime.FrameCount - startFrame);
        Assert.Contains("Waited for smooth frame times for " + expectedFrames + " frames.", host.LogMessages(LogType.Info));
    }
}
