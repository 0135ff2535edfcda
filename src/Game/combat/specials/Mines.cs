/*
 * A mine made of two cooperating parts: MineScanner listens to a trigger and writes the first
 * collider it accepts into MineMover's DetectedTarget. The mover reads that target when it works
 * out direction and velocity, and flies along the projectile's shot direction until then.
 * Disabling the mover clears the target and the boost, which readies a pooled mine for its next
 * use.
 */
using System.Numerics;
using Vellmar.Collision;
using Vellmar.Pooling;
using Zephrane.Engine;

namespace Drom.Weapons;

/// <summary>A rising mine: flies straight until its scanner detects something, then homes in on it, faster and faster.</summary>
public sealed class MineMover : ProjectileMover
{
    private SceneObject? _circleTranform;
    private float _speedBoost = 1f;

    /// <summary>Boost growth per second while a target is known.</summary>
    public float SpeedMultiplier { get; set; } = 5f;

    public Transform? DetectedTarget { get; set; }

    public float SpeedBoost => _speedBoost;

    public SceneObject? DetectionCircle
    {
        get => _circleTranform;
        set => _circleTranform = value;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _circleTranform?.SetActive(true);
    }

    protected override void OnDisable()
    {
        // The scanner ignores detections while a target is set, so a reused mine that kept its old
        // one would never pick another.
        DetectedTarget = null;
        _speedBoost = 1f;
    }

    public override Vector2 UpdateDirection()
    {
        // Without a living target the mine keeps its launch direction, or goes straight up if it
        // has no projectile.
        if (DetectedTarget is null || !DetectedTarget.Owner.IsAlive()) return _projectile?.ShotDirection ?? Vector2.UnitY;
        var from = (MovingTransform ?? Transform).Position;
        var d = Vector3.Normalize(DetectedTarget.Position - from);
        // Normalising a zero vector gives NaN, which happens when the mine sits exactly on its
        // target; it then gets no direction instead of an invalid velocity.
        return float.IsNaN(d.X) ? Vector2.Zero : new Vector2(d.X, d.Y);
    }

    public override void UpdateVelocity()
    {
        // The boost grows linearly from 1: at the default multiplier of 5, half a second with a
        // target gives 3.5, so a speed of 2 becomes 7.
        if (DetectedTarget is not null) _speedBoost += GameTime.DeltaTime * SpeedMultiplier;
        Velocity = Direction * (Speed * _speedBoost);
    }
}

/// <summary>The mine's detection trigger: the first collider it meets (the kill box aside) becomes the mine's target.</summary>
public sealed class MineScanner : PooledBehaviour
{
    private static int _killboxLayer = -1;
    private Projectile? _projectile;
    private MineMover? _mineMover;
    private ColliderListener2D? _colliderListener;
    private bool _subscribed;
    /// <summary>
    /// Cached so that repeated detections reuse one delegate. It switches off the scanner's object
    /// in the next frame, outside the trigger callback.
    /// </summary>
    private Action? _deactivate;

    public Projectile? Projectile { get => _projectile; set => _projectile = value; }

    public MineMover? MineMover { get => _mineMover; set => _mineMover = value; }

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

    private void ColliderListener_OnColliderTriggerEnter(object? sender, TriggerEventArgs2D e)
    {
        if (_killboxLayer < 0) _killboxLayer = Layers.NameToLayer("Killbox");
        // The kill box would otherwise use up the one detection a mine has.
        if (e.Other.Owner.Layer == _killboxLayer) return;
        if (_mineMover is null || _mineMover.DetectedTarget is not null) return;
        _mineMover.DetectedTarget = e.Other.Owner.Transform;
        // Only the first detection counts.
        this.ActionNextFrame(_deactivate ??= () => Owner.SetActive(false));
    }

    /// <summary>Frees the whole mine.</summary>
    public override void Free() => _projectile?.Free();
}
