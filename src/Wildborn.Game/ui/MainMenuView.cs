namespace Wildborn.Game;

/// <summary>The main menu panel, pushed under "MainMenuView".</summary>
public class MainMenuView : APanelViewBase
{
    /// <summary>Whether the last start was a new game; read when a run's properties are set up.</summary>
    public static bool IsNewGame;
}
