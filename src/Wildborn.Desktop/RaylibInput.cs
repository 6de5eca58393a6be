using Raylib_cs;
using Wildborn.Engine;
using EngineGamepadButton = Wildborn.Engine.GamepadButton;
using RlGamepadButton = Raylib_cs.GamepadButton;

namespace Wildborn.Desktop;

/// <summary>Reads the keyboard, the mouse and the first gamepad from raylib once per frame.</summary>
/// <remarks>
/// Stick axes are in [-1, 1] with +X right and +Y up (raylib reports down as positive; it is flipped here so the
/// game reads a stick the way it reads the world). No dead zone is applied: that is the game's choice.
/// </remarks>
public sealed class RaylibInput : IInputSource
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

    private const int Gamepad = 0;

    public void Poll(InputFrame frame, long frameNumber)
    {
        bool[] keys = frame.Keys;
        for (int i = 1; i < keys.Length; i++)
            keys[i] = Raylib.IsKeyDown(KeyMap[i]);

        frame.MousePosition = Raylib.GetMousePosition();
        frame.MouseButtons[(int)Engine.MouseButton.Left] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        frame.MouseButtons[(int)Engine.MouseButton.Right] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right);
        frame.MouseButtons[(int)Engine.MouseButton.Middle] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle);
        frame.MouseWheel = Raylib.GetMouseWheelMove();

        if (!Raylib.IsGamepadAvailable(Gamepad))
            return;
        frame.GamepadConnected = true;
        frame.GamepadLeftStick = new(
            Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX),
            -Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY));
        frame.GamepadRightStick = new(
            Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.RightX),
            -Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.RightY));
        bool[] buttons = frame.GamepadButtons;
        for (int i = 0; i < buttons.Length; i++)
            buttons[i] = Raylib.IsGamepadButtonDown(Gamepad, GamepadMap[i]);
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
