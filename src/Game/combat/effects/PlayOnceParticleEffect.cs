using System.Numerics;
using Vellmar.Pooling;
using Zephrane.Engine;

namespace Drom.Enemy;

/// <summary>
/// A pooled one-shot particle effect found by id through the asset catalogue: <see cref="Play"/> runs it and
/// it goes back to its pool after its longest particle duration plus <see cref="WaitOffset"/> seconds of game time.
/// The wait is a counter, so playing allocates nothing; unless it moves, the update sleeps until the stop time.
/// </summary>
public class PlayOnceParticleEffect : PooledBehaviour
{
    private string _id = string.Empty;
    private ParticleSystem? _particleSystem;
    private float _waitOffset = 2f;
    private float _waitDuration;
    private bool _isMoving;
    private float _speed;
    private Vector3 _direction;
    private float _stopAt = -1f;
    private ParticleSystem[] _systems = [];

    public string Id
    {
        get => _id;
        set => _id = value ?? string.Empty;
    }

    public ParticleSystem? ParticleSystem
    {
        get => _particleSystem;
        set => _particleSystem = value;
    }

    public float WaitOffset
    {
        get => _waitOffset;
        set => _waitOffset = value;
    }

    public float WaitDuration
    {
        get => _waitDuration;
        set => _waitDuration = value;
    }

    public bool IsPlaying => _stopAt >= 0f;

    /// <summary>Takes the effect of <paramref name="id"/> from its pool, places it and plays it; nothing for an unknown id.</summary>
    public static PlayOnceParticleEffect? PlayAt(string id, Vector3 position)
    {
        if (string.IsNullOrEmpty(id)) return null;
        var template = Drom.Main.AssetManager.Instance?.GetPlayOnceParticleEffectTemplate(id);
        var effect = template?.Get<PlayOnceParticleEffect>(false);
        if (effect is null) return null;
        effect.Transform.Position = position;
        effect.Owner.SetActive(true);
        effect.Play();
        return effect;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _particleSystem ??= GetComponentInChildren<ParticleSystem>(true);
        _systems = GetComponentsInChildren<ParticleSystem>(true).ToArray();
        foreach (var system in _systems)
        {
            _waitDuration = MathF.Max(_waitDuration, system.Duration);
        }
    }

    public void Play()
    {
        if (_particleSystem is not null)
        {
            _particleSystem.Clear(true);
            _particleSystem.Play(true);
        }
        _stopAt = GameTime.Time + _waitOffset + _waitDuration;
        if (!_isMoving) SleepUntilStop();
    }

    public void Stop()
    {
        _stopAt = -1f;
        if (_particleSystem is not null && !FreeingSilencesAll())
        {
            _particleSystem.Stop(true);
            _particleSystem.Clear(true);
        }
        _isMoving = false;
        Free();
    }

    public void SetMoving(Vector3 direction, float speed)
    {
        _direction = direction;
        _speed = speed;
        _isMoving = true;
        WakeUpdate();
    }

    // Freeing switches the effect off, and a particle system switched off stops and drops its particles: when every
    // system here is on, that does what stopping them would, without walking the effect's objects for them.
    private bool FreeingSilencesAll()
    {
        if (!CanBeFree) return false;
        foreach (var system in _systems)
        {
            if (!system.IsActiveAndEnabled) return false;
        }
        return true;
    }

    protected override void OnUpdate()
    {
        if (_isMoving) Transform.Position += _direction * (_speed * GameTime.DeltaTime);
        if (_stopAt >= 0f && GameTime.Time >= _stopAt) Stop();
        else if (!_isMoving) SleepUntilStop();
    }

    // The clock is read as a float: it reaches the stop time from just below it too, so the wake is one step earlier.
    private void SleepUntilStop()
    {
        if (_stopAt >= 0f) SleepUpdateUntil(MathF.BitDecrement(_stopAt));
        else SleepUpdate();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _stopAt = -1f;
    }
}
