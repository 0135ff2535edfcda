/*
 * Draws the shop's icons without image files by evaluating signed distance functions, which are
 * negative inside a shape, zero on its edge and positive outside. AddTo walks a shop
 * configuration, picks a recipe for each pack or bundle and adds the result to the catalogue
 * unless an icon for that key is already there. A recipe is an array of Layer values, ordered back
 * to front, and Paint turns it into a Sprite by blending the layers at each pixel. Shapes share
 * one coordinate space, with x and y from -1 to 1 and y pointing up, so shape functions can be
 * moved, scaled and combined freely.
 */
using System.Numerics;
using Drom.Config;
using Zephrane.Engine;

namespace Drom.Main;

/// <summary>
/// The shop's pictures, drawn in code: crystal heaps by tier, clocks and an infinity mark for premium time, a faction
/// badge, buff badges, supply crates marked with their ship class, and the reward icons for homing missiles and buffs.
/// </summary>
public static class ShopArt
{
    /// <summary>
    /// Side of the square image in pixels. Shapes are expressed in -1 to 1 units, so changing this
    /// alters the sharpness and painting cost but not the layout.
    /// </summary>
    private const int Size = 96;

    /// <summary>
    /// Crystal is the top of each gem's gradient and CrystalDark its bottom, while CrystalLight
    /// colours the highlight.
    /// </summary>
    private static readonly Color Crystal = Color.FromHex("#B57BFF"), CrystalLight = Color.FromHex("#E6D4FF"), CrystalDark = Color.FromHex("#5B2E9C");
    private static readonly Color Gold = Color.FromHex("#F1B758"), Steel = Color.FromHex("#7F93AD"), SteelDark = Color.FromHex("#3A4659");
    private static readonly Color Cyan = Color.FromHex("#5CE1FF");

    /// <summary>
    /// Sprites kept after the first read of Ammunition and Insurance, so each picture is painted on
    /// demand and then reused.
    /// </summary>
    private static Sprite? _ammunition, _insurance;

    /// <summary>The flying icon of bought ammunition.</summary>
    public static Sprite Ammunition => _ammunition ??= Paint("shop_listener_ammunition", Missiles());

    /// <summary>The flying icon of bought insurance tokens: a shield with a plus.</summary>
    public static Sprite Insurance => _insurance ??= Paint("shop_listener_insurance",
    [
        new(Shield, Color.FromHex("#F1B758"), Color.FromHex("#A06A1C")),
        new(p => MathF.Min(Box(p - new Vector2(0, 0.05f), new Vector2(0.3f, 0.09f)), Box(p - new Vector2(0, 0.05f), new Vector2(0.09f, 0.3f))), Color.White),
    ]);

    /// <summary>
    /// Fills in only what the catalogue lacks, so icons present beforehand win and a second call
    /// with the same shop adds nothing. A null shop means the default configuration.
    /// </summary>
    public static void AddTo(AssetCatalogueContent content, ShopConfigData? shop = null)
    {
        shop ??= ShopConfigData.GetDefault();
        // CrystalHeap counts from 1, hence the + 1: a pack with Tier 0 shows one gem.
        foreach (var pack in shop.CurrencyPackConfigs) Add(content, pack.ItemId, CrystalHeap(pack.Tier + 1));
        foreach (var pack in shop.MiscPackConfigs) Add(content, pack.ItemId, Misc(pack));
        foreach (var bundle in shop.BundleConfigs) Add(content, bundle.ItemId, Crate(bundle));
        // The reward icons are keyed by RewardType and do not depend on which packs the shop
        // sells.
        AddReward(content, RewardType.AmmoHomingMissiles, "reward_ammo_missiles", Missiles());
        AddReward(content, RewardType.BuffHealth, "reward_buff_health", BuffBadge(BuffType.Health));
        AddReward(content, RewardType.BuffShield, "reward_buff_shield", BuffBadge(BuffType.Shield));
        AddReward(content, RewardType.BuffDamage, "reward_buff_damage", BuffBadge(BuffType.Damage));
        AddReward(content, RewardType.BuffAttackspeed, "reward_buff_atkspeed", BuffBadge(BuffType.AtkSpeed));
    }

