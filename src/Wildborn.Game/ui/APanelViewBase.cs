namespace Wildborn.Game;

/// <summary>Base of every panel the panel manager loads, enters and leaves.</summary>
public class APanelViewBase : ViewBase
{
}
