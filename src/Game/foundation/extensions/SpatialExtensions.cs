using System.Numerics;
using Zephrane.Engine;

public static class Bounds2DExt
{
    /// <summary>Same centre and x and y extents with an infinite z extent, so containment ignores depth.</summary>
    public static Bounds Get2DBounds(this Bounds bounds) =>
        new(bounds.Center, new Vector3(bounds.Extents.X, bounds.Extents.Y, float.PositiveInfinity));

    /// <summary>A box of the 2D plane as 3D bounds that ignore depth.</summary>
    public static Bounds Get2DBounds(this Bounds2D bounds) =>
        new(new Vector3(bounds.Center, 0f), new Vector3(bounds.Extents, float.PositiveInfinity));
}

namespace Tarvex.Extensions
{
    public static class TerrainExtensions
    {
        /// <summary>Puts the transform on the terrain surface (plus 0.025); x and z stay.</summary>
        public static void SnapToTerrain(this Terrain terrain, Transform transform)
        {
            ArgumentNullException.ThrowIfNull(terrain);
            ArgumentNullException.ThrowIfNull(transform);
            var position = transform.Position;
            position.Y = terrain.Owner.Transform.Position.Y + terrain.SampleHeight(position) + 0.025f;
            transform.Position = position;
        }
    }
}
