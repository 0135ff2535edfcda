using System.Numerics;

namespace Zephrane.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything in screen points, scaled from the reference resolution.</summary>
    ScreenSpaceOverlay,
    /// <summary>A rect in the world (health bars over ships), drawn through <see cref="Canvas.WorldCamera"/>.</summary>
    WorldSpace,
}

/// <summary>What a world-space canvas needs of a camera: where a world point lands on screen.</summary>
public interface IUiCamera
{
    /// <summary>Screen point (y up, logical pixels) of a world point; null when it is behind the camera.</summary>
    Vector2? WorldToScreenPoint(Vector3 world);
}

/// <summary>
/// Root of a UI tree. A screen-space canvas sizes its own rect to the screen divided by the scale factor
/// (screen size against <see cref="ReferenceResolution"/>, blended by <see cref="MatchWidthOrHeight"/>), so
/// layouts are written for the 540×960 portrait screen. A canvas under another canvas is a sub-canvas: disabling it
/// hides its subtree, and with <see cref="OverrideSorting"/> it draws in its own <see cref="SortOrder"/>.
/// </summary>
public sealed class Canvas : Behaviour
{
    private CanvasRenderMode _renderMode;
    private Vector2 _referenceResolution = new(540f, 960f);
    private float _match = 0.5f;

    public CanvasRenderMode RenderMode
    {
        get => _renderMode;
        set
        {
            if (_renderMode != value) CanvasTree.Changed();
            _renderMode = value;
            UiLayout.Invalidate();
        }
    }

    /// <summary>Draw order among canvases: higher draws above and is hit first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            CanvasTree.Changed();
        }
    }

    /// <summary>A sub-canvas with this set sorts by its own <see cref="SortOrder"/> instead of drawing inside its parent.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set
        {
            if (_overrideSorting == value) return;
            _overrideSorting = value;
            CanvasTree.Changed();
        }
    }

    private int _sortOrder;
    private bool _overrideSorting;

    /// <summary>Camera of a world-space canvas; without one it is not drawn or hit.</summary>
    public IUiCamera? WorldCamera { get; set; }

    /// <summary>World-space only: keep the canvas's world rotation at <see cref="LevelRotation"/> whatever its parent does.</summary>
    public bool KeepLevel { get; set; }

    /// <summary>
    /// With <see cref="KeepLevel"/>: levelled again whenever its parent's rotation or its own changed since it was last
    /// levelled, however little, and never otherwise (bars over turning ships); without it, once it is visibly off level.
    /// </summary>
    public bool KeepLevelExactly
    {
        get => _keepLevelExactly;
        set
        {
            _keepLevelExactly = value;
            _levelled = false;
        }
    }

    public Quaternion LevelRotation
    {
        get => _levelRotation;
        set
        {
            _levelRotation = value;
            _levelled = false;
        }
    }

    private Quaternion _levelRotation = Quaternion.Identity;
    private bool _keepLevelExactly;
    // What the exact levelling last saw: its parent's world rotation before the write, its own local rotation after.
    private bool _levelled;
    private Quaternion _levelledParent;
    private Quaternion _levelledLocal;

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set { _referenceResolution = value; UiLayout.Invalidate(); }
    }

    /// <summary>0 scales by width, 1 by height, between blends logarithmically.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set { _match = Math.Clamp(value, 0f, 1f); UiLayout.Invalidate(); }
    }

    /// <summary>Order canvases were enabled in; ties of sort order draw in this order.</summary>
    internal long EnableOrder;

    /// <summary>The layout epoch this root canvas was last laid out whole at; -1 until then, and again once it is disabled.</summary>
    internal long LayoutEpoch = -1;

    /// <summary>
    /// Whether this canvas's own group blocks no rays: the ray cast asks it of every canvas, so it is answered from the
    /// canvas alone while no group anywhere was added, destroyed or switched its blocking.
    /// </summary>
    internal bool OwnGroupBlocksNoRays
    {
        get
        {
            RefreshOwnGroup();
            return _ownGroupBlocksNoRays;
        }
    }

    private void RefreshOwnGroup()
    {
        var changes = CanvasGroup.Changes;
        if (_ownGroupChanges == changes) return;
        // The object's first group, the one `CanvasGroup.Evaluate` reads for it.
        _ownGroupBlocksNoRays = Owner.GetComponent<CanvasGroup>() is { BlocksRaycasts: false };
        _ownGroupChanges = changes;
    }

    private bool _ownGroupBlocksNoRays;
    private long _ownGroupChanges = -1;

    public RectTransform RectTransform => Owner.GetOrAddComponent<RectTransform>();

    /// <summary>No canvas above this one.</summary>
    public bool IsRootCanvas => ReferenceEquals(RootCanvas, this);

    /// <summary>The root canvas this one belongs to (itself when it is a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            RefreshTree();
            return _root!;
        }
    }

    // Read per canvas several times a frame; it holds until the canvas tree changes (see CanvasTree).
    private long _treeVersion = -1;
    private Canvas? _root;

    private void RefreshTree()
    {
        var version = CanvasTree.Version;
        if (_treeVersion == version) return;
        var root = this;
        for (var p = Owner.Parent; p is not null; p = p.Parent)
        {
            var c = p.GetComponent<Canvas>();
            if (c is not null) root = c;
        }
        _root = root;
        _treeVersion = version;
    }

    internal override void Attached()
    {
        CanvasTree.Added(Owner);
        base.Attached();
    }

    internal override void DestroyFromOwner()
    {
        CanvasTree.Changed();
        base.DestroyFromOwner();
    }

    /// <summary>Screen points per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (!IsRootCanvas) return RootCanvas.ScaleFactor;
            if (_renderMode == CanvasRenderMode.WorldSpace) return 1f;
            var screen = UiSystem.ScreenSizeOrDefault;
            if (_referenceResolution.X <= 0 || _referenceResolution.Y <= 0) return 1f;
            var logW = MathF.Log2(screen.X / _referenceResolution.X);
            var logH = MathF.Log2(screen.Y / _referenceResolution.Y);
            return MathF.Pow(2f, logW + (logH - logW) * _match);
        }
    }

    protected override void OnCreate()
    {
        var rt = Owner.GetOrAddComponent<RectTransform>();
        rt.DrivingCanvas = this;
    }

    protected override void OnEnable()
    {
        UiSystem.Get().Register(this);
        UiLayout.Invalidate(this);
    }

    protected override void OnDisable()
    {
        UiSystem.CurrentOrNull?.Unregister(this);
        UiLayout.Invalidate(this);
    }

    internal void DriveRootRect(RectTransform rt)
    {
        if (IsDestroyed || _renderMode != CanvasRenderMode.ScreenSpaceOverlay || !IsRootCanvas) return;
        var screen = UiSystem.ScreenSizeOrDefault;
        var scale = ScaleFactor;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = screen / scale;
        var t = Transform;
        var position = new Vector3(screen / 2f, 0f);
        if (t.LocalPosition != position) t.LocalPosition = position;
        var s = new Vector3(scale, scale, 1f);
        if (t.LocalScale != s) t.LocalScale = s;
        if (t.LocalRotation != Quaternion.Identity) t.LocalRotation = Quaternion.Identity;
    }

    internal void KeepLevelNow()
    {
        if (_renderMode != CanvasRenderMode.WorldSpace || !KeepLevel) return;
        var t = Transform;
        if (_keepLevelExactly)
        {
            // A rewrite dirties every bar below: only when the parent or the canvas turned.
            var parentRotation = t.Parent?.Rotation ?? Quaternion.Identity;
            if (_levelled && parentRotation == _levelledParent && t.LocalRotation == _levelledLocal) return;
            t.Rotation = _levelRotation;
            _levelled = true;
            _levelledParent = parentRotation;
            _levelledLocal = t.LocalRotation;
            return;
        }
        var rotation = t.RotationWithoutMatrix;
        if (Quaternion.Dot(rotation, LevelRotation) < 0.99999f) t.Rotation = LevelRotation;
    }
}

