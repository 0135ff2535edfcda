using System.Numerics;

namespace Zephrane.Engine;

/// <summary>Something that turns a window's input into <see cref="InputEvent"/>s, polled at each frame start.</summary>
public interface IInputSource
{
    void Poll(InputState input);
}

/// <summary>
/// The input of one engine. Hosts (or tests) queue raw events; at each frame start (an engine system at
/// <see cref="SystemPhase.FrameStart"/>) the queue is turned into this frame's state. A frame takes events in
/// order up to the first one that would undo an edge of the same frame (a release of a key or button pressed
/// in this frame, or the reverse); the rest wait for the next frame, so a press and release inside one
/// frame show as a press in one frame and a release in the next.
/// Screen positions are logical pixels (540 x 960 by default), origin top left, y down.
/// </summary>
public sealed class InputState : IEngineSystem
{
    public const int MouseButtonCount = 3;
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly List<InputEvent> _queue = new();
    private readonly List<IInputSource> _sources = new();
    private readonly bool[] _held = new bool[KeyCount];
    private readonly int[] _downFrame = new int[KeyCount];
    private readonly int[] _upFrame = new int[KeyCount];
    private readonly bool[] _buttonHeld = new bool[MouseButtonCount];
    private readonly int[] _buttonDownFrame = new int[MouseButtonCount];
    private readonly int[] _buttonUpFrame = new int[MouseButtonCount];
    private readonly System.Text.StringBuilder _typed = new();
    private int _frame;
    private Vector2 _lastTouchPosition;
    private float _horizontal, _vertical;

    public InputState()
    {
        Array.Fill(_downFrame, -1);
        Array.Fill(_upFrame, -1);
        Array.Fill(_buttonDownFrame, -1);
        Array.Fill(_buttonUpFrame, -1);
    }

    public Vector2 MousePosition { get; private set; }

    /// <summary>A mouse position has arrived (before that, <see cref="MousePosition"/> is only a default).</summary>
    public bool HasMousePosition { get; private set; }

    /// <summary>Wheel movement taken in this frame.</summary>
    public Vector2 MouseScrollDelta { get; private set; }

    /// <summary>Characters typed in this frame, in order.</summary>
    public string TypedText { get; private set; } = string.Empty;

    public int TouchCount { get; private set; }

    public Touch Touch0 { get; private set; }

    /// <summary>Axis values below this magnitude read as 0.</summary>
    public float AxisDeadZone { get; set; } = 0.001f;

    /// <summary>Units per second an axis moves towards a held direction.</summary>
    public float AxisSensitivity { get; set; } = 3f;

    /// <summary>Units per second an axis falls back to 0 when released.</summary>
    public float AxisGravity { get; set; } = 3f;

    /// <summary>Events waiting for a later frame.</summary>
    public int PendingEvents => _queue.Count;

