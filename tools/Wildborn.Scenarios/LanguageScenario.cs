using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Scenarios;

/// <summary>
/// <c>language</c> (and <c>language-gamepad</c>): the options window opened from the menu's settings window with the
/// keys alone, English chosen, every text shown checked, then a run paused, the window opened from the pause panel and
/// Chinese chosen again, checked the same way. A picture at each step.
/// </summary>
/// <remarks>
/// A text is checked against the language's table by its key; in English, any shown text still holding a Chinese
/// character fails the run (a label nobody bound). Each check writes one log line, which the window test reads.
/// </remarks>
public sealed class LanguageScenario : Scenario
{
    private readonly bool _gamepad;

    public LanguageScenario(bool gamepad = false)
    {
        _gamepad = gamepad;
    }

    public override string Name => _gamepad ? "language-gamepad" : "language";

    public override IEnumerable<ScenarioWait> Run()
    {
        yield return WaitUntil(() => Game.gameState == GameState.MainMenu && InPanel("MainMenuView", "") != null, 60, "the main menu");
        yield return Frames(10);
        if (Shown("MainMenuView", "InfoPanel"))
        {
            foreach (ScenarioWait w in Press("MainMenuView", "InfoPanel/bg/closeBtn")) yield return w;
        }
        foreach (ScenarioWait w in CheckTexts(Texts.Chinese, "main menu")) yield return w;

        // The menu's settings window, then its options button.
        foreach (ScenarioWait w in Press("MainMenuView", "MainMenuPanel/Setting_BTN")) yield return w;
        foreach (ScenarioWait w in Press("MainMenuView", "SettingPanel/Options_BTN")) yield return w;
        yield return WaitUntil(() => Panels.IsPanelShow(UINameConst.OptionsPanelView), 5, "the options window");
        yield return Shot("options, Chinese");
        foreach (ScenarioWait w in Press(UINameConst.OptionsPanelView, "Window/Pages/LanguagePage/Choices/English_BTN")) yield return w;
        Expect(GameSettings.Current.Language == Texts.English, "English is chosen");
        foreach (ScenarioWait w in CheckTexts(Texts.English, "options")) yield return w;

        // Out again with Back: the settings window and the menu under it were built in Chinese.
        foreach (ScenarioWait w in Back()) yield return w;
        foreach (ScenarioWait w in CheckTexts(Texts.English, "settings")) yield return w;
        foreach (ScenarioWait w in Back()) yield return w;
        foreach (ScenarioWait w in CheckTexts(Texts.English, "main menu")) yield return w;

        // A run, paused; the window from the pause panel, back to Chinese.
        foreach (ScenarioWait w in Press("MainMenuView", "MainMenuPanel/Button/GameStart_BTN/GameStart_BTN")) yield return w;
        yield return WaitUntil(() => Game.gameState == GameState.Battle, 90, "the intro to end in the battle");
        ClearAnimals();
        yield return Frames(10);
        foreach (ScenarioWait w in CheckTexts(Texts.English, "HUD")) yield return w;
        foreach (ScenarioWait w in _gamepad ? Tap(GamepadButton.Start) : Tap(Key.Escape)) yield return w;
        yield return WaitUntil(() => Panels.IsPanelShow(UINameConst.PausePanelView), 5, "the pause panel");
        foreach (ScenarioWait w in CheckTexts(Texts.English, "pause")) yield return w;
        foreach (ScenarioWait w in Press(UINameConst.PausePanelView, "BG/Options_BTN")) yield return w;
        yield return WaitUntil(() => Panels.IsPanelShow(UINameConst.OptionsPanelView), 5, "the options window over the pause panel");
        foreach (ScenarioWait w in Press(UINameConst.OptionsPanelView, "Window/Pages/LanguagePage/Choices/Chinese_BTN")) yield return w;
        Expect(GameSettings.Current.Language == Texts.Chinese, "Chinese is chosen again");
        foreach (ScenarioWait w in CheckTexts(Texts.Chinese, "options over the pause panel")) yield return w;
        foreach (ScenarioWait w in Back()) yield return w;
        foreach (ScenarioWait w in CheckTexts(Texts.Chinese, "pause")) yield return w;
    }

    private IEnumerable<ScenarioWait> Press(string panel, string path)
    {
        GameObject target = InPanel(panel, path) ?? throw new ScenarioFailure($"no control '{panel}/{path}'");
        if (!target.ActiveInHierarchy)
            throw new ScenarioFailure($"'{panel}/{path}' is hidden");
        return FocusAndPress(target, _gamepad);
    }

    private IEnumerable<ScenarioWait> Back()
    {
        foreach (ScenarioWait w in _gamepad ? Tap(GamepadButton.Back) : Tap(Key.Escape)) yield return w;
        yield return Frames(2);
    }

    /// <summary>Every shown text bound to a key reads as the table of <paramref name="language"/> has it, and in English none is Chinese.</summary>
    private IEnumerable<ScenarioWait> CheckTexts(string language, string where)
    {
        yield return Frames(3);
        int bound = 0;
        var wrong = new List<string>();
        foreach (Text text in Engine.Scene.FindAll<Text>())
        {
            if (!text.GameObject.ActiveInHierarchy)
                continue;
            if (text.GetComponent<LocalizedText>() is { Key.Length: > 0 } key)
            {
                bound++;
                string expected = Texts.Format(key.Key, key.Args);
                if (text.Value != expected || !Texts.Table(language).ContainsKey(key.Key))
                    wrong.Add($"{text.GameObject.Name} \"{text.Value}\" (wanted \"{expected}\")");
            }
            // The language page names each language in its own, "中文" in English too.
            else if (language == Texts.English && text.Value.Any(c => c >= 0x3000) && !Texts.Languages.Any(l => Texts.NativeName(l) == text.Value))
            {
                wrong.Add($"{text.GameObject.Name} \"{text.Value}\" (not bound to a text)");
            }
        }
        Expect(Texts.Language == language, $"the texts are in '{language}'");
        Expect(wrong.Count == 0, $"every shown text of the {where} is in '{language}': " + string.Join(", ", wrong));
        Expect(bound > 0, $"the {where} shows texts");
        Log.Info($"Scenario '{Name}': {where} in '{language}': {bound} texts, every one the language's.");
        yield return Shot($"{where}, {language}");
    }
}
