/*
 * Checks a chain of three curve types: Curve2D lays segments through points, Curve2DSampler
 * measures a curve at a fixed number of samples, and Curve2DSamplerManger is a cursor that walks
 * those samples by distance. The tests follow that order and need no scene. Their shapes are
 * straight lines and right angles, so positions, lengths and directions can be worked out by hand.
 */
using System.Numerics;
using Pellor;

namespace Zephrane.Game.Tests.Combat;

public class CurveKitTests
{
    /// <summary>
    /// Compares by the distance between the points, so one tolerance covers both axes.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) < tolerance, "expected " + expected + ", got " + actual);

    [Fact]
    public void Two_points_make_the_straight_line_between_them()
    {
        var curve = new Curve2D([new Vector2(0f, 0f), new Vector2(4f, 2f)]);
        Assert.Equal(1, curve.SegmentCount);
        foreach (var t in new[] { 0f, 0.25f, 0.5f, 0.9f, 1f })
        {
            var p = curve.GetPosition(t);
            // On the line y = x / 2, between the ends.
            Assert.Equal(p.X / 2f, p.Y, 4);
            Assert.InRange(p.X, 0f, 4f);
        }
        // The ends are 4 apart in x and 2 in y: the root of 16 + 4. On a straight line the number
        // of steps does not change the length.
        Assert.Equal(MathF.Sqrt(20f), curve.GetLength(32), 3);
    }

    [Fact]
    public void Three_points_give_a_start_and_an_end_segment_meeting_at_the_middle_point()
    {
        var a = new Vector2(0f, 0f);
        var b = new Vector2(2f, 3f);
        var c = new Vector2(5f, 1f);
        // Two segments share t equally, which puts the middle point at t = 0.5 however far apart
        // the points are.
        var curve = new Curve2D([a, b, c]);
        Assert.Equal(2, curve.SegmentCount);
        Near(a, curve.GetPosition(0f));
        Near(b, curve.GetPosition(0.5f));
        Near(c, curve.GetPosition(1f));
        Near(a, curve.GetPoint(0));
        Near(b, curve.GetPoint(1));
        Near(c, curve.GetPoint(2));
        // Beyond the ends the curve is clamped to them.
        Near(a, curve.GetPosition(-3f));
        Near(c, curve.GetPosition(7f));
    }

    [Fact]
    public void Smooth_zero_runs_along_the_polyline_and_each_segment_takes_an_equal_share_of_t()
    {
        // The segments are 1 and 9 long. A quarter of the path would be 2.5 along it, at (1, 1.5)
        // on the second segment, so a y of 0 at t = 0.25 tells the two readings apart.
        var points = new[] { new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(1f, 9f) };
        var curve = new Curve2D(points) { Smooth = 0f };
        Assert.Equal(0f, curve.Smooth);
        // t = 0.25 is half-way along the short first segment, not a quarter of the way along the path.
        var q = curve.GetPosition(0.25f);
        Assert.Equal(0f, q.Y, 4);
        Assert.InRange(q.X, 0f, 1f);
        var r = curve.GetPosition(0.75f);
        Assert.Equal(1f, r.X, 4);
        Assert.InRange(r.Y, 0f, 9f);
        Assert.Equal(10f, curve.GetLength(16), 3);
    }

    [Fact]
    public void Fewer_than_two_points_make_no_segments_and_no_length()
    {
        Assert.Equal(0, new Curve2D([]).SegmentCount);
        var single = new Curve2D([new Vector2(3f, 3f)]);
        Assert.Equal(0, single.SegmentCount);
        Assert.Equal(0f, single.GetLength(10));
        // Smooth can be read without any segment and then gives 0.
        Assert.Equal(0f, single.Smooth);
    }

    [Fact]
    public void Editing_a_middle_point_moves_the_neighbouring_segments_with_it()
    {
        // Four points make three segments, so the point with index 1 lies at t = 1/3.
        var curve = new Curve2D([new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(2f, 0f), new Vector2(3f, 1f)]);
        curve.EditPoint(new Vector2(1f, 5f), 1);
        Near(new Vector2(1f, 5f), curve.GetPoint(1));
        Near(new Vector2(1f, 5f), curve.GetPosition(1f / 3f));
        // Out of range is ignored.
        curve.EditPoint(new Vector2(9f, 9f), 4);
        // Valid indexes here are 0 to 3, so 4 and -1 are the nearest ones outside.
        curve.EditPoint(new Vector2(9f, 9f), -1);
        Near(new Vector2(3f, 1f), curve.GetPoint(3));
        // The last point moves the end.
        curve.EditPoint(new Vector2(4f, 4f), 3);
        Near(new Vector2(4f, 4f), curve.GetPosition(1f));
    }

