/*
 * Plays one complete game from the first launch to the quit request, as a lazy sequence of waits
 * that whoever enumerates Run steps through. Run holds the story and its checks, while Use works
 * menu controls and Act, Hold and Steer work the controls of the run. These helpers turn the
 * device chosen at construction into clicks, taps or values set in Held, so the story is written
 * once for the four device sets. Small placing helpers move the animal or drop a deer just before
 * the step that needs it. The stages lean on one another: the carcass comes from the kill, the
 * upgrade is paid from the record the runs left, and the cancelled new game needs progress to
 * protect.
 */
using System.Numerics;
using Wildborn.Content;
using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Scenarios;

/// <summary>Which devices the scripted player uses.</summary>
public enum ScenarioDevices
{
    /// <summary>The mouse in the menus, the keyboard in the run.</summary>
    MouseAndKeyboard,
    /// <summary>
    /// Menus are worked by moving the focus and pressing, and the run by held and tapped keys.
    /// </summary>
    KeyboardOnly,
    /// <summary>
    /// The run is played on the HUD itself: its buttons are clicked or held, and steering is a drag
    /// on the on-screen stick.
    /// </summary>
    MouseOnly,
    /// <summary>
    /// Menus go by focus and press as with the keyboard, but the run ends by Back on the pause
    /// panel instead of the quit button.
    /// </summary>
    GamepadOnly,
}

/// <summary>
/// A whole run as a player plays it: the first launch with its information page, a new game through the intro into
/// the battle, a kill, a meal, a drink, a level-up, the portal, a death of thirst with its cause, a restart, the pause
/// panel back to the menu, an upgrade bought, the settings tabs, a new game asked about and cancelled, continue, Escape
/// resuming from the pause panel, and quit (the pad's Back, or the pause panel's quit button).
/// </summary>
/// <remarks>
/// Everything the player does goes through input the way a device gives it. The world is arranged where waiting for
/// chance would make the run long or random: the animals round the player are cleared, a deer is put in reach, the
/// player is set down by a lake and by the carcass, and the needs are set low to show the prompts and the death.
/// </remarks>
public sealed class FullRunScenario : Scenario
{
    private readonly ScenarioDevices _devices;

    public FullRunScenario(ScenarioDevices devices)
    {
        _devices = devices;
    }

    /// <summary>
    /// The name tells the four variants apart in the log lines Note writes; MouseAndKeyboard falls
    /// to the default and has no suffix.
    /// </summary>
    public override string Name => _devices switch
    {
        ScenarioDevices.KeyboardOnly => "full-run-keyboard",
        ScenarioDevices.MouseOnly => "full-run-mouse",
        ScenarioDevices.GamepadOnly => "full-run-gamepad",
        _ => "full-run",
    };


    /// <summary>
    /// Looked up at each read, so a step after a restart works on whatever object the player has
    /// then. A missing player ends the scenario with a clear failure instead of a null error.
    /// </summary>
    private Transform PlayerBody => Player.playerObj?.Transform ?? throw new ScenarioFailure("no player object");

    /// <summary>
    /// The three flags below are how the helpers choose a device. MouseAndKeyboard sets this one
    /// alone, so its menus are clicked and its run uses keys; KeyboardOnly sets none and takes the
    /// last branch everywhere.
    /// </summary>
    private bool MenuByMouse => _devices is ScenarioDevices.MouseAndKeyboard or ScenarioDevices.MouseOnly;

    private bool RunByMouse => _devices == ScenarioDevices.MouseOnly;

    private bool Gamepad => _devices == ScenarioDevices.GamepadOnly;

