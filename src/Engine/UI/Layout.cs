using System.Numerics;

namespace Zephrane.Engine.UI;

/// <summary>What a UI object asks of its layout group: min, preferred and flexible sizes (negative = no opinion).</summary>
public interface ILayoutElement
{
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    /// <summary>Among an object's elements the highest priority with an opinion wins.</summary>
    int LayoutPriority { get; }
}

/// <summary>Alignment of children inside a layout group (and of content in general).</summary>
public enum UiAlignment
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}

/// <summary>Overrides the sizes an object reports to its layout group, or leaves it out of the layout.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    protected override void OnEnable() => UiLayout.Invalidate(this);

    protected override void OnDisable() => UiLayout.Invalidate(this);

    private float _minWidth = -1, _minHeight = -1, _preferredWidth = -1, _preferredHeight = -1, _flexibleWidth = -1, _flexibleHeight = -1;
    private bool _ignoreLayout;

    public bool IgnoreLayout { get => _ignoreLayout; set { _ignoreLayout = value; UiLayout.Invalidate(this); } }
    public float MinWidth { get => _minWidth; set { _minWidth = value; UiLayout.Invalidate(this); } }
    public float MinHeight { get => _minHeight; set { _minHeight = value; UiLayout.Invalidate(this); } }
    public float PreferredWidth { get => _preferredWidth; set { _preferredWidth = value; UiLayout.Invalidate(this); } }
    public float PreferredHeight { get => _preferredHeight; set { _preferredHeight = value; UiLayout.Invalidate(this); } }
    public float FlexibleWidth { get => _flexibleWidth; set { _flexibleWidth = value; UiLayout.Invalidate(this); } }
    public float FlexibleHeight { get => _flexibleHeight; set { _flexibleHeight = value; UiLayout.Invalidate(this); } }
    private int _priority = 1;

    public int LayoutPriority { get => _priority; set { _priority = value; UiLayout.Invalidate(this); } }
}

/// <summary>Sizes as layout sees them.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, Axis axis) =>
        axis == Axis.Horizontal ? Get(rt, 0) : Get(rt, 3);

    /// <summary>Preferred size, never below the min size.</summary>
    public static float GetPreferredSize(RectTransform rt, Axis axis) => axis == Axis.Horizontal
        ? Math.Max(Get(rt, 0), Get(rt, 1))
        : Math.Max(Get(rt, 3), Get(rt, 4));

    public static float GetFlexibleSize(RectTransform rt, Axis axis) =>
        axis == Axis.Horizontal ? Get(rt, 2) : Get(rt, 5);

    /// <summary>
    /// Min, preferred (never below min) and flexible size on an axis, as the three calls above give them; the kept
    /// values are checked once while nothing changed in between.
    /// </summary>
    internal static (float Min, float Preferred, float Flexible) GetSizes(RectTransform rt, Axis axis)
    {
        var first = axis == Axis.Horizontal ? 0 : 3;
        var changes = SceneObject.LayoutChanges;
        var min = Get(rt, first);
        // No change anywhere since before the first look (which may drive a root rect, or measure while something
        // moves): the rect, its stamp and the globals are as that look left them.
        var pref = UiLayout.Caching && SceneObject.LayoutChanges == changes ? Known(rt, first + 1) : Get(rt, first + 1);
        var flex = UiLayout.Caching && SceneObject.LayoutChanges == changes ? Known(rt, first + 2) : Get(rt, first + 2);
        return (min, Math.Max(min, pref), flex);
    }

    // As Get, for a value whose cache entry was just checked.
    private static float Known(RectTransform rt, int which)
    {
        var bit = 1 << which;
        if ((rt.SizesKnown & bit) == 0) return Get(rt, which);
        ref var values = ref rt.Sizes;
        return which switch { 0 => values.V0, 1 => values.V1, 2 => values.V2, 3 => values.V3, 4 => values.V4, _ => values.V5 };
    }

    public static bool IgnoresLayout(SceneObject obj) => obj.GetComponent<LayoutElement>() is { Enabled: true, IgnoreLayout: true };

    /// <summary>Value <paramref name="which"/> (min, preferred, flexible width, then the same for height); kept during layout until the subtree changes.</summary>
    private static float Get(RectTransform rt, int which)
    {
        if (!UiLayout.Caching) return Compute(rt, which);
        // Size first: reading a root rect may drive it, which stamps it.
        var size = rt.Rect.Size;
        var stamp = rt.Owner.LayoutStamp;
        var globals = UiLayout.Globals;
        if (rt.SizesStamp != stamp || rt.SizesGlobals != globals || rt.SizesSize != size)
        {
            rt.SizesKnown = 0;
            rt.SizesStamp = stamp;
            rt.SizesGlobals = globals;
            rt.SizesSize = size;
        }
        var bit = 1 << which;
        ref var values = ref rt.Sizes;
        if ((rt.SizesKnown & bit) == 0)
        {
            var v = Compute(rt, which);
            // Measuring writes nothing, but a stamp that moved meanwhile means the value may already be stale.
            if (rt.Owner.LayoutStamp != stamp) return v;
            switch (which)
            {
                case 0: values.V0 = v; break;
                case 1: values.V1 = v; break;
                case 2: values.V2 = v; break;
                case 3: values.V3 = v; break;
                case 4: values.V4 = v; break;
                default: values.V5 = v; break;
            }
            rt.SizesKnown |= bit;
            return v;
        }
        return which switch { 0 => values.V0, 1 => values.V1, 2 => values.V2, 3 => values.V3, 4 => values.V4, _ => values.V5 };
    }

    private static float Compute(RectTransform rt, int which)
    {
        var best = 0f;
        var priority = int.MinValue;
        UiLayout.PartsOf(rt);
        var elements = rt.PartElements;
        for (var i = 0; i < rt.PartElementCount; i++)
        {
            var e = (ILayoutElement)elements[i];
            if (elements[i] is Behaviour { Enabled: false }) continue;
            var v = which switch
            {
                0 => e.MinWidth, 1 => e.PreferredWidth, 2 => e.FlexibleWidth,
                3 => e.MinHeight, 4 => e.PreferredHeight, _ => e.FlexibleHeight,
            };
            if (v < 0f) continue;
            if (e.LayoutPriority > priority) { priority = e.LayoutPriority; best = v; }
            else if (e.LayoutPriority == priority && v > best) best = v;
        }
        return best;
    }
}

