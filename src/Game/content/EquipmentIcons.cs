using System.Numerics;
using Drom.Config;
using Drom.Inventory;
using Newtonsoft.Json.Linq;
using Zephrane.Engine;

namespace Drom.Main;

/// <summary>
/// Icons for every weapon, ship-module, weapon-module and special template of the shipped item catalogue, drawn
/// in code: the damage type gives the colour, the kind the shape, and a higher tier adds rings.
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
            content.WeaponIcons.Add(new Icon { Id = weapon.BaseId, Sprite = DefaultAssetContent.Glyph("weapon_icon_" + weapon.BaseId, TypeColor(type), Tiered(WeaponShape(weapon.WeaponTypeId ?? weapon.BaseId), weapon.Tier)) });
        }
        var moduleColor = Color.FromHex("#8FE3A0");
        foreach (var module in items.ModuleItems?.ShipBonusModuleItems ?? [])
        {
            if (content.ModuleIcons.Any(i => i.Id == module.BaseId)) continue;
            content.ModuleIcons.Add(new Icon { Id = module.BaseId, Sprite = DefaultAssetContent.Glyph("module_icon_" + module.BaseId, moduleColor, Tiered(Hexagon, module.Tier)) });
        }
        foreach (var module in items.ModuleItems?.WeaponBonusModuleItems ?? [])
        {
            if (content.ModuleIcons.Any(i => i.Id == module.BaseId)) continue;
            var type = module.WeaponOffsets?.WeaponType ?? WeaponTypes.Projectile;
            content.ModuleIcons.Add(new Icon { Id = module.BaseId, Sprite = DefaultAssetContent.Glyph("weaponmodule_icon_" + module.BaseId, Color.Lerp(TypeColor(type), Color.White, 0.3f), Tiered(Chip, module.Tier)) });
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
        ActionModuleType.Missiles => p => MathF.Min(Rocket(p - new Vector2(-0.3f, 0)), Rocket(p - new Vector2(0.3f, 0))),
        ActionModuleType.Mines => p => MathF.Min(p.Length() - 0.32f, Spikes(p)),
        _ => p => p.Length() - 0.5f,
    };

    private static float Bolt(Vector2 p) => MathF.Min(Box(p, new Vector2(0.16f, 0.6f)), Box(p - new Vector2(0, -0.55f), new Vector2(0.4f, 0.1f)));

    private static float Lance(Vector2 p) => MathF.Min(Box(p, new Vector2(0.07f, 0.8f)), Box(p - new Vector2(0, -0.35f), new Vector2(0.3f, 0.08f)));

    private static float Twin(Vector2 p) => MathF.Min(Box(p - new Vector2(-0.22f, 0), new Vector2(0.1f, 0.6f)), Box(p - new Vector2(0.22f, 0), new Vector2(0.1f, 0.6f)));

    private static float Spread(Vector2 p) => MathF.Min(MathF.Min(Box(p, new Vector2(0.09f, 0.6f)), Box(Rotate(p, 0.45f), new Vector2(0.08f, 0.55f))), Box(Rotate(p, -0.45f), new Vector2(0.08f, 0.55f)));

    private static float Rocket(Vector2 p) => MathF.Min(Box(p, new Vector2(0.14f, 0.45f)), (p - new Vector2(0, 0.45f)).Length() - 0.14f);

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
