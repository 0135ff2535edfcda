using Vellmar.Structures;
using Zephrane.Engine;

namespace Drom.Util;

/// <summary>
/// Lets long loops give up the rest of a frame once it has run long: a loop awaits
/// <see cref="EnsureSmoothFrameTime"/> once per item. Every frame starts with a fresh start time and count.
/// </summary>
public sealed class FrameTimeSentinel : Singleton<FrameTimeSentinel>
{
    private double _frameStartTime;
    private int _currentCheckCount;

    public override bool IsDontDestroyOnLoad => true;

    /// <summary>Real seconds a frame may run before checks start deferring.</summary>
    public float FrameTimeLimit { get; set; } = 0.05f;

    /// <summary>Checks in a frame that never defer.</summary>
    public int MinCheckCountBeforeNextFrame { get; set; } = 3;

    protected override void OnCreate()
    {
        base.OnCreate();
        EarlyUpdate();
        TrackFrameStartsAsync(DestroyToken).Forget();
    }

    private async Task TrackFrameStartsAsync(CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            await Frames.NextFrame(FramePoint.EarlyUpdate, token);
            EarlyUpdate();
        }
    }

    public void EarlyUpdate()
    {
        _frameStartTime = GameTime.RealTimeSinceStartup;
        _currentCheckCount = 0;
    }

    /// <summary>Completed at once while the frame is short; otherwise completes at <paramref name="playerLoopTiming"/> of the next frame.</summary>
    public Task EnsureSmoothFrameTime(FramePoint playerLoopTiming = FramePoint.Update)
    {
        var previousChecks = _currentCheckCount;
        _currentCheckCount = previousChecks + 1;
        var now = GameTime.RealTimeSinceStartup;
        if (previousChecks > MinCheckCountBeforeNextFrame && now > _frameStartTime + FrameTimeLimit)
        {
            var elapsedMs = (long)Math.Floor((now - _frameStartTime) * 1000.0);
            Log.Info(string.Format("<color=#05b3a4>FrameTimeSentinel</color> skipping frame with {0} ms and {1} checks.", elapsedMs, _currentCheckCount), this);
            return Frames.NextFrame(playerLoopTiming);
        }
        return Task.CompletedTask;
    }
}
