/*
 * Compares layout that reuses earlier results with layout redone in full. Run builds the same tree
 * in a fresh scene, lets it settle, applies one edit from EditTable and then a second fixed one,
 * and records the corners of the active rects. The theory calls Run with UiLayout.RedoAll on and
 * then off and wants identical results. RedoAll is static, so Run puts it back even when an edit
 * throws. Two further tests cover rects that change place but not size: a safe area frame shifted
 * by hand and an item passed between equal rows.
 */
using System.Numerics;
using Zephrane.Engine.UI;

namespace Zephrane.Engine.Tests.UI;

/// <summary>Layout keeps work for subtrees that did not change; after any edit it must place everything exactly as a full redo.</summary>
public class LayoutReuseTests
{
    /// <summary>
    /// Handles into one built scene for the edits to use. After Build, one index means the same
    /// card in Cards, Titles and Badges.
    /// </summary>
    private sealed class Tree
    {
        public required UiTestScene Scene;
        public required UiNode Canvas, List, Grid;
        public readonly List<UiNode> Cards = new();
        public readonly List<UiNode> Titles = new();
        public readonly List<UiNode> Badges = new();
    }

    private static UiNode AddCard(Tree t, UiNode list, int i)
    {
        var card = list.Add("Card" + i).Horizontal(6, new RectOffset(4, 4, 4, 4));
        card.Add("Icon").LayoutSize(40, 40);
        // Only the column is flexible, so it takes the width that icon and badge leave over. A
        // wider badge therefore narrows the space in which the title wraps.
        var column = card.Add("Column").Vertical(2).LayoutSize(flexibleWidth: 1);
        // Even cards get a longer title, and each badge is 1 px wider than the one before, so a
        // result kept for the wrong card can show up as a difference.
        var title = column.Add("Title").Text("Card number " + i + (i % 2 == 0 ? " with a longer name" : ""), 20, wrap: true);
        column.Add("Sub").Text("sub " + i, 14);
        var badge = card.Add("Badge").LayoutSize(30 + i, 20);
        // The three lists grow together: right after AddCard, [^1] in each belongs to the new
        // card, and edits rely on that.
        t.Cards.Add(card);
        t.Titles.Add(title);
        t.Badges.Add(badge);
        return card;
    }

    private static Tree Build(UiTestScene scene)
    {
        var canvas = scene.Canvas();
        var list = canvas.Add("List").At(UiAnchor.TopLeft, 10, 10, 300, 100).Vertical(4, new RectOffset(2, 2, 2, 2)).FitContent();
        var grid = canvas.Add("Grid").At(UiAnchor.BottomLeft, 0, 0, 260, 200).Grid(new Vector2(60, 40), new Vector2(4, 4));
        var t = new Tree { Scene = scene, Canvas = canvas, List = list, Grid = grid };
        // Edits address cards 0 to 4 and cells 0 to 5 by index. An appended card is number 9,
        // which keeps its name, and so its path in Record, unique.
        for (var i = 0; i < 5; i++) AddCard(t, list, i);
        for (var i = 0; i < 6; i++) grid.Add("Cell" + i).Add("Fill", c => c.Fill()).Text("c" + i, 12);
        return t;
    }

    /// <summary>
    /// Walks the subtree and keys each rect by the names on the way down. Siblings with the same
    /// name would overwrite each other, so names must be unique under a parent. An object moved to
    /// another parent gets a new path, so a wrong parent shows as a missing key.
    /// </summary>
    private static void Record(SceneObject obj, string path, Dictionary<string, Vector3[]> into)
    {
        var rt = obj.GetComponent<RectTransform>();
        // A hidden card drops out here together with its children, which are not active in the
        // hierarchy either.
        if (rt is not null && obj.ActiveInHierarchy) into[path] = rt.GetWorldCorners();
        foreach (var child in obj.Children) Record(child, path + "/" + child.Name, into);
    }

