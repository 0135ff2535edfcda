using System.Numerics;
using Drom.Config;
using Drom.Inventory;
using Newtonsoft.Json.Linq;
using Zephrane.Engine;

namespace Drom.Main;

/// <summary>
/// Icons for every weapon, ship-module, weapon-module and special template of the shipped item catalogue, drawn
/// in code. Weapons and modules are filled shapes on a tile in their tier's colour; specials are glowing glyphs in
/// the specials' colour (the mission's buttons show them on their own discs), a higher tier adding rings.
/// </summary>
public static class EquipmentIcons
{
    public static void AddTo(AssetCatalogueContent content, ItemsConfigData? items = null)
    {
        items ??= LoadShipped();
        if (items is null) return;
        var types = content.WeaponTypeIcons.ToDictionary(i => i.WeaponType, i => i.Color);
        Color TypeColor(WeaponTypes t) => types.TryGetValue(t, out var c) ? c : Color.FromHex("#C8D6E8");

        foreach (var weapon in items.WeaponItems?.WeaponItems ?? [])
        {
            if (content.WeaponIcons.Any(i => i.Id == weapon.BaseId)) continue;
            var type = weapon.WeaponParameters?.WeaponType ?? WeaponTypes.Projectile;
            content.WeaponIcons.Add(new Icon { Id = weapon.BaseId, Sprite = Tile("weapon_icon_" + weapon.BaseId, TierColor(weapon.Tier), TypeColor(type), WeaponShape(weapon.WeaponTypeId ?? weapon.BaseId), 1.05f) });
        }
        foreach (var module in items.ModuleItems?.ShipBonusModuleItems ?? [])
        {
            if (content.ModuleIcons.Any(i => i.Id == module.BaseId)) continue;
            content.ModuleIcons.Add(new Icon { Id = module.BaseId, Sprite = Tile("module_icon_" + module.BaseId, TierColor(module.Tier), Color.FromHex("#8FE3A0"), Hexagon) });
        }
        foreach (var module in items.ModuleItems?.WeaponBonusModuleItems ?? [])
        {
            if (content.ModuleIcons.Any(i => i.Id == module.BaseId)) continue;
            var type = module.WeaponOffsets?.WeaponType ?? WeaponTypes.Projectile;
            content.ModuleIcons.Add(new Icon { Id = module.BaseId, Sprite = Tile("weaponmodule_icon_" + module.BaseId, TierColor(module.Tier), TypeColor(type), Chip) });
        }
        var specialColor = Color.FromHex("#FFB14A");
        foreach (var special in items.SpecialItems?.SpecialItems ?? [])
        {
            if (content.SpecialIcons.Any(i => i.Id == special.ID)) continue;
            var kind = special.SpecialParameters?.ActionModuleType ?? ActionModuleType.None;
            content.SpecialIcons.Add(new Icon { Id = special.ID, Sprite = DefaultAssetContent.Glyph("special_icon_" + special.ID, specialColor, Tiered(SpecialShape(kind), special.Tier)) });
        }
    }

    /// <summary>The item catalogue of the configuration shipped beside the binary; none when it is missing.</summary>
    public static ItemsConfigData? LoadShipped()
    {
        var path = ConfigManager.PackagedPath(PackagedConfigDocument.Name);
        if (!File.Exists(path)) return null;
        var root = JObject.Parse(File.ReadAllText(path));
        return root["items"] is { } node ? new Vellmar.Serialization.JsonSerializer().Deserialize<ItemsConfigData>(node.ToString()) : null;
    }

    /// <summary>The tier's colour: steel, green, blue, purple (a tier past the last keeps the last).</summary>
    public static Color TierColor(int tier) => Math.Clamp(tier, 1, 4) switch
    {
        1 => Color.FromHex("#A9B8CC"),
        2 => Color.FromHex("#5BE08A"),
        3 => Color.FromHex("#4FB3FF"),
        _ => Color.FromHex("#C07BFF"),
    };

    private const int TileSize = 128;

