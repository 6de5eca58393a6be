namespace Wildborn.Game;

/// <summary>The player controller manager, registered under "PlayerManager" at start-up.</summary>
public class PlayerManager : MangerBase
{
}
