/*
 * Checks the plane geometry behind movement: angles, a clamped remap, rotation, and the start and
 * end points of a DirectionalGroup's line across a rectangular field. It needs no host or scene.
 * Two angle conventions meet here: VectorToDegree measures from the positive x axis, while a
 * line's angle starts from straight down. Both turn counter-clockwise.
 */
using System.Numerics;
using Drom.Movement;
using Pellor;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Combat;

public class Math2DTests
{
    /// <summary>
    /// Negative angles wrap into the range: (1, -1) is -45 degrees and comes out as 315. The zero
    /// vector has no direction and gives 90, the same as straight up.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 90f)]
    [InlineData(1f, -1f, 315f)]
    [InlineData(-1f, 0f, 180f)]
    [InlineData(0f, -2f, 270f)]
    [InlineData(1f, 1f, 45f)]
    [InlineData(-1f, -1f, 225f)]
    [InlineData(3f, 0f, 0f)]
    public void VectorToDegree_gives_the_angle_in_zero_to_360(float x, float y, float degrees) =>
        Assert.Equal(degrees, Math2D.VectorToDegree(new Vector2(x, y)), 3);

    /// <summary>
    /// A value between the bounds is scaled: 3 between 2 and 4 gives (3 - 2) / (4 - 2) = 0.5.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f, 4f, 0f)]
    [InlineData(1f, 2f, 4f, 0f)]
    [InlineData(4f, 2f, 4f, 1f)]
    [InlineData(9f, 2f, 4f, 1f)]
    [InlineData(3f, 2f, 4f, 0.5f)]
    public void Remap01_clamps_to_the_bounds(float value, float min, float max, float expected) =>
        Assert.Equal(expected, Math2D.Remap01(value, min, max), 5);

    [Theory]
    [InlineData(FourDirection.Up, 90f)]
    [InlineData(FourDirection.Down, 270f)]
    [InlineData(FourDirection.Left, 180f)]
    [InlineData(FourDirection.Right, 0f)]
    [InlineData(FourDirection.None, 0f)]
    public void Four_directions_map_to_their_angles(FourDirection direction, float angle) =>
        Assert.Equal(angle, Directions.FourDirectionToAngle(direction));

    [Theory]
    // From straight down by the angle, counter-clockwise: 90 gives (1, 0), 180 gives (0, 1).
    [InlineData(90f, 1f, 0f)]
    [InlineData(180f, 0f, 1f)]
    [InlineData(-90f, -1f, 0f)]
    public void Turning_down_counter_clockwise(float angle, float x, float y)
    {
        var v = Math2D.Rotate(new Vector2(0f, -1f), angle);
        Assert.Equal(x, v.X, 4);
        Assert.Equal(y, v.Y, 4);
    }

    private static readonly Bounds2D Field = new(new Vector2(-2f, -4f), new Vector2(2f, 4f));

    /// <summary>
    /// p runs from left to right on the top and bottom sides and from top to bottom on the other
    /// two. Left with p 0.25 starts at y = 4 - 0.25 * 8 = 2 and x = -2 - 2 = -4.
    /// </summary>
    public static TheoryData<RectSides, float, int, float, float, float, float> Lines => new()
    {
        // side, p, angle → start (x, y), end (x, y) with Offset 2.
        { RectSides.Top, 0.5f, 0, 0f, 6f, 0f, -6f },
        { RectSides.Top, 0f, 0, -2f, 6f, -2f, -6f },
        { RectSides.Left, 0.25f, 90, -4f, 2f, 4f, 2f },
        { RectSides.Right, 1f, -90, 4f, -4f, -4f, -4f },
        { RectSides.Bottom, 0.25f, 180, -1f, -6f, -1f, 6f },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_directional_line_starts_and_ends_offset_outside_the_field(RectSides side, float p, int angle, float sx, float sy, float ex, float ey)
    {
        var group = new DirectionalGroup { SpawnSide = side, Offset = 2f };
        var start = group.SpawnPoint(Field, p, 0f);
        Assert.Equal(sx, start.X, 4);
        Assert.Equal(sy, start.Y, 4);
        var d = Math2D.Rotate(new Vector2(0f, -1f), angle);
        Assert.True(DirectionalGroup.TryEndPoint(Field, start, d, 2f, out var end));
        Assert.Equal(ex, end.X, 3);
        Assert.Equal(ey, end.Y, 3);
    }

    [Fact]
    public void A_ray_pointing_away_from_the_field_sets_no_end_point()
    {
        var start = new Vector3(0f, 6f, 0f);
        Assert.False(DirectionalGroup.TryEndPoint(Field, start, new Vector2(0f, 1f), 2f, out _));
        // Turned by -30, the direction is about (-0.5, -0.87). From x = -4 it leads further left,
        // so it never meets the field, whose left edge is at -2.
        Assert.False(DirectionalGroup.TryEndPoint(Field, new Vector3(-4f, 6f, 0f), Math2D.Rotate(new Vector2(0f, -1f), -30f), 2f, out _));
    }

    [Fact]
    public void A_diagonal_line_crosses_to_the_far_side_and_goes_on_by_the_offset()
    {
        var start = new Vector3(-2f, 6f, 0f);
        var d = Vector2.Normalize(new Vector2(1f, -1f));
        // The end is about (3.41, 0.59).
        Assert.True(DirectionalGroup.TryEndPoint(Field, start, d, 2f, out var end));
        // Enters at (0, 4), leaves at (2, 2), then 2 further along the diagonal.
        Assert.Equal(2f + 2f * d.X, end.X, 3);
        Assert.Equal(2f + 2f * d.Y, end.Y, 3);
    }
}
