using System.Collections;
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace JsonWorkaround;

public interface IJsonResult
{
    JsonObject? ToObject();

    JsonArray? ToArray();
}

/// <summary>
/// Untyped JSON: objects become <see cref="JsonObject"/>, arrays <see cref="JsonArray"/>, strings texts, whole numbers
/// 64-bit integers (doubles when they do not fit), other numbers doubles, true and false booleans, null nothing.
/// Text that is not JSON reads as nothing.
/// </summary>
public static class Json
{
    public static string encode(object? value)
    {
        using var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(text) { Formatting = Formatting.None })
        {
            Write(writer, value, 0);
        }
        return text.ToString();
    }

    public static string Encode(JsonObject value) => encode(value);

    public static string Encode(JsonArray value) => encode(value);

    public static string Encode(string value) => encode(value);

    public static string Encode(bool value) => encode(value);

    public static string Encode(double value) => encode(value);

    public static object? decode(string? json)
    {
        if (json is null) return null;
        JToken token;
        try
        {
            using var reader = new JsonTextReader(new StringReader(json))
            {
                DateParseHandling = DateParseHandling.None,
                FloatParseHandling = FloatParseHandling.Double,
                MaxDepth = 128,
            };
            token = JToken.ReadFrom(reader);
            // Anything but white space after the value means the text is not one JSON value.
            if (reader.Read()) return null;
        }
        catch (JsonException)
        {
            return null;
        }
        return FromToken(token);
    }

    public static IJsonResult? Decode(string? json) => decode(json) as IJsonResult;

    public static string? DecodeString(string? json) => decode(json) as string;

    /// <summary>A JSON number as a double; nothing for null; any other value is an error.</summary>
    public static double? DecodeDouble(string? json) => decode(json) switch
    {
        null => null,
        long l => l,
        double d => d,
        var other => throw new InvalidCastException("The JSON value is a " + other.GetType().Name + ", not a number."),
    };

    /// <summary>A JSON boolean; nothing for null; any other value is an error.</summary>
    public static bool? DecodeBool(string? json) => decode(json) switch
    {
        null => null,
        bool b => b,
        var other => throw new InvalidCastException("The JSON value is a " + other.GetType().Name + ", not a boolean."),
    };

    /// <summary>The text a getter parses: JSON for objects and arrays, "true"/"false", invariant numbers.</summary>
    internal static string TextForm(object? value) => value switch
    {
        null => throw new ArgumentNullException(nameof(value), "The value holds nothing."),
        string s => s,
        bool b => b ? "true" : "false",
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        IDictionary or IList => encode(value),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? string.Empty,
    };

    private static object? FromToken(JToken token)
    {
        switch (token.Type)
        {
            case JTokenType.Object:
                var obj = new JsonObject();
                foreach (var property in ((JObject)token).Properties()) obj[property.Name] = FromToken(property.Value);
                return obj;
            case JTokenType.Array:
                var array = new JsonArray();
                foreach (var item in (JArray)token) array.Add(FromToken(item));
                return array;
            case JTokenType.Integer:
                var raw = ((JValue)token).Value;
                return raw is System.Numerics.BigInteger big ? (object)(double)big : Convert.ToInt64(raw, CultureInfo.InvariantCulture);
            case JTokenType.Float:
                return Convert.ToDouble(((JValue)token).Value, CultureInfo.InvariantCulture);
            case JTokenType.String:
                return (string)token!;
            case JTokenType.Boolean:
                return (bool)token;
            case JTokenType.Null:
            case JTokenType.Undefined:
                return null;
            default:
                return token.ToString();
        }
    }

    private static void Write(JsonWriter writer, object? value, int depth)
    {
        if (depth > 128) throw new InvalidOperationException("The value nests too deeply (a cycle?) to be written as JSON.");
        switch (value)
        {
            case null:
                writer.WriteNull();
                break;
            case string s:
                writer.WriteValue(s);
                break;
            case bool b:
                writer.WriteValue(b);
                break;
            case char c:
                writer.WriteValue(c.ToString());
                break;
            case double d:
                if (double.IsFinite(d)) writer.WriteValue(d); else writer.WriteNull();
                break;
            case float f:
                if (float.IsFinite(f)) writer.WriteValue(f); else writer.WriteNull();
                break;
            case decimal m:
                writer.WriteValue(m);
                break;
            case sbyte or byte or short or ushort or int or uint or long:
                writer.WriteValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case ulong ul:
                writer.WriteValue(ul);
                break;
            case IDictionary map:
                writer.WriteStartObject();
                foreach (DictionaryEntry entry in map)
                {
                    writer.WritePropertyName(Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? string.Empty);
                    Write(writer, entry.Value, depth + 1);
                }
                writer.WriteEndObject();
                break;
            case IEnumerable list:
                writer.WriteStartArray();
                foreach (var item in list) Write(writer, item, depth + 1);
                writer.WriteEndArray();
                break;
            default:
                writer.WriteValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }
}

