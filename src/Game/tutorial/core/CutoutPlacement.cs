using System.Numerics;

namespace Drom.Tutorial;

/// <summary>
/// Where the highlight's cut-out goes, in canvas units (origin bottom left, y up). World cameras give screen points
/// with the origin top left and y down; <see cref="FromCameraScreenPoint"/> is the one place that turns them over.
/// </summary>
public static class CutoutPlacement
{
    /// <summary>The point every corner of a removed cut-out lies on: off screen, zero size.</summary>
    public static readonly Vector2 Hidden = new(-100f, 0f);

    /// <summary>Centre and size from four corners: lower left, lower right, upper right, upper left.</summary>
    public static (Vector2 Position, Vector2 Size) FromCorners(Vector2 lowerLeft, Vector2 lowerRight, Vector2 upperRight, Vector2 upperLeft) =>
        ((lowerLeft + upperRight) / 2f, new Vector2(MathF.Abs(lowerLeft.X - lowerRight.X), MathF.Abs(lowerLeft.Y - upperLeft.Y)));

    /// <summary>The corners of a rectangle of <paramref name="size"/> centred on a point.</summary>
    public static (Vector2 Position, Vector2 Size) Centred(Vector2 centre, Vector2 size)
    {
        var half = size / 2f;
        return FromCorners(centre + new Vector2(-half.X, -half.Y), centre + new Vector2(half.X, -half.Y),
            centre + new Vector2(half.X, half.Y), centre + new Vector2(-half.X, half.Y));
    }

    /// <summary>A camera's screen point (top left origin, y down) as a canvas point.</summary>
    public static Vector2 FromCameraScreenPoint(Vector2 screenPoint, float screenHeight, float canvasScale) =>
        new Vector2(screenPoint.X, screenHeight - screenPoint.Y) / (canvasScale <= 0f ? 1f : canvasScale);
}
