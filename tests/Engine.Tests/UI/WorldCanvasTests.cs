using System.Numerics;
using Zephrane.Engine.UI;

namespace Zephrane.Engine.Tests.UI;

public class WorldCanvasTests
{
    private static Quaternion Turn(float x, float y, float z) => Transform.EulerToQuaternion(new Vector3(x, y, z));

    [Fact]
    public void The_rotation_the_level_check_reads_is_the_very_rotation_the_transform_gives()
    {
        using var t = new UiTestScene();
        var root = t.Scene.CreateObject("Root");
        var mid = SceneObject.Create("Mid", root);
        var leaf = SceneObject.Create("Leaf", mid);
        var random = new Random(7);
        float Angle() => (float)(random.NextDouble() * 720.0 - 360.0);
        for (var i = 0; i < 200; i++)
        {
            foreach (var o in new[] { root, mid, leaf })
            {
                o.Transform.LocalRotation = Turn(Angle(), Angle(), Angle());
                o.Transform.LocalScale = new Vector3(0.5f + i % 3, 1f, 2f);
                o.Transform.LocalPosition = new Vector3(Angle(), Angle(), 0f);
            }
            foreach (var o in new[] { root, mid, leaf })
                Assert.Equal(o.Transform.Rotation, o.Transform.RotationWithoutMatrix);
        }
    }

    [Theory]
    [InlineData("ship turned", 40f, true)]
    [InlineData("ship turned a hair", 0.05f, false)]
    [InlineData("canvas turned", 40f, true)]
    public void A_level_world_canvas_is_turned_back_once_it_is_off_level(string change, float degrees, bool levelled)
    {
        using var t = new UiTestScene();
        var ship = t.Scene.CreateObject("Ship");
        var canvas = UiNode.WorldCanvas(ship, "Bars", new Vector2(10, 10), null).Object;
        t.Frame();

        var turn = Turn(0f, 0f, degrees);
        if (change == "canvas turned") canvas.Transform.LocalRotation = turn;
        else ship.Transform.LocalRotation = turn;
        var before = canvas.Transform.Rotation;
        t.Frame();
        var after = canvas.Transform.Rotation;
        if (levelled) Assert.True(Quaternion.Dot(after, Quaternion.Identity) > 0.999999f);
        else Assert.Equal(before, after);
    }
}
