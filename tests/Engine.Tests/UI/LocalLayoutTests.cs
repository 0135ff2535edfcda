using System.Numerics;
using Zephrane.Engine.Text;
using Zephrane.Engine.UI;

namespace Zephrane.Engine.Tests.UI;

/// <summary>Layout redone only where something changed must land where a whole rebuild lands.</summary>
public class LocalLayoutTests
{
    [Fact]
    public void Changes_laid_out_locally_match_a_whole_rebuild()
    {
        using var t = new UiTestScene();
        var random = new Random(5);
        var canvas = t.Canvas();
        var other = t.Canvas("Other", 1);
        var labels = new List<Label>();
        var items = new List<UiNode>();
        var lists = new List<UiNode>();

        // Nested fitted lists (a vertical one of horizontal rows) with wrapped labels and fixed-size cells,
        // beside a plain anchored panel and a second canvas.
        var column = canvas.Add("Column").At(UiAnchor.TopLeft, 10, -10, 300, 10).Vertical(4)
            .FitContent(FitMode.Unconstrained, FitMode.PreferredSize);
        lists.Add(column);
        for (var r = 0; r < 4; r++)
        {
            var row = column.Add("Row" + r).Horizontal(3).FitContent(FitMode.Unconstrained, FitMode.PreferredSize);
            lists.Add(row);
            for (var c = 0; c < 3; c++)
            {
                var cell = row.Add("Cell" + c).LayoutSize(preferredWidth: 20 + 10 * c, preferredHeight: 10 + 5 * r);
                items.Add(cell);
            }
            var label = column.Add("Label" + r).Text("word " + r, 10, align: TextAlignment.TopLeft);
            labels.Add(label.Get<Label>());
            items.Add(label);
        }
        var panel = canvas.Add("Panel").At(UiAnchor.BottomRight, -10, 10, 120, 60);
        var inner = panel.Add("Inner").Fill(5, 5, 5, 5);
        var otherLabel = other.Add("Far").At(UiAnchor.Center, 0, 0, 80, 20).Text("far", 10).Get<Label>();
        t.Frame();

        for (var round = 0; round < 60; round++)
        {
            switch (random.Next(7))
            {
                case 0: labels[random.Next(labels.Count)].Text = string.Join(" ", Enumerable.Repeat("word", random.Next(1, 30))); break;
                case 1: items[random.Next(items.Count)].Object.SetActive(random.Next(2) == 0); break;
                case 2:
                    var element = items[random.Next(items.Count)].Object.GetComponent<LayoutElement>();
                    if (element is not null) element.PreferredHeight = random.Next(5, 40);
                    break;
                case 3: lists[random.Next(lists.Count)].Add("New" + round).LayoutSize(preferredWidth: 15, preferredHeight: random.Next(5, 25)); break;
                case 4:
                    // A child moves between rows.
                    var moved = items[random.Next(items.Count)].Object;
                    moved.SetParent(lists[1 + random.Next(lists.Count - 1)].Object, false);
                    break;
                case 5: panel.Rect.SizeDelta = new Vector2(random.Next(60, 200), random.Next(30, 90)); break;
                default: otherLabel.Text = "far " + round; break;
            }
            t.Frame();
            var local = Snapshot(t.Scene);
            LayoutRebuilder.ForceRebuildLayoutImmediate(canvas.Rect);
            LayoutRebuilder.ForceRebuildLayoutImmediate(other.Rect);
            var whole = Snapshot(t.Scene);
            Assert.Equal(whole, local);
        }
        GC.KeepAlive(inner);
    }

    [Fact]
    public void Layout_of_an_untouched_canvas_stays_put_while_another_changes()
    {
        using var t = new UiTestScene();
        var a = t.Canvas("A");
        var list = a.Add("List").At(UiAnchor.TopLeft, 0, 0, 100, 10).Vertical().FitContent(FitMode.Unconstrained, FitMode.PreferredSize);
        var child = list.Add("Child").LayoutSize(preferredHeight: 30);
        var label = t.Canvas("B").Add("Label").At(UiAnchor.Center, 0, 0, 100, 20).Text("x", 10).Get<Label>();
        t.Frame();
        // A hand-moved child of a group stays where it is put until its own tree changes.
        child.Rect.AnchoredPosition = new Vector2(50, 50);
        LayoutRebuilder.ForceRebuildLayoutImmediate(list.Rect); // lays it back and counts as a change of that tree
        t.Frame();
        var placed = child.Rect.AnchoredPosition;
        label.Text = "changed";
        t.Frame();
        Assert.Equal(placed, child.Rect.AnchoredPosition);
        Assert.Equal(30f, list.Rect.Rect.Height, 3);
    }

