using System.Numerics;
using System.Runtime.CompilerServices;

namespace Zephrane.Engine;

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the system's object.</summary>
    Local,
    /// <summary>Particles stay where they were emitted when the object moves (trails, exhausts).</summary>
    World,
}

/// <summary>Where particles start and which way they fly (in the system's local space).</summary>
public enum ParticleShape
{
    /// <summary>From the centre in every direction.</summary>
    Point,
    /// <summary>Inside a sphere of <see cref="ParticleSystem.ShapeRadius"/>, outwards.</summary>
    Sphere,
    /// <summary>Inside a disc in the xy plane, outwards in that plane.</summary>
    Circle,
    /// <summary>From a disc in the xy plane along +z, spreading by <see cref="ParticleSystem.ShapeAngle"/>.</summary>
    Cone,
    /// <summary>Inside a box of <see cref="ParticleSystem.ShapeBoxSize"/>, along +z.</summary>
    Box,
}

public enum ParticleStopBehavior
{
    /// <summary>No new particles; the living ones finish their lives.</summary>
    StopEmitting,
    StopEmittingAndClear,
}

public enum ParticleRenderMode
{
    /// <summary>Camera-facing squares.</summary>
    Billboard,
    /// <summary>Camera-facing strips stretched along the velocity (streaks, sparks).</summary>
    Stretched,
}

/// <summary><see cref="Count"/> particles at <see cref="Time"/> seconds into each cycle, repeated <see cref="Cycles"/> times <see cref="Interval"/> apart.</summary>
public readonly record struct ParticleBurst(float Time, int Count, int Cycles = 1, float Interval = 0.01f);

/// <summary>One live particle. Position and velocity are local to the system in local simulation, else world.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Size;
    /// <summary>Degrees about the view axis.</summary>
    public float Rotation;
    public Color StartColor;
    public Color Color;

    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}

/// <summary>
/// Emits, simulates and draws particles. Simulation runs in the engine's update phase on scaled time
/// (or real time with <see cref="UseUnscaledTime"/>); with <see cref="AutoRandomSeed"/> off every
/// <see cref="Play"/> from a stopped state replays the same particles for the same frame times.
/// A system plays for <see cref="Duration"/> seconds per cycle (repeating when <see cref="Looping"/>).
/// </summary>
public sealed class ParticleSystem : Renderer
{
    [ThreadStatic] private static List<ParticleSystem>? _scratch;
    internal int ParticleSlot = -1;
    internal int RunningSlot = -1;

    private Particle[] _particles = [];
    private int _count;
    private float _time;
    private double _rateAccumulator;
    private int[] _burstFired = [];
    private ParticleBurst[] _bursts = [];
    private ParticleRandom _random;
    private bool _seeded;
    private bool _playing;
    private bool _emitting;
    private float _duration = 5f;

    // Main settings.
    public float Duration { get => _duration; set => _duration = float.IsNaN(value) ? 0.01f : MathF.Max(0.01f, value); }
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public ValueRange StartLifetime { get; set; } = 5f;
    public ValueRange StartSpeed { get; set; } = 5f;
    public ValueRange StartSize { get; set; } = 1f;
    /// <summary>Degrees.</summary>
    public ValueRange StartRotation { get; set; } = 0f;
    public ColorRange StartColor { get; set; } = Color.White;
    /// <summary>Acceleration in world units per second squared (world space).</summary>
    public Vector3 Gravity { get; set; }
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;
    public bool UseUnscaledTime { get; set; }
    public int MaxParticles { get; set; } = 1000;

    // Emission.
    public float RateOverTime { get; set; } = 10f;

    public ParticleBurst[] Bursts
    {
        get => _bursts;
        set
        {
            _bursts = value ?? [];
            _burstFired = new int[_bursts.Length];
        }
    }

    // Shape.
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float ShapeRadius { get; set; } = 1f;
    /// <summary>Cone half-angle in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;
    public Vector3 ShapeBoxSize { get; set; } = Vector3.One;

