using System.Numerics;
using Zephrane.Engine;

namespace Zephrane.Engine.Tests.Physics;

public class SolidAndQueryTests
{
    [Fact]
    public void A_dynamic_body_is_stopped_by_a_static_wall_and_hears_the_collision()
    {
        using var f = new PhysicsWorldFixture();
        var wall = PhysicsWorldFixture.Object("Wall", new Vector2(3, 0));
        wall.Add<BoxCollider2D>(b => b.Size = new Vector2(0.5f, 10));
        var ship = PhysicsWorldFixture.Mover("Ship", Vector2.Zero, new Vector2(10, 2), RigidbodyType2D.Dynamic);
        ship.Add<BoxCollider2D>(b => b.Size = new Vector2(1, 1));
        var log = ship.Add<ContactRecorder>();
        var body = ship.GetComponent<Rigidbody2D>()!;

        for (var i = 0; i < 30; i++)
        {
            body.Velocity = new Vector2(10, 2);
            f.Steps(1);
            Assert.True(ship.Transform.Position.X <= 3 - 0.25f - 0.5f + 1e-4f, "ship passed into the wall at step " + i);
        }

        Assert.Equal(2.25f, ship.Transform.Position.X, 3);
        // Sliding along the wall keeps the motion along it.
        Assert.Equal(30 * 0.04f, ship.Transform.Position.Y, 3);
        Assert.Equal(0f, body.Velocity.X, 4);
        Assert.Equal(1, log.Count("CollisionEnter:Wall"));
        Assert.InRange(log.Count("CollisionStay:Wall"), 15, 19);
        var hit = log.Collisions[0];
        Assert.Equal(-1f, hit.Normal.X, 3);
        Assert.Equal(0f, hit.Normal.Y, 3);
        Assert.Same(wall.GetComponent<BoxCollider2D>(), hit.OtherCollider);
    }

