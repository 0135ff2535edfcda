using System.Globalization;
using Zephrane.Engine;

public static class SequenceTools
{
    /// <summary>Runs the action on every element in order; the enumerator is disposed also when the action fails.</summary>
    public static void ForEach<T>(this IEnumerable<T> sequence, Action<T> action)
    {
        foreach (var item in sequence) action(item);
    }
}

public static class ArrayExtension
{
    public static T[] Init<T>(this T[] array, T value)
    {
        Array.Fill(array, value);
        return array;
    }

    public static T[,] Init<T>(this T[,] array, T value)
    {
        for (var i = 0; i < array.GetLength(0); i++)
        {
            for (var j = 0; j < array.GetLength(1); j++) array[i, j] = value;
        }
        return array;
    }
}

public static partial class EnumerableExtension
{
    /// <summary>Runs of consecutive elements: a run goes on while <paramref name="condition"/>(previous, current) holds.</summary>
    public static IEnumerable<IReadOnlyList<T>> GroupWhile<T>(this IEnumerable<T> sequence, Func<T, T, bool> condition)
    {
        using var e = sequence.GetEnumerator();
        if (!e.MoveNext()) yield break;
        var previous = e.Current;
        var run = new List<T> { previous };
        while (e.MoveNext())
        {
            var current = e.Current;
            if (!condition(previous, current))
            {
                yield return run;
                run = new List<T>();
            }
            run.Add(current);
            previous = current;
        }
        yield return run;
    }
}

public static partial class ComponentTools
{
    /// <summary>The component of type T on the same object, added when missing.</summary>
    public static T GetOrAddComponent<T>(this Component component) where T : Component, new() =>
        component.Owner.GetOrAddComponent<T>();

    public static void AllPurposeDestroy(SceneObject obj) => obj.Destroy();

    public static void AllPurposeDestroy(Component component) => component.Destroy();
}

public static class DictionaryStringStringExt
{
    public static int GetInt(this IDictionary<string, string> values, string key, int defaultValue) =>
        values.TryGetValue(key, out var text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : defaultValue;

    public static double GetDouble(this IDictionary<string, string> values, string key, double defaultValue) =>
        values.TryGetValue(key, out var text) && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            ? value
            : defaultValue;
}

public static class HierarchyExtension
{
    public static void SetLayer(this Component component, int layer, bool recursive) =>
        SetLayerRecursively(component.Owner, layer, recursive);

    /// <summary>Sets the layer of the object and, when recursive, of every descendant, depth first in child order.</summary>
    public static void SetLayerRecursively(this SceneObject? obj, int layer, bool recursive)
    {
        if (obj is null) return;
        obj.Layer = layer;
        if (!recursive) return;
        foreach (var child in obj.Children) SetLayerRecursively(child, layer, true);
    }

    public static Transform Clear(Transform transform, ICollection<SceneObject> keep) => BehaviourExtensions.Clear(transform, keep);

    public static Transform ClearInEditor(Transform transform) => BehaviourExtensions.ClearInEditor(transform);
}

public static partial class BehaviourExtensions
{
    /// <summary>Destroys every child object (at the end of the frame); returns the transform.</summary>
    public static Transform Clear(this Transform transform)
    {
        foreach (var child in transform.Owner.Children.ToArray()) child.Destroy();
        return transform;
    }

    /// <summary>Destroys every child object except those in <paramref name="keep"/>.</summary>
    public static Transform Clear(this Transform transform, ICollection<SceneObject> keep)
    {
        foreach (var child in transform.Owner.Children.ToArray())
        {
            if (!keep.Contains(child)) child.Destroy();
        }
        return transform;
    }

    /// <summary>Destroys the children at once rather than at the end of the frame.</summary>
    public static Transform ClearInEditor(this Transform transform)
    {
        var obj = transform.Owner;
        while (obj.ChildCount > 0) obj.GetChild(0).DestroyImmediate();
        return transform;
    }

    public static void AllPurposeDestroy(this SceneObject obj) => obj.Destroy();

    public static void AllPurposeDestroy(this Component component) => component.Destroy();
}

public static class TransformExtensions
{
    /// <summary>The names from the root down to this object, joined by " / ".</summary>
    public static string PrintHierarchy(this Transform transform)
    {
        var names = new List<string>();
        for (var obj = transform.Owner; obj is not null; obj = obj.Parent) names.Add(obj.Name);
        names.Reverse();
        return string.Join(" / ", names);
    }
}
