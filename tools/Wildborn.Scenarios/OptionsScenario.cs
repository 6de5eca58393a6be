/*
 * Plays the options window through key taps alone, waiting after most of them for the state they
 * should lead to, so a failure names the step that broke. Press finds a control and FocusAndPress
 * walks the focus ring to it and taps Enter. The options button is kept from the way in, to be
 * compared with the focus on the way out. The run needs settings with shadows on at the start.
 */
using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Scenarios;

/// <summary>
/// The options window by the keyboard alone: from the main menu's settings window to the graphics page, shadows
/// turned off, and Escape back to the menu with the focus where it was.
/// </summary>
/// <remarks>
/// With <c>hold</c> it stops right after the choice and waits there, for a test that kills the game at that moment.
/// </remarks>
public sealed class OptionsScenario(bool hold) : Scenario
{
    public override string Name => hold ? "options-hold" : "options";

    public override IEnumerable<ScenarioWait> Run()
    {
        yield return WaitUntil(() => Game.gameState == GameState.MainMenu && Panels.IsPanelShow(UINameConst.MainMenuView), 60, "the main menu");
        yield return Frames(5);
        // The page may or may not be open at launch; Escape is tapped just when it is, so both
        // cases go on from the same menu.
        if (Shown(UINameConst.MainMenuView, "InfoPanel"))
        {
            foreach (ScenarioWait w in Tap(Key.Escape)) yield return w;
            yield return WaitUntil(() => !Shown(UINameConst.MainMenuView, "InfoPanel"), 5, "Escape to close the information page");
        }

        foreach (ScenarioWait w in Press(UINameConst.MainMenuView, "MainMenuPanel/Setting_BTN")) yield return w;
        yield return WaitUntil(() => Shown(UINameConst.MainMenuView, "SettingPanel"), 5, "the settings window");
        GameObject opener = InPanel(UINameConst.MainMenuView, "SettingPanel/Options_BTN") ?? throw new ScenarioFailure("no options button");
        foreach (ScenarioWait w in FocusAndPress(opener)) yield return w;
        yield return WaitUntil(() => Panels.IsPanelShow(UINameConst.OptionsPanelView), 5, "the options window");
        yield return Shot("options");

        foreach (ScenarioWait w in Press(UINameConst.OptionsPanelView, "Window/Tabs/Graphics_BTN")) yield return w;
        yield return WaitUntil(() => Shown(UINameConst.OptionsPanelView, "Window/Pages/GraphicsPage"), 5, "the graphics page");
        // Without this check the one after the press could pass although the press changed
        // nothing.
        Expect(GameSettings.Current.Graphics.Shadows != ShadowQuality.Off, "shadows on before the choice");
        foreach (ScenarioWait w in Press(UINameConst.OptionsPanelView, "Window/Pages/GraphicsPage/Shadows/Choice0")) yield return w;
        // Read six frames after Enter goes down: two held, two released and two more in
        // FocusAndPress.
        Expect(GameSettings.Current.Graphics.Shadows == ShadowQuality.Off, "Enter on 关 turns the shadows off");
        yield return Shot("shadows off");
        if (hold)
        {
            // The condition is never true, so the run stays here until the process is killed, or
            // fails when the 600 seconds run out.
            yield return WaitUntil(() => false, 600, "the test to kill the game");
            yield break;
        }

        foreach (ScenarioWait w in Tap(Key.Escape)) yield return w;
        yield return WaitUntil(() => Panels.IsPanelShow(UINameConst.MainMenuView), 5, "Escape to close the options window");
        // Compares the object itself, so another control with the same name would not pass.
        Expect(Engine.UI.Focused == opener, $"the focus goes back to the options button (it is on '{Engine.UI.Focused?.Name}')");
        Expect(Shown(UINameConst.MainMenuView, "SettingPanel"), "the settings window is still open under it");
        yield return Frames(30);
        yield return Shot("back in the menu");
    }

    /// <summary>
    /// Not an iterator itself, so the lookup runs at the call and a missing control fails before a
    /// key is tapped. A hidden control gets through, and then fails in FocusAndPress if the focus
    /// cannot reach it in 30 steps.
    /// </summary>
    private IEnumerable<ScenarioWait> Press(string panel, string path)
        => FocusAndPress(InPanel(panel, path) ?? throw new ScenarioFailure($"no control '{panel}/{path}'"));
}
