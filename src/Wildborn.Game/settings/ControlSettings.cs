namespace Wildborn.Game;

/// <summary>Key and button bindings for keyboard and gamepad, and whether the hold actions (eat, drink) toggle.</summary>
public sealed class ControlSettings
{
}
