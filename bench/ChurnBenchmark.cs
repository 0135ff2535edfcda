using System.Diagnostics;
using System.Numerics;
using Zephrane.Engine;

namespace Zephrane.Bench;

/// <summary>
/// Our physics under spawn churn: the mission-sized scene with pooled shots, 200 switched off and 200 switched on
/// again elsewhere before every step, and the game's queries (a ray and a circle) after the spawns. A quiet run
/// of the same scene and queries without churn is the yardstick.
/// </summary>
internal static class ChurnBenchmark
{
    private const int Enemies = 300, Shots = 3000, Spare = 200, Churn = 200;
    private const int WarmupSteps = 60, MeasuredSteps = 600;
    private const float Dt = 0.02f;
    private const float HalfWidth = 5f, HalfHeight = 9f;
    private const int PlayerLayer = 8, ShotLayer = 9, EnemyLayer = 12, WallLayer = 16;

    public readonly record struct Result(double QuietP50, double ChurnP50, double AllocPerStep, long Allocated);

    private sealed class Counter : Component, ITriggerHandler2D
    {
        public static long Calls;
        public void OnTriggerEnter2D(Collider2D other) => Calls++;
        public void OnTriggerStay2D(Collider2D other) => Calls++;
        public void OnTriggerExit2D(Collider2D other) => Calls++;
    }

