using System.Runtime.InteropServices;

namespace Zephrane.Engine;

/// <summary>
/// The CPU time the calling thread has used. On a loaded machine it leaves out the time the thread waited for a
/// core, which the wall clock counts; meters that compare two runs of work read it.
/// </summary>
public static partial class ThreadClock
{
    private const int ThreadCpuClock = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>Whether this platform tells a thread's CPU time (Linux); elsewhere <see cref="CpuMilliseconds"/> is -1.</summary>
    public static bool IsAvailable => OperatingSystem.IsLinux();

    /// <summary>This thread's CPU time in milliseconds since it started; -1 where it cannot be told.</summary>
    public static double CpuMilliseconds()
    {
        if (!IsAvailable) return -1;
        return ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : -1;
    }
}
