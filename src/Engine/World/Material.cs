using System.Numerics;

namespace Zephrane.Engine;

public enum BlendMode
{
    /// <summary>Writes depth; drawn before everything transparent.</summary>
    Opaque,
    /// <summary>Colour mixed by alpha, drawn back to front without writing depth.</summary>
    Alpha,
    /// <summary>Colour added (glows, sparks, streaks), drawn back to front without writing depth.</summary>
    Additive,
}

public enum ShadingMode
{
    /// <summary>Directional light plus ambient, emission, rim and fog.</summary>
    Lit,
    /// <summary>Base colour and texture as they are, plus emission and fog.</summary>
    Unlit,
    /// <summary>Only a rim glow that grows towards the silhouette (atmospheres, shields).</summary>
    Rim,
}

/// <summary>Integer ids for shader property names (cheaper look-ups than strings on every frame).</summary>
public static class ShaderProperty
{
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly List<string> Names = new();

    public static readonly int Color = ToId("_Color");
    public static readonly int EmissionColor = ToId("_EmissionColor");
    public static readonly int Opacity = ToId("_Opacity");
    public static readonly int Damage = ToId("_Damage");
    public static readonly int DamageColor = ToId("_DamageColor");
    public static readonly int RimColor = ToId("_RimColor");
    public static readonly int RimPower = ToId("_RimPower");
    public static readonly int Specular = ToId("_Specular");
    public static readonly int MainTextureOffset = ToId("_MainTex_Offset");

    public static int ToId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (Ids)
        {
            if (Ids.TryGetValue(name, out var id)) return id;
            id = Names.Count;
            Names.Add(name);
            Ids[name] = id;
            return id;
        }
    }

    public static string NameOf(int id)
    {
        lock (Ids) return (uint)id < (uint)Names.Count ? Names[id] : string.Empty;
    }
}

/// <summary>Named integer, float, colour and vector values (colours are kept as vectors: r, g, b, a).</summary>
public class ShaderValues
{
    private readonly Dictionary<int, int> _ints = new();
    private readonly Dictionary<int, float> _floats = new();
    private readonly Dictionary<int, Vector4> _vectors = new();

    public bool IsEmpty => _ints.Count == 0 && _floats.Count == 0 && _vectors.Count == 0;

    // Integers keep every bit of a seed, which a float would round above 2^24.
    public void SetInt(string name, int value) => SetInt(ShaderProperty.ToId(name), value);
    public void SetInt(int id, int value) => _ints[id] = value;
    public int GetInt(string name) => GetInt(ShaderProperty.ToId(name));
    public int GetInt(int id) => _ints.TryGetValue(id, out var v) ? v : 0;
    public bool TryGetInt(int id, out int value) => _ints.TryGetValue(id, out value);

    public void SetFloat(string name, float value) => SetFloat(ShaderProperty.ToId(name), value);
    public void SetFloat(int id, float value) => _floats[id] = value;
    public void SetColor(string name, Color value) => SetColor(ShaderProperty.ToId(name), value);
    public void SetColor(int id, Color value) => _vectors[id] = value.ToVector4();
    public void SetVector(string name, Vector4 value) => SetVector(ShaderProperty.ToId(name), value);
    public void SetVector(int id, Vector4 value) => _vectors[id] = value;

    public float GetFloat(string name) => GetFloat(ShaderProperty.ToId(name));
    public float GetFloat(int id) => _floats.TryGetValue(id, out var v) ? v : 0f;
    public Color GetColor(string name) => GetColor(ShaderProperty.ToId(name));
    public Color GetColor(int id) => _vectors.TryGetValue(id, out var v) ? new Color(v.X, v.Y, v.Z, v.W) : default;
    public Vector4 GetVector(string name) => GetVector(ShaderProperty.ToId(name));
    public Vector4 GetVector(int id) => _vectors.TryGetValue(id, out var v) ? v : default;

    public bool TryGetFloat(int id, out float value) => _floats.TryGetValue(id, out value);
    public bool TryGetVector(int id, out Vector4 value) => _vectors.TryGetValue(id, out value);

    public bool HasFloat(string name) => _floats.ContainsKey(ShaderProperty.ToId(name));
    public bool HasVector(string name) => _vectors.ContainsKey(ShaderProperty.ToId(name));
    public bool HasInt(string name) => _ints.ContainsKey(ShaderProperty.ToId(name));
    public bool HasProperty(string name) => HasInt(name) || HasFloat(name) || HasVector(name);

    public void Clear()
    {
        _ints.Clear();
        _floats.Clear();
        _vectors.Clear();
    }

    public void CopyTo(ShaderValues other)
    {
        other.Clear();
        foreach (var (k, v) in _ints) other._ints[k] = v;
        foreach (var (k, v) in _floats) other._floats[k] = v;
        foreach (var (k, v) in _vectors) other._vectors[k] = v;
    }
}

