/*
 * Tests that physics queries stay right when colliders change between steps. The main test makes
 * random changes to a crowded scene, asks a set of queries, forces a rebuild, asks them again and
 * compares the answers, with a plain scan of all colliders as a second check for rays. Two smaller
 * tests cover a collider that is switched off, moved and switched on, and a cell size that changes
 * after a step. Ask and ScanAll turn results into sorted strings, so both sides can be compared by
 * value.
 */
using System.Numerics;
using Zephrane.Engine;

namespace Zephrane.Engine.Tests.Physics;

/// <summary>
/// Queries between steps after spawns, despawns and reshapes (kept up without rebuilding the grid) and rays walked
/// through the grid must answer as a rebuilt grid and a test of every collider would.
/// </summary>
public class QueryUpkeepTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Queries_after_churn_answer_as_a_rebuilt_grid_and_rays_find_every_collider_a_full_scan_finds(bool layersMeet)
    {
        using var f = new PhysicsWorldFixture();
        // With no layer meeting another the steps find no pair in the grid and leave building it to the queries.
        if (!layersMeet) Physics2DSettings.ClearLayerCollisions();
        // The fixed seed repeats the same scene and changes in each run, so a failure can be
        // reproduced. An added or removed draw shifts all that follow.
        var random = new Random(9);
        Vector2 Anywhere() => new(random.NextSingle() * 20f - 10f, random.NextSingle() * 20f - 10f);
        var objects = new List<SceneObject>();
        SceneObject Spawn()
        {
            var obj = PhysicsWorldFixture.Object("C" + objects.Count, Anywhere(), layer: random.Next(3));
            if (random.Next(3) == 0) obj.Add<BoxCollider2D>(b => b.Size = new Vector2(0.1f + random.NextSingle() * 2f, 0.1f + random.NextSingle() * 0.5f));
            else obj.Add<CircleCollider2D>(c => { c.Radius = 0.05f + random.NextSingle() * 0.4f; c.IsTrigger = random.Next(2) == 0; });
            objects.Add(obj);
            return obj;
        }
        // Enough colliders that rays walk the grid rather than scan everything.
        for (var i = 0; i < 1500; i++) Spawn();
        // A wall spanning many cells goes the large-collider way.
        PhysicsWorldFixture.Object("Wall", new Vector2(0f, -11f)).Add<BoxCollider2D>(b => b.Size = new Vector2(40f, 0.5f));
        f.Steps(1);

        for (var round = 0; round < 40; round++)
        {
            // Fifteen changes with no step between them, so the queries that follow depend on the
            // upkeep alone.
            for (var k = 0; k < 15; k++)
            {
                var obj = objects[random.Next(objects.Count)];
                switch (random.Next(4))
                {
                    case 0: Spawn(); break;
                    // Activation and the collider's own flag below are toggled independently, so
                    // an object can be off for either reason or both.
                    case 1: obj.SetActive(!obj.ActiveSelf); break;
                    case 2: if (obj.GetComponent<CircleCollider2D>() is { } circle) circle.Radius = 0.05f + random.NextSingle(); break;
                    default: obj.GetComponent<Collider2D>()!.Enabled ^= true; break;
                }
            }
            // The factor 1.3 puts some origins outside the populated area, and about a third of
            // the rays have no end. ToList fixes the random values; a lazy sequence would draw new
            // queries for each pass.
            var queries = Enumerable.Range(0, 12).Select(_ => (Origin: Anywhere() * 1.3f, Direction: Anywhere(), Radius: random.NextSingle() * 2f,
                Distance: random.Next(3) == 0 ? float.PositiveInfinity : random.NextSingle() * 25f)).ToList();
            // Must be evaluated here, before the sync. Left lazy, it would run afterwards and
            // compare the rebuilt grid with itself.
            var kept = queries.Select(Ask).ToList();
            Physics2D.SyncTransforms(); // nothing moved: a rebuilt grid must agree
            var rebuilt = queries.Select(Ask).ToList();
            Assert.Equal(rebuilt, kept);
            foreach (var q in queries) Assert.Equal(ScanAll(objects, q.Origin, q.Direction, q.Distance), Ask(q).Ray);
            // Moves and steps come in each fifth round, after the comparisons, since those rely on
            // nothing having moved. In the other rounds the changes pile up without a step.
            if (round % 5 != 4) continue;
            for (var k = 0; k < 20; k++) objects[random.Next(objects.Count)].Transform.Position = new Vector3(Anywhere(), 0f);
            f.Steps(1);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pooled_collider_despawned_and_respawned_elsewhere_between_steps_is_found_where_it_now_is(bool byActivation)
    {
        using var f = new PhysicsWorldFixture();
        PhysicsWorldFixture.Object("Far", new Vector2(50f, 50f)).Add<CircleCollider2D>(c => c.Radius = 0.5f);
        f.Steps(1);
        // Created after the step, so the query below has to find a collider that no step has seen.
        var shot = PhysicsWorldFixture.Object("Shot", Vector2.Zero);
        var collider = shot.Add<CircleCollider2D>(c => c.Radius = 0.5f);
        void Switch(bool on)
        {
            if (byActivation) shot.SetActive(on);
            else collider.Enabled = on;
        }

        Assert.Same(collider, Physics2D.OverlapPoint(Vector2.Zero)); // spawned: found at once
        Switch(false);
        // Moved while switched off, so nothing from the old place may survive the switch back on.
        shot.Transform.Position = new Vector3(5f, 0f, 0f);
        Switch(true);

        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        Assert.Same(collider, Physics2D.OverlapPoint(new Vector2(5f, 0f)));
        Assert.Same(collider, Physics2D.Raycast(new Vector2(5f, -3f), Vector2.UnitY, 10f).Collider);
        Assert.Null(Physics2D.Raycast(new Vector2(0f, -3f), Vector2.UnitY, 10f).Collider);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_cell_size_set_between_steps_leaves_queries_finding_every_collider(bool layersMeet)
    {
        using var f = new PhysicsWorldFixture();
        // Without a meeting layer the grid is built by the first query, after the new size was set.
        if (!layersMeet) Physics2DSettings.ClearLayerCollisions();
        var colliders = new List<CircleCollider2D>();
        for (var i = 0; i < 40; i++)
        {
            // Eight columns, 3 apart, with whole-number division giving the row: i = 13 is column
            // 5, row 1, at (5, -4). With radius 0.4 the circles do not touch, so each point has
            // one answer.
            var at = new Vector2(i % 8 * 3f - 10f, i / 8 * 3f - 7f);
            colliders.Add(PhysicsWorldFixture.Object("C" + i, at).Add<CircleCollider2D>(c => c.Radius = 0.4f));
        }
        f.Steps(1);
        Physics2DSettings.CellSize = 6f;

        foreach (var c in colliders)
        {
            var at = new Vector2(c.Transform.Position.X, c.Transform.Position.Y);
            Assert.Same(c, Physics2D.OverlapPoint(at));
            // The ray starts 1 below the centre and meets the circle after 0.6, while the
            // neighbour below ends 2.6 under the centre and cannot be hit.
            Assert.Same(c, Physics2D.Raycast(at - new Vector2(0f, 1f), Vector2.UnitY, 1f).Collider);
        }
    }

    /// <summary>
    /// Reduces four kinds of query to text so that tuples compare by value. The nearest hit is kept
    /// as a distance to four decimals, or "-" for none, so a tie between two colliders does not
    /// matter.
    /// </summary>
    private static (string Ray, string Nearest, string Circle, string Point) Ask((Vector2 Origin, Vector2 Direction, float Radius, float Distance) q)
    {
        var hits = new List<RaycastHit2D>();
        Physics2D.RaycastAll(q.Origin, q.Direction, hits, q.Distance);
        var nearest = Physics2D.Raycast(q.Origin, q.Direction, q.Distance);
        var circle = new List<Collider2D>();
        Physics2D.OverlapCircleAll(q.Origin, q.Radius, circle);
        var point = new List<Collider2D>();
        Physics2D.OverlapPointAll(q.Origin, point);
        return (Names(hits.Select(h => h.Collider!)),
            nearest.Collider is null ? "-" : nearest.Distance.ToString("0.0000"),
            Names(circle), Names(point));
    }

    /// <summary>What a test of every live collider along the ray finds.</summary>
    private static string ScanAll(List<SceneObject> objects, Vector2 origin, Vector2 direction, float distance)
    {
        // The scan uses a unit direction while RaycastAll gets the raw one, so they agree only if
        // the distance means length along the ray and not multiples of the direction.
        var dir = Vector2.Normalize(direction);
        var found = new List<Collider2D>();
        // Searches the scene and not the list, so the wall is included.
        foreach (var c in SceneManager.FindAll<Collider2D>())
        {
            if (!c.IsActiveAndEnabled) continue;
            // Brings the shape up to date before its core is read, so the scan does not lean on
            // what a step or query left behind.
            c.UpdateWorldShape();
            if (Geometry2D.Raycast(c.CoreSpan, c.CoreRadius, origin, dir, distance, out _, out _)) found.Add(c);
        }
        GC.KeepAlive(objects);
        return Names(found);
    }

    /// <summary>
    /// Sorted, because the scan and the grid may find the same colliders in a different order. The
    /// order of the hits is therefore not tested here.
    /// </summary>
    private static string Names(IEnumerable<Collider2D> colliders) =>
        string.Join(",", colliders.Select(c => c.Owner.Name + "#" + c.GetType().Name).Order(StringComparer.Ordinal));
}
