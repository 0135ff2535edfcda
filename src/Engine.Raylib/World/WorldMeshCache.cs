using Rl = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Zephrane.Engine.Raylib;

/// <summary>
/// GPU copies of meshes, uploaded on first use and again when their version changes; copies unused
/// for a while are freed.
/// </summary>
internal sealed unsafe class WorldMeshCache : IDisposable
{
    private const int EvictAfterFrames = 600;

    private sealed class MeshEntry
    {
        public RlMesh Mesh;
        public int Version;
        public long LastUsed;
    }

    private readonly Dictionary<Mesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _evict = new();
    private long _frame;

    public int MeshCount => _meshes.Count;

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 120 == 0) Evict();
    }

    public RlMesh GetMesh(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var entry))
        {
            entry.LastUsed = _frame;
            if (entry.Version == mesh.Version) return entry.Mesh;
            Rl.UnloadMesh(entry.Mesh);
        }
        else
        {
            entry = new MeshEntry();
            _meshes[mesh] = entry;
        }
        entry.Mesh = Upload(mesh);
        entry.Version = mesh.Version;
        entry.LastUsed = _frame;
        return entry.Mesh;
    }

    private static RlMesh Upload(Mesh mesh)
    {
        var m = new RlMesh(mesh.VertexCount, mesh.TriangleCount);
        m.AllocVertices();
        m.AllocTexCoords();
        m.AllocNormals();
        m.AllocColors();
        m.AllocIndices();
        var v = m.Vertices;
        var t = m.TexCoords;
        var n = m.Normals;
        var c = m.Colors;
        var colors = mesh.Colors;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var p = mesh.Vertices[i];
            v[i * 3] = p.X;
            v[i * 3 + 1] = p.Y;
            v[i * 3 + 2] = p.Z;
            var uv = mesh.Uvs[i];
            t[i * 2] = uv.X;
            t[i * 2 + 1] = uv.Y;
            var nn = mesh.Normals[i];
            n[i * 3] = nn.X;
            n[i * 3 + 1] = nn.Y;
            n[i * 3 + 2] = nn.Z;
            var col = colors is null ? Color.White : colors[i];
            c[i * 4] = ToByte(col.R);
            c[i * 4 + 1] = ToByte(col.G);
            c[i * 4 + 2] = ToByte(col.B);
            c[i * 4 + 3] = ToByte(col.A);
        }
        var idx = m.Indices;
        for (var i = 0; i < mesh.Triangles.Length; i++) idx[i] = (ushort)mesh.Triangles[i];
        Rl.UploadMesh(ref m, false);
        return m;
    }

    internal static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    private void Evict()
    {
        _evict.Clear();
        foreach (var (k, e) in _meshes)
        {
            if (_frame - e.LastUsed > EvictAfterFrames) _evict.Add(k);
        }
        foreach (var k in _evict)
        {
            if (_meshes.Remove(k, out var e)) Rl.UnloadMesh(e.Mesh);
        }
        _evict.Clear();
    }

    public void Dispose()
    {
        foreach (var e in _meshes.Values) Rl.UnloadMesh(e.Mesh);
        _meshes.Clear();
    }
}
