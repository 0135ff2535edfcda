using System.Diagnostics;

namespace Zephrane.Engine;

/// <summary>
/// Holds a frame loop to a steady rate on the wall clock: each frame starts no earlier than its slot. A loop that
/// falls more than a frame behind starts counting again from now rather than rushing frames to catch up.
/// </summary>
public sealed class RealTimePacer
{
    private readonly Func<double> _now;
    private readonly Action<double> _sleep;
    private double _next = double.NaN;

    /// <param name="frameSeconds">Length of one frame's slot.</param>
    /// <param name="now">Wall-clock seconds; a stopwatch by default.</param>
    /// <param name="sleep">Blocks for that many seconds; <see cref="Thread.Sleep(TimeSpan)"/> by default.</param>
    public RealTimePacer(double frameSeconds, Func<double>? now = null, Action<double>? sleep = null)
    {
        if (!(frameSeconds > 0) || !double.IsFinite(frameSeconds)) throw new ArgumentOutOfRangeException(nameof(frameSeconds));
        FrameSeconds = frameSeconds;
        if (now is null)
        {
            var clock = Stopwatch.StartNew();
            now = () => clock.Elapsed.TotalSeconds;
        }
        _now = now;
        _sleep = sleep ?? (seconds => Thread.Sleep(TimeSpan.FromSeconds(seconds)));
    }

    public double FrameSeconds { get; }

    /// <summary>Waits until the next frame's slot; the first call returns at once.</summary>
    public void WaitForNextFrame()
    {
        var now = _now();
        if (double.IsNaN(_next) || now - _next > FrameSeconds)
        {
            _next = now + FrameSeconds;
            return;
        }
        if (_next > now) _sleep(_next - now);
        _next += FrameSeconds;
    }
}
