/*
 * Checks when an EnemyWeapon fires, how its shooters spread or place their shots, and how a turret
 * turns to the player. Timing tests use Gun, a weapon without a projectile whose OnShoot times are
 * recorded. Pattern tests use Shooter, which adds a shooter component and collects the projectiles
 * from direct Shoot calls, leaving the weapon's timers out of it. Game time advances only as the
 * host runs frames, so expected times are given as windows and not as exact values.
 */
using System.Numerics;
using Drom.Config;
using Drom.Main;
using Drom.Weapons;
using Vellmar.Pooling;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Combat;

public class EnemyWeaponTests : IDisposable
{
    private readonly EnemyBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Exposes just the values these tests vary and fixes the rest. A shots value of 0 means no
    /// bursts, hence no pause.
    /// </summary>
    private static EnemyWeaponParameters Parameters(float cooldown, float pause, int shots, int fan = 0, float cone = 0f, float offset = 0f) =>
        new(cooldown, pause, shots, 6f, 0f, 0f, 0f, 10f, 0f, 0, false, false, fan, cone, offset, WeaponTypes.Projectile);

    /// <summary>
    /// The returned list is the one the handler keeps filling, so callers read it after running
    /// frames. The default position is the origin, inside the playfield; the weapon does not shoot
    /// until StartShooting is called.
    /// </summary>
    private (EnemyWeapon Weapon, List<float> Shots) Gun(EnemyWeaponParameters parameters, float delay, Vector2 at = default)
    {
        var obj = _bed.Scene.CreateObject("Gun");
        obj.Transform.Position = new Vector3(at, 0f);
        var weapon = obj.Add<EnemyWeapon>();
        var shots = new List<float>();
        weapon.OnShoot += (_, _, _) => shots.Add(GameTime.Time);
        weapon.Initialize(obj, obj.Transform, obj.Transform, obj.Transform, false, parameters, null, null, false, delay);
        return (weapon, shots);
    }

    [Fact]
    public void Bursts_fire_a_cooldown_apart_then_pause_and_wait_the_cooldown_again()
    {
        // Expected from the start: shots near 0.7, 0.9 and 1.1 s, then the fourth near 2.3 s,
        // after the 1 s pause and another 0.2 s cooldown. The 3.4 s run leaves room for frame
        // delays.
        var (weapon, shots) = Gun(Parameters(0.2f, 1f, 3), delay: 0.5f);
        var started = GameTime.Time;
        weapon.StartShooting();
        _bed.Host.RunSeconds(3.4f);
        Assert.True(shots.Count >= 4, "shots: " + shots.Count);
        var first = shots[0] - started;
        // Start delay, then the cooldown counted from 0 and compared before it is advanced: a frame more.
        Assert.InRange(first, 0.5f + 0.2f, 0.5f + 0.2f + 0.06f);
        Assert.InRange(shots[1] - shots[0], 0.2f, 0.26f);
        Assert.InRange(shots[2] - shots[1], 0.2f, 0.26f);
        // The pause, then the cooldown again.
        Assert.InRange(shots[3] - shots[2], 1f + 0.2f, 1f + 0.2f + 0.07f);
    }

    [Fact]
    public void Outside_the_play_field_the_timers_stand_still_and_resume_where_they_stopped()
    {
        // With a cooldown of 0.5 s, 0.3 s inside, 2 s outside and 0.3 s inside add up to 0.6 s
        // counted, which is one shot. A timer running outside would have fired early, and one
        // reset on leaving would have reached only 0.3 s.
        var (weapon, shots) = Gun(Parameters(0.5f, 0f, 0), delay: 0f);
        weapon.StartShooting();
        _bed.Host.RunSeconds(0.3f);
        weapon.Transform.Position = new Vector3(100f, 0f, 0f);
        _bed.Host.RunSeconds(2f);
        Assert.Empty(shots);
        weapon.Transform.Position = Vector3.Zero;
        _bed.Host.RunSeconds(0.3f);
        Assert.Single(shots);
    }

    [Fact]
    public void A_stop_during_the_start_delay_does_not_cancel_the_pending_start()
    {
        // The stop comes at 0.2 s, while the start is still due at 0.5 s; by 0.8 s the weapon is
        // shooting all the same.
        var (weapon, shots) = Gun(Parameters(0.1f, 0f, 0), delay: 0.5f);
        weapon.StartShooting();
        _bed.Host.RunSeconds(0.2f);
        weapon.StopShooting();
        Assert.False(weapon.IsShooting);
        _bed.Host.RunSeconds(0.6f);
        Assert.True(weapon.IsShooting);
        Assert.NotEmpty(shots);
    }

    [Fact]
    public void Each_start_keeps_its_own_delay_so_a_second_start_does_not_postpone_the_first()
    {
        // Requests at 0 and 0.3 s come due at 0.5 and 0.8 s. The checks fall at 0.6 s, after the
        // first, and at 0.9 s, after the second has undone the stop between them. After the last
        // stop nothing is pending, so the weapon stays off.
        var (weapon, _) = Gun(Parameters(0.1f, 0f, 0), delay: 0.5f);
        weapon.StartShooting();
        _bed.Host.RunSeconds(0.3f);
        weapon.StartShooting();
        _bed.Host.RunSeconds(0.3f);
        Assert.True(weapon.IsShooting, "the first start came 0.5 s after it was asked for");
        weapon.StopShooting();
        _bed.Host.RunSeconds(0.3f);
        Assert.True(weapon.IsShooting, "the second start came 0.5 s after its own request");
        weapon.StopShooting();
        _bed.Host.RunSeconds(1f);
        Assert.False(weapon.IsShooting);
    }