    [Fact]
    public void Sampling_accumulates_chord_distances_from_zero()
    {
        // Eleven samples bound ten intervals over a line of length 10.
        var sampler = new Curve2DSampler(new Curve2D([new Vector2(0f, 0f), new Vector2(0f, 10f)]), 11);
        Assert.Equal(11, sampler.Samples.Length);
        Assert.Equal(0f, sampler.Samples[0].Distance);
        for (var i = 1; i < 11; i++) Assert.True(sampler.Samples[i].Distance > sampler.Samples[i - 1].Distance);
        Assert.Equal(10f, sampler.Samples[^1].Distance, 3);
    }

    [Fact]
    public void The_cursor_stops_at_the_second_to_last_sample_and_keeps_the_last_direction_past_the_end()
    {
        // The path goes up 4 and then right 4; nine samples give eight intervals.
        var sampler = new Curve2DSampler(new Curve2D([new Vector2(0f, 0f), new Vector2(0f, 4f), new Vector2(4f, 4f)]) { Smooth = 0f }, 9);
        var cursor = new Curve2DSamplerManger(sampler);
        Assert.Equal(sampler.Samples[^1].Distance, cursor.CurveLength);
        // Goes 3 units past the end of the curve on purpose.
        cursor.SampleForward(cursor.CurveLength + 3f);
        // The index names the sample at which the current interval starts. With nine samples the
        // last interval starts at 7, and T grows beyond 1 instead of the index moving on.
        Assert.Equal(sampler.Samples.Length - 2, cursor.SampleIndex);
        Assert.True(cursor.T > 1f);
        Near(new Vector2(1f, 0f), Vector2.Normalize(cursor.Tangent));
        Assert.True(cursor.WellActualEffingDistance > 1f);
        // Walking back never goes below sample 0.
        cursor.SampleBackward(1000f);
        Assert.Equal(0, cursor.SampleIndex);
        // The first interval runs upward, so walking it backward gives a downward tangent.
        Near(new Vector2(0f, -1f), Vector2.Normalize(cursor.Tangent));
    }

    [Fact]
    public void The_tangent_turns_from_the_previous_interval_to_the_current_one_across_an_interval()
    {
        // Polyline: up, then right; samples at 0, 2, 4 (corner) and 6, 8 along x.
        var sampler = new Curve2DSampler(new Curve2D([new Vector2(0f, 0f), new Vector2(0f, 4f), new Vector2(4f, 4f)]) { Smooth = 0f }, 5);
        var cursor = new Curve2DSamplerManger(sampler);
        var corner = sampler.Samples[2].Distance;
        var next = sampler.Samples[3].Distance;
        // Half-way into the interval that starts at the corner. The tangent is then an even mix of
        // (0, 1) and (1, 0), which is (0.5, 0.5): it is not scaled to length 1, and so other tests
        // normalise it before comparing.
        cursor.SampleForward(corner + (next - corner) * 0.5f);
        Assert.Equal(2, cursor.SampleIndex);
        // Half-way between "up" and "right".
        Near(new Vector2(0.5f, 0.5f), cursor.Tangent, 1e-3f);
    }

    [Fact]
    public void A_cursor_without_depth_or_yaw_curves_gives_constant_speed_and_no_curves()
    {
        var sampler = new Curve2DSampler(new Curve2D([new Vector2(0f, 0f), new Vector2(0f, 1f)]), 4);
        var cursor = new Curve2DSamplerManger(sampler);
        Assert.Null(cursor.ZPosCurve);
        Assert.Null(cursor.YRotCurve);
        Assert.Equal(1f, cursor.CurrentSpeedMultiplier);
        // The multiplier must stay 1 after a move too, not only at the start.
        cursor.SampleForward(0.5f);
        Assert.Equal(1f, cursor.CurrentSpeedMultiplier);
    }
}
