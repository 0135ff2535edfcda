/*
 * Takes a 2D map out of a world matrix and answers overlap, distance, ray and hull questions about
 * rounded convex shapes. Colliders carry their local core through Affine2, then pass core and
 * radius to the static routines, which keep no state between calls. Collide solves two points
 * directly, sends a point against a polygon to CollideCirclePolygon and the rest through
 * CoreDistance, using TestAxes only once the cores meet. Point queries rest on PointDistance, and
 * Raycast on ContainsPoint, RayEdge and RayCircle. Cores must not be empty, and polygons must wind
 * counter-clockwise, because Perp is taken as the outward normal.
 */
using System.Numerics;

namespace Zephrane.Engine;

/// <summary>A 2D affine map (rotation, scale, skew and translation) taken from a world matrix.</summary>
internal readonly struct Affine2
{
    /// <summary>
    /// Row-vector layout: (M11, M12) is where the local x axis lands, (M21, M22) the y axis, and
    /// (Tx, Ty) the origin.
    /// </summary>
    public readonly float M11, M12, M21, M22, Tx, Ty;

    /// <summary>
    /// Reads only the x and y parts of the matrix, with the translation from its fourth row; depth
    /// is dropped.
    /// </summary>
    public Affine2(in Matrix4x4 m)
    {
        M11 = m.M11; M12 = m.M12; M21 = m.M21; M22 = m.M22; Tx = m.M41; Ty = m.M42;
    }

    public Affine2(float m11, float m12, float m21, float m22, float tx, float ty)
    {
        M11 = m11; M12 = m12; M21 = m21; M22 = m22; Tx = tx; Ty = ty;
    }

    public Vector2 Apply(Vector2 p) => new(p.X * M11 + p.Y * M21 + Tx, p.X * M12 + p.Y * M22 + Ty);

    /// <summary>The larger of the two axis scales; circles and capsule caps scale by it.</summary>
    public float MaxScale => MathF.Max(MathF.Sqrt(M11 * M11 + M12 * M12), MathF.Sqrt(M21 * M21 + M22 * M22));
}

/// <summary>Result of a narrow-phase test: normal from the first shape towards the second.</summary>
internal struct Manifold
{
    /// <summary>
    /// Unit length; Collide falls back to the y axis when the shapes give no direction of their
    /// own.
    /// </summary>
    public Vector2 Normal;
    /// <summary>
    /// Halfway through the overlap, between the two surfaces along the normal.
    /// </summary>
    public Vector2 Point;
    /// <summary>
    /// Negative when the shapes are apart but within the skin: radii summing to 1 at distance 1.005
    /// give -0.005.
    /// </summary>
    public float Depth;
}

/// <summary>
/// Every collider shape is a convex core (1 point, a segment, or a counter-clockwise polygon) grown by a
/// radius: a circle is one point with a radius, a capsule a segment with one, boxes and polygons have none.
/// One set of routines then handles every pair of shapes.
/// </summary>
internal static class Geometry2D
{
    /// <summary>
    /// Positive when b lies counter-clockwise of a: (1, 0) and (0, 1) give 1. The winding,
    /// containment and hull tests rest on this sign.
    /// </summary>
    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// A quarter turn clockwise, so a counter-clockwise polygon's edge yields its outward normal:
    /// the bottom edge (1, 0) gives (0, -1). The length is kept, so callers divide by it.
    /// </summary>
    public static Vector2 Perp(Vector2 v) => new(v.Y, -v.X);

