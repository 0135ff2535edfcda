using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Newtonsoft.Json;

namespace Zephrane.Game.Tests.Config;

/// <summary>Walks the objects of a configuration tree through their fields, lists and dictionaries.</summary>
internal static class ConfigGraph
{
    /// <summary>Every reference-type object reached (strings left out), with how often it was reached.</summary>
    public static Dictionary<object, int> Objects(object root)
    {
        var seen = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
        Walk(root, seen);
        return seen;
    }

    /// <summary>The objects reached more than once: a built table must be a tree.</summary>
    public static List<object> Shared(object root) => [.. Objects(root).Where(p => p.Value > 1).Select(p => p.Key)];

    public static string Json(object value) => JsonConvert.SerializeObject(value, Formatting.Indented);

    /// <summary>Written, read back with the reader's default settings and written again.</summary>
    public static string RoundTrip<T>(T value)
    {
        var read = JsonConvert.DeserializeObject<T>(Json(value!))!;
        return Json(read);
    }

    private static void Walk(object? value, Dictionary<object, int> seen)
    {
        if (value is null || value is string || value.GetType().IsValueType) return;
        if (seen.TryGetValue(value, out var count))
        {
            seen[value] = count + 1;
            return;
        }
        seen[value] = 1;

        if (value is IDictionary dictionary)
        {
            foreach (DictionaryEntry entry in dictionary)
            {
                Walk(entry.Key, seen);
                Walk(entry.Value, seen);
            }
            return;
        }
        if (value is IEnumerable sequence)
        {
            foreach (var item in sequence) Walk(item, seen);
            return;
        }
        for (var type = value.GetType(); type is not null && type != typeof(object); type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsDefined(typeof(CompilerGeneratedAttribute)) && !field.Name.Contains("BackingField")) continue;
                Walk(field.GetValue(value), seen);
            }
        }
    }
}
