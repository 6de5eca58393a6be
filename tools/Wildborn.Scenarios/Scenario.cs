using System.Numerics;
using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Scenarios;

/// <summary>A scripted player: drives the real game through the same input a player gives (pointer, keys, gamepad).</summary>
/// <remarks>
/// A scenario is an iterator of waits. It writes the input it holds into <see cref="Held"/>, which the runner hands to
/// the engine in place of the devices' own, so a stray real mouse under a virtual display cannot disturb it. The same
/// scenario runs in the window (screenshots saved) and headless (screenshots skipped).
/// </remarks>
public abstract class Scenario
{
    private GameEngine? _engine;

    /// <summary>The input the scenario holds this frame.</summary>
    public InputFrame Held { get; } = new();

    protected GameEngine Engine => _engine ?? throw new InvalidOperationException("The scenario has not started.");

    /// <summary>Short name, used by <c>--scenario</c>.</summary>
    public abstract string Name { get; }

    /// <summary>Whether the game hears the real devices rather than <see cref="Held"/>: the scenario only watches.</summary>
    public virtual bool HearsDevices => false;

    internal void Attach(GameEngine engine) => _engine = engine;

    /// <summary>The steps. Throw <see cref="ScenarioFailure"/> (or let a wait time out) to fail.</summary>
    public abstract IEnumerable<ScenarioWait> Run();

    // The game's parts a scripted player looks at; a missing one fails the step that needs it.
    protected static GameManager Game => MainFacade.Instance.GetManager<GameManager>(ManagerName.GameManager) ?? throw new ScenarioFailure("no game manager");
    protected static PlayerManager Player => MainFacade.Instance.GetManager<PlayerManager>(ManagerName.PlayerManager) ?? throw new ScenarioFailure("no player manager");
    protected static UIManager Panels => MainFacade.Instance.GetManager<UIManager>(ManagerName.UIManager) ?? throw new ScenarioFailure("no panel manager");
    protected static PlayerDataManager Data => PlayerDataManager.Instance ?? throw new ScenarioFailure("no player data");
    protected static UIAdPanelScirpt Prompt => UIAdPanelScirpt.Instance ?? throw new ScenarioFailure("no reward prompt");

    /// <summary>Takes every animal off the map, where one that bites would make the steps after it a matter of chance.</summary>
    protected void ClearAnimals()
    {
        Transform? parent = Engine.Scene.Find("EnemyPoint")?.Transform;
        if (parent == null)
            return;
        for (int i = parent.ChildCount - 1; i >= 0; i--)
            Engine.Scene.Destroy(parent.GetChild(i).GameObject);
        Player.seekEnemyList.Clear();
    }

    protected static void Expect(bool condition, string what)
    {
        if (!condition)
            throw new ScenarioFailure(what);
    }

    /// <summary>The live element at <paramref name="path"/> below the loaded panel <paramref name="panel"/> ("" for its root), or null.</summary>
    protected static GameObject? InPanel(string panel, string path)
    {
        if (MainFacade.Instance.GetManager<UIManager>(ManagerName.UIManager) is not { } panels
            || !panels.panelDict.TryGetValue(panel, out APanelViewBase? view) || !view.IsAlive())
            return null;
        Transform? t = path.Length == 0 ? view.Transform : view.Transform.Find(path);
        return t?.GameObject is { } obj && obj.IsAlive() ? obj : null;
    }

    protected static bool Shown(string panel, string path) => InPanel(panel, path) is { ActiveInHierarchy: true };

    /// <summary>
    /// The live object at <paramref name="path"/>: its first name is a loaded panel ("MainMenuView/MainMenuPanel/Button/NewGame_BTN"),
    /// or else a child of the interface root "UIRoot".
    /// </summary>
    protected GameObject? FindUI(string path)
    {
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        if (InPanel(first, "") != null)
            return InPanel(first, slash < 0 ? "" : path[(slash + 1)..]);
        Transform? t = Engine.Scene.Find("UIRoot")?.Transform.Find(path);
        return t?.GameObject is { } obj && obj.IsAlive() ? obj : null;
    }

    /// <summary>The first shown button below <paramref name="root"/> that <paramref name="match"/> accepts, or null.</summary>
    protected static GameObject? FindButton(GameObject root, Func<Button, bool> match)
    {
        foreach (Button b in root.GetComponentsInChildren<Button>())
        {
            if (b.GameObject.ActiveInHierarchy && match(b))
                return b.GameObject;
        }
        return null;
    }

    /// <summary>Whether a prompt's button is its close control: the layouts name those "...Close..." or "X...".</summary>
    protected static bool IsCloseButton(Button b)
        => b.GameObject.Name.Contains("Close", StringComparison.OrdinalIgnoreCase) || b.GameObject.Name.Contains('X', StringComparison.Ordinal);

    /// <summary>Moves the pointer onto the element at <paramref name="path"/> and clicks it, as a player with a mouse would.</summary>
    protected IEnumerable<ScenarioWait> Click(string path)
        => Click(FindUI(path) ?? throw new ScenarioFailure($"no element at '{path}'"));