/// <summary>A JSON array with lenient getters: a bad index or text gives 0, 0.0, false or the empty text.</summary>
public sealed class JsonArray : List<object?>, IJsonResult
{
    public JsonObject? ToObject() => null;

    public new JsonArray? ToArray() => this;

    public int GetInt(int index) => Lenient(index, t => int.Parse(t, NumberStyles.Integer, CultureInfo.InvariantCulture), 0);

    public double GetDouble(int index) => Lenient(index, t => double.Parse(t, NumberStyles.Float, CultureInfo.InvariantCulture), 0.0);

    public bool GetBool(int index) => Lenient(index, t => t == "true" || t == "1", false);

    public string GetString(int index) => Lenient(index, t => t, string.Empty);

    /// <summary>The element read again as JSON when it is an object; an index outside the list is an error.</summary>
    public JsonObject? GetObject(int index) => Json.decode(TextAt(index)) as JsonObject;

    public JsonArray? GetArray(int index) => Json.decode(TextAt(index)) as JsonArray;

    private string? TextAt(int index)
    {
        var value = this[index];
        return value is null ? null : Json.TextForm(value);
    }

    private T Lenient<T>(int index, Func<string, T> parse, T fallback)
    {
        try
        {
            return parse(Json.TextForm(this[index]));
        }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
        {
            return fallback;
        }
    }
}

/// <summary>A JSON object; missing or empty members read as 0, 0.0, false or the empty text.</summary>
public sealed class JsonObject : Dictionary<string, object?>, IJsonResult
{
    public JsonObject()
    {
    }

    public JsonObject(IDictionary<string, object?> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        foreach (var (key, value) in source) Add(key, value);
    }

    public JsonObject? ToObject() => this;

    public JsonArray? ToArray() => null;

    public void SetValue(object? value, string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (ContainsKey(key)) throw new ArgumentException("Object already contains key!", nameof(key));
        Add(key, value);
    }

    public bool Contains(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return ContainsKey(key);
    }

    /// <summary>An integer text as is, any other number truncated toward zero.</summary>
    public int GetInt(string key)
    {
        if (Text(key) is not { } text) return 0;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return value;
        return (int)Math.Truncate(double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture));
    }

    public double GetDouble(string key) =>
        Text(key) is { } text ? double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture) : 0.0;

    public bool GetBool(string key) =>
        Text(key) is { } text && (text.Equals("true", StringComparison.OrdinalIgnoreCase) || text == "1");

    public string GetString(string key) => Text(key) ?? string.Empty;

    /// <summary>The member when it is an object, else nothing; a missing member is an error.</summary>
    public JsonObject? GetObject(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return this[key] as JsonObject;
    }

    public JsonArray? GetArray(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return this[key] as JsonArray;
    }

    private string? Text(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return TryGetValue(key, out var value) && value is not null ? Json.TextForm(value) : null;
    }
}

/// <summary>A map of members with conversions by name; a name the table lacks is an error everywhere.</summary>
public sealed class JsonTable : Dictionary<string, object?>
{
    public JsonTable GetSubtable(string name) => (JsonTable)Member(name)!;

    public JsonArray ToArray(string name) => (JsonArray)Member(name)!;

    /// <summary>Objects, texts, booleans and 32-bit integers as JSON; anything else (or nothing) as the empty text.</summary>
    public string ToJson(string name) => Member(name) switch
    {
        JsonObject o => Json.encode(o),
        string s => Json.encode(s),
        bool b => Json.encode(b),
        int i => Json.encode(i),
        _ => string.Empty,
    };

    public string ToJson() => Json.encode(this);

    public int ToInt(string name) => Convert.ToInt32(Member(name), CultureInfo.InvariantCulture);

    public double ToDouble(string name) => Convert.ToDouble(Member(name), CultureInfo.InvariantCulture);

    public bool ToBoolean(string name) => Convert.ToBoolean(Member(name), CultureInfo.InvariantCulture);

    public string? ToString(string name) => Convert.ToString(Member(name), CultureInfo.InvariantCulture);

    public bool IsArray(string name) => Member(name) is JsonArray;

    public bool IsTable(string name) => Member(name) is JsonTable;

    private object? Member(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return this[name];
    }
}
