using Drom.Util;
using Zephrane.Engine;

namespace Vellmar.Structures;

/// <summary>An int range holding min &lt;= v &lt;= max.</summary>
public sealed class IntRange : Range<int>
{
    public IntRange()
    {
    }

    public IntRange(int minValue, int maxValue)
    {
        MinValue = minValue;
        MaxValue = maxValue;
    }

    public override bool IsInRange(int value) => MinValue <= value && value <= MaxValue;

    public override int ClampToRange(int value) => value < MinValue ? MinValue : value > MaxValue ? MaxValue : value;

    /// <summary>Max when the bounds are equal, else uniform over min..max (both included).</summary>
    public override int GetRandomValue() =>
        MinValue == MaxValue ? MaxValue : EngineRandom.Range(MinValue, MaxValue + 1);

    /// <summary>
    /// Max without a draw when the bounds are equal, else min + round((float)NextDouble * (float)(max - min)),
    /// halves to even; so the two end values are each half as likely as an inner one.
    /// </summary>
    public override int GetRandomValue(IRandom random)
    {
        if (MinValue == MaxValue) return MaxValue;
        var scaled = (float)random.NextDouble() * (float)(MaxValue - MinValue);
        return MinValue + (int)MathF.Round(scaled, MidpointRounding.ToEven);
    }
}