    private static Dictionary<string, Vector3[]> Run(bool redoAll, Action<Tree> edit)
    {
        // Set before the scene is built and reset only after it is disposed, so a scene spends its
        // whole life in one mode.
        UiLayout.RedoAll = redoAll;
        try
        {
            using var scene = new UiTestScene();
            var t = Build(scene);
            // Settles the tree, so there is finished layout to reuse when the edit comes.
            scene.Frame(2);
            edit(t);
            scene.Frame();
            // A second, unrelated edit: what the first one left settled must stay right.
            t.Badges[^1].LayoutSize(55, 25);
            scene.Frame();
            var rects = new Dictionary<string, Vector3[]>();
            Record(t.Canvas.Object, "Canvas", rects);
            return rects;
        }
        finally
        {
            UiLayout.RedoAll = false;
        }
    }

    /// <summary>
    /// Passes only the names to the theory, which looks up the action itself. It is a property
    /// evaluated on access, so it may stand above EditTable; a static field initialised here would
    /// run first and find the table null.
    /// </summary>
    public static TheoryData<string> Edits => new(EditTable.Keys);

    /// <summary>
    /// Each action runs twice, on separate trees, so it must do the same thing both times. Run
    /// edits Badges[^1] afterwards, which is why the edit that moves the new badge into the grid
    /// also drops it from the list: the second edit then goes to card 4, whose badge is still in
    /// its row.
    /// </summary>
    private static readonly Dictionary<string, Action<Tree>> EditTable = new()
    {
        ["nothing"] = _ => { },
        ["deep text grows and wraps"] = t => t.Titles[1].Get<Label>().Text = "A much longer title that has to wrap over several lines here",
        ["font size of a deep label"] = t => t.Titles[3].Get<Label>().FontSize = 30,
        ["card hidden"] = t => t.Cards[0].Object.SetActive(false),
        ["card moved to the front"] = t => t.Cards[3].Object.SetSiblingIndex(0),
        ["card appended"] = t => AddCard(t, t.List, 9),
        ["card appended and filled in"] = t => { AddCard(t, t.List, 9); t.Titles[^1].Get<Label>().Text = "Filled in after it came, long enough to wrap twice over here"; },
        // The cell does not lay out its child: a change of both in one frame reaches the child through the cell's root.
        ["cell moved and its text changed"] = t =>
        {
            // Fetched before the move, because the order changes with it: once cell 3 is at the
            // front, Children[3] is the former cell 2.
            var cell = t.Grid.Object.Children[3];
            cell.SetSiblingIndex(0);
            cell.GetComponentInChildren<Label>()!.Text = "a longer cell text";
            // The child fills its cell, so a size delta of -8 makes it 8 px smaller each way, 52 ×
            // 32 in a 60 × 40 cell.
            cell.Children[0].GetComponent<RectTransform>()!.SizeDelta = new Vector2(-8, -8);
        },
        // Every card moves and none changes size: the cards keep their inner layout.
        ["cards sorted in reverse"] = t => { for (var i = 0; i < 5; i++) t.Cards[4 - i].Object.SetSiblingIndex(i); },
        ["card nudged by hand"] = t => t.Cards[1].Rect.AnchoredPosition += new Vector2(5, -7),
        // Gathered under the new card, then moved out in the same frame: laid out where it went.
        ["card appended and its badge moved into the grid"] = t => { var card = AddCard(t, t.List, 9); t.Badges[^1].Object.SetParent(t.Grid.Object, false); t.Badges.RemoveAt(t.Badges.Count - 1); },
        ["card destroyed"] = t => t.Cards[2].Object.Destroy(),
        ["card moved into the grid"] = t => t.Cards[1].Object.SetParent(t.Grid.Object, false),
        ["badge preferred width"] = t => t.Badges[2].LayoutSize(80, 50),
        ["badge ignores layout"] = t => t.Badges[0].IgnoreLayout(),
        ["badge element switched off"] = t => t.Badges[4].Get<LayoutElement>().Enabled = false,
        // What layout runs and asks on an object is kept per component list: a destroyed or added part counts at once.
        ["badge element destroyed"] = t => t.Badges[1].Get<LayoutElement>().Destroy(),
        ["card group destroyed"] = t => t.Cards[1].Get<HorizontalLayoutGroup>().Destroy(),
        ["element added to a title"] = t => { var e = t.Titles[2].Object.Add<LayoutElement>(); e.PreferredWidth = 120; e.MinHeight = 40; },
        ["fitter added to a card"] = t => t.Cards[0].Object.Add<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize,
        ["card spacing and padding"] = t => { var g = t.Cards[2].Get<HorizontalLayoutGroup>(); g.Spacing = 20; g.Padding = RectOffset.All(10); },
        ["list narrower"] = t => t.List.Size(180, 100),
        ["grid cell size"] = t => t.Grid.Get<GridLayoutGroup>().CellSize = new Vector2(90, 30),
        ["grid wider"] = t => t.Grid.Size(400, 200),
        ["screen size"] = t => t.Scene.Ui.ScreenSize = new Vector2(720, 1280),
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void Kept_work_places_every_rect_as_a_full_redo(string edit)
    {
        // The full redo is the reference; the run that keeps work has to match it.
        var expected = Run(true, EditTable[edit]);
        var actual = Run(false, EditTable[edit]);
        // Finds rects present in only one of the runs, and ensures that actual[path] below has an
        // entry. The corners are then compared with no tolerance.
        Assert.Equal(expected.Keys.Order(), actual.Keys.Order());
        foreach (var (path, corners) in expected) Assert.True(corners.SequenceEqual(actual[path]), path + " differs after: " + edit);
    }

    [Fact]
    public void A_safe_area_frame_moved_by_hand_without_changing_size_goes_back_to_the_safe_area()
    {
        using var scene = new UiTestScene();
        // Anchors of exact halves and quarters: the move below keeps the size to the last bit.
        scene.Ui.SafeArea = new UiRect(0, 0, 540, 480);
        var canvas = scene.Canvas();
        var frame = canvas.Add("Safe");
        frame.Object.Add<SafeAreaFrame>();
        frame.Add("Inner").Fill();
        scene.Frame(2);
        var placed = frame.Rect.GetWorldCorners();

        // The anchors go from 0..0.5 to 0.25..0.75 of the height, so the frame stays 480 px high
        // and only its position shows that it was touched.
        frame.Rect.AnchorMin += new Vector2(0, 0.25f);
        frame.Rect.AnchorMax += new Vector2(0, 0.25f);
        scene.Frame();

        Assert.Equal(placed, frame.Rect.GetWorldCorners());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_item_moved_between_two_rows_of_one_size_is_placed_in_its_new_row(bool worldPositionStays)
    {
        using var scene = new UiTestScene();
        var canvas = scene.Canvas();
        // Left spans x 10..170 and Right 200..360. As both have the same size and spacing, the
        // item's size gives no hint that it changed rows.
        var left = canvas.Add("Left").At(UiAnchor.BottomLeft, 10, 10, 160, 26).Pivot(0, 0).Horizontal(3);
        var right = canvas.Add("Right").At(UiAnchor.BottomLeft, 200, 10, 160, 26).Pivot(0, 0).Horizontal(3);
        var item = right.Add("Item").LayoutSize(20, 20);
        scene.Frame(2);

        // Through a parent outside the canvas and back, as a pooled item goes.
        var pool = new SceneObject("Pool");
        // When the world position stays, the item arrives in Left still at its old x of 200 or
        // more; otherwise it keeps its local values from Right. Layout must place it again in both
        // cases.
        item.Object.SetParent(pool, worldPositionStays);
        item.Object.SetParent(left.Object, worldPositionStays);
        scene.Frame();

        var corners = item.Rect.GetWorldCorners();
        var row = left.Rect.GetWorldCorners();
        // Both the left and the right edge of the item must lie within Left's 10..170.
        Assert.InRange(corners[0].X, row[0].X, row[2].X);
        Assert.InRange(corners[2].X, row[0].X, row[2].X);
    }
}