    [Fact]
    public void A_ship_inside_a_four_wall_box_stays_inside()
    {
        using var f = new PhysicsWorldFixture();
        var field = PhysicsWorldFixture.Object("Playfield", Vector2.Zero);
        const float w = 6, h = 10, t = 0.5f;
        field.Add<BoxCollider2D>(b => { b.Size = new Vector2(t, h + t); b.Offset = new Vector2(-w / 2 - t / 2, 0); });
        field.Add<BoxCollider2D>(b => { b.Size = new Vector2(t, h + t); b.Offset = new Vector2(w / 2 + t / 2, 0); });
        field.Add<BoxCollider2D>(b => { b.Size = new Vector2(w + t, t); b.Offset = new Vector2(0, h / 2 + t / 2); });
        field.Add<BoxCollider2D>(b => { b.Size = new Vector2(w + t, t); b.Offset = new Vector2(0, -h / 2 - t / 2); });
        var ship = PhysicsWorldFixture.Mover("Ship", Vector2.Zero, Vector2.Zero, RigidbodyType2D.Dynamic);
        ship.Add<CircleCollider2D>(c => c.Radius = 0.5f);
        var body = ship.GetComponent<Rigidbody2D>()!;

        foreach (var dir in new[] { new Vector2(1, 1), new Vector2(-1, 0.3f), new Vector2(0.2f, -1), new Vector2(-1, -1) })
        {
            for (var i = 0; i < 40; i++)
            {
                body.Velocity = Vector2.Normalize(dir) * 13f;
                f.Steps(1);
                var p = ship.Transform.Position;
                Assert.InRange(p.X, -w / 2 + 0.5f - 1e-3f, w / 2 - 0.5f + 1e-3f);
                Assert.InRange(p.Y, -h / 2 + 0.5f - 1e-3f, h / 2 - 0.5f + 1e-3f);
            }
        }
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 4f, 0f, -1f, 0f, 4f)]
    [InlineData(5f, 5f, 0f, -1f, 5f, 1f, 0f, 1f, 4f)]
    [InlineData(0f, 0.5f, 1f, 0f, 4f, 0.5f, -1f, 0f, 4f)]
    [InlineData(5f, -4f, 0f, 3f, 5f, -1f, 0f, -1f, 3f)]
    public void Ray_cast_against_a_box_gives_point_normal_and_distance(float ox, float oy, float dx, float dy, float px, float py, float nx, float ny, float distance)
    {
        using var f = new PhysicsWorldFixture();
        PhysicsWorldFixture.Object("Box", new Vector2(5, 0)).Add<BoxCollider2D>(b => b.Size = new Vector2(2, 2));

        var hit = Physics2D.Raycast(new Vector2(ox, oy), new Vector2(dx, dy));

        Assert.True(hit);
        Assert.Equal("Box", hit.Collider!.Name);
        Assert.Equal(px, hit.Point.X, 4);
        Assert.Equal(py, hit.Point.Y, 4);
        Assert.Equal(nx, hit.Normal.X, 4);
        Assert.Equal(ny, hit.Normal.Y, 4);
        Assert.Equal(distance, hit.Distance, 4);
    }

    [Fact]
    public void Ray_cast_respects_rotation_mask_distance_and_nearest_hit()
    {
        using var f = new PhysicsWorldFixture();
        var turned = PhysicsWorldFixture.Object("Turned", new Vector2(5, 0), layer: 3);
        turned.Transform.RotationZ = 45f;
        turned.Add<BoxCollider2D>(b => b.Size = new Vector2(2, 2));
        PhysicsWorldFixture.Object("Behind", new Vector2(9, 0), layer: 4).Add<CircleCollider2D>();

        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX);
        Assert.Equal("Turned", hit.Collider!.Name);
        Assert.Equal(5f - MathF.Sqrt(2f), hit.Point.X, 4);
        Assert.Equal(-MathF.Sqrt(0.5f), hit.Normal.X, 3);
        Assert.Equal(-MathF.Sqrt(0.5f), MathF.Abs(hit.Normal.Y) * -1f, 3);

        Assert.Equal("Behind", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, layerMask: 1 << 4).Collider!.Name);
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 3f));
        Assert.False(Physics2D.Raycast(Vector2.Zero, -Vector2.UnitX));

        var all = new List<RaycastHit2D>();
        Assert.Equal(2, Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, all));
        Assert.Equal(new[] { "Turned", "Behind" }, all.Select(h => h.Collider!.Name));
    }

    [Fact]
    public void Overlap_queries_closest_point_and_bounds()
    {
        using var f = new PhysicsWorldFixture();
        var box = PhysicsWorldFixture.Object("Box", new Vector2(2, 0), layer: 1);
        var boxCollider = box.Add<BoxCollider2D>(b => { b.Size = new Vector2(2, 1); b.Offset = new Vector2(0, 1); });
        var coin = PhysicsWorldFixture.Object("Coin", new Vector2(-2, 0), layer: 2);
        coin.Add<CircleCollider2D>(c => { c.Radius = 0.5f; c.IsTrigger = true; });
        var capsule = PhysicsWorldFixture.Object("Capsule", new Vector2(0, -3), layer: 2);
        capsule.Add<CapsuleCollider2D>(c => c.Size = new Vector2(1, 3));

        Assert.Equal(new Bounds2D(new Vector2(1, 0.5f), new Vector2(3, 1.5f)), boxCollider.Bounds);
        Assert.Equal(new Vector2(1, 1), boxCollider.ClosestPoint(new Vector2(0, 1)));
        Assert.Equal(new Vector2(2.5f, 1f), boxCollider.ClosestPoint(new Vector2(2.5f, 1f)));

        Assert.Equal("Box", Physics2D.OverlapPoint(new Vector2(2, 1))?.Name);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(2, 0)));
        Assert.Equal("Coin", Physics2D.OverlapCircle(new Vector2(-3, 0), 0.6f)?.Name);
        Assert.Null(Physics2D.OverlapCircle(new Vector2(-3, 0), 0.6f, 1 << 1));

        var results = new List<Collider2D>();
        Assert.Equal(3, Physics2D.OverlapCircleAll(Vector2.Zero, 2.2f, results));
        Assert.Equal(2, Physics2D.OverlapBoxAll(new Vector2(-1, -1), new Vector2(2.2f, 2.2f), 0f, results));
        Assert.Equal(new[] { "Capsule", "Coin" }, results.Select(c => c.Name).Order());
        Assert.Equal(0, Physics2D.OverlapBoxAll(new Vector2(-1, -1), new Vector2(2.2f, 2.2f), 0f, results, 1 << 1));
        Assert.Equal("Capsule", Physics2D.OverlapBox(new Vector2(0.9f, -3), new Vector2(1, 1), 45f)?.Name);
        Assert.Null(Physics2D.OverlapBox(new Vector2(1.3f, -3), new Vector2(1, 1), 0f));

        Physics2DSettings.QueriesHitTriggers = false;
        Assert.Null(Physics2D.OverlapCircle(new Vector2(-3, 0), 0.6f));
    }

    [Fact]
    public void Queries_see_transform_moves_after_a_step_or_a_sync()
    {
        using var f = new PhysicsWorldFixture();
        var obj = PhysicsWorldFixture.Object("Thing", Vector2.Zero);
        obj.Add<CircleCollider2D>();
        Assert.NotNull(Physics2D.OverlapPoint(Vector2.Zero));

        obj.Transform.Position = new Vector3(5, 0, 0);
        Physics2D.SyncTransforms();
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(5, 0)));

        obj.Transform.Position = new Vector3(-5, 0, 0);
        f.Steps(1);
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(-5, 0)));
    }
}
