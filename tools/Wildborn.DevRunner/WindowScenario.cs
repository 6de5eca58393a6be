using Raylib_cs;
using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.DevRunner;

/// <summary>
/// The window as a player handles it: fullscreen on with F11 and off with Alt+Enter, resized to 4:3 and 21:9,
/// minimised and restored; after each change the menu is drawn and a click still lands on its button. Ends through
/// the main menu's exit confirmation. Window only (it moves the real window).
/// </summary>
public sealed class WindowScenario : Scenario
{
    public override string Name => "window";

    private bool SettingsShown => FindUI("MainMenuView/SettingPanel") is { ActiveInHierarchy: true };

    public override IEnumerable<ScenarioWait> Run()
    {
        yield return WaitUntil(() => FindUI("MainMenuView") != null, 60, "the main menu");
        yield return Frames(5);
        if (FindUI("MainMenuView/InfoPanel") is { ActiveInHierarchy: true })
            foreach (ScenarioWait w in Click("MainMenuView/InfoPanel/bg/closeBtn")) yield return w;
        int width = Engine.ScreenWidth, height = Engine.ScreenHeight;
        yield return Shot($"windowed {width}x{height}");

        foreach (ScenarioWait w in Tap(Key.F11)) yield return w;
        yield return WaitUntil(() => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode), 10, "F11 to make the window fullscreen");
        yield return Frames(10);
        yield return Shot("fullscreen");
        foreach (ScenarioWait w in SettingsRoundTrip("fullscreen")) yield return w;

        Held.Keys[(int)Key.LeftAlt] = true;
        foreach (ScenarioWait w in Tap(Key.Enter)) yield return w;
        Held.Keys[(int)Key.LeftAlt] = false;
        yield return WaitUntil(() => !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) && Engine.ScreenWidth == width && Engine.ScreenHeight == height,
            10, "Alt+Enter to bring the window back");
        yield return Frames(10);
        yield return Shot("windowed again");

        foreach ((int w, int h, string what) in new[] { (1024, 768, "4:3"), (1680, 720, "21:9"), (1280, 800, "16:10") })
        {
            Raylib.SetWindowSize(w, h);
            yield return WaitUntil(() => Engine.ScreenWidth == w && Engine.ScreenHeight == h, 10, $"the window at {w}x{h}");
            yield return Frames(10);
            yield return Shot($"{what} window");
            foreach (ScenarioWait step in SettingsRoundTrip(what)) yield return step;
        }

        Raylib.MinimizeWindow();
        yield return Frames(20);
        Raylib.RestoreWindow();
        yield return Frames(20);
        yield return Shot("restored");
        foreach (ScenarioWait w in SettingsRoundTrip("restored")) yield return w;

        foreach (ScenarioWait w in Click("MainMenuView/MainMenuPanel/Button/Exit_BTN/Exit_BTN")) yield return w;
        yield return WaitUntil(() => Panels.IsPanelShow("GameExitPanelView"), 5, "the exit confirmation");
        yield return Shot("exit confirmation");
        foreach (ScenarioWait w in Click("GameExitPanelView/BG/Enter_BTN")) yield return w;
        yield return WaitUntil(() => Engine.QuitRequested, 5, "the confirmation to quit");
    }

    /// <summary>Opens the settings window with a click and closes it again: the layout is where the pointer meets it.</summary>
    private IEnumerable<ScenarioWait> SettingsRoundTrip(string when)
    {
        foreach (ScenarioWait w in Click("MainMenuView/MainMenuPanel/Setting_BTN")) yield return w;
        if (!SettingsShown)
            throw new ScenarioFailure($"the settings button does not answer a click ({when})");
        foreach (ScenarioWait w in Click("MainMenuView/SettingPanel/bg/closebtn")) yield return w;
        if (SettingsShown)
            throw new ScenarioFailure($"the settings window's close button does not answer a click ({when})");
    }
}
