using System.ComponentModel;

namespace Drom.Util;

/// <summary>
/// A random source built on two <see cref="SubtractiveGenerator"/>s: one produces seeds, the other every
/// draw. Built from a seed s, its <see cref="Seed"/> is the first integer a generator seeded with s gives.
/// </summary>
public sealed class ReseedableRandom : IRandom, INotifyPropertyChanged
{
    private int _seed;
    private SubtractiveGenerator _seedGenerator;
    private SubtractiveGenerator _randomGenerator = null!;

    public ReseedableRandom()
    {
        _seedGenerator = new SubtractiveGenerator();
        Reseed();
    }

    public ReseedableRandom(int seed)
    {
        _seedGenerator = new SubtractiveGenerator(seed);
        Reseed();
    }

    public event PropertyChangedEventHandler? PropertyChanged;

    /// <summary>The working generator's seed; setting it starts a new working generator.</summary>
    public int Seed
    {
        get => _seed;
        set
        {
            _seed = value;
            _randomGenerator = new SubtractiveGenerator(value);
            PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(nameof(Seed)));
        }
    }

    /// <summary>Replaces the seed generator without reseeding.</summary>
    public int GeneratorSeed
    {
        set => _seedGenerator = new SubtractiveGenerator(value);
    }

    /// <summary>Reseeds with the seed generator's next integer.</summary>
    public void Reseed() => Seed = _seedGenerator.Next();

    public void Reseed(int seed) => Seed = seed;

    public int Next() => _randomGenerator.Next();

    public int Next(int maxValue) => _randomGenerator.Next(maxValue);

    public int Next(int minValue, int maxValue) => _randomGenerator.Next(minValue, maxValue);

    public double NextDouble() => _randomGenerator.NextDouble();

    public float NextFloat() => (float)_randomGenerator.NextDouble();

    public void NextBytes(byte[] buffer) => _randomGenerator.NextBytes(buffer);
}
