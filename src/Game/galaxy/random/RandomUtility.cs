namespace Drom.Util;

public static class RandomUtility
{
    /// <summary>
    /// An element at index <c>Next(0, count)</c> of the source; the type's default for an empty sequence,
    /// which draws nothing. A single element still consumes one draw.
    /// </summary>
    public static T? GetRandomValue<T>(this IEnumerable<T> sequence, IRandom random)
    {
        var list = new List<T>(sequence);
        if (list.Count == 0) return default;
        return list[random.Next(0, list.Count)];
    }

    /// <summary>As for a sequence, without copying the list first.</summary>
    public static T? GetRandomValue<T>(this IReadOnlyList<T> list, IRandom random) =>
        list.Count == 0 ? default : list[random.Next(0, list.Count)];
}
