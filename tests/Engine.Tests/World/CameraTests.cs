using System.Numerics;

namespace Zephrane.Engine.Tests.World;

public class CameraTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(270f, 480f, 10f)]
    [InlineData(0f, 0f, 10f)]
    [InlineData(540f, 960f, 25f)]
    [InlineData(100f, 800f, 0.5f)]
    [InlineData(-50f, 1200f, 300f)]
    public void Perspective_screen_to_world_and_back_round_trips(float x, float y, float depth)
    {
        using var world = new WorldTestScene();
        var straight = world.AddCamera(new Vector3(0, 0, -10), c => c.FieldOfView = 60f);
        var turned = world.AddCamera(new Vector3(3, -2, 5), c => c.FieldOfView = 35f);
        turned.Transform.Rotation = Transform.EulerToQuaternion(new Vector3(20f, -35f, 10f));
        foreach (var camera in new[] { straight, turned })
        {
            var p = camera.ScreenToWorldPoint(new Vector3(x, y, depth));
            Near(new Vector3(x, y, depth), camera.WorldToScreenPoint(p));
            // The depth is the distance along the camera's forward axis.
            Assert.Equal(depth, Vector3.Dot(p - camera.Transform.Position, camera.Transform.Forward), 3);
        }
    }

    [Fact]
    public void Perspective_maps_the_screen_onto_the_game_plane_with_y_up_and_x_right()
    {
        using var world = new WorldTestScene();
        var camera = world.AddCamera(new Vector3(0, 0, -10), c => c.FieldOfView = 60f);
        var h = 10f * MathF.Tan(MathF.PI / 6f);
        var w = h * 540f / 960f;

        Near(Vector3.Zero, camera.ScreenToWorldPoint(new Vector3(270, 480, 10)));
        Near(new Vector3(-w, h, 0), camera.ScreenToWorldPoint(new Vector3(0, 0, 10)));
        Near(new Vector3(w, -h, 0), camera.ScreenToWorldPoint(new Vector3(540, 960, 10)));
        Near(new Vector3(405, 240, 10), camera.WorldToScreenPoint(new Vector3(w / 2, h / 2, 0)));
        Assert.Equal(w, camera.HalfExtentsAt(10).X, 4);
        // Behind the camera the depth is negative.
        Assert.True(camera.WorldToScreenPoint(new Vector3(0, 0, -20)).Z < 0);
    }

    [Theory]
    [InlineData(270f, 480f)]
    [InlineData(0f, 0f)]
    [InlineData(540f, 100f)]
    public void Screen_point_ray_starts_on_the_near_plane_and_passes_through_the_point(float x, float y)
    {
        using var world = new WorldTestScene();
        var camera = world.AddCamera(new Vector3(1, 2, -12), c => c.NearClip = 0.5f);
        camera.Transform.Rotation = Transform.EulerToQuaternion(new Vector3(-10f, 15f, 0f));
        var ray = camera.ScreenPointToRay(new Vector2(x, y));

        Assert.Equal(1f, ray.Direction.Length(), 4);
        Assert.Equal(0.5f, Vector3.Dot(ray.Origin - camera.Transform.Position, camera.Transform.Forward), 3);
        var through = camera.ScreenToWorldPoint(new Vector3(x, y, 20f));
        Near(Vector3.Normalize(through - camera.Transform.Position), ray.Direction);
        Near(new Vector3(x, y, 0f), camera.WorldToScreenPoint(ray.GetPoint(7f)) with { Z = 0f });
    }

    [Fact]
    public void Orthographic_ignores_depth_for_the_plane_position_and_casts_parallel_rays()
    {
        using var world = new WorldTestScene();
        var camera = world.AddCamera(new Vector3(0, 0, -10), c =>
        {
            c.Orthographic = true;
            c.OrthographicSize = 8f;
        });
        var near = camera.ScreenToWorldPoint(new Vector3(0, 0, 1));
        var far = camera.ScreenToWorldPoint(new Vector3(0, 0, 50));
        Near(new Vector3(-4.5f, 8f, -9f), near);
        Near(new Vector3(-4.5f, 8f, 40f), far);
        Near(new Vector3(135, 720, 10), camera.WorldToScreenPoint(new Vector3(-2.25f, -4f, 0)));
        Near(Vector3.UnitZ, camera.ScreenPointToRay(new Vector2(10, 900)).Direction);
        Near(Vector3.UnitZ, camera.ScreenPointToRay(new Vector2(500, 20)).Direction);
    }

    [Fact]
    public void A_viewport_maps_the_screen_part_it_covers()
    {
        using var world = new WorldTestScene();
        var camera = world.AddCamera(new Vector3(0, 0, -10), c => c.Viewport = new ViewportRect(0.5f, 0f, 0.5f, 0.5f));
        Assert.Equal(new ViewportRect(270, 0, 270, 480), camera.PixelRect);
        Assert.Equal(270f / 480f, camera.Aspect, 5);
        Near(Vector3.Zero, camera.ScreenToWorldPoint(new Vector3(405, 240, 10)));
        Near(new Vector3(405, 240, 10), camera.WorldToScreenPoint(Vector3.Zero));
    }

    [Fact]
    public void Cameras_are_listed_by_depth_and_the_main_camera_is_the_tagged_one()
    {
        using var world = new WorldTestScene();
        var a = world.AddCamera(Vector3.Zero, c => c.Depth = 5, "A");
        var b = world.AddCamera(Vector3.Zero, c => c.Depth = -1, "B");
        var c = world.AddCamera(Vector3.Zero, c => c.Depth = 5, "C");
        Assert.Equal(new[] { b, a, c }, Camera.AllCameras);
        Assert.Same(b, Camera.Main);

        c.Owner.Tag = Camera.MainCameraTag;
        Assert.Same(c, Camera.Main);
        a.Depth = -3;
        Assert.Equal(new[] { a, b, c }, Camera.AllCameras);
        c.Enabled = false;
        Assert.Equal(new[] { a, b }, Camera.AllCameras);
        Assert.Same(a, Camera.Main);
    }

    [Fact]
    public void A_camera_drawing_into_an_image_is_never_main_and_spans_the_image()
    {
        using var world = new WorldTestScene();
        var image = new PixelImage(400, 200, "Target");
        var offscreen = world.AddCamera(Vector3.Zero, c => { c.Depth = -10; c.TargetImage = image; c.Viewport = new ViewportRect(0.5f, 0.5f, 0.5f, 0.5f); }, "Offscreen");
        offscreen.Owner.Tag = Camera.MainCameraTag;
        Assert.Null(Camera.Main);
        var screen = world.AddCamera(Vector3.Zero, c => c.Depth = 0, "Screen");
        Assert.Same(screen, Camera.Main);
        Assert.Equal(new ViewportRect(0f, 0f, 400f, 200f), offscreen.PixelRect);
        Assert.Equal(2f, offscreen.Aspect, 5);
    }

    [Fact]
    public void A_camera_s_own_light_lights_only_that_camera_and_is_never_main()
    {
        using var world = new WorldTestScene();
        var view = world.AddCamera(Vector3.Zero, c => c.TargetImage = new PixelImage(64, 64, "View"), "View");
        var screen = world.AddCamera(Vector3.Zero, name: "Screen");
        // Enabled first, so a plain first-light rule would make it the scene's light.
        var studio = world.Scene.CreateObject("Studio").Add<Light>(l => l.TargetCamera = view);
        Assert.Null(Light.Main);
        Assert.Same(studio, Light.For(view));
        Assert.Null(Light.For(screen));

        var sun = world.Scene.CreateObject("Sun").AddComponent<Light>();
        Assert.Same(sun, Light.Main);
        Assert.Same(sun, Light.For(screen));
        Assert.Same(studio, Light.For(view));

        // Without its own light the camera falls back to the scene's.
        studio.Enabled = false;
        Assert.Same(sun, Light.For(view));
    }

    [Fact]
    public void Camera_lists_do_not_leak_between_engines()
    {
        using (var world = new WorldTestScene())
        {
            world.AddCamera(Vector3.Zero);
            RenderSettings.Fog = true;
            Assert.Single(Camera.AllCameras);
        }
        using var next = new WorldTestScene();
        Assert.Empty(Camera.AllCameras);
        Assert.Null(Camera.Main);
        Assert.False(RenderSettings.Fog);
    }

    [Fact]
    public void Culling_mask_selects_layers()
    {
        using var world = new WorldTestScene();
        var camera = world.AddCamera(Vector3.Zero, c => c.CullingMask = (1 << 0) | (1 << 5));
        Assert.True(camera.DrawsLayer(0));
        Assert.True(camera.DrawsLayer(5));
        Assert.False(camera.DrawsLayer(4));
        Assert.False(camera.DrawsLayer(-1));
    }

    [Theory]
    [InlineData(false, 0.2f, 0.1f, 0.5f, 0.4f)]
    [InlineData(true, 0.2f, 0.1f, 0.5f, 0.4f)]
    [InlineData(true, 0f, 0.5f, 1f, 0.5f)]
    public void Screen_and_world_round_trip_inside_a_partial_viewport(bool orthographic, float x, float y, float w, float h)
    {
        using var world = new WorldTestScene();
        var camera = world.AddCamera(new Vector3(1, 2, -10), c => { c.Viewport = new ViewportRect(x, y, w, h); c.Orthographic = orthographic; c.OrthographicSize = 3f; });
        camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.2f, 0.1f, 0f);
        var r = camera.PixelRect;
        foreach (var screen in new[] { new Vector3(r.X, r.Y, 4f), new Vector3(r.XMax, r.YMax, 12f), new Vector3(r.X + r.Width * 0.3f, r.Y + r.Height * 0.8f, 7f) })
        {
            Near(screen, camera.WorldToScreenPoint(camera.ScreenToWorldPoint(screen)));
            var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            Near(screen with { Z = camera.NearClip }, camera.WorldToScreenPoint(ray.Origin));
        }
    }

    [Fact]
    public void A_zero_size_viewport_gives_finite_points_and_rays()
    {
        using var world = new WorldTestScene();
        var camera = world.AddCamera(new Vector3(0, 0, -10), c => c.Viewport = new ViewportRect(0.5f, 0.5f, 0f, 0f));
        var p = camera.ScreenToWorldPoint(new Vector3(100, 100, 10));
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), p.ToString());
        var ray = camera.ScreenPointToRay(new Vector2(100, 100));
        Assert.True(float.IsFinite(ray.Direction.X) && float.IsFinite(ray.Origin.X), ray.ToString());
        var s = camera.WorldToScreenPoint(new Vector3(3, 3, 0));
        Assert.True(float.IsFinite(s.X) && float.IsFinite(s.Y), s.ToString());
    }
}
