using Drom.Util;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Foundation;

public class RandomSourceTests
{
    public static TheoryData<int> Seeds => new() { 0, 1, -1, 42, 12345, -98765, 161803398, 161803399, int.MaxValue, int.MinValue, int.MinValue + 1 };

    // The runtime's seeded generator still runs the legacy subtractive algorithm; it serves only as an oracle.
    [Theory]
    [MemberData(nameof(Seeds))]
    public void MatchesTheLegacyRuntimeSequenceDrawForDraw(int seed)
    {
        var ours = new SubtractiveGenerator(seed);
        var oracle = new Random(seed);
        var ourBytes = new byte[7];
        var oracleBytes = new byte[7];
        for (var i = 0; i < 300; i++)
        {
            switch (i % 8)
            {
                case 0: Assert.Equal(oracle.Next(), ours.Next()); break;
                case 1: Assert.Equal(oracle.Next(1000), ours.Next(1000)); break;
                case 2: Assert.Equal(oracle.Next(-50, 50), ours.Next(-50, 50)); break;
                case 3: Assert.Equal(oracle.NextDouble(), ours.NextDouble()); break;
                case 4: Assert.Equal(oracle.Next(int.MinValue, int.MaxValue), ours.Next(int.MinValue, int.MaxValue)); break;
                case 5: Assert.Equal(oracle.Next(-10, int.MaxValue), ours.Next(-10, int.MaxValue)); break;
                case 6:
                    oracle.NextBytes(oracleBytes);
                    ours.NextBytes(ourBytes);
                    Assert.Equal(oracleBytes, ourBytes);
                    break;
                default: Assert.Equal(oracle.Next(0), ours.Next(0)); break;
            }
        }
    }

    // Bounds drawn at random (wide and narrow, both signs) over many seeds, plus both sides of the
    // range width where the second, sign-picking sample starts: int.MaxValue is still one sample.
    [Fact]
    public void MatchesTheLegacyRuntimeForArbitraryBoundsAndAtTheWideRangeBoundary()
    {
        var bounds = new Random(20240611);
        for (var s = 0; s < 200; s++)
        {
            var seed = bounds.Next(int.MinValue, int.MaxValue);
            var ours = new SubtractiveGenerator(seed);
            var oracle = new Random(seed);
            for (var i = 0; i < 50; i++)
            {
                var a = bounds.Next(int.MinValue, int.MaxValue);
                var b = bounds.Next(int.MinValue, int.MaxValue);
                var (min, max) = a <= b ? (a, b) : (b, a);
                Assert.Equal(oracle.Next(min, max), ours.Next(min, max));
                Assert.Equal(oracle.Next(max & int.MaxValue), ours.Next(max & int.MaxValue));
                Assert.Equal(oracle.NextDouble(), ours.NextDouble());
            }
            Assert.Equal(oracle.Next(0, int.MaxValue), ours.Next(0, int.MaxValue));
            Assert.Equal(oracle.Next(-1, int.MaxValue), ours.Next(-1, int.MaxValue));
            Assert.Equal(oracle.Next(int.MinValue, -1), ours.Next(int.MinValue, -1));
            Assert.Equal(oracle.Next(int.MinValue, 0), ours.Next(int.MinValue, 0));
            Assert.Equal(oracle.Next(), ours.Next());
        }

        var narrow = new SubtractiveGenerator(8);
        var single = new SubtractiveGenerator(8);
        narrow.Next(0, int.MaxValue);
        single.Next();
        Assert.Equal(single.Next(), narrow.Next());
    }

    [Fact]
    public void SignOfTheSeedDoesNotMatterAndTheMinimumActsAsTheMaximum()
    {
        Assert.Equal(Draws(new SubtractiveGenerator(777)), Draws(new SubtractiveGenerator(-777)));
        Assert.Equal(Draws(new SubtractiveGenerator(int.MaxValue)), Draws(new SubtractiveGenerator(int.MinValue)));
    }

    [Fact]
    public void EqualAndUnitBoundsStillConsumeOneSample()
    {
        var a = new SubtractiveGenerator(9);
        var b = new SubtractiveGenerator(9);
        Assert.Equal(5, a.Next(5, 5));
        Assert.Equal(0, a.Next(0, 1));
        b.Next();
        b.Next();
        Assert.Equal(b.Next(), a.Next());
    }

    [Fact]
    public void WideRangeUsesTwoSamples()
    {
        var a = new SubtractiveGenerator(3);
        var b = new SubtractiveGenerator(3);
        a.Next(int.MinValue, int.MaxValue);
        b.Next();
        b.Next();
        Assert.Equal(b.Next(), a.Next());
    }

    [Fact]
    public void BadArgumentsFailWithoutConsumingASample()
    {
        var a = new SubtractiveGenerator(5);
        var b = new SubtractiveGenerator(5);
        Assert.Throws<ArgumentOutOfRangeException>(() => a.Next(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => a.Next(2, 1));
        Assert.Throws<ArgumentNullException>(() => a.NextBytes(null!));
        Assert.Equal(b.Next(), a.Next());
    }

    [Fact]
    public void ReseedableRandomDrawsFromTheFirstIntegerOfItsSeed()
    {
        const int seed = 2024;
        var first = new SubtractiveGenerator(seed).Next();
        var a = new ReseedableRandom(seed);
        var b = new ReseedableRandom(seed);
        Assert.Equal(first, a.Seed);
        Assert.Equal(a.Seed, b.Seed);

        var working = new SubtractiveGenerator(first);
        Assert.Equal(working.Next(), a.Next());
        Assert.Equal(working.Next(10), a.Next(10));
        Assert.Equal(working.Next(3, 9), a.Next(3, 9));
        Assert.Equal(working.NextDouble(), a.NextDouble());
        Assert.Equal((float)working.NextDouble(), a.NextFloat());
        Assert.Equal(working.Next(), a.Next());

        // The seed generator moves on: the second reseed takes its second integer.
        var seeds = new SubtractiveGenerator(seed);
        seeds.Next();
        var changes = new List<string?>();
        b.PropertyChanged += (_, e) => changes.Add(e.PropertyName);
        b.Reseed();
        Assert.Equal(seeds.Next(), b.Seed);
        b.Reseed(99);
        Assert.Equal(99, b.Seed);
        Assert.Equal(new SubtractiveGenerator(99).Next(), b.Next());
        Assert.Equal(new[] { "Seed", "Seed" }, changes);
    }

    [Fact]
    public void RandomPickDrawsOncePerNonEmptyList()
    {
        var a = new ReseedableRandom(17);
        var b = new ReseedableRandom(17);
        Assert.Null(Array.Empty<string>().GetRandomValue(a));
        Assert.Equal(DayOfWeek.Sunday, Array.Empty<DayOfWeek>().GetRandomValue(a));
        Assert.Equal("only", new[] { "only" }.GetRandomValue(a));
        b.Next(0, 1);
        var items = new[] { "a", "b", "c", "d" };
        Assert.Equal(items[b.Next(0, 4)], items.GetRandomValue(a));
        Assert.Equal(b.Next(), a.Next());
    }

    [Fact]
    public void RandomManagerIsCreatedOnDemandAndKept()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Test", _ => { });
        var manager = RandomManager.Instance!;
        Assert.Same(SceneManager.KeepScene, manager.Owner.Scene);
        Assert.Equal(manager.ReseedableRandom.Seed, manager.Seed);
    }

    private static int[] Draws(SubtractiveGenerator generator) => Enumerable.Range(0, 100).Select(_ => generator.Next()).ToArray();
}