/// <summary>
/// Counts changes to what canvases' roots and the canvas draw order follow: canvases added, destroyed, enabled or
/// disabled, their sort settings, and moves of objects that may hold a canvas (<see cref="SceneObject.MayHoldCanvas"/>).
/// Moving pooled shots and effects, which never held one, counts nothing.
/// </summary>
internal static class CanvasTree
{
    private static long _version;

    // Raised atomically, read plainly: a locked read in every per-canvas check stalls the loops that ask.
    public static long Version => Volatile.Read(ref _version);

    public static void Changed() => Interlocked.Increment(ref _version);

    /// <summary>A canvas was put on an object: it and its ancestors may hold one from now on.</summary>
    public static void Added(SceneObject owner)
    {
        for (var o = owner; o is not null && !o.MayHoldCanvas; o = o.Parent) o.MayHoldCanvas = true;
        Changed();
    }

    /// <summary>An object that may hold a canvas got a new parent (or none): its new ancestors may hold one too.</summary>
    public static void Moved(SceneObject obj)
    {
        for (var o = obj.Parent; o is not null && !o.MayHoldCanvas; o = o.Parent) o.MayHoldCanvas = true;
        Changed();
    }
}

/// <summary>
/// Opacity and input rules for a subtree: alpha multiplies down the tree, and a group that is not interactable or
/// does not block raycasts turns that off for everything under it, unless a group below ignores its parents.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set
        {
            if (_blocksRaycasts == value) return;
            _blocksRaycasts = value;
            Changed();
        }
    }

    private bool _blocksRaycasts = true;
    private static long s_changes;

    /// <summary>
    /// Counts groups put on objects, destroyed, switching <see cref="BlocksRaycasts"/> (what <see cref="Canvas.OwnGroupBlocksNoRays"/>
    /// follows) or whether they count in <see cref="AnyIgnoresParents"/>.
    /// </summary>
    internal static long Changes => Volatile.Read(ref s_changes);

    private static void Changed() => Interlocked.Increment(ref s_changes);

    internal override void Attached()
    {
        Changed();
        base.Attached();
    }

    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set
        {
            _ignoreParentGroups = value;
            var count = value && !IsDestroyed;
            if (count == _counted) return;
            _counted = count;
            _ignoring += count ? 1 : -1;
            Changed();
        }
    }

    private bool _ignoreParentGroups;
    private bool _counted;
    private static int _ignoring;

    /// <summary>
    /// Whether a live group ignores its parents. While none does, nothing below a group that blocks no rays can
    /// block them again, so ray casts skip such subtrees.
    /// </summary>
    internal static bool AnyIgnoresParents => _ignoring > 0;

    internal override void DestroyFromOwner()
    {
        if (_counted) _ignoring--;
        _counted = false;
        base.DestroyFromOwner();
        Changed();
    }

    /// <summary>The groups' combined state at an object (alpha, interactable, blocks raycasts).</summary>
    public static (float Alpha, bool Interactable, bool BlocksRaycasts) Evaluate(SceneObject obj)
    {
        var alpha = 1f;
        var interactable = true;
        var blocks = true;
        for (var o = obj; o is not null; o = o.Parent)
        {
            var g = o.GetComponent<CanvasGroup>();
            if (g is null) continue;
            alpha *= g._alpha;
            interactable &= g.Interactable;
            blocks &= g.BlocksRaycasts;
            if (g._ignoreParentGroups) break;
        }
        return (alpha, interactable, blocks);
    }
}