    /// <summary>
    /// Nothing here runs until it is enumerated, and a helper's steps take effect as they are
    /// yielded on. That is why each call sits in a foreach: calling Use or Act without it would
    /// press nothing.
    /// </summary>
    public override IEnumerable<ScenarioWait> Run()
    {
        // --- First launch ---
        yield return WaitUntil(() => Game.gameState == GameState.MainMenu && InPanel("MainMenuView", "") != null, 60, "the main menu");
        yield return Frames(10);
        Expect(Shown("MainMenuView", "InfoPanel"), "the information page opens by itself at the first launch");
        yield return Shot("first launch, information page");
        foreach (ScenarioWait w in Use("MainMenuView", "InfoPanel/bg/closeBtn")) yield return w;
        Expect(!Shown("MainMenuView", "InfoPanel"), "the information page closes");
        yield return Shot("main menu");

        // --- New game, intro, battle ---
        foreach (ScenarioWait w in Use("MainMenuView", "MainMenuPanel/Button/NewGame_BTN")) yield return w;
        // GameInit has to be seen before Battle, which proves the intro ran, and lets the shot 30
        // frames later catch it.
        yield return WaitUntil(() => Game.gameState == GameState.GameInit, 10, "the run to start");
        yield return Frames(30);
        yield return Shot("intro");
        yield return WaitUntil(() => Game.gameState == GameState.Battle, 90, "the intro to end in the battle");
        yield return Frames(10);
        yield return Shot("battle");

        ClearAnimals();
        // The names mislead: VP is the water need, which drinking refills and which kills by
        // thirst, while Thirsty is the food need, which the meal refills. Both start at 100 so
        // that neither disturbs the steps up to the kill.
        Data.VP = Data.Thirsty = 100f;
        Note($"battle: level {Data.playerData.leve}, experience {Data.playerData.empirical}");

        // --- Steer and jump ---
        Vector3 before = PlayerBody.Position;
        // The slight lean to the right reaches the stick and the drag only. For keys 0.3 is not
        // above Steer's threshold of 0.3, so W alone is held.
        foreach (ScenarioWait w in Steer(new Vector2(0.3f, 1f), 1.5)) yield return w;
        Expect(Vector3.Distance(before, PlayerBody.Position) > 1f, "steering moves the animal");
        foreach (ScenarioWait w in Act(HudAction.Jump)) yield return w;
        // Either sign is enough, the jump state or a height 0.3 above where the steering began, so
        // the jump counts even if one of them is missed.
        yield return WaitUntil(() => PlayerState == PlayerStateConst.PlayerJumpState || PlayerBody.Position.Y > before.Y + 0.3f, 3, "the jump");
        yield return WaitUntil(() => PlayerState == PlayerStateConst.PlayerIdleState, 5, "the landing");

        // --- A kill ---
        Note($"jumped: experience {Data.playerData.empirical}");
        EnemyManager deer = DropDeer();
        float experience = Data.playerData.empirical;
        foreach (ScenarioWait w in AttackUntilDead(deer)) yield return w;
        // A level gained counts as well as a higher number, since the experience alone need not be
        // higher after a level-up: 80 before and 5 after would still pass at level 2.
        Expect(Data.playerData.empirical > experience || Data.playerData.leve > 1, $"the kill gives experience ({experience} before, {Data.playerData.empirical} after, level {Data.playerData.leve})");
        yield return Frames(20);
        yield return Shot("a kill");

        // --- Eating the carcass ---
        Data.Thirsty = 40f;
        // The food need was just lowered to 40 so that the refill to 95 or more, checked after the
        // meal, can be told from a need that was full anyway.
        PutPlayerBeside(deer.Transform.Position, 1.2f);
        yield return WaitUntil(() => Shown("GamePanelView", "Skill/Eat_Slider"), 5, "the eat control at the carcass");
        yield return Shot("at the carcass");
        // The deer is already in EnemyDiethState by now, so its death cannot mark the end of the
        // meal; IsAlive turning false does.
        foreach (ScenarioWait w in Hold(HudAction.Eat, () => !deer.IsAlive(), 6, "the meal to finish")) yield return w;
        Expect(Data.Thirsty >= 95f, $"the meal refills the food need (it is {Data.Thirsty})");

        // --- Drinking at a lake ---
        Data.VP = 40f;
        PutPlayerAtTheShore();
        yield return WaitUntil(() => Shown("GamePanelView", "Skill/Drinking_BTN"), 5, "the drink button at the water");
        // Starts from 40 and lets go once 70 is reached, so a rise of 30 is proof enough and the
        // need is not filled to the top.
        foreach (ScenarioWait w in Hold(HudAction.Drink, () => Data.VP >= 70f, 8, "drinking to refill the water need")) yield return w;
        yield return Shot("drinking");

        // --- A level-up ---
        GameObject? modelBefore = Player.characterModel;
        ClearAnimals();
        // Back on dry land, where a dropped deer stands rather than swims.
        PlayerBody.Position = Game.initPosints[0];
        yield return Frames(10);
        EnemyManager second = DropDeer();
        foreach (ScenarioWait w in AttackUntilDead(second)) yield return w;
        // Passes at once if the kills so far have already brought level 2; otherwise it gives the
        // game time to raise the level after the deer dies.
        yield return WaitUntil(() => Data.playerData.leve >= 2, 5, "the level to rise");
        yield return WaitUntil(() => Prompt.UpgradePanel is { ActiveInHierarchy: true }, 5, "the level-up panel");
        // Compares with the model object held before the second kill, so a level-up that kept the
        // same object would fail here.
        Expect(Player.characterModel != modelBefore, "the level-up changes the animal");
        yield return Frames(10);
        yield return Shot("level up");
        Vector3 shownAt = PlayerBody.Position;
        foreach (ScenarioWait w in Steer(new Vector2(0f, 1f), 0.5)) yield return w;
        Expect(Vector3.Distance(shownAt, PlayerBody.Position) > 1f, "the animal walks on while the level-up panel shows");
        Expect(Prompt.UpgradePanel is { ActiveInHierarchy: true }, "steering leaves the level-up panel up");
        // Its own key, since the run's keys go on working under it.
        if (MenuByMouse)
            foreach (ScenarioWait w in Click(Prompt.UpgradePanel!.Transform.Find("BG/Close_BTN")!.GameObject)) yield return w;
        else
            foreach (ScenarioWait w in Gamepad ? Tap(GamepadButton.Start) : Tap(Key.Enter)) yield return w;
        yield return Frames(2);
        // The pattern accepts a panel that is hidden and also one that no longer exists.
        Expect(Prompt.UpgradePanel is not { ActiveInHierarchy: true }, "the level-up panel closes");

        // --- The portal ---
        Vector3 off = Game.initPosints[0] + new Vector3(25f, 0f, 25f);
        // The height is read from the map at the new X and Z, because the spawn point's own height
        // says nothing about the ground 25 units away on both axes.
        off.Y = GameContent.Map.HeightAt(off.X, off.Z) + 0.1f;
        PlayerBody.Position = off;
        yield return Frames(5);
        foreach (ScenarioWait w in Act(HudAction.Portal)) yield return w;
        yield return Frames(3);
        // Height is left out of the distance, and any spawn point will do. The animal was put
        // about 35 units from the first one, so the limit of 2 cannot be met there without a move.
        Expect(Game.initPosints.Exists(p => Vector3.Distance(new Vector3(p.X, 0, p.Z), new Vector3(PlayerBody.Position.X, 0, PlayerBody.Position.Z)) < 2f),
            $"the portal puts the animal on a spawn point (it is at {PlayerBody.Position})");

        // --- Death of thirst: the prompt first, then the cause ---
        ClearAnimals();
        // Low enough to bring the prompt quickly, yet above zero so that the prompt has a chance
        // to come before the death.
        Data.VP = 1.5f;
        // Death also ends this wait, so a run that dies before the prompt is seen goes on to check
        // the cause. The prompt is therefore optional here, and the death is not.
        yield return WaitUntil(() => Prompt.HintPanel is { ActiveInHierarchy: true } || Game.gameState == GameState.GameOver, 15, "the low-water prompt");
        if (Prompt.HintPanel is { ActiveInHierarchy: true })
        {
            yield return Shot("low water prompt");
            // ClosePrompt returns once the time scale is 1 again, which the water need depends on
            // to go on falling toward the death awaited next.
            foreach (ScenarioWait w in ClosePrompt()) yield return w;
        }
        yield return WaitUntil(() => Game.gameState == GameState.GameOver, 20, "death of thirst");
        // The whole label must match, and it means "cause of death: thirst". A missing label or
        // text gives null, which does not match, so the wait goes on until it appears or time runs
        // out.
        yield return WaitUntil(() => InPanel("GameOverView", "textReason")?.GetComponent<Text>()?.Value == "死因：口渴", 5, "the cause '死因：口渴'");
        yield return Frames(20);
        yield return Shot("game over");

        // --- Restart ---
        foreach (ScenarioWait w in Use("GameOverView", "ReStart_BTN ")) yield return w;
        yield return WaitUntil(() => Game.gameState == GameState.Battle, 90, "the restarted run's battle");
        ClearAnimals();
        double restartedAt = Engine.Time.Time;
        // Leaving the battle ends the wait early, so a restart that dies at once is reported by
        // the check below with its needs, not as a timeout.
        yield return WaitUntil(() => Engine.Time.Time > restartedAt + 3 || Game.gameState != GameState.Battle, 20, "three seconds of the restarted run");
        // The last run ended with the water need used up, so a VP above 50 after three seconds
        // shows that the restart filled it.
        Expect(Game.gameState == GameState.Battle && Data.VP > 50f,
            $"the restarted run starts with its needs filled ({Game.gameState}, VP {Data.VP}, HP {Data.HP}, Thirsty {Data.Thirsty})");
        yield return Shot("restarted");

        // --- Pause and resume, then pause and back to the menu ---
        foreach (ScenarioWait w in Act(HudAction.Pause)) yield return w;
        yield return WaitUntil(() => Panels.IsPanelShow("PausePanelView") && Engine.Time.TimeScale == 0f, 5, "the pause panel");
        // On this panel Cancel_BTN resumes the run, Enter_BTN leads back to the main menu and
        // Quit_BTN asks to quit; the steps below use all three.
        foreach (ScenarioWait w in Use("PausePanelView", "BG/Cancel_BTN")) yield return w;
        yield return WaitUntil(() => !Panels.IsPanelShow("PausePanelView") && Engine.Time.TimeScale == 1f, 5, "the run to go on");
        foreach (ScenarioWait w in Act(HudAction.Pause)) yield return w;
        yield return WaitUntil(() => Panels.IsPanelShow("PausePanelView") && Engine.Time.TimeScale == 0f, 5, "the pause panel");
        yield return Shot("pause");
        foreach (ScenarioWait w in Use("PausePanelView", "BG/Enter_BTN")) yield return w;
        yield return WaitUntil(() => Game.gameState == GameState.MainMenu && InPanel("MainMenuView", "") != null, 10, "the main menu");
        yield return Frames(5);

        // --- Upgrades and the audio tab ---
        foreach (ScenarioWait w in Use("MainMenuView", "MainMenuPanel/Setting_BTN")) yield return w;
        Expect(Shown("MainMenuView", "UpgradesPanel"), "the settings open on the upgrades tab");
        float strength = Data.playerData.strengthUI;
        float points = Data.playerData.adventurePoints;
        foreach (ScenarioWait w in Use("MainMenuView", "UpgradesPanel/StremgthPanel/BG/Stremgth_BTN/Stremgth_BTN")) yield return w;
        // Exactly one step of strength must be gained and some points spent, so the record has to
        // hold enough points from the runs before. The price itself is not checked.
        Expect(Data.playerData.strengthUI == strength + 1 && Data.playerData.adventurePoints < points, "an upgrade is bought with points");
        string shown = InPanel("MainMenuView", "UpgradesPanel/AdventurePointsText")?.GetComponent<Text>()?.Value ?? "";
        // A missing label was turned into empty text above, so it fails here with a readable
        // message. Only the fixed start is compared, as the number after it varies.
        Expect(shown.StartsWith("当前冒险点数：", StringComparison.Ordinal), $"the points label reads '{shown}'");
        yield return Shot("upgrades");
        foreach (ScenarioWait w in Use("MainMenuView", "SettingPanel/SoundSetting_BTN/Setting_BTN")) yield return w;
        Expect(Shown("MainMenuView", "AudioSettingPanel"), "the audio tab opens");
        yield return Shot("audio settings");
        foreach (ScenarioWait w in Use("MainMenuView", "SettingPanel/bg/closebtn")) yield return w;
        Expect(Shown("MainMenuView", "MainMenuPanel"), "closing the settings shows the main page");

        // --- A new game over this progress asks first; Cancel keeps the record ---
        string record = Json.Serialize(Data.playerData);
        // Two snapshots are kept: the record in memory as text, which later changes to the object
        // cannot alter, and the string saved in the store. Without a store both reads give null
        // and still compare equal.
        string? stored = Engine.Store?.GetString(PlayerDataManager.svarPrefsName);
        foreach (ScenarioWait w in Use("MainMenuView", "MainMenuPanel/Button/NewGame_BTN")) yield return w;
        // The same button went straight into GameInit at the first launch; now that there is
        // progress to lose, it must show the question instead.
        yield return WaitUntil(() => Panels.IsPanelShow("NewGamePanelView"), 5, "the new game to ask first");
        yield return Shot("new game asks");
        foreach (ScenarioWait w in Use("NewGamePanelView", "BG/Cancel_BTN")) yield return w;
        yield return WaitUntil(() => Panels.IsPanelShow("MainMenuView"), 5, "Cancel to leave the menu as it was");
        Expect(Game.gameState == GameState.MainMenu, "Cancel starts no run");
        Expect(Json.Serialize(Data.playerData) == record && Engine.Store?.GetString(PlayerDataManager.svarPrefsName) == stored,
            "Cancel keeps the record as it was");

        // --- Continue; Escape resumes; quit from the pause panel ---
        int level = Data.playerData.leve;
        foreach (ScenarioWait w in Use("MainMenuView", "MainMenuPanel/Button/Continue_BTN")) yield return w;
        yield return WaitUntil(() => Game.gameState == GameState.Battle, 90, "the continued run's battle");
        Expect(Data.playerData.leve == level, "continue keeps the level");
        yield return Frames(10);
        yield return Shot("continued");
        foreach (ScenarioWait w in Act(HudAction.Pause)) yield return w;
        yield return WaitUntil(() => Panels.IsPanelShow("PausePanelView"), 5, "the pause panel");
        // Back opened this panel through Act, and a second Back quits. The pad's run ends here, so
        // the Escape and quit button steps below are for the other devices.
        if (Gamepad)
        {
            // The pause panel is the confirmation of the pad's Back.
            foreach (ScenarioWait w in Back()) yield return w;
            yield return WaitUntil(() => Engine.QuitRequested, 5, "Back on the pause panel to quit");
            yield break;
        }
        // Skipped for MouseOnly, which has no keys. For the others Escape closes the panel, so the
        // run has to be paused again before the quit button can be used.
        if (!RunByMouse)
        {
            foreach (ScenarioWait w in Tap(Key.Escape)) yield return w;
            yield return WaitUntil(() => !Panels.IsPanelShow("PausePanelView") && Engine.Time.TimeScale == 1f, 5, "Escape on the pause panel to resume");
            Expect(!Engine.QuitRequested && Game.gameState == GameState.Battle, "Escape twice leaves the run going");
            foreach (ScenarioWait w in Act(HudAction.Pause)) yield return w;
            yield return WaitUntil(() => Panels.IsPanelShow("PausePanelView"), 5, "the pause panel");
        }
        foreach (ScenarioWait w in Use("PausePanelView", "BG/Quit_BTN")) yield return w;
        yield return WaitUntil(() => Engine.QuitRequested, 5, "the pause panel's quit button to quit");
    }

