using System.Numerics;

namespace Zephrane.Engine;

/// <summary>
/// Triangle mesh data: positions, normals, texture coordinates, optional vertex colours and indices
/// (three per triangle, counter-clockwise seen from the side the normal points to).
/// Edit arrays in place and call <see cref="MarkChanged"/>; hosts re-upload when <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    /// <summary>Vertices one mesh may have (indices are 16-bit on the GPU).</summary>
    public const int MaxVertices = 65535;

    public Mesh(string name = "Mesh") => Name = name;

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] triangles, Color[]? colors = null)
        : this(name) => SetData(vertices, normals, uvs, triangles, colors);

    public string Name { get; set; }

    public Vector3[] Vertices { get; private set; } = [];
    public Vector3[] Normals { get; private set; } = [];
    public Vector2[] Uvs { get; private set; } = [];
    public Color[]? Colors { get; private set; }
    public int[] Triangles { get; private set; } = [];

    public int VertexCount => Vertices.Length;
    public int TriangleCount => Triangles.Length / 3;

    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    public int Version { get; private set; }

    public void SetData(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] triangles, Color[]? colors = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(uvs);
        ArgumentNullException.ThrowIfNull(triangles);
        if (vertices.Length > MaxVertices) throw new ArgumentException("A mesh holds at most " + MaxVertices + " vertices.", nameof(vertices));
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length || (colors is not null && colors.Length != vertices.Length))
            throw new ArgumentException("Every vertex needs a normal, a texture coordinate (and a colour when colours are given).");
        if (triangles.Length % 3 != 0) throw new ArgumentException("Indices come in threes.", nameof(triangles));
        foreach (var index in triangles)
        {
            if ((uint)index >= (uint)vertices.Length) throw new ArgumentException("Index " + index + " is outside the vertices.", nameof(triangles));
        }
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Colors = colors;
        Triangles = triangles;
        MarkChanged();
    }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged()
    {
        if (Vertices.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
        }
        else
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var v in Vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            BoundsMin = min;
            BoundsMax = max;
        }
        Version++;
    }

    /// <summary>Smooth normals from the triangles (area weighted) for vertices shared between faces.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[Vertices.Length];
        for (var i = 0; i < Triangles.Length; i += 3)
        {
            int a = Triangles[i], b = Triangles[i + 1], c = Triangles[i + 2];
            var n = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i].LengthSquared() > 0f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        }
        Normals = normals;
        MarkChanged();
    }

    /// <summary>Paints every vertex one colour (vertex colours multiply the material colour).</summary>
    public void SetColor(Color color)
    {
        var colors = new Color[Vertices.Length];
        Array.Fill(colors, color);
        Colors = colors;
        MarkChanged();
    }

    /// <summary>Joins meshes into one, each moved by its matrix (normals follow the rotation).</summary>
    public static Mesh Combine(string name, params (Mesh Mesh, Matrix4x4 Transform)[] parts)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Color>();
        var triangles = new List<int>();
        var anyColors = parts.Any(p => p.Mesh.Colors is not null);
        foreach (var (mesh, m) in parts)
        {
            var offset = vertices.Count;
            Matrix4x4.Invert(m, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            for (var i = 0; i < mesh.VertexCount; i++)
            {
                vertices.Add(Vector3.Transform(mesh.Vertices[i], m));
                normals.Add(Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], normalMatrix)));
                uvs.Add(mesh.Uvs[i]);
                if (anyColors) colors.Add(mesh.Colors?[i] ?? Color.White);
            }
            // A mirroring matrix turns the faces inside out unless the winding is reversed too.
            var mirrored = m.GetDeterminant() < 0f;
            for (var i = 0; i < mesh.Triangles.Length; i += 3)
            {
                triangles.Add(mesh.Triangles[i] + offset);
                triangles.Add(mesh.Triangles[mirrored ? i + 2 : i + 1] + offset);
                triangles.Add(mesh.Triangles[mirrored ? i + 1 : i + 2] + offset);
            }
        }
        return new Mesh(name, vertices.ToArray(), normals.ToArray(), uvs.ToArray(), triangles.ToArray(), anyColors ? colors.ToArray() : null);
    }
}
