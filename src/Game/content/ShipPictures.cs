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
        image.Paint((u, v) =>
        {
            var p = new Vector2(u * 2f - 1f, 1f - v * 2f);
            var d = look.Hull(p);
            var coverage = Math.Clamp(0.5f - d / edge, 0f, 1f);
            if (coverage <= 0f) return new Color(0f, 0f, 0f, 0f);
            // Lighter along the spine, darker towards the wing tips; a bright cockpit near the nose.
            var shade = Color.Lerp(look.Main * 0.6f, look.Main, 1f - MathF.Min(1f, MathF.Abs(p.X) * 1.4f));
            var cockpit = (p - new Vector2(0f, look.Length * 0.45f)).Length() - 0.09f;
            if (cockpit < 0f) shade = look.Accent;
            return new Color(shade.R, shade.G, shade.B, coverage);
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
