namespace Wildborn.Engine;

/// <summary>A key and a gamepad button that work the control on this element: a button is pressed, a pointer trigger held.</summary>
/// <remarks>
/// Only while the element is shown and its panel takes input, so a key does nothing for a control the player cannot see.
/// </remarks>
public sealed class KeyShortcut : Component
{
    /// <summary>The keyboard key; <see cref="Key.None"/> for none.</summary>
    public Key Key { get; set; }

    /// <summary>A second key (J and the left mouse button share attack, arrows and letters share menus).</summary>
    public Key AlternateKey { get; set; }

    /// <summary>The gamepad button, if any.</summary>
    public GamepadButton? Gamepad { get; set; }

    /// <summary>The key's name as drawn on the control ("Space", "J").</summary>
    public string Label => Key.ToString();
}