/// <summary>Base of the layout groups: places the active children that do not ignore layout.</summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement
{
    protected override void OnEnable() => UiLayout.Invalidate(this);

    protected override void OnDisable() => UiLayout.Invalidate(this);

    private RectOffset _padding;
    private UiAlignment _childAlignment = UiAlignment.TopLeft;

    public RectOffset Padding { get => _padding; set { _padding = value; UiLayout.Invalidate(this); } }
    public UiAlignment ChildAlignment { get => _childAlignment; set { _childAlignment = value; UiLayout.Invalidate(this); } }

    public RectTransform RectTransform => Owner.GetOrAddComponent<RectTransform>();

    public abstract float MinWidth { get; }
    public abstract float PreferredWidth { get; }
    public float FlexibleWidth => -1f;
    public abstract float MinHeight { get; }
    public abstract float PreferredHeight { get; }
    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;

    /// <summary>Sizes and places the children now.</summary>
    public abstract void SetLayout();

    private readonly List<RectTransform> _layoutChildren = new();

    /// <summary>
    /// The children the group places, in a list the group reuses: valid until its next call (every layout query
    /// asks, and a long list would otherwise be copied anew for each).
    /// </summary>
    protected List<RectTransform> LayoutChildren()
    {
        var list = _layoutChildren;
        list.Clear();
        var children = Owner.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf) continue;
            var rt = child.RectComponent;
            if (rt is null || LayoutUtility.IgnoresLayout(child)) continue;
            list.Add(rt);
        }
        return list;
    }

    /// <summary>Fraction of free space before the children on an axis (0 start, 0.5 centre, 1 end); vertical counts from the top.</summary>
    protected float AlignmentOnAxis(Axis axis) => axis == Axis.Horizontal ? (int)_childAlignment % 3 * 0.5f : (int)_childAlignment / 3 * 0.5f;

    /// <summary>Places a child's rect at a position measured from the parent's top-left corner (y down).</summary>
    protected static void SetChildAlongAxis(RectTransform child, Axis axis, float pos, float? size)
    {
        // Layout children hang from the top-left corner.
        var min = child.AnchorMin;
        var max = child.AnchorMax;
        if (axis == Axis.Horizontal) { min.X = 0f; max.X = 0f; }
        else { min.Y = 1f; max.Y = 1f; }
        child.AnchorMin = min;
        child.AnchorMax = max;
        var sd = child.SizeDelta;
        var s = size ?? (axis == Axis.Horizontal ? sd.X : sd.Y);
        if (axis == Axis.Horizontal) sd.X = s; else sd.Y = s;
        child.SizeDelta = sd;
        var ap = child.AnchoredPosition;
        if (axis == Axis.Horizontal) ap.X = pos + s * child.Pivot.X;
        else ap.Y = -pos - s * (1f - child.Pivot.Y);
        child.AnchoredPosition = ap;
    }
}

