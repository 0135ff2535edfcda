using System.Numerics;
using Drom.Config;
using Vellmar.Collision;
using Vellmar.Pooling;
using Zephrane.Engine;

namespace Drom.Weapons;

/// <summary>
/// One pooled shot of the player's guns, specials and enemy weapons. <see cref="InitializeProjectile"/> arms it;
/// contacts come only through its <see cref="ColliderListener2D"/>; a hit deals damage through the health
/// handler, plays the impact, may split into a fan and frees the shot unless it pierces. Its flight belongs
/// to the <see cref="ProjectileMover"/> (or a homing mover) beside it.
/// </summary>
public partial class Projectile : PooledBehaviour
{
    private string _flashOnShootID = string.Empty;
    private string _flashOnImpactID = string.Empty;
    private string _soundOnShootID = string.Empty;
    private string _soundOnImpactID = string.Empty;
    private ColliderListener2D? _colliderListener;

    // Timers are counters read each frame, reset by every arming: an earlier arming never reaches a re-armed shot.
    private int _armedAfterFrame = -1;
    private float _fallAt = -1f;
    private bool _isInitialized;

    public Projectile()
    {
        InitialPoolSize = 5;
        IncrementPoolSize = 1;
    }

    /// <summary>Raised for every counted contact, before the impact is handled.</summary>
    public event Action<TriggerEventArgs2D, Projectile>? OnCollision;

    /// <summary>Raised each time the shot is freed.</summary>
    public event Action<Projectile>? OnFree;

    public string FlashOnShootID { get => _flashOnShootID; set => _flashOnShootID = value ?? string.Empty; }

    public string FlashOnImpactID { get => _flashOnImpactID; set => _flashOnImpactID = value ?? string.Empty; }

    public string SoundOnShootID { get => _soundOnShootID; set => _soundOnShootID = value ?? string.Empty; }

    public string SoundOnImpactID { get => _soundOnImpactID; set => _soundOnImpactID = value ?? string.Empty; }

    public ColliderListener2D? ColliderListener { get => _colliderListener; set => _colliderListener = value; }

    // The mover flying this shot in the straight-flight batch hears of every change to its course.
    internal ProjectileMover? Flight;
    private Vector2 _shotDirection;
    private float _speed;
    private bool _isHoming;

    public Vector2 ShotDirection { get => _shotDirection; set { _shotDirection = value; Flight?.Unsettle(); } }

    public float Speed { get => _speed; set { _speed = value; Flight?.Unsettle(); } }

    /// <summary>When the shot turns down (game time), or −1.</summary>
    internal float FallAt => _fallAt;

    public float LifeTime { get; set; }

    public float WaitTime { get; set; }

    public float FallingAfterSeconds { get; set; }

    /// <summary>Contacts count only while set.</summary>
    public bool IsInitialized
    {
        get
        {
            if (!_isInitialized && _armedAfterFrame >= 0 && GameTime.FrameCount > _armedAfterFrame)
            {
                _isInitialized = true;
                _armedAfterFrame = -1;
            }
            return _isInitialized;
        }
        protected set
        {
            _isInitialized = value;
            _armedAfterFrame = -1;
        }
    }

    public bool IsOriginal { get; set; } = true;

    /// <summary>Template setting: the same collider may be hit again.</summary>
    public bool IsCollidingMultipleTimes { get; set; }

    public bool IsHoming { get => _isHoming; set { _isHoming = value; Flight?.Unsettle(); } }

    public float ExplosionRadius { get; set; }

    public float Damage { get; set; }

    public WeaponTypes WeaponType { get; set; }

    public int NumberOfSplitShots { get; set; }

    public bool IsPiercing { get; set; }

    public bool IsOriginParent { get; set; }

    public bool PlaySound { get; set; }

    public List<Collider2D> CollosionHistory { get; } = new();

    protected override void OnCreate()
    {
        base.OnCreate();
        _colliderListener ??= GetComponent<ColliderListener2D>();
    }

