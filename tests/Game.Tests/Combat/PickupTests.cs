/*
 * Checks what happens when a ship takes pick-ups, fills its cargo hold and hovers at objectives,
 * and how pooled meshes restart their idle motion. ShipBed puts a ship with its handlers into an
 * EnemyBed; the objective Fixture wraps a ShipBed in turn, and disposal runs back down that chain
 * to the bed. Tests call the handlers directly and step the host wherever an effect needs time or
 * a pool return needs frames. Score and sound are reached through static accessors, so the score
 * is compared with a reading taken beforehand.
 */
using System.Numerics;
using Drom;
using Drom.Config;
using Drom.Content;
using Drom.Enemy;
using Drom.Enemy.Collectable;
using Drom.Enemy.StationaryObjective;
using Drom.Main;
using Drom.Player;
using Drom.Weapons;
using Vellmar.Pooling;
using Zephrane.Engine;
using Zephrane.Engine.Audio;

namespace Zephrane.Game.Tests.Combat;

/// <summary>A ship with its health, data, pick-up and cargo handlers in the enemy side's scene, sounds registered.</summary>
internal sealed class ShipBed : IDisposable
{
    public readonly EnemyBed Bed;
    public readonly HealthHandler Health;
    public readonly PlayerShipData Data;
    public readonly CollectableHandler Pickups;
    public readonly CargoHandler Cargo;
    public readonly SceneObject[] OverchargeEffects;
    public readonly SceneObject SpeedEffect;

    public ShipBed()
    {
        Bed = new EnemyBed();
        // A caller's using statement gets no reference when this constructor throws, so the bed
        // must be disposed here.
        try
        {
            DefaultSoundBank.RegisterAll(AudioEventPlayer.Current);
            var ship = Bed.Scene.CreateObject("Ship");
            Health = ship.Add<HealthHandler>();
            Health.Initialize(100f, 50f, 40f, 0f, 0, ArmorModifier.GetDefault);
            // Emptied after Initialize so that a refill to 40 can be seen. Health starts at 50 for
            // the same reason: a gain of 5 shows as 55.
            Health.Shield = 0f;
            Data = ship.Add<PlayerShipData>(d => d.Parameters = PlayerShipParameters.EmptyOffset);
            // Four effects against a maximum level of 3 keep the first index, 0, and the last, 3,
            // apart from the levels in between.
            OverchargeEffects = [.. Enumerable.Range(0, 4).Select(i => SceneObject.Create("Overcharge " + i, ship))];
            SpeedEffect = SceneObject.Create("Speed", ship);
            // Switched off here so that its being active later proves that a speed pick-up turned
            // it on.
            SpeedEffect.SetActive(false);
            Pickups = ship.Add<CollectableHandler>(h =>
            {
                h.MaxOverChargeLevel = 3;
                h.OverchargeEffects = OverchargeEffects;
                h.SpeedEffect = SpeedEffect;
            });
            Cargo = ship.Add<CargoHandler>();
            // Gives the added components a first frame before a test uses them.
            Bed.Host.RunFrames(1);
        }
        catch
        {
            Bed.Dispose();
            throw;
        }
    }

    public HeadlessHost Host => Bed.Host;

    /// <summary>
    /// Evaluated anew on each use, so it lists the sounds played up to that moment. The cast throws
    /// if the current player has another backend.
    /// </summary>
    public IEnumerable<string> Played => ((NullAudioBackend)AudioEventPlayer.Current.Backend).Plays.Select(p => p.Sound);

    /// <summary>
    /// Makes bare pick-up data with no mesh and no pool behind it, which is enough for
    /// ProcessCollectable. The points come from the caller, so a test can pass 0 when the score
    /// does not matter.
    /// </summary>
    public CollectableData Drop(string id, int points)
    {
        var data = Bed.Scene.CreateObject(id).Add<CollectableData>();
        data.Initialize(id, points);
        return data;
    }

    public void Dispose() => Bed.Dispose();
}

