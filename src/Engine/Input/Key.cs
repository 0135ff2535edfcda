using System.Numerics;

namespace Zephrane.Engine;

/// <summary>Keyboard keys, independent of the window library.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Space, Enter, Escape, Backspace, Tab, Delete, Insert, Home, End, PageUp, PageDown,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, LeftSuper, RightSuper,
    Minus, Equal, LeftBracket, RightBracket, Backslash, Semicolon, Apostrophe, Comma, Period, Slash, Grave,
    CapsLock, PrintScreen, Pause,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadDecimal, KeypadDivide, KeypadMultiply, KeypadSubtract, KeypadAdd, KeypadEnter,
}

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen; the left mouse button stands in for finger 0.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

public enum InputEventKind
{
    KeyDown,
    KeyUp,
    MouseDown,
    MouseUp,
    /// <summary>The pointer moved to <see cref="InputEvent.Position"/> (logical pixels, y down).</summary>
    MouseMove,
    /// <summary>Wheel turned by <see cref="InputEvent.Position"/> (x sideways, y forward).</summary>
    Wheel,
    /// <summary>A typed character (<see cref="InputEvent.Character"/>), after keyboard layout.</summary>
    Text,
}

/// <summary>A raw input event as the host saw it, queued for the next frame start.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Key Key = Key.None, int Button = 0, Vector2 Position = default, char Character = '\0');
