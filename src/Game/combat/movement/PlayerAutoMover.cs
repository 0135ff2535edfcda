using System.Numerics;
using Drom.Player;
using Zephrane.Engine;
using Zephrane.Engine.Tweening;

namespace Drom.Movement;

/// <summary>Glides its object to a target over a time that follows the ship's speed. Nothing in the game uses it yet.</summary>
public sealed class PlayerAutoMover : Behaviour
{
    public const float MaxSwitchSpeed = 10f;

    private PlayerShipData? _playerShipData;
    private float _speedMultiplier = 0.5f;

    public PlayerShipData? PlayerShipData { get => _playerShipData; set => _playerShipData = value; }

    public float SpeedMultiplier { get => _speedMultiplier; set => _speedMultiplier = value; }

    public bool IsMoving { get; private set; }

    public float Speed => (_playerShipData is { MaxSpeedSwitch: true } ? MaxSwitchSpeed : _playerShipData?.Speed ?? 0f) * _speedMultiplier;

    /// <summary>Tweens the position to the target over distance × speed / 60 seconds; completes with the tween.</summary>
    public async Task MoveTo(Vector3 target)
    {
        var duration = Vector3.Distance(Transform.Position, target) * Speed / 60f;
        IsMoving = true;
        try
        {
            await Transform.MoveTo(target, duration).AsTask();
        }
        finally
        {
            IsMoving = false;
        }
    }
}
