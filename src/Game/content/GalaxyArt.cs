using System.Numerics;
using Drom.Scenes.Fixtures;
using Zephrane.Engine;

namespace Drom.Content;

/// <summary>
/// The galaxy map's generated art: planet surfaces whose kind (bands, craters, ice, lava, clouds) and detail
/// follow from the planet id and whose hue is the configured colour, glow and selector sprites, lock icons, the
/// starfield and nebula backdrop and the map grid. Images are drawn once per id and kept, so the menu builds
/// them only on its first visit.
/// </summary>
public static class GalaxyArt
{
    public enum SurfaceKind { Bands, Craters, Ice, Lava, Clouds }

    private static readonly Dictionary<string, PixelImage> Surfaces = new();
    private static readonly object Gate = new();
    private static PixelImage? _glow, _selector, _ring, _starfield, _flare;
    private static Sprite? _locked, _unlocked;

    /// <summary>A stable hash (string.GetHashCode changes between runs).</summary>
    public static uint Hash(string text)
    {
        var hash = 2166136261u;
        foreach (var c in text)
        {
            hash ^= c;
            hash *= 16777619u;
        }
        return hash;
    }

    public static SurfaceKind KindOf(string planetId) => (SurfaceKind)(Hash(planetId) % 5);

    /// <summary>Every fourth planet (by id) wears a ring.</summary>
    public static bool HasRing(string planetId) => Hash(planetId + "#ring") % 4 == 0;

    public static PixelImage Surface(string planetId, Color color)
    {
        lock (Gate)
        {
            if (Surfaces.TryGetValue(planetId, out var cached)) return cached;
            var image = PaintSurface(planetId, color, 128, 64, 5);
            Surfaces[planetId] = image;
            return image;
        }
    }

    /// <summary>
    /// The surface the launch zoom shows filling the screen: the same planet at 1024 × 512 with finer detail. It
    /// takes a while to paint, so callers build it off the main thread.
    /// </summary>
    public static PixelImage CloseUpSurface(string planetId, Color color) => PaintSurface(planetId, color, 1024, 512, 7);

    private static PixelImage PaintSurface(string planetId, Color color, int width, int height, int octaves)
    {
        var seed = (int)(Hash(planetId) & 0x7FFFFFFF);
        var kind = KindOf(planetId);
        var dark = color * 0.35f;
        var light = Color.Lerp(color, Color.White, 0.45f);
        var image = new PixelImage(width, height, "planet/" + planetId);
        image.Paint((u, v) =>
        {
            // Noise sampled on the sphere, so the texture has no seam at u = 0 / 1.
            var theta = u * MathF.PI * 2f;
            var phi = v * MathF.PI;
            var p = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
            var n = Noise.Fbm(p * 2.4f, seed, octaves);
            Color c;
            switch (kind)
            {
                case SurfaceKind.Bands:
                {
                    var warp = Noise.Fbm(p * 3f, seed + 3, 3);
                    var band = 0.5f + 0.5f * MathF.Sin(p.Y * 13f + warp * 5f);
                    c = Color.Lerp(dark, light, band * 0.8f + n * 0.2f);
                    break;
                }
                case SurfaceKind.Craters:
                {
                    c = Color.Lerp(dark, color, n);
                    var cells = Noise.Fbm(p * 7f, seed + 5, 2);
                    var rim = MathF.Abs(cells - 0.5f);
                    if (rim < 0.03f) c = Color.Lerp(c, light, 0.6f);
                    else if (cells < 0.33f) c *= 0.7f;
                    break;
                }
                case SurfaceKind.Ice:
                {
                    var cracks = MathF.Abs(Noise.Fbm(p * 5f, seed + 7, 4) - 0.5f);
                    c = Color.Lerp(Color.Lerp(color, Color.White, 0.65f), color * 0.8f, n);
                    if (cracks < 0.025f) c = dark;
                    break;
                }
                case SurfaceKind.Lava:
                {
                    var crust = Color.Lerp(new Color(0.08f, 0.06f, 0.06f), dark, n);
                    var flow = MathF.Abs(Noise.Fbm(p * 4f, seed + 11, 4) - 0.5f);
                    var glow = Math.Clamp(1f - flow / 0.06f, 0f, 1f);
                    c = Color.Lerp(crust, Color.Lerp(new Color(1f, 0.55f, 0.15f), light, 0.3f), glow);
                    break;
                }
                default:
                {
                    c = Color.Lerp(dark, color, MathF.Pow(n, 0.8f));
                    var cloud = Math.Clamp((Noise.Fbm(new Vector3(p.X * 2f, p.Y * 6f, p.Z * 2f), seed + 13, 4) - 0.5f) * 3f, 0f, 0.8f);
                    c = Color.Lerp(c, new Color(0.95f, 0.97f, 1f), cloud);
                    break;
                }
            }
            var pole = MathF.Abs(p.Y);
            if (kind is SurfaceKind.Craters or SurfaceKind.Clouds && pole > 0.86f + (n - 0.5f) * 0.2f) c = Color.Lerp(c, Color.White, 0.7f);
            return c with { A = 1f };
        });
        return image;
    }

