using System.Numerics;
using Zephrane.Engine;

namespace Zephrane.Engine.Tests.Physics;

public class BroadPhaseTests
{
    [Theory]
    [InlineData(1, 0.5f)]
    [InlineData(2, 1f)]
    [InlineData(3, 3f)]
    public void Grid_finds_exactly_the_pairs_a_brute_force_search_finds(int seed, float cellSize)
    {
        using var f = new PhysicsWorldFixture();
        Physics2DSettings.CellSize = cellSize;
        for (var layer = 0; layer < 4; layer++) Physics2DSettings.SetLayerCollision(layer, (layer + 1) % 4, false);
        var random = new Random(seed);
        var colliders = new List<Collider2D>();
        for (var i = 0; i < 400; i++)
        {
            var type = (RigidbodyType2D)random.Next(3);
            var obj = PhysicsWorldFixture.Mover("O" + i, new Vector2(random.NextSingle() * 30 - 15, random.NextSingle() * 30 - 15),
                Vector2.Zero, type, random.Next(4));
            obj.Transform.RotationZ = random.NextSingle() * 360f;
            Collider2D c = random.Next(4) switch
            {
                0 => obj.Add<CircleCollider2D>(c => c.Radius = random.NextSingle() * 0.8f + 0.05f),
                1 => obj.Add<BoxCollider2D>(b => b.Size = new Vector2(random.NextSingle() * 2 + 0.1f, random.NextSingle() * 2 + 0.1f)),
                2 => obj.Add<CapsuleCollider2D>(c => c.Size = new Vector2(random.NextSingle() + 0.1f, random.NextSingle() * 3 + 0.1f)),
                _ => obj.Add<BoxCollider2D>(b => b.Size = new Vector2(random.NextSingle() * 12 + 4, 0.5f)),
            };
            c.IsTrigger = random.Next(3) == 0;
            colliders.Add(c);
        }

        f.Steps(1);

        var expected = new HashSet<(string, string)>();
        for (var i = 0; i < colliders.Count; i++)
        for (var j = i + 1; j < colliders.Count; j++)
        {
            var a = colliders[i];
            var b = colliders[j];
            if (!Physics2DSettings.GetLayerCollision(a.Layer, b.Layer)) continue;
            var ka = a.AttachedRigidbody?.BodyType ?? RigidbodyType2D.Static;
            var kb = b.AttachedRigidbody?.BodyType ?? RigidbodyType2D.Static;
            if (ka == RigidbodyType2D.Static && kb == RigidbodyType2D.Static) continue;
            var trigger = a.IsTrigger || b.IsTrigger;
            if (!trigger && ka != RigidbodyType2D.Dynamic && kb != RigidbodyType2D.Dynamic) continue;
            if (!Overlap(a, b, trigger)) continue;
            expected.Add((a.Name, b.Name));
        }
        var found = new List<ContactPair2D>();
        Physics2D.World.GetContacts(found);
        var actual = found.Select(p => (p.A.Name, p.B.Name)).ToHashSet();

        Assert.True(expected.Count > 50);
        Assert.Equal(found.Count, actual.Count);
        Assert.Equal(expected.Order(), actual.Order());
    }

    private static bool Overlap(Collider2D a, Collider2D b, bool trigger)
    {
        // The narrow phase itself; this test is about which pairs reach it. Solid pairs keep a small skin.
        a.UpdateWorldShape();
        b.UpdateWorldShape();
        return Geometry2D.Collide(a.CoreSpan, a.CoreRadius, b.CoreSpan, b.CoreRadius, trigger ? 1.2e-6f : 1e-3f, out _);
    }
}
