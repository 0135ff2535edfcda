using System.Diagnostics;
using System.Globalization;
using Zephrane.Engine;

namespace Zephrane.Bench;

/// <summary>Per-frame timings (wall clock and this thread's CPU time) and allocations of a measured run.</summary>
internal sealed class FrameStats
{
    private double[] _milliseconds;
    private double[] _cpuMilliseconds;
    private int _count;
    private long _allocatedAtStart;
    private long _allocated;

    public FrameStats(int frames)
    {
        _milliseconds = new double[Math.Max(frames, 1)];
        _cpuMilliseconds = new double[_milliseconds.Length];
    }

    public int Frames => _count;

    public void Begin() => _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();

    public void Record(long startTicks, long endTicks, double cpuMilliseconds = -1)
    {
        if (_count == _milliseconds.Length)
        {
            // Only runs of unknown length grow (between frames, outside what a frame allocates).
            Array.Resize(ref _milliseconds, _count * 2);
            Array.Resize(ref _cpuMilliseconds, _count * 2);
        }
        _cpuMilliseconds[_count] = cpuMilliseconds;
        _milliseconds[_count++] = (endTicks - startTicks) * 1000.0 / Stopwatch.Frequency;
    }

    public void End() => _allocated = GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart;

    /// <summary>Takes out what the harness's own bookkeeping between frames allocated.</summary>
    public void Exclude(long bytes) => _allocated -= bytes;

    public double Percentile(double p) => Percentile(_milliseconds, p);

    /// <summary>This thread's CPU time per frame; negative where the platform cannot tell.</summary>
    public double CpuPercentile(double p) => HasCpu ? Percentile(_cpuMilliseconds, p) : -1;

    public bool HasCpu => _count > 0 && _cpuMilliseconds[0] >= 0;

    public double MeanMs => _count == 0 ? 0 : _milliseconds.AsSpan(0, _count).ToArray().Average();

    public double LastMs => _count == 0 ? 0 : _milliseconds[_count - 1];

    public double LastCpuMs => _count == 0 ? 0 : _cpuMilliseconds[_count - 1];

    public double MaxMs => _count == 0 ? 0 : _milliseconds.AsSpan(0, _count).ToArray().Max();

    private double Percentile(double[] values, double p)
    {
        if (_count == 0) return 0;
        var sorted = values[.._count];
        Array.Sort(sorted);
        var index = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }

    /// <summary>CPU-time percentiles of the frames grouped by <paramref name="groups"/> (one value per frame).</summary>
    public void ReportBySteps(string scenario, int[] groups)
    {
        var c = CultureInfo.InvariantCulture;
        foreach (var g in groups.Take(_count).Distinct().Order())
        {
            var times = Enumerable.Range(0, _count).Where(i => groups[i] == g).Select(i => HasCpu ? _cpuMilliseconds[i] : _milliseconds[i]).Order().ToArray();
            double At(double p) => times[Math.Clamp((int)Math.Ceiling(p / 100.0 * times.Length) - 1, 0, times.Length - 1)];
            Console.WriteLine(string.Create(c, $"{scenario} frames with {g} fixed steps: {times.Length}, p50/p90/p99 {At(50):0.000}/{At(90):0.000}/{At(99):0.000} ms"));
        }
    }

    /// <summary>Exact bytes allocated over the measured frames; pass/fail checks use this, not the rounded per-frame figure.</summary>
    public long Allocated => _allocated;

    public long AllocatedPerFrame => _count == 0 ? 0 : (long)Math.Round(_allocated / (double)_count);

    /// <summary>Prints the figures; the last line has the fixed form scripts read.</summary>
    public void Report(string scenario)
    {
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"{scenario}: {_count} frames measured"));
        Console.WriteLine(string.Create(c, $"{scenario} p50 ms per frame: {Percentile(50):0.000}"));
        Console.WriteLine(string.Create(c, $"{scenario} p99 ms per frame: {Percentile(99):0.000}"));
        Console.WriteLine(string.Create(c, $"{scenario} allocated: {_allocated} B in total"));
        Console.WriteLine(string.Create(c, $"{scenario} p99 ms per frame: {Percentile(99):0.00}; alloc per frame: {AllocatedPerFrame} B"));
    }
}

/// <summary>The warm-up and timing loops the frame benchmarks share.</summary>
internal static class FrameHarness
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Runs <paramref name="frames"/> engine frames of 1/60 s, unmeasured.</summary>
    public static void WarmUp(HeadlessHost host, int frames) => WarmUp(frames, () => host.Engine.RunFrame(FrameSeconds));

    public static void WarmUp(int frames, Action frame)
    {
        for (var i = 0; i < frames; i++) frame();
    }

    /// <summary>Measures <paramref name="frames"/> engine frames of 1/60 s.</summary>
    public static FrameStats Measure(HeadlessHost host, int frames) => Measure(frames, () => host.Engine.RunFrame(FrameSeconds));

    /// <summary>
    /// Times each call of <paramref name="frame"/> (wall clock and this thread's CPU time) and counts what the calls
    /// allocate together. <paramref name="after"/> runs after each timed call (with the figures so far), outside the
    /// timing and the count.
    /// </summary>
    public static FrameStats Measure(int frames, Action frame, Action<FrameStats>? after = null) =>
        MeasureWhile(i => i < frames, frame, after, frames);

    /// <summary>As <see cref="Measure(int, Action, Action{FrameStats})"/>, for as long as <paramref name="more"/> holds before a frame.</summary>
    public static FrameStats MeasureWhile(Func<int, bool> more, Action frame, Action<FrameStats>? after = null, int expected = 64)
    {
        var stats = new FrameStats(expected);
        var excluded = 0L;
        // The first native call binds its stub, which allocates: not inside the count.
        ThreadClock.CpuMilliseconds();
        stats.Begin();
        for (var i = 0; more(i); i++)
        {
            var cpuStart = ThreadClock.CpuMilliseconds();
            var start = Stopwatch.GetTimestamp();
            frame();
            var end = Stopwatch.GetTimestamp();
            var cpuEnd = ThreadClock.CpuMilliseconds();
            var outside = GC.GetAllocatedBytesForCurrentThread();
            stats.Record(start, end, cpuStart >= 0 && cpuEnd >= 0 ? cpuEnd - cpuStart : -1);
            after?.Invoke(stats);
            excluded += GC.GetAllocatedBytesForCurrentThread() - outside;
        }
        stats.End();
        stats.Exclude(excluded);
        return stats;
    }
}
