using System.Numerics;
using System.Reflection;
using Zephrane.Engine;

namespace Tarvex.Extensions;

public static class ArrayExtensions
{
    public static T[] ForEach<T>(this T[] array, Action<T> action)
    {
        for (var i = 0; i < array.Length; i++) action(array[i]);
        return array;
    }

    public static T[] ForEach<T>(this T[] array, Action<T, int> action)
    {
        for (var i = 0; i < array.Length; i++) action(array[i], i);
        return array;
    }

    public static T[] InitializeDefault<T>(this T[] array) where T : new() => array.InitializeValue(static () => new T());

    public static T[] InitializeValue<T>(this T[] array, Func<T> factory)
    {
        for (var i = 0; i < array.Length; i++) array[i] = factory();
        return array;
    }

    public static T[,] InitializeDefault<T>(this T[,] array) where T : new() => array.InitializeValue(static () => new T());

    public static T[,] InitializeValue<T>(this T[,] array, Func<T> factory)
    {
        for (var i = 0; i < array.GetLength(0); i++)
        {
            for (var j = 0; j < array.GetLength(1); j++) array[i, j] = factory();
        }
        return array;
    }
}

public static class ListExtensions
{
    // One clock-seeded runtime generator for the whole program; nothing seeded or saved draws from it.
    private static readonly Random Generator = new();

    public static List<T> ForEach<T>(this List<T> list, Action<T, int> action)
    {
        for (var i = 0; i < list.Count; i++) action(list[i], i);
        return list;
    }

    public static List<T> Initialize<T>(this List<T> list) where T : new() => list.Initialize(static () => new T());

    /// <summary>Replaces every element by a factory result; the count does not change.</summary>
    public static List<T> Initialize<T>(this List<T> list, Func<T> factory)
    {
        for (var i = 0; i < list.Count; i++) list[i] = factory();
        return list;
    }

    public static T GetRandom<T>(this IList<T> list) => list[Generator.Next(list.Count)];

    /// <summary>Shuffles in place from the back: for n = count down to 2, swap element n - 1 with a uniform pick below n.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        for (var n = list.Count; n > 1; n--)
        {
            var k = Generator.Next(n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
        }
    }
}

public static class DictionaryExtensions
{
    public static void ForEachValue<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, Action<TValue> action)
    {
        foreach (var value in dictionary.Values) action(value);
    }
}

public static class StringExtensions
{
    private static readonly byte[] MaskTable =
    {
        0x5A, 0xC3, 0x17, 0x8E, 0x64, 0xF1, 0x2B, 0x9D, 0x40, 0xB6, 0x73, 0x0C, 0xE8, 0x39,
        0xA5, 0x52, 0xDF, 0x06, 0x91, 0x7B, 0x2E, 0xC8, 0x45, 0xFA, 0x13, 0x6D, 0xB0, 0x88,
    };

    /// <summary>The UTF-16 code units, two bytes each, low byte first.</summary>
    public static byte[] GetBytes(this string text)
    {
        var bytes = new byte[text.Length * 2];
        for (var i = 0; i < text.Length; i++)
        {
            bytes[2 * i] = (byte)text[i];
            bytes[2 * i + 1] = (byte)(text[i] >> 8);
        }
        return bytes;
    }

    /// <summary>The bytes of the text, each combined by exclusive or with the class's fixed table.</summary>
    public static byte[] Mask(this string text)
    {
        var bytes = text.GetBytes();
        for (var i = 0; i < bytes.Length; i++) bytes[i] ^= MaskTable[i % MaskTable.Length];
        return bytes;
    }
}

public static class BytesExtensions
{
    /// <summary>The bytes read back as UTF-16 code units, low byte first.</summary>
    public static string GetString(this byte[] bytes)
    {
        var chars = new char[bytes.Length / 2];
        for (var i = 0; i < chars.Length; i++) chars[i] = (char)(bytes[2 * i] | bytes[2 * i + 1] << 8);
        return new string(chars);
    }
}

public static class IntExtension
{
    public static int CountBits(this int value) => BitOperations.PopCount((uint)value);
}

public static class FloatExtension
{
    /// <summary>Rounds to the nearest integer (halves to even), then up to the next multiple of the step; for values &gt;= 0 and steps &gt;= 1.</summary>
    public static int RoundToNextNumberStep(this float value, int step)
    {
        var rounded = (int)MathF.Round(value, MidpointRounding.ToEven);
        var remainder = rounded % step;
        return remainder == 0 ? rounded : rounded + step - remainder;
    }
}

public static class ColorExtensions
{
    public static Color SetR(this Color color, float r) => color with { R = r };

    public static Color SetG(this Color color, float g) => color with { G = g };

    public static Color SetB(this Color color, float b) => color with { B = b };

    public static Color SetA(this Color color, float a) => color with { A = a };

    /// <summary>Moves each channel away from (change &gt; 1) or towards (change &lt; 1) the perceived brightness; alpha becomes 1.</summary>
    public static Color ChangeSaturation(this Color color, float change)
    {
        var p = MathF.Sqrt(color.R * color.R * 0.299f + color.G * color.G * 0.587f + color.B * color.B * 0.114f);
        return new Color(p + (color.R - p) * change, p + (color.G - p) * change, p + (color.B - p) * change, 1f);
    }
}

public static class Vector3Extension
{
    public static Vector2 xy(this Vector3 v) => new(v.X, v.Y);

    public static Vector2 xz(this Vector3 v) => new(v.X, v.Z);

    public static Vector2 yz(this Vector3 v) => new(v.Y, v.Z);

    public static Vector3 SetX(this Vector3 v, float x) => v with { X = x };

    public static Vector3 SetY(this Vector3 v, float y) => v with { Y = y };

    public static Vector3 SetZ(this Vector3 v, float z) => v with { Z = z };
}

public static class TransformExtension
{
    public static bool ContainsChild(this Transform transform, Transform child) => ReferenceEquals(child.Owner.Parent, transform.Owner);
}

public static class SceneObjectExtension
{
    public static void SetLayerRecursively(this SceneObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var child in obj.Children) child.SetLayerRecursively(layer);
    }
}

public static class ComponentExtension
{
    /// <summary>The public instance fields of the type, then those of its base types.</summary>
    public static IEnumerable<FieldInfo> GetAllFields(this Type? type)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)) yield return field;
        }
    }

    /// <summary>Adds a component of the copied one's type to the destination and copies its public fields.</summary>
    public static T? CopyComponent<T>(this Component toCopy, SceneObject destination) where T : class
    {
        var type = toCopy.GetType();
        var copy = destination.AddComponent(type);
        foreach (var field in type.GetAllFields())
        {
            if (!field.IsInitOnly) field.SetValue(copy, field.GetValue(toCopy));
        }
        return copy as T;
    }
}
