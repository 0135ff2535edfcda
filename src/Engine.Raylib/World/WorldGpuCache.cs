/*
 * Keeps one GPU copy per Mesh or PixelImage object and hands out raylib handles that the cache
 * itself owns. GetMesh and GetTexture look the object up, upload or refresh it if its version
 * differs, and stamp it with the current frame number. BeginFrame advances that number, so idle
 * time is counted in BeginFrame calls, and every 120th call sweeps out idle entries. A handle can
 * go stale after a sweep or a version change, so callers should ask again rather than store it.
 * Loading and unloading need raylib's graphics context, so Dispose must run before the window
 * closes.
 */
using Rl = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Zephrane.Engine.Raylib;

/// <summary>
/// GPU copies of meshes and images, uploaded on first use and again when their version changes;
/// copies unused for a while are freed.
/// </summary>
internal sealed unsafe class WorldGpuCache : IDisposable
{
    private const int EvictAfterFrames = 600;

    private sealed class MeshEntry
    {
        public RlMesh Mesh;
        public int Version;
        public long LastUsed;
    }

    private sealed class TextureEntry
    {
        public RlTexture Texture;
        public int Version;
        public long LastUsed;
        public bool Smooth;
    }

    /// <summary>
    /// Keys compare by reference: two objects with equal content get separate copies, and a key
    /// stays alive until its entry is evicted or the cache is disposed.
    /// </summary>
    private readonly Dictionary<Mesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PixelImage, TextureEntry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _evict = new();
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
            // The old buffers must go before entry.Mesh is overwritten, or their handles would be
            // lost and the memory leaked.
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

    public RlTexture GetTexture(PixelImage image)
    {
        if (_textures.TryGetValue(image, out var entry))
        {
            entry.LastUsed = _frame;
            if (entry.Version != image.Version)
            {
                // Writes into the existing texture, so its id stays the same and its dimensions
                // remain those of the first upload.
                fixed (byte* p = image.Pixels) Rl.UpdateTexture(entry.Texture, p);
                entry.Version = image.Version;
            }
            if (entry.Smooth != image.Smooth) ApplyFilter(entry, image.Smooth);
            return entry.Texture;
        }
        entry = new TextureEntry { Version = image.Version, LastUsed = _frame };
        fixed (byte* p = image.Pixels)
        {
            // This image only borrows the pinned managed pixels; the load copies them to the GPU
            // within the block, so UnloadImage must not be called on it.
            var img = new Raylib_cs.Image
            {
                Data = p,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            };
            entry.Texture = Rl.LoadTextureFromImage(img);
        }
        Rl.SetTextureWrap(entry.Texture, Raylib_cs.TextureWrap.Repeat);
        ApplyFilter(entry, image.Smooth);
        _textures[image] = entry;
        return entry.Texture;
    }

    private static void ApplyFilter(TextureEntry entry, bool smooth)
    {
        entry.Smooth = smooth;
        Rl.SetTextureFilter(entry.Texture, smooth ? Raylib_cs.TextureFilter.Bilinear : Raylib_cs.TextureFilter.Point);
    }

    private static RlMesh Upload(Mesh mesh)
    {
        // The Alloc calls reserve native memory, which UnloadMesh later frees together with the
        // GPU buffers.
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
        // Passed by ref because raylib stores the new buffer ids in m; false asks for static
        // buffers.
        Rl.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>
    /// Out-of-range channels are clamped first, so 2 gives 255; 0.5 becomes 127.5 and rounds to
    /// 128.
    /// </summary>
    internal static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>
    /// Gathers idle keys first, then removes and unloads them. An entry last used in frame 100 goes
    /// in the sweep at 720 (620 idle); one from frame 120 is exactly 600 idle then and stays until
    /// 840.
    /// </summary>
    private void Evict()
    {
        _evict.Clear();
        foreach (var (k, e) in _meshes)
        {
            if (_frame - e.LastUsed > EvictAfterFrames) _evict.Add(k);
        }
        foreach (var (k, e) in _textures)
        {
            if (_frame - e.LastUsed > EvictAfterFrames) _evict.Add(k);
        }
        foreach (var k in _evict)
        {
            if (k is Mesh mesh && _meshes.Remove(mesh, out var me)) Rl.UnloadMesh(me.Mesh);
            else if (k is PixelImage image && _textures.Remove(image, out var te)) Rl.UnloadTexture(te.Texture);
        }
        // Drops the references so the list doesn't keep evicted objects alive until the next
        // sweep.
        _evict.Clear();
    }

    public void Dispose()
    {
        foreach (var e in _meshes.Values) Rl.UnloadMesh(e.Mesh);
        foreach (var e in _textures.Values) Rl.UnloadTexture(e.Texture);
        _meshes.Clear();
        _textures.Clear();
    }
}
