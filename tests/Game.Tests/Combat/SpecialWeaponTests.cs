using System.Numerics;
using Drom;
using Drom.Config;
using Drom.Content;
using Drom.Enemy.Collectable;
using Drom.Movement;
using Drom.Player;
using Drom.SaveLoad;
using Drom.Weapons;
using Vellmar.Collision;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Combat;

/// <summary>The enemy side's scene with targets to hit: a health handler on a kinematic trigger circle.</summary>
internal sealed class WeaponBed : IDisposable
{
    public readonly EnemyBed Bed = new();

    public HeadlessHost Host => Bed.Host;

    public HealthHandler Target(Vector2 at, float health = 100f, float shield = 0f, int oneHitShields = 0)
    {
        var obj = Bed.Scene.CreateObject("Target");
        obj.Layer = Layers.NameToLayer("Enemy");
        obj.Transform.Position = new Vector3(at, 0f);
        obj.Add<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Kinematic);
        obj.Add<CircleCollider2D>(c =>
        {
            c.Radius = 0.3f;
            c.IsTrigger = true;
        });
        var handler = obj.Add<HealthHandler>();
        handler.Initialize(health, health, shield, 0f, oneHitShields, ArmorModifier.GetDefault);
        return handler;
    }

    public ActionModule Module(ActionModuleType type, float damage, float duration, string projectileId = "", int shots = 1, float speed = 0f)
    {
        var module = SpecialsContent.ModuleTemplate(type).Instantiate().GetComponent<ActionModule>()!;
        var record = new CurrencySaveData();
        record.Ammunition[type] = 99;
        module.Currency = CurrencyViewModel.Create(record);
        module.Initialize(new SpecialParameters(type, 99, damage, duration, projectileId, speed, shots), Target(new Vector2(0f, -6f)), 99);
        Host.RunFrames(2);
        return module;
    }

    public void Dispose() => Bed.Dispose();
}

public class SpecialWeaponTests
{
    [Fact]
    public void ABombHitsEachTargetOnceThroughItsShieldAndGoesBackToItsPool()
    {
        using var bed = new WeaponBed();
        var target = bed.Target(new Vector2(1f, 0f), shield: 50f);
        var template = bed.Bed.Assets.GetSmartBombTemplate!.Get<SmartBomb>()!;
        var bomb = template.Get<SmartBomb>(true)!;
        bomb.Transform.Position = Vector3.Zero;
        bomb.Play(30f);
        bed.Host.RunSeconds(1f);
        Assert.Equal(70f, target.Health);
        Assert.Equal(50f, target.Shield);
        bed.Host.RunSeconds(2f);
        Assert.Equal(70f, target.Health);
        Assert.True(bomb.Owner.ActiveSelf);
        bed.Host.RunSeconds(1f);
        // 2 + 1.8 seconds after playing, the bomb stops and returns to its pool.
        Assert.False(bomb.Owner.ActiveSelf);
        Assert.True(bomb.IsEnqueued);
    }

    [Fact]
    public void SwordsHitTheShieldFirstAndAgainOnEveryEntry()
    {
        using var bed = new WeaponBed();
        var module = bed.Module(ActionModuleType.Swords, 20f, 10f);
        module.Activate();
        var target = bed.Target(new Vector2(8f, 0f), shield: 30f);
        var blade = module.Owner.GetComponentInChildren<SpaceSword>()!;
        Assert.Equal(20f, blade.Damage);
        // Held still, so the blade is where the test reaches for it.
        foreach (var sword in module.Owner.GetComponentsInChildren<SpaceSword>()) sword.MovementSpeed = 0f;
        bed.Host.RunFrames(2);
        void Touch()
        {
            target.Transform.Position = blade.Transform.TransformPoint(new Vector3(0f, 1.6f, 0f));
            bed.Host.RunFrames(3);
            target.Transform.Position = new Vector3(8f, 0f, 0f);
            bed.Host.RunFrames(3);
        }
        Touch();
        Assert.Equal((10f, 100f), (target.Shield, target.Health));
        Touch();
        Assert.Equal((0f, 90f), (target.Shield, target.Health));
    }

