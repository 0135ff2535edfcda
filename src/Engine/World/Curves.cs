using System.Runtime.CompilerServices;

namespace Zephrane.Engine;

/// <summary>A float value of a normalised time (0..1) from keys joined by straight lines.</summary>
public sealed class LinearCurve
{
    private readonly (float Time, float Value)[] _keys;
    // Each key with its span and rise from the key before, worked out once: the same subtractions Evaluate made per call.
    private readonly Segment[] _segments;

    private struct Segment
    {
        public float Time;
        public float Value;
        public float Span;
        public float Inverse;
        public float Rise;
    }

    public LinearCurve(params (float Time, float Value)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        _keys = keys.OrderBy(k => k.Time).ToArray();
        _segments = new Segment[_keys.Length];
        for (var i = 0; i < _keys.Length; i++)
        {
            _segments[i] = new Segment { Time = _keys[i].Time, Value = _keys[i].Value };
            if (i > 0)
            {
                _segments[i].Span = _keys[i].Time - _keys[i - 1].Time;
                _segments[i].Inverse = Spans.ExactInverse(_segments[i].Span);
                _segments[i].Rise = _keys[i].Value - _keys[i - 1].Value;
            }
        }
    }

    public static LinearCurve Constant(float value) => new((0f, value));

    public static LinearCurve Line(float from, float to) => new((0f, from), (1f, to));

    public IReadOnlyList<(float Time, float Value)> Keys => _keys;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Evaluate(float t)
    {
        var k = _segments;
        if (t <= k[0].Time) return k[0].Value;
        for (var i = 1; i < k.Length; i++)
        {
            ref readonly var b = ref k[i];
            if (t <= b.Time)
            {
                ref readonly var a = ref k[i - 1];
                var f = b.Inverse != 0f ? (t - a.Time) * b.Inverse : b.Span > 0f ? (t - a.Time) / b.Span : 1f;
                return a.Value + b.Rise * f;
            }
        }
        return k[^1].Value;
    }
}

/// <summary>A colour of a normalised time (0..1) from colour keys blended linearly.</summary>
public sealed class ColorGradient
{
    private readonly (float Time, Color Color)[] _keys;
    // As in LinearCurve: each key with its span and per-channel rise from the key before.
    private readonly Segment[] _segments;

    private struct Segment
    {
        public float Time;
        public float Span;
        public float Inverse;
        public Color Color;
        public Color Rise;
    }

    public ColorGradient(params (float Time, Color Color)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A gradient needs at least one key.", nameof(keys));
        _keys = keys.OrderBy(k => k.Time).ToArray();
        _segments = new Segment[_keys.Length];
        for (var i = 0; i < _keys.Length; i++)
        {
            _segments[i] = new Segment { Time = _keys[i].Time, Color = _keys[i].Color };
            if (i > 0)
            {
                var (a, b) = (_keys[i - 1].Color, _keys[i].Color);
                _segments[i].Span = _keys[i].Time - _keys[i - 1].Time;
                _segments[i].Inverse = Spans.ExactInverse(_segments[i].Span);
                _segments[i].Rise = new Color(b.R - a.R, b.G - a.G, b.B - a.B, b.A - a.A);
            }
        }
    }

    public static ColorGradient Between(Color from, Color to) => new((0f, from), (1f, to));

    public IReadOnlyList<(float Time, Color Color)> Keys => _keys;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Color Evaluate(float t)
    {
        var k = _segments;
        if (t <= k[0].Time) return k[0].Color;
        for (var i = 1; i < k.Length; i++)
        {
            ref readonly var b = ref k[i];
            if (t <= b.Time)
            {
                ref readonly var a = ref k[i - 1];
                var f = b.Inverse != 0f ? (t - a.Time) * b.Inverse : b.Span > 0f ? (t - a.Time) / b.Span : 1f;
                // Color.LerpUnclamped with the rise worked out beforehand.
                return new Color(a.Color.R + b.Rise.R * f, a.Color.G + b.Rise.G * f, a.Color.B + b.Rise.B * f, a.Color.A + b.Rise.A * f);
            }
        }
        return k[^1].Color;
    }
}

internal static class Spans
{
    /// <summary>
    /// 1 / span when multiplying by it rounds exactly as dividing does (a power of two whose inverse is a normal
    /// float: both are the same exact value rounded once), else 0.
    /// </summary>
    public static float ExactInverse(float span) =>
        span > 0f && float.IsNormal(span) && (BitConverter.SingleToInt32Bits(span) & 0x7FFFFF) == 0 && float.IsNormal(1f / span) ? 1f / span : 0f;
}

/// <summary>A float drawn uniformly between two bounds (equal bounds: that value).</summary>
public readonly record struct ValueRange(float Min, float Max)
{
    public static implicit operator ValueRange(float value) => new(value, value);

    public float Lerp(float t) => Min + (Max - Min) * t;
}

/// <summary>A colour drawn between two colours (equal colours: that colour).</summary>
public readonly record struct ColorRange(Color Min, Color Max)
{
    public static implicit operator ColorRange(Color value) => new(value, value);

    public Color Lerp(float t) => Color.LerpUnclamped(Min, Max, t);
}
