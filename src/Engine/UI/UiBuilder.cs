using System.Numerics;
using Zephrane.Engine.Text;

namespace Zephrane.Engine.UI;

/// <summary>Colours and sizes the builder's widgets use: dark translucent panels with a cool accent.</summary>
public sealed record UiTheme
{
    public static UiTheme Default { get; set; } = new();

    public Color Panel { get; init; } = new(0.05f, 0.08f, 0.15f, 0.86f);
    public Color PanelOutline { get; init; } = new(0.35f, 0.75f, 1f, 0.35f);
    public Color Inset { get; init; } = new(0.02f, 0.04f, 0.09f, 0.75f);
    public Color Accent { get; init; } = new(0.2f, 0.82f, 1f);
    public Color AccentWarm { get; init; } = new(1f, 0.6f, 0.2f);
    public Color Good { get; init; } = new(0.3f, 0.9f, 0.5f);
    public Color Bad { get; init; } = new(1f, 0.3f, 0.35f);
    public Color Text { get; init; } = new(0.92f, 0.96f, 1f);
    public Color TextDim { get; init; } = new(0.58f, 0.68f, 0.8f);
    public Color ButtonTop { get; init; } = new(0.16f, 0.36f, 0.58f, 0.98f);
    public Color ButtonBottom { get; init; } = new(0.08f, 0.18f, 0.34f, 0.98f);
    public Color Track { get; init; } = new(0.1f, 0.15f, 0.25f, 0.95f);
    public float Radius { get; init; } = 14f;
    public float FontSize { get; init; } = 22f;
}

/// <summary>
/// A readable way to write UI trees in code. Each call configures this node and returns it; <see cref="Add(string, Action{UiNode})"/>
/// builds a child and returns the parent, so siblings follow each other like the screen's picture:
/// <code>
/// var ui = UiNode.ScreenCanvas(scene, "Menu");
/// ui.Add("Header", h => h.Top(96).Panel()
///     .Add("Title", t => t.Fill(24, 0, 24, 0).Text("HANGAR", 34, align: TextAlignment.Left, bold: true)));
/// ui.Add("Buttons", b => b.Bottom(120, 24, 24, 24).Horizontal(16, expand: true)
///     .Button("Back", "BACK", OnBack).Parent!
///     .Button("Play", "PLAY", OnPlay));
/// </code>
/// </summary>
public sealed class UiNode
{
    public UiNode(SceneObject obj, UiTheme? theme = null)
    {
        Object = obj;
        Rect = obj.GetOrAddComponent<RectTransform>();
        Theme = theme ?? UiTheme.Default;
    }

    public SceneObject Object { get; }
    public RectTransform Rect { get; }
    public UiTheme Theme { get; }

    public UiNode? Parent => Object.Parent is { } p ? new UiNode(p, Theme) : null;

    // ---- roots

    /// <summary>A screen-space canvas at the root of a scene.</summary>
    public static UiNode ScreenCanvas(Scene scene, string name, int sortOrder = 0, UiTheme? theme = null)
    {
        var obj = scene.CreateObject(name);
        obj.Add<Canvas>(c => c.SortOrder = sortOrder);
        return new UiNode(obj, theme);
    }

    /// <summary>A world-space canvas under a world object, <paramref name="size"/> canvas units at <paramref name="scale"/> world units each.</summary>
    public static UiNode WorldCanvas(SceneObject parent, string name, Vector2 size, IUiCamera? camera, float scale = 0.01f, bool keepLevel = true, UiTheme? theme = null)
    {
        var obj = SceneObject.Create(name, parent);
        obj.Add<Canvas>(c => { c.RenderMode = CanvasRenderMode.WorldSpace; c.WorldCamera = camera; c.KeepLevel = keepLevel; });
        obj.Transform.LocalScale = new Vector3(scale, scale, scale);
        var node = new UiNode(obj, theme);
        node.Rect.SizeDelta = size;
        return node;
    }

