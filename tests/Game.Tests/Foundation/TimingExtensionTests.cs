using Tarvex.Extensions;
using Vellmar;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Foundation;

public sealed class Host : Behaviour { }

public class TimingExtensionTests
{
    private static (HeadlessHost Host, Host Behaviour) Start()
    {
        var host = new HeadlessHost();
        Host behaviour = null!;
        host.LoadScene("Test", scene => behaviour = scene.CreateObject("Host").Add<Host>());
        host.SetFrameTimes(0.1f);
        host.RunFrame();
        return (host, behaviour);
    }

    [Fact]
    public void SecondsCountScaledTimeSoAPauseHoldsTheAction()
    {
        var (host, behaviour) = Start();
        using var _ = host;
        var ran = 0;
        GameTime.TimeScale = 0f;
        behaviour.ActionAfterSeconds(() => ran++, 2f);
        host.RunFrames(40);
        Assert.Equal(0, ran);
        GameTime.TimeScale = 1f;
        host.RunFrames(19);
        Assert.Equal(0, ran);
        host.RunFrames(2);
        Assert.Equal(1, ran);
        host.RunFrames(30);
        Assert.Equal(1, ran);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void DeactivatingTheHostEndsTheDelayUnlessItRunsOnTheRunner(bool enabledInvariant, int expectedRuns)
    {
        var (host, behaviour) = Start();
        using var _ = host;
        var ran = 0;
        behaviour.ActionAfterSeconds(() => ran++, 2f, enabledInvariant);
        host.RunFrames(10);
        behaviour.Owner.SetActive(false);
        host.RunFrames(15);
        Assert.Equal(expectedRuns, ran);
        if (enabledInvariant) Assert.Same(SceneManager.KeepScene, RoutineRunner.Instance!.Owner.Scene);
    }

    [Fact]
    public void PredicateAndNextFrameRunInTheNextFrameAndEndOfFrameCallsRunInThisOne()
    {
        var (host, behaviour) = Start();
        using var _ = host;
        var order = new List<string>();
        behaviour.ActionAfterPredicate(() => order.Add("predicate"), () => true);
        behaviour.ActionNextFrame(() => order.Add("next frame"));
        behaviour.CallAfterOneFrame(() => order.Add("end of frame"));
        behaviour.CallAfterOneFrame((Action<string, int>)((s, n) => order.Add(s + n)), "dynamic", 1);
        Assert.Empty(order);

        host.Engine.EndFrame();   // the end of the frame the calls were made in
        Assert.Equal(new[] { "end of frame", "dynamic1" }, order);
        host.RunFrame();
        Assert.Equal(new[] { "end of frame", "dynamic1", "predicate", "next frame" }, order);
    }

    [Fact]
    public void MissingActionsAreSkippedAndAsyncFailuresAreLogged()
    {
        var (host, behaviour) = Start();
        using var _ = host;
        behaviour.ActionNextFrame(null);
        behaviour.ActionAfterSeconds(null, 0.1f);
        behaviour.ActionAfterPredicate(null, () => true);
        behaviour.ActionAsync(async () =>
        {
            await Frames.NextFrame();
            throw new InvalidOperationException("boom");
        });
        host.RunFrames(3);
        var error = Assert.Single(host.LogMessages(LogType.Exception));
        Assert.Contains("boom", error);
    }
}