public class PickupTests
{
    public static TheoryData<string, string> Kinds => new()
    {
        { "Collectable_Points", "POINTS_ONCOLLECT" },
        { "Collectable_Overcharge", "OVERCHARGE_ONCOLLECT" },
        { "Collectable_MaxSpeed", "SPEED_ONCOLLECT" },
        { "Collectable_MaxArmor_Permanent", "ARMOR_ONCOLLECT" },
        { "Collectable_Shield", "SHIELD_ONCOLLECT" },
        { "Collectable_Health", "HEALTH_ONCOLLECT" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryPickUpScoresItsPointsThenPlaysItsSoundAndAppliesItsEffect(string id, string sound)
    {
        using var ship = new ShipBed();
        var points = PointsController.Instance!;
        var before = points.Points;
        ship.Pickups.ProcessCollectable(ship.Drop(id, 25));
        Assert.Equal(before + 25, points.Points);
        Assert.Contains(sound, ship.Played);
        // This second drop is only read for its type and never processed, so it changes neither
        // score nor ship. Each effect below is then checked for every kind, which also catches a
        // pick-up that applies an effect belonging to another.
        var type = ship.Drop(id, 0).PowerUpType;
        Assert.Equal(type == PowerUpTypes.Speed, ship.Data.MaxSpeedSwitch);
        Assert.Equal(type == PowerUpTypes.Speed, ship.SpeedEffect.ActiveSelf);
        Assert.Equal(type == PowerUpTypes.Armor, ship.Data.MaxArmorSwitch);
        Assert.Equal(type == PowerUpTypes.Overcharge ? 1 : 0, ship.Pickups.CurrentOverChargeLevel);
        // Shield refills completely; health restores the record's effect value (5 of the built-in row).
        Assert.Equal(type == PowerUpTypes.Shield ? 40f : 0f, ship.Health.Shield);
        Assert.Equal(type == PowerUpTypes.Health ? 55f : 50f, ship.Health.Health);
    }

    [Fact]
    public void ASpeedBoostIsExtendedByALaterOneNeverShortenedAndEndsOnItsOwn()
    {
        using var ship = new ShipBed();
        ship.Host.SetFrameTimes(0.1f);
        ship.Pickups.ProcessCollectable(ship.Drop("Collectable_MaxSpeed", 0));
        // The stored value behaves as an end time. A second boost 2 s later moves it by 2 s, so
        // the duration restarts from the new pick-up rather than being added to what is left. The
        // tolerance of 0.15 allows for one frame of 0.1 s.
        var first = ship.Pickups.CurrentEffects[PowerUpTypes.Speed];
        ship.Host.RunSeconds(2f);
        ship.Pickups.ProcessCollectable(ship.Drop("Collectable_MaxSpeed", 0));
        var second = ship.Pickups.CurrentEffects[PowerUpTypes.Speed];
        Assert.Equal(first + 2f, second, 0.15f);
        // This is 11.7 s after the first boost and 9.7 s after the second, so only the second can
        // still hold the switch on. At 10.2 s it has run out too.
        ship.Host.RunSeconds(9.7f);
        Assert.True(ship.Data.MaxSpeedSwitch);
        ship.Host.RunSeconds(0.5f);
        Assert.False(ship.Data.MaxSpeedSwitch);
        Assert.False(ship.SpeedEffect.ActiveSelf);
        Assert.Empty(ship.Pickups.CurrentEffects);
    }

    [Fact]
    public void OverchargeLevelsShowTheFirstEffectBelowTheMaximumTheLastAtItAndStopThere()
    {
        using var ship = new ShipBed();
        var raised = new List<float>();
        ship.Pickups.OnOverchargeChanged += raised.Add;
        var shown = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            ship.Pickups.ProcessCollectable(ship.Drop("Collectable_Overcharge", 0));
            // FindIndex returns the first active effect, or -1 if there is none. A 3 therefore
            // also proves that effects 0 to 2 are off.
            shown.Add(Array.FindIndex(ship.OverchargeEffects, e => e.ActiveSelf));
        }
        Assert.Equal([0, 0, 3, 3], shown);
        // Four pick-ups raise only three events: the one taken at full level changes nothing and
        // logs the error instead.
        Assert.Equal([1f / 3f, 2f / 3f, 1f], raised);
        Assert.Equal(3, ship.Pickups.CurrentOverChargeLevel);
        Assert.Contains("Overcharge reached alreday max capacity.", ship.Host.LogMessages(LogType.Error));
    }

    /// <summary>
    /// The rows with effects fit level / max in whole numbers, multiplied by the last index: 2 / 3
    /// is 0 and gives effect 0, while 3 / 3 is 1 and gives effect 3 of four. Multiplying first
    /// would give 2 * 3 / 3 = 2, a different effect. An empty list gives -1, which is no valid
    /// index.
    /// </summary>
    [Theory]
    [InlineData(4, 3, 3, 3)]
    [InlineData(4, 1, 3, 0)]
    [InlineData(4, 2, 3, 0)]
    [InlineData(5, 2, 4, 0)]
    [InlineData(5, 4, 4, 4)]
    [InlineData(0, 1, 3, -1)]
    public void TheEffectIndexIsIntegerArithmetic(int count, int level, int max, int index) =>
        Assert.Equal(index, CollectableHandler.OverchargeEffectIndex(count, level, max));

    [Fact]
    public void ThePointsDropLeavesNoSparkleAndAPowerUpDoesBothGoBackToTheirPool()
    {
        using var ship = new ShipBed();
        var template = ship.Bed.Assets.GetCollectableTemplate!.Get<CollectableModel>()!;
        CollectableModel Take(string id)
        {
            var drop = template.Get<CollectableModel>(true)!;
            drop.Initialize(id, 5);
            return drop;
        }
        var points = Take("Collectable_Points");
        var shield = Take("Collectable_Shield");
        Assert.NotNull(points.Mesh);
        var pool = Vellmar.Pooling.ObjectPool.GetPool(template);
        // Read while both drops are out of the pool, so their return must raise it by exactly 2.
        var free = pool.FreeCount;
        // Only the mesh is freed; the drop that holds it follows by itself within the next two
        // frames. The points drop has to go first, because the sparkle left by the shield would
        // otherwise be counted against it.
        points.Mesh!.Free();
        ship.Host.RunFrames(2);
        var sparkle = ship.Bed.Assets.GetPlayOnceParticleEffectTemplate(SpecialsContent.CargoCollectEffect)!;
        // HasPoolFor is asked first so that the check also holds when no pool exists yet for the
        // sparkle.
        Assert.False(Vellmar.Pooling.ObjectPool.HasPoolFor(sparkle) && Vellmar.Pooling.ObjectPool.GetPool(sparkle).InstanceCount > 0);
        shield.Mesh!.Free();
        ship.Host.RunFrames(2);
        Assert.True(Vellmar.Pooling.ObjectPool.GetPool(sparkle).InstanceCount > 0);
        // Both pooled drops are back in the pool, alive, instead of destroyed copies piling up.
        Assert.Equal(free + 2, pool.FreeCount);
        Assert.True(points.IsAlive() && shield.IsAlive());
    }
}

public class CargoTests
{
    [Fact]
    public void ObjectivesInProgressCountAgainstTheHoldAndTheLoopEndsWithTheCollection()
    {
        using var ship = new ShipBed();
        ship.Cargo.Initialize(2);
        var rooms = new List<bool>();
        ship.Cargo.OnCargoStartCollecting += rooms.Add;
        var a = ship.Bed.Scene.CreateObject("A");
        var b = ship.Bed.Scene.CreateObject("B");
        var c = ship.Bed.Scene.CreateObject("C");
        // Finishing an object that was never started still takes up a slot, which leaves one of
        // the two free.
        ship.Cargo.FinishCollecting(c);
        Assert.Equal(1, ship.Cargo.FreeSpace);
        Assert.True(ship.Cargo.StartCollecting(a));
        // One free slot and one objective in progress: the second is refused with the error sound.
        Assert.False(ship.Cargo.StartCollecting(b));
        Assert.Equal([true, false], rooms);
        Assert.Contains(CargoHandler.CARGO_ONERROR, ship.Played);
        // The emitter is kept in a variable so that the later check looks at the same loop after
        // the collection has stopped. First throws if no such loop was started.
        var loop = AudioEventPlayer.Current.Emitters.First(e => e.EventId == CargoHandler.CARGO_COLLECT);
        Assert.True(loop.IsPlaying);
        Assert.True(ship.Cargo.StopCollecting(a));
        Assert.False(loop.IsPlaying);
        Assert.False(ship.Cargo.StopCollecting(a));
        // Stopping gave the reserved slot back, so the same object can start again.
        Assert.True(ship.Cargo.StartCollecting(a));
        var counts = new List<int>();
        // Subscribed only now, so the list holds just the store of A, which brings the hold to 2,
        // and not the earlier one of C.
        ship.Cargo.OnCargoChanged += counts.Add;
        ship.Cargo.FinishCollecting(a);
        Assert.Equal([2], counts);
        Assert.Equal(0, ship.Cargo.CollectingCount);
        Assert.False(ship.Cargo.HasSpace);
        Assert.Contains(CargoHandler.CARGO_COLLECTFINISH, ship.Played);
    }
}

public class ObjectiveTests
{
    /// <summary>
    /// Sets up an active objective on a ShipBed, with a mesh attached, and collects its completion
    /// events for the tests to count.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly ShipBed Ship;
        public readonly StationaryObjectiveModel Objective;
        public readonly List<SceneObject> Completed = new();

