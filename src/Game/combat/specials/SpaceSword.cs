/*
 * Swings its transform about the Z axis on a sine of game time and deals raw damage to the health
 * handler of each collider its listener reports. Contacts arrive only between enabling, which
 * subscribes, and disabling, which unsubscribes. Damage starts at zero, so Initialize or the
 * Damage property has to set it before hits count.
 */
using Drom.Config;
using Vellmar.Collision;
using Zephrane.Engine;

namespace Drom.Weapons;

/// <summary>One blade of the swords special: swings with the others and hits what it touches, shields first.</summary>
public sealed class SpaceSword : Behaviour
{
    private ColliderListener2D? _colliderListener;
    private bool _subscribed;
    private float _damage;

    /// <summary>Swing frequency factor.</summary>
    public float MovementSpeed { get; set; } = 4f;

    public float MaxAngle { get; set; } = 45f;

    public float Damage
    {
        get => _damage;
        set => _damage = value;
    }

    public void Initialize(float damage) => _damage = damage;

    protected override void OnEnable()
    {
        _colliderListener ??= GetComponent<ColliderListener2D>();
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
    }

    protected override void OnUpdate()
    {
        // Read from the shared game clock, so blades with equal settings stay in step whenever
        // each was enabled. With the defaults a full swing takes 2π / 4, about 1.57 s.
        var angle = MathF.Sin(GameTime.Time * MovementSpeed) * MaxAngle;
        Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, angle * MathF.PI / 180f);
    }

    private void ColliderListener_OnColliderTriggerEnter(object? sender, TriggerEventArgs2D e)
    {
        // Colliders without a health handler are passed over.
        var health = CombatTargets.HealthOf(e.Other);
        health?.DealDamage(_damage, WeaponTypes.Raw, false);
    }
}
