using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Zephrane.Engine.Raylib;

/// <summary>
/// Mesh textures of one size and filter share a page, so meshes that differ only in their texture (a planet
/// each) draw in one instanced call. A texture sits in a cell of the page; the lit shader clamps its coordinates
/// to the cell's texel centres, which samples as a texture of its own with clamped edges does. Cells of images
/// unused for a while are given to others; a changed image is written into its cell again.
/// </summary>
internal sealed unsafe class WorldAtlas : IDisposable
{
    /// <summary>Images larger than this on either side keep a texture of their own.</summary>
    public const int MaxCellSide = 512;

    private const int MaxPageSide = 2048;
    private const int MaxCellsPerSide = 16;
    private const int IdleFramesBeforeReuse = 600;

    private sealed class Page
    {
        public Texture2D Texture;
        public int CellWidth, CellHeight, Columns, Rows;
        public bool Smooth;
        public PixelImage?[] Images = [];
        public int[] Versions = [];
        public long[] LastUsed = [];
    }

    private readonly record struct Place(Page Page, int Cell);

    private readonly TextureCache _textures;
    private readonly List<Page> _pages = new();
    private readonly Dictionary<PixelImage, Place> _places = new(ReferenceEqualityComparer.Instance);
    private long _frame;

    public WorldAtlas(TextureCache textures) => _textures = textures;

    public int PageCount => _pages.Count;

    public void BeginFrame() => _frame++;

    /// <summary>
    /// The page holding <paramref name="image"/> (written in on first use or after a change), the cell's corner in page
    /// coordinates and the shader's cell values (cell size in page coordinates, half a texel of the image); false for
    /// images that keep their own texture.
    /// </summary>
    public bool TryGet(PixelImage image, out uint texture, out Vector2 origin, out Vector4 cell)
    {
        texture = 0;
        origin = default;
        cell = default;
        if (image.Width > MaxCellSide || image.Height > MaxCellSide || image.Width <= 0 || image.Height <= 0) return false;
        if (_textures.IsRenderTarget(image)) return false;
        if (_places.TryGetValue(image, out var place) && place.Page.Smooth != image.Smooth)
        {
            place.Page.Images[place.Cell] = null;
            _places.Remove(image);
        }
        if (!_places.TryGetValue(image, out place))
        {
            place = Allocate(image);
            Write(place, image);
        }
        else if (place.Page.Versions[place.Cell] != image.Version)
        {
            Write(place, image);
        }
        var page = place.Page;
        page.LastUsed[place.Cell] = _frame;
        var pageWidth = (float)page.Texture.Width;
        var pageHeight = (float)page.Texture.Height;
        var column = place.Cell % page.Columns;
        var row = place.Cell / page.Columns;
        texture = page.Texture.Id;
        origin = new Vector2(column * page.CellWidth / pageWidth, row * page.CellHeight / pageHeight);
        cell = new Vector4(page.CellWidth / pageWidth, page.CellHeight / pageHeight, 0.5f / image.Width, 0.5f / image.Height);
        return true;
    }

    private Place Allocate(PixelImage image)
    {
        foreach (var page in _pages)
        {
            if (page.CellWidth != image.Width || page.CellHeight != image.Height || page.Smooth != image.Smooth) continue;
            for (var i = 0; i < page.Images.Length; i++)
            {
                var held = page.Images[i];
                if (held is not null && _frame - page.LastUsed[i] < IdleFramesBeforeReuse) continue;
                if (held is not null) _places.Remove(held);
                return Take(page, i, image);
            }
        }
        return Take(NewPage(image), 0, image);
    }

    private Place Take(Page page, int cell, PixelImage image)
    {
        page.Images[cell] = image;
        var place = new Place(page, cell);
        _places[image] = place;
        return place;
    }

    private Page NewPage(PixelImage image)
    {
        var columns = Math.Clamp(MaxPageSide / image.Width, 1, MaxCellsPerSide);
        var rows = Math.Clamp(MaxPageSide / image.Height, 1, MaxCellsPerSide);
        var blank = Rl.GenImageColor(columns * image.Width, rows * image.Height, new Raylib_cs.Color(0, 0, 0, 0));
        var texture = Rl.LoadTextureFromImage(blank);
        Rl.UnloadImage(blank);
        Rl.SetTextureWrap(texture, TextureWrap.Clamp);
        Rl.SetTextureFilter(texture, image.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        var page = new Page
        {
            Texture = texture,
            CellWidth = image.Width,
            CellHeight = image.Height,
            Columns = columns,
            Rows = rows,
            Smooth = image.Smooth,
            Images = new PixelImage?[columns * rows],
            Versions = new int[columns * rows],
            LastUsed = new long[columns * rows],
        };
        _pages.Add(page);
        return page;
    }

    private void Write(Place place, PixelImage image)
    {
        var page = place.Page;
        var x = place.Cell % page.Columns * page.CellWidth;
        var y = place.Cell / page.Columns * page.CellHeight;
        fixed (byte* pixels = image.Pixels) Rl.UpdateTextureRec(page.Texture, new Rectangle(x, y, image.Width, image.Height), pixels);
        page.Versions[place.Cell] = image.Version;
        _textures.CountUpload(image);
    }

    public void Dispose()
    {
        foreach (var page in _pages) Rl.UnloadTexture(page.Texture);
        _pages.Clear();
        _places.Clear();
    }
}
