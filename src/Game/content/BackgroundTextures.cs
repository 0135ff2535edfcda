/*
 * Paints landscape surfaces, nebula backdrops and planet maps from noise, arithmetic and a seed.
 * Each generator creates a PixelImage and hands Paint a function that turns a position (u, v),
 * given as fractions of the image, into an opaque colour. The landscape generators finish there,
 * but Nebula goes on to scatter stars over the painted pixels through Add, so its painting has to
 * come first. PlanetSurface takes its colours from a Palette, which PlanetPalette can pick by
 * seed.
 */
using System.Numerics;
using Drom.Scenes.Fixtures;
using Zephrane.Engine;

namespace Drom.Main;

/// <summary>Generated surfaces of the 3D landscapes: rock, dunes, hull panels, lit windows and floor grids.</summary>
public static class LandscapeTextures
{
    public static PixelImage Rock(int size, int seed, Color light, Color dark) =>
        new PixelImage(size, size, "Rock").Paint((u, v) =>
        {
            var n = Noise.Fbm(new Vector3(u * 6f, v * 6f, 0.3f), seed, 5);
            // Cracks follow the contour where a second, finer noise passes through 0.5: a value of
            // 0.52 darkens the pixel to 55%, while 0.54 leaves it alone.
            var cracks = MathF.Abs(Noise.Fbm(new Vector3(u * 14f, v * 14f, 1.7f), seed + 3, 3) - 0.5f) < 0.03f ? 0.55f : 1f;
            return (Color.Lerp(dark, light, n) * cracks) with { A = 1f };
        });

    public static PixelImage Dunes(int size, int seed, Color light, Color dark) =>
        new PixelImage(size, size, "Dunes").Paint((u, v) =>
        {
            var warp = Noise.Fbm(new Vector3(u * 3f, v * 3f, 0.5f), seed, 4);
            // Nine full waves run from top to bottom, and warp bends them: a change of 1/3 in warp
            // shifts a ridge by one whole wave.
            var ridge = 0.5f + 0.5f * MathF.Sin((v * 18f + warp * 6f) * MathF.PI);
            var n = Noise.Fbm(new Vector3(u * 9f, v * 9f, 2f), seed + 1, 4);
            return Color.Lerp(dark, light, ridge * 0.6f + n * 0.4f) with { A = 1f };
        });

    public static PixelImage Panels(int size, int seed, Color plate, Color seam, Color stripe) =>
        new PixelImage(size, size, "Panels").Paint((u, v) =>
        {
            var cell = 1f / 4f;
            // Four cells per side, with fu and fv running from 0 to 1 inside each: u = 0.3 leaves
            // 0.05 of a 0.25 cell, so fu = 0.2.
            float fu = u % cell / cell, fv = v % cell / cell;
            var edge = fu < 0.04f || fv < 0.04f;
            var n = Noise.Fbm(new Vector3(u * 8f, v * 8f, 0f), seed, 3);
            var c = edge ? seam : Color.Lerp(plate * 0.85f, plate, n);
            // Comes after the seam choice so the stripe runs unbroken across the seams.
            if (v > 0.46f && v < 0.52f) c = stripe;
            return c with { A = 1f };
        });

    public static PixelImage Windows(int size, int seed, Color wall, Color warm, Color cold)
    {
        var random = new Random(seed);
        const int columns = 8, rows = 8;
        // Colours are drawn once per window before painting, because a draw inside the per-pixel
        // function would speckle the panes. About 45% come out warm, 15% cold and the rest as
        // darkened wall.
        var lit = new Color[columns * rows];
        for (var i = 0; i < lit.Length; i++)
        {
            var r = random.NextDouble();
            lit[i] = r < 0.45 ? warm : r < 0.6 ? cold : wall * 0.7f;
        }
        return new PixelImage(size, size, "Windows").Paint((u, v) =>
        {
            // Min keeps a u or v of exactly 1 in the last cell, where the index would otherwise be
            // 8.
            int cx = Math.Min(columns - 1, (int)(u * columns)), cy = Math.Min(rows - 1, (int)(v * rows));
            float fu = u * columns - cx, fv = v * rows - cy;
            var inWindow = fu > 0.22f && fu < 0.78f && fv > 0.3f && fv < 0.75f;
            return (inWindow ? lit[cy * columns + cx] : wall) with { A = 1f };
        });
    }

    public static PixelImage Grid(int size, int seed, Color plate, Color seam, Color light) =>
        new PixelImage(size, size, "Grid").Paint((u, v) =>
        {
            float fu = u * 8f % 1f, fv = v * 8f % 1f;
            var n = Noise.Fbm(new Vector3(u * 5f, v * 5f, 0.7f), seed, 4);
            var c = fu < 0.05f || fv < 0.05f ? seam : Color.Lerp(plate * 0.8f, plate, n);
            if (MathF.Abs(u - 0.5f) < 0.012f && fv > 0.3f && fv < 0.7f) c = light;
            return c with { A = 1f };
        });
}

/// <summary>Generated space: nebula backdrops with stars, and planet surfaces with their palettes.</summary>
public static class SpaceTextures
{
    public readonly record struct Palette(Color Low, Color Mid, Color High, Color Cap, Color Rim);

    private static readonly (Color A, Color B)[] NebulaTints =
    [
        (Color.FromHex("#3A0F5C"), Color.FromHex("#0B3C6B")),
        (Color.FromHex("#5C1232"), Color.FromHex("#1B2A6B")),
        (Color.FromHex("#0E4D4A"), Color.FromHex("#2B1460")),
        (Color.FromHex("#5A3212"), Color.FromHex("#3A0F4F")),
    ];

