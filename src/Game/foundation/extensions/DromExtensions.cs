using System.Numerics;
using Zephrane.Engine;

namespace Drom.Util;

public static class EnumerableUtility
{
    /// <summary>The elements of each sequence in turn, enumerated lazily.</summary>
    public static IEnumerable<T> ConcatAll<T>(params IEnumerable<T>[] sequences)
    {
        foreach (var sequence in sequences)
        {
            foreach (var item in sequence) yield return item;
        }
    }
}

public static class KeyValuePairExtensions
{
    public static void Deconstruct<TKey, TValue>(this KeyValuePair<TKey, TValue> pair, out TKey key, out TValue value)
    {
        key = pair.Key;
        value = pair.Value;
    }
}

public static class ColorExtensions
{
    public static Color WithAlpha(this Color color, float alpha) => color with { A = alpha };
}

public static class VectorExtensions
{
    public static Vector2 WithX(this Vector2 v, float x) => new(x, v.Y);

    public static Vector2 WithY(this Vector2 v, float y) => new(v.X, y);

    public static Vector3 WithX(this Vector3 v, float x) => new(x, v.Y, v.Z);

    public static Vector3 WithY(this Vector3 v, float y) => new(v.X, y, v.Z);

    public static Vector3 WithZ(this Vector3 v, float z) => new(v.X, v.Y, z);

    public static Vector3 With(this Vector3 v, float? x = null, float? y = null, float? z = null) => new(x ?? v.X, y ?? v.Y, z ?? v.Z);
}

public static class ObjectExtensions
{
    /// <summary>Nothing for a missing or destroyed engine object, else the object, so that <c>??</c> and <c>?.</c> work on engine objects.</summary>
    public static T? IsNull<T>(this T? obj) where T : EngineObject => obj.IsAlive() ? obj : null;
}
