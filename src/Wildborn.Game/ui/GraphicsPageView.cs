namespace Wildborn.Game;

/// <summary>The options window's graphics page.</summary>
public class GraphicsPageView : OptionsPageView
{
}
