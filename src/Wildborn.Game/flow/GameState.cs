namespace Wildborn.Game;

/// <summary>The game-wide state.</summary>
public enum GameState
{
    /// <summary>The main menu over a frozen world.</summary>
    MainMenu = 0,

    /// <summary>A run is starting: the HUD is up, the camera plays its intro, steering is off.</summary>
    GameInit = 1,

    /// <summary>The run is live: steering on, enemies spawn.</summary>
    Battle = 2,

    /// <summary>The player died or fell out of the world.</summary>
    GameOver = 3,
}