/// <summary>Shared logic of the horizontal and vertical groups.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _controlWidth = true, _controlHeight = true, _expandWidth, _expandHeight, _reverse;

    public float Spacing { get => _spacing; set { _spacing = value; UiLayout.Invalidate(this); } }
    /// <summary>The group sets the children's widths (from their layout sizes); otherwise it only places them.</summary>
    public bool ChildControlWidth { get => _controlWidth; set { _controlWidth = value; UiLayout.Invalidate(this); } }
    public bool ChildControlHeight { get => _controlHeight; set { _controlHeight = value; UiLayout.Invalidate(this); } }
    /// <summary>Children share free width as if each were flexible.</summary>
    public bool ChildForceExpandWidth { get => _expandWidth; set { _expandWidth = value; UiLayout.Invalidate(this); } }
    public bool ChildForceExpandHeight { get => _expandHeight; set { _expandHeight = value; UiLayout.Invalidate(this); } }
    public bool ReverseArrangement { get => _reverse; set { _reverse = value; UiLayout.Invalidate(this); } }

    protected abstract bool IsVertical { get; }

    private (float Min, float Preferred, float Flexible)[] _sizes = [];

    public override float MinWidth => Total(Axis.Horizontal, false);
    public override float PreferredWidth => Total(Axis.Horizontal, true);
    public override float MinHeight => Total(Axis.Vertical, false);
    public override float PreferredHeight => Total(Axis.Vertical, true);

    private bool Controls(Axis axis) => axis == Axis.Horizontal ? _controlWidth : _controlHeight;
    private bool Expands(Axis axis) => axis == Axis.Horizontal ? _expandWidth : _expandHeight;

    private (float Min, float Preferred, float Flexible) ChildSizes(RectTransform child, Axis axis)
    {
        float min, pref, flex;
        if (Controls(axis))
        {
            (min, pref, flex) = LayoutUtility.GetSizes(child, axis);
        }
        else
        {
            var s = axis == Axis.Horizontal ? child.SizeDelta.X : child.SizeDelta.Y;
            min = s; pref = s; flex = 0f;
        }
        if (Expands(axis)) flex = Math.Max(flex, 1f);
        return (min, pref, flex);
    }

    private float Total(Axis axis, bool preferred)
    {
        var children = LayoutChildren();
        var padding = axis == Axis.Horizontal ? Padding.Horizontal : Padding.Vertical;
        var along = (axis == Axis.Vertical) == IsVertical;
        var total = 0f;
        foreach (var c in children)
        {
            var (min, pref, _) = ChildSizes(c, axis);
            var v = preferred ? pref : min;
            total = along ? total + v : Math.Max(total, v);
        }
        if (along && children.Count > 1) total += _spacing * (children.Count - 1);
        return total + padding;
    }

    public override void SetLayout()
    {
        var children = LayoutChildren();
        if (_reverse) children.Reverse();
        // Widths first: heights of wrapped text depend on them.
        SetAxis(children, Axis.Horizontal);
        SetAxis(children, Axis.Vertical);
    }

    private void SetAxis(List<RectTransform> children, Axis axis)
    {
        var rect = RectTransform.Rect;
        var size = axis == Axis.Horizontal ? rect.Width : rect.Height;
        var padStart = axis == Axis.Horizontal ? Padding.Left : Padding.Top;
        var padding = axis == Axis.Horizontal ? Padding.Horizontal : Padding.Vertical;
        var inner = size - padding;
        var along = (axis == Axis.Vertical) == IsVertical;
        var alignment = AlignmentOnAxis(axis);

        if (!along)
        {
            foreach (var c in children)
            {
                var (min, pref, flex) = ChildSizes(c, axis);
                var s = Math.Clamp(inner, min, flex > 0 ? Math.Max(inner, min) : Math.Max(pref, min));
                if (!Controls(axis)) s = axis == Axis.Horizontal ? c.SizeDelta.X : c.SizeDelta.Y;
                var pos = padStart + (inner - s) * alignment;
                SetChildAlongAxis(c, axis, pos, Controls(axis) ? s : null);
            }
            return;
        }

        if (_sizes.Length < children.Count) _sizes = new (float, float, float)[Math.Max(children.Count, _sizes.Length * 2)];
        var sizes = _sizes;
        float totalMin = 0f, totalPref = 0f, totalFlex = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            sizes[i] = ChildSizes(children[i], axis);
            totalMin += sizes[i].Min;
            totalPref += sizes[i].Preferred;
            totalFlex += sizes[i].Flexible;
        }
        totalMin += _spacing * Math.Max(0, children.Count - 1);
        totalPref += _spacing * Math.Max(0, children.Count - 1);
        var position = padStart;
        var minToPref = 0f;
        var extraPerFlex = 0f;
        if (inner < totalPref)
        {
            minToPref = totalPref - totalMin <= 0 ? 0f : Math.Clamp((inner - totalMin) / (totalPref - totalMin), 0f, 1f);
        }
        else
        {
            minToPref = 1f;
            var free = inner - totalPref;
            if (totalFlex > 0) extraPerFlex = free / totalFlex;
            else position += free * alignment;
        }
        for (var i = 0; i < children.Count; i++)
        {
            var (min, pref, flex) = sizes[i];
            var s = min + (pref - min) * minToPref + flex * extraPerFlex;
            if (Controls(axis)) SetChildAlongAxis(children[i], axis, position, s);
            else
            {
                // Uncontrolled children keep their size and sit in their share of the space.
                var own = axis == Axis.Horizontal ? children[i].SizeDelta.X : children[i].SizeDelta.Y;
                SetChildAlongAxis(children[i], axis, position + (s - own) * alignment, null);
            }
            position += s + _spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Places children in cells of <see cref="CellSize"/>, row by row from the top left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100f, 100f);
    private Vector2 _spacing;
    private GridConstraint _constraint;
    private int _constraintCount = 2;

    public Vector2 CellSize { get => _cellSize; set { _cellSize = value; UiLayout.Invalidate(this); } }
    public Vector2 Spacing { get => _spacing; set { _spacing = value; UiLayout.Invalidate(this); } }
    public GridConstraint Constraint { get => _constraint; set { _constraint = value; UiLayout.Invalidate(this); } }
    public int ConstraintCount { get => _constraintCount; set { _constraintCount = Math.Max(1, value); UiLayout.Invalidate(this); } }

    public override float MinWidth => Width(MinColumns());
    public override float PreferredWidth => Width(PreferredColumns());
    public override float MinHeight => Height(Rows(Columns()));
    public override float PreferredHeight => Height(Rows(Columns()));

    private float Width(int columns) => Padding.Horizontal + columns * _cellSize.X + Math.Max(0, columns - 1) * _spacing.X;
    private float Height(int rows) => Padding.Vertical + rows * _cellSize.Y + Math.Max(0, rows - 1) * _spacing.Y;

    private int MinColumns() => _constraint == GridConstraint.FixedColumnCount ? _constraintCount : 1;

    private int PreferredColumns()
    {
        var n = LayoutChildren().Count;
        return _constraint switch
        {
            GridConstraint.FixedColumnCount => _constraintCount,
            GridConstraint.FixedRowCount => Math.Max(1, (n + _constraintCount - 1) / _constraintCount),
            _ => Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n))),
        };
    }

    /// <summary>Columns that fit the current width (or the fixed count).</summary>
    public int Columns()
    {
        var n = LayoutChildren().Count;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount: return _constraintCount;
            case GridConstraint.FixedRowCount: return Math.Max(1, (n + _constraintCount - 1) / _constraintCount);
        }
        var width = RectTransform.Rect.Width - Padding.Horizontal;
        var fit = (int)MathF.Floor((width + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X));
        return Math.Max(1, fit);
    }

    private int Rows(int columns)
    {
        var n = LayoutChildren().Count;
        return Math.Max(1, (n + columns - 1) / columns);
    }

    public override void SetLayout()
    {
        var children = LayoutChildren();
        var columns = Math.Min(Columns(), Math.Max(1, children.Count));
        var rows = Rows(columns);
        var rect = RectTransform.Rect;
        var usedW = columns * _cellSize.X + (columns - 1) * _spacing.X;
        var usedH = rows * _cellSize.Y + (rows - 1) * _spacing.Y;
        var startX = Padding.Left + (rect.Width - Padding.Horizontal - usedW) * AlignmentOnAxis(Axis.Horizontal);
        var startY = Padding.Top + (rect.Height - Padding.Vertical - usedH) * AlignmentOnAxis(Axis.Vertical);
        for (var i = 0; i < children.Count; i++)
        {
            var col = i % columns;
            var row = i / columns;
            SetChildAlongAxis(children[i], Axis.Horizontal, startX + col * (_cellSize.X + _spacing.X), _cellSize.X);
            SetChildAlongAxis(children[i], Axis.Vertical, startY + row * (_cellSize.Y + _spacing.Y), _cellSize.Y);
        }
    }
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own rect to its layout size (a label's text, a group's children).</summary>
public sealed class ContentSizeFitter : Behaviour
{
    protected override void OnEnable() => UiLayout.Invalidate(this);

