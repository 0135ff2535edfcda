namespace Zephrane.Engine;

public enum ScreenTextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>
/// A text label in screen space. The pivot places the text block (pivot (0.5, 0) centres it horizontally
/// below the position); <see cref="Align"/> aligns the lines of a multi-line text inside the block.
/// </summary>
public sealed class ScreenText : ScreenElement
{
    public string Text { get; set; } = string.Empty;

    /// <summary>Font size in logical pixels (the line height of the font).</summary>
    public float FontSize { get; set; } = 24f;

    public bool Bold { get; set; }

    public Color Color { get; set; } = Color.White;

    public ScreenTextAlign Align { get; set; } = ScreenTextAlign.Center;

    /// <summary>Extra space between letters in logical pixels.</summary>
    public float LetterSpacing { get; set; }
}
