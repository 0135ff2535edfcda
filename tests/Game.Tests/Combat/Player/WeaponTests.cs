using System.Numerics;
using Drom.Config;
using Drom.Main;
using Drom.Weapons;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Combat.Player;

public class WeaponTests : IDisposable
{
    private readonly PlayerBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private static WeaponParameters Record(float cooldown = 0.25f, float damage = 10f, bool anti = false, int splits = 0) =>
        new(cooldown, 10f, damage, 0f, splits, anti, false, false, false, WeaponTypes.Projectile);

    private (Weapon Gun, List<float> Shots) Gun(WeaponParameters record, Func<SceneObject, WeaponShooter>? shooter = null)
    {
        var gunObject = _bed.Scene.CreateObject("Gun");
        var gun = gunObject.Add<Weapon>();
        if (shooter is not null) shooter(gunObject);
        var origin = _bed.Scene.CreateObject("Origin");
        origin.Transform.Position = new Vector3(0f, -3f, 0f);
        var target = SceneObject.Create("Target", origin);
        target.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var projectile = PlayerCombatContent.BuildProjectile("Projectile_Blaster_Projectile").Get<Projectile>()!;
        gun.Initialize(gunObject, record, projectile, origin.Transform, target.Transform);
        var shots = new List<float>();
        gun.OnShoot += (_, _, _) => shots.Add(GameTime.Time);
        return (gun, shots);
    }

    [Theory]
    [InlineData(0.25f, 1.1f, 1.25f)]
    [InlineData(0.25f, 1.25f, 1.25f)]
    [InlineData(0.25f, 0f, 0f)]
    [InlineData(0.7f, 1.5f, 2.1f)]
    public void The_next_shot_lies_on_the_grid_of_whole_cooldowns(float cooldown, float time, float expected) =>
        Assert.Equal(expected, Weapon.GetNextShotTime(time, cooldown), 4);

    // Frames are capped at a third of a second, so long waits take several.
    private void AdvanceTo(float time)
    {
        while (time - GameTime.Time > 1e-5f) _bed.Host.RunFrame(MathF.Min(0.25f, time - GameTime.Time));
    }

    [Fact]
    public void A_gun_fires_in_the_first_frame_at_or_after_each_multiple_at_most_once_per_frame()
    {
        var (gun, shots) = Gun(Record(0.25f));
        AdvanceTo(1.1f);
        gun.StartShooting();
        Assert.Equal(1.25f, gun.NextShotTime, 4);
        _bed.Host.RunFrame(0.1f); // 1.2: not yet
        Assert.Empty(shots);
        _bed.Host.RunFrame(0.06f); // 1.26
        Assert.Single(shots);
        Assert.Equal(1.5f, gun.NextShotTime, 4);
        AdvanceTo(1.55f);
        Assert.Equal(2, shots.Count);
        gun.StopShooting();
        AdvanceTo(2.5f);
        Assert.Equal(2, shots.Count);
    }

    [Fact]
    public void A_long_frame_over_many_multiples_fires_once()
    {
        var (gun, shots) = Gun(Record(0.05f));
        gun.StartShooting();
        _bed.Host.RunFrame(0.3f);
        Assert.Single(shots);
        _bed.Host.RunFrame(0.3f);
        Assert.Equal(2, shots.Count);
    }

    [Fact]
    public void Starting_on_a_multiple_fires_in_the_next_frame()
    {
        var (gun, shots) = Gun(Record(0.25f));
        AdvanceTo(1f);
        gun.StartShooting();
        Assert.Equal(1f, gun.NextShotTime, 4);
        _bed.Host.RunFrame(0.01f);
        Assert.Single(shots);
    }

    [Fact]
    public void Overcharge_raises_damage_and_speed_of_later_shots_but_not_the_rate()
    {
        var shooter = default(WeaponShooter);
        var (gun, _) = Gun(Record(0.25f, damage: 10f), o => shooter = o.Add<WeaponShooterSingleProjectile>());
        _bed.Frames(1);
        var rate = gun.BaseWeaponParameters.ShotCooldown;
        var before = (shooter!.Damage, shooter.ProjectileSpeed);
        gun.AdjustOvercharge(1f);
        Assert.True(shooter.Damage > before.Damage);
        Assert.True(shooter.ProjectileSpeed > before.ProjectileSpeed);
        gun.StartShooting();
        var next = gun.NextShotTime;
        Assert.Equal(rate, gun.BaseWeaponParameters.ShotCooldown);
        Assert.Equal(Weapon.GetNextShotTime(GameTime.Time, rate), next, 4);
    }

    [Theory]
    [InlineData(false, "Player_Projectile")]
    [InlineData(true, "Player_AntiProjectile")]
    public void Shots_take_the_layer_of_the_guns_anti_projectile_flag(bool anti, string layer)
    {
        WeaponShooter? shooter = null;
        var (gun, _) = Gun(Record(anti: anti), o => shooter = o.Add<WeaponShooterSingleProjectile>());
        _bed.Frames(1);
        gun.StartShooting();
        _bed.Frames(30);
        Assert.Equal(Layers.NameToLayer(layer), shooter!.ProjectileLayer);
        var shots = SceneManager.FindAll<Projectile>();
        Assert.NotEmpty(shots);
        Assert.All(shots, s => Assert.Equal(Layers.NameToLayer(layer), s.Owner.Layer));
    }

    [Theory]
    [InlineData(0, new[] { -30f, 30f })]
    [InlineData(1, new[] { -30f, 30f })]
    [InlineData(2, new[] { -30f, 30f })]
    [InlineData(3, new[] { -30f, 0f, 30f })]
    [InlineData(5, new[] { -30f, -15f, 0f, 15f, 30f })]
    public void A_multi_shooter_fans_out_at_least_two_shots_and_only_the_first_plays_its_sound(int count, float[] angles)
    {
        WeaponShooterMultiProjectile? shooter = null;
        var (gun, _) = Gun(Record(), o => shooter = o.Add<WeaponShooterMultiProjectile>(m => m.NumberOfProjectiles = count));
        _bed.Frames(1);
        var before = SceneManager.FindAll<Projectile>().Count(p => p.Owner.ActiveSelf);
        shooter!.Shoot(gun.ProjectilePrefab!, gun.ShotOrigin!, new Vector2(0f, 1f));
        var fired = SceneManager.FindAll<Projectile>().Where(p => p.Owner.ActiveSelf).ToList();
        Assert.Equal(angles.Length, fired.Count - before);
        var seen = fired.Select(p => MathF.Round(ProjectileMover.SignedAngle(Vector2.UnitY, p.ShotDirection), 2)).Order().ToArray();
        Assert.Equal(angles, seen);
        Assert.Single(fired, p => p.PlaySound);
    }

    [Fact]
    public void A_static_shooter_fires_nothing()
    {
        var (gun, _) = Gun(Record(), o => o.Add<WeaponShooterStaticProjectile>());
        _bed.Frames(1);
        gun.StartShooting();
        _bed.Frames(60);
        Assert.DoesNotContain(SceneManager.FindAll<Projectile>(), p => p.Owner.ActiveSelf);
    }
}
