using System.Numerics;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.Player;

/// <summary>
/// Draws the glitch material over the HUD: while its "_Strength" is up, torn bands in the colour-split pair
/// slide sideways by the material's displacement, and the aberration separates the red and cyan halves.
/// </summary>
public sealed class HudGlitchOverlay : Behaviour
{
    public const int SortOrder = 22;
    private const int Bands = 7;

    private readonly List<(RectTransform Rect, Graphic Graphic, bool Red)> _bands = new();
    private int _strengthId;
    private int _abbrId;
    private int _dispId;

    public Material? Material { get; set; }

    /// <summary>Builds the overlay canvas above the HUD and below the announcer.</summary>
    public static HudGlitchOverlay Build(Scene scene, Material material)
    {
        var canvas = UiNode.ScreenCanvas(scene, "HudGlitchCanvas", sortOrder: SortOrder);
        var overlay = canvas.Object.Add<HudGlitchOverlay>(o => o.Material = material);
        for (var i = 0; i < Bands; i++)
        {
            var red = i % 2 == 0;
            var band = canvas.Add("Band " + i).Image(red ? new Color(1f, 0.2f, 0.35f, 0f) : new Color(0.2f, 0.95f, 1f, 0f), raycastTarget: false);
            overlay._bands.Add((band.Get<RectTransform>(), band.Get<Graphic>(), red));
        }
        return overlay;
    }

    protected override void OnCreate()
    {
        _strengthId = ShaderProperty.ToId(HUDGlitch.StrengthName);
        _abbrId = ShaderProperty.ToId(HUDGlitch.AbbrAmountName);
        _dispId = ShaderProperty.ToId(HUDGlitch.DispAmountName);
    }

    protected override void OnLateUpdate()
    {
        var strength = Material?.GetFloat(_strengthId) ?? 0f;
        if (strength <= 0.001f)
        {
            foreach (var band in _bands) band.Graphic.Color = band.Graphic.Color.WithAlpha(0f);
            return;
        }
        var abbr = Material!.GetFloat(_abbrId);
        var disp = Material.GetVector(_dispId);
        foreach (var (rect, graphic, red) in _bands)
        {
            // Fresh tears every frame: the engine's generator, never the mission's seeded one.
            var height = EngineRandom.Range(6f, 46f) * (0.5f + strength);
            var y = EngineRandom.Range(0f, 1f);
            var shift = (EngineRandom.Range(-1f, 1f) * disp.X * 2400f + (red ? -1f : 1f) * abbr * 1400f) * strength;
            rect.AnchorMin = new Vector2(0f, y);
            rect.AnchorMax = new Vector2(1f, y);
            rect.SizeDelta = new Vector2(0f, height + disp.Y * 900f);
            rect.AnchoredPosition = new Vector2(shift, 0f);
            graphic.Color = graphic.Color.WithAlpha(Math.Clamp(strength * 0.32f, 0f, 0.45f));
        }
    }
}
