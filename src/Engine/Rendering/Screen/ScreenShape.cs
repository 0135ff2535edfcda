using System.Numerics;

namespace Zephrane.Engine;

public enum ScreenShapeKind
{
    Rectangle,
    /// <summary>A rectangle with round corners of <see cref="ScreenShape.CornerRadius"/>; drawn unrotated.</summary>
    RoundedRectangle,
    Circle,
    /// <summary>A convex polygon through <see cref="ScreenShape.Points"/>, in either winding.</summary>
    Polygon,
    /// <summary>An open polyline through <see cref="ScreenShape.Points"/>, <see cref="ScreenShape.LineWidth"/> wide.</summary>
    Line,
}

/// <summary>A filled and/or outlined 2D shape in screen space.</summary>
public sealed class ScreenShape : ScreenElement
{
    public ScreenShapeKind Kind { get; set; } = ScreenShapeKind.Rectangle;

    /// <summary>Size of rectangles in logical pixels.</summary>
    public Vector2 Size { get; set; } = new(100f, 100f);

    public float CornerRadius { get; set; } = 8f;

    /// <summary>Radius of circles in logical pixels (scaled by the object's x scale).</summary>
    public float Radius { get; set; } = 50f;

    /// <summary>Vertices of polygons and lines, relative to the object (scaled and rotated with it).</summary>
    public Vector2[] Points { get; set; } = Array.Empty<Vector2>();

    public Color Fill { get; set; } = Color.White;

    public Color Outline { get; set; } = Color.Clear;

    /// <summary>Outline thickness in logical pixels; 0 draws no outline.</summary>
    public float OutlineWidth { get; set; }

    public float LineWidth { get; set; } = 2f;

    /// <summary>Writes <see cref="Points"/> in logical screen pixels (through the object's world transform) into <paramref name="destination"/>.</summary>
    public int GetScreenPoints(Span<Vector2> destination)
    {
        var points = Points;
        var count = Math.Min(points.Length, destination.Length);
        var world = Transform.WorldMatrix;
        for (var i = 0; i < count; i++)
        {
            var p = Vector3.Transform(new Vector3(points[i], 0f), world);
            destination[i] = new Vector2(p.X, p.Y);
        }
        return count;
    }
}
