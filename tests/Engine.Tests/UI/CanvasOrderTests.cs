/*
 * Checks that canvas draw order, root canvases and UI ray hits follow changes made after they were
 * first read. Each test reads the result once before the change, so that a stale kept value would
 * show up in the read afterwards. The draw order test works on the scene built by Fixture and
 * compares canvas names joined in order. The ray test stacks two full-size images on two canvases
 * and changes the groups on the upper one.
 */
using System.Numerics;
using Zephrane.Engine.UI;

namespace Zephrane.Engine.Tests.UI;

/// <summary>The canvas draw order and each canvas's root are kept between frames; every change they follow must show at once.</summary>
public class CanvasOrderTests
{
    /// <summary>
    /// Screen canvases Low (0) and High (5); Inner (3) two plain objects below the root Holder (Holder/Mid/Inner);
    /// a world canvas under a ship; a plain root Box.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Owned by the fixture: it is disposed with it, or by the constructor's catch when
        /// building the scene fails part way.
        /// </summary>
        public readonly UiTestScene T = new();
        public readonly SceneObject Low, High, Holder, Mid, Inner, Ship, World, Box;

        public Fixture()
        {
            try
            {
                Low = T.Canvas("Low", 0).Object;
                High = T.Canvas("High", 5).Object;
                Holder = T.Scene.CreateObject("Holder");
                Mid = SceneObject.Create("Mid", Holder);
                Inner = SceneObject.Create("Inner", Mid);
                // Sort order 3 puts Inner between Low at 0 and High at 5, so its place in the list
                // shows whether it is drawn as a canvas of its own.
                Inner.Add<Canvas>(c => c.SortOrder = 3);
                Ship = T.Scene.CreateObject("Ship");
                World = UiNode.WorldCanvas(Ship, "World", new Vector2(10, 10), null).Object;
                Box = T.Scene.CreateObject("Box");
            }
            catch
            {
                T.Dispose();
                throw;
            }
        }

        /// <summary>
        /// Only for objects that hold a canvas at that moment; Holder, Mid, Ship and Box start
        /// without one.
        /// </summary>
        public Canvas Of(SceneObject o) => o.GetComponent<Canvas>()!;

        /// <summary>
        /// Reads the order afresh on each call, naming each canvas by its owner, as in
        /// "World,Low,Inner,High".
        /// </summary>
        public string Order() => string.Join(",", T.Ui.DrawOrder().Select(c => c.Owner.Name));

