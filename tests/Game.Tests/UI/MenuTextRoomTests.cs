/*
 * Checks that translated menu texts fit the space laid out for them, using the warning strip and
 * the trader tabs of the map menu. For each language the tests read the translation file from the
 * build output, put its texts into the live labels and run frames so the layout catches up. They
 * then compare the laid-out text size with on-screen rectangles, which the helpers derive from
 * world corners. A failure message names the language and the text key.
 */
using System.Numerics;
using Drom.UI;
using Drom.UI.Warnings;
using Newtonsoft.Json;
using Zephrane.Engine;
using Zephrane.Engine.Text;
using Zephrane.Engine.UI;
using Zephrane.Game.Tests.Galaxy.Map;

namespace Zephrane.Game.Tests.UI;

/// <summary>Menu texts in both shipped languages keep to their room: nothing drawn over them, nothing cut off.</summary>
public sealed class MenuTextRoomTests
{
    private static readonly string[] Languages = ["en", "de"];

    private static Dictionary<string, string> Load(string language) =>
        JsonConvert.DeserializeObject<Dictionary<string, string>>(
            File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "translations", language + ".json")))!;

    /// <summary>
    /// Corners 0 and 2 lie opposite each other; taking the minimum and maximum of both gives a
    /// proper rectangle whichever of them is lower or further left.
    /// </summary>
    private static UiRect ScreenRect(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return UiRect.FromMinMax(
            new Vector2(MathF.Min(corners[0].X, corners[2].X), MathF.Min(corners[0].Y, corners[2].Y)),
            new Vector2(MathF.Max(corners[0].X, corners[2].X), MathF.Max(corners[0].Y, corners[2].Y)));
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely touch do not overlap: one ending at X
    /// 10 and another starting at 10 are clear of each other.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    /// <summary>A pulsing control's rect at its full size (the pulse scales it about its centre).</summary>
    private static UiRect FullSize(RectTransform rect)
    {
        var centre = ScreenRect(rect).Center;
        var size = rect.Rect.Size;
        return new UiRect(centre.X - size.X / 2f, centre.Y - size.Y / 2f, size.X, size.Y);
    }

    /// <summary>Where a centred label's laid-out text stands on screen.</summary>
    private static UiRect CentredText(Label label)
    {
        var box = ScreenRect(label.RectTransform);
        var layout = label.Layout;
        var centre = new Vector2(box.X + box.Width / 2f, box.Y + box.Height / 2f);
        // A label's box can be far wider than its text. With a box from 100 to 300 and text 80
        // wide, the centre is 200 and the text runs from 160 to 240.
        return new UiRect(centre.X - layout.Width / 2f, centre.Y - layout.Height / 2f, layout.Width, layout.Height);
    }

    [Fact]
    public void Every_warning_of_the_strip_fits_its_text_box_left_of_the_arrow_in_both_languages()
    {
        using var bed = new MenuMapBed();
        var display = SceneManager.FindFirst<WarningDisplay>()!;
        var label = display.Text!;
        var arrow = display.Owner.Find("Go")!.GetComponent<RectTransform>()!;
        var keys = display.Warnings.Select(w => w.Text).ToArray();
        // Fixes the number of warnings, so the loop cannot quietly check fewer; a new warning
        // means updating this count.
        Assert.Equal(5, keys.Length);
        foreach (var language in Languages)
        {
            var texts = Load(language);
            foreach (var key in keys)
            {
                // A key missing from the language file throws here, so the test also fails on an
                // untranslated warning.
                label.Text = texts[key];
                bed.Host.RunFrame();
                var box = ScreenRect(label.RectTransform);
                var layout = label.Layout;
                var what = language + " " + key;
                Assert.True(layout.Width <= box.Width, what + " runs past its box");
                Assert.True(layout.Height <= box.Height, what + " takes more lines than the strip holds");
                Assert.True(box.XMax <= ScreenRect(arrow).XMin, what + ": the text box reaches under the arrow");
            }
        }
    }

    [Fact]
    public void The_trader_tabs_new_badges_stay_clear_of_their_labels_in_both_languages()
    {
        using var bed = new MenuMapBed();
        var tabs = bed.Menu.ShopTabDisplay!;
        // Listed in the order of the tabs, since index i picks both the key and the tab it is
        // written to.
        string[] keys = ["menu_trader_tab_offers", "menu_trader_tab_ships", "menu_trader_tab_weapons", "menu_trader_tab_modules", "menu_trader_tab_crystals", "menu_trader_tab_packs"];
        Assert.Equal(keys.Length, tabs.Tabs.Length);
        // Counts the badges actually compared, so the test cannot pass because no badge was found.
        var badged = 0;
        foreach (var language in Languages)
        {
            var texts = Load(language);
            for (var i = 0; i < keys.Length; i++) tabs.Tabs[i].TabButton!.Owner.GetComponentInChildren<Label>(true)!.Text = texts[keys[i]];
            bed.Host.RunFrames(2);
            for (var i = 0; i < keys.Length; i++)
            {
                var button = tabs.Tabs[i].TabButton!.Owner;
                var label = button.GetComponentInChildren<Label>(true)!;
                var text = CentredText(label);
                // Stands before the badge lookup so that tabs without a badge have their text
                // width checked as well.
                Assert.True(text.Width <= ScreenRect(label.RectTransform).Width, language + " " + keys[i] + " is wider than its tab");
                if (button.Find("NewBadge") is not { } badge) continue;
                badged++;
                Assert.False(Overlap(FullSize(badge.GetComponent<RectTransform>()!), text), language + ": the badge covers " + keys[i]);
            }
        }
        // Ships, weapons and modules carry one.
        Assert.Equal(2 * 3, badged);
    }
}
