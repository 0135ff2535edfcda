/*
 * Fires projectiles at targets in a PlayerBed scene and checks what a contact does: single,
 * piercing and area damage, splitting, falling, and the frame from which contacts count. Most
 * tests place their targets, arm a shot through Fire, step the scene with _bed.Frames or
 * RunSeconds, and then read health, active state or collision history. The area tests also replace
 * the static Projectile.Spawns, which Dispose sets back for whatever runs next.
 */
using System.Numerics;
using Drom;
using Drom.Config;
using Drom.Enemy;
using Drom.Main;
using Drom.Weapons;
using Vellmar.Pooling;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Combat.Player;

public class ProjectileTests : IDisposable
{
    private readonly PlayerBed _bed = new();
    /// <summary>
    /// Start point of the shots. Fire moves it before arming, so one origin serves several shots in
    /// a test.
    /// </summary>
    private readonly SceneObject _origin;

    public ProjectileTests()
    {
        try
        {
            _origin = _bed.Scene.CreateObject("Origin");
        }
        catch
        {
            // xUnit does not call Dispose on a test class whose constructor threw, so the bed is
            // released here before the exception goes on.
            _bed.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        // Spawns is static and outlives the test; left alone, the next test would sweep this one's
        // meshes. The lookup yields null while there is no LevelController.
        Projectile.Spawns = () => LevelController.Instance?.CurrentSpawns;
        _bed.Dispose();
    }

    private static Projectile Template(string id = "Projectile_Blaster_Projectile") => PlayerCombatContent.BuildProjectile(id).Get<Projectile>()!;

    /// <summary>Arms a pooled shot at <paramref name="at"/> flying up (speed 0 unless given, so it stays where it is put).</summary>
    private Projectile Fire(Vector2 at, float damage = 10f, float radius = 0f, int splits = 0, bool piercing = false, float speed = 0f,
        float falling = 0f, Projectile? template = null, Vector2? direction = null, int layer = MissionLayers.PlayerProjectile)
    {
        // Arming takes the start position from the origin's transform, so the move has to come
        // first.
        _origin.Transform.Position = new Vector3(at, 0f);
        var shot = (template ?? Template()).Get<Projectile>(true)!;
        // Shots armed here report IsOriginal, which the split tests depend on.
        shot.InitializeProjectile(_origin.Transform, speed, 0f, 0f, falling, false, direction ?? Vector2.UnitY, layer,
            radius, damage, WeaponTypes.Projectile, splits, piercing, false, true, true);
        return shot;
    }

    [Fact]
    public void A_shot_on_a_collider_without_health_flies_on_and_never_reacts_to_it_again()
    {
        var (wall, _) = _bed.Target(Vector2.Zero, withHealth: false);
        var shot = Fire(Vector2.Zero);
        var contacts = 0;
        shot.OnCollision += (_, _) => contacts++;
        // Contacts count only from the frame after arming, so one frame would not be enough. The
        // frames left over would raise a second contact if the shot did not remember the wall.
        _bed.Frames(3);
        Assert.True(shot.Owner.ActiveSelf);
        Assert.Equal(1, contacts);
        Assert.Contains(wall.GetComponent<Collider2D>()!, shot.CollosionHistory);
    }

    [Theory]
    [InlineData(false, 10f, false)]
    [InlineData(true, 10f, true)]
    public void A_hit_deals_its_damage_once_and_frees_the_shot_unless_it_pierces(bool piercing, float expectedDamage, bool staysActive)
    {
        var (_, health) = _bed.Target(Vector2.Zero, health: 100f);
        var shot = Fire(Vector2.Zero, damage: 10f, piercing: piercing);
        // At speed 0 the piercing shot stays on the target for all four frames. A second hit would
        // leave 80 instead of 90.
        _bed.Frames(4);
        Assert.Equal(100f - expectedDamage, health!.Health);
        Assert.Equal(staysActive, shot.Owner.ActiveSelf);
    }

    // Hit boxes that are children of a body: the player ship's "ShipCollider" and the boss core.
    [Theory]
    [InlineData(false, true, 90f, 100f)]  // the child has no health: the body's object takes the hit
    [InlineData(true, true, 100f, 90f)]   // the child's own health takes it, the body's stays whole
    [InlineData(false, false, 100f, 100f)] // nothing to hurt on the body either: the shot flies on
    public void A_hit_on_a_child_hit_box_damages_its_own_health_else_the_bodys(bool childHealth, bool bodyHealth, float expectedBody, float expectedChild)
    {
        var root = _bed.Scene.CreateObject("Body");
        root.Layer = MissionLayers.Enemy;
        // The child gets no rigid body of its own, so its circle belongs to this one, and a
        // contact on the child can be traced to the root's health.
        root.Add<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Kinematic);
        var body = bodyHealth ? root.Add<HealthHandler>() : null;
        body?.Initialize(100f, 100f, 0f, 0f, 0, null);
        var box = SceneObject.Create("Hit Box", root);
        box.Layer = MissionLayers.Enemy;
        box.Add<CircleCollider2D>(c => c.Radius = 0.3f);
        var child = childHealth ? box.Add<HealthHandler>() : null;
        child?.Initialize(100f, 100f, 0f, 0f, 0, null);

        Fire(Vector2.Zero, damage: 10f);
        _bed.Frames(4);

        // A handler that was not added reads as 100, which is why the rows expect 100 on that
        // side.
        Assert.Equal(expectedBody, body?.Health ?? 100f);
        Assert.Equal(expectedChild, child?.Health ?? 100f);
    }

