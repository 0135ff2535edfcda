/*
 * Checks the sizes and places that layout groups, fitters, wrapped labels, aspect ratios and the
 * safe area give to rects. Each test builds a small tree on a test canvas, runs a frame so that
 * layout happens, and compares the rects with pixel values worked out by hand. Box turns world
 * corners into a box relative to the parent with y down, so expected values read from the top
 * left. An edit to the tree shows in the rects only after another frame or a forced rebuild.
 */
using System.Numerics;
using Zephrane.Engine.Text;
using Zephrane.Engine.UI;

namespace Zephrane.Engine.Tests.UI;

public class LayoutGroupTests
{
    /// <summary>Top-left corner of a child measured from its parent's top-left (y down), and its size.</summary>
    private static (float X, float Y, float W, float H) Box(UiNode parent, UiNode child)
    {
        // Corner 0 is the lower left, 1 the upper left and 2 the upper right. World y points up,
        // so y is parent minus child, which makes it grow downwards.
        var p = parent.Rect.GetWorldCorners();
        var c = child.Rect.GetWorldCorners();
        return (c[1].X - p[1].X, p[1].Y - c[1].Y, c[2].X - c[1].X, c[1].Y - c[0].Y);
    }

    [Fact]
    public void Vertical_group_stacks_children_with_padding_and_spacing_at_their_preferred_heights()
    {
        using var t = new UiTestScene();
        // The padding is left 20, right 30, top 15 and bottom 5, so the children are 300 - 20 - 30
        // = 250 wide.
        var list = t.Canvas().Add("List").At(UiAnchor.TopLeft, 0, 0, 300, 400)
            .Vertical(spacing: 10, padding: new RectOffset(20, 30, 15, 5));
        var a = list.Add("A").LayoutSize(preferredHeight: 50);
        var b = list.Add("B").LayoutSize(preferredHeight: 70);
        // Neither this child nor the ignored one takes up height or a gap: B ends at 75 + 70 = 145
        // and C starts 10 below it, at 155.
        var hidden = list.Add("Hidden").LayoutSize(preferredHeight: 999).Active(false);
        var ignored = list.Add("Ignored").IgnoreLayout().Size(10, 10);
        var c = list.Add("C").LayoutSize(preferredHeight: 30);
        t.Frame();
        Assert.Equal((20f, 15f, 250f, 50f), Box(list, a));
        Assert.Equal((20f, 75f, 250f, 70f), Box(list, b));
        Assert.Equal((20f, 155f, 250f, 30f), Box(list, c));
        Assert.Equal(15 + 50 + 10 + 70 + 10 + 30 + 5, list.Get<VerticalLayoutGroup>().PreferredHeight);
        Assert.Equal(new Vector2(10, 10), ignored.Rect.SizeDelta);
    }

    /// <summary>
    /// The children use 100 + 20 + 100 = 220 px, which leaves 180. None of that goes before A on
    /// the left, half when centred, all of it on the right.
    /// </summary>
    [Theory]
    // alignment, expected x of the first child in a 400-wide row holding 2 × 100 with spacing 20
    [InlineData(UiAlignment.Left, 0f)]
    [InlineData(UiAlignment.Center, 90f)]
    [InlineData(UiAlignment.Right, 180f)]
    public void Horizontal_group_aligns_leftover_space(UiAlignment align, float firstX)
    {
        using var t = new UiTestScene();
        var row = t.Canvas().Add("Row").At(UiAnchor.TopLeft, 0, 0, 400, 60).Horizontal(20, align: align);
        var a = row.Add("A").LayoutSize(100);
        var b = row.Add("B").LayoutSize(100);
        t.Frame();
        Assert.Equal(firstX, Box(row, a).X, 3);
        Assert.Equal(firstX + 120, Box(row, b).X, 3);
        // The children ask for no height, so they are stretched to that of the row.
        Assert.Equal(60f, Box(row, a).H, 3);
    }

    [Fact]
    public void Horizontal_group_shares_free_space_by_flexible_size_and_force_expand()
    {
        using var t = new UiTestScene();
        var row = t.Canvas().Add("Row").At(UiAnchor.TopLeft, 0, 0, 500, 50).Horizontal(0);
        var fixedOne = row.Add("Fixed").LayoutSize(100);
        var flex1 = row.Add("Flex1").LayoutSize(100, flexibleWidth: 1);
        var flex3 = row.Add("Flex3").LayoutSize(0, flexibleWidth: 3);
        t.Frame();
        // 500 - 100 - 100 - 0 leaves 300 px free, shared 1:3 on top of the preferred widths: 75
        // for Flex1 and 225 for Flex3. Fixed has no flexible size and gets none.
        Assert.Equal(100f, Box(row, fixedOne).W, 3);
        Assert.Equal(100f + 75f, Box(row, flex1).W, 3);
        Assert.Equal(225f, Box(row, flex3).W, 3);

        // The free space now has five shares of 300 / 5 = 60 px, so Fixed grows from 100 to 160.
        row.Get<HorizontalLayoutGroup>().ChildForceExpandWidth = true;
        t.Frame();
        // Every child is now at least flexible 1: 300 free split 1:1:3.
        Assert.Equal(160f, Box(row, fixedOne).W, 3);
    }

