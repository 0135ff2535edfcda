using StbImageSharp;
using StbImageWriteSharp;

namespace Zephrane.Engine;

/// <summary>How a texture's pixels are meant to be stored; the pixels themselves are always kept as RGBA8.</summary>
public enum TextureFormat
{
    RGBA32,
    ARGB32,
    RGB24,
}

/// <summary>
/// A texture loaded from or written to PNG and JPEG bytes. Pixels live in an RGBA8 <see cref="PixelImage"/>
/// (row 0 at the top); loading replaces the image with the decoded size.
/// </summary>
public sealed class TextureImage
{
    public TextureImage(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipChain = false)
    {
        Image = new PixelImage(width, height);
        Format = format;
        MipChain = mipChain;
    }

    public PixelImage Image { get; private set; }

    public int Width => Image.Width;

    public int Height => Image.Height;

    public TextureFormat Format { get; }

    public bool MipChain { get; }

    public Color GetPixel(int x, int y) => Image.GetPixel(x, y);

    public void SetPixel(int x, int y, Color color) => Image.SetPixel(x, y, color);

    /// <summary>Marks the pixels changed so hosts upload them again.</summary>
    public void Apply() => Image.MarkChanged();

    public byte[] EncodeToPNG()
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(Image.Pixels, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>JPEG drops alpha.</summary>
    public byte[] EncodeToJPG(int quality = 75)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(Image.Pixels, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream, Math.Clamp(quality, 1, 100));
        return stream.ToArray();
    }

    /// <summary>Decodes PNG or JPEG bytes into this texture, taking their size; false (unchanged) when they are no image.</summary>
    public bool LoadImage(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        ImageResult decoded;
        try
        {
            decoded = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
        {
            return false;
        }
        if (decoded.Width <= 0 || decoded.Height <= 0) return false;
        var image = new PixelImage(decoded.Width, decoded.Height, Image.Name) { Smooth = Image.Smooth };
        Buffer.BlockCopy(decoded.Data, 0, image.Pixels, 0, Math.Min(decoded.Data.Length, image.Pixels.Length));
        Image = image;
        Apply();
        return true;
    }
}