    // ---- hierarchy

    /// <summary>A new child node.</summary>
    public UiNode Add(string name)
    {
        var child = new SceneObject(name);
        child.SetParent(Object, false);
        return new UiNode(child, Theme);
    }

    /// <summary>Builds a child and returns this node, so siblings can follow.</summary>
    public UiNode Add(string name, Action<UiNode> build)
    {
        build(Add(name));
        return this;
    }

    public UiNode With(Action<UiNode> configure)
    {
        configure(this);
        return this;
    }

    public T Get<T>() where T : class => Object.GetComponent<T>() ?? throw new InvalidOperationException(Object.Name + " has no " + typeof(T).Name + ".");

    public UiNode Component<T>(Action<T>? configure = null) where T : Component, new()
    {
        var c = Object.GetComponent<T>() ?? Object.Add<T>();
        configure?.Invoke(c);
        return this;
    }

    public UiNode Active(bool active)
    {
        Object.SetActive(active);
        return this;
    }

    // ---- placement

    /// <summary>Stretches over the parent, inset by margins.</summary>
    public UiNode Fill(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        Rect.AnchorMin = Vector2.Zero;
        Rect.AnchorMax = Vector2.One;
        Rect.Pivot = new Vector2(0.5f, 0.5f);
        Rect.OffsetMin = new Vector2(left, bottom);
        Rect.OffsetMax = new Vector2(-right, -top);
        return this;
    }

    /// <summary>A band across the top of the parent, <paramref name="offset"/> below its top edge.</summary>
    public UiNode Top(float height, float left = 0, float right = 0, float offset = 0) => Band(new(0, 1), new(1, 1), new(0.5f, 1), left, right, height, -offset);

    /// <summary>A band across the bottom of the parent, <paramref name="offset"/> above its bottom edge.</summary>
    public UiNode Bottom(float height, float left = 0, float right = 0, float offset = 0) => Band(new(0, 0), new(1, 0), new(0.5f, 0), left, right, height, offset);

    /// <summary>A band across the middle of the parent, <paramref name="y"/> up from its centre.</summary>
    public UiNode Middle(float height, float left = 0, float right = 0, float y = 0) => Band(new(0, 0.5f), new(1, 0.5f), new(0.5f, 0.5f), left, right, height, y);

    private UiNode Band(Vector2 min, Vector2 max, Vector2 pivot, float left, float right, float height, float y)
    {
        Rect.AnchorMin = min;
        Rect.AnchorMax = max;
        Rect.Pivot = pivot;
        Rect.SizeDelta = new Vector2(-(left + right), height);
        Rect.AnchoredPosition = new Vector2((left - right) / 2f, y);
        return this;
    }

    /// <summary>A fixed-size rect at an anchor of the parent; the pivot is the anchor point, x right and y up from it.</summary>
    public UiNode At(UiAnchor anchor, float x, float y, float width, float height)
    {
        var point = AnchorPoint(anchor);
        Rect.AnchorMin = point;
        Rect.AnchorMax = point;
        Rect.Pivot = point;
        Rect.SizeDelta = new Vector2(width, height);
        Rect.AnchoredPosition = new Vector2(x, y);
        return this;
    }

    /// <summary>Anchors for a preset; stretched presets keep margins of zero.</summary>
    public UiNode Anchor(UiAnchor anchor)
    {
        var (min, max) = anchor switch
        {
            UiAnchor.TopStretch => (new Vector2(0, 1), new Vector2(1, 1)),
            UiAnchor.MiddleStretch => (new Vector2(0, 0.5f), new Vector2(1, 0.5f)),
            UiAnchor.BottomStretch => (new Vector2(0, 0), new Vector2(1, 0)),
            UiAnchor.LeftStretch => (new Vector2(0, 0), new Vector2(0, 1)),
            UiAnchor.CenterStretch => (new Vector2(0.5f, 0), new Vector2(0.5f, 1)),
            UiAnchor.RightStretch => (new Vector2(1, 0), new Vector2(1, 1)),
            UiAnchor.Stretch => (Vector2.Zero, Vector2.One),
            _ => (AnchorPoint(anchor), AnchorPoint(anchor)),
        };
        Rect.AnchorMin = min;
        Rect.AnchorMax = max;
        return this;
    }