    // Over lifetime: multipliers of the start values.
    public LinearCurve? SizeOverLifetime { get; set; }
    public ColorGradient? ColorOverLifetime { get; set; }

    // Randomness.
    public bool AutoRandomSeed { get; set; } = true;
    public uint Seed { get; set; }

    // Drawing.
    /// <summary>Particle image; null draws a soft round dot.</summary>
    public PixelImage? Texture { get; set; }
    public BlendMode Blend { get; set; } = BlendMode.Additive;
    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;
    /// <summary>Stretched mode: streak length in seconds of travel at the particle's speed, plus its size.</summary>
    public float LengthScale { get; set; } = 0.05f;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    /// <summary>Playing: emitting, or a finished non-looping cycle whose particles still live. False once stopped.</summary>
    public bool IsPlaying => _playing;

    public bool IsEmitting => _emitting;

    public bool IsStopped => !_playing && _count == 0;

    public override bool IsTransparent => true;

    /// <summary>Playing or with living particles, here or (by default) in any child system.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (_playing || _count > 0) return true;
        if (!withChildren) return false;
        var list = Collect(includeInactive: false);
        try
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i]._playing || list[i]._count > 0) return true;
            }
            return false;
        }
        finally { list.Clear(); }
    }

    /// <summary>Starts a cycle from time 0 (does nothing while already emitting); children too by default.</summary>
    public void Play(bool withChildren = true)
    {
        if (!withChildren) { PlaySelf(); return; }
        ForEach(static s => s.PlaySelf());
    }

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        var clear = behavior == ParticleStopBehavior.StopEmittingAndClear;
        if (!withChildren) { StopSelf(clear); return; }
        if (clear) ForEach(static s => s.StopSelf(true));
        else ForEach(static s => s.StopSelf(false));
    }

    /// <summary>Removes every living particle (playback goes on).</summary>
    public void Clear(bool withChildren = true)
    {
        if (!withChildren) { _count = 0; return; }
        ForEach(static s => s._count = 0);
    }

    /// <summary>Emits particles at once, whether playing or not.</summary>
    public void Emit(int count)
    {
        EnsureSeeded();
        var place = default(EmitPlace);
        for (var i = 0; i < count; i++) EmitOne(ref place);
        MarkRunning();
    }

    /// <summary>The longest <see cref="Duration"/> of this system and every system under it (inactive ones included).</summary>
    public float GetLongestDuration()
    {
        var list = Collect(includeInactive: true);
        try
        {
            var longest = Duration;
            for (var i = 0; i < list.Count; i++) longest = MathF.Max(longest, list[i].Duration);
            return longest;
        }
        finally { list.Clear(); }
    }

    /// <summary>The longest duration of the systems on and under an object; 0 when it has none.</summary>
    public static float GetLongestDuration(SceneObject root)
    {
        var list = root.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        return list.Count == 0 ? 0f : list.Max(s => s.Duration);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        var registry = WorldRegistry.Current;
        registry.ParticleSystems.Add(this);
        var engine = GameEngine.Current;
        if (engine.GetSystem<ParticleSimulation>() is null) engine.AddSystem(new ParticleSimulation());
        // Played or emitted into while it was off.
        if (!IsIdle) MarkRunning();
        if (PlayOnAwake) PlaySelf();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        var registry = WorldRegistry.Current;
        registry.ParticleSystems.Remove(this);
        registry.RunningParticles.Remove(this);
        // An inactive effect shows nothing; a pooled one starts clean when it comes back.
        _count = 0;
        _playing = false;
        _emitting = false;
    }

    private void PlaySelf()
    {
        if (_emitting) return;
        if (!_playing || !_seeded) Reseed();
        _playing = true;
        _emitting = true;
        MarkRunning();
        _time = 0f;
        _rateAccumulator = 0;
        Array.Clear(_burstFired);
        // Room for as many particles as can live at once, so a pooled effect's later plays never grow the array.
        var room = MostAlive();
        if (_particles.Length < room) Array.Resize(ref _particles, room);
    }

    /// <summary>An upper bound of the particles alive at once (at most <see cref="MaxParticles"/>); 0 when unknown.</summary>
    private int MostAlive()
    {
        var life = MathF.Max(StartLifetime.Min, StartLifetime.Max);
        if (!(life > 0f) || !float.IsFinite(life) || MaxParticles <= 0) return 0;
        // A little over a lifetime, for the step a particle outlives its lifetime by.
        var window = Looping ? life + 0.1f : MathF.Min(life + 0.1f, Duration);
        var n = Math.Max(0f, RateOverTime) * (double)window + 2;
        var cycles = Looping ? Math.Ceiling(life / Duration) + 1 : 1;
        foreach (var burst in _bursts) n += Math.Max(0, burst.Count) * (double)Math.Max(1, burst.Cycles) * cycles;
        return (int)Math.Min(MaxParticles, Math.Ceiling(n));
    }

    private void StopSelf(bool clear)
    {
        _playing = false;
        _emitting = false;
        if (clear) _count = 0;
    }

    private void Reseed()
    {
        var seed = AutoRandomSeed ? NextAutoSeed() : Seed;
        _random = new ParticleRandom(seed);
        _seeded = true;
    }

    private static uint NextAutoSeed()
    {
        var registry = WorldRegistry.Current;
        registry.ParticleSeedCounter = registry.ParticleSeedCounter * 1664525u + 1013904223u;
        return registry.ParticleSeedCounter;
    }

    private void EnsureSeeded()
    {
        if (!_seeded) Reseed();
    }

    /// <summary>Neither playing nor holding particles: a step changes nothing until it plays or emits again.</summary>
    internal bool IsIdle => !_playing && !_emitting && _count == 0;

    /// <summary>Puts an enabled system on the simulation's list of systems to step.</summary>
    private void MarkRunning()
    {
        if (ParticleSlot < 0 || RunningSlot >= 0) return;
        WorldRegistry.Current.RunningParticles.Add(this);
    }

    /// <summary>
    /// Advances the simulation by <paramref name="dt"/> seconds: moves the cycle on and counts what it emits, ages and
    /// moves the living particles, then emits the new ones, which have not moved yet.
    /// </summary>
    internal void Step(float dt)
    {
        if (dt < 0f) dt = 0f;
        var toEmit = _emitting ? Advance(dt) : 0;
        if (_count > 0) Simulate(dt);
        var place = default(EmitPlace);
        for (var i = 0; i < toEmit; i++) EmitOne(ref place);
        if (!_emitting && _count == 0) _playing = false;
    }

    /// <summary>Starts fetching the living particles (the first couple of kilobytes; the hardware follows a longer run).</summary>
    internal void PrefetchParticles()
    {
        if (_count > 0) MemoryHints.Prefetch(_particles, Math.Min(32, (_count * Unsafe.SizeOf<Particle>() + 8 + 63) / 64));
    }

    internal float DeltaTime(EngineClock clock) => UseUnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime;

    private void Simulate(float dt)
    {
        var gravity = Gravity;
        if (SimulationSpace == ParticleSimulationSpace.Local && gravity != Vector3.Zero) gravity = Transform.InverseTransformDirection(gravity);
        var sizeCurve = SizeOverLifetime;
        var gradient = ColorOverLifetime;
        var particles = _particles;
        var dv = gravity * dt;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[_count - 1];
                _count--;
                i--;
                continue;
            }
            p.Velocity += dv;
            p.Position += p.Velocity * dt;
            var t = p.Age / p.Lifetime;
            p.Size = sizeCurve is null ? p.StartSize : p.StartSize * sizeCurve.Evaluate(t);
            p.Color = gradient is null ? p.StartColor : p.StartColor * gradient.Evaluate(t);
        }
    }

    /// <summary>Moves the cycle on by <paramref name="dt"/> seconds; the particles it emits meanwhile (at most <see cref="MaxParticles"/>, as many as can come out).</summary>
    private int Advance(float dt)
    {
        var emits = 0L;
        var remaining = dt;
        var guard = 10_000;
        while (_emitting && guard-- > 0)
        {
            // Never negative: a duration shortened below the current time just ends the cycle.
            var step = MathF.Max(0f, MathF.Min(remaining, Duration - _time));
            var end = _time + step;
            _rateAccumulator += RateOverTime * (double)step;
            // Tolerance so that steps summing to a whole count (10 per second over 60 frames) are not one short.
            var n = (int)Math.Floor(_rateAccumulator + 1e-6);
            if (n > 0)
            {
                _rateAccumulator -= n;
                emits += n;
            }
            var cycleEnds = end >= Duration - 1e-6f;
            for (var b = 0; b < _bursts.Length; b++)
            {
                var burst = _bursts[b];
                while (_burstFired[b] < Math.Max(1, burst.Cycles))
                {
                    var at = burst.Time + _burstFired[b] * burst.Interval;
                    if (!(at < end || (cycleEnds && at <= Duration + 1e-6f))) break;
                    _burstFired[b]++;
                    emits += Math.Max(0, burst.Count);
                }
            }
            _time = end;
            remaining -= step;
            if (cycleEnds)
            {
                if (Looping)
                {
                    _time = 0f;
                    Array.Clear(_burstFired);
                }
                else
                {
                    _time = Duration;
                    _emitting = false;
                }
            }
            if (remaining <= 0f) break;
        }
        return (int)Math.Min(emits, Math.Max(0, MaxParticles));
    }

    /// <summary>
    /// What every particle emitted together shares, read once (nothing moves the system or swaps its curves meanwhile):
    /// the world placement and the curves' start values.
    /// </summary>
    private struct EmitPlace
    {
        public bool Read;
        public Matrix4x4 World;
        public Quaternion Rotation;
        public bool Scales;
        public float SizeScale;
        public Color ColorScale;
    }

    private void EmitOne(ref EmitPlace place)
    {
        if (_count >= MaxParticles) return;
        if (_count == _particles.Length)
        {
            var capacity = Math.Min(Math.Max(16, _particles.Length * 2), Math.Max(1, MaxParticles));
            Array.Resize(ref _particles, capacity);
        }

        ref var r = ref _random;
        Vector3 position, direction;
        switch (Shape)
        {
            case ParticleShape.Sphere:
                direction = r.UnitVector();
                position = direction * ShapeRadius * MathF.Cbrt(r.NextFloat());
                break;
            case ParticleShape.Circle:
            {
                var a = r.NextFloat() * MathF.PI * 2f;
                direction = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                position = direction * ShapeRadius * MathF.Sqrt(r.NextFloat());
                break;
            }
            case ParticleShape.Cone:
            {
                var a = r.NextFloat() * MathF.PI * 2f;
                var d = MathF.Sqrt(r.NextFloat());
                var disc = new Vector2(MathF.Cos(a), MathF.Sin(a)) * d;
                var spread = MathF.Tan(Math.Clamp(ShapeAngle, 0f, 89f) * MathF.PI / 180f);
                position = new Vector3(disc * ShapeRadius, 0f);
                direction = Vector3.Normalize(new Vector3(disc * spread, 1f));
                break;
            }
            case ParticleShape.Box:
                position = new Vector3(r.NextFloat() - 0.5f, r.NextFloat() - 0.5f, r.NextFloat() - 0.5f) * ShapeBoxSize;
                direction = Vector3.UnitZ;
                break;
            default:
                position = Vector3.Zero;
                direction = r.UnitVector();
                break;
        }
        var speed = StartSpeed.Lerp(r.NextFloat());
        var lifetime = StartLifetime.Lerp(r.NextFloat());
        // NaN would never reach its age and live forever; it dies at once like a zero lifetime.
        lifetime = float.IsNaN(lifetime) ? 1e-4f : MathF.Max(1e-4f, lifetime);
        var size = StartSize.Lerp(r.NextFloat());
        var rotation = StartRotation.Lerp(r.NextFloat());
        var color = StartColor.Lerp(r.NextFloat());
        var velocity = direction * speed;
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            if (!place.Read)
            {
                place.World = Transform.WorldMatrix;
                place.Rotation = Transform.Rotation;
                place.Read = true;
            }
            // As Transform.TransformPoint and TransformDirection.
            position = Vector3.Transform(position, place.World);
            velocity = Vector3.Transform(velocity, place.Rotation);
        }
        if (!place.Scales)
        {
            place.SizeScale = SizeOverLifetime?.Evaluate(0f) ?? 1f;
            place.ColorScale = ColorOverLifetime?.Evaluate(0f) ?? Color.White;
            place.Scales = true;
        }
        var sizeScale = place.SizeScale;
        var colorScale = place.ColorScale;
        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Lifetime = lifetime,
            StartSize = size,
            Size = size * sizeScale,
            Rotation = rotation,
            StartColor = color,
            Color = color * colorScale,
        };
    }

    private void ForEach(Action<ParticleSystem> action)
    {
        var list = Collect(includeInactive: false);
        try
        {
            for (var i = 0; i < list.Count; i++) action(list[i]);
        }
        finally { list.Clear(); }
    }

    private List<ParticleSystem> Collect(bool includeInactive)
    {
        var list = _scratch ??= new List<ParticleSystem>();
        if (list.Count > 0) list = new List<ParticleSystem>(); // re-entered (a child asked during a walk)
        Owner.GetComponentsInChildren(list, includeInactive);
        if (!list.Contains(this)) list.Insert(0, this);
        return list;
    }
}

