using System.Numerics;

namespace Zephrane.Engine;

/// <summary>An axis-aligned box by centre and half-sizes; an infinite extent makes containment ignore that axis.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public static Bounds FromCenterSize(Vector3 center, Vector3 size) => new(center, size * 0.5f);

    public Vector3 Size => Extents * 2f;

    public Vector3 Min => Center - Extents;

    public Vector3 Max => Center + Extents;

    public bool Contains(Vector3 point) =>
        Math.Abs(point.X - Center.X) <= Extents.X
        && Math.Abs(point.Y - Center.Y) <= Extents.Y
        && Math.Abs(point.Z - Center.Z) <= Extents.Z;

    public bool Intersects(in Bounds other) =>
        Math.Abs(Center.X - other.Center.X) <= Extents.X + other.Extents.X
        && Math.Abs(Center.Y - other.Center.Y) <= Extents.Y + other.Extents.Y
        && Math.Abs(Center.Z - other.Center.Z) <= Extents.Z + other.Extents.Z;
}
