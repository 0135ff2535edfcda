using System.Numerics;
using Drom.Main;
using Drom.Tutorial;
using Drom.UI;
using Zephrane.Engine;
using R3;
using Zephrane.Engine.UI;

namespace Zephrane.Game.Tests.UI;

public class DropdownTests
{
    private static (HeadlessHost Host, TextDropdown Dropdown) Build(params string[] values)
    {
        var host = new HeadlessHost();
        TextDropdown dropdown = null!;
        var entry = new ObjectTemplate("Entry", o =>
        {
            var node = new UiNode(o).Image(Color.White);
            o.AddComponent<Button>();
            var label = node.Add("Label").Text("");
            o.Add<TextDropdownElement>(e => e.Text = label.Get<Label>());
        });
        host.LoadScene("Dropdown", s =>
        {
            var canvas = UiNode.ScreenCanvas(s, "Canvas");
            var node = canvas.Button("Dropdown", "");
            var content = canvas.Add("Content").Object;
            var selection = canvas.Add("Selection").Text("").Get<Label>();
            dropdown = node.Object.Add<TextDropdown>(d => { d.Content = content; d.EntryTemplate = entry; d.SelectionText = selection; d.SceneEntries = values.ToList(); });
        });
        host.RunFrame();
        host.RunFrame();
        return (host, dropdown);
    }

    [Fact]
    public void Picking_an_entry_closes_the_list_then_shows_then_reports_the_value()
    {
        var (host, dropdown) = Build("Relative", "Absolute", "Keys");
        using var _ = host;
        dropdown.Entries = dropdown.Entries; // the copied scene texts become views
        host.RunFrame();
        Assert.Equal(3, dropdown.EntryInstances.Count);
        var order = new List<string>();
        dropdown.OnShow += _ => order.Add("show");
        dropdown.OnHide += _ => order.Add("hide");
        dropdown.OnSelectionChanged += v => order.Add("changed " + v + " / " + dropdown.SelectionText!.Text);
        dropdown.Button!.OnClick.Invoke();
        Assert.True(dropdown.IsShowing);
        dropdown.EntryInstances[1].Button!.OnClick.Invoke();
        Assert.Equal(new[] { "show", "hide", "changed Absolute / Absolute" }, order);
        Assert.False(dropdown.IsShowing);

        order.Clear();
        dropdown.CurrentSelection = "Keys"; // closed already: still raises hide
        Assert.Equal(new[] { "hide", "changed Keys / Keys" }, order);
    }

    [Fact]
    public void Fewer_values_destroy_the_oldest_views_and_the_rest_show_the_new_values()
    {
        var (host, dropdown) = Build("a", "b", "c");
        using var _ = host;
        dropdown.Entries = dropdown.Entries;
        var first = dropdown.EntryInstances[0];
        dropdown.SceneEntries = ["x", "y"];
        host.RunFrame();
        dropdown.UpdateEntryInstances();
        host.RunFrame();
        Assert.False(first.IsAlive());
        Assert.Equal(new[] { "x", "y" }, dropdown.EntryInstances.Select(e => e.Text!.Text));
    }

    [Fact]
    public void An_empty_dropdown_still_toggles_and_raises_show_and_hide()
    {
        var (host, dropdown) = Build();
        using var _ = host;
        var events = new List<bool>();
        dropdown.OnShow += _ => events.Add(true);
        dropdown.OnHide += _ => events.Add(false);
        dropdown.OnClick();
        dropdown.OnClick();
        Assert.Equal(new[] { true, false }, events);
        Assert.Empty(dropdown.EntryInstances);
    }
}

public class ReactiveContainerTests
{
    private sealed class ItemView : ReactiveCollectionContainerItem<string>
    {
        public static List<string> Disposed { get; } = new();
        public string Item { get; private set; } = "";
        public override void Initialize(string item) => Item = item;
        public override void Dispose() => Disposed.Add(Item);
    }

    private sealed class Container : ReactiveCollectionContainer<string, ItemView> { }

