using System.Numerics;

namespace Zephrane.Engine.UI;

/// <summary>An axis-aligned rectangle: position of its lower-left corner and its size (y up).</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    public static UiRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public UiRect Intersect(UiRect other)
    {
        var min = Vector2.Max(Min, other.Min);
        var max = Vector2.Min(Max, other.Max);
        return FromMinMax(min, Vector2.Max(min, max));
    }
}

/// <summary>Padding of a layout group: left, right, top, bottom.</summary>
public readonly record struct RectOffset(float Left, float Right, float Top, float Bottom)
{
    public static RectOffset All(float v) => new(v, v, v, v);
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>
/// The UI placement of an object, beside its <see cref="Transform"/>. Canvas space is y up with the origin at the
/// screen's lower left (screen points). Anchors are fractions of the parent rect (0,0 lower left); the pivot is a
/// fraction of this rect; <see cref="AnchoredPosition"/> places the pivot relative to the anchors' reference point;
/// <see cref="SizeDelta"/> is the size beyond the anchors' span. The resolved rect and the transform's local
/// position follow whenever a value here or the parent rect changed (resolved on read, no frame delay).
/// Sibling order is draw order: later children draw above earlier ones.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private int _version = 1;
    private int _resolvedVersion;
    private UiRect _resolvedParent;
    // The parent resolved against: a move under another parent of the same size (a pooled row item) moved the transform.
    private RectTransform? _resolvedParentRect;
    private bool _hadParent;
    private UiRect _rect;
    internal Canvas? DrivingCanvas;
    private long _drivenInRun;
    private long _resolvedAt = -1;
    // Layout's memory of this subtree (see UiLayout): the stamp, globals and size it was last settled or measured at.
    internal long SettledStamp = -1, SettledGlobals;
    internal int SettledVersion;
    internal Vector2 SettledSize, SettledParentSize;
    internal UiRect SettledRect;
    internal long SizesStamp = -1, SizesGlobals;
    internal Vector2 SizesSize;
    internal int SizesKnown;
    internal SizeValues Sizes;
    // What layout runs and asks on this object, found once per component list (see UiLayout.PartsOf).
    internal int PartsVersion = -1;
    internal AspectRatioFitter? PartAspect;
    internal SafeAreaFrame? PartSafe;
    internal ContentSizeFitter? PartFitter;
    internal LayoutGroup? PartGroup;
    internal Component[] PartElements = [];
    internal int PartElementCount;

    internal struct SizeValues
    {
        public float V0, V1, V2, V3, V4, V5;
    }

    /// <summary>Bumped on every change of the values here (layout uses it to notice edits).</summary>
    public int Version => _version;

    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }
    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }
    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value); }
    public Vector2 SizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offsetMax = OffsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offsetMin = OffsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    /// <summary>Rotation about the pivot, degrees counter-clockwise.</summary>
    public float Rotation
    {
        get => Transform.LocalRotationZ;
        set => Transform.LocalRotationZ = value;
    }

    public Vector2 LocalScale
    {
        get => new(Transform.LocalScale.X, Transform.LocalScale.Y);
        set => Transform.LocalScale = new Vector3(value.X, value.Y, Transform.LocalScale.Z);
    }

    public RectTransform? ParentRect => Owner.Parent?.RectComponent;

    /// <summary>The rect in local space, relative to the pivot (so X = -pivot.x × width).</summary>
    public UiRect Rect
    {
        get { Resolve(); return _rect; }
    }

    public Vector2 Size => Rect.Size;

    /// <summary>Sets the size along the anchors, keeping the pivot where it is.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentSize();
        var d = _sizeDelta;
        if (axis == Axis.Horizontal) d.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>Anchors both corners to one point and sets position and size in one step.</summary>
    public void SetAnchoredRect(Vector2 anchor, Vector2 anchoredPosition, Vector2 size)
    {
        _anchorMin = anchor;
        _anchorMax = anchor;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = size;
        Changed();
    }

    /// <summary>The four corners in world space (screen points on a screen-space canvas): lower left, upper left, upper right, lower right.</summary>
    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        var m = Transform.WorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
    }

    /// <summary>Screen point to this rect's local space (null when the rect is edge-on or not on a screen-space canvas).</summary>
    public Vector2? ScreenToLocal(Vector2 screenPoint)
    {
        var canvas = UiSystem.FindCanvas(Owner);
        if (canvas is { RenderMode: CanvasRenderMode.WorldSpace })
        {
            Span<Vector2> quad = stackalloc Vector2[4];
            if (!UiGeometry.TryScreenQuad(this, canvas, quad)) return null;
            // Bilinear inverse is overkill for flat UI: map through the quad's edges.
            var r = Rect;
            var u = UiGeometry.ProjectOnto(screenPoint, quad[0], quad[3]);
            var v = UiGeometry.ProjectOnto(screenPoint, quad[0], quad[1]);
            return new Vector2(r.X + u * r.Width, r.Y + v * r.Height);
        }
        if (!Matrix4x4.Invert(Transform.WorldMatrix, out var inverse)) return null;
        var local = Vector3.Transform(new Vector3(screenPoint, 0f), inverse);
        return new Vector2(local.X, local.Y);
    }

    /// <summary>Whether a screen point lies inside this rect as drawn.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        var canvas = UiSystem.FindCanvas(Owner);
        Span<Vector2> quad = stackalloc Vector2[4];
        if (!UiGeometry.TryScreenQuad(this, canvas, quad)) return false;
        return UiGeometry.QuadContains(quad, screenPoint);
    }

    /// <summary>Marks this rect changed so layout runs again (for edits layout cannot see, such as a child's text).</summary>
    public void MarkLayoutDirty() => Changed();

    internal void Resolve()
    {
        // Nothing layout reads changed anywhere since the last resolve: neither did this rect.
        var changes = SceneObject.LayoutChanges;
        if (_resolvedAt == changes && _resolvedVersion == _version && !UiLayout.RedoAll) return;
        var parent = ParentRect;
        // Inside a layout run nothing the canvas drives from can change: drive once per run.
        if (parent is null && (!UiLayout.Caching || _drivenInRun != UiLayout.Run))
        {
            (DrivingCanvas ??= Owner.GetComponent<Canvas>())?.DriveRootRect(this);
            _drivenInRun = UiLayout.Caching ? UiLayout.Run : 0;
        }
        UiRect parentRect;
        if (parent is not null) parentRect = parent.Rect;
        else parentRect = default;
        var hasParent = parent is not null;
        if (_resolvedVersion == _version && hasParent == _hadParent && parentRect == _resolvedParent && ReferenceEquals(parent, _resolvedParentRect)) { _resolvedAt = changes; return; }

        var parentSize = parentRect.Size;
        var anchorMinPt = parentRect.Min + _anchorMin * parentSize;
        var anchorMaxPt = parentRect.Min + _anchorMax * parentSize;
        var size = anchorMaxPt - anchorMinPt + _sizeDelta;
        var reference = Vector2.Lerp(anchorMinPt, anchorMaxPt, _pivot);
        var pivotPoint = reference + _anchoredPosition;
        _rect = new UiRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        if (hasParent)
        {
            var lp = Transform.LocalPosition;
            if (lp.X != pivotPoint.X || lp.Y != pivotPoint.Y) Transform.LocalPosition = new Vector3(pivotPoint, lp.Z);
        }
        _resolvedVersion = _version;
        _resolvedAt = changes;
        _resolvedParent = parentRect;
        _resolvedParentRect = parent;
        _hadParent = hasParent;
    }

    private Vector2 ParentSize() => ParentRect?.Rect.Size ?? Vector2.Zero;

    private void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        var size = offsetMax - offsetMin;
        _sizeDelta = size;
        _anchoredPosition = offsetMin + size * _pivot;
        Changed();
    }

    private void Changed()
    {
        _version++;
        // Own values are this subtree's input, not its content (the version tells layout they moved): the stamp starts
        // at the parent, so a child moved by its group keeps its measured sizes.
        SceneObject.TouchLayout(Owner.Parent);
        UiLayout.InvalidateRect(this);
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        Changed();
    }
}

