using System.Numerics;
using Zephrane.Engine.Text;

namespace Zephrane.Engine.UI;

/// <summary>One graphic as it will be drawn: in draw order, with the combined group alpha and clip.</summary>
public readonly record struct UiDrawItem(Graphic Graphic, Canvas Canvas, float Alpha, bool Interactable, bool BlocksRaycasts, UiRect? Clip);

/// <summary>
/// The UI engine system. It installs itself with the first enabled canvas (<see cref="Get"/>). Phases:
/// early update routes pointer events (<see cref="Events"/>) against what was drawn last frame; late update keeps
/// world-space canvases level and re-runs layout on canvases whose trees changed since their last layout.
/// </summary>
public sealed class UiSystem : IEngineSystem
{
    private readonly List<Canvas> _canvases = new();
    // Objects changed since the last late update; each is laid out from its layout root only.
    private readonly HashSet<SceneObject> _dirty = new();
    private readonly List<SceneObject> _dirtyNow = new();
    private readonly List<Canvas> _laidOutWhole = new();
    private readonly HashSet<SceneObject> _roots = new();
    private readonly List<RectTransform> _rootList = new();
    private bool _layingOut;
    private readonly List<Canvas> _sorted = new();
    private long _enableCounter;
    private Vector2 _screenSize = new(540f, 960f);
    private UiRect? _safeArea;
    private IFontMetrics _fontMetrics = FixedFontMetrics.Instance;

    public UiSystem()
    {
        Events = new UiEventSystem(this);
        SceneObject.StructureChanged ??= UiLayout.NoteStructureChange;
    }

    /// <summary>The running engine's UI system, created and added on first use.</summary>
    public static UiSystem Get()
    {
        var engine = GameEngine.Current;
        var system = engine.GetSystem<UiSystem>();
        if (system is null)
        {
            system = new UiSystem();
            engine.AddSystem(system);
        }
        return system;
    }

    public static UiSystem? CurrentOrNull => GameEngine.CurrentOrNull?.GetSystem<UiSystem>();

    internal static Vector2 ScreenSizeOrDefault => CurrentOrNull?._screenSize ?? new Vector2(540f, 960f);

    internal static IFontMetrics MetricsOrDefault => CurrentOrNull?._fontMetrics ?? FixedFontMetrics.Instance;

    public UiEventSystem Events { get; }

    /// <summary>Screen size in logical pixels (the portrait 540×960 unless a host says otherwise).</summary>
    public Vector2 ScreenSize
    {
        get => _screenSize;
        set { if (_screenSize == value) return; _screenSize = value; UiLayout.Invalidate(); }
    }

    /// <summary>The part of the screen free of notches and rounded corners (y up); the whole screen by default.</summary>
    public UiRect SafeArea
    {
        get => _safeArea ?? new UiRect(0, 0, _screenSize.X, _screenSize.Y);
        set { _safeArea = value; UiLayout.Invalidate(); }
    }

    public IFontMetrics FontMetrics
    {
        get => _fontMetrics;
        set { _fontMetrics = value ?? FixedFontMetrics.Instance; UiLayout.Invalidate(); }
    }

    /// <summary>Icons for labels without a sheet of their own.</summary>
    public UiSpriteSheet DefaultSpriteSheet { get; set; } = UiIcons.Sheet;

