using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Zephrane.Engine;

/// <summary>
/// Cache hints for loops that walk thousands of scattered objects: fetching one a few steps ahead lets its misses
/// overlap the current step's work instead of following it.
/// </summary>
public static class MemoryHints
{
    /// <summary>
    /// How many items ahead a walk fetches: far enough for a miss to land before its turn, near enough that a dozen
    /// objects of a few lines each stay in the first-level cache.
    /// </summary>
    public const int Ahead = 8;

    private sealed class Raw
    {
        public byte Data = 0;
    }

    /// <summary>Starts fetching the cache lines of an array element (a struct of dense state). Only a hint.</summary>
    /// <remarks>As for an object, the address may go stale while the hint is in flight, which a prefetch may.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch<T>(ref T item) where T : struct
    {
        if (!Sse.IsSupported) return;
        var p = (byte*)Unsafe.AsPointer(ref item);
        Sse.Prefetch0(p);
        // The element's last byte: a struct of up to a line straddles at most two.
        if (Unsafe.SizeOf<T>() > 1) Sse.Prefetch0(p + Unsafe.SizeOf<T>() - 1);
    }

    /// <summary>Starts fetching the first <paramref name="lines"/> cache lines of an object (null: nothing). Only a hint.</summary>
    /// <remarks>
    /// The address is taken without pinning: should the collector move the object in between, the prefetch reads a
    /// stale address, which a prefetch may (it never faults and changes no value).
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch(object? o, int lines = 4)
    {
        if (o is null || !Sse.IsSupported) return;
        var p = (byte*)Unsafe.AsPointer(ref Unsafe.As<Raw>(o).Data);
        for (var i = 0; i < lines; i++) Sse.Prefetch0(p + i * 64);
    }
}
