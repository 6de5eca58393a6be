namespace Wildborn.Game;

/// <summary>The player controller manager, registered under "PlayerManager" at start-up.</summary>
public class PlayerManager : MangerBase
{
    /// <summary>Ends the game with the player's death, unless the player is already dead.</summary>
    public void PlayerDeath()
    {
    }

    /// <summary>Shows the animal model of the record's level and sets the record's strength from it.</summary>
    public void PlayModelSet()
    {
    }
}
