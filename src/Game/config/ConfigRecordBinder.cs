using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;
using Vellmar.Serialization;

namespace Drom.Config;

/// <summary>
/// Type tags of a downloaded configuration document: only the records a configuration is made of (the types its
/// stored members reach, and game types derived from them). Anything else the game could read, such as save records,
/// is refused.
/// </summary>
public sealed class ConfigRecordBinder : ISerializationBinder
{
    public static readonly ConfigRecordBinder Instance = new();

    private static readonly Lazy<HashSet<Type>> Allowed = new(() => Reachable(typeof(ConfigDataWithVersion)));

    public void BindToName(Type serializedType, out string? assemblyName, out string? typeName) =>
        GameSerializationBinder.Instance.BindToName(serializedType, out assemblyName, out typeName);

    public Type BindToType(string? assemblyName, string typeName)
    {
        var type = GameSerializationBinder.Instance.BindToType(assemblyName, typeName);
        if (!IsAllowed(type))
            throw new JsonSerializationException("The type '" + typeName + "' is not part of a configuration.");
        return type;
    }

    public static bool IsAllowed(Type type) => Allowed.Value.Contains(type);

    private static HashSet<Type> Reachable(Type root)
    {
        var game = typeof(ConfigData).Assembly;
        var gameTypes = game.GetTypes();
        var found = new HashSet<Type>();
        var pending = new Stack<Type>();
        pending.Push(root);
        while (pending.Count > 0)
        {
            var type = pending.Pop();
            if (!found.Add(type)) continue;
            if (type.IsArray) pending.Push(type.GetElementType()!);
            if (type.IsGenericType)
                foreach (var argument in type.GetGenericArguments()) pending.Push(argument);
            if (Nullable.GetUnderlyingType(type) is { } underlying) pending.Push(underlying);
            if (type.Assembly != game) continue;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var field in t.GetFields(flags))
                    if (field.IsDefined(typeof(JsonPropertyAttribute))) pending.Push(field.FieldType);
                foreach (var property in t.GetProperties(flags))
                    if (property.IsDefined(typeof(JsonPropertyAttribute))) pending.Push(property.PropertyType);
            }
            if (!type.IsSealed && !type.IsValueType)
                foreach (var derived in gameTypes)
                    if (derived != type && type.IsAssignableFrom(derived)) pending.Push(derived);
        }
        return found;
    }
}