    [Theory]
    [InlineData("sibling moved first")]
    [InlineData("child moved to the other canvas")]
    [InlineData("child destroyed")]
    [InlineData("layout element removed")]
    [InlineData("layout element added")]
    [InlineData("label text")]
    [InlineData("label switched off")]
    [InlineData("image switched off")]
    [InlineData("image given a larger sprite")]
    [InlineData("row deactivated")]
    [InlineData("row group switched off")]
    [InlineData("label edited while its row is off")]
    [InlineData("reference resolution")]
    [InlineData("screen size")]
    public void A_change_layout_reads_lands_where_a_whole_rebuild_lands(string change)
    {
        using var t = new UiTestScene();
        var a = t.Canvas("A");
        var b = t.Canvas("B", 1);
        // Fitted rows of cells and a fitted label inside a fitted column; a fitted list on a second canvas.
        var column = a.Add("Column").At(UiAnchor.TopLeft, 10, -10, 300, 10).Vertical(4).FitContent(FitMode.Unconstrained, FitMode.PreferredSize);
        var rows = new List<SceneObject>();
        for (var r = 0; r < 3; r++)
        {
            var row = column.Add("Row" + r).Horizontal(3).FitContent(FitMode.PreferredSize, FitMode.PreferredSize);
            rows.Add(row.Object);
            for (var c = 0; c < 3; c++) row.Add("Cell" + r + c).LayoutSize(preferredWidth: 20 + 10 * c, preferredHeight: 10 + 5 * r);
            row.Add("Label" + r).Text("word " + r, 10, align: TextAlignment.TopLeft).FitContent(FitMode.PreferredSize, FitMode.PreferredSize);
        }
        var icon = column.Add("Icon").Sprite(new Sprite(new PixelImage(40, 20))).Object;
        var other = b.Add("Other").At(UiAnchor.TopRight, -10, -10, 200, 10).Vertical(2).FitContent(FitMode.Unconstrained, FitMode.PreferredSize);
        other.Add("Far").LayoutSize(preferredHeight: 15);
        t.Frame();

        Label LabelOf(int row) => rows[row].Children[3].GetComponent<Label>()!;
        switch (change)
        {
            case "sibling moved first": rows[0].Children[2].SetAsFirstSibling(); break;
            case "child moved to the other canvas": rows[1].Children[0].SetParent(other.Object, false); break;
            case "child destroyed": rows[1].Children[0].Destroy(); break;
            case "layout element removed": rows[1].Children[2].GetComponent<LayoutElement>()!.Destroy(); break;
            case "layout element added": rows[1].Children[3].Add<LayoutElement>(e => e.PreferredWidth = 90); break;
            case "label text": LabelOf(2).Text = "a much longer text than before"; break;
            case "label switched off": LabelOf(2).Enabled = false; break;
            case "image switched off": icon.GetComponent<Image>()!.Enabled = false; break;
            case "image given a larger sprite": icon.GetComponent<Image>()!.Sprite = new Sprite(new PixelImage(120, 60)); break;
            case "row deactivated": rows[0].SetActive(false); break;
            case "row group switched off": rows[0].GetComponent<HorizontalLayoutGroup>()!.Enabled = false; break;
            case "label edited while its row is off":
                rows[0].SetActive(false);
                t.Frame();
                LabelOf(0).Text = "changed while off, and longer";
                t.Frame();
                rows[0].SetActive(true);
                break;
            case "reference resolution": a.Object.GetComponent<Canvas>()!.ReferenceResolution = new Vector2(300, 600); break;
            default: t.Ui.ScreenSize = new Vector2(400, 900); break;
        }
        t.Frame(2); // the second frame also carries out the end-of-frame destroy's change
        var local = Snapshot(t.Scene);
        foreach (var canvas in SceneManager.FindAll<Canvas>()) LayoutRebuilder.ForceRebuildLayoutImmediate(canvas.RectTransform);
        Assert.Equal(Snapshot(t.Scene), local);
    }

    private static List<(string, UiRect)> Snapshot(Scene scene)
    {
        var rects = new List<RectTransform>();
        SceneManager.FindAll(rects);
        return rects.Select(r => (r.Owner.Name + "#" + r.Owner.GetHashCode(), Round(r.Rect))).ToList();
    }

    private static UiRect Round(UiRect r) => new(MathF.Round(r.X, 3), MathF.Round(r.Y, 3), MathF.Round(r.Width, 3), MathF.Round(r.Height, 3));
}
