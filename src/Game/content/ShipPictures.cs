using System.Numerics;
using Zephrane.Engine;

namespace Drom.Main;

/// <summary>
/// Ship pictures drawn in code: a top-down hull whose wing sweep, length and colour follow from the ship id,
/// and its shadow (the same outline, dark and soft). No ship has authored art, so every id gets both.
/// </summary>
public static class ShipPictures
{
    public const string IconPrefix = "ship_icon/";
    public const string ShadowPrefix = "ship_shadow/";

    private const int Size = 128;

    public static Sprite Icon(string shipId)
    {
        var look = Look.Of(shipId);
        var image = new PixelImage(Size, Size, IconPrefix + shipId);
        var edge = 2f / Size;
        var flame = Color.FromHex("#7FE3FF");
        var nozzle = new Vector2(0f, -look.Length);
        image.Paint((u, v) =>
        {
            var p = new Vector2(u * 2f - 1f, 1f - v * 2f);
            var d = look.Hull(p);
            var coverage = Math.Clamp(0.5f - d / edge, 0f, 1f);

            // The engine's glow trails behind the tail, also outside the hull.
            var behind = p - nozzle;
            var glow = behind.Y < 0f ? MathF.Exp(-(behind.X * behind.X * 90f + behind.Y * behind.Y * 14f)) : MathF.Exp(-behind.LengthSquared() * 120f);
            if (coverage <= 0f) return new Color(flame.R, flame.G, flame.B, glow * 0.9f);

            // A bevel: dark at the rim, lit towards the spine and the nose, so the hull reads as a shape, not a cut-out.
            var depth = Math.Clamp(-d / 0.14f, 0f, 1f);
            var spine = 1f - MathF.Min(1f, MathF.Abs(p.X) * 1.6f);
            var light = Math.Clamp(0.35f + depth * 0.4f + spine * 0.3f + p.Y * 0.15f, 0f, 1.15f);
            var shade = look.Main * light;
            // Wing-tip stripes and a panel line down the spine in the accent colour.
            var tip = MathF.Abs(p.X) > look.Span * 0.62f && MathF.Abs(p.X) < look.Span * 0.74f;
            if (tip) shade = Color.Lerp(shade, look.Accent, 0.55f);
            if (MathF.Abs(p.X) < 0.015f && p.Y < look.Length * 0.3f) shade *= 0.7f;
            var rim = Math.Clamp(0.5f - (d + 0.035f) / edge, 0f, 1f);
            shade = Color.Lerp(look.Main * 0.28f, shade, rim);

            // The canopy: a glass drop with a highlight.
            var canopy = new Vector2(p.X / 0.07f, (p.Y - look.Length * 0.42f) / 0.15f).Length();
            if (canopy < 1f)
            {
                var glass = Color.Lerp(look.Accent, Color.White, MathF.Max(0f, 0.6f - canopy) + (p.X < 0f ? 0.2f : 0f));
                shade = Color.Lerp(shade, glass * 0.95f, Math.Clamp((1f - canopy) * 6f, 0f, 1f));
            }
            var a = MathF.Max(coverage, glow * 0.9f);
            return new Color(MathF.Min(shade.R, 1f), MathF.Min(shade.G, 1f), MathF.Min(shade.B, 1f), a);
        });
        return new Sprite(image, IconPrefix + shipId);
    }

    public static Sprite Shadow(string shipId)
    {
        var look = Look.Of(shipId);
        var image = new PixelImage(Size, Size, ShadowPrefix + shipId);
        var soft = 8f / Size;
        image.Paint((u, v) =>
        {
            var p = new Vector2(u * 2f - 1f, 1f - v * 2f);
            var alpha = Math.Clamp(0.5f - look.Hull(p) / soft, 0f, 1f) * 0.55f;
            return new Color(0f, 0f, 0f, alpha);
        });
        return new Sprite(image, ShadowPrefix + shipId);
    }

    /// <summary>The look of a ship id; the mission's 3D models extrude the same outline.</summary>
    public static Look LookOf(string shipId) => Look.Of(shipId);

    public readonly record struct Look(float Length, float Sweep, float Span, Color Main, Color Accent)
    {
        /// <summary>The fuselage triangle in picture space (-1..1, nose up), counter-clockwise.</summary>
        public Vector2[] BodyOutline() => [new(0f, Length), new(-0.16f, -Length), new(0.16f, -Length)];

        /// <summary>The swept wing triangle in picture space, counter-clockwise.</summary>
        public Vector2[] WingOutline() => [new(0f, 0.25f), new(-Span, -0.25f - Sweep), new(Span, -0.25f - Sweep)];

        public static Look Of(string shipId)
        {
            // A stable hash (string.GetHashCode changes between runs): the same id looks the same every time.
            var hash = 2166136261u;
            foreach (var c in shipId)
            {
                hash ^= c;
                hash *= 16777619u;
            }
            float Part(int shift) => ((hash >> shift) & 0xFF) / 255f;
            var hue = Part(0);
            return new Look(
                0.7f + Part(8) * 0.2f,
                0.2f + Part(16) * 0.4f,
                0.55f + Part(24) * 0.35f,
                FromHue(hue, 0.55f, 0.85f),
                FromHue((hue + 0.5f) % 1f, 0.35f, 1f));
        }

        /// <summary>Signed distance to the hull (negative inside): a narrow fuselage and a swept wing.</summary>
        public float Hull(Vector2 p)
        {
            var body = Triangle(p, new Vector2(0f, Length), new Vector2(-0.16f, -Length), new Vector2(0.16f, -Length));
            var wing = Triangle(p, new Vector2(0f, 0.25f), new Vector2(-Span, -0.25f - Sweep), new Vector2(Span, -0.25f - Sweep));
            return MathF.Min(body, wing);
        }

        private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
        {
            float Side(Vector2 from, Vector2 to)
            {
                var e = to - from;
                var n = Vector2.Normalize(new Vector2(e.Y, -e.X));
                return Vector2.Dot(p - from, n);
            }
            // Walked counter-clockwise the right-hand normals point out; the largest side distance bounds the inside.
            var counterClockwise = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) > 0f;
            return counterClockwise
                ? MathF.Max(Side(a, b), MathF.Max(Side(b, c), Side(c, a)))
                : MathF.Max(Side(a, c), MathF.Max(Side(c, b), Side(b, a)));
        }

        private static Color FromHue(float hue, float saturation, float value)
        {
            var h = hue * 6f;
            var i = (int)MathF.Floor(h) % 6;
            var f = h - MathF.Floor(h);
            var p = value * (1f - saturation);
            var q = value * (1f - saturation * f);
            var t = value * (1f - saturation * (1f - f));
            return i switch
            {
                0 => new Color(value, t, p, 1f),
                1 => new Color(q, value, p, 1f),
                2 => new Color(p, value, t, 1f),
                3 => new Color(p, q, value, 1f),
                4 => new Color(t, p, value, 1f),
                _ => new Color(value, p, q, 1f),
            };
        }
    }
}
