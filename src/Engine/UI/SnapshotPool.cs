namespace Zephrane.Engine.UI;

/// <summary>
/// Reusable arrays for snapshots taken before calling out (handlers may change what is being walked). Per thread
/// and without locks; unlike the shared array pool it never hands out a fresh array once warm.
/// </summary>
internal static class SnapshotPool<T> where T : class
{
    [ThreadStatic] private static Stack<T[]>? _free;

    public static T[] Rent(int count)
    {
        var free = _free ??= new Stack<T[]>();
        if (free.TryPop(out var array) && array.Length >= count) return array;
        return new T[Math.Max(16, count)];
    }

    public static void Return(T[] array, int count)
    {
        Array.Clear(array, 0, count);
        (_free ??= new Stack<T[]>()).Push(array);
    }
}
