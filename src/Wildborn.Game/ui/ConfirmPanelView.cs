using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>A panel that asks one question with Cancel and OK ("BG/Cancel_BTN", "BG/Enter_BTN"); Back on it is Cancel.</summary>
public abstract class ConfirmPanelView : APanelViewBase, IBackKeyListener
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

    void IBackKeyListener.OnBackKey() => Cancel_BTNOnClick();

    public abstract void Cancel_BTNOnClick();

    public abstract void Enter_BTNOnClick();
}
