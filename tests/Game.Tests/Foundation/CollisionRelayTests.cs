using System.Numerics;
using Vellmar.Collision;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Foundation;

public class CollisionRelayTests
{
    private static HeadlessHost Start()
    {
        var host = new HeadlessHost();
        host.SetFrameTimes(0.02f);
        host.LoadScene("Test", _ => { });
        return host;
    }

    private static SceneObject Zone(out ColliderListener2D listener)
    {
        var zone = SceneObject.Create("Zone");
        zone.Add<BoxCollider2D>(b => { b.Size = new Vector2(2, 2); b.IsTrigger = true; });
        listener = zone.AddComponent<ColliderListener2D>();
        return zone;
    }

    private static SceneObject Shot(Vector2 from, Vector2 velocity)
    {
        var shot = SceneObject.Create("Shot");
        shot.Transform.Position = new Vector3(from, 0f);
        shot.Add<Rigidbody2D>(b => { b.BodyType = RigidbodyType2D.Kinematic; b.Velocity = velocity; });
        shot.Add<CircleCollider2D>(c => c.Radius = 0.5f);
        return shot;
    }

    [Fact]
    public void TriggerReportsReachEverySubscriberInOrderWithTheSameRecord()
    {
        using var host = Start();
        Zone(out var listener);
        var shot = Shot(new Vector2(-3, 0), new Vector2(5, 0));
        var heard = new List<(string Who, object? Sender, TriggerEventArgs2D Args)>();
        listener.OnColliderTriggerEnter += (s, e) => heard.Add(("first", s, e));
        listener.OnColliderTriggerEnter += (s, e) => heard.Add(("second", s, e));
        var stays = 0;
        var exits = new List<Collider2D>();
        listener.OnColliderTriggerStay += (_, _) => stays++;
        listener.OnColliderTriggerExit += (_, e) => exits.Add(e.Other);

        host.RunFrames(60);

        Assert.Equal(new[] { "first", "second" }, heard.Select(h => h.Who));
        Assert.All(heard, h => Assert.Same(listener, h.Sender));
        Assert.Same(heard[0].Args, heard[1].Args);
        Assert.Same(shot.GetComponent<CircleCollider2D>(), heard[0].Args.Other);
        Assert.InRange(stays, 29, 30);
        Assert.Same(shot.GetComponent<CircleCollider2D>(), Assert.Single(exits));
        Assert.Same(listener.Owner.GetComponent<BoxCollider2D>(), listener.Collider2D);
    }

    [Fact]
    public void StaysArriveWhileSomeoneListensAndStopWhenTheLastLeaves()
    {
        // The physics skips stays for a listener nobody listens to for stays; joining or leaving mid-overlap counts.
        using var host = Start();
        Zone(out var listener);
        Shot(new Vector2(-1.4f, 0), new Vector2(1, 0));
        var enters = 0;
        listener.OnColliderTriggerEnter += (_, _) => enters++;
        host.RunFrames(5);
        Assert.Equal(1, enters);

        var first = 0;
        var second = 0;
        EventHandler<TriggerEventArgs2D> one = (_, _) => first++;
        EventHandler<TriggerEventArgs2D> two = (_, _) => second++;
        listener.OnColliderTriggerStay += one;
        listener.OnColliderTriggerStay += two;
        host.RunFrames(3);
        Assert.Equal((3, 3), (first, second));

        listener.OnColliderTriggerStay -= one;
        host.RunFrames(3);
        Assert.Equal((3, 6), (first, second));

        listener.OnColliderTriggerStay -= two;
        host.RunFrames(3);
        Assert.Equal((3, 6), (first, second));
        Assert.Equal(1, enters);
    }

    [Fact]
    public void CollisionReportsCarryTheContactRecord()
    {
        using var host = Start();
        var wall = SceneObject.Create("Wall");
        wall.Add<BoxCollider2D>(b => b.Size = new Vector2(1, 4));
        var listener = wall.AddComponent<ColliderListener2D>();
        var ball = SceneObject.Create("Ball");
        ball.Transform.Position = new Vector3(-3, 0, 0);
        ball.Add<Rigidbody2D>(b => { b.BodyType = RigidbodyType2D.Dynamic; b.Velocity = new Vector2(5, 0); });
        ball.Add<CircleCollider2D>(c => c.Radius = 0.5f);
        var enters = new List<CollisionEventArgs2D>();
        listener.OnColliderCollisionEnter += (_, e) => enters.Add(e);

        host.RunFrames(60);

        var enter = Assert.Single(enters);
        Assert.Same(ball, enter.Other.OtherObject);
    }

    [Fact]
    public void ObserverFindsRemembersOrAddsTheListenerNextToTheCollider()
    {
        using var host = Start();
        var top = SceneObject.Create("Top");
        var observer = top.AddComponent<CollisionObserver2D>();
        Assert.Null(observer.ColliderListener);
        Assert.Single(host.LogMessages(LogType.Error), "Couldn't find or add ColliderListener2D nor Collider2D in Top");
        Assert.Null(observer.ColliderListener);
        Assert.Equal(2, host.LogMessages(LogType.Error).Count());

        var body = SceneObject.Create("Body", top);
        body.Add<CircleCollider2D>();
        var added = observer.ColliderListener;
        Assert.NotNull(added);
        Assert.Same(body, added!.Owner);
        Assert.Null(top.GetComponent<ColliderListener2D>());
        Assert.Same(added, observer.ColliderListener);
        Assert.Single(body.GetComponents<ColliderListener2D>());
    }
}
