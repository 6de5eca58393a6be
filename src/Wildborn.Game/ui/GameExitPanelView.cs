using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>The exit confirmation, pushed by the main menu's exit button: stay, or quit the application.</summary>
/// <remarks>Back on this panel is Cancel.</remarks>
public class GameExitPanelView : ConfirmPanelView
{
    /// <summary>Back to the menu.</summary>
    /// <remarks>The time scale is left as it is: the menu that opened this panel keeps its world frozen.</remarks>
    public override void Cancel_BTNOnClick()
    {
        PlayerOnClickAudio();
        uiManager?.PopPanel();
    }

    public override void Enter_BTNOnClick()
    {
        PlayerOnClickAudio();
        Time.TimeScale = 1f;
        Engine.Quit();
    }
}
