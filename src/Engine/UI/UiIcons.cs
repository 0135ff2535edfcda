using System.Numerics;

namespace Zephrane.Engine.UI;

/// <summary>
/// The built-in inline icons for <c>&lt;sprite=N&gt;</c>, drawn in code into one strip of 64-pixel cells:
/// 0 credit coin, 1 crystal, 2 star, 3 heart, 4 shield, 5 bolt, 6 ship, 7 warning; also by name
/// (<c>&lt;sprite name="credits"&gt;</c>, "crystals", "star", ...).
/// </summary>
public static class UiIcons
{
    public const int Credit = 0, Crystal = 1, Star = 2, Heart = 3, Shield = 4, Bolt = 5, Ship = 6, Warning = 7;
    public const int Cell = 64;

    private static readonly Lazy<UiSpriteSheet> LazySheet = new(Build);

    public static UiSpriteSheet Sheet => LazySheet.Value;

    private delegate Color Shader(Vector2 p);

    private static UiSpriteSheet Build()
    {
        Shader[] icons = { Coin, Gem, StarShape, HeartShape, ShieldShape, BoltShape, ShipShape, WarningShape };
        var image = new PixelImage(Cell * icons.Length, Cell, "UiIcons");
        var sprites = new List<Sprite>();
        for (var i = 0; i < icons.Length; i++)
        {
            Paint(image, i, icons[i]);
            sprites.Add(new Sprite(image, new RectInt(i * Cell, 0, Cell, Cell), "icon" + i));
        }
        image.MarkChanged();
        var names = new Dictionary<string, int>
        {
            ["credit"] = Credit, ["credits"] = Credit, ["crystal"] = Crystal, ["crystals"] = Crystal, ["star"] = Star,
            ["heart"] = Heart, ["shield"] = Shield, ["bolt"] = Bolt, ["ship"] = Ship, ["warning"] = Warning,
        };
        return new UiSpriteSheet(sprites, names);
    }