    private static readonly Palette[] Palettes =
    [
        new(Color.FromHex("#0E2A5C"), Color.FromHex("#2F7A4A"), Color.FromHex("#B59C6A"), Color.FromHex("#EEF4FF"), Color.FromHex("#66B3FF")),
        new(Color.FromHex("#5C1E0E"), Color.FromHex("#B5522A"), Color.FromHex("#E8A15E"), Color.FromHex("#F7DDB8"), Color.FromHex("#FF8A4D")),
        new(Color.FromHex("#2A1458"), Color.FromHex("#6E4AB5"), Color.FromHex("#C7A3F0"), Color.FromHex("#F2E8FF"), Color.FromHex("#B58CFF")),
        new(Color.FromHex("#123C3A"), Color.FromHex("#3FA38E"), Color.FromHex("#CDEBD0"), Color.FromHex("#FFFFFF"), Color.FromHex("#6FFFE0")),
        new(Color.FromHex("#4A3A1E"), Color.FromHex("#9C8452"), Color.FromHex("#E3D3A4"), Color.FromHex("#FFF6DD"), Color.FromHex("#FFE08A")),
    ];

    /// <summary>
    /// The cast to uint keeps the index in range for negative seeds: -1 becomes 4294967295, whose
    /// remainder by 5 is 0.
    /// </summary>
    public static Palette PlanetPalette(int seed) => Palettes[(int)((uint)seed % Palettes.Length)];

    public static PixelImage Nebula(int width, int height, int seed)
    {
        var (a, b) = NebulaTints[(int)((uint)seed % NebulaTints.Length)];
        var image = new PixelImage(width, height, "Nebula");
        var aspect = height / (float)width;
        image.Paint((u, v) =>
        {
            var p = new Vector3(u * 3f, v * 3f * aspect, 0.37f);
            var warp = Noise.Fbm(p * 0.8f, seed + 5, 3);
            var n = Noise.Fbm(p + new Vector3(warp * 1.6f, warp, 0f), seed, 5);
            var m = Noise.Fbm(p * 1.9f + new Vector3(3.1f, 0f, 1.3f), seed + 1, 4);
            // Clouds start where n passes 0.3 and the glow only past 0.5, so it sits in the cloud
            // cores. Clamping comes before Pow because a negative base with exponent 1.4 gives
            // NaN.
            var cloud = MathF.Pow(Math.Clamp(n * 1.5f - 0.45f, 0f, 1f), 1.4f);
            var glow = MathF.Pow(Math.Clamp(n * 1.8f - 0.9f, 0f, 1f), 2f);
            var c = new Color(0.006f, 0.008f, 0.022f) + Color.Lerp(a, b, m) * (cloud * 0.9f) + new Color(1f, 0.85f, 0.95f) * (glow * 0.35f);
            return c with { A = 1f };
        });
        var random = new Random(seed);
        for (var i = 0; i < width * height / 110; i++)
        {
            int x = random.Next(width), y = random.Next(height);
            // Cubing the draw makes most stars faint: only draws above about 0.79 pass the 0.5
            // needed for a halo, roughly one star in five.
            var brightness = MathF.Pow((float)random.NextDouble(), 3f);
            var star = Color.Lerp(new Color(0.7f, 0.82f, 1f), new Color(1f, 0.88f, 0.72f), (float)random.NextDouble()) * (0.3f + brightness * 0.7f);
            Add(image, x, y, star);
            if (brightness <= 0.5f) continue;
            var halo = star * 0.3f;
            Add(image, x + 1, y, halo);
            Add(image, x - 1, y, halo);
            Add(image, x, y + 1, halo);
            Add(image, x, y - 1, halo);
        }
        image.MarkChanged();
        return image;
    }

    public static PixelImage PlanetSurface(int width, int height, int seed, Palette palette) =>
        new PixelImage(width, height, "Planet").Paint((u, v) =>
        {
            var theta = u * MathF.PI * 2f;
            var phi = v * MathF.PI;
            // A point on the unit sphere, so the noise joins up where u = 0 meets u = 1 and
            // doesn't pinch at the poles; v = 0 is the pole at Y = 1.
            var p = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
            var h = Noise.Fbm(p * 2.4f, seed, 6);
            // The jump from Low to Mid at 0.5 draws a hard coast; above it colours blend, with h =
            // 0.58 halfway from Mid to High, and both sides meet at High when h = 0.66.
            var c = h < 0.5f ? Color.Lerp(palette.Low * 0.7f, palette.Low, h / 0.5f)
                : h < 0.66f ? Color.Lerp(palette.Mid, palette.High, (h - 0.5f) / 0.16f)
                : Color.Lerp(palette.High, palette.Cap, Math.Clamp((h - 0.66f) * 5f, 0f, 1f));
            if (MathF.Abs(p.Y) > 0.86f + (h - 0.5f) * 0.2f) c = palette.Cap;
            var bands = Noise.Fbm(new Vector3(p.X * 1.5f, p.Y * 8f, p.Z * 1.5f), seed + 9, 4);
            c = Color.Lerp(c, palette.Cap, Math.Clamp((bands - 0.56f) * 3f, 0f, 0.7f));
            return c with { A = 1f };
        });

    private static void Add(PixelImage image, int x, int y, Color c)
    {
        // Halo pixels may lie one step outside the image; the cast turns -1 into a huge number, so
        // one comparison per axis rejects both ends.
        if ((uint)x >= image.Width || (uint)y >= image.Height) return;
        var old = image.GetPixel(x, y);
        image.SetPixel(x, y, new Color(old.R + c.R, old.G + c.G, old.B + c.B, 1f));
    }
}
