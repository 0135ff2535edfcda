using System.Numerics;

namespace Zephrane.Engine.UI;

/// <summary>
/// Routes one pointer (mouse or the first touch) to UI and world objects, once per frame at early update.
/// The ray goes through the UI graphics top-most first (last drawn wins; skipped: graphics that are not raycast
/// targets, under a canvas group that does not block raycasts, clipped away by a rect mask, or refused by a raycast
/// filter), then through the <see cref="WorldRaycasters"/>. Handlers are looked up from the hit object upwards.
/// A click needs the press and the release on the same click handler and no drag in between (a drag never
/// clicks, even on the object that took it); a drag starts
/// once the pointer moved <see cref="DragThreshold"/> pixels from the press.
/// </summary>
public sealed class UiEventSystem
{
    private readonly UiSystem _ui;
    private readonly List<UiDrawItem> _items = new();
    private readonly List<IWorldRaycaster> _worldRaycasters = new();
    private List<SceneObject> _hovered = new(32);
    private List<SceneObject> _chain = new(32);
    private Vector2? _lastPosition;
    private IUiInput? _input;

    internal UiEventSystem(UiSystem ui) => _ui = ui;

    /// <summary>Where the pointer and keys come from: the engine's <see cref="Zephrane.Engine.Input"/> unless set (tests script a <see cref="ScriptedUiInput"/>); null goes back to it.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public IUiInput Input
    {
        get => _input ??= new EngineUiInput(_ui);
        set => _input = value;
    }

    public PointerEventData Pointer { get; } = new();

    /// <summary>Pixels the pointer must travel from the press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The pointer is over a UI graphic that takes rays (updated every frame).</summary>
    public bool IsPointerOverUi { get; private set; }

    public bool BackPressedThisFrame { get; private set; }

    /// <summary>Raised at early update when the back key went down this frame.</summary>
    public event Action? BackPressed;

    /// <summary>The object that receives typed text and submit (an input field), if any.</summary>
    public SceneObject? Selected { get; private set; }

    public IReadOnlyList<IWorldRaycaster> WorldRaycasters => _worldRaycasters;

    public void AddWorldRaycaster(IWorldRaycaster raycaster)
    {
        if (_worldRaycasters.Contains(raycaster)) return;
        _worldRaycasters.Add(raycaster);
        _worldRaycasters.Sort(static (a, b) => b.Priority.CompareTo(a.Priority));
    }

    public void RemoveWorldRaycaster(IWorldRaycaster raycaster) => _worldRaycasters.Remove(raycaster);

    /// <summary>Whether a screen point is over a UI graphic that takes rays.</summary>
    public bool IsPointOverUi(Vector2 screenPoint) => RaycastUi(screenPoint).IsValid;

    /// <summary>The top-most UI graphic under a screen point.</summary>
    public UiRaycastHit RaycastUi(Vector2 screenPoint)
    {
        if (!_ui.FindTopmost(HitTest, screenPoint, out var item)) return UiRaycastHit.None;
        return new UiRaycastHit(item.Graphic.Owner, item.Graphic, new Vector3(screenPoint, 0f), 0f, true);
    }

    /// <summary>UI first, then the world ray casters.</summary>
    public UiRaycastHit Raycast(Vector2 screenPoint)
    {
        var hit = RaycastUi(screenPoint);
        if (hit.IsValid) return hit;
        var count = _worldRaycasters.Count;
        if (count == 0) return UiRaycastHit.None;
        // A snapshot: a caster may add or remove casters.
        var casters = SnapshotPool<IWorldRaycaster>.Rent(count);
        try
        {
            _worldRaycasters.CopyTo(casters);
            for (var i = 0; i < count; i++)
            {
                try
                {
                    if (casters[i].Raycast(screenPoint, out var worldHit) && worldHit.IsValid) return worldHit with { IsUi = false };
                }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        finally
        {
            SnapshotPool<IWorldRaycaster>.Return(casters, count);
        }
        return UiRaycastHit.None;
    }

    private static readonly Func<UiDrawItem, Vector2, bool> HitTest = Hits;

    private static bool Hits(UiDrawItem item, Vector2 p)
    {
        var g = item.Graphic;
        if (!g.RaycastTarget || !item.BlocksRaycasts || g.IsDestroyed || !g.IsActiveAndEnabled) return false;
        if (item.Clip is { } clip && !clip.Contains(p)) return false;
        Span<Vector2> quad = stackalloc Vector2[4];
        if (!UiGeometry.TryScreenQuad(g.RectTransform, item.Canvas.RootCanvas, quad) || !UiGeometry.QuadContains(quad, p)) return false;
        if (!g.IsRaycastLocationValid(p)) return false;
        var camera = item.Canvas.RootCanvas.WorldCamera;
        for (var o = g.Owner; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is IUiRaycastFilter filter && components[i] is not Behaviour { IsActiveAndEnabled: false }
                    && !filter.IsRaycastLocationValid(p, camera)) return false;
            }
            if (o.GetComponent<Canvas>() is { } c && c.IsRootCanvas) break;
        }
        return true;
    }

