namespace Wildborn.Game;

/// <summary>One action's keyboard key and pad button, by name ("Jump", "Space", "South"), as settings.json keeps them.</summary>
public sealed class ControlBinding
{
    /// <summary>A <see cref="PlayerAction"/> name.</summary>
    public string Action = "";

    /// <summary>A key name of the engine's keys ("J", "Space", "Digit1").</summary>
    public string Key = "";

    /// <summary>A pad button name ("South", "RightShoulder"); empty for the movement, which the left stick does.</summary>
    public string Pad = "";
}
