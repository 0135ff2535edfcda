namespace Zephrane.Engine.Animation;

/// <summary>One key of a <see cref="Curve"/>: a value at a time with the slopes on either side.</summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// An authored curve: cubic Hermite segments between keys, clamped to the first and last key outside
/// their range. Used as custom easing and by animator states.
/// </summary>
public sealed class Curve
{
    private readonly CurveKey[] _keys;

    public Curve(params CurveKey[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        _keys = keys.OrderBy(static k => k.Time).ToArray();
    }

    public IReadOnlyList<CurveKey> Keys => _keys;

    /// <summary>A straight line between two keys.</summary>
    public static Curve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        var slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new Curve(new CurveKey(timeStart, valueStart, slope, slope), new CurveKey(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>Flat tangents at both ends: a smooth start and stop.</summary>
    public static Curve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new CurveKey(timeStart, valueStart), new CurveKey(timeEnd, valueEnd));

    public static Curve Constant(float value) => new(new CurveKey(0f, value), new CurveKey(1f, value));

    /// <summary>Linear segments through the given points (time, value).</summary>
    public static Curve Polyline(params (float Time, float Value)[] points)
    {
        var sorted = points.OrderBy(static p => p.Time).ToArray();
        var keys = new CurveKey[sorted.Length];
        for (var i = 0; i < sorted.Length; i++)
        {
            float Slope(int a, int b) => sorted[b].Time == sorted[a].Time ? 0f : (sorted[b].Value - sorted[a].Value) / (sorted[b].Time - sorted[a].Time);
            var inT = i > 0 ? Slope(i - 1, i) : (sorted.Length > 1 ? Slope(0, 1) : 0f);
            var outT = i < sorted.Length - 1 ? Slope(i, i + 1) : inT;
            keys[i] = new CurveKey(sorted[i].Time, sorted[i].Value, inT, outT);
        }
        return new Curve(keys);
    }

    public float StartTime => _keys[0].Time;

    public float EndTime => _keys[^1].Time;

    public float Evaluate(float time)
    {
        var keys = _keys;
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;
        var hi = 1;
        while (keys[hi].Time < time) hi++;
        var a = keys[hi - 1];
        var b = keys[hi];
        var span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        var t = (time - a.Time) / span;
        var t2 = t * t;
        var t3 = t2 * t;
        var h00 = 2f * t3 - 3f * t2 + 1f;
        var h10 = t3 - 2f * t2 + t;
        var h01 = -2f * t3 + 3f * t2;
        var h11 = t3 - t2;
        return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
    }
}