        public void Dispose() => T.Dispose();
    }

    [Theory]
    [InlineData("nothing", "World,Low,Inner,High")]
    [InlineData("sort order", "World,High,Low,Inner")]
    [InlineData("canvas moved under a canvas", "World,Low,High")]
    [InlineData("grandparent moved under a canvas", "World,Low,High")]
    [InlineData("object that only got a canvas below it moved under a canvas", "World,Low,High")]
    [InlineData("moved back out as a scene root", "World,Low,Inner,High")]
    [InlineData("canvas added above", "World,Low,Holder,High")]
    [InlineData("canvas above destroyed", "World,Inner,High")]
    [InlineData("overriding sub-canvas", "World,Low,Inner,High")]
    [InlineData("parent of an overriding sub-canvas disabled", "World,High")]
    [InlineData("render mode", "Low,World,Inner,High")]
    [InlineData("disabled", "World,Low,High")]
    [InlineData("deactivated and back", "World,Inner,Low,High")]
    public void Draw_order_follows_each_change_after_it_was_read(string change, string expected)
    {
        using var f = new Fixture();
        f.T.Frame();
        // This read comes before the change on purpose: without it the order would be worked out
        // for the first time at the end, and a missed update would go unnoticed.
        Assert.Equal("World,Low,Inner,High", f.Order());
        switch (change)
        {
            case "nothing":
                break;
            case "sort order":
                // -1 sorts before Low at 0, so High moves from last to first among the screen
                // canvases, still behind World.
                f.Of(f.High).SortOrder = -1;
                break;
            case "canvas moved under a canvas":
                // A nested canvas without OverrideSorting has no entry of its own, so Inner leaves
                // the list.
                f.Inner.SetParent(f.Low);
                break;
            case "grandparent moved under a canvas":
                // The moved object has no canvas itself; Inner sits two levels below it and must
                // still notice its new ancestor.
                f.Holder.SetParent(f.Low);
                break;
            case "object that only got a canvas below it moved under a canvas":
                // Box had nothing below it until now. Moving Holder there changes no order, but
                // the next move of Box must reach Inner through Box/Holder/Mid.
                f.Holder.SetParent(f.Box);
                Assert.Equal("World,Low,Inner,High", f.Order());
                f.Box.SetParent(f.Low);
                break;
            case "moved back out as a scene root":
                f.Mid.SetParent(f.Low);
                Assert.Equal("World,Low,High", f.Order());
                // Mid leaves Low and becomes a scene root, so Inner has no canvas above it and
                // regains its own entry.
                f.T.Scene.AddRoot(f.Mid);
                break;
            case "canvas added above":
                // Holder becomes the root canvas for Inner, so its name takes the place of
                // Inner's, between Low and High.
                f.Holder.AddComponent<Canvas>();
                break;
            case "canvas above destroyed":
                f.Holder.SetParent(f.Low);
                Assert.Equal("World,Low,High", f.Order());
                // Only the canvas component goes; the object Low stays as a plain parent, and
                // Inner turns into a root that sorts by its own 3 again.
                f.Of(f.Low).DestroyImmediate();
                break;
            case "overriding sub-canvas":
                f.Of(f.Inner).OverrideSorting = true;
                // With OverrideSorting set, Inner keeps its entry at 3 although it is no longer a
                // root canvas, which the checks after the switch confirm.
                f.Holder.SetParent(f.Low);
                break;
            case "parent of an overriding sub-canvas disabled":
                f.Of(f.Inner).OverrideSorting = true;
                f.Holder.SetParent(f.Low);
                Assert.Equal("World,Low,Inner,High", f.Order());
                // Overriding the sort order does not make Inner independent: turning off the
                // canvas above takes both out of the list.
                f.Of(f.Low).Enabled = false;
                break;
            case "render mode":
                // World space canvases come ahead of the screen ones whatever their sort order, so
                // Low joins World at the front.
                f.Of(f.Low).RenderMode = CanvasRenderMode.WorldSpace;
                break;
            case "disabled":
                f.Of(f.Inner).Enabled = false;
                break;
            case "deactivated and back":
                // Enabled again, a canvas draws after those of its sort order that stayed enabled.
                f.Of(f.Inner).SortOrder = 0;
                Assert.Equal("World,Low,Inner,High", f.Order());
                f.Low.SetActive(false);
                Assert.Equal("World,Inner,High", f.Order());
                f.Low.SetActive(true);
                break;
            default:
                // A misspelt case name fails here instead of passing as a test that changed
                // nothing.
                throw new ArgumentException(change);
        }
        Assert.Equal(expected, f.Order());
        var inner = f.Of(f.Inner);
        // The search starts at the parent so that Inner's own canvas is not found. Inner must be a
        // root exactly when this finds nothing.
        var above = f.Inner.Parent?.GetComponentInParent<Canvas>(true);
        Assert.Equal(above is null, inner.IsRootCanvas);
        Assert.Same(above is null ? inner : TopCanvasAbove(f.Inner), inner.RootCanvas);
    }

    /// <summary>
    /// Walks to the scene root and lets each canvas found replace the last, so the highest one
    /// wins, whether enabled or not. Returns null if there is none, so the caller checks for a
    /// canvas above first.
    /// </summary>
    private static Canvas TopCanvasAbove(SceneObject obj)
    {
        Canvas top = null!;
        for (var p = obj.Parent; p is not null; p = p.Parent)
        {
            if (p.GetComponent<Canvas>() is { } c) top = c;
        }
        return top;
    }

    [Theory]
    [InlineData("group added", "Low")]
    [InlineData("group stops blocking", "Low")]
    [InlineData("group destroyed", "High")]
    [InlineData("group destroyed at the end of the frame", "High")]
    [InlineData("group blocks again", "High")]
    [InlineData("a second group added and the first destroyed", "Low")]
    public void The_ray_follows_the_top_canvas_own_group_after_it_was_cast(string change, string expectedHit)
    {
        using var t = new UiTestScene();
        var low = t.Canvas("Low", 0);
        low.Add("LowImage").Fill().Image(Color.Red);
        var high = t.Canvas("High", 5);
        high.Add("HighImage").Fill().Image(Color.Blue);
        t.Frame();
        var p = new Vector2(270, 480);
        // The first cast hits the upper canvas and gives the ray a result to keep before the
        // groups change.
        Assert.Equal("HighImage", t.Ui.Events.RaycastUi(p).Target!.Name);
        switch (change)
        {
            case "group added":
                high.Object.Add<CanvasGroup>(g => g.BlocksRaycasts = false);
                break;
            case "group stops blocking":
                // A newly added group blocks rays by default, so the hit stays on HighImage until
                // the flag is cleared.
                high.Object.AddComponent<CanvasGroup>();
                Assert.Equal("HighImage", t.Ui.Events.RaycastUi(p).Target!.Name);
                high.Object.GetComponent<CanvasGroup>()!.BlocksRaycasts = false;
                break;
            case "group destroyed":
                high.Object.Add<CanvasGroup>(g => g.BlocksRaycasts = false);
                Assert.Equal("LowImage", t.Ui.Events.RaycastUi(p).Target!.Name);
                high.Object.GetComponent<CanvasGroup>()!.DestroyImmediate();
                break;
            case "group destroyed at the end of the frame":
                high.Object.Add<CanvasGroup>(g => g.BlocksRaycasts = false);
                Assert.Equal("LowImage", t.Ui.Events.RaycastUi(p).Target!.Name);
                high.Object.GetComponent<CanvasGroup>()!.Destroy();
                // Destroy waits for the end of the frame: the group still lets the ray through
                // here, and only the frame below removes it.
                Assert.Equal("LowImage", t.Ui.Events.RaycastUi(p).Target!.Name);
                t.Frame();
                break;
            case "group blocks again":
                var group = high.Object.Add<CanvasGroup>(g => g.BlocksRaycasts = false);
                Assert.Equal("LowImage", t.Ui.Events.RaycastUi(p).Target!.Name);
                group.BlocksRaycasts = true;
                break;
            case "a second group added and the first destroyed":
                var first = high.Object.AddComponent<CanvasGroup>();
                Assert.Equal("HighImage", t.Ui.Events.RaycastUi(p).Target!.Name);
                high.Object.Add<CanvasGroup>(g => g.BlocksRaycasts = false);
                // With two groups on one object the first one counts, and it blocks. Destroying it
                // hands over to the second, which does not, so the ray falls through to LowImage.
                Assert.Equal("HighImage", t.Ui.Events.RaycastUi(p).Target!.Name);
                first.DestroyImmediate();
                break;
        }
        Assert.Equal(expectedHit + "Image", t.Ui.Events.RaycastUi(p).Target!.Name);
    }
}
