/*
 * Checks the help overlay's behaviour over time: fading, paging, back stack entries, placement of
 * the text and the choice of overlay by the hangar button. Build puts a small overlay with two
 * target rectangles on a MenuBed and returns it as a Rig; the last test uses the full MenuMapBed
 * instead. Time passes only when a test runs frames, so a check straight after a call sees what
 * changes at once, and a check after RunSeconds sees what the animation brings. Each test disposes
 * the bed it made.
 */
using System.Numerics;
using Drom.SaveLoad;
using Drom.Scenes;
using Drom.UI.Info;
using Drom.UI.Inventory;
using Zephrane.Engine;
using Zephrane.Engine.Text;
using Zephrane.Engine.UI;
using Zephrane.Game.Tests.Galaxy.Map;
using Zephrane.Game.Tests.UI;

namespace Zephrane.Game.Tests.Hangar;

/// <summary>The help overlay's paging, fades, back entries and text placement, on a small menu.</summary>
public sealed class HelpOverlayTests
{
    /// <summary>
    /// Bundles what a test needs from one built overlay. The test that asked for it disposes Bed.
    /// </summary>
    private sealed class Rig
    {
        public required MenuBed Bed { get; init; }

        public required FleetDisplayInfoOverlay Overlay { get; init; }

        /// <summary>
        /// Holds the orientations that have a text field: Top, Left and BottomUnclamped. A page may
        /// name another one, which then has no field.
        /// </summary>
        public required Dictionary<TextOrientation, Label> Labels { get; init; }

        public required RectTransform[] Targets { get; init; }

        public FleetDisplayInfoAnimationHandler Animation => Overlay.Animator!;

        public CanvasGroup Group => Animation.CanvasGroup!;

        /// <summary>The bed's back stack holds nothing but the overlay's entries.</summary>
        public int BackEntries => Bed.Manager.BackStackCount;

        public void Continue()
        {
            Overlay.ContinueButton!.OnClick.Invoke();
        }
    }

    /// <summary>
    /// Each page names its target by index, 0 or 1, and the text key and orientation to show there.
    /// </summary>
    private static Rig Build(params (int Target, string Key, TextOrientation Orientation)[] pages)
    {
        // Assigned inside the callback below, which has to run during the bed's construction,
        // since the overlay goes into the Rig right after it.
        FleetDisplayInfoOverlay overlay = null!;
        var labels = new Dictionary<TextOrientation, Label>();
        var targets = new RectTransform[2];
        var bed = new MenuBed(extra: (_, canvas) =>
        {
            // The two targets differ in size, so the highlight's size tells which one it has
            // reached.
            targets[0] = canvas.Add("TargetA").At(UiAnchor.TopLeft, 60, -100, 200, 80).Rect;
            targets[1] = canvas.Add("TargetB").At(UiAnchor.BottomRight, -60, 200, 120, 120).Rect;
            var root = canvas.Add("Help").Fill().Group(0f, blocksRaycasts: false);
            var helpCanvas = root.Object.AddComponent<Canvas>();
            // Starts at 10 by 10, a size neither target has, so a match later means that the
            // highlight has really moved.
            var mask = root.Add("Mask").At(UiAnchor.Center, 0, 0, 10, 10).Rect;
            foreach (var orientation in new[] { TextOrientation.Top, TextOrientation.Left, TextOrientation.BottomUnclamped })
            {
                labels[orientation] = root.Add(orientation + "Text").At(UiAnchor.Center, 0, 0, 300, 60).Text("", 18, Color.White).Get<Label>();
            }
            var markers = root.Add("Markers").Bottom(16, 100, 100, 100).Horizontal(10, default, UiAlignment.Center, false, false);
            var next = root.Button("Continue", "next", null).Bottom(50, 150, 150, 30).Get<Button>();
            var animation = root.Object.Add<FleetDisplayInfoAnimationHandler>(a => { a.Canvas = helpCanvas; a.Mask = mask; });
            var pager = root.Object.Add<FleetDisplayPageHandler>(p =>
            {
                // Reads the target rectangles, so both must have been added to the canvas before
                // this.
                p.PageDatas = pages.Select(x => new FleetDisplayPageData(targets[x.Target], x.Key, x.Orientation)).ToList();
                p.MarkerTemplate = HangarHelp.MarkerTemplate;
                p.MarkerParent = markers.Object;
            });
            var text = root.Object.Add<FleetDisplayTextHandler>(t => t.TextComponents = labels.Select(l => new FleetDisplayTextHandler.TextComponent(l.Key, l.Value)).ToList());
            // Added last, because it refers to the animator, pager, text handler and button made
            // above.
            overlay = root.Object.Add<FleetDisplayInfoOverlay>(o => { o.Animator = animation; o.PageHandler = pager; o.TextHandler = text; o.ContinueButton = next; });
        });
        var rig = new Rig { Bed = bed, Overlay = overlay, Labels = labels, Targets = targets };
        bed.Host.RunFrames(2);
        return rig;
    }

