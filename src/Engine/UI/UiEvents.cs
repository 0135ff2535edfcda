using System.Numerics;

namespace Zephrane.Engine.UI;

/// <summary>
/// The pointer and keys as the UI reads them, once per frame. Positions are logical screen pixels with the
/// origin at the lower left, y up (the canvas space of screen-space canvases).
/// </summary>
public interface IUiInput
{
    Vector2 PointerPosition { get; }
    /// <summary>The pointer is over the window (a released mouse outside it, or no touch, is absent).</summary>
    bool PointerPresent { get; }
    bool PointerPressedThisFrame { get; }
    bool PointerReleasedThisFrame { get; }
    bool PointerHeld { get; }
    /// <summary>Mouse wheel this frame; positive y scrolls towards the top.</summary>
    Vector2 ScrollDelta { get; }
    bool BackPressedThisFrame { get; }
    /// <summary>Characters typed this frame (for the focused input field).</summary>
    string TypedText { get; }
    bool BackspacePressedThisFrame { get; }
    bool SubmitPressedThisFrame { get; }
}

/// <summary>An input the event system tells when it has read a frame, so one-frame edges can end.</summary>
public interface IUiInputFrame
{
    void FrameConsumed();
}

/// <summary>Input driven by code: tests and demos script taps, drags, typing and the back key.</summary>
public sealed class ScriptedUiInput : IUiInput, IUiInputFrame
{
    public Vector2 PointerPosition { get; private set; }
    public bool PointerPresent { get; set; } = true;
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }
    public bool PointerHeld { get; private set; }
    public Vector2 ScrollDelta { get; private set; }
    public bool BackPressedThisFrame { get; private set; }
    public string TypedText { get; private set; } = string.Empty;
    public bool BackspacePressedThisFrame { get; private set; }
    public bool SubmitPressedThisFrame { get; private set; }

    public void MoveTo(Vector2 position) => PointerPosition = position;

    public void Press(Vector2 position)
    {
        PointerPosition = position;
        PointerPressedThisFrame = true;
        PointerHeld = true;
    }

    public void Release()
    {
        PointerReleasedThisFrame = true;
        PointerHeld = false;
    }

    public void Release(Vector2 position)
    {
        PointerPosition = position;
        Release();
    }

    public void Scroll(Vector2 delta) => ScrollDelta = delta;
    public void PressBack() => BackPressedThisFrame = true;
    public void Type(string text) => TypedText += text;
    public void PressBackspace() => BackspacePressedThisFrame = true;
    public void PressSubmit() => SubmitPressedThisFrame = true;

    public void FrameConsumed()
    {
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        ScrollDelta = Vector2.Zero;
        BackPressedThisFrame = false;
        TypedText = string.Empty;
        BackspacePressedThisFrame = false;
        SubmitPressedThisFrame = false;
    }
}

/// <summary>What a pointer ray hit: a UI graphic, or a world object found by an <see cref="IWorldRaycaster"/>.</summary>
public readonly record struct UiRaycastHit(SceneObject? Target, Graphic? Graphic, Vector3 WorldPosition, float Distance, bool IsUi)
{
    public bool IsValid => Target is not null && Target.IsAlive();
    public static readonly UiRaycastHit None = default;
}

/// <summary>
/// Ray casts into the world (2D or 3D colliders) when no UI graphic took the pointer. Higher
/// <see cref="Priority"/> asks first; the first hit wins.
/// </summary>
public interface IWorldRaycaster
{
    int Priority { get; }
    bool Raycast(Vector2 screenPoint, out UiRaycastHit hit);
}

/// <summary>The state of the pointer handed to every handler.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last frame, logical pixels.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 ScrollDelta { get; internal set; }
    public UiRaycastHit CurrentRaycast { get; internal set; }
    public UiRaycastHit PressRaycast { get; internal set; }
    /// <summary>The object under the pointer that received enter.</summary>
    public SceneObject? PointerEnter { get; internal set; }
    /// <summary>The object that took the press (its down or click handler).</summary>
    public SceneObject? PointerPress { get; internal set; }
    /// <summary>The object that was hit when the press began.</summary>
    public SceneObject? RawPointerPress { get; internal set; }
    public SceneObject? PointerDrag { get; internal set; }
    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; internal set; }
    public bool IsPointerMoving => Delta.LengthSquared() > 0f;
    public bool Used { get; private set; }
    public void Use() => Used = true;
    internal void ResetUsed() => Used = false;
}

public interface IUiEventHandler { }
public interface IPointerEnterHandler : IUiEventHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IUiEventHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler : IUiEventHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IUiEventHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IUiEventHandler { void OnPointerClick(PointerEventData e); }
public interface IInitializePotentialDragHandler : IUiEventHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler : IUiEventHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IUiEventHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IUiEventHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler : IUiEventHandler { void OnScroll(PointerEventData e); }
public interface ISelectHandler : IUiEventHandler { void OnSelect(); }
public interface IDeselectHandler : IUiEventHandler { void OnDeselect(); }

/// <summary>Typed text for the selected object (input fields).</summary>
public interface ITextInputHandler : IUiEventHandler
{
    void OnTextInput(string typed, bool backspace, bool submit);
}

/// <summary>A parameterless UI event with listeners; a listener that throws is logged and the rest still run.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}

/// <summary>A UI event with one value.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