    private static void Add(AssetCatalogueContent content, string id, Layer[] layers)
    {
        // Tested before Paint, so a skipped icon costs only its layer list. When two packs share
        // an ItemId, the first one decides the picture.
        if (content.ShopIcons.Any(i => i.Id == id)) return;
        content.ShopIcons.Add(new Icon { Id = id, Sprite = Paint("shop_icon_" + id, layers) });
    }

    private static void AddReward(AssetCatalogueContent content, RewardType type, string name, Layer[] layers)
    {
        if (content.RewardTypeIcons.Any(i => i.RewardType == type)) return;
        content.RewardTypeIcons.Add(new RewardTypeIcon { RewardType = type, Sprite = Paint(name, layers) });
    }

    /// <summary>One filled shape; later layers cover earlier ones.</summary>
    private readonly record struct Layer(Func<Vector2, float> Shape, Color Color, Color? Bottom = null);

    /// <summary>
    /// Needs at least one layer, because the glow takes its colour from the last one.
    /// </summary>
    private static Sprite Paint(string name, Layer[] layers)
    {
        var image = new PixelImage(Size, Size, name);
        // Width of the soft edge in shape units. A pixel is 2 / 96 wide, so 2.2 / 96 blends over
        // roughly 1.1 pixels.
        var edge = 2.2f / Size;
        image.Paint((u, v) =>
        {
            // Maps u and v from 0..1 to -1..1 and flips v, so a larger p.Y is higher in the
            // picture.
            var p = new Vector2(u * 2f - 1f, 1f - v * 2f);
            var color = Color.Clear;
            var nearest = float.MaxValue;
            foreach (var layer in layers)
            {
                var d = layer.Shape(p);
                // Collected even for layers that miss this pixel, since the glow needs the
                // distance to the closest shape.
                nearest = MathF.Min(nearest, d);
                // Turns distance into opacity: half on the outline, full from edge / 2 inside, and
                // none from edge / 2 outside.
                var coverage = Math.Clamp(0.5f - d / edge, 0f, 1f);
                if (coverage <= 0f) continue;
                // The gradient spans the whole canvas rather than the shape, so a gem high in a
                // heap comes out lighter than one at the bottom.
                var fill = layer.Bottom is { } bottom ? Color.Lerp(bottom, layer.Color, (p.Y + 1f) * 0.5f) : layer.Color;
                color = Over(color, fill, coverage);
            }
            // A soft rim of light keeps the picture readable on the dark cards.
            var glow = MathF.Exp(-MathF.Max(nearest, 0f) * 10f) * 0.28f;
            // Glow is 0.28 at the outline and falls to about 0.10 at a distance of 0.1. It
            // replaces the pixel only where the painted alpha is lower, so solid areas keep their
            // colour.
            if (color.A < glow) color = new Color(layers[^1].Color.R, layers[^1].Color.G, layers[^1].Color.B, glow);
            return color;
        });
        return new Sprite(image, name);
    }

    /// <summary>
    /// Source-over blending with colours that are not premultiplied, hence the division by the
    /// resulting alpha. Half-opaque over half-opaque gives 0.5 + 0.5 * 0.5 = 0.75.
    /// </summary>
    private static Color Over(Color under, Color over, float coverage)
    {
        var a = over.A * coverage;
        var outA = a + under.A * (1f - a);
        // Two fully transparent inputs would otherwise divide zero by zero.
        if (outA <= 0f) return Color.Clear;
        var r = (over.R * a + under.R * under.A * (1f - a)) / outA;
        var g = (over.G * a + under.G * under.A * (1f - a)) / outA;
        var b = (over.B * a + under.B * under.A * (1f - a)) / outA;
        return new Color(r, g, b, outA);
    }

