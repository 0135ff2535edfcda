using System.Numerics;
using Pellor;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Combat;

public class RotationManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class FixedAngle : IRotate
    {
        public float Angle;

        public float EditRotation(float angle) => Angle;
    }

    public enum Disturbance
    {
        None,
        ObjectTurned,
        ParentTurned,
        NewAngle,
        NewFacing,
    }

    private static float ZDegrees(Quaternion q)
    {
        var up = Vector3.Transform(Vector3.UnitY, q);
        return MathF.Atan2(-up.X, up.Y) * 180f / MathF.PI;
    }

    // The manager skips rewriting an unchanged rotation; whatever turns the object away from its angles
    // (someone else, its parent, its contributor) must still be undone or followed on the next frame.
    [Theory]
    [InlineData(Disturbance.None, 30f)]
    [InlineData(Disturbance.ObjectTurned, 30f)]
    [InlineData(Disturbance.ParentTurned, 30f)]
    [InlineData(Disturbance.NewAngle, 75f)]
    [InlineData(Disturbance.NewFacing, 20f)]
    public void The_object_holds_its_contributors_angle_in_the_world(Disturbance disturbance, float degrees)
    {
        Scene scene = null!;
        _host.LoadScene("Rotation", s => scene = s);
        var parent = scene.CreateObject("Parent");
        var ship = SceneObject.Create("Ship", parent);
        var manager = ship.Add<RotationManager>();
        var rotator = new FixedAngle { Angle = 30f };
        manager.Subscribe(rotator, RotationAxis.Z);
        _host.RunFrames(3);
        Assert.Equal(30f, ZDegrees(ship.Transform.Rotation), 3);

        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        switch (disturbance)
        {
            case Disturbance.ObjectTurned: ship.Transform.Rotation = turn; break;
            case Disturbance.ParentTurned: parent.Transform.Rotation = turn; break;
            case Disturbance.NewAngle: rotator.Angle = 75f; break;
            case Disturbance.NewFacing: manager.FacingAngle = 10f; break;
        }
        _host.RunFrames(1);
        Assert.Equal(degrees, ZDegrees(ship.Transform.Rotation), 3);
    }
}