    [Fact]
    public void Group_squeezes_children_between_min_and_preferred_when_space_is_short()
    {
        using var t = new UiTestScene();
        var row = t.Canvas().Add("Row").At(UiAnchor.TopLeft, 0, 0, 150, 50).Horizontal(0);
        var a = row.Add("A").LayoutSize(100, minWidth: 50);
        var b = row.Add("B").LayoutSize(100, minWidth: 50);
        t.Frame();
        // The row has 150 px, halfway between the minimum total of 100 and the preferred 200, so
        // each child gets 50 + 0.5 × 50 = 75.
        Assert.Equal(75f, Box(row, a).W, 3);
        Assert.Equal(75f, Box(row, b).X, 3);
    }

    [Fact]
    public void Grid_fills_rows_of_fixed_columns_and_fitter_sizes_to_it()
    {
        using var t = new UiTestScene();
        var grid = t.Canvas().Add("Grid").At(UiAnchor.TopLeft, 0, 0, 500, 10)
            .Grid(new Vector2(80, 60), new Vector2(10, 5), columns: 3, padding: new RectOffset(4, 4, 6, 6))
            .FitContent(FitMode.PreferredSize, FitMode.PreferredSize);
        // Seven cells in three columns make three rows, the last holding one cell. A column step
        // is 80 + 10 = 90 and a row step 60 + 5 = 65, so cell 2 starts at x 4 + 180 = 184 and cell
        // 6 at y 6 + 130 = 136.
        var cells = Enumerable.Range(0, 7).Select(i => grid.Add("Cell" + i)).ToList();
        t.Frame();
        Assert.Equal((4f, 6f, 80f, 60f), Box(grid, cells[0]));
        Assert.Equal((184f, 6f, 80f, 60f), Box(grid, cells[2]));
        Assert.Equal((4f, 71f, 80f, 60f), Box(grid, cells[3]));
        Assert.Equal((4f, 136f, 80f, 60f), Box(grid, cells[6]));
        // The fitter replaces the 500 × 10 given above with 268 × 208.
        Assert.Equal(new Vector2(4 + 3 * 80 + 2 * 10 + 4, 6 + 3 * 60 + 2 * 5 + 6), grid.Rect.Rect.Size);
    }

    [Fact]
    public void Layout_reruns_only_after_a_change_and_immediate_rebuild_does_it_at_once()
    {
        using var t = new UiTestScene();
        var list = t.Canvas().Add("List").At(UiAnchor.TopLeft, 0, 0, 200, 10).Vertical(5)
            .FitContent(FitMode.Unconstrained, FitMode.PreferredSize);
        list.Add("A").LayoutSize(preferredHeight: 40);
        t.Frame();
        Assert.Equal(40f, list.Rect.Rect.Height, 3);

        var b = list.Add("B").LayoutSize(preferredHeight: 20);
        // The new child does not change the height until a frame runs; then it is 40 + 5 + 20 =
        // 65.
        Assert.Equal(40f, list.Rect.Rect.Height, 3);
        t.Frame();
        Assert.Equal(65f, list.Rect.Rect.Height, 3);

        // Moving a laid-out child by hand stays until something changes.
        b.Rect.AnchoredPosition = new Vector2(7, 7);
        LayoutRebuilder.ForceRebuildLayoutImmediate(list.Rect);
        // B is back under A at 40 + 5 = 45, with no frame run.
        Assert.Equal(45f, Box(list, b).Y, 3);

        b.Object.SetActive(false);
        t.Frame();
        Assert.Equal(40f, list.Rect.Rect.Height, 3);

        // A disabled group stops placing its children.
        list.Get<VerticalLayoutGroup>().Enabled = false;
        var a = list.Object.GetChild(0).GetComponent<RectTransform>()!;
        a.AnchoredPosition = new Vector2(33, -33);
        t.Frame();
        Assert.Equal(new Vector2(33, -33), a.AnchoredPosition);
    }

    [Fact]
    public void Wrapped_label_in_a_fitted_list_takes_the_height_of_its_lines()
    {
        using var t = new UiTestScene();
        var list = t.Canvas().Add("List").At(UiAnchor.TopLeft, 0, 0, 100, 10).Vertical()
            .FitContent(FitMode.Unconstrained, FitMode.PreferredSize);
        // Fixed metrics: 0.5 × 10 = 5 px per character; 20 characters per 100 px line; lines 12 px.
        var label = list.Add("Text").Text("aaaa bbbb cccc dddd eeee ffff", 10, align: TextAlignment.TopLeft);
        // The 29 characters need 145 px. "aaaa bbbb cccc dddd" takes 95 and one more word would
        // make it 120, so the text breaks there into two lines, 2 × 12 = 24 px high.
        t.Frame();
        Assert.Equal(2, label.Get<Label>().Layout.Lines.Count);
        Assert.Equal(24f, list.Rect.Rect.Height, 3);
    }

    [Fact]
    public void Aspect_fitter_and_safe_area_frame_set_the_rect()
    {
        using var t = new UiTestScene();
        var root = t.Canvas();
        var fit = root.Add("Fit").AspectRatio(2f, AspectMode.FitInParent);
        t.Ui.SafeArea = new UiRect(0, 60, 540, 840);
        var safe = root.Add("Safe").SafeArea();
        t.Frame();
        // Width is the limit on a 540 × 960 canvas: 540 / 2 = 270 high. Using the full height
        // would take 1920 px of width.
        Assert.Equal(new Vector2(540, 270), fit.Rect.Rect.Size);
        var c = safe.Rect.GetWorldCorners();
        // The safe area starts 60 px above the bottom and is 840 high, so its top edge is at 900.
        Assert.Equal(60f, c[0].Y, 3);
        Assert.Equal(900f, c[1].Y, 3);
    }
}
