/*
 * Walks each configured boss and looks up, by id, what its configuration names: stage parts,
 * movement groups, projectiles, weapons, directors and effects. The data and the asset lookups
 * come from one shared bed, so an id that the data names but the assets lack fails the test. The
 * special module types at the end belong to no boss and are checked after the loop.
 */
using Drom.Config;
using Drom.Content;
using Drom.Enemy;
using Drom.Movement;
using Drom.Weapons;

namespace Zephrane.Game.Tests.Combat;

public class BossContentTests
{
    [Fact]
    public void EveryBossSlotMovementProjectileWeaponDirectorAndEffectTheConfigurationNamesResolves()
    {
        using var bed = new EnemyBed();
        var assets = bed.Assets;
        // IsType also fails on null, so an unknown group id is caught here as well as a group of
        // another class.
        foreach (var id in BossGroupTemplates.BossGroupIds) Assert.IsType<BossGroup>(assets.GetEnemyGroupTemplate(id)?.Group);
        foreach (var boss in bed.Data.ShipsConfigData.BossConfigList)
        {
            var slots = BossArt.Slots(boss.Id).Select(s => s.SlotId).ToHashSet();
            foreach (var stage in boss.BossStageConfigDatas)
            {
                Assert.All(stage.BossPartConfigDatas, p => Assert.Contains(p.SlotId, slots));
                Assert.Contains(boss.BossStatesConfigDatas, s => s.Id == stage.BossStatesId);
                // Mines are accepted only on Boss2 and the laser below only on Boss3; a null or
                // empty id skips the check.
                if (!string.IsNullOrEmpty(stage.MineWeaponId)) Assert.Equal("Boss2", boss.Id);
                if (!string.IsNullOrEmpty(stage.LaserWeaponId)) Assert.Equal("Boss3", boss.Id);
            }
            // The end movement is not part of the state lists, so it is appended to get the same
            // check.
            var movements = boss.BossStatesConfigDatas.SelectMany(s => s.BossStateConfigDatas).Select(s => (s.MovementType, s.MovementId))
                .Append((boss.EndMovementType, boss.EndMovementId));
            foreach (var (type, movementId) in movements)
            {
                // Still has no template to look up; for the other types a missing one gives null,
                // which fails the type check below.
                var group = type == BossMovement.Still ? null : assets.GetEnemyGroupTemplate(movementId)?.Group;
                switch (type)
                {
                    case BossMovement.Idle: Assert.IsType<IdleGroup>(group); break;
                    case BossMovement.FollowPlayer: Assert.IsType<PlayerFollowerGroup>(group); break;
                    case BossMovement.Bounce: Assert.IsType<BounceGroup>(group); break;
                    case BossMovement.Still: break;
                    default: Assert.Fail(boss.Id + " uses " + type + " " + movementId); break;
                }
            }
            foreach (var part in boss.BossShipWeaponConfigDatas)
            {
                if (part.ExplosionId.Length > 0) Assert.NotNull(assets.GetPlayOnceParticleEffectTemplate(part.ExplosionId));
                foreach (var gun in part.Parameters.SelectMany(r => r.IdEnemyWeaponSlotDataDictionary.Values.Select(g => (r.IsSpecialProjectile, g))))
                {
                    // A special row needs only its clear projectile. Other rows need one id for
                    // each weapon type in the boss's weights, so three weighted types give three
                    // ids to resolve.
                    var ids = gun.IsSpecialProjectile
                        ? [gun.g.ProjectileIdClear]
                        : boss.WeaponTypeWeights.GetWeightedTypes().Select(t => gun.g.ProjectileIdWithColorCode(t)).ToArray();
                    Assert.All(ids, pid => Assert.True(assets.GetProjectileTemplate(pid) is not null, part.Id + ": " + pid));
                    Assert.NotNull(assets.GetEnemyWeaponAssetData(gun.g.WeaponTypeId));
                    Assert.NotNull(assets.GetEnemyDirectorWeaponAssetData(gun.g.ShotDirectorId));
                }
            }
        }
        Assert.NotNull(assets.GetPlayOnceParticleEffectTemplate(SpecialsContent.CargoCollectEffect));
        foreach (var type in new[] { ActionModuleType.Bomb, ActionModuleType.Shield, ActionModuleType.Laser, ActionModuleType.Swords, ActionModuleType.Missiles, ActionModuleType.Mines })
            Assert.IsType<SpecialTypeAssetData>(assets.GetSpecialTypeAssetData(type));
    }
}
