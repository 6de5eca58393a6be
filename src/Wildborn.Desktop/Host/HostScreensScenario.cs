using System.Numerics;
using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Desktop.Host;

/// <summary>Opens each host screen over the running game, as the game's own buttons would, and looks at it.</summary>
/// <remarks>The privacy page closes with Escape, the page about the game with a click, and the reward wait runs out at time scale 0.</remarks>
public sealed class HostScreensScenario : Scenario
{
    public override string Name => "host-screens";

    private HostScreens Screens => Engine.Scene.Find("DesktopHostScreens")?.GetComponent<HostScreens>()
                                   ?? throw new ScenarioFailure("the desktop host is not installed");

    public override IEnumerable<ScenarioWait> Run()
    {
        // Start-up and the main menu's first frames.
        yield return Frames(30);
        HostScreens screens = Screens;

        AdvertisingSystem.YinSiZhengCe();
        yield return Frames(10);
        if (!screens.Privacy.IsOpen)
            throw new ScenarioFailure("the privacy page did not open");
        yield return Shot("privacy page");
        foreach (ScenarioWait wait in Tap(Key.Escape))
            yield return wait;
        if (screens.Privacy.IsOpen)
            throw new ScenarioFailure("Escape left the privacy page open");
        if (FindUI("GameExitPanelView") is { ActiveInHierarchy: true })
            throw new ScenarioFailure("the Escape that closed the page also reached the game");

        AdvertisingSystem.ADShowMoreExciting();
        yield return Frames(10);
        yield return Shot("about page");
        foreach (ScenarioWait wait in ClickOn(screens.About.CloseButton.GameObject))
            yield return wait;
        if (screens.About.IsOpen)
            throw new ScenarioFailure("the close button left the page about the game open");

        // As the reward prompt does: the world stands still while the host shows its wait.
        float timeScale = Engine.Time.TimeScale;
        Engine.Time.TimeScale = 0f;
        AdvertisingSystem.ADShowAward("1");
        yield return WaitUntil(() => screens.Reward.Ring.FillAmount >= 0.4f, HostScreens.RewardSeconds, "two seconds of the reward wait");
        yield return Shot("reward wait");
        yield return WaitUntil(() => !screens.RewardRunning, HostScreens.RewardSeconds, "the end of the reward wait");
        Engine.Time.TimeScale = timeScale;
        yield return Frames(5);
        yield return Shot("after the reward");
    }

    private IEnumerable<ScenarioWait> ClickOn(GameObject element)
    {
        ScreenRect r = element.GetComponent<UIRect>()!.ScreenRect;
        Held.MousePosition = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        yield return Frames(2);
        Held.MouseButtons[(int)MouseButton.Left] = true;
        yield return Frames(2);
        Held.MouseButtons[(int)MouseButton.Left] = false;
        yield return Frames(2);
    }
}
