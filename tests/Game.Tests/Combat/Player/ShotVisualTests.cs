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

    private (Projectile Shot, Transform Visual) Fire(Vector2 direction, float fallAfter = 0f)
    {
        var template = ProjectileTemplates.Build("Straight", ProjectileLook.Shot, Color.White, false, true).Get<Projectile>()!;
        var origin = _bed.Scene.CreateObject("Origin");
        var shot = template.Get<Projectile>(true)!;
        shot.InitializeProjectile(origin.Transform, 0.5f, 0f, 0f, fallAfter, false, direction, MissionLayers.EnemyProjectile, 0f, 1f, WeaponTypes.Projectile, 0, false, false, true, false);
        return (shot, shot.GetComponent<ProjectileMover>()!.RotatingTransform!);
    }

    private static void AssertFaces(Vector2 direction, Transform visual)
    {
        var up = Vector3.Transform(Vector3.UnitY, visual.Rotation);
        Assert.Equal(direction.X, up.X, 3);
        Assert.Equal(direction.Y, up.Y, 3);
    }

    // Read back from the world rotation, the facing never comes out exactly as set: compared exactly, a straight
    // shot's visual was rewritten every frame of its flight. Fired in any direction, it faces its flight at once.
    [Theory]
    [InlineData(0f)]
    [InlineData(17f)]
    [InlineData(91.5f)]
    [InlineData(-135f)]
    [InlineData(180f)]
    public void A_straight_shots_visual_is_never_rewritten(float degrees)
    {
        var direction = WeaponShooter.Rotate(Vector2.UnitY, degrees);
        var (_, visual) = Fire(direction);
        var version = visual.Version;
        _bed.Frames(60);
        Assert.Equal(version, visual.Version);
        AssertFaces(direction, visual);
    }

    // Turning straight down when its falling time comes, the visual follows, then comes to rest facing down.
    [Fact]
    public void A_falling_shots_visual_turns_down_then_rests()
    {
        var (_, visual) = Fire(WeaponShooter.Rotate(Vector2.UnitY, 30f), fallAfter: 0.1f);
        var version = visual.Version;
        _bed.Frames(90);
        Assert.NotEqual(version, visual.Version);
        AssertFaces(-Vector2.UnitY, visual);
        version = visual.Version;
        _bed.Frames(30);
        Assert.Equal(version, visual.Version);
    }
}
