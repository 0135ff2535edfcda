using System.Numerics;
using Zephrane.Engine.Animation;

namespace Pellor;

/// <summary>
/// A cursor on a sampled curve: walks it by distance with an index that only moves one way per call, so a
/// step costs a few comparisons. Gives the travel direction and the progress-driven speed, depth and yaw.
/// </summary>
public sealed class Curve2DSamplerManger
{
    private static readonly Curve ConstantOne = Curve.Constant(1f);

    private readonly Curve2DSampler _sampler;
    private float _t;
    private int _sampleIndex;

    /// <summary>A cursor for a path move: constant speed, no depth or yaw curves.</summary>
    public Curve2DSamplerManger(Curve2DSampler sampler)
        : this(sampler, ConstantOne, null, null)
    {
    }

    public Curve2DSamplerManger(Curve2DSampler sampler, Curve? speedCurve, Curve? zPosCurve, Curve? yRotCurve)
    {
        _sampler = sampler ?? throw new ArgumentNullException(nameof(sampler));
        SpeedCurve = speedCurve ?? ConstantOne;
        ZPosCurve = zPosCurve;
        YRotCurve = yRotCurve;
        var samples = _sampler.Samples;
        if (samples.Length >= 2) Tangent = SafeNormalize(samples[1].Point - samples[0].Point);
    }

    public Vector2 Position { get; }

    public Vector2 Tangent { get; private set; }

    public Curve SpeedCurve { get; }

    public Curve? ZPosCurve { get; }

    public Curve? YRotCurve { get; }

    public float Distance { get; private set; }

    public int SampleIndex => _sampleIndex;

    /// <summary>Fraction within the current sample interval; above 1 beyond the end of the curve.</summary>
    public float T => _t;

    public CurveSample[] samples => _sampler.Samples;

    public float CurveLength => _sampler.Samples.Length == 0 ? 0f : _sampler.Samples[^1].Distance;

    /// <summary>Progress along the curve, travelled distance over length.</summary>
    public float WellActualEffingDistance => CurveLength > 0f ? Distance / CurveLength : 1f;

    public float CurrentSpeedMultiplier => SpeedCurve.Evaluate(WellActualEffingDistance);

    public float CurrZPos => ZPosCurve?.Evaluate(WellActualEffingDistance) ?? 0f;

    public float CurrYRot => YRotCurve?.Evaluate(WellActualEffingDistance) ?? 0f;

    public void SampleForward(float distance)
    {
        var s = _sampler.Samples;
        if (s.Length < 2) return;
        Distance += distance;
        while (_sampleIndex + 2 < s.Length && Distance > s[_sampleIndex + 1].Distance) _sampleIndex++;
        var i = _sampleIndex;
        var span = s[i + 1].Distance - s[i].Distance;
        _t = span > 0f ? (Distance - s[i].Distance) / span : 1f;
        var cur = SafeNormalize(s[i + 1].Point - s[i].Point);
        var prev = i > 0 ? SafeNormalize(s[i].Point - s[i - 1].Point) : cur;
        Tangent = prev + (cur - prev) * Math.Clamp(_t, 0f, 1f);
    }

    public void SampleBackward(float distance)
    {
        var s = _sampler.Samples;
        if (s.Length < 2) return;
        Distance -= distance;
        while (_sampleIndex > 0 && Distance < s[_sampleIndex].Distance) _sampleIndex--;
        var i = _sampleIndex;
        var span = s[i + 1].Distance - s[i].Distance;
        _t = span > 0f ? 1f - (Distance - s[i].Distance) / span : 1f;
        var cur = SafeNormalize(s[i].Point - s[i + 1].Point);
        var prev = i >= 2 ? SafeNormalize(s[i - 1].Point - s[i].Point) : cur;
        Tangent = cur + (prev - cur) * Math.Clamp(_t, 0f, 1f);
    }

    private static Vector2 SafeNormalize(Vector2 v)
    {
        var length = v.Length();
        return length > 1e-6f ? v / length : Vector2.Zero;
    }
}
