using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>Asks before a new game replaces a record with progress: keep it, or start afresh.</summary>
/// <remarks>
/// Pushed by the main menu's new-game button when the record differs from a fresh one; one click there would
/// otherwise throw away every level and point. Back on this panel is Cancel, and the keys' focus starts on it.
/// </remarks>
public class NewGamePanelView : ConfirmPanelView
{
    public override void OnEnter()
    {
        base.OnEnter();
        if (Cancel_BTN != null)
            Engine.UI.Focused = Cancel_BTN.GameObject;
    }

    /// <summary>Back to the menu; the record is not touched.</summary>
    public override void Cancel_BTNOnClick()
    {
        PlayerOnClickAudio();
        uiManager?.PopPanel();
        if (Menu is { } menu && menu.NewGame_BTN != null)
            Engine.UI.Focused = menu.NewGame_BTN.GameObject;
    }

    /// <summary>The new game, as the button would have started it without asking.</summary>
    public override void Enter_BTNOnClick()
    {
        MainMenuView? menu = Menu;
        uiManager?.PopPanel();
        if (menu != null)
            menu.StartNewGame();
        else
            Log.Warning("NewGamePanelView: no main menu to start the new game from; the record is kept.");
    }

    private MainMenuView? Menu => uiManager?.panelDict.GetValueOrDefault(UINameConst.MainMenuView) as MainMenuView is { } m && m.IsAlive() ? m : null;
}
