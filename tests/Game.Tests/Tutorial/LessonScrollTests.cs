/*
 * Checks LessonWaits.ScrollIntoView on a laid-out list of ten rows, each 100 high with gaps of 8,
 * in a view 400 high. The constructor runs frames so that the layout is in place, and each test
 * then scrolls, runs more frames and measures the row with InView.
 */
using System.Numerics;
using Drom.Tutorial;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Zephrane.Game.Tests.Tutorial;

/// <summary>A lesson that highlights an entry of a scrolled list first brings it into view (the dim layer keeps the player from scrolling).</summary>
public sealed class LessonScrollTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ScrollRect _scroll;
    private readonly List<RectTransform> _rows = new();

    public LessonScrollTests()
    {
        try
        {
            ScrollRect scroll = null!;
            _host.LoadScene("List", s =>
            {
                var canvas = UiNode.ScreenCanvas(s, "Canvas");
                UiNode content = null!;
                var view = canvas.ScrollView("List", c => content = c, spacing: 8);
                view.At(UiAnchor.Center, 0, 0, 400, 400);
                scroll = view.Get<ScrollRect>();
                for (var i = 0; i < 10; i++) _rows.Add(content.Add("Row" + i).LayoutSize(preferredHeight: 100, flexibleWidth: 1).Get<RectTransform>());
            });
            _scroll = scroll;
            _host.RunFrames(3);
        }
        catch
        {
            _host.Dispose();
            throw;
        }
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Gives the distance of the row's top and bottom edges from the same edges of the view, in the
    /// view's own space with Y upwards. The row is fully visible when Top is at most 0 and Bottom
    /// at least 0.
    /// </summary>
    private (float Top, float Bottom) InView(RectTransform rect)
    {
        var view = _scroll.Viewport ?? _scroll.Owner.GetComponent<RectTransform>()!;
        Matrix4x4.Invert(view.Transform.WorldMatrix, out var toView);
        var corners = rect.GetWorldCorners();
        return (Vector3.Transform(corners[1], toView).Y - view.Rect.YMax, Vector3.Transform(corners[0], toView).Y - view.Rect.YMin);
    }

    [Fact]
    public void An_entry_below_the_view_comes_to_its_top()
    {
        // Row 5 starts 5 * 108 = 540 below the list's top, beyond the 400 of the view.
        Assert.True(InView(_rows[5]).Top < -400f);

        LessonWaits.ScrollIntoView(_rows[5]);
        _host.RunFrames(10);

        Assert.Equal(-8f, InView(_rows[5]).Top, 1);
    }

    [Fact]
    public void The_last_entry_stops_at_the_lists_end_and_shows_whole()
    {
        LessonWaits.ScrollIntoView(_rows[^1]);
        _host.RunFrames(10);

        // Nothing follows this row, so it cannot be brought up to the top like row 5; the scroll
        // stops at position 0, the list's bottom.
        var (top, bottom) = InView(_rows[^1]);
        Assert.True(top <= 0f && bottom >= -0.5f, "the last entry is not within the view: " + top + ", " + bottom);
        Assert.Equal(0f, _scroll.VerticalNormalizedPosition, 2);
    }
}
