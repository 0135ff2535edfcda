using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Zephrane.Engine;

/// <summary>
/// Persistent key-value preferences in one JSON file. Each key holds one typed value (int, float or string);
/// setting a key replaces its value and type. GetInt and GetString return the default for a key of another type;
/// GetFloat also reads an int key (as a float). The file is read on first access and written by <see cref="Save"/>
/// only (through a temporary file moved over the old one). A missing file is an empty store; an unreadable or
/// corrupt one is reported through the warning callback (the engine log by default) and treated as empty. A single
/// malformed entry is reported and left out; the other keys still read. Non-finite floats (NaN, infinities) count
/// as absent, whether read from the file or set, and are reported too.
/// </summary>
/// <remarks>
/// File layout: an object of keys, each <c>{"type": "int"|"float"|"string", "value": ...}</c>. Older files may hold
/// non-finite floats as the strings "NaN", "Infinity" and "-Infinity"; they read as absent.
/// </remarks>
public sealed class PreferenceStore
{
    private const string IntType = "int";
    private const string FloatType = "float";
    private const string StringType = "string";

    private readonly Lock _gate = new();
    private readonly Action<string> _warn;
    private Dictionary<string, Entry>? _entries;
    private bool _dirty;

    public PreferenceStore(string filePath, Action<string>? warn = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        _warn = warn ?? (message => Log.Warning(message));
    }

    public string FilePath { get; }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return Entries.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return Entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (!Entries.TryGetValue(key, out var e)) return defaultValue;
            return e.Kind switch
            {
                Kind.Float => e.Float,
                Kind.Int => e.Int,
                _ => defaultValue,
            };
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return Entries.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.String! : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));

    public void SetFloat(string key, float value)
    {
        if (float.IsFinite(value))
        {
            Set(key, new Entry(Kind.Float, 0, value, null));
            return;
        }
        // Readers take a stored float as is; a NaN offset or volume would spread through everything it touches.
        ArgumentNullException.ThrowIfNull(key);
        _warn($"Preferences: '{key}' was set to the non-finite number {value.ToString(CultureInfo.InvariantCulture)}; it counts as absent.");
        DeleteKey(key);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(Kind.String, 0, 0f, value));
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (Entries.Remove(key)) _dirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (Entries.Count > 0) _dirty = true;
            Entries.Clear();
        }
    }

    /// <summary>Writes pending changes to the file; does nothing when nothing changed. IO failures are thrown and the changes stay pending.</summary>
    public void Save()
    {
        lock (_gate)
        {
            if (!_dirty) return;
            AtomicFile.WriteAllBytes(FilePath, Serialize(Entries));
            _dirty = false;
        }
    }

    private Dictionary<string, Entry> Entries => _entries ??= Load();

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            Entries[key] = entry;
            _dirty = true;
        }
    }

    private Dictionary<string, Entry> Load()
    {
        var entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath)) return entries;
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _warn($"Preferences: could not read '{FilePath}' ({ex.Message}); starting empty.");
            return entries;
        }

        try
        {
            using var document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the root is not an object");
            foreach (var property in document.RootElement.EnumerateObject())
            {
                Entry entry;
                try
                {
                    entry = ReadEntry(property.Value);
                }
                catch (Exception ex) when (ex is FormatException or InvalidOperationException)
                {
                    _warn($"Preferences: the entry '{property.Name}' in '{FilePath}' is malformed ({ex.Message}); it is left out.");
                    continue;
                }
                if (entry.Kind == Kind.Float && !float.IsFinite(entry.Float))
                {
                    _warn($"Preferences: '{property.Name}' in '{FilePath}' holds the non-finite number {entry.Float.ToString(CultureInfo.InvariantCulture)}; it counts as absent.");
                    continue;
                }
                entries[property.Name] = entry;
            }
            return entries;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException)
        {
            _warn($"Preferences: '{FilePath}' is corrupt ({ex.Message}); starting empty.");
            return new Dictionary<string, Entry>(StringComparer.Ordinal);
        }
    }

    private static Entry ReadEntry(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object
            || !element.TryGetProperty("type", out var type)
            || !element.TryGetProperty("value", out var value))
            throw new FormatException("an entry lacks its type or value");

        switch (type.GetString())
        {
            case IntType:
                return new Entry(Kind.Int, value.GetInt32(), 0f, null);
            case FloatType:
                var number = value.ValueKind == JsonValueKind.String ? ParseSpecialFloat(value.GetString()) : value.GetSingle();
                return new Entry(Kind.Float, 0, number, null);
            case StringType:
                return new Entry(Kind.String, 0, 0f, value.GetString() ?? throw new FormatException("a string entry is null"));
            default:
                throw new FormatException("an entry has an unknown type");
        }
    }

    private static float ParseSpecialFloat(string? text) => text switch
    {
        "NaN" => float.NaN,
        "Infinity" => float.PositiveInfinity,
        "-Infinity" => float.NegativeInfinity,
        _ => throw new FormatException("a float entry is not a number"),
    };

    private static ReadOnlySpan<byte> Serialize(Dictionary<string, Entry> entries)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            var keys = entries.Keys.ToArray();
            Array.Sort(keys, StringComparer.Ordinal);
            foreach (var key in keys)
            {
                var entry = entries[key];
                writer.WriteStartObject(key);
                switch (entry.Kind)
                {
                    case Kind.Int:
                        writer.WriteString("type", IntType);
                        writer.WriteNumber("value", entry.Int);
                        break;
                    case Kind.Float:
                        writer.WriteString("type", FloatType);
                        if (float.IsFinite(entry.Float)) writer.WriteNumber("value", entry.Float);
                        else writer.WriteString("value", float.IsNaN(entry.Float) ? "NaN" : entry.Float > 0 ? "Infinity" : "-Infinity");
                        break;
                    default:
                        writer.WriteString("type", StringType);
                        writer.WriteString("value", entry.String);
                        break;
                }

                writer.WriteEndObject();
            }

            writer.WriteEndObject();
        }

        return buffer.WrittenSpan;
    }

    private enum Kind : byte
    {
        Int,
        Float,
        String,
    }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? String);
}
