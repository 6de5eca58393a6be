namespace Wildborn.Engine;

/// <summary>Which hands the player last played with: the keyboard and mouse, or a gamepad.</summary>
public enum InputDevice
{
    KeyboardMouse = 0,
    Gamepad,
}
