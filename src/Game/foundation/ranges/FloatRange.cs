using Drom.Util;
using Zephrane.Engine;

namespace Vellmar.Structures;

/// <summary>A float range holding min &lt;= v &lt; max.</summary>
public sealed class FloatRange : Range<float>
{
    public FloatRange()
    {
    }

    public FloatRange(float minValue, float maxValue)
    {
        MinValue = minValue;
        MaxValue = maxValue;
    }

    public override bool IsInRange(float value) => MinValue <= value && value < MaxValue;

    public override float ClampToRange(float value) => value < MinValue ? MinValue : value > MaxValue ? MaxValue : value;

    /// <summary>Min when the bounds are approximately equal, else uniform over [min, max] with both ends possible.</summary>
    public override float GetRandomValue() =>
        Approximately(MinValue, MaxValue) ? MinValue : EngineRandom.Range(MinValue, MaxValue);

    /// <summary>Min without a draw when the bounds are approximately equal, else min + (max - min) * one NextDouble, all in single precision.</summary>
    public override float GetRandomValue(IRandom random) => Draw(MinValue, MaxValue, random);

    /// <summary>The rule of <see cref="GetRandomValue(IRandom)"/> for bounds that are not held in a range.</summary>
    internal static float Draw(float min, float max, IRandom random)
    {
        if (Approximately(min, max)) return min;
        var d = (float)random.NextDouble();
        return min + (max - min) * d;
    }

    public float Lerp(float t) => MinValue + (MaxValue - MinValue) * Math.Clamp(t, 0f, 1f);

    // The engine's float equality: relative to the larger magnitude, with a floor of 8 times the smallest float.
    internal static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