        public Fixture()
        {
            Ship = new ShipBed();
            try
            {
                var template = Ship.Bed.Assets.GetStationaryObjectiveTemplate!;
                var obj = template.Instantiate();
                Objective = obj.GetComponent<StationaryObjectiveModel>()!;
                // As the tests below show, 2 is the hover time in seconds, 1 the reconnect time
                // and 100 the points.
                Objective.StationaryObjectiveData.Initialize(new StationaryObjectiveConfigData("Cargo", new Vellmar.Structures.FloatRange(0.25f, 0.75f), 2f, 1f, 100), 0.5f);
                var mesh = Ship.Bed.Assets.GetCollectableMeshTemplate("Collectable_Points")!.GetInstance(obj.Transform, true)!;
                Objective.Initialize(mesh);
                Objective.Activate();
                Objective.OnObjectiveCompleted += Completed.Add;
                // With frames of 0.05 s, the margins of 0.1 s used around the time limits are two
                // frames wide.
                Ship.Host.SetFrameTimes(0.05f);
            }
            catch
            {
                Ship.Dispose();
                throw;
            }
        }

        public void Dispose() => Ship.Dispose();
    }

    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(2f, 1f)]
    public void HoveringForTheHoverTimeCompletesOnceWithItsPoints(float multiplier, float seconds)
    {
        using var f = new Fixture();
        var points = PointsController.Instance!;
        var before = points.Points;
        f.Objective.SpeedMultiplier = multiplier;
        f.Objective.StartCollecting();
        // Stops 0.1 s short of the expected time, and the next run ends 0.1 s past it. A
        // multiplier of 2 cuts the 2 s hover to 1 s.
        f.Ship.Host.RunSeconds(seconds - 0.1f);
        Assert.Empty(f.Completed);
        f.Ship.Host.RunSeconds(0.2f);
        Assert.Single(f.Completed);
        Assert.Equal(before + 100, points.Points);
        // Another second shows that completion is not raised again and that the objective is gone.
        f.Ship.Host.RunSeconds(1f);
        Assert.Single(f.Completed);
        Assert.False(f.Objective.IsAlive());
    }

    [Theory]
    [InlineData(0.5f, true)]   // back within the reconnect time: the progress continues
    [InlineData(1.2f, false)]  // away longer: it starts again from 0
    public void LeavingKeepsTheProgressOnlyForTheReconnectTime(float away, bool kept)
    {
        using var f = new Fixture();
        f.Objective.StartCollecting();
        f.Ship.Host.RunSeconds(1.5f);
        f.Objective.StopCollecting();
        f.Ship.Host.RunSeconds(away);
        // While the reconnect time runs, the objective still counts as collecting although
        // StopCollecting was called. After 1.2 s away both the progress and that state are gone.
        Assert.Equal(kept, f.Objective.StayedTime > 1.4f);
        Assert.Equal(kept, f.Objective.IsCollecting);
        f.Objective.StartCollecting();
        // Progress that was kept reaches 1.5 + 0.6 = 2.1 s, past the hover time of 2 s. A fresh
        // start reaches only 0.6 s and completes nothing.
        f.Ship.Host.RunSeconds(0.6f);
        Assert.Equal(kept ? 1 : 0, f.Completed.Count);
    }

    [Fact]
    public void AnObjectiveFreedBeforeCompletionGoesWithoutPointsOrEvent()
    {
        using var f = new Fixture();
        var before = PointsController.Instance!.Points;
        f.Objective.StartCollecting();
        // Half of the 2 s hover time, so the mesh is freed in the middle of a collection.
        f.Ship.Host.RunSeconds(1f);
        f.Objective.Mesh!.Free();
        f.Ship.Host.RunFrames(2);
        Assert.False(f.Objective.IsAlive());
        Assert.Empty(f.Completed);
        Assert.Equal(before, PointsController.Instance!.Points);
    }
}

