namespace Wildborn.Engine;

/// <summary>A key and a gamepad button that work the control on this element: a button is pressed, a pointer trigger held.</summary>
/// <remarks>
/// <para>Only while the element is shown and its panel takes input (shown on a screen canvas, opacity above 0, every
/// group above blocking the pointer and interactable), so a key does nothing for a control the player cannot see.</para>
/// <para>The interface input (<see cref="UIInput.Process"/>) works every shown shortcut once a frame. A press of the key,
/// the second key or the button in this frame presses a <see cref="Button"/> on the element (which looks pressed until
/// the key is let go) and sends a pointer-down (pointer <see cref="UIInput.KeyPointerId"/>) to its
/// <see cref="PointerEventTrigger"/>s; letting go sends the pointer-up, and so does the element being hidden, destroyed
/// or faded out while held. A key already down before the element could take it does nothing until pressed again. Where
/// two shortcuts share a key, the one drawn on top takes it; and a key a shortcut took does not also press the focused
/// control.</para>
/// </remarks>
public sealed class KeyShortcut : Component
{
    /// <summary>The keyboard key; <see cref="Key.None"/> for none.</summary>
    public Key Key { get; set; }

    /// <summary>A second key (J and the left mouse button share attack, arrows and letters share menus).</summary>
    public Key AlternateKey { get; set; }

    /// <summary>The gamepad button, if any.</summary>
    public GamepadButton? Gamepad { get; set; }

    /// <summary>The key's name as drawn on the control ("Space", "J", "1"); empty for no key.</summary>
    public string Label => Key switch
    {
        Key.None => "",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (Key - Key.Digit0))).ToString(),
        _ => Key.ToString(),
    };

    /// <summary>Whether the shortcut holds its element down now (pressed, not yet let go).</summary>
    public bool Held { get; internal set; }

    protected override void OnEnable() => Engine.UI.AddShortcut(this);

    protected override void OnDisable() => GameObject?.Scene?.Engine.UI.RemoveShortcut(this);
}
