using System.Numerics;

namespace Zephrane.Engine;

/// <summary>
/// Queries against the running engine's 2D physics. Queries see colliders where the last fixed step (or
/// <see cref="SyncTransforms"/>) placed them; colliders added, removed or reshaped since are picked up at
/// once, transform moves since then only at the next step or sync. Layer masks select the colliders'
/// object layers.
/// </summary>
public static class Physics2D
{
    public const int AllLayers = -1;

    private static Physics2DWorld? _world;
    private static GameEngine? _engine;

    /// <summary>The running engine's physics world; created and registered as a system on first use.</summary>
    public static Physics2DWorld World
    {
        get
        {
            var engine = GameEngine.Current;
            if (_world is null || !ReferenceEquals(engine, _engine))
            {
                _world = new Physics2DWorld();
                _engine = engine;
                engine.AddSystem(_world);
            }
            return _world;
        }
    }

    public static void SyncTransforms() => World.SyncTransforms();

    /// <summary>
    /// Hands the next step the placement of a transform its caller has just moved (and so has in cache) for the
    /// circle collider on it, which the step would otherwise fetch again. Any later change to the transform or
    /// above it voids it; a transform without a circle collider is left alone.
    /// </summary>
    public static void Feed(Transform moved) => moved.FeedWorld?.Feed(moved);

    /// <summary>Nearest hit along the ray; the result's collider is null when nothing was hit.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers) =>
        World.Raycast(origin, direction, distance, layerMask, null);

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static int RaycastAll(Vector2 origin, Vector2 direction, List<RaycastHit2D> results, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        results.Clear();
        World.Raycast(origin, direction, distance, layerMask, results);
        results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count;
    }

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers)
    {
        Span<Vector2> core = stackalloc Vector2[1];
        core[0] = point;
        return Overlap(core, 0f, null, layerMask);
    }

    public static int OverlapPointAll(Vector2 point, List<Collider2D> results, int layerMask = AllLayers)
    {
        Span<Vector2> core = stackalloc Vector2[1];
        core[0] = point;
        results.Clear();
        Overlap(core, 0f, results, layerMask);
        return results.Count;
    }

    public static Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = AllLayers)
    {
        Span<Vector2> core = stackalloc Vector2[1];
        core[0] = center;
        return Overlap(core, MathF.Max(0f, radius), null, layerMask);
    }

    public static int OverlapCircleAll(Vector2 center, float radius, List<Collider2D> results, int layerMask = AllLayers)
    {
        Span<Vector2> core = stackalloc Vector2[1];
        core[0] = center;
        results.Clear();
        Overlap(core, MathF.Max(0f, radius), results, layerMask);
        return results.Count;
    }

    /// <summary>A box of <paramref name="size"/> centred on <paramref name="center"/>, turned by <paramref name="angle"/> degrees.</summary>
    public static Collider2D? OverlapBox(Vector2 center, Vector2 size, float angle = 0f, int layerMask = AllLayers)
    {
        Span<Vector2> core = stackalloc Vector2[4];
        BoxCore(core, center, size, angle);
        return Overlap(core, 0f, null, layerMask);
    }

    public static int OverlapBoxAll(Vector2 center, Vector2 size, float angle, List<Collider2D> results, int layerMask = AllLayers)
    {
        Span<Vector2> core = stackalloc Vector2[4];
        BoxCore(core, center, size, angle);
        results.Clear();
        Overlap(core, 0f, results, layerMask);
        return results.Count;
    }

    private static void BoxCore(Span<Vector2> core, Vector2 center, Vector2 size, float angle)
    {
        var h = Vector2.Abs(size) * 0.5f;
        var rad = angle * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(rad);
        var ux = new Vector2(cos, sin) * h.X;
        var uy = new Vector2(-sin, cos) * h.Y;
        core[0] = center - ux - uy;
        core[1] = center + ux - uy;
        core[2] = center + ux + uy;
        core[3] = center - ux + uy;
    }

    private static Collider2D? Overlap(ReadOnlySpan<Vector2> core, float radius, List<Collider2D>? results, int layerMask)
    {
        var world = World;
        var box = Geometry2D.CoreBounds(core, radius);
        var n = world.GatherCandidates(box);
        Collider2D? first = null;
        for (var i = 0; i < n; i++)
        {
            var c = world.Candidate(i, layerMask);
            if (c is null) continue;
            if (!world.CandidateMeets(i, core, radius)) continue;
            if (results is null) return c;
            first ??= c;
            results.Add(c);
        }
        return first;
    }
}