    /// <summary>
    /// A filled icon: a rounded tile in the tier's colour, dark at the foot and lit at the top, with the shape on it
    /// filled bright in the same colour under a dark outline; a small corner gem names the damage type.
    /// </summary>
    private static Sprite Tile(string name, Color tier, Color mark, Func<Vector2, float> shape, float zoom = 1.3f)
    {
        var image = new PixelImage(TileSize, TileSize, name);
        var edge = 2f / TileSize;
        var light = Color.Lerp(tier, Color.White, 0.55f);
        image.Paint((u, v) =>
        {
            var p = new Vector2(u * 2f - 1f, 1f - v * 2f);
            var tile = RoundBox(p, new Vector2(0.9f), 0.24f);
            var tileCover = Math.Clamp(0.5f - tile / edge, 0f, 1f);
            if (tileCover <= 0f) return Color.Clear;
            var up = Math.Clamp(p.Y * 0.5f + 0.5f, 0f, 1f);
            var shade = Color.Lerp(tier * 0.16f, tier * 0.42f, up);
            // A lit rim, brighter along the top edge.
            var rim = Math.Clamp(0.5f - (MathF.Abs(tile + 0.035f) - 0.025f) / edge, 0f, 1f);
            shade = Color.Lerp(shade, Color.Lerp(tier * 0.7f, light, up), rim);

            var d = shape(p * zoom) / zoom;
            var outline = Math.Clamp(0.5f - (d - 0.05f) / edge, 0f, 1f);
            shade = Color.Lerp(shade, tier * 0.08f, outline * 0.9f);
            var fill = Math.Clamp(0.5f - d / edge, 0f, 1f);
            var body = Color.Lerp(tier, light, up * 0.8f + Math.Clamp(-d * 6f, 0f, 0.3f));
            shade = Color.Lerp(shade, body, fill);

            var gem = (p - new Vector2(0.6f, -0.6f)).Length() - 0.13f;
            var gemCover = Math.Clamp(0.5f - gem / edge, 0f, 1f);
            var gemRim = Math.Clamp(0.5f - (gem - 0.04f) / edge, 0f, 1f);
            shade = Color.Lerp(shade, tier * 0.08f, gemRim);
            shade = Color.Lerp(shade, Color.Lerp(mark, Color.White, Math.Clamp(0.3f - gem * 2f, 0f, 0.4f)), gemCover);
            return new Color(MathF.Min(shade.R, 1f), MathF.Min(shade.G, 1f), MathF.Min(shade.B, 1f), tileCover);
        });
        return new Sprite(image, name);
    }

    private static float RoundBox(Vector2 p, Vector2 half, float radius) => Box(p, half - new Vector2(radius)) - radius;

    // Shapes are signed distances in cell space (-1..1, y up): negative inside.

    private static Func<Vector2, float> Tiered(Func<Vector2, float> shape, int tier) => p =>
    {
        var d = shape(p * 1.25f) / 1.25f;
        // One thin ring per tier above the first.
        for (var i = 1; i < Math.Min(tier, 4); i++) d = MathF.Min(d, MathF.Abs(p.Length() - (0.8f + i * 0.06f)) - 0.012f);
        return d;
    };

    private static Func<Vector2, float> WeaponShape(string kind)
    {
        if (kind.Contains("rocket", StringComparison.Ordinal) || kind.Contains("nuke", StringComparison.Ordinal)) return Rocket;
        if (kind.Contains("fragment", StringComparison.Ordinal) || kind.Contains("storm", StringComparison.Ordinal)) return Spread;
        if (kind.Contains("pierc", StringComparison.Ordinal) || kind.Contains("gauss", StringComparison.Ordinal) || kind.Contains("stinger", StringComparison.Ordinal)) return Lance;
        if (kind.Contains("minigun", StringComparison.Ordinal) || kind.Contains("thrower", StringComparison.Ordinal)) return Twin;
        return Bolt;
    }

    private static Func<Vector2, float> SpecialShape(ActionModuleType kind) => kind switch
    {
        ActionModuleType.Bomb => p => MathF.Min((p - new Vector2(0, -0.1f)).Length() - 0.45f, Box(p - new Vector2(0, 0.45f), new Vector2(0.12f, 0.14f))),
        ActionModuleType.Shield => p => MathF.Abs(p.Length() - 0.55f) - 0.1f,
        ActionModuleType.Laser => p => MathF.Min(Box(p, new Vector2(0.1f, 0.75f)), (p - new Vector2(0, -0.6f)).Length() - 0.25f),
        ActionModuleType.Swords => p => MathF.Min(Box(Rotate(p, 0.6f), new Vector2(0.08f, 0.7f)), Box(Rotate(p, -0.6f), new Vector2(0.08f, 0.7f))),
        ActionModuleType.Missiles => p => MathF.Min(Missile(p - new Vector2(-0.3f, 0)), Missile(p - new Vector2(0.3f, 0))),
        ActionModuleType.Mines => p => MathF.Min(p.Length() - 0.32f, Spikes(p)),
        _ => p => p.Length() - 0.5f,
    };

