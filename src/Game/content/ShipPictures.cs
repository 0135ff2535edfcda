using System.Numerics;
using Zephrane.Engine;

namespace Drom.Main;

/// <summary>
/// Ship pictures drawn in code: a top-down hull whose family (the id's first part) gives the silhouette, whose
/// number gives wing size, strakes, engines, fins and armour plates, and whose hash gives the colours (the starter
/// is plain steel), and its shadow (the same outline, dark and soft). No ship has authored art, so every id gets both.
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
        var engines = look.EngineXs();
        var plates = look.Plates();
        var (leadRoot, leadTip) = look.LeadingEdge();
        var hull = look.HullField();
        image.Paint((u, v) =>
        {
            var p = new Vector2(u * 2f - 1f, 1f - v * 2f);
            var d = hull(p);
            var coverage = Math.Clamp(0.5f - d / edge, 0f, 1f);

            // Each engine's glow trails behind the tail, also outside the hull.
            var glow = 0f;
            foreach (var x in engines)
            {
                var behind = p - new Vector2(x, -look.Length);
                glow = MathF.Max(glow, behind.Y < 0f ? MathF.Exp(-(behind.X * behind.X * 160f + behind.Y * behind.Y * 14f)) : MathF.Exp(-behind.LengthSquared() * 160f));
            }
            if (coverage <= 0f) return new Color(flame.R, flame.G, flame.B, glow * 0.9f);

            // A bevel: dark at the rim, lit towards the spine and the nose, so the hull reads as a shape, not a cut-out.
            var depth = Math.Clamp(-d / 0.14f, 0f, 1f);
            var spine = 1f - MathF.Min(1f, MathF.Abs(p.X) * 1.6f);
            var light = Math.Clamp(0.35f + depth * 0.4f + spine * 0.3f + p.Y * 0.15f, 0f, 1.15f);
            var shade = look.Main * light;
            // An accent stripe along each wing's leading edge and a panel line down the spine.
            var q = new Vector2(MathF.Abs(p.X), p.Y);
            var along = leadTip - leadRoot;
            var t = Math.Clamp(Vector2.Dot(q - leadRoot, along) / along.LengthSquared(), 0f, 1f);
            var stripe = (q - (leadRoot + along * t)).Length();
            if (t > 0.35f && t < 0.9f && stripe < 0.05f) shade = Color.Lerp(shade, look.Accent, 0.6f);
            if (MathF.Abs(p.X) < 0.015f && p.Y < look.Length * 0.3f) shade *= 0.7f;
            // Armour plates: raised panels, lit on top and framed dark.
            foreach (var plate in plates)
            {
                var pd = Look.Polygon(p, plate);
                if (pd > 0.012f) continue;
                var face = Color.Lerp(look.Main, Color.White, 0.3f) * (0.75f + 0.35f * Math.Clamp(p.Y + 0.5f, 0f, 1f));
                shade = pd > -0.012f ? look.Main * 0.3f : face;
            }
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
        var hull = look.HullField();
        image.Paint((u, v) =>
        {
            var p = new Vector2(u * 2f - 1f, 1f - v * 2f);
            var alpha = Math.Clamp(0.5f - hull(p) / soft, 0f, 1f) * 0.55f;
            return new Color(0f, 0f, 0f, alpha);
        });
        return new Sprite(image, ShadowPrefix + shipId);
    }

    /// <summary>The look of a ship id; the mission's 3D models extrude the same outline.</summary>
    public static Look LookOf(string shipId) => Look.Of(shipId);

    /// <summary>The hull families: each has its own fuselage and wing plan.</summary>
    public enum Family
    {
        Fighter,
        Transporter,
        Destroyer,
        GlassCannon,
        Alien,
    }

    /// <summary>
    /// A ship's look: its family gives the silhouette, its variant (the number after the family, 0 for an id without
    /// one) the wing size, the engine count, fins, canards and armour plates, and the id's hash the colours.
    /// </summary>
    public readonly record struct Look(float Length, float Sweep, float Span, Color Main, Color Accent, Family Kind, int Variant)
    {
        /// <summary>The fuselage in picture space (-1..1, nose up), counter-clockwise; it runs from -Length to Length.</summary>
        public Vector2[] BodyOutline()
        {
            var l = Length;
            return Kind switch
            {
                // A flat-nosed box with shoulders: the cargo hull.
                Family.Transporter => Mirror([new(0.13f, l), new(0.27f, l * 0.55f), new(0.3f, -l * 0.8f), new(0.24f, -l)]),
                // A long armoured hull with a broad chest.
                Family.Destroyer => Mirror([new(0f, l), new(0.13f, l * 0.62f), new(0.22f, l * 0.15f), new(0.2f, -l)]),
                // A needle: long and narrow, for the big gun.
                Family.GlassCannon => Mirror([new(0f, l), new(0.08f, l * 0.5f), new(0.12f, -l * 0.6f), new(0.1f, -l)]),
                // A short rounded pod.
                Family.Alien => Mirror([new(0f, l), new(0.13f, l * 0.75f), new(0.19f, 0f), new(0.13f, -l)]),
                _ => Mirror([new(0f, l), new(0.1f, l * 0.4f), new(0.15f, -l * 0.55f), new(0.13f, -l)]),
            };
        }

        /// <summary>The wing in picture space, counter-clockwise: the root's leading edge, the tip's leading and trailing corners, the root's trailing edge.</summary>
        public Vector2[] WingOutline()
        {
            var (rootLead, tipLead, tipChord, rootTrail) = WingPlan();
            return [new(0f, rootLead), new(-Span, tipLead), new(-Span, tipLead - tipChord), new(0f, rootTrail), new(Span, tipLead - tipChord), new(Span, tipLead)];
        }

        /// <summary>The leading edge of the right wing half, root to tip.</summary>
        public (Vector2 Root, Vector2 Tip) LeadingEdge()
        {
            var (rootLead, tipLead, _, _) = WingPlan();
            return (new Vector2(0f, rootLead), new Vector2(Span, tipLead));
        }

        // Root leading y, tip leading y, tip chord, root trailing y.
        private (float, float, float, float) WingPlan() => Kind switch
        {
            Family.Transporter => (0.05f, -0.05f - Sweep * 0.3f, 0.34f, -0.5f),
            Family.Destroyer => (0.1f, -0.25f - Sweep * 0.5f, 0.32f, -0.62f),
            Family.GlassCannon => (-0.15f, -0.25f - Sweep, 0.16f, -0.82f),
            // Claws: the tips reach forward past the root.
            Family.Alien => (-0.05f, 0.25f + Sweep * 0.5f, 0.26f, -0.45f),
            _ => (0.25f, -0.25f - Sweep, 0.13f, -0.5f),
        };

        /// <summary>Fins and canards that belong to the silhouette (drawn as hull), counter-clockwise.</summary>
        public List<Vector2[]> Fins()
        {
            var fins = new List<Vector2[]>();
            var (rootLead, tipLead, tipChord, _) = WingPlan();
            // Every numbered ship: strakes that run the wing root forward along the fuselage, so the first ship of a
            // family already differs in outline from the plain starter, not only in size.
            if (Variant >= 1)
            {
                var front = MathF.Min(rootLead + 0.3f, Length * 0.75f);
                var root = HalfWidthAt(rootLead);
                foreach (var side in new[] { -1f, 1f })
                    fins.Add(Ordered([new(side * (HalfWidthAt(front) - 0.02f), front), new(side * (root + 0.14f), rootLead - 0.06f), new(side * (root - 0.03f), rootLead - 0.16f)]));
            }
            // From the second ship of a family on: upright fins at the wing tips.
            if (Variant >= 2)
            {
                var y = tipLead - tipChord;
                // Blades along the tips, pointing forward, inside the span.
                foreach (var side in new[] { -1f, 1f })
                    fins.Add(Ordered([new(side * (Span - 0.08f), y + 0.02f), new(side * Span, y - 0.04f), new(side * Span, tipLead + 0.16f)]));
            }
            // From the third on: canards beside the cockpit.
            if (Variant >= 3)
            {
                var y = Length * 0.32f;
                var half = Polygon(new Vector2(0f, y), BodyOutline()) < 0f ? HalfWidthAt(y) : 0.1f;
                foreach (var side in new[] { -1f, 1f })
                    fins.Add(Ordered([new(side * (half - 0.02f), y + 0.12f), new(side * (half + 0.2f), y - 0.1f), new(side * (half - 0.02f), y - 0.14f)]));
            }
            return fins;
        }

        /// <summary>Armour plates on the wing roots (from the third ship on) and on the spine (the fourth), counter-clockwise.</summary>
        public List<Vector2[]> Plates()
        {
            var plates = new List<Vector2[]>();
            if (Variant < 3) return plates;
            var (rootLead, tipLead, tipChord, rootTrail) = WingPlan();
            var inner = HalfWidthAt((rootLead + rootTrail) * 0.5f) + 0.04f;
            var outer = MathF.Min(inner + 0.2f, Span * 0.6f);
            var span = Span;
            float Lead(float x) => rootLead + (tipLead - rootLead) * x / span - 0.06f;
            float Trail(float x) => rootTrail + (tipLead - tipChord - rootTrail) * x / span + 0.06f;
            // No taller than 0.28 and never thinner than 0.06.
            float Bottom(float x) => MathF.Min(MathF.Max(Trail(x), Lead(x) - 0.28f), Lead(x) - 0.06f);
            if (outer - inner > 0.08f)
            {
                foreach (var side in new[] { -1f, 1f })
                {
                    var a = new Vector2(side * inner, Lead(inner));
                    var b = new Vector2(side * outer, Lead(outer));
                    var c = new Vector2(side * outer, Bottom(outer));
                    var d = new Vector2(side * inner, Bottom(inner));
                    plates.Add(Ordered([a, b, c, d]));
                }
            }
            if (Variant >= 4)
            {
                var w = HalfWidthAt(-Length * 0.2f) * 0.55f;
                plates.Add(Ordered([new(-w, -Length * 0.05f), new(w, -Length * 0.05f), new(w, -Length * 0.6f), new(-w, -Length * 0.6f)]));
            }
            return plates;
        }

        /// <summary>The engines across the tail (picture x): one more on the second and fourth ship of a family.</summary>
        public float[] EngineXs()
        {
            var count = (Kind is Family.Transporter or Family.Destroyer ? 2 : 1) + (Variant >= 2 ? 1 : 0) + (Variant >= 4 ? 1 : 0);
            var reach = HalfWidthAt(-Length) * 0.72f;
            var xs = new float[count];
            for (var i = 0; i < count; i++) xs[i] = count == 1 ? 0f : (i / (float)(count - 1) * 2f - 1f) * reach;
            return xs;
        }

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
            var cut = shipId.LastIndexOf('_');
            var variant = cut > 0 && int.TryParse(shipId.AsSpan(cut + 1), out var n) ? Math.Clamp(n, 1, 4) : 0;
            var kind = (cut > 0 ? shipId[..cut] : shipId) switch
            {
                "default" or "fighter" => Family.Fighter,
                "transporter" => Family.Transporter,
                "destroyer" => Family.Destroyer,
                "glasscannon" => Family.GlassCannon,
                "alienship" => Family.Alien,
                // An id of no known family still gets a steady one of its own.
                _ => (Family)((hash >> 12) % 5),
            };
            // The starter ship is the plain fighter; another id without a number gets a steady variant.
            if (variant == 0 && shipId != "default") variant = 1 + (int)((hash >> 20) % 4);
            // Later ships of a family are bigger: longer, wider and more swept; the starter is a size below the first.
            var grow = variant - 1;
            var (length, span, sweep) = kind switch
            {
                Family.Transporter => (0.62f + grow * 0.03f, 0.6f + grow * 0.06f, 0.1f + grow * 0.05f),
                Family.Destroyer => (0.82f + grow * 0.03f, 0.62f + grow * 0.06f, 0.15f + grow * 0.06f),
                Family.GlassCannon => (0.88f + grow * 0.03f, 0.44f + grow * 0.06f, 0.25f + grow * 0.04f),
                Family.Alien => (0.6f + grow * 0.03f, 0.62f + grow * 0.06f, 0.1f + grow * 0.08f),
                _ => (0.72f + grow * 0.04f, 0.56f + grow * 0.07f, 0.2f + grow * 0.07f),
            };
            // The starter is painted plain steel, so no bought ship shares its look by the hash's chance.
            if (shipId == "default") return new Look(length, sweep, span, Color.FromHex("#9FB0C8"), Color.FromHex("#7FE3FF"), kind, variant);
            return new Look(length, sweep, span, FromHue(hue, 0.55f, 0.85f), FromHue((hue + 0.5f) % 1f, 0.35f, 1f), kind, variant);
        }

        /// <summary>Signed distance to the hull (negative inside): fuselage, wing, fins and canards.</summary>
        public float Hull(Vector2 p) => HullField()(p);

        /// <summary>The hull's distance field with its outlines built once, for painting every pixel.</summary>
        public Func<Vector2, float> HullField()
        {
            var body = BodyOutline();
            var wing = WingOutline();
            var fins = Fins();
            return p =>
            {
                var d = MathF.Min(Polygon(p, body), Polygon(p, wing));
                foreach (var fin in fins) d = MathF.Min(d, Polygon(p, fin));
                return d;
            };
        }

        /// <summary>Half the fuselage's width at height y.</summary>
        public float HalfWidthAt(float y)
        {
            var body = BodyOutline();
            var best = 0f;
            for (var i = 0; i < body.Length; i++)
            {
                var a = body[i];
                var b = body[(i + 1) % body.Length];
                if ((a.Y - y) * (b.Y - y) > 0f || MathF.Abs(a.Y - b.Y) < 1e-6f) continue;
                best = MathF.Max(best, MathF.Abs(a.X + (b.X - a.X) * (y - a.Y) / (b.Y - a.Y)));
            }
            return best;
        }

        // The right half from the nose down, mirrored to a closed counter-clockwise outline.
        private static Vector2[] Mirror(Vector2[] right)
        {
            var points = new List<Vector2>();
            for (var i = 0; i < right.Length; i++)
            {
                if (i == 0 && right[0].X == 0f) continue;
                points.Add(new Vector2(-right[i].X, right[i].Y));
            }
            if (right[0].X == 0f) points.Insert(0, right[0]);
            for (var i = right.Length - 1; i >= 0; i--)
            {
                if (right[i].X == 0f) continue;
                points.Add(right[i]);
            }
            return points.ToArray();
        }

        private static Vector2[] Ordered(Vector2[] points)
        {
            var area = 0f;
            for (var i = 0; i < points.Length; i++)
            {
                var a = points[i];
                var b = points[(i + 1) % points.Length];
                area += a.X * b.Y - b.X * a.Y;
            }
            if (area < 0f) Array.Reverse(points);
            return points;
        }

        /// <summary>Signed distance to a closed polygon, convex or not (negative inside).</summary>
        public static float Polygon(Vector2 p, Vector2[] v)
        {
            var d = Vector2.DistanceSquared(p, v[0]);
            var sign = 1f;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
                d = MathF.Min(d, b.LengthSquared());
                var c1 = p.Y >= v[i].Y;
                var c2 = p.Y < v[j].Y;
                var c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
            }
            return sign * MathF.Sqrt(d);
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
