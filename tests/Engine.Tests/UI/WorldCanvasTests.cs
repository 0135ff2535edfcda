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
    // The tolerant check lets a hair pass; the exact one levels on any turn and leaves a canvas nothing turned alone.
    [InlineData("ship turned", 40f, false, true)]
    [InlineData("ship turned a hair", 0.05f, false, false)]
    [InlineData("canvas turned", 40f, false, true)]
    [InlineData("ship turned", 40f, true, true)]
    [InlineData("ship turned a hair", 0.05f, true, true)]
    [InlineData("canvas turned a hair", 0.05f, true, true)]
    [InlineData("grandparent turned a hair", 0.05f, true, true)]
    [InlineData("nothing turned", 0f, true, false)]
    public void A_level_world_canvas_is_turned_back_once_it_is_off_level(string change, float degrees, bool exactly, bool levelled)
    {
        using var t = new UiTestScene();
        var fleet = t.Scene.CreateObject("Fleet");
        var ship = SceneObject.Create("Ship", fleet);
        var canvas = UiNode.WorldCanvas(ship, "Bars", new Vector2(10, 10), null).Object;
        canvas.GetComponent<Canvas>()!.KeepLevelExactly = exactly;
        t.Frame();

        var turn = Turn(0f, 0f, degrees);
        var moved = change switch
        {
            "canvas turned" or "canvas turned a hair" => canvas,
            "grandparent turned a hair" => fleet,
            "nothing turned" => null,
            _ => ship,
        };
        if (moved is not null) moved.Transform.LocalRotation = turn;
        // A move alone is no turn.
        ship.Transform.LocalPosition += new Vector3(1f, 0f, 0f);
        var before = canvas.Transform.Rotation;
        var version = canvas.Transform.Version;
        t.Frame();
        var after = canvas.Transform.Rotation;
        if (levelled)
        {
            // A hair is within the tolerance of the level test itself: levelled means turned back as well.
            Assert.True(Quaternion.Dot(after, Quaternion.Identity) > 0.999999f);
            Assert.NotEqual(before, after);
        }
        else
        {
            Assert.Equal(before, after);
            if (moved is null) Assert.Equal(version, canvas.Transform.Version);
        }
    }
}