    /// <summary>The nearest object at or above <paramref name="obj"/> with an enabled handler of type T.</summary>
    public static SceneObject? GetHandler<T>(SceneObject? obj) where T : class, IUiEventHandler
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (!o.ActiveInHierarchy || o.IsDestroyed) continue;
            if (HasHandler<T>(o)) return o;
        }
        return null;
    }

    private static bool HasHandler<T>(SceneObject o) where T : class
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && components[i] is not Behaviour { IsActiveAndEnabled: false } && !components[i].IsDestroyed) return true;
        }
        return false;
    }

    /// <summary>Calls every enabled handler of type T on the object; false when it has none.</summary>
    public static bool Execute<T>(SceneObject? obj, Action<T> call) where T : class, IUiEventHandler =>
        Execute<T, Action<T>>(obj, call, static (h, c) => c(h));

    // The state carries what a closure would capture, so steady pointer handling allocates nothing.
    internal static bool Execute<T, TState>(SceneObject? obj, TState state, Action<T, TState> call) where T : class, IUiEventHandler
    {
        if (obj is null || obj.IsDestroyed) return false;
        var components = obj.Components;
        var count = components.Count;
        if (count == 0) return false;
        // A snapshot: handlers may add or remove components.
        var snapshot = SnapshotPool<Component>.Rent(count);
        var any = false;
        try
        {
            for (var i = 0; i < count; i++) snapshot[i] = components[i];
            for (var i = 0; i < count; i++)
            {
                var c = snapshot[i];
                if (c is not T handler || c is Behaviour { IsActiveAndEnabled: false } || c.IsDestroyed) continue;
                any = true;
                try { call(handler, state); }
                catch (Exception e) { Log.Exception(e, c); }
            }
        }
        finally
        {
            SnapshotPool<Component>.Return(snapshot, count);
        }
        return any;
    }

    internal static SceneObject? ExecuteHierarchy<T, TState>(SceneObject? obj, TState state, Action<T, TState> call) where T : class, IUiEventHandler
    {
        var target = GetHandler<T>(obj);
        if (target is not null) Execute(target, state, call);
        return target;
    }

    /// <summary>Sends to the nearest handler at or above the object; returns the object that took it.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? obj, Action<T> call) where T : class, IUiEventHandler
    {
        var target = GetHandler<T>(obj);
        if (target is not null) Execute(target, call);
        return target;
    }

    /// <summary>Moves the selection (input focus); the old object hears deselect, the new one select.</summary>
    public void SetSelected(SceneObject? obj)
    {
        if (ReferenceEquals(obj, Selected)) return;
        var old = Selected;
        Selected = obj;
        if (old is not null && old.IsAlive()) Execute<IDeselectHandler>(old, static h => h.OnDeselect());
        if (obj is not null) Execute<ISelectHandler>(obj, static h => h.OnSelect());
    }

    internal void Process()
    {
        var input = Input;
        try { ProcessInput(input); }
        finally { (input as IUiInputFrame)?.FrameConsumed(); }
    }

    private void ProcessInput(IUiInput input)
    {
        var e = Pointer;
        e.ResetUsed();
        BackPressedThisFrame = input.BackPressedThisFrame;
        if (Selected is not null && !Selected.IsAlive()) Selected = null;

        var position = input.PointerPosition;
        var present = input.PointerPresent || input.PointerHeld || input.PointerPressedThisFrame || input.PointerReleasedThisFrame;
        e.Delta = _lastPosition is { } last && present ? position - last : Vector2.Zero;
        _lastPosition = present ? position : null;
        e.Position = position;
        e.ScrollDelta = input.ScrollDelta;

        var hit = present ? Raycast(position) : UiRaycastHit.None;
        e.CurrentRaycast = hit;
        IsPointerOverUi = hit is { IsValid: true, IsUi: true };
        var target = hit.IsValid ? hit.Target : null;

        UpdateHover(e, target);
        if (input.PointerPressedThisFrame) Press(e, hit, target);
        if (e.PointerDrag is not null && (input.PointerHeld || input.PointerReleasedThisFrame)) UpdateDrag(e);
        if (input.PointerReleasedThisFrame) Release(e, target);
        if (input.ScrollDelta != Vector2.Zero && target is not null) ExecuteHierarchy<IScrollHandler, PointerEventData>(target, e, static (h, p) => h.OnScroll(p));

        if (Selected is not null && (input.TypedText.Length > 0 || input.BackspacePressedThisFrame || input.SubmitPressedThisFrame))
        {
            var typing = (input.TypedText, input.BackspacePressedThisFrame, input.SubmitPressedThisFrame);
            Execute<ITextInputHandler, (string, bool, bool)>(Selected, typing, static (h, t) => h.OnTextInput(t.Item1, t.Item2, t.Item3));
        }

        if (BackPressedThisFrame)
        {
            try { BackPressed?.Invoke(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    private void Press(PointerEventData e, UiRaycastHit hit, SceneObject? target)
    {
        e.PressPosition = e.Position;
        e.PressRaycast = hit;
        e.EligibleForClick = true;
        e.Dragging = false;
        e.Delta = Vector2.Zero;
        e.RawPointerPress = target;

        var pressed = ExecuteHierarchy<IPointerDownHandler, PointerEventData>(target, e, static (h, p) => h.OnPointerDown(p));
        pressed ??= GetHandler<IPointerClickHandler>(target);
        e.PointerPress = pressed;

        // Focus follows the press: an input field takes it, anything else drops it.
        SetSelected(GetHandler<ISelectHandler>(target));

        e.PointerDrag = GetHandler<IDragHandler>(target);
        if (e.PointerDrag is not null) Execute<IInitializePotentialDragHandler, PointerEventData>(e.PointerDrag, e, static (h, p) => h.OnInitializePotentialDrag(p));
    }

    private void UpdateDrag(PointerEventData e)
    {
        if (!e.Dragging && (e.Position - e.PressPosition).Length() >= DragThreshold)
        {
            e.Dragging = true;
            Execute<IBeginDragHandler, PointerEventData>(e.PointerDrag, e, static (h, p) => h.OnBeginDrag(p));
            // A drag is never a tap.
            e.EligibleForClick = false;
            if (!ReferenceEquals(e.PointerPress, e.PointerDrag))
            {
                // A drag that another object took cancels the press: no click follows.
                Execute<IPointerUpHandler, PointerEventData>(e.PointerPress, e, static (h, p) => h.OnPointerUp(p));
                e.PointerPress = null;
            }
        }
        if (e.Dragging && e.Delta != Vector2.Zero) Execute<IDragHandler, PointerEventData>(e.PointerDrag, e, static (h, p) => h.OnDrag(p));
    }

    private void Release(PointerEventData e, SceneObject? target)
    {
        var pressed = e.PointerPress;
        if (pressed is not null)
        {
            Execute<IPointerUpHandler, PointerEventData>(pressed, e, static (h, p) => h.OnPointerUp(p));
            var clickHandler = GetHandler<IPointerClickHandler>(target);
            if (e.EligibleForClick && clickHandler is not null && ReferenceEquals(clickHandler, pressed))
                Execute<IPointerClickHandler, PointerEventData>(pressed, e, static (h, p) => h.OnPointerClick(p));
        }
        if (e.Dragging && e.PointerDrag is not null) Execute<IEndDragHandler, PointerEventData>(e.PointerDrag, e, static (h, p) => h.OnEndDrag(p));
        e.PointerPress = null;
        e.PointerDrag = null;
        e.Dragging = false;
        e.EligibleForClick = false;
    }

    private void UpdateHover(PointerEventData e, SceneObject? target)
    {
        if (ReferenceEquals(target, e.PointerEnter) && AllAlive(_hovered)) return;
        var chain = _chain;
        chain.Clear();
        for (var o = target; o is not null; o = o.Parent) chain.Add(o);
        foreach (var old in _hovered)
        {
            if (!chain.Contains(old) && old.IsAlive()) Execute<IPointerExitHandler, PointerEventData>(old, e, static (h, p) => h.OnPointerExit(p));
        }
        e.PointerEnter = target;
        for (var i = chain.Count - 1; i >= 0; i--)
        {
            if (!_hovered.Contains(chain[i])) Execute<IPointerEnterHandler, PointerEventData>(chain[i], e, static (h, p) => h.OnPointerEnter(p));
        }
        // The chain becomes the hovered list; the old list is reused for the next chain.
        _chain = _hovered;
        _chain.Clear();
        _hovered = chain;
    }

    private static bool AllAlive(List<SceneObject> objects)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            if (!objects[i].IsAlive()) return false;
        }
        return true;
    }
}
