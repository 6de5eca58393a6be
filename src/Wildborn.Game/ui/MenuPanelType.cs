namespace Wildborn.Game;

/// <summary>The main menu's sub-panels, one of which is shown at a time.</summary>
public enum MenuPanelType
{
    MainMenuPanel = 0,
    UpgradesPanel = 1,
    MapPanel = 2,
    AudioSettingPanel = 3,
}
