using Zephrane.Engine.Text;

namespace Zephrane.Engine.Tests.UI;

public class RichTextTests
{
    private static readonly Color Base = Color.White;

    private static string Describe(TextRun r) =>
        (r.IsSprite ? "[sprite " + r.SpriteIndex + "]" : r.Text) + "|" + r.Color.ToHex(r.Color.A < 1f) + "|" + r.Size + (r.Bold ? "|b" : "");

    [Theory]
    [InlineData("plain", "plain|#FFFFFF|20")]
    [InlineData("a<color=#FF0000>red</color>b", "a|#FFFFFF|20", "red|#FF0000|20", "b|#FFFFFF|20")]
    [InlineData("<color=#00FF0080>half</color>", "half|#00FF0080|20")]
    [InlineData("<color=#ff0000>left open", "left open|#FF0000|20")]
    [InlineData("<color=red>Handled Exception</color> x", "Handled Exception|#FF0000|20", " x|#FFFFFF|20")]
    [InlineData("<b>bold</b> <size=30>big</size>", "bold|#FFFFFF|20|b", " |#FFFFFF|20", "big|#FFFFFF|30")]
    [InlineData("<size=50%>small", "small|#FFFFFF|10")]
    [InlineData("<color=#0000FF>a<color=#00FF00>b</color>c</color>", "a|#0000FF|20", "b|#00FF00|20", "c|#0000FF|20")]
    [InlineData("x <sprite=3> y", "x |#FFFFFF|20", "[sprite 3]|#FFFFFF|20", " y|#FFFFFF|20")]
    [InlineData("</color>stray", "</color>stray|#FFFFFF|20")]
    [InlineData("<unknown>tag", "<unknown>tag|#FFFFFF|20")]
    [InlineData("<color=#GGHHII>bad</color>", "<color=#GGHHII>bad</color>|#FFFFFF|20")]
    [InlineData("1 < 2 and 3 > 2", "1 < 2 and 3 > 2|#FFFFFF|20")]
    [InlineData("<size=0>no</size>", "<size=0>no</size>|#FFFFFF|20")]
    [InlineData("<line-height=85%>a<br><b>b</b></line-height>", "a\n|#FFFFFF|20", "b|#FFFFFF|20|b")]
    [InlineData("a<br/>b", "a\nb|#FFFFFF|20")]
    [InlineData("</line-height>x", "</line-height>x|#FFFFFF|20")]
    [InlineData("<line-height=tall>x", "<line-height=tall>x|#FFFFFF|20")]
    public void Parses_tags_into_styled_runs(string text, params string[] expected)
    {
        var runs = RichText.Parse(text, Base, 20);
        Assert.Equal(expected, runs.Select(Describe));
    }

    [Theory]
    [InlineData("1.750 <sprite name=\"credits\">", "1.750 |#FFFFFF|20", "[sprite 0]|#FFFFFF|20")]
    [InlineData("<sprite name=crystals>x", "[sprite 1]|#FFFFFF|20", "x|#FFFFFF|20")]
    [InlineData("<sprite name=\"nothing\">", "<sprite name=\"nothing\">|#FFFFFF|20")]
    public void Named_sprites_resolve_through_the_sheet(string text, params string[] expected)
    {
        var runs = RichText.Parse(text, Base, 20, spriteIndexOf: Zephrane.Engine.UI.UiIcons.Sheet.IndexOf);
        Assert.Equal(expected, runs.Select(Describe));
        // Without a sheet the tag is text, as any unknown tag.
        Assert.DoesNotContain(RichText.Parse(text, Base, 20), r => r.IsSprite);
    }

    [Fact]
    public void Rich_text_off_keeps_tags_literal_and_strip_removes_them()
    {
        Assert.Equal("<b>x</b>", RichText.Parse("<b>x</b>", Base, 20, richText: false).Single().Text);
        Assert.Equal("000.012.345", RichText.StripTags("<color=#FFFFFF40>000.0</color>12.345"));
    }

    private static TextLayout Lay(string text, float width, float height = 0, TextAlignment align = TextAlignment.TopLeft,
        TextOverflow overflow = TextOverflow.Overflow, bool wrap = true) =>
        TextLayout.Build(RichText.Parse(text, Base, 10), FixedFontMetrics.Instance, new TextLayoutSettings(width, height, wrap, align, overflow));

