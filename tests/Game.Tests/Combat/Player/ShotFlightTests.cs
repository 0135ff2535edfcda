/*
 * Checks that a straight shot's world displacement does not depend on the parent it hangs under,
 * by parenting the shot first, then arming it and comparing its world position before and after 60
 * frames.
 */
using System.Numerics;
using Drom.Config;
using Drom.Main;
using Drom.Weapons;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Combat.Player;

public class ShotFlightTests : IDisposable
{
    private readonly PlayerBed _bed = new();

    public void Dispose() => _bed.Dispose();

    // A straight shot covers speed × time in world space whatever container it is parked under.
    [Theory]
    [InlineData(false, 0f, 0f, 1f)]   // no container
    [InlineData(true, 0f, 0f, 1f)]    // an unmoved container
    [InlineData(true, 3f, 0f, 1f)]    // a moved container
    [InlineData(true, 3f, 90f, 2f)]   // a moved, turned and scaled container
    public void A_straight_shot_flies_in_world_space_under_any_container(bool contained, float containerX, float containerTurn, float containerScale)
    {
        var template = ProjectileTemplates.Build("Straight", ProjectileLook.Shot, Color.White, false, true).Get<Projectile>()!;
        var origin = _bed.Scene.CreateObject("Origin");
        origin.Transform.Position = new Vector3(1f, -2f, 0f);
        var shot = template.Get<Projectile>(true)!;
        if (contained)
        {
            var container = _bed.Scene.CreateObject("Container");
            container.Transform.Position = new Vector3(containerX, 0f, 0f);
            container.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, containerTurn * MathF.PI / 180f);
            container.Transform.LocalScale = new Vector3(containerScale);
            shot.Owner.SetParent(container, true);
        }
        else shot.Owner.SetParent(null, true);
        shot.InitializeProjectile(origin.Transform, 2f, 0f, 0f, 0f, false, Vector2.UnitX, MissionLayers.EnemyProjectile, 0f, 1f, WeaponTypes.Projectile, 0, false, false, true, false);
        // Read after arming, because arming places the shot at the origin; an earlier reading
        // would count that jump as flight.
        var start = shot.Transform.Position;
        _bed.Frames(60);
        var moved = shot.Transform.Position - start;
        // 60 frames of 1/60 s at speed 2 make 2 units along x. If the step were applied in the
        // container's space, the last row's scale of 2 would double it and the quarter turn would
        // send it along y.
        Assert.Equal(2f, moved.X, 3);
        Assert.Equal(0f, moved.Y, 3);
    }
}