    private static (HeadlessHost, Container, SceneObject Parent, SceneObject Placeholder) Build(bool disable = false, bool second = false, bool defer = false)
    {
        ItemView.Disposed.Clear();
        var host = new HeadlessHost();
        Container container = null!;
        SceneObject parent = null!, placeholder = null!;
        var template = new ObjectTemplate("Item", o => o.AddComponent<ItemView>());
        host.LoadScene("List", s =>
        {
            var list = s.CreateObject("List");
            parent = SceneObject.Create("Views", list);
            placeholder = SceneObject.Create("Empty", list);
            container = list.Add<Container>(c => { c.ContainerParent = parent; c.ContainerItemTemplate = template; c.DisableContainerWhenNoItems = disable; c.DeferWhileHidden = defer; });
            if (second) list.Add<Container>(c => { c.ContainerParent = SceneObject.Create("Other", list); c.ContainerItemTemplate = template; });
            list.Add<PlaceholderDisplay>(p => p.EmptyCollectionPlaceholder = placeholder);
        });
        host.RunFrame();
        return (host, container, parent, placeholder);
    }

    // Views being destroyed wait behind the live ones until the end of the frame.
    private static string[] Views(SceneObject parent, int count) =>
        parent.Children.Take(count).Select(c => c.GetComponent<ItemView>()!.Item).ToArray();

    [Fact]
    public void Views_follow_add_insert_move_remove_and_replace_in_collection_order()
    {
        var (host, container, parent, placeholder) = Build();
        using var _ = host;
        var counts = new List<int>();
        container.ItemCount.Subscribe(c => counts.Add(c));
        var items = new ReactiveCollection<string>(["a", "b", "c"]);
        container.Bind(items);
        Assert.Equal(new[] { "a", "b", "c" }, Views(parent, items.Count));
        Assert.False(placeholder.ActiveSelf);

        items.Insert(0, "z");
        Assert.Equal(new[] { "z", "a", "b", "c" }, Views(parent, items.Count));
        items.Move(3, 0);
        Assert.Equal(new[] { "c", "z", "a", "b" }, Views(parent, items.Count));
        items.RemoveAt(1);
        items.Add("d"); // same frame as the removal: the removed view no longer counts
        Assert.Equal(new[] { "c", "a", "b", "d" }, Views(parent, items.Count));
        Assert.Equal(new[] { "z" }, ItemView.Disposed);
        items[1] = "q";
        Assert.Equal(new[] { "c", "q", "b", "d" }, Views(parent, items.Count));
        Assert.Equal(new[] { "z", "a" }, ItemView.Disposed);
        host.RunFrame();
        Assert.Equal(4, parent.ChildCount);
        Assert.Equal(new[] { 0, 3, 4, 3, 4 }, counts);
    }

    [Fact]
    public void Clearing_disposes_every_view_publishes_zero_and_switches_the_parent_off()
    {
        var (host, container, parent, placeholder) = Build(disable: true);
        using var _ = host;
        var empty = new ReactiveCollection<string>();
        var items = new ReactiveCollection<string>(["a", "b"]);
        container.Bind(items);
        Assert.True(parent.ActiveSelf);
        items.Clear();
        Assert.Equal(new[] { "b", "a" }.OrderBy(x => x), ItemView.Disposed.OrderBy(x => x));
        Assert.False(parent.ActiveSelf);
        Assert.True(placeholder.ActiveSelf);
        host.RunFrame();
        Assert.Equal(0, parent.ChildCount);
    }

