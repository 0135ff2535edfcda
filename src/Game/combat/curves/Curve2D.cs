/*
 * Builds a smooth path through control points, then evaluates, measures and edits it. The
 * constructor turns n points into n - 1 segments, each holding its two ends and an outer point on
 * either side for the tangents. One control point is therefore stored in up to four segments, and
 * an edit has to write it to each of them. Position queries map t to a segment and a local
 * parameter, and length queries add up chords.
 */
using System.Numerics;

namespace Pellor;

/// <summary>A smooth 2D path: the curve kit's common shape for paths and debug views.</summary>
public interface ICurve2D
{
    Vector2 GetPosition(float t);

    float GetLength(int segmentCount);
}

/// <summary>
/// A cardinal spline through control points: one cubic Hermite segment per pair of neighbouring points.
/// Every segment takes an equal share of t whatever its length; <see cref="Curve2DSampler"/> evens out the speed.
/// </summary>
public sealed class Curve2D : ICurve2D
{
    private readonly CurveSegment[] _segments;

    public Curve2D(IReadOnlyList<Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        var n = points.Count;
        // Fewer than two points leave no segments; position and point queries then give zero, and
        // edits do nothing.
        if (n < 2)
        {
            _segments = [];
            return;
        }
        if (n == 2)
        {
            // The repeated end points only fill the A and D arguments; the segment's type replaces
            // them with reflections.
            _segments = [new CurveSegment(points[0], points[0], points[1], points[1], SegmentType.StartAndEnd)];
            return;
        }
        _segments = new CurveSegment[n - 1];
        _segments[0] = new CurveSegment(points[0], points[0], points[1], points[2], SegmentType.Start);
        // Runs only from four points up; with three, the start and end segments already cover the
        // path.
        for (var i = 1; i <= n - 3; i++)
            _segments[i] = new CurveSegment(points[i - 1], points[i], points[i + 1], points[i + 2], SegmentType.Middle);
        _segments[n - 2] = new CurveSegment(points[n - 3], points[n - 2], points[n - 1], points[n - 1], SegmentType.End);
    }

    public int SegmentCount => _segments.Length;

    internal CurveSegment[] Segments => _segments;

    /// <summary>Tension of every segment's tangents (0.5 is Catmull-Rom, 0 the polyline); reads the first segment's.</summary>
    public float Smooth
    {
        get => _segments.Length == 0 ? 0f : _segments[0].Smooth;
        set
        {
            foreach (var segment in _segments) segment.Smooth = value;
        }
    }

    public Vector2 GetPosition(float t)
    {
        if (_segments.Length == 0) return Vector2.Zero;
        if (t >= 1f) return _segments[^1].PointC;
        if (t <= 0f) return _segments[0].PointB;
        var s = _segments.Length;
        // Rounding can lift s * t to s for a t just below 1, so the index is capped at the last
        // segment.
        var k = Math.Min((int)MathF.Floor(s * t), s - 1);
        // Rescales the rest of t to 0..1 within the segment: with 4 segments and t = 0.6, k is 2
        // and u is (0.6 - 0.5) * 4 = 0.4.
        var u = (t - k / (float)s) * s;
        return _segments[k].GetPoint(u);
    }

    /// <summary>
    /// The count is chords per segment, not for the whole curve: 3 segments with a count of 10 give
    /// 30 chords. Chords cut corners, so a bent curve measures slightly short.
    /// </summary>
    public float GetLength(int segmentCount)
    {
        var length = 0f;
        if (segmentCount <= 0) return 0f;
        foreach (var segment in _segments)
        {
            var previous = segment.GetPoint(0f);
            for (var j = 0; j < segmentCount; j++)
            {
                var next = segment.GetPoint((j + 1) / (float)segmentCount);
                length += Vector2.Distance(previous, next);
                previous = next;
            }
        }
        return length;
    }

    /// <summary>The control point of an index: B of its segment, the last segment's C for the last one.</summary>
    public Vector2 GetPoint(int index)
    {
        if (_segments.Length == 0) return Vector2.Zero;
        // Indices outside the range are clamped to the first or last point here, whereas EditPoint
        // ignores them.
        if (index < 1) return _segments[0].PointB;
        if (index < _segments.Length) return _segments[index].PointB;
        return _segments[^1].PointC;
    }

    public void EditPoint(Vector2 point, int index)
    {
        var count = _segments.Length;
        if (index < 0 || index > count || count == 0) return;
        if (index == 0)
        {
            _segments[0].PointB = point;
            // A mirrors C about B, so it must follow when B moves.
            _segments[0].PointA = 2f * _segments[0].PointB - _segments[0].PointC;
            if (count > 1) _segments[1].PointA = point;
            return;
        }
        if (index == count)
        {
            var last = _segments[count - 1];
            last.PointC = point;
            last.PointD = 2f * last.PointC - last.PointB;
            if (count > 1) _segments[count - 2].PointD = point;
            return;
        }
        // An inner point is B of its own segment, C of the one before, D of the one before that
        // and A of the next. With 4 segments, index 2 writes segments 2, 1, 0 and 3; the guards
        // skip neighbours that do not exist.
        _segments[index].PointB = point;
        _segments[index - 1].PointC = point;
        if (index > 1) _segments[index - 2].PointD = point;
        if (index + 1 < count) _segments[index + 1].PointA = point;
        // Moving point 1 changes the first segment's C, and moving the last inner point changes
        // the last segment's B, so both reflected outer points are recomputed from the new values.
        _segments[0].PointA = 2f * _segments[0].PointB - _segments[0].PointC;
        var end = _segments[count - 1];
        end.PointD = 2f * end.PointC - end.PointB;
    }

    public enum SegmentType
    {
        Start = 0,
        End = 1,
        StartAndEnd = 2,
        Middle = 3,
    }

    /// <summary>One Hermite piece from B to C; A and D shape its end tangents.</summary>
    public sealed class CurveSegment
    {
        private SegmentType _type;

        public CurveSegment(Vector2 a, Vector2 b, Vector2 c, Vector2 d, SegmentType type)
        {
            PointA = a;
            PointB = b;
            PointC = c;
            PointD = d;
            // Assigned last, because the setter reads B and C to work out A or D.
            Type = type;
        }

        public Vector2 PointA;
        public Vector2 PointB;
        public Vector2 PointC;
        public Vector2 PointD;
        public float Smooth = 0.5f;

        /// <summary>Setting a type recomputes the outer points it owns.</summary>
        public SegmentType Type
        {
            get => _type;
            set
            {
                _type = value;
                // Reflection makes C - A twice C - B, so at tension 0.5 the end tangent equals the
                // chord: B = (0, 0) and C = (2, 0) give A = (-2, 0). Later writes to the point
                // fields do not repeat this.
                if (value is SegmentType.Start or SegmentType.StartAndEnd) PointA = 2f * PointB - PointC;
                if (value is SegmentType.End or SegmentType.StartAndEnd) PointD = 2f * PointC - PointB;
            }
        }

        public Vector2 GetPoint(float u)
        {
            var u2 = u * u;
            var u3 = u2 * u;
            var h00 = 2f * u3 - 3f * u2 + 1f;
            var h01 = 3f * u2 - 2f * u3;
            var h10 = u3 - 2f * u2 + u;
            var h11 = u3 - u2;
            // The weights give exactly B at u = 0 and C at u = 1, so neighbouring segments meet.
            // They also share the tangent at an inner point as long as their tensions match.
            return PointB * h00 + PointC * h01 + (PointC - PointA) * (Smooth * h10) + (PointD - PointB) * (Smooth * h11);
        }
    }
}
