namespace Wildborn.Game;

/// <summary>The in-game HUD, pushed under "GamePanelView" when a run starts.</summary>
public class GamaPanelView : APanelViewBase
{
}
