/*
 * Polls raylib once per frame, in the FrameStart phase, and publishes the result as properties
 * that hold until the next poll. The pointer is mapped from window pixels to logical units by
 * undoing the letterbox: subtract the bars, divide by the scale, flip y.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Zephrane.Engine.UI;
using Rl = Raylib_cs.Raylib;

namespace Zephrane.Engine.Raylib.Ui;

/// <summary>
/// The mouse (or first touch) and keys read straight from the window, mapped into the letterboxed
/// 540×960 logical screen with y up. Escape and Backspace-less "back" come from Escape; typed characters
/// from the window's character queue. Runs as an engine system at frame start.
/// </summary>
public sealed class RaylibUiInput : IUiInput, IEngineSystem
{
    private readonly StringBuilder _typed = new();

    public Vector2 PointerPosition { get; private set; }
    public bool PointerPresent { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }
    public bool PointerHeld { get; private set; }
    public Vector2 ScrollDelta { get; private set; }
    public bool BackPressedThisFrame { get; private set; }
    public string TypedText { get; private set; } = string.Empty;
    public bool BackspacePressedThisFrame { get; private set; }
    public bool SubmitPressedThisFrame { get; private set; }

    public void Run(SystemPhase phase)
    {
        if (phase == SystemPhase.FrameStart && Rl.IsWindowReady()) Poll();
    }

    /// <summary>Reads this frame's state (the frame-start step).</summary>
    public void Poll()
    {
        var windowW = Rl.GetScreenWidth();
        var windowH = Rl.GetScreenHeight();
        // The smaller ratio fits the whole logical screen in the window. For a 540×960 screen in a
        // 1000×960 window the scale is 1, the target 540×960 and the offset (230, 0), so a pointer
        // at (500, 100) becomes (270, 860).
        var scale = MathF.Min(windowW / RaylibFrame.LogicalWidth, windowH / RaylibFrame.LogicalHeight);
        var targetW = MathF.Round(RaylibFrame.LogicalWidth * scale);
        var targetH = MathF.Round(RaylibFrame.LogicalHeight * scale);
        var offset = new Vector2((windowW - (int)targetW) / 2, (windowH - (int)targetH) / 2);
        // Taken from the rounded target width, so it matches whole target pixels instead of the
        // raw ratio.
        var s = targetW / RaylibFrame.LogicalWidth;

        var touch = Rl.GetTouchPointCount() > 0;
        var window = touch ? Rl.GetTouchPosition(0) : Rl.GetMousePosition();
        var logical = (window - offset) / s;
        // Not clamped: a pointer over the bars gives coordinates outside the logical screen.
        PointerPosition = new Vector2(logical.X, RaylibFrame.LogicalHeight - logical.Y);
        PointerPresent = touch || Rl.IsCursorOnScreen();
        PointerPressedThisFrame = Rl.IsMouseButtonPressed(MouseButton.Left);
        PointerReleasedThisFrame = Rl.IsMouseButtonReleased(MouseButton.Left);
        PointerHeld = Rl.IsMouseButtonDown(MouseButton.Left);
        ScrollDelta = Rl.GetMouseWheelMoveV();
        BackPressedThisFrame = Rl.IsKeyPressed(KeyboardKey.Escape);
        BackspacePressedThisFrame = Rl.IsKeyPressed(KeyboardKey.Backspace) || Rl.IsKeyPressedRepeat(KeyboardKey.Backspace);
        SubmitPressedThisFrame = Rl.IsKeyPressed(KeyboardKey.Enter) || Rl.IsKeyPressed(KeyboardKey.KpEnter);
        _typed.Clear();
        // Several characters can arrive in one frame, so the queue is read until it returns 0.
        for (var c = Rl.GetCharPressed(); c != 0; c = Rl.GetCharPressed())
        {
            // A code point above 0xFFFF is appended as a surrogate pair, two chars of TypedText.
            if (c is > 0 and < 0x110000) _typed.Append(char.ConvertFromUtf32(c));
        }
        TypedText = _typed.ToString();
    }
}
