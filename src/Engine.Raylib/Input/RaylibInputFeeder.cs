using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Zephrane.Engine.Raylib;

/// <summary>
/// Feeds the window's keyboard, mouse and typed text into the engine's <see cref="InputState"/> at each
/// frame start. Key presses come from raylib's press queue, so a key pressed and released between two
/// polls still arrives as a press followed by a release. Mouse positions are mapped from window
/// coordinates to logical pixels through the letterbox (see <see cref="WindowToLogical"/>).
/// Escape is the back key (the host keeps it from closing the window).
/// </summary>
public sealed class RaylibInputFeeder : IInputSource
{
    private static readonly (KeyboardKey From, Key To)[] KeyMap = BuildKeyMap();
    private static readonly int[] IndexByRaylibCode = BuildLookup();

    private readonly Func<Vector2, Vector2> _toLogical;
    private readonly bool[] _keyDown = new bool[KeyMap.Length];
    private readonly bool[] _buttonDown = new bool[InputState.MouseButtonCount];
    private Vector2 _lastPosition = new(float.NaN);
    private bool _focused = true;

    /// <param name="windowToLogical">Maps a window position to logical pixels; null uses the centred letterbox fit.</param>
    public RaylibInputFeeder(Func<Vector2, Vector2>? windowToLogical = null)
    {
        _toLogical = windowToLogical ?? (p => WindowToLogical(p, Rl.GetScreenWidth(), Rl.GetScreenHeight()));
    }

    /// <summary>Registers a feeder with the running engine's input.</summary>
    public static RaylibInputFeeder Install(Func<Vector2, Vector2>? windowToLogical = null)
    {
        var feeder = new RaylibInputFeeder(windowToLogical);
        Input.State.AddSource(feeder);
        return feeder;
    }

    /// <summary>The logical screen (540 x 960) scaled to fit the window and centred, as the host draws it.</summary>
    public static Vector2 WindowToLogical(Vector2 window, int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return window;
        // Same fit as the host: a target of whole pixels centred on whole pixels.
        var scale = MathF.Min(windowWidth / RaylibFrame.LogicalWidth, windowHeight / RaylibFrame.LogicalHeight);
        var targetW = MathF.Max(1f, MathF.Round(RaylibFrame.LogicalWidth * scale));
        var targetH = MathF.Max(1f, MathF.Round(RaylibFrame.LogicalHeight * scale));
        var offset = new Vector2((windowWidth - (int)targetW) / 2, (windowHeight - (int)targetH) / 2);
        return (window - offset) / (targetW / RaylibFrame.LogicalWidth);
    }

    public void Poll(InputState input)
    {
        if (!Rl.IsWindowReady()) return;
        var focused = Rl.IsWindowFocused();
        if (!focused && _focused)
        {
            input.ReleaseAll();
            Array.Clear(_keyDown);
            Array.Clear(_buttonDown);
        }
        _focused = focused;

        for (var code = Rl.GetKeyPressed(); code != 0; code = Rl.GetKeyPressed())
        {
            var index = IndexOf(code);
            if (index < 0 || _keyDown[index]) continue;
            _keyDown[index] = true;
            input.QueueKeyDown(KeyMap[index].To);
        }
        for (var i = 0; i < KeyMap.Length; i++)
        {
            if (_keyDown[i] && !Rl.IsKeyDown(KeyMap[i].From))
            {
                _keyDown[i] = false;
                input.QueueKeyUp(KeyMap[i].To);
            }
        }

        for (var c = Rl.GetCharPressed(); c != 0; c = Rl.GetCharPressed())
        {
            if (c < 0x10000)
            {
                input.QueueText((char)c);
            }
            else if (c <= 0x10FFFF)
            {
                var v = c - 0x10000;
                input.QueueText((char)(0xD800 + (v >> 10)));
                input.QueueText((char)(0xDC00 + (v & 0x3FF)));
            }
        }

        var position = _toLogical(Rl.GetMousePosition());
        if (position != _lastPosition)
        {
            _lastPosition = position;
            input.QueueMouseMove(position);
        }

        for (var b = 0; b < InputState.MouseButtonCount; b++)
        {
            var button = (MouseButton)b;
            // The window library keeps button states only, so a click shorter than one frame cannot be seen here.
            var down = Rl.IsMouseButtonDown(button);
            if (down && !_buttonDown[b])
            {
                _buttonDown[b] = true;
                input.QueueMouseDown(b);
            }
            else if (!down && _buttonDown[b])
            {
                _buttonDown[b] = false;
                input.QueueMouseUp(b);
            }
        }

        var wheel = Rl.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) input.QueueWheel(wheel);
    }

    private static int IndexOf(int raylibCode) =>
        (uint)raylibCode < (uint)IndexByRaylibCode.Length ? IndexByRaylibCode[raylibCode] - 1 : -1;

    private static int[] BuildLookup()
    {
        var table = new int[KeyMap.Max(k => (int)k.From) + 1];
        for (var i = 0; i < KeyMap.Length; i++) table[(int)KeyMap[i].From] = i + 1;
        return table;
    }

    private static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)>();
        for (var i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, Key.A + i));
        for (var i = 0; i < 10; i++) map.Add((KeyboardKey.Zero + i, Key.D0 + i));
        for (var i = 0; i < 12; i++) map.Add((KeyboardKey.F1 + i, Key.F1 + i));
        for (var i = 0; i < 10; i++) map.Add((KeyboardKey.Kp0 + i, Key.Keypad0 + i));
        map.AddRange(new (KeyboardKey, Key)[]
        {
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Escape, Key.Escape),
            (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Delete, Key.Delete),
            (KeyboardKey.Insert, Key.Insert), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
            (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.LeftSuper, Key.LeftSuper), (KeyboardKey.RightSuper, Key.RightSuper),
            (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equal),
            (KeyboardKey.LeftBracket, Key.LeftBracket), (KeyboardKey.RightBracket, Key.RightBracket),
            (KeyboardKey.Backslash, Key.Backslash), (KeyboardKey.Semicolon, Key.Semicolon),
            (KeyboardKey.Apostrophe, Key.Apostrophe), (KeyboardKey.Comma, Key.Comma), (KeyboardKey.Period, Key.Period),
            (KeyboardKey.Slash, Key.Slash), (KeyboardKey.Grave, Key.Grave), (KeyboardKey.CapsLock, Key.CapsLock),
            (KeyboardKey.PrintScreen, Key.PrintScreen), (KeyboardKey.Pause, Key.Pause),
            (KeyboardKey.KpDecimal, Key.KeypadDecimal), (KeyboardKey.KpDivide, Key.KeypadDivide),
            (KeyboardKey.KpMultiply, Key.KeypadMultiply), (KeyboardKey.KpSubtract, Key.KeypadSubtract),
            (KeyboardKey.KpAdd, Key.KeypadAdd), (KeyboardKey.KpEnter, Key.KeypadEnter),
        });
        return map.ToArray();
    }
}
