/*
 * Builds ready-made meshes from a few dimensions, working out positions, normals, texture
 * coordinates and index triples on the CPU. The sphere fills fixed arrays directly, while the
 * other shapes append to a MeshBuilder, whose Build hands the lists to the Mesh constructor, where
 * lengths, indices and the vertex limit are checked. Extrusion is the longest path: the outline is
 * cleaned and made counter-clockwise, triangulated for the caps, optionally inset for the bevel,
 * then walled ring by ring. Triangles follow one winding rule throughout: the cross product of the
 * first two edges points the way the face looks. Nothing is kept between calls.
 */
using System.Numerics;

namespace Zephrane.Engine;

/// <summary>
/// Procedural meshes, centred on the origin. Flat shapes (plane, ring, extrusion caps) lie in the xy
/// plane facing -z, towards a camera that looks along +z at the game plane.
/// </summary>
public static class MeshFactory
{
    /// <summary>UV sphere: (segments + 1) x (rings + 1) vertices, v = 0 at the north pole (+y).</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 32, int rings = 16)
    {
        // Counts below the minimum are raised rather than rejected: fewer than 3 segments or 2
        // rings would enclose no volume.
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        // The extra column repeats the first one at u = 1, so the texture can run from 0 to 1
        // without wrapping back across the last segment. The defaults give 33 x 17 = 561 vertices.
        var count = (segments + 1) * (rings + 1);
        var vertices = new Vector3[count];
        var normals = new Vector3[count];
        var uvs = new Vector2[count];
        var k = 0;
        for (var r = 0; r <= rings; r++)
        {
            var v = (float)r / rings;
            var phi = v * MathF.PI;
            var y = MathF.Cos(phi);
            var ring = MathF.Sin(phi);
            for (var s = 0; s <= segments; s++)
            {
                var u = (float)s / segments;
                var theta = u * MathF.PI * 2f;
                // A unit vector from the centre, so it serves as the normal as it is and as the
                // position once scaled by the radius.
                var n = new Vector3(ring * MathF.Cos(theta), y, ring * MathF.Sin(theta));
                vertices[k] = n * radius;
                normals[k] = n;
                uvs[k] = new Vector2(u, v);
                k++;
            }
        }
        // Room for two triangles per cell, slightly more than needed because the two pole rows add
        // only one each.
        var triangles = new List<int>(segments * rings * 6);
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                // a is the cell's corner on the upper ring and b the one straight below it, one
                // full row of segments + 1 vertices later.
                var a = r * (segments + 1) + s;
                var b = a + segments + 1;
                // Poles would make zero-area triangles; leave them out.
                if (r != 0) AddTriangle(triangles, a, a + 1, b);
                // In the last row b and b + 1 are both at the south pole, so only the other
                // triangle of the cell has any area.
                if (r != rings - 1) AddTriangle(triangles, a + 1, b + 1, b);
            }
        }
        return new Mesh("Sphere", vertices, normals, uvs, triangles.ToArray());
    }

    /// <summary>Box with hard edges: 24 vertices, 12 triangles.</summary>
    public static Mesh Box(Vector3 size)
    {
        // Half extents: multiplying a unit axis by h component by component picks out the half
        // size along that axis.
        var h = size * 0.5f;
        var b = new MeshBuilder();
        // Each face gets four vertices of its own; sharing corners between faces would force one
        // normal on three directions and round off the edges.
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two axes spanning the face, so that (u x v) = n keeps the winding outward.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            // On the four upright faces this comes out as +y, so the corners given v = 0 are the
            // top ones. For n = +x, u is -z and v is +y.
            var v = Vector3.Cross(n, u);
            var c = n * h;
            var eu = u * h;
            var ev = v * h;
            b.Quad(c - eu - ev, c + eu - ev, c + eu + ev, c - eu + ev, n,
                new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0));
        }
        return b.Build("Box");
    }

    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    /// <summary>Cylinder along y, optionally capped.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 24, bool capped = true)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        var hy = height * 0.5f;
        // Each side strip has its own four vertices, but neighbours repeat the same radial normal
        // at the shared edge, so the wall still shades smoothly.
        for (var s = 0; s < segments; s++)
        {
            float u0 = (float)s / segments, u1 = (float)(s + 1) / segments;
            var d0 = Direction(u0);
            var d1 = Direction(u1);
            var i = b.Count;
            b.Vertex(d0 * radius + new Vector3(0, -hy, 0), d0, new Vector2(u0, 1));
            b.Vertex(d1 * radius + new Vector3(0, -hy, 0), d1, new Vector2(u1, 1));
            b.Vertex(d1 * radius + new Vector3(0, hy, 0), d1, new Vector2(u1, 0));
            b.Vertex(d0 * radius + new Vector3(0, hy, 0), d0, new Vector2(u0, 0));
            b.Triangle(i, i + 2, i + 1);
            b.Triangle(i, i + 3, i + 2);
        }
        if (capped)
        {
            Cap(b, radius, hy, segments, Vector3.UnitY);
            Cap(b, radius, -hy, segments, -Vector3.UnitY);
        }
        return b.Build("Cylinder");

        // Takes a fraction of a full turn, not an angle: 0 is +x and 0.25 is +z. Walls and caps
        // both use it, so their rims meet.
        static Vector3 Direction(float u) => new(MathF.Cos(u * MathF.PI * 2f), 0f, MathF.Sin(u * MathF.PI * 2f));

        static void Cap(MeshBuilder b, float radius, float y, int segments, Vector3 n)
        {
            // The rim follows the centre vertex in the builder, so rim point s is at centre + 1 +
            // s. The caps do not reuse wall vertices because their normals point along y.
            var centre = b.Count;
            b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            // Runs to segments inclusive, repeating the first rim point, so the fan below can use
            // s + 1 without wrapping round.
            for (var s = 0; s <= segments; s++)
            {
                var d = Direction((float)s / segments);
                b.Vertex(d * radius + new Vector3(0, y, 0), n, new Vector2(0.5f + d.X * 0.5f, 0.5f - d.Z * 0.5f));
            }
            for (var s = 0; s < segments; s++)
            {
                // Increasing angle goes from +x to +z, which turns clockwise seen from above, so
                // the upper cap takes its rim points in reverse and the lower cap takes them in
                // order.
                if (n.Y > 0) b.Triangle(centre, centre + 2 + s, centre + 1 + s);
                else b.Triangle(centre, centre + 1 + s, centre + 2 + s);
            }
        }
    }

    /// <summary>Flat annulus in the xy plane, visible from both sides (planet rings, selector rings).</summary>
    public static Mesh Ring(float innerRadius = 0.4f, float outerRadius = 0.5f, int segments = 48)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        // The two faces have separate vertices with opposite normals, so each side is lit properly
        // without a double-sided material.
        foreach (var n in new[] { -Vector3.UnitZ, Vector3.UnitZ })
        {
            var start = b.Count;
            for (var s = 0; s <= segments; s++)
            {
                var u = (float)s / segments;
                var d = new Vector3(MathF.Cos(u * MathF.PI * 2f), MathF.Sin(u * MathF.PI * 2f), 0f);
                b.Vertex(d * innerRadius, n, new Vector2(u, 1));
                b.Vertex(d * outerRadius, n, new Vector2(u, 0));
            }
            for (var s = 0; s < segments; s++)
            {
                // Vertices were added in inner, outer pairs, so even offsets from start are inner
                // and odd ones outer. For s = 1 the quad uses offsets 2, 3, 4 and 5.
                int i0 = start + s * 2, o0 = i0 + 1, i1 = i0 + 2, o1 = i0 + 3;
                if (n.Z < 0) { b.Triangle(i0, i1, o1); b.Triangle(i0, o1, o0); }
                else { b.Triangle(i0, o1, i1); b.Triangle(i0, o0, o1); }
            }
        }
        return b.Build("Ring");
    }

    /// <summary>Rectangle in the xy plane facing -z; v = 0 along the top edge.</summary>
    public static Mesh Plane(float width = 1f, float height = 1f, int xSegments = 1, int ySegments = 1)
    {
        xSegments = Math.Max(1, xSegments);
        ySegments = Math.Max(1, ySegments);
        var b = new MeshBuilder();
        for (var y = 0; y <= ySegments; y++)
        {
            for (var x = 0; x <= xSegments; x++)
            {
                float u = (float)x / xSegments, v = (float)y / ySegments;
                b.Vertex(new Vector3((u - 0.5f) * width, (0.5f - v) * height, 0f), -Vector3.UnitZ, new Vector2(u, v));
            }
        }
        for (var y = 0; y < ySegments; y++)
        {
            for (var x = 0; x < xSegments; x++)
            {
                // a is the cell's upper left corner and c the one below it, since rows are stored
                // from the top edge down.
                var a = y * (xSegments + 1) + x;
                var c = a + xSegments + 1;
                // Seen from -z, x grows to the right and y upwards: (a, a+1, c) turns clockwise there, i.e. faces -z.
                b.Triangle(a, a + 1, c);
                b.Triangle(a + 1, c + 1, c);
            }
        }
        return b.Build("Plane");
    }

    /// <summary>
    /// A closed solid from a 2D outline (x, y; either winding, not self-intersecting) extruded along z
    /// from -depth/2 to +depth/2. A bevel narrows both caps by that much and slopes the rim towards them;
    /// it is limited to half the depth. Sides and bevels have hard edges; caps face -z and +z.
    /// </summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> outline, float depth, float bevel = 0f)
    {
        ArgumentNullException.ThrowIfNull(outline);
        // A working copy, because points are removed and the order may be reversed below; the
        // caller's outline stays as it was.
        var points = new List<Vector2>(outline);
        // A closed outline that repeats its first point at the end would give a wall of zero
        // width, so the repeat is dropped. The limit is on the squared distance, so it means 1e-6
        // units.
        if (points.Count > 1 && Vector2.DistanceSquared(points[0], points[^1]) < 1e-12f) points.RemoveAt(points.Count - 1);
        // Going from the end down keeps the indices still to be visited valid after a removal.
        for (var i = points.Count - 1; i > 0; i--)
        {
            if (Vector2.DistanceSquared(points[i], points[i - 1]) < 1e-12f) points.RemoveAt(i);
        }
        if (points.Count < 3) throw new ArgumentException("An outline needs at least three distinct points.", nameof(outline));
        // Wall normals, ear clipping and the inset all rely on counter-clockwise order, so this
        // must come before them.
        if (SignedArea(points) < 0f) points.Reverse();
        if (MathF.Abs(SignedArea(points)) < 1e-9f) throw new ArgumentException("The outline has no area.", nameof(outline));
        depth = MathF.Max(depth, 1e-4f);
        bevel = Math.Clamp(bevel, 0f, depth * 0.5f);

        var n = points.Count;
        // The triples index corners, not positions. Inset returns one point per corner in the same
        // order, so one triangulation fits both caps, bevelled or not.
        var capTriangles = Triangulate(points);
        var inset = bevel > 0f ? Inset(points, bevel) : points;
        var hz = depth * 0.5f;

        // Rings from front (-z) to back (+z).
        var rings = new List<(IReadOnlyList<Vector2> Points, float Z)>();
        if (bevel > 0f)
        {
            rings.Add((inset, -hz));
            rings.Add((points, -hz + bevel));
            // With a bevel of half the depth the two full-size rings coincide, so the second is
            // left out. Depth 1 and bevel 0.2 give z = -0.5, -0.3, 0.3, 0.5; bevel 0.5 gives -0.5,
            // 0, 0.5.
            if (depth - 2f * bevel > 1e-5f) rings.Add((points, hz - bevel));
            rings.Add((inset, hz));
        }
        else
        {
            rings.Add((points, -hz));
            rings.Add((points, hz));
        }

        var b = new MeshBuilder();
        var min = new Vector2(points.Min(p => p.X), points.Min(p => p.Y));
        var max = new Vector2(points.Max(p => p.X), points.Max(p => p.Y));
        // The floor keeps the cap's texture coordinates from being divided by zero.
        var span = Vector2.Max(max - min, new Vector2(1e-6f));
        var perimeter = 0f;
        for (var i = 0; i < n; i++) perimeter += Vector2.Distance(points[i], points[(i + 1) % n]);

        // Joins each ring to the next with one quad per outline edge; corner i of one ring matches
        // corner i of the other.
        for (var r = 0; r + 1 < rings.Count; r++)
        {
            var (p0, z0) = rings[r];
            var (p1, z1) = rings[r + 1];
            var along = 0f;
            for (var i = 0; i < n; i++)
            {
                var j = (i + 1) % n;
                var a0 = new Vector3(p0[i], z0);
                var b0 = new Vector3(p0[j], z0);
                var a1 = new Vector3(p1[i], z1);
                var b1 = new Vector3(p1[j], z1);
                var normal = Vector3.Cross(b0 - a0, b1 - a0);
                // An inset edge can shrink to a point, making a0 and b0 coincide and the first
                // product vanish; the quad's other triangle then supplies the normal.
                if (normal.LengthSquared() < 1e-14f) normal = Vector3.Cross(b1 - a1, a1 - a0);
                normal = normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : Vector3.UnitX;
                var u0 = along / perimeter;
                // Measured on the full outline even for inset rings, so the texture columns line
                // up from bevel to wall.
                along += Vector2.Distance(points[i], points[j]);
                var u1 = along / perimeter;
                float v0 = (z0 + hz) / depth, v1 = (z1 + hz) / depth;
                var k = b.Count;
                b.Vertex(a0, normal, new Vector2(u0, v0));
                b.Vertex(b0, normal, new Vector2(u1, v0));
                b.Vertex(b1, normal, new Vector2(u1, v1));
                b.Vertex(a1, normal, new Vector2(u0, v1));
                b.Triangle(k, k + 1, k + 2);
                b.Triangle(k, k + 2, k + 3);
            }
        }

        AddCap(rings[0].Points, -hz, -Vector3.UnitZ);
        AddCap(rings[^1].Points, hz, Vector3.UnitZ);
        return b.Build("Extrusion");

        // Cap coordinates are measured against the full outline's bounds, so a bevelled cap shows
        // a slightly cropped texture instead of a stretched one.
        void AddCap(IReadOnlyList<Vector2> ring, float z, Vector3 normal)
        {
            var start = b.Count;
            foreach (var p in ring)
            {
                b.Vertex(new Vector3(p, z), normal, new Vector2((p.X - min.X) / span.X, (max.Y - p.Y) / span.Y));
            }
            for (var i = 0; i < capTriangles.Count; i += 3)
            {
                // The outline is counter-clockwise: as it is, the triangles face +z.
                if (normal.Z > 0) b.Triangle(start + capTriangles[i], start + capTriangles[i + 1], start + capTriangles[i + 2]);
                else b.Triangle(start + capTriangles[i], start + capTriangles[i + 2], start + capTriangles[i + 1]);
            }
        }
    }

    /// <summary>Twice the signed area; positive for a counter-clockwise outline.</summary>
    public static float SignedArea(IReadOnlyList<Vector2> points)
    {
        // The unit square (0,0), (1,0), (1,1), (0,1) sums to 0 + 1 + 1 + 0 = 2, twice its area. An
        // empty list gives 0.
        var sum = 0f;
        for (var i = 0; i < points.Count; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum;
    }

    /// <summary>Ear clipping of a simple counter-clockwise polygon; returns index triples.</summary>
    public static List<int> Triangulate(IReadOnlyList<Vector2> points)
    {
        // A polygon of n points yields n - 2 triangles. At least two points are required, as fewer
        // would make this capacity negative and throw.
        var result = new List<int>((points.Count - 2) * 3);
        var remaining = Enumerable.Range(0, points.Count).ToList();
        var guard = points.Count * points.Count + 8;
        // Every pass removes one corner, either an ear or the forced one below, until a triangle
        // is left. For a square the first pass emits (3, 0, 1) and the rest is (1, 2, 3).
        while (remaining.Count > 3 && guard-- > 0)
        {
            var clipped = false;
            for (var i = 0; i < remaining.Count; i++)
            {
                int prev = remaining[(i + remaining.Count - 1) % remaining.Count], cur = remaining[i], next = remaining[(i + 1) % remaining.Count];
                if (!IsEar(points, remaining, prev, cur, next)) continue;
                // Emitted in outline order, so each triangle keeps the polygon's counter-clockwise
                // turn, which the caps rely on.
                result.Add(prev);
                result.Add(cur);
                result.Add(next);
                remaining.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped)
            {
                // Degenerate input (collinear runs): clip the first corner so the cap still closes.
                result.Add(remaining[^1]);
                result.Add(remaining[0]);
                result.Add(remaining[1]);
                remaining.RemoveAt(0);
            }
        }
        if (remaining.Count == 3)
        {
            result.Add(remaining[0]);
            result.Add(remaining[1]);
            result.Add(remaining[2]);
        }
        return result;
    }

    /// <summary>
    /// A corner is an ear when it bends outwards and no other remaining point lies in the triangle
    /// it forms with its neighbours, so cutting it off leaves a simple polygon.
    /// </summary>
    private static bool IsEar(IReadOnlyList<Vector2> p, List<int> remaining, int prev, int cur, int next)
    {
        Vector2 a = p[prev], b = p[cur], c = p[next];
        // Straight and inward corners have a zero or negative turn and are refused.
        if (Cross(b - a, c - b) <= 1e-12f) return false;
        foreach (var k in remaining)
        {
            if (k == prev || k == cur || k == next) continue;
            if (InTriangle(p[k], a, b, c)) return false;
        }
        return true;
    }

    /// <summary>
    /// True when q is on the left of, or exactly on, all three edges; this assumes a
    /// counter-clockwise triangle. Counting the border means a point touching an edge also blocks
    /// the ear.
    /// </summary>
    private static bool InTriangle(Vector2 q, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, q - a) >= 0f && Cross(c - b, q - b) >= 0f && Cross(a - c, q - c) >= 0f;

    /// <summary>
    /// The z part of the 3D cross product: positive when b turns counter-clockwise from a, zero
    /// when they are parallel.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Moves each corner of a counter-clockwise outline inwards so every edge shifts by <paramref name="distance"/>.</summary>
    private static List<Vector2> Inset(List<Vector2> points, float distance)
    {
        var n = points.Count;
        var result = new List<Vector2>(n);
        for (var i = 0; i < n; i++)
        {
            var prev = points[(i + n - 1) % n];
            var cur = points[i];
            var next = points[(i + 1) % n];
            var n1 = InwardNormal(cur - prev);
            var n2 = InwardNormal(next - cur);
            var sum = n1 + n2;
            // The outline doubles back on itself here, so the two normals cancel and give no
            // bisector; the corner follows the first edge's normal instead.
            if (sum.LengthSquared() < 1e-10f) { result.Add(cur + n1 * distance); continue; }
            var miter = Vector2.Normalize(sum);
            // Long miters at sharp tips would cross the far side; keep them short.
            var length = distance / MathF.Max(Vector2.Dot(miter, n1), 0.35f);
            result.Add(cur + miter * length);
        }
        return result;

        static Vector2 InwardNormal(Vector2 edge)
        {
            var len = edge.Length();
            // Rotates the edge a quarter turn counter-clockwise, which points inside only for a
            // counter-clockwise outline: an edge along +x gives +y.
            return len > 0f ? new Vector2(-edge.Y, edge.X) / len : Vector2.Zero;
        }
    }

    private static void AddTriangle(List<int> list, int a, int b, int c)
    {
        list.Add(a);
        list.Add(b);
        list.Add(c);
    }
}

