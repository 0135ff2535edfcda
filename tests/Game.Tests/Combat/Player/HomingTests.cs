/*
 * Checks how homing shots choose a target and how fast projectiles turn toward it. The constructor
 * points the static hooks of HomingTargets at lists owned by the test, so Choose sees just the
 * enemies and boss parts a test has put there; Dispose puts the hooks back. Some tests call Choose
 * directly with an aim and a position, others fire a real projectile in a PlayerBed scene and
 * compare its direction or position before and after a measured time.
 */
using System.Numerics;
using Drom.Config;
using Drom.Enemy;
using Drom.Main;
using Drom.Weapons;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Combat.Player;

public class HomingTests : IDisposable
{
    private readonly PlayerBed _bed = new();
    private readonly List<EnemyShipMesh> _spawns = new();
    private readonly List<Transform> _bossParts = new();
    private bool _boss;

    public HomingTests()
    {
        // Both hooks are static and outlive this instance, so whatever is set here has to be
        // undone in Dispose or later tests would read these lists. The lambdas read the fields at
        // call time, so a test may change _spawns, _bossParts or _boss after construction.
        HomingTargets.Spawns = () => _spawns;
        HomingTargets.BossParts = parts =>
        {
            parts.AddRange(_bossParts);
            return _boss;
        };
    }

    public void Dispose()
    {
        HomingTargets.Spawns = () => LevelController.Instance?.CurrentSpawns;
        HomingTargets.BossParts = parts => false;
        _bed.Dispose();
    }

    private EnemyShipMesh Enemy(Vector2 at)
    {
        // The bed's target supplies the position, layer and collider; adding the mesh component
        // makes it something the spawn list can hold. Spawn order is the order of these calls,
        // which the tie test relies on.
        var (target, _) = _bed.Target(at);
        var mesh = target.Add<EnemyShipMesh>();
        _spawns.Add(mesh);
        return mesh;
    }

    [Theory]
    [InlineData(0f, 4f, true)]    // straight ahead
    [InlineData(3f, 4f, true)]    // 37 degrees off
    [InlineData(4f, 1f, false)]   // 76 degrees off: beyond the 60-degree cone
    [InlineData(0f, -4f, false)]  // behind
    [InlineData(0f, 1.5f, false)] // closer than 2 units
    public void A_player_shot_picks_only_enemies_in_its_cone_and_beyond_focus_distance(float x, float y, bool chosen)
    {
        var enemy = Enemy(new Vector2(x, y));
        var target = HomingTargets.Choose(Vector2.UnitY, Vector3.Zero, ProjectileMover.MaxTargetAngle, ProjectileMover.FocusDistance);
        Assert.Equal(chosen ? enemy.Transform : null, target);
    }

    [Fact]
    public void The_smallest_angle_wins_and_ties_keep_the_earlier_spawn()
    {
        // The first two enemies mirror each other at about 21.8 degrees (atan 2/5), so they tie.
        // The third is farther away, 7 units against about 5.4, but at 0 degrees, so it wins on
        // angle and not on distance.
        var first = Enemy(new Vector2(-2f, 5f));
        Enemy(new Vector2(2f, 5f));
        var straight = Enemy(new Vector2(0f, 7f));
        Assert.Equal(straight.Transform, HomingTargets.Choose(Vector2.UnitY, Vector3.Zero, 60f, 2f));
        _spawns.Remove(straight);
        Assert.Equal(first.Transform, HomingTargets.Choose(Vector2.UnitY, Vector3.Zero, 60f, 2f));
    }

    [Fact]
    public void During_a_boss_fight_shots_pick_among_the_boss_parts_only_even_outside_the_field()
    {
        // This enemy stands straight ahead at 4 units and would be chosen outside a boss fight; it
        // is here to be passed over.
        Enemy(new Vector2(0f, 4f));
        var part = _bed.Scene.CreateObject("Part");
        part.Transform.Position = new Vector3(30f, 30f, 0f);
        _bossParts.Add(part.Transform);
        _boss = true;
        Assert.Equal(part.Transform, HomingTargets.Choose(Vector2.UnitY, Vector3.Zero, 60f, 2f));
        // _boss stays true with no parts left, so the result must be null and not a fall back to
        // the enemy.
        _bossParts.Clear();
        Assert.Null(HomingTargets.Choose(Vector2.UnitY, Vector3.Zero, 60f, 2f));
    }

