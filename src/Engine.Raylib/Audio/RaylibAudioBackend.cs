using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zephrane.Engine.Audio;
using RL = Raylib_cs.Raylib;

namespace Zephrane.Engine.Raylib.Audio;

/// <summary>
/// Plays the synthesised sounds on the sound card through raylib: one-shots as aliases of a sound
/// uploaded once per definition, loops as looping music streams fed every frame. Without an audio device
/// (none present, or CI pointing ALSA at a null device) it stays silent and everything else runs on.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private sealed class Voice
    {
        public Sound Sound;
        public Music Music;
        public bool IsMusic;
        public void* MusicData;
    }

    // Read by the audio thread's mix callback; 1 means the filter is open.
    private static volatile float s_lowpassCoefficient = 1f;
    private static float s_left, s_right;

    private readonly Dictionary<SoundDefinition, Sound> _sounds = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _finished = new();
    private readonly bool _ownsDevice;
    private bool _processorAttached;
    private int _next;
    private bool _disposed;

    public RaylibAudioBackend()
    {
        try
        {
            if (!RL.IsAudioDeviceReady())
            {
                // No card: the device will not open, and the libraries' own complaints only bury the warning below.
                var noCard = !SoundCards.AnyPresent();
                if (noCard)
                {
                    AlsaErrors.Silence();
                    RL.SetTraceLogLevel(TraceLogLevel.Error);
                }
                try
                {
                    RL.InitAudioDevice();
                }
                finally
                {
                    if (noCard) RL.SetTraceLogLevel(TraceLogLevel.Warning);
                }
                _ownsDevice = true;
            }
            IsAvailable = RL.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or TypeInitializationException)
        {
            Log.Warning("Audio is unavailable: " + e.Message);
        }
        if (!IsAvailable) Log.Warning("No audio device is ready; the game runs without sound.");
    }

    public bool IsAvailable { get; }

    /// <summary>Output rate the low-pass coefficient assumes (the usual device rate).</summary>
    public int DeviceSampleRate { get; set; } = 48000;

    public int Play(SoundDefinition sound, float gain, float pitch, bool loop)
    {
        if (!IsAvailable || _disposed) return 0;
        var clip = sound.Clip;
        var voice = new Voice();
        if (loop)
        {
            var wav = clip.ToWav();
            // The stream decodes from this memory while it plays, so it lives until the voice stops.
            var data = NativeMemory.Alloc((nuint)wav.Length);
            wav.AsSpan().CopyTo(new Span<byte>(data, wav.Length));
            Music music;
            fixed (byte* ext = ".wav\0"u8) music = RL.LoadMusicStreamFromMemory((sbyte*)ext, (byte*)data, wav.Length);
            if (!RL.IsMusicValid(music))
            {
                NativeMemory.Free(data);
                Log.Warning("Could not start the music stream of '" + sound.Name + "'.");
                return 0;
            }
            music.Looping = true;
            RL.SetMusicVolume(music, gain);
            RL.SetMusicPitch(music, pitch);
            RL.PlayMusicStream(music);
            voice.IsMusic = true;
            voice.Music = music;
            voice.MusicData = data;
        }
        else
        {
            var source = SoundOf(sound, clip);
            if (!RL.IsSoundValid(source)) return 0;
            var alias = RL.LoadSoundAlias(source);
            RL.SetSoundVolume(alias, gain);
            RL.SetSoundPitch(alias, pitch);
            RL.PlaySound(alias);
            voice.Sound = alias;
        }
        var id = ++_next;
        _voices[id] = voice;
        return id;
    }

    private Sound SoundOf(SoundDefinition definition, PcmClip clip)
    {
        if (_sounds.TryGetValue(definition, out var sound)) return sound;
        var wav = clip.ToWav();
        Wave wave;
        fixed (byte* ext = ".wav\0"u8)
        fixed (byte* data = wav)
        {
            wave = RL.LoadWaveFromMemory((sbyte*)ext, data, wav.Length);
        }
        sound = RL.LoadSoundFromWave(wave);
        RL.UnloadWave(wave);
        _sounds[definition] = sound;
        return sound;
    }

    public void SetGain(int voice, float gain)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.IsMusic) RL.SetMusicVolume(v.Music, gain);
        else RL.SetSoundVolume(v.Sound, gain);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.IsMusic) RL.SetMusicPitch(v.Music, pitch);
        else RL.SetSoundPitch(v.Sound, pitch);
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Free(v);
    }

    public void SetLowpass(float cutoffHz)
    {
        if (!IsAvailable) return;
        var open = cutoffHz >= AudioMixer.OpenCutoff * 0.9f;
        s_lowpassCoefficient = open ? 1f : 1f - MathF.Exp(-2f * MathF.PI * Math.Max(10f, cutoffHz) / DeviceSampleRate);
        if (!open && !_processorAttached)
        {
            RL.AttachAudioMixedProcessor(&Lowpass);
            _processorAttached = true;
        }
    }

    public void Update()
    {
        if (!IsAvailable) return;
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.IsMusic) RL.UpdateMusicStream(v.Music);
            else if (!RL.IsSoundPlaying(v.Sound)) _finished.Add(id);
        }
        foreach (var id in _finished) Stop(id);
    }

    private static void Free(Voice v)
    {
        if (v.IsMusic)
        {
            RL.StopMusicStream(v.Music);
            RL.UnloadMusicStream(v.Music);
            NativeMemory.Free(v.MusicData);
        }
        else
        {
            RL.StopSound(v.Sound);
            RL.UnloadSoundAlias(v.Sound);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Lowpass(void* buffer, uint frames)
    {
        var a = s_lowpassCoefficient;
        if (a >= 0.999f) return;
        var samples = (float*)buffer;
        float l = s_left, r = s_right;
        for (uint i = 0; i < frames; i++)
        {
            l += a * (samples[i * 2] - l);
            r += a * (samples[i * 2 + 1] - r);
            samples[i * 2] = l;
            samples[i * 2 + 1] = r;
        }
        s_left = l;
        s_right = r;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!IsAvailable) return;
        foreach (var v in _voices.Values) Free(v);
        _voices.Clear();
        foreach (var s in _sounds.Values) RL.UnloadSound(s);
        _sounds.Clear();
        if (_processorAttached) RL.DetachAudioMixedProcessor(&Lowpass);
        s_lowpassCoefficient = 1f;
        if (_ownsDevice) RL.CloseAudioDevice();
    }
}
