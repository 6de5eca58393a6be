namespace Wildborn.Engine;

/// <summary>How a button looks at the moment.</summary>
public enum ButtonState
{
    Normal,
    Hover,
    Pressed,
    Disabled,
}