/// <summary>
/// Look of a mesh: shading, base colour ("_Color"), emission ("_EmissionColor"), opacity ("_Opacity"),
/// texture, blend mode and any further named values ("_Damage", "_RimColor", "_RimPower", "_Specular", ...).
/// Shared between renderers; per-renderer differences go in a <see cref="MaterialPropertyBlock"/>.
/// </summary>
public sealed class Material : ShaderValues
{
    public Material(string name = "Material")
    {
        Name = name;
        BaseColor = Color.White;
        EmissionColor = Color.Black;
        Opacity = 1f;
    }

    /// <summary>A copy with its own values (a renderer's own material).</summary>
    public Material(Material source) : this(source.Name)
    {
        source.CopyTo(this);
        Shading = source.Shading;
        Blend = source.Blend;
        MainTexture = source.MainTexture;
        DoubleSided = source.DoubleSided;
        RenderOrder = source.RenderOrder;
        ReceivesFog = source.ReceivesFog;
    }

    public string Name { get; set; }

    public ShadingMode Shading { get; set; } = ShadingMode.Lit;

    public BlendMode Blend { get; set; } = BlendMode.Opaque;

    public PixelImage? MainTexture { get; set; }

    /// <summary>Draws both faces (flat cards, rings); closed meshes leave it off.</summary>
    public bool DoubleSided { get; set; }

    /// <summary>False for far backdrops (starfields) that the scene's fog must not wash out.</summary>
    public bool ReceivesFog { get; set; } = true;

    /// <summary>Among transparent draws at the same distance, lower orders draw first.</summary>
    public int RenderOrder { get; set; }

    public Color BaseColor
    {
        get => GetColor(ShaderProperty.Color);
        set => SetColor(ShaderProperty.Color, value);
    }

    public Color EmissionColor
    {
        get => GetColor(ShaderProperty.EmissionColor);
        set => SetColor(ShaderProperty.EmissionColor, value);
    }

    public float Opacity
    {
        get => GetFloat(ShaderProperty.Opacity);
        set => SetFloat(ShaderProperty.Opacity, value);
    }

    /// <summary>
    /// Shifts the main texture's coordinates ("_MainTex_Offset", x and y); a non-zero offset repeats the texture
    /// instead of clamping it at its edges, so it can scroll.
    /// </summary>
    public Vector2 MainTextureOffset
    {
        get
        {
            var v = GetVector(ShaderProperty.MainTextureOffset);
            return new Vector2(v.X, v.Y);
        }
        set => SetVector(ShaderProperty.MainTextureOffset, new Vector4(value.X, value.Y, 0f, 0f));
    }

    public override string ToString() => Name;
}

/// <summary>Values that override a shared material for one renderer ("_Damage" flashes, "_Opacity" fades).</summary>
public sealed class MaterialPropertyBlock : ShaderValues
{
}

/// <summary>Values every shader can read when neither the material nor the renderer sets them ("PrimaryColor", "RandomSeed", ...).</summary>
public static class ShaderGlobals
{
    private static readonly PerEngine<ShaderValues> Store = new();

    public static ShaderValues Values => Store.Value;

    public static void SetInt(string name, int value) => Values.SetInt(name, value);
    public static void SetInt(int id, int value) => Values.SetInt(id, value);
    public static void SetFloat(string name, float value) => Values.SetFloat(name, value);
    public static void SetFloat(int id, float value) => Values.SetFloat(id, value);
    public static void SetColor(string name, Color value) => Values.SetColor(name, value);
    public static void SetColor(int id, Color value) => Values.SetColor(id, value);
    public static void SetVector(string name, Vector4 value) => Values.SetVector(name, value);
    public static void SetVector(int id, Vector4 value) => Values.SetVector(id, value);
    public static int GetInt(string name) => Values.GetInt(name);
    public static float GetFloat(string name) => Values.GetFloat(name);
    public static Color GetColor(string name) => Values.GetColor(name);
    public static Vector4 GetVector(string name) => Values.GetVector(name);
}

/// <summary>Where a draw finds a value: the renderer's block, then the material, then the globals.</summary>
public static class ShaderValueLookup
{
    public static float GetFloat(Material? material, MaterialPropertyBlock? block, int id, float fallback)
    {
        if (block is not null && block.TryGetFloat(id, out var v)) return v;
        if (material is not null && material.TryGetFloat(id, out v)) return v;
        return ShaderGlobals.Values.TryGetFloat(id, out v) ? v : fallback;
    }

    public static Vector4 GetVector(Material? material, MaterialPropertyBlock? block, int id, Vector4 fallback)
    {
        if (block is not null && block.TryGetVector(id, out var v)) return v;
        if (material is not null && material.TryGetVector(id, out v)) return v;
        return ShaderGlobals.Values.TryGetVector(id, out v) ? v : fallback;
    }

    public static Color GetColor(Material? material, MaterialPropertyBlock? block, int id, Color fallback)
    {
        var v = GetVector(material, block, id, fallback.ToVector4());
        return new Color(v.X, v.Y, v.Z, v.W);
    }
}