    public static Vector2 AnchorPoint(UiAnchor anchor) => anchor switch
    {
        UiAnchor.TopLeft => new(0, 1), UiAnchor.Top => new(0.5f, 1), UiAnchor.TopRight => new(1, 1),
        UiAnchor.Left => new(0, 0.5f), UiAnchor.Center => new(0.5f, 0.5f), UiAnchor.Right => new(1, 0.5f),
        UiAnchor.BottomLeft => new(0, 0), UiAnchor.Bottom => new(0.5f, 0), UiAnchor.BottomRight => new(1, 0),
        _ => new(0.5f, 0.5f),
    };

    public UiNode Size(float width, float height) { Rect.SizeDelta = new Vector2(width, height); return this; }
    public UiNode Position(float x, float y) { Rect.AnchoredPosition = new Vector2(x, y); return this; }
    public UiNode Pivot(float x, float y) { Rect.Pivot = new Vector2(x, y); return this; }
    public UiNode Rotate(float degrees) { Rect.Rotation = degrees; return this; }
    public UiNode Scale(float s) { Rect.LocalScale = new Vector2(s, s); return this; }

    // ---- visuals

    /// <summary>A rounded panel in the theme's colours (override any of them).</summary>
    public UiNode Panel(Color? color = null, float? radius = null, Color? outline = null, float outlineWidth = 1.5f)
    {
        var img = Object.GetComponent<Image>() ?? Object.Add<Image>();
        img.Color = color ?? Theme.Panel;
        img.CornerRadius = radius ?? Theme.Radius;
        img.OutlineColor = outline ?? Theme.PanelOutline;
        img.OutlineWidth = outlineWidth;
        return this;
    }

    /// <summary>A plain procedural rectangle (rounded when <paramref name="radius"/> is set).</summary>
    public UiNode Image(Color color, float radius = 0, bool raycastTarget = true)
    {
        var img = Object.GetComponent<Image>() ?? Object.Add<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        img.RaycastTarget = raycastTarget;
        return this;
    }

    public UiNode Gradient(Color top, Color bottom)
    {
        var img = Object.GetComponent<Image>() ?? Object.Add<Image>();
        img.Color = top;
        img.GradientBottom = bottom;
        return this;
    }

    public UiNode Circle(Color color, float outlineWidth = 0, Color? outline = null)
    {
        var img = Object.GetComponent<Image>() ?? Object.Add<Image>();
        img.Shape = UiShape.Ellipse;
        img.Color = color;
        img.OutlineWidth = outlineWidth;
        img.OutlineColor = outline ?? Theme.PanelOutline;
        return this;
    }

    public UiNode Sprite(Sprite sprite, Color? color = null, bool preserveAspect = true)
    {
        var img = Object.GetComponent<Image>() ?? Object.Add<Image>();
        img.Sprite = sprite;
        img.Color = color ?? Color.White;
        img.PreserveAspect = preserveAspect;
        return this;
    }

    /// <summary>Fills part of the image (bars, radial timers).</summary>
    public UiNode Filled(FillMethod method, float amount, int origin = 0)
    {
        var img = Get<Image>();
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillAmount = amount;
        img.FillOrigin = origin;
        return this;
    }

    public UiNode Text(string text, float? size = null, Color? color = null, TextAlignment align = TextAlignment.Center, bool bold = false,
        bool wrap = true, TextOverflow overflow = TextOverflow.Overflow)
    {
        var label = Object.GetComponent<Label>() ?? Object.Add<Label>();
        label.Text = text;
        label.FontSize = size ?? Theme.FontSize;
        label.Color = color ?? Theme.Text;
        label.Alignment = align;
        label.Bold = bold;
        label.Wrap = wrap;
        label.Overflow = overflow;
        label.RaycastTarget = false;
        return this;
    }

