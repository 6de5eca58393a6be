namespace Wildborn.Game;

/// <summary>The game-over panel, pushed under "GameOverView" over the HUD when a run ends.</summary>
public class GameOverView : APanelViewBase
{
}
