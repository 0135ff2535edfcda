using Zephrane.Engine;

// Picks drawn from the engine's global generator; nothing seeded or saved depends on them.
public static partial class EnumerableExtension
{
    public static T Random<T>(this T[] array) => array[EngineRandom.Range(0, array.Length)];

    public static T Random<T>(this List<T> list) => list[EngineRandom.Range(0, list.Count)];

    /// <summary>Orders the elements by a fresh random float each and takes the first; the default for an empty sequence.</summary>
    public static T? Random<T>(this IEnumerable<T> sequence) => sequence.OrderBy(_ => EngineRandom.Value).FirstOrDefault();
}

public static partial class ComponentTools
{
    /// <summary>The default for an empty list and the only element of a one-element list, neither drawing; else a random element.</summary>
    public static T? GetRandom<T>(this List<T> list) => list.Count switch
    {
        0 => default,
        1 => list[0],
        _ => list[EngineRandom.Range(0, list.Count)],
    };

    public static T? GetRandom<T>(this IEnumerable<T> sequence) => new List<T>(sequence).GetRandom();
}
