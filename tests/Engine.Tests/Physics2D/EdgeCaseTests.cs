/*
 * Covers physics at the limits: a body that would cross a thin wall within one step, and boxes
 * whose area is zero. The first test drives a dynamic circle at the wall again and again and
 * checks its position after each step. The second collapses boxes to a point, by scale and by
 * size, and checks both callbacks and direct queries.
 */
using System.Numerics;
using Zephrane.Engine;

namespace Zephrane.Engine.Tests.Physics;

public class EdgeCaseTests
{
    [Theory]
    [InlineData(0.1f, 60f)]
    [InlineData(0.05f, 200f)]
    [InlineData(0.5f, 40f)]
    public void A_fast_dynamic_body_does_not_pass_through_a_thin_wall_in_one_step(float thickness, float speed)
    {
        using var f = new PhysicsWorldFixture();
        var wall = PhysicsWorldFixture.Object("Wall", new Vector2(3, 0));
        wall.Add<BoxCollider2D>(b => b.Size = new Vector2(thickness, 10));
        var ship = PhysicsWorldFixture.Mover("Ship", Vector2.Zero, Vector2.Zero, RigidbodyType2D.Dynamic);
        ship.Add<CircleCollider2D>(c => c.Radius = 0.25f);
        var log = ship.Add<ContactRecorder>();
        var body = ship.GetComponent<Rigidbody2D>()!;

        for (var i = 0; i < 10; i++)
        {
            // Set again before each step because the wall takes away the X part. At 60 units a
            // second a 0.02 s step covers 1.2 units, twelve times the 0.1 wall.
            body.Velocity = new Vector2(speed, 1f);
            f.Steps(1);
            // The circle's centre may come no closer than half the wall plus its own radius: 3 -
            // 0.05 - 0.25 = 2.7 in the first row.
            Assert.True(ship.Transform.Position.X <= 3 - thickness / 2 - 0.25f + 1e-3f, $"ship at {ship.Transform.Position.X} after step {i}");
        }
        Assert.Equal(1, log.Count("CollisionEnter:Wall"));
        Assert.Equal(0f, body.Velocity.X, 4);
        // Ten steps of 0.02 s at speed 1 give 0.2, so sliding along the wall costs no Y movement.
        Assert.Equal(0.2f, ship.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_box_scaled_to_nothing_holds_only_its_own_point()
    {
        using var f = new PhysicsWorldFixture();
        var pop = PhysicsWorldFixture.Object("Pop", Vector2.Zero);
        pop.Transform.LocalScale = Vector3.Zero;
        var box = pop.Add<BoxCollider2D>(b => { b.Size = new Vector2(2, 2); b.IsTrigger = true; });
        var zero = PhysicsWorldFixture.Object("Zero", new Vector2(5, 0)).Add<BoxCollider2D>(b => { b.Size = Vector2.Zero; b.IsTrigger = true; });
        var log = pop.Add<ContactRecorder>();
        // The circle's bounds hold the point, the circle does not.
        var ring = PhysicsWorldFixture.Mover("Ring", new Vector2(0.68f, 0.68f), Vector2.Zero);
        ring.Add<CircleCollider2D>(c => c.Radius = 0.75f);

        f.Steps(2);

        Assert.Empty(log.Events);
        Assert.False(box.OverlapPoint(new Vector2(3, 3)));
        Assert.False(zero.OverlapPoint(new Vector2(-3, 1)));
        Assert.True(zero.OverlapPoint(new Vector2(5, 0)));
        Assert.Equal(new Vector2(5, 0), zero.ClosestPoint(new Vector2(7, 0)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.1f, 0.1f)));
        var hit = Physics2D.Raycast(new Vector2(3, 0), Vector2.UnitX);
        // A hit at distance 0 would mean that a box took the ray's start for an inside point. A
        // hit further along is allowed.
        Assert.False(hit.Collider is not null && hit.Distance == 0f);
    }
}
