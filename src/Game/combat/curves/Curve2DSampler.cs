using System.Numerics;

namespace Pellor;

/// <summary>A point of a sampled curve with the path length along the chords up to it.</summary>
public readonly record struct CurveSample(Vector2 Point, float Distance);

/// <summary>Samples a curve at evenly spaced parameters from 0 to 1 with running chord distances.</summary>
public sealed class Curve2DSampler
{
    public Curve2DSampler(ICurve2D curve, int count) => SampleCurve(curve, count);

    public CurveSample[] Samples { get; private set; } = [];

    public void SampleCurve(ICurve2D curve, int count)
    {
        ArgumentNullException.ThrowIfNull(curve);
        count = Math.Max(count, 2);
        var samples = new CurveSample[count];
        samples[0] = new CurveSample(curve.GetPosition(0f), 0f);
        for (var i = 1; i < count; i++)
        {
            var point = curve.GetPosition(i / (float)(count - 1));
            samples[i] = new CurveSample(point, samples[i - 1].Distance + Vector2.Distance(samples[i - 1].Point, point));
        }
        Samples = samples;
    }
}
