namespace Wildborn.Game;

/// <summary>The options window's controls page.</summary>
public class ControlsPageView : OptionsPageView
{
}