    // Weapons seen from above, muzzle up: a breech block with the barrels on it, wide enough to read as filled shapes
    // at the size of a card's icon.

    private static float Breech(Vector2 p) => RoundBox(p - new Vector2(0f, -0.42f), new Vector2(0.34f, 0.24f), 0.08f);

    private static float Barrel(Vector2 p, float x, float top, float half) =>
        MathF.Min(RoundBox(p - new Vector2(x, (top - 0.3f) * 0.5f), new Vector2(half, (top + 0.3f) * 0.5f), 0.03f),
            RoundBox(p - new Vector2(x, top - 0.06f), new Vector2(half + 0.05f, 0.07f), 0.03f));

    private static float Bolt(Vector2 p) => MathF.Min(Breech(p), Barrel(p, 0f, 0.72f, 0.16f));

    private static float Lance(Vector2 p)
    {
        // A long rail with coils along it.
        var d = MathF.Min(Breech(p), RoundBox(p - new Vector2(0f, 0.2f), new Vector2(0.1f, 0.62f), 0.03f));
        for (var i = 0; i < 3; i++) d = MathF.Min(d, RoundBox(p - new Vector2(0f, -0.05f + i * 0.26f), new Vector2(0.25f, 0.065f), 0.03f));
        return d;
    }

    private static float Twin(Vector2 p) => MathF.Min(Breech(p), MathF.Min(Barrel(p, -0.18f, 0.66f, 0.12f), Barrel(p, 0.18f, 0.66f, 0.12f)));

    private static float Spread(Vector2 p)
    {
        var d = MathF.Min(Breech(p), Barrel(p, 0f, 0.7f, 0.11f));
        foreach (var a in new[] { 0.5f, -0.5f })
        {
            var q = Rotate(p - new Vector2(0f, -0.3f), a) + new Vector2(0f, -0.3f);
            d = MathF.Min(d, Barrel(q, 0f, 0.62f, 0.1f));
        }
        return d;
    }

    private static float Rocket(Vector2 p)
    {
        // Body, pointed nose and two swept tail fins.
        var body = RoundBox(p - new Vector2(0f, -0.12f), new Vector2(0.17f, 0.48f), 0.06f);
        var nose = MathF.Max((p - new Vector2(0f, 0.06f)).Length() - 0.68f, MathF.Max(0.32f - p.Y, MathF.Abs(p.X) * 2.6f + p.Y - 0.74f));
        var fins = MathF.Max(MathF.Max(MathF.Abs(p.X) - 0.4f, -0.66f - p.Y), p.Y + 0.22f + MathF.Max(MathF.Abs(p.X) - 0.17f, 0f) * 0.8f);
        return MathF.Min(MathF.Min(body, nose), fins);
    }

    // The special missiles' slim glyph.
    private static float Missile(Vector2 p) => MathF.Min(Box(p, new Vector2(0.14f, 0.45f)), (p - new Vector2(0, 0.45f)).Length() - 0.14f);

    private static float Hexagon(Vector2 p)
    {
        var q = Vector2.Abs(p);
        return MathF.Max(q.X * 0.866f + q.Y * 0.5f, q.Y) - 0.55f;
    }

    private static float Chip(Vector2 p) => MathF.Min(Box(p, new Vector2(0.38f, 0.38f)), MathF.Abs(Box(p, new Vector2(0.56f, 0.56f))) - 0.04f);

    private static float Spikes(Vector2 p)
    {
        var d = float.MaxValue;
        for (var i = 0; i < 6; i++) d = MathF.Min(d, Box(Rotate(p, i * MathF.PI / 3f) - new Vector2(0, 0.5f), new Vector2(0.06f, 0.16f)));
        return d;
    }

    private static Vector2 Rotate(Vector2 p, float a) => new(p.X * MathF.Cos(a) - p.Y * MathF.Sin(a), p.X * MathF.Sin(a) + p.Y * MathF.Cos(a));

    private static float Box(Vector2 p, Vector2 half)
    {
        var q = Vector2.Abs(p) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
    }
}
