using System.Numerics;

namespace Wildborn.Engine;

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

    /// <summary>The device the player last pressed something on (or moved the pointer or a stick with); the keyboard and mouse until then.</summary>
    /// <remarks>What the interface shows the controls of: keys or pad buttons.</remarks>
    public InputDevice LastDevice { get; private set; }

    /// <summary>How far a pad stick must lean, or the pointer move in a frame (pixels), to count as the player using that device.</summary>
    public const float DeviceSwitchStick = 0.5f;
    public const float DeviceSwitchPointer = 2f;

    /// <summary>The Back key of the platform: Escape, or the gamepad's back button, pressed this frame.</summary>
    public bool BackPressed => WasPressed(Key.Escape) || WasPressed(GamepadButton.Back);

    internal void Poll(IInputSource? source, long frameNumber)
    {
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        // The pointer stays where it was unless the source moves it.
        _current.MousePosition = _previous.MousePosition;
        source?.Poll(_current, frameNumber);
        NoteDevice();
    }

    private void NoteDevice()
    {
        if (AnyPressed(_current.GamepadButtons, _previous.GamepadButtons)
            || _current.GamepadLeftStick.Length() > DeviceSwitchStick || _current.GamepadRightStick.Length() > DeviceSwitchStick)
        {
            LastDevice = InputDevice.Gamepad;
        }
        else if (AnyPressed(_current.Keys, _previous.Keys) || AnyPressed(_current.MouseButtons, _previous.MouseButtons)
            || _current.MouseWheel != 0f || Vector2.DistanceSquared(_current.MousePosition, _previous.MousePosition) > DeviceSwitchPointer * DeviceSwitchPointer)
        {
            LastDevice = InputDevice.KeyboardMouse;
        }
    }

    private static bool AnyPressed(bool[] now, bool[] before)
    {
        for (int i = 0; i < now.Length; i++)
        {
            if (now[i] && !before[i])
                return true;
        }
        return false;
    }
}
