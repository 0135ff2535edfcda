/*
 * Follows an enemy ship from Initialize through Activate to its end, and checks what a kill and a
 * plain release leave behind: drops, explosion, event and mesh. Tests obtain their ship from
 * Spawn, which joins a ship and a separately created mesh but does not activate them. They then
 * deal damage or request a free and run a few frames, because the ship is removed while frames
 * pass and not inside the call. The theory at the end works on ship data alone, without a ship.
 */
using System.Numerics;
using Drom.Config;
using Drom.Enemy;
using Drom.Enemy.Collectable;
using Drom.Main;
using Drom.Weapons;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Combat;

public class EnemyShipLifecycleTests : IDisposable
{
    private readonly EnemyBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Creates a ship at difficulty 2 and hands back the mesh it really uses, which is the reused
    /// one when given. The ship is left inactive in its life cycle: callers that want it to fight
    /// or be freed have to call Activate themselves.
    /// </summary>
    private (EnemyShipModel Ship, EnemyShipMesh Mesh, StagePreloadData Preload) Spawn(string dataId, string meshId, Vector3 at, string powerUp = "",
        EnemyShipMesh? reuse = null)
    {
        var ship = _bed.Assets.GetEnemyShipTemplate!.Instantiate().GetComponent<EnemyShipModel>()!;
        var meshTemplate = _bed.Host.RunUntilDone(_bed.Assets.GetEnemyMeshTemplateAsync(meshId, 2));
        var mesh = reuse ?? meshTemplate.Get<EnemyShipMesh>(ship.Transform, Vector3.Zero, Quaternion.Identity)!;
        if (reuse is not null)
        {
            // A mesh that was freed has been switched off, so it is moved under the new ship,
            // switched on and reset before Initialize receives it.
            reuse.Owner.SetParent(ship.Owner, false);
            reuse.Owner.SetActive(true);
            reuse.Init();
        }
        var preload = new StagePreloadData();
        _bed.Host.RunUntilDone(ship.Initialize(dataId, 2, mesh, powerUp, WeaponTypes.Laser, 1f, GroupTag.LeftTop, false, preload));
        ship.Transform.Position = at;
        return (ship, mesh, preload);
    }

    /// <summary>
    /// Counts collectables across the scene, which works as a per-ship count because each test has
    /// its own bed and kills at most one ship before asking.
    /// </summary>
    private static int ActiveDrops() => SceneManager.FindAll<CollectableModel>().Count;

    [Fact]
    public void Initialising_logs_the_life_cycle_adds_its_shots_and_explosion_to_the_preload_and_holds_the_mesh_back()
    {
        var (ship, mesh, preload) = Spawn("Patrouille-2-ShipData", "Patrouille-2-Mesh", Vector3.Zero);
        // Matched by its beginning only; the closing message below is compared whole, including
        // the ship's name.
        Assert.Contains(_bed.Host.LogMessages(), m => m.StartsWith("ENEMY LIFECYCLE - Initialize: ", StringComparison.Ordinal));
        Assert.Contains(_bed.Host.LogMessages(), m => m == "ENEMY LIFECYCLE - End Initialize: " + ship.Owner.Name);
        Assert.Equal(5, ship.Weapons.Count);
        Assert.Contains("Enemyship_Explosion_3", preload.PlayOnceParticleEffectIDs);
        // Five weapons, yet a single projectile in the preload: the list does not grow with the
        // number of weapons.
        var shot = Assert.Single(preload.ProjectilePrefabs);
        Assert.Equal("Projectile_Shot_Red_Up_Enemy", ((Projectile)shot).Owner.Origin!.Name);
        Assert.All(ship.Weapons, w => Assert.Equal(WeaponTypes.Laser, w.WeaponParameters!.WeaponType));
        // Not activated yet: a free request is ignored.
        mesh.RequestFree();
        _bed.Host.RunFrames(3);
        Assert.True(ship.IsAlive());
        Assert.True(mesh.Owner.ActiveSelf);
    }

    [Fact]
    public void A_mesh_freed_after_frames_with_nothing_to_do_goes_back_one_frame_later()
    {
        var (_, mesh, _) = Spawn("Easy-2-ShipData", "Easy-2-Mesh", new Vector3(0f, 1f, 0f));
        // The ship is never activated in this test, so the permission is given by hand. The five
        // idle frames show that permission alone does not release the mesh.
        mesh.SetCanBeFree(true);
        _bed.Host.RunFrames(5);
        Assert.True(mesh.Owner.ActiveSelf);
        // Free only marks the mesh: it is still active straight after the call and goes inactive
        // in the following frame.
        mesh.Free();
        Assert.True(mesh.Owner.ActiveSelf);
        _bed.Host.RunFrame();
        Assert.False(mesh.Owner.ActiveSelf);
    }

