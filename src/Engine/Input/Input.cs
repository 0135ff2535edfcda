using System.Numerics;

namespace Zephrane.Engine;

/// <summary>
/// Static access to the running engine's <see cref="InputState"/>, which is created and registered as a
/// frame-start system on first use. Positions are logical screen pixels, origin top left, y down.
/// The left mouse button is touch 0. Escape is the device's back key (<see cref="BackPressed"/>).
/// </summary>
public static class Input
{
    private static InputState? _state;
    private static GameEngine? _engine;

    public static InputState State
    {
        get
        {
            var engine = GameEngine.Current;
            if (_state is null || !ReferenceEquals(engine, _engine))
            {
                _state = new InputState();
                _engine = engine;
                engine.AddSystem(_state);
            }
            return _state;
        }
    }

    public static bool GetKey(Key key) => State.GetKey(key);

    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public static bool GetMouseButton(int button) => State.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    public static Vector2 MousePosition => State.MousePosition;

    public static Vector2 MouseScrollDelta => State.MouseScrollDelta;

    public static int TouchCount => State.TouchCount;

    /// <summary>The touch at <paramref name="index"/> (only 0 exists: the mouse).</summary>
    public static Touch GetTouch(int index)
    {
        var state = State;
        if ((uint)index >= (uint)state.TouchCount) throw new ArgumentOutOfRangeException(nameof(index), "There is no touch " + index + ".");
        return state.Touch0;
    }

    public static float GetAxis(string name) => State.GetAxis(name);

    public static float GetAxisRaw(string name) => State.GetAxisRaw(name);

    /// <summary>The device back key (Escape) went down this frame.</summary>
    public static bool BackPressed => State.GetKeyDown(Key.Escape);

    /// <summary>Characters typed this frame, for text fields.</summary>
    public static string TypedText => State.TypedText;
}