    [Fact]
    public void A_deferring_container_builds_no_views_while_hidden_and_catches_up_when_shown()
    {
        var (host, container, parent, _) = Build(defer: true);
        using var _h = host;
        var counts = new List<int>();
        container.ItemCount.Subscribe(c => counts.Add(c));
        var items = new ReactiveCollection<string>(["a", "b"]);
        container.Bind(items);
        Assert.Equal(new[] { "a", "b" }, Views(parent, items.Count));

        container.Owner.SetActive(false);
        items.Insert(0, "z");
        items.Move(2, 0);
        items.RemoveAt(1);
        items[1] = "q";
        items.Add("d");
        host.RunFrame();
        Assert.Equal(2, parent.ChildCount); // the views of before, untouched
        Assert.Empty(ItemView.Disposed);
        Assert.Equal(new[] { 0, 2, 3, 2, 3 }, counts); // the count still follows

        container.Owner.SetActive(true);
        Assert.Equal(new[] { "b", "q", "d" }, Views(parent, items.Count));
        Assert.Equal(new[] { "a", "b" }, ItemView.Disposed.OrderBy(x => x));
        host.RunFrame();
        Assert.Equal(3, parent.ChildCount);

        // Shown again without a change in between: nothing is rebuilt.
        container.Owner.SetActive(false);
        container.Owner.SetActive(true);
        Assert.Equal(2, ItemView.Disposed.Count);
    }

    [Fact]
    public void A_container_bound_while_hidden_builds_its_views_when_first_shown_unless_it_does_not_defer()
    {
        foreach (var defer in new[] { true, false })
        {
            var (host, container, parent, _) = Build(defer: defer);
            using var _h = host;
            container.Owner.SetActive(false);
            container.Bind(new ReactiveCollection<string>(["a", "b"]));
            Assert.Equal(defer ? 0 : 2, parent.ChildCount);
            container.Owner.SetActive(true);
            Assert.Equal(new[] { "a", "b" }, Views(parent, 2));
            Assert.Equal(2, parent.ChildCount);
        }
    }

    [Fact]
    public void Views_of_removed_elements_wait_switched_off_and_serve_the_next_elements()
    {
        var (host, container, parent, _) = Build();
        using var _h = host;
        var items = new ReactiveCollection<string>(["a", "b"]);
        container.Bind(items);
        var old = parent.Children.ToArray();

        items.Clear();
        Assert.Equal(0, parent.ChildCount); // at once, not at the end of the frame
        Assert.All(old, o => Assert.False(o.ActiveInHierarchy));
        items.Add("c");
        items.Insert(0, "d");
        items.Add("e");

        Assert.Equal(new[] { "d", "c", "e" }, Views(parent, 3));
        Assert.Equal(new[] { "a", "b" }, ItemView.Disposed.OrderBy(x => x));
        Assert.Equal(2, parent.Children.Count(old.Contains));
        Assert.All(parent.Children, o => Assert.True(o.ActiveInHierarchy));
        host.RunFrame();
        Assert.Equal(3, parent.ChildCount);
        Assert.All(old, o => Assert.True(o.IsAlive()));
    }

    [Fact]
    public void The_placeholder_shows_only_while_every_container_is_empty()
    {
        var (host, container, _, placeholder) = Build(second: true);
        using var _h = host;
        var other = container.Owner.GetComponents<Container>()[1];
        var first = new ReactiveCollection<string>();
        var second = new ReactiveCollection<string>(["x", "y"]);
        container.Bind(first);
        other.Bind(second);
        Assert.False(placeholder.ActiveSelf);
        second.Clear();
        Assert.True(placeholder.ActiveSelf);
        first.Add("a");
        Assert.False(placeholder.ActiveSelf);
    }
}

public class ReactiveContainerFailureTests
{
    private sealed class FailingView : ReactiveCollectionContainerItem<string>
    {
        public override void Initialize(string item)
        {
            switch (item)
            {
                case "null reference":
                    _ = ((string?)null)!.Length;
                    break;
                case "destroyed object":
                    var gone = SceneObject.Create("Gone");
                    gone.DestroyImmediate();
                    gone.AddComponent<FailingView>();
                    break;
                default:
                    throw new InvalidOperationException("not a handled failure");
            }
        }

        public override void Dispose()
        {
        }
    }

    private sealed class Container : ReactiveCollectionContainer<string, FailingView> { }

