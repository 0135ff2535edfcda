using System.Numerics;
using Zephrane.Engine.Text;

namespace Zephrane.Engine.UI;

/// <summary>Named float and colour values a graphic's drawing may read (shader properties of the UI material).</summary>
public sealed class UiMaterial
{
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, Color> _colors = new();

    public UiMaterial(string name = "UI") => Name = name;

    public string Name { get; }

    public void SetFloat(string property, float value) => _floats[property] = value;
    public float GetFloat(string property, float fallback = 0f) => _floats.TryGetValue(property, out var v) ? v : fallback;
    public void SetInt(string property, int value) => _floats[property] = value;
    public int GetInt(string property, int fallback = 0) => _floats.TryGetValue(property, out var v) ? (int)v : fallback;
    public void SetColor(string property, Color value) => _colors[property] = value;
    public Color GetColor(string property, Color fallback = default) => _colors.TryGetValue(property, out var v) ? v : fallback;
    public bool HasProperty(string property) => _floats.ContainsKey(property) || _colors.ContainsKey(property);

    /// <summary>An independent copy (graphics that tweak a shared material copy it first).</summary>
    public UiMaterial Clone(string? name = null)
    {
        var copy = new UiMaterial(name ?? Name);
        foreach (var (k, v) in _floats) copy._floats[k] = v;
        foreach (var (k, v) in _colors) copy._colors[k] = v;
        return copy;
    }
}

/// <summary>
/// The sprite look a <see cref="UiMaterial"/> gives an image when it carries <see cref="NoSprite"/>: the sprite's own
/// colour is kept by that share (1 unchanged, less darkens and greys it) and the rest is made up by a coloured light
/// along the sprite's rim (<see cref="Size"/> texels wide, sharper with a higher <see cref="Precision"/>).
/// </summary>
public static class UiShadowLight
{
    public const string Precision = "_ShadowLight_Precision_1";
    public const string Size = "_ShadowLight_Size_1";
    public const string Color = "_ShadowLight_Color_1";
    public const string Intensity = "_ShadowLight_Intensity_1";
    public const string NoSprite = "_ShadowLight_NoSprite_1";

    /// <summary>
    /// The values the renderer needs: the light's colour times its intensity (alpha 1), and the sprite share, rim
    /// width and precision; false for a material without the look.
    /// </summary>
    public static bool TryGet(UiMaterial? material, out Vector4 light, out Vector4 shape)
    {
        light = default;
        shape = default;
        if (material is null || !material.HasProperty(NoSprite)) return false;
        var color = material.GetColor(Color, Zephrane.Engine.Color.White);
        var intensity = material.GetFloat(Intensity, 1f);
        light = new Vector4(color.R * intensity, color.G * intensity, color.B * intensity, 1f);
        shape = new Vector4(Math.Clamp(material.GetFloat(NoSprite, 1f), 0f, 1f), Math.Max(0f, material.GetFloat(Size, 1f)),
            Math.Max(0.05f, material.GetFloat(Precision, 1f)), 0f);
        return true;
    }
}

/// <summary>Decides whether a screen point hits an object's graphic beyond its rect (tap-through holes, custom hit areas).</summary>
public interface IUiRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint, IUiCamera? eventCamera);
}

