using System.Numerics;

namespace Zephrane.Engine.UI;

/// <summary>
/// The UI's view of the engine's <see cref="Input"/>: the left button (touch 0) is the pointer, Escape the back
/// key, Enter or keypad Enter submits, and typed text is the frame's <see cref="InputState.TypedText"/>.
/// Positions are turned from the input's y-down pixels into the canvas space (y up) with the UI's screen height.
/// The default input of every <see cref="UiEventSystem"/>, so whatever feeds <see cref="Input"/> (the window,
/// or a test queueing events) drives the UI too.
/// </summary>
public sealed class EngineUiInput : IUiInput
{
    /// <summary>Seconds Backspace is held before it repeats.</summary>
    public const float RepeatDelay = 0.5f;

    /// <summary>Seconds between repeats while Backspace stays held.</summary>
    public const float RepeatInterval = 0.05f;

    private readonly UiSystem _ui;
    private readonly InputState? _state;
    private int _repeatFrame = -1;
    private double? _backspaceSince;
    private float _backspaceSeen;
    private bool _backspaceRepeat;

    /// <param name="ui">Gives the screen height for the y flip.</param>
    /// <param name="state">The input to read; null reads the running engine's <see cref="Input.State"/>.</param>
    public EngineUiInput(UiSystem ui, InputState? state = null)
    {
        _ui = ui;
        _state = state;
    }

    private InputState State => _state ?? Input.State;

    public Vector2 PointerPosition
    {
        get
        {
            var p = State.MousePosition;
            return new Vector2(p.X, _ui.ScreenSize.Y - p.Y);
        }
    }

    /// <summary>A known position on the screen, or a held or just released button (a touch is present wherever it is).</summary>
    public bool PointerPresent
    {
        get
        {
            var state = State;
            if (state.TouchCount > 0) return true;
            if (!state.HasMousePosition) return false;
            var p = state.MousePosition;
            var size = _ui.ScreenSize;
            return p.X >= 0f && p.Y >= 0f && p.X <= size.X && p.Y <= size.Y;
        }
    }

    public bool PointerPressedThisFrame => State.GetMouseButtonDown(0);

    public bool PointerReleasedThisFrame => State.GetMouseButtonUp(0);

    public bool PointerHeld => State.GetMouseButton(0);

    public Vector2 ScrollDelta => State.MouseScrollDelta;

    public bool BackPressedThisFrame => State.GetKeyDown(Key.Escape);

    public string TypedText => State.TypedText;

    /// <summary>Down this frame, or repeating while held (the window's own key repeat never reaches the input).</summary>
    public bool BackspacePressedThisFrame
    {
        get
        {
            var state = State;
            UpdateRepeat(state);
            return state.GetKeyDown(Key.Backspace) || _backspaceRepeat;
        }
    }

    public bool SubmitPressedThisFrame => State.GetKeyDown(Key.Enter) || State.GetKeyDown(Key.KeypadEnter);

    private void UpdateRepeat(InputState state)
    {
        var engine = GameEngine.CurrentOrNull;
        if (engine is null) return;
        var frame = engine.Time.FrameCount;
        if (frame == _repeatFrame) return;
        _repeatFrame = frame;
        var now = engine.Time.UnscaledTimeAsDouble;
        if (!state.GetKey(Key.Backspace))
        {
            _backspaceSince = null;
            _backspaceSeen = 0f;
            _backspaceRepeat = false;
            return;
        }
        if (state.GetKeyDown(Key.Backspace))
        {
            _backspaceSince = null;
            _backspaceSeen = 0f;
        }
        // Counted from the first frame seen held, against the last frame looked at: frames the UI did not ask
        // about (nothing focused, text typed) lose no time.
        _backspaceSince ??= now;
        var held = (float)(now - _backspaceSince.Value);
        _backspaceRepeat = Repeats(held) > Repeats(_backspaceSeen);
        _backspaceSeen = held;
    }

    private static int Repeats(float held) => held < RepeatDelay ? 0 : 1 + (int)((held - RepeatDelay) / RepeatInterval);
}
