using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>The pause panel, pushed by the HUD over a frozen world: resume the run, leave it for the main menu, or quit.</summary>
/// <remarks>
/// The keys on this panel are the HUD's (Escape resumes, the pad's Back quits), so the panel does not listen for
/// them. Quitting by keyboard or mouse goes through the quit button, a control the player sees.
/// </remarks>
public class PausePanelView : APanelViewBase
{
    public Button? Cancel_BTN;
    public Button? Enter_BTN;
    public Button? Quit_BTN;
    public Button? Options_BTN;

    protected override void Awake()
    {
        Cancel_BTN = PanelWidgets.Find<Button>(this, Transform, "BG/Cancel_BTN");
        Enter_BTN = PanelWidgets.Find<Button>(this, Transform, "BG/Enter_BTN");
        Quit_BTN = PanelWidgets.Find<Button>(this, Transform, "BG/Quit_BTN");
        Options_BTN = PanelWidgets.Find<Button>(this, Transform, "BG/Options_BTN");
    }

    protected override void Start()
    {
        if (Cancel_BTN != null) Cancel_BTN.onClick += Cancel_BTNOnClick;
        if (Enter_BTN != null) Enter_BTN.onClick += Enter_BTNOnClick;
        if (Quit_BTN != null) Quit_BTN.onClick += Quit_BTNOnClick;
        if (Options_BTN != null) Options_BTN.onClick += Options_BTNOnClick;
    }

    public override void OnEnter()
    {
        base.OnEnter();
        // The keys' focus starts on resuming, the answer that loses nothing.
        if (Cancel_BTN != null)
            Engine.UI.Focused = Cancel_BTN.GameObject;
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

    /// <summary>Opens the options window over the paused run; the run stays paused under it.</summary>
    public void Options_BTNOnClick()
    {
        PlayerOnClickAudio();
        uiManager?.PushPanel<OptionsPanelView>(UINameConst.OptionsPanelView);
    }

    /// <summary>Quits the application, as the pad's Back does on this panel.</summary>
    public void Quit_BTNOnClick()
    {
        PlayerOnClickAudio();
        Log.Debug("quit");
        Engine.Quit();
    }
}