    /// <summary>
    /// Counts 60 frames to the second, rounds up and adds two to spare: 0.25 seconds is 15 + 2 = 17
    /// frames.
    /// </summary>
    private static void RunSeconds(Rig rig, float seconds) => rig.Bed.Host.RunFrames((int)MathF.Ceiling(seconds * 60f) + 2);

    /// <summary>
    /// One entry per page, in page order, true where the marker is lit.
    /// </summary>
    private static bool[] Markers(Rig rig) =>
        rig.Overlay.PageHandler!.Markers.Select(m => m.Inset!.ActiveSelf).ToArray();

    [Fact]
    public void It_starts_hidden_and_shows_only_once_the_fade_in_has_reached_full_opacity()
    {
        var rig = Build((0, "page_a", TextOrientation.Top), (1, "page_b", TextOrientation.Top));
        using var _ = rig.Bed;
        Assert.False(rig.Animation.Canvas!.Enabled);
        Assert.Equal((0f, false, false), (rig.Group.Alpha, rig.Group.BlocksRaycasts, rig.Group.Interactable));
        // One marker per page, the first page's lit from the start.
        Assert.Equal([true, false], Markers(rig));

        // The canvas and the input switch on within the call, so clicks are caught while the
        // overlay is still nearly invisible; opacity, text and IsShowing follow later.
        var show = rig.Overlay.Show();
        Assert.True(rig.Animation.Canvas.Enabled);
        Assert.True(rig.Group.BlocksRaycasts && rig.Group.Interactable);
        // Ten frames end in the middle of the fade. The range leaves out 0 and 1, so it fails if
        // the opacity jumps.
        rig.Bed.Host.RunFrames(10);
        Assert.InRange(rig.Group.Alpha, 0.01f, 0.99f);
        Assert.False(rig.Animation.IsShowing);
        Assert.Equal("", rig.Labels[TextOrientation.Top].Text);

        RunSeconds(rig, 0.25f);
        show.Done();
        Assert.Equal(1f, rig.Group.Alpha);
        Assert.True(rig.Animation.IsShowing);
        // No translations in this bed: the key is the text.
        Assert.Equal("page_a", rig.Labels[TextOrientation.Top].Text);
        Assert.Equal([true, false], Markers(rig));
        Assert.Equal(1, rig.BackEntries);

        // The highlight has reached the first page's rectangle: its size matches.
        RunSeconds(rig, 0.35f);
        Assert.Equal(rig.Targets[0].Size, rig.Animation.Mask!.Size);
    }

    [Fact]
    public void Continue_walks_the_pages_and_the_last_one_frees_the_back_entries_and_fades_out()
    {
        var rig = Build((0, "page_a", TextOrientation.Top), (1, "page_b", TextOrientation.Top), (0, "page_c", TextOrientation.Left));
        using var _ = rig.Bed;
        rig.Overlay.Show().Forget();
        RunSeconds(rig, 0.25f);
        // A second show while shown adds a second entry; the end removes both.
        rig.Overlay.Show().Forget();
        RunSeconds(rig, 0.25f);
        Assert.Equal(2, rig.BackEntries);

        // The old text goes at once and the new one appears after the highlight has had time to
        // move, so no text stands beside the wrong rectangle.
        rig.Continue();
        Assert.Equal("", rig.Labels[TextOrientation.Top].Text);
        RunSeconds(rig, 0.35f);
        Assert.Equal("page_b", rig.Labels[TextOrientation.Top].Text);
        Assert.Equal([false, true, false], Markers(rig));
        rig.Continue();
        RunSeconds(rig, 0.35f);
        // The third page uses another field, so the one used before must be empty.
        Assert.Equal(("", "page_c"), (rig.Labels[TextOrientation.Top].Text, rig.Labels[TextOrientation.Left].Text));

        // On the last page the back entries and the input are released straight away, before the
        // fade out, while IsShowing stays true until the fade has ended.
        rig.Continue();
        Assert.Equal(0, rig.BackEntries);
        Assert.False(rig.Group.Interactable);
        Assert.True(rig.Animation.IsShowing);
        RunSeconds(rig, 0.2f);
        Assert.False(rig.Animation.IsShowing);
        Assert.Equal((0f, false, false), (rig.Group.Alpha, rig.Group.BlocksRaycasts, rig.Animation.Canvas!.Enabled));
    }

