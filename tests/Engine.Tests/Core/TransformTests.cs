using System.Numerics;
using Zephrane.Engine;

namespace Zephrane.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>Angle in radians between two rotations (q and -q are one rotation).</summary>
    private static double AngleBetween(Quaternion a, Quaternion b)
    {
        a = Quaternion.Normalize(a);
        b = Quaternion.Normalize(b);
        double Chord(Quaternion d) => Math.Sqrt((double)d.X * d.X + (double)d.Y * d.Y + (double)d.Z * d.Z + (double)d.W * d.W);
        var chord = Math.Min(Chord(a - b), Chord(a + b));
        return 4.0 * Math.Asin(Math.Min(1.0, chord / 2.0));
    }

    private static void AssertSameRotation(Quaternion expected, Quaternion actual, Vector3 angles)
    {
        var angle = AngleBetween(expected, actual);
        Assert.True(angle < 1e-4, $"Euler {angles} came back as another rotation ({angle * 180.0 / Math.PI} degrees off).");
    }

    [Fact]
    public void Euler_angles_round_trip_to_the_same_rotation_over_random_angles()
    {
        var random = new Random(1234);
        for (var i = 0; i < 20_000; i++)
        {
            // Every fourth sample lies within a degree of straight up or down.
            var pitch = i % 4 == 0
                ? (random.Next(2) * 2 - 1) * (90f + (random.NextSingle() * 2f - 1f))
                : random.NextSingle() * 360f - 180f;
            var angles = new Vector3(
                pitch,
                random.NextSingle() * 720f - 360f,
                random.NextSingle() * 720f - 360f);
            var q = Transform.EulerToQuaternion(angles);
            var back = Transform.QuaternionToEuler(q);
            AssertSameRotation(q, Transform.EulerToQuaternion(back), angles);
            Assert.InRange(back.X, 0f, 360f);
            Assert.InRange(back.Y, 0f, 360f);
            Assert.InRange(back.Z, 0f, 360f);
        }
    }

    [Theory]
    [InlineData(90f, 30f, 0f)]
    [InlineData(-90f, 30f, 0f)]
    [InlineData(90f, 10f, 40f)]
    [InlineData(-90f, -70f, 25f)]
    [InlineData(89.5f, 20f, 30f)]
    [InlineData(-89.5f, 20f, 30f)]
    [InlineData(89.9f, 120f, -60f)]
    [InlineData(88f, 0f, 45f)]
    public void Euler_angles_near_straight_up_or_down_keep_their_rotation(float x, float y, float z)
    {
        var angles = new Vector3(x, y, z);
        var q = Transform.EulerToQuaternion(angles);
        AssertSameRotation(q, Transform.EulerToQuaternion(Transform.QuaternionToEuler(q)), angles);
    }

    [Theory]
    [InlineData(0f, 0f, 30f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 0f, 359.9f)]
    public void Plain_angles_come_back_as_written(float x, float y, float z)
    {
        var back = Transform.QuaternionToEuler(Transform.EulerToQuaternion(new Vector3(x, y, z)));
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(z, back.Z, 2);
    }

    [Fact]
    public void Cached_world_values_follow_every_ancestor_change()
    {
        var root = new SceneObject("Root");
        var middle = new SceneObject("Middle");
        var leaf = new SceneObject("Leaf");
        middle.SetParent(root, false);
        leaf.SetParent(middle, false);
        leaf.Transform.LocalPosition = new Vector3(1, 0, 0);
        Assert.Equal(new Vector3(1, 0, 0), leaf.Transform.Position);

        // Read the leaf, then change the root only: the cached leaf must be rebuilt.
        root.Transform.LocalPosition = new Vector3(10, 0, 0);
        AssertClose(new Vector3(11, 0, 0), leaf.Transform.Position);
        root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        AssertClose(new Vector3(10, 1, 0), leaf.Transform.Position);
        middle.Transform.LocalScale = new Vector3(2, 2, 2);
        AssertClose(new Vector3(10, 2, 0), leaf.Transform.Position);

        // Re-parenting the middle (local values kept) moves the leaf with it.
        var other = new SceneObject("Other");
        other.Transform.LocalPosition = new Vector3(0, -5, 0);
        _ = middle.Transform.Position;
        middle.SetParent(other, false);
        AssertClose(new Vector3(2, -5, 0), leaf.Transform.Position);

        // Back to a root with the world placement kept.
        middle.SetParent(null, true);
        AssertClose(new Vector3(2, -5, 0), leaf.Transform.Position);
        other.Transform.LocalPosition = Vector3.Zero;
        AssertClose(new Vector3(2, -5, 0), leaf.Transform.Position);
    }

    [Fact]
    public void Rotation_around_z_reads_back_in_degrees_under_a_turned_parent()
    {
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child");
        child.SetParent(parent, false);
        parent.Transform.LocalRotationZ = 30f;
        child.Transform.LocalRotationZ = 45f;
        Assert.Equal(75f, child.Transform.RotationZ, 3);
        child.Transform.RotationZ = 100f;
        Assert.Equal(70f, child.Transform.LocalRotationZ, 3);
        parent.Transform.LocalRotationZ = -20f;
        Assert.Equal(50f, child.Transform.RotationZ, 3);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"Expected {expected}, got {actual}.");
    }
}