    private ProjectileMover HomingShot(float speed = 6f)
    {
        var template = PlayerCombatContent.BuildProjectile("Projectile_Rocketlauncher_Projectile").Get<Projectile>()!;
        var origin = _bed.Scene.CreateObject("Origin");
        var shot = template.Get<Projectile>(true)!;
        shot.InitializeProjectile(origin.Transform, speed, 0f, 0f, 0f, true, Vector2.UnitY, MissionLayers.PlayerProjectile, 0f, 1f, WeaponTypes.Projectile, 0, false, false, true, false);
        return shot.GetComponent<ProjectileMover>()!;
    }

    [Fact]
    public void A_homing_shot_turns_at_most_180_degrees_per_second_and_flies_straight_without_a_target()
    {
        var mover = HomingShot();
        // No enemy exists yet and _boss is false, so the direction must still equal the launch
        // direction exactly.
        _bed.Frames(10);
        Assert.Equal(Vector2.UnitY, mover.Direction);
        Enemy(new Vector2(4f, 4f)); // 45 degrees to the right
        var before = mover.Direction;
        // At 180 degrees per second, 0.1 s allows 18 degrees, well short of the 45 needed, so the
        // limit is what counts. The lower bound of 1 proves that the shot turned at all.
        _bed.Host.RunFrame(0.1f);
        var turned = MathF.Abs(ProjectileMover.SignedAngle(before, mover.Direction));
        Assert.InRange(turned, 1f, 18.01f);
    }

    [Fact]
    public void A_homing_shot_speeds_up_with_its_flight_time()
    {
        var mover = HomingShot(speed: 4f);
        var start = mover.Transform.Position.Y;
        // One second in 60 steps: 4 × 1² / 2 = 2 units, with 10 percent allowed either way for the
        // stepping.
        for (var i = 0; i < 60; i++) _bed.Host.RunFrame(1f / 60f);
        // Speed grows with flight time: about speed × t² / 2 after t seconds.
        Assert.InRange(mover.Transform.Position.Y - start, 1.8f, 2.2f);
    }

    [Fact]
    public void A_missile_turns_at_most_60_degrees_per_second_and_stops_steering_within_half_a_unit()
    {
        var template = ProjectileTemplates.Build("Missile", ProjectileLook.Rocket, Color.White, true, false, new ProjectileSettings(HomingMissile: true)).Get<Projectile>()!;
        var origin = _bed.Scene.CreateObject("Origin");
        var shot = template.Get<Projectile>(true)!;
        shot.InitializeProjectile(origin.Transform, 3f, 0f, 0f, 0f, true, Vector2.UnitY, MissionLayers.PlayerProjectile, 0f, 1f, WeaponTypes.Projectile, 0, false, false, true, false);
        var missile = shot.GetComponent<HomingMissileMover>()!;
        var behind = _bed.Scene.CreateObject("Behind");
        // The small sideways offset keeps the target from lying exactly opposite to the flight
        // direction.
        behind.Transform.Position = new Vector3(0.01f, -6f, 0f);
        _bed.Frames(12);
        missile.Target = behind.Transform;
        var before = missile.Direction;
        // 0.25 s at 60 degrees per second gives 15 degrees. The target is almost a half turn away,
        // so the missile must use the full allowance, hence the narrow range.
        _bed.Host.RunFrame(0.25f);
        Assert.InRange(MathF.Abs(ProjectileMover.SignedAngle(before, missile.Direction)), 14.9f, 15.01f);

        var near = _bed.Scene.CreateObject("Near");
        near.Transform.Position = shot.Transform.Position + new Vector3(0.3f, 0f, 0f);
        missile.Target = near.Transform;
        _bed.Frames(1);
        var locked = missile.Direction;
        // The target jumps from 0.3 to nearly 5 units away. The direction must stay locked, so
        // coming within half a unit ends steering for good and not just while the target is near.
        near.Transform.Position += new Vector3(-5f, 0f, 0f);
        _bed.Frames(10);
        Assert.Equal(locked, missile.Direction);
    }
}
