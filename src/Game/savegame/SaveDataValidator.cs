using System.Collections;
using System.Reflection;
using Newtonsoft.Json;

namespace Drom.SaveLoad;

/// <summary>
/// Checks that a profile read from outside (an imported save) is whole before it is armed: no stored record
/// member, list entry or dictionary value is null. The file's own reader fills missing members with their
/// constructed defaults, so a null can only come from a text that names one on purpose, and the view models
/// would fail on it far from the import.
/// </summary>
public static class SaveDataValidator
{
    /// <exception cref="InvalidDataException">The profile has a null where a record or list belongs.</exception>
    public static void Validate(SaveData profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        Visit(profile, "save", seen);
    }

    private static void Visit(object value, string path, HashSet<object> seen)
    {
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is string or decimal) return;
        if (!seen.Add(value)) return;

        if (value is IDictionary dictionary)
        {
            foreach (DictionaryEntry entry in dictionary)
                Child(entry.Value, path + "[" + entry.Key + "]", seen);
            return;
        }
        if (value is IEnumerable sequence)
        {
            var index = 0;
            foreach (var entry in sequence)
                Child(entry, path + "[" + index++ + "]", seen);
            return;
        }
        if (!type.IsDefined(typeof(JsonObjectAttribute), inherit: true)) return;

        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var property = field.GetCustomAttribute<JsonPropertyAttribute>();
                if (property is null) continue;
                var member = field.GetValue(value);
                var name = path + "." + (property.PropertyName ?? field.Name);
                // Texts may be absent (a planet not chosen yet); records and collections may not.
                if (member is null)
                {
                    if (field.FieldType == typeof(string) || Nullable.GetUnderlyingType(field.FieldType) is not null) continue;
                    throw new InvalidDataException("The profile is incomplete: " + name + " is missing.");
                }
                Visit(member, name, seen);
            }
        }
    }

    private static void Child(object? entry, string path, HashSet<object> seen)
    {
        if (entry is null) throw new InvalidDataException("The profile is incomplete: " + path + " is missing.");
        Visit(entry, path, seen);
    }
}
