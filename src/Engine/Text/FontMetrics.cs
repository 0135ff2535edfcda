namespace Zephrane.Engine.Text;

/// <summary>
/// How wide text is and how tall its lines are, in logical pixels. The window host measures with the real
/// font; <see cref="FixedFontMetrics"/> is the deterministic stand-in for headless runs.
/// </summary>
public interface IFontMetrics
{
    /// <summary>Changes whenever earlier measurements may no longer hold (font reloaded, scale changed).</summary>
    int Version { get; }

    float MeasureWidth(ReadOnlySpan<char> text, float size, bool bold);

    /// <summary>Distance between the tops of two lines of this size.</summary>
    float LineHeight(float size);

    /// <summary>Distance from a line's top to its baseline.</summary>
    float Ascent(float size);
}

/// <summary>Every character advances <see cref="Advance"/> × size (bold a little more); lines are 1.2 × size tall.</summary>
public sealed class FixedFontMetrics : IFontMetrics
{
    public static readonly FixedFontMetrics Instance = new();

    public float Advance { get; init; } = 0.5f;
    public float BoldAdvance { get; init; } = 0.6f;
    public float LineHeightFactor { get; init; } = 1.2f;

    public int Version => 0;

    public float MeasureWidth(ReadOnlySpan<char> text, float size, bool bold) => text.Length * size * (bold ? BoldAdvance : Advance);

    public float LineHeight(float size) => size * LineHeightFactor;

    public float Ascent(float size) => size * 0.9f;
}
