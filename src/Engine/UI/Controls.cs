/*
 * Provides the pointer- and text-driven controls of the UI: buttons, toggles, sliders, scrolling
 * areas and text fields. Pointer handlers on the shared selectable base only record hover and
 * press; its update derives the state from those flags and the canvas groups, then fades the
 * target graphic's tint towards it. Toggle, slider and input field each funnel value changes
 * through one private setter that stores the value, refreshes the visuals and then notifies
 * listeners, so a listener reads finished state. The scroll area stands apart from that base: drag
 * and wheel events move its content at once, while a late-update step handles gliding, springing
 * back and measuring the drag's speed.
 */
using System.Numerics;
using Zephrane.Engine.Text;

namespace Zephrane.Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>Tint colours of a selectable's states, multiplied into its target graphic.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled, float FadeDuration = 0.1f)
{
    public static readonly ColorBlock Default = new(Color.White, new Color(1.1f, 1.1f, 1.15f), new Color(0.75f, 0.75f, 0.8f), new Color(0.55f, 0.55f, 0.55f, 0.6f));
}

/// <summary>
/// Base of the controls: interactable flag (also off under a canvas group that is not interactable), pointer
/// states and a tint transition on <see cref="TargetGraphic"/> that runs on unscaled time.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool _hovered;
    private bool _pressed;
    /// <summary>
    /// Tint the running fade started from, captured by OnUpdate when the fade begins.
    /// </summary>
    private Color _tintFrom = Color.White;
    /// <summary>
    /// Progress of the fade from 0 to 1. At 1 no fade is running, so the next update that finds a
    /// wrong tint captures a new starting colour.
    /// </summary>
    private float _tintTime = 1f;
    private bool _interactable = true;
    private Graphic? _targetGraphic;
    private ColorBlock _colors = ColorBlock.Default;

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; WakeTint(); }
    }

    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            // Gives up the sleeper mark on the old graphic before the field changes; WakeTint
            // looks at the new graphic only, and a mark left behind would keep other controls on
            // the old one from sleeping.
            if (_targetGraphic is { } old && ReferenceEquals(old.TintSleeper, this)) old.TintSleeper = null;
            _targetGraphic = value;
            WakeTint();
        }
    }

    public ColorBlock Colors
    {
        get => _colors;
        set { _colors = value; WakeTint(); }
    }

    public RectTransform RectTransform => Owner.GetOrAddComponent<RectTransform>();

    /// <summary>Interactable here and in every canvas group above.</summary>
    public bool IsInteractable() => Interactable && CanvasGroup.Evaluate(Owner).Interactable;

    /// <summary>
    /// Worked out on each read, walking the canvas groups above. Disabled beats pressed and pressed
    /// beats hovered, so a held control whose group turns non-interactable shows as disabled
    /// although its press flag is still set.
    /// </summary>
    public SelectionState State => !IsInteractable() ? SelectionState.Disabled
        : _pressed ? SelectionState.Pressed
        : _hovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected override void OnCreate()
    {
        Owner.GetOrAddComponent<RectTransform>();
        // Falls back to a graphic on the same object only when none was assigned before creation.
        TargetGraphic ??= Owner.GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        // Snaps to the current state's tint without a fade, since OnDisable left the graphic
        // white.
        if (TargetGraphic is not null) TargetGraphic.Tint = TintFor(State);
    }

    protected override void OnDisable()
    {
        // Forgets the pointer so that a control disabled in mid-press does not come back looking
        // pressed or hovered.
        _hovered = false;
        _pressed = false;
        if (TargetGraphic is not null) TargetGraphic.Tint = Color.White;
    }

    protected internal override void OnUpdate()
    {
        // The state is polled here because a canvas group above can change it without any call to
        // this control. A duration of zero or less applies the tint at once.
        var g = TargetGraphic;
        if (g is null || g.IsDestroyed) return;
        var target = TintFor(State);
        if (g.Tint == target)
        {
            SleepWhileTinted(g);
            return;
        }
        var duration = Colors.FadeDuration;
        if (duration <= 0f) { g.Tint = target; return; }
        // Starts a fade from whatever tint is showing, so an interrupted fade continues from its
        // current colour instead of jumping.
        if (_tintTime >= 1f) { _tintFrom = g.Tint; _tintTime = 0f; }
        // With a duration of 0.1 s and frames of 0.016 s, progress grows by 0.16 a frame: 0.96
        // after six frames, and the seventh is capped at 1, which lands on the target.
        _tintTime = Math.Min(1f, _tintTime + GameEngine.Current.Time.UnscaledDeltaTime / duration);
        g.Tint = Color.LerpUnclamped(_tintFrom, target, _tintTime);
    }

    /// <summary>Whether <see cref="OnUpdate"/> does nothing but the tint (a subclass with more to do says no).</summary>
    private protected virtual bool UpdatesOnlyTint => true;

    // A control that is not interactable shows the disabled tint whatever the pointer and the canvas groups do, so
    // once its graphic has it the update has nothing to do until the tint, the colours, the graphic or the flag
    // change; each of those wakes it. One sleeper per graphic: a second control on the same graphic stays awake.
    private void SleepWhileTinted(Graphic g)
    {
        // Tests the control's own flag, not IsInteractable(): a control disabled only by a group
        // must stay awake, because a change in the group does not wake it.
        if (_interactable || !UpdatesOnlyTint) return;
        if (g.TintSleeper is { } other && !ReferenceEquals(other, this)) return;
        g.TintSleeper = this;
        SleepUpdate();
    }

    /// <summary>
    /// Must run after any change that can alter the wanted tint, or a sleeping control keeps
    /// showing the old one. The mark is cleared only if this control holds it, which leaves another
    /// control's sleep on a shared graphic alone.
    /// </summary>
    internal void WakeTint()
    {
        if (_targetGraphic is { } g && ReferenceEquals(g.TintSleeper, this)) g.TintSleeper = null;
        WakeUpdate();
    }

    private Color TintFor(SelectionState s) => s switch
    {
        SelectionState.Highlighted => Colors.Highlighted,
        SelectionState.Pressed => Colors.Pressed,
        SelectionState.Disabled => Colors.Disabled,
        _ => Colors.Normal,
    };

    /// <summary>
    /// Setting the progress to 1 ends any fade under way; the next update then starts a fresh one
    /// of full length towards the new state.
    /// </summary>
    public virtual void OnPointerEnter(PointerEventData e) { _hovered = true; _tintTime = 1f; }
    public virtual void OnPointerExit(PointerEventData e) { _hovered = false; _tintTime = 1f; }

    public virtual void OnPointerDown(PointerEventData e)
    {
        // A press needs an interactable control, but the release below is taken regardless, so a
        // control disabled while held still drops its pressed flag.
        if (!IsInteractable()) return;
        _pressed = true;
        _tintTime = 1f;
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        _pressed = false;
        _tintTime = 1f;
    }
}

