using System.Numerics;
using Zephrane.Engine;

namespace Zephrane.Engine.Tests;

public class ScreenElementsTests
{
    [Fact]
    public void Collect_orders_by_sort_order_then_hierarchy_and_skips_hidden_and_inactive()
    {
        using var host = new HeadlessHost();
        host.LoadScene("A", scene =>
        {
            Shape(scene, "back", -10);
            var parent = Shape(scene, "parent", 0);
            Shape(parent, "child", 0);
            Shape(scene, "front", 5);
            Shape(scene, "hidden", 0).GetComponent<ScreenShape>()!.Visible = false;
            var inactive = Shape(scene, "inactive", 0);
            inactive.SetActive(false);
            Shape(inactive, "under-inactive", 0);
            Shape(scene, "late-zero", 0);
        });
        host.LoadScene("B", scene => Shape(scene, "second-scene", 0));
        var kept = new SceneObject("kept");
        kept.AddComponent<ScreenText>().SortOrder = 0;
        SceneManager.ActiveScene.AddRoot(kept);
        kept.KeepAcrossLoads();

        var results = new List<ScreenElement> { null! };
        ScreenElements.Collect(results);

        Assert.Equal(
            new[] { "back", "parent", "child", "late-zero", "second-scene", "kept", "front" },
            results.Select(e => e.Name));
    }

    [Fact]
    public void Collect_follows_sort_key_and_set_changes_between_calls_like_a_fresh_stable_sort()
    {
        using var host = new HeadlessHost();
        var random = new Random(3);
        var shapes = new List<ScreenShape>();
        host.LoadScene("A", scene =>
        {
            // Reverse order: the worst case for an insertion sort.
            for (var i = 0; i < 300; i++) shapes.Add(Shape(scene, "s" + i, 300 - i / 3).GetComponent<ScreenShape>()!);
        });
        var results = new List<ScreenElement>();

        void AssertStableOrder()
        {
            ScreenElements.Collect(results);
            var walk = new List<ScreenElement>();
            SceneManager.FindAll(walk);
            var expected = walk.Where(e => e.Visible).OrderBy(e => e.SortOrder).ToList(); // OrderBy is stable
            Assert.Equal(expected, results);
        }

        AssertStableOrder();
        AssertStableOrder(); // unchanged: the remembered order
        for (var round = 0; round < 20; round++)
        {
            switch (round % 4)
            {
                case 0: shapes[random.Next(shapes.Count)].SortOrder = random.Next(-5, 305); break;
                case 1: shapes[random.Next(shapes.Count)].Visible ^= true; break;
                case 2: shapes[random.Next(shapes.Count)].Owner.SetActive(round % 8 != 2); break;
                default: shapes[random.Next(shapes.Count)].Owner.DestroyImmediate(); shapes.RemoveAll(s => s.IsDestroyed); break;
            }
            AssertStableOrder();
        }
        // Every key equal: hierarchy order alone.
        foreach (var s in shapes) s.SortOrder = 7;
        AssertStableOrder();
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 1f, 200f, 150f)]
    [InlineData(0f, 0f, 1f, 250f, 200f)]
    [InlineData(1f, 1f, 1f, 150f, 100f)]
    [InlineData(0.5f, 0.5f, 2f, 150f, 100f)]
    public void Screen_rect_puts_the_pivot_on_the_position_and_follows_parent_scale(float pivotX, float pivotY, float parentScale, float x, float y)
    {
        using var host = new HeadlessHost();
        ScreenShape? shape = null;
        host.LoadScene("A", scene =>
        {
            var parent = scene.CreateObject("parent");
            parent.Transform.LocalScale = new Vector3(parentScale, parentScale, 1f);
            var child = SceneObject.Create("child", parent);
            // Local position is scaled by the parent too: world position stays (250, 200) for scale 1.
            child.Transform.Position = new Vector3(250f, 200f, 0f);
            shape = child.Add<ScreenShape>(s => s.Pivot = new Vector2(pivotX, pivotY));
        });

        var rect = shape!.GetScreenRect(new Vector2(100f, 100f));

        Assert.Equal(new ScreenRect(x, y, 100f * parentScale, 100f * parentScale), rect);
    }

    [Fact]
    public void Polygon_points_follow_the_object_and_its_parents()
    {
        using var host = new HeadlessHost();
        ScreenShape? shape = null;
        host.LoadScene("A", scene =>
        {
            var parent = scene.CreateObject("parent");
            parent.Transform.LocalPosition = new Vector3(100f, 50f, 0f);
            parent.Transform.LocalRotationZ = 90f;
            var child = SceneObject.Create("child", parent);
            child.Transform.LocalScale = new Vector3(2f, 2f, 1f);
            shape = child.Add<ScreenShape>(s =>
            {
                s.Kind = ScreenShapeKind.Polygon;
                s.Points = new[] { new Vector2(0f, 0f), new Vector2(10f, 0f), new Vector2(0f, 5f) };
            });
        });

        var points = new Vector2[4];
        var count = shape!.GetScreenPoints(points);

        Assert.Equal(3, count);
        // A quarter turn clockwise on screen (y down) maps +x to +y and +y to -x.
        AssertClose(new Vector2(100f, 50f), points[0]);
        AssertClose(new Vector2(100f, 70f), points[1]);
        AssertClose(new Vector2(90f, 50f), points[2]);
    }

    private static SceneObject Shape(Scene scene, string name, int order)
    {
        var obj = scene.CreateObject(name);
        obj.Add<ScreenShape>(s => s.SortOrder = order);
        return obj;
    }

    private static SceneObject Shape(SceneObject parent, string name, int order)
    {
        var obj = SceneObject.Create(name, parent);
        obj.Add<ScreenShape>(s => s.SortOrder = order);
        return obj;
    }

    private static void AssertClose(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
