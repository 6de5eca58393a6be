/*
 * Works the key-binding page as a player does. The constructor starts a world with the game's
 * content, begins a battle, pauses it and opens the page through the pause and options panels. The
 * tests put the focus on a cell, send keys or pad buttons through the scripted input and step
 * frames, then read the page's capture state, the current control settings and the HUD's
 * shortcuts. Frames advance only when stepped, so input has no effect until the next step.
 */
using Wildborn.Engine;

namespace Wildborn.Game.Tests;

/// <summary>The options window's controls page in the game's own world, over a paused run, worked by keys and pad buttons.</summary>
[Collection("Framework statics")]
public sealed class ControlsPageTests : IDisposable
{
    private readonly RunWorld _w;
    private readonly ControlsPageView _page;

    public ControlsPageTests()
    {
        _w = new RunWorld(new RunWorldOptions { GameContent = true }).Start();
        _w.Game.initenemyCount = 0;
        _w.StartBattle();
        // With timm2 false a low health reading opens no prompt, which would stop time and cover
        // the pause panel.
        UIAdPanelScirpt.Instance!.timm2 = false;
        // Pausing comes first, because the options window is reached through the pause panel.
        Tap(Key.Escape);
        var ui = _w.Facade.GetManager<UIManager>(ManagerName.UIManager)!;
        ((PausePanelView)ui.panelDict[UINameConst.PausePanelView]).Options_BTNOnClick();
        _w.Step(2);
        var options = (OptionsPanelView)ui.panelDict[UINameConst.OptionsPanelView];
        options.ShowPage(options.ControlsPage);
        _page = options.ControlsPage!;
        _w.Step(2);
    }

    public void Dispose() => _w.Dispose();

    private UIManager Panels => _w.Facade.GetManager<UIManager>(ManagerName.UIManager)!;

    /// <summary>
    /// Builds the path from the enum's name, so Jump's key cell is Rows/Jump/Key_BTN and its pad
    /// cell Rows/Jump/Pad_BTN.
    /// </summary>
    private GameObject Cell(PlayerAction action, bool pad) => _page.Transform.Find($"Rows/{action}/{(pad ? "Pad" : "Key")}_BTN")!.GameObject;

    private Text Caption(GameObject button) => button.Transform.GetChild(0).GameObject.GetComponent<Text>()!;

    private string Status => _page.Status!.Value;

    private KeyShortcut HudShortcut(string path)
        => ((GamaPanelView)Panels.panelDict[UINameConst.GamePanelView]).Transform.Find(path)!.GameObject.GetComponent<KeyShortcut>()!;

    /// <summary>
    /// Press and release each get their own frame, so two taps of the same key in a row arrive as
    /// two presses.
    /// </summary>
    private void Tap(Key key)
    {
        _w.Host.Input.Press(key);
        _w.Step();
        _w.Host.Input.Release(key);
        _w.Step();
    }

    private void Tap(GamepadButton button)
    {
        _w.Host.Input.Press(button);
        _w.Step();
        _w.Host.Input.Release(button);
        _w.Step();
    }

    /// <summary>The ring on <paramref name="cell"/> and Enter, as a player who walked the ring there presses it.</summary>
    private void Choose(GameObject cell)
    {
        _w.Engine.UI.Focused = cell;
        Tap(Key.Enter);
    }

    [Fact]
    public void A_key_taken_from_another_action_swaps_marks_that_action_and_works_the_hud_at_once()
    {
        Choose(Cell(PlayerAction.Jump, pad: false));
        Assert.Equal(PlayerAction.Jump, _page.Capturing);
        Assert.True(_page.Capture!.ActiveInHierarchy);

        // Enter and the arrows are the menus': refused, and the plate waits on.
        Tap(Key.Enter);
        Tap(Key.Down);
        Assert.Equal(PlayerAction.Jump, _page.Capturing);
        Assert.Contains("Down", Status);

        // J belongs to Attack by default. Taking it for Jump hands Attack the key that Jump gives
        // up, Space, so neither action is left without one.
        Tap(Key.J);
        ControlSettings controls = GameSettings.Current.Controls;
        Assert.Equal((Key.J, Key.Space), (controls.KeyOf(PlayerAction.Jump), controls.KeyOf(PlayerAction.Attack)));
        Assert.Null(_page.Capturing);
        Assert.False(_page.Capture!.ActiveInHierarchy);
        Assert.Same(Cell(PlayerAction.Jump, pad: false), _w.Engine.UI.Focused);
        Assert.Equal(("J", "Space"), (Caption(Cell(PlayerAction.Jump, false)).Value, Caption(Cell(PlayerAction.Attack, false)).Value));
        Assert.NotEqual(Caption(Cell(PlayerAction.Jump, false)).Color, Caption(Cell(PlayerAction.Attack, false)).Color);
        // The status names the action that lost its key and the key it holds now.
        Assert.Contains("攻击", Status);
        Assert.Contains("Space", Status);
        // The window is still open here, so the HUD behind it follows the new binding without
        // waiting for it to close.
        Assert.Equal((Key.J, Key.Space), (HudShortcut("Skill/Jump_BTN").Key, HudShortcut("Skill/Attack_BTN").Key));
    }