    private static (HeadlessHost, Container) Build()
    {
        var host = new HeadlessHost();
        Container container = null!;
        host.LoadScene("List", s =>
        {
            var list = s.CreateObject("List");
            var parent = SceneObject.Create("Views", list);
            container = list.Add<Container>(c => { c.ContainerParent = parent; c.ContainerItemTemplate = new ObjectTemplate("Item", o => o.AddComponent<FailingView>()); });
        });
        host.RunFrame();
        return (host, container);
    }

    [Theory]
    [InlineData("null reference", true)]
    [InlineData("destroyed object", true)]
    [InlineData("something else", false)]
    public void Only_null_references_and_destroyed_objects_are_logged_and_skipped(string failure, bool handled)
    {
        var (host, container) = Build();
        using var _ = host;
        container.Bind(new ReactiveCollection<string>());
        var add = new CollectionAddEvent<string>(0, failure);
        if (!handled)
        {
            Assert.Throws<InvalidOperationException>(() => container.OnAdd(add));
            return;
        }
        container.OnAdd(add);
        Assert.Contains(host.LogMessages(LogType.Info), m => m.StartsWith("<color=red>Handled Exception</color> ", StringComparison.Ordinal));
        Assert.DoesNotContain(host.LogEntries, e => e.Type is LogType.Exception or LogType.Error);
    }

    [Fact]
    public void A_bad_child_index_still_propagates()
    {
        var (host, container) = Build();
        using var _ = host;
        container.Bind(new ReactiveCollection<string>());
        Assert.Throws<ArgumentOutOfRangeException>(() => container.OnMove(new CollectionMoveEvent<string>(5, 0, "x")));
        Assert.Throws<ArgumentOutOfRangeException>(() => container.OnRemove(new CollectionRemoveEvent<string>(3, "x")));
    }
}

public class SmallWidgetTests
{
    [Theory]
    [InlineData(0, 1000, 50)] // the 2-second cap
    [InlineData(0, 5, 25)] // 1 second at 5 units per second
    [InlineData(7, 7, 0)]
    [InlineData(1000, 0, 50)]
    public void Filling_steps_are_capped_by_time_and_by_speed(int start, int target, int steps) =>
        Assert.Equal(steps, FillSteps.Count(start, target, 5f, 2f, 0.04f));

    [Fact]
    public void Filling_text_shows_each_step_truncated_and_ends_on_the_target()
    {
        using var host = new HeadlessHost();
        FillingText fill = null!;
        Label label = null!;
        host.LoadScene("Fill", s =>
        {
            var o = s.CreateObject("Number");
            label = o.Add<Label>(l => l.Text = "0");
            fill = o.AddComponent<FillingText>();
        });
        host.RunFrame();
        var shown = new List<string>();
        label.Changed(shown);
        fill.SetValueAnimated(5);
        host.RunSeconds(1.5f);
        Assert.Equal("5", label.Text);
        Assert.Equal(new[] { "0", "1", "2", "3", "4", "5" }, shown.Distinct());
        fill.SetValue(9);
        Assert.Equal("9", label.Text);
    }

    [Fact]
    public void Filling_slider_runs_to_its_target_and_a_new_value_stops_the_running_fill()
    {
        using var host = new HeadlessHost();
        FillingSlider fill = null!;
        Slider slider = null!;
        host.LoadScene("Fill", s =>
        {
            var canvas = UiNode.ScreenCanvas(s, "Canvas");
            var node = canvas.Slider("Bar", 0f, 1f, 0f);
            slider = node.Get<Slider>();
            fill = node.Object.AddComponent<FillingSlider>();
        });
        host.RunFrame();
        Assert.Equal(50, FillSteps.Count(0f, 1f, 0.1f, 2f, 0.04f));
        fill.SetValueAnimated(1f);
        host.RunSeconds(0.5f);
        Assert.InRange(slider.Value, 0.05f, 0.95f);
        fill.SetValue(0.25f);
        host.RunSeconds(0.5f);
        Assert.Equal(0.25f, slider.Value);
        fill.SetValueAnimated(0.75f);
        host.RunSeconds(2.5f);
        Assert.Equal(0.75f, slider.Value);
    }