    // Crystal heaps: one gem for the smallest pack up to a heap of nine.
    private static Layer[] CrystalHeap(int tier)
    {
        // Each entry is x, y and scale. Lower gems come first so that the upper ones overlap them,
        // and any tier outside 1 to 4 gets the nine-gem heap.
        var places = tier switch
        {
            1 => new[] { (0f, 0f, 0.55f) },
            2 => new[] { (-0.28f, -0.1f, 0.42f), (0.28f, 0f, 0.48f) },
            3 => new[] { (-0.38f, -0.25f, 0.36f), (0.38f, -0.25f, 0.36f), (0f, 0.1f, 0.46f) },
            4 => new[] { (-0.5f, -0.35f, 0.3f), (0f, -0.38f, 0.32f), (0.5f, -0.35f, 0.3f), (-0.22f, 0.12f, 0.36f), (0.26f, 0.15f, 0.38f) },
            _ => new[]
            {
                (-0.6f, -0.45f, 0.26f), (-0.2f, -0.5f, 0.28f), (0.2f, -0.5f, 0.28f), (0.6f, -0.45f, 0.26f),
                (-0.4f, -0.05f, 0.3f), (0f, -0.02f, 0.32f), (0.4f, -0.05f, 0.3f), (-0.18f, 0.4f, 0.32f), (0.22f, 0.42f, 0.3f),
            },
        };
        var layers = new List<Layer>();
        foreach (var (x, y, s) in places)
        {
            var c = new Vector2(x, y);
            // Dividing by s scales the gem, and multiplying the result by s brings the distance
            // back to canvas units. Without that, edge softness and glow would vary with gem size.
            layers.Add(new Layer(p => Gem((p - c) / s) * s, Crystal, CrystalDark));
            // Added straight after its own gem, so the next gem in the heap can cover this
            // highlight too.
            layers.Add(new Layer(p => Facet((p - c) / s) * s, CrystalLight.WithAlpha(0.75f)));
        }
        return [.. layers];
    }

    /// <summary>
    /// The crown's half-width shrinks as p.Y grows, which slants its sides inward towards the top.
    /// The pavilion narrows downward to a tip near y = -0.78, and taking the minimum joins the two.
    /// </summary>
    private static float Gem(Vector2 p)
    {
        // A cut gem: a flat crown over a pointed pavilion.
        var crown = Box(p - new Vector2(0, 0.25f), new Vector2(0.75f - (p.Y - 0.1f) * 0.45f, 0.22f));
        var pavilion = MathF.Max(MathF.Abs(p.X) * 0.9f + (0.05f - p.Y) * 0.75f - 0.62f, p.Y - 0.05f);
        return MathF.Min(crown, pavilion);
    }

    /// <summary>
    /// Turning the sample point by 0.4 radians one way turns the drawn bar by the same angle the
    /// other way.
    /// </summary>
    private static float Facet(Vector2 p) => Box(Rotate(p - new Vector2(-0.25f, 0.28f), 0.4f), new Vector2(0.16f, 0.06f));

    /// <summary>
    /// The IsForever arm must stay ahead of the plain PremiumTime arm, which would otherwise catch
    /// those packs. A pack with several buffs shows all four badges whichever buffs it holds, and
    /// one with none falls back to the default BuffType value.
    /// </summary>
    private static Layer[] Misc(MiscPack pack) => pack.Type switch
    {
        MiscType.PremiumTime when pack.IsForever => Infinity(),
        MiscType.PremiumTime => Clock(Cyan, pack.TimeAmount >= 2592000 ? 2 : 1),
        MiscType.FactionTime => FactionBadge(pack.TimeAmount >= 2592000 ? 3 : pack.TimeAmount >= 604800 ? 2 : 1),
        _ => pack.Buffs.Count > 1 ? AllBuffs() : BuffBadge(pack.Buffs.Keys.FirstOrDefault()),
    };

    private static Layer[] Clock(Color color, int rings)
    {
        var layers = new List<Layer>
        {
            new(p => p.Length() - 0.72f, SteelDark),
            new(p => MathF.Abs(p.Length() - 0.72f) - 0.07f, color),
            new(p => Segment(p, Vector2.Zero, new Vector2(0, 0.48f)) - 0.06f, Color.White),
            new(p => Segment(p, Vector2.Zero, new Vector2(0.34f, -0.12f)) - 0.06f, Color.White),
            new(p => p.Length() - 0.09f, color),
        };
        for (var i = 1; i < rings; i++) layers.Add(new Layer(p => MathF.Abs(p.Length() - (0.8f + i * 0.08f)) - 0.025f, color));
        return [.. layers];
    }