public enum Axis { Horizontal, Vertical }

/// <summary>Common anchor set-ups for <see cref="UiNode.Anchor"/>.</summary>
public enum UiAnchor
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
    /// <summary>Full width along the top edge.</summary>
    TopStretch,
    /// <summary>Full width through the middle.</summary>
    MiddleStretch,
    /// <summary>Full width along the bottom edge.</summary>
    BottomStretch,
    /// <summary>Full height along the left edge.</summary>
    LeftStretch,
    /// <summary>Full height through the centre.</summary>
    CenterStretch,
    /// <summary>Full height along the right edge.</summary>
    RightStretch,
    /// <summary>The whole parent.</summary>
    Stretch,
}

internal static class UiGeometry
{
    /// <summary>The rect's corners on screen (lower left, upper left, upper right, lower right); false when not visible through a camera.</summary>
    public static bool TryScreenQuad(RectTransform rect, Canvas? canvas, Span<Vector2> quad)
    {
        Span<Vector3> world = stackalloc Vector3[4];
        rect.GetWorldCorners(world);
        if (canvas is { RenderMode: CanvasRenderMode.WorldSpace })
        {
            var camera = canvas.WorldCamera;
            if (camera is null) return false;
            for (var i = 0; i < 4; i++)
            {
                var p = camera.WorldToScreenPoint(world[i]);
                if (p is null) return false;
                quad[i] = p.Value;
            }
            return true;
        }
        for (var i = 0; i < 4; i++) quad[i] = new Vector2(world[i].X, world[i].Y);
        return true;
    }

    public static bool QuadContains(ReadOnlySpan<Vector2> quad, Vector2 p)
    {
        // Convex quad: the point is on the same side of every edge.
        var sign = 0;
        for (var i = 0; i < 4; i++)
        {
            var a = quad[i];
            var b = quad[(i + 1) % 4];
            var cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            if (MathF.Abs(cross) < 1e-6f) continue;
            var s = cross > 0 ? 1 : -1;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        // No edge had the point off its line: a quad of zero size, which holds no point.
        return sign != 0;
    }

    public static UiRect Bounds(ReadOnlySpan<Vector2> quad)
    {
        var min = quad[0];
        var max = quad[0];
        for (var i = 1; i < quad.Length; i++)
        {
            min = Vector2.Min(min, quad[i]);
            max = Vector2.Max(max, quad[i]);
        }
        return UiRect.FromMinMax(min, max);
    }

    public static float ProjectOnto(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        return len < 1e-9f ? 0f : Vector2.Dot(p - a, ab) / len;
    }
}