    /// <summary>
    /// Adds the closing full stop itself, so callers leave it out.
    /// </summary>
    private void Note(string what) => Log.Info($"Scenario '{Name}': {what}.");

    /// <summary>
    /// Gives 0 while there is no state machine or current state, so the waits can poll it at any
    /// moment without a null error.
    /// </summary>
    private int PlayerState => Player.playFSMSystem?.CurrentState?.ID ?? 0;

    // --- Arranging the world ---

    private EnemyManager DropDeer()
    {
        // Takes the first template marked Gentle in load order; with none, First throws and the
        // scenario stops.
        Template deer = Engine.Resources.LoadAll<Template>("Prefab/Enemy")
            .First(t => t.Root.GetComponent<EnemyManager>()!.enemyType == EnemyType.Gentle);
        Transform body = PlayerBody;
        Vector3 p = body.Position + body.Forward * 3f;
        // Only X and Z come from the point 3 units ahead of the animal. The height is the map's
        // plus 0.2, so on a slope the deer starts just above the ground, not inside it.
        p.Y = GameContent.Map.HeightAt(p.X, p.Z) + 0.2f;
        Transform parent = Engine.Scene.Find("EnemyPoint")!.Transform;
        return Engine.Scene.Instantiate(deer, p, Quaternion.Identity, parent).GetComponent<EnemyManager>()!;
    }

