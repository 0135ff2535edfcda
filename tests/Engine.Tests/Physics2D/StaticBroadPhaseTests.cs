using System.Numerics;
using Zephrane.Engine;

namespace Zephrane.Engine.Tests.Physics;

/// <summary>Dynamic bodies meeting static solids through the static grid must end exactly where testing every static puts them.</summary>
public class StaticBroadPhaseTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Bodies_pushed_out_of_many_walls_end_where_a_test_of_every_wall_puts_them(int seed)
    {
        var throughGrid = Run(seed, threshold: 0);
        var everyWall = Run(seed, threshold: int.MaxValue);
        Assert.Equal(everyWall, throughGrid);
    }

    private static List<Vector3> Run(int seed, int threshold)
    {
        using var f = new PhysicsWorldFixture();
        Physics2D.World.StaticGridThreshold = threshold;
        var random = new Random(seed);
        // A maze of small blocks and thin walls, some long enough to take the large-collider way, inside a box.
        for (var i = 0; i < 200; i++)
        {
            var wall = PhysicsWorldFixture.Object("Wall" + i, new Vector2(random.NextSingle() * 16f - 8f, random.NextSingle() * 16f - 8f));
            var size = random.Next(6) == 0 ? new Vector2(12f, 0.3f) : new Vector2(0.2f + random.NextSingle() * 1.5f, 0.2f + random.NextSingle() * 1.5f);
            wall.Add<BoxCollider2D>(b => b.Size = size);
            wall.Transform.LocalRotationZ = random.Next(3) == 0 ? random.NextSingle() * 90f : 0f;
        }
        foreach (var (x, y, w, h) in new[] { (-10f, 0f, 0.5f, 20f), (10f, 0f, 0.5f, 20f), (0f, -10f, 20f, 0.5f), (0f, 10f, 20f, 0.5f) })
            PhysicsWorldFixture.Object("Edge", new Vector2(x, y)).Add<BoxCollider2D>(b => b.Size = new Vector2(w, h));
        var bodies = new List<Rigidbody2D>();
        for (var i = 0; i < 12; i++)
        {
            var v = new Vector2(random.NextSingle() * 30f - 15f, random.NextSingle() * 30f - 15f);
            var ship = PhysicsWorldFixture.Mover("Ship" + i, new Vector2(random.NextSingle() * 14f - 7f, random.NextSingle() * 14f - 7f), v, RigidbodyType2D.Dynamic);
            if (i % 2 == 0) ship.Add<CircleCollider2D>(c => c.Radius = 0.3f);
            else ship.Add<BoxCollider2D>(b => b.Size = new Vector2(0.5f, 0.7f));
            bodies.Add(ship.GetComponent<Rigidbody2D>()!);
        }
        var positions = new List<Vector3>();
        for (var step = 0; step < 80; step++)
        {
            // Steering each step, as game code does.
            foreach (var b in bodies) b.Velocity = new Vector2(MathF.Sin(step * 0.2f + b.Owner.Name.Length) * 12f, MathF.Cos(step * 0.13f) * 12f);
            f.Steps(1);
            positions.AddRange(bodies.Select(b => b.Owner.Transform.Position));
        }
        return positions;
    }
}
