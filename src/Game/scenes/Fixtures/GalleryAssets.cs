using System.Numerics;
using Zephrane.Engine;

namespace Drom.Scenes.Fixtures;

/// <summary>Outlines (top view, nose towards +y) of the gallery's ships.</summary>
internal static class ShipMeshes
{
    public static readonly Mesh FighterHull = MeshFactory.Extrude(Mirror(
        [new(0f, -0.92f), new(0.22f, -1.02f), new(0.5f, -1.08f), new(0.47f, -0.72f), new(0.34f, -0.3f),
         new(0.27f, 0.2f), new(0.19f, 0.72f), new(0.09f, 1.12f), new(0f, 1.42f)]), 0.5f, 0.14f);

    public static readonly Mesh FighterWings = MeshFactory.Extrude(Mirror(
        [new(0f, -0.7f), new(0.3f, -0.78f), new(0.95f, -0.84f), new(1.3f, -0.9f), new(1.34f, -0.62f),
         new(1.22f, -0.5f), new(0f, 0.36f)]), 0.14f, 0.04f);

    public static readonly Mesh FighterStripes = Mesh.Combine("Stripes",
        (Stripe(1f), Matrix4x4.Identity),
        (Stripe(-1f), Matrix4x4.Identity));

    public static readonly Mesh RaiderHull = MeshFactory.Extrude(Mirror(
        [new(0f, -0.65f), new(0.2f, -0.9f), new(0.42f, -0.55f), new(1.02f, -0.82f), new(0.8f, -0.1f),
         new(1.08f, 0.78f), new(0.36f, 0.45f), new(0f, 1.02f)]), 0.42f, 0.13f);

    private static Mesh Stripe(float side) => MeshFactory.Extrude(
        [new(0.75f * side, -0.24f), new(0.93f * side, -0.37f), new(0.93f * side, -0.52f), new(0.75f * side, -0.39f)], 0.1f, 0.02f);

    /// <summary>The right half from the tail centre to the nose, closed with its mirror image.</summary>
    private static List<Vector2> Mirror(Vector2[] rightHalf)
    {
        var outline = new List<Vector2>(rightHalf);
        for (var i = rightHalf.Length - 2; i >= 1; i--) outline.Add(new Vector2(-rightHalf[i].X, rightHalf[i].Y));
        return outline;
    }
}

/// <summary>Generated images of the gallery (nothing is loaded from files).</summary>
internal static class GalleryTextures
{
    public static PixelImage Starfield(int width, int height, int seed)
    {
        var image = new PixelImage(width, height, "Starfield");
        image.Paint((u, v) =>
        {
            var p = new Vector3(u * 4f, v * 7f, 0.5f);
            var n = Noise.Fbm(p, seed, 5);
            var m = Noise.Fbm(p * 1.7f + new Vector3(3.1f, 0f, 1.3f), seed + 1, 4);
            var cloud = MathF.Pow(Math.Clamp(n * 1.25f - 0.35f, 0f, 1f), 1.6f);
            var tint = Color.Lerp(new Color(0.22f, 0.07f, 0.35f), new Color(0.05f, 0.2f, 0.4f), m);
            var c = new Color(0.008f, 0.01f, 0.03f) + tint * (cloud * 0.55f);
            return c with { A = 1f };
        });
        var random = new Random(seed);
        for (var i = 0; i < width * height / 140; i++)
        {
            int x = random.Next(width), y = random.Next(height);
            var brightness = MathF.Pow((float)random.NextDouble(), 3f);
            var hue = (float)random.NextDouble();
            var star = Color.Lerp(new Color(0.75f, 0.85f, 1f), new Color(1f, 0.9f, 0.75f), hue) * (0.35f + brightness * 0.65f);
            Add(image, x, y, star);
            if (brightness > 0.55f)
            {
                var halo = star * 0.35f;
                Add(image, x + 1, y, halo);
                Add(image, x - 1, y, halo);
                Add(image, x, y + 1, halo);
                Add(image, x, y - 1, halo);
            }
        }
        image.MarkChanged();
        return image;
    }