    public static Result Run()
    {
        var grid = Solids(useGrid: true, out var solidsAllocated);
        var everyStatic = Solids(useGrid: false, out _);
        Console.WriteLine(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "physics solids: 40 dynamic bodies among 800 static blocks: p50 {0:0.000} ms per step through the static grid, {1:0.000} ms testing every static; alloc per step: {2} B",
            grid, everyStatic, solidsAllocated / MeasuredSteps));
        var quiet = Measure(churn: false, out _);
        var churn = Measure(churn: true, out var allocated);
        allocated += solidsAllocated;
        Console.WriteLine(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "physics churn: {0} shots in a pool of {1}, {2} off and {2} on per step; quiet p50 {3:0.000} ms, churn p50 {4:0.000} ms",
            Shots, Shots + Spare, Churn, quiet, churn));
        return new Result(quiet, churn, (double)allocated / MeasuredSteps, allocated);
    }

    /// <summary>Dynamic bodies steered through a field of static blocks (pushed out, swept against walls).</summary>
    private static double Solids(bool useGrid, out long allocated)
    {
        using var host = new HeadlessHost();
        host.LoadScene("SolidsBench", _ => { });
        var world = Physics2D.World;
        // The threshold is internal; the comparison run lifts it out of reach.
        typeof(Physics2DWorld).GetField("StaticGridThreshold", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(world, useGrid ? 16 : int.MaxValue);
        var random = new Random(21);
        for (var i = 0; i < 800; i++)
        {
            var block = SceneObject.Create("Block");
            block.Transform.Position = new Vector3(random.NextSingle() * 40f - 20f, random.NextSingle() * 40f - 20f, 0f);
            var size = new Vector2(0.3f + random.NextSingle() * 0.8f, 0.3f + random.NextSingle() * 0.8f);
            block.Add<BoxCollider2D>(b => b.Size = size);
        }
        var bodies = new Rigidbody2D[40];
        for (var i = 0; i < bodies.Length; i++)
        {
            var ship = SceneObject.Create("Ship");
            ship.Transform.Position = new Vector3(random.NextSingle() * 36f - 18f, random.NextSingle() * 36f - 18f, 0f);
            bodies[i] = ship.Add<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Dynamic);
            ship.Add<CircleCollider2D>(c => c.Radius = 0.3f);
        }
        var times = new double[MeasuredSteps];
        allocated = 0;
        for (var step = 0; step < WarmupSteps + MeasuredSteps; step++)
        {
            for (var i = 0; i < bodies.Length; i++)
                bodies[i].Velocity = new Vector2(MathF.Sin(step * 0.05f + i) * 8f, MathF.Cos(step * 0.04f + i * 0.7f) * 8f);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            world.Step(Dt);
            var t1 = Stopwatch.GetTimestamp();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (step < WarmupSteps) continue;
            times[step - WarmupSteps] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            allocated += bytes;
        }
        Array.Sort(times);
        return times[MeasuredSteps / 2];
    }

    private static double Measure(bool churn, out long allocated)
    {
        using var host = new HeadlessHost();
        host.LoadScene("ChurnBench", _ => { });
        Physics2DSettings.ClearLayerCollisions();
        Physics2DSettings.SetLayerCollision(ShotLayer, EnemyLayer, true);
        Physics2DSettings.SetLayerCollision(PlayerLayer, EnemyLayer, true);
        Physics2DSettings.SetLayerCollision(PlayerLayer, WallLayer, true);
        var world = Physics2D.World;
        var random = new Random(11);
        Vector2 Anywhere() => new(random.NextSingle() * 2 * HalfWidth - HalfWidth, random.NextSingle() * 2 * HalfHeight - HalfHeight);

        SceneObject Make(int layer, float radius, RigidbodyType2D type, bool trigger, Vector2 at)
        {
            var obj = SceneObject.Create("Actor");
            obj.Layer = layer;
            obj.Transform.Position = new Vector3(at, 0f);
            obj.Add<Rigidbody2D>(b => b.BodyType = type);
            obj.Add<CircleCollider2D>(c => { c.Radius = radius; c.IsTrigger = trigger; });
            obj.Add<Counter>();
            return obj;
        }

        // The player is a dynamic solid inside four static walls.
        var player = Make(PlayerLayer, 0.4f, RigidbodyType2D.Dynamic, false, new Vector2(0f, -6f));
        foreach (var (center, size) in new[]
        {
            (new Vector2(-HalfWidth - 0.5f, 0f), new Vector2(1f, HalfHeight * 2)), (new Vector2(HalfWidth + 0.5f, 0f), new Vector2(1f, HalfHeight * 2)),
            (new Vector2(0f, -HalfHeight - 0.5f), new Vector2(HalfWidth * 2, 1f)), (new Vector2(0f, HalfHeight + 0.5f), new Vector2(HalfWidth * 2, 1f)),
        })
        {
            var wall = SceneObject.Create("Wall");
            wall.Layer = WallLayer;
            wall.Transform.Position = new Vector3(center, 0f);
            wall.Add<BoxCollider2D>(b => b.Size = size);
        }
        var enemies = new SceneObject[Enemies];
        for (var i = 0; i < Enemies; i++) enemies[i] = Make(EnemyLayer, 0.45f, RigidbodyType2D.Kinematic, true, Anywhere());
        var pool = new SceneObject[Shots + Spare];
        var velocity = new Vector2[pool.Length];
        for (var i = 0; i < pool.Length; i++)
        {
            pool[i] = Make(ShotLayer, 0.1f, RigidbodyType2D.Kinematic, true, Anywhere());
            velocity[i] = new Vector2((random.NextSingle() - 0.5f) * 2f, 14f);
            if (i >= Shots) pool[i].SetActive(false);
        }
        var spawnPoints = new Vector2[256];
        for (var i = 0; i < spawnPoints.Length; i++) spawnPoints[i] = Anywhere();

        var times = new double[MeasuredSteps];
        allocated = 0;
        var next = 0; // oldest live shot; the pool is a ring: [next, next + Shots) live
        for (var step = 0; step < WarmupSteps + MeasuredSteps; step++)
        {
            player.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(MathF.Sin(step * 0.05f) * 6f, MathF.Cos(step * 0.03f) * 6f);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            for (var k = 0; k < pool.Length; k++)
            {
                var obj = pool[k];
                if (!obj.ActiveSelf) continue;
                var p = obj.Transform.Position;
                var y = p.Y + velocity[k].Y * Dt;
                if (y > HalfHeight) y -= 2 * HalfHeight;
                obj.Transform.Position = new Vector3(p.X + velocity[k].X * Dt, y, 0f);
            }
            if (churn)
            {
                for (var k = 0; k < Churn; k++)
                {
                    pool[(next + k) % pool.Length].SetActive(false);
                    var spawned = pool[(next + Shots + k) % pool.Length];
                    spawned.Transform.Position = new Vector3(spawnPoints[(step + k) & 255], 0f);
                    spawned.SetActive(true);
                }
                next = (next + Churn) % pool.Length;
            }
            // The game's queries after the spawns: a laser ray and a homing search.
            Physics2D.Raycast(new Vector2(0f, -HalfHeight), Vector2.UnitY, 2 * HalfHeight, 1 << EnemyLayer);
            Physics2D.OverlapCircle(new Vector2(MathF.Sin(step * 0.1f) * 3f, 0f), 1.5f, 1 << EnemyLayer);
            world.Step(Dt);
            var t1 = Stopwatch.GetTimestamp();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (step < WarmupSteps) continue;
            times[step - WarmupSteps] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            allocated += bytes;
        }
        GC.KeepAlive(enemies);
        Array.Sort(times);
        return times[MeasuredSteps / 2];
    }
}
