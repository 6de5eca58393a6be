using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Scenarios;

/// <summary>
/// A keyboard player moves the jump to G on the options window's controls page (<c>remap-jump</c>), and on the next
/// launch finds it there (<c>remapped-jump</c>): the HUD's jump badge says G, and G jumps.
/// </summary>
/// <remarks>
/// The game hears the window's real keyboard; the player outside is a window test sending X key taps, by the keys
/// alone, following the focus ring. It expects a launch after the first (no information page).
/// </remarks>
public sealed class RemapScenario : AskingScenario
{
    /// <summary>The key the jump is moved to.</summary>
    public const Key NewJump = Key.G;

    private readonly bool _remap;

    public RemapScenario(bool remap)
    {
        _remap = remap;
    }

    public override string Name => _remap ? "remap-jump" : "remapped-jump";

    public override IEnumerable<ScenarioWait> Run()
    {
        yield return WaitUntil(() => Game.gameState == GameState.MainMenu && Panels.IsPanelShow("MainMenuView"), 60, "the main menu");
        yield return Frames(5);
        Expect(!Shown("MainMenuView", "InfoPanel"), "a launch after the first, without the information page");
        Expect((Controls.KeyOf(PlayerAction.Jump) == NewJump) != _remap,
            $"the jump on {Controls.KeyOf(PlayerAction.Jump)} at the start ({(_remap ? "a fresh settings file" : "the settings file of the launch before")})");

        foreach (ScenarioWait wait in PressByKeys("MainMenuView/MainMenuPanel/Button/Continue_BTN"))
            yield return wait;
        yield return WaitUntil(() => Game.gameState == GameState.Battle, 120, "Enter on continue to start a run");
        ClearAnimals();
        yield return Frames(10);

        if (_remap)
        {
            Ask("tap", "Escape");
            yield return WaitUntil(() => Panels.IsPanelShow("PausePanelView"), 10, "Escape to pause");
            foreach (ScenarioWait wait in PressByKeys("PausePanelView/BG/Options_BTN"))
                yield return wait;
            yield return WaitUntil(() => Panels.IsPanelShow(UINameConst.OptionsPanelView), 10, "Enter on the options button to open the window");
            yield return Frames(2);
            foreach (ScenarioWait wait in PressByKeys("OptionsPanelView/Window/Tabs/Controls_BTN"))
                yield return wait;
            yield return WaitUntil(() => Shown(UINameConst.OptionsPanelView, "Window/Pages/ControlsPage"), 10, "Enter on the controls tab to show the page");
            foreach (ScenarioWait wait in PressByKeys("OptionsPanelView/Window/Pages/ControlsPage/Rows/Jump/Key_BTN"))
                yield return wait;
            yield return WaitUntil(() => Shown(UINameConst.OptionsPanelView, "Window/Pages/ControlsPage/Capture"), 10, "Enter on the jump's key to wait for the new key");
            yield return Shot("waiting for the new key");
            Ask("tap", NewJump.ToString());
            yield return WaitUntil(() => Controls.KeyOf(PlayerAction.Jump) == NewJump, 10, $"{NewJump} to become the jump");
            yield return Frames(3);
            yield return Shot("jump moved");
            Ask("tap", "Escape");
            yield return WaitUntil(() => !Panels.IsPanelShow(UINameConst.OptionsPanelView), 10, "Escape to close the options window");
            Ask("tap", "Escape");
            yield return WaitUntil(() => Panels.IsPanelShow("GamePanelView") && Engine.Time.TimeScale == 1f, 10, "Escape again to resume");
            yield return Frames(10);
        }

        string badge = InPanel("GamePanelView", "Skill/Jump_BTN/Key/Label")?.GetComponent<Text>()?.Value ?? "(none)";
        Expect(badge == ControlNames.Of(NewJump), $"the jump's badge says '{badge}'");
        yield return Shot("hud with the new jump");
        yield return WaitUntil(() => PlayerState == PlayerStateConst.PlayerIdleState, 10, "the animal to stand ready");
        Ask("tap", NewJump.ToString());
        yield return WaitUntil(() => PlayerState == PlayerStateConst.PlayerJumpState, 10, $"the tap of {NewJump} to jump");
        yield return WaitUntil(() => PlayerState == PlayerStateConst.PlayerIdleState, 10, "the jump to land");

        // The old key is free again: Space jumps no more.
        Ask("tap", "Space");
        bool jumped = false;
        for (int i = 0; i < 60; i++)
        {
            jumped |= PlayerState == PlayerStateConst.PlayerJumpState;
            yield return Frames(1);
        }
        Expect(!jumped, "Space still jumps");
    }

    private static ControlSettings Controls => GameSettings.Current.Controls;

    private int PlayerState => Player.playFSMSystem?.CurrentState?.ID ?? 0;
}
