/*
 * Draws the flat, screen-space elements of a frame with raylib, scaling positions and sizes from
 * logical units to target pixels. Draw collects the elements into a reused list and sends each one
 * to the shape, sprite or text method by its type. Shapes made of points share one scratch buffer,
 * which LoadPoints or EnsurePoints prepares and DrawPolyline reads straight after. Text is split
 * and encoded once per element in TextLines, then measured and placed line by line on each draw.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Zephrane.Engine.Raylib;

/// <summary>
/// Draws the screen-space primitives (<see cref="ScreenShape"/>, <see cref="ScreenSprite"/>,
/// <see cref="ScreenText"/>) of every loaded scene, in sort order. Sprite rects count rows from the top
/// of their image, as <see cref="PixelImage"/> does.
/// </summary>
public sealed class ScreenLayer : IRaylibLayer
{
    /// <summary>Above the world, below UI canvases.</summary>
    public const int DefaultOrder = 100;

    /// <summary>
    /// Filled at the start of Draw and emptied at its end, so the list's storage is reused while no
    /// element is held between frames.
    /// </summary>
    private readonly List<ScreenElement> _elements = new();
    private readonly TextureCache _textures;
    private readonly FontCache _fonts;
    /// <summary>
    /// The table holds its keys weakly, so cached lines go away with their ScreenText and need no
    /// explicit removal.
    /// </summary>
    private readonly ConditionalWeakTable<ScreenText, TextLines> _lines = new();
    /// <summary>
    /// Scratch space that each shape overwrites. It is often longer than the points in use, so the
    /// count has to travel with it.
    /// </summary>
    private Vector2[] _points = new Vector2[16];

    public ScreenLayer(TextureCache textures, FontCache fonts, int order = DefaultOrder)
    {
        _textures = textures;
        _fonts = fonts;
        Order = order;
    }

    public int Order { get; }

    public void Draw(RaylibFrame frame)
    {
        ScreenElements.Collect(_elements);
        var scale = frame.Scale;
        for (var i = 0; i < _elements.Count; i++)
        {
            // The guard sits inside the loop so that one failing element is logged and the ones
            // after it are still drawn.
            try
            {
                switch (_elements[i])
                {
                    case ScreenShape shape:
                        DrawShape(shape, scale);
                        break;
                    case ScreenSprite sprite:
                        DrawSprite(sprite, scale);
                        break;
                    case ScreenText text:
                        DrawText(text, scale);
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, _elements[i]);
            }
        }
        _elements.Clear();
    }

    private void DrawShape(ScreenShape shape, float scale)
    {
        var fill = shape.Fill.ToRaylib();
        var outline = shape.Outline.ToRaylib();
        // Only the frame scale applies here; the element's own ScreenScale does not thicken its
        // outline.
        var outlineWidth = shape.OutlineWidth * scale;
        var hasFill = fill.A > 0;
        var hasOutline = outline.A > 0 && outlineWidth > 0f;
        switch (shape.Kind)
        {
            case ScreenShapeKind.Rectangle:
            {
                // Size ends up in target pixels, and Abs makes a mirrored scale draw the same
                // rectangle. The origin is the pivot inside that size: 100×40 with pivot (0.5,
                // 0.5) gives (50, 20), which raylib places on the position and rotates about.
                var size = shape.Size * Abs(shape.ScreenScale) * scale;
                var origin = size * shape.Pivot;
                var position = shape.ScreenPosition * scale;
                var rotation = shape.ScreenRotation;
                if (hasFill) Rl.DrawRectanglePro(new Rectangle(position, size), origin, rotation, fill);
                if (!hasOutline) break;
                // DrawRectangleLinesEx takes no rotation, so a turned outline is built from its
                // four corners instead.
                if (rotation == 0f)
                {
                    Rl.DrawRectangleLinesEx(new Rectangle(position - origin, size), outlineWidth, outline);
                    break;
                }
                // Degrees become radians for the matrix. With y pointing down, both this matrix
                // and DrawRectanglePro turn clockwise for positive angles, so outline and fill
                // stay aligned.
                var turn = Matrix3x2.CreateRotation(rotation * MathF.PI / 180f);
                EnsurePoints(4);
                // Corners go round the perimeter from the upper left, because DrawPolyline joins
                // neighbours; another order would draw diagonals.
                _points[0] = position + Vector2.Transform(-origin, turn);
                _points[1] = position + Vector2.Transform(new Vector2(size.X, 0f) - origin, turn);
                _points[2] = position + Vector2.Transform(size - origin, turn);
                _points[3] = position + Vector2.Transform(new Vector2(0f, size.Y) - origin, turn);
                DrawPolyline(_points, 4, true, outlineWidth, outline);
                break;
            }
            case ScreenShapeKind.RoundedRectangle:
            {
                var rect = shape.GetScreenRect(shape.Size);
                var r = new Rectangle(rect.X * scale, rect.Y * scale, MathF.Abs(rect.Width) * scale, MathF.Abs(rect.Height) * scale);
                var shortest = MathF.Min(r.Width, r.Height);
                // Leaves before the division below can meet a zero side.
                if (shortest <= 0f) break;
                // raylib wants roundness as a fraction of half the shorter side. A radius of 10 on
                // 100×40 gives 20 / 40 = 0.5; a radius of 30 gives 1.5, clamped to 1, so the short
                // ends become half circles.
                var roundness = Math.Clamp(shape.CornerRadius * scale * 2f / shortest, 0f, 1f);
                if (hasFill) Rl.DrawRectangleRounded(r, roundness, 12, fill);
                if (hasOutline) Rl.DrawRectangleRoundedLinesEx(r, roundness, 12, outlineWidth, outline);
                break;
            }
            case ScreenShapeKind.Circle:
            {
                // The X scale alone sets the radius, so an uneven scale still yields a circle. The
                // pivot refers to the bounding square: radius 10 with pivot (0, 0) moves the
                // centre by (10, 10) from the position.
                var radius = shape.Radius * MathF.Abs(shape.ScreenScale.X);
                var centre = shape.ScreenPosition + (new Vector2(0.5f) - shape.Pivot) * (2f * radius);
                centre *= scale;
                radius *= scale;
                if (radius <= 0f) break;
                // Segments grow with the radius in pixels: 10 gives 7, raised to 12; 40 gives 30;
                // 200 gives 150, cut to 96.
                var segments = Math.Clamp((int)(radius * 0.75f), 12, 96);
                if (hasFill) Rl.DrawCircleSector(centre, radius, 0f, 360f, segments, fill);
                // The outline grows inwards from the radius. When it is wider than the radius, the
                // inner edge stops at 0 and the ring becomes a full disc.
                if (hasOutline) Rl.DrawRing(centre, MathF.Max(0f, radius - outlineWidth), radius, 0f, 360f, segments, outline);
                break;
            }
            case ScreenShapeKind.Polygon:
            {
                var count = LoadPoints(shape, scale);
                if (count < 3) break;
                if (hasFill)
                {
                    // raylib fans need counter-clockwise order on screen (negative area with y down).
                    if (SignedArea(_points, count) > 0f) Array.Reverse(_points, 0, count);
                    // The fan spreads from the first point, so the fill matches the outline only
                    // when every corner can be reached from there in a straight line inside the
                    // shape, as in a convex polygon. Reversing the buffer does not alter the
                    // closed outline drawn next.
                    Rl.DrawTriangleFan(_points, count, fill);
                }
                if (hasOutline) DrawPolyline(_points, count, true, outlineWidth, outline);
                break;
            }
            case ScreenShapeKind.Line:
            {
                var count = LoadPoints(shape, scale);
                var width = shape.LineWidth * scale;
                // A line takes the fill colour if it is visible and the outline colour otherwise;
                // its thickness comes from LineWidth, not OutlineWidth.
                var color = hasFill ? fill : outline;
                if (count >= 2 && width > 0f) DrawPolyline(_points, count, false, width, color);
                break;
            }
        }
    }

    private void DrawSprite(ScreenSprite element, float scale)
    {
        if (element.Sprite is not { } sprite) return;
        var texture = _textures.Get(sprite.Image);
        var screenScale = element.ScreenScale;
        // The size loses its sign here, while the source rectangle below keeps it for mirroring.
        var size = element.DrawnSize * Abs(screenScale) * scale;
        if (size.X <= 0f || size.Y <= 0f) return;
        var rect = sprite.Rect;
        // A negative scale mirrors the sprite.
        var source = new Rectangle(rect.X, rect.Y, screenScale.X < 0f ? -rect.Width : rect.Width, screenScale.Y < 0f ? -rect.Height : rect.Height);
        var position = element.ScreenPosition * scale;
        Rl.DrawTexturePro(texture, source, new Rectangle(position, size), size * element.Pivot, element.ScreenRotation, element.Tint.ToRaylib());
    }

    private unsafe void DrawText(ScreenText element, float scale)
    {
        var text = element.Text;
        if (string.IsNullOrEmpty(text)) return;
        var lines = _lines.GetValue(element, static _ => new TextLines());
        lines.Update(text);
        // Font size and letter spacing both follow the vertical scale, so uneven scaling does not
        // stretch glyphs.
        var textScale = MathF.Abs(element.ScreenScale.Y);
        var size = element.FontSize * textScale * scale;
        // Text below one pixel is dropped before a font of that size is requested.
        if (size < 1f) return;
        var font = _fonts.Get(size, element.Bold);
        var spacing = element.LetterSpacing * textScale * scale;
        var lineHeight = size * 1.2f;

        var blockWidth = 0f;
        var widths = lines.Widths;
        for (var i = 0; i < lines.Count; i++)
        {
            // Every line is measured before any is drawn, since pivot and alignment need the
            // widest one. An empty line still has its terminator byte, so the pinned pointer is
            // valid.
            fixed (byte* line = lines.Utf8[i]) widths[i] = Rl.MeasureTextEx(font, (sbyte*)line, size, spacing).X;
            blockWidth = MathF.Max(blockWidth, widths[i]);
        }
        // The last line adds only its own size, not a full line step: three lines at size 20 take
        // 20 + 24 × 2 = 68.
        var blockHeight = size + lineHeight * (lines.Count - 1);
        var anchor = element.ScreenPosition * scale;
        var rotation = element.ScreenRotation;
        var blockTopLeft = anchor - new Vector2(blockWidth, blockHeight) * element.Pivot;
        var color = element.Color.ToRaylib();
        for (var i = 0; i < lines.Count; i++)
        {
            // Offset of the line inside the block. For a 120 wide line in a 200 wide block, Right
            // gives 80 and the centred default gives 40.
            var x = element.Align switch
            {
                ScreenTextAlign.Left => 0f,
                ScreenTextAlign.Right => blockWidth - widths[i],
                _ => (blockWidth - widths[i]) * 0.5f,
            };
            var lineTopLeft = blockTopLeft + new Vector2(x, lineHeight * i);
            fixed (byte* line = lines.Utf8[i])
            {
                if (rotation == 0f)
                {
                    // Whole pixels keep unrotated text crisp.
                    var at = new Vector2(MathF.Round(lineTopLeft.X), MathF.Round(lineTopLeft.Y));
                    Rl.DrawTextEx(font, (sbyte*)line, at, size, spacing, color);
                }
                else
                {
                    // Each line uses the shared anchor as its rotation point and its own distance
                    // from it as origin, so the block turns as one piece.
                    Rl.DrawTextPro(font, (sbyte*)line, anchor, anchor - lineTopLeft, rotation, size, spacing, color);
                }
            }
        }
    }

    /// <summary>
    /// Writes the shape's points, in target pixels, to the scratch buffer and returns how many are
    /// valid; they last until the buffer is next used.
    /// </summary>
    private int LoadPoints(ScreenShape shape, float scale)
    {
        EnsurePoints(shape.Points.Length);
        var count = shape.GetScreenPoints(_points);
        for (var i = 0; i < count; i++) _points[i] *= scale;
        return count;
    }

    private void EnsurePoints(int count)
    {
        // Growing replaces the array without copying, so this must run before points are written.
        // From 16, a need for 17 gives 32 and a need for 40 gives 40.
        if (_points.Length < count) _points = new Vector2[Math.Max(count, _points.Length * 2)];
    }

    private static void DrawPolyline(Vector2[] points, int count, bool closed, float width, Raylib_cs.Color color)
    {
        // Four points make four segments when closed, the modulo leading the last back to the
        // first, and three when open.
        var segments = closed ? count : count - 1;
        for (var i = 0; i < segments; i++) Rl.DrawLineEx(points[i], points[(i + 1) % count], width, color);
        // Round joints hide the notches between thick segments.
        if (width < 2.5f) return;
        // A closed line has a joint at every point; an open one skips both ends, which stay flat.
        for (var i = closed ? 0 : 1; i < (closed ? count : count - 1); i++) Rl.DrawCircleV(points[i], width * 0.5f, color);
    }

    /// <summary>
    /// Shoelace sum. With y down, a positive result means clockwise on screen: (0,0), (1,0), (1,1),
    /// (0,1) gives +1.
    /// </summary>
    private static float SignedArea(Vector2[] points, int count)
    {
        var area = 0f;
        for (var i = 0; i < count; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % count];
            area += a.X * b.Y - b.X * a.Y;
        }
        return area * 0.5f;
    }

    private static Vector2 Abs(Vector2 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y));

    /// <summary>The text split into null-terminated UTF-8 lines, rebuilt only when the text changes.</summary>
    private sealed class TextLines
    {
        private string? _source;
        public readonly List<byte[]> Utf8 = new();
        public float[] Widths = new float[1];

        public int Count => Utf8.Count;

        public void Update(string text)
        {
            // Strings are immutable, so the same reference means the same text. Comparing
            // references avoids reading the text on each draw; an equal but separate string just
            // causes a rebuild.
            if (ReferenceEquals(text, _source)) return;
            _source = text;
            Utf8.Clear();
            foreach (var line in text.Split('\n'))
            {
                var trimmed = line.TrimEnd('\r');
                // The extra byte stays zero from allocation and terminates the string for raylib.
                var bytes = new byte[Encoding.UTF8.GetByteCount(trimmed) + 1];
                Encoding.UTF8.GetBytes(trimmed, bytes);
                Utf8.Add(bytes);
            }
            // Only ever grows, so it may be longer than Count; DrawText refills the used part on
            // each draw.
            if (Widths.Length < Utf8.Count) Widths = new float[Utf8.Count];
        }
    }
}
