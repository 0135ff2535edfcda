using Zephrane.Engine;

namespace Drom.Util;

public static class PerformanceUtility
{
    private const int Window = 5;
    private const int MaxFrames = 30;
    private const float Tolerance = 0.2f;

    /// <summary>
    /// Waits until the last five frame times all lie within 20% of their average: at least 5 and at most
    /// 30 frames, resuming at each next frame's update point.
    /// </summary>
    public static async Task WaitForSmoothFrameTimesAsync()
    {
        var frameTimes = new Queue<float>(Window + 1);
        var framesWaited = 0;
        while (true)
        {
            if (frameTimes.Count > Window - 1 && IsStable(frameTimes)) break;
            if (framesWaited >= MaxFrames) break;
            frameTimes.Enqueue(GameTime.DeltaTime);
            if (frameTimes.Count > Window) frameTimes.Dequeue();
            await Frames.NextFrame(FramePoint.Update);
            framesWaited++;
        }
        Log.Info(string.Format("Waited for smooth frame times for {0} frames.", framesWaited));
    }

    private static bool IsStable(Queue<float> frameTimes)
    {
        var sum = 0f;
        foreach (var t in frameTimes) sum += t;
        var average = sum / frameTimes.Count;
        var threshold = average * Tolerance;
        foreach (var t in frameTimes)
        {
            if (!(Math.Abs(average - t) < threshold)) return false;
        }
        return true;
    }
}