/// <summary>Anything a canvas draws. Draw order is tree order (a later sibling draws above).</summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.White;

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    public float Alpha
    {
        get => _color.A;
        set => _color = _color with { A = value };
    }

    /// <summary>Multiplied into the colour when drawn; selectables fade it for their states.</summary>
    public Color Tint
    {
        get => _tint;
        set
        {
            _tint = value;
            if (TintSleeper is { } s) s.WakeTint();
        }
    }

    private Color _tint = Color.White;

    /// <summary>A selectable whose update sleeps while this graphic keeps its tint.</summary>
    internal Selectable? TintSleeper;

    /// <summary>Whether pointer ray casts can hit this graphic (a hit stops the ray, handler or not).</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set
        {
            _raycastTarget = value;
            CountAsRayTarget(IsActiveAndEnabledFlag);
        }
    }

    private bool _raycastTarget = true;
    // Counted in SceneObject.RayTargets on the owner and its ancestors.
    private bool _rayCounted;

    private void CountAsRayTarget(bool live)
    {
        var counted = live && _raycastTarget && !IsDestroyed;
        if (counted == _rayCounted) return;
        _rayCounted = counted;
        RayTargetCount.Add(Owner, counted ? 1 : -1);
    }

    internal override void RefreshEnabled()
    {
        // Counted before the enable hooks run, so a ray cast from one of them finds it; after them the count follows
        // how it came out (a hook may switch it off again).
        if (Enabled && Woken && Owner.IsLiveFlag) CountAsRayTarget(true);
        base.RefreshEnabled();
        CountAsRayTarget(IsActiveAndEnabledFlag);
    }

    internal override void DestroyFromOwner()
    {
        base.DestroyFromOwner();
        CountAsRayTarget(false);
    }

    public UiMaterial? Material { get; set; }

    public RectTransform RectTransform => Owner.GetOrAddComponent<RectTransform>();

    protected override void OnCreate() => Owner.GetOrAddComponent<RectTransform>();

    // Layout skips a switched-off image or label, so its layout parents size again.
    protected override void OnEnable()
    {
        if (this is ILayoutElement) UiLayout.Invalidate(this);
    }

    protected override void OnDisable()
    {
        if (this is ILayoutElement) UiLayout.Invalidate(this);
    }

    /// <summary>Hit test beyond the rect: false lets the ray pass on to what lies below.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint) => true;
}

/// <summary>
/// Keeps <see cref="SceneObject.RayTargets"/>: a graphic counts on its object and every ancestor while it is a live
/// raycast target, and an object that moves takes its count from its old ancestors to its new ones.
/// </summary>
internal static class RayTargetCount
{
    private static long _version;

    /// <summary>Raised when an object that may hold a canvas gets its first ray target or loses its last.</summary>
    public static long Version => Volatile.Read(ref _version);

    public static void Add(SceneObject? from, int delta)
    {
        var crossed = false;
        for (var o = from; o is not null; o = o.Parent)
        {
            var was = o.RayTargets;
            o.RayTargets = was + delta;
            crossed |= o.MayHoldCanvas && (was == 0) != (was + delta == 0);
        }
        if (crossed) Interlocked.Increment(ref _version);
    }

    public static void Moved(SceneObject obj, SceneObject? oldParent)
    {
        Add(oldParent, -obj.RayTargets);
        Add(obj.Parent, obj.RayTargets);
    }
}

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Procedural outline of an image without a sprite.</summary>
public enum UiShape { Rectangle, Ellipse }

/// <summary>
/// A sprite or a procedural shape (rounded rectangle or ellipse, optional outline and vertical gradient).
/// Filled images show <see cref="FillAmount"/> of themselves from <see cref="FillOrigin"/>: horizontal 0 left,
/// 1 right; vertical 0 bottom, 1 top; radial 0 bottom, 1 right, 2 top, 3 left.
/// </summary>
public class Image : Graphic, ILayoutElement
{
    private float _fillAmount = 1f;
    private Sprite? _sprite;

    /// <summary>The drawn sprite; its size is the image's preferred size, so a new one lays its layout parents out again.</summary>
    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (ReferenceEquals(_sprite, value)) return;
            _sprite = value;
            UiLayout.Invalidate(this);
        }
    }

    public ImageType Type { get; set; }

    public FillMethod FillMethod { get; set; }

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    /// <summary>Sprite images keep the sprite's aspect inside the rect.</summary>
    public bool PreserveAspect { get; set; }

    public UiShape Shape { get; set; }

    /// <summary>Corner radius of a procedural rectangle, canvas units.</summary>
    public float CornerRadius { get; set; }

    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.White;

    /// <summary>When set, the procedural fill blends from <see cref="Graphic.Color"/> at the top to this at the bottom.</summary>
    public Color? GradientBottom { get; set; }

    public float MinWidth => 0f;
    public float PreferredWidth => Sprite?.Rect.Width ?? 0f;
    public float FlexibleWidth => -1f;
    public float MinHeight => 0f;
    public float PreferredHeight => Sprite?.Rect.Height ?? 0f;
    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;

    public override bool IsRaycastLocationValid(Vector2 screenPoint)
    {
        if (Shape != UiShape.Ellipse || Sprite is not null) return true;
        var local = RectTransform.ScreenToLocal(screenPoint);
        if (local is null) return false;
        var r = RectTransform.Rect;
        var d = (local.Value - r.Center) / (r.Size / 2f);
        return d.LengthSquared() <= 1f;
    }
}

