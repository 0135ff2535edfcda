using System.Text;

namespace Zephrane.Engine.Text;

/// <summary>Where text sits in its box: the nine anchors.</summary>
public enum TextAlignment
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}

/// <summary>What happens to lines that do not fit the box's height.</summary>
public enum TextOverflow
{
    /// <summary>Draw them anyway, past the box.</summary>
    Overflow,
    /// <summary>Drop lines that do not fit whole.</summary>
    Truncate,
    /// <summary>Drop them and end the last shown line with an ellipsis.</summary>
    Ellipsis,
}

public readonly record struct TextLayoutSettings(
    float Width,
    float Height,
    bool Wrap = true,
    TextAlignment Alignment = TextAlignment.TopLeft,
    TextOverflow Overflow = TextOverflow.Overflow,
    float LineSpacing = 1f);

/// <summary>A positioned piece of one style, or one inline sprite. X and Y are from the box's top left, y down.</summary>
public readonly record struct TextPiece(string Text, float X, float Y, float Width, float Height, Color Color, float Size, bool Bold, bool Italic, int SpriteIndex)
{
    public bool IsSprite => SpriteIndex >= 0;
}

public sealed class TextLine
{
    public List<TextPiece> Pieces { get; } = new();
    public float Y { get; internal set; }
    public float Width { get; internal set; }
    public float Height { get; internal set; }
    public float Ascent { get; internal set; }
}

/// <summary>Rich text broken into lines and placed in a box.</summary>
public sealed class TextLayout
{
    public static readonly TextLayout Empty = new(new List<TextLine>(), 0f, 0f, false);

    internal TextLayout(List<TextLine> lines, float width, float height, bool truncated)
    {
        Lines = lines;
        LineList = lines;
        Width = width;
        Height = height;
        Truncated = truncated;
    }

    public IReadOnlyList<TextLine> Lines { get; }

    // The concrete list, so drawing walks the lines every frame without boxing an enumerator.
    internal List<TextLine> LineList { get; }

    /// <summary>Widest line.</summary>
    public float Width { get; }

    /// <summary>Height of all laid-out lines (before truncation dropped any).</summary>
    public float Height { get; }

    public bool Truncated { get; }

    public IEnumerable<TextPiece> Pieces => Lines.SelectMany(l => l.Pieces);

    /// <summary>The visible characters, lines joined by '\n', sprites as U+FFFC.</summary>
    public string VisibleText
    {
        get
        {
            var sb = new StringBuilder();
            for (var i = 0; i < Lines.Count; i++)
            {
                if (i > 0) sb.Append('\n');
                foreach (var p in Lines[i].Pieces) sb.Append(p.IsSprite ? "\uFFFC" : p.Text);
            }
            return sb.ToString();
        }
    }

    /// <summary>
    /// Lays out runs: words wrap at spaces (a word wider than the box breaks between characters), '\n' breaks,
    /// sprites are as tall as their run's size and <paramref name="spriteAspect"/> × size wide.
    /// </summary>
    public static TextLayout Build(IReadOnlyList<TextRun> runs, IFontMetrics metrics, TextLayoutSettings settings, Func<int, float>? spriteAspect = null)
    {
        if (runs.Count == 0) return Empty;
        var tokens = Tokenise(runs, metrics, spriteAspect);
        var lines = new List<List<Token>>();
        var current = new List<Token>();
        var lineWidth = 0f;
        var wrapped = false;
        var maxWidth = settings.Wrap && settings.Width > 0 ? settings.Width : float.PositiveInfinity;

        void Break()
        {
            // Spaces at a wrap point vanish.
            while (current.Count > 0 && current[^1].Kind == TokenKind.Space) current.RemoveAt(current.Count - 1);
            lines.Add(current);
            current = new List<Token>();
            lineWidth = 0f;
        }

        foreach (var token in tokens)
        {
            switch (token.Kind)
            {
                case TokenKind.NewLine:
                    Break();
                    // Spaces after a hard break are an indent, not wrap leftovers.
                    wrapped = false;
                    continue;
                case TokenKind.Space:
                    if (current.Count == 0 && wrapped) continue;
                    current.Add(token);
                    lineWidth += token.Width;
                    continue;
            }
            wrapped = false;
            if (lineWidth + token.Width > maxWidth + 0.01f && current.Count > 0)
            {
                Break();
                wrapped = true;
            }
            if (token.Width > maxWidth + 0.01f && token.Kind == TokenKind.Word)
            {
                // Break a long word between characters.
                var rest = token.Text;
                while (rest.Length > 0)
                {
                    var fit = FitChars(rest, token.Run, metrics, maxWidth - lineWidth);
                    if (fit == 0 && current.Count > 0) { Break(); wrapped = true; continue; }
                    fit = Math.Max(fit, 1);
                    var part = rest[..fit];
                    var w = metrics.MeasureWidth(part, token.Run.Size, token.Run.Bold);
                    current.Add(token with { Text = part, Width = w });
                    lineWidth += w;
                    rest = rest[fit..];
                    if (rest.Length > 0) { Break(); wrapped = true; }
                }
                continue;
            }
            current.Add(token);
            lineWidth += token.Width;
        }
        Break();

        return Place(lines, runs, metrics, settings);
    }