    /// <summary>Moves the pointer onto the middle of <paramref name="element"/> and clicks it.</summary>
    protected IEnumerable<ScenarioWait> Click(GameObject element)
    {
        if (!element.ActiveInHierarchy)
            throw new ScenarioFailure($"'{element.Name}' is hidden");
        ScreenRect r = element.GetComponent<UIRect>()?.ScreenRect ?? throw new ScenarioFailure($"'{element.Name}' has no rectangle");
        Held.MousePosition = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        yield return ScenarioWait.ForFrames(2);
        Held.MouseButtons[(int)MouseButton.Left] = true;
        yield return ScenarioWait.ForFrames(2);
        Held.MouseButtons[(int)MouseButton.Left] = false;
        yield return ScenarioWait.ForFrames(2);
    }

    /// <summary>Presses and releases <paramref name="key"/>.</summary>
    protected IEnumerable<ScenarioWait> Tap(Key key) => Tap(Held, key);

    /// <summary>Presses and releases a gamepad button (the pad reads as connected from then on).</summary>
    protected IEnumerable<ScenarioWait> Tap(GamepadButton button) => Tap(Held, button);

    /// <summary>Presses <paramref name="key"/> in <paramref name="held"/> for two frames, then lets it go for two.</summary>
    public static IEnumerable<ScenarioWait> Tap(InputFrame held, Key key)
    {
        held.Keys[(int)key] = true;
        yield return ScenarioWait.ForFrames(2);
        held.Keys[(int)key] = false;
        yield return ScenarioWait.ForFrames(2);
    }

    /// <summary>The same for a gamepad button; the pad reads as connected from then on.</summary>
    public static IEnumerable<ScenarioWait> Tap(InputFrame held, GamepadButton button)
    {
        held.GamepadConnected = true;
        held.GamepadButtons[(int)button] = true;
        yield return ScenarioWait.ForFrames(2);
        held.GamepadButtons[(int)button] = false;
        yield return ScenarioWait.ForFrames(2);
    }

    /// <summary>
    /// The arrow (and d-pad direction) that moves the focus ring from <paramref name="from"/> toward <paramref name="goal"/>,
    /// as a player walks it: along the larger difference; Down when nothing is focused yet (<paramref name="from"/> negative).
    /// </summary>
    public static (Key Key, GamepadButton Pad) FocusStep(Vector2 from, Vector2 goal)
    {
        Vector2 d = goal - from;
        bool horizontal = from.X >= 0 && MathF.Abs(d.X) > MathF.Abs(d.Y);
        return from.X < 0 ? (Key.Down, GamepadButton.DPadDown)
            : horizontal ? (d.X > 0 ? (Key.Right, GamepadButton.DPadRight) : (Key.Left, GamepadButton.DPadLeft))
            : (d.Y > 0 ? (Key.Down, GamepadButton.DPadDown) : (Key.Up, GamepadButton.DPadUp));
    }

    /// <summary>Walks the focus to <paramref name="target"/> with the arrows (or the d-pad), then presses it with Enter (or South).</summary>
    protected IEnumerable<ScenarioWait> FocusAndPress(GameObject target, bool gamepad = false)
    {
        UIInput ui = Engine.UI;
        Vector2 goal = Centre(target);
        for (int step = 0; step < 30 && ui.Focused != target; step++)
        {
            Vector2 from = ui.Focused.IsAlive() && ui.Focused!.ActiveInHierarchy ? Centre(ui.Focused) : new Vector2(-1, -1);
            (Key key, GamepadButton pad) = FocusStep(from, goal);
            foreach (ScenarioWait w in gamepad ? Tap(pad) : Tap(key)) yield return w;
        }
        Expect(ui.Focused == target, $"the focus reaches '{target.Name}' (it is on '{ui.Focused?.Name}')");
        foreach (ScenarioWait w in gamepad ? Tap(GamepadButton.South) : Tap(Key.Enter)) yield return w;
        yield return Frames(2);
    }

    protected static Vector2 Centre(GameObject obj)
    {
        ScreenRect r = obj.GetComponent<UIRect>()?.ScreenRect ?? throw new ScenarioFailure($"'{obj.Name}' has no rectangle");
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    /// <summary>Holds <paramref name="key"/> until <paramref name="until"/> holds or the time runs out.</summary>
    protected IEnumerable<ScenarioWait> HoldUntil(Key key, Func<bool> until, double timeoutSeconds, string what)
    {
        Held.Keys[(int)key] = true;
        yield return ScenarioWait.For(until, timeoutSeconds, what);
        Held.Keys[(int)key] = false;
        yield return ScenarioWait.ForFrames(2);
    }

    protected static ScenarioWait WaitUntil(Func<bool> until, double timeoutSeconds, string what) => ScenarioWait.For(until, timeoutSeconds, what);

    protected static ScenarioWait Frames(int n) => ScenarioWait.ForFrames(n);

    protected static ScenarioWait Shot(string name) => ScenarioWait.Shot(name);
}
