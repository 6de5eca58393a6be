using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Scenarios;

/// <summary>
/// Watches the game while a player outside (a window test sending X input) works the real devices: each step says in
/// the log what to do next, and waits for the game to answer it.
/// </summary>
/// <remarks>
/// The game hears the window's own keyboard and mouse, not a script, so what this checks is the path a player's
/// press takes: raylib, the presses caught between frames, the engine's input, the interface. It expects a launch
/// after the first (no information page) over a record with progress.
/// </remarks>
public sealed class DevicesScenario : AskingScenario
{
    public override string Name => "devices";

    public override IEnumerable<ScenarioWait> Run()
    {
        yield return WaitUntil(() => Game.gameState == GameState.MainMenu && Panels.IsPanelShow("MainMenuView"), 60, "the main menu");
        yield return Frames(5);
        Expect(!Shown("MainMenuView", "InfoPanel"), "a launch after the first, without the information page");
        int level = Data.playerData.leve;
        Expect(level > 1, "a record with progress to start from");

        Ask("click", "MainMenuView/MainMenuPanel/Button/NewGame_BTN");
        yield return WaitUntil(() => Panels.IsPanelShow("NewGamePanelView"), 30, "the click on new game to ask first");
        yield return Frames(3);
        yield return Shot("new game asks");
        Ask("click", "NewGamePanelView/BG/Cancel_BTN");
        yield return WaitUntil(() => Panels.IsPanelShow("MainMenuView"), 30, "the click on Cancel to close the question");
        yield return Frames(10);
        Expect(Game.gameState == GameState.MainMenu && Data.playerData.leve == level, "Cancel keeps the menu and the record");
        Ask("check the store", null);

        Ask("click", "MainMenuView/MainMenuPanel/Button/NewGame_BTN");
        yield return WaitUntil(() => Panels.IsPanelShow("NewGamePanelView"), 30, "the click on new game to ask again");
        yield return Frames(3);
        Ask("click", "NewGamePanelView/BG/Enter_BTN");
        yield return WaitUntil(() => Game.gameState == GameState.Battle, 120, "OK to start the new game");
        Expect(Data.playerData.leve == 1 && Data.playerData.adventurePoints == 0f && Data.playerData.empirical == 0f,
            $"OK starts on a fresh record (level {Data.playerData.leve}, {Data.playerData.adventurePoints} points)");
        // What is checked from here is the keys, not the hunt: nothing may bite between a tap and the jump it makes.
        ClearAnimals();
        yield return Frames(10);
        yield return Shot("fresh run");

        yield return WaitUntil(() => PlayerState == PlayerStateConst.PlayerIdleState, 10, "the animal to stand ready");
        Ask("tap", "Space");
        yield return WaitUntil(() => PlayerState == PlayerStateConst.PlayerJumpState, 10, "the tap of Space to jump");
        yield return WaitUntil(() => PlayerState != PlayerStateConst.PlayerJumpState, 10, "the jump to land");

        Ask("tap", "Escape");
        yield return WaitUntil(() => Panels.IsPanelShow("PausePanelView") && Engine.Time.TimeScale == 0f, 10, "Escape to pause");
        yield return Shot("paused");
        Ask("tap", "Escape");
        yield return WaitUntil(() => Panels.IsPanelShow("GamePanelView") && Engine.Time.TimeScale == 1f, 10, "Escape again to resume");
        yield return Frames(20);
        Expect(!Engine.QuitRequested && Game.gameState == GameState.Battle, "Escape twice leaves the game running");
        yield return Shot("running again");
    }

    private int PlayerState => Player.playFSMSystem?.CurrentState?.ID ?? 0;
}