    /// <summary>Enabled canvases, in enable order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.EnableOrder = ++_enableCounter;
        _canvases.Add(canvas);
        CanvasTree.Changed();
    }

    internal void Unregister(Canvas canvas)
    {
        if (_canvases.Remove(canvas)) CanvasTree.Changed();
        canvas.LayoutEpoch = -1;
    }

    /// <summary>Notes a change on an object for the next late update. Layout's own writes are not changes.</summary>
    internal void MarkLayoutDirty(SceneObject obj)
    {
        if (_layingOut || !MayConcernLayout(obj)) return;
        var hasRect = obj.RectComponent is not null;
        // Under an object already gathered (a card filled in under a new card): the pass from that object's layout
        // root reaches this one, so it is not kept apart. A move elsewhere is marked again under the new parent.
        if (!obj.MayHoldCanvas && obj.Parent is { } parent && parent.LayoutGathering == _gathering)
        {
            if (hasRect) obj.LayoutGathering = _gathering;
            return;
        }
        if (!hasRect && obj.Parent?.RectComponent is null) return;
        // Only an object with a rect passes layout on to its children.
        if (hasRect) obj.LayoutGathering = _gathering;
        _dirty.Add(obj);
    }

    // Names the changes gathered since the last late update (unique across systems, so marks of another never match).
    private long _gathering = NextGathering();
    private static long s_gatherings;

    private static long NextGathering() => Interlocked.Increment(ref s_gatherings);

    /// <summary>Objects outside any rect tree (world objects, pooled shots) are no concern of layout; most never held a rect.</summary>
    internal static bool MayConcernLayout(SceneObject obj) => obj.MayHoldRect || obj.Parent is { MayHoldRect: true };

    /// <summary>Runs <see cref="UiLayout.Rebuild"/> with layout's own rect writes kept from counting as changes.</summary>
    internal void RebuildQuietly(RectTransform root)
    {
        var was = _layingOut;
        _layingOut = true;
        try { UiLayout.Rebuild(root); }
        finally { _layingOut = was; }
    }

    public void Run(SystemPhase phase)
    {
        switch (phase)
        {
            case SystemPhase.EarlyUpdate:
                Events.Process();
                break;
            case SystemPhase.LateUpdate:
                LateUpdate();
                break;
        }
    }

    /// <summary>Runs layout now on every canvas whose tree changed (the late-update step).</summary>
    public void LateUpdate()
    {
        // A snapshot: enabling or disabling canvases during layout must not disturb the walk.
        var count = _canvases.Count;
        var canvases = SnapshotPool<Canvas>.Rent(count);
        try
        {
            _canvases.CopyTo(canvases);
            var lines = CanvasLinesNow();
            for (var i = 0; i < count; i++)
            {
                // One canvas per ship, scattered: the canvas, its transform and the ship's, read by the level check,
                // are fetched a few canvases ahead, all three at once.
                if (i + MemoryHints.Ahead < lines.Length)
                {
                    ref readonly var ahead = ref lines[i + MemoryHints.Ahead];
                    MemoryHints.Prefetch(ahead.Canvas, 2);
                    MemoryHints.Prefetch(ahead.Transform, 4);
                    MemoryHints.Prefetch(ahead.Parent, 4);
                }
                var canvas = canvases[i];
                if (canvas.IsDestroyed || !canvas.IsActiveAndEnabled) continue;
                canvas.KeepLevelNow();
                if (!canvas.IsRootCanvas) continue;
                var epoch = UiLayout.Epoch;
                if (canvas.LayoutEpoch == epoch) continue;
                RebuildQuietly(canvas.RectTransform);
                canvas.LayoutEpoch = epoch;
                _laidOutWhole.Add(canvas);
            }
        }
        finally
        {
            SnapshotPool<Canvas>.Return(canvases, count);
        }
        LayOutChanged();
        _laidOutWhole.Clear();
    }

    // Each canvas with its transform and that transform's parent, in enable order, for fetching ahead without finding
    // each through the one before. Only hints, rebuilt once the canvas tree changed: a stale entry fetches wrong lines.
    private readonly record struct CanvasLines(Canvas Canvas, Transform Transform, Transform? Parent);

    private CanvasLines[] _lines = [];
    private int _lineCount;
    private long _linesVersion = -1;

    private ReadOnlySpan<CanvasLines> CanvasLinesNow()
    {
        var version = CanvasTree.Version;
        if (_linesVersion != version)
        {
            if (_lines.Length < _canvases.Count) _lines = new CanvasLines[Math.Max(_canvases.Count, _lines.Length * 2)];
            Array.Clear(_lines, 0, _lineCount);
            _lineCount = _canvases.Count;
            for (var i = 0; i < _lineCount; i++)
            {
                var canvas = _canvases[i];
                _lines[i] = new CanvasLines(canvas, canvas.Transform, canvas.Transform.Parent);
            }
            _linesVersion = version;
        }
        return _lines.AsSpan(0, _lineCount);
    }

    /// <summary>Lays out each changed object's layout root (nothing at all when nothing changed).</summary>
    private void LayOutChanged()
    {
        if (_dirty.Count == 0) return;
        _dirtyNow.Clear();
        foreach (var obj in _dirty) _dirtyNow.Add(obj);
        for (var i = 0; i < _dirtyNow.Count; i++)
        {
            var obj = _dirtyNow[i];
            // Destroyed: its parent losing it is a change of its own.
            if (obj.IsDestroyed) continue;
            // A changed parent's layout root holds this object's too (a card filled in under a new card): the pass
            // from there reaches it. An object with a canvas of its own may start a canvas of its own.
            if (!obj.MayHoldCanvas && obj.Parent is { } parent && parent.LayoutGathering == _gathering) continue;
            var canvas = RootCanvasOf(obj);
            if (canvas is null || canvas.IsDestroyed || !canvas.IsActiveAndEnabled || _laidOutWhole.Contains(canvas)) continue;
            // A canvas not laid out yet is laid out whole by the pass above once it is enabled.
            if (canvas.LayoutEpoch < 0) continue;
            // An object switched off still reaches the layout parents that sized from it.
            var root = LayoutRootOf(obj);
            if (root is not null && root.Owner.ActiveInHierarchy && _roots.Add(root.Owner)) _rootList.Add(root);
        }
        _dirty.Clear();
        _dirtyNow.Clear();
        _gathering = NextGathering();
        _canvasOf.Clear();
        _layoutRootOf.Clear();
        // Each root once, and none inside another root (many new objects under one panel lay it out once).
        for (var i = 0; i < _rootList.Count; i++)
        {
            var root = _rootList[i];
            if (!HasRootAbove(root.Owner)) RebuildQuietly(root);
        }
        _rootList.Clear();
        _roots.Clear();
    }

    // Many changed objects share ancestors (a list filled with new cards): each ancestor is looked at once per update.
    private readonly Dictionary<SceneObject, Canvas?> _canvasOf = new();
    private readonly Dictionary<SceneObject, RectTransform?> _layoutRootOf = new();

    /// <summary>The root canvas of the nearest canvas at or above the object (as <see cref="FindCanvas"/>, remembered per update).</summary>
    private Canvas? RootCanvasOf(SceneObject obj)
    {
        if (_canvasOf.TryGetValue(obj, out var canvas)) return canvas;
        var own = obj.MayHoldCanvas ? obj.GetComponent<Canvas>() : null;
        canvas = own is not null ? own.RootCanvas : obj.Parent is { } p ? RootCanvasOf(p) : null;
        _canvasOf[obj] = canvas;
        return canvas;
    }

    /// <summary>As <see cref="UiLayout.LayoutRoot"/>, remembered per update.</summary>
    private RectTransform? LayoutRootOf(SceneObject obj)
    {
        if (_layoutRootOf.TryGetValue(obj, out var root)) return root;
        var p = obj.Parent;
        root = p is not null && UiLayout.ReadsChildren(p) && p.RectComponent is not null
            ? LayoutRootOf(p)
            : obj.RectComponent;
        _layoutRootOf[obj] = root;
        return root;
    }

    private bool HasRootAbove(SceneObject obj)
    {
        for (var p = obj.Parent; p is not null; p = p.Parent)
        {
            if (_roots.Contains(p)) return true;
        }
        return false;
    }

    /// <summary>The canvas an object draws in: the nearest canvas at or above it.</summary>
    public static Canvas? FindCanvas(SceneObject obj) => obj.GetComponentInParent<Canvas>(true);

    /// <summary>
    /// Canvases that draw as their own group, bottom first: world-space ones, then screen ones, each by sort order.
    /// The list is kept until the canvas tree changes (<see cref="CanvasTree"/>).
    /// </summary>
    public IReadOnlyList<Canvas> DrawOrder()
    {
        var version = CanvasTree.Version;
        if (_sortedVersion == version) return _sorted;
        _sortedVersion = -1;
        _sorted.Clear();
        var n = 0;
        foreach (var c in _canvases)
        {
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            var isRoot = c.IsRootCanvas;
            if (!isRoot && (!c.OverrideSorting || !ParentCanvasesEnabled(c))) continue;
            var root = isRoot ? c : c.RootCanvas;
            if (n == _sortKeys.Length)
            {
                Array.Resize(ref _sortKeys, n * 2);
                Array.Resize(ref _sortItems, n * 2);
            }
            // The key is read once per canvas; comparing canvases would walk up to each one's root every time.
            _sortKeys[n] = new DrawKey(root.RenderMode == CanvasRenderMode.WorldSpace ? 0 : 1, c.SortOrder, c.EnableOrder);
            _sortItems[n++] = c;
        }
        Array.Sort(_sortKeys, _sortItems, 0, n);
        for (var i = 0; i < n; i++) _sorted.Add(_sortItems[i]);
        Array.Clear(_sortItems, 0, n);
        _sortedVersion = version;
        return _sorted;
    }

    private long _sortedVersion = -1;
    private DrawKey[] _sortKeys = new DrawKey[16];
    private Canvas[] _sortItems = new Canvas[16];

    /// <summary>World-space canvases first, then by sort order, then by enable order (unique, so the order is total).</summary>
    private readonly record struct DrawKey(int Space, int SortOrder, long EnableOrder) : IComparable<DrawKey>
    {
        public int CompareTo(DrawKey other)
        {
            if (Space != other.Space) return Space.CompareTo(other.Space);
            var s = SortOrder.CompareTo(other.SortOrder);
            return s != 0 ? s : EnableOrder.CompareTo(other.EnableOrder);
        }
    }

    /// <summary>Every graphic that draws this frame, bottom first.</summary>
    public void CollectDrawList(List<UiDrawItem> items)
    {
        items.Clear();
        // The walk runs no game code, so the sorted list itself can be walked.
        var order = DrawOrder();
        for (var i = 0; i < order.Count; i++)
        {
            var canvas = order[i];
            var (alpha, interactable, blocks) = canvas.Owner.Parent is null ? (1f, true, true) : CanvasGroup.Evaluate(canvas.Owner.Parent);
            UiRect? clip = null;
            if (!canvas.IsRootCanvas) clip = InheritedClip(canvas.Owner.Parent);
            Walk(canvas.Owner, canvas, alpha, interactable, blocks, clip, items, true);
        }
    }

    public List<UiDrawItem> CollectDrawList()
    {
        var list = new List<UiDrawItem>();
        CollectDrawList(list);
        return list;
    }

    private static void Walk(SceneObject obj, Canvas canvas, float alpha, bool interactable, bool blocks, UiRect? clip, List<UiDrawItem> items, bool isGroupRoot)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        FindGroupParts(components, out var sub, out var group, out var mask);
        if (!isGroupRoot && sub is not null && (!sub.Enabled || sub.OverrideSorting)) return;
        if (group is not null)
        {
            if (group.IgnoreParentGroups) { alpha = 1f; interactable = true; blocks = true; }
            alpha *= group.Alpha;
            interactable &= group.Interactable;
            blocks &= group.BlocksRaycasts;
        }
        if (mask is { IsActiveAndEnabled: true })
        {
            var r = MaskRect(mask, canvas);
            clip = clip is null ? r : clip.Value.Intersect(r);
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true } g) items.Add(new UiDrawItem(g, canvas, alpha, interactable, blocks, clip));
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i], canvas, alpha, interactable, blocks, clip, items, false);
    }

    /// <summary>The first live canvas, canvas group and rect mask of an object, in one pass over its components.</summary>
    private static void FindGroupParts(IReadOnlyList<Component> components, out Canvas? canvas, out CanvasGroup? group, out RectMask? mask)
    {
        canvas = null;
        group = null;
        mask = null;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case Canvas cv: canvas ??= cv; break;
                case CanvasGroup g: group ??= g; break;
                case RectMask m: mask ??= m; break;
            }
        }
    }

    /// <summary>
    /// The top-most drawn graphic that is a live raycast target and for which <paramref name="hits"/> holds: the draw
    /// list walked from its end (canvases top first, children before their parent, last component first) without
    /// building it. Canvases and subtrees that hold no live ray target, or whose groups block no rays, are skipped
    /// (world bars over hundreds of ships).
    /// </summary>
    internal bool FindTopmost(Func<UiDrawItem, Vector2, bool> hits, Vector2 point, out UiDrawItem found)
    {
        var version = RefreshRayCanvases();
        var count = _sorted.Count;
        // A snapshot: a hit test may run game code.
        var canvases = SnapshotPool<Canvas>.Rent(count);
        try
        {
            _sorted.CopyTo(canvases);
            var next = _rayCanvasCount - 1;
            for (var i = count - 1; i >= 0; i--)
            {
                // While nothing the list follows changed, only the canvases on it are looked at; once a hit test
                // changed something, each canvas left is.
                if (RayCanvasVersion == version)
                {
                    if (next < 0) break;
                    i = _rayCanvases[next--];
                }
                var canvas = canvases[i];
                if (canvas.Owner.RayTargets == 0) continue;
                // A canvas whose own group blocks no rays is skipped before its parents' groups are looked up.
                if (!CanvasGroup.AnyIgnoresParents && canvas.OwnGroupBlocksNoRays) continue;
                var (alpha, interactable, blocks) = canvas.Owner.Parent is null ? (1f, true, true) : CanvasGroup.Evaluate(canvas.Owner.Parent);
                UiRect? clip = null;
                if (!blocks && !CanvasGroup.AnyIgnoresParents) continue;
                if (!canvas.IsRootCanvas) clip = InheritedClip(canvas.Owner.Parent);
                if (WalkBack(canvas.Owner, canvas, alpha, interactable, blocks, clip, true, hits, point, out found)) return true;
            }
        }
        finally
        {
            SnapshotPool<Canvas>.Return(canvases, count);
        }
        found = default;
        return false;
    }

    // Places in the draw order of the canvases a ray can hit something in: holding a live ray target, their own group
    // not blocking rays off. Kept while the draw order, the canvases' ray targets and the groups stand.
    private int[] _rayCanvases = new int[16];
    private int _rayCanvasCount;
    private long _rayCanvasVersion = -1;

    // Each part only grows, so the sum stands exactly while all three do.
    private static long RayCanvasVersion => CanvasTree.Version + RayTargetCount.Version + CanvasGroup.Changes;

    private long RefreshRayCanvases()
    {
        var version = RayCanvasVersion;
        var order = DrawOrder();
        if (_rayCanvasVersion == version) return version;
        if (_rayCanvases.Length < order.Count) _rayCanvases = new int[Math.Max(order.Count, _rayCanvases.Length * 2)];
        var n = 0;
        for (var i = 0; i < order.Count; i++)
        {
            var canvas = order[i];
            if (canvas.Owner.RayTargets == 0 || (!CanvasGroup.AnyIgnoresParents && canvas.OwnGroupBlocksNoRays)) continue;
            _rayCanvases[n++] = i;
        }
        _rayCanvasCount = n;
        _rayCanvasVersion = version;
        return version;
    }

    private static bool WalkBack(SceneObject obj, Canvas canvas, float alpha, bool interactable, bool blocks, UiRect? clip, bool isGroupRoot,
        Func<UiDrawItem, Vector2, bool> hits, Vector2 point, out UiDrawItem found)
    {
        found = default;
        if (obj.RayTargets == 0 || !obj.ActiveInHierarchy) return false;
        var components = obj.Components;
        FindGroupParts(components, out var sub, out var group, out var mask);
        if (!isGroupRoot && sub is not null && (!sub.Enabled || sub.OverrideSorting)) return false;
        if (group is not null)
        {
            if (group.IgnoreParentGroups) { alpha = 1f; interactable = true; blocks = true; }
            alpha *= group.Alpha;
            interactable &= group.Interactable;
            blocks &= group.BlocksRaycasts;
        }
        if (!blocks && !CanvasGroup.AnyIgnoresParents) return false;
        if (mask is { IsActiveAndEnabled: true })
        {
            var r = MaskRect(mask, canvas);
            clip = clip is null ? r : clip.Value.Intersect(r);
        }
        var children = obj.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (i >= children.Count) continue;
            if (WalkBack(children[i], canvas, alpha, interactable, blocks, clip, false, hits, point, out found)) return true;
        }
        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (i >= components.Count || components[i] is not Graphic { IsActiveAndEnabled: true, RaycastTarget: true } g) continue;
            var item = new UiDrawItem(g, canvas, alpha, interactable, blocks, clip);
            if (hits(item, point))
            {
                found = item;
                return true;
            }
        }
        return false;
    }

    private static UiRect MaskRect(RectMask mask, Canvas canvas)
    {
        Span<Vector2> quad = stackalloc Vector2[4];
        if (!UiGeometry.TryScreenQuad(mask.RectTransform, canvas.RootCanvas, quad)) return default;
        var b = UiGeometry.Bounds(quad);
        var p = mask.Padding;
        var scale = canvas.ScaleFactor;
        return new UiRect(b.X + p.Left * scale, b.Y + p.Bottom * scale, Math.Max(0, b.Width - p.Horizontal * scale), Math.Max(0, b.Height - p.Vertical * scale));
    }

    private static UiRect? InheritedClip(SceneObject? obj)
    {
        UiRect? clip = null;
        for (var o = obj; o is not null; o = o.Parent)
        {
            var mask = o.GetComponent<RectMask>();
            if (mask is not { IsActiveAndEnabled: true }) continue;
            var canvas = FindCanvas(o);
            if (canvas is null) continue;
            var r = MaskRect(mask, canvas);
            clip = clip is null ? r : clip.Value.Intersect(r);
        }
        return clip;
    }

    private static bool ParentCanvasesEnabled(Canvas c)
    {
        for (var p = c.Owner.Parent; p is not null; p = p.Parent)
        {
            var pc = p.GetComponent<Canvas>();
            if (pc is not null && !pc.Enabled) return false;
        }
        return true;
    }
}
