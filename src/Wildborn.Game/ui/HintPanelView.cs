namespace Wildborn.Game;

/// <summary>The hint panel, pushed under "HintPanelView" when an upgrade is already at its cap.</summary>
public class HintPanelView : APanelViewBase
{
}
