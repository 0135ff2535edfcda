using System.Numerics;

namespace Zephrane.Engine;

/// <summary>
/// A height field over the x-z plane from the object's position: <see cref="Heights"/> holds rows along z of
/// samples along x, spread over <see cref="Size"/>; heights between samples are bilinear, outside they clamp.
/// </summary>
public sealed class Terrain : Component
{
    public float[,] Heights { get; set; } = new float[1, 1];

    /// <summary>World extent along x and z covered by the samples.</summary>
    public Vector2 Size { get; set; } = new(1f, 1f);

    /// <summary>The height above the terrain's own y at a world position (its y is ignored).</summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        var rows = Heights.GetLength(0);
        var columns = Heights.GetLength(1);
        if (rows == 0 || columns == 0) return 0f;
        var origin = Owner.Transform.Position;
        var u = Size.X > 0f ? Math.Clamp((worldPosition.X - origin.X) / Size.X, 0f, 1f) * (columns - 1) : 0f;
        var v = Size.Y > 0f ? Math.Clamp((worldPosition.Z - origin.Z) / Size.Y, 0f, 1f) * (rows - 1) : 0f;
        var x0 = (int)MathF.Floor(u);
        var z0 = (int)MathF.Floor(v);
        var x1 = Math.Min(x0 + 1, columns - 1);
        var z1 = Math.Min(z0 + 1, rows - 1);
        var fx = u - x0;
        var fz = v - z0;
        var near = Heights[z0, x0] + (Heights[z0, x1] - Heights[z0, x0]) * fx;
        var far = Heights[z1, x0] + (Heights[z1, x1] - Heights[z1, x0]) * fx;
        return near + (far - near) * fz;
    }
}
