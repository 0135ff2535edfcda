namespace Drom.Util;

/// <summary>
/// Knuth's subtractive generator in the exact variant whose sequences the saved mission seeds mean.
/// Every seeded source of the game draws from it; change nothing here, not even argument checks.
/// </summary>
public sealed class SubtractiveGenerator
{
    private const int M = int.MaxValue;
    private const int S = 161803398;

    private readonly int[] _table = new int[56];
    private int _a;
    private int _b;

    /// <summary>Seeded with the system's millisecond tick count.</summary>
    public SubtractiveGenerator()
        : this(Environment.TickCount)
    {
    }

    public SubtractiveGenerator(int seed)
    {
        var t = _table;
        var d = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        var x = S - d;
        t[55] = x;
        var y = 1;
        for (var i = 1; i < 55; i++)
        {
            var k = 21 * i % 55;
            t[k] = y;
            y = x - y;
            if (y < 0) y += M;
            x = t[k];
        }
        for (var round = 0; round < 4; round++)
        {
            for (var i = 1; i < 56; i++)
            {
                t[i] -= t[1 + (i + 30) % 55];
                if (t[i] < 0) t[i] += M;
            }
        }
        _a = 0;
        _b = 21;
    }

    /// <summary>A sample, 0 &lt;= r &lt; 2147483647.</summary>
    public int Next() => Sample();

    /// <summary>0 &lt;= r &lt; maxValue (0 when maxValue is 0).</summary>
    public int Next(int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxValue);
        return (int)(Fraction() * maxValue);
    }

    /// <summary>minValue &lt;= r &lt; maxValue; equal bounds return minValue and still consume a sample.</summary>
    public int Next(int minValue, int maxValue)
    {
        if (minValue > maxValue) throw new ArgumentOutOfRangeException(nameof(minValue), minValue, "minValue must not be greater than maxValue.");
        var range = (long)maxValue - minValue;
        if (range <= int.MaxValue) return (int)(Fraction() * range) + minValue;
        return (int)((long)(WideFraction() * range) + minValue);
    }

    /// <summary>0 &lt;= d &lt; 1.</summary>
    public double NextDouble() => Fraction();

    /// <summary>One sample per byte, in buffer order; each byte is the sample's low 8 bits.</summary>
    public void NextBytes(byte[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        for (var i = 0; i < buffer.Length; i++) buffer[i] = (byte)Sample();
    }

    private double Fraction() => Sample() * (1.0 / M);

    // Ranges wider than int.MaxValue: a second sample picks the sign.
    private double WideFraction()
    {
        var r = Sample();
        if (Sample() % 2 == 0) r = -r;
        return (r + 2147483646.0) / 4294967293.0;
    }

    private int Sample()
    {
        if (++_a >= 56) _a = 1;
        if (++_b >= 56) _b = 1;
        var r = _table[_a] - _table[_b];
        if (r == M) r--;
        if (r < 0) r += M;
        _table[_a] = r;
        return r;
    }
}