    private static int FitChars(string text, TextRun run, IFontMetrics metrics, float width)
    {
        var n = 0;
        for (var i = 1; i <= text.Length; i++)
        {
            if (metrics.MeasureWidth(text.AsSpan(0, i), run.Size, run.Bold) > width + 0.01f) break;
            n = i;
        }
        return n;
    }

    private static TextLayout Place(List<List<Token>> lines, IReadOnlyList<TextRun> runs, IFontMetrics metrics, TextLayoutSettings s)
    {
        var result = new List<TextLine>();
        var y = 0f;
        var widest = 0f;
        var fallbackSize = runs[0].Size;
        foreach (var tokens in lines)
        {
            var line = new TextLine();
            var height = 0f;
            var ascent = 0f;
            foreach (var t in tokens)
            {
                height = Math.Max(height, metrics.LineHeight(t.Run.Size));
                ascent = Math.Max(ascent, metrics.Ascent(t.Run.Size));
            }
            if (tokens.Count == 0)
            {
                height = metrics.LineHeight(fallbackSize);
                ascent = metrics.Ascent(fallbackSize);
            }
            var x = 0f;
            foreach (var t in tokens)
            {
                var top = y + ascent - metrics.Ascent(t.Run.Size);
                if (t.Kind == TokenKind.Sprite)
                {
                    // An icon sits on the baseline, as tall as the text's capitals plus a little.
                    var iconHeight = t.Run.Size * 1.1f;
                    var iconTop = y + ascent - iconHeight * 0.88f;
                    line.Pieces.Add(new TextPiece(string.Empty, x, iconTop, t.Width, iconHeight, t.Run.Color, t.Run.Size, t.Run.Bold, t.Run.Italic, t.Run.SpriteIndex));
                }
                else if (line.Pieces.Count > 0 && line.Pieces[^1] is { IsSprite: false } last && SameStyle(last, t.Run))
                {
                    line.Pieces[^1] = last with { Text = last.Text + t.Text, Width = last.Width + t.Width };
                }
                else
                {
                    line.Pieces.Add(new TextPiece(t.Text, x, top, t.Width, metrics.LineHeight(t.Run.Size), t.Run.Color, t.Run.Size, t.Run.Bold, t.Run.Italic, -1));
                }
                x += t.Width;
            }
            line.Y = y;
            line.Width = x;
            line.Height = height;
            line.Ascent = ascent;
            widest = Math.Max(widest, x);
            result.Add(line);
            y += height * (result.Count < lines.Count ? s.LineSpacing : 1f);
        }
        var totalHeight = y;

        var truncated = false;
        if (s.Overflow != TextOverflow.Overflow && s.Height > 0)
        {
            var keep = 0;
            while (keep < result.Count && result[keep].Y + result[keep].Height <= s.Height + 0.01f) keep++;
            keep = Math.Max(keep, 1);
            if (keep < result.Count)
            {
                truncated = true;
                result.RemoveRange(keep, result.Count - keep);
                if (s.Overflow == TextOverflow.Ellipsis) AddEllipsis(result[^1], metrics, s.Width > 0 ? s.Width : float.PositiveInfinity);
            }
        }

        // Alignment moves whole lines and the block.
        var column = (int)s.Alignment % 3;
        var row = (int)s.Alignment / 3;
        var shownHeight = result.Count == 0 ? 0f : result[^1].Y + result[^1].Height;
        var dy = row switch { 0 => 0f, 1 => (s.Height - shownHeight) / 2f, _ => s.Height - shownHeight };
        foreach (var line in result)
        {
            var dx = column switch { 0 => 0f, 1 => (s.Width - line.Width) / 2f, _ => s.Width - line.Width };
            if (dx == 0f && dy == 0f) continue;
            for (var i = 0; i < line.Pieces.Count; i++) line.Pieces[i] = line.Pieces[i] with { X = line.Pieces[i].X + dx, Y = line.Pieces[i].Y + dy };
            line.Y += dy;
        }
        return new TextLayout(result, widest, totalHeight, truncated);
    }

