using System.Numerics;

namespace Zephrane.Engine;

/// <summary>A ray in world space. <see cref="Direction"/> need not be normalised; casts normalise it.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    /// <summary>The point at <paramref name="distance"/> along the normalised direction.</summary>
    public Vector3 GetPoint(float distance) => Origin + Vector3.Normalize(Direction) * distance;
}
