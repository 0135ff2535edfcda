/*
 * Checks that pointer positions on screen find the right object in a scene mixing 2D and 3D
 * colliders. A camera looks along Z at a ship on the plane z = 0 and a planet behind it. Each
 * raycaster is first asked directly, then both are registered with the UI event system, which has
 * to pick the right one.
 */
using System.Numerics;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Zephrane.Engine.Tests.Physics;

public class PointerRaycasterTests
{
    [Fact]
    public void Pointer_rays_find_2D_colliders_on_the_play_plane_and_3D_colliders_behind_it()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Pointer", _ => { });
        var camera = SceneObject.Create("Main Camera");
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.Add<Camera>();
        var ship = SceneObject.Create("Ship");
        ship.Transform.Position = new Vector3(0, 2, 0);
        ship.Add<CircleCollider2D>(c => c.Radius = 0.5f);
        var planet = SceneObject.Create("Planet");
        planet.Transform.Position = new Vector3(0, 0, 20);
        planet.Add<SphereCollider3D>(s => s.Radius = 3f);

        var flat = new Physics2DPointerRaycaster();
        var deep = new Physics3DPointerRaycaster();
        // Screen centre (UI points are y up) looks straight down the camera's axis.
        var centre = new Vector2(270, 480);
        var aboveCentre = camera.GetComponent<Camera>()!.WorldToScreenPoint(new Vector3(0, 2, 0));
        // Flips Y from the camera's screen point to UI points on a screen 960 high.
        var shipPoint = new Vector2(aboveCentre.X, 960 - aboveCentre.Y);

        Assert.True(flat.Raycast(shipPoint, out var hit));
        Assert.Same(ship, hit.Target);
        Assert.False(hit.IsUi);
        Assert.Equal(2f, hit.WorldPosition.Y, 3);
        // The ship covers y from 1.5 to 2.5, so the ray along the axis passes below it.
        Assert.False(flat.Raycast(centre, out _));

        Assert.True(deep.Raycast(centre, out var planetHit));
        Assert.Same(planet, planetHit.Target);
        // The near side of the sphere: centre 20 less radius 3.
        Assert.Equal(17f, planetHit.WorldPosition.Z, 2);

        var events = UiSystem.Get().Events;
        events.AddWorldRaycaster(flat);
        events.AddWorldRaycaster(deep);
        // This ray is already at y = 6 by the planet's depth and misses its radius of 3, so each
        // point has just one candidate.
        Assert.Same(ship, events.Raycast(shipPoint).Target);
        Assert.Same(planet, events.Raycast(centre).Target);
    }
}
