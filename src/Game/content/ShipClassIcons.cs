using System.Numerics;
using Zephrane.Engine;

namespace Drom.Main;

/// <summary>
/// The ship-class badges drawn in code, one emblem per class in the four forms the screens ask for: small (header,
/// fleet lists), golden (a maxed ship), big (details) and the ground layer behind the big one. A ship id finds its
/// class by containing the class key ("fighter_2" → "fighter"); the starter ship's id is the key "default".
/// </summary>
public static class ShipClassIcons
{
    /// <summary>Every class key of the player ships, in look-up order (no key contains another).</summary>
    public static readonly IReadOnlyList<string> Classes = ["default", "fighter", "transporter", "destroyer", "glasscannon", "alienship"];

    private static readonly Color Gold = Color.FromHex("#FFD24A");

    public static void AddTo(AssetCatalogueContent content)
    {
        foreach (var key in Classes)
        {
            var shape = Emblem(key);
            var color = Tint(key);
            content.PlayerShipClassIconsSmall.Add(new Icon { Id = key, Sprite = Draw("class_small_" + key, 64, shape, color) });
            content.PlayerShipClassIconsGolden.Add(new Icon { Id = key, Sprite = Draw("class_golden_" + key, 64, shape, Gold) });
            content.PlayerShipClassIconsBig.Add(new Icon { Id = key, Sprite = Draw("class_big_" + key, 128, shape, color) });
            content.PlayerShipClassIconsGroundLayer.Add(new Icon { Id = key, Sprite = Ground("class_ground_" + key, shape, color) });
        }
    }

    private static Color Tint(string key) => key switch
    {
        "fighter" => Color.FromHex("#FF6B6B"),
        "transporter" => Color.FromHex("#F2B84B"),
        "destroyer" => Color.FromHex("#6FA8FF"),
        "glasscannon" => Color.FromHex("#C58BFF"),
        "alienship" => Color.FromHex("#6DF2A4"),
        _ => Color.FromHex("#BFD3EA"),
    };

    // Emblems are signed distances in cell space (-1..1, y up): negative inside.
    private static Func<Vector2, float> Emblem(string key) => key switch
    {
        // A dart with a notched tail.
        "fighter" => p => MathF.Max(Triangle(p, new(0f, 0.8f), new(-0.62f, -0.7f), new(0.62f, -0.7f)), -Triangle(p, new(0f, -0.2f), new(-0.3f, -0.75f), new(0.3f, -0.75f))),
        // A crate: a rounded box with a band across.
        "transporter" => p => MathF.Max(Box(p, new(0.62f, 0.5f), 0.12f), -MathF.Max(MathF.Abs(p.Y) - 0.07f, MathF.Abs(p.X) - 0.5f)),
        // A cross-hair: a ring with four ticks.
        "destroyer" => p => MathF.Min(MathF.Abs(p.Length() - 0.55f) - 0.1f,
            MathF.Min(Capsule(p, new(0f, 0.3f), new(0f, 0.85f), 0.08f), MathF.Min(Capsule(p, new(0f, -0.3f), new(0f, -0.85f), 0.08f),
                MathF.Min(Capsule(p, new(0.3f, 0f), new(0.85f, 0f), 0.08f), Capsule(p, new(-0.3f, 0f), new(-0.85f, 0f), 0.08f))))),
        // A cut gem: a diamond outline around a bright core.
        "glasscannon" => p => MathF.Min(MathF.Abs(MathF.Abs(p.X) + MathF.Abs(p.Y) * 0.8f - 0.62f) - 0.09f, p.Length() - 0.18f),
        // A saucer: a flat hull under a dome.
        "alienship" => p => MathF.Min(Ellipse(p - new Vector2(0f, -0.12f), new(0.82f, 0.26f)), MathF.Max((p - new Vector2(0f, 0.02f)).Length() - 0.38f, -p.Y - 0.02f)),
        // The recruit's double chevron.
        _ => Chevrons,
    };

