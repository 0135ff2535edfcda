using System.Numerics;

namespace Zephrane.Engine.Tests.World;

public class MeshFactoryTests
{
    /// <summary>Every edge of the welded surface belongs to exactly two triangles, traversed in opposite directions.</summary>
    private static void AssertClosed(Mesh mesh)
    {
        var ids = new Dictionary<(long, long, long), int>();
        int Weld(Vector3 v)
        {
            var key = ((long)MathF.Round(v.X * 1e4f), (long)MathF.Round(v.Y * 1e4f), (long)MathF.Round(v.Z * 1e4f));
            if (!ids.TryGetValue(key, out var id)) ids[key] = id = ids.Count;
            return id;
        }
        var edges = new Dictionary<(int, int), int>();
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            int a = Weld(mesh.Vertices[t[i]]), b = Weld(mesh.Vertices[t[i + 1]]), c = Weld(mesh.Vertices[t[i + 2]]);
            foreach (var e in new[] { (a, b), (b, c), (c, a) })
            {
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        }
        foreach (var (edge, count) in edges)
        {
            Assert.Equal(1, count);
            Assert.True(edges.ContainsKey((edge.Item2, edge.Item1)), $"edge {edge} is open");
        }
    }

    /// <summary>Triangles turn counter-clockwise around their stored normals.</summary>
    private static void AssertWindingMatchesNormals(Mesh mesh)
    {
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(mesh.Vertices[t[i + 1]] - mesh.Vertices[t[i]], mesh.Vertices[t[i + 2]] - mesh.Vertices[t[i]]);
            if (face.LengthSquared() < 1e-12f) continue;
            var n = mesh.Normals[t[i]] + mesh.Normals[t[i + 1]] + mesh.Normals[t[i + 2]];
            Assert.True(Vector3.Dot(face, n) > 0f, $"triangle {i / 3} is wound against its normals");
        }
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
    }

    /// <summary>Signed volume by the divergence theorem: positive when the faces point outwards.</summary>
    private static float Volume(Mesh mesh)
    {
        var v = 0f;
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            v += Vector3.Dot(mesh.Vertices[t[i]], Vector3.Cross(mesh.Vertices[t[i + 1]], mesh.Vertices[t[i + 2]])) / 6f;
        }
        return v;
    }

    [Fact]
    public void Sphere_has_a_grid_of_vertices_with_outward_normals_and_closes()
    {
        var mesh = MeshFactory.Sphere(2f, 16, 8);
        Assert.Equal(17 * 9, mesh.VertexCount);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(16 * 8 * 2 - 2 * 16, mesh.TriangleCount);
        Assert.All(mesh.Vertices, v => Assert.Equal(2f, v.Length(), 3));
        AssertWindingMatchesNormals(mesh);
        AssertClosed(mesh);
        Assert.InRange(Volume(mesh), 0.9f * 4f / 3f * MathF.PI * 8f, 4f / 3f * MathF.PI * 8f);
    }

    [Fact]
    public void Box_and_cylinder_are_closed_solids_of_the_right_volume()
    {
        var box = MeshFactory.Box(new Vector3(1, 2, 3));
        Assert.Equal(24, box.VertexCount);
        Assert.Equal(12, box.TriangleCount);
        AssertWindingMatchesNormals(box);
        AssertClosed(box);
        Assert.Equal(6f, Volume(box), 3);
        Assert.Equal(new Vector3(-0.5f, -1f, -1.5f), box.BoundsMin);

        var cylinder = MeshFactory.Cylinder(1f, 2f, 32);
        Assert.Equal(32 * 4 + 2 * 34, cylinder.VertexCount);
        AssertWindingMatchesNormals(cylinder);
        AssertClosed(cylinder);
        Assert.InRange(Volume(cylinder), 0.98f * MathF.PI * 2f, MathF.PI * 2f);
    }

    [Fact]
    public void Plane_and_ring_lie_in_the_xy_plane_facing_the_camera()
    {
        var plane = MeshFactory.Plane(4f, 2f, 2, 3);
        Assert.Equal(3 * 4, plane.VertexCount);
        Assert.Equal(2 * 3 * 2, plane.TriangleCount);
        Assert.All(plane.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        AssertWindingMatchesNormals(plane);
        Assert.Equal(new Vector3(-2, -1, 0), plane.BoundsMin);

        var ring = MeshFactory.Ring(1f, 2f, 12);
        Assert.Equal(2 * 13 * 2, ring.VertexCount);
        Assert.Equal(2 * 12 * 2, ring.TriangleCount);
        AssertWindingMatchesNormals(ring);
        Assert.All(ring.Vertices, v => Assert.InRange(new Vector2(v.X, v.Y).Length(), 0.999f, 2.001f));
    }

    public static TheoryData<Vector2[], float, float> Outlines => new()
    {
        // Square, counter-clockwise.
        { [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)], 0.5f, 0f },
        // Same square, clockwise, bevelled.
        { [new(-1, 1), new(1, 1), new(1, -1), new(-1, -1)], 0.5f, 0.1f },
        // A concave arrowhead.
        { [new(0, 2), new(1, -1), new(0, -0.2f), new(-1, -1)], 0.4f, 0.08f },
        // Bevel larger than half the depth is limited to it.
        { [new(0, 0), new(2, 0), new(2, 1), new(1, 0.4f), new(0, 1)], 0.2f, 5f },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void Extrusions_are_closed_and_face_outwards(Vector2[] outline, float depth, float bevel)
    {
        var mesh = MeshFactory.Extrude(outline, depth, bevel);
        AssertClosed(mesh);
        AssertWindingMatchesNormals(mesh);
        Assert.True(Volume(mesh) > 0f);
        Assert.Equal(-depth / 2f, mesh.BoundsMin.Z, 4);
        Assert.Equal(depth / 2f, mesh.BoundsMax.Z, 4);
    }

    [Fact]
    public void An_extruded_square_has_caps_and_sides_with_hard_edges()
    {
        Vector2[] square = [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)];
        var flat = MeshFactory.Extrude(square, 0.5f);
        Assert.Equal(4 * 4 + 2 * 4, flat.VertexCount);
        Assert.Equal(4 * 2 + 2 * 2, flat.TriangleCount);
        Assert.Equal(2f * 2f * 0.5f, Volume(flat), 3);

        var bevelled = MeshFactory.Extrude(square, 0.5f, 0.1f);
        Assert.Equal(3 * 4 * 4 + 2 * 4, bevelled.VertexCount);
        // Caps shrink by the bevel.
        var front = bevelled.Vertices.Where(v => MathF.Abs(v.Z + 0.25f) < 1e-5f).ToArray();
        Assert.Contains(front, v => MathF.Abs(v.X - 0.9f) < 1e-4f);
        Assert.DoesNotContain(front, v => v.X > 0.9001f);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    public void Outlines_with_fewer_than_three_points_are_refused(int points)
    {
        var outline = Enumerable.Range(0, points).Select(i => new Vector2(i, 0)).ToArray();
        Assert.Throws<ArgumentException>(() => MeshFactory.Extrude(outline, 1f));
        Assert.Throws<ArgumentException>(() => MeshFactory.Extrude([new(0, 0), new(1, 0), new(2, 0)], 1f));
    }

    [Fact]
    public void Mesh_data_is_checked_and_versioned()
    {
        var mesh = new Mesh();
        Assert.Throws<ArgumentException>(() => mesh.SetData([Vector3.Zero], [Vector3.UnitY], [Vector2.Zero], [0, 0, 1]));
        Assert.Throws<ArgumentException>(() => mesh.SetData([Vector3.Zero], [], [Vector2.Zero], []));
        var version = mesh.Version;
        mesh.SetData([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], new Vector3[3], new Vector2[3], [0, 1, 2]);
        mesh.RecalculateNormals();
        Assert.True(mesh.Version > version);
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitZ, n));
    }

    [Fact]
    public void Combining_keeps_faces_outward_even_through_a_mirror()
    {
        var box = MeshFactory.Box(1f);
        var combined = Mesh.Combine("Pair",
            (box, Matrix4x4.CreateTranslation(-2, 0, 0)),
            (box, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(2, 0, 0)));
        Assert.Equal(48, combined.VertexCount);
        AssertWindingMatchesNormals(combined);
        Assert.Equal(2f, Volume(combined), 3);
    }
}
