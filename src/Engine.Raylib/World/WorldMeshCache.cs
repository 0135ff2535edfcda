/*
 * Turns engine meshes into uploaded Raylib meshes through two linked tables. One maps each mesh
 * instance to its entry, the other maps a content hash to reference-counted copies. GetMesh looks
 * up the instance first and only hashes and compares content when the mesh is new or its version
 * has moved. BeginFrame advances the frame counter that GetMesh stamps on entries, and
 * periodically evicts idle ones. A copy is unloaded when its last user releases it, or when the
 * cache is disposed.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Rl = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Zephrane.Engine.Raylib;

/// <summary>
/// GPU copies of meshes, uploaded on first use and again when their version changes; copies unused
/// for a while are freed. Meshes with the same content share one copy, so the renderers of equal meshes
/// built separately (a sphere per planet) draw in one instanced call.
/// </summary>
internal sealed unsafe class WorldMeshCache : IDisposable
{
    /// <summary>
    /// Idle age is only tested every 120 frames, so an entry goes 601 to 720 frames after its last
    /// use.
    /// </summary>
    private const int EvictAfterFrames = 600;

    private sealed class MeshEntry
    {
        public required Shared Shared;
        /// <summary>
        /// The mesh's version when Shared was acquired; a mismatch in GetMesh triggers a new lookup
        /// by content.
        /// </summary>
        public int Version;
        public long LastUsed;
    }

    /// <summary>One GPU copy and the content it was made from (copied: the meshes may change later).</summary>
    private sealed class Shared
    {
        public RlMesh Mesh;
        /// <summary>
        /// Kept so Release can find the bucket without hashing the arrays again.
        /// </summary>
        public int Hash;
        /// <summary>
        /// Number of mesh entries pointing here, not the number of draws.
        /// </summary>
        public int Users;
        public required Vector3[] Vertices, Normals;
        public required Vector2[] Uvs;
        public required Color[]? Colors;
        public required int[] Triangles;

        /// <summary>
        /// Guards against hash collisions by comparing every array. Null colors match only null, so
        /// an uncolored mesh and one colored explicitly white get separate copies although both
        /// upload white.
        /// </summary>
        public bool Holds(Mesh mesh) =>
            Same(Vertices, mesh.Vertices) && Same(Normals, mesh.Normals) && Same(Uvs, mesh.Uvs) && Same(Triangles, mesh.Triangles)
            && (Colors is null ? mesh.Colors is null : mesh.Colors is not null && Same(Colors, mesh.Colors));

        /// <summary>
        /// Compares raw bits, so arrays of different length differ, and so do 0f and -0f.
        /// </summary>
        private static bool Same<T>(T[] a, T[] b) where T : unmanaged =>
            MemoryMarshal.AsBytes(a.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(b.AsSpan()));
    }

    private readonly Dictionary<Mesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Each bucket is a list because different contents can have the same hash.
    /// </summary>
    private readonly Dictionary<int, List<Shared>> _byContent = new();
    private readonly List<Mesh> _evict = new();
    private long _frame;

    public int MeshCount => _meshes.Count;

    /// <summary>GPU copies held: fewer than <see cref="MeshCount"/> when meshes share one.</summary>
    public int CopyCount => _byContent.Values.Sum(l => l.Count);

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 120 == 0) Evict();
    }

    /// <summary>
    /// The returned struct refers to buffers the cache owns, so fetch it again each frame rather
    /// than keeping it: a version change or eviction may unload them. Edits to a mesh are noticed
    /// only through its Version.
    /// </summary>
    public RlMesh GetMesh(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var entry))
        {
            entry.LastUsed = _frame;
            if (entry.Version == mesh.Version) return entry.Shared.Mesh;
            // The old copy loses this user before the new content is looked up; if other meshes
            // still use it, it stays loaded for them.
            Release(entry.Shared);
            entry.Shared = Acquire(mesh);
        }
        else
        {
            entry = new MeshEntry { Shared = Acquire(mesh) };
            _meshes[mesh] = entry;
        }
        entry.Version = mesh.Version;
        entry.LastUsed = _frame;
        return entry.Shared.Mesh;
    }

    private Shared Acquire(Mesh mesh)
    {
        var hash = ContentHash(mesh);
        if (!_byContent.TryGetValue(hash, out var list))
        {
            list = new List<Shared>(1);
            _byContent.Add(hash, list);
        }
        foreach (var known in list)
        {
            if (!known.Holds(mesh)) continue;
            known.Users++;
            return known;
        }
        var made = new Shared
        {
            Mesh = Upload(mesh),
            Hash = hash,
            Users = 1,
            Vertices = (Vector3[])mesh.Vertices.Clone(),
            Normals = (Vector3[])mesh.Normals.Clone(),
            Uvs = (Vector2[])mesh.Uvs.Clone(),
            Colors = (Color[]?)mesh.Colors?.Clone(),
            Triangles = (int[])mesh.Triangles.Clone(),
        };
        list.Add(made);
        return made;
    }

    /// <summary>
    /// Drops one user. The last one out frees the GPU copy and removes an emptied bucket, so
    /// _byContent holds no empty lists.
    /// </summary>
    private void Release(Shared shared)
    {
        if (--shared.Users > 0) return;
        Rl.UnloadMesh(shared.Mesh);
        var list = _byContent[shared.Hash];
        list.Remove(shared);
        if (list.Count == 0) _byContent.Remove(shared.Hash);
    }

    private static int ContentHash(Mesh mesh)
    {
        var h = new HashCode();
        h.AddBytes(MemoryMarshal.AsBytes(mesh.Vertices.AsSpan()));
        h.AddBytes(MemoryMarshal.AsBytes(mesh.Normals.AsSpan()));
        h.AddBytes(MemoryMarshal.AsBytes(mesh.Uvs.AsSpan()));
        h.AddBytes(MemoryMarshal.AsBytes(mesh.Triangles.AsSpan()));
        if (mesh.Colors is { } colors) h.AddBytes(MemoryMarshal.AsBytes(colors.AsSpan()));
        return h.ToHashCode();
    }

    private static RlMesh Upload(Mesh mesh)
    {
        // The counts set here size the Alloc calls below, so they must come first.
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
            // Meshes without colors get opaque white, which leaves a tint or texture unchanged
            // when multiplied by it.
            var col = colors is null ? Color.White : colors[i];
            c[i * 4] = ToByte(col.R);
            c[i * 4 + 1] = ToByte(col.G);
            c[i * 4 + 2] = ToByte(col.B);
            c[i * 4 + 3] = ToByte(col.A);
        }
        var idx = m.Indices;
        for (var i = 0; i < mesh.Triangles.Length; i++) idx[i] = (ushort)mesh.Triangles[i];
        // Writes the GPU buffer ids into m, so m may only be copied into the cache after this
        // call; false asks for static buffers.
        Rl.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>
    /// Out-of-range values are clamped before scaling: 2f gives 255, and 0.5f gives 127.5, which
    /// rounds to 128.
    /// </summary>
    internal static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    private void Evict()
    {
        _evict.Clear();
        foreach (var (k, e) in _meshes)
        {
            if (_frame - e.LastUsed > EvictAfterFrames) _evict.Add(k);
        }
        // Removal waits for a second pass, keeping _meshes unchanged while it is enumerated.
        foreach (var k in _evict)
        {
            if (_meshes.Remove(k, out var e)) Release(e.Shared);
        }
        // Drops the references so the reused list doesn't keep evicted meshes alive.
        _evict.Clear();
    }

    public void Dispose()
    {
        // Walks the copies rather than the mesh entries, so one shared by several meshes is
        // unloaded once.
        foreach (var list in _byContent.Values)
        {
            foreach (var shared in list) Rl.UnloadMesh(shared.Mesh);
        }
        _byContent.Clear();
        _meshes.Clear();
    }
}
