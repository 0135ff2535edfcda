using System.Numerics;
using Drom.Config;
using Drom.Inventory;
using Zephrane.Engine;

namespace Drom.Main;

/// <summary>
/// Icons drawn in code for mission types, buffs (dimmed while off), achievement medals (bronze, silver and
/// gold per level) and the fallback icon of each equipment kind.
/// </summary>
public static class ProgressIcons
{
    private const int Size = 64;

    private static readonly Color Off = Color.FromHex("#6B7A8C");
    private static readonly Color[] Medals = [Color.FromHex("#CD7F32"), Color.FromHex("#D8DEE6"), Color.FromHex("#FFD24A")];

    public static void AddTo(AssetCatalogueContent content)
    {
        AddMission(content, MissionType.HUNT, "#FF6B5A", Crosshair);
        AddMission(content, MissionType.COLLECT, "#FFC94A", Crate);
        AddMission(content, MissionType.DELIVERY, "#4AF2C8", Delivery);
        AddMission(content, MissionType.TRAVEL, "#8FB8FF", Chevrons(2));

        AddBuff(content, BuffType.PowerUpDropChance, "#FFD24A", Star(5, 0.78f, 0.34f));
        AddBuff(content, BuffType.CargoCollectSpeed, "#4AF2C8", Chevrons(3));
        AddBuff(content, BuffType.MagnetRange, "#FF5A7A", Magnet);
        AddBuff(content, BuffType.OverchargeFill, "#B46CFF", Bolt);
        AddBuff(content, BuffType.Health, "#5CE07A", Plus);
        AddBuff(content, BuffType.Shield, "#4AB8FF", ShieldShape);
        AddBuff(content, BuffType.AtkSpeed, "#FFA24A", Bars);
        AddBuff(content, BuffType.Damage, "#FF4A4A", Star(8, 0.8f, 0.45f));

        AddAchievement(content, Achievement.EnemiesDefeated, Crosshair);
        AddAchievement(content, Achievement.BossesDefeated, Skullish);
        AddAchievement(content, Achievement.GoldmedalsCollected, Star(5, 0.7f, 0.3f));
        AddAchievement(content, Achievement.MissionsWoDamage, ShieldShape);
        AddAchievement(content, Achievement.Missions, Flag);
        AddAchievement(content, Achievement.ShipsOwned, ShipShape);
        AddAchievement(content, Achievement.SystemsVisited, Planet);
        AddAchievement(content, Achievement.WeaponsOwned, Bullet);
        AddAchievement(content, Achievement.ModulesOwned, Module);
        AddAchievement(content, Achievement.FederationLevel, Rank(1));
        AddAchievement(content, Achievement.PirateLevel, Rank(2));
        AddAchievement(content, Achievement.ScienceLevel, Rank(3));

        AddEquipment(content, EquipmentType.None, "#55606E", p => MathF.Abs(Box(p, new Vector2(0.6f, 0.6f), 0.15f)) - 0.05f);
        AddEquipment(content, EquipmentType.ShipBonusModule, "#9FC3E8", Module);
        AddEquipment(content, EquipmentType.WeaponBonusModule, "#FFA24A", Gear);
        AddEquipment(content, EquipmentType.Weapon, "#FFC94A", Bullet);
        AddEquipment(content, EquipmentType.Special, "#FF6B5A", BombShape);
    }

    private static void AddMission(AssetCatalogueContent content, MissionType type, string color, Func<Vector2, float> shape) =>
        content.MissionTypeIcons.Add(new MissionTypeIcon { MissionType = type, Sprite = Glyph("mission_" + type.ToString().ToLowerInvariant(), Color.FromHex(color), shape, 0.35f) });