    [Fact]
    public void A_single_page_closes_on_continue_and_the_back_key_hides_any_page_until_the_next_show_starts_over()
    {
        var single = Build((0, "only", TextOrientation.Top));
        // The block disposes the first bed before the second is built, so the two menus never
        // exist side by side.
        using (single.Bed)
        {
            single.Overlay.Show().Forget();
            RunSeconds(single, 0.25f);
            single.Continue();
            RunSeconds(single, 0.2f);
            Assert.Equal(0, single.BackEntries);
            Assert.False(single.Animation.IsShowing);
        }

        var rig = Build((0, "page_a", TextOrientation.Top), (1, "page_b", TextOrientation.Top));
        using var _ = rig.Bed;
        rig.Overlay.Show().Forget();
        RunSeconds(rig, 0.25f);
        rig.Continue();
        RunSeconds(rig, 0.35f);
        // Pressed on the second page, where it closes the whole help and does not turn back to the
        // first page.
        rig.Bed.PressBack();
        RunSeconds(rig, 0.2f);
        Assert.False(rig.Animation.IsShowing);
        Assert.Equal(0, rig.BackEntries);

        rig.Overlay.Show().Forget();
        RunSeconds(rig, 0.25f);
        // The help was left on page index 1, so 0 shows that a new show resets the pager.
        Assert.Equal(0, rig.Overlay.PageHandler!.CurrentPage);
        Assert.Equal("page_a", rig.Labels[TextOrientation.Top].Text);
    }

    [Fact]
    public void A_placed_field_stays_put_and_an_unclamped_text_hangs_under_its_rectangle()
    {
        // The three pages cover a field that stays in place, one that moves to its target, and an
        // orientation without a field.
        var rig = Build((0, "left", TextOrientation.Left), (1, "below", TextOrientation.BottomUnclamped), (0, "nowhere", TextOrientation.Right));
        using var _ = rig.Bed;
        var left = rig.Labels[TextOrientation.Left];
        var below = rig.Labels[TextOrientation.BottomUnclamped];
        // The fields were all added to the same root, so this parent serves for checking the left
        // one as well.
        var home = below.Owner.Parent;
        rig.Overlay.Show().Forget();
        RunSeconds(rig, 0.25f);
        Assert.Equal(("left", home), (left.Text, left.Owner.Parent));

        rig.Continue();
        RunSeconds(rig, 0.35f);
        var rect = below.Owner.GetComponent<RectTransform>()!;
        Assert.Equal("below", below.Text);
        // An unclamped text becomes a child of the highlighted object, so its anchors are measured
        // against that rectangle.
        Assert.Same(rig.Targets[1].Owner, below.Owner.Parent);
        // Anchors at 0 are the target's bottom edge and a pivot of 1 is the text's own top edge,
        // so -40 puts the top of the text 40 units below the target.
        Assert.Equal((0f, 0f, 1f, -40f, TextAlignment.Top), (rect.AnchorMin.Y, rect.AnchorMax.Y, rect.Pivot.Y, rect.AnchoredPosition.Y, below.Alignment));

        // No field for the orientation: the page shows no text and the overlay goes on.
        rig.Continue();
        RunSeconds(rig, 0.35f);
        Assert.All(rig.Labels.Values, l => Assert.Equal("", l.Text));
        // A missing field is reported as a warning that names the orientation, not thrown as an
        // error.
        Assert.Contains(rig.Bed.Host.LogMessages(LogType.Warning), l => l.Contains("No help text field for Right"));
    }

    [Fact]
    public void The_hangar_button_picks_the_loadout_help_while_editing_else_the_repair_help_for_a_ship_under_repair()
    {
        using var bed = new MenuMapBed();
        var button = SceneManager.FindFirst<FleetDisplayInfoButton>()!;
        var fleet = SceneManager.FindFirst<FleetDisplay>()!;
        var ship = bed.Profile.FleetViewModel.ViewedShip.Value;
        // With no repair and no editing the button picks the fleet help, recognised here by its
        // object's name.
        Assert.Equal(Drom.Config.ID.Tutorial.InfoDisplayFleet, button.Choose()!.Owner.Name);

        ship.StartShipRepair();
        Assert.Same(button.InfoOverlayFleetRepairing, button.Choose());

        // The hangar has to be the current screen before its edit button is pressed.
        Drom.UI.MainMenuScreenManager.Instance!.TransitionToScreen(Drom.UI.ID.MenuScreen.Hangar);
        bed.Host.RunFrames(30);
        fleet.EditShipButton!.OnClick.Invoke();
        bed.Host.RunFrames(2);
        Assert.True(fleet.IsShowingEditShipDisplay);
        // The repair is still running, which shows that editing is looked at before the repair
        // state.
        Assert.Same(button.InfoOverlayLoadout, button.Choose());

        // Leaving the screen hides a shown help.
        button.OnClick();
        bed.Host.RunFrames(30);
        Assert.True(button.InfoOverlayLoadout!.Animator!.IsShowing);
        // Nothing closes the help itself here; the change of screen alone must hide it, within the
        // 30 frames that follow.
        Drom.UI.MainMenuScreenManager.Instance.TransitionToScreen(Drom.UI.ID.MenuScreen.Galaxy);
        bed.Host.RunFrames(30);
        Assert.False(button.InfoOverlayLoadout.Animator.IsShowing);
    }
}
