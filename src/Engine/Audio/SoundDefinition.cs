namespace Zephrane.Engine.Audio;

/// <summary>
/// One playable sound: how to make its PCM (rendered once, on first need, then cached), its volume,
/// its mixer group and whether it loops. <see cref="Length"/> is known without rendering.
/// </summary>
public sealed class SoundDefinition
{
    private readonly Lazy<PcmClip> _clip;

    public SoundDefinition(string name, Func<PcmClip> render, float length, AudioGroup group = AudioGroup.Sfx, float volume = 1f, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(render);
        Name = name;
        _clip = new Lazy<PcmClip>(render, LazyThreadSafetyMode.ExecutionAndPublication);
        Length = Math.Max(0f, length);
        Group = group;
        Volume = Math.Clamp(volume, 0f, 1f);
        Loop = loop;
    }

    /// <summary>A sound effect synthesised from tones.</summary>
    public static SoundDefinition FromTones(string name, IReadOnlyList<Tone> tones, float volume = 1f, AudioGroup group = AudioGroup.Sfx, bool loop = false) =>
        new(name, () => Synth.Render(name, tones), Synth.LengthOf(tones), group, volume, loop);

    /// <summary>A looping music track.</summary>
    public static SoundDefinition Music(string name, Func<PcmClip> render, float length, float volume = 1f) =>
        new(name, render, length, AudioGroup.Music, volume, loop: true);

    public string Name { get; }

    public float Length { get; }

    public AudioGroup Group { get; }

    public float Volume { get; }

    public bool Loop { get; }

    /// <summary>Random pitch spread of each play, as a fraction (0.05 = ±5 %), so repeated effects don't sound canned.</summary>
    public float PitchVariation { get; init; }

    public bool IsRendered => _clip.IsValueCreated;

    /// <summary>The PCM, rendered now if it wasn't yet (thread-safe).</summary>
    public PcmClip Clip => _clip.Value;

    public override string ToString() => Name;
}
