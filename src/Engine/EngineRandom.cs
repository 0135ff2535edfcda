using System.Numerics;

namespace Zephrane.Engine;

/// <summary>
/// The engine's global random generator: unseeded (time-based) at start, seeded through <see cref="InitState"/>
/// for reproducible runs. Each thread draws from its own generator (the game draws on the main thread only; tests
/// run several hosts side by side, and one shared generator drawn from two threads can break for good).
/// </summary>
public static class EngineRandom
{
    // Value draws from this many equal steps so that both 0 and 1 can come out.
    private const int ValueSteps = 1 << 24;

    [ThreadStatic]
    private static Random? _threadRandom;

    private static Random Current => _threadRandom ??= new Random();

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => Current.Next(ValueSteps + 1) / (float)ValueSteps;

    /// <summary>A point uniformly distributed inside the circle of radius 1.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            var radius = Math.Sqrt(Current.NextDouble());
            var angle = Current.NextDouble() * 2 * Math.PI;
            return new Vector2((float)(radius * Math.Cos(angle)), (float)(radius * Math.Sin(angle)));
        }
    }

    public static void InitState(int seed) => _threadRandom = new Random(seed);

    /// <summary>A float between min and max, both included; the arguments may be in either order.</summary>
    public static float Range(float min, float max)
    {
        var t = Value;
        if (t <= 0f) return min;
        if (t >= 1f) return max;
        var value = (float)(min + ((double)max - min) * t);
        return Math.Clamp(value, Math.Min(min, max), Math.Max(min, max));
    }

    /// <summary>An int in [min, max); min when both are equal; in (max, min] when max is below min.</summary>
    public static int Range(int min, int max)
    {
        if (min == max) return min;
        if (min < max) return Current.Next(min, max);
        return (int)Current.NextInt64(max + 1L, min + 1L);
    }
}
