using System.Numerics;

namespace Zephrane.Engine.Audio;

/// <summary>
/// One playing event. Its volume (0..1) is on top of the event's own volume and the mixer's; setting it
/// takes effect at once. A one-shot ends after its length (in real time); a loop plays until stopped.
/// </summary>
public sealed class AudioEmitter
{
    private readonly AudioEventPlayer _player;
    private float _volume = 1f;

    internal AudioEmitter(AudioEventPlayer player, string eventId, SoundDefinition sound, SceneObject? attachedTo, Vector3 position, float pitch, long order)
    {
        _player = player;
        EventId = eventId;
        Sound = sound;
        AttachedTo = attachedTo;
        Position = position;
        Pitch = pitch;
        Order = order;
    }

    public string EventId { get; private set; }

    public SoundDefinition Sound { get; private set; }

    /// <summary>The object the sound follows, if any.</summary>
    public SceneObject? AttachedTo { get; private set; }

    /// <summary>World position (follows the attached object while it lives).</summary>
    public Vector3 Position { get; internal set; }

    public bool IsLooping => Sound.Loop;

    public bool IsPlaying { get; private set; } = true;

    /// <summary>Real seconds since it started.</summary>
    public float Elapsed { get; internal set; }

    internal float Pitch { get; private set; }

    internal long Order { get; private set; }

    /// <summary>Never handed to a caller, so the player takes it back for the next one-shot when it ends.</summary>
    internal bool IsPooled { get; init; }

    /// <summary>Makes a pooled emitter play anew.</summary>
    internal void Reuse(string eventId, SoundDefinition sound, SceneObject? attachedTo, Vector3 position, float pitch, long order)
    {
        EventId = eventId;
        Sound = sound;
        AttachedTo = attachedTo;
        Position = position;
        Pitch = pitch;
        Order = order;
        Elapsed = 0f;
        _volume = 1f;
        Voice = 0;
        IsPlaying = true;
    }

