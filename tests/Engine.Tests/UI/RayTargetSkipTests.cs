using System.Numerics;
using Zephrane.Engine.UI;

namespace Zephrane.Engine.Tests.UI;

/// <summary>
/// Ray casts skip canvases and subtrees that hold no live ray target. These tests make targets appear, vanish and
/// move under skipped canvases and check that the ray sees each change at once, and that the counts behind the skip
/// stay exact.
/// </summary>
public class RayTargetSkipTests
{
    private static readonly Vector2 Point = new(50, 50);

    /// <summary>A lower canvas with a target under <see cref="Point"/>, and above it canvases of bars that take no rays.</summary>
    private sealed class Stack : IDisposable
    {
        public readonly UiTestScene T = new();
        public readonly UiNode Bars;
        public readonly SceneObject Holder;

        public Stack()
        {
            try
            {
                T.Canvas("Low").Add("Behind").At(UiAnchor.BottomLeft, 0, 0, 300, 300).Image(Color.White);
                for (var i = 0; i < 20; i++)
                {
                    var bar = T.Canvas("Bar" + i, sortOrder: 5);
                    bar.Add("Track").At(UiAnchor.BottomLeft, 0, 0, 120, 12).Image(Color.White, raycastTarget: false)
                        .Add("Fill").Fill().Image(Color.White, raycastTarget: false);
                }
                Bars = T.Canvas("Bars", sortOrder: 6);
                Bars.Add("Track").At(UiAnchor.BottomLeft, 0, 0, 120, 12).Image(Color.White, raycastTarget: false);
                // Outside every canvas: objects moved in from here.
                Holder = T.Scene.CreateObject("Holder");
                Holder.AddComponent<RectTransform>();
            }
            catch
            {
                T.Dispose();
                throw;
            }
        }

        public string? Hit() => T.Ui.Events.RaycastUi(Point).Graphic?.Name;

        public void Dispose() => T.Dispose();
    }

    private static UiNode Piece(SceneObject parent, string name) =>
        new UiNode(parent).Add(name).At(UiAnchor.BottomLeft, 0, 0, 100, 100);

    public static TheoryData<string> Ways => new() { "added", "switched to a target", "enabled", "activated", "moved in", "moved in with its parent", "canvas put on its root" };

    [Theory]
    [MemberData(nameof(Ways))]
    public void A_target_that_comes_under_a_skipped_canvas_is_hit_at_once_and_missed_once_it_goes(string way)
    {
        using var s = new Stack();
        var bars = s.Bars.Object;
        Action arrive, leave;
        switch (way)
        {
            case "added":
            {
                Image? image = null;
                arrive = () => image = Piece(bars, "New").Image(Color.White).Get<Image>();
                leave = () => image!.DestroyImmediate();
                break;
            }
            case "switched to a target":
            {
                var image = Piece(bars, "New").Image(Color.White, raycastTarget: false).Get<Image>();
                arrive = () => image.RaycastTarget = true;
                leave = () => image.RaycastTarget = false;
                break;
            }
            case "enabled":
            {
                var image = Piece(bars, "New").Image(Color.White).Get<Image>();
                image.Enabled = false;
                arrive = () => image.Enabled = true;
                leave = () => image.Enabled = false;
                break;
            }
            case "activated":
            {
                var node = Piece(bars, "Panel");
                node.Add("New").Fill().Image(Color.White);
                node.Active(false);
                arrive = () => node.Active(true);
                leave = () => node.Active(false);
                break;
            }
            case "moved in":
            {
                var node = Piece(s.Holder, "New").Image(Color.White);
                arrive = () => node.Object.SetParent(bars, false);
                leave = () => node.Object.SetParent(s.Holder, false);
                break;
            }
            case "moved in with its parent":
            {
                var node = Piece(s.Holder, "Panel");
                node.Add("Inner").Fill().Add("New").Fill().Image(Color.White);
                arrive = () => node.Object.SetParent(bars, false);
                leave = () => s.T.Scene.AddRoot(node.Object);
                break;
            }
            case "canvas put on its root":
            {
                var root = s.T.Scene.CreateObject("Late");
                root.AddComponent<RectTransform>();
                Piece(root, "New").Image(Color.White);
                bars = root;
                arrive = () => root.Add<Canvas>(c => c.SortOrder = 7);
                leave = () => root.GetComponent<Canvas>()!.DestroyImmediate();
                break;
            }
            default: throw new ArgumentException(way);
        }
        s.T.Frame();
        Assert.Equal("Behind", s.Hit());

        arrive();
        Assert.Equal("New", s.Hit());
        s.T.Frame();
        Assert.Equal("New", s.Hit());

        leave();
        Assert.Equal("Behind", s.Hit());
        Assert.Equal(way == "canvas put on its root" ? 1 : 0, bars.RayTargets);
    }

    [Fact]
    public void A_blocking_panel_over_a_crowd_of_skipped_canvases_still_blocks_the_button_below()
    {
        using var s = new Stack();
        var clicks = 0;
        var button = s.T.Canvas("Buttons", sortOrder: 3).Add("Button").At(UiAnchor.BottomLeft, 0, 0, 100, 100).Image(Color.White);
        button.Object.Add<Button>().OnClick.AddListener(() => clicks++);
        // A plain panel without any handler: it takes the ray all the same.
        var panel = s.T.Canvas("Popup", sortOrder: 10).Add("Shade").Fill().Image(Color.White);

        s.T.Tap(Point);
        Assert.Equal(0, clicks);
        Assert.True(s.T.Ui.Events.IsPointerOverUi);

        panel.Active(false);
        s.T.Tap(Point);
        Assert.Equal(1, clicks);

        panel.Active(true);
        s.T.Tap(Point);
        Assert.Equal(1, clicks);
        Assert.Equal("Shade", s.Hit());
    }

