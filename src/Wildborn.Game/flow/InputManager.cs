namespace Wildborn.Game;

/// <summary>The touch input manager, registered under "InputManager" at start-up.</summary>
public class InputManager : MangerBase
{
}