    /// <summary>
    /// Sets the player down at the given distance on the side it already stands on. With the player
    /// at X 5, the target at X 2 and a distance of 1.2, it lands at X 3.2, at ground height plus
    /// 0.1.
    /// </summary>
    private void PutPlayerBeside(Vector3 target, float distance)
    {
        Transform body = PlayerBody;
        Vector3 away = body.Position - target;
        away.Y = 0;
        // Closer than 0.1 units there is no usable direction, and normalising a zero vector would
        // give NaN positions, so the X axis is taken instead.
        away = away.LengthSquared() > 0.01f ? Vector3.Normalize(away) : Vector3.UnitX;
        Vector3 p = target + away * distance;
        p.Y = GameContent.Map.HeightAt(p.X, p.Z) + 0.1f;
        body.Position = p;
    }

    private void PutPlayerAtTheShore()
    {
        // The spot's own height is kept, with 0.1 added, instead of asking the map for the ground
        // there.
        Vector3 spot = GameContent.Map.Shore.NearestSpot(PlayerBody.Position);
        PlayerBody.Position = spot + new Vector3(0, 0.1f, 0);
    }

    // --- Devices ---

    private enum HudAction { Jump, Attack, Portal, Eat, Drink, Pause }

    /// <summary>
    /// Paths are relative to GamePanelView. Pause is the default case here, in KeyOf and in
    /// ButtonOf, so a new action must be added to all three or it will quietly pause the game.
    /// </summary>
    private string HudPath(HudAction action) => action switch
    {
        HudAction.Jump => "Skill/Jump_BTN",
        HudAction.Attack => "Skill/Attack_BTN",
        HudAction.Portal => "Skill/Through_BTN",
        HudAction.Eat => "Skill/Eat_Slider/Eat_BTN",
        HudAction.Drink => "Skill/Drinking_BTN",
        _ => "Exit_BTN",
    };