    [Fact]
    public void An_enemy_shot_hurts_the_player_ship_through_its_hit_box()
    {
        var model = PlayerShipModels.Build("fighter_1").Instantiate(_bed.Scene.CreateObject("Rig")).GetComponent<Drom.Player.PlayerShipModel>()!;
        model.HealthHandler!.Initialize(300f, 300f, 50f, 0f, 0, null);
        _bed.Frames(2);

        Fire(new Vector2(0f, 3f), damage: 10f, speed: 5f, direction: -Vector2.UnitY, layer: MissionLayers.EnemyProjectile, template: EnemyShot());
        // 90 frames of 1/60 s at speed 5 cover 7.5 units, ample for a ship 3 units below the
        // start.
        _bed.Frames(90);

        // 300 health and 50 shield make 350, so one hit of 10 leaves 340. Adding the two keeps the
        // check independent of which one absorbs the damage.
        Assert.Equal(340f, model.HealthHandler.Health + model.HealthHandler.Shield);
    }

    private static Projectile EnemyShot() => ProjectileTemplates.Build("EnemyShot", ProjectileLook.Shot, Color.White, false, true).Get<Projectile>()!;

    [Fact]
    public void An_active_shot_counts_contacts_from_the_next_frame_an_inactive_one_at_once()
    {
        _bed.Frames(1);
        var active = Fire(new Vector2(3f, 0f));
        Assert.False(active.IsInitialized);
        _bed.Frames(1);
        Assert.True(active.IsInitialized);

        // Taken with false, the copy stays inactive. Arming it must set IsInitialized within the
        // call, as no frame runs before the assertion.
        var parked = Template().Get<Projectile>(false)!;
        parked.InitializeProjectile(_origin.Transform, 0f, 0f, 0f, 0f, false, Vector2.UnitY, MissionLayers.PlayerProjectile, 0f, 1f, WeaponTypes.Projectile, 0, false, false, true, false);
        Assert.True(parked.IsInitialized);
    }

    [Fact]
    public void An_area_shot_damages_every_spawn_in_range_once_and_the_hit_object_once()
    {
        // The centre lies 1.2 away, beyond the blast radius of 1, yet this spawn is expected to
        // lose 10. Range therefore cannot be measured from centre to centre alone.
        var near = Spawn(new Vector2(1.2f, 0f));
        var far = Spawn(new Vector2(4f, 0f));
        var hit = Spawn(Vector2.Zero);
        // The struck object is in the registry too. Counted both as the contact and in the sweep,
        // it would end at 80 instead of 90.
        Projectile.Spawns = () => [near.Mesh, far.Mesh, hit.Mesh];
        Fire(Vector2.Zero, damage: 10f, radius: 1f);
        _bed.Frames(4);
        Assert.Equal(90f, near.Health.Health);
        Assert.Equal(100f, far.Health.Health);
        Assert.Equal(90f, hit.Health.Health);
    }

    [Fact]
    public void An_area_shot_hitting_something_outside_the_registry_still_damages_it()
    {
        var near = Spawn(new Vector2(0.8f, 0f));
        // The target struck below is not in this list, so its damage has to come from the contact
        // and not from the sweep.
        Projectile.Spawns = () => [near.Mesh];
        var (_, health) = _bed.Target(Vector2.Zero, health: 100f);
        Fire(Vector2.Zero, damage: 10f, radius: 1f);
        _bed.Frames(4);
        Assert.Equal(90f, near.Health.Health);
        Assert.Equal(90f, health!.Health);
    }

    /// <summary>
    /// Neighbouring shots are 45 / (splits - 1) degrees apart: 22.5 for three, 11.25 for five. For
    /// a single split that divisor would be zero, and the expected row uses the spacing of two.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { -22.5f, 22.5f })]
    [InlineData(2, new[] { -22.5f, 22.5f })]
    [InlineData(3, new[] { -22.5f, 0f, 22.5f })]
    [InlineData(5, new[] { -22.5f, -11.25f, 0f, 11.25f, 22.5f })]
    public void Split_shots_leave_in_a_45_degree_fan(int splits, float[] angles) =>
        Assert.Equal(angles, Enumerable.Range(0, angles.Length).Select(i => Projectile.SplitAngle(splits, i)).ToArray());