    [Fact]
    public void Filling_text_with_a_grouped_number_logs_and_writes_the_target()
    {
        using var host = new HeadlessHost();
        FillingText fill = null!;
        Label label = null!;
        host.LoadScene("Fill", s =>
        {
            var o = s.CreateObject("Number");
            label = o.Add<Label>(l => l.Text = "1.000");
            fill = o.AddComponent<FillingText>();
        });
        host.RunFrame();
        fill.SetValueAnimated(42);
        host.RunFrame();
        Assert.Equal("42", label.Text);
        Assert.Contains(host.LogMessages(LogType.Error), m => m.StartsWith("Exception when parsing text (FillingText should always contain int value) "));
    }

    [Fact]
    public void Safe_area_anchors_the_rect_and_caps_the_aspect_ratio()
    {
        using var host = new HeadlessHost();
        SafeAreaRectTransform safe = null!;
        AspectRatioFitter fitter = null!;
        host.LoadScene("Safe", s =>
        {
            var canvas = UiNode.ScreenCanvas(s, "Canvas");
            var node = canvas.Add("Safe");
            fitter = node.Add("Content").Object.AddComponent<AspectRatioFitter>();
            safe = node.Object.Add<SafeAreaRectTransform>(a => a.AspectRatioFitter = fitter);
        });
        DeviceInfo.SetScreenSize(1080, 2340);
        DeviceInfo.SafeArea = new ScreenRect(0, 60, 1080, 2220);
        try
        {
            host.RunFrame();
            host.RunFrame();
            var rect = safe.GetComponent<RectTransform>()!;
            Assert.Equal(new Vector2(0, 60f / 2340f), rect.AnchorMin);
            Assert.Equal(new Vector2(1, 2280f / 2340f), rect.AnchorMax);
            Assert.Equal(0.4865f, fitter.AspectRatio, 4);
        }
        finally
        {
            DeviceInfo.Reset();
        }
    }

    [Fact]
    public void The_tap_catcher_counts_presses_inside_its_hit_rect_only_and_fades()
    {
        using var host = new HeadlessHost();
        OnPointerDownButton catcher = null!;
        host.LoadScene("Tap", s =>
        {
            var canvas = UiNode.ScreenCanvas(s, "Canvas");
            var node = canvas.Add("Catcher").Fill().Image(Color.Clear).Group(1f);
            var hit = node.Add("Hit").At(UiAnchor.Center, 0, 0, 100, 100);
            catcher = node.Object.Add<OnPointerDownButton>(b => { b.HitRect = hit.Rect; b.CanvasGroup = node.Get<CanvasGroup>(); });
        });
        host.RunFrame();
        var clicks = 0;
        catcher.OnClicked.AddListener(() => clicks++);
        Tap(host, new Vector2(20, 20));
        Assert.Equal(0, clicks);
        Tap(host, new Vector2(270, 480));
        Assert.Equal(1, clicks);

        catcher.HideImmediately();
        Assert.False(catcher.CanvasGroup!.BlocksRaycasts);
        var show = catcher.ShowAsync(0.3f);
        Assert.True(catcher.CanvasGroup.BlocksRaycasts);
        host.RunSeconds(0.4f);
        Assert.True(show.IsCompletedSuccessfully);
        Assert.Equal(1f, catcher.CanvasGroup.Alpha, 3);
        var waiting = catcher.WaitForClick();
        Tap(host, new Vector2(270, 480));
        host.RunFrame();
        Assert.True(waiting.IsCompletedSuccessfully);
    }

