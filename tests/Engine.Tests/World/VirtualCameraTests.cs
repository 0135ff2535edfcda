using System.Numerics;

namespace Zephrane.Engine.Tests.World;

public class VirtualCameraTests
{
    private static VirtualCamera AddVirtual(WorldTestScene world, string name, Vector3 position, int priority, float fov = 60f)
    {
        var obj = world.Scene.CreateObject(name);
        obj.Transform.Position = position;
        return obj.Add<VirtualCamera>(v =>
        {
            v.Priority = priority;
            v.FieldOfView = fov;
        });
    }

    [Fact]
    public void The_highest_priority_wins_and_ties_go_to_the_latest()
    {
        using var world = new WorldTestScene();
        var camera = world.AddCamera(Vector3.Zero);
        var brain = camera.Owner.Add<CameraBrain>(b => b.DefaultBlend = CameraBlend.Cut);
        var overview = AddVirtual(world, "Overview", new Vector3(0, 0, -10), 10);
        var closeUp = AddVirtual(world, "CloseUp", new Vector3(5, 5, -3), 5);
        world.Host.RunFrame();
        Assert.Same(overview, brain.ActiveCamera);
        Assert.Equal(new Vector3(0, 0, -10), camera.Transform.Position);

        closeUp.Priority = 100;
        world.Host.RunFrame();
        Assert.Same(closeUp, brain.ActiveCamera);
        Assert.Equal(new Vector3(5, 5, -3), camera.Transform.Position);

        var other = AddVirtual(world, "Other", new Vector3(1, 1, 1), 100);
        world.Host.RunFrame();
        Assert.Same(other, brain.ActiveCamera);

        other.Owner.SetActive(false);
        closeUp.Enabled = false;
        world.Host.RunFrame();
        Assert.Same(overview, brain.ActiveCamera);
    }

    [Theory]
    [InlineData(CameraBlendStyle.Linear, 0.5f, 0.5f)]
    [InlineData(CameraBlendStyle.EaseInOut, 0.25f, 0.15625f)]
    [InlineData(CameraBlendStyle.EaseInOut, 0.5f, 0.5f)]
    [InlineData(CameraBlendStyle.Linear, 1.5f, 1f)]
    [InlineData(CameraBlendStyle.Cut, 0.1f, 1f)]
    public void Blend_weight_follows_the_style(CameraBlendStyle style, float elapsed, float weight) =>
        Assert.Equal(weight, new CameraBlend(style, 1f).Weight(elapsed), 4);

    [Fact]
    public void Switching_cameras_blends_position_and_field_of_view()
    {
        using var world = new WorldTestScene();
        var camera = world.AddCamera(Vector3.Zero);
        var brain = camera.Owner.Add<CameraBrain>(b => b.DefaultBlend = new CameraBlend(CameraBlendStyle.Linear, 1f));
        AddVirtual(world, "Overview", new Vector3(0, 0, -10), 10, 60f);
        var closeUp = AddVirtual(world, "CloseUp", new Vector3(10, 0, -10), 1, 30f);
        VirtualCamera? from = null, to = null;
        brain.ActiveCameraChanged += (a, b) => (from, to) = (a, b);
        world.Host.RunFrame(0.1f);

        closeUp.Priority = 50;
        world.Host.RunFrame(0.1f); // the switch frame starts the blend at weight 0
        Assert.True(brain.IsBlending);
        Assert.Same(closeUp, to);
        Assert.NotNull(from);
        for (var i = 0; i < 5; i++) world.Host.RunFrame(0.1f);
        Assert.Equal(5f, camera.Transform.Position.X, 3);
        Assert.Equal(45f, camera.FieldOfView, 3);

        for (var i = 0; i < 6; i++) world.Host.RunFrame(0.1f);
        Assert.False(brain.IsBlending);
        Assert.Equal(new Vector3(10, 0, -10), camera.Transform.Position);
        Assert.Equal(30f, camera.FieldOfView, 3);
    }

    [Fact]
    public void A_virtual_camera_can_follow_and_look_at_targets()
    {
        using var world = new WorldTestScene();
        var target = world.Scene.CreateObject("Planet");
        target.Transform.Position = new Vector3(4, 0, 20);
        var v = AddVirtual(world, "Rig", Vector3.Zero, 10);
        v.Follow = target.Transform;
        v.FollowOffset = new Vector3(0, 0, -5);
        v.LookAt = target.Transform;
        var pose = v.Pose;
        Assert.Equal(new Vector3(4, 0, 15), pose.Position);
        var forward = Vector3.Transform(Vector3.UnitZ, pose.Rotation);
        Assert.True(Vector3.Distance(Vector3.UnitZ, forward) < 1e-4f);
    }

    [Theory]
    [InlineData(CameraBlendStyle.Linear)]
    [InlineData(CameraBlendStyle.EaseInOut)]
    public void A_blend_starts_exactly_on_the_old_pose_and_ends_exactly_on_the_new_one(CameraBlendStyle style)
    {
        using var world = new WorldTestScene();
        var camera = world.AddCamera(Vector3.Zero);
        var brain = camera.Owner.Add<CameraBrain>(b => b.DefaultBlend = new CameraBlend(style, 1f));
        var a = AddVirtual(world, "A", new Vector3(0.1f, -3.7f, -10.3f), 10, 61.7f);
        a.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, -0.2f, 0.1f);
        var b = AddVirtual(world, "B", new Vector3(7.3f, 1.9f, -2.9f), 1, 33.3f);
        b.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(-1.1f, 0.4f, 0f);
        brain.Step(0f);
        var start = (camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView);

        b.Priority = 50;
        brain.Step(0.5f); // the switch step itself shows the old pose
        Assert.True(brain.IsBlending);
        Assert.Equal(start, (camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView));

        brain.Step(1f);
        Assert.False(brain.IsBlending);
        Assert.Equal(b.Pose.Position, camera.Transform.Position);
        Assert.Equal(b.Pose.Rotation, camera.Transform.Rotation);
        Assert.Equal(33.3f, camera.FieldOfView);
    }

    [Fact]
    public void An_unscaled_brain_blends_while_time_is_frozen_and_a_scaled_one_waits()
    {
        using var world = new WorldTestScene();
        var camera = world.AddCamera(Vector3.Zero);
        var brain = camera.Owner.Add<CameraBrain>(b => { b.DefaultBlend = new CameraBlend(CameraBlendStyle.Linear, 1f); b.IgnoreTimeScale = true; });
        var other = world.AddCamera(Vector3.Zero, name: "Other");
        var frozen = other.Owner.Add<CameraBrain>(b => b.DefaultBlend = new CameraBlend(CameraBlendStyle.Linear, 1f));
        AddVirtual(world, "A", new Vector3(0, 0, -10), 10);
        var b = AddVirtual(world, "B", new Vector3(10, 0, -10), 1);
        world.Host.RunFrame(0.1f);
        world.Host.Engine.Time.TimeScale = 0f;
        b.Priority = 50;
        for (var i = 0; i < 6; i++) world.Host.RunFrame(0.1f);
        Assert.Equal(5f, camera.Transform.Position.X, 3);
        Assert.True(frozen.IsBlending);
        Assert.Equal(0f, other.Transform.Position.X, 3);
    }
}
