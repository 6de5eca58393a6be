namespace Wildborn.Game;

/// <summary>The panel manager, a plain object registered under "UIManager" at start-up.</summary>
public class UIManager
{
}
