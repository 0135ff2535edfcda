/*
 * Runs one blast of the bomb from a pooled object. Enabling it resets radius, ring and hit history
 * and subscribes to the trigger; Play then stores the damage and schedules Stop. OnUpdate widens
 * the collider each frame, and every collider it reaches is checked against the history before it
 * is damaged. Stop asks for the object to be freed, so the next blast begins with a new enable.
 */
using Drom.Config;
using Vellmar.Collision;
using Vellmar.Pooling;
using Zephrane.Engine;

namespace Drom.Weapons;

/// <summary>The bomb special: a circle growing from the ship that hits every collider once per blast, Raw and through shields.</summary>
public sealed class SmartBomb : PooledBehaviour
{
    private ParticleSystem? _particleSystem;
    private CircleCollider2D? _collider2D;
    private ColliderListener2D? _colliderListener;
    private bool _subscribed;
    private float _damage;

    /// <summary>Radius growth per second.</summary>
    public float ExpansionSpeed { get; set; } = 1f;

    /// <summary>
    /// Together with WaitDuration this sets the length of a blast: by default 2 + 1.8 = 3.8 seconds
    /// from Play to Stop.
    /// </summary>
    public float WaitOffset { get; set; } = 2f;

    public float WaitDuration { get; set; } = 1.8f;

    public List<Collider2D> CollosionHistory { get; } = new();

    /// <summary>The visible ring, scaled to the radius.</summary>
    public Transform? Ring { get; set; }

    public float Radius => _collider2D?.Radius ?? 0f;

    public bool IsPlaying { get; private set; }

    protected override void OnEnable()
    {
        _collider2D ??= GetComponent<CircleCollider2D>();
        _colliderListener ??= GetComponent<ColliderListener2D>();
        _particleSystem ??= GetComponentInChildren<ParticleSystem>(true);
        if (_collider2D is not null) _collider2D.Radius = 0f;
        // The ring starts at a tiny scale, not zero, and OnUpdate keeps the same lower limit.
        if (Ring is not null) Ring.LocalScale = new System.Numerics.Vector3(0.001f);
        CollosionHistory.Clear();
        if (_colliderListener is not null && !_subscribed)
        {
            _colliderListener.OnColliderTriggerEnter += ColliderListener_OnColliderTriggerEnter;
            _subscribed = true;
        }
    }

    protected override void OnDisable()
    {
        if (_colliderListener is not null && _subscribed) _colliderListener.OnColliderTriggerEnter -= ColliderListener_OnColliderTriggerEnter;
        _subscribed = false;
        IsPlaying = false;
    }

    public void Play(float damage)
    {
        // Stored before the blast runs because the trigger handler reads it at each hit.
        _damage = damage;
        _particleSystem?.Clear();
        _particleSystem?.Play();
        IsPlaying = true;
        this.ActionAfterSeconds(Stop, WaitOffset + WaitDuration);
    }

    public void Stop()
    {
        _particleSystem?.Stop();
        _particleSystem?.Clear();
        IsPlaying = false;
        RequestFree();
    }

    protected override void OnUpdate()
    {
        if (_collider2D is null) return;
        // Growth depends only on the object being enabled, not on IsPlaying. At the default speed
        // of 1 the radius reaches about 3.8 by the time Stop runs.
        _collider2D.Radius += GameTime.DeltaTime * ExpansionSpeed;
        if (Ring is not null) Ring.LocalScale = new System.Numerics.Vector3(MathF.Max(0.001f, _collider2D.Radius));
    }

    private void ColliderListener_OnColliderTriggerEnter(object? sender, TriggerEventArgs2D e)
    {
        // The history holds colliders, not health handlers, so a target with two hit boxes takes
        // the damage once for each. Colliders without a handler are recorded too, which spares a
        // second lookup.
        if (CollosionHistory.Contains(e.Other)) return;
        CollosionHistory.Add(e.Other);
        var health = CombatTargets.HealthOf(e.Other);
        health?.DealDamage(_damage, WeaponTypes.Raw, true);
    }
}