    protected override void OnDisable() => UiLayout.Invalidate(this);

    private FitMode _horizontal, _vertical;

    public FitMode HorizontalFit { get => _horizontal; set { _horizontal = value; UiLayout.Invalidate(this); } }
    public FitMode VerticalFit { get => _vertical; set { _vertical = value; UiLayout.Invalidate(this); } }

    internal void Fit(RectTransform rt, Axis axis)
    {
        var mode = axis == Axis.Horizontal ? _horizontal : _vertical;
        if (mode == FitMode.Unconstrained) return;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis, size);
    }
}

public enum AspectMode { None, WidthControlsHeight, HeightControlsWidth, FitInParent, EnvelopeParent }

/// <summary>Keeps its rect at <see cref="AspectRatio"/> (width / height).</summary>
public sealed class AspectRatioFitter : Behaviour
{
    protected override void OnEnable() => UiLayout.Invalidate(this);

    protected override void OnDisable() => UiLayout.Invalidate(this);

    private AspectMode _mode;
    private float _aspectRatio = 1f;

    public AspectMode Mode { get => _mode; set { _mode = value; UiLayout.Invalidate(this); } }
    public float AspectRatio { get => _aspectRatio; set { _aspectRatio = Math.Max(0.001f, value); UiLayout.Invalidate(this); } }

