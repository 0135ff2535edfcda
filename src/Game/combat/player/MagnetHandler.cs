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

    public PlayerShipData? PlayerShipData { get => _playerShipData; set => _playerShipData = value; }

    public ColliderListener2D? ColliderListener { get => _colliderListener; set => _colliderListener = value; }

    public CircleCollider2D? Collider { get => _collider; set => _collider = value; }

    protected override void OnStart()
    {
        var factor = 1f;
        var buffs = SaveViewModelManager.CurrentSaveViewModel?.BuffViewModel;
        if (buffs is not null && buffs.GetBuffState(BuffType.MagnetRange)) factor = buffs.UseBuff(BuffType.MagnetRange);
        _playerShipData ??= GetComponentInParent<PlayerShipData>(true);
        _collider ??= GetComponent<CircleCollider2D>();
        _colliderListener ??= GetComponent<ColliderListener2D>();
        if (_collider is not null) _collider.Radius = factor * (_playerShipData?.MagnetRange ?? 0f);
        if (_colliderListener is null || _subscribed) return;
        _colliderListener.OnColliderTriggerStay += OnTriggerStay;
        _colliderListener.OnColliderTriggerExit += OnTriggerExit;
        _subscribed = true;
    }

    private void OnTriggerStay(object? sender, TriggerEventArgs2D e)
    {
        var owner = ColliderRelation.GetGameObjectForCollider(e.Other);
        if (owner is null) return;
        var mover = owner.GetComponent<FloatingMover>();
        if (mover is null) return;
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
