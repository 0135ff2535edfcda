/*
 * Follows mines through two scenes: a player's mine that rises into the kill box and then finds a
 * target, and the second boss's mine weapon up to the boss's death. Both tests run the host until
 * a condition holds, within a limit counted in frames. The boss test depends on its order: reach
 * the last stage, wait for mines, finish the stages, then destroy the boss.
 */
using System.Numerics;
using Drom;
using Drom.Config;
using Drom.Enemy;
using Drom.Main;
using Drom.Weapons;
using Vellmar.Collision;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Combat;

/// <summary>The player's mines and the second boss's.</summary>
public class MineTests
{
    [Fact]
    public void A_mines_scanner_passes_over_the_kill_box_and_still_takes_a_later_target()
    {
        using var bed = new WeaponBed();
        // The kill box as the mission scene builds it: the mines rise into it from below the screen.
        var kill = bed.Bed.Scene.CreateObject("Killbox");
        kill.Layer = MissionLayers.Killbox;
        var trigger = kill.Add<BoxCollider2D>(c => c.IsTrigger = true);
        var listener = kill.Add<ColliderListener2D>();
        kill.Add<Killbox>(k =>
        {
            k.Collider = trigger;
            k.ColliderListeners.Add(listener);
        });
        var module = bed.Module(ActionModuleType.Mines, 50f, 0f, "Projectile_PlayerMine", shots: 1, speed: 2f);
        module.Activate();
        MineMover? mine = null;
        // Activate does not hand the mine over here, so it is looked up in the scene; only an
        // active one counts.
        Assert.True(bed.Host.RunUntil(() => (mine = SceneManager.FindAll<MineMover>().FirstOrDefault(m => m.Owner.ActiveInHierarchy)) is not null, 60));
        var scanner = mine!.Owner.GetComponentInChildren<MineScanner>()!;
        var box = bed.Bed.Bounds.KillboxBounds;
        // Its scanner reaches 2.2 around it: well into the kill box, which it touched first.
        Assert.True(bed.Host.RunUntil(() => mine.Transform.Position.Y > box.Min.Y - 1f, 300));
        // At this height the scanner reaches more than 1.2 past the lower edge of the kill box.
        // The extra frames give that contact time to be reported.
        bed.Host.RunFrames(5);
        Assert.Null(mine.DetectedTarget);
        Assert.True(scanner.Owner.ActiveSelf);

        // About 1.6 from the mine, within the scanner's reach of 2.2.
        var target = bed.Target(new Vector2(mine.Transform.Position.X + 0.5f, mine.Transform.Position.Y + 1.5f));
        Assert.True(bed.Host.RunUntil(() => mine.DetectedTarget is not null, 30));
        Assert.Same(target.Transform, mine.DetectedTarget);
        bed.Host.RunFrames(2);
        // The scanner goes off once a target is found, which is why it had to be still on before.
        Assert.False(scanner.Owner.ActiveSelf);
    }

    [Fact]
    public void The_second_bosss_mine_weapon_goes_with_its_stage_and_the_mines_still_flying_burst_with_the_boss()
    {
        using var fight = new BossFightBed();
        // With 30 frames to the second, limits such as 30 * 200 read as 200 seconds of play.
        fight.Host.SetFrameTimes(1f / 30f);
        var boss = fight.Load("BossGroup_Boss2", "Boss2");
        var stages = boss.BossStageHandler;
        var holder = stages.MineHolder!;
        var mount = stages.MineWeaponParent!.Owner;
        var last = boss.BossShipData.BossStageConfigDatas.Count - 1;
        // The rest of the test needs a mine weapon in the last stage, so the config is checked
        // first.
        Assert.False(string.IsNullOrEmpty(boss.BossShipData.BossStageConfigDatas[last].MineWeaponId));

        void BreakParts()
        {
            // Loops over a copy, so the list may change when a part breaks.
            foreach (var slot in stages.CurrentStageWeapons.ToArray())
            {
                var part = slot.BossShipWeaponModel;
                if (part.IsHittable && part.HealthHandler.IsAlive) part.HealthHandler.DealDamage(1e9f, WeaponTypes.Raw, true);
            }
        }

        Assert.True(fight.Host.RunUntil(() =>
        {
            // Parts are broken only before the last stage. In the last one they are left alone, so
            // the stage lasts until two mines are flying.
            if (stages.CurrentStageIndex < last && GameTime.FrameCount % 6 == 0) BreakParts();
            return stages.CurrentStageIndex == last && holder.MineProjectiles.Count >= 2;
        }, 30 * 200), "no mines in the last stage");
        Assert.NotNull(stages.MineWeapon);

        Assert.True(fight.Host.RunUntil(() =>
        {
            if (GameTime.FrameCount % 6 == 0) BreakParts();
            return stages.AllStagesFinished;
        }, 30 * 60));
        fight.Host.RunFrames(2);
        // The stage's end takes the mine weapon and its director off the mount; no mine is laid after it.
        Assert.Null(stages.MineWeapon);
        Assert.Empty(mount.GetComponentsInChildren<EnemyWeapon>());
        Assert.Empty(mount.GetComponentsInChildren<EnemyWeaponDirector>());
        var flying = holder.MineProjectiles.ToList();
        Assert.NotEmpty(flying);
        // Taken as an upper limit: shots may disappear in the next 3 seconds, but their number
        // must not grow.
        var laid = SceneManager.FindAll<Projectile>().Count(p => p.Owner.ActiveInHierarchy);
        fight.Host.RunSeconds(3f);
        Assert.True(SceneManager.FindAll<Projectile>().Count(p => p.Owner.ActiveInHierarchy) <= laid);
        Assert.All(holder.MineProjectiles, m => Assert.Contains(m, flying));

        // Collected again after the wait, since some mines may be gone by now. At least one has to
        // be flying, or the burst below would prove nothing.
        var still = holder.MineProjectiles.Where(m => m.Owner.ActiveInHierarchy).ToList();
        Assert.NotEmpty(still);
        Assert.True(fight.Host.RunUntil(() =>
        {
            if (boss.IsAlive() && GameTime.FrameCount % 6 == 0) fight.Shoot(boss, 1e7f);
            return !boss.IsAlive();
        }, 30 * 60));
        fight.Host.RunFrame();
        Assert.All(still, m => Assert.False(m.Owner.ActiveInHierarchy));
        Assert.Empty(holder.MineProjectiles);
    }
}
