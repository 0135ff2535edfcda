using Drom.Util;
using Vellmar.Structures;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Foundation;

/// <summary>A source that hands out scripted doubles and counts its draws.</summary>
internal sealed class ScriptedRandom : IRandom
{
    private readonly Queue<double> _values;

    public ScriptedRandom(params double[] values) => _values = new Queue<double>(values);

    public int Draws { get; private set; }

    public double NextDouble()
    {
        Draws++;
        return _values.Dequeue();
    }

    public int Next() => throw new NotSupportedException();
    public int Next(int maxValue) => throw new NotSupportedException();
    public int Next(int minValue, int maxValue) => throw new NotSupportedException();
    public float NextFloat() => throw new NotSupportedException();
    public void NextBytes(byte[] buffer) => throw new NotSupportedException();
}

public class ValueRangeTests
{
    [Fact]
    public void FloatRangeExcludesItsMaximumAndIntRangeIncludesIt()
    {
        var f = new FloatRange(1f, 2f);
        Assert.True(f.IsInRange(1f));
        Assert.False(f.IsInRange(2f));
        Assert.True(new IntRange(1, 2).IsInRange(2));
        Assert.Equal((1f, 2f, 1.5f), (f.ClampToRange(0f), f.ClampToRange(3f), f.ClampToRange(1.5f)));
        Assert.Equal((1, 2), (new IntRange(1, 2).ClampToRange(-5), new IntRange(1, 2).ClampToRange(9)));
        Assert.Equal((1f, 1.25f, 2f), (f.Lerp(-1f), f.Lerp(0.25f), f.Lerp(4f)));
    }

    [Theory]
    [InlineData(0.5, 0)]    // 0.5 rounds to the even neighbour
    [InlineData(0.75, 1)]
    [InlineData(0.25, 0)]
    public void IntRangeRoundsHalfToEven(double draw, int expected)
    {
        var random = new ScriptedRandom(draw);
        Assert.Equal(expected, new IntRange(0, 1).GetRandomValue(random));
        Assert.Equal(1, random.Draws);
    }

    [Fact]
    public void IntRangeDrawsInSinglePrecisionFromItsMinimum()
    {
        // 0.3 narrowed to float times 10 is 3.0000001: rounds to 3; plus the minimum.
        Assert.Equal(8, new IntRange(5, 15).GetRandomValue(new ScriptedRandom(0.3)));
        Assert.Equal(7, new IntRange(5, 15).GetRandomValue(new ScriptedRandom(0.25)));   // 2.5 -> 2
        Assert.Equal(9, new IntRange(5, 15).GetRandomValue(new ScriptedRandom(0.35)));   // 3.5 -> 4
    }

    [Fact]
    public void EqualBoundsReturnABoundWithoutDrawing()
    {
        var random = new ScriptedRandom();
        Assert.Equal(3f, new FloatRange(3f, 3f).GetRandomValue(random));
        Assert.Equal(2f, new FloatRange(2f, 2f + 1e-7f).GetRandomValue(random));
        Assert.Equal(3, new IntRange(3, 3).GetRandomValue(random));
        Assert.Equal(0, random.Draws);
        Assert.Equal(3f, new FloatRange(3f, 3f).GetRandomValue());
        Assert.Equal(3, new IntRange(3, 3).GetRandomValue());
    }

    [Fact]
    public void FloatRangeDrawsOnceAndAcceptsReversedBounds()
    {
        var random = new ScriptedRandom(0.5, 0.25);
        Assert.Equal(15f, new FloatRange(10f, 20f).GetRandomValue(random));
        var reversed = new FloatRange(20f, 10f);
        Assert.Equal(17.5f, reversed.GetRandomValue(random));
        Assert.Equal(2, random.Draws);
        Assert.False(reversed.IsInRange(15f));
        Assert.Equal(20f - 10f * (float)0.3, new FloatRange(20f, 10f).GetRandomValue(new ScriptedRandom(0.3)));
    }

    [Fact]
    public void EngineDrawsStayInsideTheRangeWithBothEndsPossible()
    {
        using var host = new HeadlessHost();
        var ints = new IntRange(1, 3);
        var seen = new HashSet<int>();
        for (var i = 0; i < 500; i++) seen.Add(ints.GetRandomValue());
        Assert.Equal(new[] { 1, 2, 3 }, seen.Order());
        var floats = new FloatRange(-1f, 1f);
        for (var i = 0; i < 500; i++) Assert.InRange(floats.GetRandomValue(), -1f, 1f);
    }

    [Fact]
    public void RangesPrintTheirBoundsInTheCurrentCulture()
    {
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
            Assert.Equal("[1.5, 2]", new FloatRange(1.5f, 2f).ToString());
            Assert.Equal("[-1, 4]", new IntRange(-1, 4).ToString());
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal("[1,5, 2]", new FloatRange(1.5f, 2f).ToString());
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Int2ComparerHashesAndCompares()
    {
        var comparer = new Int2EqualityComparer();
        Assert.True(comparer.Equals(new Int2(1, 2), new Int2(1, 2)));
        Assert.False(comparer.Equals(new Int2(1, 2), new Int2(2, 1)));
        Assert.Equal(8993 + 23 * 4 + 5, comparer.GetHashCode(new Int2(4, 5)));
        Assert.Equal(unchecked(8993 + 23 * int.MaxValue + 1), comparer.GetHashCode(new Int2(int.MaxValue, 1)));
    }

    [Fact]
    public void EngineRandomPicksHandleShortLists()
    {
        using var host = new HeadlessHost();
        Assert.Null(new List<string>().GetRandom());
        Assert.Equal("one", new List<string> { "one" }.GetRandom());
        Assert.Null(Array.Empty<string>().AsEnumerable().Random());
        Assert.Contains(new[] { 1, 2, 3 }.Random(), new[] { 1, 2, 3 });
    }
}
