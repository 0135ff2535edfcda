using System.Diagnostics;
using System.Globalization;

namespace Zephrane.Bench;

/// <summary>Per-frame timings and allocations of a measured run.</summary>
internal sealed class FrameStats
{
    private readonly double[] _milliseconds;
    private int _count;
    private long _allocatedAtStart;
    private long _allocated;

    public FrameStats(int frames) => _milliseconds = new double[frames];

    public int Frames => _count;

    public void Begin() => _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();

    public void Record(long startTicks, long endTicks) =>
        _milliseconds[_count++] = (endTicks - startTicks) * 1000.0 / Stopwatch.Frequency;

    public void End() => _allocated = GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart;

    public double Percentile(double p)
    {
        var sorted = _milliseconds[.._count];
        Array.Sort(sorted);
        var index = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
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
