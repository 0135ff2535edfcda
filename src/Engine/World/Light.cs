namespace Zephrane.Engine;

/// <summary>The scene's directional light: it shines along its transform's forward axis.</summary>
public sealed class Light : Behaviour
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>The way the light travels (unit vector).</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

    /// <summary>The first enabled light, or null.</summary>
    public static Light? Main
    {
        get
        {
            var lights = WorldRegistry.Current.Lights;
            return lights.Count > 0 ? lights[0] : null;
        }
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
