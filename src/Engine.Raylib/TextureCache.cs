using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Zephrane.Engine.Raylib;

/// <summary>
/// GPU textures of generated images, keyed by the image. A texture is re-uploaded when the image's
/// <see cref="PixelImage.Version"/> changes and filtered bilinear when <see cref="PixelImage.Smooth"/>
/// (nearest otherwise). Textures unused for <see cref="IdleFramesBeforeEviction"/> frames are released,
/// so images of unloaded scenes do not pile up on the GPU. Needs the window's GL context.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public bool Smooth;
        public int LastUsedFrame;
        public int Pins;
    }

    private readonly Dictionary<PixelImage, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PixelImage, (RenderTexture2D Target, int LastUsedFrame)> _targets = new(ReferenceEqualityComparer.Instance);
    private int _frame;

    public int IdleFramesBeforeEviction { get; set; } = 600;

    public int Count => _entries.Count;

    /// <summary>Images uploaded so far, first uploads and updates of changed images alike.</summary>
    public long Uploads { get; private set; }

    /// <summary>Raised for each upload counted in <see cref="Uploads"/> (measurements name what was uploaded).</summary>
    public event Action<PixelImage>? Uploaded;

    /// <summary>Counts an image written to the GPU elsewhere (into a shared page) as an upload.</summary>
    public void CountUpload(PixelImage image)
    {
        Uploads++;
        Uploaded?.Invoke(image);
    }

    public Texture2D Get(PixelImage image)
    {
        if (_targets.TryGetValue(image, out var shown)) return shown.Target.Texture;
        if (!_entries.TryGetValue(image, out var entry))
        {
            Uploads++;
            Uploaded?.Invoke(image);
            entry = new Entry { Texture = Upload(image), Version = image.Version, Smooth = image.Smooth };
            _entries.Add(image, entry);
            ApplyFilter(entry.Texture, entry.Smooth);
        }
        else
        {
            if (entry.Version != image.Version)
            {
                Update(entry.Texture, image);
                Uploads++;
                Uploaded?.Invoke(image);
                entry.Version = image.Version;
            }
            if (entry.Smooth != image.Smooth)
            {
                entry.Smooth = image.Smooth;
                ApplyFilter(entry.Texture, entry.Smooth);
            }
        }
        entry.LastUsedFrame = _frame;
        return entry.Texture;
    }

    /// <summary>Keeps the image's texture from eviction until as many <see cref="Unpin"/> calls; false when it has none.</summary>
    public bool Pin(PixelImage image)
    {
        if (!_entries.TryGetValue(image, out var entry)) return false;
        entry.Pins++;
        return true;
    }

    public void Unpin(PixelImage image)
    {
        if (_entries.TryGetValue(image, out var entry) && entry.Pins > 0) entry.Pins--;
    }

    /// <summary>Whether the image is a camera's render target (its rows are stored bottom up).</summary>
    public bool IsRenderTarget(PixelImage image) => _targets.ContainsKey(image);

    /// <summary>The render texture a camera draws into for <paramref name="image"/>, made on first use.</summary>
    public RenderTexture2D GetRenderTarget(PixelImage image)
    {
        if (_targets.TryGetValue(image, out var known))
        {
            _targets[image] = (known.Target, _frame);
            return known.Target;
        }
        var target = Rl.LoadRenderTexture(image.Width, image.Height);
        Rl.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Rl.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        _targets.Add(image, (target, _frame));
        return target;
    }

    public void Release(PixelImage image)
    {
        if (_entries.Remove(image, out var entry)) Rl.UnloadTexture(entry.Texture);
    }

    /// <summary>Called by the host once per frame; releases textures that were not drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        foreach (var (image, entry) in _entries)
        {
            if (entry.Pins > 0 || _frame - entry.LastUsedFrame < IdleFramesBeforeEviction) continue;
            Rl.UnloadTexture(entry.Texture);
            _entries.Remove(image);
        }
        // A camera of an unloaded scene no longer draws: its render texture goes too.
        foreach (var (image, target) in _targets)
        {
            if (_frame - target.LastUsedFrame < IdleFramesBeforeEviction) continue;
            Rl.UnloadRenderTexture(target.Target);
            _targets.Remove(image);
        }
    }

    public void Clear()
    {
        foreach (var entry in _entries.Values) Rl.UnloadTexture(entry.Texture);
        _entries.Clear();
        foreach (var target in _targets.Values) Rl.UnloadRenderTexture(target.Target);
        _targets.Clear();
    }

    public void Dispose() => Clear();

    private static unsafe Texture2D Upload(PixelImage image)
    {
        fixed (byte* pixels = image.Pixels)
        {
            var raw = new Image
            {
                Data = pixels,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Rl.LoadTextureFromImage(raw);
            // Clamp so bilinear sampling does not bleed the opposite edge in.
            Rl.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
    }

    private static unsafe void Update(Texture2D texture, PixelImage image)
    {
        fixed (byte* pixels = image.Pixels) Rl.UpdateTexture(texture, pixels);
    }

    private static void ApplyFilter(Texture2D texture, bool smooth) =>
        Rl.SetTextureFilter(texture, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
}
