using Raylib_cs;
using Wildborn.Engine;
using EngineGamepadButton = Wildborn.Engine.GamepadButton;
using RlGamepadButton = Raylib_cs.GamepadButton;

namespace Wildborn.Desktop;

/// <summary>Reads the keyboard, the mouse and the first gamepad from raylib once per frame.</summary>
/// <remarks>
/// <para>Stick axes are in [-1, 1] with +X right and +Y up (raylib reports down as positive; it is flipped here so the
/// game reads a stick the way it reads the world). No dead zone is applied: that is the game's choice.</para>
/// <para>No press is lost between frames: raylib's state is what held at its poll, so the presses that came in since
/// (raylib's key queue for keys, the X server's raw events for mouse buttons, the pad's own event node for its
/// buttons) go through a <see cref="PressLatch"/>, and a tap shorter than a frame reads as one frame held.</para>
/// </remarks>
public sealed class RaylibInput : IInputSource, IDisposable
{
    /// <summary>raylib's key for each <see cref="Key"/>, indexed by the key's value.</summary>
    internal static readonly KeyboardKey[] KeyMap = BuildKeyMap();

    /// <summary>raylib's button for each <see cref="EngineGamepadButton"/>, indexed by the button's value.</summary>
    internal static readonly RlGamepadButton[] GamepadMap =
    {
        RlGamepadButton.RightFaceDown,  // South
        RlGamepadButton.RightFaceRight, // East
        RlGamepadButton.RightFaceLeft,  // West
        RlGamepadButton.RightFaceUp,    // North
        RlGamepadButton.LeftTrigger1,   // LeftShoulder
        RlGamepadButton.RightTrigger1,  // RightShoulder
        RlGamepadButton.MiddleLeft,     // Back
        RlGamepadButton.MiddleRight,    // Start
        RlGamepadButton.LeftFaceUp,
        RlGamepadButton.LeftFaceDown,
        RlGamepadButton.LeftFaceLeft,
        RlGamepadButton.LeftFaceRight,
    };

    /// <summary>The engine's key for each of raylib's key codes (None for those the game does not read).</summary>
    private static readonly Key[] KeyOfCode = BuildKeyOfCode();

    private static readonly Raylib_cs.MouseButton[] MouseMap =
    {
        Raylib_cs.MouseButton.Left,   // Left
        Raylib_cs.MouseButton.Right,  // Right
        Raylib_cs.MouseButton.Middle, // Middle
    };

    private const int Gamepad = 0;

    private readonly PressLatch _keys = new(InputFrame.KeyCount);
    private readonly PressLatch _mouse = new(3);
    private readonly PressLatch _pad = new(InputFrame.GamepadButtonCount);
    private readonly int[] _keyPresses = new int[InputFrame.KeyCount];
    private readonly bool[] _padDown = new bool[InputFrame.GamepadButtonCount];
    private readonly X11RawButtons? _rawButtons;
    private readonly EvdevGamepad? _padEvents;

    public RaylibInput()
    {
        _rawButtons = X11RawButtons.TryOpen();
        _padEvents = EvdevGamepad.TryOpen();
    }

    public void Poll(InputFrame frame, long frameNumber)
    {
        Array.Clear(_keyPresses);
        // raylib keeps the keys pressed since its last poll in a queue it empties at the next one.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if ((uint)code < (uint)KeyOfCode.Length && KeyOfCode[code] != Key.None)
                _keyPresses[(int)KeyOfCode[code]]++;
        }
        bool[] keys = frame.Keys;
        for (int i = 1; i < keys.Length; i++)
            keys[i] = _keys.Next(i, Raylib.IsKeyDown(KeyMap[i]), _keyPresses[i]);

        frame.MousePosition = Raylib.GetMousePosition();
        _rawButtons?.Drain(Raylib.IsCursorOnScreen());
        for (int i = 0; i < MouseMap.Length; i++)
            frame.MouseButtons[i] = _mouse.Next(i, Raylib.IsMouseButtonDown(MouseMap[i]), _rawButtons?.Presses[i] ?? 0);
        frame.MouseWheel = Raylib.GetMouseWheelMove();

        if (!Raylib.IsGamepadAvailable(Gamepad))
        {
            // Read all the same, so that presses from before raylib knew the pad are not heard once it does.
            Array.Clear(_padDown);
            _padEvents?.Drain(_padDown);
            _pad.Clear();
            return;
        }
        frame.GamepadConnected = true;
        frame.GamepadLeftStick = new(
            Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX),
            -Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY));
        frame.GamepadRightStick = new(
            Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.RightX),
            -Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.RightY));
        bool[] buttons = frame.GamepadButtons;
        for (int i = 0; i < buttons.Length; i++)
            _padDown[i] = Raylib.IsGamepadButtonDown(Gamepad, GamepadMap[i]);
        _padEvents?.Drain(_padDown);
        for (int i = 0; i < buttons.Length; i++)
            buttons[i] = _pad.Next(i, _padDown[i], _padEvents?.Presses[i] ?? 0);
    }

    public void Dispose()
    {
        _rawButtons?.Dispose();
        _padEvents?.Dispose();
    }

    private static Key[] BuildKeyOfCode()
    {
        var map = new Key[512];
        for (int i = 1; i < KeyMap.Length; i++)
            map[(int)KeyMap[i]] = (Key)i;
        return map;
    }

    private static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[InputFrame.KeyCount];
        for (Key k = Key.A; k <= Key.Z; k++)
            map[(int)k] = KeyboardKey.A + (k - Key.A);
        for (Key k = Key.Digit0; k <= Key.Digit9; k++)
            map[(int)k] = KeyboardKey.Zero + (k - Key.Digit0);
        for (Key k = Key.F1; k <= Key.F12; k++)
            map[(int)k] = KeyboardKey.F1 + (k - Key.F1);
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        return map;
    }
}
