using System.Diagnostics;
using Newtonsoft.Json;
using Zephrane.Engine;

namespace Vellmar.Serialization;

/// <summary>
/// The game's JSON serializer: opt-in records with type tags and object ids, defaults and nulls left out,
/// indented. Reading resolves type tags only through <see cref="GameSerializationBinder"/>, so a text can
/// never make the reader create a type outside the game's own records and the collections over them.
/// </summary>
public class JsonSerializer : Serializer
{
    /// <summary>Longest text the reader accepts, in characters.</summary>
    public const int DefaultMaxTextLength = 64 * 1024 * 1024;

    /// <summary>Deepest nesting the reader accepts.</summary>
    public const int DefaultMaxDepth = 64;

    public ConstructorHandling constructorHandling = ConstructorHandling.AllowNonPublicDefaultConstructor;
    public TypeNameHandling typeNameHandling = TypeNameHandling.All;
    public NullValueHandling nullValueHandling = NullValueHandling.Ignore;
    public DefaultValueHandling defaultValueHandling = DefaultValueHandling.Ignore;
    public ObjectCreationHandling objectCreationHandling = ObjectCreationHandling.Replace;
    public MissingMemberHandling missingMemberHandling = MissingMemberHandling.Ignore;
    public PreserveReferencesHandling preserveReferencesHandling = PreserveReferencesHandling.All;
    public TypeNameAssemblyFormatHandling typeNameAssemblyFormat = TypeNameAssemblyFormatHandling.Simple;
    public Formatting formatting = Formatting.Indented;

    public int MaxTextLength { get; set; } = DefaultMaxTextLength;

    public int MaxDepth { get; set; } = DefaultMaxDepth;

    /// <summary>The settings every call builds anew from the component's fields.</summary>
    public JsonSerializerSettings CreateSettings() => new()
    {
        ConstructorHandling = constructorHandling,
        TypeNameHandling = typeNameHandling,
        NullValueHandling = nullValueHandling,
        DefaultValueHandling = defaultValueHandling,
        ObjectCreationHandling = objectCreationHandling,
        MissingMemberHandling = missingMemberHandling,
        PreserveReferencesHandling = preserveReferencesHandling,
        TypeNameAssemblyFormatHandling = typeNameAssemblyFormat,
        Formatting = formatting,
        SerializationBinder = GameSerializationBinder.Instance,
        ContractResolver = GameContractResolver.Instance,
        MaxDepth = MaxDepth,
    };

    public override string Serialize(object value)
    {
        var watch = Stopwatch.StartNew();
        var text = JsonConvert.SerializeObject(value, CreateSettings());
        LogTiming("Serialize", watch);
        return text;
    }

    public override T Deserialize<T>(string text)
    {
        var watch = Stopwatch.StartNew();
        var value = DeserializeChecked<T>(text, CreateSettings(), MaxTextLength);
        LogTiming("Deserialize", watch);
        return value;
    }

    /// <summary>Reads with the given settings after the size check; the settings always get the allow-list binder.</summary>
    /// <param name="binder">A narrower allow-list than the game's (it must refuse at least what the game's refuses).</param>
    public static T DeserializeChecked<T>(string text, JsonSerializerSettings settings, int maxTextLength = DefaultMaxTextLength,
        Newtonsoft.Json.Serialization.ISerializationBinder? binder = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length > maxTextLength)
            throw new JsonSerializationException($"The text is {text.Length} characters long; at most {maxTextLength} are read.");
        settings.SerializationBinder = binder ?? GameSerializationBinder.Instance;
        settings.MaxDepth ??= DefaultMaxDepth;
        var value = JsonConvert.DeserializeObject<T>(text, settings);
        return value ?? throw new JsonSerializationException("The text holds no " + typeof(T).Name + ".");
    }

    private void LogTiming(string operation, Stopwatch watch)
    {
        watch.Stop();
        Log.Info(string.Format("{0} - {1} - {2}ms", GetType().FullName, operation, watch.ElapsedMilliseconds));
    }
}
