namespace Zephrane.Engine.Tests.World;

public class CurvesTests
{
    // Keys as given: constant, two keys, many keys, unsorted, a zero-length step, infinities, power-of-two steps down to tiny ones.
    public static TheoryData<float[]> KeySets => new()
    {
        new[] { 0.4f, -2.5f },
        new[] { 0f, 1f, 1f, 0.2f },
        new[] { 0f, 0.6f, 0.3f, 1f, 1f, 0.1f },
        new[] { 1f, 0f, 0.35f, 0.8f, 0f, 1f, 0.9f, 0.3f },
        new[] { 0f, 0.1f, 0.5f, 0.2f, 0.5f, 0.9f, 1f, 0.4f },
        new[] { 0f, float.PositiveInfinity, 1f, float.PositiveInfinity },
        new[] { 0f, 0.3f, 0.25f, 0.8f, 0.5f, 0.1f, 2f, 1f },
        new[] { 0f, 1f, MathF.ScaleB(1f, -125), 0.3f, MathF.ScaleB(1f, -124), 0.7f, 1f, 0f },
    };

    private static readonly float[] Times =
    [
        float.NegativeInfinity, -1f, -0f, 0f, float.Epsilon, MathF.ScaleB(1.5f, -125), 1e-38f, 1e-7f, 0.1f, 1f / 3f, 0.35f, 0.5f, 0.50000006f, 0.7f, 0.9999999f, 1f, 1.5f,
        float.PositiveInfinity, float.NaN,
    ];

    private static (float Time, float Value)[] Pairs(float[] flat) =>
        Enumerable.Range(0, flat.Length / 2).Select(i => (flat[2 * i], flat[2 * i + 1])).ToArray();

    /// <summary>The plain per-call lerp between sorted keys, as the precomputed segments must reproduce.</summary>
    private static float Reference((float Time, float Value)[] keys, float t)
    {
        var k = keys.OrderBy(x => x.Time).ToArray();
        if (t <= k[0].Time) return k[0].Value;
        for (var i = 1; i < k.Length; i++)
        {
            if (!(t <= k[i].Time)) continue;
            var span = k[i].Time - k[i - 1].Time;
            var f = span > 0f ? (t - k[i - 1].Time) / span : 1f;
            return k[i - 1].Value + (k[i].Value - k[i - 1].Value) * f;
        }
        return k[^1].Value;
    }

    [Theory]
    [MemberData(nameof(KeySets))]
    public void Curves_and_gradients_match_a_plain_lerp_bit_for_bit(float[] flat)
    {
        var keys = Pairs(flat);
        var curve = new LinearCurve(keys);
        // Each channel its own function of time, so a channel mixed up or a rise taken from the wrong key shows.
        var gradient = new ColorGradient(keys.Select(k => (k.Time, new Color(k.Value, -k.Value, k.Value * 0.5f, 1f - k.Value))).ToArray());
        foreach (var t in Times)
        {
            Assert.Equal(BitConverter.SingleToInt32Bits(Reference(keys, t)), BitConverter.SingleToInt32Bits(curve.Evaluate(t)));
            var c = gradient.Evaluate(t);
            float[] got = [c.R, c.G, c.B, c.A];
            float[] want =
            [
                Reference(keys, t), Reference(keys.Select(k => (k.Time, -k.Value)).ToArray(), t),
                Reference(keys.Select(k => (k.Time, k.Value * 0.5f)).ToArray(), t), Reference(keys.Select(k => (k.Time, 1f - k.Value)).ToArray(), t),
            ];
            Assert.Equal(want.Select(BitConverter.SingleToInt32Bits), got.Select(BitConverter.SingleToInt32Bits));
        }
    }
}