    [Fact]
    public void Escape_cancels_a_capture_and_changes_nothing_then_closes_the_window()
    {
        Choose(Cell(PlayerAction.Jump, pad: false));
        // While a capture runs, Escape belongs to the capture. It closes the window only on the
        // second press, when nothing is being captured.
        Tap(Key.Escape);

        Assert.Null(_page.Capturing);
        Assert.Equal(ControlSettings.Default(PlayerAction.Jump).Key, GameSettings.Current.Controls.KeyOf(PlayerAction.Jump));
        Assert.True(Panels.IsPanelShow(UINameConst.OptionsPanelView), "the Escape that cancels leaves the window up");

        Tap(Key.Escape);
        Assert.False(Panels.IsPanelShow(UINameConst.OptionsPanelView));
    }

    [Fact]
    public void A_pad_cell_takes_the_next_pad_button_and_not_the_press_that_chose_it_and_Back_cancels()
    {
        _w.Engine.UI.Focused = Cell(PlayerAction.Portal, pad: true);
        // South both presses the focused cell and is itself a button that can be bound, so the
        // press that opens the capture must not also be taken as its answer.
        Tap(GamepadButton.South);
        Assert.Equal(PlayerAction.Portal, _page.Capturing);

        // The D-pad is refused as the arrow keys are, and the capture waits on.
        Tap(GamepadButton.DPadLeft);
        Assert.Equal(PlayerAction.Portal, _page.Capturing);
        Tap(GamepadButton.Start);

        ControlSettings controls = GameSettings.Current.Controls;
        // Start was the pause action's button, so Portal's former button, North, goes to Pause in
        // exchange.
        Assert.Equal((GamepadButton.Start, GamepadButton.North), (controls.PadOf(PlayerAction.Portal), controls.PadOf(PlayerAction.Pause)));
        Assert.Equal(GamepadButton.North, HudShortcut("Exit_BTN").Gamepad);

        _w.Engine.UI.Focused = Cell(PlayerAction.Jump, pad: true);
        Tap(GamepadButton.South);
        Tap(GamepadButton.Back);
        Assert.Null(_page.Capturing);
        Assert.Equal(GamepadButton.South, controls.PadOf(PlayerAction.Jump));
        Assert.True(Panels.IsPanelShow(UINameConst.OptionsPanelView));
    }

    [Fact]
    public void The_hold_choices_switch_reset_puts_everything_back_and_the_fixed_cells_take_no_focus()
    {
        // One press turns eating to toggle; two presses bring drinking back to hold, which gives
        // (true, false).
        _page.EatMode_BTN!.Press();
        _page.DrinkMode_BTN!.Press();
        _page.DrinkMode_BTN.Press();
        ControlSettings controls = GameSettings.Current.Controls;
        Assert.Equal((true, false), (controls.EatToggles, controls.DrinkToggles));
        Assert.Equal(Texts.Get(TextKey.ControlsEatToggle), Caption(_page.EatMode_BTN.GameObject).Value);

        // Changed on the settings directly, so Reset has to restore a binding the page did not
        // make itself.
        controls.SetKey(PlayerAction.Portal, Key.Z);
        _page.Reset_BTN!.Press();
        Assert.Equal((Key.Q, false), (controls.KeyOf(PlayerAction.Portal), controls.EatToggles));
        Assert.Equal(Texts.Get(TextKey.ControlsEatHold), Caption(_page.EatMode_BTN.GameObject).Value);

        // The key for Pause and the pad control for moving are fixed. The last check is the
        // contrast: moving can still be given other keys.
        Assert.False(Cell(PlayerAction.Pause, pad: false).GetComponent<Button>()!.Interactable);
        Assert.False(Cell(PlayerAction.MoveForward, pad: true).GetComponent<Button>()!.Interactable);
        Assert.True(Cell(PlayerAction.MoveForward, pad: false).GetComponent<Button>()!.Interactable);
    }
}