/// <summary>
/// A dim layer with one rectangular hole over <see cref="Cutout"/>: it draws everywhere in its rect except the hole,
/// and taps inside the hole pass through to what lies below.
/// </summary>
public sealed class CutoutImage : Image
{
    public RectTransform? Cutout { get; set; }

    /// <summary>The hole on screen, or null when there is none.</summary>
    public UiRect? CutoutScreenRect()
    {
        if (Cutout is null || Cutout.IsDestroyed || !Cutout.Owner.ActiveInHierarchy) return null;
        Span<Vector2> quad = stackalloc Vector2[4];
        if (!UiGeometry.TryScreenQuad(Cutout, UiSystem.FindCanvas(Cutout.Owner), quad)) return null;
        return UiGeometry.Bounds(quad);
    }

    public override bool IsRaycastLocationValid(Vector2 screenPoint)
    {
        var hole = CutoutScreenRect();
        return hole is null || !hole.Value.Contains(screenPoint);
    }
}

/// <summary>Clips the drawing and the hit testing of its subtree to its rect (scissor; rotation is ignored).</summary>
public sealed class RectMask : Behaviour
{
    public RectTransform RectTransform => Owner.GetOrAddComponent<RectTransform>();

    /// <summary>Extra clip margin inside the rect: left, right, top, bottom.</summary>
    public RectOffset Padding { get; set; }
}

/// <summary>Icons for <c>&lt;sprite=N&gt;</c>: index N is <see cref="Sprites"/>[N]; <c>&lt;sprite name="x"&gt;</c> goes through <see cref="IndexOf"/>.</summary>
public sealed class UiSpriteSheet
{
    private readonly Dictionary<string, int> _names = new(StringComparer.OrdinalIgnoreCase);

    /// <param name="names">Extra names of sprites (name to index); every sprite is also found by its own name.</param>
    public UiSpriteSheet(IReadOnlyList<Sprite> sprites, IReadOnlyDictionary<string, int>? names = null)
    {
        Sprites = sprites;
        for (var i = 0; i < sprites.Count; i++)
        {
            if (!string.IsNullOrEmpty(sprites[i].Name)) _names.TryAdd(sprites[i].Name!, i);
        }
        if (names is not null)
        {
            foreach (var (name, index) in names)
            {
                if (index >= 0 && index < sprites.Count) _names[name] = index;
            }
        }
    }

    public IReadOnlyList<Sprite> Sprites { get; }

    /// <summary>The index of a named sprite, or -1.</summary>
    public int IndexOf(string name) => name is not null && _names.TryGetValue(name, out var index) ? index : -1;

    public Sprite? Get(int index) => index >= 0 && index < Sprites.Count ? Sprites[index] : null;

    public float Aspect(int index)
    {
        var s = Get(index);
        return s is null || s.Rect.Height == 0 ? 1f : (float)s.Rect.Width / s.Rect.Height;
    }
}

/// <summary>
/// A rich-text label (see <see cref="RichText"/> for the tags). Laid out in its rect through the UI system's font
/// metrics; the layout is cached until the text, its style, the rect size or the metrics change.
/// </summary>
public sealed class Label : Graphic, ILayoutElement
{
    private string _text = string.Empty;
    private float _fontSize = 24f;
    private bool _bold;
    private bool _richText = true;
    private TextAlignment _alignment = TextAlignment.TopLeft;
    private bool _wrap = true;
    private TextOverflow _overflow;
    private float _lineSpacing = 1f;
    private LayoutKey _key;
    private TextLayout? _layout;
    // The layout passes ask for the preferred width (no box) and height (the rect's width) of every changed label,
    // often several times a pass: each answer is kept apart from the drawn box's.
    private LayoutKey _widthKey, _heightKey;
    private TextLayout? _widthLayout, _heightLayout;
    private List<TextRun>? _runs;
    private RunKey _runKey;

    public string Text
    {
        get => _text;
        set { var v = value ?? string.Empty; if (v == _text) return; _text = v; UiLayout.Invalidate(this); }
    }

