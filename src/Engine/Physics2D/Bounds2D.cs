using System.Numerics;

namespace Zephrane.Engine;

/// <summary>An axis-aligned box in the 2D world plane.</summary>
public readonly record struct Bounds2D(Vector2 Min, Vector2 Max)
{
    public static Bounds2D FromCenterSize(Vector2 center, Vector2 size) => new(center - size * 0.5f, center + size * 0.5f);

    /// <summary>The x and y extent of a box (the plane the 2D world lies in).</summary>
    public static Bounds2D Flat(in Bounds box)
    {
        Vector3 min = box.Min, max = box.Max;
        return new Bounds2D(new Vector2(min.X, min.Y), new Vector2(max.X, max.Y));
    }

    public Vector2 Center => (Min + Max) * 0.5f;

    public Vector2 Size => Max - Min;

    public Vector2 Extents => (Max - Min) * 0.5f;

    public bool Contains(Vector2 point) => point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y;

    /// <summary>Whether <paramref name="inner"/> lies wholly within this box (never, if either holds a NaN).</summary>
    internal bool Contains(in Bounds2D inner) =>
        inner.Min.X >= Min.X && inner.Min.Y >= Min.Y && inner.Max.X <= Max.X && inner.Max.Y <= Max.Y;

    public bool Overlaps(in Bounds2D other) =>
        Min.X <= other.Max.X && other.Min.X <= Max.X && Min.Y <= other.Max.Y && other.Min.Y <= Max.Y;

    public Bounds2D Expanded(float amount) => new(Min - new Vector2(amount), Max + new Vector2(amount));
}