    /// <summary>A label filling this node, as its own child (for text over an image).</summary>
    public UiNode Caption(string text, float? size = null, Color? color = null, TextAlignment align = TextAlignment.Center, bool bold = false,
        float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        Add("Label", l => l.Fill(left, top, right, bottom).Text(text, size, color, align, bold));
        return this;
    }

    // ---- layout

    public UiNode Vertical(float spacing = 0, RectOffset padding = default, UiAlignment align = UiAlignment.TopLeft,
        bool controlWidth = true, bool controlHeight = true, bool expandWidth = true, bool expandHeight = false)
    {
        var g = Object.GetComponent<VerticalLayoutGroup>() ?? Object.Add<VerticalLayoutGroup>();
        (g.Spacing, g.Padding, g.ChildAlignment, g.ChildControlWidth, g.ChildControlHeight, g.ChildForceExpandWidth, g.ChildForceExpandHeight) =
            (spacing, padding, align, controlWidth, controlHeight, expandWidth, expandHeight);
        return this;
    }

    public UiNode Horizontal(float spacing = 0, RectOffset padding = default, UiAlignment align = UiAlignment.Left,
        bool controlWidth = true, bool controlHeight = true, bool expandWidth = false, bool expandHeight = true)
    {
        var g = Object.GetComponent<HorizontalLayoutGroup>() ?? Object.Add<HorizontalLayoutGroup>();
        (g.Spacing, g.Padding, g.ChildAlignment, g.ChildControlWidth, g.ChildControlHeight, g.ChildForceExpandWidth, g.ChildForceExpandHeight) =
            (spacing, padding, align, controlWidth, controlHeight, expandWidth, expandHeight);
        return this;
    }

    public UiNode Grid(Vector2 cellSize, Vector2 spacing = default, int columns = 0, RectOffset padding = default, UiAlignment align = UiAlignment.TopLeft)
    {
        var g = Object.GetComponent<GridLayoutGroup>() ?? Object.Add<GridLayoutGroup>();
        g.CellSize = cellSize;
        g.Spacing = spacing;
        g.Padding = padding;
        g.ChildAlignment = align;
        if (columns > 0) { g.Constraint = GridConstraint.FixedColumnCount; g.ConstraintCount = columns; }
        return this;
    }

    /// <summary>Sizes this node reports to its layout group (null: no opinion).</summary>
    public UiNode LayoutSize(float? preferredWidth = null, float? preferredHeight = null, float? flexibleWidth = null, float? flexibleHeight = null,
        float? minWidth = null, float? minHeight = null)
    {
        var e = Object.GetComponent<LayoutElement>() ?? Object.Add<LayoutElement>();
        if (preferredWidth is { } pw) e.PreferredWidth = pw;
        if (preferredHeight is { } ph) e.PreferredHeight = ph;
        if (flexibleWidth is { } fw) e.FlexibleWidth = fw;
        if (flexibleHeight is { } fh) e.FlexibleHeight = fh;
        if (minWidth is { } mw) e.MinWidth = mw;
        if (minHeight is { } mh) e.MinHeight = mh;
        return this;
    }

    public UiNode IgnoreLayout()
    {
        (Object.GetComponent<LayoutElement>() ?? Object.Add<LayoutElement>()).IgnoreLayout = true;
        return this;
    }

    public UiNode FitContent(FitMode horizontal = FitMode.Unconstrained, FitMode vertical = FitMode.PreferredSize)
    {
        var f = Object.GetComponent<ContentSizeFitter>() ?? Object.Add<ContentSizeFitter>();
        f.HorizontalFit = horizontal;
        f.VerticalFit = vertical;
        return this;
    }