    public static Vector2 ClosestOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        // A segment of almost no length counts as its start point, which also avoids dividing by
        // zero below.
        if (len2 <= 1e-12f) return a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points between two segments (either may be a point).</summary>
    public static float SegmentSegment(Vector2 p1, Vector2 q1, Vector2 p2, Vector2 q2, out Vector2 c1, out Vector2 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector2.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        // Squared lengths at or below eps mark a segment as a point; each such case is split off
        // so that no division below uses a vanishing length.
        if (a <= eps && e <= eps)
        {
            c1 = p1; c2 = p2;
            return Vector2.Distance(c1, c2);
        }
        if (a <= eps)
        {
            s = 0f;
            // The first segment is a point: project it onto the second and clamp to its ends.
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector2.Dot(d1, r);
            if (e <= eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector2.Dot(d1, d2);
                var denom = a * e - b * b;
                // Parallel segments have no single closest pair, so s starts at 0 and t is worked
                // out from it.
                s = denom > eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Once t is clamped to an end, s no longer matches and is found again for that
                // end. For (0,0)-(1,0) against (3,1)-(3,2), s is 1 and t is -1; t becomes 0, s
                // stays 1, and the closest points are (1,0) and (3,1).
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return Vector2.Distance(c1, c2);
    }

    /// <summary>
    /// True only for a proper crossing, each segment's ends strictly on opposite sides of the
    /// other. Touching ends and collinear overlaps give false and are left to the distance from
    /// SegmentSegment.
    /// </summary>
    private static bool SegmentsIntersect(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var d1 = Cross(b - a, c - a);
        var d2 = Cross(b - a, d - a);
        var d3 = Cross(d - c, a - c);
        var d4 = Cross(d - c, b - c);
        return ((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0));
    }

    /// <summary>Point inside (or on) a counter-clockwise convex polygon.</summary>
    public static bool PolygonContains(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        if (poly.Length < 3) return false;
        // A polygon shrunk to one point (zero size or scale) has no edge to be inside of.
        var anyEdge = false;
        for (int i = 0, n = poly.Length; i < n; i++)
        {
            var a = poly[i];
            var e = poly[i + 1 == n ? 0 : i + 1] - a;
            // A repeated vertex makes an edge without direction; its cross product is 0 and would
            // pass for any point.
            if (e == Vector2.Zero) continue;
            anyEdge = true;
            // Right of a counter-clockwise edge is outside. Exactly on it gives 0 and counts as
            // inside.
            if (Cross(e, p - a) < 0f) return false;
        }
        return anyEdge;
    }

    /// <summary>The narrowest width of a rounded core (the smallest extent over its edge normals).</summary>
    public static float Width(ReadOnlySpan<Vector2> core, float radius)
    {
        // Points and segments keep a core width of 0, so a circle or capsule measures its
        // diameter.
        var width = 0f;
        if (core.Length >= 3)
        {
            width = float.MaxValue;
            for (var i = 0; i < core.Length; i++)
            {
                var e = core[i + 1 == core.Length ? 0 : i + 1] - core[i];
                var len = e.Length();
                if (len <= 1e-9f) continue;
                Project(core, Perp(e) / len, out var min, out var max);
                width = MathF.Min(width, max - min);
            }
            // Each edge was too short to measure, so the core counts as a point.
            if (width == float.MaxValue) width = 0f;
        }
        return width + 2f * radius;
    }

    /// <summary>Distance between two cores (0 when they intersect) and the closest points when apart.</summary>
    public static float CoreDistance(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b, out Vector2 pa, out Vector2 pb)
    {
        pa = a[0]; pb = b[0];
        // Corners are tested before edges, because a core lying wholly inside the other crosses
        // none of its edges and would seem to be apart.
        if (a.Length >= 3)
        {
            for (var i = 0; i < b.Length; i++)
            {
                if (PolygonContains(a, b[i])) { pa = pb = b[i]; return 0f; }
            }
        }
        if (b.Length >= 3)
        {
            for (var i = 0; i < a.Length; i++)
            {
                if (PolygonContains(b, a[i])) { pa = pb = a[i]; return 0f; }
            }
        }
        var best = float.MaxValue;
        // Two points share one edge; walking round would test it twice. A single point is handled
        // as one edge of no length.
        var na = a.Length == 2 ? 1 : a.Length;
        var nb = b.Length == 2 ? 1 : b.Length;
        for (var i = 0; i < na; i++)
        {
            var a0 = a[i];
            var a1 = a.Length == 1 ? a0 : a[i + 1 == a.Length ? 0 : i + 1];
            for (var j = 0; j < nb; j++)
            {
                var b0 = b[j];
                var b1 = b.Length == 1 ? b0 : b[j + 1 == b.Length ? 0 : j + 1];
                // A crossing is answered as exactly 0, because rounding in SegmentSegment could
                // leave a tiny distance, and Collide takes its normal from any distance above 0.
                if (a.Length > 1 && b.Length > 1 && SegmentsIntersect(a0, a1, b0, b1))
                {
                    SegmentSegment(a0, a1, b0, b1, out pa, out _);
                    pb = pa;
                    return 0f;
                }
                var d = SegmentSegment(a0, a1, b0, b1, out var ca, out var cb);
                if (d < best) { best = d; pa = ca; pb = cb; }
            }
        }
        return best;
    }

    /// <summary>
    /// Extent of the core along an axis, in world units only if the axis has unit length. The
    /// radius is left out; TestAxes adds it.
    /// </summary>
    private static void Project(ReadOnlySpan<Vector2> core, Vector2 axis, out float min, out float max)
    {
        min = max = Vector2.Dot(core[0], axis);
        for (var i = 1; i < core.Length; i++)
        {
            var d = Vector2.Dot(core[i], axis);
            if (d < min) min = d;
            else if (d > max) max = d;
        }
    }

    /// <summary>
    /// Average of the corners, not the area's centre; Collide needs it only to choose the sign of
    /// an axis.
    /// </summary>
    private static Vector2 Centroid(ReadOnlySpan<Vector2> core)
    {
        var c = Vector2.Zero;
        for (var i = 0; i < core.Length; i++) c += core[i];
        return c / core.Length;
    }

    /// <summary>
    /// The core point furthest along dir; the first one wins a tie.
    /// </summary>
    private static Vector2 Support(ReadOnlySpan<Vector2> core, Vector2 dir)
    {
        var best = core[0];
        var bestDot = Vector2.Dot(best, dir);
        for (var i = 1; i < core.Length; i++)
        {
            var d = Vector2.Dot(core[i], dir);
            if (d > bestDot) { bestDot = d; best = core[i]; }
        }
        return best;
    }

    /// <summary>
    /// Tries the edge normals of owner, which is either a or b, and lowers bestDepth when an axis
    /// overlaps less. Collide calls it once per shape with the same ref values, so the second call
    /// only improves on the first. The axis has no settled sign here.
    /// </summary>
    private static void TestAxes(ReadOnlySpan<Vector2> owner, ReadOnlySpan<Vector2> a, float ra, ReadOnlySpan<Vector2> b, float rb,
        ref float bestDepth, ref Vector2 bestAxis)
    {
        if (owner.Length < 2) return;
        var edges = owner.Length == 2 ? 1 : owner.Length;
        for (var i = 0; i < edges; i++)
        {
            var e = owner[i + 1 == owner.Length ? 0 : i + 1] - owner[i];
            var len = e.Length();
            if (len <= 1e-9f) continue;
            var axis = Perp(e) / len;
            Project(a, axis, out var minA, out var maxA);
            Project(b, axis, out var minB, out var maxB);
            // The shorter of the two ways out: extents 0 to 2 and 1.5 to 4 give min(2 - 1.5, 4 -
            // 0) = 0.5.
            var overlap = MathF.Min(maxA + ra - (minB - rb), maxB + rb - (minA - ra));
            if (overlap < bestDepth)
            {
                bestDepth = overlap;
                bestAxis = axis;
            }
        }
    }

    /// <summary>
    /// Overlap test between two rounded cores. <paramref name="skin"/> lets touching shapes count.
    /// The normal points from a towards b; depth is how far b must move along it to separate.
    /// </summary>
    public static bool Collide(ReadOnlySpan<Vector2> a, float ra, ReadOnlySpan<Vector2> b, float rb, float skin, out Manifold m)
    {
        m = default;
        var radius = ra + rb;
        if (a.Length == 1 && b.Length == 1)
        {
            var d = b[0] - a[0];
            var dist2 = d.LengthSquared();
            var reach = radius + skin;
            // Compares squares so that a miss costs no square root; a distance of exactly the
            // reach still counts.
            if (dist2 > reach * reach) return false;
            var dist = MathF.Sqrt(dist2);
            m.Normal = dist > 1e-9f ? d / dist : Vector2.UnitY;
            m.Depth = radius - dist;
            // Radii of 1 at distance 1.5 give a depth of 0.5 and a point 0.75 from a, midway
            // between the centres.
            m.Point = a[0] + m.Normal * (ra - m.Depth * 0.5f);
            return true;
        }

        if (a.Length == 1 && b.Length >= 3) return CollideCirclePolygon(a[0], ra, b, rb, skin, false, out m);
        // The circle is b here, so the flip keeps the normal pointing from a, the polygon, to b.
        if (b.Length == 1 && a.Length >= 3) return CollideCirclePolygon(b[0], rb, a, ra, skin, true, out m);

        var coreDist = CoreDistance(a, b, out var pa, out var pb);
        if (coreDist > 0f)
        {
            // Cores apart: the line between their closest points gives the normal, and only the
            // radii can still overlap.
            if (coreDist > radius + skin) return false;
            m.Normal = (pb - pa) / coreDist;
            m.Depth = radius - coreDist;
            m.Point = pa + m.Normal * (ra - m.Depth * 0.5f);
            return true;
        }

        // Cores intersect: the axis of least overlap among the edge normals.
        var depth = float.MaxValue;
        var axis = Vector2.UnitY;
        TestAxes(a, a, ra, b, rb, ref depth, ref axis);
        TestAxes(b, a, ra, b, rb, ref depth, ref axis);
        // Neither core had a usable edge, so both act as points in one place: the radii are the
        // whole overlap and the axis stays at y.
        if (depth == float.MaxValue) depth = radius;
        // TestAxes leaves the sign open; the centres turn the axis from a towards b.
        if (Vector2.Dot(Centroid(b) - Centroid(a), axis) < 0f) axis = -axis;
        m.Normal = axis;
        m.Depth = depth;
        // Starts at b's core point deepest in a, goes out to b's surface by rb, then comes back
        // half the depth.
        m.Point = Support(b, -axis) - axis * (rb - depth * 0.5f);
        return true;
    }

    /// <summary>A circle against a polygon; the normal points from the circle to the polygon unless flipped.</summary>
    private static bool CollideCirclePolygon(Vector2 c, float rc, ReadOnlySpan<Vector2> poly, float rp, float skin, bool flip, out Manifold m)
    {
        m = default;
        var radius = rc + rp;
        // Deepest edge: the one the centre is furthest in front of (or least behind).
        var n = poly.Length;
        var bestSep = float.MinValue;
        var bestEdge = 0;
        var bestNormal = Vector2.UnitY;
        for (var i = 0; i < n; i++)
        {
            var e = poly[i + 1 == n ? 0 : i + 1] - poly[i];
            var len = e.Length();
            if (len <= 1e-9f) continue;
            var normal = Perp(e) / len;
            var sep = Vector2.Dot(c - poly[i], normal);
            // One edge normal with a gap beyond the reach proves a miss, so the other edges need
            // no test.
            if (sep > radius + skin) return false;
            if (sep > bestSep) { bestSep = sep; bestEdge = i; bestNormal = normal; }
        }
        Vector2 toPolygon;
        float depth;
        Vector2 surface;
        // No edge was long enough to set bestSep.
        if (bestSep == float.MinValue)
        {
            // A polygon shrunk to one point: meet it as a point.
            var d = c - poly[0];
            var dist = d.Length();
            if (dist > radius + skin) return false;
            toPolygon = dist > 1e-9f ? -d / dist : -Vector2.UnitY;
            depth = radius - dist;
            surface = poly[0];
        }
        else if (bestSep <= 0f)
        {
            // Centre inside: push out through the nearest edge.
            toPolygon = -bestNormal;
            // bestSep is zero or negative here, so it adds to the depth: radius 0.5 with the
            // centre 0.2 behind the edge gives 0.7.
            depth = radius - bestSep;
            surface = c - bestNormal * bestSep;
        }
        else
        {
            var a = poly[bestEdge];
            var b = poly[bestEdge + 1 == n ? 0 : bestEdge + 1];
            // The distance to the edge itself settles the corners. A circle of radius 0.5 at (0.9,
            // 0.9) is only 0.4 in front of a unit box's edges, yet about 0.57 from the corner
            // (0.5, 0.5), so it misses.
            var closest = ClosestOnSegment(c, a, b);
            var d = c - closest;
            var dist = d.Length();
            if (dist > radius + skin) return false;
            toPolygon = dist > 1e-9f ? -d / dist : -bestNormal;
            depth = radius - dist;
            surface = closest;
        }
        m.Depth = depth;
        m.Normal = flip ? -toPolygon : toPolygon;
        // Uses the unflipped direction, so the point is the same whichever shape came first.
        m.Point = surface - toPolygon * (rp - depth * 0.5f);
        return true;
    }

    /// <summary>
    /// Distance to the bare core, without its radius; 0 with closest set to p when p is inside a
    /// polygon. Squares are compared in the loop and one root is taken at the end.
    /// </summary>
    public static float PointDistance(ReadOnlySpan<Vector2> core, Vector2 p, out Vector2 closest)
    {
        if (core.Length >= 3 && PolygonContains(core, p)) { closest = p; return 0f; }
        closest = core[0];
        var best = float.MaxValue;
        var edges = core.Length == 2 ? 1 : core.Length;
        for (var i = 0; i < edges; i++)
        {
            var a = core[i];
            var b = core.Length == 1 ? a : core[i + 1 == core.Length ? 0 : i + 1];
            var c = ClosestOnSegment(p, a, b);
            var d = Vector2.DistanceSquared(c, p);
            if (d < best) { best = d; closest = c; }
        }
        return MathF.Sqrt(best);
    }

    /// <summary>Closest point of the rounded shape to p; p itself when it lies inside.</summary>
    public static Vector2 ClosestPoint(ReadOnlySpan<Vector2> core, float radius, Vector2 p)
    {
        var d = PointDistance(core, p, out var c);
        if (d <= radius) return p;
        // Walks from the core towards p by the radius: core (0, 0), radius 1 and p (3, 0) give (1,
        // 0). With a radius of zero or more, d is above 0 here.
        return c + (p - c) / d * radius;
    }

    public static bool ContainsPoint(ReadOnlySpan<Vector2> core, float radius, Vector2 p) => PointDistance(core, p, out _) <= radius;

    /// <summary>
    /// Solves t² + 2bt + cc = 0 for a unit dir and takes the nearer root. From (0, 0) along x to a
    /// circle of radius 1 at (5, 0), b is -5, cc is 24, and t is 4. bestT and normal change only on
    /// a nearer hit.
    /// </summary>
    private static bool RayCircle(Vector2 o, Vector2 dir, Vector2 c, float r, ref float bestT, ref Vector2 normal)
    {
        var m = o - c;
        var b = Vector2.Dot(m, dir);
        var cc = m.LengthSquared() - r * r;
        // The start is outside and the ray leads away from the centre.
        if (cc > 0f && b > 0f) return false;
        var disc = b * b - cc;
        if (disc < 0f) return false;
        var t = -b - MathF.Sqrt(disc);
        if (t < 0f || t >= bestT) return false;
        bestT = t;
        normal = Vector2.Normalize(o + dir * t - c);
        return true;
    }

    /// <summary>
    /// One-sided: only a ray running against n can hit. Like RayCircle, it lowers bestT only for a
    /// nearer hit.
    /// </summary>
    private static bool RayEdge(Vector2 o, Vector2 dir, Vector2 a, Vector2 b, Vector2 n, ref float bestT, ref Vector2 normal)
    {
        var denom = Vector2.Dot(dir, n);
        if (denom >= 0f) return false;
        var t = Vector2.Dot(a - o, n) / denom;
        if (t < 0f || t >= bestT) return false;
        var hit = o + dir * t;
        var e = b - a;
        var s = Vector2.Dot(hit - a, e);
        // e is not normalised, so the position along the edge runs from 0 to its squared length.
        if (s < 0f || s > e.LengthSquared()) return false;
        bestT = t;
        normal = n;
        return true;
    }

    /// <summary>
    /// Ray (unit direction) against a rounded core from outside. A ray that starts inside hits at distance 0
    /// with the normal facing back along the ray.
    /// </summary>
    public static bool Raycast(ReadOnlySpan<Vector2> core, float radius, Vector2 origin, Vector2 dir, float maxDistance, out float distance, out Vector2 normal)
    {
        distance = 0f;
        normal = -dir;
        // Must come first, since the tests below look for entry from outside. It returns true
        // whatever maxDistance is.
        if (ContainsPoint(core, radius, origin)) return true;
        // Hits must come strictly below this, so one at exactly maxDistance is not reported.
        var bestT = maxDistance;
        var found = false;
        if (core.Length == 1)
        {
            found = RayCircle(origin, dir, core[0], radius, ref bestT, ref normal);
        }
        else
        {
            var edges = core.Length == 2 ? 1 : core.Length;
            for (var i = 0; i < edges; i++)
            {
                var a = core[i];
                var b = core[i + 1 == core.Length ? 0 : i + 1];
                var e = b - a;
                var len = e.Length();
                if (len <= 1e-9f) continue;
                var n = Perp(e) / len;
                // Edges are pushed out by the radius. The |= runs each test even after a hit,
                // which is needed because a later edge may be nearer.
                found |= RayEdge(origin, dir, a + n * radius, b + n * radius, n, ref bestT, ref normal);
                // A segment has two faces, so its other side is tested with the normal reversed.
                if (core.Length == 2) found |= RayEdge(origin, dir, b - n * radius, a - n * radius, -n, ref bestT, ref normal);
            }
            if (radius > 0f)
            {
                // Circles on the core points close the gaps between the pushed-out edges and form
                // a capsule's caps.
                for (var i = 0; i < core.Length; i++) found |= RayCircle(origin, dir, core[i], radius, ref bestT, ref normal);
            }
        }
        if (!found) return false;
        distance = bestT;
        return true;
    }

    /// <summary>
    /// Box of the core points, grown by the radius on each side.
    /// </summary>
    public static Bounds2D CoreBounds(ReadOnlySpan<Vector2> core, float radius)
    {
        var min = core[0];
        var max = core[0];
        for (var i = 1; i < core.Length; i++)
        {
            min = Vector2.Min(min, core[i]);
            max = Vector2.Max(max, core[i]);
        }
        var r = new Vector2(radius);
        return new Bounds2D(min - r, max + r);
    }

    /// <summary>Ray against an axis-aligned box (slab test); false when it misses within maxDistance.</summary>
    public static bool RayBounds(in Bounds2D box, Vector2 origin, Vector2 invDir, float maxDistance)
    {
        var t1 = (box.Min.X - origin.X) * invDir.X;
        var t2 = (box.Max.X - origin.X) * invDir.X;
        var tmin = MathF.Min(t1, t2);
        var tmax = MathF.Max(t1, t2);
        t1 = (box.Min.Y - origin.Y) * invDir.Y;
        t2 = (box.Max.Y - origin.Y) * invDir.Y;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2));
        tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        // An infinite invDir times a zero offset is NaN: the ray runs parallel to a side and
        // starts on its line. MathF.Min and Max pass NaN on, so these limits open up and the box
        // counts as hit for any maxDistance of zero or more.
        if (float.IsNaN(tmin)) tmin = 0f;
        if (float.IsNaN(tmax)) tmax = maxDistance;
        // Clamping the entry to 0 accepts a start inside the box and rejects a box wholly behind
        // the origin.
        return tmax >= MathF.Max(tmin, 0f) && tmin <= maxDistance;
    }

