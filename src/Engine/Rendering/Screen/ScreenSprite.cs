using System.Numerics;

namespace Zephrane.Engine;

/// <summary>A sprite drawn in screen space, tinted.</summary>
public sealed class ScreenSprite : ScreenElement
{
    public Sprite? Sprite { get; set; }

    public Color Tint { get; set; } = Color.White;

    /// <summary>Drawn size in logical pixels; null draws the sprite's own pixel size.</summary>
    public Vector2? Size { get; set; }

    public Vector2 DrawnSize => Size ?? (Sprite is { } s ? new Vector2(s.Rect.Width, s.Rect.Height) : Vector2.Zero);
}