    [Fact]
    public void TheLaserDealsItsDamagePerSecondAndOneHitShieldsTakeAStepEach()
    {
        using var bed = new WeaponBed();
        var module = bed.Module(ActionModuleType.Laser, 10f, 3f);
        var plain = bed.Target(new Vector2(0f, 3f));
        var guarded = bed.Target(new Vector2(0.2f, 6f), oneHitShields: 2);
        module.Activate();
        bed.Host.RunSeconds(1f);
        Assert.Equal(90f, plain.Health, 0.6f);
        Assert.Equal(0, guarded.OneHitShield);
        Assert.Equal(plain.Health + 2f * 10f * GameTime.FixedDeltaTime, guarded.Health, 0.6f);
        bed.Host.RunSeconds(2.5f);
        var after = plain.Health;
        Assert.Equal(70f, after, 0.8f);
        bed.Host.RunSeconds(1f);
        Assert.Equal(after, plain.Health);
    }

    [Fact]
    public void ABeamWaitsItsWarmUpDamagesUntilItsLifetimeAndReturnsToItsPool()
    {
        using var bed = new WeaponBed();
        var template = new ObjectTemplate("Test Beam", o => ShotTemplates.BuildBeam(o, 0.6f, 4f, Color.FromHex("#FF00FF")));
        var origin = bed.Bed.Scene.CreateObject("Origin");
        origin.Transform.Position = new Vector3(0f, 2f, 0f);
        var target = bed.Target(new Vector2(0f, 0f));
        // Enemy beams meet the ship's layer.
        target.Owner.Layer = Layers.NameToLayer("Player");
        var beam = template.Get<LaserProjectile>()!.Get<LaserProjectile>(true)!;
        beam.InitializeProjectile(origin.Transform, 0f, 3f, 1f, 0f, false, Vector2.Zero, Layers.NameToLayer("Enemy_Projectile"), 0f, 10f,
            WeaponTypes.Laser, 0, false, false, true, false);
        // As the boss laser does: the beam points along its template's own axis.
        beam.Transform.LocalRotation = Quaternion.Identity;
        bed.Host.RunSeconds(0.9f);
        Assert.Equal(100f, target.Health);
        bed.Host.RunSeconds(1.1f);
        Assert.Equal(90f, target.Health, 0.6f);
        bed.Host.RunSeconds(1.2f);
        Assert.Equal(80f, target.Health, 0.8f);
        Assert.False(beam.Owner.ActiveSelf);
        Assert.True(beam.IsEnqueued);
    }

    [Fact]
    public void ATargetThatEntersAndLeavesWithinAStepTakesNothingAndTwoCollidersCountTwice()
    {
        using var bed = new WeaponBed();
        var beamObject = bed.Bed.Scene.CreateObject("Beam");
        beamObject.Transform.Position = new Vector3(0f, 5f, 0f);
        var beam = ShotTemplates.BuildBeam(beamObject, 0.6f, 4f, Color.FromHex("#FF00FF"));
        beam.InitializeProjectile(beamObject.Transform, 0f, 0f, 0f, 0f, false, Vector2.Zero, Layers.NameToLayer("Enemy_Projectile"), 0f, 10f,
            WeaponTypes.Laser, 0, false, false, true, false);
        bed.Host.RunFrames(2);
        var relay = (ITriggerHandler2D)beamObject.GetComponent<ColliderListener2D>()!;
        var brief = bed.Target(new Vector2(3f, 0f));
        var twice = bed.Target(new Vector2(-3f, 0f));
        var second = twice.Owner.Add<CircleCollider2D>(c => c.IsTrigger = true);
        // Reported in and out before the next step: added and removed in that step, never damaged.
        relay.OnTriggerEnter2D(brief.Owner.GetComponent<Collider2D>()!);
        relay.OnTriggerExit2D(brief.Owner.GetComponent<Collider2D>()!);
        // One handler behind two colliders is listed twice and takes double damage.
        relay.OnTriggerEnter2D(twice.Owner.GetComponent<Collider2D>()!);
        relay.OnTriggerEnter2D(second);
        bed.Host.RunSeconds(1f);
        Assert.Equal(100f, brief.Health);
        Assert.Equal(80f, twice.Health, 0.8f);
    }