public class IdleMotionTests
{
    /// <summary>
    /// Single throws unless the mesh has exactly one direct child named Idle, so a changed
    /// hierarchy fails here at once.
    /// </summary>
    private static SceneObject IdleOf(PooledBehaviour mesh) => mesh.Owner.Children.Single(c => c.Name == "Idle");

    [Fact]
    public void APooledPointsDropTakenTwiceStartsItsPulseEachTimeWithFreshlyDrawnValues()
    {
        using var ship = new ShipBed();
        var template = ship.Bed.Assets.GetCollectableTemplate!.Get<CollectableModel>()!;
        var drop = template.Get<CollectableModel>(true)!;
        drop.Initialize("Collectable_Points", 5);
        var mesh = drop.Mesh!;
        var idle = IdleOf(mesh);
        var animator = idle.GetComponent<Zephrane.Engine.Animation.Animator>()!;
        Assert.InRange(animator.GetFloat(IdleAnimatorBase.AnimatorParameterOffset), 0f, 1f);
        Assert.InRange(animator.GetFloat(IdleAnimatorBase.AnimatorParameterSpeed), 0.8f, 1.2f);
        ship.Host.RunFrames(20);
        Assert.True(animator.StateTime > 0f);
        // Narrowed ranges show the second take draws again instead of keeping the first values.
        var idler = idle.GetComponent<PointsIdleAnimator>()!;
        // Each range holds a single value, so the next draw is certain and can be compared exactly
        // further down.
        idler.Offset = new(0.25f, 0.25f);
        idler.Speed = new(1.1f, 1.1f);
        mesh.Free();
        ship.Host.RunFrames(2);

        // The pool hands out its other free copies first; take until the freed one comes back.
        CollectableModel again;
        var takes = 0;
        // Drops taken on the way are not given back, so each turn gets a different copy. After 100
        // takes the loop gives up and Assert.Same fails instead of the test hanging.
        do
        {
            again = template.Get<CollectableModel>(true)!;
            again.Initialize("Collectable_Points", 5);
        }
        while (!ReferenceEquals(again.Mesh, mesh) && ++takes < 100);
        Assert.Same(mesh, again.Mesh);
        Assert.True(animator.IsActiveAndEnabled);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(0.25f, animator.GetFloat(IdleAnimatorBase.AnimatorParameterOffset));
        Assert.Equal(1.1f, animator.GetFloat(IdleAnimatorBase.AnimatorParameterSpeed));
        var hull = idle.Children.Single(c => c.Name == "Visual").Transform;
        // The pulse works on the scale of the Visual child, so a changed scale shows that the
        // motion really runs and not just that the state is set.
        var before = hull.LocalScale;
        ship.Host.RunFrames(10);
        Assert.NotEqual(before, hull.LocalScale);
    }

