using System.Numerics;
using Drom;
using Drom.Config;
using Drom.Content;
using Drom.Enemy;
using Drom.Main;
using Drom.Movement;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Combat;

/// <summary>A mission scene's enemy side with a level controller that takes the boss, and an overpowered test gun.</summary>
internal sealed class BossFightBed : IDisposable
{
    public readonly EnemyBed Bed;
    public readonly LevelController Level;
    public BossShipModel? Defeated;

    public BossFightBed()
    {
        Bed = new EnemyBed();
        try
        {
            var level = Bed.Scene.CreateObject("Level");
            Level = level.Add<LevelController>();
            Level.IsReadyToStart = true;
            Level.CollectableParent = Bed.Scene.CreateObject("Collectables");
            Level.EnemyParent = Bed.Scene.CreateObject("Enemies");
            Level.OnBossDefeated += b => Defeated = b;
            DefaultSoundBank.RegisterAll(Zephrane.Engine.Audio.AudioEventPlayer.Current);
        }
        catch
        {
            Bed.Dispose();
            throw;
        }
    }

    public HeadlessHost Host => Bed.Host;

    public BossGroup Group(string groupId, string bossId)
    {
        var template = Bed.Assets.GetEnemyGroupTemplate(groupId)!;
        var group = template.Owner.Origin!.Instantiate().GetComponent<BossGroup>()!;
        group.EnemyShipGroupDatas = [new EnemyShipGroupData { EnemyID = bossId, EnemyShipID = bossId, EnemyMeshID = bossId }];
        group.Random = new Drom.Util.ReseedableRandom(1);
        group.ShipDifficulty = 1;
        return group;
    }

    public BossShipModel Load(string groupId, string bossId)
    {
        var group = Group(groupId, bossId);
        Host.RunUntilDone(group.LoadGroupAsync(new StagePreloadData()));
        var boss = group.Boss!;
        group.StartGroupAsync().Forget();
        Host.RunFrames(2);
        return boss;
    }

    /// <summary>Fires at whatever can be hit: the current stage's hittable parts, then the exposed core.</summary>
    public void Shoot(BossShipModel boss, float damage)
    {
        foreach (var slot in boss.BossStageHandler.CurrentStageWeapons.ToArray())
        {
            var part = slot.BossShipWeaponModel;
            if (part.IsHittable && part.HealthHandler.IsAlive) part.HealthHandler.DealDamage(damage, WeaponTypes.Raw, true);
        }
        if (boss.IsVulnerable && !boss.IsDead) boss.HealthHandler.DealDamage(damage, WeaponTypes.Raw, true);
    }

    public void Dispose() => Bed.Dispose();
}

public class BossFightTests
{
    [Fact]
    public void A_player_shot_on_the_exposed_core_hurts_the_boss()
    {
        using var fight = new BossFightBed();
        fight.Host.SetFrameTimes(1f / 30f);
        var boss = fight.Load("BossGroup_Mid", "Boss1");
        // Break the parts of every stage until the core opens.
        Assert.True(fight.Host.RunUntil(() =>
        {
            foreach (var slot in boss.BossStageHandler.CurrentStageWeapons.ToArray())
            {
                var part = slot.BossShipWeaponModel;
                if (part.IsHittable && part.HealthHandler.IsAlive) part.HealthHandler.DealDamage(1e7f, WeaponTypes.Raw, true);
            }
            return boss.IsVulnerable && boss.HealthHandler.Health > 0f;
        }, maxFrames: 30 * 400));
        var full = boss.HealthHandler.Health;

        var template = PlayerCombatContent.BuildProjectile("Projectile_Blaster_Projectile").Get<Drom.Weapons.Projectile>()!;
        var origin = fight.Bed.Scene.CreateObject("Origin");
        Assert.True(fight.Host.RunUntil(() =>
        {
            if (GameTime.FrameCount % 10 == 0)
            {
                origin.Transform.Position = boss.ColliderTransform!.Transform.Position;
                var shot = template.Get<Drom.Weapons.Projectile>(true)!;
                shot.InitializeProjectile(origin.Transform, 0f, 0f, 0f, 0f, false, Vector2.UnitY, MissionLayers.PlayerProjectile,
                    0f, 10f, WeaponTypes.Projectile, 0, false, false, true, false);
            }
            return boss.HealthHandler.Health < full;
        }, maxFrames: 30 * 60), "no shot reached the core");
    }


    [Theory]
    [InlineData("BossGroup_Mid", "Boss1")]
    [InlineData("BossGroup_Boss2", "Boss2")]
    [InlineData("BossGroup_Boss3", "Boss3")]
    public void AnOverpoweredGunDefeatsEachBossThroughAllItsStages(string groupId, string bossId)
    {
        using var fight = new BossFightBed();
        fight.Host.SetFrameTimes(1f / 30f);
        var boss = fight.Load(groupId, bossId);
        Assert.Same(boss, fight.Level.CurrentBoss);
        var stages = boss.BossShipData.BossStageConfigDatas.Count;
        Assert.True(stages >= 3);
        var seenStages = new HashSet<int>();
        var finished = false;
        boss.BossStageHandler.OnAllStagesFinished += () => finished = true;
        var ended = fight.Host.RunUntil(() =>
        {
            if (boss.IsAlive()) seenStages.Add(boss.BossStageHandler.CurrentStageIndex);
            if (boss.IsAlive() && GameTime.FrameCount % 6 == 0) fight.Shoot(boss, 1e7f);
            return fight.Defeated is not null;
        }, maxFrames: 30 * 400);
        Assert.True(ended, bossId + " was not defeated; stage " + boss.BossStageHandler.CurrentStageIndex);
        Assert.True(finished);
        Assert.Equal(stages, seenStages.Count);
        Assert.False(boss.IsAlive());
        Assert.Null(fight.Level.CurrentBoss);
        Assert.DoesNotContain(fight.Host.LogEntries, e => e.Type == LogType.Exception);
        // Every projectile, weapon, director, effect and sound the fight names resolves; the test gun also fires
        // while the boss is still outside the damage bounds, and the follower mover looks for an enemy ship's animator.
        var problems = fight.Host.LogMessages(LogType.Error).Concat(fight.Host.LogMessages(LogType.Warning))
            .Where(m => !m.StartsWith("OnCreate", StringComparison.Ordinal) && !m.StartsWith("Trying to deal damage", StringComparison.Ordinal)
                && !m.StartsWith("Enemy has no EnemyShipModel", StringComparison.Ordinal));
        Assert.Empty(problems);
    }
}