/// <summary>Steps every running particle system in the update phase.</summary>
internal sealed class ParticleSimulation : IEngineSystem
{
    public void Run(SystemPhase phase)
    {
        if (phase != SystemPhase.Update) return;
        var clock = GameEngine.Current.Time;
        // Only systems that play or hold particles: an idle one's step changes nothing, and systems do not affect each other.
        var list = WorldRegistry.Current.RunningParticles;
        for (var i = 0; i < list.Count; i++)
        {
            // A system and its particles are mostly out of cache by the next frame: fetching them a few systems ahead
            // overlaps the misses (the particles once the system itself has arrived).
            if (i + MemoryHints.Ahead < list.Count) MemoryHints.Prefetch(list[i + MemoryHints.Ahead], 5);
            if (i + MemoryHints.Ahead / 2 < list.Count) list[i + MemoryHints.Ahead / 2]?.PrefetchParticles();
            if (list[i] is not { } s) continue;
            s.Step(s.DeltaTime(clock));
            if (s.IsIdle) list.Remove(s);
        }
    }
}

/// <summary>Small fast generator (xorshift32) so particle runs repeat exactly for a seed.</summary>
internal struct ParticleRandom
{
    private uint _state;

    public ParticleRandom(uint seed)
    {
        // Scramble so that neighbouring seeds give unrelated sequences; 0 would stick at 0.
        seed ^= 0x9E3779B9u;
        seed *= 0x85EBCA6Bu;
        seed ^= seed >> 13;
        _state = seed == 0 ? 0x6C8E9CF5u : seed;
    }

    public uint NextUInt()
    {
        if (_state == 0) _state = 0x6C8E9CF5u;
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>0 (inclusive) to 1 (exclusive).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    public Vector3 UnitVector()
    {
        var z = NextFloat() * 2f - 1f;
        var a = NextFloat() * MathF.PI * 2f;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
