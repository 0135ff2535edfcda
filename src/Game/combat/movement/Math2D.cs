/*
 * Collects stateless vector and angle helpers. Angles are in degrees, counter-clockwise from +x,
 * so up is 90 in VectorToDegree and in FourDirectionToAngle alike.
 */
using System.Numerics;

namespace Pellor;

/// <summary>Vector helpers shared by the movers and the curve kit.</summary>
public static class Math2D
{
    public static Vector3 Vector2ToVector3(Vector2 v) => new(v.X, v.Y, 0f);

    public static Vector3 Vector2ToVector3(Vector2 v, float z) => new(v.X, v.Y, z);

    /// <summary>The angle of v in degrees, in [0, 360); straight up (90) for the zero vector.</summary>
    public static float VectorToDegree(Vector2 v)
    {
        if (v.X == 0f) return v.Y >= 0f ? 90f : 270f;
        // Atan covers just -90 to 90 degrees, so the quadrant is restored below: (1, -1) gives -45
        // and becomes 315, (-1, -1) gives 45 and becomes 225. The factor is degrees per radian; x
        // of 0 has already returned.
        var a = MathF.Atan(v.Y / v.X) * 57.29578f;
        if (v.X > 0f) return v.Y >= 0f ? a : a + 360f;
        return a + 180f;
    }

    public static float Remap01(float value, float minValue, float maxValue)
    {
        // Testing the bounds first means equal bounds give 0 or 1 instead of a division by zero.
        if (value <= minValue) return 0f;
        if (value >= maxValue) return 1f;
        return (value - minValue) / (maxValue - minValue);
    }

    /// <summary>v turned counter-clockwise about +z by degrees.</summary>
    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        var r = degrees * (MathF.PI / 180f);
        var c = MathF.Cos(r);
        var s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    public static Vector2 NormalizedOrZero(Vector2 v)
    {
        var length = v.Length();
        // Vectors this short give zero, which keeps a division by zero from spreading NaN into
        // positions.
        return length > 1e-6f ? v / length : Vector2.Zero;
    }

    public static Vector3 NormalizedOrZero(Vector3 v)
    {
        var length = v.Length();
        return length > 1e-6f ? v / length : Vector3.Zero;
    }

    /// <summary>
    /// Does not clamp t: 1.5 lands beyond b.
    /// </summary>
    public static float Lerp(float a, float b, float t) => a + t * (b - a);
}

public enum FourDirection
{
    None = 0,
    Up = 1,
    Down = 2,
    Left = 3,
    Right = 4,
}

public static class Directions
{
    /// <summary>
    /// None gives 0 just as Right does, so the angle alone cannot tell them apart.
    /// </summary>
    public static float FourDirectionToAngle(FourDirection direction) => direction switch
    {
        FourDirection.Up => 90f,
        FourDirection.Down => 270f,
        FourDirection.Left => 180f,
        FourDirection.Right => 0f,
        _ => 0f,
    };
}
