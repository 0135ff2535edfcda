using System.Numerics;
using Zephrane.Engine.UI;

namespace Zephrane.Engine.Tests.UI;

public class RectLayoutTests
{
    private static void AssertCorners(RectTransform rt, float xMin, float yMin, float xMax, float yMax)
    {
        var c = rt.GetWorldCorners();
        Assert.Equal(xMin, c[0].X, 3);
        Assert.Equal(yMin, c[0].Y, 3);
        Assert.Equal(xMax, c[2].X, 3);
        Assert.Equal(yMax, c[2].Y, 3);
    }

    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → lower-left and upper-right corner on the 540×960 screen
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 220f, 455f, 320f, 505f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 20f, -30f, 100f, 40f, 20f, 890f, 120f, 930f)]
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -10f, 10f, 50f, 50f, 480f, 10f, 530f, 60f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -100f, 20f, 50f, 520f, 910f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -10f, -20f, 80f, 10f, 870f, 530f, 950f)]
    [InlineData(0.25f, 0.25f, 0.75f, 0.75f, 0f, 0f, 5f, 5f, 0f, 0f, 140f, 245f, 410f, 725f)]
    public void Anchors_pivot_position_and_size_place_the_rect(float aMinX, float aMinY, float aMaxX, float aMaxY, float pX, float pY,
        float posX, float posY, float sdX, float sdY, float xMin, float yMin, float xMax, float yMax)
    {
        using var t = new UiTestScene();
        var root = t.Canvas();
        var node = root.Add("Child");
        node.Rect.AnchorMin = new(aMinX, aMinY);
        node.Rect.AnchorMax = new(aMaxX, aMaxY);
        node.Rect.Pivot = new(pX, pY);
        node.Rect.AnchoredPosition = new(posX, posY);
        node.Rect.SizeDelta = new(sdX, sdY);
        AssertCorners(node.Rect, xMin, yMin, xMax, yMax);
    }

    [Fact]
    public void Offsets_are_the_corners_relative_to_their_anchors_and_follow_the_parent()
    {
        using var t = new UiTestScene();
        var panel = t.Canvas().Add("Panel").Fill(10, 20, 30, 40);
        AssertCorners(panel.Rect, 10, 40, 510, 940);
        Assert.Equal(new Vector2(10, 40), panel.Rect.OffsetMin);
        Assert.Equal(new Vector2(-30, -20), panel.Rect.OffsetMax);

        var inner = panel.Add("Inner").At(UiAnchor.TopRight, -5, -5, 50, 20);
        AssertCorners(inner.Rect, 455, 915, 505, 935);

        // Moving the parent moves the child; no frame needed.
        panel.Rect.OffsetMin = new Vector2(0, 0);
        panel.Rect.OffsetMax = new Vector2(0, 0);
        AssertCorners(inner.Rect, 485, 935, 535, 955);
    }

    [Fact]
    public void Reference_resolution_scales_a_screen_canvas_and_its_content()
    {
        using var t = new UiTestScene();
        t.Ui.ScreenSize = new Vector2(1080, 1920);
        var root = t.Canvas();
        var canvas = root.Get<Canvas>();
        Assert.Equal(2f, canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(540, 960), root.Rect.Rect.Size);
        var box = root.Add("Box").At(UiAnchor.BottomLeft, 10, 10, 100, 100);
        AssertCorners(box.Rect, 20, 20, 220, 220);

        // A wider screen matched half by width and half by height.
        t.Ui.ScreenSize = new Vector2(1080, 960);
        Assert.Equal(MathF.Sqrt(2f), canvas.ScaleFactor, 4);
    }

    [Fact]
    public void Rotation_turns_the_corners_about_the_pivot()
    {
        using var t = new UiTestScene();
        var node = t.Canvas().Add("Spin").At(UiAnchor.Center, 0, 0, 100, 20).Rotate(90);
        var c = node.Rect.GetWorldCorners();
        // Lower left (-50,-10) turns to (10,-50) around the centre (270,480).
        Assert.Equal(280f, c[0].X, 2);
        Assert.Equal(430f, c[0].Y, 2);
        Assert.True(node.Rect.ContainsScreenPoint(new Vector2(270, 520)));
        Assert.False(node.Rect.ContainsScreenPoint(new Vector2(310, 480)));
    }

    [Theory]
    [InlineData(0f, 0f, 270f, 480f)]   // a point rect, at its own centre
    [InlineData(0f, 0f, 100f, 700f)]   // and far from it
    [InlineData(0f, 40f, 270f, 480f)]  // a line (no width), on it
    [InlineData(0f, 40f, 300f, 480f)]  // and beside it
    public void A_rect_of_zero_size_contains_no_point(float width, float height, float x, float y)
    {
        // A highlight hidden by giving it no size must not catch every tap on the screen.
        using var t = new UiTestScene();
        var node = t.Canvas().Add("Empty").At(UiAnchor.Center, 0, 0, width, height);
        Assert.False(node.Rect.ContainsScreenPoint(new Vector2(x, y)));
    }

    [Fact]
    public void Sibling_order_is_draw_order_and_disabled_sub_canvases_hide_their_subtree()
    {
        using var t = new UiTestScene();
        var root = t.Canvas();
        var a = root.Add("A").Image(Color.Red);
        var b = root.Add("B").Image(Color.Blue);
        var sub = root.Add("Sub");
        sub.Object.Add<Canvas>();
        sub.Add("C").Image(Color.Green);
        t.Frame();
        Assert.Equal(new[] { "A", "B", "C" }, t.Ui.CollectDrawList().Select(i => i.Graphic.Name));

        a.Object.SetAsLastSibling();
        sub.Get<Canvas>().Enabled = false;
        Assert.Equal(new[] { "B", "A" }, t.Ui.CollectDrawList().Select(i => i.Graphic.Name));
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_tree_unless_ignored()
    {
        using var t = new UiTestScene();
        var root = t.Canvas();
        var outer = root.Add("Outer").Group(0.5f);
        var inner = outer.Add("Inner").Group(0.5f).Image(Color.White);
        var own = outer.Add("Own").Image(Color.White).Group(0.8f);
        own.Get<CanvasGroup>().IgnoreParentGroups = true;
        var items = t.Ui.CollectDrawList().ToDictionary(i => i.Graphic.Name, i => i.Alpha);
        Assert.Equal(0.25f, items["Inner"], 4);
        Assert.Equal(0.8f, items["Own"], 4);
    }

    [Fact]
    public void World_canvas_keeps_level_under_a_rotating_parent_and_projects_through_its_camera()
    {
        using var t = new UiTestScene();
        var ship = t.Scene.CreateObject("Ship");
        ship.Transform.LocalPosition = new Vector3(2, 3, 0);
        var bar = UiNode.WorldCanvas(ship, "Bar", new Vector2(100, 10), new OrthoCamera(), 0.01f);
        ship.Transform.LocalRotationZ = 45;
        t.Frame();
        Assert.True(Quaternion.Dot(bar.Object.Transform.Rotation, Quaternion.Identity) > 0.9999f);
        var c = bar.Rect.GetWorldCorners();
        Assert.Equal(1.5f, c[0].X, 3);
        Assert.Equal(2.95f, c[0].Y, 3);
        var hit = t.Ui.Events.RaycastUi(new OrthoCamera().WorldToScreenPoint(new Vector3(2, 3, 0))!.Value);
        Assert.False(hit.IsValid);
        bar.Image(Color.Red);
        Assert.True(t.Ui.Events.RaycastUi(new OrthoCamera().WorldToScreenPoint(new Vector3(2, 3, 0))!.Value).IsValid);
    }

    /// <summary>100 screen points per world unit, world origin at the screen centre.</summary>
    private sealed class OrthoCamera : IUiCamera
    {
        public Vector2? WorldToScreenPoint(Vector3 world) => new Vector2(270 + world.X * 100, 480 + world.Y * 100);
    }
}