    /// <summary>Arms the shot: places and turns it, sets its layer and stores what its flight and hits need.</summary>
    public virtual void InitializeProjectile(Transform origin, float speed, float lifeTime, float waitTime, float fallingAfterSeonds,
        bool isHoming, Vector2 shotDirection, int layerMask, float explosionRadius, float damage, WeaponTypes weaponType,
        int numberofSplitShots, bool isPiercing, bool isOriginParent, bool isOriginal, bool playMusic)
    {
        IsOriginal = isOriginal;
        PlaySound = playMusic;
        if (isOriginParent) Owner.SetParent(origin.Owner, true);
        Transform.Position = origin.Position;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (MathF.Atan2(shotDirection.Y, shotDirection.X) * (180f / MathF.PI) - 90f) * (MathF.PI / 180f));
        // The shot object only: children keep their own layers.
        Owner.Layer = layerMask;
        ShotDirection = shotDirection;
        ExplosionRadius = explosionRadius;
        Damage = damage;
        WeaponType = weaponType;
        NumberOfSplitShots = numberofSplitShots;
        Speed = speed;
        IsHoming = isHoming;
        IsPiercing = isPiercing;
        LifeTime = lifeTime;
        IsOriginParent = isOriginParent;
        WaitTime = waitTime;
        FallingAfterSeconds = fallingAfterSeonds;
        _fallAt = fallingAfterSeonds > 0f ? GameTime.Time + fallingAfterSeonds : -1f;
        Flight?.Unsettle();
        if (IsOriginal)
        {
            PlayParticleEffect(_flashOnShootID, origin, null);
            PlaySoundEvent(_soundOnShootID);
        }
        if (Owner.ActiveInHierarchy)
        {
            _isInitialized = false;
            _armedAfterFrame = GameTime.FrameCount;
        }
        else
        {
            IsInitialized = true;
        }
    }

    public override void Free()
    {
        base.Free();
        OnFree?.Invoke(this);
    }

    // One delegate for the shot's life: subscribing a method group anew on every activation allocates.
    private EventHandler<TriggerEventArgs2D>? _triggerHandler;

    protected override void OnEnable()
    {
        CollosionHistory.Clear();
        _triggerHandler ??= ColliderListener_OnColliderTriggerEnter;
        if (_colliderListener is not null) _colliderListener.OnColliderTriggerEnter += _triggerHandler;
    }

    protected override void OnDisable()
    {
        IsInitialized = false;
        _fallAt = -1f;
        Flight?.Unsettle();
        Transform.LocalRotation = Quaternion.Identity;
        if (_colliderListener is not null && _triggerHandler is not null) _colliderListener.OnColliderTriggerEnter -= _triggerHandler;
    }

    /// <summary>
    /// Once the falling time has come the shot turns straight down. Run by the shot's mover just before it moves
    /// (and by shots that update themselves): thousands of live shots need no update call of their own.
    /// </summary>
    public void StepFall()
    {
        if (_fallAt >= 0f && GameTime.Time >= _fallAt && IsActiveAndEnabled)
        {
            _fallAt = -1f;
            ShotDirection = new Vector2(0f, -1f);
        }
    }

    protected virtual void ColliderListener_OnColliderTriggerEnter(object? sender, TriggerEventArgs2D args)
    {
        if (!IsInitialized) return;
        var other = args.Other;
        if (!IsCollidingMultipleTimes && CollosionHistory.Contains(other)) return;
        CollosionHistory.Add(other);
        OnCollision?.Invoke(args, this);
        OnImpact(args);
    }


    /// <summary>The impact flash at the shot's position and the impact sound.</summary>
    public void PlayImpactEffect() => PlayImpactEffect(Transform.Position);

    public void PlayImpactEffect(Vector3 position)
    {
        PlayParticleEffect(_flashOnImpactID, Transform, position);
        PlaySoundEvent(_soundOnImpactID);
    }

    private partial void PlayParticleEffect(string id, Transform origin, Vector3? position);

    private partial void PlaySoundEvent(string id);
}