    internal void Apply(RectTransform rt)
    {
        var r = rt.Rect;
        switch (_mode)
        {
            case AspectMode.WidthControlsHeight:
                rt.SetSizeWithCurrentAnchors(Axis.Vertical, r.Width / _aspectRatio);
                break;
            case AspectMode.HeightControlsWidth:
                rt.SetSizeWithCurrentAnchors(Axis.Horizontal, r.Height * _aspectRatio);
                break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
            {
                var parent = rt.ParentRect?.Rect.Size ?? r.Size;
                var w = parent.X;
                var h = w / _aspectRatio;
                var tooTall = h > parent.Y;
                if (_mode == AspectMode.FitInParent ? tooTall : !tooTall) { h = parent.Y; w = h * _aspectRatio; }
                rt.AnchorMin = Vector2.Zero;
                rt.AnchorMax = Vector2.One;
                rt.AnchoredPosition = Vector2.Zero;
                rt.SizeDelta = new Vector2(w - parent.X, h - parent.Y);
                break;
            }
        }
    }
}

/// <summary>Anchors its rect to the screen's safe area (its parent should cover the whole screen).</summary>
public sealed class SafeAreaFrame : Behaviour
{
    protected override void OnEnable() => UiLayout.Invalidate(this);

    protected override void OnDisable() => UiLayout.Invalidate(this);

