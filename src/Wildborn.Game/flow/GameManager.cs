namespace Wildborn.Game;

/// <summary>The game state machine and enemy spawning manager, registered under "GameManager" at start-up.</summary>
public class GameManager : MangerBase
{
}