    private static void AddEllipsis(TextLine line, IFontMetrics metrics, float width)
    {
        const string dots = "…";
        while (line.Pieces.Count > 0)
        {
            var last = line.Pieces[^1];
            var dotsWidth = metrics.MeasureWidth(dots, last.Size, last.Bold);
            if (last.IsSprite)
            {
                if (last.X + dotsWidth <= width) { line.Pieces.Add(last with { Text = dots, SpriteIndex = -1, Width = dotsWidth, X = last.X + last.Width }); break; }
                line.Pieces.RemoveAt(line.Pieces.Count - 1);
                continue;
            }
            var text = last.Text;
            while (text.Length > 0 && last.X + metrics.MeasureWidth(text, last.Size, last.Bold) + dotsWidth > width + 0.01f) text = text[..^1];
            text = text.TrimEnd();
            if (text.Length == 0 && line.Pieces.Count > 1 && last.X + dotsWidth > width) { line.Pieces.RemoveAt(line.Pieces.Count - 1); continue; }
            var full = text + dots;
            line.Pieces[^1] = last with { Text = full, Width = metrics.MeasureWidth(full, last.Size, last.Bold) };
            break;
        }
        line.Width = line.Pieces.Count == 0 ? 0f : line.Pieces[^1].X + line.Pieces[^1].Width;
    }

    private static bool SameStyle(TextPiece p, TextRun r) =>
        p.Color == r.Color && p.Size == r.Size && p.Bold == r.Bold && p.Italic == r.Italic;

    private enum TokenKind { Word, Space, NewLine, Sprite }

    private readonly record struct Token(TokenKind Kind, string Text, float Width, TextRun Run);

    private static List<Token> Tokenise(IReadOnlyList<TextRun> runs, IFontMetrics metrics, Func<int, float>? spriteAspect)
    {
        var tokens = new List<Token>();
        foreach (var run in runs)
        {
            if (run.IsSprite)
            {
                var aspect = spriteAspect?.Invoke(run.SpriteIndex) ?? 1f;
                tokens.Add(new Token(TokenKind.Sprite, string.Empty, run.Size * 1.1f * aspect, run));
                continue;
            }
            var text = run.Text;
            var i = 0;
            while (i < text.Length)
            {
                var c = text[i];
                if (c == '\r') { i++; continue; }
                if (c == '\n') { tokens.Add(new Token(TokenKind.NewLine, "\n", 0f, run)); i++; continue; }
                var start = i;
                var space = c == ' ' || c == '\t';
                while (i < text.Length && text[i] != '\n' && text[i] != '\r' && (text[i] == ' ' || text[i] == '\t') == space) i++;
                var part = text[start..i].Replace('\t', ' ');
                tokens.Add(new Token(space ? TokenKind.Space : TokenKind.Word, part, metrics.MeasureWidth(part, run.Size, run.Bold), run));
            }
        }
        return tokens;
    }
}
