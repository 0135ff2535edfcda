using System.Reflection;
using Newtonsoft.Json;
using Vellmar.Serialization;

namespace Drom.SaveLoad;

/// <summary>
/// Checks that a profile read from outside (an imported save) is whole before it is armed: no list entry or
/// dictionary value is null, and no stored record member is null where a new record has a value. The file's
/// own reader fills missing members with their constructed defaults, so such a null can only come from a text
/// that names one on purpose, and the view models would fail on it far from the import.
/// </summary>
public static class SaveDataValidator
{
    private static readonly Dictionary<Type, HashSet<FieldInfo>> Required = new();

    /// <exception cref="InvalidDataException">The profile has a null where a record or list belongs.</exception>
    public static void Validate(SaveData profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        StoredTree.Walk(profile, "save", AddMembers, (path, _) => new InvalidDataException("The profile is incomplete: " + path + " is missing."));
    }

    private static void AddMembers(object value, List<StoredTree.Member> members)
    {
        var type = value.GetType();
        if (!type.IsDefined(typeof(JsonObjectAttribute), inherit: true)) return;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var property = field.GetCustomAttribute<JsonPropertyAttribute>();
                if (property is null) continue;
                members.Add(new StoredTree.Member(property.PropertyName ?? field.Name, field.GetValue(value), RequiredFields(type).Contains(field)));
            }
        }
    }

    // The stored members a new record of the type holds a value in; a record that cannot be made new requires none.
    private static HashSet<FieldInfo> RequiredFields(Type type)
    {
        lock (Required)
        {
            if (Required.TryGetValue(type, out var known)) return known;
            var fields = new HashSet<FieldInfo>();
            object? fresh = null;
            try
            {
                if (!type.IsAbstract) fresh = Activator.CreateInstance(type, nonPublic: true);
            }
            catch (Exception e) when (e is MissingMethodException or TargetInvocationException or MemberAccessException)
            {
                fresh = null;
            }
            for (var t = type; fresh is not null && t is not null && t != typeof(object); t = t.BaseType)
                foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (field.IsDefined(typeof(JsonPropertyAttribute)) && field.GetValue(fresh) is not null)
                        fields.Add(field);
            Required[type] = fields;
            return fields;
        }
    }
}