    public static PixelImage Glow => _glow ??= Radial(64, "galaxy/glow", d => MathF.Pow(Math.Clamp(1f - d, 0f, 1f), 2.2f));

    /// <summary>A soft flash for the start animation.</summary>
    public static PixelImage Flare => _flare ??= Radial(64, "galaxy/flare", d => MathF.Pow(Math.Clamp(1f - d, 0f, 1f), 4f));

    public static PixelImage SelectorRing => _selector ??= Paint(128, "galaxy/selector", (u, v) =>
    {
        var d = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f)) * 2f;
        var ring = Math.Clamp(1f - MathF.Abs(d - 0.86f) / 0.05f, 0f, 1f);
        var angle = MathF.Atan2(v - 0.5f, u - 0.5f);
        var dash = MathF.Sin(angle * 8f) > -0.3f ? 1f : 0.2f;
        var inner = Math.Clamp(1f - MathF.Abs(d - 0.74f) / 0.02f, 0f, 1f) * 0.35f;
        return new Color(1f, 1f, 1f, MathF.Max(ring * dash, inner));
    });

    public static PixelImage RingBands => _ring ??= Paint(4, 128, "galaxy/ring", (_, v) =>
    {
        var n = Noise.Fbm(new Vector3(v * 20f, 0.5f, 0.5f), 5, 4);
        var edge = MathF.Min(Math.Clamp(v * 8f, 0f, 1f), Math.Clamp((1f - v) * 8f, 0f, 1f));
        var a = Math.Clamp(n * 1.4f - 0.2f, 0f, 1f) * edge * 0.8f;
        return Color.Lerp(new Color(0.6f, 0.56f, 0.5f), new Color(0.9f, 0.85f, 0.75f), n) with { A = a };
    });

    /// <summary>Deep space with stars and two nebula clouds, for a quad far behind the map.</summary>
    public static PixelImage Starfield
    {
        get
        {
            lock (Gate)
            {
                if (_starfield is not null) return _starfield;
                const int w = 256, h = 512;
                var image = Paint(w, h, "galaxy/starfield", (u, v) =>
                {
                    var p = new Vector3(u * 3f, v * 6f, 0.5f);
                    var n = Noise.Fbm(p, 21, 5);
                    var m = Noise.Fbm(p * 1.6f + new Vector3(2.3f, 0f, 1.1f), 22, 4);
                    var cloud = MathF.Pow(Math.Clamp(n * 1.3f - 0.38f, 0f, 1f), 1.5f);
                    var tint = Color.Lerp(new Color(0.3f, 0.08f, 0.42f), new Color(0.04f, 0.25f, 0.45f), m);
                    return (new Color(0.006f, 0.008f, 0.025f) + tint * (cloud * 0.6f)) with { A = 1f };
                });
                var random = new Random(29);
                for (var i = 0; i < w * h / 90; i++)
                {
                    int x = random.Next(w), y = random.Next(h);
                    var b = MathF.Pow((float)random.NextDouble(), 3f);
                    var star = Color.Lerp(new Color(0.7f, 0.82f, 1f), new Color(1f, 0.9f, 0.75f), (float)random.NextDouble()) * (0.3f + b * 0.7f);
                    var old = image.GetPixel(x, y);
                    image.SetPixel(x, y, new Color(old.R + star.R, old.G + star.G, old.B + star.B, 1f));
                }
                image.MarkChanged();
                return _starfield = image;
            }
        }
    }

    /// <summary>The map grid as one image of <paramref name="cellsX"/> by <paramref name="cellsZ"/> cells (the plane does not tile its texture).</summary>
    public static PixelImage Grid(int cellsX, int cellsZ)
    {
        const int cell = 24;
        return Paint(cellsX * cell, cellsZ * cell, "galaxy/grid", (u, v) =>
        {
            var x = u * cellsX;
            var z = v * cellsZ;
            var dx = MathF.Abs(x - MathF.Round(x));
            var dz = MathF.Abs(z - MathF.Round(z));
            var line = Math.Clamp(1f - MathF.Min(dx, dz) / 0.045f, 0f, 1f);
            // Fade towards the sides so the grid has no hard edge.
            var side = Math.Clamp(MathF.Min(u, 1f - u) * 5f, 0f, 1f);
            return new Color(1f, 1f, 1f, line * side);
        });
    }

    public static Sprite LockedIcon => _locked ??= new Sprite(Lock(true), "galaxy/locked") { PixelsPerUnit = 160f };

    public static Sprite UnlockedIcon => _unlocked ??= new Sprite(Lock(false), "galaxy/unlocked") { PixelsPerUnit = 160f };

    private static PixelImage Lock(bool closed) => Paint(64, closed ? "galaxy/lock" : "galaxy/open", (u, v) =>
    {
        var p = new Vector2(u - 0.5f, 0.5f - v);
        // Body: a rounded box; shackle: a ring's upper half, lifted and shifted when open.
        var body = RoundedBox(p - new Vector2(0f, -0.14f), new Vector2(0.26f, 0.2f), 0.05f);
        var shackleCentre = closed ? new Vector2(0f, 0.08f) : new Vector2(0.1f, 0.16f);
        var q = p - shackleCentre;
        var shackle = MathF.Abs(q.Length() - 0.15f) - 0.045f;
        if (q.Y < 0f) shackle = MathF.Max(shackle, closed ? -1f : 1f) ;
        var d = MathF.Min(body, shackle);
        var a = Math.Clamp(0.5f - d * 64f, 0f, 1f);
        var color = closed ? new Color(1f, 0.42f, 0.36f) : new Color(0.45f, 1f, 0.7f);
        var hole = (p - new Vector2(0f, -0.13f)).Length() < 0.045f;
        return hole ? new Color(0.05f, 0.05f, 0.1f, a) : color with { A = a };
    });

    private static float RoundedBox(Vector2 p, Vector2 half, float r)
    {
        var q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    private static PixelImage Radial(int size, string name, Func<float, float> alpha) =>
        Paint(size, name, (u, v) => new Color(1f, 1f, 1f, alpha(Vector2.Distance(new Vector2(u, v), new Vector2(0.5f)) * 2f)));

    private static PixelImage Paint(int size, string name, Func<float, float, Color> shader) => Paint(size, size, name, shader);

    private static PixelImage Paint(int width, int height, string name, Func<float, float, Color> shader) =>
        new PixelImage(width, height, name).Paint(shader);
}
