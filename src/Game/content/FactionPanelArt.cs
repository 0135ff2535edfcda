using System.Numerics;
using Drom.Config;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.Main;

/// <summary>
/// The planet panels' faction art, drawn in code: a background pattern per faction (grid lines for the military,
/// slashes for the pirates, rings for the scientists, a plain haze for independent worlds), the header strip and the
/// level badge; independent worlds (None) get their own entry with a star icon and slate colours.
/// </summary>
public static class FactionPanelArt
{
    public static void AddTo(AssetCatalogueContent content)
    {
        if (!content.FactionTypeIcons.Any(f => f.FactionType == FactionType.None))
        {
            content.FactionTypeIcons.Add(new FactionTypeData
            {
                FactionType = FactionType.None,
                FactionNameId = "mainmenu_profile_factions_none_name",
                FactionDescriptionId = "mainmenu_profile_factions_none_desc",
                Icon = UiIcons.Sheet.Get(UiIcons.Star),
                PrimaryColor = Color.FromHex("#9FC3E8"),
                SecondaryColor = Color.FromHex("#3A5470"),
            });
        }
        foreach (var faction in content.FactionTypeIcons)
        {
            faction.FactionMissionBackground ??= new Sprite(Background(faction.FactionType), "faction_bg/" + faction.FactionType);
            faction.FactionStandingHeader ??= new Sprite(Header(), "faction_header/" + faction.FactionType);
            faction.FactionMissionClass ??= new Sprite(Badge(), "faction_class/" + faction.FactionType);
        }
    }

    private static PixelImage Background(FactionType type)
    {
        const int w = 256, h = 160;
        var image = new PixelImage(w, h, "faction_bg/" + type);
        return image.Paint((u, v) =>
        {
            var p = new Vector2(u * w, v * h);
            var pattern = type switch
            {
                FactionType.Military => Lines(MathF.Min(Mod(p.X, 22f), Mod(p.Y, 22f)), 1.2f),
                FactionType.Pirates => Lines(Mod(p.X + p.Y * 0.9f, 26f), 3f),
                FactionType.Scientists => Lines(Mod(Vector2.Distance(p, new Vector2(w * 0.85f, h * 0.2f)), 18f), 1.4f),
                _ => 0.35f * (1f - v),
            };
            // Strongest at the top right, fading towards the panel's text.
            var fade = Math.Clamp(u * 0.9f + (1f - v) * 0.5f - 0.35f, 0f, 1f);
            return new Color(1f, 1f, 1f, pattern * fade * 0.55f);
        });
    }

    private static PixelImage Header() => new PixelImage(8, 64, "faction_header").Paint((_, v) =>
        new Color(1f, 1f, 1f, MathF.Pow(1f - v, 1.5f) * 0.8f));

    private static PixelImage Badge() => new PixelImage(96, 40, "faction_class").Paint((u, v) =>
    {
        // A chevron-cut plate.
        var x = MathF.Abs(u - 0.5f) * 2f;
        var inside = x < 1f - MathF.Abs(v - 0.5f) * 0.25f;
        return new Color(1f, 1f, 1f, inside ? 0.95f : 0f);
    });

    private static float Mod(float a, float m) => a - m * MathF.Floor(a / m);

    private static float Lines(float distance, float width) => Math.Clamp(1f - distance / width, 0f, 1f);
}
