using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;
using Zephrane.Engine;

namespace Vellmar.Serialization;

/// <summary>
/// Allow-list of the types a "$type" tag may name: the game's own records (classes of the game assembly
/// marked as JSON objects, and its enumerations), primitives, and lists, dictionaries and sets over allowed
/// types, and single-dimension arrays of allowed element types. Anything else is refused before any type is loaded, so saves, imported profiles and downloaded
/// configurations can never choose what the reader creates. New records need no registration.
/// </summary>
public sealed class GameSerializationBinder : ISerializationBinder
{
    public static readonly GameSerializationBinder Instance = new();

    private static readonly Assembly GameAssembly = typeof(GameSerializationBinder).Assembly;
    private static readonly string CoreLibrary = typeof(object).Assembly.GetName().Name!;
    private static readonly DefaultSerializationBinder Writer = new();

    private static readonly Dictionary<string, Type> GenericCollections = new(StringComparer.Ordinal)
    {
        ["System.Collections.Generic.List`1"] = typeof(List<>),
        ["System.Collections.Generic.Dictionary`2"] = typeof(Dictionary<,>),
        ["System.Collections.Generic.HashSet`1"] = typeof(HashSet<>),
    };

    private static readonly Dictionary<string, Type> Primitives = new[]
    {
        typeof(string), typeof(bool), typeof(byte), typeof(sbyte), typeof(short), typeof(ushort), typeof(int),
        typeof(uint), typeof(long), typeof(ulong), typeof(float), typeof(double), typeof(decimal), typeof(char),
    }.ToDictionary(t => t.FullName!, StringComparer.Ordinal);

    public void BindToName(Type serializedType, out string? assemblyName, out string? typeName) =>
        Writer.BindToName(serializedType, out assemblyName, out typeName);

    public Type BindToType(string? assemblyName, string typeName) =>
        Resolve(assemblyName, typeName) ?? throw Refuse(assemblyName, typeName);

    /// <summary>Whether values of the type may be read from a type tag.</summary>
    public static bool IsAllowed(Type type)
    {
        if (type.IsArray)
            return type.IsSZArray && type.GetElementType() is { IsArray: false } element && IsAllowed(element);
        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            return GenericCollections.ContainsValue(definition) && type.GetGenericArguments().All(IsAllowed);
        }
        if (Primitives.ContainsValue(type)) return true;
        return IsGameRecord(type);
    }

    // Abstract records pass so that collections can name them as element types; the reader still only
    // creates the concrete classes the tags name.
    private static bool IsGameRecord(Type type)
    {
        if (type.Assembly != GameAssembly || type.IsGenericTypeDefinition || type.IsInterface) return false;
        if (typeof(EngineObject).IsAssignableFrom(type) || typeof(Delegate).IsAssignableFrom(type)) return false;
        if (type.IsEnum) return true;
        return type.IsDefined(typeof(JsonObjectAttribute), inherit: true);
    }

    private static Type? Resolve(string? assemblyName, string typeName)
    {
        // "T[]": a single-dimension array of an allowed element type of the same assembly; no arrays of arrays.
        if (typeName.EndsWith("[]", StringComparison.Ordinal))
        {
            var elementName = typeName[..^2];
            if (elementName.EndsWith(']')) return null;
            return Resolve(assemblyName, elementName)?.MakeArrayType();
        }
        var bracket = typeName.IndexOf('[');
        if (bracket < 0) return ResolvePlain(assemblyName, typeName);

        if (!string.Equals(assemblyName, CoreLibrary, StringComparison.Ordinal)) return null;
        if (!GenericCollections.TryGetValue(typeName[..bracket], out var definition)) return null;
        var arguments = SplitGenericArguments(typeName[bracket..]);
        if (arguments is null || arguments.Count != definition.GetGenericArguments().Length) return null;

        var resolved = new Type[arguments.Count];
        for (var i = 0; i < arguments.Count; i++)
        {
            var (argumentType, argumentAssembly) = SplitQualifiedName(arguments[i]);
            var type = Resolve(argumentAssembly, argumentType);
            if (type is null) return null;
            resolved[i] = type;
        }
        return definition.MakeGenericType(resolved);
    }

    private static Type? ResolvePlain(string? assemblyName, string typeName)
    {
        if (string.Equals(assemblyName, CoreLibrary, StringComparison.Ordinal))
            return Primitives.GetValueOrDefault(typeName);
        if (!string.Equals(assemblyName, GameAssembly.GetName().Name, StringComparison.Ordinal)) return null;
        var type = GameAssembly.GetType(typeName, throwOnError: false);
        return type is not null && IsGameRecord(type) ? type : null;
    }

    // "[[A, a],[B, b]]" into "A, a" and "B, b"; null when the brackets do not pair up.
    private static List<string>? SplitGenericArguments(string text)
    {
        if (text.Length < 4 || text[0] != '[' || text[^1] != ']') return null;
        var inner = text[1..^1];
        var result = new List<string>();
        var depth = 0;
        var start = -1;
        for (var i = 0; i < inner.Length; i++)
        {
            var c = inner[i];
            if (c == '[')
            {
                if (depth == 0) start = i + 1;
                depth++;
            }
            else if (c == ']')
            {
                depth--;
                if (depth < 0) return null;
                if (depth == 0) result.Add(inner[start..i].Trim());
            }
            else if (depth == 0 && c != ',' && !char.IsWhiteSpace(c)) return null;
        }
        return depth == 0 && result.Count > 0 ? result : null;
    }

    // "Name, Assembly" at the last comma outside brackets.
    private static (string TypeName, string? AssemblyName) SplitQualifiedName(string text)
    {
        var depth = 0;
        for (var i = text.Length - 1; i >= 0; i--)
        {
            var c = text[i];
            if (c == ']') depth++;
            else if (c == '[') depth--;
            else if (c == ',' && depth == 0) return (text[..i].Trim(), text[(i + 1)..].Trim());
        }
        return (text.Trim(), null);
    }

    private static JsonSerializationException Refuse(string? assemblyName, string typeName) =>
        new($"Type \"{typeName}{(assemblyName is null ? "" : ", " + assemblyName)}\" is not allowed in game data: only the game's own records and lists, dictionaries and sets of them are read.");
}