/// <summary>Collects vertices and triangles for a <see cref="Mesh"/>.</summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// The first three lists grow together in Vertex, so one index addresses a vertex's position,
    /// normal and texture coordinate.
    /// </summary>
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<int> _triangles = new();

    public int Count => _vertices.Count;

    /// <summary>
    /// Returns the new vertex's index. Equal vertices are not merged, which lets callers keep hard
    /// edges and texture seams.
    /// </summary>
    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        return _vertices.Count - 1;
    }

    /// <summary>
    /// Indices are stored unchecked, so they may refer to vertices added later; a wrong one only
    /// throws when Build creates the mesh.
    /// </summary>
    public void Triangle(int a, int b, int c)
    {
        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }

    /// <summary>Four corners counter-clockwise seen from the side <paramref name="normal"/> points to.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        // The other three corners follow directly, so they are at i + 1 to i + 3, and the quad is
        // split along the diagonal from a to c.
        var i = Vertex(a, normal, ua);
        Vertex(b, normal, ub);
        Vertex(c, normal, uc);
        Vertex(d, normal, ud);
        Triangle(i, i + 1, i + 2);
        Triangle(i, i + 2, i + 3);
    }

    /// <summary>
    /// Copies the lists into new arrays, so vertices added to the builder afterwards do not alter
    /// the mesh. Throws ArgumentException above Mesh.MaxVertices.
    /// </summary>
    public Mesh Build(string name) => new(name, _vertices.ToArray(), _normals.ToArray(), _uvs.ToArray(), _triangles.ToArray());
}
