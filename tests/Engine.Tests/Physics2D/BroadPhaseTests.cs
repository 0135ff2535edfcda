/*
 * Checks which collider pairs a 2D physics step reports, by building a scene, running one step and
 * reading the contacts from Physics2D.World. Where the scene is random, the expected pairs come
 * from testing colliders directly with Overlap, which runs the narrow phase without any grid, so a
 * difference points at the pair search. Layer and cell size settings are static and are set before
 * the step that has to use them. Random generators have fixed seeds, so a failing case repeats.
 */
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
        // Switches off the ring 0-1, 1-2, 2-3 and 3-0, which leaves equal layers and the opposite
        // pairs 0-2 and 1-3 untouched.
        for (var layer = 0; layer < 4; layer++) Physics2DSettings.SetLayerCollision(layer, (layer + 1) % 4, false);
        var random = new Random(seed);
        var colliders = new List<Collider2D>();
        for (var i = 0; i < 400; i++)
        {
            var type = (RigidbodyType2D)random.Next(3);
            var obj = PhysicsWorldFixture.Mover("O" + i, new Vector2(random.NextSingle() * 30 - 15, random.NextSingle() * 30 - 15),
                Vector2.Zero, type, random.Next(4));
            obj.Transform.RotationZ = random.NextSingle() * 360f;
            // The last shape is a bar 4 to 16 long and 0.5 thick: at cell size 0.5 a level one of
            // length 16 covers about 32 cells, while the small circles fit in a few.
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
            // A collider with no body counts as static.
            var ka = a.AttachedRigidbody?.BodyType ?? RigidbodyType2D.Static;
            var kb = b.AttachedRigidbody?.BodyType ?? RigidbodyType2D.Static;
            if (ka == RigidbodyType2D.Static && kb == RigidbodyType2D.Static) continue;
            var trigger = a.IsTrigger || b.IsTrigger;
            // Two solids need a dynamic body between them, while a trigger pair needs only one
            // side that is not static. Two kinematic solids are skipped here, but a kinematic
            // shape and a static trigger go on to the overlap test.
            if (!trigger && ka != RigidbodyType2D.Dynamic && kb != RigidbodyType2D.Dynamic) continue;
            if (!Overlap(a, b, trigger)) continue;
            // The collider created first comes first in the tuple, so the world must report its
            // pairs the same way round: (O3, O7) does not equal (O7, O3).
            expected.Add((a.Name, b.Name));
        }
        var found = new List<ContactPair2D>();
        Physics2D.World.GetContacts(found);
        var actual = found.Select(p => (p.A.Name, p.B.Name)).ToHashSet();

        // Guards against a scene so sparse that two nearly empty sets would agree.
        Assert.True(expected.Count > 50);
        // The set drops repeats, so a pair reported twice, as could happen when two shapes share
        // several cells, shows up only in this count.
        Assert.Equal(found.Count, actual.Count);
        // Both sides are sorted, so the order of the contact list plays no part in this test.
        Assert.Equal(expected.Order(), actual.Order());
    }

    [Theory]
    [InlineData(12)]
    [InlineData(90)]
    public void Pairs_in_one_crowded_cell_come_in_creation_order(int count)
    {
        // Many shots in one cell, of layers that partly meet: the contact list (and so the callback order) follows
        // the colliders' creation order however crowded the cell is.
        using var f = new PhysicsWorldFixture();
        Physics2DSettings.ClearLayerCollisions();
        Physics2DSettings.SetLayerCollision(0, 1, true);
        Physics2DSettings.SetLayerCollision(2, 2, true);
        Physics2DSettings.SetLayerCollision(1, 3, true);
        var random = new Random(count);
        var colliders = new List<Collider2D>();
        for (var i = 0; i < count; i++)
        {
            // Centres lie from 0.3 to 0.7 and radii reach at most 0.25, so every circle stays
            // between 0.05 and 0.95 on both axes.
            var obj = PhysicsWorldFixture.Mover("O" + i, new Vector2(0.3f + random.NextSingle() * 0.4f, 0.3f + random.NextSingle() * 0.4f),
                Vector2.Zero, layer: random.Next(4));
            // Making them all triggers lets the expected list below skip the body type rules and
            // look at layers and overlap alone.
            colliders.Add(obj.Add<CircleCollider2D>(c => { c.Radius = 0.05f + random.NextSingle() * 0.2f; c.IsTrigger = true; }));
        }

        f.Steps(1);

        var expected = new List<(string, string)>();
        for (var i = 0; i < colliders.Count; i++)
        for (var j = i + 1; j < colliders.Count; j++)
        {
            if (Physics2DSettings.GetLayerCollision(colliders[i].Layer, colliders[j].Layer) && Overlap(colliders[i], colliders[j], true))
                expected.Add((colliders[i].Name, colliders[j].Name));
        }
        var found = new List<ContactPair2D>();
        Physics2D.World.GetContacts(found);

        // Integer division: more than 3 pairs are needed for 12 shots and more than 22 for 90.
        Assert.True(expected.Count > count / 4);
        // Compares two sequences, unsorted, so a right pair in the wrong place fails.
        Assert.Equal(expected, found.Select(p => (p.A.Name, p.B.Name)));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(30f)]
    public void A_trigger_zone_meets_exactly_the_shapes_inside_or_across_its_edge(float zoneRotation)
    {
        // A field-sized trigger zone with shapes well inside, across its edges and round its corners (where a shape's
        // bounds can meet the zone while the shape does not).
        using var f = new PhysicsWorldFixture();
        // The zone is built without a body and the shapes are movers, so each pair of zone and
        // shape has a side that can move.
        var zoneObject = PhysicsWorldFixture.Object("Zone", Vector2.Zero);
        zoneObject.Transform.RotationZ = zoneRotation;
        var zone = zoneObject.Add<BoxCollider2D>(b => { b.Size = new Vector2(9, 16); b.IsTrigger = true; });
        var random = new Random(7);
        var shapes = new List<Collider2D>();
        for (var i = 0; i < 300; i++)
        {
            // Even shapes spread over a 14 by 22 area, wider than the zone; odd ones land within 1
            // unit of (±4.5, ±8), the corners of the unrotated zone.
            var at = i % 2 == 0
                ? new Vector2(random.NextSingle() * 14 - 7, random.NextSingle() * 22 - 11)
                : new Vector2(random.Next(2) == 0 ? -4.5f : 4.5f, random.Next(2) == 0 ? -8f : 8f) + new Vector2(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1);
            var obj = PhysicsWorldFixture.Mover("S" + i, at, Vector2.Zero);
            obj.Transform.RotationZ = random.NextSingle() * 360f;
            shapes.Add(random.Next(3) switch
            {
                0 => obj.Add<CircleCollider2D>(c => c.Radius = random.NextSingle() * 0.5f + 0.05f),
                1 => obj.Add<BoxCollider2D>(b => b.Size = new Vector2(random.NextSingle() + 0.1f, random.NextSingle() + 0.1f)),
                _ => obj.Add<CapsuleCollider2D>(c => c.Size = new Vector2(random.NextSingle() * 0.5f + 0.1f, random.NextSingle() * 2 + 0.1f)),
            });
        }

        f.Steps(1);

        var expected = shapes.Where(s => Overlap(zone, s, true)).Select(s => s.Name).Order().ToList();
        var found = new List<ContactPair2D>();
        Physics2D.World.GetContacts(found);
        // The zone may be either side of a pair, so the name of the other side is taken. A list
        // keeps repeats, which would then fail the comparison.
        var actual = found.Select(p => ReferenceEquals(p.A, zone) ? p.B.Name : p.A.Name).Order().ToList();
        // Of 300 shapes at least 60 must meet the zone and at least 20 must miss it, so both
        // outcomes are really tested.
        Assert.InRange(expected.Count, 60, 280);
        Assert.Equal(expected, actual);
    }

    [Theory]
    [InlineData(2f, -2f)]
    [InlineData(-0f, -0f)]
    [InlineData(-0.125f, 7.999f)]
    [InlineData(5e8f, -5e8f)]
    [InlineData(1e9f, -1e9f)]
    [InlineData(3e9f, -3e9f)]
    [InlineData(float.MaxValue, float.MinValue)]
    public void Shapes_on_cell_edges_and_far_out_are_placed_where_the_pair_search_and_queries_look(float x, float y)
    {
        // Cell edges, minus zero and coordinates past the grid's cell clamp: the step places boxes in cells one way and
        // queries look up cells another, so any disagreement loses the pair or the query hit.
        using var f = new PhysicsWorldFixture();
        var at = new Vector2(x, y);
        var still = PhysicsWorldFixture.Object("Still", at).Add<CircleCollider2D>(c => c.Radius = 0.25f);
        // At 5e8 neighbouring floats are 32 apart, so the 0.1 offset rounds away and both circles
        // share one centre; near the origin they are 0.1 apart and overlap either way.
        var shot = PhysicsWorldFixture.Mover("Shot", at + new Vector2(0.1f, 0f), Vector2.Zero).Add<CircleCollider2D>(c => { c.Radius = 0.25f; c.IsTrigger = true; });

        f.Steps(1);

        var found = new List<ContactPair2D>();
        Physics2D.World.GetContacts(found);
        Assert.Equal([(still.Name, shot.Name)], found.Select(p => (p.A.Name, p.B.Name)));
        var hits = new List<Collider2D>();
        Physics2D.OverlapPointAll(at, hits);
        Assert.Equal(["Shot", "Still"], hits.Select(h => h.Name).Order());
    }

    /// <summary>
    /// Refreshes both world shapes before reading their cores, so the answer fits the transforms as
    /// they stand now. Callers pass true for trigger when either collider is one, because the
    /// margin depends on the pair.
    /// </summary>
    private static bool Overlap(Collider2D a, Collider2D b, bool trigger)
    {
        // The narrow phase itself; this test is about which pairs reach it. Solid pairs keep a small skin.
        a.UpdateWorldShape();
        b.UpdateWorldShape();
        return Geometry2D.Collide(a.CoreSpan, a.CoreRadius, b.CoreSpan, b.CoreRadius, trigger ? 1.2e-6f : 1e-3f, out _);
    }
}