    [Fact]
    public void TheMagnetPullsDropsInsideItsCircleAndLetsThemFallWhenTheyLeave()
    {
        using var bed = new WeaponBed();
        var ship = bed.Bed.Scene.CreateObject("Ship");
        var data = ship.Add<PlayerShipData>(d => d.Parameters = PlayerShipParameters.WithValues(magnetRange: 2f));
        var magnetObject = SceneObject.Create("Magnet", ship);
        magnetObject.Layer = Layers.NameToLayer("Magnet");
        magnetObject.Add<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Kinematic);
        var circle = magnetObject.Add<CircleCollider2D>(c => c.IsTrigger = true);
        magnetObject.Add<ColliderListener2D>();
        magnetObject.Add<MagnetHandler>(m => m.PlayerShipData = data);
        var drop = bed.Bed.Assets.GetCollectableTemplate!.Get<CollectableModel>()!.Get<CollectableModel>(true)!;
        drop.Initialize("Collectable_Points", 1);
        var mover = drop.Owner.GetOrAddComponent<FloatingMover>();
        mover.Rigidbody2D = drop.Rigidbody2D;
        mover.Initialize(0f, 1f, 0f, 1f);
        drop.Transform.Position = new Vector3(1.5f, 0f, 0f);
        bed.Host.RunFrames(4);
        Assert.Equal(2f, circle.Radius);
        Assert.Equal(MagnetHandler.PullSpeed, mover.AgentSpeed);
        Assert.True(mover.CurrentDirection.X < -0.9f);
        drop.Transform.Position = new Vector3(5f, 0f, 0f);
        bed.Host.RunFrames(3);
        Assert.Equal(1f, mover.AgentSpeed);
        Assert.Equal(new Vector2(0f, -1f), mover.CurrentDirection);
    }

    [Fact]
    public void TheFirstMineSalvoOfASeedRisesAtTheSamePlacesBelowThePlayArea()
    {
        List<Vector3> Salvo()
        {
            using var bed = new WeaponBed();
            var module = bed.Module(ActionModuleType.Mines, 50f, 0f, "Projectile_PlayerMine", shots: 3, speed: 2f);
            var placed = new List<Vector3>();
            var origin = module.Owner.Find("Mine Origin")!;
            module.Activate();
            for (var i = 0; i < 40 && placed.Count < 3; i++)
            {
                var p = origin.Transform.Position;
                if (placed.Count == 0 || placed[^1] != p) placed.Add(p);
                bed.Host.RunFrames(1);
            }
            var area = bed.Bed.Bounds.CameraBounds;
            Assert.All(placed, p => Assert.InRange(p.X, area.Min.X, area.Max.X));
            Assert.All(placed, p => Assert.Equal(area.Min.Y - 4f, p.Y, 0.001f));
            return placed;
        }
        var first = Salvo();
        Assert.Equal(3, first.Count);
        Assert.Equal(first, Salvo());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryMissileOfASalvoTakesTheOnlyEnemyOnScreenEvenBesideABoss(bool withBoss)
    {
        using var fight = new BossFightBed();
        var boss = withBoss ? fight.Load("BossGroup_Mid", "Boss1") : null;
        var ship = fight.Bed.Scene.CreateObject("Enemy");
        ship.Transform.Position = new Vector3(0f, 7f, 0f);
        var mesh = SceneObject.Create("Mesh", ship).Add<Drom.Enemy.EnemyShipMesh>();
        mesh.Owner.Add<HealthHandler>().Initialize(100f, 100f, 0f, 0f, 0, ArmorModifier.GetDefault);
        fight.Level.SubscribeAgent(mesh);
        if (boss is not null) Assert.True(fight.Host.RunUntil(() => boss.BossStageHandler.CurrentStageWeapons.Count > 0, maxFrames: 60 * 60));
        var module = SpecialsContent.ModuleTemplate(ActionModuleType.Missiles).Instantiate().GetComponent<ActionModule>()!;
        var record = new CurrencySaveData();
        record.Ammunition[ActionModuleType.Missiles] = 9;
        module.Currency = CurrencyViewModel.Create(record);
        module.Initialize(new SpecialParameters(ActionModuleType.Missiles, 9, 10f, 0f, "Projectile_Rocket", 12f, 4), mesh.GetComponent<HealthHandler>()!, 9);
        module.Transform.Position = new Vector3(0f, -6f, 0f);
        fight.Host.RunFrames(2);
        module.Activate();
        fight.Host.RunSeconds(0.6f);
        var missiles = Zephrane.Engine.SceneManager.FindAll<HomingMissileMover>();
        Assert.Equal(4, missiles.Count);
        Assert.All(missiles, m => Assert.Same(mesh.Transform, m.Target));
    }
}
