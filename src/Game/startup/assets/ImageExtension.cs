using System.Numerics;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.Main;

/// <summary>The shop's ship cards place a ship picture by its sprite pivot inside a 1000 x 900 frame.</summary>
public static class ShipPicturePivot
{
    public static readonly Vector2 Frame = new(1000f, 900f);

    /// <summary>
    /// Sprite pixels per frame unit: the cards scale a picture to the frame's width (ours are far smaller than the
    /// frame), so a picture pivoted at its centre sits on the frame's vertical centre line.
    /// </summary>
    public static float PixelsPerUnit(Sprite sprite) => sprite.Rect.Width / Frame.X;

    public static void Apply(Image image, Sprite? sprite)
    {
        if (sprite is null || sprite.Rect.Width <= 0f || image.Owner.GetComponent<RectTransform>() is not { } rect) return;
        var pixelPivot = sprite.Pivot * new Vector2(sprite.Rect.Width, sprite.Rect.Height);
        rect.Pivot = ImageExtension.ImagePivotToRectTransformPivot(Frame, PixelsPerUnit(sprite), pixelPivot);
    }
}

public static class ImageExtension
{
    /// <summary>
    /// The normalised pivot of a rectangle that shows a sprite at its own pivot: the sprite's pivot in pixels
    /// divided by the rectangle's size in pixels.
    /// </summary>
    public static Vector2 ImagePivotToRectTransformPivot(Vector2 rectSizeDelta, float pixelsPersUnit, Vector2 pixelPivot) =>
        new(pixelPivot.X / (rectSizeDelta.X * pixelsPersUnit), pixelPivot.Y / (rectSizeDelta.Y * pixelsPersUnit));
}
