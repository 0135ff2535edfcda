/*
 * Renders the UI system's draw list in target pixels, each frame refreshing the layout scale
 * first, then collecting items and drawing them in list order. Every item gets a Frame, which maps
 * canvas units to pixels, and a scissor rectangle, then goes to the image, cutout or label method.
 * Shapes and sprites run through one shader whose wrapper tracks uniforms to keep batches
 * together. Text and plain rectangles use raylib's own shader, so Pause must come before them. The
 * scale, target height and current clip are fields set during Draw, and the helpers rely on them.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Raylib_cs;
using Zephrane.Engine.Text;
using Zephrane.Engine.UI;
using Rl = Raylib_cs.Raylib;
using Image = Zephrane.Engine.UI.Image;

namespace Zephrane.Engine.Raylib.Ui;

/// <summary>
/// Draws every UI canvas (world-space ones first, then screen-space ones by sort order): procedural shapes
/// through an anti-aliased distance-field shader (rounded corners, outlines, gradients, fills), sprites simple,
/// sliced or filled, rich text in DejaVu Sans with inline icons, rect masks as scissor rectangles and cut-out
/// dim layers. Installs the real font metrics into the UI system; the pointer and keys reach it through the
/// engine's input (<see cref="EngineUiInput"/>).
/// </summary>
public sealed class UiLayer : IRaylibLayer, IDisposable
{
    /// <summary>Above the world and the screen layer.</summary>
    public const int DefaultOrder = 200;

    private readonly TextureCache _textures;
    private readonly FontCache _fonts;
    private readonly RaylibFontMetrics _metrics;
    private readonly List<UiDrawItem> _items = new();
    // Null-terminated UTF-8 of each text piece, kept as long as the piece's string lives: a laid-out label
    // keeps its pieces, so steady text is converted once.
    private readonly ConditionalWeakTable<string, byte[]> _utf8 = new();
    /// <summary>
    /// Created by the first Draw, because loading a shader needs the GL context. The drawing
    /// helpers run only beneath Draw and so can take it as present.
    /// </summary>
    private UiShader? _shader;
    /// <summary>
    /// The scissor rectangle now in force, in logical units with y up; null means none.
    /// </summary>
    private UiRect? _clip;
    /// <summary>
    /// Scale and target height are copied from the frame at the start of Draw; ToTarget and SetClip
    /// give stale results without that.
    /// </summary>
    private float _scale = 1f;
    private float _targetHeight;

    public UiLayer(GameEngine engine, TextureCache textures, FontCache fonts, int order = DefaultOrder)
    {
        _textures = textures;
        _fonts = fonts;
        Order = order;
        _metrics = new RaylibFontMetrics(fonts);
        var ui = engine.GetSystem<UiSystem>();
        // An engine that already has a UI system keeps it and only its metrics are replaced;
        // otherwise one is added here.
        if (ui is null)
        {
            ui = new UiSystem();
            engine.AddSystem(ui);
        }
        Ui = ui;
        Ui.FontMetrics = _metrics;
    }

    public int Order { get; }

    public UiSystem Ui { get; }

    public void Draw(RaylibFrame frame)
    {
        _scale = frame.Scale;
        _targetHeight = frame.TargetHeight;
        Ui.ScreenSize = new Vector2(RaylibFrame.LogicalWidth, RaylibFrame.LogicalHeight);
        // Text widths depend on the pixel scale, so layouts made at the old one are invalidated
        // before the draw list is collected. The tolerance equals the one in the Scale setter,
        // which ignores smaller changes.
        if (MathF.Abs(_metrics.Scale - frame.Scale) > 1e-4f)
        {
            _metrics.Scale = frame.Scale;
            UiLayout.Invalidate();
        }
        _shader ??= new UiShader();
        Ui.CollectDrawList(_items);
        _clip = null;
        foreach (var item in _items)
        {
            // A failing graphic is logged and the rest of the list still draws.
            try { DrawItem(item); }
            catch (Exception e) { Log.Exception(e, item.Graphic); }
        }
        // Runs even after items that failed, so that neither the shader nor the scissor stays on
        // for whatever draws next.
        _shader.Pause();
        SetClip(null);
        _items.Clear();
    }

    // ---- geometry

    /// <summary>A graphic's rect in render-target pixels: upper-left corner and the axes of one canvas unit along x (right) and y (down).</summary>
    private readonly record struct Frame(Vector2 Origin, Vector2 X, Vector2 Y, float Width, float Height)
    {
        /// <summary>
        /// Goes from canvas units, measured from the upper-left corner, to target pixels. With X =
        /// (2, 0) and Y = (0, 2), At(10, 5) is Origin + (20, 10).
        /// </summary>
        public Vector2 At(float x, float y) => Origin + X * x + Y * y;
        /// <summary>
        /// Pixels per canvas unit along the vertical axis, used for font sizes, corner radii and
        /// border widths.
        /// </summary>
        public float PixelScale => Y.Length();
        /// <summary>
        /// In degrees; as y points down, a positive angle is clockwise on screen, which is what
        /// raylib's text call expects.
        /// </summary>
        public float Rotation => MathF.Atan2(X.Y, X.X) * 180f / MathF.PI;
    }

    /// <summary>
    /// Screen coordinates have y up and the target has y down. With scale 2 and a target height of
    /// 1920, (100, 900) becomes (200, 120).
    /// </summary>
    private Vector2 ToTarget(Vector2 screen) => new(screen.X * _scale, _targetHeight - screen.Y * _scale);

    /// <summary>
    /// Builds the axes from three projected corners, so position, rotation and scale all come
    /// along. It returns false when the quad can't be projected or the rect is empty, which also
    /// keeps the divisions below away from zero.
    /// </summary>
    private bool TryFrame(Graphic g, Canvas canvas, out Frame frame)
    {
        frame = default;
        Span<Vector2> quad = stackalloc Vector2[4];
        if (!UiGeometry.TryScreenQuad(g.RectTransform, canvas.RootCanvas, quad)) return false;
        var r = g.RectTransform.Rect;
        if (r.Width <= 0f || r.Height <= 0f) return false;
        var ll = ToTarget(quad[0]);
        var ul = ToTarget(quad[1]);
        var ur = ToTarget(quad[2]);
        frame = new Frame(ul, (ur - ul) / r.Width, (ll - ul) / r.Height, r.Width, r.Height);
        return true;
    }

    private void SetClip(UiRect? clip)
    {
        // Changing the scissor makes raylib draw its queued batch, so items with equal clips skip
        // it and stay batched.
        if (clip == _clip) return;
        if (_clip is not null) Rl.EndScissorMode();
        _clip = clip;
        if (clip is { } c)
        {
            var x = (int)MathF.Floor(c.X * _scale);
            // The scissor's y counts from the top of the target, so it starts from the clip's
            // upper edge, YMax.
            var y = (int)MathF.Floor(_targetHeight - c.YMax * _scale);
            var w = (int)MathF.Ceiling(c.Width * _scale);
            var h = (int)MathF.Ceiling(c.Height * _scale);
            Rl.BeginScissorMode(x, y, Math.Max(0, w), Math.Max(0, h));
        }
    }

    private void DrawItem(UiDrawItem item)
    {
        var g = item.Graphic;
        // Leaves before any geometry or clip work for items too faint to see.
        if (item.Alpha <= 0.001f) return;
        if (!TryFrame(g, item.Canvas, out var frame)) return;
        SetClip(item.Clip);
        var tint = g.Color * g.Tint;
        tint = tint with { A = tint.A * item.Alpha };
        switch (g)
        {
            case CutoutImage cutout:
                DrawCutout(cutout, frame, tint);
                break;
            case Image image:
                DrawImage(image, frame, tint, item.Alpha);
                break;
            case Label label:
                DrawLabel(label, frame, item.Alpha);
                break;
        }
    }

    // ---- images

    private void DrawImage(Image image, Frame f, Color tint, float alpha)
    {
        // A clear fill alone is no reason to stop, since the outline may still show.
        if (tint.A <= 0.001f && image.OutlineWidth <= 0f) return;
        var sprite = image.Sprite;
        if (sprite is null)
        {
            // The ratio recovers the item's alpha from the combined tint: with Color.A 0.5, Tint.A
            // 1 and an item alpha of 0.4, tint.A is 0.2 and 0.2 / 0.5 = 0.4. The floor of 1e-4
            // prevents a division by zero. Without a gradient, top and bottom colours are equal.
            var bottom = image.GradientBottom is { } gb ? (gb * image.Tint) with { A = gb.A * image.Tint.A * (tint.A / Math.Max(1e-4f, image.Color.A * image.Tint.A)) } : tint;
            // The outline fades with the image's tint and the item, not with its fill: a clear shape keeps its frame.
            var outline = image.OutlineColor with { A = image.OutlineColor.A * image.Tint.A * alpha };
            _shader!.DrawShape(f, 0, 0, f.Width, f.Height, tint, bottom, image.CornerRadius, image.OutlineWidth, outline,
                image.Shape == UiShape.Ellipse, FillOf(image));
            return;
        }

        var texture = _textures.Get(sprite.Image);
        var rect = sprite.Rect;
        float x = 0, y = 0, w = f.Width, h = f.Height;
        if (image.PreserveAspect && rect.Height > 0)
        {
            // Shrinks one side and centres the rest: a square sprite in a 200×100 rect becomes
            // 100×100 at x = 50.
            var aspect = (float)rect.Width / rect.Height;
            if (w / h > aspect) { var nw = h * aspect; x = (w - nw) / 2; w = nw; }
            else { var nh = w / aspect; y = (h - nh) / 2; h = nh; }
        }
        // A sliced image whose sprite has no border takes the plain path below.
        if (image.Type == ImageType.Sliced && sprite.Border != Vector4.Zero)
        {
            DrawSliced(texture, sprite, f, x, y, w, h, tint);
            return;
        }
        var uv = new Vector4(rect.X / (float)sprite.Image.Width, rect.Y / (float)sprite.Image.Height,
            (rect.X + rect.Width) / (float)sprite.Image.Width, (rect.Y + rect.Height) / (float)sprite.Image.Height);
        // A camera's render texture holds its rows bottom up.
        if (_textures.IsRenderTarget(sprite.Image)) uv = new Vector4(uv.X, 1f - uv.Y, uv.Z, 1f - uv.W);
        // The return value isn't needed, because the shader applies the light only when its fourth
        // component is above 0.5.
        UiShadowLight.TryGet(image.Material, out var light, out var lightShape);
        _shader!.DrawTextured(texture, f, x, y, w, h, uv, tint, FillOf(image), light, lightShape);
    }

    /// <summary>
    /// Packs the mask for the shader as method, amount, origin and direction. Method 1 is
    /// horizontal, 2 vertical and 3 any other, drawn as a radial sweep. Zero means no mask, and
    /// DrawTextured also tests for it to choose its batching path.
    /// </summary>
    private static Vector4 FillOf(Image image)
    {
        if (image.Type != ImageType.Filled) return Vector4.Zero;
        var method = image.FillMethod switch { FillMethod.Horizontal => 1f, FillMethod.Vertical => 2f, _ => 3f };
        return new Vector4(method, image.FillAmount, image.FillOrigin, image.FillClockwise ? 1f : 0f);
    }

    private void DrawSliced(Texture2D texture, Sprite sprite, Frame f, float x, float y, float w, float h, Color tint)
    {
        // Border: left, bottom, right, top in sprite pixels; drawn 1:1 in canvas units, shrunk when the rect is smaller.
        var b = sprite.Border;
        // Borders of 20 + 20 in a width of 30 give k = 0.75, so both shrink to 15 and the middle
        // column vanishes. One factor serves both axes, which keeps corners in proportion; the
        // floor of 1 avoids dividing by zero when an axis has no border.
        var k = Math.Min(1f, Math.Min(w / Math.Max(1f, b.X + b.Z), h / Math.Max(1f, b.Y + b.W)));
        Span<float> xs = stackalloc float[] { x, x + b.X * k, x + w - b.Z * k, x + w };
        // Rows run downwards, so the top border (W) comes first and the bottom one (Y) last.
        Span<float> ys = stackalloc float[] { y, y + b.W * k, y + h - b.Y * k, y + h };
        var r = sprite.Rect;
        float iw = sprite.Image.Width, ih = sprite.Image.Height;
        // Texture edges ignore k: a shrunken corner still shows its whole piece of the sprite.
        Span<float> us = stackalloc float[] { r.X / iw, (r.X + b.X) / iw, (r.X + r.Width - b.Z) / iw, (r.X + r.Width) / iw };
        Span<float> vs = stackalloc float[] { r.Y / ih, (r.Y + b.W) / ih, (r.Y + r.Height - b.Y) / ih, (r.Y + r.Height) / ih };
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                // Columns or rows without a border, or squeezed to nothing, have no area to draw.
                if (xs[col + 1] - xs[col] <= 0f || ys[row + 1] - ys[row] <= 0f) continue;
                _shader!.DrawTextured(texture, f, xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row],
                    new Vector4(us[col], vs[row], us[col + 1], vs[row + 1]), tint, Vector4.Zero);
            }
        }
    }

    private void DrawCutout(CutoutImage image, Frame f, Color tint)
    {
        var hole = image.CutoutScreenRect();
        // The dim layer is drawn around the hole in screen space (both are axis-aligned on an overlay).
        var min = Vector2.Min(f.Origin, f.At(f.Width, f.Height));
        var max = Vector2.Max(f.Origin, f.At(f.Width, f.Height));
        var color = tint.ToRaylib();
        // DrawRectangleRec uses raylib's own shader, so the UI shader has to be off.
        _shader!.Pause();
        // Without a hole the whole rect is dimmed.
        if (hole is null)
        {
            Rl.DrawRectangleRec(new Rectangle(min, max - min), color);
            return;
        }
        var h = hole.Value;
        // The flip of y makes the hole's YMax its upper edge here. Clamping to the layer keeps all
        // four strips from getting negative sizes when the hole lies partly or wholly outside.
        var hMin = Vector2.Clamp(ToTarget(new Vector2(h.XMin, h.YMax)), min, max);
        var hMax = Vector2.Clamp(ToTarget(new Vector2(h.XMax, h.YMin)), min, max);
        // Four strips that never overlap, as an overlap would be dimmed twice. For a 100×100 layer
        // with a hole from 40 to 60 on both axes, the top and bottom are 100×40 and the left and
        // right 40×20.
        Rl.DrawRectangleRec(new Rectangle(min.X, min.Y, max.X - min.X, hMin.Y - min.Y), color);
        Rl.DrawRectangleRec(new Rectangle(min.X, hMax.Y, max.X - min.X, max.Y - hMax.Y), color);
        Rl.DrawRectangleRec(new Rectangle(min.X, hMin.Y, hMin.X - min.X, hMax.Y - hMin.Y), color);
        Rl.DrawRectangleRec(new Rectangle(hMax.X, hMin.Y, max.X - hMax.X, hMax.Y - hMin.Y), color);
        if (image.OutlineWidth > 0f && hMax.X > hMin.X && hMax.Y > hMin.Y)
        {
            // A glowing frame around the hole, in target pixels.
            var frame = new Frame(hMin, Vector2.UnitX * _scale, Vector2.UnitY * _scale, (hMax.X - hMin.X) / _scale, (hMax.Y - hMin.Y) / _scale);
            // Dividing by the fill's own alpha leaves the fade from tint and item, so a faint dim
            // layer doesn't weaken the frame.
            var outline = image.OutlineColor with { A = image.OutlineColor.A * (tint.A / Math.Max(1e-4f, image.Color.A)) };
            _shader!.DrawShape(frame, 0, 0, frame.Width, frame.Height, Color.Clear, Color.Clear, image.CornerRadius, image.OutlineWidth, outline, false, Vector4.Zero);
        }
    }

    // ---- text

    private unsafe void DrawLabel(Label label, Frame f, float alpha)
    {
        var layout = label.Layout;
        if (layout.LineList.Count == 0) return;
        // Pixels per canvas unit, including canvas and graphic scale, so glyphs are requested at
        // the size they appear.
        var pixel = f.PixelScale;
        var rotation = f.Rotation;
        var sheet = label.EffectiveSpriteSheet;
        var tintMul = label.Tint;
        // Characters left to reveal, counted in UTF-16 units with an icon as one; a negative limit
        // means no limit.
        var budget = label.MaxVisibleCharacters < 0 ? int.MaxValue : label.MaxVisibleCharacters;
        foreach (var line in layout.LineList)
        {
            foreach (var piece in line.Pieces)
            {
                if (budget <= 0) return;
                var shown = piece.IsSprite ? 1 : Math.Min(budget, piece.Text.Length);
                // The full length is taken off before the skips below, so clear, blank and tiny
                // pieces use up budget too. With 7 left, "Hello" shows whole, "world" shows 2
                // characters, and the budget drops to -3, which ends the label at the next piece.
                budget -= piece.IsSprite ? 1 : piece.Text.Length;
                var color = piece.Color * tintMul;
                color = color with { A = color.A * alpha };
                if (color.A <= 0.001f) continue;
                if (piece.IsSprite)
                {
                    var sprite = sheet?.Get(piece.SpriteIndex);
                    if (sprite is null) continue;
                    var uv = new Vector4(sprite.Rect.X / (float)sprite.Image.Width, sprite.Rect.Y / (float)sprite.Image.Height,
                        (sprite.Rect.X + sprite.Rect.Width) / (float)sprite.Image.Width, (sprite.Rect.Y + sprite.Rect.Height) / (float)sprite.Image.Height);
                    // Icons keep their own colours; the label's alpha fades them.
                    var iconTint = Color.White with { A = alpha * label.Color.A * tintMul.A };
                    _shader!.DrawTextured(_textures.Get(sprite.Image), f, piece.X, piece.Y, piece.Width, piece.Height, uv, iconTint, Vector4.Zero);
                    continue;
                }
                if (string.IsNullOrWhiteSpace(piece.Text)) continue;
                var px = piece.Size * pixel;
                if (px < 1f) continue;
                var font = _fonts.Get(px, piece.Bold);
                // The piece's Y is the top of its line box; glyphs start half the leading lower,
                // 1.8 units at size 20.
                var top = f.At(piece.X, piece.Y + RaylibFontMetrics.GlyphTop(piece.Size));
                var c = color.ToRaylib();
                _shader!.Pause();
                // A whole piece uses its cached bytes, while a partly revealed one uses the shared
                // prefix buffer, which the next such piece overwrites. Both end in a zero byte,
                // where raylib stops reading.
                fixed (byte* text = shown < piece.Text.Length ? Utf8Prefix(piece.Text, shown) : Utf8(piece.Text))
                {
                    if (MathF.Abs(rotation) < 0.01f)
                    {
                        // Whole pixels keep unrotated text crisp.
                        Rl.DrawTextEx(font, (sbyte*)text, new Vector2(MathF.Round(top.X), MathF.Round(top.Y)), px, 0f, c);
                    }
                    else
                    {
                        // The point already includes the frame's rotation, so the text turns about
                        // its own upper-left corner with no origin offset.
                        Rl.DrawTextPro(font, (sbyte*)text, top, Vector2.Zero, rotation, px, 0f, c);
                    }
                }
            }
        }
    }

    // A typed-out piece: its first characters, written into one reused buffer (no string per frame).
    private byte[] _utf8Prefix = new byte[256];

    private byte[] Utf8Prefix(string text, int characters)
    {
        var span = text.AsSpan(0, characters);
        // A cut between the two halves of a surrogate pair would encode a replacement character,
        // so the lone first half waits until its partner is revealed.
        if (characters > 0 && char.IsHighSurrogate(span[^1])) span = span[..^1];
        var needed = Encoding.UTF8.GetByteCount(span) + 1;
        if (_utf8Prefix.Length < needed) _utf8Prefix = new byte[Math.Max(needed, _utf8Prefix.Length * 2)];
        var written = Encoding.UTF8.GetBytes(span, _utf8Prefix);
        // The buffer may hold the tail of a longer earlier text, so the terminator is written
        // explicitly.
        _utf8Prefix[written] = 0;
        return _utf8Prefix;
    }

    private byte[] Utf8(string text)
    {
        // The table compares keys by reference, so it hits only for the same string object, not
        // for an equal copy.
        if (_utf8.TryGetValue(text, out var bytes)) return bytes;
        // The extra byte is left at zero as the terminator.
        bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        _utf8.AddOrUpdate(text, bytes);
        return bytes;
    }

    public void Dispose()
    {
        _shader?.Dispose();
        // Clearing the field makes a second Dispose harmless and lets a later Draw load a new
        // shader.
        _shader = null;
    }

    /// <summary>The distance-field shader for shapes, textures and fill masks.</summary>
    private sealed class UiShader : IDisposable
    {
        /// <summary>
        /// Textured quads return early with sample × tint × mask. Shapes compute a signed distance
        /// d in pixels, negative inside, and turn it into coverage over about one pixel with
        /// fwidth; the border is the band between d = -border and the edge. The radial mask
        /// measures the angle from its origin as a fraction of a turn: with origin 0 (bottom) and
        /// clockwise, the left side is at 0.25, so an amount of 0.25 fills from bottom to left.
        /// </summary>
        private const string Fragment = """
            #version 330
            in vec2 fragTexCoord;
            in vec4 fragColor;
            out vec4 finalColor;
            uniform sampler2D texture0;
            uniform vec4 colDiffuse;
            uniform vec2 size;
            uniform float radius;
            uniform float border;
            uniform vec4 fillTop;
            uniform vec4 fillBottom;
            uniform vec4 borderColor;
            uniform float ellipse;
            uniform float textured;
            uniform vec4 uvRect;
            uniform vec4 fillMode;
            uniform vec4 lightColor;
            uniform vec4 lightShape;

            float roundBox(vec2 p, vec2 b, float r) {
                vec2 q = abs(p) - b + r;
                return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
            }

            float fillMask(vec2 uv) {
                float method = fillMode.x;
                float amount = fillMode.y;
                float origin = fillMode.z;
                if (method < 0.5) return 1.0;
                if (method < 1.5) return (origin < 0.5 ? uv.x : 1.0 - uv.x) <= amount ? 1.0 : 0.0;
                if (method < 2.5) return (origin < 0.5 ? 1.0 - uv.y : uv.y) <= amount ? 1.0 : 0.0;
                if (amount >= 1.0) return 1.0;
                vec2 q = vec2(uv.x - 0.5, 0.5 - uv.y);
                float a = atan(q.y, q.x);
                float start = origin < 0.5 ? -1.5707963 : origin < 1.5 ? 0.0 : origin < 2.5 ? 1.5707963 : 3.1415927;
                float d = fillMode.w > 0.5 ? start - a : a - start;
                float t = mod(d, 6.2831853) / 6.2831853;
                return t <= amount ? 1.0 : 0.0;
            }

            void main() {
                vec2 uv = fragTexCoord;
                if (textured > 0.5) {
                    vec2 suv = mix(uvRect.xy, uvRect.zw, uv);
                    vec4 tex = texture(texture0, suv);
                    if (lightColor.a > 0.5) {
                        // Shadow light: keep the sprite's share of its colour (greyed as it drops), light the rest along the rim.
                        vec2 px = lightShape.y / vec2(textureSize(texture0, 0));
                        float m = min(min(texture(texture0, suv + vec2(px.x, 0.0)).a, texture(texture0, suv - vec2(px.x, 0.0)).a),
                                      min(texture(texture0, suv + vec2(0.0, px.y)).a, texture(texture0, suv - vec2(0.0, px.y)).a));
                        float rim = pow(clamp(tex.a - m, 0.0, 1.0), lightShape.z);
                        float n = lightShape.x;
                        float grey = dot(tex.rgb, vec3(0.299, 0.587, 0.114));
                        vec3 body = mix(vec3(grey), tex.rgb, n) * n;
                        tex.rgb = body + lightColor.rgb * (1.0 - n) * (0.2 + 0.8 * rim);
                    }
                    finalColor = tex * fillTop * fillMask(uv);
                    return;
                }
                vec2 p = (uv - 0.5) * size;
                vec2 hs = size * 0.5;
                float d;
                if (ellipse > 0.5) {
                    float k = length(p / hs);
                    d = (k - 1.0) * min(hs.x, hs.y);
                } else {
                    d = roundBox(p, hs, min(radius, min(hs.x, hs.y)));
                }
                float aa = max(fwidth(d), 1e-3);
                float shape = clamp(0.5 - d / aa, 0.0, 1.0);
                vec4 fill = mix(fillTop, fillBottom, clamp(uv.y, 0.0, 1.0));
                vec4 col = fill;
                if (border > 0.0) {
                    float inside = clamp(0.5 - (d + border) / aa, 0.0, 1.0);
                    col = mix(borderColor, fill, inside);
                }
                finalColor = vec4(col.rgb, col.a * shape * fillMask(uv));
            }
            """;

        private readonly Shader _shader;
        private readonly int _size, _radius, _border, _fillTop, _fillBottom, _borderColor, _ellipse, _textured, _uvRect, _fillMode, _lightColor, _lightShape;
        // Uniform values as last uploaded: consecutive graphics that agree share one draw call, and only the
        // values that differ are uploaded (after drawing what was queued with the old ones).
        private readonly Vector4[] _values = new Vector4[12];
        /// <summary>
        /// Marks slots uploaded at least once. Without it, a first value of zero would match the
        /// empty array and never be uploaded.
        /// </summary>
        private readonly bool[] _known = new bool[12];
        /// <summary>
        /// True while raylib's shader mode is on for this shader.
        /// </summary>
        private bool _active;
        /// <summary>
        /// True when quads have been issued since the last flush and still depend on the current
        /// uniforms.
        /// </summary>
        private bool _queued;

        public UiShader()
        {
            // A null vertex source selects raylib's default vertex shader, which supplies
            // fragTexCoord and fragColor.
            _shader = Rl.LoadShaderFromMemory(null!, Fragment);
            _size = Rl.GetShaderLocation(_shader, "size");
            _radius = Rl.GetShaderLocation(_shader, "radius");
            _border = Rl.GetShaderLocation(_shader, "border");
            _fillTop = Rl.GetShaderLocation(_shader, "fillTop");
            _fillBottom = Rl.GetShaderLocation(_shader, "fillBottom");
            _borderColor = Rl.GetShaderLocation(_shader, "borderColor");
            _ellipse = Rl.GetShaderLocation(_shader, "ellipse");
            _textured = Rl.GetShaderLocation(_shader, "textured");
            _uvRect = Rl.GetShaderLocation(_shader, "uvRect");
            _fillMode = Rl.GetShaderLocation(_shader, "fillMode");
            _lightColor = Rl.GetShaderLocation(_shader, "lightColor");
            _lightShape = Rl.GetShaderLocation(_shader, "lightShape");
        }

        /// <summary>Ends the shader's batch before something drawn with raylib's own shader (text, plain rectangles).</summary>
        public void Pause()
        {
            if (!_active) return;
            // Ending the mode draws whatever is queued, so the flag can drop too. Remembered
            // values stay valid, because uniforms belong to the shader program and outlast the
            // mode.
            Rl.EndShaderMode();
            _active = false;
            _queued = false;
        }

        private void Begin()
        {
            // Staying in shader mode across consecutive graphics is what lets them share a batch.
            if (_active) return;
            Rl.BeginShaderMode(_shader);
            _active = true;
        }

        private void Set(int slot, int location, Vector4 value, ShaderUniformDataType type)
        {
            // The early return keeps the batch alive. Each uniform needs a slot of its own, as two
            // locations sharing one would suppress each other's uploads.
            if (_known[slot] && _values[slot] == value) return;
            if (_queued)
            {
                // Queued quads draw with the uniforms in force when the batch is drawn.
                Rlgl.DrawRenderBatchActive();
                _queued = false;
            }
            _values[slot] = value;
            _known[slot] = true;
            // The cache stores everything as Vector4; only the components that the uniform's type
            // has are sent.
            switch (type)
            {
                case ShaderUniformDataType.Float: Rl.SetShaderValue(_shader, location, value.X, type); break;
                case ShaderUniformDataType.Vec2: Rl.SetShaderValue(_shader, location, new Vector2(value.X, value.Y), type); break;
                default: Rl.SetShaderValue(_shader, location, value, type); break;
            }
        }

        private void Set(int slot, int location, float value) => Set(slot, location, new Vector4(value, 0f, 0f, 0f), ShaderUniformDataType.Float);

        public void DrawShape(Frame f, float x, float y, float w, float h, Color top, Color bottom, float radius, float border, Color borderColor, bool ellipse, Vector4 fill)
        {
            var px = f.PixelScale;
            // Width is scaled by the X axis and height by the Y axis, while radius and border
            // follow Y alone.
            var sx = f.X.Length();
            Begin();
            Set(0, _size, new Vector4(w * sx, h * px, 0f, 0f), ShaderUniformDataType.Vec2);
            Set(1, _radius, radius * px);
            Set(2, _border, border * px);
            Set(3, _fillTop, top.ToVector4(), ShaderUniformDataType.Vec4);
            Set(4, _fillBottom, bottom.ToVector4(), ShaderUniformDataType.Vec4);
            Set(5, _borderColor, borderColor.ToVector4(), ShaderUniformDataType.Vec4);
            Set(6, _ellipse, ellipse ? 1f : 0f);
            // The uniforms for the sprite part and the light are left alone here, since the shape
            // branch doesn't read them and changing them would split batches.
            Set(7, _textured, 0f);
            Set(9, _fillMode, fill, ShaderUniformDataType.Vec4);
            // Shapes sample no texture, so raylib's default one is bound and the quad carries
            // plain 0..1 coordinates for the distance maths.
            Quad(Rlgl.GetTextureIdDefault(), f, x, y, w, h, new Vector4(0f, 0f, 1f, 1f));
        }

        /// <summary>A textured quad; with a fill mask the mask needs the quad's own 0..1 coordinates, so the sprite's part goes in a uniform.</summary>
        public void DrawTextured(Texture2D texture, Frame f, float x, float y, float w, float h, Vector4 uv, Color tint, Vector4 fill,
            Vector4 light = default, Vector4 lightShape = default)
        {
            Begin();
            // The textured branch returns before it reads size, radius, border, gradient or
            // ellipse, so those keep their old values.
            Set(7, _textured, 1f);
            Set(10, _lightColor, light, ShaderUniformDataType.Vec4);
            // Uses the same 0.5 threshold as the shader, so the shape is uploaded only when the
            // light is on.
            if (light.W > 0.5f) Set(11, _lightShape, lightShape, ShaderUniformDataType.Vec4);
            Set(3, _fillTop, tint.ToVector4(), ShaderUniformDataType.Vec4);
            Set(9, _fillMode, fill, ShaderUniformDataType.Vec4);
            if (fill == Vector4.Zero)
            {
                // No mask: the sprite's part rides in the texture coordinates, so sprites of one sheet share a draw.
                Set(8, _uvRect, new Vector4(0f, 0f, 1f, 1f), ShaderUniformDataType.Vec4);
                Quad(texture.Id, f, x, y, w, h, uv);
                return;
            }
            // With a mask, each different sprite part changes this uniform and so starts a new
            // batch.
            Set(8, _uvRect, uv, ShaderUniformDataType.Vec4);
            Quad(texture.Id, f, x, y, w, h, new Vector4(0f, 0f, 1f, 1f));
        }

        private void Quad(uint texture, Frame f, float x, float y, float w, float h, Vector4 uv)
        {
            // Corners go upper left, lower left, lower right, upper right: counter-clockwise on
            // screen, the winding raylib treats as front facing. Mapping each one through the
            // frame is what rotates the quad.
            var tl = f.At(x, y);
            var bl = f.At(x, y + h);
            var br = f.At(x + w, y + h);
            var tr = f.At(x + w, y);
            Rlgl.SetTexture(texture);
            Rlgl.Begin(DrawMode.Quads);
            // Vertices stay white because the tint reaches the shader through the fillTop uniform.
            Rlgl.Color4ub(255, 255, 255, 255);
            Rlgl.TexCoord2f(uv.X, uv.Y); Rlgl.Vertex2f(tl.X, tl.Y);
            Rlgl.TexCoord2f(uv.X, uv.W); Rlgl.Vertex2f(bl.X, bl.Y);
            Rlgl.TexCoord2f(uv.Z, uv.W); Rlgl.Vertex2f(br.X, br.Y);
            Rlgl.TexCoord2f(uv.Z, uv.Y); Rlgl.Vertex2f(tr.X, tr.Y);
            Rlgl.End();
            // From here on, a uniform change has to flush first, or this quad would be drawn with
            // the new value.
            _queued = true;
        }

        public void Dispose() => Rl.UnloadShader(_shader);
    }
}
