namespace Wildborn.Engine;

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
