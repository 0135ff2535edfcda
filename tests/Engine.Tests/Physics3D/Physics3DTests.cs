using System.Numerics;
using Zephrane.Engine;

namespace Zephrane.Engine.Tests.Picking;

public class Physics3DTests
{
    private static SceneObject Planet(string name, Vector3 position, float radius, int layer = 0)
    {
        var obj = SceneObject.Create(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        obj.Add<SphereCollider3D>(s => s.Radius = radius);
        return obj;
    }

    [Fact]
    public void Ray_pick_returns_the_nearest_sphere_with_point_and_normal()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Galaxy", _ => { });
        Planet("Far", new Vector3(0, 0, 20), 3f);
        Planet("Near", new Vector3(0.5f, 0, 10), 1f);
        Planet("Aside", new Vector3(5, 0, 5), 1f);

        var hit = Physics3D.Raycast(new Ray(new Vector3(0, 0, -10), new Vector3(0, 0, 2)));

        Assert.Equal("Near", hit.Collider!.Name);
        var expectedZ = 10f - MathF.Sqrt(1f - 0.25f);
        Assert.Equal(expectedZ + 10f, hit.Distance, 4);
        Assert.True(Vector3.Distance(new Vector3(0, 0, expectedZ), hit.Point) < 1e-4f);
        Assert.Equal(-0.5f, hit.Normal.X, 4);
        Assert.Equal(-MathF.Sqrt(0.75f), hit.Normal.Z, 4);
    }

    [Fact]
    public void Ray_pick_skips_masked_disabled_and_inactive_colliders_and_respects_distance()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Galaxy", _ => { });
        var near = Planet("Near", new Vector3(0, 0, 5), 1f, layer: 3);
        var mid = Planet("Mid", new Vector3(0, 0, 10), 1f);
        Planet("Far", new Vector3(0, 0, 15), 1f);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.Equal("Mid", Physics3D.Raycast(ray, layerMask: 1 << 0).Collider!.Name);
        near.GetComponent<SphereCollider3D>()!.Enabled = false;
        mid.SetActive(false);
        Assert.Equal("Far", Physics3D.Raycast(ray).Collider!.Name);
        Assert.False(Physics3D.Raycast(ray, 13f));
        Assert.False(Physics3D.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ)));
    }

    [Fact]
    public void Ray_hits_a_turned_scaled_box_on_its_face()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Galaxy", _ => { });
        var obj = SceneObject.Create("Station");
        obj.Transform.Position = new Vector3(0, 0, 10);
        obj.Transform.LocalScale = new Vector3(2, 2, 2);
        obj.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        obj.Add<BoxCollider3D>();

        var hit = Physics3D.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ));

        Assert.True(hit);
        // A 2-unit cube turned 45 degrees about y shows its edge: 10 - sqrt(2).
        Assert.Equal(10f - MathF.Sqrt(2f), hit.Distance, 3);
        Assert.Equal(0f, hit.Normal.Y, 4);
        Assert.Equal(-MathF.Sqrt(0.5f), hit.Normal.Z, 2);
    }
}
