namespace Wildborn.Game;

/// <summary>The saved record, vital statistics and progression manager, registered under "PlayerDataManager" at start-up.</summary>
public class PlayerDataManager : MangerBase
{
}