    [Fact]
    public void Measures_runs_with_the_font_metrics_and_places_sprites_inline()
    {
        // 5 px per character at size 10, 6 px bold; sprites 1.1 × size wide.
        var layout = Lay("ab<b>cd</b><sprite=0>e", 0, wrap: false);
        var pieces = layout.Lines.Single().Pieces;
        Assert.Equal(new[] { 0f, 10f, 22f, 33f }, pieces.Select(p => p.X));
        Assert.Equal(0, pieces[2].SpriteIndex);
        Assert.Equal(11f, pieces[2].Width, 3);
        Assert.Equal(38f, layout.Width, 3);
        Assert.Equal(12f, layout.Height, 3);
    }

    [Theory]
    // width 50 = 10 characters per line
    [InlineData("one two three four", 50, "one two\nthree four")]
    [InlineData("abcdefghijklmnop", 50, "abcdefghij\nklmnop")]
    [InlineData("line\n\nnext", 50, "line\n\nnext")]
    [InlineData("wrap   spaces here", 50, "wrap\nspaces\nhere")]
    [InlineData("no wrap at all here", 0, "no wrap at all here")]
    // A wrap earlier in the paragraph must not eat the indent after a new line.
    [InlineData("one two three\n  four", 50, "one two\nthree\n  four")]
    [InlineData("abcdefghijkl\n  x", 50, "abcdefghij\nkl\n  x")]
    public void Wraps_at_spaces_breaks_long_words_and_keeps_new_lines(string text, float width, string expected)
    {
        Assert.Equal(expected, Lay(text, width).VisibleText);
    }

    [Theory]
    [InlineData(TextAlignment.TopLeft, 0f, 0f)]
    [InlineData(TextAlignment.Center, 40f, 44f)]
    [InlineData(TextAlignment.BottomRight, 80f, 88f)]
    public void Aligns_lines_and_the_block_in_the_box(TextAlignment align, float x, float y)
    {
        var piece = Lay("abcd", 100, 100, align).Lines.Single().Pieces.Single();
        Assert.Equal(x, piece.X, 3);
        Assert.Equal(y, piece.Y, 3);
    }

    [Fact]
    public void A_break_tag_starts_a_new_line_inside_a_bold_run()
    {
        var layout = Lay("<line-height=85%><b>one</b><br><b>two</b></line-height>", 0, wrap: false);
        Assert.Equal(2, layout.Lines.Count);
        Assert.Equal("one\ntwo", layout.VisibleText);
    }

    [Fact]
    public void Overflow_modes_truncate_or_end_with_an_ellipsis()
    {
        var text = "aaaa bbbb cccc dddd";
        Assert.Equal(4, Lay(text, 25, 24, overflow: TextOverflow.Overflow).Lines.Count);
        var truncated = Lay(text, 25, 24, overflow: TextOverflow.Truncate);
        Assert.True(truncated.Truncated);
        Assert.Equal("aaaa\nbbbb", truncated.VisibleText);
        var ellipsis = Lay(text, 25, 24, overflow: TextOverflow.Ellipsis);
        Assert.Equal("aaaa\nbbbb…", ellipsis.VisibleText);
        Assert.Equal("aaa\na…", Lay(text, 15, 24, overflow: TextOverflow.Ellipsis).VisibleText);
        Assert.True(ellipsis.Lines[^1].Width <= 25f);
    }

    [Fact]
    public void Mixed_sizes_share_a_baseline_and_the_tallest_sets_the_line()
    {
        var layout = TextLayout.Build(RichText.Parse("a<size=20>B</size>", Base, 10), FixedFontMetrics.Instance, new TextLayoutSettings(0, 0, false));
        var line = layout.Lines.Single();
        Assert.Equal(24f, line.Height, 3);
        var small = line.Pieces[0];
        var big = line.Pieces[1];
        Assert.Equal(small.Y + 0.9f * 10, big.Y + 0.9f * 20, 3);
    }
}

public class LabelSpriteTests
{
    [Fact]
    public void Labels_draw_named_icons_from_their_sheet_and_follow_a_sheet_change()
    {
        using var t = new UiTestScene();
        var label = t.Canvas().Add("Price").At(Zephrane.Engine.UI.UiAnchor.Center, 0, 0, 200, 30).Text("1.750 <sprite name=\"crystals\">", 20).Get<Zephrane.Engine.UI.Label>();

        Assert.Equal(new[] { -1, Zephrane.Engine.UI.UiIcons.Crystal }, label.Runs.Select(r => r.SpriteIndex));
        Assert.Contains(label.Layout.Lines.SelectMany(l => l.Pieces), p => p.IsSprite);

        var sprite = Zephrane.Engine.UI.UiIcons.Sheet.Get(0)!;
        label.SpriteSheet = new Zephrane.Engine.UI.UiSpriteSheet(new[] { sprite, sprite }, new Dictionary<string, int> { ["crystals"] = 0 });
        Assert.Equal(0, label.Runs[^1].SpriteIndex);
    }
}