    /// <summary>
    /// Pause shares Escape with Back, which is why a second tap on the pause panel can resume the
    /// run.
    /// </summary>
    private static Key KeyOf(HudAction action) => action switch
    {
        HudAction.Jump => Key.Space,
        HudAction.Attack => Key.J,
        HudAction.Portal => Key.Q,
        HudAction.Eat => Key.E,
        HudAction.Drink => Key.F,
        _ => Key.Escape,
    };

    /// <summary>
    /// Pause and Back are the same button on the pad too, but there the second press quits.
    /// </summary>
    private static GamepadButton ButtonOf(HudAction action) => action switch
    {
        HudAction.Jump => GamepadButton.South,
        HudAction.Attack => GamepadButton.West,
        HudAction.Portal => GamepadButton.North,
        HudAction.Eat => GamepadButton.East,
        HudAction.Drink => GamepadButton.RightShoulder,
        _ => GamepadButton.Back,
    };

    /// <summary>One press of a HUD control with this run's device.</summary>
    private IEnumerable<ScenarioWait> Act(HudAction action)
    {
        // This method is not an iterator, so a missing HUD control fails at the call, before any
        // input is given.
        if (RunByMouse)
            return Click(InPanel("GamePanelView", HudPath(action)) ?? throw new ScenarioFailure($"no HUD control '{HudPath(action)}'"));
        return Gamepad ? Tap(ButtonOf(action)) : Tap(KeyOf(action));
    }