    public static PixelImage Planet(int width, int height, int seed)
    {
        var image = new PixelImage(width, height, "Planet");
        var deep = new Color(0.03f, 0.1f, 0.3f);
        var shallow = new Color(0.08f, 0.35f, 0.55f);
        var sand = new Color(0.76f, 0.68f, 0.45f);
        var grass = new Color(0.2f, 0.45f, 0.2f);
        var rock = new Color(0.42f, 0.33f, 0.26f);
        image.Paint((u, v) =>
        {
            // Sample noise on the sphere so the texture has no seam at u = 0 / 1.
            var theta = u * MathF.PI * 2f;
            var phi = v * MathF.PI;
            var p = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
            var h = Noise.Fbm(p * 2.2f, seed, 6);
            Color c;
            const float sea = 0.52f;
            if (h < sea) c = Color.Lerp(deep, shallow, MathF.Pow(h / sea, 3f));
            else if (h < sea + 0.025f) c = sand;
            else if (h < 0.68f) c = Color.Lerp(grass, rock, (h - sea) / (0.68f - sea));
            else c = Color.Lerp(rock, new Color(0.85f, 0.85f, 0.9f), Math.Clamp((h - 0.68f) * 6f, 0f, 1f));
            var latitude = MathF.Abs(p.Y);
            if (latitude > 0.82f + (h - 0.5f) * 0.2f) c = new Color(0.92f, 0.95f, 1f);
            var bands = Noise.Fbm(new Vector3(p.X * 1.5f, p.Y * 7f, p.Z * 1.5f), seed + 9, 4);
            var cloud = Math.Clamp((bands - 0.55f) * 3.5f, 0f, 0.85f);
            c = Color.Lerp(c, new Color(0.95f, 0.96f, 1f), cloud);
            return c with { A = 1f };
        });
        return image;
    }

    public static PixelImage RingBands(int width, int height, int seed)
    {
        var image = new PixelImage(width, height, "Ring");
        image.Paint((_, v) =>
        {
            var n = Noise.Fbm(new Vector3(v * 24f, 0.5f, 0.5f), seed, 4);
            var edge = MathF.Min(Math.Clamp(v * 8f, 0f, 1f), Math.Clamp((1f - v) * 8f, 0f, 1f));
            var gap = MathF.Abs(v - 0.62f) < 0.03f ? 0.1f : 1f;
            var a = Math.Clamp(n * 1.4f - 0.2f, 0f, 1f) * edge * gap * 0.75f;
            return Color.Lerp(new Color(0.55f, 0.5f, 0.45f), new Color(0.85f, 0.78f, 0.66f), n) with { A = a };
        });
        return image;
    }

    public static PixelImage Glow(int size)
    {
        var image = new PixelImage(size, size, "Glow");
        image.Paint((u, v) =>
        {
            var d = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f)) * 2f;
            var a = Math.Clamp(1f - d, 0f, 1f);
            return new Color(1f, 1f, 1f, a * a);
        });
        return image;
    }

    public static PixelImage SelectorRing(int size)
    {
        var image = new PixelImage(size, size, "Selector");
        image.Paint((u, v) =>
        {
            var d = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f)) * 2f;
            var a = Math.Clamp(1f - MathF.Abs(d - 0.85f) / 0.06f, 0f, 1f);
            var angle = MathF.Atan2(v - 0.5f, u - 0.5f);
            var dash = MathF.Sin(angle * 6f) > -0.4f ? 1f : 0.15f;
            return new Color(1f, 1f, 1f, a * dash);
        });
        return image;
    }

    private static void Add(PixelImage image, int x, int y, Color c)
    {
        if ((uint)x >= image.Width || (uint)y >= image.Height) return;
        var old = image.GetPixel(x, y);
        image.SetPixel(x, y, new Color(old.R + c.R, old.G + c.G, old.B + c.B, 1f));
    }
}

/// <summary>Value noise in 3D, deterministic for a seed.</summary>
internal static class Noise
{
    public static float Fbm(Vector3 p, int seed, int octaves)
    {
        float sum = 0f, amplitude = 0.5f, norm = 0f;
        for (var i = 0; i < octaves; i++)
        {
            sum += Value(p, seed + i * 101) * amplitude;
            norm += amplitude;
            amplitude *= 0.5f;
            p *= 2.03f;
        }
        return sum / norm;
    }

    private static float Value(Vector3 p, int seed)
    {
        int x0 = (int)MathF.Floor(p.X), y0 = (int)MathF.Floor(p.Y), z0 = (int)MathF.Floor(p.Z);
        float fx = Smooth(p.X - x0), fy = Smooth(p.Y - y0), fz = Smooth(p.Z - z0);
        float Corner(int dx, int dy, int dz) => Hash(x0 + dx, y0 + dy, z0 + dz, seed);
        var x00 = Lerp(Corner(0, 0, 0), Corner(1, 0, 0), fx);
        var x10 = Lerp(Corner(0, 1, 0), Corner(1, 1, 0), fx);
        var x01 = Lerp(Corner(0, 0, 1), Corner(1, 0, 1), fx);
        var x11 = Lerp(Corner(0, 1, 1), Corner(1, 1, 1), fx);
        return Lerp(Lerp(x00, x10, fy), Lerp(x01, x11, fy), fz);
    }

    private static float Hash(int x, int y, int z, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + z * 1274126177 + seed * 144665);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777215f;
        }
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