    /// <summary>
    /// Taking the distance to the nearer centre gives two rings of radius 0.25. At the middle that
    /// distance is 0.3, just 0.05 off the ring and within the 0.075 half stroke, so the loops join.
    /// </summary>
    private static Layer[] Infinity() =>
    [
        new(p => p.Length() - 0.8f, SteelDark),
        new(p => MathF.Abs(MathF.Min((p - new Vector2(-0.3f, 0)).Length(), (p - new Vector2(0.3f, 0)).Length()) - 0.25f) - 0.075f, Gold),
    ];

    private static Layer[] FactionBadge(int stars)
    {
        var layers = new List<Layer>
        {
            new(Shield, Color.FromHex("#2CB6EF"), Color.FromHex("#175E86")),
            new(p => MathF.Abs(Shield(p)) - 0.035f, Color.FromHex("#BFEAFF")),
        };
        for (var i = 0; i < stars; i++)
        {
            // Centres the row: three stars sit at -0.34, 0 and 0.34, two at -0.17 and 0.17.
            var c = new Vector2((i - (stars - 1) / 2f) * 0.34f, 0.05f);
            layers.Add(new Layer(p => Star(p - c, 0.16f), Gold));
        }
        return [.. layers];
    }

    private static Layer[] BuffBadge(BuffType type)
    {
        // Any type other than the first three gets the yellow double chevron. The shield symbol is
        // shrunk by 1.5 with its distance scaled back, so its stroke stays 0.06.
        var (color, symbol) = type switch
        {
            BuffType.Health => (Color.FromHex("#FF5C74"), (Func<Vector2, float>)(p => MathF.Min(Box(p, new Vector2(0.4f, 0.13f)), Box(p, new Vector2(0.13f, 0.4f))))),
            BuffType.Shield => (Color.FromHex("#4AD7FF"), p => MathF.Abs(Shield(p * 1.5f) / 1.5f) - 0.06f),
            BuffType.Damage => (Color.FromHex("#FF9A3C"), p => Star(p, 0.42f)),
            _ => (Color.FromHex("#FFE15C"), p => MathF.Min(Chevron(p - new Vector2(0, 0.16f)), Chevron(p - new Vector2(0, -0.2f)))),
        };
        return
        [
            new(p => p.Length() - 0.78f, Color.Lerp(Color.Black, color, 0.42f).WithAlpha(1f)),
            new(p => MathF.Abs(p.Length() - 0.78f) - 0.06f, color),
            new(symbol, Color.White),
        ];
    }

    private static Layer[] AllBuffs()
    {
        var layers = new List<Layer>();
        var kinds = new[] { BuffType.Health, BuffType.Shield, BuffType.Damage, BuffType.AtkSpeed };
        for (var i = 0; i < kinds.Length; i++)
        {
            // Fills left to right, top row first. A half-size badge has an outer radius of 0.84 /
            // 2 = 0.42, so neighbours centred at 0.42 just touch.
            var c = new Vector2(i % 2 == 0 ? -0.42f : 0.42f, i < 2 ? 0.42f : -0.42f);
            foreach (var layer in BuffBadge(kinds[i])) layers.Add(layer with { Shape = p => layer.Shape((p - c) / 0.5f) * 0.5f });
        }
        return [.. layers];
    }

    // A supply crate marked with the class of the ship it carries, or with a gear for equipment only.
    private static Layer[] Crate(BundleConfig bundle)
    {
        // Null when the bundle has no ship item, and that null selects the gear mark below.
        var ship = bundle.BundleItems.FirstOrDefault(i => i.BundleItemType == BundleItemType.Ship)?.ItemID;
        var mark = ship is null ? Color.FromHex("#8FE3A0") : bundle.ItemId.StartsWith("special", StringComparison.Ordinal) ? Gold : Cyan;
        var layers = new List<Layer>
        {
            new(p => Box(p - new Vector2(0, -0.08f), new Vector2(0.78f, 0.62f)) - 0.06f, Steel, SteelDark),
            new(p => Box(p - new Vector2(0, 0.44f), new Vector2(0.84f, 0.12f)) - 0.03f, Color.FromHex("#A9B9CE")),
            new(p => MathF.Abs(Box(p - new Vector2(0, -0.08f), new Vector2(0.62f, 0.46f))) - 0.035f, SteelDark),
        };
        if (ship is null)
        {
            layers.Add(new Layer(p => Gear(p - new Vector2(0, -0.1f)), mark));
        }
        else
        {
            // The value widens the whole mark: 0.34 gives a base half-width of about 0.39, against
            // 0.33 for 0.26.
            var arrowhead = ship.StartsWith("destroyer", StringComparison.Ordinal) || ship.StartsWith("transporter", StringComparison.Ordinal) ? 0.34f : 0.26f;
            layers.Add(new Layer(p => ShipMark(p - new Vector2(0, -0.1f), arrowhead), mark));
        }
        return [.. layers];
    }