    /// <summary>A graphic whose hit test switches on a target elsewhere and lets the ray pass.</summary>
    private sealed class Switcher : Graphic
    {
        public Behaviour? SwitchOn;

        public override bool IsRaycastLocationValid(Vector2 screenPoint)
        {
            if (SwitchOn is not null) SwitchOn.Enabled = true;
            return false;
        }
    }

    [Fact]
    public void A_target_switched_on_by_a_hit_test_on_a_canvas_the_ray_has_not_reached_yet_is_hit_by_that_ray()
    {
        using var s = new Stack();
        var later = Piece(s.Bars.Object, "New").Image(Color.White).Get<Image>();
        later.Enabled = false;
        var switcher = Piece(s.T.Canvas("Top", sortOrder: 10).Object, "Switcher").Object.Add<Switcher>();
        s.T.Frame();
        // Armed after the frame, whose own ray would have switched it already.
        switcher.SwitchOn = later;

        Assert.Equal("New", s.Hit());
    }

    /// <summary>A graphic that casts a ray through its own spot as it is enabled.</summary>
    private sealed class SelfFinder : Graphic
    {
        public string? Found;

        protected override void OnEnable()
        {
            base.OnEnable();
            Found = UiSystem.Get().Events.RaycastUi(Point).Graphic?.Name;
        }
    }

    [Fact]
    public void A_graphic_enabled_under_a_skipped_canvas_is_hit_by_a_ray_from_its_own_enable_hook()
    {
        using var s = new Stack();
        var node = Piece(s.Bars.Object, "New").Active(false);
        var finder = node.Object.Add<SelfFinder>();
        s.T.Frame();

        node.Active(true);
        Assert.Equal("New", finder.Found);
    }

    [Fact]
    public void Ray_target_counts_match_a_recount_through_random_adds_switches_moves_and_destroys()
    {
        using var t = new UiTestScene();
        var random = new Random(7);
        var objects = new List<SceneObject>();
        var canvases = new[] { t.Canvas("A"), t.Canvas("B", sortOrder: 1) };
        foreach (var c in canvases) objects.Add(c.Object);
        var holder = t.Scene.CreateObject("Holder");
        holder.AddComponent<RectTransform>();
        objects.Add(holder);
        for (var i = 0; i < 40; i++)
        {
            var parent = objects[random.Next(objects.Count)];
            objects.Add(new UiNode(parent).Add("N" + i).At(UiAnchor.BottomLeft, random.Next(0, 200), random.Next(0, 200), 120, 120).Object);
        }

        for (var step = 0; step < 1500; step++)
        {
            var obj = objects[random.Next(objects.Count)];
            var image = obj.GetComponent<Image>();
            switch (random.Next(9))
            {
                case 0:
                    if (image is null) obj.Add<Image>(g => g.RaycastTarget = random.Next(2) == 0);
                    break;
                case 1:
                    if (image is not null) image.RaycastTarget = !image.RaycastTarget;
                    break;
                case 2:
                    if (image is not null) image.Enabled = !image.Enabled;
                    break;
                case 3:
                    obj.SetActive(!obj.ActiveSelf);
                    break;
                case 4:
                case 5:
                {
                    var to = objects[random.Next(objects.Count)];
                    if (!IsAtOrBelow(to, obj)) obj.SetParent(to, random.Next(2) == 0);
                    break;
                }
                case 6:
                    if (random.Next(4) == 0 && obj.Parent is not null) t.Scene.AddRoot(obj);
                    break;
                case 7:
                    image?.DestroyImmediate();
                    break;
                case 8:
                    // Leaves only: the canvases and the holder stay.
                    if (random.Next(8) != 0 || obj.ChildCount > 0 || obj == holder || canvases.Any(c => ReferenceEquals(c.Object, obj))) break;
                    if (random.Next(2) == 0) obj.DestroyImmediate();
                    else
                    {
                        obj.Destroy();
                        t.Frame();
                    }
                    objects.RemoveAll(o => o.IsDestroyed);
                    break;
            }
            foreach (var o in objects) Assert.Equal(Recount(o), o.RayTargets);
            if (step % 50 == 0) AssertRaysMatchTheDrawList(t);
        }
    }

    private static bool IsAtOrBelow(SceneObject obj, SceneObject ancestor)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (ReferenceEquals(o, ancestor)) return true;
        }
        return false;
    }

    private static int Recount(SceneObject obj)
    {
        var n = 0;
        foreach (var c in obj.Components)
        {
            if (c is Graphic { RaycastTarget: true, IsActiveAndEnabled: true, IsDestroyed: false }) n++;
        }
        foreach (var child in obj.Children) n += Recount(child);
        return n;
    }

    private static void AssertRaysMatchTheDrawList(UiTestScene t)
    {
        t.Frame();
        var items = t.Ui.CollectDrawList();
        for (var x = 10f; x < 340f; x += 40f)
        for (var y = 10f; y < 340f; y += 40f)
        {
            var p = new Vector2(x, y);
            var expected = items.LastOrDefault(i => i.Graphic.RaycastTarget && i.BlocksRaycasts && i.Graphic.RectTransform.ContainsScreenPoint(p));
            Assert.Same(expected.Graphic, t.Ui.Events.RaycastUi(p).Graphic);
        }
    }
}