    private static void AddBuff(AssetCatalogueContent content, BuffType type, string color, Func<Vector2, float> shape)
    {
        var name = "buff_" + type.ToString().ToLowerInvariant();
        content.BuffTypeIcons.Add(new BuffTypeIcon
        {
            BuffType = type,
            // Off: flat and grey, no glow, so a switched-on buff stands out beside it.
            OffSprite = Glyph(name + "_off", Off, shape, 0f),
            OnSprite = Glyph(name + "_on", Color.FromHex(color), shape, 0.45f),
        });
    }

    private static void AddAchievement(AssetCatalogueContent content, Achievement achievement, Func<Vector2, float> emblem)
    {
        var icon = new AchievementIcon { Achievement = achievement };
        for (var level = 0; level < Medals.Length; level++)
        {
            icon.Sprites.Add(Medal("achievement_" + achievement.ToString().ToLowerInvariant() + "_" + level, Medals[level], emblem));
        }
        content.AchievementIcons.Add(icon);
    }

    private static void AddEquipment(AssetCatalogueContent content, EquipmentType type, string color, Func<Vector2, float> shape) =>
        content.EquipmentDefaultDatas.Add(new EquipmentAssetData(type.ToString(), Glyph("equipment_" + type.ToString().ToLowerInvariant(), Color.FromHex(color), shape, 0.3f)));

    // Shapes are signed distances in cell space (-1..1, y up): negative inside.

    private static float Circle(Vector2 p, Vector2 c, float r) => (p - c).Length() - r;

    private static float Ring(Vector2 p, float r, float w) => MathF.Abs(p.Length() - r) - w;

    private static float Box(Vector2 p, Vector2 half, float round)
    {
        var q = Vector2.Abs(p) - half + new Vector2(round);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - round;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return (p - (a + ab * t)).Length() - r;
    }

    // Convex polygon, corners counter-clockwise.
    private static float Polygon(Vector2 p, params Vector2[] corners)
    {
        var d = float.MinValue;
        for (var i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            var edge = Vector2.Normalize(b - a);
            var normal = new Vector2(edge.Y, -edge.X);
            d = MathF.Max(d, Vector2.Dot(p - a, normal));
        }
        return d;
    }

    private static float Crosshair(Vector2 p) => MathF.Min(Ring(p, 0.5f, 0.08f), MathF.Min(
        MathF.Min(Segment(p, new Vector2(0, 0.3f), new Vector2(0, 0.85f), 0.07f), Segment(p, new Vector2(0, -0.3f), new Vector2(0, -0.85f), 0.07f)),
        MathF.Min(Segment(p, new Vector2(0.3f, 0), new Vector2(0.85f, 0), 0.07f), Segment(p, new Vector2(-0.3f, 0), new Vector2(-0.85f, 0), 0.07f))));

    private static float Crate(Vector2 p) => MathF.Min(MathF.Abs(Box(p, new Vector2(0.6f, 0.6f), 0.1f)) - 0.08f,
        MathF.Min(Segment(p, new Vector2(-0.5f, -0.5f), new Vector2(0.5f, 0.5f), 0.07f), Segment(p, new Vector2(-0.5f, 0.5f), new Vector2(0.5f, -0.5f), 0.07f)));

    private static float Delivery(Vector2 p) => MathF.Min(
        MathF.Max(MathF.Abs(Box(p - new Vector2(0, -0.3f), new Vector2(0.62f, 0.4f), 0.08f)) - 0.07f, -(MathF.Abs(p.X) - 0.2f)),
        MathF.Min(Segment(p, new Vector2(0, 0.85f), new Vector2(0, -0.15f), 0.08f),
            Polygon(p, new Vector2(-0.3f, 0.05f), new Vector2(0, -0.3f), new Vector2(0.3f, 0.05f))));

    private static Func<Vector2, float> Chevrons(int count) => p =>
    {
        var d = float.MaxValue;
        for (var i = 0; i < count; i++)
        {
            var y = (i - (count - 1) / 2f) * 0.45f;
            d = MathF.Min(d, MathF.Min(Segment(p, new Vector2(-0.5f, y - 0.25f), new Vector2(0, y + 0.15f), 0.1f),
                Segment(p, new Vector2(0.5f, y - 0.25f), new Vector2(0, y + 0.15f), 0.1f)));
        }
        return d;
    };

