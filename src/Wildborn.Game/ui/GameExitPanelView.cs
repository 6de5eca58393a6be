using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>The exit confirmation, pushed by the main menu's exit button: stay, or quit the application.</summary>
/// <remarks>Back on this panel is Cancel.</remarks>
public class GameExitPanelView : APanelViewBase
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

    protected override void Update()
    {
        if (uiManager?.IsPanelShow(UINameConst.GameExitPanelView) == true && BackKey.Take(this))
            Cancel_BTNOnClick();
    }

    /// <summary>Back to the menu.</summary>
    /// <remarks>The time scale is left as it is: the menu that opened this panel keeps its world frozen.</remarks>
    public void Cancel_BTNOnClick()
    {
        PlayerOnClickAudio();
        uiManager?.PopPanel();
    }

    public void Enter_BTNOnClick()
    {
        PlayerOnClickAudio();
        Time.TimeScale = 1f;
        Engine.Quit();
    }
}
