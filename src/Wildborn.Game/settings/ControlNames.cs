using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>How keys and pad buttons are written on the HUD's badges and the controls page: short, as printed on the key.</summary>
public static class ControlNames
{
    public static string Of(Key key) => key switch
    {
        Key.None => "",
        >= Key.Digit0 and <= Key.Digit9 => DigitNames[key - Key.Digit0],
        Key.Escape => "Esc",
        Key.Backspace => "Bksp",
        Key.LeftShift => "LShift",
        Key.RightShift => "RShift",
        Key.LeftControl => "LCtrl",
        Key.RightControl => "RCtrl",
        Key.LeftAlt => "LAlt",
        Key.RightAlt => "RAlt",
        _ => key.ToString(),
    };

    /// <summary>The names printed on a common pad's buttons.</summary>
    public static string Of(GamepadButton button) => button switch
    {
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.Back => "Back",
        GamepadButton.Start => "Start",
        GamepadButton.DPadUp => "D-Up",
        GamepadButton.DPadDown => "D-Down",
        GamepadButton.DPadLeft => "D-Left",
        _ => "D-Right",
    };

    /// <summary>The four movement keys in one badge, in the order a player reads WASD: forward, left, back, right.</summary>
    public static string Movement(ControlSettings controls)
    {
        string f = Of(controls.KeyOf(PlayerAction.MoveForward)), l = Of(controls.KeyOf(PlayerAction.MoveLeft));
        string b = Of(controls.KeyOf(PlayerAction.MoveBack)), r = Of(controls.KeyOf(PlayerAction.MoveRight));
        // Single letters read as a word; longer names need a gap.
        return f.Length == 1 && l.Length == 1 && b.Length == 1 && r.Length == 1 ? f + l + b + r : $"{f} {l} {b} {r}";
    }

    private static readonly string[] DigitNames = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" };
}