    public float FontSize { get => _fontSize; set { if (_fontSize == value) return; _fontSize = Math.Max(1f, value); UiLayout.Invalidate(this); } }
    public bool Bold { get => _bold; set { _bold = value; UiLayout.Invalidate(this); } }
    public bool RichText { get => _richText; set { _richText = value; UiLayout.Invalidate(this); } }
    public TextAlignment Alignment { get => _alignment; set => _alignment = value; }
    public bool Wrap { get => _wrap; set { _wrap = value; UiLayout.Invalidate(this); } }
    public TextOverflow Overflow { get => _overflow; set { if (_overflow == value) return; _overflow = value; UiLayout.Invalidate(this); } }
    public float LineSpacing { get => _lineSpacing; set { _lineSpacing = value; UiLayout.Invalidate(this); } }

    /// <summary>Icons for sprite tags; null uses the UI system's default sheet.</summary>
    public UiSpriteSheet? SpriteSheet
    {
        get => _spriteSheet;
        set { if (ReferenceEquals(_spriteSheet, value)) return; _spriteSheet = value; UiLayout.Invalidate(this); }
    }

    private UiSpriteSheet? _spriteSheet;

    /// <summary>
    /// How many characters of the laid-out text are drawn (an icon counts as one; negative: all). Layout stays that of the
    /// whole text, so a typewriter reveals it in place without re-wrapping.
    /// </summary>
    public int MaxVisibleCharacters { get; set; } = -1;

    /// <summary>The characters a full reveal draws: every character of the laid-out pieces, an icon as one.</summary>
    public int CharacterCount
    {
        get
        {
            var count = 0;
            foreach (var line in Layout.LineList)
            {
                foreach (var piece in line.Pieces) count += piece.IsSprite ? 1 : piece.Text.Length;
            }
            return count;
        }
    }

    public UiSpriteSheet? EffectiveSpriteSheet => SpriteSheet ?? UiSystem.CurrentOrNull?.DefaultSpriteSheet;

    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            var sheet = EffectiveSpriteSheet;
            var key = new RunKey(_text, Color, _fontSize, _bold, _richText, sheet);
            if (_runs is null || key != _runKey)
            {
                _runs = Zephrane.Engine.Text.RichText.Parse(_text, Color, _fontSize, _bold, _richText, sheet is null ? null : sheet.IndexOf);
                _runKey = key;
            }
            return _runs;
        }
    }

    /// <summary>The text laid out in the current rect.</summary>
    public TextLayout Layout
    {
        get
        {
            var size = RectTransform.Rect.Size;
            return LayoutFor(size.X, size.Y, _wrap);
        }
    }

    public float MinWidth => 0f;
    public float PreferredWidth => LayoutFor(0f, 0f, false).Width;
    public float FlexibleWidth => -1f;
    public float MinHeight => 0f;
    public float PreferredHeight => LayoutFor(RectTransform.Rect.Width, 0f, _wrap).Height;
    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;

    public TextLayout LayoutFor(float width, float height, bool wrap)
    {
        var metrics = UiSystem.MetricsOrDefault;
        var sheet = EffectiveSpriteSheet;
        var key = new LayoutKey(Runs, width, height, wrap, _alignment, _overflow, _lineSpacing, metrics, metrics.Version, sheet);
        if (_layout is not null && key == _key) return _layout;
        if (_widthLayout is not null && key == _widthKey) return _widthLayout;
        if (_heightLayout is not null && key == _heightKey) return _heightLayout;
        var settings = new TextLayoutSettings(width, height, wrap && width > 0, _alignment, _overflow, _lineSpacing);
        var layout = TextLayout.Build(Runs, metrics, settings, sheet is null ? null : sheet.Aspect);
        if (width == RectTransform.Rect.Width && height == RectTransform.Rect.Height && wrap == _wrap)
        {
            _layout = layout;
            _key = key;
        }
        else if (width == 0f && height == 0f)
        {
            _widthLayout = layout;
            _widthKey = key;
        }
        else
        {
            _heightLayout = layout;
            _heightKey = key;
        }
        return layout;
    }

    private readonly record struct RunKey(string Text, Color Color, float Size, bool Bold, bool Rich, UiSpriteSheet? Sheet);

    private readonly record struct LayoutKey(object Runs, float Width, float Height, bool Wrap, TextAlignment Alignment,
        TextOverflow Overflow, float LineSpacing, IFontMetrics Metrics, int MetricsVersion, UiSpriteSheet? Sheet);
}