    public UiNode AspectRatio(float ratio, AspectMode mode = AspectMode.FitInParent)
    {
        var f = Object.GetComponent<AspectRatioFitter>() ?? Object.Add<AspectRatioFitter>();
        f.Mode = mode;
        f.AspectRatio = ratio;
        return this;
    }

    public UiNode SafeArea() => Fill().Component<SafeAreaFrame>();

    public UiNode Group(float alpha = 1f, bool interactable = true, bool blocksRaycasts = true)
    {
        var g = Object.GetComponent<CanvasGroup>() ?? Object.AddComponent<CanvasGroup>();
        g.Alpha = alpha;
        g.Interactable = interactable;
        g.BlocksRaycasts = blocksRaycasts;
        return this;
    }

    public UiNode Mask() => Component<RectMask>();

    // ---- widgets

    /// <summary>A themed button with a caption; returns the button's node.</summary>
    public UiNode Button(string name, string text, Action? onClick = null, Color? top = null, Color? bottom = null, float? fontSize = null)
    {
        var node = Add(name);
        node.Gradient(top ?? Theme.ButtonTop, bottom ?? Theme.ButtonBottom);
        var img = node.Get<Image>();
        img.CornerRadius = Theme.Radius;
        img.OutlineWidth = 1.5f;
        img.OutlineColor = Theme.Accent.WithAlpha(0.55f);
        var button = node.Object.Add<Button>(b => b.TargetGraphic = img);
        if (onClick is not null) button.OnClick.AddListener(onClick);
        node.Caption(text, fontSize ?? Theme.FontSize, Theme.Text, bold: true);
        node.Rect.SizeDelta = new Vector2(200, 64);
        return node;
    }

    /// <summary>A check box with a label to its right.</summary>
    public UiNode Toggle(string name, string text, bool isOn = false, Action<bool>? onChanged = null)
    {
        var node = Add(name);
        node.Image(Color.Clear);
        var box = node.Add("Box").At(UiAnchor.Left, 0, 0, 34, 34).Panel(Theme.Inset, 8, Theme.Accent.WithAlpha(0.7f), 2f);
        var check = box.Add("Check").Fill(7, 7, 7, 7).Image(Theme.Accent, 4, false);
        node.Add("Label", l => l.Fill(48, 0, 0, 0).Text(text, Theme.FontSize, Theme.Text, TextAlignment.Left));
        var toggle = node.Object.Add<Toggle>(t => { t.TargetGraphic = box.Get<Image>(); t.Graphic = check.Get<Image>(); });
        toggle.SetIsOnWithoutNotify(isOn);
        if (onChanged is not null) toggle.OnValueChanged.AddListener(onChanged);
        node.Rect.SizeDelta = new Vector2(240, 40);
        return node;
    }

    /// <summary>A horizontal slider: track, fill and handle; min, max, then value are set in that order.</summary>
    public UiNode Slider(string name, float min, float max, float value, Action<float>? onChanged = null, bool wholeNumbers = false)
    {
        var node = Add(name);
        node.Image(Color.Clear);
        node.Add("Track", t => t.Middle(12, 12, 12).Image(Theme.Track, 6, false));
        var fillArea = node.Add("FillArea").Middle(12, 12, 12);
        var fill = fillArea.Add("Fill").Fill().Gradient(Theme.Accent, Theme.Accent with { G = 0.55f });
        fill.Get<Image>().CornerRadius = 6;
        fill.Get<Image>().RaycastTarget = false;
        var handleArea = node.Add("HandleArea").Fill(12, 0, 12, 0);
        var handle = handleArea.Add("Handle").Size(30, 30).Circle(Theme.Text, 3f, Theme.Accent);
        handle.Rect.AnchorMin = new Vector2(0, 0.5f);
        handle.Rect.AnchorMax = new Vector2(0, 0.5f);
        var slider = node.Object.Add<Slider>(s =>
        {
            s.TargetGraphic = handle.Get<Image>();
            s.FillRect = fill.Rect;
            s.HandleRect = handle.Rect;
            s.WholeNumbers = wholeNumbers;
        });
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        if (onChanged is not null) slider.OnValueChanged.AddListener(onChanged);
        node.Rect.SizeDelta = new Vector2(300, 40);
        return node;
    }

