using Vellmar.Structures;

namespace Drom.Util;

/// <summary>The global, unseeded random source, created on demand and kept across scene loads.</summary>
public sealed class RandomManager : DynamicSingleton<RandomManager>
{
    public override bool IsDontDestroyOnLoad => true;

    public ReseedableRandom ReseedableRandom { get; } = new();

    public int Seed => ReseedableRandom.Seed;
}
