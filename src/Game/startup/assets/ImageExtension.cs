using System.Numerics;

namespace Drom.Main;

public static class ImageExtension
{
    /// <summary>
    /// The normalised pivot of a rectangle that shows a sprite at its own pivot: the sprite's pivot in pixels
    /// divided by the rectangle's size in pixels.
    /// </summary>
    public static Vector2 ImagePivotToRectTransformPivot(Vector2 rectSizeDelta, float pixelsPersUnit, Vector2 pixelPivot) =>
        new(pixelPivot.X / (rectSizeDelta.X * pixelsPersUnit), pixelPivot.Y / (rectSizeDelta.Y * pixelsPersUnit));
}
