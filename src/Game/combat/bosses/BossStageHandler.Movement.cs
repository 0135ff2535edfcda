using System.Numerics;
using Drom.Config;
using Zephrane.Engine;

namespace Drom.Enemy;

public sealed partial class BossStageHandler
{
    public BossMovement CurrentMovement { get; private set; }

    public BossRotation CurrentRotation { get; private set; }

    /// <summary>How many times a movement was applied (the end movement exactly once).</summary>
    public int MovementChanges { get; private set; }

    private void ChangeMovement(BossMovement type, string movementId, float speed)
    {
        CurrentMovement = type;
        MovementChanges++;
        if (type == BossMovement.Still)
        {
            if (RigidBody2D is not null) RigidBody2D.Velocity = Vector2.Zero;
            StageChangeAnimator?.SetFloat(XDirParameter, 0f);
        }
    }

    private void ChangeRotation(BossRotation rotation) => CurrentRotation = rotation;

    private bool IsFollowerMoving() => false;

    private void MountMineWeapon(string mineWeaponId, string stageWeaponId)
    {
    }

    private void StopStageWeapons()
    {
        EnemyWeaponBossLaser?.StopShooting();
    }
}
