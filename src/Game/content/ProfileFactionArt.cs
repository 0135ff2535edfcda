using System.Numerics;
using Drom.Config;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.Main;

/// <summary>
/// The profile's faction standing backgrounds, drawn in code: a faction motif (chevrons for the military, crossed
/// blades' hatching for the pirates, an orbit for the scientists) rising from the card's right edge, where the level sits.
/// </summary>
public static class ProfileFactionArt
{
    public static void AddTo(AssetCatalogueContent content)
    {
        foreach (var faction in content.FactionTypeIcons)
        {
            faction.FactionStandingBackground ??= new Sprite(Standing(faction.FactionType), "faction_standing/" + faction.FactionType);
        }
    }

    public static PixelImage Standing(FactionType type)
    {
        const int w = 240, h = 64;
        var image = new PixelImage(w, h, "faction_standing/" + type);
        return image.Paint((u, v) =>
        {
            var p = new Vector2(u * w, v * h);
            var motif = type switch
            {
                FactionType.Military => Band(Mod(p.X + MathF.Abs(p.Y - h * 0.5f) * 1.2f, 28f), 5f),
                FactionType.Pirates => MathF.Max(Band(Mod(p.X + p.Y, 20f), 2f), Band(Mod(p.X - p.Y, 20f), 2f)),
                FactionType.Scientists => Band(MathF.Abs(Vector2.Distance(p, new Vector2(w * 0.86f, h * 0.5f)) - 26f), 2.2f)
                    + Band(MathF.Abs(Vector2.Distance(p, new Vector2(w * 0.86f, h * 0.5f)) - 44f), 1.4f) * 0.6f,
                _ => 0f,
            };
            var rise = Math.Clamp((u - 0.35f) / 0.65f, 0f, 1f);
            var glow = MathF.Pow(rise, 2f) * 0.35f;
            return new Color(1f, 1f, 1f, Math.Clamp(motif * rise * 0.5f + glow, 0f, 1f));
        });
    }

    private static float Mod(float a, float m) => a - m * MathF.Floor(a / m);

    private static float Band(float distance, float width) => Math.Clamp(1f - distance / width, 0f, 1f);
}