    [Fact]
    public void An_original_shot_splits_once_from_its_own_pool_and_its_splits_never_hit_the_split_collider_or_split_again()
    {
        var (target, health) = _bed.Target(Vector2.Zero, health: 1000f);
        var shot = Fire(Vector2.Zero, damage: 10f, splits: 3);
        _bed.Frames(1);
        _bed.Frames(3);
        // The original does not pierce and is freed by its hit, so the active shots that are not
        // originals are its splits.
        var splits = SceneManager.FindAll<Projectile>().Where(p => p.Owner.ActiveSelf && !p.IsOriginal).ToList();
        Assert.Equal(3, splits.Count);
        Assert.All(splits, s => Assert.Contains(target.GetComponent<Collider2D>()!, s.CollosionHistory));
        Assert.All(splits, s => Assert.Equal(MissionLayers.PlayerProjectile, s.Owner.Layer));
        // The lookup key is the shot itself, not the template it was taken from.
        Assert.True(ObjectPool.HasPoolFor(shot));
        // Only the original's 10 is gone. Had a split also struck the target, health would be
        // lower.
        Assert.Equal(990f, health!.Health);
    }

    [Fact]
    public void A_piercing_original_splits_at_every_new_collider_and_its_splits_pierce_without_splitting()
    {
        var (_, first) = _bed.Target(new Vector2(0f, 0f), health: 1000f, radius: 0.2f);
        var (_, second) = _bed.Target(new Vector2(0f, 1.5f), health: 1000f, radius: 0.2f);
        var shot = Fire(new Vector2(0f, -0.6f), damage: 10f, splits: 2, piercing: true, speed: 6f);
        // 40 frames at speed 6 cover 4 units, from -0.6 to about 3.4, which takes the shot through
        // both targets.
        _bed.Frames(40);
        var splits = SceneManager.FindAll<Projectile>().Where(p => !p.IsOriginal && p.IsPiercing).ToList();
        Assert.True(splits.Count >= 4, "two fans of two");
        Assert.True(first!.Health < 1000f && second!.Health < 1000f);
        // Splits carry the count of 2 as well, so a count above zero does not make a shot split;
        // being an original decides it.
        Assert.All(splits, s => Assert.Equal(2, s.NumberOfSplitShots));
        Assert.True(shot.IsOriginal);
    }

    [Fact]
    public void A_falling_shot_turns_straight_down_after_its_delay_and_a_rearmed_shot_keeps_no_old_timer()
    {
        var shot = Fire(new Vector2(3f, 0f), falling: 1.5f, speed: 1f);
        RunSeconds(1.4f);
        Assert.Equal(Vector2.UnitY, shot.ShotDirection);
        // 1.4 s and 0.2 s make 1.6 s, just past the delay of 1.5 s.
        RunSeconds(0.2f);
        Assert.Equal(new Vector2(0f, -1f), shot.ShotDirection);

        // Freed and armed again before an earlier falling delay ends: the old delay must not reach it.
        var again = Fire(new Vector2(3f, 0f), falling: 1f, speed: 1f);
        RunSeconds(0.5f);
        // Re-arming this same instance by hand ensures that the reused shot is the one whose delay
        // is still pending, with 0.5 s left.
        again.Free();
        again.Owner.SetActive(true);
        again.Init();
        again.InitializeProjectile(_origin.Transform, 1f, 0f, 0f, 0f, false, Vector2.UnitY, MissionLayers.PlayerProjectile, 0f, 1f, WeaponTypes.Projectile, 0, false, false, true, false);
        // This ends 1.5 s after the first arming, when the old delay of 1 s would have run out.
        // The second arming passed 0 for falling, so any turn would come from the old one.
        RunSeconds(1f);
        Assert.Equal(Vector2.UnitY, again.ShotDirection);
    }

    /// <summary>
    /// Steps the host by at most 1/60 s and shortens the last step, so the clock lands on the
    /// requested time and not up to a frame beyond it. The tolerance stops the loop when rounding
    /// leaves a tiny remainder. It ends only because RunFrame advances GameTime.Time.
    /// </summary>
    private void RunSeconds(float seconds)
    {
        var end = GameTime.Time + seconds;
        while (end - GameTime.Time > 1e-5f) _bed.Host.RunFrame(MathF.Min(1f / 60f, end - GameTime.Time));
    }

    /// <summary>
    /// Adds the mesh type that Projectile.Spawns lists. The caller still has to put it in that list
    /// before an area sweep can find it.
    /// </summary>
    private (EnemyShipMesh Mesh, HealthHandler Health) Spawn(Vector2 at)
    {
        var (target, health) = _bed.Target(at, health: 100f);
        var mesh = target.Add<EnemyShipMesh>();
        return (mesh, health!);
    }
}
