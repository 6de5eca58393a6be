using System.Globalization;
using System.Numerics;
using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Scenarios;

/// <summary>
/// A scenario that holds no input: the game hears the window's real devices while each step says in the log what a
/// player outside (a window test sending X input) is to press next, and waits for the game's answer.
/// </summary>
public abstract class AskingScenario : Scenario
{
    private int _asks;

    public override bool HearsDevices => true;

    /// <summary>Says what the player outside is to do next: "click" an element (at its centre, in window points) or "tap" a key.</summary>
    protected void Ask(string what, string? target)
    {
        string where = "";
        if (what == "click")
        {
            GameObject element = FindUI(target!) ?? throw new ScenarioFailure($"no element at '{target}'");
            ScreenRect r = element.GetComponent<UIRect>()?.ScreenRect ?? throw new ScenarioFailure($"'{target}' has no rectangle");
            where = string.Create(CultureInfo.InvariantCulture, $" at {r.X + r.Width / 2:F0},{r.Y + r.Height / 2:F0}");
        }
        Log.Info($"Scenario '{Name}': ask {++_asks}: {what}{(target == null ? "" : " " + target)}{where}.");
    }

    /// <summary>
    /// Presses the control at <paramref name="path"/> by keys alone, as a player who sees the focus ring does: an arrow
    /// toward it until the ring is on it (each tap waited for), then Enter.
    /// </summary>
    protected IEnumerable<ScenarioWait> PressByKeys(string path)
    {
        GameObject target = FindUI(path) ?? throw new ScenarioFailure($"no element at '{path}'");
        for (int step = 0; Engine.UI.Focused != target; step++)
        {
            Expect(step < 20, $"the focus did not reach '{path}' in 20 taps (it is on '{Engine.UI.Focused?.Name}')");
            GameObject? from = Engine.UI.Focused;
            Vector2 at = from.IsAlive() && from.ActiveInHierarchy ? Centre(from) : new Vector2(-1, -1);
            Ask("tap", FocusStep(at, Centre(target)).Key.ToString());
            yield return WaitUntil(() => Engine.UI.Focused != from, 10, $"an arrow to move the focus toward '{path}'");
        }
        Ask("tap", "Enter");
    }
}