/// <summary>Runs its click listeners when tapped while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    /// <summary>
    /// Clicks as soon as the finger touches it instead of on release, so a press that turns into a drag
    /// (a player already steering again) still counts.
    /// </summary>
    public bool ClickOnPress { get; set; }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        // Fires after the base has recorded the press, so a listener already sees the button as
        // pressed.
        if (ClickOnPress && IsActiveAndEnabled && IsInteractable()) OnClick.Invoke();
    }

    public void OnPointerClick(PointerEventData e)
    {
        // A button that clicks on press has already fired for this tap; without this test it would
        // fire twice.
        if (ClickOnPress || !IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}

/// <summary>An on/off switch; a tap flips it. <see cref="Graphic"/> (the check mark) shows while it is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown while on.</summary>
    public Graphic? Graphic { get; set; }

    /// <summary>The group this toggle belongs to; join with <see cref="ToggleGroup.Register"/>.</summary>
    public ToggleGroup? Group { get; internal set; }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        // In a group that must keep one toggle on, tapping the lit one does nothing. Only taps are
        // held to this: setting IsOn from code goes past it.
        if (_isOn && Group is { AllowSwitchOff: false }) return;
        IsOn = !IsOn;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Assigning the check mark graphic does not touch it, so its visibility is brought in line
        // with the value here.
        Refresh();
    }

    /// <summary>
    /// Stores the value before telling the group and the listeners, so both read the new state. The
    /// group hears of a toggle turned on even when notify is false; only this toggle's own event is
    /// held back. Setting the same value again just reapplies the check mark.
    /// </summary>
    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { Refresh(); return; }
        _isOn = value;
        Refresh();
        if (value) Group?.TurnedOn(this);
        if (notify) OnValueChanged.Invoke(value);
    }

    private void Refresh()
    {
        if (Graphic is not null && !Graphic.IsDestroyed) Graphic.Enabled = _isOn;
    }
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (set min, then max, then value: each set clamps
/// the value into the range so far). The fill rect spans from the start to the value, the handle sits at it;
/// tapping or dragging sets the value from the pointer while interactable.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _whole;

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>
    /// Assigning either rect does not position it; that happens at the next UpdateVisuals, through
    /// enabling, a value set or a direct call.
    /// </summary>
    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; }

    public float MinValue
    {
        get => _min;
        // Pulls the current value into the new range and raises OnValueChanged if it moved. From
        // the defaults (0 to 1, value 0), setting min to 5 gives 5 although max is still 1;
        // setting max to 10 then keeps 5.
        set { _min = value; Set(_value, true); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; Set(_value, true); }
    }

    public bool WholeNumbers
    {
        get => _whole;
        set { _whole = value; Set(_value, true); }
    }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // An empty range reads as 0 instead of dividing by zero. For a range of 10 to 20, a value
        // of 15 reads as 0.5. The setter does not clamp its fraction; Set clamps the resulting
        // value.
        get => Math.Abs(_max - _min) < 1e-9f ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * value;
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private void Set(float value, bool notify)
    {
        // Min wins over max while they are crossed (max not yet raised above a new min).
        var v = value < _min ? _min : value > _max ? _max : value;
        // Halves round to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
        if (_whole) v = MathF.Round(v);
        // Compared after clamping and rounding, so a drag that stays on the same whole number
        // raises no event.
        var changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>
    /// Places fill and handle through their anchors, as fractions of their parent, so they follow
    /// when the parent is resized. Call it after changing Direction or the rects, which do not
    /// refresh by themselves.
    /// </summary>
    public void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Vertical ? 1 : 0;
        if (FillRect is not null && !FillRect.IsDestroyed)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // At a value of 0.25, left to right spans the fill from 0 to 0.25, and right to left
            // from 0.75 to 1. The other axis spans the whole parent.
            if (Reversed) SetAxis(ref min, axis, 1f - n); else SetAxis(ref max, axis, n);
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect is not null && !HandleRect.IsDestroyed)
        {
            // Starts from the handle's present anchors so that those across the track are kept.
            // Along the track both get the same number, which pins the handle to a point rather
            // than stretching it.
            var min = HandleRect.AnchorMin;
            var max = HandleRect.AnchorMax;
            var p = Reversed ? 1f - n : n;
            SetAxis(ref min, axis, p);
            SetAxis(ref max, axis, p);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        // The value jumps to the touched point at once, before any drag begins.
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    private void SetFromPointer(Vector2 screenPoint)
    {
        // The fill's parent is the track the value runs along.
        var track = FillRect?.ParentRect ?? HandleRect?.ParentRect ?? RectTransform;
        // Null means the screen point has no place on the track's plane; the value then stays as
        // it was.
        var local = track.ScreenToLocal(screenPoint);
        if (local is null) return;
        var r = track.Rect;
        // Distance from the rect's low edge over its length: with the edge at -100 and a width of
        // 200, a local x of 50 gives 0.75, or 0.25 once reversed. The minimum length avoids
        // dividing by zero on a track not yet sized.
        var t = Vertical ? (local.Value.Y - r.Y) / Math.Max(1e-3f, r.Height) : (local.Value.X - r.X) / Math.Max(1e-3f, r.Width);
        t = Math.Clamp(t, 0f, 1f);
        NormalizedValue = Reversed ? 1f - t : t;
    }
}