    [Fact]
    public void Waiting_for_a_click_ends_at_the_next_OnClicked_raised_by_code_once_and_a_cancelled_wait_stays_out()
    {
        using var host = new HeadlessHost();
        OnPointerDownButton catcher = null!;
        host.LoadScene("Tap", s => catcher = s.CreateObject("Catcher").AddComponent<OnPointerDownButton>());
        using var cancel = new CancellationTokenSource();
        var cancelled = catcher.WaitForClick(cancel.Token);
        var waiting = catcher.WaitForClick();
        cancel.Cancel();
        Assert.True(cancelled.IsCanceled);

        // A scene binding or code raises the event without any pointer.
        catcher.OnClicked.Invoke();
        host.RunFrame();
        Assert.True(waiting.IsCompletedSuccessfully);
        Assert.Equal(0, catcher.OnClicked.ListenerCount);
        Assert.True(catcher.WaitForClick(new CancellationToken(true)).IsCanceled);
    }

    private static void Tap(HeadlessHost host, Vector2 at)
    {
        Input.State.QueueMouseMove(at);
        Input.State.QueueMouseDown(0);
        host.RunFrame();
        Input.State.QueueMouseUp(0);
        host.RunFrame();
    }

    [Fact]
    public void The_glue_keeps_the_top_edge_at_the_other_rect_bottom_and_the_inverted_mask_tests_not_equal()
    {
        using var host = new HeadlessHost();
        RectTransform other = null!, mine = null!;
        ImageInvertedMask mask = null!;
        host.LoadScene("Glue", s =>
        {
            var canvas = UiNode.ScreenCanvas(s, "Canvas");
            other = canvas.Add("Other").Fill(0, 0, 0, 300).Rect;
            var node = canvas.Add("Mine").Fill();
            mine = node.Rect;
            node.Object.Add<SetTopPositionToAnotherElementsBotPosition>(g => g.OtherTransform = other);
            mask = canvas.Add("Mask").Object.AddComponent<ImageInvertedMask>();
        });
        host.RunFrame();
        Assert.Equal(other.OffsetMin.Y, mine.OffsetMax.Y);
        Assert.Equal(6, mask.MaterialForRendering.GetInt(ImageInvertedMask.StencilComp));
        Assert.NotSame(mask.MaterialForRendering, mask.MaterialForRendering);
    }
}

internal static class LabelWatch
{
    /// <summary>Records the label's text at the end of every frame.</summary>
    public static void Changed(this Label label, List<string> into)
    {
        var watcher = label.Owner.AddComponent<TextWatcher>();
        watcher.Into = into;
    }

    private sealed class TextWatcher : Behaviour
    {
        public List<string> Into { get; set; } = new();

        protected override void OnLateUpdate() => Into.Add(GetComponent<Label>()!.Text);
    }
}

public class MenuEntryTests
{
    [Fact]
    public void Without_interceptors_the_pass_ends_in_the_frame_after_the_menu_started()
    {
        using var host = new HeadlessHost();
        MenuEntryManager entry = null!;
        host.LoadScene("Menu", s => entry = s.CreateObject("Entry").AddComponent<MenuEntryManager>());
        host.RunFrame();
        Assert.False(entry.EntrySequence!.IsCompleted);
        host.RunFrame();
        Assert.True(entry.EntrySequence.IsCompletedSuccessfully);
    }

    [Fact]
    public void Priority_100_is_served_before_10_and_10_only_after_the_first_released()
    {
        using var host = new HeadlessHost();
        MenuEntryManager entry = null!;
        Task<InterceptionToken> low = null!, high = null!;
        host.LoadScene("Menu", s =>
        {
            entry = s.CreateObject("Entry").AddComponent<MenuEntryManager>();
            low = entry.EntryInterceptionPoint.Intercept(10, CancellationToken.None);
            high = entry.EntryInterceptionPoint.Intercept(100, CancellationToken.None);
        });
        host.RunFrames(2);
        Assert.True(high.IsCompletedSuccessfully);
        Assert.False(low.IsCompleted);
        high.Got().Dispose();
        Assert.True(low.IsCompletedSuccessfully);
        Assert.False(entry.EntrySequence!.IsCompleted);
        low.Got().Dispose();
        Assert.True(entry.EntrySequence.IsCompletedSuccessfully);
    }
}
