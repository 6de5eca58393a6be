/*
 * Sets a HUD with a jump shortcut and a joystick under a pause panel whose BlocksKeys is on, then
 * checks which of them hears the keys and the gamepad. The constructor builds the HUD first and
 * the pause panel second, which puts the pause panel in front. Clicks from both panels go to one
 * log, so an empty log means that no button was pressed on either.
 */
using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Engine.Tests;

/// <summary>A modal panel in front takes the keys: the HUD's jump key must not jump behind the pause panel.</summary>
public class ModalPanelTests : UIFixture
{
    private readonly List<string> _log = new();
    private readonly GameObject _hud;
    private readonly GameObject _pause;
    private readonly PanelGroup _pauseGroup;
    private readonly VirtualJoystick _stick;

    public ModalPanelTests()
    {
        (_hud, _) = Panel("HUD");
        Button jump = LoggingButton("Jump_BTN", new(1700, 900), _log, _hud.Transform);
        jump.GameObject.AddComponent<KeyShortcut>().Key = Key.Space;
        GameObject stickObj = Element("PadJoystick", new(250, 800), new(300, 300), _hud.Transform);
        _stick = stickObj.AddComponent<VirtualJoystick>();

        (_pause, _pauseGroup) = Panel("Pause");
        _pauseGroup.BlocksKeys = true;
        LoggingButton("Cancel_BTN", new(760, 540), _log, _pause.Transform);
        LoggingButton("Enter_BTN", new(1160, 540), _log, _pause.Transform);
        Host.Step();
    }

    /// <summary>
    /// Hides a panel without deactivating it: its object stays active, and only alpha and raycasts
    /// change. The step lets the change take effect before any key is pressed.
    /// </summary>
    private void Fade(PanelGroup group, bool shown)
    {
        group.Alpha = shown ? 1f : 0f;
        group.BlocksRaycasts = shown;
        Host.Step();
    }

    [Theory]
    [InlineData(true, new string[0], 0f)]
    [InlineData(false, new[] { "Jump_BTN" }, 1f)]
    public void Shortcuts_and_stick_keys_below_a_modal_panel_stay_quiet(bool pauseShown, string[] expected, float steered)
    {
        Fade(_pauseGroup, pauseShown);
        Tap(Key.Space);
        KeyDown(Key.W);
        // Read while W is down, as the stick is steered only for as long as the key is held; up is
        // +1 on Y.
        float axis = _stick.Axis.Y;
        KeyUp(Key.W);
        Assert.Equal(expected, _log);
        Assert.Equal(steered, axis, 3);
    }

    [Fact]
    public void A_panel_that_is_not_modal_leaves_the_keys_to_the_panel_below()
    {
        // The panel stays shown, so this flag alone decides whether Space reaches the HUD.
        _pauseGroup.BlocksKeys = false;
        Tap(Key.Space);
        Assert.Equal(new[] { "Jump_BTN" }, _log);
    }

    [Fact]
    public void On_a_modal_panel_the_first_press_shows_the_focus_and_the_second_presses_it()
    {
        // Nothing is focused yet, so this press only brings up the focus and must not click a
        // button the player hasn't seen marked.
        Tap(GamepadButton.South);
        Assert.Equal("Cancel_BTN", UI.Focused?.Name);
        Assert.Empty(_log);
        Tap(GamepadButton.South);
        Assert.Equal(new[] { "Cancel_BTN" }, _log);
    }

    [Fact]
    public void Alt_and_Enter_is_the_window_s_and_presses_nothing()
    {
        // Puts the focus on a button first; without one, Enter would have nothing to press and the
        // empty log would prove nothing.
        Tap(Key.Down);
        Host.Input.Press(Key.LeftAlt);
        Tap(Key.Enter);
        Host.Input.Release(Key.LeftAlt);
        // Lets a frame pass with Alt up, so that the next Enter counts as Enter alone.
        Host.Step();
        Assert.Empty(_log);
        Tap(Key.Enter);
        Assert.Single(_log);
    }
}
