namespace Zephrane.Engine.Audio;

/// <summary>What plays sounds: a sound card through the window host, or nothing (tests, no device).</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when no sound can be heard (no device); plays are still accepted and go nowhere.</summary>
    bool IsAvailable { get; }

    /// <summary>Starts a voice; returns its id (0 when it could not start).</summary>
    int Play(SoundDefinition sound, float gain, float pitch, bool loop);

    void SetGain(int voice, float gain);

    void SetPitch(int voice, float pitch);

    void Stop(int voice);

    /// <summary>Master low-pass cutoff in Hz.</summary>
    void SetLowpass(float cutoffHz);

    /// <summary>Once per frame (feeds streams, frees finished voices).</summary>
    void Update();
}

/// <summary>Plays nothing and records every call, for tests.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public sealed record PlayRecord(int Voice, string Sound, float Gain, float Pitch, bool Loop);

    private readonly Dictionary<int, float> _gains = new();
    private int _next;

    public bool IsAvailable => false;

    public List<PlayRecord> Plays { get; } = new();

    public List<int> Stops { get; } = new();

    public List<(int Voice, float Gain)> GainChanges { get; } = new();

    public List<(int Voice, float Pitch)> PitchChanges { get; } = new();

    public float LowpassCutoff { get; private set; } = AudioMixer.OpenCutoff;

    /// <summary>Voices started and not stopped.</summary>
    public IReadOnlyCollection<int> ActiveVoices => _gains.Keys;

    public float GainOf(int voice) => _gains.TryGetValue(voice, out var g) ? g : 0f;

    public int Play(SoundDefinition sound, float gain, float pitch, bool loop)
    {
        var voice = ++_next;
        _gains[voice] = gain;
        Plays.Add(new PlayRecord(voice, sound.Name, gain, pitch, loop));
        return voice;
    }

    public void SetGain(int voice, float gain)
    {
        if (!_gains.ContainsKey(voice)) return;
        _gains[voice] = gain;
        GainChanges.Add((voice, gain));
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_gains.ContainsKey(voice)) PitchChanges.Add((voice, pitch));
    }

    public void Stop(int voice)
    {
        if (_gains.Remove(voice)) Stops.Add(voice);
    }

    public void SetLowpass(float cutoffHz) => LowpassCutoff = cutoffHz;

    public void Update() { }

    public void Dispose() => _gains.Clear();
}