    public void AddSource(IInputSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    public void RemoveSource(IInputSource source) => _sources.Remove(source);

    public void Enqueue(in InputEvent e) => _queue.Add(e);

    public void QueueKeyDown(Key key) => Enqueue(new InputEvent(InputEventKind.KeyDown, key));

    public void QueueKeyUp(Key key) => Enqueue(new InputEvent(InputEventKind.KeyUp, key));

    public void QueueMouseDown(int button) => Enqueue(new InputEvent(InputEventKind.MouseDown, Button: button));

    public void QueueMouseUp(int button) => Enqueue(new InputEvent(InputEventKind.MouseUp, Button: button));

    public void QueueMouseMove(Vector2 position) => Enqueue(new InputEvent(InputEventKind.MouseMove, Position: position));

    public void QueueWheel(Vector2 delta) => Enqueue(new InputEvent(InputEventKind.Wheel, Position: delta));

    public void QueueText(char character) => Enqueue(new InputEvent(InputEventKind.Text, Character: character));

    /// <summary>Queues a release of everything held (the window lost focus).</summary>
    public void ReleaseAll()
    {
        for (var k = 1; k < KeyCount; k++)
        {
            if (_held[k]) QueueKeyUp((Key)k);
        }
        for (var b = 0; b < MouseButtonCount; b++)
        {
            if (_buttonHeld[b]) QueueMouseUp(b);
        }
    }

    public bool GetKey(Key key) => _held[(int)key];

    public bool GetKeyDown(Key key) => _downFrame[(int)key] == _frame;

    public bool GetKeyUp(Key key) => _upFrame[(int)key] == _frame;

    public bool GetMouseButton(int button) => (uint)button < MouseButtonCount && _buttonHeld[button];

    public bool GetMouseButtonDown(int button) => (uint)button < MouseButtonCount && _buttonDownFrame[button] == _frame;

    public bool GetMouseButtonUp(int button) => (uint)button < MouseButtonCount && _buttonUpFrame[button] == _frame;

    /// <summary>Smoothed axis in [-1, 1]: "Horizontal" (arrows left/right, A/D) or "Vertical" (arrows up/down, W/S).</summary>
    public float GetAxis(string name) => name switch
    {
        "Horizontal" => _horizontal,
        "Vertical" => _vertical,
        _ => throw new ArgumentException("Input axis '" + name + "' is not set up.", nameof(name)),
    };

    /// <summary>The axis without smoothing: -1, 0 or 1.</summary>
    public float GetAxisRaw(string name) => name switch
    {
        "Horizontal" => RawHorizontal(),
        "Vertical" => RawVertical(),
        _ => throw new ArgumentException("Input axis '" + name + "' is not set up.", nameof(name)),
    };

    public void Run(SystemPhase phase)
    {
        if (phase != SystemPhase.FrameStart) return;
        var engine = GameEngine.CurrentOrNull;
        BeginFrame(engine?.Time.UnscaledDeltaTime ?? 0f);
    }

    /// <summary>Takes this frame's events; the engine calls it at each frame start.</summary>
    internal void BeginFrame(float unscaledDelta)
    {
        _frame++;
        for (var i = 0; i < _sources.Count; i++)
        {
            try { _sources[i].Poll(this); }
            catch (Exception e) { Log.Exception(e); }
        }

        var wasHeld = _buttonHeld[0];
        var scroll = Vector2.Zero;
        _typed.Clear();
        var taken = 0;
        for (; taken < _queue.Count; taken++)
        {
            var e = _queue[taken];
            if (!Apply(e, ref scroll)) break;
        }
        _queue.RemoveRange(0, taken);
        MouseScrollDelta = scroll;
        TypedText = _typed.Length == 0 ? string.Empty : _typed.ToString();

        UpdateTouch(wasHeld);
        _horizontal = Smooth(_horizontal, RawHorizontal(), unscaledDelta);
        _vertical = Smooth(_vertical, RawVertical(), unscaledDelta);
    }

    private bool Apply(in InputEvent e, ref Vector2 scroll)
    {
        switch (e.Kind)
        {
            case InputEventKind.KeyDown:
            {
                var k = (int)e.Key;
                if ((uint)k >= (uint)KeyCount || k == 0) return true;
                if (_held[k]) return true;
                if (_upFrame[k] == _frame) return false;
                _held[k] = true;
                _downFrame[k] = _frame;
                return true;
            }
            case InputEventKind.KeyUp:
            {
                var k = (int)e.Key;
                if ((uint)k >= (uint)KeyCount || k == 0) return true;
                if (!_held[k]) return true;
                if (_downFrame[k] == _frame) return false;
                _held[k] = false;
                _upFrame[k] = _frame;
                return true;
            }
            case InputEventKind.MouseDown:
            {
                var b = e.Button;
                if ((uint)b >= MouseButtonCount || _buttonHeld[b]) return true;
                if (_buttonUpFrame[b] == _frame) return false;
                _buttonHeld[b] = true;
                _buttonDownFrame[b] = _frame;
                return true;
            }
            case InputEventKind.MouseUp:
            {
                var b = e.Button;
                if ((uint)b >= MouseButtonCount || !_buttonHeld[b]) return true;
                if (_buttonDownFrame[b] == _frame) return false;
                _buttonHeld[b] = false;
                _buttonUpFrame[b] = _frame;
                return true;
            }
            case InputEventKind.MouseMove:
                // A touch that ended in this frame keeps its release position.
                if (_buttonUpFrame[0] == _frame) return false;
                MousePosition = e.Position;
                HasMousePosition = true;
                return true;
            case InputEventKind.Wheel:
                scroll += e.Position;
                return true;
            case InputEventKind.Text:
                _typed.Append(e.Character);
                return true;
            default:
                return true;
        }
    }

    private void UpdateTouch(bool wasHeld)
    {
        var position = MousePosition;
        if (_buttonDownFrame[0] == _frame)
        {
            TouchCount = 1;
            Touch0 = new Touch(0, position, Vector2.Zero, TouchPhase.Began);
        }
        else if (_buttonUpFrame[0] == _frame)
        {
            TouchCount = 1;
            Touch0 = new Touch(0, position, position - _lastTouchPosition, TouchPhase.Ended);
        }
        else if (_buttonHeld[0] && wasHeld)
        {
            TouchCount = 1;
            var delta = position - _lastTouchPosition;
            Touch0 = new Touch(0, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
        }
        else
        {
            TouchCount = 0;
            Touch0 = default;
        }
        _lastTouchPosition = position;
    }

    private float RawHorizontal() => (_held[(int)Key.Right] || _held[(int)Key.D] ? 1f : 0f) - (_held[(int)Key.Left] || _held[(int)Key.A] ? 1f : 0f);

    private float RawVertical() => (_held[(int)Key.Up] || _held[(int)Key.W] ? 1f : 0f) - (_held[(int)Key.Down] || _held[(int)Key.S] ? 1f : 0f);

    private float Smooth(float value, float target, float dt)
    {
        if (target != 0f)
        {
            // Reversing snaps through zero so a change of direction is immediate.
            if (value != 0f && MathF.Sign(value) != MathF.Sign(target)) value = 0f;
            value = MoveTowards(value, target, AxisSensitivity * dt);
        }
        else
        {
            value = MoveTowards(value, 0f, AxisGravity * dt);
        }
        return MathF.Abs(value) < AxisDeadZone ? 0f : value;
    }

    private static float MoveTowards(float value, float target, float step) =>
        MathF.Abs(target - value) <= step ? target : value + MathF.Sign(target - value) * step;
}
