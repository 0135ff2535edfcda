using System.Numerics;
using Tarvex.Extensions;
using Vellmar.Collision;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Foundation;

public class CollisionRelay3DTests
{
    private static HeadlessHost Start()
    {
        var host = new HeadlessHost();
        host.LoadScene("Test", _ => { });
        return host;
    }

    [Fact]
    public void ReportsReachSubscribersInOrderWithOneRecordAndNothingIsBuiltUnheard()
    {
        using var host = Start();
        var zone = SceneObject.Create("Zone");
        var own = zone.AddComponent<BoxCollider3D>();
        var listener = zone.AddComponent<ColliderListener3D>();
        var other = SceneObject.Create("Other").AddComponent<SphereCollider3D>();
        ITriggerHandler3D triggers = listener;
        ICollisionHandler3D collisions = listener;

        triggers.OnTriggerEnter(other);
        collisions.OnCollisionStay(new Collision3D(own, other, Vector3.Zero, Vector3.UnitY, Vector3.Zero));
        Assert.Equal(0, listener.RecordsBuilt);

        var heard = new List<(string Who, object? Sender, TriggerEventArgs3D Args)>();
        listener.OnColliderTriggerEnter += (s, e) => heard.Add(("first", s, e));
        listener.OnColliderTriggerEnter += (s, e) => heard.Add(("second", s, e));
        var contacts = new List<CollisionEventArgs3D>();
        listener.OnColliderCollisionExit += (_, e) => contacts.Add(e);
        triggers.OnTriggerEnter(other);
        collisions.OnCollisionExit(new Collision3D(own, other, Vector3.One, Vector3.UnitY, Vector3.Zero));

        Assert.Equal(new[] { "first", "second" }, heard.Select(h => h.Who));
        Assert.All(heard, h => Assert.Same(listener, h.Sender));
        Assert.Same(heard[0].Args, heard[1].Args);
        Assert.Same(other, heard[0].Args.Other);
        Assert.Same(other.Owner, Assert.Single(contacts).Other.OtherObject);
        Assert.Equal(2, listener.RecordsBuilt);
        Assert.Same(own, listener.Dependency);
    }

    [Fact]
    public void ObserverFindsRemembersOrAddsTheListenerNextToTheCollider()
    {
        using var host = Start();
        var top = SceneObject.Create("Top");
        var observer = top.AddComponent<CollisionObserver3D>();
        Assert.Null(observer.ColliderListener);
        Assert.Null(observer.ColliderListener); // searched again
        Assert.Equal(new[] { "Couldn't find or add ColliderListener3D nor Collider in Top", "Couldn't find or add ColliderListener3D nor Collider in Top" },
            host.LogMessages(LogType.Error));

        var body = SceneObject.Create("Body", top);
        body.AddComponent<SphereCollider3D>();
        var added = observer.ColliderListener;
        Assert.Same(body, added!.Owner);
        Assert.Null(top.GetComponent<ColliderListener3D>());
        Assert.Same(added, observer.ColliderListener);

        var second = SceneObject.Create("Second").AddComponent<CollisionObserver3D>();
        var child = SceneObject.Create("Child", second.Owner);
        var existing = child.AddComponent<ColliderListener3D>();
        Assert.Same(existing, second.ColliderListener);
    }

    [Fact]
    public void TwoDimensionalBoundsIgnoreDepth()
    {
        var box = new Bounds(new Vector3(0, 0, 0), new Vector3(1, 2, 0));
        Assert.False(box.Contains(new Vector3(0.5f, 1.5f, 100f)));
        var flat = box.Get2DBounds();
        Assert.True(flat.Contains(new Vector3(0.5f, 1.5f, 100f)));
        Assert.False(flat.Contains(new Vector3(1.5f, 0f, 0f)));
        Assert.Equal(box.Center, flat.Center);

        var plane = Bounds2D.FromCenterSize(new Vector2(1, 1), new Vector2(2, 2)).Get2DBounds();
        Assert.True(plane.Contains(new Vector3(1.5f, 0.5f, -40f)));
    }

    [Fact]
    public void SnapToTerrainSetsYFromTheSurfaceAndKeepsXAndZ()
    {
        using var host = Start();
        var ground = SceneObject.Create("Ground");
        ground.Transform.Position = new Vector3(0, 10, 0);
        var terrain = ground.Add<Terrain>(t =>
        {
            t.Size = new Vector2(2, 2);
            t.Heights = new float[,] { { 0f, 2f }, { 4f, 6f } }; // rows along z, samples along x
        });
        var ship = SceneObject.Create("Ship");
        ship.Transform.Position = new Vector3(1, -50, 1); // the middle: average of the four
        terrain.SnapToTerrain(ship.Transform);
        Assert.Equal(new Vector3(1, 10 + 3 + 0.025f, 1), ship.Transform.Position);

        ship.Transform.Position = new Vector3(2, 0, 0);
        terrain.SnapToTerrain(ship.Transform);
        Assert.Equal(12.025f, ship.Transform.Position.Y, 4);
    }
}
