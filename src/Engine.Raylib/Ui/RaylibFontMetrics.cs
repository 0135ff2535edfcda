using Zephrane.Engine.Text;

namespace Zephrane.Engine.Raylib.Ui;

/// <summary>
/// Font metrics of DejaVu Sans through the host's font cache, measured at the render target's pixel size so
/// layout matches what is drawn. A label's font size is the font's line box in logical pixels.
/// </summary>
public sealed class RaylibFontMetrics : IFontMetrics
{
    /// <summary>Baseline below the top of the glyph box, as a fraction of the size (DejaVu's ascender over its line box).</summary>
    public const float GlyphAscent = 0.797f;

    /// <summary>Extra space between lines, as a fraction of the size, split above and below the glyphs.</summary>
    public const float Leading = 0.18f;

    private readonly FontCache _fonts;
    private float _scale = 1f;

    public RaylibFontMetrics(FontCache fonts) => _fonts = fonts;

    public int Version { get; private set; } = 1;

    /// <summary>Render-target pixels per logical pixel; text is measured at that resolution.</summary>
    public float Scale
    {
        get => _scale;
        set
        {
            if (MathF.Abs(value - _scale) < 1e-4f || value <= 0f) return;
            _scale = value;
            Version++;
        }
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float size, bool bold)
    {
        if (text.IsEmpty) return 0f;
        var px = size * _scale;
        return _fonts.Measure(text.ToString(), px, bold).X / _scale;
    }

    public float LineHeight(float size) => size * (1f + Leading);

    public float Ascent(float size) => size * (GlyphAscent + Leading / 2f);

    /// <summary>Top of the glyph box below a piece's top, logical pixels.</summary>
    public static float GlyphTop(float size) => size * Leading / 2f;
}