    /// <summary>Holds a HUD control until <paramref name="until"/>.</summary>
    private IEnumerable<ScenarioWait> Hold(HudAction action, Func<bool> until, double timeout, string what)
    {
        if (RunByMouse)
        {
            GameObject target = InPanel("GamePanelView", HudPath(action)) ?? throw new ScenarioFailure($"no HUD control '{HudPath(action)}'");
            // The pointer gets two frames on the control before the button goes down, so that the
            // press begins there and not wherever the pointer was last.
            Held.MousePosition = Centre(target);
            yield return Frames(2);
            Held.MouseButtons[(int)MouseButton.Left] = true;
            yield return WaitUntil(until, timeout, what);
            Held.MouseButtons[(int)MouseButton.Left] = false;
        }
        else if (Gamepad)
        {
            Held.GamepadConnected = true;
            Held.GamepadButtons[(int)ButtonOf(action)] = true;
            yield return WaitUntil(until, timeout, what);
            // The button is let go but the pad stays connected for the steps that follow.
            Held.GamepadButtons[(int)ButtonOf(action)] = false;
        }
        else
        {
            Held.Keys[(int)KeyOf(action)] = true;
            yield return WaitUntil(until, timeout, what);
            Held.Keys[(int)KeyOf(action)] = false;
        }
        // Gives the game two frames to see the release before the next step sets new input.
        yield return Frames(2);
    }

