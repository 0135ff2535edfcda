namespace Vellmar.Structures;

/// <summary>A pair of 32-bit integers.</summary>
public readonly record struct Int2(int X, int Y);

/// <summary>Equality of integer pairs for hashed collections.</summary>
public sealed class Int2EqualityComparer : IEqualityComparer<Int2>
{
    public bool Equals(Int2 a, Int2 b) => a.X == b.X && a.Y == b.Y;

    public int GetHashCode(Int2 value) => unchecked((17 * 23 + value.X) * 23 + value.Y);
}
