using System.Numerics;
using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.DevRunner;

/// <summary>Works each host screen from the game's own controls and looks at it over the game.</summary>
/// <remarks>
/// The main menu's privacy button opens the privacy page, closed with Escape; its more-games button opens the page about
/// the game, closed with a click. Then a run: health drops below half, the HUD opens the low-health prompt, its watch
/// button asks for the reward, and the host's wait runs out into full health and running time.
/// </remarks>
public sealed class HostScreensScenario : Scenario
{
    public override string Name => "host-screens";

    private HostScreens Screens => Engine.Scene.Find("DesktopHostScreens")?.GetComponent<HostScreens>()
                                   ?? throw new ScenarioFailure("the desktop host is not installed");

    public override IEnumerable<ScenarioWait> Run()
    {
        yield return WaitUntil(() => Panel("MainMenuView") != null, 60, "the main menu");
        yield return Frames(10);
        HostScreens screens = Screens;
        if (Named(Panel("MainMenuView")!, "InfoPanel") is { ActiveInHierarchy: true } info)
        {
            foreach (ScenarioWait wait in Click(Named(info, "closeBtn")))
                yield return wait;
        }

        foreach (ScenarioWait wait in Click(Named(Panel("MainMenuView")!, "YinSiZhengCe_BTN")))
            yield return wait;
        Expect(screens.Privacy.IsOpen, "the privacy button opens the privacy page");
        yield return Shot("privacy page");
        foreach (ScenarioWait wait in Tap(Key.Escape))
            yield return wait;
        Expect(!screens.Privacy.IsOpen, "Escape closes the privacy page");
        Expect(Panel("GameExitPanelView") is not { ActiveInHierarchy: true }, "the Escape that closed the page does not reach the game");

        foreach (ScenarioWait wait in Click(Named(Panel("MainMenuView")!, "MoreGame_BTN")))
            yield return wait;
        Expect(screens.About.IsOpen, "the more-games button opens the page about the game");
        yield return Shot("about page");
        foreach (ScenarioWait wait in Click(screens.About.CloseButton.GameObject))
            yield return wait;
        Expect(!screens.About.IsOpen, "the close button closes the page about the game");

        foreach (ScenarioWait wait in Click(Named(Panel("MainMenuView")!, "NewGame_BTN")))
            yield return wait;
        yield return WaitUntil(() => Game.gameState == GameState.Battle, 90, "the intro to end in the battle");
        yield return Frames(10);

        PlayerDataManager data = Data;
        UIAdPanelScirpt prompt = Prompt;
        data.SubHP(data.playerData.hp_Max * 0.6f);
        yield return WaitUntil(() => prompt.HintPanel is { ActiveInHierarchy: true }, 2, "the low-health prompt");
        yield return Frames(5);
        yield return Shot("low-health prompt");
        foreach (ScenarioWait wait in Click(Named(prompt.HintPanel!, "Watch_BTN")))
            yield return wait;
        Expect(screens.RewardRunning, "the watch button starts the host's reward wait");
        yield return WaitUntil(() => screens.Reward.Ring.FillAmount >= 0.4f, HostScreens.RewardSeconds, "two seconds of the reward wait");
        yield return Shot("reward wait");
        yield return WaitUntil(() => !screens.RewardRunning, HostScreens.RewardSeconds, "the end of the reward wait");
        yield return Frames(2);
        Expect(data.HP >= data.playerData.hp_Max, "the reward refills health");
        Expect(Engine.Time.TimeScale == 1f, "the run goes on after the reward");
        Expect(prompt.HintPanel is not { ActiveInHierarchy: true }, "the prompt closes with the reward");
        yield return Frames(20);
        yield return Shot("after the reward");
    }

    private static GameObject? Panel(string name) => InPanel(name, "");

    /// <summary>The first object called <paramref name="name"/> below <paramref name="root"/>, depth first.</summary>
    private static GameObject Named(GameObject root, string name) =>
        FindNamed(root.Transform, name)?.GameObject ?? throw new ScenarioFailure($"no '{name}' under '{root.Name}'");

    private static Transform? FindNamed(Transform t, string name)
    {
        if (t.GameObject.Name == name)
            return t;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (FindNamed(t.GetChild(i), name) is { } found)
                return found;
        }
        return null;
    }

}