    private static void Paint(PixelImage image, int index, Shader shader)
    {
        const int ss = 4;
        for (var y = 0; y < Cell; y++)
        {
            for (var x = 0; x < Cell; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var sy = 0; sy < ss; sy++)
                {
                    for (var sx = 0; sx < ss; sx++)
                    {
                        // Cell space -1..1, y up.
                        var p = new Vector2((x + (sx + 0.5f) / ss) / Cell * 2f - 1f, 1f - (y + (sy + 0.5f) / ss) / Cell * 2f);
                        var c = shader(p);
                        r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A;
                    }
                }
                var n = ss * ss;
                var col = a > 0 ? new Color(r / a, g / a, b / a, a / n) : Color.Clear;
                image.SetPixel(index * Cell + x, y, col);
            }
        }
    }

    private static Color Over(Color top, Color bottom)
    {
        var a = top.A + bottom.A * (1 - top.A);
        if (a <= 0) return Color.Clear;
        return new Color((top.R * top.A + bottom.R * bottom.A * (1 - top.A)) / a, (top.G * top.A + bottom.G * bottom.A * (1 - top.A)) / a,
            (top.B * top.A + bottom.B * bottom.A * (1 - top.A)) / a, a);
    }

    private static bool InPolygon(Vector2 p, ReadOnlySpan<Vector2> poly)
    {
        var inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) &&
                p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X) inside = !inside;
        }
        return inside;
    }

    private static Color Coin(Vector2 p)
    {
        var d = p.Length();
        if (d > 0.9f) return Color.Clear;
        var rim = new Color(0.78f, 0.5f, 0.08f);
        var face = Color.Lerp(new Color(1f, 0.86f, 0.35f), new Color(0.95f, 0.65f, 0.12f), (1f - p.Y) / 2f);
        if (d > 0.74f) return rim;
        // Embossed "C".
        var angle = MathF.Atan2(p.Y, p.X);
        if (d > 0.3f && d < 0.5f && MathF.Abs(angle) > 0.75f) return new Color(0.8f, 0.52f, 0.1f);
        if ((p - new Vector2(-0.3f, 0.35f)).Length() < 0.14f) return Over(new Color(1f, 1f, 0.9f, 0.7f), face);
        return face;
    }

    private static Color Gem(Vector2 p)
    {
        Span<Vector2> outline = stackalloc Vector2[] { new(-0.8f, 0.3f), new(-0.45f, 0.75f), new(0.45f, 0.75f), new(0.8f, 0.3f), new(0f, -0.9f) };
        if (!InPolygon(p, outline)) return Color.Clear;
        var light = new Color(0.65f, 1f, 1f);
        var mid = new Color(0.2f, 0.8f, 1f);
        var dark = new Color(0.35f, 0.3f, 0.95f);
        if (p.Y > 0.3f) return p.X < -0.15f ? light : p.X < 0.25f ? Color.Lerp(light, mid, 0.5f) : mid;
        var t = p.X + 0.35f * (0.3f - p.Y);
        return t < -0.05f ? mid : t < 0.3f ? Color.Lerp(mid, dark, 0.5f) : dark;
    }

    private static Span<Vector2> StarPoints(Span<Vector2> pts, float outer, float inner)
    {
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = MathF.PI / 2f + i * MathF.PI / 5f;
            pts[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r - 0.05f);
        }
        return pts;
    }

    private static Color StarShape(Vector2 p)
    {
        Span<Vector2> outer = stackalloc Vector2[10];
        Span<Vector2> inner = stackalloc Vector2[10];
        if (!InPolygon(p, StarPoints(outer, 0.95f, 0.42f))) return Color.Clear;
        if (!InPolygon(p, StarPoints(inner, 0.7f, 0.3f))) return new Color(0.92f, 0.58f, 0.05f);
        return Color.Lerp(new Color(1f, 0.95f, 0.45f), new Color(1f, 0.75f, 0.12f), (0.7f - p.Y) / 1.4f);
    }

    private static Color HeartShape(Vector2 p)
    {
        var q = new Vector2(p.X * 1.15f, (p.Y + 0.12f) * 1.2f);
        var a = q.X * q.X + q.Y * q.Y - 1f;
        if (a * a * a - q.X * q.X * q.Y * q.Y * q.Y > 0f) return Color.Clear;
        var c = Color.Lerp(new Color(1f, 0.45f, 0.5f), new Color(0.85f, 0.1f, 0.22f), (1f - p.Y) / 2f);
        if ((p - new Vector2(-0.4f, 0.35f)).Length() < 0.15f) return Over(new Color(1f, 1f, 1f, 0.55f), c);
        return c;
    }

    private static bool InShield(Vector2 p, float s)
    {
        p /= s;
        if (p.Y > 0.8f || p.Y < -0.95f) return false;
        var halfWidth = p.Y >= 0f ? 0.75f : 0.75f * MathF.Sqrt(Math.Max(0f, 1f - MathF.Pow(-p.Y / 0.95f, 2f)));
        if (p.Y > 0.6f) halfWidth -= (p.Y - 0.6f) * 0.6f;
        return MathF.Abs(p.X) <= halfWidth;
    }

    private static Color ShieldShape(Vector2 p)
    {
        if (!InShield(p, 1f)) return Color.Clear;
        if (!InShield(p, 0.78f)) return new Color(0.75f, 0.88f, 1f);
        return p.X < 0 ? new Color(0.2f, 0.5f, 1f) : new Color(0.12f, 0.35f, 0.85f);
    }

    private static Color BoltShape(Vector2 p)
    {
        Span<Vector2> bolt = stackalloc Vector2[] { new(0.25f, 0.95f), new(-0.55f, -0.1f), new(-0.05f, -0.1f), new(-0.25f, -0.95f), new(0.55f, 0.15f), new(0.05f, 0.15f) };
        if (!InPolygon(p, bolt)) return Color.Clear;
        return Color.Lerp(new Color(1f, 0.97f, 0.55f), new Color(1f, 0.62f, 0.1f), (1f - p.Y) / 2f);
    }

    private static Color ShipShape(Vector2 p)
    {
        Span<Vector2> hull = stackalloc Vector2[] { new(0f, 0.95f), new(0.22f, 0.2f), new(0.85f, -0.45f), new(0.8f, -0.7f), new(0.25f, -0.45f), new(0.15f, -0.8f), new(-0.15f, -0.8f), new(-0.25f, -0.45f), new(-0.8f, -0.7f), new(-0.85f, -0.45f), new(-0.22f, 0.2f) };
        if (!InPolygon(p, hull)) return Color.Clear;
        var cockpit = (p - new Vector2(0f, 0.25f)) * new Vector2(1.6f, 0.8f);
        if (cockpit.Length() < 0.22f) return new Color(0.3f, 0.9f, 1f);
        return p.X < 0 ? new Color(0.88f, 0.92f, 0.98f) : new Color(0.62f, 0.7f, 0.82f);
    }

    private static Color WarningShape(Vector2 p)
    {
        Span<Vector2> tri = stackalloc Vector2[] { new(0f, 0.9f), new(0.95f, -0.8f), new(-0.95f, -0.8f) };
        if (!InPolygon(p, tri)) return Color.Clear;
        var dark = new Color(0.2f, 0.1f, 0.02f);
        if (MathF.Abs(p.X) < 0.09f && p.Y > -0.3f && p.Y < 0.45f) return dark;
        if ((p - new Vector2(0f, -0.52f)).Length() < 0.11f) return dark;
        return Color.Lerp(new Color(1f, 0.8f, 0.25f), new Color(1f, 0.5f, 0.1f), (0.9f - p.Y) / 1.7f);
    }
}