    internal void Apply(RectTransform rt)
    {
        var ui = UiSystem.CurrentOrNull;
        if (ui is null) return;
        var screen = ui.ScreenSize;
        var safe = ui.SafeArea;
        if (screen.X <= 0 || screen.Y <= 0) return;
        rt.AnchorMin = new Vector2(safe.X / screen.X, safe.Y / screen.Y);
        rt.AnchorMax = new Vector2(safe.XMax / screen.X, safe.YMax / screen.Y);
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
    }
}

/// <summary>Runs layout on demand (<see cref="ForceRebuildLayoutImmediate"/>) and decides when a canvas needs it again.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out the subtree now instead of at the next late update.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root) => UiLayout.Rebuild(root);
}

internal static class UiLayout
{
    private static long _epoch;

    /// <summary>Something every layout reads changed (screen, metrics): every canvas is laid out again.</summary>
    public static void Invalidate()
    {
        Interlocked.Increment(ref _epoch);
        SceneObject.TouchLayout(null);
    }

    /// <summary>Something on one object changed: only its subtree and the layout parents that size from it are laid out again.</summary>
    public static void Invalidate(Component source) => MarkDirty(source.Owner);

    /// <summary>A rect's own values changed (the rect stamped its parent already).</summary>
    internal static void InvalidateRect(RectTransform rt) => UiSystem.CurrentOrNull?.MarkLayoutDirty(rt.Owner);

    /// <summary>A structure change (the object stamped itself already). Pooled shots move all the time: they are let go before the system is looked up.</summary>
    internal static void NoteStructureChange(SceneObject obj)
    {
        if (UiSystem.MayConcernLayout(obj)) UiSystem.CurrentOrNull?.MarkLayoutDirty(obj);
    }

    internal static void MarkDirty(SceneObject? obj)
    {
        if (obj is null) return;
        obj.TouchLayout();
        UiSystem.CurrentOrNull?.MarkLayoutDirty(obj);
    }