    /// <summary>
    /// A scroll view: a masked viewport and a content node that grows with its children (vertical list by default).
    /// <paramref name="content"/> builds the content; the returned node is the scroll view.
    /// </summary>
    public UiNode ScrollView(string name, Action<UiNode> content, bool vertical = true, bool horizontal = false, float spacing = 8, RectOffset padding = default)
    {
        var node = Add(name);
        node.Panel(Theme.Inset, Theme.Radius, Theme.PanelOutline, 1f);
        var viewport = node.Add("Viewport").Fill(4, 4, 4, 4).Mask();
        var contentNode = viewport.Add("Content");
        if (vertical && !horizontal)
        {
            contentNode.Top(0).Vertical(spacing, padding).FitContent(FitMode.Unconstrained, FitMode.PreferredSize);
        }
        else if (horizontal && !vertical)
        {
            contentNode.Rect.AnchorMin = new Vector2(0, 0);
            contentNode.Rect.AnchorMax = new Vector2(0, 1);
            contentNode.Rect.Pivot = new Vector2(0, 0.5f);
            contentNode.Rect.SizeDelta = Vector2.Zero;
            contentNode.Horizontal(spacing, padding).FitContent(FitMode.PreferredSize, FitMode.Unconstrained);
        }
        else
        {
            contentNode.At(UiAnchor.TopLeft, 0, 0, 0, 0).FitContent(FitMode.PreferredSize, FitMode.PreferredSize);
        }
        content(contentNode);
        node.Object.Add<ScrollRect>(s => { s.Content = contentNode.Rect; s.Viewport = viewport.Rect; s.Vertical = vertical; s.Horizontal = horizontal; });
        return node;
    }

    /// <summary>A single-line text entry with a placeholder.</summary>
    public UiNode InputField(string name, string placeholder, int characterLimit = 0, Action<string>? onSubmit = null)
    {
        var node = Add(name);
        node.Panel(Theme.Inset, 10, Theme.Accent.WithAlpha(0.5f), 1.5f);
        var text = node.Add("Text").Fill(14, 0, 14, 0).Text(string.Empty, Theme.FontSize, Theme.Text, TextAlignment.Left, wrap: false);
        var hint = node.Add("Placeholder").Fill(14, 0, 14, 0).Text(placeholder, Theme.FontSize, Theme.TextDim, TextAlignment.Left, wrap: false);
        var field = node.Object.Add<InputField>(f =>
        {
            f.TargetGraphic = node.Get<Image>();
            f.TextComponent = text.Get<Label>();
            f.Placeholder = hint.Get<Label>();
            f.CharacterLimit = characterLimit;
        });
        if (onSubmit is not null) field.OnSubmit.AddListener(onSubmit);
        node.Rect.SizeDelta = new Vector2(300, 52);
        return node;
    }

    /// <summary>A horizontal bar filled to <paramref name="amount"/> over a dark track.</summary>
    public UiNode Bar(string name, float amount, Color color, float radius = 6)
    {
        var node = Add(name);
        node.Image(Theme.Track, radius, false);
        node.Add("Fill", f => f.Fill(2, 2, 2, 2).Gradient(color, color * new Color(0.6f, 0.6f, 0.6f, 1f))
            .With(n => { n.Get<Image>().CornerRadius = Math.Max(0, radius - 2); n.Get<Image>().RaycastTarget = false; })
            .Filled(FillMethod.Horizontal, amount));
        node.Rect.SizeDelta = new Vector2(200, 16);
        return node;
    }
}
