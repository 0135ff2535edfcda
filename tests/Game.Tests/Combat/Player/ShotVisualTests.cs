using System.Numerics;
using Drom.Config;
using Drom.Main;
using Drom.Weapons;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Combat.Player;

public class ShotVisualTests : IDisposable
{
    private readonly PlayerBed _bed = new();

    public void Dispose() => _bed.Dispose();

    public enum Disturbance
    {
        None,
        RootTurned,
        VisualTurned,
        NewCourse,
    }

    // Degrees the visual's up points to in the world, counter-clockwise from +y.
    private static float Facing(Transform visual)
    {
        var up = Vector3.Transform(Vector3.UnitY, visual.Rotation);
        return ProjectileMover.SignedAngle(Vector2.UnitY, new Vector2(up.X, up.Y));
    }

    // A straight shot's visual stops being rewritten once it faces its flight; anything that turns it away again
    // (its own object, its visual, a new course) must still be followed.
    [Theory]
    [InlineData(Disturbance.None, -90f)]
    [InlineData(Disturbance.RootTurned, -90f)]
    [InlineData(Disturbance.VisualTurned, -90f)]
    [InlineData(Disturbance.NewCourse, 90f)]
    public void A_straight_shots_visual_keeps_facing_its_flight_after_it_has_settled(Disturbance disturbance, float facing)
    {
        var template = ProjectileTemplates.Build("Straight", ProjectileLook.Shot, Color.White, false, true).Get<Projectile>()!;
        var origin = _bed.Scene.CreateObject("Origin");
        var shot = template.Get<Projectile>(true)!;
        shot.InitializeProjectile(origin.Transform, 0.5f, 0f, 0f, 0f, false, Vector2.UnitX, MissionLayers.EnemyProjectile, 0f, 1f, WeaponTypes.Projectile, 0, false, false, true, false);
        var visual = shot.GetComponent<ProjectileMover>()!.RotatingTransform!;
        _bed.Frames(120);
        Assert.Equal(-90f, Facing(visual), 2);

        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 3f);
        switch (disturbance)
        {
            case Disturbance.RootTurned: shot.Transform.Rotation = turn; break;
            case Disturbance.VisualTurned: visual.LocalRotation = turn; break;
            case Disturbance.NewCourse: shot.ShotDirection = -Vector2.UnitX; break;
        }
        _bed.Frames(120);
        Assert.Equal(facing, Facing(visual), 2);
    }
}
