using System.Numerics;
using Zephrane.Engine;

namespace Zephrane.Engine.Tests.Physics;

public class ShapeOverlapTests
{
    public static TheoryData<string, float, float, float, bool> Cases => new()
    {
        // Circle r 0.5 against the corner of a 2x2 box at the origin.
        { "circle", 1.3f, 1.3f, 0f, true },
        { "circle", 1.4f, 1.4f, 0f, false },
        // 2x2 box turned 45 degrees: its near corner reaches 1.414 to the left of its centre.
        { "box", 2.35f, 0f, 45f, true },
        { "box", 2.45f, 0f, 45f, false },
        { "box", 2.9f, 0.5f, 0f, false },
        { "box", 1.9f, 1.9f, 0f, true },
        // Vertical capsule 1 x 3 (segment from y -1 to 1, radius 0.5) turned 90 degrees lies along x.
        { "capsule", 2.4f, 0f, 90f, true },
        { "capsule", 2.6f, 0f, 90f, false },
        { "capsule", 1.4f, 1.4f, 0f, true },
        { "capsule", 1.6f, 2.6f, 0f, false },
        // Triangle (0,0) (2,0) (0,2) placed so its hypotenuse faces the box corner.
        { "triangle", 1.9f, 1.9f, 180f, true },
        { "triangle", 2.1f, 2.1f, 180f, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Shapes_overlap_a_box_exactly_when_they_should(string shape, float x, float y, float angle, bool expected)
    {
        using var f = new PhysicsWorldFixture();
        var box = PhysicsWorldFixture.Object("Box", Vector2.Zero).Add<BoxCollider2D>(b => b.Size = new Vector2(2, 2));
        var obj = PhysicsWorldFixture.Object("Other", new Vector2(x, y));
        obj.Transform.RotationZ = angle;
        Collider2D other = shape switch
        {
            "circle" => obj.Add<CircleCollider2D>(c => c.Radius = 0.5f),
            "box" => obj.Add<BoxCollider2D>(b => b.Size = new Vector2(2, 2)),
            "capsule" => obj.Add<CapsuleCollider2D>(c => c.Size = new Vector2(1, 3)),
            _ => obj.Add<PolygonCollider2D>(p => p.SetPoints(new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(0, 2), new Vector2(0.5f, 0.5f) })),
        };

        Assert.Equal(expected, box.Overlaps(other));
        Assert.Equal(expected, other.Overlaps(box));
    }

    [Fact]
    public void Polygon_points_become_their_convex_hull()
    {
        using var f = new PhysicsWorldFixture();
        var poly = PhysicsWorldFixture.Object("P", Vector2.Zero).Add<PolygonCollider2D>(p =>
            p.SetPoints(new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(1, 0.5f), new Vector2(2, 2), new Vector2(0, 2) }));
        Assert.Equal(4, poly.Points.Count);
        Assert.Throws<ArgumentException>(() => poly.SetPoints(new[] { Vector2.Zero, Vector2.One, new Vector2(2, 2) }));
    }
}
