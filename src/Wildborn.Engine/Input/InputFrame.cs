/*
 * Holds one frame's raw input for a source to fill; InputState swaps two of these at each poll and
 * compares matching slots to find presses and releases.
 */
using System.Numerics;

namespace Wildborn.Engine;

/// <summary>What an input source reports for one frame: which keys and buttons are held, where the pointer is.</summary>
public sealed class InputFrame
{
    /// <summary>
    /// Keys are indexed by enum value, so F12 must stay the highest or a later key would overrun
    /// the array.
    /// </summary>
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

    /// <summary>
    /// Leaves MousePosition alone: after the swap it is two polls old, and InputState.Poll
    /// overwrites it with the previous frame's.
    /// </summary>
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

    /// <summary>
    /// Copies elements, not array references, so later changes to a script's held frame don't alter
    /// one already polled.
    /// </summary>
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
