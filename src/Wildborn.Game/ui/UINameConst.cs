namespace Wildborn.Game;

/// <summary>Names of the panels: each is both the panel manager's cache key and the template's name under "UI/".</summary>
public static class UINameConst
{
    public const string MainMenuView = "MainMenuView";
    public const string GamePanelView = "GamePanelView";
    public const string GameOverView = "GameOverView";
    public const string PausePanelView = "PausePanelView";
    public const string GameExitPanelView = "GameExitPanelView";
    public const string HintPanelView = "HintPanelView";
    public const string NewGamePanelView = "NewGamePanelView";
    public const string OptionsPanelView = "OptionsPanelView";
}