    [Fact]
    public void The_player_facing_rotator_looks_at_the_player_with_world_up_kept()
    {
        var player = _bed.Scene.CreateObject("Player");
        player.Transform.Position = new Vector3(3f, -4f, 5f);
        player.Add<Drom.Player.PlayerShipModel>();
        var gun = _bed.Scene.CreateObject("Turret");
        // Rolled on its side: its own up is no guide to where up is.
        gun.Transform.Rotation = Transform.EulerToQuaternion(new Vector3(0f, 0f, 90f));
        gun.Add<EnemyWeaponToPlayerRotator>(r => r._weaponTransform = gun.Transform);
        _bed.Host.RunFrames(3);
        var forward = Vector3.Transform(Vector3.UnitZ, gun.Transform.Rotation);
        var right = Vector3.Transform(Vector3.UnitX, gun.Transform.Rotation);
        // The turret stands at the origin, so the player's normalised position is the direction it
        // has to face.
        Assert.True(Vector3.Distance(Vector3.Normalize(player.Transform.Position), forward) < 1e-4f, $"forward {forward}");
        // A level right axis means that the roll is gone, which the forward check alone would not
        // notice.
        Assert.Equal(0f, right.Y, 4);
    }

    [Fact]
    public void With_no_shots_per_burst_the_weapon_never_pauses()
    {
        // The 5 s pause is longer than the whole run, so a single pause would leave the count far
        // below 15. Two seconds at a 0.1 s cooldown allow about 20 shots, less the frame delays.
        var (weapon, shots) = Gun(Parameters(0.1f, 5f, 0), delay: 0f);
        weapon.StartShooting();
        _bed.Host.RunSeconds(2f);
        Assert.True(shots.Count >= 15, "shots: " + shots.Count);
    }

    /// <summary>
    /// Builds a weapon with a shooter of the given type beside it. Initialize and one frame come
    /// before the return, so the shooter is ready for a direct Shoot call.
    /// </summary>
    private T Shooter<T>(EnemyWeaponParameters parameters, out Projectile template, out List<Projectile> fired) where T : EnemyWeaponShooter, new()
    {
        template = Assert.IsType<ProjectileTypeAssetData>(_bed.Assets.GetProjectileAssetData("Projectile_Shot_Yellow_Enemy")).Projectile!;
        var obj = _bed.Scene.CreateObject("Shooter");
        var weapon = obj.Add<EnemyWeapon>();
        var shooter = obj.Add<T>();
        // A lambda cannot capture an out parameter, so the handler fills this local list and the
        // caller receives the same list.
        var list = new List<Projectile>();
        shooter.OnShoot += p => list.Add(p);
        fired = list;
        weapon.Initialize(obj, obj.Transform, obj.Transform, obj.Transform, false, parameters, template, null, false, 0f);
        _bed.Host.RunFrame();
        return shooter;
    }

    /// <summary>
    /// The step is the cone divided by the number of shots, with at least two shots, starting at
    /// the offset. 90 over 2 gives -45 and 0; 90 over 4 steps by 22.5 from -45 to 22.5. The far
    /// edge of the cone, 45, is never reached.
    /// </summary>
    [Theory]
    [InlineData(0, 90f, -45f, new[] { -45f, 0f })]
    [InlineData(1, 90f, -45f, new[] { -45f, 0f })]
    [InlineData(4, 90f, -45f, new[] { -45f, -22.5f, 0f, 22.5f })]
    public void A_fan_fires_at_least_two_shots_stepping_the_cone_over_their_number(int configured, float cone, float offset, float[] angles)
    {
        var shooter = Shooter<EnemyWeaponShooterMultiProjectile>(Parameters(1f, 0f, 0, configured, cone, offset), out var template, out var fired);
        shooter.Shoot(template, shooter.Transform, new Vector2(0f, -1f));
        Assert.Equal(angles.Length, fired.Count);
        for (var i = 0; i < angles.Length; i++)
        {
            // Compared index by index, so the firing order from the offset upwards is checked as
            // well as the directions.
            var expected = Pellor.Math2D.Rotate(new Vector2(0f, -1f), angles[i]);
            Assert.True(Vector2.Distance(expected, fired[i].ShotDirection) < 1e-3f, "shot " + i + ": " + fired[i].ShotDirection);
        }
    }

    [Fact]
    public void Two_spawn_shooters_of_a_mission_drop_their_first_shots_at_the_same_x_above_the_field()
    {
        // Both shooters exist before either fires, and both then fire the first one's template.
        var a = Shooter<EnemyWeaponShooterSpawnProjectile>(Parameters(1f, 0f, 0), out var template, out _);
        var b = Shooter<EnemyWeaponShooterSpawnProjectile>(Parameters(1f, 0f, 0), out _, out _);
        a.Shoot(template, a.Transform, new Vector2(0f, -1f));
        b.Shoot(template, b.Transform, new Vector2(0f, -1f));
        // The shooter moves its own transform to the drop point, so the place is read from there
        // and not from the projectile.
        Assert.Equal(a.Transform.Position.X, b.Transform.Position.X);
        // Two units above the top edge of the playfield, while X has to stay within its width.
        Assert.Equal(_bed.Playfield.Max.Y + 2f, a.Transform.Position.Y, 4);
        Assert.InRange(a.Transform.Position.X, _bed.Playfield.Min.X, _bed.Playfield.Max.X);
    }
}
