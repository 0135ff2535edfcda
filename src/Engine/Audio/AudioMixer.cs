namespace Zephrane.Engine.Audio;

/// <summary>Which mixer volume a sound follows (besides the master volume).</summary>
public enum AudioGroup
{
    Sfx,
    Music,
}

/// <summary>
/// The mixer: exposed float parameters. Volumes are in decibels (0 dB = unchanged, -80 dB or lower = off,
/// gain = 10^(dB/20)): "MasterVolume", "MusicVolume", "SFXVolume". "LowpassCutoff" is the master
/// low-pass in Hz (22000 = open) and "PitchMultiplier" scales every sound's pitch.
/// </summary>
public sealed class AudioMixer
{
    public const string MasterVolume = "MasterVolume";
    public const string MusicVolume = "MusicVolume";
    public const string SfxVolume = "SFXVolume";
    public const string LowpassCutoff = "LowpassCutoff";
    public const string PitchMultiplier = "PitchMultiplier";
    public const float OffDecibels = -80f;

    /// <summary>Loudest a volume parameter may be set: the mixer's range is <see cref="OffDecibels"/> to this.</summary>
    public const float MaxDecibels = 20f;
    public const float OpenCutoff = 22000f;

    private readonly Dictionary<string, float> _defaults = new(StringComparer.Ordinal)
    {
        [MasterVolume] = 0f,
        [MusicVolume] = 0f,
        [SfxVolume] = 0f,
        [LowpassCutoff] = OpenCutoff,
        [PitchMultiplier] = 1f,
    };

    private readonly Dictionary<string, float> _values;

    public AudioMixer() => _values = new Dictionary<string, float>(_defaults, StringComparer.Ordinal);

    public IEnumerable<string> ExposedParameters => _defaults.Keys;

    /// <summary>Bumped on every change, so players can tell when to refresh gains.</summary>
    public int Version { get; private set; }

    public event Action<string, float>? Changed;

    /// <summary>Sets an exposed parameter; false (and nothing changes) for a name the mixer doesn't expose.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!_values.ContainsKey(name) || float.IsNaN(value)) return false;
        _values[name] = value;
        Version++;
        Changed?.Invoke(name, value);
        return true;
    }

    public bool GetFloat(string name, out float value) => _values.TryGetValue(name, out value);

    public float GetFloat(string name) => _values.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Back to the parameter's default.</summary>
    public bool ClearFloat(string name) => _defaults.TryGetValue(name, out var d) && SetFloat(name, d);

    public static float DecibelsToGain(float decibels) => decibels <= OffDecibels ? 0f : MathF.Pow(10f, decibels / 20f);

    public static float GainToDecibels(float gain) => gain <= 0f ? OffDecibels : Math.Max(OffDecibels, 20f * MathF.Log10(gain));

    /// <summary>Master gain times the group's gain.</summary>
    public float GroupGain(AudioGroup group) =>
        DecibelsToGain(GetFloat(MasterVolume)) * DecibelsToGain(GetFloat(group == AudioGroup.Music ? MusicVolume : SfxVolume));

    public float Pitch => Math.Max(0.01f, GetFloat(PitchMultiplier));

    public float Cutoff => Math.Clamp(GetFloat(LowpassCutoff), 10f, OpenCutoff);
}
