using System.Numerics;
using Zephrane.Engine;

namespace Drom.Main;

/// <summary>The overlay's and result screen's pictures, drawn in code: medals, stage markers, check marks, the pause glyph.</summary>
public static class HudSprites
{
    public static readonly Color Bronze = Color.FromHex("#C58266");
    public static readonly Color Silver = Color.FromHex("#6BA8C0");
    public static readonly Color Gold = Color.FromHex("#FDCF61");

    private static readonly Lazy<Sprite[]> MedalSprites = new(() => [Medal(Bronze, 1), Medal(Silver, 2), Medal(Gold, 3)]);
    private static readonly Lazy<Sprite> NoMedalSprite = new(NoMedalPicture);
    private static readonly Lazy<Sprite[]> Markers = new(() => [Marker(0), Marker(1), Marker(2)]);
    private static readonly Lazy<Sprite> CheckSprite = new(Check);
    private static readonly Lazy<Sprite> PauseSprite = new(PauseGlyph);
    private static readonly Lazy<Sprite> GlowSprite = new(Glow);

    /// <summary>Bronze, silver, gold.</summary>
    public static IReadOnlyList<Sprite> Medals => MedalSprites.Value;

    public static Sprite NoMedal => NoMedalSprite.Value;

    /// <summary>Upcoming, active, completed.</summary>
    public static IReadOnlyList<Sprite> StageMarkers => Markers.Value;

    public static Sprite CheckMark => CheckSprite.Value;

    public static Sprite Pause => PauseSprite.Value;

    public static Sprite SoftGlow => GlowSprite.Value;

    private static float Smooth(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static Sprite Medal(Color metal, int stars)
    {
        const int size = 96;
        var image = new PixelImage(size, size, "Medal").Paint((u, v) =>
        {
            var p = new Vector2(u - 0.5f, v - 0.5f) * 2f;
            var d = p.Length();
            var disc = 1f - Smooth(0.86f, 0.9f, d);
            if (disc <= 0f) return Color.Clear;
            var rim = Smooth(0.7f, 0.74f, d);
            var light = 0.75f + 0.45f * Math.Clamp(-p.X * 0.5f - p.Y * 0.7f, -1f, 1f);
            var c = metal * (rim > 0.5f ? light * 1.15f : light * 0.9f);
            // A star in the middle, brighter than the face.
            var angle = MathF.Atan2(p.Y, p.X) + MathF.PI / 2f;
            var k = MathF.Cos(MathF.PI / 5f) / MathF.Cos(angle % (2f * MathF.PI / 5f) - MathF.PI / 5f);
            var star = 1f - Smooth(0.36f * k, 0.4f * k, d);
            c = Color.Lerp(c, Color.Lerp(metal, Color.White, 0.55f), star * 0.9f);
            return (c with { A = disc }).Clamped();
        });
        return new Sprite(image, "medal_" + stars);
    }

    private static Sprite NoMedalPicture()
    {
        const int size = 96;
        var image = new PixelImage(size, size, "NoMedal").Paint((u, v) =>
        {
            var p = new Vector2(u - 0.5f, v - 0.5f) * 2f;
            var d = p.Length();
            var ring = (1f - Smooth(0.84f, 0.88f, d)) * Smooth(0.7f, 0.74f, d);
            var slash = (1f - Smooth(0.06f, 0.1f, MathF.Abs(p.X - p.Y) * 0.7071f)) * (1f - Smooth(0.72f, 0.76f, d));
            var a = MathF.Max(ring, slash);
            return new Color(0.55f, 0.6f, 0.7f, a * 0.85f);
        });
        return new Sprite(image, "medal_none");
    }

    private static Sprite Marker(int state)
    {
        const int size = 64;
        var image = new PixelImage(size, size, "StageMarker").Paint((u, v) =>
        {
            var p = new Vector2(u - 0.5f, v - 0.5f) * 2f;
            var d = MathF.Abs(p.X) + MathF.Abs(p.Y);
            var outer = 1f - Smooth(0.82f, 0.88f, d);
            var inner = 1f - Smooth(0.5f, 0.56f, d);
            return state switch
            {
                0 => new Color(0.6f, 0.7f, 0.85f, outer - inner * 0.8f),
                1 => Color.Lerp(new Color(0.2f, 0.85f, 1f, outer), new Color(0.9f, 1f, 1f, outer), inner),
                _ => new Color(0.35f, 0.9f, 0.55f, outer),
            };
        });
        return new Sprite(image, "stage_marker_" + state);
    }

    private static Sprite Check()
    {
        const int size = 64;
        var a0 = new Vector2(0.2f, 0.52f);
        var a1 = new Vector2(0.42f, 0.3f);
        var a2 = new Vector2(0.8f, 0.72f);
        var image = new PixelImage(size, size, "Check").Paint((u, v) =>
        {
            var p = new Vector2(u, 1f - v);
            var d = MathF.Min(Segment(p, a0, a1), Segment(p, a1, a2));
            return new Color(0.35f, 1f, 0.6f, 1f - Smooth(0.05f, 0.08f, d));
        });
        return new Sprite(image, "check");
    }

    private static Sprite PauseGlyph()
    {
        const int size = 64;
        var image = new PixelImage(size, size, "Pause").Paint((u, v) =>
        {
            var bar = (MathF.Abs(u - 0.36f) < 0.08f || MathF.Abs(u - 0.64f) < 0.08f) && MathF.Abs(v - 0.5f) < 0.28f;
            return bar ? Color.White : Color.Clear;
        });
        return new Sprite(image, "pause");
    }

    private static Sprite Glow()
    {
        const int size = 64;
        var image = new PixelImage(size, size, "Glow").Paint((u, v) =>
        {
            var d = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f)) * 2f;
            var a = Math.Clamp(1f - d, 0f, 1f);
            return new Color(1f, 1f, 1f, a * a);
        });
        return new Sprite(image, "glow");
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static Color Clamped(this Color c) => new(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), Math.Clamp(c.A, 0f, 1f));
}
