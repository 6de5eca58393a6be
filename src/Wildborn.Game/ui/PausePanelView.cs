using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>The pause panel, pushed by the HUD over a frozen world: resume the run, or leave it for the main menu.</summary>
/// <remarks>The Back key on this panel is the HUD's (it quits the application), so the panel does not listen for it.</remarks>
public class PausePanelView : APanelViewBase
{
    public Button? Cancel_BTN;
    public Button? Enter_BTN;

    protected override void Awake()
    {
        Cancel_BTN = PanelWidgets.Find<Button>(this, Transform, "BG/Cancel_BTN");
        Enter_BTN = PanelWidgets.Find<Button>(this, Transform, "BG/Enter_BTN");
    }

    protected override void Start()
    {
        if (Cancel_BTN != null) Cancel_BTN.onClick += Cancel_BTNOnClick;
        if (Enter_BTN != null) Enter_BTN.onClick += Enter_BTNOnClick;
    }

    /// <summary>Resumes the run where it stood.</summary>
    public void Cancel_BTNOnClick()
    {
        PlayerOnClickAudio();
        Time.TimeScale = 1f;
        uiManager?.PopPanel();
    }

    /// <summary>Ends the run: the main menu releases every panel, this one included.</summary>
    public void Enter_BTNOnClick()
    {
        PlayerOnClickAudio();
        Time.TimeScale = 1f;
        if (gameManager is { } game)
            game.gameState = GameState.MainMenu;
    }
}