    /// <summary>Whether the object sizes or places its children from theirs (so a child's change reaches it).</summary>
    internal static bool ReadsChildren(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutGroup { Enabled: true } or ContentSizeFitter { Enabled: true }) return true;
        }
        return false;
    }

    /// <summary>The highest object a change at <paramref name="obj"/> can reach through layout parents.</summary>
    internal static RectTransform? LayoutRoot(SceneObject obj)
    {
        var root = obj.RectComponent;
        for (var p = obj.Parent; p is not null && ReadsChildren(p); p = p.Parent)
        {
            var rt = p.RectComponent;
            if (rt is null) break;
            root = rt;
        }
        return root;
    }

    // Raised atomically, read plainly: a locked read in every per-canvas check stalls the loops that ask.
    public static long Epoch => Volatile.Read(ref _epoch);

    [ThreadStatic] private static int _depth;
    [ThreadStatic] private static long _globals;
    [ThreadStatic] private static (long Epoch, object Metrics, int MetricsVersion, object? Sheet) _globalInputs;
    private static long s_globalsCounter;

    /// <summary>Tests: lay out everything every time, the reference the kept work must match (a plain static: read on every rect resolve).</summary>
    internal static bool RedoAll;

    /// <summary>Whether sizes are kept between queries (only inside a layout run, where the globals are known).</summary>
    internal static bool Caching => _depth > 0 && !RedoAll;

    /// <summary>Names the inputs every layout reads (epoch, font metrics, default icons) for the current run.</summary>
    internal static long Globals => _globals;

    private static void RefreshGlobals()
    {
        var metrics = UiSystem.MetricsOrDefault;
        var inputs = (Epoch, (object)metrics, metrics.Version, (object?)UiSystem.CurrentOrNull?.DefaultSpriteSheet);
        if (_globals != 0 && inputs.Equals(_globalInputs)) return;
        _globalInputs = inputs;
        _globals = Interlocked.Increment(ref s_globalsCounter);
    }

    [ThreadStatic] private static long _run;
    private static long s_runCounter;

    /// <summary>Names the current outermost layout run (0 outside one).</summary>
    internal static long Run => _depth > 0 ? _run : 0;

    public static void Rebuild(RectTransform root)
    {
        if (_depth == 0)
        {
            RefreshGlobals();
            _run = Interlocked.Increment(ref s_runCounter);
        }
        _depth++;
        try
        {
            // Two passes settle sizes that depend on sizes set by the first (wrapped text under a fitter).
            Pass(root);
            Pass(root);
        }
        finally
        {
            _depth--;
        }
    }

    /// <summary>
    /// Brings <paramref name="rt"/>'s parts up to date: the first live component of each kind that layout runs, and
    /// the object's layout elements in component order. Found again when the component list changed or a part found
    /// was destroyed (it stays listed until removed).
    /// </summary>
    internal static void PartsOf(RectTransform rt)
    {
        var obj = rt.Owner;
        if (!RedoAll && rt.PartsVersion == obj.ComponentVersion && !Stale(rt.PartAspect) && !Stale(rt.PartSafe) && !Stale(rt.PartFitter) && !Stale(rt.PartGroup)) return;
        rt.PartAspect = null;
        rt.PartSafe = null;
        rt.PartFitter = null;
        rt.PartGroup = null;
        var components = obj.Components;
        var elements = rt.PartElements;
        Array.Clear(elements, 0, rt.PartElementCount);
        var count = 0;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is ILayoutElement)
            {
                if (count == elements.Length) Array.Resize(ref elements, Math.Max(2, count * 2));
                elements[count++] = c;
            }
            if (c is RectTransform || c.IsDestroyed) continue;
            switch (c)
            {
                case AspectRatioFitter a: rt.PartAspect ??= a; break;
                case SafeAreaFrame f: rt.PartSafe ??= f; break;
                case ContentSizeFitter f: rt.PartFitter ??= f; break;
                case LayoutGroup g: rt.PartGroup ??= g; break;
            }
        }
        rt.PartElements = elements;
        rt.PartElementCount = count;
        rt.PartsVersion = obj.ComponentVersion;

        static bool Stale(Component? c) => c is not null && c.IsDestroyed;
    }

    private static void Pass(RectTransform rt)
    {
        var obj = rt.Owner;
        if (!obj.ActiveInHierarchy) return;
        PartsOf(rt);
        var aspect = rt.PartAspect;
        var safe = rt.PartSafe;
        var fitter = rt.PartFitter;
        var group = rt.PartGroup;
        var aspectOn = aspect is { Enabled: true };
        var rect = rt.Rect;
        var size = rect.Size;
        var parentSize = aspectOn ? rt.ParentRect?.Rect.Size ?? default : default;
        // A pass over this subtree found nothing to move, and neither the subtree, its size nor the globals changed
        // since: this pass would find nothing either.
        var stamp = obj.LayoutStamp;
        var version = rt.Version;
        if (!RedoAll && rt.SettledStamp == stamp && rt.SettledGlobals == _globals && rt.SettledSize == size && rt.SettledParentSize == parentSize)
        {
            if (rt.SettledVersion == version) return;
            // Only moved (a card placed further down the list): what lies below hangs from the same local rect and
            // reads no position. A safe-area frame or an aspect fitter sets its own anchors, so it is redone.
            if (!aspectOn && rt.SettledRect == rect && safe is not { Enabled: true })
            {
                rt.SettledVersion = version;
                return;
            }
        }
        if (safe is { Enabled: true }) safe.Apply(rt);
        var groupOn = group is { Enabled: true };
        if (fitter is { Enabled: true }) fitter.Fit(rt, Axis.Horizontal);
        if (groupOn) group!.SetLayout();
        if (fitter is { Enabled: true })
        {
            fitter.Fit(rt, Axis.Vertical);
            if (groupOn) group!.SetLayout();
        }
        if (aspectOn) aspect!.Apply(rt);
        // Indexed: a foreach over the read-only list would box an enumerator for every object laid out.
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var crt = children[i].RectComponent;
            if (crt is not null) Pass(crt);
        }
        // Every write of the pass lands in this subtree: an unmoved stamp and version mean nothing moved.
        if (obj.LayoutStamp == stamp && rt.Version == version)
        {
            rt.SettledStamp = stamp;
            rt.SettledVersion = version;
            rt.SettledGlobals = _globals;
            rt.SettledSize = size;
            rt.SettledRect = rect;
            rt.SettledParentSize = parentSize;
        }
        else rt.SettledStamp = -1;
    }
}
