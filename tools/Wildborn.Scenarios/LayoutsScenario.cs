/*
 * Walks one fixed tour in which each picture follows a change and a wait of some frames, so the
 * change is on screen when it is taken. Menu pages are switched by Page, modal windows are pushed
 * and popped on the panel manager, and the battle is entered by writing the game state. The order
 * matters, because each step builds on the pages and panels the steps before it left open. No text
 * or layout is checked here; the run fails on a missing object or a wait that times out.
 */
using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Scenarios;

/// <summary>Shows every page of the interface once, for a picture each: the menu's pages, the HUD, the modal panels, the prompts.</summary>
/// <remarks>It opens them straight through the panel manager and the pages' objects, not through play, so one run shows them all.</remarks>
public sealed class LayoutsScenario : Scenario
{
    public override string Name => "layouts";

    public override IEnumerable<ScenarioWait> Run()
    {
        yield return WaitUntil(() => FindUI("MainMenuView") != null, 30, "the main menu");
        yield return Frames(5);
        yield return Shot("information page");
        Page("InfoPanel", false);
        yield return Frames(2);
        yield return Shot("main menu");
        // Both pages sit under SettingPanel, so each round keeps that on and shows just the page
        // it names. The last round leaves AudioSettingPanel on and UpgradesPanel off, which is why
        // the lines after the loop hide the former and not the latter.
        foreach ((string page, string name) in new[] { ("UpgradesPanel", "upgrades"), ("AudioSettingPanel", "sound") })
        {
            Page("MainMenuPanel", false);
            Page("SettingPanel", true);
            Page("UpgradesPanel", page == "UpgradesPanel");
            Page("AudioSettingPanel", page == "AudioSettingPanel");
            yield return Frames(2);
            yield return Shot(name);
        }
        Page("SettingPanel", false);
        Page("AudioSettingPanel", false);
        Page("MapPanel", true);
        yield return Frames(2);
        yield return Shot("map page");
        Page("MapPanel", false);
        Page("MainMenuPanel", true);
        Panels.PushPanel<GameExitPanelView>("GameExitPanelView");
        yield return Frames(2);
        yield return Shot("exit confirmation");
        Panels.PopPanel();
        Panels.PushPanel<HintPanelView>("HintPanelView");
        yield return Frames(2);
        yield return Shot("hint");
        Panels.PopPanel();
        Panels.PushPanel<NewGamePanelView>("NewGamePanelView");
        yield return Frames(2);
        yield return Shot("new game question");
        Panels.PopPanel();
        Panels.PushPanel<OptionsPanelView>(UINameConst.OptionsPanelView);
        // Read straight after the push with no frame between, so the push must have entered the
        // panel in panelDict by the time it returns.
        var options = (OptionsPanelView)Panels.panelDict[UINameConst.OptionsPanelView];
        foreach ((OptionsPageView? page, string name) in new (OptionsPageView?, string)[]
                 { (options.LanguagePage, "options language"), (options.ControlsPage, "options controls"), (options.GraphicsPage, "options graphics") })
        {
            options.ShowPage(page);
            yield return Frames(2);
            yield return Shot(name);
        }
        Panels.PopPanel();

        // Starts a run without the start button; the wait then covers whatever lies between this
        // state and the battle.
        Game.gameState = GameState.GameInit;
        yield return WaitUntil(() => Game.gameState == GameState.Battle, 30, "the battle");
        yield return Frames(30);
        yield return Shot("hud");
        // The badges name the pad's buttons once the pad is in play (its skill button does nothing).
        foreach (ScenarioWait wait in Tap(GamepadButton.LeftShoulder))
            yield return wait;
        yield return Frames(2);
        yield return Shot("hud by pad");
        // Tap leaves the pad marked as connected, so a key is tapped to make the keyboard the
        // latest device used before the pause pictures.
        foreach (ScenarioWait wait in Tap(Key.K))
            yield return wait;
        Panels.PushPanel<PausePanelView>("PausePanelView");
        yield return Frames(2);
        yield return Shot("pause");
        // Pushed on top of the pause panel, hence the two pops further down: the first takes off
        // this window, the second the pause panel.
        Panels.PushPanel<OptionsPanelView>(UINameConst.OptionsPanelView);
        yield return Frames(2);
        options = Panels.panelDict[UINameConst.OptionsPanelView] as OptionsPanelView ?? throw new ScenarioFailure("no options window");
        options.ShowPage(options.ControlsPage);
        yield return Frames(2);
        options.ControlsPage!.StartCapture(PlayerAction.Jump, pad: false);
        yield return Frames(2);
        yield return Shot("options controls capture");
        // J, the attack's: the two swap, and the page says so.
        foreach (ScenarioWait wait in Tap(Key.J))
            yield return wait;
        yield return Frames(2);
        yield return Shot("options controls swap");
        options.ControlsPage.Reset_BTNOnClick();
        Panels.PopPanel();
        Panels.PopPanel();
        UIAdPanelScirpt prompt = UIAdPanelScirpt.Instance ?? throw new ScenarioFailure("no reward prompt");
        prompt.AddAdventurePoint();
        yield return Frames(2);
        yield return Shot("reward prompt");
        prompt.XBtn();
        prompt.UpgradePanel!.SetActive(true);
        yield return Frames(2);
        yield return Shot("level up");
        prompt.CloseUpgradePanel();
        // Left open, as nothing comes after it.
        Panels.PushPanel<GameOverView>("GameOverView");
        yield return Frames(2);
        yield return Shot("game over");
    }

    /// <summary>
    /// Changes this one page and leaves its neighbours alone, so callers hide the old page
    /// themselves. The lookup asks that the object is alive, not that it is shown, so a hidden page
    /// can be switched on again.
    /// </summary>
    private void Page(string name, bool shown)
    {
        GameObject page = FindUI("MainMenuView/" + name) ?? throw new ScenarioFailure($"no page '{name}'");
        page.SetActive(shown);
    }
}