    /// <summary>Steers for <paramref name="seconds"/> of game time: keys, the left stick, or a drag on the on-screen stick.</summary>
    private IEnumerable<ScenarioWait> Steer(Vector2 axis, double seconds)
    {
        // Measured in game time from the first step of the enumeration, so the few frames the
        // mouse needs to take hold of the stick are part of the duration.
        double end = Engine.Time.Time + seconds;
        if (RunByMouse)
        {
            GameObject stick = InPanel("GamePanelView", "PadJoystick") ?? throw new ScenarioFailure("no on-screen stick");
            Vector2 centre = Centre(stick);
            // The drag goes 40% of the stick's width from its centre: 80 for a stick 200 wide, or
            // 40 when it has no rectangle and 100 is assumed.
            float reach = (stick.GetComponent<UIRect>()?.ScreenRect.Width ?? 100f) * 0.4f;
            Held.MousePosition = centre;
            yield return Frames(2);
            Held.MouseButtons[(int)MouseButton.Left] = true;
            yield return Frames(2);
            // Screen Y grows downward while a positive axis.Y means forward, hence the minus. With
            // a reach of 80, the axis (0.3, 1) puts the pointer 24 to the right and 80 up.
            Held.MousePosition = centre + new Vector2(axis.X, -axis.Y) * reach;
            // Game time does not advance while the time scale is 0, so the timeout, 11.5 for a
            // steer of 1.5, keeps a paused game from holding the scenario forever.
            yield return WaitUntil(() => Engine.Time.Time >= end, seconds + 10, "steering");
            Held.MouseButtons[(int)MouseButton.Left] = false;
        }
        else if (Gamepad)
        {
            Held.GamepadConnected = true;
            Held.GamepadLeftStick = axis;
            yield return WaitUntil(() => Engine.Time.Time >= end, seconds + 10, "steering");
            Held.GamepadLeftStick = Vector2.Zero;
        }
        else
        {
            // Keys are on or off, so each direction needs more than 0.3. There is no key for a
            // negative axis.Y, so callers keep it at zero or above.
            Held.Keys[(int)Key.W] = axis.Y > 0.3f;
            Held.Keys[(int)Key.D] = axis.X > 0.3f;
            Held.Keys[(int)Key.A] = axis.X < -0.3f;
            yield return WaitUntil(() => Engine.Time.Time >= end, seconds + 10, "steering");
            Held.Keys[(int)Key.W] = Held.Keys[(int)Key.D] = Held.Keys[(int)Key.A] = false;
        }
        yield return Frames(3);
    }

