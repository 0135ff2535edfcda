/*
 * Checks which object gets a pointer event, and in what order, for hit testing, clicks, drags,
 * groups, masks, world raycasts and the back key. Each test builds its own UiTestScene, adds
 * targets, drives the pointer with Tap, Drag or the scene's Input, and compares the event names or
 * click counts that result. Most targets come from the Target helper, which pairs a visible image
 * with a Recorder. Positions are y up from the lower left for targets and pointer alike. After a
 * Press, MoveTo or Release the tests run a frame, so that each counts as a step of its own.
 */
using System.Numerics;
using Zephrane.Engine.UI;

namespace Zephrane.Engine.Tests.UI;

public class EventRoutingTests
{
    /// <summary>Records every pointer event it hears, with drag deltas.</summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
        IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// One list for all kinds of event keeps their relative order, which tests compare, such as
        /// up before click.
        /// </summary>
        public List<string> Events { get; } = new();
        public List<Vector2> Deltas { get; } = new();
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
        public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
        public void OnPointerExit(PointerEventData e) => Events.Add("exit");
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
        public void OnDrag(PointerEventData e) { Events.Add("drag"); Deltas.Add(e.Delta); }
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }

    /// <summary>
    /// Anchored to the parent's lower left, so x and y are screen pixels when the parent is a
    /// canvas. The Image is what a ray can hit; the Recorder only listens. A target added later
    /// lies over its earlier siblings.
    /// </summary>
    private static Recorder Target(UiNode parent, string name, float x, float y, float w = 100, float h = 100)
    {
        var node = parent.Add(name).At(UiAnchor.BottomLeft, x, y, w, h).Image(Color.White);
        return node.Object.Add<Recorder>();
    }

    [Fact]
    public void Top_most_raycast_target_wins_and_non_targets_let_the_ray_through()
    {
        using var t = new UiTestScene();
        var root = t.Canvas();
        var below = Target(root, "Below", 0, 0, 200, 200);
        var above = Target(root, "Above", 50, 50);
        // The point lies in both targets: Below spans 0..200 and Above 50..150 on each axis.
        t.Tap(new Vector2(100, 100));
        Assert.Equal(new[] { "enter", "down", "up", "click" }, above.Events);
        Assert.DoesNotContain("click", below.Events);

        above.Owner.GetComponent<Image>()!.RaycastTarget = false;
        // Drops what the first tap left, so a click found below can come only from the second.
        below.Events.Clear();
        t.Tap(new Vector2(100, 100));
        Assert.Contains("click", below.Events);
    }

    [Fact]
    public void Higher_sort_order_canvas_is_hit_first_whatever_the_creation_order()
    {
        using var t = new UiTestScene();
        // Created first but drawn last. By creation order alone the later Bottom canvas would take
        // the tap.
        var top = Target(t.Canvas("Top", sortOrder: 10), "TopTarget", 0, 0);
        var bottom = Target(t.Canvas("Bottom", sortOrder: 0), "BottomTarget", 0, 0);
        t.Tap(new Vector2(50, 50));
        Assert.Contains("click", top.Events);
        Assert.DoesNotContain("click", bottom.Events);
    }

    [Fact]
    public void The_ray_hits_what_is_drawn_on_top_at_every_point()
    {
        // Children over parents, later siblings over earlier ones, a plain sub-canvas inside its parent, a sorting
        // sub-canvas over a later root canvas, a blocking-off group and a clipped panel, all overlapping.
        using var t = new UiTestScene();
        var low = t.Canvas("Low", sortOrder: 0);
        var back = low.Add("Back").At(UiAnchor.BottomLeft, 0, 0, 300, 300).Image(Color.White);
        back.Add("BackChild").At(UiAnchor.BottomLeft, 20, 20, 100, 100).Image(Color.White);
        low.Add("Sibling").At(UiAnchor.BottomLeft, 80, 80, 100, 100).Image(Color.White);
        var plainSub = low.Add("PlainSub").At(UiAnchor.BottomLeft, 150, 0, 100, 250).Component<Canvas>().Image(Color.White);
        plainSub.Add("PlainSubChild").At(UiAnchor.BottomLeft, 0, 0, 60, 60).Image(Color.White);
        var sorting = low.Add("Sorting").At(UiAnchor.BottomLeft, 200, 200, 150, 150)
            .Component<Canvas>(c => { c.OverrideSorting = true; c.SortOrder = 5; }).Image(Color.White);
        // Lies over Sorting but is no raycast target, so the ray goes on to its parent and this
        // name is missing from the expected hits.
        sorting.Add("SortingChild").At(UiAnchor.BottomLeft, 0, 0, 50, 50).Image(Color.White, raycastTarget: false);
        var mid = t.Canvas("Mid", sortOrder: 2);
        // Order 2 puts this canvas over Low but under Sorting, which overrides to 5: at (275, 225)
        // Sorting is hit, at (275, 100) MidPanel.
        mid.Add("MidPanel").At(UiAnchor.BottomLeft, 250, 0, 150, 400).Image(Color.White);
        mid.Add("Ghost").At(UiAnchor.BottomLeft, 0, 250, 400, 60).Group(blocksRaycasts: false).Image(Color.White);
        var clip = mid.Add("Clip").At(UiAnchor.BottomLeft, 0, 330, 120, 60).Mask();
        // 300 wide inside a 120 wide mask, so it can be hit only up to x 120.
        clip.Add("Clipped").At(UiAnchor.BottomLeft, 0, 0, 300, 60).Image(Color.White);
        t.Frame();

        // The list runs from back to front, so the last item that passes the filter below is the
        // one on top, the answer the ray cast has to match.
        var items = t.Ui.CollectDrawList();
        // Without this set, a ray cast and a draw list that both found nothing would agree at
        // every point and the test would pass.
        var hitNames = new HashSet<string>();
        // The rect edges above are multiples of 10, so samples at 5, 15 .. 415 never fall on one,
        // where the two sides might round differently. That makes 42 × 42 points, some of them
        // over no target at all.
        for (var x = 5f; x < 420f; x += 10f)
        for (var y = 5f; y < 420f; y += 10f)
        {
            var p = new Vector2(x, y);
            var hit = t.Ui.Events.RaycastUi(p);
            // An item without a clip counts as unclipped. Where nothing passes the filter, the
            // default item has a null Graphic, and the ray cast must then report null as well.
            var expected = items.LastOrDefault(i => i.Graphic.RaycastTarget && i.BlocksRaycasts && (i.Clip?.Contains(p) ?? true)
                && i.Graphic.RectTransform.ContainsScreenPoint(p));
            Assert.Equal(expected.Graphic?.Name, hit.Graphic?.Name);
            if (hit.Graphic is not null) hitNames.Add(hit.Graphic.Name);
        }
        // Every raycast target that shows somewhere is hit somewhere.
        Assert.Equal(new[] { "Back", "BackChild", "Clipped", "MidPanel", "PlainSub", "PlainSubChild", "Sibling", "Sorting" }, hitNames.Order());
    }

    [Fact]
    public void Canvas_groups_block_rays_or_interaction_for_their_subtree()
    {
        using var t = new UiTestScene();
        var root = t.Canvas();
        var behind = Target(root, "Behind", 0, 0, 300, 300);
        // Added after Behind and filling the canvas, so Behind gets a ray only when this group
        // lets it through.
        var groupNode = root.Add("Group").Fill();
        var buttonNode = groupNode.Add("Button").At(UiAnchor.BottomLeft, 0, 0, 100, 100).Image(Color.White);
        var clicks = 0;
        buttonNode.Object.Add<Button>().OnClick.AddListener(() => clicks++);

        t.Tap(new Vector2(50, 50));
        Assert.Equal(1, clicks);

        // Not interactable: the button still takes the ray but does nothing.
        groupNode.Group(interactable: false);
        t.Tap(new Vector2(50, 50));
        Assert.Equal(1, clicks);
        // A button that is switched off must still shield what lies behind it, or a tap on it
        // would act on something else.
        Assert.DoesNotContain("click", behind.Events);
        Assert.True(t.Ui.Events.IsPointOverUi(new Vector2(50, 50)));

        // Not blocking raycasts: the ray passes to what lies behind.
        groupNode.Group(blocksRaycasts: false);
        t.Tap(new Vector2(50, 50));
        Assert.Equal(1, clicks);
        Assert.Contains("click", behind.Events);
    }

    [Fact]
    public void A_group_ignoring_its_parents_blocks_rays_again_under_a_non_blocking_group()
    {
        // Ray casts skip subtrees under a non-blocking group; a group below that ignores its parents must still count,
        // and once it is gone the skip applies again. Covered for a non-blocking root canvas and an inner group.
        foreach (var onCanvas in new[] { true, false })
        {
            using var t = new UiTestScene();
            var root = t.Canvas();
            var behind = Target(root, "Behind", 0, 0, 300, 300);
            // On the canvas the group covers Behind too, so nothing is left to hit and the name is
            // null. On Ghost it covers only Front, and the ray falls through to Behind.
            var ghost = onCanvas ? root.Group(blocksRaycasts: false) : root.Add("Ghost").Fill().Group(blocksRaycasts: false);
            var inner = ghost.Add("Inner").Fill();
            var front = Target(inner, "Front", 0, 0);
            var over = new Vector2(50, 50);
            Assert.Equal(onCanvas ? null : "Behind", t.Ui.Events.RaycastUi(over).Graphic?.Name);

            // The query follows with no frame between, so the ray cast has to take the changed
            // group into account at once.
            inner.Group().Get<CanvasGroup>().IgnoreParentGroups = true;
            Assert.Equal("Front", t.Ui.Events.RaycastUi(over).Graphic?.Name);
            t.Tap(over);
            Assert.Contains("click", front.Events);

            // Removed immediately because the next query again comes before any frame.
            inner.Get<CanvasGroup>().DestroyImmediate();
            Assert.Equal(onCanvas ? null : "Behind", t.Ui.Events.RaycastUi(over).Graphic?.Name);
            Assert.DoesNotContain("click", behind.Events);
        }
    }

    [Fact]
    public void Click_needs_the_press_and_the_release_on_the_same_target()
    {
        using var t = new UiTestScene();
        var root = t.Canvas();
        var a = Target(root, "A", 0, 0);
        var b = Target(root, "B", 200, 0);
        // The pointer travels 200 px before the release. A threshold of 1000 keeps that from
        // turning into a drag, so only the change of target can stop the click.
        t.Ui.Events.DragThreshold = 1000f;
        t.Input.Press(new Vector2(50, 50));
        t.Frame();
        t.Input.Release(new Vector2(250, 50));
        t.Frame();
        // The up goes to the pressed target although the pointer has left it, and it comes after
        // the exit. B was never pressed, so it hears only the enter.
        Assert.Equal(new[] { "enter", "down", "exit", "up" }, a.Events);
        Assert.Equal(new[] { "enter" }, b.Events);
    }

    [Fact]
    public void Drag_begins_past_the_threshold_reports_pixel_deltas_and_cancels_the_click()
    {
        using var t = new UiTestScene();
        var root = t.Canvas();
        var pad = Target(root, "Pad", 0, 0, 400, 400);
        t.Ui.Events.DragThreshold = 10f;
        t.Input.Press(new Vector2(100, 100));
        t.Frame();
        // 4 px is under the threshold of 10, so no drag begins, but this becomes the position the
        // next delta is measured from.
        t.Input.MoveTo(new Vector2(104, 100));
        t.Frame();
        Assert.DoesNotContain("begin", pad.Events);
        t.Input.MoveTo(new Vector2(120, 100));
        t.Frame();
        t.Input.MoveTo(new Vector2(120, 130));
        t.Frame();
        t.Input.Release(new Vector2(120, 130));
        t.Frame();
        Assert.Equal(new[] { "enter", "down", "begin", "drag", "drag", "up", "end" }, pad.Events);
        // The first delta is 120 - 104 = 16, taken from the last frame and not from the press at
        // 100, so the 4 px moved before the start are not reported.
        Assert.Equal(new[] { new Vector2(16, 0), new Vector2(0, 30) }, pad.Deltas);
    }

    [Fact]
    public void A_parent_that_takes_the_drag_cancels_the_press_of_a_child_button()
    {
        using var t = new UiTestScene();
        var root = t.Canvas();
        var list = Target(root, "List", 0, 0, 400, 400);
        // Target returns the Recorder and not the node, so the object is looked up and wrapped
        // again to give it a child.
        var item = root.Object.Find("List")!;
        var buttonNode = new UiNode(item).Add("Item").At(UiAnchor.BottomLeft, 0, 0, 200, 50).Image(Color.White);
        var clicks = 0;
        buttonNode.Object.Add<Button>().OnClick.AddListener(() => clicks++);
        t.Drag(new Vector2(50, 25), new Vector2(50, 200), 4);
        Assert.Equal(0, clicks);
        Assert.Contains("begin", list.Events);
        Assert.Contains("end", list.Events);
        // The cancelled press must leave nothing behind: the next tap clicks as usual.
        t.Tap(new Vector2(50, 25));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Each row holds the setting, the clicks after the drag and the clicks the tap adds. With
    /// ClickOnPress the drag counts once at its press and the tap brings the total to 1 + 1 = 2,
    /// not 3, because its release does not count again.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 1)]
    [InlineData(true, 1, 1)]
    public void A_button_that_clicks_on_press_counts_a_drag_that_starts_on_it_and_a_tap_once(bool onPress, int afterDrag, int afterTap)
    {
        using var t = new UiTestScene();
        var root = t.Canvas();
        var clicks = 0;
        var button = root.Add("Button").At(UiAnchor.BottomLeft, 0, 0, 200, 50).Image(Color.White).Object.Add<Button>();
        button.ClickOnPress = onPress;
        button.OnClick.AddListener(() => clicks++);
        t.Drag(new Vector2(50, 25), new Vector2(50, 300), 4);
        Assert.Equal(afterDrag, clicks);
        t.Tap(new Vector2(50, 25));
        Assert.Equal(afterDrag + afterTap, clicks);
    }

    [Fact]
    public void World_raycasters_see_only_what_the_ui_did_not_take()
    {
        using var t = new UiTestScene();
        var world = t.Scene.CreateObject("Planet");
        var planet = world.Add<Recorder>();
        var caster = new FixedWorldRaycaster(world);
        t.Ui.Events.AddWorldRaycaster(caster);
        Target(t.Canvas(), "Hud", 0, 0);

        t.Tap(new Vector2(50, 50));
        Assert.Empty(planet.Events);
        // The caster hits at any point, so zero calls show that it is not even asked once the UI
        // has taken the ray.
        Assert.Equal(0, caster.Calls);

        t.Tap(new Vector2(300, 300));
        Assert.Contains("click", planet.Events);
        Assert.False(t.Ui.Events.IsPointerOverUi);
        // Going back over Hud must turn the flag on again, and the frame is what brings it up to
        // date.
        t.Input.MoveTo(new Vector2(50, 50));
        t.Frame();
        Assert.True(t.Ui.Events.IsPointerOverUi);
    }

    /// <summary>
    /// Hits the same object wherever the ray goes. The call count lets a test tell a caster that
    /// was not asked from one whose hit was passed over.
    /// </summary>
    private sealed class FixedWorldRaycaster(SceneObject target) : IWorldRaycaster
    {
        public int Calls;
        public int Priority => 0;
        public bool Raycast(Vector2 screenPoint, out UiRaycastHit hit)
        {
            Calls++;
            hit = new UiRaycastHit(target, null, Vector3.Zero, 5f, false);
            return true;
        }
    }

    [Fact]
    public void Rect_mask_clips_hits_and_a_cutout_lets_taps_through_its_hole()
    {
        using var t = new UiTestScene();
        var root = t.Canvas();
        var under = Target(root, "Under", 0, 0, 540, 960);
        var viewport = root.Add("Viewport").At(UiAnchor.BottomLeft, 0, 0, 100, 100).Mask();
        var clipped = Target(viewport, "Clipped", 0, 0, 300, 300);
        t.Tap(new Vector2(50, 50));
        Assert.Contains("click", clipped.Events);
        // Inside Clipped's own 300 px but outside the 100 px mask, so the tap lands on Under.
        t.Tap(new Vector2(200, 50));
        Assert.Single(clipped.Events, e => e == "click");
        Assert.Single(under.Events, e => e == "click");

        // Has no image and takes no rays itself; only its rect is used, as the opening in Dim.
        var hole = root.Add("Hole").At(UiAnchor.BottomLeft, 400, 400, 50, 50);
        var dim = root.Add("Dim").Fill();
        dim.Object.Add<CutoutImage>(c => { c.Color = new Color(0, 0, 0, 0.7f); c.Cutout = hole.Rect; });
        // The middle of the 400..450 hole, so Under gets its second click. The tap at (300, 600)
        // is stopped by Dim and the count stays at 2.
        t.Tap(new Vector2(425, 425));
        Assert.Equal(2, under.Events.Count(e => e == "click"));
        t.Tap(new Vector2(300, 600));
        Assert.Equal(2, under.Events.Count(e => e == "click"));
    }

    [Fact]
    public void Back_key_is_reported_once_in_its_frame()
    {
        using var t = new UiTestScene();
        var count = 0;
        t.Ui.Events.BackPressed += () => count++;
        t.Input.PressBack();
        t.Frame();
        Assert.True(t.Ui.Events.BackPressedThisFrame);
        t.Frame();
        Assert.False(t.Ui.Events.BackPressedThisFrame);
        Assert.Equal(1, count);
    }
}
