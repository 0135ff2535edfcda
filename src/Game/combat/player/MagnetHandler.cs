/*
 * Steers floating drops by means of a trigger circle around the ship. OnStart finds the parts that
 * were not assigned, sizes the circle and subscribes to the listener's stay and exit events. From
 * then on the two handlers set direction and speed on the FloatingMover of whatever is in the
 * circle, and ignore objects without one.
 */
using System.Numerics;
using Drom.Config;
using Drom.Main;
using Drom.Movement;
using Drom.SaveLoad;
using Vellmar.Collision;
using Zephrane.Engine;

namespace Drom.Player;

/// <summary>The ship's magnet: drops inside its circle are pulled towards the ship at speed 5 and fall again when they leave it.</summary>
public sealed class MagnetHandler : Behaviour
{
    public const float PullSpeed = 5f;

    private PlayerShipData? _playerShipData;
    private ColliderListener2D? _colliderListener;
    private CircleCollider2D? _collider;
    private bool _subscribed;
    /// <summary>
    /// Stays 1 unless the MagnetRange buff is on when the magnet starts; a factor of 1.5 and a ship
    /// range of 2 give a radius of 3.
    /// </summary>
    private float _factor = 1f;

    public PlayerShipData? PlayerShipData { get => _playerShipData; set => _playerShipData = value; }

    public ColliderListener2D? ColliderListener { get => _colliderListener; set => _colliderListener = value; }

    public CircleCollider2D? Collider { get => _collider; set => _collider = value; }

    protected override void OnStart()
    {
        var buffs = SaveViewModelManager.CurrentSaveViewModel?.BuffViewModel;
        if (buffs is not null && buffs.GetBuffState(BuffType.MagnetRange)) _factor = buffs.UseBuff(BuffType.MagnetRange);
        _playerShipData ??= GetComponentInParent<PlayerShipData>(true);
        _collider ??= GetComponent<CircleCollider2D>();
        _colliderListener ??= GetComponent<ColliderListener2D>();
        SetRadius();
        if (_colliderListener is null || _subscribed) return;
        _colliderListener.OnColliderTriggerStay += OnTriggerStay;
        _colliderListener.OnColliderTriggerExit += OnTriggerExit;
        _subscribed = true;
    }

    /// <summary>
    /// Without ship data the radius becomes 0, which is the value OnFixedStep takes as "not sized
    /// yet" and retries on.
    /// </summary>
    private void SetRadius()
    {
        if (_collider is not null) _collider.Radius = _factor * (_playerShipData?.MagnetRange ?? 0f);
    }

    // The ship's data may be bound after the magnet started: the radius follows once, when the range arrives.
    protected override void OnFixedStep()
    {
        if (_collider is { Radius: <= 0f }) SetRadius();
    }

    private void OnTriggerStay(object? sender, TriggerEventArgs2D e)
    {
        var owner = ColliderRelation.GetGameObjectForCollider(e.Other);
        if (owner is null) return;
        var mover = owner.GetComponent<FloatingMover>();
        if (mover is null) return;
        // Stay events renew the direction as ship and drop move: an offset of (3, 4, 0) gives
        // (0.6, 0.8). When both share one position, normalizing a zero vector yields NaN, so the
        // drop gets a zero direction instead.
        var d = Vector3.Normalize(Transform.Position - owner.Transform.Position);
        mover.ChangeDirection(float.IsNaN(d.X) ? Vector2.Zero : new Vector2(d.X, d.Y));
        mover.AgentSpeed = PullSpeed;
    }

    private void OnTriggerExit(object? sender, TriggerEventArgs2D e)
    {
        var owner = ColliderRelation.GetGameObjectForCollider(e.Other);
        if (owner is null) return;
        var mover = owner.GetComponent<FloatingMover>();
        if (mover is null) return;
        // The drop does not get its earlier motion back; it leaves with a fixed course straight
        // down at speed 1.
        mover.ChangeDirection(new Vector2(0f, -1f));
        mover.AgentSpeed = 1f;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed || _colliderListener is null || !_colliderListener.IsAlive()) return;
        _colliderListener.OnColliderTriggerStay -= OnTriggerStay;
        _colliderListener.OnColliderTriggerExit -= OnTriggerExit;
    }
}
