namespace Zephrane.Engine;

/// <summary>A float value of a normalised time (0..1) from keys joined by straight lines.</summary>
public sealed class LinearCurve
{
    private readonly (float Time, float Value)[] _keys;

    public LinearCurve(params (float Time, float Value)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        _keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public static LinearCurve Constant(float value) => new((0f, value));

    public static LinearCurve Line(float from, float to) => new((0f, from), (1f, to));

    public IReadOnlyList<(float Time, float Value)> Keys => _keys;

    public float Evaluate(float t)
    {
        var k = _keys;
        if (t <= k[0].Time) return k[0].Value;
        for (var i = 1; i < k.Length; i++)
        {
            if (t <= k[i].Time)
            {
                var span = k[i].Time - k[i - 1].Time;
                var f = span > 0f ? (t - k[i - 1].Time) / span : 1f;
                return k[i - 1].Value + (k[i].Value - k[i - 1].Value) * f;
            }
        }
        return k[^1].Value;
    }
}

/// <summary>A colour of a normalised time (0..1) from colour keys blended linearly.</summary>
public sealed class ColorGradient
{
    private readonly (float Time, Color Color)[] _keys;

    public ColorGradient(params (float Time, Color Color)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A gradient needs at least one key.", nameof(keys));
        _keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public static ColorGradient Between(Color from, Color to) => new((0f, from), (1f, to));

    public IReadOnlyList<(float Time, Color Color)> Keys => _keys;

    public Color Evaluate(float t)
    {
        var k = _keys;
        if (t <= k[0].Time) return k[0].Color;
        for (var i = 1; i < k.Length; i++)
        {
            if (t <= k[i].Time)
            {
                var span = k[i].Time - k[i - 1].Time;
                return Color.LerpUnclamped(k[i - 1].Color, k[i].Color, span > 0f ? (t - k[i - 1].Time) / span : 1f);
            }
        }
        return k[^1].Color;
    }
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