    /// <summary>Convex hull, counter-clockwise (monotone chain). Returns the hull's vertex count.</summary>
    public static int ConvexHull(ReadOnlySpan<Vector2> points, Span<Vector2> hull)
    {
        var n = points.Length;
        if (n < 3)
        {
            points.CopyTo(hull);
            return n;
        }
        // Sorts a copy, leaving the caller's points in their order. hull needs room for n + 1
        // points, as the start is written again at the end.
        var sorted = points.ToArray();
        Array.Sort(sorted, static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        var k = 0;
        // Lower chain, left to right. A last point that makes no left turn is dropped, which also
        // removes duplicates and points along a straight edge.
        for (var i = 0; i < n; i++)
        {
            while (k >= 2 && Cross(hull[k - 1] - hull[k - 2], sorted[i] - hull[k - 2]) <= 0f) k--;
            hull[k++] = sorted[i];
        }
        // Upper chain, right to left, from n - 2 because the rightmost point is already placed.
        // The lower limit keeps the finished chain from being popped.
        for (int i = n - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 1] - hull[k - 2], sorted[i] - hull[k - 2]) <= 0f) k--;
            hull[k++] = sorted[i];
        }
        // The last entry repeats the first and is not counted. Collinear input ends as 2, which
        // PolygonCollider2D.SetPoints rejects.
        return k - 1;
    }
}