    [Fact]
    public void AnAsteroidKeepsItsDrawnStartTurnThroughThePoolsPlacementAndTumblesFromIt()
    {
        using var bed = new EnemyBed();
        var template = EnemyMeshes.Template("Asteroid-3-Mesh", 1).Get<EnemyShipMesh>()!;
        var parent = bed.Scene.CreateObject("Hook").Transform;
        var rock = template.GetInstance(parent, Vector3.Zero, Quaternion.Identity)!;
        var idle = IdleOf(rock);
        // Placement writes the rotation of the mesh root, here to identity. The drawn start turn
        // sits on the Idle child, where placement does not overwrite it.
        Assert.Equal(Quaternion.Identity, rock.Transform.LocalRotation);
        Assert.NotEqual(Quaternion.Identity, idle.Transform.LocalRotation);

        var idler = idle.GetComponent<AsteroidsIdleAnimator>()!;
        // Leaves only one possible start turn, 90 degrees about z, so the second take can be
        // checked against a known rotation.
        idler.StartRotationXRange = new(0f, 0f);
        idler.StartRotationYRange = new(0f, 0f);
        idler.StartRotationZRange = new(90f, 90f);
        rock.Free();
        bed.Host.RunFrames(1);
        EnemyShipMesh again;
        var takes = 0;
        do again = template.GetInstance(parent, Vector3.Zero, Quaternion.Identity)!;
        while (!ReferenceEquals(again, rock) && ++takes < 100);
        Assert.Same(rock, again);
        var expected = Transform.EulerToQuaternion(new Vector3(0f, 0f, 90f));
        // A quaternion and its negative describe the same rotation, hence the absolute value. A
        // result above 0.9999 means the two turns differ by less than about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, idle.Transform.LocalRotation)) > 0.9999f);
        // The tumble turns the hull below, never the start turn above it.
        var hull = idle.Children.Single(c => c.Name == "Visual").Transform;
        var start = hull.LocalRotation;
        bed.Host.RunFrames(30);
        Assert.NotEqual(start, hull.LocalRotation);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, idle.Transform.LocalRotation)) > 0.9999f);
    }
}
