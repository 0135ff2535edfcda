using System.Numerics;
using Drom.Config;
using Zephrane.Engine;

namespace Drom.Enemy;

public sealed partial class BossStageHandler
{
    public BossShipWeaponData? MineWeaponData { get; set; }

    public Transform? MineWeaponParent { get; set; }

    public Transform? MineShotOrigin { get; set; }

    public Transform? MineShotTarget { get; set; }

    public BossMovement CurrentMovement { get; private set; }

    public BossRotation CurrentRotation { get; private set; }

    /// <summary>How many times a movement was applied (the end movement exactly once).</summary>
    public int MovementChanges { get; private set; }

    /// <summary>The explosion effects the fight will need, for the level's pool warm-up.</summary>
    public void CollectPreloads(Drom.Main.StagePreloadData preload)
    {
        var config = BossShipData.BaseData;
        if (config is null) return;
        foreach (var part in config.BossShipWeaponConfigDatas)
        {
            if (!string.IsNullOrEmpty(part.ExplosionId)) preload.PlayOnceParticleEffectIDs.Add(part.ExplosionId);
        }
    }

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