    [Fact]
    public void A_ship_killed_inside_the_bounds_reports_once_drops_its_collectables_and_explodes()
    {
        var (ship, _, _) = Spawn("Easy-2-ShipData", "Easy-2-Mesh", new Vector3(0f, 1f, 0f), "Collectable_Overcharge");
        ship.Activate();
        var destroyed = 0;
        ship.OnDestroyEvent += _ => destroyed++;
        // One more than the ship's own drops for the power-up passed to Spawn. Read before the
        // kill, since the ship no longer exists when the drops are counted.
        var drops = ship.EnemyShipData.NumberofDrops + 1;
        ship.HealthHandler!.DealDamage(1e6f, WeaponTypes.Raw, true);
        // The second hit lands on a ship that is already dead and must not raise the event again.
        ship.HealthHandler.DealDamage(1e6f, WeaponTypes.Raw, true);
        // Death is visible at once, before any frame runs; removal, drops and explosion are
        // checked after the frames.
        Assert.True(ship.IsDead);
        _bed.Host.RunFrames(4);
        Assert.Equal(1, destroyed);
        Assert.False(ship.IsAlive());
        Assert.Equal(drops, ActiveDrops());
        Assert.Contains(_bed.Host.LogMessages(), m => m.StartsWith("ENEMY LIFECYCLE - OnFree: ", StringComparison.Ordinal));
        Assert.Contains(SceneManager.FindAll<PlayOnceParticleEffect>(), e => e.Id == "Enemyship_Explosion" && e.IsPlaying);
    }

    [Fact]
    public void A_ship_freed_outside_the_bounds_leaves_nothing_behind()
    {
        var (ship, mesh, _) = Spawn("Easy-2-ShipData", "Easy-2-Mesh", Vector3.Zero, "Collectable_Health");
        ship.Activate();
        // Moved out only after activation, so the ship is active but outside the bounds when the
        // free request comes.
        ship.Transform.Position = new Vector3(0f, 40f, 0f);
        mesh.RequestFree();
        _bed.Host.RunFrames(4);
        Assert.False(ship.IsAlive());
        // Released, not killed. The ship carried a power-up, so the zero drops below show that it
        // was withheld too.
        Assert.False(ship.IsDead);
        Assert.Equal(0, ActiveDrops());
        Assert.DoesNotContain(SceneManager.FindAll<PlayOnceParticleEffect>(), e => e.IsPlaying && e.Id.StartsWith("Enemyship_Explosion", StringComparison.Ordinal));
    }

    [Fact]
    public void A_reused_mesh_reports_only_to_its_next_ship()
    {
        var (first, mesh, _) = Spawn("Easy-1-ShipData", "Easy-1-Mesh", Vector3.Zero);
        first.Activate();
        mesh.RequestFree();
        _bed.Host.RunFrames(4);
        Assert.False(first.IsAlive());
        // The mesh has outlived its first ship and is handed to a second one with the same data.
        var (second, _, _) = Spawn("Easy-1-ShipData", "Easy-1-Mesh", Vector3.Zero, reuse: mesh);
        second.Activate();
        var kills = 0;
        // Another ship as the argument would add 100, so the single comparison with 1 checks both
        // the number of reports and who was reported.
        second.OnDestroyEvent += s => kills += s == second ? 1 : 100;
        // Damage goes in through the mesh's own handler, which proves that the mesh is now wired
        // to the second ship.
        mesh.GetComponent<Drom.HealthHandler>()!.DealDamage(1e6f, WeaponTypes.Raw, true);
        _bed.Host.RunFrames(4);
        Assert.Equal(1, kills);
        Assert.True(second.IsDead);
    }

    public static TheoryData<int, float, int, int> Drops => new()
    {
        // Configured drops, points, drops made, points each.
        { 0, 300f, 3, 100 },
        { 1, 300f, 3, 100 },
        { 5, 1000f, 5, 200 },
        { 3, 500f, 3, 167 },
        { 4, 10f, 4, 2 },
    };

    /// <summary>
    /// Drops made are the configured number, but no fewer than 3, and each gets the points divided
    /// by that number. 500 over 3 is 166.67 and gives 167; 10 over 4 is 2.5 and goes to the even 2.
    /// The parts need not add up to the total: 3 times 167 is 501, and 4 times 2 is 8.
    /// </summary>
    [Theory]
    [MemberData(nameof(Drops))]
    public void At_least_three_drops_share_the_points_rounded_to_even(int configured, float points, int made, int each)
    {
        // Only the configured drop count varies in this row; the points enter separately, through
        // InitializeFrom.
        var row = new EnemyShipParameters(1, 1f, 10f, 0f, 0f, 0, configured, 1f, new ArmorModifier(1f, 1f, 1f, 1f), WeaponModifier.GetDefault, []);
        var data = _bed.Scene.CreateObject("Data").Add<EnemyShipData>();
        data.InitializeFrom("X", new EnemyShipConfigData("X", "", "", [row]), row, 1f, points);
        Assert.Equal(made, data.NumberofDrops);
        Assert.Equal(each, data.PointsPerDrop);
    }
}
