namespace Zephrane.Engine;

/// <summary>
/// An RGBA8 image generated in code (no art files ship). Row 0 is the top row. <see cref="Version"/>
/// changes on every edit so hosts know when to re-upload the texture.
/// </summary>
public sealed class PixelImage
{
    public PixelImage(int width, int height, string name = "Image")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, row-major from the top.</summary>
    public byte[] Pixels { get; }

    public int Version { get; private set; }

    /// <summary>Bilinear filtering when drawn scaled (false: nearest, for pixel art).</summary>
    public bool Smooth { get; set; } = true;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= Width || (uint)y >= Height) return;
        var i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R);
        Pixels[i + 1] = ToByte(c.G);
        Pixels[i + 2] = ToByte(c.B);
        Pixels[i + 3] = ToByte(c.A);
    }

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Fills every pixel from a function of the pixel centre in 0..1 coordinates (u right, v down).</summary>
    public PixelImage Paint(Func<float, float, Color> shader)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++) SetPixel(x, y, shader((x + 0.5f) / Width, (y + 0.5f) / Height));
        }
        MarkChanged();
        return this;
    }

    public void Fill(Color c)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++) SetPixel(x, y, c);
        }
        MarkChanged();
    }

    public void MarkChanged() => Version++;

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}

/// <summary>A rectangle of an image drawn as a unit: pivot in 0..1 (0,0 = bottom left), size in pixels, nine-slice border.</summary>
public sealed class Sprite
{
    public Sprite(PixelImage image, string? name = null)
        : this(image, new RectInt(0, 0, image.Width, image.Height), name) { }

    public Sprite(PixelImage image, RectInt rect, string? name = null)
    {
        Image = image;
        Rect = rect;
        Name = name ?? image.Name;
    }

    public string Name { get; }
    public PixelImage Image { get; }
    public RectInt Rect { get; }
    public System.Numerics.Vector2 Pivot { get; init; } = new(0.5f, 0.5f);
    public float PixelsPerUnit { get; init; } = 100f;

    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public System.Numerics.Vector4 Border { get; init; }
}

public readonly record struct RectInt(int X, int Y, int Width, int Height);