    private static Func<Vector2, float> Star(int points, float outer, float inner)
    {
        var corners = new Vector2[points * 2];
        for (var i = 0; i < corners.Length; i++)
        {
            var a = MathF.PI / 2 + i * MathF.PI / points;
            corners[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (i % 2 == 0 ? outer : inner);
        }
        // A star is not convex: the union of its kites (centre, inner, tip, inner), each convex and counter-clockwise.
        return p =>
        {
            var d = float.MaxValue;
            for (var i = 0; i < corners.Length; i += 2)
            {
                var previous = corners[(i + corners.Length - 1) % corners.Length];
                var next = corners[(i + 1) % corners.Length];
                d = MathF.Min(d, Polygon(p, Vector2.Zero, previous, corners[i], next));
            }
            return d;
        };
    }

    private static float Magnet(Vector2 p)
    {
        var arc = MathF.Max(Ring(p - new Vector2(0, 0.05f), 0.45f, 0.15f), p.Y - 0.05f);
        var legs = MathF.Min(Box(p - new Vector2(-0.45f, 0.35f), new Vector2(0.15f, 0.3f), 0.02f), Box(p - new Vector2(0.45f, 0.35f), new Vector2(0.15f, 0.3f), 0.02f));
        return MathF.Min(arc, legs);
    }

    private static float Bolt(Vector2 p) => MathF.Min(
        Polygon(p, new Vector2(0.1f, 0.9f), new Vector2(-0.45f, -0.05f), new Vector2(0.05f, -0.05f)),
        Polygon(p, new Vector2(-0.05f, 0.05f), new Vector2(-0.1f, -0.9f), new Vector2(0.45f, 0.05f)));

    private static float Plus(Vector2 p) => MathF.Min(Box(p, new Vector2(0.22f, 0.7f), 0.06f), Box(p, new Vector2(0.7f, 0.22f), 0.06f));

    private static float ShieldShape(Vector2 p) => MathF.Min(
        Box(p - new Vector2(0, 0.3f), new Vector2(0.6f, 0.45f), 0.12f),
        Polygon(p, new Vector2(-0.6f, 0.2f), new Vector2(0, -0.85f), new Vector2(0.6f, 0.2f)));

    private static float Bars(Vector2 p) => MathF.Min(Box(p - new Vector2(-0.45f, -0.3f), new Vector2(0.14f, 0.35f), 0.05f),
        MathF.Min(Box(p - new Vector2(0, -0.1f), new Vector2(0.14f, 0.55f), 0.05f), Box(p - new Vector2(0.45f, 0.1f), new Vector2(0.14f, 0.75f), 0.05f)));

    private static float Skullish(Vector2 p) => MathF.Max(
        MathF.Min(Circle(p, new Vector2(0, 0.15f), 0.6f), Box(p - new Vector2(0, -0.5f), new Vector2(0.35f, 0.25f), 0.08f)),
        -MathF.Min(Circle(p, new Vector2(-0.25f, 0.15f), 0.17f), Circle(p, new Vector2(0.25f, 0.15f), 0.17f)));

    private static float Flag(Vector2 p) => MathF.Min(Segment(p, new Vector2(-0.5f, -0.85f), new Vector2(-0.5f, 0.8f), 0.07f),
        Polygon(p, new Vector2(-0.45f, 0.8f), new Vector2(-0.45f, 0.05f), new Vector2(0.65f, 0.42f)));

    private static float ShipShape(Vector2 p) => MathF.Min(
        Polygon(p, new Vector2(0, 0.85f), new Vector2(-0.25f, -0.5f), new Vector2(0.25f, -0.5f)),
        Polygon(p, new Vector2(0, 0.2f), new Vector2(-0.75f, -0.55f), new Vector2(0.75f, -0.55f)));

    private static float Planet(Vector2 p)
    {
        var tilted = new Vector2(p.X, p.Y * 3.2f);
        var ring = MathF.Abs(tilted.Length() - 0.8f) / 3.2f - 0.035f;
        return MathF.Min(Circle(p, Vector2.Zero, 0.42f), MathF.Max(ring, -(p.Y + MathF.Max(0f, 0.42f - MathF.Abs(p.X)))));
    }

    private static float Bullet(Vector2 p) => Segment(p, new Vector2(0, -0.45f), new Vector2(0, 0.45f), 0.28f);

    private static float Module(Vector2 p) => MathF.Min(MathF.Abs(Box(p, new Vector2(0.65f, 0.65f), 0.2f)) - 0.07f,
        Box(p, new Vector2(0.28f, 0.28f), 0.06f));

    private static float Gear(Vector2 p)
    {
        var a = MathF.Atan2(p.Y, p.X);
        var teeth = p.Length() - (0.6f + 0.14f * MathF.Sign(MathF.Cos(a * 8f)));
        return MathF.Max(teeth, -(p.Length() - 0.22f));
    }

    private static float BombShape(Vector2 p) => MathF.Min(Circle(p, new Vector2(-0.08f, -0.12f), 0.55f),
        MathF.Min(Segment(p, new Vector2(0.25f, 0.35f), new Vector2(0.5f, 0.62f), 0.1f), Circle(p, new Vector2(0.62f, 0.75f), 0.1f)));

    // Faction ranks: one to three stacked chevrons.
    private static Func<Vector2, float> Rank(int stripes) => Chevrons(stripes);

    private static Sprite Glyph(string name, Color color, Func<Vector2, float> shape, float glowStrength)
    {
        var image = new PixelImage(Size, Size, name);
        var edge = 2f / Size;
        image.Paint((u, v) =>
        {
            var p = new Vector2(u * 2f - 1f, 1f - v * 2f);
            var d = shape(p);
            var coverage = Math.Clamp(0.5f - d / edge, 0f, 1f);
            var glow = MathF.Exp(-MathF.Max(d, 0f) * 9f) * glowStrength;
            var alpha = MathF.Max(coverage, glow);
            var shade = Color.Lerp(color * 0.8f, color, coverage);
            return new Color(shade.R, shade.G, shade.B, alpha);
        });
        return new Sprite(image, name);
    }

    // A medal: a metal disc with a darker rim and the achievement's emblem cut in dark.
    private static Sprite Medal(string name, Color metal, Func<Vector2, float> emblem)
    {
        var image = new PixelImage(Size, Size, name);
        var edge = 2f / Size;
        var dark = new Color(metal.R * 0.35f, metal.G * 0.35f, metal.B * 0.35f);
        image.Paint((u, v) =>
        {
            var p = new Vector2(u * 2f - 1f, 1f - v * 2f);
            var disc = p.Length() - 0.92f;
            var inside = Math.Clamp(0.5f - disc / edge, 0f, 1f);
            if (inside <= 0f) return Color.Clear;
            var rim = Math.Clamp(0.5f - (MathF.Abs(p.Length() - 0.84f) - 0.05f) / edge, 0f, 1f);
            var mark = Math.Clamp(0.5f - emblem(p / 0.62f) * 0.62f / edge, 0f, 1f);
            // A soft top-left highlight gives the disc some relief.
            var light = 0.85f + 0.25f * Math.Clamp(Vector2.Dot(Vector2.Normalize(new Vector2(-1f, 1f)), p), -1f, 1f);
            var face = new Color(metal.R * light, metal.G * light, metal.B * light);
            var c = Color.Lerp(Color.Lerp(face, dark, rim * 0.6f), dark, mark);
            return new Color(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), inside);
        });
        return new Sprite(image, name);
    }
}
