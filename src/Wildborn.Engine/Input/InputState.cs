using System.Numerics;

namespace Wildborn.Engine;

/// <summary>Keys the game can read. The backend maps its own key codes onto these.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Tab, Backspace,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

public enum MouseButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

public enum GamepadButton
{
    South = 0, // A / Cross
    East,      // B / Circle
    West,      // X / Square
    North,     // Y / Triangle
    LeftShoulder,
    RightShoulder,
    Back,
    Start,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
}

/// <summary>What an input source reports for one frame: which keys and buttons are held, where the pointer is.</summary>
public sealed class InputFrame
{
    public const int KeyCount = (int)Key.F12 + 1;
    public const int GamepadButtonCount = (int)GamepadButton.DPadRight + 1;

    public readonly bool[] Keys = new bool[KeyCount];
    public readonly bool[] MouseButtons = new bool[3];
    public readonly bool[] GamepadButtons = new bool[GamepadButtonCount];

    /// <summary>Pointer position in window pixels, origin top left.</summary>
    public Vector2 MousePosition;
    public float MouseWheel;
    public bool GamepadConnected;
    public Vector2 GamepadLeftStick;
    public Vector2 GamepadRightStick;

    public void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(MouseButtons);
        Array.Clear(GamepadButtons);
        MouseWheel = 0;
        GamepadLeftStick = default;
        GamepadRightStick = default;
        GamepadConnected = false;
    }

    public void CopyTo(InputFrame other)
    {
        Array.Copy(Keys, other.Keys, KeyCount);
        Array.Copy(MouseButtons, other.MouseButtons, MouseButtons.Length);
        Array.Copy(GamepadButtons, other.GamepadButtons, GamepadButtonCount);
        other.MousePosition = MousePosition;
        other.MouseWheel = MouseWheel;
        other.GamepadConnected = GamepadConnected;
        other.GamepadLeftStick = GamepadLeftStick;
        other.GamepadRightStick = GamepadRightStick;
    }
}

/// <summary>Where input comes from: the window backend, or a script in tests.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> (already cleared) with the state at the start of frame <paramref name="frameNumber"/>.</summary>
    void Poll(InputFrame frame, long frameNumber);
}

/// <summary>The input of the current frame, with presses and releases against the previous frame.</summary>
public sealed class InputState
{
    private InputFrame _current = new();
    private InputFrame _previous = new();

    public bool IsDown(Key key) => _current.Keys[(int)key];
    public bool WasPressed(Key key) => _current.Keys[(int)key] && !_previous.Keys[(int)key];
    public bool WasReleased(Key key) => !_current.Keys[(int)key] && _previous.Keys[(int)key];

    public bool IsDown(MouseButton b) => _current.MouseButtons[(int)b];
    public bool WasPressed(MouseButton b) => _current.MouseButtons[(int)b] && !_previous.MouseButtons[(int)b];
    public bool WasReleased(MouseButton b) => !_current.MouseButtons[(int)b] && _previous.MouseButtons[(int)b];

    public bool IsDown(GamepadButton b) => _current.GamepadButtons[(int)b];
    public bool WasPressed(GamepadButton b) => _current.GamepadButtons[(int)b] && !_previous.GamepadButtons[(int)b];
    public bool WasReleased(GamepadButton b) => !_current.GamepadButtons[(int)b] && _previous.GamepadButtons[(int)b];

    public Vector2 MousePosition => _current.MousePosition;
    public Vector2 MouseDelta => _current.MousePosition - _previous.MousePosition;
    public float MouseWheel => _current.MouseWheel;
    public bool GamepadConnected => _current.GamepadConnected;
    public Vector2 GamepadLeftStick => _current.GamepadLeftStick;
    public Vector2 GamepadRightStick => _current.GamepadRightStick;

    /// <summary>The Back key of the platform: Escape, or the gamepad's back button, pressed this frame.</summary>
    public bool BackPressed => WasPressed(Key.Escape) || WasPressed(GamepadButton.Back);

    internal void Poll(IInputSource? source, long frameNumber)
    {
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        // The pointer stays where it was unless the source moves it.
        _current.MousePosition = _previous.MousePosition;
        source?.Poll(_current, frameNumber);
    }
}

/// <summary>Input from a script: per frame, a function sets what is held. Frames without a step hold nothing.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly InputFrame _held = new();

    /// <summary>Keys and buttons held from now until released.</summary>
    public InputFrame Held => _held;

    public void Press(Key key) => _held.Keys[(int)key] = true;
    public void Release(Key key) => _held.Keys[(int)key] = false;
    public void Press(MouseButton b) => _held.MouseButtons[(int)b] = true;
    public void Release(MouseButton b) => _held.MouseButtons[(int)b] = false;
    public void Press(GamepadButton b) => _held.GamepadButtons[(int)b] = true;
    public void Release(GamepadButton b) => _held.GamepadButtons[(int)b] = false;
    public void MoveMouse(Vector2 position) => _held.MousePosition = position;

    void IInputSource.Poll(InputFrame frame, long frameNumber) => _held.CopyTo(frame);
}