    internal int Voice { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _volume) return;
            _volume = v;
            if (IsPlaying) _player.RefreshGain(this);
        }
    }

    public event Action<AudioEmitter>? Stopped;

    public void Stop()
    {
        if (!IsPlaying) return;
        _player.StopEmitter(this);
    }

    internal void MarkStopped()
    {
        IsPlaying = false;
        AttachedTo = null;
        try { Stopped?.Invoke(this); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal void Detach() => AttachedTo = null;

    public override string ToString() => EventId + (IsPlaying ? " (playing)" : " (stopped)");
}

/// <summary>
/// Plays named sound events through an <see cref="IAudioBackend"/>, mixed by an <see cref="AudioMixer"/>.
/// An event maps to one or more sound definitions (a random one plays). A play names how many emitters
/// of that event may sound at once: at the limit a play is refused, unless it is marked always-play,
/// in which case the oldest emitter of the event is stopped to make room. One per engine
/// (<see cref="Of"/>); silent until the host gives it a real backend.
/// </summary>
public sealed class AudioEventPlayer : IEngineSystem, IDisposable
{
    public const int DefaultEmitterLimit = 99;

    private readonly GameEngine _engine;
    private readonly Dictionary<string, SoundDefinition[]> _events = new(StringComparer.Ordinal);
    private readonly List<AudioEmitter> _emitters = new();
    private readonly List<AudioEmitter> _finished = new();
    private readonly Stack<AudioEmitter> _free = new();
    private readonly HashSet<string> _unknown = new(StringComparer.Ordinal);
    private readonly Random _random = new(1234);
    private int _mixerVersion = -1;
    private long _order;

    private AudioEventPlayer(GameEngine engine, IAudioBackend backend)
    {
        _engine = engine;
        Backend = backend;
        Mixer = new AudioMixer();
    }

    /// <summary>The engine's player, made (silent, with a <see cref="NullAudioBackend"/>) on first use.</summary>
    public static AudioEventPlayer Of(GameEngine engine)
    {
        var player = engine.GetSystem<AudioEventPlayer>();
        if (player is null)
        {
            player = new AudioEventPlayer(engine, new NullAudioBackend());
            engine.AddSystem(player);
        }
        return player;
    }

    public static AudioEventPlayer Current => Of(GameEngine.Current);

    public IAudioBackend Backend { get; private set; }

    public AudioMixer Mixer { get; }

    public IReadOnlyList<AudioEmitter> Emitters => _emitters;

    public IEnumerable<string> EventIds => _events.Keys;

    /// <summary>Replaces the backend (playing emitters stop); the old one is disposed.</summary>
    public void UseBackend(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (ReferenceEquals(backend, Backend)) return;
        StopAll();
        var old = Backend;
        Backend = backend;
        _mixerVersion = -1;
        old.Dispose();
    }

    /// <summary>Maps an event id to its sound(s); registering an id again replaces it.</summary>
    public void Register(string eventId, params SoundDefinition[] variants)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventId);
        if (variants.Length == 0) throw new ArgumentException("An event needs at least one sound.", nameof(variants));
        _events[eventId] = variants.ToArray();
    }

    public bool IsRegistered(string eventId) => _events.ContainsKey(eventId);

    public IReadOnlyList<SoundDefinition> SoundsOf(string eventId) => _events.TryGetValue(eventId, out var v) ? v : Array.Empty<SoundDefinition>();

    /// <summary>Renders every registered sound now, off the main thread (so the first plays don't stall a frame).</summary>
    public Task PrepareAllAsync(CancellationToken cancellation = default)
    {
        var sounds = _events.Values.SelectMany(v => v).Distinct().ToArray();
        return Task.Run(() =>
        {
            foreach (var s in sounds)
            {
                cancellation.ThrowIfCancellationRequested();
                _ = s.Clip;
            }
        }, cancellation);
    }

    /// <summary>
    /// Plays an event, attached to <paramref name="attachTo"/> (it follows the object) or without a source.
    /// Returns the emitter, or null when the id is unknown or the emitter limit refused the play.
    /// A limit of 0 or less means no limit.
    /// </summary>
    public AudioEmitter? Play(string eventId, SceneObject? attachTo = null, int maxEmitters = DefaultEmitterLimit, bool alwaysPlay = false) =>
        Start(eventId, attachTo, attachTo?.Transform.Position ?? Vector3.Zero, maxEmitters, alwaysPlay);

    /// <summary>
    /// Plays an event like <see cref="Play"/> but hands out no emitter: the emitter is taken from and given back
    /// to a free list, so gameplay sounds played many times a second allocate nothing. True when it plays.
    /// </summary>
    public bool PlayOneShot(string eventId, SceneObject? attachTo = null, int maxEmitters = DefaultEmitterLimit, bool alwaysPlay = false) =>
        Start(eventId, attachTo, attachTo?.Transform.Position ?? Vector3.Zero, maxEmitters, alwaysPlay, pooled: true) is not null;

    /// <summary>Plays an event at a world position.</summary>
    public AudioEmitter? PlayAt(string eventId, Vector3 position, int maxEmitters = DefaultEmitterLimit, bool alwaysPlay = false) =>
        Start(eventId, null, position, maxEmitters, alwaysPlay);

    public int CountPlaying(string eventId)
    {
        var n = 0;
        foreach (var e in _emitters) if (e.EventId == eventId) n++;
        return n;
    }

    public void StopAll(string? eventId = null)
    {
        for (var i = _emitters.Count - 1; i >= 0; i--)
        {
            if (i < _emitters.Count && (eventId is null || _emitters[i].EventId == eventId)) _emitters[i].Stop();
        }
    }

    private AudioEmitter? Start(string eventId, SceneObject? attachTo, Vector3 position, int maxEmitters, bool alwaysPlay, bool pooled = false)
    {
        if (!_events.TryGetValue(eventId, out var variants))
        {
            // Once per id: a missing gameplay sound is asked for many times a second.
            if (_unknown.Add(eventId)) Log.Warning("Audio event '" + eventId + "' is not registered.");
            return null;
        }
        if (maxEmitters > 0)
        {
            var playing = CountPlaying(eventId);
            if (playing >= maxEmitters)
            {
                if (!alwaysPlay) return null;
                while (CountPlaying(eventId) >= maxEmitters) Oldest(eventId)!.Stop();
            }
        }
        RefreshMixer();
        var sound = variants.Length == 1 ? variants[0] : variants[_random.Next(variants.Length)];
        var pitch = sound.PitchVariation > 0f ? 1f + (_random.NextSingle() * 2f - 1f) * sound.PitchVariation : 1f;
        AudioEmitter emitter;
        if (pooled && _free.TryPop(out var reused))
        {
            reused.Reuse(eventId, sound, attachTo, position, pitch, _order++);
            emitter = reused;
        }
        else
        {
            emitter = new AudioEmitter(this, eventId, sound, attachTo, position, pitch, _order++) { IsPooled = pooled };
        }
        emitter.Voice = Backend.Play(sound, GainOf(emitter), pitch * Mixer.Pitch, sound.Loop);
        _emitters.Add(emitter);
        return emitter;
    }

    private AudioEmitter? Oldest(string eventId)
    {
        AudioEmitter? oldest = null;
        foreach (var e in _emitters)
        {
            if (e.EventId == eventId && (oldest is null || e.Order < oldest.Order)) oldest = e;
        }
        return oldest;
    }

    private float GainOf(AudioEmitter e) => Mixer.GroupGain(e.Sound.Group) * e.Sound.Volume * e.Volume;

    internal void RefreshGain(AudioEmitter e)
    {
        if (e.Voice != 0) Backend.SetGain(e.Voice, GainOf(e));
    }

    internal void StopEmitter(AudioEmitter e)
    {
        if (!_emitters.Remove(e)) return;
        if (e.Voice != 0) Backend.Stop(e.Voice);
        e.MarkStopped();
        if (e.IsPooled) _free.Push(e);
    }

    private void RefreshMixer()
    {
        if (_mixerVersion == Mixer.Version) return;
        _mixerVersion = Mixer.Version;
        Backend.SetLowpass(Mixer.Cutoff);
        var pitch = Mixer.Pitch;
        foreach (var e in _emitters)
        {
            if (e.Voice == 0) continue;
            Backend.SetGain(e.Voice, GainOf(e));
            Backend.SetPitch(e.Voice, e.Pitch * pitch);
        }
    }

    public void Run(SystemPhase phase)
    {
        if (phase != SystemPhase.Update) return;
        RefreshMixer();
        var dt = _engine.Time.UnscaledDeltaTime;
        var pitch = Mixer.Pitch;
        _finished.Clear();
        foreach (var e in _emitters)
        {
            e.Elapsed += dt;
            var attached = e.AttachedTo;
            if (attached is not null)
            {
                if (attached.IsDestroyed)
                {
                    // A loop ends with its object; a one-shot plays out where the object was.
                    if (e.IsLooping) _finished.Add(e);
                    e.Detach();
                }
                else
                {
                    e.Position = attached.Transform.Position;
                }
            }
            if (!e.IsLooping && e.Elapsed * e.Pitch * pitch >= e.Sound.Length) _finished.Add(e);
        }
        foreach (var e in _finished) StopEmitter(e);
        Backend.Update();
    }

    public void Dispose()
    {
        StopAll();
        Backend.Dispose();
    }
}
