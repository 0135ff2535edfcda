namespace Zephrane.Engine;

/// <summary>The scene's directional light: it shines along its transform's forward axis.</summary>
public sealed class Light : Behaviour
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>
    /// An edge light on lit meshes, strongest where a surface turns away from the camera (alpha scales it), on top
    /// of a material's own rim colour. Clear by default.
    /// </summary>
    public Color RimColor { get; set; } = Color.Clear;

    /// <summary>
    /// When set, the light shines only in what this camera draws, in place of <see cref="Main"/>, and is never
    /// <see cref="Main"/> itself (a model view with its own studio light leaves the scene's light alone).
    /// </summary>
    public Camera? TargetCamera { get; set; }

    /// <summary>The way the light travels (unit vector).</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

    /// <summary>The first enabled light that is no camera's own, or null.</summary>
    public static Light? Main
    {
        get
        {
            var lights = WorldRegistry.Current.Lights;
            for (var i = 0; i < lights.Count; i++)
            {
                if (lights[i].TargetCamera is null) return lights[i];
            }
            return null;
        }
    }

    /// <summary>The light <paramref name="camera"/> draws with: the first enabled one of its own, else <see cref="Main"/>.</summary>
    public static Light? For(Camera camera)
    {
        var lights = WorldRegistry.Current.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            if (ReferenceEquals(lights[i].TargetCamera, camera)) return lights[i];
        }
        return Main;
    }

    protected override void OnEnable() => WorldRegistry.Current.Lights.Add(this);

    protected override void OnDisable() => WorldRegistry.Current.Lights.Remove(this);
}

/// <summary>Scene-wide lighting and fog. Fog is linear in the distance from the camera.</summary>
public static class RenderSettings
{
    private static readonly PerEngine<State> Store = new();

    private sealed class State
    {
        public Color Ambient = new(0.2f, 0.21f, 0.26f);
        public bool Fog;
        public Color FogColor = new(0.5f, 0.5f, 0.5f);
        public float FogStart;
        public float FogEnd = 300f;
    }

    public static Color AmbientLight { get => Store.Value.Ambient; set => Store.Value.Ambient = value; }

    public static bool Fog { get => Store.Value.Fog; set => Store.Value.Fog = value; }

    public static Color FogColor { get => Store.Value.FogColor; set => Store.Value.FogColor = value; }

    public static float FogStartDistance { get => Store.Value.FogStart; set => Store.Value.FogStart = value; }

    public static float FogEndDistance { get => Store.Value.FogEnd; set => Store.Value.FogEnd = value; }

    /// <summary>How much of an object's own colour survives the fog at a distance: 1 before the start, 0 past the end.</summary>
    public static float FogFactor(float distance)
    {
        var s = Store.Value;
        if (!s.Fog) return 1f;
        if (s.FogEnd <= s.FogStart) return distance < s.FogStart ? 1f : 0f;
        return Math.Clamp((s.FogEnd - distance) / (s.FogEnd - s.FogStart), 0f, 1f);
    }
}