    private static float Chevrons(Vector2 p)
    {
        var upper = MathF.Min(Capsule(p, new(-0.55f, 0.05f), new(0f, 0.55f), 0.13f), Capsule(p, new(0.55f, 0.05f), new(0f, 0.55f), 0.13f));
        var lower = MathF.Min(Capsule(p, new(-0.55f, -0.45f), new(0f, 0.05f), 0.13f), Capsule(p, new(0.55f, -0.45f), new(0f, 0.05f), 0.13f));
        return MathF.Min(upper, lower);
    }

    private static Sprite Draw(string name, int size, Func<Vector2, float> shape, Color color)
    {
        var image = new PixelImage(size, size, name);
        var edge = 2.5f / size;
        var light = Color.Lerp(color, Color.White, 0.45f);
        image.Paint((u, v) =>
        {
            var p = new Vector2(u * 2f - 1f, 1f - v * 2f);
            var d = shape(p);
            var coverage = Math.Clamp(0.5f - d / edge, 0f, 1f);
            // Lit from the top, with a dark rim so the badge reads on light and dark panels alike.
            var rim = Math.Clamp(0.5f - (d + 0.07f) / edge, 0f, 1f);
            var body = Color.Lerp(color * 0.85f, light, Math.Clamp(p.Y * 0.5f + 0.5f, 0f, 1f));
            var shade = Color.Lerp(color * 0.35f, body, rim);
            return new Color(shade.R, shade.G, shade.B, coverage);
        });
        return new Sprite(image, name);
    }

    /// <summary>
    /// The ground badge: a disc in the class colour, dark at the rim and glowing at the centre, with the class emblem
    /// set into it, so it names the class on its own (result card, purchase popup) as well as under the ship.
    /// </summary>
    private static Sprite Ground(string name, Func<Vector2, float> shape, Color color)
    {
        const int size = 128;
        var image = new PixelImage(size, size, name);
        var edge = 2.5f / size;
        var light = Color.Lerp(color, Color.White, 0.35f);
        image.Paint((u, v) =>
        {
            var p = new Vector2(u * 2f - 1f, 1f - v * 2f);
            var r = p.Length();
            var coverage = Math.Clamp(0.5f - (r - 0.95f) / edge, 0f, 1f);
            var ring = Math.Clamp(0.5f - (MathF.Abs(r - 0.88f) - 0.03f) / edge, 0f, 1f);
            var shade = Color.Lerp(color * 0.12f, color * 0.4f, 1f - r);
            shade = Color.Lerp(shade, color * 0.8f, ring);
            // The emblem at 60 % of the disc, lit from the top like the small badges.
            var d = shape(p / 0.6f) * 0.6f;
            var emblem = Math.Clamp(0.5f - d / edge, 0f, 1f);
            var body = Color.Lerp(color * 0.8f, light, Math.Clamp(p.Y * 0.5f + 0.5f, 0f, 1f));
            shade = Color.Lerp(shade, body, emblem * 0.9f);
            return new Color(shade.R, shade.G, shade.B, coverage * 0.9f);
        });
        return new Sprite(image, name);
    }

    private static float Box(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float Ellipse(Vector2 p, Vector2 radii)
    {
        // Good enough near the outline, which is all the edge needs.
        var k = new Vector2(p.X / radii.X, p.Y / radii.Y).Length();
        return (k - 1f) * MathF.Min(radii.X, radii.Y);
    }

    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return (p - (a + ab * t)).Length() - r;
    }

    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float Side(Vector2 from, Vector2 to)
        {
            var e = to - from;
            var n = Vector2.Normalize(new Vector2(e.Y, -e.X));
            return Vector2.Dot(p - from, n);
        }
        var counterClockwise = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) > 0f;
        return counterClockwise
            ? MathF.Max(Side(a, b), MathF.Max(Side(b, c), Side(c, a)))
            : MathF.Max(Side(a, c), MathF.Max(Side(c, b), Side(b, a)));
    }
}