public enum ScrollMovement { Unrestricted, Elastic, Clamped }

/// <summary>
/// Scrolls <see cref="Content"/> inside <see cref="Viewport"/> by drags, with inertia after release and elastic
/// ends (content pulled past an end springs back). Normalised positions: 0 left / bottom, 1 right / top.
/// Motion runs at late update on unscaled time.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Speed of the content's anchored position, in units per second.
    /// </summary>
    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// Pointer position in the view's local space when the drag began; OnDrag measures from it and
    /// from the content's position at that moment.
    /// </summary>
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    /// <summary>
    /// Content position at the end of the last Step, from which the drag speed is measured; not
    /// valid until the flag below is set.
    /// </summary>
    private Vector2 _prevPosition;
    private bool _hasPrev;

    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;
    /// <summary>Spring time of the elastic ends, seconds.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of velocity left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Logical pixels per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    public bool IsDragging => _dragging;

    private RectTransform ViewRect => Viewport ?? Owner.GetOrAddComponent<RectTransform>();

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        // The axes are set one after the other, so listeners may be called twice, the first time
        // with only the horizontal part applied.
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>
    /// Touching the area halts content that is still gliding, before it is known whether a drag
    /// follows.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData e) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content is null) return;
        var local = ViewRect.ScreenToLocal(e.Position);
        // Leaves the drag unstarted, so later OnDrag calls are ignored instead of measuring from
        // stale start points.
        if (local is null) return;
        _pointerStart = local.Value;
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || Content is null) return;
        var local = ViewRect.ScreenToLocal(e.Position);
        if (local is null) return;
        // Computed from the drag's start rather than added up per event, so the content keeps its
        // place under the finger and rounding does not build up.
        var position = _contentStart + (local.Value - _pointerStart);
        // Bounds measures the content where it is now, so the offset is asked for the move from
        // there to the wanted position. Adding it puts the content exactly at the end it passed.
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovement.Elastic)
        {
            var view = ViewRect.Rect.Size;
            // Gives back part of the overshoot just removed, so that pulling past an end meets
            // growing resistance.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.Y);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content is null) return;
        var delta = e.ScrollDelta;
        // An area scrolling along one axis takes whichever wheel axis moved more, so a sideways
        // wheel still scrolls a vertical list.
        if (Vertical && !Horizontal && MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
        if (Horizontal && !Vertical && MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
        // Wheel up shows what is above: the content moves down.
        var position = Content.AnchoredPosition + new Vector2(delta.X, -delta.Y) * ScrollSensitivity;
        // Only the clamped mode stops here. Elastic content may be wheeled past an end, and Step
        // springs it back.
        if (MovementType == ScrollMovement.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentPosition(position);
    }

    protected internal override void OnLateUpdate() => Step(GameEngine.Current.Time.UnscaledDeltaTime);

    /// <summary>One step of inertia and springing back (the late-update work), for a given time step.</summary>
    public void Step(float dt)
    {
        // A zero time step would divide by zero in the speed measurement below.
        if (Content is null || dt <= 0f) return;
        // With no trial move this is how far the content already sits past an end, zero when it is
        // in range.
        var offset = CalculateOffset(Vector2.Zero);
        var position = Content.AnchoredPosition;
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? _velocity.X : _velocity.Y;
                var p = axis == 0 ? position.X : position.Y;
                if (MovementType == ScrollMovement.Elastic && off != 0)
                {
                    // The spring takes over an axis past its end whether or not inertia is on, and
                    // carries the gliding speed into it.
                    p = SmoothDamp(p, p + off, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                }
                else if (Inertia)
                {
                    // Raising the rate to the time step makes the slowdown independent of frame
                    // rate. At 0.135, a speed of 1000 falls to about 819 after 0.1 s. Speeds under
                    // 1 unit per second are cut to zero, otherwise the decay would run on almost
                    // without end.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else v = 0f;
                if (axis == 0) { position.X = p; _velocity.X = v; }
                else { position.Y = p; _velocity.Y = v; }
            }
            if (MovementType == ScrollMovement.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
            SetContentPosition(position);
        }
        if (_dragging && Inertia && _hasPrev)
        {
            // While dragging, blends the measured speed in by a tenth of a second's weight (about
            // 1/6 per frame at 60 fps). Release then glides at the recent speed, and holding still
            // before letting go bleeds it away.
            var fresh = (Content.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, fresh, Math.Min(1f, dt * 10f));
        }
        // Recorded when not dragging too, so the first step of a drag measures from the latest
        // position.
        _prevPosition = Content.AnchoredPosition;
        _hasPrev = true;
    }

    /// <summary>
    /// Common path for drag, wheel and Step: an axis that is not enabled keeps its position, and
    /// listeners hear only of a real move. SetNormalized writes the position itself, so it can also
    /// move an axis that is not enabled.
    /// </summary>
    private void SetContentPosition(Vector2 position)
    {
        if (Content is null) return;
        if (!Horizontal) position.X = Content.AnchoredPosition.X;
        if (!Vertical) position.Y = Content.AnchoredPosition.Y;
        if (position == Content.AnchoredPosition) return;
        Content.AnchoredPosition = position;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>Content and view bounds in the viewport's local space; the content is padded to at least the view's size.</summary>
    private (UiRect View, UiRect Content) Bounds()
    {
        var view = ViewRect.Rect;
        if (Content is null) return (view, view);
        Span<Vector3> corners = stackalloc Vector3[4];
        Content.GetWorldCorners(corners);
        // World corners are brought into the view's space, so the content's own scale or rotation
        // is accounted for; the loop then takes the box around all four.
        Matrix4x4.Invert(ViewRect.Transform.WorldMatrix, out var inverse);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], inverse);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var size = max - min;
        var pivot = Content.Pivot;
        // Content smaller than the view behaves as if it filled the view, growing away from its pivot.
        if (size.X < view.Width) { var d = view.Width - size.X; min.X -= pivot.X * d; max.X += (1 - pivot.X) * d; }
        // A content height of 100 in a view of 400 with pivot 1 extends the bottom by 300 and
        // leaves the top alone, so a short list hung from the top rests there.
        if (size.Y < view.Height) { var d = view.Height - size.Y; min.Y -= pivot.Y * d; max.Y += (1 - pivot.Y) * d; }
        return (view, UiRect.FromMinMax(min, max));
    }

    /// <summary>
    /// Returns the correction that brings the content back to its ends if it were moved by delta,
    /// zero when it would be in range. A view from 0 to 400 and content from -500 to 300 leave a
    /// gap of 100 at the top, so Y is 100. Differences within 0.001 count as rounding and are
    /// ignored.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == ScrollMovement.Unrestricted || Content is null) return Vector2.Zero;
        var (view, content) = Bounds();
        var offset = Vector2.Zero;
        var min = content.Min + delta;
        var max = content.Max + delta;
        if (Horizontal)
        {
            var maxOffset = view.XMax - max.X;
            var minOffset = view.XMin - min.X;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (Vertical)
        {
            var maxOffset = view.YMax - max.Y;
            var minOffset = view.YMin - min.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    private float GetNormalized(int axis)
    {
        var (view, content) = Bounds();
        var contentSize = axis == 0 ? content.Width : content.Height;
        var viewSize = axis == 0 ? view.Width : view.Height;
        var viewMin = axis == 0 ? view.XMin : view.YMin;
        var contentMin = axis == 0 ? content.XMin : content.YMin;
        // Nothing is hidden, so there is no range to divide by; the answer is one end or the
        // other.
        if (contentSize <= viewSize + 0.001f) return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalized(float value, int axis)
    {
        if (Content is null) return;
        var (view, content) = Bounds();
        var contentSize = axis == 0 ? content.Width : content.Height;
        var viewSize = axis == 0 ? view.Width : view.Height;
        var viewMin = axis == 0 ? view.XMin : view.YMin;
        var contentMin = axis == 0 ? content.XMin : content.YMin;
        // With content of 1000 in a view of 400, 600 is hidden: a value of 1 puts the content's
        // low edge 600 below the view's, showing the top, and 0 lines the low edges up. The value
        // is not clamped.
        var hidden = contentSize - viewSize;
        var newMin = viewMin - value * hidden;
        var delta = newMin - contentMin;
        if (MathF.Abs(delta) < 0.001f) return;
        var p = Content.AnchoredPosition;
        if (axis == 0) p.X += delta; else p.Y += delta;
        Content.AnchoredPosition = p;
        // Otherwise leftover speed would carry the content away from the position just set.
        _velocity = Vector2.Zero;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>
    /// Eases an overshoot so that it approaches the view's size without reaching it, keeping its
    /// sign. Pulling 100 past the end of a view of 400 shows about 48.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / Math.Max(1f, viewSize) + 1f)) * viewSize * MathF.Sign(overStretching);

    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt) =>
        Smoothing.SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, dt);
}

public enum InputContentType { Standard, Alphanumeric, IntegerNumber, DecimalNumber }

/// <summary>
/// A single-line text entry: a tap focuses it, typed characters are appended (up to <see cref="CharacterLimit"/>,
/// 0 = no limit, filtered by <see cref="ContentType"/>), backspace deletes, submit ends the edit.
/// <see cref="TextComponent"/> shows the text (with a caret while focused), <see cref="Placeholder"/> shows while empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler, ITextInputHandler
{
    private string _text = string.Empty;
    private int _limit;
    private float _caretTime;

    public Label? TextComponent { get; set; }
    public Label? Placeholder { get; set; }
    public InputContentType ContentType { get; set; }
    public bool ReadOnly { get; set; }

    /// <summary>Letters typed are stored upper-case (codes and ids).</summary>
    public bool UpperCase { get; set; }

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnSubmit { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused { get; private set; }

    public int CharacterLimit
    {
        get => _limit;
        set
        {
            // Negative limits become 0, which means none. Shortening goes through Text, so
            // listeners hear of the cut.
            _limit = Math.Max(0, value);
            if (_limit > 0 && _text.Length > _limit) Text = _text[.._limit];
        }
    }

    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>
    /// Takes null as empty and cuts to the limit, but applies neither the content type nor
    /// upper-casing; those act on typed characters only.
    /// </summary>
    private void SetText(string? value, bool notify)
    {
        var v = value ?? string.Empty;
        if (_limit > 0 && v.Length > _limit) v = v[.._limit];
        if (v == _text) { Refresh(); return; }
        _text = v;
        Refresh();
        if (notify) OnValueChanged.Invoke(v);
    }

    /// <summary>
    /// The tap itself has nothing to do: focus arrives through OnSelect.
    /// </summary>
    public void OnPointerClick(PointerEventData e) { }

    public void OnSelect()
    {
        if (!IsInteractable() || ReadOnly) return;
        IsFocused = true;
        _caretTime = 0f;
        Refresh();
    }

    public void OnDeselect()
    {
        // A field that refused focus, being read-only or not interactable, must not report the end
        // of an edit that never began.
        if (!IsFocused) return;
        IsFocused = false;
        Refresh();
        OnEndEdit.Invoke(_text);
    }

    public void OnTextInput(string typed, bool backspace, bool submit)
    {
        if (!IsFocused || ReadOnly || !IsInteractable()) return;
        var text = _text;
        // Backspace acts before the characters of the same call, so both together replace the last
        // one.
        if (backspace && text.Length > 0) text = text[..^1];
        foreach (var raw in typed)
        {
            // Upper-cased before the filter, so what is tested is what is stored. A refused
            // character is skipped and the rest still considered; reaching the limit ends the
            // loop.
            var c = UpperCase ? char.ToUpperInvariant(raw) : raw;
            if (char.IsControl(c) || !Accepts(c, text)) continue;
            if (_limit > 0 && text.Length >= _limit) break;
            text += c;
        }
        // The whole batch is set once, so listeners get one change event however many characters
        // came in.
        SetText(text, true);
        if (submit)
        {
            // Submit listeners run before the selection is cleared.
            OnSubmit.Invoke(_text);
            UiSystem.CurrentOrNull?.Events.SetSelected(null);
        }
    }

    /// <summary>
    /// Judged against the text built so far, so a sign is taken only at the start and a decimal
    /// point once: typing 1-2 into an empty integer field leaves 12.
    /// </summary>
    private bool Accepts(char c, string current) => ContentType switch
    {
        InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
        InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0),
        InputContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0) || (c == '.' && !current.Contains('.')),
        _ => true,
    };

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    /// <summary>
    /// The update also blinks the caret, so it must not sleep once the tint is settled.
    /// </summary>
    private protected override bool UpdatesOnlyTint => false;

    protected internal override void OnUpdate()
    {
        base.OnUpdate();
        if (!IsFocused) return;
        // The label is rewritten only when the caret flips, not every frame.
        var before = CaretVisible;
        _caretTime += GameEngine.Current.Time.UnscaledDeltaTime;
        if (before != CaretVisible) Refresh();
    }

    /// <summary>
    /// Half a second on, half a second off: 0.3 s gives 0 and shows it, 0.7 s gives 1 and hides it,
    /// 1.2 s gives 2 and shows it again. Focusing resets the time, so the caret starts visible.
    /// </summary>
    private bool CaretVisible => IsFocused && (int)(_caretTime / 0.5f) % 2 == 0;

    private void Refresh()
    {
        if (TextComponent is not null && !TextComponent.IsDestroyed)
        {
            // Keeps typed markup showing as plain characters. The caret is added to the label only
            // and never enters the stored text.
            TextComponent.RichText = false;
            TextComponent.Text = _text + (CaretVisible ? "|" : string.Empty);
        }
        if (Placeholder is not null && !Placeholder.IsDestroyed) Placeholder.Enabled = _text.Length == 0 && !IsFocused;
    }
}