    private static Layer[] Missiles() =>
    [
        new(p => MathF.Min(Rocket(p - new Vector2(-0.3f, 0)), Rocket(p - new Vector2(0.3f, 0))), Color.FromHex("#D8E2EE"), Steel),
        new(p => MathF.Min((p - new Vector2(-0.3f, -0.62f)).Length(), (p - new Vector2(0.3f, -0.62f)).Length()) - 0.1f, Color.FromHex("#FF9A3C")),
    ];

    private static float Rocket(Vector2 p) => MathF.Min(Box(p, new Vector2(0.13f, 0.42f)), (p - new Vector2(0, 0.42f)).Length() - 0.13f);

    /// <summary>
    /// A triangle pointing up: the first term forms the slanted sides and the second cuts the base
    /// at y = -0.3.
    /// </summary>
    private static float ShipMark(Vector2 p, float wing) =>
        MathF.Max(MathF.Abs(p.X) * 1.3f + p.Y * 0.55f - wing, -p.Y - 0.3f);

    private static float Gear(Vector2 p)
    {
        var d = p.Length() - 0.26f;
        for (var i = 0; i < 8; i++) d = MathF.Min(d, Box(Rotate(p, i * MathF.PI / 4f) - new Vector2(0, 0.28f), new Vector2(0.06f, 0.08f)));
        // Taking the maximum with a negated circle subtracts it, which leaves a hole of radius 0.1
        // in the hub.
        return MathF.Max(d, -(p.Length() - 0.1f));
    }

    /// <summary>
    /// Using the absolute x mirrors one slanted stroke into both arms.
    /// </summary>
    private static float Chevron(Vector2 p) => Segment(new Vector2(MathF.Abs(p.X), p.Y), new Vector2(0, 0.12f), new Vector2(0.32f, -0.14f)) - 0.08f;

    private static float Shield(Vector2 p)
    {
        var top = Box(p - new Vector2(0, 0.25f), new Vector2(0.6f, 0.35f));
        var point = MathF.Abs(p.X) * 0.85f - (p.Y + 0.75f) * 0.62f;
        // The wedge starts at y = -0.75 and widens upward without end, so this maximum is what
        // gives the shield a flat top at y = 0.6.
        return MathF.Max(MathF.Min(top, point), p.Y - 0.6f);
    }

    private static float Star(Vector2 p, float r)
    {
        var a = MathF.Atan2(p.Y, p.X) + MathF.PI / 2f;
        // Measures the angle to the nearest of five evenly spaced arms. k is 1 along an arm, and
        // the high power below makes the radius drop quickly from r to about 0.57 r midway between
        // arms.
        var k = MathF.Cos(MathF.Round(a / (2f * MathF.PI / 5f)) * (2f * MathF.PI / 5f) - a);
        var radius = r * (0.55f + 0.45f * MathF.Pow(MathF.Max(k, 0f), 14f));
        return p.Length() - radius;
    }

    /// <summary>
    /// Distance to the nearest point of the line from a to b; callers subtract a radius to give it
    /// thickness. The two ends must differ, or the projection divides zero by zero.
    /// </summary>
    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length();
    }

    private static Vector2 Rotate(Vector2 p, float a) => new(p.X * MathF.Cos(a) - p.Y * MathF.Sin(a), p.X * MathF.Sin(a) + p.Y * MathF.Cos(a));

    /// <summary>
    /// Exact distance to a rectangle given by its half sizes. With half (0.3, 0.1), the point (0.5,
    /// 0) gives 0.2, and the centre gives -0.1, the distance to the nearest side.
    /// </summary>
    private static float Box(Vector2 p, Vector2 half)
    {
        var q = Vector2.Abs(p) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
    }
}
