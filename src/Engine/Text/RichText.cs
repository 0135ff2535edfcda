using System.Globalization;
using System.Text;

namespace Zephrane.Engine.Text;

/// <summary>One stretch of rich text with a single style, or one inline sprite.</summary>
public readonly record struct TextRun(string Text, Color Color, float Size, bool Bold, bool Italic, int SpriteIndex = -1)
{
    public bool IsSprite => SpriteIndex >= 0;
}

/// <summary>
/// Parses the label markup: <c>&lt;color=#RRGGBB&gt;</c>, <c>&lt;color=#RRGGBBAA&gt;</c> and named colours,
/// <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>, <c>&lt;size=N&gt;</c> (also <c>N%</c> of the base size), <c>&lt;sprite=N&gt;</c>,
/// <c>&lt;sprite name="credits"&gt;</c> (through the caller's name look-up), <c>&lt;br&gt;</c> (a line break),
/// <c>&lt;line-height=N%&gt;</c> (accepted; lines keep the label's spacing) and their closing tags. A tag left open runs to the end of the text; a closing tag without an opening one,
/// an unknown tag or a malformed one stays literal, so log lines and user text cannot vanish.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = Color.Red, ["green"] = new Color(0f, 0.5f, 0f),
        ["lime"] = Color.Green, ["blue"] = Color.Blue, ["yellow"] = new Color(1f, 1f, 0f), ["cyan"] = Color.Cyan,
        ["aqua"] = Color.Cyan, ["magenta"] = Color.Magenta, ["grey"] = Color.Gray, ["gray"] = Color.Gray,
        ["orange"] = new Color(1f, 0.647f, 0f), ["purple"] = new Color(0.5f, 0f, 0.5f), ["brown"] = new Color(0.647f, 0.165f, 0.165f),
    };

    /// <summary>Runs of the text; with <paramref name="richText"/> false the whole text is one plain run.</summary>
    /// <param name="spriteIndexOf">Index of a named sprite, or -1; without it named sprite tags stay literal.</param>
    public static List<TextRun> Parse(string? text, Color baseColor, float baseSize, bool baseBold = false, bool richText = true,
        Func<string, int>? spriteIndexOf = null)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text)) return runs;
        if (!richText)
        {
            runs.Add(new TextRun(text, baseColor, baseSize, baseBold, false));
            return runs;
        }
        Scan(text, baseColor, baseSize, baseBold, runs, null, spriteIndexOf);
        return runs;
    }

    /// <summary>Where the recognised tags sit (start index and length), in order; everything else is shown text.</summary>
    internal static List<(int Start, int Length)> TagSpans(string? text)
    {
        var tags = new List<(int Start, int Length)>();
        // Any named sprite counts as a tag here: typing must not spell it out whatever sheet draws it.
        if (!string.IsNullOrEmpty(text)) Scan(text, Color.White, 1f, false, new List<TextRun>(), tags, _ => 0);
        return tags;
    }

    private static void Scan(string text, Color baseColor, float baseSize, bool baseBold, List<TextRun> runs, List<(int Start, int Length)>? tags,
        Func<string, int>? spriteIndexOf)
    {
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        var lineHeights = 0;
        var bold = 0;
        var italic = 0;
        var sb = new StringBuilder();

        Color CurrentColor() => colors.Count > 0 ? colors.Peek() : baseColor;
        float CurrentSize() => sizes.Count > 0 ? sizes.Peek() : baseSize;
        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), CurrentColor(), CurrentSize(), baseBold || bold > 0, italic > 0));
            sb.Clear();
        }

        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (IsLineBreak(tag))
                    {
                        sb.Append('\n');
                        tags?.Add((i, close + 1 - i));
                        i = close + 1;
                        continue;
                    }
                    if (TryApplyTag(tag, baseSize, colors, sizes, ref bold, ref italic, ref lineHeights, out var sprite, Flush, spriteIndexOf))
                    {
                        if (sprite >= 0)
                        {
                            Flush();
                            runs.Add(new TextRun(string.Empty, CurrentColor(), CurrentSize(), baseBold || bold > 0, italic > 0, sprite));
                        }
                        tags?.Add((i, close + 1 - i));
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(c);
            i++;
        }
        Flush();
    }

    /// <summary>The text with every recognised tag removed (what the player reads).</summary>
    public static string StripTags(string? text)
    {
        var sb = new StringBuilder();
        foreach (var run in Parse(text, Color.White, 1f)) sb.Append(run.Text);
        return sb.ToString();
    }

    private static bool TryApplyTag(ReadOnlySpan<char> tag, float baseSize, Stack<Color> colors, Stack<float> sizes,
        ref int bold, ref int italic, ref int lineHeights, out int sprite, Action flush, Func<string, int>? spriteIndexOf)
    {
        sprite = -1;
        var t = tag.Trim();
        // Line height is taken as markup only: lines keep the label's own spacing.
        if (TryValue(t, "line-height", out var lineHeight))
        {
            if (!lineHeight.EndsWith("%") || !float.TryParse(lineHeight[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var pct) || pct <= 0f) return false;
            lineHeights++;
            return true;
        }
        if (t.Equals("/line-height", StringComparison.OrdinalIgnoreCase))
        {
            if (lineHeights == 0) return false;
            lineHeights--;
            return true;
        }
        if (t.Equals("b", StringComparison.OrdinalIgnoreCase)) { flush(); bold++; return true; }
        if (t.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            if (bold == 0) return false;
            flush(); bold--; return true;
        }
        if (t.Equals("i", StringComparison.OrdinalIgnoreCase)) { flush(); italic++; return true; }
        if (t.Equals("/i", StringComparison.OrdinalIgnoreCase))
        {
            if (italic == 0) return false;
            flush(); italic--; return true;
        }
        if (t.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colors.Count == 0) return false;
            flush(); colors.Pop(); return true;
        }
        if (t.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            if (sizes.Count == 0) return false;
            flush(); sizes.Pop(); return true;
        }
        if (TryValue(t, "color", out var colorValue))
        {
            if (!TryParseColor(colorValue, out var color)) return false;
            flush(); colors.Push(color); return true;
        }
        if (TryValue(t, "size", out var sizeValue))
        {
            float size;
            if (sizeValue.EndsWith("%"))
            {
                if (!float.TryParse(sizeValue[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var pct)) return false;
                size = baseSize * pct / 100f;
            }
            else
            {
                if (sizeValue.EndsWith("px")) sizeValue = sizeValue[..^2];
                if (!float.TryParse(sizeValue, NumberStyles.Float, CultureInfo.InvariantCulture, out size)) return false;
            }
            if (size <= 0f || float.IsNaN(size) || float.IsInfinity(size)) return false;
            flush(); sizes.Push(size); return true;
        }
        if (TryValue(t, "sprite", out var spriteValue) || TryValue(t, "sprite index", out spriteValue))
        {
            if (!int.TryParse(spriteValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index) || index < 0) return false;
            sprite = index;
            return true;
        }
        if (spriteIndexOf is not null && t.StartsWith("sprite", StringComparison.OrdinalIgnoreCase) && TryValue(t["sprite".Length..].TrimStart(), "name", out var name))
        {
            var index = spriteIndexOf(name.ToString());
            if (index < 0) return false;
            sprite = index;
            return true;
        }
        return false;
    }

    private static bool IsLineBreak(ReadOnlySpan<char> tag)
    {
        var t = tag.Trim();
        return t.Equals("br", StringComparison.OrdinalIgnoreCase) || t.Equals("br/", StringComparison.OrdinalIgnoreCase) || t.Equals("br /", StringComparison.OrdinalIgnoreCase);
    }

    private static bool TryValue(ReadOnlySpan<char> tag, string name, out ReadOnlySpan<char> value)
    {
        value = default;
        if (tag.Length <= name.Length + 1 || !tag.StartsWith(name, StringComparison.OrdinalIgnoreCase)) return false;
        var rest = tag[name.Length..].TrimStart();
        if (rest.Length == 0 || rest[0] != '=') return false;
        value = rest[1..].Trim().Trim('"').Trim('\'');
        return value.Length > 0;
    }

    private static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        if (value.Length > 0 && value[0] == '#') return Color.TryParseHex(value, out color);
        return Named.TryGetValue(value.ToString(), out color);
    }
}
