/*
 * Opens the real menu's help overlays, turns every page and compares rectangles in world space to
 * find texts, dots and buttons that collide. WalkPages does the checking for one overlay; each
 * test brings the menu into the state in which a help button opens the wanted overlay, then passes
 * that overlay, the button's click and the buttons to keep clear. The order of the steps in a test
 * matters, because the state left by one step decides which help the next click opens.
 */
using System.Drawing;
using Drom.UI.Missions;
using Drom.UI;
using Drom.UI.Info;
using Drom.UI.Inventory;
using Zephrane.Engine;
using Zephrane.Engine.UI;
using Zephrane.Game.Tests.Galaxy.Map;

namespace Zephrane.Game.Tests.Hangar;

/// <summary>Every page of the menu's help overlays, as laid out: readable text clear of its highlight and of the screen's buttons.</summary>
public sealed class HelpOverlayLayoutTests
{
    /// <summary>
    /// Takes the smallest and largest corner coordinates, so width and height are never negative
    /// whichever way the y axis points. Contains and IntersectsWith need that; rectangles that
    /// merely touch do not count as intersecting.
    /// </summary>
    private static RectangleF WorldRect(RectTransform rect)
    {
        var c = rect.GetWorldCorners();
        var xs = c.Select(p => p.X).ToArray();
        var ys = c.Select(p => p.Y).ToArray();
        return RectangleF.FromLTRB(xs.Min(), ys.Min(), xs.Max(), ys.Max());
    }

    /// <summary>Opens the help and checks each page; returns the highlight of each page by its text key.</summary>
    private static Dictionary<string, RectTransform> WalkPages(MenuMapBed bed, FleetDisplayInfoOverlay help, Action open, params Button?[] keepClear)
    {
        open();
        // Leaves time for the fade in and for the highlight to reach the first page's rectangle.
        bed.Host.RunSeconds(0.7f);
        // Also catches a click that opened a different overlay from the one passed in, since this
        // one would then stay hidden.
        Assert.True(help.Animator!.IsShowing, help.Name + " did not open");
        var pages = help.PageHandler!.PageDatas;
        // The labels are collected once and their texts read again on each page, as the same
        // fields serve all pages.
        var labels = help.TextHandler!.TextComponents.Select(c => c.Text).ToList();
        var highlights = new Dictionary<string, RectTransform>();
        for (var i = 0; i < pages.Count; i++)
        {
            var where = help.Name + " page " + (i + 1);
            var shown = labels.Where(l => l.Text.Length > 0).ToList();
            // A page fills one field and empties the rest, so two texts mean a leftover from the
            // page before, and none means that no field took the text.
            Assert.True(shown.Count == 1, where + " shows " + shown.Count + " texts");
            var label = shown[0];
            // A label's parent carries the panel image, which must be off while the label is empty
            // or a blank box would be left on screen.
            foreach (var other in labels.Except(shown)) Assert.False(other.Owner.Parent!.GetComponent<Image>()!.Enabled, where + ": an empty field shows its panel");

            var panel = label.Owner.Parent!.GetComponent<Image>()!;
            Assert.True(panel.Enabled, where + ": the text has no panel");
            var panelRect = WorldRect(panel.RectTransform);
            // Compares the label's rectangle with the panel, not the width of the drawn letters.
            Assert.True(panelRect.Contains(WorldRect(label.RectTransform)), where + ": the text runs out of its panel");
            Assert.False(panelRect.IntersectsWith(WorldRect(pages[i].PositionReference)), where + ": the text panel covers the highlight");

            var dots = WorldRect(help.PageHandler.MarkerParent!.GetComponent<RectTransform>()!);
            var next = WorldRect(help.ContinueButton!.RectTransform);
            // Buttons that are missing or hidden in the current state are skipped, as nothing
            // visible can be covered there.
            foreach (var button in keepClear.Where(b => b is not null && b.Owner.ActiveInHierarchy))
            {
                var rect = WorldRect(button!.RectTransform);
                Assert.False(dots.IntersectsWith(rect), where + ": the page dots cover " + button.Name);
                Assert.False(next.IntersectsWith(rect), where + ": CONTINUE covers " + button.Name);
            }
            // Keyed by text key, so a caller can ask what a certain page points at without knowing
            // its number.
            highlights[pages[i].DescriptionText] = pages[i].PositionReference;
            // Pressed on the last page too, where it closes the overlay; the check after the loop
            // relies on that.
            help.ContinueButton.OnClick.Invoke();
            bed.Host.RunSeconds(0.7f);
        }
        Assert.False(help.Animator.IsShowing);
        return highlights;
    }

    [Fact]
    public void The_hangar_helps_keep_their_texts_on_panels_clear_of_the_highlight_and_of_loadout_and_repair()
    {
        using var bed = new MenuMapBed();
        MainMenuScreenManager.Instance!.TransitionToScreen(Drom.UI.ID.MenuScreen.Hangar);
        bed.Host.RunSeconds(0.5f);
        var button = SceneManager.FindFirst<FleetDisplayInfoButton>()!;
        var fleet = SceneManager.FindFirst<FleetDisplay>()!;
        WalkPages(bed, button.InfoOverlayFleet!, button.OnClick, fleet.EditShipButton, fleet.RepairShipButton);

        // Started after the first walk, because a ship under repair makes the same button open the
        // repair help instead.
        bed.Profile.FleetViewModel.ViewedShip.Value.StartShipRepair();
        bed.Host.RunSeconds(0.5f);
        var repairing = WalkPages(bed, button.InfoOverlayFleetRepairing!, button.OnClick, fleet.EditShipButton, fleet.RepairShipButton);
        // The page that speaks of skipping the wait with crystals points at the skip button.
        var skip = SceneManager.FindFirst<ShipRepairDisplay>()!.SkipRepairButton!;
        Assert.Same(skip.Owner.GetComponent<RectTransform>(), repairing["info_display_repairing_page3"]);

        // The ship is still under repair here, but while the loadout is being edited the button
        // opens the loadout help.
        fleet.EditShipButton!.OnClick.Invoke();
        bed.Host.RunSeconds(0.5f);
        Assert.True(fleet.IsShowingEditShipDisplay);
        WalkPages(bed, button.InfoOverlayLoadout!, button.OnClick, fleet.SaveChangesButton);
    }

    [Fact]
    public void The_mission_helps_keep_their_texts_on_panels_and_their_dots_off_back_and_launch()
    {
        using var bed = new MenuMapBed();
        bed.Menu.TransitionToScreen(Drom.UI.ID.MenuScreen.Mission);
        bed.Host.RunSeconds(0.5f);
        var list = SceneManager.FindFirst<MissionListDisplayInfoButton>()!;
        var card = SceneManager.FindFirst<MissionListDisplay>()!.CurrentMissionDisplays[0];
        WalkPages(bed, list.InfoOverlay!, list.OnClick, card.StartButton);

        // The card's start button opens the details popup, which has a help and a start button of
        // its own.
        card.StartButton!.OnClick.Invoke();
        bed.Host.RunSeconds(0.5f);
        var details = SceneManager.FindFirst<MissionItemDetailsPopup>()!;
        // Inactive children are searched as well, and Single fails if the popup has none or
        // several.
        var info = details.Owner.GetComponentsInChildren<MissionItemDetailsInfoButton>(true).Single();
        var back = details.Owner.GetComponentsInChildren<MainMenuPopupClose>(true).Single().CloseButton;
        WalkPages(bed, info.InfoOverlay!, info.OnClick, details.StartButton, back);
    }
}