    private IEnumerable<ScenarioWait> AttackUntilDead(EnemyManager enemy)
    {
        // Stops when the deer is in its dead state, when its object is gone, or after 40 attacks;
        // the check after the loop tells a kill from attacks that ran out.
        for (int i = 0; i < 40 && enemy.IsAlive() && enemy.enemyFSMSystem?.CurrentState?.ID != EnemyStateConst.EnemyDiethState; i++)
        {
            // Each attack starts from the idle state, so a press is not spent while the last
            // attack or a landing is still playing.
            yield return WaitUntil(() => PlayerState == PlayerStateConst.PlayerIdleState, 5, "the player to be ready to attack");
            foreach (ScenarioWait w in Act(HudAction.Attack)) yield return w;
            yield return Frames(10);
        }
        Expect(enemy.enemyFSMSystem?.CurrentState?.ID == EnemyStateConst.EnemyDiethState, "the attacks kill the deer");
    }

    /// <summary>The Back key of this run's device.</summary>
    private IEnumerable<ScenarioWait> Back() => Gamepad ? Tap(GamepadButton.Back) : Tap(Key.Escape);

    /// <summary>Closes the reward prompt without watching.</summary>
    private IEnumerable<ScenarioWait> ClosePrompt()
    {
        // Needs a prompt that exists, which Run checks first. The object is kept so that the last
        // wait watches this same panel, whatever HintPanel holds by then.
        GameObject panel = Prompt.HintPanel!;
        // The close control is the button that is not the watch control; the layout names it.
        GameObject? close = FindButton(panel, IsCloseButton);
        if (close == null)
            throw new ScenarioFailure("the prompt has no close control");
        foreach (ScenarioWait w in UseObject(close)) yield return w;
        // The panel being hidden is not enough: the time scale must also be 1, or later waits on
        // game time would not advance.
        yield return WaitUntil(() => !panel.ActiveInHierarchy && Engine.Time.TimeScale == 1f, 5, "the prompt to close and the world to run");
    }

    // --- Menus ---

    /// <summary>Works the menu control at <paramref name="path"/> below panel <paramref name="panel"/> with this run's device.</summary>
    private IEnumerable<ScenarioWait> Use(string panel, string path)
    {
        GameObject target = InPanel(panel, path) ?? throw new ScenarioFailure($"no control '{panel}/{path}'");
        return UseObject(target);
    }

    /// <summary>
    /// Separate from Use so that ClosePrompt can pass a button it found by searching instead of by
    /// path.
    /// </summary>
    private IEnumerable<ScenarioWait> UseObject(GameObject target)
    {
        // A lookup can return an element that is not showing, which a player could not press, so
        // this fails before any input is sent.
        if (!target.ActiveInHierarchy)
            throw new ScenarioFailure($"'{target.Name}' is hidden");
        if (MenuByMouse)
            return Click(target);
        // The flag chooses the pad; false, as for KeyboardOnly, has the focus moved and the
        // control pressed by keys.
        return FocusAndPress(target, Gamepad);
    }
}
